/*
 * Runs the chat ticker in the menu's footer against the local test server, checking which time
 * window it asks for, how it drains its queue and how it behaves when a poll fails. A test logs
 * in, opens the chrome as an additive scene and then steps the host until the request log or the
 * ticker reaches the wanted state. The waiting messages are in a static queue, so the tests read
 * it beside the ticker's visible line.
 */
using Global.UI;
using Platform;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The footer's chat ticker against the server's recent messages.</summary>
public sealed class ChatTickerTests(ServerFixture fixture) : ApiTest(fixture)
{
    private const string Recent = "/messages/recent";

    /// <summary>
    /// Null until the chrome's UI exists, which is what OpenChrome waits on; code after that wait
    /// may dereference it.
    /// </summary>
    private static BalloonMessage? Ticker => Global.Manager.UI?.Footer.Log;

    private void OpenChrome()
    {
        GameContent.Register();
        Platform.SceneManager.LoadSceneAsync(SceneStartAction.GlobalMenuScene, LoadSceneMode.Additive);
        RunUntil(() => Ticker is not null, "the chrome");
    }

    private List<string> Froms() => Server.Requests.Where(r => r.Path == Recent).Select(r => r.Query).ToList();

    [Fact]
    public void The_first_fetch_reaches_half_an_hour_back_the_lines_scroll_in_order_and_the_next_waits_for_the_reload_interval()
    {
        LogIn();
        // Read before the chrome opens, because the expected query is this second minus the
        // initial window; the match is exact.
        var opened = Platform.Time.UtcNow.UnixTime();
        OpenChrome();
        RunUntil(() => Server.Requests.Any(r => r.Path == Recent) && !Ticker!.Fetching, "the first fetch");
        Assert.Equal("?from=" + (opened - BalloonMessage.FetchInitialSec), Froms().Single());
        Assert.Equal(20f, Ticker!.WaitCounter, 0.5);
        Host.Step(1);
        Assert.Contains("[ワールド](ミオ)", Ticker.LineText, StringComparison.Ordinal);
        // One of three messages is already on the line, so two remain queued.
        Assert.Equal(2, BalloonMessage.messages.Count);

        // The 46-unit message is cut; the two-line one shows its first line.
        RunUntil(() => Ticker.LineText.Contains("(ハル)", StringComparison.Ordinal), "the second line");
        Assert.EndsWith("...</color>", Ticker.LineText, StringComparison.Ordinal);
        RunUntil(() => Ticker.LineText.Contains("[ワールド2]", StringComparison.Ordinal), "the third line");
        Assert.DoesNotContain("詳しくは", Ticker.LineText, StringComparison.Ordinal);

        RunUntil(() => Froms().Count == 2, "the second fetch");
        Assert.NotEqual(Froms()[0], Froms()[1]);
    }

    [Fact]
    public void A_server_clock_ahead_of_ours_returns_the_same_messages_each_poll_and_each_is_shown_once()
    {
        LogIn();
        // Our clock an hour behind the server's: every poll's window holds all three messages again.
        ServerClock.Hold(ServerClock.UnixNow - 3600);
        OpenChrome();
        var shown = new List<string>();
        // Four polls, twenty seconds apart, outlast the three lines' scroll.
        RunUntil(() =>
        {
            var line = Ticker!.LineText;
            // The condition runs repeatedly while a line stays up, so only a change is recorded:
            // A, A, B gives A, B.
            if (line.Length > 0 && (shown.Count == 0 || shown[^1] != line)) shown.Add(line);
            return Froms().Count >= 4 && !Ticker.Fetching;
        }, "four fetches");
        Assert.Equal(3, shown.Count);
        // A count of three alone would also accept A, B, A; the distinct count rules that repeat
        // out.
        Assert.Equal(3, shown.Distinct().Count());
        Assert.Empty(BalloonMessage.messages);
    }

    [Fact]
    public void Each_failure_of_the_poll_is_silent_queues_nothing_and_waits_30_seconds()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                LogIn();
            },
            Start = OpenChrome,
            Include = r => r.Path == Recent,
            Finished = () => Server.Requests.Any(r => r.Path == Recent) && Ticker is { Fetching: false, WaitCounter: > 0 },
            Dialogs = () => SceneFront.Instance?.Dialogs,
            Silent = _ => true,
            NothingStored = _ =>
            {
                Assert.Empty(BalloonMessage.messages);
                Assert.Equal("", Ticker!.LineText);
                Assert.Equal(BalloonMessage.DefaultReloadSeconds, Ticker.WaitCounter, 0.5);
            },
        };
        var cases = sweep.Run();
        Assert.Equal([Recent], cases.Select(c => c.Path).Distinct());
    }
}
