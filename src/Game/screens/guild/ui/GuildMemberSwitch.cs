using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Bones;
using Platform.Rendering;
using Platform.UI;

namespace Guild.UI;

/// <summary>
/// One guild member at a time: the weapon girl's stand picture, the job fighter running in on its base, the role, title,
/// name, comment balloon, contribution place and (optionally) the weekly score. Its animator ("GuildMemberSwitch")
/// raises <see cref="NextMember"/> when the member has been shown long enough and <see cref="ChangeMember"/> when the
/// switch has hidden the card, so the next member may take it.
/// </summary>
public sealed class GuildMemberSwitch : Behaviour
{
    public const string ScorePattern = "#,0";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _fighterBase = null!;
    [SerializeField, Required] private RectTransform _fighterRoot = null!;
    [SerializeField, Required] private Text _roleNameText = null!;
    [SerializeField, Required] private Text _roleNameEffectText = null!;
    [SerializeField, Required] private Text _titleNameText = null!;
    [SerializeField, Required] private Text _userNameText = null!;
    [SerializeField, Required] private GameObject _commentBalloon = null!;
    [SerializeField, Required] private Text _commentText = null!;
    [SerializeField, Required] private GameObject _scoreObject = null!;
    [SerializeField, Required] private Text _scoreText = null!;
    [SerializeField, Required] private Text _contributionText = null!;
    [SerializeField, Required] private Text _contributionEffectText = null!;
    // The labels' own canvas, ordered over the fighter so its figure never hides the contribution rank.
    [SerializeField] private Canvas? _labelsCanvas = null;

    private BattleEngine.UI.Fighter? _fighter;
    private GameObject? _fighterHolder;

    public bool NextMember { get; private set; }
    public bool ChangeMember { get; private set; }
    public BattleEngine.UI.Fighter? Fighter => _fighter;
    public int ShownUserId { get; private set; }

    public string RoleName => _roleNameText.Value;
    public string TitleName => _titleNameText.Value;
    public string UserName => _userNameText.Value;
    public string Comment => _commentBalloon.ActiveSelf ? _commentText.Value : "";
    public string Contribution => _contributionText.Value;
    public string Score => _scoreObject.ActiveSelf ? _scoreText.Value : "";
    public int LabelsOrder => _labelsCanvas?.SortingOrder ?? 0;
    public bool GirlShown => _girlImage.Enabled && _girlImage.Texture is not null;

    public bool IsStandby
    {
        get
        {
            if (!_animator.IsActiveAndEnabled) return true;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            return info.IsName("Standby") && info.NormalizedTime > 1;
        }
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The base the fighters stand on (the guild title's); none hides it.</summary>
    public void SetJobBase(Texture? texture)
    {
        _fighterBase.Texture = texture;
        _fighterBase.Enabled = texture is not null;
        if (texture is not null) _fighterBase.SetNativeSize();
    }

    public void ShowScoreObject(bool value) => _scoreObject.SetActive(value);

    public void PlayStandby()
    {
        if (!_animator.IsActiveAndEnabled) return;
        _animator.Play("Standby", 0, 0);
        _animator.SetBool("hide", true);
        _animator.ResetTrigger("next");
    }

    public void PlayShow()
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool("hide", false);
    }

    public void PlayNext()
    {
        if (_animator.IsActiveAndEnabled) _animator.SetTrigger("next");
    }

    public void PlayHide()
    {
        if (!_animator.IsActiveAndEnabled) return;
        _animator.SetBool("hide", true);
        if (_fighter is { IsPlayingWait: false } f) f.PlayWait();
    }

    /// <summary>The fighter made for the last member goes.</summary>
    public void Clear()
    {
        _fighter = null;
        if (_fighterHolder is not null) GameObject.Destroy(_fighterHolder);
        _fighterHolder = null;
        ShownUserId = 0;
    }

    /// <summary>
    /// Fills the card for one member. Names, titles and comments are other players' words: shown as written. A missing
    /// picture or motion leaves its part empty rather than the last member's.
    /// </summary>
    public void Setup(Model.GuildUser guildUser, Model.Weapon? weapon, BoneFigure.BoneFigureDocument? motion, BoneAtlas? jobAtlas,
        BoneAtlas? weaponAtlas, Texture? stand)
    {
        var user = guildUser.user;
        _girlImage.Texture = stand;
        _girlImage.Enabled = stand is not null;
        if (stand is not null)
        {
            var pivot = user?.leader_user_weapon?.StandPivot ?? weapon?.StandPivot ?? new Vector2(0.5f, 0.5f);
            var rect = _girlImage.RectTransform;
            rect.Pivot = pivot;
            rect.SizeDelta = FitAround(new Vector2(stand.Width, stand.Height), pivot,
                (rect.Parent as RectTransform)?.Rect.Size ?? new Vector2(stand.Width, stand.Height));
            rect.AnchoredPosition = Vector2.Zero;
        }
        foreach (var t in new[] { _roleNameText, _roleNameEffectText, _titleNameText, _userNameText, _commentText }) t.SupportRichText = false;
        var role = guildUser.guild_role?.name ?? "";
        _roleNameText.Value = role;
        _roleNameEffectText.Value = role;
        _titleNameText.Value = user?.title?.name ?? "";
        _userNameText.Value = user?.name ?? "";
        var place = guildUser.contribution_rank.ToString(CultureInfo.InvariantCulture);
        _contributionText.Value = place;
        _contributionEffectText.Value = place;
        var comment = user?.comment ?? "";
        _commentBalloon.SetActive(comment.Length > 0);
        _commentText.Value = comment;
        if (_scoreObject.ActiveSelf) _scoreText.Value = guildUser.weekly_guild_score.ToString(ScorePattern, CultureInfo.InvariantCulture) + "pt";
        MakeFighter(weapon, motion, jobAtlas, weaponAtlas);
        ShownUserId = guildUser.user_id;
        NextMember = false;
        ChangeMember = false;
    }

    /// <summary>
    /// The picture's size, at most its own, that keeps it inside <paramref name="box"/> when its <paramref name="pivot"/>
    /// stands on the box's centre.
    /// </summary>
    public static Vector2 FitAround(Vector2 size, Vector2 pivot, Vector2 box)
    {
        if (size.X <= 0 || size.Y <= 0) return size;
        var reachX = box.X / (2 * MathF.Max(pivot.X, 1 - pivot.X));
        var reachY = box.Y / (2 * MathF.Max(pivot.Y, 1 - pivot.Y));
        var k = MathF.Min(1, MathF.Min(reachX / size.X, reachY / size.Y));
        return size * k;
    }

    private void MakeFighter(Model.Weapon? weapon, BoneFigure.BoneFigureDocument? motion, BoneAtlas? jobAtlas, BoneAtlas? weaponAtlas)
    {
        Clear();
        if (_labelsCanvas is not null && GameObject.GetComponentInParent<Canvas>() is { } under)
            _labelsCanvas.SortingOrder = under.SortingOrder + 3;
        if (motion is null) return;
        _fighterHolder = new GameObject("Fighter");
        var rect = _fighterHolder.AddComponent<RectTransform>();
        rect.SetParent(_fighterRoot, false);
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition = Vector2.Zero;
        _fighter = BattleEngine.UI.Fighter.Preview(rect, motion, jobAtlas, weaponAtlas, null);
        _fighterHolder.SetLayerRecursively(GameObject.Layer);
        _fighter.SetScale(1);
        _fighter.SetBoundsSize();
        if (weapon is not null) _fighter.SetAttackSpeed((float)weapon.motion_speed, (float)weapon.motion_speed2, (float)weapon.motion_speed3);
        if (_fighter.Bone?.Renderer is { } renderer && GameObject.GetComponentInParent<Canvas>() is { } canvas) renderer.SortingOrder = canvas.SortingOrder + 2;
        _fighter.PlayDash();
    }

    // Animation events of the card's animator.
    public void TriggerNextMember() => NextMember = true;

    public void TriggerChangeMember() => ChangeMember = true;

    public void TriggerFighterSetup()
    {
        if (_fighter is null) return;
        _fighter.PlaySetupMotion();
    }

    protected override void OnDestroy() => Clear();
}
