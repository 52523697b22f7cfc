namespace Platform.Tests;

public sealed class LogTests
{
    [Fact]
    public void An_unfiltered_sink_gets_the_lines_a_silenced_log_drops_until_it_is_removed()
    {
        var filter = Log.Filter;
        var ordinary = new List<string>();
        var unfiltered = new List<string>();
        try
        {
            using (Log.AddSink(e => ordinary.Add(e.Message)))
            using (Log.AddSink(e => unfiltered.Add(e.Message), unfiltered: true))
            {
                // The boot silences the log this way.
                Log.Filter = LogLevel.Assert;
                Log.Debug("quiet");
                Log.Error("loud");
            }
            Log.Debug("after");
        }
        finally
        {
            Log.Filter = filter;
        }
        Assert.Equal(["loud"], ordinary);
        Assert.Equal(["quiet", "loud"], unfiltered);
    }
}
