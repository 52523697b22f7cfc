using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace Quest.UI;

/// <summary>Timer texts of the area rows.</summary>
public static class AreaTime
{
    public static readonly Color Counting = new(255 / 255f, 238 / 255f, 80 / 255f, 1f);

    /// <summary>Total hours (days counted in), minutes and seconds: 90,061 s reads "25:01:01".</summary>
    public static string Clock(long seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:D2}:{seconds / 60 % 60:D2}:{seconds % 60:D2}");
    }

    /// <summary>"1時間30分" for 90 minutes, "25時間" for 25 hours, empty for 0.</summary>
    public static string Duration(int minutes)
    {
        var h = minutes / 60;
        var m = minutes % 60;
        return (h >= 1 ? h.ToString(CultureInfo.InvariantCulture) + "時間" : "") + (m > 0 ? m.ToString(CultureInfo.InvariantCulture) + "分" : "");
    }

    /// <summary>Seconds left: never below 0, counted down by the whole seconds since the list arrived.</summary>
    public static int Left(int timeLeft, float elapsed) => Math.Max(0, timeLeft - (int)Math.Floor(elapsed));
}

/// <summary>
/// The banner step of area, schedule and room-area cells: once the picture is there it shows at its own size (and in the
/// lock's shape), and the cell's group comes to full alpha at once or over <see cref="AreaItem.FadeSeconds"/>.
/// </summary>
public static class BannerStep
{
    public static void Show(RVorelTexture? handle, RawImage banner, RawImage? lockImage, CanvasGroup group, ref Platform.Tweening.Tween? running, bool fade)
    {
        if (banner.Enabled || handle is not { complete: true } || handle.TryGetTexture() is not { } texture) return;
        banner.Texture = texture;
        banner.Enabled = true;
        banner.SetNativeSize();
        if (lockImage is not null)
        {
            lockImage.Texture = texture;
            lockImage.Enabled = true;
            lockImage.SetNativeSize();
        }
        running?.Kill();
        running = null;
        if (!fade) group.Alpha = 1;
        else running = Platform.Tweening.Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, AreaItem.FadeSeconds);
    }
}

/// <summary>
/// One area row: its banner (faded in once it arrives, its shape repeated dark under the lock), secret and status marks,
/// the end-time text, the medal price, the timer (duration in white while locked, the time left in yellow while open),
/// the entry count and the tag strip; the extra layer adds the no-MP and drop-up marks.
/// </summary>
public sealed class AreaItem : Behaviour, External.IExternalAreaHost
{
    public const float FadeSeconds = 0.2f;
    public const string StatusSprite = "area_status_";
    public const int StatusCount = 3;

    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private CanvasGroup _fadeGroup = null!;

    public string AreaName => _name.Value;
    [SerializeField, Required] private RawImage _bannerImage = null!;
    [SerializeField, Required] private RawImage _lockImage = null!;
    [SerializeField, Required] private GameObject _lockObject = null!;
    [SerializeField, Required] private Text _scheduleText = null!;
    [SerializeField, Required] private GameObject _secretIcon = null!;
    [SerializeField, Required] private Image _statusImage = null!;
    [SerializeField, Required] private GameObject _itemObject = null!;
    [SerializeField, Required] private Text _itemText = null!;
    [SerializeField, Required] private GameObject _timerObject = null!;
    [SerializeField, Required] private Image _timerIcon = null!;
    [SerializeField, Required] private Text _timerText = null!;
    [SerializeField, Required] private GameObject _limiteObject = null!;
    [SerializeField, Required] private Text _countText = null!;
    [SerializeField, Required] private AreaTag _areaTag = null!;

    private RVorelTexture? _bannerTexture;
    private Platform.Tweening.Tween? _bannerFade;
    private Func<float>? _elapsed;
    private int _timeLeft;
    private int _duration;
    private int _shown = -1;
    private string _teamName = "";

    public int Medal { get; private set; }
    public bool Locked { get; private set; }
    public bool Limited { get; private set; }
    public int Status { get; private set; }
    public string TimerText => _timerObject.ActiveSelf ? _timerText.Value : "";
    public Color TimerColor => _timerText.Color;
    public string CountText => _limiteObject.ActiveSelf ? _countText.Value : "";
    public string PriceText => _itemObject.ActiveSelf ? _itemText.Value : "";
    public string ScheduleText => _scheduleText.GameObject.ActiveSelf ? _scheduleText.Value : "";
    public bool SecretShown => _secretIcon.ActiveSelf;
    public bool LockShown => _lockObject.ActiveSelf;
    public bool BannerShown => _bannerImage.Enabled;
    public float BannerAlpha => _fadeGroup.Alpha;

    public AreaTag AreaTag => _areaTag;
    public External.ExternalAreaItemLayer? External { get; private set; }
    public bool AddedExternalLayer => External is not null;

    public void AddExternal(External.ExternalAreaItemLayer layer) => External = layer;

    public void Setup(Model.UserArea area, Func<float> elapsed, AreaTexture? banners = null, IAraeTagAsset? tags = null)
    {
        var a = area.area;
        _bannerTexture = a is not null && banners is not null ? banners.LoadBanner(a.texture_id, true, false) : null;
        _bannerImage.Enabled = false;
        _lockImage.Enabled = false;
        _fadeGroup.Alpha = 0;
        ShowBanner(fade: false);
        _name.Value = a?.name ?? "";
        _secretIcon.SetActive(a?.has_secret_wave == true);
        _scheduleText.GameObject.SetActive(!string.IsNullOrEmpty(a?.end_time_text));
        _scheduleText.Value = a?.end_time_text ?? "";
        Status = Math.Clamp(area.status, 0, StatusCount);
        _statusImage.GameObject.SetActive(Status >= 1);
        if (Status >= 1) Mark(_statusImage, StatusSprite + Status.ToString(CultureInfo.InvariantCulture));
        _areaTag.SetActive(a?.show_tags == true);
        if (a?.show_tags == true) _areaTag.Setup(area.tag_ids, tags);
        Medal = a?.medal_price ?? 0;
        _itemObject.SetActive(Medal >= 1);
        _itemText.Value = Medal.ToString(CultureInfo.InvariantCulture);
        _elapsed = elapsed;
        _duration = a?.duration_min ?? 0;
        _timeLeft = area.time_left;
        _shown = -1;
        _timerObject.SetActive(_duration >= 1);
        _timerText.Value = AreaTime.Clock(_duration * 60L);
        _timerText.Color = _timerIcon.Color = Color.White;
        Limited = a?.has_count_limit == true && area.rest_count == 0;
        _limiteObject.SetActive(a?.has_count_limit == true);
        _countText.Value = string.Create(CultureInfo.InvariantCulture, $"{area.rest_count}/{a?.count_limit ?? 0}");
        if (External is { } layer)
        {
            layer.SetMP0(area.show_no_mp_consumption_label);
            layer.SetDropUp(a?.is_dropup == true);
            layer.SetTeam(null);
            _teamName = area.team_asset_name ?? "";
            var asked = _teamName;
            QuestManager.Asset?.LoadTeamAsset(asked, (icon, _, _) =>
            {
                if (!IsDestroyed && External is not null && asked == _teamName) External.SetTeam(icon);
            });
        }
        SetLocked(area.locked);
        UpdateTimer();
    }

    private void SetLocked(bool locked)
    {
        Locked = locked;
        _lockObject.SetActive(locked);
    }

    protected override void Update()
    {
        ShowBanner(fade: true);
        UpdateTimer();
    }

    private void ShowBanner(bool fade) => BannerStep.Show(_bannerTexture, _bannerImage, _lockImage, _fadeGroup, ref _bannerFade, fade);

    public void UpdateTimer()
    {
        if (Locked || _elapsed is null || _duration <= 0) return;
        var left = AreaTime.Left(_timeLeft, _elapsed());
        if (left == _shown) return;
        _shown = left;
        _timerObject.SetActive(true);
        _timerText.Value = AreaTime.Clock(left);
        _timerText.Color = _timerIcon.Color = AreaTime.Counting;
        if (left != 0) return;
        _timerObject.SetActive(false);
        SetLocked(true);
    }

    protected override void OnDestroy() => _bannerFade?.Kill();

    /// <summary>A mark from the screen's sheet; without the sheet the mark keeps its authored plain look.</summary>
    internal static void Mark(Image image, string sprite)
    {
        if (QuestManager.Asset?.Marks.Get(sprite) is not { } found) return;
        image.Sprite = found;
        image.Color = Color.White;
        image.SetNativeSize();
    }
}

/// <summary>The area list page: rows in the server's order, the filter and schedule buttons.</summary>
public sealed class AreaList : QuestPanel
{
    [SerializeField, Required] private ScrollArea _scrollArea = null!;
    [SerializeField, Required] private Text _empty = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private AreaItemQuantity _itemQuantity = null!;
    [SerializeField, Required] private ScrollFilter _scrollFilter = null!;
    [SerializeField, Required] private GameObject _filterButton = null!;
    [SerializeField, Required] private GameObject _scheduleButton = null!;
    [SerializeField, Required] private GameObject _leafletButton = null!;

    private QuestFSM? _state;
    private QuestData? _data;

    public ScrollArea Rows => _scrollArea;
    public AreaItemQuantity ItemQuantity => _itemQuantity;
    public ScrollFilter ScrollFilter => _scrollFilter;

    /// <summary>With two filters or more (and no area search handed in) the tabs show and the list rests on one of them.</summary>
    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        _data = data;
        _itemQuantity.SetActive(data.AreaList?.item_quantities is { Length: > 0 });
        var searched = data.SearchAreaIds?.Length ?? 0;
        _filterButton.SetActive(!GameData.IsTutee && searched == 0 && data.AreaList?.area_filter_categories is { Length: > 0 });
        _scheduleButton.SetActive(!GameData.IsTutee);
        _leafletButton.SetActive(data.AreaList?.leaflet is not null);
        if (searched > 0 || (data.AreaList?.area_filters?.Length ?? 0) < 2)
        {
            _scrollFilter.SetActive(false);
            Refresh(state, data);
            return;
        }
        _scrollFilter.SetActive(true);
        _scrollFilter.Setup(state, data, () => Refresh(state, data));
    }

    public void Refresh(QuestFSM state, QuestData data)
    {
        _state = state;
        _data = data;
        if (_scrollFilter.GameObject.ActiveSelf) _scrollFilter.Refresh();
        _title.Value = data.SearchAreaName ?? (state.RoomCreateMode ? "討滅作戦のエリア" : "エリア");
        var filterId = state.FilterIndex >= 0 && data.AreaList?.area_filters is { } f && state.FilterIndex < f.Length ? f[state.FilterIndex].id : 0;
        var ids = data.CreateSortUserAreaIds(filterId, state.RoomCreateMode);
        _empty.GameObject.SetActive(ids.Length == 0);
        _itemQuantity.Restart();
        _scrollArea.Setup(this, state, data, ids);
    }

    /// <summary>A cell's tap, decided on what its card shows.</summary>
    internal void Tap(Model.UserArea area, AreaItem? item)
    {
        if (_state is null) return;
        switch (TapOf(item?.Locked ?? area.locked, item?.Limited ?? false, item?.Medal ?? area.area?.medal_price ?? 0))
        {
            case AreaTap.Select:
                _state.SelectAreaId = area.area_id;
                break;
            case AreaTap.Unlock when area.area is { } a:
                QuestManager.UIFront?.AreaLock.Setup(_state, a);
                break;
            case AreaTap.Limited:
                SceneFront.TryShowWarn(LimitedKey);
                break;
            case AreaTap.LockedOnly:
                SceneFront.TryShowWarn(LockedKey);
                break;
        }
    }

    public const string LimitedKey = "area_limited";
    public const string LockedKey = "area_locked";

    public enum AreaTap { Select, Unlock, Limited, LockedOnly }

    /// <summary>An open area is chosen; a locked one opens the medal unlock when it has a price and entries left, else only warns.</summary>
    public static AreaTap TapOf(bool locked, bool limited, int medal) =>
        !locked ? AreaTap.Select : limited ? AreaTap.Limited : medal < 1 ? AreaTap.LockedOnly : AreaTap.Unlock;

    public void BtnLeaflet()
    {
        if (_data?.AreaList?.leaflet is not { } leaflet || SceneFront.Instance is not { } front) return;
        front.Leaflet.Show(new Leaflet.Data { assetId = leaflet.id, title = leaflet.title, index = leaflet.index, readCheck = false });
    }

    public void BtnAdventSchedule()
    {
        if (_state is not null) _state.AdventSchedule = true;
    }

    public void BtnWorldMap()
    {
        if (_state is not null && _data is not null) QuestManager.UIFront?.AreaMap.Open(_state, _data);
    }

    public void BtnAreaFilter()
    {
        if (_state is null || _data is null || QuestManager.UIFront is not { } front) return;
        front.AreaFilter.SetupArea(_state, _data, () => Refresh(_state, _data));
    }
}

/// <summary>
/// The medal unlock of a locked area: its confirm picture, the price and the player's medals, how long it opens for, and a
/// submit that only warns while the medals fall short. The unlock itself is the area step's, once the dialog has closed.
/// </summary>
public sealed class AreaLock : ConfirmPanel
{
    public const string PriceText = "<color=#FFEF77FF>{0}メダル</color>で挑戦しますか?";
    public const string MessageText = "「{0}」を\n{1}解放できます。";
    public const string ShortKey = "medal_short";

    private static readonly System.Text.CompositeFormat PriceFormat = System.Text.CompositeFormat.Parse(PriceText);
    private static readonly System.Text.CompositeFormat MessageFormat = System.Text.CompositeFormat.Parse(MessageText);

    [SerializeField, Required] private PictureSlot _confirmImage = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _medalCount = null!;
    [SerializeField, Required] private Text _stockCount = null!;

    private QuestFSM? _state;
    private int _areaId;

    public int AreaId => _areaId;
    public string? TabooMessage { get; private set; }
    public string Message => _messageText.Value;
    public string Price => _medalCount.Value;
    public string Stock => _stockCount.Value;

    /// <summary>What the dialog says for an area and the player's medals: price, stock, message and the warning key when short.</summary>
    public static (string Price, string Stock, string Message, string? Taboo) Texts(Model.Area area, int medals) => (
        string.Format(CultureInfo.InvariantCulture, PriceFormat, area.medal_price),
        "×" + medals.ToString(CultureInfo.InvariantCulture),
        string.Format(CultureInfo.InvariantCulture, MessageFormat, area.name, AreaTime.Duration(area.duration_min)),
        medals < area.medal_price ? ShortKey : null);

    public void Setup(QuestFSM state, Model.Area area)
    {
        _state = state;
        _areaId = area.id;
        Open();
        _confirmImage.Show(QuestManager.Asset?.Areas.LoadConfirm(area.id, false, false));
        var (price, stock, message, taboo) = Texts(area, UserManager.Medal);
        _medalCount.Value = price;
        _stockCount.Value = stock;
        _messageText.Value = message;
        TabooMessage = taboo;
        SetSubmit(taboo is not null, "btn_unlock", "btn_unlock_short", new Color(0.78f, 0.56f, 0.12f, 1));
    }

    public void BtnSubmit()
    {
        if (Close() && _state is not null) _state.UnlockAreaId = _areaId;
    }

    public void TabooSubmit()
    {
        if (TabooMessage is not null) SceneFront.TryShowWarn(TabooMessage);
    }

    public void BtnCancel() => Close();
}

/// <summary>The schedule of areas to come: one banner row each, in the reply's order.</summary>
public sealed class AdventList : QuestPanel
{
    [SerializeField, Required] private ScrollAdvent _scrollAdvent = null!;

    public ScrollAdvent Rows => _scrollAdvent;

    public void Setup(QuestData data) => _scrollAdvent.Setup(data);
}

/// <summary>
/// One schedule row: its banner (faded in once it arrives), tags, entry count, span, and the status mark; an ended area's
/// lock lies over the banner, one not yet open lies under it.
/// </summary>
public sealed class AdventItem : Behaviour
{
    public static readonly string[] StatusSprites = ["advent_status_open", "advent_status_ended", "advent_status_not_open"];

    [SerializeField, Required] private CanvasGroup _fadeGroup = null!;
    [SerializeField, Required] private RawImage _bannerImage = null!;
    [SerializeField, Required] private RawImage _lockImage = null!;
    [SerializeField, Required] private GameObject _lockObject = null!;
    [SerializeField, Required] private Text _scheduleText = null!;
    [SerializeField, Required] private AreaTag _areaTag = null!;
    [SerializeField, Required] private GameObject _limiteObject = null!;
    [SerializeField, Required] private Text _countText = null!;
    [SerializeField, Required] private Image _statusImage = null!;

    private RVorelTexture? _bannerTexture;
    private Platform.Tweening.Tween? _bannerFade;

    /// <summary>The status sprite's index: open 0, ended 1, not yet open 2; anything else reads as ended.</summary>
    public static int StatusOf(string? status) => status switch { "open" => 0, "not_open" => 2, _ => 1 };

    public int StatusIndex { get; private set; }
    public bool LockShown => _lockObject.ActiveSelf;
    public bool LockOnTop => _lockObject.Transform.GetSiblingIndex() == _lockObject.Transform.Parent!.ChildCount - 1;
    public string Span => _scheduleText.Value;
    public string CountText => _limiteObject.ActiveSelf ? _countText.Value : "";

    public void Setup(Model.AdventSchedule advent, RVorelTexture? texture, IAraeTagAsset? tags)
    {
        _bannerTexture = texture;
        _bannerImage.Enabled = false;
        _lockImage.Enabled = false;
        _fadeGroup.Alpha = 0;
        ShowBanner(fade: false);
        var area = advent.area;
        _areaTag.SetActive(area?.show_tags == true);
        if (area?.show_tags == true) _areaTag.Setup(advent.tag_ids, tags);
        _limiteObject.SetActive(area?.has_count_limit == true);
        _countText.Value = string.Create(CultureInfo.InvariantCulture, $"{advent.rest_count}/{area?.count_limit ?? 0}");
        StatusIndex = StatusOf(advent.status);
        _lockObject.SetActive(StatusIndex != 0);
        if (StatusIndex == 1) _lockObject.Transform.SetAsLastSibling();
        else if (StatusIndex == 2) _lockObject.Transform.SetAsFirstSibling();
        AreaItem.Mark(_statusImage, StatusSprites[StatusIndex]);
        _scheduleText.Value = advent.span ?? "";
    }

    protected override void Update() => ShowBanner(fade: true);

    private void ShowBanner(bool fade) => BannerStep.Show(_bannerTexture, _bannerImage, _lockImage, _fadeGroup, ref _bannerFade, fade);

    protected override void OnDestroy() => _bannerFade?.Kill();
}
