/*
 * Checks the house records of a weapon: which memory slots are visible, what unlocking them costs,
 * and how later server records are merged in. Slot and Top build a small house whose stocks and
 * prices are chosen so that the sums come out exactly even. Most tests build one HouseTop, query
 * it, then change it and query again, so the order of statements inside a test matters. The last
 * tests cover the weapon list, the item list and the marriage conditions, which are fed directly
 * and use no slots except for the list counts.
 */
using Model;

namespace Game.Tests.Model;

public class HouseTests
{
    /// <summary>
    /// Item 1 is the normal price and item 2 the forced one. The forced entry is listed first, so
    /// code that took the first entry as the normal price would fail here. The is_set_weapon_skill
    /// flag is derived from the skill, which keeps the two in agreement.
    /// </summary>
    private static UserWeaponMemorySlot Slot(int id, int threshold, bool open = false, bool forced = false, WeaponSkill? skill = null, int price = 1, int forcePrice = 5) => new()
    {
        is_unlocked = open,
        is_force_unlocked = forced,
        weapon_skill = skill,
        is_set_weapon_skill = skill is not null,
        memory_slot = new MemorySlot
        {
            id = id,
            affection_threshold = threshold,
            memory_slot_items =
            [
                new MemorySlotItem { is_force = true, item_quantity = new ItemQuantity { item_id = 2, quantity = forcePrice } },
                new MemorySlotItem { is_force = false, item_quantity = new ItemQuantity { item_id = 1, quantity = price } },
            ],
        },
    };

    /// <summary>
    /// Stocks are one of item 1 and ten of item 2: with the default prices that pays for exactly
    /// one normal unlock (1) and two forced ones (2 x 5). Weapon id 77 is what the weapon list test
    /// matches on.
    /// </summary>
    private static HouseTop Top(int affection, int step, params UserWeaponMemorySlot[] slots) => new()
    {
        user_weapon = new UserWeapon { id = 77, affection = affection },
        displayable_memory_slots_quantity = step,
        user_weapon_memory_slots = slots,
        user_owned_unforce_item_quantities = [new ItemQuantity { item_id = 1, quantity = 1 }],
        user_owned_force_item_quantities = [new ItemQuantity { item_id = 2, quantity = 10 }],
    };

    /// <summary>
    /// The rows fit (open / step + 1) * step, limited to the ten slots: with step 3, two open slots
    /// show 3, three show 6, and nine would give 12 but show 10.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(3, 2, 3)]
    [InlineData(3, 3, 6)]
    [InlineData(3, 5, 6)]
    [InlineData(3, 9, 10)] // capped at the slot count
    [InlineData(0, 0, 1)] // a step of 0 behaves as 1
    [InlineData(0, 4, 5)]
    public void Slots_are_revealed_a_step_at_a_time(int step, int open, int visible)
    {
        // Thresholds and affection are both 0, so only the number of open slots and the step can
        // change the result.
        var slots = Enumerable.Range(1, 10).Select(i => Slot(i, 0, open: i <= open)).ToArray();
        Assert.Equal(visible, Top(0, step, slots).GetVisibleSlotCount());
    }

    [Fact]
    public void Unlock_counts_and_prices_follow_the_affection()
    {
        // With nothing open and a step of 3, slots 1 to 3 are visible. Affection 50 reaches only
        // the threshold of slot 1 (40) among them; slot 4 (10) is reached too but hidden.
        var top = Top(50, 3, Slot(1, 40), Slot(2, 60), Slot(3, 80), Slot(4, 10));
        Assert.Equal(1, top.GetEnableUnlockSlotCount()); // the fourth slot is not visible yet
        // The nearest visible threshold not yet reached is 60, and 60 - 50 leaves 10.
        Assert.Equal(10, top.GetNextUnlockNeedMemory());
        // Three slots split into one reached slot at the normal price (1) and two unreached ones
        // at the forced price (5 + 5 = 10).
        top.GetNeedOpenSlotItem(3, out var item, out var forceItem);
        Assert.Equal((1, 10), (item, forceItem));
        // The single-result overload makes no such split: 3 equals three slots at the normal price
        // of 1.
        Assert.Equal(3, top.GetNeedOpenSlotItem(3));
        // Locked slots come in slot order, and asking for more than there are yields just the
        // three visible ones, without slot 4.
        Assert.Equal([1, 2], top.GetLockMemorySlotList(2).Select(s => s.memory_slot!.id));
        Assert.Equal(3, top.GetLockMemorySlotList(99).Count);
        // The need of 1 and 10 equals the stocks exactly, so equality must count as enough.
        Assert.True(top.IsEnableUnlockSlots(3));

        // The forced stock still covers its part. Two slots also include slot 1, which needs one
        // of item 1, so the smaller request is refused as well.
        top.user_owned_unforce_item_quantities![0].quantity = 0;
        Assert.False(top.IsEnableUnlockSlots(3)); // one short stock is enough to refuse
        Assert.True(top.IsEnableUnlockSlots(2) is false);
    }

    [Fact]
    public void Open_slots_without_skill_and_reachable_locked_slots_are_counted_among_the_visible()
    {
        var skill = new WeaponSkill { id = 9 };
        // Slots 1 and 2 are open, one normally and one by force, and both count as unlocked. Only
        // slot 1 lacks a skill. Slot 3 is the single locked slot in view, since two open slots
        // with a step of 3 still show 3.
        var top = Top(100, 3, Slot(1, 0, open: true), Slot(2, 0, forced: true, skill: skill), Slot(3, 0), Slot(4, 0));
        Assert.Equal(2, top.GetUnLockedSlotCount());
        Assert.Equal(1, top.GetExistUnsetSkillSlotCount());
        Assert.Equal(1, top.GetEnableUnlockSlotCount());
        // Zero here means that no visible locked slot has a threshold above the affection.
        Assert.Equal(0, top.GetNextUnlockNeedMemory());
        Assert.Equal(9, top.user_weapon_memory_slots![1].GetCurrentSkillId());
        Assert.Equal(0, top.user_weapon_memory_slots[0].GetCurrentSkillId());
    }

    [Fact]
    public void The_state_level_of_a_slot_follows_its_master_id()
    {
        // Ids 3, 4, 8 and 9 give level 1 and the others 0, a pattern that repeats after five ids.
        var levels = Enumerable.Range(1, 10).Select(i => Slot(i, 0).GetStateLevel());
        Assert.Equal([0, 0, 1, 1, 0, 0, 0, 1, 1, 0], levels);
    }

    [Fact]
    public void A_new_weapon_record_turns_reached_forced_unlocks_into_normal_ones()
    {
        var top = Top(10, 3, Slot(1, 50, forced: true), Slot(2, 90, forced: true));
        // The new record carries no id, so the update does not depend on matching weapon 77.
        // Affection 20 is below both thresholds (50 and 90) and both flags stay; 60 passes only
        // the first, so only that flag is cleared.
        top.UpdateUserWeapon(new UserWeapon { affection = 20 });
        Assert.All(top.user_weapon_memory_slots!, s => Assert.True(s.is_force_unlocked));
        top.UpdateUserWeapon(new UserWeapon { affection = 60 });
        Assert.Equal([false, true], top.user_weapon_memory_slots!.Select(s => s.is_force_unlocked));
    }

    [Fact]
    public void Slots_and_stocks_are_replaced_in_place()
    {
        var first = Slot(1, 0);
        var top = Top(0, 3, first, Slot(2, 0));
        var updated = Slot(1, 0, open: true);
        // This slot has the same content as the stored one but is another instance, which shows
        // that the single-slot update compares by reference.
        top.UpdateUserWeaponMemorySlot(Slot(1, 0), updated); // not the same object: nothing happens
        Assert.Same(first, top.user_weapon_memory_slots![0]);
        top.UpdateUserWeaponMemorySlot(first, updated);
        Assert.Same(updated, top.user_weapon_memory_slots[0]);

        var second = Slot(2, 0, open: true);
        // The list form matches by master id instead: slot 2 lands at index 1 although it comes
        // first in the argument. Id 9 has no counterpart and is not appended, so the length stays
        // 2.
        top.UpdateUserWeaponMemorySlots([second, Slot(9, 0)]);
        Assert.Same(second, top.user_weapon_memory_slots[1]);
        Assert.Equal(2, top.user_weapon_memory_slots.Length);

        var force = new[] { new ItemQuantity { item_id = 2, quantity = 3 } };
        // A null list leaves that stock alone, hence the normal quantity is still 1 below, while
        // the forced array is taken over as the same object. The combined list puts forced items
        // before normal ones.
        top.UpdateUserOwnedItems(null, force);
        Assert.Same(force, top.user_owned_force_item_quantities);
        Assert.Equal(1, top.GetUserItemForUnlock()!.quantity);
        Assert.Equal([2, 1], top.GetUserOwnedItems().Select(i => i.item_id));
        Assert.Equal(3, top.GetUserOwnedItem(2)!.quantity);
        Assert.Null(top.GetUserOwnedItem(5));
    }

    [Fact]
    public void A_house_top_without_lists_reads_as_no_slots()
    {
        // The arrays are null here, not empty, so each query has to cope with that. Unlocking is
        // allowed because there is no slot to pay for.
        var top = new HouseTop();
        Assert.Equal((0, 0, 0, 0), (top.GetVisibleSlotCount(), top.GetEnableUnlockSlotCount(), top.GetNextUnlockNeedMemory(), top.GetNeedOpenSlotItem(1)));
        Assert.Null(top.GetUserItemForUnlock());
        Assert.True(top.IsEnableUnlockSlots(1));
    }

    [Fact]
    public void The_house_weapon_list_takes_the_counts_of_a_newer_house_top()
    {
        var entry = new HouseUserWeapon { user_weapon = new UserWeapon { id = 77, affection = 1 } };
        // The entry for weapon 5 stands first, so an update that went by position rather than by
        // weapon id would miss entry.
        var list = new HouseUserWeaponList { house_user_weapons = [new HouseUserWeapon { user_weapon = new UserWeapon { id = 5 } }, entry] };
        // Expected counts: slots 2 and 3 are locked and within reach (2), while slot 1 is open (1)
        // and has no skill (1).
        var top = Top(100, 3, Slot(1, 0, open: true), Slot(2, 0), Slot(3, 0));
        top.present_material_change_time = 1_000;

        // The present time is 1,000: one second earlier the material cannot be presented, and at
        // that very second it can, so the bound is inclusive.
        list.UpdateUserWeaponByHouseTop(top, nowUnixSeconds: 999);
        Assert.Equal((2, true, 1, true, 1, false, 100),
            (entry.unlocking_memory_slot_quantity, entry.exists_unlocking_memory_slot, entry.unset_user_weapon_memory_slot_quantity,
             entry.has_unset_user_weapon_memory_slot, entry.unlocked_memory_slot_quantity, entry.can_present_material, entry.user_weapon!.affection));
        list.UpdateUserWeaponByHouseTop(top, nowUnixSeconds: 1_000);
        Assert.True(entry.can_present_material);
    }

    [Fact]
    public void House_items_take_new_quantities_by_item_id()
    {
        var kept = new ItemQuantity { item_id = 1, quantity = 1 };
        var list = new HouseUserItemList
        {
            house_user_items =
            [
                new HouseUserItem { user_owned_affection_item_quantity = kept },
                new HouseUserItem { user_owned_affection_item_quantity = new ItemQuantity { item_id = 2, quantity = 1 } },
            ],
        };
        var fresh = new ItemQuantity { item_id = 2, quantity = 8 };
        // The quantity object itself is swapped in, not its number copied. Item 1 is absent from
        // the update and must keep its old object.
        list.UpdateUserItems([fresh, new ItemQuantity { item_id = 3 }]);
        Assert.Same(kept, list.house_user_items[0].user_owned_affection_item_quantity);
        Assert.Same(fresh, list.house_user_items[1].user_owned_affection_item_quantity);
    }

    /// <summary>
    /// The first row is married with nothing else met. The second meets every condition, and each
    /// later row breaks just one, starting with affection one point short of the maximum.
    /// </summary>
    [Theory]
    // married, evolve, level, voice, affection, max, ring -> can marry
    [InlineData(true, false, false, false, 0, 100, false, true)]
    [InlineData(false, true, true, true, 100, 100, true, true)]
    [InlineData(false, true, true, true, 99, 100, true, false)]
    [InlineData(false, true, true, true, 100, 100, false, false)]
    [InlineData(false, false, true, true, 100, 100, true, false)]
    [InlineData(false, true, false, true, 100, 100, true, false)]
    [InlineData(false, true, true, false, 100, 100, true, false)]
    public void Marriage_needs_every_condition_unless_already_married(bool married, bool evolve, bool level, bool voice, int affection, int max, bool ring, bool expected)
    {
        var contract = new MarriageContract
        {
            user_weapon = new UserWeapon { married = married, affection = affection, max_affection = max },
            evolve_cleared = evolve, level_cleared = level, secret_voice_cleared = voice, has_marriage_ring = ring,
        };
        Assert.Equal(expected, contract.CanMarriage);
        Assert.Equal(married, contract.isMarriaged);
    }

    [Fact]
    public void A_contract_without_weapon_is_not_married_and_cannot_marry()
    {
        // Every flag is set, so the missing weapon alone must account for both false results, and
        // reading it must not throw.
        var contract = new MarriageContract { evolve_cleared = true, level_cleared = true, secret_voice_cleared = true, has_marriage_ring = true };
        Assert.False(contract.isMarriaged);
        Assert.False(contract.CanMarriage);
    }
}
