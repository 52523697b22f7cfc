using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Mini missions advanced from what the player did. The master table "mini_missions" (fixtures/master_data/missions.json)
/// names each mission's list, the action that counts for it and its threshold; the player's document "missions" keeps
/// the counts, the missions collected and those still hidden. Routes that settle a player's action call <see cref="Record"/>.
/// </summary>
public static class Missions
{
    public const string Document = "missions";

    /// <summary>The actions counted: a battle won, a gacha draw, a hunt result confirmed.</summary>
    public const string BattleWin = "battle_win", GachaDraw = "gacha_draw", HuntConfirm = "hunt_confirm";

    /// <summary>The user mini mission id of a master mission (one per player and master).</summary>
    public static int UserId(int masterId) => 7000 + masterId;

    /// <summary>Counts one action for every open, uncollected mission that counts it.</summary>
    public static void Record(PlayerState s, string action, int count = 1)
    {
        if (count < 1) return;
        var doc = Current(s);
        var progress = Obj(doc, "progress");
        foreach (var m in Master())
        {
            if (m["action"]?.GetValue<string>() != action || !IsOpen(doc, m) || IsClosed(doc, m.Int("id"))) continue;
            var key = Key(m.Int("id"));
            progress[key] = Math.Min(progress.Int(key) + count, m.Int("clear_threshold", 1));
        }
    }

    /// <summary>
    /// The player's document with every daily, weekly and monthly mission whose period has turned since it was last
    /// read started afresh: its count, its collection and its "new" mark are dropped. Periods follow the server day
    /// (<see cref="HomeRoutes.ServerDate"/>); a week starts on Monday.
    /// </summary>
    public static JsonObject Current(PlayerState s)
    {
        var doc = s.Json(Document);
        var periods = Obj(doc, "periods");
        var date = HomeRoutes.ServerDate(s);
        foreach (var m in Master())
        {
            if (PeriodOf(m["period"]?.GetValue<string>(), date) is not { } period) continue;
            var key = Key(m.Int("id"));
            var last = periods[key]?.GetValue<string>();
            periods[key] = period;
            if (last is null || last == period) continue;
            Obj(doc, "progress").Remove(key);
            Obj(doc, "closed").Remove(key);
            Obj(doc, "seen").Remove(key);
        }
        return doc;
    }

    /// <summary>The period a repeating mission's count belongs to on a day; null for a mission that never repeats.</summary>
    public static string? PeriodOf(string? period, DateTime date) => period switch
    {
        "Daily" => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        "Weekly" => date.AddDays(-(((int)date.DayOfWeek + 6) % 7)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        "Monthly" => date.ToString("yyyy-MM", CultureInfo.InvariantCulture),
        _ => null,
    };

    // The master data is the same fixtures for every server of the process; the routes hand over their reader.
    private static Func<JsonObject>? _master;

    internal static void Use(Func<JsonObject> master) => _master = master;

    internal static IEnumerable<JsonObject> Master() =>
        (_master?.Invoke()["mini_missions"] as JsonArray ?? []).OfType<JsonObject>();

    internal static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    internal static JsonObject Obj(JsonObject doc, string name)
    {
        if (doc[name] is JsonObject o) return o;
        o = [];
        doc[name] = o;
        return o;
    }

    internal static bool IsClosed(JsonObject doc, int id) => Obj(doc, "closed").Bool(Key(id));

    /// <summary>A mission is open unless it is hidden and no collected mission has opened it.</summary>
    internal static bool IsOpen(JsonObject doc, JsonObject m) => !m.Bool("hidden") || Obj(doc, "opened").Bool(Key(m.Int("id")));
}

public sealed class MissionRoutes : IRouteModule
{
    public string Name => "missions";

    private static readonly string[] Lists = ["onetime", "daily", "long_days", "event"];

    public void Map(RouteTable routes)
    {
        Missions.Use(routes.MasterData);
        routes.Seed(Missions.Document, _ => new JsonObject());
        routes.Get("/user_mini_missions", r => r.Player(s => List(s)));
        routes.Post("/user_mini_missions/{id}/receive_reward", r => r.Player(s =>
            int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                ? Receive(s, [id])
                : RouteRequest.Error("Error", "ミッションが見つかりません")));
        routes.Post("/user_mini_missions/receive_rewards", r => r.Player(s => Receive(s, Ids(r)))).Count("ids[]", 1, FieldBounds.Id);
    }

    private static int[] Ids(RouteRequest r) =>
        r.Body is JsonObject o && o["ids"] is JsonArray a
            ? [.. a.Select(n => n is JsonValue v && v.TryGetValue<long>(out var l) ? (int)l : 0).Where(i => i > 0)]
            : [];

    private static JsonObject Wire(JsonObject doc, JsonObject m)
    {
        var threshold = Math.Max(1, m.Int("clear_threshold", 1));
        var count = Math.Min(Missions.Obj(doc, "progress").Int(Missions.Key(m.Int("id"))), threshold);
        var master = (JsonObject)m.DeepClone();
        foreach (var local in new[] { "list", "action", "hidden", "next_id" }) master.Remove(local);
        return new JsonObject
        {
            ["id"] = Missions.UserId(m.Int("id")),
            ["progress_count"] = count,
            ["cleared"] = count >= threshold,
            ["progress_percentage"] = count * 100 / threshold,
            ["unread"] = !Missions.Obj(doc, "seen").Bool(Missions.Key(m.Int("id"))),
            ["mini_mission"] = master,
        };
    }

    private static JsonObject Groups(JsonObject doc, IEnumerable<JsonObject> missions, bool withAll)
    {
        var reply = new JsonObject();
        var all = new JsonArray();
        var by = Lists.ToDictionary(l => l, _ => new JsonArray());
        foreach (var m in missions)
        {
            var list = m["list"]?.GetValue<string>() ?? "onetime";
            if (!by.TryGetValue(list, out var group)) continue;
            group.Add(Wire(doc, m));
            all.Add(Wire(doc, m));
        }
        reply["user_mini_missions"] = withAll ? all : new JsonArray();
        reply["onetime_mini_missions"] = by["onetime"];
        reply["daily_mini_missions"] = by["daily"];
        reply["long_days_mini_missions"] = by["long_days"];
        reply["event_mini_missions"] = by["event"];
        reply["in_event"] = by["event"].Count > 0;
        return reply;
    }

    private static JsonObject List(PlayerState s)
    {
        var doc = Missions.Current(s);
        var shown = Missions.Master().Where(m => Missions.IsOpen(doc, m) && !Missions.IsClosed(doc, m.Int("id"))).ToList();
        var reply = Groups(doc, shown, withAll: true);
        // Listed once, no longer new.
        foreach (var m in shown) Missions.Obj(doc, "seen")[Missions.Key(m.Int("id"))] = true;
        return reply;
    }

    /// <summary>Collects each cleared, uncollected mission of the ids once: pays its reward and opens its follower.</summary>
    private static JsonObject Receive(PlayerState s, int[] ids)
    {
        var doc = Missions.Current(s);
        var master = Missions.Master().ToList();
        var closed = new JsonArray();
        var received = new JsonArray();
        var opened = new List<JsonObject>();
        foreach (var id in ids.Distinct())
        {
            var m = master.FirstOrDefault(x => Missions.UserId(x.Int("id")) == id);
            if (m is null || !Missions.IsOpen(doc, m) || Missions.IsClosed(doc, m.Int("id"))) continue;
            var wire = Wire(doc, m);
            if (wire["cleared"]?.GetValue<bool>() != true) continue;
            Missions.Obj(doc, "closed")[Missions.Key(m.Int("id"))] = true;
            closed.Add(wire);
            if (m["reward"] is JsonObject reward)
            {
                Pay(s, reward);
                received.Add(reward.DeepClone());
            }
            if (m.Int("next_id") is > 0 and var next && master.FirstOrDefault(x => x.Int("id") == next) is { } follower)
            {
                Missions.Obj(doc, "opened")[Missions.Key(next)] = true;
                opened.Add(follower);
            }
        }
        var player = s.Player;
        return new JsonObject
        {
            ["ruby_amount"] = player.Int("ruby_amount"),
            ["emerald_amount"] = player.Int("emerald_amount"),
            ["medal_amount"] = player.Int("medal_amount"),
            ["diamond_amount"] = player.Int("diamond_amount"),
            ["platinum_amount"] = player.Int("platinum_amount"),
            ["closed_user_mini_missions"] = closed,
            ["new_open_user_mini_missions"] = Groups(doc, opened, withAll: false),
            ["new_user_mini_missions"] = new JsonArray([.. opened.Select(m => (JsonNode)Wire(doc, m))]),
            ["received_rewards"] = received,
            ["error_message"] = closed.Count == 0 ? "受け取れる報酬がありません" : "",
        };
    }

    private static readonly Dictionary<int, string> Currencies = new()
    {
        [2000] = "ruby_amount", [2001] = "emerald_amount", [2002] = "medal_amount", [2003] = "diamond_amount", [2004] = "platinum_amount",
    };

    /// <summary>Currencies go into the player record, other items into the inventory.</summary>
    internal static void Pay(PlayerState s, JsonObject reward)
    {
        var id = reward.Int("content_id");
        var quantity = Math.Max(0, reward.Int("quantity", 1));
        if (reward["content_type"]?.GetValue<string>() != "Item" || id < 1 || quantity == 0) return;
        if (Currencies.TryGetValue(id, out var field)) s.Player[field] = s.Player.Int(field) + quantity;
        else Inventory.Add(s, id, quantity);
    }
}
