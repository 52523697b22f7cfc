namespace Window.Tests;

/// <summary>The scroll gallery in a real window: the 5,000-row list, its jump button, the looping carousel and the widget-kit reuse list.</summary>
public class ScrollGalleryWindowTests
{
    // Screenshot pixels (origin upper left): inside the list's second row slot, and inside the carousel's page.
    private const int RowX = 35;
    private const int RowY = 215;
    private const int PageX = 400;
    private const int PageY = 260;

    // Taps by object path.
    private const string JumpTap = "/Canvas/JumpButton";
    private const string NextTap = "/Canvas/NextButton";

    private static Raylib_cs.Color[,] Shot(params string[] steps) => WindowRoad.ShotAfter(["--scene", "GalleryScroll", .. steps]).Pixels;

    [SkippableFact]
    public void The_list_jumps_to_row_4000_and_the_carousel_glides_to_the_next_page()
    {
        var before = Shot("--wait-for", JumpTap, "--wait-for", NextTap);
        var row = before[RowX, RowY];
        Assert.True(row.B > 0x50 && row.R < 0x40, $"row 1 is blue at first, was {row.R},{row.G},{row.B}");
        var page = before[PageX, PageY];
        Assert.True(page.R > 0xA0 && page.G < 0x50, $"page 1 is red, was {page.R},{page.G},{page.B}");
        // The widget-kit reuse list has filled its first rows: item 0 gold, item 1 blue.
        var item0 = before[400, 690];
        Assert.True(item0.R > 0xC0 && item0.B < 0x60, $"item 0 is gold, was {item0.R},{item0.G},{item0.B}");
        var item1 = before[400, 740];
        Assert.True(item1.B > 0x50 && item1.R < 0x40, $"item 1 is blue, was {item1.R},{item1.G},{item1.B}");

        // The carousel glides on after the tap; the shot waits until it rests on the next page.
        var after = Shot("--click-when", JumpTap, "--click-when", NextTap);
        // Row 4000 (gold, 90 high) now starts at the top of the view, covering the second row's slot.
        row = after[RowX, RowY];
        Assert.True(row.R > 0xC0 && row.G > 0x90 && row.B < 0x60, $"row 4000 is gold, was {row.R},{row.G},{row.B}");
        page = after[PageX, PageY];
        Assert.True(page.G > 0x90 && page.R < 0x50, $"page 2 is green, was {page.R},{page.G},{page.B}");
    }
}
