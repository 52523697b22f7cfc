/*
 * Tests the battle's screen widgets one at a time on a headless canvas, without playing a battle.
 * Small helpers build an effect pool, combo counter, enemy panel or drive gauge; each test then
 * calls the widget, steps the host by frames or seconds, and reads its visible state. Waits are
 * chosen to land before or after a known point of an animation, so changing a duration in a widget
 * means checking the frame counts here. The combo tests must begin a battle first, because their
 * hits are counted in its Logger.
 */
using System.Numerics;
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>The battle's effect pool, popups, guard frame, status marks and falls, on a headless canvas.</summary>
public class BattleFxWidgetTests : WidgetTest
{
    /// <summary>
    /// Builds a pool that knows one asset under two ids, 7 and StripOnly, and answers null for the
    /// rest. Zen is set apart from them and serves the built-in spark, which is why id 0 can be
    /// spawned although Assets has nothing for it.
    /// </summary>
    private EffectPool Pool(string controller = "BattleEffectShort")
    {
        var asset = new BattleAsset.EffectAsset("test", AnimatorController.Load(Host.Engine.Content, controller)!);
        var pool = Make<EffectPool>("Effects", size: new Vector2(640, 1136));
        pool.Assets = id => id is 7 or StripOnly ? asset : null;
        pool.Zen = asset;
        return pool;
    }

    /// <summary>
    /// Fills the initial pool with busy instances, so the next spawn has to add one. Of the two
    /// then handed back, the earlier in the list must be given out again first.
    /// </summary>
    [Fact]
    public void An_effect_id_pools_its_instances_grows_when_all_are_busy_and_reuses_the_first_idle_one()
    {
        var pool = Pool();
        var made = Enumerable.Range(0, EffectPool.InitialPool).Select(_ => pool.Spawn(7)!).ToList();
        Assert.Equal(EffectPool.InitialPool, made.Distinct().Count());
        var extra = pool.Spawn(7)!;
        Assert.Equal(EffectPool.InitialPool + 1, pool.Count(7));
        Assert.DoesNotContain(extra, made);
        made[3].Despawn();
        made[5].Despawn();
        Assert.Same(made[3], pool.Spawn(7));
        // An id without an asset gives nothing and keeps an empty list; the built-in spark sorts one below the others.
        Assert.Null(pool.Spawn(99));
        Assert.Equal(0, pool.Count(99));
        Assert.Equal(EffectPool.EffectSortOrder - 1, pool.Spawn(0)!.Renderer!.SortingOrder);
        Assert.Equal(EffectPool.EffectSortOrder, extra.Renderer!.SortingOrder);
    }

    /// <summary>
    /// Instances are reused, so a tint left on one would colour a later, untinted effect. The test
    /// shows a tinted spark, hands it back, cues a plain one and reads the same instance again.
    /// </summary>
    [Fact]
    public void A_tinted_spark_takes_its_elements_colour_and_the_next_showing_of_that_instance_is_white_again()
    {
        var asset = new BattleAsset.EffectAsset("test", AnimatorController.Load(Host.Engine.Content, "BattleEffectShort")!);
        var layer = Make<RectTransform>("Effects", size: new Vector2(640, 1136));
        var spawner = EffectSpawner.Create(layer, null!);
        spawner.Pool.Zen = asset;
        var member = new Player(new PlayerData());
        spawner.Cue(new BattleCue(BattleCueKind.Effect, 0, 3, Player.HitSparkTint, member));
        // Asks for exactly one running spark first, so that the instance found is certainly the
        // one just cued.
        var tinted = spawner.Pool.Running(0) == 1 ? FirstRunning(spawner.Pool) : null;
        Assert.NotNull(tinted);
        // Alpha is copied from the renderer because only the colour channels are under test here.
        Assert.Equal(Player.HitSparkColor(3) with { A = tinted!.Renderer!.Color.A }, tinted.Renderer.Color);
        tinted.Despawn();
        spawner.Cue(new BattleCue(BattleCueKind.Effect, 0, Player: member));
        Assert.Equal(Color.White with { A = tinted.Renderer.Color.A }, tinted.Renderer.Color);
    }

    /// <summary>
    /// An instance counts as running while its object is active; despawned ones stay under the
    /// pool, inactive.
    /// </summary>
    private static EffectController? FirstRunning(EffectPool pool) =>
        pool.GameObject.GetComponentsInChildren<EffectController>().FirstOrDefault(e => e.GameObject.ActiveSelf);

    /// <summary>
    /// Compares an effect that stays out, one sped up twentyfold, and one at normal speed. The fast
    /// one finishes its 0.3 s pass within 3 frames and returns to the pool.
    /// </summary>
    [Fact]
    public void An_effect_hands_itself_back_after_one_pass_only_when_told_and_a_despawn_restores_its_speed()
    {
        // An effect without an emitter, so only its strip's pass counts.
        var pool = Pool();
        var kept = pool.Spawn(StripOnly)!;
        var fast = pool.Spawn(StripOnly)!;
        fast.EnableAutoDespawn(true);
        fast.SetPlaySpeed(20);
        Host.Step(3);
        Assert.False(fast.GameObject.ActiveSelf);
        // The speed has to be restored on return, because the very next spawn gets this same
        // instance and expects a normal pass.
        Assert.Equal(1f, fast.Animator!.Speed);
        var slow = pool.Spawn(StripOnly)!;
        Assert.Same(fast, slow);
        slow.EnableAutoDespawn(true);
        Host.Step(10);
        Assert.True(slow.GameObject.ActiveSelf, "a 0.3 s pass is still playing after 10 frames");
        Host.Step(15);
        Assert.False(slow.GameObject.ActiveSelf);
        // Without the automatic despawn it stays busy and is never handed out twice.
        Assert.True(kept.GameObject.ActiveSelf);
        // The kept effect finished its strip long ago but was never told to despawn, so it still
        // counts as busy and the pool must hand out another instance.
        Assert.NotSame(kept, pool.Spawn(StripOnly));
    }

    // Every effect the battle's bundles hold (the spark is 0): each has its emitter.
    // An id of no bundle and so of no emitter.
    private const int StripOnly = 2;

    /// <summary>
    /// Lists the ids from the particle files, so a new effect file is tested without a change here:
    /// effect-12.json gives 12. The name ending in "hit" is left out since it is no number and
    /// int.Parse would throw on it. Id 0, the spark, is added by hand.
    /// </summary>
    public static TheoryData<int> NamedEffects() =>
    [
        0, .. Platform.ContentLoader.FromRepository().List("particles/battle", ".json")
            .Select(p => Path.GetFileNameWithoutExtension(p)["effect-".Length..]).Where(n => n != "hit").Select(int.Parse).Order(),
    ];

    /// <summary>
    /// Follows one effect through its whole life: particles appear, they are drawn with the
    /// emitter's own blend, the instance returns once they are gone, and a second spawn plays it
    /// again from the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedEffects))]
    public void Each_effect_draws_its_emitter_with_its_blend_and_goes_back_to_the_pool_once_its_particles_are_gone(int id)
    {
        var pool = Pool();
        // Every id gets the same strip, so the cases differ only in their emitters.
        pool.Assets = _ => pool.Zen;
        var emitter = Platform.Rendering.ParticleEmitter.Load(Host.Engine.Content, EffectPool.ParticlesOf(id));
        Assert.NotNull(emitter);
        var effect = pool.Spawn(id)!;
        effect.EnableAutoDespawn(true);
        var particles = effect.GetComponent<Platform.Rendering.ParticleSystem>()!;
        Host.Step(2);
        Assert.True(particles.ParticleCount > 0, $"effect {id} shows particles");
        // Counts the last frame's quads that use this emitter's blend. More quads than particles
        // would mean that something else was drawn with it, such as the strip.
        var quads = Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == Platform.Rendering.DrawKind.Quad && c.Blend == emitter.Blend).ToList();
        // Particles born this frame may still be transparent (a fade-in), so only some need show.
        Assert.True(quads.Count > 0 && quads.Count <= particles.ParticleCount, $"effect {id} draws its particles blended {emitter.Blend}");

        Assert.True(Host.RunUntil(() => !effect.GameObject.ActiveSelf, 300), $"effect {id} went back to the pool");
        Assert.False(particles.IsAlive());
        // Taken again, it plays from the start.
        Assert.Same(effect, pool.Spawn(id));
        Host.Step(2);
        Assert.True(particles.ParticleCount > 0);
    }

    /// <summary>
    /// The body is moved only after the effect was attached, so the effect has to keep following
    /// and not just copy the position once. The 30 units are checked in the pool's local space,
    /// where the offset applies.
    /// </summary>
    [Fact]
    public void An_effect_with_a_target_follows_it_with_its_offset()
    {
        var pool = Pool();
        var body = Make<RectTransform>("Body");
        var effect = pool.Spawn(7)!;
        effect.SetTarget(body, new Vector3(0, 30, 0));
        body.AnchoredPosition = new Vector2(100, -50);
        Host.Step(1);
        Assert.Equal(body.Position.X, effect.Transform.Position.X, 3);
        Assert.Equal(30, effect.Transform.LocalPosition.Y - pool.Transform.InverseTransformPoint(body.Position).Y, 3);
    }

    /// <summary>
    /// The scale goes in as 2 and is changed through the reference. Ids 8, 12 and 21 come out at 3,
    /// id 25 at 5 and id 18 still at 2; the rotation must stay untouched for all five.
    /// </summary>
    [Theory]
    [InlineData(8, 3f)]
    [InlineData(12, 3f)]
    [InlineData(21, 3f)]
    [InlineData(25, 5f)]
    [InlineData(18, 2f)]
    public void Effects_on_an_enemy_take_their_size_by_id(int id, float scale)
    {
        var s = new Vector3(2);
        var q = Quaternion.Identity;
        EffectSpawner.EnemyEffect(id, ref s, ref q, new RandomSource(1));
        Assert.Equal(new Vector3(scale), s);
        Assert.Equal(Quaternion.Identity, q);
    }

    /// <summary>
    /// Draws twenty turns from one seeded source and checks that each stays in its id's range,
    /// while the scale is left at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 180f)]
    [InlineData(4, -90f, 0f)]
    [InlineData(5, -10f, 10f)]
    public void Hit_effects_on_an_enemy_turn_by_chance_within_their_range(int id, float min, float max)
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 20; i++)
        {
            var s = new Vector3(2);
            var q = Quaternion.Identity;
            EffectSpawner.EnemyEffect(id, ref s, ref q, random);
            // Recovers the angle about z in degrees from the quaternion. For a quarter turn Z and
            // W are both about 0.707, Atan2 gives 45 degrees, and doubling gives 90.
            var z = 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
            Assert.InRange(z, min - 0.01f, max + 0.01f);
            Assert.Equal(new Vector3(2), s);
        }
    }

    /// <summary>
    /// Plays the number twice on the same label. The first run goes from y 100 to 100 plus the rise
    /// and switches the object off; the second starts from another place and scale, so nothing of
    /// the first run may remain.
    /// </summary>
    [Fact]
    public void A_number_rises_twenty_units_fades_on_its_curve_and_frees_itself_to_be_used_again()
    {
        var label = Make<Text>("Number", size: new Vector2(200, 50));
        var text = DamageText.Attach(label.RectTransform);
        text.PlayTween(new Vector2(10, 100), 1);
        Host.Step(12);
        Assert.True(label.RectTransform.AnchoredPosition.Y > 110, "it rose");
        Assert.True(text.Alpha > 0.9f, "and shows");
        Host.Step(40);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(10, 100 + DamageText.Rise), label.RectTransform.AnchoredPosition);
        // The finished run left the object inactive, so it has to be switched on before it is
        // played again.
        label.GameObject.SetActive(true);
        text.PlayTween(new Vector2(-40, 0), 1.5f);
        Assert.Equal(new Vector2(-40, 0), label.RectTransform.AnchoredPosition);
        Assert.Equal(1.5f, label.RectTransform.LocalScale.X);
        Host.Step(60);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(-40, DamageText.Rise), label.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Loads the real prefab, so the tests also depend on its children being named as they are
    /// looked up: Damage, HitWord and Hits.
    /// </summary>
    private HitDamage Combo()
    {
        var root = EngineObject.Instantiate(Engine.Current.Content.LoadPrefab(HitDamage.PrefabName)!, Canvas);
        root.Name = "Combo";
        return root.GetComponent<HitDamage>()!;
    }

    /// <summary>A hit as the rules count it: the log first, then the counter's number and total.</summary>
    private static void Hit(HitDamage combo, long damage)
    {
        // The counter is given only the slot index and takes the number from the log, so the log
        // must be raised first; otherwise the counter would show the count before this hit.
        var log = BattleManager.Data.Logger;
        log.IncrementComboCount(log.ComboIndex);
        combo.HitCountUP(log.ComboIndex);
        combo.AddDamage(damage);
    }

    /// <summary>
    /// Walks the counter through one chain by frames. The fade is asked for at frame 1, while the
    /// count is still popping in, and must wait until it has settled. At frame 27 the counter is
    /// still opaque, and by frame 57 it is gone.
    /// </summary>
    [Fact]
    public void The_combo_pops_counts_up_and_fades_only_once_it_has_settled()
    {
        BattleManager.Begin(1);
        var combo = Combo();
        combo.Reset();
        Assert.Equal(0, combo.Alpha);
        Hit(combo, 500);
        Assert.Equal(1, combo.Alpha);
        Host.Step(1);
        Assert.True(combo.HitScale > 2, "the count pops in large");
        // The resting place is minus half the text's width, so a larger x means that the text is
        // still to the right of it.
        Assert.True(combo.TextTrans.AnchoredPosition.X > -0.5f * combo.TextTrans.SizeDelta.X, "and slides in from the right");
        combo.FadeOut();
        Host.Step(6);
        Assert.Equal(1, combo.Alpha);
        Host.Step(10);
        Assert.Equal(500, combo.Shown);
        Assert.Equal(1, combo.HitScale, 3);
        Assert.Equal(-0.5f * combo.TextTrans.SizeDelta.X, combo.TextTrans.AnchoredPosition.X, 2);
        // Settled (at 0.2 s): 0.3 s of wait, then 0.4 s of fade; a second fade-out at alpha 0 does nothing.
        Host.Step(10);
        Assert.Equal(1, combo.Alpha);
        Host.Step(30);
        Assert.Equal(0, combo.Alpha);
        combo.FadeOut();
        Host.Step(30);
        Assert.Equal(0, combo.Alpha);
        // The next chain counts from one in a slot of its own and shows again on its first hit.
        BattleManager.Data.Logger.NextStepComboIndex();
        combo.Reset();
        Assert.Equal(("0", 0L), (combo.HitShown, combo.Total));
        Hit(combo, 42);
        Assert.Equal(1, combo.Alpha);
        Assert.Equal("1", combo.HitShown);
    }

    /// <summary>
    /// Three hits of 1200, 0 and 34 show a count of 3 and a total of 1234, so a hit without damage
    /// still counts.
    /// </summary>
    [Fact]
    public void The_combo_counter_shows_the_logs_count_and_a_total_that_stops_at_the_largest_value()
    {
        BattleManager.Begin(1);
        var combo = Combo();
        combo.Reset();
        Hit(combo, 1200);
        Hit(combo, 0);
        Hit(combo, 34);
        Host.Step(30);
        var root = combo.GameObject.RectTransform!;
        Assert.Equal(("3", "1234"), (combo.HitShown, root.Find("Damage")!.GameObject.GetComponent<Text>()!.Value));
        Assert.Equal("HIT", root.Find("HitWord")!.GameObject.GetComponent<Text>()!.Value);
        // Adding this to 1234 already exceeds the range of long. The total must stop at the
        // largest value and stay there on the next hit, not wrap round to a negative number.
        Hit(combo, long.MaxValue - 10);
        Hit(combo, 100);
        Assert.Equal(long.MaxValue, combo.Total);
        // Its pop slides in over the HIT word (the word's text may be overprinted meanwhile); settled, it stands clear of it.
        foreach (var hits in new[] { 1, 9, 90 })
            for (var i = 0; i < hits; i++) Hit(combo, 1);
        // By now the count has three digits, 5 + 1 + 9 + 90 = 105 hits, which tests the layout
        // with a wide number after its pop has settled.
        Host.Step(30);
        Assert.Equal(1, combo.HitScale, 2);
        var count = ((RectTransform)root.Find("Hits")!).GetWorldCorners();
        var word = ((RectTransform)root.Find("HitWord")!).GetWorldCorners();
        Assert.True(count.Max(c => c.X) <= word.Min(c => c.X), $"the count reaches x {count.Max(c => c.X)} past the word's {word.Min(c => c.X)}");
    }

    private EnemyHitPoint Panel()
    {
        var panel = EngineObject.Instantiate(Engine.Current.Content.LoadPrefab("EnemyHitPoint")!, Canvas).GetComponent<EnemyHitPoint>()!;
        panel.Init();
        return panel;
    }

    // An enemy of 100 HP a bar.
    private static Enemy Target(long hp, string name = "スライム") =>
        new(new EnemyData { Name = name, HpMax = 1000, HpCount = 10, Hp = hp });

    /// <summary>
    /// The marks stand for the bars behind the current one. 300 HP is a full bar with 2 in reserve,
    /// not an empty one with 3; 240 HP is 0.4 of a bar with 2 behind it. Half a bar fills in 1.5 s,
    /// while 2.4, 3 and 9 bars all take 3 s.
    /// </summary>
    public static TheoryData<long, double, float, int> Startups => new()
    {
        // HP, seconds of the fill, the bar's last fill, reserve marks
        { 300, 3, 1, 2 },
        { 240, 3, 0.4f, 2 },
        { 50, 1.5, 0.5f, 0 },
        { 900, 3, 1, 8 },
    };

    /// <summary>
    /// Samples the gauge at the start, halfway and just after the end of its fill. Halfway it must
    /// be moving and may not show more marks than it ends with; the extra 0.1 s at the end absorbs
    /// frame rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Startups))]
    public void A_first_target_fills_its_gauge_up_from_empty_its_reserve_marks_coming_in_as_it_passes_each_bar(long hp, double seconds, float fill, int marks)
    {
        var panel = Panel();
        panel.Setup(Target(hp), true);
        Assert.Equal(0, panel.GaugeFill, 3);
        Host.StepSeconds(seconds * 0.5);
        Assert.InRange(panel.GaugeFill, 0.01f, fill - 0.01f);
        Assert.True(panel.LifeShown <= marks);
        Host.StepSeconds(seconds * 0.5 + 0.1);
        Assert.Equal(fill, panel.GaugeFill, 3);
        Assert.Equal(marks, panel.LifeShown);
        Assert.Equal(marks, panel.Lifestocks.Count(l => l.GameObject.ActiveSelf));
        Assert.Equal("スライム", panel.EnemyName);
    }

    /// <summary>
    /// Dropping from 210 to 180 HP crosses the boundary at 200. The bar has to run from 0.1 down to
    /// empty and then from full down to 0.8, with one reserve mark spent.
    /// </summary>
    [Fact]
    public void Damage_runs_the_bar_down_through_a_bar_boundary_and_a_reserve_mark_plays_its_hide()
    {
        var panel = Panel();
        var enemy = Target(210);
        panel.Setup(enemy, false);
        Assert.Equal((0.1f, 2), (panel.GaugeFill, panel.LifeShown));
        // The same enemy again changes nothing.
        panel.Setup(enemy, false);
        enemy.Data.Hp = 180;
        var saw = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            // The panel takes up the enemy's HP only when Follow is called, so it is called ahead
            // of each step.
            panel.Follow();
            Host.Step(1);
            saw.Add(panel.GaugeFill);
        }
        Assert.Equal(0.8f, panel.GaugeFill, 3);
        Assert.Equal(1, panel.LifeShown);
        // A fill above 0.9 appears only if the bar wrapped round to full; moving straight from 0.1
        // up to 0.8 would never reach it.
        Assert.Contains(saw, f => f > 0.9f);
        Assert.True(panel.Lifestocks[1].IsHide, "the second mark plays its hide");
        // The spent mark stays active, because it leaves by playing an animation and is not
        // switched off.
        Assert.True(panel.Lifestocks[1].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Exactly one bar of HP must show as full with nothing in reserve; 0 HP is the only case here
    /// with an empty bar.
    /// </summary>
    [Theory]
    [InlineData(0L, 0f)]
    [InlineData(100L, 1f)]
    public void An_empty_enemy_shows_an_empty_bar_and_one_whole_bar_a_full_one(long hp, float fill)
    {
        var panel = Panel();
        panel.Setup(Target(hp), false);
        Assert.Equal(fill, panel.GaugeFill, 3);
        Assert.Equal(0, panel.LifeShown);
    }

    /// <summary>
    /// The icons show how much of the guard is gone. The cases fit (1 - rate) * 5 rounded up: 0.9
    /// gives 0.5 and so 1 icon, 0.5 gives 2.5 and so 3.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0)]
    [InlineData(0.9, 1)]
    [InlineData(0.5, 3)]
    [InlineData(0.0, 5)]
    public void Guard_levels_show_from_the_first_icon_up(double rate, int shown)
    {
        var panel = Panel();
        panel.SetGuardRate(rate);
        Assert.Equal(shown, panel.GuardShown);
        Assert.Equal(5, panel.GuardIcons);
    }

    /// <summary>
    /// Builds the gauge by hand and sets its private fields by name through reflection. Renaming
    /// one of those fields in PyrelSoul still compiles but fails here at run time. Reset comes
    /// last, once all the parts are in place.
    /// </summary>
    private PyrelSoul Soul()
    {
        var root = Make<RectTransform>("Pyrel", size: new Vector2(420, 40));
        var count = Make<Text>("Count", root, new Vector2(40, 34));
        var icon = Make<Image>("Icon", root, new Vector2(14, 14));
        var bar = Make<Image>("Bar", root, new Vector2(280, 18));
        var lockBar = Make<Image>("LockBar", root, new Vector2(280, 18));
        var dissolve = Make<Image>("Dissolve", root, new Vector2(280, 18)).GameObject.AddComponent<Animator>();
        dissolve.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "PyrelDissolve");
        var soul = root.GameObject.AddComponent<PyrelSoul>();
        foreach (var (field, value) in new (string, object)[] { ("_soulCount", count), ("_soulIcon", icon), ("_soulGauge", bar), ("_atomization", dissolve), ("_lockBar", lockBar.GameObject) })
            typeof(PyrelSoul).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(soul, value);
        soul.Reset();
        return soul;
    }

    /// <summary>
    /// The whole part of the rate is the level count and the fraction is the fill: 2.5 ends at
    /// count 2 and half a bar. For the whole rate 2.0, the fill given as 1 is only the upper bound
    /// halfway through.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1f, 2)]
    [InlineData(2.5f, 0.5f, 2)]
    [InlineData(0.4f, 0.4f, 0)]
    public void The_drive_gauge_fills_up_at_the_start_while_its_count_climbs_level_by_level(float rate, float fill, int count)
    {
        var soul = Soul();
        var ups = 0;
        soul.LevelUp += () => ups++;
        // LevelUp is counted once per level below, so a second run started by this repeated call
        // would show up as extra level-ups.
        soul.TweenAmount(rate, true);
        // The same rate again starts no second run.
        soul.TweenAmount(rate, true);
        Host.StepSeconds(HudRules.EnemyGaugeSeconds(0, rate) * 0.5);
        Assert.InRange(soul.Fill, 0.01f, fill);
        Host.StepSeconds(HudRules.EnemyGaugeSeconds(0, rate) * 0.5 + 0.1);
        Assert.Equal(count, soul.CountShown);
        Assert.Equal(count, ups);
        // A whole rate ends on the empty next level (no battle: no top to stop at), any other on its fraction.
        Assert.Equal(rate % 1 == 0 ? 0 : fill, soul.Fill, 3);
    }

    /// <summary>
    /// The dissolve takes between 0.4 and 0.7 s. It is restarted at 0.4 s, so it still shows at 0.8
    /// s, when the first play would have ended, and is gone at 1.1 s. A reset hides it even in the
    /// middle of playing.
    /// </summary>
    [Fact]
    public void A_drained_gauge_plays_its_dissolve_from_the_start_and_hides_it_when_played()
    {
        var soul = Soul();
        Assert.False(soul.DissolveShown);
        soul.Atomization(true);
        Host.StepSeconds(0.4);
        Assert.True(soul.DissolveShown);
        // A second drain meanwhile plays it again from its start.
        soul.Atomization(true);
        Host.StepSeconds(0.4);
        Assert.True(soul.DissolveShown);
        Host.StepSeconds(0.3);
        Assert.False(soul.DissolveShown);
        soul.Atomization(true);
        soul.Reset();
        Assert.False(soul.DissolveShown);
    }

    /// <summary>
    /// Goes above ten levels and back below, since the heavy look has to come off again as well.
    /// Each wait of 3.2 s lets the gauge finish its run before it is read.
    /// </summary>
    [Fact]
    public void The_drive_gauge_wears_its_heavy_look_from_ten_levels()
    {
        var soul = Soul();
        soul.TweenAmount(10.2f, false);
        Host.StepSeconds(3.2);
        Assert.True(soul.IsHeavy);
        soul.TweenAmount(9.5f, false);
        Host.StepSeconds(3.2);
        Assert.False(soul.IsHeavy);
        Assert.Equal(9, soul.CountShown);
    }

    /// <summary>
    /// Purge breaks the frame and Lock restores it. With false the change is animated, so the test
    /// steps 60 frames before reading; with true it is read at once, with no step between.
    /// </summary>
    [Fact]
    public void The_guard_frame_bursts_apart_on_a_break_comes_back_when_it_holds_and_a_new_enemy_is_set_at_once()
    {
        var frame = Panel().Frame;
        frame.Lock(false);
        Host.Step(5);
        Assert.Equal(0, frame.TopOffset, 3);
        Assert.Equal(1, frame.TopAlpha, 3);
        frame.Purge(false);
        Host.Step(60);
        Assert.Equal(GuardFrame.Spread, frame.TopOffset, 1);
        Assert.Equal(0, frame.TopAlpha, 2);
        frame.Lock(false);
        Host.Step(60);
        Assert.Equal(0, frame.TopOffset, 1);
        Assert.Equal(1, frame.TopAlpha, 2);
        // Told to stop, it stands broken or whole at once.
        frame.Purge(true);
        Assert.Equal(GuardFrame.Spread, frame.TopOffset, 1);
        frame.Lock(true);
        Assert.Equal(0, frame.TopOffset, 3);
        Assert.Equal(1, frame.TopAlpha, 3);
    }

    /// <summary>
    /// The list order is the drawing order. Setting a mark that is already shown must not move it
    /// to the end. ResetEnemy takes away only Mez of the three, while Reset clears them all.
    /// </summary>
    [Fact]
    public void Status_marks_show_once_per_change_and_the_newest_is_drawn_last()
    {
        var status = Panel().Status;
        Assert.Empty(status.Shown);
        status.SetSwapAtkDef(true);
        status.SetMez(true);
        status.SetTheWorld(true);
        Assert.Equal(["Swap", "Mez", "TheWorld"], status.Shown);
        status.SetSwapAtkDef(true);
        Assert.Equal(["Swap", "Mez", "TheWorld"], status.Shown);
        status.ResetEnemy();
        Assert.Equal(["Swap", "TheWorld"], status.Shown);
        status.Reset();
        Assert.Empty(status.Shown);
    }

    /// <summary>
    /// Follows the fall at three moments: squashed wide and low after 6 frames, stretched to a
    /// transparent line after 96, and reported after 126. The callback must still be silent at the
    /// second moment and must have run exactly once by the third.
    /// </summary>
    [Fact]
    public void An_enemy_falls_by_squash_and_stretch_greying_out_and_reports_after_two_seconds()
    {
        var spot = Make<RectTransform>("Enemy", size: new Vector2(170, 230));
        var figure = Make<RectTransform>("Figure", spot);
        var colour = new Color(0.5f, 0.5f, 0.5f, 1);
        var done = 0;
        KillFade.Play(spot, figure, c => colour = c, () => done++);
        Host.Step(6);
        Assert.Equal(1.2f, spot.LocalScale.X, 2);
        Assert.Equal(0.7f, spot.LocalScale.Y, 2);
        Host.Step(90);
        Assert.True(spot.LocalScale.X < 0.05f && spot.LocalScale.Y > 1.9f, $"stretched to a line: {spot.LocalScale}");
        Assert.True(colour.A < 0.05f);
        Assert.Equal(0, done);
        Host.Step(30);
        Assert.Equal(1, done);
    }
}
