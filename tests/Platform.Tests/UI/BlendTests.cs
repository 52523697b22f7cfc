/*
 * Checks that a blend named in content reaches the draw commands the renderer records, by four
 * routes: a canvas scene, sprite materials, a built model and a bone figure. Each test prepares
 * its scene or document, loads or builds it, steps the host and reads blends from the last frame.
 * Commands are picked out by colour, so a thing under test needs a colour that nothing drawn
 * before it shares.
 */
using System.Numerics;
using Platform.Bones;
using Platform.Models;
using Platform.Rendering;

namespace Platform.Tests.UI;

/// <summary>What content names as a blend reaches the recorded draw list, for each kind of thing that draws.</summary>
public class BlendTests : EngineTest
{
    /// <summary>
    /// Reads the repository's own content. The gallery scene is copied from here into the test's
    /// content before loading, while the model and the figure are parsed straight from the text.
    /// </summary>
    private static readonly ContentLoader Repo = ContentLoader.FromRepository();

    /// <summary>
    /// Looks up the last frame at each use, so it has to be read after a step; before one it still
    /// shows the earlier frame.
    /// </summary>
    private IReadOnlyList<DrawCommand> Frame => Host.Engine.Renderer.LastFrame.Commands;

    [Fact]
    public void The_gallery_squares_draw_with_the_blend_their_material_names_in_scene_order()
    {
        WriteContent("scenes/GalleryBlend.json", Repo.ReadText("scenes/GalleryBlend.json"));
        SceneManager.LoadScene("GalleryBlend");
        Host.Step(2);
        var squares = Frame.Where(c => c.Kind == DrawKind.Quad && c.Color.ToHex() == "#C04020FF").Select(c => c.Blend);
        // The glow camera's pass into its texture comes first, then the canvas's row over the grey.
        Assert.Equal([BlendMode.Additive, BlendMode.Multiply, BlendMode.Screen, BlendMode.Normal, BlendMode.Additive, BlendMode.Multiply, BlendMode.Screen], squares);
        // The labels drawn after each square are back to normal: a blend never leaks onto the next graphic.
        Assert.All(Frame.Where(c => c.Kind == DrawKind.Glyph), g => Assert.Equal(BlendMode.Normal, g.Blend));
    }

    [Theory]
    [InlineData("Sprites/Additive", BlendMode.Additive)]
    [InlineData("Sprites/Screen", BlendMode.Screen)]
    [InlineData("Sprites/Default", BlendMode.Normal)]
    public void A_sprite_renderer_takes_the_blend_of_its_material(string material, BlendMode expected)
    {
        WriteContent("scenes/Sprites.json", $$"""
            { "objects": [
              { "name": "Cam", "components": [{ "type": "Camera", "orthographic": true, "orthographicSize": 568 }] },
              { "name": "Glow", "components": [{ "type": "SpriteRenderer", "color": "#FF8000FF", "material": { "$asset": "{{material}}" } }] },
              { "name": "Plain", "components": [{ "type": "SpriteRenderer", "color": "#0080FFFF" }] }
            ] }
            """);
        var white = new Texture2D(4, 4);
        SceneManager.LoadScene("Sprites");
        // The scene gives neither renderer a sprite, so both get one here, between the load and
        // the steps that draw them.
        foreach (var r in EngineObject.FindObjectsOfType<SpriteRenderer>()) r.Sprite = new Sprite(white, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        Host.Step(2);
        Assert.Equal(expected, Frame.Single(c => c.Color.ToHex() == "#FF8000FF").Blend);
        Assert.Equal(BlendMode.Normal, Frame.Single(c => c.Color.ToHex() == "#0080FFFF").Blend);
    }

    [Fact]
    public void A_model_draws_its_additive_and_multiply_parts_as_such_and_the_rest_normally()
    {
        var doc = ModelBuilder.Parse(Repo.ReadText("models/sample.json"));
        doc.Drawables.Single(d => d.Id == "Mouth").Blend = ModelBlend.Multiply;
        var go = ModelBuilder.Build(doc, "Model");
        go.Transform.Position = new Vector3(320, 400, 0);
        go.AddComponent<ModelRenderController>();
        Host.Step(2);
        // Compares just the start of the hex text, which leaves the alpha digits out: "#A02030"
        // matches "#A02030FF" and a half-faded "#A0203080" alike.
        BlendMode Of(string hex) => Frame.First(c => c.Color.ToHex().StartsWith(hex, StringComparison.Ordinal)).Blend;
        Assert.Equal(BlendMode.Additive, Of("#FFFFFF")); // Shine
        Assert.Equal(BlendMode.Multiply, Of("#A02030")); // Mouth
        Assert.Equal(BlendMode.Normal, Of("#E03070")); // Body
    }

    [Fact]
    public void A_bone_figure_draws_an_atlas_with_its_named_blend_and_refuses_an_unknown_one()
    {
        var doc = BoneFigure.ParseFigure(Repo.ReadText("bones/fighter.json"));
        doc.Atlases[0].Blend = "screen";
        BoneFigure.Build(doc, "Fighter");
        Host.Step(2);
        var body = Frame.First(c => c.Color.ToHex().StartsWith("#3050D0", StringComparison.Ordinal));
        Assert.Equal(BlendMode.Screen, body.Blend);

        doc.Atlases[0].Blend = "glow";
        // The blend name is checked while building, so no step is needed, and the message has to
        // quote the bad name.
        var e = Assert.Throws<ContentException>(() => BoneFigure.Build(doc, "Broken"));
        Assert.Contains("unknown blend 'glow'", e.Message);
    }
}
