/*
 * Sends HTTP requests to the built-in server as one fresh player per test and compares each reply
 * with what the server stored. A test usually records a balance or count, posts a purchase or a
 * receipt, then checks the reply's figures and the store's against that record. Refusals come back
 * in two forms: a rule of the shop fills error_reason, which Reason reads, while a bad quantity or
 * an unknown id gives error_type "Error". Time starts from a fixed instant and moves by
 * AdvanceDays inside a Stored call, so timers can be checked to the second. The server is shared,
 * so settings changed on it are put back afterwards.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's shop, gift box and random login bonus, asked as a device would and read back from the
/// stored state: purchases pay and give, stock and caps hold, diamond sets need their confirmed transaction, sale
/// timers and gift expiry run on the server's clock, receive-all pages by its cursor, and the bonus pays once a day.
/// </summary>
public sealed class ShopRoutesTests : ApiTest
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each starts at 03:00 UTC on this day. The
    /// exact seconds expected of the sale timers rest on this instant; moving it changes those
    /// figures.
    /// </summary>
    public ShopRoutesTests(ServerFixture fixture) : base(fixture) => Server.Clock = new HeldClock(new(2027, 1, 10, 3, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// The clock belongs to the server, which outlives the test, so the system's clock is put back
    /// for whatever runs on it next.
    /// </summary>
    protected override void OnDispose() => Server.Clock = TimeProvider.System;

    /// <summary>
    /// A missing field, a null or a non-number throws with the node's text, so a reply that lost a
    /// field fails here instead of passing as zero. The long is narrowed to int, so it suits ids,
    /// amounts and seconds that fit one.
    /// </summary>
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    /// <summary>
    /// Null means no refusal was named. It does not look at error_type, so a request turned down as
    /// "Error" also gives null here and has to be checked by that field.
    /// </summary>
    private static string? Reason(JsonObject reply) => reply["error_reason"]?.GetValue<string>();

    /// <summary>
    /// Reads the stored balance and not a reply's, so a test can tell a reply that reports a
    /// payment from a payment that was kept.
    /// </summary>
    private static int Ruby(ServerClient c) => c.Stored(s => s.Player.Int("ruby_amount"));

    private static int Diamond(ServerClient c) => c.Stored(s => s.Player.Int("diamond_amount"));

    /// <summary>
    /// The id matched is that of the nested shop_item_set, while the counts and availability sit on
    /// the outer object that is returned. Single throws when the shop lists the set twice or not at
    /// all, and each call asks the server again, so the result is current.
    /// </summary>
    private static async Task<JsonObject> Set(ServerClient c, int shop, int set) =>
        (await c.Get($"/user_shop_item_sets?shop_id={shop}"))["user_shop_item_sets"]!.AsArray().OfType<JsonObject>()
            .Single(u => N(u["shop_item_set"]!["id"]) == set);

    private static JsonObject Quantity(int n) => new() { ["quantity"] = n };

    [Fact]
    public async Task A_purchase_pays_and_gives_stock_runs_down_and_each_refusal_keeps_the_store_as_it_was()
    {
        using var c = ServerClient.NewPlayer(Server);
        var top = await c.Get("/shops/top");
        Assert.Equal(new[] { 1, 2, 4 }, top["shop_categories"]!.AsArray().Select(x => N(x!["id"])));
        Assert.Equal(301, N(top["secret_shops"]![0]!["id"]));
        var shops = await c.Get("/shop_categories/1/shops");
        Assert.Equal(new[] { 101, 102, 1 }, shops["shops"]!.AsArray().Select(x => N(x!["id"])));

        // The stock starts at five and the purchase below takes two, which is why three are left
        // afterwards.
        Assert.Equal(5, N((await Set(c, 101, 1002))["rest_count"]));
        var before = Ruby(c);
        var shards = c.Stored(s => Inventory.Count(s, 3101));
        // Two sets cost 500 rubies, so 250 each, and give ten of item 3101, so five each.
        var reply = await c.Post("/shop_item_sets/1002/buy", Quantity(2));
        Assert.True(Reason(reply) is null, reply.ToJsonString());
        Assert.Equal(before - 500, N(reply["ruby_amount"]));
        Assert.Equal(before - 500, Ruby(c));
        Assert.Equal(shards + 10, c.Stored(s => Inventory.Count(s, 3101)));
        Assert.Equal(3, N((await Set(c, 101, 1002))["rest_count"]));

        // Exactly three medals make the request for four, at one each, fall short by one.
        c.Stored(s => s.Player["medal_amount"] = 3);
        var refusals = new (string Path, int Quantity, string Reason)[]
        {
            ("/shop_item_sets/1002/buy", 4, ShopRoutes.Reasons.Quantity),      // three left in stock
            ("/shop_item_sets/1101/buy", 4, ShopRoutes.Reasons.Short),         // 3 medals, 1 each
            ("/shop_item_sets/2001/buy", 1, ShopRoutes.Reasons.NeedsConfirm),  // diamonds go through confirm and execute
            ("/shop_item_sets/1003/buy", 4, ShopRoutes.Reasons.Quantity),      // may hold two more
        };
        // The player and the inventory are kept as text because a JSON object compared by
        // reference would say nothing about its contents. The bought count is held too, so a
        // refusal that used up stock would show.
        var stored = c.Stored(s => (s.Player.ToJsonString(), s.Json(Inventory.Document).ToJsonString(), ShopRoutes.Bought(s, 1002)));
        foreach (var (path, quantity, reason) in refusals)
            Assert.Equal(reason, Reason(await c.Post(path, Quantity(quantity))));
        // Compared once after all four refusals, so a change made by one of them fails here
        // without telling which.
        Assert.Equal(stored, c.Stored(s => (s.Player.ToJsonString(), s.Json(Inventory.Document).ToJsonString(), ShopRoutes.Bought(s, 1002))));

        // One below and one above the accepted range: these are turned down as errors before any
        // shop rule gives a reason.
        foreach (var body in new[] { Quantity(0), Quantity(FieldBounds.Quantity + 1) })
            Assert.Equal("Error", (await c.Post("/shop_item_sets/1002/buy", body))["error_type"]?.GetValue<string>());
        Assert.Equal("Error", (await c.Post("/shop_item_sets/999/buy", Quantity(1)))["error_type"]?.GetValue<string>());
        Assert.Equal("Error", (await c.Get("/user_shop_item_sets?shop_id=999"))["error_type"]?.GetValue<string>());
    }

    [Fact]
    public async Task Every_shops_ticker_counts_real_items_the_secret_shops_photo_and_voice_sets_too()
    {
        using var c = ServerClient.NewPlayer(Server);
        var top = await c.Get("/shops/top");
        var shops = top["secret_shops"]!.AsArray().OfType<JsonObject>().Select(x => N(x["id"])).ToList();
        // Without this check an empty list of secret shops would leave just the fixed ids below to
        // be tested.
        Assert.NotEmpty(shops);
        shops.AddRange([1, 101, 102, 201, 401, 501]);
        foreach (var shop in shops)
        {
            var ticker = (await c.Get($"/user_shop_item_sets?shop_id={shop}"))["event_item_quantities"]!.AsArray().OfType<JsonObject>();
            Assert.All(ticker, i => Assert.True(N(i["item_id"]) > 0 && !string.IsNullOrEmpty(i["item_name"]?.GetValue<string>()), $"shop {shop}: {i.ToJsonString()}"));
        }
    }

    [Fact]
    public async Task A_diamond_set_is_bought_only_by_its_confirmed_transaction_and_a_girl_or_the_monthly_pack_joins()
    {
        using var c = ServerClient.NewPlayer(Server);
        // A round 500 makes the later sums readable: 500 - 120 for set 2003 leaves 380, and 380 -
        // 100 for the monthly pack leaves 280.
        c.Stored(s => s.Player["diamond_amount"] = 500);
        Assert.Equal(0, N((await Set(c, 201, 2003))["user_weapon_mature"]));
        var confirm = await c.Post("/shop_item_sets/2003/confirm", Quantity(1));
        var id = N(confirm["transaction_id"]);
        Assert.True(id > 0);
        // Confirming hands out a transaction id and takes no diamonds; the payment comes with
        // execute.
        Assert.Equal(500, Diamond(c));

        // The right quantity under a wrong id, then the right id with another quantity. The call
        // after the loop uses the right id on another set, so id, quantity and set must all match
        // what was confirmed.
        var wrong = new[] { (id + 1, 1), (id, 2) };
        foreach (var (tid, q) in wrong)
            Assert.Equal(ShopRoutes.Reasons.Transaction, Reason(await c.Post("/shop_item_sets/2003/execute", new JsonObject { ["transaction_id"] = tid, ["quantity"] = q })));
        Assert.Equal(ShopRoutes.Reasons.Transaction, Reason(await c.Post("/shop_item_sets/2001/execute", new JsonObject { ["transaction_id"] = id, ["quantity"] = 1 })));

        // The same id still works after three mismatched tries, so a refused execute does not use
        // the transaction up.
        var bought = await c.Post("/shop_item_sets/2003/execute", new JsonObject { ["transaction_id"] = id, ["quantity"] = 1 });
        Assert.True(Reason(bought) is null, bought.ToJsonString());
        Assert.Equal(380, N(bought["diamond_amount"]));
        Assert.Equal(1007, N(bought["user_weapons"]![0]!["weapon_id"]));
        Assert.True(c.Stored(s => Armory.Weapons(s).OfType<JsonObject>().Any(w => w.Int("weapon_id") == 1007)));
        // A transaction pays once. Sent again it is refused, and the final balance of 280 shows it
        // took nothing more.
        Assert.Equal(ShopRoutes.Reasons.Transaction, Reason(await c.Post("/shop_item_sets/2003/execute", new JsonObject { ["transaction_id"] = id, ["quantity"] = 1 })));
        var after = await Set(c, 201, 2003);
        Assert.Equal((0, false, 1), (N(after["rest_count"]), after["available"]!.GetValue<bool>(), N(after["user_weapon_mature"])));
        // A set with no stock left is refused already at confirm, so no transaction is opened for
        // it.
        Assert.Equal(ShopRoutes.Reasons.SoldOut, Reason(await c.Post("/shop_item_sets/2003/confirm", Quantity(1))));

        Assert.False(c.Stored(HomeRoutes.HoldsMonthlyPack));
        var pack = N((await c.Post("/shop_item_sets/2002/confirm", Quantity(1)))["transaction_id"]);
        Assert.Null(Reason(await c.Post("/shop_item_sets/2002/execute", new JsonObject { ["transaction_id"] = pack, ["quantity"] = 1 })));
        Assert.True(c.Stored(HomeRoutes.HoldsMonthlyPack));
        Assert.Equal(280, Diamond(c));
    }

    /// <summary>
    /// Runs both steps of a diamond purchase. When confirm is refused its reply is returned as it
    /// is, so a caller reads the reason in the same way whichever step refused.
    /// </summary>
    private static async Task<JsonObject> BuyDiamondSet(ServerClient c, int set)
    {
        var confirm = await c.Post($"/shop_item_sets/{set}/confirm", Quantity(1));
        if (Reason(confirm) is not null) return confirm;
        return await c.Post($"/shop_item_sets/{set}/execute", new JsonObject { ["transaction_id"] = N(confirm["transaction_id"]), ["quantity"] = 1 });
    }

    [Fact]
    public async Task The_monthly_pack_sells_once_a_term_by_either_route_and_again_once_its_term_has_ended()
    {
        using var c = ServerClient.NewPlayer(Server);
        c.Stored(s => s.Player["diamond_amount"] = 1000);
        Assert.Null(Reason(await BuyDiamondSet(c, 2002)));
        // The end of the first term is kept to show later that refused purchases do not lengthen
        // it and by how much the second term moves it.
        var end = c.Stored(HomeRoutes.MonthlyEnd);

        // Within the term: both routes refuse, the shop's set says why, the term's grants come a day at a time.
        foreach (var days in new[] { 0, 29 })
        {
            // The advances add up: none on the first pass, 29 days on the second, and one more
            // after the loop ends the term. The returned 0 is there because Stored wants a value.
            c.Stored(s => { HomeRoutes.AdvanceDays(s, days); return 0; });
            var set = await Set(c, 201, 2002);
            Assert.Equal((0, false, "マンスリーパックの期間中です"),
                (N(set["rest_count"]), set["available"]!.GetValue<bool>(), set["buy_error_message"]!.GetValue<string>()));
            Assert.Equal(ShopRoutes.Reasons.SoldOut, Reason(await BuyDiamondSet(c, 2002)));
            Assert.Equal("Error", (await c.Post("/monthly_diamond_packs/1/purchase"))["error_type"]?.GetValue<string>());
            Assert.NotEmpty((await c.Post("/monthly_diamond/receive"))["gifts"]!.AsArray());
        }
        // Two days' grants of 50 are taken off before comparing: 1000 - 100 for the pack + 100
        // granted is 1000, and less the 100 it is 900. The unchanged end shows that neither
        // refused route extended the term.
        Assert.Equal((end, 900), (c.Stored(HomeRoutes.MonthlyEnd), Diamond(c) - 2 * 50));

        // The thirtieth day on, the term is over: no grant, and the set is in stock for a second term.
        c.Stored(s => { HomeRoutes.AdvanceDays(s, 1); return 0; });
        Assert.False(c.Stored(HomeRoutes.HoldsMonthlyPack));
        Assert.Empty((await c.Post("/monthly_diamond/receive"))["gifts"]!.AsArray());
        Assert.Empty((await c.Get("/my/data"))["active_user_monthly_diamond_packs"]!.AsArray());
        var again = await Set(c, 201, 2002);
        Assert.Equal((1, true), (N(again["rest_count"]), again["available"]!.GetValue<bool>()));
        Assert.Null(Reason(await BuyDiamondSet(c, 2002)));
        // The second term is bought at the very moment the first ends, so its end lies exactly one
        // term after the old one.
        Assert.Equal(end + HomeRoutes.MonthlyPackDays * 86400L, c.Stored(HomeRoutes.MonthlyEnd));
        // The balance was 1000 and the second pack takes 100, leaving 900; less the same two
        // grants it is 800.
        Assert.Equal(800, Diamond(c) - 2 * 50);

        // A term begun by the pack's own route sells out the shop's set just the same.
        c.Stored(s => { HomeRoutes.AdvanceDays(s, HomeRoutes.MonthlyPackDays); return 0; });
        // Back in stock once the second term has run out, which makes the drop to zero below the
        // work of the pack's own route.
        Assert.Equal(1, N((await Set(c, 201, 2002))["rest_count"]));
        Assert.Null((await c.Post("/monthly_diamond_packs/1/purchase"))["error_type"]);
        Assert.Equal(0, N((await Set(c, 201, 2002))["rest_count"]));
    }

    [Fact]
    public async Task Sale_timers_run_on_the_server_clock_and_an_ended_sale_sells_nothing()
    {
        using var c = ServerClient.NewPlayer(Server);
        var top = await c.Get("/shops/top");
        // 439200 seconds are five days and two hours, counted from the fixed start time.
        Assert.Equal((true, 439200), (top["secret_shop_sale"]!.GetValue<bool>(), N(top["secret_shop_sale_time_left"])));
        var timed = await Set(c, 101, 1003);
        // Exactly one day is left, so the one-day advance below lands on the very second the sale
        // ends.
        Assert.Equal(86400, N(timed["shop_item_set"]!["time_left"]));
        Assert.Equal(-1, N((await Set(c, 101, 1001))["posession_rest_count"]));
        // May hold three summoning tickets; the new player has one.
        Assert.Equal(3 - c.Stored(s => Inventory.Count(s, 3301)), N(timed["posession_rest_count"]));

        c.Stored(s => { HomeRoutes.AdvanceDays(s, 1); return 0; });
        Assert.Equal(439200 - 86400, N((await c.Get("/shops/top"))["secret_shop_sale_time_left"]));
        timed = await Set(c, 101, 1003);
        // Zero seconds left already counts as ended: the set is still listed, but it is not
        // available and buying it is refused as closed.
        Assert.Equal((0, false), (N(timed["shop_item_set"]!["time_left"]), timed["available"]!.GetValue<bool>()));
        Assert.Equal(ShopRoutes.Reasons.Closed, Reason(await c.Post("/shop_item_sets/1003/buy", Quantity(1))));
    }

    [Fact]
    public async Task The_gift_box_gives_one_by_its_key_and_all_but_the_important_by_pages_and_expired_gifts_go()
    {
        using var c = ServerClient.NewPlayer(Server);
        Assert.True((await c.Get("/my/data"))["has_gift"]!.GetValue<bool>());
        var box = (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().OfType<JsonObject>().ToList();
        // The order matters beyond this line, since the ruby gift is picked as the second entry.
        Assert.Equal(new[] { "ダイヤ", "ルビー", "経験値の結晶", "魔剣召喚券", "鉄剣アイゼン" }, box.Select(g => g["name"]!.GetValue<string>()));
        var ruby = box[1]["gid"]!.GetValue<string>();
        var before = Ruby(c);
        var one = await c.Post("/user_gifts/receive", new JsonObject { ["gid"] = ruby });
        Assert.Equal((1, 3000, before + 3000), (N(one["received_count"]), N(one["quantity"]), N(one["ruby_amount"])));
        // The key works once. The second try answers with a message in error_message and pays no
        // second 3000 rubies.
        var again = await c.Post("/user_gifts/receive", new JsonObject { ["gid"] = ruby });
        Assert.Equal(GiftRoutes.Gone, again["error_message"]?.GetValue<string>());
        Assert.Equal(before + 3000, Ruby(c));

        // Four days on the three-day gift is gone.
        c.Stored(s => { HomeRoutes.AdvanceDays(s, 4); return 0; });
        Assert.DoesNotContain((await c.Get("/user_gifts"))["user_gifts"]!.AsArray(), g => g!["name"]!.GetValue<string>() == "魔剣召喚券");

        // Twenty-five gifts a second apart: a page of twenty, then the rest from the cursor; the important girl stays.
        c.Stored(s =>
        {
            // Creation times run from 1000 to 1024, all distinct, so the page's edge and the
            // cursor can be told exactly.
            for (var i = 0; i < 25; i++) GiftRoutes.Send(s, "item", 3102, 0, "魔力の雫", 1, "テスト")["created_time"] = 1000 + i;
            return 0;
        });
        var drops = c.Stored(s => Inventory.Count(s, 3102));
        var first = await c.Post("/user_gifts/receive_all", new JsonObject { ["timestamp"] = 0 });
        // The first page takes the times 1000 to 1019, and the cursor 1020 is where the next
        // request goes on.
        Assert.Equal((20, 1020), (N(first["received_count"]), N(first["timestamp"])));
        var second = await c.Post("/user_gifts/receive_all", new JsonObject { ["timestamp"] = 1020 });
        // A cursor of zero says that no further page follows.
        Assert.Equal(0, N(second["timestamp"]));
        Assert.Equal(7, N(second["received_count"])); // five drops, the diamonds and the crystals
        Assert.Equal(drops + 25, c.Stored(s => Inventory.Count(s, 3102)));
        var left = (await c.Get("/user_gifts"))["user_gifts"]!.AsArray();
        Assert.Equal("鉄剣アイゼン", Assert.Single(left)!["name"]!.GetValue<string>());
        // Starting over from zero finds nothing to receive, though the important girl is still in
        // the box: she has to be asked for by her key.
        Assert.Equal(0, N((await c.Post("/user_gifts/receive_all", new JsonObject { ["timestamp"] = 0 }))["received_count"]));
        Assert.Null((await c.Post("/user_gifts/receive", new JsonObject { ["gid"] = left[0]!["gid"]!.GetValue<string>() }))["error_message"]);
        Assert.True(c.Stored(s => Armory.Weapons(s).OfType<JsonObject>().Any(w => w.Int("weapon_base_id") == 1008)));
        Assert.False((await c.Get("/my/data"))["has_gift"]!.GetValue<bool>());
    }

    [Fact]
    public async Task A_day_s_login_bonuses_wait_in_the_gift_box_and_are_received_from_there()
    {
        // The flag is the server's and not the player's, so the finally block clears it even when
        // an assertion fails; otherwise later tests would run with it on.
        Server.DailyOffers = true;
        try
        {
            using var c = ServerClient.NewPlayer(Server);
            await c.Get("/my/data");
            // The gifts a new player already has are remembered by key, so that what is left after
            // the bonus can only be the bonus's own.
            var before = (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().Select(g => g!["gid"]!.GetValue<string>()).ToHashSet();
            var items = c.Stored(s => s.Json(Inventory.Document).ToJsonString());
            var login = await c.Post("/login_bonuses/bulk_receive", new JsonObject { ["ids"] = new JsonArray(1, 2) });
            Assert.True(login["has_gift"]!.GetValue<bool>());
            // The inventory is unchanged right after the bonus: the items arrive when the gifts
            // are received from the box.
            Assert.Equal(items, c.Stored(s => s.Json(Inventory.Document).ToJsonString()));
            var bonuses = (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().OfType<JsonObject>()
                .Where(g => !before.Contains(g["gid"]!.GetValue<string>())).ToList();
            // Both sides are sorted ordinally, so the test requires the two messages but not their
            // order.
            Assert.Equal(new[] { HomeRoutes.LoginGiftMessages.Daily, HomeRoutes.LoginGiftMessages.Renovate }.Order(StringComparer.Ordinal),
                bonuses.Select(g => g["message"]!.GetValue<string>()).Order(StringComparer.Ordinal));
            Assert.All(bonuses, g => Assert.False(string.IsNullOrEmpty(g["name"]!.GetValue<string>())));
            var first = bonuses[0];
            var (item, count) = (N(first["item_id"]), N(first["quantity"]));
            var held = c.Stored(s => Inventory.Count(s, item));
            Assert.Null((await c.Post("/user_gifts/receive", new JsonObject { ["gid"] = first["gid"]!.GetValue<string>() }))["error_message"]);
            Assert.Equal(held + count, c.Stored(s => Inventory.Count(s, item)));
        }
        finally
        {
            Server.DailyOffers = false;
        }
    }

    [Fact]
    public async Task The_random_bonus_pays_once_a_server_day()
    {
        using var c = ServerClient.NewPlayer(Server);
        Assert.True((await c.Get("/my/data"))["has_unreceived_random_login_bonus"]!.GetValue<bool>());
        var bonus = await c.Post("/random_login_bonuses/receive");
        var contents = bonus["received_contents"]!.AsArray().OfType<JsonObject>().ToList();
        Assert.InRange(contents.Count, 1, 3);
        Assert.False(string.IsNullOrEmpty(bonus["character_message1"]?.GetValue<string>()));
        foreach (var item in contents)
        {
            var id = N(item["item_id"]);
            // What the bonus gives is not known beforehand, so no earlier count is taken; the
            // holding must be at least the quantity just paid.
            var held = c.Stored(s => ShopRoutes.Holding(s, id));
            Assert.True(held >= N(item["quantity"]), item.ToJsonString());
        }
        // A second try on the same day is answered with an empty list, not with an error.
        Assert.Empty((await c.Post("/random_login_bonuses/receive"))["received_contents"]!.AsArray());
        var record = await c.Get("/my/data");
        Assert.False(record["has_unreceived_random_login_bonus"]!.GetValue<bool>());
        Assert.InRange(N(record["next_random_login_bonus_time"]), 1, 86400);

        // One day on, the flag is raised and the bonus pays again, so the record of the first
        // receipt holds for its own day alone.
        c.Stored(s => { HomeRoutes.AdvanceDays(s, 1); return 0; });
        Assert.True((await c.Get("/my/data"))["has_unreceived_random_login_bonus"]!.GetValue<bool>());
        Assert.NotEmpty((await c.Post("/random_login_bonuses/receive"))["received_contents"]!.AsArray());
    }
}
