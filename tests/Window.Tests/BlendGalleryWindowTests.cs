using Platform.Rendering;

namespace Window.Tests;

/// <summary>The blend gallery in a real window: one square of each blend over a grey of known colour.</summary>
public class BlendGalleryWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const float Grey = 128 / 255f;
    private static readonly float[] Square = [0xC0 / 255f, 0x40 / 255f, 0x20 / 255f];

    [SkippableFact]
    public void Each_square_shows_its_blend_of_the_square_colour_over_the_grey()
    {
        var px = WindowRoad.KeptShotAfter("gallery-blend", "--scene", "GalleryBlend", "--wait-for", "/Canvas/Screen");

        BlendMode[] columns = [BlendMode.Normal, BlendMode.Additive, BlendMode.Multiply, BlendMode.Screen];
        for (var i = 0; i < columns.Length; i++)
        {
            // The squares' centres, origin upper left: 150 apart from x 95, at y 300.
            var seen = WindowRoad.At(px, 95 + 150 * i, 300);
            var want = Square.Select(c => (int)MathF.Round(BlendModes.Mix(columns[i], c, 1, Grey) * 255)).ToArray();
            Assert.True(WindowRoad.Near(seen, (want[0] << 16) | (want[1] << 8) | want[2], tolerance: 6),
                $"{columns[i]}: wanted {want[0]},{want[1]},{want[2]}, was {seen}");
        }
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 20, 600), 0x808080, tolerance: 4), "the grey around the squares is untouched");

        // The row below is a render texture cleared to transparent, with one square of each blend drawn into it and
        // then laid on the grey: where the texture was clear each draw's alpha is its own, so the square shows as drawn
        // there (a multiply had no colour to darken, so its alpha darkens the grey); the texture between them stays clear.
        (BlendMode Blend, int X)[] laid = [(BlendMode.Additive, 140), (BlendMode.Multiply, 320), (BlendMode.Screen, 500)];
        foreach (var (blend, x) in laid)
        {
            var want = blend == BlendMode.Multiply ? [0, 0, 0]
                : Square.Select(c => (int)MathF.Round(BlendModes.Mix(blend, c, 1, 0) * 255)).ToArray();
            var seen = WindowRoad.At(px, x, 700);
            Assert.True(WindowRoad.Near(seen, (want[0] << 16) | (want[1] << 8) | want[2], tolerance: 6),
                $"{blend} into the clear texture: wanted {want[0]},{want[1]},{want[2]}, was {seen}");
        }
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 230, 700), 0x808080, tolerance: 4), "the texture's clear part leaves the grey");
    }
}
