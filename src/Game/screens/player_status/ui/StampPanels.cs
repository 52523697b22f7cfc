using Platform;
using Platform.Animation;

namespace PlayerStatus.UI;

/// <summary>
/// A stamp panel that plays its opening when shown and its closing before it goes: the list closes on a trigger,
/// the confirmation and the sent panel on a flag. While the closing plays the panel is no longer open.
/// </summary>
public sealed class StampPanelAnimation : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField] private string _openState = "Show";
    [SerializeField] private string _closeState = "Hide";
    [SerializeField] private string _closeParameter = "IsClose";
    [SerializeField] private bool _closeIsTrigger = false;

    private Action? _closed;

    public bool IsClosing { get; private set; }
    public bool IsOpen => GameObject.ActiveSelf && !IsClosing;

    public void Show()
    {
        IsClosing = false;
        _closed = null;
        GameObject.SetActive(true);
        if (!_closeIsTrigger) _animator.SetBool(_closeParameter, false);
        _animator.Play(_openState, 0, 0);
    }

    /// <summary>Plays the closing, then hides the panel and runs <paramref name="closed"/>; a panel already hidden only runs it.</summary>
    public void Close(Action? closed = null)
    {
        if (!GameObject.ActiveSelf)
        {
            closed?.Invoke();
            return;
        }
        if (IsClosing)
        {
            _closed += closed;
            return;
        }
        IsClosing = true;
        _closed = closed;
        if (_closeIsTrigger) _animator.SetTrigger(_closeParameter);
        else _animator.SetBool(_closeParameter, true);
    }

    /// <summary>Hidden at once, without the closing (the profile set up again).</summary>
    public void HideNow()
    {
        IsClosing = false;
        _closed = null;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsClosing) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName(_closeState) || info.NormalizedTime < 1) return;
        var closed = _closed;
        HideNow();
        closed?.Invoke();
    }
}
