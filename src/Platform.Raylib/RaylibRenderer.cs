using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using PColor = Platform.Color;
using PRect = Platform.Rect;
using RColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>Draws a frame's commands into the logical-screen render target (y flipped: Raylib's origin is the upper left).</summary>
internal sealed class RaylibRenderer(FontAtlas fonts) : IRenderBackend
{
    private readonly Stack<PRect> _clips = new();

    public void Submit(DrawList frame, ScreenState screen)
    {
        var h = screen.Height;
        foreach (var c in frame.Commands)
            if (c.Kind == DrawKind.Text && c.Text is not null) fonts.Require(c.Text);

        foreach (var c in frame.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(c, h);
                    break;
                case DrawKind.Text:
                    DrawText(c, h);
                    break;
                case DrawKind.PushClip:
                    var r = _clips.Count > 0 ? _clips.Peek().Intersect(c.Bounds) : c.Bounds;
                    _clips.Push(r);
                    ApplyClip(h);
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    ApplyClip(h);
                    break;
            }
        }
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    private void ApplyClip(int h)
    {
        Raylib.EndScissorMode();
        if (_clips.Count == 0) return;
        var r = _clips.Peek();
        Raylib.BeginScissorMode((int)r.X, (int)(h - r.YMax), (int)r.Width, (int)r.Height);
    }

    private static Vector2 Flip(Vector2 p, int h) => new(p.X, h - p.Y);

    private static RColor ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private static void DrawQuad(in DrawCommand c, int h)
    {
        var col = ToRaylib(c.Color);
        // Corners go lower-left, upper-left, upper-right, lower-right; flipped they wind counter-clockwise on screen.
        var a = Flip(c.P0, h);
        var b = Flip(c.P1, h);
        var d = Flip(c.P2, h);
        var e = Flip(c.P3, h);
        Triangle(a, b, d, col);
        Triangle(a, d, e, col);
    }

    /// <summary>Raylib culls triangles wound the wrong way, so order the vertices by their signed area.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }

    private void DrawText(in DrawCommand c, int h)
    {
        var text = c.Text!;
        var box = c.Bounds;
        var font = fonts.Font;
        var size = c.FontSize;
        var lines = Layout(text, size, c.Wrap ? box.Width : float.MaxValue);
        var lineHeight = size * 1.2f;
        var total = lines.Count * lineHeight;
        var col = ToRaylib(c.Color);
        var (hAlign, vAlign) = ((int)c.Alignment % 3, (int)c.Alignment / 3);
        // Top of the text block in Raylib space.
        var top = h - box.YMax + vAlign switch { 0 => 0, 1 => (box.Height - total) / 2, _ => box.Height - total };
        for (var i = 0; i < lines.Count; i++)
        {
            var width = fonts.Measure(lines[i], size).X;
            var x = box.X + hAlign switch { 0 => 0, 1 => (box.Width - width) / 2, _ => box.Width - width };
            Raylib.DrawTextEx(font, lines[i], new Vector2(x, top + i * lineHeight + (lineHeight - size) / 2), size, 0, col);
        }
    }

    /// <summary>Breaks at newlines, and between any two characters when a line would be too wide (Japanese has no spaces).</summary>
    private List<string> Layout(string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            if (maxWidth == float.MaxValue || fonts.Measure(para, size).X <= maxWidth)
            {
                lines.Add(para);
                continue;
            }
            var start = 0;
            for (var end = 1; end <= para.Length; end++)
            {
                if (char.IsHighSurrogate(para[end - 1]) && end < para.Length) continue;
                if (fonts.Measure(para[start..end], size).X > maxWidth && end - 1 > start)
                {
                    lines.Add(para[start..(end - 1)]);
                    start = end - 1;
                }
            }
            lines.Add(para[start..]);
        }
        return lines;
    }
}
