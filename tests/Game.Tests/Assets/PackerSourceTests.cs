/*
 * Packs small JSON trees written under a temporary root and checks the resulting bundles or the
 * exact refusal. Each test writes assets/bundles.json, and where needed files in assets/bundles,
 * before it calls Packer.Pack, which reads them from disk on that call. The cache tests pack the
 * same tree repeatedly through a PackCache and compare file names, timestamps and digests. One
 * test packs the repository's own content instead of the temporary tree.
 */
using Platform;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>The packer reads the manifest and a file per screen, and refuses a bundle named twice.</summary>
public sealed class PackerSourceTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps parallel or earlier runs from leaving files that Pack
    /// would pick up.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vorel-packer", Guid.NewGuid().ToString("N"));

    public PackerSourceTests() => Directory.CreateDirectory(Path.Combine(_root, "assets", "bundles"));

    public void Dispose()
    {
        // A file still held open only leaves a temporary directory behind; it must not turn a
        // passing test into a failure.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(_root, relative), json);

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single ones stay JSON. The
    /// name goes in unescaped, so pass only names without quotes or backslashes.
    /// </summary>
    private static string Bundle(string name) =>
        $$"""{ "name": "{{name}}", "assets": [ { "kind": "text", "name": "t", "text": "{{name}}" } ] }""";

    [Fact]
    public void Bundles_come_from_the_manifest_then_each_screen_file_in_name_order()
    {
        Write("assets/bundles.json", $$"""{ "listVersion": 4, "bundles": [ {{Bundle("shared")}} ] }""");
        // The title file is written before the home file, so the expected order, home first, can't
        // come from creation order.
        Write("assets/bundles/title.json", $$"""{ "bundles": [ {{Bundle("title-logo")}} ] }""");
        Write("assets/bundles/home.json", $$"""{ "bundles": [ {{Bundle("home-icon")}}, {{Bundle("home-menu")}} ] }""");
        var packed = Packer.Pack(_root);
        Assert.Equal(4, packed.ListVersion);
        Assert.Equal(["shared", "home-icon", "home-menu", "title-logo"], packed.Bundles.Select(b => b.Name));
    }

    [Theory]
    [InlineData("home", "bundle 'home-icon' is listed in both assets/bundles/home.json and assets/bundles/title.json")]
    [InlineData("shared", "bundle 'shared' is listed in both assets/bundles.json and assets/bundles/title.json")]
    public void A_bundle_named_in_two_files_is_refused_naming_both(string clash, string message)
    {
        var name = clash == "home" ? "home-icon" : "shared";
        Write("assets/bundles.json", $$"""{ "listVersion": 1, "bundles": [ {{Bundle("shared")}} ] }""");
        Write("assets/bundles/home.json", $$"""{ "bundles": [ {{Bundle("home-icon")}} ] }""");
        Write("assets/bundles/title.json", $$"""{ "bundles": [ {{Bundle(name)}} ] }""");
        // The whole message is compared, so the two paths must come in reading order (manifest,
        // then home, then title) and with forward slashes on every platform.
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => Packer.Pack(_root)).Message);
    }

    [Fact]
    public void A_screen_file_may_not_set_the_list_version_and_must_list_bundles()
    {
        Write("assets/bundles.json", """{ "listVersion": 1 }""");
        Write("assets/bundles/home.json", $$"""{ "listVersion": 2, "bundles": [ {{Bundle("home-icon")}} ] }""");
        Assert.Contains("the list version belongs in assets/bundles.json", Assert.Throws<InvalidDataException>(() => Packer.Pack(_root)).Message);
        // Overwriting the same file lets the second Pack call meet a different fault: valid JSON
        // that has no bundles array.
        Write("assets/bundles/home.json", """{ "things": [] }""");
        Assert.Contains("assets/bundles/home.json: expected a \"bundles\" array", Assert.Throws<InvalidDataException>(() => Packer.Pack(_root)).Message);
    }

    /// <summary>
    /// A null refusal means the template is accepted. The "Cards" row shows that the root's name
    /// must match in full, since "Card" is only its beginning.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Card" } ] }""", null)]
    [InlineData("""{ "objects": [ { "name": "Card" }, { "name": "Other" } ] }""", "must be one root object named 'Card'")]
    [InlineData("""{ "objects": [ { "name": "Cards" } ] }""", "must be one root object named 'Card'")]
    [InlineData("""{ "objects": { "name": "Card" } }""", "expected an object with an \"objects\" array")]
    public void An_object_template_is_packed_only_as_one_root_named_like_its_asset(string template, string? refusal)
    {
        // The constructor creates only assets/bundles, and writing a file doesn't create its
        // parent directory.
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        Write("templates/Card.json", template);
        Write("assets/bundles.json", """{ "listVersion": 1, "bundles": [ { "name": "cards", "assets": [ { "kind": "object", "name": "Card", "file": "templates/Card.json" } ] } ] }""");
        if (refusal is null)
        {
            // Acceptance is checked by loading the packed bytes as a bundle, not merely by Pack
            // returning without an exception.
            var bundle = Platform.Bundles.AssetBundle.LoadFromMemory(Packer.Pack(_root).Bundles.Single().Bytes, "cards");
            Assert.Equal(["Card"], bundle.GetAllAssetNames());
            return;
        }
        var message = Assert.Throws<InvalidDataException>(() => Packer.Pack(_root)).Message;
        Assert.Contains("object 'Card' of 'cards'", message, StringComparison.Ordinal);
        Assert.Contains(refusal, message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_repository_packs_the_shared_and_the_screens_bundles()
    {
        // Only a few known names are looked for, so adding bundles to the repository doesn't break
        // this test.
        var packed = Packer.Pack(ContentLoader.FromRepository().Root);
        Assert.Contains(packed.Bundles, b => b.Name == "home-icon");
        Assert.Contains(packed.Bundles, b => b.Name == "title-logo");
        Assert.Contains(packed.Bundles, b => b.Name == "sample-kinds");
    }

    [Fact]
    public void A_cached_bundle_is_packed_again_once_the_packer_itself_has_changed()
    {
        Write("assets/bundles.json", """{ "listVersion": 1, "bundles": [ { "name": "face", "assets": [ { "kind": "picture", "name": "stand_s", "label": "魔剣 S", "caption": "1" } ] } ] }""");
        var cache = Path.Combine(_root, "cache");
        var first = Packer.Pack(_root, new PackCache(cache, "build-a")).Bundles.Single();
        var drawn = first.Md5;
        // The same build takes its cache file as it stands.
        var written = File.GetLastWriteTimeUtc(first.File!);
        // Moving the timestamp back an hour makes a rewrite visible: if the second Pack wrote the
        // file again, its time would jump to now and the check below would fail.
        File.SetLastWriteTimeUtc(first.File!, written.AddHours(-1));
        var again = Packer.Pack(_root, new PackCache(cache, "build-a")).Bundles.Single();
        Assert.Equal((first.File, drawn), (again.File, again.Md5));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(first.File!));

        // A new build key must lead to another cache file, while the equal digest shows that
        // drawing the same picture again gives the same bytes.
        var rebuilt = Packer.Pack(_root, new PackCache(cache, "build-b")).Bundles.Single();
        Assert.Equal(drawn, rebuilt.Md5);
        Assert.NotEqual(first.File, rebuilt.File);
        // Packing with no cache must give that digest too, so the cache can't change what is
        // packed.
        Assert.Equal(drawn, Packer.Pack(_root, cache: null).Bundles.Single().Md5);
    }

    public static TheoryData<string> CacheDamages => ["cut", "random", "empty", "digest gone"];

    /// <summary>A cache file damaged since it was packed is packed anew: the host never lists a digest of broken bytes.</summary>
    [Theory]
    [MemberData(nameof(CacheDamages))]
    public void A_damaged_cache_file_is_packed_again(string how)
    {
        Write("assets/bundles.json", """{ "listVersion": 1, "bundles": [ { "name": "face", "assets": [ { "kind": "picture", "name": "stand_s", "label": "魔剣 S", "caption": "1" } ] } ] }""");
        var cache = new PackCache(Path.Combine(_root, "cache"), "build-a");
        var first = Packer.Pack(_root, cache).Bundles.Single();
        var bytes = File.ReadAllBytes(first.File!);
        switch (how)
        {
            case "cut": File.WriteAllBytes(first.File!, bytes[..(bytes.Length / 2)]); break;
            // Draws as many bytes as before from the file's own bytes with a fixed seed, so the
            // length stays right and only the content is wrong.
            case "random": File.WriteAllBytes(first.File!, new Random(5).GetItems(bytes, bytes.Length)); break;
            case "empty": File.WriteAllBytes(first.File!, []); break;
            // Handles "digest gone": the bundle bytes stay intact and only the digest file beside
            // them is deleted.
            default: File.Delete(first.File! + ".md5"); break;
        }
        var again = Packer.Pack(_root, cache).Bundles.Single();
        Assert.Equal(first.Md5, again.Md5);
        // The reported digest could be right while the file is still broken, so the bytes on disk
        // are hashed and then opened as an archive.
        var served = File.ReadAllBytes(again.File!);
        Assert.Equal(first.Md5, Packer.Md5(served));
        Assert.NotEmpty(Platform.Bundles.BundleArchive.Read(served));
    }
}
