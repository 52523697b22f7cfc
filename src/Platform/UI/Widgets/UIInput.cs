using System.Globalization;
using System.Text;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Widgets;

/// <summary>
/// The widget kit's text entry, on an object with a <see cref="BoxCollider"/>: a tap selects it (the camera's OnClick),
/// then the characters the platform types arrive at the caret (any script: no IME, the window hands over finished
/// characters), Backspace takes the last character back, Return submits and ends the edit, a press elsewhere ends it.
/// The label shows the text with a blinking caret; the limit counts characters, not UTF-16 units, so a character
/// outside the basic plane is never cut in half.
/// </summary>
public sealed class UIInput : Behaviour, ICaretOwner
{
    private string _value = string.Empty;
    private float _blink;

    /// <summary>The label that shows the text.</summary>
    public Text? Label
    {
        get => _label;
        set
        {
            _label = value;
            ShowLabel();
        }
    }

    private Text? _label;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            // A shorter limit cuts what is there now, as a value set later would be.
            SetValue(_value, true);
        }
    }

    private int _limit;

    /// <summary>Keeps line breaks (a pasted one, or Return); otherwise they are dropped and Return submits.</summary>
    public bool MultiLine { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>After each change of the text, by typing or by <see cref="Value"/>.</summary>
    public UIEvent OnChange { get; set; } = new();

    /// <summary>Return on a single-line input.</summary>
    public UIEvent OnSubmit { get; set; } = new();

    public bool IsSelected { get; private set; }

    public string Value
    {
        get => _value;
        set => SetValue(value, true);
    }

    public void SetValueWithoutNotify(string? value) => SetValue(value, false);

    public bool CaretVisible => IsSelected && (int)(_blink * 2) % 2 == 0;

    Text? ICaretOwner.CaretLabel => _label;

    protected override void OnEnable() => ShowLabel();

    protected override void OnDisable() => IsSelected = false;

    // Sent by the UI camera when the collider is tapped.
    private void OnClick() => Select(true);

    public void Select(bool value)
    {
        if (IsSelected == value) return;
        IsSelected = value;
        _blink = 0;
        // Walks wait on these lines before they type.
        Log.Info(value ? $"Text entry '{GameObject.Name}' selected" : $"Text entry '{GameObject.Name}' ended");
        ShowLabel();
    }

    protected override void Update()
    {
        if (!IsSelected) return;
        var input = Engine.Current.Input;
        // A press outside the input ends the edit; one on its own box keeps it, whatever else the camera finds there.
        if (input.PointerPressedThisFrame && !Under(input.PointerPosition))
        {
            Select(false);
            return;
        }
        _blink += Time.UnscaledDeltaTime;
        if (Apply(input)) OnChange.Invoke();
        if (!MultiLine && input.GetKeyDown(KeyCode.Return))
        {
            Select(false);
            OnSubmit.Invoke();
        }
    }

    private bool Under(System.Numerics.Vector2 screen)
    {
        if (UICamera.Raycast(screen, out var cam) == GameObject) return true;
        return GetComponent<BoxCollider>() is { IsActiveAndEnabled: true } box && box.Contains(screen, cam);
    }

    /// <summary>One frame of keys and typed characters; true when the text changed.</summary>
    internal bool Apply(InputState input)
    {
        var text = _value;
        if (input.GetKeyDown(KeyCode.Backspace)) text = RemoveLast(text);
        foreach (var rune in input.TypedText.EnumerateRunes())
        {
            if (rune.Value is '\r' || (Rune.IsControl(rune) && rune.Value != '\n')) continue;
            if (rune.Value == '\n' && !MultiLine) continue;
            if (_limit > 0 && CountCharacters(text) >= _limit) break;
            text += rune.ToString();
        }
        if (MultiLine && input.GetKeyDown(KeyCode.Return) && (_limit == 0 || CountCharacters(text) < _limit)) text += "\n";
        if (text == _value) return false;
        _value = text;
        _blink = 0;
        ShowLabel();
        return true;
    }

    private void SetValue(string? value, bool notify)
    {
        var v = Cut(Clean(value ?? string.Empty));
        if (v == _value) return;
        _value = v;
        ShowLabel();
        if (notify) OnChange.Invoke();
    }

    private string Clean(string s) =>
        MultiLine ? s.Replace("\r", string.Empty, StringComparison.Ordinal)
            : s.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);

    private string Cut(string s) => CutToCharacters(s, _limit);

    /// <summary>A text cut to a limit of whole characters (0: no limit).</summary>
    public static string CutToCharacters(string s, int limit)
    {
        if (limit <= 0 || CountCharacters(s) <= limit) return s;
        var sb = new StringBuilder();
        var n = 0;
        foreach (var r in s.EnumerateRunes())
        {
            if (n++ >= limit) break;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    public static int CountCharacters(string s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    // The last character as a reader sees it: a base with its combining marks, or a surrogate pair, goes at once.
    private static string RemoveLast(string s)
    {
        if (s.Length == 0) return s;
        var starts = StringInfo.ParseCombiningCharacters(s);
        return s[..starts[^1]];
    }

    private void ShowLabel()
    {
        if (Label is null) return;
        // What a player types is shown as typed, never read as markup.
        Label.SupportRichText = false;
        Label.Value = _value;
        var caret = Label.GetComponent<InputCaret>() ?? Label.GameObject.AddComponent<InputCaret>();
        caret.Field = this;
    }
}
