/*
 * Takes a model id and a voice bundle id, shows the loaded model on a widget and plays its motions
 * by number with the matching voice. ModelDebugTop stores the ids in DebugManager.Data and raises
 * State.DebugMotion; ModelMotionField reads Data back in Setup and on play, and hands the work to
 * ModelCharacter. There a motion waits for its voice to load, then sets the animator's parameters,
 * and a cue from the motion starts the voice. Make must run before a motion can play, and Clean
 * before another model can take the widget.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Models;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace DebugScene.UI;

/// <summary>The character-model viewer's entry panel: a model id and a voice bundle id.</summary>
public sealed class ModelDebugTop : DebugPanel
{
    public const string InvalidMessage = "入力した値が不正です";

    [SerializeField, Required] private InputField _modelIdInput = null!;
    [SerializeField, Required] private InputField _voiceAssetInput = null!;

    /// <summary>
    /// The last accepted pair; a refused entry leaves both ids, and those in DebugManager.Data, as
    /// they were.
    /// </summary>
    public int modelId { get; private set; }
    public int voiceAssetId { get; private set; }
    public InputField ModelIdInput => _modelIdInput;
    public InputField VoiceAssetInput => _voiceAssetInput;

    /// <summary>Both whole numbers: the motion panel asked for; otherwise the dialog, and both fields emptied.</summary>
    public void ShowModel()
    {
        // Whole trims the text and takes a leading sign, so " 12 " and "-3" pass while an empty
        // field or "1.5" fails. One bad field refuses the pair, so nothing is half stored.
        if (DebugInput.Whole(_modelIdInput.Text, out var model) && DebugInput.Whole(_voiceAssetInput.Text, out var voice))
        {
            (modelId, voiceAssetId) = (model, voice);
            if (DebugManager.Data is { } data) (data.ModelId, data.ModelVoiceAssetId) = (model, voice);
            if (DebugManager.State is { } state) state.DebugMotion = true;
            return;
        }
        SceneFront.TryShowConfirm(InvalidMessage, null, TextAnchor.MiddleCenter);
        _modelIdInput.Text = "";
        _voiceAssetInput.Text = "";
    }

    /// <summary>
    /// Flips the stored switch only; the model follows it from the next ModelMotionField.Setup,
    /// which passes it to Make.
    /// </summary>
    public void SwitchIsLookAt()
    {
        if (DebugManager.Data is { } data) data.LookAt = !data.LookAt;
    }

    public void OnClickBackButton()
    {
        if (DebugManager.State is { } state) state.DebugType = DebugType.Top;
    }
}

/// <summary>
/// The model viewer's motion panel: the model widget, the clip number (motion n plays with voice n of the bundle) and the
/// look-at factors.
/// </summary>
public sealed class ModelMotionField : DebugPanel
{
    [SerializeField, Required] private ModelCharacter _modelCharacter = null!;
    [SerializeField, Required] private InputField _clipIdInput = null!;
    [SerializeField, Required] private GameObject _lookControllerSetting = null!;
    [SerializeField, Required] private InputField _factorEyeBallXInput = null!;
    [SerializeField, Required] private InputField _factorEyeBallYInput = null!;
    [SerializeField, Required] private InputField _factorBodyAngleXInput = null!;
    [SerializeField, Required] private InputField _factorBodyAngleYInput = null!;
    [SerializeField, Required] private InputField _factorAngleXInput = null!;
    [SerializeField, Required] private InputField _factorAngleYInput = null!;
    [SerializeField, Required] private InputField _dampingInput = null!;
    [SerializeField] private List<InputField> _inputs = [];

    public ModelCharacter modelCharacter => _modelCharacter;
    public InputField ClipIdInput => _clipIdInput;
    public GameObject LookControllerSetting => _lookControllerSetting;

    /// <summary>The loaded model on the widget, or the widget hidden; the look-at group only with the switch on.</summary>
    public void Setup()
    {
        var data = DebugManager.Data;
        if (DebugManager.ModelAsset?.Loaded is { model: { } model } loaded)
        {
            _modelCharacter.SetActive(true);
            _modelCharacter.Make(model, loaded.controller, 10, data?.LookAt ?? false);
        }
        else _modelCharacter.SetActive(false);
        // Set with or without a loaded model; missing Data counts as the switch being off.
        _lookControllerSetting.SetActive(data?.LookAt ?? false);
        _modelCharacter.ShowLookTarget(data?.LookAt ?? false);
    }

    public void OnEndInput()
    {
        // Stores the number without playing it. Refused text empties the field but leaves
        // ModelClipId, so the play button still uses the last accepted clip.
        if (DebugInput.Whole(_clipIdInput.Text, out var clip))
        {
            if (DebugManager.Data is { } data) data.ModelClipId = clip;
        }
        else _clipIdInput.Text = "";
    }

    public void OnClickPlayButton()
    {
        if (DebugManager.Data is not { } d) return;
        // One number picks both motion and voice: clip 4 with bundle 12 gives PlayMotion(4, 12,
        // 4).
        _modelCharacter.PlayMotion(d.ModelClipId, d.ModelVoiceAssetId, d.ModelClipId);
    }

    public void ChangeEyeBallXFactor() => Factor(_factorEyeBallXInput, ModelCharacter.EyeBallX);
    public void ChnageEyeBallYFactor() => Factor(_factorEyeBallYInput, ModelCharacter.EyeBallY);
    public void ChangeBodyAngleXFactor() => Factor(_factorBodyAngleXInput, ModelCharacter.BodyAngleX);
    public void ChangeBodyAngleYFactor() => Factor(_factorBodyAngleYInput, ModelCharacter.BodyAngleY);
    public void ChangeAngleXFactor() => Factor(_factorAngleXInput, ModelCharacter.AngleX);
    public void ChangeAngleYFactor() => Factor(_factorAngleYInput, ModelCharacter.AngleY);

    public void ChangeDamping()
    {
        // Until SetLookParameter has run there is no LookController, and a typed damping is
        // dropped.
        if (DebugInput.Decimal(_dampingInput.Text, out var value) && _modelCharacter.LookController is { } look) look.Damping = value;
    }

    /// <summary>
    /// Text that is not a finite number leaves the axis at its present factor, and the field keeps
    /// what was typed.
    /// </summary>
    private void Factor(InputField input, string parameter)
    {
        if (DebugInput.Decimal(input.Text, out var value)) _modelCharacter.SetFactor(parameter, value);
    }

    public void BackToTop()
    {
        // Needed before the next Setup: Make keeps an existing wrapper and would go on showing the
        // old model.
        _modelCharacter.Clean();
        foreach (var input in _inputs) input.Text = "";
        if (DebugManager.State is { } state) state.DebugMotion = false;
    }
}

/// <summary>
/// A character model on a widget: made once from a loaded model and its motion set, its motions played by number and
/// the voice of the same number played on the motion's cue ("tribute,play_voice").
/// </summary>
public sealed class ModelCharacter : Behaviour, IModelUserDataEvent
{
    public const string EyeBallX = "ParamEyeBallX", EyeBallY = "ParamEyeBallY", AngleX = "ParamAngleX", AngleY = "ParamAngleY";
    public const string BodyAngleX = "ParamBodyAngleX", BodyAngleY = "ParamBodyAngleY";
    public const string StateNumber = "state_number", StateTrigger = "state_trigger", DefaultState = "default";
    public const float VoiceFade = 0.5f;

    [SerializeField] private RectTransform? _lookTarget = null;

    private GirlModelController? _modelController;
    private IEnumerator? _motion;
    /// <summary>
    /// Can outlast its sound, which is why IsMotionPlaying also asks IsPlaying.
    /// </summary>
    private ISoundPlayer? _voice;
    private bool _isLook;

    /// <summary>
    /// These ids name the voice waiting for its cue, not the one playing: Motion sets them once
    /// loading is over, StopVoice zeroes them.
    /// </summary>
    public int voiceAssetId { get; private set; }
    public int voiceClipId { get; private set; }
    public RectTransform RectTransform => (RectTransform)Transform;
    public GirlModelController? ModelController => _modelController;
    public Animator? ModelAnimator => _modelController?.Animator;
    public ModelLookAt? LookController { get; private set; }
    public bool IsLook => _isLook;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The marker the model looks at, shown only while she follows it.</summary>
    public void ShowLookTarget(bool value) => _lookTarget?.GameObject.SetActive(value);

    /// <summary>A wrapper made on first use only: a widget that still has one keeps its model until <see cref="Clean"/>.</summary>
    public void Make(ModelBuilder.ModelDocument model, AnimatorController? controller, int order, bool isLookAt)
    {
        if (_modelController is null)
        {
            _modelController = GirlModelController.Build(model);
            _modelController.SetAnimatorController(controller);
            _modelController.SetModelRaycaster(ModelRaycastPrecision.Triangles);
            RectTransform.SizeDelta = _modelController.RectTransform.SizeDelta;
        }
        // Make may run again on a kept wrapper; without the removal, AnimationEvent would be
        // registered a second time.
        _modelController.RemoveAllUserDataListeners();
        _modelController.AddUserDataListener(AnimationEvent);
        var r = _modelController.RectTransform;
        r.SetParent(RectTransform, false);
        r.AnchoredPosition = Vector2.Zero;
        r.LocalScale = Vector3.One;
        _modelController.GameObject.SetLayerRecursively(GameObject.Layer);
        if (GameObject.GetComponentInParent<Canvas>() is { } canvas) _modelController.SetSortingLayer(canvas.SortingLayerName);
        _modelController.SetSortingOrder(order);
        _isLook = isLookAt;
        // Factor 0.1, damping 0. A repeated Make assigns the axes anew, so factors typed since
        // then are lost.
        if (isLookAt) SetLookParameter(0.1f, 0);
        SetMotionParameter(0);
    }

    /// <summary>The six look-at axes, each at the factor, following the look target with the damping.</summary>
    public void SetLookParameter(float factor, float damping)
    {
        if (_modelController?.Model is not { } model) return;
        // An existing component is reused, so repeated calls do not stack several on one model.
        LookController = model.GetComponent<ModelLookAt>() ?? model.GameObject.AddComponent<ModelLookAt>();
        LookController.Axes =
        [
            new() { Parameter = EyeBallX, Factor = factor }, new() { Parameter = EyeBallY, Vertical = true, Factor = factor },
            new() { Parameter = AngleX, Factor = factor }, new() { Parameter = AngleY, Vertical = true, Factor = factor },
            new() { Parameter = BodyAngleX, Factor = factor }, new() { Parameter = BodyAngleY, Vertical = true, Factor = factor },
        ];
        LookController.Damping = damping;
    }

    public void SetFactor(string parameter, float factor)
    {
        if (LookController?.Axes.Find(a => a.Parameter == parameter) is { } axis) axis.Factor = factor;
    }

    /// <summary>The animator's "state_number" set, and its "state_trigger" set (reset for 0), when it has them.</summary>
    public void SetMotionParameter(int id)
    {
        if (ModelAnimator is not { } animator) return;
        // Looked up by name first, as a motion set may lack either parameter. Id 3 sets the number
        // to 3 and fires the trigger; id 0 sets 0 and withdraws a trigger not yet consumed.
        if (animator.Parameters.Any(p => p.Name == StateNumber)) animator.SetInteger(StateNumber, id);
        if (!animator.Parameters.Any(p => p.Name == StateTrigger)) return;
        if (id != 0) animator.SetTrigger(StateTrigger);
        else animator.ResetTrigger(StateTrigger);
    }

    /// <summary>A new motion routine in place of the last one, its first step taken at once.</summary>
    public void PlayMotion(int motionId, int assetId, int clipId)
    {
        if (_modelController is null) return;
        // Replacing the routine abandons a wait still in progress; a late load callback then
        // changes only the old routine's own flag.
        _motion = RoutineSteps.Flat(Motion(motionId, assetId, clipId));
        if (!_motion.MoveNext()) _motion = null;
    }

    private IEnumerator Motion(int motionId, int assetId, int clipId)
    {
        var loading = false;
        if (assetId > 0 && clipId > 0)
        {
            // Raised before the call, so a callback that runs inside LoadVoice is not overwritten
            // and the wait below ends. With either id at 0 or less nothing loads and the motion
            // starts in the first step.
            loading = true;
            SoundController.LoadVoice(() => loading = false, assetId, clipId);
        }
        // Must precede the storing of the new ids, because StopVoice zeroes them. They are stored
        // before the motion parameter is set, so the motion's cue finds them.
        StopVoice(VoiceFade);
        while (loading) yield return null;
        (voiceAssetId, voiceClipId) = (assetId, clipId);
        SetMotionParameter(motionId);
        // Keeps _motion non-null until a later Update, so IsMotionPlaying stays true even if the
        // animator still reports its default state.
        yield return null;
    }

    protected override void Update()
    {
        if (_motion is not null && !_motion.MoveNext()) _motion = null;
        // The target is copied each Update, so moving the marker moves the gaze; without a marker
        // the last target stays.
        if (_isLook && LookController is { } look && _lookTarget is not null)
            look.Target = new Vector2(_lookTarget.Position.X, _lookTarget.Position.Y);
    }

    public void AnimationEvent(string tag) => this.ExecuteEvent(tag);

    public void CustomUserDataEvent(string[] fields)
    {
        // Needs at least two fields, matched exactly including case; further fields are ignored.
        if (fields.Length >= 2 && fields[0] == "tribute" && fields[1] == "play_voice") PlayVoice();
    }

    /// <summary>The stored voice once: the ids are cleared as it starts, so a second cue plays nothing.</summary>
    public void PlayVoice()
    {
        // Copied first because StopVoice clears the ids. With 12 and 3 stored, the first cue plays
        // voice 3 of bundle 12; the next reads 0 and 0, and only stops what is playing.
        var (asset, clip) = (voiceAssetId, voiceClipId);
        StopVoice(0);
        if (asset > 0 && clip > 0) _voice = SoundController.PlayVoice(asset, clip, raise: true);
    }

    /// <summary>
    /// Also cancels a voice still waiting for its cue, since the ids go to 0 even when nothing is
    /// playing.
    /// </summary>
    public void StopVoice(float fade)
    {
        _voice?.Stop(fade);
        _voice = null;
        voiceAssetId = voiceClipId = 0;
    }

    public bool IsMotionPlaying
    {
        get
        {
            // The routine counts first, covering the voice load before the animator moves; then a
            // sounding voice, even once the motion is over. Last, layer 0 in any state but
            // "default" counts as playing; without an animator the answer is false.
            if (_motion is not null) return true;
            if (_voice is { IsPlaying: true }) return true;
            if (ModelAnimator is not { } animator) return false;
            return !animator.GetCurrentAnimatorStateInfo(0).IsName(DefaultState);
        }
    }

    public void Clean()
    {
        if (_modelController is not null) Destroy(_modelController.GameObject);
        _modelController = null;
        // The component sits on the destroyed model, so the reference goes too; SetFactor and
        // Update then skip it until Make sets up a new one.
        LookController = null;
    }
}
