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

    [SkippableFact]
    public async Task A_new_player_posts_on_the_board_joins_the_inviting_guild_and_looks_at_its_members_titles_and_storage()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-portal", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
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
                "--then-quit", "--frames", "24000"]);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path == "/guild_invite_waiting_users" && r.Method == "POST");
            Assert.Contains(server.Requests, r => r.Path.StartsWith("/users/", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
