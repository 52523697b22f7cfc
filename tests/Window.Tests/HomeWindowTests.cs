using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The home screen in the real window: from the title by clicks to the idle home page, the girl, the information panel and a banner.</summary>
public sealed class HomeWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Girl = "/Home/Page/Main/Model Girl";
    private const string InfoButton = "/Home/Page/Main/Menu/Right/Info";
    private const string InfoClose = "/Front/Information/Close";
    private const string InfoBanner = "/Front/Information/Banner/Strip/item_0";
    // The start-up chain holds the indicator up until it settles on the idle top, where the menus answer.
    private const string Loading = "/Forefront/Loading/Label";
    private const string QuestDifficulty = "/Quest/Base/QuestDifficulty/Random";

    [SkippableFact]
    public Task The_home_menu_shows_the_device_status_and_the_streaming_icon_opens_its_panel() => OnNormalServer("vorel-home-status", (server, device, _) =>
    {
        var status = Path.Combine(Shots, "home-device-status.png");
        var panel = Path.Combine(Shots, "home-streaming.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--wait-for", "/Home/Page/Main/Menu/Status/Battery", "--wait-frames", "90", "--screenshot-then", status,
            "--click-when", "/Home/Page/Main/Menu/Left/Icon2", "--wait-for", "/Front/Mirrativ/Close", "--wait-frames", "40", "--screenshot-then", panel,
            "--click-when", "/Front/Mirrativ/Close", "--wait-gone", "/Front/Mirrativ/Close", "--then-quit", "--frames", "8000"]);
        Assert.True(code == 0, output);
        // A request reached the server, so the signal's bars are lit in the local network's green (the tallest one
        // sampled), and without a battery the full one (its first cell).
        var px = DesktopWindowTests.ReadPng(status);
        Assert.True(Near(At(px, 514, 114), 0x60D080, 40), $"no signal picture: {At(px, 514, 114)}");
        Assert.True(Near(At(px, 576, 114), 0x60D080, 40), $"no battery picture: {At(px, 576, 114)}");
    });

    // The lit one of the home strip's six page dots (24 px apart from x 200 on the dots' row), or -1.
    private static int ActiveDot(Raylib_cs.Color[,] px)
    {
        var lit = new List<int>();
        for (var x = 190; x < 330; x++)
            for (var y = 700; y < 716; y++)
                if (At(px, x, y) is { R: > 200, G: > 120, B: < 100 }) lit.Add(x);
        return lit.Count == 0 ? -1 : (int)Math.Round((lit.Average() - 200) / 24);
    }

    [SkippableFact]
    public async Task During_an_event_the_carousel_pages_its_banners_the_buttons_wear_the_events_pictures_and_the_still_girl_answers_a_tap()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-home-event", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            server.Store.Transact(account, s =>
            {
                HomeRoutes.SetUp(s, HomeRoutes.Branches.Event);
                s.Player["is_kinemo"] = false;
                return 0;
            });
            var top = Path.Combine(Shots, "home-event-carousel.png");
            var before = Path.Combine(Shots, "home-carousel-before-drag.png");
            var dragged = Path.Combine(Shots, "home-carousel-dragged.png");
            var tapped = Path.Combine(Shots, "home-still-girl-tapped.png");
            const string Carousel = "/Home/Page/Main/Menu/Banner";
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                // The carousel pages by itself: its first banner is caught before it moves on.
                "--wait-for", Carousel + "/Strip/item_0/Picture", "--wait-gone", Loading, "--while-moving", "--screenshot-then", top,
                // The strip turns a page by itself 5 s after the last swipe, and the chat ticker can keep the screen
                // from resting that long: each step waits out the 0.5 s snap (30 frames) and shoots the strip as it
                // stands, all within those 5 s.
                "--drag-when", Carousel, "-200", "0", "--wait-frames", "30", "--click-when", "/Home/Page/Main/Menu/Points/Dot",
                "--wait-frames", "30", "--while-moving", "--screenshot-then", before,
                "--drag-when", Carousel, "-200", "0", "--wait-frames", "30", "--while-moving", "--screenshot-then", dragged,
                "--click-when", "/Home/Page/Main/Assistant Girl", "--wait-log", "/house/user_weapons/talk_to_leader replied",
                "--wait-frames", "30", "--screenshot-then", tapped, "--then-quit", "--frames", "8000"]);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(top);
            // The first banner's picture in the carousel, the event's shop picture on the shop button.
            Assert.True(Near(At(px, 180, 1136 - 490), 0xE060A0, 50), $"no first banner: {At(px, 180, 1136 - 490)}");
            Assert.True(Near(At(px, 30, 870), 0xB03090, 50), $"no event shop picture: {At(px, 30, 870)}");
            // Dragged a page on: the page dot after the one lit before the drag (the strip may have turned by itself
            // while the screen came to rest before it), and another banner.
            var (from, to) = (ActiveDot(DesktopWindowTests.ReadPng(before)), ActiveDot(px = DesktopWindowTests.ReadPng(dragged)));
            Assert.True(from >= 0 && to == (from + 1) % 6, $"the drag went from page {from} to {to}");
            Assert.False(Near(At(px, 180, 1136 - 490), 0xE060A0, 50), "the first banner still shows after the drag");
            // The tap on her picture counted: the day's talk went out, and her count is reported when the run ends.
            Assert.Single(server.Requests, r => r.Path == "/house/user_weapons/talk_to_leader");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Home's own bundle served broken by the host three times running (its cache damaged), then whole (mended): the
    /// player is told as for a failed download, her OK downloads it again, and home goes on and answers a tap.
    /// </summary>
    [SkippableFact]
    public async Task A_home_bundle_the_host_serves_broken_is_told_and_the_retry_goes_on_once_the_host_is_mended()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-home-broken", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            var home = server.Assets.Packed!.Bundles.Single(b => b.Name == "home-icon");
            var path = AssetHost.BundlePath(home.Name, home.Version);
            Assert.DoesNotContain(server.Requests, r => r.Path == path);
            server.Assets.CorruptNext(path, 3);
            var told = Path.Combine(Shots, "home-bundle-broken-told.png");
            var mended = Path.Combine(Shots, "home-bundle-mended.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--wait-for", "/Forefront/Box/Ok", "--wait-frames", "30", "--screenshot-then", told, "--click-when", "/Forefront/Box/Ok",
                "--wait-for", InfoButton, "--wait-gone", Loading, "--wait-frames", "30", "--screenshot-then", mended,
                "--click-when", InfoButton, "--wait-for", InfoClose, "--then-quit", "--frames", "8000"]);
            Assert.True(code == 0, output);
            Assert.Equal(4, server.Requests.Count(r => r.Path == path));
            Assert.DoesNotContain("Create Bundle Error home-icon", output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public Task An_information_entry_that_links_a_movie_plays_it_full_screen_over_the_panel() => OnNormalServer("vorel-home-movie", (server, device, _) =>
    {
        var shot = Path.Combine(Shots, "home-information-movie.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap, "--wait-for", InfoButton, "--wait-gone", Loading,
            "--click-when", InfoButton, "--click-when", "/Front/Information/Tabs/Events",
            "--click-when", "/Front/Information/List/Content/MessageRow",
            "--wait-log", Vorel.LinkTo.Actions.Movie.PlayingLine + "event_opening.webm", "--wait-frames", "2",
            // The movie's first scene, caught as it plays.
            "--while-moving", "--screenshot-then", shot,
            "--wait-log", "Movie ended (played out)", "--wait-for", InfoClose, "--then-quit", "--frames", "8000"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/movies/event_opening.webm");
        // The movie's first scene (#402040) across the middle, on black where the information panel stood.
        var px = DesktopWindowTests.ReadPng(shot);
        Assert.True(Near(At(px, 20, 420), 0x402040), $"no movie picture: {At(px, 20, 420)}");
        Assert.True(Near(At(px, 130, 300), 0x000000), $"the screen behind the movie is not black: {At(px, 130, 300)}");
    });

    [SkippableFact]
    public Task The_player_reaches_the_idle_home_page_taps_the_girl_reads_the_information_and_follows_a_banner() => OnNormalServer("vorel-home", (server, device, account) =>
    {
        // The idle home page: the quest button over the girl, the banner picture loaded; fifty taps on the girl are reported at once.
        var top = Path.Combine(Shots, "home-top.png");
        int Affection() => server.Store.Transact(account, s => Armory.Weapon(s, 11)!.Int("affection"));
        var affection = Affection();
        var taps = Enumerable.Repeat(new[] { "--click-when", Girl }, 50).SelectMany(t => t).ToArray();
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap, .. taps,
            "--wait-log", "/user_weapons/touch_leader replied", "--screenshot-then", top, "--then-quit", "--frames", "8000"]);
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(top);
        Assert.True(Near(At(px, 320, 766), 0xB04A2A), $"no quest button: {At(px, 320, 766)}");
        var report = Assert.Single(server.Requests, r => r.Path == "/user_weapons/touch_leader");
        Assert.Equal(50L, report.Body!["touch_count"]!.GetValue<long>());
        Assert.Equal(1001L, report.Body!["weapon_id"]!.GetValue<long>());
        // The first tap of the day talks to her once; she answers with her affection.
        Assert.Single(server.Requests, r => r.Path == "/house/user_weapons/talk_to_leader");
        Assert.Equal(affection + 3, Affection());

        // Tapped again on a later start: her next reaction plays and she speaks it (no talk left today).
        var talking = Path.Combine(Shots, "home-girl-talking.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap, "--click-when", Girl,
            "--wait-log", "Home girl speaks: voice 1001/", "--wait-frames", "20", "--screenshot-then", talking, "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/house/user_weapons/talk_to_leader");

        // The information panel from the right menu, up once its reply is in.
        int Asked() => server.Requests.Count(r => r.Path == "/information/data");
        var asked = Asked();
        var info = Path.Combine(Shots, "home-information.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap, "--wait-for", InfoButton, "--wait-gone", Loading, "--click-when", InfoButton,
            "--wait-for", InfoClose, "--screenshot-then", info, "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        var once = Asked();
        // The chosen tab is gold (its plate and rim), the others grey.
        var shot = DesktopWindowTests.ReadPng(info);
        var (topics, events) = (At(shot, 60, 400), At(shot, 250, 400));
        Assert.True(topics.R > topics.B + 40 && Math.Abs(events.R - events.B) < 24, $"no topics tab chosen on the information panel: {topics} beside {events}");

        // Closed, opened again, and its banner followed: a screen link closes the panel and opens the quest screen.
        var banner = Path.Combine(Shots, "home-banner.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap, "--wait-for", InfoButton, "--wait-gone", Loading, "--click-when", InfoButton,
            "--click-when", InfoClose, "--click-when", InfoButton, "--click-when", InfoBanner,
            "--wait-for", QuestDifficulty, "--screenshot-then", banner, "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        Assert.False(Near(At(DesktopWindowTests.ReadPng(banner), 320, 766), 0xB04A2A), "still home after the banner");
        // Each opening of the panel asked for its entries once.
        var paths = string.Join(" ", server.Requests.Select(r => r.Path));
        Assert.True((once, Asked()) == (asked + 1, asked + 3), $"asked {asked}, {once}, {Asked()}: {paths}");
        Assert.Equal(0, server.Store.Transact(account, s => s.Player.Bool("show_information") ? 1 : 0));
    });
}
