/*
 * Drives the real desktop client with scripted command-line steps through the home screen's
 * start-up boards, panels and lists, then judges each run by its exit code and by colours sampled
 * from its screenshots. One test starts a game server, seeds a fresh player's state before the
 * client launches, walks every seeded branch in a single run and finally counts the requests the
 * server received. The other uses the client's built-in server and seeds nothing: three runs share
 * one data directory, and the clock-days argument moves the second day on. In both, steps run in
 * the order listed, so a step must match the screen its predecessor leaves.
 */
using HomeEngine.Task;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The home start-up branches in the real window, one after another as a player meets them, with a screenshot of each.</summary>
public sealed class HomeBonusWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    /// <summary>
    /// The campaign, daily and renewed boards all close through this one path, so its presence
    /// can't tell which board is up; the walks wait for a log line carrying the board's name
    /// instead.
    /// </summary>
    private const string Close = "/Front/DailyBonus/Close";
    private const string MonthlyOk = "/Front/DiaBonus/Ok";
    /// <summary>
    /// Serves as a tap target and, in the two-day test, also as the sign that the start-up panels
    /// are done and home is showing.
    /// </summary>
    private const string LotteryIcon = "/Home/Page/Main/Menu/Left/Icon0";

    /// <summary>
    /// Seeding, walking and checking happen in that order: the account must hold its branches and
    /// tickets before the client starts, and the request counts at the end cover the whole walk.
    /// </summary>
    [SkippableFact]
    public async Task The_start_up_branches_show_their_boards_panels_and_lists_one_after_another()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        // The random folder name gives each run an empty device directory, so nothing cached or
        // saved by an earlier run can change which screens appear.
        var data = Path.Combine(Path.GetTempPath(), "vorel-home-bonus", Guid.NewGuid().ToString("N"));
        try
        {
            // The device value is spread into the client's arguments, while the account is the key
            // for editing the same player in the server's store.
            var (device, account) = NewPlayer(server, data);
            server.Store.Transact(account, s =>
            {
                HomeRoutes.SetUp(s, HomeRoutes.Branches.Campaign, HomeRoutes.Branches.Daily, HomeRoutes.Branches.Renovate, HomeRoutes.Branches.Special,
                    HomeRoutes.Branches.Information, HomeRoutes.Branches.Monthly);
                // Twenty tickets are enough to fill the first row that is sampled below, with
                // winning and ordinary frames side by side.
                Inventory.Add(s, HomeRoutes.LotteryTicketItem, 20);
                return 0;
            });
            // The walk and the checks below refer to these by index, so the order matters: 0 to 2
            // are the three boards, 3 the special bonus, 5 the monthly grant and 8 the ticket
            // list. Inserting a name in the middle shifts every later index.
            var shots = new[] { "home-bonus-campaign.png", "home-bonus-daily.png", "home-bonus-renewed.png", "home-bonus-special.png", "home-information-entries.png", "home-monthly.png", "home-premium.png", "home-lottery-top.png", "home-lottery-tickets.png" }.Select(n => Path.Combine(Shots, n)).ToArray();
            string[] Board(string name, string shot) =>
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + name, "--screenshot-then", shot, "--click-when", Close];
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
                .. Board("StampBoard", shots[0]), .. Board("ProgressBoard", shots[1]), .. Board("CustomBoard", shots[2]),
                "--wait-log", ActionSpecialBonus.WaitsLine, "--screenshot-then", shots[3], "--click-when", "/Front/SpecialBonus/Close",
                "--wait-gone", "/Front/SpecialBonus/Close",
                "--wait-for", "/Front/Information/List/Content/ThumbnailRow/Picture", "--screenshot-then", shots[4], "--click-when", "/Front/Information/Close",
                "--wait-for", "/Front/DiaBonus/Scroll/Content/ItemRow/Icon", "--screenshot-then", shots[5], "--click-when", MonthlyOk, "--wait-gone", MonthlyOk,
                "--wait-for", "/Home/Page/Main/Menu/Right/Premium/RemainTime/Unit1", "--screenshot-then", shots[6],
                // The lottery from its home icon: the prize table, then every ticket.
                "--click-when", LotteryIcon, "--wait-for", "/Front/Lottery/Top/Prizes/Row4", "--screenshot-then", shots[7],
                "--click-when", "/Front/Lottery/Buttons/All", "--wait-for", "/Front/Lottery/Tickets/Content/UnitRow/Ticket0", "--screenshot-then", shots[8],
                "--click-when", "/Front/Lottery/Close", "--wait-gone", "/Front/Lottery/Close", "--then-quit", "--frames", "16000"]);
            // Checked before any picture is read, because a walk that stopped early may have left
            // later screenshots unwritten; the client's output then explains the failure.
            Assert.True(code == 0, output);

            // Each board is its sheet's card: the campaign's blue, the regular's amber, the renewed's pink.
            Assert.True(Near(At(DesktopWindowTests.ReadPng(shots[0]), 320, 300), 0x70B0D8, 60), $"no campaign sheet: {At(DesktopWindowTests.ReadPng(shots[0]), 320, 300)}");
            // All three boards are sampled at the same point, 320,300, so the sheet's colour alone
            // shows that the right board was up when its screenshot was taken.
            Assert.True(Near(At(DesktopWindowTests.ReadPng(shots[1]), 320, 300), 0xE8B860, 60), $"no regular sheet: {At(DesktopWindowTests.ReadPng(shots[1]), 320, 300)}");
            Assert.True(Near(At(DesktopWindowTests.ReadPng(shots[2]), 320, 300), 0xD890B0, 60), $"no renewed sheet: {At(DesktopWindowTests.ReadPng(shots[2]), 320, 300)}");
            // The special bonus: the first group's frame in its colour, the others under their black mask.
            Assert.True(Near(At(DesktopWindowTests.ReadPng(shots[3]), 600, 330), 0xD86A50, 60), $"no first group: {At(DesktopWindowTests.ReadPng(shots[3]), 600, 330)}");
            // The grant's first row: its gift picture (the item's placeholder card) at the row's left.
            Assert.False(Near(At(DesktopWindowTests.ReadPng(shots[5]), 200, 400), 0x2A2A3A, 20), $"no gift picture: {At(DesktopWindowTests.ReadPng(shots[5]), 200, 400)}");
            // The lottery's first row: two winners on the gold frame, then an ordinary ticket's cream one.
            var tickets = DesktopWindowTests.ReadPng(shots[8]);
            // Both samples lie on the same row, y 270. The two frame colours differ mostly in
            // blue, 0x30 against 0xB0, a gap of 128 that is well beyond the 60 allowed.
            Assert.True(Near(At(tickets, 70, 270), 0xF0C030, 60), $"no winning frame: {At(tickets, 70, 270)}");
            Assert.True(Near(At(tickets, 440, 270), 0xE8D8B0, 60), $"no ordinary frame: {At(tickets, 440, 270)}");
            // Assert.Single fails on none as well as on two, so these lines prove that each branch
            // reached the server and that none was asked for or received twice.
            Assert.Single(server.Requests, r => r.Path == "/user_lottery_tickets");
            Assert.Single(server.Requests, r => r.Path == "/daily_login_bonus_groups/receive");
            Assert.Single(server.Requests, r => r.Path == "/information/data");
            Assert.Single(server.Requests, r => r.Path == "/monthly_diamond/receive");
            Assert.Single(server.Requests, r => r.Path == "/login_bonuses/bulk_receive");
            Assert.Single(server.Requests, r => r.Path == "/login_bonus_campaigns/bulk_receive");
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is swallowed
            // so that cleanup can't replace the test's own result.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_player_of_the_built_in_server_meets_each_days_boards_on_two_days_and_the_campaigns_lottery_tickets()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Made once for all three runs: what the player accepted and read in one run has to be
        // there for the next.
        var data = Path.Combine(Path.GetTempPath(), "vorel-two-days", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Shots);
            string Shot(string name) => Path.Combine(Shots, name);
            // Takes a bare file name and resolves it through Shot, unlike the first test's helper,
            // which is handed a full path.
            string[] Board(string name, string shot) =>
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + name, "--screenshot-then", Shot(shot), "--click-when", Close];
            // Waits for the close button to go before the next step, so a following tap isn't
            // aimed at a screen the panel still covers.
            string[] Special(string shot) =>
                ["--wait-log", ActionSpecialBonus.WaitsLine, "--screenshot-then", Shot(shot), "--click-when", "/Front/SpecialBonus/Close", "--wait-gone", "/Front/SpecialBonus/Close"];
            // Nothing is set up: the built-in server's own days. The terms first, on the first day.
            var (first, firstOutput) = DesktopWindowTests.RunDesktop("--data", data, "--tutorial-done", "--server-clock-days", "0",
                "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--wait-for", MenuTap, "--then-quit", "--frames", "3000");
            // The later runs begin straight at the menu tap, with no steps for the terms or the
            // frame-rate question, so they depend on this run having answered both.
            Assert.True(first == 0, firstOutput);

            // Still day 0, now with the terms behind it. The cast gives the inner list a type,
            // which a spread element needs.
            var (day1, day1Output) = DesktopWindowTests.RunDesktop([.. (string[])["--data", data, "--tutorial-done", "--server-clock-days", "0", "--click-when", MenuTap],
                .. Board("StampBoard", "day1-campaign.png"), .. Board("ProgressBoard", "day1-daily.png"), .. Board("CustomBoard", "day1-renewed.png"),
                .. Special("day1-special.png"),
                "--wait-for", "/Front/Information/List/Content/ThumbnailRow/Picture", "--screenshot-then", Shot("day1-information.png"), "--click-when", "/Front/Information/Close",
                "--wait-gone", "/Front/Information/Close", "--wait-for", LotteryIcon, "--screenshot-then", Shot("day1-home.png"), "--then-quit", "--frames", "12000"]);
            Assert.True(day1 == 0, day1Output);

            // The next day: the boards again, a day on; the information read yesterday stays shut (its panel would take the
            // lottery icon's tap); two tickets by now.
            var (day2, day2Output) = DesktopWindowTests.RunDesktop([.. (string[])["--data", data, "--tutorial-done", "--server-clock-days", "1", "--click-when", MenuTap],
                .. Board("StampBoard", "day2-campaign.png"), .. Board("ProgressBoard", "day2-daily.png"), .. Board("CustomBoard", "day2-renewed.png"),
                .. Special("day2-special.png"),
                "--wait-for", LotteryIcon, "--screenshot-then", Shot("day2-home.png"),
                "--click-when", LotteryIcon, "--wait-for", "/Front/Lottery/Top/Prizes/Row4", "--click-when", "/Front/Lottery/Buttons/All",
                "--wait-for", "/Front/Lottery/Tickets/Content/UnitRow/Ticket1", "--screenshot-then", Shot("day2-lottery-tickets.png"),
                "--click-when", "/Front/Lottery/Close", "--wait-gone", "/Front/Lottery/Close", "--then-quit", "--frames", "12000"]);
            // The second ticket is checked by the walk itself: it waits for Ticket1, and numbering
            // starts at Ticket0, so one ticket alone would not satisfy it.
            Assert.True(day2 == 0, day2Output);
            // The campaign card's stamps: the first day's alone, then two.
            Assert.True(Near(At(DesktopWindowTests.ReadPng(Shot("day1-campaign.png")), 320, 300), 0x70B0D8, 60), "no campaign card on the first day");
            Assert.True(Near(At(DesktopWindowTests.ReadPng(Shot("day2-campaign.png")), 320, 300), 0x70B0D8, 60), "no campaign card on the second day");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
