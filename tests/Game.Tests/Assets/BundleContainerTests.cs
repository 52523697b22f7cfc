/*
 * Packs the repository's content with the packer and checks what the bundle loader gives back from
 * the resulting bytes. The first tests open a packed bundle by name and compare loads by name and
 * kind, by sheet and atlas, asynchronously and around unloading. The later ones feed the loader
 * damaged input: a well-formed container with bad payloads, then mutated, cut and random bytes,
 * where a format error is the one exception allowed. The packed result is shared by the whole
 * class, so a test that alters bytes must work on a copy.
 */
using System.Buffers.Binary;
using CsCheck;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Bundles;
using Platform.Models;
using Platform.Rendering;
using Platform.Video;
using Vorel;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

public sealed class BundleContainerTests
{
    /// <summary>
    /// Static, because xUnit makes a new instance of the class for each test and packing would
    /// otherwise run again each time.
    /// </summary>
    private static readonly PackResult Packed = Packer.Pack(ContentLoader.FromRepository().Root);

    /// <summary>
    /// Single fails the test if the packer made no bundle of that name, or two.
    /// </summary>
    private static AssetBundle Open(string name) => AssetBundle.LoadFromMemory(Packed.Bundles.Single(b => b.Name == name).Bytes, name);

    /// <summary>
    /// Touches the manager so that it exists before any test body runs; the field initializer above
    /// runs before this body.
    /// </summary>
    static BundleContainerTests() => _ = AssetManager.Instance;

    [Fact]
    public void Every_kind_round_trips_through_the_packer_and_loads_by_name_and_kind()
    {
        var bundle = Open("sample-kinds");
        Assert.Equal(["card", "greeting", "settings_copy", "se_click", "Panel", "sample_model", "sample_movie"], bundle.GetAllAssetNames());

        var texture = bundle.LoadAsset<Texture2D>("card")!;
        Assert.Equal((96, 64), (texture.Width, texture.Height));
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("card"));
        // One picture entry answers for two kinds, and the sprite must wrap the texture already
        // loaded, not a second decoding of it.
        Assert.Same(texture, bundle.LoadAsset<Sprite>("card")!.Texture);
        Assert.Equal("ようこそ", bundle.LoadAsset<TextAsset>("greeting")!.Text);
        Assert.Contains("\"api\"", bundle.LoadAsset<TextAsset>("settings_copy")!.Text, StringComparison.Ordinal);
        Assert.True(bundle.LoadAsset<AudioClip>("se_click")!.Length > 0.05f);
        Assert.NotNull(bundle.LoadAsset<AnimatorController>("Panel"));
        Assert.NotNull(bundle.LoadAsset<ModelBuilder.ModelDocument>("sample_model"));
        Assert.NotNull(bundle.LoadAsset<MovieClip>("sample_movie"));

        // Wrong kind or name: nothing.
        Assert.Null(bundle.LoadAsset<AudioClip>("card"));
        Assert.Null(bundle.LoadAsset<Texture2D>("missing"));
        Assert.Single(bundle.LoadAllAssets<Texture2D>());
        Assert.Equal(2, bundle.LoadAllAssets<TextAsset>().Length);
    }

    [Fact]
    public void Sheets_give_their_cells_as_sub_assets_and_atlases_find_sprites_by_name()
    {
        var bundle = Open("home-icon");
        var cells = bundle.LoadAssetWithSubAssets<Sprite>("home_menu");
        Assert.Equal(["menu_left", "menu_right"], cells.Select(c => c.Name));
        Assert.Equal(new Rect(128, 0, 128, 128), cells[1].Rect);
        Assert.Same(cells[0].Texture, cells[1].Texture);

        var atlas = bundle.LoadAsset<AtlasData>("home_menu_atlas")!;
        Assert.Same(cells[1], atlas.FindSprite("menu_right"));
        // Read after a lookup that hit; the miss on the next line must leave this same object in
        // place.
        var index = atlas.cash;
        Assert.Null(atlas.FindSprite("menu_middle"));
        Assert.Same(index, atlas.cash);

        // The picture at the size the manifest asks, drawn: more than one colour, some of it opaque.
        var tex = bundle.LoadAsset<Texture2D>("icon_quest")!;
        Assert.Equal((128, 128), (tex.Width, tex.Height));
        var pixels = Enumerable.Range(0, tex.Width * tex.Height).Select(i => Pixel(tex, i % tex.Width, i / tex.Width)).ToArray();
        Assert.True(pixels.Distinct().Count() > 1, "one colour throughout");
        Assert.Contains(pixels, p => (p & 0xFF) == 0xFF);
    }

    /// <summary>
    /// Four bytes a pixel, rows top to bottom in the array: in a picture 128 wide, x 2, y 1 starts
    /// at byte (128 + 2) * 4 = 520. Reading big-endian puts the fourth byte, alpha, in the low
    /// eight bits, which the opacity check masks with 0xFF.
    /// </summary>
    private static uint Pixel(Texture2D t, int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(t.Pixels.AsSpan((y * t.Width + x) * 4));

    [Fact]
    public void Asynchronous_loads_match_the_synchronous_ones()
    {
        var bundle = Open("effect-icon");
        var one = bundle.LoadAssetAsync<Sprite>("effect_def");
        var all = bundle.LoadAllAssetsAsync<Sprite>();
        var subs = bundle.LoadAssetWithSubAssetsAsync<Sprite>("effect_icons");
        SpinWait.SpinUntil(() => one.isDone && all.isDone && subs.isDone, TimeSpan.FromSeconds(10));
        Assert.Same(bundle.LoadAsset<Sprite>("effect_def"), one.asset);
        Assert.Equal(3, all.allAssets.Length);
        Assert.Equal(3, subs.allAssets.Length);
    }

    [Fact]
    public void Unloading_with_objects_destroys_them_and_without_keeps_them()
    {
        var keep = Open("title-logo");
        var kept = keep.LoadAsset<Texture2D>("logo")!;
        keep.Unload(false);
        Assert.True(LoadedObjects.IsAlive(kept));
        Assert.Null(keep.LoadAsset<Texture2D>("logo"));
        Assert.Empty(keep.GetAllAssetNames());

        var drop = Open("title-logo");
        var dropped = drop.LoadAsset<Sprite>("logo")!;
        // Only the sprite was asked for, yet the texture behind it must be destroyed and released
        // too.
        drop.Unload(true);
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(dropped));
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(dropped.Texture));
        Assert.True(dropped.Texture.IsReleased);
    }

    [Fact]
    public void A_damaged_entry_inside_a_sound_container_is_logged_and_gives_null()
    {
        // The container itself is well formed, so opening succeeds and each failure comes from a
        // payload. The entry "cut" is a valid sprite record that fails only because the picture it
        // points to, "pic", cannot be decoded.
        var bytes = BundleArchive.Write([
            new BundleEntry("pic", BundleAssetKind.Texture, "not a png"u8.ToArray()),
            new BundleEntry("cut", BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo("pic", 0, 0, 4, 4))),
            new BundleEntry("bad", BundleAssetKind.Sprite, new byte[] { 1, 2, 3 }),
            new BundleEntry("anim", BundleAssetKind.Animator, "{ not json"u8.ToArray()),
        ]);
        using var log = new LogCapture();
        var bundle = AssetBundle.LoadFromMemory(bytes, "damaged");
        Assert.Null(bundle.LoadAsset<Texture2D>("pic"));
        Assert.Null(bundle.LoadAsset<Sprite>("cut"));
        Assert.Null(bundle.LoadAsset<Sprite>("bad"));
        Assert.Null(bundle.LoadAsset<AnimatorController>("anim"));
        Assert.Empty(bundle.LoadAssetWithSubAssets<Sprite>("pic"));
        Assert.True(log.Contains(LogLevel.Error, "'bad' cannot be read"));
    }

    [Fact]
    public void Corrupt_containers_fail_with_a_format_error_never_anything_else()
    {
        var sound = Packed.Bundles.Single(b => b.Name == "home-icon").Bytes;
        // Flipped, cut and random bytes; and flips with the checksum mended, so the entry reader itself is tried.
        var flipped = Gen.Int[0, sound.Length - 1].Array[1, 8].Select(Gen.Byte, (at, b) => Mutate(sound, at, b, mendChecksum: false));
        // Stops at Length - 5 to keep flips out of the last four bytes, where the mended checksum
        // is written: for 1000 bytes, indices 0 to 995 may change and 996 to 999 hold the
        // checksum.
        var mended = Gen.Int[0, sound.Length - 5].Array[1, 8].Select(Gen.Byte, (at, b) => Mutate(sound, at, b, mendChecksum: true));
        var cut = Gen.Int[0, sound.Length - 1].Select(n => sound[..n]);
        var random = Gen.Byte.Array[0, 600];
        Gen.OneOf(flipped, mended, cut, random).Sample(bytes =>
        {
            // Loading without error is also a pass, since repeated indices can cancel out and
            // leave the bytes intact. Every listed name is loaded so that payload readers run as
            // well; any other exception escapes and fails the sample.
            try
            {
                var bundle = AssetBundle.LoadFromMemory(bytes);
                foreach (var name in bundle.GetAllAssetNames())
                {
                    bundle.LoadAssetWithSubAssets<object>(name);
                    bundle.LoadAsset<object>(name);
                }
            }
            catch (BundleFormatException)
            {
            }
        }, iter: 400);
    }

    [Fact]
    public void Sprite_and_atlas_payloads_refuse_damage_cleanly()
    {
        Gen.Byte.Array[0, 80].Sample(bytes =>
        {
            // Separate try blocks, so a refusal by the sprite reader does not skip the atlas
            // reader.
            try { BundleArchive.ReadSprite(bytes); }
            catch (BundleFormatException) { }
            try { BundleArchive.ReadAtlas(bytes); }
            catch (BundleFormatException) { }
        }, iter: 2000);
    }

    private static byte[] Mutate(byte[] source, int[] at, byte value, bool mendChecksum)
    {
        var b = (byte[])source.Clone();
        // Setting the lowest bit keeps the mask from being zero, so each flip changes its byte:
        // value 0 gives mask 1, value 0x10 gives 0x11. An index drawn twice is flipped back.
        foreach (var i in at) b[i] ^= (byte)(value | 1);
        if (mendChecksum) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), Crc(b.AsSpan(0, b.Length - 4)));
        return b;
    }

    /// <summary>
    /// Bitwise CRC-32 with the reflected polynomial, starting from all ones and inverted at the
    /// end, so empty data gives 0. It has to agree with the container's own checksum, or mended
    /// samples would be turned away before reaching the entry reader.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in data)
        {
            c ^= x;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
