using Platform.Animation;

namespace Vorel.Sort.UI;

/// <summary>
/// A panel's opening and closing on an animator with "IsHide" (the sort pop-ups' "SortPopup", the usual "Panel"):
/// "IsHide" plays "Hide", a close while it is set is ignored, and the panel may hide once "Hide" has played through.
/// Without a controller the closing ends at once.
/// </summary>
public sealed class PopupHide(Animator animator)
{
    public const string IsHide = "IsHide", ShowState = "Show", HideState = "Hide";

    // An animator without its controller holds no parameters: the flag is kept here too, or its closing never ends.
    private bool _closing;

    public bool Hiding => animator.HasController ? animator.GetBool(IsHide) : _closing;

    public void Open()
    {
        _closing = false;
        animator.SetBool(IsHide, false);
        if (animator.HasController) animator.Play(ShowState, 0, 0);
    }

    /// <summary>Starts the closing; false when one is already under way.</summary>
    public bool Close()
    {
        if (Hiding) return false;
        _closing = true;
        animator.SetBool(IsHide, true);
        return true;
    }

    /// <summary>True once the closing has played through; read each frame while the panel shows.</summary>
    public bool Ended()
    {
        if (!Hiding) return false;
        if (!animator.HasController) return true;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(HideState) && info.NormalizedTime >= 1;
    }
}
