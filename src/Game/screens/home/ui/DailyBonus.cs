using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;

namespace HomeEngine.UI;

/// <summary>One stamp of a board: where the server put it (from the board's lower-left corner), its scale and its state.</summary>
public readonly record struct BonusMark(float X, float Y, float Scale, bool Received, bool Today, string Label);

/// <summary>The kinds of login bonus board.</summary>
public enum BoardKind { Stamp, Progress, Custom }

/// <summary>
/// A login bonus board: the card, the day and today's reward, and the stamps laid out from the record's positions
/// and scales, so one board serves every sheet design. Today's stamp lands after a short beat (the get animation).
/// </summary>
public sealed class BonusBoard : Behaviour
{
    public const float GetSeconds = 0.6f;

    [SerializeField] private BoardKind _kind = BoardKind.Stamp;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _dayText = null!;
    [SerializeField, Required] private Text _rewardText = null!;
    [SerializeField, Required] private RectTransform _iconParent = null!;
    [SerializeField, Required] private GetItem _iconTemplate = null!;

    private readonly List<GetItem> _icons = [];
    private float _getLeft;

    public BoardKind Kind => _kind;
    public IReadOnlyList<GetItem> Icons => _icons;
    public string DayText => _dayText.Value;

    protected override void Awake() => _iconTemplate.GameObject.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.ReceiveLoginBonusCampaignResult result)
    {
        _title.Value = "キャンペーンログインボーナス";
        _dayText.Value = string.Create(CultureInfo.InvariantCulture, $"{result.day}日目");
        _rewardText.Value = "";
        Place(StampMarks(result));
    }

    public void Setup(Model.LoginBonusReceiveResult result)
    {
        _title.Value = result.is_renovate ? "リニューアルログインボーナス" : "ログインボーナス";
        _dayText.Value = string.Create(CultureInfo.InvariantCulture, $"{result.day}日目");
        var next = result.next_login_bonus_reward_sets ?? [];
        _rewardText.Value = result.is_renovate ? "" : result.completed ? "コンプリート！"
            : string.Join(" → ", next.Where(r => r is not null).Select(r => r.day < 1 ? "？" : string.Create(CultureInfo.InvariantCulture, $"{r.day}日目")));
        Place(result.is_renovate ? CustomMarks(result) : ProgressMarks(result));
    }

    /// <summary>A campaign's stamps up to today: earlier days stand stamped, today's stamps in.</summary>
    public static List<BonusMark> StampMarks(Model.ReceiveLoginBonusCampaignResult result) =>
        [.. (result.login_bonus_campaign_contents ?? []).Where(c => c is not null && c.day <= result.day)
            .Select(c => new BonusMark((float)c.x, (float)c.y, (float)c.stamp_scale, c.day < result.day, c.day == result.day, Day(c.day)))];

    /// <summary>A regular bonus: one stamp over today's reward, placed by the sheet.</summary>
    public static List<BonusMark> ProgressMarks(Model.LoginBonusReceiveResult result) => result.login_bonus_sheet is { } sheet
        ? [new BonusMark(sheet.stamp_x, sheet.stamp_y, (float)sheet.stamp_scale, false, true, Day(result.day))]
        : [];

    /// <summary>A renewed bonus: every reward cell where its record puts it, stamped when received, today's stamping in.</summary>
    public static List<BonusMark> CustomMarks(Model.LoginBonusReceiveResult result) =>
        [.. (result.all_login_bonus_reward_sets ?? []).Where(r => r is not null)
            .Select(r => new BonusMark(r.item_x, r.item_y, (float)r.item_scale, r.received && !r.current_receive, r.current_receive, Day(r.day)))];

    private static string Day(int day) => string.Create(CultureInfo.InvariantCulture, $"{day}");

    private void Place(List<BonusMark> marks)
    {
        Clear();
        foreach (var mark in marks)
        {
            var icon = Instantiate(_iconTemplate, _iconParent);
            icon.GameObject.Name = "Stamp" + _icons.Count.ToString(CultureInfo.InvariantCulture);
            icon.GameObject.SetActive(true);
            icon.Place(mark);
            _icons.Add(icon);
        }
        _getLeft = 0;
    }

    public void PlayGetAnimation()
    {
        if (_icons.Any(i => i.Today)) _getLeft = GetSeconds;
    }

    public bool IsGetAnimation() => _getLeft > 0;

    public void Clear()
    {
        foreach (var icon in _icons) Destroy(icon.GameObject);
        _icons.Clear();
    }

    protected override void Update()
    {
        if (_getLeft <= 0) return;
        _getLeft -= Time.DeltaTime;
        if (_getLeft > 0) return;
        foreach (var icon in _icons.Where(i => i.Today)) icon.Received(true);
        HomeSound.PlaySe(HomeSound.ChokyoukaSe);
    }
}

/// <summary>A stamp mark: the day's label, with the stamp shown once received.</summary>
public sealed class GetItem : Behaviour
{
    [SerializeField, Required] private Text _label = null!;
    [SerializeField, Required] private GameObject _stamp = null!;

    public bool Today { get; private set; }
    public bool IsReceived => _stamp.ActiveSelf;

    public void Place(BonusMark mark)
    {
        var rt = (RectTransform)Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(mark.X, mark.Y);
        var s = mark.Scale <= 0 ? 1 : mark.Scale;
        rt.LocalScale = new Vector3(s, s, 1);
        _label.Value = mark.Label;
        Today = mark.Today;
        Received(mark.Received);
    }

    public void Received(bool value) => _stamp.SetActive(value);
}

/// <summary>The login bonus panel: a backdrop, the white flash and one board per kind; the close button closes the board shown.</summary>
public sealed class DailyBonus : Behaviour
{
    [SerializeField, Required] private BonusBoard _stampBoard = null!;
    [SerializeField, Required] private BonusBoard _progressBoard = null!;
    [SerializeField, Required] private BonusBoard _customBoard = null!;
    [SerializeField, Required] private GameObject _background = null!;
    [SerializeField, Required] private Image _whiteMask = null!;
    [SerializeField, Required] private Button _closeButton = null!;

    private float _maskFrom, _maskTo, _maskTime, _maskLeft, _maskDelay;

    public BonusBoard StampBoard => _stampBoard;
    public BonusBoard ProgressBoard => _progressBoard;
    public BonusBoard CustomBoard => _customBoard;
    public bool IsClose { get; set; }
    public bool IsMaskFading => _maskLeft > 0 || _maskDelay > 0;

    protected override void Awake() => _closeButton.OnClick.AddListener(OnClose);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void EnableBackground(bool value) => _background.SetActive(value);

    public void OnClose() => IsClose = true;

    public void ShowWhiteMask(float time, float delay) => Fade(0, 1, time, delay);

    public void HideWhiteMask(float time, float delay) => Fade(1, 0, time, delay);

    private void Fade(float from, float to, float time, float delay)
    {
        _whiteMask.GameObject.SetActive(true);
        _whiteMask.Color = new Color(1, 1, 1, from);
        (_maskFrom, _maskTo, _maskTime, _maskLeft, _maskDelay) = (from, to, Math.Max(time, 0.0001f), time, Math.Max(0, delay));
    }

    protected override void Update()
    {
        if (_maskDelay > 0)
        {
            _maskDelay -= Time.DeltaTime;
            return;
        }
        if (_maskLeft <= 0) return;
        _maskLeft -= Time.DeltaTime;
        var a = _maskLeft <= 0 ? _maskTo : _maskTo + (_maskFrom - _maskTo) * (_maskLeft / _maskTime);
        _whiteMask.Color = new Color(1, 1, 1, a);
        if (_maskLeft <= 0 && _maskTo <= 0) _whiteMask.GameObject.SetActive(false);
    }
}
