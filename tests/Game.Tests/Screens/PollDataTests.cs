/*
 * Checks PollData, which keeps a voting reply and changes it with each vote result, and
 * VoteAmounts, which limits and values the two ticket kinds. A test stores a reply with SetVoting,
 * applies results with SetResult and reads back counts, stocks and picture ids. SetVoting comes
 * first because the results are merged into the stored reply.
 */
using Poll;

namespace Game.Tests.Screens;

/// <summary>The poll's data: vote results applied to the stored reply, picture ids, and the amounts a vote may spend.</summary>
public sealed class PollDataTests
{
    /// <summary>
    /// Carries the new total of one weapon and the remaining stock of both tickets, so counts are
    /// absolute values and not increments.
    /// </summary>
    private static global::Model.VoteResult Result(int weapon, int count, int stock1, int stock2) => new()
    {
        vote_count = new global::Model.VoteCount { weapon_id = weapon, count = count },
        ticket1_quantity = new global::Model.ItemQuantity { item_id = 5101, quantity = stock1 },
        ticket2_quantity = new global::Model.ItemQuantity { item_id = 5102, quantity = stock2 },
    };

    [Fact]
    public void A_result_replaces_the_candidates_count_appends_a_new_one_and_takes_the_stocks()
    {
        var data = new PollData();
        data.SetVoting(new global::Model.Voting
        {
            vote_counts = [new() { weapon_id = 1, count = 10 }, new() { weapon_id = 2, count = 20 }],
            vote_candidate_weapons = [new() { weapon_id = 1, weapon_texture_id = 901 }],
        });
        data.SetResult(Result(2, 25, 4, 1));
        // Weapon 2 goes from 20 to 25, not to 45, and weapon 1 is untouched.
        Assert.Equal((10, 25), (data.GetVoteCount(1), data.GetVoteCount(2)));
        Assert.Equal((4, 1), (data.Voting!.ticket1_quantity!.quantity, data.Voting.ticket2_quantity!.quantity));

        data.SetResult(Result(3, 5, 3, 1));
        data.SetResult(Result(3, 6, 2, 1));
        // The first result for weapon 3 adds an entry and the second replaces it, so two stored
        // entries become three rather than four.
        Assert.Equal(3, data.Voting.vote_counts!.Length);
        Assert.Equal(6, data.GetVoteCount(3));
        // Weapon 2 has no candidate entry with a picture, so its own id serves as the picture id.
        Assert.Equal((901, 2), (data.GetWeaponImageID(1), data.GetWeaponImageID(2)));
    }

    [Fact]
    public void A_result_for_a_reply_without_counts_creates_the_list()
    {
        var data = new PollData();
        data.SetVoting(new global::Model.Voting());
        // A reply without any counts reads as 0 votes instead of failing.
        Assert.Equal(0, data.GetVoteCount(7));
        Assert.Equal(7, data.GetWeaponImageID(7));
        data.SetResult(Result(7, 3, 0, 0));
        Assert.Equal(3, data.GetVoteCount(7));
    }

    /// <summary>
    /// Each amount is held between 0 and its own stock: int.MaxValue of 7 becomes 7 and −4 becomes
    /// 0. The two kinds do not affect each other.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 7, 3, 5, 2)]
    [InlineData(int.MaxValue, 0, 7, 3, 7, 0)]
    [InlineData(-1, -4, 7, 3, 0, 0)]
    [InlineData(3, 3, 0, 0, 0, 0)]
    public void Amounts_are_held_to_what_is_owned(int a1, int a2, int owned1, int owned2, int e1, int e2) =>
        Assert.Equal(new VoteAmounts(e1, e2), new VoteAmounts(a1, a2).Clamp(owned1, owned2));

    [Fact]
    public void Votes_are_each_kind_times_its_rate_without_overflow()
    {
        Assert.Equal(7 * 1 + 3 * 10, new VoteAmounts(7, 3).Votes(1, 10));
        // The product is computed in long; in int the sum of two maximum values would wrap round.
        Assert.Equal(2L * int.MaxValue, new VoteAmounts(int.MaxValue, int.MaxValue).Votes(1, 1));
        Assert.True(new VoteAmounts(0, 0).IsEmpty);
    }
}
