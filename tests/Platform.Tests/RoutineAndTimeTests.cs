/*
 * Checks coroutines, frame time, input carry-over and main-thread posts on a test host whose Step
 * advances one sixtieth of a second a frame, so waits can be asserted as exact frame numbers. Most
 * routines start through StartCoroutine on a component and go on with Host.Step; tests of
 * RoutineSteps and Load also drive enumerators by hand with MoveNext, where no frames pass. Tests
 * that need their own delta or a frame without drawing call Host.Engine.Frame. Local lists record
 * frame numbers or step names, and comparing them whole checks order as well as count.
 */
using System.Collections;
using Platform;

namespace Platform.Tests;

public class RoutineAndTimeTests : EngineTest
{
    /// <summary>
    /// An empty component to own routines. Its underscore keeps it from hiding the inherited Host
    /// that the tests step.
    /// </summary>
    private sealed class Host_ : Behaviour;

    private Behaviour Owner() => new GameObject("Owner").AddComponent<Host_>();

    /// <summary>Runs a routine that records the frame of each resume.</summary>
    private (List<int> Frames, Routine Routine) Track(Behaviour owner, Func<object?> yield, int resumes)
    {
        // The caller gets this list while the routine is still running, so it must be read after
        // Host.Step. It ends with resumes + 1 entries, the first added before any wait.
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(Time.FrameCount);
            for (var i = 0; i < resumes; i++)
            {
                // The function is called again for every wait, so each one gets a new wait object
                // instead of one already used up.
                yield return yield();
                frames.Add(Time.FrameCount);
            }
        }
        return (frames, owner.StartCoroutine(Body()));
    }

    /// <summary>
    /// The number is the frames from yield to resume at 60 a second: 0.5 s gives 30 and 1 s gives
    /// 60. End of frame is 0, as it resumes within the frame that is running.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "null", 1 },
        { "half second", 30 },
        { "one second realtime", 60 },
        { "end of frame", 0 },
    };

    private static object? Named(string wait) => wait switch
    {
        "null" => null,
        "half second" => new WaitForSeconds(0.5f),
        "one second realtime" => new WaitForSecondsRealtime(1f),
        _ => new WaitForEndOfFrame(),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_yield_resumes_on_the_fixed_clock_frame_it_names(string wait, int frames)
    {
        object? Yield() => Named(wait);
        Host.Step();
        var (seen, _) = Track(Owner(), Yield, 2);
        Assert.Equal([1], seen);   // the first step runs inside StartCoroutine
        // Between frames, an end-of-frame wait can only be met by the next frame's end, so its 0
        // counts as 1 here. For the half second, 30 * 2 + 1 = 61 steps lead from frame 1 to frame
        // 62, past the expected resumes at 31 and 61.
        Host.Step(Math.Max(frames, 1) * 2 + 1);
        Assert.Equal([1, 1 + Math.Max(frames, 1), 1 + Math.Max(frames, 1) * 2], seen.Take(3));
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_run_together_with_another_resumes_on_the_frame_its_wait_names(string wait, int frames)
    {
        object? Yield() => Named(wait);
        var seen = new List<int>();
        var other = new List<int>();
        IEnumerator Body()
        {
            seen.Add(Time.FrameCount);
            for (var i = 0; i < 2; i++)
            {
                yield return Yield();
                seen.Add(Time.FrameCount);
            }
        }
        IEnumerator EveryFrame()
        {
            for (var i = 0; i < 3; i++)
            {
                other.Add(Time.FrameCount);
                yield return null;
            }
        }
        Host.Step();
        var routine = Owner().StartCoroutine(RoutineSteps.Together(Body(), EveryFrame()));
        // With a gap of 1, Body ends in frame 3, but EveryFrame still needs a resume in frame 4 to
        // run off its loop. The 4 spare steps leave room for that, so the routine has ended by the
        // last assert.
        Host.Step(Math.Max(frames, 1) * 2 + 4);
        var gap = Math.Max(frames, 1);
        Assert.Equal([1, 1 + gap, 1 + gap * 2], seen);
        Assert.Equal([1, 2, 3], other);   // the one that yields plain frames is not held by the other's wait
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_in_the_same_frame()
    {
        var order = new List<string>();
        var owner = new GameObject("O").AddComponent<LateProbe>();
        owner.Late = () => order.Add($"late {Time.FrameCount}");
        IEnumerator Body()
        {
            yield return null;
            order.Add($"step {Time.FrameCount}");
            yield return new WaitForEndOfFrame();
            order.Add($"end {Time.FrameCount}");
        }
        owner.StartCoroutine(Body());
        Host.Step(2);
        // The routine starts before the first frame, so its null wait ends in frame 1. A step
        // after null comes before that frame's LateUpdate, and a step after WaitForEndOfFrame
        // comes behind it.
        Assert.Equal(["step 1", "late 1", "end 1", "late 2"], order);
    }

    private sealed class LateProbe : Behaviour
    {
        public Action? Late;
        protected override void LateUpdate() => Late?.Invoke();
    }

    private sealed class UpdateProbe : Behaviour
    {
        public Action? OnUpdate;

        protected override void Update()
        {
            var a = OnUpdate;
            // Cleared before the call, so the action runs in one update only; otherwise each frame
            // would start another routine and seen would hold more than two entries.
            OnUpdate = null;
            a?.Invoke();
        }
    }

    [Fact]
    public void A_routine_started_inside_an_update_resumes_from_its_first_wait_in_the_next_frame()
    {
        var seen = new List<int>();
        IEnumerator Body()
        {
            seen.Add(Time.FrameCount);
            yield return null;
            seen.Add(Time.FrameCount);
        }
        var probe = new GameObject("P").AddComponent<UpdateProbe>();
        probe.OnUpdate = () => probe.StartCoroutine(Body());
        Host.Step(3);
        Assert.Equal(2, seen.Count);
        // Compared with the first entry instead of a fixed number: what matters is that the wait
        // lasts exactly one frame, even though the routine began in the middle of one.
        Assert.Equal(seen[0] + 1, seen[1]);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_realtime_waits_go_on()
    {
        var owner = Owner();
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.25f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.25f); realDone = true; }
        Time.TimeScale = 0f;
        owner.StartCoroutine(Scaled());
        owner.StartCoroutine(Real());
        // 30 frames are 0.5 s of real time, twice the realtime wait, while scaled time has not
        // moved at all.
        Host.Step(30);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 5);

        Time.TimeScale = 2f;
        Host.Step(8);   // 8 frames at double speed = 0.267 s scaled
        Assert.True(scaledDone);
        Assert.Equal(2f / 60f, Time.DeltaTime, 5);
    }

    [Fact]
    public void A_routine_can_wait_for_a_condition_a_nested_enumerator_and_another_routine()
    {
        var owner = Owner();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner start"); yield return null; log.Add("inner end"); }
        IEnumerator Other() { yield return new WaitForSeconds(0.1f); log.Add("other done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return Inner();
            var other = owner.StartCoroutine(Other());
            yield return other;
            log.Add("outer done");
        }
        owner.StartCoroutine(Outer());
        Host.Step(3);
        Assert.Empty(log);
        flag = true;
        Host.Step(1);
        // All in one frame: the condition is seen to hold, the routine goes on, and the nested
        // enumerator takes its first step without waiting for another frame.
        Assert.Equal(["flag", "inner start"], log);
        // Ten frames cover the one-frame null in Inner and the 0.1 s wait in Other, about 6
        // frames, with some to spare.
        Host.Step(10);
        Assert.Equal(["flag", "inner start", "inner end", "other done", "outer done"], log);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_and_failures_are_logged()
    {
        var owner = Owner();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        owner.StartCoroutine(Forever());
        Host.Step(2);
        // One tick inside StartCoroutine and one in each of the two frames.
        Assert.Equal(3, ticks);
        // Deactivating ends the routine for good. Activating the object again does not resume it,
        // so the count stays at 3.
        owner.GameObject.SetActive(false);
        owner.GameObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(3, ticks);

        owner.StartCoroutine(Forever());
        EngineObject.Destroy(owner.GameObject);
        Host.Step(3);
        Assert.Equal(5, ticks);  // one step inside the call, one in the frame it was destroyed
        // The routine is gone from the engine's list, not merely idle.
        Assert.Equal(0, Host.Engine.Routines.Count);

        using var capture = new LogCapture();
        var other = Owner();
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("bad step"); }
        other.StartCoroutine(Failing());
        // The exception does not come out of Host.Step: it is logged, and the failed routine is
        // removed.
        Host.Step(2);
        Assert.True(capture.Contains(LogLevel.Exception, "bad step"));
        Assert.Equal(0, Host.Engine.Routines.Count);
    }

    /// <summary>
    /// Draws nothing and counts the frames handed to it, which tells a drawn frame from an undrawn
    /// one.
    /// </summary>
    private sealed class CountingBackend : Platform.Rendering.IRenderBackend
    {
        public int Submitted;
        public void Submit(Platform.Rendering.DrawList frame, ScreenState screen) => Submitted++;
    }

    [Fact]
    public void A_frame_without_drawing_runs_updates_and_routines_submits_nothing_and_repeats_no_input()
    {
        var backend = new CountingBackend();
        Host.Engine.Renderer.Backend = backend;
        var owner = new GameObject("Ticked").AddComponent<Recorder>();
        var steps = new List<string>();
        IEnumerator Body()
        {
            while (true)
            {
                yield return null;
                steps.Add($"step {Time.FrameCount}");
                yield return new WaitForEndOfFrame();
                steps.Add($"end {Time.FrameCount}");
            }
        }
        owner.StartCoroutine(Body());
        Host.Step(1);
        // Drops the events of the start and of frame 1, so the list compared below holds the
        // undrawn frame alone.
        Events.Clear();
        var input = Host.Engine.Input;
        input.Feed(new System.Numerics.Vector2(4, 5), held: true, [KeyCode.Shift], typed: "a", scroll: 1);
        Assert.True(input.PointerPressedThisFrame && input.GetKeyDown(KeyCode.Shift));
        var submitted = backend.Submitted;

        input.Repeat();
        Host.Engine.Frame(1f / 60, draw: false);
        Assert.Equal(submitted, backend.Submitted);
        Assert.Equal(["Ticked.Update", "Ticked.LateUpdate"], Events);
        // Both kinds of wait, for the next frame and for the end of the frame, are still served
        // when nothing is drawn.
        Assert.Equal(["step 2", "end 2"], steps[^2..]);
        // What is held stays held; the press, the typed text and the scroll were the last frame's.
        Assert.True(input.PointerHeld && input.GetKey(KeyCode.Shift));
        Assert.False(input.PointerPressedThisFrame || input.PointerReleasedThisFrame || input.GetKeyDown(KeyCode.Shift));
        Assert.Equal(("", 0f), (input.TypedText, input.ScrollDelta));
        Assert.Equal(new System.Numerics.Vector2(4, 5), input.PointerPosition);

        Host.Engine.Frame(1f / 60);
        // The count rises again with the same backend, so it stood still above because of draw:
        // false.
        Assert.Equal(submitted + 1, backend.Submitted);
    }

    [Fact]
    public void A_long_stall_advances_scaled_time_by_at_most_the_maximum_delta()
    {
        Host.Engine.Frame(5f);
        // The 5 s are cut to a third of a second and count as a single frame; the lost time is not
        // made up with extra frames.
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(1, Time.FrameCount);
        // Zero is a valid scale and stops scaled time; a negative one is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    [Fact]
    public void Main_thread_posts_from_background_work_run_at_the_next_frame()
    {
        var ran = 0;
        var job = BackgroundJob<int>.Run(() =>
        {
            // Post only queues the action from the background thread, and a frame runs it. Since
            // ran starts at 0 and frames count from 1, a value above 0 shows that it ran.
            Host.Engine.Dispatcher.Post(() => ran = Time.FrameCount);
            return 42;
        });
        Assert.True(Host.RunUntilReal(() => job.IsDone, TimeSpan.FromSeconds(10)));
        Host.Step();
        Assert.Equal(42, job.Result);
        Assert.True(ran > 0);
    }

    /// <summary>
    /// Notes each step before yielding, so a step is in the list as soon as the MoveNext that ran
    /// it returns. After count items, one more MoveNext returns false.
    /// </summary>
    private static IEnumerator Steps(List<string> seen, string name, int count, object? item = null)
    {
        for (var i = 0; i < count; i++)
        {
            seen.Add($"{name}{i}");
            yield return item;
        }
    }

    [Fact]
    public void A_routine_stepped_by_hand_runs_its_nested_routines_in_place_and_several_together_end_with_the_longest()
    {
        // Flat: the nested routine's steps come where it was yielded; the outer routine's own items pass on.
        var seen = new List<string>();
        var wait = new WaitForSeconds(1);
        IEnumerator Outer()
        {
            seen.Add("a");
            yield return Steps(seen, "n", 2, wait);
            seen.Add("b");
            yield return "item";
        }
        var items = new List<object?>();
        var flat = RoutineSteps.Flat(Outer());
        while (flat.MoveNext()) items.Add(flat.Current);
        Assert.Equal(["a", "n0", "n1", "b"], seen);
        // The nested enumerator itself is not among the items; what it yields is handed on
        // instead. Stepped by hand, a wait is just an item, and no time passes for it.
        Assert.Equal([wait, wait, "item"], items);

        // Together: one step of each a frame; done when the last has ended, without a step beyond it.
        seen.Clear();
        var together = RoutineSteps.Together(Steps(seen, "x", 1), Steps(seen, "y", 3));
        var frames = 0;
        while (together.MoveNext()) frames++;
        Assert.Equal(["x0", "y0", "y1", "y2"], seen);
        // The passes run x0 with y0, then y1, then y2; the fourth MoveNext returns false. The
        // shorter routine's end adds no pass.
        Assert.Equal(3, frames);
    }

    // A routine three deep, each level holding something its finally gives back.
    private static IEnumerator Holding(List<string> log, string name, IEnumerator? inner, Action? inStep = null)
    {
        try
        {
            log.Add(name + " in");
            // The inner routine has to end before this one goes on, so while it runs every outer
            // level is held at this line with its finally still to come.
            if (inner is not null) yield return inner;
            inStep?.Invoke();
            yield return null;
            log.Add(name + " out");
        }
        finally
        {
            log.Add(name + " given back");
        }
    }

    public static TheoryData<string> Ends => new() { "stopped", "owner deactivated", "stopped from inside", "inner failed" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_routine_ended_half_way_disposes_what_it_ran_innermost_first(string end)
    {
        var owner = Owner();
        var log = new List<string>();
        Routine? routine = null;
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("load failed");
        }
        IEnumerator Innermost() => end switch
        {
            "stopped from inside" => Holding(log, "c", null, () => routine!.Stop()),
            "inner failed" => Holding(log, "c", Failing()),
            _ => Holding(log, "c", null),
        };
        using var capture = new LogCapture();
        // All three levels are entered inside StartCoroutine. That is why the "stopped" case can
        // expect "c in" although Stop comes before the first Host.Step.
        routine = owner.StartCoroutine(Holding(log, "a", Holding(log, "b", Innermost())));
        if (end == "stopped") routine.Stop();
        if (end == "owner deactivated") owner.GameObject.SetActive(false);
        Host.Step(3);

        Assert.False(routine.IsRunning);
        // There is no " out" entry, so no level ran to its end; only the finally blocks ran, from
        // c outwards to a.
        Assert.Equal(["a in", "b in", "c in", "c given back", "b given back", "a given back"], log);
        Assert.Equal(0, Host.Engine.Routines.Count);
    }

    [Fact]
    public void A_flattened_routine_disposed_early_disposes_the_routines_it_was_in()
    {
        var log = new List<string>();
        var flat = RoutineSteps.Flat(Holding(log, "a", Holding(log, "b", null)));
        // One MoveNext enters both levels and halts at b's null, so two finally blocks are pending
        // when the routine is disposed.
        Assert.True(flat.MoveNext());
        // The non-generic IEnumerator has no Dispose of its own, so the helper is called instead.
        RoutineSteps.Dispose(flat);
        Assert.Equal(["a in", "b in", "b given back", "a given back"], log);
    }

    // A load in the old shape: nulls while pending, then its result as the last item.
    private static IEnumerator OldLoad(object? result, int pending, IEnumerator? nested = null)
    {
        for (var i = 0; i < pending; i++) yield return null;
        if (nested is not null) yield return nested;
        yield return result;
    }

    [Fact]
    public void A_load_wait_carries_its_value_nested_or_stepped_by_hand()
    {
        var owner = Owner();
        string? seen = null;
        var frames = 0;
        IEnumerator Caller()
        {
            // The nested routine's own last item is not the load's result.
            var load = Load.Of<string>(OldLoad("picture", 2, OldLoad("not mine", 1)));
            yield return load;
            seen = load.Value;
            frames = Time.FrameCount;
        }
        owner.StartCoroutine(Caller());
        Host.Step(5);
        Assert.Equal("picture", seen);
        // The load's 2 nulls and the nested routine's 1 make 3 frames, counted from a start before
        // frame 1. The items that carry results cost no frame.
        Assert.Equal(3, frames);

        var byHand = Load.Of<string>(OldLoad(42, 1));
        var items = new List<object?>();
        while (byHand.MoveNext()) items.Add(byHand.Current);
        // Only the pending null comes out as an item. The closing 42 is kept as Result, and Value
        // stays null because it has another type than the one asked for.
        Assert.Equal([null], items);
        Assert.Null(byHand.Value);   // not a string
        Assert.Equal(42, byHand.Result);
        Assert.True(byHand.IsDone);
    }

    [Fact]
    public void A_load_that_throws_ends_with_its_error_and_no_value()
    {
        IEnumerator Throwing()
        {
            // A string that could pass for the result comes before the failure, yet Value must
            // still be null once the load has thrown.
            yield return "half";
            yield return null;
            throw new IOException("bundle damaged");
        }
        using var capture = new LogCapture();
        var load = Load.Of<string>(Throwing());
        // The exception does not leave MoveNext: the loop just ends, with the error kept in Error
        // and written to the log.
        while (load.MoveNext()) { }
        Assert.IsType<IOException>(load.Error);
        Assert.Null(load.Value);
        Assert.True(capture.Contains(LogLevel.Exception, "bundle damaged"));

        var log = new List<string>();
        var stopped = Load.Of<string>(Holding(log, "a", null));
        Assert.True(stopped.MoveNext());
        stopped.Dispose();
        Assert.Equal(["a in", "a given back"], log);
        // A disposed load runs its finally blocks once and takes no further step.
        Assert.False(stopped.MoveNext());
    }
}
