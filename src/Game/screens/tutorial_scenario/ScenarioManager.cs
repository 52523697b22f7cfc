using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace TutorialReader;

// The scene's field isDebug and the answer IsDebug are two names of the reader's.
#pragma warning disable CA1708

public sealed class ScenarioData : ScreenData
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
public sealed class ScenarioAsset : ScreenAsset
{
    private readonly List<Sprite> _images = [];

    public int Count => _images.Count;

    public IEnumerator LoadAsset(int id, string name)
    {
        var loader = new AssetLoad.TutorialParts(id);
        try
        {
            var open = loader.LoadBundle();
            yield return open;
            if (loader.FindSubAsset<Sprite>(name) is { } sprite) _images.Add(sprite);
            else Log.Warning($"Tutorial scenario picture '{name}' is not in {loader.FileName}");
        }
        finally
        {
            loader.Detach(null);
        }
    }

    public Sprite? GetSprite(string? name) => _images.FirstOrDefault(s => s.Name == name);

    public override void Clear() => _images.Clear();
}

/// <summary>
/// The small tutorial scenario reader in the scene "Scenario", loaded over the screen that opens it: a background,
/// one picture per page, the navigator's picture and a typed text; taps go through the pages and close it after the last.
/// A Show while it is open takes the new key and close action.
/// </summary>
public sealed class ScenarioManager : OverlayManager<ScenarioManager, ScreenGraphState, ScenarioData, ScenarioAsset, UI.UICanvas>
{
    public const string SceneName = "Scenario";

    // A development switch a scene may carry; the reader never reads it.
    public bool isDebug;

    public static bool IsDebug => false;

    /// <summary>The graph's state: "Standby", "LoadSetup", "Show" or "Close".</summary>
    public string Phase => Parts.State.Owner?.CurrentRootStateName is { Length: > 0 } name ? name : "Standby";

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    public static void Show(string key, Action? action) => Open(SceneName, reader => reader.Parts.Data.SetScenarioKey(key), action);

    /// <summary>The story replay screen, when open, gets its music back.</summary>
    protected override void OnCloseRequested()
    {
        if (Memory.MemoryManager.Instance is not null) StorySound.PlayBGM(StorySound.BgmRepair);
    }

    public void SetActive(bool value) => Parts.UI.SetReaderActive(value);

    /// <summary>The reading is over: the caller (the tutorial) goes on to its next step.</summary>
    public void MoveToNextTutee() => RunCloseActionsNow();

    internal UI.UICanvas UICanvas => Parts.UI;

    /// <summary>Asks for the pages of the key and loads every picture they name, each once, then "bg".</summary>
    internal IEnumerator LoadSetup()
    {
        var data = Parts.Data;
        var asset = Parts.Asset;
        var wait = Replies.Wait<Model.TutorialScenario>(cb => ApiCall.GetTutorialScenario(data.ScenarioKey, cb));
        while (wait.KeepWaiting) yield return null;
        if (!wait.Arrived || wait.Value!.tutorial_scenario_pages is not { Length: > 0 })
        {
            // Nothing to read: the reader closes rather than wait on an empty page.
            if (wait.Arrived) Log.Warning($"Tutorial scenario '{data.ScenarioKey}' has no pages");
            CloseOverlay();
            while (true) yield return null;
        }
        data.SetScenario(wait.Value!);
        foreach (var page in data.Pages)
            foreach (var name in new[] { page.image_name, page.davu_image_name })
            {
                if (string.IsNullOrEmpty(name) || asset.GetSprite(name) is not null) continue;
                yield return asset.LoadAsset(data.scenarioId, name);
            }
        yield return asset.LoadAsset(data.scenarioId, "bg");
    }
}
