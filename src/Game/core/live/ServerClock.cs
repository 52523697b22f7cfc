using Platform;

namespace Vorel;

/// <summary>
/// The server's clock, the one "now" every screen, widget, timer and the battle read for times the server gives: the
/// device clock (the engine's, so the headless host steps it frame by frame) less the network offset
/// (<see cref="VorelTime.Offset"/>), applied here and nowhere else.
/// </summary>
public static class ServerClock
{
    private sealed class RunState
    {
        public DateTime? Held;
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>The server's time now, in UTC.</summary>
#pragma warning disable RS0030 // the one reader of the device's clock for server times
    public static DateTime UtcNow => Run.Value.Held ?? Time.UtcNow.AddSeconds(-VorelTime.Offset);
#pragma warning restore RS0030

    /// <summary>The server's time now, in the device's time zone (what a clock on screen shows).</summary>
    public static DateTime LocalNow => UtcNow.ToLocalTime();

    /// <summary>Whole seconds since the epoch on the server's clock, the unit replies give their times in.</summary>
    public static long UnixNow => (long)Math.Floor((UtcNow - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>Stops this run's clock at <paramref name="utc"/> until <see cref="Step"/> moves it (tests).</summary>
    public static void Hold(DateTime utc) => Run.Value.Held = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    /// <summary>Stops this run's clock at a Unix time (tests).</summary>
    public static void Hold(long unixSeconds) => Hold(DateTime.UnixEpoch.AddSeconds(unixSeconds));

    /// <summary>Moves a held clock by <paramref name="seconds"/>, holding it where it stands first (tests).</summary>
    public static void Step(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Run.Value.Held = UtcNow.AddSeconds(seconds);
    }

    /// <summary>Lets a held clock run with the device's again.</summary>
    public static void Release() => Run.Value.Held = null;
}
