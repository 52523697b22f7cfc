using Platform;
using Platform.Animation;

namespace Vorel;

/// <summary>The splash picture the title hides: its animator's "Hide" plays once, then the callback runs and the picture goes.</summary>
public sealed class SplashImage : SingletonBehaviour<SplashImage>
{
    [SerializeField] private Animator? animator;
    private Action? onFinish;

    public Animator? Animator { get => animator; set => animator = value; }

    protected override void Awake()
    {
        base.Awake();
        animator ??= GetComponent<Animator>();
    }

    /// <summary>Starts hiding; ignored (the callback dropped) when the animator is not running or already hides.</summary>
    public void PlayHide(Action? finish)
    {
        if (animator is not { IsActiveAndEnabled: true } || animator.GetBool("is_hide")) return;
        onFinish = finish;
        animator.SetBool("is_hide", true);
    }

    protected override void Update()
    {
        if (animator is not { IsActiveAndEnabled: true }) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (!state.IsName("Hide") || state.NormalizedTime < 1) return;
        var finish = onFinish;
        onFinish = null;
        finish?.Invoke();
        Destroy(GameObject);
    }
}
