using BattleEngine;
using BattleEngine.UI;
using Platform;
using Platform.Hosting;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The battle's cut-ins in fixture battles played headless with the program's own boot against the built-in asset host:
/// the opening's order before the fight, each wave's opening, the time limit's alert and time-up in the normal flow.
/// </summary>
public sealed class BattleCutinTests(ServerFixture fixture) : ApiTest(fixture)
{
    private GameBoot? _boot;

    protected override HeadlessHost CreateHost(EngineOptions options)
    {
        _boot = new GameBoot(options.Content!, options.PersistentDataPath!, options.TemporaryCachePath!);
        return new HeadlessHost(_boot.EngineOptions);
    }

    protected override void OnDispose() => _boot?.Dispose();

    private BattleScreen Open(string fixtureName)
    {
        BattleScreen.PlayFixture(BattleFixtures.Load(Host.Engine.Content, fixtureName).Session);
        _boot!.Start(Host.Engine, BattleScreen.SceneName);
        RunUntil(() => BattleScreen.Current is { Started: true } && BattleManager.HasBattle, $"the battle of {fixtureName}");
        return BattleScreen.Current!;
    }

    /// <summary>Runs until the condition holds, noting each cut-in as it comes up and whether the fight ran meanwhile.</summary>
    private void Watch(BattleScreen screen, List<string> shown, Func<bool> until, string what, Action? everyFrame = null)
    {
        RunUntil(() =>
        {
            if (screen.View.Cutins.Shown is { } name && (shown.Count == 0 || shown[^1] != name)) shown.Add(name);
            everyFrame?.Invoke();
            return until();
        }, what);
    }

    [Fact]
    public void The_opening_plays_its_four_cut_ins_in_order_before_the_fight_and_the_next_wave_opens_with_three()
    {
        var screen = Open("quest102");
        var shown = new List<string>();
        var foughtDuringOpening = false;
        Watch(screen, shown, () => BattleManager.Data.Scene.IsFight, "the fight",
            () => foughtDuringOpening |= BattleManager.Data.Scene.IsFight && screen.View.Cutins.PlainPlaying);
        Assert.Equal(["Valtor", "Wave", "Ready", "Pyrel"], shown);
        Assert.False(foughtDuringOpening, "the fight waits for the opening");
        var cut = screen.UI.Root.CutScene;
        Assert.Equal(1, cut.BattleWave.Round);
        // The wave label came from the cut-in bundle.
        Assert.NotNull(cut.BattleWave.GetComponentsInChildren<Platform.UI.Image>(true).FirstOrDefault(i => i.Sprite?.Name == "battle_wave_01"));
        Assert.All(cut.GetComponentsInChildren<CutinPicture>(true), p => Assert.True(p.HasPicture, p.SpriteName));

        // The second (last) wave: its own opening, without the title, shows the final-wave label.
        shown.Clear();
        Watch(screen, shown, () => BattleManager.Data.Wave.Data.WaveCount == 2 && BattleManager.Data.Scene.IsFight, "the second wave's fight");
        Assert.Equal(["Wave", "Ready", "Pyrel"], shown.Where(n => n is "Valtor" or "Wave" or "Ready" or "Pyrel"));
        Assert.Equal(0, cut.BattleWave.Round);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_wave_out_of_time_shows_the_countdown_the_alert_with_one_alarm_then_the_time_up_and_ends_timed_out()
    {
        var screen = Open("quest_timeup");
        var timeup = screen.UI.Root.CutScene.Timeup;
        var shown = new List<string>();
        var alarms = new HashSet<AlertLoop>();
        var shownLeft = -1f;
        Watch(screen, shown, () => BattleManager.Data.Scene.BattleState == BattleState.Timeup, "the time-up's outcome", () =>
        {
            if (timeup.LoopAlert is { } loop) alarms.Add(loop);
            var scene = BattleManager.Data.Scene;
            if (shownLeft < 0 && timeup.IsActive && scene.AlertTime >= 0) shownLeft = scene.AlertTime;
        });
        Assert.Equal(["Valtor", "Wave", "Ready", "Pyrel", "Timeup"], shown.Where(n => n != "Bombed"));
        Assert.Equal(5, shownLeft);
        Assert.Single(alarms);
        Assert.True(alarms.Single().IsOver, "the alarm stops with the time-up");
        Assert.False(timeup.IsActive);
        Assert.True(screen.View.CurtainClosed, "the time-up leaves the curtain closed");
        Assert.True(screen.View.Guard.IsGuardLock, "no guard starts under the time-up");
        Assert.Equal(0, screen.View.Drops.Count);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
