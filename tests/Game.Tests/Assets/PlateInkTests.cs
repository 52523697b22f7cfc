using Platform;
using Platform.Rendering;
using Vorel;
using Vorel.AssetPacker;
using Vorel.UI;

namespace Game.Tests.Assets;

/// <summary>What the packer's plates show and hide: a title plate hides what lies under it; a caption stays whole on its icon.</summary>
public sealed class PlateInkTests
{
    [Theory]
    [InlineData("banner", true)]
    [InlineData("frame", false)]
    public void Inside_its_rounded_rim_a_banner_is_opaque_and_a_frame_is_not(string mark, bool opaque)
    {
        const int W = 520, H = 110;
        var plate = StatusArt.Draw(mark, W, H, 0x5FA8F0FFu, "VICTORY");
        // Inside the rim and the rounded corners: everything a text behind the plate could show through.
        var inset = (int)(H * 0.25f) + 2;
        var alphas = Enumerable.Range(inset, H - 2 * inset).SelectMany(y => Enumerable.Range(inset, W - 2 * inset).Select(x => plate.Pixels[(y * W + x) * 4 + 3])).ToList();
        Assert.Equal(opaque, alphas.All(a => a == 255));
    }

    [Theory]
    [InlineData(420, 90)]
    [InlineData(240, 60)]
    [InlineData(64, 28)]
    public void A_plates_rim_runs_whole_inside_its_picture_as_thick_on_every_side(int width, int height)
    {
        var plate = StatusArt.Draw("plate", width, height, 0xE0B040FFu, "");
        byte Alpha(int x, int y) => plate.Pixels[(y * width + x) * 4 + 3];
        // The outermost pixels at each side's middle are only the rim's soft edge: a rim cut by the picture's border
        // would run solid to it there.
        var edges = new[] { Alpha(width / 2, 0), Alpha(width / 2, height - 1), Alpha(0, height / 2), Alpha(width - 1, height / 2) };
        Assert.True(edges.All(a => a < 200), $"{width}x{height}: edge alphas {string.Join(",", edges)}");
        // The rim (its full colour) is as thick at the bottom as at the top, and at the right as at the left.
        int Run(Func<int, (int X, int Y)> at, int length)
        {
            var run = 0;
            for (var i = 0; i < length; i++)
            {
                var (x, y) = at(i);
                var p = (y * width + x) * 4;
                if (plate.Pixels[p] >= 0xD8 && plate.Pixels[p + 3] == 255) run++;
            }
            return run;
        }
        var half = height / 2;
        var (top, bottom) = (Run(i => (width / 2, i), half), Run(i => (width / 2, height - 1 - i), half));
        var (left, right) = (Run(i => (i, half), half), Run(i => (width - 1 - i, half), half));
        Assert.True(top == bottom && left == right && Math.Abs(top - left) <= 1 && top >= 1, $"{width}x{height}: top {top}, bottom {bottom}, left {left}, right {right}");
    }

    // The memory-up presentation lays its title over the house's own texts: as the content atlas ships them, its
    // backgrounds must let nothing through inside their rounded rim (they once held a translucent fill).
    /// <summary>A seal on a sheet is a ring round its word on a clear ground; a stamp lies on a dim plate over a card.</summary>
    [Theory]
    [InlineData("seal", 0)]
    [InlineData("stamp", 150)]
    public void A_seal_is_a_ring_round_its_word_and_only_a_stamp_has_a_plate(string mark, int edgeAlpha)
    {
        const int S = 48;
        var seal = StatusArt.Draw(mark, S, S, 0xA03030FFu, "管");
        int Alpha(int x, int y) => seal.Pixels[(y * S + x) * 4 + 3];
        Assert.InRange(Alpha(S / 2, 1), edgeAlpha - 2, edgeAlpha + 2);
        // The outer ring crosses every side of its circle (radius 0.4 of the picture), tilted or not.
        var r = (int)(S * 0.4f);
        Assert.All(new[] { (S / 2 + r, S / 2), (S / 2 - r, S / 2), (S / 2, S / 2 + r), (S / 2, S / 2 - r) }, p => Assert.True(Alpha(p.Item1, p.Item2) > 128, $"{mark}: no ring at {p}"));
    }

    [Theory]
    [InlineData("house_memory_up_bg_0")]
    [InlineData("house_memory_up_bg_1")]
    public void A_panel_laid_over_texts_is_opaque_inside_its_rounded_rim(string name)
    {
        var sprite = IconAtlas.Load(ContentLoader.FromRepository(), IconAtlas.ResourcePath)!.FindSprite(name)!;
        var texture = Assert.IsType<Texture2D>(sprite.Texture);
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y, w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        // The plate's corners round off at a fifth of its side; a pixel in from the anti-aliased outline.
        var r = Math.Min(w, h) / 5f;
        bool Inside(float px, float py)
        {
            float cx = Math.Clamp(px, 2 + r, w - 2 - r), cy = Math.Clamp(py, 2 + r, h - 2 - r);
            return (px - cx) * (px - cx) + (py - cy) * (py - cy) <= (r - 0.5f) * (r - 0.5f) && px >= 2 && py >= 2 && px <= w - 2 && py <= h - 2;
        }
        var seeThrough = (from y in Enumerable.Range(0, h) from x in Enumerable.Range(0, w)
                          where Inside(x + 0.5f, y + 0.5f) && texture.Pixels[((y0 + y) * texture.Width + x0 + x) * 4 + 3] != 255
                          select (x, y)).ToList();
        Assert.True(seeThrough.Count == 0, $"{name}: {seeThrough.Count} pixels inside its rim let the screen through, first at {seeThrough.FirstOrDefault()}");
    }

    [Theory]
    [InlineData(128, 128, "高級製造チケット")]
    [InlineData(256, 256, "限界突破の魔石AA")]
    [InlineData(96, 96, "製造チケット")]
    public void A_long_caption_shrinks_to_its_icon_instead_of_running_off_its_edges(int width, int height, string caption)
    {
        var icon = LabelArt.Draw(width, height, 0x80506AFFu, "アイテム", caption, "diamond");
        // Its words are the white ink (an icon's keep to its top, a larger card's id to its foot); the card's own border is dark.
        var edge = Math.Max(2, width / 40);
        bool White(int x, int y)
        {
            var i = (y * width + x) * 4;
            return icon.Pixels[i] > 220 && icon.Pixels[i + 1] > 220 && icon.Pixels[i + 2] > 220;
        }
        var ink = Enumerable.Range(0, height).SelectMany(y => Enumerable.Range(0, width).Where(x => White(x, y)).Select(x => x)).ToList();
        Assert.NotEmpty(ink);
        Assert.True(ink.Min() >= edge && ink.Max() < width - edge, $"the caption's ink spans {ink.Min()}..{ink.Max()} of {width}");
    }
}
