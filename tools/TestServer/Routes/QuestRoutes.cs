using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The player's way through areas, dungeons and quests, from the master tables of fixtures/master_data/quests.json
/// and the player's own document "quests" (cleared quests, opened areas, the area last moved to).
/// </summary>
public static class QuestProgress
{
    public const string Document = "quests";

    public static JsonObject Of(PlayerState s) => s.Json(Document);

    public static JsonArray Table(JsonObject master, string name) => master[name] as JsonArray ?? [];

    /// <summary>
    /// The player's result on each of the quest's difficulties. Every list of a quest carries them: the client counts
    /// a quest without any as fully starred.
    /// </summary>
    public static JsonArray Difficulties(JsonObject quest, bool cleared) =>
        new([.. (quest["quest_difficulties"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(d => (JsonNode)new JsonObject { ["difficulty"] = d.Int("difficulty"), ["result"] = cleared ? "win" : "none" })]);

    public static JsonObject? Row(JsonObject master, string table, int id) =>
        Table(master, table).OfType<JsonObject>().FirstOrDefault(o => o.Int("id") == id);

    public static IEnumerable<JsonObject> QuestsOf(JsonObject master, int dungeonId) =>
        Table(master, "quests").OfType<JsonObject>().Where(q => q.Int("dungeon_id") == dungeonId).OrderBy(q => q.Int("sequence"));

    public static bool Cleared(PlayerState s, int questId) => Ids(Of(s), "cleared").Contains(questId);

    /// <summary>The quest the player cleared last, which the profile shows as where the player is; empty before the first clear.</summary>
    public static string CurrentQuestName(PlayerState s, JsonObject master) =>
        List(Of(s), "cleared").LastOrDefault() is JsonValue v && v.TryGetValue<int>(out var id)
            ? Row(master, "quests", id)?["name"]?.GetValue<string>() ?? "" : "";

    /// <summary>
    /// A quest is open when it is the first of its dungeon or the one before it is cleared. The finish route calls
    /// <see cref="RecordClear"/> on a win; true on the first clear, which opens the next quest.
    /// </summary>
    public static bool IsOpen(PlayerState s, JsonObject master, JsonObject quest)
    {
        var before = QuestsOf(master, quest.Int("dungeon_id")).TakeWhile(q => q.Int("id") != quest.Int("id")).LastOrDefault();
        return before is null || Cleared(s, before.Int("id"));
    }

    public static bool RecordClear(PlayerState s, int questId)
    {
        var cleared = List(Of(s), "cleared");
        if (cleared.Any(n => n?.GetValue<int>() == questId)) return false;
        cleared.Add(questId);
        return true;
    }

    /// <summary>The area a quest lies in (through its dungeon), or null.</summary>
    public static JsonObject? AreaOfQuest(JsonObject master, int questId) =>
        Row(master, "quests", questId) is { } quest && Row(master, "dungeons", quest.Int("dungeon_id")) is { } dungeon
            ? Row(master, "areas", dungeon.Int("area_id"))
            : null;

    /// <summary>Entries left in an area with a count limit (each quest start there takes one).</summary>
    public static int RestCount(PlayerState s, JsonObject area) =>
        Math.Max(0, area.Int("count_limit") - (Of(s)["area_entries"] is JsonObject e ? e.Int(area.Int("id").ToString(System.Globalization.CultureInfo.InvariantCulture)) : 0));

    public static void CountEntry(PlayerState s, JsonObject area)
    {
        if (area["has_count_limit"]?.GetValue<bool>() != true) return;
        var doc = Of(s);
        if (doc["area_entries"] is not JsonObject entries) doc["area_entries"] = entries = [];
        var key = area.Int("id").ToString(System.Globalization.CultureInfo.InvariantCulture);
        entries[key] = entries.Int(key) + 1;
    }

    /// <summary>3 every quest of the area cleared, 2 some, 1 a new area (the table's "is_new"), else 0.</summary>
    public static int AreaStatus(PlayerState s, JsonObject master, JsonObject area)
    {
        var quests = Table(master, "dungeons").OfType<JsonObject>().Where(d => d.Int("area_id") == area.Int("id"))
            .SelectMany(d => QuestsOf(master, d.Int("id"))).Select(q => q.Int("id")).ToList();
        var cleared = quests.Count(q => Cleared(s, q));
        if (quests.Count > 0 && cleared == quests.Count) return 3;
        if (cleared > 0) return 2;
        return area["is_new"]?.GetValue<bool>() == true ? 1 : 0;
    }

    public static bool AreaLocked(PlayerState s, JsonObject area) =>
        area.Int("medal_price") > 0 && !Ids(Of(s), "opened_areas").Contains(area.Int("id"));

    public static JsonArray List(JsonObject doc, string name)
    {
        if (doc[name] is JsonArray list) return list;
        list = [];
        doc[name] = list;
        return list;
    }

    public static HashSet<int> Ids(JsonObject doc, string name) =>
        [.. List(doc, name).OfType<JsonValue>().Select(v => v.TryGetValue<int>(out var n) ? n : 0)];

    /// <summary>The master area as the client reads it (the table's own fields that are not on the wire dropped).</summary>
    public static JsonObject WireArea(JsonObject area)
    {
        var wire = (JsonObject)area.DeepClone();
        foreach (var tableOnly in new[] { "area_filter_ids", "tag_ids", "no_mp", "team", "is_new" }) wire.Remove(tableOnly);
        return wire;
    }

    public static JsonObject WireQuest(JsonObject quest)
    {
        var wire = (JsonObject)quest.DeepClone();
        wire.Remove("dungeon_id");
        return wire;
    }
}

public sealed class QuestRoutes : IRouteModule
{
    public string Name => QuestProgress.Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        var master = routes.MasterData;
        var calendar = new EventCalendar(routes.FixturesOf(EventCalendar.Module));
        routes.Seed(QuestProgress.Document, _ => fixtures.Load("new_player.json"));
        routes.Get("/user_areas/all", r => r.Player(s => Areas(s, calendar, master(), null)));
        routes.Post("/user_areas/all", r => r.Player(s => Areas(s, calendar, master(), Ints(r.Body, "area_ids")))).Count("area_ids[]", 1, FieldBounds.Id);
        routes.Post("/areas/{id}/open", r => r.Player(s => Open(s, master(), Id(r))));
        var war = routes.FixturesOf(AreaBattleRoutes.Document);
        // The area war's battle areas share the move with the quest areas.
        routes.Post("/areas/{id}/move", r => r.Player(s => AreaBattleRoutes.IsBattleArea(war, Id(r)) ? AreaBattleRoutes.Move(s, war, Id(r)) : Move(s, master(), Id(r))));
        routes.Get("/user_dungeons", r => r.Player(s => Dungeons(s, master(), r.Int("area_id") ?? 0)));
        routes.Get("/user_quests", r => r.Player(s => Quests(s, master(), r.Int("dungeon_id") ?? 0)));
        routes.Get("/advent_schedules/all", _ => new JsonObject
        {
            ["advent_schedules"] = QuestProgress.Table(master(), "advent_schedules").DeepClone(),
            ["area_tags"] = new JsonArray(),
        });
        routes.Post("/logs/area_filter", r => r.Player(s =>
        {
            var doc = QuestProgress.Of(s);
            doc["filter_logs"] = doc.Int("filter_logs") + 1;
            return new JsonObject();
        }));
        routes.Get("/quests/menu", r => r.Player(s => Menu(s.Now, AreaBattleRoutes.CurrentChampion(s, war))));
        // The tips of the loading screen shown on the way into a battle.
        routes.Get("/hints", _ => fixtures.Load("hints.json"));
    }

    /// <summary>The filter dialog's one category, every filter of the table in it.</summary>
    internal static JsonArray FilterCategories(JsonObject master) => new(new JsonObject
    {
        ["name"] = "ジャンル",
        ["area_filters"] = new JsonArray([.. QuestProgress.Table(master, "area_filters").OfType<JsonObject>().Select(f => (JsonNode)new JsonObject { ["id"] = f.Int("id") })]),
    });

    private static int Id(RouteRequest r) => int.TryParse(r.Segments["id"], out var id) ? id : 0;

    internal static int[]? Ints(JsonNode? body, string name) =>
        // The wire's numbers arrive as longs: each is read as a whole number (the mapping has bounded it).
        body is JsonObject o && o[name] is JsonArray a ? [.. a.Select(v => JsonFields.Whole(v, out var n) ? (int)n : 0)] : null;

    private static JsonObject Areas(PlayerState s, EventCalendar calendar, JsonObject master, int[]? only)
    {
        var list = new JsonArray();
        foreach (var area in QuestProgress.Table(master, "areas").OfType<JsonObject>().OrderBy(a => a.Int("sequence")))
        {
            var id = area.Int("id");
            if (only is { Length: > 0 } && !only.Contains(id)) continue;
            // An event's area is there while the event runs, counting down to its end.
            var eventId = area.Int("event_id");
            if (eventId > 0 && calendar.Phase(s, eventId) != EventPhase.Open) continue;
            var timeLeft = eventId > 0 && calendar.SecondsLeft(s, eventId) is { } left ? (int)Math.Min(int.MaxValue, left) : TimeLeft(s, area);
            var wire = QuestProgress.WireArea(area);
            // Its end as its countdown has it, in Japan's time: an event's from the calendar, another timed area's from
            // its countdown (the table's fixed date would be in the past).
            if (eventId > 0 && calendar.EndText(s, eventId) is { } end) wire["end_time_text"] = end;
            else if (wire.ContainsKey("end_time_text") && timeLeft > 0) wire["end_time_text"] = EndText(s.Now.AddSeconds(timeLeft));
            list.Add(new JsonObject
            {
                ["id"] = 100 + id,
                ["user_id"] = s.Account.UserId,
                ["area_id"] = id,
                ["locked"] = QuestProgress.AreaLocked(s, area),
                ["time_left"] = timeLeft,
                ["visited"] = QuestProgress.Of(s).Int("current_area_id") == id,
                ["area_filter_ids"] = area["area_filter_ids"]?.DeepClone() ?? new JsonArray(),
                ["tag_ids"] = area["tag_ids"]?.DeepClone() ?? new JsonArray(),
                ["rest_count"] = QuestProgress.RestCount(s, area),
                ["status"] = QuestProgress.AreaStatus(s, master, area),
                ["show_no_mp_consumption_label"] = area["no_mp"]?.GetValue<bool>() == true,
                ["team_asset_name"] = area["team"]?.GetValue<string>() ?? "",
                ["area"] = wire,
            });
        }
        var filters = QuestProgress.Table(master, "area_filters");
        return new JsonObject
        {
            ["user_areas"] = list,
            ["area_filters"] = new JsonArray([.. filters.OfType<JsonObject>().Select(f => (JsonNode)new JsonObject { ["id"] = f.Int("id") })]),
            ["area_filter_categories"] = FilterCategories(master),
            ["area_tags"] = QuestProgress.Table(master, "area_tags").DeepClone(),
            ["item_quantities"] = Quantities(s),
        };
    }

    private static JsonObject Open(PlayerState s, JsonObject master, int areaId)
    {
        if (QuestProgress.Row(master, "areas", areaId) is not { } area) return RouteRequest.Error("Error", "エリアが見つかりません");
        if (!QuestProgress.AreaLocked(s, area)) return new JsonObject { ["medal_amount"] = s.Player.Int("medal_amount") };
        var medals = s.Player.Int("medal_amount");
        var price = area.Int("medal_price");
        if (medals < price) return RouteRequest.Error("Error", "メダルが不足しています");
        s.Player["medal_amount"] = medals - price;
        QuestProgress.List(QuestProgress.Of(s), "opened_areas").Add(areaId);
        OpenedUntil(s)[areaId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = s.Now.ToUnixTimeSeconds() + area.Int("duration_min") * 60L;
        return new JsonObject { ["medal_amount"] = medals - price };
    }

    private static JsonObject OpenedUntil(PlayerState s)
    {
        var doc = QuestProgress.Of(s);
        if (doc["opened_until"] is JsonObject o) return o;
        o = [];
        doc["opened_until"] = o;
        return o;
    }

    /// <summary>An end on the wire's clock as the player reads it: "01/03 05:59まで" (Japan time, the minute before it ends).</summary>
    public static string EndText(DateTimeOffset end) =>
        end.ToOffset(TimeSpan.FromHours(9)).AddSeconds(-1).ToString("MM/dd HH:mm", System.Globalization.CultureInfo.InvariantCulture) + "まで";

    /// <summary>An area opened with medals stays open for its duration from the opening; others carry the table's value.</summary>
    private static int TimeLeft(PlayerState s, JsonObject area)
    {
        if (area.Int("medal_price") < 1 || QuestProgress.AreaLocked(s, area)) return area.Int("time_left");
        var until = OpenedUntil(s)[area.Int("id").ToString(System.Globalization.CultureInfo.InvariantCulture)] is JsonValue v && v.TryGetValue<long>(out var u) ? u : 0;
        return (int)Math.Max(0, until - s.Now.ToUnixTimeSeconds());
    }

    private static JsonObject Move(PlayerState s, JsonObject master, int areaId)
    {
        if (QuestProgress.Row(master, "areas", areaId) is not { } area) return RouteRequest.Error("Error", "エリアが見つかりません");
        if (QuestProgress.AreaLocked(s, area)) return RouteRequest.Error("Error", "このエリアはまだ開放されていません");
        QuestProgress.Of(s)["current_area_id"] = areaId;
        return new JsonObject { ["area"] = QuestProgress.WireArea(area) };
    }

    private static JsonObject Dungeons(PlayerState s, JsonObject master, int areaId)
    {
        var dungeons = QuestProgress.Table(master, "dungeons").OfType<JsonObject>().Where(d => d.Int("area_id") == areaId).OrderBy(d => d.Int("sequence")).ToList();
        var list = new JsonArray([.. dungeons.Select(d => (JsonNode)new JsonObject
        {
            ["id"] = 1000 + d.Int("id"),
            ["user_id"] = s.Account.UserId,
            ["dungeon_id"] = d.Int("id"),
            ["dungeon"] = d.DeepClone(),
        })]);
        return new JsonObject
        {
            ["scenario_version"] = 1,
            ["veskar3_scenario_version"] = 0,
            ["show_map"] = dungeons.Count > 0,
            ["map_texture_id"] = dungeons.FirstOrDefault()?.Int("map_texture_id") ?? 0,
            ["current_position_scale"] = 1.0,
            ["next_positions_scale"] = 1.0,
            ["user_dungeons"] = list,
            // Marker places on the 500 × 500 map, from its centre.
            ["previous_position"] = new JsonObject { ["x"] = -160.0, ["y"] = -120.0 },
            ["current_position"] = new JsonObject { ["x"] = -40.0, ["y"] = 30.0 },
            ["next_positions"] = new JsonArray(new JsonObject { ["x"] = 120.0, ["y"] = 110.0 }, new JsonObject { ["x"] = 170.0, ["y"] = -60.0 }),
        };
    }

    private static JsonObject Quests(PlayerState s, JsonObject master, int dungeonId)
    {
        var list = new JsonArray();
        var next = false;
        foreach (var quest in QuestProgress.QuestsOf(master, dungeonId))
        {
            var id = quest.Int("id");
            var open = QuestProgress.IsOpen(s, master, quest);
            if (!open) continue;
            var cleared = QuestProgress.Cleared(s, id);
            list.Add(new JsonObject
            {
                ["id"] = 10000 + id,
                ["user_id"] = s.Account.UserId,
                ["quest_id"] = id,
                ["cleared"] = cleared,
                ["is_next"] = !cleared && !next,
                ["show_prologue"] = quest["prologue"] is not null && !cleared,
                ["show_epilogue"] = quest["epilogue"] is not null && !cleared,
                ["locked"] = false,
                ["quest"] = QuestProgress.WireQuest(quest),
                ["user_quest_difficulties"] = QuestProgress.Difficulties(quest, cleared),
            });
            next |= !cleared;
        }
        var reply = new JsonObject { ["user_quests"] = list, ["item_quantities"] = Quantities(s) };
        // A dungeon that names a leaflet offers it beside its quests.
        if (QuestProgress.Row(master, "dungeons", dungeonId)?["leaflet"] is JsonObject leaflet) reply["leaflet"] = leaflet.DeepClone();
        return reply;
    }

    private static JsonArray Quantities(PlayerState s) =>
        new([.. Inventory.Items(s).OfType<JsonObject>().Select(i => (JsonNode)new JsonObject { ["item_id"] = i.Int("item_id"), ["quantity"] = i.Int("quantity") })]);

    private static JsonObject Menu(DateTimeOffset now, JsonObject? champion) => new()
    {
        // The war's reigning first ranker, shown on its page of the menu.
        ["current_champion"] = champion is null ? null : new JsonObject
        {
            ["user_id"] = champion.Int("user_id"), ["name"] = champion["name"]?.DeepClone(), ["job_id"] = champion.Int("job_id"),
        },
        ["quest_image_name"] = "btn_questmenu_quest",
        ["multi_join_image_name"] = "btn_questmenu_multi",
        ["multi_join_error_message"] = "",
        ["hunt_image_name"] = "btn_questmenu_hunt",
        ["hunt_error_message"] = "",
        ["pvp_image_name"] = "btn_questmenu_pvp",
        ["pvp_error_message"] = AreaBattleRoutes.MenuRefusal(now),
        ["tower_image_name"] = "btn_questmenu_tower",
        ["tower_error_message"] = "",
        ["pvp_open"] = AreaBattleRoutes.Period(now).Open,
        ["pvp_time_left"] = AreaBattleRoutes.Period(now).SecondsLeft,
        ["in_pvp_event"] = false,
        ["pvp_label_texture_id"] = 0,
        ["hunting_finished"] = false,
    };
}
