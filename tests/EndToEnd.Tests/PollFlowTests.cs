using Poll;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The poll over home: the ballot from the player's stored tickets, fetched afresh at each entry.</summary>
public sealed class PollFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static bool OnBallot => PollManager.State?.Owner?.CurrentRootStateName == "Ballot" && PollManager.UI!.GameObject.ActiveInHierarchy;

    private void Open()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Vote);
        RunUntil(() => Shown == SceneSendKey.Vote && OnBallot, "the ballot");
    }

    [Fact]
    public void The_ballot_shows_the_stored_tickets_and_a_later_entry_shows_what_a_vote_spent()
    {
        EnterHome();
        Open();
        var ballot = PollManager.UI!.Ballot;
        Assert.Equal("投票期間：12/31 23:59まで", ballot.ScheduleText);
        Assert.Equal((":30", ":3"), (ballot.Quantity1, ballot.Quantity2));
        Assert.False(ballot.ListForbidden);
        Assert.False(ballot.RankingForbidden);

        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        // Standby dropped the poll with the screen.
        RunUntil(() => PollManager.Data?.Voting is null, "the poll dropped");

        Model.VoteResult? result = null;
        ApiCall.Vote(1003, 4, 1, Replies.Handle<Model.VoteResult>(r => result = r, static () => { }));
        RunUntil(() => result is not null, "the vote");
        Open();
        Assert.Equal((":26", ":2"), (ballot.Quantity1, ballot.Quantity2));
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/voting"));
    }

    [Theory]
    [InlineData(0, ":0")]
    [InlineData(12345, ":12345")]
    public void A_stock_reads_as_a_colon_and_the_number(int owned, string shown) =>
        Assert.Equal(shown, Poll.UI.Ballot.Stock(new Model.ItemQuantity { quantity = owned }));

    [Fact]
    public void Each_failure_of_the_poll_fetch_shows_its_dialog_and_gives_the_screen_up()
    {
        SweepFirstFetch(SceneSendKey.Vote, "/voting", () => PollManager.Scene?.IsLoad == true, () => PollManager.State?.Owner?.CurrentRootStateName, () => OnBallot,
            () => Assert.Null(PollManager.Data?.Voting));
    }
}
