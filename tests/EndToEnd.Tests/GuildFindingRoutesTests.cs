using System.Text.Json.Nodes;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// How guilds and guildless players find each other on the test server: the search, the invite board and the
/// invitations it brings, the board's players a guild invites, and the recruiting text; each read back from the stored
/// state, each refusal storing nothing.
/// </summary>
public sealed class GuildFindingRoutesTests : ApiTest
{
    private const int JoinsAtOnce = 600;
    private const int TakesRequests = 601;
    private const int Newest = 602;
    private const int Member = 900002;
    private const int OnBoard = 900003;

    private string _key = "";

    public GuildFindingRoutesTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private JsonObject Stored() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json("guild").DeepClone());

    private Model.MyGuild MyGuild() => AskIncludingErrors<Model.MyGuild>(ApiCall.GetMyGuild, "/my/guild");

    private void LogInGuildless()
    {
        // A new player has no guild.
        Server.StarterGuild = false;
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
    }

    public static TheoryData<string, int, int, int[], int[]> Searches => new()
    {
        // Nothing chosen finds every guild, newest first.
        { "", 0, 0, [], [Newest, JoinsAtOnce, TakesRequests] },
        { "旅団", 0, 0, [], [TakesRequests] },
        { "", 1, 0, [], [Newest, JoinsAtOnce] },
        { "", 0, 1, [], [JoinsAtOnce] },
        // Any shared active time matches.
        { "", 0, 0, [7, 3], [Newest, JoinsAtOnce] },
        { "", 2, 1, [], [] },
        { "ない名前", 0, 0, [], [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void A_search_matches_every_condition_given_and_lists_the_newest_guild_first(string name, int plan, int join, int[] times, int[] expected)
    {
        LogInGuildless();
        var found = AskIncludingErrors<Model.GuildSearchResult>(cb => ApiCall.SearchGuild(name, plan, join, times, cb), "search").guilds!;
        Assert.Equal(expected, found.Select(g => g.id));
        foreach (var g in found)
        {
            Assert.False(string.IsNullOrEmpty(g.master_user_name), $"{g.id} names its master");
            Assert.True(g.member_count >= 1 && g.member_count <= g.max_member_count, $"{g.id} counts its room");
        }
    }

    [Fact]
    public void The_invite_board_brings_invitations_from_fitting_guilds_and_an_invitation_lets_the_player_in_at_once()
    {
        LogInGuildless();
        Assert.False(MyGuild().has_guild_invites);
        Assert.Empty(AskIncludingErrors<Model.GuildInviteList>(ApiCall.GetGuildInvites, "no invitations").guild_invites!);

        var posted = AskIncludingErrors<Model.GuildWaitForInviteResult>(cb => ApiCall.WaitForGuildInvite(1, 2, [6], cb), "board").guild_invite_waiting_user!;
        Assert.Equal((1, 2), (posted.plan_type, posted.join_type));
        Assert.Equal([6], posted.active_time_ids!);
        Assert.True(posted.updated_time > 0);

        var mine = MyGuild();
        Assert.True(mine.has_guild_invites);
        Assert.Equal(posted.updated_time, mine.guild_invite_waiting_user!.updated_time);
        // Plan 1 and join type 2 fit only the newest guild, which takes requests.
        Assert.Equal([Newest], AskIncludingErrors<Model.GuildInviteList>(ApiCall.GetGuildInvites, "invitations").guild_invites!.Select(i => i.guild!.id));

        // Posting again with nothing chosen adds the others, each once.
        AskIncludingErrors<Model.GuildWaitForInviteResult>(cb => ApiCall.WaitForGuildInvite(0, 0, [], cb), "board again");
        var invites = AskIncludingErrors<Model.GuildInviteList>(ApiCall.GetGuildInvites, "invitations").guild_invites!.Select(i => i.guild!.id).ToList();
        Assert.Equal(3, invites.Count);
        Assert.Equal(invites.Distinct(), invites);

        // A guild that takes requests lets an invited player in at once; the board and the invitations are done with.
        var joined = AskIncludingErrors<Model.GuildJoinResult>(cb => ApiCall.JoinGuild(Newest, cb), "join by invitation");
        Assert.True(string.IsNullOrEmpty(joined.error_message));
        mine = MyGuild();
        Assert.Equal(Newest, mine.guild_detail!.guild!.id);
        Assert.Contains(mine.guild_detail.guild_users!, u => u.user?.name == "ユキ");
        Assert.False(mine.has_guild_invites);
        Assert.Null(mine.guild_invite_waiting_user);
        Assert.Null(Stored()["board"]);
    }

    [Fact]
    public void A_founded_guild_gets_a_scripted_request_invites_from_the_board_and_recruits_with_a_bounded_text()
    {
        LogInGuildless();
        var founded = AskIncludingErrors<Model.GuildCreateResult>(cb => ApiCall.CreateGuild("剣の庭", "よろしくお願いします！", 1, 1, [0], cb), "found").guild!;
        Assert.True(MyGuild().has_guild_join_requests);
        Assert.Equal([OnBoard], AskIncludingErrors<Model.GuildJoinRequestList>(cb => ApiCall.GetGuildJoinRequests(founded.id, cb), "requests")
            .guild_join_requests!.Select(j => j.user!.id));

        var board = AskIncludingErrors<Model.GuildInviteWaitingUserList>(ApiCall.GetGuildInviteWaitingUsers, "board").guild_invite_waiting_users!;
        Assert.Equal([OnBoard, Member], board.Select(w => w.user!.id));
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.SendGuildInvite(founded.id, Member, cb), "invite");
        Assert.Equal([OnBoard], AskIncludingErrors<Model.GuildInviteWaitingUserList>(ApiCall.GetGuildInviteWaitingUsers, "board after")
            .guild_invite_waiting_users!.Select(w => w.user!.id));

        // An empty or too long text is refused and stores nothing.
        foreach (var text in new[] { "", "   ", new string('あ', 101) })
        {
            AskRefused<Model.EmptyResponse>(cb => ApiCall.CreateGuildRecruiting(text, cb), "勧誘コメント");
            Assert.Null(Stored()["guild"]?["recruiting_message"]);
            Assert.Equal(0, MyGuild().last_recruiting_time);
        }
        AskIncludingErrors<Model.GuildJoinRequestList>(cb => ApiCall.GetGuildJoinRequests(founded.id, cb), "requests");
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RejectGuildJoinRequest(founded.id, OnBoard, cb), "reject the first");
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.CreateGuildRecruiting("一緒に遊びましょう", cb), "recruit");
        var mine = MyGuild();
        Assert.Equal("一緒に遊びましょう", mine.guild_detail!.guild!.recruiting_message);
        Assert.True(mine.last_recruiting_time > 0);
        // A board player not yet asking asks after the post.
        Assert.True(mine.has_guild_join_requests);
    }

    [Fact]
    public void Finding_routes_refuse_a_member_board_post_and_numbers_out_of_bounds()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        AskRefused<Model.GuildWaitForInviteResult>(cb => ApiCall.WaitForGuildInvite(1, 1, [0], cb), "すでにギルドに所属しています");
        Assert.Null(Stored()["board"]);
        AskRefused<Model.GuildSearchResult>(cb => ApiCall.SearchGuild("", 9, 0, [], cb), Vorel.TestServer.MappedRoute.OutOfBounds);
        AskRefused<Model.GuildSearchResult>(cb => ApiCall.SearchGuild("", 0, 0, [8], cb), Vorel.TestServer.MappedRoute.OutOfBounds);
        // A member sees the board, an outsider's invitations stay empty.
        Assert.Empty(AskIncludingErrors<Model.GuildInviteList>(ApiCall.GetGuildInvites, "a member's invitations").guild_invites!);
    }
}
