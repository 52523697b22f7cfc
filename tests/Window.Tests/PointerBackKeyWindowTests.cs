using Vorel.TestServer;
using static Window.Tests.PointerBattlesWindowTests;
using static Window.Tests.PointerRoadWindowTests;
using static Window.Tests.WindowRoad;
using static Window.Tests.WholeRoadWindowTests;

namespace Window.Tests;

/// <summary>
/// The back key (Escape, pressed through the X server) on every box and dialog a fresh device meets on its road: the
/// terms, the tutorial's leaflet, the tutorial result's first-clear box, the tutorial draw's question, home's
/// information box, the gacha's draw confirm and its bonus box. Each does what its screen says (closes, answers no, or
/// does nothing), and the screen behind stays: the next click, sent after the key, lands where it would have without it.
/// </summary>
public sealed class PointerBackKeyWindowTests
{
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. PointerBattlesWindowTests.ScreenAllowed, .. GachaWindowTests.ScreenAllowed, .. BattleResultWindowTests.ScreenAllowed,
    ];

    private const string Result = "/Result/Root";
    private const string ClearOk = Result + "/ClearItem/Popup/Ok";
    private const string TutorialSubmit = "/Radaduzo/Result/Buttons/TutorialSubmit";
    private const string BoxYes = "/Forefront/Box/Yes";
    private const string DownloadOk = "/Downloader/Confirm/Dialog/Ok";
    private const string InfoClose = "/Front/Information/Close";
    private const string Top = "/Radaduzo/UI/Top/";
    private const string DrawYes = "/Radaduzo/Front/Confirm/Yes";
    private const string BonusClose = "/Radaduzo/Front/ResultBonus/Frame/Close";
    private const string Submit = "/Radaduzo/Result/Buttons/Submit";

    private static string Shot(string name) => Path.Combine(Shots, $"pointer-back-{name}.png");

    private static string[] Page(string page, string name) => PressedPage(page, Shot(name));

    [SkippableFact]
    public Task The_back_key_on_each_box_of_a_fresh_devices_road_does_what_the_box_says_and_leaves_the_screen_behind_it() =>
        OnFreshDevice("vorel-pointer-back", (server, device, data) =>
        {
            using var allowed = ScreenChecks.Allow(ScreenAllowed);
            var tutorial = new TutorialWindowTests.Road("pointer-back-tutorial");
            var actions = new Dictionary<string, Queue<string[][]>>();

            // The terms over the title: the back key does nothing (the title asks to quit only uncovered), and the
            // accept under the same pointer takes the next click.
            Pressed("terms and scenarios", device,
            [
                "--wait-for", AcceptTap, "--wait-frames", "20", "--screenshot-then", Shot("01-terms"),
                .. Back(actions, AcceptTap),
                .. Click(AcceptTap, "--wait-gone", AcceptTap),
                .. Click(FrameRateNoTap, "--wait-for", MenuTap),
                .. Click(MenuTap, "--wait-for", "/Tutorial/SkipConfirm/Panel/Play"),
                .. tutorial.Scenarios.SelectMany(s => s),
            ], actions);

            // The quest leaflet ignores the back key (its pages are read to their end), and stays on its first page.
            // The tutorial battle's result then runs to its first-clear box, which the back key closes as its OK.
            actions.Clear();
            Pressed("tutorial quest", device,
            [
                .. Click(MenuTap, "--wait-for", LeafletNext),
                .. Back(actions, LeafletNext),
                .. LeafletPage(1), "--screenshot-then", Shot("02-leaflet-after-back-key"),
                .. LeafletPage(2), .. Click(LeafletNext, "--wait-gone", LeafletNext),
                .. tutorial.Quest.Skip(1).SelectMany(s => s),
                .. Click($"{Result}/Tap", "--wait-gone", ResultArrowOf("Achieve")),
                .. Page("Character", "03-party"), .. Page("Materia", "04-crystals"), .. Page("Damage", "05-damage"), .. Page("Valtor", "06-valtor"),
                "--wait-for", ClearOk, "--screenshot-then", Shot("07-first-clear"),
                .. Back(actions, ClearOk, "--wait-gone", ClearOk),
                "--wait-for", ResultArrowOf("Item"), "--screenshot-then", Shot("08-items-after-back-key"),
            ], actions);

            // The tutorial draw's question: the back key answers no, and the draw's result stays to be confirmed.
            actions.Clear();
            Pressed("tutorial gacha", device,
            [
                .. Click(MenuTap),
                .. tutorial.Gacha[..^3].SelectMany(s => s),
                "--wait-for", TutorialSubmit,
                .. Click(TutorialSubmit, "--wait-for", BoxYes), "--screenshot-then", Shot("09-draw-question"),
                .. Back(actions, BoxYes, "--wait-gone", BoxYes),
                "--wait-for", TutorialSubmit, "--wait-frames", "30", "--screenshot-then", Shot("10-draw-after-back-key"),
                .. Click(TutorialSubmit, "--wait-for", BoxYes),
                .. Click(BoxYes, "--wait-for", DownloadOk),
            ], actions);
            Assert.Single(server.Requests, r => r.Path == "/tutorial/gacha/confirm");
            Run("tutorial last download", device, [["--click-when", MenuTap], .. tutorial.LastDownload]);

            // Home's information box closes on the back key, and home asks nothing (no quit question over the footer).
            // The gacha: its draw confirm's back key is its いいえ (the top stays, its draw button still takes a click);
            // on the ten draws' bonus box it closes the box and leaves the result behind it.
            actions.Clear();
            Pressed("home and gacha", device,
            [
                .. Click(MenuTap, AtHome()),
                .. Click("/Home/Page/Main/Menu/Right/Info", "--wait-for", "/Front/Information/List/Content/MessageRow"),
                "--wait-frames", "30", "--screenshot-then", Shot("11-information"),
                .. Back(actions, InfoClose, "--wait-gone", InfoClose), .. AtHome(), "--screenshot-then", Shot("12-home-after-back-key"),
                .. Click(Footer + "Lot", ReadLeaflet(2, Shot("13-gacha-leaflet"))),
                "--wait-for", Top + "Multi", "--wait-frames", "20",
                .. Click(Top + "Multi", "--wait-for", DrawYes), "--screenshot-then", Shot("14-draw-confirm"),
                .. Back(actions, DrawYes, "--wait-gone", DrawYes), "--wait-for", Top + "Multi", "--wait-frames", "20",
                "--screenshot-then", Shot("15-top-after-back-key"),
                .. Click(Top + "Multi", "--wait-for", DrawYes),
                .. Click(DrawYes, "--wait-for", "/Radaduzo/Effect/Curtain"),
                "--wait-gone", "/Radaduzo/Effect/Curtain",
                .. Click("/Radaduzo/Effect/Skip", "--wait-for", BonusClose, "--wait-for", Submit), "--screenshot-then", Shot("16-bonus-box"),
                .. Back(actions, BonusClose, "--wait-gone", BonusClose),
                "--wait-frames", "30", "--wait-for", Submit, "--screenshot-then", Shot("17-result-after-back-key"),
                .. Click(Submit, "--wait-for", Top + "Single"),
            ], actions);
            Assert.Single(server.Requests, r => r.Path == "/gachas/12/draw");
            return Task.CompletedTask;
        }, throughTutorial: false);
}
