using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Platform.Widgets;

namespace Vorel;

/// <summary>
/// Pictures into images. An image stays disabled while its picture loads; enabling it is the sign that the
/// picture shows, so screens call <see cref="EnableSprite(Image, RVorelTexture)"/> each frame until it returns true.
/// </summary>
public static partial class ImageExtensions
{
    public const float DefaultFadeDuration = 0.2f;

    /// <summary>Shows the handle's sprite at native size once it has loaded.</summary>
    public static Image? SetVorelTexture(this Image? image, RVorelTexture? handle)
    {
        if (!EngineObject.IsAlive(image) || handle is not { complete: true }) return image;
        if (handle.TryGetSprite(false) is not { } sprite) return image;
        image!.Sprite = sprite;
        image.Enabled = true;
        image.SetNativeSize();
        return image;
    }

    public static bool EnableSprite(this Image? image, RVorelTexture? handle)
    {
        Tween? slot = null;
        return image.EnableSprite(handle, ref slot, false, DefaultFadeDuration);
    }

    /// <summary>Shows a loaded picture once: false while it loads or when the image already shows.</summary>
    public static bool EnableSprite(this Image? image, RVorelTexture? handle, ref Tween? slot, bool fade, float duration)
    {
        if (handle is null || !EngineObject.IsAlive(image) || image!.Enabled || !handle.complete) return false;
        if (handle.TryGetSprite(false) is not { } sprite) return false;
        image.Sprite = sprite;
        Show(image, ref slot, fade, duration);
        return true;
    }

    public static bool EnableTexture(this RawImage? image, RVorelTexture? handle)
    {
        Tween? slot = null;
        return image.EnableTexture(handle, ref slot, false, DefaultFadeDuration);
    }

    public static bool EnableTexture(this RawImage? image, RVorelTexture? handle, ref Tween? slot, bool fade, float duration)
    {
        if (handle is null || !EngineObject.IsAlive(image) || image!.Enabled || !handle.complete) return false;
        if (handle.TryGetTexture() is not { } texture) return false;
        image.Texture = texture;
        Show(image, ref slot, fade, duration);
        return true;
    }

    private static void Show(Graphic image, ref Tween? slot, bool fade, float duration)
    {
        image.Enabled = true;
        image.SetNativeSize();
        slot.TryPlayingKill();
        if (fade)
        {
            image.SetAlpha(0);
            slot = image.DOFade(1, duration);
        }
        else
        {
            image.SetAlpha(1);
            slot = null;
        }
    }

    /// <summary>Fades a shown image in from transparent.</summary>
    public static void ShowFade(this Image? image, float alpha, float duration)
    {
        if (!EngineObject.IsAlive(image) || !image!.Enabled || image.Sprite is null) return;
        image.SetAlpha(0);
        image.DOFade(alpha, duration);
    }

    /// <summary>Sizes the image's rectangle to its sprite's pixels.</summary>
    public static void SetSpriteSize(this Image? image)
    {
        if (!EngineObject.IsAlive(image) || image!.Sprite is not { } sprite) return;
        image.RectTransform.SizeDelta = sprite.Rect.Size;
    }
}

public static class Texture2DExtensions
{
    /// <summary>A sprite over the whole texture, pivot at the centre, one pixel per unit. Sprites here are always full rectangles.</summary>
    public static Sprite ToSprite(this Texture2D texture, bool tight = false) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 1f);

    /// <summary>False for no texture; otherwise frees it through the asset unloader (a loaded picture) or destroys it.</summary>
    public static bool TryRelease(this Texture2D? texture, bool vorelRelease)
    {
        if (texture is null) return false;
        if (vorelRelease) AssetLoad.Unloader.Texture(texture);
        else Platform.Bundles.LoadedObjects.Destroy(texture);
        return true;
    }
}

public static class Vector2Extensions
{
    /// <summary>False for no sprite; otherwise frees it (and its texture) through the asset unloader, or destroys it.</summary>
    public static bool TryRelease(this Sprite? sprite, bool vorelSprite)
    {
        if (sprite is null) return false;
        if (vorelSprite) AssetLoad.Unloader.Sprite(sprite);
        else Platform.Bundles.LoadedObjects.Destroy(sprite);
        return true;
    }

    /// <summary>The sprite's pivot as a share of its rectangle.</summary>
    public static Vector2 GetNormalizePivot(this Sprite sprite)
    {
        var size = sprite.Rect.Size;
        var p = sprite.PivotPixels;
        return new Vector2(size.X == 0 ? 0 : p.X / size.X, size.Y == 0 ? 0 : p.Y / size.Y);
    }
}

public static partial class RectTransformExtensions
{
    public static void ForceRebuild(this RectTransform rect) => LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

    public static void MarkRebuild(this RectTransform rect) => LayoutRebuilder.MarkLayoutForRebuild(rect);
}

/// <summary>Pans and zooms a raw image's picture through its UV rectangle.</summary>
public sealed class UVController : Behaviour
{
    public RectTransform? _transform;
    public RawImage? _image;
    public Vector2 uiPosition = Vector2.Zero;
    public float uiScale = 1f;

    public Vector2 Position => uiPosition;
    public float Scale => uiScale;

    protected override void Awake()
    {
        _transform ??= Transform as RectTransform;
        _image ??= GetComponent<RawImage>();
        Reposition();
    }

    public void SetPosition(float x) => SetUvRect(x, uiPosition.Y, uiScale);

    public void SetPosition(float x, float y) => SetUvRect(x, y, uiScale);

    public void SetScale(float scale) => SetUvRect(uiPosition.X, uiPosition.Y, scale);

    public void SetUvRect(float x, float y, float scale)
    {
        uiPosition = new Vector2(x, y);
        uiScale = scale;
        Reposition();
    }

    public void Reposition()
    {
        if (_transform is null || _image?.Texture is not { } texture || texture.Width == 0 || texture.Height == 0) return;
        var size = _transform.Rect.Size;
        if (size.X <= 0 || size.Y <= 0 || uiScale <= 0) return;
        var w = size.X / texture.Width;
        var h = size.Y / texture.Height;
        if (h > 1)
        {
            var k = texture.Height / size.Y / h;
            w *= k;
            h *= k;
        }
        var width = w / uiScale;
        var height = h / uiScale;
        _image.UvRect = new Rect((1 - width) * uiPosition.X, (1 - height) * uiPosition.Y, width, height);
    }
}

/// <summary>Keeps a canvas group at the alpha of a widget of the second kit.</summary>
public sealed class WidgetAlphaCopy : Behaviour
{
    public CanvasGroup? canvas;
    public UIWidget? widget;

    protected override void Start()
    {
        canvas ??= GetComponent<CanvasGroup>();
        widget ??= GetComponent<UIWidget>();
    }

    protected override void Update()
    {
        if (canvas is null || widget is null) return;
        if (canvas.Alpha != widget.Alpha) canvas.Alpha = widget.Alpha;
    }
}

public static class PersistentEventExtensions
{
    /// <summary>Whether the scene data wired this target's method to the event.</summary>
    public static bool ContainsEvent(this UIEvent? e, GameObject target, string methodName) => e?.ContainsCall(target, methodName) ?? false;

    public static bool ContainsEvent<T>(this UIEvent<T>? e, GameObject target, string methodName) => e?.ContainsCall(target, methodName) ?? false;
}
