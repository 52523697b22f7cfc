using BattleEngine;
using Game.Tests.Shell;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>
/// How a guild battle's fight ends, played headless on a fixture set up as a guild battle: a retire asked through the
/// training menu's flag, the wave's time running out, and the party falling each lead to the guild result (not the
/// battle's plain end), with its outcome. A boss brought to 0 does not end the fight (the time does) and is never put
/// to rest: it stays on the field for the result.
/// </summary>
public sealed class GuildEndingTests : ShellTest
{
    public enum Ending { Retire, Timeup, BossAtZero, Defeat }

    public static TheoryData<Ending, BattleState> Endings() => new()
    {
        { Ending.Retire, BattleState.Retire },
        { Ending.Timeup, BattleState.Timeup },
        { Ending.BossAtZero, BattleState.Timeup },
        { Ending.Defeat, BattleState.Lose },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_ending_of_a_guild_fight_hands_over_to_the_guild_result_with_its_outcome(Ending ending, BattleState outcome)
    {
        var (_, session) = BattleFixtures.Load(Host.Engine.Content, "quest101");
        var runner = new BattleRunner(new BattleScript(auto: false));
        runner.Start(session, 1);
        BattleManager.Data.Basic.GuildId = 1;
        BattleManager.Data.Basic.BattleSec = -1;
        var enemies = new List<Enemy>();
        var graphs = new List<EnemyState>();
        var states = new List<string>();
        var acted = false;
        for (var frame = 0; frame < 60 * 60 && !runner.IsEnded; frame++)
        {
            var scene = BattleManager.Data.Scene;
            if (scene.IsFight && !acted)
            {
                acted = true;
                var troop = BattleManager.Data.Wave.StrikeTroop!;
                enemies.AddRange(troop.Enemies);
                graphs.AddRange(troop.Enemies.Select(e => e.State!));
                switch (ending)
                {
                    case Ending.Retire:
                        scene.GuildBattleTrainingRetire = true;
                        break;
                    case Ending.Timeup:
                        troop.Data.LimitTime = 2;
                        break;
                    case Ending.BossAtZero:
                        troop.Data.LimitTime = 2;
                        foreach (var e in troop.Enemies)
                        {
                            e.Data.Kill();
                            e.DeadAction(0);
                        }
                        break;
                    case Ending.Defeat:
                        foreach (var p in BattleManager.Data.Players.List) p.Data.Weapon.Data.Hp = 0;
                        break;
                }
            }
            if (runner.Scene?.CurrentRootStateName is { } name && (states.Count == 0 || states[^1] != name)) states.Add(name);
            runner.BeforeFrame();
            Host.Step();
        }
        // Without a result layer (headless) the guild result's hand-over gives way to the battle's own end.
        var road = string.Join(" → ", states);
        Assert.True(runner.IsEnded, road);
        Assert.Equal("End", states[^1]);
        Assert.Equal(outcome, BattleManager.Data.Scene.BattleState);
        // The guild path told the troop to take its result places; the boss is never put to rest: it stays for the result.
        Assert.NotEmpty(enemies);
        Assert.All(graphs, g => Assert.Equal(BattleEngine.EnemyTask.EventKey.GuildResult, g.LastEvent));
        Assert.All(enemies, e => Assert.False(e.Data.IsTorpidity));
        if (ending is Ending.Timeup or Ending.BossAtZero) Assert.Contains("GuildTimeup", states);
        else Assert.DoesNotContain("GuildTimeup", states);
        BattleManager.End();
    }
}
