using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Platform;

namespace Game.Tests.Assets;

/// <summary>
/// The built-in server's people (names, titles, comments and posts of its scripted players and guilds) are world data a
/// player reads as typed, so none of it carries text markup that would stand there raw.
/// </summary>
public partial class FixturePlainTextTests
{
    private static readonly HashSet<string> PeoplesWords = ["name", "user_name", "title_name", "comment", "body", "guild_name", "master_user_name"];

    [GeneratedRegex(@"<\s*/?\s*(b|i|u|s|color|size|material|quad)\b", RegexOptions.IgnoreCase)]
    private static partial Regex Markup();

    private static IEnumerable<string> Marked(JsonNode? node, string at)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (PeoplesWords.Contains(key) && value is JsonValue v && v.TryGetValue<string>(out var text) && Markup().IsMatch(text))
                        yield return $"{at}.{key}: {text}";
                    foreach (var inner in Marked(value, at + "." + key)) yield return inner;
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    foreach (var inner in Marked(a[i], $"{at}[{i}]")) yield return inner;
                break;
        }
    }

    [Fact]
    public void No_fixture_name_title_comment_or_post_carries_markup()
    {
        var fixtures = Path.GetFullPath(Path.Combine(ContentLoader.FromRepository().Root, "..", "tools", "TestServer", "fixtures"));
        var files = Directory.GetFiles(fixtures, "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        var found = files.SelectMany(f => Marked(JsonNode.Parse(File.ReadAllText(f)), Path.GetRelativePath(fixtures, f))).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
