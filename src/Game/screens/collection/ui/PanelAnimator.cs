using Platform.Animation;

namespace CollectionEngine.UI;

/// <summary>
/// The filter panels' show/hide animator: a bool "IsHide" and a state "Hide" on the first layer. A panel hides itself
/// once "Hide" has played through, after a cancel as after a confirm.
/// </summary>
public static class PanelAnimator
{
    public const string HideParameter = "IsHide";

    public static void Open(Animator animator)
    {
        animator.SetBool(HideParameter, false);
        animator.Play("Show", 0, 0);
    }

    public static void Close(Animator animator)
    {
        if (!animator.GetBool(HideParameter)) animator.SetBool(HideParameter, true);
    }

    /// <summary>True once a close has played its "Hide" to the end.</summary>
    public static bool Closed(Animator animator)
    {
        if (!animator.IsActiveAndEnabled || !animator.GetBool(HideParameter)) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName("Hide") && info.NormalizedTime >= 1;
    }
}

/// <summary>
/// A filter menu's frame: a touch blocker behind it and its show/hide animator; it hides itself once "Hide" has played,
/// after a cancel as after a confirm. The subclass opens its menu on its screen's setting.
/// </summary>
public abstract class FilterPanelHost : Platform.Behaviour
{
    [Platform.SerializeField, Platform.Required] private Platform.GameObject _receiver = null!;
    [Platform.SerializeField, Platform.Required] private Animator _animator = null!;

    protected abstract FilterMenu PanelMenu { get; }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        PanelMenu.SetActive(value);
        _receiver.SetActive(value);
    }

    /// <summary>Shows the panel with its opening animation, once the menu holds its copy.</summary>
    protected void Opened()
    {
        SetActive(true);
        PanelAnimator.Open(_animator);
    }

    protected void Closing() => PanelAnimator.Close(_animator);

    protected override void Update()
    {
        if (PanelAnimator.Closed(_animator)) SetActive(false);
    }
}
