/*
 * Turns authored model JSON into a live object tree and shows such models from content. Parse or
 * Load yields a ModelDocument; Build creates the parameter objects, then the drawables with their
 * meshes and deforms, then the model and its helper components, and finishes with one forced
 * update. Authored pixel positions are divided by pixels per unit on the way, so the components
 * hold model units. ContentModel runs the whole path in Awake and can start a motion on the
 * result.
 */
using System.Numerics;

namespace Platform.Models;

/// <summary>
/// A model as authored JSON, and the builder that turns it into a scene object:
/// <code>{ "canvasSize": [512, 768], "pixelsPerUnit": 1, "textures": ["models/girl_0"],
///   "parameters": [ { "id": "ParamEyeOpen", "min": 0, "max": 1, "default": 1 } ],
///   "drawables": [ { "id": "Face", "texture": 0, "order": 10, "opacity": 1, "blend": "Normal", "masks": [],
///     "userData": "tap,face", "placeholder": "#F0D0C0", "rect": [-60, 100, 120, 140],
///     "deforms": [ { "parameter": "ParamAngleX", "keys": [ { "value": -30, "move": [-8, 0] }, { "value": 30, "move": [8, 0] } ] } ] } ] }</code>
/// Positions are canvas pixels around the canvas centre (y up); "rect" is a quad, or give "vertices",
/// "triangles" and "uvs". The built object holds the model, its render controller and user-data listener,
/// a "Parameters" child with one object per parameter and a "Drawables" child with one per drawable.
/// </summary>
public static class ModelBuilder
{
    public static ModelDocument Parse(string json, string source = "model") => RuntimeJson.Parse<ModelDocument>(json, source);

    public static ModelDocument? Load(ContentLoader content, string path) => RuntimeJson.Load<ModelDocument>(content, path);

    public static GameObject Build(ModelDocument doc, string name, Transform? parent = null)
    {
        // A zero or negative scale falls back to 1, because every position below is divided by it.
        var ppu = doc.PixelsPerUnit > 0f ? doc.PixelsPerUnit : 1f;
        var root = new GameObject(name);
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        try
        {
            // DeformableModel finds its parameters and drawables through children with exactly
            // these names, so renaming either child here would leave the model without them.
            var parameters = new GameObject("Parameters");
            parameters.Transform.SetParent(root.Transform, worldPositionStays: false);
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.Parameters)
            {
                // The model later keys its parameters by id in a dictionary, which would throw on
                // a repeat; checking here gives an error that names the model and the parameter.
                if (!ids.Add(p.Id)) throw new ContentException($"model '{name}': parameter '{p.Id}' is defined twice");
                var go = new GameObject(p.Id);
                go.Transform.SetParent(parameters.Transform, worldPositionStays: false);
                var parameter = go.AddComponent<ModelParameter>();
                parameter.Id = p.Id;
                parameter.MinimumValue = p.Min;
                parameter.MaximumValue = p.Max;
                parameter.DefaultValue = p.Default;
                // Set after the limits, because the Value setter clamps to them: a default of 10
                // written while the maximum was still 1 would be stored as 1.
                parameter.Value = p.Default;
            }
            var drawables = new GameObject("Drawables");
            drawables.Transform.SetParent(root.Transform, worldPositionStays: false);
            foreach (var d in doc.Drawables)
            {
                var go = new GameObject(d.Id);
                go.Transform.SetParent(drawables.Transform, worldPositionStays: false);
                var drawable = go.AddComponent<ModelDrawable>();
                drawable.Id = d.Id;
                drawable.TextureIndex = d.Texture;
                drawable.RenderOrder = d.Order;
                drawable.Opacity = d.Opacity;
                drawable.Blend = d.Blend;
                drawable.Masks = d.Masks ?? [];
                // A missing or unreadable colour falls back to white.
                drawable.Placeholder = Color.TryParseHex(d.Placeholder, out var c) ? c : Color.White;
                Mesh(d, ppu, drawable, name);
                // Keys are sorted by value because ModelDeform.Evaluate walks them in ascending
                // order and stops at the first one not below the parameter. Move is a distance and
                // is divided by ppu, so 8 pixels at 2 per unit become 4; Scale and Opacity are
                // plain factors and stay as authored.
                drawable.Deforms = (d.Deforms ?? []).Select(x => new ModelDeform
                {
                    Parameter = x.Parameter,
                    Keys = x.Keys.OrderBy(k => k.Value).Select(k => new ModelDeformKey
                    {
                        Value = k.Value,
                        Move = V(k.Move, Vector2.Zero) / ppu,
                        Scale = V(k.Scale, Vector2.One),
                        Opacity = k.Opacity,
                    }).ToList(),
                }).ToList();
                if (!string.IsNullOrEmpty(d.UserData)) go.AddComponent<ModelUserDataTag>().Value = d.UserData;
            }
            var model = root.AddComponent<DeformableModel>();
            model.CanvasSize = V(doc.CanvasSize, new Vector2(512, 512));
            model.PixelsPerUnit = ppu;
            model.Textures = doc.Textures ?? [];
            root.AddComponent<ModelRenderController>();
            root.AddComponent<ModelUserDataListener>();
            // DeformedVertices stays empty until a first deform, so this pass gives the meshes
            // their resting shape before the first LateUpdate. It needs the parameters, drawables
            // and model settings in place, hence its position at the end.
            model.ForceUpdateNow();
        }
        catch
        {
            // A half-built object would linger in the scene.
            EngineObject.DestroyImmediate(root);
            throw;
        }
        return root;
    }

    /// <summary>
    /// Fills the drawable's geometry in model units. A rect with at least four numbers wins over
    /// authored vertices; a shorter one is ignored and the vertex lists are used.
    /// </summary>
    private static void Mesh(DrawableDocument d, float ppu, ModelDrawable drawable, string model)
    {
        if (d.Rect is { Length: >= 4 } r)
        {
            var (x, y, w, h) = (r[0] / ppu, r[1] / ppu, r[2] / ppu, r[3] / ppu);
            // Corners run from the minimum corner up, across and down, and the UVs and triangle
            // indices below follow that order. With ppu 1, [-60, 100, 120, 140] gives (-60, 100),
            // (-60, 240), (60, 240), (60, 100).
            drawable.Vertices = [new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y)];
            drawable.Uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
            drawable.Triangles = [0, 1, 2, 0, 2, 3];
            return;
        }
        drawable.Vertices = (d.Vertices ?? []).Select(v => V(v, Vector2.Zero) / ppu).ToArray();
        drawable.Uvs = (d.Uvs ?? []).Select(v => V(v, Vector2.Zero)).ToArray();
        drawable.Triangles = d.Triangles ?? [];
        // Each index must point at an existing vertex and the count must be a multiple of three.
        // With four vertices, index 4 is rejected; an empty list passes and draws no triangles.
        if (drawable.Triangles.Any(i => i < 0 || i >= drawable.Vertices.Length) || drawable.Triangles.Length % 3 != 0)
            throw new ContentException($"model '{model}': drawable '{d.Id}' has triangles outside its vertices");
    }

    private static Vector2 V(float[]? a, Vector2 fallback) => RuntimeJson.Vector(a, fallback);

    /// <summary>
    /// Plain data read from JSON. Nullable members may be absent, since Build supplies a fallback
    /// for them; Parameters and Drawables are enumerated directly and must not be null.
    /// </summary>
    public sealed class ModelDocument
    {
        public float[]? CanvasSize { get; set; }
        public float PixelsPerUnit { get; set; } = 1f;
        public string[]? Textures { get; set; }
        public List<ParameterDocument> Parameters { get; set; } = [];
        public List<DrawableDocument> Drawables { get; set; } = [];
    }

    public sealed class ParameterDocument
    {
        public string Id { get; set; } = string.Empty;
        public float Min { get; set; }
        public float Max { get; set; } = 1f;
        public float Default { get; set; }
    }

    public sealed class DrawableDocument
    {
        public string Id { get; set; } = string.Empty;
        public int Texture { get; set; }
        public int Order { get; set; }
        public float Opacity { get; set; } = 1f;
        public ModelBlend Blend { get; set; }
        public string[]? Masks { get; set; }
        public string? UserData { get; set; }
        public string? Placeholder { get; set; }
        public float[]? Rect { get; set; }
        public List<float[]>? Vertices { get; set; }
        public List<float[]>? Uvs { get; set; }
        public int[]? Triangles { get; set; }
        public List<DeformDocument>? Deforms { get; set; }
    }

    /// <summary>
    /// Parameter is matched by exact id when the model deforms, not during Build; an id without a
    /// parameter is skipped there and has no effect.
    /// </summary>
    public sealed class DeformDocument
    {
        public string Parameter { get; set; } = string.Empty;
        public List<DeformKeyDocument> Keys { get; set; } = [];
    }

    /// <summary>
    /// The defaults are neutral: a key that gives only a move keeps the drawable's size and opacity
    /// unchanged.
    /// </summary>
    public sealed class DeformKeyDocument
    {
        public float Value { get; set; }
        public float[]? Move { get; set; }
        public float[]? Scale { get; set; }
        public float Opacity { get; set; } = 1f;
    }
}

/// <summary>Shows an authored model from content under this object, optionally playing a motion with eye blinking.</summary>
public sealed class ContentModel : Behaviour
{
    public string Model { get; set; } = string.Empty;
    public string Motion { get; set; } = string.Empty;
    public float Scale { get; set; } = 1f;
    public int SortingOrder { get; set; }

    /// <summary>
    /// Stays null until Awake has built the model, and afterwards too if the document could not be
    /// loaded.
    /// </summary>
    [NotSerialized] public DeformableModel? Instance { get; private set; }

    /// <summary>
    /// The settings above are read once here, so changing them later does not affect a model
    /// already built.
    /// </summary>
    protected override void Awake()
    {
        var content = Engine.Current.Content;
        if (ModelBuilder.Load(content, Model) is not { } doc) return;
        var go = ModelBuilder.Build(doc, "Model", Transform);
        go.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        Instance = go.GetComponent<DeformableModel>();
        // Build adds this controller to every root it returns, so the lookup cannot come back
        // null.
        go.GetComponent<ModelRenderController>()!.SortingOrder = SortingOrder;
        // The player joins after the build's forced update; the model collects its controllers
        // afresh on each update, so the motion takes effect from the next one.
        if (Motion.Length > 0 && ModelMotion.Load(content, Motion) is { } motion) go.AddComponent<ModelMotionPlayer>().Play(motion);
    }
}
