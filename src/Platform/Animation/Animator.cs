namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> (content/animators/NAME.json) on its object: per layer a current
/// state, and during a cross-fade a next one. Each frame after the updates, time advances (scaled, or unscaled
/// with <see cref="AnimatorUpdateMode.UnscaledTime"/>), animation events whose time was passed fire once per
/// pass, curves write their fields, and transitions are checked. <see cref="Play(string, int, float)"/> and the
/// cross-fades take effect at the next step. Enabling the animator again starts it afresh from the defaults
/// (parameters included) unless <see cref="KeepStateOnDisable"/> is set.
/// </summary>
public class Animator : Behaviour
{
    private AnimatorController? _controller;
    private LayerRun[] _layers = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private Dictionary<int, int> _parameterIndex = [];
    private bool _bound;

    /// <summary>The controller's name under content/animators.</summary>
    public string Controller { get; set; } = "";

    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    public bool KeepStateOnDisable { get; set; }

    /// <summary>
    /// Plays an effect that recurs for as long as it shows (its owner starts its state again and again): part of the
    /// screen at rest, which a walk's wait for a still frame does not wait out.
    /// </summary>
    public bool Ambient { get; set; }

    /// <summary>The controller in use; setting it swaps controllers at run time and starts from its defaults.</summary>
    [NotSerialized]
    public AnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Controller = value?.Name ?? "";
            Rebind();
        }
    }

    /// <summary>A clone keeps its template's controller, also one that came from a bundle rather than content.</summary>
    internal void CarryControllerOf(Animator template) => _controller ??= template._controller;

    public bool HasController => _controller is not null;
    public int LayerCount => _layers.Length;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _controller?.Parameters ?? [];
    public int ParameterCount => Parameters.Count;

    public AnimatorControllerParameter GetParameter(int index) => Parameters[index];

    /// <summary>The hash states and parameters are found by (a 32-bit FNV-1a of the UTF-16 text).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ (byte)ch) * 16777619u;
                h = (h ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    protected override void Awake()
    {
        if (_controller is null && !string.IsNullOrEmpty(Controller))
            _controller = AnimatorController.Load(Engine.Current.Content, Controller);
    }

    protected override void OnEnable()
    {
        if (!_bound || !KeepStateOnDisable) Rebind();
        AnimatorSystem.For(Engine.Current).Add(this);
    }

    protected override void OnDisable()
    {
        if (Engine.HasCurrent) AnimatorSystem.For(Engine.Current).Remove(this);
    }

    /// <summary>Back to the controller's defaults: parameter values and each layer's default state at its start.</summary>
    public void Rebind()
    {
        _bound = true;
        var c = _controller;
        if (c is null)
        {
            _layers = [];
            return;
        }
        var n = c.Parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        _parameterIndex = [];
        for (var i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            _parameterIndex[p.NameHash] = i;
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.DefaultBool;
        }
        _layers = c.Layers.Select((l, i) => new LayerRun(this, c, l, i)).ToArray();
    }

    // ---- parameters ----

    private int Index(int hash, AnimatorControllerParameterType type, string? name)
    {
        if (_parameterIndex.TryGetValue(hash, out var i))
        {
            var actual = _controller!.Parameters[i].Type;
            var compatible = actual == type || type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger;
            if (compatible) return i;
            Log.Warning($"Animator on '{Name}': parameter '{_controller.Parameters[i].Name}' is a {actual}, not a {type}");
            return -1;
        }
        Log.Warning($"Animator on '{Name}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist");
        return -1;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    private void SetFloat(int id, float value, string? name) { var i = Index(id, AnimatorControllerParameterType.Float, name); if (i >= 0) _floats[i] = value; }
    public float GetFloat(string name) => Index(StringToHash(name), AnimatorControllerParameterType.Float, name) is var i and >= 0 ? _floats[i] : 0f;
    public float GetFloat(int id) => Index(id, AnimatorControllerParameterType.Float, null) is var i and >= 0 ? _floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    private void SetInteger(int id, int value, string? name) { var i = Index(id, AnimatorControllerParameterType.Int, name); if (i >= 0) _ints[i] = value; }
    public int GetInteger(string name) => Index(StringToHash(name), AnimatorControllerParameterType.Int, name) is var i and >= 0 ? _ints[i] : 0;
    public int GetInteger(int id) => Index(id, AnimatorControllerParameterType.Int, null) is var i and >= 0 ? _ints[i] : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    private void SetBool(int id, bool value, string? name) { var i = Index(id, AnimatorControllerParameterType.Bool, name); if (i >= 0) _bools[i] = value; }
    public bool GetBool(string name) => Index(StringToHash(name), AnimatorControllerParameterType.Bool, name) is var i and >= 0 && _bools[i];
    public bool GetBool(int id) => Index(id, AnimatorControllerParameterType.Bool, null) is var i and >= 0 && _bools[i];

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name, true);
    public void SetTrigger(int id) => SetTrigger(id, null, true);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), name, false);
    public void ResetTrigger(int id) => SetTrigger(id, null, false);
    private void SetTrigger(int id, string? name, bool value) { var i = Index(id, AnimatorControllerParameterType.Trigger, name); if (i >= 0) _bools[i] = value; }

    internal bool Holds(AnimatorCondition c)
    {
        var p = _controller!.Parameters[c.Parameter];
        return c.Mode switch
        {
            AnimatorConditionMode.If => _bools[c.Parameter],
            AnimatorConditionMode.IfNot => !_bools[c.Parameter],
            AnimatorConditionMode.Greater => p.Type == AnimatorControllerParameterType.Int ? _ints[c.Parameter] > c.Threshold : _floats[c.Parameter] > c.Threshold,
            AnimatorConditionMode.Less => p.Type == AnimatorControllerParameterType.Int ? _ints[c.Parameter] < c.Threshold : _floats[c.Parameter] < c.Threshold,
            AnimatorConditionMode.Equals => _ints[c.Parameter] == (int)c.Threshold,
            _ => _ints[c.Parameter] != (int)c.Threshold,
        };
    }

    /// <summary>Triggers used by a transition that was taken are reset.</summary>
    internal void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_controller!.Parameters[c.Parameter].Type == AnimatorControllerParameterType.Trigger) _bools[c.Parameter] = false;
    }

    // ---- playing ----

    /// <summary>Plays a state at once (no fade) from a normalised time; the default keeps the time when the state already plays.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (Find(hash, layer, name) is not { } found) return;
        found.Layer.Request(new PlayRequest(found.State, normalizedTime, FadeSeconds: 0, FadeNormalized: false, Offset: 0, OffsetFixed: false));
    }

    /// <summary>Cross-fades to a state over a part of the current state's length, starting it at a normalised offset.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (Find(StringToHash(stateName), layer, stateName) is not { } found) return;
        found.Layer.Request(new PlayRequest(found.State, float.NaN, normalizedTransitionDuration, FadeNormalized: true, normalizedTimeOffset, OffsetFixed: false));
    }

    /// <summary>Cross-fades to a state over seconds, starting it at an offset in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (Find(StringToHash(stateName), layer, stateName) is not { } found) return;
        found.Layer.Request(new PlayRequest(found.State, float.NaN, fixedTransitionDuration, FadeNormalized: false, fixedTimeOffset, OffsetFixed: true));
    }

    private (LayerRun Layer, int State)? Find(int hash, int layer, string? name)
    {
        if (_layers.Length == 0 && _controller is not null) Rebind();
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = _layers[i].Def.IndexOf(hash);
            if (s >= 0) return (_layers[i], s);
        }
        Log.Warning($"Animator on '{Name}': no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'{(layer >= 0 ? $" on layer {layer}" : "")}");
        return null;
    }

    public bool HasState(int layerIndex, int stateId) => layerIndex >= 0 && layerIndex < _layers.Length && _layers[layerIndex].Def.IndexOf(stateId) >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Layer(layerIndex)?.CurrentInfo ?? default;

    /// <summary>The state being faded to; default (all zero) when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => Layer(layerIndex)?.NextInfo ?? default;

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.InTransition ?? false;

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Def.Name ?? "";

    public int GetLayerIndex(string layerName) => Array.FindIndex(_layers, l => l.Def.Name == layerName);

    /// <summary>The behaviours of that type on the states, in state order.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour =>
        _layers.SelectMany(l => l.Behaviours).OfType<T>().FirstOrDefault();

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour => _layers.SelectMany(l => l.Behaviours).OfType<T>().ToArray();

    /// <summary>What this animator moves through now (see <see cref="LayerRun.Moving"/>), or null at rest or stopped.</summary>
    internal string? Moving()
    {
        if (Speed == 0 || Ambient) return null;
        foreach (var l in _layers)
            if (l.Moving() is { } what) return what;
        return null;
    }

    private LayerRun? Layer(int i) => i >= 0 && i < _layers.Length ? _layers[i] : null;

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>); the engine calls it each frame.</summary>
    public void Update(float deltaTime)
    {
        if (!_bound) Rebind();
        var dt = deltaTime * Speed;
        foreach (var l in _layers) l.Step(dt);
    }

    internal void SendEvent(AnimationEventData e)
    {
        if (!AnimationEventDispatcher.Send(GameObject, e))
            Log.Warning($"Animation event '{e.Function}' on '{Transform.Path}' has no receiver");
    }
}

internal readonly record struct PlayRequest(int State, float NormalizedTime, float FadeSeconds, bool FadeNormalized, float Offset, bool OffsetFixed);
