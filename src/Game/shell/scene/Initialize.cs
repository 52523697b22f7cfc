using System.Collections;
using Platform;

namespace Vorel;

/// <summary>
/// The boot scene's component: sets the frame rate and log filter, starts the services, loads the front
/// layer, clears old cached pictures in the background and then loads the title. Loaded again later, it
/// only loads the title again.
/// </summary>
public sealed class Initialize : Behaviour
{
    public const string BootScene = "Initialize";
    public const string FrontScene = "Forefront";
    public const string TitleManager = "Title";
    public const string ImageFolder = "images";

    /// <summary>Pictures last read longer ago than this are deleted from the cache at boot.</summary>
    public static readonly TimeSpan ImageLifetime = TimeSpan.FromDays(14);

    private IEnumerator? _initialize;

    private sealed class RunState
    {
        public bool Initialized;
        public bool Completed;
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>The boot routine has run to its end once this run.</summary>
    public static bool initialized
    {
        get => Run.Value.Initialized;
        private set => Run.Value.Initialized = value;
    }

    /// <summary>The title has been asked for since the boot scene was last started.</summary>
    public static bool completed
    {
        get => Run.Value.Completed;
        private set => Run.Value.Completed = value;
    }

    private static readonly EngineSlot<string> AfterBootSlot = new(TitleManager);

    /// <summary>The scene the boot loads when it is done: the title, or a development run's test scene.</summary>
    public static string AfterBoot { get => AfterBootSlot.Value; set => AfterBootSlot.Value = value; }

    /// <summary>The crash reporter that gets the free-space entry, when the host made one.</summary>
    public static Platform.Device.CrashReporter? CrashReporter { get; set; }

    /// <summary>Forgets that boot ran (a fresh run or test).</summary>
    public static void ResetRun()
    {
        initialized = false;
        completed = false;
    }

    protected override void Awake()
    {
        Setting.LowFPSMode();
        Log.Filter = LogLevel.Assert;
    }

    protected override void Start()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        PushMessaging.Init();
        completed = false;
        if (initialized) return;
        // A new run has not logged in: the push token waits for this run's login.
        AppToken.TokenSend = false;
        _initialize = RoutineSteps.Flat(Boot());
    }

    protected override void Update()
    {
        if (_initialize is not null)
        {
            if (_initialize.MoveNext()) return;
            // The title starts loading in the frame boot ends, not one later.
            _initialize = null;
            initialized = true;
        }
        if (initialized && !completed) Complete();
    }

    public static void InitAnalytics()
    {
        Analytics.Init();
        Analytics.TrackEvent("default");
    }

    private IEnumerator Boot()
    {
        InitAnalytics();
        HTTP.Init();
        AssetDownload.AvailableMb = () => Storage.AvailableMb;
        SceneParameter.data.Init();
        // The old pictures are cleaned on a worker while the front layer loads.
        var folder = Path.Combine(VorelUtil.temporaryCachePath, ImageFolder);
        // A file's age, so the device's clock, the one its file times are stamped by.
#pragma warning disable RS0030
        var limit = Time.UtcNow - ImageLifetime;
#pragma warning restore RS0030
        var cleanup = BackgroundJob<bool>.Run(() =>
        {
            CleanImages(folder, limit);
            return true;
        });
        if (Platform.SceneManager.GetSceneByName(FrontScene) is null)
        {
            var op = Platform.SceneManager.LoadSceneAsync(FrontScene, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
        }
        Notice.IsEnableDisplay = true;
        var freeMb = Storage.AvailableMb;
        CrashReporter?.AddBeforeSend(report =>
        {
            report.Metadata["DiskSpace"] = freeMb.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return true;
        });
        while (!cleanup.IsDone) yield return null;
    }

    private static void Complete()
    {
        completed = true;
        Screen.SleepTimeout = Screen.SystemSetting;
        if (Platform.SceneManager.GetSceneByName(AfterBoot) is null)
            Platform.SceneManager.LoadSceneAsync(AfterBoot, LoadSceneMode.Additive);
    }

    /// <summary>Deletes every "*.png" under the folder last read before the limit (UTC); the first error stops it (logged).</summary>
    public static void CleanImages(string path, DateTime limit)
    {
        try
        {
            if (!Directory.Exists(path)) return;
            foreach (var file in Directory.EnumerateFiles(path, "*.png", SearchOption.AllDirectories))
                if (File.GetLastAccessTimeUtc(file) < limit) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
        }
    }
}
