using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>Named row objects a test or a walk can find by name.</summary>
public interface IRowSource
{
    IReadOnlyList<GameObject> Rows { get; }
}

/// <summary>
/// A recycling list over one authored cell template (hidden on creation): only the cells in view are alive, each named
/// for its item so taps can find it by path.
/// </summary>
public abstract class ScrollCells<TItem> : Behaviour, IContentFiller, IRowSource where TItem : class
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _itemObject = null!;

    private TItem[] _items = [];

    public ListScrollRect ScrollRect => _scrollRect;
    public int ItemCount => _items.Length;

    /// <summary>The cells alive now, in list order.</summary>
    public IReadOnlyList<GameObject> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!)];

    protected override void Awake()
    {
        base.Awake();
        _itemObject.SetActive(false);
    }

    /// <summary>Stopped, back at its top, filled again; a start index above 0 makes the list begin there.</summary>
    protected void Rebuild(IEnumerable<TItem?> items, int startIndex = 0)
    {
        _items = [.. items.OfType<TItem>()];
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
        _scrollRect.RebuildWhenShown(startIndex);
    }

    public void Refresh() => _scrollRect.RefreshContent();

    public void SetActive(bool value) => GameObject.SetActive(value);

    public int GetItemCount() => _items.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= _items.Length) return obj;
        var isNew = obj is null;
        obj ??= _scrollRect.InstantiateContent(_itemObject);
        obj.SetActive(true);
        Fill(obj, _items[index], index, isNew);
        return obj;
    }

    protected abstract void Fill(GameObject cell, TItem item, int index, bool isNew);
}

/// <summary>The area list's cells, in the order of the area sort; a remembered area makes the list start at it.</summary>
public sealed class ScrollArea : ScrollCells<Model.UserArea>
{
    private QuestData? _data;
    private AreaList? _list;

    public void Setup(AreaList list, QuestFSM state, QuestData data, int[] ids)
    {
        _list = list;
        _data = data;
        var start = 0;
        if (state.ScrollAreaId >= 1)
        {
            start = Math.Max(0, Array.IndexOf(ids, state.ScrollAreaId));
            state.ScrollAreaId = 0;
        }
        Rebuild(ids.Select(data.FindUserAreaByAreaId), start);
    }

    protected override void Fill(GameObject cell, Model.UserArea item, int index, bool isNew)
    {
        cell.Name = FormattableString.Invariant($"Area{item.area_id}");
        var scrollItem = cell.GetComponent<ScrollAreaItem>();
        if (scrollItem is null || _data is null || _list is null) return;
        if (isNew) QuestManager.Asset?.CheckExternalLayer(scrollItem.AreaItem);
        scrollItem.Setup(item, _data, _list);
    }
}

/// <summary>One area cell: the area card, timed from the area list's arrival; a tap goes to the list's decision.</summary>
public sealed class ScrollAreaItem : Behaviour
{
    [SerializeField, Required] private AreaItem _areaItem = null!;
    [SerializeField, Required] private Button _button = null!;

    private QuestData? _data;
    private AreaList? _list;

    public AreaItem AreaItem => _areaItem;
    public Model.UserArea? UserArea { get; private set; }
    public Model.Area? Area => UserArea?.area;

    protected override void Awake() => _button.OnClick.AddListener(BtnSelect);

    public void Setup(Model.UserArea uArea, QuestData data, AreaList list)
    {
        UserArea = uArea;
        _data = data;
        _list = list;
        _areaItem.Setup(uArea, TimerSeconds, QuestManager.Asset?.Areas, QuestManager.Asset);
    }

    /// <summary>Whole seconds since the area list arrived.</summary>
    public float TimerSeconds() => _data is null ? 0 : MathF.Floor(_data.LoadAreaElapsedTimeInSeconds);

    public void BtnSelect()
    {
        if (UserArea is not null) _list?.Tap(UserArea, _areaItem);
    }
}

/// <summary>The quests of the chosen area, every one the quest list gives.</summary>
public sealed class ScrollQuest : ScrollCells<Model.UserQuest>
{
    private QuestFSM? _state;

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        Rebuild(data.QuestList?.user_quests ?? []);
    }

    protected override void Fill(GameObject cell, Model.UserQuest item, int index, bool isNew)
    {
        cell.Name = FormattableString.Invariant($"Quest{item.quest_id}");
        if (_state is not null) cell.GetComponent<ScrollQuestItem>()?.Setup(item, _state);
    }
}

/// <summary>One quest cell: the quest card; a tap chooses the quest (and whether it is a story only).</summary>
public sealed class ScrollQuestItem : Behaviour
{
    [SerializeField, Required] private QuestItem _questItem = null!;
    [SerializeField, Required] private Button _button = null!;

    private QuestFSM? _state;

    public QuestItem QuestItem => _questItem;
    public Model.Quest? Quest { get; private set; }

    protected override void Awake() => _button.OnClick.AddListener(BtnSelect);

    public void Setup(Model.UserQuest uQuest, QuestFSM state)
    {
        _state = state;
        Quest = uQuest.quest;
        _questItem.Setup(uQuest);
    }

    public void BtnSelect()
    {
        if (_state is null || Quest is null) return;
        _state.ScenarioEntry = Quest.scenario_only;
        _state.SelectQuestId = Quest.id;
    }
}

/// <summary>The schedule of areas to come, every one the schedule list gives.</summary>
public sealed class ScrollAdvent : ScrollCells<Model.AdventSchedule>
{
    public void Setup(QuestData data) => Rebuild(data.ScheduleList?.advent_schedules ?? []);

    protected override void Fill(GameObject cell, Model.AdventSchedule item, int index, bool isNew)
    {
        cell.Name = FormattableString.Invariant($"Advent{index}");
        cell.GetComponent<ScrollAdventItem>()?.Setup(item);
    }
}

/// <summary>One schedule cell: the schedule card with its banner.</summary>
public sealed class ScrollAdventItem : Behaviour
{
    [SerializeField, Required] private AdventItem _adventItem = null!;

    public AdventItem AdventItem => _adventItem;

    public void Setup(Model.AdventSchedule advent) =>
        _adventItem.Setup(advent, QuestManager.Asset?.Areas.LoadAdvent(advent.banner_texture_id, true, false), QuestManager.Asset);
}

/// <summary>
/// One quest's card: name and description, and either its stars or, for a story-only quest, the story mark (shown once
/// cleared). The scene may leave out any object but the two texts.
/// </summary>
public sealed class QuestItem : Behaviour
{
    [SerializeField, Required] private Text _questName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField] private GameObject? _starRoot = null;
    [SerializeField] private List<GameObject> _starIcons = [];
    [SerializeField] private GameObject? _storyRoot = null;
    [SerializeField] private GameObject? _storyIcon = null;

    public string QuestName => _questName.Value;
    public int StarsShown => _starRoot?.ActiveSelf == false ? 0 : _starIcons.Count(s => s.ActiveSelf);
    public bool StoryShown => _storyRoot?.ActiveSelf == true;
    public bool StoryIconShown => _storyIcon?.ActiveSelf == true;

    public void Setup(Model.UserQuest uQuest)
    {
        var quest = uQuest.quest;
        _questName.Value = quest?.name ?? "";
        _description.Value = quest?.description ?? "";
        var story = quest?.scenario_only == true;
        _storyRoot?.SetActive(story);
        _starRoot?.SetActive(!story);
        if (_storyIcon is not null && story)
        {
            _storyIcon.SetActive(uQuest.cleared);
            return;
        }
        var stars = uQuest.StarCount;
        for (var i = 0; i < _starIcons.Count; i++) _starIcons[i].SetActive(i < stars);
    }
}
