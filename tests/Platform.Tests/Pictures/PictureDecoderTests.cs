/*
 * Checks what ImageDecoder and Texture2D make of good and malformed PNG and JPEG data, and how a
 * bundle behaves when its texture cannot be read. Malformed inputs come from PictureFixtures or
 * from JpegClaiming, and pass through DecodeWatched, which limits the time and measures the
 * allocation. The good ones compare exact bytes in the texture's bottom-up order, so the last
 * source row comes first in each expected array.
 */
using System.Buffers.Binary;
using Platform.Bundles;
using Platform.Rendering;
using static Platform.Tests.Pictures.PictureFixtures;

namespace Platform.Tests.Pictures;

public class PictureDecoderTests
{
    /// <summary>The JPEG fixture with its frame header claiming another size.</summary>
    private static byte[] JpegClaiming(int w, int h)
    {
        var jpeg = Jpeg(16, 16);
        // Starts after the two-byte start marker; the bound keeps both size fields, up to i + 8,
        // inside the array.
        for (var i = 2; i + 9 < jpeg.Length; i++)
        {
            // 0xFF 0xC0 opens a baseline frame. Two bytes of length and one of precision follow,
            // which puts the height at i + 5 and the width at i + 7.
            if (jpeg[i] != 0xFF || jpeg[i + 1] != 0xC0) continue;
            BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(i + 5), (ushort)h);
            BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(i + 7), (ushort)w);
            return jpeg;
        }
        // Fails loudly if the encoder stops writing baseline frames; otherwise the cases would
        // test an unchanged picture.
        throw new InvalidOperationException("no baseline frame in the fixture");
    }

    /// <summary>
    /// Each row is a label, the bytes and a part of the expected reason. The reason shows which
    /// check refused: 9000 × 100 fails on the texture limit, while 8000 × 8000 passes that and
    /// fails on what its data could hold.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "cut JPEG", CutJpeg, "runs past the end" },
        { "16000 × 16000 PNG in 68 bytes", HugeClaim, "texture limit" },
        { "4096 × 4096 PNG over 16 bytes of data", ClaimPastItsData, "could hold" },
        { "PNG asking for a preset dictionary", PresetDictionary, "preset dictionary" },
        { "PNG cut inside its image data", Png(8, 8)[..60], "truncated" },
        { "JPEG over the texture limit", JpegClaiming(9000, 100), "texture limit" },
        { "JPEG frame its scan cannot hold", JpegClaiming(8000, 8000), "could hold" },
        { "JPEG ending before its first scan", [0xFF, 0xD8, 0xFF, 0xD9], "before its first scan" },
        { "neither format", "GIF89a"u8.ToArray(), "not a PNG" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_pictures_are_refused_with_a_reason_before_any_large_allocation(string why, byte[] bytes, string reason)
    {
        // The label only names the case in the test output.
        Assert.NotEmpty(why);
        var (ok, error, allocated) = DecodeWatched(bytes);
        Assert.False(ok);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // Decoding the 4096 × 4096 claim would take 67,108,864 bytes, so staying under 1 MiB shows
        // that the refusal came before the pixel buffer.
        Assert.True(allocated < 1024 * 1024, $"{allocated:N0} bytes allocated to refuse it");
    }

    [Fact]
    public void Texture_loading_gives_null_and_a_logged_reason_for_a_hostile_picture()
    {
        using var log = new LogCapture();
        Assert.Null(Texture2D.FromImageBytes(PresetDictionary, "dict"));
        Assert.Null(Texture2D.FromImageBytes(CutJpeg, "cut"));
        Assert.True(log.Contains(LogLevel.Warning, "Texture 'dict': image data asks for a preset dictionary"));
        Assert.True(log.Contains(LogLevel.Warning, "Texture 'cut'"));
    }

    [Fact]
    public void Png_and_jpeg_decode_through_one_entry_into_bottom_up_textures()
    {
        const int w = 33, h = 17;
        var source = Gradient(w, h);
        var png = Texture2D.FromImageBytes(Png(w, h), "png")!;
        var jpeg = Texture2D.FromImageBytes(Jpeg(w, h, quality: 100), "jpeg")!;
        foreach (var t in new[] { png, jpeg }) Assert.Equal((w, h), (t.Width, t.Height));
        // The source's top row must be the texture's last: 132 bytes from offset 16 × 33 × 4 =
        // 2112.
        Assert.Equal(source.AsSpan(0, w * 4).ToArray(), png.Pixels.AsSpan((h - 1) * w * 4, w * 4).ToArray());
        // JPEG is lossy: the top-right corner (red, no green) must land on the texture's last row.
        var corner = jpeg.GetPixel(w - 1, h - 1);
        Assert.True(corner.R > 0.8f && corner.G < 0.2f, $"top-right corner decoded as {corner}");
        Assert.Equal(1f, corner.A);
    }

    [Fact]
    public void Sixteen_bit_and_palette_pngs_still_decode()
    {
        // 2×1 RGB, 16 bits per channel: the high bytes are kept.
        var rgb16 = PngOf(("IHDR", Header(2, 1, depth: 16, colorType: 2)),
            ("IDAT", Zlib([0, 0x12, 0xFF, 0x34, 0xFF, 0x56, 0xFF, 0xAB, 0, 0xCD, 0, 0xEF, 0])), ("IEND", []));
        // The tRNS chunk holds one alpha for two palette entries, so entry 0 gets 128 and entry 1
        // stays at 255.
        var palette = PngOf(("IHDR", Header(2, 1, depth: 8, colorType: 3)), ("PLTE", [10, 20, 30, 40, 50, 60]), ("tRNS", [128]),
            ("IDAT", Zlib([1, 1, 0xFF])), ("IEND", []));
        var a = Texture2D.FromImageBytes(rgb16)!;
        Assert.Equal(new byte[] { 0x12, 0x34, 0x56, 255, 0xAB, 0xCD, 0xEF, 255 }, a.Pixels);
        // Sub filter: the second index is 1 + 0xFF = 0.
        var b = Texture2D.FromImageBytes(palette)!;
        Assert.Equal(new byte[] { 40, 50, 60, 255, 10, 20, 30, 128 }, b.Pixels);
    }

    [Fact]
    public void Image_data_split_over_several_chunks_decodes_as_one()
    {
        // Each row is a filter byte of 0 and two RGB pixels: 1 to 6 on top, 7 to 12 below.
        var data = Zlib([0, 1, 2, 3, 4, 5, 6, 0, 7, 8, 9, 10, 11, 12]);
        var whole = Texture2D.FromImageBytes(PngOf(("IHDR", Header(2, 2, depth: 8, colorType: 2)), ("IDAT", data), ("IEND", [])))!;
        // The cuts fall after bytes 3 and 7 of the compressed stream, not at row borders, so the
        // pieces only inflate when joined.
        var split = Texture2D.FromImageBytes(PngOf(("IHDR", Header(2, 2, depth: 8, colorType: 2)),
            ("IDAT", data[..3]), ("IDAT", data[3..7]), ("IDAT", data[7..]), ("IEND", [])))!;
        Assert.Equal(new byte[] { 7, 8, 9, 255, 10, 11, 12, 255, 1, 2, 3, 255, 4, 5, 6, 255 }, whole.Pixels);
        Assert.Equal(whole.Pixels, split.Pixels);
    }

    [Fact]
    public void A_bundle_remembers_a_texture_it_could_not_read_instead_of_decoding_it_for_every_sprite()
    {
        var entries = new List<BundleEntry> { new("art", BundleAssetKind.Texture, ClaimPastItsData) };
        for (var i = 0; i < 300; i++)
            entries.Add(new BundleEntry($"cut_{i}", BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo("art", 0, 0, 4, 4))));
        var bundle = AssetBundle.LoadFromMemory(BundleArchive.Write(entries), "hostile");
        // Opened before the first asset is asked for, so that the one decoding attempt is
        // recorded.
        using var log = new LogCapture();

        Assert.Empty(bundle.LoadAllAssets<Sprite>());
        Assert.Null(bundle.LoadAsset<Texture2D>("art"));
        Assert.Null(bundle.LoadAsset<Sprite>("cut_7"));
        // 300 sprites and three separate requests share the one bad texture, yet it is reported
        // once: the failure itself is remembered.
        Assert.Single(log.Entries, e => e.Message.StartsWith("Texture 'art'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_texture_asking_for_a_preset_dictionary_loads_as_null()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleArchive.Write([new BundleEntry("dict", BundleAssetKind.Texture, PresetDictionary)]));
        Assert.Null(bundle.LoadAsset<Texture2D>("dict"));
        // The sub-asset request gives an empty list for the unreadable texture, not null and not
        // an exception.
        Assert.Empty(bundle.LoadAssetWithSubAssets<Sprite>("dict"));
    }

    /// <summary>Decodes on its own thread under a generous watchdog; reports what that thread allocated.</summary>
    internal static (bool Ok, string Error, long Allocated) DecodeWatched(byte[] bytes)
    {
        var task = Task.Factory.StartNew(() =>
        {
            // The counter belongs to the thread, so both readings must be taken inside the task;
            // work on other threads does not enter the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var ok = ImageDecoder.TryDecode(bytes, out _, out _, out _, out var error);
            return (ok, error, GC.GetAllocatedBytesForCurrentThread() - before);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Wait gives false when the time runs out, which fails the test instead of hanging the
        // run. An exception from the decoder is rethrown here.
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the decoder did not finish within 30 s");
        return task.Result;
    }
}
