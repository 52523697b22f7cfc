using System.Globalization;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The guild menu's header in the real window: GP short of its maximum, refilled by clicks through its dialog.</summary>
public sealed class GuildHeaderWindowTests
{
    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string MenuName = "/Guild/Base/GuildMenu/Plate/Name";
    private const string Points = "/Guild/Base/Header/GP/Point";
    private const string Dialog = "/Guild/Front/GuildPointRecovery/Panel/";

    [SkippableFact]
    public async Task The_menu_header_refills_gp_through_its_dialog()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-header", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            // Two of today's five GP left.
            server.Store.Transact(account, s =>
            {
                s.Json(GuildRoutes.Document)[GuildBattleDay.Document] = new JsonObject
                {
                    ["date"] = HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                    ["guild_battle_point"] = 2,
                    ["recoveries"] = 0,
                    ["prayers"] = 0,
                    ["prayed"] = new JsonArray(),
                };
                return true;
            });
            string Shot(string name) => Path.Combine(Shots, name + ".png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, "--wait-for", MenuName, "--wait-text", Points, "2/5", "--wait-frames", "20",
                "--screenshot-then", Shot("guild-header-menu"),
                "--click-when", "/Guild/Base/Header/GP/Recovery", "--wait-for", Dialog + "Submit", "--wait-frames", "30",
                "--screenshot-then", Shot("guild-header-recovery"),
                "--click-when", Dialog + "Submit", "--wait-gone", Dialog + "Submit",
                "--wait-text", Points, "7/5", "--wait-frames", "20",
                "--screenshot-then", Shot("guild-header-refilled"),
                "--then-quit", "--frames", "15000"]);
            Assert.True(code == 0, output);
            Assert.Equal((100, 7, 1), server.Store.Transact(account, s =>
            {
                var today = (JsonObject)s.Json(GuildRoutes.Document)[GuildBattleDay.Document]!;
                return (s.Player["diamond_amount"]!.GetValue<int>(), today["guild_battle_point"]!.GetValue<int>(), today["recoveries"]!.GetValue<int>());
            }));
            // The dialog's plate over the shaded menu.
            var dialog = DesktopWindowTests.ReadPng(Shot("guild-header-recovery"));
            Assert.True(Near(At(dialog, 320, 470), 0xE8D8B8, 30), $"no refill rows: {At(dialog, 320, 470)}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
