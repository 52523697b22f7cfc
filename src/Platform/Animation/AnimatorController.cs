/*
 * Parses a controller's JSON into the parameters, layers, states and transitions that animators
 * play, and refuses content that does not fit together. Parse builds the controller and Read fills
 * it, parameters first, because conditions and speed parameters are looked up among them. Each
 * layer creates all its states before reading what they contain, so a transition may name a later
 * state. Names become indices into Parameters and States, so neither list may be reordered after
 * parsing. Values that change during play live in each Animator, which copies the defaults in
 * Rebind.
 */
using System.Text.Json;
using Platform.Graphs;

namespace Platform.Animation;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A parameter of a controller, with its default.</summary>
public sealed class AnimatorControllerParameter
{
    public required string Name { get; init; }
    /// <summary>
    /// Computed again on each read; Animator.Rebind reads it once per parameter to build its own
    /// lookup from hash to index.
    /// </summary>
    public int NameHash => Animator.StringToHash(Name);
    public AnimatorControllerParameterType Type { get; init; }
    /// <summary>
    /// The parser fills only the default that matches the type, and the others stay 0 or false.
    /// Animator copies all three into parallel arrays, so one parameter index is valid in each of
    /// them.
    /// </summary>
    public float DefaultFloat { get; init; }
    public int DefaultInt { get; init; }
    public bool DefaultBool { get; init; }
}

/// <summary>
/// The parser matches the "mode" text against these member names, so renaming one changes what
/// controller files may say.
/// </summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// Parameter is an index into the controller's Parameters. Animator.Holds ignores Threshold for If
/// and IfNot, compares it as a float for Greater and Less, and cuts it to an int for Equals and
/// NotEqual, so 2.9 there means 2.
/// </summary>
public sealed record AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A way from one state to another: when its conditions all hold, and with an exit time only once the source
/// has played that far (normalised). The cross-fade lasts <see cref="Duration"/>, in seconds when
/// <see cref="FixedDuration"/> is set, else in lengths of the source state.
/// </summary>
public sealed record AnimatorTransition(int Destination, IReadOnlyList<AnimatorCondition> Conditions, bool HasExitTime, float ExitTime,
    float Duration, bool FixedDuration, float Offset, bool CanTransitionToSelf);

/// <summary>A method an animation calls at a normalised time of its state, with at most one argument.</summary>
public sealed record AnimationEventData(float Time, string Function, object? Argument);

/// <summary>A curve over state seconds written into a component's field ("Alpha", "Color.a", "LocalScale.x").</summary>
public sealed record AnimationCurveData(string Path, Type Component, string Field, AnimationCurve Curve);

/// <summary>
/// Keeps the authored JSON of a behaviour so that instances can be made from it later; Where is the
/// place named in error messages.
/// </summary>
internal sealed record BehaviourData(Type Type, JsonElement Node, string Where);

public sealed class AnimatorStateDef
{
    public required string Name { get; init; }
    public required string FullPath { get; init; }
    public int ShortNameHash => Animator.StringToHash(Name);
    public int FullPathHash => Animator.StringToHash(FullPath);
    public string Tag { get; init; } = "";
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }
    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/> while the state plays (a hold that speeds up).</summary>
    public string? SpeedParameter { get; init; }
    public List<AnimatorTransition> Transitions { get; } = [];
    public List<AnimationEventData> Events { get; } = [];
    public List<AnimationCurveData> Curves { get; } = [];
    internal List<BehaviourData> Behaviours { get; } = [];
}

public sealed class AnimatorLayerDef
{
    public required string Name { get; init; }
    /// <summary>
    /// Index into States, set once the layer's states have been read.
    /// </summary>
    public int DefaultState { get; internal set; }
    public List<AnimatorStateDef> States { get; } = [];
    public List<AnimatorTransition> AnyState { get; } = [];

    /// <summary>
    /// Accepts the hash of the short name or of the full path and returns the first match, or -1.
    /// Animator.Find relies on the negative result to go on to the next layer.
    /// </summary>
    public int IndexOf(int hash) => States.FindIndex(s => s.ShortNameHash == hash || s.FullPathHash == hash);
}

/// <summary>
/// An animator controller as authored in content/animators/NAME.json:
/// <code>{ "parameters": { "IsClose": "bool", "Count": { "type": "int", "value": 2 }, "Play": "trigger" },
///   "layers": [ { "name": "Base Layer", "default": "Show",
///     "states": [ { "name": "Show", "length": 0.3, "loop": false, "speed": 1, "speedParameter": "Rate", "tag": "open",
///         "events": [ { "time": 1, "function": "OnShown", "string": "text" } ],
///         "curves": [ { "path": "Child", "component": "Image", "field": "Color.a", "keys": [[0, 0], [0.3, 1]] } ],
///         "behaviours": [ { "type": "MyStateBehaviour", "field": 1 } ],
///         "transitions": [ { "to": "Hide", "conditions": [ { "parameter": "IsClose", "mode": "if" } ],
///                            "hasExitTime": false, "exitTime": 1, "duration": 0.1, "fixedDuration": true, "offset": 0 } ] } ],
///     "anyState": [ ... ] } ] }</code>
/// Parsing checks every state, parameter, behaviour type and field, and curve target.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Private, so that a controller comes only from Parse, which also sets Content and reads the
    /// layers.
    /// </summary>
    private AnimatorController(string path) => Path = path;

    public string Path { get; }
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
    public List<AnimatorControllerParameter> Parameters { get; } = [];
    public List<AnimatorLayerDef> Layers { get; } = [];
    /// <summary>
    /// Set by Parse before reading starts, because MakeBehaviour already needs it while the
    /// behaviours are being checked.
    /// </summary>
    internal ContentLoader Content { get; private set; } = null!;

    /// <summary>animators/NAME.json, parsed once per content folder; null (logged) when missing or malformed.</summary>
    public static AnimatorController? Load(ContentLoader content, string name) =>
        NamedContent<AnimatorController>.Load(content, "animators", name, "Animator controller", (json, path) => Parse(json, path, content));

    /// <summary>
    /// Returns a fully read controller or throws; a half-filled one does not reach the caller.
    /// </summary>
    public static AnimatorController Parse(string json, string path, ContentLoader content)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var c = new AnimatorController(path) { Content = content };
            // The document is disposed on return. The clone does not depend on it, so elements
            // kept for behaviours stay readable.
            c.Read(doc.RootElement.Clone());
            return c;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new ContentException($"{path}: {e.Message}", e);
        }
    }

    private void Read(JsonElement root)
    {
        // Unknown keys are errors here and at the deeper levels, so a misspelt key is reported
        // instead of being ignored.
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("parameters" or "layers")) throw Error("", $"unknown key '{p.Name}'");
        // Parameters must be read before the layers, whatever their order in the JSON, since
        // ReadCondition and FloatParameter search the list filled here.
        if (root.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateObject()) Parameters.Add(ReadParameter(p));
        // An empty array is refused like a missing one, so a parsed controller has at least one
        // layer.
        if (!root.TryGetProperty("layers", out var layers) || layers.GetArrayLength() == 0) throw Error("", "a controller needs \"layers\"");
        var li = 0;
        foreach (var l in layers.EnumerateArray()) Layers.Add(ReadLayer(l, $"layers[{li++}]"));
    }

    /// <summary>
    /// Joins path, place and message, as in "NAME.json layers[0] anyState[1]: unknown state
    /// 'Hide'"; an empty place is left out together with its space.
    /// </summary>
    private ContentException Error(string where, string message) => new($"{Path}{(where.Length > 0 ? " " + where : "")}: {message}");

    private AnimatorControllerParameter ReadParameter(JsonProperty p)
    {
        // A parameter is either just its type name ("IsClose": "bool") or an object with "type"
        // and an optional "value". Without a value the default is 0 or false. A trigger has no
        // default, so a "value" given for one is not used and it starts unset.
        var typeName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetProperty("type").GetString();
        var hasValue = p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("value", out _);
        var value = hasValue ? p.Value.GetProperty("value") : default;
        return typeName switch
        {
            "float" => new AnimatorControllerParameter { Name = p.Name, Type = AnimatorControllerParameterType.Float, DefaultFloat = hasValue ? value.GetSingle() : 0 },
            "int" => new AnimatorControllerParameter { Name = p.Name, Type = AnimatorControllerParameterType.Int, DefaultInt = hasValue ? value.GetInt32() : 0 },
            "bool" => new AnimatorControllerParameter { Name = p.Name, Type = AnimatorControllerParameterType.Bool, DefaultBool = hasValue && value.GetBoolean() },
            "trigger" => new AnimatorControllerParameter { Name = p.Name, Type = AnimatorControllerParameterType.Trigger },
            _ => throw Error($"parameters.{p.Name}", $"unknown parameter type '{typeName}'"),
        };
    }

    private AnimatorLayerDef ReadLayer(JsonElement l, string where)
    {
        // The layer is added to Layers only after this method returns, so the count is its own
        // index: the first unnamed layer becomes "Base Layer" and an unnamed third one "Layer 2".
        // The name also begins the full path of its states.
        var layer = new AnimatorLayerDef { Name = l.TryGetProperty("name", out var n) ? n.GetString() ?? "" : Layers.Count == 0 ? "Base Layer" : $"Layer {Layers.Count}" };
        foreach (var p in l.EnumerateObject())
            if (p.Name is not ("name" or "default" or "states" or "anyState")) throw Error(where, $"unknown layer key '{p.Name}'");
        var states = l.GetProperty("states");
        // First pass: creates each state with its simple values only. Transitions are read in the
        // second pass, when all the names and indices they may refer to exist.
        foreach (var s in states.EnumerateArray())
        {
            var name = s.GetProperty("name").GetString() ?? "";
            // Transitions and the default state refer to states by name, so a name must be unique
            // in its layer. The comparison is case-sensitive.
            if (layer.States.Any(x => x.Name == name)) throw Error(where, $"two states are named '{name}'");
            // A negative length is raised to 0 and a missing one is 1, while speed is taken as
            // written, negative or zero included.
            layer.States.Add(new AnimatorStateDef
            {
                Name = name,
                FullPath = $"{layer.Name}.{name}",
                Tag = s.TryGetProperty("tag", out var tag) ? tag.GetString() ?? "" : "",
                Length = s.TryGetProperty("length", out var len) ? Math.Max(0f, len.GetSingle()) : 1f,
                Loop = s.TryGetProperty("loop", out var loop) && loop.GetBoolean(),
                Speed = s.TryGetProperty("speed", out var speed) ? speed.GetSingle() : 1f,
                SpeedParameter = s.TryGetProperty("speedParameter", out var sp) ? FloatParameter(sp.GetString() ?? "", $"{where} state '{name}'") : null,
            });
        }
        if (layer.States.Count == 0) throw Error(where, "a layer needs states");
        // The first pass added exactly one state per array element, so this counter pairs each
        // element with its state.
        var si = 0;
        foreach (var s in states.EnumerateArray())
        {
            var state = layer.States[si];
            ReadState(layer, state, s, $"{where} states[{si}] '{state.Name}'");
            si++;
        }
        // Without "default" the first state is used; a name that matches no state is an error
        // rather than a fall back to the first.
        var defaultName = l.TryGetProperty("default", out var d) ? d.GetString() : layer.States[0].Name;
        layer.DefaultState = layer.States.FindIndex(s => s.Name == defaultName);
        if (layer.DefaultState < 0) throw Error(where, $"unknown default state '{defaultName}'");
        if (l.TryGetProperty("anyState", out var any))
        {
            var i = 0;
            foreach (var t in any.EnumerateArray()) layer.AnyState.Add(ReadTransition(layer, t, $"{where} anyState[{i++}]"));
        }
        return layer;
    }

    private void ReadState(AnimatorLayerDef layer, AnimatorStateDef state, JsonElement s, string where)
    {
        foreach (var p in s.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already read in the first pass of ReadLayer; they are listed so that the default
                // case does not refuse them. A new simple key has to be added both there and here.
                case "name" or "tag" or "length" or "loop" or "speed" or "speedParameter":
                    break;
                case "transitions":
                    var i = 0;
                    foreach (var t in p.Value.EnumerateArray()) state.Transitions.Add(ReadTransition(layer, t, $"{where} transitions[{i++}]"));
                    break;
                case "events":
                    var e = 0;
                    foreach (var ev in p.Value.EnumerateArray()) state.Events.Add(ReadEvent(ev, $"{where} events[{e++}]"));
                    break;
                case "curves":
                    var c = 0;
                    foreach (var cv in p.Value.EnumerateArray()) state.Curves.Add(ReadCurve(cv, $"{where} curves[{c++}]"));
                    break;
                case "behaviours":
                    var b = 0;
                    foreach (var bv in p.Value.EnumerateArray()) state.Behaviours.Add(ReadBehaviour(bv, $"{where} behaviours[{b++}]"));
                    break;
                default:
                    throw Error(where, $"unknown state key '{p.Name}'");
            }
        }
    }

    /// <summary>
    /// Resolves the target inside the given layer only, so a transition cannot lead to another
    /// layer. The layer's states must all have been added before this is called.
    /// </summary>
    private AnimatorTransition ReadTransition(AnimatorLayerDef layer, JsonElement t, string where)
    {
        foreach (var p in t.EnumerateObject())
            if (p.Name is not ("to" or "conditions" or "hasExitTime" or "exitTime" or "duration" or "fixedDuration" or "offset" or "canTransitionToSelf"))
                throw Error(where, $"unknown transition key '{p.Name}'");
        var to = t.TryGetProperty("to", out var toEl) ? toEl.GetString() ?? "" : "";
        var dest = layer.States.FindIndex(s => s.Name == to);
        if (dest < 0) throw Error(where, $"unknown state '{to}'");
        var conditions = new List<AnimatorCondition>();
        if (t.TryGetProperty("conditions", out var cs))
        {
            var i = 0;
            foreach (var c in cs.EnumerateArray()) conditions.Add(ReadCondition(c, $"{where} conditions[{i++}]"));
        }
        // When "hasExitTime" is not given, it follows from the conditions: { "to": "Hide" } alone
        // waits for the exit time, which defaults to 1, one full pass of the source state. With a
        // condition the default is not to wait.
        var hasExit = t.TryGetProperty("hasExitTime", out var he) ? he.GetBoolean() : conditions.Count == 0;
        // With no conditions to fail and no time to wait for, such a transition would always be
        // ready, and its source state could not stay.
        if (!hasExit && conditions.Count == 0) throw Error(where, "a transition without an exit time needs a condition");
        // A negative duration becomes 0. "fixedDuration" defaults to false, so a "duration" of 0.1
        // on its own means a tenth of the source state's length, not 0.1 seconds.
        return new AnimatorTransition(dest, conditions, hasExit,
            t.TryGetProperty("exitTime", out var et) ? et.GetSingle() : 1f,
            t.TryGetProperty("duration", out var du) ? Math.Max(0f, du.GetSingle()) : 0f,
            t.TryGetProperty("fixedDuration", out var fd) && fd.GetBoolean(),
            t.TryGetProperty("offset", out var of) ? of.GetSingle() : 0f,
            t.TryGetProperty("canTransitionToSelf", out var self) && self.GetBoolean());
    }

    /// <summary>
    /// Returns the name unchanged when a float parameter has it, and otherwise fails at load
    /// instead of while the state plays.
    /// </summary>
    private string FloatParameter(string name, string where) =>
        Parameters.Any(p => p.Name == name && p.Type == AnimatorControllerParameterType.Float) ? name : throw Error(where, $"speedParameter '{name}' is not a float parameter");

    private AnimatorCondition ReadCondition(JsonElement c, string where)
    {
        var name = c.GetProperty("parameter").GetString() ?? "";
        // The index is stored in the condition, so checking it each frame needs no search by name.
        var index = Parameters.FindIndex(p => p.Name == name);
        if (index < 0) throw Error(where, $"unknown parameter '{name}'");
        // A missing mode means "if", which fits only bools and triggers; a condition on a number
        // must name its mode.
        var modeText = c.TryGetProperty("mode", out var m) ? m.GetString() : "if";
        if (!Enum.TryParse<AnimatorConditionMode>(modeText, ignoreCase: true, out var mode)) throw Error(where, $"unknown mode '{modeText}'");
        var type = Parameters[index].Type;
        // Matches how Animator.Holds reads values: If and IfNot use the bool array, which triggers
        // share, Greater and Less use the int or the float array, and Equals and NotEqual use only
        // the int array, so a float would be compared with the wrong slot.
        var fits = mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Int or AnimatorControllerParameterType.Float,
            _ => type == AnimatorControllerParameterType.Int,
        };
        if (!fits) throw Error(where, $"mode {mode} does not apply to the {type} parameter '{name}'");
        return new AnimatorCondition(index, mode, c.TryGetProperty("threshold", out var th) ? th.GetSingle() : 0f);
    }

    private AnimationEventData ReadEvent(JsonElement e, string where)
    {
        var function = e.TryGetProperty("function", out var f) ? f.GetString() ?? "" : "";
        if (function.Length == 0) throw Error(where, "an event needs a \"function\"");
        object? argument = null;
        // The type of the argument decides which method the event reaches: "int": 3 looks for a
        // method taking an int, "float": 3 for one taking a float. The keys "time" and "function"
        // give null, which means they are no argument, and a JSON null for "string" becomes "" so
        // that it still counts as one.
        foreach (var p in e.EnumerateObject())
        {
            object? value = p.Name switch
            {
                "time" or "function" => null,
                "string" => p.Value.GetString() ?? "",
                "int" => p.Value.GetInt32(),
                "float" => p.Value.GetSingle(),
                _ => throw Error(where, $"unknown event key '{p.Name}'"),
            };
            if (value is null) continue;
            if (argument is not null) throw Error(where, "an event takes one argument at most");
            argument = value;
        }
        return new AnimationEventData(e.TryGetProperty("time", out var t) ? t.GetSingle() : 0f, function, argument);
    }

    private AnimationCurveData ReadCurve(JsonElement c, string where)
    {
        Type component;
        // The resolver's error does not know the place in the controller, so it is thrown again
        // with it.
        try { component = ComponentTypes.Resolve(c.GetProperty("component").GetString() ?? ""); }
        catch (ContentException e) { throw Error(where, e.Message); }
        var field = c.GetProperty("field").GetString() ?? "";
        // Only tests that the field can be written; the target made for the test is dropped, and
        // the type and field name are what is stored.
        if (!CurveTarget.IsValid(component, field, out var why)) throw Error(where, why);
        return new AnimationCurveData(c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "", component, field,
            AnimationCurve.FromJson(c, $"{Path} {where}", CurveKeys));
    }

    /// <summary>
    /// Keys of a curve entry that ReadCurve reads itself, passed along because FromJson gets the
    /// same element.
    /// </summary>
    private static readonly IReadOnlySet<string> CurveKeys = new HashSet<string>(StringComparer.Ordinal) { "path", "component", "field" };

    private BehaviourData ReadBehaviour(JsonElement b, string where)
    {
        Type type;
        try { type = AuthoredTypes.Resolve(b.GetProperty("type").GetString() ?? "", typeof(StateMachineBehaviour), "state-machine behaviour"); }
        catch (ContentException e) { throw Error(where, e.Message); }
        // Cloned because the data outlives the parsing and is read again each time an instance is
        // made.
        var authored = new BehaviourData(type, b.Clone(), where);
        // The instance is thrown away. Making it brings a wrong field to light at load, but it
        // also runs the behaviour's constructor then, before any animator plays the state.
        MakeBehaviour(authored); // checks the fields now
        return authored;
    }

    private static readonly IReadOnlySet<string> BehaviourReserved = new HashSet<string>(StringComparer.Ordinal) { "type" };

    /// <summary>
    /// Gives a new instance on each call, so fields changed in one do not show in another. The type
    /// needs a constructor without parameters, and Content must be set.
    /// </summary>
    internal StateMachineBehaviour MakeBehaviour(BehaviourData authored)
    {
        var b = (StateMachineBehaviour)Activator.CreateInstance(authored.Type)!;
        AuthoredObject.SetFields(b, authored.Node, Content, Path, authored.Where, BehaviourReserved, variableType: null);
        return b;
    }
}
