using System.Net;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Every numeric field a write route declares, sent the values an attacker would try: each is refused (a 400 for
/// another kind, the route's "Error" for a number out of bounds) or done within bounds, never a 500 and never a hang;
/// what is stored afterwards is still a sound player (levels within caps, counts not below zero).
/// </summary>
public sealed class HostileFieldTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static readonly JsonNode?[] Hostile =
    [
        -1, 0, int.MaxValue, 1L << 31, JsonValue.Create(ulong.MaxValue / 2 + 1), 1.5, "x", new JsonArray(), null,
    ];

    public static TheoryData<string, string, string> Fields()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var r in RepeatRuleTests.Table().Where(r => r.Writes == RouteWrites.Kept).OrderBy(r => r.Path, StringComparer.Ordinal))
            foreach (var f in r.Fields)
                data.Add(r.Method, r.Path, f.Name);
        return data;
    }

    [Fact]
    public void The_routes_the_report_named_declare_their_numbers()
    {
        var declared = RepeatRuleTests.Table().SelectMany(r => r.Fields.Select(f => (r.Path, f.Name))).ToHashSet();
        foreach (var named in new[]
        {
            ("/user_weapons/{id}/reinforce", "up_level"), ("/user_items/use", "quantity"), ("/user_weapons/touch_leader", "touch_count"),
            ("/user_weapons/play_voice", "voice_play_counts[].count"), ("/house/user_weapons/{id}/user_items/presents", "quantities[]"),
            ("/user_items/compose", "quantity"), ("/user_weapons/transmits", "to_user_weapon_id"), ("/user_weapons/{id}/materializations", "material_id"),
            ("/user_materials/{id}/fusions", "material_user_material_ids[]"), ("/user_materials/crushes", "user_material_ids[]"),
            ("/user_weapons/{id}/repair", "dock_sequence"), ("/user_decks/bulk_update", "user_decks[].user_weapon_id1"),
            ("/gachas/draw_by_ticket", "draw_count"), ("/hunt_sessions", "user_deck_sequence"),
        })
            Assert.Contains(named, declared);
    }

    /// <summary>
    /// The body with <paramref name="field"/> set to <paramref name="value"/>, reaching into lists as its name does; a
    /// record in a list gets its other declared fields at a sound value, so only the one field is hostile.
    /// </summary>
    private static JsonObject With(JsonObject body, string field, JsonNode? value, IReadOnlyList<NumberField> declared)
    {
        var at = field.IndexOf("[]", StringComparison.Ordinal);
        if (at < 0)
        {
            body[field] = value?.DeepClone();
            return body;
        }
        var inner = field[(at + 2)..].TrimStart('.');
        var list = field[..(at + 2)];
        JsonNode? item = value?.DeepClone();
        if (inner.Length > 0)
        {
            var record = new JsonObject();
            foreach (var sibling in declared.Where(f => f.Name.StartsWith(list + ".", StringComparison.Ordinal)))
                record[sibling.Name[(list.Length + 1)..]] = Math.Max(1, sibling.Min);
            record[inner] = value?.DeepClone();
            item = record;
        }
        body[field[..at]] = new JsonArray(item);
        return body;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public async Task A_hostile_number_is_refused_or_kept_within_bounds(string method, string path, string field)
    {
        using var c = ServerClient.NewPlayer(Server);
        var declared = RepeatRuleTests.Table().Single(r => r.Method == method && r.Path == path).Fields;
        const int girl = 12;
        var uri = string.Join('/', path.Split('/').Select(p => p.StartsWith('{') ? girl.ToString(System.Globalization.CultureInfo.InvariantCulture) : p));
        foreach (var value in Hostile)
        {
            var body = new JsonObject
            {
                ["request_token"] = Guid.NewGuid().ToString("N"), ["up_level"] = 1, ["quantity"] = 1, ["count"] = 1, ["user_weapon_id"] = girl,
                ["item_id"] = 3001, ["weapon_id"] = 1002, ["item_ids"] = new JsonArray(7), ["quantities"] = new JsonArray(1),
                ["voice_play_counts"] = new JsonArray(new JsonObject { ["weapon_voice_id"] = 1, ["count"] = 1 }),
            };
            var (status, reply) = await c.Send(new HttpMethod(method), uri, With(body, field, value, declared));
            var shown = value?.ToJsonString() ?? "null";
            Assert.True(status is HttpStatusCode.OK or HttpStatusCode.BadRequest, $"{method} {path} {field}={shown}: answered {(int)status}");
            if (status == HttpStatusCode.BadRequest) Assert.False(JsonFields.Whole(value, out _), $"{field}={shown}: a whole number is refused in the route's own words, not a 400");
            await Sound(c, $"{method} {path} {field}={shown}");
        }
    }

    /// <summary>The stored player after the request: each girl within her caps, no count below zero, her table answered.</summary>
    private async Task Sound(ServerClient c, string after)
    {
        var (girls, player, voices) = c.Stored(s => ((JsonArray)Armory.Weapons(s).DeepClone(), (JsonObject)s.Player.DeepClone(), (JsonObject)s.Json(WeaponStatusRoutes.VoiceDocument).DeepClone()));
        foreach (var g in girls.OfType<JsonObject>())
        {
            Assert.True(g.Int("level") >= 1 && g.Int("level") <= g.Int("max_level") && g.Int("max_level") <= FieldBounds.Level, $"{after}: girl {g.Int("id")} at level {g.Int("level")} of {g.Int("max_level")}");
            Assert.True(g.Int("affection") >= 0 && g.Int("affection") <= g.Int("max_affection", 100), $"{after}: girl {g.Int("id")} affection {g.Int("affection")} of {g.Int("max_affection", 100)}");
            Assert.True(g.Int("mature") >= 0 && g.Int("mature") <= g.Int("max_mature"), $"{after}: girl {g.Int("id")} mature {g.Int("mature")}");
        }
        foreach (var name in new[] { "ruby_amount", "diamond_amount", "emerald_amount", "leader_touch_count" })
            Assert.True(player.Int(name) >= 0, $"{after}: {name} {player.Int(name)}");
        foreach (var (_, plays) in voices)
            if (plays is JsonObject counts)
                Assert.All(counts, p => Assert.True(p.Value is JsonValue v && v.GetValue<int>() >= 1, $"{after}: a play count of {p.Value?.ToJsonString()}"));
        var table = await c.Get("/user_weapons/12/parameter_changes");
        Assert.True((table["reinforce_changes"] as JsonArray)?.Count <= FieldBounds.Level, $"{after}: her table");
    }

    [Theory]
    [InlineData("name", "Ali\0ce", "Alice")]
    [InlineData("name", "\u202Eecila", "ecila")]
    [InlineData("comment", "よろしく\u200Fね\u0007", "よろしくね")]
    [InlineData("comment", "\uFEFFhi\u2066there\u2069", "hithere")]
    public async Task Control_and_direction_marks_are_stripped_from_what_players_write(string field, string sent, string kept)
    {
        using var c = ServerClient.NewPlayer(Server);
        var reply = await c.Put("/my", new JsonObject { [field] = sent });
        Assert.Equal(kept, reply["user"]![field]!.GetValue<string>());
        Assert.Equal(kept, (await c.Put("/my", new JsonObject { [field] = kept }))["user"]![field]!.GetValue<string>());
    }
}
