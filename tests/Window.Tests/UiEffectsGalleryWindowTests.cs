namespace Window.Tests;

/// <summary>The masks and UI effects gallery in a real window: each piece shows as its rule says.</summary>
public class UiEffectsGalleryWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const int Background = 0x283048;

    [SkippableFact]
    public void Masks_clip_softly_and_nest_and_the_effects_draw_over_their_widgets()
    {
        var px = WindowRoad.KeptShotAfter("gallery-ui-effects", "--scene", "GalleryUiEffects", "--wait-for", "/Canvas/FadeLabel", "--wait-frames", "40");
        bool Bg((int R, int G, int B) c) => WindowRoad.Near(c, Background, tolerance: 8);

        // The slit shows its bars inside its rounded shape and nothing past its ends; its edge is a ramp, not a step.
        Assert.True(WindowRoad.At(px, 110, 230) is var red && red.R > 0xC0 && red.G < 0x70, $"red bar inside the slit: {WindowRoad.At(px, 110, 230)}");
        Assert.True(Bg(WindowRoad.At(px, 170, 290)), "below the slit the bars are masked away");
        var edge = WindowRoad.At(px, 170, 188 + 3);
        Assert.True(edge.R > 0x40 && edge.R < 0xE0, $"the slit's soft edge is between the bar and the background: {edge}");

        // The girl's silhouette: pink on her, background beside her head.
        Assert.True(WindowRoad.At(px, 480, 320) is var pink && pink.R > 0xD0 && pink.B > 0x90, $"pink inside the girl: {pink}");
        Assert.True(Bg(WindowRoad.At(px, 420, 160)), "beside her head nothing shows");

        // Nested: yellow only where the slit and the girl overlap.
        Assert.True(WindowRoad.At(px, 160, 540) is var y && y.R > 0xD0 && y.G > 0xC0 && y.B < 0x80, $"yellow where both masks meet: {y}");
        Assert.True(Bg(WindowRoad.At(px, 75, 540)), "the inner slit past the girl's outline shows nothing");

        // The soft panel: rows full in the middle, fading towards its top edge.
        var middle = WindowRoad.At(px, 470, 530);
        var top = WindowRoad.At(px, 470, 448);
        Assert.True(middle.B > 0xE0 && top.B < middle.B - 0x30 && top.B > Background % 256, $"the panel fades at its top: {top} against {middle}");

        // The dissolve leaves some of its orange and takes some away.
        var orange = 0;
        var gone = 0;
        for (var yy = 740; yy < 900; yy += 8)
            for (var xx = 390; xx < 550; xx += 8)
            {
                var c = WindowRoad.At(px, xx, yy);
                if (c.R > 0xC0 && c.G > 0x50 && c.B < 0x60) orange++;
                else if (Bg(c)) gone++;
            }
        Assert.True(orange > 60 && gone > 60, $"about half dissolved: {orange} orange, {gone} gone");

        // Two thirds of a second in, the shiny band crosses the button's middle: brighter than its blue there, plain at its ends.
        var lit = Enumerable.Range(0, 28).Select(i => WindowRoad.At(px, 40 + i * 10, 800)).Max(c => c.R);
        Assert.True(lit > 0x90, $"the band lights the button: brightest red {lit}");
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 300, 790), 0x3050B0, tolerance: 10), $"the button's far end is plain: {WindowRoad.At(px, 300, 790)}");

        // The typewriter's first letters only: its red tag kept, nothing past the fourth letter.
        Assert.True(Bg(WindowRoad.At(px, 250, 930)), "the letters past the count are not drawn");
    }

    [SkippableFact]
    public void A_tap_on_the_button_bursts_sparks_and_its_tint_is_still_fading_a_few_frames_later()
    {
        // Four frames on: the tint's fade is the moment looked at, so the wait is a fixed game time.
        var px = WindowRoad.KeptShotAfter("gallery-ui-effects-tap", "--scene", "GalleryUiEffects", "--click-when", "/Canvas/Fade", "--wait-frames", "4");
        // The button's centre in the screenshot is 320, 1020; its tint runs from green 40A060 towards highlighted 60C080 over half a second.
        var corner = WindowRoad.At(px, 200, 1055);
        Assert.False(WindowRoad.Near(corner, 0x40A060, tolerance: 4), $"the tint has begun to change: {corner}");
        Assert.False(WindowRoad.Near(corner, 0x60C080, tolerance: 4), $"the tint has not reached its end: {corner}");
        var sparks = 0;
        for (var y = 980; y <= 1060; y += 2)
            for (var x = 270; x <= 370; x += 2)
                if (WindowRoad.At(px, x, y) is var c && c.B > 0xD0 && c.R > 0xB0) sparks++;
        Assert.True(sparks > 5, $"sparks around the tap: {sparks} bright pixels");
    }
}
