/*
 * Builds a sort panel under a canvas on the headless host, presses its buttons by label and
 * compares the panel's working state with its saved choice. Each test makes one view and keeps
 * tapping it, so later assertions depend on earlier taps.
 */
using Game.Tests.Core;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Game.Tests.Rules;

/// <summary>The drawn sort panels: a tap on a drawn button reaches the panel, and cancel leaves the saved choice.</summary>
public class PanelViewTests : GameEngineTest
{
    /// <summary>
    /// The panel is parented to the canvas before the view is added, and one host step runs before
    /// the view is returned, so tests tap it only after that frame.
    /// </summary>
    private T Make<T>() where T : ChoiceRowView, new()
    {
        new GameObject("EventSystem", typeof(EventSystem));
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var go = new GameObject("Panel", typeof(RectTransform));
        go.Transform.SetParent(canvas.Transform, false);
        var view = go.AddComponent<T>();
        Host.Step();
        return view;
    }

    private static void Tap(ChoiceRowView view, string label) => view.Transform.Find(label)!.GameObject.GetComponent<Button>()!.Press();

    [Fact]
    public void Sort_filter_tap_reaches_the_content_and_cancel_restores_the_saved_choice()
    {
        var view = Make<SortFilterContentView>();
        var raised = new List<int>();
        view.Content.SelectToggle += (_, value) => raised.Add(value);

        Tap(view, "風");
        Assert.Equal(2, view.Content.SelectedToggle);
        Assert.Equal([2], raised);
        Tap(view, "キャンセル");
        Assert.Equal(0, view.Content.SelectedToggle);
        Assert.Equal(0, view.Saved);

        // A second edit on the same panel shows that cancel left it usable; only the confirm tap
        // moves the 1 into Saved.
        Tap(view, "水");
        Tap(view, "決定");
        Assert.Equal(1, view.Saved);
    }

    [Fact]
    public void Job_menu_edits_a_copy_until_confirmed()
    {
        var view = Make<JobMenuView>();
        Tap(view, "クラス");
        Assert.Equal(JobSort.Order.Class, view.Menu.Model.order);
        Assert.Equal(JobSort.Order.Get, view.Saved.order);
        Tap(view, "キャンセル");
        Assert.Equal(JobSort.Order.Get, view.Saved.order);
        Assert.Equal(JobSort.Order.Get, view.Menu.Model.order);

        Tap(view, "レベル");
        Tap(view, "決定");
        Assert.Equal(JobSort.Order.Level, view.Saved.order);
    }
}
