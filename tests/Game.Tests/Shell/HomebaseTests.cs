/*
 * Tests the home-base background at two levels. The UV mapping and HomebaseBlur are checked on
 * small objects and pixel arrays made on the spot, with SampledDraw as a slow reference for the
 * blur's bytes. The pan over time and the tint need the loaded chrome, so those tests call
 * LoadChrome first, use Global.Manager.Homebase and step the host.
 */
using System.Numerics;
using Global;
using Global.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>The home-base background: its UV pan, its blur pyramid, the tint and the picture's cross-fade.</summary>
public class HomebaseTests : ShellTest
{
    /// <summary>
    /// The controller is added last, when the rectangle has its size and the image its texture, the
    /// two things the mapping is worked out from.
    /// </summary>
    private static (RawImage Image, UVController UV) Panned(Vector2 rect, int textureWidth, int textureHeight)
    {
        var go = new GameObject("Picture");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = rect;
        var image = go.AddComponent<RawImage>();
        image.Texture = new Texture2D(textureWidth, textureHeight);
        return (image, go.AddComponent<UVController>());
    }

    // A wide picture over a screen-tall rectangle shows half its width; the pan moves that window across it.
    [Theory]
    [InlineData(640, 1136, 1280, 1136, 0f, 0f, 1f, 0f, 0f, 0.5f, 1f)]
    [InlineData(640, 1136, 1280, 1136, 0.45f, 0f, 1f, 0.225f, 0f, 0.5f, 1f)]
    [InlineData(640, 1136, 1280, 1136, 1f, 0f, 1f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(400, 300, 400, 300, 0.7f, 0.3f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(400, 300, 400, 300, 1f, 1f, 2f, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void The_pan_controller_maps_position_and_scale_to_the_uv_rectangle(
        float rw, float rh, int tw, int th, float x, float y, float scale, float ux, float uy, float uw, float uh)
    {
        var (image, uv) = Panned(new Vector2(rw, rh), tw, th);
        // The window's width is the share of the picture that fits, and x moves it over the
        // remainder. For 640 over 1280 the width is 0.5, so x = 0.45 gives 0.45 * 0.5 = 0.225. A
        // picture that fits exactly leaves no remainder, so x = 0.7 stays at 0, while scale 2
        // halves the window and frees 0.5 to move in.
        uv.SetUvRect(x, y, scale);
        Assert.Equal(ux, image.UvRect.X, 3);
        Assert.Equal(uy, image.UvRect.Y, 3);
        Assert.Equal(uw, image.UvRect.Width, 3);
        Assert.Equal(uh, image.UvRect.Height, 3);
    }

    [Theory]
    [InlineData(Location.Position.Left, 0f)]
    [InlineData(Location.Position.Center, 0.45f)]
    [InlineData(Location.Position.Right, 1f)]
    public void A_screen_position_pans_both_pictures_there_over_its_time_keeping_height_and_scale(Location.Position pos, float x)
    {
        LoadChrome();
        var location = Global.Manager.Homebase!;
        var uvs = location.GetComponentsInChildren<UVController>(includeInactive: true);
        Assert.Equal(2, uvs.Count);
        // The starting height 0.3 and scale 1.5 are not defaults, so finding them unchanged at the
        // end shows that only the horizontal position was moved.
        foreach (var uv in uvs) uv.SetUvRect(0.2f, 0.3f, 1.5f);
        Global.Manager.HomebasePosition(pos);
        // At 0.15 seconds the pan must still be on its way; by 0.45 in total it must have landed
        // exactly.
        Host.StepSeconds(0.15);
        if (x != 0.2f) Assert.NotEqual(x, location.Pan, 3);
        Host.StepSeconds(0.3);
        Assert.All(uvs, uv => Assert.Equal(new Vector2(x, 0.3f), uv.Position));
        Assert.All(uvs, uv => Assert.Equal(1.5f, uv.Scale));

        // Without a time the pan lands at once.
        location.TweenUVRect(0.6f, 0);
        Assert.All(uvs, uv => Assert.Equal(0.6f, uv.Position.X));
    }

    /// <summary>
    /// For n of 1 or more there are n draws down, n - 1 up and one at full size. With n = 2 that is
    /// 32, 16, then 32, then 64. With n = 6 the width stops halving at 4, so the deeper levels
    /// repeat it. Zero iterations still make two full-size draws.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 64, 64 })]
    [InlineData(1, new[] { 32, 64 })]
    [InlineData(2, new[] { 32, 16, 32, 64 })]
    [InlineData(6, new[] { 32, 16, 8, 4, 4, 4, 4, 4, 8, 16, 32, 64 })]
    public void The_blur_draws_down_and_up_no_deeper_than_its_maximum_depth_then_at_full_size(int iteration, int[] widths) =>
        Assert.Equal(widths, HomebaseBlur.Passes(64, 48, iteration).Select(p => p.W));

    [Fact]
    public void The_blur_softens_an_edge_keeps_the_picture_size_and_leaves_a_picture_sharp_without_size_or_iterations()
    {
        var picture = new Texture2D(16, 8);
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 16; x++)
            picture.SetPixel(x, y, x < 8 ? Color.Black : Color.White);

        var sharp = HomebaseBlur.Make(picture, 0, 0, out _);
        Assert.Equal(picture.Pixels, sharp.Pixels);

        var soft = HomebaseBlur.Make(picture, 1.5f, 2, out var passes);
        Assert.Equal((16, 8), (soft.Width, soft.Height));
        Assert.Equal(4, passes.Count);
        // Pixel 7 is the last black column before the edge, so after blurring it must be a mid
        // grey, darker than the far right and lighter than the far left.
        var edge = soft.GetPixel(7, 4).R;
        Assert.InRange(edge, 0.1f, 0.9f);
        Assert.True(soft.GetPixel(0, 4).R < edge && edge < soft.GetPixel(15, 4).R, "the edge is not a ramp");
    }

    // Pictures small enough for one thread and large enough for the rows to be shared, odd sizes, the login's levels.
    [Theory]
    [InlineData(17, 9, 1.5f, 2)]
    [InlineData(33, 31, 3f, 3)]
    [InlineData(320, 284, 1.5f, 2)]
    [InlineData(401, 263, 3f, 3)]
    [InlineData(260, 257, 0.7f, 0)]
    [InlineData(3, 1, 3f, 6)]
    public void The_blur_gives_the_same_bytes_as_sampling_each_pixel_for_itself(int width, int height, float size, int iteration)
    {
        var pixels = new byte[width * height * 4];
        // Seeding from the size gives the same noise on each run, so a mismatch can be reproduced.
        new Random(width * 31 + height).NextBytes(pixels);

        var expected = pixels;
        var (w, h) = (width, height);
        foreach (var (pw, ph) in HomebaseBlur.Passes(width, height, iteration))
        {
            // Each draw reads the previous draw's rounded bytes, so rounding carries through the
            // chain and the blur under test has to round after each pass too.
            expected = SampledDraw(expected, w, h, pw, ph, size);
            (w, h) = (pw, ph);
        }

        Assert.Equal(expected, HomebaseBlur.Blur(pixels, width, height, size, iteration));
    }

    // The draw as a shader states it: each pixel's four bilinear taps, every channel on its own.
    private static byte[] SampledDraw(byte[] src, int sw, int sh, int dw, int dh, float size)
    {
        var dst = new byte[dw * dh * 4];
        var acc = new float[4];
        for (var y = 0; y < dh; y++)
        for (var x = 0; x < dw; x++)
        {
            // Maps the centre of a target pixel into source coordinates. Halving 64 to 32, x = 0
            // gives 0.5 * 2 - 0.5 = 0.5, midway between source pixels 0 and 1.
            var cx = (x + 0.5f) * sw / dw - 0.5f;
            var cy = (y + 0.5f) * sh / dh - 0.5f;
            Array.Clear(acc);
            foreach (var (tx, ty) in new[] { (cx - size, cy - size), (cx + size, cy - size), (cx - size, cy + size), (cx + size, cy + size) })
            {
                // Taps that fall outside the picture read its border pixel. The second neighbour
                // is limited as well, so a picture one pixel high never reads past its end.
                var px = Math.Clamp(tx, 0, sw - 1);
                var py = Math.Clamp(ty, 0, sh - 1);
                int x0 = (int)px, y0 = (int)py;
                int x1 = Math.Min(x0 + 1, sw - 1), y1 = Math.Min(y0 + 1, sh - 1);
                float fx = px - x0, fy = py - y0;
                for (var c = 0; c < 4; c++)
                {
                    var a = src[(y0 * sw + x0) * 4 + c] * (1 - fx) + src[(y0 * sw + x1) * 4 + c] * fx;
                    var b = src[(y1 * sw + x0) * 4 + c] * (1 - fx) + src[(y1 * sw + x1) * 4 + c] * fx;
                    acc[c] += a * (1 - fy) + b * fy;
                }
            }
            // The mean of the four taps. MathF.Round sends exact halves to the even number, which
            // a faster version must match to give equal bytes.
            for (var c = 0; c < 4; c++) dst[(y * dw + x) * 4 + c] = (byte)Math.Clamp(MathF.Round(acc[c] / 4), 0, 255);
        }
        return dst;
    }

    /// <summary>
    /// The tint sets red, green and blue of the pictures each frame, while alpha belongs to the
    /// cross-fade.
    /// </summary>
    [Fact]
    public void The_tint_is_saved_as_the_players_option_and_leaves_the_fading_pictures_alpha_alone()
    {
        LoadChrome();
        var location = Global.Manager.Homebase!;
        var tint = new Color(0.2f, 0.4f, 0.6f, 1f);
        location.SetColor(tint);
        Assert.Equal(tint, GameData.BGColor);
        var upper = location.Transform.Find("Upper")!.GameObject.GetComponent<RawImage>()!;
        // An alpha of 0.25 stands for a fade in progress; after one frame the white must have
        // become the tint with that alpha kept.
        upper.Color = new Color(1, 1, 1, 0.25f);
        Host.Step(1);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), upper.Color);

        // A chrome made later starts from the saved colour.
        location.Init();
        Assert.Equal(tint, location.ImageColor);
    }
}
