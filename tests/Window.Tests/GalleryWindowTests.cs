namespace Window.Tests;

/// <summary>The widget gallery in a real window: a scripted tap goes through the host's input into the event system.</summary>
public class GalleryWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    // The status panel's centre in screenshot pixels (origin upper left), and the buttons tapped by object path.
    private const int StatusX = 470;
    private const int StatusY = 200;
    private const string ButtonTap = "/Canvas/ClickButton";
    private const string TabooTap = "/Canvas/TabooButton";

    private static Raylib_cs.Color StatusAfter(params string[] steps) => Shot(steps)[StatusX, StatusY];

    // Without steps the shot waits for the page to be up; a tap's shot is of the frame the tap is handled in.
    private static Raylib_cs.Color[,] Shot(params string[] steps) =>
        WindowRoad.ShotAfter(["--scene", "Gallery", .. (steps.Length > 0 ? steps : ["--wait-for", "/Canvas/Preview"])]).Pixels;

    [SkippableFact]
    public void Tapping_the_button_turns_the_status_panel_from_red_to_green()
    {
        var before = StatusAfter();
        Assert.True(before.R > 0xA0 && before.G < 0x50, $"status starts red, was {before.R},{before.G},{before.B}");

        var after = StatusAfter("--click-when", ButtonTap);
        Assert.True(after.G > 0xA0 && after.R < 0x50, $"status turned green, was {after.R},{after.G},{after.B}");
    }

    [SkippableFact]
    public void Markup_colours_a_material_and_a_camera_s_render_texture_show_in_the_window()
    {
        var px = Shot();
        // The orange block drawn through the grayscale material comes out grey.
        var grey = px[550, 1010];
        Assert.True(Math.Abs(grey.R - grey.G) < 8 && Math.Abs(grey.G - grey.B) < 8 && grey.R > 0x60, $"grey, was {grey.R},{grey.G},{grey.B}");
        // The rich-text line has reddish glyph pixels only where its red word is.
        var red = 0;
        for (var y = 100; y < 140; y++)
            for (var x = 200; x < 460; x++)
                if (px[x, y].R > 0xC0 && px[x, y].G < 0xA0) red++;
        Assert.True(red > 30, $"only {red} red pixels");

        // A second camera draws its yellow quad into a texture the raw image shows: up and to the left, on teal.
        var quad = px[90, 1010];
        Assert.True(quad.R > 0xE0 && quad.G > 0xB0 && quad.B < 0x70, $"yellow quad, was {quad.R},{quad.G},{quad.B}");
        var clear = px[220, 1060];
        Assert.True(clear.R < 0x40 && clear.G is > 0x60 and < 0x80 && clear.B is > 0x60 and < 0x80, $"teal, was {clear.R},{clear.G},{clear.B}");
    }

    [SkippableFact]
    public void Tapping_the_forbidden_button_leaves_the_status_alone()
    {
        var after = StatusAfter("--click-when", TabooTap);
        Assert.True(after.R > 0xA0 && after.G < 0x50, $"status stays red, was {after.R},{after.G},{after.B}");
    }
}
