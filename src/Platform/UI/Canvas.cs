using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A root canvas covers the screen (overlay), a camera's view (camera mode) or stands in the
/// world; it draws the graphics below it in hierarchy order (parents before children, earlier siblings first).
/// A nested canvas draws inline unless it overrides sorting.
/// </summary>
public class Canvas : Behaviour, ICameraDrawSource
{
    private int _sortingLayer;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-mode canvas (and the event camera of a world canvas).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>How far in front of its camera a camera-mode canvas stands.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayer);
        set => _sortingLayer = SortingLayer.NameToID(value);
    }

    [NotSerialized]
    public int SortingLayerID
    {
        get => _sortingLayer;
        set => _sortingLayer = value;
    }

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas that sorts on its own instead of drawing inside its parent canvas.</summary>
    public bool OverrideSorting { get => _overrideSorting; set { _overrideSorting = value; DrawInputs.Changed(); } }
    private bool _overrideSorting;

    public (int Layer, int Order) SortKey => (SortingLayer.GetLayerValueFromID(_sortingLayer), SortingOrder);

    public RectTransform RectTransform => GameObject.EnsureRectTransform();

    public bool IsRootCanvas => StandsAlone || Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>
    /// A camera-mode or world canvas with its camera is a root even under another canvas: its camera draws it (and takes
    /// its taps), not the parent.
    /// </summary>
    public bool StandsAlone => RenderMode != RenderMode.ScreenSpaceOverlay && WorldCamera is not null;

    /// <summary>The top canvas of this tree (a camera-mode canvas with its camera ends the climb).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var t = Transform.Parent; t is not null && !c.StandsAlone; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } p) c = p;
            return c;
        }
    }

    /// <summary>The scale the canvas scaler chose (1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The camera that draws this canvas and maps pointer positions to it (null: the screen itself).</summary>
    public Camera? DrawCamera => RootCanvas.RenderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => RootCanvas.WorldCamera,
        _ => RootCanvas.WorldCamera ?? Camera.Main,
    };

    public int ObjectLayer => GameObject.Layer;

    /// <summary>A camera-mode or world canvas sorts by its distance from the camera, as renderers do; an inline one never does.</summary>
    public bool SortsByDistance => RootCanvas.RenderMode != RenderMode.ScreenSpaceOverlay;

    public Vector3? SortPosition
    {
        get
        {
            if (!SortsByDistance) return null;
            Fit();
            return Transform.Position;
        }
    }

    protected override void Awake()
    {
        GameObject.EnsureRectTransform();
        CanvasUpdateRegistry.Hook();
        Fit();
    }

    protected override void OnEnable()
    {
        Engine.Current.Renderer.Add(this);
        CanvasUpdateRegistry.AddCanvas(this);
    }

    protected override void OnDisable()
    {
        Plan = null;
        Engine.Current.Renderer.Remove(this);
        CanvasUpdateRegistry.RemoveCanvas(this);
    }

    /// <summary>Places a root canvas over its screen or camera and sizes it by its scaler.</summary>
    internal void Fit()
    {
        if (!IsRootCanvas || Transform is not RectTransform rt) return;
        if (RenderMode == RenderMode.WorldSpace) return;
        var cam = RenderMode == RenderMode.ScreenSpaceCamera ? WorldCamera : null;
        Vector2 size;
        if (cam is not null) size = cam.PixelRect.Size;
        else size = new Vector2(Engine.Current.Screen.Width, Engine.Current.Screen.Height);
        ScaleFactor = GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFor(size) : 1f;
        var logical = size / ScaleFactor;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != logical) rt.SizeDelta = logical;
        if (cam is null)
        {
            var pos = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0);
            if (rt.LocalPosition != pos) rt.LocalPosition = pos;
            var s = new Vector3(ScaleFactor, ScaleFactor, 1);
            if (rt.LocalScale != s) rt.LocalScale = s;
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        }
        else
        {
            // Stands in the camera's view so one canvas unit is one pixel times the scale factor.
            var k = cam.UnitsPerPixelAt(PlaneDistance) * ScaleFactor;
            var pos = cam.Transform.Position + Vector3.Transform(new Vector3(0, 0, PlaneDistance), cam.Transform.Rotation);
            if (rt.Position != pos) rt.Position = pos;
            if (rt.LocalScale != new Vector3(k, k, k)) rt.LocalScale = new Vector3(k, k, k);
            if (rt.Rotation != cam.Transform.Rotation) rt.Rotation = cam.Transform.Rotation;
        }
    }

    /// <summary>The commands this canvas's last walk built, with what they were built for (see <see cref="CanvasEmitter"/>).</summary>
    internal CanvasEmitter.KeptCommands? Kept;

    /// <summary>What the last walk's culling was decided for, and that walk's number (see <see cref="CanvasEmitter"/>).</summary>
    internal CanvasEmitter.CullKey Culled;

    /// <summary>What this canvas draws in order, while the objects under it stay as they are (see <see cref="CanvasEmitter"/>).</summary>
    internal CanvasEmitter.DrawPlan? Plan;
    internal int WalkedStructure = -1;
    internal int CullWalk;

    public virtual void Emit(DrawList list)
    {
        // A nested canvas draws inside its parent's walk unless it sorts on its own (checked now: parents can change).
        if (!IsRootCanvas && !OverrideSorting) return;
        Fit();
        CanvasEmitter.EmitCanvas(this, list);
    }
}

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    MatchWidthOrHeight,
    Expand,
    Shrink,
}

/// <summary>Chooses a root canvas's scale: constant, or from the screen size against a reference resolution.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public float ScaleFactor { get; set; } = 1f;
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, between blends them (in log space).</summary>
    public float MatchWidthOrHeight { get; set; }
    private float _referencePixelsPerUnit = 100f;
    public float ReferencePixelsPerUnit { get => _referencePixelsPerUnit; set { if (_referencePixelsPerUnit != value) { _referencePixelsPerUnit = value; LayoutRebuilder.SettingsChanged(); DrawInputs.Changed(); } } }

    public float ScaleFor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var w = screen.X / ReferenceResolution.X;
        var h = screen.Y / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2, Mathf.LerpUnclamped(MathF.Log2(w), MathF.Log2(h), Mathf.Clamp01(MatchWidthOrHeight))),
        };
    }
}

/// <summary>Fades, disables or makes click-through a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var a = Mathf.Clamp01(value);
            if (a == _alpha) return;
            _alpha = a;
            DrawInputs.Changed();
        }
    }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; DrawInputs.Changed(); } }
    private bool _ignoreParentGroups;

    /// <summary>The product of the alphas of the enabled groups from this object up (stopping at one that ignores its parents).</summary>
    public static float AlphaOf(GameObject go, out bool interactable, out bool blocksRaycasts)
    {
        var alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }
}
