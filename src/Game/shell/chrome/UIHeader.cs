/*
 * Draws the header by polling: each frame Refresh compares the player record with the values last
 * drawn and touches only the texts and gauges whose figure changed. Enabling the object discards
 * those remembered values, so the next pass that finds the record ready redraws them. Sliding in
 * and out is left to the canvas helper, and the recovery button hands over to the scene front.
 */
using System.Numerics;
using System.Globalization;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Global.UI;

/// <summary>The header: rank, experience, stamina with its recovery timer, and the two currencies, mirrored from the player record each frame.</summary>
public sealed class UIHeader : Behaviour
{
    /// <summary>
    /// Width of the experience gauge at a rate of 1; a rate of 0.5 gives 112.
    /// </summary>
    public const float ExpGaugeWidth = 224f;

    public sealed record ViewValue
    {
        /// <summary>
        /// The -1 start values stand for "not drawn yet": they differ from any figure of 0 or more,
        /// so the first comparison writes it.
        /// </summary>
        public int rank = -1, exp = -1, mp = -1, mpMax = -1, mpTime = -1, ruby = -1, diamond = -1;
    }

    [SerializeField, Required] private CanvasGroup _touch = null!;
    [SerializeField, Required] private LeaderJob _leaderJob = null!;
    [SerializeField, Required] private Text _rankValue = null!;
    [SerializeField, Required] private Text _expValue = null!;
    [SerializeField, Required] private Text _mpValue = null!;
    [SerializeField, Required] private Text _rubyValue = null!;
    [SerializeField, Required] private Text _diamondValue = null!;
    [SerializeField, Required] private Text _mpTimer = null!;
    [SerializeField, Required] private RectTransform _expGauge = null!;
    [SerializeField, Required] private Image _mpGauge = null!;
    [SerializeField, Required] private GameObject _mpRecoveryBoostedBallon = null!;
    [SerializeField, Required] private Button _mpButton = null!;

    private ViewValue _viewValue = new();

    public LeaderJob Leader => _leaderJob;
    public string RankText => _rankValue.Value;
    public string ExpText => _expValue.Value;
    public string MpText => _mpValue.Value;
    public string RubyText => _rubyValue.Value;
    public string DiamondText => _diamondValue.Value;
    public string TimerText => _mpTimer.Value;
    public bool TimerShown => _mpTimer.GameObject.ActiveSelf;
    public bool RecoveryButtonShown => _mpButton.GameObject.ActiveSelf;
    public float ExpGauge => _expGauge.SizeDelta.X;
    public float MpGauge => _mpGauge.FillAmount;

    protected override void Awake() => _mpButton.OnClick.AddListener(BtnMpRecovery);

    public void Init() { }

    protected override void OnEnable()
    {
        _viewValue = new ViewValue();
        Refresh();
    }

    protected override void Update() => Refresh();

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Touches stop as soon as hiding starts, but the object is switched off only when the slide
    /// completes. Switching it on again runs OnEnable, which redraws the figures.
    /// </summary>
    public Tween HideHeader(bool hide) => UICanvas.Slide(GameObject, _touch, hide, UICanvas.HeaderShownY, UICanvas.HeaderHiddenY);

    /// <summary>Seconds as the timer shows them: "hh:mm:ss" less its first three characters.</summary>
    public static string TimerFormat(int seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture)[3..];

    /// <summary>The stamina figure every view of it shows ("48/60").</summary>
    public static string MpFigure(int mp, int max) => string.Create(CultureInfo.InvariantCulture, $"{mp}/{max}");

    /// <summary>
    /// Groups thousands with commas whatever the device's culture: 1234567 gives "1,234,567", and 0
    /// still gives "0".
    /// </summary>
    public static string Amount(int value) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}", value);

    public void Refresh()
    {
        // Returning before anything is remembered leaves the old values in place, so a later frame
        // picks up the changes once the record is ready.
        if (!UserManager.Ready) return;
        var v = _viewValue;
        if (UserManager.Rank != v.rank)
        {
            v.rank = UserManager.Rank;
            _rankValue.Value = v.rank.ToString(CultureInfo.InvariantCulture);
        }
        if (UserManager.Exp != v.exp)
        {
            v.exp = UserManager.Exp;
            var rate = Mathf.Clamp01(UserManager.ExpRate);
            // The cast drops the fraction, so a rate of 0.999 reads "99%" and "100%" appears only
            // at a full rate.
            _expValue.Value = ((int)(rate * 100)).ToString(CultureInfo.InvariantCulture) + "%";
            _expGauge.SizeDelta = new Vector2(rate * ExpGaugeWidth, _expGauge.SizeDelta.Y);
        }
        var mp = UserManager.RealMp;
        var max = UserManager.MaxMP;
        // Either figure changing redraws the whole stamina group, since the text, the gauge and
        // the recovery controls depend on both.
        if (mp != v.mp || max != v.mpMax)
        {
            v.mp = mp;
            v.mpMax = max;
            var recovering = mp < max;
            _mpTimer.GameObject.SetActive(recovering);
            _mpButton.GameObject.SetActive(recovering);
            _mpValue.Value = MpFigure(mp, max);
            // The float cast avoids integer division, so 48 of 60 fills 0.8; a maximum of 0 gives
            // an empty gauge instead of a division by zero.
            _mpGauge.FillAmount = max <= 0 ? 0 : Mathf.Clamp01((float)mp / max);
            // Forgetting the drawn time makes the check below rewrite a timer that has just been
            // shown, within the same call.
            v.mpTime = -1;
        }
        // Must follow the stamina block, which decides whether the timer is active; at full
        // stamina its text is left alone.
        if (_mpTimer.GameObject.ActiveSelf && UserManager.RecoveryNextTime != v.mpTime)
        {
            v.mpTime = UserManager.RecoveryNextTime;
            _mpTimer.Value = TimerFormat(v.mpTime);
        }
        // Compared with the object's own active state, so this flag needs no remembered value.
        if (_mpRecoveryBoostedBallon.ActiveSelf != UserManager.MpRecoveryBoosted) _mpRecoveryBoostedBallon.SetActive(UserManager.MpRecoveryBoosted);
        if (UserManager.Ruby != v.ruby)
        {
            v.ruby = UserManager.Ruby;
            _rubyValue.Value = Amount(v.ruby);
        }
        if (UserManager.Diamond != v.diamond)
        {
            v.diamond = UserManager.Diamond;
            _diamondValue.Value = Amount(v.diamond);
        }
    }

    // The chat overlay's standby channel follows once the chat screen exists.
    public void BtnMpRecovery() => SceneFront.TryAction(front => front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Root));
}
