using Platform.Rendering;

namespace Platform.Tests.Pictures;

/// <summary>
/// A content picture read as far as its size: its pixels decoded on their first read (the window's upload), the same
/// as decoded at once; a body that fails after a sound header shows clear at its size, logged; other files decode at once.
/// </summary>
[Collection(LetGoPixelsTests.Alone)]
public sealed class PicturesWhenNeededTests
{
    [Fact]
    public void A_picture_has_its_size_at_once_waits_for_nothing_and_reads_as_one_decoded_at_once()
    {
        var png = PngDecoder.Encode(6, 4, PictureFixtures.Gradient(6, 4));
        var old = Texture2D.ReadBack;
        // With a window, every decoded picture waits for it: one read only as far as its size does not.
        Texture2D.ReadBack = (_, _) => false;
        try
        {
            var eager = Texture2D.FromImageBytes(png, "eager")!;
            var waiting = Texture2D.WaitingBytes;
            var t = Texture2D.FromImageBytesWhenNeeded(png, "lazy")!;
            Assert.Equal((6, 4), (t.Width, t.Height));
            Assert.Equal(waiting, Texture2D.WaitingBytes);
            var version = t.Version;
            Assert.Equal(eager.Pixels, t.Pixels);
            Assert.NotEqual(version, t.Version);
            Assert.Equal(waiting + 6 * 4 * 4, Texture2D.WaitingBytes);
            Assert.Equal(eager.GetPixel(5, 3), t.GetPixel(5, 3));
            GC.KeepAlive(eager);
        }
        finally
        {
            Texture2D.ReadBack = old;
        }
    }

    public static TheoryData<string, byte[], int, int, bool> Files => new()
    {
        // A sound header whose image data is missing: its size stands, it shows clear, and says so.
        { "header only", [.. PngDecoder.Encode(6, 4, PictureFixtures.Gradient(6, 4)).AsSpan(0, 33), .. new byte[8]], 6, 4, true },
        { "jpeg", PictureFixtures.Jpeg(8, 8), 8, 8, false },
        { "not a picture", "neither"u8.ToArray(), 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Other_files_decode_at_once_and_a_body_that_fails_shows_clear(string name, byte[] file, int width, int height, bool warned)
    {
        var warnings = new List<string>();
        using (Log.AddSink(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }, everyLevel: true))
        {
            var t = Texture2D.FromImageBytesWhenNeeded(file, name);
            if (width == 0)
            {
                Assert.Null(t);
            }
            else
            {
                Assert.Equal((width, height), (t!.Width, t.Height));
                var pixels = t.Pixels;
                Assert.Equal(width * height * 4, pixels.Length);
                if (warned) Assert.All(pixels, b => Assert.Equal(0, b));
            }
        }
        Assert.Equal(warned, warnings.Any(w => w.Contains($"Texture '{name}'", StringComparison.Ordinal)));
    }
}
