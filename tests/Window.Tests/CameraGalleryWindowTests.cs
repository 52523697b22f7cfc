namespace Window.Tests;

/// <summary>The camera gallery in a real window: a square in front of the canvas plane and one behind it, in perspective and flat.</summary>
public class CameraGalleryWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /Under/Band", "the gallery's pop-up lies over the band by design"),
    ];

    private const int Red = 0xE03030;
    private const int Blue = 0x3060E0;

    [SkippableFact]
    public void The_squares_keep_their_order_about_the_canvas_and_only_perspective_sizes_them_by_distance()
    {
        Directory.CreateDirectory(WindowRoad.Shots);
        var perspective = Path.Combine(WindowRoad.Shots, "gallery-camera-perspective.png");
        var flat = Path.Combine(WindowRoad.Shots, "gallery-camera-orthographic.png");
        var (code, output) = DesktopWindowTests.RunDesktop([
            "--scene", "GalleryCamera", "--wait-log", "Camera gallery: perspective", "--wait-for", "/Canvas/Plane",
            "--screenshot-then", perspective,
            "--click-when", "/Canvas/Switch", "--wait-log", "Camera gallery: orthographic", "--wait-frames", "2",
            "--screenshot-then", flat, "--then-quit", "--frames", "3000"]);
        Assert.True(code == 0, output);

        var px = DesktopWindowTests.ReadPng(perspective);
        // Perspective: the near square is drawn over the canvas's panel, the far one under it, and the near one is larger.
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 300, 600), Red, tolerance: 4), "the near square covers the panel");
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 490, 540), Blue, tolerance: 4), "the far square shows beside the panel");
        Assert.False(WindowRoad.Near(WindowRoad.At(px, 420, 540), Blue, tolerance: 20), "the panel covers the far square");
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 120, 740), Red, tolerance: 4), "the near square reaches out past the panel");

        px = DesktopWindowTests.ReadPng(flat);
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 286, 591), Red, tolerance: 4), "the near square still covers the panel");
        Assert.False(WindowRoad.Near(WindowRoad.At(px, 120, 740), Red, tolerance: 20), "flat, the near square is no larger for being near");
        Assert.False(WindowRoad.Near(WindowRoad.At(px, 388, 551), Blue, tolerance: 20), "the panel still covers the far square");
    }

    [SkippableFact]
    public void A_popup_camera_draws_and_takes_taps_between_the_overlay_canvases_its_depth_stands_between()
    {
        Directory.CreateDirectory(WindowRoad.Shots);
        var shot = Path.Combine(WindowRoad.Shots, "gallery-camera-overlay-order.png");
        // The popup's button lies over the order-10 band and so takes its tap; the order-30 band lies over the popup.
        var (code, output) = DesktopWindowTests.RunDesktop([
            "--scene", "GalleryCamera", "--wait-log", "Camera gallery: perspective", "--wait-for", "/Popup/Panel/Button",
            "--screenshot-then", shot,
            "--click-when", "/Popup/Panel/Button", "--wait-log", "Camera gallery: popup tapped",
            "--click-when", "/Over/Band", "--wait-log", "Camera gallery: over tapped", "--then-quit", "--frames", "3000"]);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Camera gallery: under tapped", output);

        var px = DesktopWindowTests.ReadPng(shot);
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 40, 336), 0x30B0A0, tolerance: 4), "the order-10 band shows beside the popup");
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 150, 336), 0xE09030, tolerance: 4), "the popup covers the order-10 band");
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 150, 381), 0xC040C0, tolerance: 4), "the order-30 band covers the popup");
    }
}
