using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The guild screen from home's ギルド button in the real window: a member's guild menu and back home, then a guildless player's portal.</summary>
public sealed class GuildWindowTests
{
    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string MenuName = "/Guild/Base/GuildMenu/Plate/Name";
    private const string LobbyMenu = GuildLobbyMenu;
    private const string PortalMessage = "/Guild/Base/Portal/Plate/Message";

    [SkippableFact]
    public async Task Home_guild_button_opens_the_members_lobby_its_menu_goes_back_to_it_and_back_again_returns_home()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild", Guid.NewGuid().ToString("N"));
        try
        {
            // The server's development option: this new player masters a guild of her own.
            server.StarterGuild = true;
            server.GuildBattleHours = server.GuildTrainingHours = GuildBattleDay.AllDay;
            var (member, _) = NewPlayer(server, Path.Combine(data, "member"));
            var menuShot = Path.Combine(Shots, "guild-menu.png");
            var homeShot = Path.Combine(Shots, "guild-back-home.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. member, "--click-when", MenuTap,
                // A member's guild opens on the lobby, the guild's notice over it on this new device.
                "--click-when", GuildButton, "--wait-for", LobbyMenu, .. ReadLeaflet(2, Shot("guild-lobby-notice")),
                "--wait-frames", "30", "--screenshot-then", Shot("guild-lobby-first"),
                "--click-when", LobbyMenu, "--wait-for", MenuName, "--wait-frames", "20", "--screenshot-then", menuShot,
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-gone", MenuName, "--wait-for", LobbyMenu, "--wait-frames", "30",
                "--screenshot-then", Shot("guild-lobby-again"),
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-gone", LobbyMenu, "--wait-for", GuildButton, "--screenshot-then", homeShot,
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path == "/my/guild");
            // The menu's title plate, dark brown under the title's art.
            var menu = DesktopWindowTests.ReadPng(menuShot);
            Assert.True(Near(At(menu, 300, 385), 0x2C2418, 30), $"no menu plate: {At(menu, 300, 385)}");

            // A new player has no guild: the portal, the guild's notice over it on her new device.
            server.StarterGuild = false;
            var (device, _) = NewPlayer(server, Path.Combine(data, "new"));
            var portalShot = Path.Combine(Shots, "guild-portal.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("guild-portal-first-notice")),
                "--wait-for", Portal + "Balloon/Text", "--wait-frames", "40", "--screenshot-then", portalShot,
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
            var portal = DesktopWindowTests.ReadPng(portalShot);
            Assert.True(Near(At(portal, 60, 433), 0xE6D2A4, 30), $"no portal plate: {At(portal, 60, 433)}");
            Assert.True(Near(At(portal, 370, 328), 0xA03A2A, 40), $"no notice ribbon: {At(portal, 370, 328)}");

            // Read once, it stays closed on the next visit: the portal answers a click at once.
            (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, "--wait-for", PortalMessage, "--wait-frames", "60",
                "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/Name",
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The master sets another title and another wallpaper from the guild menu by clicks.</summary>
    [SkippableFact]
    public async Task The_master_sets_a_title_and_a_wallpaper_and_the_background_changes()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild", Guid.NewGuid().ToString("N"));
        try
        {
            server.StarterGuild = true;
            server.GuildBattleHours = server.GuildTrainingHours = GuildBattleDay.AllDay;
            var (device, _) = NewPlayer(server, data);
            const string Titles = "/Guild/Base/TitleList/List/Rows/";
            const string Walls = "/Guild/Base/WallpaperList/List/Rows/";
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, .. GuildLobbyToMenu(Shot("guild-title-notice")), "--wait-for", MenuName, "--wait-frames", "40",
                "--screenshot-then", Shot("guild-menu-wallpaper"),
                "--click-when", "/Guild/Base/GuildMenu/Title", "--wait-for", Titles + "Row2/Button", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-title-list"),
                "--click-when", Titles + "Row2/Button", "--wait-for", Titles + "Row2/Current", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-title-set"),
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", MenuName, "--wait-frames", "10",
                "--click-when", "/Guild/Base/GuildMenu/Wallpaper", "--wait-for", Walls + "Row1/Button", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-wallpaper-list"),
                "--click-when", Walls + "Row2/Button", "--wait-for", Walls + "Row2/Current", "--wait-frames", "60",
                "--screenshot-then", Shot("guild-wallpaper-set"),
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path == "/guild_titles/select");
            Assert.Contains(server.Requests, r => r.Path == "/guild_backgrounds/3/select");
            // The picture behind the list is the new wallpaper: its sky beside the heading and its ground below the rows.
            var (before, after) = (DesktopWindowTests.ReadPng(Shot("guild-wallpaper-list")), DesktopWindowTests.ReadPng(Shot("guild-wallpaper-set")));
            foreach (var (x0, y0, x1, y1) in new[] { (360, 90, 640, 170), (0, 660, 640, 930) })
            {
                var changed = Differing(before, after, x0, y0, x1, y1, 8);
                Assert.True(changed * 2 > (x1 - x0) * (y1 - y0), $"the background at ({x0},{y0})-({x1},{y1}) changed in {changed} pixels only");
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private const string Portal = "/Guild/Base/Portal/";
    private const string Front = "/Guild/Front/";
    private const string Submit = Front + "Popup/Panel/Submit";
    private const string Detail = "/GuildDetail/Home/Panel/";
    private const string DetailCard = Detail + "Members/Card/";
    private const string BoxOk = "/Forefront/Box/Ok";
    private const string BoxYes = "/Forefront/Box/Yes";
    private const string SortSheet = "/Guild/Front/SortGuildMenu/Sheet/";

    /// <summary>Opens the guild of list row <paramref name="row"/>, joins it (yes, OK), closes its detail and waits for the menu.</summary>
    private static string[] JoinFromRow(int row) =>
    [
        "--click-when", "/Guild/Base/GuildList/List/Rows/Row" + row.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "--wait-for", Detail + "Join", "--wait-frames", "40",
        "--click-when", Detail + "Join", "--wait-for", BoxYes, "--wait-frames", "30",
        "--click-when", BoxYes, "--wait-for", BoxOk, "--wait-frames", "30", "--click-when", BoxOk, "--wait-gone", BoxOk,
        "--wait-for", Detail + "Leave", "--wait-frames", "20", "--click-when", Detail + "Close", "--wait-gone", Detail + "Close",
        .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30",
    ];

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    /// <summary>
    /// A guildless player searches, founds a guild, changes its comment, accepts the scripted request and gives the new
    /// member a role; on the guild's detail leaving as a master with a member is refused; then, guildless again, watches a
    /// scripted guild's members turn on its detail, joins another from its detail, leaves it from there (the guild screen's
    /// leave step sends the request) and joins it again.
    /// </summary>
    [SkippableFact]
    public Task A_guildless_player_searches_founds_a_guild_changes_the_comment_and_plan_accepts_a_request_gives_a_role_and_later_joins_another() => OnNormalServer("vorel-guild", (server, device, account, data) =>
    {
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("guild-portal-notice")),
            "--wait-frames", "20", "--screenshot-then", Shot("guild-portal-roads"),
            "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/Name", "--wait-frames", "30",
            "--click-when", Front + "Search/Panel/Name", "--type-then", "の", "--screenshot-then", Shot("guild-search-form"),
            "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", "/Guild/Base/GuildList/List/Rows/Row1", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-search-results"),
            "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Portal + "Create", "--wait-frames", "10",
            // The founding's explanation, then its form: a name and two active times ticked in their picker.
            "--click-when", Portal + "Create", "--wait-for", Submit, "--wait-frames", "30", "--screenshot-then", Shot("guild-create-explanation"),
            "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-for", Front + "Create/Panel/Name", "--wait-frames", "30",
            "--screenshot-then", Shot("guild-create-form-empty"),
            "--click-when", Front + "Create/Panel/Name", "--type-then", "剣の庭", "--screenshot-then", Shot("guild-create-form"),
            "--click-when", Front + "Create/Panel/Active", "--wait-for", Front + "SelectActiveTime/Window/Boxes/Box7", "--wait-frames", "30",
            "--screenshot-then", Shot("guild-active-picker"),
            "--click-when", Front + "SelectActiveTime/Window/Boxes/Box6", "--click-when", Front + "SelectActiveTime/Window/Boxes/Box7",
            "--screenshot-then", Shot("guild-active-picker-ticked"),
            "--click-when", Front + "SelectActiveTime/Window/Submit", "--wait-gone", Front + "SelectActiveTime", "--wait-for", Front + "Create/Panel/Ok",
            "--wait-frames", "20", "--screenshot-then", Shot("guild-create-form-filled"),
            // Its confirmation, then the answer's way to the guild's top.
            "--click-when", Front + "Create/Panel/Ok", "--wait-for", Front + "CreateConfirm/Panel/Ok", "--wait-frames", "30",
            "--screenshot-then", Shot("guild-create-confirm"),
            "--click-when", Front + "CreateConfirm/Panel/Ok", "--wait-gone", Front + "CreateConfirm", "--wait-for", Submit, "--wait-frames", "30",
            "--screenshot-then", Shot("guild-create-done"), "--click-when", Submit,
            // The new guild's prologue: its first page, then ended from the player's menu.
            "--wait-for", "/ScenarioPlayer/PageCue/Mark", "--screenshot-then", Shot("guild-prologue"),
            "--click-when", "/ScenarioPlayer/Menu/End", "--click-when", "/ScenarioPlayer/EndConfirm/Box/Yes",
            .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30", "--screenshot-then", Shot("guild-menu-founded"),
            "--click-when", "/Guild/Base/GuildMenu/Comment", "--wait-for", Front + "InputComment/Window/Field", "--wait-frames", "30",
            "--click-when", Front + "InputComment/Window/Field", "--type-then", "　毎晩活動中", "--screenshot-then", Shot("guild-comment-editor"),
            "--click-when", Front + "InputComment/Window/Submit", "--wait-for", Submit, "--wait-frames", "30", "--click-when", Submit,
            "--wait-gone", Front + "Popup", "--wait-frames", "20",
            "--click-when", "/Guild/Base/GuildMenu/Settings/Plan", "--wait-for", Front + "SelectPlanType/Window/Choices/Choice2", "--wait-frames", "30",
            "--screenshot-then", Shot("guild-plan-picker"), "--click-when", Front + "SelectPlanType/Window/Choices/Choice2",
            "--wait-gone", Front + "SelectPlanType", "--wait-for", MenuName, "--wait-frames", "30", "--screenshot-then", Shot("guild-menu-plan-set"),
            "--click-when", "/Guild/Base/GuildMenu/Applicant", "--wait-for", "/Guild/Base/ApplicantList/List/Rows/Row0", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-applicants"),
            "--click-when", "/Guild/Base/ApplicantList/List/Rows/Row0/Accept", "--wait-for", "/Guild/Base/ApplicantList/Empty", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-applicants-accepted"),
            "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", MenuName, "--wait-frames", "20",
            "--click-when", "/Guild/Base/GuildMenu/Member", "--wait-for", "/Guild/Base/MemberList/List/Rows/Row1", "--wait-frames", "20",
            "--click-when", "/Guild/Base/MemberList/List/Rows/Row1/RoleButton", "--wait-for", Front + "Picker/Panel/Choice4", "--wait-frames", "10",
            "--screenshot-then", Shot("guild-role-picker"), "--click-when", Front + "Picker/Panel/Choice4",
            "--wait-for", Submit, "--wait-frames", "30", "--click-when", Submit, "--wait-log", "/update_role replied",
            "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-frames", "40", "--screenshot-then", Shot("guild-members-role"),
            "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", MenuName, "--wait-frames", "20",
            "--click-when", "/Guild/Base/GuildMenu/Detail", "--wait-for", DetailCard + "Labels/Name", "--wait-frames", "60",
            "--screenshot-then", Shot("guild-detail-own"),
            "--click-when", Detail + "Leave", "--wait-for", BoxOk, "--wait-frames", "30", "--screenshot-then", Shot("guild-leave-refused"),
            "--click-when", BoxOk, "--wait-gone", BoxOk, "--click-when", Detail + "Close", "--wait-gone", Detail + "Close",
            "--wait-for", MenuName, "--wait-frames", "10",
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        var stored = server.Store.Transact(account, s => (JsonObject)s.Json("guild").DeepClone());
        Assert.Equal("剣の庭", (string?)stored["guild"]?["name"]);
        Assert.EndsWith("毎晩活動中", (string?)stored["guild"]?["description"], StringComparison.Ordinal);
        Assert.Equal(3, (int?)stored["guild"]?["plan_type"]);
        Assert.Equal([6, 7], (stored["guild"]?["active_time_ids"] as JsonArray)?.Select(n => (int)n!).Order());
        Assert.Equal(2, (stored["members"] as JsonArray)?.Count);
        Assert.Contains((JsonArray)stored["members"]!, m => m?["role_id"]?.GetValue<int>() == 5);

        // Another new player, guildless, finds the founded guild among the scripted ones.
        var (again, joiner) = NormalPlayer(server, Path.Combine(data, "again"), "vorel-guild-again");
        (code, output) = DesktopWindowTests.RunDesktop([.. again, "--click-when", MenuTap,
            "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("guild-portal-notice-again")), "--wait-frames", "20",
            "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/SearchButton", "--wait-frames", "30",
            "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", "/Guild/Base/GuildList/List/Rows/Row1", "--wait-frames", "20",
            // Most members first: the guild of three leads, the founded one of two next, the others keep their order.
            "--click-when", "/Guild/Base/Header/Sort", "--wait-for", SortSheet + "人数", "--wait-frames", "20",
            "--click-when", SortSheet + "人数", "--screenshot-then", Shot("guild-sort-menu"),
            "--click-when", SortSheet + "Descending", "--wait-gone", "/Guild/Front/SortGuildMenu", "--wait-frames", "10",
            "--screenshot-then", Shot("guild-sort-by-members"),
            "--click-when", "/Guild/Base/GuildList/List/Rows/Row0", "--wait-for", DetailCard + "Labels/Name", "--wait-frames", "60",
            "--screenshot-then", Shot("guild-detail-members"),
            "--wait-frames", "360", "--screenshot-then", Shot("guild-detail-next-member"),
            "--click-when", Detail + "Close", "--wait-gone", Detail + "Close", "--wait-frames", "10",
            "--click-when", "/Guild/Base/GuildList/List/Rows/Row3", "--wait-for", Detail + "Join", "--wait-frames", "40",
            "--click-when", Detail + "Join", "--wait-for", BoxYes, "--wait-frames", "30", "--screenshot-then", Shot("guild-join-confirm"),
            "--click-when", BoxYes, "--wait-for", BoxOk, "--wait-frames", "30", "--click-when", BoxOk, "--wait-gone", BoxOk,
            "--wait-for", Detail + "Leave", "--wait-frames", "20", "--screenshot-then", Shot("guild-detail-joined"),
            "--click-when", Detail + "Close", "--wait-gone", Detail + "Close",
            .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30", "--screenshot-then", Shot("guild-menu-joined"),
            // A plain member leaves from the guild's detail and is back on the portal; then joins again.
            .. GuildPortalWindowTests.LeaveFromMenuDetail(Shot("guild-leave-confirm"), Shot("guild-portal-after-leave")),
            "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/SearchButton", "--wait-frames", "30",
            // The list keeps its order by members: 蒼月の誓い is fourth behind the founded guild.
            "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", "/Guild/Base/GuildList/List/Rows/Row3", "--wait-frames", "20",
            .. JoinFromRow(3),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        stored = server.Store.Transact(joiner, s => (JsonObject)s.Json("guild").DeepClone());
        Assert.Equal(600, stored["guild"]?["id"]?.GetValue<int>());
        Assert.Single(server.Requests, r => r.Path.EndsWith("/leave", StringComparison.Ordinal) && r.Method == "POST");
    });

    /// <summary>
    /// The master posts a recruiting text (the confirmation cancelled once keeps it), then orders the invite board's players
    /// by maturity and invites one, who leaves the list.
    /// </summary>
    [SkippableFact]
    public async Task The_master_posts_a_recruiting_text_and_invites_a_player_from_the_board()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild", Guid.NewGuid().ToString("N"));
        try
        {
            server.StarterGuild = true;
            server.GuildBattleHours = server.GuildTrainingHours = GuildBattleDay.AllDay;
            var (device, account) = NewPlayer(server, data);
            // カナデ leaves the guild, so two players wait on the board.
            server.Store.Transact(account, s =>
            {
                var members = (JsonArray)s.Json(GuildRoutes.Document)["members"]!;
                foreach (var m in members.OfType<JsonObject>().Where(m => (int)m["user_id"]! == 900002).ToList()) members.Remove(m);
                return true;
            });
            const string Rows = "/Guild/Base/InviteUserList/List/Rows/";
            const string UserSort = "/Guild/Front/SortUserMenu/Sheet/";
            const string PopupHeader = Front + "Popup/Panel/Header";
            const string PopupMessage = Front + "Popup/Panel/Message";
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, .. GuildLobbyToMenu(Shot("guild-recruit-notice")), "--wait-for", MenuName, "--wait-frames", "40",
                "--screenshot-then", Shot("guild-menu-recruit"),
                "--click-when", "/Guild/Base/GuildMenu/Recruit", "--wait-for", Front + "RecruitInput/Window/Field", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-recruit-empty"),
                "--click-when", Front + "RecruitInput/Window/Field", "--type-then", "初心者歓迎！毎晩ボスに挑みます",
                "--click-when", Front + "RecruitInput/Window/Submit", "--wait-for", Front + "RecruitConfirm/Panel/Submit", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-recruit-confirm"),
                "--click-when", Front + "RecruitConfirm/Panel/Cancel", "--wait-gone", Front + "RecruitConfirm", "--wait-for", Front + "RecruitInput/Window/Submit",
                "--wait-frames", "30", "--screenshot-then", Shot("guild-recruit-kept"),
                "--click-when", Front + "RecruitInput/Window/Submit", "--wait-for", Front + "RecruitConfirm/Panel/Submit", "--wait-frames", "30",
                "--click-when", Front + "RecruitConfirm/Panel/Submit",
                "--wait-text", PopupHeader, "募集完了", "--wait-frames", "30", "--screenshot-then", Shot("guild-recruit-done"),
                "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-for", MenuName, "--wait-frames", "20",
                "--click-when", "/Guild/Base/GuildMenu/InviteUser", "--wait-for", Rows + "Row1", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-invite-users"),
                "--click-when", "/Guild/Base/InviteUserList/Sort", "--wait-for", UserSort + "育成度", "--wait-frames", "20",
                "--click-when", UserSort + "育成度", "--screenshot-then", Shot("guild-invite-sort-menu"),
                "--click-when", UserSort + "Descending", "--wait-gone", "/Guild/Front/SortUserMenu", "--wait-frames", "10",
                "--screenshot-then", Shot("guild-invite-by-maturity"),
                "--click-when", Rows + "Row1/Invite", "--wait-for", Submit, "--wait-frames", "30", "--screenshot-then", Shot("guild-invite-confirm"),
                "--click-when", Submit, "--wait-text", PopupMessage, "ミオさんに勧誘を送りました。", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-invite-sent"),
                "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-gone", Rows + "Row1", "--wait-frames", "20",
                "--screenshot-then", Shot("guild-invite-one-fewer"),
                "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
            var stored = server.Store.Transact(account, s => (JsonObject)s.Json(GuildRoutes.Document).DeepClone());
            Assert.Equal("初心者歓迎！毎晩ボスに挑みます", (string?)stored["guild"]?["recruiting_message"]);
            // By maturity カナデ (520) leads and ミオ (310) is the second row, the one invited.
            Assert.Equal([900003], (stored["invites"] as JsonArray ?? []).Select(n => (int)n!));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Two players of one guild on two devices: each finds the scripted guild by name and joins it from its detail; the
    /// first gives to the guild's storage by clicks, and the second's storage shows the stock with that gift.
    /// </summary>
    [SkippableFact]
    public Task Two_members_on_two_devices_share_one_guild_storage() => OnNormalServer("vorel-guild-shared", (server, first, firstAccount, data) =>
    {
        const string Rows = "/Guild/Base/Storage/List/Rows/";
        string[] joinThenStorage = ["--click-when", MenuTap,
            "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("guild-shared-notice")), "--wait-frames", "20",
            "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/Name", "--wait-frames", "30",
            "--click-when", Front + "Search/Panel/Name", "--type-then", "蒼月",
            "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", "/Guild/Base/GuildList/List/Rows/Row0", "--wait-frames", "20",
            .. JoinFromRow(0),
            "--click-when", "/Guild/Base/GuildMenu/Storage", "--wait-for", Rows + "Row2/Icon", "--wait-frames", "30"];
        int Stock(Vorel.TestServer.Account account) => server.Store.Transact(account, s =>
            (int?)s.Shared(GuildEmblemRoutes.SharedName(600), () => [])["storage"]?["5001"] ?? -1, keep: false);
            var (code, output) = DesktopWindowTests.RunDesktop([.. first, .. joinThenStorage, "--screenshot-then", Shot("guild-shared-storage-first"),
            "--click-when", Rows + "Row0/Button", "--wait-for", "/Guild/Front/StorageStock/Box/Max",
            "--click-when", "/Guild/Front/StorageStock/Box/Max", "--click-when", "/Guild/Front/StorageStock/Box/Ok",
            "--wait-for", "/Guild/Front/StorageConfirm/Box/Ok", "--click-when", "/Guild/Front/StorageConfirm/Box/Ok",
            "--wait-for", BoxOk, "--click-when", BoxOk, "--wait-gone", BoxOk, "--wait-frames", "30",
            "--screenshot-then", Shot("guild-shared-storage-given"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        var stock = Stock(firstAccount);
        Assert.True(stock > 0, $"the gift kept: {stock}");

        var (second, secondAccount) = NormalPlayer(server, Path.Combine(data, "second"), "vorel-guild-shared-second");
        (code, output) = DesktopWindowTests.RunDesktop([.. second, .. joinThenStorage,
            "--wait-text", Rows + "Row0/Quantity", Guild.UI.StorageItem.QuantityPrefix + stock.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot-then", Shot("guild-shared-storage-second"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Equal(stock, Stock(secondAccount));
    });

    /// <summary>The player's power (as rows write it) and rank, as another player's device reads them on her profile.</summary>
    internal static async Task<(string Power, string Rank)> Figures(GameServer server, Vorel.TestServer.Account account)
    {
        var user = await Ask(server, account, HttpMethod.Get, $"/users/{account.UserId}");
        return (user["user_weapon_total_battle_power"]!.GetValue<long>().ToString("#,0", System.Globalization.CultureInfo.InvariantCulture),
            user["user"]!["rank"]!.GetValue<long>().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>One request as a device of <paramref name="account"/> would send it; its reply.</summary>
    internal static async Task<JsonObject> Ask(GameServer server, Vorel.TestServer.Account account, HttpMethod method, string path, JsonObject? body = null)
    {
        var good = server.Certificates.Good.Leaf.RawData;
        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null && cert.RawData.AsSpan().SequenceEqual(good) };
        using var http = new HttpClient(handler);
        using var request = new HttpRequestMessage(method, server.BaseUrl + path);
        request.Headers.Add("X-Session", server.Store.OpenSession(account).SessionId);
        request.Headers.Accept.Add(new System.Net.Http.Headers.MediaTypeWithQualityHeaderValue(WireFormat.Msgpack));
        if (body is not null)
        {
            request.Content = new ByteArrayContent(WireFormat.Encode(body));
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(WireFormat.Msgpack);
        }
        using var answer = await http.SendAsync(request);
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
        var reply = WireFormat.Decode(await answer.Content.ReadAsByteArrayAsync()) as JsonObject ?? [];
        Assert.Null(reply["error_type"]);
        return reply;
    }

    /// <summary>
    /// Two devices on one server: the first player founds a guild by clicks; the second finds it by the search (its title
    /// plate on the row) and asks to join from its detail; the first accepts her from the join requests, finds her rows
    /// with her power, class and rank, opens her profile from the member list, makes her 広報 and looks at her own guild's
    /// detail (its place and badge); the second, back in the guild screen, is in the guild, sees her role and the first's
    /// row in full.
    /// </summary>
    [SkippableFact]
    public Task A_second_device_asks_to_join_a_founded_guild_is_accepted_given_a_role_and_sees_it() => OnNormalServer("vorel-guild-two", async (server, first, firstAccount, data) =>
    {
        const string Members = "/Guild/Base/MemberList/List/Rows/";
            var (code, output) = DesktopWindowTests.RunDesktop([.. first, "--click-when", MenuTap,
            "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("guild-two-founder-portal")), "--wait-frames", "20",
            .. GuildRoadWindowTests.Founding("暁の灯", n => Shot("guild-two-" + n)),
            // Requests to join wait for her answer.
            .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30",
            "--click-when", "/Guild/Base/GuildMenu/Settings/Join", "--wait-for", Front + "SelectJoinType/Window/Choices/Choice1", "--wait-frames", "30",
            "--screenshot-then", Shot("guild-two-join-picker"), "--click-when", Front + "SelectJoinType/Window/Choices/Choice1",
            "--wait-gone", Front + "SelectJoinType", "--wait-for", MenuName, "--wait-frames", "30",
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        var (id, join) = server.Store.Transact(firstAccount, s => s.Json(GuildRoutes.Document)["guild"] is JsonObject g ? (g.Int("id"), g.Int("join_type")) : (0, 0), keep: false);
        Assert.Equal(2, join);

        var (second, secondAccount) = NormalPlayer(server, Path.Combine(data, "second"), "vorel-guild-two-second");
        (code, output) = DesktopWindowTests.RunDesktop([.. second, "--click-when", MenuTap,
            "--click-when", GuildButton, "--wait-for", PortalMessage, .. ReadLeaflet(2, Shot("guild-two-notice")), "--wait-frames", "20",
            "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/Name", "--wait-frames", "30",
            "--click-when", Front + "Search/Panel/Name", "--type-then", "暁",
            "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", "/Guild/Base/GuildList/List/Rows/Row0", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-two-found"),
            "--click-when", "/Guild/Base/GuildList/List/Rows/Row0", "--wait-for", Detail + "Join", "--wait-frames", "60",
            "--screenshot-then", Shot("guild-two-detail"),
            "--click-when", Detail + "Join", "--wait-for", BoxYes, "--wait-frames", "30",
            "--click-when", BoxYes, "--wait-for", BoxOk, "--wait-frames", "30", "--screenshot-then", Shot("guild-two-asked"),
            "--click-when", BoxOk, "--wait-gone", BoxOk, "--wait-frames", "30", "--screenshot-then", Shot("guild-two-requested"),
            // The search's title bar slides away as the global header comes back: the portal is looked at once it has gone.
            "--click-when", Detail + "Close", "--wait-gone", Detail + "Close", "--wait-gone", "/GlobalMenu/Lift/Navigation/Main",
            "--wait-for", PortalMessage, "--wait-frames", "20", "--screenshot-then", Shot("guild-two-portal-asked"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Equal(id, server.Store.Transact(secondAccount, s => s.Json(GuildRoutes.Document)["requesting"]?["id"]?.GetValue<int>(), keep: false));
        // Her rows and her profile, as the founder meets her, carry her own power and class.
        var (power, rank) = await Figures(server, secondAccount);
        Assert.NotEqual("0", power);
        const string Applicant = "/Guild/Base/ApplicantList/List/Rows/Row1/";

        (code, output) = DesktopWindowTests.RunDesktop([.. first, "--click-when", MenuTap,
            "--click-when", GuildButton,
            // A request came since her last visit: the lobby tells her of it; she looks at it from the menu.
            "--wait-for", Front + "Popup/Panel/Cancel", "--wait-frames", "30", "--screenshot-then", Shot("guild-two-new-request"),
            "--click-when", Front + "Popup/Panel/Cancel", "--wait-gone", Front + "Popup",
            .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "40",
            "--click-when", "/Guild/Base/GuildMenu/Applicant", "--wait-for", "/Guild/Base/ApplicantList/List/Rows/Row1", "--wait-frames", "20",
            "--wait-text", Applicant + "Power", Guild.UI.ApplicantListItem.PowerLabel + power,
            "--screenshot-then", Shot("guild-two-applicants"),
            "--click-when", Applicant + "Status", "--wait-text", "/Status/Panel/Detail/Profile/TotalPower", power,
            "--wait-text", "/Status/Panel/Detail/Profile/Class", PartyRoutes.OwnClass, "--wait-frames", "30",
            "--screenshot-then", Shot("guild-two-applicant-profile"),
            "--click-when", "/Status/Panel/Back", "--wait-gone", "/Status/Panel/Back", "--wait-for", Applicant + "Accept", "--wait-frames", "20",
            "--click-when", "/Guild/Base/ApplicantList/List/Rows/Row1/Accept", "--wait-gone", "/Guild/Base/ApplicantList/List/Rows/Row1", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-two-accepted"),
            "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", MenuName, "--wait-frames", "20",
            "--click-when", "/Guild/Base/GuildMenu/Member", "--wait-for", Members + "Row1", "--wait-frames", "20",
            "--wait-text", Members + "Row1/Power/Value", power, "--wait-text", Members + "Row1/Class", PartyRoutes.OwnClass,
            "--wait-text", Members + "Row1/Rank/Value", rank, "--wait-for", Members + "Row1/Login",
            "--screenshot-then", Shot("guild-two-members"),
            // Her profile from her row of the member list.
            "--click-when", Members + "Row1", "--wait-log", $"/users/{secondAccount.UserId} replied",
            "--wait-text", "/Status/Panel/Detail/Profile/TotalPower", power, "--wait-frames", "30",
            "--screenshot-then", Shot("guild-two-member-profile"),
            "--click-when", "/Status/Panel/Back", "--wait-gone", "/Status/Panel/Back", "--wait-for", Members + "Row1/RoleButton", "--wait-frames", "20",
            "--click-when", Members + "Row1/RoleButton", "--wait-for", Front + "Picker/Panel/Choice4", "--wait-frames", "10",
            "--screenshot-then", Shot("guild-two-role-picker"), "--click-when", Front + "Picker/Panel/Choice4",
            "--wait-for", Submit, "--wait-frames", "30", "--click-when", Submit, "--wait-log", "/update_role replied",
            "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-frames", "40", "--screenshot-then", Shot("guild-two-role-given"),
            // Her own guild's detail: its place among the guilds and its rank's badge.
            "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", MenuName, "--wait-frames", "20",
            "--click-when", "/Guild/Base/GuildMenu/Detail", "--wait-for", DetailCard + "Labels/Name",
            "--wait-for", Detail + "Info/Ranking/Value", "--wait-for", Detail + "ArtTitle/Rank", "--wait-frames", "60",
            "--screenshot-then", Shot("guild-two-detail-own"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        var house = server.Store.Transact(firstAccount, s => (JsonObject)s.Json(GuildRoutes.Document).DeepClone(), keep: false);
        Assert.Equal(5, ((JsonArray)house["members"]!).OfType<JsonObject>().Single(m => (int)m["user_id"]! == secondAccount.UserId)["role_id"]!.GetValue<int>());

        var (founderPower, founderRank) = await Figures(server, firstAccount);
        (code, output) = DesktopWindowTests.RunDesktop([.. second, "--click-when", MenuTap,
            // Her first visit as a member: the lobby's popup says she was accepted.
            "--click-when", GuildButton, "--wait-for", Submit, "--wait-frames", "30", "--screenshot-then", Shot("guild-two-welcome"),
            "--click-when", Submit, "--wait-gone", Front + "Popup",
            .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-text", MenuName, "暁の灯", "--wait-frames", "40",
            "--screenshot-then", Shot("guild-two-member-menu"),
            "--click-when", "/Guild/Base/GuildMenu/Member", "--wait-for", Members + "Row1", "--wait-frames", "20",
            "--wait-text", Members + "Row1/Role", "広報",
            // The founder's row as the newcomer meets it: her power, class and rank, and when she was last in.
            "--wait-text", Members + "Row0/Power/Value", founderPower, "--wait-text", Members + "Row0/Class", PartyRoutes.OwnClass,
            "--wait-text", Members + "Row0/Rank/Value", founderRank, "--wait-for", Members + "Row0/Login",
            "--screenshot-then", Shot("guild-two-member-role"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
    });

    /// <summary>
    /// Two devices of a normal run on one standalone server (the program's own: new players play the tutorial, the day's
    /// offers come): the second, guildless, posts on the invite board; the first founds a guild, finds her post on the
    /// board's list as its newest row and invites her from it, and reads her guild's record and best place; the second
    /// finds the invitation on her portal, joins by it at once, and reads the same record and best place as a member.
    /// </summary>
    [SkippableFact]
    public Task A_board_post_is_found_and_invited_by_another_devices_guild_which_the_poster_joins_by_the_invitation() =>
        OnNormalServer("vorel-guild-invitation", null, ["first", "second"], (server, devices) =>
        {
            using var allowed = ScreenChecks.Allow(GuildRoadWindowTests.ScreenAllowed);
            const string InviteRows = "/Guild/Base/InviteUserList/List/Rows/";
            const string Founded = "暁の灯";
            var (founder, poster) = (devices[0], devices[1]);
            static string Named(string name) => Shot("guild-invitation-" + name);
            var (founderAccount, posterAccount) = (AccountOf(server, founder), AccountOf(server, poster));
            var posterName = server.Store.Transact(posterAccount, s => (string?)s.Player["name"] ?? "", keep: false);

            WholeRoadWindowTests.Run("the board post", poster, FirstToPortal(Named("second-leaflet")),
            [
                "--click-when", Portal + "InviteBoard", "--wait-for", Front + "InviteBoard/Panel/Submit", "--wait-frames", "30",
                "--click-when", Front + "InviteBoard/Panel/Submit", "--wait-for", Front + "InviteBoardConfirm/Panel/Submit", "--wait-frames", "30",
                "--click-when", Front + "InviteBoardConfirm/Panel/Submit", "--wait-for", Submit, "--wait-frames", "30",
                "--screenshot-then", Named("second-posted"),
                "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-for", PortalMessage, "--wait-frames", "20",
            ]);

            WholeRoadWindowTests.Run("founding and the invitation", founder, FirstToPortal(Named("first-leaflet")),
                GuildRoadWindowTests.Founding(Founded, n => Named("first-" + n)),
            [
                .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30",
                // Her post is the board's newest: the list's first row.
                "--click-when", "/Guild/Base/GuildMenu/InviteUser", "--wait-for", InviteRows + "Row0/Invite", "--wait-frames", "30",
                "--screenshot-then", Named("first-board-list"),
                "--click-when", InviteRows + "Row0/Invite", "--wait-for", Submit, "--wait-frames", "30", "--screenshot-then", Named("first-invite-confirm"),
                "--click-when", Submit, "--wait-text", Front + "Popup/Panel/Message", posterName + "さんに勧誘を送りました。", "--wait-frames", "30",
                "--screenshot-then", Named("first-invite-sent"),
                "--click-when", Submit, "--wait-gone", Front + "Popup", "--wait-frames", "20",
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", MenuName, "--wait-frames", "20",
                .. Achievement(Named("first-record"), "0勝 0敗", "13位(D)", "1/30人"),
            ]);
            var guild = server.Store.Transact(founderAccount, s => (JsonObject)s.Json(GuildRoutes.Document).DeepClone(), keep: false);
            Assert.Contains(posterAccount.UserId, (guild["invites"] as JsonArray ?? []).Select(n => (int)n!));

            WholeRoadWindowTests.Run("joining by the invitation", poster,
            [
                "--click-when", MenuTap, .. WholeRoadWindowTests.AtHome(), "--click-when", GuildButton, "--wait-for", PortalMessage, "--wait-frames", "20",
                "--wait-for", Portal + "InviteGuild/Attention", "--click-when", Portal + "InviteGuild", "--wait-for", "/Guild/Base/GuildList/List/Rows/Row0",
                "--wait-frames", "40", "--screenshot-then", Named("second-invitations"),
                .. JoinFromRow(0), "--wait-text", MenuName, Founded, "--screenshot-then", Named("second-member-menu"),
                .. Achievement(Named("second-record"), "0勝 0敗", "13位(D)", "2/30人"),
            ]);
            var members = server.Store.Transact(founderAccount, s => (JsonArray)s.Json(GuildRoutes.Document)["members"]!.DeepClone(), keep: false);
            Assert.Contains(members.OfType<JsonObject>(), m => (int)m["user_id"]! == posterAccount.UserId);
            return Task.CompletedTask;
        });

    /// <summary>A clock a fixed span ahead of the machine's, as the server's clock options put it.</summary>
    private sealed class AheadClock(TimeSpan ahead) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => TimeProvider.System.GetUtcNow() + ahead;
    }

    /// <summary>
    /// Two devices of a normal run on one standalone server whose clock stands at 19:30 Japan time (the battle's hours, as
    /// README's clock options put it): the first founds a guild, the second finds it by the search and joins it at once;
    /// each fights the guild's battle once. While the day's battle is open its record reads no battle yet; on the next
    /// server day the two fights are one battle of the guild (lost at the time-up), its best place wears the grade it
    /// had then, and the level the day's result gave it has made room for one more member.
    /// </summary>
    [SkippableFact]
    public Task Two_members_fights_on_one_day_are_one_battle_of_the_guilds_record_and_its_best_place_keeps_its_grade()
    {
        var ahead = TimeSpan.FromHours(GuildDayWindowTests.AheadOf(19.5));
        return OnNormalServer("vorel-guild-record", new GameServerOptions { ClockOffset = ahead }, ["first", "second"], async (server, devices) =>
        {
            using var allowed = ScreenChecks.Allow(GuildRoadWindowTests.ScreenAllowed);
            const string Lobby = "/Guild/Base/Lobby";
            const string Battle = "/Guild/Base/GuildBattle";
            const string Founded = "灯の庭";
            static string Named(string name) => Shot("guild-record-" + name);
            var (founder, member) = (devices[0], devices[1]);
            var founderAccount = AccountOf(server, founder);
            // A battle on a Sunday (the server's day) closes its week: the next day's result has the week's pages too.
            var closesWeek = (DateTime.UtcNow + ahead + HomeRoutes.DayStartsAfterUtc).DayOfWeek == DayOfWeek.Sunday;
            // The first deck's entry, fought to its time (the battle's own length on the server's clock), and its result.
            string[] Fight(string who) =>
            [
                "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Battle", "--wait-frames", "20",
                "--click-when", Battle + "/Menu/Battle", "--wait-for", "/Guild/Base/Preparation/Entries/Entry1", "--wait-frames", "20",
                "--click-when", "/Guild/Base/Preparation/Entries/Entry0", .. TapToStart, "--wait-for", "/Hud/Panels/GuildTimer",
                "--wait-for", "/Result/Root/Guild/Next", "--screenshot-then", Named(who + "-result"),
                "--click-when", "/Result/Root/Tap", "--wait-for", Battle + "/Menu/Pray", "--wait-frames", "30",
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
            ];

            WholeRoadWindowTests.Run("founding and a fight", founder, 200_000, FirstToPortal(Named("first-leaflet")),
                GuildRoadWindowTests.Founding(Founded, n => Named("first-" + n)), Fight("first"));
            WholeRoadWindowTests.Run("joining and a fight", member, 200_000, FirstToPortal(Named("second-leaflet")),
            [
                "--click-when", Portal + "Search", "--wait-for", Front + "Search/Panel/Name", "--wait-frames", "30",
                "--click-when", Front + "Search/Panel/Name", "--type-then", Founded,
                "--click-when", Front + "Search/Panel/SearchButton", "--wait-for", "/Guild/Base/GuildList/List/Rows/Row0", "--wait-frames", "20",
                "--click-when", "/Guild/Base/GuildList/List/Rows/Row0", "--wait-for", Detail + "Join", "--wait-frames", "40",
                "--click-when", Detail + "Join", "--wait-for", BoxYes, "--wait-frames", "30",
                "--click-when", BoxYes, "--wait-for", BoxOk, "--wait-frames", "30", "--click-when", BoxOk, "--wait-gone", BoxOk,
                "--wait-for", Detail + "Leave", "--wait-frames", "20", "--click-when", Detail + "Close", "--wait-gone", Detail + "Close",
                "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
            ], Fight("second"));
            var fights = server.Store.Transact(founderAccount, s =>
                (s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]?["histories"] as JsonArray ?? []).Count, keep: false);
            Assert.Equal(2, fights);

            // The day's battle still open: no battle of the guild's record yet.
            async Task<string> Best()
            {
                var detail = (await Ask(server, founderAccount, HttpMethod.Get, "/my/guild"))["guild_detail"]!;
                return $"{detail["highest_ranking"]!.GetValue<long>()}位({detail["highest_rank"]!.GetValue<string>()})";
            }
            var bestToday = await Best();
            WholeRoadWindowTests.Run("the record on the day", founder,
                ["--click-when", MenuTap, .. WholeRoadWindowTests.AtHome(), "--click-when", GuildButton, "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
                    .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30", .. Achievement(Named("first-record-on-the-day"), "0勝 0敗", bestToday, "2/30人", moving: true)]);

            // The next server day: the day's results over home, the day's offers, then the record: the two fights one battle.
            server.Clock = new AheadClock(ahead + TimeSpan.FromDays(1));
            server.Store.ClockOffset = ahead + TimeSpan.FromDays(1);
            const string Receiver = GuildResultsWindowTests.Receiver;
            const string Shown = GuildResultsWindowTests.Shown;
            string[] week = closesWeek
                // The week's page takes a tap only after its first half second.
                ? ["--wait-log", Shown + "CharacterTalk", "--click-when", Receiver, "--wait-log", Shown + "WeeklyResult", "--wait-frames", "40",
                    "--screenshot-then", Named("first-week-result"), "--click-when", Receiver]
                : [];
            string[] Board(string name) => ["--wait-log", HomeEngine.Task.ActionDailyBonus.BoardWaitsLine + name, "--click-when", "/Front/DailyBonus/Close"];
            WholeRoadWindowTests.Run("the next day's results", founder,
                ["--click-when", MenuTap, "--wait-log", Shown + "DailyResult", "--wait-frames", "20", "--screenshot-then", Named("first-day-result"),
                    "--click-when", Receiver, "--wait-log", Shown + "Levelup", "--click-when", Receiver, .. week, "--wait-gone", Receiver],
                Board("StampBoard"), Board("ProgressBoard"), Board("CustomBoard"),
                ["--wait-log", HomeEngine.Task.ActionSpecialBonus.WaitsLine, "--click-when", "/Front/SpecialBonus/Close", "--wait-gone", "/Front/SpecialBonus/Close"],
                WholeRoadWindowTests.AtHome());
            var bestThen = await Best();
            // The world's second day is one of the guild battle event's: the lobby shows the event's notice (one page).
            WholeRoadWindowTests.Run("the record the next day", founder,
                ["--click-when", MenuTap, .. WholeRoadWindowTests.AtHome(), "--click-when", GuildButton,
                    .. ReadLeaflet(1, Named("first-event-leaflet")),
                    "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
                    .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30", .. Achievement(Named("first-record-next-day"), "0勝 1敗", bestThen, "2/31人", moving: true)]);
        });
    }

    /// <summary>Home's first visit after the tutorial, then the guild's portal, its leaflet read (a player's first visit).</summary>
    private static string[] FirstToPortal(string leafletShot) =>
    [
        .. FirstHomeAfterTutorial, .. WholeRoadWindowTests.AtHome(), "--click-when", GuildButton, "--wait-for", PortalMessage,
        .. ReadLeaflet(2, leafletShot), "--wait-frames", "20",
    ];

    /// <summary>
    /// From the guild menu, the guild's achievement: its record, best place and members as given, shot (as it is when
    /// <paramref name="moving"/>: the ticker runs the guild's battle news and the member card plays on).
    /// </summary>
    private static string[] Achievement(string shot, string record, string best, string members, bool moving = false) =>
    [
        "--click-when", "/Guild/Base/GuildMenu/Achievement", "--wait-for", "/Guild/Base/Achievement/History",
        "--wait-text", "/Guild/Base/Achievement/Record/Value", record, "--wait-text", "/Guild/Base/Achievement/Ranking/Value", best,
        "--wait-text", "/Guild/Base/Achievement/Members/Value", members,
        "--wait-frames", "60", .. moving ? (string[])["--while-moving"] : [], "--screenshot-then", shot,
    ];
}
