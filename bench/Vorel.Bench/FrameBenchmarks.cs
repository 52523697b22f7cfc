/*
 * Builds a headless engine with one root and 2,000 children, each carrying a Spinner, then times a
 * single host step over them.
 */
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;

namespace Vorel.Bench;

/// <summary>The cost of one frame of the object model: 2,000 behaviours that update each frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new GameObject("Root");
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject($"Spinner{i}");
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<Spinner>();
        }
        // One step before measuring keeps the new objects' first-frame work out of the figure.
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();

    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Writing the position makes each update change a transform, not just make an empty call.
        /// </summary>
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(Time.DeltaTime, 0, 0);
    }
}
