using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A block of text in the rectangle, with markup, wrapping, alignment and a typewriter count.</summary>
public class Text : Graphic, ILayoutElement
{
    private string _value = string.Empty;
    private float _fontSize = 24f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _verticalOverflow = true;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private Font? _font;
    // One layout, set again in place: a frame's text summary holds what it was made from instead (see TextShown).
    private TextLayout? _layout;
    // What the last two summaries were made from: the one the last frame holds stays as it was until that frame is gone.
    private TextShown? _shown, _shownSpare;
    // The layout's key: a count bumped by every setting it reads, plus the box and the colour it was made for.
    private int _version;
    private int _layoutVersion = -1;
    private Vector2 _layoutSize;
    private Color _layoutColor;

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (_value == value) return;
            _value = value;
            SizeInputChanged();
        }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; SizeInputChanged(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Bump(); } } }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; SizeInputChanged(); } } }

    /// <summary>Keeps lines below the rectangle's bottom instead of dropping them.</summary>
    public bool VerticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow != value) { _verticalOverflow = value; Bump(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; SizeInputChanged(); } } }
    public bool SupportRichText { get => _richText; set { if (_richText != value) { _richText = value; SizeInputChanged(); } } }

    /// <summary>Its layout keeps where a caret stands before each character (a text entry's label).</summary>
    [NotSerialized]
    public bool CaretStops { get => _caretStops; set { if (_caretStops != value) { _caretStops = value; SizeInputChanged(); } } }

    private bool _caretStops;

    /// <summary>The design lets this text run past its box (a caption over a picture): the screen check lets it.</summary>
    public bool MayOverflow { get; set; }

    /// <summary>The design prints this text over another one (a shadowed pair, a stamp): the screen check lets it.</summary>
    public bool MayOverlap { get; set; }

    /// <summary>
    /// A one-line entry's view into text wider than its box: the glyphs move this far left (0: where they stand).
    /// </summary>
    [NotSerialized]
    public float ScrollX
    {
        get => _scrollX;
        set
        {
            if (_scrollX == value) return;
            _scrollX = value;
            DrawInputs.Changed();
        }
    }

    private float _scrollX;

    /// <summary>
    /// A multi-line entry's view into more lines than its box holds: the glyphs move this far up (0: where they stand).
    /// </summary>
    [NotSerialized]
    public float ScrollY
    {
        get => _scrollY;
        set
        {
            if (_scrollY == value) return;
            _scrollY = value;
            DrawInputs.Changed();
        }
    }

    private float _scrollY;

    /// <summary>
    /// Cuts the glyphs at the box's sides (an entry's text wider or taller than its box), scrolled by
    /// <see cref="ScrollX"/> and <see cref="ScrollY"/>.
    /// </summary>
    [NotSerialized]
    public bool ClipToBox
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            _clip = value;
            DrawInputs.Changed();
        }
    }

    private bool _clip;

    /// <summary>Shows only this many characters (tags not counted); -1 shows all. Typewriters count this up.</summary>
    public int VisibleCharacters
    {
        get => _visibleCharacters;
        set
        {
            if (_visibleCharacters == value) return;
            _visibleCharacters = value;
            DrawInputs.Changed();
        }
    }

    private int _visibleCharacters = -1;

    // Every setting the layout reads: the layout's key moves, and canvases draw again.
    private void Bump()
    {
        _version++;
        DrawInputs.Changed();
    }

    // Texts changed since the last rebuild whose asked size may still be what the layout around them last read.
    private static readonly List<Text> Pending = [];
    private bool _pending;
    private float _askedWidth, _askedHeight;
    private Rect _drawnBox;

    // A change to what the size the text asks depends on. The layout around it reads nothing else of a text, so the
    // mark waits for the next rebuild and is made only if that size moved: a list whose labels all change every frame
    // (counters, timers) is not laid out again while their sizes hold.
    private void SizeInputChanged()
    {
        var seen = _layout is not null && _layoutVersion == _version && Engine.HasCurrent && !IsDestroyed
            && _layoutSize.Equals(RectTransform.Rect.Size) && GameObject.ActiveInHierarchy;
        _version++;
        if (_pending)
        {
            DrawInputs.ContentChanged();
            return;
        }
        if (!seen)
        {
            DrawInputs.Changed();
            SetLayoutDirty();
            return;
        }
        // Where its glyphs reach is checked when it is laid out again, before the next frame is drawn.
        DrawInputs.ContentChanged();
        _askedWidth = _layout!.PreferredWidth;
        _askedHeight = _layout.PreferredHeight;
        _drawnBox = DrawBox(_layout);
        _pending = true;
        Pending.Add(this);
    }

    /// <summary>Marks the layout around each text changed since the last rebuild whose asked size moved.</summary>
    internal static void SettlePending()
    {
        // A mark made while layouts are rebuilt would be dropped: they wait for the next rebuild.
        if (CanvasUpdateRegistry.IsRebuildingLayout) return;
        for (var i = 0; i < Pending.Count; i++)
        {
            // Thousands of labels changed together have left the caches: ask for those a few on first, then what they point to.
            if (i + SettleAhead < Pending.Count) CacheHint.Prefetch(Pending[i + SettleAhead], HintBytes);
            if (i + SettleAhead / 2 < Pending.Count) Pending[i + SettleAhead / 2].PrefetchSettling();
            var t = Pending[i];
            t._pending = false;
            if (t.IsDestroyed || !t.GameObject.ActiveInHierarchy)
            {
                DrawInputs.PlacementChanged();
                if (!t.IsDestroyed) t.SetLayoutDirty();
                continue;
            }
            var layout = t.Measured;
            if (!t.PreferredWidth.Equals(t._askedWidth) || !t.PreferredHeight.Equals(t._askedHeight)) t.SetLayoutDirty();
            if (!Within(t.DrawBox(layout), t._drawnBox)) DrawInputs.PlacementChanged();
        }
        Pending.Clear();
    }

    private const int SettleAhead = 8;

    private void PrefetchSettling()
    {
        CacheHint.Prefetch(AttachedTo, 64);
        CacheHint.Prefetch(KnownRectTransform, Transform.HintBytes);
        // One the last walk passed by is only measured: no glyph array is read or written.
        if (Depth >= 0) _layout?.Prefetch(both: true);
        else CacheHint.Prefetch(_layout, 128);
    }

    internal override void PrefetchParts()
    {
        _layout?.Prefetch(both: false);
        CacheHint.Prefetch(_shown, 64);
        CacheHint.Prefetch(_shownSpare, 64);
    }

    internal static void ForgetPending()
    {
        foreach (var t in Pending) t._pending = false;
        if (Pending.Count > 0) DrawInputs.PlacementChanged();
        Pending.Clear();
    }

    [NotSerialized]
    public Font Font
    {
        get => DistanceField ? (_font ?? Font.Default).AsDistanceField : _font ?? Font.Default;
        set { _font = value?.Plain; SizeInputChanged(); }
    }

    /// <summary>
    /// Drawn from its font's distance-field atlas, sharp at any size (the screens' distance-field labels); the layout is
    /// the same either way, and ordinary labels keep batching with the plain shapes.
    /// </summary>
    public bool DistanceField
    {
        get => _distanceField;
        set
        {
            if (_distanceField == value) return;
            _distanceField = value;
            Bump();
        }
    }

    private bool _distanceField;

    /// <summary>The layout for the current rectangle and settings (made again only when one of them changed).</summary>
    public TextLayout Layout => Current(place: true);

    // The layout with its sizes and ink box current. A label the last walk passed by gets its glyphs placed only once
    // something reads them (drawing), so one changed below the screen writes none; one drawn last time is likely drawn
    // again, so its glyphs are placed now, while it is in the caches.
    private TextLayout Measured => Current(place: Depth >= 0);

    internal bool GlyphsPlaced => _layout is { Placed: true } && _layoutVersion == _version;

    private TextLayout Current(bool place)
    {
        var size = RectTransform.Rect.Size;
        var color = Color;
        if (_layout is null || _layoutVersion != _version || !size.Equals(_layoutSize) || !color.Equals(_layoutColor)
            || (place && !_layout.Placed))
        {
            _layout ??= new TextLayout();
            var box = new Rect(0, 0, size.X, size.Y);
            if (place) _layout.Rebuild(Font, _value, box, Settings);
            else _layout.Measure(Font, _value, box, Settings);
            _layoutVersion = _version;
            _layoutSize = size;
            _layoutColor = color;
        }
        return _layout;
    }

    private TextSettings Settings => new()
    {
        FontSize = _fontSize, Color = Color, Alignment = _alignment, LineSpacing = _lineSpacing, Wrap = _wrap,
        VerticalOverflow = _verticalOverflow, RichText = _richText, CaretStops = _caretStops,
    };

    /// <summary>Width the whole text needs on one line per paragraph (the box and colour do not change it).</summary>
    public float PreferredWidth => _layout is not null && _layoutVersion == _version ? _layout.PreferredWidth : Measured.PreferredWidth;

    /// <summary>Height the text needs at the rectangle's current width (only the width changes it).</summary>
    public float PreferredHeight =>
        _layout is not null && _layoutVersion == _version && (!_wrap || _layoutSize.X.Equals(RectTransform.Rect.Width))
            ? _layout.PreferredHeight
            : Measured.PreferredHeight;

    /// <summary>Characters the text shows when complete (tags removed).</summary>
    public int CharacterCount => Measured.CharacterCount;

    public float MinWidth => 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    internal LayoutAsk AskAlong(int axis) => axis == 0 ? new(MinWidth, PreferredWidth, FlexibleWidth, LayoutPriority) : new(MinHeight, PreferredHeight, FlexibleHeight, LayoutPriority);
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    // The inputs of the layout just drawn, kept for the frame's summary; a change goes into the other of the two.
    private TextShown Shown(TextLayout layout)
    {
        var size = _layoutSize;
        var settings = Settings;
        if (_shown is { } s && s.Holds(layout.Font, _value, size, settings)) return s;
        var next = _shownSpare ?? new TextShown();
        next.Set(layout.Font, _value, size, settings);
        (_shown, _shownSpare) = (next, _shown);
        return next;
    }

    private protected override bool TryGetLocalDrawBounds(out Rect local)
    {
        local = _value.Length == 0 ? RectTransform.Rect : DrawBox(Measured);
        return true;
    }

    private static bool Within(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin && inner.YMin >= outer.YMin && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    // Glyphs may overflow the rectangle (no wrapping, lines below the bottom): the box covers both.
    private Rect DrawBox(TextLayout layout)
    {
        var r = RectTransform.Rect;
        if (_clip) return r;
        var ink = layout.InkBounds;
        if (ink.Width <= 0 && ink.Height <= 0) return r;
        return Rect.MinMax(MathF.Min(r.XMin, r.X + ink.XMin), MathF.Min(r.YMin, r.Y + ink.YMin), MathF.Max(r.XMax, r.X + ink.XMax), MathF.Max(r.YMax, r.Y + ink.YMax));
    }

    /// <summary>A local box's bounds in world space.</summary>
    internal Rect WorldBox(Rect local)
    {
        var (a, b) = (ToWorld(new Vector2(local.XMin, local.YMin)), ToWorld(new Vector2(local.XMax, local.YMax)));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    protected internal override void Populate(DrawList list, Color color, Vector2 offset)
    {
        if (_value.Length == 0) return;
        var layout = Layout;
        var r = RectTransform.Rect;
        var m = RectTransform.LocalToWorldMatrix;
        var saved = list.Matrix;
        // The clip box is given in world space, through the list's own matrix.
        if (_clip) list.PushClip(WorldBox(r));
        // Glyphs are placed in local units; the object's world matrix goes in front of the list's projection.
        list.Matrix = list.IsIdentity ? m : m * saved;
        // The graphic's own colour keeps markup colours and only scales their alpha (canvas groups); an effect's colour paints all glyphs.
        var own = color.R == Color.R && color.G == Color.G && color.B == Color.B;
        var alpha = Color.A > 0 ? color.A / Color.A : 0f;
        if (own) list.TextSummary(r, Shown(layout), VisibleCharacters, _fontSize, color);
        Color? face = own ? null : color;
        if (own && FontMaterial.IsFontMaterial(Material))
        {
            var fm = Material!;
            var origin = new Vector2(r.X - _scrollX, r.Y + _scrollY);
            FontMaterial.DrawBehind(fm, layout, list, VisibleCharacters, origin, offset, color.A);
            // The face colour tints the glyphs as the label's colour would.
            face = color * fm.GetColor(FontMaterial.FaceColor);
        }
        layout.Emit(list, VisibleCharacters, new Vector2(r.X - _scrollX, r.Y + _scrollY), face, offset, alpha);
        list.Matrix = saved;
        if (_clip) list.PopClip();
    }
}
