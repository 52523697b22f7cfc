/*
 * Tests the static BattleManager's time factors, touch lock and display switches, and the
 * SceneState blackboard with its battle clock. The engine's time scale is the product of three
 * keyed factors: battle scale, double speed and finishing slow motion. A battle is begun before a
 * test and ended after it, because BattleManager keeps its state between calls. Time moves through
 * the host's steps, except in the clock test, which writes SceneTime directly. The display tests
 * swap in a recorder and read back the order of the switches.
 */
using BattleEngine;
using Platform;
using Platform.Graphs;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>The battle's factors of the game speed, the finishing slow motion, and the scene blackboard with its clock.</summary>
public sealed class SceneClockTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up when Begin is
    /// called.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public SceneClockTests() => BattleManager.Begin(3);

    /// <summary>
    /// The battle ends while the host is still alive, and the host goes last. Some tests call End
    /// themselves, so End has to bear being called a second time here.
    /// </summary>
    public void Dispose()
    {
        BattleManager.End();
        _host.Dispose();
    }

    /// <summary>
    /// Each row holds the steps, the engine scale expected and the battle factor expected. Double
    /// speed counts in the engine scale alone: "run 0.5" then "double" gives 0.5 × 2 = 1 for the
    /// engine, while the battle factor stays 0.5. A pause makes the product 0 but does not forget
    /// the doubling, so "run" brings back 2.
    /// </summary>
    public static TheoryData<string[], float, float> SpeedCases => new()
    {
        { [], 1, 1 },
        { ["double"], 2, 1 },
        { ["double", "pause"], 0, 0 },
        { ["double", "pause", "run"], 2, 1 },
        { ["pause", "double"], 0, 0 },
        { ["double", "normal"], 1, 1 },
        { ["run 0.5", "double"], 1, 0.5f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void The_factors_multiply_and_the_battle_factor_reads_alone(string[] steps, float engineScale, float battleFactor)
    {
        foreach (var step in steps)
        {
            switch (step)
            {
                case "double": BattleManager.SetDoubleSpeed(); break;
                case "normal": BattleManager.ResetDoubleSpeed(); break;
                case "pause": BattleManager.SetTimeScale(0); break;
                case "run": BattleManager.SetTimeScale(1); break;
                // Cuts off the four characters "run " and parses the rest, here "0.5". The
                // invariant culture keeps the point a decimal separator on any machine.
                default: BattleManager.SetTimeScale(float.Parse(step[4..], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(engineScale, Time.TimeScale, 4);
        Assert.Equal(battleFactor, BattleManager.GetTimeScale(), 4);
    }

    [Fact]
    public void The_slow_motion_runs_two_unpaused_seconds_freezes_in_a_pause_and_ends_by_itself()
    {
        BattleManager.SetDoubleSpeed();
        BattleManager.FinishSlow();
        Assert.True(BattleManager.IsFinishSlow);
        _host.StepSeconds(1);
        // Halfway through, the factor is already below 1 and the engine scale is that factor times
        // the doubling.
        var slow = VorelUtil.GetTimeScale(BattleManager.BattleFinishSlow);
        Assert.InRange(slow, 0.29f, 0.99f);
        Assert.Equal(2 * slow, Time.TimeScale, 4);

        // A second call during a running slow motion must not restart it; the factor stays exactly
        // the same.
        BattleManager.FinishSlow();
        Assert.Equal(slow, VorelUtil.GetTimeScale(BattleManager.BattleFinishSlow));

        // Three paused seconds are longer than the whole slow motion, so it would have ended here
        // if paused time counted. Its own factor is kept while the product drops to 0.
        BattleManager.SetTimeScale(0);
        _host.StepSeconds(3);
        Assert.Equal(slow, VorelUtil.GetTimeScale(BattleManager.BattleFinishSlow));
        Assert.Equal(0, Time.TimeScale);
        Assert.True(BattleManager.IsFinishSlow);

        BattleManager.SetTimeScale(1);
        // With the first second this makes 1.9 s, just short of the end; the next 0.2 s brings it
        // to 2.1 s. The pause adds nothing, and neither the doubling nor the slowing changes the
        // count.
        _host.StepSeconds(0.9);
        Assert.True(BattleManager.IsFinishSlow, "two seconds of unpaused time have not passed yet");
        _host.StepSeconds(0.2);
        Assert.False(BattleManager.IsFinishSlow);
        Assert.Equal(1, VorelUtil.GetTimeScale(BattleManager.BattleFinishSlow));
        // The slow motion returns its own factor to 1 and leaves the double speed alone.
        Assert.Equal(2, Time.TimeScale, 4);
    }

    [Fact]
    public void Cancelling_drops_the_factor_with_or_without_a_slow_motion_and_the_battle_end_clears_every_key()
    {
        // Without a slow motion running, cancelling is harmless and leaves the scale at 1.
        BattleManager.CancelSlow();
        Assert.Equal(1, Time.TimeScale);
        BattleManager.FinishSlow();
        _host.Step(10);
        BattleManager.CancelSlow();
        Assert.False(BattleManager.IsFinishSlow);
        Assert.Equal(1, Time.TimeScale, 4);

        // Sets the three factors away from 1 so that End has something to clear under each key.
        BattleManager.FinishSlow();
        BattleManager.SetDoubleSpeed();
        BattleManager.SetTimeScale(0.5f);
        _host.Step(10);
        BattleManager.End();
        Assert.Equal(1, Time.TimeScale);
        foreach (var key in new[] { BattleManager.BattleTimeScale, BattleManager.BattleFinishSlow, BattleManager.BattleDoubleSpeed })
            Assert.Equal(1, VorelUtil.GetTimeScale(key));
        // Longer than the two seconds of a slow motion, to show that none is left running to
        // change the scale after the end.
        _host.StepSeconds(3);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Touches_are_refused_outside_the_fight_and_while_paused()
    {
        // Touches need both a fight and a battle factor that is not 0. The three assertions go
        // through no fight, a running fight and a paused fight.
        var scene = BattleManager.Data.Scene;
        Assert.True(BattleManager.IsTouchForbid());
        scene.IsFight = true;
        Assert.False(BattleManager.IsTouchForbid());
        BattleManager.SetTimeScale(0);
        Assert.True(BattleManager.IsTouchForbid());
    }

    // ---- the scene blackboard ----

    [Theory]
    [InlineData("start 10, stop 25, start 40, read 45", 15, 40, 20)]
    [InlineData("start 10, stop 25, start 40, stop 50, read 90", 25, 0, 25)]
    [InlineData("start 10, start 12, read 15", 0, 10, 5)]
    [InlineData("stop 5, read 9", 0, 0, 0)]
    [InlineData("read 30", 0, 0, 0)]
    public void The_battle_clock_counts_only_while_it_runs(string script, float stack, float start, float time)
    {
        // Stopping adds the running stretch to StackTime and sets StartTime back to 0; BattleTime
        // adds the stretch still running. In the first script 25 - 10 = 15 is stacked, and reading
        // at 45 adds 45 - 40, giving 20. In the third the start at 12 is ignored because the clock
        // already runs from 10, so 15 reads as 5. Stopping a clock that was not started changes
        // nothing.
        var scene = BattleManager.Data.Scene;
        foreach (var step in script.Split(", "))
        {
            var parts = step.Split(' ');
            // The time is set before the action, since StartTimer and StopTimer take the current
            // SceneTime. "read" has no action and just moves the time on.
            BattleManager.SceneTime = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] == "start") scene.StartTimer();
            else if (parts[0] == "stop") scene.StopTimer();
        }
        Assert.Equal((stack, start, time), (scene.StackTime, scene.StartTime, scene.BattleTime()));
        Assert.Equal(start > 0, scene.EffectiveTimer);
    }

    [Fact]
    public void The_facade_reads_and_writes_the_scene_graphs_own_blackboard_and_clear_keeps_the_graphs_flags()
    {
        var owner = new GameObject("Battle").AddComponent<GraphOwner>();
        // Put in before the SceneState exists, to show that the facade takes over values the graph
        // already holds and does not reset them.
        owner.Blackboard.AddVariable("battle_defeat", true);
        var scene = new SceneState(owner);
        Assert.Same(scene, owner.GetVariableValue<SceneState>("scene_state"));
        Assert.True(scene.IsDefeat);

        // Writes through the facade and reads from the owner; further down battle_result goes the
        // other way. Both must hit the same variables, since the graph and the code share them.
        scene.IsFight = true;
        scene.BattleType = BattleType.Guild;
        Assert.True(owner.GetVariableValue<bool>("battle_fight"));
        Assert.Equal(BattleType.Guild, owner.GetVariableValue<BattleType>("battle_type"));
        Assert.True(scene.IsGuild && !scene.IsPvP);

        owner.SetVariableValue("battle_result", true);
        Assert.True(scene.IsResult);

        scene.IsNextWave = true;
        scene.AlertTime = 7;
        // Clear puts back the fight, the result, the alert time and the battle type, but not the
        // defeat and next-wave flags.
        scene.Clear();
        Assert.False(scene.IsFight || scene.IsResult);
        Assert.Equal(0, scene.AlertTime);
        Assert.Equal(BattleType.Default, scene.BattleType);
        Assert.True(scene.IsDefeat && scene.IsNextWave, "the graph's outcome and route flags stay");
        // An alert time of -1 comes from InitBattleTime and differs from the 0 that Clear leaves.
        scene.InitBattleTime();
        Assert.Equal(-1, scene.AlertTime);

        BattleManager.Data.Scene = scene;
        scene.SendEvent(BattleSendKey.PyrelDrive);
        Assert.Equal(BattleSendKey.PyrelDrive, scene.LastEvent);
    }

    // ---- the end of the fight's display switches ----

    private sealed class RecordingDisplay : IBattleDisplay
    {
        /// <summary>
        /// Keeps calls in order and with repeats, which the assertions on the first, last and
        /// counted switches rely on.
        /// </summary>
        public List<(BattleWidget, DisplayAction)> Switches { get; } = [];

        public void Apply(BattleWidget widget, DisplayAction action) => Switches.Add((widget, action));
    }

    [Theory]
    [InlineData(BattleType.Default, true)]
    [InlineData(BattleType.Guild, false)]
    public void The_result_fade_in_hides_the_fights_hud_and_only_a_guild_battle_keeps_its_makers(BattleType type, bool makersHidden)
    {
        // Must be in place before SetResultInActive, which sends its switches to whatever Display
        // holds at that moment.
        var display = new RecordingDisplay();
        BattleManager.Display = display;
        BattleManager.Data.Scene.BattleType = type;
        BattleManager.SetResultInActive();
        Assert.Equal((BattleWidget.Header, DisplayAction.Hide), display.Switches[0]);
        Assert.Equal((BattleWidget.TimeUpCutIn, DisplayAction.Hide), display.Switches[^1]);
        Assert.Contains((BattleWidget.TargetMarker, DisplayAction.Show), display.Switches);
        Assert.Contains((BattleWidget.MagicCircle, DisplayAction.SwitchOff), display.Switches);
        // The expected value turns the same check around: a default battle must contain the two
        // maker switches, a guild battle must not.
        Assert.Equal(makersHidden, display.Switches.Contains((BattleWidget.FighterMaker, DisplayAction.Hide)));
        Assert.Equal(makersHidden, display.Switches.Contains((BattleWidget.EnemyMaker, DisplayAction.Hide)));
    }

    [Fact]
    public void The_result_pages_start_hidden_with_the_layout_tween_last_the_defeat_has_neither_pagination_nor_tween()
    {
        var display = new RecordingDisplay();
        BattleManager.Display = display;
        BattleManager.SetResultActive();
        Assert.Equal((BattleWidget.ControlPanelResultLayout, DisplayAction.Tween), display.Switches[^1]);
        // Eight result pages, the materia growth panel and the two co-op panels.
        Assert.Equal(11, display.Switches.Count(s => s.Item2 == DisplayAction.PaginationOff));
        Assert.DoesNotContain((BattleWidget.RecordPage, DisplayAction.PaginationOff), display.Switches);

        // Emptied between calls so that the following assertions see the switches of one call.
        display.Switches.Clear();
        BattleManager.SetDefeatActive();
        Assert.DoesNotContain(display.Switches, s => s.Item2 is DisplayAction.PaginationOff or DisplayAction.Tween);
        Assert.Contains((BattleWidget.CoopMemberPanel, DisplayAction.Hide), display.Switches);

        display.Switches.Clear();
        BattleManager.SetEndInActive();
        // Compares the whole list, so an extra switch or a changed order fails here.
        Assert.Equal([(BattleWidget.ControlPanel, DisplayAction.Hide), (BattleWidget.BattleField, DisplayAction.Hide),
            (BattleWidget.CoopBonusPanel, DisplayAction.Hide), (BattleWidget.CoopAssistPanel, DisplayAction.Hide)], display.Switches);

        // End puts the null display back, so a recorder does not stay behind in the static
        // manager.
        BattleManager.End();
        Assert.IsType<NullBattleDisplay>(BattleManager.Display);
    }
}
