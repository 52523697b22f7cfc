using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>The packer's battle field: its faint label is laid over the sky, so the picture stays opaque.</summary>
public class FieldArtTests
{
    [Fact]
    public void A_field_with_its_label_is_opaque_in_every_texel_and_the_label_shows()
    {
        var field = Scenery.Draw("field", "battle", 360, 640, 0x5878B8FFu, "BG", "1");
        var alphas = Enumerable.Range(0, 360 * 640).Select(i => field.Pixels[i * 4 + 3]);
        Assert.All(alphas, a => Assert.Equal(255, a));
        var bare = Scenery.Draw("field", "battle", 360, 640, 0x5878B8FFu, "", "");
        Assert.NotEqual(bare.Pixels, field.Pixels);
    }

    [Theory]
    [InlineData(0x000000FFu, 0xFFFFFF80u, 0x808080FFu)] // half white over opaque black: grey, still opaque
    [InlineData(0x00000000u, 0xFFFFFF80u, 0xFFFFFF80u)] // over nothing: itself
    [InlineData(0x204060FFu, 0xFF0000FFu, 0xFF0000FFu)] // opaque: replaces
    [InlineData(0x204060FFu, 0xFF000000u, 0x204060FFu)] // clear: no change
    public void A_colour_laid_over_mixes_by_its_alpha(uint under, uint over, uint expected)
    {
        var p = new Picture(1, 1);
        p.Set(0, 0, under);
        p.Over(0, 0, over);
        var got = (uint)(p.Pixels[0] << 24 | p.Pixels[1] << 16 | p.Pixels[2] << 8 | p.Pixels[3]);
        Assert.Equal(expected.ToString("X8"), got.ToString("X8"));
    }

    [Fact]
    public void A_guardian_beast_stands_on_nothing_and_each_one_looks_its_own()
    {
        var first = Scenery.Draw("beast", "ll1", 480, 720, 0x8050C0FFu, "守護獣", "1");
        int Alpha(Picture p, int x, int y) => p.Pixels[(y * p.Width + x) * 4 + 3];
        // Clear round the figure (a card would fill its corners), solid at its body.
        Assert.All(new[] { (0, 0), (479, 0), (0, 719), (479, 719) }, c => Assert.Equal(0, Alpha(first, c.Item1, c.Item2)));
        Assert.Equal(255, Alpha(first, 240, 460));
        var other = Scenery.Draw("beast", "ll3", 480, 720, 0x40A060FFu, "守護獣", "3");
        Assert.NotEqual(first.Pixels, other.Pixels);
    }
}
