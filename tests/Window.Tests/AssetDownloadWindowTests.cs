namespace Window.Tests;

/// <summary>The download views in the real window while a real, slowed download from the local server runs.</summary>
public class AssetDownloadWindowTests
{
    private const int PanelBar = 0x40D0A0;
    private const int IndicatorBar = 0xF0B040;

    /// <summary>The bars' filled pixels once the download passed a quarter of the way, then once it passed half.</summary>
    private static ((int Panel, int Indicator) Early, (int Panel, int Indicator) Later) FilledPixels()
    {
        var early = Path.Combine(Path.GetTempPath(), $"vorel-downloads-{Guid.NewGuid():N}.png");
        var later = Path.Combine(Path.GetTempPath(), $"vorel-downloads-{Guid.NewGuid():N}.png");
        // About 33 KB a second: the 260 KB picture takes some eight seconds, so progress is caught part-way. The preview
        // logs each quarter passed; the window draws as fast as it can meanwhile, hence the wide frame bound.
        var (code, output) = DesktopWindowTests.RunDesktopWith(new Dictionary<string, string> { ["VOREL_ASSET_THROTTLE"] = "2048,60" },
            "--scene", "AssetDownloads", "--wait-log", "Download passed 1/4", "--screenshot-then", early,
            "--wait-log", "Download passed 2/4", "--screenshot-then", later, "--then-quit", "--frames", "400000");
        Assert.True(code == 0, output);
        try
        {
            return (Count(early), Count(later));
        }
        finally
        {
            File.Delete(early);
            File.Delete(later);
        }
    }

    private static (int Panel, int Indicator) Count(string shot)
    {
        var px = DesktopWindowTests.ReadPng(shot);
        int panel = 0, indicator = 0;
        foreach (var c in px)
        {
            if (Near(c, PanelBar)) panel++;
            else if (Near(c, IndicatorBar)) indicator++;
        }
        return (panel, indicator);
    }

    private static bool Near(Raylib_cs.Color c, int rgb) =>
        Math.Abs(c.R - ((rgb >> 16) & 0xFF)) <= 10 && Math.Abs(c.G - ((rgb >> 8) & 0xFF)) <= 10 && Math.Abs(c.B - (rgb & 0xFF)) <= 10;

    [SkippableFact]
    public void The_progress_bars_fill_as_the_download_runs()
    {
        var (early, later) = FilledPixels();
        // The panel's bar is 500×40 at full; the indicator's 180×12.
        Assert.InRange(early.Panel, 1, 500 * 40 - 1);
        Assert.True(early.Indicator > 0, "the corner indicator shows while the download runs");
        Assert.True(later.Panel > early.Panel, $"the bar moved: {early.Panel} then {later.Panel} pixels");
        Assert.True(later.Indicator > early.Indicator, $"the indicator moved: {early.Indicator} then {later.Indicator} pixels");
    }
}
