using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace BattleEngine.UI.Guild;

/// <summary>
/// The overlay that closes a guild battle: the finishing cut-in, then the boss's name, element, level and HP bar, the
/// score with its basic score and bonus multipliers, one status card per party member, and the boss's level-up. Its
/// three animations ("Show" of the cut-in, "Show" and "LevelUp" of the panel) are timed sequences on unscaled time
/// whose events go through <see cref="AnimationEvent"/>, as authored animation events would.
/// </summary>
public sealed class GuildResult : Behaviour
{
    /// <summary>The title plates of the score by battle kind.</summary>
    public enum ResultScoreBaseType
    {
        Normal = 0, Prediction = 1,
    }

    public const float CutinSeconds = 1.2f;
    public const float ShowSeconds = 1.8f;
    public const float LevelUpSeconds = 1.6f;

    private static readonly Color Gold = Ui.Rgba(255, 214, 90);
    private static readonly Color Pale = Ui.Rgba(230, 236, 255);
    private static readonly string[] ScoreTitles = ["ギルドスコア", "予測スコア"];

    private static readonly EngineSlot<GuildResult?> CurrentSlot = new(null);

    /// <summary>The one on screen in this engine, if any.</summary>
    public static GuildResult? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    private RectTransform _root = null!;
    private Canvas _blackCanvas = null!;
    private Image _guildBlackBase = null!;
    private RectTransform _headerTraining = null!;
    private RectTransform _bgNormal = null!;
    private RectTransform _bgTraining = null!;
    private CanvasGroup _guildBlackShadow = null!;
    private CanvasGroup _footerCanvasGroup = null!;
    private RectTransform _cutin = null!;
    private RectTransform _powerUpRect = null!;
    private RectTransform _next = null!;
    private RectTransform _panel = null!;
    private Text _nameText = null!, _levelText = null!, _scoreText = null!, _damageText = null!, _basicScore = null!, _scoreTitle = null!;
    private Image _elementIcon = null!;
    private Text _elementLabel = null!;
    private RectTransform _hpBar = null!;
    private ScoreBonus _difficultBonus = null!, _shieldBonus = null!;
    private Sequence? _cutinPlay, _resultPlay, _levelUpPlay;
    private Tween? _hpTween;
    private float _afterHpScale;
    private int _changeLevel;
    private bool _training;

    public WeaponList Weapons { get; private set; } = null!;
    public bool CutinFinished { get; private set; }
    public bool IsCutinPlaying => Playing(_cutinPlay);
    public bool IsResultPlaying => Playing(_resultPlay);
    public bool IsLevelUpPlaying => Playing(_levelUpPlay);
    public RectTransform Root => _root;
    public RectTransform Panel => _panel;
    public Text LevelText => _levelText;
    public Text ScoreText => _scoreText;

    /// <summary>The boss HP bar's x scale.</summary>
    public float HpScale => _hpBar.LocalScale.X;

    /// <summary>The sounds the events played, in order, for checks.</summary>
    public List<Vorel.Sound.SE> Played { get; } = [];

    private static bool Playing(Tween? t) => t is { IsActive: true, IsPlaying: true, IsComplete: false };

    /// <summary>Builds the overlay under the result layer's root, hidden; the result layer calls it once.</summary>
    public static GuildResult Create(RectTransform parent)
    {
        var root = Ui.Node(parent, "Guild", Vector2.Zero, new Vector2(640, 1136));
        var view = root.GameObject.AddComponent<GuildResult>();
        view._root = root;
        view.Build();
        root.GameObject.SetActive(false);
        return view;
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        KillAll();
    }

    private void KillAll()
    {
        _cutinPlay?.Kill();
        _resultPlay?.Kill();
        _levelUpPlay?.Kill();
        _hpTween?.Kill();
    }

    private void Build()
    {
        // The backdrop sorts on its own, two below the overlay, so the boss figure (one below) stands between them.
        var black = Ui.Node(_root, "Black", Vector2.Zero, new Vector2(640, 1136));
        _blackCanvas = black.GameObject.AddComponent<Canvas>();
        _blackCanvas.OverrideSorting = true;
        _guildBlackBase = Ui.Box(black, "BlackBase", Vector2.Zero, new Vector2(640, 1136), new Color(0, 0, 0, 1));
        _bgNormal = Ui.Box(black, "BgNormal", new Vector2(0, 120), new Vector2(640, 900), Ui.Rgba(70, 20, 30, 120)).RectTransform;
        _bgTraining = Ui.Box(black, "BgTraining", new Vector2(0, 120), new Vector2(640, 900), Ui.Rgba(20, 60, 70, 120)).RectTransform;
        var shadow = Ui.Node(_root, "Shadow", Vector2.Zero, new Vector2(640, 1136));
        Ui.Box(shadow, "Top", new Vector2(0, 520), new Vector2(640, 96), Ui.Rgba(0, 0, 0, 200));
        Ui.Box(shadow, "Bottom", new Vector2(0, -520), new Vector2(640, 96), Ui.Rgba(0, 0, 0, 200));
        _guildBlackShadow = shadow.GameObject.AddComponent<CanvasGroup>();
        _headerTraining = Ui.Label(_root, "HeaderTraining", new Vector2(0, 515), new Vector2(600, 60), "演習モード", 34, Ui.Rgba(120, 230, 255)).RectTransform;

        _cutin = Ui.Node(_root, "Cutin", new Vector2(0, 120), new Vector2(640, 200));
        Ui.Box(_cutin, "Band", Vector2.Zero, new Vector2(640, 150), Ui.Rgba(160, 20, 30, 230));
        Ui.Label(_cutin, "Text", Vector2.Zero, new Vector2(620, 120), "BOSS BREAK!!", 64, Gold);

        _panel = Ui.Node(_root, "Panel", Vector2.Zero, new Vector2(640, 1136));
        // The plate covers the right two thirds; the boss figure stands in the open left third.
        var plate = Ui.Box(_panel, "BossPlate", new Vector2(100, 330), new Vector2(400, 250), Ui.Rgba(18, 24, 48, 235));
        _elementIcon = Ui.Box(plate.RectTransform, "Element", new Vector2(-165, 80), new Vector2(56, 56), Color.White);
        _elementLabel = Ui.Label(plate.RectTransform, "ElementLabel", new Vector2(-165, 80), new Vector2(56, 56), "", 16, Pale);
        _nameText = Ui.Label(plate.RectTransform, "Name", new Vector2(-10, 80), new Vector2(250, 50), "", 24, Pale, TextAnchor.MiddleLeft);
        _levelText = Ui.Label(plate.RectTransform, "Level", new Vector2(160, 80), new Vector2(60, 50), "", 30, Gold, TextAnchor.MiddleRight);
        Ui.Label(plate.RectTransform, "LevelMark", new Vector2(112, 80), new Vector2(44, 50), "Lv.", 20, Pale);
        Ui.Box(plate.RectTransform, "HpBack", new Vector2(0, 30), new Vector2(370, 22), Ui.Rgba(40, 44, 70));
        // The bar grows from its left end: its pivot is there.
        _hpBar = Ui.Box(plate.RectTransform, "Hp", new Vector2(-185, 30), new Vector2(370, 22), Ui.Rgba(230, 70, 70)).RectTransform;
        _hpBar.Pivot = new Vector2(0, 0.5f);
        _scoreTitle = Ui.Label(plate.RectTransform, "ScoreTitle", new Vector2(-115, -25), new Vector2(150, 44), ScoreTitles[0], 22, Pale);
        _scoreText = Ui.Label(plate.RectTransform, "Score", new Vector2(75, -25), new Vector2(230, 56), "", 36, Gold, TextAnchor.MiddleRight);
        Ui.Label(plate.RectTransform, "DamageTitle", new Vector2(-115, -80), new Vector2(150, 40), "ダメージ", 20, Pale);
        _damageText = Ui.Label(plate.RectTransform, "Damage", new Vector2(75, -80), new Vector2(230, 44), "", 26, Pale, TextAnchor.MiddleRight);
        var bonus = Ui.Box(_panel, "Bonus", new Vector2(0, 150), new Vector2(600, 100), Ui.Rgba(18, 24, 48, 200)).RectTransform;
        Ui.Label(bonus, "BasicTitle", new Vector2(-170, 28), new Vector2(240, 36), "基本スコア", 20, Pale);
        _basicScore = Ui.Label(bonus, "BasicScore", new Vector2(110, 28), new Vector2(330, 36), "", 24, Pale, TextAnchor.MiddleRight);
        _difficultBonus = new ScoreBonus(bonus, "Difficult", "難易度ボーナス", new Vector2(-150, -18));
        _shieldBonus = new ScoreBonus(bonus, "Shield", "バリアボーナス", new Vector2(150, -18));
        Weapons = new WeaponList(_panel);
        _powerUpRect = Ui.Label(_root, "PowerUp", new Vector2(150, 480), new Vector2(170, 44), "POWER UP!", 26, Ui.Rgba(255, 120, 80)).RectTransform;

        var footer = Ui.Node(_root, "Footer", new Vector2(0, -520), new Vector2(640, 80));
        Ui.Label(footer, "Text", Vector2.Zero, new Vector2(600, 60), "▼ タップで次へ", 26, Gold);
        _footerCanvasGroup = footer.GameObject.AddComponent<CanvasGroup>();
        _next = Ui.Label(_root, "Next", new Vector2(250, -520), new Vector2(80, 60), "▼", 30, Gold).RectTransform;
        _next.GameObject.SetActive(false);
    }

    /// <summary>The mark that the overlay waits for the player's tap.</summary>
    public void SetWaiting(bool value) => _next.GameObject.SetActive(value);

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    /// <summary>Everything back to its start: backdrops hidden and clear, the panel and the cut-in hidden.</summary>
    public void Init()
    {
        KillAll();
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
        _panel.GameObject.SetActive(false);
        _cutin.GameObject.SetActive(false);
        _powerUpRect.GameObject.SetActive(false);
        _next.GameObject.SetActive(false);
        Weapons.Reset();
        Played.Clear();
    }

    private static void SetAlpha(Graphic g, float a) => g.Color = g.Color with { A = a };

    public void PlayCutin()
    {
        CutinFinished = false;
        _cutin.GameObject.SetActive(true);
        _cutin.LocalScale = new Vector3(1, 0, 1);
        _cutinPlay = Tweens.Sequence();
        _cutinPlay.Append(Tweens.Value(0, 1, 0.2f, v => _cutin.LocalScale = new Vector3(1, v, 1)));
        _cutinPlay.InsertCallback(0.1f, () => AnimationEvent("enemy_kill_se"));
        _cutinPlay.InsertCallback(CutinSeconds - 0.2f, () => AnimationEvent("cutin_finish"));
        _cutinPlay.Insert(CutinSeconds - 0.2f, Tweens.Value(1, 0, 0.2f, v => _cutin.LocalScale = new Vector3(1, v, 1)));
        _cutinPlay.SetUpdate(true);
        _cutinPlay.Play();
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
        _panel.GameObject.SetActive(true);
        _scoreTitle.Value = ScoreTitles[(int)(_training ? ResultScoreBaseType.Prediction : ResultScoreBaseType.Normal)];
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
        Weapons.InList();
        _footerCanvasGroup.GameObject.SetActive(true);
        Tweens.Value(_footerCanvasGroup.Alpha, 1, 1f / 3, v => _footerCanvasGroup.Alpha = v).SetUpdate(true);

        _panel.AnchoredPosition = new Vector2(0, -60);
        _resultPlay = Tweens.Sequence();
        _resultPlay.Append(Tweens.Value(-60, 0, 0.3f, v => _panel.AnchoredPosition = new Vector2(0, v)));
        _resultPlay.InsertCallback(0.5f, () => AnimationEvent("damage_hp_gauge"));
        _resultPlay.InsertCallback(1.3f, () => AnimationEvent("show_finish"));
        _resultPlay.AppendInterval(ShowSeconds - 0.3f);
        _resultPlay.SetUpdate(true);
        _resultPlay.Play();
    }

    public void PlayLevelUp(int level)
    {
        _changeLevel = level;
        _levelUpPlay = Tweens.Sequence();
        _levelUpPlay.InsertCallback(0.1f, () => AnimationEvent("enemy_powerup_se"));
        _levelUpPlay.InsertCallback(0.4f, () => AnimationEvent("enemy_levelup"));
        _levelUpPlay.InsertCallback(0.7f, () => AnimationEvent("change_level"));
        _levelUpPlay.InsertCallback(0.8f, () => AnimationEvent("recovery_hp_gauge"));
        _levelUpPlay.AppendInterval(LevelUpSeconds);
        _levelUpPlay.SetUpdate(true);
        _levelUpPlay.Play();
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
                if (BattleManager.HasBattle && BattleManager.Data.Wave.StrikeTroop is { } troop)
                    foreach (var enemy in troop.Enemies) GuildBoss.LevelUp(enemy);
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
    public int EnemySortingOrder => (_root.GameObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0) - 1;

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
public sealed class ScoreBonus
{
    private readonly Text _bonusRate;
    private readonly Vector2 _numberAt;

    public ScoreBonus(RectTransform parent, string name, string caption, Vector2 at)
    {
        var row = Ui.Node(parent, name, at, new Vector2(290, 40));
        Ui.Label(row, "Caption", new Vector2(-45, 0), new Vector2(200, 40), caption, 20, Ui.Rgba(230, 236, 255));
        _numberAt = new Vector2(95, 0);
        _bonusRate = Ui.Label(row, "Rate", _numberAt, new Vector2(90, 40), "", 26, Ui.Rgba(255, 214, 90), TextAnchor.MiddleLeft);
        Row = row;
    }

    public RectTransform Row { get; }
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
        _bonusRate.RectTransform.AnchoredPosition = _numberAt + new Vector2(Spacing, 0);
    }

    /// <summary>The spacing of each row: the narrower number's row takes the difference (equal widths give the first 0).</summary>
    public static (float First, float Second) Align(float first, float second) =>
        first > second ? (0, first - second) : (second - first, 0);
}

/// <summary>The party's status cards, one per place, slid in together.</summary>
public sealed class WeaponList
{
    public const int Places = 5;
    public const float InSeconds = 0.35f;

    private readonly RectTransform _root;
    private readonly WeaponStatus[] _weapons = new WeaponStatus[Places];
    private Tween? _in;

    public WeaponList(RectTransform parent)
    {
        _root = Ui.Node(parent, "WeaponList", new Vector2(0, -200), new Vector2(600, 520));
        for (var i = 0; i < Places; i++) _weapons[i] = new WeaponStatus(_root, i);
    }

    public int Count => _weapons.Length;
    public WeaponStatus Item(int i) => _weapons[i];
    public bool IsIn => _in is null || !_in.IsPlaying || _in.IsComplete;

    /// <summary>The cards slide in from the left; a card without a member stays hidden.</summary>
    public void InList()
    {
        _root.AnchoredPosition = new Vector2(-640, -200);
        _in?.Kill();
        _in = Tweens.Value(-640, 0, InSeconds, v => _root.AnchoredPosition = new Vector2(v, -200)).SetEase(Ease.OutCubic).SetUpdate(true);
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

    public void Reset()
    {
        foreach (var card in _weapons) card.Clear();
    }
}

/// <summary>One member's card: the girl's picture, name, rarity, level, power, HP and MP bars with their percentages, affection.</summary>
public sealed class WeaponStatus
{
    private readonly RectTransform _root;
    private readonly RawImage _weaponImage;
    private readonly Text _weaponName, _levelNumber, _levelDenom, _powerNumber, _karmaNumber, _maxHpNumber, _maxMpNumber, _hpPercent, _mpPercent;
    private readonly Image _rarityIcon, _elementIcon, _hpBar, _mpBar;
    private readonly Text _affection;
    private Tween? _hp, _mp;

    public WeaponStatus(RectTransform parent, int index)
    {
        _root = Ui.Node(parent, "Weapon" + index.ToString(CultureInfo.InvariantCulture), new Vector2(0, 208 - index * 104), new Vector2(600, 96));
        Ui.Box(_root, "Frame", Vector2.Zero, new Vector2(600, 96), Ui.Rgba(28, 34, 64, 235));
        var face = Ui.Node(_root, "Face", new Vector2(-252, 0), new Vector2(88, 88));
        Ui.Box(face, "Back", Vector2.Zero, new Vector2(88, 88), Ui.Rgba(50, 60, 100));
        _weaponImage = Ui.Picture(face, "Picture", Vector2.Zero, new Vector2(88, 88));
        _rarityIcon = Ui.Box(_root, "Rarity", new Vector2(-170, 28), new Vector2(56, 28), Color.White);
        _elementIcon = Ui.Box(_root, "Element", new Vector2(-125, 28), new Vector2(28, 28), Color.White);
        var pale = Ui.Rgba(230, 236, 255);
        var gold = Ui.Rgba(255, 214, 90);
        _weaponName = Ui.Label(_root, "Name", new Vector2(10, 28), new Vector2(220, 30), "", 20, pale, TextAnchor.MiddleLeft);
        _levelNumber = Ui.Label(_root, "Level", new Vector2(175, 28), new Vector2(60, 30), "", 20, gold, TextAnchor.MiddleRight);
        _levelDenom = Ui.Label(_root, "LevelDenom", new Vector2(235, 28), new Vector2(60, 30), "", 18, pale, TextAnchor.MiddleLeft);
        _karmaNumber = Ui.Label(_root, "Karma", new Vector2(-170, -8), new Vector2(60, 26), "", 16, pale);
        _powerNumber = Ui.Label(_root, "Power", new Vector2(-170, -34), new Vector2(90, 26), "", 18, gold);
        Ui.Label(_root, "HpCaption", new Vector2(-95, -4), new Vector2(40, 24), "HP", 16, pale);
        _hpBar = Ui.Bar(_root, "Hp", new Vector2(40, -4), new Vector2(220, 14), Ui.Rgba(40, 44, 70), Ui.Rgba(90, 220, 120));
        _maxHpNumber = Ui.Label(_root, "MaxHp", new Vector2(190, -4), new Vector2(80, 24), "", 16, pale);
        _hpPercent = Ui.Label(_root, "HpPercent", new Vector2(255, -4), new Vector2(60, 24), "", 16, pale);
        Ui.Label(_root, "MpCaption", new Vector2(-95, -32), new Vector2(40, 24), "MP", 16, pale);
        _mpBar = Ui.Bar(_root, "Mp", new Vector2(40, -32), new Vector2(220, 14), Ui.Rgba(40, 44, 70), Ui.Rgba(90, 160, 255));
        _maxMpNumber = Ui.Label(_root, "MaxMp", new Vector2(190, -32), new Vector2(80, 24), "", 16, pale);
        _mpPercent = Ui.Label(_root, "MpPercent", new Vector2(255, -32), new Vector2(60, 24), "", 16, pale);
        _affection = Ui.Label(_root, "MemoryUp", new Vector2(-252, -30), new Vector2(88, 26), "♥UP", 18, Ui.Rgba(255, 120, 170));
        Clear();
    }

    public ResultPlayer? Player { get; private set; }
    public bool IsSet => Player is not null;
    public float HpRate { get; private set; }
    public float MpRate { get; private set; }
    public float HpFill => _hpBar.FillAmount;
    public string HpPercent => _hpPercent.Value;
    public bool AffectionShown => _affection.GameObject.ActiveSelf;

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    public void Clear()
    {
        Player = null;
        _hp?.Kill();
        _mp?.Kill();
        _affection.GameObject.SetActive(false);
        SetActive(false);
    }

    public void Setup(ResultPlayer player)
    {
        Player = player;
        SetActive(true);
        _affection.GameObject.SetActive(false);
        var member = player.Battle;
        var weapon = member?.Data.Weapon.Data;
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        var texture = weapon is null ? null : (weapon.IsBreak ? asset?.WeaponDamageM(weapon.TextureId) : asset?.WeaponStandM(weapon.TextureId))?.texture;
        _weaponImage.Texture = texture;
        _weaponImage.Enabled = texture is not null;
        _weaponName.Value = weapon?.Name ?? "";
        Icon(_rarityIcon, weapon is null ? null : IconAtlas.RarityIcon(weapon.RarityCode));
        Icon(_elementIcon, weapon is null ? null : IconAtlas.ElementIcon(weapon.ElementId));
        var own = weapon is null ? null : UserData.FindUserWeaponByBaseId(weapon.BaseId);
        _powerNumber.Value = own is null ? "" : own.Power.ToString("#,0", CultureInfo.InvariantCulture);
        _karmaNumber.Value = own is null ? "" : own.mature.ToString(CultureInfo.InvariantCulture);
        _levelNumber.Value = own is null ? "" : own.level.ToString(CultureInfo.InvariantCulture);
        _levelDenom.Value = own is null ? "" : "/" + own.max_level.ToString(CultureInfo.InvariantCulture);
        HpRate = weapon is { HpMax: > 0 } ? (float)weapon.Hp / weapon.HpMax : 0;
        MpRate = weapon is { MpMax: > 0 } ? (float)weapon.Mp / weapon.MpMax : 0;
        _maxHpNumber.Value = (weapon?.HpMax ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        _hpPercent.Value = Model.UserWeapon.GetPercentViewValue(HpRate).ToString(CultureInfo.InvariantCulture) + "%";
        _maxMpNumber.Value = (weapon?.MpMax ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        _mpPercent.Value = Model.UserWeapon.GetPercentViewValue(MpRate).ToString(CultureInfo.InvariantCulture) + "%";
        _hpBar.FillAmount = 0;
        _mpBar.FillAmount = 0;
    }

    private static void Icon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    public void PlayHPAnimation()
    {
        _hp?.Kill();
        _mp?.Kill();
        _hp = Tweens.Value(_hpBar.FillAmount, HpRate, 0.5f, v => _hpBar.FillAmount = v).SetUpdate(true);
        _mp = Tweens.Value(_mpBar.FillAmount, MpRate, 0.5f, v => _mpBar.FillAmount = v).SetUpdate(true);
    }

    public void PlayAffectionFx()
    {
        if (Player?.Affection is { affection_up: true }) _affection.GameObject.SetActive(true);
    }
}
