using System.Numerics;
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
}
