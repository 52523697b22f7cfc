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
}
