/*
 * Compares the reward lists' formatted texts with exact strings and checks how score rewards are
 * ordered and pool contents filtered. The functions are called directly on small in-memory
 * records, with no screen or server, and null entries are mixed in to show that the lists leave
 * them out.
 */
using Reward.UI;

namespace Game.Tests.Screens;

/// <summary>The reward lists' texts and orders: places, bands, borders, scores and which contents are listed.</summary>
public sealed class RewardRulesTests
{
    /// <summary>
    /// Number styles differ between texts: ranges, borders and Plain print bare digits, while
    /// MyRank, Score and AffectionValue group thousands. A range with equal ends shrinks to one
    /// place, a border of zero or less gives no text, and a rank of 0 leaves the number blank but
    /// keeps the unit.
    /// </summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        // what is asked (it names the case: two asks may give one text), what it gives, what the list shows
        { "RewardText.Range(5, 5)", RewardText.Range(5, 5), "5 位" },
        { "RewardText.Range(11, 30)", RewardText.Range(11, 30), "11〜30 位" },
        { "RewardText.Range(1000, 2000)", RewardText.Range(1000, 2000), "1000〜2000 位" },
        { "RewardText.Border(0)", RewardText.Border(0), "" },
        { "RewardText.Border(-3)", RewardText.Border(-3), "" },
        { "RewardText.Border(1500)", RewardText.Border(1500), "ボーダー : 1500 pt" },
        { "RewardText.MyRank(0)", RewardText.MyRank(0), " <size=80%>位</size>" },
        { "RewardText.MyRank(1234)", RewardText.MyRank(1234), "1,234 <size=80%>位</size>" },
        { "RewardText.Score(1234567)", RewardText.Score(1234567), "1,234,567" },
        { "RewardText.Plain(12000)", RewardText.Plain(12000), "12000" },
        { "TopTexts.AffectionValue(1234567)", global::Tribute.TopTexts.AffectionValue(1234567), "1,234,567 <size=80%>pt</size>" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_reads_as_the_lists_show_it(string asked, string text, string shown) => Assert.True(shown == text, $"{asked} gave \"{text}\", not \"{shown}\"");

    [Fact]
    public void Score_rewards_not_received_come_first_each_group_in_the_servers_order()
    {
        global::Model.EventScoreReward R(long score, bool received) => new() { score = score, received = received };
        // The scores double as labels for the input position. Rewards 2 and 4 are not received and
        // move ahead of 1 and 3, each pair keeps its order, and the null is dropped.
        var order = ScoreReward.Order([R(1, true), R(2, false), null, R(3, true), R(4, false)]);
        Assert.Equal([2L, 4, 1, 3], order.Select(r => r.score));
        Assert.Empty(ScoreReward.Order(null));
    }

    [Fact]
    public void The_pool_lists_what_is_left_unless_every_content_is_asked_for()
    {
        // The description repeats the remaining count, so the expected lists can be compared as
        // strings, including the two contents that share a count of 0.
        global::Model.RiderRewardContent C(int rest) => new() { rest_count = rest, description = rest.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        global::Model.RiderRewardContent?[] pool = [C(0), C(2), null, C(0), C(1500)];
        Assert.Equal(["2", "1500"], RandomReward.Listed(pool, all: false).Select(c => c.description));
        // Asking for everything brings back the used-up contents at their own places, but the null
        // entry still stays out.
        Assert.Equal(["0", "2", "0", "1500"], RandomReward.Listed(pool, all: true).Select(c => c.description));
        Assert.Empty(RandomReward.Listed([C(0), C(0)], all: false));
    }
}
