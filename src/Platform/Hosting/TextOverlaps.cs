using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>One text as a frame drew it: what it showed and the box around its glyphs (screen points).</summary>
public readonly record struct DrawnText(string Text, Rect Bounds, int Index);

/// <summary>
/// Reads a frame's draw list for texts printed over one another, or cut by a panel drawn across them: the layout faults
/// a player sees as garbled labels. Tools and tests look at a settled screen with it.
/// </summary>
public static class TextOverlaps
{
    // Glyph cells run from the font's ascent to its descent; the ink sits inside, so touching lines are not overlaps.
    private const float InkInset = 0.2f;

    /// <summary>Every visible text of the frame drawn to the screen, with the box around its glyphs inside their clip.</summary>
    public static List<DrawnText> Texts(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var found = new List<DrawnText>();
        var commands = frame.Commands;
        var clips = new Stack<Rect>();
        var onScreen = true;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.BeginPass: onScreen = c.Target is null; continue;
                case DrawKind.PushClip: clips.Push(clips.Count > 0 ? Intersect(clips.Peek(), c.Bounds) : c.Bounds); continue;
                case DrawKind.PopClip: if (clips.Count > 0) clips.Pop(); continue;
                case DrawKind.Text when onScreen: break;
                default: continue;
            }
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            var j = i + 1;
            for (; j < commands.Count && commands[j].Kind == DrawKind.Glyph; j++)
            {
                var g = commands[j];
                if (g.Color.A < 0.05f || g.Codepoint is ' ' or '\u3000' or '\n') continue;
                var b = g.Bounds;
                var inset = b.Height * InkInset;
                b = Rect.MinMax(b.XMin, b.YMin + inset, b.XMax, b.YMax - inset);
                if (clips.Count > 0) b = Intersect(b, clips.Peek());
                if (b.Width <= 0 || b.Height <= 0) continue;
                x0 = MathF.Min(x0, b.XMin);
                x1 = MathF.Max(x1, b.XMax);
                y0 = MathF.Min(y0, b.YMin);
                y1 = MathF.Max(y1, b.YMax);
            }
            if (x1 > x0 && y1 > y0) found.Add(new DrawnText(c.Text ?? "", Rect.MinMax(x0, y0, x1, y1), i));
            i = j - 1;
        }
        return found;
    }

    /// <summary>The texts of <see cref="Texts"/> a player can see: a solid shape drawn later over the whole of one hides it (a popup over the screen).</summary>
    public static List<DrawnText> VisibleTexts(DrawList frame)
    {
        var texts = Texts(frame);
        texts.RemoveAll(t => SolidsAfter(frame, t).Any(r => Contains(r, t.Bounds)));
        return texts;
    }

    // The opaque quads without a material program drawn to the screen after the text.
    private static IEnumerable<Rect> SolidsAfter(DrawList frame, DrawnText t)
    {
        var commands = frame.Commands;
        var onScreen = true;
        for (var i = t.Index + 1; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == DrawKind.BeginPass) onScreen = c.Target is null;
            if (onScreen && c.Kind == DrawKind.Quad && c.Color.A >= 0.9f && c.Material is null) yield return c.Bounds;
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        return Rect.MinMax(x0, y0, MathF.Max(x0, MathF.Min(a.XMax, b.XMax)), MathF.Max(y0, MathF.Min(a.YMax, b.YMax)));
    }

    /// <summary>Pairs of texts whose glyph boxes cross by more than <paramref name="tolerance"/> points both ways.</summary>
    public static List<(DrawnText A, DrawnText B)> Overlapping(DrawList frame, float tolerance = 2f)
    {
        var texts = VisibleTexts(frame);
        var pairs = new List<(DrawnText, DrawnText)>();
        for (var a = 0; a < texts.Count; a++)
            for (var b = a + 1; b < texts.Count; b++)
                if (Crosses(texts[a].Bounds, texts[b].Bounds, tolerance)) pairs.Add((texts[a], texts[b]));
        return pairs;
    }

    /// <summary>
    /// Texts that a solid shape drawn after them covers in part: a panel or button laid across a label. A text a shape
    /// covers whole (a popup over the screen) is hidden on purpose and is not counted.
    /// </summary>
    public static List<(DrawnText Text, Rect Cover)> CutByShapes(DrawList frame, float tolerance = 2f)
    {
        var cut = new List<(DrawnText, Rect)>();
        foreach (var t in VisibleTexts(frame))
            foreach (var r in SolidsAfter(frame, t))
                if (Crosses(r, t.Bounds, tolerance))
                {
                    cut.Add((t, r));
                    break;
                }
        return cut;
    }

    /// <summary>One line per fault found, for an assertion message; empty when the frame is clean.</summary>
    public static List<string> Describe(DrawList frame, Func<string, string, bool>? allowed = null, float tolerance = 2f)
    {
        allowed ??= static (_, _) => false;
        var lines = new List<string>();
        foreach (var (a, b) in Overlapping(frame, tolerance))
            if (!allowed(a.Text, b.Text) && !allowed(b.Text, a.Text))
                lines.Add($"\"{a.Text}\" {Show(a.Bounds)} crosses \"{b.Text}\" {Show(b.Bounds)}");
        foreach (var (t, r) in CutByShapes(frame, tolerance))
            if (!allowed(t.Text, ""))
                lines.Add($"\"{t.Text}\" {Show(t.Bounds)} is cut by a shape {Show(r)}");
        return lines;
    }

    private static string Show(Rect r) => FormattableString.Invariant($"[{r.XMin:0},{r.YMin:0} {r.Width:0}x{r.Height:0}]");

    private static bool Crosses(Rect a, Rect b, float tolerance) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > tolerance &&
        MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > tolerance;

    private static bool Contains(Rect outer, Rect inner) =>
        outer.XMin <= inner.XMin + 0.5f && outer.YMin <= inner.YMin + 0.5f && outer.XMax >= inner.XMax - 0.5f && outer.YMax >= inner.YMax - 0.5f;
}
