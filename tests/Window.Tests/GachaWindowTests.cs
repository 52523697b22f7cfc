using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The gacha in the real window: entered from the footer, one draw and ten draws by taps through the presentation to
/// the result, whose buttons are then tapped (a path not drawn ends the run), and the newest girl picked from the party
/// screen's candidate list.
/// </summary>
public sealed class GachaWindowTests
{
    private const string Lot = "/GlobalMenu/UI/Footer/Menu/Lot";
    private const string Submit = "/Radaduzo/Result/Buttons/Submit";
    private const string Formation = "/Party/Base/Formation/";

    /// <summary>Taps on the presentation every few frames from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static string[] Taps(int from, int to, int every = 12) =>
        [.. Enumerable.Range(0, (to - from) / every).SelectMany(i => new[] { "--click", $"{from + i * every}:/Radaduzo" })];

    [SkippableFact]
    public async Task One_draw_and_ten_draws_run_through_the_presentation_and_the_girls_join_the_armory()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-gacha", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            var weapons = server.Store.Transact(account, s => Armory.Weapons(s).Count);

            var enter = new[] { "--click", $"150:{MenuTap}", "--click", $"330:{Lot}" };
            var one = Path.Combine(Shots, "gacha-one-result.png");
            var curtain = Path.Combine(Shots, "gacha-one-loading.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, "--click", "560:/Radaduzo/UI/Top/Single", "--click", "620:/Radaduzo/Front/Confirm/Yes",
                "--screenshot-at", $"632:{curtain}",
                .. Taps(700, 1100), "--screenshot", one, "--screenshot-frame", "1250", "--click", $"1255:{Submit}", "--frames", "1300"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/gachas/11/draw");
            Assert.Equal(145, server.Store.Transact(account, s => s.Player.Int("diamond_amount")));

            var ten = Path.Combine(Shots, "gacha-ten-result.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, "--click", "560:/Radaduzo/UI/Top/Multi", "--click", "620:/Radaduzo/Front/Confirm/Yes",
                .. Taps(700, 1500, 6), "--click", "903:/Radaduzo/Effect/Skip", "--click", "1005:/Radaduzo/Effect/Skip",
                "--screenshot", ten, "--screenshot-frame", "1600", "--click", $"1605:{Submit}", "--frames", "1640"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/gachas/12/draw");
            Assert.Equal(95, server.Store.Transact(account, s => s.Player.Int("diamond_amount")));
            // Every girl drawn is new to this player or a limit break of one she holds; the new ones are in the armory.
            var after = server.Store.Transact(account, s => Armory.Weapons(s).Count);
            Assert.InRange(after, weapons + 1, weapons + 11);
            Assert.Equal(2, server.Store.Transact(account, s => s.Json(GachaRoutes.Document)["weapon_history"]!.AsArray().Count));

            // Crystals: the fifth schedule's single draw through its keys to the result, then one crystal's detail.
            var next = Enumerable.Range(0, 4).SelectMany(i => new[] { "--click", $"{560 + i * 15}:/Radaduzo/UI/Next" }).ToArray();
            var crystals = Path.Combine(Shots, "gacha-crystal-result.png");
            var crystal = Path.Combine(Shots, "gacha-crystal-detail.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, .. next, "--click", "660:/Radaduzo/UI/Top/Single", "--click", "720:/Radaduzo/Front/Confirm/Yes",
                .. Taps(800, 1100), "--screenshot-at", $"1200:{crystals}", "--click", "1210:/Radaduzo/Result/Icon0",
                "--screenshot-at", $"1270:{crystal}", "--click", "1280:/Radaduzo/Front/Window/Close", "--click", $"1300:{Submit}", "--frames", "1340"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/material_gachas/51/execute");

            // The banner carousel: one arrow tap glides the next banner into place; the others stay whitened.
            var carousel = Path.Combine(Shots, "gacha-carousel.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, "--click", "560:/Radaduzo/UI/Next", "--screenshot-at", $"620:{carousel}", "--frames", "630"]);
            Assert.True(code == 0, output);

            // Panels: the sixth schedule's sheet catalogue, its second sheet by the arrow, closed by its button.
            var sheets = Path.Combine(Shots, "gacha-panel-sheets.png");
            var second = Path.Combine(Shots, "gacha-panel-sheets-second.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, .. next, "--click", "625:/Radaduzo/UI/Next", "--click", "680:/Radaduzo/UI/Top/PanelList",
                "--screenshot-at", $"760:{sheets}", "--click", "770:/Radaduzo/Front/Sheet/View/Next", "--screenshot-at", $"820:{second}",
                "--click", "830:/Radaduzo/Front/Sheet/View/Buttons/Close", "--frames", "870"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/gacha_schedules/6/gacha_panel_sheets");

            // A draw on the panel schedule (its buttons in their override pictures): the opened panel's stamp lands on the
            // sheet after the presentation; closing the sheet leads to the result.
            var panelTop = Path.Combine(Shots, "gacha-panel-top.png");
            var stamp = Path.Combine(Shots, "gacha-panel-stamp.png");
            var panelResult = Path.Combine(Shots, "gacha-panel-result.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, .. next, "--click", "625:/Radaduzo/UI/Next", "--screenshot-at", $"670:{panelTop}",
                "--click", "680:/Radaduzo/UI/Top/Single", "--click", "740:/Radaduzo/Front/Confirm/Yes",
                .. Taps(820, 1220), "--screenshot-at", $"1300:{stamp}", "--click", "1310:/Radaduzo/Front/Sheet/View/Buttons/Close",
                "--screenshot-at", $"1420:{panelResult}", "--click", $"1430:{Submit}", "--frames", "1470"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/gachas/61/draw");

            // The party screen's candidates list the girls newest first, after the remove entry: the first girl is the
            // newest drawn one, and picking her for deck 1's third place saves her there.
            var newest = server.Store.Transact(account, s => Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().Max(w => w.Int("id")));
            var party = Path.Combine(Shots, "gacha-party-candidates.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{MenuTap}",
                "--click", "330:/GlobalMenu/UI/Footer/Menu/Party", "--click", "430:/FormationMenu/UI/Menu/Formation",
                "--click", $"540:{Formation}Tabs/Weapon", "--click", $"580:{Formation}Weapons/Pos3",
                "--screenshot", party, "--screenshot-frame", "640", "--click", "650:/Party/Front/List/Rows/Row1", "--frames", "760"]);
            Assert.True(code == 0, output);
            var deck = server.Store.Transact(account, s => Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());
            Assert.Equal(newest, deck[2]);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
    [SkippableFact]
    public async Task The_model_viewer_and_a_panel_stamp_are_walked_by_waiting_steps()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-gacha", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            string[] enter = ["--click-when", MenuTap, "--click-when", Lot];
            // A step still waiting when the frames run out ends the run with status 6, so nothing here can hang.
            string[] limit = ["--frames", "6000"];

            // The first schedule's model button opens the viewer over the chrome; its arrow shows the damaged model, close gives the top back.
            const string Viewer = "/Radaduzo/Front/ModelViewer/Controls/";
            var top = Path.Combine(Shots, "gacha-model-button.png");
            var first = Path.Combine(Shots, "gacha-model-viewer.png");
            var second = Path.Combine(Shots, "gacha-model-viewer-damaged.png");
            var back = Path.Combine(Shots, "gacha-model-viewer-closed.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, "--wait-for", "/Radaduzo/UI/Top/ModelViewer/Attention", "--screenshot-then", top,
                "--click-when", "/Radaduzo/UI/Top/ModelViewer", "--wait-for", Viewer + "Close", "--screenshot-then", first,
                "--click-when", Viewer + "Next", "--wait-for", Viewer + "Close", "--screenshot-then", second,
                "--click-when", Viewer + "Close", "--wait-for", "/Radaduzo/UI/Top/ModelViewer", "--screenshot-then", back, "--then-quit", .. limit]);
            Assert.True(code == 0, output);
            var px = DesktopWindowTests.ReadPng(first);
            // The viewer covers the footer: no footer brown at the bottom while it is open.
            Assert.False(Near(At(px, 50, 1080), 0x783E00), $"the footer shows through the viewer: {At(px, 50, 1080)}");

            // The panel schedule's single draw, skipped through: the opened panel's stamp lands on the sheet, which closes to the result.
            var next = Enumerable.Repeat(new[] { "--click-when", "/Radaduzo/UI/Next" }, 5).SelectMany(a => a).ToArray();
            var stamp = Path.Combine(Shots, "gacha-panel-stamp-landed.png");
            var result = Path.Combine(Shots, "gacha-panel-stamp-result.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, .. next, "--wait-for", "/Radaduzo/UI/Top/PanelList",
                "--click-when", "/Radaduzo/UI/Top/Single", "--click-when", "/Radaduzo/Front/Confirm/Yes", "--click-when", "/Radaduzo/Effect/Skip",
                "--wait-for", "/Radaduzo/Front/Sheet/View/Buttons/Close", "--screenshot-then", stamp, "--click-when", "/Radaduzo/Front/Sheet/View/Buttons/Close",
                "--click-when", "/Radaduzo/Front/Window/Close", "--wait-for", Submit, "--screenshot-then", result, "--click-when", Submit,
                "--wait-for", "/Radaduzo/UI/Top/PanelList", "--then-quit", .. limit]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/gachas/61/draw");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
