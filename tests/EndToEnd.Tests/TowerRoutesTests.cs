using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's tower, asked as a device would and read back from the stored state: stages open in order,
/// a battle enters only with its prepare's token and pays its tower points, a won stage is cleared for the day and
/// opens the next, the day's turn lifts the clears, and the enemy reset pays three diamonds once per transaction.
/// </summary>
public sealed class TowerRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    private static string? Error(JsonObject reply) => reply["error_type"]?.GetValue<string>();

    private static List<JsonObject> Stages(JsonObject top) => [.. top["user_tower_stages"]!.AsArray().OfType<JsonObject>()];

    private static JsonObject StageOf(JsonObject top, int id) => Stages(top).Single(st => N(st["tower_stage"]!["id"]) == id);

    private static bool Flag(JsonObject stage, string name) => stage[name]!.GetValue<bool>();

    private static int Points(ServerClient c) => c.Stored(s => s.Json(RecoveryRoutes.TowerDocument).Int("tower_battle_point"));

    private static int Diamonds(ServerClient c) => c.Stored(s => s.Player.Int("diamond_amount"));

    private static async Task<JsonObject> Prepare(ServerClient c, int stage, long? timestamp = null) =>
        await c.Post("/tower/battle_sessions/prepare", new JsonObject
        {
            ["tower_stage_id"] = stage,
            ["timestamp"] = timestamp ?? N((await c.Get("/tower/top"))["timestamp"]),
            ["user_deck_sequence"] = 1,
        });

    private static Task<JsonObject> Start(ServerClient c, int stage, string? token, int cost = 1) =>
        c.Post("/tower/battle_sessions", new JsonObject { ["user_deck_sequence"] = 1, ["tower_stage_id"] = stage, ["cost"] = cost, ["token"] = token });

    /// <summary>Prepares, enters and reports one battle of the stage; returns the finish's reply.</summary>
    private static async Task<JsonObject> Fight(ServerClient c, int stage, string result)
    {
        var token = (await Prepare(c, stage))["token"]!.GetValue<string>();
        var session = await Start(c, stage, token);
        Assert.True(Error(session) is null, session.ToJsonString());
        return await c.Put($"/tower/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = result });
    }

    [Fact]
    public async Task Stages_open_in_order_a_win_clears_the_stage_for_the_day_and_the_next_day_lifts_it()
    {
        using var c = ServerClient.NewPlayer(Server);
        var top = await c.Get("/tower/top");
        Assert.Equal(5, Stages(top).Count);
        Assert.Equal(new[] { false, true, true, true, true }, Stages(top).Select(st => Flag(st, "locked")));
        Assert.All(Stages(top), st => Assert.Equal(N(st["tower_enemy"]!["max_hp"]), N(st["tower_enemy"]!["hp"])));
        Assert.InRange(N(top["time_left"]), 1, 86_400);
        Assert.Equal(3, N(top["rest_reset_count"]));
        // Nothing fought yet: nothing to reset.
        Assert.False(top["enable_reset"]!.GetValue<bool>());
        Assert.Equal(TowerRoutes.NoResetMessage, top["disable_reset_message"]!.GetValue<string>());

        // The refusals come in a normal reply, which the preparation shows itself.
        foreach (var (stage, why) in new[] { (2, "まだ解放されていません"), (99, "存在しません") })
        {
            var refused = await Prepare(c, stage);
            Assert.Null(Error(refused));
            Assert.Contains(why, refused["error_message"]!.GetValue<string>());
            Assert.Null(refused["token"]);
        }
        // A top fetched before the day turned is refused too.
        Assert.Contains("日付が変わりました", (await Prepare(c, 1, N(top["timestamp"]) - 86_400))["error_message"]!.GetValue<string>());

        // The start needs the prepare's token for its stage; a refused start spends no points.
        var points = Points(c);
        var token = (await Prepare(c, 1))["token"]!.GetValue<string>();
        foreach (var (stage, sent) in new[] { (1, "not-the-token"), (2, token), (1, (string?)null) })
            Assert.Equal("Error", Error(await Start(c, stage, sent)));
        Assert.Equal(points, Points(c));

        // A lost battle changes no stage; its token is spent with its start.
        var session = await Start(c, 1, token, cost: 2);
        Assert.Equal(points - 2, Points(c));
        Assert.Equal("Error", Error(await Start(c, 1, token)));
        Assert.Null(Error(await c.Put($"/tower/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "lose" })));
        Assert.False(Flag(StageOf(await c.Get("/tower/top"), 1), "cleared_today"));

        // A win: the enemy at 0, the stage cleared today and completed, the next stage open; no rematch.
        var won = await Fight(c, 1, "win");
        Assert.Equal("win", won["result"]!.GetValue<string>());
        Assert.False(won["rematch_status"]!["enable"]!.GetValue<bool>());
        // The status still carries the amounts the client keeps.
        Assert.Equal(Diamonds(c), N(won["rematch_status"]!["diamond_amount"]));
        top = await c.Get("/tower/top");
        var first = StageOf(top, 1);
        Assert.Equal((true, true, 0L), (Flag(first, "cleared_today"), Flag(first, "completed"), N(first["tower_enemy"]!["hp"])));
        Assert.Equal(new[] { false, false, true, true, true }, Stages(top).Select(st => Flag(st, "locked")));
        Assert.True(top["enable_reset"]!.GetValue<bool>());
        Assert.Contains("本日クリア済み", (await Prepare(c, 1))["error_message"]!.GetValue<string>());

        // The next server day: fought again, the stage stays completed and the next stays open. The day lifts today's
        // clears and gives the enemy resets back; the tower points are not a daily figure and carry over as they were.
        var carried = Points(c);
        c.Stored(s => { HomeRoutes.AdvanceDays(s, 1); return true; });
        top = await c.Get("/tower/top");
        Assert.Equal((false, true), (Flag(StageOf(top, 1), "cleared_today"), Flag(StageOf(top, 1), "completed")));
        Assert.Equal(carried, N(top["tower_battle_point"]));
        Assert.False(Flag(StageOf(top, 2), "locked"));
    }

    /// <summary>The entry buttons offer costs 1, 2 and 3: any other cost (or none) starts nothing and spends nothing, even with no points.</summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(0, 5, false)]
    [InlineData(4, 5, false)]
    [InlineData(-1, 5, false)]
    [InlineData(1, 5, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    public async Task A_start_costs_one_of_the_offered_costs_and_never_nothing(int? cost, int points, bool starts)
    {
        using var c = ServerClient.NewPlayer(Server);
        c.Stored(s => s.Json(RecoveryRoutes.TowerDocument)["tower_battle_point"] = points);
        var token = (await Prepare(c, 1))["token"]!.GetValue<string>();
        var body = new JsonObject { ["user_deck_sequence"] = 1, ["tower_stage_id"] = 1, ["token"] = token };
        if (cost is { } sent) body["cost"] = sent;
        var reply = await c.Post("/tower/battle_sessions", body);
        Assert.True(starts == (Error(reply) is null), $"cost {cost?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"} with {points} points: {reply.ToJsonString()}");
        Assert.Equal(starts ? points - cost!.Value : points, Points(c));
    }

    [Fact]
    public async Task An_enemy_reset_pays_three_diamonds_once_per_transaction_and_a_refusal_changes_nothing()
    {
        using var c = ServerClient.NewPlayer(Server);
        Assert.Equal("Error", Error(await c.Post("/tower_stage_enemy_reset/confirm")));
        await Fight(c, 1, "win");

        c.Stored(s => s.Player["diamond_amount"] = 7);
        var id = N((await c.Post("/tower_stage_enemy_reset/confirm"))["transaction_id"]);
        var first = await c.Post("/tower_stage_enemy_reset/execute", new JsonObject { ["transaction_id"] = id });
        Assert.Null(Error(first));
        var again = await c.Post("/tower_stage_enemy_reset/execute", new JsonObject { ["transaction_id"] = id });
        Assert.True(JsonNode.DeepEquals(first, again), again.ToJsonString());
        Assert.Equal(4, Diamonds(c));
        var top = await c.Get("/tower/top");
        Assert.Equal(2, N(top["rest_reset_count"]));
        var stage = StageOf(top, 1);
        Assert.Equal((false, true), (Flag(stage, "cleared_today"), Flag(stage, "completed")));
        Assert.Equal(N(stage["tower_enemy"]!["max_hp"]), N(stage["tower_enemy"]!["hp"]));

        // Refused: an unknown transaction, too few diamonds, no resets left; each leaves diamonds and resets alone.
        await Fight(c, 1, "win");
        var cases = new (string Name, Func<PlayerState, JsonNode> SetUp, bool Confirmable)[]
        {
            ("too few diamonds", s => s.Player["diamond_amount"] = 2, true),
            ("no resets left", s => s.Json(RecoveryRoutes.TowerDocument)["resets_used"] = 3, false),
        };
        Assert.Equal("Error", Error(await c.Post("/tower_stage_enemy_reset/execute", new JsonObject { ["transaction_id"] = 12345 })));
        foreach (var (name, setUp, confirmable) in cases)
        {
            c.Stored(setUp);
            var before = (Diamonds(c), N((await c.Get("/tower/top"))["rest_reset_count"]));
            var confirm = await c.Post("/tower_stage_enemy_reset/confirm");
            Assert.True(confirmable == (Error(confirm) is null), $"{name}: {confirm.ToJsonString()}");
            if (confirmable)
                Assert.Equal("Error", Error(await c.Post("/tower_stage_enemy_reset/execute", new JsonObject { ["transaction_id"] = N(confirm["transaction_id"]) })));
            Assert.Equal(before, (Diamonds(c), N((await c.Get("/tower/top"))["rest_reset_count"])));
            Assert.True(Flag(StageOf(await c.Get("/tower/top"), 1), "cleared_today"), name);
        }
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, -1)]
    public async Task A_prepare_out_of_bounds_is_refused(int stage, int deck)
    {
        using var c = ServerClient.NewPlayer(Server);
        var reply = await c.Post("/tower/battle_sessions/prepare", new JsonObject { ["tower_stage_id"] = stage, ["timestamp"] = 0, ["user_deck_sequence"] = deck });
        Assert.Equal("Error", Error(reply));
    }
}
