/*
 * Checks the sorting, filtering and lookup rules for crystals, crystal recipes, weapon evolution
 * recipes and items. A test that resolves ids through master data first calls Install with a small
 * master set, then builds user records by hand and compares the ids that come back, in order. Ids
 * absent from the master set, such as 99 and 77, are mixed in to pin how such records are treated.
 * Where a test changes one sort object step by step, the later assertions depend on the settings
 * made earlier.
 */
using Model;
using Vorel.Sort;
using Element = Vorel.Sort.Element;

namespace Game.Tests.Rules;

// The item screen's namespace Item would hide the type imported above.
using Item = global::Model.Item;

public class CrystalRecipeItemTests : RulesFixture
{
    /// <summary>
    /// The expected orders below rest on these values: crystal 1 has no element, crystal 2 alone is
    /// conditional and has a weapon type, and the rarities 2, 1, 3 differ from id order.
    /// </summary>
    private static readonly Material[] Crystals =
    [
        new() { id = 1, element_id = 0, parameter_type = "HP", rarity = 2, initial_value_rank = "a", initial_value = 10 },
        new() { id = 2, element_id = 1, weapon_type_id = 4, parameter_type = "Attack", rarity = 1, conditional_parameter = true, initial_value_rank = "bplus", initial_value = 30 },
        new() { id = 3, element_id = 2, parameter_type = "Special", rarity = 3, initial_value_rank = "a", initial_value = 10 },
    ];

    [Fact]
    public void Elementless_crystals_stay_in_the_crystal_list_but_leave_the_house_list()
    {
        Install(new MasterDataSet { materials = Crystals });
        // Material 99 has no master row, so record 12 is missing from the results below.
        UserMaterial[] owned = [new() { id = 10, material_id = 1 }, new() { id = 11, material_id = 2 }, new() { id = 12, material_id = 99 }];
        var sort = new MateriaSort { order = MateriaSort.Order.Get, reverse = false };
        Assert.Equal([10, 11], owned.SortIds(sort));
        sort.elements.Add(Element.Fire);
        // Fire drops nothing here: crystal 2 has element 1 and matches, and crystal 1 has element
        // 0, which this list keeps under an element filter.
        Assert.Equal([10, 11], owned.SortIds(sort));
        HouseUserMaterial[] house = [.. owned.Select(m => new HouseUserMaterial { user_material = m })];
        // The same records wrapped as house crystals lose record 10 until Element.None is selected
        // as well.
        Assert.Equal([11], house.SortIds(sort));
        sort.elements.Add(Element.None);
        Assert.Equal([10, 11], house.SortIds(sort));
        sort.weaponTypes.Add(Vorel.Sort.WeaponType.Staff);
        // Record 10 has no weapon type, so Staff removes it from the house list although
        // Element.None is still selected.
        Assert.Equal([11], house.SortIds(sort));
        Assert.Equal([10, 11], owned.SortIds(sort));
    }

    [Fact]
    public void Crystal_orders_and_filters()
    {
        Install(new MasterDataSet { materials = Crystals });
        UserMaterial[] owned =
        [
            new() { id = 1, material_id = 7 }, new() { id = 2, material_id = 1, value_rank = "a", value = 10 },
            new() { id = 3, material_id = 2, value_rank = "bplus", value = 30 }, new() { id = 4, material_id = 1, value_rank = "a", value = 10 },
        ];
        // Record 1 was built with material 7, which has no master, and becomes crystal 3 only
        // here. The sort must go by the current id, or the record would be dropped.
        owned[0].material_id = 3;
        var sort = new MateriaSort { reverse = false };
        // Records 2 and 4 are copies of crystal 1 with equal rank and value, so they stay in id
        // order, which is also their input order.
        Assert.Equal([1, 3, 2, 4], owned.SortIds(sort));
        sort.order = MateriaSort.Order.Quantity;
        // In ascending order the crystals owned once (records 3 and 1) come before crystal 1,
        // which is owned twice.
        Assert.Equal([3, 1, 2, 4], owned.SortIds(sort));
        sort.reverse = true;
        sort.order = MateriaSort.Order.Get;
        Assert.Equal([4, 3, 2, 1], owned.SortIds(sort));
        sort.condition = MateriaCondition.Yes;
        Assert.Equal([3], owned.SortIds(sort));
        sort.condition = MateriaCondition.All;
        sort.types.Add(MateriaType.Special);
        sort.types.Add(MateriaType.HP);
        // Selected types are alternatives: HP keeps records 4 and 2, Special keeps record 1, and
        // the Attack crystal of record 3 drops out. The order is still Get reversed.
        Assert.Equal([4, 2, 1], owned.SortIds(sort));
        Assert.False(Crystals[0].ParameterTypeMatch(MateriaType.None));
    }

    /// <summary>
    /// The cycle is closed: five steps from Level end at Level. None steps into it at Level, and
    /// the undefined value 42 takes the level image instead of failing.
    /// </summary>
    [Fact]
    public void Grid_labels_cycle_through_five_views()
    {
        var label = Materia.GridViewLabel.Level;
        for (var i = 0; i < 5; i++) label = label.Next();
        Assert.Equal(Materia.GridViewLabel.Level, label);
        Assert.Equal(Materia.GridViewLabel.Level, Materia.GridViewLabel.None.Next());
        Assert.Equal("btnlabel_display_influence", Materia.GridViewLabel.Effect.ImageName());
        Assert.Equal("btnlabel_display_level", ((Materia.GridViewLabel)42).ImageName());
    }

    [Fact]
    public void Recipe_list_orders_by_crystal_and_keeps_elementless_crystals()
    {
        Install(new MasterDataSet { materials = Crystals });
        MaterialRecipe[] recipes =
        [
            new() { id = 5, material_id = 3, user_owned_quantity = 2 }, new() { id = 4, material_id = 1, user_owned_quantity = 0 },
            new() { id = 6, material_id = 2, user_owned_quantity = 1 }, new() { id = 7, material_id = 99 },
        ];
        // The default order agrees with descending rarity: crystals 3, 1 and 2 have rarities 3, 2
        // and 1. Recipe 7 drops out because material 99 has no master.
        Assert.Equal([5, 4, 6], recipes.SortIds(new RecipeSort()));
        Assert.Equal([4, 6, 5], recipes.SortIds(new RecipeSort { order = RecipeSort.Order.Quantity, reverse = false }));
        var water = new RecipeSort();
        water.elements.Add(Element.Water);
        // Water keeps recipe 5 (element 2) and the elementless recipe 4, and drops recipe 6
        // (element 1).
        Assert.Equal([5, 4], recipes.SortIds(water));
    }

    /// <summary>
    /// Evolve counts 0 and 1 both expect a remodel. The row for 0 gets its true from the evolve ==
    /// 0 term in the assertion, not from its modify column.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void Evolution_recipes_are_remodels_below_two_and_evolutions_from_two(int evolve, bool modify, bool isEvolve)
    {
        Install(new MasterDataSet { weapons = [new() { id = 2, evolve_count = evolve }, new() { id = 1 }] });
        var recipe = new EvolutionRecipe { before_weapon_id = 1, after_weapon_id = 2 };
        Assert.Equal((modify || evolve == 0, isEvolve), (recipe.IsModify(), recipe.IsEvolve()));
        Assert.Equal(1, recipe.BeforeWeapon()!.id);
        // AfterWeapon accepts a null recipe and gives null. A recipe whose after weapon has no
        // master, such as 3, is not a remodel either.
        Assert.Null(((EvolutionRecipe?)null).AfterWeapon());
        Assert.False(new EvolutionRecipe { after_weapon_id = 3 }.IsModify());
    }

    /// <summary>
    /// Each ingredient pair is the item id needed and the amount used up per created item.
    /// </summary>
    private static Item Make(int id, int max, params (int Item, int Quantity)[] ingredients) =>
        new() { id = id, max_quantity = max, displayable = true, item_materials = [.. ingredients.Select(i => new ItemMaterial { material_item_id = i.Item, quantity = i.Quantity })] };

    /// <summary>
    /// The result is the smallest of the room left and each stock divided by its need, rounded
    /// down. In the first row the room is 10 - 8 = 2, 7 / 3 gives 2 and 5 / 1 gives 5, so 2 can be
    /// made; in the last, 2 / 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(8, 7, 5, 2)]
    [InlineData(10, 7, 5, 0)]
    [InlineData(0, 30, 2, 2)]
    [InlineData(0, 2, 5, 0)]
    public void Create_maximum_is_bounded_by_room_and_every_ingredient(int held, int a, int b, int expected)
    {
        var item = Make(1, 10, (2, 3), (3, 1));
        UserItem[] stacks = [new() { item_id = 1, quantity = held }, new() { item_id = 2, quantity = a }, new() { item_id = 3, quantity = b }];
        Assert.Equal(expected, item.CreateMaximum(stacks));
    }

    [Fact]
    public void Create_maximum_is_zero_without_a_stack_and_free_ingredients_do_not_limit()
    {
        var item = Make(1, 10, (2, 3));
        // The ingredient has no stack here; in the next assertion it is the created item itself
        // that has none. Either absence gives zero.
        Assert.Equal(0, item.CreateMaximum([new UserItem { item_id = 1 }]));
        Assert.Equal(0, item.CreateMaximum([new UserItem { item_id = 2, quantity = 9 }]));
        // An ingredient needed zero times sets no limit and causes no division by zero, so only
        // the room of 10 - 4 = 6 counts.
        Assert.Equal(6, Make(1, 10, (2, 0)).CreateMaximum([new UserItem { item_id = 1, quantity = 4 }, new UserItem { item_id = 2 }]));
        Assert.Equal(10, new Item { id = 1, max_quantity = 10 }.CreateMaximum([new UserItem { item_id = 1 }]));
    }

    /// <summary>The lists find a stack by its item id: the first stack of an id, none for an id not held, the latest reply's.</summary>
    [Fact]
    public void Item_and_creation_lists_find_stacks_by_item_id()
    {
        UserItem[] stacks = [new() { id = 1, item_id = 7, quantity = 1 }, new() { id = 2, item_id = 8 }, new() { id = 3, item_id = 7, quantity = 5 }];
        var items = new ItemEngine.ItemData();
        var creation = new Creation.CreationData();
        items.SetItemList(new UserItemList { user_items = stacks });
        creation.SetUserItemList(new UserItemList { user_items = stacks });
        foreach (var find in new Func<int, UserItem?>[] { items.FindUserItem, creation.GetUserItem })
        {
            Assert.Same(stacks[0], find(7));
            Assert.Same(stacks[1], find(8));
            Assert.Null(find(9));
        }
        // A second SetItemList replaces the lookup as a whole: item 7 now gives the stack that
        // came second before, and item 8 is gone.
        items.SetItemList(new UserItemList { user_items = [stacks[2]] });
        Assert.Same(stacks[2], items.FindUserItem(7));
        Assert.Null(items.FindUserItem(8));
    }

    [Fact]
    public void Item_and_creation_lists()
    {
        Item[] items =
        [
            Make(1, 10, (5, 1)), new() { id = 2, displayable = true, category = "plate", max_quantity = 5 },
            new() { id = 3, displayable = false, category = "plate" }, Make(4, 3, (5, 1)), new() { id = 5, displayable = true, category = "etc", max_quantity = 99 },
        ];
        items[0].category = "job";
        items[3].category = "job";
        items[3].time_limited = true;
        Install(new MasterDataSet { items = items });
        UserItem[] stacks = [new() { item_id = 1, quantity = 0 }, new() { item_id = 2, quantity = 0 }, new() { item_id = 3, quantity = 1 }, new() { item_id = 4, quantity = 3 }, new() { item_id = 5, quantity = 2 }, new() { item_id = 77 }];
        // With generate set, the result is the items that have ingredients. The Slate filter does
        // not narrow it, and item 1 stays although its stack is zero.
        Assert.Equal([1, 4], stacks.SortItemIds(new ItemSort { generate = true, filter = ItemSort.Filter.Slate }));
        // Items 2 and 3 are both plates, but 3 is not displayable, and 2 appears only because
        // empty stacks are admitted.
        Assert.Equal([2], stacks.SortItemIds(new ItemSort { filter = ItemSort.Filter.Slate, empty = true }));
        Assert.Equal([1, 2, 4, 5], stacks.SortItemIds(new ItemSort { empty = true }));
        Assert.Equal([4, 5], stacks.SortItemIds(new ItemSort()));
        // The creation list shows item 1 at quantity zero without any setting for empty stacks.
        Assert.Equal([1, 4], stacks.SortItemIds(new CreationSort { filter = CreationSort.Filter.Job }));
        Assert.Equal([4], stacks.SortItemIds(new CreationSort { limited = true }));
        // Item 4 is at its maximum.
        Assert.Equal([1], stacks.SortItemIds(new CreationSort { create = true }));
        Assert.Equal("", new UserItem { item_id = 77 }.ItemName());

        // Rider stacks follow the same rules: a zero stack needs the empty setting, and item 77
        // drops out without a master.
        RiderUserItem[] rider = [new() { item_id = 2, quantity = 0 }, new() { item_id = 5, quantity = 1 }, new() { item_id = 77, quantity = 1 }];
        Assert.Equal([5], rider.SortRiderUserItem(new ItemSort()).Select(r => r.item_id));
        Assert.Equal([2], rider.SortRiderUserItem(new ItemSort { filter = ItemSort.Filter.Slate, empty = true }).Select(r => r.item_id));
        Assert.Equal("ticket", new ItemSort { filter = ItemSort.Filter.Ticket }.ChangeSortItemName());
        Assert.Equal("", new ItemSort { filter = (ItemSort.Filter)40 }.ChangeSortItemName());
    }
}
