/*
 * Checks the item icons the packer makes against the item rows in the test server's master data.
 * Both tests walk the fixture JSON through ItemRows to learn which ids exist and what they are
 * called. One test packs the content and looks for a bundle per id; the other reads the bundle
 * descriptions themselves, expands them, and compares the printed words with the item's name. The
 * fixtures and descriptions are read from the repository, so a new item row there can fail these
 * tests without a code change.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>Every item the built-in server can hand a player has its own icon from the packer, not the unknown-item mark.</summary>
public class ItemIconArtTests
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Master item rows: objects in an "items" array with an id and a name.
    private static IEnumerable<int> DisplayableItems(JsonNode? node) => ItemRows(node).Select(row => row.Id);

    /// <summary>
    /// Walks the whole tree depth first, so an "items" array is found at whatever depth it sits. A
    /// row without a "displayable" field counts as displayable, because null differs from false;
    /// only an explicit false leaves it out. Scalars and null fall through the switch and yield
    /// nothing.
    /// </summary>
    private static IEnumerable<(int Id, string Name)> ItemRows(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key == "items" && value is JsonArray rows)
                        foreach (var row in rows.OfType<JsonObject>())
                            if (row["id"] is JsonValue id && row.ContainsKey("name") && row["displayable"]?.GetValue<bool>() != false)
                                yield return (id.GetValue<int>(), row["name"]!.GetValue<string>());
                    // This also descends into the "items" array just read, which finds item lists
                    // nested inside its rows.
                    foreach (var inner in ItemRows(value)) yield return inner;
                }
                break;
            case JsonArray a:
                foreach (var inner in a.SelectMany(ItemRows)) yield return inner;
                break;
        }
    }

    private static string Fixtures(string content) =>
        Path.GetFullPath(Path.Combine(content, "..", "tools", "TestServer", "fixtures", "master_data"));

    [Fact]
    public void Every_displayable_item_of_the_server_has_its_icon_bundle()
    {
        var content = ContentLoader.FromRepository().Root;
        var items = Directory.GetFiles(Fixtures(content), "*.json")
            .SelectMany(f => DisplayableItems(JsonNode.Parse(File.ReadAllText(f), documentOptions: Lenient)))
            .Distinct().Order().ToList();
        var packed = Packer.Pack(content).Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        // Guards against an empty pass: if the walk found no rows, nothing would be missing below.
        Assert.Contains(2004, items);
        var missing = items.Where(id => !packed.Contains(Asset.ItemLoader.AssetName(new(Asset.ItemLoader.Type.Default, id)) ?? "")).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// An item's placeholder icons (the list's, the large and small ones, a gift's) print the server's name of the item,
    /// never its bare id: a row reading "3102 ×1" tells the player nothing.
    /// </summary>
    [Fact]
    public void Item_icons_print_the_item_name_not_its_id()
    {
        var content = ContentLoader.FromRepository().Root;
        // An id may occur in several rows or files; grouping keeps the first name met, where a
        // plain ToDictionary would throw on the duplicate.
        var names = Directory.GetFiles(Fixtures(content), "*.json")
            .SelectMany(f => ItemRows(JsonNode.Parse(File.ReadAllText(f), documentOptions: Lenient)))
            .GroupBy(r => r.Id).ToDictionary(g => g.Key, g => g.First().Name);
        var wrong = new List<string>();
        var seen = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "assets", "bundles"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            // One description can expand into several bundle documents, each disposed once its
            // assets are checked.
            foreach (var family in doc.RootElement.GetProperty("bundles").EnumerateArray())
                foreach (var one in Packer.Expand(family, new Dictionary<int, string>()))
                    using (one)
                    {
                        var bundle = one.RootElement.GetProperty("name").GetString() ?? "";
                        var match = System.Text.RegularExpressions.Regex.Match(bundle, @"^item-icon-(\d+)$");
                        // Bundles with a non-numeric suffix, such as item-icon-none, and ids the
                        // server has no row for are passed over.
                        if (!match.Success || !names.TryGetValue(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), out var name)) continue;
                        foreach (var asset in one.RootElement.GetProperty("assets").EnumerateArray())
                        {
                            seen++;
                            var words = (asset.TryGetProperty("label", out var l) ? l.GetString() : "") + " " + (asset.TryGetProperty("caption", out var c) ? c.GetString() : "");
                            // An icon fails in two ways: its label and caption lack the name, or
                            // they contain the id's digits.
                            if (!words.Contains(name, StringComparison.Ordinal) || words.Contains(match.Groups[1].Value, StringComparison.Ordinal))
                                wrong.Add($"{bundle}/{asset.GetProperty("name").GetString()}: \"{words.Trim()}\" for {name}");
                        }
                    }
        }
        // Counts assets, not bundles, and stops the test from passing when the filters above let
        // almost nothing through.
        Assert.True(seen > 40, $"only {seen} item icons checked");
        Assert.Empty(wrong);
    }
}
