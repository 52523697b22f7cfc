using BattleEngine;
using BattleEngine.UI;
using Platform;
using Platform.Hosting;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The route map between waves in a fixture battle played headless with the program's own boot: three waves whose
/// second turns to the secret route when cleared without a drive and with everyone alive; the drops fly meanwhile.
/// </summary>
public sealed class BattleRouteTests(ServerFixture fixture) : ApiTest(fixture)
{
    private GameBoot? _boot;

    protected override HeadlessHost CreateHost(EngineOptions options)
    {
        _boot = new GameBoot(options.Content!, options.PersistentDataPath!, options.TemporaryCachePath!);
        return new HeadlessHost(_boot.EngineOptions);
    }

    protected override void OnDispose() => _boot?.Dispose();

    private static string State(Platform.Animation.Animator a, params string[] names) =>
        names.FirstOrDefault(n => a.GetCurrentAnimatorStateInfo(0).IsName(n)) ?? "";

    [Fact]
    public void The_map_walks_each_wave_on_turns_to_the_secret_route_and_never_shows_under_the_finish()
    {
        BattleScreen.PlayFixture(BattleFixtures.Load(Host.Engine.Content, "quest103").Session);
        _boot!.Start(Host.Engine, BattleScreen.SceneName);
        RunUntil(() => BattleScreen.Current is { Started: true } && BattleManager.HasBattle, "the battle of quest103");
        var screen = BattleScreen.Current!;
        var route = screen.View.Route;
        RunUntil(() => route.Road.Steps.Count == 3, "the road built at set-up");
        Assert.False(route.IsShown);
        Assert.Equal(2, route.Road.Lines.Count);
        Assert.Equal([3, 0], route.Header.Maximum);
        // The attention node stands on wave 2's step, the boss on wave 3's; the slash sits close to a one-digit maximum.
        Assert.Equal(new System.Numerics.Vector2(-100, 0), route.Road.Attention.RectTransform.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(-200, 0), route.Road.Boss.RectTransform.AnchoredPosition);
        Assert.Equal(-62, route.Header.Slash.RectTransform.AnchoredPosition.X);

        var underFinish = false;
        var dropsFlying = false;
        var opened = new List<(int Cleared, bool Secret, float RoadX)>();
        var seen = new HashSet<string>();
        var wasShown = false;
        RunUntil(() =>
        {
            var shown = route.IsShown;
            if (shown && screen.View.CutinShown is "Finish" or "PyrelingFinish") underFinish = true;
            if (shown && !wasShown) dropsFlying |= screen.View.Drops.Count > 0;
            if (shown && !wasShown) opened.Add((route.Header.Current[0], route.Header.IsSecret, 0));
            if (shown && opened.Count > 0 && opened[^1].RoadX == 0)
                opened[^1] = opened[^1] with { RoadX = ((RectTransform)route.Road.Transform).AnchoredPosition.X };
            if (shown)
            {
                seen.Add("attention:" + State(route.Road.Attention.Animator, "Show", "Success", "Failure"));
                seen.Add("cutin:" + State(route.Cutin.Animator, "Show"));
                seen.Add("boss:" + State(route.Road.Boss.Animator, "NormalBattle", "SecretBattle"));
                seen.Add("player:" + State(route.Road.Player.Animator, "Pass"));
                seen.Add("counter:" + State(route.Header.Counter.Animator, "Next"));
            }
            wasShown = shown;
            return BattleManager.Data.Wave.Data.WaveCount == 3 && BattleManager.Data.Scene.IsFight;
        }, "the third wave's fight");

        Assert.False(underFinish, "the map waits for the finish cut-in");
        Assert.False(dropsFlying, "the wave ends once its drops have reached their counters");
        // The drops flew and were credited on arrival; the header's mark is the battle's own drop picture.
        Assert.True(BattleManager.Data.Logger.RubyTotal > 0);
        // Pictures come from the asset host on workers: a busy machine may still be decoding some.
        RunUntil(() => screen.UI.Root.Header.DropIcon.Sprite is not null && screen.View.Drops.Rubies.list[0].Image.Sprite is not null
            && route.Road.Boss.Image.Sprite is not null && route.Road.Steps[0].Image.Sprite is not null, "the route's and the drops' pictures");
        Assert.Equal("header_icon", screen.UI.Root.Header.DropIcon.Sprite?.Name);
        Assert.Equal("drop_ruby", screen.View.Drops.Rubies.list[0].Image.Sprite?.Name);
        Assert.False(route.IsShown, "the map hides before the fight resumes");
        Assert.Equal(2, opened.Count);
        Assert.Equal(1, opened[0].Cleared);
        Assert.Equal(100, opened[0].RoadX);
        Assert.Equal((2, false), (opened[1].Cleared, opened[1].Secret));
        Assert.True(BattleManager.Data.Wave.Data.IsSecret, "the second wave's clear turned the route");
        Assert.True(route.Header.IsSecret);
        Assert.Equal([2, 0], route.Header.Current);
        Assert.Equal([3, 0], route.Header.Next);
        Assert.Contains("attention:Show", seen);
        Assert.Contains("attention:Success", seen);
        Assert.Contains("cutin:Show", seen);
        Assert.Contains("player:Pass", seen);
        Assert.Contains("counter:Next", seen);
        Assert.Contains("boss:SecretBattle", seen);
        Assert.DoesNotContain("boss:NormalBattle", seen);
        // The header's count-up told the HUD header the third wave.
        Assert.StartsWith("3/", screen.UI.Root.Header.WaveText, StringComparison.Ordinal);
        // The parts are the bundle's pictures.
        Assert.Equal("route_step", route.Road.Steps[0].Image.Sprite?.Name);
        Assert.Equal("route_boss", route.Road.Boss.Image.Sprite?.Name);
        Assert.Equal("route_secret_large_2", route.Header.CurrentImages[0].Sprite?.Name);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
