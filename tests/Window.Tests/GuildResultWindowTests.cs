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
    /// A guild training battle ("GuildTrainingWalk"): the guild menu stands where the header would, its menu opens the
    /// pause with the training's title, its retire closes the curtain and leads to the guild result with the boss in
    /// it; a tap goes home. The server answered the retire with a predicted score and left the guild's boss as it was.
    /// </summary>
    [SkippableFact]
    public async Task A_guild_training_battle_retired_through_its_menu_shows_the_guild_result_and_goes_home_by_clicks()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-training", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, $"guild-training-{name}.png");
            string[] args = [.. device, "--scene", "GuildTrainingWalk",
                "--click-when", MenuTap,
                "--wait-for", "/Hud/Panels/GuildMenu/Menu", "--while-moving", "--screenshot-then", Shot("01-battle"),
                "--click-when", "/Hud/Panels/GuildMenu/Menu",
                "--wait-for", "/Hud/Front/Menu/Pause/Retire", "--screenshot-then", Shot("02-pause"),
                "--click-when", "/Hud/Front/Menu/Pause/Retire",
                // Her card shows her own level, from the deck data the finish fetched (the walk fetched none before).
                "--wait-log", BattleEngine.UI.Guild.WeaponStatus.FilledLine("Weapon0"),
                // The lead's card has her picture and the list has slid in.
                "--wait-for", "/Result/Root/Guild/Next", "--wait-for", "/Result/Root/Guild/Panel/WeaponList/Weapon0/Face/Girl",
                "--wait-for", "/Result/Root/Guild/Panel/WeaponList/Weapon0/Job/Partner", "--screenshot-then", Shot("03-overlay"),
                "--click-when", "/Result/Root/Tap",
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--screenshot-then", Shot("04-home"),
                "--then-quit",
                "--frames", "20000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);
            foreach (var name in new[] { "01-battle", "02-pause", "03-overlay", "04-home" }) Assert.True(File.Exists(Shot(name)), name);
            var requests = server.Requests.ToList();
            var finish = Assert.Single(requests, r => r.Method == "PUT" && r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal));
            // The girls' own values on the result's cards come from the deck data the retire's finish fetched.
            var deckData = Assert.Single(requests, r => r.Path == "/guild_battle/user_decks/data");
            Assert.True(requests.IndexOf(deckData) > requests.IndexOf(finish), "the deck data came before the finish");
            Assert.Equal("retire", finish.Body?["result"]?.GetValue<string>());
            var histories = server.Store.Transact(account, s =>
                (s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]?["histories"] as System.Text.Json.Nodes.JsonArray)?.Count ?? 0);
            Assert.Equal(0, histories);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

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
                (s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]?["histories"] as System.Text.Json.Nodes.JsonArray)?.Count ?? 0);
            Assert.Equal(1, histories);
            Assert.Single(server.Requests, r => r.Method == "PUT" && r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
