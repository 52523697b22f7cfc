using BenchmarkDotNet.Attributes;
using Platform.Rendering;

namespace Vorel.Bench;

/// <summary>
/// Decoding a 1024×1024 picture through the platform's one picture entry into a texture, as a bundle or a web
/// picture load does: a PNG (the platform's own decoder) and a JPEG (checked, then decoded by the library).
/// </summary>
[MemoryDiagnoser]
public class PictureDecodeBenchmarks
{
    private const int Size = 1024;
    private byte[] _png = [];
    private byte[] _jpeg = [];

    [GlobalSetup]
    public void Setup()
    {
        // A picture with detail everywhere, so neither format gets an easy ride.
        var rgba = new byte[Size * Size * 4];
        var random = new Random(1024);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var o = (y * Size + x) * 4;
                rgba[o] = (byte)(x / 4);
                rgba[o + 1] = (byte)(y / 4);
                rgba[o + 2] = (byte)((x * y) >> 8 ^ random.Next(32));
                rgba[o + 3] = 255;
            }
        _png = PngDecoder.Encode(Size, Size, rgba);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, Size, Size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 90);
        _jpeg = ms.ToArray();
        Console.WriteLine($"PNG {_png.Length:N0} bytes, JPEG {_jpeg.Length:N0} bytes");
    }

    [Benchmark]
    public Texture2D? Png() => Texture2D.FromImageBytes(_png, "png");

    [Benchmark]
    public Texture2D? Jpeg() => Texture2D.FromImageBytes(_jpeg, "jpeg");
}
