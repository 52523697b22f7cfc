/*
 * Tests the small label widgets: counter, score frame, colour changers, labelled button, slider
 * hook and typewriter limit. Each test makes the widget on the shared canvas, assigns just the
 * references its case needs, and reads the result back from the text, colour or effect it wrote.
 * Most checks follow the call directly; the typewriter test also steps the host, because a changed
 * text is laid out by the frame.
 */
using Global.UI;
using Platform;
using Platform.UI;
using Vorel.UI;
using Vorel;
using Vorel.Data.LabelSetting;

namespace Game.Tests.CoreUi.Widgets;

public class LabelTests : WidgetTest
{
    /// <summary>
    /// The position is floored, not rounded: 0.99 of 3 is 2.97 and reads 2. A value above 1 stops
    /// at the maximum, so 2 reads 100. When the maximum lies below the minimum, as in 10 to 5, the
    /// halfway value reads 5 and not the 7 between them.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0f, false, "0")]
    [InlineData(0, 100, 0.5f, false, "50")]
    [InlineData(0, 100, 1f, false, "100")]
    [InlineData(0, 100, 2f, false, "100")]
    [InlineData(10, 5, 0.5f, false, "5")]
    [InlineData(0, 12345, 1f, true, "12,345")]
    [InlineData(0, 3, 0.99f, false, "2")]
    public void A_counter_writes_the_floored_position_in_its_range(int min, int max, float value, bool comma, string expected)
    {
        var counter = Make<TextCounter>("Counter");
        counter.CanvasText = Make<Text>("A");
        counter.SdfText = Make<Text>("B");
        counter.Comma = comma;
        counter.Setup(min, max, value);
        Assert.Equal(expected, counter.CanvasText.Value);
        Assert.Equal(expected, counter.SdfText.Value);
        Assert.Equal(expected, counter.GetText());
    }

    /// <summary>
    /// The custom text serves as a marker: it survives when 0.5 is assigned again and is
    /// overwritten once the value really changes to 1. Text set by hand thus lasts until the next
    /// different value.
    /// </summary>
    [Fact]
    public void Writing_the_current_value_again_does_not_rewrite_the_text()
    {
        var counter = Make<TextCounter>("Counter");
        counter.CanvasText = Make<Text>("A");
        counter.Setup(0, 10, 0.5f);
        counter.SetText("custom");
        counter.NormalizeValue = 0.5f;
        Assert.Equal("custom", counter.GetText());
        counter.NormalizeValue = 1f;
        Assert.Equal("10", counter.GetText());
    }

    /// <summary>
    /// The two ties tell the rounding apart: 12.5 goes down to 12 and 13.5 goes up to 14. Rounding
    /// halves upwards would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(0.25, "+25%")]
    [InlineData(0.125, "+12%")]
    [InlineData(0.135, "+14%")]
    [InlineData(1.5, "+150%")]
    public void A_score_frame_rounds_half_to_even(double score, string expected)
    {
        var frame = Make<ScoreFrame>("Score");
        frame.ScoreText = Make<Text>("T");
        frame.Setup(score);
        Assert.Equal(expected, frame.ScoreText.Value);
    }

    /// <summary>
    /// With one preset only index 0 is valid, so 1 and -1 leave the label white. A null preset list
    /// must also be accepted without throwing.
    /// </summary>
    [Fact]
    public void A_colour_changer_ignores_indices_outside_its_presets()
    {
        var changer = Make<LabelColorChanger>("Changer");
        changer.Label = Make<Text>("L");
        changer.Outline = changer.Label.GameObject.AddComponent<Outline>();
        changer.Datas = [new LabelSettingData { Text = Color.Red, Outline = Color.Blue }];
        changer.Change(1);
        changer.Change(-1);
        Assert.Equal(Color.White, changer.Label.Color);
        changer.Change(0);
        Assert.Equal((Color.Red, Color.Blue), (changer.Label.Color, changer.Outline.EffectColor));
        changer.Datas = null;
        changer.Change(0);

        // Without an outline of its own the changer leaves the label's outline as it is.
        var bare = Make<LabelColorChanger>("Bare");
        bare.Label = Make<Text>("B");
        var labelsOwn = bare.Label.GameObject.AddComponent<Outline>();
        var before = labelsOwn.EffectColor;
        bare.Datas = [new LabelSettingData { Text = Color.Red, Outline = Color.Blue }];
        bare.Change(0);
        Assert.Equal((Color.Red, before), (bare.Label.Color, labelsOwn.EffectColor));
    }

    /// <summary>
    /// Here the outline is found on the label's own object, in contrast to the colour changer,
    /// which writes just the outline assigned to it. A label without an outline still takes the
    /// colour, and a call on a null label must pass without an exception.
    /// </summary>
    [Fact]
    public void A_label_look_sets_the_colour_and_the_labels_own_outline_and_a_missing_look_changes_nothing()
    {
        var plain = Make<Text>("Plain");
        var outline = plain.GameObject.AddComponent<Outline>();
        plain.SettingFromData(new LabelSettingData { Text = Color.Red, Outline = Color.Blue });
        Assert.Equal((Color.Red, Color.Blue), (plain.Color, outline.EffectColor));
        // The cast selects the LabelSettingData overload for the null look.
        plain.SettingFromData((LabelSettingData?)null);
        Assert.Equal(Color.Red, plain.Color);
        var bare = Make<Text>("Bare");
        bare.SettingFromData(new LabelSettingData { Text = Color.Green });
        Assert.Equal(Color.Green, bare.Color);
        ((Text?)null).SettingFromData(new SdfLabelSettingData());
    }

    /// <summary>
    /// The null entry in the effects list must be skipped. Disabling gives the image a material and
    /// enabling takes it away again, so the null check proves that the look is fully restored.
    /// </summary>
    [Fact]
    public void Disabling_a_labelled_button_greys_it_fully_and_stops_its_touches()
    {
        var button = Make<SdfLabelButton>("Button");
        var image = button.GameObject.AddComponent<Image>();
        button.Ev = button.GameObject.AddComponent<ButtonEvent>();
        button.Ev.TargetGraphic = image;
        var grey = button.GameObject.AddComponent<GrayscaleEffect>();
        button.GrayscaleEffects = [grey, null];
        button.LabelText = Make<Text>("Caption", button.RectTransform);
        button.Label = "決定";

        button.ChangeEnable(false);
        Assert.Equal(1f, grey.EffectFactor);
        Assert.False(button.Ev.HitEnabled);
        Assert.NotNull(image.Material);
        button.ChangeEnable(true);
        Assert.Equal(0f, grey.EffectFactor);
        Assert.True(button.Ev.HitEnabled);
        Assert.Null(image.Material);
        Assert.Equal("決定", button.Label);
    }

    [Fact]
    public void A_slider_hook_fires_only_on_release()
    {
        var hook = Make<SliderSubmit>("Hook");
        var fired = 0;
        hook.OnEvent.AddListener(() => fired++);
        hook.OnPress(true);
        Assert.Equal(0, fired);
        hook.OnPress(false);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// The colour tags take no part in the count: a limit of 3 shows the first three letters inside
    /// the tag. The change to 0 is visible without a step.
    /// </summary>
    [Fact]
    public void The_typewriter_limit_counts_visible_letters_only()
    {
        var text = Make<Text>("Message", size: new System.Numerics.Vector2(600, 60));
        text.Value = "<color=#FF0000>あいう</color>えお";
        var limit = text.GameObject.AddComponent<LimitVisibleCharacters>();
        limit.VisibleCharacterCount = 3;
        Host.Step();
        Assert.Equal(3, text.VisibleCharacters);
        Assert.Equal("あいう", string.Concat(text.Layout.Glyphs.Where(g => g.Index < text.VisibleCharacters).Select(g => char.ConvertFromUtf32(g.Codepoint))));
        limit.VisibleCharacterCount = 0;
        Assert.Equal(0, text.VisibleCharacters);
        // This must come before the empty-label case, because the log keeps its entries and that
        // case adds a warning.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);

        // A count given to an empty label is kept for its text and the empty label is reported.
        text.Value = "";
        limit.VisibleCharacterCount = 2;
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("LimitVisibleCharacters", StringComparison.Ordinal));
        text.Value = "かきくけこ";
        Host.Step();
        Assert.Equal(2, text.VisibleCharacters);
    }
}
