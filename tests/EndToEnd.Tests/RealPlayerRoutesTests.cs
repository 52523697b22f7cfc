/*
 * Drives one server with two or three named clients and checks that what one of them does is what
 * another then reads. A test mostly acts through requests and looks at the error or result in the
 * reply, then asks again as the other player to see what was kept. The bounds test instead writes
 * the stored documents straight away through `Stored`, then sends requests against them and reads
 * the documents back. Steps within a test build on each other: a stamp must go out before its wait
 * can refuse the next, and a join request must exist before it is accepted.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Two real players of one server meet each other as they are: a profile read from her own stored state, blocks and
/// stamps between them, her rows in the guild's requests and members with her real power, class and last login, a
/// founded guild's title in the search and its own detail's place and badge as its menu has them.
/// </summary>
public sealed class RealPlayerRoutesTests() : OwnStoreTest("vorel-real-players")
{
    /// <summary>
    /// Must stay an id that no client of these tests is given, because the refusals for an unknown
    /// player rest on it. It also lies outside the 800,001 to 800,300 range that the bounds test
    /// stores as blocked.
    /// </summary>
    private const int NoSuchPlayer = 899_999;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before each one and the
    /// setting is in place before the first request of its body.
    /// </summary>
    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        Server.GuildBattleHours = GuildBattleDay.AllDay;
    }

    private static async Task<JsonObject> Profile(ServerClient viewer, ServerClient of) => await viewer.Get($"/users/{of.Account.UserId}");

    [Fact]
    public async Task Another_real_players_profile_is_her_own_stored_state_and_an_unknown_id_is_refused()
    {
        using var a = Named("ハル");
        using var b = Named("ナツ");
        Assert.Equal("", S((await b.Put("/my", new JsonObject { ["comment"] = "よろしくね" }))["error_message"]));
        // Her own view is the reference: rank, power and leader weapon are compared with it
        // instead of with fixed numbers, so a change in the starting values does not break the
        // test.
        var own = await Profile(b, b);

        var seen = await Profile(a, b);
        Assert.Null(seen["error_type"]);
        var user = seen["user"]!;
        Assert.Equal((b.Account.UserId, "ナツ", "よろしくね", PartyRoutes.OwnClass), (N(user["id"]), S(user["name"]), S(user["comment"]), S(user["pvp_class"])));
        Assert.Equal(N(own["user"]!["rank"]), N(user["rank"]));
        Assert.Equal(N(own["user_weapon_total_battle_power"]), N(seen["user_weapon_total_battle_power"]));
        // Keeps the comparison above from passing on two zeros.
        Assert.True(N(seen["user_weapon_total_battle_power"]) > 0);
        Assert.Equal(N(own["user"]!["leader_weapon_id"]), N(user["leader_weapon_id"]));
        // She made requests only moments ago, and the text expected is still one minute, not zero.
        Assert.Equal("1分前", S(user["last_login"]));
        Assert.False(seen["blocking"]!.GetValue<bool>());

        // A name she changes is the one the other reads next.
        await b.Put("/my", new JsonObject { ["name"] = "ナツキ" });
        Assert.Equal("ナツキ", S((await Profile(a, b))["user"]!["name"]));

        var unknown = await a.Get($"/users/{NoSuchPlayer}");
        Assert.Equal(("Error", "ユーザーが見つかりません"), (S(unknown["error_type"]), S(unknown["error_message"])));
    }

    [Fact]
    public async Task A_real_player_is_sent_a_stamp_once_a_wait_and_blocked_while_oneself_and_unknown_ids_are_refused()
    {
        using var a = Named("ハル");
        using var b = Named("ナツ");
        // The sender is the first client in each call; only the target changes, so the refusals
        // below differ by target alone.
        async Task<JsonObject> Stamp(int target) =>
            await a.Post("/user_chat_stamp_histories", new JsonObject { ["target_user_id"] = target, ["chat_stamp_id"] = 1 });

        var sent = await Stamp(b.Account.UserId);
        Assert.Null(sent["error_type"]);
        Assert.True(N(sent["next_chat_stamp_sendable_time"]) > 0);
        Assert.Equal(N(sent["next_chat_stamp_sendable_time"]), N((await Profile(a, b))["next_chat_stamp_sendable_time"]));
        // The first case needs the stamp sent above, whose wait is still running. The other two
        // expect their own messages although that wait runs, so a wait for one target must not
        // answer for another.
        foreach (var (target, why) in new[]
        {
            (b.Account.UserId, "まだスタンプを送れません"),
            (a.Account.UserId, "自分にはスタンプを送れません"),
            (NoSuchPlayer, "ユーザーが見つかりません"),
        })
            Assert.Equal(why, S((await Stamp(target))["error_message"]));

        var blocked = await a.Post("/user_blockings", new JsonObject { ["target_user_id"] = b.Account.UserId });
        Assert.Equal("ナツさんをブロックしました", S(blocked["result_message"]));
        Assert.True((await Profile(a, b))["blocking"]!.GetValue<bool>());
        // These two refusals stand between the block and its cancelling, so the final check also
        // shows that they left the cancelling able to work.
        Assert.Equal("自分をブロックすることはできません", S((await a.Post("/user_blockings", new JsonObject { ["target_user_id"] = a.Account.UserId }))["error_message"]));
        Assert.Equal("Error", S((await a.Post("/user_blockings", new JsonObject { ["target_user_id"] = NoSuchPlayer }))["error_type"]));
        Assert.Equal("ブロックを解除しました", S((await a.Post("/user_blockings/cancel", new JsonObject { ["target_user_id"] = b.Account.UserId }))["result_message"]));
        Assert.False((await Profile(a, b))["blocking"]!.GetValue<bool>());
    }

    /// <summary>A stamp sent from a profile stands in the stamp channel of the player it went to, and of no one else.</summary>
    [Fact]
    public async Task A_stamp_sent_to_a_real_player_reaches_her_stamp_channel_only()
    {
        using var a = Named("ハル");
        using var b = Named("ナツ");
        using var c = Named("アキ");
        // Leaves out rows from sender 900001, so the counts below cover the other senders only. A
        // reply with no `messages` array gives an empty list.
        static async Task<List<JsonObject>> Stamps(ServerClient of) =>
            [.. ((await of.Get("/user_chat_stamp_histories"))["messages"] as JsonArray ?? []).OfType<JsonObject>().Where(m => N(m["user_id"]) != 900001)];
        var before = (await Stamps(b)).Count;

        Assert.Null((await a.Post("/user_chat_stamp_histories", new JsonObject { ["target_user_id"] = b.Account.UserId, ["chat_stamp_id"] = 4 }))["error_type"]);
        // `Assert.Single` with a condition fails on no match and on two, so a stamp delivered
        // twice is caught here as well as by the count that follows.
        var got = Assert.Single(await Stamps(b), m => N(m["user_id"]) == a.Account.UserId);
        Assert.Equal(("Stamp", 4, "ハル"), (S(got["message_type"]), N(got["chat_stamp_texture_id"]), S(got["name"])));
        Assert.Equal(before + 1, (await Stamps(b)).Count);
        Assert.DoesNotContain(await Stamps(c), m => N(m["user_id"]) == a.Account.UserId);
        // A stamp that is no stamp of the list is refused before anything is kept.
        Assert.Equal("Error", S((await a.Post("/user_chat_stamp_histories", new JsonObject { ["target_user_id"] = c.Account.UserId, ["chat_stamp_id"] = 9999 }))["error_type"]));
        Assert.DoesNotContain(await Stamps(c), m => N(m["user_id"]) == a.Account.UserId);
    }

    /// <summary>What the player keeps of others stays bounded: blocks to a limit, reports to the newest, stamp waits to the live ones.</summary>
    [Fact]
    public async Task Blocks_reports_and_stamp_waits_stay_bounded()
    {
        using var a = Named("ハル");
        using var b = Named("ナツ");
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Fills each list to the edge in one write: 300 blocks, 500 reports named old-1 to
        // old-500, and two waits, one that ended ten seconds ago and one with ten minutes left.
        a.Stored(s =>
        {
            s.Json(PartyRoutes.Document)["blocked_user_ids"] = new JsonArray([.. Enumerable.Range(1, 300).Select(i => (JsonNode)(800_000 + i))]);
            s.Json(PartyRoutes.Document)["stamp_times"] = new JsonObject { ["900001"] = now - 10, ["900002"] = now + 600 };
            s.Json(ChatChannelRoutes.Document)["reports"] = new JsonArray([.. Enumerable.Range(1, 500).Select(i => (JsonNode)$"old-{i}")]);
            return true;
        });

        var refused = await a.Post("/user_blockings", new JsonObject { ["target_user_id"] = b.Account.UserId });
        Assert.Equal(("Error", "これ以上ブロックできません"), (S(refused["error_type"]), S(refused["error_message"])));
        Assert.Null((await a.Post("/messages/reports", new JsonObject { ["message_gid"] = "new-1" }))["error_type"]);
        Assert.Null((await a.Post("/user_chat_stamp_histories", new JsonObject { ["target_user_id"] = b.Account.UserId, ["chat_stamp_id"] = 1 }))["error_type"]);

        // `Stored` hands back what the lambda returns, so the values are turned into counts and
        // plain lists inside it.
        var (blocks, reports, waits) = a.Stored(s => (
            s.Json(PartyRoutes.Document)["blocked_user_ids"]!.AsArray().Count,
            s.Json(ChatChannelRoutes.Document)["reports"]!.AsArray().Select(S).ToList(),
            s.Json(PartyRoutes.Document)["stamp_times"]!.AsObject().Select(kv => kv.Key).Order(StringComparer.Ordinal).ToList()));
        Assert.Equal(300, blocks);
        // The 501st report pushes out the oldest: old-1 is gone, old-2 is now first, new-1 is last
        // and the count stays 500.
        Assert.Equal((500, "old-2", "new-1"), (reports.Count, reports[0], reports[^1]));
        // 900001 had run out and is dropped, 900002 is kept and the new target is added. Both
        // sides are sorted the same way because the place of her id among the keys is not known
        // beforehand.
        Assert.Equal(new[] { b.Account.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture), "900002" }.Order(StringComparer.Ordinal), waits);
    }

    [Fact]
    public async Task A_real_applicant_and_member_carry_her_power_class_and_last_login_and_the_founded_guild_its_title_place_and_badge()
    {
        using var founder = Named("ハル");
        using var asker = Named("ナツ");
        var power = N((await Profile(asker, asker))["user_weapon_total_battle_power"]);
        var found = await founder.Post("/guilds", new JsonObject
        {
            ["name"] = "暁の灯", ["description"] = "よろしく", ["plan_type"] = 1, ["join_type"] = 2, ["active_time_ids"] = new JsonArray(0),
        });
        var id = N(found["guild"]?["id"]);
        await asker.Post($"/guilds/{id}/join");

        // Checks a row as the founder reads it, for the request and later for the member. The
        // row's JSON goes into the failure message to show which of the two power conditions
        // failed.
        void IsHer(JsonObject row, string where)
        {
            Assert.True(power > 0 && N(row["user_weapon_total_battle_power"]) == power, where + ": " + row.ToJsonString());
            Assert.Equal((PartyRoutes.OwnClass, "1分前"), (S(row["user"]?["pvp_class"]), S(row["user"]?["last_login"])));
        }
        var request = Objects((await founder.Get($"/guilds/{id}/guild_join_requests"))["guild_join_requests"]).Single(j => N(j["user"]?["id"]) == asker.Account.UserId);
        IsHer(request, "request");

        await founder.Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = asker.Account.UserId });
        foreach (var viewer in new[] { founder, asker })
        {
            var rows = Objects((await viewer.Get("/my/guild"))["guild_detail"]?["guild_users"]).ToList();
            var theirs = rows.Single(u => N(u["user_id"]) == asker.Account.UserId);
            // The class and last login are checked in the founder's view only; in her own view of
            // her row just the power is compared.
            if (viewer == founder) IsHer(theirs, "member");
            else Assert.Equal(power, N(theirs["user_weapon_total_battle_power"]));
        }

        // The guild was founded with plan type 1 and join type 2, yet a search with 0, 0 and no
        // active times must find it, so those values do not narrow the result. `Single` also
        // requires that no other guild matches the name.
        var searched = Objects((await asker.Post("/guilds/search", new JsonObject { ["name"] = "暁の灯", ["plan_type"] = 0, ["join_type"] = 0, ["active_time_ids"] = new JsonArray() }))["guilds"]).Single();
        Assert.True(N(searched["guild_title"]?["texture_id"]) > 0, searched.ToJsonString());

        var menu = (await founder.Get("/my/guild"))["guild_detail"]!["guild"]!;
        var detail = (await founder.Get($"/guilds/{id}"))["guild"]!;
        Assert.True(N(menu["ranking"]) > 0);
        // The menu and the detail come from different routes and must agree on place and badge;
        // the checks on either side tie them to a real place and to the letter D, so two empty
        // answers cannot pass.
        Assert.Equal((N(menu["ranking"]), S(menu["rank"]), S(menu["rank_code"])), (N(detail["ranking"]), S(detail["rank"]), S(detail["rank_code"])));
        Assert.Equal("D", S(detail["rank"]));
    }
}
