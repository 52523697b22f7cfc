/*
 * Covers how a troop picks its target and reports it, where a blow's spark may land, and which
 * background state a troop plays. The target tests hang recording figures on the enemies and put a
 * recording maker into BattleManager, then call UpdateTarget and read what both were told. The
 * spark test needs no battle, only EffectSpawner and a seeded random source. The background tests
 * set the target's HP and the battle time, then ask the troop's data which condition holds.
 */
using System.Numerics;
using BattleEngine;
using BattleEngine.UI;
using Platform;

namespace Game.Tests.Battle;

/// <summary>The party's target: the troop's pick sets the enemies' tap marks and the hit-point panel, and where a blow's spark lands.</summary>
public sealed class EnemyTargetTests : IDisposable
{
    public void Dispose() => BattleManager.End();

    // Every enemy targetable, whatever maker a test before left.
    private static BattleData Build()
    {
        BattleManager.EnemyMaker = BareEnemyMaker.Instance;
        return BattleFixture.Build();
    }

    /// <summary>
    /// Passes playback on to a headless figure and keeps the last tap mark it was given. Selectable
    /// stays null until something sets it, so a mark set to true differs from one left untouched.
    /// </summary>
    private sealed class MarkFigure(Enemy enemy) : IEnemyFigure
    {
        private readonly HeadlessEnemyFigure _inner = new(enemy);
        public bool? Selectable { get; private set; }
        public void SelectEnable(bool value) => Selectable = value;
        public bool IsPlaying() => _inner.IsPlaying();
        public bool IsPlaying(string clip) => _inner.IsPlaying(clip);
        public void Play(string clip) => _inner.Play(clip);
        public void PlayWait() => _inner.PlayWait();
        public void PlayDead() => _inner.PlayDead();
        public float DeadLength => _inner.DeadLength;
        public void Pause() => _inner.Pause();
        public void Resume() => _inner.Resume();
        public void Inactive() => _inner.Inactive();
        public void Destroy() => _inner.Destroy();
    }

    /// <summary>
    /// Makes enemies as the bare maker does and keeps every target sent to the panel, null
    /// included, so a test can check the number of calls as well as the value.
    /// </summary>
    private sealed class PanelMaker : IEnemyMaker
    {
        public List<Enemy?> Shown { get; } = [];
        public void Make(Enemy enemy) => BareEnemyMaker.Instance.Make(enemy);
        public void ShowTarget(Enemy? target) => Shown.Add(target);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_target_is_shown_on_the_panel_and_refuses_a_tap_only_while_locked_on(bool randomTarget)
    {
        var data = Build();
        var maker = new PanelMaker();
        // Replaces the maker only after the battle is built, so Shown holds just what UpdateTarget
        // reports.
        BattleManager.EnemyMaker = maker;
        var troop = data.Wave.StrikeTroop!;
        // The assignment inside the cast both hangs the figure on its enemy and yields it for the
        // list. ToList runs this at once, so the figures are in place before the target is picked.
        var figures = troop.Enemies.Select(e => (MarkFigure)(e.Figure = new MarkFigure(e))).ToList();
        data.Basic.RandomTarget = randomTarget;
        // The one locked on before takes taps again once another is picked.
        figures[0].SelectEnable(false);
        // The raised priority makes the second enemy the pick.
        troop.Enemies[1].Data.Priority = 5;

        var target = troop.UpdateTarget(false);

        Assert.Same(troop.Enemies[1], target);
        Assert.Equal([target], maker.Shown);
        // The target's mark follows RandomTarget: false means locked on and refuses a tap, true
        // still takes one. The first figure was set to false above, so its true shows that the
        // mark was given back.
        Assert.Equal([true, randomTarget, true], figures.Select(f => f.Selectable));
    }

    [Fact]
    public void With_nothing_left_to_strike_the_panel_is_cleared_and_every_mark_taken_back()
    {
        var data = Build();
        var maker = new PanelMaker();
        BattleManager.EnemyMaker = maker;
        var troop = data.Wave.StrikeTroop!;
        var figures = troop.Enemies.Select(e => (MarkFigure)(e.Figure = new MarkFigure(e))).ToList();
        foreach (var e in troop.Enemies) e.Data.Hp = 0;

        Assert.Null(troop.UpdateTarget(false));

        // This is a list with one null in it: the panel is told once that there is no target.
        Assert.Equal([null], maker.Shown);
        // The marks began as null, so true means that each one was written by this call.
        Assert.All(figures, f => Assert.True(f.Selectable));
    }

    /// <summary>
    /// The spread is half of each half-size, so 100 by 120 gives 50 across and 60 up or down. At
    /// the left edge -350 to -250 is cut to start at -270, which is 50 inside the layer. At the
    /// top, 500 to 620 lies wholly above 498, 70 inside the edge, so the height is fixed there.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Rect, Vector2, Vector2> HitPoints() => new()
    {
        // name, centre, half the figure, layer, least and most the point may be
        { "mid-field", new(0, 0), new(100, 120), new(-320, -568, 640, 1136), new(-50, -60), new(50, 60) },
        { "left edge", new(-300, 0), new(100, 120), new(-320, -568, 640, 1136), new(-270, -60), new(-250, 60) },
        { "top edge", new(0, 560), new(100, 120), new(-320, -568, 640, 1136), new(-50, 498), new(50, 498) },
        { "no figure", new(40, -20), new(0, 0), new(-320, -568, 640, 1136), new(40, -20), new(40, -20) },
        { "layer under its margins", new(0, 0), new(100, 120), new(-40, -60, 80, 120), new(0, 0), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(HitPoints))]
    public void A_spark_lands_within_a_quarter_of_the_figure_and_inside_the_layers_margins(string name, Vector2 center, Vector2 half, Rect field, Vector2 least, Vector2 most)
    {
        // The fixed seed repeats the same 200 points on each run, so a failure can be reproduced.
        var random = new RandomSource(3);
        var seen = new List<Vector2>();
        for (var i = 0; i < 200; i++)
        {
            var p = EffectSpawner.HitPoint(center, field, half, random);
            // The small tolerance absorbs float rounding at the bounds, which matters where least
            // and most are equal.
            Assert.True(p.X >= least.X - 1e-3f && p.X <= most.X + 1e-3f && p.Y >= least.Y - 1e-3f && p.Y <= most.Y + 1e-3f, $"{name}: {p}");
            seen.Add(p);
        }
        // Where there is room, blows spread over it rather than stacking on one spot.
        if (most.X - least.X > 10) Assert.True(seen.Select(p => p.X).Max() - seen.Select(p => p.X).Min() > (most.X - least.X) / 2, name);
    }
}

/// <summary>A troop's background states: the first whose condition holds on the running battle plays.</summary>
public sealed class TroopBackgroundStateTests : IDisposable
{
    public void Dispose() => BattleManager.End();

    // Every enemy targetable, whatever maker a test before left.
    private static BattleData Build()
    {
        BattleManager.EnemyMaker = BareEnemyMaker.Instance;
        return BattleFixture.Build();
    }

    /// <summary>
    /// The HP rate holds at or below its value, after rounding up: 500 of 1000 gives 50 and holds,
    /// while 502 gives 51 and does not. Time holds from its value on and is not rounded, so 29.9
    /// falls short of 30. The values 100, 99 and 999 are generous on purpose: those rows must fail
    /// for want of a target, a break or a time limit, not by a narrow margin.
    /// </summary>
    public static TheoryData<string, BGState.ConditionType, int, long, float, bool> Conditions() => new()
    {
        // name, condition, value, the target's HP of 1000 (-1: no target), battle seconds, holds
        { "HP 50.2 % rounds up to 51", BGState.ConditionType.EnemyHpRate, 50, 502, 0, false },
        { "HP at exactly 50 %", BGState.ConditionType.EnemyHpRate, 50, 500, 0, true },
        { "no target, no HP rate", BGState.ConditionType.EnemyHpRate, 100, -1, 0, false },
        { "break never holds", BGState.ConditionType.EnemyBreak, 99, 500, 0, false },
        { "29.9 s is not yet 30", BGState.ConditionType.TimeCount, 30, 500, 29.9f, false },
        { "30 s reached", BGState.ConditionType.TimeCount, 30, 500, 30f, true },
        { "no limit, no time left", BGState.ConditionType.TimeLeft, 999, 500, 5f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Each_condition_reads_the_running_battle(string name, BGState.ConditionType type, int value, long hp, float seconds, bool holds)
    {
        var data = Build();
        var troop = data.Wave.StrikeTroop!;
        if (hp >= 0)
        {
            // The HP goes on the enemy the troop has just picked, because the condition reads the
            // current target.
            var target = troop.UpdateTarget(false)!;
            (target.Data.HpMax, target.Data.Hp) = (1000, hp);
        }
        else foreach (var e in troop.Enemies) e.Data.Hp = 0;
        // With every enemy at 0 HP, picking again leaves the troop without a target.
        if (hp < 0) troop.UpdateTarget(false);
        data.Scene.StackTime = seconds;
        // Assert.True is used because it takes a message, so a failure names its row.
        Assert.True(holds == troop.Data.ConditionCheck(new BGState(type, value, "clip")), name);
    }

    [Fact]
    public void The_list_order_is_the_priority()
    {
        var data = Build();
        var troop = data.Wave.StrikeTroop!;
        // At 10 s only the Basic state holds, so B plays. At 30 s both hold, and A wins by
        // standing first.
        troop.Data.States = [new BGState(BGState.ConditionType.TimeCount, 30, "A"), new BGState(BGState.ConditionType.Basic, 0, "B")];
        data.Scene.StackTime = 10;
        Assert.Equal("B", troop.Data.PlayState()?.ClipName);
        data.Scene.StackTime = 30;
        Assert.Equal("A", troop.Data.PlayState()?.ClipName);
        // With no states to choose from, the result is null rather than some default state.
        troop.Data.States = [];
        Assert.Null(troop.Data.PlayState());
    }
}
