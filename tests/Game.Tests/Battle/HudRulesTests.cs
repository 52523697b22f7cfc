/*
 * Checks the arithmetic and text rules of HudRules by calling its static functions directly, with
 * no engine host, canvas or shared state. Each test feeds plain numbers or strings and compares
 * the returned value, so the tests can run in any order. The rows sit on both sides of a
 * threshold, which makes them the place to look before moving one.
 */
using System.Numerics;
using BattleEngine.UI;

namespace Game.Tests.Battle;

public class HudRulesTests
{
    /// <summary>
    /// The mark needs both useMark and a value above int.MaxValue: 2147483647 goes without, one
    /// more gets it. Text that is no number passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("1234567", true, "1,234,567", false)]
    [InlineData("2147483647", true, "2,147,483,647", false)]
    [InlineData("2147483648", true, "2,147,483,648", true)]
    [InlineData("2147483648", false, "2,147,483,648", false)]
    [InlineData("0", true, "0", false)]
    [InlineData("MISS", true, "MISS", false)]
    public void Damage_labels_group_digits_and_mark_only_a_limit_break(string raw, bool useMark, string text, bool mark)
    {
        var (shown, limit) = HudRules.DamageLabel(raw, useMark);
        Assert.Equal(text, shown);
        Assert.Equal(mark, limit);
    }

    /// <summary>
    /// The test turns round with the mode: in tap mode a release must stay near the press (29
    /// drives, 31 does not), otherwise it must travel beyond 60.
    /// </summary>
    [Theory]
    [InlineData(29, true, true)]
    [InlineData(31, true, false)]
    [InlineData(60, false, false)]
    [InlineData(61, false, true)]
    public void Drive_button_tap_and_flick_thresholds(float distance, bool tapMode, bool drives) =>
        Assert.Equal(drives, HudRules.DriveReleased(Vector2.Zero, new Vector2(distance, 0), tapMode));

    [Fact]
    public void Drive_button_hit_area_is_a_circle_of_radius_70()
    {
        Assert.True(HudRules.InsideDriveButton(new Vector2(70, 0)));
        // Inside a square of half-width 70 but outside the circle: the distance is about 70.7.
        Assert.False(HudRules.InsideDriveButton(new Vector2(50, 50)));
    }

    /// <summary>
    /// The icons count what is missing from the rate, and a step once begun counts whole: at 0.5, 5
    /// × 0.5 = 2.5 gives 3, while exactly 0.8 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0)]
    [InlineData(0.9, 1)]
    [InlineData(0.8, 1)]
    [InlineData(0.6, 2)]
    [InlineData(0.5, 3)]
    [InlineData(0.2, 4)]
    [InlineData(0.0, 5)]
    public void Guard_icons_count_exact_steps_without_rounding_up(double rate, int icons) =>
        Assert.Equal(icons, HudRules.GuardLevel(rate, 5));

    /// <summary>
    /// The distance counts in either direction and is capped at one bar: 2.1 to 1.8 is 0.3 × 3 =
    /// 0.9 s, 5 to 0 still 3 s.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2.4, 3f)]
    [InlineData(0.0, 0.5, 1.5f)]
    [InlineData(2.1, 1.8, 0.9f)]
    [InlineData(5.0, 0.0, 3f)]
    public void Enemy_gauge_runs_three_seconds_a_bar_at_most_three(double from, double to, float seconds) =>
        Assert.Equal(seconds, HudRules.EnemyGaugeSeconds(from, to), 4);

    /// <summary>
    /// At 3.0 the front bar is full with 2 behind it, not empty with 3; only 0 shows an empty bar.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f, 0)]
    [InlineData(1.0, 1f, 0)]
    [InlineData(2.4, 0.4f, 2)]
    [InlineData(3.0, 1f, 2)]
    public void Enemy_bar_shows_the_fraction_and_a_full_bar_on_whole_numbers(double value, float fill, int reserve)
    {
        Assert.Equal(fill, HudRules.BarFill(value), 4);
        Assert.Equal(reserve, HudRules.ReserveBars(value));
    }

    [Fact]
    public void Header_and_timer_texts()
    {
        // Five digits are a minimum width: a longer count is not cut.
        Assert.Equal("×00042", HudRules.Rubies(42));
        Assert.Equal("×123456", HudRules.Rubies(123456));
        Assert.Equal("×3", HudRules.Enemies(3));
        Assert.Equal("2/5", HudRules.Waves(2, 5));
        Assert.Equal("3\"00", HudRules.BurnupTime(3f));
        Assert.Equal(0.6f, HudRules.PartyGaugeSeconds(0.6f, 0.4f), 4);
    }

    [Fact]
    public void Other_players_names_are_shown_as_typed()
    {
        Assert.Equal("<color=red>Boss</color>", HudRules.Literal("<color=red>Boss</color>"));
        // Tags stay as visible characters, but a line break is dropped.
        Assert.Equal("AB", HudRules.Literal("A\nB"));
        Assert.Contains("<b>x</b>さん", HudRules.RetreatMessage(false, "<b>x</b>"));
        Assert.DoesNotContain("さん", HudRules.RetreatMessage(true, "me"));
    }
}
