/*
 * Holds the selection, data and pictures behind the story replay screen. MemoryManager clears them
 * on standby, then moves a requested part and chapter from SceneParameter into MemoryFSM, where an
 * id of 0 means nothing is chosen. MemoryData keeps one reply and derives its lists from it: parts
 * as soon as it is set, chapters and scenarios only once SelectPart or SelectChapter has run.
 * MemoryAsset keeps the banners by part id, so rows can look them up without the bundle.
 */
using Platform.Graphs;
using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace Memory;

/// <summary>The story replay screen: the unlocked story's parts, a part's chapters, a chapter's scenarios.</summary>
public sealed class MemoryManager : ScreenManager<MemoryManager, MemoryFSM, MemoryData, MemoryAsset, UI.UICanvas, MemoryScene>
{
    public const string SceneName = "Memory";

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Memory, Global.NavigationKey.Memory);

    protected override void OnStandby()
    {
        var ui = Parts.UI;
        ui.Part.SetActive(false);
        ui.Chapter.SetActive(false);
        ui.Scenario.SetActive(false);
        Parts.State.Clear();
        Parts.Data.Clear();
    }

    /// <summary>
    /// Takes over the request another screen left. Each value taken is reset in the shared
    /// parameter, so the next opening does not repeat it. A chapter counts only together with a
    /// part.
    /// </summary>
    protected override bool OnPrepare()
    {
        var (state, p) = (Parts.State, SceneParameter.data.memory);
        if (p.PartId > 0)
        {
            state.PartId = p.PartId;
            p.PartId = 0;
            if (p.ChapterId > 0)
            {
                state.ChapterId = p.ChapterId;
                p.ChapterId = 0;
            }
        }
        // Taken even without a selection: the key says where leaving leads, the count how many
        // back steps remain inside the screen.
        state.MemoryKey = p.previous;
        state.PreviousCount = p.previousCount;
        p.previous = SceneSendKey.None;
        p.previousCount = 0;
        return true;
    }
}

public sealed class MemoryScene : GraphScreenRoot;

public sealed class MemoryFSM : ScreenGraphState
{
    /// <summary>
    /// The value lives in the screen's graph under this name, not in a field of this class.
    /// </summary>
    private static readonly GraphVar<int> PartIdVar = new("part_id");
    public int PartId { get => Get(PartIdVar); set => Set(PartIdVar, value); }
    private static readonly GraphVar<int> ChapterIdVar = new("chapter_id");
    public int ChapterId { get => Get(ChapterIdVar); set => Set(ChapterIdVar, value); }
    private static readonly GraphVar<int> ScenarioIdVar = new("scenario_id");
    public int ScenarioId { get => Get(ScenarioIdVar); set => Set(ScenarioIdVar, value); }
    private static readonly GraphVar<SceneSendKey> MemoryKeyVar = new("memory_key");
    public SceneSendKey MemoryKey { get => Get(MemoryKeyVar); set => Set(MemoryKeyVar, value); }
    private static readonly GraphVar<int> PreviousCountVar = new("previous_count");
    public int PreviousCount { get => Get(PreviousCountVar); set => Set(PreviousCountVar, value); }

    /// <summary>
    /// Compares with the name of the graph's root state, so renaming that state breaks the test;
    /// without an owner it is false.
    /// </summary>
    public bool IsPart => Owner?.CurrentRootStateName == "Part";
    public bool IsChapter => Owner?.CurrentRootStateName == "Chapter";
    public bool IsScenario => Owner?.CurrentRootStateName == "Scenario";

    public void Clear()
    {
        PartId = 0;
        ChapterId = 0;
        ScenarioId = 0;
        PreviousCount = 0;
        MemoryKey = SceneSendKey.None;
    }
}

public sealed class MemoryData : ScreenData
{
    public Model.UserScenarioData? scenarioData { get; private set; }
    public Model.UserPart[]? SortParts { get; private set; }
    public Model.UserChapter[]? SortChapters { get; private set; }
    public Model.UserScenario[]? SortScenarios { get; private set; }

    /// <summary>
    /// Sorts the parts only; the chapter and scenario lists keep their former content until they
    /// are selected. A part without master data counts as sequence 0.
    /// </summary>
    public void SetScenarioData(Model.UserScenarioData reply)
    {
        scenarioData = reply;
        // OrderBy is stable: equal sequences keep the reply's order.
        SortParts = [.. (reply.user_parts ?? []).OrderBy(p => p.part?.sequence ?? 0)];
        // A version of 0 or less leaves the saved one untouched.
        if (reply.veskar3_scenario_version > 0) GameData.ScenarioVersion = reply.veskar3_scenario_version;
    }

    /// <summary>
    /// A chapter without master data fails the comparison, as null never equals an id, so the sort
    /// can rely on chapter being present. Before a reply the result is an empty list, not null.
    /// </summary>
    public void SelectPart(int partId) =>
        SortChapters = [.. (scenarioData?.user_chapters ?? []).Where(c => c.chapter?.part_id == partId).OrderBy(c => c.chapter!.sequence)];

    /// <summary>
    /// Ordered by scenario id, unlike parts and chapters, which go by sequence.
    /// </summary>
    public void SelectChapter(int chapterId) =>
        SortScenarios = [.. (scenarioData?.user_scenarios ?? []).Where(s => s.scenario?.chapter_id == chapterId).OrderBy(s => s.scenario!.id)];

    /// <summary>
    /// Searches the whole reply, not the sorted lists, so it works before anything is selected;
    /// null when there is no reply or no match.
    /// </summary>
    public Model.UserPart? FindUserPart(int id) => scenarioData?.user_parts?.FirstOrDefault(p => p.part_id == id);
    public Model.UserChapter? FindUserChapter(int id) => scenarioData?.user_chapters?.FirstOrDefault(c => c.chapter_id == id);
    public Model.UserScenario? FindUserScenario(int id) => scenarioData?.user_scenarios?.FirstOrDefault(s => s.scenario_id == id);

    public void Clear()
    {
        scenarioData = null;
        SortParts = null;
        SortChapters = null;
        SortScenarios = null;
    }
}

/// <summary>The parts' banner pictures ("btn_story_part_{id}" of the story parts bundle), owned by the screen.</summary>
public sealed class MemoryAsset : ScreenAsset
{
    private readonly Dictionary<int, Texture2D> _banners = [];

    public static string BannerName(int partId) => "btn_story_part_" + partId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Loads the missing banners, at most one texture between frames to spread the work. A part
    /// without a picture gets no entry, so GetBanner returns null for it and a later call tries
    /// again.
    /// </summary>
    public IEnumerator LoadPartBanner(IEnumerable<Model.UserPart>? userParts)
    {
        var loader = new AssetLoad.StoryParts();
        try
        {
            yield return loader.LoadBundle();
            foreach (var part in userParts ?? [])
            {
                if (_banners.ContainsKey(part.part_id)) continue;
                if (loader.LoadTexture(BannerName(part.part_id)) is { } texture) _banners[part.part_id] = texture;
                yield return null;
            }
        }
        finally
        {
            // The bundle goes; the banners stay loaded.
            loader.Dispose();
        }
    }

    public Texture2D? GetBanner(int id) => _banners.GetValueOrDefault(id);

    public override void Clear() => _banners.Clear();
}
