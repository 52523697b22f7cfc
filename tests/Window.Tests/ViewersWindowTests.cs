using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The viewer overlays reached by clicks on a normal run: a deck's picture enlarged, a home banner's comic read to its end.</summary>
public sealed class ViewersWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("picture-off-frame /Picture/Canvas/Graphic/View/Strip/", "a tap enlarges the viewer's picture past its frame, the panel faded under it"),
    ];

    [SkippableFact]
    public void A_long_press_on_a_deck_picture_opens_the_viewer_and_a_tap_enlarges_it() => OnNormalRun("vorel-picture-viewer", device =>
    {
        const string Formation = "/Party/Base/Formation/";
        const string Item = "/Picture/Canvas/Graphic/View/Strip/item_0/Picture";
        string Shot(string name) => Path.Combine(Shots, $"viewer-picture-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. device,
            "--click-when", MenuTap, "--click-when", "/GlobalMenu/UI/Footer/Menu/Party", "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--click-when", $"{Formation}Tabs/Picture", "--wait-for", $"{Formation}Tabs/Weapon",
            "--hold-when", $"{Formation}Pictures/Pos1",
            "--wait-for", Item, "--wait-for", "/Picture/Canvas/Description/Move", "--screenshot-then", Shot("open"),
            "--click-when", Item, "--wait-for", "/Picture/Canvas/Notification", "--screenshot-then", Shot("enlarged"),
            "--click-when", Item, "--wait-gone", "/Picture/Canvas/Notification", "--wait-for", "/Picture/Canvas/Description/Move", "--screenshot-then", Shot("back"),
            "--click-when", "/Picture/Canvas/Menu/Close", "--wait-gone", "/Picture/Canvas", "--screenshot-then", Shot("closed"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        // Enlarged, the picture stands at the centre over the dark backdrop; at rest it sits lower and smaller.
        Assert.NotEqual(At(DesktopWindowTests.ReadPng(Shot("open")), 320, 330), At(DesktopWindowTests.ReadPng(Shot("enlarged")), 320, 330));
    });

    [SkippableFact]
    public void A_home_banner_opens_its_comic_which_is_read_to_the_end_and_closed_from_its_end_menu() => OnNormalRun("vorel-comic", device =>
    {
        const string Reader = "/ComicReader/Canvas/";
        string Shot(string name) => Path.Combine(Shots, $"viewer-comic-{name}.png");
        const string Carousel = "/Home/Page/Main/Menu/Banner";
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. device,
            "--click-when", MenuTap, "--wait-for", Carousel + "/Strip/item_0/Picture",
            // Four pages on: the fifth banner, the comic's (the present event's leads), in the strip's second of its
            // three recycled slots; each swipe once the strip has come to rest.
            "--wait-still", .. HomeBannersFromFirst,
            "--drag-when", Carousel, "-200", "0", "--wait-still",
            "--drag-when", Carousel, "-200", "0", "--wait-still",
            "--drag-when", Carousel, "-200", "0", "--wait-still",
            "--drag-when", Carousel, "-200", "0",
            "--screenshot-then", Shot("banner"), "--click-when", Carousel + "/Strip/item_1",
            "--wait-for", Reader + "PageMenu/Guide", "--screenshot-then", Shot("guide"),
            "--click-when", Reader + "PageMenu", "--wait-gone", Reader + "PageMenu",
            "--screenshot-then", Shot("first"),
            "--drag-when", Reader + "Pages/View", "300", "0", "--wait-still",
            "--drag-when", Reader + "Pages/View", "300", "0", "--screenshot-then", Shot("last"),
            "--click-when", Reader + "Pages/Menu", "--wait-for", Reader + "EndMenu/Panel/Close", "--screenshot-then", Shot("end"),
            "--click-when", Reader + "EndMenu/Panel/Close", "--wait-gone", "/ComicReader/Canvas", "--screenshot-then", Shot("closed"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
    });

    /// <summary>
    /// The guardian's navigator commentary, opened from its detail over the guild battle screen: her 閉じる stands
    /// clear of the chrome's footer and its chat ticker (it once sat on the ticker's line), and closes her.
    /// </summary>
    [SkippableFact]
    public Task The_guardian_s_navigator_closes_from_a_button_clear_of_the_chat_ticker() =>
        WindowRoad.WithPlayer("vorel-beast-navigator", (server, device, _) =>
        {
            const string Detail = "/BeastDetail/Canvas/Detail";
            const string Davu = "/BeastDetail/Canvas/Davu";
            var shot = Path.Combine(Shots, "beast-detail-navigator.png");
            string[] args = [.. device, "--click-when", MenuTap,
                "--click-when", "/Home/Page/Main/Menu/Right/Guild", .. ReadLeaflet(2, Path.Combine(Shots, "beast-detail-navigator-leaflet.png")),
                "--click-when", "/Guild/Base/Lobby/Battle", "--wait-for", "/Guild/Base/GuildBattle/Menu/Emblem",
                "--click-when", "/Guild/Base/GuildBattle/Conference", "--wait-for", Detail + "/Info/Name/Text",
                "--click-when", Detail + "/Info/Davu", "--wait-for", Davu + "/Panel/View/Content/Text", "--wait-frames", "40",
                "--screenshot-then", shot,
                "--click-when", Davu + "/Close", "--wait-gone", Davu + "/Close",
                "--click-when", Detail + "/Back", "--wait-gone", Detail + "/Back",
                "--then-quit", "--frames", "30000"];
            var (code, output) = DesktopWindowTests.RunDesktop(args);
            Assert.True(code == 0, output);
            // The ticker's line, 120 to 180 above the screen's foot, dimmed under her shade: no white label of hers on it.
            var px = DesktopWindowTests.ReadPng(shot);
            var (w, h) = (px.GetLength(0), px.GetLength(1));
            var white = 0;
            for (var y = h * (1136 - 180) / 1136; y < h * (1136 - 120) / 1136; y++)
                for (var x = w / 4; x < w * 3 / 4; x++)
                    if (At(px, x, y) is { R: > 230, G: > 230, B: > 230 }) white++;
            Assert.True(white == 0, $"{white} white pixels of a label on the chat ticker's line");
            return Task.CompletedTask;
        });
}
