using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's present event, asked as a device would and read back from the stored state: a present spends
/// what it gives and raises the affection, a level reached pays its reward once, the history keeps every present, a
/// refusal spends nothing, a repeated request answers the same, and an event over takes no more presents.
/// </summary>
public sealed class TributeRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    private const int Bouquet = 7;     // 10 points each, one at a time
    private const int Cake = 9;        // 4 points each, in fives, 3 always kept
    private const int Letter = 4601;   // the event item, 50 points each

    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    private static string? Error(JsonObject reply) => reply["error_type"]?.GetValue<string>();

    private static int Held(ServerClient c, int item) => c.Stored(s => Inventory.Count(s, item));

    private static void Hold(ServerClient c, int item, int count) =>
        c.Stored(s => Inventory.Add(s, item, count - Inventory.Count(s, item)));

    private static Task<JsonObject> GiveItem(ServerClient c, int item, int quantity, int eventId = 1, string? token = null) =>
        c.Post("/rider/user_items/presents", new JsonObject
        {
            ["event_id"] = eventId, ["item_id"] = item, ["quantity"] = quantity, ["request_token"] = token ?? Guid.NewGuid().ToString("N"),
        });

    private static Task<JsonObject> GiveCrystals(ServerClient c, params int[] ids) =>
        c.Post("/rider/user_materials/presents", new JsonObject
        {
            ["event_id"] = 1, ["user_material_ids"] = new JsonArray([.. ids.Select(id => (JsonNode)id)]), ["request_token"] = Guid.NewGuid().ToString("N"),
        });

    private static JsonObject[] History(JsonObject reply) => [.. reply["user_present_histories"]!.AsArray().OfType<JsonObject>()];

    /// <summary>Everything a present may change: affection, items, crystals, diamonds, history length.</summary>
    private static async Task<(long, int, int, int, int, int, int)> Snapshot(ServerClient c) =>
        (N((await c.Get("/rider/events/1"))["affection_value"]), Held(c, Bouquet), Held(c, Cake), Held(c, Letter),
         c.Stored(s => Armory.Materials(s).Count), c.Stored(s => s.Player.Int("diamond_amount")),
         History(await c.Get("/rider/user_present_histories?event_id=1")).Length);

    [Fact]
    public async Task Presents_raise_the_affection_pay_each_level_once_and_are_kept_in_the_history()
    {
        using var c = ServerClient.NewPlayer(Server);
        var top = await c.Get("/rider/events/1");
        Assert.Equal((0L, 1L, 0L, 3L), (N(top["affection_value"]), N(top["affection_level"]), N(top["rank"]), N(top["rider_reward_content_quantity"])));
        Assert.Equal((false, false, false), (top["affection_level_max"]!.GetValue<bool>(), top["tallying"]!.GetValue<bool>(), top["rank_fixed"]!.GetValue<bool>()));
        Assert.Equal("Self,Tribute,2,1", top["event_banners"]![0]!["link_to"]!.GetValue<string>());
        Assert.Equal("Error", Error(await c.Get("/rider/events/99")));

        // The lists offer what the player holds, with each present's step and floor.
        Hold(c, Bouquet, 5);
        Hold(c, Cake, 25);
        Hold(c, Letter, 10);
        var items = (await c.Get("/rider/user_items?event_id=1"))["rider_user_items"]!.AsArray().OfType<JsonObject>()
            .ToDictionary(i => N(i["item_id"]), i => (N(i["quantity"]), N(i["min_unit"]), N(i["min_quantity"])));
        Assert.Equal((5L, 1L, 0L), items[Bouquet]);
        Assert.Equal((25L, 5L, 3L), items[Cake]);
        Assert.False(items.ContainsKey(Letter));
        Assert.Equal(Letter, N((await c.Get("/rider/event_user_items?event_id=1"))["rider_user_items"]![0]!["item_id"]));

        // Three bouquets: 30 points, no level, the small reaction.
        var small = await GiveItem(c, Bouquet, 3);
        Assert.Null(Error(small));
        Assert.Equal((30L, 1L, false, "+30pt"), (N(small["affection_difference"]), N(small["affection_level"]), small["show_effect"]!.GetValue<bool>(), small["affection_value_text"]!.GetValue<string>()));
        Assert.Equal(2, Held(c, Bouquet));

        // Six letters: 300 more, two levels at once, both rewards paid, the big reaction.
        var diamonds = c.Stored(s => s.Player.Int("diamond_amount"));
        var tickets = Held(c, 4101);
        var big = await GiveItem(c, Letter, 6);
        Assert.Equal((300L, 3L, true, "Lv.3"), (N(big["affection_difference"]), N(big["affection_level"]), big["show_effect"]!.GetValue<bool>(), big["affection_level_text"]!.GetValue<string>()));
        Assert.Equal((diamonds + 50, tickets + 1, 4), (c.Stored(s => s.Player.Int("diamond_amount")), Held(c, 4101), Held(c, Letter)));

        top = await c.Get("/rider/events/1");
        Assert.Equal((330L, 3L, 1L), (N(top["affection_value"]), N(top["affection_level"]), N(top["rider_reward_content_quantity"])));
        // 330 points: four rivals above.
        Assert.Equal(5L, N(top["rank"]));
        Assert.Equal(0.1, top["affection_gauge"]!.GetValue<double>(), 6);
        var rewards = (await c.Get("/rider/events/1/rider_reward_contents"))["rider_reward_contents"]!.AsArray().Select(w => N(w!["rest_count"]));
        Assert.Equal(new[] { 0L, 0L, 1L }, rewards);

        // A level already paid is not paid again.
        Hold(c, Letter, 2);
        Assert.Equal(3L, N((await GiveItem(c, Letter, 1))["affection_level"]));
        Assert.Equal(diamonds + 50, c.Stored(s => s.Player.Int("diamond_amount")));

        // Newest first, with the item's name and the time given.
        var history = History(await c.Get("/rider/user_present_histories?event_id=1"));
        Assert.Equal(new[] { 1L, 6L, 3L }, history.Select(h => N(h["quantity"])));
        Assert.Equal("想いの手紙", history[0]["content_name"]!.GetValue<string>());
        Assert.InRange(N(history[0]["created_time"]), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 600, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 600);
        // Each event keeps its own.
        Assert.Empty(History(await c.Get("/rider/user_present_histories?event_id=2")));
        Assert.Equal(0L, N((await c.Get("/rider/events/2"))["affection_value"]));
    }

    [Fact]
    public async Task A_repeated_present_answers_the_same_and_spends_once()
    {
        using var c = ServerClient.NewPlayer(Server);
        Hold(c, Bouquet, 5);
        var token = Guid.NewGuid().ToString("N");
        var first = await GiveItem(c, Bouquet, 2, token: token);
        var again = await GiveItem(c, Bouquet, 2, token: token);
        Assert.True(JsonNode.DeepEquals(first, again), again.ToJsonString());
        Assert.Equal(3, Held(c, Bouquet));
        Assert.Equal(20L, N((await c.Get("/rider/events/1"))["affection_value"]));
    }

    public static TheoryData<string, int, int, int> RefusedItems => new()
    {
        { "an item the event does not take", 3101, 1, 1 },
        { "not a whole step", Cake, 3, 1 },
        { "more than is held above the floor", Cake, 25, 1 },
        { "more than is held", Bouquet, 6, 1 },
        { "an unknown event", Bouquet, 1, 99 },
        { "nothing", Bouquet, 0, 1 },
        { "a negative quantity", Bouquet, -5, 1 },
        { "a quantity out of bounds", Bouquet, 100_000, 1 },
    };

    [Theory]
    [MemberData(nameof(RefusedItems))]
    public async Task A_refused_item_present_changes_nothing(string name, int item, int quantity, int eventId)
    {
        using var c = ServerClient.NewPlayer(Server);
        Hold(c, Bouquet, 5);
        Hold(c, Cake, 25);
        var before = await Snapshot(c);
        Assert.True(Error(await GiveItem(c, item, quantity, eventId)) == "Error", name);
        Assert.Equal(before, await Snapshot(c));
    }

    [Fact]
    public async Task Crystals_are_given_by_rarity_and_a_refused_set_gives_none()
    {
        using var c = ServerClient.NewPlayer(Server);
        var offered = (await c.Get("/rider/user_materials?event_id=1"))["user_materials"]!.AsArray().Select(m => N(m!["id"])).ToList();
        // The worn and the protected are shown too; the present refuses them below.
        Assert.Contains(9101L, offered);
        Assert.Contains(9001L, offered);
        Assert.Contains(9110L, offered);

        // 9101 rarity 3 (20), 9104 rarity 2 (10), 9106 rarity 4 (40).
        var reply = await GiveCrystals(c, 9101, 9104, 9106);
        Assert.Equal(70L, N(reply["affection_difference"]));
        Assert.Equal((long?)null, c.Stored(s => (long?)Armory.Materials(s).OfType<JsonObject>().FirstOrDefault(m => m.Int("id") is 9101 or 9104 or 9106)?.Int("id")));
        var entry = History(await c.Get("/rider/user_present_histories?event_id=1"))[0];
        Assert.Equal(("Material", 3L), (entry["type"]!.GetValue<string>(), N(entry["quantity"])));

        var cases = new (string Name, int[] Ids)[]
        {
            ("none", []),
            ("eleven", [9102, 9103, 9105, 9107, 9108, 9109, 9111, 9112, 9101, 9104, 9106]),
            ("twice the same", [9102, 9102]),
            ("one already given", [9102, 9101]),
            ("one worn", [9102, 9001]),
            ("one protected", [9102, 9110]),
        };
        foreach (var (name, ids) in cases)
        {
            var before = await Snapshot(c);
            Assert.True(Error(await GiveCrystals(c, ids)) == "Error", name);
            Assert.Equal(before, await Snapshot(c));
        }
    }

    [Fact]
    public async Task An_event_runs_on_the_worlds_days_then_is_tallied_final_and_closed_saying_so_before_a_present_is_picked()
    {
        using var c = ServerClient.NewPlayer(Server);
        Hold(c, Bouquet, 5);
        // Event 1 runs until world day 10, is tallied on it, final until day 14 and gone from then; event 2 closes on day 8.
        var days = new (int Day, bool Tallying, bool Fixed, bool Takes, bool OtherOpen)[]
        {
            (0, false, false, true, true), (9, false, false, true, false), (10, true, false, false, false), (11, false, true, false, false), (13, false, true, false, false),
        };
        var today = 0;
        foreach (var (day, tallying, rankFixed, takes, otherOpen) in days)
        {
            c.Stored(s => { HomeRoutes.AdvanceDays(s, day - today); return true; });
            today = day;
            var top = await c.Get("/rider/events/1");
            Assert.Equal((day, tallying, rankFixed), (day, top["tallying"]!.GetValue<bool>(), top["rank_fixed"]!.GetValue<bool>()));
            var line = top["rider_messages"]![0]!["text"]!.GetValue<string>();
            Assert.Equal(!takes, line == TributeRoutes.EndedLine);
            // The banner to event 2 is open while that event's top answers.
            Assert.Equal(otherOpen, top["event_banners"]![0]!["enabled"]!.GetValue<bool>());
            // Once over, the present lists say so before anything is picked; a present sent anyway changes nothing.
            foreach (var list in new[] { "/rider/user_items?event_id=1", "/rider/event_user_items?event_id=1", "/rider/user_materials?event_id=1" })
            {
                var reply = await c.Get(list);
                Assert.Equal(takes ? null : TributeRoutes.EndedMessage, reply["error_message"]?.GetValue<string>());
            }
            var before = await Snapshot(c);
            var given = await GiveItem(c, Bouquet, 1);
            Assert.Equal(takes, Error(given) is null);
            if (!takes) Assert.Equal(before, await Snapshot(c));
        }
        Assert.Equal("Error", Error(await GiveCrystals(c, 9101)));
        // Closed: the top and the history refuse in the same words.
        c.Stored(s => { HomeRoutes.AdvanceDays(s, 14 - today); return true; });
        foreach (var closed in new[] { "/rider/events/1", "/rider/user_present_histories?event_id=1" })
            Assert.Equal(TributeRoutes.EndedMessage, (await c.Get(closed))["error_message"]!.GetValue<string>());
    }
}
