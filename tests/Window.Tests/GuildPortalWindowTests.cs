using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A new player's guild life from the portal by clicks: the invite board's post and its confirmation, the invitation it
/// brings, another guild's detail, joining it; then the member rows and a member's profile, the title list's plate and
/// the storage's amount dialog, its use link and the way back.
/// </summary>
public sealed class GuildPortalWindowTests
{
    internal const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    internal const string Portal = "/Guild/Base/Portal/";
    internal const string PortalMessage = Portal + "Plate/Message";
    internal const string Front = "/Guild/Front/";
    internal const string Submit = Front + "Popup/Panel/Submit";
    internal const string Detail = "/GuildDetail/Home/Panel/";
    internal const string MenuName = "/Guild/Base/GuildMenu/Plate/Name";
    internal const string BoxYes = "/Forefront/Box/Yes";
    internal const string BoxOk = "/Forefront/Box/Ok";
    internal const string Rows = "/Guild/Base/GuildList/List/Rows/";
    private const string Members = "/Guild/Base/MemberList/List/Rows/";
    private const string Storage = "/Guild/Base/Storage/List/Rows/";
    private const string Stock = "/Guild/Front/StorageStock/Box/";
    internal const string Back = "/GlobalMenu/Lift/Back";

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    /// <summary>
    /// From the guild menu, a plain member's leave on her guild's detail, confirmed: the detail closes and the guild
    /// screen's own leave step takes her out, its reload showing the portal.
    /// </summary>
    internal static string[] LeaveFromMenuDetail(string confirmShot, string portalShot) =>
    [
        "--click-when", "/Guild/Base/GuildMenu/Detail", "--wait-for", Detail + "Leave", "--wait-frames", "40",
        "--click-when", Detail + "Leave", "--wait-for", BoxYes, "--wait-frames", "30", "--screenshot-then", confirmShot,
        "--click-when", BoxYes, "--wait-gone", BoxYes, "--wait-gone", Detail + "Close",
        // The menu's title bar slides away as the global header comes back: the portal is looked at once it has gone.
        "--wait-gone", "/GlobalMenu/Lift/Navigation/Main",
        "--wait-for", PortalMessage, "--wait-frames", "30", "--screenshot-then", portalShot,
    ];

    [SkippableFact]
    public Task A_new_player_posts_on_the_board_joins_the_inviting_guild_and_looks_at_its_members_titles_and_storage() => OnNormalServer("vorel-guild-portal", (server, device, account) =>
    {
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("guild-life-notice")), "--wait-frames", "20",
            // The invite board: the wishes, their confirmation under captions, the post.
            "--click-when", Portal + "InviteBoard", "--wait-for", Front + "InviteBoard/Panel/Submit", "--wait-frames", "30",
            "--click-when", Front + "InviteBoard/Panel/Submit", "--wait-for", Front + "InviteBoardConfirm/Panel/Submit", "--wait-frames", "30",
            "--screenshot-then", Shot("guild-board-confirm"),
            "--click-when", Front + "InviteBoardConfirm/Panel/Submit", "--wait-for", Submit, "--wait-frames", "30",
            "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-for", PortalMessage, "--wait-frames", "30",
            // The invitation the post brought: its row's title plate and its master's weapon and job.
            "--click-when", Portal + "InviteGuild", "--wait-for", Rows + "Row0", "--wait-frames", "40",
            "--screenshot-then", Shot("guild-invitation-rows"),
            "--click-when", Back, "--wait-for", Portal + "Search", "--wait-frames", "20",
            "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/SearchButton", "--wait-frames", "30",
            "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", Rows + "Row1", "--wait-frames", "40",
            "--screenshot-then", Shot("guild-search-rows"),
            // Another guild's detail: its title's art and its wallpaper.
            "--click-when", Rows + "Row1", "--wait-for", Detail + "Join", "--wait-frames", "60", "--screenshot-then", Shot("guild-detail-other"),
            "--click-when", Detail + "Close", "--wait-gone", Detail + "Close", "--wait-frames", "10",
            "--click-when", Back, "--wait-for", Portal + "InviteGuild", "--wait-frames", "20",
            "--click-when", Portal + "InviteGuild", "--wait-for", Rows + "Row0", "--wait-frames", "20",
            "--click-when", Rows + "Row0", "--wait-for", Detail + "Join", "--wait-frames", "40",
            "--click-when", Detail + "Join", "--wait-for", BoxYes, "--wait-frames", "30",
            "--click-when", BoxYes, "--wait-for", BoxOk, "--wait-frames", "30", "--click-when", BoxOk, "--wait-gone", BoxOk,
            "--wait-for", Detail + "Leave", "--wait-frames", "20", "--click-when", Detail + "Close", "--wait-gone", Detail + "Close",
            .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "40", "--screenshot-then", Shot("guild-life-menu-plate"),
            // The members: pictures, place, class, power, last login and days, comment, weekly score; a row opens the profile.
            "--click-when", "/Guild/Base/GuildMenu/Member", "--wait-for", Members + "Row0", "--wait-frames", "40",
            "--screenshot-then", Shot("guild-member-rows"),
            "--click-when", Members + "Row1", "--wait-for", "/Status/Panel/Back", "--wait-frames", "40", "--screenshot-then", Shot("guild-member-profile"),
            "--click-when", "/Status/Panel/Back", "--wait-gone", "/Status/Panel/Back", "--wait-for", Members + "Row0", "--wait-frames", "40",
            "--screenshot-then", Shot("guild-member-rows-again"),
            "--click-when", Back, "--wait-for", MenuName, "--wait-frames", "20",
            "--click-when", "/Guild/Base/GuildMenu/Title", "--wait-for", "/Guild/Base/TitleList/List/Rows/Row0", "--wait-frames", "40",
            "--screenshot-then", Shot("guild-title-plate"),
            "--click-when", Back, "--wait-for", MenuName, "--wait-frames", "20",
            // The storage: the amount dialog's cost-named step faces and small icons, a held plus; the use link and back.
            "--click-when", "/Guild/Base/GuildMenu/Storage", "--wait-for", Storage + "Row2/Icon", "--wait-frames", "30",
            "--click-when", Storage + "Row0/Button", "--wait-for", Stock + "Max", "--wait-frames", "30",
            "--screenshot-then", Shot("guild-storage-stock"),
            "--hold-when", Stock + "Plus1", "--wait-frames", "10", "--screenshot-then", Shot("guild-storage-stock-held"),
            "--click-when", Stock + "Cancel", "--wait-gone", "/Guild/Front/StorageStock", "--wait-frames", "20",
            "--click-when", Storage + "Row1/Button", "--wait-for", "/Guild/Base/GuildEmblem", "--wait-frames", "60",
            "--click-when", Back, "--wait-for", Storage + "Row2/Icon", "--wait-frames", "60", "--screenshot-then", Shot("guild-storage-after-link"),
            // The lamp is got in the guild's shop: its use opens the shop, whose back returns to the storage.
            "--click-when", Storage + "Row2/Button", "--wait-log", "/user_shop_item_sets?shop_id=501 replied",
            "--wait-for", "/Shop/View/Items/Rows/Content/Row1/IconFrame/Icon", "--wait-frames", "20", "--screenshot-then", Shot("guild-storage-shop"),
            "--click-when", Back, "--wait-for", Storage + "Row3/Icon", "--wait-frames", "40", "--screenshot-then", Shot("guild-storage-after-shop"),
            "--then-quit", "--frames", "30000"]);
        Assert.True(code == 0, output);
        Assert.Contains(server.Requests, r => r.Path == "/guild_invite_waiting_users" && r.Method == "POST");
        Assert.Contains(server.Requests, r => r.Path.StartsWith("/users/", StringComparison.Ordinal));
        Assert.Contains(server.Requests, r => r.Path == "/user_shop_item_sets");
    });

    /// <summary>
    /// Three found guilds' details one after another: the two on the same wallpaper look alike around the plate, the one
    /// on another differs there.
    /// </summary>
    [SkippableFact]
    public Task Each_guilds_detail_shows_its_own_wallpaper_around_the_plate() => OnNormalServer("vorel-guild-wallpaper", (server, device, _) =>
    {
        string[] DetailOf(int row) =>
        [
            "--click-when", Rows + "Row" + row.ToString(System.Globalization.CultureInfo.InvariantCulture), "--wait-for", Detail + "Join",
            "--wait-frames", "60", "--screenshot-then", Shot("guild-detail-wallpaper-" + row.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            "--click-when", Detail + "Close", "--wait-gone", Detail + "Close", "--wait-frames", "10",
        ];
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("guild-wallpaper-notice")), "--wait-frames", "20",
            "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/SearchButton", "--wait-frames", "30",
            "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", Rows + "Row2", "--wait-frames", "40",
            .. DetailOf(0), .. DetailOf(1), .. DetailOf(2),
            "--then-quit", "--frames", "12000"]);
        Assert.True(code == 0, output);
        // The scripted guilds: two on wallpaper 3, one on wallpaper 2.
        var walls = Enumerable.Range(0, 3).Select(r => Around(DesktopWindowTests.ReadPng(Shot("guild-detail-wallpaper-" + r)))).ToArray();
        var differing = new List<(int, int, int)>();
        for (var a = 0; a < 3; a++)
            for (var b = a + 1; b < 3; b++) differing.Add((a, b, Differ(walls[a], walls[b])));
        var report = string.Join(", ", differing.Select(d => $"rows {d.Item1} and {d.Item2}: {d.Item3} of {walls[0].Length} pixels differ"));
        Assert.True(differing.Count(d => d.Item3 > walls[0].Length / 4) == 2, report);
        Assert.True(differing.Count(d => d.Item3 < walls[0].Length / 50) == 1, report);
    });

    /// <summary>The strips beside the detail's plate, where only the shade and the wallpaper are drawn.</summary>
    private static Raylib_cs.Color[] Around(Raylib_cs.Color[,] px)
    {
        var seen = new List<Raylib_cs.Color>();
        for (var y = 200; y < 900; y += 2)
            for (var x = 0; x < 640; x += 2)
                if (x < 18 || x >= 622) seen.Add(px[x, y]);
        return [.. seen];
    }

    private static int Differ(Raylib_cs.Color[] a, Raylib_cs.Color[] b) =>
        a.Zip(b).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 24);
}
