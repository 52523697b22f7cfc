/*
 * Checks co-op rooms over the real HTTP routes: which server's players can find a room, which
 * frame its members wear and what its battle result offers next. Each test creates its players on
 * the shared fixture server, makes a room through the owner's POST to /rooms and takes the room id
 * from the reply. That id then serves both the guest's requests and direct access to the server's
 * CoopRooms, which the tests use to look at a room, change it or leave it. Players quit by direct
 * call, so rooms are not left occupied for later tests.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>A co-op room is its server's: the players of that server find it, those of another server in the process do not.</summary>
public sealed class RoomScopeTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// Posts an empty filter, so nothing narrows the list, and returns just the ids. An empty list
    /// gives an empty array, while a reply without "rooms" throws.
    /// </summary>
    private static async Task<int[]> Listed(ServerClient c) =>
        [.. (await c.Post("/rooms/filterings", new JsonObject()))["rooms"]!.AsArray().Select(r => (int)r!["id"]!.GetValue<long>())];

    [Fact]
    public async Task A_room_made_on_one_server_is_listed_there_and_not_on_another()
    {
        // Declared before the clients because using declarations are disposed in reverse order:
        // the stranger's client goes before the server it talks to.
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
            // Looks past the routes at the rooms themselves. The fixture server's rooms are
            // counted by id, so unrelated rooms there do not matter; the other server was started
            // for this test, so its whole count must be 0.
            Assert.Equal((1, 0), (Server.CoopRooms.WithAll(all => all.Count(r => r.Id == id)), other.CoopRooms.WithAll(all => all.Count)));
        }
        finally
        {
            Server.CoopRooms.Quit(id, owner.Account.UserId);
        }
    }

    /// <summary>
    /// Null entries in the member list are skipped, and Single throws if the user is missing or
    /// listed twice. A result of 0 means no premium frame.
    /// </summary>
    private static long Frame(JsonObject room, int userId) =>
        room["members"]!.AsArray().OfType<JsonObject>().Single(m => m["id"]!.GetValue<long>() == userId)["enable_limited_multi_frame_id"]!.GetValue<long>();

    [Fact]
    public async Task A_player_with_a_monthly_pack_wears_the_premium_frame_in_rooms_while_her_saved_option_keeps_it_on()
    {
        using var owner = ServerClient.NewPlayer(Server);
        using var guest = ServerClient.NewPlayer(Server);
        // No option has been saved yet: the reply turns from false to true through the pack alone.
        Assert.False((await owner.Get("/user_options"))["limited_multi_frame_option"]!.GetValue<bool>());
        foreach (var c in new[] { owner, guest }) c.Stored(s => { HomeRoutes.StartMonthlyPack(s); return 0; });
        Assert.True((await owner.Get("/user_options"))["limited_multi_frame_option"]!.GetValue<bool>());
        // The guest holds the same pack, so her 0 below can only come from this saved option.
        await guest.Put("/user_options/bulk_update", new JsonObject { ["enable_limited_multi_frame"] = false });

        var made = await owner.Post("/rooms", new JsonObject { ["quest_id"] = BattleRoutes.CoopQuest, ["user_deck_sequence"] = 1, ["difficulty"] = 1, ["category"] = 1 });
        var id = (int)made["room"]!["id"]!.GetValue<long>();
        try
        {
            // This key is a boolean at the top of the reply but a frame number inside each member.
            Assert.True(made["enable_limited_multi_frame_id"]!.GetValue<bool>());
            var entered = await guest.Post($"/rooms/{id}/enter", new JsonObject { ["user_deck_sequence"] = 1 });
            Assert.False(entered["enable_limited_multi_frame_id"]!.GetValue<bool>());
            var room = (JsonObject)entered["room"]!;
            Assert.Equal((RoomRoutes.PremiumFrame, 0L), (Frame(room, owner.Account.UserId), Frame(room, guest.Account.UserId)));
        }
        finally
        {
            Server.CoopRooms.Quit(id, guest.Account.UserId);
            Server.CoopRooms.Quit(id, owner.Account.UserId);
        }
        // Turned off, her next room shows her plain.
        await owner.Put("/user_options/bulk_update", new JsonObject { ["enable_limited_multi_frame"] = false });
        var plain = await owner.Post("/rooms", new JsonObject { ["quest_id"] = BattleRoutes.CoopQuest, ["user_deck_sequence"] = 1, ["difficulty"] = 1, ["category"] = 1 });
        var second = (int)plain["room"]!["id"]!.GetValue<long>();
        // Quits before the assertion, which reads only the reply already received, so a failure
        // leaves nobody in the room.
        Server.CoopRooms.Quit(second, owner.Account.UserId);
        Assert.Equal((false, 0L), (plain["enable_limited_multi_frame_id"]!.GetValue<bool>(), Frame((JsonObject)plain["room"]!, owner.Account.UserId)));
    }

    [Fact]
    public async Task A_rooms_result_offers_its_owner_a_new_room_of_the_quest_and_a_guest_a_search_of_its_area()
    {
        using var owner = ServerClient.NewPlayer(Server);
        using var guest = ServerClient.NewPlayer(Server);
        var made = await owner.Post("/rooms", new JsonObject { ["quest_id"] = BattleRoutes.CoopQuest, ["user_deck_sequence"] = 1, ["difficulty"] = 1, ["category"] = 1 });
        var id = (int)made["room"]!["id"]!.GetValue<long>();
        try
        {
            await guest.Post($"/rooms/{id}/enter", new JsonObject { ["user_deck_sequence"] = 1 });
            // Sets the status directly, once the guest is in, so that both players' start_battle
            // requests meet a room already in BattleStart.
            Server.CoopRooms.With(id, r => r!.Status = RoomRoutes.BattleStart);
            var area = QuestProgress.AreaOfQuest(Server.MasterData(), BattleRoutes.CoopQuest)!.Int("id");
            // The owner goes through start, finish and result before the guest starts. Room and
            // quest are the same for both, so only the asking player can change the mode.
            foreach (var (c, mode) in new[] { (owner, "MultiHost"), (guest, "MultiGuest") })
            {
                // The indexer gives null for an absent key as well as for a JSON null, so either
                // counts as success.
                Assert.Null((await c.Post($"/rooms/{id}/start_battle", new JsonObject { ["user_deck_sequence"] = 1 }))["error_message"]);
                Assert.Null((await c.Post($"/rooms/{id}/finish_battle", new JsonObject { ["result"] = "win" }))["error_message"]);
                var rematch = (JsonObject)(await c.Post($"/rooms/{id}/battle_result"))["rematch_status"]!;
                Assert.Equal((mode, (long)area, (long)BattleRoutes.CoopQuest),
                    (rematch["mode"]!.GetValue<string>(), rematch["multi_battle_area_id"]!.GetValue<long>(), rematch["battle_quest_id"]!.GetValue<long>()));
            }
        }
        finally
        {
            Server.CoopRooms.Quit(id, guest.Account.UserId);
            Server.CoopRooms.Quit(id, owner.Account.UserId);
        }
    }
}
