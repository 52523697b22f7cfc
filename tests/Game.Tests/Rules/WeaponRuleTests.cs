/*
 * Pins the rules for owned weapons: condition and rates, reinforcement cost, crystal slots, deck
 * membership, and above all the ids that SortIds returns for a given WeaponSort. A test puts
 * master rows in place with Install and player data through UserData, then calls the extension
 * methods on plain model objects. Both stores are reached without passing them to the rule under
 * test, so the setup must come before the call. Four supplies the shared set of spirits and Sort
 * the settings for the ordering tests.
 */
using Model;
using Vorel;
using Vorel.Sort;
using Element = Vorel.Sort.Element;

namespace Game.Tests.Rules;

public class WeaponRuleTests : RulesFixture
{
    /// <summary>
    /// The break limit is half the maximum and includes it: 500 of 1000 is broken, 501 is not. Down
    /// needs hp 0, and lost needs lp 0 as well, so neither hp 0 with lp 5 nor hp 500 with lp 0
    /// counts as lost.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 5, true, true, false)]
    [InlineData(0, 1000, 0, true, true, true)]
    [InlineData(500, 1000, 0, true, false, false)]
    [InlineData(501, 1000, 0, false, false, false)]
    public void Health_tests(int hp, int maxHp, int lp, bool isBreak, bool isDown, bool isLost)
    {
        var w = new UserWeapon { hp = hp, max_hp = maxHp, lp = lp, max_lp = 10 };
        Assert.Equal((isBreak, isDown, isLost), (w.IsBreak(), w.IsDown(), w.IsLost()));
    }

    [Fact]
    public void Rates_with_a_zero_maximum_are_zero_not_a_division_fault()
    {
        var w = new UserWeapon { hp = 5, max_hp = 0, lp = 3, max_lp = 0, mp = 0, max_mp = 0 };
        Assert.Equal(0f, UserWeaponExtensions.HpRate(w));
        Assert.Equal(0f, w.LpRate());
        Assert.Equal(0f, UserWeaponExtensions.MpRate(w));
        Assert.Equal(0.5f, new UserWeapon { lp = 5, max_lp = 10 }.LpRate());
        // Supply cost is the missing mp and stops at zero: 120 of 95 costs 0 rather than -25,
        // while 80 of 95 costs 15.
        Assert.Equal(0, new UserWeapon { mp = 120, max_mp = 95 }.SupplyCost());
        Assert.Equal(15, new UserWeapon { mp = 80, max_mp = 95 }.SupplyCost());
    }

    /// <summary>
    /// A row prices the step up from its own level, so going from 9 to 12 adds rows 9, 10 and 11
    /// and leaves out row 12. Rarity picks the value column: 2 gives 90 + 100 + 110 = 300 and 4
    /// gives 9 + 10 + 11 = 30. Rarity 5 has no column in these rows and costs 0, as does a target
    /// at or below the present level.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 2, 0)]
    [InlineData(9, 10, 2, 90)]
    [InlineData(9, 12, 2, 90 + 100 + 110)]
    [InlineData(9, 12, 4, 9 + 10 + 11)]
    [InlineData(9, 12, 5, 0)]
    [InlineData(9, 5, 1, 0)]
    public void Reinforce_cost_sums_the_rows_from_her_level_below_the_target(int level, int target, int rarity, int cost)
    {
        var rows = Enumerable.Range(1, 20).Select(l => new ReinforceCost { level = l, value1 = l, value2 = l * 10, value3 = l * 100, value4 = l + 0 }).ToArray();
        Install(new MasterDataSet { reinforce_costs = rows, weapons = [Master(1, 1, rarity: rarity)] });
        var w = new UserWeapon { weapon_id = 1, level = level };
        Assert.Equal(cost, w.ReinforceCost(target));
    }

    [Fact]
    public void Reinforce_cost_is_zero_without_a_cost_table()
    {
        // The weapon's master record exists but reinforce_costs is left unset, so the zero comes
        // from the absent table and not from an unknown weapon.
        Install(new MasterDataSet { weapons = [Master(1, 1)] });
        Assert.Equal(0, new UserWeapon { weapon_id = 1, level = 1 }.ReinforceCost(5));
    }

    /// <summary>
    /// With two slots and two crystals the third is refused and the array stays as it was. Removing
    /// id 1 frees a slot, and the new crystal goes to the end, giving [2, 3].
    /// </summary>
    [Fact]
    public void Crystal_slots_refuse_when_full_and_removal_always_gives_a_new_array()
    {
        var w = new UserWeapon { slot = 2, user_materials = [new() { id = 1 }, new() { id = 2 }] };
        Assert.False(w.EquipUserMaterial(new UserMaterial { id = 3 }));
        Assert.Equal(2, w.user_materials!.Length);
        Assert.True(w.RemoveUserMaterial(1));
        Assert.True(w.EquipUserMaterial(new UserMaterial { id = 3 }));
        Assert.Equal([2, 3], w.user_materials!.Select(m => m.id));
        var before = w.user_materials;
        // Even a removal that finds nothing and returns false replaces the array with an equal
        // one. Code that kept the earlier reference therefore does not see later changes, and must
        // read user_materials again.
        Assert.False(w.RemoveUserMaterial(42));
        Assert.NotSame(before, w.user_materials);
        Assert.Equal(before.Select(m => m.id), w.user_materials!.Select(m => m.id));
        // Here user_materials was never set; the first crystal must still go in.
        var empty = new UserWeapon { slot = 1 };
        Assert.True(empty.EquipUserMaterial(new UserMaterial { id = 9 }));
    }

    /// <summary>
    /// The deck holds base 7 and an empty place. Spirits 1 and 2 are not in it themselves, yet both
    /// report its sequence, 2, because the base id decides and not the spirit's own id. A base in
    /// no deck gives 0, and the null place must not break the search.
    /// </summary>
    [Fact]
    public void Deck_membership_is_by_base()
    {
        UserData.SetUserDeckData(new UserDeckData { user_decks = [new UserDeck { sequence = 2, user_weapons = [new UserWeapon { weapon_base_id = 7 }, null] }] });
        Assert.Equal(2, new UserWeapon { id = 1, weapon_base_id = 7 }.UserDeckSequence());
        Assert.Equal(2, new UserWeapon { id = 2, weapon_base_id = 7 }.UserDeckSequence());
        Assert.Equal(0, new UserWeapon { weapon_base_id = 8 }.UserDeckSequence());
    }

    [Fact]
    public void Try_get_weapon_does_not_cache_but_the_list_sort_does()
    {
        var master = Master(5, 1);
        Install(new MasterDataSet { weapons = [master] });
        var w = new UserWeapon { id = 1, weapon_id = 5 };
        Assert.Same(master, w.TryGetWeapon());
        Assert.Null(w.weapon);
        Assert.Null(((UserWeapon?)null).TryGetWeapon());
        // Sorting writes to its input: it stores the master record it looked up in the spirit's
        // weapon field, which TryGetWeapon had left null.
        new[] { w }.SortIds(new WeaponSort());
        Assert.Same(master, w.weapon);
    }

    private static WeaponSort Sort(WeaponSort.Order order, bool reverse = false, bool equip = false) => new() { order = order, reverse = reverse, equip = equip };

    // Spirits a..e over masters with distinct sort orders; each case names the expected ids in order.
    public static TheoryData<WeaponSort.Order, bool, int[]> Orders => new()
    {
        { WeaponSort.Order.Number, false, [3, 1, 2, 4] },
        { WeaponSort.Order.Level, false, [3, 1, 2, 4] },
        { WeaponSort.Order.Level, true, [4, 2, 1, 3] },
        { WeaponSort.Order.Get, false, [1, 2, 3, 4] },
        { WeaponSort.Order.Get, true, [4, 3, 2, 1] },
        { WeaponSort.Order.Favorite, false, [3, 1, 2, 4] },
        { WeaponSort.Order.Favorite, true, [4, 2, 1, 3] },
        { WeaponSort.Order.HpRate, false, [1, 3, 2, 4] },
        { WeaponSort.Order.Kana, false, [2, 4, 3, 1] },
        { WeaponSort.Order.MemorySlot, false, [3, 1, 2, 4] },
        { (WeaponSort.Order)99, false, [3, 1, 2, 4] },
    };

    /// <summary>
    /// Spirits 1 and 3 share level 5, so sort order 10 puts 3 before 1, then come levels 6 and 9:
    /// [3, 1, 2, 4]. Reverse turns the whole list round, ties included. HpRate looks at LP before
    /// the sort order, so 1 with 0.2 precedes 3 with 0.8. An undefined order such as 99 falls back
    /// to the master sort order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Order_keys_break_ties_by_master_sort_order(WeaponSort.Order order, bool reverse, int[] expected)
    {
        var (spirits, _) = Four();
        Assert.Equal(expected, spirits.SortIds(Sort(order, reverse)));
    }

    // Level ties between 1 and 3 (sort orders 20 and 10); 2 and 4 favourite; HP rates 0.5, 0.5 with LP 0.2 and 0.8.
    private (UserWeapon[] Spirits, Weapon[] Masters) Four()
    {
        // Sort orders 20, 30, 10, 40 run differently from the ids, so ordering by id gives [1, 2,
        // 3, 4] and by sort order [3, 1, 2, 4]; a mix-up of the two shows in the result.
        Weapon[] masters = [Master(11, 20, kana: "ン"), Master(12, 30, kana: "ア"), Master(13, 10, kana: "サ"), Master(14, 40, kana: "カ")];
        Install(new MasterDataSet { weapons = masters });
        UserWeapon[] spirits =
        [
            Spirit(1, masters[0], level: 5, hp: 50, lp: 2),
            Spirit(2, masters[1], level: 6, hp: 90),
            Spirit(3, masters[2], level: 5, hp: 50, lp: 8),
            Spirit(4, masters[3], level: 9, hp: 100),
        ];
        spirits[1].favorite = spirits[3].favorite = true;
        return (spirits, masters);
    }

    [Fact]
    public void Filters_narrow_only_while_their_set_is_not_empty()
    {
        Weapon[] masters = [Master(11, 1, rarity: 1, element: 1, type: 2), Master(12, 2, rarity: 3, element: 2, type: 2), Master(13, 3, rarity: 3, element: 1, type: 5)];
        masters[2].has_event_weapon_skills = true;
        Install(new MasterDataSet { weapons = masters });
        // Spirit 4 names weapon 999, which no master has. It is left out of the results even
        // before a filter is set.
        UserWeapon[] spirits = [Spirit(1, masters[0]), Spirit(2, masters[1]), Spirit(3, masters[2]), new() { id = 4, weapon_id = 999 }];
        spirits[0].favorite = true;
        var sort = Sort(WeaponSort.Order.Number);
        Assert.Equal([1, 2, 3], spirits.SortIds(sort));
        sort.ranks.Add(Rank.S);
        Assert.Equal([2, 3], spirits.SortIds(sort));
        // Filters combine: spirits 2 and 3 pass the rank with rarity 3, but of these only 3 also
        // has element 1.
        sort.elements.Add(Element.Fire);
        Assert.Equal([3], spirits.SortIds(sort));
        // A fresh sort drops the rank and element sets, which would otherwise keep narrowing the
        // cases below.
        sort = Sort(WeaponSort.Order.Number);
        sort.types.Add(Vorel.Sort.WeaponType.LongSword);
        sort.skill = Switch.Off;
        Assert.Equal([1, 2], spirits.SortIds(sort));
        sort.favorite = Switch.On;
        Assert.Equal([1], spirits.SortIds(sort));
        Assert.Empty(Array.Empty<UserWeapon>().SortIds(sort));
    }

    /// <summary>
    /// The filter is set from the start, yet all four spirits pass while UserData has no category
    /// entries. Once one entry arrives, a spirit without an entry no longer passes, so only 2 is
    /// left. The first assertion needs UserData to hold no list from elsewhere.
    /// </summary>
    [Fact]
    public void Skill_categories_are_ignored_until_the_first_entry_arrives()
    {
        var (spirits, _) = Four();
        var sort = Sort(WeaponSort.Order.Get);
        sort.skillCategories.Add(SkillCategory.Speed);
        Assert.Equal([1, 2, 3, 4], spirits.SortIds(sort));
        UserData.SetUserSkillCategoryList(new UserSkillCategoryList { user_skill_categories = [new UserSkillCategory { user_weapon_id = 2, category_ids = [4, 1] }] });
        Assert.Equal([2], spirits.SortIds(sort));
    }

    [Fact]
    public void Equipped_first_keeps_the_reversed_order_within_each_group()
    {
        var (spirits, masters) = Four();
        UserData.SetUserDeckData(new UserDeckData { user_decks = [new UserDeck { sequence = 1, user_weapons = [spirits[0], spirits[2]] }] });
        // Reversed by id the list is 4, 3, 2, 1. The equipped spirits 3 and 1 then move to the
        // front and 4, 2 follow, so reversing does not push the equipped group to the end.
        Assert.Equal([3, 1, 4, 2], spirits.SortIds(Sort(WeaponSort.Order.Get, reverse: true, equip: true)));
        Assert.Equal([masters[2].base_id, masters[0].base_id, masters[3].base_id, masters[1].base_id],
            spirits.SortIds(Sort(WeaponSort.Order.Get, reverse: true, equip: true), w => w.weapon_base_id));
    }

    /// <summary>
    /// Both spirits are at form 1, which makes a tie. Base 1 reaches form 2 through the recipe from
    /// 101 to 102, while base 2 stops at 1, so spirit 2 comes first although its sort order 9 is
    /// higher than 5. The recipe leading to 555 has no master record and must be passed over.
    /// </summary>
    [Fact]
    public void Evolve_breaks_ties_by_the_highest_form_her_base_reaches()
    {
        Weapon[] masters = [Master(101, 5, baseId: 1, evolve: 1), Master(102, 1, baseId: 1, evolve: 2), Master(201, 9, baseId: 2, evolve: 1)];
        Install(new MasterDataSet
        {
            weapons = masters,
            evolution_recipes = [new() { before_weapon_id = 101, after_weapon_id = 102 }, new() { after_weapon_id = 201 }, new() { after_weapon_id = 555 }],
        });
        UserWeapon[] spirits = [Spirit(1, masters[0]), Spirit(2, masters[2])];
        Assert.Equal([2, 1], spirits.SortIds(Sort(WeaponSort.Order.Evolve)));
    }

    [Fact]
    public void House_entries_sort_by_memory_slots_and_otherwise_like_the_spirits()
    {
        var (spirits, _) = Four();
        HouseUserWeapon[] house = [.. spirits.Select((s, i) => new HouseUserWeapon { user_weapon = s, unlocking_memory_slot_quantity = new[] { 2, 0, 1, 0 }[i] })];
        // The slots are 2, 0, 1, 0 for spirits 1 to 4. Spirits 2 and 4 tie at 0 and fall back to
        // sort orders 30 and 40, then come 3 and 1.
        Assert.Equal([2, 4, 3, 1], house.SortIds(Sort(WeaponSort.Order.MemorySlot)));
        Assert.Equal([1, 3, 4, 2], house.SortIds(Sort(WeaponSort.Order.MemorySlot, reverse: true)));
        foreach (var order in Enum.GetValues<WeaponSort.Order>().Where(o => o != WeaponSort.Order.MemorySlot))
        {
            Assert.Equal(spirits.SortIds(Sort(order, reverse: true)), house.SortIds(Sort(order, reverse: true)));
        }
        // The house's choice list orders its entries so, by their spirits' base ids.
        var list = new HouseUserWeaponList { house_user_weapons = [.. house, null!] };
        Assert.Equal(house.SortIds(Sort(WeaponSort.Order.MemorySlot), h => h.user_weapon!.weapon_base_id),
            WeaponHouse.Controller.SelectWeaponController.SortedBaseIds(list, Sort(WeaponSort.Order.MemorySlot)));
        // Guards the assertion above: the spirits' own MemorySlot order is [3, 1, 2, 4], so the
        // controller must be reading the slot counts of the house entries.
        Assert.NotEqual(spirits.SortIds(Sort(WeaponSort.Order.MemorySlot), w => w.weapon_base_id),
            WeaponHouse.Controller.SelectWeaponController.SortedBaseIds(list, Sort(WeaponSort.Order.MemorySlot)));
    }

    /// <summary>
    /// Master records have no level or favourite of their own, so the favourite filter removes
    /// nothing and Level and Attack both fall back to sort orders 10, 20, 30. Rank does apply:
    /// rarity 1 comes first, then the two of rarity 2 by sort order, and reverse turns that into
    /// [1, 3, 2].
    /// </summary>
    [Fact]
    public void Master_weapon_lists_ignore_owned_only_settings()
    {
        Weapon[] masters = [Master(1, 30, rarity: 2), Master(2, 10, rarity: 1), Master(3, 20, rarity: 2)];
        var sort = Sort(WeaponSort.Order.Level);
        sort.favorite = Switch.On;
        Assert.Equal([2, 3, 1], masters.SortIds(sort));
        Assert.Equal([2, 3, 1], masters.SortIds(Sort(WeaponSort.Order.Attack)));
        Assert.Equal([1, 3, 2], masters.SortIds(Sort(WeaponSort.Order.Rank, reverse: true)));
        masters[0].pivot_x = 0.3;
        masters[0].pivot_y = 0.9;
        Assert.Equal((0.3f, 0.9f), masters[0].Pivot());
        // A missing record gives the centre, so callers need no null check of their own.
        Assert.Equal((0.5f, 0.5f), ((Weapon?)null).Pivot());
        Assert.Equal((0.5f, 0.5f), ((WeaponCostume?)null).Pivot());
    }

    [Fact]
    public void Sample_spirit_carries_her_master_record()
    {
        // This test installs no master data; the weapon record has to come with SetDummyData.
        var w = new UserWeapon().SetDummyData();
        Assert.Equal((16543, 105201, "ブロードソード"), (w.id, w.weapon!.id, w.weapon.name));
        Assert.Equal(6, w.statuses!.Length);
    }
}
