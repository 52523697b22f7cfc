using Guild;
using Guild.UI;
using Platform.Graphs;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The guild battle stage against the server: a member of the guild who is fighting now appears in the first slot with
/// his stand picture and figure, his blows shake the guardian, and once his bout is over and a poll no longer brings
/// him, his slot keeps showing him until someone takes his place.
/// </summary>
public sealed class GuildBattleStageFlowTests : MenuScreenTest
{
    // A minute's start: the scripted member's bout runs for its first 40 seconds.
    private static readonly DateTimeOffset BoutStart = new(2027, 1, 10, 12, 0, 0, TimeSpan.FromHours(9));

    private readonly HeldClock _clock = new(BoutStart);

    public GuildBattleStageFlowTests(ServerFixture fixture) : base(fixture) => Server.Clock = _clock;

    protected override void OnDispose() => Server.Clock = TimeProvider.System;

    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static BaseCanvas UI => GuildManager.UIBase!;
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    private static void Tap(string path) => UI.GameObject.Transform.Find(path)!.GetComponent<Platform.UI.Button>()!.Press();

    private void Reach(string state) => RunUntil(() => GraphState == state && Settled, "the guild's " + state);

    [Fact]
    public void A_fighting_member_takes_the_first_slot_and_his_blows_shake_the_guardian()
    {
        ReachBattle();
        var stage = UI.GuildBattle.Stage;
        Assert.Equal(("深淵の魔竜ヴァルグ", "Lv1", 1f), (stage.Guardian.NameText, stage.Guardian.LevelText, stage.Guardian.HpScale));
        var first = stage.Fighters[0];
        RunUntil(() => first.ShownUserId == 900002 && first.Fighter is not null && first.IsAnimationLoop, "the fighting member on the stage");
        Assert.Equal((0, 0), (stage.Fighters[1].UserId, stage.Fighters[2].UserId));
        RunUntil(() => stage.Guardian.Shakes > 0, "a blow shaking the guardian");
        RunUntil(() => stage.Guardian.PictureShown, "the guardian's picture");

        // His bout over, the polls no longer bring him: with nobody to take his place his slot keeps showing him.
        _clock.Now = BoutStart.AddSeconds(45);
        var polls = Server.Requests.Count(r => r.Path == "/guild_battle/status");
        RunUntil(() => Server.Requests.Count(r => r.Path == "/guild_battle/status") > polls + 1 && Settled, "two polls after his bout");
        Assert.Equal((900002, false), (first.UserId, first.Change));
    }

    private void ReachBattle()
    {
        EnterHome();
        Go(SceneSendKey.Guild);
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "Lobby", "the lobby");
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
    }

    [Fact]
    public void The_background_comes_in_at_once_and_each_change_cross_fades_after_the_last_one_has_ended()
    {
        ReachBattle();
        var background = UI.GuildBattle.Stage.Background;
        // Still loading when the screen was set up, it fades in once it is there.
        RunUntil(() => background.FrontShown && !background.IsFading, "the day's background");
        Assert.Equal((1, 0, 1f), (background.FrontTextureId, background.BackTextureId, background.FrontAlpha));

        // Another picture: the old one stays behind while the new one fades in over it, then it is let go.
        background.Setup(2, true);
        RunUntil(() => background.IsFading, "the new background fading in");
        Assert.Equal((2, 1), (background.FrontTextureId, background.BackTextureId));
        // A change during the fade waits for its end.
        background.Setup(1, true);
        Host.Step(2);
        Assert.Equal((2, 1), (background.FrontTextureId, background.BackTextureId));
        RunUntil(() => background.FrontTextureId == 1 && background.FrontShown && !background.IsFading && background.BackTextureId == 0, "the second change once the first has ended");
        Assert.Equal(1f, background.FrontAlpha);
    }

    [Fact]
    public void A_new_guardian_goes_in_while_the_old_one_is_out_with_its_own_name_and_gauge_set_at_once()
    {
        ReachBattle();
        var guardian = UI.GuildBattle.Stage.Guardian;
        RunUntil(() => guardian.PictureShown, "the guardian's picture");
        Assert.Same(Vorel.UI.IconAtlas.ElementIcon(GuildManager.Data!.MyGuild!.monster!.element_id), guardian.Element);
        // No poll comes between: the checks below are the stage's own.
        GuildManager.State!.BattleRefreshLock = true;
        var status = GuildManager.Data!.GuildBattleStatus!;

        // The same guardian after a poll: its gauge slides.
        guardian.Refresh();
        Assert.True(guardian.GaugeSliding);
        Assert.False(guardian.IsChanging);

        // The guild's monster changes.
        var old = GuildManager.Data.MyGuild!.monster!;
        GuildManager.Data.MyGuild.monster = new Model.Monster { id = old.id + 1, name = "紅蓮の獅子", texture_id = 1, element_id = 1 };
        status.monster_level = 4;
        status.monster_hp = 250;
        status.monster_max_hp = 1000;
        guardian.Refresh();
        Assert.True(guardian.IsChanging);
        Host.Step(2);
        Assert.Equal(("深淵の魔竜ヴァルグ", old.texture_id), (guardian.NameText, guardian.GuardianTextureId));
        RunUntil(() => !guardian.IsChanging, "the change-over");
        Assert.Equal(("紅蓮の獅子", "Lv4", 0.25f, 1), (guardian.NameText, guardian.LevelText, guardian.HpScale, guardian.GuardianTextureId));
        Assert.Same(Vorel.UI.IconAtlas.ElementIcon(1), guardian.Element);
        Assert.False(guardian.GaugeSliding);
        RunUntil(() => guardian.PictureShown, "the new guardian's picture");
    }
}
