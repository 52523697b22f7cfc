using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>Hunts in the real window: a deck sent from the quest-type menu, the server's clock finishing the hunt, its result from home.</summary>
public sealed class HuntWindowTests
{
    [SkippableFact]
    public async Task A_hunt_sent_by_clicks_finishes_on_the_servers_clock_and_its_result_shows_from_home()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-hunt", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, $"hunt-{name}.png");

            // The quest-type menu's hunt button, the list, the confirm page, the deck choice, the warning and the departure.
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "QuestWalk",
                "--click", $"150:{MenuTap}",
                "--click", "450:/QuestMenu/Base/QuestMenu/Mission",
                "--screenshot-at", $"640:{Shot("list")}",
                "--click", "650:/Mission/GUI/List/Rows/Mission1",
                "--screenshot-at", $"740:{Shot("confirm")}",
                "--click", "750:/Mission/GUI/Confirm/Entry",
                "--screenshot-at", $"890:{Shot("deck")}",
                "--click", "900:/Mission/GUI/Deck/Start",
                "--screenshot-at", $"960:{Shot("warning")}",
                "--click", "970:/Forefront/Box/Yes",
                "--screenshot-at", $"1000:{Shot("departure")}",
                "--screenshot-at", $"1290:{Shot("running")}",
                "--frames", "1300"]);
            Assert.True(code == 0, output);
            Assert.True(server.Store.Transact(account, s => HuntRoutes.IsOut(s, 32)), "deck 2 is not out hunting");
            var list = DesktopWindowTests.ReadPng(Shot("list"));
            Assert.True(Near(At(list, 320, 260), 0x2E3A52), $"no hunt cell: {At(list, 320, 260)}");

            // The server's clock passes the hunt's end; home finds it and the hunt screen shows its result.
            var rubies = server.Store.Transact(account, s =>
            {
                HuntRoutes.AdvanceClock(s, 3600);
                return s.Player.Int("ruby_amount");
            });
            // The record page waits for a tap; taps move through the rank, the jobs and the items; skip leaves the pages.
            const string Touch = "/Mission/Result/Toucher";
            (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click", $"150:{MenuTap}",
                "--screenshot-at", $"590:{Shot("record")}",
                "--click", $"600:{Touch}",
                "--screenshot-at", $"740:{Shot("achieve")}",
                "--click", $"750:{Touch}",
                "--click", $"800:{Touch}",
                "--screenshot-at", $"890:{Shot("page-3")}",
                "--click", $"900:{Touch}",
                "--click", $"950:{Touch}",
                "--screenshot-at", $"1040:{Shot("page-4")}",
                "--click", $"1050:/Mission/Result/Skip",
                "--screenshot-at", $"1390:{Shot("home")}",
                "--frames", "1400"]);
            Assert.True(code == 0, output);
            var record = DesktopWindowTests.ReadPng(Shot("record"));
            Assert.True(Near(At(record, 320, 150), 0x40305A), $"no cut-in: {At(record, 320, 150)}");
            Assert.Contains(server.Requests, r => r.Path == "/hunt_sessions/1/confirm_result");

            // The confirmed hunt counts for its mini mission, listed from home's mission button and collected on its tab.
            (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click", $"150:{MenuTap}",
                "--click", "500:/Home/Page/Main/Menu/Bottom/Mission",
                "--screenshot-at", $"690:{Shot("mini-all")}",
                "--click", "700:/MiniMission/UI/Tabs/Tab3",
                "--click", "760:/MiniMission/UI/List/Mission7005/Submit",
                "--screenshot-at", $"880:{Shot("mini-reward")}",
                "--frames", "900"]);
            Assert.True(code == 0, output);
            Assert.Equal(rubies + 800, server.Store.Transact(account, s => s.Player.Int("ruby_amount")));
            Assert.Contains(server.Requests, r => r.Path == "/user_mini_missions/7005/receive_reward");
            Assert.Equal(rubies + 800, server.Store.Transact(account, s => s.Player.Int("ruby_amount")));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
