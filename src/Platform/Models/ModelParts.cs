using System.Numerics;

namespace Platform.Models;

[Flags]
public enum ModelBlend
{
    Normal = 0,
    Additive = 1,
    Multiply = 2,
}

/// <summary>A named value that deforms drawables; one object per parameter under the model's "Parameters" child.</summary>
public sealed class ModelParameter : Behaviour
{
    private float _value;

    public string Id { get; set; } = string.Empty;
    public float MinimumValue { get; set; }
    public float MaximumValue { get; set; } = 1f;
    public float DefaultValue { get; set; }

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, MinimumValue, Math.Max(MinimumValue, MaximumValue));
    }

    protected override void Awake() => _value = Math.Clamp(DefaultValue, MinimumValue, Math.Max(MinimumValue, MaximumValue));
}

/// <summary>One step of a deformation: at this parameter value the drawable is moved, scaled and faded so.</summary>
[Serializable]
public sealed class ModelDeformKey
{
    public float Value { get; set; }
    public Vector2 Move { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Opacity { get; set; } = 1f;
}

/// <summary>How one parameter deforms one drawable: keys interpolated by the parameter's value.</summary>
[Serializable]
public sealed class ModelDeform
{
    public string Parameter { get; set; } = string.Empty;
    public List<ModelDeformKey> Keys { get; set; } = [];

    internal (Vector2 Move, Vector2 Scale, float Opacity) Evaluate(float value)
    {
        if (Keys.Count == 0) return (Vector2.Zero, Vector2.One, 1f);
        if (value <= Keys[0].Value) return (Keys[0].Move, Keys[0].Scale, Keys[0].Opacity);
        for (var i = 1; i < Keys.Count; i++)
        {
            if (value > Keys[i].Value) continue;
            var a = Keys[i - 1];
            var b = Keys[i];
            var t = b.Value > a.Value ? (value - a.Value) / (b.Value - a.Value) : 1f;
            return (Vector2.Lerp(a.Move, b.Move, t), Vector2.Lerp(a.Scale, b.Scale, t), a.Opacity + (b.Opacity - a.Opacity) * t);
        }
        var last = Keys[^1];
        return (last.Move, last.Scale, last.Opacity);
    }
}

/// <summary>
/// A textured mesh of the model, one object per drawable under the model's "Drawables" child. Vertices are
/// in model units around the model's centre; the object's transform places them in the world.
/// </summary>
public sealed class ModelDrawable : Behaviour
{
    public string Id { get; set; } = string.Empty;
    public int TextureIndex { get; set; }
    public int RenderOrder { get; set; }
    public float Opacity { get; set; } = 1f;
    public ModelBlend Blend { get; set; }
    /// <summary>Ids of the drawables whose area this one is clipped to.</summary>
    public string[] Masks { get; set; } = [];
    public Vector2[] Vertices { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    public int[] Triangles { get; set; } = [];
    public List<ModelDeform> Deforms { get; set; } = [];
    /// <summary>Drawn as a solid quad of this colour while its texture has no real picture.</summary>
    public Color Placeholder { get; set; } = Color.White;

    public bool BlendAdditive => (Blend & ModelBlend.Additive) != 0;
    public bool BlendMultiplicative => (Blend & ModelBlend.Multiply) != 0;
    public bool IsMasked => Masks.Length > 0;

    [NotSerialized] public Vector2[] DeformedVertices { get; private set; } = [];
    [NotSerialized] public float DynamicOpacity { get; private set; } = 1f;

    internal void Deform(Func<string, ModelParameter?> parameter)
    {
        if (DeformedVertices.Length != Vertices.Length) DeformedVertices = new Vector2[Vertices.Length];
        var move = Vector2.Zero;
        var scale = Vector2.One;
        var opacity = Opacity;
        foreach (var d in Deforms)
        {
            if (parameter(d.Parameter) is not { } p) continue;
            var (m, s, o) = d.Evaluate(p.Value);
            move += m;
            scale *= s;
            opacity *= o;
        }
        var centre = Centre(Vertices);
        for (var i = 0; i < Vertices.Length; i++) DeformedVertices[i] = centre + (Vertices[i] - centre) * scale + move;
        DynamicOpacity = Math.Clamp(opacity, 0f, 1f);
    }

    private static Vector2 Centre(Vector2[] v) => RuntimeJson.Bounds(v).Center;

    /// <summary>The deformed vertices in world space.</summary>
    public Vector2[] WorldVertices()
    {
        var m = Transform.LocalToWorldMatrix;
        var result = new Vector2[DeformedVertices.Length];
        for (var i = 0; i < result.Length; i++)
        {
            var w = Vector3.Transform(new Vector3(DeformedVertices[i], 0f), m);
            result[i] = new Vector2(w.X, w.Y);
        }
        return result;
    }
}

/// <summary>A drawable's user-data text (a tag a tap on it hands to the game).</summary>
public sealed class ModelUserDataTag : Behaviour
{
    public string Value { get; set; } = string.Empty;
}

/// <summary>
/// The model's user-data event: motions call <see cref="UserDataEventListener"/> with their event texts,
/// which reach every subscribed callback. Destroying the listener drops them.
/// </summary>
public sealed class ModelUserDataListener : Behaviour
{
    private readonly List<Action<string>> _listeners = [];

    public void AddListener(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _listeners.Add(callback);
    }

    public void RemoveListener(Action<string> callback) => _listeners.Remove(callback);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void UserDataEventListener(string value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, $"Model user-data listener failed on '{value}'"); }
        }
    }

    protected override void OnDestroy() => _listeners.Clear();
}

/// <summary>Something that sets parameters once per model update, in <see cref="ExecutionOrder"/> (lower first).</summary>
public interface IModelController
{
    int ExecutionOrder { get; }

    void OnModelUpdate(DeformableModel model, float deltaTime);
}

/// <summary>
/// A 2D deformable character model: named parameters deform named drawables. Each frame (late) its
/// controllers on the same object set parameters (motion, blink, mouth, look-at, physics), then the meshes
/// are rebuilt; <see cref="ForceUpdateNow"/> does the same at once.
/// </summary>
public sealed class DeformableModel : Behaviour
{
    private Dictionary<string, ModelParameter>? _parameters;
    private List<ModelDrawable>? _drawables;

    public Vector2 CanvasSize { get; set; } = new(512, 512);
    public float PixelsPerUnit { get; set; } = 1f;
    /// <summary>Picture names of the model's textures, by texture index.</summary>
    public string[] Textures { get; set; } = [];

    public IReadOnlyList<ModelParameter> Parameters => [.. ParameterMap.Values];

    public IReadOnlyList<ModelDrawable> Drawables => _drawables is { } d && d.All(EngineObject.IsAlive) ? d : _drawables = Find<ModelDrawable>("Drawables");

    public ModelParameter? GetParameter(string id) => ParameterMap.GetValueOrDefault(id);

    public ModelDrawable? GetDrawable(string id) => Drawables.FirstOrDefault(d => d.Id == id);

    private Dictionary<string, ModelParameter> ParameterMap =>
        _parameters is { } p && p.Values.All(EngineObject.IsAlive) ? p : _parameters = Find<ModelParameter>("Parameters").ToDictionary(x => x.Id, StringComparer.Ordinal);

    private List<T> Find<T>(string child) where T : Behaviour =>
        Transform.Find(child) is { } t ? t.GameObject.GetComponentsInChildren<T>(includeInactive: true) : [];

    protected override void LateUpdate() => Step(Time.DeltaTime);

    public void ForceUpdateNow() => Step(0f);

    private void Step(float dt)
    {
        var controllers = GetComponents<IModelController>();
        controllers.Sort((a, b) => a.ExecutionOrder.CompareTo(b.ExecutionOrder));
        foreach (var c in controllers)
        {
            if (c is Behaviour { Enabled: false }) continue;
            try { c.OnModelUpdate(this, dt); }
            catch (Exception e) { Log.Exception(e, $"Model controller {c.GetType().Name} failed"); }
        }
        var map = ParameterMap;
        foreach (var d in Drawables) d.Deform(id => map.GetValueOrDefault(id));
    }
}
