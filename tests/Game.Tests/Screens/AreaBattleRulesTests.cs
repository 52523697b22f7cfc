/*
 * Pins the area war's display rules and the plan and area state of its store. The tables call the
 * static AreaBattleRules with plain values and compare a whole tuple of results, so a changed
 * threshold, size or text fails the row that states it. The last two tests work on an
 * AreaBattleData built in memory, with no host or scene: one swaps plans between positions, the
 * other reads lookups whose lists are unset and checks what a clear keeps.
 */
using AreaBattle;
using Model;

namespace Game.Tests.Screens;

/// <summary>The area war's display rules and its store's plan assignment.</summary>
public class AreaBattleRulesTests
{
    /// <summary>
    /// The number shown is the smaller of count and max, and the plus needs count to exceed max: 5
    /// of 5 has none, 7 of 5 shows 5 with a plus. A cap of 0 shows no star, yet the plus still
    /// tells of the 2.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, false)]
    [InlineData(3, 5, 3, false)]
    [InlineData(5, 5, 5, false)]
    [InlineData(7, 5, 5, true)]
    [InlineData(2, 0, 0, true)]
    public void Stars_stop_at_the_cap_and_a_plus_tells_of_more(int count, int max, int shown, bool plus) =>
        Assert.Equal((shown, plus), AreaBattleRules.Stars(count, max));

    /// <summary>
    /// The rows sit on both sides of the limits: the template changes after ranks 1, 5 and 10, the
    /// font size after 10 and 30, the row scale after 30. Rank 0 takes the values of rank 31, not
    /// those of the top.
    /// </summary>
    [Theory]
    [InlineData(1, AreaBattleRules.Band.S, 80, 1f)]
    [InlineData(2, AreaBattleRules.Band.A, 80, 1f)]
    [InlineData(5, AreaBattleRules.Band.A, 80, 1f)]
    [InlineData(6, AreaBattleRules.Band.B, 80, 1f)]
    [InlineData(10, AreaBattleRules.Band.B, 80, 1f)]
    [InlineData(11, AreaBattleRules.Band.C, 48, 1f)]
    [InlineData(30, AreaBattleRules.Band.C, 48, 1f)]
    [InlineData(31, AreaBattleRules.Band.C, 30, 0.65f)]
    [InlineData(0, AreaBattleRules.Band.C, 30, 0.65f)]
    public void A_rank_picks_its_template_number_size_and_row_scale(int rank, AreaBattleRules.Band band, int size, float scale) =>
        Assert.Equal((band, size, scale), (AreaBattleRules.Template(rank), AreaBattleRules.RankFontSize(rank), AreaBattleRules.AreaRankScale(rank)));

    /// <summary>
    /// A single digit gets a leading space, so 7 takes as many characters as 12; 1 has its own word
    /// and no size tag.
    /// </summary>
    [Theory]
    [InlineData(1, "初代")]
    [InlineData(7, " 7<size=70%>代</size>")]
    [InlineData(12, "12<size=70%>代</size>")]
    public void First_rankers_are_counted_by_generation(int sequence, string text) => Assert.Equal(text, AreaBattleRules.Generation(sequence));

    /// <summary>
    /// A band outside the top ones has a null badge and a range text, and equal bounds collapse to
    /// one number. An open band prints its lower bound with a trailing mark, but with equal bounds,
    /// as in 50 to 50, it gives neither badge nor text. A minimum of 0 earns no badge.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, AreaBattleRules.Band.S, "")]
    [InlineData(4, 5, false, AreaBattleRules.Band.A, "")]
    [InlineData(8, 10, false, AreaBattleRules.Band.B, "")]
    [InlineData(11, 20, false, null, "11〜20位")]
    [InlineData(11, 11, false, null, "11位")]
    [InlineData(101, 0, true, null, "101位〜")]
    [InlineData(50, 50, true, null, "")]
    [InlineData(0, 3, false, null, "0〜3位")]
    public void A_reward_band_shows_its_badge_or_its_range(int min, int max, bool open, AreaBattleRules.Band? badge, string range) =>
        Assert.Equal((badge, range), AreaBattleRules.RewardBand(new PvpRankingReward { min_rank = min, max_rank = max, no_lower_rank_limit = open }));

    public static TheoryData<MyRanking, bool, int, bool, string> Buttons() => new()
    {
        { new MyRanking(), true, 0, false, "" },
        { new MyRanking(), false, 1, true, AreaBattleRules.ClosedMessage },
        { new MyRanking { battle_count_limited = true, rest_battle_count = 0 }, true, 2, true, AreaBattleRules.NoBattlesLeftMessage },
        { new MyRanking { battle_count_limited = true, rest_battle_count = 2 }, true, 0, false, "" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_battle_button_is_refused_outside_the_period_and_once_the_battles_are_used(MyRanking ranking, bool open, int sprite, bool taboo, string message) =>
        Assert.Equal((sprite, taboo, message), AreaBattleRules.BattleButton(ranking, new AreaBattle.Timer(open, 100)));

    /// <summary>
    /// The icons count the criteria that are not zero, weapon type ahead of rarity: type 2, element
    /// 1 and rarity 5 give three icons starting with WeaponType. The frame follows bonus_type, not
    /// the number of icons.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, false)]
    [InlineData(0, 0, 3, 1, 0, false)]
    [InlineData(2, 1, 0, 2, 1, true)]
    [InlineData(2, 1, 5, 3, 1, false)]
    public void A_score_bonus_shows_an_icon_per_criterion_and_the_and_frame(int type, int element, int rarity, int icons, int first, bool and)
    {
        var bonus = new WeaponScoreBonus { weapon_type_id = type, element_id = element, rarity = rarity, bonus_type = and ? "AND" : "or" };
        // The row of zeros passes null in place of the bonus, which must give an empty list and no
        // frame.
        var (list, joined) = AreaBattleRules.Bonus(rarity == 0 && type == 0 && element == 0 ? null : bonus);
        Assert.Equal(icons, list.Count);
        Assert.Equal(and, joined);
        if (icons > 0) Assert.Equal(first == 0 ? AreaBattleRules.BonusIcon.Rarity : AreaBattleRules.BonusIcon.WeaponType, list[0].Kind);
    }

    /// <summary>
    /// An index of -1 falls back on DeckPartnerIndex. Editing position 1 with plan 5 makes it give
    /// up 7, which goes to position 2, the old holder of 5: [3, 5, 7]. Plan 9 is held nowhere, so
    /// it simply replaces 5, and a plan given to its own position changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, new[] { 7, 3, 5 })]
    [InlineData(2, 9, -1, new[] { 3, 7, 9 })]
    [InlineData(1, 5, -1, new[] { 3, 5, 7 })]
    [InlineData(0, 3, 0, new[] { 3, 7, 5 })]
    public void A_plan_given_to_a_position_swaps_with_the_position_that_held_it(int editing, int plan, int index, int[] after)
    {
        var data = new AreaBattleData { DeckPlans = [3, 7, 5], DeckPartnerIndex = editing };
        data.SetDeckPlan(plan, index);
        Assert.Equal(after, data.DeckPlans);
    }

    [Fact]
    public void Plan_lookups_answer_none_without_their_lists()
    {
        var data = new AreaBattleData();
        Assert.Null(data.PartnerIndexPlan(0));
        Assert.Equal(-1, data.PlanPartnerIndex(3));
        Assert.Null(data.DefensePlan(3));
        data.Areas = [new Area { id = 4 }];
        // Area 9 is not in the list, so the lookup answers null although the list now exists.
        data.SetRankingArea(9);
        Assert.Null(data.RankingArea);
        // The store's clear keeps the choices of the area and the opponent.
        (data.SelectAreaId, data.SelectUserId) = (4, 7);
        data.Clear();
        Assert.Equal((4, 7), (data.SelectAreaId, data.SelectUserId));
    }
}
