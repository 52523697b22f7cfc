using System.Globalization;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Guilds and guildless real players of one server find each other: a player's post on the invite board is read by
/// every guild, a guild's invitation reaches her and takes her in, each starter guild is a guild of its own in the
/// rankings, and a guild's chat is its members'.
/// </summary>
public sealed class RealGuildFindingTests() : OwnStoreTest("vorel-real-guild-finding")
{
    private static JsonObject Wishes(int plan, int join) => new() { ["plan_type"] = plan, ["join_type"] = join, ["active_time_ids"] = new JsonArray(2, 5) };

    private static async Task<List<JsonObject>> Board(ServerClient viewer) =>
        [.. Objects((await viewer.Get("/guild_invite_waiting_users"))["guild_invite_waiting_users"])];

    private static List<int> RealRows(List<JsonObject> rows, params ServerClient[] players) =>
        [.. rows.Select(r => N(r["user"]?["id"])).Where(id => players.Any(p => p.Account.UserId == id))];

    private static Task<JsonObject> Invite(ServerClient officer, int guild, int userId) =>
        officer.Post($"/guilds/{guild}/guild_invites", new JsonObject { ["user_id"] = userId });

    [Fact]
    public async Task A_real_players_board_post_is_read_by_every_guild_newest_first_with_her_figures_until_she_is_in_a_guild()
    {
        using var master = Named("ハル");
        using var other = Named("フユ");
        using var a = Named("ナツ");
        using var b = Named("アキ");
        var guild = await FoundGuild(master, "暁の灯");
        await FoundGuild(other, "宵の星");
        Assert.Null((await a.Post("/guild_invite_waiting_users", Wishes(2, 1)))["error_type"]);
        Assert.Null((await b.Post("/guild_invite_waiting_users", Wishes(1, 0)))["error_type"]);

        // Every guild reads the board, newest post first; a guildless player reads none.
        foreach (var viewer in new[] { master, other })
            Assert.Equal([b.Account.UserId, a.Account.UserId], RealRows(await Board(viewer), a, b));
        Assert.Empty(await Board(a));

        var row = (await Board(master)).Single(r => N(r["user"]?["id"]) == a.Account.UserId);
        var profile = await a.Get($"/users/{a.Account.UserId}");
        Assert.Equal((2, 1, "ナツ", PartyRoutes.OwnClass, "1分前"),
            (N(row["plan_type"]), N(row["join_type"]), S(row["user"]?["name"]), S(row["user"]?["pvp_class"]), S(row["user"]?["last_login"])));
        Assert.Equal([2, 5], row["active_time_ids"]!.AsArray().Select(N));
        Assert.True(N(row["user_weapon_total_battle_power"]) > 0);
        Assert.Equal(N(profile["user_weapon_total_battle_power"]), N(row["user_weapon_total_battle_power"]));
        Assert.Equal(N(profile["user_weapon_total_mature"]), N(row["user_weapon_total_mature"]));
        Assert.Equal(N(profile["user_weapon_total_battle_power"]), N((await a.Get("/my/guild"))["guild_invite_waiting_user"]?["user_weapon_total_battle_power"]));

        // A second post replaces her first and stands newest.
        await a.Post("/guild_invite_waiting_users", Wishes(3, 2));
        var again = await Board(master);
        Assert.Equal([a.Account.UserId, b.Account.UserId], RealRows(again, a, b));
        Assert.Equal(3, N(again.Single(r => N(r["user"]?["id"]) == a.Account.UserId)["plan_type"]));

        // In a guild, her post is off the board: founded by herself, or joined at once.
        await FoundGuild(b, "朝の露");
        await other.Put($"/guilds/{N((await other.Get("/my/guild"))["guild_detail"]?["guild"]?["id"])}", new JsonObject { ["join_type"] = 1 });
        await a.Post($"/guilds/{N((await other.Get("/my/guild"))["guild_detail"]?["guild"]?["id"])}/join");
        Assert.Empty(RealRows(await Board(master), a, b));
        Assert.True(guild > 0);
    }

    [Fact]
    public async Task The_board_keeps_its_newest_posts_only()
    {
        using var master = Named("ハル");
        await FoundGuild(master, "暁の灯");
        var players = new List<ServerClient>();
        try
        {
            for (var i = 0; i <= GuildRoutes.BoardKept; i++)
            {
                var p = ServerClient.NewPlayer(Server);
                players.Add(p);
                await p.Post("/guild_invite_waiting_users", Wishes(0, 0));
            }
            var rows = RealRows(await Board(master), [.. players]);
            Assert.Equal(GuildRoutes.BoardKept, rows.Count);
            Assert.Equal(players[^1].Account.UserId, rows[0]);
            Assert.DoesNotContain(players[0].Account.UserId, rows);
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }

    /// <summary>Two founded guilds (the first's master, a plain member of hers, the second's master) and a guildless player.</summary>
    private sealed record Cast(ServerClient Master, ServerClient Member, ServerClient Rival, ServerClient Guildless, int Guild, int Second) : IDisposable
    {
        public void Dispose()
        {
            foreach (var c in new[] { Master, Member, Rival, Guildless }) c.Dispose();
        }
    }

    private async Task<Cast> Guilds()
    {
        var (master, member, rival, guildless) = (Named("ハル"), Named("フユ"), Named("アキ"), Named("ナツ"));
        var guild = await FoundGuild(master, "暁の灯");
        var second = await FoundGuild(rival, "宵の星");
        await member.Post($"/guilds/{guild}/join");
        await master.Post($"/guilds/{guild}/guild_join_requests/accept", new JsonObject { ["user_id"] = member.Account.UserId });
        return new Cast(master, member, rival, guildless, guild, second);
    }

    [Fact]
    public async Task A_guilds_invitation_reaches_a_real_player_who_joins_by_it_at_once_and_the_others_are_over()
    {
        using var cast = await Guilds();
        var (master, member, rival, a, guild, second) = (cast.Master, cast.Member, cast.Rival, cast.Guildless, cast.Guild, cast.Second);
        // Wishes no scripted guild fits, so no scripted invitation comes.
        await a.Post("/guild_invite_waiting_users", Wishes(3, 0));
        Assert.False((await a.Get("/my/guild"))["has_guild_invites"]!.GetValue<bool>());

        var clock = new HeldClock(DateTimeOffset.UtcNow);
        Server.Clock = clock;
        Assert.Null((await Invite(rival, second, a.Account.UserId))["error_type"]);
        clock.Now = clock.Now.AddMinutes(1);
        Assert.Null((await Invite(master, guild, a.Account.UserId))["error_type"]);
        // Invited, she is off the inviting guild's list.
        Assert.Empty(RealRows(await Board(master), a));

        var mine = await a.Get("/my/guild");
        Assert.True(mine["has_guild_invites"]!.GetValue<bool>() && mine["has_new_guild_invites"]!.GetValue<bool>());
        var invites = Objects((await a.Get("/guild_invites"))["guild_invites"]).ToList();
        Assert.Equal([(guild, "暁の灯"), (second, "宵の星")], invites.Select(i => (N(i["guild"]?["id"]), S(i["guild"]?["name"]))));
        Assert.Equal("ハル", S(invites[0]["guild"]?["master_user_name"]));
        Assert.False((await a.Get("/my/guild"))["has_new_guild_invites"]!.GetValue<bool>());

        // The guild takes requests, but its invitation takes her in at once.
        var joined = await a.Post($"/guilds/{guild}/join");
        Assert.Equal(("", 1), (S(joined["error_message"]), N(joined["guild"]?["join_type"])));
        Assert.Contains(a.Account.UserId, Objects((await master.Get($"/guilds/{guild}/guild_users"))["guild_users"]).Select(u => N(u["user_id"])));

        // In a guild, the other guild's invitation is over, and stays so after she leaves.
        Assert.Equal("すでにギルドに所属しています", S((await Invite(rival, second, a.Account.UserId))["error_message"]));
        await a.Post($"/guilds/{guild}/leave");
        Assert.Empty(Objects((await a.Get("/guild_invites"))["guild_invites"]));
        Assert.False((await a.Get("/my/guild"))["has_guild_invites"]!.GetValue<bool>());
    }

    [Fact]
    public async Task An_invitation_of_a_real_player_is_refused_as_its_rules_say()
    {
        using var cast = await Guilds();
        var (master, member, rival, a, guild) = (cast.Master, cast.Member, cast.Rival, cast.Guildless, cast.Guild);
        Assert.Null((await Invite(master, guild, a.Account.UserId))["error_type"]);

        foreach (var (who, target, why) in new[]
        {
            (member, a.Account.UserId, "この操作は役職者のみ行えます"),
            (master, 899_999, "ユーザーが見つかりません"),
            (master, master.Account.UserId, "すでにギルドに所属しています"),
            (master, member.Account.UserId, "すでにギルドに所属しています"),
            (master, rival.Account.UserId, "すでにギルドに所属しています"),
            (master, a.Account.UserId, "すでに勧誘しています"),
        })
        {
            var refused = await Invite(who, guild, target);
            Assert.Equal(("Error", why), (S(refused["error_type"]), S(refused["error_message"])));
        }

        // A full guild invites nobody.
        using var b = Named("ミナ");
        await b.Get("/my/guild");
        master.Stored(s =>
        {
            var house = s.Shared(GuildRoutes.HousesDocument, () => [])["houses"]![guild.ToString(CultureInfo.InvariantCulture)]!.AsObject();
            house["guild"]!["max_member_count"] = 2;
            return true;
        });
        Assert.Equal("ギルドの人数が上限に達しています", S((await Invite(master, guild, b.Account.UserId))["error_message"]));

        // A starter guild lies in its master's own records: no real player can be taken into it, nor is one listed to it.
        await b.Post("/guild_invite_waiting_users", Wishes(0, 0));
        Server.StarterGuild = true;
        using var starter = Named("リク");
        var own = N((await starter.Get("/my/guild"))["guild_detail"]?["guild"]?["id"]);
        Assert.Equal("このギルドには招待できません", S((await Invite(starter, own, b.Account.UserId))["error_message"]));
        Assert.Empty(RealRows(await Board(starter), b));
        Assert.NotEmpty(await Board(starter));
    }

    [Fact]
    public async Task Each_starter_guild_has_an_id_of_its_own_and_stands_among_the_others_in_the_guild_battles_rankings()
    {
        using var founder = Named("アキ");
        await founder.Get("/my/guild");
        Server.StarterGuild = true;
        Server.GuildBattleHours = GuildBattleDay.AllDay;
        using var p = Named("ハル");
        using var q = Named("ナツ");
        var first = N((await p.Get("/my/guild"))["guild_detail"]?["guild"]?["id"]);
        var second = N((await q.Get("/my/guild"))["guild_detail"]?["guild"]?["id"]);
        Assert.Equal(500, first);
        Assert.NotEqual(first, second);
        Assert.Equal(second, N((await q.Get("/my/data"))["guild"]?["id"]));
        // A founded guild never takes a starter guild's id.
        var founded = await FoundGuild(founder, "暁の灯");
        Assert.DoesNotContain(founded, new[] { first, second });

        foreach (var who in new[] { p, q }) await who.Get("/guild_battle/status");
        q.Stored(s => s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]!["score"] = 700_000L);
        // The fixture's second guild holds 764,400, its third 596,232.
        var row = Objects((await p.Get("/guild_battle/top_ranking"))["ranking_guilds"]).Single(g => N(g["guild_id"]) == second);
        Assert.Equal((3, 700_000, false), (N(row["rank"]), N(row["score"]), row["is_my_rank"]!.GetValue<bool>()));
        Assert.Equal(3, N((await q.Get("/guild_battle/top_ranking"))["rank"]));
        Assert.Equal(14, N((await p.Get("/guild_battle/near_ranking"))["lowest_rank"]));
    }

    /// <summary>A store written when every starter guild had the fixture's id: the first read keeps it, the next moves with what it owns.</summary>
    [Fact]
    public async Task A_store_whose_starter_guilds_share_one_id_gives_each_its_own_as_it_is_read()
    {
        Server.StarterGuild = true;
        using var p = Named("ハル");
        using var q = Named("ナツ");
        foreach (var who in new[] { p, q })
        {
            await who.Get("/my/guild");
            who.Stored(s =>
            {
                // The seeded guild as the old server stored it: the fixture's id, no mark of its own, and what it owns under that id.
                var doc = (JsonObject)s.Json(GuildRoutes.Document).DeepClone();
                var id = doc["guild"]!["id"]!.GetValue<int>().ToString(CultureInfo.InvariantCulture);
                doc["guild"]!["id"] = 500;
                doc.Remove("starter");
                s.Put(GuildRoutes.Document, doc);
                var owned = s.Json(GuildEmblemRoutes.Document)["guilds"]!.AsObject();
                var state = owned[id]!.DeepClone().AsObject();
                state["mark"] = who.Account.UserId;
                owned.Clear();
                owned["500"] = state;
                return true;
            });
        }
        // As the old server kept it: no registry of starter guilds.
        p.Stored(s => s.Shared(GuildRoutes.HousesDocument, () => []).Remove("starters"));

        var first = N((await p.Get("/my/guild"))["guild_detail"]?["guild"]?["id"]);
        var second = N((await q.Get("/my/guild"))["guild_detail"]?["guild"]?["id"]);
        Assert.Equal(500, first);
        Assert.NotEqual(500, second);
        Assert.True(second > 0);
        Assert.Equal(second, N((await q.Get("/my/guild"))["guild_detail"]?["guild"]?["id"]));
        var kept = q.Stored(s => s.Json(GuildEmblemRoutes.Document)["guilds"]!.AsObject().Select(g => (g.Key, N(g.Value?["mark"]))).ToList());
        Assert.Equal([(second.ToString(CultureInfo.InvariantCulture), q.Account.UserId)], kept);
        Assert.Equal("白銀の剣団", S((await q.Get("/my/guild"))["guild_detail"]?["guild"]?["name"]));
    }

    [Fact]
    public async Task A_real_guilds_chat_holds_its_members_posts_and_a_scripted_guilds_its_scripted_members_line()
    {
        using var master = Named("ハル");
        using var a = Named("ナツ");
        var guild = await FoundGuild(master, "暁の灯", joinType: 1);
        await a.Post($"/guilds/{guild}/join");
        await a.Post($"/guilds/{guild}/guild_messages", new JsonObject { ["body"] = "よろしくね", ["room_invite"] = false });
        foreach (var viewer in new[] { master, a })
        {
            var lines = Objects((await viewer.Get($"/guilds/{guild}/guild_messages"))["messages"]).ToList();
            Assert.Equal([(a.Account.UserId, "よろしくね")], lines.Select(m => (N(m["user_id"]), S(m["body"]))));
        }

        // A scripted guild's member still speaks in it (the fixture's third guild has her).
        using var c = Named("アキ");
        await c.Post("/guild_invite_waiting_users", Wishes(2, 0));
        Assert.Equal("", S((await c.Post("/guilds/601/join"))["error_message"]));
        var scripted = Objects((await c.Get("/guilds/601/guild_messages"))["messages"]).ToList();
        Assert.Contains(scripted, m => N(m["user_id"]) == 900004);
    }
}
