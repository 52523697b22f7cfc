using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// Guild battles entered by the developer walks against a local server, ended by clicks or by their time, through the
/// guild result overlay and home again. Screenshots under "screens".
/// </summary>
public sealed class GuildResultWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    /// <summary>
    /// A guild training battle ("GuildTrainingWalk") on a normal run: a guild founded by clicks, then in the training's
    /// hours (the clock options, when the machine's hour is outside them) the training entered; the guild menu stands
    /// where the header would, its menu opens the pause with the training's title, its retire closes the curtain and
    /// leads to the guild result with the boss in it; a tap goes home. The server answered the retire with a predicted
    /// score and left the guild's boss as it was.
    /// </summary>
    [SkippableFact]
    public void A_guild_training_battle_retired_through_its_menu_shows_the_guild_result_and_goes_home_by_clicks() => OnNormalRun("vorel-guild-training", (device, data) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"guild-training-{name}.png");
        WholeRoadWindowTests.Run("founding", device, FoundGuild("修練の灯", n => Shot("00-" + n)));
        // The training runs 08:00 to 19:00 (Japan): now when the hour is within, else the next morning's 10:00, whose
        // day brings its boards on the way home.
        var now = (DateTime.UtcNow + TimeSpan.FromHours(9)).TimeOfDay.TotalHours;
        var ahead = now is > 8.1 and < 18.5 ? 0 : GuildDayWindowTests.AheadOf(10);
        var nextDay = ahead > 0 && now > 10;
        string[] args = [.. device, .. GuildDayWindowTests.Clock(ahead), "--scene", "GuildTrainingWalk",
            "--click-when", MenuTap,
            "--wait-for", "/Hud/Panels/GuildMenu/Menu", "--while-moving", "--screenshot-then", Shot("01-battle"),
            "--click-when", "/Hud/Panels/GuildMenu/Menu",
            "--wait-for", "/Hud/Front/Menu/Pause/Retire", "--screenshot-then", Shot("02-pause"),
            "--click-when", "/Hud/Front/Menu/Pause/Retire",
            // The finish, then the deck data it fetches; her card shows her own level from it (the walk fetched none before).
            "--wait-log", "/guild_battle/battle_sessions/", "--wait-log", "/guild_battle/user_decks/data replied",
            "--wait-log", BattleEngine.UI.Guild.WeaponStatus.FilledLine("Weapon0"),
            // The lead's card has her picture and the list has slid in.
            "--wait-for", "/Result/Root/Guild/Next", "--wait-for", "/Result/Root/Guild/Panel/WeaponList/Weapon0/Face/Girl",
            "--wait-for", "/Result/Root/Guild/Panel/WeaponList/Weapon0/Job/Partner", "--screenshot-then", Shot("03-overlay"),
            "--click-when", "/Result/Root/Tap",
            .. nextDay ? NextDayBoards(Shot) : [],
            "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--screenshot-then", Shot("04-home"),
            "--then-quit",
            "--frames", "20000"];
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
        Assert.True(code == 0, output);
        foreach (var name in new[] { "01-battle", "02-pause", "03-overlay", "04-home" }) Assert.True(File.Exists(Shot(name)), name);
        var histories = WholeRoadWindowTests.Stored(data, s =>
            (s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]?["histories"] as System.Text.Json.Nodes.JsonArray)?.Count ?? 0);
        Assert.Equal(0, histories);
    });

    /// <summary>
    /// "GuildBattleWalk": home, then the guild battle with the first deck, fought until its guild time (shortened on
    /// this server) is up (a guild battle shows no menu button); the time-up cut-in, the overlay tapped away, and home;
    /// the boss's damage and the guild's score are stored on the server.
    /// </summary>
    [SkippableFact]
    public async Task A_timed_out_guild_battle_shows_the_guild_result_and_goes_home_by_clicks_with_the_score_stored()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        server.GuildBattleSeconds = 25;
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-result", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, $"guild-result-{name}.png");
            string[] args = [.. device, "--scene", "GuildBattleWalk",
                "--click-when", MenuTap,
                "--wait-for", "/Hud/Panels/GuildTimer", "--while-moving", "--screenshot-then", Shot("01-battle"),
                "--wait-for", "/Result/Root/Guild/Next", "--screenshot-then", Shot("02-overlay"),
                "--click-when", "/Result/Root/Tap",
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--screenshot-then", Shot("03-home"),
                "--then-quit",
                "--frames", "20000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);
            foreach (var name in new[] { "01-battle", "02-overlay", "03-home" }) Assert.True(File.Exists(Shot(name)), name);
            var histories = server.Store.Transact(account, s =>
                (s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]?["histories"] as System.Text.Json.Nodes.JsonArray)?.Count ?? 0, keep: false);
            Assert.Equal(1, histories);
            Assert.Single(server.Requests, r => r.Method == "PUT" && r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
