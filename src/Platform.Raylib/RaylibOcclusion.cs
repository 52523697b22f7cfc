using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Rendering;
using PBlend = Platform.Rendering.BlendMode;
using PRect = Platform.Rect;
using PTexture2D = Platform.Rendering.Texture2D;

namespace Platform.RaylibBackend;

/// <summary>
/// What the renderer knows of its pictures' alpha, found once as each is uploaded: whether every texel is opaque (an
/// occluder, see <see cref="Occlusion"/>), and the box outside which every texel is clear, so a draw that blends clear
/// texels to no change fills only that box (the battle's haze and clouds are bands across full-screen pictures).
/// </summary>
internal sealed partial class RaylibRenderer
{
    private sealed record Coverage(int Version, bool Opaque, bool Empty, float U0, float V0, float U1, float V1);

    private readonly ConditionalWeakTable<PTexture2D, Coverage> _coverage = [];
    private readonly Occlusion _occlusion = new();

    private void NoteCoverage(PTexture2D t, byte[] pixels)
    {
        var rgba = pixels.AsSpan(0, t.Width * t.Height * 4);
        if (Occlusion.AllOpaque(rgba))
        {
            _coverage.AddOrUpdate(t, new Coverage(t.Version, true, false, 0, 0, 1, 1));
            return;
        }
        if (Occlusion.ContentBox(rgba, t.Width, t.Height) is not { } box)
        {
            _coverage.AddOrUpdate(t, new Coverage(t.Version, false, true, 0, 0, 0, 0));
            return;
        }
        // One texel beyond the box on each side: a filtered sample reaches half a texel.
        float w = t.Width, h = t.Height;
        _coverage.AddOrUpdate(t, new Coverage(t.Version, false, false,
            Math.Max(0, box.X0 - 1) / w, Math.Max(0, box.Y0 - 1) / h, Math.Min(w, box.X1 + 2) / w, Math.Min(h, box.Y1 + 2) / h));
    }

    private Coverage? CoverageOf(PTexture2D t) =>
        !t.IsReleased && _coverage.TryGetValue(t, out var c) && c.Version == t.Version ? c : null;

    private bool IsOpaquePicture(object? texture) => texture switch
    {
        null => true, // the plain white
        PTexture2D t => CoverageOf(t) is { Opaque: true },
        _ => false,
    };

    /// <summary>
    /// The part (0..1 along P0→P3 and P0→P1) of a plain quad that can change a pixel, or null for the whole quad; an
    /// empty part draws nothing. Only where a clear texel changes nothing: normal and additive blends, no material, a
    /// clamped picture, a parallelogram (one affine map over both triangles, so a part keeps each pixel's sample).
    /// </summary>
    private (float U0, float V0, float U1, float V1)? VisiblePart(in DrawCommand c, PTexture2D t)
    {
        if (c.Material is not null || c.Blend is not (PBlend.Normal or PBlend.Additive) || t.WrapMode != TextureWrapMode.Clamp) return null;
        if (CoverageOf(t) is not { Opaque: false } cover) return null;
        if (cover.Empty) return (0, 0, 0, 0);
        var uv = c.Uv.Width == 0 && c.Uv.Height == 0 ? new PRect(0, 0, 1, 1) : c.Uv;
        if (uv.Width <= 0 || uv.Height <= 0 || uv.XMin < 0 || uv.YMin < 0 || uv.XMax > 1 || uv.YMax > 1) return null;
        if (Vector2.DistanceSquared(c.P0 + c.P2, c.P1 + c.P3) > 1e-4f) return null;
        var u0 = Math.Clamp((cover.U0 - uv.X) / uv.Width, 0, 1);
        var u1 = Math.Clamp((cover.U1 - uv.X) / uv.Width, 0, 1);
        var v0 = Math.Clamp((cover.V0 - uv.Y) / uv.Height, 0, 1);
        var v1 = Math.Clamp((cover.V1 - uv.Y) / uv.Height, 0, 1);
        if (u0 >= u1 || v0 >= v1) return (0, 0, 0, 0);
        // Most of the quad stays: drawn whole, as it always was.
        if ((u1 - u0) * (v1 - v0) > 0.9f) return null;
        return (u0, v0, u1, v1);
    }

    private bool FindHidden(IReadOnlyList<DrawCommand> commands) => _occlusion.Find(commands, IsOpaquePicture);

    private bool[] _hidden => _occlusion.Hidden;
}

/// <summary>
/// Draws that a later opaque rectangle covers whole are left out: a software renderer fills every pixel of every draw,
/// and the battle's field, for one, lays a full-screen backdrop under a full-screen opaque picture.
/// </summary>
/// <remarks>
/// An occluder is a plain quad, axis-aligned, drawn over (normal blend) at full alpha with no material and under no
/// mask, whose picture is opaque in every texel or is the plain white: what it covers (cut to its clip) is replaced
/// whatever was there, alpha included. Only quads and fans before it in the same pass whose box, cut to their own clip,
/// lies inside it are left out; glyphs, clips, masks, passes and blits are kept, and a pass or a blit ends the search.
/// </remarks>
public sealed class Occlusion
{
    private const int OccludersKept = 4;

    // Kept under an occluder's edge, in logical units, so the cut edge never leaves a pixel between the two.
    private const float TrimOverlap = 2;

    private bool[] _hidden = [], _masked = [];
    private PRect?[] _clip = [];
    private (float U0, float V0, float U1, float V1)?[] _kept = [];
    private readonly Stack<(PRect Box, bool Mask)> _stack = new();
    private readonly PRect[] _occluders = new PRect[OccludersKept];

    /// <summary>By command index, after <see cref="Find"/>: left out.</summary>
    public bool[] Hidden => _hidden;

    /// <summary>
    /// By command index, after <see cref="Find"/>: the part (0..1 along P0→P3 and P0→P1) of an upright quad left to draw
    /// where later occluders cover whole bands of it across one side (the field under the battle's control panel), or
    /// null to draw it whole.
    /// </summary>
    public (float U0, float V0, float U1, float V1)?[] Kept => _kept;

    /// <summary>Whether, after <see cref="Find"/>, any draw is cut to a part (<see cref="Kept"/>).</summary>
    public bool AnyKept { get; private set; }

    /// <summary>Marks in <see cref="Hidden"/> the commands a later occluder covers; returns whether any is.</summary>
    /// <param name="commands">A frame's commands, in drawing order.</param>
    /// <param name="opaquePicture">Whether a quad's texture is opaque in every texel (null: the plain white).</param>
    public bool Find(IReadOnlyList<DrawCommand> commands, Func<object?, bool> opaquePicture)
    {
        var n = commands.Count;
        if (_hidden.Length < n)
        {
            var size = Math.Max(n, _hidden.Length * 2);
            _hidden = new bool[size];
            _masked = new bool[size];
            _clip = new PRect?[size];
            _kept = new (float, float, float, float)?[size];
        }
        Array.Clear(_hidden, 0, n);
        Array.Clear(_kept, 0, n);
        AnyKept = false;
        // The clip each draw is cut to and whether a mask stands over it, as the drawing keeps them (a pass starts with none).
        _stack.Clear();
        var masks = 0;
        for (var i = 0; i < n; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.BeginPass:
                    _stack.Clear();
                    masks = 0;
                    break;
                case DrawKind.PushClip or DrawKind.PushMask:
                    var box = _stack.Count > 0 ? _stack.Peek().Box.Intersect(c.Bounds) : c.Bounds;
                    _stack.Push((box, c.Kind == DrawKind.PushMask));
                    if (c.Kind == DrawKind.PushMask) masks++;
                    break;
                case DrawKind.PopClip:
                    if (_stack.Count > 0 && _stack.Pop().Mask) masks--;
                    break;
            }
            _clip[i] = _stack.Count > 0 ? _stack.Peek().Box : null;
            _masked[i] = masks > 0;
        }
        var any = false;
        var found = 0;
        for (var i = n - 1; i >= 0; i--)
        {
            var c = commands[i];
            if (c.Kind is DrawKind.BeginPass or DrawKind.Blit) found = 0;
            if (c.Kind is not (DrawKind.Quad or DrawKind.Polygon) || Bounds(c) is not { } drawn) continue;
            // What a draw can touch: its box cut to its clip.
            if (_clip[i] is { } clip) drawn = drawn.Intersect(clip);
            for (var k = 0; k < found; k++)
                if (Inside(drawn, _occluders[k]))
                {
                    _hidden[i] = any = true;
                    break;
                }
            if (!_hidden[i] && found > 0 && Uncovered(drawn, found) is var left && left != drawn)
            {
                if (left.Width <= 0 || left.Height <= 0) _hidden[i] = any = true;
                else if (Area(left) < 0.9f * Area(drawn) && Part(c, left, drawn) is { } part)
                {
                    _kept[i] = part;
                    AnyKept = true;
                }
            }
            if (_hidden[i] || _masked[i] || !Occludes(c, opaquePicture, out var rect)) continue;
            if (_clip[i] is { } cut) rect = rect.Intersect(cut);
            // Side by side with one found (a scrolled picture drawn in two pieces): one rectangle.
            for (var k = 0; k < found; k++)
                if (Joined(_occluders[k], rect) is { } joined)
                {
                    rect = joined;
                    _occluders[k] = _occluders[--found];
                    k = -1;
                }
            if (found < OccludersKept)
            {
                _occluders[found++] = rect;
                continue;
            }
            // Full: the largest are kept (a frame's small opaque panels come after its backdrop).
            var least = 0;
            for (var k = 1; k < found; k++)
                if (Area(_occluders[k]) < Area(_occluders[least])) least = k;
            if (Area(rect) > Area(_occluders[least])) _occluders[least] = rect;
        }
        // The search ran back to the first command: what it holds now are the first pass's occluders.
        _firstPassOccluders = found;
        return any;
    }

    /// <summary>Whether every pixel of RGBA rows has alpha 255.</summary>
    public static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        if (!BitConverter.IsLittleEndian) return false;
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        // Little-endian RGBA: alpha is each word's top byte.
        const uint Alpha = 0xFF000000;
        var i = 0;
        if (Vector.IsHardwareAccelerated && words.Length >= Vector<uint>.Count)
        {
            var all = new Vector<uint>(uint.MaxValue);
            var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(words);
            foreach (var v in vectors) all &= v;
            for (var k = 0; k < Vector<uint>.Count; k++)
                if ((all[k] & Alpha) != Alpha) return false;
            i = vectors.Length * Vector<uint>.Count;
        }
        for (; i < words.Length; i++)
            if ((words[i] & Alpha) != Alpha) return false;
        return true;
    }

    /// <summary>The texels (column and row indices, inclusive) holding every alpha above 0, or null when none does.</summary>
    public static (int X0, int Y0, int X1, int Y1)? ContentBox(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int x0 = width, y0 = -1, x1 = -1, y1 = -1;
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            var has = false;
            // Only the columns outside those found so far are looked at one by one.
            for (var x = 0; x < x0; x++)
                if (row[x * 4 + 3] != 0)
                {
                    (x0, has) = (x, true);
                    break;
                }
            for (var x = width - 1; x > x1; x--)
                if (row[x * 4 + 3] != 0)
                {
                    (x1, has) = (x, true);
                    break;
                }
            if (!has && x1 >= x0) has = AnyAlpha(row.Slice(x0 * 4, (x1 - x0 + 1) * 4));
            if (!has) continue;
            if (y0 < 0) y0 = y;
            y1 = y;
        }
        return y0 < 0 ? null : (x0, y0, x1, y1);
    }

    private static bool AnyAlpha(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 0) return true;
        return false;
    }

    private static bool Occludes(in DrawCommand c, Func<object?, bool> opaquePicture, out PRect rect)
    {
        rect = default;
        if (c.Kind != DrawKind.Quad || c.Blend != PBlend.Normal || c.Color.ToBytes().A != 255) return false;
        if (c.Material is { } m && !KeepsAlpha(m.Shader)) return false;
        // The picture a material draws is the one the renderer samples; a plain quad's is its own.
        if (!opaquePicture(c.Material is { } mat ? c.Texture as Texture ?? mat.MainTexture : c.Texture)) return false;
        // Corners in turn round an upright rectangle, from any corner either way (a mirrored picture starts elsewhere);
        // a turned quad is no rectangle here.
        static bool Same(float a, float b) => MathF.Abs(a - b) <= 1e-3f;
        var upright = (Same(c.P0.X, c.P1.X) && Same(c.P1.Y, c.P2.Y) && Same(c.P2.X, c.P3.X) && Same(c.P3.Y, c.P0.Y)) ||
                      (Same(c.P0.Y, c.P1.Y) && Same(c.P1.X, c.P2.X) && Same(c.P2.Y, c.P3.Y) && Same(c.P3.X, c.P0.X));
        if (!upright) return false;
        var r = Box(c.P0, c.P1, c.P2, c.P3);
        if (r.Width <= 0 || r.Height <= 0) return false;
        rect = r;
        return true;
    }

    // Programs whose alpha is the picture's times the vertex colour's: over an opaque picture they are opaque too
    // (a secret area's tinted field is one).
    private static bool KeepsAlpha(Shader? shader) => shader?.Name is Shader.UIDefault or Shader.SpritesDefault or Shader.MaskTint
        or Shader.Grayscale or Shader.WhiteMask or Shader.MarriageFrame or Shader.EmblemTrail;

    /// <summary>
    /// Whether, after <see cref="Find"/>, an occluder drawn before any pass or blit covers the rectangle whole: the
    /// frame's first pass replaces every pixel there, so clearing it first changes nothing.
    /// </summary>
    public bool FirstPassCovers(PRect r)
    {
        for (var k = 0; k < _firstPassOccluders; k++)
            if (Inside(r, _occluders[k])) return true;
        return false;
    }

    private int _firstPassOccluders;

    private static PRect? Bounds(in DrawCommand c)
    {
        if (c.Kind == DrawKind.Quad) return Box(c.P0, c.P1, c.P2, c.P3);
        if (c.Points is not { Length: >= 3 } pts) return null;
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return PRect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static PRect Box(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return PRect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static float Area(PRect r) => r.Width * r.Height;

    // What of a box is left once every occluder spanning it from side to side takes the band it covers at one end.
    private PRect Uncovered(PRect box, int found)
    {
        float x0 = box.XMin, y0 = box.YMin, x1 = box.XMax, y1 = box.YMax;
        // Twice: a band taken can make another occluder span what is left.
        for (var pass = 0; pass < 2; pass++)
            for (var k = 0; k < found && x0 < x1 && y0 < y1; k++)
            {
                var o = _occluders[k];
                if (o.XMin <= x0 && o.XMax >= x1)
                {
                    if (o.YMin <= y0 && o.YMax > y0) y0 = o.YMax;
                    else if (o.YMax >= y1 && o.YMin < y1) y1 = o.YMin;
                }
                else if (o.YMin <= y0 && o.YMax >= y1)
                {
                    if (o.XMin <= x0 && o.XMax > x0) x0 = o.XMax;
                    else if (o.XMax >= x1 && o.XMin < x1) x1 = o.XMin;
                }
            }
        return PRect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // The part of an upright quad a box of it (grown a little under the occluders, inside what it draws) takes, or null
    // for a draw that cannot be cut: a turned quad, or a program that may not sample by the picture's coordinates alone.
    private static (float U0, float V0, float U1, float V1)? Part(in DrawCommand c, PRect left, PRect drawn)
    {
        if (c.Kind != DrawKind.Quad || c.Material is { } m && !KeepsAlpha(m.Shader)) return null;
        static bool Same(float a, float b) => MathF.Abs(a - b) <= 1e-3f;
        var across = c.P3 - c.P0;
        var up = c.P1 - c.P0;
        var upright = Vector2.DistanceSquared(c.P0 + c.P2, c.P1 + c.P3) <= 1e-4f
            && ((Same(across.Y, 0) && Same(up.X, 0)) || (Same(across.X, 0) && Same(up.Y, 0)));
        if (!upright || across.LengthSquared() <= 0 || up.LengthSquared() <= 0) return null;
        var grown = PRect.MinMax(MathF.Max(drawn.XMin, left.XMin - TrimOverlap), MathF.Max(drawn.YMin, left.YMin - TrimOverlap),
            MathF.Min(drawn.XMax, left.XMax + TrimOverlap), MathF.Min(drawn.YMax, left.YMax + TrimOverlap));
        var origin = c.P0;
        float U(Vector2 q) => Vector2.Dot(q - origin, across) / across.LengthSquared();
        float V(Vector2 q) => Vector2.Dot(q - origin, up) / up.LengthSquared();
        Vector2 a = new(grown.XMin, grown.YMin), b = new(grown.XMax, grown.YMax);
        var (u0, u1) = (Math.Clamp(MathF.Min(U(a), U(b)), 0, 1), Math.Clamp(MathF.Max(U(a), U(b)), 0, 1));
        var (v0, v1) = (Math.Clamp(MathF.Min(V(a), V(b)), 0, 1), Math.Clamp(MathF.Max(V(a), V(b)), 0, 1));
        return u0 < u1 && v0 < v1 ? (u0, v0, u1, v1) : null;
    }

    // Two rectangles whose union is one: the same span on one axis, touching or overlapping on the other.
    private static PRect? Joined(PRect a, PRect b)
    {
        const float Tolerance = 1e-2f;
        static bool Same(float x, float y) => MathF.Abs(x - y) <= Tolerance;
        if (Same(a.YMin, b.YMin) && Same(a.YMax, b.YMax) && a.XMin <= b.XMax + Tolerance && b.XMin <= a.XMax + Tolerance)
            return PRect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Min(a.YMax, b.YMax));
        if (Same(a.XMin, b.XMin) && Same(a.XMax, b.XMax) && a.YMin <= b.YMax + Tolerance && b.YMin <= a.YMax + Tolerance)
            return PRect.MinMax(MathF.Max(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Min(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));
        return null;
    }

    private static bool Inside(PRect inner, PRect outer) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;
}
