/*
 * Checks that the process-relative clock reads in seconds and does not run backwards, and that
 * start-up compilation refuses a cache it cannot write and logs a warning.
 */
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
        // Taken between two independent readings, so the right value must lie between them; 0.1 s
        // on either side absorbs differences in clock resolution.
        var moment = Moments.SinceProcessStart();
        var after = (DateTime.Now - self.StartTime).TotalSeconds;
        Assert.InRange(moment, before - 0.1, after + 0.1);
        Assert.True(Moments.SinceProcessStart() >= moment);
    }
}

public sealed class StartupCompilationTests
{
    [Fact]
    public void Without_a_writable_cache_the_start_compiles_as_it_goes_and_says_so()
    {
        // The temporary path is an existing file, so no directory can be created beneath it.
        var file = Path.GetTempFileName();
        try
        {
            using var log = new LogCapture();
            Assert.False(StartupCompilation.Begin(Path.Combine(file, "cache")));
            Assert.True(log.Contains(LogLevel.Warning, "No list of the start's methods"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
