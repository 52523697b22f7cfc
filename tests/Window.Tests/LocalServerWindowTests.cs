using Microsoft.Data.Sqlite;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The program against its built-in server, run twice on one device folder as a player quits and comes back.</summary>
public sealed class LocalServerWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    // Widgets by object path: the terms' accept button, the title menu's touch area, the home screen's menu button.
    private const string HomeMenu = "/Home/Page/Main/Menu/Bottom/Menu";

    private static bool Near(Raylib_cs.Color c, int rgb) =>
        Math.Abs(c.R - ((rgb >> 16) & 0xFF)) < 12 && Math.Abs(c.G - ((rgb >> 8) & 0xFF)) < 12 && Math.Abs(c.B - (rgb & 0xFF)) < 12;

    [SkippableFact]
    public void A_second_run_on_the_same_data_folder_logs_in_as_the_same_player()
    {
        var data = Path.Combine(Path.GetTempPath(), "vorel-again", Guid.NewGuid().ToString("N"));
        try
        {
            // First run: a new device registers, accepts the terms and waits on the title menu.
            var title = DesktopWindowTests.ScreenshotThen("--data", data, "--tutorial-done", "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--wait-for", MenuTap, "--frames", "6000");
            Assert.True(Near(title[20, 20], 0x1B1F3A), $"not on the title: {title[20, 20]}");

            // Second run, a new server: the login finds the player, and a touch on the menu leads home.
            var home = DesktopWindowTests.ScreenshotThen("--data", data, "--tutorial-done", "--click-when", MenuTap, "--wait-for", HomeMenu, "--frames", "6000");
            Assert.True(Near(home[320, 766], 0xB04A2A), $"not on the home screen: {home[320, 766]}");

            // The database beside the device's files holds the one player.
            using var db = new SqliteConnection($"Data Source={Path.Combine(data, "data", PlayerStore.FileName)};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var count = db.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM accounts";
            Assert.Equal(1L, count.ExecuteScalar());
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_battle_walk_on_a_new_device_reaches_home_and_enters_its_fixture_quest()
    {
        var data = Path.Combine(Path.GetTempPath(), "vorel-walk", Guid.NewGuid().ToString("N"));
        try
        {
            // No --tutorial-done: a new player of the built-in server would otherwise stay in the tutorial, and the walk,
            // which enters from home, would wait there for ever.
            var (code, output) = DesktopWindowTests.RunDesktop("--battle-walk", "content/battles/quest_defeat.json", "--data", data,
                "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--click-when", MenuTap,
                "--wait-log", "with the fixture's record", "--then-quit", "--frames", "6000");
            Assert.True(code == 0, output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
