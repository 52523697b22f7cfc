using BattleEngine;
using BattleEngine.UI;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Vorel.TestServer;

namespace Vorel.Bench;

/// <summary>
/// One drawn frame of the battle scene headless: the full-party, full-troop fixture (three members against five
/// enemies) in the fight, its graphs, figures, effects, numbers and HUD stepped and drawn into the frame's draw list.
/// The built-in server serves the asset list and the figures' pictures, as the developer entry has them.
/// The enemies' HP is raised so the fight outlasts the measurement; each iteration steps a fixed number of frames.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private const int FramesPerIteration = 60;

    private HeadlessHost _host = null!;

    /// <summary>The engine running the battle, for benchmarks that add to it.</summary>
    internal HeadlessHost Host => _host;
    private GameServer _server = null!;
    private GameBoot _boot = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Filter = LogLevel.Warning;
        GameContent.Register();
        var content = ContentLoader.FromRepository();
        _server = GameServer.StartAsync().GetAwaiter().GetResult();
        BuildSettings.Current = BuildSettings.Load(content, [], new System.Collections.Hashtable())
            .With(apiUrl: _server.BaseUrl, assetUrl: _server.BaseUrl, extraRootFiles: [_server.RootCertificatePath]);
        var session = BattleFixtures.Load(content, "quest_full").Session;
        foreach (var wave in session.quest?.quest_waves ?? [])
            foreach (var e in wave.enemies ?? [])
                e.hp = e.max_hp = 2_000_000_000;
        _folder = Directory.CreateTempSubdirectory("vorel-bench-battle-frame-").FullName;
        // The program's own boot (front layer, sounds, scheduler), headless, opening the battle scene directly.
        _boot = new GameBoot(content, Path.Combine(_folder, "data"), Path.Combine(_folder, "cache"));
        _host = new HeadlessHost(_boot.EngineOptions);
        // The seam belongs to the engine, so it is set once the engine runs.
        HTTP.NetworkReachable = () => true;
        BattleScreen.PlayFixture(session);
        _boot.Start(_host.Engine, BattleScreen.SceneName);
        // Into the fight, with every figure dressed and the first blows and effects under way.
        if (!_host.RunUntilReal(() => BattleScreen.Current is { Started: true } && BattleManager.HasBattle && BattleManager.SceneTime > 6, TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException($"the battle did not reach its fight: screen {BattleScreen.Current is not null}, started {BattleScreen.Current?.Started}, battle {BattleManager.HasBattle}, scene {BattleScreen.Current?.SceneGraph?.CurrentRootStateName}, scenes {string.Join(",", Platform.SceneManager.LoadedScenes.Select(x => x.Name))}");
        Console.WriteLine($"// {BattleScreen.Current!.Field.Enemies.Count} enemies, {BattleManager.Data.Players.List.Count} members, scene {BattleScreen.Current.SceneGraph?.CurrentRootStateName}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _boot.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void OneFrame() => _host.Step(FramesPerIteration);
}
