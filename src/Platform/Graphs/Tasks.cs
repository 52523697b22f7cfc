using System.Collections;

namespace Platform.Graphs;

/// <summary>An event sent to a graph: a name, a value, or both (typed events have an empty name).</summary>
public sealed record GraphEvent(string Name, object? Value)
{
    public T? ValueAs<T>() => Value is T t ? t : default;
}

/// <summary>
/// The base of what a graph runs. Tasks are made per agent from the graph's data; fields are authored there.
/// Any exception a task throws is caught at the task, logged, and the task is dropped: an action counts as
/// failed, a condition as false, and the graph carries on.
/// </summary>
public abstract class GraphTask
{
    private bool _initialised;

    /// <summary>The object whose graph owner runs this task.</summary>
    public GameObject Agent => Owner.GameObject;

    /// <summary>The component that runs this task: a state graph's or a behaviour tree's owner.</summary>
    public GraphAgent Owner { get; private set; } = null!;

    /// <summary>The state graph running this task; a behaviour tree's tasks have none.</summary>
    public StateGraph Graph => _graph ?? throw new InvalidOperationException($"task {Label} runs in behaviour tree '{_graphName}', not a state graph");

    public Blackboard Blackboard { get; private set; } = null!;

    private StateGraph? _graph;
    private string _graphName = "";

    /// <summary>The text shown for the task (the authored "label", else the task's own).</summary>
    public string Label => AuthoredLabel ?? DefaultLabel;

    protected virtual string DefaultLabel => GetType().Name;

    internal string? AuthoredLabel { get; set; }
    internal string StateName { get; set; } = "";

    /// <summary>True once the task threw; it is never called again.</summary>
    public bool IsDropped { get; private set; }

    public T? AgentComponent<T>() where T : class => Agent.GetComponent<T>();

    /// <summary>Called once, before the first use; return an error text to refuse (the task is then dropped).</summary>
    protected virtual string? OnInit() => null;

    /// <summary>Every event the graph receives while this task's state is active.</summary>
    protected virtual void OnGraphEvent(GraphEvent e) { }

    public void SendEvent(string name) => Owner.SendEvent(name);

    public void SendEvent<T>(string name, T value) => Owner.SendEvent(name, value);

    internal void Bind(StateGraph graph, GraphOwner owner) => Bind(graph, owner, graph.Blackboard, graph.Name);

    internal void Bind(StateGraph? graph, GraphAgent owner, Blackboard blackboard, string graphName)
    {
        _graph = graph;
        _graphName = graphName;
        Owner = owner;
        Blackboard = blackboard;
        foreach (var m in SerializedMembers.Of(GetType()))
            if (m.Get(this) is IBBParameter p) p.Attach(blackboard);
    }

    // A tree checks its conditions when it reaches them; only a state graph is asked to look again.
    private protected void RequestGraphCheck() => _graph?.RequestCheck();

    internal bool EnsureInitialised()
    {
        if (IsDropped) return false;
        return _initialised || Initialise();
    }

    // Apart from the check above, which runs every frame: a captured local would make its closure on every call.
    private bool Initialise()
    {
        _initialised = true;
        string? error;
        try
        {
            error = OnInit();
        }
        catch (Exception e)
        {
            Drop("OnInit", e);
            return false;
        }
        if (error is null) return true;
        Log.Error($"Task {Describe()} refused to start: {error}");
        IsDropped = true;
        return false;
    }

    internal void DeliverEvent(GraphEvent e)
    {
        if (IsDropped) return;
        try
        {
            OnGraphEvent(e);
        }
        catch (Exception x)
        {
            Drop("OnGraphEvent", x);
        }
    }

    /// <summary>
    /// Runs a task hook; on an exception logs it, drops the task and returns false. The hook is a static lambda given
    /// the task: a delegate bound to a virtual hook is built by the runtime's slow path on every call, several for
    /// each state entered.
    /// </summary>
    internal bool Guard(string hook, Action<GraphTask> call)
    {
        if (IsDropped) return false;
        try
        {
            call(this);
            return true;
        }
        catch (Exception e)
        {
            Drop(hook, e);
            return false;
        }
    }

    /// <summary>A hook threw: the task is dropped and the exception logged.</summary>
    internal void Drop(string hook, Exception e)
    {
        IsDropped = true;
        Log.Exception(e, $"{hook} of task {Describe()} failed; the task is dropped");
        try
        {
            OnDropped(e);
        }
        catch (Exception inner)
        {
            Log.Exception(inner, $"OnDropped of task {Describe()} failed");
        }
    }

    /// <summary>After a hook threw and the task was dropped: a screen may tell the player what she can do about it.</summary>
    protected virtual void OnDropped(Exception e)
    {
    }

    internal string Describe() => $"{Label} in '{StateName}' of graph '{_graphName}' on '{Owner?.Name}'";
}

/// <summary>
/// Work done while its state is active: <see cref="OnExecute"/> on entry, <see cref="OnUpdate"/> each frame,
/// <see cref="OnStop"/> when it ends or its state is left, <see cref="OnPause"/> when the graph pauses.
/// The task ends itself with <see cref="EndAction"/>; the state then follows its finish transitions.
/// </summary>
public abstract class ActionTask : GraphTask
{
    private readonly List<Routine> _routines = [];

    public bool IsRunning { get; private set; }

    /// <summary>Null while running or never run; then whether the last run succeeded.</summary>
    public bool? Succeeded { get; private set; }

    /// <summary>Scaled seconds since the task started.</summary>
    public float ElapsedTime { get; private set; }

    protected virtual void OnExecute() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnStop(bool interrupted) { }
    protected virtual void OnPause() { }
    protected virtual void OnResume() { }

    public void EndAction(bool success = true)
    {
        if (!IsRunning) return;
        IsRunning = false;
        Succeeded = success;
        StopRoutines();
        Guard("OnStop", static t => ((ActionTask)t).OnStop(false));
    }

    /// <summary>Starts a routine on the graph owner; it stops when this task stops.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = Owner.StartCoroutine(routine);
        _routines.Add(r);
        return r;
    }

    internal void Execute()
    {
        Succeeded = null;
        ElapsedTime = 0;
        if (!EnsureInitialised())
        {
            Succeeded = false;
            return;
        }
        IsRunning = true;
        if (!Guard("OnExecute", static t => ((ActionTask)t).OnExecute())) Fail();
    }

    internal void Tick(float deltaTime)
    {
        if (!IsRunning) return;
        ElapsedTime += deltaTime;
        if (IsDropped)
        {
            Fail();
            return;
        }
        // Guarded in place: a delegate made every frame for every running task was most of a battle frame's garbage.
        try
        {
            OnUpdate();
        }
        catch (Exception e)
        {
            Drop("OnUpdate", e);
            Fail();
        }
    }

    internal void Interrupt()
    {
        if (!IsRunning) return;
        IsRunning = false;
        StopRoutines();
        Guard("OnStop", static t => ((ActionTask)t).OnStop(true));
    }

    internal void Pause()
    {
        if (IsRunning) Guard("OnPause", static t => ((ActionTask)t).OnPause());
    }

    internal void Resume()
    {
        if (IsRunning) Guard("OnResume", static t => ((ActionTask)t).OnResume());
    }

    private void Fail()
    {
        IsRunning = false;
        Succeeded = false;
        StopRoutines();
    }

    private void StopRoutines()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }
}

/// <summary>
/// A check that guards a transition: <see cref="OnCheck"/> is polled while its state is active. An event
/// condition calls <see cref="YieldReturn"/> from <see cref="GraphTask.OnGraphEvent"/>: it then holds for exactly
/// one check.
/// </summary>
public abstract class ConditionTask : GraphTask
{
    private bool? _yielded;

    /// <summary>Authored as "invert": the check's answer is turned round.</summary>
    internal bool Invert { get; set; }

    protected abstract bool OnCheck();

    /// <summary>When the state that holds this condition becomes active or stops being so.</summary>
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }

    /// <summary>Makes the next check answer <paramref name="value"/>, once, and asks the graph to look again now.</summary>
    protected void YieldReturn(bool value)
    {
        _yielded = value;
        RequestGraphCheck();
    }

    internal bool Check()
    {
        if (!EnsureInitialised()) return false;
        bool result;
        if (_yielded is { } y)
        {
            _yielded = null;
            result = y;
        }
        else
        {
            // Polled every frame: guarded in place rather than through a closure.
            if (IsDropped) return false;
            try
            {
                result = OnCheck();
            }
            catch (Exception e)
            {
                Drop("OnCheck", e);
                return false;
            }
        }
        return result != Invert;
    }

    internal void Enable()
    {
        _yielded = null;
        if (EnsureInitialised()) Guard("OnEnable", static t => ((ConditionTask)t).OnEnable());
    }

    internal void Disable()
    {
        _yielded = null;
        if (!IsDropped) Guard("OnDisable", static t => ((ConditionTask)t).OnDisable());
    }
}

/// <summary>
/// True for one check after the graph receives a typed event (any name) whose value equals <see cref="Key"/>;
/// never true on its own. Game conditions derive from it with their key enum.
/// </summary>
public abstract class EventCondition<T> : ConditionTask
{
    protected abstract T Key { get; }

    protected override string DefaultLabel => $"[ {Key} ]";

    protected override bool OnCheck() => false;

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (e.Value is T value && EqualityComparer<T>.Default.Equals(value, Key)) YieldReturn(true);
    }
}
