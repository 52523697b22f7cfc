/*
 * Drives a Poller, and the chat ticker, against a fake server while the test moves the host's
 * clock by hand. Poll attaches a poller to a fresh GameObject and gathers its replies and failures
 * in an Owner, and Sent counts what reached the server. A test logs in first, then polls, holding
 * requests or injecting faults to fix the moment a request ends. Intervals are checked from both
 * sides: a step that stops just short must send nothing, and a small further step must bring the
 * next request.
 */
using Api;
using Game.Tests.Shell;
using Game.Tests.Support;
using Model;
using Platform;
using Vorel;
using Vorel.TestServer;

namespace Game.Tests.Live;

/// <summary>The one poller against the in-process server: one request out at a time, its interval, its stops.</summary>
public sealed class PollerTests : ShellTest
{
    // A silent request: its failure leads nowhere, as a poll's must not.
    private const string Status = "/messages/recent";

    /// <summary>
    /// What one poller has reported so far. The callbacks given to Attach write here, so a test can
    /// wait on the counts with RunUntil.
    /// </summary>
    private sealed class Owner
    {
        public readonly List<MessageList> Replies = [];
        public int Failures;
        /// <summary>
        /// Filled only once Attach has returned, while the reply callback already captures the
        /// owner. It must be set before the first reply, as onReply is handed this field.
        /// </summary>
        public Poller Poller = null!;
    }

    /// <summary>
    /// Makes a poller on an object of its own. onReply runs after the reply is recorded, so it may
    /// change the poller it is given. Without firstDelay the first poll does not wait out the
    /// interval.
    /// </summary>
    private static Owner Poll(float interval, Action<Poller, MessageList>? onReply = null, float firstDelay = 0f)
    {
        var owner = new Owner();
        owner.Poller = Poller.Attach<MessageList>(new GameObject("Owner"),
            cb => ApiCall.GetRecentMessages(0, cb),
            r =>
            {
                owner.Replies.Add(r);
                onReply?.Invoke(owner.Poller, r);
            },
            interval, () => owner.Failures++, firstDelay);
        return owner;
    }

    /// <summary>
    /// Counts requests on arrival at the server, so one that is held and still unanswered is
    /// already included.
    /// </summary>
    private static int Sent(FakeServer server) => server.Server.Requests.Count(r => r.Path == Status);

    /// <summary>
    /// Looks in the log for the reply, since a stopped or destroyed poller adds nothing to Replies
    /// that a test could wait for.
    /// </summary>
    private bool Replied() => Log.Entries.Any(e => e.Message.Contains(Status, StringComparison.Ordinal) && e.Message.Contains(" replied", StringComparison.Ordinal));

    [Fact]
    public void A_held_request_starts_no_second_one_and_the_next_waits_the_interval_from_its_end()
    {
        using var server = new FakeServer(Host);
        server.LogIn(Guid.NewGuid().ToString("N"));
        var owner = Poll(5f);
        using (server.Server.HoldRequests())
        {
            // Waits until the request is at the server, so the 12 seconds that follow, more than
            // two intervals of 5, all pass with it outstanding.
            RunUntil(() => Sent(server) == 1, "the first poll");
            Host.StepSeconds(12);
            Assert.Equal(1, Sent(server));
            Assert.True(owner.Poller.InFlight);
            // Asked meanwhile, it goes once the one out has ended, not beside it.
            owner.Poller.PollNow();
            Host.StepSeconds(1);
            Assert.Equal(1, Sent(server));
        }
        // Leaving the block lets the held request finish. The second request comes at once from
        // the remembered PollNow, not from the interval.
        RunUntil(() => owner.Replies.Count == 1 && Sent(server) == 2, "the held reply, then the poll asked for");
        RunUntil(() => owner.Replies.Count == 2, "the second reply");
        // RunUntil stopped at the second reply, so the interval is measured from there: 4.8 s is
        // short of 5, and 0.4 more makes 5.2.
        Host.StepSeconds(4.8);
        Assert.Equal(2, Sent(server));
        Host.StepSeconds(0.4);
        RunUntil(() => Sent(server) == 3, "the poll after the interval");
        Assert.Equal(0, owner.Failures);
    }

    [Fact]
    public void A_failed_request_waits_its_interval_again_and_shows_nothing()
    {
        using var server = new FakeServer(Host);
        server.LogIn(Guid.NewGuid().ToString("N"));
        // So many faults that whatever is sent before ClearFaults fails, including repeats of the
        // same poll.
        server.Server.Inject(Status, new Fault { Status = 500 }, times: 1000);
        var owner = Poll(5f);
        RunUntil(() => owner.Failures == 1, "the first failure");
        // One poll may send more than one request before it reports failure, so the number is
        // measured here and the second poll is expected to double it.
        var attempts = Sent(server);
        Host.StepSeconds(4.8);
        Assert.Equal(attempts, Sent(server));
        Host.StepSeconds(0.4);
        RunUntil(() => owner.Failures == 2, "the second failure, one interval later");
        Assert.Equal(2 * attempts, Sent(server));
        server.Server.ClearFaults();
        RunUntil(() => owner.Replies.Count == 1, "a reply once the server answers again");
    }

    [Fact]
    public void A_reply_may_change_the_interval_zero_stops_it_and_poll_now_sends_one_at_once()
    {
        using var server = new FakeServer(Host);
        server.LogIn(Guid.NewGuid().ToString("N"));
        // Indexed by the poller's own count: the first reply sets 2 s, the second sets 0, and
        // later replies leave the interval alone. Without the length check the third reply would
        // index past the end.
        float[] intervals = [2f, 0f];
        var owner = Poll(30f, (p, _) =>
        {
            if (p.Sent <= intervals.Length) p.Interval = intervals[p.Sent - 1];
        }, firstDelay: 1f);
        // Just short of the first delay of 1 s, which replaces the 30 s interval for the first
        // poll only.
        Host.StepSeconds(0.9);
        Assert.Equal(0, Sent(server));
        RunUntil(() => owner.Replies.Count == 1, "the first reply after the first delay");
        // The reply set 2 s, not the 30 s it was made with.
        Host.StepSeconds(1.8);
        Assert.Equal(1, Sent(server));
        RunUntil(() => owner.Replies.Count == 2, "the reply 2 s later");
        // The second reply set 0: nothing more is sent...
        Host.StepSeconds(60);
        Assert.Equal(2, Sent(server));
        // ...until asked (a pull to refresh, a post just answered).
        owner.Poller.PollNow();
        RunUntil(() => owner.Replies.Count == 3, "the poll asked for");
        Host.StepSeconds(60);
        Assert.Equal(3, Sent(server));
        // The interval is still 0 from the second reply, so it has to be set again for polling to
        // go on after the one request asked for.
        owner.Poller.Interval = 1f;
        owner.Poller.PollNow();
        // Three were sent before. PollNow accounts for the fourth, so only a fifth shows that the
        // interval is running again.
        RunUntil(() => Sent(server) >= 5, "polling again on a new interval");
    }

    /// <summary>
    /// Ways for a poller to end, each with whether the reply to a request already out still reaches
    /// its callback.
    /// </summary>
    public static TheoryData<string, Action<Poller>, bool> Ends() => new()
    {
        { "stopped", p => p.Stop(), false },
        { "its owner destroyed", p => EngineObject.Destroy(p.GameObject), false },
        { "its owner hidden", p => p.GameObject.SetActive(false), true },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_poller_stopped_or_gone_with_its_owner_drops_the_reply_out_and_sends_nothing_more(string why, Action<Poller> end, bool replyTaken)
    {
        using var server = new FakeServer(Host);
        server.LogIn(Guid.NewGuid().ToString("N"));
        var owner = Poll(1f);
        using (server.Server.HoldRequests())
        {
            RunUntil(() => Sent(server) == 1, "the first poll");
            // Ended while the request is held, and stepped before the release, so the reply surely
            // arrives after the ending.
            end(owner.Poller);
            Host.Step(2);
        }
        RunUntil(Replied, "the held reply");
        // Five intervals of 1 s, time enough for a poller that was still running to send again.
        Host.StepSeconds(5);
        Assert.True(Sent(server) == 1, why);
        // A hidden owner still hears the request it had out; a stopped or destroyed poller does not.
        Assert.True(replyTaken == (owner.Replies.Count == 1), why);
    }

    [Fact]
    public void No_time_counts_while_the_program_is_paused()
    {
        using var server = new FakeServer(Host);
        server.LogIn(Guid.NewGuid().ToString("N"));
        var owner = Poll(5f);
        RunUntil(() => owner.Replies.Count == 1, "the first reply");
        // Three seconds count before the pause and the 30 during it do not. After it 1.8 s makes
        // 4.8, still short of 5, and 0.4 more makes 5.2.
        Host.StepSeconds(3);
        Host.Engine.SendPause(true);
        Host.StepSeconds(30);
        Assert.Equal(1, Sent(server));
        Host.Engine.SendPause(false);
        Host.StepSeconds(1.8);
        Assert.Equal(1, Sent(server));
        Host.StepSeconds(0.4);
        RunUntil(() => Sent(server) == 2, "the poll once the rest of the interval has gone");
    }

    [Fact]
    public void The_chat_ticker_polls_one_request_at_a_time_and_a_failed_one_waits_its_default_interval()
    {
        using var server = new FakeServer(Host);
        server.LogIn(Guid.NewGuid().ToString("N"));
        // Looks the ticker up afresh at each call, and may be called only after LoadChrome, since
        // it takes Manager.UI to be there.
        Global.UI.BalloonMessage Ticker() => Global.Manager.UI!.Footer.Log;
        using (server.Server.HoldRequests())
        {
            LoadChrome();
            RunUntil(() => Sent(server) == 1, "the ticker's first fetch");
            // Well past its interval, inside the request's own 30 s time-out.
            Host.StepSeconds(25);
            Assert.Equal(1, Sent(server));
            Assert.True(Ticker().Fetching);
            // Injected while the first fetch is already at the server, so that the failure falls
            // on the fetch after it.
            server.Server.Inject(Status, new Fault { Status = 500 });
        }
        // The held one answered, the next failed: silent, nothing queued, the default interval again.
        RunUntil(() => !Ticker().Fetching && Sent(server) == 2, "the held fetch's end and the next one");
        RunUntil(() => !Ticker().Fetching, "the failed fetch");
        // Just after the failure the counter stands near the full default, within half a second,
        // so it holds the time still to wait.
        Assert.Equal(Global.UI.BalloonMessage.DefaultReloadSeconds, Ticker().WaitCounter, 0.5);
        // One second short of the interval must send nothing; the 1.5 s after it passes the end
        // even with the tolerance above.
        Host.StepSeconds(Global.UI.BalloonMessage.DefaultReloadSeconds - 1);
        Assert.Equal(2, Sent(server));
        Host.StepSeconds(1.5);
        RunUntil(() => Sent(server) == 3, "the fetch one interval after the failure");
    }
}
