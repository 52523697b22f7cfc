using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The present event: the player gives items and memory crystals to the event's character and her affection rises
/// (fixtures/tribute/tribute.json holds the events: pictures, characters, lines, what each present is worth, the
/// points each level needs and the reward each level gives). Everything the player changes lives in the document
/// "tribute": per event the affection, the levels whose reward was paid and the history of presents. An event's days
/// are the calendar's (<see cref="EventCalendar"/>): while open it takes presents; once over its top still answers,
/// with the ranking tallied for a day and then final and the character's lines of an event over, but its present
/// lists refuse, so the player hears it is over before she picks a present; once closed its top refuses too. A
/// banner to another event is open only while that event's top answers. Every refusal is an "Error" reply, which the
/// request layer rolls back, so a refused present spends nothing.
/// </summary>
public sealed class TributeRoutes : IRouteModule
{
    public const string Document = "tribute";
    public const int MaxMateriaPicks = 10;
    public const string EndedMessage = EventCalendar.EndedMessage;

    /// <summary>The character's line on an event over, when the event names none of its own (<c>ended_messages</c>).</summary>
    public const string EndedLine = "イベントは終了しました。たくさんの贈りもの、ありがとう！";

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        JsonObject Config() => fixtures.Load("tribute.json");
        var master = routes.MasterData;
        var calendar = new EventCalendar(routes.FixturesOf(EventCalendar.Module));
        routes.Get("/rider/events/{id}", r => r.Player(s => Top(s, calendar, Config(), EventOf(r)))).PathNumber("id", 1, FieldBounds.Id);
        routes.Get("/rider/events/{id}/rider_reward_contents", r => r.Player(s => RewardContents(s, Config(), EventOf(r)))).PathNumber("id", 1, FieldBounds.Id);
        routes.Get("/rider/user_items", r => r.Player(s => UserItems(s, calendar, Config(), Query(r), "items"))).Count("event_id", 1, FieldBounds.Id);
        routes.Get("/rider/event_user_items", r => r.Player(s => UserItems(s, calendar, Config(), Query(r), "event_items"))).Count("event_id", 1, FieldBounds.Id);
        routes.Get("/rider/user_materials", r => r.Player(s => UserMaterials(s, calendar, Config(), Query(r)))).Count("event_id", 1, FieldBounds.Id);
        routes.Get("/rider/user_present_histories", r => r.Player(s => Histories(s, calendar, Config(), Query(r)))).Count("event_id", 1, FieldBounds.Id);
        routes.Post("/rider/user_items/presents", r => r.Player(s => PresentItem(s, calendar, master(), Config(), r)))
            .Count("event_id", 1, FieldBounds.Id).Count("item_id", 1, FieldBounds.Id).Count("quantity", 1, FieldBounds.Quantity);
        routes.Post("/rider/user_materials/presents", r => r.Player(s => PresentMaterials(s, calendar, master(), Config(), r)))
            .Count("event_id", 1, FieldBounds.Id).Count("user_material_ids[]", 1, FieldBounds.Id);
    }

    private static int EventOf(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>The event id of a list's query (the layer hands a query over as the body's fields).</summary>
    private static int Query(RouteRequest r) => r.Int("event_id") ?? 0;

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    private static JsonObject? Event(JsonObject config, int id) =>
        (config["events"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(e => e.Int("id") == id);

    private static IEnumerable<JsonObject> Rows(JsonObject parent, string name) => (parent[name] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>The player's state of one event, made on the first visit.</summary>
    private static JsonObject Progress(PlayerState s, int id)
    {
        var doc = s.Json(Document);
        if (doc["events"] is not JsonObject all) doc["events"] = all = [];
        if (all[Key(id)] is JsonObject held) return held;
        var made = new JsonObject
        {
            ["affection"] = 0,
            ["paid_levels"] = new JsonArray(),
            ["history"] = new JsonArray(),
        };
        all[Key(id)] = made;
        return made;
    }

    private static int[] LevelPoints(JsonObject ev) =>
        [.. (ev["level_points"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var p) ? p : 0)];

    /// <summary>The level an affection reaches: level i + 1 once it holds the points of entry i; at least 1.</summary>
    private static int Level(JsonObject ev, long affection) => Math.Max(1, LevelPoints(ev).Count(p => affection >= p));

    private static bool LevelMax(JsonObject ev, int level) => level >= LevelPoints(ev).Length;

    /// <summary>How far the gauge stands between this level's points and the next's; full at the highest level.</summary>
    private static double Gauge(JsonObject ev, long affection)
    {
        var points = LevelPoints(ev);
        var level = Level(ev, affection);
        if (LevelMax(ev, level) || points.Length == 0) return 1.0;
        var from = points[level - 1];
        var to = points[level];
        return to > from ? Math.Clamp((double)(affection - from) / (to - from), 0, 1) : 1.0;
    }

    private static long Affection(JsonObject progress) => progress["affection"] is JsonValue v && v.TryGetValue<long>(out var a) ? a : 0;

    /// <summary>
    /// Place among the fixture's rivals and the other real players (as the event's ranking orders them); 0 (no place)
    /// before the first present.
    /// </summary>
    private static int Rank(PlayerState s, JsonObject config, int id, long affection) =>
        affection <= 0 ? 0 : 1 + (config["ranking_rivals"] as JsonArray ?? []).Count(n => n is JsonValue v && v.TryGetValue<long>(out var p) && p > affection)
            + PeerAffections(s, id).Count(p => EventRewardRoutes.Ahead(p.Score, p.Peer.Account.UserId, affection, s.Account.UserId));

    /// <summary>The other real players who have given the event's character a present, with their affection.</summary>
    internal static List<(PlayerState Peer, long Score)> PeerAffections(PlayerState s, int id) =>
        [.. s.PeersWith(Document)
            .Select(p => (Peer: p, Score: p.Json(Document)["events"]?[Key(id)] is JsonObject held ? Affection(held) : 0))
            .Where(p => p.Score > 0)];

    private static HashSet<int> Paid(JsonObject progress) =>
        [.. (progress["paid_levels"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var l) ? l : 0)];

    private static IEnumerable<JsonObject> Unpaid(JsonObject ev, JsonObject progress) =>
        Rows(ev, "rewards").Where(w => !Paid(progress).Contains(w.Int("level")));

    private static JsonObject Top(PlayerState s, EventCalendar calendar, JsonObject config, int id)
    {
        if (Event(config, id) is not { } ev) return Refused("イベントが見つかりません");
        if (calendar.Refusal(s, id) is { } closed) return Refused(closed);
        var phase = calendar.Phase(s, id);
        var progress = Progress(s, id);
        var affection = Affection(progress);
        var level = Level(ev, affection);
        var top = new JsonObject
        {
            ["event_schedule_id"] = id,
            ["affection_value"] = affection,
            ["affection_level"] = level,
            ["affection_level_max"] = LevelMax(ev, level),
            ["affection_gauge"] = Gauge(ev, affection),
            ["rank"] = Rank(s, config, id, affection),
            // Once over, the places are tallied for a day, then final.
            ["tallying"] = phase == EventPhase.Tallying,
            ["rank_fixed"] = phase == EventPhase.Final,
            ["rider_reward_content_quantity"] = Unpaid(ev, progress).Count(),
        };
        foreach (var name in new[]
        {
            "asset_id", "background_image_name", "title_image_name", "bgm_id", "present_confirm_header_text",
            "present_confirm_message_text", "cutscene_asset_id", "cutscene_asset_name", "camera_position_y", "camera_scale",
            "camera_height", "show_ranking", "rider_messages", "rider_tap_messages", "character1", "character2",
            "event_banners", "event_menus", "ranking_menu",
        })
            if (ev[name] is { } value) top[name] = value.DeepClone();
        if (phase != EventPhase.Open)
            top["rider_messages"] = ev["ended_messages"]?.DeepClone()
                ?? new JsonArray(new JsonObject { ["motion_number"] = 1, ["voice_asset_id"] = 0, ["voice_id"] = 0, ["text"] = EndedLine, ["wait_time"] = 0 });
        // A banner to another event is open while that event's top answers.
        foreach (var banner in (top["event_banners"] as JsonArray ?? []).OfType<JsonObject>())
            if (BannerEvent(banner["link_to"]?.GetValue<string>()) is { } other && !calendar.Shown(s, other))
                banner["enabled"] = false;
        return top;
    }

    /// <summary>The event a "Self,Tribute,N[,picture]" banner changes to, or null for another banner.</summary>
    private static int? BannerEvent(string? link) =>
        link?.Split(',') is ["Self", "Tribute", var id, ..] && int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    internal static JsonObject RewardContents(PlayerState s, JsonObject config, int id)
    {
        if (Event(config, id) is not { } ev) return Refused("イベントが見つかりません");
        var progress = Progress(s, id);
        var affection = Affection(progress);
        var level = Level(ev, affection);
        var paid = Paid(progress);
        var list = new JsonArray();
        foreach (var w in Rows(ev, "rewards"))
            list.Add(new JsonObject
            {
                ["type"] = w["type"]?.DeepClone(),
                ["texture_id"] = w.Int("texture_id"),
                ["content_id"] = w.Int("content_id"),
                ["content_name"] = w["content_name"]?.DeepClone(),
                ["description"] = w["description"]?.DeepClone(),
                ["quantity"] = w.Int("quantity"),
                ["rest_count"] = paid.Contains(w.Int("level")) ? 0 : 1,
            });
        return new JsonObject
        {
            ["bgm_id"] = ev.Int("bgm_id"),
            ["asset_id"] = ev.Int("asset_id"),
            ["background_image_name"] = ev["background_image_name"]?.DeepClone(),
            ["rider_reward_content_quantity"] = Unpaid(ev, progress).Count(),
            ["affection_value"] = affection,
            ["affection_level"] = level,
            ["affection_level_max"] = LevelMax(ev, level),
            ["affection_gauge"] = Gauge(ev, affection),
            ["show_ranking"] = ev["show_ranking"]?.DeepClone() ?? false,
            ["rider_reward_contents"] = list,
        };
    }

    /// <summary>
    /// Every present of one kind the event takes, with how many the player holds (none too: the client's show-empty
    /// switch decides whether those are listed) and the step and the floor each is given by.
    /// </summary>
    private static JsonObject UserItems(PlayerState s, EventCalendar calendar, JsonObject config, int id, string kind)
    {
        if (Event(config, id) is not { } ev) return Refused("イベントが見つかりません");
        if (NotTaking(s, calendar, id) is { } over) return Refused(over);
        var list = new JsonArray();
        foreach (var row in Rows(ev, kind))
        {
            var held = Inventory.Count(s, row.Int("item_id"));
            list.Add(new JsonObject
            {
                ["item_id"] = row.Int("item_id"),
                ["quantity"] = held,
                ["min_unit"] = Math.Max(1, row.Int("min_unit", 1)),
                ["min_quantity"] = row.Int("min_quantity"),
            });
        }
        return new JsonObject { ["rider_user_items"] = list };
    }

    /// <summary>Every crystal the player holds; the menu shows the worn and protected ones too, which cannot be picked.</summary>
    private static JsonObject UserMaterials(PlayerState s, EventCalendar calendar, JsonObject config, int id)
    {
        if (Event(config, id) is null) return Refused("イベントが見つかりません");
        if (NotTaking(s, calendar, id) is { } over) return Refused(over);
        return new JsonObject { ["max_quantity"] = Armory.MaxMaterials, ["user_materials"] = MateriaRoutes.All(s) };
    }

    private static JsonObject Histories(PlayerState s, EventCalendar calendar, JsonObject config, int id)
    {
        if (Event(config, id) is null) return Refused("イベントが見つかりません");
        if (calendar.Refusal(s, id) is { } closed) return Refused(closed);
        return new JsonObject { ["user_present_histories"] = Progress(s, id)["history"]?.DeepClone() ?? new JsonArray() };
    }

    /// <summary>Why the event takes no presents today (over, closed or not begun), or null while it is open.</summary>
    private static string? NotTaking(PlayerState s, EventCalendar calendar, int id) => calendar.Phase(s, id) switch
    {
        EventPhase.Open => null,
        EventPhase.NotYet => EventCalendar.NotYetMessage,
        _ => EndedMessage,
    };

    /// <summary>The open event of a present, or why none can be given to it.</summary>
    private static (JsonObject Event, JsonObject Progress)? Open(PlayerState s, EventCalendar calendar, JsonObject config, int id, out string? refusal)
    {
        refusal = null;
        if (Event(config, id) is not { } ev)
        {
            refusal = "イベントが見つかりません";
            return null;
        }
        if (NotTaking(s, calendar, id) is { } over)
        {
            refusal = over;
            return null;
        }
        return (ev, Progress(s, id));
    }

    private static JsonObject PresentItem(PlayerState s, EventCalendar calendar, JsonObject master, JsonObject config, RouteRequest r)
    {
        var itemId = r.Int("item_id") ?? 0;
        var quantity = r.Int("quantity") ?? 0;
        if (Open(s, calendar, config, r.Int("event_id") ?? 0, out var why) is not var (ev, progress)) return Refused(why!);
        if (Rows(ev, "items").Concat(Rows(ev, "event_items")).FirstOrDefault(row => row.Int("item_id") == itemId) is not { } row)
            return Refused("このアイテムはプレゼントできません");
        var unit = Math.Max(1, row.Int("min_unit", 1));
        if (quantity < unit || quantity % unit != 0) return Refused("プレゼントする数が正しくありません");
        if (Inventory.Count(s, itemId) - row.Int("min_quantity") < quantity || !Inventory.Spend(s, itemId, quantity))
            return Refused("アイテムが不足しています");
        var item = Rows(master, "items").FirstOrDefault(i => i.Int("id") == itemId);
        var entry = new JsonObject
        {
            ["type"] = "Item",
            ["texture_id"] = item?.Int("texture_id", itemId) ?? itemId,
            ["content_name"] = item?["name"]?.DeepClone() ?? "",
            ["description"] = item?["description"]?.DeepClone() ?? "",
            ["quantity"] = quantity,
        };
        return Give(s, ev, progress, (long)quantity * row.Int("points"), entry);
    }

    private static JsonObject PresentMaterials(PlayerState s, EventCalendar calendar, JsonObject master, JsonObject config, RouteRequest r)
    {
        // No list is no pick, refused below in the route's words; a field of another kind is unreadable input.
        var field = (r.Body as JsonObject)?["user_material_ids"];
        if (field is not (null or JsonArray)) throw new BadRequestException("user_material_ids is not a list");
        var sent = field as JsonArray ?? [];
        // The decoder gives longs; the layer has bounded each to an int already.
        var ids = sent.Select(n => n is JsonValue v && v.TryGetValue<long>(out var id) ? (int)id : throw new BadRequestException("user_material_ids holds a value that is not an id")).ToList();
        if (Open(s, calendar, config, r.Int("event_id") ?? 0, out var why) is not var (ev, progress)) return Refused(why!);
        if (ids.Count is 0 or > MaxMateriaPicks) return Refused("記憶結晶を1個から10個まで選んでください");
        if (ids.Distinct().Count() != ids.Count) return Refused("同じ記憶結晶は一度しか選べません");
        var free = Armory.Materials(s);
        var points = ev["materia_points"] as JsonArray ?? [];
        long gained = 0;
        var firstMaterial = 0;
        foreach (var id in ids)
        {
            // Only a free crystal can be given: a worn one stays with its girl, a protected one with the player.
            if (free.OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == id) is not { } crystal) return Refused("記憶結晶が見つかりません");
            if (crystal["protect"] is JsonValue p && p.TryGetValue<bool>(out var kept) && kept) return Refused("保護中の記憶結晶はプレゼントできません");
            var rarity = Rows(master, "materials").FirstOrDefault(m => m.Int("id") == crystal.Int("material_id"))?.Int("rarity", 1) ?? 1;
            var index = Math.Clamp(rarity - 1, 0, Math.Max(0, points.Count - 1));
            gained += points.Count == 0 ? 0 : points[index] is JsonValue pv && pv.TryGetValue<int>(out var worth) ? worth : 0;
            if (firstMaterial == 0) firstMaterial = crystal.Int("material_id");
            free.Remove(crystal);
        }
        var entry = new JsonObject
        {
            ["type"] = "Material",
            // The first crystal given stands for them all.
            ["texture_id"] = firstMaterial,
            ["content_name"] = "記憶結晶",
            ["description"] = "記憶結晶のプレゼント",
            ["quantity"] = ids.Count,
        };
        return Give(s, ev, progress, gained, entry);
    }

    /// <summary>Adds the points, pays every level's reward reached for the first time, writes the history and picks the reaction.</summary>
    private static JsonObject Give(PlayerState s, JsonObject ev, JsonObject progress, long gained, JsonObject entry)
    {
        var before = Affection(progress);
        var after = Math.Min(int.MaxValue, before + gained);
        progress["affection"] = after;
        var level = Level(ev, after);
        var paid = progress["paid_levels"] as JsonArray ?? [];
        progress["paid_levels"] = paid;
        foreach (var w in Unpaid(ev, progress).Where(w => w.Int("level") <= level).ToList())
        {
            if (w["type"]?.GetValue<string>() == "Diamond")
                s.Player["diamond_amount"] = (int)Math.Min(int.MaxValue, (long)s.Player.Int("diamond_amount") + w.Int("quantity"));
            else
                Inventory.Add(s, w.Int("content_id"), w.Int("quantity"));
            paid.Add(w.Int("level"));
        }
        entry["created_time"] = s.Now.ToUnixTimeSeconds();
        var history = progress["history"] as JsonArray ?? [];
        progress["history"] = history;
        // Newest first, as the page lists it.
        history.Insert(0, entry);
        var reaction = Rows(ev, "reactions").Where(x => gained >= x.Int("min_points")).LastOrDefault() ?? [];
        return new JsonObject
        {
            ["voice_asset_id"] = ev.Int("voice_asset_id"),
            ["voice1_id"] = reaction.Int("voice1_id"),
            ["motion1_id"] = reaction.Int("motion1_id"),
            ["voice2_id"] = reaction.Int("voice2_id"),
            ["motion2_id"] = reaction.Int("motion2_id"),
            ["show_effect"] = reaction["show_effect"]?.DeepClone() ?? false,
            ["sound_id"] = reaction.Int("sound_id"),
            ["affection_difference"] = after - before,
            ["affection_level"] = level,
            ["affection_level_max"] = LevelMax(ev, level),
            ["bgm_id"] = ev.Int("bgm_id"),
            ["affection_value_text"] = "+" + (after - before).ToString("#,0", CultureInfo.InvariantCulture) + "pt",
            ["affection_level_text"] = "Lv." + level.ToString(CultureInfo.InvariantCulture),
        };
    }
}
