namespace Platform.RaylibBackend;

/// <summary>
/// Holds the window to the rate the game asks by deadlines one period apart: a frame whose wait woke late (a busy
/// machine) leaves the next a shorter wait, so the cadence does not slip, and a frame longer than a period starts the
/// cadence again from its end (no burst to catch up).
/// </summary>
/// <remarks>
/// The wait sleeps until shortly before the deadline and spins the rest: when every core is busy a sleep wakes a few
/// milliseconds late, and a thread that yields comes back later still (each runnable thread takes its turn first).
/// A sleep is whole milliseconds (the runtime's sleep truncates, and one of 0 is a yield), so what is left under a
/// millisecond past the spin is spun too.
/// </remarks>
public sealed class FramePacer(Func<double> now, Action<int>? sleep = null)
{
    private readonly Action<int> _sleep = sleep ?? Thread.Sleep;

    /// <summary>The last stretch of a wait spent spinning instead of sleeping.</summary>
    public const double SpinSeconds = 0.0015;

    private double _deadline = double.NaN;

    /// <summary>Seconds per frame; 0 leaves the pacing to the display.</summary>
    public double Period { get; private set; }

    public void SetRate(int fps)
    {
        Period = fps >= 1 ? 1.0 / fps : 0;
        _deadline = double.NaN;
    }

    /// <summary>The moment the frame just shown at <paramref name="shown"/> should give way to the next.</summary>
    public double Deadline(double shown)
    {
        if (Period <= 0) return shown;
        var next = double.IsNaN(_deadline) ? shown : _deadline + Period;
        // Late past its deadline: the cadence starts again here.
        if (next < shown) next = shown;
        _deadline = next;
        return next;
    }

    /// <summary>Waits out the frame just shown; returns the seconds waited.</summary>
    public double Wait()
    {
        var start = now();
        var until = Deadline(start);
        for (var ms = SleepMilliseconds(until - start); ms >= 1; ms = SleepMilliseconds(until - now())) _sleep(ms);
        while (now() < until) Thread.SpinWait(20);
        return now() - start;
    }

    // The whole milliseconds that can be slept of what is left, keeping the spin's stretch.
    private static int SleepMilliseconds(double left) => (int)Math.Floor((left - SpinSeconds) * 1000);
}
