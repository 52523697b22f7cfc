using Vorel.Testing;

namespace Platform.Tests;

public sealed class FuzzHarnessTests
{
    /// <summary>A seed names the same inputs in every process, so a failure's seed and index replay it elsewhere.</summary>
    [Fact]
    public void A_run_s_inputs_are_the_same_in_every_process()
    {
        static string First(string what, int seed)
        {
            var r = Fuzz.Sequence(what, seed);
            return string.Join(",", Enumerable.Range(0, 4).Select(_ => r.Next(1000)));
        }

        // Taken from one run: another process (or another machine) must draw the same.
        Assert.Equal("295,813,991,383", First("pictures", 19));
        Assert.NotEqual(First("pictures", 19), First("pictures", 7));
        Assert.NotEqual(First("pictures", 19), First("bundles", 19));
    }
}
