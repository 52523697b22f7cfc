using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace BattleEngine.UI.Guild;

/// <summary>
/// The overlay that closes a guild battle: the finishing cut-in, then the boss's name, element, level and HP bar, the
/// score with its basic score and bonus multipliers, one status card per party member, and the boss's level-up. Built
/// from its prefab; its animators ("Show" of the cut-in, "Show" and "LevelUp" of the panel) run on unscaled time and
/// their events come to <see cref="AnimationEvent"/>.
/// </summary>
public sealed class GuildResult : Behaviour
{
    /// <summary>The title plates of the score by battle kind.</summary>
    public enum ResultScoreBaseType
    {
        Normal = 0, Prediction = 1,
    }

    public const string PrefabName = "GuildResult";

    /// <summary>The bundle of the score title plates.</summary>
    public const string Bundle = "battle-guild-result";

    /// <summary>The score title plates in <see cref="ResultScoreBaseType"/> order.</summary>
    public static readonly string[] ScoreTitlePictures = ["score_title_normal", "score_title_prediction"];

    // What the plate's stand-in caption says until its picture has loaded.
    private static readonly string[] ScoreTitles = ["ギルドスコア", "予測スコア"];

    private static readonly EngineSlot<GuildResult?> CurrentSlot = new(null);

    /// <summary>The one on screen in this engine, if any.</summary>
    public static GuildResult? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    [SerializeField, Required] private Canvas _blackCanvas = null!;
    [SerializeField, Required] private Image _guildBlackBase = null!;
    [SerializeField, Required] private RectTransform _headerTraining = null!;
    [SerializeField, Required] private RectTransform _bgNormal = null!;
    [SerializeField, Required] private RectTransform _bgTraining = null!;
    [SerializeField, Required] private CanvasGroup _guildBlackShadow = null!;
    [SerializeField, Required] private CanvasGroup _footerCanvasGroup = null!;
    [SerializeField, Required] private Animator _animatorCutin = null!;
    [SerializeField, Required] private RectTransform _powerUpRect = null!;
    [SerializeField, Required] private Animator _animatorResult = null!;
    [SerializeField, Required] private RectTransform _next = null!;
    [SerializeField, Required] private Text _nameText = null!, _levelText = null!, _scoreText = null!, _damageText = null!, _scoreTitle = null!;
    [SerializeField, Required, DistanceField] private Text _basicScore = null!;
    [SerializeField, Required] private Image _resultScoreBaseImage = null!;
    [SerializeField] private Sprite?[] _scoreTitleLabels = new Sprite?[2];
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Text _elementLabel = null!;
    [SerializeField, Required] private RectTransform _hpBar = null!;
    [SerializeField, Required] private ScoreBonus _difficultBonus = null!, _shieldBonus = null!;
    [SerializeField, Required] private WeaponList _weaponList = null!;
    private Tween? _hpTween;
    private float _afterHpScale;
    private int _changeLevel;
    private bool _training;
    private bool _picturesAsked;
    private Routine? _inList;

    public WeaponList Weapons => _weaponList;
    public bool CutinFinished { get; private set; }
    public bool IsCutinPlaying => Playing(_animatorCutin, "Show");
    public bool IsResultPlaying => Playing(_animatorResult, "Show");
    public bool IsLevelUpPlaying => Playing(_animatorResult, "LevelUp");
    public RectTransform Root => GameObject.RectTransform!;
    public RectTransform Panel => _animatorResult.GameObject.RectTransform!;
    public Text LevelText => _levelText;
    public Text ScoreText => _scoreText;
    public Image ScoreTitle => _resultScoreBaseImage;

    /// <summary>The boss HP bar's x scale.</summary>
    public float HpScale => _hpBar.LocalScale.X;

    /// <summary>The sounds the events played, in order, for checks.</summary>
    public List<Vorel.Sound.SE> Played { get; } = [];

    // A play takes effect on the animator's next step: until then the state asked for counts as playing, so a wait
    // begun in the same frame does not end at once.
    private readonly Dictionary<Animator, string> _asked = [];

    private void Play(Animator animator, string state)
    {
        _asked[animator] = state;
        animator.Play(state, 0, 0);
    }

    private bool Playing(Animator animator, string state)
    {
        if (!animator.GameObject.ActiveInHierarchy) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (_asked.TryGetValue(animator, out var asked))
        {
            if (!info.IsName(asked) || info.NormalizedTime <= 0) return asked == state;
            _asked.Remove(animator);
        }
        return info.IsName(state) && info.NormalizedTime < 1;
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        _hpTween?.Kill();
    }

    /// <summary>The mark that the overlay waits for the player's tap.</summary>
    public void SetWaiting(bool value) => _next.GameObject.SetActive(value);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Everything back to its start: backdrops hidden and clear, the panel and the cut-in hidden.</summary>
    public void Init()
    {
        _hpTween?.Kill();
        if (_inList is not null) StopCoroutine(_inList);
        _inList = null;
        _asked.Clear();
        _training = BattleData.IsTraining;
        _headerTraining.GameObject.SetActive(false);
        _bgNormal.GameObject.SetActive(false);
        _bgTraining.GameObject.SetActive(false);
        SetAlpha(_guildBlackBase, 0);
        _guildBlackBase.GameObject.SetActive(false);
        _blackCanvas.SortingOrder = EnemySortingOrder - 1;
        _blackCanvas.GameObject.SetActive(false);
        _guildBlackShadow.Alpha = 0;
        _footerCanvasGroup.Alpha = 0;
        _footerCanvasGroup.GameObject.SetActive(false);
        _animatorResult.GameObject.SetActive(false);
        _animatorCutin.GameObject.SetActive(false);
        _powerUpRect.GameObject.SetActive(false);
        _next.GameObject.SetActive(false);
        Weapons.Reset();
        Played.Clear();
    }

    private static void SetAlpha(Graphic g, float a) => g.Color = g.Color with { A = a };

    public void PlayCutin()
    {
        CutinFinished = false;
        _animatorCutin.GameObject.SetActive(true);
        Play(_animatorCutin, "Show");
    }

    /// <summary>The backdrop fade, already playing.</summary>
    public Tween BackFade()
    {
        _blackCanvas.GameObject.SetActive(true);
        _guildBlackBase.GameObject.SetActive(true);
        _bgNormal.GameObject.SetActive(!_training);
        _bgTraining.GameObject.SetActive(_training);
        var sequence = Tweens.Sequence();
        sequence.Append(Tweens.Value(_guildBlackBase.Color.A, 0.75f, 0.5f, v => SetAlpha(_guildBlackBase, v)));
        sequence.Join(Tweens.Value(_guildBlackShadow.Alpha, 1, 1f / 6, v => _guildBlackShadow.Alpha = v));
        sequence.SetUpdate(true);
        sequence.Play();
        return sequence;
    }

    /// <summary>Fills the panel from the record and starts its entry.</summary>
    public void PlayResult(ResultGuildBattle result)
    {
        _animatorResult.GameObject.SetActive(true);
        Play(_animatorResult, "Show");
        ShowScoreTitle();
        LoadPictures();
        _nameText.Value = result.Name;
        var icon = IconAtlas.ElementIcon(result.ElementId);
        _elementIcon.Sprite = icon;
        _elementIcon.Enabled = icon is not null;
        _elementLabel.Value = icon is null ? "属性" + result.ElementId.ToString(CultureInfo.InvariantCulture) : "";
        _levelText.Value = result.BeforeLevel.ToString(CultureInfo.InvariantCulture);
        _scoreText.Value = FormatScore(result.Score);
        _damageText.Value = result.Damage.ToString("#,0", CultureInfo.InvariantCulture);
        SetHpScale((float)result.BeforeRate);
        _afterHpScale = (float)result.AfterRate;
        _basicScore.Value = result.BasicScore.ToString("#,0", CultureInfo.InvariantCulture) + " pt";
        _difficultBonus.SetBonusRate(result.DifficultyBonusScoreRate);
        _shieldBonus.SetBonusRate((float)result.BarrierBonusScoreRate);
        var (difficult, shield) = ScoreBonus.Align(_difficultBonus.NumberWidth, _shieldBonus.NumberWidth);
        _difficultBonus.SetSpace(difficult);
        _shieldBonus.SetSpace(shield);
        for (var i = 0; i < result.Players.Count && i < Weapons.Count; i++) Weapons.Item(i).Setup(result.Players[i]);
        if (_inList is not null) StopCoroutine(_inList);
        _inList = StartCoroutine(Weapons.InList());
        _footerCanvasGroup.GameObject.SetActive(true);
        Tweens.Value(_footerCanvasGroup.Alpha, 1, 1f / 3, v => _footerCanvasGroup.Alpha = v).SetUpdate(true);

    }

    private ResultScoreBaseType ScoreBase => _training ? ResultScoreBaseType.Prediction : ResultScoreBaseType.Normal;

    // The plate's picture once it has loaded; its caption stands in until then.
    private void ShowScoreTitle()
    {
        var sprite = _scoreTitleLabels.ElementAtOrDefault((int)ScoreBase);
        _resultScoreBaseImage.Sprite = sprite;
        _resultScoreBaseImage.Color = sprite is null ? Color.Clear : Color.White;
        _scoreTitle.Value = sprite is null ? ScoreTitles[(int)ScoreBase] : "";
    }

    // Asked for once; each plate takes its place as it arrives.
    private void LoadPictures()
    {
        if (_picturesAsked) return;
        _picturesAsked = true;
        if (_scoreTitleLabels.Length < ScoreTitlePictures.Length) Array.Resize(ref _scoreTitleLabels, ScoreTitlePictures.Length);
        EffectPool.LoadPictures(Bundle, ScoreTitlePictures, (i, sprite) =>
        {
            if (GameObject.IsDestroyed) return;
            _scoreTitleLabels[i] = sprite;
            ShowScoreTitle();
        });
    }

    public void PlayLevelUp(int level)
    {
        _changeLevel = level;
        Play(_animatorResult, "LevelUp");
    }

    /// <summary>The animations' events; an unknown value does nothing.</summary>
    public void AnimationEvent(string value)
    {
        switch (value)
        {
            case "show_finish":
                _headerTraining.GameObject.SetActive(_training);
                Weapons.PlayAnimation();
                break;
            case "damage_hp_gauge":
                TweenHp(_afterHpScale);
                break;
            case "recovery_hp_gauge":
                TweenHp(1);
                break;
            case "cutin_finish":
                CutinFinished = true;
                if (BattleManager.HasBattle && BattleManager.Data.Players.MainPlayer is { } main) main.Fighter.CompleteFade(false);
                break;
            case "change_level":
                _levelText.Value = _changeLevel.ToString(CultureInfo.InvariantCulture);
                Play(Vorel.Sound.SE.BtlResult);
                break;
            case "enemy_kill_se":
                Play(Vorel.Sound.SE.EnemyKill);
                break;
            case "enemy_powerup_se":
                Play(Vorel.Sound.SE.EnemySkillHatsudou);
                break;
            case "enemy_levelup":
                _powerUpRect.GameObject.SetActive(true);
                if (BattleManager.HasBattle && BattleManager.Data.Wave.StrikeTroop is { } troop) troop.PlayLevelup();
                Play(Vorel.Sound.SE.Recovery);
                break;
        }
    }

    private void Play(Vorel.Sound.SE se)
    {
        Played.Add(se);
        SoundController.PlaySE(se);
    }

    private void TweenHp(float to)
    {
        _hpTween?.Kill();
        _hpTween = Tweens.Value(HpScale, to, 2f / 3, SetHpScale).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    private void SetHpScale(float x) => _hpBar.LocalScale = new Vector3(Math.Clamp(x, 0, 1), 1, 1);

    /// <summary>The sorting order the boss figure draws at: just below the overlay's canvas.</summary>
    public int EnemySortingOrder => (GameObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0) - 1;

    /// <summary>The backdrop canvas's sorting order (two below the overlay's), for checks.</summary>
    public int BackdropSortingOrder => _blackCanvas.SortingOrder;

    /// <summary>How far right of the given point the power-up label stands.</summary>
    public const float PowerUpShift = 60;

    /// <summary>Puts the power-up label at a world position, then 60 units to the right.</summary>
    public void SetPowerUpPosition(float x, float y, float z)
    {
        _powerUpRect.Position = new Vector3(x, y, z);
        _powerUpRect.AnchoredPosition += new Vector2(PowerUpShift, 0);
    }

    public RectTransform PowerUp => _powerUpRect;

    /// <summary>The score as "12,345pt".</summary>
    public static string FormatScore(long score) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}pt", score);
}

/// <summary>One bonus multiplier row: its caption, then the number, spaced so both rows' numbers line up.</summary>
public sealed class ScoreBonus : Behaviour
{
    [SerializeField, Required] private Text _bonusRate = null!;
    private Vector2? _numberAt;

    public RectTransform Row => GameObject.RectTransform!;
    public Text Rate => _bonusRate;
    public int Spacing { get; private set; }

    /// <summary>The number's width as laid out ("×" and the multiplier).</summary>
    public float NumberWidth => _bonusRate.PreferredWidth;

    public void SetBonusRate(float rate) => _bonusRate.Value = "×" + RateText(rate);

    /// <summary>The multiplier as its shortest general text: 2, 1.5.</summary>
    public static string RateText(float rate) => rate.ToString(CultureInfo.InvariantCulture);

    public void SetSpace(float space)
    {
        Spacing = (int)space;
        // The authored place is where a spacing of 0 puts the number.
        _numberAt ??= _bonusRate.RectTransform.AnchoredPosition;
        _bonusRate.RectTransform.AnchoredPosition = _numberAt.Value + new Vector2(Spacing, 0);
    }

    /// <summary>The spacing of each row: the narrower number's row takes the difference (equal widths give the first 0).</summary>
    public static (float First, float Second) Align(float first, float second) =>
        first > second ? (0, first - second) : (second - first, 0);
}

/// <summary>The party's status cards, one per place, slid in together by the list's animator.</summary>
public sealed class WeaponList : Behaviour
{
    public const int Places = 5;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private WeaponStatus[] _weapons = [];

    public int Count => _weapons.Length;
    public WeaponStatus Item(int i) => _weapons[i];
    public Animator Animator => _animator;

    /// <summary>The slide has ended: "In" has played to its end.</summary>
    public bool IsIn => _animator.GameObject.ActiveInHierarchy && _animator.GetCurrentAnimatorStateInfo(0) is var info && info.IsName("In") && info.NormalizedTime >= 1;

    /// <summary>Starts the slide in; ends once "In" has played to its end.</summary>
    public IEnumerator InList()
    {
        _animator.SetBool("IsShow", true);
        while (!IsIn) yield return null;
    }

    public void PlayAnimation()
    {
        foreach (var card in _weapons)
        {
            if (!card.IsSet) continue;
            card.PlayHPAnimation();
            card.PlayAffectionFx();
        }
    }

    /// <summary>The cards emptied and hidden, the list back off screen (a hidden animator starts from "Idle" when shown).</summary>
    public void Reset()
    {
        foreach (var card in _weapons) card.Clear();
        _animator.SetBool("IsShow", false);
        if (_animator.GameObject.ActiveInHierarchy) _animator.Play("Idle", 0, 0);
    }
}

/// <summary>One member's card: her picture and her partner's, name, rarity, type, element, level, power, HP and MP bars with their percentages, affection.</summary>
public sealed class WeaponStatus : Behaviour
{
    [SerializeField, Required] private RawImage _weaponImage = null!, _jobImage = null!;
    [SerializeField, Required] private TickerText _weaponName = null!;
    [SerializeField, Required, DistanceField] private Text _levelNumber = null!, _levelDenom = null!, _powerNumber = null!, _karmaNumber = null!;
    [SerializeField, Required, DistanceField] private Text _maxHpNumber = null!, _maxMpNumber = null!, _hpPercent = null!, _mpPercent = null!;
    [SerializeField, Required] private Image _rarityIcon = null!, _typeIcon = null!, _elementIcon = null!, _hpBar = null!, _mpBar = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private MemoryUpFx _memoryUpFx = null!;
    private Tween? _hp, _mp;

    protected override void OnDestroy()
    {
        _hp?.Kill();
        _mp?.Kill();
    }

    public ResultPlayer? Player { get; private set; }
    public bool IsSet => Player is not null;
    public float HpRate { get; private set; }
    public float MpRate { get; private set; }
    public float HpFill => _hpBar.FillAmount;
    public float MpFill => _mpBar.FillAmount;
    public string HpPercent => _hpPercent.Value;
    public string WeaponName => _weaponName.Text;
    public RawImage WeaponImage => _weaponImage;
    public RawImage JobImage => _jobImage;
    public string? TypeIconName => _typeIcon.Enabled ? _typeIcon.Sprite?.Name : null;
    public string? ElementIconName => _elementIcon.Enabled ? _elementIcon.Sprite?.Name : null;
    public MemoryUpFx MemoryUp => _memoryUpFx;

    /// <summary>Her own figures as the card shows them: level, its cap, power and karma.</summary>
    public (string Level, string Denom, string Power, string Karma) OwnFigures =>
        (_levelNumber.Value, _levelDenom.Value, _powerNumber.Value, _karmaNumber.Value);

    /// <summary>Whether her heart is drawn (it shows once her own record and its rank's picture are there).</summary>
    public bool HeartShown => _affectionIcon.HeartImage is { Sprite: not null } heart && heart.Color.A > 0;

    /// <summary>The affection growth this card's hearts played, if any.</summary>
    public Model.AffectionGrowth? AffectionPlayed { get; private set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Clear()
    {
        Player = null;
        AffectionPlayed = null;
        _hp?.Kill();
        _mp?.Kill();
        SetActive(false);
    }

    public void Setup(ResultPlayer player)
    {
        Player = player;
        AffectionPlayed = null;
        SetActive(true);
        var member = player.Battle;
        var weapon = member?.Data.Weapon.Data;
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        Picture(_weaponImage, weapon is null ? null : (weapon.IsBreak ? asset?.WeaponDamageLL(weapon.TextureId) : asset?.WeaponStandLL(weapon.TextureId))?.texture);
        Picture(_jobImage, member is null ? null : asset?.PartnerStand(member.Data.TextureId)?.texture);
        _weaponName.SetText(weapon?.Name ?? "");
        Icon(_rarityIcon, weapon is null ? null : IconAtlas.RarityIcon(weapon.RarityCode));
        Icon(_typeIcon, weapon is null ? null : IconAtlas.WeaponTypeLargeIcon(weapon.WeaponTypeId));
        Icon(_elementIcon, weapon is null ? null : IconAtlas.ElementListIcon(weapon.ElementId));
        var own = weapon is null ? null : UserData.FindUserWeaponByBaseId(weapon.BaseId);
        _powerNumber.Value = own is null ? "" : own.Power.ToString("#,0", CultureInfo.InvariantCulture);
        _karmaNumber.Value = own is null ? "" : own.mature.ToString(CultureInfo.InvariantCulture);
        _levelNumber.Value = own is null ? "" : own.level.ToString(CultureInfo.InvariantCulture);
        _levelDenom.Value = own is null ? "" : "/" + own.max_level.ToString(CultureInfo.InvariantCulture);
        // The girl's own values come from the player's store, which the screen before the battle fills.
        if (own is null) Log.Warning($"Guild result card {GameObject.Name}: the player's girl of base {weapon?.BaseId} is not loaded");
        else Log.Debug($"{FilledLine(GameObject.Name)}{own.level}/{own.max_level}");
        HpRate = weapon is { HpMax: > 0 } ? (float)weapon.Hp / weapon.HpMax : 0;
        MpRate = weapon is { MpMax: > 0 } ? (float)weapon.Mp / weapon.MpMax : 0;
        _maxHpNumber.Value = (weapon?.HpMax ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        _hpPercent.Value = Model.UserWeapon.GetPercentViewValue(HpRate).ToString(CultureInfo.InvariantCulture) + "%";
        _maxMpNumber.Value = (weapon?.MpMax ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        _mpPercent.Value = Model.UserWeapon.GetPercentViewValue(MpRate).ToString(CultureInfo.InvariantCulture) + "%";
        _hpBar.FillAmount = 0;
        _mpBar.FillAmount = 0;
        _affectionIcon.Setup(own);
        // The heart shows only once it has her rank's picture.
        if (_affectionIcon.HeartImage is { } heart) heart.Color = heart.Sprite is not null && own is not null ? Color.White : Color.Clear;
    }

    private static void Picture(RawImage image, Texture2D? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
    }

    private static void Icon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>Logged once a card shows its girl's own level (followed by the level and its cap).</summary>
    public static string FilledLine(string card) => $"Guild result card {card}: level ";

    public void PlayHPAnimation()
    {
        _hp?.Kill();
        _mp?.Kill();
        _hp = Tweens.Value(_hpBar.FillAmount, HpRate, 0.5f, v => _hpBar.FillAmount = v).SetUpdate(true);
        _mp = Tweens.Value(_mpBar.FillAmount, MpRate, 0.5f, v => _mpBar.FillAmount = v).SetUpdate(true);
    }

    public void PlayAffectionFx()
    {
        if (Player?.Affection is not { affection_up: true } growth) return;
        AffectionPlayed = growth;
        _memoryUpFx.Play(growth, Platform.Rendering.SortingLayer.Define("UI"));
    }
}
