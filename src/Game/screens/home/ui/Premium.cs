using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI
{
    /// <summary>The premium period's time left in days, hours, minutes and seconds; each label written only when its value moves.</summary>
    public sealed class PremiumInfo : Behaviour
    {
        public const string LeafletTitle = "プレミアム期間中";

        [SerializeField, Required] private Text _labelNum_sec = null!;
        [SerializeField, Required] private Text _labelNum_min = null!;
        [SerializeField, Required] private Text _labelNum_day = null!;
        [SerializeField, Required] private Text _labelNum_hor = null!;

        private int _lastTime = -1, _lastUpdateDay = -1, _lastUpdateHor = -1, _lastUpdateMin = -1, _lastUpdateSec = -1;

        public string Shown => $"{_labelNum_day.Value}日{_labelNum_hor.Value}時間{_labelNum_min.Value}分{_labelNum_sec.Value}秒";

        /// <summary>Opens the premium leaflet; nothing for id 0 or while a leaflet is open.</summary>
        public static void Show(int assetId) => SceneFront.TryAction(front => front.Leaflet.Show(assetId, LeafletTitle, 0, false, null));

        public void SetActive(bool value) => GameObject.SetActive(value);

        protected override void OnEnable() => _lastTime = _lastUpdateDay = _lastUpdateHor = _lastUpdateMin = _lastUpdateSec = -1;

        protected override void Update() => Step(UserManager.PremiumSecondsLeft);

        /// <summary>Shows <paramref name="t"/> seconds left; −1 (no premium time) equals the reset value, so nothing is written.</summary>
        public void Step(int t)
        {
            if (t == _lastTime) return;
            _lastTime = t;
            t.TimeValueSplit(out var day, out var hor, out var min, out var sec);
            Write(_labelNum_day, day, ref _lastUpdateDay);
            Write(_labelNum_hor, hor, ref _lastUpdateHor);
            Write(_labelNum_min, min, ref _lastUpdateMin);
            Write(_labelNum_sec, sec, ref _lastUpdateSec);
        }

        private static void Write(Text label, int value, ref int last)
        {
            if (value == last) return;
            last = value;
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

namespace HomeEngine.UI.Premium
{
    /// <summary>The premium time left in two slots: the largest unit that is not zero and the one below it, each with its unit picture.</summary>
    public sealed class RemainTime : Behaviour
    {
        public const int DayUnit = 0, HourUnit = 1, MinuteUnit = 2, SecondUnit = 3;

        // Icon atlas names of the units, days to seconds.
        [SerializeField] private string[] _timeLabelImages = [];
        [SerializeField, Required] private Text _label_0 = null!;
        [SerializeField, Required] private Text _label_1 = null!;
        [SerializeField, Required] private Image _img_0 = null!;
        [SerializeField, Required] private Image _img_1 = null!;

        private int _lastTime, _lastUpdateDay, _lastUpdateHor, _lastUpdateMin, _lastUpdateSec;

        public string First => _label_0.Value;
        public string? Second => _label_1.GameObject.ActiveSelf ? _label_1.Value : null;
        public Sprite? FirstPicture => _img_0.Sprite;
        public Sprite? SecondPicture => _img_1.GameObject.ActiveSelf ? _img_1.Sprite : null;

        public int LastUpdateRemainTime() => _lastTime;

        protected override void Update() => Step(UserManager.PremiumSecondsLeft);

        public void Step(int t)
        {
            if (t == _lastTime) return;
            _lastTime = t;
            t.TimeValueSplit(out var day, out var hor, out var min, out var sec);
            var same = day > 0 ? day == _lastUpdateDay && hor == _lastUpdateHor
                : hor > 0 ? hor == _lastUpdateHor && min == _lastUpdateMin
                : min > 0 ? min == _lastUpdateMin && sec == _lastUpdateSec
                : sec >= 0 && sec == _lastUpdateSec;
            if (same) return;
            (_lastUpdateDay, _lastUpdateHor, _lastUpdateMin, _lastUpdateSec) = (day, hor, min, sec);
            // The second slot is filled only while a minute or more remains; below that it would show a stale unit.
            var second = day >= 1 || hor >= 1 || min >= 1;
            _label_1.GameObject.SetActive(second);
            _img_1.GameObject.SetActive(second);
            if (day >= 1) Fill(day, DayUnit, hor, HourUnit);
            else if (hor >= 1) Fill(hor, HourUnit, min, MinuteUnit);
            else if (min >= 1) Fill(min, MinuteUnit, sec, SecondUnit);
            else if (sec >= 1) Slot(_label_0, _img_0, sec, SecondUnit);
            _img_0.SetNativeSize();
            _img_1.SetNativeSize();
        }

        private void Fill(int first, int firstUnit, int next, int nextUnit)
        {
            Slot(_label_0, _img_0, first, firstUnit);
            Slot(_label_1, _img_1, next, nextUnit);
        }

        private void Slot(Text label, Image image, int value, int unit)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
            var sprite = unit < _timeLabelImages.Length ? Vorel.UI.IconAtlas.Find(_timeLabelImages[unit]) : null;
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
        }
    }
}
