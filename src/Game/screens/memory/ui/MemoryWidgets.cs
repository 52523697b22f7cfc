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
    protected static void SetRow(GameObject row, string name, string? prefix, string? title, Action onClick)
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

    protected static string Id(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
        var part = Entries[index];
        var id = part.part_id;
        var state = State;
        SetRow(row, "Part" + Id(id), part.part?.english_name, part.part?.name, () =>
        {
            // Two taps in one frame: only the first chooses.
            if (state is null || state.PartId != 0) return;
            state.PartId = id;
            state.PreviousCount++;
        });
        if (row.GetComponentInChildren<RawImage>(includeInactive: true) is { } banner)
        {
            banner.Texture = _asset?.GetBanner(id);
            banner.Enabled = banner.Texture is not null;
        }
    }
}

public sealed class UIChapter : UIList<Model.UserChapter>
{
    public void Setup(MemoryData data, MemoryFSM state) => Show(data.SortChapters, state);

    protected override void Fill(GameObject row, int index)
    {
        var chapter = Entries[index];
        var id = chapter.chapter_id;
        var state = State;
        SetRow(row, "Chapter" + Id(id), chapter.chapter?.name_prefix, chapter.chapter?.name, () =>
        {
            if (state is null || state.ChapterId != 0) return;
            state.ChapterId = id;
            state.PreviousCount++;
        });
    }
}

public sealed class UIScenario : UIList<Model.UserScenario>
{
    public void Setup(MemoryData data, MemoryFSM state) => Show(data.SortScenarios, state);

    protected override void Fill(GameObject row, int index)
    {
        var user = Entries[index];
        var scenario = user.scenario;
        var state = State;
        SetRow(row, "Scenario" + Id(user.scenario_id), scenario?.name_prefix, scenario?.name, () =>
        {
            if (scenario is { is_tutorial_scenario: true })
            {
                // The tutorial's illustrated leaflet answers a tutorial scenario's row, over the hidden list.
                SetActive(false);
                Tutorial.TutorialManager.OpenTutorialRichLeaflet(scenario.tutorial_scenario_key ?? "", () => SetActive(true));
                return;
            }
            if (state is not null && state.ScenarioId == 0) state.ScenarioId = user.scenario_id;
        });
    }
}
