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
}
