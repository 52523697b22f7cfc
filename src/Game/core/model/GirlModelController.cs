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

        var render = copy.GetComponent<ModelRenderController>() ?? copy.GameObject.AddComponent<ModelRenderController>();
        render.SortingMode = ModelSortingMode.BackToFrontZ;
        render.DepthOffset = DepthOffset;
        RenderController = render;
        var drawables = copy.Drawables;
        var renderers = render.Renderers;
        for (var i = 0; i < renderers.Count && i < drawables.Count; i++) renderers[i].Material = MaterialPicker(drawables[i]);
        if (drawables.Any(d => d.IsMasked) && copy.GetComponent<ModelMaskController>() is null)
            copy.GameObject.AddComponent<ModelMaskController>();

        copy.ForceUpdateNow();
        copy.Transform.SetParent(RectTransform, worldPositionStays: false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        var ppu = copy.PixelsPerUnit <= 0 ? 1f : copy.PixelsPerUnit;
        RectTransform.SizeDelta = copy.CanvasSize / ppu;
    }

    /// <summary>The built-in unlit material for a drawable; additive blending is tested first.</summary>
    public static ModelMaterial MaterialPicker(ModelDrawable drawable) => ModelRenderer.For(drawable);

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
