/*
 * Tests the UI effects at two levels. Theories call the bare formulas, such as MaskLayer.AlphaAt,
 * MaskRule.Apply, UIEffectPlayer.ProgressAt and Graphic.FadeAt, with tables of inputs and expected
 * results. The scene tests build widgets on a canvas, advance the host with Settle or Host.Step,
 * then read the draw commands of the last frame and the mask layers attached to them. A widget is
 * found in that frame by its colour, so a test that looks one up gives it a colour of its own.
 * Time is counted in steps, 60 to the second, and tolerances leave room for a step or so of drift.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Platform.Widgets;

namespace Platform.Tests.UI;

/// <summary>Soft masks, soft clip edges, the shiny band, the dissolve and tint fades: their rules and their timing.</summary>
public class UiEffectsTests : UiTest
{
    /// <summary>
    /// Evaluated on each read, so it follows every Settle or Step. An index taken from it belongs
    /// to that frame and has to be looked up again after the next one.
    /// </summary>
    private IReadOnlyList<DrawCommand> Frame => Host.Engine.Renderer.LastFrame.Commands;

    // A picture whose alpha runs along x through the given values (one texel each, one row).
    private static Texture2D AlphaRow(params byte[] alphas)
    {
        // Colour stays white so that only alpha varies. A byte b becomes b / 255: 51 gives 0.2,
        // 128 about 0.502 and 230 about 0.902.
        var t = new Texture2D(alphas.Length, 1);
        for (var x = 0; x < alphas.Length; x++) t.SetPixel(x, 0, new Color(1, 1, 1, alphas[x] / 255f));
        return t;
    }

    /// <summary>
    /// Throws on a bad literal, so a typo stops the test instead of yielding a default colour that
    /// would match nothing.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>
    /// The rect spans the whole texture, so the texels of an AlphaRow divide the widget's width
    /// evenly.
    /// </summary>
    private static Sprite SpriteOf(Texture2D t) => new(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Compares hex text exactly, so literals need the leading #, capitals and the alpha pair.
    /// First throws when no quad matches, which makes each lookup also a check that the widget was
    /// drawn. If two quads shared a colour, the earlier would win.
    /// </summary>
    private int IndexOf(string hex) => Frame.Select((c, i) => (c, i)).First(p => p.c.Kind == DrawKind.Quad && p.c.Color.ToHex() == hex).i;

    [Theory]
    // A box 0..100 × 0..100 with edges fading over 20 pixels.
    [InlineData(50, 50, 1f)]
    [InlineData(10, 50, 0.5f)]
    [InlineData(0, 50, 0f)]
    [InlineData(10, 10, 0.25f)]
    [InlineData(-5, 50, 0f)]
    [InlineData(95, 50, 0.25f)]
    public void A_soft_box_fades_over_its_softness_inside_its_edges(float x, float y, float expected)
    {
        // The second and third vectors span y and then x. Alpha is the distance inside the nearest
        // edge over the softness, and the two axes multiply: (95, 50) is 5 / 20 = 0.25, and (10,
        // 10) is 0.5 × 0.5 = 0.25.
        var box = new MaskLayer(new Vector2(0, 0), new Vector2(0, 100), new Vector2(100, 0), null, default, MaskRule.SoftEdges(new Vector2(20, 20)));
        Near(expected, box.AlphaAt(new Vector2(x, y)), 0.001f);
    }

    [Theory]
    // Texel centres of an 8-texel ramp over 0..80 read their own alpha; outside the quad nothing shows.
    [InlineData(5, 0f)]
    [InlineData(45, 4 / 7f)]
    [InlineData(75, 1f)]
    [InlineData(85, 0f)]
    public void A_picture_mask_lets_through_its_alpha(float x, float expected)
    {
        // Each texel covers 10 units, so x = 45 falls in texel 4, whose 146 / 255 is about 0.573.
        // The expected 4/7 is about 0.571, and the 0.01 tolerance absorbs that byte rounding.
        var ramp = AlphaRow(0, 36, 73, 109, 146, 182, 219, 255);
        var mask = new MaskLayer(new Vector2(0, 0), new Vector2(0, 10), new Vector2(80, 0), ramp, default, MaskRule.Picture);
        Near(expected, mask.AlphaAt(new Vector2(x, 5)), 0.01f);
    }

    [Theory]
    // Noise 0.2 and 0.9 under a dissolve of width 0.1: both show at 0, only the high one at 0.5, neither at 1.
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.22727273f, 0.5f, 1f)] // halfway through the low point's fade
    public void A_dissolve_takes_each_point_once_the_threshold_passes_its_noise(float threshold, float low, float high)
    {
        // The rows fit a threshold stretched by 1 + width, so that 1 clears even the highest
        // noise. For 0.22727273, times 1.1 is 0.25, halfway along the low point's fade from 0.2 to
        // 0.3, hence 0.5.
        var rule = MaskRule.Dissolve(threshold, 0.1f);
        Near(low, rule.Apply(0.2f), 0.001f);
        Near(high, rule.Apply(0.9f), 0.001f);
    }

    [Fact]
    public void Soft_masks_hide_their_graphic_multiply_when_nested_and_clip_to_their_box()
    {
        var canvas = MakeCanvas();
        // Centred at 200 and 100 wide, it spans 150 to 250. Inner then spans 150 to 200 in four
        // texels of 12.5, so x = 156 reads an opaque texel and x = 194 a clear one.
        var outer = Make<Image>(canvas.Transform, "Outer", new Vector2(200, 200), new Vector2(100, 100));
        outer.Sprite = SpriteOf(AlphaRow(128));
        outer.Color = Hex("#102030FF");
        outer.GameObject.AddComponent<SoftMask>();
        // The inner mask covers the outer's left half: opaque on its left, clear on its right.
        var inner = Make<Image>(outer.Transform, "Inner", new Vector2(25, 50), new Vector2(50, 100));
        inner.Sprite = SpriteOf(AlphaRow(255, 255, 0, 0));
        inner.GameObject.AddComponent<SoftMask>();
        // Larger than both masks, so the masks and not its own edges decide what shows at the
        // sampled points.
        var fill = Make<Image>(inner.Transform, "Fill", new Vector2(25, 50), new Vector2(200, 200));
        fill.Color = Hex("#F0E040FF");
        var beside = Make<Image>(outer.Transform, "Beside", new Vector2(75, 50), new Vector2(50, 100));
        beside.Color = Hex("#40F0E0FF");
        Settle();

        // The mask's own graphic is not drawn by default, though its alpha still applies to the
        // children.
        Assert.DoesNotContain(Frame, c => c.Color.ToHex() == "#102030FF");
        var f = IndexOf("#F0E040FF");
        Assert.Equal(2, Masks.At(Frame, f).Count);
        Near(128 / 255f, Masks.AlphaAt(Frame, f, new Vector2(156, 200)), 0.01f); // inner opaque × outer half
        Near(0f, Masks.AlphaAt(Frame, f, new Vector2(194, 200)), 0.01f); // inner clear
        Near(0f, Masks.AlphaAt(Frame, f, new Vector2(140, 300)), 0.001f); // outside both
        var b = IndexOf("#40F0E0FF");
        // Beside is a child of Outer alone, so Inner must not add a layer to its sibling.
        Assert.Single(Masks.At(Frame, b));
        Near(128 / 255f, Masks.AlphaAt(Frame, b, new Vector2(225, 200)), 0.01f);

        outer.GetComponent<SoftMask>()!.ShowMaskGraphic = true;
        Settle();
        Assert.Contains(Frame, c => c.Color.ToHex() == "#102030FF");
    }

    [Fact]
    public void A_soft_clipping_panel_fades_its_rows_over_its_softness()
    {
        var canvas = MakeCanvas();
        var panel = Make<UIPanel>(canvas.Transform, "Panel", new Vector2(300, 300), new Vector2(200, 200));
        panel.Clipping = Clipping.SoftClip;
        panel.ClipSoftness = new Vector2(0, 40);
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        // Taller than the 200-unit clip region, so the row runs past the top edge at y = 400,
        // where the fade is sampled.
        var row = Make<Image>(panel.Transform, "Row", new Vector2(100, 100), new Vector2(180, 400));
        row.Color = Hex("#60A0F0FF");
        Settle();
        var r = IndexOf("#60A0F0FF");
        Near(1f, Masks.AlphaAt(Frame, r, new Vector2(300, 300)), 0.001f);
        Near(0.5f, Masks.AlphaAt(Frame, r, new Vector2(300, 380)), 0.001f); // 20 of the 40 inside the top edge
        Near(0f, Masks.AlphaAt(Frame, r, new Vector2(300, 401)), 0.001f);
        // Asks the mask, not the row, which starts at x = 210. The point lies 5 units inside the
        // clip's left edge, where any softness along x would lower the result.
        Near(1f, Masks.AlphaAt(Frame, r, new Vector2(205, 300)), 0.001f); // no softness along x

        panel.ClipSoftness = Vector2.Zero;
        Settle();
        // With zero softness the panel attaches no mask layer at all.
        Assert.Empty(Masks.At(Frame, IndexOf("#60A0F0FF")));
    }

    [Fact]
    public void An_unchanged_frame_with_soft_masks_a_soft_panel_and_a_held_dissolve_allocates_nothing()
    {
        var canvas = MakeCanvas();
        var mask = Make<Image>(canvas.Transform, "Mask", new Vector2(200, 200), new Vector2(100, 100));
        mask.Sprite = SpriteOf(AlphaRow(0, 255, 0));
        mask.GameObject.AddComponent<SoftMask>();
        Make<Image>(mask.Transform, "Inside", new Vector2(50, 50), new Vector2(80, 80));
        var panel = Make<UIPanel>(canvas.Transform, "Panel", new Vector2(400, 400), new Vector2(200, 200));
        panel.Clipping = Clipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        Make<Image>(panel.Transform, "Row", new Vector2(100, 100), new Vector2(180, 300));
        var dissolve = Make<Image>(canvas.Transform, "Dissolve", new Vector2(400, 150), new Vector2(100, 100)).GameObject.AddComponent<UIDissolve>();
        dissolve.Noise = AlphaRow(51, 230);
        dissolve.Threshold = 0.4f;
        // Lets first-time work finish, so that the measured steps repeat a settled frame.
        Host.Step(3);
        // The counter covers the calling thread. Anything that allocates between the two readings,
        // even an extra assertion, would be charged to the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A loop's period is duration plus delay, here 1.5, so 1.75 wraps to 0.25. Progress is not
    /// clamped during the delay, while a single play stops at 1. A zero duration reports 1,
    /// finished.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true, 0.5f, 0f)]
    [InlineData(0.5f, 1f, true, 0.5f, 0.5f)]
    [InlineData(1.25f, 1f, true, 0.5f, 1.25f)] // waiting its delay, past the widget
    [InlineData(1.75f, 1f, true, 0.5f, 0.25f)] // the second sweep
    [InlineData(3f, 1f, false, 0.5f, 1f)] // a single play holds its end
    [InlineData(0.3f, 0f, true, 0f, 1f)]
    public void An_effect_play_runs_over_its_duration_and_loops_after_its_delay(float elapsed, float duration, bool loop, float delay, float expected) =>
        Near(expected, UIEffectPlayer.ProgressAt(elapsed, duration, loop, delay), 0.001f);

    [Fact]
    public void The_shiny_band_sweeps_from_before_the_widget_to_past_it_and_draws_additive_over_it()
    {
        var canvas = MakeCanvas();
        var image = Make<Image>(canvas.Transform, "Button", new Vector2(300, 300), new Vector2(200, 100));
        var shiny = image.GameObject.AddComponent<UIShiny>();
        shiny.Rotation = 0;
        shiny.Width = 0.2f;
        shiny.Duration = 1;
        shiny.LoopDelay = 0.5f;
        var local = image.RectTransform.Rect;
        // The pair is the band's centre and half-width, measured from the widget's centre. At 0 it
        // covers -140 to -100, and it travels 240 units to cover 100 to 140 at 1.
        Assert.Equal((-120f, 20f), shiny.BandAt(local, 0)); // wholly left of the widget's -100
        Assert.Equal((0f, 20f), shiny.BandAt(local, 0.5f));
        Assert.Equal((120f, 20f), shiny.BandAt(local, 1));
        Near(shiny.Brightness, shiny.StrengthAt(local, 0.5f, local.Center));
        // 25 units off centre is beyond the half-width of 20, so the shine is gone there.
        Near(0f, shiny.StrengthAt(local, 0.5f, local.Center + new Vector2(25, 0)));

        shiny.Play();
        Host.Step(30); // half a second of game time
        var band = Frame.Where(c => c.Kind == DrawKind.Polygon).ToList();
        Assert.NotEmpty(band);
        Assert.All(band, c => Assert.Equal(BlendMode.Additive, c.Blend));
        var xs = band.SelectMany(c => c.Points!).Select(p => p.X).ToList();
        // At half progress the band should span about 280 to 320 on screen. One step moves it 4
        // units, which the 10-unit margin outside each edge covers.
        Assert.InRange(xs.Min(), 270f, 300f);
        Assert.InRange(xs.Max(), 300f, 330f);

        Host.Step(45); // 1.25 s: between sweeps nothing is drawn
        Assert.DoesNotContain(Frame, c => c.Kind == DrawKind.Polygon);
    }

    [Fact]
    public void A_playing_dissolve_raises_its_threshold_over_its_duration_and_masks_its_graphic_alone()
    {
        var canvas = MakeCanvas();
        var image = Make<Image>(canvas.Transform, "Picture", new Vector2(300, 300), new Vector2(100, 100));
        image.Color = Hex("#E07030FF");
        var child = Make<Image>(image.Transform, "Child", new Vector2(50, 50), new Vector2(10, 10));
        child.Color = Hex("#30E070FF");
        var dissolve = image.GameObject.AddComponent<UIDissolve>();
        // The picture spans 250 to 350, so the samples at 255 and 345 fall on the low and the high
        // noise.
        dissolve.Noise = AlphaRow(51, 230); // 0.2 on the left half, 0.9 on the right
        dissolve.Duration = 2;
        Settle();
        Assert.Equal(0f, dissolve.Threshold);

        dissolve.Play();
        Host.Step(60);
        // 60 steps are one second of the two. Threshold 0.5 lies between the two noise values, so
        // the left half is gone and the right still shows.
        Near(0.5f, dissolve.Threshold, 0.02f);
        var i = IndexOf("#E07030FF");
        Near(0f, Masks.AlphaAt(Frame, i, new Vector2(255, 300)), 0.05f);
        Near(1f, Masks.AlphaAt(Frame, i, new Vector2(345, 300)), 0.05f);
        // Unlike a soft mask, a dissolve does not reach the children.
        Assert.Empty(Masks.At(Frame, IndexOf("#30E070FF")));

        // 150 steps in all make 2.5 s, past the duration, so the threshold rests at its end.
        Host.Step(90);
        Assert.Equal(1f, dissolve.Threshold);
        // Reversal shows in the threshold at once, with no step between: the finished 1 reads as
        // 0.
        dissolve.Reverse = true;
        Assert.Equal(0f, dissolve.Threshold);
        // Stopping comes first so that the threshold assigned next is the one read back, not one
        // derived from the play.
        dissolve.Stop();
        dissolve.Threshold = 0.25f;
        Assert.Equal(0.25f, dissolve.Threshold);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(1f, 1f)]
    public void A_tint_fade_moves_linearly_over_its_duration(float elapsed, float t)
    {
        var from = Color.White;
        var to = new Color(0.2f, 0.4f, 0.6f, 1f);
        // At half the duration red is 1 - 0.8 × 0.5 = 0.6 and blue 0.8. The last row, ten times
        // the duration, checks that the fade stops at its target.
        var c = Graphic.FadeAt(from, to, elapsed, 0.1f);
        Near(1 + (0.2f - 1) * t, c.R, 0.001f);
        Near(1 + (0.6f - 1) * t, c.B, 0.001f);
    }

    [Fact]
    public void A_button_fades_to_its_pressed_tint_over_its_fade_duration()
    {
        var canvas = MakeCanvas();
        var image = Make<Image>(canvas.Transform, "Button", new Vector2(300, 300), new Vector2(100, 100));
        var button = image.GameObject.AddComponent<Button>();
        button.Colors.FadeDuration = 0.5f;
        button.Colors.PressedColor = Color.Black;
        Settle();
        Press(new Vector2(300, 300));
        // The target changes with the press, while the shown tint travels towards it over the
        // following steps.
        Assert.Equal(Color.Black, image.TargetTintColor);
        Assert.True(image.TintColor.R > 0.9f, $"the fade starts from the tint shown, was {image.TintColor}");
        Host.Step(14); // 0.25 s after the press frame
        Near(0.5f, image.TintColor.R, 0.05f);
        // This brings the fade past its 30 steps, so the tint must equal the target exactly, in
        // the widget and in the drawn quad.
        Host.Step(20);
        Assert.Equal(Color.Black, image.TintColor);
        Assert.Equal(Color.Black, Frame.Last(c => c.Kind == DrawKind.Quad).Color);

        // Enabling sets the state's tint at once.
        button.Enabled = false;
        // No step runs before the assertion, so a tint that faded in would still be away from
        // normal here.
        button.Enabled = true;
        Assert.Equal(button.Colors.NormalColor, image.TintColor);
    }
}
