using Vorel;

namespace Model;

public class HouseTop : ApiResponse
{
    public bool is_kinemo; // the weapon is shown as a deformable 2D model
    public int daily_total_base_affection; // affection gained today
    public int affection_decrease_threshold; // affection above which it falls over time
    public int affection_increase_scale_rank; // rank of the rise scale
    public int affection_drop_scale_rank; // rank of the fall scale
    public int weapon_room_like_count; // likes of her room
    public bool can_marry; // the marriage may be proposed
    public bool has_ring; // a marriage ring is held
    public int affection_item_next_delete_time; // when the next time-limited affection item expires, Unix time in seconds
    public int present_material_change_time; // when a material may be presented again, Unix time in seconds
    public int house_top_x; // position of the girl on the house top, x
    public int house_top_y; // y
    public double house_top_scale; // scale
    public int house_present_top_x; // position on the present page, x
    public int house_present_top_y; // y
    public double house_present_top_scale; // scale
    public int memory_slot_top_x; // position on the memory-slot page, x
    public int memory_slot_top_y; // y
    public double memory_slot_top_scale; // scale
    public int displayable_memory_slots_quantity; // memory slots revealed per step (see GetVisibleSlotCount)
    public string? long_tap_message; // text on a long tap
    public int next_refresh_time; // when the house data should be fetched again, Unix time in seconds
    public KinemoCostumeMotion? kinemo_costume_motion; // model motions
    public ItemQuantity[]? affection_item_quantities_only_today; // today-only affection items held
    public UserWeapon? user_weapon; // the weapon spirit of the house
    public Leaflet? leaflet; // the house leaflet
    public UserWeaponMemorySlot[]? user_weapon_memory_slots; // her memory slots in slot order
    public ItemQuantity[]? user_owned_force_item_quantities; // stock of the force-unlock item (first entry used)
    public ItemQuantity[]? user_owned_unforce_item_quantities; // stock of the unlock item (first entry used)

    // Absent lists read as empty and a missing price as 0, so a short reply cannot fault the house screens.
    private UserWeaponMemorySlot[] Slots => user_weapon_memory_slots ?? [];
    private int Affection => user_weapon?.affection ?? 0;

    public int GetUnLockedSlotCount() => Slots.Count(s => s is not null && s.IsUnLocked());

    /// <summary>Slots are revealed a step at a time: the next multiple of the step above the open count.</summary>
    public int GetVisibleSlotCount()
    {
        var step = Math.Max(1, displayable_memory_slots_quantity);
        var visible = (GetUnLockedSlotCount() / step + 1) * step;
        return Math.Min(visible, Slots.Length);
    }

    private IEnumerable<UserWeaponMemorySlot> VisibleSlots => Slots.Take(GetVisibleSlotCount()).Where(s => s is not null);

    public int GetEnableUnlockSlotCount() => VisibleSlots.Count(s => !s.IsUnLocked() && s.Threshold <= Affection);

    public int GetExistUnsetSkillSlotCount() => VisibleSlots.Count(s => s.IsUnLocked() && s.weapon_skill is null);

    /// <summary>Affection still missing to the first visible locked slot out of reach; 0 when none.</summary>
    public int GetNextUnlockNeedMemory()
    {
        var next = VisibleSlots.FirstOrDefault(s => !s.IsUnLocked() && s.Threshold > Affection);
        return next is null ? 0 : next.Threshold - Affection;
    }

    /// <summary>The visible locked slots up to and including the one with the given master id (all of them when none has it).</summary>
    public List<UserWeaponMemorySlot> GetLockMemorySlotList(int slotMstId)
    {
        var list = new List<UserWeaponMemorySlot>();
        foreach (var slot in VisibleSlots)
        {
            if (slot.IsUnLocked()) continue;
            list.Add(slot);
            if (slot.MasterId == slotMstId) break;
        }
        return list;
    }

    public void GetNeedOpenSlotItem(int slotMstId, out int item, out int forceItem)
    {
        item = 0;
        forceItem = 0;
        foreach (var slot in GetLockMemorySlotList(slotMstId))
        {
            if (slot.Threshold > Affection) forceItem += slot.memory_slot?.GetForceOpenItem()?.quantity ?? 0;
            else item += slot.memory_slot?.GetOpenItem()?.quantity ?? 0;
        }
    }

    public int GetNeedOpenSlotItem(int slotMstId) =>
        GetLockMemorySlotList(slotMstId).Sum(s => s.memory_slot?.GetOpenItem()?.quantity ?? 0);

    public ItemQuantity? GetUserItemForUnlock() => user_owned_unforce_item_quantities is { Length: > 0 } q ? q[0] : null;

    public ItemQuantity? GetUserItemForForceUnlock() => user_owned_force_item_quantities is { Length: > 0 } q ? q[0] : null;

    /// <summary>Whether both stocks cover unlocking every visible locked slot up to the chosen one.</summary>
    public bool IsEnableUnlockSlots(int slotMstId)
    {
        GetNeedOpenSlotItem(slotMstId, out var item, out var forceItem);
        return (GetUserItemForUnlock()?.quantity ?? 0) >= item && (GetUserItemForForceUnlock()?.quantity ?? 0) >= forceItem;
    }

    public List<ItemQuantity> GetUserOwnedItems() =>
        [.. user_owned_force_item_quantities ?? [], .. user_owned_unforce_item_quantities ?? []];

    public ItemQuantity? GetUserOwnedItem(int itemId) => GetUserOwnedItems().Find(i => i is not null && i.item_id == itemId);

    /// <summary>Takes the new weapon record; forced unlocks that the new affection reaches become normal ones.</summary>
    public void UpdateUserWeapon(UserWeapon? newUserWeapon)
    {
        user_weapon = newUserWeapon;
        foreach (var slot in Slots)
        {
            if (slot is not null && slot.is_force_unlocked && slot.Threshold <= Affection) slot.is_force_unlocked = false;
        }
    }

    public void UpdateUserWeaponMemorySlot(UserWeaponMemorySlot previous, UserWeaponMemorySlot updated)
    {
        var index = Array.FindIndex(Slots, s => ReferenceEquals(s, previous));
        if (index >= 0) user_weapon_memory_slots![index] = updated;
    }

    public void UpdateUserWeaponMemorySlots(UserWeaponMemorySlot[]? memorySlots)
    {
        foreach (var given in memorySlots ?? [])
        {
            if (given is null) continue;
            var index = Array.FindIndex(Slots, s => s is not null && s.MasterId == given.MasterId);
            if (index >= 0) user_weapon_memory_slots![index] = given;
        }
    }

    public void UpdateUserOwnedItems(ItemQuantity[]? unforceItems, ItemQuantity[]? forceItems)
    {
        if (unforceItems is not null) user_owned_unforce_item_quantities = unforceItems;
        if (forceItems is not null) user_owned_force_item_quantities = forceItems;
    }
}

public class HouseUserWeapon
{
    public bool exists_unlocking_memory_slot; // a visible slot can be unlocked now
    public bool has_unset_user_weapon_memory_slot; // an unlocked slot has no skill set
    public bool can_present_material; // a material may be presented now
    public int unlocking_memory_slot_quantity; // slots that can be unlocked now
    public int unlocked_memory_slot_quantity; // slots unlocked
    public int unset_user_weapon_memory_slot_quantity; // unlocked slots without skill
    public UserWeapon? user_weapon;
}

public class HouseUserWeaponList : ApiResponse
{
    public HouseUserWeapon[]? house_user_weapons;

    /// <summary>Refreshes the list entry of the house's weapon from a newer house top.</summary>
    public void UpdateUserWeaponByHouseTop(HouseTop houseTop) =>
        UpdateUserWeaponByHouseTop(houseTop, (int)ServerClock.UnixNow);

    internal void UpdateUserWeaponByHouseTop(HouseTop houseTop, long nowUnixSeconds)
    {
        var weaponId = houseTop.user_weapon?.id;
        if (weaponId is null) return;
        var entry = Array.Find(house_user_weapons ?? [], h => h?.user_weapon?.id == weaponId);
        if (entry is null) return;
        entry.unlocking_memory_slot_quantity = houseTop.GetEnableUnlockSlotCount();
        entry.exists_unlocking_memory_slot = entry.unlocking_memory_slot_quantity > 0;
        entry.unset_user_weapon_memory_slot_quantity = houseTop.GetExistUnsetSkillSlotCount();
        entry.has_unset_user_weapon_memory_slot = entry.unset_user_weapon_memory_slot_quantity > 0;
        entry.unlocked_memory_slot_quantity = houseTop.GetUnLockedSlotCount();
        entry.can_present_material = nowUnixSeconds >= houseTop.present_material_change_time;
        entry.user_weapon!.affection = houseTop.user_weapon!.affection;
    }
}

public class HouseUserItem
{
    public bool is_time_limited; // expires
    public int next_delete_time; // when it expires, Unix time in seconds
    public int fixed_affection; // affection gained by presenting one
    public ItemQuantity? user_owned_affection_item_quantity; // the item and how many are held
}

public class HouseUserItemList : ApiResponse
{
    public HouseUserItem[]? house_user_items;

    public void UpdateUserItems(ItemQuantity[]? itemQuantity)
    {
        foreach (var given in itemQuantity ?? [])
        {
            if (given is null) continue;
            var entry = Array.Find(house_user_items ?? [], h => h?.user_owned_affection_item_quantity?.item_id == given.item_id);
            if (entry is not null) entry.user_owned_affection_item_quantity = given;
        }
    }
}

public class HouseUserMaterial
{
    public int fixed_affection; // affection gained by presenting it
    public UserMaterial? user_material; // the memory crystal
}

public class HouseUserMaterialList : ApiResponse
{
    public HouseUserMaterial[]? house_user_materials;
}

public class HouseLoginResult : ApiResponse
{
    public AffectionGrowth? affection_growth;
}

public class HousePresentResult : ApiResponse
{
    public AffectionGrowth? affection_growth;
    public ItemQuantity? user_owned_affection_item_quantity;
    public UserWeapon? user_weapon;
}

public class HousePresentItemResult : ApiResponse
{
    public AffectionGrowth? affection_growth;
    public ItemQuantity[]? user_owned_affection_item_quantities;
    public UserWeapon? user_weapon;
}

public class HousePresentMaterialResult : ApiResponse
{
    public int present_material_next_change_time; // when a material may be presented again, Unix time in seconds
    public AffectionGrowth? affection_growth;
    public UserWeapon? user_weapon;
}

public class HouseTalkingResult : ApiResponse
{
    public AffectionGrowth? affection_growth;
}

public class MemorySlot
{
    public int id; // master memory slot id
    public int affection_threshold; // affection at which the slot may be unlocked normally
    public string? skill_group_category; // skill category it accepts
    public MemorySlotItem[]? memory_slot_items; // its unlock prices: one normal (is_force false) and one forced
    public WeaponSkill[]? weapon_skills; // skills it can hold

    public ItemQuantity? GetOpenItem() => Array.Find(memory_slot_items ?? [], i => i is not null && !i.is_force)?.item_quantity;

    public ItemQuantity? GetForceOpenItem() => Array.Find(memory_slot_items ?? [], i => i is not null && i.is_force)?.item_quantity;

    /// <summary>The price of unlocking at this affection: forced below the threshold.</summary>
    public ItemQuantity? GetOpenNeedItem(int affection) => affection < affection_threshold ? GetForceOpenItem() : GetOpenItem();
}

public class MemorySlotItem
{
    public bool is_force; // price of a forced unlock (below the affection threshold)
    public ItemQuantity? item_quantity; // item and count
}

public class UserWeaponMemorySlot
{
    public int id; // owned slot id
    public bool is_unlocked; // unlocked normally
    public bool is_force_unlocked; // unlocked by force below the threshold
    public bool is_set_weapon_skill; // a skill is set
    public MemorySlot? memory_slot; // the master slot
    public WeaponSkill? weapon_skill; // the skill set, null when none

    public bool IsUnLocked() => is_force_unlocked || is_unlocked;

    public int GetCurrentSkillId() => is_set_weapon_skill ? weapon_skill?.id ?? 0 : 0;

    public int GetStateLevel() => (memory_slot?.id ?? 0) % 5 is 3 or 4 ? 1 : 0;

    internal int Threshold => memory_slot?.affection_threshold ?? 0;
    internal int MasterId => memory_slot?.id ?? 0;
}

public class UserWeaponMemorySlotList : ApiResponse
{
    public int displayable_quantity; // slots revealed per step
    public int memory_slot_top_x;
    public int memory_slot_top_y;
    public double memory_slot_top_scale;
    public UserWeapon? user_weapon;
    public UserWeaponMemorySlot[]? user_weapon_memory_slots;
    public ItemQuantity[]? user_owned_force_item_quantities;
    public ItemQuantity[]? user_owned_unforce_item_quantities;
}

public class UnlockMemorySlotResult : ApiResponse
{
    public bool is_force;
    public UserWeaponMemorySlot? user_weapon_memory_slot;
    public ItemQuantity[]? user_owned_force_item_quantities;
    public ItemQuantity[]? user_owned_unforce_item_quantities;
}

public class BulkUnlockMemorySlotResult : ApiResponse
{
    public UserWeaponMemorySlot[]? user_weapon_memory_slots;
    public ItemQuantity[]? user_owned_force_item_quantities;
    public ItemQuantity[]? user_owned_unforce_item_quantities;
}

public class SetSkillToMemorySlotResult : ApiResponse
{
    public UserWeaponMemorySlot? user_weapon_memory_slot;
    public ItemQuantity[]? user_owned_force_item_quantities;
    public ItemQuantity[]? user_owned_unforce_item_quantities;
}

public class UserSkillCategory
{
    public int id;
    public int user_weapon_id; // the weapon
    public int[]? category_ids; // skill categories chosen for her
}

public class UserSkillCategoryList : ApiResponse
{
    public UserSkillCategory[]? user_skill_categories;
}

public class MarriageContract : ApiResponse
{
    public bool level_cleared; // the level condition is met
    public bool max_level_cleared; // the level cap condition is met
    public bool evolve_cleared; // the evolution condition is met
    public bool secret_voice_cleared; // the secret-voice condition is met
    public bool has_marriage_ring; // a marriage ring is held
    public bool has_marriage_flower; // a marriage flower is held
    public string? marriage_effect_description; // bonus text of the marriage
    public string? marriage_flower_effect_description; // bonus text of the flower
    public string? married_date; // date text of the marriage
    public string? shop_link_to; // link string to the shop that sells the ring
    public int required_level; // level needed
    public UserWeapon? user_weapon; // the weapon
    public Item? used_item; // the flower she was married with; none without one

    public bool isMarriaged => user_weapon is not null && user_weapon.married;

    // The level cap and the flower do not enter the proposal.
    public bool CanMarriage
    {
        get
        {
            if (user_weapon is null) return false;
            if (user_weapon.married) return true;
            return evolve_cleared && level_cleared && secret_voice_cleared
                && user_weapon.affection >= user_weapon.max_affection && has_marriage_ring;
        }
    }
}

public class WeaponRoomParam : ApiResponse
{
    public int background_weapon_id; // weapon shown in the background
    public int background_weapon_costume_texture_id; // its costume picture
    public bool damaged; // show the damaged variant
    public int favorite_count; // players who marked her favourite
    public WeaponRoom? weapon_room;
    public UserWeaponRoomComment[]? comments;
    public UserWeaponRoomCommentLike[]? user_weapon_room_comment_likes;
    public UserWeaponRoomCommentReport[]? user_weapon_room_comment_reports;
}

public class UserWeaponRoomComment
{
    public int id;
    public int user_id; // author
    public string? user_name; // author name
    public string? title_name; // author title
    public string? comment;
    public int like_count;
    public bool my_comment; // written by the viewer
    public bool hot_comment; // a popular comment
    public User? user;
}

public class UserWeaponRoomCommentLike
{
    public int id;
    public int user_id; // who liked
    public int user_weapon_room_comment_id; // the comment
}

public class UserWeaponRoomCommentReport
{
    public int id;
    public int user_id; // who reported
    public int user_weapon_room_comment_id; // the comment
}

public class UserWeaponRoomCommentResult : ApiResponse
{
    public UserWeaponRoomComment? user_weapon_room_comment;
}
