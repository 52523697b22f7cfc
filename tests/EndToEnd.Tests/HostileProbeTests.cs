using System.Net;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// A bounded probe of the built-in server over loopback: every kept write route sent twice with one request token,
/// then every field of its request (declared or read) sent the values an attacker would try. Nothing may be a 500,
/// a repeat may never answer otherwise or change the store, and the player stays sound; the counts go to the output.
/// </summary>
public sealed class HostileProbeTests(ServerFixture fixture, ITestOutputHelper output) : ApiTest(fixture)
{
    private static readonly JsonNode?[] Hostile =
    [
        -1, 0, int.MaxValue, 1L << 31, long.MinValue, 1.5, "x", "a\0\u202E\u0007", new string('a', 5000), new JsonArray(), new JsonObject(), true, null,
    ];

    [Fact]
    public async Task Every_write_twice_with_one_token_and_hostile_values_on_every_field()
    {
        var routes = RepeatRuleTests.Table().Where(r => r.Writes == RouteWrites.Kept).OrderBy(r => r.Path, StringComparer.Ordinal).ThenBy(r => r.Method, StringComparer.Ordinal).ToList();
        int sent = 0, appliedFirst = 0, answeredOtherwise = 0, changedOnRepeat = 0, atOnceOtherwise = 0, changedAfterAtOnce = 0, serverErrors = 0, badRequests = 0, refused = 0, done = 0, unsound = 0;
        var faults = new List<string>();
        foreach (var route in routes)
        {
            using var c = ServerClient.NewPlayer(Server);
            var (uri, body) = await RepeatRuleTests.Request(c, route);
            var method = new HttpMethod(route.Method);
            var token = Guid.NewGuid().ToString("N");
            var first = await c.SendRaw(method, uri, body(token));
            var reply = first.Status == HttpStatusCode.OK && first.Bytes.Length > 0 ? WireFormat.Decode(first.Bytes) as JsonObject : null;
            if (RepeatRuleTests.Applied(first.Status, reply)) appliedFirst++;
            var stored = RepeatRuleTests.Everything(Server);
            var again = await c.SendRaw(method, uri, body(token));
            sent += 2;
            if (first.Status == HttpStatusCode.InternalServerError) faults.Add($"{route.Method} {route.Path}: 500");
            if (again.Status != first.Status || !again.Bytes.AsSpan().SequenceEqual(first.Bytes))
            {
                answeredOtherwise++;
                faults.Add($"{route.Method} {route.Path}: the repeat answered otherwise");
            }
            var after = RepeatRuleTests.Everything(Server);
            if (after.Count != stored.Count || after.Any(kv => stored.GetValueOrDefault(kv.Key) != kv.Value))
            {
                changedOnRepeat++;
                faults.Add($"{route.Method} {route.Path}: the repeat changed the store");
            }

            // Two at once with a fresh token: one does the work, both get its reply, and a third changes nothing.
            var both = Guid.NewGuid().ToString("N");
            var pair = await Task.WhenAll(c.SendRaw(method, uri, body(both)), c.SendRaw(method, uri, body(both)));
            var afterPair = RepeatRuleTests.Everything(Server);
            var third = await c.SendRaw(method, uri, body(both));
            sent += 3;
            if (pair[0].Status != pair[1].Status || !pair[0].Bytes.AsSpan().SequenceEqual(pair[1].Bytes) || !third.Bytes.AsSpan().SequenceEqual(pair[0].Bytes))
            {
                atOnceOtherwise++;
                faults.Add($"{route.Method} {route.Path}: two at once answered otherwise");
            }
            var afterThird = RepeatRuleTests.Everything(Server);
            if (afterThird.Count != afterPair.Count || afterThird.Any(kv => afterPair.GetValueOrDefault(kv.Key) != kv.Value))
            {
                changedAfterAtOnce++;
                faults.Add($"{route.Method} {route.Path}: a repeat after two at once changed the store");
            }

            foreach (var field in body(token).Select(kv => kv.Key).Where(k => k != "request_token").ToList())
                foreach (var value in Hostile)
                {
                    var hostile = body(Guid.NewGuid().ToString("N"));
                    hostile[field] = value?.DeepClone();
                    var (status, answer) = await c.Send(method, uri, hostile);
                    sent++;
                    if (status == HttpStatusCode.OK && RepeatRuleTests.Applied(status, answer)) done++;
                    else if (status == HttpStatusCode.OK) refused++;
                    else if (status == HttpStatusCode.BadRequest) badRequests++;
                    else
                    {
                        serverErrors++;
                        var shown = value?.ToJsonString() ?? "null";
                        faults.Add($"{route.Method} {route.Path} {field}={shown}: {(int)status}");
                    }
                }
            var player = c.Stored(s => (JsonObject)s.Player.DeepClone());
            foreach (var name in new[] { "ruby_amount", "diamond_amount", "emerald_amount", "medal_amount", "mp" })
                if (player.Int(name) < 0)
                {
                    unsound++;
                    faults.Add($"{route.Method} {route.Path}: {name} {player.Int(name)}");
                }
        }
        output.WriteLine($"write routes {routes.Count}, made to apply first {appliedFirst}; requests {sent}; repeats answered otherwise {answeredOtherwise}, " +
            $"repeats that changed the store {changedOnRepeat}; at once answered otherwise {atOnceOtherwise}, changed after {changedAfterAtOnce}; hostile values: done {done}, refused {refused}, 400 {badRequests}, other {serverErrors}; unsound players {unsound}");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }
}
