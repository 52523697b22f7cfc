using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.Testing;

namespace Game.Tests.Shell;

/// <summary>A headless engine on the repository's content; the shell's run-wide state starts afresh with each engine.</summary>
public abstract class ShellTest : IDisposable
{
    // Device options and caches go to folders of the test's own, so nothing carries over between runs.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorel-shell-tests", Guid.NewGuid().ToString("N"));

    protected ShellTest() : this(ShellContent.Loader) { }

    /// <summary>The same run on other content (a copy of the shell's with a file changed).</summary>
    protected ShellTest(ContentLoader content)
    {
        TestEngines.SetUp(this);
        GameContent.Register();
        Host = new HeadlessHost(new EngineOptions
        {
            Content = content,
            PersistentDataPath = Path.Combine(_folder, "data"),
            TemporaryCachePath = Path.Combine(_folder, "cache"),
        });
        Log = new LogCapture();
    }

    protected HeadlessHost Host { get; }
    protected LogCapture Log { get; }

    /// <summary>Steps frames until done; boot and the clock wait for workers, so the cap is real time.</summary>
    protected void RunUntil(Func<bool> done, string what) =>
        Assert.True(Host.RunUntilReal(done, TimeSpan.FromSeconds(20)), $"never reached: {what}{LastWarnings()}");

    // A wait that fails names what was last warned of (a screen key nothing answers says so there).
    private string LastWarnings()
    {
        var last = Log.Entries.Where(e => e.Level >= Platform.LogLevel.Warning).TakeLast(3).Select(e => e.Message).ToList();
        return last.Count == 0 ? "" : "; last logged: " + string.Join(" | ", last);
    }

    /// <summary>Loads the global chrome's scene beside whatever runs.</summary>
    protected void LoadChrome()
    {
        Platform.SceneManager.LoadSceneAsync(Vorel.SceneStartAction.GlobalMenuScene, LoadSceneMode.Additive);
        RunUntil(() => Global.Manager.HasInstance, "the chrome");
        Host.Step(1);
    }

    /// <summary>Loads the front layer (boxes, dialogs, the quest chooser) beside whatever runs.</summary>
    protected SceneFront LoadFront()
    {
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.HasInstance, "the front layer");
        Host.Step(1);
        return SceneFront.Instance!;
    }

    protected bool Drawn(string path) => WidgetLocator.TryScreenCentre(Host.Engine, path, out _, out _);

    /// <summary>Presses and releases where the widget at <paramref name="path"/> is drawn, then lets the tap land.</summary>
    protected void Tap(string path, int settleFrames = 1)
    {
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, path, out var point, out var error), error);
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        Host.Step(settleFrames);
    }

    protected virtual void OnDispose() { }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        OnDispose();
        Log.Dispose();
        Host.Dispose();
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        }
        catch (IOException e)
        {
            // A download's writer may still be closing a file in it; the run's temporary folder goes with the run.
            Console.WriteLine($"scratch folder left behind: {e.Message}");
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// The repository's content with a stand-in home screen: shell tests use home as the screen the root starts at, and the
/// real one talks to the server before it is ready. Every other file is the repository's own (linked, not copied).
/// </summary>
public static class ShellContent
{
    private static readonly Lazy<string> Root = new(Build);

    public static ContentLoader Loader => new(Root.Value);

    // A screen that is ready at once; its button sends the option key.
    private const string StandInHome = """
        {
          "objects": [
            {
              "name": "Home",
              "rect": { "size": [100, 100] },
              "components": [
                { "type": "Canvas" },
                { "type": "PlaceholderScreen", "key": "Home", "nextKey": "Option" },
                { "type": "GraphicRaycaster" }
              ],
              "children": [
                { "name": "Background", "rect": "fill", "components": [{ "type": "Image", "color": "#1E5A32FF" }], "active": false },
                {
                  "prefab": "LabelledButton",
                  "name": "Next",
                  "active": false,
                  "rect": { "pos": [0, -382], "size": [300, 100] },
                  "components": [{ "type": "Image", "color": "#303030FF" }],
                  "overrides": { "Label": { "components": [{ "type": "Text", "value": "設定へ", "fontSize": 32 }] } }
                }
              ]
            }
          ]
        }
        """;

    /// <summary>The shell's content with one scene replaced by <paramref name="text"/>, or left out when it is null.</summary>
    public static ContentLoader WithScene(string scene, string? text) => new(Copy(Root.Value, scene, text));

    private static string Build()
    {
        var root = Copy(ContentLoader.FindRoot(), "Home", StandInHome);
        // The trial overlay sits beside the real ones in the overlay tests.
        Game.Tests.Screens.Trial.TrialContent.LinkInto(root, "TrialPopup");
        return root;
    }

    // Everything of the source linked, but the one scene.
    private static string Copy(string source, string scene, string? text)
    {
        var root = Path.Combine(Path.GetTempPath(), "vorel-shell-content", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            if (name == "scenes") continue;
            var link = Path.Combine(root, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        var file = scene + ".json";
        foreach (var path in Directory.EnumerateFiles(Path.Combine(source, "scenes")))
            if (Path.GetFileName(path) != file) File.CreateSymbolicLink(Path.Combine(root, "scenes", Path.GetFileName(path)), path);
        if (text is not null) File.WriteAllText(Path.Combine(root, "scenes", file), text);
        return root;
    }
}
