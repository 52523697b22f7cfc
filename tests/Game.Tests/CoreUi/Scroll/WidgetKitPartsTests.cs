/*
 * Tests small widget-kit parts: a component that clears active presses, and a progress bar with a
 * component that copies its alpha to a canvas group. PressLog sits on the pressed cell and writes
 * down the messages it hears, so the press test can compare their whole order.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Platform.Widgets;
using Vorel;
using Vorel.UI;

namespace Game.Tests.CoreUi.Scroll;

public sealed class PressLog : Behaviour
{
    public readonly List<string> Heard = [];
    /// <summary>
    /// Nothing here calls these private handlers; the kit finds them by name, so their names and
    /// parameters must stay.
    /// </summary>
    private void OnPress(bool down) => Heard.Add($"OnPress({down})");
    private void OnClick() => Heard.Add("OnClick");
    private void OnDragEnd() => Heard.Add("OnDragEnd");
}

public class WidgetKitPartsTests : ScrollTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_the_presses_releases_the_pressed_cell_now_and_it_gets_no_click_or_drag_end_later(bool dragging)
    {
        var cell = Rect(Root.Transform, "Cell", new Vector2(320, 568), new Vector2(200, 100));
        cell.GameObject.AddComponent<UIWidget>();
        cell.GameObject.AddComponent<BoxCollider>().Size = new Vector3(200, 100, 0);
        var log = cell.GameObject.AddComponent<PressLog>();
        var clear = cell.GameObject.AddComponent<ClearAllActivePressStates>();
        clear.uiCamera = Root.GetComponent<UICamera>();
        Host.Step();
        Touch(new Vector2(320, 568), true);
        // A move of 20 is enough to start a drag, so clearing must end it as well.
        if (dragging) Touch(new Vector2(340, 568), true);
        clear.ClearPress();
        Touch(new Vector2(340, 568), false);
        // The finger lifts only after the clearing, so a late click, drag end or second release
        // would lengthen the list. The drag ends before the press does.
        Assert.Equal(dragging ? ["OnPress(True)", "OnDragEnd", "OnPress(False)"] : ["OnPress(True)", "OnPress(False)"], log.Heard);
        Assert.Null(UICamera.CurrentTouch.Pressed);

        // Without a camera the clearer does nothing.
        clear.uiCamera = null;
        clear.ClearPress();
    }

    [Fact]
    public void A_progress_bar_sizes_its_foreground_and_its_alpha_copy_follows_it_into_a_canvas_group()
    {
        var bar = Rect(Root.Transform, "Bar", new Vector2(320, 568), new Vector2(400, 20));
        var fore = Rect(bar, "Fore", new Vector2(0, 10), new Vector2(400, 20));
        var progress = bar.GameObject.AddComponent<UIProgressBar>();
        progress.foregroundWidget = fore.GameObject.AddComponent<UIWidget>();
        // The canvas part drawn beside the bar (a label over it) fades with it.
        var group = new GameObject("Label", typeof(RectTransform), typeof(CanvasGroup)).GetComponent<CanvasGroup>()!;
        bar.GameObject.AddComponent<ProgressBarAlphaCopy>().canvas = group;
        Host.Step();
        // Width is the value's share of 400, held within 0 to 1: 0.25 gives 100 and 1.5 gives 400.
        // NaN fails every ordering comparison, so it needs its own check to come out as 0.
        foreach (var (value, width) in new[] { (0.25f, 100), (1.5f, 400), (-1f, 0), (float.NaN, 0) })
        {
            progress.Value = value;
            Assert.Equal(width, progress.foregroundWidget.Width);
        }
        progress.Alpha = 0.4f;
        // Set to 1 so that the 0.4 read after the step can only come from the copy.
        group.Alpha = 1;
        Host.Step();
        Assert.Equal(0.4f, group.Alpha, 3);
    }
}
