using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A guild battle entered from the guild comes back to the guild's battle screen, not home, however it ends: a training
/// retired through its menu, a battle fought to its time.
/// </summary>
public sealed class GuildBattleReturnWindowTests
{
    // The battle these walks fight raises the battle's pop-ups over its captions (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private const string Battle = "/Guild/Base/GuildBattle";
    private const string Preparation = "/Guild/Base/Preparation";

    public static TheoryData<string, string, string[]> Endings => new()
    {
        // The training's menu stands where a battle's header would; its retire ends the battle at once.
        { "training-retired", "Training", ["--wait-for", "/Hud/Panels/GuildMenu/Menu", "--click-when", "/Hud/Panels/GuildMenu/Menu", "--click-when", "/Hud/Front/Menu/Pause/Retire",
            "--wait-for", "/Result/Root/Guild/Next", "--click-when", "/Result/Root/Tap"] },
        // The battle's time runs out; a tap leaves its result.
        { "battle-timed-out", "Battle", ["--wait-for", "/Hud/Panels/GuildTimer", "--wait-for", "/Result/Root/Guild/Next", "--click-when", "/Result/Root/Tap"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Endings))]
    public async Task A_guild_battle_entered_from_the_guild_comes_back_to_its_battle_screen(string name, string entry, string[] ending)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        server.GuildBattleSeconds = 25;
        var data = Path.Combine(Path.GetTempPath(), "vorel-guild-return", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            string Shot(string step) => Path.Combine(Shots, $"guild-return-{name}-{step}.png");
            string[] args = [.. device, "--click-when", MenuTap,
                "--click-when", "/Home/Page/Main/Menu/Right/Guild", .. ReadLeaflet(2, Shot("00-leaflet")),
                "--click-when", "/Guild/Base/Lobby/Battle", "--wait-for", Battle + "/Menu/Battle",
                "--click-when", Battle + "/Menu/" + entry, "--wait-for", Preparation + "/Entries/Entry0",
                "--wait-frames", "20", "--click-when", Preparation + "/Entries/Entry0",
                "--wait-for", TouchStart, "--wait-frames", "30", "--click-when", "/Forefront/Tips/Panel",
                "--wait-gone", "/Forefront/Tips/Panel", .. ending,
                "--wait-log", "Scene 'Root' loaded",
                "--wait-for", Battle + "/Menu/Battle", "--wait-frames", "20", "--screenshot-then", Shot("02-back"),
                "--then-quit", "--frames", "40000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Method == "PUT" && r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
