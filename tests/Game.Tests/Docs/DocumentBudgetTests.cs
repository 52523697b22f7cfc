/*
 * Checks docs/ARCHITECTURE.md in the repository that holds the test build: the file must fit its
 * byte budget, and each docs/ path the pattern finds in it must exist on disk.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Docs;

/// <summary>The architecture guide stays short enough to read, and every document it sends a reader to is there.</summary>
public sealed partial class DocumentBudgetTests
{
    /// <summary>
    /// Compared with the size on disk in bytes, so a non-ASCII character costs more than one;
    /// exactly 50,000 still passes.
    /// </summary>
    public const int ArchitectureBudget = 50_000;

    internal static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Vorel.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_architecture_guide_keeps_its_budget_and_names_no_missing_document()
    {
        var root = Root();
        var path = Path.Combine(root, "docs", "ARCHITECTURE.md");
        Assert.True(new FileInfo(path).Length <= ArchitectureBudget,
            $"docs/ARCHITECTURE.md is {new FileInfo(path).Length} bytes, over its {ArchitectureBudget}: move a reference part to a docs/ file of its own");
        var missing = DocPath().Matches(File.ReadAllText(path)).Select(m => m.Value).Distinct()
            .Where(d => !File.Exists(Path.Combine(root, d))).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Sees only names made wholly of capital letters: docs/API.md is checked, docs/Api.md and
    /// docs/API_2.md are passed over.
    /// </summary>
    [GeneratedRegex(@"docs/[A-Z]+\.md")]
    private static partial Regex DocPath();
}
