using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Platform.Widgets;
using Vorel.UI;

namespace Vorel;

/// <summary>Base of the components that follow their canvas rectangle's size while enabled.</summary>
public abstract class RectFollower : Behaviour
{
    protected RectTransform OwnRect => GameObject.Rect();

    protected override void OnEnable()
    {
        OwnRect.DimensionsChanged += OnDimensions;
        Follow();
    }

    protected override void OnDisable() => OwnRect.DimensionsChanged -= OnDimensions;

    private void OnDimensions(RectTransform _)
    {
        if (GameObject.ActiveInHierarchy) Follow();
    }

    public abstract void Follow();
}

/// <summary>Passes the canvas rectangle's size (whole units) to the widget kit's widget on the same object.</summary>
public sealed class RectWidget : RectFollower
{
    public int Width { get; private set; }
    public int Height { get; private set; }

    public override void Follow()
    {
        if (GetComponent<UIWidget>() is not { } widget) return;
        var r = OwnRect.Rect;
        Width = (int)r.Width;
        Height = (int)r.Height;
        // The kit's widget measures this same rectangle, so passing the size on rounds the rectangle to whole units.
        if (widget.Width != Width) widget.Width = Width;
        if (widget.Height != Height) widget.Height = Height;
    }
}

/// <summary>Gives the widget kit's clipping panel on the same object the canvas rectangle's size as its region.</summary>
public sealed class RectPanel : RectFollower
{
    public int Width { get; private set; }
    public int Height { get; private set; }

    public override void Follow()
    {
        if (GetComponent<UIPanel>() is not { } panel) return;
        var r = OwnRect.Rect;
        Width = (int)r.Width;
        Height = (int)r.Height;
        if ((int)panel.BaseClipRegion.Z != Width || (int)panel.BaseClipRegion.W != Height) panel.SetRect(0, 0, Width, Height);
    }
}

/// <summary>Makes a second camera draw into the part of the screen the canvas rectangle covers.</summary>
public sealed class RectViewport : RectFollower
{
    public Camera? SourceCamera { get; set; }
    public Camera? TargetCamera { get; set; }
    public float FullSize { get; set; } = 1;

    public override void Follow()
    {
        if (SourceCamera is null || TargetCamera is null) return;
        var r = OwnRect.Rect;
        var tl = SourceCamera.WorldToScreenPoint(OwnRect.TransformPoint(new Vector3(r.XMin, r.YMax, 0)));
        var br = SourceCamera.WorldToScreenPoint(OwnRect.TransformPoint(new Vector3(r.XMax, r.YMin, 0)));
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        var view = new Rect(tl.X / w, br.Y / h, (br.X - tl.X) / w, (tl.Y - br.Y) / h);
        if (TargetCamera.Rect != view) TargetCamera.Rect = view;
        var size = FullSize * view.Height;
        if (TargetCamera.OrthographicSize != size) TargetCamera.OrthographicSize = size;
    }
}

/// <summary>Sizes (and optionally places) a canvas rectangle from a box collider, once per frame when the collider changes.</summary>
public sealed class RectCollider : Behaviour
{
    private Vector2 _originSize;

    public RectTransform? Trans { get; set; }
    public BoxCollider? Collider { get; set; }
    public bool SyncPosition { get; set; }
    public Vector2 SizeOffset { get; set; }

    protected override void Awake() => Follow();

    protected override void Update() => Follow();

    public void Follow()
    {
        if (Trans is null || Collider is null) return;
        var size = new Vector2(Collider.Size.X, Collider.Size.Y);
        if (size != _originSize)
        {
            _originSize = size;
            Trans.SizeDelta = size + SizeOffset;
        }
        if (!SyncPosition) return;
        var pos = new Vector2(Collider.Center.X, Collider.Center.Y);
        if (Trans.AnchoredPosition != pos) Trans.AnchoredPosition = pos;
    }
}
