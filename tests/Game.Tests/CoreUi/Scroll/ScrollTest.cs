using System.Numerics;
using Game.Tests.Core;
using Platform;
using Platform.Widgets;

namespace Game.Tests.CoreUi.Scroll;

/// <summary>A widget-kit root filling the 640 × 1136 screen and helpers to make rectangles and drive the touch.</summary>
public abstract class ScrollTest : GameEngineTest
{
    protected ScrollTest()
    {
        Root = new GameObject("UIRoot", typeof(RectTransform), typeof(UIRoot), typeof(UICamera));
    }

    protected GameObject Root { get; }

    /// <summary>A rectangle centred on a point of its parent's lower left.</summary>
    protected static RectTransform Rect(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt;
    }

    /// <summary>A content rectangle hung from the top of its view, as wide as the view.</summary>
    protected static RectTransform TopContent(Transform view)
    {
        var go = new GameObject("Content", typeof(RectTransform));
        go.Transform.SetParent(view, false);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    protected void Touch(Vector2 p, bool held)
    {
        Engine.Input.Feed(p, held);
        Host.Step();
    }

    /// <summary>Presses, moves in even steps per frame, and releases at the end point.</summary>
    protected void Swipe(Vector2 from, Vector2 to, int frames)
    {
        Touch(from, true);
        for (var i = 1; i <= frames; i++) Touch(Vector2.Lerp(from, to, i / (float)frames), true);
        Touch(to, false);
    }
}
