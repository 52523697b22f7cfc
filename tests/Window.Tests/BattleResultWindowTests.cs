using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A quest battle started from the quest road against a local server, won without help, its result pages tapped
/// through and the result left for home by its button; the screenshots of each page are kept under the test's
/// "screens" folder. Each tap waits for what it taps (the page arrow shows only while a page waits for its tap), so
/// the walk holds whatever the machine's speed.
/// </summary>
public sealed class BattleResultWindowTests
{
    private const string Tap = "/Result/Root/Tap";
    private const string Arrow = "/Result/Root/Arrow";

    [SkippableFact]
    public async Task A_won_quest_battle_goes_through_its_result_pages_and_home_by_clicks_with_the_gains_stored()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its steps were laid out for a device still flagged as a tutee; a finished player also gets the quest
        // chooser after the first clear, which the walk does not answer yet, so it runs only when asked.
        Skip.If(Environment.GetEnvironmentVariable("VOREL_RESULT_WINDOW_TEST") != "1", "set VOREL_RESULT_WINDOW_TEST=1 to run it");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-result", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            var ruby = server.Store.Transact(account, s => s.Player.Int("ruby_amount"));
            string Shot(string name) => Path.Combine(Shots, $"result-{name}.png");
            string[] Page(string name, params string[] tap) => ["--wait-for", Arrow, "--screenshot-then", Shot(name), .. tap];

            // The walk: title → quest menu → quest road → the battle the party wins alone → the achievement, gain,
            // party, crystal, damage and Valtor pages → the item page with the first clear's popup (closed by a tap on it) → the
            // result buttons → home. A new device is in the tutorial (its flag is the device's), so the result offers
            // neither the restart nor the next-quest chooser, and its way out is home while the tutorial scene is not built.
            string[] args = [.. device, "--scene", "QuestWalk",
                "--click-when", MenuTap,
                "--wait-for", "/QuestMenu/Base/QuestMenu/Quest", "--screenshot-then", Shot("00-quest-menu"),
                "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
                "--click-when", "/Quest/Base/AreaList/Rows/Area1",
                "--click-when", "/Quest/Base/QuestDifficulty/Solo",
                "--click-when", "/Quest/Base/DeckList/Solo",
                "--wait-for", "/Hud/Panels", "--screenshot-then", Shot("01-battle"),
                .. Page("02-achieve", "--click-when", Tap),
                .. Page("03-gains", "--click-when", Tap),
                .. Page("04-party", "--click-when", Tap),
                .. Page("04-crystals", "--click-when", Tap),
                .. Page("05-damage", "--click-when", Tap),
                .. Page("06-valtor", "--click-when", Tap),
                "--wait-for", "/Result/Root/ClearItem/Ok", "--screenshot-then", Shot("07-first-clear"),
                "--click-when", "/Result/Root/ClearItem/Frame",
                .. Page("08-items", "--click-when", Tap),
                "--wait-for", "/Result/Root/Buttons/Home", "--screenshot-then", Shot("10-buttons"),
                "--click-when", "/Result/Root/Buttons/Home",
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--screenshot-then", Shot("11-home"),
                "--then-quit",
                "--frames", "20000"];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(6), args);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            Assert.True(server.Store.Transact(account, s => s.Player.Int("ruby_amount")) > ruby, "no rubies gained");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
