using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>
/// What the built-in server's fixtures name has a placeholder bundle: every music id (a present event's, a venue's, a
/// shop's …: "Create Bundle Error bgm-0021" played nothing), every advent schedule's banner and the currencies' gift picture.
/// </summary>
public sealed class ServerArtBundleTests
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static IEnumerable<(string Key, int Value)> Numbers(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (value is JsonValue v && v.TryGetValue<int>(out var n)) yield return (key, n);
                    foreach (var inner in Numbers(value)) yield return inner;
                }
                break;
            case JsonArray a:
                foreach (var inner in a.SelectMany(Numbers)) yield return inner;
                break;
        }
    }

    // The master's currencies (diamonds, rubies …): their gifts show their kind's picture, not one of their own.
    private static HashSet<int> Currencies(string fixtures) =>
        [.. (JsonNode.Parse(File.ReadAllText(Path.Combine(fixtures, "master_data", "master_data.json")), documentOptions: Lenient)?["items"] as JsonArray ?? [])
            .OfType<JsonObject>()
            .Where(i => i["type"]?.GetValue<string>() is { } t && new[] { "Diamond", "Ruby", "Emerald", "Medal", "Platinum" }.Any(k => t.EndsWith(k, StringComparison.Ordinal)))
            .Select(i => i["id"]!.GetValue<int>())];

    [Fact]
    public void The_servers_music_banners_and_gift_pictures_are_packed()
    {
        var content = ContentLoader.FromRepository().Root;
        var packed = Packer.Pack(content).Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        var fixtures = Path.GetFullPath(Path.Combine(content, "..", "tools", "TestServer", "fixtures"));
        var numbers = Directory.GetFiles(fixtures, "*.json", SearchOption.AllDirectories)
            .SelectMany(f => Numbers(JsonNode.Parse(File.ReadAllText(f), documentOptions: Lenient))).ToList();
        var wanted = numbers.Where(n => n.Key.EndsWith("bgm_id", StringComparison.Ordinal) && n.Value > 0)
            .Select(n => "bgm-" + n.Value.ToString("D4", CultureInfo.InvariantCulture))
            .Concat(numbers.Where(n => n.Key == "banner_texture_id" && n.Value > 0).Select(n => "area-advent-" + n.Value.ToString(CultureInfo.InvariantCulture)))
            // A currency's gift (ruby, diamond …) shows texture 1 of its kind.
            .Append("gift-item-1").Append("gift-item-2")
            // The guild battle's daily and weekly rewards reach the gift box as their items' gift pictures.
            .Concat(Directory.GetFiles(Path.Combine(fixtures, "guild_battle"), "*.json")
                .SelectMany(f => Numbers(JsonNode.Parse(File.ReadAllText(f), documentOptions: Lenient)))
                .Where(n => n.Key == "content_texture_id" && n.Value > 0 && !Currencies(fixtures).Contains(n.Value))
                .Select(n => "gift-item-" + n.Value.ToString(CultureInfo.InvariantCulture)))
            .Distinct().ToList();
        Assert.Contains("bgm-0021", wanted);
        Assert.Contains("area-advent-5", wanted);
        var missing = wanted.Where(name => !packed.Contains(name)).ToList();
        Assert.True(missing.Count == 0, "not packed: " + string.Join(", ", missing));
    }
}
