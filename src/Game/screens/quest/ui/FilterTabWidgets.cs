using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// The filter tabs above the area list: a snapping carousel with one tab per filter the server sends, the tab in front
/// lit and the others darkened; the tab that comes to rest in front rebuilds the area list. A tab with its own
/// sub-filter set carries the sort mark. A tap on a tab beside the front one brings it to the front.
/// </summary>
public sealed class ScrollFilter : Behaviour
{
    public static readonly Color Darkened = new(0.35f, 0.35f, 0.35f, 1f);

    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScroll = null!;
    [SerializeField, Required] private GameObject _nextArrow = null!;
    [SerializeField, Required] private GameObject _prevArrow = null!;

    private QuestFSM? _state;
    private QuestData? _data;
    private Action? _onRest;
    private int _applied = -1;

    public int Current { get; private set; }
    public FixedScrollRect Carousel => _fixedScroll;

    // The arrows step the carousel through their buttons; this widget leaves them as the scene shows them.
    public GameObject NextArrow => _nextArrow;
    public GameObject PrevArrow => _prevArrow;

    /// <summary>The tab cells alive now, by the filter they show, first filter first.</summary>
    public IReadOnlyList<GameObject> Tabs =>
        [.. _infiniteScroll.Items.Select(i => i.GameObject).Where(g => g.ActiveSelf && g.GetComponent<ScrollFilterItem>() is { Index: >= 0 })
            .OrderBy(g => g.GetComponent<ScrollFilterItem>()!.Index)];

    private Model.AreaFilter[] Filters => _data?.AreaList?.area_filters ?? [];

    protected override void Awake()
    {
        _fixedScroll.OnFixedScroll.AddListener(e => OnScrollChange(e.ItemIndex, e.ListIndex));
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateImage(u.Index, u.Item));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// One tab per filter, resting on the remembered tab (the first when none is remembered). A room being made from the
    /// co-op lobby rests on the first tab that holds a co-op area when the remembered one holds none.
    /// </summary>
    public void Setup(QuestFSM state, QuestData data, Action onRest)
    {
        (_state, _data, _onRest) = (state, data, onRest);
        var filters = Filters;
        _infiniteScroll.Setup(filters.Length);
        var start = Math.Clamp(state.FilterIndex, 0, Math.Max(0, filters.Length - 1));
        if (state.RoomCreateMode && filters.Length > 0 && !HoldsRoomAreas(data, filters[start]))
            start = Math.Max(0, Array.FindIndex(filters, f => HoldsRoomAreas(data, f)));
        _fixedScroll.FixedScrollPosition = -start;
        _fixedScroll.ResetScrollNumber();
        _applied = -1;
        // The list is built at once, so the page never shows the last tab's areas; the carousel's own report follows.
        OnScrollChange(start, start);
    }

    private static bool HoldsRoomAreas(QuestData data, Model.AreaFilter? filter) =>
        filter is not null && data.CreateSortUserAreaIds(filter.id, true).Length > 0;

    /// <summary>The sort marks again (after the filter dialog), the tab in front kept.</summary>
    public void Refresh()
    {
        if (_data is null) return;
        foreach (var tab in Tabs) tab.GetComponent<ScrollFilterItem>()?.UpdateSortIcon(_data);
    }

    /// <summary>The carousel's fill: the cell takes filter <paramref name="num"/>, darkened unless it is in front.</summary>
    public void OnUpdateImage(int num, GameObject obj)
    {
        var filters = Filters;
        if (_data is null || num < 0 || num >= filters.Length || obj.GetComponent<ScrollFilterItem>() is not { } cell) return;
        cell.Setup(filters[num], num, QuestManager.Asset?.Areas, _data, this);
        cell.EnableMask(num != Current);
    }

    /// <summary>A tap on a tab: one beside the front one glides to the front.</summary>
    public void Select(int index)
    {
        if (index == Current || index < 0 || index >= Filters.Length) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        _fixedScroll.JumpIndex(index, FixedScrollRect.DefaultDuration);
    }

    public void BtnNext()
    {
        if (Current < Filters.Length - 1) Select(Current + 1);
    }

    public void BtnPrev()
    {
        if (Current > 0) Select(Current - 1);
    }

    /// <summary>A tab came to rest in front: it is lit, the others darkened, and the area list rebuilt for it.</summary>
    public void OnScrollChange(int itemNum, int listNum)
    {
        _ = listNum;
        if (itemNum == _applied) return;
        _applied = itemNum;
        Current = itemNum;
        foreach (var item in _infiniteScroll.Items)
            if (item.GameObject.GetComponent<ScrollFilterItem>() is { } cell) cell.EnableMask(cell.Index != itemNum);
        if (_state is null) return;
        _state.FilterIndex = itemNum;
        _onRest?.Invoke();
    }
}

/// <summary>One filter tab: its banner picture, the sort mark, and the dark material while not in front.</summary>
public sealed class ScrollFilterItem : Behaviour
{
    [SerializeField, Required] private PictureSlot _banner = null!;
    [SerializeField, Required] private RawImage _bannerImage = null!;
    [SerializeField, Required] private Image _sortIcon = null!;
    [SerializeField, Required] private Material _blackMask = null!;
    [SerializeField, Required] private Button _button = null!;

    private ScrollFilter? _owner;

    protected override void Awake() => _button.OnClick.AddListener(BtnSelect);

    public int FilterId { get; private set; }
    public int Index { get; private set; } = -1;
    public bool Masked { get; private set; }
    public bool SortIconShown => _sortIcon.GameObject.ActiveSelf;

    public void Setup(Model.AreaFilter filter, int index, AreaTexture? pictures, QuestData data, ScrollFilter owner)
    {
        _owner = owner;
        Index = index;
        if (FilterId != filter.id || !_banner.Shown) _banner.Show(pictures?.LoadFilter(filter.id, true, false));
        FilterId = filter.id;
        UpdateSortIcon(data);
    }

    public void UpdateSortIcon(QuestData data) => _sortIcon.GameObject.SetActive(data.GetAreaSort(FilterId).filterIds.Count > 0);

    public void EnableMask(bool value)
    {
        Masked = value;
        _blackMask.Color = ScrollFilter.Darkened;
        _bannerImage.Material = value ? _blackMask : null;
        _sortIcon.Material = value ? _blackMask : null;
    }

    public void BtnSelect() => _owner?.Select(Index);
}
