/*
 * Keeps the crystal screen's working state between server replies and what its lists show. The
 * setters store reply ids here and pass the records to UserData, so a later lookup by id reads the
 * shared record. The CreateSort methods turn those ids back into records, filter and order them,
 * then keep the resulting id array and return it. A null id list means not loaded, which differs
 * from a loaded but empty one. Fusing and grinding consume whatever the shared selection holds at
 * that moment, and do not rebuild the sorted arrays.
 */
using Model;
using Vorel;
using Vorel.Sort;

namespace Materia;

/// <summary>
/// What the crystal screen derived from its replies: the crystal and girl ids in reply order, the sorted lists of each
/// list type, the selection in tap order, the purity ranks of the crystal being fused and the recipes. The records
/// themselves stay in the player's stores.
/// </summary>
public sealed class MateriaData : ScreenData
{
    public const int SelectMaximum = 100;
    public const int SelectMaximumAtTribute = 10;

    private int[]? _materiaIds;
    private int[]? _weaponIds;
    private readonly List<int> _selectUserMateriaIds = [];
    /// <summary>
    /// Each list type sorts by its own value, held only in this object: Clear resets all four,
    /// while grid flags and labels live in GameData and outlast it.
    /// </summary>
    private SortFilterDataMateria _materiaSort;
    private SortFilterDataMateria _masterSort;
    private SortFilterDataMateria _slaveSort;
    private SortFilterDataMateria _grindSort;
    private MaterialPurityRank[] _karatRanks = [];
    private Dictionary<int, MaterialRecipe>? _materialRecipes;
    private Dictionary<int, UserItem>? _userItems;

    public MaterialTop? Top { get; private set; }
    public int MateriaMaxQuantity { get; private set; }
    public int[]? SortMateriaIds { get; private set; }
    public int[]? SortMasterIds { get; private set; }
    public int[]? SortSlaveIds { get; private set; }
    public int[]? SortGrindIds { get; private set; }
    public int[]? SortWeaponIds { get; private set; }
    public int[]? SortRecipeIds { get; private set; }
    public WeaponSort WeaponSort { get; set; } = new();
    public RecipeSort RecipeSort { get; set; } = new();

    /// <summary>
    /// Construction runs Clear, so the weapon and recipe orders come from GameData from the start
    /// and replace the property initialisers.
    /// </summary>
    public MateriaData() => Clear();

    public IReadOnlyList<int> SelectUserMateriaIds => _selectUserMateriaIds;
    /// <summary>
    /// The live list, not a copy: what a caller adds or removes here is what FuseMaterials and
    /// CrushMaterials delete.
    /// </summary>
    public List<int> Selection => _selectUserMateriaIds;

    public bool UserMaterialLoaded => _materiaIds is not null;
    public bool UserWeaponLoaded => _weaponIds is not null;
    /// <summary>
    /// Zero both for no crystals and for not loaded yet; UserMaterialLoaded tells the two apart.
    /// </summary>
    public int MateriaQuantity => _materiaIds?.Length ?? 0;
    public bool RecipesLoaded => _materialRecipes is not null;

    public void SetMateriaList(UserMaterialList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        MateriaMaxQuantity = list.max_quantity;
        // Null entries are dropped, and a missing array still counts as loaded, with no crystals.
        _materiaIds = [.. (list.user_materials ?? []).OfType<UserMaterial>().Select(m => m.id)];
        UserData.SetUserMaterialList(list);
    }

    public void SetUserWeapon(UserWeaponList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var all = list.user_weapons ?? [];
        // Girls in the depot are left out of this screen's list, yet the line below still hands
        // their records to the store.
        _weaponIds = [.. all.OfType<UserWeapon>().Where(w => !w.in_depot).Select(w => w.weapon_id)];
        UserData.UpdateUserWeapons(all);
    }

    public void SetMaterialTop(MaterialTop top) => Top = top;

    /// <summary>
    /// Returns a reference to the field itself, so SaveMateriaSort can assign through it. Normal
    /// and any unlisted value share the default field.
    /// </summary>
    private ref SortFilterDataMateria SortOf(MateriaListType type)
    {
        switch (type)
        {
            case MateriaListType.Grind: return ref _grindSort;
            case MateriaListType.Slave: return ref _slaveSort;
            case MateriaListType.Master: return ref _masterSort;
            default: return ref _materiaSort;
        }
    }

    public SortFilterDataMateria GetMateriaSort(MateriaListType type) => SortOf(type);

    public void SaveMateriaSort(MateriaListType type, SortFilterDataMateria data) => SortOf(type) = data;

    /// <summary>
    /// Slave has no flag of its own: it reads the default one, so switching the grid there through
    /// SaveMateriaGrid switches the Normal list too.
    /// </summary>
    public static bool GetMateriaGrid(MateriaListType type) => type switch
    {
        MateriaListType.Master => GameData.MateriaMasterGrid,
        MateriaListType.Grind => GameData.MateriaGrindGrid,
        _ => GameData.MateriaDefaultGrid,
    };

    public static void SaveMateriaGrid(MateriaListType type, bool value)
    {
        switch (type)
        {
            case MateriaListType.Master: GameData.MateriaMasterGrid = value; break;
            case MateriaListType.Grind: GameData.MateriaGrindGrid = value; break;
            default: GameData.MateriaDefaultGrid = value; break;
        }
    }

    /// <summary>
    /// Unlike the grid flag, the label is kept separately for Slave.
    /// </summary>
    public static GridViewLabel GetGridLabel(MateriaListType type) => type switch
    {
        MateriaListType.Master => GameData.MateriaMasterView,
        MateriaListType.Slave => GameData.MateriaSlaveView,
        MateriaListType.Grind => GameData.MateriaGrindView,
        _ => GameData.MateriaDefaultView,
    };

    public static void SaveGridLabel(MateriaListType type, GridViewLabel label)
    {
        switch (type)
        {
            case MateriaListType.Master: GameData.MateriaMasterView = label; break;
            case MateriaListType.Slave: GameData.MateriaSlaveView = label; break;
            case MateriaListType.Grind: GameData.MateriaGrindView = label; break;
            default: GameData.MateriaDefaultView = label; break;
        }
    }

    public int[]? GetSortMateriaIds(MateriaListType type) => type switch
    {
        MateriaListType.Grind => SortGrindIds,
        MateriaListType.Slave => SortSlaveIds,
        MateriaListType.Master => SortMasterIds,
        _ => SortMateriaIds,
    };

    /// <summary>
    /// The list of a type: the loaded crystals that have a master record, narrowed to one kind and without one crystal
    /// when asked; fusion bases are below full purity and of a kind held at least twice (worn and protected ones count).
    /// </summary>
    public int[] CreateSortMaterias(MateriaListType type, int materiaId = 0, int excludeId = 0)
    {
        // Ids whose record has left the store resolve to null and drop out here, so a stale id
        // cannot reach the list.
        IEnumerable<UserMaterial> source = (_materiaIds ?? []).Select(GetUserMaterial).OfType<UserMaterial>().Where(m => m.Material() is not null);
        if (materiaId > 0) source = source.Where(m => m.material_id == materiaId);
        if (excludeId > 0) source = source.Where(m => m.id != excludeId);
        var list = source.ToList();
        if (type == MateriaListType.Master)
        {
            // Kinds are counted after the narrowing but before the purity test. With two of one
            // kind at purity 100 and 40, the count is 2 and only the 40 is listed; excluding
            // either one lowers the count to 1 and lists neither.
            var kinds = list.GroupBy(m => m.material_id).ToDictionary(g => g.Key, g => g.Count());
            list = [.. list.Where(m => m.purity < 100.0 && kinds[m.material_id] >= 2)];
        }
        // The type's saved sort and filter come last, so a partner hidden by the filter still
        // counted towards the pair above.
        int[] ids = [.. list.ApplySortAndFilterToSourceUserMaterials(SortOf(type)).Select(m => m.id)];
        switch (type)
        {
            case MateriaListType.Grind: SortGrindIds = ids; break;
            case MateriaListType.Slave: SortSlaveIds = ids; break;
            case MateriaListType.Master: SortMasterIds = ids; break;
            default: SortMateriaIds = ids; break;
        }
        return ids;
    }

    public static UserMaterial? GetUserMaterial(int id) => UserData.FindUserMaterialById(id);

    public static void ChangeMateriaData(int id, Action<UserMaterial> edit)
    {
        if (GetUserMaterial(id) is { } m) edit(m);
    }

    /// <summary>
    /// Goes through the master record's base id, so different weapon ids with the same base find
    /// the same girl. An id without a master record gives null.
    /// </summary>
    public static UserWeapon? GetUserWeapon(int weaponId) =>
        MasterData.GetWeapon(weaponId) is { } master ? UserData.FindUserWeaponByBaseId(master.base_id) : null;

    /// <summary>
    /// A base id of 0 or less means nobody wears the crystal.
    /// </summary>
    public static UserWeapon? GetEquipUserWeapon(int userMaterialId) =>
        UserData.MaterialEquipWeaponBaseId(userMaterialId) is var baseId and > 0 ? UserData.FindUserWeaponByBaseId(baseId) : null;

    /// <summary>The weapon list; nothing left after the filters is one empty entry 0.</summary>
    public int[] CreateSortUserWeapons()
    {
        int[] ids = UserWeaponExtensions.SortIds((_weaponIds ?? []).Select(GetUserWeapon).OfType<UserWeapon>(), WeaponSort, w => w.weapon_id);
        // The entry 0 also appears before the weapons are loaded, so it does not prove that the
        // player has none.
        return SortWeaponIds = ids.Length == 0 ? [0] : ids;
    }

    /// <summary>
    /// Callers hold weapon ids while the store keys worn crystals by base id; an id without a
    /// master record becomes 0.
    /// </summary>
    private static int BaseId(int weaponId) => MasterData.GetWeapon(weaponId)?.base_id ?? 0;

    public static void EquipMaterial(int weaponId, int uMateriaId) => UserData.EquipMaterial(BaseId(weaponId), uMateriaId);

    /// <summary>Her crystals become the list in order (each taken off whoever wore it), as a bulk update left them.</summary>
    public static void EquipMaterials(int weaponId, IEnumerable<int> uMateriaIds)
    {
        var baseId = BaseId(weaponId);
        // Clearing first takes off crystals missing from the new list. The ids are read only
        // afterwards, so pass a finished array, not a lazy query over what she wears.
        UserData.RemoveAllMaterials(baseId);
        foreach (var id in uMateriaIds) UserData.EquipMaterial(baseId, id);
    }

    public static void RemoveMaterial(int weaponId, int uMateriaId) => UserData.RemoveMaterial(BaseId(weaponId), uMateriaId);

    public static void RemoveAllMaterials(int weaponId) => UserData.RemoveAllMaterials(BaseId(weaponId));

    /// <summary>After a fusion: the base as the server answered it, the consumed crystals gone everywhere.</summary>
    public void FuseMaterials(MaterialFusionResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.user_material is { } fused) UserData.UpdateUserMaterials([fused]);
        // Everything selected is deleted, so the selection must hold the consumed crystals without
        // the base, and must not have been cleared by TopReset beforehand.
        int[] used = [.. _selectUserMateriaIds];
        UserData.DeleteUserMaterialIds(used);
        DeleteUserMaterial(used);
        _selectUserMateriaIds.Clear();
    }

    /// <summary>After grinding: the crystals gone, the recipes and items forgotten, the currencies the server's.</summary>
    public void CrushMaterials(MaterialCrushResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        int[] used = [.. _selectUserMateriaIds];
        UserData.DeleteUserMaterialIds(used);
        DeleteUserMaterial(used);
        // Null makes RecipesLoaded false, and GetRecipe and GetUserItem find nothing until
        // SetRecipeList runs again.
        _materialRecipes = null;
        _userItems = null;
        UserManager.SetMaterialCrushResult(result);
    }

    public void DeleteUserMaterial(IEnumerable<int> ids)
    {
        // An unloaded list stays null, so it still reads as not loaded rather than as empty.
        if (_materiaIds is null) return;
        var list = _materiaIds.ToList();
        foreach (var id in ids) list.Remove(id);
        _materiaIds = [.. list];
    }

    public void SetKaratRank(MaterialPurityRankList list) => _karatRanks = list?.material_purity_ranks?.OfType<MaterialPurityRank>().ToArray() ?? [];

    public IReadOnlyList<MaterialPurityRank> KaratRanks => _karatRanks;

    /// <summary>The rank of a purity: the band holding it, the last band's upper bound included; null past every band.</summary>
    public string? GetKaratRank(double karat) => KaratRank(_karatRanks, karat);

    /// <summary>
    /// Bands include their lower bound and exclude the upper. With bands 0 to 50 and 50 to 100, 50
    /// falls in the second, and 100 matches neither but gets the last rank below. The bands must
    /// ascend without gaps, since a value in a gap reaches that last check too.
    /// </summary>
    public static string? KaratRank(IReadOnlyList<MaterialPurityRank> ranks, double karat)
    {
        if (ranks.Count == 0) return null;
        foreach (var rank in ranks)
            if (rank.min_purity <= karat && karat < rank.max_purity) return rank.rank;
        var last = ranks[^1];
        return karat <= last.max_purity ? last.rank : null;
    }

    public void SetRecipeList(MaterialRecipeList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Grouping keeps the first of any repeated id, where a plain ToDictionary would throw.
        _materialRecipes = (list.material_recipes ?? []).OfType<MaterialRecipe>().GroupBy(r => r.id).ToDictionary(g => g.Key, g => g.First());
        _userItems = (list.user_items ?? []).OfType<UserItem>().GroupBy(i => i.item_id).ToDictionary(g => g.Key, g => g.First());
    }

    public int[] CreateSortRecipes() => SortRecipeIds = (_materialRecipes?.Values ?? Enumerable.Empty<MaterialRecipe>()).SortIds(RecipeSort);

    public MaterialRecipe? GetRecipe(int id) => _materialRecipes?.GetValueOrDefault(id);

    public UserItem? GetUserItem(int id) => _userItems?.GetValueOrDefault(id);

    /// <summary>
    /// After crafting: the new crystal merged, and listed at once (the id list would otherwise hide it until the next
    /// load); the currencies the server's.
    /// </summary>
    public void ComposeMaterial(MaterialCompositionResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.user_material is { } made)
        {
            made.is_new = false;
            UserData.UpdateUserMaterials([made]);
            // An unloaded list is left null, as adding one id would make it look fully loaded. The
            // new id goes at the end, and the sorted arrays show it only once CreateSortMaterias
            // runs again.
            if (_materiaIds is not null && !_materiaIds.Contains(made.id)) _materiaIds = [.. _materiaIds, made.id];
        }
        UserManager.SetMaterialCompositionResult(result);
    }

    /// <summary>
    /// Drops sorted lists and selection but keeps the loaded ids and sort settings, so the lists
    /// can be rebuilt without a new request.
    /// </summary>
    public void TopReset()
    {
        SortWeaponIds = null;
        SortMateriaIds = null;
        SortMasterIds = null;
        SortSlaveIds = null;
        SortGrindIds = null;
        _selectUserMateriaIds.Clear();
    }

    /// <summary>
    /// Forgetting the ids turns both loaded flags false; the slot window's clear step relies on
    /// this to have the lists fetched again.
    /// </summary>
    public void ResetWeaponMateria()
    {
        _materiaIds = null;
        _weaponIds = null;
        UserData.ClearUserSkillCategoriesUpdateCache();
    }

    /// <summary>
    /// The weapon ids stay, so only the crystals count as not loaded.
    /// </summary>
    public void ResetMateriaOnly()
    {
        _materiaIds = null;
        UserData.ClearUserSkillCategoriesUpdateCache();
    }

    public void Clear()
    {
        TopReset();
        _materiaIds = null;
        _weaponIds = null;
        _materiaSort.Clear();
        _masterSort.Clear();
        _slaveSort.Clear();
        _grindSort.Clear();
        WeaponSort = new WeaponSort { equip = GameData.MateriaWeaponEquip, order = GameData.MateriaWeaponSort };
        RecipeSort = new RecipeSort();
        RecipeSort.Clear();
        // Set after the sort's own Clear, so the saved order is what remains.
        RecipeSort.order = GameData.MateriaRecipeOrder;
        _karatRanks = [];
        _materialRecipes = null;
        _userItems = null;
        Top = null;
    }
}
