using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A co-op room opened by clicks from the quest screen, a second player seated in it while the owner waits, the
/// owner's start, the won battle and its co-op result pages (assist and thanks, the co-op reward page with the new
/// girl a member brought) walked to home. Screenshots under "screens".
/// </summary>
public sealed class CoopResultWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
    ];

    private const string Result = "/Result/Root";
    private const string Tap = Result + "/Tap";

    // A page authored with an arrow of its own shows that one.
    private static string ArrowOf(string page) => ResultArrowOf(page);
    private const string Room = "/Quest/Base/Room";

    /// <summary>The co-op quest's enemy.</summary>
    private const long Enemy = 20101;

    /// <summary>A guard against a hung walk, not a speed check.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(6);

    private static string Shot(string name) => Path.Combine(Shots, $"coop-{name}.png");

    private static string[] Page(string page, string name) =>
        ["--wait-for", $"{Result}/{page}", "--wait-for", ArrowOf(page), "--screenshot-then", Shot(name), "--click-when", Tap];

    /// <summary>Seats <paramref name="guest"/> in the room <paramref name="owner"/> opens, once it is open (as a joining device would).</summary>
    private static async Task SeatWhenOpened(int owner, int guest, string name, Task desktop)
    {
        while (!desktop.IsCompleted)
        {
            var seated = Rooms.WithAll(all =>
            {
                if (all.FirstOrDefault(r => r.OwnerId == owner && r.Status == "Matching") is not { } room) return 0;
                if (room.Members.TrueForAll(m => m.UserId != guest)) room.Members.Add(new Rooms.Member { UserId = guest, Name = name, DeckSequence = 1 });
                return room.Id;
            });
            if (seated > 0)
            {
                // Her device's share of the fight, so the owner's battle sees her fighting to the end.
                BattleRoutes.Report(seated, guest, Enemy, 100);
                return;
            }
            await Task.Delay(100);
        }
    }

    [SkippableFact]
    public async Task An_owners_room_battle_is_won_and_its_coop_pages_walked_to_home_by_clicks()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-coop", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            var guest = server.AddPlayer(Guid.NewGuid().ToString("N"));
            var girls = server.Store.Transact(account, s => Armory.Weapons(s).Count);
            string[] steps =
            [
                .. ToOwnRoom,
                // The guest seated by the server fills the second panel.
                "--wait-for", $"{Room}/Members/Member1/Root/Name", "--screenshot-then", Shot("01-room"),
                "--click-when", $"{Room}/Start",
                .. TapToStart,
                "--wait-for", "/Hud/Panels/Header/Menu", "--while-moving", "--screenshot-then", Shot("02-battle"),
                .. Page("Bonus", "03-bonus"), .. Page("Achieve", "03-gains"), .. Page("Character", "03-party"),
                .. Page("Materia", "03-crystals"), .. Page("Damage", "03-damage"), .. Page("Valtor", "03-valtor"),
                // The partner is thanked from her row before the page is tapped away.
                "--wait-for", $"{Result}/Assist", "--click-when", $"{Result}/Assist/Panel/Member1/Thank",
                // Then everyone at once: one request about the room, her button already sent.
                "--click-when", $"{Result}/Assist/Panel/ThankAll",
                .. Page("Assist", "04-assist"),
                "--wait-for", "/NewGirl/Canvas/Girl/NamePlate", "--screenshot-then", Shot("05-new-girl"),
                "--click-when", "/NewGirl/Canvas/Receiver",
                .. Page("Multi", "06-reward"),
                .. Page("Item", "07-items"),
                "--wait-for", $"{Result}/Buttons/Home", "--screenshot-then", Shot("08-buttons"),
                "--click-when", $"{Result}/Buttons/Home",
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--screenshot-then", Shot("09-home"),
                // The frame cap ends a stuck walk with the step it waited for (status 6) before the patience runs out.
                "--then-quit", "--frames", "9000",
            ];
            var desktop = Task.Run(() => DesktopWindowTests.RunDesktopLong(Patience, [.. device, .. steps]));
            await SeatWhenOpened(account.UserId, guest, "ともだち", desktop);
            var (code, output) = await desktop;
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path.EndsWith("/finish_battle", StringComparison.Ordinal));
            Assert.Contains(server.Requests, r => r.Path.EndsWith("/battle_result", StringComparison.Ordinal));
            var thanks = Assert.Single(server.Requests, r => r.Path.EndsWith("/thanks", StringComparison.Ordinal));
            Assert.Equal(guest.ToString(System.Globalization.CultureInfo.InvariantCulture), thanks.Body?["user_id"]?.ToJsonString());
            Assert.Single(server.Requests, r => r.Path.EndsWith("/thanks/all", StringComparison.Ordinal));
            Assert.Equal(girls + 1, server.Store.Transact(account, s => Armory.Weapons(s).Count));

            // The reward page's rows show faces, not the stand-ins' coloured squares: the partner's at the left of
            // the player's row, the weapon girl's beside it, and the new girl's picture on the partner's row.
            var reward = DesktopWindowTests.ReadPng(Shot("06-reward"));
            foreach (var (x, y, what) in new[] { (80, 378, "partner"), (170, 378, "weapon girl"), (550, 493, "new girl") })
                Assert.False(Near(At(reward, x, y), 0x7896C8) || Near(At(reward, x, y), 0xC88CAA), $"no {what} picture: {At(reward, x, y)}");
            // The assist page shows the partner's face beside each row (read at its left, clear of the id it prints at its top).
            var assist = DesktopWindowTests.ReadPng(Shot("04-assist"));
            Assert.False(Near(At(assist, 45, 370), 0x1A2448, 30), $"no face on the player's assist row: {At(assist, 45, 370)}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
