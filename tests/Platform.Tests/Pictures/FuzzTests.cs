/*
 * Checks that damaged pictures and damaged bundles end in a result or a stated refusal. Each test
 * gives Fuzz.Run its seeds, an input count, a body that judges one input, the allocation budget,
 * and a repair step that puts right checksums on alternate inputs. The bundle test first proves
 * that its seed loads in full, then adds a mutation step of its own that edits single entries. An
 * exception leaving the body is how either test reports a failure, so the body catches only the
 * refusal it accepts.
 */
using System.Buffers.Binary;
using Platform.Bundles;
using Platform.Rendering;
using Vorel.Testing;
using static Platform.Tests.Pictures.PictureFixtures;

namespace Platform.Tests.Pictures;

/// <summary>Mutated pictures and bundles: refused or read, never an escaping exception, a hang or a runaway allocation.</summary>
public class FuzzTests : EngineTest
{
    // What the decoders may honestly allocate: the picture its bytes could hold, with room for the decoder's own buffers.
    private static long Budget(byte[] input) => 16L * 1024 * 1024 + 4096L * input.Length;

    [Fact]
    public void Mutated_pictures_are_decoded_or_refused()
    {
        // Three sound seeds and two that the decoder must refuse, so edits start on both sides of
        // the line between decoding and refusing.
        byte[][] seeds = [Png(24, 16), Jpeg(24, 16), Jpeg(40, 8, quality: 30), HugeClaim, PresetDictionary];
        // Every other input has its PNG chunks' checksums made right again.
        var flip = false;
        Fuzz.Run("pictures", seeds, Fuzz.Inputs(4000), input =>
        {
            var ok = ImageDecoder.TryDecode(input, out var w, out var h, out var rgba, out var error);
            // The product is taken in 64 bits, so a large claimed size cannot wrap around to match
            // a small buffer.
            if (ok && rgba.Length != (long)w * h * 4) throw new InvalidOperationException($"{w}×{h} came with {rgba.Length} bytes");
            if (!ok && string.IsNullOrEmpty(error)) throw new InvalidOperationException("refused without a reason");
        }, Budget, input => (flip = !flip) ? PngRechecksummed(input) : input);
    }

    /// <summary>A PNG's chunks with their checksums made right again, so the edits reach the inflater and the filters.</summary>
    private static byte[] PngRechecksummed(byte[] input)
    {
        var fixedUp = (byte[])input.Clone();
        // Chunks start after the 8-byte signature, and each has 12 bytes around its body: length,
        // type and checksum. A shorter tail cannot be a chunk and is left as it is.
        for (var at = 8; fixedUp.Length - at >= 12;)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(fixedUp.AsSpan(at));
            // The unsigned length is compared as a 64-bit number, so a mutated 0xFFFFFFFF stops
            // the walk instead of turning negative. Past this check the casts to int below lose
            // nothing.
            if (length > fixedUp.Length - at - 12) break;
            // A PNG checksum covers the type and the body but not the length: for a 13-byte IHDR
            // at 8 that is the 17 bytes from 12, with the result written at 29.
            BinaryPrimitives.WriteUInt32BigEndian(fixedUp.AsSpan(at + 8 + (int)length), Platform.Saves.Crc32.Compute(fixedUp.AsSpan(at + 4, 4 + (int)length)));
            at += 12 + (int)length;
        }
        return fixedUp;
    }

    /// <summary>
    /// Kinds whose payload goes to Fuzz.MutateJson in the bundle test; other kinds get Fuzz.Mutate
    /// on their raw bytes.
    /// </summary>
    private static readonly BundleAssetKind[] Documents =
        [BundleAssetKind.Text, BundleAssetKind.Animator, BundleAssetKind.Model, BundleAssetKind.Figure, BundleAssetKind.BoneAtlas, BundleAssetKind.Object];

    /// <summary>An entry of every kind the packer writes, the documents copied from the shipped content.</summary>
    private static byte[] EveryKind()
    {
        var content = ContentLoader.FromRepository();
        byte[] Doc(string path) => content.ReadBytes(path);
        // Entries refer to each other by name: the sprites cut from "art" and "photo", and the
        // atlas lists both sprites. Renaming one means renaming its references. The second
        // sprite's rectangle ends exactly at the 8 × 8 picture's edge (4 + 4).
        return BundleArchive.Write(
        [
            new("art", BundleAssetKind.Texture, Png(8, 8)),
            new("photo", BundleAssetKind.Texture, Jpeg(8, 8)),
            new("art_0", BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo("art", 0, 0, 4, 4))),
            new("art_1", BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo("photo", 4, 4, 4, 4))),
            new("atlas", BundleAssetKind.Atlas, BundleArchive.AtlasPayload(["art_0", "art_1"])),
            new("note", BundleAssetKind.Text, "お知らせ"u8.ToArray()),
            new("blob", BundleAssetKind.Bytes, new byte[] { 1, 2, 3 }),
            new("tone", BundleAssetKind.Audio, Audio.AudioClipDecodingTests.Wav(1, 1, 8000, 16, new byte[64])),
            new("banner", BundleAssetKind.Animator, Doc("animators/ActionName.json")),
            new("girl", BundleAssetKind.Model, Doc("models/sample.json")),
            new("clip", BundleAssetKind.Movie, new byte[] { 0x1A, 0x45, 0xDF, 0xA3, 0x01 }),
            new("fighter", BundleAssetKind.Figure, Doc("bones/fighter.json")),
            new("figure", BundleAssetKind.BoneAtlas, Doc("bones/atlases/figure.json")),
            new("enter", BundleAssetKind.Object, """
                { "objects": [ { "name": "enter", "rect": { "size": [420, 90] }, "components": [ { "type": "Image" }, { "type": "Button" } ],
                  "children": [ { "name": "Label", "rect": "fill", "components": [ { "type": "Text", "value": "入場", "fontSize": 28, "color": "#FFFFFFFF" } ] } ] } ] }
                """u8.ToArray()),
        ]);
    }

    [Fact]
    public void Mutated_bundles_are_refused_as_a_whole_or_give_their_assets_or_null()
    {
        var seed = EveryKind();
        var whole = AssetBundle.LoadFromMemory(seed, "seed");
        // An entry that failed to load unmutated would make its mutations prove nothing, so the
        // whole seed is checked first.
        Assert.All(whole.GetAllAssetNames(), name => Assert.True(whole.LoadAsset<object>(name) is not null, $"the seed's '{name}' does not load"));
        whole.Unload(true);
        // Half the inputs edit one entry's payload (a document in its tree) and write the bundle again, so the mutations
        // reach every kind's reader; of the rest, half keep a right checksum.
        var flip = false;
        using var quiet = new LogCapture();
        Fuzz.Run("bundles", [seed], Fuzz.Inputs(3000), input =>
        {
            AssetBundle bundle;
            try
            {
                bundle = AssetBundle.LoadFromMemory(input, "fuzz");
            }
            catch (BundleFormatException)
            {
                // This exception is the one accepted way to refuse a bundle; another type leaves
                // the body and counts as a failure.
                return;
            }
            foreach (var name in bundle.GetAllAssetNames())
            {
                // The results are dropped because null is a fair answer for a damaged asset; the
                // calls are here to show that reading does not throw.
                bundle.LoadAsset<object>(name);
                bundle.LoadAssetWithSubAssets<Sprite>(name);
            }
            bundle.LoadAllAssets<Texture2D>();
            bundle.LoadAllAssets<SpriteAtlas>();
            bundle.Unload(true);
        }, Budget, input => (flip = !flip) ? Rechecksum(input) : input, (r, bytes) =>
        {
            if (r.Next(2) == 0) return Fuzz.Mutate(r, bytes);
            var entries = BundleArchive.Read(bytes);
            var at = r.Next(entries.Count);
            var e = entries[at];
            // Only the payload changes, so the entry keeps its name and kind and reaches the same
            // reader as before.
            entries[at] = e with { Payload = (Documents.Contains(e.Kind) ? Fuzz.MutateJson(r, e.Payload.ToArray()) : Fuzz.Mutate(r, e.Payload.ToArray())) };
            return BundleArchive.Write(entries);
        });
    }

    /// <summary>
    /// The last four bytes of a bundle hold the little-endian CRC-32 of everything before them. A
    /// 20-byte input gets the checksum of its first 16 bytes at offset 16; one under 16 bytes is
    /// returned unchanged.
    /// </summary>
    private static byte[] Rechecksum(byte[] bundle)
    {
        if (bundle.Length < 16) return bundle;
        var fixedUp = (byte[])bundle.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(fixedUp.AsSpan(fixedUp.Length - 4), Platform.Saves.Crc32.Compute(fixedUp.AsSpan(0, fixedUp.Length - 4)));
        return fixedUp;
    }
}
