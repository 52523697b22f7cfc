using System.Numerics;
using Platform.EventSystems;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless engine with helpers to build canvases and to drive the pointer through the engine's input.</summary>
public abstract class UiTest : EngineTest
{
    private EventSystem? _events;

    protected EventSystem EventSystem => _events ??= new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>()!;

    protected static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A rectangle centred on a point of its parent (anchors at the parent's lower left).</summary>
    protected static T Make<T>(Transform parent, string name, Vector2 centre, Vector2 size) where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rt : (T)go.AddComponent(typeof(T));
    }

    protected static RectTransform Rect(Transform parent, string name, Vector2 centre, Vector2 size) =>
        Make<RectTransform>(parent, name, centre, size);

    /// <summary>A 200×200 vertical list view centred on a point over a 200×1000 content hanging from the view's top edge.</summary>
    protected (ScrollRect Scroll, RectTransform Content) MakeScrollList(Vector2 centre, MovementType movement)
    {
        var canvas = MakeCanvas();
        var view = Make<Image>(canvas.Transform, "View", centre, new Vector2(200, 200));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Rect(view.Transform, "Content", default, default);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        Host.Step();
        return (scroll, content);
    }

    protected void Feed(Vector2 p, bool held)
    {
        _ = EventSystem;
        Host.Engine.Input.Feed(p, held);
        Host.Step();
    }

    protected void Press(Vector2 p) => Feed(p, true);
    protected void Release(Vector2 p) => Feed(p, false);

    protected void Tap(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps, releases at <paramref name="to"/>.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) Feed(Vector2.Lerp(from, to, i / (float)steps), true);
        if (release) Release(to);
    }

    /// <summary>One frame so that layouts are built and graphics have been drawn (hits need both).</summary>
    protected void Settle() => Host.Step();

    protected static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
