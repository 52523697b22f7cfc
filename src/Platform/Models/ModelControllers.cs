using System.Numerics;

namespace Platform.Models;

/// <summary>
/// A clip an animator state can play on any target object: it is told the last and the new clip time each
/// frame and applies itself (curves, events) to the target.
/// </summary>
public interface IMotionClip
{
    string Name { get; }
    float Duration { get; }
    bool Loop { get; }

    void Sample(GameObject target, float from, float to);
}

/// <summary>
/// A motion: parameter curves over time and timed user-data events.
/// <code>{ "name": "idle", "duration": 2, "loop": true,
///   "curves": [ { "parameter": "ParamAngleX", "keys": [[0, 0], [1, 10], [2, 0]] } ],
///   "events": [ { "time": 0.5, "value": "animator,play,smile" } ] }</code>
/// </summary>
public sealed class ModelMotion : IMotionClip
{
    public string Name { get; set; } = string.Empty;
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<ModelMotionCurve> Curves { get; set; } = [];
    public List<ModelMotionEvent> Events { get; set; } = [];

    public static ModelMotion Parse(string json, string source = "motion") => RuntimeJson.Parse<ModelMotion>(json, source);

    public static ModelMotion? Load(ContentLoader content, string path) => RuntimeJson.Load<ModelMotion>(content, path);

    /// <summary>
    /// Moves a model from one motion time to another: writes the curves at <paramref name="to"/> and sends every
    /// event in [from, to) to the model's user-data listener. An animator state playing this motion calls it each frame.
    /// </summary>
    public void Sample(GameObject target, float from, float to)
    {
        if (target.GetComponent<DeformableModel>() is { } model) Sample(model, from, to);
    }

    public void Sample(DeformableModel model, float from, float to)
    {
        foreach (var c in Curves)
            if (model.GetParameter(c.Parameter) is { } p && c.Keys.Count > 0) p.Value = c.Evaluate(to);
        if (Events.Count == 0 || model.GetComponent<ModelUserDataListener>() is not { } listener) return;
        foreach (var e in Events)
            if (e.Time >= from && (e.Time < to || (!Loop && to >= Duration && e.Time <= to)))
                listener.UserDataEventListener(e.Value);
    }
}

public sealed class ModelMotionCurve
{
    public string Parameter { get; set; } = string.Empty;
    /// <summary>Pairs of [time, value], in time order.</summary>
    public List<float[]> Keys { get; set; } = [];

    public float Evaluate(float time)
    {
        var first = Keys[0];
        if (time <= first[0]) return first[1];
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b[0]) continue;
            var a = Keys[i - 1];
            var t = b[0] > a[0] ? (time - a[0]) / (b[0] - a[0]) : 1f;
            return a[1] + (b[1] - a[1]) * t;
        }
        return Keys[^1][1];
    }
}

public sealed class ModelMotionEvent
{
    public float Time { get; set; }
    public string Value { get; set; } = string.Empty;
}

/// <summary>Plays one motion on the model by itself (for models without an animator).</summary>
public sealed class ModelMotionPlayer : Behaviour, IModelController
{
    [NotSerialized] public ModelMotion? Motion { get; private set; }
    [NotSerialized] public float Time { get; private set; }
    [NotSerialized] public bool IsPlaying { get; private set; }
    public float Speed { get; set; } = 1f;

    public int ExecutionOrder => 100;

    public void Play(ModelMotion motion)
    {
        Motion = motion;
        Time = 0f;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    public void OnModelUpdate(DeformableModel model, float deltaTime)
    {
        if (!IsPlaying || Motion is not { } m) return;
        var step = deltaTime * Speed;
        var from = Time;
        var to = from + step;
        if (m.Loop && m.Duration > 0f)
        {
            while (to >= m.Duration)
            {
                m.Sample(model, from, m.Duration);
                from = 0f;
                to -= m.Duration;
            }
            m.Sample(model, from, to);
            Time = to;
            return;
        }
        to = Math.Min(to, m.Duration);
        m.Sample(model, from, to);
        Time = to;
        if (to >= m.Duration) IsPlaying = false;
    }
}

/// <summary>Marks a parameter the eye-blink controller closes and opens.</summary>
public sealed class ModelEyeBlinkParameter : Behaviour;

/// <summary>Blinks every few seconds (with some randomness) by driving the marked parameters from 1 to 0 and back.</summary>
public sealed class ModelEyeBlink : Behaviour, IModelController
{
    private float _untilNext = -1f;
    private float _blinkTime = -1f;

    public float Interval { get; set; } = 3f;
    public float Jitter { get; set; } = 1f;
    public float ClosingSeconds { get; set; } = 0.1f;
    public float ClosedSeconds { get; set; } = 0.05f;
    public float OpeningSeconds { get; set; } = 0.15f;

    public int ExecutionOrder => 200;

    [NotSerialized] public float Openness { get; private set; } = 1f;

    public void OnModelUpdate(DeformableModel model, float deltaTime)
    {
        if (_untilNext < 0f) _untilNext = NextInterval();
        if (_blinkTime < 0f)
        {
            _untilNext -= deltaTime;
            if (_untilNext <= 0f) _blinkTime = 0f;
            Openness = 1f;
        }
        else
        {
            _blinkTime += deltaTime;
            var t = _blinkTime;
            Openness = t < ClosingSeconds ? 1f - t / ClosingSeconds
                : t < ClosingSeconds + ClosedSeconds ? 0f
                : t < ClosingSeconds + ClosedSeconds + OpeningSeconds ? (t - ClosingSeconds - ClosedSeconds) / OpeningSeconds
                : 1f;
            if (t >= ClosingSeconds + ClosedSeconds + OpeningSeconds)
            {
                _blinkTime = -1f;
                _untilNext = NextInterval();
            }
        }
        foreach (var p in model.Parameters)
            if (p.GetComponent<ModelEyeBlinkParameter>() is not null) p.Value = p.MinimumValue + (p.MaximumValue - p.MinimumValue) * Openness;
    }

    private float NextInterval() => Math.Max(0.1f, Interval + (Jitter > 0f ? RandomSource.Shared.Range(-Jitter, Jitter) : 0f));
}

/// <summary>Marks a parameter the mouth controller opens.</summary>
public sealed class ModelMouthParameter : Behaviour;

/// <summary>Opens the marked mouth parameters by <see cref="MouthOpening"/>, which a lip-sync source sets (0 to 1).</summary>
public sealed class ModelMouthMovement : Behaviour, IModelController
{
    private float _opening;

    [NotSerialized]
    public float MouthOpening
    {
        get => _opening;
        set => _opening = Math.Clamp(value, 0f, 1f);
    }

    public int ExecutionOrder => 300;

    public void OnModelUpdate(DeformableModel model, float deltaTime)
    {
        foreach (var p in model.Parameters)
            if (p.GetComponent<ModelMouthParameter>() is not null) p.Value = p.MinimumValue + (p.MaximumValue - p.MinimumValue) * _opening;
    }
}

/// <summary>One look-at axis: the parameter follows the target's offset from the model's centre on that axis.</summary>
[Serializable]
public sealed class ModelLookAtParameter
{
    public string Parameter { get; set; } = string.Empty;
    public bool Vertical { get; set; }
    /// <summary>The parameter's change when the target is half the canvas away.</summary>
    public float Factor { get; set; } = 30f;
}

/// <summary>Turns the model toward a world point (or back to rest without one), smoothed.</summary>
public sealed class ModelLookAt : Behaviour, IModelController
{
    private Vector2 _current;

    public List<ModelLookAtParameter> Axes { get; set; } = [];
    /// <summary>How fast the look follows, per second (higher is quicker).</summary>
    public float Damping { get; set; } = 8f;

    [NotSerialized] public Vector2? Target { get; set; }

    public int ExecutionOrder => 400;

    public void OnModelUpdate(DeformableModel model, float deltaTime)
    {
        var goal = Vector2.Zero;
        if (Target is { } t)
        {
            var centre = Transform.Position;
            var half = model.CanvasSize / model.PixelsPerUnit * 0.5f * new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y);
            if (half.X > 0f && half.Y > 0f) goal = Vector2.Clamp((t - new Vector2(centre.X, centre.Y)) / half, -Vector2.One, Vector2.One);
        }
        var k = deltaTime <= 0f ? 1f : 1f - MathF.Exp(-Damping * deltaTime);
        _current = Vector2.Lerp(_current, goal, k);
        foreach (var a in Axes)
            if (model.GetParameter(a.Parameter) is { } p) p.Value = p.DefaultValue + (a.Vertical ? _current.Y : _current.X) * a.Factor;
    }
}

/// <summary>One spring of the physics settings: the output parameter swings after the input parameter.</summary>
public sealed class ModelPhysicsSpring
{
    public string Input { get; set; } = string.Empty;
    public string Output { get; set; } = string.Empty;
    public float Weight { get; set; } = 1f;
    public float Stiffness { get; set; } = 60f;
    public float Damping { get; set; } = 8f;
}

/// <summary>The physics settings text: <c>{ "springs": [ { "input": "ParamAngleX", "output": "ParamHair", "weight": 1, "stiffness": 60, "damping": 8 } ] }</c>.</summary>
public sealed class ModelPhysicsRig
{
    public List<ModelPhysicsSpring> Springs { get; set; } = [];

    public static ModelPhysicsRig Parse(string json, string source = "physics") => RuntimeJson.Parse<ModelPhysicsRig>(json, source);
}

/// <summary>Simulates the rig's springs in fixed small steps, so the swing is the same at any frame rate.</summary>
public sealed class ModelPhysics : Behaviour, IModelController
{
    private const float StepSeconds = 1f / 120f;
    private ModelPhysicsRig _rig = new();
    private float[] _position = [];
    private float[] _velocity = [];
    private float _pending;

    public int ExecutionOrder => 500;

    public void Initialize(ModelPhysicsRig rig)
    {
        _rig = rig ?? new ModelPhysicsRig();
        _position = new float[_rig.Springs.Count];
        _velocity = new float[_rig.Springs.Count];
    }

    public void OnModelUpdate(DeformableModel model, float deltaTime)
    {
        if (_rig.Springs.Count == 0) return;
        _pending = Math.Min(_pending + deltaTime, 0.25f);
        while (_pending >= StepSeconds)
        {
            _pending -= StepSeconds;
            for (var i = 0; i < _rig.Springs.Count; i++)
            {
                var s = _rig.Springs[i];
                var target = (model.GetParameter(s.Input)?.Value ?? 0f) * s.Weight;
                var accel = s.Stiffness * (target - _position[i]) - s.Damping * _velocity[i];
                _velocity[i] += accel * StepSeconds;
                _position[i] += _velocity[i] * StepSeconds;
            }
        }
        for (var i = 0; i < _rig.Springs.Count; i++)
            if (model.GetParameter(_rig.Springs[i].Output) is { } p) p.Value = _position[i];
    }
}
