using System.Numerics;
using System.Text;
using Platform;
using Platform.UI;

/// <summary>Helpers over scene objects: layers, direct children, null-safe lookups and placed copies.</summary>
public static class SceneObjectExtensions
{
    public static void SetLayerRecursively(this GameObject? gameObject, int layer)
    {
        if (!EngineObject.IsAlive(gameObject)) return;
        gameObject!.Transform.SetLayerRecursively(layer);
    }

    /// <summary>The first direct child with exactly that name; grandchildren are not searched.</summary>
    public static GameObject? FindChild(this GameObject? gameObject, string name)
    {
        if (!EngineObject.IsAlive(gameObject)) return null;
        foreach (var child in gameObject!.Transform.Children)
            if (string.Equals(child.GameObject.Name, name, StringComparison.Ordinal)) return child.GameObject;
        return null;
    }

    public static T? FindChild<T>(this GameObject? gameObject, string name) where T : class =>
        gameObject.FindChild(name)?.GetComponent<T>();

    public static T? TryGetComponent<T>(this GameObject? gameObject) where T : class =>
        EngineObject.IsAlive(gameObject) ? gameObject!.GetComponent<T>() : null;

    /// <summary>A copy of the template; under a parent it keeps the template's local offset and scale and takes the parent's layer.</summary>
    public static GameObject CloneInstance(this GameObject template, Transform? parent = null)
    {
        var copy = EngineObject.Instantiate(template);
        if (parent is null) return copy;
        var localPosition = copy.Transform.LocalPosition;
        var localScale = copy.Transform.LocalScale;
        copy.Transform.SetParent(parent, worldPositionStays: true);
        copy.Transform.LocalPosition = localPosition;
        copy.Transform.LocalScale = localScale;
        copy.SetLayerRecursively(parent.GameObject.Layer);
        return copy;
    }

    public static T? CloneInstance<T>(this GameObject template, Transform? parent = null) where T : class =>
        template.CloneInstance(parent).GetComponent<T>();
}

/// <summary>Transform helpers.</summary>
public static class TransformExtensions
{
    // Main thread only: one builder shared by every call.
    private static readonly StringBuilder PathBuilder = new();

    /// <summary>Destroys every child's object, last child first.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(transform.GetChild(i).GameObject);
    }

    /// <summary>The names from the top ancestor down, joined by "/".</summary>
    public static string HierarchyPath(this Transform transform)
    {
        PathBuilder.Clear();
        Append(transform);
        return PathBuilder.ToString();

        static void Append(Transform t)
        {
            if (t.Parent is not null)
            {
                Append(t.Parent);
                PathBuilder.Append('/');
            }
            PathBuilder.Append(t.GameObject.Name);
        }
    }

    public static void SetLayerRecursively(this Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        foreach (var child in transform.Children) child.SetLayerRecursively(layer);
    }

    /// <summary>Sets the local scale so that the world scale becomes the given one (an axis under a zero parent scale keeps the value).</summary>
    public static void SetLossyScale(this Transform transform, Vector3 lossyScale)
    {
        var parent = transform.Parent?.LossyScale ?? Vector3.One;
        transform.LocalScale = new Vector3(Div(lossyScale.X, parent.X), Div(lossyScale.Y, parent.Y), Div(lossyScale.Z, parent.Z));
    }

    internal static float Div(float a, float b) => b == 0 ? a : a / b;
}

/// <summary>UI rectangle helpers.</summary>
public static partial class RectTransformExtensions
{
    public static void SetLayerRecursively(this RectTransform rect, int layer) => ((Transform)rect).SetLayerRecursively(layer);

    /// <summary>Like the transform form on x and y; the depth scale becomes 1.</summary>
    public static void SetLossyScale(this RectTransform rect, Vector2 lossyScale)
    {
        var parent = rect.Parent?.LossyScale ?? Vector3.One;
        rect.LocalScale = new Vector3(TransformExtensions.Div(lossyScale.X, parent.X), TransformExtensions.Div(lossyScale.Y, parent.Y), 1f);
    }

    public static void SetAnchoredPositionX(this RectTransform rect, float x) => rect.AnchoredPosition = rect.AnchoredPosition with { X = x };

    public static void SetAnchoredPositionY(this RectTransform rect, float y) => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };

    /// <summary>
    /// Sets the pivot; with <paramref name="keepPosition"/> the rectangle stays where it was. Both axes use the
    /// horizontal scale, as the screens were laid out with.
    /// </summary>
    public static void SetPivot(this RectTransform rect, Vector2 pivot, bool keepPosition)
    {
        if (!keepPosition)
        {
            rect.Pivot = pivot;
            return;
        }
        var d = pivot - rect.Pivot;
        var size = rect.Rect.Size;
        var sx = rect.LocalScale.X;
        var moved = rect.AnchoredPosition + new Vector2(sx * size.X * d.X, sx * size.Y * d.Y);
        rect.Pivot = pivot;
        rect.AnchoredPosition = moved;
    }
}

/// <summary>Image helpers.</summary>
public static partial class ImageExtensions
{
    public static void SetAlpha(this Graphic? graphic, float alpha)
    {
        if (!EngineObject.IsAlive(graphic)) return;
        graphic!.Color = graphic.Color with { A = alpha };
    }
}

/// <summary>Colour component replacement; whole numbers are 0 to 255.</summary>
public static class ColorExternsions
{
    public static Color Change(this Color color, float? r = null, float? g = null, float? b = null, float? a = null) =>
        new(r ?? color.R, g ?? color.G, b ?? color.B, a ?? color.A);

    public static Color ChangeRed(this Color color, float r) => color with { R = r };
    public static Color ChangeGreen(this Color color, float g) => color with { G = g };
    public static Color ChangeBlue(this Color color, float b) => color with { B = b };
    public static Color ChangeAlpha(this Color color, float a) => color with { A = a };

    public static Color ChangeRed(this Color color, int r) => color with { R = r / 255f };
    public static Color ChangeGreen(this Color color, int g) => color with { G = g / 255f };
    public static Color ChangeBlue(this Color color, int b) => color with { B = b / 255f };
    public static Color ChangeAlpha(this Color color, int a) => color with { A = a / 255f };
}

/// <summary>Marks the deck mask's alpha object; no behaviour.</summary>
public sealed class DeckMaskAlpha : Behaviour;

/// <summary>Marks objects the sprite mask leaves out; base of the mask's stencil-clearing part.</summary>
public class SkipMasking : Behaviour;

/// <summary>Marks a part of a sprite mask; no behaviour.</summary>
public sealed class SpriteMaskingPart : Behaviour;
