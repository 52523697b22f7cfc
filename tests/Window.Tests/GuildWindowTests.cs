using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The guild screen from home's ギルド button in the real window: a member's guild menu and back home, then a guildless player's portal.</summary>
public sealed class GuildWindowTests
{
    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string MenuName = "/Guild/Base/GuildMenu/Plate/Name";
    private const string PortalMessage = "/Guild/Base/Portal/Plate/Message";

    [SkippableFact]
    public async Task Home_guild_button_opens_the_members_guild_menu_and_back_returns_home()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            var menuShot = Path.Combine(Shots, "guild-menu.png");
            var homeShot = Path.Combine(Shots, "guild-back-home.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, "--wait-for", MenuName, "--wait-frames", "20", "--screenshot-then", menuShot,
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-gone", MenuName, "--wait-for", GuildButton, "--screenshot-then", homeShot,
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path == "/my/guild");
            // The menu's plate, cream over the guild's dark ground.
            var menu = DesktopWindowTests.ReadPng(menuShot);
            Assert.True(Near(At(menu, 320, 400), 0xF3EBDC, 30), $"no menu plate: {At(menu, 320, 400)}");

            // The same player once out of any guild: the portal.
            server.Store.Transact(account, s =>
            {
                s.Json("guild")["guild"] = null;
                s.Player["guild"] = null;
                return true;
            });
            var portalShot = Path.Combine(Shots, "guild-portal.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, "--wait-for", PortalMessage, "--wait-frames", "20", "--screenshot-then", portalShot,
                "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, output);
            var portal = DesktopWindowTests.ReadPng(portalShot);
            Assert.True(Near(At(portal, 320, 500), 0xF3EBDC, 30), $"no portal plate: {At(portal, 320, 500)}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
