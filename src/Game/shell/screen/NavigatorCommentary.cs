using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace Vorel;

/// <summary>The navigator's commentary panel: her face beside a description, shown and hidden by its animator.</summary>
public interface INavigatorPanel
{
    GameObject GameObject { get; }
    Animator Animator { get; }
    void SetActive(bool value);
    void Setup(Texture2D? face, string? text);
    void ShowAnimator(bool value);
}

/// <summary>
/// The steps every screen's commentary takes: her face loaded and the text set before the panel slides in, the panel
/// out before her face is given back, and the navigator's line while it is open.
/// </summary>
public static class NavigatorCommentary
{
    public const float StopFadeSeconds = 0.5f;

    /// <summary>The panel shown with her face (<paramref name="loadFace"/> first, when there is one to load).</summary>
    public static IEnumerator Open(INavigatorPanel panel, IEnumerator? loadFace, Func<Texture2D?> face, string? text)
    {
        panel.SetActive(true);
        if (loadFace is not null) yield return loadFace;
        panel.Setup(face(), text);
        panel.ShowAnimator(true);
    }

    /// <summary>Ends once the panel has played its hiding, then hides it and gives her face back.</summary>
    public static IEnumerator Close(INavigatorPanel panel, Action? unloadFace)
    {
        panel.ShowAnimator(false);
        // A panel hidden meanwhile, or one without its animator, has nothing left to wait for.
        while (panel.GameObject.ActiveInHierarchy && panel.Animator.HasController && !Played(panel.Animator, "Hide"))
            yield return null;
        panel.SetActive(false);
        unloadFace?.Invoke();
    }

    /// <summary>Whether the panel's animator has played <paramref name="state"/> to its end.</summary>
    public static bool Played(Animator animator, string state)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.NormalizedTime >= 1;
    }

    /// <summary>The navigator's line on a weapon's description.</summary>
    public static ISoundPlayer? Speak() => MenuVoice.Play(MenuVoice.WEAPON_DESCRIPTION);

    /// <summary>Her line faded out if it still plays.</summary>
    public static void Hush(ref ISoundPlayer? voice)
    {
        if (voice is { IsPlaying: true } playing) playing.Stop(StopFadeSeconds);
        voice = null;
    }
}
