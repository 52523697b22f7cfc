/*
 * Pins how RenderRect sizes its off-screen texture and when it makes one. The scale is the smaller
 * of width and height over the base size, and the texture is the rectangle divided by that scale,
 * rounded up. A new texture replaces and releases the old one only when those pixel dimensions
 * change, and none is made once it would reach the screen's size.
 */
using System.Numerics;
using Game.Tests.Core;
using Platform;

namespace Game.Tests.CoreUi.Effects;

public class RenderRectTests : GameEngineTest
{
    /// <summary>
    /// The object is inactive while the component is added, so BaseSize is already set when
    /// RenderRect first becomes active.
    /// </summary>
    private static RenderRect Make(Vector2 baseSize, Vector2 size)
    {
        var go = new GameObject("Window", typeof(RectTransform));
        go.RectTransform!.SizeDelta = size;
        go.SetActive(false);
        var rr = go.AddComponent<RenderRect>();
        rr.BaseSize = baseSize;
        go.SetActive(true);
        return rr;
    }

    /// <summary>
    /// For base 100x100 and rectangle 150x101 the ratios are 1.5 and 1.01; the smaller wins, and
    /// 150 / 1.01 = 148.5 becomes 149. The 10x10 rectangle from Make plays no part, as GetImageSize
    /// works on its arguments.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080, 2340, 1080, 2340, 1f)]
    [InlineData(1080, 1920, 540, 1200, 1080, 2400, 0.5f)]
    [InlineData(100, 100, 150, 101, 149, 100, 1.01f)]
    public void The_texture_covers_the_rectangle_at_one_uniform_scale(float bx, float by, float w, float h, int tw, int th, float scale)
    {
        var rr = Make(new Vector2(bx, by), new Vector2(10, 10));
        var size = rr.GetImageSize(w, h);
        Assert.Equal((tw, th), (size.width, size.height));
        Assert.Equal(scale, size.scale, 3);
    }

    [Fact]
    public void A_small_rectangle_gets_a_camera_a_texture_and_an_image_once_per_size()
    {
        var rr = Make(new Vector2(100, 200), new Vector2(100, 200));
        var first = rr.RenderTexture;
        Assert.NotNull(first);
        Assert.Same(first, rr.RenderCamera!.TargetTexture);
        Assert.Same(first, rr.RawImage!.Texture);
        Assert.Equal(1 << rr.GameObject.Layer, rr.RenderCamera.CullingMask);
        rr.rectTransform.SizeDelta = new Vector2(200, 400); // the same texture, shown at twice the scale
        Assert.Same(first, rr.RenderTexture);
        Assert.Equal(2f, rr.RawImage.RectTransform.LocalScale.X);
        // The ratios are now 2 and 1.5, so the texture is 200 / 1.5 = 133.3, rounded up to 134, by
        // 300 / 1.5 = 200.
        rr.rectTransform.SizeDelta = new Vector2(200, 300);
        var second = rr.RenderTexture;
        Assert.NotSame(first, second);
        Assert.True(first!.IsReleased);
        Assert.Equal((134, 200), (second!.Width, second.Height));
        Assert.Contains(Log.Entries, e => e.Message == "RenderTexture width:100, height:200");
    }

    [Fact]
    public void A_texture_as_large_as_the_screen_is_not_made()
    {
        var rr = Make(new Vector2(Screen.Width, Screen.Height), new Vector2(Screen.Width, Screen.Height));
        Assert.Null(rr.RenderTexture);
        Assert.Null(rr.RenderCamera);
    }

    [Theory]
    [InlineData(0, false)] // as many pixels as the screen
    [InlineData(1, false)]
    [InlineData(-1, true)] // one row fewer
    public void Only_a_texture_smaller_than_the_screen_is_made(int extraRows, bool made)
    {
        var size = new Vector2(Screen.Width, Screen.Height + extraRows);
        var rr = Make(size, size);
        Assert.Equal(made, rr.RenderTexture is not null);
        Assert.Equal(made, rr.RenderCamera is not null && rr.RawImage is not null);
    }
}
