/*
 * Checks that a sink added with everyLevel hears messages below Log.Filter, that an ordinary sink
 * does not, and that a disposed sink hears nothing more.
 */
using Platform;

namespace Platform.Tests;

public sealed class LogTests
{
    [Fact]
    public void A_sink_for_every_level_hears_what_the_filter_drops_and_the_others_do_not_until_it_is_removed()
    {
        var filter = Log.Filter;
        var every = new List<string>();
        var filtered = new List<string>();
        var all = Log.AddSink(e => every.Add(e.Message), everyLevel: true);
        try
        {
            using (Log.AddSink(e => filtered.Add(e.Message)))
            {
                Log.Filter = LogLevel.Assert;
                Log.Debug("below");
                Log.Error("above");
            }
            Assert.Equal(["below", "above"], every);
            Assert.Equal(["above"], filtered);

            all.Dispose();
            Log.Debug("after");
            Assert.Equal(["below", "above"], every);
        }
        finally
        {
            // Reached after a failed assertion too, so neither the sink nor the changed static
            // filter leaks into other tests; on success this is a second Dispose.
            all.Dispose();
            Log.Filter = filter;
        }
    }
}
