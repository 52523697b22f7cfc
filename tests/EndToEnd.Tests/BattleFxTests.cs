using System.Numerics;
using BattleEngine;
using BattleEngine.UI;
using Platform;
using Platform.Hosting;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The battle's effects, marker and popups in a fixture battle played headless against the built-in asset host.</summary>
public sealed class BattleFxTests(ServerFixture fixture) : ApiTest(fixture)
{
    private GameBoot? _boot;
    private readonly LogLevel _filter = Platform.Log.Filter;

    // The program's own boot (front layer, sounds, scheduler), opening the battle scene directly as the developer entry does.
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

    private BattleScreen Open(string fixtureName, float untilSceneTime)
    {
        var session = BattleFixtures.Load(Host.Engine.Content, fixtureName).Session;
        BattleScreen.PlayFixture(session);
        _boot!.Start(Host.Engine, BattleScreen.SceneName);
        RunUntil(() => BattleScreen.Current is { Started: true } && BattleManager.HasBattle && BattleManager.SceneTime > untilSceneTime,
            $"the fight of {fixtureName} at {untilSceneTime} s");
        return BattleScreen.Current!;
    }

    [Fact]
    public void Effects_come_from_their_bundles_prewarmed_and_blows_show_sparks_on_the_struck_enemy()
    {
        var screen = Open("quest_full", 4);
        // The scene's clock runs from its load, so on a slow machine the opening's loads may still be under way.
        RunUntil(() => BattleManager.Data.Scene.IsFight, "the fight, the opening's loads done");
        var pool = screen.Field.Effects.Pool;
        // The hit spark and every named effect were made while loading, twenty each.
        Assert.NotNull(pool.Zen);
        Assert.Equal(6, pool.Zen!.Frames?.Count);
        Assert.True(pool.Count(0) >= EffectPool.InitialPool, $"hit sparks {pool.Count(0)}");
        foreach (var id in new[] { 13, 14, 15, 18, 19, 20, 21, 22, 23, 25, 26 })
            Assert.True(pool.Count(id) >= EffectPool.InitialPool, $"effect {id}: {pool.Count(id)}");
        // During the fight sparks play on the stage with a picture of their strip.
        var drawn = false;
        RunUntil(() =>
        {
            foreach (var c in pool.GetComponentsInChildren<EffectController>())
                if (c.GameObject.ActiveSelf && c.Transform.LocalPosition.X < 500 && c.Renderer?.Sprite is not null) drawn = true;
            return drawn;
        }, "a spark on the stage");
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Every_cut_in_title_and_band_takes_its_picture_from_the_cut_in_bundle()
    {
        var screen = Open("quest102", 0);
        RunUntil(() => BattleManager.Asset.CutinPartsLoaded, "the cut-in pictures");
        Host.Step(2);
        var pictures = screen.View.Root.CutScene.GetComponentsInChildren<CutinPicture>(true);
        Assert.Contains(pictures, p => p.SpriteName == CutinArt.Band("drive"));
        Assert.Equal(9, pictures.Count(p => p.SpriteName.StartsWith(CutinArt.Band(""), StringComparison.Ordinal)));
        foreach (var picture in pictures)
        {
            Assert.True(picture.HasPicture, $"{picture.GameObject.Name} ({picture.SpriteName}) has no picture");
            if (!picture.SpriteName.StartsWith(CutinArt.Band(""), StringComparison.Ordinal)) continue;
            // A band keeps the width of the screen and shows its picture untinted.
            var image = picture.GameObject.GetComponent<Platform.UI.Image>()!;
            Assert.Equal(640, ((RectTransform)image.Transform).SizeDelta.X);
            Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));
        }
    }

    [Fact]
    public void The_marker_locks_on_a_tapped_enemy_gives_the_choice_back_when_tapped_and_fallen_enemies_leave_after_their_fall()
    {
        var screen = Open("quest102", 2);
        var marker = screen.Field.Marker;
        RunUntil(() => marker.GameObject.ActiveSelf && marker.Enemy is not null, "the marker on the target");
        Assert.True(marker.IsVisible, "the party picks its own targets: the roaming look");
        var troop = BattleManager.Data.Wave.StrikeTroop!.Enemies;
        var other = screen.Field.Enemies.First(e => troop.Contains(e.Enemy) && !ReferenceEquals(e.Enemy, marker.Enemy) && !e.Enemy.Data.HpEmpty);
        // A tap counts once the opening lets the player touch the field.
        RunUntil(() =>
        {
            if (BattleManager.Data.Basic.RandomTarget) other.OnClicked();
            return !BattleManager.Data.Basic.RandomTarget;
        }, "the tap taken");
        var panel = screen.View.EnemyPanel;
        // The locked-on marker slides to the enemy tapped (a roaming one would jump).
        RunUntil(() => ReferenceEquals(panel.Enemy, other.Enemy), "the panel on the enemy tapped");
        Assert.True(panel.IsMarkerSliding, "the marker slides to its new target");
        Host.Step(12);
        Assert.False(panel.IsMarkerSliding);
        Assert.False(marker.IsVisible, "locked on");
        Assert.Same(panel.Enemy, marker.Enemy);
        Assert.Same(other.Enemy, marker.Enemy);
        Assert.True(Vector2.Distance(other.CenterPosition, marker.MyRect.AnchoredPosition) < 0.5f, "the marker stands on its target");
        Assert.False(other.IsSelectable, "the locked-on target refuses a second tap");
        TargetMarker.EnableRandomTarget();
        Assert.True(BattleManager.Data.Basic.RandomTarget);
        Assert.True(marker.IsVisible, "the roaming look at once");
        Assert.True(other.IsSelectable);
        RunUntil(() => marker.IsVisible, "the roaming look again");
        // The first wave falls: each figure squashes, stretches and leaves once its fall has played.
        var first = screen.Field.Enemies.ToList();
        RunUntil(() => BattleManager.Data.Wave.Data.WaveCount >= 2, "the second wave", BattlePatience);
        RunUntil(() => first.All(e => e.Gone || !e.Spot.GameObject.ActiveSelf), "the fallen figures gone");
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }
    [Fact]
    public void A_weapon_girl_enemy_wears_the_npc_figure_with_her_stand_picture_and_blows_spread_over_the_troop()
    {
        var screen = Open("quest_full", 4);
        var girl = screen.Field.Enemies.FirstOrDefault(e => e.Enemy.Data.WeaponId == 1004);
        Assert.True(girl is not null, string.Join(", ", screen.Field.Enemies.Select(e => $"{e.Enemy.Data.WaveEnemyId}:{e.Enemy.Data.WeaponId}:{e.Enemy.Data.MotionId}")));
        RunUntil(() => girl.Bone?.Animation is not null, "her figure");
        var anim = girl.Bone!.Animation!;
        Assert.Contains(anim.Atlases, a => a.Name == "weapon_1004");
        var material = anim.Materials.Single(m => m.Name == EnemyBone.GirlTextureName);
        Assert.NotNull(material.MainTexture);
        Assert.Same(BattleManager.Asset.WeaponStandLL(1004)!.texture, material.MainTexture);
        // Sparks on the troop (the left half) land at points of their own, not all on each enemy's centre.
        var pool = screen.Field.Effects.Pool;
        var centres = screen.Field.Enemies.Select(e => (int)e.CenterPosition.X * 10000 + (int)e.CenterPosition.Y).ToHashSet();
        var spots = new HashSet<int>();
        RunUntil(() =>
        {
            foreach (var c in pool.GetComponentsInChildren<EffectController>())
            {
                var p = c.Transform.LocalPosition;
                if (c.GameObject.ActiveSelf && p.X < 100 && c.Renderer?.Sprite is not null) spots.Add((int)p.X * 10000 + (int)p.Y);
            }
            return spots.Except(centres).Count() >= 4;
        }, "sparks at several points of the troop");
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
