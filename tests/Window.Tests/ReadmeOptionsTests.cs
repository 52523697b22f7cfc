using System.Text.RegularExpressions;
using Vorel.Desktop;

namespace Window.Tests;

/// <summary>README's option tables and the program's parser name the same options: a newcomer meets none that is refused, and misses none.</summary>
public sealed partial class ReadmeOptionsTests
{
    private static string Readme()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorel.slnx"))) dir = dir.Parent;
        return File.ReadAllText(Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no Vorel.slnx above the tests"), "README.md"));
    }

    // The options of the tables under "### Options" whose first column is an option (the runner's commands are lines of their own).
    private static HashSet<string> Documented()
    {
        var readme = Readme();
        var start = readme.IndexOf("### Options", StringComparison.Ordinal);
        var end = readme.IndexOf("\n### ", start + 1, StringComparison.Ordinal);
        return [.. readme[start..end].Split('\n').Where(l => l.StartsWith("| `--", StringComparison.Ordinal))
            .SelectMany(l => Option().Matches(l.Split('|')[1]).Select(m => m.Value))];
    }

    [Fact]
    public void Every_option_the_tables_give_is_one_the_program_takes()
    {
        var refused = new List<string>();
        foreach (var option in Documented())
        {
            try
            {
                CommandLine.Parse([option, "/Root/A", "/Root/B", "1"]);
            }
            catch (ArgumentException e) when (e.Message == $"unknown option {option}")
            {
                refused.Add(option);
            }
            catch (ArgumentException)
            {
                // Known: its value, or what follows it, refused (the values given fit no option in particular).
            }
        }
        Assert.Empty(refused);
    }

    [Fact]
    public void Every_option_the_program_takes_is_in_the_tables()
    {
        var documented = Documented();
        var missing = Option().Matches(CommandLine.Usage).Select(m => m.Value).Distinct().Where(o => !documented.Contains(o)).ToList();
        Assert.Empty(missing);
    }

    [GeneratedRegex("--[a-z][a-z-]*")]
    private static partial Regex Option();
}
