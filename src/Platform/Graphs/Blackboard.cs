using System.Text.Json;

namespace Platform.Graphs;

/// <summary>One named, typed value of a blackboard.</summary>
public sealed class Variable
{
    private object? _value;

    internal Variable(string name, Type type, object? value)
    {
        Name = name;
        Type = type;
        _value = value;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Value
    {
        get => _value;
        set => _value = BBParameter.ConvertTo(value, Type, Name);
    }

    internal Variable Copy() => new(Name, Type, _value is List<int> list ? new List<int>(list) : _value);
}

/// <summary>The variables a graph and the code around it share, read and written by name.</summary>
public sealed class Blackboard
{
    private readonly Dictionary<string, Variable> _variables = new(StringComparer.Ordinal);

    // Variables of a definition that each agent's copy points at the agent itself.
    private readonly HashSet<string> _agentBound = new(StringComparer.Ordinal);

    public IEnumerable<Variable> Variables => _variables.Values;

    public bool Has(string name) => _variables.ContainsKey(name);

    public Variable? GetVariable(string name) => _variables.GetValueOrDefault(name);

    public Variable AddVariable(string name, Type type, object? value = null)
    {
        var v = new Variable(name, type, value ?? (type.IsValueType ? Activator.CreateInstance(type) : null));
        _variables[name] = v;
        return v;
    }

    public Variable AddVariable<T>(string name, T value) => AddVariable(name, typeof(T), value);

    public T? Get<T>(GraphVar<T> variable) => GetValue<T>(variable.Name);

    public void Set<T>(GraphVar<T> variable, T? value) => SetValue(variable.Name, value);

    /// <summary>The value as a T: numbers and enums convert; a missing variable or another type gives the default (logged).</summary>
    public T? GetValue<T>(string name)
    {
        if (!_variables.TryGetValue(name, out var v))
        {
            Log.Warning($"Blackboard has no variable '{name}'");
            return default;
        }
        if (v.Value is T t) return t;
        try { return (T?)BBParameter.ConvertTo(v.Value, typeof(T), name); }
        catch (InvalidCastException e)
        {
            Log.Warning(e.Message);
            return default;
        }
    }

    /// <summary>Sets a variable; one the graph did not declare is added with the value's type (and a warning).</summary>
    public void SetValue(string name, object? value)
    {
        if (_variables.TryGetValue(name, out var v))
        {
            try { v.Value = value; }
            catch (InvalidCastException e) { Log.Error(e.Message); }
            return;
        }
        Log.Warning($"Blackboard variable '{name}' was not declared; it is added");
        AddVariable(name, value?.GetType() ?? typeof(object), value);
    }

    internal Blackboard CopyInto(Blackboard target)
    {
        foreach (var v in _variables.Values)
            if (!target._variables.ContainsKey(v.Name)) target._variables[v.Name] = v.Copy();
        return target;
    }

    // ---- authored form ----

    /// <summary>Variable types by name: bool, int, float, string, intList, object, or a registered enum or class.</summary>
    internal static Type ParseType(string name) => name switch
    {
        "bool" => typeof(bool),
        "int" => typeof(int),
        "float" => typeof(float),
        "string" => typeof(string),
        "intList" => typeof(List<int>),
        "object" => typeof(object),
        "GameObject" => typeof(GameObject),
        _ => AuthoredTypes.TryResolve(name, out var t) ? t : throw new ContentException($"unknown variable type '{name}'"),
    };

    /// <summary>
    /// <c>{ "name": "int" }</c> or <c>{ "name": { "type": "int", "value": 3 } }</c>; a component or GameObject
    /// variable may have the value "$agent": the graph's own object (or its component of that type).
    /// </summary>
    internal static Blackboard Parse(JsonElement variables, ContentLoader content, string path)
    {
        var bb = new Blackboard();
        foreach (var p in variables.EnumerateObject())
        {
            var where = $"variables.{p.Name}";
            string typeName;
            JsonElement? value = null;
            if (p.Value.ValueKind == JsonValueKind.String) typeName = p.Value.GetString()!;
            else if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("type", out var tn))
            {
                typeName = tn.GetString() ?? "";
                if (p.Value.TryGetProperty("value", out var val)) value = val.Clone();
                foreach (var k in p.Value.EnumerateObject())
                    if (k.Name is not ("type" or "value")) throw new ContentException($"{path} {where}: unknown key '{k.Name}'");
            }
            else throw new ContentException($"{path} {where}: a variable is a type name or {{\"type\", \"value\"}}");

            Type type;
            try { type = ParseType(typeName); }
            catch (ContentException e) { throw new ContentException($"{path} {where}: {e.Message}"); }
            var v = bb.AddVariable(p.Name, type, null);
            if (value is { } json)
            {
                if (json.ValueKind == JsonValueKind.String && json.GetString() == "$agent")
                {
                    if (type != typeof(GameObject) && !typeof(Component).IsAssignableFrom(type))
                        throw new ContentException($"{path} {where}: only a GameObject or component variable can be \"$agent\"");
                    bb._agentBound.Add(p.Name);
                }
                else v.Value = SceneBuilder.ConvertValue(json, type, content, path, where);
            }
        }
        return bb;
    }

    /// <summary>A fresh blackboard for one agent: declared values copied, "$agent" variables bound to it.</summary>
    internal Blackboard Instantiate(GameObject? agent)
    {
        var bb = CopyInto(new Blackboard());
        if (agent is null) return bb;
        foreach (var name in _agentBound)
        {
            var v = bb._variables[name];
            v.Value = v.Type == typeof(GameObject) ? agent : agent.GetBindingComponent(v.Type);
            if (v.Value is null) Log.Error($"Blackboard variable '{name}': '{agent.Name}' has no {v.Type.Name}");
        }
        return bb;
    }
}
