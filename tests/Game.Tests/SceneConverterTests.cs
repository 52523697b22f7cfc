/*
 * Checks the two ways of rewriting scene files: converting, which shortens objects and turns them
 * into prefab instances, and formatting, which only lays the text out again. Both are held to the
 * same two rules: the result builds the same objects as the input, and a second pass changes
 * nothing. The repository's scenes run through these rules as theories, and small scenes written
 * in the tests pin the exact output. Tests that build or match prefabs register the game content,
 * start a headless engine and use its content loader; the purely textual ones do without.
 */
using Platform;
using Platform.Hosting;
using Vorel.SceneConverter;

namespace Game.Tests;

/// <summary>The scene converter's short form builds exactly what the file it came from builds.</summary>
public class SceneConverterTests
{
    /// <summary>
    /// Yields paths and not texts, so each scene is a test case of its own, named by its file. A
    /// scene added to the folder is picked up without a change here.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var path in ContentLoader.FromRepository().List("scenes", ".json")) data.Add(path);
        return data;
    }

    /// <summary>
    /// Takes the prefab patterns from the converter program itself, so the tests match against the
    /// same set as the tool and follow it when a pattern is added.
    /// </summary>
    private static SceneCompactor Converter(ContentLoader content) =>
        new(SceneCompactor.PrefabsOf(content, Vorel.SceneConverter.Program.Patterns), new DefaultValues());

    /// <summary>Converts a scene, asserting the result builds the same and converting it again changes nothing.</summary>
    private static string ConvertChecked(ContentLoader content, string scene, string path = "scenes/T.json")
    {
        // One converter serves both passes. The differences are checked first, and listed in full
        // on failure, because a scene that builds something else matters more than its text. The
        // second pass takes the converted text as input and must return it character for
        // character; otherwise running the tool twice would keep changing files.
        var converter = Converter(content);
        var converted = Vorel.SceneConverter.Program.Convert(converter, scene, path, content, out var differences);
        Assert.True(differences.Count == 0, string.Join('\n', differences));
        Assert.Equal(converted, converter.Convert(converted));
        return converted;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_converted_scene_builds_the_same_objects_and_converting_again_changes_nothing(string path) =>
        WithContent(content => ConvertChecked(content, content.ReadText(path), path));

    // The repository's content in an engine of the test's own, the log's filter as it was after.
    private static void WithContent(Action<ContentLoader> test)
    {
        // Registration comes before the engine starts. The log filter is static and shared with
        // other tests, so it is read before the host exists and put back in the finally block. The
        // host is disposed on leaving the try block, so the filter is restored after the shutdown
        // too, and also when the test throws.
        Vorel.GameContent.Register();
        var filter = Log.Filter;
        try
        {
            using var host = new HeadlessHost();
            test(host.Engine.Content);
        }
        finally
        {
            Log.Filter = filter;
        }
    }

    /// <summary>
    /// The other tests trust an empty list of differences, which would prove nothing if the
    /// comparison overlooked something. Here one detail of the scene is altered at a time, and each
    /// alteration must be reported. A new kind of field in scenes deserves a line in the table of
    /// changes.
    /// </summary>
    [Fact]
    public void The_comparison_sees_each_kind_of_change_to_what_is_built()
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        var content = host.Engine.Content;
        const string scene = """
            { "objects": [ { "name": "Canvas", "rect": "fill", "children": [
              { "name": "Ok", "prefab": "LabelledButton", "rect": { "size": [200, 80] },
                "overrides": { "Label": { "components": [ { "type": "Text", "value": "OK" } ] } } },
              { "name": "Hold", "components": [
                { "type": "ButtonEvent", "targetGraphic": { "$ref": "Canvas/Ok" } },
                { "type": "Button", "onClick": { "calls": [ { "target": { "$ref": "Canvas" }, "component": "Image", "method": "OnOk" } ] } },
                { "type": "Image", "enabled": true, "material": { "$asset": "Custom/Tint" } } ] } ] } ] }
            """;
        var before = SceneTree.Describe(scene, "scenes/T.json", content);
        (string From, string To)[] changes =
        [
            ("\"OK\"", "\"NG\""),                                      // a field set through an override
            ("[200, 80]", "[200, 81]"),                                // a rectangle
            ("\"Canvas/Ok\"", "\"Canvas/Ok/Label\""),                  // what a reference points at
            ("\"OnOk\"", "\"OnNo\""),                                  // a call wired in an event
            ("\"enabled\": true", "\"enabled\": false"),               // a component switched off
            ("Custom/Tint", "Custom/Grayscale"),                       // an asset
            ("{ \"type\": \"Image\",", "{ \"type\": \"CanvasGroup\" }, { \"type\": \"Image\","), // a component more
        ];
        foreach (var (from, to) in changes)
        {
            // Each change starts from the untouched scene, so changes do not pile up and a failure
            // points at one pair.
            var changed = scene.Replace(from, to, StringComparison.Ordinal);
            // Replace returns the same text when it finds nothing. This catches a pair that no
            // longer fits the scene, which would otherwise be reported as a change gone unseen.
            Assert.NotEqual(scene, changed);
            Assert.True(SceneTree.Differences(before, SceneTree.Describe(changed, "scenes/T.json", content)).Count > 0, $"{from} -> {to} went unseen");
        }
        // The counterpart: describing the same text twice gives no differences, so those found
        // above come from the edits and not from anything that varies between two builds.
        Assert.Empty(SceneTree.Differences(before, SceneTree.Describe(scene, "scenes/T.json", content)));
    }

    /// <summary>
    /// Anchors [0, 0] to [1, 1] with zero sizeDelta become "fill", and position and size become a
    /// short rect. The image, the button and the label's font settings agree with the prefab and
    /// vanish; the text "OK" is the one thing left to override. The objects are recognised by their
    /// contents, as the input never names the prefab.
    /// </summary>
    [Fact]
    public void A_labelled_button_written_long_becomes_an_instance_with_only_its_differences()
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        const string scene = """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ],
              "children": [ { "name": "Ok", "components": [
                { "type": "RectTransform", "anchoredPosition": [0, -110], "sizeDelta": [220, 80] },
                { "type": "Image", "color": "#783E00FF", "plainPanel": true }, { "type": "Button" } ],
                "children": [ { "name": "Label", "components": [
                  { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  { "type": "Text", "value": "OK", "fontSize": 28, "color": "#FFFFFFFF", "alignment": "MiddleCenter", "raycastTarget": false } ] } ] } ] } ] }
            """;
        // The writer ends lines with \n, while a raw string takes the line endings of the source
        // file, so these are evened out before comparing. The blank last line of the literal
        // stands for the newline at the end of the output.
        Assert.Equal("""
            { "objects": [
              { "name": "Canvas", "rect": "fill", "children": [
                { "prefab": "LabelledButton", "name": "Ok", "rect": { "pos": [0, -110], "size": [220, 80] },
                  "overrides": { "Label": { "components": [{ "type": "Text", "value": "OK" }] } } }
              ] }
            ] }

            """.ReplaceLineEndings("\n"), ConvertChecked(host.Engine.Content, scene));
    }

    /// <summary>
    /// An instance may sit inside a larger pattern: each row already holds a LabelledButton, and
    /// the whole row still becomes one OptionToggleRow, with the inner button reached as "Switch"
    /// under its overrides.
    /// </summary>
    [Fact]
    public void Rows_already_written_with_instances_become_row_instances_keeping_what_the_prefab_does_not_say()
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        // The switch is a hand-written instance repeating the prefab's own colour and hidden label; what each row says
        // of its own (the text, the switch's wired call) stays with the row.
        const string row = """
            { "name": "@NAME", "rect": { "anchor": "top", "pos": [0, @Y], "size": [560, 56] }, "components": [
              { "type": "Image", "color": "#FFFFFF14", "raycastTarget": false, "plainPanel": true }
            ], "children": [
              { "name": "Text", "rect": { "pos": [-70, 0], "size": [400, 56] }, "components": [
                { "type": "Text", "value": "@LABEL", "fontSize": 24, "color": "#F4E9C9FF", "alignment": "MiddleLeft", "raycastTarget": false } ] },
              { "prefab": "LabelledButton", "name": "Switch", "rect": { "pos": [210, 0], "size": [120, 46] },
                "components": [{ "type": "Image", "color": "#505050FF" }, { "type": "Button", "onClick": { "calls": [
                  { "target": { "$ref": "Canvas" }, "component": "OptionEngine.UI.ConfigOption", "method": "@METHOD" } ] } }],
                "overrides": { "Label": { "active": false } } }
            ] }
            """;
        static string Row(string text, string name, int y, string method, string label) =>
            text.Replace("@NAME", name).Replace("@Y", y.ToString()).Replace("@METHOD", method).Replace("@LABEL", label);
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        var scene = $$"""
            { "objects": [ { "name": "Canvas", "rect": "fill", "children": [
              {{Row(row, "Carte", -40, "BtnCarte", "確認")}},
              {{Row(row, "Gyro", -102, "BtnGyro", "ジャイロ")}}
            ] } ] }
            """;
        // The row's image, the text's font settings and the switch's rect are gone because the
        // prefab gives the same. The row's own rect, its label text and the wired method differ
        // from row to row and stay.
        Assert.Equal("""
            { "objects": [
              { "name": "Canvas", "rect": "fill", "children": [
                { "prefab": "OptionToggleRow", "name": "Carte", "rect": { "anchor": "top", "pos": [0, -40], "size": [560, 56] }, "overrides": {
                  "Text": { "components": [{ "type": "Text", "value": "確認" }] },
                  "Switch": { "components": [
                    { "type": "Button", "onClick": { "calls": [
                      { "target": { "$ref": "Canvas" }, "component": "OptionEngine.UI.ConfigOption", "method": "BtnCarte" }
                    ] } }
                  ] }
                } },
                { "prefab": "OptionToggleRow", "name": "Gyro", "rect": { "anchor": "top", "pos": [0, -102], "size": [560, 56] }, "overrides": {
                  "Text": { "components": [{ "type": "Text", "value": "ジャイロ" }] },
                  "Switch": { "components": [
                    { "type": "Button", "onClick": { "calls": [
                      { "target": { "$ref": "Canvas" }, "component": "OptionEngine.UI.ConfigOption", "method": "BtnGyro" }
                    ] } }
                  ] }
                } }
              ] }
            ] }

            """.ReplaceLineEndings("\n"), ConvertChecked(host.Engine.Content, scene));
    }

    /// <summary>
    /// The wired onClick has no default to compare with, and this must not stop the button from
    /// being recognised. It has to turn into an instance that carries the event along; losing the
    /// call would leave a button that does nothing.
    /// </summary>
    [Fact]
    public void A_wired_button_matches_its_prefab_though_the_event_has_no_written_default()
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        const string scene = """
            { "objects": [ { "name": "Canvas", "rect": "fill", "components": [{ "type": "CanvasGroup" }], "children": [
              { "name": "Ok", "rect": { "size": [220, 80] }, "components": [
                { "type": "Image", "color": "#783E00FF" },
                { "type": "Button", "onClick": { "calls": [{ "target": { "$ref": "Canvas" }, "component": "CanvasGroup", "method": "OnOk" }] } } ],
                "children": [ { "name": "Label", "rect": "fill", "components": [
                  { "type": "Text", "fontSize": 28, "color": "#FFFFFFFF", "alignment": "MiddleCenter", "raycastTarget": false } ] } ] } ] } ] }
            """;
        var converted = ConvertChecked(host.Engine.Content, scene);
        // No rect stands between the name and the components, as size [220, 80] is the prefab's
        // own. In the labelled button test above the same size is written out, because there the
        // position differs and the rect is given as a whole.
        Assert.Contains("""{ "prefab": "LabelledButton", "name": "Ok", "components": [""", converted, StringComparison.Ordinal);
        Assert.Contains("\"onClick\"", converted, StringComparison.Ordinal);
    }

    [Fact]
    public void An_instance_the_json_alone_cannot_write_out_stays_as_written()
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        // A RectTransform entry on a copy changes only the fields it gives, which no short rect can say.
        const string scene = """
            { "objects": [ { "name": "Canvas", "rect": "fill", "children": [
              { "prefab": "LabelledButton", "name": "Ok", "overrides": { "Label": { "components": [ { "type": "RectTransform", "sizeDelta": [-8, 0] } ] } } } ] } ] }
            """;
        // The entry must come through word for word, and ConvertChecked also confirms that the
        // scene still builds the same and stays put on a second pass.
        Assert.Contains("""{ "type": "RectTransform", "sizeDelta": [-8, 0] }""", ConvertChecked(host.Engine.Content, scene), StringComparison.Ordinal);
    }

    /// <summary>
    /// Needs no engine, since it parses and writes without matching prefabs. The long label forces
    /// the Curve component open with one field a line, yet its forty numbers stay together on one
    /// line. The button opens differently: its type and the start of the calls stay on the first
    /// line, and just the call moves to a line of its own.
    /// </summary>
    [Fact]
    public void Number_arrays_stay_on_one_line_and_long_nodes_and_events_open_on_their_first_line()
    {
        // Used in both the input and the expected text, so it has to be spelled exactly as the
        // writer spaces it.
        var call = $$"""{ "target": { "$ref": "Root" }, "component": "Curve", "method": "{{new string('M', 80)}}" }""";
        var doc = SceneCompactor.Parse($$"""
            { "objects": [ { "name": "Root", "rect": { "size": [640, 1136] }, "components": [
              { "type": "Curve", "keys": [{{string.Join(", ", Enumerable.Range(0, 40))}}], "label": "{{new string('x', 120)}}" },
              { "type": "Button", "onClick": { "calls": [{{call}}] } } ],
              "children": [ { "name": "Child", "rect": "fill" } ] } ] }
            """);
        Assert.Equal($$"""
            { "objects": [
              { "name": "Root", "rect": { "size": [640, 1136] }, "components": [
                {
                  "type": "Curve",
                  "keys": [{{string.Join(", ", Enumerable.Range(0, 40))}}],
                  "label": "{{new string('x', 120)}}"
                },
                { "type": "Button", "onClick": { "calls": [
                  {{call}}
                ] } }
              ], "children": [
                { "name": "Child", "rect": "fill" }
              ] }
            ] }

            """.ReplaceLineEndings("\n"), CompactJson.Write(doc));
    }

    /// <summary>
    /// A comment inside the root brace but before "objects" moves above the brace. Comments further
    /// in have no place in the output, and the converter throws instead of dropping them silently.
    /// </summary>
    [Fact]
    public void A_comment_before_the_objects_stays_at_the_top_and_one_among_them_is_refused()
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        var converted = ConvertChecked(host.Engine.Content, """
            {
              // The title screen.
              "objects": [ { "name": "Canvas", "rect": "fill" } ] }
            """);
        Assert.StartsWith("// The title screen.\n{ \"objects\": [", converted, StringComparison.Ordinal);
        const string inside = """
            { "objects": [
              // Lost if written again.
              { "name": "Canvas", "rect": "fill" } ] }
            """;
        Assert.Throws<ContentException>(() => Converter(host.Engine.Content).Convert(inside));
    }

    /// <summary>
    /// Same rules as for converting, but without a converter or prefab patterns: Program.Format
    /// compares what the two texts build, and the second pass needs only the text, so it calls
    /// SceneLayout.Format directly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_laid_out_again_builds_the_same_objects_and_laying_it_out_again_changes_nothing(string path) =>
        WithContent(content =>
        {
            var formatted = Vorel.SceneConverter.Program.Format(content.ReadText(path), path, content, out var differences);
            Assert.True(differences.Count == 0, string.Join('\n', differences));
            Assert.Equal(formatted, SceneLayout.Format(formatted));
        });

    [Fact]
    public void The_layout_keeps_the_head_comments_puts_a_long_component_a_field_a_line_and_refuses_an_inner_comment()
    {
        // Eight references of 25 characters with their separators come to 214 characters, which
        // makes the RowList component too long for one line, while the Image beside it is short
        // enough to stay on one.
        var refs = string.Join(", ", Enumerable.Range(0, 8).Select(i => $$"""{ "$ref": "Canvas/Row{{i}}" }"""));
        var scene = $$"""
            /* The list screen. */
            {"objects": [{"name": "Canvas", "rect": "fill", "components": [{"type": "Image"}, {"type": "Vorel.UI.RowList", "rows": [{{refs}}], "gap": 4}]}]}
            """;
        var formatted = SceneLayout.Format(scene);
        // The block comment comes back as a line comment above the root brace, so a second pass
        // meets it in the form it already has.
        Assert.StartsWith("// The list screen.\n{ \"objects\": [", formatted, StringComparison.Ordinal);
        var lines = formatted.Split('\n');
        Assert.All(lines, l => Assert.True(l.Length <= SceneLayout.MaxLine, l));
        // One reference a line: a row added or dropped is a line of the diff.
        Assert.Equal(8, lines.Count(l => l.TrimStart().StartsWith("{ \"$ref\": \"Canvas/Row", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Trim() == "{ \"type\": \"Image\" },");
        Assert.Equal(formatted, SceneLayout.Format(formatted));
        Assert.Throws<ContentException>(() => SceneLayout.Format("""
            { "objects": [
              // Lost if written again.
              { "name": "Canvas", "rect": "fill" } ] }
            """));
    }

    // A member that is one text: the layout cannot break a string, so a long text stands on its own line.
    private static readonly System.Text.RegularExpressions.Regex OneText = new("""^\s*"[^"]+": "(?:[^"\\]|\\.)*",?$""");

    /// <summary>
    /// Reads the files as they are, without building or rewriting them, and so fails when a scene
    /// was edited by hand and not laid out again. Lines that hold a single text member are let
    /// through; a long array or object is not. All offenders are gathered first, with path, line
    /// counted from 1 and length, so that one run shows the whole list together with the command
    /// that mends it.
    /// </summary>
    [Fact]
    public void No_scene_file_has_a_line_longer_than_the_layout_leaves()
    {
        var content = ContentLoader.FromRepository();
        var wide = content.List("scenes", ".json")
            .SelectMany(path => content.ReadText(path).Split('\n').Select((text, i) => (path, line: i + 1, text)))
            .Where(l => l.text.Length > SceneLayout.MaxLine && !OneText.IsMatch(l.text))
            .Select(l => $"{l.path}:{l.line} ({l.text.Length} characters)")
            .ToList();
        Assert.True(wide.Count == 0, "lay the scenes out again (dotnet run --project tools/SceneConverter -- --format):\n" + string.Join('\n', wide));
    }
}
