using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The guild battle's finish and what the guild shows of it afterwards, kept in the player's guild document: the
/// guild boss (level, hit points), the guild's score and each member's own score, and one history line per battle.
/// The damage of a finish comes off the boss; a boss brought to 0 rises one level with full hit points. A training
/// battle's finish answers the same reckoning as a prediction and changes nothing. Each session is settled once: a
/// later finish of it gets the same reply and changes nothing.
/// </summary>
public sealed class GuildBattleRoutes : IRouteModule
{
    /// <summary>The part of the guild document this module keeps.</summary>
    public const string Battle = "battle";

    /// <summary>The part of the guild document that marks open training sessions.</summary>
    public const string Trainings = "battle_trainings";

    /// <summary>The most damage one battle may report.</summary>
    public const long MaxDamage = 99_999_999;

    private static readonly string[] Results = ["win", "lose", "retire", "timeup"];

    public string Name => "guild_battle";

    private JsonObject _boss = [];

    public void Map(RouteTable routes)
    {
        _boss = routes.Fixtures.Load("boss.json");
        routes.Put("/guild_battle/battle_sessions/{id}", r => r.Player(s => Finish(s, r))).Count("given_damages[]", 0, FieldBounds.Id);
        routes.Get("/guild_battle/status", r => r.Player(s => Guild(s) is null ? NoGuild() : Status(s, State(s))));
        routes.Get("/guild_battle/top", r => r.Player(s => Guild(s) is not { } guild ? NoGuild() : new JsonObject
        {
            ["guild_name"] = (guild["guild"] as JsonObject)?["name"]?.DeepClone(),
            ["guild_battle_open"] = true,
            ["reload_interval"] = 10,
            ["guild_battle_status"] = Status(s, State(s)),
        }));
        routes.Get("/guild_battle/user_decks/data", r => r.Player(s => new JsonObject
        {
            ["max_deck_count"] = Armory.MaxDeckCount(s),
            ["user_decks"] = Armory.WireDecks(s),
            ["user_jobs"] = Armory.Jobs(s).DeepClone(),
            ["user_weapons"] = Armory.Weapons(s).DeepClone(),
            ["user_pictures"] = new JsonArray(),
        }));
    }

    /// <summary>The guild battle start: whether the session is a training battle, kept until its finish.</summary>
    public static void Open(PlayerState s, int sessionId, bool training)
    {
        var doc = s.Json(GuildRoutes.Document);
        var trainings = doc[Trainings] as JsonObject ?? [];
        doc[Trainings] = trainings;
        var key = sessionId.ToString(CultureInfo.InvariantCulture);
        if (training) trainings[key] = true;
        else trainings.Remove(key);
    }

    private static JsonObject NoGuild() => RouteRequest.Error("Error", "ギルドに所属していません");

    /// <summary>The player's guild document when she belongs to its guild.</summary>
    private static JsonObject? Guild(PlayerState s)
    {
        var doc = s.Json(GuildRoutes.Document);
        if (doc["guild"] is not JsonObject) return null;
        var me = s.Account.UserId;
        return (doc["members"] as JsonArray ?? []).Any(m => m is JsonObject o && o.Int("user_id") == me) ? doc : null;
    }

    /// <summary>The guild's battle record, made from the boss fixture on first use.</summary>
    private JsonObject State(PlayerState s)
    {
        var doc = s.Json(GuildRoutes.Document);
        if (doc[Battle] is JsonObject battle) return battle;
        var level = _boss.Int("level", 1);
        battle = new JsonObject
        {
            ["level"] = level,
            ["hp"] = MaxHp(level),
            ["score"] = 0L,
            ["personal_scores"] = new JsonObject(),
            ["histories"] = new JsonArray(),
            ["settled"] = new JsonObject(),
        };
        doc[Battle] = battle;
        return battle;
    }

    private long MaxHp(int level) => _boss.Int("base_hp", 3000) + (long)Math.Max(0, level - 1) * _boss.Int("hp_per_level", 1500);

    private static long Long(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    private JsonObject Status(PlayerState s, JsonObject battle)
    {
        var level = battle.Int("level", 1);
        var me = s.Account.UserId.ToString(CultureInfo.InvariantCulture);
        return new JsonObject
        {
            ["monster_level"] = level,
            ["monster_hp"] = Long(battle, "hp"),
            ["monster_max_hp"] = MaxHp(level),
            ["score"] = Long(battle, "score"),
            ["personal_score"] = battle["personal_scores"] is JsonObject p ? Long(p, me) : 0,
            ["barrier_bonus_score_scale"] = BarrierRate,
        };
    }

    private double BarrierRate => _boss["barrier_bonus_score_scale"] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 1;

    private JsonObject Finish(PlayerState s, RouteRequest r)
    {
        if (Guild(s) is null) return NoGuild();
        var key = r.Segments["id"];
        var battle = State(s);
        var settled = battle["settled"] as JsonObject ?? [];
        battle["settled"] = settled;
        var results = s.Json(ResultRoutes.Document);
        if ((results["open"] as JsonObject)?[key] is null)
            return settled[key] is JsonObject done ? (JsonObject)done.DeepClone() : RouteRequest.Error("Error", "バトルが見つかりません");
        var result = r.Str("result") ?? "";
        if (!Results.Contains(result)) return RouteRequest.Error("Error", "バトル結果が正しくありません");
        var body = r.Body as JsonObject ?? [];

        long damage = 0;
        foreach (var d in body["given_damages"] as JsonArray ?? [])
            if (d is JsonValue v && v.TryGetValue<long>(out var n) && n > 0) damage = Math.Min(MaxDamage, damage + n);
        var members = (body["weapon_hps"] as JsonArray)?.Count ?? 0;
        var level = battle.Int("level", 1);
        var max = MaxHp(level);
        var before = Math.Clamp(Long(battle, "hp"), 0, max);
        var after = Math.Max(0, before - damage);
        var afterLevel = after == 0 ? level + 1 : level;
        var difficulty = 1 + (level - 1) / Math.Max(1, _boss.Int("difficulty_levels", 3));
        var basic = Math.Floor(damage * (_boss["score_per_damage"] is JsonValue rate && rate.TryGetValue<double>(out var per) ? per : 0.1));
        var score = (long)Math.Floor(basic * difficulty * BarrierRate);

        var trainings = s.Json(GuildRoutes.Document)[Trainings] as JsonObject;
        var training = trainings?[key] is JsonValue tv && tv.TryGetValue<bool>(out var t) && t;
        trainings?.Remove(key);
        var reply = Reply(level, afterLevel, max, before, after, score, damage, basic, difficulty, members, Affections(s, results, key, members, store: !training));
        (results["open"] as JsonObject)?.Remove(key);
        settled[key] = reply.DeepClone();
        if (training) return reply;

        battle["level"] = afterLevel;
        battle["hp"] = after == 0 ? MaxHp(afterLevel) : after;
        battle["score"] = Long(battle, "score") + score;
        var personal = battle["personal_scores"] as JsonObject ?? [];
        battle["personal_scores"] = personal;
        var me = s.Account.UserId.ToString(CultureInfo.InvariantCulture);
        personal[me] = Long(personal, me) + score;
        var histories = battle["histories"] as JsonArray ?? [];
        battle["histories"] = histories;
        histories.Add(new JsonObject { ["id"] = histories.Count + 1, ["monster_level"] = level, ["score"] = score, ["result"] = result });
        return reply;
    }

    /// <summary>The affection the battle's leader gains.</summary>
    public const int LeaderAffectionGain = 2;

    /// <summary>
    /// Each member's affection growth, from the stored girl in her place (the start kept the deck): the leader gains
    /// <see cref="LeaderAffectionGain"/>, stored unless the battle was a training (whose reply is only a prediction).
    /// </summary>
    private static JsonArray Affections(PlayerState s, JsonObject results, string key, int members, bool store)
    {
        var decks = results["decks"] as JsonObject;
        var ids = decks?[key] as JsonArray ?? [];
        decks?.Remove(key);
        return AffectionGrowths([.. ids.Select(n => n is JsonValue v && v.TryGetValue<int>(out var id) ? Armory.Weapon(s, id) : null)], members, store);
    }

    /// <summary>Each member's affection growth: the leader gains <see cref="LeaderAffectionGain"/> (up to her most), stored when asked.</summary>
    public static JsonArray AffectionGrowths(IReadOnlyList<JsonObject?> girls, int members, bool store)
    {
        var growths = new JsonArray();
        for (var i = 0; i < members; i++)
        {
            var girl = i < girls.Count ? girls[i] : null;
            var most = girl?.Int("max_affection", 100) ?? 100;
            var was = Math.Clamp(girl?.Int("affection") ?? 0, 0, most);
            var now = Math.Min(most, was + (i == 0 ? LeaderAffectionGain : 0));
            if (store && girl is not null) girl["affection"] = now;
            growths.Add(new JsonObject
            {
                ["max_affection"] = most, ["before_affection"] = was, ["after_affection"] = now, ["affection_difference"] = now - was,
                ["before_affection_rank"] = 1, ["after_affection_rank"] = 1, ["affection_up"] = now > was, ["is_small_growth"] = true,
            });
        }
        return growths;
    }

    private JsonObject Reply(int level, int afterLevel, long max, long before, long after, long score, long damage, double basic, int difficulty, int members, JsonArray affections) =>
        new()
        {
            ["enemy_name"] = _boss["name"]?.DeepClone(),
            ["enemy_element_id"] = _boss.Int("element_id"),
            ["enemy_before_level"] = level,
            ["enemy_after_level"] = afterLevel,
            ["enemy_max_hp"] = max,
            ["enemy_before_hp"] = before,
            ["enemy_after_hp"] = after,
            ["score"] = score,
            ["damage"] = damage,
            ["basic_score"] = basic,
            ["difficulty_bonus_score_scale"] = difficulty,
            ["barrier_bonus_score_scale"] = BarrierRate,
            ["wait_time"] = 0,
            ["lost_flags"] = new JsonArray([.. Enumerable.Range(0, members).Select(_ => (JsonNode?)JsonValue.Create(false))]),
            ["affection_growths"] = affections,
        };
}
