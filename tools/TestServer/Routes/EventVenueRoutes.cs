/*
 * Answers two player routes for an event's venue: a read that builds the whole venue page, and a
 * write that stores one display switch. Top finds the venue, asks the calendar whether it may
 * answer, then takes the score and the next reward from the event whose reward list the venue
 * follows. Save puts the switch into the player's document under the event id, and Top reads it
 * back through ShowsHomeItems. The class has no fields of its own: the fixtures are asked for by
 * each request, and what must last lives in PlayerState.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// An event's venue (fixtures/event_venue/venues.json): its pictures, banners and menus, and a board that shows the rules,
/// the player's scores or the next score reward. The score and the rewards are the event's in the reward lists
/// (<see cref="EventRewardRoutes"/>, the venue's <c>score_event</c> or its own id), so what the reward list pays the
/// venue counts as reached; the event items are the player's stock. The home-item switch is kept per event in the
/// document "event_venue". A venue answers on its event's days of the calendar (<see cref="EventCalendar"/>) until the
/// event closes.
/// </summary>
public sealed class EventVenueRoutes : IRouteModule
{
    /// <summary>
    /// Names both the module and the player's JSON document, so a new value would leave switches
    /// saved under the old one unread.
    /// </summary>
    public const string Document = "event_venue";

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        var rewards = routes.FixturesOf(EventRewardRoutes.Document);
        // A local function, so Load is called for each request and not once at registration; the
        // lambda below does the same with the reward events.
        JsonObject Config() => fixtures.Load("venues.json");
        var calendar = new EventCalendar(routes.FixturesOf(EventCalendar.Module));
        routes.Get("/events/{id}", r => r.Player(s => Top(s, calendar, Config(), rewards.Load("events.json"), EventOf(r)))).PathNumber("id", 1, FieldBounds.Id);
        routes.Post("/user_event_settings", r => r.Player(s => Save(s, Config(), r)))
            .Count("event_schedule_id", 1, FieldBounds.Id).Flag("show_home_item_quantity");
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-3", " 3" and a number too large for an int give 0,
    /// which is then looked up like any other id.
    /// </summary>
    private static int EventOf(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>
    /// Save and ShowsHomeItems must both build the key here, or a saved switch would not be found
    /// again.
    /// </summary>
    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Null when no venue has the id or "venues" is not an array; with a repeated id the first
    /// entry wins.
    /// </summary>
    private static JsonObject? Venue(JsonObject config, int id) =>
        (config["venues"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(v => v.Int("id") == id);

    /// <summary>
    /// A JsonNode can have only one parent, so attaching the fixture's own array to a reply would
    /// throw; a missing or non-array value becomes an empty array.
    /// </summary>
    private static JsonArray Copy(JsonObject venue, string name) => venue[name]?.DeepClone() as JsonArray ?? [];

    /// <summary>The player's choice for the switch, or the venue's default before the first change.</summary>
    private static bool ShowsHomeItems(PlayerState s, JsonObject venue) =>
        s.Json(Document)["settings"] is JsonObject all && all[Key(venue.Int("id"))] is JsonValue v && v.TryGetValue<bool>(out var saved)
            ? saved : venue.Bool("show_home_item_quantity");

    private static JsonObject Top(PlayerState s, EventCalendar calendar, JsonObject config, JsonObject events, int id)
    {
        if (Venue(config, id) is not { } venue) return RouteRequest.Error("Error", EventRewardRoutes.Missing);
        if (calendar.Refusal(s, id) is { } closed) return RouteRequest.Error("Error", closed);
        // A venue can follow another event's scores: venue 12 with a score_event of 7 reads event
        // 7, and with 0 it reads event 12.
        var ev = EventRewardRoutes.Event(events, venue.Int("score_event") is > 0 and var other ? other : id);
        var score = ev is null ? 0 : EventRewardRoutes.Long(EventRewardRoutes.Progress(s, ev)["score"]);
        var item = ev?["score_item"] as JsonObject;
        // A row equal to the score counts as reached: with rows at 100 and 200 and a score of 100,
        // the next is 200. The first match is taken, so the rows must rise by score.
        var next = ev is null ? null : EventRewardRoutes.Rows(ev, "score_rewards").FirstOrDefault(row => row.Int("score") > score);
        var frame = venue["frame"]?.GetValue<string>() ?? "Rule";
        // "rewards" is a fixture value that never goes out as it is; it becomes one of two frames,
        // depending on whether a reward is left.
        if (frame == "rewards") frame = next is null ? "RewardCompleted" : "Reward";
        var reply = new JsonObject
        {
            ["event_schedule_id"] = id,
            ["asset_id"] = venue.Int("asset_id"),
            ["background_image_name"] = venue["background_image_name"]?.DeepClone(),
            ["title_image_name"] = venue["title_image_name"]?.DeepClone(),
            ["frame_type"] = frame,
            ["leaflet_id"] = venue.Int("leaflet_id"),
            ["leaflet_image_name"] = venue["leaflet_image_name"]?.DeepClone(),
            ["leaflet_title"] = venue["leaflet_title"]?.DeepClone(),
            ["bgm_id"] = venue.Int("bgm_id"),
            ["show_setting"] = venue.Bool("show_setting"),
            ["show_home_item_quantity"] = ShowsHomeItems(s, venue),
            ["reward_list_link_to"] = venue["reward_list_link_to"]?.DeepClone() ?? "",
            ["event_scores"] = new JsonArray(
                new JsonObject { ["name"] = "累計ポイント", ["value"] = score.ToString("#,0", CultureInfo.InvariantCulture) + " pt" },
                new JsonObject { ["name"] = item?["name"]?.DeepClone() ?? "イベントアイテム", ["value"] = Inventory.Count(s, item?.Int("id") ?? 0).ToString("#,0", CultureInfo.InvariantCulture) }),
            ["event_item_quantities"] = new JsonArray([.. EventRewardRoutes.Rows(venue, "event_items").Select(i => (JsonNode?)new JsonObject
            {
                ["item_id"] = i.Int("item_id"),
                ["item_name"] = i["item_name"]?.DeepClone(),
                ["quantity"] = Inventory.Count(s, i.Int("item_id")),
            })]),
            ["event_banners"] = Copy(venue, "banners"),
            ["event_menus"] = Copy(venue, "menus"),
        };
        if (next is not null)
        {
            reply["next_reward"] = new JsonObject
            {
                ["content_type"] = next["type"]?.DeepClone(),
                ["texture_id"] = next.Int("texture_id"),
                ["content_name"] = next["content_name"]?.DeepClone(),
                ["quantity"] = next.Int("quantity"),
            };
            // The quantity is the distance still to go, not a stock: a score of 150 with the next
            // row at 200 gives 50.
            reply["next_item_quantity"] = new JsonObject
            {
                ["item_id"] = item?.Int("id") ?? 0,
                ["item_name"] = item?["name"]?.DeepClone(),
                ["quantity"] = next.Int("score") - score,
            };
        }
        return reply;
    }

    private static JsonObject Save(PlayerState s, JsonObject config, RouteRequest r)
    {
        var id = r.Int("event_schedule_id") ?? 0;
        if (Venue(config, id) is not { } venue) return RouteRequest.Error("Error", EventRewardRoutes.Missing);
        // The switch can be changed only where the venue offers it, the same flag Top sends as
        // show_setting.
        if (!venue.Bool("show_setting")) return RouteRequest.Error("Error", "この設定は変更できません");
        var doc = s.Json(Document);
        // The new object is attached to the document and kept in "all" in one step, so the write
        // below lands in the stored document.
        if (doc["settings"] is not JsonObject all) doc["settings"] = all = [];
        // Only a JSON true turns the switch on; a missing or other value is stored as false. Once
        // stored, the entry outranks the venue's default.
        all[Key(id)] = r.Body is JsonObject b && b["show_home_item_quantity"] is JsonValue v && v.TryGetValue<bool>(out var on) && on;
        return new JsonObject();
    }
}
