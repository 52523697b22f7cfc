using System.Numerics;

namespace Platform.Rendering;

public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>A component on a camera's object that takes what the camera rendered and writes the camera's output.</summary>
public interface ICameraImageEffect
{
    /// <summary>Draw <paramref name="source"/> into <paramref name="destination"/> (null: the camera's place on its target), usually with <see cref="Graphics.Blit"/>.</summary>
    void OnRenderImage(RenderTexture source, RenderTexture? destination);

    /// <summary>Whether it would hand its source on unchanged this frame: the camera then draws as if it had no such effect.</summary>
    bool Idle => false;
}

/// <summary>
/// A camera, orthographic or perspective: it draws the renderers and canvases on its culling layers into its target
/// (the screen or a render texture) over its viewport, in depth order with the other cameras. It looks along its +z.
/// </summary>
public sealed class Camera : Behaviour
{
    public float Depth { get; set; }

    /// <summary>
    /// Its depth is read as a screen-overlay sorting order: the camera draws (and takes taps) among the overlay
    /// canvases instead of under all of them. Off for world views (battle, blur, models), which stay under the screen.
    /// </summary>
    public bool DepthIsOverlayOrder { get; set; }

    /// <summary>The viewport as fractions of the target (x, y from the lower left).</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public int CullingMask { get; set; } = -1;
    public RenderTexture? TargetTexture { get; set; }

    public static IReadOnlyList<Camera> AllCameras => Engine.Current.Renderer.Cameras;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in AllCameras) if (c.GameObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    protected override void OnEnable() => Engine.Current.Renderer.AddCamera(this);

    protected override void OnDisable() => Engine.Current.Renderer.RemoveCamera(this);

    private Vector2 TargetSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) :
        Engine.HasCurrent ? new Vector2(Engine.Current.Screen.Width, Engine.Current.Screen.Height) : new Vector2(640, 1136);

    /// <summary>The viewport in target pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetSize;
            var r = Rect;
            var x0 = Mathf.Clamp01(r.XMin) * s.X;
            var y0 = Mathf.Clamp01(r.YMin) * s.Y;
            var x1 = Mathf.Clamp01(r.XMax) * s.X;
            var y1 = Mathf.Clamp01(r.YMax) * s.Y;
            return Platform.Rect.MinMax(x0, y0, x1, y1);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;
    public float Aspect => PixelRect.Height > 0 ? PixelRect.Width / PixelRect.Height : 1f;

    /// <summary>World units per target pixel (orthographic; a perspective camera's at distance 1).</summary>
    public float UnitsPerPixel => UnitsPerPixelAt(1f);

    /// <summary>World units per target pixel on the plane <paramref name="distance"/> in front of the camera.</summary>
    public float UnitsPerPixelAt(float distance)
    {
        var h = PixelRect.Height;
        if (!(h > 0)) return 1f;
        return Orthographic ? OrthographicSize * 2f / h : 2f * distance * MathF.Tan(HalfFov) / h;
    }

    private float HalfFov => Math.Clamp(FieldOfView, 0.01f, 179f) * (MathF.PI / 360f);

    /// <summary>Target pixels per world unit at distance 1 in front of a perspective camera.</summary>
    private float FocalPixels => PixelRect.Height * 0.5f / MathF.Tan(HalfFov);

    /// <summary>
    /// World to target pixels. Orthographic: an affine map, z the distance in front of the camera. Perspective: a
    /// projective map whose w is that distance, so x/w and y/w are pixels while z (undivided) stays the distance.
    /// </summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var pr = PixelRect;
            if (Orthographic)
            {
                var k = 1f / UnitsPerPixel;
                return Transform.WorldToLocalMatrix * Matrix4x4.CreateScale(k, k, 1) * Matrix4x4.CreateTranslation(pr.Center.X, pr.Center.Y, 0);
            }
            var f = FocalPixels;
            var c = pr.Center;
            var p = new Matrix4x4(
                f, 0, 0, 0,
                0, f, 0, 0,
                c.X, c.Y, 1, 1,
                0, 0, 0, 0);
            return Transform.WorldToLocalMatrix * p;
        }
    }

    /// <summary>World to target pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        if (Orthographic) return Vector3.Transform(world, WorldToScreenMatrix);
        var v = Vector3.Transform(world, Transform.WorldToLocalMatrix);
        var c = PixelRect.Center;
        var f = FocalPixels;
        // A point on or behind the camera has no place on screen; keep it far off, on the side it lies.
        var z = MathF.Abs(v.Z) > 1e-6f ? v.Z : 1e-6f;
        return new Vector3(c.X + v.X * f / z, c.Y + v.Y * f / z, v.Z);
    }

    /// <summary>A target pixel (z: distance in front of the camera) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        if (Orthographic) return Matrix4x4.Invert(WorldToScreenMatrix, out var inv) ? Vector3.Transform(screen, inv) : screen;
        var c = PixelRect.Center;
        var f = FocalPixels;
        var local = new Vector3((screen.X - c.X) * screen.Z / f, (screen.Y - c.Y) * screen.Z / f, screen.Z);
        return Transform.TransformPoint(local);
    }

    /// <summary>The ray through a target pixel: from the camera's plane (orthographic) or its position (perspective), unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic) return (ScreenToWorldPoint(new Vector3(screen, 0)), Transform.Forward);
        var origin = Transform.Position;
        var dir = ScreenToWorldPoint(new Vector3(screen, 1)) - origin;
        return (origin, dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Transform.Forward);
    }

    /// <summary>Whether something <paramref name="distance"/> in front of the camera is between its planes (always, orthographic).</summary>
    public bool InDepthRange(float distance) => Orthographic || (distance >= NearClipPlane && distance <= FarClipPlane);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        var pr = PixelRect;
        return new Vector3(pr.Width > 0 ? (p.X - pr.X) / pr.Width : 0, pr.Height > 0 ? (p.Y - pr.Y) / pr.Height : 0, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var pr = PixelRect;
        return ScreenToWorldPoint(new Vector3(pr.X + viewport.X * pr.Width, pr.Y + viewport.Y * pr.Height, viewport.Z));
    }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    internal Color? ClearColor => ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox ? BackgroundColor : null;
}

/// <summary>Copies a camera's picture to its output through a material pass (a tint or grayscale over a whole view).</summary>
public sealed class MaterialEffect : Behaviour, ICameraImageEffect
{
    public Material? Material { get; set; }
    public int Pass { get; set; }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Material, Pass);
}
