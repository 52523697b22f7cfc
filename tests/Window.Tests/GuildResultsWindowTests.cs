using System.Globalization;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild battle's result announcements in the real window: her guild fights on a Sunday, and the next day's run of
/// the program (the built-in server's own days) plays the daily result, the guild's level-up, the announcer and the
/// weekly ranking over home, each closed by a tap; screenshots of each page and of home once they have gone.
/// </summary>
public sealed class GuildResultsWindowTests
{
    internal const string Receiver = "/GuildTotalResultResult/Canvas/Receiver";
    internal const string Shown = "Guild results: page shown ";

    [SkippableFact]
    public async Task The_day_after_a_fight_home_plays_the_guilds_results_page_by_page()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-results", Guid.NewGuid().ToString("N"));
        // The store the program's built-in server keeps beside the device's files.
        var store = Path.Combine(data, "data");
        // The fight falls on the server's next Sunday (its day turns at midnight Japan time), so the day after closes the week.
        var sunday = DaysToSunday(DateTime.UtcNow + HomeRoutes.DayStartsAfterUtc);
        try
        {
            Account account;
            // README's development options --starter-guild and --guild-battle-all-day: she masters a guild of her own, whose
            // battle is open at any hour; a shorter battle than the three minutes reaches the same result.
            await using (var server = await GameServer.StartAsync(new GameServerOptions
            {
                DataFolder = store, StarterGuild = true, GuildBattleAllDay = true, ClockOffset = TimeSpan.FromDays(sunday),
            }))
            {
                server.GuildBattleSeconds = 25;
                (var device, account) = NewPlayer(server, data);
                FightOnce(device);
                Assert.Single(server.Requests, r => r.Method == "PUT" && r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal));
            }

            string Shot(string name) => Path.Combine(Shots, "guild-results-" + name + ".png");
            string[] args = ["--data", data, "--server-clock-days", (sunday + 1).ToString(CultureInfo.InvariantCulture), "--no-daily-offers",
                "--click-when", MenuTap,
                "--wait-log", Shown + "DailyResult", "--wait-frames", "20", "--screenshot-then", Shot("01-daily"),
                "--click-when", Receiver, "--wait-log", Shown + "Levelup", "--wait-frames", "30", "--screenshot-then", Shot("02-levelup"),
                // The announcer's page moves on by itself a few seconds after her message: its shot and the tap come
                // inside that pause, whatever still moves on it.
                "--click-when", Receiver, "--wait-log", Shown + "CharacterTalk", "--wait-frames", "60", "--while-moving", "--screenshot-then", Shot("03-announcer"),
                "--click-when", Receiver, "--wait-log", Shown + "WeeklyResult", "--wait-frames", "40", "--screenshot-then", Shot("04-weekly"),
                "--click-when", Receiver, "--wait-gone", Receiver, "--wait-frames", "20", "--screenshot-then", Shot("05-home"),
                "--then-quit", "--frames", "20000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);

            // Read back from the store the program left (no change made to it).
            await using var after = await GameServer.StartAsync(new GameServerOptions { DataFolder = store });
            var gifts = after.Store.Transact(account, s => (s.Json(GiftRoutes.Document)["user_gifts"] as JsonArray ?? []).OfType<JsonObject>()
                .Select(g => (string?)g["message"]).Where(m => m is GuildBattleResults.DailyMessage or GuildBattleResults.WeeklyMessage).ToHashSet());
            Assert.Equal(new[] { GuildBattleResults.DailyMessage, GuildBattleResults.WeeklyMessage }.Order(), gifts.Order());
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Days from the server's present day to its next Sunday (0 on a Sunday).</summary>
    private static int DaysToSunday(DateTime serverNow) => ((int)DayOfWeek.Sunday - (int)serverNow.DayOfWeek + 7) % 7;

    /// <summary>
    /// "GuildBattleWalk" on the device: home, the guild battle with the first deck fought until its time is up, the result
    /// tapped away and home again.
    /// </summary>
    internal static void FightOnce(string[] device)
    {
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, "--scene", "GuildBattleWalk",
            "--click-when", MenuTap, "--wait-for", "/Hud/Panels/GuildTimer", "--wait-for", "/Result/Root/Guild/Next",
            "--click-when", "/Result/Root/Tap", "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
    }
}
