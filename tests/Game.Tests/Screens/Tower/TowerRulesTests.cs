/*
 * Calls the tower's static rule methods with plain values and compares the text, numbers and flags
 * they return, so no screen, scene or server is started. Rows come inline or from the TheoryData
 * methods above the tests that name them, and their values meet the test's parameters by position.
 * Expected strings include colour and size tags, so a change of markup fails a test just as a
 * change of wording does.
 */
using Model;
using Tower.UI;

namespace Game.Tests.Screens.Tower;

/// <summary>The tower's rules on what its widgets say: the reset countdown, the entry question, the reset row's refusals,
/// a mission's progress and an enemy's gauge.</summary>
public sealed class TowerRulesTests
{
    /// <summary>
    /// Leftover seconds are dropped, not rounded: 86,399 is 23 h 59 min 59 s and reads 23:59. Hours
    /// do not wrap at 24, so 360,000 / 3,600 reads 100:00, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(86_399, "リセットまであと 23:59")]
    [InlineData(360_000, "リセットまであと 100:00")]
    [InlineData(59, "リセットまであと 00:00")]
    [InlineData(0, "リセットまであと 00:00")]
    [InlineData(-5, "リセットまであと 00:00")]
    public void The_countdown_shows_whole_hours_past_a_day_and_minutes(int seconds, string shown) =>
        Assert.Equal(shown, TowerText.ResetCountdown(seconds));

    /// <summary>
    /// When TP is below the cost, one diamond refills it before the cost is taken: 5 - 3 leaves 2.
    /// Without diamonds the count stays at 0 instead of going to -1, and OK is refused. TP equal to
    /// the cost is enough.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Questions() => new()
    {
        // cost, TP, max, diamonds → title, diamonds before → after, TP before → after, OK refused
        { 3, 0, 5, 10, "TPが不足しています 10→9 0→2 ok" },
        { 1, 0, 5, 0, "TPが不足しています 0→0 0→4 refused" },
        { 2, 2, 5, 0, "出撃確認 0→0 2→0 ok" },
        { 1, 5, 5, 3, "出撃確認 3→3 5→4 ok" },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void The_entry_question_offers_a_diamond_only_when_points_are_short(int cost, int tp, int max, int diamonds, string says)
    {
        var q = EntryConfirm.Ask(cost, tp, max, diamonds, "第一階層");
        Assert.Equal(says, $"{q.Title} {q.DiamondsBefore}→{q.DiamondsAfter} {q.TpBefore}→{q.TpAfter} {(q.Refused ? "refused" : "ok")}");
        Assert.Equal(q.Title == EntryConfirm.ShortTitle, q.Short);
        Assert.Contains("第一階層", q.Message);
        Assert.EndsWith("に挑戦しますか？", q.Message);
    }

    [Theory]
    [InlineData(1, false, "<color=#92E535FF>パラメーター1倍</color>")]
    [InlineData(2, false, "<color=#92E535FF>パラメーター3倍</color>")]
    [InlineData(3, false, "<color=#92E535FF>パラメーター5倍</color>")]
    [InlineData(3, true, "<color=#92E535FF>パラメーター5倍</color>")]
    public void Each_cost_names_its_strength(int cost, bool isShort, string line)
    {
        // TP 3 covers each cost used here and TP 0 covers none, so the flag alone decides whether
        // points are short.
        var q = EntryConfirm.Ask(cost, isShort ? 0 : 3, 5, 1, "x");
        Assert.Contains(line, q.Message);
    }

    [Fact]
    public void With_points_short_the_once_line_is_left_out()
    {
        // The cost of 1 matters: at cost 3 the question still names its strength when points are
        // short.
        var q = EntryConfirm.Ask(1, 0, 5, 1, "x");
        Assert.DoesNotContain("パラメーター", q.Message);
        Assert.StartsWith("ダイヤを<color=#FF0000FF>1</color>消費してTPを<color=#92E535FF>5</color>回復し\n", q.Message);
    }

    /// <summary>
    /// Three diamonds are enough and two are not. The last row breaks all three rules at once, and
    /// the server's message wins.
    /// </summary>
    public static TheoryData<int, int, bool, string, bool, string> Resets() => new()
    {
        // diamonds, resets left, enabled, server's message → refused, message
        { 3, 1, true, "", false, "" },
        { 2, 1, true, "", true, "魔宝石ダイヤが不足しています" },
        { 9, 0, true, "", true, StageReset.LimitMessage },
        // The last failing rule gives the message.
        { 2, 0, false, "リセットできる敵がいません", true, "リセットできる敵がいません" },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void The_reset_row_refuses_with_the_last_failing_rule(int diamonds, int left, bool enabled, string serverMessage, bool refused, string message)
    {
        var top = new TowerTop { rest_reset_count = left, enable_reset = enabled, disable_reset_message = serverMessage };
        Assert.Equal((refused, message), StageReset.Rule(diamonds, top));
    }

    [Theory]
    [InlineData(1, "本日のリセット可能回数残り<color=#EB5CA0FF>1</color>回")]
    [InlineData(0, "本日のリセット可能回数残り<color=#FF0000FF>0</color>回")]
    public void The_reset_count_turns_red_at_none(int left, string text) => Assert.Equal(text, StageReset.CountText(left));

    public static TheoryData<bool, string, int, string, int> Progresses() => new()
    {
        { true, "boolean", 1, "達成", 21 },
        { false, "boolean", 0, "未達成", 21 },
        { false, "percentage", 40, "40<size=70%>%</size>", 25 },
        { false, "count", 7, "7", 25 },
    };

    [Theory]
    [MemberData(nameof(Progresses))]
    public void A_mission_shows_its_progress_by_its_kind(bool achieved, string kind, int value, string text, int size)
    {
        var (shown, fontSize, done) = MissionItem.ProgressOf(new UserTowerStageCondition { achieved = achieved, value_type = kind, progress_value = value });
        Assert.Equal((text, size, achieved), (shown, fontSize, done));
    }

    /// <summary>
    /// The first row's hit points do not fit an int. 3,000 / 12,000 gives 0.25, 20,000 / 12,000 is
    /// cut to 1, and a maximum of 0 gives an empty gauge.
    /// </summary>
    [Theory]
    [InlineData(50_000_000_000L, 50_000_000_000L, 1f)]
    [InlineData(0L, 12_000L, 0f)]
    [InlineData(3_000L, 12_000L, 0.25f)]
    [InlineData(20_000L, 12_000L, 1f)]
    [InlineData(5L, 0L, 0f)]
    public void The_enemy_gauge_is_its_hit_points_left_held_to_0_and_1(long hp, long max, float fill) =>
        Assert.Equal(fill, StageItem.HpRate(new TowerEnemy { hp = hp, max_hp = max }), 4);
}
