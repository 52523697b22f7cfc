using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild battle in the real window, by clicks from the guild menu: the lobby, the guardian's detail, the battle
/// screen, the deck preparation, an entry fought to its end and back on the battle screen, a prayer; screenshots of each.
/// </summary>
public sealed class GuildBattleWindowTests
{
    // The battle this walk fights shows the battle HUD's and the result's boxes still waiting for packer art.
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("empty-image /Forefront/", ScreenChecks.UnmarkedBoxes),
        .. ScreenChecks.BattlePopups,
        .. ScreenChecks.ResultPagesUnreviewed,
    ];

    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string Lobby = "/Guild/Base/Lobby";
    private const string Battle = "/Guild/Base/GuildBattle";
    private const string Preparation = "/Guild/Base/Preparation";

    [SkippableFact]
    public async Task A_member_enters_the_guild_battle_from_the_lobby_and_comes_back_to_the_battle_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-battle", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, "guild-battle-" + name + ".png");
            string[] args = [.. device, "--click-when", MenuTap,
                "--click-when", GuildButton, "--click-when", "/Guild/Base/GuildMenu/Lobby",
                "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20", "--screenshot-then", Shot("01-lobby"),
                "--click-when", Lobby + "/Conference", "--wait-for", "/BeastDetail/Canvas/Detail/Info/Name/Text", "--wait-frames", "40",
                "--screenshot-then", Shot("02-guardian"),
                "--click-when", "/BeastDetail/Canvas/Detail/Back", "--wait-gone", "/BeastDetail/Canvas/Detail/Back",
                "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Battle", "--wait-frames", "20", "--screenshot-then", Shot("03-battle"),
                "--click-when", Battle + "/Menu/Battle", "--wait-for", Preparation + "/Entries/Entry1", "--wait-frames", "20", "--screenshot-then", Shot("04-preparation"),
                "--click-when", Preparation + "/Entries/Entry0",
                // Ready, the battle waits under the tips for a tap.
                "--wait-for", TouchStart, "--wait-frames", "30", "--click-when", "/Forefront/Tips/Panel",
                "--wait-gone", "/Forefront/Tips/Panel", "--wait-for", "/Hud/Panels/GuildTimer", "--screenshot-then", Shot("05-fight"),
                "--wait-for", "/Result/Root/Guild/Next", "--screenshot-then", Shot("06-result"),
                "--click-when", "/Result/Root/Tap",
                "--wait-for", Battle + "/Menu/Battle", "--wait-frames", "20", "--screenshot-then", Shot("07-battle-again"),
                // A prayer: its effect stands on the stage, then fades.
                "--click-when", Battle + "/Menu/Pray", "--wait-log", "Guild prayer kept", "--wait-for", Battle + "/Stage/PrayLog/Text",
                "--wait-frames", "10", "--screenshot-then", Shot("08-prayer"), "--wait-gone", Battle + "/Stage/PrayLog/Text",
                "--then-quit", "--frames", "60000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), args);
            Assert.True(code == 0, output);

            // The start went out with the prepare's token and the option's GP was spent.
            var start = Assert.Single(server.Requests, r => r.Path == "/guild_battle/battle_sessions");
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/battle_sessions/prepare");
            var today = server.Store.Transact(account, s => (JsonObject)s.Json("guild")[GuildBattleDay.Document]!.DeepClone());
            Assert.Equal(4, today["guild_battle_point"]!.GetValue<int>());
            Assert.Contains(server.Requests, r => r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal) && r.Method == "PUT");
            Assert.NotNull(start);
            Assert.Equal(1, today["prayers"]!.GetValue<int>());
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/prays");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
