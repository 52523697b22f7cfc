using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Models;
using Platform.UI;

// rectTransform is the scene's field name beside the RectTransform view.
#pragma warning disable CA1708

namespace Vorel.CharacterModel.CustomComponents;

/// <summary>
/// Shows one weapon spirit's deformable model in a canvas: loads the model and its motion through the
/// screen's caches, builds it under this rectangle, places it by the costume's pivot and starts state 0.
/// </summary>
public sealed class CharacterModelGirl : Behaviour
{
    public const string StateNumber = "state_number";
    public const string StateTrriger = "state_trigger";

    /// <summary>Frames the setup waits for its model before it reports a failure.</summary>
    public const int LoadFrameLimit = 1800;

    public RectTransform? rectTransform;
    public GirlModelController? modelController;

    // A setup that a later one (or a clean) has superseded ends without building its model.
    private int _generation;

    public RectTransform? RectTransform => rectTransform ??= Transform as RectTransform;
    public Animator? ModelAnimator { get; private set; }
    public DeformableModel? Model { get; private set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>True while a setup is loading its model.</summary>
    public bool IsLoading { get; private set; }

    public void Setup(Canvas? canvas, GirlsModelObject model, GirlsMotionObject motion, int modelId, bool isBreak, Action<bool>? finishSetup)
    {
        var generation = ++_generation;
        IsLoading = true;
        Coroutine.Start(SetupRoutine(generation, canvas, model, motion, modelId, isBreak, finishSetup));
    }

    public void Clean()
    {
        _generation++;
        IsLoading = false;
        DestroyModel();
    }

    private void DestroyModel()
    {
        if (modelController is null) return;
        EngineObject.Destroy(modelController.GameObject);
        modelController = null;
        ModelAnimator = null;
        Model = null;
    }

    private IEnumerator SetupRoutine(int generation, Canvas? canvas, GirlsModelObject model, GirlsMotionObject motion, int modelId, bool isBreak, Action<bool>? finishSetup)
    {
        DestroyModel();
        var modelView = isBreak ? model.LoadDamagedModel(modelId, true, false) : model.LoadStandModel(modelId, true, false);
        var motionView = isBreak ? motion.LoadDamagedMotion(modelId, true, false) : motion.LoadStandMotion(modelId, true, false);
        // A bundle that never opens leaves its view incomplete for good; report that rather than wait forever.
        for (var frames = 0; !modelView.complete || !motionView.complete; frames++)
        {
            if (generation != _generation || !IsAlive(this)) yield break;
            if (frames >= LoadFrameLimit)
            {
                Log.Error($"Character model {modelId}: the model or its motion did not load");
                IsLoading = false;
                finishSetup?.Invoke(true);
                yield break;
            }
            yield return null;
        }
        if (generation != _generation || !IsAlive(this)) yield break;
        IsLoading = false;
        if (modelView.content is not { } doc)
        {
            finishSetup?.Invoke(true);
            yield break;
        }
        var wrapper = GirlModelController.Build(doc);
        modelController = wrapper;
        Model = wrapper.Model;
        ModelAnimator = wrapper.SetAnimatorController(motionView.content);
        wrapper.SetModelRaycaster(ModelRaycastPrecision.Triangles);
        wrapper.RemoveAllUserDataListeners();
        wrapper.AddUserDataListener(ModelActionCallback);
        var r = wrapper.RectTransform;
        r.SetParent(Transform, worldPositionStays: false);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.LocalScale = Vector3.One;
        wrapper.GameObject.SetLayerRecursively(GameObject.Layer);
        if (RectTransform is { } own)
        {
            own.SizeDelta = r.SizeDelta;
            var (x, y) = MasterData.GetCostume(modelId).Pivot();
            own.Pivot = new Vector2(x, y);
            own.AnchoredPosition = Vector2.Zero;
        }
        if (canvas is not null)
        {
            wrapper.SetSortingLayerId(canvas.SortingLayerID);
            wrapper.SetSortingOrder(3);
        }
        SetMotionParameter(0);
        finishSetup?.Invoke(false);
    }

    // The model's own user-data lines mean nothing to this widget.
    private static void ModelActionCallback(string tag) { }

    private void SetMotionParameter(int id)
    {
        if (ModelAnimator is null) return;
        if (ModelAnimator.IsParameter(StateNumber)) ModelAnimator.SetInteger(StateNumber, id);
        if (!ModelAnimator.IsParameter(StateTrriger)) return;
        if (id != 0) ModelAnimator.SetTrigger(StateTrriger);
        else ModelAnimator.ResetTrigger(StateTrriger);
    }
}
