namespace Vorel;

/// <summary>
/// A countdown made from a reply's whole seconds, counted on <see cref="ServerClock"/> from when it was made. Made from
/// under a second (or never made) it is stopped: <see cref="TimeLeftSeconds"/> is -1; otherwise it counts down to 0.
/// </summary>
public readonly record struct Timer(DateTime startTime, int timeLeft)
{
    public static Timer FromSeconds(int seconds) => new(ServerClock.UtcNow, seconds);

    /// <summary>Whole seconds since it was made, rounded down.</summary>
    public long ElapsedTimeSeconds => (long)Math.Floor((ServerClock.UtcNow - startTime).TotalSeconds);

    public int TimeLeftSeconds => timeLeft < 1 ? -1 : (int)Math.Max(0, timeLeft - ElapsedTimeSeconds);
}
