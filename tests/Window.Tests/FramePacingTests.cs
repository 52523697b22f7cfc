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
