using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The illustrated leaflet a story list's tutorial entry opens, paged through by its buttons. Screenshots under "screens" (rich-leaflet-*.png).</summary>
public sealed class RichLeafletWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Page = "/RichLeaflet/Canvas/Pages/Page/ContentFrame";

    private static string Shot(string name) => Path.Combine(Shots, $"rich-leaflet-{name}.png");

    [SkippableFact]
    public Task A_tutorial_entry_opens_its_leaflet_whose_pages_stand_in_one_column_and_page_on_to_the_close() => OnNormalServer("vorel-rich-leaflet", (server, device, _) =>
    {
        // Each page slides in for half a second; a walk waits on its next button, then on the page label it reads.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4),
        [
            .. device, "--scene", "MemoryWalk", "--click-when", MenuTap, "--click-when", "/Memory/UI/Parts/Rows/Content/Part1",
            "--click-when", "/Memory/UI/Chapters/Rows/Content/Chapter2", "--click-when", "/Memory/UI/Scenarios/Rows/Content/Scenario103",
            "--wait-log", RichLeaflet.UI.Page.ShownLine + "1/3", "--screenshot-then", Shot("01-first"),
            "--click-when", Page + "/Bottom/Next", "--wait-log", RichLeaflet.UI.Page.ShownLine + "2/3", "--screenshot-then", Shot("02-second"),
            "--click-when", Page + "/Bottom/Next", "--wait-log", RichLeaflet.UI.Page.ShownLine + "3/3", "--screenshot-then", Shot("03-last"),
            "--click-when", Page + "/Bottom/Next", "--wait-for", "/Memory/UI/Scenarios/Rows/Content/Scenario103",
            "--then-quit", "--frames", "9000",
        ]);
        Assert.True(code == 0, output);
        // The page (#F4E9C9) stands at the screen's centre once it has slid in.
        var first = DesktopWindowTests.ReadPng(Shot("01-first"));
        Assert.True(Near(At(first, 40, 568), 0xF4E9C9, 14), $"no page: {At(first, 40, 568)}");
    });
}
