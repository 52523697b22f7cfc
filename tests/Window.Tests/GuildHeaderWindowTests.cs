/*
 * Checks the guild menu's header by running the desktop program against an in-process game server
 * and driving it with a scripted list of clicks, waits and screenshots. Each test passes that list
 * as command-line arguments, in which every click is followed by a wait for its effect, so their
 * order matters. The first test writes the day's guild points into the server's store before the
 * program starts; the second builds its guild through the script itself. Once the run has ended,
 * its exit code is checked first, then what the clicks left in the store, and in the first test a
 * pixel of a screenshot.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild menu's header in the real window: GP short of its maximum, refilled by clicks through its dialog; the role
/// list, sorted from the header, and a role given to a member.
/// </summary>
public sealed class GuildHeaderWindowTests
{
    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string MenuName = "/Guild/Base/GuildMenu/Plate/Name";
    /// <summary>
    /// The label reads as points held, a slash and the maximum, as in "2/5"; the points held may
    /// exceed the maximum.
    /// </summary>
    private const string Points = "/Guild/Base/Header/GP/Point";
    /// <summary>
    /// Ends in a slash, so a control's name is appended directly.
    /// </summary>
    private const string Dialog = "/Guild/Front/GuildPointRecovery/Panel/";

    /// <summary>
    /// Starts from 2 points and confirms the dialog once: the refill adds five to what is left
    /// instead of stopping at the maximum, so the label goes from "2/5" to "7/5". Waiting for "2/5"
    /// first shows that the seeded record reached the header before anything is clicked.
    /// </summary>
    [SkippableFact]
    public async Task The_menu_header_refills_gp_through_its_dialog()
    {
        // Comes before the server and the folder are made, so a skipped run leaves nothing to
        // clean up.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-header", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            // Two of today's five GP left.
            server.Store.Transact(account, s =>
            {
                // Replaces the whole day's record. Its date comes from the server's date for this
                // player, not from the test machine's clock, and is written in the invariant
                // culture so the text is the same under any locale.
                s.Json(GuildRoutes.Document)[GuildBattleDay.Document] = new JsonObject
                {
                    ["date"] = HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                    ["guild_battle_point"] = 2,
                    ["recoveries"] = 0,
                    ["prayers"] = 0,
                    ["prayed"] = new JsonArray(),
                };
                // The callback has to return something; the value is not used here, while the
                // later call uses its return to bring figures out.
                return true;
            });
            string Shot(string name) => Path.Combine(Shots, name + ".png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, .. GuildLobbyToMenu(Shot("guild-header-notice")), "--wait-for", MenuName, "--wait-text", Points, "2/5",
                "--wait-frames", "20",
                "--screenshot-then", Shot("guild-header-menu"),
                "--click-when", "/Guild/Base/Header/GP/Recovery", "--wait-for", Dialog + "Submit", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-header-recovery"),
                "--click-when", Dialog + "Submit", "--wait-gone", Dialog + "Submit",
                "--wait-text", Points, "7/5", "--wait-frames", "20",
                "--screenshot-then", Shot("guild-header-refilled"),
                "--then-quit", "--frames", "15000"]);
            Assert.True(code == 0, output);
            // Read in one transaction: the diamonds left, the points as 2 + 5 = 7, and the
            // recoveries counted up from 0 to 1.
            Assert.Equal((100, 7, 1), server.Store.Transact(account, s =>
            {
                var today = (JsonObject)s.Json(GuildRoutes.Document)[GuildBattleDay.Document]!;
                return (s.Player["diamond_amount"]!.GetValue<int>(), today["guild_battle_point"]!.GetValue<int>(), today["recoveries"]!.GetValue<int>());
            }));
            // The dialog's plate over the shaded menu.
            var dialog = DesktopWindowTests.ReadPng(Shot("guild-header-recovery"));
            // The pixel lies on the middle column of the 640-wide picture, and its colour must
            // come within 30 of the expected one.
            Assert.True(Near(At(dialog, 320, 470), 0xE8D8B8, 30), $"no refill rows: {At(dialog, 320, 470)}");
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is swallowed
            // so that cleaning up does not hide the test's own result.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private const string Roles = "/Guild/Base/RoleList/";

    /// <summary>
    /// On a normal run: a guild founded by clicks, its first applicant (one of the server's players) accepted; then the
    /// master sorts the roles and gives one to that member.
    /// </summary>
    [SkippableFact]
    public Task The_master_sorts_the_roles_and_gives_one_to_a_member_by_clicks() => OnNormalServer("vorel-guild-roles", (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, name + ".png");
        var sheet = "/Guild/Front/SortRoleMenu/Sheet/";
        var popup = "/Guild/Front/Popup/";
        // The role's name is awaited in Row1 after sorting, so the Change click lands on the
        // intended role. The question and the notice after it use the same Submit path, so the
        // logged reply to update_role is awaited between the two clicks; without it the second
        // could hit the question again.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. FoundGuild("役職の庭", n => Shot("guild-roles-" + n)),
            .. GuildLobbyToMenu(), "--wait-for", MenuName, "--wait-frames", "30",
            "--click-when", "/Guild/Base/GuildMenu/Applicant", "--wait-for", "/Guild/Base/ApplicantList/List/Rows/Row0", "--wait-frames", "20",
            "--click-when", "/Guild/Base/ApplicantList/List/Rows/Row0/Accept", "--wait-for", "/Guild/Base/ApplicantList/Empty", "--wait-frames", "20",
            "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", MenuName, "--wait-frames", "20",
            "--click-when", "/Guild/Base/GuildMenu/Settings/Role", "--wait-for", Roles + "List/Rows/Row3/Change", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-roles-vacant"),
            "--click-when", "/Guild/Base/Header/Sort", "--wait-for", sheet + "Ascending", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-roles-sort"),
            "--click-when", sheet + "ByNumber", "--click-when", sheet + "Ascending", "--wait-gone", sheet + "Ascending",
            "--wait-text", Roles + "List/Rows/Row1/Name", "作戦参謀", "--wait-frames", "10",
            "--click-when", Roles + "List/Rows/Row1/Change", "--wait-for", "/Guild/Base/MemberList/List/Rows/Row1/RoleButton", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-roles-member"),
            // The master's row first (both have given nothing yet), locked; the other member's below it.
            "--click-when", "/Guild/Base/MemberList/List/Rows/Row1/RoleButton", "--wait-for", popup + "Panel/Submit", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-roles-question"),
            "--click-when", popup + "Panel/Submit", "--wait-log", "/update_role replied", "--wait-for", popup + "Panel/Submit", "--wait-frames", "20",
            "--click-when", popup + "Panel/Submit", "--wait-gone", popup + "Panel/Submit",
            "--click-when", Roles + "Appointed", "--wait-for", Roles + "List/Rows/Row1/User/Name", "--wait-frames", "20",
            "--screenshot-then", Shot("guild-roles-held"),
            "--then-quit", "--frames", "30000"]);
        Assert.True(code == 0, output);
        // The accepted member, not the master, holds the role.
        var members = server.Store.Transact(account, s => ((JsonArray)s.Json(GuildRoutes.Document)["members"]!).OfType<JsonObject>()
            .Select(m => (Id: m["user_id"]!.GetValue<int>(), Role: m["role_id"]!.GetValue<int>())).ToList(), keep: false);
        // The founder and the one accepted applicant.
        Assert.Equal(2, members.Count);
        // Fails unless exactly one member is not the master; that member must hold role 3, the one
        // picked from Row1 of the sorted list.
        Assert.Equal(3, Assert.Single(members, m => m.Id != account.UserId).Role);
    });
}
