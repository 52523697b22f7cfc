using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild battle's result announcements in the real window: the day after her guild fought, home's start-up plays
/// the daily result, the guild's level-up, the announcer and the weekly ranking over home, each closed by a tap;
/// screenshots of each page and of home once they have gone.
/// </summary>
public sealed class GuildResultsWindowTests
{
    private const string Receiver = "/GuildTotalResultResult/Canvas/Receiver";
    private const string Shown = "Guild results: page shown ";

    [SkippableFact]
    public async Task The_day_after_a_fight_home_plays_the_guilds_results_page_by_page()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        // Monday noon in Japan: yesterday's fight closed the week.
        server.Clock = new FixedClock(new DateTimeOffset(2027, 1, 11, 3, 0, 0, TimeSpan.Zero));
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-results", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            server.Store.Transact(account, s =>
            {
                var doc = s.Json("guild");
                var battle = doc[GuildBattleRoutes.Battle] as JsonObject ?? new JsonObject();
                doc[GuildBattleRoutes.Battle] = battle;
                battle["histories"] = new JsonArray(
                    new JsonObject { ["id"] = 1, ["monster_level"] = 1, ["score"] = 7000, ["result"] = "win", ["date"] = "2027/01/10" },
                    new JsonObject { ["id"] = 2, ["monster_level"] = 1, ["score"] = 5000, ["result"] = "win", ["date"] = "2027/01/10" });
                return true;
            });
            string Shot(string name) => Path.Combine(Shots, "guild-results-" + name + ".png");
            string[] args = [.. device, "--click-when", MenuTap,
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
            Assert.Single(server.Requests, r => r.Path == "/guild_battle/daily_result");
            var gifts = server.Store.Transact(account, s => (s.Json(GiftRoutes.Document)["user_gifts"] as JsonArray ?? []).OfType<JsonObject>()
                .Count(g => (string?)g["message"] is GuildBattleResults.DailyMessage or GuildBattleResults.WeeklyMessage));
            Assert.True(gifts > 0, "the rewards wait in the gift box");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
