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

/// <summary>Rows cloned from one authored template (kept inactive), each named so a tap can find it by path.</summary>
public sealed class RowList : Behaviour
{
    [SerializeField, Required] private GameObject _template = null!;

    private readonly List<GameObject> _rows = [];

    public IReadOnlyList<GameObject> Rows => _rows;

    public GameObject Add(string name, string? prefix, string? title, Action onClick)
    {
        var row = Instantiate(_template, _template.Transform.Parent);
        row.Name = name;
        row.SetActive(true);
        var labels = row.GetComponentsInChildren<Text>(includeInactive: true);
        if (labels.Count > 0) labels[0].Value = title ?? "";
        if (labels.Count > 1)
        {
            labels[1].Value = prefix ?? "";
            labels[1].GameObject.SetActive(!string.IsNullOrEmpty(prefix));
        }
        row.GetComponent<Button>()?.OnClick.AddListener(onClick);
        _rows.Add(row);
        return row;
    }

    public void Clear()
    {
        foreach (var row in _rows) Destroy(row);
        _rows.Clear();
    }
}

public abstract class UIList : Behaviour
{
    [SerializeField, Required] private RowList _rows = null!;

    protected RowList Rows => _rows;

    public IReadOnlyList<GameObject> Items => _rows.Rows;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

public sealed class UIPart : UIList
{
    public void Setup(MemoryData data, MemoryAsset asset, MemoryFSM state)
    {
        Rows.Clear();
        foreach (var part in data.SortParts ?? [])
        {
            var id = part.part_id;
            var row = Rows.Add("Part" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), part.part?.english_name, part.part?.name, () =>
            {
                // Two taps in one frame: only the first chooses.
                if (state.PartId != 0) return;
                state.PartId = id;
                state.PreviousCount++;
            });
            if (row.GetComponentInChildren<RawImage>(includeInactive: true) is { } banner)
            {
                banner.Texture = asset.GetBanner(id);
                banner.Enabled = banner.Texture is not null;
            }
        }
    }
}

public sealed class UIChapter : UIList
{
    public void Setup(MemoryData data, MemoryFSM state)
    {
        Rows.Clear();
        foreach (var chapter in data.SortChapters ?? [])
        {
            var id = chapter.chapter_id;
            Rows.Add("Chapter" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), chapter.chapter?.name_prefix, chapter.chapter?.name, () =>
            {
                if (state.ChapterId != 0) return;
                state.ChapterId = id;
                state.PreviousCount++;
            });
        }
    }
}

public sealed class UIScenario : UIList
{
    public void Setup(MemoryData data, MemoryFSM state)
    {
        Rows.Clear();
        foreach (var user in data.SortScenarios ?? [])
        {
            var scenario = user.scenario;
            Rows.Add("Scenario" + user.scenario_id.ToString(System.Globalization.CultureInfo.InvariantCulture), scenario?.name_prefix, scenario?.name, () =>
            {
                if (scenario is { is_tutorial_scenario: true })
                {
                    // The tutorial's illustrated leaflet answers a tutorial scenario's row, over the hidden list.
                    SetActive(false);
                    Tutorial.TutorialManager.OpenTutorialRichLeaflet(scenario.tutorial_scenario_key ?? "", () => SetActive(true));
                    return;
                }
                if (state.ScenarioId == 0) state.ScenarioId = user.scenario_id;
            });
        }
    }
}
