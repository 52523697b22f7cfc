/*
 * Sends writes to the server twice, in a row and at once, and checks that the work is done once
 * and the replies are byte for byte the same. The main theory runs once for each route the
 * server's table marks as Kept: Request builds a path and a body from the declared fields and from
 * Cases, and the whole store is compared before and after the repeat. CannotApply lists the routes
 * that are refused for a new player, and the theory fails when an entry no longer holds. The other
 * tests cover charges, error replies, misused tokens, and how long, how many and across what a
 * reply is kept. The Server they use belongs to the fixture, so what a test changes on it, such as
 * its clock, must be put back.
 */
using System.Net;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The server's one repeat rule for writes, asked as a device would: a write sent again with its spent
/// <c>request_token</c> (a retry after a lost reply) gets the first reply byte for byte and changes nothing, whichever
/// route it is, in a row or at once, across a restart; only an error reply leaves the token unspent.
/// </summary>
public sealed class RepeatRuleTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    /// <summary>
    /// Builds a new array on each call. A JsonNode can have one parent only, so an array shared
    /// between two bodies would throw when added to the second.
    /// </summary>
    private static JsonArray Ints(params int[] values) => new([.. values.Select(v => (JsonNode?)v)]);

    /// <summary>
    /// 32 hex digits, different on each call, so a write counts as a repeat only where a test sends
    /// the same token again on purpose.
    /// </summary>
    private static string Token() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// A path of the table made concrete: each "{name}" segment a girl the new player holds (most routes' ids are
    /// hers; others simply refuse, which the rule must answer alike too).
    /// </summary>
    private static string Concrete(string path, int girl) =>
        string.Join('/', path.Split('/').Select(p => p.StartsWith('{') ? girl.ToString(System.Globalization.CultureInfo.InvariantCulture) : p));

    /// <summary>A body most write routes can act on: small counts, her id, the first gift.</summary>
    private static JsonObject CommonBody(string token, int girl) => new()
    {
        ["request_token"] = token, ["up_level"] = 1, ["quantity"] = 1, ["count"] = 1, ["user_weapon_id"] = girl,
        ["item_ids"] = Ints(7), ["quantities"] = Ints(1), ["touch_count"] = 1,
    };

    private static HttpMethod Method(string name) => new(name);

    /// <summary>
    /// xUnit calls this while it lists the test cases, with no instance and so no fixture server at
    /// hand, hence the static Table. It yields plain strings, from which the theory finds the route
    /// again, in ordinal order so that the cases keep their order from run to run.
    /// </summary>
    public static TheoryData<string, string> WriteRoutes()
    {
        var data = new TheoryData<string, string>();
        // A server of its own only to read the table: the routes are the modules', the same for every server.
        foreach (var r in Table().Where(r => r.Writes == RouteWrites.Kept).OrderBy(r => r.Path, StringComparer.Ordinal))
            data.Add(r.Method, r.Path);
        return data;
    }

    /// <summary>The routes every server maps (a server of its own only to read them).</summary>
    internal static IReadOnlyList<MappedRoute> Table()
    {
        // Nothing is sent to this server; its route list is read and outlives it. The method is
        // synchronous because WriteRoutes is, so the disposal below is waited for by blocking.
        var server = GameServer.InProcess();
        try
        {
            return server.RouteList;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Guards the table itself. A session route that is not a GET and is not Kept must be one of
    /// the five named here, so a new write route that forgets the rule fails the test by name.
    /// </summary>
    [Fact]
    public void Every_route_of_a_player_but_a_get_is_kept_unless_it_says_otherwise()
    {
        var routes = Table();
        Assert.All(routes.Where(r => r.Method != "GET" && r.Access == RouteAccess.Session && r.Writes != RouteWrites.Kept),
            r => Assert.True(r.Path is "/takeovers" or "/user_account" or "/guilds/search" or "/guilds/recommend" or "/rooms/search", $"{r.Method} {r.Path} slips past the repeat rule"));
        // Assert.All would pass on an empty table, and the main theory would have nothing to run.
        // This count rules out both.
        Assert.True(routes.Count(r => r.Writes == RouteWrites.Kept) > 50);
    }

    /// <summary>
    /// The body a route acts on, from what the table declares of it: each number at a sound value (ids the new player's
    /// girl, counts 1, within the field's bounds; list fields one element, a record in a list its declared siblings
    /// too), each text a short word, each flag false; a route's own case adds what its work needs besides.
    /// </summary>
    internal static JsonObject BodyFor(MappedRoute route, string token, int girl)
    {
        // The common values go in first, and the loop below fills in what is missing, so a
        // declared field that is already there, such as quantity, keeps its common value.
        var body = CommonBody(token, girl);
        // The wish is girl for a name ending in user_weapon_id and 1 for the rest, then moved into
        // the field's bounds. With bounds 0 to 99 a count becomes 1; with bounds 3 to 9 it becomes
        // 3. Math.Clamp throws if a route declares a minimum above its maximum.
        long Sound(NumberField f) => Math.Clamp(f.Name.EndsWith("user_weapon_id", StringComparison.Ordinal) ? girl : 1, f.Min, f.Max);
        // Groups the fields by the name before "[]", so "moves[].id" and "moves[].count" are
        // handled together under "moves", while "quantity" forms a group of its own.
        foreach (var group in route.Fields.GroupBy(f => f.Name.Split("[]")[0]))
        {
            var fields = group.ToList();
            // No field of the group is a list, so the group is one plain number.
            if (fields.All(f => !f.Name.Contains("[]", StringComparison.Ordinal)))
            {
                if (body[group.Key] is null) body[group.Key] = Sound(fields[0]);
                continue;
            }
            // Lists that CommonBody filled, such as item_ids, stay as they are. A plain common
            // value under a name declared as a list is replaced below.
            if (body[group.Key] is JsonArray) continue;
            // Fields of the form "moves[].id" describe records. They become one object with all
            // their siblings, here {"id": 1, "count": 1}, whereas a bare "ids[]" becomes a list of
            // one number.
            var record = fields.Where(f => f.Name.Contains("[].", StringComparison.Ordinal)).ToList();
            body[group.Key] = record.Count == 0
                ? new JsonArray(Sound(fields.First(f => f.Name.EndsWith("[]", StringComparison.Ordinal))))
                : new JsonArray(new JsonObject([.. record.Select(f => KeyValuePair.Create(f.Name.Split("[].")[1], (JsonNode?)Sound(f)))]));
        }
        // A post's text, which the chat routes read without declaring it.
        body["body"] = "テスト";
        // Fills only what is still missing, so a text that already has a value, such as the token,
        // is not overwritten. The flags on the next line follow the same rule.
        foreach (var t in route.Texts) body[t.Name] ??= "テスト";
        foreach (var f in route.Flags) body[f] ??= false;
        return body;
    }

    /// <summary>What a route needs besides its declared fields to do its work: fields of its own (after what it sets up first), a path.</summary>
    private sealed record Case(Func<ServerClient, Task<JsonObject>>? Body = null, Func<ServerClient, string>? Path = null)
    {
        /// <summary>
        /// For a body that needs no setup. The same object is handed out on each call, which works
        /// because Request clones its values instead of moving them into the request.
        /// </summary>
        public Case(JsonObject body, Func<ServerClient, string>? path = null) : this(_ => Task.FromResult(body), path) { }
    }

    /// <summary>
    /// Read from the stored guild document, not through a request; 0 when the player has no guild.
    /// </summary>
    private static int GuildOf(ServerClient c) => c.Stored(s => s.Json(GuildRoutes.Document)["guild"] is JsonObject g ? g.Int("id") : 0);

    /// <summary>A member of the player's guild other than herself.</summary>
    private static async Task<int> OtherMember(ServerClient c) =>
        ((await c.Get($"/guilds/{GuildOf(c)}/guild_users"))["guild_users"] as JsonArray)!.OfType<JsonObject>()
            .Select(m => m["user"] is JsonObject u ? u.Int("id") : m.Int("user_id")).First(id => id != c.Account.UserId);

    /// <summary>
    /// The id of the crystal at this place in the player's stored list. Cases look it up because
    /// the girl's id that Concrete would put in the path names no crystal of hers. ElementAt throws
    /// if she holds fewer.
    /// </summary>
    private static int Crystal(ServerClient c, int index) => c.Stored(s => Armory.Materials(s).OfType<JsonObject>().ElementAt(index).Int("id"));

    /// <summary>
    /// A missing or unreadable number becomes 0 and does not throw. A confirm that gives no
    /// transaction thus leads to a refused execute, which the theory reports together with the
    /// server's reply.
    /// </summary>
    private static int Number(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : 0;

    /// <summary>The body of an execute: the transaction its confirm hands out.</summary>
    private static Func<ServerClient, Task<JsonObject>> Confirmed(string confirm, JsonObject? asked = null) => async c =>
        new JsonObject { ["transaction_id"] = Number((await c.Post(confirm, asked?.DeepClone().AsObject() ?? []))["transaction_id"]) };

    /// <summary>
    /// The guild is held in two places, the guild document and the player's own record, and both
    /// are cleared so that they agree. Used by the cases that need a player without a guild, since
    /// new players start in one.
    /// </summary>
    private static void Guildless(ServerClient c) => c.Stored(s =>
    {
        s.Json(GuildRoutes.Document)["guild"] = null;
        s.Player["guild"] = null;
        return true;
    });

    /// <summary>
    /// Follows the order the tower needs: the timestamp from /tower/top goes into prepare, and the
    /// token from prepare goes into the body that starts the battle, for the same stage and deck.
    /// That token is the battle's own and has nothing to do with request_token. The nodes are
    /// cloned because each still belongs to the reply it came from.
    /// </summary>
    private static async Task<JsonObject> TowerPrepared(ServerClient c) => new()
    {
        ["tower_stage_id"] = 1, ["user_deck_sequence"] = 1, ["cost"] = 1,
        ["token"] = (await c.Post("/tower/battle_sessions/prepare", new JsonObject
        {
            ["tower_stage_id"] = 1, ["user_deck_sequence"] = 1, ["timestamp"] = (await c.Get("/tower/top"))["timestamp"]!.DeepClone(),
        }))["token"]?.DeepClone(),
    };

    // The battle a finishing route's case started, by player: its path names it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Started = new(StringComparer.Ordinal);

    /// <summary>
    /// Keyed by method and path exactly as the route table writes them, placeholders included. A
    /// key that matches no route is passed over silently, and its route then gets the default body.
    /// The values here override those of BodyFor.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new(StringComparer.Ordinal)
    {
        ["PUT /user_weapons/{id}/favorite"] = new(new JsonObject { ["value"] = true }),
        ["PUT /user_weapons/{id}/supply_option"] = new(new JsonObject { ["enable_auto_supply"] = true }),
        ["PUT /user_materials/{id}/protected"] = new(new JsonObject { ["protect"] = true }, c => $"/user_materials/{Crystal(c, 0)}/protected"),
        ["POST /world_messages"] = new(new JsonObject { ["number"] = 1 }),
        ["POST /battle_sessions"] = new(new JsonObject { ["quest_id"] = 101, ["item_ids"] = new JsonArray() }),
        ["POST /rooms"] = new(new JsonObject { ["quest_id"] = BattleRoutes.CoopQuest, ["item_ids"] = new JsonArray() }),
        ["POST /dock_open/confirm"] = new(new JsonObject { ["sequence"] = 3 }),
        ["POST /dock_open/execute"] = new(async c => (await Confirmed("/dock_open/confirm", new JsonObject { ["sequence"] = 3 })(c)).Also("sequence", 3)),
        ["POST /mp_recovery/execute"] = new(Confirmed("/mp_recovery/confirm")),
        ["POST /tower_battle_point_recovery/execute"] = new(Confirmed("/tower_battle_point_recovery/confirm")),
        ["POST /user_deck_pattern_unlock/execute"] = new(Confirmed("/user_deck_pattern_unlock/confirm")),
        ["POST /guild_battle_point_recovery/execute"] = new(Confirmed("/guild_battle_point_recovery/confirm")),
        ["POST /user_weapons/{id}/user_weapon_voice/execute"] = new(Confirmed("/user_weapons/11/user_weapon_voice/confirm")),
        ["POST /user_weapons/transmits"] = new(new JsonObject { ["from_user_weapon_id"] = 11, ["to_user_weapon_id"] = 12 }),
        ["POST /votes"] = new(new JsonObject { ["weapon_id"] = 1009, ["ticket1_amount"] = 1, ["ticket2_amount"] = 0 }),
        ["POST /user_items/use"] = new(new JsonObject { ["item_id"] = 1010, ["user_weapon_id"] = 11, ["quantity"] = 1 }),
        ["POST /guilds"] = new(c =>
        {
            // The random name keeps this guild apart from those that other runs found on the
            // shared server. It is chosen once per request, so a repeat carries the same name as
            // the first sending.
            Guildless(c);
            return Task.FromResult(new JsonObject { ["name"] = "G" + Guid.NewGuid().ToString("N")[..8], ["description"] = "", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray() });
        }),
        ["POST /guild_invite_waiting_users"] = new(c =>
        {
            // The starter guild is taken away first here too, as for founding one.
            Guildless(c);
            return Task.FromResult(new JsonObject { ["comment"] = "テスト", ["plan_type"] = 1, ["join_type"] = 1, ["active_time_ids"] = new JsonArray() });
        }),
        ["POST /guild_recruitings"] = new(new JsonObject { ["message"] = "テスト" }),
        ["POST /guilds/{id}/guild_messages"] = new(new JsonObject { ["room_number"] = "" }),
        ["PUT /user_deck_patterns/{sequence}"] = new(new JsonObject { ["user_weapon1_id"] = 11, ["user_job1_id"] = 21 }, _ => "/user_deck_patterns/1"),
        ["PUT /user_deck_patterns/{sequence}/name"] = new(new JsonObject { ["name"] = "テスト" }, _ => "/user_deck_patterns/1/name"),
        ["PUT /user_weapons/supply"] = new(new JsonObject { ["id"] = new JsonArray(12) }),
        ["POST /user_blockings"] = new(new JsonObject { ["target_user_id"] = 900001 }),
        ["POST /user_blockings/cancel"] = new(async c =>
        {
            // The block has to exist before it can be cancelled. This post is setup and carries no
            // token of the test's.
            await c.Post("/user_blockings", new JsonObject { ["target_user_id"] = 900001 });
            return new JsonObject { ["target_user_id"] = 900001 };
        }),
        ["POST /hunt_sessions"] = new(new JsonObject { ["hunt_quest_id"] = 1, ["user_deck_sequence"] = 2 }),
        ["POST /messages/reports"] = new(async c =>
        {
            // The room is read before the report, which then names a post of that same room by its
            // gid.
            await c.Get("/world_messages?number=1");
            return new JsonObject { ["message_gid"] = "world1-0" };
        }),
        ["POST /user_items/compose"] = new(new JsonObject { ["item_id"] = 3201, ["quantity"] = 1 }),
        ["PUT /my/leader_user_weapon"] = new(new JsonObject { ["user_weapon_id"] = 12, ["weapon_id"] = 1002 }),
        ["POST /tower/battle_sessions/prepare"] = new(async c => new JsonObject
        {
            ["tower_stage_id"] = 1, ["user_deck_sequence"] = 1, ["timestamp"] = (await c.Get("/tower/top"))["timestamp"]!.DeepClone(),
        }),
        ["PUT /guild_battle_barrier_schedules/{id}"] = new(
            new JsonObject { ["guild_battle_barrier_schedule_ids"] = Ints(1), ["barrier_invoke_counts"] = Ints(1), ["enables"] = new JsonArray(true) },
            c => $"/guild_battle_barrier_schedules/{GuildOf(c)}"),
        ["POST /user_gifts/receive"] = new(async c => new JsonObject
        {
            ["gid"] = ((await c.Get("/user_gifts"))["user_gifts"] as JsonArray)?.OfType<JsonObject>().First()["gid"]?.DeepClone(),
        }),
        ["PUT /user_weapons/{id}/repair"] = new(c =>
        {
            // A girl back hurt from a battle, as the battle's result leaves her.
            c.Stored(s => Armory.Weapon(s, 11)!["hp"] = 1);
            // The dock is named in the body and the girl in the path, where Concrete puts 11: the
            // same girl whose hp was lowered just above.
            return Task.FromResult(new JsonObject { ["dock_sequence"] = 1 });
        }),
        ["POST /user_weapon_room_comments"] = new(c => Task.FromResult(new JsonObject
        {
            ["weapon_room_id"] = c.Stored(s => Armory.Weapon(s, 11)!.Int("weapon_id")), ["comment"] = "テスト",
        })),
        ["POST /guilds/{id}/guild_users/update_role"] = new(async c => new JsonObject { ["user_id"] = await OtherMember(c), ["role"] = 2 }),
        ["POST /guilds/{id}/guild_users/remove"] = new(async c => new JsonObject { ["user_id"] = await OtherMember(c) }),
        ["POST /tower/battle_sessions"] = new(TowerPrepared),
        ["PUT /tower/battle_sessions/{id}"] = new(async c =>
        {
            // The battle is started while the body is made, and its id is kept for the path
            // function, which runs afterwards. The player's id in the key keeps cases apart, since
            // this dictionary is static and shared.
            Started[c.Account.UserId + "tower"] = Number((await c.Post("/tower/battle_sessions", await TowerPrepared(c)))["id"]);
            return new JsonObject { ["result"] = "lose" };
        }, c => $"/tower/battle_sessions/{Started[c.Account.UserId + "tower"]}"),
        ["POST /battle_sessions/{id}/finish"] = new(async c =>
        {
            // Works like the tower case above. The suffix "quest" keeps this battle's id from
            // overwriting a tower battle of the same player.
            Started[c.Account.UserId + "quest"] = Number((await c.Post("/battle_sessions", new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 }))["id"]);
            return new JsonObject { ["result"] = "win" };
        }, c => $"/battle_sessions/{Started[c.Account.UserId + "quest"]}/finish"),
        ["POST /user_materials/crushes/confirm"] = new(c => Task.FromResult(new JsonObject { ["user_material_ids"] = new JsonArray(Crystal(c, 0)) })),
        ["POST /user_materials/crushes"] = new(c => Task.FromResult(new JsonObject { ["user_material_ids"] = new JsonArray(Crystal(c, 0)) })),
        ["POST /user_materials/{id}/fusions"] = new(c => Task.FromResult(new JsonObject { ["material_user_material_ids"] = new JsonArray(Crystal(c, 1)) }),
            c => $"/user_materials/{Crystal(c, 0)}/fusions"),
        ["POST /user_weapons/{id}/user_weapon_materials"] = new(c => Task.FromResult(new JsonObject { ["user_material_id"] = Crystal(c, 0) })),
    };

    /// <summary>The write routes the test cannot make do their work on a new player, each with why; every other route must.</summary>
    internal static readonly Dictionary<string, string> CannotApply = new(StringComparer.Ordinal)
    {
        ["POST /areas/{id}/move"] = "the path names an area by the girl's id (11); no area event has that id",
        ["POST /areas/{id}/open"] = "the path names an area by the girl's id (11); no area event has that id",
        ["POST /gachas/draw_by_ticket"] = "a new player holds no gacha ticket",
        ["POST /gachas/{id}/draw"] = "needs the transaction of its gacha's confirm, which names the gacha by a schedule id the case does not look up",
        ["POST /guild_backgrounds/{id}/select"] = "a new guild owns no wallpaper to select",
        ["POST /guild_battle/battle_sessions"] = "needs an entry made on the guild battle's day (its own flow tests enter one)",
        ["POST /guild_battle/user_decks/repair"] = "a new player's guild battle deck has no girl to repair",
        ["POST /guild_messages/{id}/pin"] = "needs a guild message's id, which a post's reply does not give",
        ["POST /guild_shared_items/give"] = "a new player holds no item the guild's storage takes",
        ["POST /guilds/{id}/guild_emblems/invest"] = "the body names emblem 1, which a new guild lacks",
        ["POST /guilds/{id}/guild_emblems/replace"] = "a new guild has no emblem set to replace",
        ["POST /guilds/{id}/guild_invites"] = "needs another real player to invite (the id sent is no player)",
        ["POST /guilds/{id}/guild_join_requests/accept"] = "needs a player who asked to join this guild",
        ["POST /guilds/{id}/guild_join_requests/reject"] = "needs a player who asked to join this guild",
        ["POST /guilds/{id}/join"] = "the player is in her own guild and the path names it: joining needs another guild and no guild",
        ["POST /guilds/{id}/leave"] = "the master may not leave while the starter guild has members",
        ["POST /house/user_weapons/{id}/user_materials/presents"] = "the body names crystal 1, which a new player does not hold",
        ["POST /hunt_sessions/{id}/come_back"] = "needs a hunt under way (the path names the girl's id)",
        ["POST /hunt_sessions/{id}/confirm_result"] = "needs a finished hunt (the path names the girl's id)",
        ["POST /material_gachas/{id}/execute"] = "the path names gacha 11, which is over",
        ["POST /monthly_diamond_packs/{id}/purchase"] = "the path names pack 11, which is not sold",
        ["POST /pvp/confirm_target"] = "needs an opponent of the day's list (user id 1 is none)",
        ["POST /pvp/finish_battle"] = "needs a player-versus-player battle started",
        ["POST /pvp/start_battle"] = "needs an opponent of the day's list (user id 1 is none)",
        ["POST /rider/user_items/presents"] = "the body names item 7, which the rider does not take",
        ["POST /rider/user_materials/presents"] = "the body names crystal 1, which a new player does not hold",
        ["POST /rooms/{id}/battle_result"] = "needs a co-op battle of the room finished",
        ["POST /rooms/{id}/finish_battle"] = "needs a co-op room (the path names the girl's id)",
        ["POST /rooms/{id}/start_battle"] = "needs a co-op room (the path names the girl's id)",
        ["POST /rooms/{id}/thanks"] = "needs a co-op room (the path names the girl's id)",
        ["POST /rooms/{id}/thanks/all"] = "needs a co-op room (the path names the girl's id)",
        ["POST /serial_codes/use"] = "needs a serial code; the body sends none",
        ["POST /serial_messages"] = "needs the player's invite serial id, which the case does not look up",
        ["POST /shop_item_sets/{id}/buy"] = "the path names item set 11, which the shop does not sell",
        ["POST /shop_item_sets/{id}/confirm"] = "the path names item set 11, which the shop does not sell",
        ["POST /shop_item_sets/{id}/execute"] = "the path names item set 11, which the shop does not sell",
        ["POST /slot_machines/{id}/draw"] = "the path names pot 11, which is no slot machine",
        ["POST /tower_stage_enemy_reset/confirm"] = "needs a tower stage won first",
        ["POST /tower_stage_enemy_reset/execute"] = "needs a tower stage won first and its reset confirmed",
        ["POST /tutorial/gacha/confirm"] = "needs the tutorial's draw made first",
        ["POST /user_chat_stamp_histories"] = "the stamp's target is user 1 from the field's bounds, who is no player",
        ["POST /user_decks/update_defense_plan"] = "the defence plan sent (1) is none of the plans",
        ["POST /user_event_settings"] = "no event is running for a new player to set",
        ["POST /user_items/material_compositions"] = "a new player lacks the materials of a composition",
        ["POST /user_jobs/awakenings/confirm"] = "the soul sent (1) is none the new player holds",
        ["POST /user_jobs/{id}/awakenings"] = "the path names soul 11, which a new player does not hold",
        ["POST /user_mini_missions/receive_rewards"] = "a new player has no mini mission cleared",
        ["POST /user_mini_missions/{id}/receive_reward"] = "a new player has no mini mission cleared",
        ["POST /user_weapon_depots/bulk_update"] = "the depot move sent names no girl that can move",
        ["POST /user_weapon_room_comments/like"] = "needs a comment posted first",
        ["POST /user_weapon_room_comments/report"] = "needs a comment posted first",
        ["POST /user_weapons/play_voice"] = "the voice sent (1) is none of the girl's",
        ["POST /user_weapons/{id}/buy_picture"] = "the girl has not reached a picture's form",
        ["POST /user_weapons/{id}/marriage"] = "a new player holds no ring",
        ["POST /user_weapons/{id}/open_costume"] = "the girl's first costume is open from the start",
        ["POST /user_weapons/{id}/user_weapon_materials/bulk_update"] = "the body names crystal 1, which a new player does not hold",
        ["POST /user_weapons/{id}/user_weapon_materials/remove"] = "the girl wears no crystal",
        ["PUT /guild_battle/battle_sessions/{id}"] = "needs a guild battle started",
        ["PUT /house/user_weapons/{id}/user_weapon_memory_slots/{slot}"] = "the path names slot 11, which the house lacks",
        ["PUT /user_deck_patterns/{sequence}"] = "a pattern needs every slot of a deck filled alike; the body fills one",
        ["PUT /user_decks/bulk_update"] = "the body names blade graph 1, which a new player does not hold",
        ["PUT /user_weapons/{id}/evolve"] = "girl 11 is no girl that can evolve",
    };

    /// <summary>
    /// The route's request for the player, made after what its case sets up: its path (a guild's routes name the
    /// player's own guild) and its body for a token, from the declared fields and the case's own.
    /// </summary>
    internal static async Task<(string Uri, Func<string, JsonObject> Body)> Request(ServerClient c, MappedRoute route)
    {
        // A girl the new player holds. The setups in Cases name her too, so changing this number
        // alone would part the paths from the girls they prepare.
        const int girl = 11;
        // A route without an entry gets an empty case: the body of BodyFor and the path of
        // Concrete.
        var own = Cases.GetValueOrDefault(route.Method + " " + route.Path) ?? new Case();
        // Must run before the path is made, because some cases start a battle here and their path
        // reads its id. It runs once per request, however many bodies are built from it later, so
        // the setup is not repeated with each sending.
        var extra = own.Body is null ? [] : await own.Body(c);
        var path = route.Path;
        // A case's own path wins. Otherwise a guild route takes the player's guild and any later
        // placeholder takes the girl: for guild 7, "/guilds/{id}/join" becomes "/guilds/7/join".
        // For the rest, "/user_weapons/{id}/repair" becomes "/user_weapons/11/repair".
        var uri = own.Path?.Invoke(c) ?? (path.StartsWith("/guilds/{id}", StringComparison.Ordinal) ? "/guilds/" + GuildOf(c) + Concrete(path["/guilds/{id}".Length..], girl) : Concrete(path, girl));
        // Handing back a function lets the caller build the same body for several tokens, or twice
        // for one token, from a single setup.
        return (uri, token =>
        {
            var body = BodyFor(route, token, girl);
            // The case's values go in last and so replace the generic ones. They are cloned
            // because a node cannot sit in two bodies, and this function is called for every
            // sending.
            foreach (var (name, value) in extra) body[name] = value?.DeepClone();
            return body;
        });
    }

    /// <summary>A reply of work done: no "Error", and no refusal in its own words (an error_message or error_reason).</summary>
    internal static bool Applied(HttpStatusCode status, JsonObject? reply) =>
        status == HttpStatusCode.OK && reply is not null && reply["error_type"] is null && Empty(reply["error_message"]) && Empty(reply["error_reason"]);

    /// <summary>
    /// Absent, null and "" all count as no message. A value that is not a string counts as one, so
    /// such a reply is not taken for work done.
    /// </summary>
    private static bool Empty(JsonNode? node) => node is null || (node is JsonValue v && v.TryGetValue<string>(out var text) && text.Length == 0);

    /// <summary>The whole store and the co-op rooms, which live beside it.</summary>
    internal static IReadOnlyDictionary<string, string> Everything(GameServer server)
    {
        // Copied into a dictionary of its own, because an entry for the rooms is added to it
        // below.
        var all = server.Store.Everything().ToDictionary(StringComparer.Ordinal);
        // Rooms is reached statically, whichever server was passed in. Sorting by id makes equal
        // sets of rooms give equal text; a room 3 with members 12 and 15 starts with "3:" and ends
        // with ":12,15".
        all["rooms"] = Rooms.WithAll(rooms => string.Join(";", rooms.OrderBy(r => r.Id).Select(r => $"{r.Id}:{r.Status}:{string.Join(",", r.Members.Select(m => m.UserId))}")));
        return all;
    }

    internal static void SameStore(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> after, string what)
    {
        // The union of the keys brings in documents that were added or removed as well as changed
        // ones: a key missing on one side reads as null there and so differs.
        var changed = before.Keys.Union(after.Keys).Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k)).ToList();
        Assert.True(changed.Count == 0, $"{what} changed {string.Join(", ", changed)}");
    }

    /// <summary>
    /// Three stages on one new player: a first sending that must do its work or be on the
    /// CannotApply list, a repeat with the same token, then two sendings at once with a new token
    /// and a third after them. Replies are compared as raw bytes, the server's state as a whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(WriteRoutes))]
    public async Task A_write_sent_twice_in_a_row_and_twice_at_once_is_done_once_and_answered_alike(string method, string path)
    {
        using var c = ServerClient.NewPlayer(Server);
        var key = method + " " + path;
        // The theory row holds only strings, so the route is looked up again in a fresh table;
        // Single fails if the method and path do not name exactly one. Any setup the case needs is
        // done on the server here, before the first sending.
        var (uri, Body) = await Request(c, Table().Single(r => r.Method == method && r.Path == path));

        var token = Token();
        var first = await c.SendRaw(Method(method), uri, Body(token));
        // Checked even for routes that may refuse: a refusal is an answer, a crash is not.
        Assert.NotEqual(HttpStatusCode.InternalServerError, first.Status);
        // An empty body, or one that is not an object, leaves reply null, which Applied counts as
        // work not done.
        var reply = first.Status == HttpStatusCode.OK && first.Bytes.Length > 0 ? WireFormat.Decode(first.Bytes) as JsonObject : null;
        var applied = Applied(first.Status, reply);
        // Holds the list to the truth from both sides: a listed route that begins to work fails
        // here, and an unlisted one that is refused fails on the next line.
        if (CannotApply.TryGetValue(key, out var why)) Assert.False(applied, $"{key} applies now ({why} no longer holds): take it off the list");
        else Assert.True(applied, $"{key} did not do its work: {(int)first.Status} {reply?.ToJsonString()}");
        // Taken after the first sending, so its effects are part of the base and any difference
        // found later comes from the repeat. It covers the whole server, not just this player.
        var stored = Everything(Server);
        var again = await c.SendRaw(Method(method), uri, Body(token));
        Assert.Equal(first.Status, again.Status);
        Assert.True(first.Bytes.AsSpan().SequenceEqual(again.Bytes), $"{key}: the repeat answered other bytes");
        SameStore(stored, Everything(Server), $"{key}: the repeat");

        // At once: whichever runs first does the work, the other gets its reply; a third after them changes nothing.
        var both = Token();
        var at = await Task.WhenAll(c.SendRaw(Method(method), uri, Body(both)), c.SendRaw(Method(method), uri, Body(both)));
        Assert.Equal(at[0].Status, at[1].Status);
        Assert.True(at[0].Bytes.AsSpan().SequenceEqual(at[1].Bytes), $"{key}: two at once answered other bytes");
        var afterBoth = Everything(Server);
        // Sent after both have finished. Together with the comparison below it shows that the pair
        // left one settled reply behind and that nothing is still being changed.
        var third = await c.SendRaw(Method(method), uri, Body(both));
        Assert.True(at[0].Bytes.AsSpan().SequenceEqual(third.Bytes), $"{key}: a third repeat answered other bytes");
        SameStore(afterBoth, Everything(Server), $"{key}: the third repeat");
    }

    /// <summary>Spends seen in the report: each repeated with its token must charge once.</summary>
    public static TheoryData<string, string, string, JsonObject> Spends => new()
    {
        { "reinforce", "PUT", "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2 } },
        { "house gift", "POST", "/house/user_weapons/11/user_items/presents", new JsonObject { ["item_ids"] = Ints(7), ["quantities"] = Ints(1) } },
    };

    /// <summary>
    /// Sends token A, then B, then A, B, A again. Each of the first two must charge, and the last
    /// three must bring back their own first replies and leave the player's documents alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spends))]
    public async Task A_spend_repeated_with_its_token_charges_once_and_tokens_sent_in_turn_each_count_once(string what, string method, string path, JsonObject body)
    {
        using var c = ServerClient.NewPlayer(Server);
        // Clones the row's body before adding the token, so the row's own object stays without one
        // and each sending starts from the same fields.
        JsonObject With(string token)
        {
            var b = (JsonObject)body.DeepClone();
            b["request_token"] = token;
            return b;
        }
        var before = Server.Store.Documents(c.Account);
        var a = Token();
        var reply = await c.Ask(Method(method), path, With(a));
        Assert.True(reply["error_type"] is null, $"{what}: {reply.ToJsonString()}");
        var once = Server.Store.Documents(c.Account);
        // Without this check a spend that did nothing would pass the rest of the test, since its
        // documents would stay equal throughout.
        Assert.NotEqual(before, once);
        // The window holds many tokens: A, B, A, B, A is two spends, not five.
        var b = Token();
        var second = await c.Ask(Method(method), path, With(b));
        var twice = Server.Store.Documents(c.Account);
        // The repeat of A comes after B was spent, so a server that remembered only the last token
        // would charge again here.
        foreach (var t in new[] { a, b, a })
        {
            var repeat = await c.Ask(Method(method), path, With(t));
            Assert.True(JsonNode.DeepEquals(t == a ? reply : second, repeat), $"{what}: {repeat.ToJsonString()}");
        }
        Assert.Equal(twice, Server.Store.Documents(c.Account));
    }

    /// <summary>
    /// Follows one token through its life: an error reply leaves it unspent, the next try spends
    /// it, and from then on it is refused for another path.
    /// </summary>
    [Fact]
    public async Task An_error_reply_spends_no_token_and_a_token_spent_elsewhere_is_refused()
    {
        using var c = ServerClient.NewPlayer(Server);
        var token = Token();
        // Injected for one request only, so the second try with the same token and body reaches
        // the route itself.
        Server.Inject("/user_weapons/12/reinforce", new Fault { ErrorType = "Error", ErrorMessage = "injected" }, times: 1);
        var failed = await c.Put("/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = token });
        Assert.Equal("Error", failed["error_type"]?.GetValue<string>());
        Assert.Equal(0, Server.Store.KeptReplyCount(c.Account));
        var done = await c.Put("/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = token });
        Assert.Null(done["error_type"]);
        Assert.Equal(1, Server.Store.KeptReplyCount(c.Account));
        // The route is the same and only the girl differs, 11 instead of 12. The token is
        // therefore tied to the actual path it was spent on, not to the route's pattern.
        var elsewhere = await c.SendRaw(HttpMethod.Put, "/user_weapons/11/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = token });
        Assert.Equal(HttpStatusCode.BadRequest, elsewhere.Status);
        // A number, a list, and a text one character over the limit: each is answered with 400,
        // not treated as a write without a token.
        foreach (var bad in new JsonNode?[] { 5, new JsonArray(), new string('a', GameServer.MaxRequestToken + 1) })
            Assert.Equal(HttpStatusCode.BadRequest, (await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 1, ["request_token"] = bad })).Status);
    }

    /// <summary>
    /// A retry is answered from the window however many writes and searches the player sent since (the report's
    /// reinforce, charged again after 64 others); only age ends a kept reply, past the time a retry can still come.
    /// </summary>
    [Fact]
    public async Task A_kept_reply_lasts_its_time_whatever_the_player_sent_between()
    {
        using var c = ServerClient.NewPlayer(Server);
        var clock = new TestClock();
        // The server is shared with the other tests of the fixture, so its clock is remembered
        // here and put back in the finally block, even when a check fails.
        var saved = Server.Clock;
        Server.Clock = clock;
        try
        {
            var token = Token();
            var first = await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2, ["request_token"] = token });
            // Read after the first sending, so this is the balance with the charge taken. A retry
            // that charged again would lower it further.
            var rubies = c.Stored(s => s.Player.Int("ruby_amount"));
            // These stay in the window, each under its own token, and together with the reinforce
            // they make the 101 replies counted below. The 40 searches that follow carry tokens
            // too and must add none.
            for (var i = 0; i < 100; i++)
                await c.Put("/user_options/bulk_update", new JsonObject { ["request_token"] = Token() });
            for (var i = 0; i < 20; i++)
            {
                await c.Post("/guilds/search", new JsonObject { ["name"] = "", ["plan_type"] = 0, ["join_type"] = 0, ["request_token"] = Token() });
                await c.Post("/rooms/search", new JsonObject { ["number"] = "00000", ["request_token"] = Token() });
            }
            // The searches kept nothing.
            Assert.Equal(101, Server.Store.KeptReplyCount(c.Account));
            // One minute short of the lifetime. The clock stood still until now, so the reinforce
            // and the hundred other replies are all of the same age.
            clock.Now += PlayerStore.KeptReplyLifetime - TimeSpan.FromMinutes(1);
            var again = await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2, ["request_token"] = token });
            Assert.True(first.Bytes.AsSpan().SequenceEqual(again.Bytes), "the retry was not answered from the window");
            Assert.Equal(rubies, c.Stored(s => s.Player.Int("ruby_amount")));

            // One minute past the lifetime for all 101 replies. The write that follows leaves a
            // count of 1, its own reply, so by then the old ones have been dropped.
            clock.Now += TimeSpan.FromMinutes(2);
            await c.Put("/user_options/bulk_update", new JsonObject { ["request_token"] = Token() });
            Assert.Equal(1, Server.Store.KeptReplyCount(c.Account));
        }
        finally
        {
            Server.Clock = saved;
        }
    }

    /// <summary>A stream of posts keeps its newest replies only; the newest are still answered from the window.</summary>
    [Fact]
    public async Task A_player_keeps_at_most_her_newest_replies()
    {
        using var c = ServerClient.NewPlayer(Server);
        var tokens = new List<string>();
        // Twenty more than the limit, each with its own token, so the twenty oldest replies have
        // to make room.
        for (var i = 0; i < PlayerStore.KeptRepliesPerPlayer + 20; i++)
        {
            tokens.Add(Token());
            await c.Put("/user_options/bulk_update", new JsonObject { ["request_token"] = tokens[^1] });
        }
        Assert.Equal(PlayerStore.KeptRepliesPerPlayer, Server.Store.KeptReplyCount(c.Account));
        // The newest kept one is still a repeat: answered from the window, nothing more kept for it.
        var last = await c.SendRaw(HttpMethod.Put, "/user_options/bulk_update", new JsonObject { ["request_token"] = tokens[^1] });
        Assert.Equal(HttpStatusCode.OK, last.Status);
        // The count would stay at the limit even if the repeat had been kept anew in place of an
        // older reply.
        Assert.Equal(PlayerStore.KeptRepliesPerPlayer, Server.Store.KeptReplyCount(c.Account));
        // Another player's replies are hers alone to bound.
        using var other = ServerClient.NewPlayer(Server);
        // A second player's write must neither push out a reply of the first player nor count
        // towards her number.
        await other.Put("/user_options/bulk_update", new JsonObject { ["request_token"] = Token() });
        Assert.Equal((PlayerStore.KeptRepliesPerPlayer, 1), (Server.Store.KeptReplyCount(c.Account), Server.Store.KeptReplyCount(other.Account)));
    }

    [Fact]
    public async Task A_kept_reply_outlives_a_restart()
    {
        // Both servers below use this folder and not the fixture's server, so whatever the second
        // one knows it has read from disk.
        var folder = Path.Combine(Scratch, "repeat-db");
        var token = Token();
        // These three outlive the first server's block: the reply to compare with, the account
        // whose documents are read, and the key by which the player comes back.
        byte[] first;
        Account account;
        string key;
        // The block ends by disposing the server, so the first one is done with the folder before
        // the second opens it.
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
        {
            using var c = ServerClient.NewPlayer(server);
            (account, key) = (c.Account, c.UniqueKey);
            first = (await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2, ["request_token"] = token })).Bytes;
        }
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
        {
            using var c = ServerClient.Returning(server, key);
            // Taken after the player has returned, so that anything her coming back writes is not
            // blamed on the repeat.
            var before = server.Store.Documents(account);
            var again = await c.SendRaw(HttpMethod.Put, "/user_weapons/12/reinforce", new JsonObject { ["up_level"] = 2, ["request_token"] = token });
            // The second server has not run this write itself, so equal bytes mean that the reply
            // was read back from the folder. The check below shows that it did not charge again.
            Assert.True(first.AsSpan().SequenceEqual(again.Bytes));
            Assert.Equal(before, server.Store.Documents(account));
        }
    }

    /// <summary>
    /// Stands still until a test sets Now, so a reply's age is exactly what the test has added.
    /// </summary>
    private sealed class TestClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        /// <summary>
        /// GetUtcNow alone is overridden: code that reads the time this way follows Now, while
        /// timers and GetTimestamp of the base class still run on the system's clock.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }
}

/// <summary>
/// Lets a case add a field to a body within a single expression, as the dock's execute does with
/// the sequence after its confirm.
/// </summary>
internal static class JsonBodies
{
    /// <summary>The body with one more field.</summary>
    public static JsonObject Also(this JsonObject body, string name, JsonNode? value)
    {
        // Changes the given object itself and replaces a field of the same name, so it suits a
        // freshly made body but not one that others share.
        body[name] = value;
        return body;
    }
}
