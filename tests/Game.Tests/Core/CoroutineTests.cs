/*
 * Specifies the two ways of running routines without a behaviour of one's own. Entry takes the
 * first step at once, then keeps the enumerator in a slot array on a shared runner that steps each
 * live slot once per frame; Start hands the routine over so that its waits are honoured. The tests
 * drive both with scripted enumerators that write to a common trace, move the host by frames and
 * compare the trace, the slots, the tail and the log. They cover growth and compaction of the
 * slots, failures, entries made during a pass, nested routines and the runner's lifetime.
 */
using System.Collections;
using System.Net.Sockets;
using Platform;
using Vorel;

namespace Game.Tests.Core;

public class CoroutineTests : GameEngineTest
{
    /// <summary>An entry that records each step and ends after a number of steps (or throws at a step).</summary>
    private sealed class Steps(string name, List<string> trace, int steps, Exception? failAt = null, int failStep = -1) : IEnumerator
    {
        /// <summary>
        /// Counted before a failure is thrown, so a step that throws is included.
        /// </summary>
        public int Count { get; private set; }

        public object? Current => null;

        /// <summary>
        /// Step number "steps" still runs and is traced, but returns false: with 3, a1 and a2 go on
        /// and a3 ends the entry. The default failStep of -1 never matches, because Count is at
        /// least 1 here.
        /// </summary>
        public bool MoveNext()
        {
            Count++;
            trace.Add($"{name}{Count}");
            if (Count == failStep) throw failAt!;
            return Count < steps;
        }

        public void Reset() { }

        public override string ToString() => name;
    }

    /// <summary>
    /// Shared by all entries of a test, so it shows their order relative to one another as well as
    /// their number of steps.
    /// </summary>
    private readonly List<string> _trace = [];

    private Steps Make(string name, int steps) => new(name, _trace, steps);

    /// <summary>
    /// Needs a runner, so call it only after an entry has survived its first step.
    /// </summary>
    private static IEnumerator?[] Slots()
    {
        var r = Coroutine.Runner!;
        return Enumerable.Range(0, r.Capacity).Select(r.SlotAt).ToArray();
    }

    [Fact]
    public void First_step_runs_inside_Entry_and_one_step_per_frame_after()
    {
        var a = Make("a", 3);
        Coroutine.Entry(a);
        Assert.Equal(["a1"], _trace);
        Host.Step();
        Assert.Equal(["a1", "a2"], _trace);
        // Three frames add only a3: a finished entry is not stepped again, and its slot is given
        // back.
        Host.Step(3);
        Assert.Equal(["a1", "a2", "a3"], _trace);
        Assert.Equal(0, Coroutine.Runner!.Tail);
        var runner = GameObject.Find("~CoroutineController");
        Assert.NotNull(runner);
        Assert.True(runner!.Scene.IsPersistent);
    }

    [Fact]
    public void An_entry_ending_in_its_first_step_registers_nothing_and_makes_no_runner()
    {
        // The runner is made only when something must be kept for a later frame.
        Coroutine.Entry(Make("a", 1));
        Assert.False(Coroutine.HasRunner);
        Assert.Null(GameObject.Find("~CoroutineController"));
    }

    [Fact]
    public void A_failing_first_step_is_logged_once_and_not_registered()
    {
        var a = new Steps("a", _trace, 5, new InvalidOperationException("boom"), failStep: 1);
        Coroutine.Entry(a);
        Host.Step(2);
        Assert.Equal(["a1"], _trace);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Exception && e.Exception is InvalidOperationException);
        Assert.False(Coroutine.HasRunner);
    }

    [Fact]
    public void Seventeen_entries_grow_the_slots_from_16_to_32_and_all_step_in_one_pass()
    {
        // Ten steps each, so none finishes and frees a slot during the test.
        var entries = Enumerable.Range(0, 17).Select(i => Make($"e{i}_", 10)).ToList();
        foreach (var e in entries.Take(16)) Coroutine.Entry(e);
        Assert.Equal(16, Coroutine.Runner!.Capacity);
        Coroutine.Entry(entries[16]);
        Assert.Equal(32, Coroutine.Runner!.Capacity);
        Host.Step();
        // One step inside Entry and one in the pass. The entry that forced the growth is neither
        // missed nor stepped twice.
        Assert.All(entries, e => Assert.Equal(2, e.Count));
    }

    [Fact]
    public void A_finished_entry_leaves_a_hole_filled_from_the_end()
    {
        var a = Make("a", 10);
        var b = Make("b", 2);
        var c = Make("c", 10);
        var d = Make("d", 10);
        foreach (var e in new[] { a, b, c, d }) Coroutine.Entry(e);
        Host.Step();
        // b ended on its second step, and d, the last entry, moved into its slot. Later passes
        // follow slot order, so d now runs before c.
        Assert.Equal(new IEnumerator?[] { a, d, c, null }, Slots().Take(4));
        Assert.Equal(3, Coroutine.Runner!.Tail);
        _trace.Clear();
        Host.Step();
        // The d3 shows that d had exactly one step in the earlier pass, although it was moved
        // while that pass ran.
        Assert.Equal(["a3", "d3", "c3"], _trace);
    }

    [Fact]
    public void Several_holes_are_compacted_and_the_array_never_shrinks()
    {
        // Indices 0, 3, up to 18 end in the first pass: 7 of the 20 finish and 13 stay.
        var live = Enumerable.Range(0, 20).Select(i => Make($"x{i}_", i % 3 == 0 ? 2 : 50)).ToList();
        foreach (var e in live) Coroutine.Entry(e);
        Host.Step();
        var r = Coroutine.Runner!;
        var expected = live.Where((_, i) => i % 3 != 0).Cast<IEnumerator?>().ToHashSet();
        Assert.Equal(expected.Count, r.Tail);
        // Compared as sets, because filling holes from the end does not keep the order of entry.
        Assert.Equal(expected, Enumerable.Range(0, r.Tail).Select(r.SlotAt).ToHashSet());
        Assert.All(Enumerable.Range(r.Tail, r.Capacity - r.Tail), i => Assert.Null(r.SlotAt(i)));
        Assert.Equal(32, r.Capacity);
    }

    [Fact]
    public void An_entry_entered_during_a_pass_gets_its_second_step_in_the_same_pass()
    {
        var child = Make("child", 5);
        IEnumerator Parent()
        {
            _trace.Add("p1");
            yield return null;
            _trace.Add("p2");
            // The child's first step runs inside this call. It then takes a slot behind its
            // parent, which the running pass still reaches, hence child2 in the same frame.
            Coroutine.Entry(child);
            yield return null;
        }
        Coroutine.Entry(Parent());
        Host.Step();
        Assert.Equal(["p1", "p2", "child1", "child2"], _trace);
    }

    [Fact]
    public void Yielded_values_are_not_interpreted()
    {
        var frames = 0;
        IEnumerator Waits()
        {
            // Entry does not honour wait objects: each yield costs one frame, so both ten-second
            // waits are over after two. Only a nested routine is treated differently.
            yield return new WaitForSeconds(10);
            frames++;
            yield return new WaitForSeconds(10);
            frames++;
        }
        Coroutine.Entry(Waits());
        Host.Step(2);
        Assert.Equal(2, frames);
    }

    /// <summary>
    /// A socket failure is recognised through its wrappers, even two levels down in the inner
    /// exceptions or inside an aggregate. A wrapper around something else, such as the
    /// FormatException, is still logged.
    /// </summary>
    public static TheoryData<string, Exception, bool> Failures() => new()
    {
        { "plain", new InvalidOperationException("boom"), true },
        { "socket", new SocketException((int)SocketError.ConnectionRefused), false },
        { "inner socket", new HttpRequestException("down", new IOException("io", new SocketException((int)SocketError.TimedOut))), false },
        { "aggregate socket", new AggregateException(new SocketException((int)SocketError.HostUnreachable)), false },
        { "inner other", new HttpRequestException("bad", new FormatException()), true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_step_drops_only_that_entry_and_logs_unless_a_socket_failure(string label, Exception failure, bool logged)
    {
        // The failing entry goes in first, so the good one can reach 3 steps only if the pass
        // carries on after the failure.
        var bad = new Steps("bad", _trace, 10, failure, failStep: 2);
        var good = Make("good", 10);
        Coroutine.Entry(bad);
        Coroutine.Entry(good);
        Host.Step(2);
        Assert.Equal(3, good.Count);
        Assert.Equal(2, bad.Count);
        Assert.Equal(1, Coroutine.Runner!.Tail);
        var entries = Log.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        Assert.True(logged ? entries.Count == 1 && entries[0].Exception == failure : entries.Count == 0, label);
    }

    [Fact]
    public void Start_honours_waits_and_Stop_stops_it_but_not_an_entry()
    {
        var started = 0;
        IEnumerator Waiting()
        {
            started++;
            yield return new WaitForSeconds(0.5f);
            started++;
        }
        var routine = Waiting();
        Coroutine.Start(routine);
        Host.Step(10);
        Assert.Equal(1, started);
        Coroutine.Stop(routine);
        // 60 frames are 1 s, well past the 0.5 s wait, so an unstopped routine would have resumed
        // by now.
        Host.Step(60);
        Assert.Equal(1, started);

        var again = Waiting();
        Coroutine.Start(again);
        Host.Step(40);
        Assert.Equal(3, started);

        var entry = Make("e", 5);
        Coroutine.Entry(entry);
        // Stop has no hold on an entry: it still gets its two steps after the one inside Entry.
        Coroutine.Stop(entry);
        Host.Step(2);
        Assert.Equal(3, entry.Count);
    }

    [Fact]
    public void Start_runs_on_the_persistent_runner_so_it_outlives_a_scene_change()
    {
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        Coroutine.Start(Forever());
        Coroutine.Entry(Make("e", 100));
        Engine.Scenes.LoadScene("Empty", LoadSceneMode.Single);
        Host.Step(3);
        Assert.True(steps >= 3);
        // One step inside Entry and three from frames, with none lost to the scene change.
        Assert.Equal(4, _trace.Count);
    }

    [Fact]
    public void A_destroyed_runner_is_replaced_by_a_fresh_one_with_16_empty_slots()
    {
        // Twenty entries grow the array to 32, so the 16 seen at the end can only belong to a new
        // runner.
        for (var i = 0; i < 20; i++) Coroutine.Entry(Make($"e{i}", 100));
        var old = Coroutine.Runner!;
        EngineObject.Destroy(old.GameObject);
        Host.Step();
        Assert.False(Coroutine.HasRunner);
        Coroutine.Entry(Make("n", 100));
        Assert.NotSame(old, Coroutine.Runner);
        Assert.Equal(16, Coroutine.Runner!.Capacity);
        Assert.Equal(1, Coroutine.Runner!.Tail);
    }

    [Fact]
    public void A_nested_routine_an_entry_yields_runs_in_place_in_the_same_step_and_a_failure_gives_back_what_it_held()
    {
        IEnumerator Inner(string name, int steps)
        {
            for (var i = 1; i <= steps; i++)
            {
                _trace.Add($"{name}{i}");
                yield return null;
            }
        }
        IEnumerator Outer()
        {
            _trace.Add("outer in");
            yield return Inner("a", 2);
            _trace.Add("outer on");
            yield return Inner("b", 1);
            _trace.Add("outer out");
        }
        Coroutine.Entry(Outer());
        Assert.Equal(["outer in", "a1"], _trace);
        // The second frame ends the first inner routine, resumes the outer one and takes b1, all
        // in one step. Returning from a nested routine costs no extra frame.
        Host.Step(4);
        Assert.Equal(["outer in", "a1", "a2", "outer on", "b1", "outer out"], _trace);
        Assert.Equal(0, Coroutine.Runner!.Tail);

        _trace.Clear();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("entry broke");
        }
        IEnumerator Holding()
        {
            try
            {
                yield return Bad();
                _trace.Add("never");
            }
            finally
            {
                _trace.Add("given back");
            }
        }
        IEnumerator Load()
        {
            try
            {
                yield return Holding();
            }
            finally
            {
                _trace.Add("load given back");
            }
        }
        using var capture = new LogCapture();
        Coroutine.Entry(Load());
        Host.Step(2);
        // The exception starts two levels down. The suspended routines are closed from the inside
        // out, so their finally blocks run in that order, and code after the failed yield does not
        // run.
        Assert.Equal(["given back", "load given back"], _trace);
        Assert.True(capture.Contains(LogLevel.Exception, "entry broke"));
        Assert.Equal(0, Coroutine.Runner!.Tail);
    }
}
