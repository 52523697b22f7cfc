using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Perspective and flat cameras: where points land, what the planes cut, and the order of models and canvases.</summary>
public class CameraTests : UiTest
{
    private IReadOnlyList<DrawCommand> Frame => Host.Engine.Renderer.LastFrame.Commands;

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
        var near = Drawn(Color.Red);
        var far = Drawn(Color.Blue);
        Assert.Equal(0.1f * f / 4, near.Width, 2);
        Assert.Equal(0.1f * f / 7, far.Width, 2);
        Assert.Equal(new Vector2(320, 568), near.Center);

        var world = new Vector3(0.03f, -0.02f, 1.5f);
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(6.5f, screen.Z, 4);
        Assert.Equal(320 + 0.03f * f / 6.5f, screen.X, 2);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-4f, $"{world} came back as {back}");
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
        if (orthographic) cam.Transform.Position = Vector3.Zero;
        var canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = plane;
        Make<Image>(canvas.Transform, "Panel", new Vector2(320, 568), new Vector2(100, 100)).Color = Color.White;
        Square("Front", Color.Red, new Vector3(0, 0, -1));
        Square("Behind", Color.Blue, new Vector3(0, 0, 2));
        Square("PastFar", Color.Green, new Vector3(0, 0, 12));
        Square("BehindEye", Color.Yellow, new Vector3(0, 0, -7));
        Settle();

        var colours = Frame.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Color).ToList();
        // Flat cameras draw everything (their planes stand either side of the canvas); perspective cuts at its planes.
        Color[] want = orthographic ? [Color.Green, Color.Blue, Color.White, Color.Red, Color.Yellow] : [Color.Blue, Color.White, Color.Red];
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

        Tap(new Vector2(100, 900));
        Assert.Equal(0, taps);
        Tap(new Vector2(500, 200));
        Assert.Equal(1, taps);
    }
}
