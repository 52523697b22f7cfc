using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Conversions between screen points and rectangles, through the camera that shows them (null: the screen itself).</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point to world space on the plane of a rectangle.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world) =>
        ScreenPointToWorldPointOnPlane(rect, screenPoint, camera, out world);

    /// <summary>A screen point to world space on the plane through a transform facing its forward axis.</summary>
    public static bool ScreenPointToWorldPointOnPlane(Transform plane, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        if (camera is null)
        {
            world = new Vector3(screenPoint, plane.Position.Z);
            return true;
        }
        // The point's ray (parallel to the camera's forward when orthographic, from its eye in perspective) meets the plane.
        var (origin, dir) = camera.ScreenPointToRay(screenPoint);
        var normal = plane.Forward;
        var denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            world = default;
            return false;
        }
        world = origin + dir * (Vector3.Dot(plane.Position - origin, normal) / denom);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && Contains(rect.Rect, local);

    // Edges count as inside on all sides, so a tap on a button's border pixel still hits it.
    private static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera is null ? new Vector2(world.X, world.Y) : ToV2(camera.WorldToScreenPoint(world));

    private static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);

    /// <summary>Bounds of a rectangle in another's local space.</summary>
    public static Rect CalculateRelativeRectTransformBounds(Transform root, RectTransform child)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in c)
        {
            var l = root.InverseTransformPoint(w);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
