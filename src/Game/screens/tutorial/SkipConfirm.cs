/*
 * Show stores the callback and starts the opening animation; a click reaches OnSelect, which keeps
 * the answer and sets the animator's close flag. Update then polls the animator until Close can
 * run. Without a controller there is nothing to wait for, so OnSelect calls Close directly.
 */
using Platform;
using Platform.Animation;
using Platform.UI;

namespace Tutorial;

/// <summary>
/// The question at the first scenario: skip the tutorial or play it. An answer plays the panel's closing animation;
/// when it has ended the panel goes and the answer is reported, once.
/// </summary>
public sealed class SkipConfirm : Behaviour
{
    public const string CloseParameter = "IsClose";
    public const string HideState = "Hide";
    public const string ShowState = "Show";

    [SerializeField, Required] private Button _skipButton = null!;
    [SerializeField, Required] private Button _playButton = null!;
    [SerializeField, Required] private Animator _animator = null!;

    private Action<bool>? _onClose;
    private bool _select;
    private bool _closing;

    public bool IsShown => GameObject.ActiveSelf;
    public bool IsClosing => _closing;

    protected override void Awake()
    {
        _skipButton.OnClick.AddListener(() => OnSelect(true));
        _playButton.OnClick.AddListener(() => OnSelect(false));
    }

    public void Show(Action<bool> action)
    {
        _onClose = action;
        _closing = false;
        SetActive(true);
        _animator.SetBool(CloseParameter, false);
        if (_animator.HasController) _animator.Play(ShowState, 0, 0);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void OnSelect(bool value)
    {
        // The first answer stands: clicks during the closing animation, or with no callback
        // pending, do nothing.
        if (_onClose is null || _closing) return;
        _select = value;
        _closing = true;
        if (_animator.HasController) _animator.SetBool(CloseParameter, true);
        else Close();
    }

    protected override void Update()
    {
        if (!_closing) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // The name check matters because the show state may still be current, with its own time
        // already past 1.
        if (info.IsName(HideState) && info.NormalizedTime >= 1) Close();
    }

    private void Close()
    {
        // State is cleared before the call, so a callback that calls Show again keeps its new
        // registration.
        var close = _onClose;
        _onClose = null;
        _closing = false;
        SetActive(false);
        close?.Invoke(_select);
    }
}
