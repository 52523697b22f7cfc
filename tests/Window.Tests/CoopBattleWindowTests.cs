using System.Text.RegularExpressions;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A co-op room opened by clicks with a second player seated from her own stored deck and showing a stamp, the owner's
/// start, and in the battle the co-op panel with her face and the cut-in of her replayed attack; and a lone player's room
/// joined by the server's own players. Screenshots under "screens".
/// </summary>
public sealed class CoopBattleWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. ScreenChecks.BattlePopups,
        // Only a passing number can meet it: the slide's own title and message sit clear of the weapon's picture.
        ("over the words of picture 'stand_m' at /Hud/Panels/Friends/Entry/Slide/Weapon",
            "a hit's number rising on the stage passes over the friend's cut-in while it slides by (seen once on a CI run)"),
    ];

    private const string Room = "/Quest/Base/Room";
    private const string Friends = "/Hud/Panels/Friends";

    /// <summary>The co-op quest's enemy.</summary>
    private const long Enemy = 20101;

    private static string Shot(string name) => Path.Combine(Shots, $"coop-battle-{name}.png");

    /// <summary>
    /// Seats the guest, as her own device would, once the owner's room is open; then reports her damage as she fights,
    /// each attack once the owner's battle has taken the one before: the exchange that brought it and the next.
    /// </summary>
    private static async Task GuestFights(GameServer server, int owner, Rooms.Member guest, Task desktop)
    {
        using var stop = new CancellationTokenSource();
        _ = desktop.ContinueWith(_ => stop.Cancel(), TaskScheduler.Default);
        try
        {
            // Each of the owner's requests is a moment her device could look at the room again.
            var room = 0;
            while ((room = Seat(owner, guest)) == 0) await server.NextRequest(_ => true, stop.Token);
            while (!Rooms.With(room, r => r is not null && r.Status != "Matching")) await server.NextRequest(_ => true, stop.Token);
            // Her totals grow while the owner's battle runs; each exchange that brings more plays another attack of hers.
            static bool Exchange(RecordedRequest r) => r.Path.EndsWith("/update_damages", StringComparison.Ordinal);
            var total = 0L;
            while (true)
            {
                BattleRoutes.Report(room, guest.UserId, Enemy, total += 120);
                await server.NextRequest(Exchange, stop.Token);
                await server.NextRequest(Exchange, stop.Token);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    private static int Seat(int owner, Rooms.Member guest) => Rooms.WithAll(all =>
    {
        if (all.FirstOrDefault(r => r.OwnerId == owner && r.Status == "Matching") is not { } open) return 0;
        if (open.Members.TrueForAll(m => m.UserId != guest.UserId)) open.Members.Add(guest);
        return open.Id;
    });

    /// <summary>
    /// The server's time for a walk whose frames run ahead of the wall: it starts at the wall's and moves on only as the
    /// client polls the room (its page, its status, its damage exchange: each every 2 s of the game's time), so the
    /// server's schedules (its players' seats and hits) keep to the game's time however fast or slow the frames run. On the
    /// wall's time the fight ran some ten times faster than their hits, and the boss could fall before the first came.
    /// </summary>
    private sealed class PolledClock : TimeProvider
    {
        private const int PollSeconds = Rooms.ReloadInterval;
        private readonly DateTimeOffset _start = TimeProvider.System.GetUtcNow();
        private long _polls;

        public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(PollSeconds * Interlocked.Read(ref _polls));

        /// <summary>
        /// Counts each poll as it arrives, before it is answered: a matcher that takes no request sees every one in
        /// order, so none is missed between two waits and the reply reads the time its poll made.
        /// </summary>
        public void FollowPolls(GameServer server) => _ = server.NextRequest(r =>
        {
            if (Poll.IsMatch(r.Path)) Interlocked.Increment(ref _polls);
            return false;
        });

        private static readonly Regex Poll = new(@"^/rooms/\d+(/status|/update_damages)?$", RegexOptions.CultureInvariant);
    }

    /// <summary>A lone player of a normal run: the server's own players take seats in her room, and in the battle their attacks cut in.</summary>
    [SkippableFact]
    public async Task A_lone_players_room_is_joined_by_the_servers_players_whose_attacks_cut_in()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var clock = new PolledClock();
        server.Clock = clock;
        clock.FollowPolls(server);
        var data = Path.Combine(Path.GetTempPath(), "vorel-coop-helpers", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data, "--scene", "QuestWalk");
            string[] steps =
            [
                .. ToOwnRoom,
                "--wait-for", $"{Room}/Members/Member1/Root/Name", "--wait-for", $"{Room}/Members/Member2/Root/Name",
                "--wait-frames", "20", "--screenshot-then", Shot("helpers-01-room"),
                "--click-when", $"{Room}/Start",
                .. TapToStart,
                "--wait-for", $"{Friends}/Grid/Friend0/Face",
                "--wait-for", $"{Friends}/Entry/Slide/Weapon", "--wait-for", $"{Friends}/Entry/Slide/Message",
                .. BattleShot(Shot("helpers-02-cutin")),
                "--then-quit", "--frames", "20000",
            ];
            var (code, output) = await Task.Run(() => DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(5), [.. device, .. steps]));
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path.EndsWith("/update_damages", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task A_seated_friend_shows_her_stamp_in_the_room_and_her_attacks_cut_in_during_the_battle()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-coop-battle", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            var key = Guid.NewGuid().ToString("N");
            server.AddPlayer(key);
            var master = server.MasterData();
            var stamp = QuestProgress.Table(master, "stamps").OfType<System.Text.Json.Nodes.JsonObject>().First().Int("texture_id");
            // She holds a running monthly pack, so her panel wears the premium frame.
            var guest = server.Store.Transact(server.Store.FindAccount(key)!, s =>
            {
                s.Json(HomeRoutes.Document)["monthly_end"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 86400;
                s.Player["team_asset_name"] = "blue";
                return RoomRoutes.Me(s, 1, master);
            });
            Assert.Equal((RoomRoutes.PremiumFrame, "blue"), (guest.FrameId, guest.Team));
            guest.StampTextureId = stamp;
            Assert.NotEmpty(guest.DeckMembers);
            string[] steps =
            [
                .. ToOwnRoom,
                "--wait-for", $"{Room}/Members/Member1/Root/Name", "--wait-for", $"{Room}/Members/Member1/TopStamp/Picture",
                "--wait-for", $"{Room}/Members/Member1/FrontFrame", "--wait-for", $"{Room}/Members/Member1/Root/AtkRank",
                "--wait-for", $"{Room}/Members/Member1/RoomMemberExternalLayer/Team",
                "--wait-frames", "20", "--screenshot-then", Shot("01-room"),
                "--click-when", $"{Room}/Start",
                .. TapToStart,
                "--wait-for", $"{Friends}/Grid/Friend0/Face",
                "--wait-for", $"{Friends}/Entry/Slide/Weapon", "--wait-for", $"{Friends}/Entry/Slide/Message",
                .. BattleShot(Shot("02-cutin")),
                // Folded back, the cut-in leaves the stage to the fight and the panel with her face.
                "--wait-gone", $"{Friends}/Entry/Slide/Message", .. BattleShot(Shot("03-panel")),
                "--wait-log", "/update_damages replied",
                "--then-quit", "--frames", "9000",
            ];
            var desktop = Task.Run(() => DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(5), [.. device, .. steps]));
            await GuestFights(server, account.UserId, guest, desktop);
            var (code, output) = await desktop;
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path.EndsWith("/update_damages", StringComparison.Ordinal));

            // The friend is in a team (蒼): its blue frames take the place of her premium gold; the owner keeps the plain rank frame.
            var room = DesktopWindowTests.ReadPng(Shot("01-room"));
            var friend = At(room, 329, 564);
            Assert.False(Near(friend, 0xE8C050, 40), $"a premium border on a team member's panel: {friend}");
            Assert.True(friend.B > friend.R + 40 && friend.B > friend.G + 40, $"no team frame on the friend's panel: {friend}");
            Assert.False(Near(At(room, 45, 564), 0xE8C050, 40), $"a premium border on the owner's panel: {At(room, 45, 564)}");

            // The cut-in's band crosses the stage with the friend's girl on its left; her face sits in the panel.
            var cut = DesktopWindowTests.ReadPng(Shot("02-cutin"));
            Assert.False(Near(At(cut, 120, 450), 0x0A1830, 20), $"no girl on the cut-in's band: {At(cut, 120, 450)}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
