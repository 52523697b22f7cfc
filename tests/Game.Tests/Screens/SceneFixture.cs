using Platform;
using Platform.Hosting;

namespace Game.Tests.Screens;

/// <summary>A small authored scene for a widget test: written to the test's content, loaded at once, wired as the game's scenes are.</summary>
public static class SceneFixture
{
    /// <summary>Loads <paramref name="json"/> as scene <paramref name="name"/> and returns its first root object.</summary>
    public static GameObject Load(HeadlessHost host, string contentDir, string name, string json)
    {
        File.WriteAllText(Path.Combine(contentDir, "scenes", name + ".json"), json);
        var scene = host.Engine.Scenes.LoadScene(name, LoadSceneMode.Additive);
        return scene.RootObjects[0];
    }
}
