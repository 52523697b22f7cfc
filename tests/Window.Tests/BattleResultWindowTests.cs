using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A quest battle started from the quest road against a local server, won without help, and its result pages tapped
/// through; the screenshots of each page are kept under the test's "screens" folder.
/// </summary>
public sealed class BattleResultWindowTests
{
    private const string Tap = "/Result/Root/Tap";

    [SkippableFact]
    public async Task A_won_quest_battle_reaches_its_result_pages_and_the_gains_are_stored()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its taps are placed by frame number while the battle's end comes by battle time, so on a slow machine the
        // result is not up yet when the first tap comes; it runs only when asked until its taps wait for the result.
        Skip.If(Environment.GetEnvironmentVariable("VOREL_RESULT_WINDOW_TEST") != "1", "set VOREL_RESULT_WINDOW_TEST=1 to run it");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-result", Guid.NewGuid().ToString("N"));
        try
        {
            string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data, "--scene", "QuestWalk"];
            Directory.CreateDirectory(Shots);
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", "150:/Title/UserPolicy/Confirm/Ok", "--frames", "200"]);
            Assert.True(code == 0, output);
            var account = server.Store.FindAccount(DeviceKey(data))!;
            var ruby = server.Store.Transact(account, s => s.Player.Int("ruby_amount"));

            string Shot(string name) => Path.Combine(Shots, $"result-{name}.png");
            List<string> args = [.. device,
                "--click", "150:/Title/TitleMenu/Touch Area",
                "--click", "450:/QuestMenu/Base/QuestMenu/Quest",
                "--click", "650:/Quest/Base/AreaList/Rows/Area1",
                "--click", "850:/Quest/Base/QuestDifficulty/Solo",
                "--click", "1050:/Quest/Base/DeckList/Solo"];
            // The battle is won by the party alone; the result's pages then wait for taps on its tap area (the tap area
            // stays drawn while the result is open, so a tap that comes early or late never misses).
            for (var frame = 1500; frame < 1900; frame += 40)
                args.AddRange(["--screenshot-at", $"{frame}:{Shot(frame.ToString(System.Globalization.CultureInfo.InvariantCulture))}", "--click", $"{frame + 5}:{Tap}"]);
            args.AddRange(["--frames", "1910"]);
            (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(5), [.. args]);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));
            Assert.True(server.Store.Transact(account, s => s.Player.Int("ruby_amount")) > ruby, "no rubies gained");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
