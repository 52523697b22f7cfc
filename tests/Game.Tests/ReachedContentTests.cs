using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// What the code offers the authored graphs is used: every graph task class is named by some content or made by some
/// code, and every graph state is its graph's start or some transition's target. Those left unreached are listed with why.
/// </summary>
public sealed partial class ReachedContentTests
{
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository above the test's folder");
    }

    /// <summary>Task classes no graph names and no code makes, each with why it stays.</summary>
    private static readonly Dictionary<string, string> UnreachedTasks = new()
    {
        ["DoubleCheckInt"] = "a general two-comparison condition of the graph kit that no graph needs yet",
        ["Vorel.GraphTasks.HeaderTitleAction"] = "a leftover step of older graphs that only logs",
        ["Vorel.GraphTasks.SceneAudioAction"] = "the screens play their music from their own load tasks",
    };

    /// <summary>Graph states no transition enters, each with why it stays (graph file, state).</summary>
    private static readonly Dictionary<(string, string), string> UnreachedStates = new()
    {
        [("Guild", "ConferenceLoad")] = "the lobby's and the battle screen's conference buttons open the guardian's detail over the screen; nothing leads to the conference state",
        [("WeaponHouse", "Close")] = "a state of that name belongs to the house's graph (its close condition is false there, as in Standby), but a house switched away goes straight to Standby, which resets it: nothing enters Close",
    };

    private static string Sources()
    {
        var src = Path.Combine(Root(), "src", "Game");
        return string.Join('\n', Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(File.ReadAllText));
    }

    private static string Content() =>
        string.Join('\n', Directory.EnumerateFiles(Path.Combine(Root(), "content"), "*.json", SearchOption.AllDirectories).Select(File.ReadAllText));

    [Fact]
    public void Every_graph_task_class_is_named_by_some_content_or_made_by_some_code()
    {
        var content = Content();
        var code = Sources();
        var tasks = typeof(Vorel.GameContent).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsClass: true } && !t.IsNested
                && (typeof(Platform.Graphs.ActionTask).IsAssignableFrom(t) || typeof(Platform.Graphs.ConditionTask).IsAssignableFrom(t)));
        var unreached = tasks
            .Where(t => !content.Contains('"' + t.FullName + '"', StringComparison.Ordinal) && !content.Contains('"' + t.Name + '"', StringComparison.Ordinal)
                // Its declaration is one mention; any other is code that makes or names it.
                && Regex.Count(code, $@"\b{t.Name}\b") <= 1)
            .Select(t => t.FullName!)
            .Order()
            .ToList();
        Assert.True(UnreachedTasks.Keys.Order().SequenceEqual(unreached), "unreached: " + string.Join(", ", unreached));
    }

    [Fact]
    public void Every_graph_state_is_its_graphs_start_or_a_transitions_target()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var unreached = new List<(string, string)>();
        foreach (var path in Directory.EnumerateFiles(Path.Combine(Root(), "content", "graphs"), "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), options);
            var targets = new HashSet<string>(StringComparer.Ordinal);
            Collect(doc.RootElement, targets);
            Check(doc.RootElement, Path.GetFileNameWithoutExtension(path), targets, unreached);
        }
        Assert.True(UnreachedStates.Keys.Order().SequenceEqual(unreached.Order()), "unreached: " + string.Join(", ", unreached.Order()));
    }

    /// <summary>Every "to" and "start" of the graph, nested graphs included.</summary>
    private static void Collect(JsonElement e, HashSet<string> targets)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Collect(item, targets);
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "to" or "start" && p.Value.ValueKind == JsonValueKind.String) targets.Add(p.Value.GetString()!);
            Collect(p.Value, targets);
        }
    }

    private static void Check(JsonElement graph, string file, HashSet<string> targets, List<(string, string)> unreached)
    {
        if (graph.ValueKind != JsonValueKind.Object || !graph.TryGetProperty("states", out var states)) return;
        var first = true;
        foreach (var state in states.EnumerateArray())
        {
            var name = state.GetProperty("name").GetString()!;
            // Without a start the first state is where the graph begins; a concurrent state runs beside the others.
            var concurrent = state.TryGetProperty("concurrent", out var c) && c.ValueKind == JsonValueKind.True;
            if (!(first && !graph.TryGetProperty("start", out _)) && !concurrent && !targets.Contains(name)) unreached.Add((file, name));
            first = false;
            Check(state, file, targets, unreached);
        }
    }
}
