using System.Numerics;

namespace Platform;

/// <summary>
/// A transform placed by anchors in its parent's rectangle: the anchors mark a region of the parent,
/// <see cref="SizeDelta"/> is the size beyond that region, and <see cref="AnchoredPosition"/> is where the
/// pivot sits relative to the anchor point (the anchors' region interpolated by the pivot).
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private float _z;

    /// <summary>The UI layer's cache of its object's layout roles, kept here as well so a walk over rectangles need not read each object.</summary>
    internal object? LayoutCache;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }

    [NotSerialized]
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set { _anchoredPosition = new Vector2(value.X, value.Y); _z = value.Z; Changed(); }
    }

    /// <summary>Raised after any of this rectangle's own values changed (layout listens).</summary>
    public event Action<RectTransform>? DimensionsChanged;

    private RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The parent's rectangle in its local space; a root (or non-rect parent) gives an empty one.</summary>
    private Rect ParentRectValue => ParentRect?.Rect ?? default;

    private Rect _rect;

    /// <summary>This rectangle in its own local space (the pivot at the origin); cached while neither it nor its parents changed.</summary>
    public Rect Rect
    {
        get
        {
            Derive();
            return _rect;
        }
    }

    private protected override bool Rederive()
    {
        var size = Size;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var changed = !SameBits(rect, _rect);
        _rect = rect;
        return base.Rederive() | changed;
    }

    /// <summary>Width and height after anchoring in the parent.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRectValue.Size;
            return parent * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Sets width or height by changing <see cref="SizeDelta"/> so the anchors stay.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRectValue.Size;
        var delta = axis == Axis.Horizontal
            ? _sizeDelta with { X = size - parent.X * (_anchorMax.X - _anchorMin.X) }
            : _sizeDelta with { Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y) };
        // A fitter sets the same size every pass: left alone, nothing drawn from this rectangle is built again.
        if (delta != _sizeDelta) SizeDelta = delta;
    }

    /// <summary>The anchor point in the parent's local space.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRectValue;
            var t = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return pr.Position + pr.Size * t;
        }
    }

    [NotSerialized]
    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + _anchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            var a = new Vector2(value.X, value.Y) - AnchorReference;
            _anchoredPosition = a;
            _z = value.Z;
            Changed();
        }
    }

    /// <summary>Lower-left corner minus the anchors' lower-left point, in parent space.</summary>
    [NotSerialized]
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner minus the anchors' upper-right point, in parent space.</summary>
    [NotSerialized]
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Changed();
        }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs four corners", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Changed();
    }

    private void Changed()
    {
        Touch();
        // A group that placed this rectangle places it again at its next rebuild instead of skipping its children.
        if (Parent is { } p) p.ChildRectsVersion++;
        DimensionsChanged?.Invoke(this);
    }

    protected override void OnParentChanged() => DimensionsChanged?.Invoke(this);

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        var p = old.LocalPosition;
        _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference;
        _z = p.Z;
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }
}
