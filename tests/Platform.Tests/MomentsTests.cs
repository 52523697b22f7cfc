using System.Diagnostics;
using Platform;

namespace Platform.Tests;

public sealed class MomentsTests
{
    // The benchmarks subtract these from each other and from the logo's length: a wrong start or a wrong unit shows here.
    [Fact]
    public void The_moments_clock_counts_seconds_from_the_process_start()
    {
        using var self = Process.GetCurrentProcess();
        var before = (DateTime.Now - self.StartTime).TotalSeconds;
        var moment = Moments.SinceProcessStart();
        var after = (DateTime.Now - self.StartTime).TotalSeconds;
        Assert.InRange(moment, before - 0.1, after + 0.1);
        Assert.True(Moments.SinceProcessStart() >= moment);
    }
}
