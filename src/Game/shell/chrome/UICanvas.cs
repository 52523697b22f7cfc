using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Global.UI;

/// <summary>
/// The header and footer canvas. Hide requests are keyed by their owner and add up: a part is hidden while any
/// request names all of its bits. The root group's raycast switch is the chrome's button lock.
/// </summary>
public sealed class UICanvas : Behaviour
{
    public const float DefaultDepth = 60.0f;
    public const float HeaderShownY = 0f, HeaderHiddenY = 100f;
    public const float FooterShownY = 19f, FooterHiddenY = -140f;
    public const float ChatLoweredY = -87f;
    public const float MoveSeconds = 0.4f, FadeSeconds = 0.2f;

    [SerializeField, Required] private CanvasGroup _root = null!;
    [SerializeField, Required] private UIHeader _uiHeader = null!;
    [SerializeField, Required] private UIFooter _uiFooter = null!;

    private readonly Dictionary<HideKey, HideType> _hideKeys = [];
    private Dictionary<HideKey, HideType>? _evacuationHideKeys;
    private readonly Dictionary<MenuDepthKey, float> _cameraDepths = [];
    private Sequence? _hideTween;

    public UIHeader Header => _uiHeader;
    public UIFooter Footer => _uiFooter;
    public float Depth { get; private set; } = DefaultDepth;

    public bool ButtonLocked
    {
        get => !_root.BlocksRaycasts;
        set => _root.BlocksRaycasts = !value;
    }

    public void Init() => _uiFooter.Init();

    /// <summary>Whether a part with these bits is hidden by the requests now stored.</summary>
    public bool IsHidden(HideType part) => _hideKeys.Values.Any(t => (t & part) == part);

    public Sequence SetHideKey(HideKey key, HideType type)
    {
        _hideKeys[key] = type;
        return PlayHide();
    }

    public Sequence RemoveHideKey(HideKey key)
    {
        _hideKeys.Remove(key);
        return PlayHide();
    }

    public void SetEvacuation()
    {
        _evacuationHideKeys = new(_hideKeys);
        _hideKeys.Clear();
    }

    public Sequence ResetEvaction()
    {
        if (_evacuationHideKeys is null) return Tweens.Sequence();
        _hideKeys.Clear();
        foreach (var (k, v) in _evacuationHideKeys) _hideKeys[k] = v;
        _evacuationHideKeys = null;
        return PlayHide();
    }

    public void SetDepth(MenuDepthKey key, float depth)
    {
        _cameraDepths[key] = depth;
        Depth = _cameraDepths.Values.Max();
    }

    public void ResetDepth(MenuDepthKey key)
    {
        _cameraDepths.Remove(key);
        Depth = _cameraDepths.Count == 0 ? DefaultDepth : _cameraDepths.Values.Max();
    }

    // Rebuilt from the present positions each time, so a repeated request is harmless.
    private Sequence PlayHide()
    {
        _hideTween?.Kill();
        var s = Tweens.Sequence();
        s.Join(_uiHeader.HideHeader(IsHidden(HideType.Header)));
        s.Join(_uiFooter.HideMenu(IsHidden(HideType.Footer)));
        s.Join(_uiFooter.HideChat(IsHidden(HideType.Chat)));
        s.Join(_uiFooter.ChatLower(IsHidden(HideType.ChatLower)));
        _hideTween = s;
        return s;
    }

    protected override void OnDestroy() => _hideTween?.Kill();

    /// <summary>Moves a part in or out: shown at once when it comes in, switched off once it is out.</summary>
    internal static Tween Slide(GameObject part, CanvasGroup touch, bool hide, float shownY, float hiddenY)
    {
        if (!hide) part.SetActive(true);
        touch.BlocksRaycasts = !hide;
        var rect = (RectTransform)part.Transform;
        return rect.DOAnchorPosY(hide ? hiddenY : shownY, MoveSeconds).OnComplete(() => part.SetActive(!hide));
    }
}
