/*
 * Checks how anchors, pivots, sizes and offsets turn into rectangles, and how canvases, scalers
 * and cameras map between screen pixels and world or local points. The screen is 640×1136, with
 * its origin at the lower left. Placements are read straight after the setters, while the two
 * canvas mapping tests call Settle after changing the canvas and before they measure.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public class RectTransformTests : UiTest
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot sits at the anchor point plus
    /// anchoredPosition. In the fourth row that gives 400 - 20 = 380 by 200 - 40 = 160. In the
    /// third the pivot, the upper right corner, lands on (390, 180), so the rectangle starts at
    /// (290, 130).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world rect inside a 400×200 parent at (0,0)-(400,200)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new Rect(150, 75, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), new Rect(10, 20, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -20), new Rect(290, 130, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -40), new(0, 0), new Rect(10, 20, 380, 160) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 30), new(0, -5), new Rect(0, 165, 400, 30) },
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), new(0, 0), new(5, 0), new Rect(105, 0, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_and_position_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect world)
    {
        // Centred on (200, 100), so the parent's lower left corner falls on the origin and the
        // expected numbers need no shift.
        var parent = Rect(MakeCanvas().Transform, "Parent", new Vector2(200, 100), new Vector2(400, 200));
        var rt = Rect(parent, "Child", default, default);
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;

        // Corners run from the lower left through upper left and upper right to the lower right.
        var c = rt.GetWorldCorners();
        Near(world.Min, new Vector2(c[0].X, c[0].Y));
        Near(new Vector2(world.XMin, world.YMax), new Vector2(c[1].X, c[1].Y));
        Near(world.Max, new Vector2(c[2].X, c[2].Y));
        Near(new Vector2(world.XMax, world.YMin), new Vector2(c[3].X, c[3].Y));
        Near(world.Size, rt.Rect.Size);
        // The local rectangle is measured from the pivot: a centred pivot on 100×50 puts its lower
        // left at (-50, -25).
        Near(-pivot * world.Size, rt.Rect.Position);
    }

    [Fact]
    public void Offsets_move_the_edges_and_keep_the_opposite_edge()
    {
        var parent = Rect(MakeCanvas().Transform, "Parent", new Vector2(200, 100), new Vector2(400, 200));
        var rt = Rect(parent, "Child", default, default);
        rt.Stretch();
        rt.OffsetMin = new Vector2(10, 20);
        // OffsetMax counts from the parent's upper right corner, so negative values pull inwards:
        // 400 - 30 = 370 and 200 - 40 = 160. Setting it must leave OffsetMin as it was.
        rt.OffsetMax = new Vector2(-30, -40);
        var c = rt.GetWorldCorners();
        Near(new Vector2(10, 20), new Vector2(c[0].X, c[0].Y));
        Near(new Vector2(370, 160), new Vector2(c[2].X, c[2].Y));
        Near(new Vector2(10, 20), rt.OffsetMin);
        Near(new Vector2(-30, -40), rt.OffsetMax);

        // The anchors still span the 400 wide parent, so the call has to make up the difference of
        // -300 to reach a width of 100.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Near(100, rt.Rect.Width);
    }

    [Fact]
    public void A_scaled_canvas_maps_screen_points_to_local_points_and_back()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(320, 568); // half the screen: everything doubles
        Settle();
        Near(2, canvas.ScaleFactor);
        var rt = Rect(canvas.Transform, "Box", new Vector2(100, 100), new Vector2(50, 50));

        // At scale 2 the box centre (100, 100) is pixel (200, 200), and its 50 units cover pixels
        // 150 to 250, hence the probes at 249 and 251. The null camera means the canvas is drawn
        // straight to the screen.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(200, 200), null, out var local));
        Near(Vector2.Zero, local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(249, 249), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(251, 200), null));
        Near(new Vector2(250, 250), RectTransformUtility.WorldToScreenPoint(null, rt.TransformPoint(new Vector3(25, 25, 0))));
    }

    [Fact]
    public void A_camera_canvas_maps_screen_points_through_its_camera()
    {
        var camGo = new GameObject("Camera", typeof(Camera));
        var cam = camGo.GetComponent<Camera>()!;
        // Half the view height: 10 world units cover 1136 pixels, so canvas units are far smaller
        // than world units here.
        cam.OrthographicSize = 5;
        cam.Transform.Position = new Vector3(3, 4, -10);
        var canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        Settle();
        // The canvas is 640×1136 units in front of the camera; its centre sits on the camera's axis.
        var rt = Rect(canvas.Transform, "Box", new Vector2(320, 568), new Vector2(100, 100));
        // Ten pixels off the centre on both axes must come back as ten canvas units, whatever the
        // camera's own scale.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(330, 578), cam, out var local));
        Near(new Vector2(10, 10), local, 0.05f);
        var screen = RectTransformUtility.WorldToScreenPoint(cam, rt.Position);
        Near(new Vector2(320, 568), screen, 0.05f);
        // The box is at the canvas centre, so it takes the camera's x and y.
        Near(3, rt.Position.X, 0.01f);
        Near(4, rt.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1080f / 640)] // width-matched: narrower than the reference keeps the full width
    [InlineData(1536, 2048, 1f, 2048f / 1136)]
    [InlineData(1280, 2272, 0.5f, 2f)]
    public void The_canvas_scaler_follows_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        // ScaleFor takes the screen size as an argument, so no canvas is needed. In the first case
        // height would give 1920 / 1136, about 1.690 against 1.6875, which only the tight
        // tolerance tells apart. In the blend case both axes give 2.
        var scaler = new GameObject("S", typeof(CanvasScaler)).GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 1136);
        scaler.MatchWidthOrHeight = match;
        Near(expected, scaler.ScaleFor(new Vector2(w, h)), 1e-3f);
    }

    [Fact]
    public void Camera_viewport_and_world_to_screen_points()
    {
        var cam = new GameObject("Camera", typeof(Camera)).GetComponent<Camera>()!;
        // The right half of the screen: 0.5 × 640 = 320 pixels in, and 320 wide.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        cam.OrthographicSize = 568; // one unit per pixel
        Assert.Equal(new Rect(320, 0, 320, 1136), cam.PixelRect);
        var p = cam.WorldToScreenPoint(new Vector3(10, 20, 5));
        // The camera looks at the origin, which shows at the middle of its own viewport, 320 + 160
        // = 480, not at the middle of the screen.
        Near(new Vector2(480 + 10, 568 + 20), new Vector2(p.X, p.Y));
        var back = cam.ScreenToWorldPoint(p);
        Near(new Vector2(10, 20), new Vector2(back.X, back.Y));
    }
}
