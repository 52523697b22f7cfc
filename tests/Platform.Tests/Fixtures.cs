/*
 * Gives each test its own engine and temporary content folder, and supplies the behaviours that
 * tests attach to objects. Constructing an EngineTest subclass makes the folder and then the host,
 * WriteContent puts JSON where the host's ContentLoader looks, and Dispose takes both down.
 * Recorder reports into the static Events list, which outlives a single test, so each construction
 * empties it.
 */
using Platform;
using Platform.Hosting;
using Vorel.Testing;

namespace Platform.Tests;

/// <summary>A headless engine per test, and a scratch content folder the test can write scenes into.</summary>
public abstract class EngineTest : IDisposable
{
    private readonly string _contentDir;

    protected EngineTest()
    {
        // Comes first because a set-up that threw is never disposed: this call tears down the
        // engine it left before a new one starts.
        TestEngines.SetUp(this);
        _contentDir = Path.Combine(Path.GetTempPath(), "vorel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_contentDir, "scenes"));
        Directory.CreateDirectory(Path.Combine(_contentDir, "prefabs"));
        ComponentTypes.Register(typeof(EngineTest).Assembly);
        Host = new HeadlessHost(new EngineOptions { Content = new ContentLoader(_contentDir) });
        // Cleared last, so entries recorded while an abandoned engine was torn down or this one
        // started are dropped as well.
        Events.Clear();
    }

    protected HeadlessHost Host { get; }

    /// <summary>What the <see cref="Recorder"/> behaviours saw, in order.</summary>
    public static List<string> Events { get; } = [];

    protected void WriteContent(string relative, string json)
    {
        var path = Path.Combine(_contentDir, relative);
        // Makes missing folders, so "graphs/Test.json" works although the constructor creates only
        // scenes and prefabs.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        Host.Dispose();
        // Deleted only after the host is gone; an IOException, such as from a file still in use,
        // must not fail a test that passed.
        try { Directory.Delete(_contentDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes each lifecycle call as "Name.Hook" into <see cref="EngineTest.Events"/>.</summary>
public class Recorder : Behaviour
{
    public string Label { get; set; } = "";
    public Action<Recorder>? OnUpdate;

    private string Id => string.IsNullOrEmpty(Label) ? Name : Label;

    protected override void Awake() => EngineTest.Events.Add($"{Id}.Awake");
    protected override void OnEnable() => EngineTest.Events.Add($"{Id}.OnEnable");
    protected override void Start() => EngineTest.Events.Add($"{Id}.Start");

    protected override void Update()
    {
        EngineTest.Events.Add($"{Id}.Update");
        // Called after the entry is added, so whatever the callback records comes after this
        // Update.
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => EngineTest.Events.Add($"{Id}.LateUpdate");
    protected override void OnDisable() => EngineTest.Events.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => EngineTest.Events.Add($"{Id}.OnDestroy");
}

/// <summary>A component that cannot work without its source.</summary>
public class Needy : Behaviour
{
    [Required] public Recorder? Source { get; set; }
    public GameObject? Own { get; set; }
}

/// <summary>A component with references for scene and clone tests.</summary>
public class Linker : Behaviour
{
    public GameObject? Target { get; set; }
    public Recorder? TargetRecorder { get; set; }
    public List<GameObject> Items { get; set; } = [];
    public int Count { get; set; }
    public Color Tint { get; set; } = Color.White;
    public System.Numerics.Vector2 Offset { get; set; }
    public Mode Kind { get; set; }

    public enum Mode
    {
        First,
        Second,
    }
}
