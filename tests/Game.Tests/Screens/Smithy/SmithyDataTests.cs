/*
 * Exercises SmithyData against in-memory records: how a use changes item stacks and rubies, how
 * server results are merged before their items are spent, when the list order is rebuilt and which
 * works a girl is offered. A test seeds the static stores (UserManager for rubies, UserData for
 * owned girls, master data through Install), then calls a new SmithyData and reads back both the
 * object and the stores. Seeding has to come before the call under test, because rubies and girl
 * records are read from those stores and not from the SmithyData instance.
 */
using Game.Tests.Rules;
using Model;
using Smithy;
using Vorel;

namespace Game.Tests.Screens.Smithy;

// The item screen's namespace Item would hide the type imported above.
using Item = global::Model.Item;

/// <summary>The visit's item stacks and rubies as the works spend them, and the list order without a girl list.</summary>
public sealed class SmithyDataTests : RulesFixture
{
    /// <summary>
    /// Rubies go to the player record and the other items to the visit's own list, so a test can
    /// tell which source a use drew from. Called with no stacks it still sets a list, an empty one,
    /// which is a different state from never setting one.
    /// </summary>
    private static SmithyData Stacks(int rubies, params (int Id, int Quantity)[] stacks)
    {
        UserManager.SetMyData(new MyData { ruby_amount = rubies });
        var data = new SmithyData();
        data.SetUserItemList(new UserItemList { user_items = [.. stacks.Select(s => new UserItem { item_id = s.Id, quantity = s.Quantity })] });
        return data;
    }

    /// <summary>
    /// A use is clamped at both ends: 7 taken from a stack of 5 leaves 0 and not -2, while -4
    /// leaves the 5 untouched instead of raising it to 9. Rubies follow the same rule, so 1500 of
    /// 1000 leaves 0.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Uses => new()
    {
        // why, item, used → its quantity after, rubies after (1000 held; a stack of 5 of item 1002)
        { "part of a stack", 1002, 3, 2, 1000 },
        { "more than the stack holds", 1002, 7, 0, 1000 },
        { "an item without a stack", 1003, 2, 0, 1000 },
        { "rubies from the player record", Item.Ruby, 300, 700, 700 },
        { "more rubies than held", Item.Ruby, 1500, 0, 0 },
        { "a negative amount hands out nothing", 1002, -4, 5, 1000 },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_takes_from_the_stack_or_the_rubies_never_below_zero(string why, int item, int used, int after, int rubies)
    {
        var data = Stacks(1000, (1002, 5));
        data.UseItemQuantity(item, used);
        Assert.True(after == data.GetItemQuantity(item), why);
        Assert.True(rubies == UserManager.Ruby, why);
        // Using an item that has no stack must not create an empty one, so the lookup stays null
        // even in the row that spends two of item 1003.
        Assert.Null(data.GetUserItem(1003));
    }

    [Fact]
    public void Rubies_are_read_from_the_record_and_no_map_yet_reads_as_nothing_held()
    {
        UserManager.SetMyData(new MyData { ruby_amount = 40 });
        var data = new SmithyData();
        // Before SetUserItemList is called, a lookup answers zero and null instead of throwing, so
        // callers may ask before the reply arrives.
        Assert.Equal((0, null), (data.GetItemQuantity(1002), data.GetUserItem(1002)));
        // The list claims 9 rubies while the player record holds 40; the record has to win.
        data.SetUserItemList(new UserItemList { user_items = [new UserItem { item_id = Item.Ruby, quantity = 9 }] });
        Assert.Equal(40, data.GetItemQuantity(Item.Ruby));
    }

    [Fact]
    public void A_repeated_stack_adds_up_and_a_local_use_leaves_the_reply_alone()
    {
        // The null entry has to be skipped and the two rows of item 1002 summed: 2 + 3 = 5, and
        // one used leaves 4.
        var reply = new UserItemList { user_items = [new UserItem { item_id = 1002, quantity = 2 }, null!, new UserItem { item_id = 1002, quantity = 3 }] };
        var data = new SmithyData();
        data.SetUserItemList(reply);
        data.UseItemQuantity(1002, 1);
        Assert.Equal(4, data.GetItemQuantity(1002));
        // The rows still read 2 and 3, which shows that the local use was booked in SmithyData's
        // own counts and not written into the reply's objects.
        Assert.Equal([2, 3], reply.user_items!.OfType<UserItem>().Select(i => i.quantity));
    }

    [Fact]
    public void An_evolution_and_a_costume_merge_her_new_record_then_spend_their_items()
    {
        var data = Stacks(1000, (1002, 5), (4101, 3));
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [new UserWeapon { id = 7, weapon_base_id = 1, weapon_id = 1 }] });
        // The recipe mixes a stack item, a null entry and rubies, so one call has to spend from
        // both sources: 5 - 2 = 3 of item 1002 and 1000 - 100 = 900 rubies.
        var recipe = new EvolutionRecipe { item_quantities = [new() { item_id = 1002, quantity = 2 }, null!, new() { item_id = Item.Ruby, quantity = 100 }] };
        // The result carries the same record id 7 with weapon_id 2, so the merge replaces the
        // owned record and the lookup by base id 1 then finds the new form.
        data.SetEvolutionResult(new EvolutionResult { user_weapon = new UserWeapon { id = 7, weapon_base_id = 1, weapon_id = 2 } }, recipe);
        Assert.Equal((2, 3, 900), (UserData.FindUserWeaponByBaseId(1)!.weapon_id, data.GetItemQuantity(1002), UserManager.Ruby));

        var costume = new WeaponCostume { weapon_costume_items = [new() { item_id = 4101, quantity = 2 }] };
        // A reply without her record changes no girl, but the items were spent on the server.
        data.SetOpenUserWeaponCostumeResult(new OpenUserWeaponCostumeResult(), costume);
        // The costume costs two of the three items held, leaving 1, and weapon_id stays at the 2
        // set by the evolution above.
        Assert.Equal((2, 1), (UserData.FindUserWeaponByBaseId(1)!.weapon_id, data.GetItemQuantity(4101)));
    }

    [Fact]
    public void The_list_order_stays_when_there_is_no_girl_list()
    {
        Install(new MasterDataSet { weapons = [Master(1, 1), Master(2, 2)] });
        var data = new SmithyData { WeaponSort = new Vorel.Sort.WeaponSort { order = Vorel.Sort.WeaponSort.Order.Level } };
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [Spirit(11, Master(1, 1), level: 5), Spirit(12, Master(2, 2), level: 3)] });
        data.CreateUserWeaponSort();
        var order = data.SortWeaponBaseIds;
        // Order() sorts the ids before the comparison, so this checks which base ids are listed
        // and not their order by level.
        Assert.Equal([1, 2], order.Order());
        UserData.SetUserDeckData(new UserDeckData());
        data.CreateUserWeaponSort();
        // Same compares references: with no girls the call must keep the earlier list object, not
        // replace it with an empty or equal one.
        Assert.Same(order, data.SortWeaponBaseIds);
    }

    [Fact]
    public void A_rarity_3_girl_gets_rubies_her_items_her_recipes_by_starting_form_then_her_smithy_costumes()
    {
        // Her line: 10 (form 0) → 11 (form 1) → 12 (form 2); 20 is another girl's line.
        Install(new MasterDataSet
        {
            weapons = [Master(10, 1, 10, rarity: 3), Master(11, 2, 10, rarity: 3, evolve: 1), Master(12, 3, 10, rarity: 3, evolve: 2), Master(20, 4, 20), Master(21, 5, 20, evolve: 1)],
            evolution_recipes =
            [
                new() { before_weapon_id = 11, after_weapon_id = 12 },
                new() { before_weapon_id = 20, after_weapon_id = 21 },
                new() { before_weapon_id = 10, after_weapon_id = 11 },
            ],
            weapon_costumes =
            [
                new() { id = 5, weapon_base_id = 10, sort_order = 2, show_on_smithy = true },
                new() { id = 6, weapon_base_id = 10, sort_order = 1, show_on_smithy = false },
                new() { id = 7, weapon_base_id = 20, sort_order = 0, show_on_smithy = true },
                new() { id = 8, weapon_base_id = 10, sort_order = 1, show_on_smithy = true },
            ],
        });
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [Spirit(1, MasterData.GetWeapon(10)!)] });
        var data = new SmithyData();
        // Recipes are stored as 11→12 before 10→11 but come out by the evolve count of their
        // starting form, 0 then 1, and carry the id of the form they lead to. Costume 8 precedes 5
        // because its sort_order is 1 against 2; costume 6 is not shown on the smithy and 7
        // belongs to base 20.
        Assert.Equal(
            [
                new(WorkType.Item, Item.Ruby), new(WorkType.Item, 1010), new(WorkType.Item, 1006), new(WorkType.Item, 1002),
                new(WorkType.Recipe, 11), new(WorkType.Recipe, 12), new(WorkType.Costume, 8), new(WorkType.Costume, 5),
            ],
            data.CreateWorkContents(10));
        // Base id 99 has no owned girl, which gives an empty list, without even the ruby entry.
        Assert.Empty(data.CreateWorkContents(99));
    }

    [Fact]
    public void Recipes_follow_the_base_id_asked_for_and_costumes_her_form_s_base_when_her_record_disagrees()
    {
        // Her record says base 10, her form's master says base 30: recipes go by the id asked for, costumes by the form.
        Install(new MasterDataSet
        {
            weapons = [Master(31, 1, 30, rarity: 2), Master(11, 2, 10, evolve: 1), Master(32, 3, 30, evolve: 1)],
            evolution_recipes = [new() { before_weapon_id = 31, after_weapon_id = 32 }, new() { before_weapon_id = 31, after_weapon_id = 11 }],
            weapon_costumes =
            [
                new() { id = 5, weapon_base_id = 10, show_on_smithy = true },
                new() { id = 6, weapon_base_id = 30, show_on_smithy = true },
            ],
        });
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [new UserWeapon { id = 1, weapon_id = 31, weapon_base_id = 10 }] });
        // Both recipes start from form 31, so only the form they lead to separates them: 11 has
        // base 10, the id asked for, and 32 has base 30. Costume 6 is chosen by base 30 of form
        // 31. Rarity 2 gives items 1009, 1005 and 1001, each one id below those of rarity 3.
        Assert.Equal(
            [new(WorkType.Item, Item.Ruby), new(WorkType.Item, 1009), new(WorkType.Item, 1005), new(WorkType.Item, 1001), new(WorkType.Recipe, 11), new(WorkType.Costume, 6)],
            new SmithyData().CreateWorkContents(10));
    }
}
