using System.Net;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The server's one repeat rule for writes, asked as a device would: a write sent again with its spent
/// <c>request_token</c> (a retry after a lost reply) gets the first reply byte for byte and changes nothing, whichever
/// route it is, in a row or at once, across a restart; only an error reply leaves the token unspent.
/// </summary>
public sealed class RepeatRuleTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    private static JsonArray Ints(params int[] values) => new([.. values.Select(v => (JsonNode?)v)]);

    private static string Token() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// A path of the table made concrete: each "{name}" segment a girl the new player holds (most routes' ids are
    /// hers; others simply refuse, which the rule must answer alike too).
    /// </summary>
    private static string Concrete(string path, int girl) =>
        string.Join('/', path.Split('/').Select(p => p.StartsWith('{') ? girl.ToString(System.Globalization.CultureInfo.InvariantCulture) : p));

    /// <summary>A body most write routes can act on: small counts, her id, the first gift.</summary>
    private static JsonObject CommonBody(string token, int girl) => new()
    {
        ["request_token"] = token, ["up_level"] = 1, ["quantity"] = 1, ["count"] = 1, ["user_weapon_id"] = girl,
        ["item_ids"] = Ints(7), ["quantities"] = Ints(1), ["touch_count"] = 1,
    };

    private static HttpMethod Method(string name) => new(name);

    public static TheoryData<string, string> WriteRoutes()
    {
        var data = new TheoryData<string, string>();
        // A server of its own only to read the table: the routes are the modules', the same for every server.
        foreach (var r in Table().Where(r => r.Writes == RouteWrites.Kept).OrderBy(r => r.Path, StringComparer.Ordinal))
            data.Add(r.Method, r.Path);
        return data;
    }

    /// <summary>The routes every server maps (a server of its own only to read them).</summary>
    internal static IReadOnlyList<MappedRoute> Table()
    {
        var server = GameServer.InProcess();
        try
        {
            return server.RouteList;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void Every_route_of_a_player_but_a_get_is_kept_unless_it_says_otherwise()
    {
        var routes = Table();
        Assert.All(routes.Where(r => r.Method != "GET" && r.Access == RouteAccess.Session && r.Writes != RouteWrites.Kept),
            r => Assert.True(r.Path is "/takeovers" or "/user_account" or "/guilds/search" or "/guilds/recommend" or "/rooms/search", $"{r.Method} {r.Path} slips past the repeat rule"));
        Assert.True(routes.Count(r => r.Writes == RouteWrites.Kept) > 50);
    }

    [Theory]
    [MemberData(nameof(WriteRoutes))]
    public async Task A_write_sent_twice_in_a_row_and_twice_at_once_is_done_once_and_answered_alike(string method, string path)
    {
        using var c = ServerClient.NewPlayer(Server);
        const int girl = 11;
        var uri = Concrete(path, girl);

        var token = Token();
        var first = await c.SendRaw(Method(method), uri, CommonBody(token, girl));
        Assert.NotEqual(HttpStatusCode.InternalServerError, first.Status);
        var stored = Server.Store.Documents(c.Account);
        var again = await c.SendRaw(Method(method), uri, CommonBody(token, girl));
        Assert.Equal(first.Status, again.Status);
        Assert.True(first.Bytes.AsSpan().SequenceEqual(again.Bytes), $"{method} {path}: the repeat answered other bytes");
        Assert.Equal(stored, Server.Store.Documents(c.Account));

        // At once: whichever runs first does the work, the other gets its reply; a third after them changes nothing.
        var both = Token();
        var at = await Task.WhenAll(c.SendRaw(Method(method), uri, CommonBody(both, girl)), c.SendRaw(Method(method), uri, CommonBody(both, girl)));
        Assert.Equal(at[0].Status, at[1].Status);
        Assert.True(at[0].Bytes.AsSpan().SequenceEqual(at[1].Bytes), $"{method} {path}: two at once answered other bytes");
        var afterBoth = Server.Store.Documents(c.Account);
        var third = await c.SendRaw(Method(method), uri, CommonBody(both, girl));
        Assert.True(at[0].Bytes.AsSpan().SequenceEqual(third.Bytes), $"{method} {path}: a third repeat answered other bytes");
        Assert.Equal(afterBoth, Server.Store.Documents(c.Account));
    }

    /// <summary>Spends seen in the report: each repeated with its token must charge once.</summary>
    public static TheoryData<string, string, string, JsonObject> Spends => new()
    {
        { "reinforce", "PUT", "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2 } },
        { "house gift", "POST", "/house/user_weapons/11/user_items/presents", new JsonObject { ["item_ids"] = Ints(7), ["quantities"] = Ints(1) } },
    };

    [Theory]
    [MemberData(nameof(Spends))]
    public async Task A_spend_repeated_with_its_token_charges_once_and_tokens_sent_in_turn_each_count_once(string what, string method, string path, JsonObject body)
    {
        using var c = ServerClient.NewPlayer(Server);
        JsonObject With(string token)
        {
            var b = (JsonObject)body.DeepClone();
            b["request_token"] = token;
            return b;
        }
        var before = Server.Store.Documents(c.Account);
        var a = Token();
        var reply = await c.Ask(Method(method), path, With(a));
        Assert.True(reply["error_type"] is null, $"{what}: {reply.ToJsonString()}");
        var once = Server.Store.Documents(c.Account);
        Assert.NotEqual(before, once);
        // The window holds many tokens: A, B, A, B, A is two spends, not five.
        var b = Token();
        var second = await c.Ask(Method(method), path, With(b));
        var twice = Server.Store.Documents(c.Account);
        foreach (var t in new[] { a, b, a })
        {
            var repeat = await c.Ask(Method(method), path, With(t));
            Assert.True(JsonNode.DeepEquals(t == a ? reply : second, repeat), $"{what}: {repeat.ToJsonString()}");
        }
        Assert.Equal(twice, Server.Store.Documents(c.Account));
    }

    [Fact]
    public async Task An_error_reply_spends_no_token_and_a_token_spent_elsewhere_is_refused()
    {
        using var c = ServerClient.NewPlayer(Server);
        var token = Token();
        Server.Inject("/user_weapons/12/reinforce", new Fault { ErrorType = "Error", ErrorMessage = "injected" }, times: 1);
        var failed = await c.Put("/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = token });
        Assert.Equal("Error", failed["error_type"]?.GetValue<string>());
        Assert.Equal(0, Server.Store.KeptReplyCount(c.Account));
        var done = await c.Put("/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = token });
        Assert.Null(done["error_type"]);
        Assert.Equal(1, Server.Store.KeptReplyCount(c.Account));
        var elsewhere = await c.SendRaw(HttpMethod.Put, "/user_weapons/11/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = token });
        Assert.Equal(HttpStatusCode.BadRequest, elsewhere.Status);
        foreach (var bad in new JsonNode?[] { 5, new JsonArray(), new string('a', GameServer.MaxRequestToken + 1) })
            Assert.Equal(HttpStatusCode.BadRequest, (await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = bad })).Status);
    }

    /// <summary>
    /// A retry is answered from the window however many writes and searches the player sent since (the report's
    /// reinforce, charged again after 64 others); only age ends a kept reply, past the time a retry can still come.
    /// </summary>
    [Fact]
    public async Task A_kept_reply_lasts_its_time_whatever_the_player_sent_between()
    {
        using var c = ServerClient.NewPlayer(Server);
        var clock = new TestClock();
        var saved = Server.Clock;
        Server.Clock = clock;
        try
        {
            var token = Token();
            var first = await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2, ["request_token"] = token });
            var rubies = c.Stored(s => s.Player.Int("ruby_amount"));
            for (var i = 0; i < 100; i++)
                await c.Put("/user_options/bulk_update", new JsonObject { ["request_token"] = Token() });
            for (var i = 0; i < 20; i++)
            {
                await c.Post("/guilds/search", new JsonObject { ["name"] = "", ["plan_type"] = 0, ["join_type"] = 0, ["request_token"] = Token() });
                await c.Post("/rooms/search", new JsonObject { ["number"] = "00000", ["request_token"] = Token() });
            }
            // The searches kept nothing.
            Assert.Equal(101, Server.Store.KeptReplyCount(c.Account));
            clock.Now += PlayerStore.KeptReplyLifetime - TimeSpan.FromMinutes(1);
            var again = await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2, ["request_token"] = token });
            Assert.True(first.Bytes.AsSpan().SequenceEqual(again.Bytes), "the retry was not answered from the window");
            Assert.Equal(rubies, c.Stored(s => s.Player.Int("ruby_amount")));

            clock.Now += TimeSpan.FromMinutes(2);
            await c.Put("/user_options/bulk_update", new JsonObject { ["request_token"] = Token() });
            Assert.Equal(1, Server.Store.KeptReplyCount(c.Account));
        }
        finally
        {
            Server.Clock = saved;
        }
    }

    [Fact]
    public async Task A_kept_reply_outlives_a_restart()
    {
        var folder = Path.Combine(Scratch, "repeat-db");
        var token = Token();
        byte[] first;
        Account account;
        string key;
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
        {
            using var c = ServerClient.NewPlayer(server);
            (account, key) = (c.Account, c.UniqueKey);
            first = (await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2, ["request_token"] = token })).Bytes;
        }
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
        {
            using var c = ServerClient.Returning(server, key);
            var before = server.Store.Documents(account);
            var again = await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2, ["request_token"] = token });
            Assert.True(first.AsSpan().SequenceEqual(again.Bytes));
            Assert.Equal(before, server.Store.Documents(account));
        }
    }

    private sealed class TestClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
