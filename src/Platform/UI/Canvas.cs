using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A screen-space canvas: its rectangle covers the logical screen, and it draws the graphics below it
/// in hierarchy order (parents before children, earlier siblings first).
/// </summary>
public class Canvas : Behaviour, IDrawSource
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    public (int Layer, int Order) SortKey => (SortingLayer, SortingOrder);

    protected override void Awake()
    {
        GameObject.EnsureRectTransform();
        FitScreen();
    }

    protected override void OnEnable() => Engine.Current.Renderer.Add(this);

    protected override void OnDisable() => Engine.Current.Renderer.Remove(this);

    /// <summary>A root canvas covers the screen with its lower-left corner at the origin.</summary>
    private void FitScreen()
    {
        if (Transform.Parent is not null || Transform is not RectTransform rt) return;
        var screen = Engine.Current.Screen;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(screen.Width, screen.Height);
        rt.AnchoredPosition = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
    }

    public virtual void Emit(DrawList list)
    {
        FitScreen();
        EmitTree(GameObject, list);
    }

    private static void EmitTree(GameObject go, DrawList list)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components)
            if (c is Graphic { IsActiveAndEnabled: true } g) g.Emit(list);
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.GetComponent<Canvas>() is not null) continue; // nested canvases draw themselves
            EmitTree(child.GameObject, list);
        }
    }
}

/// <summary>A visible element of a canvas.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.EnsureRectTransform();

    protected override void Awake() => GameObject.EnsureRectTransform();

    /// <summary>The rectangle's corners in screen space (lower-left, upper-left, upper-right, lower-right).</summary>
    protected void Corners(out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(c);
        p0 = new Vector2(c[0].X, c[0].Y);
        p1 = new Vector2(c[1].X, c[1].Y);
        p2 = new Vector2(c[2].X, c[2].Y);
        p3 = new Vector2(c[3].X, c[3].Y);
    }

    public abstract void Emit(DrawList list);
}

/// <summary>A filled rectangle in one colour.</summary>
public class Image : Graphic
{
    public override void Emit(DrawList list)
    {
        if (Color.A <= 0) return;
        Corners(out var p0, out var p1, out var p2, out var p3);
        list.Quad(p0, p1, p2, p3, Color);
    }
}

/// <summary>A block of text in the rectangle.</summary>
public class Text : Graphic
{
    public string Value { get; set; } = string.Empty;
    public float FontSize { get; set; } = 24f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;

    public override void Emit(DrawList list)
    {
        if (string.IsNullOrEmpty(Value) || Color.A <= 0) return;
        Corners(out var p0, out _, out var p2, out _);
        list.Text(Rect.MinMax(MathF.Min(p0.X, p2.X), MathF.Min(p0.Y, p2.Y), MathF.Max(p0.X, p2.X), MathF.Max(p0.Y, p2.Y)), Value, FontSize, Color, Alignment, Wrap);
    }
}
