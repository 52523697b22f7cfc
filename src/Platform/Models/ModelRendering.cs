using System.Numerics;
using Platform.Rendering;

namespace Platform.Models;

/// <summary>
/// Named sorting layers for renderers that sort by layer id (id 0 is "Default"): the same list canvases and sprite
/// renderers use, so models interleave with them in one order.
/// </summary>
public static class SortingLayers
{
    public static int NameToId(string name)
    {
        var i = Platform.Rendering.SortingLayer.Find(name);
        return i < 0 ? 0 : i;
    }

    public static string IdToName(int id) =>
        id >= 0 && id < Platform.Rendering.SortingLayer.Layers.Count ? Platform.Rendering.SortingLayer.Layers[id] : string.Empty;

    /// <summary>Adds a layer (once) and gives its id.</summary>
    public static int Define(string name) => Platform.Rendering.SortingLayer.Define(name);
}

/// <summary>The built-in unlit materials of a drawable: normal, additive or multiply blending, masked or not.</summary>
public enum ModelMaterial
{
    Unlit,
    UnlitAdditive,
    UnlitMultiply,
    UnlitMasked,
    UnlitAdditiveMasked,
    UnlitMultiplyMasked,
}

public enum ModelSortingMode
{
    /// <summary>Back to front by depth: drawables of higher render order are nearer.</summary>
    BackToFrontZ,
    FrontToBackZ,
    BackToFrontOrder,
    FrontToBackOrder,
}

/// <summary>One drawable's renderer: its material and main texture (a picture object; by texture index when unset).</summary>
public sealed class ModelRenderer
{
    internal ModelRenderer(ModelDrawable drawable)
    {
        Drawable = drawable;
        Material = For(drawable);
    }

    public ModelDrawable Drawable { get; }

    /// <summary>Starts as the drawable's own flags say (additive tested first); a model's owner may choose another.</summary>
    public ModelMaterial Material { get; set; }
    public object? MainTexture { get; set; }

    public BlendMode Blend => Material switch
    {
        ModelMaterial.UnlitAdditive or ModelMaterial.UnlitAdditiveMasked => BlendMode.Additive,
        ModelMaterial.UnlitMultiply or ModelMaterial.UnlitMultiplyMasked => BlendMode.Multiply,
        _ => BlendMode.Normal,
    };

    public static ModelMaterial For(ModelDrawable d)
    {
        if (d.BlendAdditive) return d.IsMasked ? ModelMaterial.UnlitAdditiveMasked : ModelMaterial.UnlitAdditive;
        if (d.BlendMultiplicative) return d.IsMasked ? ModelMaterial.UnlitMultiplyMasked : ModelMaterial.UnlitMultiply;
        return d.IsMasked ? ModelMaterial.UnlitMasked : ModelMaterial.Unlit;
    }
}

/// <summary>Marks a model whose masked drawables are clipped to their masks.</summary>
public sealed class ModelMaskController : Behaviour;

/// <summary>
/// Draws a model: one renderer per drawable (parallel to <see cref="DeformableModel.Drawables"/>), ordered
/// by render order, with a sorting layer and order of its own. Each drawable blends as its material says;
/// masked drawables are clipped to their masks' box. Over the screen by default; given a camera, only that camera
/// draws it (when its culling mask holds the model's layer), in the camera's space. Views added with
/// <see cref="AddView"/> draw it once more each, through their own camera and viewport.
/// </summary>
public sealed class ModelRenderController : Behaviour, ICameraDrawSource
{
    private List<ModelRenderer>? _renderers;
    private DeformableModel? _model;

    public int SortingLayerId { get; set; }
    public int SortingOrder { get; set; }
    public ModelSortingMode SortingMode { get; set; }
    public float DepthOffset { get; set; } = 0.00001f;
    public Color Color { get; set; } = Color.White;

    /// <summary>The camera that draws the model; null draws it over the screen after every camera.</summary>
    public Camera? DrawCamera { get; set; }

    public int ObjectLayer => GameObject.Layer;

    private readonly List<Camera> _views = [];

    public IReadOnlyList<Camera> AlsoDrawnBy => _views;

    /// <summary>A second look at the model: <paramref name="camera"/> draws it too, besides its own camera or the screen.</summary>
    public void AddView(Camera camera)
    {
        if (!_views.Contains(camera)) _views.Add(camera);
    }

    public void RemoveView(Camera camera) => _views.Remove(camera);

    public string SortingLayer
    {
        get => SortingLayers.IdToName(SortingLayerId);
        set => SortingLayerId = SortingLayers.NameToId(value);
    }

    public (int Layer, int Order) SortKey => (SortingLayerId, SortingOrder);

    private DeformableModel? Model => _model ??= GetComponent<DeformableModel>();

    public IReadOnlyList<ModelRenderer> Renderers
    {
        get
        {
            var drawables = Model?.Drawables ?? [];
            if (_renderers is null || _renderers.Count != drawables.Count || _renderers.Where((r, i) => r.Drawable != drawables[i]).Any())
                _renderers = drawables.Select(d => new ModelRenderer(d)).ToList();
            return _renderers;
        }
    }

    protected override void OnEnable() => Engine.Current.Renderer.Add(this);

    protected override void OnDisable() => Engine.Current.Renderer.Remove(this);

    public void Emit(DrawList list)
    {
        if (Model is not { } model) return;
        var masking = GetComponent<ModelMaskController>() is { IsActiveAndEnabled: true };
        var ordered = Renderers.OrderBy(r => r.Drawable.RenderOrder).ToList();
        if (SortingMode is ModelSortingMode.FrontToBackZ or ModelSortingMode.FrontToBackOrder) ordered.Reverse();
        foreach (var r in ordered)
        {
            var d = r.Drawable;
            if (!d.GameObject.ActiveInHierarchy || d.DynamicOpacity <= 0f || d.DeformedVertices.Length < 3) continue;
            var clip = masking && d.IsMasked ? MaskBox(model, d) : null;
            if (clip is { } box) list.PushClip(box);
            Draw(list, r, model);
            if (clip is not null) list.PopClip();
        }
    }

    private void Draw(DrawList list, ModelRenderer r, DeformableModel model)
    {
        var d = r.Drawable;
        var texture = r.MainTexture ?? (d.TextureIndex >= 0 && d.TextureIndex < model.Textures.Length ? Pictures.Find(model.Textures[d.TextureIndex]) : null);
        var color = (texture is null ? d.Placeholder : Color.White) * Color;
        color = color.WithAlpha(color.A * d.DynamicOpacity);
        var w = d.WorldVertices();
        var uv = RuntimeJson.Bounds(d.Uvs);
        list.Blend = r.Blend;
        try
        {
            if (w.Length == 4)
            {
                list.Quad(w[0], w[1], w[2], w[3], color, texture, uv);
                return;
            }
            for (var i = 0; i + 2 < d.Triangles.Length; i += 3)
            {
                var (a, b, c) = (d.Triangles[i], d.Triangles[i + 1], d.Triangles[i + 2]);
                if (a >= w.Length || b >= w.Length || c >= w.Length) continue;
                list.Quad(w[a], w[b], w[c], w[c], color, texture, uv);
            }
        }
        finally
        {
            list.Blend = BlendMode.Normal;
        }
    }

    private static Rect? MaskBox(DeformableModel model, ModelDrawable d)
    {
        Rect? box = null;
        foreach (var id in d.Masks)
        {
            if (model.GetDrawable(id) is not { } mask) continue;
            var b = RuntimeJson.Bounds(mask.WorldVertices());
            box = box is { } x ? Rect.MinMax(MathF.Min(x.XMin, b.XMin), MathF.Min(x.YMin, b.YMin), MathF.Max(x.XMax, b.XMax), MathF.Max(x.YMax, b.YMax)) : b;
        }
        return box;
    }
}

public enum ModelRaycastPrecision
{
    BoundingBox = 0,
    Triangles = 1,
}

/// <summary>Makes a drawable hittable by a <see cref="ModelRaycaster"/>.</summary>
public sealed class ModelRaycastable : Behaviour
{
    public ModelRaycastPrecision Precision { get; set; } = ModelRaycastPrecision.BoundingBox;
}

public readonly record struct ModelRaycastHit(ModelDrawable Drawable, Vector2 Point);

/// <summary>Finds the raycastable drawables under a world point, the nearest (highest render order) first.</summary>
public sealed class ModelRaycaster : Behaviour
{
    public int Raycast(Vector2 worldPoint, ModelRaycastHit[] result)
    {
        if (result.Length == 0 || GetComponent<DeformableModel>() is not { } model) return 0;
        var hits = new List<ModelDrawable>();
        foreach (var d in model.Drawables)
        {
            if (d.GetComponent<ModelRaycastable>() is not { } r || !d.GameObject.ActiveInHierarchy || d.DynamicOpacity <= 0f) continue;
            var w = d.WorldVertices();
            if (w.Length < 3) continue;
            var inside = r.Precision == ModelRaycastPrecision.BoundingBox ? InsideBox(RuntimeJson.Bounds(w), worldPoint) : InsideTriangles(d, w, worldPoint);
            if (inside) hits.Add(d);
        }
        hits.Sort((a, b) => b.RenderOrder.CompareTo(a.RenderOrder));
        var n = Math.Min(hits.Count, result.Length);
        for (var i = 0; i < n; i++) result[i] = new ModelRaycastHit(hits[i], worldPoint);
        return n;
    }

    private static bool InsideBox(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    private static bool InsideTriangles(ModelDrawable d, Vector2[] w, Vector2 p)
    {
        for (var i = 0; i + 2 < d.Triangles.Length; i += 3)
        {
            var (a, b, c) = (d.Triangles[i], d.Triangles[i + 1], d.Triangles[i + 2]);
            if (a < w.Length && b < w.Length && c < w.Length && InTriangle(p, w[a], w[b], w[c])) return true;
        }
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
