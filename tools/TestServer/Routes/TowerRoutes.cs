using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The tower: its stages (fixtures/tower/tower.json), each with an enemy whose hit points the player's battles wear
/// down, climbed in order (a stage opens once the one below it was won). Everything the player changes lives in the
/// document "tower" beside the tower points the recovery routes keep: each stage's enemy, the day it was last won and
/// whether it ever was, the enemy resets used today, the battle token a prepare handed out and the stage of each open
/// battle. The day turns with the server day (<see cref="HomeRoutes.ServerDate"/>): a stage won today may be fought
/// again the next day, and the resets come back. An enemy reset costs three diamonds and brings every enemy back to
/// full and every stage won today back into play.
/// </summary>
public sealed class TowerRoutes : IRouteModule
{
    public const int ResetPrice = 3;
    public const string NoResetMessage = "リセットできる敵がいません";

    public string Name => "tower";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        JsonObject Tower() => fixtures.Load("tower.json");
        routes.Get("/tower/top", r => r.Player(s => Top(s, Tower())));
        routes.Post("/tower/battle_sessions/prepare", r => r.Player(s => Prepare(s, Tower(), r)))
            .Count("tower_stage_id", 0, FieldBounds.Id).Count("timestamp", 0, FieldBounds.Id).Count("user_deck_sequence", 0, FieldBounds.Id);
        var master = routes.MasterData;
        routes.Put("/tower/battle_sessions/{id}", r => r.Player(s => Finish(s, master(), Tower(), r)));
        routes.Post("/tower_stage_enemy_reset/confirm", r => r.Player(s => ResetConfirm(s, Tower())));
        routes.Post("/tower_stage_enemy_reset/execute", r => r.Player(s => ResetExecute(s, Tower(), r))).Count("transaction_id", 1, FieldBounds.Id);
    }

    private static JsonObject Doc(PlayerState s) => s.Json(RecoveryRoutes.TowerDocument);

    private static JsonObject Child(JsonObject parent, string name)
    {
        if (parent[name] is JsonObject o) return o;
        var made = new JsonObject();
        parent[name] = made;
        return made;
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static string Day(DateTime day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static IEnumerable<JsonObject> Stages(JsonObject tower) => (tower["stages"] as JsonArray ?? []).OfType<JsonObject>();

    private static JsonObject? Stage(JsonObject tower, int id) => Stages(tower).FirstOrDefault(st => st.Int("id") == id);

    /// <summary>The day's state: a new server day lifts today's clears and gives the resets back.</summary>
    private static JsonObject Today(PlayerState s)
    {
        var doc = Doc(s);
        var today = Day(HomeRoutes.ServerDate(s));
        if (doc["day"]?.GetValue<string>() != today)
        {
            doc["day"] = today;
            doc["resets_used"] = 0;
        }
        return doc;
    }

    /// <summary>The player's state of one stage: its enemy's hit points (full until first fought), its clears.</summary>
    private static JsonObject Progress(JsonObject doc, JsonObject stage)
    {
        var all = Child(doc, "stages");
        var key = Key(stage.Int("id"));
        if (all[key] is JsonObject held) return held;
        var made = new JsonObject { ["hp"] = MaxHp(stage), ["cleared_day"] = "", ["completed"] = false };
        all[key] = made;
        return made;
    }

    private static long MaxHp(JsonObject stage) => stage["enemy"]?["max_hp"]?.GetValue<long>() ?? 0;

    private static long Hp(JsonObject progress) => progress["hp"] is JsonValue v && v.TryGetValue<long>(out var hp) ? hp : 0;

    private static bool ClearedToday(JsonObject doc, JsonObject progress) =>
        progress["cleared_day"]?.GetValue<string>() is { Length: > 0 } day && day == doc["day"]?.GetValue<string>();

    private static bool Completed(JsonObject progress) => progress["completed"] is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    /// <summary>The profile's tower text: the name of the highest stage the player has won, empty before any.</summary>
    public static string Reached(PlayerState s, JsonObject tower)
    {
        var won = Doc(s)["stages"] as JsonObject;
        var top = Stages(tower).LastOrDefault(st => won?[Key(st.Int("id"))] is JsonObject p && Completed(p));
        return top?["name"]?.GetValue<string>() ?? "";
    }

    /// <summary>A stage opens once the one below it was won at least once; the first is always open.</summary>
    private static bool Locked(JsonObject doc, JsonObject tower, JsonObject stage)
    {
        var list = Stages(tower).ToList();
        var index = list.IndexOf(stage);
        return index > 0 && !Completed(Progress(doc, list[index - 1]));
    }

    private static int ResetsLeft(JsonObject doc, JsonObject tower) => Math.Max(0, tower.Int("max_resets") - doc.Int("resets_used"));

    /// <summary>Something a reset would change: a stage won today or an enemy worn down.</summary>
    private static bool Resettable(JsonObject doc, JsonObject tower) =>
        Stages(tower).Any(st => Progress(doc, st) is var p && (ClearedToday(doc, p) || Hp(p) < MaxHp(st)));

    /// <summary>Seconds until the next server day begins.</summary>
    private static int SecondsToNextDay(PlayerState s)
    {
        var local = s.Now.UtcDateTime + HomeRoutes.DayStartsAfterUtc;
        return (int)Math.Ceiling((local.Date.AddDays(1) - local).TotalSeconds);
    }

    private static JsonObject Top(PlayerState s, JsonObject tower)
    {
        var doc = Today(s);
        var stages = new JsonArray();
        foreach (var stage in Stages(tower))
        {
            var p = Progress(doc, stage);
            var locked = Locked(doc, tower, stage);
            var below = Stages(tower).TakeWhile(st => st != stage).LastOrDefault();
            var conditions = new JsonArray();
            if (below is not null)
                conditions.Add(new JsonObject
                {
                    ["description"] = $"{below["name"]?.GetValue<string>()}をクリアする",
                    ["link_to"] = "",
                    ["progress_value"] = locked ? 0 : 1,
                    ["value_type"] = "boolean",
                    ["progress_label"] = "clear",
                    ["achieved"] = !locked,
                });
            var enemy = stage["enemy"] as JsonObject ?? [];
            stages.Add(new JsonObject
            {
                ["completed"] = Completed(p),
                ["locked"] = locked,
                ["cleared_today"] = ClearedToday(doc, p),
                ["tower_stage"] = new JsonObject { ["id"] = stage.Int("id"), ["name"] = stage["name"]?.DeepClone(), ["texture_id"] = stage.Int("texture_id") },
                ["tower_enemy"] = new JsonObject
                {
                    ["name"] = enemy["name"]?.DeepClone(),
                    ["element_id"] = enemy.Int("element_id"),
                    ["hp"] = Hp(p),
                    ["max_hp"] = MaxHp(stage),
                },
                ["user_tower_stage_conditions"] = conditions,
            });
        }
        var left = ResetsLeft(doc, tower);
        var resettable = Resettable(doc, tower);
        return new JsonObject
        {
            ["leaflet_id"] = tower.Int("leaflet_id"),
            ["leaflet_title"] = tower["leaflet_title"]?.DeepClone(),
            ["bgm_id"] = tower.Int("bgm_id"),
            ["tower_battle_point"] = doc.Int("tower_battle_point"),
            ["max_tower_battle_point"] = doc.Int("max_tower_battle_point"),
            ["time_left"] = SecondsToNextDay(s),
            ["rest_reset_count"] = left,
            ["enable_reset"] = resettable,
            ["disable_reset_message"] = resettable ? "" : NoResetMessage,
            ["timestamp"] = s.Now.ToUnixTimeSeconds(),
            // The monthly pack's TP bonus is named only to a player who holds one.
            ["monthly_diamond_tower_battle_point_rate"] = HomeRoutes.HoldsMonthlyPack(s) ? tower["monthly_rate_label"]?.GetValue<string>() ?? "" : "",
            ["user_tower_stages"] = stages,
        };
    }

    /// <summary>Why this stage cannot be entered now, in the words the preparation shows; null when it can.</summary>
    private static string? Refusal(PlayerState s, JsonObject tower, int stageId)
    {
        var doc = Today(s);
        if (Stage(tower, stageId) is not { } stage) return "この階層は存在しません";
        if (Locked(doc, tower, stage)) return "この階層はまだ解放されていません";
        if (ClearedToday(doc, Progress(doc, stage))) return "この階層は本日クリア済みです";
        return null;
    }

    /// <summary>
    /// A battle token for the stage. The refusals come inside a normal reply (the preparation shows them itself): an
    /// unknown, locked or already won stage, a missing deck, and a top fetched before the day turned.
    /// </summary>
    private static JsonObject Prepare(PlayerState s, JsonObject tower, RouteRequest r)
    {
        var stageId = r.Int("tower_stage_id") ?? 0;
        var sequence = r.Int("user_deck_sequence") ?? 0;
        if (Refusal(s, tower, stageId) is { } why) return new JsonObject { ["error_message"] = why };
        if (Armory.Deck(s, sequence) is null) return new JsonObject { ["error_message"] = "デッキが見つかりません" };
        var stamp = DateTimeOffset.FromUnixTimeSeconds(r.Long("timestamp") ?? 0).UtcDateTime + HomeRoutes.DayStartsAfterUtc;
        if (Day(stamp.Date) != Day((s.Now.UtcDateTime + HomeRoutes.DayStartsAfterUtc).Date))
            return new JsonObject { ["error_message"] = "日付が変わりました。塔の情報を更新してください" };
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        Doc(s)["token"] = new JsonObject { ["value"] = token, ["stage"] = stageId, ["deck"] = sequence };
        return new JsonObject { ["token"] = token };
    }

    /// <summary>
    /// The battle start's check: the token the last prepare handed out, for this stage and deck, still open. Spent by
    /// the start that passes it, so one prepare enters one battle.
    /// </summary>
    public static string? EntryRefusal(PlayerState s, int stageId, int sequence, string? token)
    {
        if (Doc(s)["token"] is not JsonObject held || held["value"]?.GetValue<string>() is not { } value || value != token
            || held.Int("stage") != stageId || held.Int("deck") != sequence)
            return "バトルの準備がされていません";
        return null;
    }

    /// <summary>A stage's record and the hit points its enemy has left for this player, for the stage's battle; null for no such stage.</summary>
    public static (JsonObject Stage, long Hp)? StageEnemy(PlayerState s, JsonObject tower, int stageId)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (Stage(tower, stageId) is not { } stage) return null;
        return (stage, Hp(Progress(Today(s), stage)));
    }

    /// <summary>The started battle's stage, read by its finish; the token is spent.</summary>
    public static void Entered(PlayerState s, int sessionId, int stageId)
    {
        var doc = Doc(s);
        doc.Remove("token");
        Child(doc, "sessions")[Key(sessionId)] = stageId;
    }

    /// <summary>
    /// A tower battle's report: settled as every battle is (rewards, wounds, records); a win also brings the stage's
    /// enemy to 0, marks the stage won today and opens the next, any other end takes what the party dealt off the enemy's
    /// hit points. Reported again, it answers the same and changes nothing.
    /// </summary>
    private static JsonObject Finish(PlayerState s, JsonObject master, JsonObject tower, RouteRequest r)
    {
        var key = r.Segments["id"];
        var reply = ResultRoutes.Finish(s, master, key, r.Str("result"), r.Body as JsonObject ?? []);
        if (reply["error_type"] is not null) return reply;
        // The tower has no rematch: the next attempt is entered from the tower again. The rest of the status stays, as
        // the client takes its MP and diamonds from it.
        if (reply["rematch_status"] is JsonObject rematch) rematch["enable"] = false;
        var doc = Today(s);
        var sessions = Child(doc, "sessions");
        if (sessions[key] is JsonValue v && v.TryGetValue<int>(out var stageId))
        {
            sessions.Remove(key);
            if (Stage(tower, stageId) is { } stage)
            {
                var p = Progress(doc, stage);
                if (reply["result"]?.GetValue<string>() == "win")
                {
                    p["hp"] = 0L;
                    p["cleared_day"] = doc["day"]?.DeepClone();
                    p["completed"] = true;
                }
                // A battle that did not win leaves the enemy worn down by what the party dealt, never beaten by it.
                else p["hp"] = Math.Max(1, Hp(p) - BattleEnemies.ReportedDamage(r.Body as JsonObject ?? [], MaxHp(stage)));
            }
        }
        return reply;
    }

    private static JsonObject ResetConfirm(PlayerState s, JsonObject tower)
    {
        var doc = Today(s);
        if (ResetsLeft(doc, tower) < 1) return RouteRequest.Error("Error", "リセット可能限界数です");
        if (!Resettable(doc, tower)) return RouteRequest.Error("Error", NoResetMessage);
        var id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        doc["reset_transaction"] = id;
        return new JsonObject { ["transaction_id"] = id };
    }

    /// <summary>Spends the confirmed transaction and three diamonds; retried with that transaction it answers again, paying nothing.</summary>
    private static JsonObject ResetExecute(PlayerState s, JsonObject tower, RouteRequest r)
    {
        var doc = Today(s);
        var sent = r.Long("transaction_id");
        var key = new JsonObject { ["kind"] = "enemy_reset" };
        if (KeptReplies.Find(doc, "last_reset", sent, key) is { } again) return again;
        if (sent is not { } id || id == 0 || id != doc.Int("reset_transaction")) return RouteRequest.Error("Error", "取引が見つかりません");
        if (ResetsLeft(doc, tower) < 1) return RouteRequest.Error("Error", "リセット可能限界数です");
        var diamonds = s.Player.Int("diamond_amount");
        if (diamonds < ResetPrice) return RouteRequest.Error("Error", "魔宝石ダイヤが不足しています");
        doc["reset_transaction"] = 0;
        s.Player["diamond_amount"] = diamonds - ResetPrice;
        doc["resets_used"] = doc.Int("resets_used") + 1;
        foreach (var stage in Stages(tower))
        {
            var p = Progress(doc, stage);
            p["hp"] = MaxHp(stage);
            p["cleared_day"] = "";
        }
        return KeptReplies.Keep(doc, "last_reset", sent, key, new JsonObject { ["diamond_amount"] = diamonds - ResetPrice });
    }
}
