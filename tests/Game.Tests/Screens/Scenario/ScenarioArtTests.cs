/*
 * Checks the authored scenario books against what the packer builds from the same repository
 * content. Sheets parses the book files in ordinal order and yields each sheet with its rows, and
 * both tests run over that sequence. Each gathers its offenders and asserts that there are none,
 * so one failure lists them together.
 */
using Platform;
using Platform.Bundles;
using Platform.Scenario;
using Vorel.AssetPacker;

namespace Game.Tests.Screens.Scenario;

/// <summary>The authored scenario books against the packer's art: every picture they name is there, and no page is text on an empty screen.</summary>
public class ScenarioArtTests
{
    private static readonly ContentLoader Content = ContentLoader.FromRepository();

    private static IEnumerable<(string Book, string Sheet, IReadOnlyList<ScenarioRow> Rows)> Sheets() =>
        Directory.GetFiles(Path.Combine(Content.Root, "scenario", "books"), "*.json").Order(StringComparer.Ordinal)
            .SelectMany(f => ScenarioBook.Parse(File.ReadAllText(f), f).Sheets.Select(s => (Path.GetFileName(f), s.Key, s.Value)));

    [Fact]
    public void Every_background_and_figure_a_book_names_is_packed_art()
    {
        var packed = Packer.Pack(Content.Root).Bundles.ToDictionary(b => b.Name, b => AssetBundle.LoadFromMemory(b.Bytes, b.Name).GetAllAssetNames());
        var missing = new List<string>();
        // The && applies to both commands, so a Bg or Character row with an empty first argument
        // names no picture and is skipped.
        foreach (var (book, sheet, rows) in Sheets())
            foreach (var row in rows.Where(r => r.Command is "Bg" or "Character" && r.Arg(1).Length > 0))
            {
                var (_, bundle, asset) = Vorel.ScenarioAssetFile.Map(row.Arg(1));
                if (bundle is null || !packed.TryGetValue(bundle, out var names) || !names.Any(n => string.Equals(Path.GetFileNameWithoutExtension(n), asset, StringComparison.OrdinalIgnoreCase)))
                    missing.Add($"{book} {sheet}[{row.Index}] {row.Arg(1)} ({bundle}/{asset})");
            }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_sheet_sets_a_background_before_its_first_page()
    {
        // Looks only at the rows before the first one with an empty command, which is the first
        // page. A sheet that opens with such a row leaves nothing to look at, and All is true of
        // nothing, so it is reported too.
        var bare = Sheets().Where(s => s.Rows.TakeWhile(r => r.Command.Length > 0).All(r => r.Command != "Bg")).Select(s => $"{s.Book} {s.Sheet}");
        Assert.Empty(bare);
    }
}
