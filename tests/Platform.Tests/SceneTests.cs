/*
 * Checks how JSON scene and prefab files become live objects: values and references, load modes,
 * error messages, short rectangles, prefab overrides and fields left to a use site. Tests write
 * files with WriteContent, load them by name, then look objects up by path. A queued load or
 * unload finishes during a later Host.Step, while LoadScene has finished or thrown when it
 * returns. Components note their lifecycle calls in the shared Events list, which some tests clear
 * to see only what follows.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// The same path "Menu/Item" fills an object field and a Recorder field, so the type of the
    /// field decides what a reference yields. Item is inactive, which lets the test show that
    /// references reach objects that never woke.
    /// </summary>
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

    /// <summary>
    /// The test framework makes a new instance for each test case, so both files are written anew
    /// before each one.
    /// </summary>
    public SceneTests()
    {
        WriteContent("scenes/Menu.json", Menu);
        WriteContent("scenes/Hud.json", Hud);
    }

    [Fact]
    public void A_loaded_scene_has_its_values_and_references_set_before_anything_wakes()
    {
        var op = SceneManager.LoadSceneAsync("Menu");
        // The call only queues the load; the next frame carries it out.
        Assert.False(op.IsDone);
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);

        var linker = GameObject.Find("Menu/Wiring")!.GetComponent<Linker>()!;
        var item = linker.Target!;
        Assert.Equal("Item", item.Name);
        Assert.False(item.ActiveSelf);
        // For a component field the reference yields the component on the named object, not the
        // object.
        Assert.Same(item.GetComponent<Recorder>(), linker.TargetRecorder);
        Assert.Equal(["Menu", "Item"], linker.Items.Select(i => i.Name));
        Assert.Equal(3, linker.Count);
        // The last pair of digits is alpha: 0x80 is 128, so 128 / 255.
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
        // Marked before the loads below, since the single load at the end would otherwise take it
        // away with its scene.
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadSceneAsync("Hud", LoadSceneMode.Additive);
        Host.Step();
        Assert.Equal(["Menu", "Hud"], SceneManager.LoadedScenes.Select(s => s.Name));
        // An additive load leaves the active scene as it was.
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);

        // Drops the events of loading, so what is checked next comes from the unload.
        Events.Clear();
        var unload = SceneManager.UnloadSceneAsync("Menu");
        Host.Step();
        Assert.True(unload.IsDone);
        Assert.Contains("menu.OnDestroy", Events);
        Assert.Null(GameObject.Find("Menu"));
        Assert.Equal(["Hud"], SceneManager.LoadedScenes.Select(s => s.Name));

        SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Single);
        Host.Step();
        // A single load removes Hud, which was loaded by then, and leaves Menu alone in the list.
        Assert.Equal(["Menu"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Null(GameObject.Find("Hud"));
        // Uses the object's own conversion to bool, where a null check would only look at the
        // reference. The lookup below then shows it can still be found by name.
        Assert.True(kept);
        Assert.Same(kept, GameObject.Find("Kept"));
    }

    [Fact]
    public void A_load_waiting_for_activation_holds_until_allowed()
    {
        var op = SceneManager.LoadSceneAsync("Hud", LoadSceneMode.Additive);
        // Must be set before the first step, because an ordinary load finishes in that step.
        op.AllowSceneActivation = false;
        Host.Step(3);
        Assert.False(op.IsDone);
        // Until activation is allowed, the scene's objects cannot be found either.
        Assert.Null(GameObject.Find("Hud"));
        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("Hud"));
    }

    /// <summary>
    /// Each row is a scene and a fragment its error must contain. Errors name the file, then the
    /// place from the outside in: a bad second number in "offset" is reported at
    /// components[0].offset under objects[0] 'X'. Name the object X in a new row where the document
    /// allows it, because the test looks for a leftover X.
    /// </summary>
    public static TheoryData<string, string> BadScenes => new()
    {
        { """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchThing" } ] } ] }""", "unknown component type 'NoSuchThing'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "cuont": 1 } ] } ] }""", "Linker has no field 'cuont'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "target": { "$ref": "Nowhere" } } ] } ] }""", "no object at 'Nowhere'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "count": "three" } ] } ] }""", "cannot read String as Int32" },
        { """{ "objects": [ { "name": "X", "colour": 1 } ] }""", "unknown object key 'colour'" },
        { """{ "objects": [ { "name": "X" ] }""", "Bad.json" },
        { """{ "things": [] }""", "\"objects\" array" },
        // Hostile shapes: each is refused with the file and the place, never an escaping reader error.
        { """{ "objects": [ { "name": 5 } ] }""", "Bad.json objects[0]: \"name\" must be a string" },
        { """{ "objects": [ { "name": "X", "active": "yes" } ] }""", "objects[0] 'X': \"active\" must be true or false" },
        { """{ "objects": [ { "name": "X", "layer": 99 } ] }""", "\"layer\" must be a layer name or a number" },
        { """{ "objects": [ { "name": "X", "components": {} } ] }""", "'X': \"components\" must be an array" },
        { """{ "objects": [ { "name": "X", "children": [ 7 ] } ] }""", "'X' children[0]: an object node must be a JSON object" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": 3 } ] } ] }""", "components[0]: a component needs a \"type\"" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "offset": [1, "a"] } ] } ] }""", "components[0].offset" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "tint": 5 } ] } ] }""", "components[0].tint" },
        { """{ "objects": [ { "name": "X", "prefab": [] } ] }""", "\"prefab\" must be a string" },
        { """{ "objects": [ { "name": "X", "prefab": "Loop" } ] }""", "prefab 'prefabs/Loop.json' contains itself" },
        { """{ "objects": [ { "name": "X", "rect": { "anchor": "upper" } } ] }""", "unknown anchor 'upper'" },
        { """{ "objects": [ { "name": "X", "overrides": {} } ] }""", "\"overrides\" needs a \"prefab\"" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_malformed_scene_fails_its_load_with_a_clear_error_and_leaves_the_world_as_it_was(string json, string expected)
    {
        // Each row is saved under the same name, so "Bad.json" can appear in the expected text.
        // The Loop prefab serves the row about a prefab that contains itself; the other rows
        // ignore it.
        WriteContent("scenes/Bad.json", json);
        WriteContent("prefabs/Loop.json", """{ "objects": [ { "name": "Loop", "children": [ { "prefab": "Loop" } ] } ] }""");
        // Opened before the load so that it catches the error logged during the step.
        using var log = new LogCapture();
        var op = SceneManager.LoadSceneAsync("Bad", LoadSceneMode.Additive);
        Host.Step();
        // A failed load still ends: IsDone turns true and Error holds the reason, so code that
        // waits on the operation is not left hanging.
        Assert.True(op.IsDone);
        Assert.Contains(expected, op.Error);
        // Nothing half-built may stay behind, neither the scene entry nor an object from it.
        Assert.Null(SceneManager.GetSceneByName("Bad"));
        Assert.Null(GameObject.Find("X"));
        Assert.True(log.Contains(LogLevel.Error, "Bad"));
    }

    [Fact]
    public void A_missing_scene_fails_and_a_path_outside_content_is_refused()
    {
        var op = SceneManager.LoadSceneAsync("Nope");
        Host.Step();
        // A missing file shows up in the operation's Error after the step, not as an exception
        // from the call.
        Assert.Contains("cannot read", op.Error);
        Assert.Throws<ContentException>(() => Host.Engine.Content.Resolve("../secrets.txt"));
        Assert.Throws<ContentException>(() => Host.Engine.Content.Resolve("/etc/passwd"));
        // Exists answers false for a path that climbs out, where Resolve throws. This one goes
        // into "scenes", back to the root and then one level above it.
        Assert.False(Host.Engine.Content.Exists("scenes/../../x"));
    }

    [Theory]
    [InlineData("Ba\0d")]
    [InlineData("Bad\n")]
    public void A_scene_name_with_a_control_character_is_a_content_error(string name)
    {
        // A valid Bad.json exists, so the failure has to come from the control character in the
        // name and not from an absent file.
        WriteContent("scenes/Bad.json", Hud);
        // The direct call throws, while the queued call below puts the same error in its
        // operation.
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene(name, LoadSceneMode.Additive));
        Assert.Contains("bad content path", e.Message);
        // The raw NUL must not be copied into the message.
        Assert.DoesNotContain('\0', e.Message);
        var op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        Host.Step();
        Assert.Contains("bad content path", op.Error);
        // For a prefab the same kind of name gives null instead of an exception.
        Assert.Null(Host.Engine.Content.LoadPrefab("Ca\0rd"));
    }

    [Fact]
    public void A_prefab_clone_gets_fresh_components_with_references_remapped_into_the_clone()
    {
        // "./Face" is looked up from the object that holds the component, and "." is that object
        // itself, so both references lie inside the prefab and must follow each copy.
        WriteContent("prefabs/Card.json", """
            { "objects": [ { "name": "Card", "components": [ { "type": "RectTransform", "sizeDelta": [120, 160] },
                { "type": "Linker", "target": { "$ref": "./Face" }, "items": [ { "$ref": "." } ], "count": 7 } ],
              "children": [ { "name": "Face", "components": [ { "type": "Recorder", "label": "face" } ] } ] } ] }
            """);
        // The template is the built prefab kept asleep; the clones are made from it.
        var template = Host.Engine.Content.LoadPrefab("Card")!;
        Assert.False(template.ActiveInHierarchy);
        Assert.Empty(Events);  // templates never wake

        var parent = new GameObject("List");
        var a = EngineObject.Instantiate(template, parent.Transform);
        var b = EngineObject.Instantiate(template, parent.Transform);
        // Both clones wake inside Instantiate, one after the other, because the parent is active.
        // No frame has run, so there is no Start.
        Assert.Equal(["face.Awake", "face.OnEnable", "face.Awake", "face.OnEnable"], Events);

        var la = a.GetComponent<Linker>()!;
        var lb = b.GetComponent<Linker>()!;
        Assert.Same(a.Transform.Find("Face")!.GameObject, la.Target);
        Assert.Same(b.Transform.Find("Face")!.GameObject, lb.Target);
        Assert.Same(a, la.Items[0]);
        // The clones must not share one list, or a change to one would show in the other.
        Assert.NotSame(la.Items, lb.Items);
        Assert.Equal(7, lb.Count);
        Assert.Equal(new Vector2(120, 160), a.RectTransform!.SizeDelta);
        Assert.Same(parent.Transform, a.Transform.Parent);

        // A clone of a component returns the clone's matching component.
        var c = EngineObject.Instantiate(la);
        // Cloning through a component still makes a new one, with the field values carried over.
        Assert.NotSame(la, c);
        Assert.Equal(7, c.Count);
    }
    /// <summary>
    /// The ten numbers are five x, y pairs. An absent anchor or pivot means the centre, 0.5 and
    /// 0.5, and an absent size or position means zero. Two anchor numbers set both corners to one
    /// point, while four give the minimum and then the maximum: [0, 0.25, 1, 0.75] becomes (0,
    /// 0.25) and (1, 0.75).
    /// </summary>
    public static TheoryData<string, float[]> ShortRects => new()
    {
        // rect, then anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition
        { "\"fill\"", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0] },
        { "{}", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0] },
        { """{ "anchor": "top", "pos": [0, -50], "size": [600, 60] }""", [0.5f, 1, 0.5f, 1, 0.5f, 0.5f, 600, 60, 0, -50] },
        { """{ "anchor": "stretch-bottom", "size": [-40, 80], "pivot": "bottom" }""", [0, 0, 1, 0, 0.5f, 0, -40, 80, 0, 0] },
        { """{ "anchor": [0.25, 0.75], "pivot": [0, 1] }""", [0.25f, 0.75f, 0.25f, 0.75f, 0, 1, 0, 0, 0, 0] },
        { """{ "anchor": [0, 0.25, 1, 0.75], "pos": [3, 4] }""", [0, 0.25f, 1, 0.75f, 0.5f, 0.5f, 0, 0, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(ShortRects))]
    public void The_short_rectangle_form_sets_every_value_of_the_rectangle(string rect, float[] expected)
    {
        // The row's text is pasted in as raw JSON, which is why the "fill" row carries its own
        // quotes. With two dollar signs, only doubled braces insert a value and single ones stay
        // as JSON.
        WriteContent("scenes/Short.json", $$"""{ "objects": [ { "name": "R", "rect": {{rect}} } ] }""");
        SceneManager.LoadScene("Short", LoadSceneMode.Additive);
        var rt = GameObject.Find("R")!.RectTransform!;
        Assert.Equal(new Vector2(expected[0], expected[1]), rt.AnchorMin);
        Assert.Equal(new Vector2(expected[2], expected[3]), rt.AnchorMax);
        Assert.Equal(new Vector2(expected[4], expected[5]), rt.Pivot);
        Assert.Equal(new Vector2(expected[6], expected[7]), rt.SizeDelta);
        Assert.Equal(new Vector2(expected[8], expected[9]), rt.AnchoredPosition);
    }

    [Fact]
    public void A_prefab_instance_takes_overrides_on_its_objects_and_keeps_its_references_inside_itself()
    {
        // The prefab has a value to be overridden, a value to be kept, an inner reference and an
        // inactive grandchild, so each can be checked in the changed instance and in the untouched
        // one.
        WriteContent("prefabs/Button.json", """
            { "objects": [ { "name": "Button", "rect": { "size": [200, 60] },
              "components": [ { "type": "Linker", "target": { "$ref": "./Label" }, "count": 1, "tint": "#FFFFFFFF" } ],
              "children": [ { "name": "Label", "rect": "fill", "components": [ { "type": "Recorder", "label": "label" } ],
                              "children": [ { "name": "Shadow", "active": false, "rect": "fill" } ] } ] } ] }
            """);
        // Ok changes the prefab in three ways: its own keys act on the root, "overrides" reaches
        // inner objects by a path from that root, and "children" adds new ones. The second entry
        // gives just the prefab, to show that nothing leaks across.
        WriteContent("scenes/Buttons.json", """
            { "objects": [ { "name": "Panel", "rect": "fill", "children": [
                { "prefab": "Button", "name": "Ok", "rect": { "anchor": "bottom", "pos": [0, 80], "size": [240, 72] },
                  "components": [ { "type": "Linker", "count": 2 }, { "type": "Recorder", "label": "ok" } ],
                  "overrides": { "Label": { "components": [ { "type": "Recorder", "label": "ok-label" } ] },
                                 "Label/Shadow": { "active": true, "children": [ { "name": "Extra" } ] } },
                  "children": [ { "name": "Badge", "components": [ { "type": "Linker", "target": { "$ref": "Panel/Ok/Label" } } ] } ] },
                { "prefab": "Button" } ] } ] }
            """);
        SceneManager.LoadScene("Buttons", LoadSceneMode.Additive);
        var ok = GameObject.Find("Panel/Ok")!;
        // This instance gives no name and so keeps the prefab's, Button.
        var plain = GameObject.Find("Panel/Button")!;
        var linker = ok.GetComponent<Linker>()!;
        Assert.Single(ok.GetComponents<Linker>());                        // changed, not added
        Assert.Equal(2, linker.Count);
        Assert.Equal(Color.White, linker.Tint);                           // the prefab's value stays
        Assert.Same(ok.Transform.Find("Label")!.GameObject, linker.Target);  // remapped into this instance
        Assert.Equal("ok", ok.GetComponent<Recorder>()!.Label);
        // The override changed the label's existing Recorder from "label" to "ok-label".
        Assert.Equal("ok-label", ok.Transform.Find("Label")!.GetComponent<Recorder>()!.Label);
        Assert.True(ok.Transform.Find("Label/Shadow")!.GameObject.ActiveSelf);
        // An override may also add children to an object deep inside the prefab.
        Assert.NotNull(ok.Transform.Find("Label/Shadow/Extra"));
        // A scene path can reach an object that came from the prefab, here from a child added
        // beside it.
        Assert.Same(ok.Transform.Find("Label")!.GameObject, ok.Transform.Find("Badge")!.GetComponent<Linker>()!.Target);
        Assert.Equal(new Vector2(240, 72), ok.RectTransform!.SizeDelta);
        // The "bottom" anchor is the middle of the lower edge, (0.5, 0).
        Assert.Equal(new Vector2(0.5f, 0), ok.RectTransform.AnchorMin);

        // The other instance is the prefab as it stands.
        Assert.Equal(1, plain.GetComponent<Linker>()!.Count);
        Assert.Equal("label", plain.Transform.Find("Label")!.GetComponent<Recorder>()!.Label);
        Assert.False(plain.Transform.Find("Label/Shadow")!.GameObject.ActiveSelf);
        Assert.Same(plain.Transform.Find("Label")!.GameObject, plain.GetComponent<Linker>()!.Target);
        Assert.Equal(new Vector2(200, 60), plain.RectTransform!.SizeDelta);
    }

    [Fact]
    public void An_override_of_an_object_the_prefab_lacks_names_the_path()
    {
        WriteContent("prefabs/Plain.json", """{ "objects": [ { "name": "Plain", "children": [ { "name": "A" } ] } ] }""");
        // The node has no name, so the error shows 'Plain', the name from the prefab, together
        // with the override path that failed.
        WriteContent("scenes/Bad.json", """{ "objects": [ { "prefab": "Plain", "overrides": { "B": { "active": false } } } ] }""");
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Bad", LoadSceneMode.Additive));
        Assert.Contains("scenes/Bad.json objects[0] 'Plain' overrides['B']: the prefab has no object at 'B'", e.Message);
    }

    // A row whose required source lives outside it: each use site says where.
    private const string Row = """
        { "objects": [ { "name": "Row", "components": [ { "type": "Needy", "source": { "$use": true }, "own": { "$ref": "./Label" } } ],
          "children": [ { "name": "Label" } ] } ] }
        """;

    /// <summary>
    /// The prefab writes {"$use": true} for a field it cannot fill itself. Each scene entry then
    /// gives that field a reference by scene path, while "own" stays a reference inside the copy.
    /// </summary>
    [Fact]
    public void A_prefab_leaves_a_required_reference_to_each_use_site_which_points_it_outside_the_copy()
    {
        WriteContent("prefabs/Row.json", Row);
        WriteContent("scenes/Rows.json", """
            { "objects": [ { "name": "Panel", "children": [
                { "name": "A", "components": [ { "type": "Recorder", "label": "a" } ] },
                { "name": "B", "components": [ { "type": "Recorder", "label": "b" } ] },
                { "name": "ListA", "children": [ { "prefab": "Row", "components": [ { "type": "Needy", "source": { "$ref": "Panel/A" } } ] } ] },
                { "name": "ListB", "children": [ { "prefab": "Row", "components": [ { "type": "Needy", "source": { "$ref": "Panel/B" } } ] } ] } ] } ] }
            """);
        // The template may exist with Source still null; the missing value is not an error until a
        // use site fails to give it.
        Assert.Null(Host.Engine.Content.LoadPrefab("Row")!.GetComponent<Needy>()!.Source);
        SceneManager.LoadScene("Rows", LoadSceneMode.Additive);
        // Two rows from one prefab must end with different sources: ListA with "a" and ListB with
        // "b".
        foreach (var (list, label) in new[] { ("ListA", "a"), ("ListB", "b") })
        {
            var row = GameObject.Find($"Panel/{list}/Row")!;
            var needy = row.GetComponent<Needy>()!;
            Assert.Equal(label, needy.Source!.Label);
            Assert.Same(row.Transform.Find("Label")!.GameObject, needy.Own);   // the prefab's own reference stays inside the copy
        }
    }

    /// <summary>
    /// Each row is a scene and a fragment of its error. The blame falls on the file that left the
    /// field open: in the third row Outer.json holds a Row without setting or passing on its
    /// source, so the error names the prefab and not the scene.
    /// </summary>
    public static TheoryData<string, string> UseSiteFaults => new()
    {
        // The use site forgot it: the scene fails naming the object and the field.
        { """{ "objects": [ { "name": "Panel", "children": [ { "prefab": "Row" } ] } ] }""", "required reference not set: 'Panel/Row' Needy.Source" },
        // Only a prefab has a use site.
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Needy", "source": { "$use": true } } ] } ] }""", "only a prefab may write it" },
        // A prefab holding the row must set it or leave it to its own use site in turn.
        { """{ "objects": [ { "prefab": "Outer" } ] }""", "prefabs/Outer.json: required reference not set: 'Outer/Row' Needy.Source" },
        { """{ "objects": [ { "prefab": "Odd" } ] }""", "prefabs/Odd.json objects[0] 'Odd' components[0].source: write a field left to the use site as {\"$use\": true}" },
    };

    [Theory]
    [MemberData(nameof(UseSiteFaults))]
    public void A_field_left_to_the_use_site_is_refused_where_nothing_sets_it(string scene, string expected)
    {
        // The three prefabs are written for each row, though a row uses at most two: "Outer"
        // brings in "Row" as well.
        WriteContent("prefabs/Row.json", Row);
        WriteContent("prefabs/Outer.json", """{ "objects": [ { "name": "Outer", "children": [ { "prefab": "Row" } ] } ] }""");
        WriteContent("prefabs/Odd.json", """{ "objects": [ { "name": "Odd", "components": [ { "type": "Needy", "source": { "$use": false } } ] } ] }""");
        WriteContent("scenes/Bad.json", scene);
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Bad", LoadSceneMode.Additive));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_bundle_template_has_no_use_site_to_leave_a_field_to()
    {
        // The same text that loads as a prefab is refused here, because BuildTemplate takes a
        // parsed document directly and no scene entry exists to fill the field.
        var e = Assert.Throws<ContentException>(() => Host.Engine.Content.BuildTemplate(SceneDocument.Parse(Row, "templates/Row")));
        Assert.Contains("only a prefab may write it", e.Message);
    }

    [Fact]
    public void A_prefab_inside_a_prefab_can_pass_the_field_on_to_the_outer_use_site()
    {
        WriteContent("prefabs/Row.json", Row);
        // Writing {"$use": true} again on the inner Row hands the duty up one level, which keeps
        // Outer valid with the field still unset.
        WriteContent("prefabs/Outer.json", """
            { "objects": [ { "name": "Outer", "children": [ { "prefab": "Row", "components": [ { "type": "Needy", "source": { "$use": true } } ] } ] } ] }
            """);
        // The scene fills the field two levels down through an override at "Row", a path counted
        // from Outer's root. "Panel" is a scene path, so it points outside both prefabs.
        WriteContent("scenes/Nested.json", """
            { "objects": [ { "name": "Panel", "components": [ { "type": "Recorder", "label": "p" } ], "children": [
                { "prefab": "Outer", "overrides": { "Row": { "components": [ { "type": "Needy", "source": { "$ref": "Panel" } } ] } } } ] } ] }
            """);
        SceneManager.LoadScene("Nested", LoadSceneMode.Additive);
        // Source holds a Recorder, so the reference to the Panel object gave the Recorder on it,
        // labelled "p".
        Assert.Equal("p", GameObject.Find("Panel/Outer/Row")!.GetComponent<Needy>()!.Source!.Label);
    }
}
