namespace Window.Tests;

/// <summary>The desktop program boots to the title by default; scripted taps go through the host's real input path.</summary>
public class BootFlowWindowTests
{
    // Logical screen points (origin lower left) of the title's start button and the select box's yes button.
    private const string StartTap = "320,186";
    private const string YesTap = "200,458";

    private static (int R, int G, int B) At(Raylib_cs.Color[,] px, int x, int y) => (px[x, y].R, px[x, y].G, px[x, y].B);

    private static bool Near((int R, int G, int B) c, int r, int g, int b) => Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12;

    private static Raylib_cs.Color[,] Run(params string[] args) => DesktopWindowTests.Screenshot(args);

    [SkippableFact]
    public void A_tap_on_start_opens_the_select_box_over_the_title()
    {
        var px = Run("--click", $"40:{StartTap}", "--screenshot-frame", "55", "--frames", "56");
        Assert.True(Near(At(px, 320, 568), 0xF4, 0xE9, 0xC9), $"no box in the middle: {At(px, 320, 568)}");
        Assert.True(Near(At(px, 200, 678), 0x78, 0x3E, 0x00), $"no yes button: {At(px, 200, 678)}");
        // The title's background is covered by the shade, which also takes the taps meant for what lies under it.
        var corner = At(px, 20, 20);
        Assert.False(Near(corner, 0x1B, 0x1F, 0x3A), $"title not shaded: {corner}");
    }

    [SkippableFact]
    public void Yes_closes_the_box_and_a_send_key_changes_the_screen()
    {
        var home = Run("--click", $"40:{StartTap}", "--click", $"60:{YesTap}", "--screenshot-frame", "100", "--frames", "101");
        Assert.True(Near(At(home, 20, 20), 0x1E, 0x5A, 0x32), $"not on the home screen: {At(home, 20, 20)}");
        Assert.True(Near(At(home, 320, 568), 0x1E, 0x5A, 0x32), $"the box is still up: {At(home, 320, 568)}");

        // Home's button sends the key of the option screen.
        var option = Run("--click", $"40:{StartTap}", "--click", $"60:{YesTap}", "--click", $"110:{StartTap}",
            "--screenshot-frame", "150", "--frames", "151");
        Assert.True(Near(At(option, 20, 20), 0x6A, 0x20, 0x20), $"not on the option screen: {At(option, 20, 20)}");
    }
}
