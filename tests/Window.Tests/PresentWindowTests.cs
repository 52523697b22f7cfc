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
    public void The_bonus_is_claimed_by_its_stage_and_the_next_server_day_brings_another() => OnNormalRun("vorel-present", (device, data) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"present-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, .. Claim(Shot, "first")]);
        Assert.True(code == 0, output);
        Assert.False(WholeRoadWindowTests.Stored(data, RandomBonusRoutes.Waiting));
        string? Received() => WholeRoadWindowTests.Stored(data, s => s.Json(RandomBonusRoutes.Document)["received_day"]?.GetValue<string>());
        var first = Received();
        // The same device the next server day: its boards on the way home, then the bonus waits again.
        (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3),
            [.. device, "--server-clock-days", "1", "--click-when", MenuTap, .. NextDayBoards(Shot), .. Claim(Shot, "next")[2..]]);
        Assert.True(code == 0, output);
        // Claimed on that day (the store read here keeps the machine's clock, a day behind the run's).
        Assert.Equal(DateTime.ParseExact(first!, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).AddDays(1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), Received());
    });
}
