using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// How a mask turns what it samples into coverage: coverage = clamp((value − <see cref="Cutoff"/>) / <see cref="Feather"/>),
/// where the value is the mask picture's alpha (or, without a picture, the soft rectangle's edge ramp).
/// </summary>
/// <remarks>Shared by the window's mask program and <see cref="MaskLayer.AlphaAt"/>, so both follow one rule.</remarks>
public sealed record MaskRule(float Cutoff, float Feather, Vector2 Softness)
{
    /// <summary>The picture's alpha as it is: soft edges stay soft.</summary>
    public static readonly MaskRule Picture = new(0, 1, default);

    /// <summary>A rectangle whose edges fade over this many target pixels inward (zero: hard).</summary>
    public static MaskRule SoftEdges(Vector2 softness) => new(0, 1, Vector2.Max(softness, Vector2.Zero));

    /// <summary>
    /// A picture's alpha read as noise: at <paramref name="threshold"/> 0 everything shows, at 1 nothing; each point goes
    /// once the threshold passes its noise value, fading over <paramref name="width"/>.
    /// </summary>
    public static MaskRule Dissolve(float threshold, float width)
    {
        var w = MathF.Max(width, 1e-3f);
        var t = Mathf.Clamp01(threshold);
        return new MaskRule(t * (1 + w) - w, w, default);
    }

    public float Apply(float value) => Mathf.Clamp01((value - Cutoff) / MathF.Max(Feather, 1e-4f));
}

/// <summary>
/// One mask as drawn: a quad in target pixels (lower-left, upper-left, lower-right corners given) and its picture, or a
/// soft rectangle without one. <see cref="AlphaAt"/> is how much of a point it lets through.
/// </summary>
public readonly struct MaskLayer
{
    private readonly Vector2 _origin;
    private readonly Vector4 _axes;
    private readonly float _sizeU, _sizeV;

    public MaskLayer(Vector2 lowerLeft, Vector2 upperLeft, Vector2 lowerRight, Texture? texture, Rect uv, MaskRule rule)
    {
        _origin = lowerLeft;
        var eu = lowerRight - lowerLeft;
        var ev = upperLeft - lowerLeft;
        var det = eu.X * ev.Y - ev.X * eu.Y;
        _axes = MathF.Abs(det) < 1e-9f ? Vector4.Zero : new Vector4(ev.Y / det, -ev.X / det, -eu.Y / det, eu.X / det);
        _sizeU = eu.Length();
        _sizeV = ev.Length();
        Texture = texture;
        Uv = uv.Width == 0 && uv.Height == 0 ? new Rect(0, 0, 1, 1) : uv;
        Rule = rule;
    }

    public Texture? Texture { get; }
    public Rect Uv { get; }
    public MaskRule Rule { get; }
    public Vector2 Origin => _origin;

    /// <summary>The inverse of the quad's edges: u = dot(p − origin, xy), v = dot(p − origin, zw).</summary>
    public Vector4 Axes => _axes;

    /// <summary>The soft edge as a fraction of the quad's sides (the window's program takes it this way).</summary>
    public Vector2 SoftnessUv => new(_sizeU > 0 ? Rule.Softness.X / _sizeU : 0, _sizeV > 0 ? Rule.Softness.Y / _sizeV : 0);

    /// <summary>Where a point falls in the quad: 0..1 on both axes inside.</summary>
    public Vector2 Local(Vector2 p)
    {
        var d = p - _origin;
        return new Vector2(d.X * _axes.X + d.Y * _axes.Y, d.X * _axes.Z + d.Y * _axes.W);
    }

    /// <summary>How much of a point (target pixels) shows through this mask, 0..1.</summary>
    public float AlphaAt(Vector2 p)
    {
        var l = Local(p);
        if (Texture is null)
        {
            var s = SoftnessUv;
            return Ramp(MathF.Min(l.X, 1 - l.X), s.X) * Ramp(MathF.Min(l.Y, 1 - l.Y), s.Y);
        }
        if (l.X < 0 || l.X > 1 || l.Y < 0 || l.Y > 1) return 0f;
        return Rule.Apply(SampleAlpha(Texture, Uv.X + l.X * Uv.Width, Uv.Y + l.Y * Uv.Height));
    }

    private static float Ramp(float d, float soft) => d < 0 ? 0f : soft > 0 ? Mathf.Clamp01(d / soft) : 1f;

    // Bilinear over texel centres, clamped at the edges, as the window samples a picture.
    private static float SampleAlpha(Texture texture, float u, float v)
    {
        if (texture is not Texture2D t || t.Width == 0 || t.Height == 0) return 1f;
        var x = u * t.Width - 0.5f;
        var y = v * t.Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        float A(int px, int py) => t.Pixels[((Math.Clamp(py, 0, t.Height - 1) * t.Width) + Math.Clamp(px, 0, t.Width - 1)) * 4 + 3] / 255f;
        var bottom = A(x0, y0) + (A(x0 + 1, y0) - A(x0, y0)) * fx;
        var top = A(x0, y0 + 1) + (A(x0 + 1, y0 + 1) - A(x0, y0 + 1)) * fx;
        return bottom + (top - bottom) * fy;
    }
}

/// <summary>The masks in force at a point of a frame, read back from its commands (tests and tools).</summary>
public static class Masks
{
    /// <summary>The most masks the window combines; deeper ones are left out (logged once) and only their box clips.</summary>
    public const int MaxDepth = 4;

    /// <summary>The masks in force for the command at <paramref name="index"/> (outermost first).</summary>
    public static List<MaskLayer> At(IReadOnlyList<DrawCommand> commands, int index)
    {
        var stack = new List<MaskLayer?>();
        for (var i = 0; i < index && i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.BeginPass: stack.Clear(); break;
                case DrawKind.PushClip: stack.Add(null); break;
                case DrawKind.PushMask: stack.Add(c.MaskLayer); break;
                case DrawKind.PopClip when stack.Count > 0: stack.RemoveAt(stack.Count - 1); break;
            }
        }
        return [.. stack.Where(s => s is not null).Select(s => s!.Value).Take(MaxDepth)];
    }

    /// <summary>How much of a point shows through every mask in force for a command: the product of their coverages.</summary>
    public static float AlphaAt(IReadOnlyList<DrawCommand> commands, int index, Vector2 point)
    {
        var a = 1f;
        foreach (var m in At(commands, index)) a *= m.AlphaAt(point);
        return a;
    }
}
