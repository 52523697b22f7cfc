using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A new player's first day in the real window: home's information, its event tab, and its first entry (the ranking
/// of the event that ended yesterday, being tallied) tapped through to the reward screen's tallying message.
/// </summary>
public sealed class EventDaysWindowTests
{
    private const string Rows = "/Front/Information/List/Content";
    private const string InfoButton = "/Home/Page/Main/Menu/Right/Info";
    private const string Loading = "/Forefront/Loading/Label";

    [SkippableFact]
    public Task Homes_event_tab_leads_to_the_tallied_ranking_by_taps() => WithPlayer("vorel-event-days", (server, device, _) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"event-days-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device,
            "--click-when", MenuTap,
            // The right menu's button once home has settled (its loading indicator down).
            "--wait-for", InfoButton, "--wait-gone", Loading, "--click-when", InfoButton,
            "--wait-for", "/Front/Information/Close",
            "--click-when", "/Front/Information/Tabs/Events",
            "--wait-for", Rows + "/ThumbnailRow/Picture",
            "--screenshot-then", Shot("information"),
            "--click-when", Rows + "/ThumbnailRow",
            "--wait-for", "/Reward/UI/RankingUser/Tallying",
            "--screenshot-then", Shot("tallying"),
            // The festival's score board, its third entry.
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", InfoButton, "--wait-gone", Loading, "--click-when", InfoButton,
            "--click-when", "/Front/Information/Tabs/Events",
            "--click-when", Rows + "/ThumbnailRow2",
            "--wait-for", "/EventVenue/UI/Board/Result/Records/Record/Back", "--wait-for", "/EventVenue/UI/Board/Title", "--wait-gone", Loading,
            "--screenshot-then", Shot("score-board"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Contains(server.Requests, r => r.Path == "/events/3/event_ranking_users");
        Assert.Contains(server.Requests, r => r.Path == "/events/9");
        return Task.CompletedTask;
    });

    private const string HomeBanner = "/Home/Page/Main/Menu/Banner/Strip/item_0";
    private const string Ranking = "/Tribute/GUI/Top/Left/Ranking";

    /// <summary>A new player on the built-in server's day N, from the title through the steps (no offers in the way).</summary>
    private static void OnDay(int day, string folder, params string[] steps)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Shots);
            var (code, output) = DesktopWindowTests.RunDesktop([
                "--data", data, "--tutorial-done", "--server-clock-days", day.ToString(System.Globalization.CultureInfo.InvariantCulture), "--no-daily-offers",
                "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--click-when", MenuTap,
                .. steps, "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // The next day the letters' ranking is final: its rewards and its players both wear the final mark.
    [SkippableFact]
    public void The_day_after_the_ranking_is_final_on_both_ranking_tabs() => OnDay(1, "vorel-event-final",
        "--wait-for", InfoButton, "--wait-gone", Loading, "--click-when", InfoButton,
        "--click-when", "/Front/Information/Tabs/Events",
        "--click-when", Rows + "/ThumbnailRow",
        "--wait-for", "/Reward/UI/RankingReward/MyRank/Fixed", "--wait-for", "/Reward/UI/RankingReward/View/Rows/Row0",
        "--screenshot-then", Path.Combine(Shots, "event-days-final-rewards.png"),
        "--click-when", "/Reward/UI/Menu/Sub/Tabs/RankingUserTab",
        "--wait-for", "/Reward/UI/RankingUser/MyRank/Fixed", "--wait-for", "/Reward/UI/RankingUser/View/Rows/Row0",
        "--screenshot-then", Path.Combine(Shots, "event-days-final-ranking.png"));

    // The present event's last day is tallied, the day after final: its top says which, beside her place.
    [SkippableTheory]
    [InlineData(10, "Tallying")]
    [InlineData(11, "Fixed")]
    public void The_present_events_ranking_mark_follows_its_days(int day, string mark) => OnDay(day, "vorel-event-mark",
        "--wait-for", HomeBanner + "/Picture", "--click-when", HomeBanner,
        "--wait-for", Ranking + "/" + mark, "--wait-gone", "/Tribute/Front/Transition",
        "--screenshot-then", Path.Combine(Shots, $"tribute-day{day}-{mark.ToLowerInvariant()}.png"),
        "--click-when", Ranking + "/Button",
        "--wait-for", "/Reward/UI/RankingUser/MyRank/" + mark,
        "--screenshot-then", Path.Combine(Shots, $"reward-day{day}-{mark.ToLowerInvariant()}.png"));

    // The strip recycles its page objects, so a tap goes to its middle: the first banner (the present event's) until
    // the strip turns its first page.
    private const string Strip = "/Home/Page/Main/Menu/Banner";
    private const string Tribute = "/Tribute/GUI/Top/";

    /// <summary>
    /// A normal run on its built-in server's first day (a fresh device): the present event's banner and top with its
    /// days left. The later phases are the day walks above.
    /// </summary>
    [SkippableFact]
    public void A_normal_run_meets_the_present_events_days_left_on_its_first_day() => OnNormalRun("vorel-event-phase", device =>
    {
        string Shot(string step) => Path.Combine(Shots, $"event-phase-days-left-{step}.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, "--click-when", MenuTap,
            // The strip pages on by itself, so its shot takes the frame as it is.
            "--wait-for", Strip + "/Strip/item_0/Picture", "--wait-gone", Loading, "--while-moving", "--screenshot-then", Shot("home"),
            "--click-when", Strip, "--wait-for", Tribute + "Left/Title", "--wait-for", Tribute + "Filter/Present", "--wait-still", "--screenshot-then", Shot("top"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
    });
}
