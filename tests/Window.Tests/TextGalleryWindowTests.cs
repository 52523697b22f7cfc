namespace Window.Tests;

/// <summary>The text gallery in a real window: the same large characters ordinary and from the distance-field atlas.</summary>
public class TextGalleryWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const int Background = 0x1B1F3A;

    [SkippableFact]
    public void Large_distance_field_text_has_sharp_edges_where_the_ordinary_text_is_blurred()
    {
        var px = WindowRoad.KeptShotAfter("gallery-text", "--scene", "GalleryText", "--wait-for", "/Canvas/Field", "--wait-frames", "10");
        // In each 600 × 300 box: pixels of full ink, and pixels between the ink and the ground (its edges).
        (int Ink, int Edge) Count(int top)
        {
            int ink = 0, edge = 0;
            for (var y = top; y < top + 300; y++)
                for (var x = 20; x < 620; x++)
                {
                    var (r, g, b) = WindowRoad.At(px, x, y);
                    if (r > 0xF0 && g > 0xF0 && b > 0xF0) ink++;
                    else if (!WindowRoad.Near((r, g, b), Background, tolerance: 12)) edge++;
                }
            return (ink, edge);
        }
        var plain = Count(180);
        var field = Count(600);
        Assert.True(plain.Ink > 5000 && field.Ink > 5000, $"both show their characters: {plain}, {field}");
        // The same characters at the same size cover about the same area, the soft edges counted as half.
        Assert.InRange((field.Ink + field.Edge / 2.0) / (plain.Ink + plain.Edge / 2.0), 0.8, 1.25);
        // Scaled up from the 48-pixel atlas the ordinary glyphs' edges spread over several pixels; the field's stay about one.
        Assert.True(field.Edge * 2 < plain.Edge, $"edge pixels: distance field {field.Edge}, ordinary {plain.Edge}; ink {field.Ink}, {plain.Ink}");
    }
}
