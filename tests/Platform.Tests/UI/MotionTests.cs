/*
 * Pins down which motions Motion.Moving reports and when its list empties, over tweens, animator
 * states and a flung scroll view, and checks that Motion.Fingerprint tells drawn frames apart. A
 * motion test starts something, matches the text Moving gives for it, then lets FramesUntilRest
 * step the host until the list is empty. A frame is 1/60 s, so the expected frame counts are
 * seconds × 60 with a little slack.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>What a walk waits out before it looks at a frame: motions that end, not loops nor what is off screen.</summary>
public class MotionTests : UiTest
{
    private static readonly Vector2 Centre = new(320, 568);

    /// <summary>
    /// Looks before it steps, so a screen already at rest gives 0. Motion that outlasts the limit
    /// gives -1, which fails the callers' range and minimum checks as well.
    /// </summary>
    private int FramesUntilRest(int most = 600)
    {
        for (var i = 0; i < most; i++)
        {
            if (Motion.Moving(Host.Engine).Count == 0) return i;
            Host.Step();
        }
        return -1;
    }

    // Each case starts something and says whether it moves (and for how many frames, about) or is the screen at rest.
    public static TheoryData<string, int> TweenCases => new()
    {
        { "slide", 30 },
        { "loop", 0 },
        { "hidden", 0 },
        { "delayed call", 0 },
        { "sequence", 30 },
        { "value", 30 },
        { "ambient", 0 },
    };

    /// <summary>
    /// Zero frames marks a case that must not be reported at all. For the others half a second is
    /// 30 frames, with up to two more allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(TweenCases))]
    public void A_tween_that_ends_moves_until_it_ends_and_a_loop_or_a_hidden_one_never_does(string kind, int frames)
    {
        var canvas = MakeCanvas();
        var picture = Make<Image>(canvas.Transform, "Picture", Centre, new Vector2(100, 100));
        var number = 0f;
        switch (kind)
        {
            case "slide": picture.RectTransform.DOAnchorPosY(100, 0.5f); break;
            case "loop": picture.RectTransform.DOAnchorPosY(100, 0.5f).SetLoops(-1, LoopType.Yoyo); break;
            case "hidden":
                // Started while the picture is active and hidden afterwards: the tween exists, but
                // its target is not shown.
                picture.RectTransform.DOAnchorPosY(100, 0.5f);
                picture.GameObject.SetActive(false);
                break;
            case "delayed call": Tweens.DelayedCall(0.5f, () => { }); break;
            // Only the slide counts: with the 5 s interval this would be about 330 frames, yet 30
            // are expected.
            case "sequence": Tweens.Sequence().Append(picture.RectTransform.DOAnchorPosY(100, 0.5f)).AppendInterval(5).AppendCallback(() => { }); break;
            case "value": Tweens.Value(0, 10, 0.5f, v => number = v); break;
            case "ambient": picture.RectTransform.DOAnchorPosY(100, 0.5f).SetAmbient(); break;
        }
        // Read before any step, so a tween must be reported from the moment it starts.
        var moving = Motion.Moving(Host.Engine);
        if (frames == 0)
        {
            Assert.Empty(moving);
            return;
        }
        // Single demands exactly one entry and returns it. The value tween is given no object, so
        // its text is matched on "a value" instead of a path.
        Assert.Contains(kind == "value" ? "a value" : "Canvas/Picture", Assert.Single(moving), StringComparison.Ordinal);
        Assert.InRange(FramesUntilRest(), frames, frames + 2);
    }

    [Fact]
    public void An_animator_moves_through_a_state_that_ends_and_a_fade_but_rests_in_a_loop()
    {
        // Show runs once for 0.25 s and has no way on until Go is true; then it fades for 0.1 s
        // into Idle, which loops. The file must be written before the controller is loaded from
        // content.
        WriteContent("animators/Slide.json", """
            { "parameters": { "Go": "bool" }, "layers": [ { "name": "Base Layer", "default": "Show", "states": [
                { "name": "Show", "length": 0.25, "curves": [ { "component": "RectTransform", "field": "AnchoredPosition.y", "keys": [[0, -60], [0.25, -100]] } ],
                  "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "Go", "mode": "if" } ], "duration": 0.1, "fixedDuration": true } ] },
                { "name": "Idle", "length": 1, "loop": true, "curves": [ { "component": "RectTransform", "field": "AnchoredPosition.x", "keys": [[0, 0], [1, 10]] } ] }
            ] } ] }
            """);
        var canvas = MakeCanvas();
        var window = Make<Image>(canvas.Transform, "Window", Centre, new Vector2(100, 100));
        var animator = window.GameObject.AddComponent<Animator>();
        animator.Controller = "Slide";
        animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "Slide");
        Host.Step();
        Assert.Contains("Canvas/Window playing Base Layer: 'Show'", Assert.Single(Motion.Moving(Host.Engine)), StringComparison.Ordinal);
        // 0.25 s is 15 frames, and the step above has used one of them.
        Assert.InRange(FramesUntilRest(), 12, 16);

        animator.SetBool("Go", true);
        Host.Step();
        Assert.Contains("'Show' fading to 'Idle'", Assert.Single(Motion.Moving(Host.Engine)), StringComparison.Ordinal);
        // The 0.1 s fade is 6 frames, one of them already stepped.
        Assert.InRange(FramesUntilRest(), 4, 8);
        // The loop plays on: that is the screen at rest.
        Host.Step(120);
        Assert.Empty(Motion.Moving(Host.Engine));

        // A state its owner plays again and again (a list cell's sparks) is marked ambient: at rest too.
        animator.SetBool("Go", false);
        // Go is cleared first, since the transition from Show to Idle would otherwise be open
        // again.
        animator.Play("Show");
        Host.Step();
        Assert.NotEmpty(Motion.Moving(Host.Engine));
        // The mark alone must empty the list: no step comes between the two checks.
        animator.Ambient = true;
        Assert.Empty(Motion.Moving(Host.Engine));
    }

    [Fact]
    public void A_flung_list_glides_until_it_stops()
    {
        var (scroll, _) = MakeScrollList(Centre, MovementType.Elastic);
        Assert.Empty(Motion.Moving(Host.Engine));

        Drag(Centre, Centre + new Vector2(0, 100), steps: 10, release: true);
        Assert.Equal("scroll view Canvas/View gliding", Assert.Single(Motion.Moving(Host.Engine)));
        // More than a second of gliding. A list that never settled would give -1 and fail here
        // too.
        Assert.True(FramesUntilRest() > 60, "a fling glides on for a while");
        Assert.Equal(0, scroll.Velocity.Y);
    }

    [Fact]
    public void Two_frames_drawn_alike_have_one_fingerprint_and_a_picture_moved_by_a_unit_another()
    {
        var canvas = MakeCanvas();
        var picture = Make<Image>(canvas.Transform, "Picture", Centre, new Vector2(100, 100));
        Make<Text>(canvas.Transform, "Label", Centre, new Vector2(200, 40)).Value = "はい";
        Host.Step();
        // Taken from the last drawn frame, so a change must be stepped before it can show in the
        // fingerprint.
        var first = Motion.Fingerprint(Host.Engine.Renderer.LastFrame);
        Host.Step();
        Assert.Equal(first, Motion.Fingerprint(Host.Engine.Renderer.LastFrame));

        picture.RectTransform.AnchoredPosition += new Vector2(0, 1);
        Host.Step();
        Assert.NotEqual(first, Motion.Fingerprint(Host.Engine.Renderer.LastFrame));
    }
}
