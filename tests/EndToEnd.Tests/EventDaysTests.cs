using System.Globalization;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The events' days on the server's one clock, asked as a device would on later days of the world: home's banner and
/// the event quest area count down to each event's end, the rankings are tallied the day after and then final, home's
/// event tab links each phase, and a clock run ahead (the program's --server-clock-days) meets the same days.
/// </summary>
public sealed class EventDaysTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static long? N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;

    /// <summary>Moves the player to a day of the world (the days are counted from its opening, today).</summary>
    private static void On(ServerClient c, int day)
    {
        var now = c.Stored(World.Day);
        c.Stored(s => { HomeRoutes.AdvanceDays(s, day - now); return true; });
    }

    private static IEnumerable<JsonObject> Rows(JsonNode? list) => (list as JsonArray ?? []).OfType<JsonObject>();

    private static string[] EventLinks(JsonObject information) =>
        [.. Rows(information["event_information_tab"]!["information"]).Select(i => i["link_to"]!.GetValue<string>()).Where(l => l.Contains("Reward,", StringComparison.Ordinal) || l.Contains("EventVenue", StringComparison.Ordinal))];

    [Fact]
    public async Task Home_and_the_quest_list_count_each_events_days_down_to_its_end()
    {
        using var c = ServerClient.NewPlayer(Server);
        var opened = c.Stored(World.Opened);
        // Event 1 (home's banner) runs until day 10 and closes on 14; event 7 (quest area 3) runs until day 12.
        var days = new (int Day, long? Banner, bool Area)[] { (0, 10, true), (9, 1, true), (10, 0, true), (12, 0, false), (14, null, false) };
        foreach (var (day, banner, area) in days)
        {
            On(c, day);
            var record = await c.Get("/my/data");
            var tribute = Rows(record["scroll_banners"]).FirstOrDefault(b => b["link_to"]?.GetValue<string>() == "Scene,Tribute,1");
            Assert.Equal((day, banner), (day, N(tribute?["rest_day"])));
            var asked = c.Stored(HomeRoutes.UnixNow);
            var star = Rows((await c.Get("/user_areas/all"))["user_areas"]).FirstOrDefault(a => N(a["area_id"]) == 3);
            Assert.Equal((day, area), (day, star is not null));
            if (star is null) continue;
            Assert.Equal(opened.AddDays(11).ToString("M/d", CultureInfo.InvariantCulture) + " 23:59まで", star["area"]!["end_time_text"]!.GetValue<string>());
            var end = new DateTimeOffset(opened.AddDays(12) - HomeRoutes.DayStartsAfterUtc, TimeSpan.Zero).ToUnixTimeSeconds();
            // Counted at the reply's second, somewhere between the ask and now.
            Assert.InRange(N(star["time_left"])!.Value, end - c.Stored(HomeRoutes.UnixNow), end - asked);
        }
    }

    [Fact]
    public async Task A_ranking_is_tallied_the_day_after_its_event_then_final_and_homes_event_tab_leads_to_each_phase()
    {
        using var c = ServerClient.NewPlayer(Server);
        async Task<(bool Tallying, bool Fixed)> Ranking(int id)
        {
            var users = await c.Get($"/events/{id}/event_ranking_users");
            return (users["tallying"]!.GetValue<bool>(), users["rank_fixed"]!.GetValue<bool>());
        }
        // Event 3 ended on day 0 and closes on 7; event 4 ended on day -2 and closes on 6; the venue's event 9 runs until 12, closes on 16.
        On(c, 0);
        Assert.Equal((true, false), await Ranking(3));
        Assert.Equal((false, true), await Ranking(4));
        Assert.Equal((false, false), await Ranking(1));
        Assert.Equal(["Scene,Reward,3,RankingUser", "Scene,Reward,4,RankingReward", "Scene,EventVenue,9"], EventLinks(await c.Get("/information/data")));
        Assert.Equal("Score", (await c.Get("/events/9"))["frame_type"]!.GetValue<string>());

        On(c, 1);
        Assert.Equal((false, true), await Ranking(3));
        Assert.Equal(["Scene,Reward,3,RankingReward", "Scene,Reward,4,RankingReward", "Scene,EventVenue,9"], EventLinks(await c.Get("/information/data")));

        On(c, 7);
        Assert.Equal(["Scene,EventVenue,9"], EventLinks(await c.Get("/information/data")));

        On(c, 10);
        Assert.Equal((true, false), await Ranking(1));

        On(c, 16);
        Assert.Empty(EventLinks(await c.Get("/information/data")));
        Assert.Equal(EventCalendar.EndedMessage, (await c.Get("/events/9"))["error_message"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_clock_run_ahead_meets_the_later_days_of_a_new_world()
    {
        await using var ahead = await GameServer.StartAsync(new GameServerOptions { ClockOffset = TimeSpan.FromDays(10), BadCertificateEndpoints = false });
        using var c = ServerClient.NewPlayer(ahead);
        Assert.Equal(10, c.Stored(World.Day));
        var top = await c.Get("/rider/events/1");
        Assert.True(top["tallying"]!.GetValue<bool>());
        var record = await c.Get("/my/data");
        Assert.Equal(0L, N(Rows(record["scroll_banners"]).Single(b => b["link_to"]?.GetValue<string>() == "Scene,Tribute,1")["rest_day"]));
    }
}
