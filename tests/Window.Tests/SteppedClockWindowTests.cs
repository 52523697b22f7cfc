using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// Walks run on a stepped clock (one frame's length of game time per frame, frames unpaced): the same walk must land its
/// taps on the same screens as in real time, and two stepped runs must agree frame for frame whatever the machine is doing.
/// </summary>
public class SteppedClockWindowTests
{
    // The scroll page: the list's jump, then the carousel's next page, whose glide has ended once its strip stays put.
    private static readonly string[] Walk =
    [
        "--scene", "GalleryScroll", "--click-when", "/Canvas/JumpButton", "--click-when", "/Canvas/NextButton",
        // One frame for the glide to begin, so the wait below sees the strip move before it counts it as settled.
        "--wait-frames", "1", "--wait-for", "/Canvas/Carousel/Strip/item_0",
    ];

    private static ProcessStartInfo Start(bool stepped, params string[] args)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var psi = DesktopWindowTests.DesktopStart(new Dictionary<string, string>(), args);
        if (!stepped)
        {
            // The walk options come last: without them the run keeps real time, as a player's does.
            var n = DesktopWindowTests.WalkOptions.Length;
            Assert.Equal(DesktopWindowTests.WalkOptions, psi.ArgumentList.Skip(psi.ArgumentList.Count - n));
            for (var i = 0; i < n; i++) psi.ArgumentList.RemoveAt(psi.ArgumentList.Count - 1);
        }
        return psi;
    }

    private static Raylib_cs.Color[,] Run(bool stepped, params string[] args)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorel-stepped-{Guid.NewGuid():N}.png");
        var (code, output) = DesktopWindowTests.RunProgram(Start(stepped, [.. args, "--screenshot-then", shot, "--then-quit", "--frames", "3000"]));
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(shot);
        File.Delete(shot);
        return px;
    }

    private static int Differing(Raylib_cs.Color[,] a, Raylib_cs.Color[,] b)
    {
        var n = 0;
        for (var y = 0; y < a.GetLength(1); y++)
            for (var x = 0; x < a.GetLength(0); x++)
                if (Math.Abs(a[x, y].R - b[x, y].R) > 2 || Math.Abs(a[x, y].G - b[x, y].G) > 2 || Math.Abs(a[x, y].B - b[x, y].B) > 2) n++;
        return n;
    }

    [SkippableFact]
    public void A_walk_lands_on_the_same_screen_in_real_time_and_on_the_stepped_clock()
    {
        var real = Run(stepped: false, Walk);
        var stepped = Run(stepped: true, Walk);
        // The list jumped to row 4000 and the carousel rests on its second page in both.
        Assert.Equal(0, Differing(real, stepped));
        var page = stepped[400, 260];
        Assert.False(page.R > 0xA0 && page.G < 0x50, $"the carousel is still on its red first page: {page.R},{page.G},{page.B}");
    }

    [SkippableFact]
    public void Two_stepped_runs_show_the_same_frame_mid_animation()
    {
        // A moment inside the ticker's scroll and the carousel's glide, a fixed game time on: on the stepped clock it is the same in every run.
        string[] walk = ["--scene", "GalleryScroll", "--click-when", "/Canvas/NextButton", "--wait-frames", "7", "--while-moving"];
        var first = Run(stepped: true, walk);
        var second = Run(stepped: true, walk);
        Assert.Equal(0, Differing(first, second));
    }
}
