using System.Collections;

namespace Platform;

/// <summary>Something a routine can yield to wait on; <see cref="KeepWaiting"/> is polled once per frame.</summary>
public abstract class YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits a number of scaled seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double? _until;
    public float Seconds { get; } = seconds;

    public override bool KeepWaiting
    {
        get
        {
            var now = Engine.Current.Time.Time;
            _until ??= now + Seconds;
            return now < _until.Value - 1e-9;
        }
    }

    internal void Begin() => _until = Engine.Current.Time.Time + Seconds;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double? _until;
    public float Seconds { get; } = seconds;

    public override bool KeepWaiting
    {
        get
        {
            var now = Engine.Current.Time.UnscaledTime;
            _until ??= now + Seconds;
            return now < _until.Value - 1e-9;
        }
    }

    internal void Begin() => _until = Engine.Current.Time.UnscaledTime + Seconds;
}

public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public override bool KeepWaiting => predicate();
}

/// <summary>Resumes after this frame's drawing, in the same frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool KeepWaiting => false;
}

/// <summary>
/// A running enumerator owned by a behaviour. Each step runs until the next yield; what it yields decides
/// when the next step runs: null, one frame; a <see cref="YieldInstruction"/>, when it stops waiting;
/// another <see cref="Routine"/>, when that one ends; a nested enumerator runs inside this one;
/// an <see cref="AsyncOperation"/>, when it is done. A routine stopped or failed half-way disposes every enumerator
/// it was running, innermost first, so their <c>finally</c> blocks give back what they hold.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private bool _stepping;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    // The frame the first step ran in: a wait begun then ends in a later frame, never in the same pass.
    internal int StartFrame { get; init; } = -1;

    internal bool WaitsForEndOfFrame => _waitingOn is WaitForEndOfFrame;

    internal static Routine Finished(Behaviour owner)
    {
        var r = new Routine(owner, Array.Empty<object>().GetEnumerator()) { IsRunning = false };
        return r;
    }

    /// <summary>Ends the routine; a stop from inside its own step takes effect once that step has returned.</summary>
    public void Stop()
    {
        IsRunning = false;
        if (!_stepping) Unwind();
    }

    // An iterator disposed while it runs would run its finally blocks under its own feet: only between steps.
    private void Unwind()
    {
        while (_stack.Count > 0)
        {
            var e = _stack.Pop();
            try
            {
                RoutineSteps.Dispose(e);
            }
            catch (Exception ex)
            {
                Engine.LogFailure(Owner, "routine", ex);
            }
        }
    }

    /// <summary>True when the thing waited on lets the routine go on.</summary>
    internal bool Ready() => RoutineSteps.IsOver(_waitingOn);

    /// <summary>Runs one step; false once finished or failed.</summary>
    internal bool Step()
    {
        _waitingOn = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            _stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _stepping = false;
                Engine.LogFailure(Owner, "routine", e);
                IsRunning = false;
                _stack.Pop();
                Unwind();
                return false;
            }
            _stepping = false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    w.Begin();
                    _waitingOn = w;
                    break;
                case WaitForSecondsRealtime w:
                    w.Begin();
                    _waitingOn = w;
                    break;
                default:
                    _waitingOn = top.Current;
                    break;
            }
            if (IsRunning) return true;
        }
        IsRunning = false;
        Unwind();
        return false;
    }
}

/// <summary>Routines stepped by their caller's own loop: nested routines run in place, as the engine's runner runs them.</summary>
public static class RoutineSteps
{
    /// <summary>Disposes a routine (a compiler-made one runs its pending <c>finally</c> blocks); anything else is left.</summary>
    public static void Dispose(IEnumerator? routine) => (routine as IDisposable)?.Dispose();

    /// <summary>
    /// What a loop stepping a <see cref="Flat"/> routine yields for its current item: a wait is passed on, so the
    /// runner holds the loop as long as the inner routine asked; anything else (a load's result, a plain null) is one frame.
    /// </summary>
    public static object? PassedOn(object? item) =>
        IsWait(item) ? item : null;

    /// <summary>
    /// The routine with each nested routine stepped inside it; every other item is passed on, one a step. Disposed
    /// before its end, it disposes the routines it was in, innermost first.
    /// </summary>
    public static IEnumerator Flat(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator inner)
                {
                    stack.Push(inner);
                    continue;
                }
                yield return top.Current;
            }
        }
        finally
        {
            while (stack.Count > 0) Dispose(stack.Pop());
        }
    }

    /// <summary>
    /// Runs the routines side by side (nested ones within each too) until all have ended; each resumes when what it
    /// yielded lets it, as it would on the runner alone: a wait holds it, a plain item is one frame. Disposed early,
    /// disposes those left.
    /// </summary>
    public static IEnumerator Together(params IEnumerator[] routines)
    {
        var running = routines.Select(r => new Side(Flat(r))).ToList();
        try
        {
            var endOfFrame = false;
            while (true)
            {
                // Resumed after the frame's drawing, those that asked for it go on, and the rest only if this
                // frame's update passed them by (the first end met can come after it); else they wait for the next.
                var frame = Frame();
                foreach (var side in running)
                    if (side.WaitsForEndOfFrame ? endOfFrame : IsOver(side.Wait) && (!endOfFrame || side.Frame < frame))
                        side.Step(frame);
                running.RemoveAll(s => s.Ended);
                if (running.Count == 0) yield break;
                // One that waits for the frame's end is met there; from there the next update comes a frame on.
                var atEnd = running.Exists(s => s.WaitsForEndOfFrame);
                endOfFrame = atEnd && !endOfFrame;
                if (endOfFrame) yield return new WaitForEndOfFrame();
                else if (atEnd || running.Exists(s => !IsWait(s.Wait))) yield return null;
                else yield return new WaitUntil(() => running.Exists(s => IsOver(s.Wait)));
            }
        }
        finally
        {
            foreach (var side in running) Dispose(side.Routine);
        }
    }

    /// <summary>True for what holds a routine longer than one frame.</summary>
    private static bool IsWait(object? item) => item is YieldInstruction or Routine or AsyncOperation or Task;

    /// <summary>True when what a routine yielded lets it go on (anything that is no wait, at once).</summary>
    internal static bool IsOver(object? wait) => wait switch
    {
        YieldInstruction y => !y.KeepWaiting,
        Routine r => !r.IsRunning,
        AsyncOperation op => op.IsDone,
        Task t => t.IsCompleted,
        _ => true,
    };

    private static int Frame() => Engine.HasCurrent ? Engine.Current.Time.FrameCount : -1;

    private sealed class Side(IEnumerator routine)
    {
        public IEnumerator Routine { get; } = routine;
        public int Frame { get; private set; } = -1;
        public object? Wait { get; private set; }
        public bool Ended { get; private set; }
        public bool WaitsForEndOfFrame => Wait is WaitForEndOfFrame;

        public void Step(int frame)
        {
            Frame = frame;
            if (!Routine.MoveNext())
            {
                Ended = true;
                Wait = null;
                return;
            }
            Wait = Routine.Current;
            // Timed from the step that yielded it, as the runner times its own.
            if (Wait is WaitForSeconds w) w.Begin();
            else if (Wait is WaitForSecondsRealtime r) r.Begin();
        }
    }

}

/// <summary>The engine's list of running routines, stepped after the frame's updates.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = [];
    private readonly List<Routine> _scratch = [];

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { StartFrame = Engine.Current.Time.FrameCount };
        if (r.Step()) _running.Add(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running)
            if (r.Owner == (object)owner) r.Stop();
    }

    /// <summary>Steps every routine not waiting for the end of the frame (or only those that are).</summary>
    internal void Tick(bool endOfFrame)
    {
        _scratch.Clear();
        _scratch.AddRange(_running);
        foreach (var r in _scratch)
        {
            if (!r.IsRunning) continue;
            if (r.WaitsForEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && r.StartFrame == Engine.Current.Time.FrameCount) continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (r.Ready()) r.Step();
        }
        _running.RemoveAll(r => !r.IsRunning);
    }
}
