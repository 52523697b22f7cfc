using System.Globalization;
using System.Numerics;
using System.Text;

namespace Platform.Rendering;

/// <summary>How a text is set: size, colour, alignment, spacing, wrapping and markup.</summary>
public readonly record struct TextSettings
{
    public TextSettings() { }

    public float FontSize { get; init; } = 24f;
    public Color Color { get; init; } = Color.White;
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Breaks lines that are wider than the box.</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Keeps lines that do not fit the box's height (otherwise they are dropped).</summary>
    public bool VerticalOverflow { get; init; } = true;
    public bool RichText { get; init; } = true;

    /// <summary>Keeps where a caret stands before each character (a text entry's label): see <see cref="TextLayout.TryCaretStop"/>.</summary>
    public bool CaretStops { get; init; }
}

/// <summary>One character of a parsed text with the style its tags gave it.</summary>
public readonly record struct StyledChar(int Codepoint, Color Color, float Size, bool Bold);

/// <summary>The markup a text may carry: &lt;color=#RRGGBB[AA]|name&gt;, &lt;size=N%&gt; or &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt; and their closing tags.</summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new Color(0, 0.5f, 0),
        ["blue"] = Color.Blue, ["yellow"] = new Color(1, 1, 0), ["orange"] = new Color(1, 0.65f, 0), ["grey"] = Color.Gray,
        ["gray"] = Color.Gray, ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1), ["lime"] = new Color(0, 1, 0),
        ["purple"] = new Color(0.5f, 0, 0.5f), ["brown"] = new Color(0.65f, 0.16f, 0.16f),
    };

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NamedBySpan = Named.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Splits a text into styled characters; a tag that does not parse or close properly stays as text.</summary>
    public static List<StyledChar> Parse(string text, Color color, float size, bool markup)
    {
        var result = new List<StyledChar>(text.Length);
        Parse(text, color, size, markup, result, new Stack<Color>(), new Stack<float>());
        return result;
    }

    /// <summary>The same into lists the caller keeps (cleared first), so a text laid out every frame allocates nothing.</summary>
    internal static void Parse(string text, Color color, float size, bool markup, List<StyledChar> result, Stack<Color> colors, Stack<float> sizes)
    {
        result.Clear();
        colors.Clear();
        sizes.Clear();
        var bold = 0;
        var italic = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (markup && text[i] == '<' && TryTag(text, i, out var end, out var name, out var value, out var closing))
            {
                var handled = true;
                if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
                {
                    if (!closing && TryColor(value, out var c)) colors.Push(c);
                    else if (closing && colors.Count > 0) colors.Pop();
                    else handled = false;
                }
                else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
                {
                    if (!closing && TrySize(value, size, out var sz)) sizes.Push(sz);
                    else if (closing && sizes.Count > 0) sizes.Pop();
                    else handled = false;
                }
                else if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
                {
                    if (!closing && !HasValue(text, i, end)) bold++;
                    else if (closing && bold > 0) bold--;
                    else handled = false;
                }
                else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
                {
                    if (!closing && !HasValue(text, i, end)) italic++;
                    else if (closing && italic > 0) italic--;
                    else handled = false;
                }
                else handled = false;
                if (handled)
                {
                    i = end;
                    continue;
                }
            }
            var rune = Rune.GetRuneAt(text, i);
            result.Add(new StyledChar(rune.Value, colors.Count > 0 ? colors.Peek() * new Color(1, 1, 1, color.A) : color, sizes.Count > 0 ? sizes.Peek() : size, bold > 0));
            i += rune.Utf16SequenceLength;
        }
    }

    // A tag with "=" carries a value, even an empty one ("<b=>" is text, as "<b=x>" is).
    private static bool HasValue(string text, int at, int end) => text.AsSpan(at, end - at).Contains('=');

    /// <summary>The text with its recognised tags removed.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in Parse(text, Color.White, 1, true)) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>Makes a text show literally: tag openers are replaced by a look-alike that no parser reads as markup.</summary>
    public static string Escape(string text) => text.Replace("<", "<\u200B", StringComparison.Ordinal);

    private static bool TryTag(string text, int at, out int end, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value, out bool closing)
    {
        end = text.IndexOf('>', at + 1);
        name = default;
        value = default;
        closing = false;
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        end++;
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        var eq = body.IndexOf('=');
        if (eq >= 0)
        {
            if (closing) return false;
            value = body[(eq + 1)..].Trim().Trim('"');
            body = body[..eq];
        }
        name = body.Trim();
        return name.Length > 0;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color c)
    {
        c = default;
        if (value.IsEmpty) return false;
        if (value[0] == '#') return Color.TryParseHex(value, out c);
        return NamedBySpan.TryGetValue(value, out c);
    }

    private static bool TrySize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        size = 0;
        if (value.IsEmpty) return false;
        if (value[^1] == '%')
        {
            if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || pct < 0) return false;
            size = baseSize * pct / 100f;
            return true;
        }
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size >= 0;
    }
}

/// <summary>One placed glyph: pen position on the baseline relative to the box's lower-left corner.</summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 Pen, float Advance, float Size, Color Color, bool Bold, int Index);

/// <summary>A text set in a box: lines broken, glyphs placed. Built headless from font metrics alone.</summary>
public sealed class TextLayout
{
    // Characters that may not begin a line in Japanese (they stay with the character before them).
    private const string NoLineStart = "、。，．・：；？！ー）」』】〕〉》’”…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!),.:;?]}";

    // The glyphs as an array and a count, so a frame can hold them by reference (see GlyphRun). While a list holds the
    // current array (it was lent to it at a generation the list is still at), a rebuild writes into the other one.
    private PlacedGlyph[] _glyphs = [];
    private int _glyphCount;
    private PlacedGlyph[] _spare = [];
    private DrawList? _lentTo, _spareLentTo;
    private int _lentAt, _spareLentAt;
    private GlyphList? _glyphList;

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphList ??= new GlyphList(this);

    private sealed class GlyphList(TextLayout layout) : IReadOnlyList<PlacedGlyph>
    {
        public int Count => layout._glyphCount;

        public PlacedGlyph this[int index] =>
            (uint)index < (uint)layout._glyphCount ? layout._glyphs[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<PlacedGlyph> GetEnumerator()
        {
            for (var i = 0; i < layout._glyphCount; i++) yield return layout._glyphs[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private static bool Holds(DrawList? list, int generation) => list is not null && list.Generation == generation;

    // Makes the current array one no frame holds, and empties it.
    private void StartGlyphs()
    {
        _glyphCount = 0;
        if (!Holds(_lentTo, _lentAt)) return;
        // The frame keeps the array it holds; a second one held too is left to it as well.
        var free = Holds(_spareLentTo, _spareLentAt) ? [] : _spare;
        (_spare, _spareLentTo, _spareLentAt) = (_glyphs, _lentTo, _lentAt);
        _glyphs = free;
        _lentTo = null;
    }

    /// <summary>Asks ahead for this layout and its glyphs: the ones drawn, and with <paramref name="both"/> the array a rebuild may write.</summary>
    internal void Prefetch(bool both)
    {
        CacheHint.Prefetch(this, 128);
        CacheHint.PrefetchArray(_glyphs, _glyphCount, GlyphBytes);
        if (both) CacheHint.PrefetchArray(_spare, _glyphCount, GlyphBytes);
    }

    private static readonly int GlyphBytes = System.Runtime.CompilerServices.Unsafe.SizeOf<PlacedGlyph>();

    private void AddGlyph(in PlacedGlyph g)
    {
        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, Math.Max(8, _glyphs.Length * 2));
        _glyphs[_glyphCount++] = g;
    }

    public Font Font { get; private set; } = Font.Default;

    /// <summary>Number of lines after breaking (before any were dropped for height).</summary>
    public int LineCount { get; private set; }

    /// <summary>The width of the widest line without any wrapping.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>The height of all lines as broken for the box's width.</summary>
    public float PreferredHeight { get; private set; }

    /// <summary>Visible characters (tags removed), the unit of typewriter counts.</summary>
    public int CharacterCount { get; private set; }

    public TextLayout() { }

    public static TextLayout Build(Font font, string text, Rect box, in TextSettings settings)
    {
        var layout = new TextLayout();
        layout.Rebuild(font, text, box, settings);
        return layout;
    }

    /// <summary>
    /// Sets this layout again for another text, box or settings, keeping its storage: a text whose content changes every
    /// frame lays out without allocating once its lists have grown to its length.
    /// </summary>
    public void Rebuild(Font font, string text, Rect box, in TextSettings settings)
    {
        Font = font;
        StartGlyphs();
        Run(text, box.Size, settings, place: true);
        Placed = true;
    }

    /// <summary>
    /// As <see cref="Rebuild"/> for the sizes, counts and ink box alone: no glyph is written (there are none until the
    /// next rebuild), so a label the canvas passes by costs no glyph array.
    /// </summary>
    internal void Measure(Font font, string text, Rect box, in TextSettings settings)
    {
        Font = font;
        StartGlyphs();
        Run(text, box.Size, settings, place: false);
        Placed = false;
    }

    /// <summary>Whether the glyphs stand for the last layout (false after <see cref="Measure"/>).</summary>
    internal bool Placed { get; private set; } = true;

    private readonly record struct Line(int Start, int End, float Width, float Height, float MaxSize);

    // Working lists of a layout in progress, one set per thread: parsed characters, their advances, the lines.
    private sealed class Scratch
    {
        public readonly List<StyledChar> Chars = [];
        public readonly Stack<Color> Colors = new();
        public readonly Stack<float> Sizes = new();
        public float[] Advances = new float[64];
        public readonly List<Line> Lines = [];
    }

    [ThreadStatic] private static Scratch? _scratch;

    private void Run(string text, Vector2 box, in TextSettings s, bool place)
    {
        var scratch = _scratch ??= new Scratch();
        var chars = scratch.Chars;
        RichText.Parse(text ?? string.Empty, s.Color, s.FontSize, s.RichText, chars, scratch.Colors, scratch.Sizes);
        CharacterCount = chars.Count;
        if (scratch.Advances.Length < chars.Count) scratch.Advances = new float[Math.Max(chars.Count, scratch.Advances.Length * 2)];
        var advances = scratch.Advances;
        for (var i = 0; i < chars.Count; i++)
            advances[i] = chars[i].Codepoint is '\n' or '\r' ? 0 : Font.Advance(chars[i].Codepoint, chars[i].Size);

        var lines = scratch.Lines;
        PreferredWidth = 0;
        BreakLines(chars, advances, float.PositiveInfinity, s, lines);
        foreach (var l in lines) PreferredWidth = MathF.Max(PreferredWidth, l.Width);
        // Without wrapping, or when the widest line fits, the lines at the box's width are the ones just made.
        if (s.Wrap && PreferredWidth > box.X + 0.001f) BreakLines(chars, advances, box.X, s, lines);
        LineCount = lines.Count;
        var total = 0f;
        foreach (var l in lines) total += l.Height;
        PreferredHeight = total;

        var (h, v) = ((int)s.Alignment % 3, (int)s.Alignment / 3);
        // Lines that do not fit are dropped from the bottom when overflow is off; the rest are aligned as a block.
        var kept = lines.Count;
        if (!s.VerticalOverflow)
        {
            var used = 0f;
            kept = 0;
            foreach (var l in lines)
            {
                if (used + l.Height > box.Y + 0.01f) break;
                used += l.Height;
                kept++;
            }
            total = used;
        }
        var top = v switch { 0 => box.Y, 1 => (box.Y + total) / 2, _ => total };
        // The ink box is gathered as the glyphs are placed, while they are in the caches (culling reads it every frame).
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var (asc, desc) = (Font.Ascent, Font.Descent);
        var stops = place && s.CaretStops;
        _stopCount = 0;
        if (stops)
        {
            if (_stops.Length < chars.Count + 1) _stops = new CaretStop[chars.Count + 1];
            _stopCount = chars.Count + 1;
            Array.Fill(_stops, default, 0, _stopCount);
        }
        for (var li = 0; li < kept; li++)
        {
            var line = lines[li];
            // The glyph cells (descent to ascent) sit in the middle of the line's box.
            var baseline = top - line.MaxSize * Font.Ascent - (line.Height - line.MaxSize) / 2;
            var x = h switch { 0 => 0, 1 => (box.X - line.Width) / 2, _ => box.X - line.Width };
            for (var i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                if (stops) _stops[i] = new CaretStop(new Vector2(x, baseline), c.Size, true);
                if (c.Codepoint is '\n' or '\r') continue;
                if (c.Codepoint != ' ' && c.Codepoint != 0x3000 && !Font.IsZeroWidth(c.Codepoint))
                {
                    if (place) AddGlyph(new PlacedGlyph(c.Codepoint, new Vector2(x, baseline), advances[i], c.Size, c.Color, c.Bold, i));
                    var bottom = baseline + desc * c.Size;
                    var cellTop = bottom + (asc - desc) * c.Size;
                    x0 = MathF.Min(x0, x);
                    x1 = MathF.Max(x1, x + advances[i]);
                    y0 = MathF.Min(y0, MathF.Min(bottom, cellTop));
                    y1 = MathF.Max(y1, MathF.Max(bottom, cellTop));
                }
                x += advances[i];
            }
            // After the line's last character; the next line's first takes this place over when it follows on.
            if (stops && (line.End == chars.Count || !_stops[line.End].Placed)) _stops[line.End] = new CaretStop(new Vector2(x, baseline), line.MaxSize, true);
            top -= line.Height;
        }
        _ink = x0 > x1 ? default : Rect.MinMax(x0, y0, x1, y1);
    }

    private void BreakLines(List<StyledChar> chars, float[] adv, float maxWidth, in TextSettings s, List<Line> lines)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastBreak = -1; // index after which a break may happen
        var maxSize = 0f;
        for (var i = 0; i < chars.Count; i++)
        {
            var cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                lines.Add(MakeLine(start, i + 1, width, maxSize > 0 ? maxSize : s.FontSize, s));
                start = i + 1;
                width = 0;
                maxSize = 0;
                lastBreak = -1;
                continue;
            }
            // A mark that may not start a line takes the character before it along; with no earlier break it overhangs.
            if (width + adv[i] > maxWidth + 0.001f && i > start && cp != ' ' && (lastBreak >= start || !IsNoLineStart(cp)))
            {
                var cut = lastBreak >= start ? lastBreak + 1 : i;
                var w = 0f;
                var ms = 0f;
                for (var k = start; k < cut; k++) { w += adv[k]; ms = MathF.Max(ms, chars[k].Size); }
                lines.Add(MakeLine(start, cut, TrimTrailingSpace(chars, adv, start, cut, w), ms > 0 ? ms : s.FontSize, s));
                start = cut;
                while (start < chars.Count && chars[start].Codepoint == ' ' && start < i) start++;
                width = 0;
                maxSize = 0;
                for (var k = start; k < i; k++) { width += adv[k]; maxSize = MathF.Max(maxSize, chars[k].Size); }
                lastBreak = -1;
            }
            width += adv[i];
            maxSize = MathF.Max(maxSize, chars[i].Size);
            if (cp == ' ' || IsWide(cp) || (i + 1 < chars.Count && IsWide(chars[i + 1].Codepoint)))
            {
                // No break before a character that may not start a line.
                if (!(i + 1 < chars.Count && IsNoLineStart(chars[i + 1].Codepoint)))
                {
                    lastBreak = i;
                }
            }
        }
        lines.Add(MakeLine(start, chars.Count, width, maxSize > 0 ? maxSize : s.FontSize, s));
    }

    private static float TrimTrailingSpace(List<StyledChar> chars, float[] adv, int start, int end, float w)
    {
        for (var k = end - 1; k >= start && chars[k].Codepoint == ' '; k--) w -= adv[k];
        return w;
    }

    private Line MakeLine(int start, int end, float width, float maxSize, in TextSettings s) =>
        new(start, end, width, maxSize * Font.LineHeight * s.LineSpacing, maxSize);

    private static bool IsWide(int cp) => cp >= 0x2E80;

    private static bool IsNoLineStart(int cp) => cp < 0x10000 && NoLineStart.Contains((char)cp, StringComparison.Ordinal);

    private Rect _ink;

    private readonly record struct CaretStop(Vector2 Pen, float Size, bool Placed);

    private CaretStop[] _stops = [];
    private int _stopCount;

    /// <summary>
    /// Where a caret stands before character <paramref name="index"/> (after the last one at the count): its pen on the
    /// baseline and the size of the line there. Only a layout made with <see cref="TextSettings.CaretStops"/> keeps them;
    /// false for a character on a line dropped for height.
    /// </summary>
    public bool TryCaretStop(int index, out Vector2 pen, out float size)
    {
        (pen, size) = (default, 0);
        if ((uint)index >= (uint)_stopCount || !_stops[index].Placed) return false;
        (pen, size) = (_stops[index].Pen, _stops[index].Size);
        return true;
    }

    /// <summary>The box around every glyph cell, from the text box's lower-left corner (empty without glyphs).</summary>
    public Rect InkBounds => _ink;

    /// <summary>The characters the first <paramref name="visible"/> glyphs show (all when negative), tags removed.</summary>
    public string Shown(int visible)
    {
        var sb = new StringBuilder();
        foreach (var g in _glyphs.AsSpan(0, _glyphCount))
        {
            if (visible >= 0 && g.Index >= visible) break;
            sb.Append(char.ConvertFromUtf32(g.Codepoint));
        }
        return sb.ToString();
    }

    /// <summary>Adds the glyphs to a draw list, placed from a box's lower-left corner (world space).</summary>
    public void Emit(DrawList list, int visibleCount, Vector2 origin = default, Color? tint = null, Vector2 offset = default, float alpha = 1f)
    {
        var count = Shows(visibleCount);
        // Lent to one list at a time: a second list (or a perspective camera's) gets commands of its own.
        if ((_lentTo == list || !Holds(_lentTo, _lentAt)) && list.AddGlyphRun(_glyphs, count, Font, origin, offset, tint, alpha))
        {
            if (count > 0) (_lentTo, _lentAt) = (list, list.Generation);
            return;
        }
        var asc = Font.Ascent;
        var desc = Font.Descent;
        foreach (ref readonly var g in _glyphs.AsSpan(0, count))
        {
            var color = tint ?? g.Color.WithAlpha(g.Color.A * alpha);
            list.Glyph(g.Codepoint, Cell(g, origin, offset, asc, desc), g.Size, color, g.Bold, Font);
        }
    }

    /// <summary>A glyph's cell from descent to ascent, pen to advance, in the space the layout is placed in.</summary>
    internal static Rect Cell(in PlacedGlyph g, Vector2 origin, Vector2 offset, float ascent, float descent)
    {
        var pen = origin + g.Pen + offset;
        return new Rect(pen.X, pen.Y + descent * g.Size, g.Advance, (ascent - descent) * g.Size);
    }

    // How many glyphs the first visibleCount characters show (glyphs are in character order).
    private int Shows(int visibleCount)
    {
        if (visibleCount < 0) return _glyphCount;
        int lo = 0, hi = _glyphCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_glyphs[mid].Index < visibleCount) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

/// <summary>
/// What a text was laid out from (all immutable values), so a frame's summary can spell what it showed after the
/// text's one layout was set again for newer content: spelling lays it out once more, which only readers of the frame do.
/// </summary>
public sealed class TextShown
{
    private Font _font = Font.Default;
    private string _text = string.Empty;
    private Vector2 _size;
    private TextSettings _settings;

    internal bool Holds(Font font, string text, Vector2 size, in TextSettings settings) =>
        ReferenceEquals(_font, font) && ReferenceEquals(_text, text) && _size.Equals(size) && _settings.Equals(settings);

    internal void Set(Font font, string text, Vector2 size, in TextSettings settings)
    {
        _font = font;
        _text = text;
        _size = size;
        _settings = settings;
    }

    /// <summary>The characters the first <paramref name="visible"/> glyphs show (all when negative), tags removed.</summary>
    public string Spell(int visible) => TextLayout.Build(_font, _text, new Rect(0, 0, _size.X, _size.Y), _settings).Shown(visible);
}
