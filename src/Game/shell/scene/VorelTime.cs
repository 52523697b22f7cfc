using Platform;
using Platform.Device;

namespace Vorel;

/// <summary>
/// The device clock corrected by a network time server: the offset (device UTC minus network time) of the
/// last good query, asked when the clock object starts and each time the app comes back from the background.
/// <see cref="ServerClock"/> applies it; nothing else reads it.
/// </summary>
public sealed class VorelTime : Behaviour
{
    public const string ObjectName = "VorelTime";

    private static VorelTime? _instance;
    private static readonly EngineLocal<RunState> Run = new();
    private readonly List<BackgroundJob<double>> _queries = [];

    private sealed class RunState
    {
        public double Offset;
    }

    private static readonly EngineSlot<Func<Func<DateTime>, double>> QuerySlot = new(NtpImpl);

    /// <summary>The query behind <see cref="UpdateOffset"/>; tests put a local server or a fault here (for this engine).</summary>
    public static Func<Func<DateTime>, double> Query { get => QuerySlot.Value; set => QuerySlot.Value = value; }

    /// <summary>Device UTC minus network time, in seconds, from the last good query (0 before).</summary>
    public static double Offset => Run.Value.Offset;

    /// <summary>Queries still running (diagnostics and tests).</summary>
    public static int PendingQueries => IsAlive(_instance) ? _instance!._queries.Count : 0;

    public static void Initialize()
    {
        if (IsAlive(_instance)) return;
        var go = new GameObject(ObjectName);
        _instance = go.AddComponent<VorelTime>();
        DontDestroyOnLoad(go);
    }

    public static VorelTime Instance
    {
        get
        {
            Initialize();
            return _instance!;
        }
    }

    /// <summary>Starts a query on a background task; the main thread takes its result when it ends.</summary>
    public static void UpdateOffset()
    {
        // The device clock is read through the engine's clock, captured here on the main thread.
        var clock = Engine.Current.Clock;
        var query = Query;
        Instance._queries.Add(BackgroundJob<double>.Run(() => query(() => clock.UtcNow)));
    }

    /// <summary>One query of the configured time server (blocking: background thread only).</summary>
    public static double NtpImpl(Func<DateTime> deviceUtcNow)
    {
        var host = BuildSettings.Current.NtpHost;
        if (string.IsNullOrEmpty(host)) throw new NtpException("no time server is configured");
        return new NtpClient(host).QueryOffsetSeconds(deviceUtcNow);
    }

    protected override void Start() => UpdateOffset();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) UpdateOffset();
    }

    protected override void Update()
    {
        // Whichever query ends last sets the offset; a failed one keeps the old offset.
        for (var i = 0; i < _queries.Count; i++)
        {
            var job = _queries[i];
            if (!job.IsDone) continue;
            _queries.RemoveAt(i--);
            if (job.Succeeded) Run.Value.Offset = job.Result;
            else Log.Debug($"Network clock query failed: {job.Error?.Message}");
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
