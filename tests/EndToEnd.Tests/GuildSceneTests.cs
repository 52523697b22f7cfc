using Guild;
using Platform.Graphs;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The guild scene against the server: "/my/guild" picks the first screen (a member the lobby, no guild the
/// portal), a scene still loaded is taken up again without a load, and leaving or restarting drops all it held.
/// </summary>
public sealed class GuildSceneTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int OwnGuild = 500;
    private const int ScriptedMember = 900002;

    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

    private int MyGuildRequests => Server.Requests.Count(r => r.Path == "/my/guild");

    private void OpenGuild(string screen)
    {
        Go(SceneSendKey.Guild);
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == screen, $"the guild screen's {screen}");
        RunUntil(() => SceneFront.Instance?.Loading.IsActive != true, "the loading indicator down");
    }

    /// <summary>The master leaves her guild as she would on another device: its other member expelled, then the last one out.</summary>
    private void LeaveGuild()
    {
        Ask<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(OwnGuild, ScriptedMember, cb), "expel the scripted member");
        Ask<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "leave the guild");
    }

    [Fact]
    public void A_member_gets_the_lobby_first_and_the_scene_is_reused_cleared_after_leaving()
    {
        EnterHome();
        OpenGuild("Lobby");
        var manager = GuildManager.Instance!;
        Assert.Equal(OwnGuild, GuildManager.State!.MyGuildId);
        Assert.Equal(OwnGuild, GameData.GuildID);
        Assert.NotNull(GuildManager.Data!.MyGuild);
        Assert.True(GuildManager.Scene! is { IsLoad: true, IsReady: true, IsEnable: true });
        var ui = GuildManager.UIBase!;
        Assert.True(ui.Lobby.GameObject.ActiveInHierarchy);
        Assert.False(ui.Portal.GameObject.ActiveSelf);
        Assert.False(ui.GuildMenu.GameObject.ActiveSelf);
        // On the guild's own wallpaper, to the guild's music.
        Assert.Equal(GuildManager.Data.MyGuild!.guild_detail!.guild_background_texture_id, GuildManager.State.WallpaperId);
        Assert.True(ui.Background.GameObject.ActiveSelf);
        Assert.Equal((int)Vorel.Sound.BGM.GuildRoom, SoundController.PlayBgmId);
        // The menu is the lobby's button away, and its back is the lobby again.
        ThroughGuildLobby();
        var menu = ui.GuildMenu;
        Assert.Equal(GuildManager.Data.MyGuild!.guild_detail!.guild!.name, menu.GuildName);
        Assert.False(string.IsNullOrEmpty(menu.GuildName));
        Back();
        RunUntil(() => GraphState == "Lobby" && ui.Lobby.GameObject.ActiveSelf, "the lobby again");

        // Something of this visit in every part: a variable, a reply, a form list.
        GuildManager.State.UserId = 7;
        GuildManager.State.GuildActiveTimes = [1, 2];
        var times = GuildManager.State.GuildActiveTimes;
        // Written before each read, these keep their values.
        GuildManager.State.BarrierEnabled = true;
        GuildManager.State.HistoryId = 31;
        GuildManager.State.ReinforceItemId = 4;
        Back();
        RunUntil(() => Shown == SceneSendKey.Home && GuildManager.State?.StandbyState == true, "home, the guild standing by");
        Assert.True(Loaded(GuildManager.SceneName));
        Assert.Null(GuildManager.Data!.MyGuild);
        Assert.Equal(0, GuildManager.State.MyGuildId);
        Assert.Equal(0, GuildManager.State.UserId);
        Assert.Empty(times);
        Assert.Same(times, GuildManager.State.GuildActiveTimes);
        Assert.True(GuildManager.State.BarrierEnabled);
        Assert.Equal((31, 4), (GuildManager.State.HistoryId, GuildManager.State.ReinforceItemId));
        Assert.True(GuildManager.Scene! is { IsLoad: false, IsReady: false, IsEnable: false });

        // Back before the next screen change unloads it: the same scene is taken up again and asks again.
        var asked = MyGuildRequests;
        OpenGuild("Lobby");
        Assert.Same(manager, GuildManager.Instance);
        Assert.Equal(asked + 1, MyGuildRequests);
    }

    [Fact]
    public void Without_a_guild_the_portal_shows_and_a_reload_or_a_restart_asks_again_from_nothing()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        OpenGuild("Lobby");

        // The player left meanwhile; a reload reads "/my/guild" again and chooses anew.
        LeaveGuild();
        GuildManager.Reload();
        RunUntil(() => GraphState == "Portal", "the portal after the reload");
        Assert.Equal(0, GuildManager.State!.MyGuildId);
        Assert.Null(GuildManager.Data!.MyGuild!.guild_detail);
        Assert.True(GuildManager.UIBase!.Portal.GameObject.ActiveInHierarchy);
        Assert.False(GuildManager.UIBase.GuildMenu.GameObject.ActiveSelf);
        Assert.Equal(Guild.UI.Portal.NoGuildText, GuildManager.UIBase.Portal.Message);

        // A restart goes through standby: what the visit held is dropped, the scene parameter is read, the guild asked again.
        GuildManager.State.UserId = 9;
        var asked = MyGuildRequests;
        SceneParameter.data.guild.battle = true;
        var seenStandby = false;
        GuildManager.Scene!.Restart();
        RunUntil(() => (seenStandby |= GuildManager.State!.StandbyState) && GraphState == "Portal", "the portal after the restart");
        Assert.Equal(asked + 1, MyGuildRequests);
        Assert.Equal(0, GuildManager.State!.UserId);
        // No guild: a return to the battle is dropped, and the parameter was taken once.
        Assert.False(GuildManager.State.ReturnBattle);
        Assert.False(SceneParameter.data.guild.battle);
        Assert.True(GuildManager.Scene.IsEnable);
    }

    [Fact]
    public void Reload_and_restart_are_ignored_while_the_guild_is_not_the_screen_shown()
    {
        EnterHome();
        OpenGuild("Lobby");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home && GuildManager.State?.StandbyState == true, "the guild standing by");
        var asked = MyGuildRequests;
        GuildManager.Reload();
        GuildManager.Scene!.Restart();
        Host.Step(5);
        Assert.Equal("Standby", GraphState);
        Assert.Equal(GuildFSM.ConditionKey.None, GuildManager.State!.Condition);
        Assert.Equal(asked, MyGuildRequests);
    }

    [Fact]
    public void Each_failed_my_guild_request_shows_its_dialog_goes_home_and_keeps_no_guild()
    {
        var sawDialog = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                sawDialog = false;
            },
            Start = () => Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Guild)),
            Include = r => r.Path == "/my/guild",
            Drive = () => sawDialog |= Dialogs.Current is not null,
            Finished = () => GraphState == "Lobby" && Shown == SceneSendKey.Guild
                || sawDialog && Dialogs.Current is null && Shown == SceneSendKey.Home && GuildManager.State?.StandbyState == true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                Assert.Null(GuildManager.Data?.MyGuild);
                Assert.Equal(0, GuildManager.State?.MyGuildId ?? 0);
                Assert.NotEqual("Lobby", GraphState);
            },
        };
        Assert.Equal(["/my/guild"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
