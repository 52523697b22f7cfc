/*
 * Independent behaviours that keep interface rectangles in proportion to a screen, canvas, frame
 * or other rectangle by writing scales, size deltas or anchors. Most subscribe to their own
 * object's DimensionsChanged while enabled and recompute when it fires; ParentRectScaler only
 * marks itself then and does the work in its next Update. The toolkit root is configured once, in
 * Awake. The reversed layout groups listen to nothing: they override the toolkit's layout passes
 * and differ in a single axis flag. The types do not call one another, and each works on
 * rectangles handed to it through properties or found on its own object or ancestors.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Platform.Widgets;
using Vorel;
using Vorel.UI;

/// <summary>Gives the widget kit's root the game's scaling: constrained on mobiles, fitting both width and height.</summary>
public sealed class UIRootScaler : Behaviour
{
    /// <summary>The toolkit root to scale; the one on this object when not set.</summary>
#pragma warning disable IDE1006 // the name scenes and callers know this root by
    public UIRoot? uiRoot_ { get; set; }
#pragma warning restore IDE1006
    /// <summary>
    /// Both sizes are copied to the root in Awake only, so a value set after that does not reach
    /// it.
    /// </summary>
    public int ManualWidth { get; set; } = 640;
    public int ManualHeight { get; set; } = 960;

    protected override void Awake()
    {
        // An assigned root wins over the lookup, and a found one is kept in the property for
        // callers to read.
        var root = uiRoot_ ??= GetComponent<UIRoot>();
        if (root is null) return;
        if (root.ScalingStyle != Scaling.ConstrainedOnMobiles) root.ScalingStyle = Scaling.ConstrainedOnMobiles;
        root.FitWidth = true;
        root.FitHeight = true;
        root.ManualWidth = ManualWidth;
        root.ManualHeight = ManualHeight;
    }
}

/// <summary>Scales a rectangle so it follows (by default covers) another rectangle.</summary>
public sealed class ParentRectScaler : Behaviour
{
    /// <summary>
    /// Raised by enabling, by a resize of this object's own rectangle and by SetParent, and
    /// consumed in Update, so several changes in a frame cost one Apply. Assigning the Parent
    /// property directly does not raise it.
    /// </summary>
    private bool _change;

    public RectTransform? Self { get; set; }
    public RectTransform? Parent { get; set; }
    public Vector2 DefaultScale { get; set; } = Vector2.One;

    /// <summary>0 on an axis means no limit.</summary>
    public Vector2 MaximumScale { get; set; }
    public bool FitHeight { get; set; } = true;
    public bool FitWidth { get; set; } = true;

    protected override void Start() => Apply();

    protected override void OnEnable()
    {
        _change = true;
        GameObject.Rect().DimensionsChanged += MarkChanged;
    }

    protected override void OnDisable() => GameObject.Rect().DimensionsChanged -= MarkChanged;

    private void MarkChanged(RectTransform _) => _change = true;

    public void SetParent(RectTransform parent)
    {
        Parent = parent;
        _change = true;
    }

    protected override void Update()
    {
        if (!_change) return;
        // Cleared before Apply, so a change reported while Apply runs is kept for the next Update
        // instead of being lost.
        _change = false;
        Apply();
    }

    /// <summary>
    /// Self needs a non-zero size, since both ratios divide by it. With Self 640x1000 and Parent
    /// 1280x1000 the ratios are 2 and 1: fitting both axes takes the larger, 2, so Parent is
    /// covered and the height overflows.
    /// </summary>
    public void Apply()
    {
        if (Self is null || Parent is null) return;
        var own = Self.Rect.Size;
        var parent = Parent.Rect.Size;
        var rw = parent.X / own.X;
        var rh = parent.Y / own.Y;
        float? factor = (FitHeight, FitWidth) switch
        {
            (true, true) => MathF.Max(rw, rh),
            (true, false) => rh,
            (false, true) => rw,
            _ => null,
        };
        // With neither axis fitted the factor is 1, leaving DefaultScale alone. The limits below
        // then cap each axis separately, so a scale of (2, 2) with a maximum of (1.5, 0) becomes
        // (1.5, 2) and the proportions change.
        var scale = DefaultScale * (factor ?? 1);
        if (MaximumScale.X > 0) scale.X = MathF.Min(scale.X, MaximumScale.X);
        if (MaximumScale.Y > 0) scale.Y = MathF.Min(scale.Y, MaximumScale.Y);
        Self.LocalScale = new Vector3(scale.X, scale.Y, 0);
    }
}

/// <summary>Makes a panel cover a canvas rectangle: same size, same world position, same apparent scale.</summary>
public sealed class CanvasFit : Behaviour
{
    public RectTransform? CanvasRect { get; set; }
    public RectTransform? PanelRect { get; set; }

    /// <summary>
    /// Enabling only subscribes; the panel is first fitted at the next resize or when a caller runs
    /// Apply.
    /// </summary>
    protected override void OnEnable() => GameObject.Rect().DimensionsChanged += Fit;

    protected override void OnDisable() => GameObject.Rect().DimensionsChanged -= Fit;

    private void Fit(RectTransform _) => Apply();

    public void Apply()
    {
        if (CanvasRect is null || PanelRect is null) return;
        // Dividing by the scale inherited from the panel's parent cancels it: a canvas scale of
        // 0.5 under a parent scale of 2 gives 0.25, and 2 x 0.25 is 0.5 again. An axis whose
        // parent scale is 0 takes 1, avoiding the division.
        var p = PanelRect.Parent?.LossyScale ?? Vector3.One;
        var s = CanvasRect.LocalScale;
        PanelRect.LocalScale = new Vector3(p.X != 0 ? s.X / p.X : 1, p.Y != 0 ? s.Y / p.Y : 1, p.Z != 0 ? s.Z / p.Z : 1);
        // A size delta equals the real size only while the panel's anchors coincide on each axis;
        // with stretched anchors it would be added to the anchored span.
        PanelRect.SizeDelta = CanvasRect.Rect.Size;
        PanelRect.Position = CanvasRect.Position;
    }
}

/// <summary>Keeps another canvas rectangle at this rectangle's size and the root canvas's scale.</summary>
public sealed class CanvasScaleSync : Behaviour
{
    public RectTransform? CanvasRect { get; set; }
    public RectTransform? SelfRect { get; set; }
    public RectTransform? RootRect { get; set; }
    /// <summary>
    /// The size taken by the last Sync that had both a canvas rectangle and a root; zero until
    /// then.
    /// </summary>
    public Vector2 RectSize { get; private set; }

    protected override void Start() => Sync();

    protected override void OnEnable()
    {
        GameObject.Rect().DimensionsChanged += OnDimensions;
        Sync();
    }

    protected override void OnDisable() => GameObject.Rect().DimensionsChanged -= OnDimensions;

    private void OnDimensions(RectTransform _)
    {
        if (GameObject.ActiveInHierarchy) Sync();
    }

    public void Sync()
    {
        if (CanvasRect is null) return;
        SelfRect ??= GameObject.Rect();
        // A found root is kept, so moving this object under another canvas later does not change
        // it. While none is found the search runs again at each Sync.
        RootRect ??= FindRootCanvas();
        if (RootRect is null) return;
        RectSize = SelfRect.Rect.Size;
        if (CanvasRect.LocalScale != RootRect.LocalScale) CanvasRect.LocalScale = RootRect.LocalScale;
        if (CanvasRect.SizeDelta != RectSize) CanvasRect.SizeDelta = RectSize;
    }

    /// <summary>
    /// Takes the nearest ancestor holding a Canvas, which may itself be nested. The walk starts at
    /// the parent, so a Canvas on this object does not count.
    /// </summary>
    private RectTransform? FindRootCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return t as RectTransform;
        return null;
    }
}

/// <summary>Shrinks a child to fit inside this frame, never enlarging it.</summary>
public sealed class ChildScaleDown : Behaviour
{
    public RectTransform? MyRectTransform { get; set; }
    public RectTransform? ChildRectTransform { get; set; }

    protected override void OnEnable()
    {
        GameObject.Rect().DimensionsChanged += OnDimensions;
        Apply();
    }

    protected override void OnDisable() => GameObject.Rect().DimensionsChanged -= OnDimensions;

    private void OnDimensions(RectTransform _) => Apply();

    public void Apply()
    {
        if (MyRectTransform is null || ChildRectTransform is null) return;
        var own = MyRectTransform.Rect.Size;
        var child = ChildRectTransform.Rect.Size;
        // The tighter axis decides: a 400x200 child in a 300x200 frame gives min(0.75, 1) = 0.75.
        var m = MathF.Min(own.X / child.X, own.Y / child.Y);
        // A child with a zero side can make the ratio infinite or NaN; neither matches the
        // pattern, so the scale falls back to one.
        ChildRectTransform.LocalScale = m is >= 0 and < 1 ? new Vector3(m, m, 1) : Vector3.One;
    }
}

/// <summary>Shrinks a child that does not fit, or stretches it over the frame when there is room.</summary>
public sealed class ChildScaleStretch : Behaviour
{
    public RectTransform? MyRectTransform { get; set; }
    public RectTransform? ChildRectTransform { get; set; }

    /// <summary>The child's designed size.</summary>
    public Vector2 ChildSizeDelta { get; set; }
    public bool ScaleSmallerStretch { get; set; }
    public bool ScaleLargerStretch { get; set; } = true;

    protected override void OnEnable() => GameObject.Rect().DimensionsChanged += OnDimensions;

    protected override void OnDisable() => GameObject.Rect().DimensionsChanged -= OnDimensions;

    private void OnDimensions(RectTransform _) => Apply();

    public void Apply()
    {
        if (MyRectTransform is null || ChildRectTransform is null) return;
        var own = MyRectTransform.Rect.Size;
        // Measured against the designed size, not the child's current one, because this method
        // overwrites the child's size and would otherwise feed on its own result.
        var rw = own.X / ChildSizeDelta.X;
        var rh = own.Y / ChildSizeDelta.Y;
        var m = MathF.Min(rw, rh);
        if (m is >= 0 and < 1)
        {
            ChildRectTransform.LocalScale = new Vector3(m, m, 1);
            // The roomy axis is divided by m to undo the shrink. A 400x200 design in a 300x300
            // frame has m = 0.75; with the stretch on, the size becomes 400x266.7 and shows as
            // 300x200, keeping the designed height. With it off, it shows as 300x150.
            ChildRectTransform.SizeDelta = ScaleSmallerStretch
                ? new Vector2(rw >= 1 ? ChildSizeDelta.X / m : ChildSizeDelta.X, rh >= 1 ? ChildSizeDelta.Y / m : ChildSizeDelta.Y)
                : ChildSizeDelta;
            return;
        }
        ChildRectTransform.LocalScale = Vector3.One;
        ChildRectTransform.SizeDelta = ScaleLargerStretch ? own : ChildSizeDelta;
    }
}

/// <summary>Holds a panel inside the screen's safe area by its anchors.</summary>
public sealed class RectBounds : Behaviour
{
    public RectTransform? Panel { get; set; }
    public Rect LastSafeArea { get; private set; }

    protected override void OnEnable() => GameObject.Rect().DimensionsChanged += OnDimensions;

    protected override void OnDisable() => GameObject.Rect().DimensionsChanged -= OnDimensions;

    private void OnDimensions(RectTransform _) => UpdateSafeArea();

    public void UpdateSafeArea()
    {
        if (Panel is null) return;
        var area = VorelUtil.safeArea;
        if (area == LastSafeArea) return;
        float w = Screen.Width, h = Screen.Height;
        // Leaves before the area is stored, so a call made while the screen has no size does not
        // stop a later one from applying the same area.
        if (w <= 0 || h <= 0) return;
        // Stored first: moving the anchors of our own rectangle calls back in here.
        LastSafeArea = area;
        // Anchors are fractions of the screen: on 1000x2000, an area at (0, 100) sized 1000x1800
        // gives (0, 0.05) to (1, 0.95). This assumes the panel's parent spans the whole screen,
        // and the panel's offsets are left as they are.
        Panel.AnchorMin = new Vector2(area.X / w, area.Y / h);
        Panel.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}

/// <summary>Lays the children out from the last to the first; it always sizes them. The two below choose the axis.</summary>
public abstract class HorizontalOrVerticalReverseLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected HorizontalOrVerticalReverseLayoutGroup()
    {
        ReverseArrangement = true;
        ChildControlWidth = true;
        ChildControlHeight = true;
    }

    /// <summary>
    /// Handed unchanged to the passes for both axes, 0 for horizontal and 1 for vertical, so it
    /// must stay constant through a layout.
    /// </summary>
    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, IsVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, IsVertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, IsVertical);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, IsVertical);
}

/// <summary>A row laid out from the last child to the first.</summary>
public sealed class HorizontalReverseLayoutGroup : HorizontalOrVerticalReverseLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>A column laid out from the last child to the first.</summary>
public sealed class VerticalReverseLayoutGroup : HorizontalOrVerticalReverseLayoutGroup
{
    protected override bool IsVertical => true;
}
