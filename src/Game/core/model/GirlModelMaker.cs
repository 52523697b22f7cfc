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

        var render = RenderController = GirlModelController.PrepareRender(model);
        var drawables = model.Drawables;
        var renderers = render.Renderers;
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
        GirlModelController.AddMaskController(model);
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

    public Animator SetAnimatorController(AnimatorController? controller) => Animator = GirlModelController.UseAnimator(RequireModel(), Animator, controller);

    public ModelRaycaster SetModelRaycaster(ModelRaycastPrecision precision) => Raycaster = GirlModelController.UseRaycaster(RequireModel(), precision);

    public void SetSortingLayer(string layerName) => GirlModelController.Sort(RenderController, layer: layerName);

    public void SetSortingLayerId(int layerId) => GirlModelController.Sort(RenderController, layerId: layerId);

    public void SetSortingOrder(int order) => GirlModelController.Sort(RenderController, order: order);

    private DeformableModel RequireModel() =>
        Model ?? throw new InvalidOperationException("The model maker has not made its model; call Make first.");
}
