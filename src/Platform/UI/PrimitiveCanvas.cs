using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace PrimitiveUI;

/// <summary>
/// Vector shapes on a canvas (radar charts): filled shapes around a centre given as a share of the rectangle's size,
/// one radius per corner (as a share of the rectangle's width), the vertices at equal angles from straight up going clockwise.
/// </summary>
public sealed class PrimitiveCanvas : Graphic
{
    private readonly List<(float[] Radii, Color Color, Vector2 Centre)> _shapes = [];

    public int ShapeCount => _shapes.Count;

    public void Clear() => _shapes.Clear();

    /// <summary>
    /// Adds a filled shape around <paramref name="center"/> (0..1 of the rectangle from its lower-left corner), one
    /// corner per radius; fewer than three radii draw nothing (logged).
    /// </summary>
    public void DrawIrregularSolid(Vector2 center, IReadOnlyList<float> radii, Color fillColor)
    {
        if (radii.Count < 3)
        {
            Log.Warning("DrawIrregularSolid() requires at least 3 radii.");
            return;
        }
        _shapes.Add((radii.ToArray(), fillColor, center));
    }

    /// <summary>The vertices of a shape in local units.</summary>
    public IReadOnlyList<Vector2> Vertices(int shape)
    {
        var (radii, _, centre) = _shapes[shape];
        var r = RectTransform.Rect;
        var at = Centre(r, centre);
        var pts = new Vector2[radii.Length];
        for (var i = 0; i < radii.Length; i++)
        {
            var a = MathF.PI / 2 - i * 2 * MathF.PI / radii.Length;
            pts[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radii[i] * r.Width;
        }
        return pts;
    }

    private static Vector2 Centre(Rect r, Vector2 share) => new(r.X + r.Width * share.X, r.Y + r.Height * share.Y);

    protected internal override void Populate(DrawList list, Color color, Vector2 offset)
    {
        var r = RectTransform.Rect;
        for (var s = 0; s < _shapes.Count; s++)
        {
            var verts = Vertices(s);
            var fan = new Vector2[verts.Count + 2];
            fan[0] = ToWorld(Centre(r, _shapes[s].Centre) + offset);
            for (var i = 0; i < verts.Count; i++) fan[i + 1] = ToWorld(verts[i] + offset);
            fan[^1] = fan[1];
            var c = _shapes[s].Color * color;
            if (c.A > 0) list.Fan(fan, c);
        }
    }
}
