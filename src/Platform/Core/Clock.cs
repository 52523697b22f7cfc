namespace Platform;

/// <summary>Where the host's real time and the device's wall clock come from.</summary>
public interface IHostClock
{
    /// <summary>Seconds since the host started, from a monotonic source.</summary>
    double RealtimeSeconds { get; }

    /// <summary>The device's wall clock in UTC.</summary>
    DateTime UtcNow { get; }
}

/// <summary>
/// A clock that only moves when told to: the headless host advances it by one fixed frame per step,
/// so tests and benchmarks see the same times on every run.
/// </summary>
public sealed class ManualClock(DateTime startUtc) : IHostClock
{
    private double _seconds;

    public ManualClock() : this(new DateTime(2026, 1, 1, 3, 0, 0, DateTimeKind.Utc)) { }

    public double RealtimeSeconds => _seconds;
    public DateTime UtcNow => startUtc.AddSeconds(_seconds);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _seconds += seconds;
    }
}

/// <summary>
/// The window host's clock for scripted runs: real time moves by exactly one frame's length per frame, however long the
/// frame took, so a walk sees the same game times on a busy machine as on an idle one. The wall clock stays real, since
/// server times are read against it.
/// </summary>
public sealed class SteppedClock : IHostClock
{
    private double _seconds;

    public double RealtimeSeconds => _seconds;
    public DateTime UtcNow => DateTime.UtcNow;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _seconds += seconds;
    }
}

/// <summary>The real clock, for the window host.</summary>
public sealed class SystemClock : IHostClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    public double RealtimeSeconds => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>Per-frame time state, advanced by the engine once per frame.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; internal set; }
    public int FrameCount { get; private set; }

    /// <summary>Scaled time never advances by more than this in one frame (a long stall is not a jump).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// While set the host starts each frame as soon as the last is shown, whatever the asked rate: work that
    /// advances a step a frame behind a covered screen (a battle's loads) is then bound by its own speed, not the rate.
    /// </summary>
    public bool Unpaced { get; set; }

    private readonly HashSet<string> _unpacedFor = new(StringComparer.Ordinal);

    /// <summary>
    /// Holds the frames unpaced for a named reason (a load under a covering indicator), beside <see cref="Unpaced"/>:
    /// each holder lets go of its own, so one ending does not pace the frames another still waits through.
    /// </summary>
    public void HoldUnpaced(string reason, bool held)
    {
        if (held) _unpacedFor.Add(reason);
        else _unpacedFor.Remove(reason);
    }

    /// <summary>Whether the host runs frames unpaced: <see cref="Unpaced"/> or any reason held.</summary>
    public bool RunsUnpaced => Unpaced || _unpacedFor.Count > 0;

    /// <summary>
    /// Whether this frame is a tick between two shown ones (an unpaced stretch): what is timed in frames a player sees
    /// (a toast's frames) counts only the shown ones.
    /// </summary>
    public bool IsTick { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    internal void Advance(float unscaledDelta)
    {
        var clamped = MathF.Min(MathF.Max(unscaledDelta, 0f), MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        DeltaTime = clamped * _timeScale;
        UnscaledTime += clamped;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the running engine's clock, in the form game code expects.</summary>
public static class Time
{
    private static FrameTime RunningClock => Engine.Current.Time;

    public static float DeltaTime => RunningClock.DeltaTime;
    public static float UnscaledDeltaTime => RunningClock.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)RunningClock.Time;
    public static float UnscaledTime => (float)RunningClock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)RunningClock.RealtimeSinceStartup;

    /// <summary>Seconds on the clock that network and worker time-outs are measured by (<see cref="Engine.IoClock"/>).</summary>
    public static double IoSeconds => Engine.Current.IoClock.RealtimeSeconds;

    private static readonly long WorkStart = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Real seconds on a monotonic clock, whatever clock the engine runs on: for a budget of work within one frame, never for game time.</summary>
    public static double WorkSeconds => System.Diagnostics.Stopwatch.GetElapsedTime(WorkStart).TotalSeconds;
    public static int FrameCount => RunningClock.FrameCount;

    public static float TimeScale
    {
        get => RunningClock.TimeScale;
        set => RunningClock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => RunningClock.TargetFrameRate;
        set => RunningClock.TargetFrameRate = value;
    }

    /// <inheritdoc cref="FrameTime.Unpaced"/>
    public static bool Unpaced
    {
        get => RunningClock.Unpaced;
        set => RunningClock.Unpaced = value;
    }

    /// <inheritdoc cref="FrameTime.HoldUnpaced"/>
    public static void HoldUnpaced(string reason, bool held) => RunningClock.HoldUnpaced(reason, held);

    /// <inheritdoc cref="FrameTime.RunsUnpaced"/>
    public static bool RunsUnpaced => RunningClock.RunsUnpaced;

    /// <inheritdoc cref="FrameTime.IsTick"/>
    public static bool IsTick => RunningClock.IsTick;

    /// <summary>The device's wall clock (UTC).</summary>
    public static DateTime UtcNow => Engine.Current.Clock.UtcNow;

    /// <summary>The device's wall clock in the device's time zone.</summary>
    public static DateTime LocalNow => Engine.Current.Clock.UtcNow.ToLocalTime();
}
