using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The poll in the real window: from the information panel's banner to the ballot with the player's tickets.</summary>
public sealed class PollWindowTests
{
    private const string InfoButton = "/Home/Page/Main/Menu/Right/Info";
    private const string PollBanner = "/Front/Information/Banner/Strip/item_2";
    private const string Loading = "/Forefront/Loading/Label";

    [SkippableFact]
    public async Task The_information_banner_opens_the_ballot()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-poll", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            var ballot = Path.Combine(Shots, "poll-ballot.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap, "--wait-for", InfoButton, "--wait-gone", Loading, "--click-when", InfoButton,
                "--click-when", PollBanner,
                "--wait-for", "/Poll/UI/Ballot/Tickets/Quantity2", "--wait-gone", Loading, "--wait-frames", "20",
                "--screenshot-then", ballot, "--then-quit", "--frames", "6000"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/voting");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
