using Platform;
using Platform.Animation;

namespace Vorel;

/// <summary>The splash picture the title hides: its animator's "Hide" plays once, then the callback runs and the picture goes.</summary>
public sealed class SplashImage : SingletonBehaviour<SplashImage>
{
    [SerializeField] private Animator? _animator;
    private Action? _onFinish;

    public Animator? Animator { get => _animator; set => _animator = value; }

    protected override void Awake()
    {
        base.Awake();
        _animator ??= GetComponent<Animator>();
    }

    /// <summary>Starts hiding; false (the callback dropped) when the animator is not running or already hides.</summary>
    public bool PlayHide(Action? finish)
    {
        if (_animator is not { IsActiveAndEnabled: true } || _animator.GetBool("is_hide")) return false;
        _onFinish = finish;
        _animator.SetBool("is_hide", true);
        return true;
    }

    protected override void Update()
    {
        if (_animator is not { IsActiveAndEnabled: true }) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (!state.IsName("Hide") || state.NormalizedTime < 1) return;
        var finish = _onFinish;
        _onFinish = null;
        finish?.Invoke();
        Destroy(GameObject);
    }
}
