using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Masks its children by its graphic's picture: where the picture is transparent nothing shows, where it fades the
/// children fade with it (soft edges). Without a picture it clips to its rectangle. Soft masks nest (their coverages
/// multiply) and clip with the rectangle masks around them.
/// </summary>
public sealed class SoftMask : Behaviour
{
    /// <summary>Draws the mask's own graphic too (normally only its shape is used).</summary>
    public bool ShowMaskGraphic { get; set; }

    /// <summary>The picture whose alpha is the shape: the graphic's sprite or texture, and the part of it shown.</summary>
    internal (Texture? Texture, Rect Uv) Shape() => GraphicEffect.PictureOf(GetComponent<Graphic>());
}

/// <summary>
/// The timing shared by the effects that play over a widget: a play runs for <see cref="Duration"/> seconds of game
/// time (or real time with <see cref="IgnoreTimeScale"/>), then waits <see cref="LoopDelay"/> and starts again when it
/// loops; without a loop it holds its end.
/// </summary>
public abstract class UIEffectPlayer : Behaviour
{
    private double _started = double.NaN;
    private float _value;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public float LoopDelay { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public bool IgnoreTimeScale { get; set; }

    public bool IsPlaying => !double.IsNaN(_started);

    /// <summary>0 … 1 through the current play (above 1 while a loop waits its delay); set while stopped to show a fixed point.</summary>
    public float Progress
    {
        get => IsPlaying ? ProgressAt((float)(Now - _started), Duration, Loop, LoopDelay) : _value;
        set => _value = value;
    }

    private double Now => IgnoreTimeScale ? Time.UnscaledTime : Time.TimeSinceStart;

    public void Play() => _started = Now;

    /// <summary>Stops where it is (the progress stays as it was when stopped).</summary>
    public void Stop()
    {
        _value = Progress;
        _started = double.NaN;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    /// <summary>
    /// Where a play is after <paramref name="elapsed"/> seconds: 0 … 1 over the duration; a loop then waits its delay
    /// (the value runs on past 1 while it waits) and starts over; a single play holds 1.
    /// </summary>
    public static float ProgressAt(float elapsed, float duration, bool loop, float loopDelay)
    {
        if (elapsed <= 0) return 0f;
        if (duration <= 0) return 1f;
        if (!loop) return MathF.Min(1f, elapsed / duration);
        var period = duration + MathF.Max(0, loopDelay);
        return elapsed % period / duration;
    }
}

/// <summary>An effect drawn with a graphic: before it (a mask around it) and after it (something over it).</summary>
public abstract class GraphicEffect : UIEffectPlayer
{
    internal virtual void Before(Graphic graphic, DrawList list) { }
    internal virtual void After(Graphic graphic, DrawList list, float alpha) { }

    /// <summary>The graphic's rectangle in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    protected static (Vector2, Vector2, Vector2, Vector2) WorldQuad(Graphic g)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(c);
        return (new(c[0].X, c[0].Y), new(c[1].X, c[1].Y), new(c[2].X, c[2].Y), new(c[3].X, c[3].Y));
    }

    /// <summary>The picture a graphic shows, as a mask shape (none without one).</summary>
    internal static (Texture? Texture, Rect Uv) PictureOf(Graphic? g) => g switch
    {
        Image { Sprite: { } s } => (s.Texture, s.Uv),
        RawImage { Texture: { } t } raw => (t, raw.UvRect),
        _ => (null, default),
    };
}

/// <summary>
/// A highlight band that sweeps across its graphic: <see cref="Width"/> (a fraction of the widget's extent along the
/// sweep), <see cref="Rotation"/> (the sweep's direction, degrees from left-to-right, counter-clockwise), a soft edge,
/// brightness and colour; its speed is the player's duration and it loops with its delay. It lights only where the
/// graphic's picture is opaque and adds to it.
/// </summary>
public sealed class UIShiny : GraphicEffect
{
    private const int EdgeSteps = 4;

    public float Width { get; set; } = 0.25f;
    public float Rotation { get; set; } = 20f;
    public float Softness { get; set; } = 0.6f;
    public float Brightness { get; set; } = 0.8f;
    public Color Color { get; set; } = Color.White;

    public UIShiny()
    {
        LoopDelay = 1f;
    }

    /// <summary>The band's centre and half width along the sweep direction, in the rectangle's own units (from its centre).</summary>
    public (float Center, float HalfWidth) BandAt(Rect local, float progress)
    {
        var (lo, hi) = Extent(local);
        var half = MathF.Max(0, Width) * (hi - lo) / 2;
        // From wholly before the widget to wholly past it.
        return (lo - half + (hi - lo + 2 * half) * progress, half);
    }

    /// <summary>The band's strength at a point of the rectangle (local units) at a progress: 0 … <see cref="Brightness"/>.</summary>
    public float StrengthAt(Rect local, float progress, Vector2 point)
    {
        var (c, half) = BandAt(local, progress);
        if (half <= 0 || progress > 1) return 0f;
        var d = MathF.Abs(Vector2.Dot(point - local.Center, Direction) - c);
        var core = half * (1 - Mathf.Clamp01(Softness));
        if (d <= core) return Brightness;
        return d >= half ? 0f : Brightness * (half - d) / (half - core);
    }

    private Vector2 Direction => new(MathF.Cos(Rotation * Mathf.Deg2Rad), MathF.Sin(Rotation * Mathf.Deg2Rad));

    private (float Lo, float Hi) Extent(Rect r)
    {
        var d = Direction;
        var e = MathF.Abs(d.X) * r.Width / 2 + MathF.Abs(d.Y) * r.Height / 2;
        return (-e, e);
    }

    internal override void After(Graphic graphic, DrawList list, float alpha)
    {
        var progress = Progress;
        var local = graphic.RectTransform.Rect;
        var (center, half) = BandAt(local, progress);
        if (progress > 1 || half <= 0 || Brightness <= 0) return;
        var (picture, uv) = PictureOf(graphic);
        var m = graphic.RectTransform.LocalToWorldMatrix;
        Vector2 W(Vector2 p) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
        if (picture is not null)
            list.PushMask(W(local.Min), W(new Vector2(local.XMin, local.YMax)), W(local.Max), W(new Vector2(local.XMax, local.YMin)), picture, uv, MaskRule.Picture);
        var saved = list.Blend;
        list.Blend = BlendMode.Additive;
        var core = half * (1 - Mathf.Clamp01(Softness));
        // The soft edges as steps of falling strength on both sides of the core.
        Strip(list, local, center - core, center + core, Brightness * alpha, W);
        var step = (half - core) / EdgeSteps;
        for (var i = 0; i < EdgeSteps && step > 0; i++)
        {
            var a = Brightness * alpha * (EdgeSteps - i - 0.5f) / EdgeSteps;
            Strip(list, local, center + core + step * i, center + core + step * (i + 1), a, W);
            Strip(list, local, center - core - step * (i + 1), center - core - step * i, a, W);
        }
        list.Blend = saved;
        if (picture is not null) list.PopClip();
    }

    // The part of the rectangle between two distances along the sweep, as a fan.
    private void Strip(DrawList list, Rect r, float from, float to, float a, Func<Vector2, Vector2> toWorld)
    {
        if (to <= from || a <= 0) return;
        var d = Direction;
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> next = stackalloc Vector2[8];
        poly[0] = new Vector2(r.XMin, r.YMin);
        poly[1] = new Vector2(r.XMin, r.YMax);
        poly[2] = new Vector2(r.XMax, r.YMax);
        poly[3] = new Vector2(r.XMax, r.YMin);
        var n = Clip(poly, 4, next, -d, -(from + Vector2.Dot(r.Center, d)));
        n = Clip(next, n, poly, d, to + Vector2.Dot(r.Center, d));
        if (n < 3) return;
        Span<Vector2> world = stackalloc Vector2[n];
        for (var i = 0; i < n; i++) world[i] = toWorld(poly[i]);
        list.Fan(world, Color.WithAlpha(Mathf.Clamp01(a) * Color.A));
    }

    // Keeps the part of a convex polygon where dot(p, normal) ≤ limit.
    private static int Clip(ReadOnlySpan<Vector2> src, int count, Span<Vector2> dst, Vector2 normal, float limit)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % count];
            var da = Vector2.Dot(a, normal) - limit;
            var db = Vector2.Dot(b, normal) - limit;
            if (da <= 0 && n < dst.Length) dst[n++] = a;
            if ((da < 0) != (db < 0) && da != db && n < dst.Length) dst[n++] = a + (b - a) * (da / (da - db));
        }
        return n;
    }
}

/// <summary>
/// Dissolves its graphic by a noise picture: a point goes once <see cref="Threshold"/> passes its noise value (the
/// picture's alpha), fading over <see cref="Width"/>. Playing runs the threshold from 0 to 1 over the duration
/// (<see cref="Reverse"/>: from 1 to 0, the graphic forming); stopped, the threshold is set directly.
/// </summary>
public sealed class UIDissolve : GraphicEffect
{
    public Texture? Noise { get; set; }
    public float Width { get; set; } = 0.1f;
    public bool Reverse { get; set; }

    public UIDissolve()
    {
        Loop = false;
        PlayOnEnable = false;
    }

    public float Threshold
    {
        get
        {
            var p = Mathf.Clamp01(Progress);
            return Reverse ? 1 - p : p;
        }
        set => Progress = Reverse ? 1 - Mathf.Clamp01(value) : Mathf.Clamp01(value);
    }

    private (float Threshold, float Width, MaskRule Rule)? _rule;

    /// <summary>The rule the graphic is drawn through now (made again only when the threshold or width moved).</summary>
    public MaskRule Rule
    {
        get
        {
            var (t, w) = (Threshold, Width);
            if (_rule is not { } r || r.Threshold != t || r.Width != w) _rule = r = (t, w, MaskRule.Dissolve(t, w));
            return r.Rule;
        }
    }

    private bool _pushed;

    internal override void Before(Graphic graphic, DrawList list)
    {
        _pushed = false;
        if (Noise is null) return;
        var (p0, p1, p2, p3) = WorldQuad(graphic);
        list.PushMask(p0, p1, p2, p3, Noise, default, Rule);
        _pushed = true;
    }

    internal override void After(Graphic graphic, DrawList list, float alpha)
    {
        if (_pushed) list.PopClip();
        _pushed = false;
    }
}
