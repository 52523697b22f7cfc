using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Bones;
using Platform.Graphs;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Guild.UI;

/// <summary>
/// The battle screen's stage: the guardian, three fighter slots where members fighting now appear (their weapon girl's
/// stand picture with their job's figure attacking in front of it), and the barrier's effect. Filled when the screen
/// opens and brought up to date after every status poll from the kept status; it sends nothing.
/// </summary>
public sealed class BattleStage : GuildWidget
{
    [SerializeField, Required] private BattleBackground _background = null!;
    [SerializeField, Required] private BattleGuardian _guardian = null!;
    [SerializeField, Required] private BattleFighter[] _fighters = [];
    [SerializeField, Required] private GameObject _myShieldParticle = null!;

    public BattleBackground Background => _background;
    public BattleGuardian Guardian => _guardian;
    public IReadOnlyList<BattleFighter> Fighters => _fighters;
    public bool ShieldShown => _myShieldParticle.ActiveSelf;

    /// <summary>The first filling: every slot emptied, then the status's members take the slots in order.</summary>
    public void Setup()
    {
        var status = Data?.GuildBattleStatus;
        _background.SetActive(true);
        _background.Setup(status?.background_id ?? 0, false);
        _guardian.Setup();
        var members = status?.guild_battle_members ?? [];
        for (var i = 0; i < _fighters.Length; i++)
        {
            _fighters[i].Clear();
            if (i < members.Length) _fighters[i].Setup(members[i]);
            _fighters[i].StartTree();
        }
        _myShieldParticle.SetActive(status?.barrier_enabled == true);
    }

    /// <summary>After a poll: members still fighting keep their slots; newcomers take the lowest free ones, or wait their turn.</summary>
    public void Refresh()
    {
        var status = Data?.GuildBattleStatus;
        _background.Setup(status?.background_id ?? 0, true);
        _guardian.Refresh();
        Assign(_fighters, status?.guild_battle_members);
        _myShieldParticle.SetActive(status?.barrier_enabled == true);
    }

    /// <summary>
    /// Places the members of a poll in the slots: a slot whose member still fights keeps him; each newcomer, in list
    /// order, takes the lowest slot nobody still fighting holds, at once when it is empty, else as its next member (the
    /// slot changes over when its tree hides the one who left). Newcomers beyond the free slots are not shown.
    /// </summary>
    public static void Assign(IReadOnlyList<IFighterSlot> slots, IReadOnlyList<Model.GuildBattleMember>? members)
    {
        ArgumentNullException.ThrowIfNull(slots);
        var left = (members ?? []).Where(m => m is not null).ToList();
        var taken = new bool[slots.Count];
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].NextMember = null;
            var still = left.FindIndex(m => m.user_id == slots[i].UserId);
            if (slots[i].UserId == 0 || still < 0) continue;
            left.RemoveAt(still);
            taken[i] = true;
        }
        foreach (var member in left)
        {
            var free = Array.IndexOf(taken, false);
            if (free < 0) break;
            taken[free] = true;
            if (slots[free].Member is null) slots[free].Member = member;
            else slots[free].NextMember = member;
        }
    }

    private static void Assign(BattleFighter[] slots, Model.GuildBattleMember[]? members) => Assign((IReadOnlyList<IFighterSlot>)slots, members);
}

/// <summary>What the slot rules read and write of a fighter slot.</summary>
public interface IFighterSlot
{
    Model.GuildBattleMember? Member { get; set; }
    Model.GuildBattleMember? NextMember { get; set; }
    int UserId { get; }
}

/// <summary>
/// The guardian on the stage: picture, name, level and hit points; a fighter's blow shakes it. When the guild's monster
/// changes, the old guardian goes out, the new picture is put in while it is out of sight, and it comes back with its
/// own name, level and gauge.
/// </summary>
public sealed class BattleGuardian : GuildWidget
{
    public const float ShakeSeconds = 0.2f;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RectTransform _guardianRect = null!;
    [SerializeField, Required] private Image _guardianImage = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private RectTransform _hpGauge = null!;

    private Tween? _gaugeTween;
    private Tween? _shakeTween;
    private bool _shake;
    private Vector2 _home;
    private RVorelTexture? _picture;
    private System.Collections.IEnumerator? _changeGuardian;

    public int Shakes { get; private set; }
    public string NameText => _nameText.Value;
    public string LevelText => _levelText.Value;
    public Sprite? Element => _elementIcon.Enabled ? _elementIcon.Sprite : null;
    public float HpScale => _hpGauge.LocalScale.X;
    public bool PictureShown => _guardianImage.Enabled && _guardianImage.Sprite is not null;
    public int GuardianTextureId { get; private set; }
    public bool IsChanging => _changeGuardian is not null;
    public bool GaugeSliding => _gaugeTween is { IsActive: true, IsComplete: false };

    public void Setup()
    {
        _shakeTween?.Kill();
        _changeGuardian = null;
        _home = _guardianRect.AnchoredPosition;
        if (_animator.IsActiveAndEnabled) _animator.SetBool("hide", false);
        GuardianTextureId = Data?.MyGuild?.monster?.texture_id ?? 0;
        // The picture stays hidden until it has loaded (the lobby loaded it already, so it is usually there at once).
        _guardianImage.Enabled = false;
        _picture = GuardianTextureId > 0 ? Asset?.LoadGuardian(GuardianTextureId) : null;
        SetData(Data?.GuildBattleStatus);
    }

    /// <summary>
    /// The same guardian: the gauge slides to the new hit points over the poll interval, so it moves until the next
    /// poll. Another one: the change-over, stepped once a frame.
    /// </summary>
    public void Refresh()
    {
        var status = Data?.GuildBattleStatus;
        if (status is null) return;
        var monster = Data?.MyGuild?.monster;
        if (monster is null || monster.texture_id == GuardianTextureId)
        {
            _gaugeTween?.Kill();
            var seconds = Math.Max(0.1f, Data?.GuildBattleTop?.reload_interval ?? 1);
            _gaugeTween = _hpGauge.DOScaleX(GuildBattleRules.HpRate(status.monster_hp, status.monster_max_hp), seconds).SetAmbient();
            _levelText.Value = Level(status.monster_level);
            return;
        }
        _changeGuardian = ChangeGuardian(status, monster);
    }

    private System.Collections.IEnumerator ChangeGuardian(Model.GuildBattleStatus status, Model.Monster monster)
    {
        var next = Asset?.LoadGuardian(monster.texture_id);
        _animator.SetBool("hide", true);
        yield return null;
        while (!(_animator.GetCurrentAnimatorStateInfo(0) is var s && s.IsName("Hide") && s.NormalizedTime >= 1)) yield return null;
        while (next is { complete: false }) yield return null;
        if (GuardianTextureId > 0) Asset?.UnloadGuardian(GuardianTextureId);
        GuardianTextureId = monster.texture_id;
        _picture = next;
        _guardianImage.Enabled = false;
        ShowPicture();
        _gaugeTween?.Kill();
        SetData(status);
        _animator.SetBool("hide", false);
    }

    private void SetData(Model.GuildBattleStatus? status)
    {
        _nameText.Value = Data?.MyGuild?.monster?.name ?? "";
        SetElement(_elementIcon, Data?.MyGuild?.monster?.element_id ?? 0);
        _levelText.Value = Level(status?.monster_level ?? 0);
        _gaugeTween?.Kill();
        _hpGauge.LocalScale = new Vector3(GuildBattleRules.HpRate(status?.monster_hp ?? 0, status?.monster_max_hp ?? 0), 1, 1);
    }

    /// <summary>The monster's element from the shared icons; none for an element the icons lack.</summary>
    public static void SetElement(Image icon, int elementId)
    {
        icon.Sprite = elementId >= 1 ? Vorel.UI.IconAtlas.ElementIcon(elementId) : null;
        icon.Enabled = icon.Sprite is not null;
        icon.PreserveAspect = true;
    }

        private static string Level(int level) => "Lv" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void PlayShake() => _shake = true;

    private void ShowPicture()
    {
        if (_guardianImage.Enabled || _picture is not { complete: true } handle || (handle.sprite ?? handle.CreateSprite(false)) is not { } sprite) return;
        _guardianImage.Sprite = sprite;
        _guardianImage.PreserveAspect = true;
        _guardianImage.Enabled = true;
    }

    protected override void Update()
    {
        if (_changeGuardian is { } change && !change.MoveNext()) _changeGuardian = null;
        if (_changeGuardian is null) ShowPicture();
        if (!_shake) return;
        _shake = false;
        Shakes++;
        _shakeTween?.Kill();
        _guardianRect.AnchoredPosition = _home;
        _shakeTween = _guardianRect.DOShakeAnchorPos(ShakeSeconds, 10, 40, 90, true)
            .OnComplete(() => _guardianRect.AnchoredPosition = _home);
    }
}

/// <summary>
/// The stage's background by the status's id, changed by cross-fading (the old picture stays behind until the new one
/// is in); a picture still loading is shown as soon as it is there. It covers the stage, cut by its mask.
/// </summary>
public sealed class BattleBackground : GuildWidget
{
    public const float FadeSeconds = PictureCrossFade.FadeSeconds;

    [SerializeField, Required] private RawImage _backImage = null!;
    [SerializeField, Required] private RawImage _frontImage = null!;

    private PictureCrossFade? _fade;
    private int _textureId;

    private PictureCrossFade Fade => _fade ??= new PictureCrossFade(_backImage, _frontImage, new PictureCrossFade.Source(
        id => Asset?.LoadBackground(id),
        id => Asset?.GetBackground(id),
        id => Asset?.UnloadBackground(id),
        Cover));

    public int BackTextureId => Fade.BackId;
    public int FrontTextureId => Fade.FrontId;
    public bool FrontShown => Fade.FrontShown;
    public float FrontAlpha => Fade.FrontAlpha;
    public bool IsFading => Fade.IsFading;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Init() => Fade.Init();

    protected override void Update() => Setup(_textureId, true);

    public void Setup(int id, bool fade)
    {
        _textureId = id;
        if (Asset is not null) Fade.Setup(id, fade);
    }

    private static bool Cover(Graphic graphic, RVorelTexture? handle)
    {
        var image = (RawImage)graphic;
        var texture = handle?.texture;
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is null || image.Transform.Parent is not RectTransform parent) return image.Enabled;
        var box = parent.Rect.Size;
        var scale = Math.Max(box.X / texture.Width, box.Y / texture.Height);
        image.RectTransform.SizeDelta = new Vector2(texture.Width * scale, texture.Height * scale);
        return true;
    }
}

/// <summary>
/// One fighter slot: the member it shows, the one waiting to replace him, and his figure. Its behaviour tree shows the
/// member, then waits and attacks in turn while he stays, and hides him when a change waits.
/// </summary>
public sealed class BattleFighter : Behaviour, IFighterSlot
{
    public enum Number { Fighter1 = 0, Fighter2 = 1, Fighter3 = 2 }

    public static readonly GraphVar<BattleFighter> FighterVar = new("fighter");
    public static readonly GraphVar<int> AttackCountVar = new("attack_count");

    public const string HitTag = "SM_AtkHit";

    [SerializeField] private Number _number = Number.Fighter1;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Canvas _girlCanvas = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField] private float _waitTime = 1.5f;
    [SerializeField, Required] private BehaviourTreeOwner _behaviour = null!;
    [SerializeField, Required] private RectTransform _fighterRoot = null!;

    private BattleEngine.UI.Fighter? _fighter;
    private GameObject? _fighterHolder;

    public Model.GuildBattleMember? Member { get; set; }
    public Model.GuildBattleMember? NextMember { get; set; }
    public int UserId => Member?.user_id ?? 0;
    public bool Change => NextMember is not null;
    public float WaitTime => _waitTime;
    public BattleEngine.UI.Fighter? Fighter => _fighter;
    public int ShownUserId { get; private set; }

    public GuildDetail.FighterAsset? Asset => GuildManager.Asset is not { } a ? null : _number switch
    {
        Number.Fighter1 => a.FighterAsset1,
        Number.Fighter2 => a.FighterAsset2,
        Number.Fighter3 => a.FighterAsset3,
        _ => null,
    };

    public bool IsAnimationLoop => _animator.IsActiveAndEnabled && _animator.GetCurrentAnimatorStateInfo(0).IsName("Loop");

    public bool IsAnimationHidden => _animator.IsActiveAndEnabled && _animator.GetCurrentAnimatorStateInfo(0) is var s && s.IsName("Hide") && s.NormalizedTime >= 1;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.GuildBattleMember member)
    {
        if (Member is null)
        {
            Member = member;
            NextMember = null;
        }
        else NextMember = member;
    }

    public void ClearNext() => NextMember = null;

    public void NextChange()
    {
        Member = NextMember;
        NextMember = null;
    }

    /// <summary>The tree starts over on the slot's own blackboard.</summary>
    public void StartTree()
    {
        _behaviour.Load();
        _behaviour.Blackboard?.Set(FighterVar, this);
        _behaviour.Blackboard?.Set(AttackCountVar, 0);
        _behaviour.RestartTree();
    }

    public void Clear()
    {
        _animator.GameObject.SetActive(false);
        DropFighter();
        _girlImage.Texture = null;
        _girlImage.Enabled = false;
        Member = null;
        NextMember = null;
        ShownUserId = 0;
    }

    private void DropFighter()
    {
        _fighter = null;
        if (_fighterHolder is not null) Destroy(_fighterHolder);
        _fighterHolder = null;
    }

    /// <summary>The member's stand picture and figure, shown by the slot's animator.</summary>
    public void PlaySetup(Model.Weapon? weapon, BoneFigure.BoneFigureDocument? motion, BoneAtlas? jobAtlas, BoneAtlas? weaponAtlas, Texture? stand)
    {
        _animator.GameObject.SetActive(true);
        _animator.SetBool("hide", false);
        DropFighter();
        if (motion is not null)
        {
            _fighterHolder = new GameObject("Fighter");
            var rect = _fighterHolder.AddComponent<RectTransform>();
            rect.SetParent(_fighterRoot, false);
            rect.AnchoredPosition = Vector2.Zero;
            _fighter = BattleEngine.UI.Fighter.Preview(rect, motion, jobAtlas, weaponAtlas, PlayerTrigger);
            _fighterHolder.SetLayerRecursively(GameObject.Layer);
            _fighter.SetScale(1);
            _fighter.SetBoundsSize();
            if (weapon is not null) _fighter.SetAttackSpeed((float)weapon.motion_speed, (float)weapon.motion_speed2, (float)weapon.motion_speed3);
            // The figure draws by its own order: just above the girl's canvas, so in front of her and under the log.
            if (_fighter.Bone?.Renderer is { } renderer)
            {
                renderer.SortingLayerId = _girlCanvas.SortingLayerID;
                renderer.SortingOrder = _girlCanvas.SortingOrder + 1;
            }
        }
        _girlImage.Texture = stand;
        _girlImage.Enabled = stand is not null;
        // The stand picture is drawn as large as the slot allows, never larger than itself.
        if (stand is not null) _girlImage.RectTransform.SizeDelta = GuildMemberSwitch.FitAround(new Vector2(stand.Width, stand.Height), new Vector2(0.5f, 0.5f), ((RectTransform)_girlImage.Transform.Parent!).Rect.Size);
        _fighter?.ForceWait();
        ShownUserId = UserId;
    }

    public void PlayAttack(int count) => _fighter?.PlayAttack(count, false);

    public bool IsAttackPlaying(int count) => _fighter?.IsPlayingAttack(count) ?? false;

    public void PlayHide()
    {
        if (!_animator.IsActiveAndEnabled) return;
        _animator.SetBool("hide", true);
        if (_fighter is { IsPlayingWait: false } f) f.ForceWait();
    }

    /// <summary>A blow of the figure's motion shakes the guardian (its tag in any case).</summary>
    public void PlayerTrigger(BoneTriggerEvent e)
    {
        if (!string.Equals(e.Tag, HitTag, StringComparison.OrdinalIgnoreCase)) return;
        GuildManager.UIBase?.GuildBattle.Stage.Guardian.PlayShake();
    }

    protected override void OnDisable() => _behaviour.StopTree();

    protected override void OnDestroy() => DropFighter();
}
