using System.Buffers.Binary;
using Platform.Bundles;
using Platform.Rendering;
using Vorel.Testing;
using static Platform.Tests.Pictures.PictureFixtures;

namespace Platform.Tests.Pictures;

/// <summary>Mutated pictures and bundles: refused or read, never an escaping exception, a hang or a runaway allocation.</summary>
public class FuzzTests
{
    // What the decoders may honestly allocate: the picture its bytes could hold, with room for the decoder's own buffers.
    private static long Budget(byte[] input) => 16L * 1024 * 1024 + 4096L * input.Length;

    [Fact]
    public void Mutated_pictures_are_decoded_or_refused()
    {
        byte[][] seeds = [Png(24, 16), Jpeg(24, 16), Jpeg(40, 8, quality: 30), HugeClaim, PresetDictionary];
        Fuzz.Run("pictures", seeds, Fuzz.Inputs(4000), input =>
        {
            var ok = ImageDecoder.TryDecode(input, out var w, out var h, out var rgba, out var error);
            if (ok && rgba.Length != (long)w * h * 4) throw new InvalidOperationException($"{w}×{h} came with {rgba.Length} bytes");
            if (!ok && string.IsNullOrEmpty(error)) throw new InvalidOperationException("refused without a reason");
        }, Budget);
    }

    [Fact]
    public void Mutated_bundles_are_refused_as_a_whole_or_give_their_assets_or_null()
    {
        var entries = new List<BundleEntry>
        {
            new("art", BundleAssetKind.Texture, Png(8, 8)),
            new("photo", BundleAssetKind.Texture, Jpeg(8, 8)),
            new("art_0", BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo("art", 0, 0, 4, 4))),
            new("art_1", BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo("photo", 4, 4, 4, 4))),
            new("atlas", BundleAssetKind.Atlas, BundleArchive.AtlasPayload(["art_0", "art_1"])),
            new("note", BundleAssetKind.Text, "お知らせ"u8.ToArray()),
            new("blob", BundleAssetKind.Bytes, new byte[] { 1, 2, 3 }),
        };
        var seed = BundleArchive.Write(entries);
        // Half the inputs keep a right checksum, so the mutations reach the entries and their payloads.
        var flip = false;
        Fuzz.Run("bundles", [seed], Fuzz.Inputs(3000), input =>
        {
            AssetBundle bundle;
            try
            {
                bundle = AssetBundle.LoadFromMemory(input, "fuzz");
            }
            catch (BundleFormatException)
            {
                return;
            }
            foreach (var name in bundle.GetAllAssetNames())
            {
                bundle.LoadAsset<object>(name);
                bundle.LoadAssetWithSubAssets<Sprite>(name);
            }
            bundle.LoadAllAssets<Texture2D>();
            bundle.LoadAllAssets<SpriteAtlas>();
            bundle.Unload(true);
        }, Budget, input => (flip = !flip) ? Rechecksum(input) : input);
    }

    private static byte[] Rechecksum(byte[] bundle)
    {
        if (bundle.Length < 16) return bundle;
        var fixedUp = (byte[])bundle.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(fixedUp.AsSpan(fixedUp.Length - 4), Platform.Saves.Crc32.Compute(fixedUp.AsSpan(0, fixedUp.Length - 4)));
        return fixedUp;
    }
}
