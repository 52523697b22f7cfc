using System.Numerics;
using Game.Tests.Core;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Platform.Widgets;
using Vorel.UI;

namespace Game.Tests.CoreUi.Scroll;

/// <summary>
/// A finger's drag on a scroll view reaches it once, from the widget kit when a UI camera took the press on the view's
/// collider, else from the canvas event system; a touch widget on a row that only watches the drag passes it on.
/// </summary>
public class PointerDragTests : GameEngineTest
{
    /// <summary>A scroll view that counts the drags begun on it.</summary>
    private sealed class CountingScrollRect : UIScrollRect
    {
        public int Begun { get; private set; }
        public int Ended { get; private set; }

        public override void OnBeginDrag(MouseOrTouch touch)
        {
            base.OnBeginDrag(touch);
            Begun++;
        }

        public override void OnEndDrag(MouseOrTouch touch)
        {
            base.OnEndDrag(touch);
            Ended++;
        }
    }

    public enum Kit { None, CameraOnly, CameraAndCollider }

    public enum Watcher { None, PushButton, LongTap, LongBarrage }

    private (CountingScrollRect View, RectTransform Content) Make(Kit kit, Watcher watcher)
    {
        new GameObject("EventSystem", typeof(EventSystem));
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        if (kit != Kit.None) canvas.AddComponent<UICamera>();
        var view = Child(canvas.Transform, "View", new Vector2(320, 568), new Vector2(400, 400));
        view.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        if (kit == Kit.CameraAndCollider) view.GameObject.AddComponent<BoxCollider>().Size = new Vector3(400, 400, 0);
        var scroll = view.GameObject.AddComponent<CountingScrollRect>();
        var content = Child(view, "Content", Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 2000);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        // A row filling the view's top: what the finger lands on.
        var row = Child(content, "Row", Vector2.Zero, Vector2.Zero);
        row.AnchorMin = Vector2.Zero;
        row.AnchorMax = Vector2.One;
        row.GameObject.AddComponent<Image>();
        _ = watcher switch
        {
            Watcher.PushButton => (Component)row.GameObject.AddComponent<Global.UI.PushButton>(),
            Watcher.LongTap => row.GameObject.AddComponent<Global.UI.LongTapEvent>(),
            Watcher.LongBarrage => row.GameObject.AddComponent<Global.UI.LongBarrageEvent>(),
            _ => row,
        };
        Host.Step(2);
        return (scroll, content);
    }

    private static RectTransform Child(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var rt = new GameObject(name, typeof(RectTransform)).RectTransform!;
        rt.Transform.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt;
    }

    // Up 200 points from the view's centre over 20 frames; the content's place half-way.
    private float DragUp(RectTransform content)
    {
        var from = new Vector2(320, 568);
        var start = content.AnchoredPosition.Y;
        var halfway = 0f;
        Engine.Input.Feed(from, true);
        Host.Step();
        for (var i = 1; i <= 20; i++)
        {
            Engine.Input.Feed(from + new Vector2(0, 10 * i), true);
            Host.Step();
            if (i == 10) halfway = content.AnchoredPosition.Y - start;
        }
        Engine.Input.Feed(from + new Vector2(0, 200), false);
        Host.Step(2);
        return halfway;
    }

    public static TheoryData<Kit, Watcher> Cases => new()
    {
        { Kit.None, Watcher.None },               // a scene without a UI camera (home)
        { Kit.CameraOnly, Watcher.None },         // a camera, but no collider under the finger (the armory's lists)
        { Kit.CameraAndCollider, Watcher.None },  // the kit's own drag: the event system leaves it alone
        { Kit.None, Watcher.PushButton },
        { Kit.None, Watcher.LongTap },            // the guild preparation's deck cards
        { Kit.None, Watcher.LongBarrage },
        { Kit.CameraAndCollider, Watcher.LongTap },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drag_on_the_view_moves_its_content_under_the_finger_begun_and_ended_once(Kit kit, Watcher watcher)
    {
        var (view, content) = Make(kit, watcher);
        var start = content.AnchoredPosition.Y;
        var halfway = DragUp(content);
        // Half-way the finger has come 100 points; a drag threshold (the kit's 4, the event system's 10) lags it a little.
        Assert.InRange(halfway, 80, 100.5f);
        Assert.InRange(content.AnchoredPosition.Y - start, 180, 200.5f);
        Assert.Equal((1, 1), (view.Begun, view.Ended));
        Assert.False(view.IsDragging);
    }

    [Fact]
    public void A_held_row_dragged_along_its_list_is_no_long_tap()
    {
        var (_, content) = Make(Kit.None, Watcher.LongTap);
        var taps = 0;
        content.Transform.Find("Row")!.GameObject.GetComponent<Global.UI.LongTapEvent>()!.OnEvent.AddListener(() => taps++);
        DragUp(content);
        Host.StepSeconds(1);
        Assert.Equal(0, taps);
    }

    [Fact]
    public void A_view_hidden_mid_drag_ends_that_drag_and_takes_the_next_one()
    {
        var (view, content) = Make(Kit.None, Watcher.None);
        var from = new Vector2(320, 568);
        Engine.Input.Feed(from, true);
        Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            Engine.Input.Feed(from + new Vector2(0, 10 * i), true);
            Host.Step();
        }
        Assert.Equal((1, 0), (view.Begun, view.Ended));
        view.GameObject.SetActive(false);
        Assert.Equal((1, 1), (view.Begun, view.Ended));
        Engine.Input.Feed(from + new Vector2(0, 60), false);
        Host.Step();
        view.GameObject.SetActive(true);
        Host.Step();
        var start = content.AnchoredPosition.Y;
        DragUp(content);
        Assert.InRange(content.AnchoredPosition.Y - start, 180, 200.5f);
        Assert.Equal((2, 2), (view.Begun, view.Ended));
    }
}
