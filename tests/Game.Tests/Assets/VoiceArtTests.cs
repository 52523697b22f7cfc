/*
 * Compares the voice clips the packer produces with those the game can ask for. Voice set ids are
 * gathered from the server's fixture JSON, the weapon master and the Voice.Asset enum. For each
 * set, AudioLoader supplies the bundle name and the clip name of every WeaponGirl line, and these
 * are looked up in the packed bundles. Whatever isn't found is collected, so one failure reports
 * all the gaps.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Platform;
using Platform.Bundles;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>Every voice the game can ask for is placeholder audio from the packer, so no voice load fails on the built-in server.</summary>
public class VoiceArtTests
{
    // The voice sets the built-in server's data names: the spirits' voices and the voice lines' assets.
    private static IEnumerable<int> ServedVoiceIds(string repository)
    {
        // The fixtures and the weapon master the server joins to its master data.
        var fixtures = Directory.GetFiles(Path.Combine(repository, "tools", "TestServer", "fixtures"), "*.json", SearchOption.AllDirectories);
        foreach (var file in fixtures.Append(Path.Combine(repository, "content", "master", "weapons.json")))
        {
            var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var id in Walk(node)) yield return id;
        }
    }

    /// <summary>
    /// Visits the whole tree depth first and may yield the same id many times; the caller removes
    /// duplicates.
    /// </summary>
    private static IEnumerable<int> Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    // Strings, nulls and ids of zero or below are passed over, so a field that
                    // names no voice asks for no bundle.
                    if (key is "weapon_voice_id" or "voice_asset_id" && value is JsonValue v && v.TryGetValue<int>(out var id) && id > 0) yield return id;
                    // A master weapon's own voice set.
                    if (key == "voice_id" && o.ContainsKey("base_id") && value is JsonValue w && w.TryGetValue<int>(out var wid) && wid > 0) yield return wid;
                    foreach (var inner in Walk(value)) yield return inner;
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                    foreach (var inner in Walk(item)) yield return inner;
                break;
        }
    }

    [Fact]
    public void Every_voice_set_the_server_names_holds_every_line_the_screens_play()
    {
        var content = ContentLoader.FromRepository().Root;
        var repository = Path.GetFullPath(Path.Combine(content, ".."));
        // Asset names are cut down to the bare file name, without directory or extension, to match
        // what AudioName returns.
        var packed = Packer.Pack(content).Bundles.ToDictionary(b => b.Name, b => AssetBundle.LoadFromMemory(b.Bytes, b.Name).GetAllAssetNames()
            .Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal));
        var sets = ServedVoiceIds(repository).Concat(Enum.GetValues<Vorel.Sound.Voice.Asset>().Select(a => (int)a)).Distinct().Order().ToList();
        // Enum values of zero or below are not treated as lines to play.
        var lines = Enum.GetValues<Vorel.Sound.Voice.WeaponGirl>().Select(l => (int)l).Where(n => n > 0).ToList();
        var missing = new List<string>();
        foreach (var set in sets)
        {
            var loader = new AssetLoad.AudioLoader(AssetLoad.AudioType.Voice, set);
            // An absent bundle is reported once by its name; a bundle that is present reports each
            // missing clip as bundle/clip.
            if (!packed.TryGetValue(loader.FileName!, out var clips)) { missing.Add(loader.FileName!); continue; }
            missing.AddRange(lines.Select(loader.AudioName).Where(n => !clips.Contains(n)).Select(n => $"{loader.FileName}/{n}"));
        }
        // These two ids guard against an empty pass: if the walk found nothing, few sets would be
        // checked and the missing list could be empty for the wrong reason.
        Assert.Contains(1001, sets);
        Assert.Contains(1009, sets);
        Assert.Empty(missing);
    }
}
