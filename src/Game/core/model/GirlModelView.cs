using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Models;
using Platform.Rendering;
using Vorel;

/// <summary>Shows one weapon girl's character model inside a UI rectangle and runs the user-data tag of a tapped part.</summary>
public class GirlModelView : Behaviour, IModelUserDataEvent
{
    private const string StateNumber = "state_number";
    private const string StateTrigger = "state_trigger";

    /// <summary>What to show: the model template (or the loaders' document to build it from) and its animation controller.</summary>
    public sealed record ModelAsset(DeformableModel? Model, AnimatorController? Motion, ModelBuilder.ModelDocument? Document = null);

    private readonly ModelRaycastHit[] _raycastHits = new ModelRaycastHit[1];
    private ModelAsset? _asset;
    private Model.KinemoCostumeMotion? _costumeMotion;
    private Vector2? _customPivot;

    public RectTransform RectTransform => GameObject.AddComponent<RectTransform>();
    public GirlModelController? ModelController { get; private set; }
    public bool IsReady { get; private set; }
    public Camera? TouchCamera { get; set; }

    /// <summary>
    /// A render rectangle whose camera draws the model into its texture, so the canvas shows her in its own order and
    /// clipped to the rectangle; without one she draws over the screen.
    /// </summary>
    public RenderRect? RenderRect { get; set; }

    public virtual Animator? ModelAnimator => ModelController?.Animator;

    public void Setup(ModelAsset asset, Model.KinemoCostumeMotion? costumeMotion, Vector2? customPivot = null)
    {
        IsReady = false;
        _asset = asset;
        _costumeMotion = costumeMotion;
        _customPivot = customPivot;
        // The set-up ends in its first step; stepping it here also serves a view whose object is still hidden.
        var routine = Platform.RoutineSteps.Flat(SetupProcess());
        if (routine.MoveNext()) Coroutine.Start(Rest(routine));
    }

    private static System.Collections.IEnumerator Rest(System.Collections.IEnumerator routine)
    {
        yield return routine.Current;
        yield return routine;
    }

    public void PlayMotion(int motion)
    {
        if (IsReady) SetMotionParameter(motion);
    }

    public void SetMotionParameter(int motion)
    {
        if (ModelController?.Animator is not { } animator) return;
        if (animator.IsParameter(StateNumber)) animator.SetInteger(StateNumber, motion);
        if (!animator.IsParameter(StateTrigger)) return;
        if (motion != 0) animator.SetTrigger(StateTrigger);
        else animator.ResetTrigger(StateTrigger);
    }

    public void SetLayer(int sortingLayerId, int sortingOrder)
    {
        ModelController?.SetSortingLayerId(sortingLayerId);
        ModelController?.SetSortingOrder(sortingOrder);
    }

    public void Clean()
    {
        if (ModelController is null) return;
        IsReady = false;
        ModelController.GameObject.SetActive(false);
        Destroy(ModelController.GameObject);
        ModelController = null;
    }

    public virtual void CustomUserDataEvent(string[] fields)
    {
    }

    /// <summary>Builds the model; it finishes in its first step, in the frame of <see cref="Setup"/>.</summary>
    protected virtual System.Collections.IEnumerator SetupProcess()
    {
        Clean();
        if (_asset is null || (_asset.Model is null && _asset.Document is null)) yield break;
        var controller = _asset.Document is { } doc ? GirlModelController.Build(doc) : GirlModelController.Create(_asset.Model);
        ModelController = controller;
        controller.SetAnimatorController(_asset.Motion);
        controller.SetModelRaycaster(ModelRaycastPrecision.Triangles);
        var rect = controller.RectTransform;
        RectTransform.SizeDelta = rect.SizeDelta;
        rect.SetParent(RectTransform, worldPositionStays: false);
        rect.Pivot = _customPivot ?? new Vector2(0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalPosition = rect.LocalPosition with { Z = 0 };
        rect.LocalScale = Vector3.One;
        controller.GameObject.SetLayerRecursively(GameObject.Layer);
        DrawThroughRenderRect(controller);

        if (_costumeMotion is not null && controller.Model?.Transform.Find("Drawables") is { } drawables && drawables.Parent == controller.Model.Transform)
        {
            ApplyViewer(drawables, _costumeMotion);
        }
        SetMotionParameter(0);
        IsReady = true;
    }

    private void DrawThroughRenderRect(GirlModelController controller)
    {
        if (RenderRect is null || controller.RenderController is not { } render) return;
        render.DrawCamera = RenderRect.RenderCamera;
        if (render.DrawCamera is not null) return;
        // The rectangle made no camera (its texture would be as large as the screen): she would draw at its scale over
        // everything, so she is not drawn at all.
        Log.Warning($"'{Transform.Path}': its render rectangle has no camera; the model is not drawn");
        render.Enabled = false;
    }

    /// <summary>The costume's viewer offset added to the drawables, and its scale added to theirs (not multiplied).</summary>
    public static void ApplyViewer(Transform drawables, Model.KinemoCostumeMotion viewer)
    {
        var s = (float)viewer.viewer_scale;
        drawables.LocalPosition += new Vector3(viewer.viewer_position_x, viewer.viewer_position_y, 0);
        var scale = drawables.LocalScale;
        drawables.LocalScale = new Vector3(scale.X + s - 1, scale.Y + s - 1, 1);
    }

    protected override void Update() => UpdateTapModel();

    protected virtual void UpdateTapModel()
    {
        if (!IsReady || ModelController?.Raycaster is not { } raycaster || TouchCamera is null || !Input.GetMouseButtonDown(0)) return;
        var world = TouchCamera.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0));
        if (raycaster.Raycast(new Vector2(world.X, world.Y), _raycastHits) < 1) return;
        var tag = _raycastHits[0].Drawable.GetComponent<ModelUserDataTag>();
        if (tag is not null && !string.IsNullOrEmpty(tag.Value)) this.ExecuteEvent(tag.Value);
    }
}
