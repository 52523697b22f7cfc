/*
 * Plays one long desktop run against a local server, from a won solo battle through the result
 * screen's restart to the supply screen and a second battle. The player's option and the weapon's
 * starting mp are settled in the server's store before the game starts. Once the game has quit,
 * the server's recorded requests and the same store show whether the taps had their effect.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>A won quest's retry with automatic supply off opens the deck's supply; supplied, the player goes on to battle.</summary>
public sealed class SupplyWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private const string Result = "/Result/Root";
    private const string Chooser = "/Forefront/QuestSelect/Panel";
    private const string View = "/Forefront/SupplyView/";

    [SkippableFact]
    public async Task The_retry_of_a_won_battle_opens_the_supply_and_goes_on_to_battle_once_supplied()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-supply", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, the server is disposed before the finally block deletes the
            // data folder.
            await using var server = await GameServer.StartAsync();
            var (device, account) = NewPlayer(server, data);
            var options = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "option", "user_options.json")))!.AsObject();
            options["enable_auto_supply"] = false;
            server.Store.Transact(account, s => s.Json(OptionRoutes.Document)["user_options"] = options);
            // Read before the first battle, so the last check wants weapon 12 above its starting
            // mp, not merely above what the battle left it.
            var before = server.Store.Transact(account, s => Armory.Weapon(s, 12)!.Int("mp"));
            string Shot(string name) => Path.Combine(Shots, $"supply-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(10), [.. device,
                .. ToSoloBattle, "--wait-for", "/Hud/Panels/Combo/Hits",
                .. BattleResultWindowTests.WonPages("s"),
                "--click-when", $"{Result}/ClearItem/Popup/Frame",
                .. BattleResultWindowTests.Page("Item", "s-items"),
                "--click-when", $"{Chooser}/Cancel",
                "--click-when", $"{Result}/Buttons/Restart",
                "--wait-log", SupplyView.SupplyView.BackgroundShownLine,
                "--wait-for", View + "Slots/Slot2/Card/Name", "--wait-for", View + "Back", "--screenshot-then", Shot("open"),
                "--click-when", View + "Supply",
                // Logged by the reply's callback, before the request's own "replied" line.
                "--wait-log", "Supply effect on Slot2: playing", "--wait-frames", "20", "--screenshot-then", Shot("supplied"),
                "--click-when", View + "Battle",
                .. TapToStart,
                "--wait-for", "/Hud/Panels/Combo/Hits",
                "--then-quit", "--frames", "14000"]);
            Assert.True(code == 0, output);
            // Single also fails the test when the supply was requested twice or not at all.
            var supply = server.Requests.Single(r => r.Path == "/user_weapons/supply");
            Assert.Contains(12L, supply.Body!["id"]!.AsArray().Select(n => n!.GetValue<long>()));
            Assert.True(server.Store.Transact(account, s => Armory.Weapon(s, 12)!.Int("mp")) > before);
            // One session for the won battle and one for the retry; a run stuck at the supply
            // would leave one.
            Assert.Equal(2, server.Requests.Count(r => r.Path == "/battle_sessions"));
        }
        finally
        {
            // A folder that is missing or still in use raises IOException, which is dropped so it
            // can't replace a failed assertion.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
