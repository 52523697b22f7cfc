using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Models;
using Platform.UI;
using Vorel;

namespace FormationMenu.UI;

/// <summary>
/// The assistant girl as a 2D model (when the player record asks for one): her model and motion from the
/// weapon-spirit model bundles, placed and scaled by her costume's viewer settings, drawn in front of the hub's
/// background. A model that cannot be loaded leaves the widget empty and says so once; the caller falls back to
/// the still picture.
/// </summary>
public sealed class ModelGirl : Behaviour
{
    // Her model is built under this stand, which shows only while she is there.
    [SerializeField, Required] private RectTransform _stand = null!;

    /// <summary>Her renderers' order on the canvas's layer: behind the canvas's own elements.</summary>
    public const int ModelSortingOrder = -10;

    private readonly GirlsModelObject _models = new();
    private readonly GirlsMotionObject _motions = new();
    private GameObject? _model;

    public bool Shown => _model is not null;
    public Animator? ModelAnimator => _model?.GetComponent<Animator>();

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Builds her model; ends with false when there is none to show.</summary>
    public IEnumerator Setup(int modelId, Vector2 costumePivot, bool isBreak, Action<bool> done)
    {
        Clean();
        var motion = UserManager.ModelCostumeMotion;
        var doc = isBreak ? _models.LoadDamagedModel(modelId, true, false) : _models.LoadStandModel(modelId, true, false);
        while (!doc.complete) yield return null;
        var controller = isBreak ? _motions.LoadDamagedMotion(modelId, true, false) : _motions.LoadStandMotion(modelId, true, false);
        while (!controller.complete) yield return null;
        if (doc.content is not { } model)
        {
            Log.Warning($"Assistant model {modelId} missing; the still picture stands in");
            done(false);
            yield break;
        }
        _model = ModelBuilder.Build(model, "Model", _stand);
        _stand.GameObject.SetActive(true);
        // The costume's pivot places her within the widget; the wrapper itself stands at the widget's origin.
        if (_model.Transform is RectTransform rect)
        {
            rect.Pivot = costumePivot;
            rect.AnchoredPosition = Vector2.Zero;
        }
        else _model.Transform.LocalPosition = new Vector3(costumePivot.X, costumePivot.Y, 0);
        _model.Transform.LocalScale = Vector3.One;
        if (controller.content is { } animatorController) _model.AddComponent<Animator>().RuntimeAnimatorController = animatorController;
        if (motion is not null && _model.Transform.Find("Drawables") is { } drawables)
        {
            drawables.LocalPosition += new Vector3(motion.viewer_position_x, motion.viewer_position_y, 0);
            var scale = drawables.LocalScale;
            drawables.LocalScale = new Vector3(scale.X + (float)motion.viewer_scale - 1, scale.Y + (float)motion.viewer_scale - 1, 1);
        }
        // On the canvas's sorting layer, behind its own elements (the menu stands over her).
        if (GetComponentInParent<Canvas>() is { } canvas && _model.GetComponent<ModelRenderController>() is { } render)
        {
            render.SortingLayerId = canvas.SortingLayerID;
            render.SortingOrder = ModelSortingOrder;
        }
        done(true);
    }

    /// <summary>Plays her motion by number: "state_number" takes it, "state_trigger" fires for any but 0.</summary>
    public void SetMotionParameter(int id)
    {
        if (ModelAnimator is not { } animator) return;
        if (animator.Parameters.Any(p => p.Name == "state_number")) animator.SetInteger("state_number", id);
        if (!animator.Parameters.Any(p => p.Name == "state_trigger")) return;
        if (id != 0) animator.SetTrigger("state_trigger");
        else animator.ResetTrigger("state_trigger");
    }

    public void Clean()
    {
        if (_model is not null) Destroy(_model);
        _model = null;
        _stand.GameObject.SetActive(false);
        _models.AllRelease();
        _motions.AllRelease();
    }

    protected override void OnDestroy() => Clean();
}
