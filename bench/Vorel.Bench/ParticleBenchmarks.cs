using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Rendering;

namespace Vorel.Bench;

/// <summary>
/// One frame of a battle's effects: N emitters (the battle's authored effects in turn, made to loop so they stay
/// busy) simulated and written into the draw list, with nothing else on screen.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(12, 48)]
    public int Emitters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Filter = LogLevel.Error;
        _host = new HeadlessHost();
        var files = _host.Engine.Content.List("particles/battle", ".json").ToList();
        for (var i = 0; i < Emitters; i++)
        {
            var settings = ParticleEmitter.Load(_host.Engine.Content, files[i % files.Count])!.Copy();
            settings.Loop = true;
            settings.Prewarm = true;
            var go = new GameObject($"Effect{i}");
            go.Transform.Position = new System.Numerics.Vector3(80 + i % 6 * 96, 300 + i / 6 * 60, 0);
            var p = go.AddComponent<ParticleSystem>();
            p.Settings = settings;
        }
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int OneFrame()
    {
        _host.Step();
        return _host.Engine.Renderer.LastFrame.Count;
    }
}
