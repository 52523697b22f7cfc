/*
 * Tests the pieces a scenario download passes through, each without a scene: the package cipher,
 * the mapping from a file path to its bundle and asset, the reward line, and the end handlers. The
 * cipher is checked three ways: by a round trip, against the packer's own writer, and against a
 * fixed answer from another implementation. The end handlers are static state, so their test
 * clears them before and after.
 */
using Vorel;

namespace Game.Tests.Screens.Scenario;

public class ScenarioPackageTests
{
    /// <summary>
    /// Key and IV are 32 ASCII characters each, so 32 bytes in UTF-8. The IV is as long as the key
    /// because the cipher works on 32-byte blocks.
    /// </summary>
    private const string Key = "Sc9Tq4Wm7Lx2Vb8Nr5Kd1Hy6Jf3Gp0Za";
    private const string Iv = "Iv3Mn8Qt1Xw6Rb4Ls9Kc2Vh7Yd5Jg0Fe";

    /// <summary>
    /// The lengths sit around the block edges: 0 stays 0, 1 and 32 both give 32 bytes, 33 gives 64
    /// and 1000 gives 1024. A full block gets no extra padding block.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(1000)]
    public void A_package_deciphers_to_its_bytes_followed_by_the_zero_padding(int length)
    {
        var cipher = new AesCryptography(Key, Iv);
        // The values run from 1 to 251 and are never zero, so a zero in the opened bytes can only
        // be padding.
        var plain = Enumerable.Range(1, length).Select(i => (byte)(i % 251 + 1)).ToArray();
        var sealedBytes = cipher.Encrypt(plain);
        Assert.Equal((length + 31) / 32 * 32, sealedBytes.Length);
        // Decrypt does not strip the padding: the result is as long as the sealed bytes, and the
        // caller has to know where the content ends.
        var opened = cipher.Decrypt(sealedBytes);
        Assert.Equal(sealedBytes.Length, opened.Length);
        Assert.Equal(plain, opened[..length]);
        Assert.All(opened[length..], b => Assert.Equal(0, b));
        // The packer's own writer enciphers the same way.
        Assert.Equal(sealedBytes, Vorel.AssetPacker.ScenarioPacker.Encrypt(plain, System.Text.Encoding.UTF8.GetBytes(Key), System.Text.Encoding.UTF8.GetBytes(Iv)));
    }

    // Computed once outside this code base (node, rijndael-js 2.0.0: `new Rijndael(Key, "cbc").encrypt(plain, 256, Iv)`),
    // so a fault shared by our cipher and our packer cannot pass as a round trip.
    private const string KnownPlain = "シナリオ package: known-answer vector, two blocks and a tail.";
    /// <summary>
    /// The text is 65 bytes in UTF-8 (four kana of three bytes and 53 ASCII characters), so it
    /// fills two blocks and one byte of a third. That gives 96 sealed bytes, one block to each line
    /// here, and 31 zeros after the text when opened.
    /// </summary>
    private const string KnownSealed =
        "5ff7ee07795daf151ca1374c85db52ffd67c83f4cb54d09534b6292cad5722a5" +
        "ee3caced0e8c254919030a65f2a2dee2f085c8b2b779cd9f494c53b7554e7459" +
        "14215408457c1222b3d3b101165b079f579d457bed2bfce77f61d44eaf17726a";

    [Fact]
    public void The_cipher_matches_a_known_answer_computed_elsewhere()
    {
        var plain = System.Text.Encoding.UTF8.GetBytes(KnownPlain);
        var expected = Convert.FromHexString(KnownSealed);
        var cipher = new AesCryptography(Key, Iv);
        Assert.Equal(expected, cipher.Encrypt(plain));
        var opened = cipher.Decrypt(expected);
        Assert.Equal(plain, opened[..plain.Length]);
        Assert.All(opened[plain.Length..], b => Assert.Equal(0, b));
        Assert.Equal(expected, Vorel.AssetPacker.ScenarioPacker.Encrypt(plain, System.Text.Encoding.UTF8.GetBytes(Key), System.Text.Encoding.UTF8.GetBytes(Iv)));
    }

    [Fact]
    public void Keys_of_the_wrong_length_and_torn_packages_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new AesCryptography("short", Iv));
        // 33 bytes is one block and a stray byte. A length that is not a whole number of blocks is
        // refused with InvalidDataException, not cut down to the blocks that fit.
        Assert.Throws<InvalidDataException>(() => new AesCryptography(Key, Iv).Decrypt(new byte[33]));
    }

    /// <summary>
    /// Numbered effects are packed in twenties: 1 to 20 go to se-pac-1, 21 starts se-pac-2 and 41
    /// starts se-pac-3, while 0 falls in the first. A character's bundle takes the folder name up
    /// to its underscore (mira_01 gives character-mira), and music and voices take the file name up
    /// to its last hyphen. A name without the expected number or hyphen has no bundle.
    /// </summary>
    [Theory]
    [InlineData("Texture/Character/mira_01/face_smile.png", "Texture", "character-mira", "face_smile")]
    [InlineData("Texture/Character/noa/stand.png", "Texture", "character-noa", "stand")]
    [InlineData("Texture/BG/0001/church.png", "Texture", "background-0001", "church")]
    [InlineData("Texture/Event/0003/kiss.png", "Texture", "event-0003", "kiss")]
    [InlineData("Sound/SE/se_001.ogg", "Sound", "se-pac-1", "se_001")]
    [InlineData("Sound/SE/se_020.ogg", "Sound", "se-pac-1", "se_020")]
    [InlineData("Sound/SE/se_021.ogg", "Sound", "se-pac-2", "se_021")]
    [InlineData("Sound/SE/se_041.ogg", "Sound", "se-pac-3", "se_041")]
    [InlineData("Sound/SE/se_000.ogg", "Sound", "se-pac-1", "se_000")]
    [InlineData("Sound/SE/chime.ogg", "Sound", null, "chime")]
    [InlineData("Sound/BGM/bgm-town-01.ogg", "Sound", "bgm-town", "bgm-town-01")]
    [InlineData("Sound/BGM/town.ogg", "Sound", null, "town")]
    [InlineData("Sound/Voice/mira-001.ogg", "Sound", "voice-mira", "mira-001")]
    [InlineData("Texture/BG/..%2F..", "Texture", null, "")]
    [InlineData("Texture/church.png", "", null, "")]
    [InlineData("Texture/Character/../x.png", "Texture", null, "x")]
    public void Scenario_file_paths_map_to_a_bundle_and_an_asset(string path, string type, string? bundle, string asset)
    {
        var (fileType, bundleName, assetName) = Vorel.ScenarioAssetFile.Map(path);
        Assert.Equal(bundle, bundleName);
        // Type and asset are compared only when a bundle was found; for the null rows the missing
        // bundle is the whole answer.
        if (bundle is not null)
        {
            Assert.Equal(type, fileType);
            Assert.Equal(asset, assetName);
        }
    }

    [Theory]
    [InlineData("Weapon", "リゼ", 1, "「リゼ」を\n手に入れました")]
    [InlineData("Job", "剣士", 1, "「剣士」を\n手に入れました")]
    [InlineData("Item", "回復薬", 3, "「回復薬×3」を\n手に入れました")]
    public void A_reward_line_names_weapons_and_jobs_bare_and_anything_else_with_its_quantity(string type, string name, int quantity, string line) =>
        Assert.Equal(line, ContentGet.LowerLine(new global::Model.Content { content_type = type, content_name = name, quantity = quantity }));

    [Fact]
    public void End_handlers_answer_with_the_last_one_and_clear_drops_them()
    {
        // The handlers are static, so any left by earlier code would change the answers here. With
        // none registered, ExecEnd answers false.
        EventListener.Clear();
        Assert.False(EventListener.ExecEnd());
        EventListener.End += () => false;
        EventListener.End += () => true;
        Assert.True(EventListener.ExecEnd());
        EventListener.Clear();
        Assert.False(EventListener.ExecEnd());
    }
}
