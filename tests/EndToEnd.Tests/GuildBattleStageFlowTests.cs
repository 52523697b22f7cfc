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
        EnterHome();
        Go(SceneSendKey.Guild);
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "GuildMenu", "the guild menu");
        Tap("GuildMenu/Lobby");
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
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
}
