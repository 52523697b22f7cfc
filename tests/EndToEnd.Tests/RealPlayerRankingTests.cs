using System.Globalization;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Real players ranked among each other and the scripted ones: every ranking a player reads has a row for each player
/// of the server with a score, read from her own stored state, in one order every viewer reads, and the viewer's own
/// place agrees with her row.
/// </summary>
public sealed class RealPlayerRankingTests() : OwnStoreTest("vorel-real-rankings")
{
    private static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The (user id, name, rank) of each row, in list order.</summary>
    private static List<(int Id, string Name, int Rank)> Rows(JsonNode? list, string nameField) =>
        [.. Objects(list).Select(r => (N(r["user_id"]), S(r[nameField]), N(r["rank"])))];

    public static TheoryData<int, string> Events => new()
    {
        // A present event ranks affection; another event its own score, which starts at the event's starting score.
        { 1, TributeRoutes.Document },
        { 3, EventRewardRoutes.Document },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public async Task An_event_ranking_places_every_real_player_with_a_score_by_her_stored_score_and_ties_by_id(int eventId, string document)
    {
        using var a = Named("ハル");
        using var b = Named("ナツ");
        using var idle = Named("アキ");
        void Score(ServerClient c, long score) => c.Stored(s =>
        {
            var all = s.Json(document)["events"] as JsonObject ?? [];
            s.Json(document)["events"] = all;
            var mine = all[Key(eventId)] as JsonObject ?? [];
            all[Key(eventId)] = mine;
            mine[document == TributeRoutes.Document ? "affection" : "score"] = score;
            return true;
        });
        var path = $"/events/{eventId}/event_ranking_users";
        await idle.Get($"/events/{eventId}/event_score_rewards");
        Score(idle, 0);
        Score(a, 1500);
        Score(b, 1500);

        // Tied: the lower id first, in both views; the one with no score has no row.
        foreach (var viewer in new[] { a, b })
        {
            var reply = await viewer.Get(path);
            var rows = Rows(reply["event_ranking_users"], "user_name");
            var ra = rows.Single(r => r.Id == a.Account.UserId);
            var rb = rows.Single(r => r.Id == b.Account.UserId);
            Assert.Equal(("ハル", "ナツ", ra.Rank + 1), (ra.Name, rb.Name, rb.Rank));
            Assert.DoesNotContain(rows, r => r.Id == idle.Account.UserId);
            Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.Rank));
            var own = Objects(reply["event_ranking_users"]).Single(r => r["is_my_rank"]!.GetValue<bool>());
            Assert.Equal((viewer.Account.UserId, N(reply["rank"])), (N(own["user_id"]), N(own["rank"])));
            Assert.Equal(N(reply["rank"]), N((await viewer.Get($"/events/{eventId}/event_ranking_rewards"))["rank"]));
        }

        // A score above every scripted ranker's puts her first for everyone.
        Score(b, 999_999);
        var seen = await a.Get(path);
        Assert.Equal((b.Account.UserId, "ナツ", 1, 999_999), Objects(seen["event_ranking_users"]).Select(r => (N(r["user_id"]), S(r["user_name"]), N(r["rank"]), N(r["score"]))).First());
        Assert.Equal(1, N((await b.Get(path))["rank"]));
        Assert.Contains(Objects(seen["near_event_ranking_users"]), r => N(r["user_id"]) == a.Account.UserId && r["is_my_rank"]!.GetValue<bool>());
        if (document == TributeRoutes.Document)
            Assert.Equal(N(seen["rank"]), N((await a.Get($"/rider/events/{eventId}"))["rank"]));
    }

    [Fact]
    public async Task The_area_wars_rankings_place_each_real_player_by_her_own_fame_and_yesterdays_gain()
    {
        using var a = Named("ハル");
        using var b = Named("ナツ");
        await a.Get("/pvp/my_rank");
        await b.Get("/pvp/my_rank");
        // A fought yesterday and has not been back since: her gain of that day is her place overall today.
        a.Stored(s =>
        {
            var doc = s.Json(AreaBattleRoutes.Document);
            var today = AreaBattleRoutes.Clock(s.Now).Day;
            doc["day"] = today.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            doc["area_id"] = 101;
            doc["score"] = 8000L;
            doc["today_score"] = 2000L;
            doc["wins"] = 4;
            return true;
        });

        var area = await b.Get("/rankings/area?area_id=101");
        var rows = Rows(area["ranking_users"], "name");
        Assert.Equal([9001, 9004, a.Account.UserId, 9007, 9010, b.Account.UserId], rows.Select(r => r.Id));
        Assert.Equal(("ハル", 3), (rows[2].Name, rows[2].Rank));
        var aRow = Objects(area["ranking_users"]).Single(r => N(r["user_id"]) == a.Account.UserId);
        Assert.Equal((8000, 0), (N(aRow["score"]), N(aRow["daily_attack_win_count"])));
        Assert.Equal(6, N((await b.Get("/pvp/my_rank"))["pvp_user"]!["area_rank"]));
        Assert.Equal(3, N((await a.Get("/pvp/my_rank"))["pvp_user"]!["area_rank"]));

        var world = Rows((await b.Get("/rankings/world"))["ranking_users"], "name");
        Assert.Equal((a.Account.UserId, 3), (world[2].Id, world[2].Rank));
        Assert.Equal(world.Single(r => r.Id == b.Account.UserId).Rank, N((await b.Get("/pvp/my_rank"))["pvp_user"]!["rank"]));
        Assert.Equal(world, Rows((await a.Get("/rankings/world"))["ranking_users"], "name"));

        // The other real player of the area is among the opponents, first of the round.
        var picks = new List<int>();
        for (var i = 0; i < 6; i++)
            picks.Add(N((await b.Post("/pvp/confirm_target", new JsonObject { ["user_id"] = 0 }))["pvp_user"]!["user_id"]));
        Assert.Equal([a.Account.UserId, 9001, 9004, 9007, 9010, a.Account.UserId], picks);
    }

    private static async Task<int> Found(ServerClient c, string name)
    {
        var found = await c.Post("/guilds", new JsonObject
        {
            ["name"] = name, ["description"] = "よろしく", ["plan_type"] = 1, ["join_type"] = 2, ["active_time_ids"] = new JsonArray(0),
        });
        return N(found["guild"]?["id"]);
    }

    [Fact]
    public async Task The_guild_battles_rankings_place_other_players_guilds_by_their_score_and_list_real_members_as_they_are()
    {
        using var a = Named("ハル");
        using var b = Named("ナツ");
        using var c = Named("アキ");
        Server.GuildBattleHours = GuildBattleDay.AllDay;
        var first = await Found(a, "暁の灯");
        await Found(b, "宵の星");
        await c.Post($"/guilds/{first}/join");
        await a.Post($"/guilds/{first}/guild_join_requests/accept", new JsonObject { ["user_id"] = c.Account.UserId });
        await a.Get("/guild_battle/status");
        a.Stored(s =>
        {
            var battle = s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]!.AsObject();
            battle["score"] = 700_000L;
            // The members' fights of this week, which their ranking counts.
            var today = HomeRoutes.ServerDate(s).ToString("yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture);
            battle["histories"] = new JsonArray(
                new JsonObject { ["user_id"] = a.Account.UserId, ["score"] = 300_000L, ["date"] = today },
                new JsonObject { ["user_id"] = c.Account.UserId, ["score"] = 400_000L, ["date"] = today });
            return true;
        });

        // The fixture's second guild holds 764,400, its third 596,232.
        var top = await b.Get("/guild_battle/top_ranking");
        var row = Objects(top["ranking_guilds"]).Single(g => N(g["guild_id"]) == first);
        Assert.Equal(("暁の灯", 3, 700_000, false), (S(row["guild_name"]), N(row["rank"]), N(row["score"]), row["is_my_rank"]!.GetValue<bool>()));
        var near = await b.Get("/guild_battle/near_ranking");
        Assert.Equal(14, N(near["lowest_rank"]));
        Assert.Equal(14, N(near["rank"]));
        Assert.Equal(3, N((await a.Get("/guild_battle/top_ranking"))["rank"]));
        Assert.Equal(3, N((await a.Get("/my/guild"))["guild_detail"]!["guild"]!["ranking"]));

        var members = Objects((await a.Get("/guild_battle/my_guild_ranking"))["guild_users"]).ToList();
        Assert.Equal([c.Account.UserId, a.Account.UserId], members.Select(m => N(m["user_id"])));
        var other = members[0]["user"]!;
        Assert.Equal(("アキ", PartyRoutes.OwnClass, 400_000), (S(other["name"]), S(other["pvp_class"]), N(members[0]["weekly_guild_score"])));
        Assert.True(N(other["rank"]) > 0 && N(other["leader_weapon_id"]) > 0, other.ToJsonString());
    }

    /// <summary>
    /// A settled day places the guild where the live list had it that day: among the other players' guilds too, each by
    /// what it fought that day (and that week for the weekly place), not by its score of all time.
    /// </summary>
    [Fact]
    public async Task A_settled_days_place_counts_the_other_players_guilds_as_the_live_list_does()
    {
        // Sunday noon, Japan time: settled on Monday, the day closes the week.
        var clock = new HeldClock(new DateTimeOffset(2027, 1, 10, 12, 0, 0, TimeSpan.FromHours(9)));
        Server.Clock = clock;
        Server.GuildBattleHours = GuildBattleDay.AllDay;
        using var a = Named("ハル");
        using var b = Named("ナツ");
        using var c = Named("アキ");
        await Found(a, "暁の灯");
        await Found(b, "宵の星");
        await Found(c, "朝の露");
        void Fought(ServerClient who, params (string Day, long Score)[] fights) => who.Stored(s =>
        {
            var battle = s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]!.AsObject();
            var histories = battle["histories"]!.AsArray();
            foreach (var (day, score) in fights)
                histories.Add(new JsonObject { ["id"] = histories.Count + 1, ["monster_level"] = 1, ["score"] = score, ["result"] = "lose", ["date"] = day, ["user_id"] = who.Account.UserId });
            battle["score"] = fights.Where(f => f.Day == "2027/01/10").Sum(f => f.Score);
            return true;
        });
        foreach (var who in new[] { a, b, c }) await who.Get("/guild_battle/status");
        // The fixture's second guild holds 764,400, its third 596,232: the two players' guilds of the day stand above
        // the own; the third fought its millions a week before, which this week's places do not count.
        Fought(a, ("2027/01/10", 700_000));
        Fought(b, ("2027/01/10", 800_000));
        Fought(c, ("2027/01/03", 5_000_000), ("2027/01/10", 750_000));
        var live = N((await a.Get("/guild_battle/top_ranking"))["rank"]);
        Assert.Equal(5, live);

        clock.Now = clock.Now.AddDays(1);
        var result = await a.Get("/guild_battle/daily_result");
        Assert.Equal((live, live), (N(result["rank"]), N(result["weekly_rank"])));
    }

    /// <summary>Wherever a player may tap another real player, her row carries her id and her profile opens with it.</summary>
    [Fact]
    public async Task Every_row_a_player_may_tap_carries_a_real_players_id_and_her_profile_opens_with_it()
    {
        using var a = Named("ハル");
        using var b = Named("ナツ");
        Server.GuildBattleHours = GuildBattleDay.AllDay;
        var guild = await Found(b, "宵の星");
        await a.Post($"/guilds/{guild}/join");
        await b.Post($"/guilds/{guild}/guild_join_requests/accept", new JsonObject { ["user_id"] = a.Account.UserId });
        await b.Post("/world_messages", new JsonObject { ["number"] = 1, ["body"] = "はじめまして", ["request_token"] = "t1" });
        await b.Get("/events/3/event_ranking_users");
        await b.Get("/pvp/my_rank");

        var rows = new List<(string Where, int Id, string Name)>();
        void Add(string where, IEnumerable<JsonObject> list, Func<JsonObject, int> id, Func<JsonObject, string> name) =>
            rows.AddRange(list.Where(r => id(r) == b.Account.UserId).Select(r => (where, id(r), name(r))));
        Add("chat", Objects((await a.Get("/world_messages?number=1"))["messages"]), r => N(r["user_id"]), r => S(r["name"]));
        Add("event", Objects((await a.Get("/events/3/event_ranking_users"))["event_ranking_users"]), r => N(r["user_id"]), r => S(r["user_name"]));
        Add("area", Objects((await a.Get("/rankings/area?area_id=101"))["ranking_users"]), r => N(r["user_id"]), r => S(r["name"]));
        Add("world", Objects((await a.Get("/rankings/world"))["ranking_users"]), r => N(r["user_id"]), r => S(r["name"]));
        Add("members", Objects((await a.Get("/guild_battle/my_guild_ranking"))["guild_users"]), r => N(r["user_id"]), r => S(r["user"]?["name"]));
        Add("master", [(await a.Get($"/guilds/{guild}"))["master_user"]?.AsObject() ?? []], r => N(r["id"]), _ => "ナツ");
        Assert.Equal(["chat", "event", "area", "world", "members", "master"], rows.Select(r => r.Where));
        foreach (var (where, id, name) in rows)
            Assert.Equal((where, "ナツ"), (where, S((await a.Get($"/users/{id}"))["user"]?["name"])));
        Assert.All(rows, r => Assert.Equal("ナツ", r.Name));
    }
}
