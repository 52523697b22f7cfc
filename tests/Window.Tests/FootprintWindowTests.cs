using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A footprint left on the player's profile half a minute into her chat: it shows among her notices in the chat, and,
/// with her chat-log switch of footprints on, runs along the ticker under its tab. Screenshots under "screens".
/// </summary>
public sealed class FootprintWindowTests
{
    private const string Rows = "/LogChat/Window/List/Rows/Content/";

    private static string Shot(string name) => Path.Combine(Shots, $"footprint-{name}.png");

    [SkippableFact]
    public async Task A_footprint_shows_in_the_notices_and_on_the_ticker_while_its_switch_is_on()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        // The server's clock stands still until her chat's first look is answered (it starts the clock her scripted
        // lines are timed from), then moves on past the footprint's time.
        var clock = new HeldClock(DateTimeOffset.UtcNow);
        server.Clock = clock;
        var data = Path.Combine(Path.GetTempPath(), "vorel-footprint", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            using var stop = new CancellationTokenSource();
            var moved = Task.Run(async () =>
            {
                // A request is heard as it arrives, before it is answered: moved then, the first look could read the
                // moved clock and time her lines from it. The reload after it comes once the first is answered.
                await server.NextRequest(r => r.Path == "/messages/private", stop.Token);
                await server.NextRequest(r => r.Path == "/messages/private", stop.Token);
                clock.Advance(TimeSpan.FromSeconds(60));
            });
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu",
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Log",
                "--wait-text", Rows + "Row0/Body", "メンテナンスのお詫びとしてルビーを配布しました",
                // The channel's own reload brings what came since: the notice of +40 s on top, the footprint below it.
                "--wait-text", Rows + "Row1/Body", "ミオさんがあなたのプロフィールを見に来ました",
                "--screenshot-then", Shot("01-notices"),
                "--click-when", "/GlobalMenu/UI/Footer/Menu/MyPage",
                "--wait-log", "[足跡](ミオ)", .. BattleShot(Shot("02-ticker")),
                "--wait-log", "[お知らせ]",
                "--then-quit", "--frames", "20000"]);
            await stop.CancelAsync();
            await moved.ContinueWith(_ => { }, TaskScheduler.Default);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path == "/messages/recent");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
