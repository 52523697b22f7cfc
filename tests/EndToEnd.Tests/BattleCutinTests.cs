using BattleEngine;
using BattleEngine.UI;
using Platform;
using Platform.Hosting;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The battle's cut-ins in fixture battles played headless with the program's own boot against the built-in asset host:
/// the opening's order before the fight, each wave's opening, the time limit's alert and time-up in the normal flow, and
/// the route map between waves with the drops flying meanwhile.
/// </summary>
public sealed class BattleCutinTests(ServerFixture fixture) : FixtureBattleTest(fixture)
{
    /// <summary>Runs until the condition holds, noting each cut-in as it comes up and whether the fight ran meanwhile.</summary>
    private void Watch(BattleScreen screen, List<string> shown, Func<bool> until, string what, Action? everyFrame = null)
    {
        RunUntil(() =>
        {
            if (screen.View.Cutins.Shown is { } name && (shown.Count == 0 || shown[^1] != name)) shown.Add(name);
            everyFrame?.Invoke();
            return until();
        }, what, BattlePatience);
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
    public void A_drive_shows_her_cut_in_then_slides_her_picture_in_for_the_blow_and_off_before_the_fight_goes_on()
    {
        var screen = Open("quest102");
        RunUntil(() => BattleManager.Data.Scene.IsFight, "the fight", BattlePatience);
        var data = BattleManager.Data;
        var main = data.Players.MainPlayer!;
        data.Pyrel.SetPoint(data.Pyrel.MaxPoint);
        var cut = screen.UI.Root.CutScene.PyrelDrive;
        var girl = screen.Field.WeaponGirl(main)!;
        var group = girl.GetComponent<Platform.UI.CanvasGroup>()!;
        // Her large picture loads at set-up; the cut-in takes the same one.
        RunUntil(() => girl.Picture is not null, "her large picture", BattlePatience);
        RunUntil(() =>
        {
            if (!data.Scene.IsPyrelDrive) BattleScreen.RequestDrive();
            return data.Scene.IsPyrelDrive;
        }, "the drive", BattlePatience);

        var cutinSeen = false;
        var girlUnderCutin = false;
        var girlIn = false;
        string? name = null;
        Platform.Rendering.Texture? picture = null;
        Platform.Rendering.Sprite? line = null;
        RunUntil(() =>
        {
            if (cut.IsPlaying)
            {
                cutinSeen = true;
                name = cut.DriveName;
                picture ??= cut.Girl;
                line ??= cut.LineColor;
                girlUnderCutin |= group.Alpha > 0.5f;
            }
            girlIn |= cutinSeen && !cut.IsPlaying && group.Alpha >= 0.99f;
            return !data.Scene.IsPyrelDrive;
        }, "the drive's end", BattlePatience);

        Assert.True(cutinSeen, "the drive's cut-in played");
        Assert.Equal(main.Data.Pyrel.Name ?? "", name);
        Assert.NotNull(picture);
        Assert.NotNull(line);
        Assert.False(girlUnderCutin, "her picture comes in after the cut-in");
        Assert.True(girlIn, "her picture stood on the field for the blow");
        // Handed back: the cut-in hidden, her picture off the field, the fight on.
        Assert.False(cut.GameObject.ActiveSelf);
        Assert.Equal(0, group.Alpha, 2);
        Assert.True(data.Pyrel.Total < data.Pyrel.MaxPoint, "the drive spent the gauge");
        RunUntil(() => data.Scene.IsFight || data.Scene.IsFinished, "the fight again", BattlePatience);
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

    private static string State(Platform.Animation.Animator a, params string[] names) =>
        names.FirstOrDefault(n => a.GetCurrentAnimatorStateInfo(0).IsName(n)) ?? "";

    [Fact]
    public void The_map_walks_each_wave_on_turns_to_the_secret_route_and_never_shows_under_the_finish()
    {
        // Three waves; the second turns to the secret route when cleared without a drive and with everyone alive.
        var screen = Open("quest103");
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
        }, "the third wave's fight", BattlePatience);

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
