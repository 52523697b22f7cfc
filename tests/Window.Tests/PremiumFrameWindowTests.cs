using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The owner's co-op room by clicks, entered by two other players who each bought the monthly pack on their own device:
/// the one who keeps the premium frame on wears its gold border, the one who turned it off in her options a plain
/// panel. Screenshot under "screens".
/// </summary>
public sealed class PremiumFrameWindowTests
{
    private const string Room = "/Quest/Base/Room/Members";

    private static Task<JsonObject> Send(GameServer server, Account player, HttpMethod method, string path, JsonObject? body = null)
    {
        if (method != HttpMethod.Get) (body ??= [])["request_token"] = Guid.NewGuid().ToString("N");
        return GuildWindowTests.Ask(server, player, method, path, body);
    }

    /// <summary>Each guest enters the owner's room as her own device would once it is open: the framed one first.</summary>
    private static async Task Enter(GameServer server, int owner, Account[] guests, Task desktop)
    {
        using var stop = new CancellationTokenSource();
        _ = desktop.ContinueWith(_ => stop.Cancel(), TaskScheduler.Default);
        try
        {
            var room = 0;
            while ((room = server.CoopRooms.WithAll(all => all.FirstOrDefault(r => r.OwnerId == owner && r.Status == RoomRoutes.Matching)?.Id ?? 0)) == 0)
                await server.NextRequest(_ => true, stop.Token);
            foreach (var guest in guests) await Send(server, guest, HttpMethod.Post, $"/rooms/{room}/enter", new JsonObject { ["user_deck_sequence"] = 1 });
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    [SkippableFact]
    public async Task A_guest_who_keeps_the_premium_frame_on_wears_it_in_the_room_and_one_who_turned_it_off_does_not()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-premium-frame", Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(Shots, "premium-frame-01-room.png");
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            var framed = server.Store.Register(Guid.NewGuid().ToString("N"));
            var plain = server.Store.Register(Guid.NewGuid().ToString("N"));
            foreach (var guest in new[] { framed, plain })
                await Send(server, guest, HttpMethod.Post, $"/monthly_diamond_packs/{HomeRoutes.MonthlyPackId}/purchase");
            await Send(server, plain, HttpMethod.Put, "/user_options/bulk_update", new JsonObject { ["enable_limited_multi_frame"] = false });
            string[] steps =
            [
                .. ToOwnRoom,
                "--wait-for", $"{Room}/Member1/Root/Name", "--wait-for", $"{Room}/Member2/Root/Name",
                "--wait-for", $"{Room}/Member1/FrontFrame",
                "--wait-frames", "20", "--screenshot-then", shot,
                "--then-quit", "--frames", "9000",
            ];
            var desktop = Task.Run(() => DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. device, .. steps]));
            await Enter(server, account.UserId, [framed, plain], desktop);
            var (code, output) = await desktop;
            Assert.True(code == 0, output);

            // The first guest's panel has the gold border; the second's and the owner's (no pack) keep the plain rank frame.
            var room = DesktopWindowTests.ReadPng(shot);
            Assert.True(Near(At(room, 329, 564), 0xE8C050, 40), $"no premium border on the framed guest's panel: {At(room, 329, 564)}");
            Assert.False(Near(At(room, 45, 564), 0xE8C050, 40), $"a premium border on the owner's panel: {At(room, 45, 564)}");
            Assert.False(Near(At(room, 45, 794), 0xE8C050, 40), $"a premium border on the panel of the guest who turned it off: {At(room, 45, 794)}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
