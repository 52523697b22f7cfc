/*
 * Checks the version list from the packer's encoder to the client's decoder, and how the client
 * compares listed versions with saved ones. Packer.VersionList produces gzipped bytes, which
 * AssetVersionFile.Decode must either read or refuse with InvalidDataException; the Flip, Gzip and
 * Gunzip helpers build damaged input for it. The remaining tests use AssetManager.Instance and the
 * static VersionData, which rely on the engine and host set up in the constructor.
 */
using System.IO.Compression;
using AssetLoad;
using CsCheck;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.AssetPacker;
using Vorel.Testing;

namespace Game.Tests.Assets;

public sealed class VersionListTests : IDisposable
{
    /// <summary>
    /// Holds the host's data and cache directories, and is unique to each test instance so that
    /// saved versions don't carry over through the disk.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "vorel-assets", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public VersionListTests()
    {
        TestEngines.SetUp(this);
        _host = new HeadlessHost(new EngineOptions
        {
            Content = ContentLoader.FromRepository(),
            PersistentDataPath = Path.Combine(_scratch, "data"),
            TemporaryCachePath = Path.Combine(_scratch, "cache"),
        });
    }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        // The host goes before the directory, since its data and cache paths lie inside it.
        _host.Dispose();
        try { Directory.Delete(_scratch, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The two entries differ in version, removable flag, byte count and digest casing, so a
    /// swapped or normalised field shows up.
    /// </summary>
    private static readonly PackedBundle[] Sample =
    [
        new("home-icon", 12, false, [1, 2, 3], "ABCDEF0123456789ABCDEF0123456789"),
        new("weapon-book", 3, true, [4, 5], "00112233445566778899aabbccddeeff"),
    ];

    [Fact]
    public void The_packer_list_decodes_with_every_field()
    {
        var list = AssetVersionFile.Decode(Packer.VersionList(7, Sample));
        Assert.Equal(7, list.version);
        // The size isn't given in the sample: 3 is the length of the first bundle's byte array [1,
        // 2, 3].
        Assert.Collection(list.files,
            f => Assert.Equal(("home-icon", "ABCDEF0123456789ABCDEF0123456789", 3, 12, false), (f.name, f.md5, f.size, f.version, f.removable)),
            f => Assert.Equal(("weapon-book", 3, true), (f.name, f.version, f.removable)));
        // The callback replaces each bundle's own digest, and a null from it must come back as
        // null, not as an empty string.
        Assert.Null(AssetVersionFile.Decode(Packer.VersionList(1, Sample, _ => null)).files[0].md5);

        // The client's own writer is read back the same.
        Assert.Equal(12, AssetVersionFile.Decode(AssetVersionFile.Encode(list)).files[0].version);
    }

    [Fact]
    public void A_list_naming_a_bundle_twice_is_refused()
    {
        var twice = Packer.VersionList(1, [Sample[0], Sample[0]]);
        Assert.Throws<InvalidDataException>(() => AssetVersionFile.Decode(twice));
    }

    [Fact]
    public void Corrupt_list_files_fail_cleanly_and_the_file_reader_answers_null()
    {
        var good = Packer.VersionList(3, Sample);
        var plain = Gunzip(good);
        // Picks one to six positions in the compressed bytes; this damage mostly meets the gzip
        // layer, before the map is read.
        var flippedGzip = Gen.Int[0, good.Length - 1].Array[1, 6].Select(Gen.Byte, (at, b) => Flip(good, at, b));
        // Damage inside the MessagePack map, gzipped again, so the decoder itself meets it.
        var flippedMap = Gen.Int[0, plain.Length - 1].Array[1, 6].Select(Gen.Byte, (at, b) => Gzip(Flip(plain, at, b)));
        var randomMap = Gen.Byte.Array[0, 200].Select(Gzip);
        // Some damage still leaves a readable list, so both outcomes pass: a list with non-null
        // files, or InvalidDataException. Another exception type fails the sample.
        Gen.OneOf(flippedGzip, flippedMap, randomMap, Gen.Byte.Array[0, 200]).Sample(bytes =>
        {
            try
            {
                var list = AssetVersionFile.Decode(bytes);
                Assert.NotNull(list.files);
            }
            catch (InvalidDataException)
            {
            }
        }, iter: 500);

        var file = Path.Combine(_scratch, "broken.gz");
        Directory.CreateDirectory(_scratch);
        // An expected damage (cut, random, empty) takes one line that names the file, not a stack trace.
        foreach (var damaged in new[] { good[..(good.Length / 2)], new Random(3).GetItems(good, good.Length), [] })
        {
            // Each damaged version replaces the last under the same name, and a fresh log capture
            // per round keeps the single-entry check exact.
            File.WriteAllBytes(file, damaged);
            using var log = new LogCapture();
            Assert.Null(AssetManager.OpenAssetVersion(file));
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("broken.gz", line.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("\n", line.Message, StringComparison.Ordinal);
        }
        // A path with no file also answers null, so callers need no existence check first.
        Assert.Null(AssetManager.OpenAssetVersion(Path.Combine(_scratch, "none.gz")));
    }

    /// <summary>The same under the fuzz harness (its long runs, watchdog and budget): half the edits inside the map, gzipped again.</summary>
    [Fact]
    public void Fuzzed_version_lists_decode_or_are_refused_within_their_budget()
    {
        var good = Packer.VersionList(3, Sample);
        // The fourth argument gives each input a budget of twice the inflated limit plus 8 MiB.
        // The mutator edits the gzip bytes half the time; otherwise it unpacks, edits and packs
        // again, because raw edits would seldom get past decompression.
        Fuzz.Run("version lists", [good], Fuzz.Inputs(2000), input =>
        {
            try
            {
                if (AssetVersionFile.Decode(input).files is null) throw new InvalidOperationException("a list without its files");
            }
            catch (InvalidDataException)
            {
            }
        }, _ => 2L * AssetVersionFile.MaxInflatedBytes + 8L * 1024 * 1024, mutate: (r, gzipped) => r.Next(2) == 0 ? Fuzz.Mutate(r, gzipped) : Gzip(Fuzz.Mutate(r, Gunzip(gzipped))));
    }

    [Fact]
    public void A_gzip_bomb_stops_at_the_size_limit()
    {
        // One byte past the limit is enough, and zeros compress to a small input, so only the
        // inflated size can trigger the refusal.
        var bomb = Gzip(new byte[AssetVersionFile.MaxInflatedBytes + 1]);
        Assert.Throws<InvalidDataException>(() => AssetVersionFile.Decode(bomb));
    }

    // saved version, list version (null: not listed), expected answer, expected record version, expected digest
    [Theory]
    [InlineData(0, null, true, 1, null)]
    [InlineData(1, null, false, 1, null)]
    [InlineData(3, 3, false, 3, "d3")]
    [InlineData(3, 4, true, 4, "d4")]
    [InlineData(0, 4, true, 4, "d4")]
    public void Version_modified_decides_from_the_saved_and_listed_versions(int saved, int? listed, bool modified, int recordVersion, string? md5)
    {
        var manager = AssetManager.Instance;
        // Rows without a listed version leave the manager's list untouched. There a saved 0 counts
        // as modified and the record gets version 1, while a saved 1 is up to date.
        if (listed is { } v)
        {
            // The digest is built from the version, so listed version 4 must put "d4" in the
            // record; this shows that the digest was copied along with the version.
            var list = AssetVersionFile.Decode(Packer.VersionList(1, [new PackedBundle("b", v, false, [], "d" + v)]));
            manager._lz4AssetInfo = list.files.ToDictionary(f => f.name);
        }
        VersionData.Set("b", saved);
        var data = new AssetData { name = "b" };
        Assert.Equal(modified, manager.VersionModified("b", data));
        Assert.Equal(recordVersion, data.version);
        Assert.Equal(md5, data.md5);
        // The controller's static check must agree with the manager for the same saved and listed
        // state.
        Assert.Equal(modified, AssetController.VersionModified("b"));
    }

    [Fact]
    public void Saved_versions_survive_a_new_cache_and_deletion_removes_them()
    {
        VersionData.Set("home-icon", 12);
        VersionData.Scenario = 5;
        Assert.Equal(12, VersionData.All()["home-icon"]);
        Assert.Equal(5, VersionData.Scenario);
        VersionData.Del("home-icon");
        // Get answers 0 for a missing name, which looks the same as a stored 0, so the next check
        // makes sure the entry itself is gone.
        Assert.Equal(0, VersionData.Get("home-icon"));
        Assert.False(VersionData.All().ContainsKey("home-icon"));
    }

    [Fact]
    public void Record_counts_never_go_below_zero()
    {
        var d = new AssetData();
        // Releasing at zero must not be remembered: if the count went to -1, two retains and a
        // release would end at 0, not 1.
        d.Release();
        Assert.Equal(0, d.RetainCount);
        d.Retain();
        d.Retain();
        d.Release();
        Assert.Equal(1, d.RetainCount);
        Assert.Equal(-1f, d.progress);
    }

    /// <summary>
    /// Works on a copy, because the generators reuse the same source array for every sample.
    /// </summary>
    private static byte[] Flip(byte[] source, int[] at, byte value)
    {
        var b = (byte[])source.Clone();
        // Or-ing with 1 makes the mask non-zero, so even value 0 flips the lowest bit. An index
        // that occurs twice cancels itself out.
        foreach (var i in at) b[i] ^= (byte)(value | 1);
        return b;
    }

    private static byte[] Gzip(byte[] plain)
    {
        using var ms = new MemoryStream();
        // The gzip stream must be closed before ToArray, or the last block and trailer would be
        // missing; the true argument keeps the memory stream open.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, true)) gz.Write(plain);
        return ms.ToArray();
    }

    private static byte[] Gunzip(byte[] data)
    {
        using var gz = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        using var ms = new MemoryStream();
        gz.CopyTo(ms);
        return ms.ToArray();
    }
}
