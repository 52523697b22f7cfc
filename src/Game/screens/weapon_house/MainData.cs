/*
 * Keeps the house's replies for one visit and tells its pages when to ask again. The
 * IsNeedToUpdate tests are true when their reply is missing or the shared refresh timer has run
 * out; that timer is started by SetHouseTop alone, so a fresh house top also decides how long the
 * lists stay valid. The UpdateBy methods apply a smaller reply to the held records, changing
 * HouseTop first and then passing it to the weapon list so both agree. Fmt only formats numbers
 * for display.
 */
using Platform;
using Model;
using Vorel;

namespace WeaponHouse;

/// <summary>
/// The house's replies for one visit, reused across its pages until a need-to-update test asks for a reload. Replies
/// are applied only while the records they touch are held; an "Error" reply never reaches here.
/// </summary>
public sealed class MainData : ScreenData
{
    public bool IsLoadWeaponsForMaterialList { get; set; }
    public int SelectedUserWeaponId { get; set; }
    public int SelectedUserMaterialId { get; set; }
    public HouseTop? HouseTop { get; private set; }
    public HouseUserWeaponList? HouseUserWeaponList { get; private set; }
    public HouseUserMaterialList? HouseUserMaterialList { get; private set; }
    public HouseUserItemList? HouseUserItemList { get; private set; }
    /// <summary>
    /// Keyed by weapon_base_id, not by the id of the user's own weapon.
    /// </summary>
    public Dictionary<int, HouseUserWeapon>? CachedUserWeapons { get; private set; }
    /// <summary>
    /// Keyed by the user material's own id.
    /// </summary>
    public Dictionary<int, HouseUserMaterial>? CachedUserMaterials { get; private set; }

    // Seconds left on the refresh timer when the house top was stored, and when: the timer counts down from there.
    private long _refreshStartedAt;
    /// <summary>
    /// A negative value means the refresh is due at once, with no countdown.
    /// </summary>
    private long _refreshSeconds = -1;

    /// <summary>
    /// Also runs the gift expiry timer, which takes its end as Unix seconds and is stopped when the
    /// reply carries no positive time.
    /// </summary>
    public void SetHouseTop(HouseTop houseTop)
    {
        HouseTop = houseTop;
        if (houseTop.affection_item_next_delete_time > 0) ServerTimers.SetEnd(TimerName.GiftExpiry, DateTime.UnixEpoch.AddSeconds(houseTop.affection_item_next_delete_time));
        else ServerTimers.Stop(TimerName.GiftExpiry);
        var now = ServerClock.UnixNow;
        _refreshStartedAt = now;
        // With a refresh time of 1000 and a clock of 940, 60 seconds are stored and counted down
        // from 940.
        var left = houseTop.next_refresh_time - now;
        // A time already past starts the timer at -1: due at once.
        _refreshSeconds = left < 1 ? -1 : left;
    }

    /// <summary>Stale by time: a refresh time of 1 or more with under a second left. Without a house top, never.</summary>
    public bool IsNeedToRefreshTime
    {
        get
        {
            if (HouseTop is not { next_refresh_time: >= 1 }) return false;
            if (_refreshSeconds < 0) return true;
            // With 60 seconds stored, 59 elapsed leaves 1 and is still fresh; 60 elapsed leaves 0
            // and is stale.
            return _refreshSeconds - (ServerClock.UnixNow - _refreshStartedAt) < 1;
        }
    }

    /// <summary>
    /// One house top serves one weapon, so asking for another id needs a reload even before the
    /// timer ends. A held top without a weapon record counts as a mismatch too.
    /// </summary>
    public bool IsNeedToUpdateHouseTop(int userWeaponId) =>
        HouseTop is null || HouseTop.user_weapon?.id != userWeaponId || IsNeedToRefreshTime;

    /// <summary>
    /// The time half of this test depends on HouseTop: while that is null, a held list counts as
    /// fresh. The material and item tests work the same way.
    /// </summary>
    public bool IsNeedToUpdateHouseUserWeaponList() => HouseUserWeaponList is null || IsNeedToRefreshTime;

    public bool IsNeedToUpdateUserMaterial() => HouseUserMaterialList is null || IsNeedToRefreshTime;

    public bool IsNeedToUpdateHouseUserItem() => HouseUserItemList is null || IsNeedToRefreshTime;

    /// <summary>
    /// Rebuilds the lookup from nothing with each list. A null array counts as empty, and entries
    /// without a weapon are left out of the lookup but stay in the list.
    /// </summary>
    public void SetHouseUserWeaponList(HouseUserWeaponList list)
    {
        HouseUserWeaponList = list;
        CachedUserWeapons = [];
        // One entry per weapon base; a later duplicate would shadow the first, so the first is kept.
        foreach (var entry in list.house_user_weapons ?? [])
            if (entry?.user_weapon is { } u) CachedUserWeapons.TryAdd(u.weapon_base_id, entry);
    }

    public void SetHouseUserMaterialList(HouseUserMaterialList list)
    {
        HouseUserMaterialList = list;
        CachedUserMaterials = [];
        foreach (var entry in list.house_user_materials ?? [])
            if (entry?.user_material is { } m) CachedUserMaterials.TryAdd(m.id, entry);
        // Hands the same materials on to UserData, so the rest of the game sees the stock this
        // reply brought.
        UserData.SetUserMaterialList(Materials(list));
    }

    public void SetHouseUserItemList(HouseUserItemList list) => HouseUserItemList = list;

    private static IEnumerable<UserMaterial?> Materials(HouseUserMaterialList list) =>
        (list.house_user_materials ?? []).Where(e => e?.user_material is not null).Select(e => e!.user_material);

    /// <summary>
    /// A selected id below 1 means nothing is selected, and the list is not searched.
    /// </summary>
    public HouseUserMaterial? GetSelectMaterial() =>
        SelectedUserMaterialId < 1 ? null
        : Array.Find(HouseUserMaterialList?.house_user_materials ?? [], e => e?.user_material?.id == SelectedUserMaterialId);

    public UserMaterial? GetUserMaterial(int id) =>
        Array.Find(HouseUserMaterialList?.house_user_materials ?? [], e => e?.user_material?.id == id)?.user_material;

    /// <summary>
    /// Runs the edit on the held material with this id; an unknown id does nothing.
    /// </summary>
    public void ChangeMateriaData(int id, Action<UserMaterial> editAction)
    {
        if (GetUserMaterial(id) is { } m) editAction(m);
    }

    /// <summary>
    /// The refresh fields keep their values, which does no harm because IsNeedToRefreshTime answers
    /// false first while HouseTop is null.
    /// </summary>
    public void Clear()
    {
        SelectedUserWeaponId = 0;
        SelectedUserMaterialId = 0;
        HouseTop = null;
        HouseUserWeaponList = null;
        HouseUserMaterialList = null;
        HouseUserItemList = null;
        CachedUserWeapons = null;
        CachedUserMaterials = null;
        IsLoadWeaponsForMaterialList = false;
    }

    public void ClearHouseTop() => HouseTop = null;

    public void ClearHouseUserItemList() => HouseUserItemList = null;

    /// <summary>
    /// Drops what depends on the weapons, the lookup together with its list, and keeps the
    /// materials and items.
    /// </summary>
    public void ClearWeaponRelatingData()
    {
        HouseTop = null;
        HouseUserWeaponList = null;
        CachedUserWeapons = null;
    }

    /// <summary>
    /// The order matters: the weapon list is brought up to date from HouseTop, so the slots and
    /// stocks must be in it first. Without a house top the whole reply is passed over.
    /// </summary>
    public void UpdateByUnlockMemorySlotResponse(BulkUnlockMemorySlotResult data)
    {
        if (HouseTop is null) return;
        HouseTop.UpdateUserWeaponMemorySlots(data.user_weapon_memory_slots);
        HouseTop.UpdateUserOwnedItems(data.user_owned_unforce_item_quantities, data.user_owned_force_item_quantities);
        HouseUserWeaponList?.UpdateUserWeaponByHouseTop(HouseTop);
        UserManager.SetReceiveMemorySlotResult([.. data.user_owned_unforce_item_quantities ?? [], .. data.user_owned_force_item_quantities ?? []]);
    }

    /// <summary>A skill set or removed: the slot replaced in place, both stocks taken.</summary>
    public void UpdateBySetSkillResponse(UserWeaponMemorySlot previous, SetSkillToMemorySlotResult data)
    {
        if (HouseTop is null) return;
        // A reply without a slot changes no slot, but its stocks are still taken.
        if (data.user_weapon_memory_slot is { } slot) HouseTop.UpdateUserWeaponMemorySlot(previous, slot);
        HouseTop.UpdateUserOwnedItems(data.user_owned_unforce_item_quantities, data.user_owned_force_item_quantities);
        HouseUserWeaponList?.UpdateUserWeaponByHouseTop(HouseTop);
        // Joins both stocks into one list, a missing one counting as empty.
        UserManager.SetReceiveMemorySlotResult([.. data.user_owned_unforce_item_quantities ?? [], .. data.user_owned_force_item_quantities ?? []]);
    }

    /// <summary>
    /// Needs both the house top and the item list; with either missing, nothing is applied.
    /// </summary>
    public void UpdateByHousePresentResult(HousePresentItemResult result)
    {
        if (HouseTop is null || HouseUserItemList is null) return;
        HouseUserItemList.UpdateUserItems(result.user_owned_affection_item_quantities);
        // A reply without her record keeps the one held rather than emptying the house.
        if (result.user_weapon is { } girl) HouseTop.UpdateUserWeapon(girl);
        foreach (var today in HouseTop.affection_item_quantities_only_today ?? [])
        {
            if (today is null) continue;
            // Today's gifts take their new quantity from the same reply: an item held at 3 and
            // returned at 2 becomes 2. An item the reply doesn't mention keeps its count.
            var given = Array.Find(result.user_owned_affection_item_quantities ?? [], q => q?.item_id == today.item_id);
            if (given is not null) today.quantity = given.quantity;
        }
        HouseUserWeaponList?.UpdateUserWeaponByHouseTop(HouseTop);
    }

    public void UpdateByHousePresentMaterialResult(HousePresentMaterialResult result, int materialId)
    {
        if (HouseTop is null || HouseUserMaterialList is null) return;
        if (result.user_weapon is { } girl) HouseTop.UpdateUserWeapon(girl);
        HouseTop.present_material_change_time = result.present_material_next_change_time;
        var list = HouseUserMaterialList.house_user_materials ?? [];
        // The presented material leaves the list, and UserData is given the shortened stock. When
        // the id is not in the list, neither is touched.
        if (Array.Exists(list, e => e?.user_material?.id == materialId))
        {
            HouseUserMaterialList.house_user_materials = [.. list.Where(e => e?.user_material?.id != materialId)];
            UserData.SetUserMaterialList(Materials(HouseUserMaterialList));
        }
        HouseUserWeaponList?.UpdateUserWeaponByHouseTop(HouseTop);
    }
}

/// <summary>The house's number forms, in the invariant culture.</summary>
public static class Fmt
{
    /// <summary>
    /// The 0 in the pattern keeps zero visible: 0 gives "0" and 1234567 gives "1,234,567".
    /// </summary>
    public static string Thousands(int value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0}", value);

    public static string Plus(int value) => "+" + Thousands(value);
}
