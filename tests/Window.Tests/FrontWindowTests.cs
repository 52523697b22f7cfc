using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The front layer's dialogs in the real window, opened and answered by taps on object paths.</summary>
public sealed class FrontWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Chooser = "/Forefront/QuestSelect/Panel/";
    private const string Leaflet = LeafletWindow;

    // Each run ends on its screenshot; the frame bound only stops a run whose step never comes.
    private static Raylib_cs.Color[,] Gallery(string name, params string[] steps)
    {
        Directory.CreateDirectory(Shots);
        var shot = Path.Combine(Shots, name);
        var (code, output) = DesktopWindowTests.RunDesktop(["--scene", "GalleryFront", .. steps, "--screenshot-then", shot, "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        return DesktopWindowTests.ReadPng(shot);
    }

    [SkippableFact]
    public void The_quest_chooser_opens_with_its_banners_and_a_tapped_quest_answers_it_and_closes_it()
    {
        // The rows are built once the banners have loaded.
        var open = Gallery("quest-chooser.png", "--click-when", "/Canvas/Quest", "--wait-for", $"{Chooser}List/Content/Area0/Quest1");
        Assert.True(Near(At(open, 30, 800), 0xF4E9C9), $"no chooser: {At(open, 30, 800)}");
        Assert.False(Near(At(open, 100, 230), 0xF4E9C9), $"no banner: {At(open, 100, 230)}");
        // A star is drawn as its picture: the corner of its box shows the row, where a bare square would be yellow.
        Assert.False(Near(At(open, 479, 390), 0xFFD94A, 40), $"the first star is a square: {At(open, 479, 390)}");

        // The second quest of the first area, then the leaflet read to its last page and closed.
        var answered = Gallery("quest-chooser-answered.png", "--click-when", "/Canvas/Quest", "--click-when", $"{Chooser}List/Content/Area0/Quest1",
            "--click-when", "/Canvas/Leaflet", "--drag-when", $"{Leaflet}View", "-300", "0", "--wait-log", "Leaflet page 2 of 2",
            "--click-when", $"{Leaflet}Ok", "--wait-gone", $"{Leaflet}Ok");
        Assert.True(Near(At(answered, 320, 800), 0x1E2A3A), $"the chooser or the leaflet stayed: {At(answered, 320, 800)}");
    }

    [SkippableFact]
    public void The_quest_chooser_scrolls_to_its_last_area_and_its_last_quest_answers_it()
    {
        var scrolled = Path.Combine(Shots, "quest-chooser-last.png");
        var picked = Gallery("quest-chooser-last-picked.png", "--click-when", "/Canvas/Quest", "--wait-for", $"{Chooser}List/Content/Area0/Quest1",
            "--scroll-when", $"{Chooser}List", "1000", "--wait-still", "--scroll-when", $"{Chooser}List", "1000",
            "--wait-for", $"{Chooser}List/Content/Area4/Quest1", "--wait-frames", "20", "--screenshot-then", scrolled,
            "--click-when", $"{Chooser}List/Content/Area4/Quest1", "--wait-log", "Gallery chose area 5 quest 502",
            "--wait-gone", $"{Chooser}Cancel", "--wait-frames", "20");
        Assert.True(Near(At(picked, 320, 800), 0x1E2A3A), $"the chooser stayed: {At(picked, 320, 800)}");
        var last = DesktopWindowTests.ReadPng(scrolled);
        // The last area's banner sits low in the list once it is scrolled to the end.
        Assert.True(Near(At(last, 30, 800), 0xF4E9C9), $"no chooser frame on the scrolled shot: {At(last, 30, 800)}");
        Assert.False(Near(At(last, 320, 900), 0xF4E9C9), $"the list did not reach its end: {At(last, 320, 900)}");
    }

    [SkippableFact]
    public void The_gift_box_and_the_content_box_open_by_taps_and_close_on_their_ok()
    {
        var gift = Gallery("front-gift-box.png", "--click-when", "/Canvas/Gift", "--wait-for", "/Forefront/Gift/Ok");
        Assert.True(Near(At(gift, 320, 660), 0xF4E9C9), $"no gift box: {At(gift, 320, 660)}");
        // A box closes in game time, without the server: the shot comes once it is gone and the screen rests.
        var answered = Gallery("front-gift-box-answered.png", "--click-when", "/Canvas/Gift", "--click-when", "/Forefront/Gift/Ok", "--wait-gone", "/Forefront/Gift/Ok");
        Assert.True(Near(At(answered, 320, 660), 0x1E2A3A), $"the gift box stayed: {At(answered, 320, 660)}");

        // Two contents: the first OK shows the second page, the second closes the box.
        // The box pops out and in again for its second page; its OK settles once the page is up.
        var second = Gallery("content-box-second.png", "--click-when", "/Canvas/Content", "--click-when", "/Forefront/ContentGet/Ok", "--wait-for", "/Forefront/ContentGet/Ok");
        Assert.True(Near(At(second, 80, 700), 0xF4E9C9), $"no second page: {At(second, 80, 700)}");
        var done = Gallery("content-box-answered.png", "--click-when", "/Canvas/Content", "--click-when", "/Forefront/ContentGet/Ok",
            "--click-when", "/Forefront/ContentGet/Ok", "--wait-gone", "/Forefront/ContentGet/Ok");
        Assert.True(Near(At(done, 80, 700), 0x1E2A3A), $"the content box stayed: {At(done, 80, 700)}");
    }

    [SkippableFact]
    public void The_leaflet_viewer_shows_its_pages_and_waits_on_the_last_one()
    {
        // Swiped to its second (last) page: the second dot lit, the arrow faded, OK no longer grey.
        var page = Gallery("leaflet.png", "--click-when", "/Canvas/Leaflet", "--drag-when", $"{Leaflet}View", "-300", "0",
            "--wait-log", "Leaflet page 2 of 2", "--wait-frames", "40");
        Assert.True(Near(At(page, 30, 1050), 0xF4E9C9), $"no leaflet frame: {At(page, 30, 1050)}");
        Assert.False(Near(At(page, 320, 560), 0xF4E9C9), $"no page picture: {At(page, 320, 560)}");

        // The first page: the arrow invites a swipe and OK is grey until the last page.
        var first = Gallery("leaflet-first.png", "--click-when", "/Canvas/Leaflet", "--wait-log", "Leaflet shown", "--wait-frames", "40");
        var (r, g, b) = At(first, 230, 988);
        Assert.True(Math.Abs(r - b) < 30 && Math.Abs(r - g) < 20, $"OK not grey on the first page: {(r, g, b)}");
        // The arrow nudges sideways, so any point along its middle will do.
        Assert.Contains(Enumerable.Range(570, 35), x => !Near(At(first, x, 528), 0xF4E9C9));
        var (r2, _, b2) = At(page, 230, 988);
        Assert.True(r2 - b2 > 30, $"OK still grey on the last page: {(r2, b2)}");
    }

    [SkippableFact]
    public Task The_stamina_recovery_box_answered_no_closes_and_spends_nothing() => OnNormalServer("vorel-front", (server, device, account) =>
    {
        var before = server.Store.Transact(account, s => s.Player.Int("diamond_amount"));
        var shot = Path.Combine(Shots, "recovery-box-no.png");
        // The box opens on the confirm's reply.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", "/Title/TitleMenu/Touch Area",
            "--click-when", "/GlobalMenu/UI/Header/Mp/Recover", "--click-when", "/Forefront/Recovery/Panel/Window/No", "--wait-gone", "/Forefront/Recovery/Panel/Window/Frame",
            "--screenshot-then", shot, "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(shot);
        Assert.False(Near(At(px, 320, 568), 0xF4E9C9), $"the recovery box stayed: {At(px, 320, 568)}");
        Assert.Single(server.Requests, r => r.Path == "/mp_recovery/confirm");
        Assert.DoesNotContain(server.Requests, r => r.Path == "/mp_recovery/execute");
        Assert.Equal(before, server.Store.Transact(account, s => s.Player.Int("diamond_amount")));
    });
}
