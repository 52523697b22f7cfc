using System.Text.Json.Nodes;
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
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /Party/Base/DeckScroll/", "the weapon list opens over the deck carousel; what peeks out beside it is not for tapping meanwhile"),
        ("covered-tap /Radaduzo/Effect/Receiver", "the tap-anywhere receiver lies under the machine's art by design"),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_0", ScreenChecks.CarouselPeek),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_1", ScreenChecks.CarouselPeek),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_2", ScreenChecks.CarouselPeek),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_3", ScreenChecks.CarouselPeek),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_4", ScreenChecks.CarouselPeek),
    ];

    private const string Lot = "/GlobalMenu/UI/Footer/Menu/Lot";
    private const string Submit = "/Radaduzo/Result/Buttons/Submit";
    private const string Formation = "/Party/Base/Formation/";

    private const string Top = "/Radaduzo/UI/Top/";
    private const string Yes = "/Radaduzo/Front/Confirm/Yes";
    private const string Curtain = "/Radaduzo/Effect/Curtain";
    private const string Window = "/Radaduzo/Front/Window/Close";
    private const string CrystalClose = "/Radaduzo/Front/MaterialResult/Frame/Close";
    private const string BonusClose = "/Radaduzo/Front/ResultBonus/Frame/Close";
    private const string SheetClose = "/Radaduzo/Front/Sheet/View/Buttons/Close";
    private static readonly string[] Enter = ["--click-when", MenuTap, "--click-when", Lot];
    private static readonly string[] Next = ["--click-when", "/Radaduzo/UI/Next"];

    // A fresh device's first top: the first-visit leaflet is read before anything under it is tapped.
    private static string[] Welcome(string shot) => ReadLeaflet(2, Path.Combine(Shots, shot + ".png"));
    // Every walk ends on a step it waits for; the bound only stops one that waits for ever.
    private static readonly string[] Limit = ["--then-quit", "--frames", "20000"];

    /// <summary>Taps in the middle of the screen, wherever the presentation is; once the result is up its middle is empty.</summary>
    private static string[] Taps(int count) => [.. Enumerable.Repeat(new[] { "--click-when", "/Radaduzo" }, count).SelectMany(a => a)];

    /// <summary>Taps on the presentation once its curtain, up, has lifted: the first lands while the machine runs.</summary>
    private static string[] Lifted(int count) => ["--wait-gone", Curtain, .. Taps(count)];

    /// <summary>The result's back button, then the top it leads back to.</summary>
    private static readonly string[] Back = ["--click-when", Submit, "--wait-for", Top + "Single"];

    [SkippableFact]
    public Task One_draw_and_ten_draws_run_through_the_presentation_and_the_girls_join_the_armory() => OnNormalServer("vorel-gacha-draws", (server, device, account) =>
    {
        var weapons = server.Store.Transact(account, s => Armory.Weapons(s).Count, keep: false);
        int Diamonds() => server.Store.Transact(account, s => s.Player.Int("diamond_amount"), keep: false);
        int Drawn() => server.Store.Transact(account, s => s.Json(GachaRoutes.Document)["weapon_history"]?.AsArray().Count ?? 0, keep: false);
        var (diamonds, drawn) = (Diamonds(), Drawn());

        // The curtain comes up over the top as the draw's reply arrives; the machine (its body's pictures) runs once it lifts.
        var one = Path.Combine(Shots, "gacha-one-result.png");
        var curtain = Path.Combine(Shots, "gacha-one-loading.png");
        var machine = Path.Combine(Shots, "gacha-one-machine.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. Welcome("gacha-leaflet"), "--click-when", Top + "Single", "--click-when", Yes,
            // The presentation plays on by itself: its moments are caught as they pass.
            "--wait-for", Curtain, "--while-moving", "--screenshot-then", curtain, "--wait-gone", Curtain, "--wait-for", "/Radaduzo/Effect/Machine/Body/Slit",
            "--wait-frames", "5", "--while-moving", "--screenshot-then", machine,
            .. Lifted(33), "--wait-for", Submit, "--screenshot-then", one, .. Back, .. Limit]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/gachas/11/draw");
        Assert.Equal(diamonds - 5, Diamonds());

        // Ten draws: taps through the machine and the first girls, a skip past the old girls, taps on the next new
        // one, a skip past the rest. The result opens its bonus window over the buttons, closed before going back.
        var ten = Path.Combine(Shots, "gacha-ten-result.png");
        string[] skip = ["--click-when", "/Radaduzo/Effect/Skip"];
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, "--click-when", Top + "Multi", "--click-when", Yes,
            "--wait-for", Curtain, .. Lifted(1), "--wait-for", "/Radaduzo/Result/Key9", "--while-moving", "--screenshot-then", Path.Combine(Shots, "gacha-ten-keys.png"),
            // The first girl's panel, left to play a moment untouched: first under her white flash, then her icons and marks.
            "--wait-log", "Gacha presentation: ", "--wait-frames", "8", "--while-moving", "--screenshot-then", Path.Combine(Shots, "gacha-ten-panel-flash.png"),
            "--wait-frames", "32", "--while-moving", "--screenshot-then", Path.Combine(Shots, "gacha-ten-panel.png"),
            .. Taps(7), .. skip, .. Taps(8), .. skip,
            "--wait-for", BonusClose, "--wait-for", Submit, "--screenshot-then", ten, "--click-when", BonusClose, .. Back, .. Limit]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/gachas/12/draw");
        Assert.Equal(diamonds - 55, Diamonds());
        // Every girl drawn is new to this player or a limit break of one she holds; the new ones are in the armory.
        var after = server.Store.Transact(account, s => Armory.Weapons(s).Count, keep: false);
        Assert.InRange(after, weapons + 1, weapons + 11);
        Assert.Equal(drawn + 2, Drawn());

        // Crystals: the fifth schedule's single draw, untouched, plays through its keys to the result, then one
        // crystal's detail. Its draw buttons show only on that schedule (the fourth has a spell instead).
        string[] next = [.. Next, .. Next, .. Next, .. Next];
        var crystals = Path.Combine(Shots, "gacha-crystal-result.png");
        var crystal = Path.Combine(Shots, "gacha-crystal-detail.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. next, "--click-when", Top + "Single", "--click-when", Yes,
            "--wait-for", Curtain, "--wait-gone", Curtain, "--wait-for", Submit, "--screenshot-then", crystals, "--click-when", "/Radaduzo/Result/Icon0",
            "--wait-for", CrystalClose, "--wait-for", "/Radaduzo/Front/MaterialResult/Frame/Icon", "--screenshot-then", crystal,
            "--click-when", CrystalClose, "--wait-gone", CrystalClose, .. Back, .. Limit]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/material_gachas/51/execute");

        // The banner carousel: one arrow tap glides the next banner into place; the others stay whitened. A tap on the
        // fourth page dot then glides there. Each shot waits for its glide to rest.
        var carousel = Path.Combine(Shots, "gacha-carousel.png");
        var dot = Path.Combine(Shots, "gacha-carousel-dot.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. Next, "--screenshot-then", carousel,
            "--click-when", "/Radaduzo/UI/Dots/Dot3", "--screenshot-then", dot, .. Limit]);
        Assert.True(code == 0, output);

        // The daily schedule's page: its header frame, today's rest count, the sale tag, the wide history button (it
        // has no models), and its detail leaflet opened by the button beside the header and closed by its OK.
        var daily = Path.Combine(Shots, "gacha-daily-page.png");
        var detail = Path.Combine(Shots, "gacha-detail-leaflet.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. Next, "--wait-for", Top + "Limit", "--wait-for", Top + "Single/DailySale",
            "--wait-for", Top + "MiddleLine/History", "--wait-gone", Top + "MiddleLine/ModelHistory", "--screenshot-then", daily, "--click-when", Top + "Leaflet", "--wait-for", LeafletWindow + "Ok", "--screenshot-then", detail,
            "--click-when", LeafletWindow + "Ok", "--wait-gone", LeafletWindow + "Ok", .. Limit]);
        Assert.True(code == 0, output);

        // Today's one daily draw spent, the page comes back with its button under the blocked shade.
        var spent = Path.Combine(Shots, "gacha-daily-spent.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. Next, "--wait-for", Top + "Single/DailySale", "--click-when", Top + "Single",
            "--click-when", Yes, .. Lifted(33), "--wait-for", Submit, "--click-when", Submit, "--wait-for", Top + "Single/Off", "--wait-frames", "30",
            "--screenshot-then", spent, .. Limit]);
        Assert.True(code == 0, output);

        // Panels: the sixth schedule's sheet catalogue, its second sheet by the arrow, closed by its button.
        var sheets = Path.Combine(Shots, "gacha-panel-sheets.png");
        var second = Path.Combine(Shots, "gacha-panel-sheets-second.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. next, .. Next, "--click-when", Top + "LowerLine/PanelList",
            "--wait-for", SheetClose, "--screenshot-then", sheets, "--click-when", "/Radaduzo/Front/Sheet/View/Stage/Next",
            "--screenshot-then", second, "--click-when", SheetClose, "--wait-gone", SheetClose, .. Limit]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/gacha_schedules/6/gacha_panel_sheets");

        // A draw on the panel schedule (its buttons in their override pictures, which carry their own texts): the
        // opened panel's stamp lands on the sheet after the presentation; closing the sheet leads to the result, whose
        // bonus window closes before going back.
        var panelTop = Path.Combine(Shots, "gacha-panel-top.png");
        var stamp = Path.Combine(Shots, "gacha-panel-stamp.png");
        var panelResult = Path.Combine(Shots, "gacha-panel-result.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. next, .. Next, "--wait-for", Top + "LowerLine/PanelList",
            "--wait-gone", Top + "Single/Lot", "--screenshot-then", panelTop, "--click-when", Top + "Single", "--click-when", Yes,
            "--wait-for", Curtain, .. Lifted(33), "--wait-for", SheetClose, "--screenshot-then", stamp, "--click-when", SheetClose,
            "--wait-for", BonusClose, "--wait-for", Submit, "--wait-for", "/Radaduzo/Front/ResultBonus/Frame/List/Rows/Row0/Icon",
            "--screenshot-then", panelResult, "--click-when", BonusClose, .. Back, .. Limit]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/gachas/61/draw");

        // The party screen's candidates list the girls newest first, after the remove entry: the first girl is the
        // newest drawn one, and picking her for deck 1's third place saves her there (the save sent, its reply
        // taking the loading indicator away).
        var newest = server.Store.Transact(account, s => Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().Max(w => w.Int("id")), keep: false);
        var party = Path.Combine(Shots, "gacha-party-candidates.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party", "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--click-when", $"{Formation}Tabs/Weapon", "--click-when", $"{Formation}Weapons/Pos3",
            "--wait-for", "/Party/Front/WeaponList/Scroll/Rows/Row1", "--screenshot-then", party, "--click-when", "/Party/Front/WeaponList/Scroll/Rows/Row1",
            "--wait-log", "/user_decks/bulk_update", "--wait-gone", "/Forefront/Loading", .. Limit]);
        Assert.True(code == 0, output);
        var deck = server.Store.Transact(account, s => Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray(), keep: false);
        Assert.Equal(newest, deck[2]);
    });
    [SkippableFact]
    public Task Two_draws_of_ten_complete_a_panel_sheet_which_the_open_sheets_then_show_beside_the_next() => OnNormalServer("vorel-gacha-panel", (server, device, _) =>
    {
        const string PanelList = Top + "LowerLine/PanelList";
        string[] next = [.. Next, .. Next, .. Next, .. Next, .. Next];
        string[] ten = ["--click-when", Top + "Multi", "--click-when", Yes, "--click-when", "/Radaduzo/Effect/Skip"];
        string[] toTop = ["--click-when", BonusClose, "--wait-for", Submit, "--click-when", Submit, "--wait-for", PanelList];
        string Shot(string name) => Path.Combine(Shots, $"gacha-panel-{name}.png");

        // The catalogue with its balloon on the sheet in play; the open sheets: the one in play and the next.
        // The first draw of ten stamps three panels; the second fills the sheet: its completion caption swells in
        // over it, and the next sheet follows before the close button.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. Welcome("gacha-panel-leaflet"), .. next,
            "--click-when", PanelList, "--wait-for", SheetClose, "--screenshot-then", Shot("catalogue"),
            // The info button opens the schedule's panel leaflet in place of the catalogue.
            "--click-when", "/Radaduzo/Front/Sheet/View/Buttons/Info", .. ReadLeaflet(1, Shot("info")), "--wait-gone", SheetClose,
            "--click-when", Top + "LowerLine/PanelCurrent", "--wait-for", SheetClose, "--screenshot-then", Shot("open-first"),
            "--click-when", "/Radaduzo/Front/Sheet/View/Stage/Next", "--screenshot-then", Shot("open-next"),
            "--click-when", SheetClose, "--wait-gone", SheetClose,
            .. ten, "--wait-for", SheetClose, "--screenshot-then", Shot("three-stamps"), "--click-when", SheetClose, .. toTop,
            .. ten, "--wait-log", "Panel sheet completed", "--wait-frames", "4", "--screenshot-then", Shot("completing"),
            "--wait-frames", "12", "--screenshot-then", Shot("completed"),
            "--click-when", "/Radaduzo/Front/Sheet/View2/Buttons/Close", .. toTop,
            // The finished sheet stays in play, stamped complete, with the next one beside it.
            "--click-when", Top + "LowerLine/PanelCurrent", "--wait-for", SheetClose, "--screenshot-then", Shot("open-completed"),
            "--click-when", "/Radaduzo/Front/Sheet/View/Stage/Next", "--screenshot-then", Shot("open-completed-next"),
            "--click-when", SheetClose, "--wait-gone", SheetClose, "--then-quit", "--frames", "30000"]);
        Assert.True(code == 0, output);
        Assert.Equal(2, server.Requests.Count(r => r.Path == "/gachas/62/draw"));
        // Drawn from their pictures: the balloon's rim red over the sheet in play and blue over the next one, the seal's
        // pale paper over the finished sheet, the caption ribbon's red below it as it completes.
        static bool Red((int R, int G, int B) c) => c.R > 180 && c.G < 80 && c.B < 80;
        static bool Blue((int R, int G, int B) c) => c.B > 160 && c.R < 80;
        static bool Pale((int R, int G, int B) c) => c.R > 210 && c.G > 210 && c.B > 180;
        (int R, int G, int B) Pixel(string shot, int x, int y) => At(DesktopWindowTests.ReadPng(Shot(shot)), x, y);
        foreach (var (shot, isNext) in new[] { ("catalogue", false), ("open-first", false), ("open-next", true), ("open-completed", false), ("open-completed-next", true) })
        {
            var rim = Pixel(shot, 320, 384);
            Assert.True(isNext ? Blue(rim) : Red(rim), $"{shot}: the balloon's rim is {rim}");
        }
        Assert.True(Pale(Pixel("open-completed", 320, 540)), $"the seal: {Pixel("open-completed", 320, 540)}");
        Assert.False(Pale(Pixel("open-first", 320, 540)));
        Assert.True(Red(Pixel("completing", 200, 628)), $"the ribbon: {Pixel("completing", 200, 628)}");
        Assert.False(Red(Pixel("three-stamps", 200, 628)));
    });

    [SkippableFact]
    public Task The_model_viewer_and_a_panel_stamp_are_walked_by_waiting_steps() => OnNormalServer("vorel-gacha-model", (server, device, _) =>
    {
        string[] enter = ["--click-when", MenuTap, "--click-when", Lot];
        // A step still waiting when the frames run out ends the run with status 6, so nothing here can hang.
        string[] limit = ["--frames", "6000"];

        // The first schedule's model button opens the viewer over the chrome; its arrow shows the damaged model, close gives the top back.
        const string Viewer = "/CharacterViewer/Canvas/Controls/";
        var top = Path.Combine(Shots, "gacha-model-button.png");
        var first = Path.Combine(Shots, "gacha-model-viewer.png");
        var second = Path.Combine(Shots, "gacha-model-viewer-damaged.png");
        var back = Path.Combine(Shots, "gacha-model-viewer-closed.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, .. Welcome("gacha-model-leaflet"), "--wait-for", "/Radaduzo/UI/Top/MiddleLine/ModelViewer/Attention",
            "--wait-for", "/Radaduzo/UI/Top/MiddleLine/ModelHistory", "--wait-gone", "/Radaduzo/UI/Top/MiddleLine/History", "--screenshot-then", top,
            "--click-when", "/Radaduzo/UI/Top/MiddleLine/ModelViewer", "--wait-for", "/CharacterViewer/Canvas/Character/Girl/ModelController", "--wait-frames", "40", "--screenshot-then", first,
            "--click-when", Viewer + "ArrowRight", "--screenshot-then", second,
            "--click-when", Viewer + "Back", "--wait-gone", "/CharacterViewer/Canvas", "--wait-for", "/Radaduzo/UI/Top/MiddleLine/ModelViewer", "--screenshot-then", back, "--then-quit", .. limit]);
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(first);
        // The viewer covers the footer: no footer brown at the bottom while it is open.
        Assert.False(Near(At(px, 50, 1080), 0x783E00), $"the footer shows through the viewer: {At(px, 50, 1080)}");
        // The model stands in the middle over the schedule's background.
        Assert.NotEqual(At(px, 320, 200), At(px, 320, 650));

        // The panel schedule's single draw, skipped through: the opened panel's stamp lands on the sheet, which closes to the result.
        var next = Enumerable.Repeat(new[] { "--click-when", "/Radaduzo/UI/Next" }, 5).SelectMany(a => a).ToArray();
        var stamp = Path.Combine(Shots, "gacha-panel-stamp-landed.png");
        var result = Path.Combine(Shots, "gacha-panel-stamp-result.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, .. next, "--wait-for", "/Radaduzo/UI/Top/LowerLine/PanelList",
            "--click-when", "/Radaduzo/UI/Top/Single", "--click-when", "/Radaduzo/Front/Confirm/Yes", "--click-when", "/Radaduzo/Effect/Skip",
            "--wait-for", "/Radaduzo/Front/Sheet/View/Buttons/Close", "--screenshot-then", stamp, "--click-when", "/Radaduzo/Front/Sheet/View/Buttons/Close",
            "--click-when", BonusClose, "--wait-for", Submit, "--screenshot-then", result, "--click-when", Submit,
            "--wait-for", "/Radaduzo/UI/Top/LowerLine/PanelList", "--then-quit", .. limit]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/gachas/61/draw");
    });

    [SkippableFact]
    public async Task Each_ticket_kind_draws_from_its_row_and_the_histories_rates_and_a_draws_detail_are_lists()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-gacha-lists", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            const string Rows = "/Radaduzo/Front/Window/List/Rows/";
            int Held(int item) => server.Store.Transact(account, s => Inventory.Count(s, item), keep: false);
            var (plain, fine) = (Held(4101), Held(4103));
            string Shot(string name) => Path.Combine(Shots, $"gacha-lists-{name}.png");

            // The ticket page lists both stacks; each row draws with its own ticket.
            foreach (var (row, name) in new[] { (1, "fine"), (0, "plain") })
            {
                var welcome = row == 1 ? Welcome("gacha-lists-leaflet") : Array.Empty<string>();
                var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. welcome, .. Next, .. Next, "--click-when", Top + "Ticket",
                    "--wait-for", Rows + "Row1", "--screenshot-then", Shot("tickets"),
                    "--click-when", Rows + $"Row{row}", "--wait-for", "/Radaduzo/UI/TicketShow/Item/Name", "--screenshot-then", Shot("view-" + name),
                    "--click-when", "/Radaduzo/UI/TicketShow/Single", "--click-when", Yes,
                    "--wait-for", Curtain, .. Lifted(33), "--wait-for", Submit, "--screenshot-then", Shot("ticket-" + name), .. Limit]);
                Assert.True(code == 0, output);
            }
            Assert.Equal(plain - 1, Held(4101));
            Assert.Equal(fine - 1, Held(4103));

            // More draws than the window shows: eleven older ones besides the two just made.
            server.Store.Transact(account, s =>
            {
                var history = s.Json(GachaRoutes.Document)["weapon_history"]!.AsArray();
                var girl = Armory.Weapons(s)[0]!;
                for (var i = 0; i < 11; i++)
                    history.Add(new JsonObject
                    {
                        ["draw_time"] = $"2026/12/{10 + i:00} 12:00", ["draw_count"] = 1, ["gacha_name"] = "通常製造",
                        ["weapon_gacha_histories"] = new JsonArray(new JsonObject { ["from_mature"] = 1, ["to_mature"] = 3, ["user_weapon"] = girl.DeepClone() }),
                    });
                return 0;
            });
            const string Draws = "/Radaduzo/Front/History/Frame/List";
            const string Detail = "/Radaduzo/Front/HistoryDetail/Frame/";
            var (code2, output2) = DesktopWindowTests.RunDesktop([.. device, .. Enter, "--click-when", Top + "MiddleLine/ModelHistory",
                "--wait-for", Draws + "/Rows/Row0", "--screenshot-then", Shot("history"),
                "--scroll-when", Draws, "40", "--wait-still",
                "--scroll-when", Draws, "40",
                "--wait-for", Draws + "/Rows/Row12", "--screenshot-then", Shot("history-end"),
                "--click-when", Draws + "/Rows/Row12/BtnRoot/Detail",
                "--wait-for", Detail + "List/Rows/Row0/Img", "--screenshot-then", Shot("history-detail"),
                "--click-when", Detail + "Close", "--wait-gone", Detail + "Close",
                "--click-when", "/Radaduzo/Front/History/Frame/Close", "--wait-gone", Draws, .. Limit]);
            Assert.True(code2 == 0, output2);

            // The rates window has a tab per page; the last shows the banner picture row.
            (code2, output2) = DesktopWindowTests.RunDesktop([.. device, .. Enter, "--click-when", Top + "MiddleLine/Info",
                "--wait-for", "/Radaduzo/Front/GachaInfo/Frame/List/Rows/Row2", "--screenshot-then", Shot("rates"),
                "--click-when", "/Radaduzo/Front/GachaInfo/Frame/Tabs/Tab2",
                "--wait-for", "/Radaduzo/Front/GachaInfo/Frame/List/Rows/Row1", "--wait-frames", "20", "--screenshot-then", Shot("rates-last"),
                "--click-when", "/Radaduzo/Front/GachaInfo/Frame/Close", "--wait-gone", "/Radaduzo/Front/GachaInfo/Frame/Close", .. Limit]);
            Assert.True(code2 == 0, output2);

            // The banner carousel turns by a swipe as it does by its arrow.
            const string Carousel = "/Radaduzo/UI/Carousel";
            (code2, output2) = DesktopWindowTests.RunDesktop([.. device, .. Enter, "--wait-for", Top + "Single", "--wait-frames", "30", "--screenshot-then", Shot("carousel"),
                "--drag-when", Carousel, "-300", "0", "--screenshot-then", Shot("carousel-swiped"), .. Limit]);
            Assert.True(code2 == 0, output2);
            var before = DesktopWindowTests.ReadPng(Shot("carousel"));
            var after = DesktopWindowTests.ReadPng(Shot("carousel-swiped"));
            Assert.Contains(Enumerable.Range(20, 600), x => Enumerable.Range(150, 200).Any(y => WindowRoad.At(before, x, y) != WindowRoad.At(after, x, y)));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public Task A_spell_typed_and_chanted_shows_its_rewards_pictures_and_the_spell_list_shows_each_kind() => OnNormalServer("vorel-gacha-spell", (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"gacha-spell-{name}.png");
        const string Page = "/Radaduzo/UI/SpellInput/";
        const string Success = "/Radaduzo/Front/SpellSuccess/";
        var tickets = server.Store.Transact(account, s => Inventory.Count(s, 4101), keep: false);
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. Enter, .. Welcome("gacha-spell-leaflet"), .. Next, .. Next, .. Next, "--click-when", Top + "Spell",
            "--click-when", Page + "Field", "--type-then", "DOUBLE", "--screenshot-then", Shot("typed"),
            "--click-when", Page + "Submit",
            "--wait-log", Radaduzo.UI.SpellSuccess.ShownLine + "製造チケット×1", "--wait-for", Success + "Close", "--screenshot-then", Shot("reward-1"),
            "--click-when", Success + "Close",
            "--wait-log", Radaduzo.UI.SpellSuccess.ShownLine + "ダイヤ×10", "--wait-for", Success + "Close", "--screenshot-then", Shot("reward-2"),
            "--click-when", Success + "Close", "--wait-gone", Success + "Close",
            // A player's invite: the list then names whose spell was chanted.
            "--click-when", Page + "Field", "--type-then", "RIZE00SPELL1", "--click-when", Page + "Submit",
            "--wait-log", Radaduzo.UI.SpellSuccess.ShownLine + "ルビー×3000", "--wait-for", Success + "Close",
            "--click-when", Success + "Close", "--wait-gone", Success + "Close",
            "--click-when", Page + "List",
            "--wait-for", "/Radaduzo/UI/SpellList/List/Rows/Row0", "--wait-frames", "20", "--screenshot-then", Shot("list"), .. Limit]);
        Assert.True(code == 0, output);
        Assert.Equal(tickets + 1, server.Store.Transact(account, s => Inventory.Count(s, 4101), keep: false));
    });
}
