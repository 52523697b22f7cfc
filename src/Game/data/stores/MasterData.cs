using Model;

namespace Vorel;

/// <summary>
/// Lookups over the installed master data set. Only the lookups the wire records call; the full
/// store (local copy, version file) replaces this.
/// </summary>
public static class MasterData
{
    private static MasterDataSet? _set;
    private static Dictionary<int, Weapon> _weapons = [];
    private static Dictionary<int, WeaponCostume> _costumes = [];
    private static Dictionary<int, Picture> _pictures = [];
    private static Dictionary<int, Item> _items = [];
    private static Dictionary<int, Material> _materials = [];
    private static Dictionary<int, Job> _jobs = [];

    public static MasterDataSet? Data => _set;

    /// <summary>Installs a set (null clears it) and rebuilds the id indexes.</summary>
    public static void Set(MasterDataSet? set)
    {
        _set = set;
        _weapons = Index(set?.weapons, w => w.id);
        _costumes = Index(set?.weapon_costumes, c => c.id);
        _pictures = Index(set?.pictures, p => p.id);
        _items = Index(set?.items, i => i.id);
        _materials = Index(set?.materials, m => m.id);
        _jobs = Index(set?.jobs, j => j.id);
    }

    public static Weapon? GetWeapon(int id) => _weapons.GetValueOrDefault(id);

    public static WeaponCostume? GetCostume(int id) => id < 1 ? null : _costumes.GetValueOrDefault(id);

    public static Picture? GetPicture(int id) => _pictures.GetValueOrDefault(id);

    public static Item? GetItem(int id) => _items.GetValueOrDefault(id);

    public static Material? GetMaterial(int id) => _materials.GetValueOrDefault(id);

    public static Job? GetJob(int id) => _jobs.GetValueOrDefault(id);

    /// <summary>One row per level; null while no master data is loaded.</summary>
    public static ReinforceCost[]? ReinforceCosts => _set?.reinforce_costs;

    /// <summary>Null while no master data is loaded.</summary>
    public static EvolutionRecipe[]? EvolutionRecipes => _set?.evolution_recipes;

    public static EmblemLevel? GetEmblemLevel(int emblemId, int level) =>
        _set?.emblem_levels is { } rows ? Array.Find(rows, r => r.emblem_id == emblemId && r.level == level) : null;

    public static GuildPlanType? GetGuildPlanType(int id) =>
        _set?.guild_plan_types is { } rows ? Array.Find(rows, r => r.id == id) : null;

    public static GuildJoinType? GetGuildJoinType(int id) =>
        _set?.guild_join_types is { } rows ? Array.Find(rows, r => r.id == id) : null;

    public static GuildActiveTime[] GuildActiveTimes => _set?.guild_active_times ?? [];

    // The first row of an id wins, as a lookup by id over the table in order would find it.
    private static Dictionary<int, T> Index<T>(T[]? rows, Func<T, int> key)
    {
        var index = new Dictionary<int, T>();
        if (rows is null) return index;
        foreach (var row in rows)
        {
            if (row is not null) index.TryAdd(key(row), row);
        }
        return index;
    }
}
