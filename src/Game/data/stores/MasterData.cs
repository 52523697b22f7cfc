/*
 * Holds the game's master tables and answers lookups over them. Set hands a data set to Install,
 * which keeps the set itself, records the row position of each key, copies the rarity and weapon
 * type names, wraps the element rows and computes the weapon maxima. The static getters go through
 * Instance, so the set, its indexes and the maxima belong to one store object and start empty
 * together when SceneStore makes a new one. Until a set is installed the lookups find nothing, so
 * Set has to run before code that needs rows.
 */
using System.Globalization;
using Model;
using Platform;

namespace Vorel;

/// <summary>
/// The installed master data set, for the whole run. Lookups by id (by name for scenarios) go through
/// position indexes built at install: one hash probe and one array access, no rows copied. A key that occurs
/// in several rows finds the last of them. Every lookup answers null (or empty) when nothing matches.
/// </summary>
public sealed class MasterData : Behaviour
{
    /// <summary>
    /// Must stay a mutable field: SceneStore is a struct whose Get caches the found object in
    /// itself, and on a readonly field that write would go to a temporary copy and be lost.
    /// </summary>
    private static SceneStore<MasterData> _store;

    /// <summary>
    /// Null until the first install and after Set(null). The dictionaries below hold row positions,
    /// not rows, so they are meaningful only for the arrays of this set.
    /// </summary>
    private MasterDataSet? _dataSet;
    private Element[] _elements = [];
    /// <summary>
    /// The four maxima are 0 before the first install, -1 after installing a set without weapons,
    /// and unchanged by a null set.
    /// </summary>
    private int _maxWeaponHP;
    private int _maxWeaponAttack;
    private int _maxWeaponDefense;
    private int _maxWeaponBreak;

    private readonly Dictionary<int, int> _itemIdKeys = [];
    private readonly Dictionary<int, int> _weaponIdKeys = [];
    private readonly Dictionary<int, int> _costumeIdKeys = [];
    private readonly Dictionary<int, int> _jobIdKeys = [];
    private readonly Dictionary<int, int> _attackMotionIdKeys = [];
    private readonly Dictionary<int, int> _evolutionRecipeBeforeWeaponIdKeys = [];
    private readonly Dictionary<int, int> _evolutionRecipeAfterWeaponIdKeys = [];
    /// <summary>
    /// Ordinal comparison makes scenario names match by exact characters, including case.
    /// </summary>
    private readonly Dictionary<string, int> _scenarioNameKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _weaponVoiceIdKeys = [];
    private readonly Dictionary<int, int> _materialIdKeys = [];
    private readonly Dictionary<int, int> _pictureIdKeys = [];
    private readonly Dictionary<int, int> _guildJoinIdKeys = [];
    private readonly Dictionary<int, int> _guildPlanIdKeys = [];
    private readonly Dictionary<int, int> _guildActiveIdKeys = [];
    private readonly Dictionary<int, int> _elementIdKeys = [];
    /// <summary>
    /// Both name maps are swapped whole rather than cleared, and only when the new set has the
    /// table.
    /// </summary>
    private Dictionary<int, string?> _rarityNames = [];
    private Dictionary<int, string?> _weaponTypeNames = [];

    public static MasterData Instance => _store.Get(nameof(MasterData));

    private static MasterDataSet? LoadedSet => Instance._dataSet;

    // ---- install ----

    /// <summary>Installs a set, replacing the last one. Null leaves none installed (names and maxima stay).</summary>
    public static void Set(MasterDataSet? dataSet) => Instance.Install(dataSet);

    /// <summary>
    /// Rebuilding covers a null set too: each index is then cleared and _elements becomes empty, so
    /// no position from the previous set survives.
    /// </summary>
    private void Install(MasterDataSet? set)
    {
        _dataSet = set;
        Index(_itemIdKeys, set?.items, r => r.id);
        Index(_weaponIdKeys, set?.weapons, r => r.id);
        Index(_costumeIdKeys, set?.weapon_costumes, r => r.id);
        Index(_jobIdKeys, set?.jobs, r => r.id);
        Index(_attackMotionIdKeys, set?.attack_motions, r => r.id);
        // One recipe table gets two indexes. With recipes 1 to 2 and 1 to 3, the before index
        // keeps only the second row for weapon 1, while the after index finds the first row for 2
        // and the second for 3.
        Index(_evolutionRecipeBeforeWeaponIdKeys, set?.evolution_recipes, r => r.before_weapon_id);
        Index(_evolutionRecipeAfterWeaponIdKeys, set?.evolution_recipes, r => r.after_weapon_id);
        IndexNames(_scenarioNameKeys, set?.scenarios);
        Index(_weaponVoiceIdKeys, set?.weapon_voices, r => r.id);
        Index(_materialIdKeys, set?.materials, r => r.id);
        Index(_pictureIdKeys, set?.pictures, r => r.id);
        Index(_guildJoinIdKeys, set?.guild_join_types, r => r.id);
        Index(_guildPlanIdKeys, set?.guild_plan_types, r => r.id);
        Index(_guildActiveIdKeys, set?.guild_active_times, r => r.id);
        // A repeated id in these two tables is not valid input; the last row wins rather than failing the install.
        if (set?.rarities is { } rarities) _rarityNames = NameMap(rarities, r => r.id, r => r.name);
        if (set?.weapon_types is { } types) _weaponTypeNames = NameMap(types, t => t.id, t => t.name);

        var rows = set?.elements ?? [];
        _elementIdKeys.Clear();
        _elements = new Element[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } row) continue;
            _elementIdKeys[row.id] = i;
            _elements[i] = new Element(row);
        }

        if (set is null) return;
        // Reset to -1 first, so maxima of an earlier set cannot outlive it. Each is taken on its
        // own: weapons with hp 50, attack 10 and hp 40, attack 30 give 50 and 30, a pair neither
        // weapon has.
        _maxWeaponHP = _maxWeaponAttack = _maxWeaponDefense = _maxWeaponBreak = -1;
        foreach (var w in set.weapons ?? [])
        {
            if (w is null) continue;
            _maxWeaponHP = Math.Max(_maxWeaponHP, w.max_hp);
            _maxWeaponAttack = Math.Max(_maxWeaponAttack, w.max_attack);
            _maxWeaponDefense = Math.Max(_maxWeaponDefense, w.max_defense);
            _maxWeaponBreak = Math.Max(_maxWeaponBreak, w.max_break);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Update MasterData   version:{0}", set.master_data_version));
    }

    /// <summary>
    /// Positions count null rows: for a table of null followed by id 7, key 7 maps to 1. Assigning
    /// through the indexer lets a repeated key overwrite the earlier position where Add would
    /// throw.
    /// </summary>
    private static void Index<TRow>(Dictionary<int, int> index, TRow?[]? rows, Func<TRow, int> key) where TRow : class
    {
        index.Clear();
        if (rows is null) return;
        for (var i = 0; i < rows.Length; i++)
            if (rows[i] is { } row) index[key(row)] = i;
    }

    /// <summary>
    /// Separate from Index because the key is a string that may be null; a row without a name gets
    /// no entry and cannot be looked up.
    /// </summary>
    private static void IndexNames(Dictionary<string, int> index, Scenario?[]? rows)
    {
        index.Clear();
        if (rows is null) return;
        for (var i = 0; i < rows.Length; i++)
            if (rows[i]?.name is { } name) index[name] = i;
    }

    /// <summary>
    /// Stores a null name as it is, which leaves the id listed in WeaponTypeIds while the Convert
    /// methods turn the name into an empty text.
    /// </summary>
    private static Dictionary<int, string?> NameMap<TRow>(TRow?[] rows, Func<TRow, int> id, Func<TRow, string?> name) where TRow : class
    {
        var map = new Dictionary<int, string?>(rows.Length);
        foreach (var row in rows)
            if (row is not null) map[id(row)] = name(row);
        return map;
    }

    /// <summary>
    /// The cast to uint folds the negative and the too-large case into one comparison, so a
    /// position that does not fit the array gives null instead of an exception.
    /// </summary>
    private static TRow? Find<TRow>(Dictionary<int, int> index, TRow?[]? rows, int key) where TRow : class =>
        rows is not null && index.TryGetValue(key, out var p) && (uint)p < (uint)rows.Length ? rows[p] : null;

    // ---- state ----

    public static int Version => LoadedSet?.master_data_version ?? -1;
    public static int MaxWeaponHP => Instance._maxWeaponHP;
    public static int MaxWeaponAttack => Instance._maxWeaponAttack;
    public static int MaxWeaponDefense => Instance._maxWeaponDefense;
    public static int MaxWeaponBreak => Instance._maxWeaponBreak;

    // ---- table views: the set's own arrays, null when no set is installed ----

    public static IReadOnlyList<Weapon>? Weapons => LoadedSet?.weapons;
    public static IReadOnlyList<Job>? Jobs => LoadedSet?.jobs;
    public static IReadOnlyList<Picture>? Pictures => LoadedSet?.pictures;
    public static IReadOnlyList<EmblemLevel>? EmblemLevels => LoadedSet?.emblem_levels;
    public static IReadOnlyList<PlayVoice>? PlayVoices => LoadedSet?.play_voices;
    public static IReadOnlyList<string>? MultiMessageTemplates => LoadedSet?.guild_multi_message_templates;
    public static IReadOnlyList<ReinforceCost>? ReinforceCosts => LoadedSet?.reinforce_costs;
    public static IReadOnlyList<EvolutionRecipe>? EvolutionRecipes => LoadedSet?.evolution_recipes;
    public static IReadOnlyList<WeaponParameterRank>? WeaponParameterRanks => LoadedSet?.weapon_parameter_ranks;
    public static IReadOnlyList<MaterialTopCharacter>? MaterialTopCharacter => LoadedSet?.material_top_characters;
    public static IReadOnlyList<WeaponCostume>? Costumes => LoadedSet?.weapon_costumes;
    public static IReadOnlyList<GuildPlanType>? GuildPlanTypes => LoadedSet?.guild_plan_types;
    public static IReadOnlyList<GuildJoinType>? GuildJoinTypes => LoadedSet?.guild_join_types;
    public static IReadOnlyList<GuildActiveTime>? GuildActiveTimes => LoadedSet?.guild_active_times;
    public static IReadOnlyList<GuildBattleBarrierScheduleTime>? GuildBarrierScheduleTimes => LoadedSet?.guild_battle_barrier_schedule_times;
    public static IReadOnlyList<int>? GuildBattleBarrierInvokeCountLabels => LoadedSet?.guild_battle_barrier_invoke_count_labels;
    public static IReadOnlyList<int>? DownloadingWeaponIds => LoadedSet?.downloading_weapon_ids;
    public static IReadOnlyList<AreaTag>? AreaTags => LoadedSet?.area_tags;

    // ---- keyed lookups ----

    public static Model.Item? GetItem(int id) => Find(Instance._itemIdKeys, LoadedSet?.items, id);
    public static Weapon? GetWeapon(int id) => Find(Instance._weaponIdKeys, LoadedSet?.weapons, id);
    public static WeaponCostume? GetCostume(int id) => Find(Instance._costumeIdKeys, LoadedSet?.weapon_costumes, id);
    public static Job? GetJob(int id) => Find(Instance._jobIdKeys, LoadedSet?.jobs, id);
    public static AttackMotion? GetAttackMotion(int id) => Find(Instance._attackMotionIdKeys, LoadedSet?.attack_motions, id);
    public static EvolutionRecipe? GetEvolutionBeforeRecipe(int weaponId) => Find(Instance._evolutionRecipeBeforeWeaponIdKeys, LoadedSet?.evolution_recipes, weaponId);
    public static EvolutionRecipe? GetEvolutionAfterRecipe(int weaponId) => Find(Instance._evolutionRecipeAfterWeaponIdKeys, LoadedSet?.evolution_recipes, weaponId);
    public static Model.WeaponVoice? GetWeaponVoice(int id) => Find(Instance._weaponVoiceIdKeys, LoadedSet?.weapon_voices, id);
    public static Material? GetMaterial(int id) => Find(Instance._materialIdKeys, LoadedSet?.materials, id);
    public static Picture? GetPicture(int id) => Find(Instance._pictureIdKeys, LoadedSet?.pictures, id);
    public static GuildJoinType? GetGuildJoinType(int id) => Find(Instance._guildJoinIdKeys, LoadedSet?.guild_join_types, id);
    public static GuildPlanType? GetGuildPlanType(int id) => Find(Instance._guildPlanIdKeys, LoadedSet?.guild_plan_types, id);
    public static GuildActiveTime? GetGuildActiveTime(int id) => Find(Instance._guildActiveIdKeys, LoadedSet?.guild_active_times, id);

    /// <summary>
    /// The name is checked for null first because a dictionary lookup throws on a null key.
    /// Instance is read once, so the index and the rows come from the same store.
    /// </summary>
    public static Scenario? FindScenarioSheet(string? name)
    {
        var m = Instance;
        var rows = m._dataSet?.scenarios;
        return rows is not null && name is not null && m._scenarioNameKeys.TryGetValue(name, out var p) && (uint)p < (uint)rows.Length ? rows[p] : null;
    }

    /// <summary>
    /// Returns the Element built at install, not the raw row. The set is tested as well as the
    /// index, so nothing is found while none is installed.
    /// </summary>
    public static Element? GetElement(int id)
    {
        var m = Instance;
        return m._dataSet is not null && m._elementIdKeys.TryGetValue(id, out var p) && (uint)p < (uint)m._elements.Length ? m._elements[p] : null;
    }

    // ---- other lookups ----

    /// <summary>Every weapon of a base id (its evolution stages) by ascending id; equal ids keep table order.</summary>
    public static Weapon[] GetBaseWeapon(int id) =>
        [.. (LoadedSet?.weapons ?? []).Where(w => w is not null && w.base_id == id).OrderBy(w => w.id)];

    /// <summary>
    /// Scans the table because the key has two parts and no index. The first match wins here,
    /// whereas the indexed lookups find the last.
    /// </summary>
    public static EmblemLevel? GetEmblemLevel(int emblemId, int level) =>
        LoadedSet?.emblem_levels is { } rows ? Array.Find(rows, r => r is not null && r.emblem_id == emblemId && r.level == level) : null;

    /// <summary>
    /// An unknown id and a stored null name both come out as an empty string.
    /// </summary>
    public static string ConvertRarityIDToString(int id) => Instance._rarityNames.GetValueOrDefault(id) ?? "";

    public static string ConvertWeaponTypeIDToString(int id) => Instance._weaponTypeNames.GetValueOrDefault(id) ?? "";

    /// <summary>The weapon type ids of the master, in id order.</summary>
    public static int[] WeaponTypeIds => [.. Instance._weaponTypeNames.Keys.Order()];
}
