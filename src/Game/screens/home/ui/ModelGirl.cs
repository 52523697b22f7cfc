using System.Collections;
using System.Globalization;
using System.Numerics;
using Api;
using Platform;
using Platform.Animation;
using Platform.EventSystems;
using Platform.Models;
using Platform.Rendering;
using Platform.UI;
using Vorel;

// rectTransform is the scene's field name beside the RectTransform view.
#pragma warning disable CA1708

namespace HomeEngine.UI;

/// <summary>
/// The leader as a moving 2D model: motions are animator states picked by "state_number"/"state_trigger"; what a tap
/// on a part does is written in that drawable's user data ("tribute,tap_motion,0"), and a motion starts its own voice
/// ("tribute,play_voice"). Taps are counted and reported like the still girl's; left alone she plays her bored motion.
/// </summary>
public sealed class ModelGirl : Behaviour, IModelUserDataEvent
{
    public const string StateNumber = "state_number";
    public const string StateTrigger = "state_trigger";
    public const string DefaultState = "default";
    public const int ReportTaps = 50;
    public const int DefaultLeaveAloneSeconds = 300;
    public const float VoiceFadeSeconds = 0.5f;

    // The tap rotation carries across home visits for the whole run.
    private sealed class RunState { public int ActionIndex; }
    private static readonly EngineLocal<RunState> Run = new();

    // None: the page is an overlay canvas, whose world is the screen.
    [SerializeField] private Camera? _touchCamera = null;
    [SerializeField, Required] private RectTransform _rectTransform = null!;

    private readonly ModelRaycastHit[] _raycastHits = new ModelRaycastHit[1];
    private GirlModelController? _modelController;
    private IEnumerator? _motion;
    private IEnumerator? _autoMotion;
    private ISoundPlayer? _voice;
    private int _leaveAloneReplayIntervalSec = DefaultLeaveAloneSeconds;
    private int _voiceAssetId;
    private int _voiceClipId;
    private int _touchCounter;
    private float _waitDelta;
    private Model.UserWeapon? _target;
    private bool _talking;
    private Model.MyData? _record;

    public static int ActionIndex { get => Run.Value.ActionIndex; set => Run.Value.ActionIndex = value; }

    public GirlModelController? ModelController => _modelController;
    public Animator? ModelAnimator => _modelController?.Animator;
    public int TouchCounter => _touchCounter;
    public float WaitDelta => _waitDelta;
    public int LeaveAloneReplayIntervalSec => _leaveAloneReplayIntervalSec;
    public (int asset, int clip) ArmedVoice => (_voiceAssetId, _voiceClipId);

    /// <summary>The voice played last, kept for the busy test; tests read it.</summary>
    public ISoundPlayer? Voice => _voice;

    // The held player record: the home data's, or the one the page set her up with.
    private Model.MyData? Record => _record ?? HomeManager.Data?.MyData;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetLeaveAloneReplayIntervalSec(int timeSec) => _leaveAloneReplayIntervalSec = timeSec;

    /// <summary>Builds her view from the loaded model and its controller (a view already built is kept) and starts the idle clock.</summary>
    public void Setup(ModelBuilder.ModelDocument? model, AnimatorController? controller, Model.MyData? record = null)
    {
        _record = record;
        var motion = Record?.kinemo_costume_motion;
        _target = Record?.leader_user_weapon;
        if (_modelController is null)
        {
            if (model is null)
            {
                Log.Warning("Home model girl: no model loaded; she is not shown");
                return;
            }
            _modelController = GirlModelController.Build(model);
            _modelController.SetAnimatorController(controller);
            _modelController.SetModelRaycaster(ModelRaycastPrecision.Triangles);
            _rectTransform.SizeDelta = _modelController.RectTransform.SizeDelta;
        }
        var wrapper = _modelController;
        wrapper.RemoveAllUserDataListeners();
        wrapper.AddUserDataListener(AnimationEvent);
        var rect = wrapper.RectTransform;
        rect.SetParent(_rectTransform, worldPositionStays: false);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        wrapper.GameObject.SetLayerRecursively(GameObject.Layer);
        if (motion is not null && wrapper.Model?.Transform.Find("Drawables") is { } drawables && drawables.Parent == wrapper.Model.Transform)
        {
            drawables.LocalPosition += new Vector3(motion.viewer_position_x, motion.viewer_position_y, 0);
            var s = (float)motion.viewer_scale - 1;
            var scale = drawables.LocalScale;
            drawables.LocalScale = new Vector3(scale.X + s, scale.Y + s, 1);
        }
        var (px, py) = MasterData.GetCostume(motion?.model_id ?? 0).Pivot();
        _rectTransform.Pivot = new Vector2(px + (float)(motion?.pivot_x ?? 0), py + (float)(motion?.pivot_y ?? 0));
        _rectTransform.AnchoredPosition = Vector2.Zero;
        // Behind the home page's menus, in front of the base picture the chrome draws further back.
        if (GetComponentInParent<Canvas>() is { } canvas)
        {
            wrapper.SetSortingLayerId(canvas.SortingLayerID);
            wrapper.SetSortingOrder(-1);
        }
        SetMotionParameter(0);
        _autoMotion = RoutineSteps.Flat(AutoMotion());
    }

    /// <summary>Forgets her view (the next visit builds a new one); the idle clock and a running motion stay.</summary>
    public void Clean()
    {
        if (_modelController is not null)
        {
            _modelController.GameObject.SetActive(false);
            Destroy(_modelController.GameObject);
        }
        _modelController = null;
        _target = null;
        _record = null;
    }

    public void SendTouchCount()
    {
        if (_target is not { weapon_id: > 0 } target || _touchCounter <= 0) return;
        ApiCall.TouchLeader(target.weapon_id, UserManager.LeaderTouchCount + _touchCounter, null);
        _touchCounter = 0;
    }

    public bool IsMotionPlaying
    {
        get
        {
            if (_motion is not null) return true;
            if (_voice is { IsPlaying: true }) return true;
            return ModelAnimator is { } animator && !animator.IsAnimatorStateName(DefaultState);
        }
    }

    /// <summary>Starts a motion by number, its voice preloaded and armed; a negative motion only speaks.</summary>
    public void PlayMotion(int motionId, int assetId, int clipId)
    {
        if (_modelController is null) return;
        _motion = RoutineSteps.Flat(PlayMotionEnumerator(motionId, assetId, clipId));
        if (!_motion.MoveNext()) _motion = null;
    }

    public void CustomUserDataEvent(string[] fields)
    {
        if (fields.Length < 2 || fields[0] != "tribute") return;
        switch (fields[1])
        {
            case "play_voice":
                PlayVoice();
                break;
            case "play_motion" when fields.Length >= 3:
                if (int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) PlayMotion(n, 0, 0);
                break;
            case "tap_motion" when fields.Length >= 3:
                TapMotion();
                break;
        }
    }

    protected override void Update()
    {
        if (_motion is not null && !_motion.MoveNext()) _motion = null;
        if (_autoMotion is not null && !_autoMotion.MoveNext()) _autoMotion = null;
        if (_touchCounter > ReportTaps - 1) SendTouchCount();
        WaitTapEvent();
    }

    protected override void OnDestroy() => Clean();

    private void WaitTapEvent()
    {
        if (_modelController?.Raycaster is not { } raycaster || !Input.GetMouseButtonDown(0)) return;
        // A press on a button, menu or dialog belongs to it, not to the girl behind.
        if (EventSystem.Current is { } events && events.HoveredObject is { } over && !over.Transform.IsChildOf(Transform)) return;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(_rectTransform, Input.MousePosition, _touchCamera, out var world)) return;
        if (raycaster.Raycast(new Vector2(world.X, world.Y), _raycastHits) < 1) return;
        _touchCounter++;
        if (Record is { enable_talking_affection: true } && !_talking) StartCoroutine(SendTouchMemoryUp());
        if (_raycastHits[0].Drawable.GetComponent<ModelUserDataTag>() is { Value: { Length: > 0 } tag }) this.ExecuteEvent(tag);
    }

    private void SetMotionParameter(int id)
    {
        if (ModelAnimator is not { } animator) return;
        if (animator.IsParameter(StateNumber)) animator.SetInteger(StateNumber, id);
        if (!animator.IsParameter(StateTrigger)) return;
        if (id != 0) animator.SetTrigger(StateTrigger);
        else animator.ResetTrigger(StateTrigger);
    }

    // Stepped each frame; idle time grows only while she is at rest.
    private IEnumerator AutoMotion()
    {
        while (true)
        {
            yield return null;
            if (IsMotionPlaying) continue;
            _waitDelta += Time.DeltaTime;
            if (_waitDelta <= _leaveAloneReplayIntervalSec || Record?.kinemo_costume_motion is not { } motion) continue;
            PlayMotion(motion.bored_motion_id, motion.bored_voice_asset_id, motion.bored_voice_id);
            if (_target is { } target) ApiCall.ListenWeaponVoice(target.id, motion.bored_voice_id, null);
            _waitDelta = 0;
        }
    }

    private void AnimationEvent(string tag) => this.ExecuteEvent(tag);

    private void PlayVoice()
    {
        var (asset, clip) = (_voiceAssetId, _voiceClipId);
        StopVoice(0);
        if (asset <= 0 || clip <= 0) return;
        Log.Info($"Home girl speaks: voice {asset}/{clip}");
        _voice = SoundController.PlayVoice(asset, clip, raise: true);
    }

    private void StopVoice(float fade)
    {
        if (_voice is { IsPlaying: true } voice) voice.Stop(fade);
        _voiceAssetId = _voiceClipId = 0;
    }

    private void TapMotion()
    {
        if (Record?.kinemo_costume_motion?.kinemo_costume_tap_actions is not { Length: > 0 } actions) return;
        var i = IncrementActionId(actions.Length);
        _waitDelta = 0;
        if (actions[i] is { } action) PlayMotion(action.motion_id, action.voice_asset_id, action.voice_id);
    }

    /// <summary>The next tap action of <paramref name="count"/>: 1, 2 … count − 1, 0, 1 … for the whole run.</summary>
    public static int IncrementActionId(int count)
    {
        var next = ActionIndex + 1;
        if (next >= count) next = 0;
        ActionIndex = next;
        return next;
    }

    private IEnumerator PlayMotionEnumerator(int motionId, int assetId, int clipId)
    {
        var loading = false;
        if (assetId > 0 && clipId > 0)
        {
            loading = true;
            SoundController.LoadVoice(() => loading = false, assetId, clipId);
        }
        StopVoice(VoiceFadeSeconds);
        while (loading) yield return null;
        _voiceAssetId = assetId;
        _voiceClipId = clipId;
        if (motionId < 0)
        {
            PlayVoice();
            yield break;
        }
        SetMotionParameter(motionId);
        yield return null;
    }

    private IEnumerator SendTouchMemoryUp() => AssistantGirl.TalkToLeader(Record, HomeManager.UI?.Home.AssistantEffectScreen, t => _talking = t);
}
