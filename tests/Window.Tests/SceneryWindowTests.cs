using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The battle's background and control strip as a player sees them: a quest entered by clicks shows its animated
/// background and the strip under the panels; the won battle's finish brings the ranking's girls in over the
/// background before the result pages.
/// </summary>
public sealed class SceneryWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private static string Shot(string name) => Path.Combine(Shots, $"scenery-{name}.png");

    [SkippableFact]
    public async Task A_quest_shows_its_background_and_strip_and_the_finish_brings_the_girls_over_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-scenery", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await Vorel.TestServer.GameServer.StartAsync();
            var (device, _) = NewPlayer(server, data);
            var (code, output) = DesktopWindowTests.RunDesktopLong(Patience,
            [
                .. device, "--scene", "QuestWalk",
                "--click-when", MenuTap,
                "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
                "--click-when", "/Quest/Base/AreaList/Rows/Area1",
                "--click-when", "/Quest/Base/QuestDifficulty/Solo",
                "--click-when", "/Quest/Base/DeckList/Solo",
                "--wait-for", "/Hud/Panels/Control/GuardArea/ScrollBG/Mover/Image2",
                "--screenshot-then", Shot("01-battle"),
                // The finish's title settles once the girls are coming in; the first page follows the finish.
                "--wait-for", "/Result/Root/Cutin/Victory",
                "--screenshot-then", Shot("02-finish"),
                "--wait-for", "/Result/Root/Achieve",
                "--then-quit", "--frames", "9000",
            ]);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(Shot("02-finish")));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
