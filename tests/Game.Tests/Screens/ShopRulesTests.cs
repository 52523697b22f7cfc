/*
 * Tests the shop's rules on hand-made server records, without a scene: how many of a set can be
 * bought, when a sale ends, which extra question is asked, how remaining time is written, where an
 * advert may be fetched from, and which amounts the header shows. Most tests put records into a
 * ShopData through its setters and read the answer from it or from the items it made. Time comes
 * from the static ServerClock, which is held at a fixed moment before timed records are set and
 * then stepped by hand, so the time left is exact.
 */
using Model;
using ShopEngine;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>The shop's item rules apart from its scene: buy limits, sale times on the server clock, extra questions, the sale texts.</summary>
public sealed class ShopRulesTests
{
    /// <summary>
    /// The moment at which the server clock is held. The tests only use time relative to it.
    /// </summary>
    private const long Now = 1_800_000_000;

    /// <summary>
    /// Builds an available set that costs 100 with 5 left in stock, no possession cap (-1), no end
    /// time and no extra questions. Each test names only the values it is about.
    /// </summary>
    private static UserShopItemSet Set(int price = 100, bool limited = true, int rest = 5, int possession = -1, bool timed = false, int timeLeft = 0,
        string button = "purchase", bool reconfirm = false, bool costume = false, bool costumeConfirm = false, int threshold = 0, int currency = 2000) => new()
    {
        rest_count = rest,
        posession_rest_count = possession,
        available = true,
        is_costume_item = costume,
        need_buy_confirm = costumeConfirm,
        buy_confirm_threshold = threshold,
        shop_item_set = new ShopItemSet
        {
            id = 7, price = price, has_buy_limit = limited, time_limited = timed, time_left = timeLeft, button_type = button,
            need_confirm = reconfirm, currency_item = new global::Model.Item { id = currency },
        },
    };

    /// <summary>
    /// The currency buys owned / price in whole units: 250 / 100 gives 2, and 1250 / 100 gives 12,
    /// which a stock of 5 cuts to 5. A possession rest of -1 sets no cap, while 0 allows none.
    /// Without a buy limit the stock is ignored, so a rest of 0 still allows 12. A price of 0 gives
    /// a limit of 0 instead of a division by zero.
    /// </summary>
    public static TheoryData<string, UserShopItemSet, int, int> Limits() => new()
    {
        { "owned over price, capped by stock", Set(), 250, 2 },
        { "and by the possession rest", Set(possession: 1), 250, 1 },
        { "stock caps a rich player", Set(), 1250, 5 },
        { "no buy limit: only the currency", Set(limited: false, rest: 0), 1250, 12 },
        { "sold out", Set(rest: 0), 1250, 0 },
        { "none may be held", Set(possession: 0), 1250, 0 },
        { "not enough for one", Set(), 99, 0 },
        { "a price of 0 divides nothing", Set(price: 0), 1250, 0 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_buy_limit_is_owned_over_price_capped_by_stock_and_possession(string why, UserShopItemSet set, int owned, int limit) =>
        Assert.True(limit == ShopData.CreateShopItem(set).BuyLimit(owned), why);

    [Fact]
    public void A_timed_set_counts_down_on_the_server_clock_and_an_untimed_one_never_ends()
    {
        ServerClock.Hold(Now);
        var data = new ShopData();
        // The ten seconds count from the moment the list is set, so the clock has to be held
        // before this.
        data.SetShopItem(new UserShopItemSetList { user_shop_item_sets = [Set(timed: true, timeLeft: 10), Set()] });
        var (timed, untimed) = (data.ShopItems[0], data.ShopItems[1]);
        Assert.Equal(10, timed.CurrentTimeLeft);
        Assert.True(timed.IsSale);
        ServerClock.Step(10);
        Assert.Equal(0, timed.CurrentTimeLeft);
        ServerClock.Step(100);
        // The time left stops at 0 and does not go negative. That matters because -1 has its own
        // meaning, a set without an end, as the untimed one shows below.
        Assert.Equal(0, timed.CurrentTimeLeft);
        Assert.False(timed.IsSale);
        Assert.False(timed.IsSaleNoQuantity);
        Assert.Equal(-1, untimed.CurrentTimeLeft);
        Assert.True(untimed.IsSale);
        // Without a timed list every timed set reads as ended.
        data.Clear();
        Assert.Equal(0, timed.CurrentTimeLeft);
        // The clock is static and would otherwise stay held for whatever runs next.
        ServerClock.Release();
    }

    [Fact]
    public void The_secret_sale_counts_down_only_while_its_flag_is_on()
    {
        ServerClock.Hold(Now);
        var data = new ShopData();
        Assert.Equal(0, data.SaleTimeLeft);
        // The server sends 500 seconds here with the flag off; the flag decides, so the time left
        // reads 0.
        data.SetShopTop(new ShopTop { secret_shop_sale = false, secret_shop_sale_time_left = 500 });
        Assert.Equal(0, data.SaleTimeLeft);
        data.SetShopTop(new ShopTop { secret_shop_sale = true, secret_shop_sale_time_left = 500 });
        ServerClock.Step(120.7);
        // 500 - 120.7 leaves 379.3 seconds and the answer is 380: a second that has begun to run
        // still counts as whole.
        Assert.Equal(380, data.SaleTimeLeft);
        ServerClock.Step(1000);
        Assert.Equal(0, data.SaleTimeLeft);
        ServerClock.Release();
    }

    /// <summary>
    /// The threshold is inclusive: with 10, buying 9 asks nothing, while 10 and 11 both ask.
    /// </summary>
    [Theory]
    [InlineData(9, ShopItem.Confirmation.None)]
    [InlineData(10, ShopItem.Confirmation.Threshold)]
    [InlineData(11, ShopItem.Confirmation.Threshold)]
    public void A_threshold_asks_from_its_count_on(int quantity, ShopItem.Confirmation asked) =>
        Assert.Equal(asked, ShopData.CreateShopItem(Set(threshold: 10)).ExtraConfirmation(quantity));

    /// <summary>
    /// At most one question is asked, in the order Resource, Costume, Threshold. The first set
    /// meets all three conditions, and the second lacks only the resource one. The third asks
    /// nothing: a costume item needs its own confirm flag as well, and a threshold of 0 means there
    /// is none, although 5 is above it.
    /// </summary>
    [Fact]
    public void The_first_extra_question_that_applies_is_asked()
    {
        Assert.Equal(ShopItem.Confirmation.Resource, ShopData.CreateShopItem(Set(reconfirm: true, costume: true, costumeConfirm: true, threshold: 1)).ExtraConfirmation(5));
        Assert.Equal(ShopItem.Confirmation.Costume, ShopData.CreateShopItem(Set(costume: true, costumeConfirm: true, threshold: 1)).ExtraConfirmation(5));
        Assert.Equal(ShopItem.Confirmation.None, ShopData.CreateShopItem(Set(costume: true, threshold: 0)).ExtraConfirmation(5));
    }

    [Fact]
    public void Lookups_find_the_item_list_s_shop_and_an_event_item_not_held_counts_zero()
    {
        ServerClock.Hold(Now);
        var data = new ShopData();
        data.SetShopList(new ShopList { shops = [new Shop { id = 1, name = "a" }] });
        data.SetShopItem(new UserShopItemSetList
        {
            shop = new Shop { id = 2, name = "b" },
            event_item_quantities = [new ItemQuantity { item_id = 4102, quantity = 6 }],
        });
        // The item list's shop is not added to the shop list, yet GetShop finds it, so the lookup
        // covers both sources.
        Assert.Equal(["a"], data.ShopList!.shops!.Select(s => s.name));
        Assert.Equal("b", data.GetShop(2)?.name);
        Assert.Equal("a", data.GetShop(1)?.name);
        Assert.Null(data.GetShop(3));
        Assert.Equal(6, data.ItemQuantity(4102));
        Assert.Equal(0, data.ItemQuantity(4103));
        // The held shop list takes the item list's newer record of its shop.
        data.SetShopItem(new UserShopItemSetList { shop = new Shop { id = 1, name = "a2" } });
        Assert.Equal("a2", data.GetShop(1)?.name);
        // Still one entry: the newer record with id 1 replaced the old one in place of being
        // appended.
        Assert.Equal(["a2"], data.ShopList.shops!.Select(s => s.name));
        ServerClock.Release();
    }

    /// <summary>
    /// Worked through, 439,200 seconds are 5 days (432,000) and 2 hours (7,200). 77 hours are still
    /// written in hours, not as 3 days and 5 hours. 99:59 is still in minutes, and 100 minutes turn
    /// into 1 hour 40. The header never uses days, so its hours go past 24, as in 122:00:00. A
    /// negative time reads as zero in both.
    /// </summary>
    [Theory]
    [InlineData(439_200, "5<size=80%>日</size>2<size=80%>時間</size>", "122:00:00")]
    [InlineData(77 * 3600, "77<size=80%>時間</size>00<size=80%>分</size>", "77:00:00")]
    [InlineData(99 * 60 + 59, "99<size=80%>分</size>59<size=80%>秒</size>", "01:39:59")]
    [InlineData(100 * 60, "1<size=80%>時間</size>40<size=80%>分</size>", "01:40:00")]
    [InlineData(65, "1<size=80%>分</size>05<size=80%>秒</size>", "00:01:05")]
    [InlineData(-5, "0<size=80%>分</size>00<size=80%>秒</size>", "00:00:00")]
    public void Sale_times_read_in_days_hours_or_minutes(int seconds, string text, string header)
    {
        Assert.Equal(text, ShopData.SaleText(seconds));
        Assert.Equal(header, ShopData.SaleHeader(seconds));
    }

    /// <summary>
    /// The base has a port and a path and ends in a slash, so the tests can see that a relative
    /// name goes below that path and not to the host's root.
    /// </summary>
    private const string Host = "https://assets.example:8443/base/";

    /// <summary>
    /// An empty result means that nothing is fetched. A relative name is judged segment by segment:
    /// an empty one, a climbing one, a backslash or a control character refuses the whole name, and
    /// the rest are percent-encoded, so # and ? become %23 and %3F and cannot begin a fragment or a
    /// query. A full address is kept unchanged if it is https and carries no credentials. One
    /// leading slash is dropped, but two make it an address on another host, which is refused.
    /// </summary>
    public static TheoryData<string, string?, string> AdvertAddresses() => new()
    {
        { "a path on the asset host", "images/shop/advert/set_1.png", Host + "images/shop/advert/set_1.png" },
        { "a leading slash stays under the base", "/images/a.png", Host + "images/a.png" },
        { "each segment escaped", "images/夏 祭/a b#1?.png", Host + "images/%E5%A4%8F%20%E7%A5%AD/a%20b%231%3F.png" },
        { "a segment climbing out", "images/../../secret.png", "" },
        { "an empty segment", "images//a.png", "" },
        { "a backslash", "images\\..\\a.png", "" },
        { "a control character", "images/a\n.png", "" },
        { "an https address elsewhere as it stands", "https://cdn.example/ad/set_1.png", "https://cdn.example/ad/set_1.png" },
        { "an address on the asset host", Host + "images/a.png", Host + "images/a.png" },
        { "plain http elsewhere", "http://cdn.example/ad/set_1.png", "" },
        { "another scheme", "file:///etc/passwd", "" },
        { "a host-relative address", "//cdn.example/a.png", "" },
        { "credentials in the address", "https://user:pw@cdn.example/a.png", "" },
        { "none", "", "" },
        { "absent", null, "" },
    };

    /// <summary>
    /// The address is computed again for the message, so a failure shows what was returned beside
    /// the case's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdvertAddresses))]
    public void An_advert_is_fetched_only_from_https_or_the_asset_host_its_name_escaped(string why, string? image, string expected) =>
        Assert.True(expected == ShopAsset.AdvertiseAddress(image, Host), $"{why}: {ShopAsset.AdvertiseAddress(image, Host)}");
}

/// <summary>The header's amounts beside the ticker of the list's event items: each currency shown once.</summary>
public sealed class ShopHeaderTests
{
    private const int Drop = 9101;

    /// <summary>
    /// The columns are the ids the shop lists as its amounts, the ids the ticker counts, and what
    /// remains for the header. The header drops an id only when the ticker has that same id: in the
    /// last row the ticker counts a different item, so Drop stays.
    /// </summary>
    public static TheoryData<string, int[], int[], int[]> Headers() => new()
    {
        // The guild shop: its currency is an event item the ticker counts, so the header's amounts leave it out.
        { "an event item the ticker counts", [Drop], [Drop], [] },
        { "a currency beside a ticked event item", [ShopData.Ruby, Drop], [Drop], [ShopData.Ruby] },
        { "a currency and no ticker", [ShopData.Ruby], [], [ShopData.Ruby] },
        { "an item the ticker does not count", [Drop], [9102], [Drop] },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_header_names_what_the_ticker_does_not(string why, int[] shopItems, int[] ticked, int[] shown)
    {
        ServerClock.Hold(1_800_000_000);
        var shop = new Shop { id = 4, item_quantities = [.. shopItems.Select(id => new ItemQuantity { item_id = id })] };
        var data = new ShopData();
        // The ticker's items come from the item list's event quantities, the header's candidates
        // from the shop record inside the same list.
        data.SetShopItem(new UserShopItemSetList { shop = shop, event_item_quantities = [.. ticked.Select(id => new ItemQuantity { item_id = id, quantity = 3 })] });
        // SequenceEqual compares the order as well, so the header has to keep the order of the
        // shop's own amounts.
        Assert.True(shown.SequenceEqual(ShopEngine.UI.ShopView.HeaderCounters(data, shop).Select(c => c.ItemId)), why);
    }
}
