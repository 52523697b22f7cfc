/*
 * Sends crystal requests to the built-in server through a ServerClient and checks each outcome by
 * reading back. Every test makes its own new player, so it starts from the same starter crystals
 * and girls, and its steps then build on one another: a crystal worn or spent early is in that
 * condition for the later requests. Crystals and Worn read back over the routes a device uses,
 * while c.Stored looks straight into the player's stored state. N, D and List take the numbers and
 * lists out of the JSON replies.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's memory crystals, asked as a device would and read back from the stored state: equipping
/// moves a crystal onto one girl only, fusion and grinding consume what they say, crafting spends items, and every
/// refusal leaves the store as it was.
/// </summary>
public sealed class MateriaRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// Throws for a missing node, a string or a fraction such as 62.5, showing the node's JSON, so
    /// a malformed reply fails the test instead of reading as 0.
    /// </summary>
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    /// <summary>
    /// Takes fractions such as a purity of 62.5. What will not read as a double goes to N, which
    /// gives a whole number or throws.
    /// </summary>
    private static double D(JsonNode? node) => node is JsonValue v && v.TryGetValue<double>(out var d) ? d : N(node);

    /// <summary>
    /// A missing or non-array property gives an empty sequence, and elements that are not objects
    /// are dropped. A caller that needs an entry must therefore ask with Single or a similar check.
    /// </summary>
    private static IEnumerable<JsonObject> List(JsonObject reply, string name) => (reply[name] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>
    /// ToDictionary throws on a repeated id, so each call also checks that the server lists no
    /// crystal twice.
    /// </summary>
    private static async Task<Dictionary<int, JsonObject>> Crystals(ServerClient c) =>
        List(await c.Get("/user_materials"), "user_materials").ToDictionary(m => N(m["id"]));

    /// <summary>
    /// Keeps the order of the server's array, which the tests compare as the order of the slots.
    /// Single throws if the girl is missing or listed twice.
    /// </summary>
    private static async Task<int[]> Worn(ServerClient c, int girl) =>
        [.. List(await c.Get("/user_weapons"), "user_weapons").Single(w => N(w["id"]) == girl)["user_materials"]!.AsArray().Select(m => N(m!["id"]))];

    /// <summary>
    /// Builds a new array at each call, because a JSON node can belong to one parent at a time.
    /// </summary>
    private static JsonArray Ids(params int[] ids) => [.. ids.Select(i => (JsonNode)i)];

    /// <summary>
    /// One player goes through all the steps, so the order matters: 9001 passes from girl 11 to
    /// girl 12 and back, and each check of Worn rests on the step before it.
    /// </summary>
    [Fact]
    public async Task Equipping_moves_a_crystal_between_girls_bulk_sets_the_slots_in_order_and_removing_frees_it()
    {
        using var c = ServerClient.NewPlayer(Server);
        var before = await Crystals(c);
        // Girl 11 has 2 slots and wears 9001; girl 12 has 1.
        Assert.Contains(9001, before.Keys);
        Assert.Equal(new[] { 9001 }, await Worn(c, 11));

        // No separate removal is sent: putting 9001 on girl 12 must itself take it off girl 11. A
        // missing error_type is how success is read.
        Assert.Null((await c.Post("/user_weapons/12/user_weapon_materials", new JsonObject { ["user_material_id"] = 9001 }))["error_type"]);
        Assert.Empty(await Worn(c, 11));
        Assert.Equal(new[] { 9001 }, await Worn(c, 12));
        // Her slot is full now.
        Assert.Equal("Error", (await c.Post("/user_weapons/12/user_weapon_materials", new JsonObject { ["user_material_id"] = 9101 }))["error_type"]?.GetValue<string>());

        // The list replaces what she wears, in the order sent, so 9104 comes first. It also takes
        // 9001 back from girl 12.
        Assert.Null((await c.Post("/user_weapons/11/user_weapon_materials/bulk_update", new JsonObject { ["user_material_ids"] = Ids(9104, 9001) }))["error_type"]);
        Assert.Equal(new[] { 9104, 9001 }, await Worn(c, 11));
        Assert.Empty(await Worn(c, 12));
        // The list holds every crystal once, worn or not.
        Assert.Equal(before.Keys.Order(), (await Crystals(c)).Keys.Order());
        // Beyond her slots: refused, nothing moved.
        var refused = await c.Post("/user_weapons/11/user_weapon_materials/bulk_update", new JsonObject { ["user_material_ids"] = Ids(9101, 9102, 9103) });
        // Three ids for two slots are refused whole; the first two are not put on either.
        Assert.Equal("Error", refused["error_type"]?.GetValue<string>());
        Assert.Equal(new[] { 9104, 9001 }, await Worn(c, 11));

        Assert.Null((await c.Post("/user_weapons/11/user_weapon_materials/remove", new JsonObject { ["user_material_id"] = 9104 }))["error_type"]);
        Assert.Equal(new[] { 9001 }, await Worn(c, 11));
        // An empty list is a valid update and clears her slots.
        Assert.Null((await c.Post("/user_weapons/11/user_weapon_materials/bulk_update", new JsonObject { ["user_material_ids"] = Ids() }))["error_type"]);
        Assert.Empty(await Worn(c, 11));
        Assert.Null((await c.Post("/user_weapons/11/user_weapon_materials", new JsonObject { ["user_material_id"] = 9101 }))["error_type"]);
        Assert.Equal("", (await c.Post("/user_weapons/11/user_weapon_materials/remove_all_among"))["error_message"]?.GetValue<string>());
        Assert.Empty(await Worn(c, 11));
        // The call before emptied the slots of the girl in its path. The next one names no girl,
        // so a crystal goes onto girl 12 first to give it something to take off.
        Assert.Null((await c.Post("/user_weapons/12/user_weapon_materials", new JsonObject { ["user_material_id"] = 9101 }))["error_type"]);
        Assert.Null((await c.Post("/user_weapon_materials/remove_all"))["error_type"]);
        Assert.Empty(await Worn(c, 12));
        // A worn crystal adds to her stats: her detail reads its effect.
        await c.Post("/user_weapons/11/user_weapon_materials", new JsonObject { ["user_material_id"] = 9108 });
        // Cloned inside the read, so the checks below work on a copy detached from the stored
        // state.
        var worn = c.Stored(s => (JsonObject)Armory.Weapon(s, 11)!["user_materials"]![0]!.DeepClone());
        Assert.Equal("attack", worn["effect_key"]?.GetValue<string>());
        Assert.True(N(worn["effect_value"]) > 0);
    }

    // A crystal's stats by its master's key: the rainbow one ("all") raises all four.
    public static TheoryData<int, bool, bool, bool, bool> Bonuses => new()
    {
        { 9108, false, true, false, false },
        { 9104, false, false, true, false },
        { 9106, true, true, true, true },
    };

    /// <summary>
    /// Compares the same girl's detail without and with the one crystal, so the difference between
    /// the two readings is that crystal's bonus.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bonuses))]
    public async Task A_worn_crystal_raises_the_stats_its_master_names(int crystal, bool hp, bool attack, bool defense, bool brk)
    {
        using var c = ServerClient.NewPlayer(Server);
        // She starts out wearing 9001, whose bonus would otherwise be part of the first reading.
        await c.Post("/user_weapons/11/user_weapon_materials/bulk_update", new JsonObject { ["user_material_ids"] = Ids() });
        var before = await c.Get("/user_weapons/11/detail");
        Assert.Null((await c.Post("/user_weapons/11/user_weapon_materials", new JsonObject { ["user_material_id"] = crystal }))["error_type"]);
        var after = await c.Get("/user_weapons/11/detail");
        // The stats are whole numbers, so the crystal's value is rounded before it is added.
        // Math.Round takes a half to the even neighbour: 12.5 gives 12.
        var value = (int)Math.Round(D((await Crystals(c))[crystal]["value"]));
        // The stats that should not rise are checked for equality too, so a bonus given to the
        // wrong stat fails.
        foreach (var (stat, raised) in new[] { ("buffed_hp", hp), ("buffed_attack", attack), ("buffed_defense", defense), ("buffed_break", brk) })
            Assert.Equal(N(before[stat]) + (raised ? value : 0), N(after[stat]));
    }

    [Fact]
    public async Task Protection_is_stored_and_fusion_sums_purity_to_its_cap_and_consumes_the_picks()
    {
        using var c = ServerClient.NewPlayer(Server);
        Assert.Null((await c.Put("/user_materials/9102/protected", new JsonObject { ["protect"] = true }))["error_type"]);
        Assert.True((await Crystals(c))[9102]["protect"]!.GetValue<bool>());
        // A protected pick is refused whole.
        var refused = await c.Post("/user_materials/9101/fusions", new JsonObject { ["material_user_material_ids"] = Ids(9103, 9102) });
        Assert.Equal("Error", refused["error_type"]?.GetValue<string>());
        // 9103 is unprotected and stands first in the list, so finding it still there shows that
        // nothing was consumed before the protected pick was met.
        Assert.Contains(9103, (await Crystals(c)).Keys);
        // Lifted again because the fusion below consumes 9102.
        await c.Put("/user_materials/9102/protected", new JsonObject { ["protect"] = false });

        var ranks = List(await c.Get("/user_materials/9101/material_purity_ranks"), "material_purity_ranks").ToList();
        // The last rank listed is the highest, and the capped crystal below must come out with it.
        Assert.Equal("s", ranks[^1]["rank"]?.GetValue<string>());
        // 62.50 + 20 + 25 passes 100: capped.
        var fused = await c.Post("/user_materials/9101/fusions", new JsonObject { ["material_user_material_ids"] = Ids(9102, 9103) });
        Assert.Equal(100.0, D(fused["user_material"]!["purity"]));
        Assert.Equal("s", fused["user_material"]!["value_rank"]?.GetValue<string>());
        var after = await Crystals(c);
        Assert.DoesNotContain(9102, after.Keys);
        Assert.DoesNotContain(9103, after.Keys);
        // The base keeps its id, and the list must agree with the reply to the fusion.
        Assert.Equal(100.0, D(after[9101]["purity"]));
        // Another kind cannot be fused in.
        Assert.Equal("Error", (await c.Post("/user_materials/9108/fusions", new JsonObject { ["material_user_material_ids"] = Ids(9104) }))["error_type"]?.GetValue<string>());
    }

    /// <summary>
    /// The fragment count runs through the whole test: grinding brings item 3601 to 6, a refused
    /// recipe leaves it at 6, and recipe 1 takes 3, leaving 3.
    /// </summary>
    [Fact]
    public async Task Grinding_previews_then_gives_its_items_and_crafting_spends_them_for_a_new_crystal()
    {
        using var c = ServerClient.NewPlayer(Server);
        // Worn (9001) and protected (9110) crystals may not go.
        var no = await c.Post("/user_materials/crushes/confirm", new JsonObject { ["user_material_ids"] = Ids(9104, 9001) });
        Assert.False(no["can_crush"]!.GetValue<bool>());
        Assert.Equal("Error", (await c.Post("/user_materials/crushes", new JsonObject { ["user_material_ids"] = Ids(9104, 9110) }))["error_type"]?.GetValue<string>());
        // 9104 could have been ground by itself; one protected crystal beside it holds back the
        // whole request.
        Assert.Contains(9104, (await Crystals(c)).Keys);

        // Three rarity-2 crystals: 2 fragments each.
        var ids = Ids(9104, 9105, 9107);
        var preview = await c.Post("/user_materials/crushes/confirm", new JsonObject { ["user_material_ids"] = ids });
        Assert.True(preview["can_crush"]!.GetValue<bool>());
        // The array already belongs to the preview's request body, and adding a node that has a
        // parent to another object throws, hence the clone.
        var crushed = await c.Post("/user_materials/crushes", new JsonObject { ["user_material_ids"] = ids.DeepClone() });
        // The preview must promise exactly what the grinding then gives, names and quantities
        // included.
        Assert.True(JsonNode.DeepEquals(preview["item_quantities"], crushed["item_quantities"]));
        // The three yields arrive merged in one entry, 3 × 2 = 6, not as three entries.
        var item = Assert.Single(List(crushed, "item_quantities"));
        Assert.Equal((3601, 6, "記憶の欠片"), (N(item["item_id"]), N(item["quantity"]), item["item_name"]?.GetValue<string>()));
        Assert.Equal(6, c.Stored(s => Inventory.Count(s, 3601)));
        Assert.DoesNotContain(9105, (await Crystals(c)).Keys);

        var recipes = await c.Get("/material_recipes");
        var owned = N(List(recipes, "material_recipes").Single(r => N(r["id"]) == 1)["user_owned_quantity"]);
        // Recipe 2 also needs a fragment the player lacks.
        Assert.Equal("素材が不足しています", (await c.Post("/user_items/material_compositions", new JsonObject { ["material_recipe_id"] = 2 }))["error_message"]?.GetValue<string>());
        // The fragments the player does have are not spent when another ingredient is short.
        Assert.Equal(6, c.Stored(s => Inventory.Count(s, 3601)));

        var made = await c.Post("/user_items/material_compositions", new JsonObject { ["material_recipe_id"] = 1 });
        var crystal = made["user_material"]!.AsObject();
        Assert.Equal(3, N(crystal["material_id"]));
        Assert.Contains(N(crystal["id"]), (await Crystals(c)).Keys);
        Assert.Equal(3, c.Stored(s => Inventory.Count(s, 3601)));
        var again = await c.Get("/material_recipes");
        // The same reply must show both sides of the crafting: one more crystal owned and the
        // fragments down to 3.
        Assert.Equal(owned + 1, N(List(again, "material_recipes").Single(r => N(r["id"]) == 1)["user_owned_quantity"]));
        Assert.Equal(3, N(List(again, "user_items").Single(i => N(i["item_id"]) == 3601)["quantity"]));
    }
}
