using BattleEngine;
using BattleEngine.UI;
using BattleEngine.UI.Guild;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// A guild battle on the battle screen against the local server, played headless with the program's own boot: the boss
/// brought to 0 keeps the fight going until the wave's time is up; the time-up cut-in plays with the battle stopped,
/// the boss falls under the finishing cut-in, walks to its place drawn between the overlay's backdrop and its panel,
/// and levels up there; the result's tap tears the battle down and goes home.
/// </summary>
public sealed class GuildBattleFieldTests : ApiTest
{
    private GameBoot? _boot;
    private readonly LogLevel _filter = Platform.Log.Filter;

    public GuildBattleFieldTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    protected override HeadlessHost CreateHost(EngineOptions options)
    {
        _boot = new GameBoot(options.Content!, options.PersistentDataPath!, options.TemporaryCachePath!);
        return new HeadlessHost(_boot.EngineOptions);
    }

    protected override void OnDispose()
    {
        _boot?.Dispose();
        Platform.Log.Filter = _filter;
    }

    [Fact]
    public void A_boss_at_zero_falls_under_the_cut_in_after_the_time_up_stands_below_the_overlay_and_levels_up()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        var my = Ask<Model.MyData>(ApiCall.GetMyData, "the player record");
        UserManager.SetMyData(my!);
        BattleData.GuildBattle = true;
        BattleData.IsTraining = false;
        // The entry the battle screen prepares: its token and an offered option.
        var entry = Ask<Model.GuildBattleToken>(cb => ApiCall.PrepareGuildBattle(1, false, cb), "the guild battle entry");
        GameData.EntryBattle(1, 0, 0, 0, 0, "", 1, entry.token!);
        _boot!.Start(Host.Engine, BattleScreen.SceneName);
        RunUntil(() => BattleScreen.Current is { Started: true } && BattleManager.HasBattle && BattleManager.Data.Scene.IsFight, "the guild fight");

        var screen = BattleScreen.Current!;
        var troop = BattleManager.Data.Wave.StrikeTroop!;
        var boss = troop.Enemies[0];
        foreach (var e in troop.Enemies)
        {
            e.Data.Kill();
            e.DeadAction(0);
        }
        // The party dealt the guardian's whole health, which the finish reports.
        foreach (var p in BattleManager.Data.Players.List) BattleManager.Data.Logger.AddWeaponTurnAttack(p.Data.Weapon.Data.Id, 1, boss.Data.HpMax);
        troop.Data.LimitTime = 2;
        // At 0 the boss stays in the fight: only the time ends it.
        Host.Step(30);
        Assert.True(BattleManager.Data.Scene.IsFight);

        string? timeUp = null;
        var timeScaleAtTimeUp = -1f;
        var fell = false;
        RunUntil(() =>
        {
            if (screen.View.CutinShown is { } shown && BattleManager.HasBattle && BattleManager.Data.Scene.IsTimeOut && timeUp is null)
            {
                timeUp = shown;
                timeScaleAtTimeUp = BattleManager.GetTimeScale();
            }
            fell |= GuildBoss.IsFalling(boss);
            return BattleManager.HasBattle && BattleManager.Data.Scene.ResultTapWait;
        }, "the guild result's tap wait");
        Assert.Equal(BattleEngine.Task.Guild.Result.ActionTimeLimit.CutinName, timeUp);
        Assert.Equal(0f, timeScaleAtTimeUp);
        Assert.True(fell, "the boss's fall played");
        Assert.Equal(BattleState.Timeup, BattleManager.Data.Scene.BattleState);
        Assert.Equal(1f, BattleManager.GetTimeScale());

        var overlay = GuildResult.Current!;
        Assert.True(overlay.CutinFinished);
        // Drawing order: the backdrop, then the boss, then the overlay.
        Assert.Equal(overlay.EnemySortingOrder, GuildBoss.SortingOrder(boss));
        Assert.Equal(overlay.EnemySortingOrder - 1, overlay.BackdropSortingOrder);
        // The boss rose a level: the figure played its level-up and the power-up mark shows.
        Assert.Equal(BattleManager.Data.GuildResult!.BeforeLevel + 1, BattleManager.Data.GuildResult.AfterLevel);
        Assert.True(overlay.PowerUp.GameObject.ActiveInHierarchy);
        Assert.Contains(Vorel.Sound.SE.Recovery, overlay.Played);
        var figure = screen.Field.Enemies.First(f => ReferenceEquals(f.Enemy, boss));
        RunUntil(() => Vector2Near(figure.Spot.AnchoredPosition, GuildBoss.DefaultResultPlace), "the boss at its result place");

        BattleManager.Data.Scene.ResultTapWait = false;
        RunUntil(() => !BattleManager.HasBattle && ShellEvents.SceneLoads.Contains("Root"), "home");
        var level = Server.Store.Transact(account, s => s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]?["level"]?.GetValue<int>());
        Assert.Equal(2, level);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }

    private static bool Vector2Near(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 1;
}
