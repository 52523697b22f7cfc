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
    private TextLayout? _layout;
    private (string, float, TextAnchor, bool, bool, float, bool, Vector2, Color, Font?) _layoutKey;

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (_value == value) return;
            _value = value;
            SetLayoutDirty();
        }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; SetLayoutDirty(); } } }
    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; SetLayoutDirty(); } } }

    /// <summary>Keeps lines below the rectangle's bottom instead of dropping them.</summary>
    public bool VerticalOverflow { get => _verticalOverflow; set => _verticalOverflow = value; }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; SetLayoutDirty(); } } }
    public bool SupportRichText { get => _richText; set { if (_richText != value) { _richText = value; SetLayoutDirty(); } } }

    /// <summary>Shows only this many characters (tags not counted); -1 shows all. Typewriters count this up.</summary>
    public int VisibleCharacters { get; set; } = -1;

    [NotSerialized]
    public Font Font
    {
        get => _font ?? Font.Default;
        set { _font = value; SetLayoutDirty(); }
    }

    /// <summary>The layout for the current rectangle and settings (made again only when one of them changed).</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Rect.Size;
            var key = (_value, _fontSize, _alignment, _wrap, _verticalOverflow, _lineSpacing, _richText, size, Color, _font);
            if (_layout is null || key != _layoutKey)
            {
                _layout = TextLayout.Build(Font, _value, new Rect(0, 0, size.X, size.Y), Settings);
                _layoutKey = key;
            }
            return _layout;
        }
    }

    private TextSettings Settings => new()
    {
        FontSize = _fontSize, Color = Color, Alignment = _alignment, LineSpacing = _lineSpacing, Wrap = _wrap,
        VerticalOverflow = _verticalOverflow, RichText = _richText,
    };

    /// <summary>Width the whole text needs on one line per paragraph.</summary>
    public float PreferredWidth => Layout.PreferredWidth;

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight => Layout.PreferredHeight;

    /// <summary>Characters the text shows when complete (tags removed).</summary>
    public int CharacterCount => Layout.CharacterCount;

    public float MinWidth => 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected internal override void Populate(DrawList list, Color color, Vector2 offset)
    {
        if (_value.Length == 0) return;
        var layout = Layout;
        var r = RectTransform.Rect;
        var m = RectTransform.LocalToWorldMatrix;
        var saved = list.Matrix;
        // Glyphs are placed in local units; the object's world matrix goes in front of the list's projection.
        list.Matrix = m * saved;
        // The graphic's own colour keeps markup colours and only scales their alpha (canvas groups); an effect's colour paints all glyphs.
        var own = color.R == Color.R && color.G == Color.G && color.B == Color.B;
        var alpha = Color.A > 0 ? color.A / Color.A : 0f;
        if (own) list.TextSummary(r, layout, VisibleCharacters, _fontSize, color);
        layout.Emit(list, VisibleCharacters, new Vector2(r.X, r.Y), own ? null : color, offset, alpha);
        list.Matrix = saved;
    }
}
