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
/// asset holder, placed and scaled by her costume's viewer settings, drawn by her stand's render rectangle into its
/// texture, which the canvas shows in its own order. A model that cannot be loaded leaves the widget empty and says so
/// once; the canvas then shows her still picture.
/// </summary>
public sealed class ModelGirl : Behaviour
{
    // The stand (her render rectangle, the view under it): shown only while she is there, so its camera draws only then.
    [SerializeField, Required] private RectTransform _stand = null!;
    [SerializeField, Required] private GirlModelView _view = null!;

    /// <summary>Her renderers' order on the canvas's sorting layer, among whatever else her stand's camera draws.</summary>
    public const int ModelSortingOrder = -10;

    public bool Shown => _view.ModelController is not null;
    public GirlModelController? ModelController => _view.ModelController;
    public Animator? ModelAnimator => _view.ModelAnimator;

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
        yield return asset.LoadModelAsset(modelId, isBreak);
        yield return asset.LoadMotionAsset(modelId, isBreak);
        if (asset.ModelObject(modelId, isBreak) is not { } model)
        {
            Log.Warning($"Assistant model {modelId} missing; the still picture stands in");
            yield break;
        }
        var controller = asset.MotionObject(modelId, isBreak);
        _stand.GameObject.SetActive(true);
        _view.Setup(new GirlModelView.ModelAsset(null, controller, model), motion, costumePivot);
        if (GetComponentInParent<Canvas>() is { } canvas) _view.SetLayer(canvas.SortingLayerID, ModelSortingOrder);
    }

    /// <summary>Plays her motion by number: "state_number" takes it, "state_trigger" fires for any but 0.</summary>
    public void SetMotionParameter(int id) => _view.SetMotionParameter(id);

    public void Clean()
    {
        _view.Clean();
        _stand.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => Clean();
}
