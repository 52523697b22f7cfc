/*
 * Checks how the frame bars merge the requests made under different keys into one vector: top
 * extent, bottom extent and opacity. The constructor builds a canvas, a safe-area panel and the
 * two bars, and leaves the bars hidden. Tests then add or reset requests and read the merged
 * value, stepping the host where a tween or a new safe area has to take effect.
 */
using System.Numerics;
using Game.Tests.Core;
using Platform;
using Platform.UI;
using Vorel;

namespace Game.Tests.CoreUi.Widgets;

public class FrameBarTests : GameEngineTest
{
    private readonly IPXFlame _bars;
    private readonly RectTransform _root;

    /// <summary>
    /// The bars' references are assigned before the object is switched off, and the first frame
    /// runs with them hidden, so every test starts from a hidden state with no requests.
    /// </summary>
    public FrameBarTests()
    {
        var canvas = new GameObject("Front", typeof(RectTransform), typeof(Canvas));
        _root = canvas.RectTransform!;
        var safe = new GameObject("Safe", typeof(RectTransform));
        safe.Transform.SetParent(_root, false);
        safe.RectTransform!.SizeDelta = Vector2.Zero;
        var bounds = safe.AddComponent<RectBounds>();
        bounds.Panel = safe.RectTransform;
        var barsGo = new GameObject("Bars", typeof(RectTransform), typeof(CanvasGroup));
        barsGo.Transform.SetParent(_root, false);
        var top = new GameObject("Top", typeof(RectTransform));
        top.Transform.SetParent(barsGo.Transform, false);
        var bottom = new GameObject("Bottom", typeof(RectTransform));
        bottom.Transform.SetParent(barsGo.Transform, false);
        _bars = barsGo.AddComponent<IPXFlame>();
        _bars.RootCanvas = _root;
        _bars.RectBounds = bounds;
        _bars.TopFlame = top.RectTransform;
        _bars.BottomFlame = bottom.RectTransform;
        _bars.CanvasGroup = barsGo.GetComponent<CanvasGroup>();
        barsGo.SetActive(false);
        Host.Step();
    }

    [Fact]
    public void On_a_desktop_the_safe_area_is_the_whole_screen_so_no_bars_show()
    {
        _bars.SetActive(true);
        Host.Step();
        Assert.False(_bars.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each component is merged on its own: (10, 40, 1) and (30, 20, 0.5) give (30, 40, 0.5), a mix
    /// of both. Without requests the value is (0, 0, 1), which is also where the timed reset ends.
    /// </summary>
    [Fact]
    public void Requests_combine_to_the_largest_extents_and_the_smallest_opacity()
    {
        Assert.Equal(new Vector3(0, 0, 1), _bars.Target());
        _bars.SetPosition("a", 10, 40, 1, 0);
        _bars.SetPosition("b", 30, 20, 0.5f, 0);
        Assert.Equal(new Vector3(30, 40, 0.5f), _bars.GetTweenData());
        _bars.ResetPosition("b", 0);
        Assert.Equal(new Vector3(10, 40, 1), _bars.GetTweenData());
        _bars.ResetPosition("a", 0.3f);
        Host.StepSeconds(0.4);
        Assert.Equal(new Vector3(0, 0, 1), _bars.GetTweenData());
    }

    /// <summary>
    /// The resting value of 0 takes no part in the maximum; otherwise -5 and -8 would come out as
    /// 0.
    /// </summary>
    [Fact]
    public void A_negative_request_still_counts()
    {
        _bars.SetPosition("out", -5, -8, 1, 0);
        Assert.Equal(new Vector3(-5, -8, 1), _bars.GetTweenData());
    }

    /// <summary>
    /// A height of 0 leaves the whole panel, 568 for each bar. A height of 5000 is more than the
    /// panel holds, and each bar then gets 1, not a negative extent.
    /// </summary>
    [Theory]
    [InlineData(5000f, 1f)]
    [InlineData(0f, 568f)]
    public void Centre_area_requests_split_what_is_left_of_the_safe_panel(float height, float each)
    {
        _bars.RectBounds!.UpdateSafeArea();
        _bars.SetHeight("picture", height, 1, 0);
        Assert.Equal(each, _bars.GetTweenData().X, 1);
        Assert.Equal(each, _bars.GetTweenData().Y, 1);
    }

    /// <summary>
    /// The safe area has to be smaller than the screen here, since the bars do not stay shown
    /// otherwise. Each real showing restarts from (-100, -100, 0) and reaches the kept request
    /// within 0.4 seconds.
    /// </summary>
    [Fact]
    public void Showing_slides_in_once_to_the_requests_which_hiding_keeps()
    {
        // A notch and a home bar: the safe area is 88 pixels shorter than the screen.
        Engine.Current.Screen.SafeArea = new Platform.Rect(0, 44, Screen.Width, Screen.Height - 88);
        Host.Step();
        var framed = new Vector3(20, 30, 0.5f);
        _bars.SetPosition("picture", framed.X, framed.Y, framed.Z, 0);

        _bars.SetActive(true);
        Assert.Equal(new Vector3(-100, -100, 0), _bars.GetTweenData());
        Host.StepSeconds(0.4);
        Assert.Equal(framed, _bars.GetTweenData());

        _bars.SetActive(true); // already shown: no second slide-in
        Assert.Equal(framed, _bars.GetTweenData());

        _bars.SetActive(false);
        Assert.False(_bars.GameObject.ActiveSelf);
        _bars.SetActive(true);
        Assert.Equal(new Vector3(-100, -100, 0), _bars.GetTweenData());
        Host.StepSeconds(0.4);
        Assert.Equal(framed, _bars.GetTweenData());
    }
}

