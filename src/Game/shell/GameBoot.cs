using Platform;
using Platform.Audio;
using Platform.Device;

namespace Vorel;

/// <summary>
/// The composition a run of the game boots, shared by the desktop program and the end-to-end tests: the game's
/// content types, the engine's folders, the launch address, the device stand-ins tied to the engine, the crash
/// reporter, and the boot scene. A host makes its engine from <see cref="EngineOptions"/>, then calls <see cref="Start"/>.
/// The boot scene itself places the analytics, notification, launch-address and push-token objects.
/// </summary>
public sealed class GameBoot : IDisposable
{
    /// <summary>The empty scene the engine starts in, before the first scene is loaded.</summary>
    public const string HostScene = "Desktop";

    private IDisposable? _crashLog;

    /// <param name="content">The content folder.</param>
    /// <param name="dataPath">The device's files folder.</param>
    /// <param name="cachePath">The device's cache folder.</param>
    /// <param name="launchUrl">The address the game was opened with, or null.</param>
    public GameBoot(ContentLoader content, string dataPath, string cachePath, string? launchUrl = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        DataPath = dataPath;
        LaunchUrl.Current = LaunchUrl.Accept(launchUrl);
        Moments.Trace("types registering");
        GameContent.Register();
        Moments.Trace("types registered");
        AudioContent.Register(content);
        Moments.Trace("audio registered");
        EngineOptions = new EngineOptions
        {
            Content = content, InitialScene = HostScene, PersistentDataPath = dataPath, TemporaryCachePath = cachePath,
        };
    }

    public EngineOptions EngineOptions { get; }

    public string DataPath { get; }

    /// <summary>Writes a report for every logged exception into the data folder's "crashes" (after <see cref="Start"/>).</summary>
    public CrashReporter? Crashes { get; private set; }

    /// <summary>The load of the first scene (after <see cref="Start"/>).</summary>
    public AsyncOperation? Loading { get; private set; }

    /// <summary>Ties the device stand-ins to the host's engine and loads the first scene, the boot scene unless named.</summary>
    public void Start(Engine engine, string scene = Initialize.BootScene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        AndroidPlugins.Notifications.Attach(engine);
        Crashes = new CrashReporter(Path.Combine(DataPath, "crashes"));
        _crashLog = Crashes.CaptureLog();
        Initialize.CrashReporter = Crashes;
        Coroutine.EnsureRunner();
        Loading = engine.Scenes.LoadSceneAsync(scene, LoadSceneMode.Single);
    }

    public void Dispose()
    {
        _crashLog?.Dispose();
        _crashLog = null;
        if (ReferenceEquals(Initialize.CrashReporter, Crashes)) Initialize.CrashReporter = null;
    }
}
