namespace Window.Tests;

/// <summary>The download views in the real window while a real, slowed download from the local server runs.</summary>
public class AssetDownloadWindowTests
{
    private const int PanelBar = 0x40D0A0;
    private const int IndicatorBar = 0xF0B040;

    private static (int Panel, int Indicator) FilledPixels(int frame)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorel-downloads-{Guid.NewGuid():N}.png");
        // About 33 KB a second: the 260 KB picture takes some eight seconds, so progress is caught part-way.
        var (code, output) = DesktopWindowTests.RunDesktopWith(new Dictionary<string, string> { ["VOREL_ASSET_THROTTLE"] = "2048,60" },
            "--scene", "AssetDownloads", "--screenshot", shot, "--screenshot-frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", (frame + 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(shot);
        File.Delete(shot);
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
        var early = FilledPixels(60);
        var later = FilledPixels(200);
        // The panel's bar is 500×40 at full; the indicator's 180×12.
        Assert.InRange(early.Panel, 1, 500 * 40 - 1);
        Assert.True(early.Indicator > 0, "the corner indicator shows while the download runs");
        Assert.True(later.Panel > early.Panel, $"the bar moved: {early.Panel} then {later.Panel} pixels");
        Assert.True(later.Indicator > early.Indicator, $"the indicator moved: {early.Indicator} then {later.Indicator} pixels");
    }
}
