/*
 * Puts the guild detail through requesting, joining, leaving and dissolving against the server,
 * and checks its display rules with small tables. Enter starts a fresh player with or without a
 * guild and sets the key by which Stored reads what the server keeps, so it has to run first. Open
 * and Close work the detail's own graph, which runs beside the guild screen's graph, hence the two
 * state names. The screen tests act through buttons, handlers and Dialogs and wait with RunUntil,
 * while the theories and the last fact call static methods without entering a screen.
 */
using System.Text.Json.Nodes;
using Guild;
using GuildDetail;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The guild detail against the server, by presses: a guildless player asks to join a guild that takes requests, watches
/// its members turn, is asked about the pending request from another guild; a last master dissolves the guild from
/// its detail; each failed request shows its dialog, leaves nothing up and keeps nothing.
/// </summary>
public sealed class GuildDetailFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int JoinsAtOnce = 600;
    private const int TakesRequests = 601;
    private const string Page = "GuildDetail/Home/Panel";
    /// <summary>
    /// The account key of the player in play. Enter draws a new one each time, so each run of the
    /// sweep begins with an account that no earlier run has touched.
    /// </summary>
    private string _key = "";

    /// <summary>
    /// The guild screen and the detail each have a graph. Both names read as empty while their
    /// manager is missing, so waits may poll early.
    /// </summary>
    private static string GuildState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static string DetailState => GuildDetailManager.State?.Owner?.CurrentRootStateName ?? "";
    private static GuildDetail.UI.GuildDetailHome Home => GuildDetailManager.Detail!;

    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// Reads inside a store transaction and hands out a deep clone, so the checks work on a
    /// snapshot that later requests do not change.
    /// </summary>
    private JsonObject Stored() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json("guild").DeepClone());

    private void Enter(bool guildless)
    {
        _key = Guid.NewGuid().ToString("N");
        // A guildless player is a new one; a member masters the starter guild, alone in it.
        Server.StarterGuild = !guildless;
        // The starter guild setting comes before the entry, which brings the new key's account
        // into being; the lookup below relies on that account being there.
        EnterHome(_key);
        if (!guildless)
            Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
            {
                // The master alone: the scripted member and request gone.
                var doc = s.Json("guild");
                var me = s.Account.UserId;
                // The kept member is cloned because a JsonNode can have only one parent: adding a
                // node that still sits in the old array would throw.
                doc["members"] = new JsonArray([.. doc["members"]!.AsArray().OfType<JsonObject>().Where(m => m["user_id"]?.GetValue<int>() == me).Select(m => (JsonNode)m.DeepClone())]);
                doc["join_requests"] = new JsonArray();
                return true;
            });
        // The guild scene is opened after the members are trimmed, so what it loads already has
        // the master alone.
        Go(SceneSendKey.Guild);
        if (!guildless) ThroughGuildLobby();
        RunUntil(() => GuildState == (guildless ? "Portal" : "GuildMenu") && SceneFront.Instance?.Loading.IsActive != true, "the guild's first screen");
    }

    private void Open(int guildId)
    {
        GuildDetailManager.Show(guildId);
        // Waits for the first member's card as well as the state, so a caller can read ShownUserId
        // at once. A page whose card stays at 0 would never get past this.
        RunUntil(() => DetailState == "Show" && Home.Member.Card.ShownUserId != 0 && SceneFront.Instance?.Loading.IsActive != true, $"the detail of {guildId}");
    }

    private void Close()
    {
        Press(Page + "/Close");
        // Closing parks the detail and keeps its instance, with its graph resting in Standby, so
        // the same detail can be opened again later.
        RunUntil(() => GuildDetailManager.Instance is { IsParked: true } && DetailState == "Standby", "the detail closed");
    }

    [Fact]
    public void A_request_keeps_the_player_guildless_the_members_turn_by_contribution_and_another_guild_names_the_pending_one()
    {
        Enter(guildless: true);
        Open(TakesRequests);
        Assert.Equal(("4位", "3/30人", "0勝 0敗"), (Home.Ranking, Home.MemberCount, Home.RecordShown));
        // The second flag marks a button that is shown but does not join: false here, true once
        // the request has been sent.
        Assert.Equal((true, false, GuildDetail.UI.GuildDetailHome.RequestLabel, false), (Home.JoinShown, Home.JoinTaboo, Home.JoinText, Home.LeaveShown));
        Assert.Equal("紅の旅団", Home.ArtTitle.GuildName);

        // Highest contribution first, equal ones in the server's order, then round again.
        var card = Home.Member.Card;
        // Four readings for three members, so the last one shows the round starting again with the
        // first.
        var shown = new List<int> { card.ShownUserId };
        while (shown.Count < 4)
        {
            var last = card.ShownUserId;
            var turns = Home.Member.MemberIndex;
            // Both the index and the shown id have to move, since the index can be ahead while the
            // card is still empty or still shows the last member.
            RunUntil(() => Home.Member.MemberIndex > turns && card.ShownUserId != 0 && card.ShownUserId != last, "the next member");
            shown.Add(card.ShownUserId);
        }
        Assert.Equal([900004, 900003, 900002, 900004], shown);
        // After the full round the card stands on 900004 again, so this is that member's
        // contribution.
        Assert.Equal("1", card.Contribution);
        Assert.NotNull(card.Fighter);
        // Each member's fighter ran in and set up on clips its motion has.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("has no clip", StringComparison.Ordinal));

        Press(Page + "/Join");
        RunUntil(() => Dialogs.Current is { Kind: FrontDialogKind.Select }, "the join question");
        Assert.Equal(Vorel.Message.Confirm("guild_join_confirm_request_message", "紅の旅団"), Dialogs.Current!.Text);
        Dialogs.PressOk();
        RunUntil(() => Dialogs.Current is { Kind: FrontDialogKind.Confirm }, "the answer");
        Assert.Equal(Vorel.Message.Confirm("guild_join_result_request_message", "紅の旅団"), Dialogs.Current!.Text);
        Dialogs.PressOk();
        // JoinId back at 0 tells that the join has run its course; the Show state by itself would
        // not prove that.
        RunUntil(() => DetailState == "Show" && GuildDetailManager.State!.JoinId == 0 && SceneFront.Instance?.Loading.IsActive != true, "back on the page");
        // A request makes nobody a member: the client's guild id stays 0, while the server notes
        // the asked guild under "requesting".
        Assert.Equal(0, GameData.GuildID);
        Assert.Equal(TakesRequests, Stored()["requesting"]?["id"]?.GetValue<int>());
        // The page read again: its button says the request is sent.
        Assert.Equal((true, true, GuildDetail.UI.GuildDetailHome.RequestedLabel), (Home.JoinShown, Home.JoinTaboo, Home.JoinText));

        // Another guild while the request is pending: the question names both.
        GuildDetailManager.Show(JoinsAtOnce);
        // The page was already in Show for the first guild, so the id in the loaded detail is what
        // tells that the second one has arrived.
        RunUntil(() => DetailState == "Show" && GuildDetailManager.Data!.Detail?.guild?.id == JoinsAtOnce, "the other guild in place");
        Assert.Equal(GuildDetail.UI.GuildDetailHome.JoinLabel, Home.JoinText);
        Press(Page + "/Join");
        RunUntil(() => Dialogs.Current is { Kind: FrontDialogKind.Select }, "the join question");
        Assert.Equal(Vorel.Message.Confirm("guild_join_requesting", "紅の旅団", "蒼月の誓い", "加入"), Dialogs.Current!.Text);
        Dialogs.PressNo();
        RunUntil(() => Dialogs.Current is null, "the question gone");
        // Answering no has to clear the guild being joined, just as a finished join does.
        Assert.Equal(0, GuildDetailManager.State!.JoinId);
        Close();
        Assert.Equal("Portal", GuildState);

        // Opened again on the asked guild: the button says the request is sent and joins nothing.
        Open(TakesRequests);
        Assert.Equal((true, true, GuildDetail.UI.GuildDetailHome.RequestedLabel), (Home.JoinShown, Home.JoinTaboo, Home.JoinText));
        Home.OnJoin();
        // A few steps pass before the check, so a question that opened a little late would still
        // be noticed.
        Host.Step(3);
        Assert.Null(Dialogs.Current);
        Close();
    }

    [Fact]
    public void A_guild_that_takes_her_at_once_counts_her_on_its_page_and_offers_her_the_leave()
    {
        Enter(guildless: true);
        Open(JoinsAtOnce);
        Assert.Equal("1/30人", Home.MemberCount);
        Press(Page + "/Join");
        RunUntil(() => Dialogs.Current is { Kind: FrontDialogKind.Select }, "the join question");
        Dialogs.PressOk();
        RunUntil(() => Dialogs.Current is { Kind: FrontDialogKind.Confirm }, "the answer");
        Assert.Equal(Vorel.Message.Confirm("guild_join_result_message", "蒼月の誓い"), Dialogs.Current!.Text);
        Dialogs.PressOk();
        RunUntil(() => DetailState == "Show" && GuildDetailManager.State!.JoinId == 0 && SceneFront.Instance?.Loading.IsActive != true, "back on the page");
        Assert.Equal(JoinsAtOnce, GameData.GuildID);
        Assert.Equal(("2/30人", false, true), (Home.MemberCount, Home.JoinShown, Home.LeaveShown));
        // The member list itself has grown along with the count in the text, so the page was read
        // again after the join.
        Assert.Equal(2, GuildDetailManager.Data!.Detail!.guild_users!.Length);
        Close();
    }

    [Fact]
    public void A_detail_closed_while_its_member_loads_shows_the_member_when_it_opens_again()
    {
        Enter(guildless: true);
        // Show is called directly because Open would wait until the card is up, and the close has
        // to fall in the middle of the motion's loading.
        GuildDetailManager.Show(TakesRequests);
        RunUntil(() => GuildDetailManager.Asset?.FighterAsset.LoadingMotion == true, "the first member's motion on its way");
        Close();
        Open(TakesRequests);
        // The second opening begins with the top contributor again, and the fighter is there
        // although the first load was interrupted by the close.
        Assert.Equal(900004, Home.Member.Card.ShownUserId);
        Assert.NotNull(Home.Member.Card.Fighter);
        Close();
    }

    [Fact]
    public void The_last_master_dissolves_the_guild_from_its_detail_opened_on_the_menu_through_the_guild_screens_leave_step()
    {
        Enter(guildless: false);
        Press("Guild/Base/GuildMenu/Detail");
        RunUntil(() => DetailState == "Show" && SceneFront.Instance?.Loading.IsActive != true, "the own guild's detail");
        Assert.Equal((false, true, false), (Home.JoinShown, Home.LeaveShown, Home.LeaveMasked));
        // Kept now, because GameData.GuildID is 0 after the leave and the request path checked
        // below needs the old id.
        var guildId = GameData.GuildID;
        Assert.True(guildId > 0);

        Press(Page + "/Leave");
        RunUntil(() => Dialogs.Current is { Kind: FrontDialogKind.Select }, "the dissolve question");
        Assert.Equal(Vorel.Message.Confirm("guild_dissolve_confirm_message"), Dialogs.Current!.Text);
        Dialogs.PressOk();
        // The detail closes and the guild screen's own step leaves; its reload shows the portal.
        var sawLeaveStep = false;
        // The flag is updated first on each poll and stays true once set, so the short leave step
        // is remembered when the portal appears. A portal reached without that step would never
        // end the wait.
        RunUntil(() => (sawLeaveStep |= GuildState == "GuildLeave") && GuildState == "Portal" && SceneFront.Instance?.Loading.IsActive != true,
            "the portal after the leave step");
        Assert.True(GuildDetailManager.Instance is { IsParked: true });
        Assert.Single(Server.Requests, r => r.Path == $"/guilds/{guildId}/leave");
        Assert.Null(Stored()["guild"]);
        Assert.Equal(0, GameData.GuildID);
        // Nothing of the asking may stay behind: the flag is down and the screen's own guild id is
        // 0, in line with the server.
        Assert.False(GuildManager.Data!.LeaveAsked);
        Assert.Equal(0, GuildManager.State!.MyGuildId);
    }

    [Fact]
    public void Each_failed_request_of_the_detail_shows_its_dialog_and_keeps_the_guild_and_the_saved_id()
    {
        var step = 0;
        var opened = false;
        // The exact text of the join's success answer, handed to Ready so that this dialog can be
        // told from a failure's.
        var joined = Vorel.Message.Confirm("guild_join_result_message", "蒼月の誓い");
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                Enter(guildless: true);
                step = 0;
                opened = false;
            },
            Start = () => GuildDetailManager.Show(JoinsAtOnce),
            Include = r => r.Path.StartsWith("/guilds/", StringComparison.Ordinal) && r.Path != "/guilds/search",
            Drive = () =>
            {
                // The join's own answer is not a failure's: it is taken before the sweep looks.
                if (!GuildDetailSweep.Ready(Dialogs, joined, ref opened)) return;
                // The step moves on at each ready turn whatever its case does: 0 joins, 1 leaves
                // and each later turn closes.
                switch (step++)
                {
                    case 0: Home.SelectJoin(true); break;
                    case 1 when GameData.GuildID == JoinsAtOnce: Home.SelectLeave(true); break;
                    // After a failed join there is no guild to leave, so this turn passes without
                    // action and the next one closes the page.
                    case 1: break;
                    default: Home.OnClose(); break;
                }
            },
            Finished = () => GuildDetailSweep.Closed(opened),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                if (c.Path.EndsWith("/join", StringComparison.Ordinal))
                {
                    // A refused join must leave the player without a guild on both sides, in the
                    // server's store and in the client's saved id.
                    Assert.Null(Stored()["guild"]);
                    Assert.Equal(0, GameData.GuildID);
                }
                if (c.Path.EndsWith("/leave", StringComparison.Ordinal))
                {
                    // The reverse of the join's check: the join before it went through, so after a
                    // refused leave both client and server must still hold the guild.
                    Assert.Equal(JoinsAtOnce, GameData.GuildID);
                    Assert.Equal(JoinsAtOnce, Stored()["guild"]?["id"]?.GetValue<int>());
                }
            },
        };
        // A drive that never got through the join would leave the leave path out, so this also
        // proves that the whole way was walked.
        Assert.Equal([$"/guilds/{JoinsAtOnce}", $"/guilds/{JoinsAtOnce}/join", $"/guilds/{JoinsAtOnce}/leave"],
            sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The third row is the exception to the room rule: the guild is full at 30 of 30, yet the
    /// button stays because the pending request is for this very guild. In the fourth the request
    /// is for guild 9, which changes nothing on the page of guild 7.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool, string, bool> ButtonCases => new()
    {
        // my guild, the guild, members, room, pending request → join shown, its text, leave shown
        { 0, 7, 3, 30, 0, true, "加入申請する", false },
        { 0, 7, 30, 30, 0, false, "", false },
        { 0, 7, 30, 30, 7, true, "加入申請済", false },
        { 0, 7, 3, 30, 9, true, "加入申請する", false },
        { 7, 7, 3, 30, 0, false, "", true },
        { 8, 7, 3, 30, 0, false, "", false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void The_page_offers_joining_only_without_a_guild_and_room_and_leaving_only_on_the_own_guild(
        int mine, int id, int members, int room, int requesting, bool join, string text, bool leave)
    {
        var detail = new Model.GuildDetail
        {
            guild = new Model.Guild { id = id, member_count = members, max_member_count = room, join_type = 2 },
            join_requesting_guild_id = requesting,
        };
        var b = GuildDetail.UI.GuildDetailHome.Buttons(detail, mine);
        Assert.Equal((join, text, leave), (b.Join, b.JoinText, b.Leave));
        // The table has no column for this flag. It is expected only in the third row, where
        // request and guild are both 7 and the player has no guild.
        Assert.Equal(requesting == id && mine == 0, b.JoinTaboo);
    }

    /// <summary>
    /// Place 5 comes with and without tallying to show that the tally text hides a known place;
    /// place 0 without it gives no text at all.
    /// </summary>
    public static TheoryData<int, bool, string> Rankings => new() { { 0, false, "" }, { 5, false, "5位" }, { 5, true, "集計中" }, { 0, true, "集計中" } };

    [Theory]
    [MemberData(nameof(Rankings))]
    public void The_ranking_shows_the_tally_while_tallying_else_the_place_or_nothing(int ranking, bool tallying, string shown) =>
        Assert.Equal(shown, GuildDetail.UI.GuildDetailHome.RankingText(ranking, tallying));

    /// <summary>
    /// First row: 300/720 scales 480×720 to 200×300. Second row: the pivot sits at the card's
    /// centre, 150 from each edge, and the longer part of the height is 0.75 × 720 = 540, so the
    /// scale is 150/540 and the size 133.33×200.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Fits => new()
    {
        // picture, pivot → size on the 300×300 card: tall pictures shrink to the height, an off-centre pivot shrinks more,
        // a small picture stays as it is
        { 480, 720, 0.5f, 0.5f, 200, 300 },
        { 480, 720, 0.5f, 0.25f, 400f / 3, 200 },
        { 100, 100, 0.5f, 0.5f, 100, 100 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_stand_picture_fits_inside_the_card_around_its_pivot(float w, float h, float px, float py, float fw, float fh)
    {
        var size = Guild.UI.GuildMemberSwitch.FitAround(new System.Numerics.Vector2(w, h), new System.Numerics.Vector2(px, py), new System.Numerics.Vector2(300, 300));
        // Compared to three decimals, because 400/3 has no exact float value.
        Assert.Equal(fw, size.X, 3);
        Assert.Equal(fh, size.Y, 3);
    }

    [Fact]
    public void The_members_are_taken_round_by_contribution_with_ties_in_the_servers_order_and_none_gives_no_member()
    {
        Model.GuildUser U(int id, int c) => new() { user_id = id, contribution = c };
        var detail = new Model.GuildDetail { guild_users = [U(1, 10), U(2, 30), U(3, 10), U(4, 30)] };
        // Members 2 and 4 tie at 30 and 1 and 3 at 10, so the order is 2, 4, 1, 3; indexes 4 and 5
        // come round to 2 and 4 again.
        Assert.Equal([2, 4, 1, 3, 2, 4], Enumerable.Range(0, 6).Select(i => GuildDetail.Task.Member.MemberActionTask.MemberAt(detail, i)!.user_id));
        // Index 3 of an empty list and index 0 of a detail whose users were not set both give null
        // rather than an exception.
        Assert.Null(GuildDetail.Task.Member.MemberActionTask.MemberAt(new Model.GuildDetail { guild_users = [] }, 3));
        Assert.Null(GuildDetail.Task.Member.MemberActionTask.MemberAt(new Model.GuildDetail(), 0));
    }
}
