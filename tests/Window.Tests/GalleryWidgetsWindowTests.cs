namespace Window.Tests;

/// <summary>The game's widget page in a real window: atlas icons, toggle groups, counter, ticker and a popup that answers.</summary>
public class GalleryWidgetsWindowTests
{
    // Screenshot pixels (origin upper left) of the page's parts, and taps by object path.
    private const string OpenTap = "/Canvas/OpenButton";
    private const string YesTap = "/Canvas/Popup/Yes";
    private const string ThirdSingleToggleTap = "/Canvas/Single/T2";
    // The ticker's label stands still while it rests: once it is up the page is.
    private const string TickerLabel = "/Canvas/Ticker/Label";

    private static Raylib_cs.Color[,] Shot(params string[] steps)
    {
        var (px, output) = WindowRoad.ShotAfter(["--scene", "GalleryWidgets", .. steps]);
        Assert.DoesNotContain("[Error]", output);
        return px;
    }

    private static bool Reddish(Raylib_cs.Color c) => c.R > 0xC0 && c.G < 0x70 && c.B < 0x70;
    private static bool Bluish(Raylib_cs.Color c) => c.B > 0xA0 && c.R < 0x70;

    // An icon's colour is its ground around the glyph in its middle: a fair share of the pixels near the point.
    private static bool Reddish(Raylib_cs.Color[,] px, int x, int y) => Share(px, x, y, Reddish);
    private static bool Bluish(Raylib_cs.Color[,] px, int x, int y) => Share(px, x, y, Bluish);

    private static bool Share(Raylib_cs.Color[,] px, int x0, int y0, Func<Raylib_cs.Color, bool> test)
    {
        var n = 0;
        for (var y = y0 - 20; y <= y0 + 20; y++)
            for (var x = x0 - 20; x <= x0 + 20; x++)
                if (test(px[x, y])) n++;
        return n > 41 * 41 / 4;
    }

    private static int Bright(Raylib_cs.Color[,] px, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (px[x, y].R > 0xC0 && px[x, y].G > 0xC0) n++;
        return n;
    }

    [SkippableFact]
    public void Atlas_icons_toggle_rows_and_the_counter_show_and_the_popup_starts_hidden()
    {
        var px = Shot("--wait-for", TickerLabel);
        Assert.True(Reddish(px, 200, 140), "fire element icon");
        Assert.True(Bluish(px, 280, 140), "water element icon");
        Assert.True(Reddish(px, 200, 230) && Bluish(px, 280, 230), "single row selects its first toggle");
        Assert.True(Reddish(px, 360, 320) && Bluish(px, 200, 320), "multi row shows the saved filter bit");
        Assert.True(Bright(px, 270, 380, 370, 420) > 40, "the counter's digits");
        var hidden = px[150, 800];
        Assert.True(hidden.R < 0x40 && hidden.B < 0x60, $"no popup yet, was {hidden.R},{hidden.G},{hidden.B}");
    }

    [SkippableFact]
    public void A_tapped_toggle_becomes_the_selected_one()
    {
        var px = Shot("--click-when", ThirdSingleToggleTap);
        Assert.True(Reddish(px, 360, 230), "third toggle selected");
        Assert.True(Bluish(px, 200, 230), "first toggle no longer selected");
    }

    [SkippableFact]
    public void The_popup_opens_on_its_button_and_closes_with_the_answer()
    {
        var open = Shot("--click-when", OpenTap, "--wait-for", YesTap);
        var panel = open[150, 800];
        Assert.True(panel.R > 0xD0 && panel.G > 0xC8, $"popup panel shows, was {panel.R},{panel.G},{panel.B}");
        var unanswered = Bright(open, 350, 600, 590, 680);

        // The popup plays its closing out after the answer's press.
        var answered = Shot("--click-when", OpenTap, "--click-when", YesTap, "--wait-gone", YesTap);
        var gone = answered[150, 800];
        Assert.True(gone.R < 0x40, $"popup hidden after the answer, was {gone.R},{gone.G},{gone.B}");
        var status = Bright(answered, 350, 600, 590, 680);
        Assert.True(status > 20 && status < unanswered, $"status label changed from {unanswered} to {status} bright pixels");
    }

    [SkippableFact]
    public void A_long_ticker_text_rests_then_scrolls()
    {
        // The label rests for 2 s from the page's start; 240 frames in, it has scrolled.
        var rest = Shot("--wait-for", TickerLabel);
        var later = Shot("--wait-for", TickerLabel, "--wait-frames", "230");
        var differ = 0;
        for (var y = 450; y < 490; y++)
            for (var x = 212; x < 508; x++)
                if (rest[x, y].R != later[x, y].R) differ++;
        Assert.True(differ > 100, $"only {differ} pixels moved in the ticker");
    }
}
