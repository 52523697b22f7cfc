using Smithy;
using Smithy.UI;
using Vorel.Sort;

namespace Game.Tests.Screens.Smithy;

/// <summary>The reinforcement's target: the limit the amount held pays for, what each button may do and what a forbidden tap says.</summary>
public sealed class ReinforceCounterTests
{
    // Items pay one a level; three items at level 10 of 50 reach 13.
    private static int Items(int level, int target) => target - level;

    public static TheoryData<string, int, int, int, bool, int, int, string?, string?, string> Cases => new()
    {
        // why, level, max, owned, lost, target asked, limit, plus warning, minus warning, submit warning
        { "three items", 10, 50, 3, false, 13, 13, "item_short", null, "reinforce_not_set" },
        { "none held", 10, 50, 0, false, 11, 10, "item_short", "reinforce_minimum", "reinforce_not_set" },
        { "at her cap", 50, 50, 9, false, 51, 50, "reinforce_maximum", "reinforce_maximum", "reinforce_maximum" },
        { "lost", 10, 50, 3, true, 12, 13, null, null, "reinforce_lost_weapon" },
        { "plenty, capped", 48, 50, 99, false, 99, 50, "reinforce_maximum", "reinforce_maximum", "reinforce_not_set" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_limit_and_the_warnings_follow_the_amount_held_and_her_levels(string why, int level, int max, int owned, bool lost, int asked,
        int limit, string? plus, string? minus, string submit)
    {
        var c = ReinforceCounter.Create(level, max, owned, t => Items(level, t), lost).To(asked);
        Assert.True(limit == c.Limit, why);
        Assert.Equal(Math.Min(asked, limit), c.Next);
        Assert.Equal(plus, c.IncrementWarning);
        Assert.Equal(minus, c.DecrementWarning);
        Assert.Equal(submit, c.SubmitWarning);
        Assert.Equal(c.Next == level || lost, c.SubmitForbidden);
        Assert.Equal(c.Next == level, c.DecrementForbidden);
        Assert.Equal(c.Next == c.Limit, c.IncrementForbidden);
    }

    [Fact]
    public void Rubies_stop_at_the_last_level_they_pay_for()
    {
        // 100, 200, 300 … a level: 450 rubies pay for two levels, not three.
        var c = ReinforceCounter.Create(1, 10, 450, t => Enumerable.Range(1, t - 1).Sum(l => 100 * l), false);
        Assert.Equal(3, c.Limit);
        Assert.Equal(2, c.To(99).Levels);
    }

    /// <summary>A damaged record (a level wrapped below zero, a cap past the master's) stays within the master's cap.</summary>
    [Theory]
    [InlineData(-2_147_483_639, 60, 60, 1, 60)]
    [InlineData(10, int.MaxValue, 60, 10, 60)]
    [InlineData(int.MinValue, int.MinValue, 60, 1, 1)]
    [InlineData(int.MaxValue, int.MaxValue, 60, 60, 60)]
    public void Hostile_levels_are_held_within_the_masters_cap(int level, int max, int cap, int minimum, int maximum)
    {
        var asked = 0;
        var c = ReinforceCounter.Create(level, max, int.MaxValue, t => { asked++; return 0; }, false, cap);
        Assert.Equal((minimum, maximum, maximum), (c.Minimum, c.Maximum, c.Limit));
        Assert.InRange(asked, 0, cap);
    }

    [Theory]
    [InlineData(1000, Rank.A)]
    [InlineData(1005, Rank.AA)]
    [InlineData(1010, Rank.S)]
    [InlineData(1011, Rank.SS)]
    [InlineData(2000, Rank.None)]
    [InlineData(999, Rank.None)]
    public void An_item_fixes_the_list_to_its_rank(int item, Rank rank) => Assert.Equal(rank, SmithyFSM.RankOfItem(item));
}
