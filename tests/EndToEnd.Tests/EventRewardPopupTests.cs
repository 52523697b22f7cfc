/*
 * Drives the score reward popup of one event over the home screen, with a running client host
 * against the local test server. The tests enter home first, open the popup by a link, a home
 * banner or EventRewardManager.Show, then wait on Showing before they read the list. Closing is
 * asynchronous: Close starts the closing animation, and the manager counts as closed once IsParked
 * is true. Two theories call the list's and row's static rules directly, and the last test fails
 * the popup's request through ErrorSweep.
 */
using EventRewardList;
using EventRewardList.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The score reward popup over home against the local server: opened by its link or a home banner, where its list opens, its opening and closing, closed; then its one request failed.</summary>
public sealed class EventRewardPopupTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Must name the same event as the Show(1) that starts the sweep, or the sweep would include no
    /// request.
    /// </summary>
    private const string Path = "/events/1/event_score_rewards";

    /// <summary>
    /// The state name is tested first, so UI is read only once the popup has reached "Show". A
    /// missing SceneFront counts as not loading.
    /// </summary>
    private static bool Showing => EventRewardManager.State?.Owner?.CurrentRootStateName == "Show" && EventRewardManager.UI!.Shown
        && SceneFront.Instance?.Loading.IsActive != true;

    /// <summary>
    /// Runs the delegate inside a store transaction on the logged-in player's account, so EnterHome
    /// has to come first. Writers use it too, as SetAffection does by assigning in the delegate.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    /// <summary>
    /// Asks for the event top and waits for its reply before writing, because the write indexes
    /// straight into the stored entry of event 1 and would throw if that were absent.
    /// </summary>
    private void SetAffection(int value)
    {
        Model.RiderEventTop? top = null;
        ApiCall.GetRiderEventTop(1, Replies.Handle<Model.RiderEventTop>(r => top = r, static () => { }));
        RunUntil(() => top is not null, "the event top");
        Stored(s => s.Json(TributeRoutes.Document)["events"]!["1"]!["affection"] = value);
    }

    /// <summary>
    /// With 700 stored, the rewards at 100, 300 and 600 are reached and 1000 is next, so the list
    /// starts at index 2, the 600 row.
    /// </summary>
    [Fact]
    public void The_link_opens_the_list_at_the_row_before_the_next_reward_and_the_close_button_parks_it()
    {
        EnterHome();
        SetAffection(700);
        Vorel.LinkTo.LinkManager.Action("Scene,EventReward,1");
        RunUntil(() => Showing, "the popup");
        var list = EventRewardManager.UI!.RewardList;
        Assert.Equal([100L, 300, 600, 1000, 12000], list.Rewards.Select(r => r.score));
        // Three received: the third is the first row, so the next to reach shows under it.
        Assert.Equal(2, list.FirstShown);
        Assert.Equal(("現在の親愛度", "700"), (list.ContributionText, list.Possession));
        Assert.False(list.EmptyShown);
        Assert.Equal(SceneSendKey.Home, Shown);

        EventRewardManager.Close();
        RunUntil(() => EventRewardManager.Instance is { IsParked: true }, "parked");
        Assert.Null(EventRewardManager.Data!.ScoreRewardList);
        // A link without a number opens nothing.
        Vorel.LinkTo.LinkManager.Action("Scene,EventReward,x");
        // Nothing happening can't be waited for, so a few frames run to give a wrong opening time
        // to show.
        Host.Step(5);
        Assert.True(EventRewardManager.Instance!.IsParked);
    }

    [Fact]
    public void It_grows_in_on_its_opening_and_stays_up_until_its_closing_has_played()
    {
        EnterHome();
        EventRewardManager.Show(1);
        RunUntil(() => Showing, "the popup");
        var ui = EventRewardManager.UI!;
        var fade = ui.UIAnimator.GameObject.GetComponent<Platform.UI.CanvasGroup>()!;
        var box = ui.UIAnimator.Transform.Find("Box")!;
        // A normalized time of 1 or more means the clip has played through; the name check alone
        // would pass on its first frame.
        RunUntil(() => ui.UIAnimator.GetCurrentAnimatorStateInfo(0) is var info && info.IsName(UICanvas.ShowState) && info.NormalizedTime >= 1,
            "the opening played");
        Assert.Equal((1f, 1f), (fade.Alpha, box.LocalScale.X));

        EventRewardManager.Close();
        // The panel plays out still shown, the taps below still held off, before it hides.
        RunUntil(() => ui.UIAnimator.GetCurrentAnimatorStateInfo(0).IsName(UICanvas.HideState), "the closing");
        Assert.True(ui.Shown);
        RunUntil(() => EventRewardManager.Instance is { IsParked: true }, "parked");
        Assert.False(ui.Shown);
        Assert.True(ui.UIAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1);

        // Opened again, it plays its opening from the start, not the end of the last closing.
        EventRewardManager.Show(1);
        RunUntil(() => Showing, "the popup again");
        Assert.True(ui.UIAnimator.GetCurrentAnimatorStateInfo(0).IsName(UICanvas.ShowState));
        // The animator object is reused between openings, so the close flag must be down again
        // after the last closing.
        Assert.False(ui.UIAnimator.GetBool(UICanvas.CloseParameter));
    }

    /// <summary>
    /// Pairs a link with whether it opens the popup: a number does, while a non-number or a missing
    /// id leaves home as it was.
    /// </summary>
    public static TheoryData<string, bool> BannerLinks => new()
    {
        { "Scene,EventReward,1", true },
        { "Scene,EventReward,x", false },
        { "Scene,EventReward", false },
    };

    [Theory]
    [MemberData(nameof(BannerLinks))]
    public void A_home_banner_opens_the_popup_over_home_as_a_link_does(string link, bool opens)
    {
        EnterHome();
        var page = HomeEngine.HomeManager.UI!.Home.Menu.Carousel.GetComponentsInChildren<HomeEngine.UI.ZovoBanner>().First();
        // Gives an existing carousel page the link under test, so the click runs the banner's own
        // handler.
        page.Setup(new Model.Banner { link_to = link });
        page.OnClick();
        if (opens)
        {
            RunUntil(() => Showing, "the popup");
            Assert.Equal(1, EventRewardManager.Data!.EventId);
            Assert.Equal(5, EventRewardManager.UI!.RewardList.Rewards.Count);
        }
        else Host.Step(5);
        // Home stays underneath: a popup, no screen change.
        Assert.Equal(SceneSendKey.Home, Shown);
        // The pattern is also false when no manager instance exists, so the closed cases hold
        // whether or not the popup was ever made.
        Assert.Equal(opens, EventRewardManager.Instance is { IsOpen: true });
    }

    /// <summary>
    /// The row is the first unreceived index less one, kept at 0 or above: [true, true, false] has
    /// its first at 2 and gives 1. With everything received it is the last row, and an empty list
    /// gives 0.
    /// </summary>
    public static TheoryData<bool[], int> NextRows => new()
    {
        { [false, false, false], 0 },
        { [true, false, false], 0 },
        { [true, true, false], 1 },
        { [true, true, true], 2 },
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(NextRows))]
    public void The_list_opens_at_the_row_before_the_first_reward_not_received(bool[] received, int first) =>
        Assert.Equal(first, RewardList.GetNextRewardIndex([.. received.Select(r => new Model.EventScoreReward { received = r })]));

    [Theory]
    [InlineData("剣", 1, 1500000L, "剣", "1,500,000")]
    [InlineData("剣", 3, 0L, "剣×3", "0")]
    public void A_row_names_its_quantity_above_one_and_the_amount_with_separators(string name, int quantity, long score, string shown, string amount)
    {
        Assert.Equal(shown, RewardItem.NameOf(new Model.EventScoreReward { content_name = name, quantity = quantity }));
        Assert.Equal(amount, RewardList.Amount(score));
    }

    [Fact]
    public void Each_failure_of_its_list_shows_its_dialog_closes_it_and_keeps_nothing()
    {
        // Latched by Drive once the popup is open, so that Finished can tell parked after a
        // failure from parked before the start.
        var opened = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                opened = false;
            },
            Start = () => EventRewardManager.Show(1),
            Include = r => r.Path == Path,
            Drive = () => opened |= EventRewardManager.Instance is { IsOpen: true },
            Finished = () => Dialogs.Current is null && (Showing || (opened && EventRewardManager.Instance is { IsParked: true })),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(EventRewardManager.Data?.ScoreRewardList),
        };
        // Distinct folds the several failures of one path together; equality also proves that the
        // sweep did meet the request.
        Assert.Equal([Path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
