using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The enemy side of the battles that have no quest of their own, written into a battle record whose other fields (the
/// session's switches, the wave's stage and the enemies' guard and moves) come from the battle fixture it is handed: a
/// tower stage fights its stage's enemy with the hit points the player's battles left it, a duel the opponent's deck
/// (her girls as weapon-girl figures), a guild battle the guild's guardian at its level with the hit points it has left,
/// its special defences and its weather. Each battle kind has its own range of wave-enemy ids, so a finish names which
/// enemy it hurt.
/// </summary>
public static class BattleEnemies
{
    /// <summary>The part of a monster record that says how it fights (fixtures/monsters/monsters.json); never sent.</summary>
    public const string BattleBlock = "battle";

    public const long TowerEnemyIds = 700_000, DuelEnemyIds = 800_000, GuardianEnemyIds = 900_000;

    /// <summary>The guardian grows a tenth stronger with each level past the first.</summary>
    public const double AttackPerLevel = 0.1;

    /// <summary>The fields of a duel girl a defence plan may scale, each with whether the client reads it as a whole number.</summary>
    private static readonly Dictionary<string, bool> PlanFields = new()
    {
        ["attack_interval"] = false, ["gp"] = true, ["guard_recovery_time"] = false, ["break_recovery_time"] = false,
    };

    /// <summary>A duel girl's figure: the weapon-girl motion every opponent moves with.</summary>
    public const int DuelMotion = 1;

    /// <summary>A tower stage's battle: the stage's one enemy with the hit points it has left.</summary>
    public static JsonObject TowerStage(JsonObject session, JsonObject stage, long hp, string towerName)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var enemy = stage["enemy"] as JsonObject ?? [];
        var max = Math.Max(1, Long(enemy, "max_hp"));
        var fighting = Boss(session, TowerEnemyIds + stage.Int("id"), enemy, Math.Clamp(hp, 1, max), max, enemy, "image_id", "attack", "attack_interval");
        return OneWave(session, stage.Int("id"), (string?)stage["name"] ?? "", towerName, [fighting]);
    }

    /// <summary>
    /// A duel: the opponent's deck in its order, each girl drawn as herself with her job's figure and fighting with her
    /// own hit points and attack (a real player's girls as her defence plans have them fight); an opponent the fixture
    /// gives no deck fights with her leader alone.
    /// </summary>
    public static JsonObject Duel(JsonObject session, JsonObject opponent, string areaName)
    {
        ArgumentNullException.ThrowIfNull(opponent);
        var deck = (opponent["deck"] as JsonArray)?.OfType<JsonObject>().ToList() is { Count: > 0 } own
            ? own
            : [new JsonObject
            {
                ["name"] = opponent["name"]?.DeepClone(), ["weapon_id"] = opponent.Int("weapon_id"),
                ["weapon_texture_id"] = opponent.Int("weapon_texture_id"), ["weapon_voice_id"] = opponent.Int("weapon_voice_id"),
                ["npc_texture_id"] = opponent.Int("job_id"),
            }];
        var enemies = new List<JsonObject>();
        for (var i = 0; i < deck.Count; i++)
        {
            var girl = deck[i];
            var fighting = Pattern(session);
            fighting["quest_wave_enemy_id"] = DuelEnemyIds + (opponent.Int("user_id") % 10_000) * 10 + i + 1;
            fighting["name"] = girl["name"]?.DeepClone() ?? "";
            fighting["element_id"] = girl.Int("element_id", fighting.Int("element_id"));
            var hp = Math.Max(1, girl.Int("hp", fighting.Int("max_hp", 1)));
            fighting["hp"] = hp;
            fighting["max_hp"] = hp;
            if (girl["attack"] is { } attack) fighting["attack"] = attack.DeepClone();
            fighting["motion_id"] = DuelMotion;
            fighting["weapon_id"] = girl.Int("weapon_id");
            fighting["weapon_texture_id"] = girl.Int("weapon_texture_id", girl.Int("weapon_id"));
            fighting["weapon_voice_id"] = girl.Int("weapon_voice_id");
            fighting["npc_texture_id"] = girl.Int("npc_texture_id");
            fighting["boss"] = i == 0;
            fighting["ruby"] = 0;
            // Her place's defence plan scales how she fights (a shorter attack interval, more guard, quicker recovery).
            foreach (var (field, factor) in girl[BattleBlock] as JsonObject ?? [])
                if (PlanFields.TryGetValue(field, out var whole) && factor is JsonValue f && f.TryGetValue<double>(out var by) && by is > 0 and <= 10)
                    fighting[field] = whole ? (JsonNode)(int)Math.Min(int.MaxValue, Math.Round(Fraction(fighting, field) * by)) : Math.Round(Fraction(fighting, field) * by, 3);
            enemies.Add(fighting);
        }
        return OneWave(session, 0, (string?)opponent["name"] ?? "", areaName, enemies);
    }

    /// <summary>
    /// A guild battle: the guardian alone, at <paramref name="level"/> with <paramref name="hp"/> of <paramref name="maxHp"/>
    /// left, striking as its battle block says (stronger each level). Its weather is a wind that cuts every hit of an
    /// element other than the one it favours by its level's share, or a heat that burns after each of its moves; each
    /// special defence cuts the hits it names (weapon types or elements),
    /// and one that holds only while its health is above a share is undone by the guardian's first move below it.
    /// </summary>
    public static JsonObject Guardian(JsonObject session, JsonObject monster, int level, long hp, long maxHp, JsonObject master, string guildName)
    {
        ArgumentNullException.ThrowIfNull(monster);
        ArgumentNullException.ThrowIfNull(master);
        var battle = monster[BattleBlock] as JsonObject ?? [];
        var max = Math.Max(1, maxHp);
        var fighting = Boss(session, GuardianEnemyIds + monster.Int("id"), monster, Math.Clamp(hp, 0, max), max, battle, "image_id", "image_scale", "attack_interval");
        fighting["gauge_count"] = 1;
        fighting["ruby"] = 0;
        var attack = battle.Int("attack", fighting.Int("attack"));
        fighting["attack"] = (int)Math.Round(attack * (1 + AttackPerLevel * Math.Max(0, level - 1)));

        var skills = new JsonArray();
        var moves = new JsonArray();
        var number = 0;
        JsonObject? scorch = null;
        if (monster["environment_skill"] is JsonObject weather && battle["weather"] is JsonObject rule)
        {
            var weatherLevel = Math.Max(0, weather.Int("environment_level"));
            // A wind: every hit of an element but the favoured one is cut by the level's share.
            if (Fraction(rule, "cut_per_level") > 0)
            {
                number++;
                var rate = Math.Max(0, 1 - Fraction(rule, "cut_per_level") * weatherLevel);
                var favoured = rule.Int("favoured_element_id");
                foreach (var element in (master["elements"] as JsonArray ?? []).OfType<JsonObject>().Select(e => e.Int("id")).Where(id => id > 0 && id != favoured))
                    skills.Add(Defence(number, rate, "PlayerElement", element));
            }
            // A heat: after each of the guardian's moves it burns the girl in front for a fixed amount by the level,
            // past any guard (the battle's enemies only ever strike the one in front).
            if (rule.Int("damage_per_level") is > 0 and var burn && weatherLevel > 0)
                scorch = new JsonObject
                {
                    ["condition_type"] = "Basic", ["condition_param"] = 0, ["limit_count"] = 0,
                    // Never drawn by itself: only as the follow-up the other moves name.
                    ["rate"] = 0, ["attack_rate"] = 1.0, ["hit_count"] = 1, ["name"] = (string?)weather["name"] ?? "", ["motion"] = "attack",
                    ["effect_id"] = rule.Int("effect_id", 2), ["special_skill_type"] = "FixedDamage", ["special_skill_value"] = burn * weatherLevel,
                };
        }
        foreach (var skill in (battle["skills"] as JsonArray ?? []).OfType<JsonObject>())
        {
            number++;
            var rate = Fraction(skill, "rate");
            foreach (var type in Ids(skill, "weapon_type_ids")) skills.Add(Defence(number, rate, "WeaponType", type));
            foreach (var element in Ids(skill, "element_ids")) skills.Add(Defence(number, rate, "PlayerElement", element));
            if (skill.Int("while_hp_above") is > 0 and var above)
                moves.Add(new JsonObject
                {
                    ["number"] = moves.Count + 1, ["condition_type"] = "EnemyHpRate", ["condition_param"] = above - 1, ["limit_count"] = 1,
                    ["rate"] = 100, ["attack_rate"] = 1.0, ["hit_count"] = 1, ["name"] = "", ["motion"] = "attack", ["effect_id"] = 2,
                    ["special_skill_type"] = "DisableSkill", ["special_skill_value"] = number,
                });
        }
        // Its ordinary moves follow the ones that undo a defence, so a move below the share undoes it first.
        var ordinary = new List<JsonObject>();
        var renumbered = new Dictionary<int, int>();
        foreach (var move in (fighting["enemy_behaviors"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var copy = (JsonObject)move.DeepClone();
            renumbered.TryAdd(move.Int("number"), moves.Count + 1);
            copy["number"] = moves.Count + 1;
            moves.Add(copy);
            ordinary.Add(copy);
        }
        // A follow-up keeps naming the move it named before the renumbering.
        foreach (var move in ordinary)
            if (move.Int("next_enemy_behavior_number") is > 0 and var next)
                move["next_enemy_behavior_number"] = renumbered.TryGetValue(next, out var now) ? now : 0;
        if (scorch is not null)
        {
            scorch["number"] = moves.Count + 1;
            moves.Add(scorch);
            foreach (var move in ordinary.Where(m => m.Int("next_enemy_behavior_number") == 0)) move["next_enemy_behavior_number"] = scorch.Int("number");
        }
        fighting["enemy_skills"] = skills;
        fighting["enemy_behaviors"] = moves;
        return OneWave(session, 0, (string?)monster["name"] ?? "", guildName, [fighting]);
    }

    /// <summary>A lone boss on the fixture's pattern: its id, the name and element of <paramref name="named"/>, its health, and the fields of <paramref name="own"/> it has.</summary>
    private static JsonObject Boss(JsonObject session, long id, JsonObject named, long hp, long max, JsonObject own, params string[] fields)
    {
        var fighting = Pattern(session);
        fighting["quest_wave_enemy_id"] = id;
        fighting["name"] = named["name"]?.DeepClone() ?? "";
        fighting["element_id"] = named.Int("element_id");
        fighting["hp"] = hp;
        fighting["max_hp"] = max;
        fighting["boss"] = true;
        foreach (var field in fields)
            if (own[field] is { } value) fighting[field] = value.DeepClone();
        return fighting;
    }

    private static JsonObject Defence(int number, double rate, string condition, int value) => new()
    {
        ["number"] = number, ["skill_type"] = "DefenseDamage", ["skill_param"] = rate, ["enemy_behavior_number"] = 0, ["enabled"] = true,
        ["condition_type"] = condition, ["condition_param"] = value, ["condition_type2"] = "None", ["condition_param2"] = 0,
    };

    /// <summary>The fixture's first enemy: the fields every enemy of these battles shares unless it has its own.</summary>
    private static JsonObject Pattern(JsonObject session) =>
        (FirstWave(session)?["enemies"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault()?.DeepClone() as JsonObject ?? [];

    private static JsonObject? FirstWave(JsonObject session) => ((session["quest"] as JsonObject)?["quest_waves"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault();

    /// <summary>The record's quest replaced by one wave of <paramref name="enemies"/> on the fixture's first wave's stage, with no secret route.</summary>
    private static JsonObject OneWave(JsonObject session, int questId, string questName, string placeName, IReadOnlyList<JsonObject> enemies)
    {
        var quest = (session["quest"] as JsonObject)?.DeepClone() as JsonObject ?? [];
        var wave = FirstWave(session)?.DeepClone() as JsonObject ?? new JsonObject { ["sequence"] = 1, ["background_id"] = 1, ["bgm_id"] = 1 };
        wave["id"] = 1;
        wave["sequence"] = 1;
        wave["time_limit"] = 0;
        wave["max_enemy"] = Math.Max(enemies.Count, wave.Int("max_enemy", 1));
        wave["enemies"] = new JsonArray([.. enemies.Select(e => (JsonNode)e)]);
        quest["id"] = questId;
        quest["name"] = questName;
        quest["quest_waves"] = new JsonArray(wave);
        quest["secret_quest_waves"] = new JsonArray();
        quest["divergent_wave_sequence"] = 0;
        quest["quest_wave_divergences"] = new JsonArray();
        session["quest"] = quest;
        session["quest_name"] = questName;
        session["dungeon_name"] = placeName;
        return session;
    }

    private static long Long(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<long>(out var n) ? n : o.Int(name);

    private static double Fraction(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<double>(out var d) ? d : o.Int(name);

    private static IEnumerable<int> Ids(JsonObject o, string name) =>
        (o[name] as JsonArray ?? []).Select(n => JsonFields.Whole(n, out var id) && id is > 0 and <= int.MaxValue ? (int)id : 0).Where(id => id > 0);

    /// <summary>The damage a finish reports its party dealt (each girl's total), within <paramref name="cap"/>.</summary>
    public static long ReportedDamage(JsonObject body, long cap)
    {
        ArgumentNullException.ThrowIfNull(body);
        long total = 0;
        foreach (var d in body["given_damages"] as JsonArray ?? [])
            if (JsonFields.Whole(d, out var n) && n > 0) total = Math.Min(cap, total + n);
        return total;
    }
}
