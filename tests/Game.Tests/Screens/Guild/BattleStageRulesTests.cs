/*
 * Runs BattleStage.Assign on plain slot objects, so the placing rules can be checked without a
 * scene. Each case builds three slots, hands over the members of a poll and compares the slots,
 * written as text, with the expected line. A slot has a member on show and a next member waiting
 * to replace him, and both belong to the expected result.
 */
using Guild.UI;
using Model;

namespace Game.Tests.Screens.Guild;

/// <summary>How a poll's fighting members take the stage's three slots.</summary>
public sealed class BattleStageRulesTests
{
    /// <summary>
    /// A null member makes an empty slot.
    /// </summary>
    private sealed class Slot(int? member) : IFighterSlot
    {
        public GuildBattleMember? Member { get; set; } = member is { } id ? new GuildBattleMember { user_id = id } : null;
        public GuildBattleMember? NextMember { get; set; }
        /// <summary>
        /// An empty slot reports 0, so the case tables can use 0 for nobody and need real ids other
        /// than 0.
        /// </summary>
        public int UserId => Member?.user_id ?? 0;

        public override string ToString() => $"{UserId}>{NextMember?.user_id ?? 0}";
    }

    /// <summary>
    /// Traced for slots 1, 2, empty and a poll of 2 and 3: 2 is still fighting and stays, 1 has
    /// left, so 3 becomes next in the first slot although the third is empty. An empty slot takes
    /// its newcomer as member at once; a departed one's slot takes him as next.
    /// </summary>
    public static TheoryData<string, int?[], int[], string> Polls => new()
    {
        // The slots' members before the poll (none: empty), the poll's members, then each slot as member>next.
        { "first members fill the lowest slots", [null, null, null], [11, 12], "11>0 12>0 0>0" },
        { "a newcomer replaces one who left; a fighter keeps his slot", [1, 2, null], [2, 3], "1>3 2>0 0>0" },
        { "every slot held by a fighter: the newcomer is not shown", [1, 2, 3], [1, 2, 3, 4], "1>0 2>0 3>0" },
        { "one left among fighters, two newcomers: the first takes his place, the second waits off stage", [1, 2, 3], [1, 3, 4, 5], "1>0 2>4 3>0" },
        { "one left and nobody new: his slot keeps showing him", [1, null, null], [], "1>0 0>0 0>0" },
        { "an empty slot below a departed one: the newcomer takes the lower, changing it over", [null, 2, null], [5, 6], "5>0 2>6 0>0" },
        { "an absent list counts as empty", [1, 2, null], [], "1>0 2>0 0>0" },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void A_poll_places_its_members_in_the_slots(string what, int?[] before, int[] members, string after)
    {
        var slots = before.Select(b => new Slot(b)).ToArray();
        BattleStage.Assign(slots, [.. members.Select(id => new GuildBattleMember { user_id = id })]);
        Assert.True(after == string.Join(" ", slots.Select(s => s.ToString())), $"{what}: {string.Join(" ", slots.Select(s => s.ToString()))}");
    }

    [Fact]
    public void A_pending_change_that_the_next_poll_no_longer_brings_is_dropped()
    {
        var slots = new[] { new Slot(1), new Slot(null), new Slot(null) };
        BattleStage.Assign(slots, [new GuildBattleMember { user_id = 1 }, new GuildBattleMember { user_id = 2 }]);
        Assert.Equal("1>0 2>0 0>0", string.Join(" ", slots.Select(s => s.ToString())));
        // Plants a pending change by hand, so that the null list below has something to drop.
        slots[0].NextMember = new GuildBattleMember { user_id = 9 };
        BattleStage.Assign(slots, null);
        Assert.Null(slots[0].NextMember);
    }
}
