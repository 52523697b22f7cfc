using Platform;

namespace Platform.Tests;

/// <summary>
/// A prepared load: the worker reads the files and lists the types' members, the prefabs' templates are built in the
/// frames before the build, and the scene that builds is the one an unprepared load builds; faults stay the build's.
/// </summary>
public class ScenePreparationTests : EngineTest
{
    private void WriteScene()
    {
        WriteContent("scenes/Start.json", """
            { "objects": [ { "name": "Start", "components": [ { "type": "Recorder", "label": "start" } ],
                "children": [ { "name": "Panel", "prefab": "Outer" }, { "name": "Second", "prefab": "Inner", "components": [ { "type": "Recorder", "label": "second" } ] } ] } ] }
            """);
        WriteContent("prefabs/Outer.json", """
            { "objects": [ { "name": "Outer", "children": [ { "name": "Button", "prefab": "prefabs/Inner.json" } ] } ] }
            """);
        WriteContent("prefabs/Inner.json", """
            { "objects": [ { "name": "Inner", "components": [ { "type": "Recorder", "label": "inner" } ] } ] }
            """);
    }

    private static string Tree(GameObject go) =>
        $"{go.Name}({string.Join(",", go.Components.OfType<Recorder>().Select(r => r.Label))})[{string.Join(";", go.Transform.Children.Select(c => Tree(c.GameObject)))}]";

    [Fact]
    public async Task Templates_are_built_in_the_frames_before_the_build_and_the_scene_is_the_unprepared_one()
    {
        WriteScene();
        var plain = SceneManager.LoadSceneAsync("Start", LoadSceneMode.Additive);
        Host.Step();
        Assert.Null(plain.Error);
        var expected = Tree(plain.Scene!.RootObjects[0]);
        SceneManager.UnloadSceneAsync("Start");
        Host.Step();
        Events.Clear();

        Host.Engine.Scenes.PreparesLoads = true;
        WriteContent("prefabs/Fresh.json", """{ "objects": [ { "name": "Fresh", "components": [ { "type": "Recorder", "label": "fresh" } ] } ] }""");
        WriteContent("scenes/Other.json", """{ "objects": [ { "name": "Other", "children": [ { "name": "F", "prefab": "Fresh" } ] } ] }""");
        var op = SceneManager.LoadSceneAsync("Other", LoadSceneMode.Additive);
        await op.Preparation!.Reading;
        // Templates that took the frame's budget: built this frame, asleep, and the scene waits for the next.
        Assert.False(op.Preparation.Step(TimeSpan.Zero));
        Assert.Equal(1, op.Preparation.TemplatesBuilt);
        Assert.False(op.IsDone);
        Assert.Empty(Events);
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(["fresh.Awake", "fresh.OnEnable"], Events.Take(2));

        // A few quick templates: the scene may build in the same frame.
        WriteContent("prefabs/Quick.json", """{ "objects": [ { "name": "Quick" } ] }""");
        WriteContent("scenes/Third.json", """{ "objects": [ { "name": "Third", "children": [ { "name": "Q", "prefab": "Quick" } ] } ] }""");
        var quick = SceneManager.LoadSceneAsync("Third", LoadSceneMode.Additive);
        await quick.Preparation!.Reading;
        Assert.True(quick.Preparation.Step(TimeSpan.FromMinutes(1)));
        Assert.Equal(1, quick.Preparation.TemplatesBuilt);

        // Templates already built: the prepared load builds as soon as the worker is done.
        var again = SceneManager.LoadSceneAsync("Start", LoadSceneMode.Additive);
        await again.Preparation!.Reading;
        Host.Step();
        Assert.True(again.IsDone);
        Assert.Equal(0, again.Preparation.TemplatesBuilt);
        Assert.Equal(expected, Tree(again.Scene!.RootObjects[0]));
    }

    [Fact]
    public async Task A_broken_prefab_or_unknown_type_is_reported_by_the_load_and_queued_operations_keep_their_order()
    {
        WriteContent("prefabs/Broken.json", "{ \"objects\": [ { \"name\": ");
        WriteContent("prefabs/Odd.json", """{ "objects": [ { "name": "Odd", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        WriteContent("scenes/Bad.json", """{ "objects": [ { "name": "Bad", "children": [ { "name": "B", "prefab": "Broken" } ] } ] }""");
        WriteContent("scenes/Odd.json", """{ "objects": [ { "name": "OddScene", "children": [ { "name": "O", "prefab": "Odd" } ] } ] }""");
        WriteContent("scenes/Fine.json", """{ "objects": [ { "name": "Fine", "components": [ { "type": "Recorder" } ] } ] }""");
        Host.Engine.Scenes.PreparesLoads = true;

        var bad = SceneManager.LoadSceneAsync("Bad", LoadSceneMode.Additive);
        var odd = SceneManager.LoadSceneAsync("Odd", LoadSceneMode.Additive);
        var fine = SceneManager.LoadSceneAsync("Fine", LoadSceneMode.Additive);
        // Queued behind a load still preparing, the unload finds its scene loaded.
        var unload = SceneManager.UnloadSceneAsync("Fine");
        await Task.WhenAll(bad.Preparation!.Reading, odd.Preparation!.Reading, fine.Preparation!.Reading);
        for (var frames = 0; !unload.IsDone && frames < 20; frames++) Host.Step();

        Assert.True(unload.IsDone);
        Assert.Null(unload.Error);
        Assert.Null(fine.Error);
        Assert.False(SceneManager.GetSceneByName("Fine") is { IsLoaded: true });
        Assert.Contains("prefabs/Broken.json", bad.Error, StringComparison.Ordinal);
        Assert.Contains("unknown component type 'NoSuchThing'", odd.Error, StringComparison.Ordinal);
    }
}
