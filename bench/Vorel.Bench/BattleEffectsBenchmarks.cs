using BattleEngine;
using BattleEngine.UI;
using BenchmarkDotNet.Attributes;

namespace Vorel.Bench;

/// <summary>
/// One drawn frame of the full-troop battle (quest_full) with all its effects playing at once: every effect the
/// fixture loads kept running on each member (charges, heals, guards, changes, breaks) and each enemy (hit sparks,
/// guard breaks, the boss fall, twinkles), their strips and emitters stepped and drawn. Against
/// <see cref="BattleFrameBenchmarks"/> it gives what the effects cost a frame.
/// </summary>
[MemoryDiagnoser]
public class BattleEffectsBenchmarks
{
    private const int FramesPerIteration = 60;

    private readonly BattleFrameBenchmarks _battle = new();
    private EffectSpawner _effects = null!;
    private List<Player> _members = null!;
    private List<Enemy> _enemies = null!;

    /// <summary>How many of each effect run at once (one per fighter is the fixture's busiest moment).</summary>
    [Params(1, 3)]
    public int EachFighter { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _battle.Setup();
        var screen = BattleScreen.Current!;
        _effects = screen.Field.Effects;
        _members = [.. BattleManager.Data.Players.List];
        _enemies = [.. screen.Field.Enemies.Select(e => e.Enemy)];
        TopUp();
        _battle.Host.Step(30);
        Console.WriteLine($"// {_effects.Pool.RunningAll} effects running over {_members.Count} members and {_enemies.Count} enemies");
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Cleanup();

    // Each effect ended since the last frame starts again, so all of them play in every measured frame.
    private void TopUp() => _effects.KeepEveryEffectPlaying(EachFighter, _members, _enemies);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void OneFrame()
    {
        for (var f = 0; f < FramesPerIteration; f++)
        {
            TopUp();
            _battle.Host.Step();
        }
    }
}
