/*
 * Checks camera projection, clipping, draw order and tap routing through what a settled frame
 * records. The helpers build cameras, coloured squares and canvases; a test settles the host and
 * then reads the quads back by colour, in the order they were drawn. Two kinds of camera matter
 * here: world cameras, which draw beneath the overlay canvases, and overlay-ordered ones, whose
 * depth is compared with the canvases' sorting orders. Settling has to come after the setup and
 * before a frame is read or a tap is sent.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Perspective and flat cameras: where points land, what the planes cut, and the order of models and canvases.</summary>
public class CameraTests : UiTest
{
    private IReadOnlyList<DrawCommand> Frame => Host.Engine.Renderer.LastFrame.Commands;

    /// <summary>
    /// With the defaults the eye stands at z = -5 looking along +z, and the planes at 0.01 and 10
    /// keep world z from -4.99 to 5. The narrow 10° view makes 0.1-unit squares large enough to
    /// measure in pixels.
    /// </summary>
    private static Camera Perspective(float fov = 10, float z = -5)
    {
        var cam = new GameObject("Camera", typeof(Camera)).GetComponent<Camera>()!;
        cam.Orthographic = false;
        cam.FieldOfView = fov;
        cam.NearClipPlane = 0.01f;
        cam.FarClipPlane = 10;
        cam.Transform.Position = new Vector3(0, 0, z);
        return cam;
    }

    private static MeshRenderer Square(string name, Color color, Vector3 at, float size = 0.1f)
    {
        var r = new GameObject(name, typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        r.Color = color;
        r.Size = new Vector2(size, size);
        r.Transform.Position = at;
        return r;
    }

    /// <summary>
    /// Takes the first quad of exactly this colour and throws if there is none, so a test gives
    /// each square a colour of its own.
    /// </summary>
    private Platform.Rect Drawn(Color color) => Frame.First(c => c.Kind == DrawKind.Quad && c.Color == color).Bounds;

    [Fact]
    public void A_perspective_camera_shrinks_with_distance_and_maps_screen_points_back()
    {
        var cam = Perspective();
        Square("Near", Color.Red, new Vector3(0, 0, -1));
        Square("Far", Color.Blue, new Vector3(0, 0, 2));
        Settle();

        // Half the screen's height over tan(5°) pixels per unit at distance 1.
        var f = 568 / MathF.Tan(5 * MathF.PI / 180);
        // The eye is at z = -5, so the squares are 4 and 7 units away. With f about 6492 pixels, a
        // 0.1 square is about 162 pixels wide when near and 93 when far.
        var near = Drawn(Color.Red);
        var far = Drawn(Color.Blue);
        Assert.Equal(0.1f * f / 4, near.Width, 2);
        Assert.Equal(0.1f * f / 7, far.Width, 2);
        Assert.Equal(new Vector2(320, 568), near.Center);

        var world = new Vector3(0.03f, -0.02f, 1.5f);
        // The result's Z is the distance in front of the camera, here 1.5 + 5 = 6.5. The way back
        // needs it, because a screen point alone names a whole ray and not one place on it.
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(6.5f, screen.Z, 4);
        Assert.Equal(320 + 0.03f * f / 6.5f, screen.X, 2);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-4f, $"{world} came back as {back}");
        // The view is 2 × 4 × tan(5°), about 0.7 units high at distance 4; spread over 1136 pixels
        // that is about 0.0006 units each.
        Assert.Equal(2f * 4 * MathF.Tan(5 * MathF.PI / 180) / 1136, cam.UnitsPerPixelAt(4), 6);
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 0f)]
    public void A_camera_canvas_sorts_among_models_by_its_plane_distance_and_the_planes_cut_what_is_outside(bool orthographic, float plane)
    {
        var cam = Perspective();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 1;
        // Both cases put the canvas at world z = 0: the perspective eye at -5 with a plane
        // distance of 5, the flat camera at 0 with a distance of 0. The same squares then lie in
        // front of it and behind it.
        if (orthographic) cam.Transform.Position = Vector3.Zero;
        var canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = plane;
        Make<Image>(canvas.Transform, "Panel", new Vector2(320, 568), new Vector2(100, 100)).Color = Color.White;
        Square("Front", Color.Red, new Vector3(0, 0, -1));
        Square("Behind", Color.Blue, new Vector3(0, 0, 2));
        // At z = 12 this is 17 units from the perspective eye, past the far plane at 10; the next
        // square, at z = -7, is 2 units behind the eye.
        Square("PastFar", Color.Green, new Vector3(0, 0, 12));
        Square("BehindEye", Color.Yellow, new Vector3(0, 0, -7));
        Settle();

        var colours = Frame.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Color).ToList();
        // Flat cameras draw everything (their planes stand either side of the canvas); perspective cuts at its planes.
        Color[] want = orthographic ? [Color.Green, Color.Blue, Color.White, Color.Red, Color.Yellow] : [Color.Blue, Color.White, Color.Red];
        // Quads come farthest first, so the white panel at z = 0 has to fall between blue at 2 and
        // red at -1.
        Assert.Equal(want, colours);
        // The canvas fills the camera's view whatever its distance: its 100 units are 100 pixels.
        Assert.Equal(100, Drawn(Color.White).Width, 1);
        Assert.Equal(new Vector2(320, 568), Drawn(Color.White).Center);
    }

    [Fact]
    public void A_tap_reaches_a_button_on_a_perspective_camera_canvas()
    {
        var cam = Perspective();
        var canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 5;
        var button = Make<Button>(canvas.Transform, "Button", new Vector2(500, 200), new Vector2(80, 60));
        button.GameObject.AddComponent<Image>();
        var taps = 0;
        button.OnClick.AddListener(() => taps++);
        _ = EventSystem;
        Settle();

        // A tap away from the button comes first, to show that the later click depends on where
        // the pointer lands.
        Tap(new Vector2(100, 900));
        Assert.Equal(0, taps);
        Tap(new Vector2(500, 200));
        Assert.Equal(1, taps);
    }

    /// <summary>An overlay-ordered camera with one camera-mode canvas holding a square of a colour, as a popup's view is built.</summary>
    private static (Camera Camera, Canvas Canvas) CameraView(string name, float depth, Color color, Vector2 at, Transform? parent = null)
    {
        var cam = new GameObject(name + "Camera", typeof(Camera)).GetComponent<Camera>()!;
        cam.Depth = depth;
        // Makes the depth count on the same scale as the overlay canvases' sorting orders; without
        // it the camera would draw under them like a world camera.
        cam.DepthIsOverlayOrder = true;
        cam.ClearFlags = CameraClearFlags.Nothing;
        cam.OrthographicSize = 1;
        // It sees only the UI layer, so the world's models are not drawn again over the screen.
        cam.CullingMask = 1 << 5;
        var canvas = MakeCanvas(name);
        // Has to match the camera's culling mask, whose one set bit, 1 << 5, stands for layer 5.
        canvas.GameObject.Layer = 5;
        if (parent is not null) canvas.Transform.SetParent(parent, false);
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 0;
        Make<Image>(canvas.Transform, "Square", at, new Vector2(100, 100)).Color = color;
        return (cam, canvas);
    }

    /// <summary>
    /// Gives the square a canvas of its own at the given sorting order. The image is returned so
    /// that callers can reach that canvas or add a button to the object.
    /// </summary>
    private static Image OverlaySquare(string name, int order, Color color, Vector2 at)
    {
        var image = Make<Image>(MakeCanvas(name, order).Transform, "Square", at, new Vector2(100, 100));
        image.Color = color;
        return image;
    }

    private List<Color> QuadColours() => Frame.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Color).ToList();

    [Theory]
    [InlineData(20f, "world,o10,cam,o30", 4)]
    [InlineData(5f, "world,cam,o10,o30", 3)]
    [InlineData(40f, "world,o10,o30,cam", 3)]
    [InlineData(10f, "world,o10,cam,o30", 4)] // at one order the camera draws over the canvas
    [InlineData(30f, "world,o10,o30,cam", 3)]
    public void An_overlay_ordered_camera_draws_among_the_overlay_canvases_by_its_depth_and_a_world_camera_stays_under(float depth, string order, int passCount)
    {
        // Turns the drawn colours into the names used in the cases. A quad of any other colour
        // fails the lookup, so nothing unexpected can slip into the order.
        var names = new Dictionary<Color, string> { [Color.Green] = "world", [Color.Red] = "o10", [Color.Blue] = "o30", [Color.White] = "cam" };
        // A world camera deeper than everything still draws under the screen.
        var world = new GameObject("World", typeof(Camera)).GetComponent<Camera>()!;
        world.Depth = 100;
        Square("Model", Color.Green, new Vector3(0, 0, 1), 1);
        // Created as 30, camera, 10, which is not the expected order in any case, so creation
        // order alone cannot make the test succeed.
        OverlaySquare("O30", 30, Color.Blue, new Vector2(100, 100));
        CameraView("View", depth, Color.White, new Vector2(300, 300));
        OverlaySquare("O10", 10, Color.Red, new Vector2(500, 500));
        Settle();

        Assert.Equal(order, string.Join(",", QuadColours().Select(c => names[c])));
        // Each run of overlay canvases is a screen pass of its own, between the camera passes (which do not clear).
        var passes = Frame.Where(c => c.Kind == DrawKind.BeginPass).ToList();
        // Neighbouring overlay canvases share a pass. At depth 20 the camera splits them: world,
        // o10, cam, o30 make 4. At depth 5 it comes before both: world, cam, then o10 with o30
        // make 3.
        Assert.Equal(passCount, passes.Count);
        // A later pass that cleared would wipe what the earlier ones had drawn, so the first alone
        // may do it.
        Assert.True(passes[0].Clear);
        Assert.All(passes.Skip(1), p => Assert.False(p.Clear));
    }

    [Fact]
    public void A_camera_canvas_under_an_overlay_canvas_stands_alone_drawn_by_its_camera_not_inline()
    {
        var parent = OverlaySquare("Parent", 0, Color.Red, new Vector2(100, 100)).Canvas!;
        OverlaySquare("Above", 5, Color.Blue, new Vector2(500, 500));
        var (cam, view) = CameraView("Nested", 10, Color.White, new Vector2(300, 300), parent.Transform);
        Settle();

        // Although its transform has a parent canvas, the view counts as its own root, and its
        // square resolves to the view's camera.
        Assert.True(view.IsRootCanvas);
        Assert.Same(view, view.RootCanvas);
        Assert.Same(cam, view.Transform.Find("Square")!.GetComponent<Image>()!.Canvas!.DrawCamera);
        // Once, through its camera at order 10: over the order-5 canvas although its parent sorts at 0.
        Assert.Equal([Color.Red, Color.Blue, Color.White], QuadColours());
        Assert.Equal(new Vector2(300, 300), Drawn(Color.White).Center);

        // With its camera off the view must vanish altogether and not fall back to being drawn as
        // part of the parent canvas.
        cam.GameObject.SetActive(false);
        Settle();
        Assert.Equal([Color.Red, Color.Blue], QuadColours());
    }

    [Theory]
    [InlineData(20f, "cam")]
    [InlineData(5f, "overlay")]
    [InlineData(10f, "cam")]
    public void A_tap_where_a_camera_canvas_and_an_overlay_canvas_overlap_reaches_the_one_drawn_on_top(float depth, string winner)
    {
        var hits = new List<string>();
        var at = new Vector2(300, 300);
        // All three buttons cover the same point, so the one tap must be settled by drawing order.
        // At equal orders of 10 the camera's button wins, just as its canvas draws on top.
        var overlay = OverlaySquare("Overlay", 10, Color.Red, at).GameObject.AddComponent<Button>();
        overlay.OnClick.AddListener(() => hits.Add("overlay"));
        var (_, view) = CameraView("View", depth, Color.White, at);
        var onCamera = view.Transform.Find("Square")!.GameObject.AddComponent<Button>();
        onCamera.OnClick.AddListener(() => hits.Add("cam"));
        // A world camera's canvas stays under both whatever its depth.
        var world = Perspective();
        world.Depth = 100;
        var worldCanvas = MakeCanvas("WorldView");
        worldCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        worldCanvas.WorldCamera = world;
        worldCanvas.PlaneDistance = 5;
        var under = Make<Button>(worldCanvas.Transform, "Under", at, new Vector2(100, 100));
        under.GameObject.AddComponent<Image>();
        under.OnClick.AddListener(() => hits.Add("world"));
        _ = EventSystem;
        Settle();

        Tap(at);
        // Compares the whole list, so a tap that also reached a button underneath would fail.
        Assert.Equal([winner], hits);
    }

    [Fact]
    public void An_unchanged_frame_with_overlay_cameras_between_canvases_allocates_nothing()
    {
        OverlaySquare("O10", 10, Color.Red, new Vector2(500, 500));
        CameraView("View", 20, Color.White, new Vector2(300, 300));
        CameraView("Front", 40, Color.Green, new Vector2(200, 200));
        OverlaySquare("O30", 30, Color.Blue, new Vector2(100, 100));
        // The first frames may build lists and caches, so they run before the counter is read; the
        // three measured frames then change nothing.
        Host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
