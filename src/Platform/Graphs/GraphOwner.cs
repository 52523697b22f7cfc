namespace Platform.Graphs;

/// <summary>
/// Runs a state graph (content/graphs/NAME.json) on its object, the graph's agent. The graph is made when the
/// owner wakes, so code may set blackboard variables before it starts on the owner's first frame; a copy of
/// an owner (a template cloned per enemy or party member) gets a graph and blackboard of its own.
/// Disabling the owner pauses the graph; destroying it stops it.
/// </summary>
public class GraphOwner : GraphAgent
{
    private StateGraph? _graph;
    private bool _started;

    /// <summary>The graph's name under content/graphs.</summary>
    public string Graph { get; set; } = "";

    /// <summary>Whether the graph starts by itself on the first frame.</summary>
    public bool StartOnAwake { get; set; } = true;

    public StateGraph? Instance => _graph;

    public bool IsRunning => _graph is { IsRunning: true };
    public bool IsPaused => _graph is { IsPaused: true };

    public string CurrentRootStateName => _graph?.CurrentState?.Name ?? "";
    public string CurrentRootStateTag => _graph?.CurrentState?.Tag ?? "";
    public StateNode? CurrentRootState => _graph?.CurrentState;

    /// <summary>The innermost running state through nested graphs.</summary>
    public StateNode? CurrentDeepState => _graph?.CurrentDeepState;

    /// <summary>Whether the current root state's tag (a comma-separated list) has <paramref name="tag"/>.</summary>
    public bool CurrentRootStateTagContains(string tag) => TagHas(CurrentRootStateTag, tag);

    // An owner added from code gets its graph name after waking; it is then built on the first frame.
    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(Graph)) Load();
    }

    protected override void Start()
    {
        if (StartOnAwake) StartGraph();
    }

    protected override void Update() => _graph?.Update(Time.DeltaTime);

    protected override void OnEnable()
    {
        if (_started) _graph?.Resume();
    }

    protected override void OnDisable() => _graph?.Pause();

    protected override void OnDestroy() => _graph?.Stop();

    /// <summary>Builds the graph from its definition when not yet built (or after <see cref="Graph"/> changed).</summary>
    public bool Load()
    {
        if (_graph is not null && _graph.Definition.Name == Graph) return true;
        if (string.IsNullOrEmpty(Graph))
        {
            Log.Error($"GraphOwner on '{Transform.Path}' names no graph");
            return false;
        }
        var def = GraphDefinition.Load(Engine.Current.Content, Graph);
        if (def is null) return false;
        Use(def);
        return true;
    }

    /// <summary>Runs a definition on this agent (replacing a running graph); the blackboard starts afresh.</summary>
    public void Use(GraphDefinition definition)
    {
        _graph?.Stop();
        Blackboard = definition.Variables.Instantiate(GameObject);
        _graph = new StateGraph(definition, this, Blackboard, parent: null);
        _started = false;
    }

    public void StartGraph()
    {
        if (_graph is null && !Load()) return;
        _started = true;
        _graph!.Start();
    }

    public void StopGraph()
    {
        _started = false;
        _graph?.Stop();
    }

    public void RestartGraph()
    {
        StopGraph();
        StartGraph();
    }

    public void PauseGraph() => _graph?.Pause();

    public void ResumeGraph() => _graph?.Resume();

    /// <summary>An event by name; event conditions that listen for it hold for their next check.</summary>
    public override void SendEvent(string name) => _graph?.Send(new GraphEvent(name, null));

    /// <summary>A typed event; game code sends its key enums with an empty name: <c>SendEvent("", key)</c>.</summary>
    public override void SendEvent<T>(string name, T value) => _graph?.Send(new GraphEvent(name, value));

    /// <summary>
    /// Whether the innermost running state (through nested graphs) has <paramref name="tag"/> in its comma-separated tag;
    /// false while the graph has no current state.
    /// </summary>
    public bool CurrentDeepStateTagContains(string tag) => CurrentDeepState is { } state && TagHas(state.Tag, tag);

    private static bool TagHas(string tags, string tag) =>
        tags.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Contains(tag, StringComparer.Ordinal);
}

/// <summary>What graph tasks run on: a state graph's owner or a behaviour tree's, with the blackboard they share.</summary>
public abstract class GraphAgent : Behaviour
{
    public Blackboard Blackboard { get; protected set; } = new();

    public abstract void SendEvent(string name);

    public abstract void SendEvent<T>(string name, T value);

    public T? GetVariableValue<T>(string name) => Blackboard.GetValue<T>(name);

    public void SetVariableValue(string name, object? value) => Blackboard.SetValue(name, value);
}
