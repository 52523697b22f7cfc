using System.Text.Json.Nodes;
using Guild;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The guild's recruiting text and inviting players from the invite board, by presses against the server: the master
/// writes, confirms (a cancelled confirmation keeps the text typed) and posts; lists the board's players, re-orders
/// them and invites one, who leaves the list; a plain member sees the list without invite buttons and no recruiting
/// button. Each failed request shows its dialog, hangs nothing and keeps nothing.
/// </summary>
public sealed class GuildRecruitFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string Menu = "Guild/Base/GuildMenu";
    private const string Entry = "Guild/Front/RecruitInput/Window/";
    private const string Confirm = "Guild/Front/RecruitConfirm/Panel/";
    private const int Mio = 900003;
    private const int Kanade = 900002;

    private string _key = "";

    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static Guild.UI.FrontCanvas Dialog => GuildManager.UIFront!;
    private static Guild.UI.InviteUserList Board => GuildManager.UIBase!.InviteUserList;

    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// The player's guild menu; カナデ leaves the guild first so that two players wait on the board (ミオ, who posted
    /// later, and カナデ).
    /// </summary>
    private void EnterMenu(bool officer = true)
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        {
            var members = (JsonArray)s.Json(GuildRoutes.Document)["members"]!;
            foreach (var m in members.OfType<JsonObject>().Where(m => (int)m["user_id"]! == Kanade).ToList()) members.Remove(m);
            if (!officer) members.OfType<JsonObject>().Single(m => (int)m["user_id"]! == s.Account.UserId)["role_id"] = 0;
            return true;
        });
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        WaitState("GuildMenu");
    }

    private void WaitState(string state) =>
        RunUntil(() => GraphState == state && SceneFront.Instance?.Loading.IsActive != true, $"the guild's {state}");

    private JsonObject Stored() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json(GuildRoutes.Document).DeepClone());

    private static int[] Ids(JsonObject doc, string name) => [.. (doc[name] as JsonArray ?? []).Select(n => (int)n!)];

    private void WaitEditor() => RunUntil(() => Dialog.RecruitInput.IsOpen && !Dialog.RecruitInput.IsClosing, "the recruiting editor");

    private void WaitConfirm() => RunUntil(() => Dialog.RecruitConfirm.IsOpen && !Dialog.RecruitConfirm.IsClosing, "the recruiting confirmation");

    private void WaitPopup() => RunUntil(() => Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing, "the guild popup");

    [Fact]
    public void The_master_writes_a_recruiting_text_a_cancelled_confirmation_keeps_it_and_the_post_is_kept()
    {
        EnterMenu();
        var guildMenu = GuildManager.UIBase!.GuildMenu;
        Assert.True(guildMenu.RecruitShown);
        Assert.Equal(("ギルド称号変更", "ギルド背景変更"), (guildMenu.TitleLabel, guildMenu.WallpaperLabel));
        // The summary's second line: plan, join type and active times by their names.
        var guild = GuildManager.Data!.MyGuild!.guild_detail!.guild!;
        Assert.EndsWith("\n" + string.Join("　", new[] { guild.PlanTypeName, guild.JoinTypeName, guild.ActiveTimeNames }.Where(t => !string.IsNullOrEmpty(t))),
            guildMenu.Info, StringComparison.Ordinal);
        var asking = Ids(Stored(), "join_requests");

        // Nothing posted yet: an empty field under its grey hint and a forbidden OK, whose tap keeps the editor.
        Press(Menu + "/Recruit");
        WaitEditor();
        var editor = Dialog.RecruitInput;
        // It slides in from the right at 0.96 of its size, then grows to full size where it rests.
        Assert.True(editor.IsSliding && editor.Window.AnchoredPosition.X > 400 && editor.Window.LocalScale.X == Guild.UI.GuildSlide.MoveTweenScale);
        RunUntil(() => !editor.IsSliding, "the editor in place");
        Assert.Equal((Guild.UI.GuildSlide.ShownPosition, 1f), (editor.Window.AnchoredPosition.X, editor.Window.LocalScale.X));
        Assert.Equal("", editor.Field.Text);
        Assert.Equal((Guild.UI.RecruitInput.HintText, true, true), (editor.Placeholder, editor.PlaceholderShown, editor.SubmitTaboo));
        Press(Entry + "Submit");
        Host.Step(2);
        Assert.True(editor.IsOpen && !editor.IsClosing);
        Assert.Equal("RecruitInput", GraphState);

        // The confirmation shows the text as typed and the guild's conditions; cancelling it reopens the editor on the text.
        const string Text = "<b>初心者</b>歓迎！毎晩ボスに挑みます";
        editor.Field.Text = Text;
        Assert.False(editor.SubmitTaboo);
        Press(Entry + "Submit");
        WaitConfirm();
        var confirm = Dialog.RecruitConfirm;
        Assert.Equal("RecruitConfirm", GraphState);
        Assert.Equal((Text, Vorel.Message.Confirm("guild_recruit_confirm_caution"), ""), (confirm.Comment, confirm.Caution, confirm.WriteTime));
        Assert.Equal((guild.PlanTypeName, guild.JoinTypeName, guild.ActiveTimeNames), confirm.Conditions);
        Press(Confirm + "Cancel");
        // A second tap while it closes answers nothing.
        Press(Confirm + "Submit");
        WaitEditor();
        Assert.Equal(Text, editor.Field.Text);

        Press(Entry + "Submit");
        WaitConfirm();
        Press(Confirm + "Submit");
        RunUntil(() => GraphState == "RecruitSubmit" && Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing, "the post's answer");
        Assert.Equal(Vorel.Message.Confirm("guild_recruit_success_message"), Dialog.Popup.Message);
        // Kept without a reload, as written.
        Assert.Equal(Text, GuildManager.Data!.MyGuild!.guild_detail!.guild!.recruiting_message);
        Press("Guild/Front/Popup/Panel/Submit");
        WaitState("GuildMenu");
        var stored = Stored();
        Assert.Equal(Text, (string?)stored["guild"]!["recruiting_message"]);
        Assert.True((long?)stored["last_recruiting_time"] > 0);
        // The post brought a player from the board asking to join.
        Assert.True(Ids(stored, "join_requests").Length > asking.Length);

        // The editor opens on the posted text next time, and the confirmation names when it was posted.
        Press(Menu + "/Recruit");
        WaitEditor();
        Assert.Equal(Text, Dialog.RecruitInput.Field.Text);
        Press(Entry + "Submit");
        WaitConfirm();
        Assert.StartsWith("最終募集：", Dialog.RecruitConfirm.WriteTime, StringComparison.Ordinal);
        Press(Confirm + "Cancel");
        WaitEditor();
        Press(Entry + "Cancel");
        WaitState("GuildMenu");
        RunUntil(() => !Dialog.RecruitInput.IsOpen, "the editor slid away");
        Assert.Equal((Guild.UI.GuildSlide.MoveTweenPosition, Guild.UI.GuildSlide.MoveTweenScale),
            (Dialog.RecruitInput.Window.AnchoredPosition.X, Dialog.RecruitInput.Window.LocalScale.X));
        Assert.Null(GuildManager.State!.GuildComment);
    }

    [Fact]
    public void The_master_orders_the_board_invites_a_player_who_leaves_the_list_and_the_server_keeps_the_invitation()
    {
        EnterMenu();
        Press(Menu + "/InviteUser");
        WaitState("InviteUserList");
        Assert.True(Board.SortButton.GameObject.ActiveSelf);
        // Newest post first.
        Assert.Equal([Mio, Kanade], Board.Rows.Select(r => r.UserId));
        var mio = Board.Rows[0];
        Assert.True(mio.InviteShown);
        Assert.Equal("[新米司令]ミオ", mio.UserName);
        Assert.Equal("総戦力 18,200", mio.PowerText);
        Assert.Equal("最終ログイン 1時間前", mio.LoginText);
        // Each row shows its player's leader weapon and job once their pictures are there.
        RunUntil(() => Board.Rows.All(r => r.IconsShown == (true, true)), "the rows' weapon and job icons");

        // By maturity, highest first; then lowest first.
        Press("Guild/Base/InviteUserList/Sort");
        var menu = Dialog.SortUserMenu;
        RunUntil(() => menu.IsOpen, "the user sort menu");
        menu.Menu.sortButtons.Change((int)SearchMemberSort.Sort.mature);
        menu.Menu.OnDescending();
        RunUntil(() => !menu.GameObject.ActiveSelf, "the sort menu gone");
        Assert.Equal([Kanade, Mio], Board.Rows.Select(r => r.UserId));
        Press("Guild/Base/InviteUserList/Sort");
        RunUntil(() => menu.IsOpen, "the user sort menu again");
        Assert.Equal((int)SearchMemberSort.Sort.mature, menu.Menu.sortButtons.Select);
        menu.Menu.OnAscending();
        RunUntil(() => !menu.GameObject.ActiveSelf, "the sort menu gone again");
        Assert.Equal([Mio, Kanade], Board.Rows.Select(r => r.UserId));
        Assert.Equal(Order.Ascending, GuildManager.Data!.SearchMemberSort.order);

        // No to the question sends nothing; yes invites, and ミオ leaves the list without a reload.
        var sent = Server.Requests.Count(r => r.Path.EndsWith("/guild_invites", StringComparison.Ordinal) && r.Method == "POST");
        Press("Guild/Base/InviteUserList/List/Rows/Row0/Invite");
        WaitPopup();
        Assert.Equal(Vorel.Message.Confirm("guild_invite_user_confirm", "ミオ"), Dialog.Popup.Message);
        Press("Guild/Front/Popup/Panel/Cancel");
        RunUntil(() => !Dialog.Popup.IsOpen, "the question gone");
        Assert.Equal("InviteUserList", GraphState);
        Assert.Equal(sent, Server.Requests.Count(r => r.Path.EndsWith("/guild_invites", StringComparison.Ordinal) && r.Method == "POST"));

        var loads = Server.Requests.Count(r => r.Path == "/guild_invite_waiting_users" && r.Method == "GET");
        Board.Rows.Single(r => r.UserId == Mio).BtnInvite();
        WaitPopup();
        Press("Guild/Front/Popup/Panel/Submit");
        RunUntil(() => GraphState == "InviteUserList" && Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing
            && Dialog.Popup.Message == Vorel.Message.Confirm("guild_invite_user_submit", "ミオ"), "the invitation's answer");
        Assert.Equal([Kanade], Board.Rows.Select(r => r.UserId));
        Assert.Equal(loads, Server.Requests.Count(r => r.Path == "/guild_invite_waiting_users" && r.Method == "GET"));
        Assert.Contains(Mio, Ids(Stored(), "invites"));
        Press("Guild/Front/Popup/Panel/Submit");

        // Back to the menu; the board asked again no longer lists ミオ.
        RunUntil(() => !Dialog.Popup.IsOpen, "the answer gone");
        Global.UI.BackButton.ExecuteAction();
        WaitState("GuildMenu");
        Press(Menu + "/InviteUser");
        WaitState("InviteUserList");
        Assert.Equal([Kanade], Board.Rows.Select(r => r.UserId));
    }

    public static TheoryData<string, string, string, string> ProfileRows => new()
    {
        // The menu's button, the list's state, the list's row of ミオ, the request that loads the list.
        { "Applicant", "ApplicantList", "Guild/Base/ApplicantList/List/Rows/Row0/Status", "/guild_join_requests" },
        { "InviteUser", "InviteUserList", "Guild/Base/InviteUserList/List/Rows/Row0/Status", "/guild_invite_waiting_users" },
    };

    [Theory]
    [MemberData(nameof(ProfileRows))]
    public void A_rows_profile_opens_on_that_player_and_closing_it_loads_the_list_again(string button, string list, string row, string load)
    {
        EnterMenu();
        Press(Menu + "/" + button);
        WaitState(list);
        int Loads() => Server.Requests.Count(r => r.Method == "GET" && r.Path.EndsWith(load, StringComparison.Ordinal));
        var loads = Loads();
        Press(row);
        RunUntil(() => PlayerStatus.Manager.IsActive && PlayerStatus.Manager.Data?.UserDetail?.user?.id == Mio, "ミオ's profile");
        PlayerStatus.Manager.Close();
        RunUntil(() => !PlayerStatus.Manager.IsActive && Loads() == loads + 1, "the profile closed and the list loaded again");
        WaitState(list);
    }

    [Fact]
    public void A_plain_member_sees_the_board_without_invite_buttons_and_no_recruiting_button()
    {
        EnterMenu(officer: false);
        var guildMenu = GuildManager.UIBase!.GuildMenu;
        Assert.False(guildMenu.RecruitShown);
        // Members look at the title and the wallpaper; officers change them.
        Assert.Equal(("ギルド称号", "ギルド背景"), (guildMenu.TitleLabel, guildMenu.WallpaperLabel));
        Press(Menu + "/InviteUser");
        WaitState("InviteUserList");
        Assert.NotEmpty(Board.Rows);
        Assert.All(Board.Rows, r => Assert.False(r.InviteShown));
    }

    [Fact]
    public void Each_failed_board_invite_or_recruit_request_shows_its_dialog_and_keeps_nothing()
    {
        var step = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterMenu();
                step = 0;
            },
            Start = () => { },
            Include = r => r.Path == "/guild_invite_waiting_users" || r.Path == "/guild_recruitings"
                || (r.Method == "POST" && r.Path.EndsWith("/guild_invites", StringComparison.Ordinal)),
            Drive = () =>
            {
                if (Dialogs.Current is not null || SceneFront.Instance?.Loading.IsActive == true) return;
                var popup = Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing;
                switch (GraphState)
                {
                    case "GuildMenu" when step == 0:
                        step = 1;
                        Press(Menu + "/InviteUser");
                        break;
                    case "InviteUserList" when step == 1 && !popup && Board.Rows.Any(r => r.UserId == Mio):
                        step = 2;
                        Board.Rows.Single(r => r.UserId == Mio).BtnInvite();
                        break;
                    case "InviteUserList" when step == 2 && popup:
                        step = 3;
                        Press("Guild/Front/Popup/Panel/Submit");
                        break;
                    case "InviteUserList" when step == 3 && popup:
                        Press("Guild/Front/Popup/Panel/Submit");
                        break;
                    case "InviteUserList" when step == 3 && !Dialog.Popup.IsOpen:
                        step = 4;
                        Global.UI.BackButton.ExecuteAction();
                        break;
                    case "GuildMenu" when step is 1 or 4:
                        // A failed load lands back on the menu: on to the recruiting text.
                        step = 5;
                        Press(Menu + "/Recruit");
                        break;
                    case "RecruitInput" when step == 5 && Dialog.RecruitInput.IsOpen && !Dialog.RecruitInput.IsClosing:
                        step = 6;
                        Dialog.RecruitInput.Field.Text = "仲間募集中";
                        Press(Entry + "Submit");
                        break;
                    case "RecruitConfirm" when step == 6 && Dialog.RecruitConfirm.IsOpen && !Dialog.RecruitConfirm.IsClosing:
                        step = 7;
                        Press(Confirm + "Submit");
                        break;
                    case "RecruitSubmit" when step == 7 && popup:
                        step = 8;
                        Press("Guild/Front/Popup/Panel/Submit");
                        break;
                }
            },
            Finished = () => step >= 7 && GraphState == "GuildMenu" && !Dialog.Popup.IsOpen,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                var stored = Stored();
                var held = GuildManager.Data!;
                if (c.Path == "/guild_recruitings")
                {
                    Assert.Null((string?)stored["guild"]!["recruiting_message"]);
                    Assert.Null(held.MyGuild!.guild_detail!.guild!.recruiting_message);
                }
                else if (c.Path.EndsWith("/guild_invites", StringComparison.Ordinal))
                {
                    // The invitation was not sent: ミオ is still on the list the client holds.
                    Assert.DoesNotContain(Mio, Ids(stored, "invites"));
                    Assert.Contains(Mio, held.SortedInviteWaitingUserIds ?? []);
                }
                else
                {
                    Assert.Null(held.GuildInviteWaitingUserList);
                }
            },
        };
        var cases = sweep.Run();
        var failed = cases.Where(c => c.Kind == ErrorSweep.Kind.ErrorReply).Select(c => c.Path).Distinct().ToList();
        Assert.Equal(3, failed.Count);
        Assert.Contains("/guild_recruitings", failed);
        Assert.Contains("/guild_invite_waiting_users", failed);
        Assert.Contains(failed, p => p.EndsWith("/guild_invites", StringComparison.Ordinal));
    }
}
