using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Game.Tests.Docs;

/// <summary>
/// The project speaks for itself: no tracked file sends its reader to the outside design document, its numbered sections
/// or its files. The words kept out are held here only as SHA-256 hashes of their lower-cased forms, so this file does
/// not hold them either; a hit names the file, the line and the token.
/// </summary>
public sealed partial class WordingTests
{
    /// <summary>
    /// What a scan looks for, as hashes: single words; two words in a row, or a word followed by a number ("#" stands
    /// for a number such as "1", "12" or "5.142"); and file or folder names, matched whole or as a path's last segment.
    /// </summary>
    internal sealed record Forbidden(HashSet<string> Words, HashSet<string> Pairs, HashSet<string> Names);

    private static readonly Forbidden Document = new(
        [
            "83ae2f5a38db4ea1ec02e0210a84469fdc50dafe1b6a08a6d0904027baf6f32e",
            "ac05a7eb3b0e3ce2ba9c6e4a0e3efbcfe676aa1628bc3d9a80458d98eee56965",
            "d4f02eaafd1a9e9de7d10972ca8e47fa7a985825c3c9c1e249c72683cb3e4f19",
            "7846086ae9fcf5a5712bd796d77a79d09c49f69a3fe123868544c4db10af1dba",
        ],
        [
            "8faec953b8a87d4c35a6a8d76ecb3c715d8ac5a19fcc844ea59f1610e9ecdf4c",
            "3e565e4f95c50a6ece3b81f955a5285ef9669c517ed90feae9845281e918286c",
            "553e4101e88b57641791517e056bddab7400468df50b3320761d74e7a5328f83",
        ],
        [
            "43fb51bc36f3020f1f5f72490d198c9c777be9bc2ae2ed22f7d42a55ee973d78",
            "a660500f27e1107121fc00ee849eb75a21d3291a94039812cdcf3261e99eb6e1",
            "a48746cae70c44e7e105b594aad338ddd105c93c1cb445a40ba6aab785ba69e5",
            "7a27a4b205e76917b84b7e305627a9749bdf481f82796f40251b25de60c24a0b",
            "dea9c36d06a776c225b2900571e9502c15c9ee79c786d28a1d017bcd6d244080",
        ]);

    [Fact]
    public void No_tracked_file_names_the_outside_document()
    {
        var root = DocumentBudgetTests.Root();
        var found = new List<string>();
        foreach (var path in TrackedFiles(root))
        {
            foreach (var token in Scan([path], Document)) found.Add($"{path}: file name \"{token.Token}\"");
            var full = Path.Combine(root, path);
            if (!File.Exists(full) || IsBinary(full)) continue;
            foreach (var hit in Scan(File.ReadLines(full), Document)) found.Add($"{path}:{hit.Line}: \"{hit.Token}\"");
        }
        Assert.True(found.Count == 0, "say it in the system's own words:\n" + string.Join("\n", found));
    }

    // Stand-ins, so the scanner's rules are shown without the words it is given in earnest.
    private static readonly Forbidden StandIns = new([Hash("widget"), Hash("widgets")], [Hash("chapter #"), Hash("as drawn")], [Hash("sheet-#.md"), Hash("sheet-#"), Hash("/srv/papers")]);

    public static TheoryData<string, string?> Lines => new()
    {
        { "a widget of its own", "widget" },
        { "(Widget), then `more`.", "Widget" },
        { "the `widgets`.", "widgets" },
        { "see chapter 5.142 for the order", "chapter 5.142" },
        { "Chapter 12, and so on", "Chapter 12," },
        { "left as drawn.", "as drawn." },
        { "read sheet-07.md first", "sheet-07.md" },
        { "cat /srv/papers/sheet-12.md", "/srv/papers/sheet-12.md" },
        { "under /srv/papers: each file", "/srv/papers" },
        // Exact tokens: a longer word, a quoted key, a path segment, a word without its number are not hits.
        { "widgetry and widgeted", null },
        { "\"widget\": { \"$ref\": \"Canvas/Content/Widget\" },", null },
        { "Content/Widget/Voice/Play", null },
        { "a chapter of its own; chapter one", null },
        { "sheet-music and a sheet", null },
        { "as, drawn; as drawing", null },
        { "the chapter's 3 pages", null },
        { "a chapter (0..1 of it); chapter: 0.5; chapter, 1); chapter 0..1; chapter 2x", null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_token_is_a_hit_only_when_it_is_the_word_itself(string line, string? hit) =>
        Assert.Equal(hit, Scan([line], StandIns).Select(h => h.Token).SingleOrDefault());

    [Fact]
    public void A_hit_names_its_line() =>
        Assert.Equal([(2, "widget"), (4, "sheet-3.md")], Scan(["part of it", "one widget", "", "in sheet-3.md"], StandIns).Select(h => (h.Line, h.Token)));

    // Ordinary English around the words the real table holds: none of it may be a hit.
    [Theory]
    [InlineData("part of the screen; parts of it; a part")]
    [InlineData("spectrum, specific, specifics, specially, special, inspect")]
    [InlineData("the index of the row; an index; indexed")]
    [InlineData("a piece of the list; pieces; piece-wise")]
    [InlineData("public WeaponParts Parts => _parts; public Part? part;")]
    public void Ordinary_words_are_not_hits(string line) => Assert.Empty(Scan([line], Document));

    internal readonly record struct Hit(int Line, string Token);

    /// <summary>The hits in <paramref name="lines"/>, line numbers from 1.</summary>
    internal static IEnumerable<Hit> Scan(IEnumerable<string> lines, Forbidden forbidden)
    {
        var number = 0;
        foreach (var line in lines)
        {
            number++;
            string? previous = null;
            string? previousRaw = null;
            foreach (var raw in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                var token = raw.Trim(Edges);
                if (token.Length == 0) { previous = null; continue; }
                var lower = token.ToLowerInvariant();
                var name = Normal(lower);
                var last = name[(name.TrimEnd('/').LastIndexOf('/') + 1)..];
                if (forbidden.Words.Contains(Hash(lower)) || forbidden.Names.Contains(Hash(name)) || forbidden.Names.Contains(Hash(last)))
                    yield return new Hit(number, token);
                else if (previous is not null && forbidden.Pairs.Contains(Hash(previous + " " + (Number().IsMatch(raw) ? "#" : lower))))
                    yield return new Hit(number, previousRaw + " " + raw);
                // Only a word that runs on into its number in prose: "x: 1", "x, 1" or "x (0..1" are not one.
                previous = raw.TrimEnd(Edges).Length == raw.Length ? lower : null;
                previousRaw = raw;
            }
        }
    }

    // Punctuation around a token in prose; quotes stay, so a quoted key or name is not prose.
    private static readonly char[] Edges = ['(', ')', '[', ']', '{', '}', '<', '>', ',', '.', ';', ':', '!', '?', '*', '`'];

    // A run of digits with its dotted parts, as in a file's or a section's number, stands as "#".
    private static string Normal(string token) => Digits().Replace(token, "#");

    internal static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    [GeneratedRegex(@"\d+(\.\d+)*")]
    private static partial Regex Digits();

    // A whole number or dotted number, as a section's, with the punctuation prose may put after it.
    [GeneratedRegex(@"^\d+(\.\d+)*[),.;:]*$")]
    private static partial Regex Number();

    private static bool IsBinary(string path)
    {
        Span<byte> head = stackalloc byte[8000];
        using var file = File.OpenRead(path);
        var read = file.Read(head);
        return head[..read].Contains((byte)0);
    }

    // What git tracks, as it is in the working tree (a file added but not committed counts).
    private static List<string> TrackedFiles(string root)
    {
        var start = new ProcessStartInfo("git", ["ls-files", "--cached", "--others", "--exclude-standard"])
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        using var git = Process.Start(start) ?? throw new InvalidOperationException("git did not start");
        var list = git.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        git.WaitForExit();
        Assert.True(git.ExitCode == 0, "git ls-files failed: " + git.StandardError.ReadToEnd());
        Assert.NotEmpty(list);
        return list;
    }
}
