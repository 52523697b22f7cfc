/*
 * Drives the desktop program through scripted walks of the shop's screens and checks each one from
 * the server's side afterwards. A walk is one ordered list of click, wait and screenshot arguments
 * handed to RunDesktopLong; the test then requires exit code 0 and looks at stored amounts,
 * recorded requests or both. Most walks run inside OnNormalServer, which supplies the server, the
 * device arguments and the account, while the photo and voice walk runs inside OnNormalRun and
 * reads its amounts through WholeRoadWindowTests.Stored. Where a purchase is checked, the balance
 * is read before the program starts and compared as a difference. The two link tests share
 * WalkToLinkedShop, which adds the start, the end and the checks around their steps.
 */
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The shop in the real window: home's shop button → the portal → the item shop → the ruby exchange → a set bought
/// with rubies, the header showing the new amount; then the secret shop's emerald set with its keeper's cut-in. The
/// amounts are read back from the server. And the secret shop's photo and voice lists: a girl's photo bought for
/// rubies, then her locked voices for diamonds, each through its question, her cell greyed after.
/// </summary>
public sealed class ShopWindowTests
{
    /// <summary>
    /// The list prefixes end in a slash so a walk can append a row and a part: Items + "Row0/Buy"
    /// gives /Shop/View/Items/Rows/Content/Row0/Buy. Rows are counted from 0, so Row2 is the third.
    /// </summary>
    private const string Portal = "/Shop/View/Portal/Turn/Rows/Content/";
    private const string Shops = "/Shop/View/Shops/Rows/Content/";
    /// <summary>
    /// Shops with different ids all fill this same path, so a row appearing here does not tell
    /// which shop is open. That is why a walk opening a shop first waits for the reply naming its
    /// shop_id.
    /// </summary>
    private const string Items = "/Shop/View/Items/Rows/Content/";
    private const string Dialog = "/Shop/View/Confirm/Dialog/";
    /// <summary>
    /// A second question that the monthly pack raises after the quantity dialog's Submit. It has
    /// its own Yes and No, apart from the Submit and Cancel under Dialog.
    /// </summary>
    private const string Resource = "/Shop/View/Confirm/Resource/Window/";
    /// <summary>
    /// A whole path, with nothing to append. The walks wait for it, click it, then wait for it to
    /// go before they touch the list again, since the list's rows keep the same paths before and
    /// after a purchase.
    /// </summary>
    private const string Popup = "/Shop/View/Success/Ok";

    /// <summary>
    /// Makes two purchases in one run, each in its own currency, so the two differences at the end
    /// can be told apart. Between them the walk goes back twice, from the items to the shop list
    /// and from there to the portal, where the switch to the secret side is.
    /// </summary>
    [SkippableFact]
    public Task A_ruby_set_and_an_emerald_set_are_bought_from_home_s_shop_button() => OnNormalServer("vorel-shop-sets", (server, device, account) =>
    {
        // Read before the program starts, so the checks below hold whatever amounts a new account
        // begins with.
        var (rubies, emeralds) = server.Store.Transact(account, s => (s.Player.Int("ruby_amount"), s.Player.Int("emerald_amount")));
        // The tests of this class write to the same folder with the same "shop-" prefix, so a
        // shot's name must differ from those used in the other tests or one picture replaces the
        // other.
        string Shot(string name) => Path.Combine(Shots, $"shop-{name}.png");
        // The order of the arguments is the order of the walk. A click that loads something is
        // followed by a wait for the server's reply, then by a wait for a part of the new screen,
        // and a few frames are let pass before many of the shots so that the screen can settle.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/Home/Page/Main/Menu/Bottom/Shop",
            "--wait-log", "/shops/top replied", "--wait-for", Portal + "Row2", "--wait-frames", "20", "--screenshot-then", Shot("portal"),
            "--click-when", Portal + "Row0",
            "--wait-log", "/shops replied", "--wait-for", Shops + "Row1", "--wait-frames", "20", "--screenshot-then", Shot("shops"),
            "--click-when", Shops + "Row0",
            "--wait-log", "/user_shop_item_sets?shop_id=101 replied", "--wait-for", Items + "Row2/Buy",
            "--wait-for", Items + "Row0/IconFrame/Icon", "--wait-for", Items + "Row2/IconFrame/Icon", "--wait-frames", "20", "--screenshot-then", Shot("items"),
            "--click-when", Items + "Row0/Buy",
            "--wait-for", Dialog + "Submit", "--click-when", Dialog + "Plus1", "--screenshot-then", Shot("quantity"),
            "--click-when", Dialog + "Submit",
            "--wait-log", "/buy replied", "--wait-for", Popup, "--wait-frames", "30", "--screenshot-then", Shot("bought"),
            "--click-when", Popup,
            "--wait-gone", Popup, "--wait-for", Items + "Row0/Buy", "--wait-frames", "30", "--screenshot-then", Shot("after"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", Shops + "Row0", "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", Portal + "Row2", "--click-when", "/Shop/View/Portal/Switch",
            "--wait-log", "Shop portal turning", "--wait-frames", "4", "--screenshot-then", Shot("turning"),
            "--wait-log", "Shop portal turned to the secret side", "--wait-for", Portal + "Row0", "--wait-frames", "10", "--screenshot-then", Shot("secret-side"),
            "--click-when", Portal + "Row0",
            "--wait-log", "/user_shop_item_sets?shop_id=301 replied", "--wait-for", Items + "Row0/Buy", "--click-when", Items + "Row0/Buy",
            "--wait-for", Dialog + "Submit", "--click-when", Dialog + "Submit",
            "--wait-log", "/buy replied", "--wait-log", "Shop cut-in: her eyes close up", "--wait-frames", "8", "--screenshot-then", Shot("cutin"),
            "--wait-for", Popup, "--click-when", Popup,
            "--wait-gone", Popup, "--wait-for", Items + "Row0/Buy", "--wait-frames", "30", "--screenshot-then", Shot("secret"),
            "--then-quit", "--frames", "40000"]);
        // Checked before the amounts, so a walk that stopped halfway is reported with the
        // program's own output and not as a wrong balance.
        Assert.True(code == 0, output);
        var (ruby, emerald) = server.Store.Transact(account, s => (s.Player.Int("ruby_amount"), s.Player.Int("emerald_amount")));
        // Plus1 was clicked once, which makes the quantity 2, and one set costs 100 rubies: 2 ×
        // 100 = 200. The walk from home's banner buys the same row without Plus1 and spends 100.
        Assert.Equal(rubies - 200, ruby);
        // The secret shop's set is submitted without touching the quantity, so this is the price
        // of a single one.
        Assert.Equal(emeralds - 10, emerald);
        // Each side's music was fetched for it.
        Assert.Contains(server.Requests, r => r.Path.Contains("/bgm-1201.", StringComparison.Ordinal));
        // The dot closes the number, so a path with /bgm-12020 would not count; the extension
        // after it is left open.
        Assert.Contains(server.Requests, r => r.Path.Contains("/bgm-1202.", StringComparison.Ordinal));
    });

    /// <summary>
    /// Goes through the key shop, shop_id=1, to shop 101 by the link button. The two ticker names
    /// are waited for one after the other with no click between them, so the ticker has to change
    /// by itself for the walk to go on.
    /// </summary>
    [SkippableFact]
    public Task The_key_shop_s_ticker_takes_turns_over_its_three_currencies_and_its_own_link_opens_the_ruby_exchange_by_clicks() =>
        WalkToLinkedShop(101, Shot =>
        [
            "--wait-log", "/shops/top replied", "--wait-for", Portal + "Row0/Signboard", "--click-when", Portal + "Row0",
            "--wait-log", "/shops replied", "--wait-for", Shops + "Row2/Signboard", "--click-when", Shops + "Row2",
            "--wait-log", "/user_shop_item_sets?shop_id=1 replied", "--wait-for", Items + "Row0/Buy", "--wait-for", "/Shop/View/LinkButton",
            "--wait-text", Ticker + "Name", "潜在の鍵", "--wait-frames", "40", "--screenshot-then", Shot("key-ticker"),
            // The next key after the switch interval.
            "--wait-text", Ticker + "Name", "強制解放の鍵", "--wait-frames", "40", "--screenshot-then", Shot("key-ticker-next"),
            "--click-when", "/Shop/View/LinkButton",
            "--wait-log", "/user_shop_item_sets?shop_id=101 replied", "--wait-for", Items + "Row0/Buy", "--wait-frames", "40",
            "--screenshot-then", Shot("key-linked"),
        ]);

    /// <summary>
    /// Goes through the event shop, shop_id=401, to shop 102 by the link button. The ticker is
    /// waited for on the shop list, before any shop is opened, and the banner is waited for in both
    /// shops, each time after that shop's reply.
    /// </summary>
    [SkippableFact]
    public Task The_event_shop_s_banner_and_its_link_to_the_medal_exchange_by_clicks() =>
        WalkToLinkedShop(102, Shot =>
        [
            "--wait-log", "/shops/top replied", "--wait-for", Portal + "Row2/Signboard", "--click-when", Portal + "Row2",
            "--wait-log", "/shops replied", "--wait-for", Shops + "Row0/Signboard",
            // The header's ticker of the event items the category names.
            "--wait-for", "/Shop/View/SwitchItem/Panel", "--wait-frames", "30", "--screenshot-then", Shot("event-ticker"),
            "--click-when", Shops + "Row0",
            "--wait-log", "/user_shop_item_sets?shop_id=401 replied", "--wait-for", "/Shop/View/Items/Banner", "--wait-for", "/Shop/View/LinkButton",
            "--wait-frames", "20", "--screenshot-then", Shot("event-banner"),
            "--click-when", "/Shop/View/LinkButton",
            "--wait-log", "/user_shop_item_sets?shop_id=102 replied", "--wait-for", Items + "Row0/Buy", "--wait-for", "/Shop/View/Items/Banner",
            "--wait-frames", "40", "--screenshot-then", Shot("linked"),
        ]);

    /// <summary>
    /// The parts inside the ticker's panel, where the key shop's walk reads the name on show. The
    /// event shop's walk waits only for the panel itself.
    /// </summary>
    private const string Ticker = "/Shop/View/SwitchItem/Panel/Texts/";

    /// <summary>A new player's walk from home's shop button through the steps (given where each shot goes), ending on the shop a link opened.</summary>
    private static Task WalkToLinkedShop(int linkedShop, Func<Func<string, string>, string[]> steps) => OnNormalServer($"vorel-shop-{linkedShop}", (server, device, _) =>
    {
        // Handed to the steps as a delegate, so a test names its shots while the folder and prefix
        // are decided here.
        string Shot(string name) => Path.Combine(Shots, $"shop-{name}.png");
        // The steps are called while this list is being built, before the program starts, so they
        // can only return fixed arguments and cannot react to what the walk meets.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/Home/Page/Main/Menu/Bottom/Shop",
            .. steps(Shot),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        // The shop the walk opened first asked the same path with another id, so the path alone
        // would prove nothing. With linkedShop 101, the key shop's own request carries shop_id=1
        // and does not match; only the one sent by the link does.
        Assert.Contains(server.Requests, r => r.Path == "/user_shop_item_sets" && r.Query.Contains($"shop_id={linkedShop}", StringComparison.Ordinal));
    });

    /// <summary>
    /// Girls are addressed by row and cell. The photo list and the voice list both use this path,
    /// so the walk waits for the reply that belongs to each list before it looks for a face here.
    /// </summary>
    private const string Girls = "/Shop/View/Girls/Rows/Content/";
    /// <summary>
    /// Both lists ask their question under this path. The walk waits for Submit when buying the
    /// photo and for Caution when buying the voices.
    /// </summary>
    private const string Question = "/Shop/View/PhotoConfirm/";

    /// <summary>
    /// The same cell is bought from twice, first in the photo list for rubies and then in the voice
    /// list for diamonds. The costs fall on different currencies, so one reading at the end can
    /// check both. After each purchase the walk waits for the cell's BlackFilter.
    /// </summary>
    [SkippableFact]
    public void A_girl_s_photo_and_her_voices_are_bought_in_the_secret_shop_by_clicks() => OnNormalRun("vorel-shop", (device, data) =>
    {
        var (rubies, diamonds) = WholeRoadWindowTests.Stored(data, s => (s.Player.Int("ruby_amount"), s.Player.Int("diamond_amount")));
        string Shot(string name) => Path.Combine(Shots, $"shop-{name}.png");
        // The first row of girls holds the two UR girls: 雷斧トール (girl 14, her photo 1,200 rubies) first.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/Home/Page/Main/Menu/Bottom/Shop",
            "--wait-log", "/shops/top replied", "--wait-for", Portal + "Row2", "--click-when", "/Shop/View/Portal/Switch",
            "--wait-log", "Shop portal turned to the secret side", "--wait-for", Portal + "Row0", "--click-when", Portal + "Row0",
            "--wait-log", "/user_shop_item_sets?shop_id=301 replied", "--wait-for", Items + "Row2/Buy", "--wait-frames", "20", "--screenshot-then", Shot("secret-sets"),
            "--click-when", Items + "Row2/Buy",
            "--wait-log", "/user_weapons/with_depot_stored replied", "--wait-for", Girls + "Row1/Cell0/Parts/Face", "--wait-for", Girls + "Row3/Cell1/Parts/Face",
            "--wait-frames", "20", "--screenshot-then", Shot("photo-list"),
            // The girls' sort sheet: its title clear of the screen's title plate.
            "--click-when", "/Shop/View/SortButton",
            "--wait-for", "/Shop/View/WeaponSort/Menu/Title", "--screenshot-then", Shot("photo-sort"),
            "--click-when", "/Shop/View/WeaponSort/Menu/Cancel", "--wait-gone", "/Shop/View/WeaponSort/Menu/Title",
            "--click-when", Girls + "Row1/Cell0",
            "--wait-for", Question + "Submit", "--wait-for", Question + "Price/Icon", "--wait-frames", "20", "--screenshot-then", Shot("photo-confirm"),
            "--click-when", Question + "Submit",
            "--wait-log", "/buy_picture replied", "--wait-for", Popup, "--wait-frames", "30", "--screenshot-then", Shot("photo-bought"),
            "--click-when", Popup,
            "--wait-gone", Popup, "--wait-for", Girls + "Row1/Cell0/BlackFilter",
            "--wait-frames", "30", "--screenshot-then", Shot("photo-after"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", Items + "Row3/Buy", "--click-when", Items + "Row3/Buy",
            "--wait-log", "/user_weapons/locked_voice_counts replied", "--wait-for", Girls + "Row1/Cell0/Parts/Face", "--wait-frames", "20",
            "--screenshot-then", Shot("voice-list"),
            "--click-when", Girls + "Row1/Cell0",
            "--wait-for", Question + "Caution", "--wait-for", Question + "Price/Icon", "--wait-frames", "20", "--screenshot-then", Shot("voice-confirm"),
            "--click-when", Question + "Submit",
            "--wait-log", "/user_weapon_voice/execute replied", "--wait-for", Popup, "--wait-frames", "30", "--screenshot-then", Shot("voice-bought"),
            "--click-when", Popup,
            "--wait-gone", Popup, "--wait-for", Girls + "Row1/Cell0/BlackFilter",
            "--wait-frames", "30", "--screenshot-then", Shot("voice-after"),
            "--then-quit", "--frames", "40000"]);
        Assert.True(code == 0, output);
        var (ruby, diamond) = WholeRoadWindowTests.Stored(data, s => (s.Player.Int("ruby_amount"), s.Player.Int("diamond_amount")));
        // One Submit pays for five voices. The voice price is taken from ShopTradeRoutes, so a
        // change there moves the expected amount with it, while the 1,200 rubies and the count of
        // five are fixed here and must be changed by hand.
        Assert.Equal((rubies - 1200, diamonds - 5 * ShopTradeRoutes.VoicePrice), (ruby, diamond));
        // The balance does not say whose photo was paid for, so the record of girl 14 is read too:
        // entry 1 of her photos, counted from 0, must now be set.
        Assert.True(WholeRoadWindowTests.Stored(data, s => ShopTradeRoutes.Photos(Armory.Weapon(s, 14)!)[1]));
    });

    /// <summary>
    /// Backs out of the monthly pack in row 1 and then buys the costume in row 4. Since the final
    /// balance must be exactly the costume's price lower, it also shows that the declined pack cost
    /// nothing.
    /// </summary>
    [SkippableFact]
    public Task The_diamond_shop_s_girl_sets_show_their_adverts_and_a_costume_is_bought_by_clicks() => OnNormalServer("vorel-shop-diamond", (server, device, account) =>
    {
        // Needed before the walk is built, because the header text to wait for is computed from
        // it: a start of 1,320 would make the walk wait for "1,240". The invariant culture keeps
        // the comma as separator whatever the machine's settings.
        var diamonds = server.Store.Transact(account, s => s.Player.Int("diamond_amount"));
        string Shot(string name) => Path.Combine(Shots, $"shop-{name}.png");
        // The costume's purchase is answered by /execute, not by the /buy of the ruby and emerald
        // sets, so the wait after Submit differs from the other walks.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/Home/Page/Main/Menu/Bottom/Shop",
            "--wait-log", "/shops/top replied", "--wait-for", Portal + "Row1/Signboard", "--click-when", Portal + "Row1",
            "--wait-log", "/shops replied", "--wait-for", Shops + "Row0/Signboard", "--click-when", Shops + "Row0",
            "--wait-log", "/user_shop_item_sets?shop_id=201 replied", "--wait-for", Items + "Row2/Advert",
            "--wait-for", Items + "Row2/AdditionalRoot/Additional", "--wait-frames", "40", "--screenshot-then", Shot("adverts"),
            // The monthly pack asks in the resource dialog; its no leaves the quantity dialog up, cancelled in turn.
            "--click-when", Items + "Row1/Buy", "--wait-for", Dialog + "Submit", "--wait-frames", "20", "--click-when", Dialog + "Submit",
            "--wait-for", Resource + "Yes", "--wait-frames", "30", "--screenshot-then", Shot("resource-confirm"),
            "--click-when", Resource + "No", "--wait-gone", Resource + "No", "--click-when", Dialog + "Cancel", "--wait-gone", Dialog + "Cancel",
            "--wait-for", Items + "Row2/Advert", "--wait-frames", "20",
            // Two turns of the wheel: the list learns the sizes of the rows it reaches on the first.
            "--scroll-when", "/Shop/View/Items/Rows", "40", "--wait-still", "--scroll-when", "/Shop/View/Items/Rows", "40", "--wait-still",
            "--wait-for", Items + "Row4/Advert", "--wait-frames", "40", "--screenshot-then", Shot("adverts-below"),
            "--click-when", Items + "Row4/Buy",
            "--wait-for", Dialog + "Submit", "--wait-frames", "20", "--screenshot-then", Shot("costume-quantity"), "--click-when", Dialog + "Submit",
            "--wait-log", "/execute replied", "--wait-for", Popup, "--click-when", Popup,
            // The list fetched again stays at the costume; the header shows what it cost.
            "--wait-gone", Popup, "--wait-for", Items + "Row4/Advert",
            "--wait-text", "/GlobalMenu/UI/Header/Diamond/Value", (diamonds - 80).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture),
            "--wait-frames", "30", "--screenshot-then", Shot("costume-bought"),
            "--then-quit", "--frames", "30000"]);
        Assert.True(code == 0, output);
        Assert.Equal(diamonds - 80, server.Store.Transact(account, s => s.Player.Int("diamond_amount")));
        // The waits in the walk see the advert's place on the screen; this checks that an advert
        // picture was really requested, by its exact path.
        Assert.Contains(server.Requests, r => r.Path == "/images/shop/advert/set_2005.png");
    });

    /// <summary>
    /// Reaches shop 101 without the portal or the shop list. One Back from the items therefore ends
    /// on home, where the other walks would land on the list of shops.
    /// </summary>
    [SkippableFact]
    public Task Home_s_banner_opens_the_ruby_exchange_over_home_and_home_s_header_shows_what_a_purchase_spent() => OnNormalServer("vorel-shop-exchange", (server, device, account) =>
    {
        // Also gives the header text the walk waits for on home after the purchase, so it must be
        // read before the arguments are built.
        var rubies = server.Store.Transact(account, s => s.Player.Int("ruby_amount"));
        string Shot(string name) => Path.Combine(Shots, $"shop-{name}.png");
        const string Strip = "/Home/Page/Main/Menu/Banner", Loading = "/Forefront/Loading/Label", Header = "/GlobalMenu/UI/Header/Ruby/Value";
        // One page a drag, the strip come to rest on it before the next; the sixth banner links the ruby exchange over home.
        string[] Page(int n) => ["--drag-when", Strip, "-200", "0", "--wait-still", "--screenshot-then", Shot($"home-banner-{n}")];
        // HomeBannersFromFirst comes before the drags, and five pages on from the first banner is
        // the sixth. The click goes to the strip, not to a numbered item, so a different count of
        // pages would open whatever banner rests there.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap,
            "--wait-for", Strip + "/Strip/item_0/Picture", "--wait-gone", Loading, "--wait-still", .. HomeBannersFromFirst,
            .. Page(1), .. Page(2), .. Page(3), .. Page(4), .. Page(5),
            "--screenshot-then", Shot("home-banner"),
            "--click-when", Strip,
            "--wait-log", "/user_shop_item_sets?shop_id=101 replied", "--wait-for", Items + "Row0/Buy",
            "--wait-for", Items + "Row0/IconFrame/Icon", "--wait-frames", "30", "--screenshot-then", Shot("over-home"),
            "--click-when", Items + "Row0/Buy",
            "--wait-for", Dialog + "Submit", "--click-when", Dialog + "Submit",
            "--wait-log", "/buy replied", "--wait-for", Popup, "--click-when", Popup,
            "--wait-gone", Popup, "--wait-for", Items + "Row0/Buy", "--wait-frames", "20",
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-gone", "/Shop/View/Items/Rows", "--wait-text", Header, (rubies - 100).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture),
            "--wait-frames", "30", "--screenshot-then", Shot("home-after"),
            "--then-quit", "--frames", "30000"]);
        Assert.True(code == 0, output);
        // One set at 100 rubies, as the quantity is left untouched.
        Assert.Equal(rubies - 100, server.Store.Transact(account, s => s.Player.Int("ruby_amount")));
        // Over home: home stayed the screen below; its record was not fetched again once the shop had opened.
        var requests = server.Requests.ToList();
        // Gives -1 when the shop was never asked for, which the check below turns into a failure.
        var opened = requests.FindIndex(r => r.Path == "/user_shop_item_sets");
        // Requiring more than 0 rejects -1 and also a shop request that came first of all, before
        // home's record. Requests of /my/data, /user_shop_item_sets, /buy give opened = 1: the
        // record is in the one before it and in none from there on, so the check passes. The
        // message lists the paths in order, which shows where a second fetch came in.
        Assert.True(opened > 0 && requests.Take(opened).Any(r => r.Path == "/my/data") && !requests.Skip(opened).Any(r => r.Path == "/my/data"),
            string.Join(" ", requests.Select(r => r.Path)));
    });
}
