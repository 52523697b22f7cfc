using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Models;
using Platform.UI;
using Vorel;

namespace FormationMenu.UI;

/// <summary>
/// The assistant girl as a 2D model (when the player record asks for one): her model and motion through the hub's
/// asset holder, placed and scaled by her costume's viewer settings, drawn behind the canvas's own elements. A model
/// that cannot be loaded leaves the widget empty and says so once; the canvas then shows her still picture.
/// </summary>
public sealed class ModelGirl : Behaviour
{
    // The widget's own rectangle: the wrapper is built under it, and it shows only while she is there.
    [SerializeField, Required] private RectTransform _stand = null!;

    /// <summary>Her renderers' order on the canvas's layer: behind the canvas's own elements.</summary>
    public const int ModelSortingOrder = -10;

    private GirlModelController? _modelController;

    public bool Shown => _modelController is not null;
    public GirlModelController? ModelController => _modelController;
    public Animator? ModelAnimator => _modelController?.Animator;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The set-up routine, stepped by the canvas each frame until it ends.</summary>
    public IEnumerator Setup(int modelId, Vector2 costumePivot, bool isBreak)
    {
        if (GameData.AssistantLost)
        {
            SetActive(false);
            yield break;
        }
        var asset = FormationMenuManager.Asset;
        if (asset is null) yield break;
        var motion = UserManager.ModelCostumeMotion;
        // The canvas steps this routine by hand, so the holder's loads run inline, a frame per step.
        for (var load = asset.LoadModelAsset(modelId, isBreak); load.MoveNext();) yield return load.Current;
        for (var load = asset.LoadMotionAsset(modelId, isBreak); load.MoveNext();) yield return load.Current;
        if (asset.ModelObject(modelId, isBreak) is not { } model)
        {
            Log.Warning($"Assistant model {modelId} missing; the still picture stands in");
            yield break;
        }
        var controller = asset.MotionObject(modelId, isBreak);
        if (_modelController is null)
        {
            _modelController = GirlModelController.Build(model);
            _modelController.SetAnimatorController(controller);
            _modelController.SetModelRaycaster(ModelRaycastPrecision.Triangles);
            _stand.SizeDelta = _modelController.RectTransform.SizeDelta;
        }
        var rect = _modelController.RectTransform;
        rect.SetParent(_stand, worldPositionStays: false);
        rect.Pivot = costumePivot;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        _modelController.GameObject.SetLayerRecursively(GameObject.Layer);
        _stand.GameObject.SetActive(true);
        if (motion is not null && _modelController.Model?.Transform.Find("Drawables") is { } drawables)
            ApplyViewer(drawables, motion.viewer_position_x, motion.viewer_position_y, motion.viewer_scale);
        if (GetComponentInParent<Canvas>() is { } canvas)
        {
            _modelController.SetSortingLayerId(canvas.SortingLayerID);
            _modelController.SetSortingOrder(ModelSortingOrder);
        }
        SetMotionParameter(0);
    }

    /// <summary>The costume's viewer offset added to the drawables, and its scale added to theirs.</summary>
    public static void ApplyViewer(Transform drawables, int x, int y, double scale)
    {
        drawables.LocalPosition += new Vector3(x, y, 0);
        var s = (float)scale - 1;
        var old = drawables.LocalScale;
        drawables.LocalScale = new Vector3(old.X + s, old.Y + s, 1);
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
        if (_modelController is not null)
        {
            _modelController.GameObject.SetActive(false);
            Destroy(_modelController.GameObject);
        }
        _modelController = null;
        _stand.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => Clean();
}
