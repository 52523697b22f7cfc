using Vorel.Debug;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The loader gallery in a real window: keyed pictures, a character model and a bone fighter fetched from the
/// built-in server's asset host, then given back by a tap on the release button.
/// </summary>
public class LoadersGalleryWindowTests
{
    private static bool Lit(Raylib_cs.Color c) => c.R + c.G + c.B > 120;

    private static bool Near(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60;

    // Centres of the grid's first cell, the model's body and the fighter's body, in screenshot pixels.
    private static readonly (int X, int Y)[] Spots = [(110, 150), (170, 900), (470, 900)];

    [SkippableFact]
    public void Loaded_pictures_a_model_and_a_fighter_show_and_a_tap_gives_the_pictures_back()
    {
        Directory.CreateDirectory(Shots);
        // A gallery of the loaders, no player's screen: a cell may show a bundle's bare card, what it loads is the point.
        using var allowed = ScreenChecks.Allow([("placeholder-card /Canvas/Grid/Cell", "the loader gallery shows what each loader gives back, a bare card too")]);
        var shownShot = Path.Combine(Shots, "loaders-shown.png");
        var releasedShot = Path.Combine(Shots, "loaders-released.png");
        {
            // The downloads take real time: the shot waits for the gallery to say everything shows.
            var (code, output) = DesktopWindowTests.RunDesktop("--scene", "GalleryLoaders",
                "--wait-log", LoadersGallery.AllShownLine, "--screenshot-then", shownShot,
                "--click-when", "/Canvas/Release", "--wait-log", LoadersGallery.ReleasedLine, "--screenshot-then", releasedShot,
                "--then-quit", "--frames", "6000");
            Assert.True(code == 0, output);

            var shown = DesktopWindowTests.ReadPng(shownShot);
            foreach (var (x, y) in Spots) Assert.True(Lit(shown[x, y]), $"something drawn at {x},{y}, was {shown[x, y].R},{shown[x, y].G},{shown[x, y].B}");
            var lit = 0;
            for (var i = 0; i < 12; i++)
                if (Lit(shown[110 + 140 * (i % 4), 150 + 140 * (i / 4)])) lit++;
            Assert.Equal(12, lit);

            var released = DesktopWindowTests.ReadPng(releasedShot);
            Assert.False(Lit(released[110, 150]), "the grid emptied after the release");
            Assert.True(Lit(released[470, 900]), "the fighter stays");
            // Drawn from her atlases still: the same colours as before, not a blank (white) sheet.
            foreach (var (x, y) in Spots[1..])
                Assert.True(Near(shown[x, y], released[x, y]), $"the same colour at {x},{y} after the release, was {shown[x, y].R},{shown[x, y].G},{shown[x, y].B} then {released[x, y].R},{released[x, y].G},{released[x, y].B}");
        }
    }
}
