/*
 * Polls the chat ticker, GET /messages/recent, on an in-process server and checks which posts a
 * player sees, in what order and with what tab, sender and time. A test makes players straight in
 * the server's store, acts as them through Ask, moves the clock on, and reads the ticker back
 * through Recent. xUnit builds a new instance of the class for each test and runs InitializeAsync
 * before it and DisposeAsync after it, so no test shares the server or clock with another. Times
 * are compared to the second, so the tests rely on the clock standing still until they move it. A
 * test that needs players without a guild must turn StarterGuild off before it makes them.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The footer ticker's poll on a server of its own: the shared chat's newest posts of the world rooms, the player's area
/// and her guild, each under its tab, from the asked time on, each at the time it was posted.
/// </summary>
public sealed class RecentChatTests : IAsyncLifetime
{
    /// <summary>
    /// The server is given this same instance, so adding to Now here moves the server's time as
    /// well, and posts, footprints and scripted answers follow it.
    /// </summary>
    private readonly HeldClock _clock = new(DateTimeOffset.UtcNow);
    private GameServer _server = null!;

    public Task InitializeAsync()
    {
        _server = GameServer.InProcess(new GameServerOptions { StarterGuild = true });
        // Set before any player exists, so that no account, session or post is timed by another
        // clock.
        _server.Clock = _clock;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Whole seconds, the unit of from and created_time. The fraction is dropped, so a step of one
    /// second moves the value by exactly one.
    /// </summary>
    private long Now => _clock.Now.ToUnixTimeSeconds();

    /// <summary>
    /// A missing field reads as "", so it fails a comparison instead of throwing; a value that is
    /// not a string does throw.
    /// </summary>
    private static string S(JsonNode? node) => node?.GetValue<string>() ?? "";

    /// <summary>
    /// A missing field, or one that cannot be read as a long, gives 0. That is why the first test
    /// checks that the area's id is above 0 before using it in a path.
    /// </summary>
    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    private sealed record Player(Account Account, string Session);

    /// <summary>
    /// Registers a random key and opens the session in the store itself, so no login request is
    /// made and two players cannot share an account.
    /// </summary>
    private Player NewPlayer()
    {
        var account = _server.Store.Register(Guid.NewGuid().ToString("N"));
        return new Player(account, _server.Store.OpenSession(account).SessionId);
    }

    /// <summary>
    /// Sends one request as the player, MessagePack both ways, and fails the test on a status other
    /// than 200, a reply that is no object, or an error_type. Callers therefore read the fields
    /// without checking for errors first.
    /// </summary>
    private async Task<JsonObject> Ask(Player p, string method, string path, JsonObject? body = null)
    {
        // A write gets a fresh token even when it has no other body, so two equal posts count as
        // two and not as a repeat of the first. The token is put into the caller's own object.
        if (method != "GET") (body ??= [])["request_token"] = Guid.NewGuid().ToString("N");
        var headers = new[] { KeyValuePair.Create("X-Session", p.Session), KeyValuePair.Create("Content-Type", WireFormat.Msgpack), KeyValuePair.Create("Accept", WireFormat.Msgpack) };
        var reply = await _server.AnswerAsync(method, new Uri(GameServer.InProcessUrl + path), headers, body is null ? [] : WireFormat.Encode(body));
        Assert.Equal(200, reply.Status);
        var json = Assert.IsType<JsonObject>(WireFormat.Decode(reply.Body));
        Assert.Null(json["error_type"]);
        return json;
    }

    /// <summary>
    /// Without a time the query is left out rather than sent as 0, and the server tells the two
    /// apart: 0 reaches back to the oldest post, while no from reaches back less than an hour.
    /// </summary>
    private async Task<List<JsonObject>> Recent(Player p, long? from = null) =>
        (await Ask(p, "GET", "/messages/recent" + (from is { } f ? $"?from={f}" : ""))
            )["messages"]!.AsArray().OfType<JsonObject>().ToList();

    /// <summary>A founds a guild that takes anyone, b joins it; its id.</summary>
    private async Task<long> OneGuild(Player a, Player b, string name)
    {
        // Both players must be without a guild here, so the callers turn StarterGuild off before
        // making them. With this join_type the join below needs no acceptance by the founder.
        var id = N((await Ask(a, "POST", "/guilds", new JsonObject
        {
            ["name"] = name, ["description"] = "雑談歓迎", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray(0),
        }))["guild"]?["id"]);
        await Ask(b, "POST", $"/guilds/{id}/join");
        return id;
    }

    private static List<string> Bodies(List<JsonObject> messages) => messages.Select(m => S(m["body"])).ToList();

    [Fact]
    public async Task Two_players_of_one_server_see_each_others_posts_under_the_tab_they_were_posted_in()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        // B's area serves for both players: A later finds the post in her own ticker, so the two
        // new players stand in the same area.
        var area = N((await Ask(b, "GET", "/my/data"))["current_area"]?["id"]);
        Assert.True(area > 0);
        // Taken before the first post while the clock stands still, so that post is stamped with
        // exactly this second. Finding it later shows that from is inclusive.
        var from = Now;
        await Ask(a, "POST", "/world_messages", new JsonObject { ["number"] = 2, ["body"] = "こちらAです" });
        _clock.Now += TimeSpan.FromSeconds(1);
        await Ask(b, "POST", $"/areas/{area}/messages", new JsonObject { ["body"] = "Bも来ました" });
        var guild = N((await Ask(a, "GET", "/my/guild"))["guild_detail"]?["guild"]?["id"]);
        _clock.Now += TimeSpan.FromSeconds(1);
        await Ask(a, "POST", $"/guilds/{guild}/guild_messages", new JsonObject { ["body"] = "ギルドの皆さんへ" });

        var seenByB = await Recent(b, from);
        var fromA = seenByB.Single(m => S(m["body"]) == "こちらAです");
        // The message_type depends on who reads: the same post is "Other" to B here and "Mine" to
        // A below.
        Assert.Equal(("ワールド2", "Other", (long)a.Account.UserId), (S(fromA["tab_name"]), S(fromA["message_type"]), N(fromA["user_id"])));
        Assert.Equal("エリア", S(seenByB.Single(m => S(m["body"]) == "Bも来ました")["tab_name"]));
        // A's guild is her own: B is in none of it.
        Assert.DoesNotContain("ギルドの皆さんへ", Bodies(seenByB));

        var seenByA = await Recent(a, from);
        // The whole list is compared, so a scripted post timed within these seconds would fail the
        // test too. The posts lie at from, from + 1 and from + 2, which fixes their order.
        Assert.Equal(["こちらAです", "Bも来ました", "ギルドの皆さんへ"], Bodies(seenByA));
        Assert.Equal(["ワールド2", "エリア", "ギルド"], seenByA.Select(m => S(m["tab_name"])));
        Assert.Equal("Mine", S(seenByA[0]["message_type"]));
    }

    [Fact]
    public async Task Members_of_one_guild_read_each_others_guild_posts_there_and_in_the_ticker()
    {
        _server.StarterGuild = false;
        var a = NewPlayer();
        var b = NewPlayer();
        var outsider = NewPlayer();
        await Ask(a, "PUT", "/my", new JsonObject { ["name"] = "アカネ" });
        var id = await OneGuild(a, b, "語らいの庭");
        var from = Now;
        await Ask(a, "POST", $"/guilds/{id}/guild_messages", new JsonObject { ["body"] = "今夜集まりましょう" });

        var list = (await Ask(b, "GET", $"/guilds/{id}/guild_messages"))["messages"]!.AsArray().OfType<JsonObject>().ToList();
        var post = list.Single(m => S(m["body"]) == "今夜集まりましょう");
        // The clock has not moved since from was taken, so created_time must equal it exactly.
        Assert.Equal(("Other", "アカネ", (long)a.Account.UserId, from), (S(post["message_type"]), S(post["name"]), N(post["user_id"]), N(post["created_time"])));
        var own = (await Ask(a, "GET", $"/guilds/{id}/guild_messages"))["messages"]!.AsArray().OfType<JsonObject>().Single(m => S(m["body"]) == "今夜集まりましょう");
        Assert.Equal("Mine", S(own["message_type"]));

        var ticker = (await Recent(b, from)).Single(m => S(m["body"]) == "今夜集まりましょう");
        Assert.Equal(("ギルド", "アカネ"), (S(ticker["tab_name"]), S(ticker["name"])));
        Assert.DoesNotContain("今夜集まりましょう", Bodies(await Recent(outsider, from)));
    }

    [Fact]
    public async Task A_from_returns_only_newer_posts_and_the_scripted_posts_keep_the_times_they_were_seeded_with()
    {
        var a = NewPlayer();
        // Read before the first poll, because the scripted posts are aged from the moment the chat
        // begins. With the clock held, it is an exact upper bound for their times.
        var opened = Now;
        var first = await Recent(a);
        // The scripted posts of the shared chat's start, oldest first, each as old as it was when the chat began.
        Assert.Equal(3, first.Count);
        Assert.All(first, m => Assert.InRange(N(m["created_time"]), opened - 1800, opened));
        Assert.Equal(first.Select(m => N(m["created_time"])).Order(), first.Select(m => N(m["created_time"])));
        Assert.Equal(first.Count, first.Select(m => N(m["id"])).Distinct().Count());

        // An hour on, a second player's first look finds the same posts at the same times, not younger copies.
        _clock.Now += TimeSpan.FromHours(1);
        var b = NewPlayer();
        var again = await Recent(b, 0);
        Assert.Equal(first.Select(m => (N(m["id"]), N(m["created_time"]))), again.Select(m => (N(m["id"]), N(m["created_time"]))));
        // The scripted posts were up to 30 minutes old at the start, so they are now 60 to 90
        // minutes old and beyond what a poll without from returns.
        Assert.Empty(await Recent(b));

        var cursor = Now;
        // The post lands at cursor + 5. Its scripted answer is not yet due at that second, so the
        // next poll finds the post alone.
        _clock.Now += TimeSpan.FromSeconds(5);
        await Ask(a, "POST", "/world_messages", new JsonObject { ["number"] = 1, ["body"] = "新しい投稿" });
        var newer = await Recent(b, cursor);
        // Her post and the scripted answer it gets once it is due, nothing from before the cursor.
        Assert.Equal(["新しい投稿"], Bodies(newer));
        _clock.Now += TimeSpan.FromSeconds(10);
        // The clock is now at cursor + 15. Asking from cursor + 6 leaves out the post at cursor +
        // 5, so the one message left is the answer that has fallen due since.
        var later = await Recent(b, cursor + 6);
        Assert.DoesNotContain("新しい投稿", Bodies(later));
        Assert.Single(later);
    }

    [Fact]
    public async Task A_reply_holds_the_newest_posts_only_oldest_first_and_leaves_a_blocked_sender_out()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var from = Now;
        // Five more world posts than a reply can hold, one second apart, so the oldest must drop
        // out whatever the scripted answers add.
        for (var i = 1; i <= ChatChannelRoutes.RecentLimit + 5; i++)
        {
            _clock.Now += TimeSpan.FromSeconds(1);
            await Ask(a, "POST", "/question_messages", new JsonObject { ["body"] = $"質問{i}" });
            await Ask(a, "POST", "/world_messages", new JsonObject { ["number"] = 3, ["body"] = $"投稿{i}" });
        }
        // The scripted answers fall due a few seconds on; let them, so the newest are the answers and the last posts.
        _clock.Now += TimeSpan.FromSeconds(10);
        var recent = await Recent(b, from);
        Assert.Equal(ChatChannelRoutes.RecentLimit, recent.Count);
        Assert.Contains($"投稿{ChatChannelRoutes.RecentLimit + 5}", Bodies(recent));
        // This matches the whole body, so "投稿10" is not taken for "投稿1".
        Assert.DoesNotContain("投稿1", Bodies(recent));
        // The questions channel is not the ticker's.
        Assert.DoesNotContain(recent, m => S(m["body"]).StartsWith("質問", StringComparison.Ordinal));
        Assert.Equal(recent.Select(m => N(m["created_time"])).Order(), recent.Select(m => N(m["created_time"])));

        await Ask(b, "POST", "/user_blockings", new JsonObject { ["target_user_id"] = 900001 });
        await Ask(b, "POST", "/user_blockings", new JsonObject { ["target_user_id"] = 900002 });
        await Ask(b, "POST", "/user_blockings", new JsonObject { ["target_user_id"] = 900003 });
        await Ask(b, "POST", "/user_blockings", new JsonObject { ["target_user_id"] = 900004 });
        // Only the operator, whose stamps cannot be blocked, still reaches her among the others.
        Assert.All(await Recent(b, from), m => Assert.Contains(N(m["user_id"]), new long[] { a.Account.UserId, 1 }));
        // Assert.All passes on an empty list, so this check proves that blocking the scripted
        // senders did not empty the ticker.
        Assert.Contains(await Recent(b, from), m => N(m["user_id"]) == a.Account.UserId);
    }

    private static string Tab(JsonObject m) => S(m["tab_name"]);

    /// <summary>
    /// Pairs each saved option with the tab it hides. The test runs once per row and also takes the
    /// whole second column as the set of tabs it expects, so a new row needs a message of its kind
    /// in the test's setup.
    /// </summary>
    public static TheoryData<string, string> ChatLogSwitches => new()
    {
        { "show_world1_messages", "ワールド" }, { "show_world2_messages", "ワールド2" }, { "show_world3_messages", "ワールド3" },
        { "show_area_messages", "エリア" }, { "show_guild_messages", "ギルド" }, { "show_private_messages", ChatChannelRoutes.NoticeTab },
        { "show_footprint_messages", ChatChannelRoutes.FootprintTab }, { "show_chat_stamp_messages", ChatChannelRoutes.StampTab },
    };

    [Theory]
    [MemberData(nameof(ChatLogSwitches))]
    public async Task Each_chat_log_switch_the_player_saves_takes_its_kind_out_of_her_ticker_and_leaves_the_others(string option, string tab)
    {
        var viewer = NewPlayer();
        var other = NewPlayer();
        // Her chat begins: her notices, footprints and the stamps sent to her are timed from here.
        await Ask(viewer, "GET", "/messages/private");
        // 10,000 seconds is a little under three hours, far enough back to cover all that the test
        // sets up.
        var from = Now - 10_000;
        var area = N((await Ask(viewer, "GET", "/my/data"))["current_area"]?["id"]);
        for (var n = 1; n <= 3; n++) await Ask(other, "POST", "/world_messages", new JsonObject { ["number"] = n, ["body"] = $"ワールド{n}の投稿" });
        await Ask(other, "POST", $"/areas/{area}/messages", new JsonObject { ["body"] = "エリアの投稿" });
        // The viewer posts to the guild herself, since her starter guild is her own and the other
        // player is not in it.
        var guild = N((await Ask(viewer, "GET", "/my/guild"))["guild_detail"]?["guild"]?["id"]);
        await Ask(viewer, "POST", $"/guilds/{guild}/guild_messages", new JsonObject { ["body"] = "ギルドの投稿" });
        // A scripted footprint, stamp and notice fall due within her chat's first minute.
        _clock.Now += TimeSpan.FromSeconds(60);

        var on = await Recent(viewer, from);
        var tabs = on.Select(Tab).Distinct().Order().ToList();
        Assert.Equal(ChatLogSwitches.Select(row => (string)row[1]).Order(), tabs);
        var stamp = on.First(m => Tab(m) == ChatChannelRoutes.StampTab);
        Assert.Equal((ChatChannelRoutes.StampLine, "Stamp"), (S(stamp["body"]), S(stamp["message_type"])));
        Assert.Equal("Footprint", S(on.Single(m => Tab(m) == ChatChannelRoutes.FootprintTab)["message_type"]));

        await Ask(viewer, "PUT", "/user_options/bulk_update", new JsonObject { [option] = false });
        var off = await Recent(viewer, from);
        Assert.Equal(tabs.Where(t => t != tab), off.Select(Tab).Distinct().Order());
        // The switch is the ticker's alone: the channel itself still lists what it hid.
        Assert.Equal(on.Count(m => Tab(m) != tab), off.Count);

        await Ask(viewer, "PUT", "/user_options/bulk_update", new JsonObject { [option] = true });
        // Comparing message_gid in order shows that the switch filtered the reply and deleted
        // nothing, as the same messages come back.
        Assert.Equal(on.Select(m => S(m["message_gid"])), (await Recent(viewer, from)).Select(m => S(m["message_gid"])));
    }

    [Fact]
    public async Task A_player_who_opens_another_players_profile_leaves_one_footprint_an_hour_in_her_notices_and_ticker()
    {
        _server.StarterGuild = false;
        var a = NewPlayer();
        var b = NewPlayer();
        await Ask(b, "PUT", "/my", new JsonObject { ["name"] = "ツバキ" });
        await OneGuild(a, b, "足跡の庭");
        await Ask(a, "GET", "/messages/private");
        var from = Now;

        // Two visits in the same held second: the second falls within the hour of the first and
        // must add nothing.
        await Ask(b, "GET", $"/users/{a.Account.UserId}");
        await Ask(b, "GET", $"/users/{a.Account.UserId}");
        // Her own profile and the scripted players' keep no footprint.
        await Ask(a, "GET", $"/users/{a.Account.UserId}");
        await Ask(a, "GET", "/users/900003");
        var notices = (await Ask(a, "GET", $"/messages/private?from={from}"))["messages"]!.AsArray().OfType<JsonObject>().ToList();
        var print = Assert.Single(notices);
        Assert.Equal(("Footprint", "ツバキさんがあなたのプロフィールを見に来ました", (long)b.Account.UserId, from), (S(print["message_type"]), S(print["body"]), N(print["user_id"]), N(print["created_time"])));
        Assert.Equal([ChatChannelRoutes.FootprintTab], (await Recent(a, from)).Select(Tab));
        Assert.Empty((await Ask(b, "GET", $"/messages/private?from={from}"))["messages"]!.AsArray());

        // One minute past the hour since the first footprint, so the next visit leaves a second
        // one.
        _clock.Now += TimeSpan.FromMinutes(61);
        await Ask(b, "GET", $"/users/{a.Account.UserId}");
        // Counted by visitor, because scripted footprints and notices may have fallen due in the
        // hour that passed.
        Assert.Equal(2, (await Ask(a, "GET", $"/messages/private?from={from}"))["messages"]!.AsArray().Count(m => N(m!["user_id"]) == b.Account.UserId));
    }
}
