/*
 * Gives the data tests a base class that runs a headless engine on throwaway folders, and a
 * TestDevice whose readings a test can set. The constructor prepares content, swaps the current
 * device and only then starts the host, while Dispose undoes this after calling OnDispose. Tests
 * reach the engine through Host, and bring in further content with CopyRepositoryContent.
 */
using Platform;
using Platform.Device;
using Platform.Hosting;
using Vorel;
using Vorel.Testing;

namespace Game.Tests.Data;

/// <summary>
/// A headless engine with a scratch content folder and a scratch data folder; the player stores start empty
/// with each engine, as at the start of a run.
/// </summary>
public abstract class DataTest : IDisposable
{
    private readonly string _root;
    private readonly IDevice _device;

    protected DataTest()
    {
        // Comes first, so that the set-up is already known if a later step, or a derived
        // constructor, throws.
        TestEngines.SetUp(this);
        GameContent.Register();
        ComponentTypes.Register(typeof(DataTest).Assembly);
        // A new GUID for each instance keeps tests from seeing each other's files.
        _root = Path.Combine(Path.GetTempPath(), "vorel-data-tests", Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(_root, "content");
        DataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
        Directory.CreateDirectory(DataDir);
        // The smallest scene the host can open as its InitialScene; it must exist before the host
        // is made.
        File.WriteAllText(Path.Combine(ContentDir, "scenes", "Empty.json"), """{ "objects": [ { "name": "Empty" } ] }""");
        // Scenes copied from the repository may instance its shared prefabs.
        foreach (var prefab in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "content", "prefabs"), "*.json"))
            CopyRepositoryContent(Path.Combine("prefabs", Path.GetFileName(prefab)));
        // The previous device is kept before it is replaced, because Dispose has to put that same
        // object back. The test device goes in before the host starts, so the engine sees it from
        // its first moment.
        _device = Platform.Device.Device.Current;
        Device = new TestDevice(DataDir);
        Platform.Device.Device.Current = Device;
        Host = new HeadlessHost(new EngineOptions
        {
            Content = new ContentLoader(ContentDir),
            InitialScene = "Empty",
            PersistentDataPath = DataDir,
            TemporaryCachePath = Path.Combine(_root, "cache"),
        });
        Log = new LogCapture();
    }

    protected HeadlessHost Host { get; }
    protected LogCapture Log { get; }
    protected string ContentDir { get; }
    protected string DataDir { get; }
    protected TestDevice Device { get; }

    protected string DataFile(string name) => Path.Combine(DataDir, name);

    /// <summary>Moves the device clock on without running frames.</summary>
    protected void Wait(double seconds) => Host.Clock.Advance(seconds);

    /// <summary>
    /// Copies one file, given relative to the content folder, over any earlier copy. A scene also
    /// brings the shared prefabs with it, overwriting changes a test made to them. The path must
    /// start with "scenes/" with a forward slash for that to happen.
    /// </summary>
    protected void CopyRepositoryContent(string relative)
    {
        var target = Path.Combine(ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(RepositoryRoot(), "content", relative), target, overwrite: true);
        // A scene builds its widgets from the shared prefabs.
        if (relative.StartsWith("scenes/", StringComparison.Ordinal))
            foreach (var prefab in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "content", "prefabs"), "*.json"))
            {
                Directory.CreateDirectory(Path.Combine(ContentDir, "prefabs"));
                File.Copy(prefab, Path.Combine(ContentDir, "prefabs", Path.GetFileName(prefab)), overwrite: true);
            }
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds Vorel.slnx. Reaching the top of the
    /// drive without finding it throws, so a wrong place is not used silently.
    /// </summary>
    protected static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }

    /// <summary>Puts back what a test replaced, before the engine goes.</summary>
    protected virtual void OnDispose() { }

    /// <summary>
    /// The order matters: OnDispose runs while the engine still lives, and the scratch folder goes
    /// last, when the host that used it is gone.
    /// </summary>
    public void Dispose()
    {
        TestEngines.TornDown(this);
        OnDispose();
        Log.Dispose();
        Host.Dispose();
        Platform.Device.Device.Current = _device;
        // A file still held open only leaves a folder behind in the temp directory; it does not
        // fail the test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A device whose free space the test sets.</summary>
public sealed class TestDevice(string dataPath) : IDevice
{
    public string DataPath { get; } = dataPath;
    public string CachePath => DataPath;
    /// <summary>
    /// 64 GB, so that space does not run short unless a test asks for it.
    /// </summary>
    public long FreeSpaceBytes { get; set; } = 64L * 1024 * 1024 * 1024;
    public long UsedMemoryBytes => 0;
    public float BatteryLevel { get; set; } = 0.75f;
    public BatteryStatus BatteryStatus { get; set; } = BatteryStatus.Discharging;
    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;
    public IClipboard Clipboard { get; } = new MemoryClipboard();
    public string DeviceModel => "Test";
    public string OperatingSystem => "Test";
    public string AppVersion => "1.2.3";
    public bool OpenUrl(string url) => false;
    public bool OpenMail(string to, string subject, string body) => false;
    public void OpenStorePage(string url) { }
    public void Vibrate() { }

    /// <summary>
    /// Sets the free space in megabytes. The long factor keeps large values from overflowing: 2048
    /// gives 2,147,483,648, one more than an int can hold. Any negative value becomes -1 byte.
    /// </summary>
    public int FreeMb
    {
        set => FreeSpaceBytes = value < 0 ? -1 : value * 1_048_576L;
    }
}
