/*
 * Tests the helpers that put loaded pictures on an Image or RawImage, size and pan them and lay
 * out rectangles, then the master item lookup and the delayed fade-in of a picture. FakePicture
 * plays the load: a test sets complete and calls the helper again, as nothing is pushed to the
 * image. Images hang under one lazily built canvas, and fades move on only when the test steps
 * Host.
 */
using System.Numerics;
using Platform;
using Platform.Bones;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Platform.Widgets;
using Vorel;

namespace Game.Tests.Core;

/// <summary>A picture handle whose load finishes when the test says so.</summary>
public sealed class FakePicture(int width, int height) : RVorelTexture
{
    /// <summary>
    /// Filled by the first CreateSprite call and kept, so sprite is null until then and later calls
    /// return the same object whatever isTight says. The Assert.Same checks on image.Sprite rely on
    /// this.
    /// </summary>
    private Sprite? _sprite;

    public Texture2D? texture { get; } = new(width, height);
    public BoneAtlas? textureAtlas => null;
    public Sprite? sprite => _sprite;
    public Material? material => null;
    public bool complete { get; set; }

    public Sprite? CreateSprite(bool isTight) => _sprite ??= texture!.ToSprite(isTight);
}

public class PictureHelperTests : GameEngineTest
{
    private Canvas? _canvas;

    // Pictures made at run time are one pixel per unit; a canvas measuring one pixel per unit shows them pixel for pixel.
    private Transform Canvas()
    {
        // Built on first use, so all images of one test share the canvas and its scale.
        if (_canvas is null)
        {
            _canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
            _canvas.GameObject.AddComponent<CanvasScaler>().ReferencePixelsPerUnit = 1;
        }
        return _canvas.Transform;
    }

    private Image DisabledImage()
    {
        var image = new GameObject("Icon", typeof(RectTransform)).AddComponent<Image>();
        image.Transform.SetParent(Canvas(), false);
        // EnableSprite does nothing and returns false on an image that is already enabled, so each
        // test has to start from a disabled one.
        image.Enabled = false;
        return image;
    }

    [Fact]
    public void EnableSprite_waits_for_the_load_then_shows_the_picture_once_at_native_size()
    {
        var image = DisabledImage();
        var picture = new FakePicture(64, 32);
        // False covers three cases: a load still running, a null picture and, further down, an
        // image that is already shown. True comes only from the call that shows the picture.
        Assert.False(image.EnableSprite(picture));
        Assert.False(image.Enabled);
        Assert.False(image.EnableSprite(null));

        picture.complete = true;
        Assert.True(image.EnableSprite(picture));
        Assert.True(image.Enabled);
        Assert.Same(picture.sprite, image.Sprite);
        Assert.Equal(new Vector2(64, 32), image.RectTransform.SizeDelta);
        Assert.Equal(1f, image.Color.A);

        // Already shown: nothing changes, even with another picture.
        var other = new FakePicture(8, 8) { complete = true };
        Assert.False(image.EnableSprite(other));
        Assert.Same(picture.sprite, image.Sprite);
    }

    [Fact]
    public void EnableSprite_with_a_fade_replaces_a_playing_fade_in_its_slot()
    {
        var image = DisabledImage();
        // At five seconds this tween can't end by itself during the test, so finding it inactive
        // proves that EnableSprite stopped it.
        var running = Tweens.Value(0, 1, 5, _ => { });
        Tween? slot = running;
        Assert.True(image.EnableSprite(new FakePicture(4, 4) { complete = true }, ref slot, true, 0.5f));
        Assert.False(running.IsActive);
        Assert.NotSame(running, slot);
        Assert.Equal(0f, image.Color.A);
        // 0.6 s outlasts the 0.5 s fade, so alpha has gone from 0 to its full 1.
        Host.StepSeconds(0.6f);
        Assert.Equal(1f, image.Color.A);

        var plain = DisabledImage();
        Tween? kept = Tweens.Value(0, 1, 5, _ => { });
        Assert.True(plain.EnableSprite(new FakePicture(4, 4) { complete = true }, ref kept, false, 0.5f));
        // Without a fade the picture still appears, and the slot is emptied rather than left
        // holding the old tween.
        Assert.Null(kept);
    }

    [Fact]
    public void EnableTexture_and_SetVorelTexture_show_only_loaded_pictures()
    {
        var raw = new GameObject("Raw", typeof(RectTransform)).AddComponent<RawImage>();
        raw.Enabled = false;
        var picture = new FakePicture(16, 16);
        Assert.False(raw.EnableTexture(picture));
        picture.complete = true;
        Assert.True(raw.EnableTexture(picture));
        Assert.Same(picture.texture, raw.Texture);

        var image = DisabledImage();
        // An unfinished picture leaves the image disabled. The finished one enables it and sizes
        // it to the 16 by 16 texture.
        image.SetVorelTexture(new FakePicture(4, 4));
        Assert.False(image.Enabled);
        image.SetVorelTexture(picture);
        Assert.True(image.Enabled);
        Assert.Equal(new Vector2(16, 16), image.RectTransform.SizeDelta);

        ((Image?)null).SetVorelTexture(picture);
        ((Image?)null).SetSpriteSize();
    }

    [Theory]
    [InlineData("", "banner(bytes)")] // no name given: the asset's own
    [InlineData("emblem", "emblem(bytes)")]
    public void Image_bytes_decode_into_a_texture_marked_for_destroying(string name, string expected)
    {
        // Four bytes for each of the 2 x 3 pixels make 24 bytes, encoded as a real PNG so that the
        // decoder has something to read.
        var asset = new Platform.Bundles.TextAsset("banner", PngDecoder.Encode(2, 3, new byte[2 * 3 * 4]));
        var texture = AssetLoad.TextAssetExtensions.CreateTexture(asset, name, true)!;
        Assert.Equal(expected, texture.Name);
        Assert.Equal((2, 3), (texture.Width, texture.Height));
        // Three bytes that are no image give null, not an exception.
        Assert.Null(AssetLoad.TextAssetExtensions.CreateTexture(new Platform.Bundles.TextAsset("notes", [1, 2, 3]), "", true));
    }

    [Fact]
    public void Sprite_size_and_pivot_follow_the_sprite_rectangle()
    {
        var image = new GameObject("Icon", typeof(RectTransform)).AddComponent<Image>();
        var texture = new Texture2D(100, 50);
        // The sprite covers 40 x 20 of a 100 x 50 texture, so a size taken from the texture by
        // mistake would fail the check.
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 40, 20), new Vector2(0.25f, 1f));
        image.SetSpriteSize();
        Assert.Equal(new Vector2(40, 20), image.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0.25f, 1f), image.Sprite.GetNormalizePivot());
        var whole = texture.ToSprite(true);
        Assert.Equal(new Rect(0, 0, 100, 50), whole.Rect);
        Assert.Equal(1f, whole.PixelsPerUnit);
    }

    [Theory]
    [InlineData(256, 128, 1f, 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(256, 128, 1f, 1f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(256, 128, 2f, 1f, 1f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(128, 64, 1f, 0.5f, 0.5f, 0.25f, 0.25f, 0.5f, 0.5f)]
    [InlineData(512, 256, 1f, 0f, 0f, 0f, 0f, 0.5f, 0.5f)] // taller than the picture: each side divided by its overshoot twice
    public void The_UV_controller_pans_and_zooms_the_picture(float w, float h, float scale, float x, float y, float ux, float uy, float uw, float uh)
    {
        var go = new GameObject("Map", typeof(RectTransform));
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(w, h);
        var raw = go.AddComponent<RawImage>();
        raw.Texture = new Texture2D(256, 128);
        var uv = go.AddComponent<UVController>();
        uv.SetUvRect(x, y, scale);
        var r = raw.UvRect;
        // The rows fit a window of rectangle size / (texture size x scale), moved by position x (1
        // - window). For 256 wide at scale 2 and x = 1, the window is 256 / 512 = 0.5 and the
        // offset 1 x 0.5 = 0.5. For 128 wide at scale 1 and x = 0.5, the window is 0.5 and the
        // offset 0.25.
        Assert.Equal(new[] { ux, uy, uw, uh }, new[] { r.X, r.Y, r.Width, r.Height });
        Assert.Equal(new Vector2(x, y), uv.Position);
        Assert.Equal(scale, uv.Scale);
    }

    [Fact]
    public void A_forced_rebuild_lays_out_at_once_and_a_marked_one_waits_for_the_frame()
    {
        var list = new GameObject("List", typeof(RectTransform));
        var rect = (RectTransform)list.Transform;
        rect.SizeDelta = new Vector2(100, 300);
        list.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var row = new GameObject($"Row{i}", typeof(RectTransform));
            row.Transform.SetParent(list.Transform, false);
            ((RectTransform)row.Transform).SizeDelta = new Vector2(100, 50);
            return (RectTransform)row.Transform;
        }).ToArray();
        rect.ForceRebuild();
        Assert.NotEqual(rows[0].AnchoredPosition.Y, rows[2].AnchoredPosition.Y);
        // Y points up, so lower rows have smaller values. Each step is a row's height plus the
        // spacing of 10: rows 50 high would put the third 120 below the first. The height is read
        // back after layout, not assumed.
        Assert.Equal(-2 * (rows[0].Rect.Height + 10), rows[2].AnchoredPosition.Y - rows[0].AnchoredPosition.Y, 1);

        ((RectTransform)list.GetComponent<VerticalLayoutGroup>()!.Transform).MarkRebuild();
        // No frame is stepped after MarkRebuild, so the mark must still be pending here.
        Assert.True(LayoutRebuilder.IsMarked(rect));
    }

    [Fact]
    public void A_widget_alpha_copy_follows_its_widget()
    {
        var go = new GameObject("Widget", typeof(RectTransform));
        var widget = go.AddComponent<UIWidget>();
        var other = new GameObject("Group").AddComponent<CanvasGroup>();
        var copy = go.AddComponent<WidgetAlphaCopy>();
        copy.canvas = other;
        Host.Step();
        // The alpha changes between two frames, and the second one has to carry it over to the
        // other object's CanvasGroup.
        widget.Alpha = 0.3f;
        Host.Step();
        Assert.Equal(0.3f, other.Alpha, 3);
        // The test sets only canvas; the component found the widget on its own object.
        Assert.Same(widget, copy.widget);
    }
}

public class MasterItemTests : GameEngineTest
{
    protected override void Dispose(bool disposing)
    {
        // The item table is set through a static name, so it is cleared before the base class
        // takes the engine down.
        MasterData.Set(null);
        base.Dispose(disposing);
    }

    [Fact]
    public void A_missing_item_becomes_a_stand_in_carrying_its_id_as_picture_id()
    {
        MasterData.Set(new global::Model.MasterDataSet { items = [new global::Model.Item { id = 5, name = "ルビー", texture_id = 50 }] });
        Assert.Equal("ルビー", 5.GetItemFromMaster().name);

        var standIn = 12345.GetItemFromMaster();
        Assert.Equal(12345, standIn.texture_id);
        Assert.Equal(0, standIn.id);
        Assert.Null(standIn.name);
        Assert.Single(Log.Entries, e => e.Message.Contains("(id:12345)", StringComparison.Ordinal));
        12345.GetItemFromMaster();
        // Each miss logs again, even for an id already reported: two lookups, two entries.
        Assert.Equal(2, Log.Entries.Count(e => e.Message.Contains("(id:12345)", StringComparison.Ordinal)));
    }
}

public class DelayedPictureTests : GameEngineTest
{
    // A card asks once without fading when set up, then with fading every frame.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_picture_loaded_after_set_up_fades_in_one_loaded_before_shows_at_full_alpha(bool loadedFirst, bool fades)
    {
        var image = new GameObject("Girl", typeof(RectTransform)).AddComponent<RawImage>();
        var picture = new FakePicture(8, 8) { complete = loadedFirst };
        var shown = new Vorel.UI.DelayedPicture(0.1f);
        // Start shows a picture that is already loaded at once and without a fade, so the Step
        // after it has nothing left to do. With the load still running, both calls leave the image
        // disabled.
        shown.Start(image, null, picture);
        shown.Step(image, null, fade: true);
        Assert.Equal(loadedFirst, image.Enabled);

        picture.complete = true;
        shown.Step(image, null, fade: true);
        Assert.True(image.Enabled);
        Assert.Equal(fades, shown.Fade is not null);
        // No time has passed since the fade began, so its alpha is still 0; a picture shown by
        // Start stands at 1.
        Assert.Equal(fades ? 0f : 1f, image.Color.A);
        if (fades) Assert.Equal(0.1f, shown.Fade!.Duration, 3);

        Host.StepSeconds(0.15f);
        // 0.15 s outlasts the 0.1 s fade, and a finished fade is no longer held in Fade.
        Assert.Null(shown.Fade);
        Assert.Equal(1f, image.Color.A);
    }
}
