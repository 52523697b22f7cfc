using System.Text.Json.Nodes;
using Vorel.TestServer;
using Vorel.Testing;

namespace Game.Tests.Api;

/// <summary>
/// Mutated request bodies for the built-in server's write routes, each sent twice as a retry would: never a 500,
/// the repeat answered with the first reply's bytes (the kept reply read back), and the player still sound.
/// </summary>
public sealed class ServerRequestFuzzTests
{
    /// <summary>Each seed: one byte choosing the route, then the body as the wire carries it.</summary>
    private static (byte[][] Seeds, IReadOnlyList<MappedRoute> Routes) Seeds(GameServer server)
    {
        var routes = server.RouteList.Where(r => r.Writes == RouteWrites.Kept && (r.Fields.Count > 0 || r.Texts.Count > 0 || r.Flags.Count > 0)).OrderBy(r => r.Path, StringComparer.Ordinal).ToList();
        var seeds = routes.Select((_, i) => (byte[])[(byte)i, .. WireFormat.Encode(new JsonObject
        {
            ["request_token"] = "0123456789abcdef0123456789abcdef", ["up_level"] = 1, ["quantity"] = 2, ["count"] = 1, ["user_weapon_id"] = 12,
            ["item_id"] = 3001, ["weapon_id"] = 1002, ["item_ids"] = new JsonArray(7, 9), ["quantities"] = new JsonArray(1, 1), ["touch_count"] = 3,
            ["voice_play_counts"] = new JsonArray(new JsonObject { ["weapon_voice_id"] = 1, ["count"] = 2 }),
        })]).ToArray();
        return (seeds, routes);
    }

    [Fact]
    public async Task Mutated_write_bodies_are_answered_once_and_alike_when_repeated_never_a_500()
    {
        await using var server = GameServer.InProcess();
        {
            var account = server.Store.Register("fuzz-device");
            var session = server.Store.OpenSession(account).SessionId;
            var headers = new[] { KeyValuePair.Create("X-Session", session), KeyValuePair.Create("Content-Type", WireFormat.Msgpack), KeyValuePair.Create("Accept", WireFormat.Msgpack) };
            var (seeds, routes) = Seeds(server);
            Assert.NotEmpty(routes);
            var inputs = Fuzz.Inputs(1500);
            var sent = 0;
            Fuzz.Run("server write requests", seeds, inputs, input =>
            {
                sent++;
                if (input.Length == 0) return;
                var route = routes[input[0] % routes.Count];
                var uri = new Uri(GameServer.InProcessUrl + string.Join('/', route.Path.Split('/').Select(p => p.StartsWith('{') ? "12" : p)));
                var (body, token) = Fresh(input[1..]);
                var first = server.AnswerAsync(route.Method, uri, headers, body).GetAwaiter().GetResult();
                var again = server.AnswerAsync(route.Method, uri, headers, body).GetAwaiter().GetResult();
                if (first.Status == 500 || again.Status == 500) throw new InvalidOperationException($"{route.Method} {route.Path} answered 500");
                // A first answer that was kept is given again as it was; a refusal is refused again.
                if (first.Status != again.Status) throw new InvalidOperationException($"{route.Method} {route.Path}: {first.Status} then {again.Status}");
                // (A body whose token the mutation broke is no retry the rule can know.)
                if (token && first.Status == 200 && !first.Body.AsSpan().SequenceEqual(again.Body) && Kept(first.Body))
                    throw new InvalidOperationException($"{route.Method} {route.Path}: the repeat answered other bytes");
                var girls = server.Store.Read(account, Armory.Document)["user_weapons"] as JsonArray ?? [];
                foreach (var g in girls.OfType<JsonObject>())
                    if (g.Int("level") < 1 || g.Int("level") > g.Int("max_level") || g.Int("affection") < 0 || g.Int("affection") > g.Int("max_affection", 100))
                        throw new InvalidOperationException($"{route.Method} {route.Path}: girl {g.Int("id")} left unsound: {g.ToJsonString()}");
            }, _ => 256L * 1024 * 1024);
            Assert.Equal(inputs, sent);
        }
    }

    /// <summary>A body that still carries its token gets a token of its own, so each input is a first request of its own.</summary>
    private static (byte[] Body, bool Token) Fresh(byte[] body)
    {
        try
        {
            if (WireFormat.Decode(body) is JsonObject o && o["request_token"] is JsonValue v && v.TryGetValue<string>(out _))
            {
                o["request_token"] = Guid.NewGuid().ToString("N");
                return (WireFormat.Encode(o), true);
            }
        }
        catch (MessagePack.MessagePackSerializationException)
        {
        }
        return (body, false);
    }

    /// <summary>Whether the reply is one the rule keeps (not an error reply, which leaves the token unspent).</summary>
    private static bool Kept(byte[] reply) => WireFormat.Decode(reply) is JsonObject o && o["error_type"] is null;
}
