using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The built-in server's pot draws, asked as a device would: a retried request is one draw, not two.</summary>
public sealed class FactoryRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : 0;

    private static async Task<int> Stack(ServerClient c, int itemId) =>
        (await c.Get("/slot_machines"))["user_items"]!.AsArray().OfType<JsonObject>().Where(i => N(i["item_id"]) == itemId).Sum(i => N(i["quantity"]));

    [Fact]
    public async Task A_draw_sent_again_with_its_token_is_answered_as_before_and_spends_once()
    {
        using var c = ServerClient.NewPlayer(Server);
        var pot = (await c.Get("/slot_machines"))["slot_machines"]!.AsArray().OfType<JsonObject>().First(p => N(p["id"]) == 1);
        var costItem = N(pot["cost"]!["item_id"]);
        var cost = N(pot["cost"]!["quantity"]);
        var before = await Stack(c, costItem);
        Assert.True(before >= 2 * cost, $"the fixture's player holds {before} of item {costItem}");

        JsonObject Body(string token) => new() { ["count"] = 1, ["request_token"] = token };
        var first = await c.Post("/slot_machines/1/draw", Body("a1"));
        Assert.Null(first["error_type"]);
        // The reply was lost on its way: the device's retry carries the same token.
        var again = await c.Post("/slot_machines/1/draw", Body("a1"));
        Assert.Equal(first["result_items"]!.ToJsonString(), again["result_items"]!.ToJsonString());
        Assert.Equal(before - cost, await Stack(c, costItem));

        // A new draw is a new token.
        Assert.Null((await c.Post("/slot_machines/1/draw", Body("b2")))["error_type"]);
        Assert.Equal(before - 2 * cost, await Stack(c, costItem));
    }
}
