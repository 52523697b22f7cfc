using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Tweening;

namespace Vorel.Bench;

/// <summary>
/// One frame with 8,000 running tweens (the battle's pool size): half float values through a setter, half
/// anchored positions of rect transforms, every one endlessly yoyo-looping so the count stays put.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Tweens = 8000;
    private HeadlessHost _host = null!;
    private readonly float[] _values = new float[Tweens / 2];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Platform.Tweening.Tweens.SetTweensCapacity(Tweens, 0);
        for (var i = 0; i < Tweens / 2; i++)
        {
            var index = i;
            Platform.Tweening.Tweens.To(() => _values[index], v => _values[index] = v, 1f, 1f + i % 7 * 0.1f)
                .SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.Yoyo);
        }
        var root = new GameObject("Root", typeof(RectTransform));
        for (var i = 0; i < Tweens / 2; i++)
        {
            var go = new GameObject($"W{i}", typeof(RectTransform));
            go.Transform.SetParent(root.Transform, false);
            go.GetComponent<RectTransform>()!.DOAnchorPos(new System.Numerics.Vector2(100, 50), 0.5f + i % 5 * 0.1f)
                .SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWith8000Tweens() => _host.Step();
}
