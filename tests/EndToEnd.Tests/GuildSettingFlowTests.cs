using Guild;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The guild's name, plan, join type and active times by presses: the master changes each from the menu, the menu and
/// the server show the change, an empty name is refused in the editor, a value decided as it stands is sent all the
/// same; each failed update shows its dialog and changes nothing.
/// </summary>
public sealed class GuildSettingFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string Menu = "Guild/Base/GuildMenu";
    private const string Settings = Menu + "/Settings/";

    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static Guild.UI.FrontCanvas Dialog => GuildManager.UIFront!;
    private static Model.Guild? Held => GuildManager.Data?.MyGuild?.guild_detail?.guild;

    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    private string _key = "";

    private void EnterMenu()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        WaitState("GuildMenu");
    }

    private void WaitState(string state) =>
        RunUntil(() => GraphState == state && SceneFront.Instance?.Loading.IsActive != true, $"the guild's {state}");

    private Model.Guild ServerGuild() => AskIncludingErrors<Model.MyGuild>(ApiCall.GetMyGuild, "/my/guild").guild_detail!.guild!;

    /// <summary>The guild as the server keeps it, read from its store (no request while a dialog holds the queue).</summary>
    private System.Text.Json.Nodes.JsonNode StoredGuild() =>
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Json("guild")["guild"]!.DeepClone());

    private static void PickNamed(Guild.UI.SelectOne picker, string name) => picker.Buttons.Single(b => b.Label == name).Button.Press();

    private static void Tick(string name) => Dialog.SelectActiveTime.Boxes.Single(b => b.Label == name).Button.Press();

    /// <summary>Ticks <paramref name="names"/> one after another and answers.</summary>
    private static void TickThenSubmit(params string[] names)
    {
        foreach (var name in names) Tick(name);
        Press("Guild/Front/SelectActiveTime/Window/Submit");
    }

    [Fact]
    public void The_master_renames_the_guild_and_changes_plan_join_type_and_active_times_each_kept_by_the_server()
    {
        EnterMenu();
        var menu = GuildManager.UIBase!.GuildMenu;
        Assert.True(menu.SettingsShown);
        var (title, ranking) = (Held!.guild_title?.texture_id ?? 0, Held.ranking);
        Assert.True(title > 0 && ranking > 0, $"the guild wears title {title} at place {ranking}");

        // The name: the current one to start; emptied, OK warns and the editor stays; the new name is shown as typed.
        Press(Settings + "Name");
        WaitState("SettingName");
        RunUntil(() => Dialog.InputGuildName.IsOpen && !Dialog.InputGuildName.IsClosing, "the name editor");
        Assert.Equal(ServerGuild().name, Dialog.InputGuildName.Field.Text);
        Assert.Equal(Guild.UI.InputGuildName.Limit, Dialog.InputGuildName.Field.CharacterLimit);
        Assert.False(Dialog.InputGuildName.SubmitTaboo);
        Dialog.InputGuildName.Field.Text = "";
        Assert.Equal((true, Guild.UI.InputGuildName.HintText), (Dialog.InputGuildName.SubmitTaboo, Dialog.InputGuildName.Placeholder));
        Press("Guild/Front/InputGuildName/Window/Submit");
        Host.Step(2);
        Assert.True(Dialog.InputGuildName.IsOpen && !Dialog.InputGuildName.IsClosing);
        Assert.Equal("SettingName", GraphState);
        Dialog.InputGuildName.Field.Text = "<b>星影</b>の庭";
        Press("Guild/Front/InputGuildName/Window/Submit");
        WaitState("GuildMenu");
        // No message for a name.
        Assert.False(Dialog.Popup.IsOpen);
        Assert.Equal("<b>星影</b>の庭", menu.GuildName);
        Assert.Equal("<b>星影</b>の庭", ServerGuild().name);
        // The reply's record the client now holds keeps the guild's title art and place.
        Assert.Equal((title, ranking), (Held!.guild_title?.texture_id ?? 0, Held.ranking));

        // Plan and join type: one pick each, no "none" offered; the one held is sent all the same.
        Press(Settings + "Plan");
        RunUntil(() => Dialog.SelectPlanType.IsOpen, "the plan picker");
        // The picker slides in as the editors do and rests a little right of the centre.
        RunUntil(() => !Dialog.SelectPlanType.IsSliding, "the plan picker in place");
        Assert.Equal((Guild.UI.GuildSlide.ShownPosition, 1f), (Dialog.SelectPlanType.Window.AnchoredPosition.X, Dialog.SelectPlanType.Window.LocalScale.X));
        Assert.Equal(["まったり", "ほどほど", "がっつり"], Dialog.SelectPlanType.Names);
        PickNamed(Dialog.SelectPlanType, "がっつり");
        WaitState("GuildMenu");
        Assert.Contains("がっつり", menu.Info, StringComparison.Ordinal);
        Assert.Equal(3, ServerGuild().plan_type);
        var sent = Server.Requests.Count(r => r.Method == "PUT");
        Press(Settings + "Plan");
        RunUntil(() => Dialog.SelectPlanType.IsOpen, "the plan picker again");
        PickNamed(Dialog.SelectPlanType, "がっつり");
        WaitState("GuildMenu");
        Assert.Equal(sent + 1, Server.Requests.Count(r => r.Method == "PUT"));
        Assert.Equal(3, ServerGuild().plan_type);

        var join = ServerGuild().join_type;
        Press(Settings + "Join");
        RunUntil(() => Dialog.SelectJoinType.IsOpen, "the join picker");
        Assert.Equal(["自由参加", "承認制"], Dialog.SelectJoinType.Names);
        PickNamed(Dialog.SelectJoinType, join == 2 ? "自由参加" : "承認制");
        WaitState("GuildMenu");
        Assert.Equal(join == 2 ? 1 : 2, ServerGuild().join_type);

        // Active times: the held ones ticked (none on a new guild: nothing ticked is no answer and sends nothing); two
        // times, sent again as they stand, then all.
        Press(Settings + "Active");
        RunUntil(() => Dialog.SelectActiveTime.IsOpen, "the active-time picker");
        var times = ServerGuild().active_time_ids ?? [];
        Assert.Equal(times.Order(), Dialog.SelectActiveTime.Ticked.Order());
        Assert.Empty(times);
        sent = Server.Requests.Count(r => r.Method == "PUT");
        TickThenSubmit();
        WaitState("GuildMenu");
        Assert.Equal(sent, Server.Requests.Count(r => r.Method == "PUT"));
        Press(Settings + "Active");
        RunUntil(() => Dialog.SelectActiveTime.IsOpen, "the active-time picker again");
        // A time clears "all"; the others keep their state.
        TickThenSubmit("夜", "深夜");
        WaitState("GuildMenu");
        Assert.Equal([6, 7], ServerGuild().active_time_ids!.Order());
        Assert.Equal([6, 7], Held!.active_time_ids!.Order());
        Press(Settings + "Active");
        RunUntil(() => Dialog.SelectActiveTime.IsOpen, "the active-time picker with two ticked");
        TickThenSubmit();
        WaitState("GuildMenu");
        Assert.Equal(sent + 2, Server.Requests.Count(r => r.Method == "PUT"));
        Assert.Equal([6, 7], ServerGuild().active_time_ids!.Order());
        Press(Settings + "Active");
        RunUntil(() => Dialog.SelectActiveTime.IsOpen, "the active-time picker a third time");
        TickThenSubmit("終日");
        WaitState("GuildMenu");
        Assert.Equal([0], ServerGuild().active_time_ids!);

        // Cancel sends nothing; the name decided as it stands is sent.
        sent = Server.Requests.Count(r => r.Method == "PUT");
        Press(Settings + "Name");
        RunUntil(() => Dialog.InputGuildName.IsOpen && !Dialog.InputGuildName.IsClosing, "the name editor again");
        Press("Guild/Front/InputGuildName/Window/Cancel");
        WaitState("GuildMenu");
        Assert.Equal("<b>星影</b>の庭", ServerGuild().name);
        Assert.Equal(sent, Server.Requests.Count(r => r.Method == "PUT"));
        Press(Settings + "Name");
        RunUntil(() => Dialog.InputGuildName.IsOpen && !Dialog.InputGuildName.IsClosing, "the name editor a third time");
        Press("Guild/Front/InputGuildName/Window/Submit");
        WaitState("GuildMenu");
        Assert.Equal(sent + 1, Server.Requests.Count(r => r.Method == "PUT"));
        Assert.False(Dialog.Popup.IsOpen);
        Assert.Equal("<b>星影</b>の庭", ServerGuild().name);
    }

    [Fact]
    public void Each_failed_setting_update_shows_its_dialog_and_changes_nothing()
    {
        var step = 0;
        Model.Guild before = new();
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterMenu();
                before = ServerGuild();
                step = 0;
            },
            Start = () => { },
            Include = r => r.Method == "PUT" && r.Path.StartsWith("/guilds/", StringComparison.Ordinal),
            Drive = () =>
            {
                if (Dialogs.Current is not null || SceneFront.Instance?.Loading.IsActive == true) return;
                if (Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing)
                {
                    Press("Guild/Front/Popup/Panel/Submit");
                    return;
                }
                switch (GraphState)
                {
                    case "GuildMenu" when step == 0:
                        Press(Settings + "Name");
                        break;
                    case "SettingName" when step == 0 && Dialog.InputGuildName.IsOpen && !Dialog.InputGuildName.IsClosing:
                        step = 1;
                        Dialog.InputGuildName.Field.Text = "星影の庭";
                        Press("Guild/Front/InputGuildName/Window/Submit");
                        break;
                    case "GuildMenu" when step == 1:
                        Press(Settings + "Plan");
                        break;
                    case "SettingPlan" when step == 1 && Dialog.SelectPlanType.IsOpen:
                        step = 2;
                        PickNamed(Dialog.SelectPlanType, before.plan_type == 3 ? "まったり" : "がっつり");
                        break;
                    case "GuildMenu" when step == 2:
                        Press(Settings + "Join");
                        break;
                    case "SettingJoin" when step == 2 && Dialog.SelectJoinType.IsOpen:
                        step = 3;
                        PickNamed(Dialog.SelectJoinType, before.join_type == 2 ? "自由参加" : "承認制");
                        break;
                    case "GuildMenu" when step == 3:
                        Press(Settings + "Active");
                        break;
                    case "SettingActive" when step == 3 && Dialog.SelectActiveTime.IsOpen:
                        step = 4;
                        // Any answer other than the held one.
                        TickThenSubmit((before.active_time_ids ?? []).Contains(7) ? "終日" : "深夜");
                        break;
                    case "GuildMenu" when step == 4:
                        Press(Menu + "/Comment");
                        break;
                    case "SettingComment" when step == 4 && Dialog.InputComment.IsOpen && !Dialog.InputComment.IsClosing:
                        step = 5;
                        Dialog.InputComment.Field.Text = before.description == "毎晩活動中" ? "週末活動中" : "毎晩活動中";
                        Press("Guild/Front/InputComment/Window/Submit");
                        break;
                }
            },
            Finished = () => step == 5 && GraphState == "GuildMenu" && !Dialog.Popup.IsOpen,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                // Whichever update failed, the guild the client holds and the server's agree on its old value.
                var held = Held!;
                var stored = StoredGuild();
                Assert.Equal((string?)stored["name"], held.name);
                Assert.Equal((string?)stored["description"], held.description);
                Assert.Equal((int?)stored["plan_type"] ?? 0, held.plan_type);
                // The server reads a join type never set as approval.
                Assert.Equal((int?)stored["join_type"] ?? 2, held.join_type);
                Assert.Equal((stored["active_time_ids"]?.AsArray() ?? []).Select(n => (int)n!).Order(), (held.active_time_ids ?? []).Order());
                Assert.Equal(GuildManager.UIBase!.GuildMenu.GuildName, held.name);
            },
        };
        // One route, five updates (name, plan, join, times, comment): each of them failed in turn.
        var cases = sweep.Run();
        Assert.Equal([0, 1, 2, 3, 4], cases.Where(c => c.Kind == ErrorSweep.Kind.ErrorReply).Select(c => c.Occurrence).Distinct().Order());
    }
}
