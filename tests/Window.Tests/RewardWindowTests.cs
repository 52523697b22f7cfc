using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The reward lists in the real window: from home's banner to the present event, its reward banner, the four tabs, the
/// pool's sort and the players around the player, then back to the present event.
/// </summary>
public sealed class RewardWindowTests
{
    private const string Root = "/Reward/UI";
    private const string Tabs = Root + "/Menu/Sub/Tabs";
    private const string HomeBanner = "/Home/Page/Main/Menu/Banner/Strip/item_0";

    [SkippableFact]
    public Task The_four_tabs_are_walked_from_the_present_events_banner_and_back_by_taps() => OnNormalServer("vorel-reward", (server, device, _) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"reward-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device,
            "--click-when", MenuTap,
            "--wait-for", HomeBanner + "/Picture", "--click-when", HomeBanner,
            "--wait-for", "/Tribute/GUI/Top/Right/Banners/Banner1",
            "--click-when", "/Tribute/GUI/Top/Right/Banners/Banner1",
            "--wait-for", Root + "/Score/View/Rows/Row0",
            "--screenshot-then", Shot("score"),
            "--click-when", Tabs + "/RandomTab",
            "--wait-for", Root + "/Random/View/Rows/Row0",
            "--screenshot-then", Shot("random"),
            "--click-when", Root + "/Random/Sort",
            "--wait-log", Reward.UI.RandomReward.ListChangedLine + "every content",
            "--screenshot-then", Shot("random-all"),
            "--click-when", Tabs + "/RankingRewardTab",
            "--wait-for", Root + "/RankingReward/View/Rows/Row0",
            "--screenshot-then", Shot("ranking-reward"),
            "--click-when", Tabs + "/RankingUserTab",
            "--wait-for", Root + "/RankingUser/View/Rows/Row0",
            "--screenshot-then", Shot("ranking"),
            "--click-when", Root + "/RankingUser/TitleFrame/Near",
            // The players around the player: none, for this player has no score yet.
            "--wait-gone", Root + "/RankingUser/View/Rows/Row0",
            "--screenshot-then", Shot("ranking-near"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", "/Tribute/GUI/Top/Right/Banners/Banner1",
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        var asked = server.Requests.Select(r => r.Path).ToList();
        foreach (var path in new[] { "/events/1/event_score_rewards", "/rider/events/1/rider_reward_contents", "/events/1/event_ranking_rewards", "/events/1/event_ranking_users" })
            Assert.Contains(path, asked);
    });
}
