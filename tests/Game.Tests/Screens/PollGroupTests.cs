/*
 * Checks how PollData sorts candidates into rarity groups and how VoteConfirm decides its buttons
 * and texts. The constructor installs a small master set, which CreateSortGirls needs to look up
 * each candidate's rarity and element. Groups exist only after CreateSortGirls has run, and
 * GetSortGirlIds returns null for a rank with no one in it. The button cases write the nine flags
 * as letters, with T for a forbidden button.
 */
using Game.Tests.CoreUi;
using Poll;
using Poll.UI;
using Vorel;
using Vorel.Sort;

namespace Game.Tests.Screens;

/// <summary>The candidate list's rank groups under the poll's sort, and the vote question's buttons and texts.</summary>
public sealed class PollGroupTests : WidgetTest
{
    private static global::Model.Weapon W(int id, int rarity, int element = 1) => new() { id = id, rarity = rarity, element_id = element, weapon_type_id = 1, name = "w" + id };

    /// <summary>
    /// Gives rarity 4 to weapons 1 and 3, and rarities 3, 1 and 2 to weapons 2, 4 and 5. Weapons 2
    /// and 3 have element 2, the rest element 1, which the filter test relies on.
    /// </summary>
    public PollGroupTests() => MasterData.Set(new global::Model.MasterDataSet
    {
        weapons = [W(1, 4), W(2, 3, 2), W(3, 4, 2), W(4, 1), W(5, 2)],
    });

    private static PollData Data(global::Model.Voting voting)
    {
        var data = new PollData();
        data.SetVoting(voting);
        return data;
    }

    [Fact]
    public void Candidates_group_by_rarity_in_order_and_unknown_ids_are_left_out()
    {
        var data = Data(new global::Model.Voting
        {
            candidate_weapon_ids = [99, 1],
            vote_candidate_weapons = [new() { weapon_id = 3, weapon_texture_id = 30 }, new() { weapon_id = 1 }, new() { weapon_id = 404 }, new() { weapon_id = 4 }],
        });
        data.CreateSortGirls();
        // The picture list wins over the id list; 404 has no master weapon.
        Assert.Equal([1, 3], data.GetSortGirlIds(4)!.Order());
        Assert.Equal([4], data.GetSortGirlIds(1));
        // Weapon 2 has this rarity in the master data but is not a candidate, so no group is made.
        Assert.Null(data.GetSortGirlIds(3));
        Assert.Null(data.GetSortGirlIds(2));
    }

    [Fact]
    public void A_filter_that_takes_every_candidate_of_a_rank_leaves_that_rank_without_a_group()
    {
        var data = Data(new global::Model.Voting { candidate_weapon_ids = [1, 2, 3, 4, 5] });
        data.GirlSort = new WeaponSort();
        // Matches weapons 2 and 3, the two with element 2. Weapon 1 therefore drops out of rank 4,
        // and ranks 1 and 2 lose their only members.
        data.GirlSort.elements.Add(Vorel.Sort.Element.Water);
        data.CreateSortGirls();
        Assert.Equal([3], data.GetSortGirlIds(4));
        Assert.Equal([2], data.GetSortGirlIds(3));
        Assert.Null(data.GetSortGirlIds(1));

        data.Clear();
        // Sorting again after Clear must find no candidates, which shows that the reply is gone
        // and not just the groups.
        data.CreateSortGirls();
        Assert.Null(data.GetSortGirlIds(4));
    }

    // Order: inc1, dec1, reset1, max1, inc2, dec2, reset2, max2, submit.
    [Theory]
    [InlineData(0, 0, 0, 0, "TTTT TTTT T")]
    [InlineData(0, 0, 7, 3, "FTTF FTTF T")]
    [InlineData(7, 0, 7, 3, "TFFT FTTF F")]
    [InlineData(2, 3, 7, 3, "FFFF TFFT F")]
    public void The_question_forbids_what_the_amounts_cannot_do(int a1, int a2, int owned1, int owned2, string expected) =>
        Assert.Equal(expected.Replace(" ", ""), string.Concat(VoteConfirm.Forbid(new VoteAmounts(a1, a2), owned1, owned2).Select(f => f ? 'T' : 'F')));

    /// <summary>
    /// Null and empty formats both use the fallback. A format with a placeholder that has no value,
    /// such as {1}, comes back unchanged instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(null, VoteConfirm.DefaultConfirm, "シルフ", "「シルフ」に\n投票しますか？")]
    [InlineData("", VoteConfirm.DefaultCount, "0", "この魔剣に今まで投票した票数：0")]
    [InlineData("{0}票", VoteConfirm.DefaultCount, "12", "12票")]
    [InlineData("{1} broken", VoteConfirm.DefaultCount, "12", "{1} broken")]
    public void Server_texts_take_the_value_and_fall_back_when_empty(string? format, string fallback, string value, string expected) =>
        Assert.Equal(expected, VoteConfirm.Format(format, fallback, value));
}
