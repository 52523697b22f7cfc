using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Models;

/// <summary>
/// Wraps one copy of a character-model template inside a UI rectangle: the one place through which the girl views
/// set its animation controller, tap raycaster, sorting and user-data listeners.
/// </summary>
public class GirlModelController : Behaviour
{
    public const string DefaultObjectName = "ModelController";

    /// <summary>The name every model copy is given, so tools can find the model object.</summary>
    public const string ModelObjectName = "GirlModel";

    private const float DepthOffset = 1.0f;
    private ModelUserDataListener? _userDataListener;
    private RectTransform? _rectTransform;

    public DeformableModel? Model { get; private set; }
    public ModelRenderController? RenderController { get; private set; }
    public Animator? Animator { get; set; }
    public ModelRaycaster? Raycaster { get; set; }

    public RectTransform RectTransform => _rectTransform ??= GameObject.AddComponent<RectTransform>();

    public static GirlModelController Create(DeformableModel? template) => Create(DefaultObjectName, template);

    public static GirlModelController Create(string name, DeformableModel? template)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(GirlModelController));
        var controller = go.GetComponent<GirlModelController>()!;
        if (template is not null) controller.SetModel(template);
        return controller;
    }

    /// <summary>A wrapper around a model built afresh from its document (no template to copy).</summary>
    public static GirlModelController Build(Platform.Models.ModelBuilder.ModelDocument doc)
    {
        var controller = Create(DefaultObjectName, null);
        var built = Platform.Models.ModelBuilder.Build(doc, ModelObjectName, controller.RectTransform);
        controller.Attach(built.GetComponent<DeformableModel>() ?? built.AddComponent<DeformableModel>());
        return controller;
    }

    public void SetModel(DeformableModel template)
    {
        var copy = Instantiate(template);
        copy.GameObject.Name = ModelObjectName;
        // Templates are often kept inactive in a scene; the copy is the one shown.
        copy.GameObject.SetActive(true);
        Attach(copy);
    }

    private void Attach(DeformableModel copy)
    {
        Model = copy;

        RenderController = PrepareRender(copy);
        AddMaskController(copy);

        copy.ForceUpdateNow();
        copy.Transform.SetParent(RectTransform, worldPositionStays: false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        var ppu = copy.PixelsPerUnit <= 0 ? 1f : copy.PixelsPerUnit;
        RectTransform.SizeDelta = copy.CanvasSize / ppu;
    }

    /// <summary>The built-in unlit material for a drawable; additive blending is tested first.</summary>
    public static ModelMaterial MaterialPicker(ModelDrawable drawable) => ModelRenderer.For(drawable);

    public Animator SetAnimatorController(AnimatorController? controller) => Animator = UseAnimator(RequireModel(), Animator, controller);

    public ModelRaycaster SetModelRaycaster(ModelRaycastPrecision precision) => Raycaster = UseRaycaster(RequireModel(), precision);

    /// <summary>The model's render controller, sorting back to front by depth, each renderer on its drawable's material.</summary>
    internal static ModelRenderController PrepareRender(DeformableModel model)
    {
        var render = model.GetComponent<ModelRenderController>() ?? model.GameObject.AddComponent<ModelRenderController>();
        render.SortingMode = ModelSortingMode.BackToFrontZ;
        render.DepthOffset = DepthOffset;
        var drawables = model.Drawables;
        var renderers = render.Renderers;
        for (var i = 0; i < renderers.Count && i < drawables.Count; i++) renderers[i].Material = MaterialPicker(drawables[i]);
        return render;
    }

    /// <summary>One mask controller for a model that has a masked drawable.</summary>
    internal static void AddMaskController(DeformableModel model)
    {
        if (model.Drawables.Any(d => d.IsMasked) && model.GetComponent<ModelMaskController>() is null) model.GameObject.AddComponent<ModelMaskController>();
    }

    /// <summary>The animator given, else the model's, else a new one, running <paramref name="controller"/>.</summary>
    internal static Animator UseAnimator(DeformableModel model, Animator? current, AnimatorController? controller)
    {
        var animator = current ?? model.GetComponent<Animator>() ?? model.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>Every drawable made tappable at that precision, and the model's raycaster.</summary>
    internal static ModelRaycaster UseRaycaster(DeformableModel model, ModelRaycastPrecision precision)
    {
        foreach (var drawable in model.Drawables)
        {
            var marker = drawable.GetComponent<ModelRaycastable>() ?? drawable.GameObject.AddComponent<ModelRaycastable>();
            marker.Precision = precision;
        }
        return model.GetComponent<ModelRaycaster>() ?? model.GameObject.AddComponent<ModelRaycaster>();
    }

    public void SetSortingLayer(string layerName) => Sort(RenderController, layer: layerName);

    public void SetSortingLayerId(int layerId) => Sort(RenderController, layerId: layerId);

    public void SetSortingOrder(int order) => Sort(RenderController, order: order);

    /// <summary>Sets what is given of a render controller's sorting; nothing without one.</summary>
    internal static void Sort(ModelRenderController? render, string? layer = null, int? layerId = null, int? order = null)
    {
        if (render is null) return;
        if (layer is not null) render.SortingLayer = layer;
        if (layerId is { } id) render.SortingLayerId = id;
        if (order is { } o) render.SortingOrder = o;
    }

    public void AddUserDataListener(Action<string> callback)
    {
        _userDataListener ??= Model?.GetComponent<ModelUserDataListener>();
        _userDataListener?.AddListener(callback);
    }

    public void RemoveUserDataListener(Action<string> callback) => _userDataListener?.RemoveListener(callback);

    public void RemoveAllUserDataListeners() => _userDataListener?.RemoveAllListeners();

    private DeformableModel RequireModel() =>
        Model ?? throw new InvalidOperationException("The model controller has no model; create it with a template.");
}
