using System.Globalization;
using System.Text;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Widgets;

/// <summary>
/// The widget kit's text entry, on an object with a <see cref="BoxCollider"/>: a tap selects it (the camera's OnClick),
/// then the characters the platform types arrive at the caret (any script: no IME, the window hands over finished
/// characters) in place of the selection; the arrows, Home and End move the caret (with shift they select; Up and Down
/// between lines when it is multi-line), ctrl+A selects all, Backspace and Delete take the selection or a character, and
/// held they repeat; Return submits and ends the edit, a press elsewhere ends it. Of one frame's input the keys go first,
/// then the characters typed. A one-line label scrolls a text wider than itself so the caret stays in view.
/// The label shows the text with a blinking caret; the limit counts characters, not UTF-16 units, so a character
/// outside the basic plane is never cut in half.
/// </summary>
public sealed class UIInput : Behaviour, ICaretOwner
{
    private readonly TextEditing _edit = new();
    private readonly KeyRepeat _repeat = new();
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
        _repeat.Clear();
        _edit.Reset(_value);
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
        if (_edit.Text != _value) _edit.Reset(_value);
        var (caret, anchor) = (_edit.Caret, _edit.Anchor);
        var extend = input.GetKey(KeyCode.Shift);
        if (input.GetKey(KeyCode.Control) && input.GetKeyDown(KeyCode.A)) _edit.SelectAll();
        _repeat.Step(input, Time.UnscaledDeltaTime);
        for (var n = _repeat.Presses(input, KeyCode.Left); n > 0; n--) _edit.Left(extend);
        for (var n = _repeat.Presses(input, KeyCode.Right); n > 0; n--) _edit.Right(extend);
        if (MultiLine)
        {
            for (var n = _repeat.Presses(input, KeyCode.Up); n > 0; n--) _edit.Vertical(-1, extend, DrawnAt);
            for (var n = _repeat.Presses(input, KeyCode.Down); n > 0; n--) _edit.Vertical(1, extend, DrawnAt);
        }
        if (input.GetKeyDown(KeyCode.Home)) _edit.Home(extend);
        if (input.GetKeyDown(KeyCode.End)) _edit.End(extend);
        for (var n = _repeat.Presses(input, KeyCode.Backspace); n > 0; n--)
            if (_edit.Backspace() is { } back) _edit.AcceptRemoval(back, forward: false);
        for (var n = _repeat.Presses(input, KeyCode.Delete); n > 0; n--)
            if (_edit.Delete() is { } ahead) _edit.AcceptRemoval(ahead, forward: true);
        // With control held the window types no letters; a stray one from another host is not typed either.
        // As in the other kit: a control pressed in this very frame was a quick chord, and what came after it is typed.
        if (!input.GetKey(KeyCode.Control) || input.GetKeyDown(KeyCode.Control))
            foreach (var rune in input.TypedText.EnumerateRunes())
            {
                if (rune.Value is '\r' || (rune.Value == '\n' && !MultiLine)) continue;
                // A tab (or another spacing control) parts words: it is typed as a space; other controls are not typed.
                if (Rune.IsControl(rune) && rune.Value != '\n')
                {
                    if (Rune.IsWhiteSpace(rune)) Insert(" ");
                    continue;
                }
                Insert(rune.ToString());
            }
        if (MultiLine && input.GetKeyDown(KeyCode.Return)) Insert("\n");
        var moved = (caret, anchor) != (_edit.Caret, _edit.Anchor);
        if (_edit.Text == _value)
        {
            if (moved) _blink = 0;
            return false;
        }
        _value = _edit.Text;
        _blink = 0;
        ShowLabel();
        return true;
    }

    // Where the label draws the caret before the text's UTF-16 index; the label shows the text as it stands in the edit.
    private System.Numerics.Vector2? DrawnAt(int index) =>
        _label is { } label && label.Value == _edit.Text ? InputCaret.CaretPlace(label, _edit.RunesBefore(index)) : null;

    protected override void LateUpdate()
    {
        // Unfocused, a long text shows its start.
        if (_label is not { } label) return;
        var at = IsSelected && _edit.Text == _value ? _edit.RunesBefore(_edit.Caret) : 0;
        if (MultiLine) InputCaret.FollowCaretLines(label, at);
        else InputCaret.FollowCaret(label, at);
    }

    // In place of the selection, or at the caret; refused when the limit has no room for it.
    private void Insert(string s)
    {
        var candidate = _edit.WithSelectionReplaced(s);
        if (_limit > 0 && CountCharacters(candidate) > _limit) return;
        _edit.Accept(candidate);
    }

    /// <summary>Where the caret stands (a UTF-16 index into <see cref="Value"/>).</summary>
    public int CaretPosition => _edit.Text == _value ? _edit.Caret : _value.Length;

    /// <summary>The selected part of the text (start, end as UTF-16 indexes); both equal the caret when none is.</summary>
    public (int Start, int End) Selection => _edit.Text == _value ? (_edit.SelectionStart, _edit.SelectionEnd) : (_value.Length, _value.Length);

    // The label shows one character for each of the text's.
    int ICaretOwner.CaretIndex => _edit.Text == _value ? _edit.RunesBefore(_edit.Caret) : -1;

    (int Start, int End) ICaretOwner.SelectedIndexes =>
        IsSelected && _edit.Text == _value ? (_edit.RunesBefore(_edit.SelectionStart), _edit.RunesBefore(_edit.SelectionEnd)) : (0, 0);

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

    private void ShowLabel()
    {
        if (Label is null) return;
        // What a player types is shown as typed, never read as markup.
        Label.SupportRichText = false;
        Label.CaretStops = true;
        Label.Value = _value;
        var caret = Label.GetComponent<InputCaret>() ?? Label.GameObject.AddComponent<InputCaret>();
        caret.Field = this;
    }
}
