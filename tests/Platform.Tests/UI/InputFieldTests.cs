using System.Numerics;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Tests.UI;

public class InputFieldTests : UiTest
{
    private static readonly Vector2 Centre = new(320, 568);

    private (InputField Field, Text Label) MakeField()
    {
        var canvas = MakeCanvas();
        var box = Make<Image>(canvas.Transform, "Field", Centre, new Vector2(300, 60));
        var field = box.GameObject.AddComponent<InputField>();
        var label = Make<Text>(box.Transform, "Text", new Vector2(150, 30), new Vector2(280, 60));
        label.RaycastTarget = false;
        field.TextComponent = label;
        Settle();
        return (field, label);
    }

    private void Type(string text, params KeyCode[] keys)
    {
        Host.Engine.Input.Feed(Centre, false, keys, text);
        Host.Step();
        Host.Engine.Input.Feed(Centre, false);
        Host.Step();
    }

    [Fact]
    public void A_tap_focuses_and_typed_text_of_any_script_goes_in_up_to_the_limit()
    {
        var (field, label) = MakeField();
        field.CharacterLimit = 5;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        Type("ignored");
        Assert.Equal("", field.Text);

        Tap(Centre);
        Assert.True(field.IsFocused);
        Type("魔剣");
        Type("🌸");      // one character, two UTF-16 units
        Type("ab");
        Type("cd");      // over the limit: refused
        Assert.Equal("魔剣🌸ab", field.Text);
        Assert.Equal("魔剣🌸ab", label.Value);
        Assert.Equal(["魔剣", "魔剣🌸", "魔剣🌸ab"], changes);

        Type("", KeyCode.Backspace);
        Assert.Equal("魔剣🌸a", field.Text);
        Type("", KeyCode.Backspace);
        Type("", KeyCode.Backspace);
        Assert.Equal("魔剣", field.Text);
    }

    // One token a frame: a key (with its modifiers) or text typed; ← → Home End, ⌫ Backspace, ⌦ Delete, ⇧ shift, ^ control.
    private void Play(string steps)
    {
        foreach (var step in steps.Split(' '))
        {
            var keys = new List<KeyCode>();
            var rest = step;
            if (rest.StartsWith('⇧')) { keys.Add(KeyCode.Shift); rest = rest[1..]; }
            if (rest.StartsWith('^')) { keys.Add(KeyCode.Control); rest = rest[1..]; }
            KeyCode? key = rest switch
            {
                "←" => KeyCode.Left, "→" => KeyCode.Right, "Home" => KeyCode.Home, "End" => KeyCode.End,
                "⌫" => KeyCode.Backspace, "⌦" => KeyCode.Delete, "A" when keys.Contains(KeyCode.Control) => KeyCode.A, _ => null,
            };
            if (key is { } k) keys.Add(k);
            Type(key is null ? rest : "", [.. keys]);
        }
    }

    public static TheoryData<string, string, int, int, int> Edits => new()
    {
        // steps after the tap, then the text, the caret and the selection (start, end) in UTF-16 indexes
        { "abcd ← ← X", "abXcd", 3, 3, 3 },
        { "abcd Home Y End Z → Q", "YabcdZQ", 7, 7, 7 },
        { "abcd ← ← ← ← ← ⌫", "abcd", 0, 0, 0 },
        { "名前🌸 ^A", "名前🌸", 4, 0, 4 },
        { "名前🌸 ^A 新", "新", 1, 1, 1 },
        { "名前🌸 ^A ⌫", "", 0, 0, 0 },
        { "abcdef Home ⇧→ ⇧→ ⌫", "cdef", 0, 0, 0 },
        { "abcdef ⇧← ⇧← ⇧→", "abcdef", 5, 5, 6 },
        { "abcdef ⇧← ⇧← ←", "abcdef", 4, 4, 4 },
        { "abc Home ⌦", "bc", 0, 0, 0 },
        { "abc ⌦", "abc", 3, 3, 3 },
        // A character outside the basic plane is one step and one removal.
        { "a🌸b ← ← ⌫", "🌸b", 0, 0, 0 },
        { "a🌸b ← ⇧← ⌫", "ab", 1, 1, 1 },
    };

    [Fact]
    public void Control_held_types_no_letters_but_a_quick_chord_lets_what_was_typed_after_it_through()
    {
        var (field, _) = MakeField();
        Tap(Centre);
        Type("ZABC");
        // Held from the frame before, control with a letter types nothing.
        Host.Engine.Input.Feed(Centre, false, [KeyCode.Control], "");
        Host.Step();
        Host.Engine.Input.Feed(Centre, false, [KeyCode.Control], "x");
        Host.Step();
        Host.Engine.Input.Feed(Centre, false);
        Host.Step();
        Assert.Equal("ZABC", field.Text);
        // ctrl+A pressed and let go, then "Q7" typed, all between two slow frames.
        Type("Q7", KeyCode.Control, KeyCode.A);
        Assert.Equal(("Q7", 2), (field.Text, field.CaretPosition));
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_caret_moves_selects_and_edits_where_it_stands(string steps, string text, int caret, int start, int end)
    {
        var (field, label) = MakeField();
        Tap(Centre);
        Play(steps);
        Assert.Equal((text, caret, (start, end)), (field.Text, field.CaretPosition, field.Selection));
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void Typing_over_a_selection_at_the_limit_replaces_it_and_a_number_field_keeps_its_form()
    {
        var (field, _) = MakeField();
        field.CharacterLimit = 3;
        Tap(Centre);
        Play("abc d ^A x y");
        Assert.Equal(("xy", 2), (field.Text, field.CaretPosition));

        field.CharacterLimit = 0;
        field.ContentType = ContentType.IntegerNumber;
        field.Text = "-12";
        // Typed at the start, before the minus, a digit would leave the minus inside: it is filtered away.
        Play("Home 5");
        Assert.Equal("512", field.Text);
        Play("End 7 ← ⌫");
        Assert.Equal(("517", 2), (field.Text, field.CaretPosition));
    }

    [Fact]
    public void The_caret_is_drawn_before_the_character_it_stands_at_and_the_selection_behind_its_characters()
    {
        var (field, label) = MakeField();
        Tap(Centre);
        Play("ab cd");
        var layout = label.Layout;
        Assert.Equal(4, layout.Glyphs.Count);
        float CaretX() => InputCaret.CaretRect(label, ((ICaretOwner)field).CaretIndex).X - label.RectTransform.Rect.X;
        Assert.Equal(layout.Glyphs[3].Pen.X + layout.Glyphs[3].Advance, CaretX(), 3);
        Play("← ←");
        Assert.Equal(layout.Glyphs[2].Pen.X, CaretX(), 3);
        Play("Home");
        Assert.Equal(layout.Glyphs[0].Pen.X, CaretX(), 3);

        // Selected, the characters get a tinted box each, from their pen to the next one's.
        Play("⇧→ ⇧→");
        var tint = InputCaret.SelectionTint;
        Settle();
        var boxes = Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Color.Equals(tint)).ToList();
        Assert.Equal(2, boxes.Count);
    }

    [Fact]
    public void Return_submits_a_single_line_and_ends_the_edit()
    {
        var (field, _) = MakeField();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        Tap(Centre);
        Type("名前");
        Type("", KeyCode.Return);
        Assert.Equal(["名前"], submitted);
        Assert.Equal(["名前"], ended);
        Assert.False(field.IsFocused);
        Type("x");
        Assert.Equal("名前", field.Text);
    }

    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3.4", "-1234")]
    [InlineData(ContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(ContentType.Alphanumeric, "ab-1 2あ", "ab12")]
    [InlineData(ContentType.Standard, "a\nb", "ab")]
    public void Content_types_filter_what_is_set(ContentType type, string input, string expected)
    {
        var (field, _) = MakeField();
        field.ContentType = type;
        field.Text = input;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_limit_cuts_text_set_from_code_and_markup_is_shown_as_typed()
    {
        var (field, label) = MakeField();
        field.CharacterLimit = 3;
        field.Text = "<b>x";
        Assert.Equal("<b>", field.Text);
        Assert.False(label.SupportRichText);
        field.ContentType = ContentType.Password;
        field.Text = "abc";
        Assert.Equal("***", label.Value);
    }

    [Fact]
    public void Tapping_elsewhere_ends_the_edit()
    {
        var (field, _) = MakeField();
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        Tap(Centre);
        Assert.True(field.IsFocused);
        Tap(new Vector2(20, 20));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
    }

    // A key held down over frames of the headless clock, then let go.
    private void Hold(KeyCode key, double seconds, string typed = "")
    {
        Host.Engine.Input.Feed(Centre, false, [key], typed);
        Host.Step();
        for (var t = HeadlessHost.FrameSeconds; t < seconds; t += HeadlessHost.FrameSeconds)
        {
            Host.Engine.Input.Feed(Centre, false, [key]);
            Host.Step();
        }
        Host.Engine.Input.Feed(Centre, false);
        Host.Step();
    }

    [Fact]
    public void A_held_backspace_or_arrow_acts_once_then_after_a_delay_again_and_again()
    {
        var (field, _) = MakeField();
        Tap(Centre);
        Type(new string('x', 40));

        // Held for less than the delay: one character, as a tap.
        Hold(KeyCode.Backspace, KeyRepeat.Delay * 0.8);
        Assert.Equal(39, field.Text.Length);

        // Held a second: the press, then the repeats of the half second past the delay.
        Hold(KeyCode.Backspace, 1.0);
        var removed = 39 - field.Text.Length;
        var repeats = (int)((1.0 - KeyRepeat.Delay) / KeyRepeat.Interval);
        Assert.InRange(removed, repeats - 1, repeats + 2);

        // The arrows repeat too; Home does not.
        Hold(KeyCode.Left, 1.0);
        Assert.InRange(field.CaretPosition, field.Text.Length - repeats - 2, field.Text.Length - repeats + 1);

        // Let go and pressed again, the delay starts over.
        var before = field.Text.Length;
        Type("", KeyCode.End);
        Hold(KeyCode.Backspace, KeyRepeat.Delay * 0.8);
        Assert.Equal(before - 1, field.Text.Length);
    }

    [Fact]
    public void Up_and_down_move_between_the_lines_of_a_multi_line_field_and_do_nothing_on_one_line()
    {
        var (field, _) = MakeField();
        field.LineType = LineType.MultiLineNewline;
        Tap(Centre);
        Type("abc");
        Type("", KeyCode.Return);
        Type("de");
        Assert.Equal(("abc\nde", 6), (field.Text, field.CaretPosition));
        Type("", KeyCode.Up);
        // Over "c", the nearest stop to the end of "de".
        Assert.Equal(2, field.CaretPosition);
        Type("", KeyCode.Down);
        Assert.Equal(6, field.CaretPosition);
        Type("", KeyCode.Shift, KeyCode.Up);
        Assert.Equal((2, 6), field.Selection);

        field.LineType = LineType.SingleLine;
        field.Text = "abc";
        Type("", KeyCode.Home);
        Type("", KeyCode.Down);
        Assert.Equal(0, field.CaretPosition);
    }

    [Fact]
    public void Text_wider_than_a_one_line_box_scrolls_so_the_caret_stays_in_view()
    {
        var canvas = MakeCanvas();
        var box = Make<Image>(canvas.Transform, "Field", Centre, new Vector2(200, 40));
        var field = box.GameObject.AddComponent<InputField>();
        var label = Make<Text>(box.Transform, "Text", new Vector2(100, 20), new Vector2(180, 40));
        label.RaycastTarget = false;
        field.TextComponent = label;
        Settle();
        Tap(Centre);
        float CaretInBox() => InputCaret.CaretRect(label, ((ICaretOwner)field).CaretIndex).X - label.RectTransform.Rect.X - label.ScrollX;

        Type("short");
        Assert.Equal((0f, false), (label.ScrollX, label.ClipToBox));
        Type(" and a good deal longer than its box");
        Assert.True(label.ClipToBox);
        Assert.True(label.ScrollX > 0);
        Assert.InRange(CaretInBox(), 0, 180);
        // One line, not broken at the box's width.
        Assert.Single(label.Layout.Glyphs.Select(g => g.Pen.Y).Distinct());

        // Home shows the start; End the end again; a step left from the end does not move the view.
        Type("", KeyCode.Home);
        Assert.Equal(0f, label.ScrollX, 3);
        Type("", KeyCode.End);
        var atEnd = label.ScrollX;
        Assert.InRange(CaretInBox(), 0, 180);
        Type("", KeyCode.Left);
        Assert.Equal(atEnd, label.ScrollX, 3);

        // The glyphs are cut at the box: drawn inside a clip of its width.
        Settle();
        Assert.Contains(Host.Engine.Renderer.LastFrame.Commands, c => c.Kind == Platform.Rendering.DrawKind.PushClip);

        // Short again, the text stands where its alignment puts it.
        Type("", KeyCode.Control, KeyCode.A);
        Type("ok");
        Assert.Equal((0f, false), (label.ScrollX, label.ClipToBox));
    }

    [Fact]
    public void Lines_past_a_multi_line_box_scroll_so_the_caret_line_stays_in_view()
    {
        var (field, label) = MakeField();
        field.LineType = LineType.MultiLineNewline;
        Tap(Centre);
        var r = label.RectTransform.Rect;
        // The caret's box as drawn: its line moved by the view.
        (float Bottom, float Top) CaretDrawn()
        {
            var c = InputCaret.CaretRect(label, ((ICaretOwner)field).CaretIndex);
            return (c.Y + label.ScrollY, c.Y + c.Height + label.ScrollY);
        }
        void AssertCaretInBox()
        {
            var (bottom, top) = CaretDrawn();
            Assert.InRange(bottom, r.YMin - 0.5f, r.YMax + 0.5f);
            Assert.InRange(top, r.YMin - 0.5f, r.YMax + 0.5f);
        }

        Type("one");
        Assert.Equal((0f, false), (label.ScrollY, label.ClipToBox));
        for (var i = 0; i < 5; i++)
        {
            Type("", KeyCode.Return);
            Type($"line {i}");
        }
        // Six lines in a box of about two: the view follows the caret down and cuts at the box.
        Assert.True(label.ClipToBox);
        Assert.True(label.ScrollY > 0);
        AssertCaretInBox();
        var atEnd = label.ScrollY;
        Settle();
        Assert.Contains(Host.Engine.Renderer.LastFrame.Commands, c => c.Kind == Platform.Rendering.DrawKind.PushClip);

        // A new empty line below the last is in view too.
        Type("", KeyCode.Return);
        AssertCaretInBox();
        Assert.True(label.ScrollY > atEnd);
        Type("", KeyCode.Backspace);
        Assert.Equal(atEnd, label.ScrollY, 3);

        // Up to the first line and the view goes back to the top; one line down again does not move it.
        for (var i = 0; i < 5; i++) Type("", KeyCode.Up);
        AssertCaretInBox();
        Assert.Equal(0f, label.ScrollY, 3);
        Type("", KeyCode.Down);
        Assert.Equal(0f, label.ScrollY, 3);

        // Lines that fit again stand where the alignment puts them.
        Type("", KeyCode.Control, KeyCode.A);
        Type("ok");
        Assert.Equal((0f, false), (label.ScrollY, label.ClipToBox));
    }
}
