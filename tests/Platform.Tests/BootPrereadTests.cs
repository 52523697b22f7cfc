/*
 * Checks that scenes prepared by PrereadScenes are later built from the prepared data, and that a
 * preread which meets bad files still completes and leaves the error to the load. Both tests write
 * content files first, await the preread, then load through SceneManager or the content loader,
 * stepping the host so that a queued load runs.
 */
using Platform;

namespace Platform.Tests;

/// <summary>The first scenes' files parsed on a worker before their loads: nested prefabs found, bad files left to the load.</summary>
public class BootPrereadTests : EngineTest
{
    [Fact]
    public async Task A_preread_scene_and_its_nested_prefabs_build_from_what_was_read_ahead()
    {
        // The chain runs from the scene to Outer, then Inner, then the Fade controller. One prefab
        // is named bare and the other by its path, so the preread has to resolve both spellings.
        WriteContent("scenes/Start.json", """
            { "objects": [ { "name": "Start", "children": [ { "name": "Panel", "prefab": "Outer" } ] } ] }
            """);
        WriteContent("prefabs/Outer.json", """
            { "objects": [ { "name": "Outer", "children": [ { "name": "Button", "prefab": "prefabs/Inner.json" } ] } ] }
            """);
        WriteContent("prefabs/Inner.json", """
            { "objects": [ { "name": "Inner", "components": [ { "type": "Recorder", "label": "inner" }, { "type": "Animator", "controller": "Fade" } ] } ] }
            """);
        WriteContent("animators/Fade.json", """
            { "layers": [ { "name": "Base", "default": "Idle", "states": [ { "name": "Idle", "length": 1 } ] } ] }
            """);

        await Host.Engine.Content.PrereadScenes(["Start"]);
        // Rewritten on disk after the preread: what builds is what was read ahead.
        foreach (var f in new[] { "scenes/Start.json", "prefabs/Outer.json", "prefabs/Inner.json", "animators/Fade.json" })
            WriteContent(f, """{ "objects": [ { "name": "Changed" } ] }""");

        SceneManager.LoadScene("Start");
        Host.Step();
        // Nested instances take the name of the node that refers to them, hence Panel and Button
        // rather than Outer and Inner. A load that went back to the disk would find only "Changed"
        // here.
        var button = GameObject.Find("Start/Panel/Button")!;
        Assert.NotNull(button.GetComponent<Recorder>());
        Assert.True(button.GetComponent<Platform.Animation.Animator>()!.HasController);
    }

    [Fact]
    public async Task Missing_and_broken_files_do_not_fail_the_preread_and_their_loads_still_report_them()
    {
        // Cut off in the middle of a value, so it cannot parse; "Absent" below has no file, and
        // "Lost" parses but names a prefab that does not exist.
        WriteContent("scenes/Broken.json", "{ \"objects\": [ { \"name\": ");
        WriteContent("scenes/Lost.json", """
            { "objects": [ { "name": "Lost", "children": [ { "name": "Gone", "prefab": "Nowhere" } ] } ] }
            """);

        await Host.Engine.Content.PrereadScenes(["Broken", "Lost", "Absent"]);

        Assert.Throws<ContentException>(() => Host.Engine.Content.LoadScene("Broken"));
        Assert.Throws<ContentException>(() => Host.Engine.Content.LoadScene("Absent"));
        // The asynchronous load reports its failure through the operation's Error once a frame has
        // run, where the direct loads above throw.
        var op = SceneManager.LoadSceneAsync("Lost");
        Host.Step();
        Assert.Contains("unknown prefab 'Nowhere'", op.Error, StringComparison.Ordinal);
    }
}
