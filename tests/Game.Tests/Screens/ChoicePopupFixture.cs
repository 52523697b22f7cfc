using Platform;
using Platform.Hosting;
using Platform.UI;

namespace Game.Tests.Screens;

/// <summary>One of the party's code-built choice popups alone on a canvas, and taps on its buttons by name.</summary>
internal static class ChoicePopupFixture
{
    public static T Build<T>(HeadlessHost host, string name) where T : Behaviour
    {
        var json = $$"""
            { "objects": [ { "name": "Popup", "rect": { "size": [640, 1136] }, "components": [ { "type": "Canvas" } ],
              "children": [ { "name": "{{name}}", "active": false, "rect": { "size": [600, 820] }, "components": [ { "type": "{{typeof(T).FullName}}" } ] } ] } ] }
            """;
        var scene = host.Engine.Scenes.CreateScene(name + "Fixture");
        SceneBuilder.Build(SceneDocument.Parse(json, $"scenes/{name}Fixture.json"), scene, null, host.Engine.Content);
        return scene.RootObjects[0].GetComponentInChildren<T>(includeInactive: true)!;
    }

    /// <summary>An instance of an authored prefab (a sort sheet) under a full-screen canvas; its component of that type.</summary>
    public static T Prefab<T>(HeadlessHost host, string prefab) where T : Component
    {
        var json = $$"""
            { "objects": [ { "name": "Popup", "rect": { "size": [640, 1136] }, "components": [ { "type": "Canvas" } ],
              "children": [ { "prefab": "{{prefab}}", "name": "{{prefab}}", "active": false, "rect": { "size": [600, 820] } } ] } ] }
            """;
        var scene = host.Engine.Scenes.CreateScene(prefab + "Fixture");
        SceneBuilder.Build(SceneDocument.Parse(json, $"scenes/{prefab}Fixture.json"), scene, null, host.Engine.Content);
        return scene.RootObjects[0].GetComponentInChildren<T>(includeInactive: true)!;
    }

    /// <summary>Builds the popup, opens it and lets a frame pass.</summary>
    public static T Open<T>(HeadlessHost host, string name, Action<T> open) where T : Behaviour
    {
        var popup = Build<T>(host, name);
        open(popup);
        host.Step(1);
        return popup;
    }

    public static IEnumerable<Button> Buttons(Behaviour popup) => popup.GetComponentsInChildren<Button>(includeInactive: true);

    public static void Tap(Behaviour popup, string name) => Buttons(popup).First(b => b.GameObject.Name == name).OnClick.Invoke();
}
