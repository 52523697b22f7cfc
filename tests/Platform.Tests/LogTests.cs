using Platform;

namespace Platform.Tests;

public class LogTests
{
    [Fact]
    public void An_every_level_sink_gets_what_the_filter_keeps_from_the_others_until_disposed()
    {
        var filter = Log.Filter;
        var seen = new List<string>();
        try
        {
            Log.Filter = LogLevel.Assert;
            using var capture = new LogCapture();
            using (Log.AddEveryLevelSink(e => seen.Add($"{e.Level} {e.Message}")))
            {
                Log.Debug("[API] GET /below");
                Log.Error("above");
            }
            Log.Debug("after");

            Assert.Equal(["Debug [API] GET /below", "Error above"], seen);
            Assert.Equal(["above"], capture.Entries.Select(e => e.Message));
        }
        finally
        {
            Log.Filter = filter;
        }
    }
}
