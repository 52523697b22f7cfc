/*
 * Walks one device through the guild screens while other accounts act on the same server through
 * ServerClient. Two of the tests hand ErrorSweep a set of callbacks: NewRun rebuilds the server's
 * guilds and the client, Start opens the screen, Drive makes the next press, Finished tells when
 * the walk is over and NothingStored looks at the store after a failure. The device's key ties
 * them together: EnterDevice replaces it, and Device and House read it, so EnterDevice has to come
 * before either. Guild and user ids sit in locals that NewRun reassigns, so the checks refer to
 * the latest run. The profile test needs no sweep and opens two profiles through PlayerStatus.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Guild;
using GuildDetail;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The guild screen between two accounts of one server, by presses: the device asks to join a guild another player
/// founded, or, as its master, accepts another player's request; each failed request shows its dialog and leaves the
/// guild as it was.
/// </summary>
public sealed class GuildHouseScreenFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Replaced by each EnterDevice, so it names the account of the latest run and no earlier one.
    /// </summary>
    private string _key = "";

    /// <summary>
    /// Gives an empty string while the manager, its graph owner or a current state is missing, so
    /// the waits can poll it during a scene change without a null reference.
    /// </summary>
    private static string GuildState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

    /// <summary>
    /// Finds the button by its path in the scene; a path that leads to no object or no button fails
    /// the test right here.
    /// </summary>
    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// Looked up at each use instead of being held, because the key changes between runs.
    /// </summary>
    private Vorel.TestServer.Account Device => Server.Store.FindAccount(_key)!;

    // Every device here is a new player without a guild.
    protected override bool StarterGuild => false;

    /// <summary>
    /// Writes the name into the stored player record without a request; the profile test later
    /// tells the accounts apart by it.
    /// </summary>
    private static void Named(ServerClient c, string name) => c.Stored(s =>
    {
        s.Player["name"] = name;
        return true;
    });

    /// <summary>Another device's request, answered before the engine's next frame.</summary>
    private static JsonObject Send(ServerClient c, HttpMethod method, string path, JsonObject? body = null) =>
        c.Ask(method, path, body ?? []).GetAwaiter().GetResult();

    /// <summary>
    /// Founds a guild for the client's account and returns the id the server gave it. Join type 1
    /// takes players in at once, 2 keeps their requests until the master answers.
    /// </summary>
    private static int Found(ServerClient c, int joinType)
    {
        var reply = Send(c, HttpMethod.Post, "/guilds", new JsonObject
        {
            ["name"] = "暁の灯", ["description"] = "夜に集まります", ["plan_type"] = 1, ["join_type"] = joinType, ["active_time_ids"] = new JsonArray(0),
        });
        // A declined founding is also a normal reply, with its reason in error_message, so this is
        // checked before the guild is read from it.
        Assert.Equal("", reply["error_message"]?.GetValue<string>());
        var id = (int)reply["guild"]!["id"]!.GetValue<long>();
        // The founder's prologue is walked elsewhere.
        c.Stored(s => s.Json(GuildRoutes.Document).Remove("prologue"));
        return id;
    }

    /// <summary>The house's join requests and members as stored.</summary>
    private (int[] Requests, int[] Members) House(int id) => Server.Store.Transact(Device, s =>
    {
        // Houses are keyed by their id as invariant text. A missing house or list gives empty
        // arrays rather than an exception; requests are plain user ids, while members are objects
        // that carry a user_id.
        var house = s.Shared(GuildRoutes.HousesDocument, () => [])["houses"]?[id.ToString(CultureInfo.InvariantCulture)];
        int[] Ids(JsonNode? list, Func<JsonNode?, int> of) => [.. (list as JsonArray ?? []).Select(of)];
        return (Ids(house?["join_requests"], n => n!.GetValue<int>()), Ids(house?["members"], m => m!["user_id"]!.GetValue<int>()));
    }, keep: false);

    private void EnterDevice()
    {
        // A new key means a new player, so no guild or pending request follows the device from one
        // run to the next.
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
    }

    [Fact]
    public void Each_failed_request_of_asking_to_join_a_players_guild_shows_its_dialog_and_asks_nothing()
    {
        var id = 0;
        var step = 0;
        var opened = false;
        // The dialog a successful request ends with, built with the name Found gives the guild, so
        // that Ready can tell it from a failure's dialog.
        var answered = Vorel.Message.Confirm("guild_join_result_request_message", "暁の灯");
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                // Houses are kept in a document shared by the accounts, so a new key alone would
                // leave the earlier run's guilds standing.
                Server.Store.ForgetSharedDocuments();
                using var founder = ServerClient.NewPlayer(Server);
                Named(founder, "ハル");
                id = Found(founder, joinType: 2);
                EnterDevice();
                Go(SceneSendKey.Guild);
                RunUntil(() => GuildState == "Portal" && SceneFront.Instance?.Loading.IsActive != true, "the portal");
                (step, opened) = (0, false);
            },
            Start = () => GuildDetailManager.Show(id),
            Include = r => r.Path.StartsWith("/guilds/", StringComparison.Ordinal) && r.Path != "/guilds/search",
            Drive = () =>
            {
                // The request's own answer is not a failure's: it is taken before the sweep looks.
                if (!GuildDetailSweep.Ready(Dialogs, answered, ref opened)) return;
                // Counts the calls that got past Ready: the first asks to join, the later ones
                // close the detail. NewRun sets it back to 0, so a run asks once at most.
                if (step++ == 0) GuildDetailManager.Detail!.SelectJoin(true);
                else GuildDetailManager.Detail!.OnClose();
            },
            Finished = () => GuildDetailSweep.Closed(opened),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // Looks at the store only after an error reply to the join itself; other kinds of
                // failure and other paths are passed over.
                if (c.Kind != ErrorSweep.Kind.ErrorReply || !c.Path.EndsWith("/join", StringComparison.Ordinal)) return;
                Assert.DoesNotContain(Device.UserId, House(id).Requests);
                // The request is looked for on both sides, in the house's list and in the asker's
                // own guild document. DeepClone hands the assertion a copy detached from the
                // stored tree.
                Assert.Null(Server.Store.Transact(Device, s => s.Json(GuildRoutes.Document)["requesting"]?.DeepClone(), keep: false));
                Assert.Equal(0, GameData.GuildID);
            },
        };
        var swept = sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal).ToList();
        // Ordinal order puts the detail's path before the join path that begins with it. The paths
        // carry the id, so the match also needs each run's guild to get the same one.
        Assert.Equal([$"/guilds/{id}", $"/guilds/{id}/join"], swept);
        // The walk without faults left the request with the guild.
        Assert.Contains(Device.UserId, House(id).Requests);
    }

    // The request accepted, or refused.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_failed_request_of_answering_a_players_request_shows_its_dialog_and_takes_nobody_in(bool refuse)
    {
        var answer = refuse ? "/reject" : "/accept";
        var id = 0;
        var asker = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                Server.Store.ForgetSharedDocuments();
                EnterDevice();
                using (var me = ServerClient.Returning(Server, _key)) id = Found(me, joinType: 2);
                // Turns away user 900003 so that the asker's row is the only one: Drive answers a
                // list of exactly one row, and Finished waits for an empty list.
                using (var me = ServerClient.Returning(Server, _key))
                    Send(me, HttpMethod.Post, $"/guilds/{id}/guild_join_requests/reject", new JsonObject { ["user_id"] = 900003 });
                using var other = ServerClient.NewPlayer(Server);
                Named(other, "ナツ");
                Send(other, HttpMethod.Post, $"/guilds/{id}/join");
                // Kept in a local because the client is disposed when NewRun returns, while the
                // checks need the id later.
                asker = other.Account.UserId;
                Go(SceneSendKey.Guild);
                ThroughGuildLobby();
                RunUntil(() => GuildState == "GuildMenu" && SceneFront.Instance?.Loading.IsActive != true, "the guild menu");
            },
            Start = () => Press("Guild/Base/GuildMenu/Applicant"),
            Include = r => r.Path.Contains("/guild_join_requests", StringComparison.Ordinal),
            Drive = () =>
            {
                if (Dialogs.Current is not null || SceneFront.Instance?.Loading.IsActive == true) return;
                // One call makes one press at most. Inside the list it holds back until the single
                // row shows its buttons, so an answer is not pressed on a list still being filled.
                var list = GuildManager.UIBase?.ApplicantList;
                // A list that could not load gives way to the menu, which asks again.
                if (GuildState == "GuildMenu") Press("Guild/Base/GuildMenu/Applicant");
                else if (GuildState == "ApplicantList" && list is { Rows.Count: 1 } && list.Rows[0].ButtonsShown)
                {
                    if (refuse) list.Rows[0].BtnReject();
                    else list.Rows[0].BtnAccept();
                }
            },
            Finished = () => GuildState == "ApplicantList" && GuildManager.UIBase!.ApplicantList.EmptyShown,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind != ErrorSweep.Kind.ErrorReply || !c.Path.EndsWith(answer, StringComparison.Ordinal)) return;
                var (requests, members) = House(id);
                // Whichever answer failed, the asker has to be still waiting and not yet a member.
                Assert.Contains(asker, requests);
                Assert.DoesNotContain(asker, members);
            },
        };
        var swept = sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Equal([$"/guilds/{id}/guild_join_requests", $"/guilds/{id}/guild_join_requests" + answer], swept);
        // Accepting (refuse false) expects the asker among the members, refusing expects them
        // absent.
        Assert.Equal(!refuse, House(id).Members.Contains(asker));
    }

    [Fact]
    public void The_master_opens_the_profiles_of_a_real_member_and_a_real_applicant_with_the_buttons_each_calls_for()
    {
        EnterDevice();
        int id;
        using (var me = ServerClient.Returning(Server, _key)) id = Found(me, joinType: 1);
        using var member = ServerClient.NewPlayer(Server);
        Named(member, "ナツ");
        Send(member, HttpMethod.Post, $"/guilds/{id}/join");
        // The order decides who is what: the first player joined under type 1 and is a member, and
        // only then does the guild change to type 2, so the same join request leaves the second
        // one an applicant.
        using (var me = ServerClient.Returning(Server, _key)) Send(me, HttpMethod.Put, $"/guilds/{id}", new JsonObject { ["join_type"] = 2 });
        using var asker = ServerClient.NewPlayer(Server);
        Named(asker, "アキ");
        Send(asker, HttpMethod.Post, $"/guilds/{id}/join");
        // The guild was founded through a separate client, so the running one fetches its player
        // record again before it opens any profile.
        UserManager.SetMyData(Ask<Model.MyData>(ApiCall.GetMyData, "the player record"));

        foreach (var (user, name, buttons) in new[]
                 {
                     (member.Account.UserId, "ナツ", PlayerStatus.GuildButton.Role | PlayerStatus.GuildButton.Expulsion),
                     (asker.Account.UserId, "アキ", PlayerStatus.GuildButton.Permission),
                 })
        {
            PlayerStatus.Manager.Show(user, null);
            // The id is compared as well, since on the second pass the manager may still hold the
            // first profile.
            RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == user && PlayerStatus.Manager.IsActive
                && PlayerStatus.Manager.Status?.IsStatus == true, $"the profile of {name}");
            Assert.Equal(name, PlayerStatus.Manager.Data!.UserDetail!.user!.name);
            // Compares the whole set of flags, so a button too many fails just as a missing one
            // does.
            Assert.Equal(buttons, PlayerStatus.Manager.Instance!.Panel.Guild.Shown);
        }
    }
}
