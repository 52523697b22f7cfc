/*
 * Sends the awakening, transmit and materialization requests through a server client and checks
 * both the replies and the stored player. Each test makes its own new player, so the cases cannot
 * disturb one another. The refusal cases take a text snapshot of the store, post one request and
 * compare the snapshots. The ids used, such as 11, 13, 14, 21 and 23, belong to what a new player
 * starts with, so changing that starting data changes the expected results too.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's awakening routes, asked as a device would: lock messages from the stored girls and souls, and
/// every refused operation leaving the store as it was.
/// </summary>
public sealed class PotentialRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static string? Error(JsonObject reply) => reply["error_type"]?.GetValue<string>();

    /// <summary>
    /// Flattens the stored weapons, jobs, material count and stock of item 3701 into one string, so
    /// a single comparison covers them all. A weapon with extra maturity 2, level cap 70 and one
    /// awakening left becomes "2/70/1". Only the fields named here are compared, so add a field
    /// when an operation starts to write it.
    /// </summary>
    private static string Stored(ServerClient c) => c.Stored(s =>
        string.Join(";", Armory.Weapons(s).OfType<JsonObject>().Select(g => $"{g.Int("extra_mature")}/{g.Int("max_level")}/{g.Int("rest_awakening_count")}"))
        + "|" + string.Join(";", Armory.Jobs(s).OfType<JsonObject>().Select(j => $"{j.Int("max_level")}/{j.Int("rest_awakening_count")}"))
        + "|" + Armory.Materials(s).Count + "/" + Inventory.Count(s, 3701));

    [Fact]
    public async Task Each_list_locks_who_cannot_take_part_by_user_id()
    {
        using var c = ServerClient.NewPlayer(Server);
        // The key decides which id is read: "user_job_error_messages" contains "job" and gives
        // user_job_id, while other keys give user_weapon_id. Ids are sorted, so the order of the
        // reply does not matter.
        static int[] Locked(JsonObject list, string key) =>
            [.. list[key]!.AsArray().Select(m => (int)m!["user_" + (key.Contains("job") ? "job" : "weapon") + "_id"]!.GetValue<long>()).Order()];
        // 13 lacks excess maturity, 14 has no awakening left.
        var awaken = await c.Get("/user_weapons/awakenable");
        var materialize = await c.Get("/user_weapons/materializable");
        var jobs = await c.Get("/user_jobs/awakenable?user_weapon_id=0");
        Assert.Equal(new[] { 13, 14 }, Locked(awaken, "user_weapon_error_messages"));
        // 14 is not locked here, because having no awakening left does not stop materializing.
        Assert.Equal(new[] { 13 }, Locked(materialize, "user_weapon_error_messages"));
        Assert.Equal(new[] { 23 }, Locked(jobs, "user_job_error_messages"));
        // The target list for a chosen giver leaves her out and locks who has no awakening left.
        var targets = await c.Get("/user_weapons/transmittable?from_user_weapon_id=11");
        Assert.DoesNotContain(targets["user_weapons"]!.AsArray(), g => (int)g!["id"]!.GetValue<long>() == 11);
        // 13 stays free as a target: her low maturity bars her from giving, not from receiving.
        Assert.Equal(new[] { 14 }, Locked(targets, "user_weapon_error_messages"));
    }

    /// <summary>
    /// The first string only labels a failing case; the path and body make the request.
    /// </summary>
    public static TheoryData<string, string, JsonObject> Refusals => new()
    {
        { "no awakening left", "/user_weapons/14/awakenings", new JsonObject() },
        { "too little maturity", "/user_weapons/13/awakenings", new JsonObject() },
        { "not hers", "/user_weapons/999/awakenings", new JsonObject() },
        { "a soul with none left", "/user_jobs/23/awakenings", new JsonObject { ["user_weapon_id"] = 11 } },
        { "a poor giver", "/user_jobs/21/awakenings", new JsonObject { ["user_weapon_id"] = 13 } },
        { "to herself", "/user_weapons/transmits", new JsonObject { ["from_user_weapon_id"] = 11, ["to_user_weapon_id"] = 11 } },
        { "to one with none left", "/user_weapons/transmits", new JsonObject { ["from_user_weapon_id"] = 11, ["to_user_weapon_id"] = 14 } },
        { "a crystal she cannot yield", "/user_weapons/11/materializations", new JsonObject { ["material_id"] = 77 } },
        { "too little maturity to refine", "/user_weapons/13/materializations", new JsonObject { ["material_id"] = 1 } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_operation_changes_nothing(string why, string path, JsonObject body)
    {
        using var c = ServerClient.NewPlayer(Server);
        var before = Stored(c);
        var reply = await c.Post(path, body);
        // Assert.True is used for its message, which carries the case label and the whole reply.
        Assert.True(Error(reply) == "Error", why + ": " + reply.ToJsonString());
        Assert.Equal(before, Stored(c));
    }

    [Fact]
    public async Task Without_blank_crystals_every_estimate_is_refused_and_so_is_the_submit()
    {
        using var c = ServerClient.NewPlayer(Server);
        // The callback can write to the stored state as well as read it; the negative amount uses
        // up the blank crystals.
        c.Stored(s => Inventory.Add(s, 3701, -99));
        var preview = await c.Post("/user_weapons/11/materializations/confirm", new JsonObject { ["material_id"] = 0 });
        Assert.All(preview["user_weapon_materialize_estimates"]!.AsArray(), e => Assert.NotEqual("", e!["error_message"]!.GetValue<string>()));
        Assert.Equal("Error", Error(await c.Post("/user_weapons/11/materializations", new JsonObject { ["material_id"] = 1 })));
        // With no girl the preview still names the blank item and its stock.
        var empty = await c.Post("/user_weapons/0/materializations/confirm", new JsonObject { ["material_id"] = 0 });
        Assert.Equal(("白紙の記憶結晶", 0L), (empty["blank_material_item"]!["name"]!.GetValue<string>(), empty["before_blank_material_quantity"]!.GetValue<long>()));
    }
}
