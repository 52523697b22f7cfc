using BattleEngine;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;

namespace Vorel.Bench;

/// <summary>
/// The 3-wave quest fixture played to its end headless through every graph, with the built-in scripted player.
/// Battle-seconds per wall-second = the battle's length (reported once in setup) / the mean time of one run.
/// <see cref="ThreeWaveQuest"/> measures the battle alone: the engine, the battle record and the start's saves (keep
/// data and the recovery snapshot, whose first write stretches the file's keys) are made before each run, as the
/// load state makes them before the fight. <see cref="ThreeWaveQuestWithStart"/> measures all of it together.
/// Saves go to this benchmark's own folder, so the disk's flushes are part of the figure.
/// </summary>
[MemoryDiagnoser]
public class BattleFlowBenchmarks
{
    private Model.BattleSession _session = null!;
    private ContentLoader _content = null!;
    private string _folder = null!;
    private HeadlessHost? _host;
    private BattleRunner? _runner;

    [GlobalSetup]
    public void Setup()
    {
        Log.Filter = LogLevel.Error;
        GameContent.Register();
        _content = ContentLoader.FromRepository();
        _session = BattleFixtures.Load(_content, "quest103").Session;
        _folder = Directory.CreateTempSubdirectory("vorel-bench-battle-").FullName;
        Start();
        Console.WriteLine($"// quest103 lasts {Play():F1} battle-seconds");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [IterationSetup(Target = nameof(ThreeWaveQuest))]
    public void StartBattle() => Start();

    [Benchmark]
    [InvocationCount(1)]
    public float ThreeWaveQuest() => Play();

    [Benchmark]
    public float ThreeWaveQuestWithStart()
    {
        Start();
        return Play();
    }

    private void Start()
    {
        _host = new HeadlessHost(new EngineOptions
        {
            Content = _content,
            InitialScene = "",
            PersistentDataPath = Path.Combine(_folder, "data"),
            TemporaryCachePath = Path.Combine(_folder, "cache"),
        });
        _runner = new BattleRunner();
        _runner.Start(_session, 3);
        // What the start task writes once the record is built.
        KeepData.Save();
        RecoveryPoint.Save();
    }

    private float Play()
    {
        var runner = _runner!;
        for (var frames = 0; !runner.IsEnded && frames < 60 * 60 * 10; frames++)
        {
            runner.BeforeFrame();
            _host!.Step();
        }
        var seconds = BattleManager.SceneTime;
        BattleManager.End();
        _host!.Dispose();
        _host = null;
        return seconds;
    }
}
