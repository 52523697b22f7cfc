using Platform;
using Platform.RaylibBackend;

namespace Window.Tests;

/// <summary>
/// The distance-field atlas's glyphs against the ordinary atlas's coverage of the same characters: inside the ink the
/// distance is past the edge value, outside it falls by a quarter a pixel, and it never jumps between neighbours.
/// </summary>
public sealed class DistanceFieldAtlasTests
{
    private static readonly ReadOnlyMemory<byte> Face = ContentLoader.FromRepository().ReadBytes(Platform.Rendering.Font.DefaultPath);

    private const int Edge = 128, PerPixel = 64;

    public static TheoryData<string> Characters() => ["A", "口", "あ", "剣", "."];

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_glyphs_distances_agree_with_its_ink_and_fall_away_from_it(string character)
    {
        var cp = char.ConvertToUtf32(character, 0);
        var ink = GlyphRaster.Rasterise(Face, cp, distanceField: false)!;
        var field = GlyphRaster.Rasterise(Face, cp, distanceField: true)!;
        Assert.True(ink.Width > 0 && ink.Height > 0, $"{character}: no ink");
        // The field's picture is the ink's with room round it, standing that much further up and left.
        int dx = ink.OffsetX - field.OffsetX, dy = ink.OffsetY - field.OffsetY;
        Assert.InRange(dx, 2, 6);
        Assert.InRange(dy, 2, 6);

        int inside = 0, outside = 0;
        for (var y = 0; y < ink.Height; y++)
            for (var x = 0; x < ink.Width; x++)
            {
                var coverage = ink.At(x, y);
                var d = field.At(x + dx, y + dy);
                // Half a pixel either way of the outline is the edge value, give or take a pixel's sampling.
                if (coverage >= 250) { Assert.True(d >= Edge - PerPixel / 2, $"{character} ({x},{y}): ink but {d}"); inside++; }
                if (coverage == 0) { Assert.True(d <= Edge + PerPixel / 2, $"{character} ({x},{y}): clear but {d}"); outside++; }
            }
        // (A dot's picture is all ink: its clear pixels are the field's room round it, checked below.)
        Assert.True(inside > 0 && (outside > 0 || character == "."), $"{character}: {inside} inked, {outside} clear pixels");

        // A distance moves by at most a pixel's worth between neighbours, and the room round the ink fades to nothing.
        for (var y = 0; y < field.Height; y++)
            for (var x = 1; x < field.Width; x++)
                Assert.True(Math.Abs(field.At(x, y) - field.At(x - 1, y)) <= PerPixel + 8, $"{character}: a jump at ({x},{y})");
        for (var y = 0; y < field.Height; y++)
            Assert.True(field.At(0, y) < Edge && field.At(field.Width - 1, y) < Edge, $"{character}: ink reaches the field's side at row {y}");
        Assert.Contains(field.Values, v => v >= Edge + PerPixel / 2);
        Assert.Contains(field.Values, v => v < Edge - PerPixel);
    }

    [Fact]
    public void A_font_that_cannot_be_read_gives_no_glyph()
    {
        Assert.Null(GlyphRaster.Rasterise(new byte[64], 'A', distanceField: true));
    }
}
