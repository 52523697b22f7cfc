using System.Text;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>The HUD canvas's behaviour: the one way from the battle to its panels.</summary>
public sealed class BattleUI : Behaviour
{
    [SerializeField, Required] private CanvasRoot _canvasRoot = null!;

    public CanvasRoot Root => _canvasRoot;
}

/// <summary>
/// The HUD's root: every panel is an object of the scene, wired here when the scene is authored, so nothing is looked
/// up by name at run time. The panels' pooled parts (party slots, numbers, labels) are filled by their widgets.
/// </summary>
public sealed class CanvasRoot : Behaviour
{
    [SerializeField, Required] private RectTransform _panels = null!;
    [SerializeField, Required] private RectTransform _front = null!;
    [SerializeField, Required] private HeaderBase _header = null!;
    [SerializeField, Required] private RectTransform _control = null!;
    [SerializeField, Required] private GuardArea _guard = null!;
    [SerializeField, Required] private PyrelDriveBase _pyrelDrive = null!;
    [SerializeField, Required] private EnemyHitPoint _enemyHitPoint = null!;
    [SerializeField, Required] private EnemyStatus _enemyStatus = null!;
    [SerializeField, Required] private RectTransform _buffs = null!;
    [SerializeField, Required] private RectTransform _party = null!;
    [SerializeField, Required] private PyrelSoul _pyrelGauge = null!;
    [SerializeField, Required] private ClockCounter _clockCounter = null!;
    [SerializeField, Required] private GuildCounter _guildCounter = null!;
    [SerializeField, Required] private GuildTimer _guildTimer = null!;
    [SerializeField, Required] private Guild.GuildMenu _guildMenu = null!;
    [SerializeField, Required] private RectTransform _friends = null!;
    [SerializeField, Required] private RectTransform _playerAttention = null!;
    [SerializeField, Required] private RectTransform _enemyAttention = null!;
    [SerializeField, Required] private HitDamage _hitDamage = null!;
    [SerializeField, Required] private DamageSpawner _numbers = null!;
    [SerializeField, Required] private DropSpawner _drop = null!;
    [SerializeField, Required] private BattleRoute _route = null!;
    [SerializeField, Required] private CutScene _cutScene = null!;
    [SerializeField, Required] private EnemySpecial _enemySpecial = null!;
    [SerializeField, Required] private ActionName _actionName = null!;
    [SerializeField, Required] private CanvasCurtain _canvasCurtain = null!;
    [SerializeField, Required] private BattleMenu _menu = null!;
    [SerializeField, Required] private Image _itemUsingIcon = null!;
    [SerializeField, Required] private BattleDebug _battleDebug = null!;

    public RectTransform Panels => _panels;
    public RectTransform Front => _front;
    public HeaderBase Header => _header;
    public RectTransform Control => _control;
    public GuardArea Guard => _guard;
    public PyrelDriveBase PyrelDrive => _pyrelDrive;
    public EnemyHitPoint EnemyHitPoint => _enemyHitPoint;
    public EnemyStatus EnemyStatus => _enemyStatus;
    public RectTransform Buffs => _buffs;
    public RectTransform Party => _party;
    public PyrelSoul PyrelGauge => _pyrelGauge;
    public ClockCounter ClockCounter => _clockCounter;
    public GuildCounter GuildCounter => _guildCounter;
    public GuildTimer GuildTimer => _guildTimer;
    public Guild.GuildMenu GuildMenu => _guildMenu;
    public RectTransform Friends => _friends;
    public RectTransform PlayerAttention => _playerAttention;
    public RectTransform EnemyAttention => _enemyAttention;
    public HitDamage HitDamage => _hitDamage;
    public DamageSpawner Numbers => _numbers;
    public DropSpawner Drop => _drop;
    public BattleRoute Route => _route;
    public BattleMenu Menu => _menu;
    public CutScene CutScene => _cutScene;
    public EnemySpecial EnemySpecial => _enemySpecial;
    public ActionName ActionName => _actionName;
    public CanvasCurtain Curtain => _canvasCurtain;
    public BattleDebug BattleDebug => _battleDebug;

    public bool IsGuard => _guard.IsGuard;

    protected override void Awake() => _pyrelDrive.Button.OnAction += PyrelEvent;

    /// <summary>The drive button's request: only when the member in front can pay for her drive and the troop still stands.</summary>
    public void PyrelEvent()
    {
        if (BattleManager.HasBattle && HudRules.DriveAsked(BattleManager.Data)) BattleScreen.RequestDrive();
    }

    public void EnableItemIcon(bool value) => _itemUsingIcon.GameObject.SetActive(value);

    public bool ItemIconShown => _itemUsingIcon.GameObject.ActiveSelf;
}

/// <summary>
/// The HUD's full-screen curtain. Shown or hidden and its alpha are two properties: it is closed only when it is shown
/// and not transparent. Timed fades run on unscaled time, so they go on while the battle is paused.
/// </summary>
public sealed class CanvasCurtain : Behaviour
{
    [SerializeField, Required] private Image _curtain = null!;

    public bool IsClosed => _curtain.GameObject.ActiveSelf && _curtain.Color.A > 0;

    /// <summary>Fully drawn over what is behind it.</summary>
    public bool IsShut => _curtain.GameObject.ActiveSelf && _curtain.Color.A >= 1;

    /// <summary>A curtain over an image made in code, hidden.</summary>
    internal static CanvasCurtain Over(Image image)
    {
        var curtain = image.GameObject.AddComponent<CanvasCurtain>();
        curtain._curtain = image;
        curtain.SetActive(false);
        return curtain;
    }

    public Color Color => _curtain.Color;

    public void SetActive(bool value) => _curtain.GameObject.SetActive(value);

    public void SetColor(Color color) => _curtain.Color = color;

    public void Open() => SetAlpha(0);

    public void Close() => SetAlpha(1);

    public void Open(float time, Action onComplete) =>
        _curtain.DOFade(0, time).SetUpdate(true).OnComplete(() =>
        {
            _curtain.GameObject.SetActive(false);
            onComplete();
        });

    public void Close(float time, Action onComplete)
    {
        _curtain.GameObject.SetActive(true);
        _curtain.DOFade(1, time).SetUpdate(true).OnComplete(onComplete);
    }

    /// <summary>One white flash on scaled time; the curtain is put back as it was.</summary>
    public void WhiteFlash()
    {
        var wasActive = _curtain.GameObject.ActiveSelf;
        var color = _curtain.Color;
        _curtain.GameObject.SetActive(true);
        _curtain.Color = new Color(1, 1, 1, 0);
        Tweens.Sequence()
            .Append(_curtain.DOFade(1, 0.2f).SetEase(Ease.OutCubic))
            .Append(_curtain.DOFade(0, 0.2f).SetEase(Ease.OutCubic))
            .OnComplete(() =>
            {
                _curtain.GameObject.SetActive(wasActive);
                _curtain.Color = color;
            });
    }

    private void SetAlpha(float a)
    {
        var c = _curtain.Color;
        _curtain.Color = new Color(c.R, c.G, c.B, a);
    }
}

/// <summary>The header: wave, enemies left, rubies, double speed and the menu button.</summary>
public sealed class HeaderBase : Behaviour
{
    [SerializeField, Required, DistanceField] private Text _waveCount = null!;
    [SerializeField, Required, DistanceField] private Text _enemyCount = null!;
    [SerializeField, Required, DistanceField] private Text _rubyCount = null!;
    [SerializeField, Required] private Image _dropIcon = null!;
    [SerializeField, Required] private Text _dropMark = null!;
    [SerializeField, Required] private BattleSpeed _battleSpeed = null!;

    public string WaveText => _waveCount.Value;
    public string EnemyText => _enemyCount.Value;
    public string RubyText => _rubyCount.Value;
    public BattleSpeed Speed => _battleSpeed;

    public void Reset()
    {
        SetWaveCount(0, 0);
        SetEnemyCount(0);
        SetRuby(0);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetWaveCount(int current, int max) => _waveCount.Value = HudRules.Waves(current, max);

    public void SetEnemyCount(int count) => _enemyCount.Value = HudRules.Enemies(count);

    public void SetRuby(int count) => _rubyCount.Value = HudRules.Rubies(count);

    public Image DropIcon => _dropIcon;

    /// <summary>The battle's own drop picture takes the counter's mark, once the drop pictures are loaded.</summary>
    public void ChangeDropIcon()
    {
        if (!BattleManager.HasBattle || BattleManager.Asset.GetBattleDropSprite("header_icon") is not { } icon) return;
        _dropIcon.Sprite = icon;
        _dropIcon.SetNativeSize();
        _dropIcon.Enabled = true;
        _dropMark.GameObject.SetActive(false);
    }

    /// <summary>The opening: the button shows when the battle allows double speed, in the scene's speed-up state.</summary>
    public void SetBattleSpeedButton(bool value)
    {
        _battleSpeed.GameObject.SetActive(value);
        _battleSpeed.ChangeSpeed(BattleManager.HasBattle && BattleManager.Data.Scene.IsSpeedUp);
    }

    /// <summary>The menu button's tap (wired in the scene).</summary>
    public void OnClickMenu() => BattleScreen.Current?.View.Menu.OpenPause();
}

/// <summary>
/// The double-speed button: its two looks (index 0 with double speed on, 1 off; the label stands in until the shared
/// battle pictures are there) and the running arrows while it is on.
/// </summary>
public sealed class BattleSpeed : Behaviour
{
    [SerializeField, Required] private Image _buttonImage = null!;
    [SerializeField] private Sprite[] _buttonSprite = [];
    [SerializeField, Required] private GameObject _moveArrow = null!;
    [SerializeField, Required] private Text _label = null!;
    private bool _on;

    public bool IsOn => _on;
    public bool ArrowShown => _moveArrow.ActiveSelf;
    public string Caption => _label.Value;

    public void SetSprites(Sprite on, Sprite off)
    {
        _buttonSprite = [on, off];
        Look();
    }

    /// <summary>The button's tap (wired in the scene): the choice flips while the button answers.</summary>
    public void OnClickBattleSpeed()
    {
        if (!BattleManager.HasBattle) return;
        var scene = BattleManager.Data.Scene;
        if (!scene.IsPushSpeedUpButton) return;
        scene.IsSpeedUp = !scene.IsSpeedUp;
        ChangeSpeed(scene.IsSpeedUp);
    }

    public void ChangeSpeed(bool on)
    {
        if (!BattleManager.HasBattle || !BattleManager.Data.Basic.EnableSpeedUp) return;
        _on = on;
        _moveArrow.SetActive(on);
        if (on) BattleManager.SetDoubleSpeed();
        else BattleManager.ResetDoubleSpeed();
        Look();
    }

    private void Look()
    {
        _label.Value = _on ? "×2" : "×1";
        if (_buttonSprite is not [var on, var off]) return;
        _buttonImage.Sprite = _on ? on : off;
        _buttonImage.Color = Color.White;
        // The picture carries its own caption.
        _label.GameObject.SetActive(false);
    }
}

/// <summary>The wave's time limit in whole seconds.</summary>
public sealed class ClockCounter : Behaviour
{
    [SerializeField, Required] private Text _uiCounter = null!;
    private int _counter = -1;

    public string Shown => _uiCounter.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void ResetCounter()
    {
        _counter = -1;
        SetCounter(0);
    }

    public void SetCounter(int seconds)
    {
        if (!IsActiveAndEnabled || seconds == _counter) return;
        _counter = seconds;
        _uiCounter.Value = StringCash.ToStringCash(seconds);
    }
}

/// <summary>
/// The guild battle's countdown with hundredths (12″34): red for the last three seconds, white before. One builder
/// serves every counter, and nothing is written while the shown hundredth stays the same.
/// </summary>
public sealed class GuildCounter : Behaviour
{
    /// <summary>At or below this many hundredths the red text shows.</summary>
    public const int RedHundredths = 300;

    private static readonly StringBuilder Builder = new(16);

    [SerializeField, Required] private Text _counterRed = null!;
    [SerializeField, Required] private Text _counterWhite = null!;
    private int _counter = -1;

    public int Counter => _counter;
    public bool IsRed => _counterRed.GameObject.ActiveSelf;
    public string Shown => IsRed ? _counterRed.Value : _counterWhite.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Whole hundredths of a time, counted with a small margin: 3.01 is 3.0099999 as a float, which must not show 3″00.
    /// </summary>
    public static int Hundredths(float seconds) => Math.Max(0, (int)Math.Floor(seconds * 100.0 + 1e-3));

    public void ActiveTimeRed(bool value)
    {
        if (_counterRed.GameObject.ActiveSelf != value) _counterRed.GameObject.SetActive(value);
    }

    public void ActiveTimeWhite(bool value)
    {
        if (_counterWhite.GameObject.ActiveSelf != value) _counterWhite.GameObject.SetActive(value);
    }

    public void ResetCounter()
    {
        _counter = -1;
        SetCounter(0);
    }

    public void SetCounter(float seconds)
    {
        if (!IsActiveAndEnabled) return;
        var hundredths = Hundredths(seconds);
        if (hundredths == _counter) return;
        _counter = hundredths;
        var whole = hundredths / 100;
        var fraction = hundredths % 100;
        Builder.Clear();
        Builder.Append(StringCash.ToStringCash(whole)).Append('″').Append(StringCash.ToStringD2Cash(fraction));
        var red = hundredths <= RedHundredths;
        ActiveTimeRed(red);
        ActiveTimeWhite(!red);
        (red ? _counterRed : _counterWhite).Value = Builder.ToString();
    }
}

/// <summary>The guild battle's time left as hours, minutes and seconds.</summary>
public sealed class GuildTimer : Behaviour
{
    [SerializeField, Required, DistanceField] private Text _battleTime = null!;
    private int _timer = -1;

    public string Shown => _battleTime.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void ResetTime()
    {
        _timer = -1;
        SetTime(0);
    }

    public void SetTime(int seconds)
    {
        if (!IsActiveAndEnabled || seconds == _timer) return;
        _timer = seconds;
        _battleTime.Value = TimeSpan.FromSeconds(seconds).ToStringView();
    }
}
