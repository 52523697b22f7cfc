using System.Net;
using System.Text.Json.Nodes;
using Vorel.TestServer;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// A bounded probe of the built-in server over loopback: every kept write route sent twice with one request token,
/// then every field of its request (declared or read) sent the values an attacker would try. Nothing may be a 500,
/// a repeat may never answer otherwise or change the store, and the player stays sound; the counts go to the output.
/// Then each write a new player is in no state for, and each guild write aimed at another player's guild: all refused,
/// nothing changed.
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
        int sent = 0, appliedFirst = 0, answeredOtherwise = 0, changedOnRepeat = 0, atOnceOtherwise = 0, changedAfterAtOnce = 0, serverErrors = 0, badRequests = 0, refused = 0, done = 0, unsound = 0, marks = 0;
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
            var marked = Own(Server, c).Where(kv => ControlMark(kv.Value)).Select(kv => kv.Key).ToList();
            marks += marked.Count;
            faults.AddRange(marked.Select(k => $"{route.Method} {route.Path}: a control mark stored in {k}"));
            var player = c.Stored(s => (JsonObject)s.Player.DeepClone());
            foreach (var name in new[] { "ruby_amount", "diamond_amount", "emerald_amount", "medal_amount", "mp" })
                if (player.Int(name) < 0)
                {
                    unsound++;
                    faults.Add($"{route.Method} {route.Path}: {name} {player.Int(name)}");
                }
        }
        output.WriteLine($"write routes {routes.Count}, made to apply first {appliedFirst}; requests {sent}; repeats answered otherwise {answeredOtherwise}, " +
            $"repeats that changed the store {changedOnRepeat}; at once answered otherwise {atOnceOtherwise}, changed after {changedAfterAtOnce}; hostile values: done {done}, refused {refused}, 400 {badRequests}, other {serverErrors}; documents with a control mark {marks}; unsound players {unsound}");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }

    [Fact]
    public async Task Writes_out_of_their_state_and_on_another_players_guild_are_refused_and_change_nothing()
    {
        var routes = RepeatRuleTests.Table().Where(r => r.Writes == RouteWrites.Kept).OrderBy(r => r.Path, StringComparer.Ordinal).ThenBy(r => r.Method, StringComparer.Ordinal).ToList();
        var faults = new List<string>();
        int outOfState = 0, otherGuild = 0, serverErrors = 0;
        // A new player is in no state for these: no battle started, no item held, nobody asking to join.
        foreach (var route in routes.Where(r => RepeatRuleTests.CannotApply.ContainsKey(r.Method + " " + r.Path)))
        {
            using var c = ServerClient.NewPlayer(Server);
            var (uri, body) = await RepeatRuleTests.Request(c, route);
            // The first sends seed what a first read seeds; the second must change nothing at all.
            await c.SendRaw(new HttpMethod(route.Method), uri, body(Guid.NewGuid().ToString("N")));
            var before = Own(Server, c);
            var (status, reply) = await c.Send(new HttpMethod(route.Method), uri, body(Guid.NewGuid().ToString("N")));
            outOfState++;
            Check($"{route.Method} {route.Path}", status, reply, before, Own(Server, c));
        }

        // Every guild write sent by one player on the path of a guild another player founded.
        foreach (var route in routes.Where(r => r.Path.StartsWith("/guilds/{id}", StringComparison.Ordinal)))
        {
            using var c = ServerClient.NewPlayer(Server);
            using var owner = await HouseFounder();
            var (uri, body) = await RepeatRuleTests.Request(c, route);
            var ownersUri = "/guilds/" + GuildId(owner) + uri[("/guilds/" + GuildId(c)).Length..];
            await owner.Get("/my/guild");
            var before = Guild(Server, owner);
            var (status, reply) = await c.Send(new HttpMethod(route.Method), ownersUri, body(Guid.NewGuid().ToString("N")));
            otherGuild++;
            Check($"{route.Method} {route.Path} on another guild", status, reply, before, Guild(Server, owner));
        }
        output.WriteLine($"out-of-state writes {outOfState}, writes on another guild {otherGuild}, server errors {serverErrors}, faults {faults.Count}");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));

        void Check(string what, HttpStatusCode status, JsonObject? reply, IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> after)
        {
            if (status == HttpStatusCode.InternalServerError) serverErrors++;
            if (RepeatRuleTests.Applied(status, reply)) faults.Add($"{what}: done");
            var changed = before.Keys.Union(after.Keys).Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k)).ToList();
            if (changed.Count > 0) faults.Add($"{what}: changed {string.Join(", ", changed.Select(k => $"{k}: {before.GetValueOrDefault(k)} -> {after.GetValueOrDefault(k)}"))}");
        }
    }

    /// <summary>A player who left the starter guild behind and founded a guild others can find.</summary>
    private async Task<ServerClient> HouseFounder()
    {
        var owner = ServerClient.NewPlayer(Server);
        owner.Stored(s =>
        {
            s.Json(GuildRoutes.Document).Clear();
            GuildRoutes.Mirror(s);
            return 0;
        });
        var founded = await owner.Post("/guilds", new JsonObject
        {
            ["name"] = "館" + owner.Account.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture), ["description"] = "", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray(0),
        });
        Assert.True(RepeatRuleTests.Applied(HttpStatusCode.OK, founded), founded.ToJsonString());
        return owner;
    }

    private static int GuildId(ServerClient c) => c.Stored(s => s.Json(GuildRoutes.Document)["guild"] is JsonObject g ? g.Int("id") : 0);

    /// <summary>The player's own documents and those of her guild's house, as stored.</summary>
    private static IReadOnlyDictionary<string, string> Own(GameServer server, ServerClient c)
    {
        var mine = c.Account.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";
        var house = "shared/" + GuildEmblemRoutes.SharedName(GuildId(c));
        return server.Store.Everything().Where(kv => kv.Key.StartsWith(mine, StringComparison.Ordinal) || kv.Key == house)
            .ToDictionary(kv => kv.Key, kv => kv.Key == mine + "player" ? WithoutRecoveryClock(kv.Value) : kv.Value, StringComparer.Ordinal);
    }

    // Any read may move the MP recovery on by the second that passed; that is the clock, not the write.
    private static string WithoutRecoveryClock(string player)
    {
        var doc = (JsonObject)JsonNode.Parse(player)!;
        doc.Remove("mp_at");
        doc.Remove("next_mp_recovery_time");
        doc.Remove("mp");
        return doc.ToJsonString();
    }

    /// <summary>What the guild of the player keeps: its record, its members and requests, and what the house owns.</summary>
    private static IReadOnlyDictionary<string, string> Guild(GameServer server, ServerClient c)
    {
        var mine = c.Account.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";
        return Own(server, c).Where(kv => kv.Key.StartsWith("shared/", StringComparison.Ordinal) || kv.Key == mine + GuildRoutes.Document || kv.Key == mine + GuildEmblemRoutes.Document)
            .ToDictionary(StringComparer.Ordinal);
    }

    /// <summary>A stored text holding NUL, a bell or a direction override, raw or escaped.</summary>
    private static bool ControlMark(string stored) =>
        stored.AsSpan().IndexOfAny('\0', '\u0007', '\u202E') >= 0
        || stored.Contains("\\u0000", StringComparison.Ordinal) || stored.Contains("\\u0007", StringComparison.Ordinal) || stored.Contains("\\u202E", StringComparison.OrdinalIgnoreCase);
}
