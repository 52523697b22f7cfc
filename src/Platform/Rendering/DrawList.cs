using System.Numerics;

namespace Platform.Rendering;

public enum DrawKind
{
    /// <summary>A filled quad (corners lower-left, upper-left, upper-right, lower-right), textured when a texture is set.</summary>
    Quad,
    /// <summary>What a text shows (tags removed) and its box; drawn by the glyph commands that follow, so backends skip it.</summary>
    Text,
    /// <summary>One glyph: <see cref="DrawCommand.Codepoint"/> drawn in the cell P0..P3 (descent to ascent, pen to advance).</summary>
    Glyph,
    /// <summary>Clips what follows to a box until the matching pop.</summary>
    PushClip,
    PopClip,
    /// <summary>Starts drawing into a target (null: the screen) over a viewport, cleared when <see cref="DrawCommand.Clear"/> is set.</summary>
    BeginPass,
    /// <summary>Copies <see cref="DrawCommand.Texture"/> over the whole of <see cref="DrawCommand.Target"/> through a material pass.</summary>
    Blit,
    /// <summary>
    /// Masks what follows until the matching <see cref="PopClip"/>: the quad P0..P3 through its picture's alpha (soft
    /// edges stay soft), or a soft-edged rectangle without one, by the command's <see cref="DrawCommand.MaskRule"/>.
    /// Masks nest by multiplying; the quad's box also clips.
    /// </summary>
    PushMask,
    /// <summary>A triangle fan (<see cref="DrawCommand.Points"/>, the first point the centre); texture coordinates map the quad P0..P3 onto <see cref="DrawCommand.Uv"/>.</summary>
    Polygon,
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
/// One thing to draw, in pixels of the current target with the origin at the lower left.
/// The backend turns these into pixels; the headless host keeps them for tests to read.
/// </summary>
/// <remarks>
/// Kept small, since a frame adds thousands: values no kind uses together share a field (the text, target or fan
/// points; the codepoint or pass), and a text's summary string is made only when <see cref="Text"/> is read.
/// </remarks>
public readonly record struct DrawCommand
{
    private readonly object? _texture;
    private readonly Material? _material;
    private readonly object? _extra;
    private readonly int _number;
    private readonly byte _kind;
    private readonly byte _flags;

    public DrawKind Kind { get => (DrawKind)_kind; init => _kind = (byte)value; }
    public Vector2 P0 { get; init; }
    public Vector2 P1 { get; init; }
    public Vector2 P2 { get; init; }
    public Vector2 P3 { get; init; }
    public Color Color { get; init; }

    /// <summary>A <see cref="Rendering.Texture"/>, or whatever a picture resolver gave; backends draw what they know.</summary>
    public object? Texture { get => _texture; init => _texture = value; }

    /// <summary>The part of the texture shown, in 0..1 with v up; zero means the whole texture.</summary>
    public Rect Uv { get; init; }
    public Material? Material { get => _material; init => _material = value; }
    public int Pass { get => Kind == DrawKind.Blit ? _number : 0; init => _number = value; }
    public int Codepoint { get => Kind == DrawKind.Glyph ? _number : 0; init => _number = value; }

    public string? Text
    {
        get => _extra switch
        {
            string s => s,
            TextLayout layout when Kind == DrawKind.Text => layout.Shown(_number),
            TextShown shown when Kind == DrawKind.Text => shown.Spell(_number),
            _ => null,
        };
        init => _extra = value;
    }

    public float FontSize { get; init; }

    /// <summary>The font a glyph is drawn from (null: the default font).</summary>
    public Font? Font => Kind == DrawKind.Glyph ? _extra as Font : null;
    public bool Bold { get => (_flags & 1) != 0; init => _flags = (byte)(value ? _flags | 1 : _flags & ~1); }
    public RenderTexture? Target { get => _extra as RenderTexture; init => _extra = value; }
    public bool Clear { get => (_flags & 2) != 0; init => _flags = (byte)(value ? _flags | 2 : _flags & ~2); }

    /// <summary>How the draw mixes with what is under it (bits 2–3 of the flags, so the command stays its size).</summary>
    public BlendMode Blend { get => (BlendMode)((_flags >> 2) & 3); init => _flags = (byte)((_flags & ~0b1100) | (((int)value & 3) << 2)); }
    public Vector2[]? Points { get => _extra as Vector2[]; init => _extra = value; }

    /// <summary>How a mask lets through what it covers (PushMask only).</summary>
    public MaskRule? MaskRule { get => Kind == DrawKind.PushMask ? _extra as MaskRule : null; init => _extra = value; }

    /// <summary>A mask command as the layer it puts in force.</summary>
    public MaskLayer? MaskLayer => Kind == DrawKind.PushMask ? new MaskLayer(P0, P1, P3, Texture as Rendering.Texture, Uv, MaskRule ?? Rendering.MaskRule.Picture) : null;

    /// <summary>A text summary that spells its characters out when read: the layout and how many of them show.</summary>
    internal DrawCommand(TextLayout layout, int visible)
    {
        _kind = (byte)DrawKind.Text;
        _extra = layout;
        _number = visible;
    }

    /// <summary>The same from what the layout was made of (the text's own layout may be set again before this is read).</summary>
    internal DrawCommand(TextShown shown, int visible)
    {
        _kind = (byte)DrawKind.Text;
        _extra = shown;
        _number = visible;
    }

    /// <summary>One glyph cell, already projected.</summary>
    internal DrawCommand(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, int codepoint, float fontSize, Color color, bool bold, BlendMode blend = BlendMode.Normal, Font? font = null)
    {
        _kind = (byte)DrawKind.Glyph;
        _extra = font;
        P0 = p0;
        P1 = p1;
        P2 = p2;
        P3 = p3;
        _number = codepoint;
        FontSize = fontSize;
        Color = color;
        _flags = (byte)((bold ? 1 : 0) | ((int)blend << 2));
    }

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

/// <summary>Which object each command of a frame was drawn for: runs of commands, each from its first index on.</summary>
public sealed class DrawSources
{
    private readonly List<int> _starts = [];
    private readonly List<object?> _owners = [];

    internal void Note(int start, object? owner)
    {
        // A run that holds no command yet is named again, not kept.
        if (_starts.Count > 0 && _starts[^1] == start)
        {
            _owners[^1] = owner;
            return;
        }
        _starts.Add(start);
        _owners.Add(owner);
    }

    internal void Clear()
    {
        _starts.Clear();
        _owners.Clear();
    }

    /// <summary>The object the command at <paramref name="index"/> was drawn for, or null.</summary>
    public object? At(int index)
    {
        var i = _starts.BinarySearch(index);
        if (i < 0) i = ~i - 1;
        return i >= 0 ? _owners[i] : null;
    }
}

/// <summary>The commands of one frame, in drawing order (back to front).</summary>
public sealed class DrawList
{
    private readonly CommandBuffer _commands = new();
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private bool _identity = true;
    private bool _projective;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Bumped by every clear (kept commands lent to this list may be written over after it).</summary>
    internal int Generation => _commands.Generation;

    public int Count => _commands.Count;

    /// <summary>World to target pixels for what is added next (a camera's projection, or identity for the screen).</summary>
    public Matrix4x4 Matrix
    {
        get => _matrix;
        set
        {
            _matrix = value;
            _identity = value.IsIdentity;
            _projective = value.M14 != 0 || value.M24 != 0 || value.M34 != 0 || value.M44 != 1;
        }
    }

    /// <summary>Whether <see cref="Matrix"/> is the identity (what is added next lands where it is given).</summary>
    internal bool IsIdentity => _identity;

    /// <summary>Target pixels per world unit of the projection (its x axis; 1 for the screen).</summary>
    internal float ProjectedScale => _identity ? 1f : new Vector2(_matrix.M11, _matrix.M12).Length();

    /// <summary>Whether <see cref="Matrix"/> divides by depth (a perspective camera): boxes do not stay boxes, so nothing is culled by them.</summary>
    internal bool IsProjective => _projective;

    /// <summary>The box of the current pass in target pixels; drawing wholly outside it shows nothing.</summary>
    internal Rect Viewport { get; set; }

    /// <summary>
    /// The blend of what is added next when its material names none; the frame renderer puts it back to normal before
    /// each renderer, so a source that sets it affects only itself.
    /// </summary>
    public BlendMode Blend { get; set; }

    public void Clear()
    {
        _commands.Clear();
        Sources?.Clear();
        Matrix = Matrix4x4.Identity;
        Blend = BlendMode.Normal;
    }

    /// <summary>
    /// While set, what each command was drawn for (a graphic, a renderer, a draw source): a screen check names the object
    /// behind a draw. Unset in ordinary frames, where noting would cost a canvas its kept commands.
    /// </summary>
    public DrawSources? Sources { get; set; }

    /// <summary>The commands added from now on are drawn for <paramref name="source"/> (null: none named).</summary>
    public void NoteSource(object? source) => Sources?.Note(Count, source);

    /// <summary>Copies the commands from <paramref name="start"/> on, as they are now (a canvas keeps them to add again).</summary>
    internal void CopySince(int start, Span<DrawCommand> into) => _commands.CopySince(start, into);

    /// <summary>
    /// Adds the first <paramref name="count"/> glyphs of a run by reference, drawn as <see cref="Glyph"/> would draw them;
    /// false when this list's projection divides by depth (each glyph is added, culled behind the eye, instead).
    /// </summary>
    internal bool AddGlyphRun(PlacedGlyph[] glyphs, int count, Font font, Vector2 origin, Vector2 offset, Color? tint, float alpha)
    {
        if (_projective) return false;
        _commands.AddRun(new GlyphRun(glyphs, font, origin, offset, tint, alpha, _matrix, _identity, Blend), count);
        return true;
    }

    /// <summary>
    /// Adds commands made earlier for this same list state, as they were (their blend is already applied), by
    /// reference: the holder must not write over them before this list's next clear.
    /// </summary>
    internal void AddKept(DrawCommand[] kept, int count) => _commands.AddLent(kept, count);

    public void Add(in DrawCommand c) => _commands.Add(Blend == BlendMode.Normal || c.Blend != BlendMode.Normal ? c : c with { Blend = Blend });

    private BlendMode BlendOf(Material? material) => material is { Blend: not BlendMode.Normal and var b } ? b : Blend;

    public Vector2 Project(Vector3 world) =>
        _identity ? new Vector2(world.X, world.Y) : _projective ? Divide(world) : ToV2(Vector3.Transform(world, _matrix));

    public Vector2 Project(Vector2 world) => Project(new Vector3(world, 0));

    private static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);

    // A perspective camera's map: pixels are x/w and y/w; a point at or behind the eye (w ≤ 0) is sent to NaN, which draws nothing.
    private Vector2 Divide(Vector3 world)
    {
        var v = Vector4.Transform(new Vector4(world, 1), _matrix);
        return v.W > 1e-6f ? new Vector2(v.X / v.W, v.Y / v.W) : new Vector2(float.NaN);
    }

    private static bool Behind(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => float.IsNaN(a.X) || float.IsNaN(b.X) || float.IsNaN(c.X) || float.IsNaN(d.X);

    /// <summary>A quad given in world space; it is projected through <see cref="Matrix"/>.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, object? texture = null, Rect uv = default, Material? material = null)
    {
        var (a, b, c, d) = (Project(p0), Project(p1), Project(p2), Project(p3));
        if (_projective && Behind(a, b, c, d)) return;
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, P0 = a, P1 = b, P2 = c, P3 = d,
            Color = color, Texture = texture, Uv = uv, Material = material, Blend = BlendOf(material),
        });
    }

    public void Rect(Rect r, Color color, object? texture = null, Rect uv = default, Material? material = null) =>
        Quad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.YMin), color, texture, uv, material);

    /// <summary>A glyph cell in world space (projected; the font size is scaled by the projection's vertical scale).</summary>
    public void Glyph(int codepoint, Rect cell, float fontSize, Color color, bool bold, Font? font = null)
    {
        if (!_projective)
        {
            _commands.Add(FlatGlyph(new Lanes(_matrix), _identity, cell, codepoint, fontSize, color, bold, Blend, font));
            return;
        }
        var p0 = Project(new Vector2(cell.XMin, cell.YMin));
        var p1 = Project(new Vector2(cell.XMin, cell.YMax));
        var p2 = Project(new Vector2(cell.XMax, cell.YMax));
        var p3 = Project(new Vector2(cell.XMax, cell.YMin));
        if (Behind(p0, p1, p2, p3)) return;
        _commands.Add(GlyphCommand(p0, p1, p2, p3, cell, codepoint, fontSize, color, bold, Blend, font));
    }

    /// <summary>The x and y lanes of an affine matrix (what a flat glyph's corners are moved by).</summary>
    internal readonly record struct Lanes(float M11, float M12, float M21, float M22, float M41, float M42)
    {
        public Lanes(in Matrix4x4 m) : this(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) { }

        // The x and y lanes of Vector3.Transform at z = 0, in its order of operations, so the corners stay the same bits.
        public Vector2 Apply(float x, float y) =>
            new(float.MultiplyAddEstimate(y, M21, x * M11) + M41, float.MultiplyAddEstimate(y, M22, x * M12) + M42);
    }

    /// <summary>A glyph's command through an identity or affine projection.</summary>
    internal static DrawCommand FlatGlyph(in Lanes m, bool identity, Rect cell, int codepoint, float fontSize, Color color, bool bold, BlendMode blend, Font? font)
    {
        if (identity)
            return GlyphCommand(new Vector2(cell.XMin, cell.YMin), new Vector2(cell.XMin, cell.YMax), new Vector2(cell.XMax, cell.YMax),
                new Vector2(cell.XMax, cell.YMin), cell, codepoint, fontSize, color, bold, blend, font);
        return GlyphCommand(m.Apply(cell.XMin, cell.YMin), m.Apply(cell.XMin, cell.YMax), m.Apply(cell.XMax, cell.YMax),
            m.Apply(cell.XMax, cell.YMin), cell, codepoint, fontSize, color, bold, blend, font);
    }

    /// <summary>A glyph's command from its projected corners (the font size scaled by the projection's vertical scale).</summary>
    internal static DrawCommand GlyphCommand(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rect cell, int codepoint, float fontSize, Color color, bool bold, BlendMode blend, Font? font)
    {
        var scale = cell.Height > 0 ? Vector2.Distance(p0, p1) / cell.Height : 1f;
        return new DrawCommand(p0, p1, p2, p3, codepoint, fontSize * scale, color, bold, blend, font);
    }

    /// <summary>Lays a text out with the default font and adds its glyphs; its markup is read only when <paramref name="richText"/> is set.</summary>
    public void Text(Rect box, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true, bool richText = false)
    {
        var settings = new TextSettings { FontSize = fontSize, Alignment = alignment, Wrap = wrap, RichText = richText, Color = color };
        var layout = TextLayout.Build(Font.Default, text, new Rect(0, 0, box.Width, box.Height), settings);
        TextSummary(box, layout, -1, fontSize, color);
        layout.Emit(this, -1, box.Min);
    }

    /// <summary>Records what a laid-out text shows, for tests and tools that read the frame (spelt out only when read).</summary>
    internal void TextSummary(Rect box, TextLayout layout, int visible, float fontSize, Color color) =>
        TextSummary(box, new DrawCommand(layout, visible), fontSize, color);

    internal void TextSummary(Rect box, TextShown shown, int visible, float fontSize, Color color) =>
        TextSummary(box, new DrawCommand(shown, visible), fontSize, color);

    private void TextSummary(Rect box, DrawCommand summary, float fontSize, Color color) =>
        _commands.Add(summary with
        {
            FontSize = fontSize, Color = color,
            P0 = Project(new Vector2(box.XMin, box.YMin)), P1 = Project(new Vector2(box.XMin, box.YMax)),
            P2 = Project(new Vector2(box.XMax, box.YMax)), P3 = Project(new Vector2(box.XMax, box.YMin)),
        });

    /// <summary>A clip box given in world space; the target box is the projected corners' bounds.</summary>
    public void PushClip(Rect r)
    {
        var a = Project(new Vector2(r.XMin, r.YMin));
        var b = Project(new Vector2(r.XMax, r.YMax));
        var c = Project(new Vector2(r.XMin, r.YMax));
        var d = Project(new Vector2(r.XMax, r.YMin));
        _commands.Add(new DrawCommand { Kind = DrawKind.PushClip, P0 = a, P1 = c, P2 = b, P3 = d });
    }

    /// <summary>A mask over a world quad (lower-left, upper-left, upper-right, lower-right), through a picture or as a soft box.</summary>
    public void PushMask(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Texture? picture, Rect uv, MaskRule rule) =>
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.PushMask, P0 = Project(p0), P1 = Project(p1), P2 = Project(p2), P3 = Project(p3),
            Texture = picture, Uv = uv, MaskRule = rule, Color = Color.White,
        });

    /// <summary>Ends the last clip or mask.</summary>
    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawKind.PopClip });

    /// <summary>A triangle fan in world space; <paramref name="reference"/> is the box whose corners take the corners of <paramref name="uv"/>.</summary>
    public void Fan(ReadOnlySpan<Vector2> fan, Color color, object? texture = null, Rect uv = default, Rect reference = default, Material? material = null)
    {
        var projected = new Vector2[fan.Length];
        for (var i = 0; i < fan.Length; i++)
        {
            projected[i] = Project(fan[i]);
            if (float.IsNaN(projected[i].X)) return;
        }
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Polygon, Points = projected, Color = color, Texture = texture, Uv = uv, Material = material, Blend = BlendOf(material),
            P0 = Project(new Vector2(reference.XMin, reference.YMin)), P1 = Project(new Vector2(reference.XMin, reference.YMax)),
            P2 = Project(new Vector2(reference.XMax, reference.YMax)), P3 = Project(new Vector2(reference.XMax, reference.YMin)),
        });
    }

    /// <summary>Starts a pass into a target (null: the screen); the viewport is in target pixels.</summary>
    public void BeginPass(RenderTexture? target, Rect viewport, Color? clear)
    {
        Matrix = Matrix4x4.Identity;
        Viewport = viewport;
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.BeginPass, Target = target, Clear = clear is not null, Color = clear ?? default,
            P0 = new Vector2(viewport.XMin, viewport.YMin), P1 = new Vector2(viewport.XMin, viewport.YMax),
            P2 = new Vector2(viewport.XMax, viewport.YMax), P3 = new Vector2(viewport.XMax, viewport.YMin),
        });
    }

    public void Blit(Texture source, RenderTexture? target, Material? material, int pass) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Blit, Texture = source, Target = target, Material = material, Pass = pass, Color = Color.White });
}

/// <summary>
/// A laid-out text's glyphs added to a frame by reference, with what places and colours them: each glyph's command is
/// made when it is read, the same as the one <see cref="DrawList.Glyph"/> would have added. A frame of labels that all
/// change no longer writes a command for every glyph and reads it again; the layout keeps the glyphs as they are
/// while a frame holds them.
/// </summary>
internal readonly struct GlyphRun
{
    private readonly PlacedGlyph[] _glyphs;
    private readonly Font _font;
    private readonly Vector2 _origin, _offset;
    private readonly Color _tint;
    private readonly float _alpha, _ascent, _descent;
    private readonly DrawList.Lanes _lanes;
    private readonly bool _tinted, _identity;
    private readonly BlendMode _blend;

    public GlyphRun(PlacedGlyph[] glyphs, Font font, Vector2 origin, Vector2 offset, Color? tint, float alpha, in Matrix4x4 m, bool identity, BlendMode blend)
    {
        _glyphs = glyphs;
        _font = font;
        _origin = origin;
        _offset = offset;
        _tint = tint ?? default;
        _tinted = tint is not null;
        _alpha = alpha;
        _ascent = font.Ascent;
        _descent = font.Descent;
        _lanes = new DrawList.Lanes(m);
        _identity = identity;
        _blend = blend;
    }

    public DrawCommand this[int index]
    {
        get
        {
            ref readonly var g = ref _glyphs[index];
            var color = _tinted ? _tint : g.Color.WithAlpha(g.Color.A * _alpha);
            return DrawList.FlatGlyph(_lanes, _identity, TextLayout.Cell(g, _origin, _offset, _ascent, _descent), g.Codepoint, g.Size, color, g.Bold, _blend, _font);
        }
    }
}

/// <summary>
/// A frame's commands. Clearing keeps the array as it is: the next frame writes over it, and only what that frame does not
/// reach is let go, at the clear after it. A steady frame clears nothing; what a frame referred to lives one frame longer.
/// </summary>
internal sealed class CommandBuffer : IReadOnlyList<DrawCommand>
{
    private DrawCommand[] _items = new DrawCommand[64];
    private int _count;
    // Entries up to here may still hold an earlier frame's references.
    private int _written;
    // Commands held elsewhere, each standing before the own entry at OwnAt: kept commands lent, not copied (copying them
    // cost more than the walk they saved once a screen's commands outgrew the caches), and glyph runs.
    private readonly List<Splice> _splices = [];
    private readonly List<GlyphRun> _runs = [];
    private int _splicedCount;

    // Start is the splice's first logical index; Before, how many spliced commands stand before it.
    private readonly record struct Splice(int OwnAt, int Start, int Before, DrawCommand[]? Items, int Run, int Count)
    {
        public DrawCommand At(List<GlyphRun> runs, int k) => Items is { } items ? items[k] : CollectionsMarshalAt(runs, Run)[k];

        private static ref readonly GlyphRun CollectionsMarshalAt(List<GlyphRun> runs, int i) =>
            ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs)[i];
    }

    /// <summary>Bumped by every clear: a lender may write over what it lent once the frame it lent to is gone.</summary>
    public int Generation { get; private set; }

    public int Count => _count + _splicedCount;

    public DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            if (_splices.Count == 0) return _items[index];
            // The last splice starting at or before the index (a frame holds thousands of runs: searched, not walked).
            var splices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_splices);
            int lo = 0, hi = splices.Length - 1, found = -1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >>> 1;
                if (splices[mid].Start <= index)
                {
                    found = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
            if (found < 0) return _items[index];
            ref readonly var s = ref splices[found];
            var k = index - s.Start;
            return k < s.Count ? s.At(_runs, k) : _items[index - s.Before - s.Count];
        }
    }

    public void Add(in DrawCommand c)
    {
        if (_count == _items.Length) Grow(_count + 1);
        // A large frame's commands outgrow the caches: the lines a few commands on are asked for before they are written.
        if (_count + WriteAhead < _items.Length) CacheHint.PrefetchAt(ref _items[_count + WriteAhead], CommandBytes);
        _items[_count++] = c;
    }

    private const int WriteAhead = 8;
    private static readonly int CommandBytes = System.Runtime.CompilerServices.Unsafe.SizeOf<DrawCommand>();

    /// <summary>Adds commands held elsewhere by reference; the lender keeps them as they are until the next clear.</summary>
    public void AddLent(DrawCommand[] items, int count) => AddSplice(items, -1, count);

    /// <summary>Adds the first <paramref name="count"/> glyphs of a run; their holder keeps them as they are until the next clear.</summary>
    public void AddRun(in GlyphRun run, int count)
    {
        if (count == 0) return;
        _runs.Add(run);
        AddSplice(null, _runs.Count - 1, count);
    }

    private void AddSplice(DrawCommand[]? items, int run, int count)
    {
        if (count == 0) return;
        _splices.Add(new Splice(_count, Count, _splicedCount, items, run, count));
        _splicedCount += count;
    }

    /// <summary>Copies the commands from logical index <paramref name="start"/> on, whatever holds them, into <paramref name="into"/>.</summary>
    public void CopySince(int start, Span<DrawCommand> into)
    {
        if (_splices.Count == 0 || _splices[^1].Start + _splices[^1].Count <= start)
        {
            var own = start - _splicedCount;
            _items.AsSpan(own, _count - own).CopyTo(into);
            return;
        }
        // Own entries and splices in order from the one start falls in: each index looked up by itself searched the
        // thousands of runs of a long list again, so a copy cost more per command the more runs it held.
        var splices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_splices);
        var runs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs);
        int lo = 0, hi = splices.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (splices[mid].Start + splices[mid].Count <= start) lo = mid + 1;
            else hi = mid;
        }
        var next = lo;
        var n = 0;
        var count = Count;
        for (var i = start; i < count;)
        {
            if (next < splices.Length && splices[next].Start <= i)
            {
                ref readonly var splice = ref splices[next++];
                var k = i - splice.Start;
                var taken = splice.Count - k;
                if (splice.Items is { } items) items.AsSpan(k, taken).CopyTo(into[n..]);
                else
                {
                    ref readonly var run = ref runs[splice.Run];
                    for (var j = 0; j < taken; j++) into[n + j] = run[k + j];
                }
                n += taken;
                i += taken;
                continue;
            }
            // Own entries up to the next splice; those before it stand after every splice already passed.
            var end = next < splices.Length ? splices[next].Start : count;
            var before = next > 0 ? splices[next - 1].Before + splices[next - 1].Count : 0;
            _items.AsSpan(i - before, end - i).CopyTo(into[n..]);
            n += end - i;
            i = end;
        }
    }

    public void Clear()
    {
        if (_written > _count) Array.Clear(_items, _count, _written - _count);
        _written = _count;
        _count = 0;
        _splices.Clear();
        _runs.Clear();
        _splicedCount = 0;
        Generation++;
    }

    private void Grow(int needed)
    {
        var grown = new DrawCommand[Math.Max(needed, _items.Length * 2)];
        _items.AsSpan(0, _count).CopyTo(grown);
        _items = grown;
        _written = _count;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<DrawCommand> IEnumerable<DrawCommand>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Own entries and splices in order, without allocating.</summary>
    public struct Enumerator : IEnumerator<DrawCommand>
    {
        private readonly CommandBuffer _b;
        private int _own, _splice, _inSplice;
        private DrawCommand _current;

        internal Enumerator(CommandBuffer b)
        {
            _b = b;
            _own = 0;
            _splice = 0;
            _inSplice = -1;
            _current = default;
        }

        public readonly DrawCommand Current => _current;
        readonly object System.Collections.IEnumerator.Current => _current;

        public bool MoveNext()
        {
            var splices = _b._splices;
            while (true)
            {
                if (_inSplice >= 0)
                {
                    var s = splices[_splice];
                    if (_inSplice < s.Count)
                    {
                        _current = s.At(_b._runs, _inSplice++);
                        return true;
                    }
                    _inSplice = -1;
                    _splice++;
                    continue;
                }
                if (_splice < splices.Count && splices[_splice].OwnAt == _own)
                {
                    _inSplice = 0;
                    continue;
                }
                if (_own < _b._count)
                {
                    _current = _b._items[_own++];
                    return true;
                }
                return false;
            }
        }

        public void Reset() => this = new Enumerator(_b);

        public readonly void Dispose() { }
    }
}
