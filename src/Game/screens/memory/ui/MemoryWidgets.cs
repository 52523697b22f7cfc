using Platform;
using Platform.UI;
using Vorel;

namespace Memory.UI;

public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private UIPart _uiPart = null!;
    [SerializeField, Required] private UIChapter _uiChapter = null!;
    [SerializeField, Required] private UIScenario _uiScenario = null!;

    public UIPart Part => _uiPart;
    public UIChapter Chapter => _uiChapter;
    public UIScenario Scenario => _uiScenario;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// One list of the screen: a recycling scroll over every entry, rows made from one authored template (kept inactive)
/// and named by their entry so a tap can find them by path.
/// </summary>
public abstract class UIList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _scrollItem = null!;

    public ListScrollRect Scroll => _scrollRect;

    /// <summary>The rows made for the entries in view, first entry first.</summary>
    public IReadOnlyList<GameObject> Items =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!)];

    protected override void Awake() => _scrollItem.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public abstract int GetItemCount();

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _scrollRect.RowFor(obj, _scrollItem, index);
        if (index < GetItemCount()) Fill(row, index);
        return row;
    }

    protected abstract void Fill(GameObject row, int index);

    /// <summary>The list from its top, now if shown, else once it is.</summary>
    protected void Rebuild()
    {
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    /// <summary>A reused row drops the tap of the entry it showed before.</summary>
    internal static void SetRow(GameObject row, string name, string? prefix, string? title, Action onClick)
    {
        row.Name = name;
        var labels = row.GetComponentsInChildren<Text>(includeInactive: true);
        if (labels.Count > 0) labels[0].Value = title ?? "";
        if (labels.Count > 1)
        {
            labels[1].Value = prefix ?? "";
            labels[1].GameObject.SetActive(!string.IsNullOrEmpty(prefix));
        }
        if (row.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(onClick);
        }
    }

    internal static string Id(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A list over one kind of entry, chosen into the screen's graph.</summary>
public abstract class UIList<T> : UIList
{
    protected T[] Entries { get; private set; } = [];
    protected MemoryFSM? State { get; private set; }

    protected void Show(T[]? entries, MemoryFSM state)
    {
        Entries = entries ?? [];
        State = state;
        Rebuild();
    }

    public override int GetItemCount() => Entries.Length;
}

public sealed class UIPart : UIList<Model.UserPart>
{
    private MemoryAsset? _asset;

    public void Setup(MemoryData data, MemoryAsset asset, MemoryFSM state)
    {
        _asset = asset;
        Show(data.SortParts, state);
    }

    protected override void Fill(GameObject row, int index)
    {
        var item = row.GetComponent<PartParts>() ?? row.AddComponent<PartParts>();
        item.Bind(State, _asset);
        item.Setup(Entries[index]);
    }
}

public sealed class UIChapter : UIList<Model.UserChapter>
{
    public void Setup(MemoryData data, MemoryFSM state) => Show(data.SortChapters, state);

    protected override void Fill(GameObject row, int index)
    {
        var item = row.GetComponent<ChapterParts>() ?? row.AddComponent<ChapterParts>();
        item.Bind(State);
        item.Setup(Entries[index]);
    }
}

public sealed class UIScenario : UIList<Model.UserScenario>
{
    public void Setup(MemoryData data, MemoryFSM state) => Show(data.SortScenarios, state);

    protected override void Fill(GameObject row, int index)
    {
        var item = row.GetComponent<ScenarioParts>() ?? row.AddComponent<ScenarioParts>();
        item.Bind(State, this);
        item.Setup(Entries[index]);
    }
}

/// <summary>A part's row: its banner, which carries the part's name; a tap chooses the part.</summary>
public sealed class PartParts : Behaviour
{
    [SerializeField, Required] private RawImage _banner = null!;

    /// <summary>The part's name on a plain band, shown only when its banner is missing from the bundle.</summary>
    [SerializeField] private GameObject? _nameBand = null;

    private MemoryFSM? _state;
    private MemoryAsset? _asset;

    public int partId { get; private set; }

    public RawImage banner => _banner;

    internal void Bind(MemoryFSM? state, MemoryAsset? asset) => (_state, _asset) = (state, asset);

    public void Setup(Model.UserPart userPart)
    {
        partId = userPart.part_id;
        UIList.SetRow(GameObject, "Part" + UIList.Id(partId), null, userPart.part?.name, PartSelect);
        var texture = _asset?.GetBanner(partId);
        _banner.Texture = texture;
        _banner.Enabled = texture is not null;
        if (texture is not null) _banner.SetNativeSize();
        else Log.Warning($"Story part {partId} has no banner picture; its name stands in");
        _nameBand?.SetActive(texture is null);
    }

    public void PartSelect()
    {
        // Two taps in one frame: only the first chooses.
        if (_state is null || _state.PartId != 0) return;
        _state.PartId = partId;
        _state.PreviousCount++;
    }
}

/// <summary>A chapter's row: prefix and title; a tap chooses the chapter.</summary>
public sealed class ChapterParts : Behaviour
{
    private MemoryFSM? _state;

    public int chapterId { get; private set; }

    internal void Bind(MemoryFSM? state) => _state = state;

    public void Setup(Model.UserChapter userChapter)
    {
        chapterId = userChapter.chapter_id;
        UIList.SetRow(GameObject, "Chapter" + UIList.Id(chapterId), userChapter.chapter?.name_prefix, userChapter.chapter?.name, ChapterSelect);
    }

    public void ChapterSelect()
    {
        if (_state is null || _state.ChapterId != 0) return;
        _state.ChapterId = chapterId;
        _state.PreviousCount++;
    }
}

/// <summary>A scenario's row: prefix and title; a tap reads the scenario, or a tutorial one's leaflet.</summary>
public sealed class ScenarioParts : Behaviour
{
    private MemoryFSM? _state;
    private UIScenario? _list;

    public Model.UserScenario? scenario { get; private set; }

    internal void Bind(MemoryFSM? state, UIScenario list) => (_state, _list) = (state, list);

    public void Setup(Model.UserScenario userScenario)
    {
        scenario = userScenario;
        UIList.SetRow(GameObject, "Scenario" + UIList.Id(userScenario.scenario_id), userScenario.scenario?.name_prefix, userScenario.scenario?.name, ScenarioSelect);
    }

    public void ScenarioSelect()
    {
        if (scenario is not { } user) return;
        if (user.scenario is { is_tutorial_scenario: true } tutorial)
        {
            // The tutorial's illustrated leaflet answers a tutorial scenario's row, over the hidden list.
            var list = _list;
            list?.SetActive(false);
            Tutorial.TutorialManager.OpenTutorialRichLeaflet(tutorial.tutorial_scenario_key ?? "", () => list?.SetActive(true));
            return;
        }
        if (_state is not null && _state.ScenarioId == 0) _state.ScenarioId = user.scenario_id;
    }
}
