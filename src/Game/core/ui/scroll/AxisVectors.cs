using System.Numerics;
using Platform;

namespace Vorel.UI;

/// <summary>Axis-indexed access to 2D vectors (0 = x, 1 = y) and the rectangle of a scene object.</summary>
internal static class AxisVectors
{
    public static float At(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 WithAt(this Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>The object's rectangle, made when it has a plain transform.</summary>
    public static RectTransform Rect(this GameObject go) => go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
}
