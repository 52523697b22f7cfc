using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace TutorialReader;

public sealed class ScenarioData
{
    public const int BattleBundle = 1000003;
    public const int DefaultBundle = 1000004;

    public Model.TutorialScenario? Scenario { get; private set; }
    public string? ScenarioKey { get; private set; }
    public int scenarioId { get; private set; }

    public Model.TutorialScenarioPage[] Pages => Scenario?.tutorial_scenario_pages ?? [];

    public void SetScenario(Model.TutorialScenario scenario)
    {
        Scenario = scenario;
        scenarioId = BundleFor(ScenarioKey);
    }

    public void SetScenarioKey(string? key) => ScenarioKey = key;

    /// <summary>The battle tutorial's pictures have their own bundle; every other key shares one.</summary>
    public static int BundleFor(string? key) => key == "battle" ? BattleBundle : DefaultBundle;

    public void Clear()
    {
        Scenario = null;
        ScenarioKey = null;
        scenarioId = 0;
    }
}

/// <summary>The pictures of the tutorial scenario's bundle, in load order; a name missing from the bundle is not added.</summary>
public sealed class ScenarioAsset
{
    private readonly List<Sprite> _images = [];

    public int Count => _images.Count;

    public IEnumerator LoadAsset(int id, string name)
    {
        var loader = new AssetLoad.TutorialParts(id);
        try
        {
            var open = loader.LoadBundle();
            while (open.MoveNext()) yield return null;
            if (loader.FindSubAsset<Sprite>(name) is { } sprite) _images.Add(sprite);
            else Log.Warning($"Tutorial scenario picture '{name}' is not in {loader.FileName}");
        }
        finally
        {
            loader.Detach(null);
        }
    }

    public Sprite? GetSprite(string? name) => _images.FirstOrDefault(s => s.Name == name);

    public void Clear() => _images.Clear();
}

/// <summary>
/// The small tutorial scenario reader in the scene "TutorialScenario", loaded over the screen that opens it: a background,
/// one picture per page, the navigator's picture and a typed text; taps go through the pages and close it after the last.
/// </summary>
public sealed class ScenarioManager : Behaviour
{
    // Not "Scenario": the quest entry loads that name for a prologue until it moves to the scenario player scene.
    public const string SceneName = "TutorialScenario";

    [SerializeField, Required] private UI.UICanvas _uiCanvas = null!;

    private bool _isActive;
    private Action? _onClose;
    private GraphOwner? _graph;
    private readonly ScenarioAsset _asset = new();
    private readonly ScenarioData _data = new();

    public static ScenarioManager? Instance => EngineObject.FindObjectOfType<ScenarioManager>(includeInactive: true);
    public static bool IsActive => Instance?._isActive ?? false;
    public static UI.UICanvas? UI => Instance?._uiCanvas;
    public static ScenarioAsset? Asset => Instance?._asset;
    public static ScenarioData? Data => Instance?._data;

    /// <summary>The graph's state: "Standby", "LoadSetup", "Show" or "Close".</summary>
    public string Phase => _graph?.CurrentRootStateName is { Length: > 0 } name ? name : "Standby";

    public static void Show(string key, Action? action) => Coroutine.Start(LoadScene(key, action));

    private static IEnumerator LoadScene(string key, Action? action)
    {
        if (Instance is null)
        {
            SceneFront.TryShowLoading(true, true);
            var op = Platform.SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
            SceneFront.TryShowLoading(false, true);
        }
        if (Instance is not { } reader)
        {
            Log.Error("The tutorial scenario reader's scene did not load");
            action?.Invoke();
            yield break;
        }
        reader._data.SetScenarioKey(key);
        reader._onClose = action;
        reader._isActive = true;
    }

    /// <summary>Closes the reader; the story replay screen, when open, gets its music back.</summary>
    public static void Close()
    {
        if (Instance is { } reader) reader._isActive = false;
        if (Memory.MemoryManager.Instance is not null) StorySound.PlayBGM(StorySound.BgmRepair);
    }

    public void MoveToNextTutee() => _onClose?.Invoke();

    public void SetActive(bool value) => _uiCanvas.SetReaderActive(value);

    internal UI.UICanvas UICanvas => _uiCanvas;

    protected override void Awake()
    {
        base.Awake();
        _graph = GetComponent<GraphOwner>();
    }

    /// <summary>Asks for the pages of the key and loads every picture they name, each once, then "bg".</summary>
    internal IEnumerator LoadSetup()
    {
        var wait = Replies.Wait<Model.TutorialScenario>(cb => ApiCall.GetTutorialScenario(_data.ScenarioKey, cb));
        while (wait.KeepWaiting) yield return null;
        if (!wait.Arrived || wait.Value!.tutorial_scenario_pages is not { Length: > 0 })
        {
            // Nothing to read: the reader closes rather than wait on an empty page.
            if (wait.Arrived) Log.Warning($"Tutorial scenario '{_data.ScenarioKey}' has no pages");
            _isActive = false;
            while (true) yield return null;
        }
        _data.SetScenario(wait.Value!);
        foreach (var page in _data.Pages)
            foreach (var name in new[] { page.image_name, page.davu_image_name })
            {
                if (string.IsNullOrEmpty(name) || _asset.GetSprite(name) is not null) continue;
                var load = _asset.LoadAsset(_data.scenarioId, name);
                while (load.MoveNext()) yield return null;
            }
        var bg = _asset.LoadAsset(_data.scenarioId, "bg");
        while (bg.MoveNext()) yield return null;
    }
}
