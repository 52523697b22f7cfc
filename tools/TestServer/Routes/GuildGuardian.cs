using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// One guardian of the guild battle's table (fixtures/guild_battle/boss.json "guardians"): the monster record it is
/// (its name, skills and weather, fixtures/monsters/monsters.json), the level a guild meets it at first, its hit points
/// and their growth by level, and the scripted guilds that fight it.
/// </summary>
public sealed class GuildGuardian
{
    private readonly JsonObject _shown;

    private GuildGuardian(JsonObject entry, JsonObject? monster)
    {
        var from = monster ?? entry;
        MonsterId = from.Int("id", entry.Int("monster_id"));
        FirstLevel = Math.Max(1, entry.Int("level", 1));
        BaseHp = Math.Max(1, Long(entry, "base_hp", 3000));
        HpPerLevel = Math.Max(0, Long(entry, "hp_per_level", 1500));
        GuildIds = [.. (entry["guild_ids"] as JsonArray ?? []).Select(n => JsonFields.Whole(n, out var id) && id is > 0 and <= int.MaxValue ? (int)id : 0).Where(id => id > 0)];
        _shown = new JsonObject
        {
            ["id"] = MonsterId,
            ["name"] = from["name"]?.DeepClone(),
            ["element_id"] = from.Int("element_id"),
            ["texture_id"] = from.Int("texture_id"),
            // Its skills in force in the battle: its weather and its special defences.
            ["environment_skill"] = from["environment_skill"]?.DeepClone(),
            ["monster_skill_sets"] = from["monster_skill_sets"]?.DeepClone() ?? new JsonArray(),
        };
    }

    /// <summary>The monster record's id, which the guardian's detail opens.</summary>
    public int MonsterId { get; }

    public int FirstLevel { get; }

    public long BaseHp { get; }

    public long HpPerLevel { get; }

    /// <summary>The scripted guilds whose guardian this is.</summary>
    public IReadOnlyList<int> GuildIds { get; }

    public string Name => (string?)_shown["name"] ?? "";

    public int ElementId => _shown.Int("element_id");

    /// <summary>The guardian as "/my/guild" and the histories name it: the monster record the detail opens, and its picture.</summary>
    public JsonObject Shown() => (JsonObject)_shown.DeepClone();

    /// <summary>Its hit points at a level.</summary>
    public long MaxHp(int level) => BaseHp + (long)Math.Max(0, level - 1) * HpPerLevel;

    /// <summary>
    /// The table of a boss fixture, each entry joined to its monster record; a fixture without a table is its one
    /// guardian, so the table is never empty.
    /// </summary>
    public static List<GuildGuardian> Table(JsonObject boss, JsonObject monsters)
    {
        ArgumentNullException.ThrowIfNull(boss);
        var entries = (boss["guardians"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        if (entries.Count == 0) entries.Add(boss);
        return [.. entries.Select(e => new GuildGuardian(e, MonsterRoutes.Find(monsters, e.Int("monster_id"))))];
    }

    private static long Long(JsonObject o, string name, long fallback) => o[name] is JsonValue v && v.TryGetValue<long>(out var n) ? n : fallback;
}
