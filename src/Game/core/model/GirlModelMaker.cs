using System.Numerics;
using System.Text.Json;
using Platform;
using Platform.Animation;
using Platform.Models;
using Platform.Rendering;

/// <summary>
/// Builds a character model from parts laid out in the scene (its model document, its textures, the settings text whose
/// "EyeBlink" and "LipSync" groups get blinking and lip sync, an optional physics text), inside its own rectangle.
/// Callers make it once, while <see cref="Model"/> is still empty.
/// </summary>
public sealed class GirlModelMaker : Behaviour
{
    public const string EyeBlinkGroup = "EyeBlink";
    public const string LipSyncGroup = "LipSync";
    private const float DepthOffset = 1.0f;

    /// <summary>The model document's content path.</summary>
    public string modelData = string.Empty;

    /// <summary>The model's textures, by each drawable's texture index.</summary>
    public Texture2D?[] textures = [];

    /// <summary>Content path of the model settings text; only its groups are read.</summary>
    public string modelText = string.Empty;

    /// <summary>Content path of the physics settings text; none for a model without physics.</summary>
    public string physicsText = string.Empty;

    private RectTransform? _rectTransform;
    private ModelJson _settings = new();

    public ModelRenderController? RenderController { get; private set; }
    public DeformableModel? Model { get; set; }
    public Animator? Animator { get; set; }
    public ModelRaycaster? Raycaster { get; set; }

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The read part of the settings text.</summary>
    public sealed class ModelJson
    {
        public List<Group>? Groups { get; set; }

        public sealed class Group
        {
            public string? Target { get; set; }
            public string Name { get; set; } = string.Empty;
            public List<string>? Ids { get; set; }
        }

        private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        public static ModelJson Parse(string json) => JsonSerializer.Deserialize<ModelJson>(json, Options) ?? new ModelJson();
    }

    /// <summary>Builds the model; a missing or malformed part is logged and leaves the maker without one (or without that part).</summary>
    public void Make()
    {
        var content = Engine.Current.Content;
        ModelBuilder.ModelDocument? doc;
        try
        {
            doc = ModelBuilder.Load(content, modelData);
        }
        catch (ContentException e)
        {
            Log.Error($"GirlModelMaker '{GameObject.Name}': {e.Message}");
            return;
        }
        if (doc is null)
        {
            Log.Error($"GirlModelMaker '{GameObject.Name}': no model at '{modelData}'.");
            return;
        }
        var built = ModelBuilder.Build(doc, GirlModelController.ModelObjectName, RectTransform);
        var model = built.GetComponent<DeformableModel>()!;
        Model = model;

        var render = model.GetComponent<ModelRenderController>() ?? built.AddComponent<ModelRenderController>();
        render.SortingMode = ModelSortingMode.BackToFrontZ;
        render.DepthOffset = DepthOffset;
        RenderController = render;
        var drawables = model.Drawables;
        var renderers = render.Renderers;
        for (var i = 0; i < renderers.Count && i < drawables.Count; i++) renderers[i].Material = MaterialPicker(drawables[i]);
        for (var i = 0; i < renderers.Count && i < drawables.Count; i++) renderers[i].MainTexture = TexturePicker(drawables[i]);

        _settings = ReadSettings(content);
        ModelEyeBlink? blink = null;
        ModelMouthMovement? mouth = null;
        foreach (var parameter in model.Parameters)
        {
            if (IsParameterInGroup(parameter, EyeBlinkGroup))
            {
                blink ??= model.GetComponent<ModelEyeBlink>() ?? built.AddComponent<ModelEyeBlink>();
                parameter.GameObject.AddComponent<ModelEyeBlinkParameter>();
            }
            if (IsParameterInGroup(parameter, LipSyncGroup))
            {
                mouth ??= model.GetComponent<ModelMouthMovement>() ?? built.AddComponent<ModelMouthMovement>();
                parameter.GameObject.AddComponent<ModelMouthParameter>();
            }
        }
        if (drawables.Any(d => d.IsMasked) && model.GetComponent<ModelMaskController>() is null) built.AddComponent<ModelMaskController>();
        if (physicsText.Length > 0 && ReadPhysics(content) is { } rig)
        {
            var physics = model.GetComponent<ModelPhysics>() ?? built.AddComponent<ModelPhysics>();
            physics.Initialize(rig);
        }

        model.ForceUpdateNow();
        built.Transform.SetParent(RectTransform, worldPositionStays: true);
        built.Transform.LocalPosition = Vector3.Zero;
        built.Transform.LocalScale = Vector3.One;
        var ppu = model.PixelsPerUnit <= 0 ? 1f : model.PixelsPerUnit;
        RectTransform.SizeDelta = model.CanvasSize / ppu;
    }

    private ModelJson ReadSettings(ContentLoader content)
    {
        if (modelText.Length == 0) return new ModelJson();
        try
        {
            return content.TryReadText(modelText) is { } text ? ModelJson.Parse(text) : Missing(modelText);
        }
        catch (Exception e) when (e is JsonException or ContentException)
        {
            // Without its groups the model is shown still, only without blinking and lip sync.
            Log.Error($"GirlModelMaker '{GameObject.Name}': settings '{modelText}' unreadable: {e.Message}");
            return new ModelJson();
        }
    }

    private ModelJson Missing(string path)
    {
        Log.Error($"GirlModelMaker '{GameObject.Name}': no settings at '{path}'.");
        return new ModelJson();
    }

    private ModelPhysicsRig? ReadPhysics(ContentLoader content)
    {
        try
        {
            if (content.TryReadText(physicsText) is { } text) return ModelPhysicsRig.Parse(text, physicsText);
            Log.Error($"GirlModelMaker '{GameObject.Name}': no physics at '{physicsText}'.");
        }
        catch (ContentException e)
        {
            Log.Error($"GirlModelMaker '{GameObject.Name}': {e.Message}");
        }
        return null;
    }

    /// <summary>Whether a group of that name (exact) lists the parameter's object name; several groups of one name all count.</summary>
    public bool IsParameterInGroup(ModelParameter parameter, string groupName) =>
        _settings.Groups is { Count: > 0 } groups && groups.Any(g => g.Name == groupName && g.Ids?.Contains(parameter.GameObject.Name) == true);

    /// <summary>The settings this maker read; set before <see cref="Make"/> reads them again.</summary>
    public ModelJson Settings { get => _settings; set => _settings = value ?? new ModelJson(); }

    public static ModelMaterial MaterialPicker(ModelDrawable drawable) => GirlModelController.MaterialPicker(drawable);

    /// <summary>The texture at the drawable's index; none (logged) for an index the textures lack.</summary>
    public Texture2D? TexturePicker(ModelDrawable drawable)
    {
        var index = drawable.TextureIndex;
        if (index >= 0 && index < textures.Length) return textures[index];
        Log.Warning($"GirlModelMaker '{GameObject.Name}': no texture {index} for drawable '{drawable.Id}'.");
        return null;
    }

    public Animator SetAnimatorController(AnimatorController? controller)
    {
        var model = RequireModel();
        var animator = Animator ?? model.GetComponent<Animator>() ?? model.GameObject.AddComponent<Animator>();
        Animator = animator;
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    public ModelRaycaster SetModelRaycaster(ModelRaycastPrecision precision)
    {
        var model = RequireModel();
        foreach (var drawable in model.Drawables)
        {
            var marker = drawable.GetComponent<ModelRaycastable>() ?? drawable.GameObject.AddComponent<ModelRaycastable>();
            marker.Precision = precision;
        }
        Raycaster = model.GetComponent<ModelRaycaster>() ?? model.GameObject.AddComponent<ModelRaycaster>();
        return Raycaster;
    }

    public void SetSortingLayer(string layerName)
    {
        if (RenderController is not null) RenderController.SortingLayer = layerName;
    }

    public void SetSortingLayerId(int layerId)
    {
        if (RenderController is not null) RenderController.SortingLayerId = layerId;
    }

    public void SetSortingOrder(int order)
    {
        if (RenderController is not null) RenderController.SortingOrder = order;
    }

    private DeformableModel RequireModel() =>
        Model ?? throw new InvalidOperationException("The model maker has not made its model; call Make first.");
}
