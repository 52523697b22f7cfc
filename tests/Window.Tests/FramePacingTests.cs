using Platform.RaylibBackend;

namespace Window.Tests;

/// <summary>How the window paces its frames for the rate the game asks.</summary>
public class FramePacingTests
{
    [Theory]
    [InlineData(30, false, 30)] // the low mode holds 30 even on a faster display
    [InlineData(60, false, 60)]
    [InlineData(0, true, 0)] // vertical sync, no rate of its own (not one frame a second)
    [InlineData(-1, true, 0)]
    public void ARateRunsWithoutVerticalSyncAndNoRateWaitsForIt(int target, bool vsync, int fps) =>
        Assert.Equal((vsync, fps), RaylibHost.FramePacing(target));
}

/// <summary>The window's wait between frames: deadlines a period apart.</summary>
public class FramePacerTests
{
    // Moments frames were shown (seconds) and the deadline each is given, at 10 frames a second.
    [Theory]
    // Each shown early waits for its deadline, which follows the last one, not when the frame began: a wait that woke
    // late leaves the next a shorter one and the cadence holds.
    [InlineData("0|0.05|0.15|0.21", "0|0.1|0.2|0.3")]
    [InlineData("0|0.35|0.4|0.5", "0|0.35|0.45|0.55")] // a frame past its deadline starts the cadence again, no burst after it
    public void FramesAreGivenDeadlinesAPeriodApartFromTheLastOneKept(string shown, string deadlines)
    {
        var pacer = new FramePacer(() => 0);
        pacer.SetRate(10);
        var got = shown.Split('|').Select(s => pacer.Deadline(double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(deadlines.Split('|').Select(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)), got.Select(d => Math.Round(d, 6)));
    }

    [Fact]
    public void NoRateOrANewOneWaitsNothingAndStartsAfresh()
    {
        var pacer = new FramePacer(() => 0);
        pacer.SetRate(0);
        Assert.Equal(5, pacer.Deadline(5));
        Assert.Equal(0, pacer.Wait());
        pacer.SetRate(10);
        pacer.Deadline(1);
        pacer.SetRate(20);
        Assert.Equal(3, pacer.Deadline(3));
        Assert.Equal(3.05, pacer.Deadline(3.01), 6);
    }

    [Fact]
    public void AWaitEndsAtTheDeadlineAndNotBefore()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var pacer = new FramePacer(() => clock.Elapsed.TotalSeconds);
        pacer.SetRate(50);
        var first = clock.Elapsed.TotalSeconds;
        pacer.Wait(); // the first frame sets the cadence
        pacer.Wait();
        Assert.True(clock.Elapsed.TotalSeconds >= first + 0.02, $"{clock.Elapsed.TotalSeconds - first}");
    }

    // How long the frame left to its deadline (ms) and the whole milliseconds the wait sleeps on a clock whose sleeps
    // wake 0.3 ms late: never a sleep of 0 (a yield, which a busy machine answers late), the rest spun.
    [Theory]
    [InlineData(1.0, "")]
    [InlineData(2.4, "")] // 0.9 ms past the spin: spun, not yielded
    [InlineData(3.4, "1")]
    [InlineData(20.0, "18")]
    [InlineData(20.9, "19")]
    public void AWaitSleepsWholeMillisecondsAndSpinsWhatIsLeft(double leftMs, string sleeps)
    {
        var t = 0.0;
        var slept = new List<int>();
        var pacer = new FramePacer(() => t += 1e-5, ms =>
        {
            slept.Add(ms);
            t += ms / 1000.0 + 0.0003;
        });
        pacer.SetRate(1);
        pacer.Deadline(-1 + leftMs / 1000); // the last deadline: the next is leftMs from now
        t = 0;
        var waited = pacer.Wait();
        Assert.Equal(sleeps, string.Join("|", slept));
        Assert.InRange(waited * 1000, leftMs - 0.02, leftMs + 0.05);
    }
}
