using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Widgets;

/// <summary>A box that catches touches for the widget kit, in its object's local space (centre and size).</summary>
public sealed class BoxCollider : Behaviour
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = new(100, 100, 0);

    /// <summary>Whether a world point, seen along the camera's view, lies in the box.</summary>
    internal bool Contains(Vector2 screen, Camera? cam)
    {
        if (!RectTransformUtility.ScreenPointToWorldPointOnPlane(Transform, screen, cam, out var world)) return false;
        var local = Transform.InverseTransformPoint(world);
        var d = new Vector2(local.X - Center.X, local.Y - Center.Y);
        return MathF.Abs(d.X) <= Size.X / 2 && MathF.Abs(d.Y) <= Size.Y / 2;
    }
}

public enum Scaling
{
    Flexible,
    Constrained,
    ConstrainedOnMobiles,
}

/// <summary>The top of a widget tree: scales it so the manual size fits the screen.</summary>
public sealed class UIRoot : Behaviour
{
    public Scaling ScalingStyle { get; set; } = Scaling.Flexible;
    public int ManualWidth { get; set; } = 640;
    public int ManualHeight { get; set; } = 960;
    public bool FitWidth { get; set; }
    public bool FitHeight { get; set; } = true;

    /// <summary>Screen pixels per widget unit.</summary>
    public float PixelScale
    {
        get
        {
            var screen = Engine.Current.Screen;
            if (ScalingStyle == Scaling.Flexible || ManualWidth <= 0 || ManualHeight <= 0) return 1f;
            var sw = screen.Width / (float)ManualWidth;
            var sh = screen.Height / (float)ManualHeight;
            return (FitWidth, FitHeight) switch
            {
                (true, true) => MathF.Min(sw, sh),
                (true, false) => sw,
                _ => sh,
            };
        }
    }

    /// <summary>The height of the screen in widget units.</summary>
    public int ActiveHeight => (int)MathF.Round(Engine.Current.Screen.Height / PixelScale);

    protected override void Awake()
    {
        GameObject.EnsureRectTransform();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Transform.Parent is not null || Transform is not RectTransform rt) return;
        var s = PixelScale;
        var screen = Engine.Current.Screen;
        var size = new Vector2(screen.Width / s, screen.Height / s);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        var pos = new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        if (rt.LocalScale != new Vector3(s, s, 1)) rt.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>
/// A sized element of the widget kit, over the object's rectangle: width and height are the rectangle's size, alpha
/// fades it and everything under it (through the canvas group it keeps), depth orders it for touches.
/// </summary>
public class UIWidget : Behaviour
{
    private float _alpha = 1f;

    public int Depth { get; set; }

    public RectTransform RectTransform => GameObject.EnsureRectTransform();

    public int Width
    {
        get => (int)MathF.Round(RectTransform.Rect.Width);
        set { if (Width != value) RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Math.Max(0, value)); }
    }

    public int Height
    {
        get => (int)MathF.Round(RectTransform.Rect.Height);
        set { if (Height != value) RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Math.Max(0, value)); }
    }

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Mathf.Clamp01(value);
            if (IsActiveAndEnabled) Group.Alpha = _alpha;
        }
    }

    /// <summary>The alpha it is drawn with: its own times every widget and panel above it.</summary>
    public float FinalAlpha => CanvasGroup.AlphaOf(GameObject, out _, out _);

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void Awake() => GameObject.EnsureRectTransform();

    protected override void OnEnable() => Group.Alpha = _alpha;

    /// <summary>Sets the size and keeps the box collider on the object in step.</summary>
    public void SetDimensions(int width, int height)
    {
        Width = width;
        Height = height;
        if (GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(width, height, box.Size.Z);
    }
}

/// <summary>
/// The widget kit's grid: the parent of equal cells, each <see cref="CellWidth"/> × <see cref="CellHeight"/>. A list
/// that recycles its cells takes its pitch from here and places the cells itself, so the grid moves none of them.
/// </summary>
public sealed class UIGrid : Behaviour
{
    public float CellWidth { get; set; }
    public float CellHeight { get; set; }

    protected override void Awake() => GameObject.EnsureRectTransform();
}

public enum Clipping
{
    None,
    SoftClip,
    ConstrainButDontClip,
}

/// <summary>
/// A group of widgets drawn together that can clip them to a region (centre and size in its local space) with soft
/// edges: what it holds fades out over <see cref="ClipSoftness"/> inside the region's border.
/// </summary>
public sealed class UIPanel : UIWidget
{
    private Vector4 _clip;

    public Clipping Clipping { get; set; } = Clipping.None;

    /// <summary>Centre x, centre y, width, height of the clip region in local units.</summary>
    public Vector4 BaseClipRegion
    {
        get => _clip;
        set
        {
            _clip = value;
            SyncMask();
        }
    }

    public Vector2 ClipSoftness { get; set; } = new(4, 4);

    /// <summary>Moves the region without moving the panel (scroll views shift this as the content moves).</summary>
    public Vector2 ClipOffset { get; set; }

    public bool HasClipping => Clipping == Clipping.SoftClip;

    /// <summary>The region in local units, offset applied.</summary>
    public Rect ClipRect => new(_clip.X + ClipOffset.X - _clip.Z / 2, _clip.Y + ClipOffset.Y - _clip.W / 2, _clip.Z, _clip.W);

    public void SetRect(float x, float y, float width, float height) => BaseClipRegion = new Vector4(x + width / 2, y + height / 2, width, height);

    protected override void Awake()
    {
        base.Awake();
        SyncMask();
    }

    private void SyncMask()
    {
        if (IsDestroyed || !Engine.HasCurrent) return;
        var mask = GetComponent<RectMask2D>();
        if (!HasClipping || _clip.Z <= 0 || _clip.W <= 0)
        {
            if (mask is not null) mask.Enabled = false;
            return;
        }
        mask ??= GameObject.AddComponent<RectMask2D>();
        mask.Enabled = true;
        // The mask clips to the rectangle shrunk by padding; express the region as insets of the rectangle.
        var r = RectTransform.Rect;
        var c = ClipRect;
        mask.Padding = new Vector4(c.XMin - r.XMin, c.YMin - r.YMin, r.XMax - c.XMax, r.YMax - c.YMax);
        mask.Softness = ClipSoftness;
    }

    protected override void LateUpdate() => SyncMask();

    /// <summary>Whether a local point lies inside the region (always, without clipping).</summary>
    public bool IsVisible(Vector2 local) => !HasClipping || ClipRect.Contains(local);

    /// <summary>How much a local point is faded by the soft edge: 1 inside, falling to 0 at the region's border.</summary>
    public float SoftAlphaAt(Vector2 local)
    {
        if (!HasClipping) return 1f;
        var c = ClipRect;
        var dx = MathF.Min(local.X - c.XMin, c.XMax - local.X);
        var dy = MathF.Min(local.Y - c.YMin, c.YMax - local.Y);
        if (dx < 0 || dy < 0) return 0f;
        var ax = ClipSoftness.X > 0 ? Mathf.Clamp01(dx / ClipSoftness.X) : 1f;
        var ay = ClipSoftness.Y > 0 ? Mathf.Clamp01(dy / ClipSoftness.Y) : 1f;
        return ax * ay;
    }
}
