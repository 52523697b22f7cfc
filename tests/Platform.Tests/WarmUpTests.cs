namespace Platform.Tests;

/// <summary>Compiling a scene's code ahead runs none of it, and passes over scenes that are missing or malformed.</summary>
public sealed class WarmUpTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorel-warm-" + Guid.NewGuid().ToString("N"));

    public WarmUpTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "scenes", "Road.json"),
            """{ "objects": [ { "name": "Road", "components": [ { "type": "WarmUpProbe", "count": 3 } ], "children": [ { "name": "Broken", "components": [ { "type": "NoSuchType" } ] } ] } ] }""");
        File.WriteAllText(Path.Combine(_dir, "scenes", "Bad.json"), "{ not json");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task A_scene_road_is_parsed_and_compiled_without_running_its_code_and_bad_scenes_are_passed_over()
    {
        var content = new ContentLoader(_dir);
        var warm = CodeWarmUp.StartScenes(content, ["Missing", "Bad", "Road"], [typeof(WarmUpProbe).Assembly]);
        await warm.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(0, WarmUpProbe.Made);
    }
}

public sealed class WarmUpProbe : Component
{
    public static int Made;

    public int count;

    public WarmUpProbe() => Made++;

    private void Update() => count++;
}
