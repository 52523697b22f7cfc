using System.Globalization;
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
/// A text box: a tap focuses it, typed characters (any Unicode the window gives, no IME) go in at the end up to the
/// character limit, Backspace removes the last character, Return submits (or breaks the line), focus loss ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ICaretOwner
{
    private string _text = string.Empty;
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
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        var v = Limit(Filter(value ?? string.Empty));
        if (v == _text) return;
        _text = v;
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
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
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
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
        if (!ReadOnly)
        {
            if (input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0)
            {
                var last = StringInfo.ParseCombiningCharacters(_text);
                _text = _text[..last[^1]];
                changed = true;
            }
            foreach (var rune in input.TypedText.EnumerateRunes())
            {
                if (rune.Value is '\r' or '\n' || Rune.IsControl(rune)) continue;
                changed |= Append(rune.ToString());
            }
        }
        if (input.GetKeyDown(KeyCode.Return))
        {
            if (LineType == LineType.MultiLineNewline && !ReadOnly) changed |= Append("\n");
            else
            {
                if (changed) NotifyChanged();
                changed = false;
                OnSubmit.Invoke(_text);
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
        OnValueChanged.Invoke(_text);
    }

    private bool Append(string s)
    {
        var candidate = Filter(_text + s);
        if (candidate == _text) return false;
        if (CharacterLimit > 0 && CountChars(candidate) > CharacterLimit) return false;
        _text = candidate;
        return true;
    }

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
            var shown = ContentType == ContentType.Password ? new string('*', CountChars(_text)) : _text;
            // What a player types is shown as typed, never read as markup.
            TextComponent.SupportRichText = false;
            TextComponent.Value = shown;
        }
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>Where the caret is drawn: after the last glyph of the label (in the label's local space).</summary>
    public bool CaretVisible => _focused && (int)(_caretBlink * 2) % 2 == 0;

    Text? ICaretOwner.CaretLabel => TextComponent;

    protected override void LateUpdate()
    {
        if (TextComponent is null) return;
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

    protected internal override void Populate(DrawList list, Color color, System.Numerics.Vector2 offset)
    {
        if (Field is not { CaretVisible: true } f || f.CaretLabel is not { } label) return;
        var c = CaretRect(label);
        LocalQuad(list, new Rect(c.X + offset.X, c.Y + offset.Y, c.Width, c.Height), f.CaretColor);
    }

    /// <summary>The caret's box after the label's last glyph (or where the first would go), in the label's local space.</summary>
    internal static Rect CaretRect(Text label)
    {
        var layout = label.Layout;
        var r = label.RectTransform.Rect;
        float x, y;
        var size = label.FontSize;
        if (layout.Glyphs.Count > 0)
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
