using System.Text.Json.Nodes;
using Game.Tests.Data;
using Platform;

namespace Game.Tests.Screens;

/// <summary>The variables a screen's state reads are checked against its graph when the scene loads.</summary>
public sealed class GraphVariableTests : DataTest
{
    private void CopyScene(string scene)
    {
        CopyRepositoryContent($"scenes/{scene}.json");
        // Required pictures the scene names must be there too, or the load refuses it for another reason.
        var text = File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "scenes", scene + ".json"));
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "\"\\$asset\":\\s*\"(pictures/[^\"]+)\""))
            if (File.Exists(Path.Combine(RepositoryRoot(), "content", m.Groups[1].Value))) CopyRepositoryContent(m.Groups[1].Value);
        // Graphs name their sub-graphs, animators and curves by name: the whole authored set is there, as in the game.
        foreach (var folder in new[] { "graphs", "animators", "curves" })
        {
            var from = Path.Combine(RepositoryRoot(), "content", folder);
            if (!Directory.Exists(from)) continue;
            foreach (var file in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
                CopyRepositoryContent(Path.Combine(folder, Path.GetRelativePath(from, file)));
        }
    }

    // Every screen and overlay whose state reads graph variables, with its graph.
    public static TheoryData<string> Screens => new()
    {
        "Title", "Home", "Quest", "QuestMenu", "Party", "Note", "Radaduzo", "Item", "Creation", "Option", "Memory",
        "MiniMission", "Mission", "Takeover", "NewGirl", "GameMenu", "RichLeaflet", "Tribute",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_authored_screens_load_with_every_variable_their_state_reads(string scene)
    {
        CopyScene(scene);
        try { Host.Engine.Scenes.LoadScene(scene, LoadSceneMode.Additive); }
        catch (ContentException e) { Assert.Fail(e.Message); }
        Assert.False(Log.Contains(LogLevel.Error, $"Scene '{scene}' is malformed"));
    }

    public static TheoryData<string, string, string, string?> Faults => new()
    {
        // scene (and graph), the variable, the state class reading it, the type the graph declares instead (null: removed)
        { "Home", "done_instance_table", "HomeEngine.HomeFSM", null },
        { "Home", "done_instance_table", "HomeEngine.HomeFSM", "string" },
        { "Quest", "room_number", "Quest.QuestFSM", "int" },
        { "Takeover", "user_key", "Takeover.TakeoverFSM", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_graph_lacking_a_variable_or_declaring_another_type_fails_the_load_naming_graph_variable_and_state(
        string scene, string variable, string state, string? declared)
    {
        CopyScene(scene);
        var path = Path.Combine(ContentDir, "graphs", scene + ".json");
        var graph = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var variables = graph["variables"]!.AsObject();
        Assert.True(variables.ContainsKey(variable));
        if (declared is null) variables.Remove(variable);
        else variables[variable] = declared;
        File.WriteAllText(path, graph.ToJsonString());

        var e = Assert.Throws<ContentException>(() => Host.Engine.Scenes.LoadScene(scene, LoadSceneMode.Additive));
        Assert.Contains($"scenes/{scene}.json", e.Message, StringComparison.Ordinal);
        Assert.Contains($"graph '{scene}'", e.Message, StringComparison.Ordinal);
        Assert.Contains($"'{variable}'", e.Message, StringComparison.Ordinal);
        Assert.Contains(state, e.Message, StringComparison.Ordinal);
        if (declared is not null) Assert.Contains("reads it as", e.Message, StringComparison.Ordinal);
        Assert.False(Host.Engine.Scenes.GetSceneByName(scene) is { IsLoaded: true });
    }
}
