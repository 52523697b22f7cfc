namespace Window.Tests;

/// <summary>The blur camera in a real window: it takes the scene camera's square and shows it with soft edges.</summary>
public class BlurGalleryWindowTests
{
    private const int Red = 0xE03030;
    private const int Backdrop = 0x202438;

    [SkippableFact]
    public void The_blur_camera_softens_the_edge_of_what_the_camera_before_it_drew()
    {
        Directory.CreateDirectory(WindowRoad.Shots);
        var shot = Path.Combine(WindowRoad.Shots, "gallery-blur.png");
        var (code, output) = DesktopWindowTests.RunDesktop([
            "--scene", "GalleryBlur", "--wait-frames", "10", "--screenshot-then", shot, "--then-quit", "--frames", "3000"]);
        Assert.True(code == 0, output);

        var px = DesktopWindowTests.ReadPng(shot);
        // Ten world units over 1,136 pixels: the square's left edge stands at x 206.
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 320, 568), Red, tolerance: 8), $"the square's middle stays red: {WindowRoad.At(px, 320, 568)}");
        Assert.True(WindowRoad.Near(WindowRoad.At(px, 60, 568), Backdrop, tolerance: 8), $"far from it the backdrop stays: {WindowRoad.At(px, 60, 568)}");
        var outside = WindowRoad.At(px, 202, 568);
        var inside = WindowRoad.At(px, 210, 568);
        Assert.False(WindowRoad.Near(outside, Backdrop, tolerance: 8), $"just outside the edge red bleeds out: {outside}");
        Assert.False(WindowRoad.Near(inside, Red, tolerance: 8), $"just inside it the backdrop bleeds in: {inside}");
    }
}
