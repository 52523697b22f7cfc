/*
 * Sends guild requests through ApiCall as a newly made player and checks the outcome with a
 * further request or in the stored guild document. Each test begins with LogInFresh, which sets
 * the key that Stored and LogInUserId look up. The new player is master of guild 500 with another
 * member and a pending request, so a test that needs a guildless player removes the member and
 * then leaves, in that order. Refusals come in two forms: AskRefused expects the request itself to
 * be turned down with a given text, while joining, founding and updating answer normally with
 * error_message filled in.
 */
using System.Text.Json.Nodes;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The guild screen's membership requests against the test server: the player's guild, a guild's detail, join requests,
/// leaving (a master only as the last member, which dissolves the guild) and joining a scripted guild, each read back
/// from the stored state.
/// </summary>
public sealed class GuildMembershipRoutesTests : ApiTest
{
    /// <summary>
    /// Ids from the server's scripted guilds: 500 is where the player starts, with 900002 as its
    /// member and 900003 as its applicant; 600 has join type 1 and 601 join type 2.
    /// </summary>
    private const int OwnGuild = 500;
    private const int JoinsAtOnce = 600;
    private const int TakesRequests = 601;
    private const int Member = 900002;
    private const int Asking = 900003;

    private string _key = "";

    /// <summary>
    /// xUnit builds a new instance for each test, so the content is registered before that test's
    /// first request.
    /// </summary>
    public GuildMembershipRoutesTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private void LogInFresh()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
    }

    /// <summary>
    /// Cloned inside the transaction, so the caller holds a copy that later requests don't change.
    /// A key that isn't stored reads as null, which the checks for no guild and no prologue rely
    /// on.
    /// </summary>
    private JsonObject Stored() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json("guild").DeepClone());

    private Model.MyGuild MyGuild() => AskIncludingErrors<Model.MyGuild>(ApiCall.GetMyGuild, "/my/guild");

    [Fact]
    public void A_master_leaves_only_as_the_last_member_and_then_joins_a_scripted_guild_that_takes_players_at_once()
    {
        LogInFresh();
        var mine = MyGuild();
        Assert.Equal(OwnGuild, mine.guild_detail?.guild?.id);
        // The flag comes from the one request waiting in guild 500, and a player who is in a guild
        // may not found another.
        Assert.True(mine.has_guild_join_requests);
        Assert.False(mine.can_create_guild);

        // With another member the master may not leave; the refusal changes nothing.
        AskRefused<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "ギルドマスターはメンバーがいる間は脱退できません");
        Assert.Equal(OwnGuild, Stored()["guild"]?["id"]?.GetValue<int>());

        // Refusing the last request clears the badge.
        Assert.Single(AskIncludingErrors<Model.GuildJoinRequestList>(cb => ApiCall.GetGuildJoinRequests(OwnGuild, cb), "requests").guild_join_requests!);
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RejectGuildJoinRequest(OwnGuild, Asking, cb), "reject");
        Assert.False(MyGuild().has_guild_join_requests);

        // The same leave request that was refused above goes through once this member is gone.
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(OwnGuild, Member, cb), "remove the member");
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "dissolve");
        var none = MyGuild();
        Assert.Null(none.guild_detail);
        Assert.True(none.can_create_guild);

        var joined = AskIncludingErrors<Model.GuildJoinResult>(cb => ApiCall.JoinGuild(JoinsAtOnce, cb), "join");
        Assert.True(string.IsNullOrEmpty(joined.error_message));
        Assert.Equal(1, joined.guild!.join_type);
        var detail = MyGuild().guild_detail!;
        Assert.Equal(JoinsAtOnce, detail.guild!.id);
        // The player and the one user already there make two, and the next check shows that the
        // newcomer did not become master.
        Assert.Equal(2, detail.guild_users!.Length);
        Assert.NotEqual(LogInUserId(), detail.master_user!.id);

        // A second join while in a guild is refused inside a normal reply.
        var again = AskIncludingErrors<Model.GuildJoinResult>(cb => ApiCall.JoinGuild(TakesRequests, cb), "join again");
        Assert.False(string.IsNullOrEmpty(again.error_message));
        // Still 600 and not 601, so the declined join neither moved the player nor cleared their
        // guild.
        Assert.Equal(JoinsAtOnce, Stored()["guild"]?["id"]?.GetValue<int>());
    }

    [Fact]
    public void A_guild_that_takes_requests_keeps_the_request_and_its_detail_names_the_pending_guild()
    {
        LogInFresh();
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(OwnGuild, Member, cb), "remove the member");
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "dissolve");

        var asked = AskIncludingErrors<Model.GuildJoinResult>(cb => ApiCall.JoinGuild(TakesRequests, cb), "ask to join");
        Assert.Equal(2, asked.guild!.join_type);
        var mine = MyGuild();
        // Join type 2 gives no membership yet: there is no guild detail, only the id of the guild
        // that was asked.
        Assert.Null(mine.guild_detail);
        Assert.Equal(TakesRequests, mine.join_requesting_guild_id);

        // Asks for 600 while the request lies with 601: the pending fields describe the asking
        // player, not the guild being shown.
        var other = AskIncludingErrors<Model.GuildDetail>(cb => ApiCall.GetGuild(JoinsAtOnce, cb), "another guild's detail");
        Assert.Equal(TakesRequests, other.join_requesting_guild_id);
        Assert.Equal("紅の旅団", other.join_requesting_guild_name);
        AskRefused<Model.GuildDetail>(cb => ApiCall.GetGuild(12345, cb), "ギルドが見つかりません");
    }

    [Fact]
    public void A_guildless_player_founds_a_guild_whose_settings_change_one_at_a_time_and_bad_values_change_nothing()
    {
        LogInFresh();
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(OwnGuild, Member, cb), "remove the member");
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "dissolve");

        // Each refusal arrives inside a normal reply and stores nothing.
        foreach (var (name, plan, times) in new (string, int, int[])[]
                 { ("", 1, [0]), ("十三文字のギルド名です、長い", 1, [0]), ("剣の庭", 0, [0]), ("剣の庭", 1, [9]), ("蒼月の誓い", 1, [0]) })
        {
            // Each case differs from the accepted founding below in a single value, so its refusal
            // can be pinned on that value: an empty name, one of 14 characters, plan type 0,
            // active time 9, and a name turned down although it is short enough.
            var declined = AskIncludingErrors<Model.GuildCreateResult>(cb => ApiCall.CreateGuild(name, "よろしくお願いします！", plan, 1, times, cb), $"found '{name}'");
            Assert.False(string.IsNullOrEmpty(declined.error_message), name);
            Assert.Null(Stored()["guild"]);
        }

        var founded = AskIncludingErrors<Model.GuildCreateResult>(cb => ApiCall.CreateGuild("剣の庭", "よろしくお願いします！", 1, 1, [0], cb), "found");
        Assert.True(string.IsNullOrEmpty(founded.error_message));
        var mine = MyGuild().guild_detail!;
        Assert.Equal("剣の庭", mine.guild!.name);
        Assert.Equal([0], mine.guild.active_time_ids!);
        Assert.Equal(LogInUserId(), mine.master_user!.id);
        // The server chooses the id of a founded guild, so the updates take it from the reply
        // instead of a constant.
        var id = mine.guild.id;

        var changed = AskIncludingErrors<Model.GuildUpdateResult>(cb => ApiCall.UpdateGuildDescription(id, "毎晩活動中", cb), "description");
        Assert.Equal("毎晩活動中", changed.guild!.description);
        // Plan type 7 is declined inside a normal reply. The two checks after it show that the
        // plan is still 1 and that the description changed just before has survived.
        var bad = AskIncludingErrors<Model.GuildUpdateResult>(cb => ApiCall.UpdateGuildPlanType(id, 7, cb), "plan out of range");
        Assert.False(string.IsNullOrEmpty(bad.error_message));
        Assert.Equal(1, MyGuild().guild_detail!.guild!.plan_type);
        Assert.Equal("毎晩活動中", MyGuild().guild_detail!.guild!.description);
    }

    [Fact]
    public void A_guilds_age_counts_server_days_which_turn_at_midnight_japan_time()
    {
        // Founded half an hour before the server day turns.
        var clock = new HeldClock(new DateTimeOffset(2027, 1, 10, 23, 30, 0, TimeSpan.FromHours(9)));
        // Set before the log-in, so that the founding itself happens at 23:30 on the held clock.
        Server.Clock = clock;
        try
        {
            LogInFresh();
            AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(OwnGuild, Member, cb), "remove the member");
            AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "dissolve");
            AskIncludingErrors<Model.GuildCreateResult>(cb => ApiCall.CreateGuild("剣の庭", "よろしくお願いします！", 1, 1, [0], cb), "found");
            int Age() => MyGuild().guild_detail!.elapsed_days_count;
            Assert.Equal(0, Age());
            // The steps add up. One hour on it is 00:30 the next day, so 1 day; 23 more reach
            // 23:30 of that same day, still 1; one more passes midnight again, 2. Counting full
            // 24-hour spans would give 0, 1 and 1.
            foreach (var (later, days) in new[] { (1, 1), (23, 1), (1, 2) })
            {
                clock.Now += TimeSpan.FromHours(later);
                Assert.True(days == Age(), $"{clock.Now.ToOffset(TimeSpan.FromHours(9)):MM/dd HH:mm}: {Age()} days, not {days}");
            }
        }
        finally
        {
            // The server comes from the fixture and outlives this test, so the system clock is put
            // back even when a check fails.
            Server.Clock = TimeProvider.System;
        }
    }

    public static TheoryData<string, string, bool> PrologueReports => new()
    {
        // What the client reports, for which sheet, and whether the prologue is then no longer owed.
        { "read", Vorel.TestServer.GuildRoutes.PrologueSheet, true },
        { "skip", Vorel.TestServer.GuildRoutes.PrologueSheet, true },
        { "read", "quest_0101_prologue", false },
    };

    [Theory]
    [MemberData(nameof(PrologueReports))]
    public void A_founder_is_owed_the_guild_prologue_until_its_read_or_skip_is_reported(string report, string sheet, bool ends)
    {
        LogInFresh();
        // A member of a guild made for them is owed nothing.
        Assert.Equal("", MyGuild().prologue_scenario_sheet_name);
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(OwnGuild, Member, cb), "remove the member");
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "dissolve");
        AskIncludingErrors<Model.GuildCreateResult>(cb => ApiCall.CreateGuild("剣の庭", "よろしくお願いします！", 1, 1, [0], cb), "found");
        // Asked again (a reply lost on its way), it is still owed.
        Assert.Equal(Vorel.TestServer.GuildRoutes.PrologueSheet, MyGuild().prologue_scenario_sheet_name);
        Assert.Equal(Vorel.TestServer.GuildRoutes.PrologueSheet, MyGuild().prologue_scenario_sheet_name);

        // The two reports travel by different requests: a read has a call of its own, while a skip
        // is sent as a scenario log that carries the word itself.
        if (report == "read") AskIncludingErrors<Model.ReadScenarioResult>(cb => ApiCall.ReadScenario(sheet, cb), "the read");
        else AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.PostScenarioLog(report, sheet, 0, 0, cb), "the log");
        // Reading quest_0101_prologue must not settle the debt; only a report for the guild's own
        // sheet does.
        Assert.Equal(ends ? "" : Vorel.TestServer.GuildRoutes.PrologueSheet, MyGuild().prologue_scenario_sheet_name);

        // Leaving the guild drops a prologue still owed.
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(MyGuild().guild_detail!.guild!.id, cb), "leave");
        // The case with the other sheet is the one that gets here with the prologue still owed, so
        // there the null shows that leaving removed it.
        Assert.Null(Stored()["prologue"]);
        Assert.Equal("", MyGuild().prologue_scenario_sheet_name);
    }

    /// <summary>
    /// Compared with a guild's master id to tell whether the player leads it: equal after founding,
    /// different after joining 600.
    /// </summary>
    private int LogInUserId() => Server.Store.FindAccount(_key)!.UserId;
}
