using System.Numerics;

namespace Platform.Rendering;

public enum DrawKind
{
    /// <summary>A filled quad (corners lower-left, upper-left, upper-right, lower-right), textured when a texture is set.</summary>
    Quad,
    /// <summary>A block of text laid out in an axis-aligned box.</summary>
    Text,
    /// <summary>Clips what follows to a box until the matching pop.</summary>
    PushClip,
    PopClip,
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// One thing to draw, in logical screen pixels with the origin at the lower left.
/// The backend turns these into pixels; the headless host keeps them for tests to read.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawKind Kind { get; init; }
    public Vector2 P0 { get; init; }
    public Vector2 P1 { get; init; }
    public Vector2 P2 { get; init; }
    public Vector2 P3 { get; init; }
    public Color Color { get; init; }
    public object? Texture { get; init; }
    public Rect Uv { get; init; }
    public string? Text { get; init; }
    public float FontSize { get; init; }
    public TextAnchor Alignment { get; init; }
    public bool Wrap { get; init; }

    /// <summary>The axis-aligned box around the corners.</summary>
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(P0, P1), Vector2.Min(P2, P3));
            var max = Vector2.Max(Vector2.Max(P0, P1), Vector2.Max(P2, P3));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }
}

/// <summary>The commands of one frame, in drawing order (back to front).</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();

    public void Add(in DrawCommand c) => _commands.Add(c);

    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, object? texture = null, Rect uv = default) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Quad, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Color = color, Texture = texture, Uv = uv });

    public void Rect(Rect r, Color color) =>
        Quad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.YMin), color);

    public void Text(Rect box, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true) =>
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            P0 = new Vector2(box.XMin, box.YMin),
            P1 = new Vector2(box.XMin, box.YMax),
            P2 = new Vector2(box.XMax, box.YMax),
            P3 = new Vector2(box.XMax, box.YMin),
            Text = text,
            FontSize = fontSize,
            Color = color,
            Alignment = alignment,
            Wrap = wrap,
        });

    public void PushClip(Rect r) => _commands.Add(new DrawCommand
    {
        Kind = DrawKind.PushClip,
        P0 = new Vector2(r.XMin, r.YMin),
        P1 = new Vector2(r.XMin, r.YMax),
        P2 = new Vector2(r.XMax, r.YMax),
        P3 = new Vector2(r.XMax, r.YMin),
    });

    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
}

/// <summary>Something that adds draw commands each frame, ordered by its sort key (lower first).</summary>
public interface IDrawSource
{
    (int Layer, int Order) SortKey { get; }

    void Emit(DrawList list);
}

/// <summary>Turns one frame's commands into pixels (the window host) or nothing (headless).</summary>
public interface IRenderBackend
{
    void Submit(DrawList frame, ScreenState screen);
}

/// <summary>Collects the draw sources each frame, orders them and hands the result to the backend.</summary>
public sealed class FrameRenderer
{
    private readonly List<IDrawSource> _sources = [];
    private readonly List<IDrawSource> _sorted = [];

    /// <summary>The last frame's commands; tests read what would have been drawn here.</summary>
    public DrawList LastFrame { get; } = new();

    public IRenderBackend? Backend { get; set; }

    public void Add(IDrawSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    public void Remove(IDrawSource s) => _sources.Remove(s);

    internal void Render(Engine engine)
    {
        LastFrame.Clear();
        _sorted.Clear();
        _sorted.AddRange(_sources);
        // Stable: sources with equal keys keep the order they were enabled in.
        var keyed = _sorted.Select((s, i) => (s, i)).OrderBy(x => x.s.SortKey.Layer).ThenBy(x => x.s.SortKey.Order).ThenBy(x => x.i);
        foreach (var (s, _) in keyed.ToArray())
        {
            try { s.Emit(LastFrame); }
            catch (Exception e) { Log.Exception(e, $"Drawing {s.GetType().Name} failed"); }
        }
        Backend?.Submit(LastFrame, engine.Screen);
    }
}
