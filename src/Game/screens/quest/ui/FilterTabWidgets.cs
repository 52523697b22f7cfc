using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// The filter tabs above the area list, one per filter the server sends. The list always rests on one tab; the
/// tab in front is lit and the others darkened, and a tab with its own sub-filter set carries the sort mark.
/// </summary>
public sealed class ScrollFilter : Behaviour
{
    [SerializeField, Required] private RowList _tabs = null!;
    [SerializeField, Required] private GameObject _nextArrow = null!;
    [SerializeField, Required] private GameObject _prevArrow = null!;

    private QuestFSM? _state;
    private QuestData? _data;
    private Action? _onRest;

    public int Current { get; private set; }
    public IReadOnlyList<GameObject> Tabs => _tabs.Rows;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// One tab per filter; rests on the remembered tab (the first when none is remembered). A room being made from the
    /// co-op lobby rests on the first tab that holds a co-op area when the remembered one holds none.
    /// </summary>
    public void Setup(QuestFSM state, QuestData data, Action onRest)
    {
        (_state, _data, _onRest) = (state, data, onRest);
        _tabs.Clear();
        var filters = data.AreaList?.area_filters ?? [];
        for (var i = 0; i < filters.Length; i++)
        {
            var index = i;
            var tab = _tabs.Add(string.Create(CultureInfo.InvariantCulture, $"Filter{filters[i].id}"), "", () => Select(index));
            tab.GetComponent<ScrollFilterItem>()?.Setup(filters[i], QuestManager.Asset?.Areas, data);
        }
        var start = Math.Clamp(state.FilterIndex, 0, Math.Max(0, filters.Length - 1));
        if (state.RoomCreateMode && filters.Length > 0 && !HoldsRoomAreas(data, filters[start]))
            start = Math.Max(0, Array.FindIndex(filters, f => HoldsRoomAreas(data, f)));
        OnScrollChange(start);
    }

    private static bool HoldsRoomAreas(QuestData data, Model.AreaFilter? filter) =>
        filter is not null && data.CreateSortUserAreaIds(filter.id, true).Length > 0;

    /// <summary>The sort marks again (after the filter dialog), the tab in front kept.</summary>
    public void Refresh()
    {
        if (_data is null) return;
        foreach (var tab in _tabs.Rows) tab.GetComponent<ScrollFilterItem>()?.UpdateSortIcon(_data);
    }

    private void Select(int index)
    {
        if (index == Current) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        OnScrollChange(index);
    }

    public void BtnNext() => Select(Math.Min(Current + 1, _tabs.Rows.Count - 1));
    public void BtnPrev() => Select(Math.Max(Current - 1, 0));

    /// <summary>A tab came to rest: it is lit, the others darkened, and the area list rebuilt for it.</summary>
    public void OnScrollChange(int itemNum)
    {
        Current = itemNum;
        for (var i = 0; i < _tabs.Rows.Count; i++) _tabs.Rows[i].GetComponent<ScrollFilterItem>()?.EnableMask(i != itemNum);
        _prevArrow.SetActive(itemNum > 0);
        _nextArrow.SetActive(itemNum < _tabs.Rows.Count - 1);
        if (_state is null) return;
        _state.FilterIndex = itemNum;
        _onRest?.Invoke();
    }
}

/// <summary>One filter tab: its banner picture, the sort mark and the dark cover while not in front.</summary>
public sealed class ScrollFilterItem : Behaviour
{
    [SerializeField, Required] private PictureSlot _banner = null!;
    [SerializeField, Required] private GameObject _sortIcon = null!;
    [SerializeField, Required] private GameObject _blackMask = null!;

    private int _filterId;

    public int FilterId => _filterId;
    public bool Masked => _blackMask.ActiveSelf;
    public bool SortIconShown => _sortIcon.ActiveSelf;

    public void Setup(Model.AreaFilter filter, AreaTexture? pictures, QuestData data)
    {
        _filterId = filter.id;
        _banner.Show(pictures?.LoadFilter(filter.id, true, false));
        UpdateSortIcon(data);
    }

    public void UpdateSortIcon(QuestData data) => _sortIcon.SetActive(data.GetAreaSort(_filterId).filterIds.Count > 0);

    public void EnableMask(bool value) => _blackMask.SetActive(value);
}
