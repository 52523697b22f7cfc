using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.EventSystems;
using Platform.Rendering;

namespace Platform.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Password,
}

public enum LineType
{
    SingleLine,
    MultiLineSubmit,
    MultiLineNewline,
}

/// <summary>
/// A text box: a tap focuses it with the caret at the end; typed characters (any Unicode the window gives, no IME) go in
/// at the caret up to the character limit, in place of the selection; the arrows, Home and End move the caret (with
/// shift they select; Up and Down between the lines of a multi-line box), ctrl+A selects all, Backspace and Delete take
/// the selection or a character, and held they repeat; Return submits (or breaks the line), focus loss ends the edit.
/// Of one frame's input the keys go first, then the characters typed. A one-line box scrolls a text wider than itself
/// so the caret stays in view.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ICaretOwner
{
    private readonly TextEditing _edit = new();
    private readonly KeyRepeat _repeat = new();
    private bool _focused;
    private float _caretBlink;

    /// <summary>The label that shows the text; its value is set from <see cref="Text"/> (stars for passwords).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters (Unicode scalar values) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    public LineType LineType { get; set; }
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public StringEvent OnValueChanged { get; set; } = new();
    public StringEvent OnEndEdit { get; set; } = new();
    public StringEvent OnSubmit { get; set; } = new();

    public bool IsFocused => _focused;

    public bool MultiLine => LineType != LineType.SingleLine;

    public string Text
    {
        get => _edit.Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        var v = Limit(Filter(value ?? string.Empty));
        if (v == _edit.Text) return;
        _edit.Reset(v);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_edit.Text);
    }

    protected override bool NavigatesOnPress => true;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || _focused) return;
        _focused = true;
        _caretBlink = 0;
        _edit.MoveTo(_edit.Text.Length, false);
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _repeat.Clear();
        UpdateLabel();
        OnEndEdit.Invoke(_edit.Text);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        ProcessInput(Engine.Current.Input);
        _caretBlink += Time.UnscaledDeltaTime;
    }

    /// <summary>Applies one frame of keys and typed characters.</summary>
    public void ProcessInput(InputState input)
    {
        if (!_focused) return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        var changed = false;
        var (caret, anchor) = (_edit.Caret, _edit.Anchor);
        _repeat.Step(input, Time.UnscaledDeltaTime);
        Navigate(input);
        if (!ReadOnly)
        {
            for (var n = _repeat.Presses(input, KeyCode.Backspace); n > 0; n--) changed |= Remove(_edit.Backspace(), forward: false);
            for (var n = _repeat.Presses(input, KeyCode.Delete); n > 0; n--) changed |= Remove(_edit.Delete(), forward: true);
            // With control held the window types no letters; a stray one from another host is not typed either. A control
            // pressed in this very frame is a quick chord already let go (ctrl+A, then typing, between two slow frames):
            // what was typed after it is typed.
            if (!input.GetKey(KeyCode.Control) || input.GetKeyDown(KeyCode.Control))
                foreach (var rune in input.TypedText.EnumerateRunes())
                {
                    if (rune.Value is '\r' or '\n') continue;
                    // A tab (or another spacing control) parts words: it is typed as a space; other controls are not typed.
                    if (Rune.IsControl(rune))
                    {
                        if (Rune.IsWhiteSpace(rune)) changed |= Insert(" ");
                        continue;
                    }
                    changed |= Insert(rune.ToString());
                }
        }
        if (changed || (caret, anchor) != (_edit.Caret, _edit.Anchor)) _caretBlink = 0;
        if (input.GetKeyDown(KeyCode.Return))
        {
            if (LineType == LineType.MultiLineNewline && !ReadOnly) changed |= Insert("\n");
            else
            {
                if (changed) NotifyChanged();
                changed = false;
                OnSubmit.Invoke(_edit.Text);
                DeactivateInputField();
                if (EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
                return;
            }
        }
        if (changed) NotifyChanged();
    }

    private void NotifyChanged()
    {
        UpdateLabel();
        OnValueChanged.Invoke(_edit.Text);
    }

    private void Navigate(InputState input)
    {
        var extend = input.GetKey(KeyCode.Shift);
        if (input.GetKey(KeyCode.Control) && input.GetKeyDown(KeyCode.A)) _edit.SelectAll();
        for (var n = _repeat.Presses(input, KeyCode.Left); n > 0; n--) _edit.Left(extend);
        for (var n = _repeat.Presses(input, KeyCode.Right); n > 0; n--) _edit.Right(extend);
        if (MultiLine)
        {
            for (var n = _repeat.Presses(input, KeyCode.Up); n > 0; n--) _edit.Vertical(-1, extend, DrawnAt);
            for (var n = _repeat.Presses(input, KeyCode.Down); n > 0; n--) _edit.Vertical(1, extend, DrawnAt);
        }
        if (input.GetKeyDown(KeyCode.Home)) _edit.Home(extend);
        if (input.GetKeyDown(KeyCode.End)) _edit.End(extend);
    }

    // Where the label draws the caret before the text's UTF-16 index: lines as they wrap.
    private Vector2? DrawnAt(int index) => TextComponent is { } label ? InputCaret.CaretPlace(label, _edit.RunesBefore(index)) : null;

    // In place of the selection, or at the caret; refused whole when the limit has no room for it.
    private bool Insert(string s)
    {
        var candidate = Filter(_edit.WithSelectionReplaced(s));
        if (candidate == _edit.Text) return false;
        if (CharacterLimit > 0 && CountChars(candidate) > CharacterLimit) return false;
        _edit.Accept(candidate);
        return true;
    }

    private bool Remove(string? edited, bool forward)
    {
        if (edited is null) return false;
        // A number field keeps its own form: a minus left inside after a removal goes.
        var filtered = Filter(edited);
        if (filtered == _edit.Text) return false;
        if (filtered == edited) _edit.AcceptRemoval(filtered, forward);
        else _edit.Accept(filtered);
        return true;
    }

    /// <summary>Where the caret stands (a UTF-16 index into <see cref="Text"/>).</summary>
    public int CaretPosition => _edit.Caret;

    /// <summary>The selected part of the text (start, end as UTF-16 indexes); both equal the caret when none is.</summary>
    public (int Start, int End) Selection => (_edit.SelectionStart, _edit.SelectionEnd);

    private string Limit(string s)
    {
        if (CharacterLimit <= 0 || CountChars(s) <= CharacterLimit) return s;
        var sb = new StringBuilder();
        var n = 0;
        foreach (var r in s.EnumerateRunes())
        {
            if (n++ >= CharacterLimit) break;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    private static int CountChars(string s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    private string Filter(string s)
    {
        if (!MultiLine) s = s.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        return ContentType switch
        {
            ContentType.IntegerNumber => FilterChars(s, (c, i) => char.IsAsciiDigit(c) || (c == '-' && i == 0)),
            ContentType.DecimalNumber => FilterDecimal(s),
            ContentType.Alphanumeric => FilterChars(s, (c, _) => char.IsAsciiLetterOrDigit(c)),
            _ => s,
        };
    }

    private static string FilterChars(string s, Func<char, int, bool> keep)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s) if (keep(c, sb.Length)) sb.Append(c);
        return sb.ToString();
    }

    private static string FilterDecimal(string s)
    {
        var sb = new StringBuilder(s.Length);
        var dot = false;
        foreach (var c in s)
        {
            if (char.IsAsciiDigit(c) || (c == '-' && sb.Length == 0)) sb.Append(c);
            else if (c == '.' && !dot) { dot = true; sb.Append(c); }
        }
        return sb.ToString();
    }

    private void UpdateLabel()
    {
        if (TextComponent is not null)
        {
            var shown = ContentType == ContentType.Password ? new string('*', CountChars(_edit.Text)) : _edit.Text;
            // What a player types is shown as typed, never read as markup.
            TextComponent.SupportRichText = false;
            TextComponent.CaretStops = true;
            TextComponent.Value = shown;
        }
        if (Placeholder is not null) Placeholder.Enabled = _edit.Text.Length == 0;
    }

    public bool CaretVisible => _focused && (int)(_caretBlink * 2) % 2 == 0;

    Text? ICaretOwner.CaretLabel => TextComponent;

    // The label shows one character (or star) for each of the text's.
    int ICaretOwner.CaretIndex => _edit.RunesBefore(_edit.Caret);

    (int Start, int End) ICaretOwner.SelectedIndexes =>
        _focused ? (_edit.RunesBefore(_edit.SelectionStart), _edit.RunesBefore(_edit.SelectionEnd)) : (0, 0);

    protected override void LateUpdate()
    {
        if (TextComponent is null) return;
        // Unfocused, a long text shows its start.
        var at = _focused ? _edit.RunesBefore(_edit.Caret) : 0;
        if (MultiLine) InputCaret.FollowCaretLines(TextComponent, at);
        else InputCaret.FollowCaret(TextComponent, at);
        var caret = TextComponent.GameObject.GetComponent<InputCaret>() ?? TextComponent.GameObject.AddComponent<InputCaret>();
        caret.Field = this;
    }
}

/// <summary>What a caret is drawn for: a text entry of either kit.</summary>
public interface ICaretOwner
{
    bool CaretVisible { get; }
    Text? CaretLabel { get; }
    Color CaretColor { get; }

    /// <summary>The label's character the caret stands before; -1 after the last one.</summary>
    int CaretIndex => -1;

    /// <summary>The label's characters selected, start to end (empty when equal).</summary>
    (int Start, int End) SelectedIndexes => (0, 0);
}

/// <summary>Draws the caret of a text entry after its label's text.</summary>
public sealed class InputCaret : Graphic
{
    [NotSerialized]
    public ICaretOwner? Field { get; set; }

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    /// <summary>Behind the selected characters: the caret's colour, faint.</summary>
    public static readonly Color SelectionTint = new(0.25f, 0.5f, 1f, 0.35f);

    protected internal override void Populate(DrawList list, Color color, System.Numerics.Vector2 offset)
    {
        if (Field is not { } f || f.CaretLabel is not { } label) return;
        // Over a scrolled label the marks move with its glyphs and are cut where they are.
        var (scroll, lift) = (label.ScrollX, label.ScrollY);
        var clip = label.ClipToBox;
        if (clip) list.PushClip(label.WorldBox(label.RectTransform.Rect));
        var (start, end) = f.SelectedIndexes;
        for (var i = start; i < end; i++)
            if (SelectionBox(label, i) is { } box) LocalQuad(list, new Rect(box.X - scroll + offset.X, box.Y + lift + offset.Y, box.Width, box.Height), SelectionTint);
        if (f.CaretVisible)
        {
            var c = CaretRect(label, f.CaretIndex);
            LocalQuad(list, new Rect(c.X - scroll + offset.X, c.Y + lift + offset.Y, c.Width, c.Height), f.CaretColor);
        }
        if (clip) list.PopClip();
    }

    /// <summary>Where the caret before the label's character <paramref name="index"/> stands: its left side and baseline row.</summary>
    internal static System.Numerics.Vector2 CaretPlace(Text label, int index)
    {
        var c = CaretRect(label, index);
        return new System.Numerics.Vector2(c.X, c.Y);
    }

    /// <summary>
    /// Scrolls a one-line entry's label whose text is wider than its box so the caret (before the label's character
    /// <paramref name="index"/>, -1 after the last) stays in view, moving no further than it must; a text that fits
    /// stands where its alignment puts it.
    /// </summary>
    public static void FollowCaret(Text label, int index)
    {
        // The line runs on past the box instead of breaking.
        label.Wrap = false;
        var layout = label.Layout;
        var r = label.RectTransform.Rect;
        var width = r.Width;
        if (layout.Glyphs.Count == 0 || width <= 0)
        {
            (label.ScrollX, label.ClipToBox) = (0, false);
            return;
        }
        var first = layout.Glyphs[0].Pen.X;
        var lastGlyph = layout.Glyphs[^1];
        var last = lastGlyph.Pen.X + lastGlyph.Advance;
        var caretWidth = CaretRect(label, index).Width;
        // The run of glyphs, from the box's left side, with room for the caret after the last.
        var (from, to) = (MathF.Min(0, first), MathF.Max(width, last + caretWidth));
        if (to - from <= width + 0.5f)
        {
            (label.ScrollX, label.ClipToBox) = (0, false);
            return;
        }
        label.ClipToBox = true;
        var x = CaretRect(label, index).X - r.X;
        var scroll = label.ScrollX;
        if (x < scroll) scroll = x;
        else if (x + caretWidth > scroll + width) scroll = x + caretWidth - width;
        // No empty stretch past either end while the text is wider than the box.
        label.ScrollX = Math.Clamp(scroll, from, to - width);
    }

    /// <summary>
    /// Scrolls a multi-line entry's label whose lines run past its box up or down so the caret's line (before the
    /// label's character <paramref name="index"/>, -1 after the last) stays in view, moving no further than it must;
    /// lines that fit stand where the alignment puts them.
    /// </summary>
    public static void FollowCaretLines(Text label, int index)
    {
        var layout = label.Layout;
        var r = label.RectTransform.Rect;
        var c = CaretRect(label, index);
        var ink = layout.InkBounds;
        // The lines, and the caret on an empty last line, from the box's bottom to its top.
        var bottom = MathF.Min(c.Y, layout.Glyphs.Count > 0 ? r.Y + ink.YMin : c.Y);
        var top = MathF.Max(c.Y + c.Height, layout.Glyphs.Count > 0 ? r.Y + ink.YMax : c.Y + c.Height);
        var (from, to) = (MathF.Min(r.YMin, bottom), MathF.Max(r.YMax, top));
        if (r.Height <= 0 || to - from <= r.Height + 0.5f)
        {
            (label.ScrollY, label.ClipToBox) = (0, false);
            return;
        }
        label.ClipToBox = true;
        var lift = label.ScrollY;
        if (c.Y + lift < r.YMin) lift = r.YMin - c.Y;
        else if (c.Y + c.Height + lift > r.YMax) lift = r.YMax - c.Y - c.Height;
        // No empty stretch past the first or the last line while they run past the box.
        label.ScrollY = Math.Clamp(lift, r.YMax - to, r.YMin - from);
    }

    // Character i's cell, from its caret stop to the next one on the same line.
    private static Rect? SelectionBox(Text label, int i)
    {
        var layout = label.Layout;
        if (!layout.TryCaretStop(i, out var a, out var size) || !layout.TryCaretStop(i + 1, out var b, out _)) return null;
        var r = label.RectTransform.Rect;
        var right = b.Y == a.Y && b.X > a.X ? b.X : a.X + size * 0.3f;
        return new Rect(r.X + a.X, r.Y + a.Y + layout.Font.Descent * size, right - a.X, size);
    }

    /// <summary>
    /// The caret's box before the label's character <paramref name="index"/> (after its last glyph for -1, or where the
    /// first would go), in the label's local space.
    /// </summary>
    internal static Rect CaretRect(Text label, int index = -1)
    {
        var layout = label.Layout;
        var r = label.RectTransform.Rect;
        float x, y;
        var size = label.FontSize;
        if (index >= 0 && layout.TryCaretStop(index, out var pen, out var stopSize))
        {
            size = stopSize;
            x = r.X + pen.X;
            y = r.Y + pen.Y + layout.Font.Descent * size;
        }
        else if (layout.Glyphs.Count > 0)
        {
            var g = layout.Glyphs[^1];
            x = r.X + g.Pen.X + g.Advance;
            y = r.Y + g.Pen.Y + layout.Font.Descent * g.Size;
            size = g.Size;
        }
        else
        {
            var h = (int)label.Alignment % 3;
            x = r.X + h switch { 0 => 0, 1 => r.Width / 2, _ => r.Width };
            var v = (int)label.Alignment / 3;
            y = v switch { 0 => r.YMax - size, 1 => r.Center.Y - size / 2, _ => r.Y };
        }
        return new Rect(x, y, MathF.Max(2, size * 0.08f), size);
    }
}
