/*
 * Runs state graphs frame by frame: a graph holds a node for each authored state, and a node holds
 * its own action tasks, its transitions and, where authored, a nested graph sharing owner and
 * blackboard. Start enters the concurrent states, then the start state; afterwards Update, Send,
 * EnterState and RequestCheck lead to CheckTransitions, which follows transitions. Nodes settle
 * their status from their actions or nested graph, and transitions read that status. While the
 * root graph is busy, a requested check is only flagged, so the graph does not move in the middle
 * of other work.
 */
namespace Platform.Graphs;

/// <summary>
/// One agent's running copy of a <see cref="GraphDefinition"/>. Each frame: any-state transitions, then the
/// current state's, are checked in authored order (the first that holds is taken); then the current and the
/// concurrent states' actions update; a state whose actions have all ended takes its finish transitions at once.
/// </summary>
public sealed class StateGraph
{
    private const int MaxTransitionsPerFrame = 32;
    private readonly StateNode[] _states;
    private readonly TransitionNode[] _anyState;
    private readonly StateNode[] _concurrent;
    private readonly StateGraph? _parent;
    /// <summary>
    /// True while this graph is at work. RequestCheck looks at the root's flag only, and Send at
    /// that of the graph it is called on.
    /// </summary>
    private bool _busy;
    /// <summary>
    /// Set by RequestCheck on the asking graph and its ancestors; cleared when that graph's own
    /// CheckTransitions begins.
    /// </summary>
    private bool _checkRequested;
    private int _transitionsThisFrame;
    /// <summary>
    /// Starts at -1 so that the first move sees a new frame, even when the frame number is 0.
    /// </summary>
    private int _frame = -1;

    internal StateGraph(GraphDefinition definition, GraphOwner owner, Blackboard blackboard, StateGraph? parent)
    {
        Definition = definition;
        Owner = owner;
        Blackboard = blackboard;
        _parent = parent;
        // Comes before the nodes are built, since building them makes and binds their tasks. A
        // nested graph receives its parent's blackboard, so its declared variables go into that
        // same board.
        definition.Variables.CopyInto(blackboard);
        _states = definition.States.Select(s => new StateNode(this, s)).ToArray();
        _anyState = definition.AnyState.Select(t => new TransitionNode(this, t)).ToArray();
        _concurrent = _states.Where(s => s.Authored.Concurrent).ToArray();
    }

    public GraphDefinition Definition { get; }
    public string Name => Definition.Name;
    public GraphOwner Owner { get; }
    public Blackboard Blackboard { get; }

    public bool IsRunning { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>The graph reached a state with no way out and that state's actions have ended.</summary>
    public bool IsFinished { get; private set; }

    internal bool FinishedWithSuccess { get; private set; }

    public StateNode? CurrentState { get; private set; }

    /// <summary>The innermost running state, looking through nested graphs.</summary>
    public StateNode? CurrentDeepState => CurrentState?.SubGraph?.CurrentDeepState ?? CurrentState;

    public IReadOnlyList<StateNode> States => _states;

    /// <summary>
    /// Recomputed by walking up the parents; a graph without a parent is its own root.
    /// </summary>
    private StateGraph Root => _parent?.Root ?? this;

    public void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        IsPaused = false;
        IsFinished = false;
        foreach (var t in _anyState) t.Enable();
        // No current state exists yet, so a check requested by a concurrent state here moves
        // nothing; the check after entering the start state makes up for it.
        foreach (var c in _concurrent) c.Enter();
        Busy(() =>
        {
            // First cannot come up empty: reading the definition rejects a start name that is
            // unknown or belongs to a concurrent state.
            Enter(_states.First(s => s.Name == Definition.StartState));
            CheckTransitions();
        });
    }

    public void Stop()
    {
        if (!IsRunning) return;
        // Busy, so a check requested by a task that is being interrupted or disabled cannot enter
        // another state during the teardown.
        Busy(() =>
        {
            CurrentState?.Exit();
            foreach (var c in _concurrent) c.Exit();
            foreach (var t in _anyState) t.Disable();
        });
        CurrentState = null;
        IsRunning = false;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsRunning || IsPaused) return;
        IsPaused = true;
        CurrentState?.Pause();
        foreach (var c in _concurrent) c.Pause();
    }

    public void Resume()
    {
        if (!IsRunning || !IsPaused) return;
        IsPaused = false;
        CurrentState?.Resume();
        foreach (var c in _concurrent) c.Resume();
    }

    /// <summary>Moves to a state now, whatever the transitions say.</summary>
    public bool EnterState(string name)
    {
        // Concurrent states are passed over because they run beside the current state and never
        // become it. Naming the current state exits it and enters it again.
        var target = Array.Find(_states, s => s.Name == name && !s.Authored.Concurrent);
        if (target is null || !IsRunning) return false;
        Busy(() =>
        {
            Enter(target);
            CheckTransitions();
        });
        return true;
    }

    internal void Update(float deltaTime)
    {
        if (!IsRunning || IsPaused) return;
        // Every graph steps every frame: busy is kept here rather than through a closure.
        var was = _busy;
        _busy = true;
        try
        {
            foreach (var c in _concurrent) c.UpdateActions(deltaTime);
            // After a move the frame ends here: the new state's actions have been executed by
            // Enter and get their first tick on the next Update.
            if (CheckTransitions()) return;
            CurrentState?.UpdateActions(deltaTime);
            // The second check lets a state that ended in this tick move on without waiting a
            // frame, and answers requests flagged while the actions ran.
            if (CurrentState is { IsRunningActions: false } || _checkRequested) CheckTransitions();
        }
        finally { _busy = was; }
    }

    /// <summary>Hands an event to every active task, then takes a transition it made true.</summary>
    internal void Send(GraphEvent e)
    {
        if (!IsRunning) return;
        if (_busy)
        {
            // Work further up the stack is still running, so the event is only handed out; a check
            // it prompts stays flagged for later.
            Deliver(e);
            return;
        }
        _busy = true;
        try
        {
            // All active tasks get the event before any transition is taken, so a move cannot keep
            // it from some of them. A paused graph still receives events but does not move.
            Deliver(e);
            if (_checkRequested && !IsPaused) CheckTransitions();
        }
        finally { _busy = false; }
    }

    internal void Deliver(GraphEvent e)
    {
        if (!IsRunning) return;
        foreach (var c in _concurrent) c.Deliver(e);
        foreach (var t in _anyState) t.Deliver(e);
        CurrentState?.Deliver(e);
    }

    /// <summary>A condition has an answer to give; the root graph checks now unless it is already at work.</summary>
    internal void RequestCheck()
    {
        // Flags the whole chain because checking starts at the root and goes down only into a
        // nested graph that is flagged. With root, middle and inner graphs, a request from inner
        // flags all three.
        for (var g = this; g is not null; g = g._parent) g._checkRequested = true;
        var root = Root;
        if (root._busy || !root.IsRunning || root.IsPaused) return;
        root._busy = true;
        try { root.CheckTransitions(); }
        finally { root._busy = false; }
    }

    private void Busy(Action work)
    {
        // Puts the earlier value back instead of false, so a call made inside other work does not
        // lift the outer guard.
        var was = _busy;
        _busy = true;
        try { work(); }
        finally { _busy = was; }
    }

    /// <summary>Takes the first transition that holds, and chains through states that end at once.</summary>
    private bool CheckTransitions()
    {
        _checkRequested = false;
        var moved = false;
        while (CurrentState is not null)
        {
            var next = FindTransition();
            if (next is null)
            {
                // The nested graph may have an answer of its own to act on.
                if (CurrentState.SubGraph is { } sub && sub._checkRequested) sub.CheckTransitions();
                break;
            }
            var frame = Engine.HasCurrent ? Time.FrameCount : 0;
            if (frame != _frame)
            {
                _frame = frame;
                _transitionsThisFrame = 0;
            }
            // Two states that keep leading to each other would loop forever without this cap.
            // Moves 1 to 32 are taken, the 33rd attempt logs and stops, and later attempts in that
            // frame stop silently. Each graph keeps its own count.
            if (++_transitionsThisFrame > MaxTransitionsPerFrame)
            {
                if (_transitionsThisFrame == MaxTransitionsPerFrame + 1)
                    Log.Warning($"Graph '{Name}' on '{Owner.Name}' moved {MaxTransitionsPerFrame} times in one frame; it waits for the next");
                break;
            }
            Enter(next);
            moved = true;
        }
        UpdateFinished();
        return moved;
    }

    private StateNode? FindTransition()
    {
        var current = CurrentState!;
        foreach (var t in _anyState)
        {
            // Skipped before its conditions are asked; otherwise an any-state condition that stays
            // true would re-enter its own target on every check.
            if (!t.Authored.AllowSelf && t.Authored.To == current.Name) continue;
            if (t.Holds(current)) return Find(t.Authored.To);
        }
        foreach (var t in current.Transitions)
            if (t.Holds(current)) return Find(t.Authored.To);
        return null;
    }

    private StateNode Find(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        throw new InvalidOperationException($"graph '{Name}' has no state '{name}'");
    }

    private void Enter(StateNode state)
    {
        CurrentState?.Exit();
        // Set before state.Enter, so an event sent by the new state's actions as they start
        // already reaches that state's transitions.
        CurrentState = state;
        IsFinished = false;
        if (Moments.Tracing) Moments.Trace($"state {Name}/{state.Name}");
        state.Enter();
    }

    private void UpdateFinished()
    {
        var s = CurrentState;
        // Any transition out, even one that does not hold now, keeps the graph unfinished, as does
        // any any-state transition. Concurrent states are not considered.
        IsFinished = s is { IsRunningActions: false } && s.Transitions.Length == 0 && _anyState.Length == 0;
        FinishedWithSuccess = IsFinished && s!.Status == StateStatus.Success;
    }
}

public enum StateStatus
{
    /// <summary>
    /// The value before the first entry, and again after a state is left while still running.
    /// </summary>
    Idle,
    Running,
    Success,
    Failure,
}

/// <summary>A state of a running graph: its actions, its nested graph, its transitions.</summary>
public sealed class StateNode
{
    private readonly StateGraph _graph;
    private readonly ActionTask[] _actions;

    internal StateNode(StateGraph graph, StateData authored)
    {
        _graph = graph;
        Authored = authored;
        _actions = authored.Actions.Select(a => (ActionTask)Prepare(a)).ToArray();
        _transitions = authored.Transitions.Select(t => new TransitionNode(graph, t, authored.Name)).ToArray();
        // Built along with the parent, so the whole tree of nested graphs exists before the start.
        // It ends because loading refuses a graph that contains itself.
        if (authored.SubGraph is not null) SubGraph = new StateGraph(authored.SubGraph, graph.Owner, graph.Blackboard, graph);
    }

    internal StateData Authored { get; }
    public string Name => Authored.Name;
    public string Tag => Authored.Tag;
    public StateStatus Status { get; private set; }
    public StateGraph? SubGraph { get; }
    public IReadOnlyList<ActionTask> Actions => _actions;
    private readonly TransitionNode[] _transitions;

    // An array, so the per-frame walks over it make no enumerator.
    internal TransitionNode[] Transitions => _transitions;

    /// <summary>Scaled seconds since the state was entered.</summary>
    public float ElapsedTime { get; private set; }

    internal bool IsRunningActions => Status == StateStatus.Running;

    private GraphTask Prepare(TaskData authored)
    {
        var task = authored.Make(_graph.Definition, _graph.Definition.Content);
        task.StateName = Authored.Name;
        task.Bind(_graph, _graph.Owner);
        return task;
    }

    internal void Enter()
    {
        Status = StateStatus.Running;
        ElapsedTime = 0;
        foreach (var t in Transitions) t.Enable();
        foreach (var a in _actions) a.Execute();
        SubGraph?.Start();
        // A state with no actions and no nested graph, or whose actions all end inside Execute,
        // succeeds or fails right here, and the caller's check can pass straight through it.
        Settle();
    }

    internal void Exit()
    {
        foreach (var a in _actions) a.Interrupt();
        SubGraph?.Stop();
        foreach (var t in Transitions) t.Disable();
        // A state that had already ended keeps its Success or Failure until it is entered again.
        if (Status == StateStatus.Running) Status = StateStatus.Idle;
    }

    internal void UpdateActions(float deltaTime)
    {
        // An ended state gets no more ticks, and its ElapsedTime stops; this also holds for a
        // concurrent state, which nothing restarts until the graph itself restarts.
        if (Status != StateStatus.Running) return;
        ElapsedTime += deltaTime;
        foreach (var a in _actions) a.Tick(deltaTime);
        SubGraph?.Update(deltaTime);
        Settle();
    }

    internal void Pause()
    {
        foreach (var a in _actions) a.Pause();
        SubGraph?.Pause();
    }

    internal void Resume()
    {
        foreach (var a in _actions) a.Resume();
        SubGraph?.Resume();
    }

    internal void Deliver(GraphEvent e)
    {
        foreach (var a in _actions) if (a.IsRunning) a.DeliverEvent(e);
        foreach (var t in Transitions) t.Deliver(e);
        SubGraph?.Deliver(e);
    }

    /// <summary>The state ends when all its actions (or its nested graph) have; it fails if any failed.</summary>
    private void Settle()
    {
        if (Status != StateStatus.Running) return;
        if (SubGraph is not null)
        {
            // The nested graph must have come to a dead end; merely ending one of its states is
            // not enough.
            if (SubGraph.IsFinished) Status = SubGraph.FinishedWithSuccess ? StateStatus.Success : StateStatus.Failure;
            return;
        }
        var failed = false;
        foreach (var a in _actions)
        {
            // One running action keeps the state open, even if another has failed. With one failed
            // and one running the state is still Running; when the second succeeds, it becomes
            // Failure.
            if (a.IsRunning) return;
            failed |= a.Succeeded != true;
        }
        Status = failed ? StateStatus.Failure : StateStatus.Success;
    }

    public override string ToString() => Name;
}

/// <summary>A transition of a running graph with its own condition tasks.</summary>
internal sealed class TransitionNode
{
    private readonly ConditionTask[] _conditions;

    public TransitionNode(StateGraph graph, TransitionData authored, string state = "any state")
    {
        Authored = authored;
        _conditions = authored.Condition?.Tasks.Select(c =>
        {
            // Made anew for each transition node, so agents running the same definition do not
            // share condition instances.
            var task = (ConditionTask)c.Make(graph.Definition, graph.Definition.Content);
            task.StateName = state;
            task.Bind(graph, graph.Owner);
            return task;
        }).ToArray() ?? [];
    }

    public TransitionData Authored { get; }

    public bool Holds(StateNode from)
    {
        var eligible = Authored.When switch
        {
            TransitionWhen.Always => true,
            TransitionWhen.Finish => from.Status is StateStatus.Success or StateStatus.Failure,
            TransitionWhen.Success => from.Status == StateStatus.Success,
            _ => from.Status == StateStatus.Failure,
        };
        // Returns before asking the conditions, so a "success" transition does not call Check
        // while its state is still running.
        if (!eligible) return false;
        if (_conditions.Length == 0) return true;
        if (Authored.Condition!.Any)
        {
            // Every condition is asked, so each event answer is used up in this check.
            var any = false;
            foreach (var c in _conditions) any |= c.Check();
            return any;
        }
        var all = true;
        // &= does not short-circuit: when the first condition is false, the second is still
        // checked.
        foreach (var c in _conditions) all &= c.Check();
        return all;
    }

    public void Enable()
    {
        foreach (var c in _conditions) c.Enable();
    }

    public void Disable()
    {
        foreach (var c in _conditions) c.Disable();
    }

    public void Deliver(GraphEvent e)
    {
        foreach (var c in _conditions) c.DeliverEvent(e);
    }
}
