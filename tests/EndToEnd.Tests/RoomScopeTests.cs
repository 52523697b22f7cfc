using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>A co-op room is its server's: the players of that server find it, those of another server in the process do not.</summary>
public sealed class RoomScopeTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static async Task<int[]> Listed(ServerClient c) =>
        [.. (await c.Post("/rooms/filterings", new JsonObject()))["rooms"]!.AsArray().Select(r => (int)r!["id"]!.GetValue<long>())];

    [Fact]
    public async Task A_room_made_on_one_server_is_listed_there_and_not_on_another()
    {
        await using var other = await GameServer.StartAsync(new GameServerOptions { BadCertificateEndpoints = false });
        using var owner = ServerClient.NewPlayer(Server);
        using var guest = ServerClient.NewPlayer(Server);
        using var stranger = ServerClient.NewPlayer(other);
        var made = await owner.Post("/rooms", new JsonObject { ["quest_id"] = BattleRoutes.CoopQuest, ["user_deck_sequence"] = 1, ["difficulty"] = 1, ["category"] = 1 });
        var id = (int)made["room"]!["id"]!.GetValue<long>();
        var number = made["room"]!["number"]!.GetValue<string>();
        try
        {
            Assert.Contains(id, await Listed(guest));
            Assert.DoesNotContain(id, await Listed(stranger));
            Assert.Equal("NotFound", (await stranger.Post("/rooms/search", new JsonObject { ["number"] = number }))["result"]!.GetValue<string>());
            Assert.Equal("Found", (await guest.Post("/rooms/search", new JsonObject { ["number"] = number }))["result"]!.GetValue<string>());
            Assert.Equal((1, 0), (Server.CoopRooms.WithAll(all => all.Count(r => r.Id == id)), other.CoopRooms.WithAll(all => all.Count)));
        }
        finally
        {
            Server.CoopRooms.Quit(id, owner.Account.UserId);
        }
    }
}
