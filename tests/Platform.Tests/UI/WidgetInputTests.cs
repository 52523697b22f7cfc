/*
 * Drives a UIInput through the headless engine's input and checks its value, label, caret, events
 * and scrolling. The constructor builds one unselected field under a UIRoot with a UICamera, hooks
 * counters to its change and submit events and steps once. Tests select the field by code or by a
 * tap, then call Frame, which feeds one frame of text, keys and pointer and steps the engine. A
 * key is let go only when a later frame comes without it, so separate presses of one key need an
 * empty Frame between them.
 */
using System.Numerics;
using Platform.UI;
using Platform.Widgets;

namespace Platform.Tests.UI;

/// <summary>The widget kit's text entry: what typing, Backspace and Return do to its text, its limit and its selection.</summary>
public class WidgetInputTests : UiTest
{
    /// <summary>
    /// The field spans x 170 to 470 and y 538 to 598, so a press at Away falls outside it.
    /// </summary>
    private static readonly Vector2 Centre = new(320, 568);
    private static readonly Vector2 Away = new(40, 40);

    private readonly UIInput _input;
    private readonly Text _label;
    private int _changes, _submits;

    public WidgetInputTests()
    {
        var root = new GameObject("UIRoot", typeof(RectTransform), typeof(UIRoot), typeof(UICamera));
        var rt = Rect(root.Transform, "Field", Centre, new Vector2(300, 60));
        rt.GameObject.AddComponent<BoxCollider>().Size = new Vector3(300, 60, 0);
        _label = Make<Text>(rt, "Label", new Vector2(150, 30), new Vector2(280, 50));
        _input = rt.GameObject.AddComponent<UIInput>();
        _input.Label = _label;
        _input.OnChange.AddListener(() => _changes++);
        _input.OnSubmit.AddListener(() => _submits++);
        Host.Step();
    }

    /// <summary>
    /// The pointer rests at Away unless a test places it, so typing frames do not touch the field.
    /// </summary>
    private void Frame(string typed = "", KeyCode? key = null, Vector2? pointer = null, bool held = false)
    {
        Host.Engine.Input.Feed(pointer ?? Away, held, key is { } k ? [k] : null, typed);
        Host.Step();
    }

    /// <summary>Each step is one frame: "⌫" a Backspace, "⏎" Return, anything else typed text.</summary>
    [Theory]
    [InlineData("", 12, new[] { "abc" }, "abc")]
    [InlineData("", 12, new[] { "ミナ", "ト" }, "ミナト")]
    [InlineData("", 3, new[] { "あいうえお" }, "あいう")]
    [InlineData("あいう", 3, new[] { "え" }, "あいう")]
    [InlineData("あいう", 3, new[] { "⌫", "お" }, "あいお")]
    [InlineData("ab", 0, new[] { "⌫", "⌫", "⌫" }, "")]
    [InlineData("", 12, new[] { "ミナ\nト\r" }, "ミナト")]
    // A tab parts the words as a space; a bell is not typed.
    [InlineData("", 12, new[] { "a\tb\u0007c" }, "a bc")]
    // Outside the basic plane: a limit of 2 holds two of them, and one Backspace takes a whole one.
    [InlineData("", 2, new[] { "𠮷𠮷𠮷" }, "𠮷𠮷")]
    [InlineData("a𠮷", 0, new[] { "⌫" }, "a")]
    // A base letter with its combining mark goes back as one.
    [InlineData("xか\u3099", 0, new[] { "⌫" }, "x")]
    public void Typing_and_backspace_keep_whole_characters_within_the_limit(string start, int limit, string[] steps, string expected)
    {
        _input.CharacterLimit = limit;
        _input.SetValueWithoutNotify(start);
        _input.Select(true);
        foreach (var step in steps)
        {
            if (step == "⌫") Frame(key: KeyCode.Backspace);
            else Frame(step);
            // Lets the key go, or two ⌫ in a row would be one held key. The third ⌫ on "ab" finds
            // nothing to take and changes nothing.
            Frame();
        }
        Assert.Equal(expected, _input.Value);
        Assert.Equal(expected, _label.Value);
        // A refused character raises no change: "え" typed into a full "あいう" leaves both the text
        // and the counter alone.
        Assert.Equal(expected != start, _changes > 0);
    }

    // Each step one frame, its keys held together: ← → Home End ⌫ ⌦, ⇧ shift, ^ control; other steps are typed.
    [Theory]
    [InlineData("abcd", 0, "← ← X", "abXcd", 3)]
    [InlineData("abcd", 0, "Home Y End Z", "YabcdZ", 6)]
    [InlineData("名前", 0, "^A 新", "新", 1)]
    [InlineData("abcdef", 0, "Home ⇧→ ⇧→ ⌦", "cdef", 0)]
    [InlineData("a𠮷b", 0, "← ← ⌫", "𠮷b", 0)]
    // At the limit a selection typed over is replaced; text typed at the caret is refused.
    [InlineData("あいう", 3, "← お", "あいう", 2)]
    [InlineData("あいう", 3, "⇧← お", "あいお", 3)]
    public void The_caret_moves_and_selects_and_typing_goes_in_where_it_stands(string start, int limit, string steps, string expected, int caret)
    {
        _input.CharacterLimit = limit;
        _input.SetValueWithoutNotify(start);
        // Selecting puts the caret at the text's end: from 4 in "abcd", ← ← leads to 2, where X
        // goes in and leaves the caret at 3.
        _input.Select(true);
        foreach (var step in steps.Split(' '))
        {
            var keys = new List<KeyCode>();
            var rest = step;
            if (rest.StartsWith('⇧')) { keys.Add(KeyCode.Shift); rest = rest[1..]; }
            if (rest.StartsWith('^')) { keys.Add(KeyCode.Control); rest = rest[1..]; }
            // A is a key only together with control; a plain A, like any other unknown name, falls
            // to null and is typed.
            KeyCode? key = rest switch
            {
                "←" => KeyCode.Left, "→" => KeyCode.Right, "Home" => KeyCode.Home, "End" => KeyCode.End,
                "⌫" => KeyCode.Backspace, "⌦" => KeyCode.Delete, "A" when keys.Contains(KeyCode.Control) => KeyCode.A, _ => null,
            };
            if (key is { } k) keys.Add(k);
            Host.Engine.Input.Feed(Away, false, keys, key is null ? rest : "");
            Host.Step();
            Frame();
        }
        // In "a𠮷b" the second ← must jump the whole surrogate pair, or ⌫ would cut into 𠮷 instead
        // of taking the a.
        Assert.Equal((expected, caret), (_input.Value, _input.CaretPosition));
        Assert.Equal(expected, _label.Value);
    }

    /// <summary>
    /// Keys sent before the field is selected are dropped. Return ends the edit and submits; a
    /// press elsewhere ends it too but does not submit, so _submits stays at 1.
    /// </summary>
    [Fact]
    public void Only_a_selected_input_takes_keys_a_tap_selects_it_and_a_press_elsewhere_or_return_ends_the_edit()
    {
        Frame("x");
        Assert.Equal("", _input.Value);

        Tap(Centre);
        Assert.True(_input.IsSelected);
        Frame("名前");
        Assert.Equal("名前", _input.Value);

        Frame(key: KeyCode.Return);
        Assert.False(_input.IsSelected);
        Assert.Equal(1, _submits);

        Tap(Centre);
        Frame(pointer: Away, held: true);
        Assert.False(_input.IsSelected);
        Frame("y");
        Assert.Equal("名前", _input.Value);
        Assert.Equal(1, _submits);
    }

    /// <summary>
    /// With a limit of 4, the line break is dropped first and the five characters left are cut to
    /// four; cutting first would give "あいう".
    /// </summary>
    [Fact]
    public void A_value_set_from_code_is_cut_to_the_limit_and_a_lower_limit_cuts_what_is_there()
    {
        _input.CharacterLimit = 4;
        _input.Value = "あい\nうえお";
        Assert.Equal("あいうえ", _input.Value);
        Assert.Equal(1, _changes);
        _input.CharacterLimit = 2;
        Assert.Equal("あい", _label.Value);

        // Shown as typed: a tag is text, not markup.
        _input.CharacterLimit = 0;
        _input.Value = "<b>x</b>";
        Assert.False(_label.SupportRichText);
        Assert.Equal("<b>x</b>", _label.Value);
    }

    [Fact]
    public void The_caret_shows_after_the_text_while_selected_and_hides_when_the_edit_ends()
    {
        var caret = _label.GetComponent<InputCaret>()!;
        Assert.False(_input.CaretVisible);
        _input.Select(true);
        Frame("abc");
        Assert.True(_input.CaretVisible);
        Assert.Same(_input, caret.Field);
        _input.Select(false);
        Assert.False(_input.CaretVisible);
    }

    [Fact]
    public void A_held_backspace_repeats_a_long_line_scrolls_to_its_caret_and_up_and_down_cross_lines()
    {
        _label.RectTransform.SizeDelta = new Vector2(120, 40);
        _input.Select(true);
        Frame("a line much wider than the box it is typed in");
        Host.Step();
        Assert.True(_label.ClipToBox);
        // Turns the caret's place into a distance from the box's left edge by taking away the
        // rectangle's own left and the scrolled-off width, so 0 to 120 means visible.
        var caret = InputCaret.CaretRect(_label, ((ICaretOwner)_input).CaretIndex).X - _label.RectTransform.Rect.X - _label.ScrollX;
        Assert.InRange(caret, 0, 120);

        // Held a second: far more than one character goes, the start stays.
        var length = _input.Value.Length;
        // No empty frame comes between, so the engine sees one long hold. The repeat must take at
        // least 5 characters in that second and leave at least one.
        for (var t = 0.0; t < 1.0; t += Platform.Hosting.HeadlessHost.FrameSeconds) Frame(key: KeyCode.Backspace);
        Frame();
        Assert.InRange(length - _input.Value.Length, 5, length - 1);
        Assert.StartsWith("a line", _input.Value, StringComparison.Ordinal);

        // Ended, the view goes back to the text's start.
        _input.Select(false);
        Host.Step();
        Assert.Equal(0f, _label.ScrollX, 3);

        _input.MultiLine = true;
        // The caret starts after d, at 5, one column into the second line. Up keeps that column
        // and lands at 1, after a; Down comes back to 5.
        _input.SetValueWithoutNotify("abc\nd");
        _input.Select(true);
        Frame(key: KeyCode.End);
        Frame(key: KeyCode.Up);
        Assert.Equal(1, _input.CaretPosition);
        Frame(key: KeyCode.Down);
        Assert.Equal(5, _input.CaretPosition);
    }
}
