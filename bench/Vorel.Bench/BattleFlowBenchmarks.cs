using BattleEngine;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;

namespace Vorel.Bench;

/// <summary>
/// The 3-wave quest fixture played to its end headless through every graph, with the built-in scripted player.
/// Battle-seconds per wall-second = the battle's length (reported once in setup) / the mean time of one run.
/// </summary>
[MemoryDiagnoser]
public class BattleFlowBenchmarks
{
    private Model.BattleSession _session = null!;
    private ContentLoader _content = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Filter = LogLevel.Error;
        GameContent.Register();
        _content = ContentLoader.FromRepository();
        _session = BattleFixtures.Load(_content, "quest103").Session;
        Console.WriteLine($"// quest103 lasts {PlayOnce():F1} battle-seconds");
    }

    [Benchmark]
    public float ThreeWaveQuest() => PlayOnce();

    private float PlayOnce()
    {
        using var host = new HeadlessHost(new EngineOptions { Content = _content, InitialScene = "" });
        var runner = new BattleRunner();
        runner.Start(_session, 3);
        for (var frames = 0; !runner.IsEnded && frames < 60 * 60 * 10; frames++)
        {
            runner.BeforeFrame();
            host.Step();
        }
        var seconds = BattleManager.SceneTime;
        BattleManager.End();
        return seconds;
    }
}
