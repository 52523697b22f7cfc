/*
 * Checks three components that tie a rectangle to something else: its size to a widget and a
 * panel, its place on screen to a second camera's viewport, and a collider's size back to the
 * rectangle. The tests build under the root made by the base class. The collider test steps the
 * host before each reading, the other two read at once.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Widgets;
using Vorel;

namespace Game.Tests.CoreUi.Scroll;

public class RectWidgetTests : ScrollTest
{
    [Fact]
    public void A_rectangle_passes_whole_units_to_its_widget_and_panel()
    {
        var rt = Rect(Root.Transform, "W", new Vector2(100, 100), new Vector2(100.9f, 50.2f));
        rt.GameObject.AddComponent<UIPanel>().Clipping = Clipping.SoftClip;
        var w = rt.GameObject.AddComponent<RectWidget>();
        var p = rt.GameObject.AddComponent<RectPanel>();
        // 100.9 × 50.2 is cut down to whole units; rounding would give a width of 101.
        Assert.Equal((100, 50), (w.Width, w.Height));
        Assert.Equal(100, rt.GameObject.GetComponent<UIPanel>()!.BaseClipRegion.Z);
        Assert.Equal((100, 50), (p.Width, p.Height));
    }

    [Fact]
    public void A_viewport_rectangle_over_the_left_half_aims_the_second_camera_there()
    {
        // A camera that sees the widget root's world units as screen pixels.
        var cam = new GameObject("Main", typeof(Camera)).GetComponent<Camera>()!;
        cam.Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, -10);
        // Orthographic size is half the visible height, so with the camera at mid-screen world (0,
        // 0) falls on the lower left corner.
        cam.OrthographicSize = Screen.Height / 2f;
        var second = new GameObject("Second", typeof(Camera)).GetComponent<Camera>()!;
        var rt = Rect(Root.Transform, "Half", new Vector2(Screen.Width / 4f, Screen.Height / 2f), new Vector2(Screen.Width / 2f, Screen.Height));
        // Inactive while the component is added and filled, so it is first enabled with both
        // cameras and the size set.
        rt.GameObject.SetActive(false);
        var vp = rt.GameObject.AddComponent<RectViewport>();
        vp.SourceCamera = cam;
        vp.TargetCamera = second;
        vp.FullSize = 5;
        rt.GameObject.SetActive(true);
        var r = second.Rect;
        Assert.Equal(0, r.X, 3);
        Assert.Equal(0, r.Y, 3);
        // Half the screen wide and centred on a quarter of it, the rectangle runs from 0 to 0.5 of
        // the width.
        Assert.Equal(0.5f, r.Width, 3);
        Assert.Equal(1, r.Height, 3);
        Assert.Equal(5, second.OrthographicSize, 3);
    }

    [Fact]
    public void A_rectangle_follows_its_collider_only_when_the_collider_changes()
    {
        var rt = Rect(Root.Transform, "C", Vector2.Zero, new Vector2(10, 10));
        var box = rt.GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(80, 40, 0);
        var follow = rt.GameObject.AddComponent<RectCollider>();
        follow.Trans = rt;
        follow.Collider = box;
        follow.SizeOffset = new Vector2(4, 4);
        Host.Step();
        Assert.Equal(new Vector2(84, 44), rt.SizeDelta);
        // The collider stays as it was, so a component that copied its size every frame would put
        // 84 × 44 back.
        rt.SizeDelta = new Vector2(7, 7);
        Host.Step();
        Assert.Equal(new Vector2(7, 7), rt.SizeDelta);
    }
}
