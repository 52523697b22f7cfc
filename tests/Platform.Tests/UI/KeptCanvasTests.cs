using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A canvas keeps the commands it built while nothing it draws from changes: every such change must show in the very
/// frame after it, exactly as a walk from nothing draws it.
/// </summary>
public class KeptCanvasTests : UiTest
{
    private DrawCommand[] Frame => [.. Host.Engine.Renderer.LastFrame.Commands];

    private sealed record Scene(Canvas Canvas, RectTransform Panel, Image Image, RawImage Raw, Text Label, Texture2D Texture,
        CanvasGroup Group, RectMask2D Clip, Shadow Shadow, Image Second);

    private Scene Build()
    {
        var canvas = MakeCanvas();
        var panel = Rect(canvas.Transform, "Panel", new Vector2(320, 568), new Vector2(400, 600));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var clip = panel.GameObject.AddComponent<RectMask2D>();
        var texture = new Texture2D(4, 4);
        var image = Make<Image>(panel, "Image", new Vector2(100, 100), new Vector2(80, 80));
        image.Sprite = new Sprite(texture, new Platform.Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1);
        var shadow = image.GameObject.AddComponent<Shadow>();
        var raw = Make<RawImage>(panel, "Raw", new Vector2(250, 100), new Vector2(80, 80));
        raw.Texture = texture;
        var label = Make<Text>(panel, "Label", new Vector2(200, 300), new Vector2(300, 60));
        label.Value = "武器 12 <color=#FFCC00>★3</color>";
        var second = Make<Image>(panel, "Second", new Vector2(200, 450), new Vector2(60, 60));
        (second.Color, second.ImageType, second.FillMethod, second.FillAmount) = (Color.Red, ImageType.Filled, FillMethod.Horizontal, 0.8f);
        return new Scene(canvas, panel, image, raw, label, texture, group, clip, shadow, second);
    }

    public static TheoryData<string> Changes =>
    [
        "colour", "tint", "material", "sprite", "image type", "fill amount", "preserve aspect", "raw texture", "uv rect",
        "text", "font size", "visible characters", "alignment", "group alpha", "clip padding", "shadow colour",
        "shadow distance", "position", "size", "scale", "disabled", "inactive", "sibling order", "destroyed",
        "added graphic", "texture resized",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_to_what_a_kept_canvas_draws_shows_in_the_next_frame_as_a_fresh_walk_draws_it(string change)
    {
        var s = Build();
        Host.Step(2);
        var kept = Frame;
        Host.Step();
        Assert.True(Same(kept, Frame));

        Apply(change, s);
        // An object is destroyed at the end of the frame it was asked in.
        Host.Step(change == "destroyed" ? 2 : 1);
        var after = Frame;
        Assert.False(Same(kept, after), "the change shows");
        DrawInputs.Changed();
        Host.Step();
        Assert.True(Same(after, Frame), "as a walk from nothing draws it");
    }

    // Fills carry their points in arrays of their own: the same drawing, compared point by point.
    private static bool Same(DrawCommand[] a, DrawCommand[] b) =>
        a.Length == b.Length && a.Zip(b).All(p => (p.First with { Points = null }) == (p.Second with { Points = null }) &&
            (p.First.Points ?? []).SequenceEqual(p.Second.Points ?? []) && ReferenceEquals(p.First.MaskRule, p.Second.MaskRule) && p.First.Target == p.Second.Target);

    public static TheoryData<string, bool> OffTargetChanges => new()
    {
        // what changes under a row that lies wholly below the screen, whether anything of it comes into view
        { "label changed in place", false },
        { "label grown up into view", true },
        { "row moved into view", true },
        { "child shown", true },
        { "child enabled", true },
        { "row scaled", true },
        { "shadow on a child", true },
    };

    /// <summary>
    /// A subtree that drew nothing last frame is passed by while nothing it is placed or drawn by changes; whatever may
    /// bring it into view draws in the very next frame, as a walk from nothing draws it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OffTargetChanges))]
    public void A_subtree_off_the_screen_draws_as_soon_as_a_change_brings_it_into_view(string change, bool shows)
    {
        var canvas = MakeCanvas();
        var row = Rect(canvas.Transform, "Row", new Vector2(320, -200), new Vector2(600, 80));
        row.GameObject.AddComponent<Image>();
        var label = Make<Text>(row, "Label", new Vector2(300, 40), new Vector2(600, 40));
        (label.Alignment, label.Value) = (TextAnchor.LowerLeft, "武器 1");
        var badge = Make<Image>(row, "Badge", new Vector2(300, 600), new Vector2(40, 40));
        badge.GameObject.SetActive(false);
        var icon = Make<Image>(row, "Icon", new Vector2(300, 600), new Vector2(40, 40));
        icon.Enabled = false;
        Host.Step(2);
        var before = Frame;
        Assert.DoesNotContain(before, c => c.Kind == DrawKind.Text);

        switch (change)
        {
            case "label changed in place": label.Value = "武器 2"; break;
            case "label grown up into view": label.Value = string.Join("\n", Enumerable.Range(1, 30).Select(i => $"行 {i}")); break;
            case "row moved into view": row.AnchoredPosition = new Vector2(320, 300); break;
            case "child shown": badge.GameObject.SetActive(true); break;
            case "child enabled": icon.Enabled = true; break;
            case "row scaled": row.LocalScale = new Vector3(1, 12, 1); break;
            case "shadow on a child":
                // A shadow far enough off its graphic reaches the screen; a graphic with one is never passed by.
                label.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0, 600);
                break;
            default: throw new ArgumentException(change);
        }
        Host.Step();
        var after = Frame;
        Assert.Equal(shows, after.Length > before.Length);
        DrawInputs.Changed();
        Host.Step();
        Assert.True(Same(after, Frame), "as a walk from nothing draws it");
    }

    private static void Apply(string change, Scene s)
    {
        switch (change)
        {
            case "colour": s.Image.Color = Color.Green; break;
            case "tint": s.Image.TintColor = new Color(0.5f, 0.5f, 0.5f); break;
            case "material": s.Image.Material = new Material(Shader.Find(Shader.LumaChroma)!) { Blend = BlendMode.Additive }; break;
            case "sprite": s.Image.Sprite = new Sprite(s.Texture, new Platform.Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1); break;
            case "image type": (s.Image.ImageType, s.Image.FillAmount) = (ImageType.Filled, 0.5f); break;
            case "fill amount": s.Second.FillAmount = 0.4f; break;
            case "preserve aspect":
                s.Image.Sprite = new Sprite(s.Texture, new Platform.Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f), 1);
                s.Image.PreserveAspect = true;
                break;
            case "raw texture": s.Raw.Texture = new Texture2D(2, 2); break;
            case "uv rect": s.Raw.UvRect = new Platform.Rect(0, 0, 0.5f, 0.5f); break;
            case "text": s.Label.Value = "武器 13"; break;
            case "font size": s.Label.FontSize = 30; break;
            case "visible characters": s.Label.VisibleCharacters = 2; break;
            case "alignment": s.Label.Alignment = TextAnchor.MiddleRight; break;
            case "group alpha": s.Group.Alpha = 0.5f; break;
            case "clip padding": s.Clip.Padding = new Vector4(10, 10, 10, 10); break;
            case "shadow colour": s.Shadow.EffectColor = Color.Blue; break;
            case "shadow distance": s.Shadow.EffectDistance = new Vector2(4, -4); break;
            case "position": s.Image.RectTransform.AnchoredPosition += new Vector2(5, 0); break;
            case "size": s.Label.RectTransform.SizeDelta = new Vector2(200, 60); break;
            case "scale": s.Panel.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
            case "disabled": s.Raw.Enabled = false; break;
            case "inactive": s.Second.GameObject.SetActive(false); break;
            case "sibling order": s.Second.Transform.SetAsFirstSibling(); break;
            case "destroyed": EngineObject.Destroy(s.Second.GameObject); break;
            case "added graphic": Make<Image>(s.Panel, "Added", new Vector2(300, 450), new Vector2(20, 20)); break;
            case "texture resized": s.Texture.LoadImage(PngDecoder.Encode(8, 8, new byte[8 * 8 * 4])); break;
            default: throw new ArgumentException(change);
        }
    }

    [Fact]
    public void A_tint_fading_with_the_clock_and_a_graphic_that_draws_from_its_own_state_are_drawn_fresh_each_frame()
    {
        var s = Build();
        var own = Make<Gauge>(s.Panel, "Gauge", new Vector2(100, 500), new Vector2(100, 20));
        Host.Step(2);
        s.Image.CrossFadeTint(Color.Black, 1f);
        Host.Step();
        var early = ImageColour();
        Host.Step();
        Assert.NotEqual(early, ImageColour());

        own.Level = 0.25f;
        Host.Step();
        Assert.Equal(own.RectTransform.Rect.Width * 0.25f, GaugeWidth(), 3);
        own.Level = 0.75f;
        Host.Step();
        Assert.Equal(own.RectTransform.Rect.Width * 0.75f, GaugeWidth(), 3);

        Color ImageColour() => Frame.Single(c => c.Kind == DrawKind.Quad && c.Texture == s.Texture && c.Bounds.X == 180).Color;
        float GaugeWidth() => Frame.Single(c => c.Kind == DrawKind.Quad && c.Color == Color.Yellow).Bounds.Width;
    }

    [Fact]
    public void A_kept_frame_keeps_hits_in_drawing_order()
    {
        var s = Build();
        var top = Make<Image>(s.Panel, "Top", new Vector2(100, 100), new Vector2(80, 80));
        Host.Step(3);
        Assert.True(top.Depth > s.Image.Depth);
        Assert.True(s.Image.Depth >= 0);
        top.Transform.SetAsFirstSibling();
        Host.Step();
        Assert.True(top.Depth < s.Image.Depth);
    }

    [Fact]
    public void Kept_commands_lent_to_a_list_stay_as_they_were_when_the_canvas_is_walked_again_for_another_list()
    {
        var s = Build();
        Host.Step(3);
        var frame = Host.Engine.Renderer.LastFrame;
        var before = Frame;

        // Another list state (a moved matrix) walks the canvas again and keeps what it drew there.
        var other = new DrawList { Viewport = frame.Viewport, Matrix = Matrix4x4.CreateTranslation(5, 0, 0) };
        s.Canvas.Emit(other);
        Assert.True(Same(before, Frame), "the frame still holds the commands it was lent");
        Assert.False(Same(before, [.. other.Commands]));

        // Mixed with commands of its own, the frame reads the same by index as in order.
        frame.Add(new DrawCommand { Kind = DrawKind.PopClip });
        s.Canvas.Emit(frame);
        frame.Add(new DrawCommand { Kind = DrawKind.PushClip });
        var listed = frame.Commands.ToArray();
        Assert.Equal(listed.Length, frame.Count);
        Assert.True(Same(listed, [.. Enumerable.Range(0, frame.Count).Select(i => frame.Commands[i])]));
        Assert.Equal(DrawKind.PushClip, listed[^1].Kind);
    }

    /// <summary>
    /// A canvas whose label changes every frame stops copying commands it never adds again, still draws each change in
    /// its frame, and is kept again from its second frame once it settles (other engines beside it may take longer).
    /// </summary>
    [Fact]
    public void A_canvas_changing_every_frame_draws_each_change_and_is_kept_again_once_it_settles()
    {
        var s = Build();
        Host.Step(2);
        for (var i = 0; i < 12; i++)
        {
            s.Label.Value = $"武器 {i}";
            Host.Step();
            Assert.Equal($"武器{i}", Frame.Single(c => c.Kind == DrawKind.Text).Text);
        }
        Assert.False(s.Canvas.Kept!.Valid && s.Canvas.Kept.Misses < 2, "a canvas changing every frame is not copied every walk");
        var settled = Frame;
        var frames = 0;
        while (s.Canvas.Kept is not { Valid: true, Reused: true } && frames < 10)
        {
            Host.Step();
            Assert.True(Same(settled, Frame));
            frames++;
        }
        Assert.InRange(frames, 1, 5);
    }

    /// <summary>A bar whose width is a plain field no setter reports: its canvas cannot keep what it drew.</summary>
    private sealed class Gauge : Graphic
    {
        public float Level;

        protected internal override void Populate(DrawList list, Color color, Vector2 offset)
        {
            var r = RectTransform.Rect;
            LocalQuad(list, new Platform.Rect(r.X, r.Y, r.Width * Level, r.Height), Color.Yellow);
        }
    }
}
