using System.Numerics;
using Platform.EventSystems;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A visible element of a canvas: it draws into its rectangle and can be hit by the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color.Equals(value)) return;
            _color = value;
            DrawInputs.Changed();
        }
    }

    public Material? Material { get => _material; set { _material = value; DrawInputs.Changed(); } }
    private Material? _material;

    private Color _tintFrom = Color.White, _tint = Color.White;
    private float _tintStart, _tintDuration;

    /// <summary>
    /// A tint the widgets set for their states, multiplied with <see cref="Color"/> when drawn; while a
    /// <see cref="CrossFadeTint"/> runs it reads the tint of that moment. Setting it ends any fade.
    /// </summary>
    [NotSerialized]
    public Color TintColor
    {
        get => _tintDuration > 0 ? FadeAt(_tintFrom, _tint, Time.UnscaledTime - _tintStart, _tintDuration) : _tint;
        set
        {
            _tint = value;
            _tintDuration = 0;
            DrawInputs.Changed();
        }
    }

    /// <summary>The tint towards which the current fade runs (the tint itself when none runs).</summary>
    public Color TargetTintColor => _tint;

    /// <summary>Fades the tint from where it is now to <paramref name="target"/> over real seconds (0: at once).</summary>
    public void CrossFadeTint(Color target, float duration)
    {
        if (duration <= 0 || !Engine.HasCurrent)
        {
            TintColor = target;
            return;
        }
        _tintFrom = TintColor;
        _tint = target;
        _tintStart = Time.UnscaledTime;
        _tintDuration = duration;
        DrawInputs.Changed();
    }

    /// <summary>The colour a fade shows after <paramref name="elapsed"/> of <paramref name="duration"/> seconds (linear, held at its end).</summary>
    public static Color FadeAt(Color from, Color to, float elapsed, float duration) =>
        duration <= 0 ? to : Color.Lerp(from, to, Mathf.Clamp01(elapsed / duration));

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    // An object's rect transform, once it has one, is its transform for good: kept here, so drawing a graphic does not
    // first read its object.
    public RectTransform RectTransform => _rect ??= GameObject.EnsureRectTransform();
    private RectTransform? _rect;

    /// <summary>The rect transform once known, without looking it up (cache hints name it).</summary>
    private protected RectTransform? KnownRectTransform => _rect;

    /// <summary>About how much of a graphic drawing reads, for walks that ask for it ahead (<see cref="CacheHint"/>).</summary>
    internal const int HintBytes = 256;

    /// <summary>Asks ahead for what drawing this graphic reads beyond itself and its transform (a label's layout and glyphs).</summary>
    internal virtual void PrefetchParts() { }

    /// <summary>The canvas this graphic draws in.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Drawing order within its canvas in the last frame (-1: not drawn), used to order hits.</summary>
    public int Depth { get; internal set; } = -1;

    public virtual Texture? MainTexture => null;

    protected override void Awake() => GameObject.EnsureRectTransform();

    protected override void OnEnable() => SetLayoutDirty();

    protected override void OnDisable()
    {
        Depth = -1;
        SetLayoutDirty();
    }

    /// <summary>Asks the layout around this graphic to be rebuilt before the next frame is drawn.</summary>
    public void SetLayoutDirty()
    {
        if (Engine.HasCurrent && !IsDestroyed && GameObject.RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public virtual void SetNativeSize() { }

    /// <summary>
    /// The rectangle the scene gave the widget, in its parent's space, as it stood before the widget first took its
    /// picture's own size; null until then. The screen check holds a picture to it.
    /// </summary>
    public Rect? SceneFrame { get; private set; }

    /// <summary>Keeps the widget's rectangle as its scene frame, once: called before a picture's own size replaces it.</summary>
    protected void KeepSceneFrame()
    {
        if (SceneFrame is not null || Transform is not RectTransform rt || rt.Parent is not { } parent) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var toParent = parent.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toParent);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        SceneFrame = Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Draws with the graphic's own colour (no canvas-group alpha). A graphic that draws everything itself may override
    /// this instead of <see cref="Populate"/>; canvases then call it as it is.
    /// </summary>
    public virtual void Emit(DrawList list) => EmitWithAlpha(list, 1f);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> OwnEmit = new();
    private sbyte _ownEmit = -1;

    /// <summary>Whether this graphic's type draws itself through <see cref="Emit"/> (asked once per instance).</summary>
    private bool DrawsItself
    {
        get
        {
            if (_ownEmit < 0)
                _ownEmit = OwnEmit.GetOrAdd(GetType(), static t => t.GetMethod(nameof(Emit), [typeof(DrawList)])!.DeclaringType != typeof(Graphic)) ? (sbyte)1 : (sbyte)0;
            return _ownEmit == 1;
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> StockDrawing = new();

    /// <summary>
    /// Whether what this graphic drew stays right while <see cref="DrawInputs"/> holds: a stock drawing (every setting it
    /// reads is counted there), no material (its blend is read as it is drawn), no tint fading with the clock.
    /// </summary>
    internal bool DrawingKeepable =>
        Material is null && !(_tintDuration > 0 && Time.UnscaledTime - _tintStart < _tintDuration) && StockDrawn;

    private sbyte _stockDrawn = -1;

    // Asked once per instance: a shared map looked up for every graphic of every frame costs more than the walk around it.
    private bool StockDrawn
    {
        get
        {
            if (_stockDrawn < 0) _stockDrawn = StockDrawingOf(GetType()) ? (sbyte)1 : (sbyte)0;
            return _stockDrawn == 1;
        }
    }

    private static bool StockDrawingOf(Type type) =>
        StockDrawing.GetOrAdd(type, static t => t.GetMethod(nameof(Emit), [typeof(DrawList)])!.DeclaringType == typeof(Graphic) &&
            t.GetMethod(nameof(Populate), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
                [typeof(DrawList), typeof(Color), typeof(Vector2)])!.DeclaringType is { } d && (d == typeof(Image) || d == typeof(Text) || d == typeof(RawImage)));

    internal void EmitFromCanvas(DrawList list, float alpha, Shadow[] effects)
    {
        if (DrawsItself) Emit(list);
        else EmitWithAlpha(list, alpha, effects);
    }

    /// <summary>
    /// The box in target pixels that what this graphic draws stays inside (through the list's projection), so canvases
    /// can skip graphics wholly outside the target. False when unknown: graphics that draw themselves, or with effects.
    /// </summary>
    internal bool TryGetDrawnBounds(DrawList list, Shadow[] effects, out Rect bounds)
    {
        bounds = default;
        if (DrawsItself || list.IsProjective || !TryGetLocalDrawBounds(out var local)) return false;
        foreach (var fx in effects)
            if (fx.IsActiveAndEnabled) return false;
        var m = RectTransform.LocalToWorldMatrix;
        if (!list.IsIdentity) m *= list.Matrix;
        // Drawing drops the depth the same way: x and y through the matrix's first, second and last rows.
        var a = W(m, local.XMin, local.YMin);
        var b = W(m, local.XMin, local.YMax);
        var c = W(m, local.XMax, local.YMax);
        var d = W(m, local.XMax, local.YMin);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        bounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        return true;
    }

    /// <summary>The local box this graphic draws inside; a type that may draw anywhere answers false (never culled).</summary>
    private protected virtual bool TryGetLocalDrawBounds(out Rect local)
    {
        local = default;
        return false;
    }

    internal void EmitWithAlpha(DrawList list, float alpha) => EmitWithAlpha(list, alpha, LayoutParts.Of(GameObject).Shadows);

    /// <summary>As <see cref="EmitWithAlpha(DrawList, float)"/>, with the object's effects already looked up.</summary>
    internal void EmitWithAlpha(DrawList list, float alpha, Shadow[] effects)
    {
        var color = _color * TintColor;
        color = color.WithAlpha(color.A * alpha);
        foreach (var fx in effects)
            if (fx.IsActiveAndEnabled) fx.Draw(this, list, color);
        if (color.A > 0) Populate(list, color, Vector2.Zero);
    }

    /// <summary>Adds the graphic's commands with this colour, moved by an offset in local units (effects draw copies).</summary>
    protected internal virtual void Populate(DrawList list, Color color, Vector2 offset) { }

    /// <summary>The rectangle's corners in world space (lower-left, upper-left, upper-right, lower-right).</summary>
    protected void Corners(out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(c);
        p0 = new Vector2(c[0].X, c[0].Y);
        p1 = new Vector2(c[1].X, c[1].Y);
        p2 = new Vector2(c[2].X, c[2].Y);
        p3 = new Vector2(c[3].X, c[3].Y);
    }

    /// <summary>A rectangle in the graphic's local space, drawn through its world matrix.</summary>
    protected void LocalQuad(DrawList list, Rect r, Color color, object? tex = null, Rect uv = default)
    {
        // Read where it is kept, not copied into every graphic each frame (a line more written per widget).
        var m = RectTransform.LocalToWorldMatrix;
        list.Quad(W(m, r.XMin, r.YMin), W(m, r.XMin, r.YMax), W(m, r.XMax, r.YMax), W(m, r.XMax, r.YMin), color, tex, uv, Material);
    }

    protected Vector2 ToWorld(Vector2 local) => W(RectTransform.LocalToWorldMatrix, local.X, local.Y);

    private static Vector2 W(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>Whether a screen point hits this graphic (inside its rectangle, passing every hit filter on its object).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera)) return false;
        foreach (var c in GameObject.Components)
            if (c is ICanvasRaycastFilter f && (c is not Behaviour b || b.IsActiveAndEnabled) && !f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
        return true;
    }
}

/// <summary>Decides whether a point on its object's rectangle counts as a hit.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>A sprite (or a plain colour without one) drawn simple, nine-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            DrawInputs.Changed();
            SetLayoutDirty();
        }
    }

    /// <summary>Simple, sliced or filled (named so content can set it beside a component's "type" key).</summary>
    public ImageType ImageType { get => _imageType; set { _imageType = value; DrawInputs.Changed(); } }
    private ImageType _imageType = ImageType.Simple;
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; DrawInputs.Changed(); } }
    private FillMethod _fillMethod = FillMethod.Radial360;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left (start corner or edge).</summary>
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; DrawInputs.Changed(); } }
    private int _fillOrigin;
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Mathf.Clamp01(value);
            DrawInputs.Changed();
        }
    }
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; DrawInputs.Changed(); } }
    private bool _fillClockwise = true;
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; DrawInputs.Changed(); } }
    private bool _fillCenter = true;
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; DrawInputs.Changed(); } }
    private bool _preserveAspect;

    /// <summary>Hits need at least this alpha (the image colour's alpha; 0 accepts every hit in the rectangle).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Drawn without a picture on purpose (a tinted box, a bar): the screen check does not take it for a missing picture.</summary>
    public bool PlainPanel { get; set; }

    public override Texture? MainTexture => _sprite?.Texture;

    private float PixelsPerUnit
    {
        get
        {
            var refPpu = Canvas?.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100f;
            return _sprite is null ? 1f : _sprite.PixelsPerUnit / refPpu;
        }
    }

    public override void SetNativeSize()
    {
        if (_sprite is null) return;
        KeepSceneFrame();
        var size = _sprite.Rect.Size / PixelsPerUnit;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (AlphaHitTestMinimumThreshold > 0 && Color.A < AlphaHitTestMinimumThreshold) return false;
        return base.Raycast(screenPoint, eventCamera);
    }

    protected internal override void Populate(DrawList list, Color color, Vector2 offset)
    {
        var r = RectTransform.Rect;
        r = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        var tex = _sprite?.Texture;
        var uv = _sprite?.Uv ?? default;
        if (PreserveAspect && _sprite is { } s && ImageType is ImageType.Simple or ImageType.Filled && s.Rect.Width > 0 && s.Rect.Height > 0)
            r = FitAspect(r, s.Rect.Width / s.Rect.Height);
        switch (ImageType)
        {
            case ImageType.Sliced or ImageType.Tiled when _sprite is { Border: var b } && b != Vector4.Zero:
                DrawSliced(list, r, color, _sprite);
                break;
            case ImageType.Filled when FillMethod is FillMethod.Horizontal or FillMethod.Vertical:
                if (_fillAmount <= 0) return;
                DrawLinearFill(list, r, color, tex, uv == default ? new Rect(0, 0, 1, 1) : uv);
                break;
            case ImageType.Filled:
                if (_fillAmount <= 0) return;
                DrawRadialFill(list, r, color, tex, uv == default ? new Rect(0, 0, 1, 1) : uv);
                break;
            default:
                LocalQuad(list, r, color, tex, uv);
                break;
        }
    }

    /// <summary>The largest rectangle of <paramref name="aspect"/> (width over height) centred in <paramref name="r"/>.</summary>
    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / MathF.Max(r.Height, 1e-6f) > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void DrawSliced(DrawList list, Rect r, Color color, Sprite s)
    {
        var b = s.Border / PixelsPerUnit; // left, bottom, right, top in local units
        var uv = s.Uv;
        var tw = s.Texture.Width;
        var th = s.Texture.Height;
        var ub = new Vector4(s.Border.X / tw, s.Border.Y / th, s.Border.Z / tw, s.Border.W / th);
        // Borders shrink together when the rectangle is smaller than both of them.
        var sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        float[] xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        float[] ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        float[] us = [uv.XMin, uv.XMin + ub.X, uv.XMax - ub.Z, uv.XMax];
        float[] vs = [uv.YMin, uv.YMin + ub.Y, uv.YMax - ub.W, uv.YMax];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                LocalQuad(list, Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), color, s.Texture, Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
    }

    private void DrawLinearFill(DrawList list, Rect r, Color color, Texture? tex, Rect uv)
    {
        var f = _fillAmount;
        Rect part, puv;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * f;
            var uw = uv.Width * f;
            part = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            puv = FillOrigin == 1 ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
        }
        else
        {
            var h = r.Height * f;
            var uh = uv.Height * f;
            part = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
            puv = FillOrigin == 1 ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh);
        }
        LocalQuad(list, part, color, tex, tex is null ? default : puv);
    }

    private void DrawRadialFill(DrawList list, Rect r, Color color, Texture? tex, Rect uv)
    {
        // A fan from the pivot of the sweep; the rim follows the rectangle's edge.
        var o = FillOrigin & 3;
        var cw = FillClockwise;
        var (centre, startDeg, sweepDeg) = FillMethod switch
        {
            FillMethod.Radial90 => (Corner(r, o), RadialNinetyStart(o, cw), 90f),
            FillMethod.Radial180 => (EdgeMid(r, o), o switch { 0 => cw ? 180f : 0f, 1 => cw ? 90f : -90f, 2 => cw ? 0f : 180f, _ => cw ? 270f : 90f }, 180f),
            _ => (r.Center, o switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f }, 360f),
        };
        var sweep = sweepDeg * _fillAmount * (FillClockwise ? -1 : 1);
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        var pts = new Vector2[steps + 2];
        pts[0] = ToWorld(centre);
        var reach = MathF.Max(r.Width, r.Height) * 2f;
        for (var i = 0; i <= steps; i++)
        {
            var a = (startDeg + sweep * i / steps) * Mathf.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts[i + 1] = ToWorld(ClipRay(r, centre, dir, reach));
        }
        var worldRef = Rect.MinMax(ToWorld(r.Min).X, ToWorld(r.Min).Y, ToWorld(r.Max).X, ToWorld(r.Max).Y);
        var saved = list.Matrix;
        list.Fan(pts, color, tex, tex is null ? default : uv, worldRef, Material);
        list.Matrix = saved;
    }

    private static float RadialNinetyStart(int origin, bool clockwise) => (origin % 4) switch
    {
        0 => clockwise ? 90f : 0f,   // lower-left corner
        1 => clockwise ? 0f : -90f,  // upper-left
        2 => clockwise ? -90f : 180f, // upper-right
        _ => clockwise ? 180f : 90f, // lower-right
    };

    private static Vector2 Corner(Rect r, int origin) => (origin % 4) switch
    {
        0 => new Vector2(r.XMin, r.YMin),
        1 => new Vector2(r.XMin, r.YMax),
        2 => new Vector2(r.XMax, r.YMax),
        _ => new Vector2(r.XMax, r.YMin),
    };

    private static Vector2 EdgeMid(Rect r, int origin) => (origin % 4) switch
    {
        0 => new Vector2(r.Center.X, r.YMin),
        1 => new Vector2(r.XMin, r.Center.Y),
        2 => new Vector2(r.Center.X, r.YMax),
        _ => new Vector2(r.XMax, r.Center.Y),
    };

    private static Vector2 ClipRay(Rect r, Vector2 from, Vector2 dir, float reach)
    {
        var t = reach;
        if (dir.X > 1e-6f) t = MathF.Min(t, (r.XMax - from.X) / dir.X);
        if (dir.X < -1e-6f) t = MathF.Min(t, (r.XMin - from.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (r.YMax - from.Y) / dir.Y);
        if (dir.Y < -1e-6f) t = MathF.Min(t, (r.YMin - from.Y) / dir.Y);
        return from + dir * MathF.Max(0, t);
    }

    private protected override bool TryGetLocalDrawBounds(out Rect local)
    {
        local = RectTransform.Rect;
        return true;
    }

    // Layout: a sprite's pixel size is its preferred size.
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => _sprite is null ? 0 : _sprite.Rect.Width / PixelsPerUnit;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => _sprite is null ? 0 : _sprite.Rect.Height / PixelsPerUnit;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    internal LayoutAsk AskAlong(int axis) => axis == 0 ? new(MinWidth, PreferredWidth, FlexibleWidth, LayoutPriority) : new(MinHeight, PreferredHeight, FlexibleHeight, LayoutPriority);
}

/// <summary>Any texture (a render texture included) over the rectangle, through a UV rectangle.</summary>
public class RawImage : Graphic
{
    private Texture? _texture;

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            DrawInputs.Changed();
        }
    }

    public Rect UvRect { get => _uvRect; set { _uvRect = value; DrawInputs.Changed(); } }
    private Rect _uvRect = new(0, 0, 1, 1);

    public override Texture? MainTexture => _texture;

    /// <summary>Drawn without a picture on purpose: the screen check does not take it for a missing picture.</summary>
    public bool PlainPanel { get; set; }

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        KeepSceneFrame();
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_texture.Width * MathF.Abs(UvRect.Width), _texture.Height * MathF.Abs(UvRect.Height));
    }

    /// <summary>The picture keeps its proportions, centred in the rectangle, rather than stretched to it.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; DrawInputs.Changed(); } }
    private bool _preserveAspect;

    protected internal override void Populate(DrawList list, Color color, Vector2 offset)
    {
        var r = DrawnRect();
        LocalQuad(list, new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height), color, _texture, _texture is null ? default : UvRect);
    }

    private Rect DrawnRect()
    {
        var r = RectTransform.Rect;
        if (!_preserveAspect || _texture is not { Width: > 0, Height: > 0 } t) return r;
        var w = t.Width * MathF.Abs(UvRect.Width);
        var h = t.Height * MathF.Abs(UvRect.Height);
        return w > 0 && h > 0 ? Image.FitAspect(r, w / h) : r;
    }

    private protected override bool TryGetLocalDrawBounds(out Rect local)
    {
        local = DrawnRect();
        return true;
    }
}

/// <summary>Draws a copy of its graphic behind it, moved and in another colour.</summary>
public class Shadow : Behaviour
{
    public Color EffectColor { get => _effectColor; set { _effectColor = value; DrawInputs.Changed(); } }
    private Color _effectColor = new(0, 0, 0, 0.5f);
    public Vector2 EffectDistance { get => _effectDistance; set { _effectDistance = value; DrawInputs.Changed(); } }
    private Vector2 _effectDistance = new(1, -1);
    public bool UseGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; DrawInputs.Changed(); } }
    private bool _useGraphicAlpha = true;

    internal virtual void Draw(Graphic g, DrawList list, Color graphicColor) => DrawCopy(g, list, graphicColor, EffectDistance);

    protected void DrawCopy(Graphic g, DrawList list, Color graphicColor, Vector2 offset)
    {
        var c = EffectColor;
        if (UseGraphicAlpha) c = c.WithAlpha(c.A * graphicColor.A);
        if (c.A > 0) g.Populate(list, c, offset);
    }
}

/// <summary>Four shadows around the graphic, an outline.</summary>
public sealed class Outline : Shadow
{
    internal override void Draw(Graphic g, DrawList list, Color graphicColor)
    {
        var d = EffectDistance;
        DrawCopy(g, list, graphicColor, d);
        DrawCopy(g, list, graphicColor, new Vector2(d.X, -d.Y));
        DrawCopy(g, list, graphicColor, new Vector2(-d.X, d.Y));
        DrawCopy(g, list, graphicColor, -d);
    }
}

/// <summary>Clips its children to its rectangle; draws its own graphic unless told not to.</summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get => _showMaskGraphic; set { _showMaskGraphic = value; DrawInputs.Changed(); } }
    private bool _showMaskGraphic = true;
}

/// <summary>Clips its children to its rectangle (and skips drawing those wholly outside).</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>Left, bottom, right, top insets of the clip box.</summary>
    public Vector4 Padding { get => _padding; set { _padding = value; DrawInputs.Changed(); } }
    private Vector4 _padding;

    /// <summary>How far inside the clip box its edges fade out, in local units (zero: a hard edge).</summary>
    public Vector2 Softness { get => _softness; set { _softness = value; DrawInputs.Changed(); } }
    private Vector2 _softness;

    private MaskRule? _softRule;

    /// <summary>The soft edge's rule for a softness in target pixels, made again only when that changes (frames allocate nothing).</summary>
    internal MaskRule SoftRule(Vector2 pixels)
    {
        if (_softRule is null || _softRule.Softness != pixels) _softRule = MaskRule.SoftEdges(pixels);
        return _softRule;
    }
}
