using Platform;
using Platform.Animation;

namespace GachaEngine;

/// <summary>Passes the animation events of its animator on to one callback, keyed by the event's text.</summary>
public sealed class GachaAnimator : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;

    private Action<string>? _action;

    public Animator Animator => _animator;

    /// <summary>True while the current state of the first layer has not reached its end.</summary>
    public bool IsPlaying => _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1;

    public void SetEventAction(Action<string>? action) => _action = action;

    /// <summary>Bound to the clips' events; an event nobody listens to is dropped.</summary>
    public void CallEvent(string key) => _action?.Invoke(key);
}
