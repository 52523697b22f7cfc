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
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        if (path.StartsWith("scenes/", StringComparison.Ordinal))
        {
            var name = path["scenes/".Length..^".json".Length];
            var scene = host.Engine.Scenes.LoadScene(name, LoadSceneMode.Additive);
            Assert.NotEmpty(scene.RootObjects);
            host.Step(2);
        }
        else
        {
            Assert.NotNull(host.Engine.Content.LoadPrefab(path));
        }
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
