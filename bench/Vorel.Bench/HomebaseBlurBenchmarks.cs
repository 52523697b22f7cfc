using BenchmarkDotNet.Attributes;
using Global.UI;

namespace Vorel.Bench;

/// <summary>Blurring a full-screen home-base picture (1280×1136) at the login's levels, as the worker does on a level change.</summary>
[MemoryDiagnoser]
public class HomebaseBlurBenchmarks
{
    private const int Width = 1280, Height = 1136;
    private byte[] _pixels = [];

    [Params(0, 2, 3)]
    public int Iteration { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pixels = new byte[Width * Height * 4];
        new Random(1136).NextBytes(_pixels);
    }

    [Benchmark]
    public byte[] Blur() => HomebaseBlur.Blur(_pixels, Width, Height, 3f, Iteration);
}
