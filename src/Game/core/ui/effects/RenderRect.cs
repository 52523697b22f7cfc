/*
 * Keeps a camera, a texture and a raw image matched to the size of one rectangle. Enabling the
 * object and each size change while it is enabled lead to Setup, which asks GetImageSize for the
 * texture size and scale, then reuses or replaces the texture. A camera or image assigned
 * beforehand is used as it is; otherwise Setup makes one as a child of the rectangle.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

/// <summary>
/// A window onto an off-screen rendering: a camera that sees only this rectangle's layer draws into a texture that a
/// raw image shows over the rectangle. The texture has the base size along the axis that limits the fit and is
/// lengthened along the other so that, scaled uniformly, it covers the rectangle.
/// </summary>
public sealed class RenderRect : Behaviour
{
    public readonly record struct ImageSize(int width, int height, float scale);

    private RectTransform? _rectTransform;

    public Vector2 BaseSize { get; set; } = new(1080, 1920);
    public float CameraDepth { get; set; }
    public RawImage? RawImage { get; set; }
    public RectTransform? ImageRect { get; private set; }
    public Camera? RenderCamera { get; set; }
    public RenderTexture? RenderTexture { get; private set; }

    public RectTransform rectTransform => _rectTransform ??= GameObject.Rect();

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void OnEnable()
    {
        // Size changes are not heard while disabled, so Setup also runs here to catch up.
        rectTransform.DimensionsChanged += OnDimensions;
        Setup();
    }

    protected override void OnDisable() => rectTransform.DimensionsChanged -= OnDimensions;

    private void OnDimensions(RectTransform _) => Setup();

    public ImageSize GetImageSize(float width, float height)
    {
        var (bx, by) = (BaseSize.X, BaseSize.Y);
        // Negated comparisons also reject NaN; the zero size makes Setup return early.
        if (!(bx > 0) || !(by > 0)) return new ImageSize(0, 0, 0);
        // With base 1080x1920, a 540x1200 rectangle gives scale min(0.5, 0.625) = 0.5. The width
        // already fits; the height covers only 960, so fy is 1.25 and the texture is 1080x2400,
        // shown at 540x1200.
        var scale = MathF.Min(width / bx, height / by);
        var fx = scale * bx < width ? width / (scale * bx) : 1;
        var fy = scale * by < height ? height / (scale * by) : 1;
        return new ImageSize((int)MathF.Ceiling(fx * bx), (int)MathF.Ceiling(fy * by), scale);
    }

    public void Setup()
    {
        var r = rectTransform.Rect;
        var (width, height, scale) = GetImageSize(r.Width, r.Height);
        if (width <= 0 || height <= 0) return;
        if (RenderTexture is { } held && held.Width == width && held.Height == height)
        {
            // Same texture, but a uniformly resized rectangle still needs the image scaled to cover it.
            if (RawImage is not null) RawImage.RectTransform.LocalScale = new Vector3(scale, scale, scale);
            return;
        }
        // A texture with as many pixels as the screen or more is not made, and what an earlier
        // call set up stays. The long casts keep the products from overflowing.
        if ((long)width * height >= (long)Screen.Width * Screen.Height) return;
        if (RenderCamera is null)
        {
            var go = new GameObject("RenderCamera", typeof(RectTransform), typeof(Camera));
            go.Transform.SetParent(rectTransform, false);
            var crt = go.Rect();
            crt.AnchoredPosition = Vector2.Zero;
            crt.LocalScale = Vector3.One;
            var cam = go.GetComponent<Camera>()!;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0, 0, 0, 0);
            cam.Orthographic = true;
            cam.OrthographicSize = 1;
            cam.NearClipPlane = -5;
            cam.FarClipPlane = 5;
            cam.Depth = CameraDepth;
            // The mask is a single bit: layer 5 gives 32.
            cam.CullingMask = 1 << GameObject.Layer;
            RenderCamera = cam;
        }
        if (RawImage is null)
        {
            var go = new GameObject("RenderImage", typeof(RectTransform), typeof(RawImage));
            go.Transform.SetParent(rectTransform, false);
            ImageRect = go.Rect();
            ImageRect.AnchoredPosition = Vector2.Zero;
            RawImage = go.GetComponent<RawImage>();
            GameObject.SetLayerRecursively(GameObject.Layer);
        }
        Log.Info($"RenderTexture width:{width}, height:{height}");
        // The old texture is released before its replacement is assigned to both camera and image.
        RenderTexture?.Release();
        RenderTexture = new RenderTexture(width, height) { Name = "RenderRect" };
        RenderCamera.TargetTexture = RenderTexture;
        RawImage!.Texture = RenderTexture;
        // The image takes the texture's pixel size, which the scale then brings to the rectangle's
        // size.
        RawImage.SetNativeSize();
        RawImage.RectTransform.LocalScale = new Vector3(scale, scale, scale);
    }

    protected override void OnDestroy()
    {
        Log.Debug($"RenderRect '{Transform.Path}' destroyed");
        // Image and camera may have been supplied from outside, so they are only detached; the
        // texture is made here and is released.
        if (RawImage is not null) RawImage.Texture = null;
        RawImage = null;
        if (RenderCamera is not null) RenderCamera.TargetTexture = null;
        RenderCamera = null;
        RenderTexture?.Release();
        RenderTexture = null;
    }
}
