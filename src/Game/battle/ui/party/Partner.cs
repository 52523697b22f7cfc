/*
 * Runs one party slot of the battle screen. Partner is the front: Setup binds a Player and passes
 * her weapon's numbers to the HP gauge, the pictures and the burn-up part, and later calls move
 * single marks and gauges. Setup gives the gauge its maximum before any current value, because a
 * gauge without a maximum ignores values. Motion comes from two kept tweens, one for the HP count
 * and one for the slot's position, both killed in OnDestroy, while the LP-minus pop is a routine
 * that Update steps. Reset stops the count and the pop and puts the slot back in its lower
 * position.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>A slot's HP gauge: the number counts and both bars fill along one kept tween; the marks grade the HP.</summary>
public sealed class PartnerHP : Behaviour
{
    [SerializeField, Required, DistanceField] private Text _currentText = null!;
    [SerializeField, Required, DistanceField] private Text _maximumText = null!;
    [SerializeField, Required] private Image _normalBar = null!;
    [SerializeField, Required] private Image _damageBar = null!;
    [SerializeField, Required] private Image _warningIcon = null!;
    [SerializeField, Required] private Image _dangerIcon = null!;

    /// <summary>
    /// _current is the HP the gauge is heading for, _tweenValue the number on screen now and
    /// _fillAmount the bar share on screen now. They differ while the tween runs.
    /// </summary>
    private int _current, _maximum, _tweenValue;
    private float _fillAmount;
    private Tweener<int>? _gaugeTween;

    public int Current => _current;
    public int Shown => _tweenValue;
    public float FillAmount => _fillAmount;
    public Tween? GaugeTween => _gaugeTween;
    public string CurrentText => _currentText.Value;
    public bool Warning => _warningIcon.GameObject.ActiveSelf;
    public bool Danger => _dangerIcon.GameObject.ActiveSelf;
    public bool DamageBarShown => _damageBar.GameObject.ActiveSelf;

    /// <summary>
    /// Changes the text but not the bars, which keep their fill until the tween next calls SetHp.
    /// Has to come before SetCurrent, which does nothing while the maximum is below 1.
    /// </summary>
    public void SetMaximum(int value)
    {
        if (value == _maximum) return;
        _maximum = value;
        _maximumText.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets the target HP and restarts the count from the number now shown, so a change in the
    /// middle of a count goes on without a jump. The early return compares the raw value with the
    /// clamped one stored, so a negative value passes it.
    /// </summary>
    public void SetCurrent(int value)
    {
        if (value == _current || _maximum < 1) return;
        _current = Math.Clamp(value, 0, _maximum);
        // The marks grade the target, not the counting number, so they change at once while the
        // bars still move. A negative value counts the gauge to 0 and leaves both marks as they
        // were.
        if (value >= 0)
        {
            var status = WeaponHealth.HpCheck(_current, _maximum);
            _dangerIcon.GameObject.SetActive(status == WeaponHealth.Status.Danger);
            _warningIcon.GameObject.SetActive(status == WeaponHealth.Status.Warning);
        }
        // Three seconds for a whole bar, never under 0.1. From a full bar to 500 of 1000 the share
        // moves 0.5, which takes 1.5 seconds.
        var seconds = MathF.Max(0.1f, MathF.Abs(_fillAmount - (float)_current / _maximum) * 3);
        // Created once and kept past its end by SetAutoKill(false), so that it can be restarted.
        // The end value 0 given here is replaced by ChangeValues on the next line.
        _gaugeTween ??= Tweens.To(() => _tweenValue, SetHp, 0, seconds).SetEase(Ease.OutQuad).SetAutoKill(false);
        _gaugeTween.ChangeValues(_tweenValue, _current, seconds);
        _gaugeTween.Restart();
    }

    /// <summary>
    /// The tween's setter, called for each step of the count; text and bars are both derived from
    /// the same number here, so they stay in step.
    /// </summary>
    private void SetHp(int value)
    {
        _tweenValue = value;
        _currentText.Value = value.ToString(CultureInfo.InvariantCulture);
        SetFill(_maximum < 1 ? 0 : (float)value / _maximum);
    }

    /// <summary>
    /// Both bars get the same fill and exactly one is active, chosen by the share on screen. The
    /// switch therefore comes when the count crosses the warning level, not when SetCurrent is
    /// called.
    /// </summary>
    private void SetFill(float fill)
    {
        _fillAmount = fill;
        _normalBar.FillAmount = fill;
        _damageBar.FillAmount = fill;
        var damaged = WeaponHealth.HpWarning(fill);
        _damageBar.GameObject.SetActive(damaged);
        _normalBar.GameObject.SetActive(!damaged);
    }

    public void Reset()
    {
        // Killed before the fields are cleared, so that no later step writes an old number over
        // the zeros. With the field null, the next SetCurrent builds a new tween.
        _gaugeTween?.Kill();
        _gaugeTween = null;
        (_current, _maximum, _tweenValue) = (0, 0, 0);
        _currentText.Value = "0";
        _maximumText.Value = "0";
        _warningIcon.GameObject.SetActive(false);
        _dangerIcon.GameObject.SetActive(false);
        SetFill(0);
    }

    protected override void OnDestroy() => _gaugeTween?.Kill();
}

/// <summary>The burn-up timer ("12″50") and the LP number, each written only when its value changes.</summary>
public sealed class PartnerBurnup : Behaviour
{
    [SerializeField, Required, DistanceField] private Text _lpText = null!;
    [SerializeField, Required] private Text _timeText = null!;
    [SerializeField, Required] private GameObject _timer = null!;

    /// <summary>
    /// -1 stands for "nothing written yet", so a first value of 0 still reaches the text.
    /// </summary>
    private int _lpValue = -1;
    private float _timeValue = -1;

    public string LpText => _lpText.Value;
    public string TimeText => _timeText.Value;
    public bool TimerShown => _timer.ActiveSelf;

    public void SetLp(int value)
    {
        if (value == _lpValue) return;
        _lpValue = value;
        _lpText.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetActive(bool value) => _timer.SetActive(value);

    public void SetTime(float seconds)
    {
        // A time given while the timer is hidden is dropped and not remembered, so show the timer
        // with SetActive before setting its time.
        if (!_timer.ActiveSelf || seconds == _timeValue) return;
        _timeValue = seconds;
        _timeText.Value = HudRules.BurnupTime(seconds);
    }
}

/// <summary>The slot's pictures: her normal and damaged battle pictures, exactly one shown, and her companion's at their corner.</summary>
public sealed class PartnerThumbnail : Behaviour
{
    [SerializeField, Required] private RawImage _character = null!;
    [SerializeField, Required] private RawImage _normal = null!;
    [SerializeField, Required] private RawImage _damage = null!;

    public bool IsDamage => _damage.GameObject.ActiveSelf;
    public RawImage Character => _character;
    public RawImage Normal => _normal;
    public RawImage Damage => _damage;

    public void Switch(bool isDamage)
    {
        _damage.GameObject.SetActive(isDamage);
        _normal.GameObject.SetActive(!isDamage);
    }

    /// <summary>Puts a picture on when it has arrived; a picture not there yet leaves its plate.</summary>
    public static void Put(RawImage image, Texture? texture)
    {
        if (texture is null || ReferenceEquals(image.Texture, texture)) return;
        image.Texture = texture;
        image.Enabled = true;
    }
}

/// <summary>
/// One party slot (prefab "BattlePartner"): element, pictures, HP gauge, the wait gauge with its speed arrow, burn-up
/// timer and LP with the LP-minus pop, the drive's cost, and the down, lost, stun, heal and next marks. The member in
/// front stands 14 units higher.
/// </summary>
public sealed class Partner : Behaviour
{
    public const string PrefabName = "BattlePartner";
    public const float MainRise = 14;

    private static readonly Color Faster = Ui.Rgba(255, 90, 155, 180), Slower = Ui.Rgba(107, 148, 195, 180), Even = Ui.Rgba(0, 0, 0, 180);

    [SerializeField, Required] private PartnerHP _hitPoint = null!;
    [SerializeField, Required] private PartnerThumbnail _thumbnail = null!;
    [SerializeField, Required] private PartnerBurnup _burnup = null!;
    [SerializeField, Required] private Animator _lpMinus = null!;
    [SerializeField, Required] private Animator _waitSpeed = null!;
    [SerializeField, Required] private Image _waitFilter = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Image _healIcon = null!;
    [SerializeField, Required] private Image _nextIcon = null!;
    [SerializeField, Required] private Image _downLabel = null!;
    [SerializeField, Required] private Image _lostLabel = null!;
    [SerializeField, Required] private GameObject _status = null!;
    [SerializeField, Required] private GameObject _broken = null!;
    [SerializeField, Required] private GameObject _mez = null!;
    [SerializeField, Required] private Text _pdCost = null!;

    /// <summary>
    /// Not null exactly while a pop is under way; ShowLpMinus and LpMinusPlaying use it as their
    /// flag.
    /// </summary>
    private IEnumerator? _popLpMinus;
    private Player? _player;
    private Tweener<Vector2>? _moveTween;
    private Vector2 _mainPosition, _subPosition;
    /// <summary>
    /// True for faster, false for slower, null for normal speed or an empty wait gauge.
    /// </summary>
    private bool? _isBoost;

    public PartnerHP HP => _hitPoint;
    public PartnerThumbnail Thumbnail => _thumbnail;
    public PartnerBurnup Burnup => _burnup;
    public Player? Player => _player;
    public bool LpMinusPlaying => _popLpMinus is not null;
    public bool? IsBoost => _isBoost;
    public Image WaitFilter => _waitFilter;
    public Animator WaitSpeed => _waitSpeed;
    public bool IsDownShown => _broken.ActiveSelf;
    public bool IsLostShown => _lostLabel.GameObject.ActiveSelf;
    public bool IsMezShown => _mez.ActiveSelf;
    public bool IsHealShown => _healIcon.GameObject.ActiveSelf;
    public bool IsNextShown => _nextIcon.GameObject.ActiveSelf;
    public Image ElementIcon => _elementIcon;

    /// <summary>Binds the member and fills the slot, her wait gauge shown as it stands.</summary>
    public void Setup(Player player)
    {
        _player = player;
        var w = player.Data.Weapon.Data;
        if (Vorel.UI.IconAtlas.ElementIcon(w.ElementId) is { } element)
        {
            _elementIcon.Sprite = element;
            _elementIcon.Enabled = true;
            _elementIcon.SetNativeSize();
        }
        // The cast keeps the division from being a whole-number one, and a maximum below 1 counts
        // as a share of 0.
        _thumbnail.Switch(WeaponHealth.HpWarning(w.HpMax < 1 ? 0 : (float)w.Hp / w.HpMax));
        _hitPoint.SetMaximum(w.HpMax);
        // -1 differs from any stored HP, so this gets past the early return, aims the gauge at 0
        // and leaves the marks alone. The member's real HP appears with a later SetCurrent.
        _hitPoint.SetCurrent(-1);
        _burnup.SetLp(w.Lp);
        var drive = player.Data.Pyrel;
        _pdCost.GameObject.SetActive(drive is not null);
        if (drive is not null) _pdCost.Value = "PD " + drive.Cost.ToString(CultureInfo.InvariantCulture);
        // Comes before the wait gauge is filled, since going down empties that gauge.
        SetDown(w.Hp == 0, w.Lp == 0);
        // The gauge as it stands, with her speed boost (full at the battle's start: nothing left to fill).
        if (!w.IsDown && BattleManager.HasBattle) SetWait(1 - player.Data.Wait.Progress / 100, player.Data.Wait.Boost(player));
        GameObject.SetActive(true);
    }

    public void SetDown(bool down, bool isLost)
    {
        _broken.SetActive(down);
        _status.SetActive(!down);
        // Getting up only swaps the two groups. The steps below clear what a downed member must
        // not show and pick one of the two labels.
        if (!down) return;
        SetWait(0, 1);
        _burnup.SetActive(false);
        _mez.SetActive(false);
        _lostLabel.GameObject.SetActive(isLost);
        _downLabel.GameObject.SetActive(!isLost);
    }

    /// <summary>
    /// fill is the part of the wait still to go: Setup turns a progress of 75 into 0.25. The arrow
    /// shows only while some wait is left and the speed is more than 0.001 away from 1.
    /// </summary>
    public void SetWait(float fill, float speed)
    {
        if (_waitFilter.FillAmount != fill) _waitFilter.FillAmount = fill;
        if (fill > 0 && MathF.Abs(speed - 1) > 1e-3f)
        {
            var faster = speed > 1;
            // Skips the rewrite while the direction stays the same. Null equals neither true nor
            // false, so the first boosted or slowed call after a normal one goes through.
            if (_isBoost == faster) return;
            _isBoost = faster;
            _waitSpeed.GameObject.SetActive(true);
            _waitFilter.Color = faster ? Faster : Slower;
            // One arrow serves both directions: at speed 0.8 the Y scale of -1 turns it upside
            // down.
            _waitSpeed.Transform.LocalScale = new Vector3(1, faster ? 1 : -1, 1);
            return;
        }
        _isBoost = null;
        _waitSpeed.GameObject.SetActive(false);
        _waitFilter.Color = Even;
    }

    public void SetMez(bool value) => Show(_mez, value);
    public void SetNext(bool value) => Show(_nextIcon.GameObject, value);
    public void SetHeal(bool value) => Show(_healIcon.GameObject, value);

    private static void Show(GameObject go, bool value)
    {
        if (go.ActiveSelf != value) go.SetActive(value);
    }

    /// <summary>
    /// Glides to the front or the lower position over time seconds, or jumps there when time is 0
    /// or less.
    /// </summary>
    public void MovePosition(bool isMain, float time)
    {
        var rect = GameObject.RectTransform!;
        if (_moveTween is null)
        {
            // Both positions are fixed at the first call and keep the X found then: a slot at X
            // 120 gets (120, 14) and (120, 0). Later changes of X by other code are not followed.
            var at = rect.AnchoredPosition;
            (_mainPosition, _subPosition) = (new Vector2(at.X, MainRise), new Vector2(at.X, 0));
            _moveTween = Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, _subPosition, 0.01f).SetAutoKill(false);
            _moveTween.Pause();
        }
        _moveTween.ChangeValues(rect.AnchoredPosition, isMain ? _mainPosition : _subPosition, MathF.Max(time, 0.01f));
        if (time > 0) _moveTween.Restart();
        else
        {
            _moveTween.Complete();
            // Written directly, so the slot stands at its place before this call returns.
            rect.AnchoredPosition = isMain ? _mainPosition : _subPosition;
        }
    }

    /// <summary>The LP-minus pop; a call while one plays does nothing.</summary>
    public void ShowLpMinus()
    {
        if (_popLpMinus is not null) return;
        _popLpMinus = RoutineSteps.Flat(PopLpMinus());
    }

    private IEnumerator PopLpMinus()
    {
        _lpMinus.GameObject.SetActive(true);
        _lpMinus.Play("Pop", 0, 0);
        // Gives the animator a frame to take up the restarted state; read at once, the time could
        // still be that of the last pop, already at 1.
        yield return null;
        while (_lpMinus.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1) yield return null;
        _lpMinus.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // One step a frame; when the routine ends the field is cleared, which lets the next
        // ShowLpMinus start.
        if (_popLpMinus is not null && !_popLpMinus.MoveNext()) _popLpMinus = null;
    }

    public void Reset()
    {
        _hitPoint.Reset();
        _burnup.SetActive(false);
        _mez.SetActive(false);
        // Dropping the routine also drops its last step, which hides the pop, so the next line
        // does that.
        _popLpMinus = null;
        _lpMinus.GameObject.SetActive(false);
        SetWait(0, 1);
        MovePosition(false, 0);
    }

    protected override void OnDestroy() => _moveTween?.Kill();
}
