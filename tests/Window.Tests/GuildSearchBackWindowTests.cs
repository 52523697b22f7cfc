using Vorel.TestServer;
using static Window.Tests.GuildPortalWindowTests;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild search's back by the display server's own clicks, from every way into it: on the form the back does
/// nothing and the form's 閉じる returns to the portal; on the results of a search and on the recommended guilds, and on
/// a second visit to the guild screen, back leaves the list for the portal; a join request's detail, closed, reloads the
/// screen onto the portal; only the portal's back goes home.
/// </summary>
public sealed class GuildSearchBackWindowTests
{
    private const string Form = Front + "Search/Panel/";

    private static string Shot(string name) => Path.Combine(Shots, "guild-search-back-" + name + ".png");

    private static string[] Click(string path, params string[] then) => ["--point-when", path, .. then];

    /// <summary>The portal's search opened, its form waited for.</summary>
    private static string[] OpenForm() => Click(Portal + "Search", "--wait-for", Form + "SearchButton", "--wait-frames", "30");

    /// <summary>The list's back clicked: the portal comes, its title bar gone, and home's menu never shows.</summary>
    private static string[] BackToPortal(string shot) =>
        Click(Back, "--wait-gone", Rows + "Row0", "--wait-for", Portal + "Search", "--wait-gone", "/GlobalMenu/Lift/Navigation/Main",
            "--wait-frames", "30", "--screenshot-then", Shot(shot));

    [SkippableFact]
    public Task Back_on_each_search_screen_returns_where_it_came_from_by_real_clicks() => OnNormalServer("vorel-guild-search-back", (server, device, _) =>
    {
        var (code, output, _, failures) = QuickInputWindowTests.Drive([.. device, "--click-when", MenuTap,
            "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("notice")), "--wait-frames", "20",
            // The form: back does nothing (the form stays, the portal's back not taken); its close is the way out.
            .. OpenForm(), .. Click(Back, "--wait-frames", "60", "--wait-for", Form + "Close", "--screenshot-then", Shot("form-after-back")),
            .. Click(Form + "Close", "--wait-gone", Form + "Close", "--wait-for", Portal + "Search", "--wait-frames", "30"),
            // A search's results, then the recommended guilds.
            .. OpenForm(), .. Click(Form + "SearchButton", "--wait-for", Rows + "Row0", "--wait-frames", "40"), .. BackToPortal("from-results"),
            .. OpenForm(), .. Click(Form + "Recommend", "--wait-for", Rows + "Row0", "--wait-frames", "40"), .. BackToPortal("from-recommended"),
            // A guild's detail looked at from the results and closed: the list, then the portal.
            .. OpenForm(), .. Click(Form + "SearchButton", "--wait-for", Rows + "Row1", "--wait-frames", "40"),
            .. Click(Rows + "Row1", "--wait-for", Detail + "Close", "--wait-frames", "60"),
            .. Click(Detail + "Close", "--wait-gone", Detail + "Close", "--wait-for", Rows + "Row0", "--wait-frames", "20"), .. BackToPortal("after-detail"),
            // A join request from the results: the detail's close reloads the guild screen, which opens on the
            // portal (the request pending), not on the list.
            .. OpenForm(), .. Click(Form + "SearchButton", "--wait-for", Rows + "Row0", "--wait-frames", "40"),
            .. Click(Rows + "Row0", "--wait-for", Detail + "Join", "--wait-frames", "60"),
            .. Click(Detail + "Join", "--wait-for", BoxYes, "--wait-frames", "30"),
            .. Click(BoxYes, "--wait-for", BoxOk, "--wait-frames", "30"), .. Click(BoxOk, "--wait-gone", BoxOk, "--wait-frames", "30"),
            .. Click(Detail + "Close", "--wait-gone", Detail + "Close", "--wait-gone", Rows + "Row0", "--wait-for", Portal + "Search",
                "--wait-frames", "30", "--screenshot-then", Shot("after-request")),
            // Home by the portal's back, and a second visit, which takes the loaded guild screen up again.
            .. Click(Back, "--wait-for", GuildButton, "--wait-frames", "30"),
            .. Click(GuildButton, "--wait-for", PortalMessage, "--wait-frames", "30"),
            .. OpenForm(), .. Click(Form + "SearchButton", "--wait-for", Rows + "Row0", "--wait-frames", "40"), .. BackToPortal("second-visit"),
            "--then-quit", "--frames", "20000"], [], TimeSpan.FromMinutes(4));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(code == 0, output);
    });
}
