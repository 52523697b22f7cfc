using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform.Graphs;

/// <summary>Where a tree node stands after a tick.</summary>
public enum TreeStatus
{
    Running,
    Success,
    Failure,
}

/// <summary>
/// A behaviour tree as authored in content/trees/NAME.json; agents run instances of it (<see cref="BehaviourTree"/>).
/// <code>{ "variables": { "index": "int", "card": { "type": "MyCard", "value": "$agent" } },
///   "root": { "repeat": { "sequence": [
///       { "action": { "type": "Show", "card": { "$var": "card" } } },
///       { "selector": [ { "condition": { "type": "CheckInt", "value": { "$var": "index" }, "compare": 3 } },
///                       { "action": { "type": "Wait", "time": 1 } } ] } ] },
///     "times": 0, "until": "failure" } }</code>
/// A sequence runs its children in turn and fails with the first that fails; a selector succeeds with the first
/// that succeeds; a repeat runs its child again from the next frame, "times" runs (0: without end) or "until" its
/// child ends in "success" or "failure". Tasks are the state graphs' action and condition tasks, authored the same
/// way (fields, "$var" bindings); an action may run across frames, a condition is checked when the tree reaches it.
/// </summary>
public sealed class TreeDefinition
{
    private static readonly ConditionalWeakTable<ContentLoader, Dictionary<string, TreeDefinition?>> Cache = [];

    private TreeDefinition(string path, ContentLoader content)
    {
        Path = path;
        Content = content;
    }

    public string Path { get; }
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
    public Blackboard Variables { get; private set; } = new();

    internal ContentLoader Content { get; }
    internal TreeNodeData Root { get; private set; } = null!;

    internal Type? VariableType(Type wanted, string name) => Variables.GetVariable(name)?.Type;

    /// <summary>trees/NAME.json, parsed once per content folder; null (logged) when missing or malformed.</summary>
    public static TreeDefinition? Load(ContentLoader content, string name)
    {
        var cache = Cache.GetOrCreateValue(content);
        lock (cache)
            if (cache.TryGetValue(name, out var known)) return known;
        TreeDefinition? def = null;
        var path = $"trees/{name}.json";
        try
        {
            if (!content.Exists(path)) throw new ContentException($"no tree '{name}' ({path})");
            def = Parse(content.ReadText(path), path, content);
        }
        catch (ContentException e) { Log.Error($"Tree '{name}' failed to load: {e.Message}"); }
        lock (cache) cache[name] = def;
        return def;
    }

    public static TreeDefinition Parse(string json, string path, ContentLoader content)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: a tree is a JSON object");
            var def = new TreeDefinition(path, content);
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("variables" or "root")) throw new ContentException($"{path}: unknown tree key '{p.Name}'");
            if (root.TryGetProperty("variables", out var vars)) def.Variables = Blackboard.Parse(vars, content, path);
            if (!root.TryGetProperty("root", out var node)) throw new ContentException($"{path}: a tree needs a \"root\" node");
            def.Root = def.ReadNode(node.Clone(), "root");
            return def;
        }
        catch (JsonException e) { throw new ContentException($"{path}: {e.Message}", e); }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or FormatException or KeyNotFoundException)
        {
            throw new ContentException($"{path}: {e.Message}", e);
        }
    }

    private static readonly string[] Kinds = ["sequence", "selector", "repeat", "action", "condition"];

    private TreeNodeData ReadNode(JsonElement node, string where)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException($"{Path} {where}: a node is a JSON object");
        var kinds = node.EnumerateObject().Select(p => p.Name).Where(n => Kinds.Contains(n)).ToArray();
        if (kinds.Length != 1) throw new ContentException($"{Path} {where}: a node has one of {string.Join(", ", Kinds)}");
        var kind = kinds[0];
        foreach (var p in node.EnumerateObject())
            if (p.Name != kind && !(kind == "repeat" && p.Name is "times" or "until"))
                throw new ContentException($"{Path} {where}: unknown {kind} key '{p.Name}'");
        var body = node.GetProperty(kind);
        switch (kind)
        {
            case "sequence" or "selector":
                if (body.ValueKind != JsonValueKind.Array || body.GetArrayLength() == 0)
                    throw new ContentException($"{Path} {where}: a {kind} needs a non-empty array of nodes");
                var children = body.EnumerateArray().Select((c, i) => ReadNode(c, $"{where}.{kind}[{i}]")).ToArray();
                return new TreeNodeData(kind, where, children, null, 0, null);
            case "repeat":
                var times = node.TryGetProperty("times", out var t) ? t.GetInt32() : 0;
                if (times < 0) throw new ContentException($"{Path} {where}: \"times\" is 0 (without end) or more");
                TreeStatus? until = null;
                if (node.TryGetProperty("until", out var u))
                    until = u.GetString() switch
                    {
                        "success" => TreeStatus.Success,
                        "failure" => TreeStatus.Failure,
                        var other => throw new ContentException($"{Path} {where}: \"until\" is \"success\" or \"failure\", not '{other}'"),
                    };
                return new TreeNodeData(kind, where, [ReadNode(body, $"{where}.repeat")], null, times, until);
            default:
                var taskKind = kind == "action" ? typeof(ActionTask) : typeof(ConditionTask);
                if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("type", out var tn))
                    throw new ContentException($"{Path} {where}: a task needs a \"type\"");
                Type type;
                try { type = AuthoredTypes.Resolve(tn.GetString() ?? "", taskKind, $"{kind} task"); }
                catch (ContentException e) { throw new ContentException($"{Path} {where}: {e.Message}"); }
                var task = new TaskData(type, body.Clone(), where);
                task.Make(Path, VariableType, Content); // fields and bindings are checked now, not on first run
                return new TreeNodeData(kind, where, [], task, 0, null);
        }
    }
}

internal sealed record TreeNodeData(string Kind, string Where, TreeNodeData[] Children, TaskData? Task, int Times, TreeStatus? Until);

/// <summary>One agent's running copy of a <see cref="TreeDefinition"/>, ticked once a frame by its owner.</summary>
public sealed class BehaviourTree
{
    private readonly TreeNode _root;
    private readonly List<ActionTask> _actions = [];

    internal BehaviourTree(TreeDefinition definition, GraphAgent owner, Blackboard blackboard)
    {
        Definition = definition;
        _root = Build(definition.Root, owner, blackboard);
    }

    public TreeDefinition Definition { get; }

    /// <summary>The root's last status: running until the root ends.</summary>
    public TreeStatus Status { get; private set; }

    public bool IsFinished => Status != TreeStatus.Running;

    /// <summary>Ticks the tree once; a finished tree stays finished until <see cref="Reset"/>.</summary>
    public TreeStatus Tick(float deltaTime)
    {
        if (IsFinished) return Status;
        return Status = _root.Tick(deltaTime);
    }

    /// <summary>Stops every running task and puts the tree back to its start.</summary>
    public void Reset()
    {
        _root.Reset();
        Status = TreeStatus.Running;
    }

    internal void Send(GraphEvent e)
    {
        foreach (var a in _actions) if (a.IsRunning) a.DeliverEvent(e);
    }

    internal void Pause()
    {
        foreach (var a in _actions) a.Pause();
    }

    internal void Resume()
    {
        foreach (var a in _actions) a.Resume();
    }

    private TreeNode Build(TreeNodeData data, GraphAgent owner, Blackboard blackboard)
    {
        switch (data.Kind)
        {
            case "sequence": return new Composite(data.Children.Select(c => Build(c, owner, blackboard)).ToArray(), TreeStatus.Success);
            case "selector": return new Composite(data.Children.Select(c => Build(c, owner, blackboard)).ToArray(), TreeStatus.Failure);
            case "repeat": return new Repeat(Build(data.Children[0], owner, blackboard), data.Times, data.Until);
        }
        var task = data.Task!.Make(Definition.Path, Definition.VariableType, Definition.Content);
        task.StateName = data.Where;
        task.Bind(null, owner, blackboard, Definition.Name);
        if (task is ActionTask action)
        {
            _actions.Add(action);
            return new ActionNode(action);
        }
        return new ConditionNode((ConditionTask)task);
    }

    private abstract class TreeNode
    {
        public abstract TreeStatus Tick(float deltaTime);

        public abstract void Reset();
    }

    // A sequence goes on while its children succeed, a selector while they fail.
    private sealed class Composite(TreeNode[] children, TreeStatus goOn) : TreeNode
    {
        private int _index;

        public override TreeStatus Tick(float deltaTime)
        {
            while (_index < children.Length)
            {
                var status = children[_index].Tick(deltaTime);
                if (status == TreeStatus.Running) return status;
                if (status != goOn)
                {
                    _index = 0;
                    return status;
                }
                _index++;
            }
            _index = 0;
            return goOn;
        }

        public override void Reset()
        {
            foreach (var c in children) c.Reset();
            _index = 0;
        }
    }

    // A run that ends never starts the next in the same frame: a child that ends at once cannot spin the frame.
    private sealed class Repeat(TreeNode child, int times, TreeStatus? until) : TreeNode
    {
        private int _runs;

        public override TreeStatus Tick(float deltaTime)
        {
            var status = child.Tick(deltaTime);
            if (status == TreeStatus.Running) return status;
            _runs++;
            if (status == until || times > 0 && _runs >= times)
            {
                _runs = 0;
                return until is null ? status : TreeStatus.Success;
            }
            return TreeStatus.Running;
        }

        public override void Reset()
        {
            child.Reset();
            _runs = 0;
        }
    }

    private sealed class ActionNode(ActionTask task) : TreeNode
    {
        private bool _started;

        public override TreeStatus Tick(float deltaTime)
        {
            if (!_started)
            {
                _started = true;
                task.Execute();
            }
            task.Tick(deltaTime);
            if (task.IsRunning) return TreeStatus.Running;
            _started = false;
            return task.Succeeded == true ? TreeStatus.Success : TreeStatus.Failure;
        }

        public override void Reset()
        {
            task.Interrupt();
            _started = false;
        }
    }

    private sealed class ConditionNode(ConditionTask task) : TreeNode
    {
        public override TreeStatus Tick(float deltaTime)
        {
            task.Enable();
            var holds = task.Check();
            task.Disable();
            return holds ? TreeStatus.Success : TreeStatus.Failure;
        }

        public override void Reset() { }
    }
}

/// <summary>
/// Runs a behaviour tree (content/trees/NAME.json) on its object, one tick a frame. The tree is made when the owner
/// wakes, so code may set blackboard variables before its first tick; disabling the owner pauses it, destroying
/// it stops its tasks. A finished tree stays finished unless <see cref="Loop"/> starts it again the next frame.
/// </summary>
public sealed class BehaviourTreeOwner : GraphAgent
{
    private BehaviourTree? _tree;
    private bool _running;

    /// <summary>The tree's name under content/trees.</summary>
    public string Tree { get; set; } = "";

    public bool StartOnAwake { get; set; } = true;

    /// <summary>Start again from the root once the root has ended.</summary>
    public bool Loop { get; set; }

    public BehaviourTree? Instance => _tree;

    public bool IsRunning => _running;

    /// <summary>The root's last status; running until it ends.</summary>
    public TreeStatus Status => _tree?.Status ?? TreeStatus.Running;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(Tree)) Load();
    }

    protected override void Start()
    {
        if (StartOnAwake) StartTree();
    }

    protected override void Update()
    {
        if (!_running || _tree is null) return;
        if (_tree.IsFinished)
        {
            if (!Loop) return;
            _tree.Reset();
        }
        _tree.Tick(Time.DeltaTime);
    }

    protected override void OnEnable()
    {
        if (_running) _tree?.Resume();
    }

    protected override void OnDisable() => _tree?.Pause();

    protected override void OnDestroy() => StopTree();

    /// <summary>Builds the tree from its definition when not yet built (or after <see cref="Tree"/> changed).</summary>
    public bool Load()
    {
        if (_tree is not null && _tree.Definition.Name == Tree) return true;
        if (string.IsNullOrEmpty(Tree))
        {
            Log.Error($"BehaviourTreeOwner on '{Transform.Path}' names no tree");
            return false;
        }
        var def = TreeDefinition.Load(Engine.Current.Content, Tree);
        if (def is null) return false;
        Use(def);
        return true;
    }

    /// <summary>Runs a definition on this agent (replacing a running tree); the blackboard starts afresh.</summary>
    public void Use(TreeDefinition definition)
    {
        StopTree();
        Blackboard = definition.Variables.Instantiate(GameObject);
        _tree = new BehaviourTree(definition, this, Blackboard);
    }

    public void StartTree()
    {
        if (_tree is null && !Load()) return;
        _running = true;
    }

    /// <summary>Stops the running tasks; the next start begins at the root.</summary>
    public void StopTree()
    {
        _running = false;
        _tree?.Reset();
    }

    public void RestartTree()
    {
        StopTree();
        StartTree();
    }

    public override void SendEvent(string name) => _tree?.Send(new GraphEvent(name, null));

    public override void SendEvent<T>(string name, T value) => _tree?.Send(new GraphEvent(name, value));
}
