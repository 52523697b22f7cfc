using System.Collections;
using Platform;
using Platform.Graphs;

namespace Vorel;

/// <summary>
/// The base of a screen graph's tasks. <see cref="Run"/> hands the task a routine, stepped once per frame the
/// way the engine steps routines: null waits a frame; a <see cref="YieldInstruction"/> (a reply wait among them),
/// an <see cref="AsyncOperation"/>, a <see cref="Routine"/> or a <see cref="System.Threading.Tasks.Task"/> waits
/// until it is done; a nested enumerator runs inside. When the routine is exhausted the task ends with its result;
/// a routine may end the task earlier itself (<see cref="ActionTask.EndAction"/>), and stopping the task drops it.
/// </summary>
public abstract class ScreenTask : ActionTask
{
    private readonly Stack<IEnumerator> _steps = new();
    private readonly List<IEnumerator> _dropped = [];
    private object? _waitingOn;
    private bool _stepping;
    private Func<bool>? _result;

    /// <summary>True while a routine handed to <see cref="Run"/> is running.</summary>
    protected bool IsStepping => _steps.Count > 0;

    /// <summary>Runs <paramref name="routine"/>; when it is exhausted the task ends with <paramref name="result"/> (true when none).</summary>
    protected void Run(IEnumerator routine, Func<bool>? result = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        DropSteps();
        _steps.Push(routine);
        _waitingOn = null;
        _result = result;
    }

    /// <summary>
    /// As <see cref="Run"/>, with the routine's first step taken now, in the frame the state is entered: a task that
    /// starts a request or a load on its way gets it going a frame sooner.
    /// </summary>
    protected void RunNow(IEnumerator routine, Func<bool>? result = null)
    {
        Run(routine, result);
        Step();
    }

    /// <summary>
    /// One request's step of a routine: its reply goes to <paramref name="arrived"/>; a request that ends without
    /// one fails the task, which ends the routine that yielded this step too.
    /// </summary>
    protected IEnumerator Expect<T>(Action<ReplyHandler<T>> send, Action<T> arrived) where T : Model.ApiResponse
    {
        ArgumentNullException.ThrowIfNull(arrived);
        var wait = Replies.Wait(send);
        yield return wait;
        if (!wait.Arrived)
        {
            EndAction(false);
            yield break;
        }
        arrived(wait.Value!);
    }

    /// <summary>
    /// For a screen that has nothing to show without its first reply: the loading indicator away, the screen's scene
    /// off, home instead, and the task failed.
    /// </summary>
    protected void GiveWayToHome(SceneRoot root) => GiveWayTo(root, SceneSendKey.Home);

    /// <summary>As <see cref="GiveWayToHome"/>, back to the screen the entry came from (home when none is known).</summary>
    protected void GiveWayTo(SceneRoot root, SceneSendKey back)
    {
        SceneFront.TryShowLoading(false, true);
        root.SetEnable(false);
        ShellEvents.TrySendEvent(back == SceneSendKey.None ? SceneSendKey.Home : back);
        EndAction(false);
    }

    /// <summary>
    /// Keeps the task running beside its state and runs each routine <paramref name="next"/> hands it, one at a time:
    /// asked once a frame while none runs (null: nothing to do yet). For a task that answers presses until its state
    /// goes, such as an info button.
    /// </summary>
    protected void Serve(Func<IEnumerator?> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        Run(Serving(next));
    }

    private static IEnumerator Serving(Func<IEnumerator?> next)
    {
        while (true)
        {
            if (next() is { } routine) yield return routine;
            yield return null;
        }
    }

    /// <summary>Steps the running routine; a subclass that overrides this calls it.</summary>
    protected override void OnUpdate() => Step();

    private void Step()
    {
        if (_steps.Count == 0 || !Ready(_waitingOn)) return;
        _waitingOn = null;
        var stepped = false;
        _stepping = true;
        try
        {
            StepSteps();
            stepped = true;
        }
        finally
        {
            _stepping = false;
            // A routine that threw or ended the task is given up whole: what it holds is given back.
            if (!stepped || !IsRunning) DropSteps();
            else DisposeDropped();
        }
    }

    private void StepSteps()
    {
        while (IsRunning && _steps.Count > 0)
        {
            var top = _steps.Peek();
            if (!top.MoveNext())
            {
                // The routine may have ended the task and dropped its steps while it ran.
                if (_steps.Count > 0) _steps.Pop();
                continue;
            }
            if (!IsRunning || _steps.Count == 0) return;
            if (top.Current is IEnumerator nested)
            {
                _steps.Push(nested);
                continue;
            }
            _waitingOn = top.Current;
            // A timed wait counts from the frame it was yielded in.
            if (_waitingOn is YieldInstruction y) _ = y.KeepWaiting;
            return;
        }
        if (!IsRunning) return;
        var result = _result;
        _result = null;
        EndAction(result?.Invoke() ?? true);
    }

    /// <summary>Drops the running routine; a subclass that overrides this calls it.</summary>
    protected override void OnStop(bool interrupted)
    {
        DropSteps();
        _waitingOn = null;
        _result = null;
    }

    // Dropped routines are disposed (their finally blocks run), innermost first; never while one of them is stepping.
    private void DropSteps()
    {
        while (_steps.Count > 0) _dropped.Add(_steps.Pop());
        if (!_stepping) DisposeDropped();
    }

    private void DisposeDropped()
    {
        if (_dropped.Count == 0) return;
        var dropped = _dropped.ToArray();
        _dropped.Clear();
        foreach (var routine in dropped)
        {
            try
            {
                RoutineSteps.Dispose(routine);
            }
            catch (Exception e)
            {
                VorelUtil.LogException(e);
            }
        }
    }

    private static bool Ready(object? waitingOn) => waitingOn switch
    {
        null => true,
        YieldInstruction y => !y.KeepWaiting,
        Routine r => !r.IsRunning,
        AsyncOperation op => op.IsDone,
        System.Threading.Tasks.Task t => t.IsCompleted,
        _ => true,
    };
}

/// <summary>
/// A task of one screen's graph: <see cref="Manager"/> is the screen's manager, found above the graph's object
/// when the task first runs. A graph outside its screen is refused (logged), not run against nothing.
/// </summary>
public abstract class ScreenTask<TScreen> : ScreenTask where TScreen : Behaviour
{
    private TScreen? _screen;

    protected TScreen Manager => _screen ?? throw new InvalidOperationException($"{GetType().Name} runs outside a {typeof(TScreen).Name}");

    /// <summary>Finds the screen's manager; a subclass that overrides this calls it first.</summary>
    protected override string? OnInit() => ScreenOf.Find(this, out _screen);
}

/// <summary>
/// A condition of one screen's graph: <see cref="Manager"/> is the screen's manager, found above the graph's object
/// when the condition is first checked; outside its screen the condition is refused (logged).
/// </summary>
public abstract class ScreenCondition<TScreen> : ConditionTask where TScreen : Behaviour
{
    private TScreen? _screen;

    protected TScreen Manager => _screen ?? throw new InvalidOperationException($"{GetType().Name} runs outside a {typeof(TScreen).Name}");

    protected override string? OnInit() => ScreenOf.Find(this, out _screen);
}

internal static class ScreenOf
{
    /// <summary>The screen manager above the graph's object; an error text when there is none.</summary>
    public static string? Find<TScreen>(GraphTask task, out TScreen? screen) where TScreen : Behaviour
    {
        screen = task.Agent.GetComponentInParent<TScreen>(includeInactive: true);
        return screen is null ? $"'{task.Agent.Name}' is not part of a {typeof(TScreen).Name}" : null;
    }
}
