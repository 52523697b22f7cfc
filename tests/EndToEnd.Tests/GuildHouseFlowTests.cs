/*
 * Runs several player clients against one server on a store of its own and checks guild behaviour
 * through the HTTP replies. A test usually makes its players with Guildless, founds a guild with
 * Found, acts on it by its id, and then reads the outcome back through Mine, Members or Searched,
 * often from another player's side. Where play cannot produce a state, the test writes the shared
 * houses document or a player's own records inside a store transaction. Restart tests dispose the
 * server and start another on the same folder, after which players return by their unique keys.
 * Reading /my/guild uses up one-time notices, so the number and order of those calls matter.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// A guild a player founds is one guild for every player of the server: another account finds it, asks to join, is
/// accepted and given a role by its officers, and sees that role herself, before and after a restart; refusals leave the
/// guild as it was; members acting at once all land; a guild an older store kept in its founder's records is not lost.
/// </summary>
public sealed class GuildHouseFlowTests() : OwnStoreTest("vorel-guild-house")
{
    /// <summary>
    /// Role numbers as update_role takes them; 1 is the guild master and 5 comes back under the key
    /// "herald".
    /// </summary>
    private const int SubMaster = 2;
    private const int Herald = 5;
    /// <summary>
    /// User id of a scripted player whom the server itself lets ask to join.
    /// </summary>
    private const int ScriptedApplicant = 900003;

    private ServerClient Guildless(string name) => Named(name);

    /// <summary>
    /// Founds a guild with the caller as its master and returns its id, failing at once on a
    /// refusal. A joinType of 1 takes players in directly, 2 makes them ask first.
    /// </summary>
    private static async Task<int> Found(ServerClient c, string name, int joinType)
    {
        // new JsonArray(0) is an array holding the one id 0, not an empty array.
        var reply = await c.Post("/guilds", new JsonObject
        {
            ["name"] = name, ["description"] = "よろしくお願いします！", ["plan_type"] = 1, ["join_type"] = joinType, ["active_time_ids"] = new JsonArray(0),
        });
        Assert.Equal("", S(reply["error_message"]));
        return N(reply["guild"]?["id"]);
    }

    /// <summary>
    /// The zeros and the empty list narrow nothing; the exact name is matched here. Gives null when
    /// no guild has the name and throws when two have it, so a guild listed twice fails the test.
    /// </summary>
    private static async Task<JsonObject?> Searched(ServerClient c, string name) =>
        Objects((await c.Post("/guilds/search", new JsonObject { ["name"] = name, ["plan_type"] = 0, ["join_type"] = 0, ["active_time_ids"] = new JsonArray() }))["guilds"])
            .SingleOrDefault(g => S(g["name"]) == name);

    /// <summary>
    /// Not a neutral read: has_new_guild_join_requests and popup_message are handed out once, and a
    /// second call finds them spent.
    /// </summary>
    private static async Task<JsonObject> Mine(ServerClient c) => await c.Get("/my/guild");

    /// <summary>
    /// The member ids of the caller's own guild, in the server's order; tests that compare the
    /// whole list sort it first.
    /// </summary>
    private static async Task<List<int>> Members(ServerClient c) =>
        [.. Objects((await Mine(c))["guild_detail"]?["guild_users"]).Select(u => N(u["user_id"]))];

    private static string RoleKey(JsonObject mine) => S(mine["guild_user"]?["guild_role"]?["key"]);

    /// <summary>
    /// The whole shared guild document as text, for comparing before and after. It belongs to no
    /// player, hence the blank account, and keep: false goes with a transaction that just reads.
    /// </summary>
    private string Houses() => Server.Store.Transact(new Account(0, ""), s => s.Shared(GuildRoutes.HousesDocument, () => []).ToJsonString(), keep: false);

    [Fact]
    public async Task A_new_player_has_no_guild_finds_the_scripted_guilds_and_joins_one_by_play()
    {
        // The rankings are read outside their tally, whatever the machine's hour.
        Server.GuildBattleHours = GuildBattleDay.AllDay;
        using var player = ServerClient.NewPlayer(Server);
        var mine = await Mine(player);
        // Status 0 is a player without a guild; it turns to 1 once she has joined.
        Assert.Equal((0, true), (N(mine["status"]), mine["can_create_guild"]!.GetValue<bool>()));
        Assert.Null(mine["guild_detail"]);
        Assert.Null((await player.Get("/my/data"))["guild"]);
        var found = Objects((await player.Post("/guilds/search", new JsonObject { ["name"] = "", ["plan_type"] = 0, ["join_type"] = 0, ["active_time_ids"] = new JsonArray() }))["guilds"]);
        // Sorted, so the test does not depend on the order of the search result.
        Assert.Equal([600, 601, 602], found.Select(g => N(g["id"])).Order());
        // Another guild's page wears its own title and wallpaper.
        foreach (var (id, title, wall) in new[] { (600, 2, 3), (601, 3, 2) })
        {
            var page = await player.Get($"/guilds/{id}");
            Assert.Equal((title, wall), (N(page["guild"]?["guild_title"]?["texture_id"]), N(page["guild_background_texture_id"])));
        }

        Assert.Equal("", S((await player.Post("/guilds/600/join"))["error_message"]));
        mine = await Mine(player);
        Assert.Equal((1, 600), (N(mine["status"]), N(mine["guild_detail"]?["guild"]?["id"])));
        // Joined, it keeps them, and its level is one figure from the lobby to the rankings.
        Assert.Equal((2, 3), (N(mine["guild_detail"]?["guild"]?["guild_title"]?["texture_id"]), N(mine["guild_detail"]?["guild_background_texture_id"])));
        var level = N(mine["guild_detail"]?["guild"]?["level"]);
        Assert.Equal(3, level);
        // Single also proves that exactly one row of the ranking is marked as hers.
        var row = Objects((await player.Get("/guild_battle/near_ranking"))["ranking_guilds"]).Single(g => g["is_my_rank"]!.GetValue<bool>());
        Assert.Equal(level, N(row["guild_level"]));
    }

    /// <summary>
    /// The starter guild is its master's alone, so no player can ask to join it: its scripted applicant asks an hour after
    /// it was made, on the server's clock, and the lobby tells her once; one she refused does not ask again, and the hour
    /// is counted from the making across a restart.
    /// </summary>
    [Fact]
    public async Task The_starter_guilds_scripted_applicant_asks_an_hour_on_and_its_master_is_told_once()
    {
        // Time stands still unless the test moves Now, so the hour can be approached to the
        // minute.
        var clock = new HeldClock(DateTimeOffset.UtcNow);
        Server.Clock = clock;
        // Set before the player is made, as her first /my/guild read already expects a guild.
        Server.StarterGuild = true;
        using var master = ServerClient.NewPlayer(Server);
        const int Later = 900004;
        // Calling this spends the notice, so a true answer can be had once.
        async Task<bool> Told() => (await Mine(master))["has_new_guild_join_requests"]!.GetValue<bool>();
        var id = N((await Mine(master))["guild_detail"]?["guild"]?["id"]);
        async Task<List<int>> Asking() => [.. Objects((await master.Get($"/guilds/{id}/guild_join_requests"))["guild_join_requests"]).Select(j => N(j["user"]?["id"]))];
        // One scripted applicant is there from the start. She is no news: the notice is still
        // false at 59 minutes.
        Assert.Equal([ScriptedApplicant], await Asking());
        // One minute short of the hour, and the restart falls here on purpose. Two more minutes
        // make 61 from the guild's making but just 2 from the restart, so the later request
        // appears only if the hour is counted from the making.
        clock.Now += TimeSpan.FromMinutes(59);
        Assert.False(await Told());

        await Server.DisposeAsync();
        Server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Folder, StarterGuild = true });
        // The new server needs the same held clock, or it would leave the test's time.
        Server.Clock = clock;
        using var back = ServerClient.Returning(Server, master.UniqueKey);
        clock.Now += TimeSpan.FromMinutes(2);
        // Two reads in a row: the first delivers the news, the second must find it spent.
        Assert.True((await Mine(back))["has_new_guild_join_requests"]!.GetValue<bool>());
        Assert.False((await Mine(back))["has_new_guild_join_requests"]!.GetValue<bool>());
        var asking = Objects((await back.Get($"/guilds/{id}/guild_join_requests"))["guild_join_requests"]).ToList();
        // The newcomer stands after the applicant who was there first.
        Assert.Equal([ScriptedApplicant, Later], asking.Select(j => N(j["user"]?["id"])));
        Assert.Equal(("ハル", "10分前", 12600), (S(asking[1]["user"]?["name"]), S(asking[1]["user"]?["last_login"]), N(asking[1]["user_weapon_total_battle_power"])));

        await back.Post($"/guilds/{id}/guild_join_requests/reject", new JsonObject { ["user_id"] = Later });
        // Far beyond the hour, so a rejected applicant who could ask again would have done so.
        clock.Now += TimeSpan.FromDays(2);
        Assert.False((await Mine(back))["has_new_guild_join_requests"]!.GetValue<bool>());
        Assert.DoesNotContain(Later, Objects((await back.Get($"/guilds/{id}/guild_join_requests"))["guild_join_requests"]).Select(j => N(j["user"]?["id"])));
    }

    [Fact]
    public async Task The_lobbys_notices_are_sent_once_when_they_happen_and_the_invitations_badge_until_they_are_looked_at()
    {
        using var founder = Guildless("ハル");
        using var asker = Guildless("ナツ");
        var id = await Found(founder, "暁の灯", joinType: 2);
        // The scripted applicants who asked at the founding are no news to her.
        Assert.False((await Mine(founder))["has_new_guild_join_requests"]!.GetValue<bool>());
        await asker.Post($"/guilds/{id}/join");
        // The request is told on the founder's first read after it and not on the next.
        Assert.True((await Mine(founder))["has_new_guild_join_requests"]!.GetValue<bool>());
        Assert.False((await Mine(founder))["has_new_guild_join_requests"]!.GetValue<bool>());

        await founder.Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = asker.Account.UserId });
        // Kept in a variable because the welcome comes with one read; the next read below has an
        // empty message.
        var welcomed = await Mine(asker);
        Assert.Equal(("ギルド加入", "「暁の灯」への加入が承認されました。"), (S(welcomed["popup_title"]), S(welcomed["popup_message"])));
        Assert.Equal("", S((await Mine(asker))["popup_message"]));
        await founder.Post($"/guilds/{id}/guild_users/update_role", new JsonObject { ["user_id"] = asker.Account.UserId, ["role"] = Herald });
        Assert.EndsWith("に任命されました。", S((await Mine(asker))["popup_message"]), StringComparison.Ordinal);

        using var looking = Guildless("アキ");
        Assert.False((await Mine(looking))["has_new_guild_invites"]!.GetValue<bool>());
        // Putting herself on the waiting list is what brings her an invitation.
        await looking.Post("/guild_invite_waiting_users", new JsonObject { ["plan_type"] = 0, ["join_type"] = 0, ["active_time_ids"] = new JsonArray() });
        // Unlike the join notice, this badge survives repeated reads of /my/guild. Fetching the
        // invitations clears it, while has_guild_invites stays true because the invitation itself
        // is still open.
        Assert.True((await Mine(looking))["has_new_guild_invites"]!.GetValue<bool>());
        Assert.True((await Mine(looking))["has_new_guild_invites"]!.GetValue<bool>());
        Assert.NotEmpty(Objects((await looking.Get("/guild_invites"))["guild_invites"]));
        var after = await Mine(looking);
        Assert.Equal((true, false), (after["has_guild_invites"]!.GetValue<bool>(), after["has_new_guild_invites"]!.GetValue<bool>()));
    }

    [Fact]
    public async Task A_second_account_finds_asks_is_accepted_and_given_a_role_and_sees_it_after_a_restart()
    {
        using var founder = Guildless("ハル");
        using var second = Guildless("ナツ");
        var id = await Found(founder, "暁の灯", joinType: 2);

        var found = await Searched(second, "暁の灯");
        Assert.NotNull(found);
        Assert.Equal((id, 1, "ハル"), (N(found["id"]), N(found["member_count"]), S(found["master_user_name"])));
        // The guild's page as an outsider sees it: its master among its members, and a join button.
        var page = await second.Get($"/guilds/{id}");
        Assert.Equal(["ハル"], Objects(page["guild_users"]).Select(u => S(u["user"]?["name"])));

        var asked = await second.Post($"/guilds/{id}/join");
        // The guild's join_type of 2 in the reply goes with a mere request: her status below is
        // still 0, with the guild's id beside it.
        Assert.Equal(2, N(asked["guild"]?["join_type"]));
        var waiting = await Mine(second);
        Assert.Equal((0, true, id), (N(waiting["status"]), waiting["join_requesting"]!.GetValue<bool>(), N(waiting["join_requesting_guild_id"])));

        Assert.True((await Mine(founder))["has_guild_join_requests"]!.GetValue<bool>());
        var requests = Objects((await founder.Get($"/guilds/{id}/guild_join_requests"))["guild_join_requests"]).ToList();
        Assert.Contains(requests, q => N(q["user"]?["id"]) == second.Account.UserId && S(q["user"]?["name"]) == "ナツ");

        // A success carries no error_type; a refusal carries "Error" there.
        Assert.Null((await founder.Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = second.Account.UserId }))["error_type"]);
        var role = await founder.Post($"/guilds/{id}/guild_users/update_role", new JsonObject { ["user_id"] = second.Account.UserId, ["role"] = Herald });
        Assert.Null(role["error_type"]);

        var member = await Mine(second);
        // Acceptance has to end the request as well as make her a member.
        Assert.Equal((1, id, false), (N(member["status"]), N(member["guild_detail"]?["guild"]?["id"]), member["join_requesting"]!.GetValue<bool>()));
        Assert.Equal("herald", RoleKey(member));
        Assert.Contains(Objects(member["guild_detail"]?["guild_users"]), u => S(u["user"]?["name"]) == "ハル");
        // The same membership seen from the founder's side, under the second player's own name.
        Assert.Equal("ナツ", Objects((await founder.Get($"/guilds/{id}/guild_users"))["guild_users"])
            .Single(u => N(u["user_id"]) == second.Account.UserId)["user"]?["name"]?.GetValue<string>());

        // The keys are all that the players need to come back as the same accounts.
        var (founderKey, secondKey) = (founder.UniqueKey, second.UniqueKey);
        // The first server is disposed before another opens its folder, so what is read afterwards
        // has come from the store.
        await Server.DisposeAsync();
        Server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Folder });
        using var secondAgain = ServerClient.Returning(Server, secondKey);
        using var founderAgain = ServerClient.Returning(Server, founderKey);
        var after = await Mine(secondAgain);
        Assert.Equal((id, "herald"), (N(after["guild_detail"]?["guild"]?["id"]), RoleKey(after)));
        Assert.Equal("master", RoleKey(await Mine(founderAgain)));
        Assert.Contains(secondAgain.Account.UserId, await Members(founderAgain));
        // A newly made third player counts two members, the founder and the second account.
        Assert.Equal(2, N((await Searched(Guildless("アキ"), "暁の灯"))?["member_count"]));
    }

    [Fact]
    public async Task A_refused_request_is_over_for_the_asker_and_leaving_and_dissolving_reach_every_member()
    {
        using var founder = Guildless("ハル");
        using var asker = Guildless("ナツ");
        using var joiner = Guildless("アキ");
        var id = await Found(founder, "暁の灯", joinType: 1);

        // A guild that takes players at once takes the joiner in; the asker's request to another guild is refused.
        Assert.Equal(1, N((await joiner.Post($"/guilds/{id}/join"))["guild"]?["join_type"]));
        Assert.Contains(joiner.Account.UserId, await Members(founder));
        // Switched after the joiner is in, so the next player has to ask. The body names the one
        // setting to change.
        await founder.Put($"/guilds/{id}", new JsonObject { ["join_type"] = 2 });
        await asker.Post($"/guilds/{id}/join");
        Assert.True((await Mine(asker))["join_requesting"]!.GetValue<bool>());
        Assert.Null((await founder.Post($"/guilds/{id}/guild_join_requests/reject", new JsonObject { ["user_id"] = asker.Account.UserId }))["error_type"]);
        Assert.False((await Mine(asker))["join_requesting"]!.GetValue<bool>());

        // The joiner leaves; the master, last but for the scripted applicant she never took, dissolves the guild.
        await joiner.Post($"/guilds/{id}/leave");
        Assert.Equal(0, N((await Mine(joiner))["status"]));
        Assert.DoesNotContain(joiner.Account.UserId, await Members(founder));
        // She asks again so that the guild has an open request when it is dissolved; the checks
        // below expect that request to be gone too.
        await asker.Post($"/guilds/{id}/join");
        // With the joiner gone the master is the last member, and her leaving ends the guild.
        await founder.Post($"/guilds/{id}/leave");
        Assert.Equal(0, N((await Mine(founder))["status"]));
        Assert.Null(await Searched(asker, "暁の灯"));
        Assert.False((await Mine(asker))["join_requesting"]!.GetValue<bool>());
        // The old id stays unusable: asking by it is refused as an unknown guild.
        Assert.Equal("ギルドが見つかりません", S((await asker.Post($"/guilds/{id}/join"))["error_message"]));
    }

    [Fact]
    public async Task Players_joining_at_once_and_an_officer_accepting_two_at_once_all_land()
    {
        using var founder = Guildless("ハル");
        var id = await Found(founder, "暁の灯", joinType: 1);
        // ToList makes the four players once; a lazy sequence would make new ones at each
        // enumeration.
        var joiners = Enumerable.Range(0, 4).Select(i => Guildless("ナツ" + i)).ToList();
        try
        {
            // The posts are started together and awaited as a group, so they can overlap on the
            // server.
            var replies = await Task.WhenAll(joiners.Select(j => j.Post($"/guilds/{id}/join")));
            Assert.All(replies, r => Assert.Equal("", S(r["error_message"])));
            // The expected side is left unsorted: it relies on user ids rising in the order the
            // players were made, founder first.
            Assert.Equal([founder.Account.UserId, .. joiners.Select(j => j.Account.UserId)], (await Members(founder)).Order());

            // Two requests accepted at once by two officers.
            await founder.Post($"/guilds/{id}/guild_users/update_role", new JsonObject { ["user_id"] = joiners[0].Account.UserId, ["role"] = SubMaster });
            await founder.Put($"/guilds/{id}", new JsonObject { ["join_type"] = 2 });
            using var a = Guildless("フユ");
            using var b = Guildless("ユキ");
            // Both requests must have been answered before the acceptances start, or an officer
            // could accept somebody who has not asked yet.
            await Task.WhenAll(a.Post($"/guilds/{id}/join"), b.Post($"/guilds/{id}/join"));
            var accepted = await Task.WhenAll(
                founder.Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = a.Account.UserId }),
                joiners[0].Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = b.Account.UserId }));
            Assert.All(accepted, r => Assert.Null(r["error_type"]));
            var members = await Members(founder);
            Assert.Contains(a.Account.UserId, members);
            Assert.Contains(b.Account.UserId, members);
            // Equal to its own distinct list, so nobody was entered twice.
            Assert.Equal(members.Distinct(), members);
        }
        finally
        {
            // The players live in a list and not in using declarations, so they are released here
            // even when an assertion fails.
            foreach (var j in joiners) j.Dispose();
        }
    }

    /// <summary>
    /// The first text picks the arm of the switch in the test below. A new case needs its own arm,
    /// since a name without one runs the last arm, the outsider's listing.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // Who asks, what, and the refusal's text.
        { "member accepts", "この操作は役職者のみ行えます" },
        { "accept one who never asked", "加入申請がありません" },
        { "accept one in another guild", "すでに他のギルドに所属しています" },
        { "member appoints", "この操作は役職者のみ行えます" },
        { "master role from a sub-master", "ギルドマスターのみ変更できます" },
        { "reject one who never asked", "加入申請がありません" },
        { "outsider lists requests", "ギルドが見つかりません" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Each_refusal_of_a_shared_guild_is_an_error_and_changes_no_guild(string what, string text)
    {
        using var founder = Guildless("ハル");
        using var member = Guildless("ナツ");
        using var outsider = Guildless("アキ");
        var id = await Found(founder, "暁の灯", joinType: 1);
        await member.Post($"/guilds/{id}/join");
        // The outsider asks, then founds a guild of her own (which takes her request back).
        await founder.Put($"/guilds/{id}", new JsonObject { ["join_type"] = 2 });
        await outsider.Post($"/guilds/{id}/join");
        await Found(outsider, "宵の灯", joinType: 1);
        // Promoted in this case alone, as the member cases need her without an office.
        if (what == "master role from a sub-master")
            await founder.Post($"/guilds/{id}/guild_users/update_role", new JsonObject { ["user_id"] = member.Account.UserId, ["role"] = SubMaster });

        // Her real request went when she founded her own guild, so this case writes one back into
        // the store.
        if (what == "accept one in another guild") KeepOldRequest(founder, id, outsider);
        // Taken after the whole setup, so that a difference can come from the tested request
        // alone.
        var before = Houses();
        // The two member arms fail on her lack of office, whoever the target is. Role 1 is the
        // master's, which a sub-master may not give.
        var reply = what switch
        {
            "member accepts" => await member.Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = ScriptedApplicant }),
            "accept one who never asked" => await founder.Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = 900001 }),
            "accept one in another guild" => await founder.Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = outsider.Account.UserId }),
            "member appoints" => await member.Post($"/guilds/{id}/guild_users/update_role", new JsonObject { ["user_id"] = founder.Account.UserId, ["role"] = Herald }),
            "master role from a sub-master" => await member.Post($"/guilds/{id}/guild_users/update_role", new JsonObject { ["user_id"] = member.Account.UserId, ["role"] = 1 }),
            "reject one who never asked" => await founder.Post($"/guilds/{id}/guild_join_requests/reject", new JsonObject { ["user_id"] = 900001 }),
            _ => await outsider.Get($"/guilds/{id}/guild_join_requests"),
        };
        Assert.Equal(("Error", text), (S(reply["error_type"]), S(reply["error_message"])));
        // Compares the whole document as text, so a change in any guild would show, not just in
        // the one asked about.
        Assert.Equal(before, Houses());
    }

    /// <summary>A guild's room is its own stored cap, raised by its level-ups: a full guild refuses, one level more takes her.</summary>
    [Theory]
    [InlineData(GuildRoutes.MaxMembers, "ギルドの人数が上限に達しています")]
    [InlineData(GuildRoutes.MaxMembers + 1, "")]
    public async Task An_officer_accepts_up_to_the_guilds_own_member_cap(int cap, string refusal)
    {
        using var founder = Guildless("ハル");
        using var asker = Guildless("ナツ");
        var id = await Found(founder, "暁の灯", joinType: 2);
        await asker.Post($"/guilds/{id}/join");
        // The founder and scripted players fill the first thirty places.
        Server.Store.Transact(founder.Account, s =>
        {
            // Guilds are keyed by their id written as text, in the invariant culture so that the
            // key is the same on each machine.
            var house = s.Shared(GuildRoutes.HousesDocument, () => [])["houses"]![id.ToString(System.Globalization.CultureInfo.InvariantCulture)]!;
            house["guild"]!["max_member_count"] = cap;
            var members = (JsonArray)house["members"]!;
            // The founder holds one place, so thirty places take users 900001 to 900029. The asker
            // is then the thirty-first: a cap of thirty refuses her and thirty-one lets her in.
            for (var user = 900001; members.Count < GuildRoutes.MaxMembers; user++)
                members.Add(new JsonObject { ["user_id"] = user, ["role_id"] = 0 });
            return true;
        });
        var reply = await founder.Post($"/guilds/{id}/guild_join_requests/accept", new JsonObject { ["user_id"] = asker.Account.UserId });
        Assert.Equal(refusal, S(reply["error_message"]));
        // One check for both cases: she is a member exactly when no refusal was expected.
        Assert.Equal(refusal.Length == 0, (await Members(founder)).Contains(asker.Account.UserId));
    }

    /// <summary>Her member row's weekly score is what her fights of this week added to the guild's: last week's is not counted.</summary>
    [Fact]
    public async Task A_members_weekly_score_is_her_fights_of_this_week_as_the_lobbys_score_counts_them_on_her_row_and_in_the_ranking()
    {
        using var founder = Guildless("ハル");
        var id = await Found(founder, "暁の灯", joinType: 2);
        var me = founder.Account.UserId;
        Server.Store.Transact(founder.Account, s =>
        {
            // The day comes from the server's own date, so that the rows fall in the week by which
            // the server counts.
            var today = HomeRoutes.ServerDate(s);
            // Seven days back lies in the week before whatever today's weekday is, and zero days
            // back in this one.
            string Day(int back) => today.AddDays(-back).ToString("yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture);
            var house = s.Shared(GuildRoutes.HousesDocument, () => [])["houses"]![id.ToString(System.Globalization.CultureInfo.InvariantCulture)]!;
            // One fight of hers from last week, one from today and one of another player. Counting
            // the first would give 52815, counting the other player's 51821; 51816 is hers for
            // this week.
            house[GuildBattleRoutes.Battle] = new JsonObject
            {
                ["score"] = 51816L,
                ["histories"] = new JsonArray(
                    new JsonObject { ["user_id"] = me, ["score"] = 999, ["date"] = Day(7) },
                    new JsonObject { ["user_id"] = me, ["score"] = 51816, ["date"] = Day(0) },
                    new JsonObject { ["user_id"] = 900001, ["score"] = 5, ["date"] = Day(0) }),
            };
            return true;
        });
        // The same figure has to come from three routes: her member row, the lobby's score and the
        // guild's ranking.
        var row = Objects((await founder.Get($"/guilds/{id}/guild_users"))["guild_users"]).Single(u => N(u["user_id"]) == me);
        var mine = await Mine(founder);
        var ranked = Objects((await founder.Get("/guild_battle/my_guild_ranking"))["guild_users"]).Single(u => N(u["user_id"]) == me);
        Assert.Equal((51816L, 51816L, 51816L),
            (row["weekly_guild_score"]!.GetValue<long>(), mine["score"]!.GetValue<long>(), ranked["weekly_guild_score"]!.GetValue<long>()));
    }

    /// <summary>A request the guild still holds from a player who has since founded her own, as an older server might have kept it.</summary>
    private void KeepOldRequest(ServerClient founder, int id, ServerClient outsider) =>
        Server.Store.Transact(founder.Account, s =>
        {
            // Adds her id straight to the stored requests, past the join route and its checks.
            var house = s.Shared(GuildRoutes.HousesDocument, () => [])["houses"]![id.ToString(System.Globalization.CultureInfo.InvariantCulture)]!;
            ((JsonArray)house["join_requests"]!).Add(outsider.Account.UserId);
            return true;
        });

    [Fact]
    public async Task A_guild_an_older_store_kept_in_its_founders_records_is_moved_with_its_storage_and_never_lost()
    {
        // Two founders of an older store, each with guild 700 and a storage of her own in her records.
        ServerClient Legacy(string name, string guildName, int stock)
        {
            // Makes the player through the server first, then writes the old layout into her own
            // records.
            var c = Guildless(name);
            c.Stored(s =>
            {
                // Guild, members and requests stand in the player's document here, not in the
                // shared houses document.
                var doc = s.Json(GuildRoutes.Document);
                doc["guild"] = new JsonObject
                {
                    ["id"] = 700, ["name"] = guildName, ["description"] = "", ["plan_type"] = 1, ["join_type"] = 1,
                    ["active_time_ids"] = new JsonArray(0), ["level"] = 1, ["created_time"] = 1_700_000_000, ["master_user_id"] = s.Account.UserId,
                };
                // Role 1 makes her the master, which is checked again after the move.
                doc["members"] = new JsonArray(new JsonObject { ["user_id"] = s.Account.UserId, ["role_id"] = 1 });
                doc["join_requests"] = new JsonArray();
                doc["founded"] = 1;
                // The storage lies in another document under the guild's id as text, so the move
                // has to bring two documents together. The stock of item 5001 differs between the
                // founders to tell their storages apart.
                s.Json(GuildEmblemRoutes.Document)["guilds"] = new JsonObject
                {
                    ["700"] = new JsonObject
                    {
                        ["emblems"] = new JsonArray(), ["equipped"] = new JsonArray(), ["storage"] = new JsonObject { ["5001"] = stock },
                        ["title_id"] = 0, ["background_id"] = 0,
                    },
                };
                return true;
            });
            return c;
        }
        // Reads how many of item 5001 the caller's guild holds, through the route that members
        // use.
        static async Task<int> Stock(ServerClient c) =>
            N(Objects((await c.Get("/guild_shared_items"))["guild_shared_items"]).FirstOrDefault(i => N(i["item_id"]) == 5001)?["quantity"]);

        using var first = Legacy("ハル", "古い灯", 7);
        using var second = Legacy("ナツ", "古い剣", 9);
        // The order of these two reads counts: the first founder is expected to keep 700, and the
        // second, whose id clashes with it, to be given another.
        var firstId = N((await Mine(first))["guild_detail"]?["guild"]?["id"]);
        var secondId = N((await Mine(second))["guild_detail"]?["guild"]?["id"]);
        Assert.Equal(700, firstId);
        Assert.NotEqual(firstId, secondId);
        // Both storages were kept under "700", so 7 and 9 show that neither replaced the other.
        Assert.Equal((7, 9), (await Stock(first), await Stock(second)));

        // Both are now found by another player, who joins the second and sees its storage.
        using var joiner = Guildless("アキ");
        Assert.NotNull(await Searched(joiner, "古い灯"));
        Assert.Equal(secondId, N((await Searched(joiner, "古い剣"))?["id"]));
        await joiner.Post($"/guilds/{secondId}/join");
        // The joiner has no storage in her own records, so the 9 must come from the guild she
        // joined.
        Assert.Equal(9, await Stock(joiner));
        Assert.Equal("master", RoleKey(await Mine(second)));
        // A guild founded now takes an id neither had.
        using var newcomer = Guildless("フユ");
        Assert.DoesNotContain(await Found(newcomer, "新しい灯", joinType: 1), new[] { firstId, secondId });
    }
}
