/*
 * Drives the smithy routes of the test server through HTTP-like calls and checks both the reply
 * and the state behind it. Each test makes its own new player, takes a snapshot of level, rubies
 * and items through `State` or `Kept`, sends a request, and compares a second snapshot with the
 * figures it expects. The snapshots are tuples, so one equality covers every part of them, and a
 * refusal is proved by an unchanged tuple. The expected numbers rest on what a new player starts
 * with, such as girls 11 and 12 at level 10 and three of item 1010, so a change to that starting
 * state moves them.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's smithy, asked as a device would and read back from the stored state: rubies by the master cost
/// table, items one per level, limit breaks raising the cap, and every refusal leaving the store as it was.
/// </summary>
public sealed class SmithyRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// A missing or non-integer field throws with the node's text, so a reply that lacks a figure
    /// fails as a test error that names it and is not read as zero.
    /// </summary>
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    /// <summary>
    /// Null means the reply carries no error_type, which is how the tests recognise success; the
    /// refusals here answer the text "Error".
    /// </summary>
    private static string? Error(JsonObject reply) => reply["error_type"]?.GetValue<string>();

    /// <summary>
    /// The three values are read inside one callback, so they belong to the same moment of the
    /// store. The girl must exist, while the item is only counted.
    /// </summary>
    private static (int Level, int Rubies, int Items) State(ServerClient c, int girl, int item) =>
        c.Stored(s => (Armory.Weapon(s, girl)!.Int("level"), s.Player.Int("ruby_amount"), Inventory.Count(s, item)));

    /// <summary>
    /// Sums the rows from `from` up to but not including `to`, because a row prices the step out of
    /// its level. From 10 to 12 takes rows 10 and 11, and rarity 2 picks the column "value2".
    /// </summary>
    private int Cost(int rarity, int from, int to) =>
        (Server.MasterData()["reinforce_costs"] as JsonArray)!.OfType<JsonObject>()
            .Where(r => r.Int("level") >= from && r.Int("level") < to).Sum(r => r.Int("value" + rarity));

    /// <summary>
    /// The price is worked out from the master data and not written as a number, so the test
    /// follows the table when its values change.
    /// </summary>
    [Fact]
    public async Task Rubies_pay_the_cost_table_of_her_rarity_and_the_level_and_stats_are_stored()
    {
        using var c = ServerClient.NewPlayer(Server);
        // Girl 12 is of rarity 2 at level 10: two levels cost rows 10 and 11 of the second column.
        var (_, rubies, _) = State(c, 12, 1010);
        // Read before the reinforce, because the table starts at the girl's present level: the
        // last check finds 12 in its first row once she has risen.
        var before = await c.Get("/user_weapons/12/parameter_changes");
        var row12 = before["reinforce_changes"]!.AsArray().Single(r => N(r!["level"]) == 12)!;
        var reply = await c.Put("/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2 });
        Assert.True(Error(reply) is null, reply.ToJsonString());
        var cost = Cost(2, 10, 12);
        // Without this an empty selection would sum to zero, and the ruby checks below would pass
        // for a server that charges nothing.
        Assert.True(cost > 0);
        Assert.Equal(rubies - cost, N(reply["ruby_amount"]));
        Assert.Equal(12, N(reply["user_weapon"]!["level"]));
        Assert.Equal(N(row12["attack"]), N(reply["user_weapon"]!["raw_attack"]));
        // Ten plus two levels gives 12, and the item count stays at three because this route is
        // paid in rubies alone.
        Assert.Equal((12, rubies - cost, 3), State(c, 12, 1010));
        Assert.True(reply["affection_growth"]!["affection_up"]!.GetValue<bool>());
        // The weapon list and the player record read the same.
        Assert.Equal(rubies - cost, N((await c.Get("/my/data"))["ruby_amount"]));
        Assert.Equal(12, N((await c.Get("/user_weapons/12/parameter_changes"))["reinforce_changes"]![0]!["level"]));
    }

    /// <summary>
    /// Each row is a label, a path and a body. The two large reinforces differ only in size: from
    /// level 10, 51 levels would reach 61 and break the cap, while 49 reach 59 and fail on price.
    /// Four of item 1010 is one more than the three held.
    /// </summary>
    public static TheoryData<string, string, JsonObject> Refusals => new()
    {
        { "no levels", "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 0 } },
        { "past her cap", "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 51 } },
        { "more rubies than held", "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 49 } },
        { "not hers", "/user_weapons/999/reinforce", new JsonObject { ["up_level"] = 1 } },
        { "more items than held", "/user_items/use", new JsonObject { ["item_id"] = 1010, ["user_weapon_id"] = 11, ["quantity"] = 4 } },
        { "another rarity's item", "/user_items/use", new JsonObject { ["item_id"] = 1011, ["user_weapon_id"] = 11, ["quantity"] = 1 } },
        { "no quantity", "/user_items/use", new JsonObject { ["item_id"] = 1010, ["user_weapon_id"] = 11, ["quantity"] = 0 } },
        { "an unknown item", "/user_items/use", new JsonObject { ["item_id"] = 77777, ["user_weapon_id"] = 11, ["quantity"] = 1 } },
        { "rubies as an item", "/user_items/use", new JsonObject { ["item_id"] = 2000, ["user_weapon_id"] = 11, ["quantity"] = 1 } },
    };

    /// <summary>
    /// The label serves only the failure message, and the path decides the verb: reinforce is sent
    /// as PUT and item use as POST.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_reinforce_or_item_changes_nothing(string why, string path, JsonObject body)
    {
        using var c = ServerClient.NewPlayer(Server);
        // Fixes the purse so that the row about too few rubies depends on this sum and not on the
        // starting amount. It must come before the snapshot, which includes rubies.
        c.Stored(s => s.Player["ruby_amount"] = 5000);
        // Covers both girls and both items named in the rows, so a wrong charge or level on either
        // side shows up whichever row is running.
        var before = (State(c, 12, 1010), State(c, 11, 1010), State(c, 11, 1011));
        var reply = path.EndsWith("/reinforce", StringComparison.Ordinal) ? await c.Put(path, body) : await c.Post(path, body);
        Assert.True(Error(reply) == "Error", why + ": " + reply.ToJsonString());
        Assert.Equal(before, (State(c, 12, 1010), State(c, 11, 1010), State(c, 11, 1011)));
    }

    [Fact]
    public async Task A_lost_girl_is_not_reinforced()
    {
        using var c = ServerClient.NewPlayer(Server);
        // Both hp and lp go to zero to make her lost. The trailing zero is there because the
        // callback has to return a value.
        c.Stored(s => { var g = Armory.Weapon(s, 11)!; g["hp"] = 0; g["lp"] = 0; return 0; });
        Assert.Equal("Error", Error(await c.Put("/user_weapons/11/reinforce", new JsonObject { ["up_level"] = 1 })));
        Assert.Equal("Error", Error(await c.Post("/user_items/use", new JsonObject { ["item_id"] = 1010, ["user_weapon_id"] = 11, ["quantity"] = 1 })));
        // Three of item 1010 are still held, so the refusal came from her condition and not from a
        // lack of items.
        Assert.Equal((10, 3), c.Stored(s => (Armory.Weapon(s, 11)!.Int("level"), Inventory.Count(s, 1010))));
    }

    /// <summary>
    /// Three items take her from level 10 to 13 and use up the whole stack.
    /// </summary>
    [Fact]
    public async Task Items_raise_one_level_each_and_limit_breaks_raise_her_cap()
    {
        using var c = ServerClient.NewPlayer(Server);
        var reply = await c.Post("/user_items/use", new JsonObject { ["item_id"] = 1010, ["user_weapon_id"] = 11, ["quantity"] = 3 });
        Assert.True(Error(reply) is null, reply.ToJsonString());
        Assert.Equal(13, N(reply["user_weapon"]!["level"]));
        Assert.Equal(0, c.Stored(s => Inventory.Count(s, 1010)));
        // Accepts either form of an emptied stack: no row for the item, or a row with quantity
        // zero.
        Assert.DoesNotContain((await c.Get("/user_items"))["user_items"]!.AsArray(), i => N(i!["item_id"]) == 1010 && N(i["quantity"]) > 0);

        reply = await c.Post("/user_items/use", new JsonObject { ["item_id"] = 1002, ["user_weapon_id"] = 11, ["quantity"] = 2 });
        Assert.True(Error(reply) is null, reply.ToJsonString());
        // Two breaks raise mature to 2 and add twice `LevelsPerBreak` to her cap of 70; the
        // constant comes from the server, so the test follows it.
        Assert.Equal((2, 70 + 2 * SmithyRoutes.LevelsPerBreak), (N(reply["user_weapon"]!["mature"]), N(reply["user_weapon"]!["max_level"])));
        Assert.Equal(0, c.Stored(s => Inventory.Count(s, 1002)));
    }

    /// <summary>
    /// Costumes are kept as JSON text, so their order counts in comparisons, and a girl without the
    /// field reads as "[]".
    /// </summary>
    private static (int WeaponId, int Rubies, int Tickets, string Costumes) Kept(ServerClient c, int girl) =>
        c.Stored(s => (Armory.Weapon(s, girl)!.Int("weapon_id"), s.Player.Int("ruby_amount"), Inventory.Count(s, 4101),
            Armory.Weapon(s, girl)!["weapon_costume_ids"]?.ToJsonString() ?? "[]"));

    /// <summary>
    /// Bound to girl 15 and leaves out the costumes, which the evolution test does not compare.
    /// </summary>
    private static (int, int, int) Form(ServerClient c) { var k = Kept(c, 15); return (k.WeaponId, k.Rubies, k.Tickets); }

    private static (int, string) Opened(ServerClient c) { var k = Kept(c, 11); return (k.Tickets, k.Costumes); }

    [Fact]
    public async Task An_evolution_takes_the_recipe_s_items_and_rubies_and_stores_her_new_form_once()
    {
        using var c = ServerClient.NewPlayer(Server);
        var (_, rubies, tickets, _) = Kept(c, 15);
        var table = await c.Get("/user_weapons/15/parameter_changes");
        // `Single` also asserts that exactly one evolution is on offer, which is why the second
        // attempt below has nothing to use.
        var row = table["evolve_changes"]!.AsArray().Single()!;
        Assert.Equal(1, N(row["evolve_count"]));
        var reply = await c.Put("/user_weapons/15/evolve", new JsonObject());
        Assert.True(Error(reply) is null, reply.ToJsonString());
        Assert.Equal(2005, N(reply["user_weapon"]!["weapon_id"]));
        Assert.Equal(N(row["attack"]), N(reply["user_weapon"]!["raw_attack"]));
        // The recipe costs 1000 rubies and two of item 4101, both measured from the snapshot taken
        // before.
        Assert.Equal((2005, rubies - 1000, tickets - 2), Form(c));
        // Her line has no further recipe: a second evolution is refused and spends nothing.
        Assert.Equal("Error", Error(await c.Put("/user_weapons/15/evolve", new JsonObject())));
        Assert.Equal((2005, rubies - 1000, tickets - 2), Form(c));
    }

    [Fact]
    public async Task A_costume_is_opened_once_for_its_items_and_one_not_offered_in_the_smithy_is_refused()
    {
        using var c = ServerClient.NewPlayer(Server);
        var (_, _, tickets, costumes) = Kept(c, 11);
        Assert.Equal("[1]", costumes);
        // Costume 1 is already open, as the check above shows, and 3 and 99 are refused too. The
        // state is compared once after all three, so any charge among them would show.
        foreach (var refused in new[] { 1, 3, 99 })
            Assert.Equal("Error", Error(await c.Post("/user_weapons/11/open_costume", new JsonObject { ["weapon_costume_id"] = refused })));
        Assert.Equal((tickets, "[1]"), Opened(c));
        var reply = await c.Post("/user_weapons/11/open_costume", new JsonObject { ["weapon_costume_id"] = 2 });
        Assert.True(Error(reply) is null, reply.ToJsonString());
        Assert.Equal((tickets - 1, "[1,2]"), Opened(c));
        // Opening a costume does not put it on: the current costume stays at 0.
        Assert.Equal(0, N(reply["user_weapon"]!["current_weapon_costume_id"]));
    }
}
