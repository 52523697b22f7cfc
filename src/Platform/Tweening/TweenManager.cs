using System.Runtime.CompilerServices;

namespace Platform.Tweening;

/// <summary>
/// Drives the running tweens of one engine once per frame (after the updates, before the late updates).
/// A tween whose target has been destroyed is killed quietly; one that throws is logged and killed.
/// </summary>
public sealed class TweenManager
{
    private static readonly ConditionalWeakTable<Engine, TweenManager> PerEngine = [];
    private readonly List<Tween> _tweens = [];
    private bool _holes;

    private TweenManager(Engine engine)
    {
        var time = engine.Time;
        engine.AnimationStep += () => Update(time.DeltaTime, time.UnscaledDeltaTime);
    }

    internal static TweenManager For(Engine engine) => PerEngine.GetValue(engine, static e => new TweenManager(e));

    /// <summary>Tweens alive (playing, paused or complete but kept), sequences counted once.</summary>
    public int Count => _tweens.Count(t => t.IsActive && t.Owner is null);

    public void SetCapacity(int capacity) => _tweens.Capacity = Math.Max(_tweens.Capacity, capacity);

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void MarkDetached() => _holes = true;

    /// <summary>Advances every playing tween; tweens made during this pass wait for the next one.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Owner is not null) { _holes = true; continue; }
            if (!t.IsPlaying) continue;
            if (t.Target is EngineObject eo && eo.IsDestroyed)
            {
                t.Kill();
                _holes = true;
                continue;
            }
            try { t.Advance(t.IsIndependentUpdate ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                Log.Exception(e, $"Tween on {t.Target ?? t.Id ?? "a value"} failed and was killed");
                t.Kill();
            }
            if (!t.IsActive) _holes = true;
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        _holes = false;
        _tweens.RemoveAll(static t => !t.IsActive || t.Owner is not null);
    }

    internal IEnumerable<Tween> Alive()
    {
        foreach (var t in _tweens.ToArray())
            if (t.IsActive && t.Owner is null) yield return t;
    }
}

/// <summary>Making and finding tweens: value tweens through a getter and setter, sequences, delayed calls.</summary>
public static class Tweens
{
    /// <summary>The ease a new tween gets (sequences are linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static bool DefaultAutoKill { get; set; } = true;

    internal static TweenManager Manager => TweenManager.For(Engine.Current);

    private static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tweener<T>(getter, setter, end, duration, math);
        Manager.Add(t);
        return t;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Make(getter, setter, end, duration, FloatMath.Instance);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => Make(getter, setter, end, duration, IntMath.Instance);
    public static Tweener<long> To(Func<long> getter, Action<long> setter, long end, float duration) => Make(getter, setter, end, duration, LongMath.Instance);
    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 end, float duration) => Make(getter, setter, end, duration, Vector2Math.Instance);
    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration) => Make(getter, setter, end, duration, Vector3Math.Instance);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Make(getter, setter, end, duration, ColorMath.Instance);
    public static Tweener<Rect> To(Func<Rect> getter, Action<Rect> setter, Rect end, float duration) => Make(getter, setter, end, duration, RectMath.Instance);
    public static Tweener<System.Numerics.Quaternion> To(Func<System.Numerics.Quaternion> getter, Action<System.Numerics.Quaternion> setter, System.Numerics.Quaternion end, float duration) => Make(getter, setter, end, duration, RotationMath.Instance);

    /// <summary>A tween of any value type with its own blend.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math) where T : struct => Make(getter, setter, end, duration, math);

    /// <summary>A float from one value to another, handed to a setter (no getter needed).</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> setter)
    {
        var t = To(() => from, setter, to, duration);
        t.ChangeStartValue(from);
        return t;
    }

    public static Sequence Sequence()
    {
        var s = new Sequence();
        Manager.Add(s);
        return s;
    }

    /// <summary>Calls back after a delay; with <paramref name="ignoreTimeScale"/> the delay is real time.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) =>
        Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(ignoreTimeScale);

    /// <summary>Makes room for this many tweens up front (a battle raises it at its start).</summary>
    public static void SetTweensCapacity(int tweens, int sequences) => Manager.SetCapacity(tweens + sequences);

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        var n = 0;
        foreach (var t in Manager.Alive())
        {
            if (!Equals(t.Target, targetOrId) && !Equals(t.Id, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var t in Manager.Alive())
        {
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static bool IsTweening(object targetOrId) =>
        Manager.Alive().Any(t => t.IsPlaying && (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId)));

    public static int PlayingCount => Manager.Alive().Count(t => t.IsPlaying);
}

/// <summary>The fluent settings of a tween; each returns the tween.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : Tween
    {
        t.Ease = ease;
        t.Overshoot = overshoot;
        t.EaseCurve = null;
        t.EaseFunction = null;
        return t;
    }

    /// <summary>An authored curve from (0, 0) to (1, 1) maps the progress.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.EaseCurve = curve;
        t.EaseFunction = null;
        return t;
    }

    public static T SetEase<T>(this T t, Func<float, float> ease) where T : Tween
    {
        t.EaseFunction = ease;
        t.EaseCurve = null;
        return t;
    }

    /// <summary>-1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!t.CanChange("SetLoops")) return t;
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        if (loops == 0) t.Loops = 1;
        t.LoopType = loopType;
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!t.CanChange("SetDelay")) return t;
        t.Delay = Math.Max(0, delay);
        return t;
    }

    /// <summary>True: runs on unscaled time, whatever the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.IsIndependentUpdate = isIndependentUpdate;
        return t;
    }

    /// <summary>Marks the tween as following a live value (<see cref="Tween.IsAmbient"/>).</summary>
    public static T SetAmbient<T>(this T t, bool ambient = true) where T : Tween
    {
        t.IsAmbient = ambient;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    public static T SetId<T>(this T t, object id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.OnStartCallback = callback; return t; }
    public static T OnPlay<T>(this T t, Action callback) where T : Tween { t.OnPlayCallback = callback; return t; }
    public static T OnPause<T>(this T t, Action callback) where T : Tween { t.OnPauseCallback = callback; return t; }
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.OnUpdateCallback = callback; return t; }
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.OnStepCompleteCallback = callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.OnCompleteCallback = callback; return t; }
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.OnKillCallback = callback; return t; }
    public static T OnRewind<T>(this T t, Action callback) where T : Tween { t.OnRewindCallback = callback; return t; }
}
