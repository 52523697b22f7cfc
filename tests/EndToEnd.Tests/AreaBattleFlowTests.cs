using System.Text.Json.Nodes;
using AreaBattle;
using AreaBattle.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The area war against the local server, on a held server clock: the top in and out of the period, the countdown's
/// reload, the area move, the match (picked, chosen from the ranking, reloaded, refused) and its entry, the defence
/// plans, the items, the rankings and the reward bands.
/// </summary>
public sealed class AreaBattleFlowTests : MenuScreenTest
{
    /// <summary>A day of the war at 12:00 Japan time: open, 15 hours left.</summary>
    public static readonly DateTimeOffset Noon = new(2027, 1, 10, 3, 0, 0, TimeSpan.Zero);

    private readonly HeldClock _clock = new(Noon);

    public AreaBattleFlowTests(ServerFixture fixture) : base(fixture) => Server.Clock = _clock;

    protected override void OnDispose() => Server.Clock = TimeProvider.System;

    private static AreaBattleFSM Fsm => AreaBattleManager.State!;
    private static UICanvas Canvas => AreaBattleManager.UI!;
    private static AreaBattleData Data => AreaBattleManager.Data!;

    private static bool Idle => SceneFront.Instance?.Loading.IsActive != true;

    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    private JsonObject War => Stored(s => (JsonObject)s.Json(AreaBattleRoutes.Document).DeepClone());

    private int Asked(string path) => Server.Requests.Count(r => r.Path == path);

    private void Enter(OpenState view = OpenState.AreaBattle)
    {
        AreaBattleManager.SetOpenState(view);
        Go(SceneSendKey.AreaBattle);
    }

    private void OpenTop()
    {
        Enter();
        RunUntil(() => Fsm.IsTop && Idle && Canvas.AreaTop.GameObject.ActiveInHierarchy, "the area war's top");
    }

    private void RunFrames(int frames)
    {
        var n = 0;
        RunUntil(() => ++n >= frames, frames + " frames");
    }

    [Theory]
    [InlineData(3, true, "バトル", AreaBattle.Task.ActionTop.OpenBgm)]
    [InlineData(19, false, "時間外", AreaBattle.Task.ActionTop.ClosedBgm)]
    public void The_top_shows_the_standing_and_the_battle_button_follows_the_period(int utcHour, bool open, string label, int bgm)
    {
        _clock.Now = new DateTimeOffset(2027, 1, 10, utcHour, 0, 0, TimeSpan.Zero);
        EnterHome();
        OpenTop();
        var top = Canvas.AreaTop;
        Assert.Equal((open, !open, label), (AreaBattleData.Timer.opened, top.BattleRefused, top.BattleLabel));
        Assert.Equal(bgm, SoundController.PlayBgmId);
        Assert.Equal("0勝 0敗", top.Results);
        if (!open)
        {
            top.TabooBattle();
            Assert.Equal(AreaBattleRules.ClosedMessage, top.TabooMessage);
        }
        // Back leaves for the quest menu on its area-war page.
        Back();
        RunUntil(() => Shown == SceneSendKey.QuestMenu, "the quest menu");
        Assert.Equal(QuestMenu.Task.MenuType.AreaBattle, QuestMenu.QuestMenuManager.State!.MenuType);
    }

    [Fact]
    public void A_countdown_that_runs_out_while_the_top_shows_asks_for_the_standing_once()
    {
        // Two seconds before the period's end.
        _clock.Now = new DateTimeOffset(2027, 1, 10, 17, 59, 58, TimeSpan.Zero);
        EnterHome();
        OpenTop();
        Assert.Equal(1, Asked("/pvp/my_rank"));
        _clock.Now = _clock.Now.AddSeconds(10);
        RunUntil(() => Asked("/pvp/my_rank") == 2 && Idle && Fsm.IsTop, "the standing asked again");
        Assert.False(AreaBattleData.Timer.opened);
        Assert.True(Canvas.AreaTop.BattleRefused);
        // Closed now, with an hour and more to go: no further request.
        RunFrames(240);
        Assert.Equal(2, Asked("/pvp/my_rank"));
    }

    [Fact]
    public void A_move_to_another_area_changes_the_battle_area_on_the_server_and_the_top_shows_it()
    {
        EnterHome();
        OpenTop();
        Canvas.AreaTop.OnAreaMove();
        RunUntil(() => Fsm.CurrentState == "AreaList" && Idle && Canvas.AreaMove.Rows.Count == 3, "the area list");
        Assert.All(Canvas.AreaMove.Rows, r => Assert.True(r.BannerShown));
        Canvas.AreaMove.Rows.Single(r => r.AreaId == 102).OnAreaMove();
        // The white mask of the choice fades away once the new area shows.
        RunUntil(() => Fsm.IsTop && Idle && Data.MyRanking?.area?.id == 102 && !Canvas.IsReceiver, "the top of the new area");
        Assert.Equal(102, War.Int("area_id"));
        Assert.Equal((102, 102), (GameData.BattleArea, GameData.ChatArea));
        Assert.True(Canvas.AreaTop.BonusShown);
        // Back from the list returns to the top without a move.
        Canvas.AreaTop.OnAreaMove();
        RunUntil(() => Fsm.CurrentState == "AreaList" && Idle, "the area list again");
        Back();
        RunUntil(() => Fsm.IsTop && Idle, "the top again");
        Assert.Single(Server.Requests, r => r.Path.StartsWith("/areas/", StringComparison.Ordinal) && r.Path.EndsWith("/move", StringComparison.Ordinal));
    }
}
