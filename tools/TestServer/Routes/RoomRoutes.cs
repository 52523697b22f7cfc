/*
 * Serves the co-op lobby over HTTP, on top of the shared room registry in Rooms. Map binds each
 * route to a handler; those that act for a player go through r.Player, and a room is read or
 * changed inside a Rooms.With or Rooms.WithAll callback. A room is joined while Matching, moves to
 * LoadStart on its owner's word and to BattleStart on the first member's ready. Me turns a player
 * and one of her decks into the member record that Create and Enter put in a room. What a player
 * asks to change is skipped when the request carries an injected error, because the registry is
 * not rolled back with her data.
 */
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The co-op room lobby: create, list, search by number, enter, poll, stamps, status and quit (<see cref="Rooms"/>).</summary>
public sealed class RoomRoutes : IRouteModule
{
    public string Name => "rooms";

    public void Map(RouteTable routes)
    {
        // Kept as a function and called inside the handlers, so master data is asked for per
        // request and not once while the routes are mapped.
        var master = routes.MasterData;
        // The scripted users are read once, here. Without a "users" array the list is empty and
        // Seat adds nobody.
        var helpers = new RoomHelpers(routes.FixturesOf("party").Load("users.json")["users"] as JsonArray ?? []);
        routes.Post("/rooms", r => r.Player(s => Create(r, s, master())))
            .Count("quest_id", 1, FieldBounds.Id).Count("user_deck_sequence", 1, FieldBounds.Id).Count("difficulty", 0, FieldBounds.Id)
            .Count("category", 0, FieldBounds.Id);
        routes.Post("/rooms/filterings", r => r.Player(s => List(r, s, master()))).Count("area_ids[]", 1, FieldBounds.Id).Count("area_filter_ids[]", 1, FieldBounds.Id);
        // A search sent as POST only reads: no reply kept for it.
        routes.Post("/rooms/search", r => r.Player(s => Search(r, s, master()))).Count("area_ids[]", 1, FieldBounds.Id).Count("area_filter_ids[]", 1, FieldBounds.Id).ReadsOnly();
        // Each look at a waiting room is a moment the server's own players may have come to it.
        routes.Get("/rooms/{id}", r => Rooms.With(Id(r), room =>
        {
            if (room is null) return Rooms.Gone(Id(r));
            // Seating comes before wiring so the reply already shows whoever has just come. The
            // number due depends on the time waited, not on the number of polls: after 14 seconds
            // it is (14 - 8) / 6 + 1 = 2, so a first poll that late can seat two at once, within
            // MostSeated.
            helpers.Seat(room, Now(r), master());
            return Rooms.Wire(room, master());
        })).PathNumber("id", 1, FieldBounds.Id);
        routes.Post("/rooms/{id}/enter", r => r.Player(s => Enter(r, s, master()))).Count("user_deck_sequence", 1, FieldBounds.Id).PathNumber("id", 1, FieldBounds.Id);
        routes.Post("/rooms/{id}/quit", r => r.Player(s =>
        {
            if (!Faulted(r)) Rooms.Quit(Id(r), s.Account.UserId);
            return new JsonObject();
        })).PathNumber("id", 1, FieldBounds.Id);
        routes.Put("/rooms/{id}/status", r => r.Player(s => Rooms.With(Id(r), room =>
        {
            // A missing room is told as a status and not as an error, as the status and ready
            // routes also do.
            if (room is null) return new JsonObject { ["status"] = "NotFound" };
            if (room.OwnerId != s.Account.UserId) return RouteRequest.Error("Error", "ホストのみが出撃できます");
            // The owner's one word is the start: a waiting room begins loading; a room already on its way stays where it is.
            if (r.Str("status") != LoadStart) return RouteRequest.Error("Error", MappedRoute.OutOfBounds);
            if (!Faulted(r) && room.Status == Matching) room.Status = LoadStart;
            // Answers with the status the room really has, not the one asked for: LoadStart sent
            // again after the battle began gets BattleStart back.
            return new JsonObject { ["status"] = room.Status };
        }))).PathNumber("id", 1, FieldBounds.Id).Text("status", FieldBounds.TextLength);
        routes.Get("/rooms/{id}/status", r => Rooms.With(Id(r), room => new JsonObject { ["status"] = room?.Status ?? "NotFound" })).PathNumber("id", 1, FieldBounds.Id);
        routes.Post("/rooms/{id}/ready", r => r.Player(s => Rooms.With(Id(r), room =>
        {
            // A player who is not a member gets the same answer as for a missing room, so an
            // outsider's ready cannot begin the battle.
            if (room is null || room.Members.TrueForAll(m => m.UserId != s.Account.UserId)) return new JsonObject { ["status"] = "NotFound" };
            // Each member fights on her own device and reports her own finish, so the room does not hold a ready
            // member back for the others: the first ready after the owner's start begins the room's battle.
            if (!Faulted(r) && room.Status == LoadStart)
            {
                room.Status = BattleStart;
                // Set once, together with the status: a later ready finds BattleStart and leaves
                // it alone. RoomHelpers.Attack counts from this moment, so 9 seconds on each
                // helper's total is 9 / 4 * 80 = 160; moving it would shift those totals.
                room.BattleAt = Now(r);
            }
            return new JsonObject { ["status"] = room.Status };
        }))).PathNumber("id", 1, FieldBounds.Id);
        routes.Post("/rooms/{id}/update_stamp", r => r.Player(s =>
        {
            var stamp = QuestProgress.Row(master(), "stamps", r.Int("stamp_id") ?? 0);
            if (stamp is null) return RouteRequest.Error("Error", "スタンプが見つかりません");
            return Rooms.With(Id(r), room =>
            {
                // Keeps the stamp's texture id, not its own id. A missing room or a player who is
                // not a member changes nothing and gets the same empty reply.
                if (!Faulted(r) && room?.Members.FirstOrDefault(m => m.UserId == s.Account.UserId) is { } me) me.StampTextureId = stamp.Int("texture_id");
                return new JsonObject();
            });
        })).Count("stamp_id", 1, FieldBounds.Id).PathNumber("id", 1, FieldBounds.Id);
    }

    /// <summary>
    /// The texts of these statuses go out in replies, and LoadStart is also the word the owner
    /// sends, so changing one changes what clients must understand. Listing, entering and helper
    /// seating all require Matching.
    /// </summary>
    public const string Matching = "Matching";
    public const string LoadStart = "LoadStart";
    public const string BattleStart = "BattleStart";

    /// <summary>
    /// True only for a fault that names an error type; under any other fault the handlers still do
    /// their work.
    /// </summary>
    private static bool Faulted(RouteRequest r) => r.Fault?.ErrorType is not null;

    /// <summary>
    /// Whole Unix seconds on the server's clock, the unit RoomHelpers uses for its waiting and
    /// attack intervals.
    /// </summary>
    public static long Now(RouteRequest r) => r.Server.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Text that is no number gives 0, below the minimum of 1 the routes declare for the id.
    /// </summary>
    private static int Id(RouteRequest r) => int.TryParse(r.Segments["id"], out var id) ? id : 0;

    /// <summary>
    /// Cloned because a JSON node can have only one parent: the master table's own array cannot be
    /// attached to a reply.
    /// </summary>
    private static JsonArray Stamps(JsonObject master) => (JsonArray)QuestProgress.Table(master, "stamps").DeepClone();

    /// <summary>
    /// The player as a member: name, rank, the deck's first girl and job as the panels show them, and every girl of
    /// the deck with her job as the other members' battles show her attacks.
    /// </summary>
    public static Rooms.Member Me(PlayerState s, int deck, JsonObject master)
    {
        // An unknown deck leaves this null, and the member then has no leader, job 0 and no deck
        // members. Create and Enter rule that out beforehand with DeckReady.
        var wire = Armory.Deck(s, deck) is { } d ? Armory.WireDeck(s, d) : null;
        var leader = wire?["user_weapons"] is JsonArray { Count: > 0 } girls ? girls[0] as JsonObject : null;
        var job = wire?["user_jobs"] is JsonArray { Count: > 0 } jobs && jobs[0] is JsonObject j ? j.Int("job_id") : 0;
        // A snapshot: the leader is cloned and the rest are plain values or newly built, so
        // nothing here points back into the deck's wire form.
        return new()
        {
            UserId = s.Account.UserId, Name = s.Player["name"]?.GetValue<string>() ?? "魔剣使い", DeckSequence = deck,
            Rank = s.Player.Int("rank", 1), JobId = job, PvpClassId = s.Player.Int("pvp_class_id", 1), Leader = (JsonObject?)leader?.DeepClone(),
            Team = s.Player["team_asset_name"] is JsonValue team && team.TryGetValue<string>(out var name) ? name : "",
            DeckMembers = DeckMembers(wire, master), FrameId = FrameOf(s),
        };
    }

    /// <summary>The frame a player with a running monthly pack shows in rooms.</summary>
    public const int PremiumFrame = 1;

    /// <summary>Her premium frame while her pack runs and her options keep it on; else none.</summary>
    private static int FrameOf(PlayerState s) => HasMonthlyPack(s) && OptionRoutes.IsOn(s, "enable_limited_multi_frame") ? PremiumFrame : 0;

    private static bool HasMonthlyPack(PlayerState s) => HomeRoutes.HoldsMonthlyPack(s);

    private static JsonArray DeckMembers(JsonObject? wire, JsonObject master)
    {
        var list = new JsonArray();
        var girls = wire?["user_weapons"] as JsonArray ?? [];
        var jobs = wire?["user_jobs"] as JsonArray ?? [];
        for (var i = 0; i < girls.Count; i++)
        {
            if (girls[i] is not JsonObject girl) continue;
            // Jobs pair with girls by position, and i still counts skipped entries. With girls A,
            // null, C and jobs 1, 2, 3, C gets job 3 and the list has two entries. A girl beyond
            // the last job gets none.
            var job = i < jobs.Count ? jobs[i] as JsonObject : null;
            var jobRecord = job is null ? null : QuestProgress.Row(master, "jobs", job.Int("job_id"));
            // RoomHelpers.Member builds entries with these same fields for the helpers, so a field
            // added here is needed there too.
            list.Add(new JsonObject
            {
                ["weapon_id"] = girl.Int("weapon_id"),
                ["weapon_texture_id"] = girl.Int("weapon_texture_id", girl.Int("weapon_id")),
                ["weapon_voice_id"] = girl.Int("weapon_voice_id", girl.Int("weapon_id")),
                ["job_texture_id"] = jobRecord?.Int("texture_id") is > 0 and var texture ? texture : job?.Int("job_id") ?? 0,
                ["element_id"] = QuestProgress.Row(master, "weapons", girl.Int("weapon_id"))?.Int("element_id") ?? 0,
            });
        }
        return list;
    }

    /// <summary>A deck the player may fight with: it exists and has a first girl.</summary>
    private static bool DeckReady(PlayerState s, int sequence) =>
        Armory.Deck(s, sequence) is { } deck && deck["user_weapon_ids"] is JsonArray ids && ids.Count > 0 && ids[0] is JsonValue v && v.TryGetValue<int>(out var w) && w > 0;

    private static JsonObject Create(RouteRequest r, PlayerState s, JsonObject master)
    {
        var questId = r.Int("quest_id") ?? 0;
        var deck = r.Int("user_deck_sequence") ?? 0;
        if (QuestProgress.Row(master, "quests", questId) is null) return RouteRequest.Error("Error", "クエストが見つかりません");
        if (!DeckReady(s, deck)) return RouteRequest.Error("Error", "編成に魔剣がありません");
        // The deck is known to exist at this point because DeckReady has just found it; keep that
        // check first.
        if (GirlStates.DeckRefusal(s, Armory.Deck(s, deck)!, GirlUse.Battle) is { } why) return RouteRequest.Error("Error", why);
        // A reply replaced by an injected error did no work: the registry lives outside the player's transaction.
        if (Faulted(r)) return new JsonObject();
        // Only a JSON true counts; a missing value, a number or a text means false. A limited room
        // is left out of List but can still be found by its number in Search.
        var limited = r.Body is JsonObject o && o["limited"] is JsonValue l && l.TryGetValue<bool>(out var b) && b;
        var room = Rooms.Create(questId, r.Int("difficulty", 1) ?? 0, limited, r.Int("category", 1) ?? 0, Me(s, deck, master), Now(r));
        // Goes back through With so that the room is wired under its lock, as in the other
        // handlers.
        return Rooms.With(room.Id, held => new JsonObject { ["room"] = Rooms.Wire(held!, master), ["stamps"] = Stamps(master), ["enable_limited_multi_frame_id"] = FrameOf(s) > 0 });
    }

    private static JsonObject List(RouteRequest r, PlayerState s, JsonObject master)
    {
        var areaIds = QuestRoutes.Ints(r.Body, "area_ids");
        // The room list's filter keeps rooms whose area carries one of the chosen filters.
        var filterIds = QuestRoutes.Ints(r.Body, "area_filter_ids");
        var me = s.Account.UserId;
        // Either filter, when missing or empty, lets every room pass. The area ids are tested
        // after wiring because the area is read from the wired room. ToList makes the query run
        // inside the callback; left lazy, it would read the rooms only after WithAll had returned.
        var rooms = Rooms.WithAll(all => all
            .Where(room => room.Status == Matching && !room.Limited && room.Members.Count < Rooms.MaxMembers && room.Members.All(m => m.UserId != me))
            .Where(room => filterIds is not { Length: > 0 } || (QuestProgress.AreaOfQuest(master, room.QuestId)?["area_filter_ids"] is JsonArray f
                && f.OfType<JsonValue>().Any(v => v.TryGetValue<int>(out var id) && filterIds.Contains(id))))
            .Select(room => Rooms.Wire(room, master))
            .Where(wire => areaIds is not { Length: > 0 } || (wire["area"] is JsonObject a && areaIds.Contains(a.Int("id"))))
            .ToList());
        return new JsonObject { ["limited_area_opened"] = false, ["rooms"] = new JsonArray([.. rooms]), ["area_filter_categories"] = QuestRoutes.FilterCategories(master) };
    }

    private static JsonObject Search(RouteRequest r, PlayerState s, JsonObject master)
    {
        var number = r.Str("number") ?? "";
        var me = s.Account.UserId;
        return Rooms.WithAll(all =>
        {
            var room = all.FirstOrDefault(x => x.Number == number);
            if (room is null) return new JsonObject { ["result"] = "NotFound" };
            // The order decides the answer: a member gets Entered even when her room is full or
            // has started, and a full room in battle says Full, not NotFound.
            var result = room.Members.Any(m => m.UserId == me) ? "Entered"
                : room.Members.Count >= Rooms.MaxMembers ? "Full"
                : room.Status != Matching ? "NotFound" : "Found";
            return new JsonObject { ["result"] = result, ["room"] = Rooms.Wire(room, master) };
        });
    }

    private static JsonObject Enter(RouteRequest r, PlayerState s, JsonObject master)
    {
        var deck = r.Int("user_deck_sequence") ?? 0;
        if (!DeckReady(s, deck)) return RouteRequest.Error("Error", "編成に魔剣がありません");
        if (GirlStates.DeckRefusal(s, Armory.Deck(s, deck)!, GirlUse.Battle) is { } why) return RouteRequest.Error("Error", why);
        // Built before With, so the deck work is done outside the room's callback.
        var me = Me(s, deck, master);
        return Rooms.With(Id(r), room =>
        {
            if (room is null) return new JsonObject { ["room"] = Rooms.Gone(Id(r)), ["stamps"] = new JsonArray() };
            // Stands as the reply when nobody is added. A refusal below overwrites the status in
            // this copy only, and the room keeps its own.
            var wire = Rooms.Wire(room, master);
            // Someone already in the room takes no second seat and keeps the member record she
            // came with, even if she now names another deck.
            if (room.Members.All(m => m.UserId != me.UserId))
            {
                if (room.Members.Count >= Rooms.MaxMembers) wire["status"] = "Full";
                else if (room.Status != Matching) wire["status"] = "NotFound";
                else
                {
                    if (!Faulted(r)) room.Members.Add(me);
                    // Wired again because the first copy was made before she was added and would
                    // not show her.
                    wire = Rooms.Wire(room, master);
                }
            }
            return new JsonObject { ["room"] = wire, ["stamps"] = Stamps(master), ["enable_limited_multi_frame_id"] = me.FrameId > 0 };
        });
    }
}
