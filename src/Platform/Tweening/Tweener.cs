/*
 * Blends one value from a start to an end over a duration and writes the result out through a
 * setter. The `Tweens` factory pairs the caller's getter and setter with a blender; the built-in
 * blenders hold no state of their own, so tweens share them. `Startup` settles the start value,
 * and `Render` then turns a position into eased progress, blends the two ends and calls the
 * setter. The Change methods replace the ends and send a started tween back to position 0, while
 * `From` only swaps the ends and writes the start at once.
 */
using System.Numerics;

namespace Platform.Tweening;

/// <summary>How a value type is blended; one instance per type, shared by every tween of it.</summary>
public abstract class TweenMath<T>
{
    /// <summary>
    /// An ease may push t outside 0 to 1, so the built-in number, vector, colour and rectangle
    /// blends extrapolate instead of clamping.
    /// </summary>
    public abstract T Lerp(T from, T to, float t);
}

internal sealed class FloatMath : TweenMath<float>
{
    public static readonly FloatMath Instance = new();
    public override float Lerp(float from, float to, float t) => from + (to - from) * t;
}

internal sealed class IntMath : TweenMath<int>
{
    public static readonly IntMath Instance = new();
    /// <summary>
    /// Widening to double before subtracting keeps a far-apart pair from overflowing int. Halves
    /// round to the even number: 0 to 5 at 0.5 gives 2.5, so 2.
    /// </summary>
    public override int Lerp(int from, int to, float t) => (int)Math.Round(from + ((double)to - from) * t);
}

internal sealed class LongMath : TweenMath<long>
{
    public static readonly LongMath Instance = new();
    public override long Lerp(long from, long to, float t) => (long)Math.Round(from + ((double)to - from) * t);
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}

internal sealed class ColorMath : TweenMath<Color>
{
    public static readonly ColorMath Instance = new();
    public override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
}

internal sealed class RectMath : TweenMath<Rect>
{
    public static readonly RectMath Instance = new();
    public override Rect Lerp(Rect a, Rect b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t);
}

/// <summary>Rotations take the shortest way round.</summary>
internal sealed class RotationMath : TweenMath<Quaternion>
{
    public static readonly RotationMath Instance = new();
    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);
}

/// <summary>A tween of one value between a start (read when the tween starts, unless given) and an end.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private float _duration;
    /// <summary>
    /// Once true it stays true, so `Startup` no longer reads the getter.
    /// </summary>
    private bool _startGiven;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        _getter = getter;
        _setter = setter;
        _math = math;
        EndValue = endValue;
        _duration = Math.Max(0f, duration);
    }

    public override float Duration => _duration;

    public T StartValue { get; private set; }
    public T EndValue { get; private set; }

    protected override void Startup()
    {
        if (!_startGiven) StartValue = _getter();
    }

    internal override void Render(double from, double to, bool restarted)
    {
        // The value comes from the absolute position `to` alone, so uneven frames add up no error:
        // 10 to 20 at eased progress 0.25 sets 12.5.
        var p = LoopProgress(to, out _);
        _setter(_math.Lerp(StartValue, EndValue, EaseProgress(p)));
    }

    /// <summary>New start and end (and duration, when not negative) for a reused tween; it goes back to its start.</summary>
    public Tweener<T> ChangeValues(T startValue, T endValue, float duration = -1f)
    {
        StartValue = startValue;
        _startGiven = true;
        EndValue = endValue;
        if (duration >= 0) _duration = duration;
        Rewound();
        return this;
    }

    public Tweener<T> ChangeStartValue(T startValue, float duration = -1f)
    {
        StartValue = startValue;
        _startGiven = true;
        if (duration >= 0) _duration = duration;
        Rewound();
        return this;
    }

    /// <summary>A new end; with <paramref name="snapStartValue"/> the start becomes the current value.</summary>
    public Tweener<T> ChangeEndValue(T endValue, float duration = -1f, bool snapStartValue = false)
    {
        EndValue = endValue;
        if (snapStartValue)
        {
            // Read before `Rewound`, while the value is still where the tween left it: a 0 to 10
            // tween standing at 4 goes on from 4.
            StartValue = _getter();
            _startGiven = true;
        }
        if (duration >= 0) _duration = duration;
        Rewound();
        return this;
    }

    /// <summary>Plays from <paramref name="fromValue"/> (set at once) to the value the target has now.</summary>
    public Tweener<T> From(T fromValue)
    {
        if (!CanChange("From")) return this;
        // Must be read before the setter runs, or the end would equal `fromValue`. It replaces the
        // end given at creation: with the value at 5, `From(0)` plays 0 to 5.
        EndValue = _getter();
        StartValue = fromValue;
        _startGiven = true;
        _setter(fromValue);
        return this;
    }

    private void Rewound()
    {
        // A tween that has not started has nothing to go back over; it picks up the new values
        // when it starts.
        if (!IsStarted) return;
        // Carried into `Goto` so that a paused tween stays paused.
        var wasPlaying = IsPlaying;
        Goto(0, andPlay: wasPlaying);
    }
}
