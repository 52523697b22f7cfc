using System.Text.RegularExpressions;

namespace Game.Tests.Docs;

/// <summary>
/// The project speaks for itself: no file sends its reader to an outside design document or its numbered sections.
/// Comments and docs say why in the system's own words.
/// </summary>
public sealed partial class WordingTests
{
    private static readonly string[] Skipped = ["bin", "obj", ".git", ".vs", "TestResults", "BenchmarkDotNet.Artifacts", "artifacts", "out"];

    private static readonly string[] Text = [".cs", ".md", ".json", ".sh", ".yml", ".yaml", ".csproj", ".props", ".slnx", ".txt", ".tsv", ".c", ".editorconfig"];

    public static TheoryData<string, bool> Lines => new()
    {
        { "blends the effects' data uses (no Part names more).", true },
        { "The list and the pop-up stand as specified: the list is empty", true },
        { "as its Part takes the indicator down", true },
        { "their Parts say so", true },
        { "see Part 12.3 for the order", true },
        { "what the specification asks of a row", true },
        { "kept as in the spec", true },
        { "a field the spec names", true },
        // Ordinary words and the game's own names stay.
        { "a screen names the parts it wants; none hides its parts", false },
        { "\"spec\": { \"$ref\": \"WeaponBookDetail/Canvas/Content/Spec\" },", false },
        { "public WeaponParts Parts => _parts;", false },
        { "public Part? part;", false },
        { "the special bonus panel", false },
        { "Content/Spec/Voice/Play", false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_that_points_to_an_outside_document_is_told_from_ordinary_words(string line, bool offends) =>
        Assert.Equal(offends, Offence(line) is not null);

    [Fact]
    public void No_file_of_the_project_points_to_an_outside_document()
    {
        var root = DocumentBudgetTests.Root();
        var self = Path.GetFullPath(Path.Combine(root, "tests", "Game.Tests", "Docs", "WordingTests.cs"));
        var found = new List<string>();
        foreach (var path in Files(root))
        {
            if (Path.GetFullPath(path) == self) continue;
            var lines = File.ReadAllLines(path);
            for (var i = 0; i < lines.Length; i++)
                if (Offence(lines[i]) is { } word)
                    found.Add($"{Path.GetRelativePath(root, path)}:{i + 1}: \"{word}\"");
            if (Offence(Path.GetFileName(path)) is { } name) found.Add($"{Path.GetRelativePath(root, path)}: file name \"{name}\"");
        }
        Assert.True(found.Count == 0, "say it in the system's own words:\n" + string.Join("\n", found));
    }

    private static string? Offence(string line) => Pointer().Match(line) is { Success: true } m ? m.Value : null;

    private static IEnumerable<string> Files(string dir)
    {
        foreach (var file in Directory.EnumerateFiles(dir))
            if (Text.Contains(Path.GetExtension(file)) || Path.GetFileName(file) == ".gitignore") yield return file;
        foreach (var sub in Directory.EnumerateDirectories(dir))
        {
            if (Skipped.Contains(Path.GetFileName(sub))) continue;
            foreach (var file in Files(sub)) yield return file;
        }
    }

    // "specification", "the spec" or a lower-case "spec" in prose (a quoted field or a path named Spec is the game's);
    // "as specified"; a numbered Part; "its Part", "no Part" and the like, the capital telling it from "its parts".
    [GeneratedRegex("""(?i:\bspecification)|(?i:\bthe specs?\b)|(?<!["/])\bspecs?\b(?!["/])|(?i:\bas specified\b)|\bParts? \d+(\.\d+)*|\b(?i:its|their|the|a|no|each|this|that|which|every|any|one|our) Parts?\b(?![.<(\[?_A-Za-z])""")]
    private static partial Regex Pointer();
}
