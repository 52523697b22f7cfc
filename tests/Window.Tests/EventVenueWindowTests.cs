using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The event venue in the real window: from the quest menu's event area and its event button to the venue, its score
/// reward popup, the quest banner to the event's quests and back to the venue, and back home.
/// </summary>
public sealed class EventVenueWindowTests
{
    private const string Root = "/EventVenue/UI";
    private const string Popup = "/EventRewardList/Receiver/Box";

    [SkippableFact]
    public Task The_venue_is_walked_from_the_quest_menu_to_its_popup_its_quests_and_home_by_taps() => OnNormalServer("vorel-venue", (server, device, _) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"venue-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap, "--click-when", BattlesRoadWindowTests.HomeQuest, "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
            "--wait-for", "/Quest/Base/AreaList/Scroll/Rows/Area1",
            "--drag-when", "/Quest/Base/AreaList/Tabs/View", "-100", "0",
            "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area3",
            "--click-when", "/Quest/Base/QuestMenu/Top",
            "--wait-for", Root + "/Board/Reward/Next/Icon",
            "--wait-for", Root + "/Items/Panel/Texts/Name",
            "--wait-frames", "30", "--screenshot-then", Shot("board"),
            "--click-when", Root + "/Board/Reward/ListButton",
            "--wait-for", Popup + "/List/View/Rows/Row0",
            "--wait-frames", "30", "--screenshot-then", Shot("score-popup"),
            "--click-when", Popup + "/Close", "--wait-gone", Popup,
            "--click-when", Root + "/Setting/Switch", "--wait-log", "/user_event_settings replied",
            "--screenshot-then", Shot("switch-off"),
            "--click-when", Root + "/Banners/Banner",
            "--wait-for", "/Quest/Base/QuestMenu/Top",
            "--wait-frames", "30", "--screenshot-then", Shot("event-quests"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", Root + "/Board/Reward/ListButton",
            // The quest screen's title bar fades out as the venue comes back.
            "--wait-frames", "30", "--screenshot-then", Shot("back-again"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", "/Home/Page/Main/Menu/Banner/Strip/item_0",
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Equal(2, server.Requests.Count(r => r.Path == "/events/7"));
        Assert.Contains(server.Requests, r => r.Path == "/events/7/event_score_rewards");
        Assert.Single(server.Requests, r => r.Path == "/user_event_settings");
    });
}
