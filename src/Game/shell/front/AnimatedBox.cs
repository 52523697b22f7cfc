using Platform;
using Platform.Animation;

namespace Vorel;

/// <summary>
/// A front-layer box that pops in and out through its animator ("Show", "Hide", the bool "IsClose"). Its
/// callback is taken out of its field and run once the closing reached the end of "Hide", so a callback
/// that opens the same box again keeps its new one. A tap while it opens starts the closing at once; taps
/// while it closes change nothing. Without an animator the box closes in the frame it is told to.
/// </summary>
public abstract class AnimatedBox : Behaviour
{
    public const string CloseParameter = "IsClose";

    public Animator? animator;
    public GameObject? receiver;
    public Action? onClose;
    public AnimatorStateInfo info;

    /// <summary>True from the closing tap until the box is gone.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Shows the blocker and the box and plays the opening from its start.</summary>
    protected void Open(Action? callback)
    {
        receiver?.SetActive(true);
        GameObject.SetActive(true);
        IsClosing = false;
        onClose = callback;
        if (animator is not null)
        {
            animator.SetBool(CloseParameter, false);
            animator.Play("Show", 0, 0);
        }
    }

    /// <summary>Whether the box is up; boxes sharing one object say so themselves.</summary>
    protected virtual bool Showing => GameObject.ActiveSelf;

    /// <summary>The closing control.</summary>
    public void Close()
    {
        if (IsClosing || !Showing) return;
        IsClosing = true;
        animator?.SetBool(CloseParameter, true);
    }

    protected override void Update()
    {
        if (!IsClosing) return;
        if (animator is { HasController: true })
        {
            info = animator.GetCurrentAnimatorStateInfo(0);
            if (!info.IsName("Hide") || info.NormalizedTime < 1) return;
        }
        Closed();
    }

    /// <summary>The closing animation has ended.</summary>
    protected virtual void Closed() => Finish();

    /// <summary>Takes the box down and runs its callback.</summary>
    protected void Finish()
    {
        IsClosing = false;
        receiver?.SetActive(false);
        GameObject.SetActive(false);
        var callback = onClose;
        onClose = null;
        callback?.Invoke();
    }

    /// <summary>Plays the opening again on the same box (the next page of a queue).</summary>
    protected void Reopen()
    {
        IsClosing = false;
        if (animator is null) return;
        animator.SetBool(CloseParameter, false);
        animator.Play("Show", 0, 0);
    }
}
