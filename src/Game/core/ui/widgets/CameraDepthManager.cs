using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Platform.Widgets;

namespace Vorel.UI;

/// <summary>
/// Lifts all of a scene's cameras just above a base depth and puts them back later, in nested steps, so the scene
/// draws (and takes touches) in front of the scenes below it.
/// </summary>
public sealed class CameraDepthManager : Behaviour
{
    public sealed class Setting
    {
        public Camera? camera;
        public UICamera? toolkitCamera;
        public float defaultDepth;
    }

    private Setting[] _targets = [];
    private readonly Stack<float[]> _depthStack = new();

    /// <summary>
    /// The scene's cameras, authored as settings naming each camera; each takes its toolkit camera and default depth
    /// from its camera, and the array is kept sorted by default depth (equal depths keep their order).
    /// </summary>
    public Setting[] targets
    {
        get => _targets;
        set
        {
            var given = (value ?? []).Where(s => s?.camera is not null).ToArray();
            foreach (var s in given)
            {
                s.toolkitCamera = s.camera!.GetComponent<UICamera>();
                s.defaultDepth = s.camera.Depth;
            }
            _targets = [.. given.OrderBy(s => s.defaultDepth)];
        }
    }

    public bool DepthChenged => _depthStack.Count > 0;

    public float GetNowMinDepth() => _targets.Length == 0 ? 0 : _targets.Min(t => t.camera!.Depth);

    public float GetNowMaxDepth() => _targets.Length == 0 ? 0 : _targets.Max(t => t.camera!.Depth);

    /// <summary>Saves all depths and gives target i the depth (d + i) / 100 + base.</summary>
    public void OverrideCameraDepth(float baseDepth)
    {
        _depthStack.Push(_targets.Select(t => t.camera!.Depth).ToArray());
        for (var i = 0; i < _targets.Length; i++)
        {
            var cam = _targets[i].camera!;
            cam.Depth = (cam.Depth + i) / 100f + baseDepth;
            UICamera.SortByDepth();
        }
    }

    public void OverrideCameraDepth(Camera? source, float addDepth)
    {
        if (source is null)
        {
            Log.Error("source camera not found.");
            return;
        }
        OverrideCameraDepth(source.Depth + addDepth);
    }

    public bool ResetCameraOverrideDepth()
    {
        if (!_depthStack.TryPop(out var saved)) return false;
        for (var i = 0; i < _targets.Length && i < saved.Length; i++)
        {
            _targets[i].camera!.Depth = saved[i];
            UICamera.SortByDepth();
        }
        return true;
    }

    public void AllResetCameraDepth()
    {
        while (ResetCameraOverrideDepth()) { }
    }
}

/// <summary>A popup on a front canvas: while any is shown the canvas shows its touch blocker behind them.</summary>
public interface IFrontReceiver
{
    GameObject gameObject { get; }
}

/// <summary>
/// The base of a screen's front canvas, the layer of its popups: it fades a touch-blocking receiver in whenever a
/// popup is shown and out when the last one is hidden.
/// </summary>
public class FrontCanvasBase : Behaviour
{
    public const float ReceiverFade = 0.2f;

    private readonly List<GameObject> _receiverTargets = [];
    private Tweener<float>? _receiverTween;
    private bool _activeReceiver;

    public GameObject? UiCamera { get; set; }
    public GameObject? ReceiverObject { get; set; }
    public CanvasGroup? ReceiverAlpha { get; set; }

    public IReadOnlyList<GameObject> ReceiverTargets => _receiverTargets;

    public Transform RootTr => Transform;

    public bool IsReceiverActive => _activeReceiver;

    protected override void Awake()
    {
        _activeReceiver = false;
        ReceiverObject?.SetActive(false);
        RefreshTargets();
        OnAwake();
    }

    /// <summary>Collects the popups among the canvas's children again, for a canvas that makes them later.</summary>
    public void RefreshTargets()
    {
        _receiverTargets.Clear();
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<IFrontReceiver>() is { } r) _receiverTargets.Add(r.gameObject);
    }

    protected override void Update()
    {
        ActiveReceiver(true);
        OnUpdate();
    }

    protected virtual void OnAwake() { }

    protected virtual void OnUpdate() { }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        UiCamera?.SetActive(value);
    }

    public void SetReceiverSiblingIndex(int index) => ReceiverObject?.Transform.SetSiblingIndex(index);

    public virtual void HideAll()
    {
        ReceiverObject?.SetActive(false);
        foreach (var t in _receiverTargets) t.SetActive(false);
    }

    public virtual void ActiveReceiver(bool fade)
    {
        var shown = _receiverTargets.Any(t => t.ActiveSelf);
        if (shown == _activeReceiver) return;
        if (_receiverTween is { IsActive: true, IsPlaying: true }) _receiverTween.Kill();
        _receiverTween = null;
        var group = ReceiverAlpha;
        if (shown)
        {
            ReceiverObject?.SetActive(true);
            if (group is not null)
            {
                if (fade)
                {
                    group.Alpha = 0;
                    _receiverTween = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, ReceiverFade);
                }
                else group.Alpha = 1;
            }
        }
        else if (fade && group is not null)
        {
            _receiverTween = Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, ReceiverFade)
                .OnComplete(() => ReceiverObject?.SetActive(false));
        }
        else ReceiverObject?.SetActive(false);
        _activeReceiver = shown;
    }
}
