/*
 * Checks the arithmetic and choices behind the pot screen through static SlotRules calls, with no
 * screen built. The tables cover how many runs a stack pays for and which warning a blocked button
 * gives. The remaining tests cover links, filtering, stack merging and drop effects, where null
 * lists and null entries are legal input.
 */
using Factory;

namespace Game.Tests.Screens;

/// <summary>The pot's decisions: the run bound, the greyed-out buttons' answers, the entry by link, the list and its stacks.</summary>
public sealed class FactoryRulesTests
{
    /// <summary>
    /// The bound is owned divided by cost, rounded down, then capped at 20: 199 / 10 gives 19, and
    /// 1000 / 10 gives 100, cut to 20.
    /// </summary>
    public static TheoryData<int, int, int> Maximums => new()
    {
        // owned, cost of a run, most runs
        { 0, 10, 0 }, { 5, 10, 0 }, { 10, 10, 1 }, { 1000, 10, 20 }, { 199, 10, 19 },
        // A pot that costs nothing has no bound of its own: none rather than a division by zero.
        { 50, 0, 0 }, { 50, -3, 0 },
    };

    [Theory]
    [MemberData(nameof(Maximums))]
    public void Runs_are_what_the_player_can_pay_for_at_most_twenty(int owned, int cost, int maximum) =>
        Assert.Equal(maximum, SlotRules.Maximum(owned, cost));

    /// <summary>
    /// The sum is clamped after the step is added: 18 + 5 = 23 becomes 20, and 3 - 5 = -2 becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(18, 5, 20, 20)]
    [InlineData(3, -5, 20, 0)]
    [InlineData(7, 0, 3, 3)]
    [InlineData(2, 0, 0, 0)]
    public void A_step_lands_within_zero_and_the_maximum(int count, int step, int maximum, int expected) =>
        Assert.Equal(expected, SlotRules.Clamp(count + step, maximum));

    /// <summary>
    /// A plus button answers null while the stack still pays for one more run: 1000 covers a 21st
    /// at 10, but 25 does not cover a third. The run button knows no cost: an empty stack gives the
    /// shortage even at count 0, and otherwise count 0 gives the count warning.
    /// </summary>
    public static TheoryData<int, int, int, string?, string> Taboos => new()
    {
        // owned, cost, count, a plus button's answer, the run button's answer
        { 0, 10, 0, SlotRules.ShortageWarning, SlotRules.ShortageWarning },
        { 5, 10, 0, SlotRules.ShortageWarning, SlotRules.CountWarning },
        { 1000, 10, 20, null, SlotRules.ShortageWarning },
        { 25, 10, 2, SlotRules.ShortageWarning, SlotRules.ShortageWarning },
    };

    [Theory]
    [MemberData(nameof(Taboos))]
    public void Greyed_out_buttons_answer_with_the_reason(int owned, int cost, int count, string? plus, string run)
    {
        Assert.Equal(plus, SlotRules.CountTaboo(owned, cost, count));
        Assert.Equal(run, SlotRules.DrawTaboo(owned, count));
    }

    [Theory]
    [InlineData(1200, "×1,200")]
    [InlineData(0, "×0")]
    public void The_owned_quantity_has_thousands_separators(int owned, string shown) => Assert.Equal(shown, SlotRules.Owned(owned));

    [Fact]
    public void The_total_cost_has_thousands_separators_and_does_not_overflow()
    {
        Assert.Equal("1,000", SlotRules.Total(20, 50));
        // 20 × 2,000,000,000 is beyond the range of int, so the product has to be computed in a
        // wider type.
        Assert.Equal("40,000,000,000", SlotRules.Total(20, 2_000_000_000));
    }

    /// <summary>
    /// The result pairs a pot id with a search list. One id fills the first and leaves the list
    /// null; several leave the id at 0; null and empty lists behave alike.
    /// </summary>
    [Fact]
    public void A_link_with_one_pot_opens_it_several_narrow_the_list_none_opens_the_top()
    {
        Assert.Equal((7, null), SlotRules.Entry([7]));
        var (id, search) = SlotRules.Entry([3, 5]);
        Assert.Equal(0, id);
        Assert.Equal([3, 5], search!);
        Assert.Equal((0, null), SlotRules.Entry([]));
        Assert.Equal((0, null), SlotRules.Entry(null));
    }

    private static global::Model.SlotMachine Pot(int id) => new() { id = id, cost = new global::Model.ItemQuantity { item_id = 100 + id, quantity = 1 } };

    [Fact]
    public void A_search_keeps_the_named_pots_in_the_replys_order_each_once()
    {
        global::Model.SlotMachine?[] pots = [Pot(1), null, Pot(2), Pot(3), Pot(5)];
        // A null search means no filter, whereas a search that names no known pot gives an empty
        // list. Null pots are dropped in both cases.
        Assert.Equal([1, 2, 3, 5], SlotRules.Search(pots, null).Select(p => p.id));
        Assert.Equal([3, 5], SlotRules.Search(pots, [5, 3, 5]).Select(p => p.id));
        Assert.Empty(SlotRules.Search(pots, [9]));
        Assert.Empty(SlotRules.Search(null, [1]));
    }

    [Fact]
    public void A_draws_stacks_replace_the_lists_and_add_none_it_lacks()
    {
        var list = new global::Model.SlotMachineList
        {
            user_items = [new global::Model.UserItem { item_id = 101, quantity = 10 }, new global::Model.UserItem { item_id = 102, quantity = 4 }],
        };
        // The merge changes the list in place and overwrites quantities instead of adding them:
        // 101 goes from 10 to 7, 102 keeps its 4, and the unknown 999 and the null are ignored.
        SlotRules.MergeStacks(list, [new global::Model.UserItem { item_id = 101, quantity = 7 }, new global::Model.UserItem { item_id = 999, quantity = 1 }, null]);
        Assert.Equal([(101, 7), (102, 4)], list.user_items.Select(s => (s!.item_id, s.quantity)));
    }

    [Theory]
    [InlineData(3, Vorel.Sound.SE.VorelAcquisition)]
    [InlineData(2, Vorel.Sound.SE.FallinLove)]
    [InlineData(1, Vorel.Sound.SE.PopupIn)]
    [InlineData(4, Vorel.Sound.SE.None)]
    [InlineData(0, Vorel.Sound.SE.None)]
    public void A_drop_sounds_by_its_rarity_and_plays_its_rank(int rarity, Vorel.Sound.SE sound)
    {
        Assert.Equal(sound, SlotRules.DropSound(rarity));
        Assert.Equal("Rank" + rarity, SlotRules.RankState(rarity));
        // This assertion calls no rule. It ties the sound names in the rows to their numbers, so
        // renumbering the enum fails here.
        Assert.Equal((int)sound, rarity switch { 3 => 97, 2 => 93, 1 => 81, _ => 0 });
    }
}
