using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The random login bonus in the real window: home's bonus button → the stage (two touches) → the items → home, then
/// the next server day on the same device and server store, when the button offers the next one.
/// </summary>
public sealed class PresentWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /Present/UI/Stage/Receiver", "the stage's touch area lies under its balloons and marks, which take no touches"),
    ];

    private const string Stage = "/Present/UI/Stage/";
    private const string Panel = "/Present/UI/Bonus/Panel/";

    private static string[] Claim(Func<string, string> Shot, string day) =>
    [
        "--click-when", MenuTap,
        "--click-when", "/Home/Page/Main/Menu/Right/Present",
        "--wait-log", "/random_login_bonuses/receive replied",
        "--wait-log", Present.UI.Stage.WaitingLine, "--wait-frames", "10", "--screenshot-then", Shot($"{day}-call"),
        "--click-when", Stage + "Receiver",
        "--wait-log", Present.UI.Stage.WaitingLine, "--wait-frames", "10", "--screenshot-then", Shot($"{day}-visitor"),
        "--click-when", Stage + "Receiver",
        "--wait-for", Panel + "Ok", "--wait-frames", "20", "--screenshot-then", Shot($"{day}-item"),
        "--click-when", Panel + "Skip",
        "--wait-for", "/Home/Page/Main/Menu/Right/Present", "--wait-frames", "20", "--screenshot-then", Shot($"{day}-home"),
        "--then-quit", "--frames", "30000",
    ];

    [SkippableFact]
    public async Task The_bonus_is_claimed_by_its_stage_and_the_next_server_day_brings_another()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-present", Guid.NewGuid().ToString("N"));
        string Shot(string name) => Path.Combine(Shots, $"present-{name}.png");
        try
        {
            var store = Path.Combine(data, "server");
            Account account;
            await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = store }))
            {
                (var device, account) = NewPlayer(server, data);
                var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, .. Claim(Shot, "first")]);
                Assert.True(code == 0, output);
                Assert.False(server.Store.Transact(account, RandomBonusRoutes.Waiting));
            }
            // The same store a day later: the bonus waits again.
            await using (var later = await GameServer.StartAsync(new GameServerOptions { DataFolder = store, ClockOffset = TimeSpan.FromDays(1) }))
            {
                string[] again = ["--server", later.BaseUrl, "--assets", later.BaseUrl, "--trust-root", later.RootCertificatePath, "--data", data];
                Assert.True(later.Store.Transact(account, RandomBonusRoutes.Waiting));
                var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. again, .. Claim(Shot, "next")]);
                Assert.True(code == 0, output);
                Assert.False(later.Store.Transact(account, RandomBonusRoutes.Waiting));
                Assert.Single(later.Requests, r => r.Path == "/random_login_bonuses/receive");
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
