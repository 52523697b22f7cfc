using HomeEngine.Task;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A fresh device walks the new player's road by the display server's pointer and keyboard alone (xdotool), as a player's
/// hand sends them: the terms, the title, the tutorial with a name typed in, its battle, its draw and its last download to
/// home, then a few of home's screens. The program only says where each widget is; every tap is a real click, and each
/// waits for what the last one brought, so a tap lost or doubled stops the walk.
/// </summary>
public sealed class PointerRoadWindowTests
{
    internal static readonly (string Finding, string Reason)[] ScreenAllowed = [.. TutorialWindowTests.ScreenAllowed];

    private const string Tap = "/ScenarioPlayer/TapArea";
    private const string PageCue = "/ScenarioPlayer/PageCue/Mark";
    private const string NameEntry = "/ScenarioPlayer/NameEntry/Flame";
    internal const string LeafletNext = "/RichLeaflet/Canvas/Pages/Page/ContentFrame/Bottom/Next";
    private const string Confirm = "/Downloader/Confirm/Dialog/Ok";
    private const string GirlInfo = "/Downloader/Main/GirlInfo";
    private const string Panel = "/Radaduzo/UI/TutorialRadaduzo/Root";
    private const string GirlCard = "/Radaduzo/Front/TutorialGirlInfo";
    private const string HomeMenu = "/Home/Page/Main/Menu/Bottom/Menu";
    private const string Typed = "Minato";

    private static string Shot(string name) => Path.Combine(Shots, $"pointer-road-{name}.png");

    /// <summary>A click on the widget, then what it brings (the walk goes on only once that is seen).</summary>
    internal static string[] Click(string path, params string[] then) => ["--point-when", path, .. then];

    /// <summary>
    /// A quick leftward flick through the X server from where the pointer stands: pressed, drawn 60 window pixels (240 of
    /// the screen's units at the walks' quarter scale) in three moves 20 ms apart, released; one xdotool line, so the hand
    /// takes its 80 ms and no process start-up between its parts.
    /// </summary>
    internal static readonly string[][] Flick =
    [[
        "mousedown", "1", "sleep", "0.02", "mousemove_relative", "--", "-20", "0", "sleep", "0.02",
        "mousemove_relative", "--", "-20", "0", "sleep", "0.02", "mousemove_relative", "--", "-20", "0", "mouseup", "1",
    ]];

    private const string BoardClose = "/Front/DailyBonus/Close";

    /// <summary>A finished scenario page turned by a click: its cue goes while the next page is written.</summary>
    private static readonly string[] Page = ["--wait-for", PageCue, .. Click(Tap, "--wait-gone", PageCue)];

    /// <summary>The leaflet's 次へ clicked on page <paramref name="page"/> of its pages, which brings the next.</summary>
    internal static string[] LeafletPage(int page) => Click(LeafletNext, "--wait-log", $"{RichLeaflet.UI.Page.ShownLine}{page + 1}/");

    [SkippableFact]
    public async Task A_fresh_device_walks_the_terms_the_tutorial_and_home_by_the_display_servers_pointer()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        Skip.IfNot(QuickInputWindowTests.HasXDoTool(), "xdotool is not installed (.ci/run installs it)");
        var data = Path.Combine(Path.GetTempPath(), "vorel-pointer-road", Guid.NewGuid().ToString("N"));
        // The standalone server as it runs without options: its days bring their offers.
        await using var server = await GameServer.StartAsync(StandaloneOptions(Path.Combine(data, "server")));
        Directory.CreateDirectory(Shots);
        string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data];
        // The name field: emptied, then typed into at the keyboard's pace.
        var actions = new Dictionary<string, Queue<string[][]>>
        {
            [NameEntry + "/Input"] = new([
                [["click", "1"], ["key", "ctrl+a"], ["key", "Delete"]],
                [["type", Typed]],
            ]),
            [Panel + "/Flicker"] = new([Flick]),
        };
        void Run(string part, params string[][] steps) => RunOn(part, true, steps);
        void RunOn(string part, bool stepped, params string[][] steps)
        {
            var (code, output, _, failures) = QuickInputWindowTests.Drive(
                [.. device, .. steps.SelectMany(s => s), "--then-quit", "--frames", "12000"], actions, TimeSpan.FromMinutes(4), stepped);
            Assert.True(failures.Count == 0, part + ": " + string.Join("\n", failures));
            Assert.True(code == 0, part + ": " + output);
        }
        try
        {
            // The terms and the frame-rate question on a device that has never run; the title's tap registers it.
            Run("terms and scenarios",
                Click(AcceptTap, "--wait-gone", AcceptTap),
                Click(FrameRateNoTap, "--wait-gone", FrameRateNoTap),
                Click(MenuTap, "--wait-for", "/Tutorial/SkipConfirm/Panel/Play", "--screenshot-then", Shot("01-skip-question")),
                Click("/Tutorial/SkipConfirm/Panel/Play", "--wait-gone", "/Tutorial/SkipConfirm/Panel/Play"),
                Page, Page, Page,
                Click("/ScenarioPlayer/Choices/Choice0", "--wait-gone", "/ScenarioPlayer/Choices/Choice0"),
                Click(NameEntry + "/Input", "--wait-text", NameEntry + "/Input/Text", ""),
                Click(NameEntry + "/Input", "--wait-text", NameEntry + "/Input/Text", Typed, "--screenshot-then", Shot("02-name")),
                Click(NameEntry + "/Submit", "--wait-gone", NameEntry + "/Submit"),
                Page, Page, Page,
                ["--wait-for", Confirm, "--screenshot-then", Shot("03-download")],
                Click(Confirm, "--wait-gone", Confirm),
                ["--wait-for", LeafletNext, "--screenshot-then", Shot("04-quest-leaflet")]);
            var account = server.Store.FindAccount(DeviceKey(data))!;
            Assert.Equal(Typed, server.Store.Transact(account, s => s.Player["name"]!.GetValue<string>()));

            // The quest leaflet, the guided quest and its battle, fought by the party alone, to its result.
            Run("quest",
                Click(MenuTap, "--wait-gone", MenuTap),
                LeafletPage(1), LeafletPage(2), Click(LeafletNext, "--wait-gone", LeafletNext),
                Click("/Quest/Base/AreaList/Scroll/Rows/Area1", "--wait-for", "/Quest/Base/QuestDifficulty/Solo"),
                Click("/Quest/Base/QuestDifficulty/Solo", "--wait-for", "/Quest/Base/DeckList/Solo"),
                Click("/Quest/Base/DeckList/Solo", "--wait-for", TouchStart),
                Click("/Forefront/Tips/Panel", "--wait-gone", TouchStart),
                ["--wait-for", ResultArrowOf("Bonus"), "--screenshot-then", Shot("05-quest-result")]);
            Assert.Single(server.Requests, r => r.Path == "/battle_sessions");
            Assert.Single(server.Requests, r => r.Path.EndsWith("/finish", StringComparison.Ordinal));

            // The home leaflet, the gacha's, the free draw and its confirm, to the last download's question; on the
            // window's own clock, which a flick's speed is read on: the stepped clock runs frames unpaced, so the hand's
            // 80 ms took some 25 frames, 0.4 s of the game's time, past the flick's 0.3 s.
            RunOn("gacha", false,
                Click(MenuTap, "--wait-gone", MenuTap),
                LeafletPage(1), LeafletPage(2), Click(LeafletNext, "--wait-gone", LeafletNext),
                LeafletPage(1), Click(LeafletNext, "--wait-gone", LeafletNext),
                // A flick to the left across the banner turns it as the right arrow does.
                ["--point-when", Panel + "/Flicker", "--wait-for", Panel + "/Viewer/Detail0/Girl", "--screenshot-then", Shot("05b-gacha-flicked")],
                Click(Panel + "/Roll", "--wait-for", "/Radaduzo/Effect/NewGirl"),
                // The skip ends the reveals; the new girls' introductions play out by themselves.
                Click("/Radaduzo/Effect/Skip", "--wait-for", "/Radaduzo/Result/Icon0", "--wait-gone", "/Radaduzo/Effect/NewGirl",
                    "--wait-frames", "30", "--screenshot-then", Shot("06-gacha-result")),
                Click("/Radaduzo/Result/Buttons/TutorialSubmit", "--wait-for", "/Forefront/Box/Yes"),
                Click("/Forefront/Box/Yes", "--wait-for", Confirm));
            Assert.Single(server.Requests, r => r.Path == "/tutorial/gacha/confirm");

            // The last download's spirit pages, then home; a few of home's screens and back.
            Run("last download and home",
                Click(MenuTap, "--wait-for", Confirm),
                Click(Confirm, "--wait-for", GirlInfo + "/Next"),
                Click(GirlInfo + "/Next", "--wait-for", GirlInfo + "/Finish"),
                Click(GirlInfo + "/Finish", "--wait-for", HomeMenu, "--wait-log", ActionDailyBonus.BoardWaitsLine + "StampBoard", "--screenshot-then", Shot("07-home")),
                // The day's boards over the first home, each closed by a click.
                Click(BoardClose, "--wait-log", ActionDailyBonus.BoardWaitsLine + "ProgressBoard"),
                Click(BoardClose, "--wait-log", ActionDailyBonus.BoardWaitsLine + "CustomBoard"),
                Click(BoardClose, "--wait-log", ActionSpecialBonus.WaitsLine),
                Click("/Front/SpecialBonus/Close", "--wait-for", "/Front/Information/List/Content/MessageRow"),
                Click("/Front/Information/Close", "--wait-gone", "/Front/Information/Close", "--wait-for", HomeMenu, "--wait-gone", BoardClose),
                Click("/GlobalMenu/UI/Footer/Menu/Party", "--wait-for", "/FormationMenu/UI/Menu/Formation", "--screenshot-then", Shot("08-party-menu")),
                Click("/GlobalMenu/UI/Footer/Menu/MyPage", "--wait-for", HomeMenu, "--wait-gone", "/Forefront/Loading/Label"),
                Click("/Home/Page/Main/Menu/Right/Info", "--wait-for", "/Front/Information/List/Content/MessageRow", "--wait-frames", "30",
                    "--screenshot-then", Shot("09-information")),
                Click("/Front/Information/Close", "--wait-gone", "/Front/Information/Close", "--wait-for", HomeMenu));
            Assert.Single(server.Requests, r => r.Path == "/tutorial/done");
            Assert.Single(server.Requests, r => r.Path == "/battle_sessions");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
