/*
 * Drives the desktop client by a script of taps and waits against a GameServer started by the
 * test, then checks what the walk left behind. Each test makes its own data folder, starts the
 * server, creates a player and passes one ordered argument list to the client, with shared
 * stretches spliced in from ToTheRingShop and MarriedAndBack. The steps depend on their order:
 * each wait names something that an earlier tap or reply brings about. Four tests end by reading
 * the player's record from the server's store, which must still be up then; the book test counts
 * pixels instead.
 */
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The marriage contract sheet in the real window: from her status, a flower chosen, both questions answered, the married look, and back.</summary>
public sealed class MarriageWindowTests
{
    /// <summary>
    /// Ends in a slash so that names are appended directly: Sheet + "Contract" gives
    /// /MarriageRegistration/Sheet/Paper/Contract. The flower list lies outside this prefix, so its
    /// paths are written in full.
    /// </summary>
    internal const string Sheet = "/MarriageRegistration/Sheet/Paper/";
    private const string Ceremony = "/Marriage/";
    // A tap anywhere: the chapel lies under all of the ceremony.
    private const string Tap = "/Marriage/BG/Picture";
    /// <summary>
    /// The id serves both to stock the player and to count what is left, so a spent ring shows as 1
    /// going to 0.
    /// </summary>
    private const int Ring = 9101;
    /// <summary>
    /// The contract does not depend on a flower: the broken-movies walk holds no lily, taps no
    /// flower and still marries.
    /// </summary>
    private const int Lily = 9201;

    /// <summary>The first deck's first girl with every condition met and a ring held; her record's id.</summary>
    private static int ReadyToMarry(GameServer server, Account account, int lilies) => server.Store.Transact(account, s =>
    {
        // Takes the first positive id of the deck, so places holding 0 are passed over: 0, 0, 57
        // would give 57. A deck without any positive id makes First throw, which stops the test
        // before the client starts.
        var id = Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).First(i => i > 0);
        var w = Armory.Weapon(s, id)!;
        (w["level"], w["affection"], w["max_affection"]) = (60, 100, 100);
        Inventory.Add(s, Ring, 1);
        // With lilies at 0 the inventory gets no lily entry from here at all, rather than an entry
        // added with a count of 0.
        if (lilies > 0) Inventory.Add(s, Lily, lilies);
        // Transact hands this id back to the test, which needs it to name her requests in the
        // script's log waits and to find her record afterwards.
        return id;
    });

    /// <summary>
    /// From the marriage's request to her status: the ceremony tapped through (her line and its page, the ring, its
    /// flare as it opens, the open heart, the taps that fill her, the finish words), the married sheet, and back.
    /// </summary>
    internal static string[] MarriedAndBack(int girl, Func<string, string> shot) =>
    [
        "--wait-log", $"/user_weapons/{girl}/marriage replied",
        "--wait-for", $"{Ceremony}UI/Message/TapIcon", "--screenshot-then", shot("ceremony-talk"),
        "--click-when", Tap,
        "--wait-for", $"{Ceremony}UI/Message/NextIcon", "--wait-frames", "10", "--screenshot-then", shot("ceremony-line"),
        "--click-when", Tap,
        "--wait-for", $"{Ceremony}Characters/ReactionMark", "--wait-for", $"{Ceremony}Characters/Ring/Close",
        "--wait-frames", "60", "--screenshot-then", shot("ceremony-ring"),
        "--click-when", Tap,
        "--wait-for", $"{Ceremony}Characters/Ring/Open", "--wait-frames", "8", "--while-moving", "--screenshot-then", shot("ceremony-flare"),
        "--wait-frames", "12", "--screenshot-then", shot("ceremony-open"),
        "--wait-for", $"{Ceremony}UI/OpenHeart", "--wait-frames", "40", "--screenshot-then", shot("ceremony-heart"),
        // The prompt pulses for ever; the heart rests once its beats are done.
        "--wait-for", $"{Ceremony}UI/Heart/Picture", "--wait-frames", "90", "--screenshot-then", shot("ceremony-injection"),
        .. Enumerable.Range(0, 5).SelectMany(_ => new[] { "--click-when", Tap }),
        "--screenshot-then", shot("ceremony-gauge"),
        .. Enumerable.Range(0, 5).SelectMany(_ => new[] { "--click-when", Tap }),
        "--wait-for", $"{Ceremony}UI/Finish/PowerUp", "--wait-frames", "40", "--screenshot-then", shot("ceremony-finish"),
        "--click-when", Tap,
        "--wait-log", Marriage.Task.Standby.FromEndLine,
        "--wait-for", $"{Sheet}Date/Permission",
        "--wait-frames", "40", "--screenshot-then", shot("married"),
        // Her record goes back as the sheet starts to fade: the status asks for her detail again at once.
        "--click-when", "/GlobalMenu/Lift/Back",
        "--wait-log", $"/user_weapons/{girl}/detail replied",
        "--wait-gone", $"{Sheet}Contract",
        "--wait-frames", "60", "--screenshot-then", shot("status"),
    ];

    /// <summary>
    /// Her record is prepared in the store before the client starts, so the sheet offers the
    /// contract on the first visit and the walk needs no shop. It is the plain road through the
    /// flower list, both questions and the whole of MarriedAndBack.
    /// </summary>
    [SkippableFact]
    public async Task Her_status_opens_the_sheet_a_lily_and_two_yeses_marry_her_and_the_status_comes_back_married()
    {
        // Skip.If throws, and SkippableFact reports that as skipped where a plain Fact would
        // report a failure. An empty DISPLAY counts as none. The check stands before the server is
        // started, so a skipped run leaves nothing to clean up.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // A new GUID for each run keeps runs from sharing a server store or a device folder, and
        // lets the finally delete this run's folder without touching its neighbours under
        // vorel-marriage.
        var data = Path.Combine(Path.GetTempPath(), "vorel-marriage", Guid.NewGuid().ToString("N"));
        // The prefix keeps the walks from overwriting each other's pictures, since they reuse
        // names: leaflet becomes marriage-leaflet.png here and marriage-broken-leaflet.png in the
        // walk with broken movies.
        string Shot(string name) => Path.Combine(Shots, $"marriage-{name}.png");
        try
        {
            // Disposed at the end of the try block, so the server has stopped before the finally
            // deletes the folder that holds its data. Until then it outlives the client, which is
            // what lets the store be read after the run.
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            // The two belong together: device goes at the head of the client's arguments, and
            // account finds the same player in the store. Mixing values from two calls would check
            // a player who never walked.
            var (device, account) = NewPlayer(server, data);
            var girl = ReadyToMarry(server, account, lilies: 2);
            // The order carries the walk: the leaflet is read before the sheet is touched, the
            // flower is picked before Contract, and the list must be gone before the next tap.
            // Contract raises the two questions, and MarriedAndBack begins by waiting for the
            // server's reply to the marriage that the second yes sends.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                .. WeaponStatusWindowTests.OpenFirstDeckGirl,
                "--click-when", $"{WeaponStatusWindowTests.Status}Panels/SubMenu/Layout/Marriage",
                .. ReadLeaflet(2, Shot("leaflet")),
                "--wait-for", $"{Sheet}Contract",
                "--wait-frames", "40", "--screenshot-then", Shot("sheet"),
                "--click-when", $"{Sheet}CanMarriage/Material/Flower",
                "--wait-for", "/MarriageRegistration/Flowers/Bounds/List/Viewport/Content/Row1",
                "--wait-frames", "30", "--screenshot-then", Shot("flowers"),
                "--click-when", "/MarriageRegistration/Flowers/Bounds/List/Viewport/Content/Row1",
                "--wait-gone", "/MarriageRegistration/Flowers/Bounds",
                "--wait-frames", "20", "--screenshot-then", Shot("chosen"),
                "--click-when", $"{Sheet}Contract",
                "--wait-for", "/Forefront/Box/Yes", "--wait-frames", "20", "--screenshot-then", Shot("question"),
                // The second question takes the first's place: its yes waits for the box to stand and take taps again.
                "--click-when", "/Forefront/Box/Yes",
                "--click-when", "/Forefront/Box/Yes",
                .. MarriedAndBack(girl, Shot),
                "--then-quit", "--frames", "20000"]);
            // The client's output is the assertion's message, so a failed run shows where its
            // script stopped. This comes before the store is read, because after an unfinished
            // walk the counts would say little.
            Assert.True(code == 0, output);
            // The flag and both counts are read in one transaction, so they describe the same
            // state of the player.
            var (married, rings, lilies) = server.Store.Transact(account, s => (Armory.Weapon(s, girl)!.Bool("married"),
                Inventory.Count(s, Ring), Inventory.Count(s, Lily)));
            // One ring less the one spent is 0, and two lilies less the one chosen is 1. Starting
            // from two lilies tells one flower spent from the whole stack taken.
            Assert.Equal((true, 0, 1), (married, rings, lilies));
        }
        finally
        {
            // An exception leaving a finally would replace the test's own failure, so an
            // IOException from the clean-up is dropped. Other exception types still get out.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// This script cannot reuse MarriedAndBack, which waits for the ring's flare and the open
    /// heart; here the steps go from the closed ring straight to the heart picture. The notice is
    /// answered with Ok before the ceremony's first tap. The ten taps that fill her match the two
    /// groups of five there, only without a picture halfway.
    /// </summary>
    [SkippableFact]
    public async Task With_every_movie_broken_the_ceremony_says_its_effects_are_simple_once_and_goes_on_to_the_end()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-marriage", Guid.NewGuid().ToString("N"));
        string Shot(string name) => Path.Combine(Shots, $"marriage-broken-{name}.png");
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            var (device, account) = NewPlayer(server, data);
            // No lily is given, so the script leaves the flower list out and goes from the leaflet
            // to Contract.
            var girl = ReadyToMarry(server, account, lilies: 0);
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, "--break-movies",
                .. WeaponStatusWindowTests.OpenFirstDeckGirl,
                "--click-when", $"{WeaponStatusWindowTests.Status}Panels/SubMenu/Layout/Marriage",
                .. ReadLeaflet(2, Shot("leaflet")),
                "--click-when", $"{Sheet}Contract",
                // The second question takes the first's place: its yes waits for the box to stand and take taps again.
                "--click-when", "/Forefront/Box/Yes",
                "--click-when", "/Forefront/Box/Yes",
                "--wait-log", $"/user_weapons/{girl}/marriage replied",
                // Each clip fails, then its built-in copy: one notice, then the ceremony plays without them.
                "--wait-text", "/Forefront/Box/Message", "簡易演出で再生します。", "--wait-frames", "20", "--screenshot-then", Shot("notice"),
                "--click-when", "/Forefront/Box/Ok",
                "--wait-for", $"{Ceremony}UI/Message/TapIcon",
                "--click-when", Tap,
                "--wait-for", $"{Ceremony}UI/Message/NextIcon",
                "--click-when", Tap,
                "--wait-for", $"{Ceremony}Characters/Ring/Close", "--wait-frames", "60",
                "--click-when", Tap,
                "--wait-for", $"{Ceremony}UI/Heart/Picture", "--wait-frames", "90",
                .. Enumerable.Range(0, 10).SelectMany(_ => new[] { "--click-when", Tap }),
                "--wait-for", $"{Ceremony}UI/Finish/PowerUp", "--wait-frames", "40", "--screenshot-then", Shot("finish"),
                "--click-when", Tap,
                "--wait-log", Marriage.Task.Standby.FromEndLine,
                "--wait-for", $"{Sheet}Date/Permission",
                "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
            // The server has replied to the marriage before the notice is even waited for, so this
            // flag proves only that the marriage was stored. That the ceremony reached its end is
            // shown by the script's waits for the finish words and the married sheet.
            Assert.True(server.Store.Transact(account, s => Armory.Weapon(s, girl)!.Bool("married")));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Rows count from 0, so the ring's set, the fourth, is Row3 and the lily's set under it is
    /// Row4. The buy button of the ring is therefore ShopItems + "Row3/Buy".
    /// </summary>
    internal const string ShopItems = "/Shop/View/Items/Rows/Content/";

    /// <summary>
    /// She meets every condition but the ring, so the sheet shows its CantMarriage side, whose ring
    /// slot leads to the shop. The walk ends once Contract appears and never taps it.
    /// </summary>
    [SkippableFact]
    public async Task A_ringless_girl_s_ring_slot_opens_the_shop_over_the_sheet_and_the_ring_bought_there_ticks_her_sheet()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-marriage", Guid.NewGuid().ToString("N"));
        string Shot(string name) => Path.Combine(Shots, $"marriage-shop-{name}.png");
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            var (device, account) = NewPlayer(server, data);
            // The rubies are read in the transaction that prepares her, before the client can
            // spend any, so the price is checked as a difference and does not depend on what a new
            // player starts with.
            var (girl, rubies) = server.Store.Transact(account, s =>
            {
                // The same choice of girl as in ReadyToMarry, which cannot be used here: it always
                // adds a ring, and the ringless sheet would then never show.
                var id = Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).First(i => i > 0);
                var w = Armory.Weapon(s, id)!;
                w["level"] = 60;
                w["affection"] = 100;
                w["max_affection"] = 100;
                // Lilies in stock do not make up for the ring: the script still expects the
                // ringless sheet with two of them held.
                Inventory.Add(s, Lily, 2);
                return (id, s.Player.Int("ruby_amount"));
            });
            // The ring is the ruby exchange's fourth set.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                .. ToTheRingShop(Shot, "Row3"),
                "--click-when", ShopItems + "Row3/Buy",
                "--wait-for", "/Shop/View/Confirm/Dialog/Submit", "--click-when", "/Shop/View/Confirm/Dialog/Submit",
                "--wait-log", "/buy replied", "--wait-for", "/Shop/View/Success/Ok", "--wait-frames", "30", "--screenshot-then", Shot("bought"),
                "--click-when", "/Shop/View/Success/Ok",
                "--wait-gone", "/Shop/View/Success/Ok", "--wait-for", ShopItems + "Row3/Buy",
                "--click-when", "/GlobalMenu/Lift/Back",
                // The shop closes over the sheet, which asks for her contract again and now offers the marriage.
                "--wait-log", $"/user_weapons/{girl}/marriage_contract replied",
                "--wait-for", $"{Sheet}Contract", "--wait-gone", ShopItems + "Row3/Buy",
                "--wait-frames", "40", "--screenshot-then", Shot("ringed"),
                "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
            var (rings, ruby, married) = server.Store.Transact(account, s => (Inventory.Count(s, Ring), s.Player.Int("ruby_amount"), Armory.Weapon(s, girl)!.Bool("married")));
            // Exactly one ring is held and the rubies are down by 5000, the cost of one set, so a
            // purchase counted twice would fail on both numbers. She stays unmarried because the
            // script stops at the sheet.
            Assert.Equal((1, rubies - 5000, false), (rings, ruby, married));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // The road a player takes with the server's development option that brings her first girl to the marriage's level
    // (no store edits): the ringless sheet, the shop over it, the chat opened above the shop from the footer and closed,
    // the ring and a lily bought, the sheet ticked, the flower list, the questions naming her, the ceremony's effects,
    // and her status still under the sheet at the end.
    [SkippableFact]
    public async Task A_normal_run_s_girl_at_level_50_buys_her_ring_over_the_sheet_opens_the_chat_above_the_shop_and_marries()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-marriage", Guid.NewGuid().ToString("N"));
        string Shot(string name) => Path.Combine(Shots, $"marriage-road-{name}.png");
        const string chat = "/LogChat/Window/";
        try
        {
            // MarriageReady takes the place of the record edits the other walks make, so this
            // player has neither ring nor lily prepared by the test and must buy both.
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server"), MarriageReady = true });
            var (device, account) = NewPlayer(server, data);
            // Only looks her id up; the lambda changes nothing in the store.
            var girl = server.Store.Transact(account, s => Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).First(i => i > 0));
            // Row4 is passed to ToTheRingShop because this walk also buys the lily there; the
            // helper waits for that row's button and, whatever the argument, for Row3's icon. The
            // chat must be gone before the first purchase, since it stands above the shop. Both
            // questions use the path /Forefront/Box/Yes, so a wait for the path alone cannot tell
            // them apart: the 40 frames after the first yes give the second question time to take
            // its place before the picture.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. device,
                .. ToTheRingShop(Shot, "Row4"),
                // The footer's ログ over the shop: the chat stands above the shop and the chrome, its tabs taken.
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Log",
                "--wait-log", "/messages/private replied", "--click-when", chat + "Tabs/World",
                "--wait-log", "/world_messages", "--wait-for", chat + "List/Rows/Content/Row0/Body",
                "--screenshot-then", Shot("chat-over-shop"),
                "--click-when", chat + "Tabs/Close", "--wait-gone", chat + "Tabs/Close",
                "--click-when", ShopItems + "Row3/Buy",
                "--wait-for", "/Shop/View/Confirm/Dialog/Submit", "--click-when", "/Shop/View/Confirm/Dialog/Submit",
                "--wait-log", "/buy replied", "--wait-for", "/Shop/View/Success/Ok", "--click-when", "/Shop/View/Success/Ok",
                "--wait-gone", "/Shop/View/Success/Ok", "--wait-for", ShopItems + "Row3/Buy",
                // The lily's set stands under the ring's, below the list's fold.
                "--scroll-when", "/Shop/View/Items/Rows", "6",
                "--click-when", ShopItems + "Row4/Buy",
                "--wait-for", "/Shop/View/Confirm/Dialog/Submit", "--click-when", "/Shop/View/Confirm/Dialog/Submit",
                "--wait-log", "/buy replied", "--wait-for", "/Shop/View/Success/Ok", "--click-when", "/Shop/View/Success/Ok",
                "--wait-gone", "/Shop/View/Success/Ok", "--wait-for", ShopItems + "Row4/Buy",
                "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-log", $"/user_weapons/{girl}/marriage_contract replied",
                "--wait-for", $"{Sheet}Contract", "--wait-gone", ShopItems + "Row3/Buy",
                "--wait-frames", "40", "--screenshot-then", Shot("ringed"),
                "--click-when", $"{Sheet}CanMarriage/Material/Flower",
                "--wait-for", "/MarriageRegistration/Flowers/Bounds/List/Viewport/Content/Row1",
                "--wait-frames", "30", "--screenshot-then", Shot("flowers"),
                "--click-when", "/MarriageRegistration/Flowers/Bounds/List/Viewport/Content/Row1",
                "--wait-gone", "/MarriageRegistration/Flowers/Bounds",
                "--click-when", $"{Sheet}Contract",
                "--wait-for", "/Forefront/Box/Yes", "--click-when", "/Forefront/Box/Yes",
                "--wait-frames", "40", "--wait-for", "/Forefront/Box/Yes", "--screenshot-then", Shot("question"),
                "--click-when", "/Forefront/Box/Yes",
                .. MarriedAndBack(girl, Shot),
                "--then-quit", "--frames", "30000"]);
            Assert.True(code == 0, output);
            var (married, rings, lilies) = server.Store.Transact(account, s => (Armory.Weapon(s, girl)!.Bool("married"), Inventory.Count(s, Ring), Inventory.Count(s, Lily)));
            // One set of each is bought and the marriage uses both up, so the counts end at 0 and
            // 0. A lily left over here would mean that the flower picked in the list was not
            // spent.
            Assert.Equal((true, 0, 0), (married, rings, lilies));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Checks the picture only: the marriage is written into the store before the client starts,
    /// with no ceremony played, so the frame must come from the stored flag.
    /// </summary>
    [SkippableFact]
    public async Task A_married_girls_book_cell_wears_the_wedding_frame()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-marriage", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            var (device, account) = NewPlayer(server, data);
            server.Store.Transact(account, s =>
            {
                // Marking all her owned girls, not just one, means the result does not hang on
                // which of them the book shows in its first rows.
                foreach (var w in Armory.Weapons(s)) w!["married"] = true;
                // Transact returns the lambda's value; nothing is needed back here, so 0 merely
                // fills the place.
                return 0;
            });
            const string cells = "/WeaponBook/Canvas/List/Rows/";
            // The last wait is for a face inside a cell, not for the list itself, because the
            // frame is looked for around faces; the 30 frames after it let the screen settle
            // before the picture is taken.
            var px = KeptShotAfter("marriage-book", [.. device,
                "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
                "--click-when", "/GameMenu/Canvas/Panel/Collection",
                "--wait-for", cells + "Row1/Cell1/Face", "--wait-frames", "30"]);
            // The frame's rose rim stands round the owned girls' faces.
            var rose = 0;
            // Goes over the whole picture, x by the first dimension and y by the second, instead
            // of probing fixed points, so the count does not depend on where the cells stand. Near
            // takes 20 as its tolerance, so shades close to F05A8C count as well.
            for (var x = 0; x < px.GetLength(0); x++)
                for (var y = 0; y < px.GetLength(1); y++)
                    if (Near(At(px, x, y), 0xF05A8C, 20)) rose++;
            // More than 400 matching pixels are required, so 400 itself fails, and a few stray
            // rose pixels elsewhere on the screen cannot pass for a frame. The message carries the
            // count, which shows whether the rim was absent or just short of the limit.
            Assert.True(rose > 400, $"{rose} pixels of the wedding frame's rim");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>From home to her sheet (its leaflet read, the ringless sheet shot) and through the ring to the shop, its row of the ring shown.</summary>
    internal static string[] ToTheRingShop(Func<string, string> shot, string ringRow) =>
    [
        .. WeaponStatusWindowTests.OpenFirstDeckGirl,
        "--click-when", $"{WeaponStatusWindowTests.Status}Panels/SubMenu/Layout/Marriage",
        .. ReadLeaflet(2, shot("leaflet")),
        "--wait-for", $"{Sheet}CantMarriage/Material/Ring",
        "--wait-frames", "40", "--screenshot-then", shot("ringless"),
        "--click-when", $"{Sheet}CantMarriage/Material/Ring",
        "--wait-log", "/user_shop_item_sets?shop_id=101 replied", "--wait-for", ShopItems + ringRow + "/Buy", "--wait-for", ShopItems + "Row3/IconFrame/Icon",
        "--wait-frames", "30", "--screenshot-then", shot("shop"),
    ];
}
