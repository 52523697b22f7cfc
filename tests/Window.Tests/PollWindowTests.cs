/*
 * Drives the desktop client through scripted clicks against a test server, then judges each run
 * twice: by the client's exit code and by the requests the server recorded. Every test goes
 * through Walk, which starts from the shared ToBallot steps and adds its own. The steps run
 * strictly in order within one client process, so each wait must hold before the next click is
 * meaningful. Screenshots are written along the way but nothing here compares them.
 */
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The poll in the real window: from the information panel's banner to the ballot, a candidate's vote, and the ranking.</summary>
public sealed class PollWindowTests
{
    private const string InfoButton = "/Home/Page/Main/Menu/Right/Info";
    /// <summary>
    /// The poll is reached through this one banner item, so all the walks depend on the server's
    /// information panel offering it under this path.
    /// </summary>
    private const string PollBanner = "/Front/Information/Banner/Strip/item_2";
    private const string Loading = "/Forefront/Loading/Label";
    /// <summary>
    /// One button serves several screens. The vote walk presses it twice, from candidate to list
    /// and from list to ballot, and the wait for the list's ticket count between them keeps the
    /// second press from coming too early.
    /// </summary>
    private const string Back = "/GlobalMenu/Lift/Back";
    private const string Confirm = "/Poll/Front/VoteConfirm/Panel";

    /// <summary>
    /// Ends only when the second ticket count is present, the loading label is gone and 20 more
    /// frames have passed, so steps appended after it start on a settled ballot.
    /// </summary>
    internal static string[] ToBallot => ["--click-when", MenuTap, "--wait-for", InfoButton, "--wait-gone", Loading, "--click-when", InfoButton,
        "--click-when", PollBanner, "--wait-for", "/Poll/UI/Ballot/Tickets/Quantity2", "--wait-gone", Loading, "--wait-frames", "20"];

    /// <summary>
    /// The name both separates the server's label per walk and heads the failure message. The check
    /// runs inside the callback, while the server and its request record are still at hand.
    /// </summary>
    private static Task Walk(string name, Func<GameServer, string[]> steps, Action<GameServer> check) => OnNormalServer("vorel-poll-" + name, (server, device, _) =>
    {
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps(server), "--then-quit", "--frames", "9000"]);
        // Checked before the requests, so a walk that stops midway reports the client's output
        // instead of a puzzling request count.
        Assert.True(code == 0, name + ": " + output);
        check(server);
    });

    [SkippableFact]
    public Task The_information_banner_opens_the_ballot() =>
        Walk("ballot", _ => [.. ToBallot, "--screenshot-then", Path.Combine(Shots, "poll-ballot.png")],
            server => Assert.Single(server.Requests, r => r.Path == "/voting"));

    [SkippableFact]
    public Task A_candidate_from_the_list_takes_a_vote_the_list_shows_the_tickets_left_and_the_ranking_follows() =>
        Walk("vote", _ =>
        [
            .. ToBallot,
            "--click-when", "/Poll/UI/Ballot/List",
            "--wait-for", "/Poll/Scroll/Girls/RankSS/Row0/Layout/1003/Picture", "--wait-frames", "20",
            "--screenshot-then", Path.Combine(Shots, "poll-list.png"),
            // Drawn up, the list shows its A rank, whose row loads its icons only now.
            "--drag-when", "/Poll/Scroll", "0", "400",
            "--wait-for", "/Poll/Scroll/Girls/RankA/Row0/Layout/1008/Picture", "--wait-frames", "30",
            "--screenshot-then", Path.Combine(Shots, "poll-list-scrolled.png"),
            "--scroll-when", "/Poll/Scroll", "-4",
            "--click-when", "/Poll/Scroll/Girls/RankSS/Row0/Layout/1003",
            "--wait-for", "/Poll/UI/Candidate/Picture", "--wait-gone", Loading, "--wait-frames", "20",
            "--screenshot-then", Path.Combine(Shots, "poll-candidate.png"),
            "--click-when", "/Poll/UI/Candidate/Vote",
            "--click-when", Confirm + "/Ticket1/Inc",
            "--click-when", Confirm + "/Ticket1/Inc",
            "--click-when", Confirm + "/Ticket2/Max",
            "--screenshot-then", Path.Combine(Shots, "poll-confirm.png"),
            "--click-when", Confirm + "/Submit",
            "--wait-for", "/Poll/Front/VoteResult/Panel/Message1", "--wait-gone", Loading, "--wait-frames", "20",
            "--screenshot-then", Path.Combine(Shots, "poll-result.png"),
            "--click-when", "/Poll/Front/VoteResult/Panel/Close",
            "--click-when", Back,
            "--wait-for", "/Poll/UI/GirlList/Tickets/Quantity1", "--wait-frames", "20",
            "--screenshot-then", Path.Combine(Shots, "poll-list-after.png"),
            // Back on the ballot, its ranking.
            "--click-when", Back,
            "--click-when", "/Poll/UI/Ballot/Ranking",
            "--wait-for", "/Poll/Scroll/Popular/Row0/Picture", "--wait-gone", "/Poll/Scroll/Popular/Row0/Loading", "--wait-frames", "20",
            "--screenshot-then", Path.Combine(Shots, "poll-ranking-after-vote.png"),
        ],
        server =>
        {
            var vote = Assert.Single(server.Requests, r => r.Path == "/votes");
            // Two clicks on Ticket1's Inc give 2; the 3 is what a single click on Ticket2's Max
            // fills in, so it rests on how many the player may spend. A missing body or field
            // reads as null and fails the comparison.
            Assert.Equal((2L, 3L), ((long?)vote.Body?["ticket1_amount"], (long?)vote.Body?["ticket2_amount"]));
            // The walk comes back to the ballot after voting, yet one request is expected, so
            // returning by Back must not ask for it again.
            Assert.Single(server.Requests, r => r.Path == "/voting");
        });

    /// <summary>
    /// The ranking is shown twice, before and after the candidate in Row1, and the single request
    /// expected covers both.
    /// </summary>
    [SkippableFact]
    public Task The_ranking_shows_the_servers_pictures_and_opens_a_candidate() =>
        Walk("ranking", _ =>
        [
            .. ToBallot,
            "--click-when", "/Poll/UI/Ballot/Ranking",
            "--wait-for", "/Poll/Scroll/Popular/Row0/Picture", "--wait-gone", "/Poll/Scroll/Popular/Row0/Loading", "--wait-frames", "20",
            "--screenshot-then", Path.Combine(Shots, "poll-ranking.png"),
            "--click-when", "/Poll/Scroll/Popular/Row1",
            "--wait-for", "/Poll/UI/Candidate/Picture", "--wait-gone", Loading,
            "--click-when", Back,
            "--wait-for", "/Poll/Scroll/Popular/Row0/Picture", "--wait-frames", "20",
        ],
        server => Assert.Single(server.Requests, r => r.Path == "/vote_ranking"));
}
