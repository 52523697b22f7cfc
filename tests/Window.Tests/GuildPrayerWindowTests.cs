using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// Two devices of one server in one guild, in its battle's hours (the server's development option): the first prays on
/// the battle screen; the second, opening hers afterwards, reads the prayer in the stage's log and finds the first
/// among today's prayers, the prayer's bonus counted in.
/// </summary>
public sealed class GuildPrayerWindowTests
{
    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string Lobby = "/Guild/Base/Lobby";
    private const string Battle = "/Guild/Base/GuildBattle";
    private const string PrayInfo = "/Guild/Front/PrayInfo/Box/";

    private static string Shot(string name) => Path.Combine(Shots, "guild-prayer-" + name + ".png");

    /// <summary>From the title to the battle screen of the player's guild, its leaflet read on this first visit.</summary>
    private static string[] ToBattle(string leafletShot) =>
    [
        "--click-when", MenuTap, "--click-when", GuildButton, .. ReadLeaflet(2, leafletShot),
        "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
        "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Pray", "--wait-frames", "20",
    ];

    [SkippableFact]
    public async Task A_prayer_on_one_device_stands_in_the_log_and_the_prayers_of_another_devices_battle_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync(new GameServerOptions { GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-prayer", Guid.NewGuid().ToString("N"));
        try
        {
            var (first, firstAccount) = NewPlayer(server, Path.Combine(data, "first"));
            var (second, secondAccount) = NewPlayer(server, Path.Combine(data, "second"));
            // Founding, the prologue and joining are walked elsewhere (GuildWindowTests); here each player's own requests.
            await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Put, "/my", new JsonObject { ["name"] = "アカネ" });
            var founded = await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Post, "/guilds", new JsonObject
            {
                ["name"] = "祈りの庭", ["description"] = "毎晩祈ります", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray(6),
            });
            var id = (int)founded["guild"]!["id"]!.GetValue<long>();
            await GuildWindowTests.Ask(server, firstAccount, HttpMethod.Post, "/user_scenarios/read", new JsonObject { ["sheet_name"] = GuildRoutes.PrologueSheet });
            await GuildWindowTests.Ask(server, secondAccount, HttpMethod.Post, $"/guilds/{id}/join");

            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. first, .. ToBattle(Shot("00-first-leaflet")),
                "--click-when", Battle + "/Menu/Pray", "--wait-log", "Guild prayer kept", "--wait-for", Battle + "/Stage/PrayLog/Text",
                // The prayer's line fades by itself: the shot takes it as it is.
                "--wait-frames", "10", "--while-moving", "--screenshot-then", Shot("01-first-prayed"),
                "--then-quit", "--frames", "40000"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/prays");

            (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. second, .. ToBattle(Shot("02-second-leaflet")),
                "--wait-text", Battle + "/Stage/Log/Lines/Line0/Frame/Message", "アカネが祈りを捧げた", "--wait-frames", "20",
                "--screenshot-then", Shot("03-second-log"),
                // Today's prayers: the first device's player, her weapon's picture, and the bonus her one prayer adds.
                "--click-when", Battle + "/Menu/Skill", "--wait-log", "Guild prayers of today shown",
                "--wait-text", PrayInfo + "List/Rows/Row0/Name", "[新米司令]アカネ", "--wait-text", PrayInfo + "Prayer/Value", "+5%",
                "--wait-gone", PrayInfo + "List/Rows/Row1", "--wait-frames", "20", "--screenshot-then", Shot("04-second-prayers"),
                "--then-quit", "--frames", "40000"]);
            Assert.True(code == 0, output);
            // The second device prayed nothing herself: what she read is the first's prayer.
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/prays");
            Assert.Equal(0, server.Store.Transact(secondAccount, s => (s.Json(GuildRoutes.Document)[GuildBattleDay.Document] as JsonObject)?.Int("prayers") ?? 0));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
