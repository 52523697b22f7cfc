using Platform;
using Platform.Hosting;
using Vorel.SceneConverter;

namespace Game.Tests;

/// <summary>The scene converter's short form builds exactly what the file it came from builds.</summary>
public class SceneConverterTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var path in ContentLoader.FromRepository().List("scenes", ".json")) data.Add(path);
        return data;
    }

    private static SceneCompactor Converter(ContentLoader content) =>
        new(SceneCompactor.PrefabsOf(content, Vorel.SceneConverter.Program.Widgets), new DefaultValues());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_converted_scene_builds_the_same_objects_and_converting_again_changes_nothing(string path)
    {
        Vorel.GameContent.Register();
        var filter = Log.Filter;
        try
        {
            using var host = new HeadlessHost();
            var content = host.Engine.Content;
            var original = content.ReadText(path);
            var converter = Converter(content);
            var converted = Vorel.SceneConverter.Program.Convert(converter, original, path, content, out var differences);
            Assert.True(differences.Count == 0, string.Join('\n', differences));
            Assert.Equal(converted, converter.Convert(converted));
        }
        finally
        {
            Log.Filter = filter;
        }
    }

    [Fact]
    public void The_comparison_sees_a_changed_value_a_moved_rectangle_and_a_lost_reference()
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        var content = host.Engine.Content;
        const string scene = """
            { "objects": [ { "name": "Canvas", "rect": "fill", "children": [
              { "name": "Ok", "prefab": "LabelledButton", "rect": { "size": [200, 80] },
                "overrides": { "Label": { "components": [ { "type": "Text", "value": "OK" } ] } } },
              { "name": "Hold", "components": [ { "type": "ButtonEvent", "targetGraphic": { "$ref": "Canvas/Ok" } } ] } ] } ] }
            """;
        var before = SceneTree.Describe(scene, "scenes/T.json", content);
        foreach (var (from, to) in new[] { ("\"OK\"", "\"NG\""), ("[200, 80]", "[200, 81]"), ("\"Canvas/Ok\"", "\"Canvas/Ok/Label\"") })
        {
            var after = SceneTree.Describe(scene.Replace(from, to, StringComparison.Ordinal), "scenes/T.json", content);
            Assert.NotEmpty(SceneTree.Differences(before, after));
        }
        Assert.Empty(SceneTree.Differences(before, SceneTree.Describe(scene, "scenes/T.json", content)));
    }

    [Fact]
    public void A_labelled_button_written_long_becomes_an_instance_with_only_its_differences()
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        const string scene = """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ],
              "children": [ { "name": "Ok", "components": [
                { "type": "RectTransform", "anchoredPosition": [0, -110], "sizeDelta": [220, 80] },
                { "type": "Image", "color": "#783E00FF" }, { "type": "Button" } ],
                "children": [ { "name": "Label", "components": [
                  { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  { "type": "Text", "value": "OK", "fontSize": 28, "color": "#FFFFFFFF", "alignment": "MiddleCenter", "raycastTarget": false } ] } ] } ] } ] }
            """;
        var converted = Converter(host.Engine.Content).Convert(scene);
        Assert.Equal("""
            {
              "objects": [
                {
                  "name": "Canvas",
                  "rect": "fill",
                  "children": [
                    {
                      "prefab": "LabelledButton",
                      "name": "Ok",
                      "rect": { "pos": [0, -110], "size": [220, 80] },
                      "overrides": { "Label": { "components": [{ "type": "Text", "value": "OK" }] } }
                    }
                  ]
                }
              ]
            }

            """.ReplaceLineEndings("\n"), converted);
    }
}
