/*
 * Keeps three sources in step: the operation catalogue from EndpointOperations, the per-sweep
 * lists read by SweptOperations.Listed, and two Markdown tables in docs/SWEEPS.md. Two tests
 * compare them as sets of operation signatures, so the spelling must agree exactly, parameter
 * types included. Another searches the text of the C# sources under src for calls that the
 * document says no screen makes. The last test feeds sample requests to EndpointOperations.Of, the
 * matching that SweptOperations.Check relies on when a sweep runs. No sweep is run here; only
 * files are read.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vorel.TestServer;

namespace EndToEnd.Tests.Sweeps;

/// <summary>
/// Every endpoint operation the client can send is failed in turn by some sweep, or is one no screen calls (docs/SWEEPS.md,
/// with its reason); the lists the sweeps keep name real operations and members that still exist.
/// </summary>
public sealed partial class SweepCoverageTests
{
    private static string Root => EndpointOperations.RepositoryRoot();

    /// <summary>The operations of one section's table in docs/SWEEPS.md, each with its second column.</summary>
    private static Dictionary<string, string> Table(string heading)
    {
        // A heading that is not found gives an empty dictionary, not an error, while an operation
        // listed twice in one section makes Add throw.
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        var inside = false;
        foreach (var line in File.ReadLines(Path.Combine(Root, "docs", "SWEEPS.md")))
        {
            // The heading must match in full. The next "## " line ends the section, but a "### "
            // line does not, since its third character is no space.
            if (line.StartsWith("## ", StringComparison.Ordinal)) inside = line == "## " + heading;
            else if (inside && TableRow().Match(line) is { Success: true } m) rows.Add(m.Groups[1].Value, m.Groups[2].Value.Trim());
        }
        return rows;
    }

    private static Dictionary<string, string> CalledByNoScreen() => Table("Operations no screen calls");

    /// <summary>
    /// Unlike the other table this one may be empty, which is the state once no sweep is owed.
    /// </summary>
    private static Dictionary<string, string> NotSweptYet() => Table("Not swept yet");

    [Fact]
    public void Every_operation_is_swept_or_listed_as_called_by_no_screen_with_its_reason_or_as_owed_a_sweep()
    {
        var all = EndpointOperations.All.ToHashSet(StringComparer.Ordinal);
        var swept = SweptOperations.Listed().Select(l => l.Operation).ToHashSet(StringComparer.Ordinal);
        var uncalled = CalledByNoScreen();
        var owed = NotSweptYet();
        // A missing swept folder or a renamed heading would give an empty set, and the Assert.All
        // checks on it would then pass without checking anything.
        Assert.NotEmpty(swept);
        Assert.NotEmpty(uncalled);

        var neither = all.Where(o => !swept.Contains(o) && !uncalled.ContainsKey(o) && !owed.ContainsKey(o)).Order(StringComparer.Ordinal).ToList();
        Assert.True(neither.Count == 0, $"{neither.Count} operations no sweep fails and docs/SWEEPS.md does not list:\n  " + string.Join("\n  ", neither));
        // Catches rows left behind when an operation is renamed, removed or given other
        // parameters.
        Assert.All(uncalled.Keys.Concat(owed.Keys), o => Assert.Contains(o, all));
        // The reason needs at least 11 characters after trimming, so a dash or a single short word
        // fails.
        Assert.All(uncalled, r => Assert.True(r.Value.Length > 10, $"{r.Key}: no reason given"));
        Assert.All(owed, r => Assert.True(r.Value.Length > 0, $"{r.Key}: no subsystem given"));
        // A sweep that reaches a listed operation shows that a screen calls it after all, or that it is swept now.
        Assert.All(uncalled.Keys.Concat(owed.Keys), o => Assert.DoesNotContain(o, swept));
        Assert.All(uncalled.Keys, o => Assert.DoesNotContain(o, owed.Keys));
    }

    [Fact]
    public void No_code_outside_the_request_layer_names_an_operation_listed_as_called_by_no_screen()
    {
        var uncalled = CalledByNoScreen().Keys.ToList();
        var all = EndpointOperations.All;
        // An overload shares its name with the one the screens call: only names whose every overload is listed are looked for.
        var names = uncalled.Select(NameOf).Distinct()
            .Where(n => all.Where(o => NameOf(o) == n).All(uncalled.Contains)).ToList();
        Assert.NotEmpty(names);
        // Backslashes are turned into slashes first so that the exclusion of the request layer
        // also works on Windows paths.
        var sources = Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Replace('\\', '/').Contains("/src/Game/api/", StringComparison.Ordinal));
        var found = new List<string>();
        foreach (var file in sources)
        {
            var text = File.ReadAllText(file);
            // The closing \b keeps a search for GetUser from matching ApiCall.GetUserDeckSkills.
            // The search is on plain text, so a mention in a comment counts too.
            found.AddRange(names.Where(n => Regex.IsMatch(text, @"\bApiCall\." + n + @"\b")).Select(n => $"{n} in {Path.GetRelativePath(Root, file)}"));
        }
        Assert.Empty(found);
    }

    [Fact]
    public void The_sweeps_lists_name_catalogued_operations_and_members_their_files_still_have()
    {
        var all = EndpointOperations.All.ToHashSet(StringComparer.Ordinal);
        var folder = Path.Combine(Root, "tests", "EndToEnd.Tests");
        var faults = new List<string>();
        foreach (var group in SweptOperations.Listed().GroupBy(l => l.File))
        {
            // SweptOperations.Check cuts a source file's name at its first dot, so the wildcard is
            // needed to find the member in any part of a class split over X.cs and X.Something.cs.
            // Subfolders are not searched.
            var sources = Directory.EnumerateFiles(folder, group.Key + "*.cs").Select(File.ReadAllText).ToList();
            if (sources.Count == 0) faults.Add($"swept/{group.Key}.tsv: no {group.Key}.cs");
            foreach (var (_, member, operation) in group)
            {
                if (!all.Contains(operation)) faults.Add($"swept/{group.Key}.tsv: {operation} is no operation");
                if (!sources.Any(s => Regex.IsMatch(s, @"\s" + member + @"\s*\("))) faults.Add($"swept/{group.Key}.tsv: {group.Key} has no {member}");
            }
        }
        // A missing member is reported once for each operation listed under it, hence the
        // Distinct.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// An empty expected string means that no form has that verb and path. For the login row, the
    /// equally empty queries score 1000, the matching body keys 50, and the five fields 3 each for
    /// agreeing on null and on set, 1065 in all; request_token is left out.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> Requests => new()
    {
        // verb, path, query, body (JSON), the operations found
        { "GET", "/my/data", "", null, "GetMyData()" },
        { "GET", "/my/data", "?home=1", null, "GetHomeMyData()" },
        { "GET", "/users/1004", "", null, "GetUser(int)" },
        { "PUT", "/my", "", """{"request_token":"t","name":"春"}""", "Rename(string)" },
        { "PUT", "/my", "", """{"request_token":"t","comment":"よろしく"}""", "UpdateComment(string)" },
        { "GET", "/user_decks/skills", "?user_deck_sequence=3&guild_battle=1", null, "GetUserDeckSkills(int,bool)" },
        // The guild search sends an empty list of active times, never none.
        { "POST", "/guilds/search", "", """{"request_token":"t","name":"","plan_type":0,"join_type":0,"active_time_ids":[]}""", "SearchGuild(string,int,int,int[])" },
        { "POST", "/user_scenarios/read", "", """{"request_token":"t","sheet_name":null,"scenario_id":0,"quest_id":7}""", "ReadScenarioByQuestId(int)" },
        { "POST", "/user_scenarios/read", "", """{"request_token":"t","sheet_name":null,"scenario_id":12,"quest_id":0}""", "ReadScenario(int)" },
        { "POST", "/user_scenarios/read", "", """{"request_token":"t","sheet_name":"prologue","scenario_id":0,"quest_id":0}""", "ReadScenario(string)" },
        { "GET", "/tutorial_scenarios/opening", "", null, "GetTutorialScenario(string)" },
        { "POST", "/login", "", """{"request_token":"t","unique_key":"k","platform":2,"device":"d","os_version":"o","app_version":"a"}""", "Login(string,string,string,string)" },
        { "GET", "/no_such_thing", "", null, "" },
        { "DELETE", "/my", "", null, "" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_is_told_by_its_verb_path_query_and_fields(string verb, string path, string query, string? body, string expected)
    {
        var request = new RecordedRequest(verb, path, query, [], [], body is null ? null : JsonNode.Parse(body), DateTime.UtcNow);
        // Operations that tie for the best score are joined, so an ambiguous match fails here
        // instead of passing on its first entry.
        Assert.Equal(expected, string.Join(" | ", EndpointOperations.Of(request)));
    }

    /// <summary>
    /// Needs a signature with a parenthesis; without one the index is -1 and the slice throws.
    /// </summary>
    private static string NameOf(string operation) => operation[..operation.IndexOf('(', StringComparison.Ordinal)];

    /// <summary>
    /// Only rows whose first cell is in backticks match, which passes over the header and separator
    /// rows. The second group runs to the last pipe of the line.
    /// </summary>
    [GeneratedRegex(@"^\| `([^`]+)` \|(.+)\|$")]
    private static partial Regex TableRow();
}
