using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's weapon house, asked as a device would and read back from the stored state: gifts raise her
/// memory by their fixed values and are spent, one crystal a week, slots open in one request with the right items,
/// skills change with the force item below the threshold, and every refusal leaves the store as it was.
/// </summary>
public sealed class HouseRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    private static string? Error(JsonObject reply) => reply["error_type"]?.GetValue<string>();

    private static JsonArray Ints(params int[] ids) => [.. ids.Select(i => (JsonNode)i)];

    private static int Affection(ServerClient c, int girl) => c.Stored(s => Armory.Weapon(s, girl)!.Int("affection"));

    private static int Items(ServerClient c, int item) => c.Stored(s => Inventory.Count(s, item));

    [Fact]
    public async Task Gifts_raise_her_memory_by_their_fixed_values_spend_the_items_and_a_refusal_changes_nothing()
    {
        using var c = ServerClient.NewPlayer(Server);
        // Room above the gifts: her ceiling is its own test (GirlStateTests).
        c.Stored(s => Armory.Weapon(s, 11)!["max_affection"] = 1000);
        var gifts = (await c.Get("/house/user_weapons/11/user_items"))["house_user_items"]!.AsArray().OfType<JsonObject>().ToList();
        Assert.Equal(new[] { 7, 9, 11, 13, 15 }, gifts.Select(g => N(g["user_owned_affection_item_quantity"]!["item_id"])));
        Assert.True(gifts[2]["is_time_limited"]!.GetValue<bool>());

        var reply = await c.Post("/house/user_weapons/11/user_items/presents", new JsonObject { ["item_ids"] = Ints(7, 9), ["quantities"] = Ints(3, 1) });
        Assert.True(Error(reply) is null, reply.ToJsonString());
        Assert.Equal(110, N(reply["affection_growth"]!["affection_difference"]));
        Assert.Equal(110, Affection(c, 11));
        Assert.Equal((2, 1), (Items(c, 7), Items(c, 9)));
        Assert.Equal(new[] { 2, 1 }, reply["user_owned_affection_item_quantities"]!.AsArray().Select(q => N(q!["quantity"])));

        foreach (var (ids, counts) in new[] { (Ints(7), Ints(3)), (Ints(7, 7), Ints(1, 1)), (Ints(5), Ints(1)), (Ints(7), Ints(0)), (Ints(7, 9), Ints(1)) })
        {
            Assert.Equal("Error", Error(await c.Post("/house/user_weapons/11/user_items/presents", new JsonObject { ["item_ids"] = ids, ["quantities"] = counts })));
        }
        Assert.Equal(110, Affection(c, 11));
        Assert.Equal((2, 1), (Items(c, 7), Items(c, 9)));
        // The house top and the girl list read the new value.
        Assert.Equal(110, N((await c.Get("/house/user_weapons/11/top"))["user_weapon"]!["affection"]));
        var entry = (await c.Get("/house/user_weapons"))["house_user_weapons"]!.AsArray().Single(e => N(e!["user_weapon"]!["id"]) == 11)!;
        Assert.Equal(110, N(entry["user_weapon"]!["affection"]));
    }

    [Fact]
    public async Task One_crystal_a_week_per_girl_neither_protected_nor_carried()
    {
        using var c = ServerClient.NewPlayer(Server);
        // Room above the gifts: her ceiling is its own test (GirlStateTests).
        c.Stored(s => Armory.Weapon(s, 11)!["max_affection"] = 1000);
        var list = (await c.Get("/house/user_weapons/11/user_materials"))["house_user_materials"]!.AsArray().OfType<JsonObject>().ToList();
        Assert.Contains(list, m => N(m["user_material"]!["id"]) == 9001); // carried by girl 11: listed, not given
        Assert.Equal("Error", Error(await c.Post("/house/user_weapons/11/user_materials/presents", new JsonObject { ["user_material_id"] = 9001 })));
        Assert.Equal("Error", Error(await c.Post("/house/user_weapons/11/user_materials/presents", new JsonObject { ["user_material_id"] = 9110 }))); // protected
        Assert.Equal(0, Affection(c, 11));

        var gain = N(list.Single(m => N(m["user_material"]!["id"]) == 9104)["fixed_affection"]);
        var reply = await c.Post("/house/user_weapons/11/user_materials/presents", new JsonObject { ["user_material_id"] = 9104 });
        Assert.Null(Error(reply));
        Assert.Equal(gain, Affection(c, 11));
        var next = N(reply["present_material_next_change_time"]);
        Assert.True(next > DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.Equal(next, N((await c.Get("/house/user_weapons/11/top"))["present_material_change_time"]));
        Assert.DoesNotContain((await c.Get("/house/user_weapons/11/user_materials"))["house_user_materials"]!.AsArray(), m => N(m!["user_material"]!["id"]) == 9104);

        Assert.Equal("Error", Error(await c.Post("/house/user_weapons/11/user_materials/presents", new JsonObject { ["user_material_id"] = 9105 })));
        Assert.Equal(gain, Affection(c, 11));
        // Another girl has her own week.
        Assert.Null(Error(await c.Post("/house/user_weapons/12/user_materials/presents", new JsonObject { ["user_material_id"] = 9105 })));
    }

    [Fact]
    public async Task Slots_open_up_to_the_one_tapped_with_open_and_force_items_and_skills_change_with_the_force_item_below_the_threshold()
    {
        using var c = ServerClient.NewPlayer(Server);
        var top = await c.Get("/house/user_weapons/11/top");
        Assert.Equal(10, top["user_weapon_memory_slots"]!.AsArray().Count);
        Assert.Equal(3, N(top["displayable_memory_slots_quantity"]));
        var (open, force) = (Items(c, 21), Items(c, 22));

        // Memory 0: slot 1 (threshold 0) costs its open item, slots 2 and 3 their force items.
        var reply = await c.Post("/house/user_weapons/11/user_weapon_memory_slots/bulk_create", new JsonObject { ["memory_slot_id"] = 3 });
        Assert.Null(Error(reply));
        Assert.Equal(3, reply["user_weapon_memory_slots"]!.AsArray().Count);
        Assert.Equal((open - 1, force - 4), (Items(c, 21), Items(c, 22)));
        var slots = (await c.Get("/house/user_weapons/11/top"))["user_weapon_memory_slots"]!.AsArray().OfType<JsonObject>().ToList();
        Assert.True(slots[0]["is_unlocked"]!.GetValue<bool>());
        Assert.True(slots[1]["is_force_unlocked"]!.GetValue<bool>());
        // Slot 7 is not visible yet (3 open, step 3: six shown).
        Assert.Equal("Error", Error(await c.Post("/house/user_weapons/11/user_weapon_memory_slots/bulk_create", new JsonObject { ["memory_slot_id"] = 7 })));
        Assert.Equal((open - 1, force - 4), (Items(c, 21), Items(c, 22)));

        // Acquiring is free; changing a forced slot's skill costs its force item; removing sends -1.
        var slot2 = N(slots[1]["id"]);
        Assert.Null(Error(await c.Put($"/house/user_weapons/11/user_weapon_memory_slots/{slot2}", new JsonObject { ["weapon_skill_id"] = 802 })));
        Assert.Equal(force - 4, Items(c, 22));
        var changed = await c.Put($"/house/user_weapons/11/user_weapon_memory_slots/{slot2}", new JsonObject { ["weapon_skill_id"] = 803 });
        Assert.Equal(803, N(changed["user_weapon_memory_slot"]!["weapon_skill"]!["id"]));
        Assert.Equal(force - 6, Items(c, 22));
        Assert.Equal("Error", Error(await c.Put($"/house/user_weapons/11/user_weapon_memory_slots/{slot2}", new JsonObject { ["weapon_skill_id"] = 804 }))); // not hers
        var removed = await c.Put($"/house/user_weapons/11/user_weapon_memory_slots/{slot2}", new JsonObject { ["weapon_skill_id"] = -1 });
        Assert.Equal("Error", Error(removed)); // too few force items left (0 of 2)
        Assert.Equal(803, N((await c.Get("/house/user_weapons/11/top"))["user_weapon_memory_slots"]![1]!["weapon_skill"]!["id"]));

        // Once her memory reaches the slot the force mark goes and changes are free.
        await c.Post("/house/user_weapons/11/user_items/presents", new JsonObject { ["item_ids"] = Ints(9), ["quantities"] = Ints(2) });
        var slotAfter = (await c.Get("/house/user_weapons/11/top"))["user_weapon_memory_slots"]![1]!;
        Assert.False(slotAfter["is_force_unlocked"]!.GetValue<bool>());
        Assert.True(slotAfter["is_unlocked"]!.GetValue<bool>());
        Assert.Null(Error(await c.Put($"/house/user_weapons/11/user_weapon_memory_slots/{slot2}", new JsonObject { ["weapon_skill_id"] = -1 })));
        Assert.False((await c.Get("/house/user_weapons/11/top"))["user_weapon_memory_slots"]![1]!["is_set_weapon_skill"]!.GetValue<bool>());
    }
}
