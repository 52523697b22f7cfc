using EventVenue;
using HomeEngine;
using HomeEngine.UI;
using Reward;
using Tribute;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The events' later pages reached by taps from where they are linked, as a player meets them on the days they come:
/// from home's event tab the tallied ranking, the final ranking rewards and the venue's score board; from the second
/// present event's top its reward pool with no ranking; and an event over telling the player so before she picks a present.
/// </summary>
public sealed class EventDaysFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static bool Idle => SceneFront.Instance?.Loading.IsActive != true;

    private static Reward.UI.UICanvas Rewards => RewardManager.UI!;

    private static bool OnReward(SceneType tab) => RewardManager.State is { } s && s.Owner?.CurrentRootStateName == tab.ToString()
        && RewardManager.Data!.Shown == tab && s.LoadScene == SceneType.None && Idle && Shown == SceneSendKey.Reward;

    private static bool OnTributeTop => TributeManager.State is { } s && s.Owner?.CurrentRootStateName == "TopLoop" && Idle && TributeManager.UI!.Top.IsActive;

    private static Platform.Rect Box(string path)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        Platform.GameObject.Find(path)!.RectTransform!.GetWorldCorners(corners);
        return Platform.Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    private void ToDay(int day) =>
        Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, s => { HomeRoutes.AdvanceDays(s, day - World.Day(s)); return true; });

    /// <summary>Home's information opened by its menu button, on its event tab, and the entry that links to <paramref name="link"/> tapped.</summary>
    private void TapEventEntry(string link)
    {
        RunUntil(() => Shown == SceneSendKey.Home && HomeManager.State?.Owner?.CurrentRootStateName == "Home" && Idle, "home");
        HomeMenu.SetPage(PageType.Information);
        RunUntil(() => HomeManager.Front?.Information is { IsOpen: true, IsClosing: false } && Idle, "the information");
        var information = HomeManager.Front!.Information;
        information.SetTab(Information.Tab.Events);
        Platform.Behaviour? row = null;
        RunUntil(() => (row = information.List.Rows.Select(r => r.GetComponent<InfoEntry>()).FirstOrDefault(e => e?.Info?.link_to == link)) is not null, "the entry of " + link);
        ((InfoEntry)row!).LinkTo();
    }

    [Fact]
    public void Homes_event_tab_leads_to_the_tallied_ranking_the_final_rewards_and_the_score_board_of_their_days()
    {
        EnterHome();
        TapEventEntry("Scene,Reward,3,RankingUser");
        RunUntil(() => OnReward(SceneType.RankingUser), "event 3's ranking");
        Assert.False(Rewards.RankingUser.ListShown);
        Assert.True(Rewards.RankingUser.Tallying.GameObject.ActiveSelf);
        // The tallying mark stands beside the player's place, not over it: even an unranked " 位" shows.
        Assert.True(Platform.GameObject.Find("/Reward/UI/RankingUser/MyRank/Tallying")!.ActiveInHierarchy);
        var mark = Box("/Reward/UI/RankingUser/MyRank/Tallying");
        var place = Box("/Reward/UI/RankingUser/MyRank/Value");
        Assert.True(mark.XMin >= place.XMax || mark.XMax <= place.XMin, $"the mark {mark} lies over the place {place}");
        Back();

        TapEventEntry("Scene,Reward,4,RankingReward");
        RunUntil(() => OnReward(SceneType.RankingReward), "event 4's ranking rewards");
        Assert.True(Rewards.RankingReward.FixedShown);
        Back();

        TapEventEntry("Scene,EventVenue,9");
        RunUntil(() => EventVenueManager.State?.Owner?.CurrentRootStateName == "Show" && Idle && Shown == SceneSendKey.EventVenue, "the venue's score board");
        Assert.Equal("Score", EventVenueManager.Data!.EventData!.frame_type);
        Back();

        // The next day the tally is over: the same event's entry leads to its final rewards.
        ToDay(1);
        TapEventEntry("Scene,Reward,3,RankingReward");
        RunUntil(() => OnReward(SceneType.RankingReward), "event 3's final ranking rewards");
        Assert.True(Rewards.RankingReward.FixedShown);
    }

    [Fact]
    public void The_second_present_events_reward_banner_shows_its_pool_without_a_ranking()
    {
        EnterHome();
        SceneParameter.data.tribute.eventId = 1;
        Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Tribute));
        RunUntil(() => OnTributeTop, "the first event's top");
        TributeManager.UI!.Top.Banners[0].OnLink();
        RunUntil(() => OnTributeTop && TributeManager.Data!.EventTop?.event_schedule_id == 2 && !TributeManager.Front!.TransitionImage.Shown, "the second event's top");
        TributeManager.UI!.Top.Banners[1].OnLink();
        RunUntil(() => OnReward(SceneType.RandomReward), "its reward pool");
        Assert.False(Rewards.Menu.Sub.TabsShown);
        Assert.True(Rewards.Menu.Sub.CountAloneShown);
        Back();
        RunUntil(() => OnTributeTop, "back at the present event");
    }

    [Fact]
    public void An_event_over_says_so_on_its_top_and_when_its_presents_are_asked_for_before_one_is_picked()
    {
        EnterHome();
        ToDay(10);
        SceneParameter.data.tribute.eventId = 1;
        Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Tribute));
        RunUntil(() => OnTributeTop, "the event's top");
        Assert.True(TributeManager.UI!.Top.Ranking.TallyingShown);
        Assert.Equal(TributeRoutes.EndedLine, TributeManager.Data!.EventTop!.rider_messages![0].text);
        TributeManager.State!.SwitchMenu(MenuType.Item);
        RunUntil(() => Dialogs.Current is not null, "the dialog");
        Assert.Contains(TributeRoutes.EndedMessage, Dialogs.Current!.Text, StringComparison.Ordinal);
        Dialogs.Current.Answer(true);
        RunUntil(() => OnTributeTop && Dialogs.Current is null, "the top again");
        Assert.False(TributeManager.UI!.ItemList.GameObject.ActiveSelf);
    }
}
