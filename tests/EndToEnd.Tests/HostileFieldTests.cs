/*
 * Sends out-of-range numbers and values of the wrong kind to the server's routes, then checks both
 * the reply and what is stored. Two sweeps take their cases from the route table in
 * RepeatRuleTests, so a newly declared field is covered without a change here; two facts pin names
 * that must stay declared, because a sweep cannot miss what the table omits. Sound inspects the
 * stored player after each request of the sweeps. The remaining tests check particular rules for
 * rooms, guild messages, guild settings and player texts. Players are made per test, but rooms and
 * guild names are shared across the server.
 */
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
    /// <summary>
    /// Two low values, the largest 32-bit number, the one after it (2147483648), the one after the
    /// largest 64-bit number (9223372036854775808), then a fraction, a text, a list and null. The
    /// nodes are shared by the test cases and a JsonNode can have one parent, so they are cloned
    /// before going into a body.
    /// </summary>
    private static readonly JsonNode?[] Hostile =
    [
        -1, 0, int.MaxValue, 1L << 31, JsonValue.Create(ulong.MaxValue / 2 + 1), 1.5, "x", new JsonArray(), null,
    ];

    /// <summary>
    /// One case per numeric field of the routes marked RouteWrites.Kept, sorted by path so the
    /// order does not depend on the table's.
    /// </summary>
    public static TheoryData<string, string, string> Fields()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var r in RepeatRuleTests.Table().Where(r => r.Writes == RouteWrites.Kept).OrderBy(r => r.Path, StringComparer.Ordinal))
            foreach (var f in r.Fields)
                data.Add(r.Method, r.Path, f.Name);
        return data;
    }

    /// <summary>
    /// Guards the sweep's input. Its cases come from the declarations, so a field dropped from the
    /// table would simply stop being tested; here its name is missed.
    /// </summary>
    [Fact]
    public void The_routes_the_report_named_declare_their_numbers()
    {
        // Names are written as the table writes them: "quantities[]" is a list of numbers,
        // "voice_play_counts[].count" a number inside each record of a list.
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
        // The position of "[]" decides the shape: without it the field sits directly in the body.
        var at = field.IndexOf("[]", StringComparison.Ordinal);
        if (at < 0)
        {
            // Replaces the sound default if the body already has the field. A null value is sent
            // as JSON null, not left out.
            body[field] = value?.DeepClone();
            return body;
        }
        // For "voice_play_counts[].count", at is 17, inner is "count" and list is
        // "voice_play_counts[]". For "quantities[]" inner is empty and the value itself becomes
        // the list's item.
        var inner = field[(at + 2)..].TrimStart('.');
        var list = field[..(at + 2)];
        JsonNode? item = value?.DeepClone();
        if (inner.Length > 0)
        {
            // The sibling loop also fills the field under test, so the hostile value has to be
            // written after it. Siblings get their minimum but at least 1: a minimum of 0 gives 1,
            // a minimum of 5 gives 5.
            var record = new JsonObject();
            foreach (var sibling in declared.Where(f => f.Name.StartsWith(list + ".", StringComparison.Ordinal)))
                record[sibling.Name[(list.Length + 1)..]] = Math.Max(1, sibling.Min);
            record[inner] = value?.DeepClone();
            item = record;
        }
        // The list is replaced as a whole and holds this one item, whatever default the body had
        // under that name.
        body[field[..at]] = new JsonArray(item);
        return body;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public async Task A_hostile_number_is_refused_or_kept_within_bounds(string method, string path, string field)
    {
        // The same player receives the values one after another, so what one request changed is
        // still there for the next, and Sound judges the sum.
        using var c = ServerClient.NewPlayer(Server);
        var declared = RepeatRuleTests.Table().Single(r => r.Method == method && r.Path == path).Fields;
        const int girl = 12;
        // Placeholders in the path become 12, whatever they stand for: "/user_weapons/{id}/repair"
        // turns into "/user_weapons/12/repair".
        var uri = string.Join('/', path.Split('/').Select(p => p.StartsWith('{') ? girl.ToString(System.Globalization.CultureInfo.InvariantCulture) : p));
        foreach (var value in Hostile)
        {
            // One body of sound defaults serves the different routes, so the field under test is
            // what decides. The fresh request_token keeps a request from looking like a repeat of
            // the one before.
            var body = new JsonObject
            {
                ["request_token"] = Guid.NewGuid().ToString("N"), ["up_level"] = 1, ["quantity"] = 1, ["count"] = 1, ["user_weapon_id"] = girl,
                ["item_id"] = 3001, ["weapon_id"] = 1002, ["item_ids"] = new JsonArray(7), ["quantities"] = new JsonArray(1),
                ["voice_play_counts"] = new JsonArray(new JsonObject { ["weapon_voice_id"] = 1, ["count"] = 1 }),
            };
            var (status, reply) = await c.Send(new HttpMethod(method), uri, With(body, field, value, declared));
            var shown = value?.ToJsonString() ?? "null";
            // The status alone does not show whether the value was refused or used, since both may
            // answer 200; Sound below checks the outcome.
            Assert.True(status is HttpStatusCode.OK or HttpStatusCode.BadRequest, $"{method} {path} {field}={shown}: answered {(int)status}");
            // A 400 is meant for another kind, such as "x" or a list. A whole number out of bounds
            // must reach the route and get its answer there.
            if (status == HttpStatusCode.BadRequest) Assert.False(JsonFields.Whole(value, out _), $"{field}={shown}: a whole number is refused in the route's own words, not a 400");
            await Sound(c, $"{method} {path} {field}={shown}");
        }
    }

    /// <summary>
    /// Unlike Fields, this covers the whole table, reading routes included. The method is a second
    /// sort key because one path can serve several methods.
    /// </summary>
    public static TheoryData<string, string, string, string> OtherFields()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var r in RepeatRuleTests.Table().OrderBy(r => r.Path, StringComparer.Ordinal).ThenBy(r => r.Method, StringComparer.Ordinal))
        {
            foreach (var t in r.Texts) data.Add(r.Method, r.Path, "text", t.Name);
            foreach (var f in r.Flags) data.Add(r.Method, r.Path, "flag", f);
            foreach (var n in r.PathNumbers) data.Add(r.Method, r.Path, "path", n.Name);
        }
        return data;
    }

    /// <summary>
    /// The same guard for the second sweep: texts, flags and path numbers are joined into one set
    /// of path and name, and the names listed must be in it.
    /// </summary>
    [Fact]
    public void The_routes_that_read_texts_flags_and_path_numbers_declare_them()
    {
        var declared = RepeatRuleTests.Table()
            .SelectMany(r => r.Texts.Select(t => (r.Path, t.Name)).Concat(r.Flags.Select(f => (r.Path, f))).Concat(r.PathNumbers.Select(n => (r.Path, n.Name))))
            .ToHashSet();
        foreach (var named in new[]
        {
            ("/guilds/{id}/guild_messages", "body"), ("/guilds/{id}/guild_messages", "room_number"), ("/guilds/{id}/guild_messages", "room_invite"),
            ("/guilds/{id}/guild_messages", "id"), ("/my", "name"), ("/my", "comment"), ("/user_options/bulk_update", "enable_high_fps"),
            ("/rooms/{id}/status", "status"), ("/rooms/{id}/status", "id"), ("/rooms/{id}/ready", "id"),
        })
            Assert.Contains(named, declared);
        // Every option's number is bounded too.
        var options = RepeatRuleTests.Table().Single(r => r.Path == "/user_options/bulk_update");
        // An exact comparison, not a lookup: adding or removing a numeric option means changing
        // this list too.
        Assert.Equal(["auto_supply_notification", "bgm_volume", "blur_level", "davu_voice_volume", "push_sound", "se_volume", "voice_volume"],
            options.Fields.Select(f => f.Name).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// BadRequest is status 400, Refused is status 200 with error_type "Error", and Any is status
    /// 200 with whatever the reply says.
    /// </summary>
    private enum Expect { Any, BadRequest, Refused }

    /// <summary>
    /// A text, a true/false field or a number in the path, sent what an attacker would try: another kind is a 400
    /// before the route reads it, a text too long or a number out of bounds the route's "Error"; nothing is a 500 and
    /// what is stored stays sound.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherFields))]
    public async Task A_hostile_text_flag_or_path_number_is_refused_by_its_kind(string method, string path, string kind, string name)
    {
        using var c = ServerClient.NewPlayer(Server);
        // The route supplies MaxLength, so the refused text is one character too long. In a path,
        // anything not written in plain digits is a 400, including "-1", "1e3", "+1" and a
        // full-width digit, while "0" and "2147483648" are well formed but out of bounds and get
        // the route's refusal. Null for a text or flag has to be accepted with a 200.
        var route = RepeatRuleTests.Table().Single(r => r.Method == method && r.Path == path);
        (JsonNode? Value, string Segment, Expect Expect)[] cases = kind switch
        {
            "text" =>
            [
                (1, "", Expect.BadRequest), (1.5, "", Expect.BadRequest), (new JsonArray(), "", Expect.BadRequest), (new JsonObject(), "", Expect.BadRequest),
                (true, "", Expect.BadRequest), (null, "", Expect.Any), ("a\0\u202E\u200Fb", "", Expect.Any),
                (new string('a', route.Texts.Single(t => t.Name == name).MaxLength + 1), "", Expect.Refused),
            ],
            "flag" => [(1, "", Expect.BadRequest), (0, "", Expect.BadRequest), ("true", "", Expect.BadRequest), (new JsonArray(), "", Expect.BadRequest), (true, "", Expect.Any), (false, "", Expect.Any), (null, "", Expect.Any)],
            _ =>
            [
                (null, "-1", Expect.BadRequest), (null, "1.5", Expect.BadRequest), (null, "x", Expect.BadRequest), (null, "1e3", Expect.BadRequest),
                (null, "+1", Expect.BadRequest), (null, Uri.EscapeDataString("１"), Expect.BadRequest), (null, "0", Expect.Refused),
                (null, "2147483648", Expect.Refused), (null, "99999999999999999999999", Expect.Refused), (null, "1", Expect.Any),
            ],
        };
        foreach (var (value, segment, expect) in cases)
        {
            // Just the placeholder under test takes the hostile segment; others become 12. For
            // "/rooms/{id}/status", the path case "x" gives "/rooms/x/status", and a text case
            // gives "/rooms/12/status".
            var uri = string.Join('/', path.Split('/').Select(p => p == "{" + name + "}" && kind == "path" ? segment : p.StartsWith('{') ? "12" : p));
            var body = new JsonObject { ["request_token"] = Guid.NewGuid().ToString("N") };
            // For a path case the body stays without the field, since the value travels in the
            // address.
            if (kind != "path") body[name] = value?.DeepClone();
            // A GET is sent without a body.
            var (status, reply) = await c.Send(new HttpMethod(method), uri, method == "GET" ? null : body);
            var shown = $"{method} {uri} {(kind == "path" ? "" : name + "=" + (value?.ToJsonString() ?? "null"))}";
            switch (expect)
            {
                case Expect.BadRequest:
                    Assert.True(status == HttpStatusCode.BadRequest, $"{shown}: answered {(int)status}, not 400");
                    break;
                // The refusal has to come from the route itself, so a 400 fails here just as a 500
                // would.
                case Expect.Refused:
                    Assert.True(status == HttpStatusCode.OK && reply?["error_type"]?.GetValue<string>() == "Error", $"{shown}: answered {(int)status} {reply?.ToJsonString()}");
                    break;
                // The reply is not examined, so the route may still refuse in its own words, for
                // example because room 12 does not exist.
                default:
                    Assert.True(status is HttpStatusCode.OK, $"{shown}: answered {(int)status}");
                    break;
            }
            // Run after refused requests too, since a refusal must not leave a half-made change
            // behind.
            await Sound(c, shown);
        }
    }

    /// <summary>
    /// after is the status expected in the reply, or null where the request must be refused.
    /// Sending LoadStart to a room already at BattleStart is no error, but it answers BattleStart
    /// and leaves the room there. The last row shows that a trailing NUL is not trimmed into a
    /// valid status.
    /// </summary>
    [Theory]
    [InlineData("Matching", "LoadStart", "LoadStart")]
    [InlineData("LoadStart", "LoadStart", "LoadStart")]
    [InlineData("BattleStart", "LoadStart", "BattleStart")]
    [InlineData("Matching", "BattleStart", null)]
    [InlineData("Matching", "ResultFix", null)]
    [InlineData("Matching", "", null)]
    [InlineData("Matching", "LoadStart\u0000", null)]
    public async Task The_owner_only_starts_a_room_and_never_winds_it_back(string before, string sent, string? after)
    {
        using var c = ServerClient.NewPlayer(Server);
        // The room is made directly with this player as its member and then set to the starting
        // status, so no other requests are needed to get there.
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = c.Account.UserId, Name = "あなた", DeckSequence = 1 });
        Rooms.With(room.Id, r => r!.Status = before);
        var reply = await c.Put($"/rooms/{room.Id}/status", new JsonObject { ["status"] = sent });
        Assert.Equal(after ?? "Error", (after is null ? reply["error_type"] : reply["status"])?.GetValue<string>());
        // The reply is not enough: on refusal the room must still have the status it had before.
        Assert.Equal(after ?? before, Rooms.With(room.Id, r => r!.Status));
        // Rooms live outside the player's own store, so the test takes its player out again.
        Rooms.Quit(room.Id, c.Account.UserId);
    }

    /// <summary>
    /// kept is null where the message must be refused. An empty room number is allowed and stored
    /// as none. "0１234" has five characters, but one is a full-width digit, so it fails like the
    /// four-digit "0123".
    /// </summary>
    [Theory]
    [InlineData("よろしく\u0000ね\u202E", "", "よろしくね", null)]
    [InlineData("来て", "01234", "来て", "01234")]
    [InlineData("来て", "0123", null, null)]
    [InlineData("来て", "0１234", null, null)]
    [InlineData("来て", "12a45", null, null)]
    public async Task A_guild_message_keeps_its_text_clean_and_its_room_number_five_digits(string sent, string room, string? kept, string? keptRoom)
    {
        using var c = ServerClient.NewPlayer(Server);
        // A new player already belongs to a guild, so its id can be read at once.
        var guild = c.Stored(s => s.Json(GuildRoutes.Document)["guild"]!.AsObject().Int("id"));
        var reply = await c.Post($"/guilds/{guild}/guild_messages", new JsonObject { ["body"] = sent, ["room_number"] = room, ["room_invite"] = false });
        var messages = c.Stored(s => (JsonArray)(s.Json(GuildRoutes.Document)["messages"] ?? new JsonArray()).DeepClone());
        // A bad room number refuses the whole message, so nothing may be stored even though the
        // text was fine.
        if (kept is null)
        {
            Assert.Equal("Error", reply["error_type"]?.GetValue<string>());
            Assert.Empty(messages);
            return;
        }
        // The reply and the store are checked separately, and Single proves that the message was
        // stored once.
        Assert.Equal(kept, reply["message"]!["body"]!.GetValue<string>());
        var stored = Assert.Single(messages)!.AsObject();
        Assert.Equal((kept, keptRoom), (stored["body"]!.GetValue<string>(), stored["room_number"]?.GetValue<string>()));
    }

    /// <summary>A player without a guild who founds one of her own, named <paramref name="name"/>; its id.</summary>
    private static async Task<(ServerClient Client, int Guild)> Founder(GameServer server, string name)
    {
        var c = ServerClient.NewPlayer(server);
        // A new player starts in a guild, recorded both in the guild document and on the player.
        // Both are cleared so that she can found one.
        c.Stored(s =>
        {
            s.Json(GuildRoutes.Document)["guild"] = null;
            s.Player["guild"] = null;
            return true;
        });
        var reply = await c.Post("/guilds", new JsonObject { ["name"] = name, ["description"] = "よろしく", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray(0, 3) });
        // When founding is refused this throws a TrueException, which the guild settings test
        // expects by that type. Another kind of check here would break that test.
        Assert.True(reply["guild"]?["id"] is not null, reply.ToJsonString());
        return (c, (int)reply["guild"]!["id"]!.GetValue<long>());
    }

    /// <summary>
    /// Guild names must be unique on a server that tests share, so a random part keeps them from
    /// colliding. The result is nine characters, long enough for the five-character prefix cut from
    /// it below.
    /// </summary>
    private static string UniqueName() => "G" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Returns a copy, so it can be read after the transaction has ended and does not follow later
    /// changes.
    /// </summary>
    private static JsonObject GuildOf(ServerClient c) => c.Stored(s => (JsonObject)s.Json(GuildRoutes.Document)["guild"]!.DeepClone());

    /// <summary>
    /// A guild's settings as others will read them: its name and description cleaned like every other player text, a
    /// name another guild holds refused on a rename as on founding, and a setting of the wrong kind a 400 that leaves it.
    /// </summary>
    [Fact]
    public async Task A_guild_setting_is_clean_its_own_and_of_its_kind()
    {
        var taken = UniqueName();
        var (other, _) = await Founder(Server, taken);
        // Disposing the client does not give up the guild, so its name remains held for the rename
        // cases.
        other.Dispose();
        var (c, id) = await Founder(Server, UniqueName());
        using var _c = c;
        // Kept from before the renames, to build a second guild's name that shares its first five
        // characters and is still new.
        var name = (string)GuildOf(c)["name"]!;

        // Founding with marks: stored clean.
        var (marked, _) = await Founder(Server, "\u202E" + name[..5] + "\0x\u0007");
        using var _m = marked;
        // The direction mark, the NUL and the control character are gone, while the plain "x"
        // between them stays.
        Assert.Equal(name[..5] + "x", (string?)GuildOf(marked)["name"]);

        (JsonObject Body, HttpStatusCode Status, string Field, string? Kept)[] cases =
        [
            (new() { ["description"] = "よろ\0しく\u0007ね\u200F" }, HttpStatusCode.OK, "description", "よろしくね"),
            (new() { ["name"] = "Ali\0ce\u202E" }, HttpStatusCode.OK, "name", "Alice"),
            (new() { ["name"] = taken }, HttpStatusCode.OK, "name", "Alice"),
            (new() { ["name"] = Wide(taken) }, HttpStatusCode.OK, "name", "Alice"),
            (new() { ["name"] = " " + Wide(taken) + "\u0007" }, HttpStatusCode.OK, "name", "Alice"),
            (new() { ["name"] = "蒼月の誓い" }, HttpStatusCode.OK, "name", "Alice"),
            (new() { ["name"] = "Alice" }, HttpStatusCode.OK, "name", "Alice"),
            (new() { ["description"] = true }, HttpStatusCode.BadRequest, "description", "よろしくね"),
            (new() { ["description"] = 5 }, HttpStatusCode.BadRequest, "description", "よろしくね"),
            (new() { ["name"] = new JsonArray() }, HttpStatusCode.BadRequest, "name", "Alice"),
            (new() { ["active_time_ids"] = new JsonObject() }, HttpStatusCode.BadRequest, "active_time_ids", "[0,3]"),
            (new() { ["active_time_ids"] = "0" }, HttpStatusCode.BadRequest, "active_time_ids", "[0,3]"),
        ];
        // The cases run in order on one guild, so the values expected build on each other: the
        // second sets "Alice", and later refused names must leave it. Those refusals also answer
        // 200, so it is the stored value that shows them.
        foreach (var (body, status, field, kept) in cases)
        {
            var (answered, reply) = await c.Send(HttpMethod.Put, $"/guilds/{id}", body);
            Assert.True(answered == status, $"{body.ToJsonString()}: answered {(int)answered}");
            var now = GuildOf(c)[field];
            // A text is compared by its plain value; anything else as JSON text, such as "[0,3]"
            // for the list of times.
            Assert.True((now is JsonValue v && v.TryGetValue<string>(out var text) ? text : now?.ToJsonString()) == kept, $"{body.ToJsonString()}: {field} is {now?.ToJsonString()}");
        }
        // The loop above looked at status and store, so the taken name is sent once more to check
        // the message the player reads.
        var renamed = (await c.Send(HttpMethod.Put, $"/guilds/{id}", new JsonObject { ["name"] = taken })).Reply;
        Assert.Equal("そのギルド名はすでに使われています", (string?)renamed?["error_message"]);
        // Founding under another width of a held name is refused too; her own name in another width is hers to take.
        await Assert.ThrowsAsync<Xunit.Sdk.TrueException>(() => Founder(Server, Wide(taken)));
        // Names are compared regardless of width, so this one matches the guild's own "Alice".
        // That must not count as a clash, and the stored name keeps the width that was sent.
        await c.Send(HttpMethod.Put, $"/guilds/{id}", new JsonObject { ["name"] = Wide("Alice") });
        Assert.Equal(Wide("Alice"), (string?)GuildOf(c)["name"]);
    }

    /// <summary>The full-width form of an ASCII name.</summary>
    private static string Wide(string ascii) => string.Concat(ascii.Select(ch => (char)(ch - '!' + '！')));

    /// <summary>
    /// The stored player after the request: each girl within her caps and her weapon's (life, arts, crystal slots), her
    /// souls within theirs, each crystal held once and whole, each item one stack of a sound count, no currency below
    /// zero, her table answered.
    /// </summary>
    private async Task Sound(ServerClient c, string after)
    {
        // Works on deep copies, so the checks run outside the transactions. after names the
        // request and goes into the messages, which tells which value did the damage.
        var (girls, player, voices) = c.Stored(s => ((JsonArray)Armory.Weapons(s).DeepClone(), (JsonObject)s.Player.DeepClone(), (JsonObject)s.Json(WeaponStatusRoutes.VoiceDocument).DeepClone()));
        var (jobs, crystals, items) = c.Stored(s => ((JsonArray)Armory.Jobs(s).DeepClone(), (JsonArray)Armory.Materials(s).DeepClone(), (JsonArray)Inventory.Items(s).DeepClone()));
        // One set for worn and loose crystals, so a crystal that is worn by two girls, or worn and
        // kept at once, is caught by its second Add.
        var crystalIds = new HashSet<int>();
        void Crystal(JsonObject m, string where)
        {
            Assert.True(crystalIds.Add(m.Int("id")), $"{after}: crystal {m.Int("id")} held twice ({where})");
            // A missing level counts as 1. Weight and purity may be missing too; when present they
            // must be finite and not negative.
            Assert.True(m.Int("level", 1) >= 1 && m.Int("level", 1) <= FieldBounds.Level, $"{after}: crystal {m.Int("id")} at level {m.Int("level")}");
            foreach (var name in new[] { "weight", "purity" })
                Assert.True(m[name] is null || double.TryParse(m[name]!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0, $"{after}: crystal {m.Int("id")} {name} {m[name]?.ToJsonString()}");
        }
        // Ids must be distinct, so a request cannot have stored a girl twice.
        Assert.Equal(girls.Count, girls.OfType<JsonObject>().Select(g => g.Int("id")).Distinct().Count());
        foreach (var g in girls.OfType<JsonObject>())
        {
            // Two limits in a chain: her level within her own cap, and that cap within
            // FieldBounds.Level. Checking the first alone would let a raised cap hide a raised
            // level.
            Assert.True(g.Int("level") >= 1 && g.Int("level") <= g.Int("max_level") && g.Int("max_level") <= FieldBounds.Level, $"{after}: girl {g.Int("id")} at level {g.Int("level")} of {g.Int("max_level")}");
            // A girl stored without max_affection is measured against 100.
            Assert.True(g.Int("affection") >= 0 && g.Int("affection") <= g.Int("max_affection", 100), $"{after}: girl {g.Int("id")} affection {g.Int("affection")} of {g.Int("max_affection", 100)}");
            Assert.True(g.Int("mature") >= 0 && g.Int("mature") <= g.Int("max_mature"), $"{after}: girl {g.Int("id")} mature {g.Int("mature")}");
            Assert.True(g.Int("hp") >= 0 && g.Int("hp") <= g.Int("max_hp"), $"{after}: girl {g.Int("id")} life {g.Int("hp")} of {g.Int("max_hp")}");
            Assert.True(g.Int("lp") >= 0 && g.Int("lp") <= g.Int("max_lp"), $"{after}: girl {g.Int("id")} lp {g.Int("lp")} of {g.Int("max_lp")}");
            // Missing values count as 1 for both the arts level and its cap, so a girl without
            // these fields passes.
            Assert.True(g.Int("weapon_arts_level", 1) >= 1 && g.Int("weapon_arts_level", 1) <= g.Int("max_weapon_arts_level", 1), $"{after}: girl {g.Int("id")} arts {g.Int("weapon_arts_level")} of {g.Int("max_weapon_arts_level")}");
            // A missing list means that she wears nothing; a missing slot count below means one
            // slot.
            var worn = g["user_materials"] as JsonArray ?? [];
            Assert.True(g.Int("slot", 1) >= 0 && g.Int("slot", 1) <= FieldBounds.Level && worn.Count <= g.Int("slot", 1), $"{after}: girl {g.Int("id")} wears {worn.Count} crystals in {g.Int("slot", 1)} slots");
            foreach (var m in worn.OfType<JsonObject>()) Crystal(m, $"worn by girl {g.Int("id")}");
        }
        // Loose crystals go through the same function after the worn ones, which completes the
        // check for duplicates.
        foreach (var m in crystals.OfType<JsonObject>()) Crystal(m, "kept");
        foreach (var j in jobs.OfType<JsonObject>())
            Assert.True(j.Int("level") >= 1 && j.Int("level") <= j.Int("max_level") && j.Int("max_level") <= FieldBounds.Level, $"{after}: soul {j.Int("id")} at level {j.Int("level")} of {j.Int("max_level")}");
        var stacks = items.OfType<JsonObject>().ToList();
        // Two entries with the same item_id would split one count in two, so the number of
        // distinct ids must equal the number of stacks.
        Assert.True(stacks.Select(i => i.Int("item_id")).Distinct().Count() == stacks.Count, $"{after}: an item in two stacks");
        // A missing quantity is read as -1 and therefore fails instead of passing as zero.
        foreach (var i in stacks)
            Assert.True(i.Int("quantity", -1) is >= 0 and <= FieldBounds.Quantity, $"{after}: item {i.Int("item_id")} quantity {i["quantity"]?.ToJsonString()}");
        foreach (var name in new[] { "ruby_amount", "diamond_amount", "emerald_amount", "leader_touch_count" })
            Assert.True(player.Int(name) >= 0, $"{after}: {name} {player.Int(name)}");
        // Entries that are not objects are skipped. Within an object a count must be at least 1,
        // so a voice that was not played has no entry at all.
        foreach (var (_, plays) in voices)
            if (plays is JsonObject counts)
                Assert.All(counts, p => Assert.True(p.Value is JsonValue v && v.GetValue<int>() >= 1, $"{after}: a play count of {p.Value?.ToJsonString()}"));
        // Asking for girl 12's table proves that the stored state can still be read by a route. If
        // the list is missing the comparison with null is false, so this fails as well.
        var table = await c.Get("/user_weapons/12/parameter_changes");
        Assert.True((table["reinforce_changes"] as JsonArray)?.Count <= FieldBounds.Level, $"{after}: her table");
    }

    /// <summary>
    /// Covers NUL and other control characters, direction marks and isolates, and the byte order
    /// mark, at the start, in the middle and at the end of a text. The visible characters keep
    /// their order.
    /// </summary>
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
        // Sending the cleaned text again must return it unchanged, so cleaning does not eat into
        // text that is already clean.
        Assert.Equal(kept, (await c.Put("/my", new JsonObject { [field] = kept }))["user"]![field]!.GetValue<string>());
    }
}
