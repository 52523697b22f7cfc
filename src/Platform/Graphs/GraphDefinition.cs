using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Graphs;

/// <summary>When a transition may be taken.</summary>
public enum TransitionWhen
{
    /// <summary>Whenever its condition holds (checked every frame).</summary>
    Always,

    /// <summary>After the state's actions have all ended (and its condition, if any, holds).</summary>
    Finish,
    Success,
    Failure,
}

/// <summary>One authored task: its type and the JSON of its fields, made afresh for every agent.</summary>
internal sealed class TaskData(Type type, JsonElement node, string where)
{
    public static readonly IReadOnlySet<string> Reserved = new HashSet<string>(StringComparer.Ordinal) { "type", "label", "invert" };

    public Type Type { get; } = type;
    public JsonElement Node { get; } = node;
    public string Where { get; } = where;

    public GraphTask Make(GraphDefinition def, ContentLoader content) => Make(def.Path, def.VariableType, content);

    public GraphTask Make(string path, Func<Type, string, Type?> variableType, ContentLoader content)
    {
        var task = (GraphTask)Activator.CreateInstance(Type)!;
        AuthoredObject.SetFields(task, Node, content, path, Where, Reserved, variableType);
        if (Node.TryGetProperty("label", out var label)) task.AuthoredLabel = label.GetString();
        if (task is ConditionTask c && Node.TryGetProperty("invert", out var inv)) c.Invert = inv.GetBoolean();
        return task;
    }
}

internal sealed record ConditionData(IReadOnlyList<TaskData> Tasks, bool Any);

internal sealed record TransitionData(string To, ConditionData? Condition, TransitionWhen When, bool AllowSelf);

internal sealed class StateData
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "";
    public bool Concurrent { get; init; }
    public List<TaskData> Actions { get; } = [];
    public List<TransitionData> Transitions { get; } = [];
    public GraphDefinition? SubGraph { get; set; }
}

/// <summary>
/// A state graph as authored in content/graphs/NAME.json; agents run instances of it (<see cref="StateGraph"/>).
/// <code>{ "start": "Wait",
///   "variables": { "ready": "bool", "count": { "type": "int", "value": 3 }, "state": { "type": "MyFacade", "value": "$agent" } },
///   "states": [
///     { "name": "Wait", "tag": "standby", "actions": [ { "type": "Wait", "time": { "$var": "delay" } } ],
///       "transitions": [ { "to": "Run", "when": "success" }, { "to": "Stop", "condition": { "type": "CheckEvent", "eventName": "Stop" } } ] },
///     { "name": "Run", "graph": "OtherGraph" },                 (a nested graph, by name or inline as "subgraph": { ... })
///     { "name": "Ticker", "concurrent": true, "actions": [ ... ] } ],
///   "anyState": [ { "to": "Stop", "conditions": [ ... ], "check": "any", "allowSelf": false } ] }</code>
/// Transitions without a condition wait for the state to finish; "when" narrows that to "success" or "failure".
/// <c>"extends": "Base"</c> takes graphs/Base.json in first (see <see cref="Extend"/>), so what every graph of a kind
/// repeats is written once.
/// Parsing checks every task type, field, variable binding, state name and nested graph.
/// </summary>
public sealed class GraphDefinition
{
    private static readonly ConditionalWeakTable<ContentLoader, Dictionary<string, GraphDefinition?>> Cache = [];
    private readonly Dictionary<string, StateData> _byName = new(StringComparer.Ordinal);

    private GraphDefinition(string path) => Path = path;

    public string Path { get; }
    public string Name => _name ?? System.IO.Path.GetFileNameWithoutExtension(Path);

    private string? _name;
    public Blackboard Variables { get; private set; } = new();
    public string StartState { get; private set; } = "";
    public IEnumerable<string> StateNames => States.Select(s => s.Name);

    internal List<StateData> States { get; } = [];
    internal List<TransitionData> AnyState { get; } = [];
    internal GraphDefinition? Parent { get; private set; }
    internal ContentLoader Content { get; private set; } = null!;

    internal StateData? State(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The type of a declared variable, looked up through enclosing graphs; null when undeclared.</summary>
    internal Type? VariableType(Type wanted, string name)
    {
        for (var g = this; g is not null; g = g.Parent)
            if (g.Variables.GetVariable(name) is { } v) return v.Type;
        return null;
    }

    /// <summary>graphs/NAME.json, parsed once per content folder; null (logged) when missing or malformed.</summary>
    public static GraphDefinition? Load(ContentLoader content, string name)
    {
        try { return LoadOrThrow(content, name, []); }
        catch (ContentException e)
        {
            Log.Error($"Graph '{name}' failed to load: {e.Message}");
            return null;
        }
    }

    private static GraphDefinition LoadOrThrow(ContentLoader content, string name, HashSet<string> loading)
    {
        var cache = Cache.GetOrCreateValue(content);
        lock (cache)
        {
            if (cache.TryGetValue(name, out var known)) return known ?? throw new ContentException($"graph '{name}' is broken (see above)");
        }
        var path = $"graphs/{name}.json";
        if (!content.Exists(path)) throw new ContentException($"no graph '{name}' ({path})");
        if (!loading.Add(name)) throw new ContentException($"{path}: graph '{name}' contains itself");
        GraphDefinition? def = null;
        try
        {
            def = Parse(content.ReadText(path), path, content, loading);
            return def;
        }
        finally
        {
            loading.Remove(name);
            lock (cache) cache[name] = def;
        }
    }

    public static GraphDefinition Parse(string json, string path, ContentLoader content) => Parse(json, path, content, []);

    private static readonly JsonDocumentOptions Authored = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static GraphDefinition Parse(string json, string path, ContentLoader content, HashSet<string> loading)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, Authored);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("extends", out _))
            {
                var merged = Extend(JsonNode.Parse(json, documentOptions: Authored)!.AsObject(), path, content, [System.IO.Path.GetFileNameWithoutExtension(path)]);
                using var full = JsonDocument.Parse(merged.ToJsonString());
                return Read(full.RootElement.Clone(), path, content, parent: null, loading);
            }
            return Read(root.Clone(), path, content, parent: null, loading);
        }
        catch (JsonException e) { throw new ContentException($"{path}: {e.Message}", e); }
        // A key given twice in one object is an ArgumentException of the tree the base is merged in.
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or FormatException or ArgumentException)
        {
            throw new ContentException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The graph with its base taken in: the base's variables, states and any-state transitions come first; a state named
    /// as one of the base's keeps the base's actions ahead of its own, and its own transitions (or the base's, when it
    /// names none) and other keys; the graph's start, or the base's. A base may extend another.
    /// </summary>
    private static JsonObject Extend(JsonObject graph, string path, ContentLoader content, HashSet<string> chain)
    {
        if (graph["extends"] is not { } named) return graph;
        var name = named.GetValueKind() == JsonValueKind.String ? named.GetValue<string>() : "";
        var basePath = $"graphs/{name}.json";
        if (name.Length == 0 || !content.Exists(basePath)) throw new ContentException($"{path}: no base graph '{name}' ({basePath})");
        if (!chain.Add(name)) throw new ContentException($"{path}: graph '{name}' extends itself");
        var merged = Extend(JsonNode.Parse(content.ReadText(basePath), documentOptions: Authored) as JsonObject
            ?? throw new ContentException($"{basePath}: a graph is a JSON object"), basePath, content, chain);
        graph.Remove("extends");
        merged.Remove("extends");

        if (graph["variables"] is JsonObject own)
        {
            var variables = merged["variables"] as JsonObject ?? [];
            foreach (var (key, value) in own.ToList())
            {
                own.Remove(key);
                variables[key] = value;
            }
            merged["variables"] = variables;
        }
        var states = merged["states"] as JsonArray ?? [];
        foreach (var state in (graph["states"] as JsonArray ?? []).ToList())
        {
            (graph["states"] as JsonArray)!.Remove(state);
            var stateName = state?["name"]?.GetValue<string>();
            if (states.FirstOrDefault(s => s?["name"]?.GetValue<string>() == stateName) is not JsonObject inherited || state is not JsonObject mine)
            {
                states.Add(state);
                continue;
            }
            foreach (var (key, value) in mine.ToList())
            {
                mine.Remove(key);
                if (key == "actions" && inherited["actions"] is JsonArray first && value is JsonArray more)
                    foreach (var action in more.ToList())
                    {
                        more.Remove(action);
                        first.Add(action);
                    }
                else inherited[key] = value;
            }
        }
        merged["states"] = states;
        if (graph["anyState"] is JsonArray anyOwn)
        {
            var any = merged["anyState"] as JsonArray ?? [];
            foreach (var t in anyOwn.ToList())
            {
                anyOwn.Remove(t);
                any.Add(t);
            }
            merged["anyState"] = any;
        }
        // The rest (its start, a misspelt key that the reader then names) is the graph's own.
        foreach (var (key, value) in graph.ToList())
        {
            if (key is "variables" or "states" or "anyState") continue;
            graph.Remove(key);
            merged[key] = value;
        }
        return merged;
    }

    private static GraphDefinition Read(JsonElement root, string path, ContentLoader content, GraphDefinition? parent, HashSet<string> loading)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: a graph is a JSON object");
        var def = new GraphDefinition(path) { Parent = parent, Content = content };
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("start" or "variables" or "states" or "anyState")) throw new ContentException($"{path}: unknown graph key '{p.Name}'");
        if (root.TryGetProperty("variables", out var vars)) def.Variables = Blackboard.Parse(vars, content, path);
        if (!root.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array || states.GetArrayLength() == 0)
            throw new ContentException($"{path}: a graph needs a non-empty \"states\" array");

        // States first (names), then their contents, so transitions and tasks can be checked against all of them.
        var i = 0;
        var nodes = new List<(StateData, JsonElement, string)>();
        foreach (var s in states.EnumerateArray())
        {
            var where = $"states[{i++}]";
            if (!s.TryGetProperty("name", out var n) || string.IsNullOrEmpty(n.GetString())) throw new ContentException($"{path} {where}: a state needs a \"name\"");
            var authored = new StateData
            {
                Name = n.GetString()!,
                Tag = s.TryGetProperty("tag", out var tag) ? tag.GetString() ?? "" : "",
                Concurrent = s.TryGetProperty("concurrent", out var cc) && cc.GetBoolean(),
            };
            where = $"{where} '{authored.Name}'";
            if (!def._byName.TryAdd(authored.Name, authored)) throw new ContentException($"{path} {where}: two states are named '{authored.Name}'");
            def.States.Add(authored);
            nodes.Add((authored, s, where));
        }
        foreach (var (authored, s, where) in nodes) def.ReadState(authored, s, where, loading);

        def.StartState = root.TryGetProperty("start", out var start) ? start.GetString() ?? "" : def.States.First(s => !s.Concurrent).Name;
        if (def.State(def.StartState) is not { Concurrent: false }) throw new ContentException($"{path}: unknown start state '{def.StartState}'");
        if (root.TryGetProperty("anyState", out var any))
            def.ReadTransitions(any, def.AnyState, "anyState");
        return def;
    }

    private void ReadState(StateData authored, JsonElement s, string where, HashSet<string> loading)
    {
        foreach (var p in s.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name" or "tag" or "concurrent":
                    break;
                case "actions":
                    var i = 0;
                    foreach (var a in p.Value.EnumerateArray()) authored.Actions.Add(ReadTask(a, typeof(ActionTask), "action task", $"{where} actions[{i++}]"));
                    break;
                case "transitions":
                    if (authored.Concurrent) throw new ContentException($"{Path} {where}: a concurrent state has no transitions");
                    ReadTransitions(p.Value, authored.Transitions, $"{where} transitions");
                    break;
                case "graph":
                    authored.SubGraph = LoadOrThrow(Content, p.Value.GetString() ?? "", loading);
                    break;
                case "subgraph":
                    authored.SubGraph = Read(p.Value, $"{Path} {where}.subgraph", Content, this, loading);
                    authored.SubGraph._name = $"{Name}/{authored.Name}";
                    break;
                default:
                    throw new ContentException($"{Path} {where}: unknown state key '{p.Name}'");
            }
        }
        if (authored.SubGraph is not null && authored.Actions.Count > 0) throw new ContentException($"{Path} {where}: a state runs actions or a nested graph, not both");
    }

    private void ReadTransitions(JsonElement list, List<TransitionData> into, string where)
    {
        var i = 0;
        foreach (var t in list.EnumerateArray())
        {
            var w = $"{where}[{i++}]";
            if (!t.TryGetProperty("to", out var toEl) || State(toEl.GetString() ?? "") is not { } target)
                throw new ContentException($"{Path} {w}: unknown target state '{(t.TryGetProperty("to", out var x) ? x.GetString() : "")}'");
            if (target.Concurrent) throw new ContentException($"{Path} {w}: '{target.Name}' is concurrent and cannot be entered");
            var tasks = new List<TaskData>();
            var anyOf = false;
            foreach (var p in t.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "to" or "when" or "allowSelf":
                        break;
                    case "condition":
                        tasks.Add(ReadTask(p.Value, typeof(ConditionTask), "condition task", $"{w}.condition"));
                        break;
                    case "conditions":
                        var j = 0;
                        foreach (var c in p.Value.EnumerateArray()) tasks.Add(ReadTask(c, typeof(ConditionTask), "condition task", $"{w}.conditions[{j++}]"));
                        break;
                    case "check":
                        anyOf = p.Value.GetString() switch
                        {
                            "all" => false,
                            "any" => true,
                            var other => throw new ContentException($"{Path} {w}: \"check\" is \"all\" or \"any\", not '{other}'"),
                        };
                        break;
                    default:
                        throw new ContentException($"{Path} {w}: unknown transition key '{p.Name}'");
                }
            }
            var when = tasks.Count > 0 ? TransitionWhen.Always : TransitionWhen.Finish;
            if (t.TryGetProperty("when", out var wh) && !Enum.TryParse(wh.GetString(), ignoreCase: true, out when))
                throw new ContentException($"{Path} {w}: unknown \"when\" '{wh.GetString()}'");
            if (when == TransitionWhen.Always && tasks.Count == 0) throw new ContentException($"{Path} {w}: \"always\" needs a condition");
            into.Add(new TransitionData(target.Name, tasks.Count == 0 ? null : new ConditionData(tasks, anyOf), when,
                t.TryGetProperty("allowSelf", out var self) && self.GetBoolean()));
        }
    }

    private TaskData ReadTask(JsonElement node, Type kind, string what, string where)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("type", out var tn))
            throw new ContentException($"{Path} {where}: a task needs a \"type\"");
        Type type;
        try { type = AuthoredTypes.Resolve(tn.GetString() ?? "", kind, what); }
        catch (ContentException e) { throw new ContentException($"{Path} {where}: {e.Message}"); }
        var authored = new TaskData(type, node.Clone(), where);
        authored.Make(this, Content); // checks fields and bindings now, not when an agent first runs it
        return authored;
    }
}
