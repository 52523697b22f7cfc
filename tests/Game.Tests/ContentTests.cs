using Platform;
using Platform.Hosting;

namespace Game.Tests;

/// <summary>Every authored scene and prefab builds: a typo in data fails here, not in front of a player.</summary>
public class ContentTests
{
    public static TheoryData<string> Documents()
    {
        var data = new TheoryData<string>();
        var content = ContentLoader.FromRepository();
        foreach (var folder in new[] { "scenes", "prefabs" })
            foreach (var path in content.List(folder, ".json")) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_scene_and_prefab_builds_without_unknown_types_fields_or_references(string path)
    {
        Vorel.GameContent.Register();
        // The boot scene sets the log filter for the run; the next test must not inherit it.
        var filter = Log.Filter;
        try
        {
            Build(path);
        }
        finally
        {
            Log.Filter = filter;
        }
    }

    private static void Build(string path)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        if (path.StartsWith("scenes/", StringComparison.Ordinal))
        {
            var name = path["scenes/".Length..^".json".Length];
            var scene = host.Engine.Scenes.LoadScene(name, LoadSceneMode.Additive);
            // Objects that keep themselves across scene loads (the front layer) leave their scene as they wake.
            Assert.True(scene.RootObjects.Count > 0 || EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Count > 0, "the scene built nothing");
            host.Step(2);
        }
        else
        {
            Assert.NotNull(host.Engine.Content.LoadPrefab(path));
        }
        // A scene that asks the server may hear back from the unreachable default host in time: not a content fault.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error && !e.Message.StartsWith("Request Finished with Error!", StringComparison.Ordinal));
    }
}
