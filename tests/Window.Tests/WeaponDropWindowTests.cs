using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The second quest won by clicks against a local server (the first already cleared), its prologue and epilogue paged
/// through: its result reaches the weapon drop page, where the girl the player lacked is presented over the tiles and
/// tapped away, then home. Screenshots under "screens"; the girl joins the player's girls on the server.
/// </summary>
public sealed class WeaponDropWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private const string Result = "/Result/Root";

    private static string Shot(string name) => Path.Combine(Shots, $"drop-{name}.png");

    private static string[] Page(string page) =>
        ["--wait-for", $"{Result}/{page}", "--wait-for", ResultArrowOf(page), "--click-when", $"{Result}/Tap"];

    [SkippableFact]
    public async Task A_won_quest_presents_the_new_girl_on_the_drop_page_and_goes_home_by_clicks()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-drop", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            server.Store.Transact(account, s => QuestProgress.RecordClear(s, 101));
            string[] steps =
            [
                .. device, "--scene", "QuestWalk",
                "--click-when", MenuTap,
                "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
                "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area1",
                "--click-when", "/Quest/Base/QuestList/Scroll/Rows/Quest102",
                "--click-when", "/Quest/Base/QuestDifficulty/Solo",
                "--click-when", "/Quest/Base/DeckList/Solo",
                // Its prologue, paged through.
                "--click-when", "/Story/UI/Cover", "--click-when", "/Story/UI/Footer/Next", "--click-when", "/Story/UI/StoryView/Viewport/Content/Button", "--click-when", "/Forefront/ContentGet/Ok",
                .. TapToStart,
                "--wait-for", "/Hud/Panels/Header/Menu", "--while-moving", "--screenshot-then", Shot("00-battle"),
                .. Page("Bonus"), .. Page("Achieve"), .. Page("Character"), .. Page("Materia"), .. Page("Damage"), .. Page("Valtor"), .. Page("Item"),
                // Her tile has appeared: she is presented over the page until a tap.
                "--wait-for", "/NewGirl/Canvas/Girl/NamePlate", "--screenshot-then", Shot("01-new-girl"),
                "--click-when", "/NewGirl/Canvas/Receiver",
                "--wait-for", $"{Result}/Weapon/Grid/Unit1", "--wait-for", ResultArrowOf("Weapon"), "--screenshot-then", Shot("02-tiles"),
                "--click-when", $"{Result}/Tap",
                // The first clear opened the next quest: its chooser opens by itself; closed, the result's buttons follow.
                "--click-when", "/Forefront/QuestSelect/Panel/Cancel",
                "--click-when", $"{Result}/Buttons/Home",
                // The quest's epilogue; closed, home.
                "--click-when", "/Story/UI/StoryView/Viewport/Content/Button",
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--screenshot-then", Shot("03-home"),
                "--then-quit", "--frames", "12000",
            ];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(6), steps);
            Assert.True(code == 0, output);
            foreach (var name in new[] { "01-new-girl", "02-tiles", "03-home" }) Assert.True(File.Exists(Shot(name)), name);
            Assert.Equal(1, server.Store.Transact(account, s => Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().Count(w => w.Int("weapon_id") == 1008)));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
