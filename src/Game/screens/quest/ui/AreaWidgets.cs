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

/// <summary>One area row: its name, and the timer (duration in white while locked, the time left in yellow while open).</summary>
public sealed class AreaItem : Behaviour
{
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _timer = null!;
    [SerializeField, Required] private PictureSlot _banner = null!;
    [SerializeField, Required] private AreaTag _areaTag = null!;

    private Func<float>? _elapsed;
    private int _timeLeft;
    private int _duration;
    private int _shown = -1;

    public bool Locked { get; private set; }
    public string TimerText => _timer.GameObject.ActiveSelf ? _timer.Value : "";
    public Color TimerColor => _timer.Color;

    public AreaTag AreaTag => _areaTag;

    public void Setup(Model.UserArea area, Func<float> elapsed, AreaTexture? banners = null, IAraeTagAsset? tags = null)
    {
        _areaTag.SetActive(area.area?.show_tags == true);
        if (area.area?.show_tags == true) _areaTag.Setup(area.tag_ids, tags);
        _banner.Show(area.area is { } a && banners is not null ? banners.LoadBanner(a.texture_id, true, false) : null);
        Locked = area.locked;
        _name.Value = (area.area?.name ?? "") + (area.locked ? "  🔒" : "");
        _elapsed = elapsed;
        _duration = area.area?.duration_min ?? 0;
        _timeLeft = area.time_left;
        _shown = -1;
        _timer.GameObject.SetActive(_duration >= 1);
        _timer.Value = AreaTime.Clock(_duration * 60L);
        _timer.Color = Color.White;
        UpdateTimer();
    }

    protected override void Update() => UpdateTimer();

    public void UpdateTimer()
    {
        if (Locked || _elapsed is null || _duration <= 0) return;
        var left = AreaTime.Left(_timeLeft, _elapsed());
        if (left == _shown) return;
        _shown = left;
        _timer.GameObject.SetActive(true);
        _timer.Value = AreaTime.Clock(left);
        _timer.Color = AreaTime.Counting;
        if (left != 0) return;
        _timer.GameObject.SetActive(false);
        Locked = true;
    }
}

/// <summary>The area list page: rows in the server's order, the filter and schedule buttons.</summary>
public sealed class AreaList : QuestPanel
{
    [SerializeField, Required] private RowList _rows = null!;
    [SerializeField, Required] private Text _empty = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private AreaItemQuantity _itemQuantity = null!;
    [SerializeField, Required] private ScrollFilter _scrollFilter = null!;
    [SerializeField, Required] private GameObject _filterButton = null!;
    [SerializeField, Required] private GameObject _scheduleButton = null!;

    private QuestFSM? _state;
    private QuestData? _data;

    public RowList Rows => _rows;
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
        _rows.Clear();
        _title.Value = data.SearchAreaName ?? (state.RoomCreateMode ? "討滅作戦のエリア" : "エリア");
        var filterId = state.FilterIndex >= 0 && data.AreaList?.area_filters is { } f && state.FilterIndex < f.Length ? f[state.FilterIndex].id : 0;
        var ids = data.CreateSortUserAreaIds(filterId, state.RoomCreateMode);
        _empty.GameObject.SetActive(ids.Length == 0);
        _itemQuantity.Restart();
        foreach (var id in ids)
        {
            if (data.FindUserAreaByAreaId(id) is not { } area) continue;
            var row = _rows.Add(FormattableString.Invariant($"Area{id}"), "", () => Tap(area));
            row.GetComponent<AreaItem>()?.Setup(area, () => data.LoadAreaElapsedTimeInSeconds, QuestManager.Asset?.Areas, QuestManager.Asset);
        }
    }

    private void Tap(Model.UserArea area)
    {
        if (_state is null) return;
        var item = _rows.Rows.FirstOrDefault(r => r.Name == FormattableString.Invariant($"Area{area.area_id}"))?.GetComponent<AreaItem>();
        if (item is { Locked: true } || area.locked)
        {
            if (area.area is not { medal_price: > 0 } a) return;
            QuestManager.UIFront?.AreaLock.Setup(_state, a);
            return;
        }
        _state.SelectAreaId = area.area_id;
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
        front.AreaFilter.Open(_state, _data, () => Refresh(_state, _data));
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
        _confirmImage.Show(QuestManager.Asset?.Areas.LoadConfirm(area.id, true, false));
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

/// <summary>The filter dialog of the area list: the chosen filters are kept per list and logged only on submit.</summary>
public sealed class AreaFilter : QuestPanel
{
    [SerializeField, Required] private RowList _rows = null!;
    [SerializeField, Required] private Text _except = null!;

    private readonly HashSet<int> _chosen = [];
    private bool _exceptFilter;
    private int _filterId;
    private QuestData? _data;
    private Action? _onSubmit;

    public IReadOnlyCollection<int> Chosen => _chosen;

    public void Open(QuestFSM state, QuestData data, Action onSubmit)
    {
        _data = data;
        _onSubmit = onSubmit;
        var tabs = data.AreaList?.area_filters;
        _filterId = state.FilterIndex >= 0 && tabs is not null && state.FilterIndex < tabs.Length ? tabs[state.FilterIndex].id : 0;
        var sort = data.GetAreaSort(_filterId);
        _chosen.Clear();
        _chosen.UnionWith(sort.filterIds);
        _exceptFilter = sort.exceptFilter;
        SetActive(true);
        Draw();
    }

    private void Draw()
    {
        _rows.Clear();
        foreach (var category in _data?.AreaList?.area_filter_categories ?? [])
            foreach (var filter in category?.area_filters ?? [])
            {
                if (filter is null) continue;
                var id = filter.id;
                _rows.Add(FormattableString.Invariant($"Filter{id}"), (_chosen.Contains(id) ? "☑ " : "☐ ") + FilterName(id), () => Toggle(id));
            }
        _except.Value = _exceptFilter ? "選んだものを除く" : "選んだものを表示";
    }

    private static string FilterName(int id) => id switch
    {
        1 => "メインストーリー",
        2 => "イベント",
        3 => "討滅作戦",
        _ => FormattableString.Invariant($"フィルター{id}"),
    };

    private void Toggle(int id)
    {
        if (!_chosen.Remove(id)) _chosen.Add(id);
        Draw();
    }

    public void BtnExcept()
    {
        _exceptFilter = !_exceptFilter;
        Draw();
    }

    public void BtnSubmit()
    {
        if (_data is null) return;
        var sort = new AreaSort { filterIds = [.. _chosen], exceptFilter = _exceptFilter };
        _data.SetAreaSort(_filterId, sort);
        ApiCall.SendAreaFilterLog(_filterId, [.. _chosen.Order()], Replies.Handle<Model.EmptyResponse>(_ => { }, () => { }));
        SetActive(false);
        _onSubmit?.Invoke();
    }

    public void BtnCancel() => SetActive(false);
}

/// <summary>The schedule of areas to come.</summary>
public sealed class AdventList : QuestPanel
{
    [SerializeField, Required] private RowList _rows = null!;

    public void Setup(QuestData data)
    {
        _rows.Clear();
        var i = 0;
        foreach (var s in data.ScheduleList?.advent_schedules ?? [])
        {
            if (s is null) continue;
            var status = s.status switch { "open" => "開催中", "ended" => "終了", _ => "開催予定" };
            _rows.Add(FormattableString.Invariant($"Advent{i++}"), $"{s.area?.name}\n{s.span}（{status}）", null);
        }
    }
}
