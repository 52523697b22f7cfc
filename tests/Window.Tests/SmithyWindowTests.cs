using Platform.Hosting;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The smithy in the real window: formation menu → smithy → a girl → rubies, the level stored on the server.</summary>
public sealed class SmithyWindowTests
{
    private const string Row = "/Smithy/Canvas/List/Scroll/Rows/";
    private const string Panel = "/Smithy/Canvas/Workbench/Reinforce/";

    [SkippableFact]
    public async Task A_girl_is_reinforced_with_rubies_by_clicks_from_the_formation_menu()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-smithy", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            var (device, account) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, $"smithy-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device,
                "--click-when", MenuTap,
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
                "--click-when", "/FormationMenu/UI/Menu/Reinforce",
                "--wait-for", Row + "Row0/Name", "--screenshot-then", Shot("list"),
                "--click-when", Row + "Row0",
                "--wait-log", "/parameter_changes replied", "--wait-for", Panel + "AfterLevel", "--screenshot-then", Shot("workbench"),
                "--click-when", Panel + "Plus",
                "--wait-frames", "40",
                "--click-when", Panel + "Plus", "--screenshot-then", Shot("target"),
                "--wait-frames", "40",
                "--click-when", Panel + "Submit",
                "--wait-log", "/reinforce replied",
                "--wait-log", "/parameter_changes replied", "--screenshot-then", Shot("reinforced"),
                "--then-quit", "--frames", "30000"]);
            Assert.True(code == 0, output);
            var reinforced = server.Requests.Single(r => r.Path.EndsWith("/reinforce", StringComparison.Ordinal));
            Assert.Equal(2L, reinforced.Body!["up_level"]!.GetValue<long>());
            // The first row's girl is the one raised by two levels, and only she.
            var levels = server.Store.Transact(account, s => Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().Select(g => g.Int("level")).ToList());
            Assert.Single(levels, 12);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
