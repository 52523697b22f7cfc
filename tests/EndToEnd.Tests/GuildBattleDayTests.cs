/*
 * Moves the server's clock and hours by hand, plays the guild battle through its routes, and
 * checks both the replies and the stored documents. A test usually makes a player with NewPlayer,
 * takes a token from Prepare, enters with Start and finishes the session with a PUT that carries
 * the damages. The token ties the steps together: an entry needs one that prepare gave for the
 * same kind of battle and that is not yet spent. Refusals are checked by comparing a Stored
 * snapshot from before the request with one from after it. The clock and the server's settings are
 * shared state, set in the constructor or the test and put back in OnDispose.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's guild battle day, asked as a device would with the server's clock moved and read back from the
/// stored state: the battle's hours and countdowns, the entry (prepare's token, the option's guild points, training for
/// free), the guild-point refill, the day's prayer and the deck repair; every refusal leaves the store as it was, and
/// the allowances start afresh when the server day turns.
/// </summary>
public sealed class GuildBattleDayTests : ApiTest
{
    /// <summary>
    /// The server reads this same instance, so setting Now in a test moves the server's time at
    /// once, without any waiting.
    /// </summary>
    private readonly TestClock _clock = new();

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so each starts at noon on 10
    /// January with the battle open from 9 to 23.
    /// </summary>
    public GuildBattleDayTests(ServerFixture fixture) : base(fixture)
    {
        Server.Clock = _clock;
        Server.GuildBattleHours = (Hours(9), Hours(23));
    }

    /// <summary>
    /// The server comes from the fixture and can outlast a test, so the clock and battle settings
    /// changed here go back to system time, a battle open the whole day, training allowed and no
    /// conditions.
    /// </summary>
    protected override void OnDispose()
    {
        Server.Clock = TimeProvider.System;
        Server.GuildBattleHours = (0, GuildBattleDay.DaySeconds);
        Server.GuildBattleTraining = true;
        Server.GuildBattleConditions = "";
    }

    /// <summary>
    /// Turns an hour of the day into whole seconds, the unit the server's hours and countdowns use:
    /// 22.5 becomes 81,000. The cast drops a fraction of a second.
    /// </summary>
    private static int Hours(double h) => (int)(h * 3600);

    /// <summary>A clock the test moves; set by Japan time of a winter day.</summary>
    private sealed class TestClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = Japan(12);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// The offset is fixed at nine hours and the hour is added as seconds, so 23.75 gives 23:45
    /// Japan time whatever zone the test machine is in. The default day, 10 January 2027, is a
    /// Sunday, which matters to the test of the weekly grade.
    /// </summary>
    private static DateTimeOffset Japan(double hour, int day = 10) => new DateTimeOffset(2027, 1, day, 0, 0, 0, TimeSpan.FromHours(9)).AddSeconds(Hours(hour));

    /// <summary>
    /// Reads a whole number and throws with the node's text when it is missing, null, no number or
    /// has a fraction. A field left out of a reply thus fails the test instead of passing for 0.
    /// </summary>
    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    /// <summary>
    /// Null means the request was not refused as an error. A refusal told only in words leaves this
    /// null too, so tests of such routes read Message instead.
    /// </summary>
    private static string? Error(JsonObject reply) => (string?)reply["error_type"];

    /// <summary>
    /// Null when the field is absent. Some routes answer success with an empty string, which is why
    /// several checks accept null or "".
    /// </summary>
    private static string? Message(JsonObject reply) => (string?)reply["error_message"];

    /// <summary>
    /// Asks the lobby instead of the stored state, so it gives the points as a device would see
    /// them after a day's turn.
    /// </summary>
    private static async Task<long> Points(ServerClient c) => N((await c.Get("/my/guild"))["guild_battle_point"]);

    /// <summary>Every document of the player, to show a refusal kept nothing.</summary>
    private string Stored(ServerClient c) => string.Join("\n", Server.Store.Documents(c.Account).OrderBy(d => d.Key).Select(d => d.Key + "=" + d.Value));

    /// <summary>A new player whose documents the routes read are already made, so a snapshot shows only what a request changed.</summary>
    private async Task<ServerClient> NewPlayer()
    {
        var c = ServerClient.NewPlayer(Server);
        // Reading these routes makes their documents. Without it, the first read inside a test
        // could add a document and make a refusal look as if it had changed something.
        foreach (var path in new[] { "/my/data", "/my/guild", "/guild_battle/status", "/guild_battle/user_decks/data" }) await c.Get(path);
        return c;
    }

    /// <summary>
    /// Takes the token that one entry of deck 1 needs. It fails the test on a refusal, so a test
    /// that expects prepare to refuse posts to the route itself.
    /// </summary>
    private static async Task<string> Prepare(ServerClient c, bool training = false)
    {
        var reply = await c.Post("/guild_battle/battle_sessions/prepare", new JsonObject { ["user_deck_sequence"] = 1, ["training"] = training });
        Assert.True(Message(reply) is null or "", reply.ToJsonString());
        return (string)reply["token"]!;
    }

    /// <summary>
    /// Returns the reply unchecked, since some callers expect a refusal. In these tests option 1
    /// costs one guild point and option 3 costs three, out of a day's five.
    /// </summary>
    private static Task<JsonObject> Start(ServerClient c, string? token, int option, bool training = false) =>
        c.Post("/guild_battle/battle_sessions", new JsonObject { ["user_deck_sequence"] = 1, ["option_number"] = option, ["token"] = token, ["training"] = training });

    /// <summary>
    /// The rows sample the four phases of one day. At 3 and at 10 the next battle is still the same
    /// evening's (1/10), while at 23.5 today's is over and the line names 1/11. While the battle is
    /// open the line is empty.
    /// </summary>
    public static TheoryData<double, bool, bool, bool, string> NormalDay => new()
    {
        // Japan time: battle open, training open, tallying, the closed lobby's line of the next battle.
        { 3, false, false, false, "次回開催 1/10 19:00～" },
        { 10, false, true, false, "次回開催 1/10 19:00～" },
        { 20, true, true, false, "" },
        { 23.5, false, false, true, "次回開催 1/11 19:00～" },
    };

    [Theory]
    [MemberData(nameof(NormalDay))]
    public async Task A_normal_day_is_closed_at_night_training_by_day_the_battle_in_the_evening_and_its_tally_until_midnight(
        double hour, bool battle, bool training, bool tallying, string next)
    {
        // Replaces the constructor's 9 to 23 with the server's own standard hours, before the
        // player is made, so that her first documents belong to the tested hour.
        Server.GuildBattleHours = GuildBattleDay.BattleHours;
        Server.GuildTrainingHours = GuildBattleDay.TrainingHours;
        _clock.Now = Japan(hour);
        using var c = await NewPlayer();
        var mine = await c.Get("/my/guild");
        Assert.Equal((battle, training, tallying, next),
            (mine["guild_battle_open"]!.GetValue<bool>(), mine["guild_battle_training_open"]!.GetValue<bool>(), mine["tallying"]!.GetValue<bool>(),
                (string?)mine["guild_battle_close_message"]));
        Assert.Equal(tallying, mine["guild_detail"]!["tallying"]!.GetValue<bool>());
        Assert.Equal(tallying, (await c.Get("/guild_battle/top_ranking"))["tallying"]!.GetValue<bool>());
        var entry = await c.Post("/guild_battle/battle_sessions/prepare", new JsonObject { ["user_deck_sequence"] = 1, ["training"] = true });
        // An empty message counts as none, so both forms of success compare equal to the null
        // expected while training is open. Closed hours must give the exact refusal text.
        Assert.Equal(training ? null : GuildBattleRoutes.TrainingClosed, Message(entry) is { Length: > 0 } m ? m : null);
    }

    [Fact]
    public async Task The_battles_event_runs_on_its_calendar_days_while_the_battle_is_open()
    {
        _clock.Now = Japan(12);
        using var c = await NewPlayer();
        // The calendar runs it from day 1 until the day before day 8; a closed battle shows none of it.
        foreach (var (day, hour, runs) in new[] { (0, 12.0, false), (1, 12.0, true), (1, 3.0, false), (7, 12.0, true), (8, 12.0, false) })
        {
            // The clock stays on the same date throughout and only the hour changes. The row with
            // hour 3 lies before the opening at 9, so the event must vanish although its calendar
            // day runs.
            _clock.Now = Japan(hour);
            var now = c.Stored(World.Day);
            // The world's day is moved by the difference from where it stands, and the rows are
            // ordered by day, so it steps forward or stays: from 1 to 7 it advances by 6.
            c.Stored(s => { HomeRoutes.AdvanceDays(s, day - now); return true; });
            var mine = await c.Get("/my/guild");
            // Day and hour stand on both sides only so that a failure's text tells which row it
            // was. A missing leaflet reads as null and must come with an empty texture name.
            Assert.Equal((day, hour, runs ? 3202L : (long?)null, runs ? "guild-event-deco-1" : ""),
                (day, hour, mine["event_leaflet"]?["id"] is JsonValue id ? id.GetValue<long>() : null, (string?)mine["texture_name"]));
        }
    }

    [Fact]
    public async Task Each_last_place_of_the_ranking_is_one_guilds()
    {
        _clock.Now = Japan(12);
        using var c = await NewPlayer();
        var rows = ((JsonArray)(await c.Get("/guild_battle/top_ranking"))["ranking_guilds"]!).OfType<JsonObject>().ToList();
        // An empty ranking would satisfy the check for repeated places, so it is ruled out first.
        Assert.NotEmpty(rows);
        // Rows with a last place of 0 are left out, as several guilds may share that value.
        var before = rows.Select(r => N(r["before_rank"])).Where(p => p > 0).ToList();
        Assert.Equal(before.Distinct().Count(), before.Count);
    }

    [Fact]
    public async Task A_fight_s_score_is_added_to_the_fighter_s_contribution_on_the_member_list()
    {
        using var c = await NewPlayer();
        var guild = N((await c.Get("/my/guild"))["guild_detail"]!["guild"]!["id"]);
        // Single makes the test fail if the player is missing from the list or stands in it twice.
        long Contribution(JsonObject list) => N(list["guild_users"]!.AsArray().Single(u => N(u!["user_id"]) == c.Account.UserId)!["contribution"]);
        var before = Contribution(await c.Get($"/guilds/{guild}/guild_users"));
        var session = await Start(c, await Prepare(c), 1);
        var fought = await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "timeup", ["given_damages"] = new JsonArray(1000) });
        var score = N(fought["score"]);
        Assert.True(score > 0, fought.ToJsonString());
        var list = await c.Get($"/guilds/{guild}/guild_users");
        // Compared as a difference, so the test doesn't depend on the contribution she starts
        // with.
        Assert.Equal(before + score, Contribution(list));
        Assert.Equal(1, N(list["guild_users"]!.AsArray().Single(u => N(u!["user_id"]) == c.Account.UserId)!["contribution_rank"]));
    }

    [Fact]
    public async Task A_barrier_raised_before_a_battle_scales_its_score_by_its_rate_and_todays_prayers_and_none_without_one()
    {
        using var c = await NewPlayer();
        // One whole battle, from prepare to the finishing PUT, which returns the score. Each call
        // spends one guild point; two of them and the prayer take three of the five.
        async Task<JsonObject> Fight(long damage)
        {
            var session = await Start(c, await Prepare(c), 1);
            return await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "timeup", ["given_damages"] = new JsonArray(damage) });
        }
        var plain = await Fight(1000);
        // The base rule is a tenth of the damage, 1000 to 100, at a scale of 1.0 while no barrier
        // is up.
        Assert.Equal((100, 1.0), (N(plain["score"]), plain["barrier_bonus_score_scale"]!.GetValue<double>()));

        Assert.True(Message(await c.Post("/guild_battle/barrier/invoke")) is null or "");
        Assert.True(Message(await c.Post("/guild_battle/prays")) is null or "");
        var status = await c.Get("/guild_battle/status");
        // The number of prayers is read and not assumed to be one, because other members of the
        // starter guild can be among today's prayers.
        var prayers = status["prayers_today"]!.AsArray().Count;
        // A raised barrier gives 1.5 and each prayer of the day adds 0.05, so a single prayer
        // makes 1.55 and turns a base score of 100 into 155.
        var rate = 1.5 + 0.05 * prayers;
        // Compared to six decimals, since sums of 0.05 are not exact in a double.
        Assert.Equal(rate, status["activated_barrier_bonus_score_scale"]!.GetValue<double>(), 6);
        var raised = await Fight(1000);
        Assert.Equal(((long)Math.Floor(100 * rate), rate), (N(raised["score"]), raised["barrier_bonus_score_scale"]!.GetValue<double>()));
        // The guild's score is the sum of both fights, and the first keeps its unscaled 100: a
        // barrier does not reach back to battles finished before it.
        Assert.Equal(100 + (long)Math.Floor(100 * rate), N((await c.Get("/guild_battle/status"))["score"]));
    }

    /// <summary>
    /// A guild rises a level or two a battle: each day one three-minute battle of a new player's deck (about 518,000
    /// damage, as a normal run deals it), and the next day's result of it. Its first battle lifts a new guild two levels.
    /// </summary>
    [Fact]
    public async Task A_guild_rises_a_level_or_two_for_each_days_battle()
    {
        using var c = await NewPlayer();
        var levels = new List<(long Before, long After)>();
        // The fifth day's short fight keeps the level: its gauge counts from the level's own start.
        for (var day = 0; day < 5; day++)
        {
            var session = await Start(c, await Prepare(c), 1);
            // The full battle scores 51,800, a tenth of 518,000. The short one scores 1,000, too
            // little for a level.
            var damage = day < 4 ? 518_000 : 10_000;
            var finish = await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "timeup", ["given_damages"] = new JsonArray(damage) });
            Assert.Equal(damage / 10, N(finish["score"]));
            // The clock has to pass to the next day before the result is read, because the result
            // tells of the day that is over. It also renews the guild points for the next round's
            // entry.
            _clock.Now = _clock.Now.AddDays(1);
            var growth = (await c.Get("/guild_battle/daily_result"))["exp_growth"]!;
            levels.Add((N(growth["before_level"]), N(growth["after_level"])));
            // The result's gauge reads the level, per cent and rest the guild's detail gives.
            var detail = (await c.Get("/my/guild"))["guild_detail"]!;
            // Here exp counts from the start of the present level and exp_to_next_level is the
            // level's whole length, so what is still needed is span minus into.
            var (into, span) = (N(detail["exp"]), N(detail["exp_to_next_level"]));
            // The per cent is cut to a whole number, as the page shows it: 1 of 3 would read 33.
            // The expected triple is level, per cent and rest, in the order GrowthReading returns
            // them.
            Assert.Equal(((int)N(growth["after_level"]), (int)(100 * into / span), (int)(span - into)), GrowthReading.Of(growth));
        }
        // Each day's first level is the level the day before ended on, so growth is neither lost
        // nor counted twice between results. The last pair stays at 6.
        Assert.Equal([(1, 3), (3, 4), (4, 5), (5, 6), (6, 6)], levels);
    }

    /// <summary>
    /// A status names the news it went to by its time: one polled in the same second as the status before it must not be
    /// taken for that one, or a line it carried comes again with every status after it.
    /// </summary>
    [Fact]
    public async Task A_prayers_line_comes_once_though_the_statuses_around_it_fall_in_one_second()
    {
        // The clock is not moved again in this test, so all its statuses fall in the same second.
        _clock.Now = Japan(20);
        using var c = await NewPlayer();
        // Tells a prayer's line by how its body ends, so other news in the same status is not
        // counted.
        static int Prayers(JsonObject status) => status["guild_battle_notifications"]!.AsArray().Count(n => ((string?)n!["body"])!.EndsWith("祈りを捧げた", StringComparison.Ordinal));
        var before = await c.Get("/guild_battle/status");
        Assert.True(Message(await c.Post("/guild_battle/prays")) is null or "");
        // The time sent is that of the status the device already holds, and the server answers
        // with the news since then. The prayer came after it, so this status carries its line.
        var carried = await c.Get("/guild_battle/status?time=" + N(before["time"]));
        // If this carried status had the same time as the one before it, asking with that time
        // would bring the prayer again. The count of 0 shows that the two times differ.
        var next = await c.Get("/guild_battle/status?time=" + N(carried["time"]));
        var later = await c.Get("/guild_battle/status?time=" + N(next["time"]));
        Assert.Equal((1, 0, 0), (Prayers(carried), Prayers(next), Prayers(later)));
        // A reply lost on the way: the status held before it asks again, and the line comes again.
        Assert.Equal(1, Prayers(await c.Get("/guild_battle/status?time=" + N(before["time"]))));
    }

    [Fact]
    public async Task The_guardian_is_credited_with_what_it_had_left_at_most_and_its_hit_points_fall_by_it()
    {
        using var c = await NewPlayer();
        var session = await Start(c, await Prepare(c), 1);
        // The two blows add up to 7,485,154, more than the guardian's 5,000,000, so the credited
        // damage has to be cut.
        var finish = await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "win", ["given_damages"] = new JsonArray(4_000_000, 3_485_154) });
        // 5,000,000 HP at Lv1: the damage credited is 5,000,000, and the guardian rises to Lv2 with its full 7,500,000.
        Assert.Equal((5_000_000, 5_000_000, 0, 1, 2), (N(finish["damage"]), N(finish["enemy_before_hp"]), N(finish["enemy_after_hp"]), N(finish["enemy_before_level"]), N(finish["enemy_after_level"])));
        // The score is a tenth of the credited damage and not of the damage sent, which would have
        // given 748,515.
        Assert.Equal(500_000, N(finish["score"]));
        var status = await c.Get("/guild_battle/status");
        Assert.Equal((2, 7_500_000, 7_500_000), (N(status["monster_level"]), N(status["monster_hp"]), N(status["monster_max_hp"])));

        session = await Start(c, await Prepare(c), 1);
        // Below the remaining hit points nothing is cut: 700 and 300 are added to 1000, which
        // leaves 7,499,000.
        finish = await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "timeup", ["given_damages"] = new JsonArray(700, 300) });
        Assert.Equal((1000, 7_500_000, 7_499_000), (N(finish["damage"]), N(finish["enemy_before_hp"]), N(finish["enemy_after_hp"])));
        // The lobby and the battle read the same guardian, so its loss must show here too.
        Assert.Equal(7_499_000, N((await c.Get("/my/guild"))["monster_hp"]));
    }

    [Fact]
    public async Task Two_members_of_one_guild_fight_one_guardian_for_one_score_under_one_barrier_and_see_each_others_prayers()
    {
        // Two new players: one founds a guild that takes players at once, the other joins it.
        Server.StarterGuild = false;
        using var founder = ServerClient.NewPlayer(Server);
        using var joiner = ServerClient.NewPlayer(Server);
        var founded = await founder.Post("/guilds", new JsonObject
        {
            ["name"] = "暁の灯", ["description"] = "", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray(0),
        });
        var id = N(founded["guild"]?["id"]);
        Assert.Equal("", (string?)(await joiner.Post($"/guilds/{id}/join"))["error_message"]);

        // The founder raises the barrier and the other member prays, so the scale of 1.55 checked
        // below can come about only if both acts reach the same guild record.
        Assert.True(Message(await founder.Post("/guild_battle/barrier/invoke")) is null or "");
        Assert.True(Message(await joiner.Post("/guild_battle/prays")) is null or "");
        var session = await Start(founder, await Prepare(founder), 1);
        // While her battle lasts the other member sees her on the stage.
        Assert.Contains(founder.Account.UserId, (await joiner.Get("/guild_battle/status"))["guild_battle_members"]!.AsArray().Select(m => (int)N(m!["user_id"])));
        var finish = await founder.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "timeup", ["given_damages"] = new JsonArray(1000) });
        // Base score 100 times 1.5 for the barrier plus 0.05 for the one prayer, cut to 155.
        Assert.Equal((long)Math.Floor(100 * 1.55), N(finish["score"]));

        var seen = await joiner.Get("/guild_battle/status");
        var own = await founder.Get("/guild_battle/status");
        // Both members must read the same score, guardian and barrier. The stock is 0 because the
        // invocation spent the one barrier there was.
        foreach (var status in new[] { seen, own })
        {
            // A founded guild's guardian is one of the table's, by the guild's id.
            Assert.Equal((155, N(status["monster_max_hp"]) - 1000, 1, true, 0), (N(status["score"]), N(status["monster_hp"]), N(status["monster_level"]), status["barrier_enabled"]!.GetValue<bool>(), N(status["barrier_stock"])));
            // A newly founded guild has no other members who pray, so the list holds just the one
            // who did.
            Assert.Equal([joiner.Account.UserId], status["prayers_today"]!.AsArray().Select(u => (int)N(u!["id"])));
        }
        // Finishing the session takes her off the stage again.
        Assert.DoesNotContain(founder.Account.UserId, seen["guild_battle_members"]!.AsArray().Select(m => (int)N(m!["user_id"])));
        // Her fight is news to the other member; her own score is hers alone.
        Assert.Contains(seen["guild_battle_notifications"]!.AsArray(), n => ((string?)n!["body"])!.Contains("1,000ダメージ", StringComparison.Ordinal));
        Assert.Equal((155, 0), (N(own["personal_score"]), N(seen["personal_score"])));

        session = await Start(joiner, await Prepare(joiner), 1);
        Assert.Null(Error(await joiner.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "timeup", ["given_damages"] = new JsonArray(500) })));
        var lobby = await founder.Get("/my/guild");
        // The hit points fall by the damage of both fights, 1000 and 500, with no scaling: the
        // barrier raises the score, not the damage.
        Assert.Equal(N(lobby["monster_max_hp"]) - 1500, N(lobby["monster_hp"]));
        // Both fights belong to one day, so there must be exactly one row.
        var day = (await founder.Get("/guild_battle_histories"))["guild_battle_histories"]!.AsArray().Single()!;
        Assert.Equal((2, 2), (N(day["participant_count"]), N(day["member_count"])));
        var record = await joiner.Get($"/guild_battle_histories/{N(day["id"])}");
        // The day's record counts acts of the whole guild, one prayer and one barrier, though
        // different members did them, and two fighters.
        Assert.Equal((1, 1, 2), (N(record["pray_count"]), N(record["barrier_invoke_count"]), N(record["participant_count"])));
    }

    /// <summary>
    /// In these rows, ids from 600 up that leave the same remainder when divided by 3 share a
    /// guardian: 601 and 700 leave 1, 602 and 701 leave 2, 600 and 702 leave 0. Guild 500 also
    /// leaves 2 but has the guardian of remainder 0, so that rule does not cover it.
    /// </summary>
    public static TheoryData<int, int?, string, long> GuildsAndTheirGuardians => new()
    {
        // The guild's id, the guardian its battle record names (none yet), the guardian met and its hit points at level 1.
        { 500, null, "深淵の魔竜ヴァルグ", 5_000_000 },
        { 600, null, "深淵の魔竜ヴァルグ", 5_000_000 },
        { 601, null, "紅蓮の守護獣", 4_000_000 },
        { 602, null, "蒼氷の守護獣", 6_000_000 },
        // Founded guilds take the table's guardians in turn by their ids.
        { 700, null, "紅蓮の守護獣", 4_000_000 },
        { 701, null, "蒼氷の守護獣", 6_000_000 },
        { 702, null, "深淵の魔竜ヴァルグ", 5_000_000 },
        // A guild keeps the guardian its record began with, whatever the table now gives its id.
        { 500, 2, "蒼氷の守護獣", 6_000_000 },
        { 601, 3, "深淵の魔竜ヴァルグ", 5_000_000 },
        // A record naming a guardian the table no longer has falls back to the guild's own.
        { 601, 99, "紅蓮の守護獣", 4_000_000 },
        // A record kept from before guilds had their own guardians (naming none) goes on with the one all fought then.
        { 601, 0, "深淵の魔竜ヴァルグ", 5_000_000 },
    };

    [Theory]
    [MemberData(nameof(GuildsAndTheirGuardians))]
    public void Each_guild_fights_its_own_guardian_from_the_table_and_keeps_the_one_its_record_began_with(int guildId, int? kept, string name, long hp)
    {
        // Builds the least record the choice needs. A kept value of null gives no battle at all, 0
        // gives a battle that names no monster, and another number names that monster; the three
        // must stay distinct, as they lead to different guardians.
        var guardian = Day().GuardianOf(new JsonObject
        {
            ["guild"] = new JsonObject { ["id"] = guildId },
            [GuildBattleRoutes.Battle] = kept switch { null => null, 0 => new JsonObject { ["level"] = 1 }, var id => new JsonObject { ["monster_id"] = id } },
        });
        Assert.Equal((name, hp), (guardian.Name, guardian.MaxHp(1)));
    }

    /// <summary>
    /// Checks the data files against each other. The guardian table and the monster records both
    /// hold a name and hit points, so a change to one without the other would make the detail page
    /// disagree with the battle.
    /// </summary>
    [Fact]
    public void Every_guardian_of_the_table_is_a_monster_record_that_fights_with_the_hit_points_its_detail_shows_and_a_rule_for_its_weather()
    {
        var monsters = new Fixtures(GameServer.DefaultFixturesFolder).Load(MonsterRoutes.Document, "monsters.json");
        var table = Day().Guardians;
        // Three different monsters, so no two entries may point at the same record.
        Assert.Equal(3, table.Select(g => g.MonsterId).Distinct().Count());
        foreach (var guardian in table)
        {
            var record = MonsterRoutes.Find(monsters, guardian.MonsterId);
            Assert.NotNull(record);
            Assert.Equal((guardian.Name, guardian.BaseHp), ((string?)record["name"], N(record["max_hp"])));
            // With a growth of 0 or less a risen guardian would be no stronger than before.
            Assert.True(guardian.HpPerLevel > 0, guardian.Name);
            Assert.NotNull(record[BattleEnemies.BattleBlock]);
            // A record without an environment skill needs no weather. One that has it must also
            // carry the rule the battle applies.
            if (record["environment_skill"] is JsonObject) Assert.NotNull(record[BattleEnemies.BattleBlock]!["weather"]);
        }
    }

    /// <summary>
    /// Builds the table from the default data files without a running server, so tests can work out
    /// the expected guardian on their own instead of reading it back from a route.
    /// </summary>
    private static GuildBattleDay Day()
    {
        var fixtures = new Fixtures(GameServer.DefaultFixturesFolder);
        return new GuildBattleDay(fixtures.Load("guild_battle", "day.json"), fixtures.Load("guild_battle", "boss.json"), fixtures.Load(MonsterRoutes.Document, "monsters.json"));
    }

    [Fact]
    public async Task A_founded_guild_meets_its_own_guardian_in_the_lobby_its_detail_its_battle_and_its_result()
    {
        Server.StarterGuild = false;
        using var c = ServerClient.NewPlayer(Server);
        var founded = await c.Post("/guilds", new JsonObject
        {
            ["name"] = "炎の番人", ["description"] = "", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray(0),
        });
        var id = (int)N(founded["guild"]?["id"]);
        // The new guild's id is not known beforehand, so the expected guardian is worked out from
        // it. The lobby, the detail page, the battle's enemy and the result are then held against
        // this one answer.
        var guardian = Day().GuardianOf(new JsonObject { ["guild"] = new JsonObject { ["id"] = id } });
        var lobby = await c.Get("/my/guild");
        Assert.Equal((guardian.MonsterId, guardian.Name, guardian.MaxHp(1)), ((int)N(lobby["monster"]!["id"]), (string?)lobby["monster"]!["name"], N(lobby["monster_max_hp"])));
        Assert.Equal(guardian.Name, (string?)(await c.Get($"/monsters/{guardian.MonsterId}"))["monster"]!["name"]);
        var session = await Start(c, await Prepare(c), 1);
        var enemy = session["quest"]!["quest_waves"]![0]!["enemies"]![0]!;
        Assert.Equal((guardian.Name, guardian.MaxHp(1)), ((string?)enemy["name"], N(enemy["max_hp"])));
        var finish = await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "timeup", ["given_damages"] = new JsonArray(1000) });
        // The result counts down from the same level 1 hit points the lobby showed, less the 1000
        // dealt.
        Assert.Equal((guardian.Name, guardian.MaxHp(1) - 1000), ((string?)finish["enemy_name"], N(finish["enemy_after_hp"])));
    }

    [Fact]
    public async Task The_guardians_detail_is_the_monster_the_lobby_names_with_its_weather_and_skills()
    {
        using var c = await NewPlayer();
        var monster = (await c.Get("/my/guild"))["monster"]!;
        var detail = (await c.Get($"/monsters/{N(monster["id"])}"))["monster"]!;
        Assert.Equal(("深淵の魔竜ヴァルグ", "深淵の魔竜ヴァルグ", "烈風"), ((string?)monster["name"], (string?)detail["name"], (string?)detail["environment_skill"]?["name"]));
        // The order of the skills is part of the check, not just their names.
        Assert.Equal(["風の守り", "逆風"], detail["monster_skill_sets"]!.AsArray().Select(k => (string?)k!["name"]));
    }

    /// <summary>
    /// For a battle from 9 to 23. The opening second belongs to the battle, so 9 has the full 14
    /// hours left, and the closing one does not, so 23 already counts 10 hours to the next morning.
    /// One of the two figures is always 0 in these rows.
    /// </summary>
    public static TheoryData<double, long, long> HoursOfTheDay => new()
    {
        // Japan time, seconds left in the battle, seconds until the next opens.
        { 8, 0, Hours(1) },
        { 9, Hours(14), 0 },
        { 22.5, Hours(0.5), 0 },
        { 23, 0, Hours(10) },
        { 23.75, 0, Hours(9.25) },
    };

    [Theory]
    [MemberData(nameof(HoursOfTheDay))]
    public async Task The_battle_is_fought_within_its_hours_and_both_records_count_down_to_its_close_or_next_opening(double hour, long left, long next)
    {
        _clock.Now = Japan(hour);
        using var c = await NewPlayer();
        var status = await c.Get("/guild_battle/status");
        var top = await c.Get("/guild_battle/top");
        var guild = await c.Get("/my/guild");
        Assert.Equal((left, next), (N(status["time_left"]), N(status["battle_start_time"])));
        // The battle counts as open exactly while time is left, and the ranking page, the lobby
        // and the member list must all agree on that.
        Assert.Equal(left > 0, (bool)top["guild_battle_open"]!);
        Assert.Equal((left, next, left > 0), (N(guild["battle_time_left"]), N(guild["time_until_next_battle"]), (bool)guild["guild_battle_open"]!));
        var members = await c.Get($"/guilds/{N(guild["guild_detail"]!["guild"]!["id"])}/guild_users");
        Assert.Equal(left > 0, (bool)members["guild_battle_open"]!);
        // The server's time of the status; a second status within one second (the new player's first was read just now) is
        // stamped a second on, as each status's time names it alone.
        Assert.Equal(_clock.Now.ToUnixTimeSeconds() + 1, N(status["time"]));
        Assert.True(N(top["reload_interval"]) > 0);
    }

    [Fact]
    public async Task An_entry_spends_its_options_points_once_through_prepares_token_and_a_training_costs_nothing()
    {
        using var c = await NewPlayer();
        var guild = await c.Get("/my/guild");
        // A new day's allowance is five points, which the sums below count down from.
        Assert.Equal((5, 5), (N(guild["guild_battle_point"]), N(guild["max_guild_battle_point"])));
        Assert.Equal(new long[] { 1, 3 }, guild["guild_battle_costs"]!.AsArray().Select(o => N(o!["option_number"])));

        // Each paid entry earns one of the day's spending rewards (platinum, which emblems take), none once they are used up.
        async Task<(long Left, long Limit)> Rewards()
        {
            var g = await c.Get("/my/guild");
            return (N(g["rest_gp_consume_reward_count"]), N(g["gp_consume_reward_limit"]));
        }
        // Read from the stored player, since the reward shows up there as platinum.
        long Platinum() => c.Stored(s => (long)s.Player.Int("platinum_amount"));
        Assert.Equal((3, 3), await Rewards());
        var platinum = Platinum();

        var token = await Prepare(c);
        var session = await Start(c, token, 3);
        Assert.True(Error(session) is null, session.ToJsonString());
        // 5 less the 3 of this option leaves 2. The entry also takes one of the three rewards and
        // pays 1000 platinum.
        Assert.Equal(2, await Points(c));
        Assert.Equal((2, 3), await Rewards());
        Assert.Equal(platinum + 1000, Platinum());

        // A training battle needs its own token and never pays, whatever the points.
        Assert.True(Error(await Start(c, await Prepare(c, training: true), 3, training: true)) is null);
        // The training asked for option 3 with only 2 points held, so it would have been refused
        // had it been charged. Points and rewards stay as they were.
        Assert.Equal(2, await Points(c));
        Assert.Equal((2, 3), await Rewards());

        // Exactly the points held enter.
        Assert.True(Error(await Start(c, await Prepare(c), 1)) is null);
        Assert.True(Error(await Start(c, await Prepare(c), 1)) is null);
        // Two entries at one point each bring 2 down to exactly 0, and the rewards from 2 to 0
        // with them.
        Assert.Equal(0, await Points(c));
        Assert.Equal((0, 3), await Rewards());
        // Points spent once the rewards are used up earn none, and the count stays at 0.
        c.Stored(s => s.Json(GuildRoutes.Document)[GuildBattleDay.Document]!["guild_battle_point"] = 1);
        Assert.True(Error(await Start(c, await Prepare(c), 1)) is null);
        Assert.Equal((0, 3), await Rewards());
        // Four entries were paid for, but the day has only three rewards: 3 times 1000.
        Assert.Equal(platinum + 3000, Platinum());

        // The next server day gives them all again.
        _clock.Now = Japan(12, day: 11);
        Assert.Equal((3, 3), await Rewards());
    }

    public static TheoryData<string, int> RefusedEntries => new()
    {
        // What is wrong, and the option asked for.
        { "the token was spent", 1 },
        { "a token prepare never gave", 1 },
        { "a token of a training", 1 },
        { "an option the table lacks", 2 },
        { "too few points", 3 },
        { "outside the battle hours", 1 },
        { "no token", 1 },
        { "no option", 0 },
    };

    [Theory]
    [MemberData(nameof(RefusedEntries))]
    public async Task A_refused_entry_is_an_error_and_keeps_nothing(string wrong, int option)
    {
        using var c = await NewPlayer();
        // This token is spent on option 3, which leaves 2 points. That is enough for the rows with
        // option 1 and too little for the row that asks for option 3 again.
        var spent = await Prepare(c);
        Assert.True(Error(await Start(c, spent, 3)) is null);
        // A row whose fault is the option, the points or the hour falls to the default and gets a
        // good token, so the token can't be the reason for its refusal.
        var token = wrong switch
        {
            "the token was spent" => spent,
            "a token prepare never gave" => "0123456789abcdef",
            "a token of a training" => await Prepare(c, training: true),
            "no token" => null,
            _ => await Prepare(c),
        };
        // Moved after prepare has given the token, because prepare itself refuses a battle outside
        // the hours and the entry would never be tried.
        if (wrong == "outside the battle hours") _clock.Now = Japan(23.5);
        // Taken after prepare, as giving out a token is itself stored.
        var before = Stored(c);
        Assert.Equal("Error", Error(await Start(c, token, option)));
        Assert.Equal(before, Stored(c));
        if (wrong != "outside the battle hours") Assert.Equal(2, await Points(c));
    }

    [Fact]
    public async Task Prepare_refuses_a_battle_outside_its_hours_in_its_own_words_but_not_a_training()
    {
        _clock.Now = Japan(23.5);
        using var c = await NewPlayer();
        var before = Stored(c);
        var reply = await c.Post("/guild_battle/battle_sessions/prepare", new JsonObject { ["user_deck_sequence"] = 1 });
        Assert.Equal(GuildBattleRoutes.Closed, Message(reply));
        // This refusal is told in the message alone and carries no error type, unlike a refused
        // entry, so a caller who looks only at error_type would take it for success.
        Assert.Null(Error(reply));
        Assert.Equal(before, Stored(c));
        // The same closed hour lets a training through both steps.
        Assert.True(Error(await Start(c, await Prepare(c, training: true), 1, training: true)) is null);
    }

    [Fact]
    public async Task A_day_without_training_says_so_and_refuses_a_training_entry_and_the_guilds_conditions_reach_its_record()
    {
        Server.GuildBattleTraining = false;
        Server.GuildBattleConditions = "・条件";
        using var c = await NewPlayer();
        var guild = await c.Get("/my/guild");
        Assert.Equal((false, "・条件"), ((bool)guild["guild_battle_training_open"]!, (string?)guild["condition_text"]));
        var before = Stored(c);
        var reply = await c.Post("/guild_battle/battle_sessions/prepare", new JsonObject { ["user_deck_sequence"] = 1, ["training"] = true });
        // With training switched off the refusal reads the same as outside the training hours.
        Assert.Equal(GuildBattleRoutes.TrainingClosed, Message(reply));
        Assert.Equal(before, Stored(c));
        // The battle itself is still open.
        Assert.True(Error(await Start(c, await Prepare(c), 1)) is null);
    }

    [Fact]
    public async Task A_refill_adds_a_full_allowance_for_its_diamonds_once_per_confirmation_up_to_the_days_limit()
    {
        using var c = await NewPlayer();
        // The price is 50, so 120 pays for two refills and leaves 20, which sets up the refusal
        // for want of diamonds further down.
        c.Stored(s => s.Player["diamond_amount"] = 120);
        Assert.True(Error(await Start(c, await Prepare(c), 3)) is null);

        // Confirming spends nothing yet. It gives an id, and only executing that id takes the
        // diamonds.
        var id = N((await c.Post("/guild_battle_point_recovery/confirm"))["transaction_id"]);
        Assert.True(id > 0);
        var before = Stored(c);
        // Ids that were never given, the one next to the real id included, must not stand in for
        // it.
        foreach (var wrong in new long[] { id + 1, 0, -1 })
            Assert.Equal("Error", Error(await c.Post("/guild_battle_point_recovery/execute", new JsonObject { ["transaction_id"] = wrong })));
        Assert.Equal(before, Stored(c));

        var done = await c.Post("/guild_battle_point_recovery/execute", new JsonObject { ["transaction_id"] = id });
        // The refill adds five to the 2 points left and does not merely fill up to five, so 7 is
        // right even though it lies above the day's allowance. Diamonds go from 120 to 70.
        Assert.Equal((7, 1, 70), (N(done["guild_battle_point"]), N(done["guild_battle_point_recovery_count"]), N(done["diamond_amount"])));
        var guild = await c.Get("/my/guild");
        Assert.Equal((7, 1), (N(guild["guild_battle_point"]), N(guild["guild_battle_point_recovery_count"])));
        // A confirmation pays once.
        Assert.Equal("Error", Error(await c.Post("/guild_battle_point_recovery/execute", new JsonObject { ["transaction_id"] = id })));

        var second = N((await c.Post("/guild_battle_point_recovery/confirm"))["transaction_id"]);
        Assert.True(Error(await c.Post("/guild_battle_point_recovery/execute", new JsonObject { ["transaction_id"] = second })) is null);
        // 20 diamonds left: short of the price.
        before = Stored(c);
        // Refused already at the confirmation, so no id is given for a refill that couldn't be
        // paid.
        Assert.Equal("Error", Error(await c.Post("/guild_battle_point_recovery/confirm")));
        Assert.Equal(before, Stored(c));

        c.Stored(s => s.Player["diamond_amount"] = 1000);
        var third = N((await c.Post("/guild_battle_point_recovery/confirm"))["transaction_id"]);
        Assert.True(Error(await c.Post("/guild_battle_point_recovery/execute", new JsonObject { ["transaction_id"] = third })) is null);
        // Three refills of five on top of the 2 points left: 2 + 15 = 17.
        Assert.Equal(17, await Points(c));
        // 950 diamonds are left, so it is the day's limit of three and not the price that refuses
        // the fourth.
        Assert.Equal("Error", Error(await c.Post("/guild_battle_point_recovery/confirm")));

        // The next server day starts from a full allowance and no refill used.
        _clock.Now = Japan(12, day: 11);
        guild = await c.Get("/my/guild");
        // The 12 points above the allowance are not carried over: the day's turn sets the count to
        // 5.
        Assert.Equal((5, 0), (N(guild["guild_battle_point"]), N(guild["guild_battle_point_recovery_count"])));
    }

    [Fact]
    public async Task A_member_prays_once_a_day_and_the_status_lists_her_among_todays_prayers()
    {
        using var c = await NewPlayer();
        Assert.Equal(1, N((await c.Get("/guild_battle/status"))["remaining_praying_count"]));
        // Asking for confirmation must not use up the prayer, as the real one follows and has to
        // succeed.
        var confirm = await c.Post("/guild_battle/prays/confirm");
        Assert.True(Message(confirm) is null, confirm.ToJsonString());

        var prayed = await c.Post("/guild_battle/prays");
        // A prayer spends one of her five guild points.
        Assert.Equal((0, 4), (N(prayed["remaining_praying_count"]), N(prayed["current_guild_battle_point"])));
        Assert.False(string.IsNullOrEmpty((string?)prayed["effect_text"]));
        var status = await c.Get("/guild_battle/status");
        Assert.Equal(0, N(status["remaining_praying_count"]));
        // She and the members who came to fight today (each prays before her bout), each with her name.
        var prayers = status["prayers_today"]!.AsArray().Select(u => u!.AsObject()).ToList();
        var fighting = status["guild_battle_members"]!.AsArray().Select(m => N(m!["user_id"]));
        // Both sides are sorted, so the order of the list is left open. What must match is the
        // set: she and the members now shown as fighting, each once.
        Assert.Equal(fighting.Prepend((long)c.Account.UserId).Order(), prayers.Select(u => N(u["id"])).Order());
        Assert.All(prayers, u => Assert.False(string.IsNullOrEmpty((string?)u["name"])));

        var before = Stored(c);
        Assert.Equal(GuildBattleRoutes.NoPrayerLeft, Message(await c.Post("/guild_battle/prays/confirm")));
        // The confirmation and the prayer itself refuse alike, so skipping the question does not
        // win a second prayer.
        Assert.Equal(GuildBattleRoutes.NoPrayerLeft, Message(await c.Post("/guild_battle/prays")));
        Assert.Equal(before, Stored(c));

        _clock.Now = Japan(12, day: 11);
        status = await c.Get("/guild_battle/status");
        Assert.Equal(1, N(status["remaining_praying_count"]));
        Assert.DoesNotContain(status["prayers_today"]!.AsArray(), u => N(u!["id"]) == c.Account.UserId);
        _clock.Now = Japan(23.5, day: 11);
        // A new day has given her another prayer, so this refusal comes from the hour alone, and
        // its text is the one for a closed battle.
        Assert.Equal(GuildBattleRoutes.Closed, Message(await c.Post("/guild_battle/prays")));
    }

    [Fact]
    public async Task A_repair_spends_one_repair_item_and_refuses_an_unknown_deck_a_deck_nobody_hurt_or_an_empty_stock()
    {
        using var c = await NewPlayer();
        var quantity = (JsonObject)(await c.Get("/guild_battle/status"))["repair_item_quantity"]!;
        var item = (int)N(quantity["item_id"]);
        Assert.Equal(3, N(quantity["quantity"]));
        var before = Stored(c);
        // Everyone is in full health here, so the repair is refused before an item is spent.
        Assert.Equal(GuildBattleRoutes.NothingToRepair, Message(await c.Post("/guild_battle/user_decks/repair", new JsonObject { ["user_deck_sequence"] = 1 })));
        Assert.Equal(before, Stored(c));

        // Two girls of the first deck hurt: the deck data says it needs a repair, the second deck does not.
        c.Stored(s => (Armory.Weapon(s, 11)!["hp"] = 1, Armory.Weapon(s, 13)!["lp"] = 0));
        var decks = ((JsonArray)(await c.Get("/guild_battle/user_decks/data"))["user_decks"]!).OfType<JsonObject>().ToList();
        Assert.Equal([(true, ""), (false, GuildBattleRoutes.NothingToRepair)], decks.Select(d => ((bool)d["can_repair"]!, (string?)d["repair_error_message"])));
        var repaired = await c.Post("/guild_battle/user_decks/repair", new JsonObject { ["user_deck_sequence"] = 1 });
        Assert.True(Message(repaired) is null, repaired.ToJsonString());
        var growths = ((JsonArray)repaired["affection_growths"]!).OfType<JsonObject>().ToList();
        // One growth for each girl who was repaired, and each raises affection.
        Assert.Equal([true, true], growths.Select(g => (bool)g["affection_up"]!));
        // One item mends the whole deck: 3 go down to 2 although two girls were hurt.
        Assert.Equal(2, N((await c.Get("/guild_battle/status"))["repair_item_quantity"]!["quantity"]));
        c.Stored(s =>
        {
            Assert.All(new[] { 11, 13 }, id => Assert.True(Armory.Weapon(s, id)!.Int("hp") == Armory.Weapon(s, id)!.Int("max_hp") && Armory.Weapon(s, id)!.Int("lp") == Armory.Weapon(s, id)!.Int("max_lp")));
            return true;
        });
        // Hurt again, so the refusals below can't be the one for a deck with nothing to repair.
        c.Stored(s => Armory.Weapon(s, 11)!["hp"] = 1);

        before = Stored(c);
        Assert.False(string.IsNullOrEmpty(Message(await c.Post("/guild_battle/user_decks/repair", new JsonObject { ["user_deck_sequence"] = 99 }))));
        Assert.Equal(before, Stored(c));

        // Spends the last two items, leaving a stock of 0.
        c.Stored(s => Inventory.Spend(s, item, 2));
        before = Stored(c);
        Assert.Equal(GuildBattleRoutes.NoRepairItem, Message(await c.Post("/guild_battle/user_decks/repair", new JsonObject { ["user_deck_sequence"] = 1 })));
        Assert.Equal(before, Stored(c));
    }

    [Fact]
    public async Task A_player_without_a_guild_is_refused_by_every_battle_route()
    {
        using var c = await NewPlayer();
        // Removes the guild from the stored document after NewPlayer has made it, so the rest of
        // the guild's data is still there and the routes must notice the missing guild itself.
        c.Stored(s => s.Json(GuildRoutes.Document).Remove("guild"));
        var before = Stored(c);
        foreach (var (method, path) in new[]
        {
            (HttpMethod.Get, "/guild_battle/status"), (HttpMethod.Post, "/guild_battle/battle_sessions/prepare"), (HttpMethod.Post, "/guild_battle/battle_sessions"),
            (HttpMethod.Post, "/guild_battle_point_recovery/confirm"), (HttpMethod.Post, "/guild_battle/prays"), (HttpMethod.Post, "/guild_battle/user_decks/repair"),
        })
        {
            var reply = await c.Ask(method, path, method == HttpMethod.Get ? null : new JsonObject { ["user_deck_sequence"] = 1 });
            // The routes refuse in two ways, with an error type or with words alone, and either
            // will do here.
            Assert.True(Error(reply) == "Error" || !string.IsNullOrEmpty(Message(reply)), $"{path}: {reply.ToJsonString()}");
        }
        Assert.Equal(before, Stored(c));
    }

    private static long[] Ranks(JsonObject reply) => [.. reply["ranking_guilds"]!.AsArray().Select(g => N(g!["rank"]))];

    /// <summary>
    /// The place of the row marked as the player's own, or 0 when none is. Two marked rows would
    /// make SingleOrDefault throw.
    /// </summary>
    private static long Own(JsonObject reply) => reply["ranking_guilds"]!.AsArray().Where(g => (bool)g!["is_my_rank"]!).Select(g => N(g!["rank"])).SingleOrDefault();

    /// <summary>
    /// The near ranking takes two places on either side and is cut at the ends: place 4 gives 2 to
    /// 6, place 1 gives 1 to 3, and the last place 13 gives 11 to 13.
    /// </summary>
    public static TheoryData<long, long, long[], long[]> GuildScores => new()
    {
        // The guild's score; its place; the places the near ranking lists; the top's places.
        { 0, 13, [11, 12, 13], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { 500_000, 4, [2, 3, 4, 5, 6], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { 2_000_000, 1, [1, 2, 3], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
    };

    [Theory]
    [MemberData(nameof(GuildScores))]
    public async Task The_guild_takes_its_place_among_the_scripted_guilds_by_its_score(long score, long place, long[] near, long[] top)
    {
        using var c = await NewPlayer();
        // Written into the battle record that NewPlayer has already had the server make.
        c.Stored(s => ((JsonObject)s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]!)["score"] = score);
        var topReply = await c.Get("/guild_battle/top_ranking");
        var nearReply = await c.Get("/guild_battle/near_ranking");
        Assert.Equal((place, score, false), (N(topReply["rank"]), N(topReply["score"]), (bool)topReply["tallying"]!));
        Assert.Equal(top, Ranks(topReply));
        // The top list ends at place 10, so a guild at place 13 has no row of its own in it,
        // although the reply still names its place.
        Assert.Equal(place <= 10 ? place : 0, Own(topReply));
        Assert.Equal(near, Ranks(nearReply));
        Assert.Equal((place, 13), (Own(nearReply), N(nearReply["lowest_rank"])));
        // The guild's own record gives the place and grade the rankings give it.
        var record = (await c.Get("/my/guild"))["guild_detail"]!["guild"]!;
        // The grade is "d" for all three scores: a score moves the guild's place at once but not
        // its grade.
        Assert.Equal((place, (string?)topReply["guild_rank"], "d"), (N(record["ranking"]), (string?)record["rank"], (string?)record["rank_code"]));
    }

    [Fact]
    public async Task The_members_ranking_orders_them_by_their_scores_the_reward_table_is_offered_and_every_ranking_is_tallied_outside_the_hours()
    {
        using var c = await NewPlayer();
        // This week's fights as the guild's record keeps them (two of hers, one of another member's).
        c.Stored(s =>
        {
            // The invariant culture keeps the slashes as they are; another culture could put its
            // own date separator there, and the entries would no longer match the format of the
            // server's dates.
            var day = HomeRoutes.ServerDate(s).ToString("yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture);
            JsonObject Fight(int user, int score) => new() { ["user_id"] = user, ["score"] = score, ["date"] = day };
            ((JsonObject)s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]!)["histories"] =
                new JsonArray(Fight(c.Account.UserId, 30), Fight(900002, 40), Fight(c.Account.UserId, 40));
            return true;
        });
        var members = await c.Get("/guild_battle/my_guild_ranking");
        Assert.Equal(new long[] { c.Account.UserId, 900002 }, members["guild_users"]!.AsArray().Select(u => N(u!["user_id"])));
        // Her two fights are added up, 30 + 40 = 70, which puts her ahead of the single 40.
        Assert.Equal(new long[] { 70, 40 }, members["guild_users"]!.AsArray().Select(u => N(u!["weekly_guild_score"])));

        var rewards = await c.Get("/guild_battle/ranking_rewards");
        Assert.Equal((13, false), (N(rewards["rank"]), (bool)rewards["tallying"]!));
        // The first place of each reward band, so the bands run 1, 2 to 3, 4 to 10, and from 11
        // on.
        Assert.Equal(new long[] { 1, 2, 4, 11 }, rewards["ranking_rewards"]!.AsArray().Select(b => N(b!["min_rank"])));

        _clock.Now = Japan(23.5);
        Assert.True((bool)(await c.Get("/guild_battle/ranking_rewards"))["tallying"]!);
        foreach (var path in new[] { "/guild_battle/top_ranking", "/guild_battle/near_ranking", "/guild_battle/my_guild_ranking" })
        {
            var reply = await c.Get(path);
            Assert.True((bool)reply["tallying"]!, path);
            Assert.False(string.IsNullOrEmpty((string?)reply["tallying_message"]), path);
            // The guild rankings and the member ranking name their lists differently, so whichever
            // the reply has is taken. During the tally the list is empty but the guild's own place
            // is still given.
            Assert.Empty((reply["ranking_guilds"] ?? reply["guild_users"])!.AsArray());
            Assert.Equal(13, N(reply["rank"]));
        }
    }

    [Fact]
    public async Task A_fought_battle_is_listed_newest_first_in_the_histories_and_its_record_opens_by_id()
    {
        using var c = await NewPlayer();
        Assert.Empty((await c.Get("/guild_battle_histories"))["guild_battle_histories"]!.AsArray());
        // Together the two fights deal exactly the 5,000,000 hit points of level 1 and score
        // 100,000 + 400,000 = 500,000.
        foreach (var damage in new[] { 1_000_000, 4_000_000 })
        {
            var session = await Start(c, await Prepare(c), 1);
            var id = N(session["id"]);
            var finish = await c.Put($"/guild_battle/battle_sessions/{id}", new JsonObject { ["result"] = "win", ["given_damages"] = new JsonArray(damage) });
            Assert.True(Error(finish) is null, finish.ToJsonString());
        }
        _clock.Now = _clock.Now.AddDays(1);
        var next = await Start(c, await Prepare(c), 1);
        Assert.True(Error(await c.Put($"/guild_battle/battle_sessions/{N(next["id"])}", new JsonObject { ["result"] = "timeup", ["given_damages"] = new JsonArray(500) })) is null);

        // One row a day, newest first: a tenth of the damage, without a barrier no bonus; both fights of the first day
        // in one row, the guardian brought down by them (5,000,000 HP) and so risen to Lv2.
        var list = (await c.Get("/guild_battle_histories"))["guild_battle_histories"]!.AsArray();
        // The ids count the days from 1, oldest first, while the list runs the other way.
        Assert.Equal(new long[] { 2, 1 }, list.Select(h => N(h!["id"])));
        Assert.Equal(new long[] { 50, 500_000 }, list.Select(h => N(h!["score"])));
        Assert.Equal(new long[] { 2, 2 }, list.Select(h => N(h!["monster_level"])));
        Assert.Equal(new long[] { 1, 1 }, list.Select(h => N(h!["participant_count"])));
        Assert.Equal(("2027/01/11", "2027/01/10"), ((string?)list[0]!["date"], (string?)list[1]!["date"]));

        var record = await c.Get("/guild_battle_histories/1");
        Assert.Equal((1, 500_000, 2), (N(record["id"]), N(record["score"]), N(record["monster_level"])));
        // The record counts battles, one a day once it is over: the first day's guardian fell (a win), and the second's
        // fight with hours of battle left counts for nothing until they end.
        var detail = (await c.Get("/my/guild"))["guild_detail"]!;
        Assert.Equal((1, 0), (N(detail["win_count"]), N(detail["lose_count"])));
        // Past the closing at 23 the second day is over. Its guardian took 500 damage and stood,
        // so the day now counts as a loss.
        _clock.Now = Japan(23.5, day: 11);
        detail = (await c.Get("/my/guild"))["guild_detail"]!;
        Assert.Equal((1, 1), (N(detail["win_count"]), N(detail["lose_count"])));
        // Two days were fought, so 3 lies past the last record and 0 before the first.
        foreach (var wrong in new[] { "3", "0" })
            Assert.Equal("Error", Error(await c.Get($"/guild_battle_histories/{wrong}")));
        // An id that is no number is turned away before the route.
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await c.Send(HttpMethod.Get, "/guild_battle_histories/x", null)).Status);
    }

    [Fact]
    public async Task The_best_place_wears_the_grade_the_guild_had_when_it_stood_there_not_the_one_its_week_gave_after()
    {
        // Sunday: the week's last battle, fought at grade D; settled on Monday it lifts the grade.
        using var c = await NewPlayer();
        var session = await Start(c, await Prepare(c), 1);
        Assert.True(Error(await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "win", ["given_damages"] = new JsonArray(4_000_000) })) is null);
        // Turning to Monday closes the week, and reading the guild settles it.
        _clock.Now = Japan(12, day: 11);
        var mine = await c.Get("/my/guild");
        var detail = mine["guild_detail"]!;
        Assert.NotEqual("D", (string?)detail["guild"]!["rank"]);
        Assert.True(N(detail["highest_ranking"]) > 0);
        // The guild's present grade has changed by now, so the D here must have been kept along
        // with the best place.
        Assert.Equal("D", (string?)detail["highest_rank"]);
    }

    /// <summary>
    /// The three lists run side by side: entry i of each makes up row i of the plan. They are
    /// passed separately so that a test can send lists of different lengths.
    /// </summary>
    private static JsonObject Plan(long[] ids, long[] counts, bool[] enables) => new()
    {
        ["guild_battle_barrier_schedule_ids"] = new JsonArray([.. ids.Select(n => (JsonNode)n)]),
        ["barrier_invoke_counts"] = new JsonArray([.. counts.Select(n => (JsonNode)n)]),
        ["enables"] = new JsonArray([.. enables.Select(b => (JsonNode)b)]),
    };

    [Theory]
    [InlineData(true, true, false, true)] // a training under its switch
    [InlineData(true, false, true, false)] // a training without it, though the guild's barrier is up
    [InlineData(false, true, false, false)] // a battle: the switch left on from a training counts for nothing
    [InlineData(false, false, true, true)] // a battle under the guild's raised barrier
    public async Task A_battles_barrier_is_the_guilds_and_a_trainings_its_switch(bool training, bool switched, bool raised, bool barrier)
    {
        using var c = await NewPlayer();
        if (raised) Assert.True(Message(await c.Post("/guild_battle/barrier/invoke")) is null);
        // Posted directly because Start doesn't send the training barrier's switch.
        var session = await c.Post("/guild_battle/battle_sessions", new JsonObject
        {
            ["user_deck_sequence"] = 1, ["option_number"] = 1, ["token"] = await Prepare(c, training), ["training"] = training, ["training_barrier"] = switched,
        });
        Assert.True(Error(session) is null, session.ToJsonString());
        Assert.Equal(barrier, (bool)session["barrier_enabled"]!);
    }

    [Fact]
    public async Task A_barrier_in_stock_raises_the_barrier_for_its_time_an_extension_lengthens_it_and_battles_fill_the_gauge()
    {
        using var c = await NewPlayer();
        var status = await c.Get("/guild_battle/status");
        Assert.Equal((1, 3, true, true, false), (N(status["barrier_stock"]), N(status["max_barrier_stock"]), (bool)status["barrier_invoke_ready"]!, (bool)status["has_barrier_invoke_permission"]!, (bool)status["barrier_enabled"]!));
        Assert.Contains("1", (string?)(await c.Get("/guild_battle/barrier/confirm_message"))["message"]);

        var raised = await c.Post("/guild_battle/barrier/invoke");
        Assert.True(Message(raised) is null, raised.ToJsonString());
        status = (JsonObject)raised["guild_battle_top"]!["guild_battle_status"]!;
        // Raising it spends the one barrier in stock, gives 600 seconds and leaves four
        // invocations for the day.
        Assert.Equal((true, 600, 0, 4), ((bool)status["barrier_enabled"]!, N(status["barrier_time_left"]), N(status["barrier_stock"]), N(status["rest_barrier_invoke_count"])));

        // No stock left: the extension is refused and nothing changes.
        var before = Stored(c);
        Assert.Equal("結界ストックがありません", Message(await c.Post("/guild_battle/barrier/invoke")));
        Assert.Equal(before, Stored(c));

        // Four fought battles fill the gauge once: a barrier comes into stock and lengthens the raised one.
        for (var i = 0; i < 4; i++)
        {
            // Each round costs one guild point, so four fit into the day's five.
            var session = await Start(c, await Prepare(c), 1);
            Assert.True(Error(await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject { ["result"] = "win", ["given_damages"] = new JsonArray(10) })) is null);
        }
        status = await c.Get("/guild_battle/status");
        // The gauge starts again from 0 once it has turned into a barrier.
        Assert.Equal((1, 0), (N(status["barrier_stock"]), N(status["barrier_gauge"])));
        _clock.Now += TimeSpan.FromMinutes(4);
        Assert.True(Message(await c.Post("/guild_battle/barrier/invoke")) is null);
        // An extension adds to the time left and does not restart it: 600 seconds, less the 240
        // passed, plus another 600 make 960.
        Assert.Equal(1200 - 240, N((await c.Get("/guild_battle/status"))["barrier_time_left"]));

        // Sixteen minutes are exactly the 960 seconds left, so this checks the edge: at 0 the
        // barrier is already down.
        _clock.Now += TimeSpan.FromMinutes(16);
        status = await c.Get("/guild_battle/status");
        Assert.Equal((false, 0), ((bool)status["barrier_enabled"]!, N(status["barrier_time_left"])));
    }

    [Fact]
    public async Task Only_an_officer_raises_the_barrier_or_plans_it()
    {
        using var c = await NewPlayer();
        // Takes away her office in the stored member list, while the stock and the battle hours
        // still allow a barrier.
        c.Stored(s => ((JsonArray)s.Json(GuildRoutes.Document)["members"]!).OfType<JsonObject>().Single(m => (int)m["user_id"]! == c.Account.UserId)["role_id"] = 0);
        var status = await c.Get("/guild_battle/status");
        Assert.Equal((false, false), ((bool)status["barrier_invoke_ready"]!, (bool)status["has_barrier_invoke_permission"]!));
        Assert.False(string.IsNullOrEmpty((string?)status["barrier_invoke_error_message"]));
        var before = Stored(c);
        Assert.False(string.IsNullOrEmpty(Message(await c.Post("/guild_battle/barrier/invoke"))));
        // The plan itself is a good one, with a known time, a count in range and lists of equal
        // length, so only her role can be the reason for the refusal.
        Assert.False(string.IsNullOrEmpty((string?)(await c.Put("/guild_battle_barrier_schedules/500", Plan([2], [1], [true])))["barrier_schedule_error_message"]));
        Assert.Equal(before, Stored(c));
    }

    /// <summary>
    /// Each row breaks the one rule it names. The plan saved first in the test has three rows,
    /// which fills the slots, so the row with four is one too many.
    /// </summary>
    public static TheoryData<string, long[], long[], bool[]> RefusedPlans => new()
    {
        { "two rows at one time", [2, 2], [1, 1], [true, true] },
        { "a time the master data lacks", [99], [1], [true] },
        { "a count past the labels", [2], [4], [true] },
        { "lists of different lengths", [2, 3], [1], [true, true] },
        { "more rows than slots", [1, 2, 3, 4], [1, 1, 1, 1], [true, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(RefusedPlans))]
    public async Task A_barrier_plan_is_kept_whole_and_a_wrong_one_is_answered_with_its_reason_and_keeps_the_old(string wrong, long[] ids, long[] counts, bool[] enables)
    {
        using var c = await NewPlayer();
        // A row with time id -1 names no time. It is kept in its place, as are switched-off rows,
        // so the plan comes back just as it was sent.
        var saved = await c.Put("/guild_battle_barrier_schedules/500", Plan([2, 5, -1], [2, 1, 1], [true, false, false]));
        Assert.Equal("", (string?)saved["barrier_schedule_error_message"]);
        var rows = (await c.Get("/guild_battle_barrier_schedules/500"))["guild_battle_barrier_schedules"]!.AsArray();
        Assert.Equal(new long[] { 2, 5, -1 }, rows.Select(r => N(r!["guild_battle_barrier_schedule_time_id"])));
        Assert.Equal(new[] { true, false, false }, rows.Select(r => (bool)r!["enabled"]!));
        // At noon the next planned barrier is the 12:30 one, twice its time.
        var status = await c.Get("/guild_battle/status");
        // The count of 2 doubles a barrier's 600 seconds to 1200.
        Assert.Equal(("12:30", 1200), ((string?)status["next_barrier_schedule_time"], N(status["next_barrier_schedule_duration"])));

        var before = Stored(c);
        Assert.False(string.IsNullOrEmpty((string?)(await c.Put("/guild_battle_barrier_schedules/500", Plan(ids, counts, enables)))["barrier_schedule_error_message"]), wrong);
        // The snapshot was taken with the good plan saved, so equality shows that the old plan
        // survives a wrong one.
        Assert.Equal(before, Stored(c));
    }

    public static TheoryData<string, string> RepeatedWrites => new()
    {
        // A write, and the stored field a second run would change again: the member's day, or the guild's.
        { "/guild_battle/prays", "prayers" },
        { "/guild_battle/barrier/invoke", "barrier_invokes" },
    };

    [Theory]
    [MemberData(nameof(RepeatedWrites))]
    public async Task A_repeated_request_token_gets_the_first_answer_and_does_the_work_once(string path, string counted)
    {
        using var c = await NewPlayer();
        // The same token goes out with both requests. It marks the second as a repeat of the first
        // and not a new wish.
        var body = new JsonObject { ["request_token"] = Guid.NewGuid().ToString("N") };
        var first = await c.Post(path, (JsonObject)body.DeepClone());
        Assert.True(Message(first) is null, first.ToJsonString());
        var again = await c.Post(path, (JsonObject)body.DeepClone());
        // A second prayer or barrier of its own would have been refused for want of a prayer or of
        // stock, so an equal reply shows that the first answer was given again.
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        Assert.Equal(1, c.Stored(s =>
        {
            var doc = s.Json(GuildRoutes.Document);
            // Prayers are counted in the member's own day, barriers in the guild's battle record
            // under the day. Single holds because the test stays within one day.
            var day = counted == "prayers" ? doc[GuildBattleDay.Document] : doc[GuildBattleRoutes.Battle]!["days"]!.AsObject().Single().Value;
            return day!.AsObject().Int(counted);
        }));
    }
}
