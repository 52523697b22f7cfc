using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// A co-op room no other player joins fills with the server's own players on its clock, a seat kept free; they fight
/// beside the owner, their totals growing as the battle goes on; a real player who comes first keeps them away.
/// </summary>
public sealed class RoomHelperTests : ApiTest
{
    private readonly TestClock _clock = new();
    private readonly TimeProvider _saved;

    public RoomHelperTests(ServerFixture fixture) : base(fixture)
    {
        _saved = Server.Clock;
        Server.Clock = _clock;
    }

    protected override void OnDispose() => Server.Clock = _saved;

    private sealed class TestClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2027, 1, 10, 3, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    private static async Task<int> Open(ServerClient owner) =>
        (int)N((await owner.Post("/rooms", new JsonObject { ["quest_id"] = BattleRoutes.CoopQuest, ["user_deck_sequence"] = 1, ["difficulty"] = 1, ["category"] = 1 }))["room"]!["id"]);

    private static async Task<List<JsonObject>> Members(ServerClient c, int room) =>
        [.. (await c.Get($"/rooms/{room}"))["members"]!.AsArray().OfType<JsonObject>()];

    private void After(int seconds) => _clock.Now += TimeSpan.FromSeconds(seconds);

    [Fact]
    public async Task A_lone_owners_room_fills_with_the_servers_players_one_after_another_and_they_fight_beside_her()
    {
        using var owner = ServerClient.NewPlayer(Server);
        var room = await Open(owner);
        try
        {
            var users = JsonNode.Parse(File.ReadAllText(Path.Combine(GameServer.DefaultFixturesFolder, "party", "users.json")))!;
            var scripted = users["users"]!.AsArray().Select(u => N(u!["id"])).ToHashSet();
            // (seconds since the room opened, members then): the first comes after its wait, the next a while later,
            // and a seat stays free however long it waits.
            var waited = 0;
            foreach (var (at, count) in new[] { (RoomHelpers.FirstAfter - 1, 1), (RoomHelpers.FirstAfter, 2), (RoomHelpers.FirstAfter + RoomHelpers.Every, 3), (120, 3) })
            {
                After(at - waited);
                waited = at;
                var members = await Members(owner, room);
                Assert.Equal((at, count), (at, members.Count));
                Assert.All(members.Skip(1), m => Assert.Contains(N(m["id"]), scripted));
                Assert.All(members.Skip(1), m => Assert.True(N(m["leader_user_weapon"]?["weapon_id"]) > 0, m.ToJsonString()));
            }
            var helpers = (await Members(owner, room)).Skip(1).Select(m => N(m["id"])).ToList();
            Assert.Equal(helpers.Count, helpers.Distinct().Count());

            // A second real player still finds the room and sits in the free seat.
            using var guest = ServerClient.NewPlayer(Server);
            Assert.Equal("Matching", (string?)(await guest.Post($"/rooms/{room}/enter", new JsonObject { ["user_deck_sequence"] = 1 }))["room"]!["status"]);
            Assert.Equal(4, (await Members(owner, room)).Count);

            // The battle: its members are every one seated, each helper with her girl.
            Assert.Null((await owner.Put($"/rooms/{room}/status", new JsonObject { ["status"] = RoomRoutes.LoadStart }))["error_type"]);
            var session = await owner.Post($"/rooms/{room}/start_battle", new JsonObject { ["user_deck_sequence"] = 1 });
            var battleMembers = session["room_members"]!.AsArray().OfType<JsonObject>().ToList();
            Assert.All(helpers, h => Assert.NotEmpty(battleMembers.Single(m => N(m["id"]) == h)["deck_members"]!.AsArray()));
            await owner.Post($"/rooms/{room}/ready");
            async Task<Dictionary<long, long>> Exchange(long damage)
            {
                var reply = await owner.Post($"/rooms/{room}/update_damages", new JsonObject
                {
                    ["damages"] = new JsonArray(new JsonObject { ["quest_wave_enemy_id"] = 20101, ["damage"] = damage }),
                });
                return reply["room_damages"]!.AsArray().OfType<JsonObject>().ToDictionary(d => N(d["user_id"]), d => N(d["value"]));
            }
            // Before the owner has hit anything they stand at 0 on the battle's enemy, then rise with its clock.
            var quiet = await owner.Post($"/rooms/{room}/update_damages", new JsonObject { ["damages"] = new JsonArray() });
            var opening = quiet["room_damages"]!.AsArray().OfType<JsonObject>().ToList();
            Assert.All(helpers, h => Assert.Equal(0, opening.Single(d => N(d["user_id"]) == h && N(d["quest_wave_enemy_id"]) == 20101)["value"]!.GetValue<long>()));
            After(RoomHelpers.AttackEvery * 3);
            var later = await Exchange(200);
            Assert.All(helpers, h => Assert.Equal(3 * RoomHelpers.Hit, later[h]));
            // The real guest reports her own; the server fights for no one but its own.
            Assert.False(later.ContainsKey(guest.Account.UserId));
        }
        finally
        {
            Server.CoopRooms.Quit(room, owner.Account.UserId);
        }
    }

    [Fact]
    public async Task A_real_player_who_comes_first_keeps_the_servers_players_away()
    {
        using var owner = ServerClient.NewPlayer(Server);
        using var guest = ServerClient.NewPlayer(Server);
        var room = await Open(owner);
        try
        {
            await guest.Post($"/rooms/{room}/enter", new JsonObject { ["user_deck_sequence"] = 1 });
            After(120);
            Assert.Equal([owner.Account.UserId, guest.Account.UserId], (await Members(owner, room)).Select(m => (int)N(m["id"])));
        }
        finally
        {
            Server.CoopRooms.Quit(room, owner.Account.UserId);
        }
    }
}
