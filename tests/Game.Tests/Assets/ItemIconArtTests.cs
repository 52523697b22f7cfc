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
    private static IEnumerable<int> DisplayableItems(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key == "items" && value is JsonArray rows)
                        foreach (var row in rows.OfType<JsonObject>())
                            if (row["id"] is JsonValue id && row.ContainsKey("name") && row["displayable"]?.GetValue<bool>() != false)
                                yield return id.GetValue<int>();
                    foreach (var inner in DisplayableItems(value)) yield return inner;
                }
                break;
            case JsonArray a:
                foreach (var inner in a.SelectMany(DisplayableItems)) yield return inner;
                break;
        }
    }

    [Fact]
    public void Every_displayable_item_of_the_server_has_its_icon_bundle()
    {
        var content = ContentLoader.FromRepository().Root;
        var fixtures = Path.GetFullPath(Path.Combine(content, "..", "tools", "TestServer", "fixtures", "master_data"));
        var items = Directory.GetFiles(fixtures, "*.json")
            .SelectMany(f => DisplayableItems(JsonNode.Parse(File.ReadAllText(f), documentOptions: Lenient)))
            .Distinct().Order().ToList();
        var packed = Packer.Pack(content).Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Contains(2004, items);
        var missing = items.Where(id => !packed.Contains(Asset.ItemLoader.AssetName(new(Asset.ItemLoader.Type.Default, id)) ?? "")).ToList();
        Assert.Empty(missing);
    }
}
