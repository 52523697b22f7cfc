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
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Contains(server.Requests, r => r.Path == "/events/3/event_ranking_users");
        return Task.CompletedTask;
    });

    // The strip recycles its page objects, so a tap goes to its middle: the first banner (the present event's) until
    // the strip turns its first page.
    private const string Strip = "/Home/Page/Main/Menu/Banner";
    private const string Tribute = "/Tribute/GUI/Top/";

    public static TheoryData<string, int> Days => new()
    {
        // The walk's name and the world's day a normal run meets it on (README's day table).
        { "days-left", 0 },
        { "final", 1 },
        { "ended", 10 },
    };

    /// <summary>
    /// A normal run on its built-in server at a day of the world (--server-clock-days on a fresh device): the present
    /// event's banner and top with its days left, the ranking that turned final the day after its tally, and the present
    /// event's top once it is over and being tallied.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Days))]
    public void A_normal_run_meets_each_events_phase_on_its_day(string name, int day) => OnFreshDevice("vorel-event-phase", data =>
    {
        string[] device = ["--data", data, "--tutorial-done", "--no-daily-offers", "--server-clock-days", day.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Register(device);
        string Shot(string step) => Path.Combine(Shots, $"event-phase-{name}-{step}.png");
        string[] steps = name switch
        {
            // The strip pages on by itself, so its shot takes the frame as it is.
            "days-left" =>
            [
                "--wait-for", Strip + "/Strip/item_0/Picture", "--wait-gone", Loading, "--while-moving", "--screenshot-then", Shot("home"),
                "--click-when", Strip, "--wait-for", Tribute + "Title", "--wait-for", Tribute + "Present", "--wait-frames", "30", "--screenshot-then", Shot("top"),
            ],
            "final" =>
            [
                "--wait-for", InfoButton, "--wait-gone", Loading, "--click-when", InfoButton, "--wait-for", "/Front/Information/Close",
                "--click-when", "/Front/Information/Tabs/Events", "--wait-for", Rows + "/ThumbnailRow/Picture",
                "--click-when", Rows + "/ThumbnailRow", "--wait-for", "/Reward/UI/RankingReward/MyRank/Fixed",
                "--wait-frames", "30", "--screenshot-then", Shot("reward"),
            ],
            "ended" =>
            [
                "--wait-for", Strip + "/Strip/item_0/Picture", "--wait-gone", Loading,
                "--click-when", Strip, "--wait-for", Tribute + "Ranking/Tallying", "--wait-frames", "30", "--screenshot-then", Shot("top"),
            ],
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
        };
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, "--click-when", MenuTap, .. steps, "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
    });
}
