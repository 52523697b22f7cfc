/*
 * Checks that values held per engine last exactly as long as their engine. Each test opens a
 * HeadlessHost in a using block, changes a value inside it, then reads it after the block or in
 * the next host. The static fields outlive the hosts, so a value leaking between engines would
 * show.
 */
using Platform.Hosting;

namespace Platform.Tests;

public sealed class EngineLocalTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private static readonly EngineLocal<Counter> Local = new();

    [Fact]
    public void Each_engine_has_its_own_value_dropped_with_it_and_without_one_a_detached_value_serves()
    {
        Local.Value.Value = 7; // no engine: the detached value
        using (new HeadlessHost())
        {
            Assert.Equal(0, Local.Value.Value);
            Local.Value.Value = 3;
            Assert.Equal(3, Local.Value.Value);
        }
        Assert.Equal(7, Local.Value.Value);
        using (new HeadlessHost())
        {
            Assert.Equal(0, Local.Value.Value);
        }
    }

    /// <summary>
    /// The stored value is itself a function, so Seam.Value() reads the slot and then calls what it
    /// holds.
    /// </summary>
    private static readonly EngineSlot<Func<int>> Seam = new(static () => 1);

    [Fact]
    public void A_slot_starts_each_engine_at_its_first_value_whatever_the_last_engine_set()
    {
        Func<int> two = static () => 2;
        using (new HeadlessHost())
        {
            Assert.Equal(1, Seam.Value());
            Seam.Value = two;
            Assert.Same(two, Seam.Value);
        }
        Assert.Equal(1, Seam.Value());
        using (new HeadlessHost())
        {
            Assert.Equal(1, Seam.Value());
        }
    }

    [Fact]
    public void Values_a_behaviour_reads_while_the_engine_tears_its_objects_down_are_still_the_run_s()
    {
        // Starts at -1 so the test also fails if OnDestroy never runs; disposing the host at the
        // end of the block triggers it.
        var seen = -1;
        using (var host = new HeadlessHost())
        {
            Local.Value.Value = 5;
            var go = new GameObject("Reader");
            go.AddComponent<Reader>().OnGone = () => seen = Local.Value.Value;
            host.Step();
        }
        Assert.Equal(5, seen);
    }

    private sealed class Reader : Behaviour
    {
        public Action? OnGone;

        protected override void OnDestroy() => OnGone?.Invoke();
    }
}
