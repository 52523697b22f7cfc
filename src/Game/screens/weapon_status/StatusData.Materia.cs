using Model;
using Vorel;
using Vorel.Sort;

namespace WeaponStatus;

/// <summary>The crystal tab's part of the overlay's data: the player's crystals and girls, fetched once per opening.</summary>
public sealed partial class StatusData
{
    private int[] _materiaIds = [];
    private SortFilterDataMateria _materiaSort = ClearedSort();

    public bool UserMaterialLoaded { get; private set; }
    public bool UserWeaponLoaded { get; private set; }

    /// <summary>The crystals the list's equip button hands to the equip step, in slot order.</summary>
    public List<int> EquipUserWeaponIds { get; } = [];

    public SortFilterDataMateria MateriaSort { get => _materiaSort; set => _materiaSort = value; }

    public void SetMateriaList(UserMaterialList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        UserMaterialLoaded = true;
        _materiaIds = [.. (list.user_materials ?? []).OfType<UserMaterial>().Select(m => m.id)];
        UserData.SetUserMaterialList(list);
    }

    public void SetUserWeapon(UserWeaponList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        UserWeaponLoaded = true;
        UserData.UpdateUserWeapons(list.user_weapons);
    }

    /// <summary>Every crystal with a master record, filtered and sorted by the tab's sort.</summary>
    public int[] CreateSortMaterias() =>
        [.. _materiaIds.Select(GetUserMaterial).OfType<UserMaterial>().Where(m => m.Material() is not null)
            .ApplySortAndFilterToSourceUserMaterials(_materiaSort).Select(m => m.id)];

    public static UserMaterial? GetUserMaterial(int id) => UserData.FindUserMaterialById(id);

    public static UserWeapon? GetEquipUserWeapon(int userMaterialId) => Materia.MateriaData.GetEquipUserWeapon(userMaterialId);

    /// <summary>
    /// After a bulk update: her crystals are the ids in order (each taken off whoever wore it), in the store and in
    /// the shown detail.
    /// </summary>
    public void EquipMaterial(int weaponId, IEnumerable<int> ids)
    {
        Materia.MateriaData.EquipMaterials(weaponId, ids);
        CopyStoredMaterials(weaponId);
    }

    public void RemoveAllMaterials(int weaponId)
    {
        Materia.MateriaData.RemoveAllMaterials(weaponId);
        CopyStoredMaterials(weaponId);
    }

    private void CopyStoredMaterials(int weaponId)
    {
        if (UserWeapon is not { } shown || Materia.MateriaData.GetUserWeapon(weaponId) is not { } stored || ReferenceEquals(stored, shown)) return;
        shown.user_materials = stored.user_materials;
    }

    private static SortFilterDataMateria ClearedSort()
    {
        var sort = new SortFilterDataMateria();
        sort.Clear();
        return sort;
    }

    private void ClearMateria()
    {
        UserMaterialLoaded = false;
        UserWeaponLoaded = false;
        _materiaIds = [];
        EquipUserWeaponIds.Clear();
        _materiaSort.Clear();
    }
}
