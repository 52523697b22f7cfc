/*
 * Follows PopupHide through opening, closing and opening again, with and without an animator
 * controller. Close starts the hide and returns true only on the first call; Ended is then polled
 * frame by frame until the animation is over. Without a controller there is nothing to wait for,
 * so Ended must be true straight after Close.
 */
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel.Sort.UI;

namespace Game.Tests.CoreUi;

// The sort pop-ups all close through PopupHide: one without its animator's controller must not stay open for good.
public sealed class PopupHideTests : WidgetTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_close_plays_hide_once_and_ends_when_it_has_played_or_at_once_without_a_controller(bool controller)
    {
        var animator = Make<Animator>("Popup");
        animator.GameObject.AddComponent<CanvasGroup>();
        if (controller) animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "SortPopup")!;
        var hide = new PopupHide(animator);
        hide.Open();
        Host.Step(3);
        Assert.False(hide.Hiding);
        Assert.False(hide.Ended());

        Assert.True(hide.Close());
        Assert.False(hide.Close());
        Assert.True(hide.Hiding);
        var frames = 0;
        // The cap of 120 frames keeps a hide that never ends from hanging the test.
        while (!hide.Ended() && frames < 120)
        {
            Host.Step(1);
            frames++;
        }
        Assert.True(hide.Ended());
        if (!controller)
        {
            Assert.Equal(0, frames);
            return;
        }
        // At least two frames show that the animation really played, and staying below 120 shows
        // that Ended, not the cap, stopped the loop.
        Assert.InRange(frames, 2, 119);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(PopupHide.HideState));
        // Shown again, it plays "Show" with the flag cleared.
        hide.Open();
        Host.Step(1);
        Assert.False(hide.Hiding);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(PopupHide.ShowState));
    }
}
