/*
 * Feeds seconds left to RemainTime and PremiumInfo through Step and checks the text and pictures
 * they write. Remain and Info build each widget by hand, creating its labels and images and
 * putting them into private fields with Wire. Both widgets keep state between calls to Step, so
 * some tests call it more than once on the same widget.
 */
using System.Reflection;
using Game.Tests.CoreUi;
using HomeEngine.UI;
using HomeEngine.UI.Premium;
using Platform;
using Platform.UI;

namespace Game.Tests.Screens.Home;

/// <summary>The premium countdowns at given seconds left: days to seconds under the grant, two units with their pictures on the button.</summary>
public sealed class PremiumTimeTests : WidgetTest
{
    /// <summary>
    /// The lookup uses the component's runtime type, and private fields declared in a base class
    /// are not found that way. A wrong name makes GetField return null and throws here.
    /// </summary>
    private static void Wire(Component component, string field, object value) =>
        component.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(component, value);

    private RemainTime Remain()
    {
        var remain = Make<RemainTime>("RemainTime");
        Wire(remain, "_timeLabelImages", new[] { "icon_premium_day", "icon_premium_hour", "icon_premium_minute", "icon_premium_second" });
        foreach (var (field, name) in new[] { ("_label_0", "Label0"), ("_label_1", "Label1") }) Wire(remain, field, Make<Text>(name, (RectTransform)remain.Transform));
        foreach (var (field, name) in new[] { ("_img_0", "Unit0"), ("_img_1", "Unit1") }) Wire(remain, field, Make<Image>(name, (RectTransform)remain.Transform));
        return remain;
    }

    private (PremiumInfo Info, Text[] Labels) Info()
    {
        var info = Make<PremiumInfo>("PremiumInfo");
        // ToArray runs the Select once, so the labels are created and wired before the panel is
        // returned. Their order is day, hour, minute, second, which the joined strings in the
        // tests rely on.
        var labels = new[] { "_labelNum_day", "_labelNum_hor", "_labelNum_min", "_labelNum_sec" }.Select(f =>
        {
            var text = Make<Text>(f, (RectTransform)info.Transform);
            Wire(info, f, text);
            return text;
        }).ToArray();
        return (info, labels);
    }

    /// <summary>
    /// A null Second drops the whole second part with its leading space, so a hidden slot shows up
    /// in the compared string. Null first values print as nothing.
    /// </summary>
    private static string Seen(RemainTime r) =>
        $"{r.First}{r.FirstPicture?.Name}{(r.Second is null ? "" : " " + r.Second + r.SecondPicture?.Name)}";

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, so 1 day and 1 hour show and the rest is dropped. A smaller
    /// unit of 0 still shows, as 60 gives 1 minute 0 seconds. Several values in a row are stepped
    /// in order on one widget.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 * 86400 + 3 * 3600 + 10 * 60 }, "2icon_premium_day 3icon_premium_hour")]
    [InlineData(new[] { 90061 }, "1icon_premium_day 1icon_premium_hour")]
    [InlineData(new[] { 3 * 3600 + 10 * 60 + 5 }, "3icon_premium_hour 10icon_premium_minute")]
    [InlineData(new[] { 10 * 60 + 5 }, "10icon_premium_minute 5icon_premium_second")]
    [InlineData(new[] { 60 }, "1icon_premium_minute 0icon_premium_second")]
    // Under a minute: one slot, the second hidden.
    [InlineData(new[] { 59 }, "59icon_premium_second")]
    [InlineData(new[] { 3600 + 5, 59 }, "59icon_premium_second")]
    // Expired: the slots keep what they showed last; no premium time at all writes nothing.
    [InlineData(new[] { 1, 0 }, "1icon_premium_second")]
    [InlineData(new[] { -1 }, "")]
    public void The_button_shows_the_two_largest_units_with_their_pictures(int[] steps, string expected)
    {
        var remain = Remain();
        foreach (var t in steps) remain.Step(t);
        Assert.Equal(expected, Seen(remain));
        // The last value given is remembered even when, as with 0 or -1, the slots are not
        // written.
        Assert.Equal(steps[^1], remain.LastUpdateRemainTime());
    }

    /// <summary>
    /// For -1 the four labels stay empty, so the join yields just its three spaces, while 0 writes
    /// four zeros.
    /// </summary>
    [Theory]
    [InlineData(90061, "1 1 1 1")]
    [InlineData(29 * 86400 + 23 * 3600 + 59 * 60 + 59, "29 23 59 59")]
    [InlineData(59, "0 0 0 59")]
    [InlineData(0, "0 0 0 0")]
    [InlineData(-1, "   ")]
    public void The_info_panel_splits_the_time_left_into_days_hours_minutes_and_seconds(int t, string expected)
    {
        var (info, labels) = Info();
        info.Step(t);
        Assert.Equal(expected, string.Join(" ", labels.Select(l => l.Value)));
    }

    [Fact]
    public void A_second_later_only_the_seconds_label_is_written_and_a_new_showing_writes_them_all()
    {
        var (info, labels) = Info();
        info.Step(90061);
        // The marker text exposes later writes: from 90061 to 90060 only the seconds change, 1 to
        // 0, so the other three labels must keep it.
        foreach (var label in labels) label.Value = "kept";
        info.Step(90060);
        Assert.Equal("kept kept kept 0", string.Join(" ", labels.Select(l => l.Value)));
        // Shown is built from the labels' current text, as the marker appears in it.
        Assert.Equal("kept日kept時間kept分0秒", info.Shown);

        // Hidden and shown again, the same time is written to every label.
        info.GameObject.SetActive(false);
        info.GameObject.SetActive(true);
        // The value equals that of the last Step, so only the hiding and showing can account for
        // all four labels being written.
        info.Step(90060);
        Assert.Equal("1 1 1 0", string.Join(" ", labels.Select(l => l.Value)));
    }
}
