using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The finish of a single battle, answered from the player's stored state: experience and rank, rubies, emeralds and
/// item drops added, the first clear recorded (it opens the next quest) with its rewards and weapon girl. Each
/// session is settled once; a later finish of the same session (a "resume" after a lost reply) gets the same reply
/// again and grants nothing more.
/// </summary>
public sealed class ResultRoutes : IRouteModule
{
    public const string Document = "battle_results";

    /// <summary>The most rubies a battle may report collecting.</summary>
    public const int MaxBattleRuby = 1000;

    public string Name => "results";

    public void Map(RouteTable routes)
    {
        var master = routes.MasterData;
        routes.Post("/battle_sessions/{id}/finish", r => r.Player(s => Finish(s, master(), r)));
    }

    /// <summary>Called by the battle start: the session now open and its quest.</summary>
    public static void Open(PlayerState s, int sessionId, int questId)
    {
        var doc = s.Json(Document);
        var open = doc["open"] as JsonObject ?? [];
        doc["open"] = open;
        open[sessionId.ToString(CultureInfo.InvariantCulture)] = questId;
        (doc["settled"] as JsonObject)?.Remove(sessionId.ToString(CultureInfo.InvariantCulture));
    }

    private static JsonObject Finish(PlayerState s, JsonObject master, RouteRequest r)
    {
        var key = r.Segments["id"];
        var doc = s.Json(Document);
        var settled = doc["settled"] as JsonObject ?? [];
        doc["settled"] = settled;
        if (settled[key] is JsonObject done) return (JsonObject)done.DeepClone();
        // A kept battle reported from home ("resume") ends its session without rewards, known to this store or not.
        if (r.Str("result") == "resume")
        {
            (doc["open"] as JsonObject)?.Remove(key);
            var resumed = new JsonObject { ["result"] = "resume" };
            settled[key] = resumed.DeepClone();
            return resumed;
        }
        if ((doc["open"] as JsonObject)?[key] is not JsonValue questValue || !questValue.TryGetValue<int>(out var questId))
            return RouteRequest.Error("Error", "バトルが見つかりません");
        var result = r.Str("result") ?? "";
        if (result is not ("win" or "lose" or "retire" or "resume")) return RouteRequest.Error("Error", "バトル結果が正しくありません");
        var win = result == "win";
        var reward = Table(master, "quest_rewards").FirstOrDefault(q => q.Int("quest_id") == questId) ?? new JsonObject();
        var body = r.Body as JsonObject ?? [];
        bool Flag(string name) => body[name] is JsonValue v && v.TryGetValue<bool>(out var b) && b;

        var beforeRuby = s.Player.Int("ruby_amount");
        var gotRuby = Math.Clamp((int)(r.Long("got_ruby") ?? 0), 0, MaxBattleRuby);
        var ruby = win ? reward.Int("ruby") + gotRuby : 0;
        s.Player["ruby_amount"] = beforeRuby + ruby;
        var exp = win ? reward.Int("exp") : 0;
        var growth = Grow(s, master, exp);
        var reply = new JsonObject
        {
            ["result"] = result,
            ["ruby"] = ruby,
            ["before_ruby"] = beforeRuby,
            ["exp"] = exp,
            ["job_exp"] = win ? reward.Int("job_exp") : 0,
            ["user_growth"] = growth,
            ["before_boost_gauge"] = 0,
            ["boost_gauge"] = 0,
            ["show_boost_gauge"] = false,
        };
        foreach (var flag in new[] { "pyrel_drive_finish", "no_knock_down", "no_guard", "all_guard" }) reply[flag] = win && Flag(flag);
        var hps = body["weapon_hps"] as JsonArray ?? [];
        reply["no_damage"] = false;
        reply["near_death"] = false;
        var party = hps.Count;
        reply["lost_flags"] = new JsonArray([.. Enumerable.Range(0, party).Select(_ => (JsonNode)false)]);
        if (win)
        {
            reply["ranks"] = new JsonArray([.. Enumerable.Range(1, party).Select(i => (JsonNode)i)]);
            reply["arts_level_up"] = new JsonArray([.. Enumerable.Range(0, party).Select(_ => (JsonNode)false)]);
            var emerald = reward.Int("emerald");
            reply["emerald"] = emerald;
            reply["before_emerald"] = s.Player.Int("emerald_amount");
            s.Player["emerald_amount"] = s.Player.Int("emerald_amount") + emerald;
            var drops = new JsonArray();
            foreach (var item in reward["drop_items"] as JsonArray ?? [])
                if (item is JsonObject o && o.Int("item_id") > 0)
                {
                    Inventory.Add(s, o.Int("item_id"), o.Int("quantity", 1));
                    drops.Add(new JsonObject { ["item_id"] = o.Int("item_id"), ["quantity"] = o.Int("quantity", 1) });
                }
            reply["drop_items"] = drops;
            var first = QuestProgress.RecordClear(s, questId);
            Missions.Record(s, Missions.BattleWin);
            var firstRewards = new JsonArray();
            var weapons = new JsonArray();
            if (first)
            {
                foreach (var item in reward["first_time_rewards"] as JsonArray ?? [])
                    if (item is JsonObject o && o.Int("item_id") > 0)
                    {
                        Inventory.Add(s, o.Int("item_id"), o.Int("quantity", 1));
                        firstRewards.Add(o.DeepClone());
                    }
                if (reward.Int("first_weapon_id") is > 0 and var weaponId
                    && Table(master, "weapons").FirstOrDefault(w => w.Int("id") == weaponId) is { } weapon)
                {
                    var girl = (JsonObject)Armory.AddWeapon(s, weapon).DeepClone();
                    girl["new_arrival"] = true;
                    weapons.Add(girl);
                }
            }
            reply["first_time_rewards"] = firstRewards;
            reply["drop_user_weapons"] = weapons;
            reply["rematch_status"] = new JsonObject
            {
                ["enable"] = true,
                ["mode"] = "Normal",
                ["battle_quest_id"] = questId,
                ["is_first_clear"] = first,
                ["mp"] = s.Player.Int("mp"),
                ["max_mp"] = s.Player.Int("max_mp"),
                ["diamond_amount"] = s.Player.Int("diamond_amount"),
                ["consume_mp"] = true,
            };
        }
        (doc["open"] as JsonObject)?.Remove(key);
        settled[key] = reply.DeepClone();
        return reply;
    }

    /// <summary>Adds experience to the player record and gives the growth with the level starts from the old level to the one after the new.</summary>
    private static JsonObject Grow(PlayerState s, JsonObject master, int exp)
    {
        var steps = (master["rank_exps"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToArray();
        var beforeExp = s.Player.Int("exp");
        var beforeLevel = s.Player.Int("rank", 1);
        var afterExp = beforeExp + exp;
        var afterLevel = beforeLevel;
        while (afterLevel < steps.Length && afterExp >= steps[afterLevel]) afterLevel++;
        s.Player["exp"] = afterExp;
        s.Player["rank"] = afterLevel;
        var levels = new JsonArray();
        for (var level = beforeLevel - 1; level <= afterLevel && level < steps.Length; level++)
            if (level >= 0) levels.Add(steps[level]);
        return new JsonObject
        {
            ["before_exp"] = beforeExp, ["after_exp"] = afterExp, ["exp_difference"] = exp,
            ["before_level"] = beforeLevel, ["after_level"] = afterLevel, ["level_difference"] = afterLevel - beforeLevel,
            ["level_up_exps"] = levels, ["max_level"] = steps.Length,
        };
    }

    private static IEnumerable<JsonObject> Table(JsonObject master, string name) => (master[name] as JsonArray ?? []).OfType<JsonObject>();
}
