/*
 * Runs the built-in server through successive days and checks what it offers, grants and
 * remembers. A test registers a player through ServerClient, reads the daily record, posts the
 * receive requests, then moves the clock and reads the record again. Offers packs a record into
 * one short string, so one comparison covers the bonuses and the flags together. Most tests share
 * the fixture's server and drive it through _clock, and the settings they change on it are put
 * back in OnDispose. The restart test instead starts servers of its own on a temporary data folder
 * and gets its next day from ClockOffset.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's days as a player lives them, asked as a device would with the server's clock moved: each
/// day's first record offers that day's login bonuses, a new player's first days the campaign (a lottery ticket each)
/// and the special bonus, the information opens by itself until read, a held monthly pack pays once a day for its
/// term, the day turns at midnight Japan time, and what was received stays received across a restart.
/// </summary>
public sealed class ServerDayTests : ApiTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// begins at the clock's starting time whatever an earlier one added to it.
    /// </summary>
    private readonly TestClock _clock = new();

    public ServerDayTests(ServerFixture fixture) : base(fixture)
    {
        // The fixture's server outlives this test, so both settings are made here for the test and
        // undone in OnDispose.
        Server.DailyOffers = true;
        Server.Clock = _clock;
    }

    protected override void OnDispose()
    {
        // Without this, tests that use the same server later would meet daily offers they do not
        // expect and a clock that stands still.
        Server.DailyOffers = false;
        Server.Clock = TimeProvider.System;
    }

    /// <summary>A clock the test moves; noon in Japan on a winter day to begin with.</summary>
    private sealed class TestClock : TimeProvider
    {
        /// <summary>
        /// 03:00 UTC is 12:00 in Japan, so twelve hours remain before the server's day turns. Time
        /// stands still until a test assigns this, which is what lets remaining times be compared
        /// to the second.
        /// </summary>
        public DateTimeOffset Now { get; set; } = new(2027, 1, 10, 3, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// Only the wall-clock reading is replaced; timers and timestamps of the base TimeProvider
        /// go on in real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// A value that is absent or not a whole number fails the test with the offending JSON in the
    /// message, rather than passing as zero. The result is narrowed to int, so it suits ids, counts
    /// and seconds within that range.
    /// </summary>
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    /// <summary>
    /// A field that is absent or not an array counts as no ids, which Offers shows as an empty
    /// section.
    /// </summary>
    private static int[] Ids(JsonObject record, string field) => record[field] is JsonArray a ? [.. a.Select(N)] : [];

    /// <summary>
    /// An absent flag reads as false; a value that is there but not a boolean throws.
    /// </summary>
    private static bool Flag(JsonObject record, string field) => record[field] is JsonValue v && v.GetValue<bool>();

    /// <summary>What a record offers, in one line: login, renewed, campaign ids, special (S), information (I), monthly (M).</summary>
    private static string Offers(JsonObject r) =>
        $"{string.Join(",", Ids(r, "unreceived_login_bonus_ids"))}|{string.Join(",", Ids(r, "unreceived_renovate_login_bonus_ids"))}|{string.Join(",", Ids(r, "unreceived_login_bonus_campaign_ids"))}|" +
        $"{(Flag(r, "has_unreceived_daily_login_bonus") ? "S" : "")}{(Flag(r, "show_information") ? "I" : "")}{(Flag(r, "exists_receving_monthly_diamond") ? "M" : "")}";

    /// <summary>
    /// Counts the ticket items still in the inventory. Opening the lottery page turns them into
    /// numbered tickets and brings this to zero, so it has to be read before that page is asked
    /// for.
    /// </summary>
    private static int LotteryItems(ServerClient c) => c.Stored(s => Inventory.Count(s, HomeRoutes.LotteryTicketItem));

    /// <summary>
    /// The loop runs two days past the special bonus, so the days on which it has ended are checked
    /// as well. Its order matters: read the record, receive everything, read again, and only then
    /// move the clock.
    /// </summary>
    [Fact]
    public async Task Each_day_offers_its_login_bonuses_once_and_a_new_players_first_days_the_campaign_and_the_special_bonus()
    {
        using var c = ServerClient.NewPlayer(Server);
        // The length of login bonus 1's reward list is taken from the master data, because the
        // expected day number below wraps round at it.
        var rewards = Server.MasterData()["home_login_bonuses"]!.AsArray().OfType<JsonObject>().Single(b => N(b["id"]) == 1)["rewards"]!.AsArray().Count;
        var tickets = 0;
        for (var day = 0; day <= HomeRoutes.SpecialDays + 1; day++)
        {
            var record = await c.Get("/my/data");
            var campaign = day < HomeRoutes.CampaignDays ? "3" : "";
            var special = day < HomeRoutes.SpecialDays ? "S" : "";
            // A new player's first day reads "1|2|3|SI" and her second "1|2|3|S": the information
            // was read on the first day and does not open again.
            Assert.Equal($"1|2|{campaign}|{special}{(day == 0 ? "I" : "")}", Offers(record));

            var login = await c.Post("/login_bonuses/bulk_receive", new JsonObject { ["ids"] = new JsonArray(1, 2) });
            var results = login["receive_login_bonus_results"]!.AsArray().OfType<JsonObject>().ToList();
            // The results come back in the order of the ids: bonus 1 is the ordinary one, bonus 2
            // the renewed one.
            Assert.Equal([false, true], results.Select(r => r["is_renovate"]!.GetValue<bool>()));
            // Days are numbered from 1 and start over after the last reward. With a list of 7,
            // loop days 0 to 6 would give 1 to 7 and day 7 would give 1 again.
            Assert.Equal(day % rewards + 1, N(results[0]["day"]));
            if (campaign != "")
            {
                var stamp = (await c.Post("/login_bonus_campaigns/bulk_receive", new JsonObject { ["ids"] = new JsonArray(3) }))["receive_login_bonus_campaign_results"]!.AsArray().Single()!;
                Assert.Equal(day + 1, N(stamp["day"]));
                tickets++;
            }
            Assert.Equal(tickets, LotteryItems(c));
            var groups = await c.Post("/daily_login_bonus_groups/receive");
            // This is posted on days without the special bonus too, where the reply must say that
            // no gift was sent.
            Assert.Equal(special != "", groups["has_gift"]!.GetValue<bool>());
            // Reading the information is what clears its flag; without this request the empty
            // record expected next would still carry the "I".
            if (day == 0) await c.Get("/information/data");

            // The same day again: everything received stays received; a stray receive gives nothing more.
            Assert.Equal("|||", Offers(await c.Get("/my/data")));
            // A repeated receive is answered normally with an empty result list, not with an
            // error.
            Assert.Empty((await c.Post("/login_bonuses/bulk_receive", new JsonObject { ["ids"] = new JsonArray(1, 2) }))["receive_login_bonus_results"]!.AsArray());
            Assert.Empty((await c.Post("/login_bonus_campaigns/bulk_receive", new JsonObject { ["ids"] = new JsonArray(3) }))["receive_login_bonus_campaign_results"]!.AsArray());
            Assert.Equal(tickets, LotteryItems(c));
            _clock.Now += TimeSpan.FromDays(1);
        }
        // The campaign's tickets become numbered lottery tickets on the lottery page.
        Assert.Equal(HomeRoutes.CampaignDays, (await c.Get("/user_lottery_tickets"))["user_lottery_tickets"]!.AsArray().Count);
        // The page request above has turned the items into numbered tickets, so none may be left
        // to be turned a second time.
        Assert.Equal(0, LotteryItems(c));
    }

    /// <summary>The special bonus's gifts in the box, oldest first: item, quantity.</summary>
    private static async Task<List<string>> SpecialGifts(ServerClient c) =>
        [.. (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().OfType<JsonObject>()
            .Where(g => g["message"]!.GetValue<string>() == "スペシャルログインボーナス")
            .Select(g => $"{N(g["item_id"])}x{N(g["quantity"])}").Reverse()];

    [Fact]
    public async Task The_special_bonus_sends_the_day_it_shows_to_the_gift_box_once_a_server_day()
    {
        using var c = ServerClient.NewPlayer(Server);
        // Taken before any gift is received, as the base for the purse total at the end.
        var rubies = c.Stored(s => ShopRoutes.Holding(s, ShopRoutes.Ruby));
        var expected = new List<string>();
        // Days count from 1 here, to match the number the stamped cell shows, and run one day past
        // the bonus to see that nothing is stamped then.
        for (var day = 1; day <= HomeRoutes.SpecialDays + 1; day++)
        {
            await c.Get("/my/data");
            // The token names the day's request. Sending it again repeats the stored answer, while
            // a new day's token asks afresh.
            var body = new JsonObject { ["request_token"] = "special-" + day };
            var groups = await c.Post("/daily_login_bonus_groups/receive", body.DeepClone().AsObject());
            var cells = groups["daily_login_bonus_groups"]!.AsArray().SelectMany(g => g!["daily_login_bonuses"]!.AsArray()).OfType<JsonObject>().ToList();
            var got = cells.Where(d => d["status"]!.GetValue<string>() == "get").ToList();
            if (day <= HomeRoutes.SpecialDays)
            {
                // The stamped cell is the day, and the gift is what that cell shows.
                var cell = Assert.Single(got);
                Assert.Equal(day, N(cell["texture_id"]));
                // The box lists the newest gift first, so the first entry is the one just sent;
                // SpecialGifts reverses that order to compare with the expected list.
                var gift = (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().OfType<JsonObject>().First();
                Assert.Equal(N(cell["quantity"]), N(gift["quantity"]));
                expected.Add($"{N(gift["item_id"])}x{N(gift["quantity"])}");
            }
            else Assert.Empty(got);
            Assert.All(cells, d => Assert.True(N(d["quantity"]) > 0, "every day of the board names what it gives"));
            // A retried request answers the same; another receive that day sends nothing more.
            Assert.Equal(groups.ToJsonString(), (await c.Post("/daily_login_bonus_groups/receive", body.DeepClone().AsObject())).ToJsonString());
            // Without the token this is a new request and not a retry, so it shows that the day
            // itself limits the gift.
            Assert.False((await c.Post("/daily_login_bonus_groups/receive"))["has_gift"]!.GetValue<bool>());
            Assert.Equal(expected, await SpecialGifts(c));
            _clock.Now += TimeSpan.FromDays(1);
        }
        Assert.Equal(HomeRoutes.SpecialDays, expected.Count);
        // Taken from the box, the currencies reach the purse (the welcome gifts' rubies with them).
        var rubiesSent = (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().OfType<JsonObject>().Where(g => N(g["item_id"]) == ShopRoutes.Ruby).Sum(g => N(g["quantity"]));
        Assert.Equal(0, N((await c.Post("/user_gifts/receive_all", new JsonObject { ["timestamp"] = 0 }))["timestamp"]));
        Assert.Empty(await SpecialGifts(c));
        // The sum was taken over every ruby gift in the box before it was emptied, so the purse
        // must have grown by exactly that much.
        Assert.Equal(rubies + rubiesSent, c.Stored(s => ShopRoutes.Holding(s, ShopRoutes.Ruby)));
    }

    /// <summary>
    /// Each row receives everything at the first time and looks again at the second. One second
    /// across 15:00 UTC brings a new day, nearly 24 hours inside one Japanese day do not, and
    /// crossing midnight UTC changes nothing.
    /// </summary>
    [Theory]
    // The day turns at midnight Japan time (15:00 UTC), not at midnight UTC.
    [InlineData("2027-01-10T14:59:59Z", "2027-01-10T15:00:00Z", true)]
    [InlineData("2027-01-10T15:00:00Z", "2027-01-11T14:59:59Z", false)]
    [InlineData("2027-01-10T23:59:59Z", "2027-01-11T00:00:01Z", false)]
    [InlineData("2027-01-10T03:00:00Z", "2027-01-12T03:00:00Z", true)]
    public async Task The_day_turns_at_midnight_in_japan(string first, string second, bool newDay)
    {
        using var c = ServerClient.NewPlayer(Server);
        _clock.Now = DateTimeOffset.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        // Only the start is compared, since the information flag may follow it; that is read
        // below, so the second look can compare the whole string.
        Assert.StartsWith("1|2|3|S", Offers(await c.Get("/my/data")));
        await c.Post("/login_bonuses/bulk_receive", new JsonObject { ["ids"] = new JsonArray(1, 2) });
        await c.Post("/login_bonus_campaigns/bulk_receive", new JsonObject { ["ids"] = new JsonArray(3) });
        await c.Post("/daily_login_bonus_groups/receive");
        await c.Get("/information/data");
        _clock.Now = DateTimeOffset.Parse(second, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(newDay ? "1|2|3|S" : "|||", Offers(await c.Get("/my/data")));
    }

    [Fact]
    public async Task A_held_monthly_pack_pays_once_a_day_for_its_term_with_its_premium_time_and_a_player_without_one_gets_nothing()
    {
        using var c = ServerClient.NewPlayer(Server);
        var record = await c.Get("/my/data");
        Assert.DoesNotContain("M", Offers(record));
        Assert.Empty(record["active_user_monthly_diamond_packs"]!.AsArray());
        // With no pack held the request is still answered normally, with an empty gift list.
        Assert.Empty((await c.Post("/monthly_diamond/receive"))["gifts"]!.AsArray());

        c.Stored(s =>
        {
            // Puts the pack straight into the stored state, leaving the purchase to its own test
            // below. The zero returned is there because Stored needs a result.
            HomeRoutes.StartMonthlyPack(s);
            return 0;
        });
        // Read after the pack has started, so the total at the end measures the daily grants
        // alone.
        var diamonds = c.Stored(s => s.Player.Int("diamond_amount"));
        for (var day = 0; day < HomeRoutes.MonthlyPackDays; day++)
        {
            record = await c.Get("/my/data");
            Assert.EndsWith("M", Offers(record));
            var pack = record["active_user_monthly_diamond_packs"]!.AsArray().Single()!;
            // The day the pack starts counts as the first of its term: the full term remains on
            // loop day 0, and exactly one day, 86400 seconds, on the last paying day.
            Assert.Equal((HomeRoutes.MonthlyPackDays - day) * 86400L, N(pack["remaining_time"]));
            Assert.Equal("ダイヤ", (await c.Post("/monthly_diamond/receive"))["gifts"]!.AsArray()[^1]!["name"]!.GetValue<string>());
            Assert.Empty((await c.Post("/monthly_diamond/receive"))["gifts"]!.AsArray());
            Assert.DoesNotContain("M", Offers(await c.Get("/my/data")));
            _clock.Now += TimeSpan.FromDays(1);
        }
        // Each day of the term paid 50 diamonds once, and the second receive of each day added
        // nothing.
        Assert.Equal(diamonds + 50 * HomeRoutes.MonthlyPackDays, c.Stored(s => s.Player.Int("diamond_amount")));
        // The term over: no grant, no premium time.
        record = await c.Get("/my/data");
        Assert.DoesNotContain("M", Offers(record));
        Assert.Empty(record["active_user_monthly_diamond_packs"]!.AsArray());
        Assert.Empty((await c.Post("/monthly_diamond/receive"))["gifts"]!.AsArray());
    }

    private const string BuyPack = "/monthly_diamond_packs/1/purchase";

    [Fact]
    public async Task A_new_player_comes_to_hold_a_monthly_pack_by_buying_it_once_in_its_term_and_again_after()
    {
        using var c = ServerClient.NewPlayer(Server);
        Assert.DoesNotContain("M", Offers(await c.Get("/my/data")));
        // A refusal comes as an ordinary 200 reply with an error type in it, which is why Post,
        // which insists on 200, can be used here.
        Assert.Equal("Error", (await c.Post("/monthly_diamond_packs/2/purchase"))["error_type"]?.GetValue<string>());

        var token = Guid.NewGuid().ToString("N");
        // The raw bytes are kept so that the retry can be compared exactly.
        var (_, first) = await c.SendRaw(HttpMethod.Post, BuyPack, new JsonObject { ["request_token"] = token });
        var bought = (JsonObject)WireFormat.Decode(first)!;
        Assert.True(bought["exists_receving_monthly_diamond"]!.GetValue<bool>());
        Assert.Equal(HomeRoutes.MonthlyPackDays * 86400L, N(bought["active_user_monthly_diamond_packs"]!.AsArray().Single()!["remaining_time"]));
        // The same purchase again (a retry of a lost reply) is the first answer; another within the term is refused.
        _clock.Now += TimeSpan.FromMinutes(5);
        var (_, again) = await c.SendRaw(HttpMethod.Post, BuyPack, new JsonObject { ["request_token"] = token });
        // Five minutes have passed, so an answer worked out anew would show 300 seconds less;
        // equal bytes mean that the first reply was repeated.
        Assert.Equal(first, again);
        _clock.Now += TimeSpan.FromDays(3);
        // No token goes with this one, so it counts as a second purchase and is refused while the
        // pack runs.
        Assert.Equal("Error", (await c.Post(BuyPack))["error_type"]?.GetValue<string>());
        var record = await c.Get("/my/data");
        Assert.EndsWith("M", Offers(record));
        // Three days and the five minutes before them have passed since the purchase, hence the
        // 300 seconds taken off. The refused purchase must not have lengthened the term.
        Assert.Equal((HomeRoutes.MonthlyPackDays - 3) * 86400L - 300, N(record["active_user_monthly_diamond_packs"]!.AsArray().Single()!["remaining_time"]));

        // Its term over, the pack is bought anew and its grants run again.
        _clock.Now += TimeSpan.FromDays(HomeRoutes.MonthlyPackDays);
        // A whole term on top of the three days already gone puts the clock past the end of the
        // first pack.
        Assert.DoesNotContain("M", Offers(await c.Get("/my/data")));
        Assert.Equal(HomeRoutes.MonthlyPackDays * 86400L, N((await c.Post(BuyPack))["active_user_monthly_diamond_packs"]!.AsArray().Single()!["remaining_time"]));
        Assert.EndsWith("M", Offers(await c.Get("/my/data")));
        Assert.Equal("ダイヤ", (await c.Post("/monthly_diamond/receive"))["gifts"]!.AsArray()[^1]!["name"]!.GetValue<string>());
    }

    /// <summary>The dates the information's entries show, tab by tab; the events' pages of the day come and go with their phases.</summary>
    private static async Task<string> InformationDates(ServerClient c)
    {
        var info = await c.Get("/information/data");
        // Entries linking to an event's reward or venue page depend on the event's phase on that
        // day, so they are left out; otherwise the dates could differ after nine days for reasons
        // this test is not about.
        static bool EventPage(JsonNode? e) => e!["link_to"]!.GetValue<string>() is var link
            && (link.StartsWith("Scene,Reward,", StringComparison.Ordinal) || link.StartsWith("Scene,EventVenue,", StringComparison.Ordinal));
        // Tabs are parted by a space and entries by a comma; an entry without a date leaves
        // nothing between two commas.
        return string.Join(" ", new[] { "topics_information_tab", "event_information_tab" }.Select(tab =>
            string.Join(",", info[tab]!["information"]!.AsArray().Where(e => !EventPage(e)).Select(e => e!["time"]!.GetValue<string>()))));
    }

    /// <summary>
    /// The dates are fixed distances back from the start day in Japan: 0, none, 6 and 8 days, then
    /// 4 and 5. The second row's 20:00 UTC on 2 March is already 3 March there, so 6 days back is
    /// 25 February.
    /// </summary>
    [Theory]
    [InlineData("2027-01-10T03:00:00Z", "1/10,,1/4,1/2 1/6,1/5")]
    [InlineData("2027-03-02T20:00:00Z", "3/3,,2/25,2/23 2/27,2/26")]
    public async Task The_informations_dates_are_of_the_players_start_and_stay_as_her_days_go_by(string started, string dates)
    {
        // The clock is set before the player is registered, so that her start falls on this date.
        _clock.Now = DateTimeOffset.Parse(started, System.Globalization.CultureInfo.InvariantCulture);
        using var c = ServerClient.NewPlayer(Server);
        await c.Get("/my/data");
        Assert.Equal(dates, await InformationDates(c));
        _clock.Now += TimeSpan.FromDays(9);
        await c.Get("/my/data");
        Assert.Equal(dates, await InformationDates(c));
    }

    [Fact]
    public async Task What_a_day_gave_stays_given_across_a_restart_and_a_server_started_a_day_ahead_offers_the_next()
    {
        // A folder of its own for each run, so no earlier run's players are found in it.
        var folder = Path.Combine(Path.GetTempPath(), "vorel-server-day", Guid.NewGuid().ToString("N"));
        try
        {
            // The key is all that is carried from one server to the next; the player must be found
            // again from the data folder alone.
            string key;
            // These servers do not follow _clock. Each is disposed at the end of its block, before
            // the next one opens the same folder.
            await using (var first = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder, DailyOffers = true, BadCertificateEndpoints = false }))
            {
                using var c = ServerClient.NewPlayer(first);
                key = c.UniqueKey;
                Assert.StartsWith("1|2|3|S", Offers(await c.Get("/my/data")));
                // Bonus 2 is left unreceived on purpose, so that the restarted server has
                // something to offer still.
                await c.Post("/login_bonuses/bulk_receive", new JsonObject { ["ids"] = new JsonArray(1) });
                await c.Post("/login_bonus_campaigns/bulk_receive", new JsonObject { ["ids"] = new JsonArray(3) });
            }
            await using (var again = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder, DailyOffers = true, BadCertificateEndpoints = false }))
            {
                using var c = ServerClient.Returning(again, key);
                // Only what was not received that day still waits.
                Assert.StartsWith("|2||S", Offers(await c.Get("/my/data")));
                Assert.Equal(1, c.Stored(s => Inventory.Count(s, HomeRoutes.LotteryTicketItem)));
            }
            // The offset makes this server's day the one after the receipts, without waiting or
            // touching the stored data.
            await using (var tomorrow = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder, DailyOffers = true, BadCertificateEndpoints = false, ClockOffset = TimeSpan.FromDays(1) }))
            {
                using var c = ServerClient.Returning(tomorrow, key);
                Assert.StartsWith("1|2|3|S", Offers(await c.Get("/my/data")));
                var login = await c.Post("/login_bonuses/bulk_receive", new JsonObject { ["ids"] = new JsonArray(1) });
                // Day 2 and not 1 shows that the count went on from what the first server stored.
                Assert.Equal(2, N(login["receive_login_bonus_results"]!.AsArray().Single()!["day"]));
                var stamp = await c.Post("/login_bonus_campaigns/bulk_receive", new JsonObject { ["ids"] = new JsonArray(3) });
                Assert.Equal(2, N(stamp["receive_login_bonus_campaign_results"]!.AsArray().Single()!["day"]));
            }
        }
        finally
        {
            // Cleaning up must not hide the test's own result: a file still held, or a folder that
            // was not created, is passed over.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public async Task The_gachas_once_a_day_draw_comes_back_with_the_next_server_day()
    {
        using var c = ServerClient.NewPlayer(Server);
        // Asks the server anew at each call, so it gives what is left of schedule 2's draws at the
        // clock's present time.
        async Task<int> Rest() => N((await c.Get("/gachas/top"))["elements"]!.AsArray().Single(e => N(e!["gacha_schedule_id"]) == 2)!["rest_count"]);
        Assert.Equal(1, await Rest());
        // Today's draw used, as a draw stores it.
        c.Stored(s =>
        {
            // The date is written as the server's own day in a culture-free form, and "s2" holds
            // the draws used on schedule 2. The record is left in place afterwards: only its date
            // growing old gives the draw back.
            s.Json(GachaRoutes.Document)["daily"] = new JsonObject { ["date"] = HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), ["s2"] = 1 };
            return 0;
        });
        Assert.Equal(0, await Rest());
        // Noon plus eleven hours is 23:00 in Japan, still the same day; the further hour reaches
        // midnight exactly, and the draw is back.
        _clock.Now += TimeSpan.FromHours(11);
        Assert.Equal(0, await Rest());
        _clock.Now += TimeSpan.FromHours(1);
        Assert.Equal(1, await Rest());
    }

    [Fact]
    public async Task A_test_servers_days_bring_nothing_of_their_own()
    {
        // Undoes what the constructor switched on, since this test is about a server without daily
        // offers; a day's passing must then bring nothing either.
        Server.DailyOffers = false;
        using var c = ServerClient.NewPlayer(Server);
        Assert.Equal("|||", Offers(await c.Get("/my/data")));
        _clock.Now += TimeSpan.FromDays(1);
        Assert.Equal("|||", Offers(await c.Get("/my/data")));
    }
}
