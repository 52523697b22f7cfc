namespace Platform.Hosting;

/// <summary>
/// Runs the engine without a window, one fixed 1/60 s frame per step, so tests and benchmarks see
/// the same clock on every run. The frame's draw commands stay readable in <see cref="Engine.Renderer"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null)
    {
        Clock = new ManualClock();
        Engine = new Engine((options ?? new EngineOptions()) with { Clock = Clock });
    }

    public Engine Engine { get; }
    public ManualClock Clock { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Engine.Frame(FrameSeconds);
        }
    }

    /// <summary>Steps whole frames until at least this much unscaled time has passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Waits for a background task by stepping frames (with a real-time cap, since the work is real).</summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        // Real seconds on a monotonic clock: the stepped clock is the game's, and a wall clock may be set back.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) > timeout) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose() => Engine.Dispose();
}
