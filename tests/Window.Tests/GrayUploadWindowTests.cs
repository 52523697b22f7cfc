using Platform.RaylibBackend;
using Platform.Rendering;
using Raylib_cs;
using PTexture2D = Platform.Rendering.Texture2D;

namespace Window.Tests;

// The window's pixel reads are the process's own (a static of the picture class): nothing else runs beside it.
[CollectionDefinition(nameof(GrayUploadWindowTests), DisableParallelization = true)]
public sealed class GrayUploadWindowCollection;

/// <summary>
/// A picture of opaque greys only (a split picture's brightness plane) is kept by the GL in one channel, and still draws
/// with the plain shader, and reads back, exactly as its four-channel copy did; any other picture keeps four.
/// </summary>
[Collection(nameof(GrayUploadWindowTests))]
public sealed class GrayUploadWindowTests
{
    // Seven across: rows of one byte do not fall on four-byte bounds.
    private const int W = 7, H = 5;

    // Bottom-up RGBA, every pixel its own grey (a lone bright corner top right, so a turned or shifted row shows).
    private static byte[] Greys()
    {
        var rgba = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var v = (x, y) == (W - 1, H - 1) ? (byte)250 : (byte)(10 + x * 6 + y * 40);
                (rgba[(y * W + x) * 4], rgba[(y * W + x) * 4 + 1], rgba[(y * W + x) * 4 + 2], rgba[(y * W + x) * 4 + 3]) = (v, v, v, 255);
            }
        return rgba;
    }

    private static readonly (string Name, int Channel, int Value, PixelFormat Kept)[] Pictures =
    [
        ("opaque greys", -1, 0, PixelFormat.UncompressedGrayscale),
        ("one pixel tinted (its green)", 1, 1, PixelFormat.UncompressedR8G8B8A8),
        ("one pixel not quite opaque (its alpha)", 3, 254, PixelFormat.UncompressedR8G8B8A8),
    ];

    // One window for every case: opening and closing the window library's window over and over in one process has
    // brought the test host down under load.
    [SkippableFact]
    public void A_picture_draws_and_reads_back_as_decoded_whatever_form_the_window_keeps_it_in()
    {
        Skip.If(RaylibHost.MissingDisplay() is not null, "no display: run ./test.sh, which starts Xvfb");
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, nameof(GrayUploadWindowTests));
        try
        {
            using var renderer = new RaylibRenderer(new FontAtlases(ReadOnlyMemory<byte>.Empty), () => default);
            renderer.ServePixelReads();
            foreach (var (name, channel, value, kept) in Pictures)
            {
                var pixels = Greys();
                if (channel >= 0) pixels[(2 * W + 3) * 4 + channel] = (byte)value;
                var picture = new PTexture2D(0, 0) { Name = name, FilterMode = FilterMode.Point };
                picture.LoadPixels(W, H, (byte[])pixels.Clone());

                var gl = renderer.GlCopy(picture);
                Assert.True(kept == gl.Format, $"{name}: kept as {gl.Format}, not {kept}");
                Assert.True(picture.PixelsLetGo, name);

                if (channel != 3) Assert.True(pixels.AsSpan().SequenceEqual(Drawn(gl)), $"{name}: drawn otherwise"); // a draw of the part-clear pixel blends it
                Assert.True(pixels.AsSpan().SequenceEqual(picture.Pixels), $"{name}: read back otherwise"); // read back from the window
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The GL copy drawn at its size by the plain shader into a cleared target, read bottom-up as ours are.
    private static byte[] Drawn(Raylib_cs.Texture2D gl)
    {
        var target = Raylib.LoadRenderTexture(W, H);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.DrawTexture(gl, 0, 0, Color.White);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // A render target's rows come bottom row first, as ours run.
                var drawn = new byte[W * H * 4];
                for (var y = 0; y < H; y++)
                    for (var x = 0; x < W; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        (drawn[(y * W + x) * 4], drawn[(y * W + x) * 4 + 1], drawn[(y * W + x) * 4 + 2], drawn[(y * W + x) * 4 + 3]) = (c.R, c.G, c.B, c.A);
                    }
                return drawn;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
