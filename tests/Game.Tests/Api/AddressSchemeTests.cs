using System.Text.RegularExpressions;

namespace Game.Tests.Api;

/// <summary>
/// Every address the program is configured with or handed by its content and the built-in server's documents is
/// https: the settings file, content/ and the server's fixtures (banners, links, pages, asset lists).
/// </summary>
public sealed partial class AddressSchemeTests
{
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Vorel.slnx above " + AppContext.BaseDirectory);
    }

    // Pictures, fonts, sounds and bundles carry bytes that may spell anything; the licence texts name their own sites.
    private static bool Text(string path) =>
        Path.GetExtension(path) is ".json" or ".txt" or ".csv" or ".tsv" or ".md" or ".xml" or ".html" or ".yaml" or ".yml"
        && !Path.GetFileName(path).StartsWith("LICENSE", StringComparison.Ordinal);

    [Theory]
    [InlineData("content")]
    [InlineData("tools/TestServer/fixtures")]
    public void Every_address_in_the_configuration_and_content_is_https(string place)
    {
        var path = Path.Combine(Root(), place);
        var files = File.Exists(path) ? [path] : Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories).Where(Text).ToList();
        Assert.NotEmpty(files);
        var plain = new List<string>();
        var secure = 0;
        foreach (var file in files)
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                foreach (Match m in Address().Matches(lines[i]))
                {
                    if (m.Groups[1].Value.Equals("https", StringComparison.OrdinalIgnoreCase)) secure++;
                    else plain.Add($"{Path.GetRelativePath(Root(), file)}:{i + 1}: {m.Value}");
                }
        }
        Assert.True(plain.Count == 0, string.Join("\n", plain));
        Assert.True(secure > 0, $"no address found under {place}: the scan reads nothing");
    }

    [GeneratedRegex(@"\b([a-zA-Z][a-zA-Z0-9+.-]*)://[^\s""'<>]*")]
    private static partial Regex Address();
}
