using System.Numerics;
using Platform;

namespace Platform.Tests;

public class SceneTests : EngineTest
{
    private const string Menu = """
        { "objects": [
          { "name": "Menu", "components": [ { "type": "Recorder", "label": "menu" } ],
            "children": [
              { "name": "Item", "active": false, "components": [ { "type": "Recorder", "label": "item" } ] },
              { "name": "Wiring", "components": [ {
                  "type": "Linker", "target": { "$ref": "Menu/Item" }, "targetRecorder": { "$ref": "Menu/Item" },
                  "items": [ { "$ref": "Menu" }, { "$ref": "Menu/Item" } ],
                  "count": 3, "tint": "#FF000080", "offset": [1.5, -2], "kind": "Second" } ] }
            ] }
        ] }
        """;

    private const string Hud = """
        { "objects": [ { "name": "Hud", "components": [ { "type": "Recorder", "label": "hud" } ] } ] }
        """;

    public SceneTests()
    {
        WriteContent("scenes/Menu.json", Menu);
        WriteContent("scenes/Hud.json", Hud);
    }

    [Fact]
    public void A_loaded_scene_has_its_values_and_references_set_before_anything_wakes()
    {
        var op = SceneManager.LoadSceneAsync("Menu");
        Assert.False(op.IsDone);
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);

        var linker = GameObject.Find("Menu/Wiring")!.GetComponent<Linker>()!;
        var item = linker.Target!;
        Assert.Equal("Item", item.Name);
        Assert.False(item.ActiveSelf);
        Assert.Same(item.GetComponent<Recorder>(), linker.TargetRecorder);
        Assert.Equal(["Menu", "Item"], linker.Items.Select(i => i.Name));
        Assert.Equal(3, linker.Count);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), linker.Tint);
        Assert.Equal(new Vector2(1.5f, -2f), linker.Offset);
        Assert.Equal(Linker.Mode.Second, linker.Kind);
        // The inactive item never woke; the menu started in the frame it loaded.
        Assert.Equal(["menu.Awake", "menu.OnEnable", "menu.Start", "menu.Update", "menu.LateUpdate"], Events);
    }

    [Fact]
    public void Additive_loads_stack_single_loads_replace_and_kept_objects_survive()
    {
        SceneManager.LoadScene("Menu");
        var kept = new GameObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadSceneAsync("Hud", LoadSceneMode.Additive);
        Host.Step();
        Assert.Equal(["Menu", "Hud"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);

        Events.Clear();
        var unload = SceneManager.UnloadSceneAsync("Menu");
        Host.Step();
        Assert.True(unload.IsDone);
        Assert.Contains("menu.OnDestroy", Events);
        Assert.Null(GameObject.Find("Menu"));
        Assert.Equal(["Hud"], SceneManager.LoadedScenes.Select(s => s.Name));

        SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Single);
        Host.Step();
        Assert.Equal(["Menu"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Null(GameObject.Find("Hud"));
        Assert.True(kept);
        Assert.Same(kept, GameObject.Find("Kept"));
    }

    [Fact]
    public void A_load_waiting_for_activation_holds_until_allowed()
    {
        var op = SceneManager.LoadSceneAsync("Hud", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        Host.Step(3);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("Hud"));
        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("Hud"));
    }

    public static TheoryData<string, string> BadScenes => new()
    {
        { """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchThing" } ] } ] }""", "unknown component type 'NoSuchThing'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "cuont": 1 } ] } ] }""", "Linker has no field 'cuont'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "target": { "$ref": "Nowhere" } } ] } ] }""", "no object at 'Nowhere'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "count": "three" } ] } ] }""", "cannot read String as Int32" },
        { """{ "objects": [ { "name": "X", "colour": 1 } ] }""", "unknown object key 'colour'" },
        { """{ "objects": [ { "name": "X" ] }""", "Bad.json" },
        { """{ "things": [] }""", "\"objects\" array" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_malformed_scene_fails_its_load_with_a_clear_error_and_leaves_the_world_as_it_was(string json, string expected)
    {
        WriteContent("scenes/Bad.json", json);
        using var log = new LogCapture();
        var op = SceneManager.LoadSceneAsync("Bad", LoadSceneMode.Additive);
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Contains(expected, op.Error);
        Assert.Null(SceneManager.GetSceneByName("Bad"));
        Assert.Null(GameObject.Find("X"));
        Assert.True(log.Contains(LogLevel.Error, "Bad"));
    }

    [Fact]
    public void A_missing_scene_fails_and_a_path_outside_content_is_refused()
    {
        var op = SceneManager.LoadSceneAsync("Nope");
        Host.Step();
        Assert.Contains("cannot read", op.Error);
        Assert.Throws<ContentException>(() => Host.Engine.Content.Resolve("../secrets.txt"));
        Assert.Throws<ContentException>(() => Host.Engine.Content.Resolve("/etc/passwd"));
        Assert.False(Host.Engine.Content.Exists("scenes/../../x"));
    }

    [Fact]
    public void A_prefab_clone_gets_fresh_components_with_references_remapped_into_the_clone()
    {
        WriteContent("prefabs/Card.json", """
            { "objects": [ { "name": "Card", "components": [ { "type": "RectTransform", "sizeDelta": [120, 160] },
                { "type": "Linker", "target": { "$ref": "./Face" }, "items": [ { "$ref": "." } ], "count": 7 } ],
              "children": [ { "name": "Face", "components": [ { "type": "Recorder", "label": "face" } ] } ] } ] }
            """);
        var template = Host.Engine.Content.LoadPrefab("Card")!;
        Assert.False(template.ActiveInHierarchy);
        Assert.Empty(Events);  // templates never wake

        var parent = new GameObject("List");
        var a = EngineObject.Instantiate(template, parent.Transform);
        var b = EngineObject.Instantiate(template, parent.Transform);
        Assert.Equal(["face.Awake", "face.OnEnable", "face.Awake", "face.OnEnable"], Events);

        var la = a.GetComponent<Linker>()!;
        var lb = b.GetComponent<Linker>()!;
        Assert.Same(a.Transform.Find("Face")!.GameObject, la.Target);
        Assert.Same(b.Transform.Find("Face")!.GameObject, lb.Target);
        Assert.Same(a, la.Items[0]);
        Assert.NotSame(la.Items, lb.Items);
        Assert.Equal(7, lb.Count);
        Assert.Equal(new Vector2(120, 160), a.RectTransform!.SizeDelta);
        Assert.Same(parent.Transform, a.Transform.Parent);

        // A clone of a component returns the clone's matching component.
        var c = EngineObject.Instantiate(la);
        Assert.NotSame(la, c);
        Assert.Equal(7, c.Count);
    }
}
