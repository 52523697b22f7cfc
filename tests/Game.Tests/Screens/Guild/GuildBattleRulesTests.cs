using Guild;

namespace Game.Tests.Screens.Guild;

/// <summary>The guild battle's shared rules: the score's count-up, the border's colour, the guardian's gauge, the countdown chosen.</summary>
public sealed class GuildBattleRulesTests
{
    [Theory]
    [InlineData(100L, 200L, 0f, 100L)]
    [InlineData(100L, 200L, 0.5f, 150L)]
    [InlineData(100L, 200L, 0.999f, 199L)]
    [InlineData(100L, 200L, 1f, 200L)]
    // The rate is clamped; a new score below the shown one starts and ends there.
    [InlineData(100L, 200L, 1.5f, 200L)]
    [InlineData(100L, 200L, -1f, 100L)]
    [InlineData(80L, 80L, 0f, 80L)]
    // Scores past 32 bits keep their digits.
    [InlineData(9_000_000_000L, 9_000_000_010L, 0.5f, 9_000_000_005L)]
    public void The_guild_score_counts_up_by_the_floor_of_its_rate(long min, long max, float rate, long shown) =>
        Assert.Equal(shown, GuildBattleRules.CountUp(min, max, rate));

    [Theory]
    [InlineData("あと120ptで10位", true)]
    [InlineData("位をキープ", false)]
    [InlineData("ランクアップまであと少し", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_border_with_its_place_after_the_first_character_is_red(string? border, bool red) =>
        Assert.Equal(red, GuildBattleRules.BorderIsRed(border));

    [Theory]
    [InlineData(3000L, 3000L, 1f)]
    [InlineData(750L, 3000L, 0.25f)]
    [InlineData(0L, 3000L, 0f)]
    // A guardian without a known maximum shows an empty gauge rather than divide by 0; one over its maximum, a full one.
    [InlineData(500L, 0L, 0f)]
    [InlineData(4000L, 3000L, 1f)]
    public void The_guardians_gauge_is_its_share_of_its_hit_points(long hp, long max, float scale) =>
        Assert.Equal(scale, GuildBattleRules.HpRate(hp, max), 3);

    [Theory]
    [InlineData(1, 0, GuildBattleRules.Countdown.UntilEnd)]
    [InlineData(1, 500, GuildBattleRules.Countdown.UntilEnd)]
    [InlineData(0, 1, GuildBattleRules.Countdown.UntilStart)]
    [InlineData(0, 0, GuildBattleRules.Countdown.None)]
    public void The_countdown_is_the_battles_end_while_it_runs_else_the_next_start(int left, int untilNext, GuildBattleRules.Countdown shown) =>
        Assert.Equal(shown, GuildBattleRules.CountdownOf(left, untilNext));

    [Fact]
    public void Texts_follow_their_formats()
    {
        Assert.Equal(("1,234,567pt", "0pt", "<color=#4CFF50>消費GP</color> x3", "26:03:04"),
            (GuildBattleRules.Points(1_234_567), GuildBattleRules.Points(0), GuildBattleRules.GpCost(3), GuildBattleRules.Clock(26 * 3600 + 3 * 60 + 4)));
    }

    public static TheoryData<string, global::Model.AffectionGrowth?[]?, int?> Growths() => new()
    {
        { "two rose: the later", [new() { affection_up = true, after_affection = 5 }, new() { affection_up = false, after_affection = 6 }, new() { affection_up = true, after_affection = 7 }], 7 },
        { "none rose", [new() { affection_up = false, after_affection = 3 }], null },
        { "a hole in the list", [null, new() { affection_up = true, after_affection = 4 }, null], 4 },
        { "no list", null, null },
    };

    [Theory]
    [MemberData(nameof(Growths))]
    public void A_repair_celebrates_the_last_growth_that_rose_or_none(string what, global::Model.AffectionGrowth?[]? growths, int? after)
    {
        var chosen = GuildBattleRules.CelebratedGrowth(growths);
        Assert.True(after is null ? !chosen.affection_up : chosen.affection_up && chosen.after_affection == after, what);
    }

    [Theory]
    [InlineData(40, 3, 3, 1f)]
    [InlineData(40, 2, 3, 0.4f)]
    [InlineData(0, 0, 3, 0f)]
    [InlineData(150, 1, 3, 1f)]
    [InlineData(-20, 1, 3, 0f)]
    public void The_barrier_gauge_is_full_with_a_full_stock_else_the_way_to_the_next(int gauge, int stock, int max, float fill) =>
        Assert.Equal(fill, GuildBattleRules.BarrierGauge(gauge, stock, max), 3);

    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(99, "99")]
    // A count label above 99 is shown as 99.
    [InlineData(150, "99")]
    public void A_barrier_plan_shows_its_values_in_two_digits(int value, string shown) =>
        Assert.Equal(shown, global::Guild.UI.PreserveTimeElement.GetDisplayTimeFormat(value));

    [Theory]
    // Up: its own picture; only an officer may press it (to extend it), whatever the battle's time.
    [InlineData(true, false, true, 0, 2, true)]
    [InlineData(true, true, false, 100, 2, false)]
    // Ready while the battle runs, for an officer: it blinks and may be pressed.
    [InlineData(false, true, true, 100, 1, true)]
    // Not ready, not allowed, or the battle over: grey.
    [InlineData(false, false, true, 100, 0, false)]
    [InlineData(false, true, false, 100, 0, false)]
    [InlineData(false, true, true, 0, 0, false)]
    public void The_barrier_button_shows_whether_a_barrier_is_up_ready_or_out_of_reach(bool up, bool ready, bool officer, int closeLeft, int sprite, bool allowed)
    {
        var status = new global::Model.GuildBattleStatus { barrier_enabled = up, barrier_invoke_ready = ready, has_barrier_invoke_permission = officer };
        Assert.Equal((sprite, allowed), global::Guild.UI.BattleHeader.ShieldButtonState(status, closeLeft));
    }
}
