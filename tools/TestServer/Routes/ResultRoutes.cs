using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The finish of a single battle, answered from the player's stored state: experience and rank, rubies, emeralds and
/// item drops added, the first clear recorded (it opens the next quest) with its rewards and weapon girl. Each
/// session is settled once; a later finish of the same session (a "resume" after a lost reply) gets the same reply
/// again and grants nothing more.
/// </summary>
public sealed class ResultRoutes : IRouteModule
{
    public const string Document = "battle_results";

    /// <summary>The most rubies a battle may report collecting.</summary>
    public const int MaxBattleRuby = 1000;

    /// <summary>The segments of the Valtor gauge.</summary>
    public const int ValtorSegments = 5;

    public string Name => "results";

    public void Map(RouteTable routes)
    {
        var master = routes.MasterData;
        routes.Post("/battle_sessions/{id}/finish", r => r.Player(s => Finish(s, master(), r.Segments["id"], r.Str("result"), r.Body as JsonObject ?? [])));
        routes.Post("/rooms/{id}/finish_battle", r => r.Player(s => FinishInRoom(s, master(), r))).Count("battle_session_id", 1, FieldBounds.Id);
        routes.Post("/rooms/{id}/battle_result", r => r.Player(s => RoomResult(s, master(), r)));
        routes.Post("/rooms/{id}/thanks", r => r.Player(s => Thanks(s, r))).Count("user_id", 1, FieldBounds.Id);
        routes.Post("/rooms/{id}/thanks/all", r => r.Player(s => ThanksAll(s, r)));
    }

    /// <summary>
    /// A room member's finish: her outcome is settled at once with the session her room start opened (so a win counts
    /// whether or not she is there to fetch the room's result), and the room's result is fixed (the other members are
    /// the server's own). A kept battle reported from home ("resume") ends its session without rewards, even when the
    /// room is long gone. Reported again, either changes nothing.
    /// </summary>
    private static JsonObject FinishInRoom(PlayerState s, JsonObject master, RouteRequest r)
    {
        var roomKey = r.Segments["id"];
        var doc = s.Json(Document);
        var rooms = doc["rooms"] as JsonObject ?? [];
        doc["rooms"] = rooms;
        if (rooms[roomKey] is JsonObject) return [];
        var body = r.Body as JsonObject ?? [];
        var result = r.Str("result") ?? "";
        if (result == "resume")
        {
            var kept = (r.Long("battle_session_id") ?? 0).ToString(CultureInfo.InvariantCulture);
            Finish(s, master, kept, result, body);
            rooms[roomKey] = new JsonObject { ["session"] = kept, ["result"] = result, ["body"] = body.DeepClone() };
            return [];
        }
        var me = s.Account.UserId;
        var questId = int.TryParse(roomKey, NumberStyles.Integer, CultureInfo.InvariantCulture, out var roomId)
            ? Rooms.With(roomId, room => room is not null && room.Members.Exists(m => m.UserId == me) ? room.QuestId : 0) : 0;
        // A finish reported again from home after the run was lost names its own session, which outlives the room.
        var named = (r.Long("battle_session_id") ?? 0).ToString(CultureInfo.InvariantCulture);
        if (questId == 0 && (doc["open"] as JsonObject)?[named] is JsonValue) questId = -1;
        if (questId == 0) return RouteRequest.Error("Error", "ルームが見つかりません");
        var session = questId < 0 ? named
            : (doc["open"] as JsonObject ?? []).LastOrDefault(kv => kv.Value is JsonValue v && v.TryGetValue<int>(out var q) && q == questId).Key;
        if (session is null) return RouteRequest.Error("Error", "バトルが見つかりません");
        if (result is not ("win" or "lose" or "retire")) return RouteRequest.Error("Error", "バトル結果が正しくありません");
        if (Finish(s, master, session, result, body)["error_type"] is not null) return RouteRequest.Error("Error", "バトルが見つかりません");
        rooms[roomKey] = new JsonObject { ["session"] = session, ["result"] = result, ["body"] = body.DeepClone() };
        if (questId > 0) Rooms.With(roomId, room => room is null ? 0 : (room.Status = RoomResultFixed).Length);
        return [];
    }

    /// <summary>Thanks to another member of a room whose battle this player finished; each member is thanked once.</summary>
    private static JsonObject Thanks(PlayerState s, RouteRequest r)
    {
        var roomKey = r.Segments["id"];
        var to = r.Int("user_id") ?? 0;
        var me = s.Account.UserId;
        if (s.Json(Document)["rooms"] is not JsonObject rooms || rooms[roomKey] is not JsonObject finished) return RouteRequest.Error("Error", "ルームが見つかりません");
        var member = int.TryParse(roomKey, NumberStyles.Integer, CultureInfo.InvariantCulture, out var roomId)
            && Rooms.With(roomId, room => room is not null && room.Members.Exists(m => m.UserId == to));
        if (!member || to == me) return RouteRequest.Error("Error", "このプレイヤーにはお礼できません");
        var thanked = finished["thanked"] as JsonArray ?? [];
        finished["thanked"] = thanked;
        if (!thanked.Any(n => n?.GetValue<int>() == to)) thanked.Add(to);
        return [];
    }

    /// <summary>Thanks to every other member of a room whose battle this player finished, each thanked once.</summary>
    private static JsonObject ThanksAll(PlayerState s, RouteRequest r)
    {
        var roomKey = r.Segments["id"];
        var me = s.Account.UserId;
        if (s.Json(Document)["rooms"] is not JsonObject rooms || rooms[roomKey] is not JsonObject finished) return RouteRequest.Error("Error", "ルームが見つかりません");
        var others = int.TryParse(roomKey, NumberStyles.Integer, CultureInfo.InvariantCulture, out var roomId)
            ? Rooms.With(roomId, room => room?.Members.Where(m => m.UserId != me).Select(m => m.UserId).ToList()) : null;
        if (others is null) return RouteRequest.Error("Error", "ルームが見つかりません");
        var thanked = finished["thanked"] as JsonArray ?? [];
        finished["thanked"] = thanked;
        foreach (var to in others)
            if (!thanked.Any(n => n?.GetValue<int>() == to)) thanked.Add(to);
        return [];
    }

    /// <summary>Counts a settled battle into the player's record: all time, and the server day's (started afresh each day).</summary>
    public static void Tally(PlayerState s, bool win)
    {
        var record = Record(s);
        var day = HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (record["day"]?.GetValue<string>() != day)
        {
            record["day"] = day;
            record["daily_win"] = 0;
            record["daily_lose"] = 0;
        }
        var side = win ? "win" : "lose";
        record[side] = record.Int(side) + 1;
        record["daily_" + side] = record.Int("daily_" + side) + 1;
    }

    /// <summary>The record the profile shows: (wins, losses, today's wins, today's losses).</summary>
    public static (int Win, int Lose, int DailyWin, int DailyLose) Tallies(PlayerState s)
    {
        var record = Record(s);
        var today = record["day"]?.GetValue<string>() == HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return (record.Int("win"), record.Int("lose"), today ? record.Int("daily_win") : 0, today ? record.Int("daily_lose") : 0);
    }

    private static JsonObject Record(PlayerState s)
    {
        var doc = s.Json(Document);
        if (doc["record"] is not JsonObject record)
        {
            record = [];
            doc["record"] = record;
        }
        return record;
    }

    /// <summary>The status the room shows once its result is fixed.</summary>
    public const string RoomResultFixed = "ResultFix";

    /// <summary>The room's result for this member: her finish settled as a single battle's, with the room's other members.</summary>
    private static JsonObject RoomResult(PlayerState s, JsonObject master, RouteRequest r)
    {
        var roomKey = r.Segments["id"];
        if (s.Json(Document)["rooms"] is not JsonObject rooms || rooms[roomKey] is not JsonObject finished)
            return RouteRequest.Error("Error", "バトル結果がまだありません");
        var reply = Finish(s, master, Text(finished["session"]) ?? "", Text(finished["result"]), finished["body"] as JsonObject ?? []);
        if (reply["error_type"] is not null) return reply;
        var me = s.Account.UserId;
        var members = int.TryParse(roomKey, NumberStyles.Integer, CultureInfo.InvariantCulture, out var roomId)
            ? Rooms.With(roomId, room => room?.Members.Select(m => (m.UserId, m.Name)).ToArray() ?? []) : [];
        // Everyone still in the room at the end, the player included: a member missing here is shown as having left.
        reply["room_members"] = new JsonArray([.. members.Select(m => (JsonNode)new JsonObject { ["id"] = m.UserId, ["name"] = m.Name })]);
        // One message per place in the room, the partners' with their thanks.
        for (var i = 0; i < members.Length && i < Rooms.MaxMembers; i++)
            reply[$"message{(i + 1).ToString(CultureInfo.InvariantCulture)}"] = members[i].UserId == me
                ? new JsonObject { ["body"] = "", ["show_heart"] = false }
                : new JsonObject { ["body"] = "おつかれさま！", ["show_heart"] = true };
        CoopDrops.Add(s, master, reply, roomKey, members, me);
        // Played again, a room's battle is another room: the owner's of the same quest, a guest's search of its area.
        if (reply["rematch_status"] is JsonObject rematch)
        {
            var owner = roomId > 0 && Rooms.With(roomId, room => room?.OwnerId == me);
            rematch["mode"] = owner ? "MultiHost" : "MultiGuest";
            rematch["multi_battle_area_id"] = QuestProgress.AreaOfQuest(master, rematch.Int("battle_quest_id"))?.Int("id") ?? 0;
        }
        return reply;
    }

    /// <summary>
    /// Called by the battle start: the session now open, its quest and the player's girls in the deck's positions (the
    /// finish writes their health back and marks the ones whose life ran out as lost).
    /// </summary>
    public static void Open(PlayerState s, int sessionId, int questId, JsonObject? deck = null)
    {
        var doc = s.Json(Document);
        var open = doc["open"] as JsonObject ?? [];
        doc["open"] = open;
        var key = sessionId.ToString(CultureInfo.InvariantCulture);
        open[key] = questId;
        (doc["settled"] as JsonObject)?.Remove(key);
        var decks = doc["decks"] as JsonObject ?? [];
        doc["decks"] = decks;
        decks[key] = new JsonArray([.. (deck?["user_weapons"] as JsonArray ?? []).Select(w => (JsonNode)(w is JsonObject girl ? girl.Int("id") : 0))]);
    }

    /// <summary>
    /// The reported life points and health of each position written to the player's girl there, and whether her life
    /// ran out: a lost girl keeps no health and no life. The battle's party has no empty places: the reported members
    /// are the deck's girls in order. Neither ever rises above what she had; a girl with lives left keeps some health (the
    /// battle raises a fallen one again while she has lives).
    /// </summary>
    public static JsonArray Wound(IReadOnlyList<JsonObject?> girls, JsonObject body)
    {
        ArgumentNullException.ThrowIfNull(girls);
        ArgumentNullException.ThrowIfNull(body);
        var lps = body["weapon_lps"] as JsonArray ?? [];
        var hps = body["weapon_hps"] as JsonArray ?? [];
        var lost = new JsonArray();
        for (var i = 0; i < lps.Count; i++)
        {
            var girl = i < girls.Count ? girls[i] : null;
            if (girl is null || lps[i] is not JsonValue v || !v.TryGetValue<long>(out var reported))
            {
                lost.Add(false);
                continue;
            }
            var before = girl.Int("lp");
            girl["lp"] = (int)Math.Clamp(reported, 0, before);
            // Only a girl who still had life can be lost in this battle.
            var gone = before > 0 && girl.Int("lp") == 0;
            if (gone) girl["hp"] = 0;
            else if (i < hps.Count && JsonFields.Whole(hps[i], out var health) && girl.Int("lp") > 0)
                girl["hp"] = (int)Math.Clamp(health, 1, Math.Max(1, girl.Int("hp")));
            lost.Add(gone);
        }
        return lost;
    }

    /// <summary>The share of the party's full health at or under which a win was won near death.</summary>
    public const int NearDeathPercent = 10;

    /// <summary>
    /// What the health and life the client reports each girl ending with say of the battle, against her stored state
    /// before it: no damage when every girl ends as she went in; near death when the party ends standing on at most
    /// <see cref="NearDeathPercent"/>% of its full health. Neither when a girl's numbers are missing.
    /// </summary>
    public static (bool NoDamage, bool NearDeath) Outcome(IReadOnlyList<JsonObject> girls, JsonObject body)
    {
        ArgumentNullException.ThrowIfNull(girls);
        ArgumentNullException.ThrowIfNull(body);
        var hps = body["weapon_hps"] as JsonArray ?? [];
        var lps = body["weapon_lps"] as JsonArray ?? [];
        if (girls.Count == 0 || hps.Count < girls.Count || lps.Count < girls.Count) return (false, false);
        long left = 0, full = 0;
        var untouched = true;
        for (var i = 0; i < girls.Count; i++)
        {
            if (!JsonFields.Whole(hps[i], out var hp) || !JsonFields.Whole(lps[i], out var lp)) return (false, false);
            var girl = girls[i];
            var before = girl.Int("hp");
            untouched &= hp >= before && lp >= girl.Int("lp");
            left += lp > 0 ? Math.Clamp(hp, 0, before) : 0;
            full += Math.Max(1, girl.Int("max_hp", before));
        }
        return (untouched, !untouched && left > 0 && left * 100 <= full * NearDeathPercent);
    }

    /// <summary>The player's girls in the deck positions of the battle <paramref name="key"/> (nobody for one no start opened).</summary>
    public static List<JsonObject> PartyOf(PlayerState s, string key) =>
        [.. ((s.Json(Document)["decks"] as JsonObject)?[key] as JsonArray ?? [])
            .Select(n => n is JsonValue v && v.TryGetValue<int>(out var id) && id > 0 ? Armory.Weapon(s, id) : null).OfType<JsonObject>()];

    private static JsonArray Wounds(PlayerState s, JsonObject doc, string key, JsonObject body)
    {
        var girls = PartyOf(s, key);
        (doc["decks"] as JsonObject)?.Remove(key);
        return Wound(girls, body);
    }

    /// <summary>The player's automatic supply option, on until she turns it off.</summary>
    private static bool AutoSupply(PlayerState s) =>
        (s.Json(OptionRoutes.Document)["user_options"] as JsonObject)?["enable_auto_supply"]?.GetValue<bool>() ?? true;

    /// <summary>The deck whose girls fought, as she has them now (the retry's supply reads their MP); none when she changed it.</summary>
    private static JsonObject? RematchDeck(PlayerState s, List<JsonObject> girls)
    {
        var ids = girls.Select(g => g.Int("id")).ToList();
        var deck = Armory.Decks(s).OfType<JsonObject>().FirstOrDefault(d =>
            (d["user_weapon_ids"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue<int>(out var id) ? id : 0).Where(id => id > 0).SequenceEqual(ids));
        return deck is null ? null : Armory.WireDeck(s, deck);
    }

    /// <summary>A crystal's level starts every <see cref="CrystalStep"/> experience, up to <see cref="CrystalMaxLevel"/>.</summary>
    public const int CrystalStep = 50;
    public const int CrystalMaxLevel = 10;

    private static int CrystalLevel(int exp) => Math.Clamp(exp / CrystalStep + 1, 1, CrystalMaxLevel);

    /// <summary>
    /// Every crystal each girl wears gains the same experience, stored on the crystal (never past the cap's start); the
    /// growth gives the level starts from her old level on.
    /// </summary>
    private static JsonArray CrystalGrowths(List<JsonObject> girls, int party, int exp)
    {
        var cap = (CrystalMaxLevel - 1) * CrystalStep;
        var growths = new JsonArray();
        for (var i = 0; i < party; i++)
        {
            var list = new JsonArray();
            foreach (var node in (i < girls.Count ? girls[i]["user_materials"] as JsonArray : null) ?? [])
            {
                if (node is not JsonObject crystal)
                {
                    list.Add(new JsonObject());
                    continue;
                }
                var before = Math.Clamp(crystal.Int("exp"), 0, cap);
                var after = Math.Min(cap, before + exp);
                var level = CrystalLevel(before);
                crystal["exp"] = after;
                crystal["level"] = CrystalLevel(after);
                list.Add(new JsonObject
                {
                    ["before_exp"] = before, ["after_exp"] = after, ["exp_difference"] = after - before,
                    ["before_level"] = level, ["after_level"] = CrystalLevel(after), ["level_difference"] = CrystalLevel(after) - level,
                    ["max_level"] = CrystalMaxLevel,
                    ["level_up_exps"] = new JsonArray([.. Enumerable.Range(level - 1, CrystalMaxLevel - level + 1).Select(k => (JsonNode)(k * CrystalStep))]),
                });
            }
            growths.Add(new JsonObject { ["exp"] = exp, ["growths"] = list });
        }
        return growths;
    }

    internal static JsonObject Finish(PlayerState s, JsonObject master, string key, string? reported, JsonObject body)
    {
        var doc = s.Json(Document);
        var settled = doc["settled"] as JsonObject ?? [];
        doc["settled"] = settled;
        if (settled[key] is JsonObject done) return (JsonObject)done.DeepClone();
        // A kept battle reported from home ("resume") ends its session without rewards, known to this store or not.
        if (reported == "resume")
        {
            (doc["open"] as JsonObject)?.Remove(key);
            (doc["decks"] as JsonObject)?.Remove(key);
            var resumed = new JsonObject { ["result"] = "resume" };
            settled[key] = resumed.DeepClone();
            return resumed;
        }
        if ((doc["open"] as JsonObject)?[key] is not JsonValue questValue || !questValue.TryGetValue<int>(out var questId))
            return RouteRequest.Error("Error", "バトルが見つかりません");
        var result = reported ?? "";
        if (result is not ("win" or "lose" or "retire" or "resume")) return RouteRequest.Error("Error", "バトル結果が正しくありません");
        var win = result == "win";
        if (result != "retire") Tally(s, win);
        var reward = Table(master, "quest_rewards").FirstOrDefault(q => q.Int("quest_id") == questId) ?? new JsonObject();
        bool Flag(string name) => body[name] is JsonValue v && v.TryGetValue<bool>(out var b) && b;

        var beforeRuby = s.Player.Int("ruby_amount");
        var gotRuby = body["got_ruby"] is JsonValue got && got.TryGetValue<long>(out var collected) ? (int)Math.Clamp(collected, 0, MaxBattleRuby) : 0;
        var ruby = win ? reward.Int("ruby") + gotRuby : 0;
        s.Player["ruby_amount"] = beforeRuby + ruby;
        var exp = win ? reward.Int("exp") : 0;
        var growth = Grow(s, master, exp);
        var reply = new JsonObject
        {
            ["result"] = result,
            ["ruby"] = ruby,
            ["before_ruby"] = beforeRuby,
            ["exp"] = exp,
            ["job_exp"] = win ? reward.Int("job_exp") : 0,
            ["user_growth"] = growth,
        };
        // The Valtor gauge charges one segment a won battle, up to full.
        var gauge = doc["valtor"] is JsonValue g && g.TryGetValue<int>(out var charged) ? charged : 0;
        var gaugeAfter = win ? Math.Min(ValtorSegments, gauge + 1) : gauge;
        doc["valtor"] = gaugeAfter;
        reply["before_boost_gauge"] = gauge;
        reply["boost_gauge"] = gaugeAfter;
        reply["show_boost_gauge"] = win;
        foreach (var flag in new[] { "pyrel_drive_finish", "no_knock_down", "no_guard", "all_guard" }) reply[flag] = win && Flag(flag);
        var hps = body["weapon_hps"] as JsonArray ?? [];
        var party = hps.Count;
        var girls = PartyOf(s, key);
        // Read against the girls as they went in, before the battle's wounds are written.
        var (untouched, nearDeath) = Outcome(girls, body);
        reply["no_damage"] = win && untouched;
        reply["near_death"] = win && nearDeath;
        reply["lost_flags"] = Wounds(s, doc, key, body);
        if (win)
        {
            reply["ranks"] = new JsonArray([.. Enumerable.Range(1, party).Select(i => (JsonNode)i)]);
            reply["arts_level_up"] = new JsonArray([.. Enumerable.Range(0, party).Select(_ => (JsonNode)false)]);
            reply["partner_growths"] = PartnerGrowths(s, master, doc, party, reward.Int("job_exp"));
            // Every equipped crystal gains the quest's crystal experience (half its job experience).
            reply["material_growths"] = CrystalGrowths(girls, party, reward.Int("job_exp") / 2);
            // The leader's affection rises with a win, as after a guild battle; stored before the girls are sent back.
            reply["affection_growths"] = GuildBattleRoutes.AffectionGrowths(girls, party, store: true);
            reply["user_weapons"] = new JsonArray([.. girls.Select(g => g.DeepClone())]);
            var emerald = reward.Int("emerald");
            reply["emerald"] = emerald;
            reply["before_emerald"] = s.Player.Int("emerald_amount");
            s.Player["emerald_amount"] = s.Player.Int("emerald_amount") + emerald;
            var drops = new JsonArray();
            foreach (var item in reward["drop_items"] as JsonArray ?? [])
                if (item is JsonObject o && o.Int("item_id") > 0)
                {
                    Inventory.Add(s, o.Int("item_id"), o.Int("quantity", 1));
                    drops.Add(new JsonObject { ["item_id"] = o.Int("item_id"), ["quantity"] = o.Int("quantity", 1) });
                }
            reply["drop_items"] = drops;
            var first = QuestProgress.RecordClear(s, questId);
            Missions.Record(s, Missions.BattleWin);
            var firstRewards = new JsonArray();
            var weapons = new JsonArray();
            if (first)
            {
                foreach (var item in reward["first_time_rewards"] as JsonArray ?? [])
                    if (item is JsonObject o && o.Int("item_id") > 0)
                    {
                        Inventory.Add(s, o.Int("item_id"), o.Int("quantity", 1));
                        firstRewards.Add(o.DeepClone());
                    }
                if (reward.Int("first_weapon_id") is > 0 and var weaponId
                    && Table(master, "weapons").FirstOrDefault(w => w.Int("id") == weaponId) is { } weapon)
                    weapons.Add(Armory.DropWeapon(s, weapon));
            }
            // The girls every won battle of the quest drops, in the table's order.
            foreach (var id in reward["drop_weapons"] as JsonArray ?? [])
                if (id is JsonValue v && v.TryGetValue<int>(out var dropId) && Table(master, "weapons").FirstOrDefault(w => w.Int("id") == dropId) is { } dropped)
                    weapons.Add(Armory.DropWeapon(s, dropped));
            reply["first_time_rewards"] = firstRewards;
            reply["drop_user_weapons"] = weapons;
            reply["rematch_status"] = new JsonObject
            {
                ["enable"] = true,
                ["mode"] = "Normal",
                ["battle_quest_id"] = questId,
                ["is_first_clear"] = first,
                ["mp"] = s.Player.Int("mp"),
                ["max_mp"] = s.Player.Int("max_mp"),
                ["diamond_amount"] = s.Player.Int("diamond_amount"),
                ["consume_mp"] = true,
                ["next_quests"] = NextQuests(s, master, questId),
                ["enable_auto_supply"] = AutoSupply(s),
                ["user_deck"] = RematchDeck(s, girls),
            };
        }
        (doc["open"] as JsonObject)?.Remove(key);
        settled[key] = reply.DeepClone();
        return reply;
    }

    /// <summary>The area tree of the quest after this one in its dungeon, once it is open and not yet cleared (the next-quest chooser's list).</summary>
    private static JsonArray NextQuests(PlayerState s, JsonObject master, int questId)
    {
        if (QuestProgress.Row(master, "quests", questId) is not { } quest) return [];
        var next = QuestProgress.QuestsOf(master, quest.Int("dungeon_id")).SkipWhile(q => q.Int("id") != questId).Skip(1).FirstOrDefault();
        if (next is null || QuestProgress.Cleared(s, next.Int("id")) || !QuestProgress.IsOpen(s, master, next)) return [];
        var areaId = QuestProgress.Row(master, "dungeons", quest.Int("dungeon_id"))?.Int("area_id") ?? 0;
        if (QuestProgress.Row(master, "areas", areaId) is not { } area) return [];
        return
        [
            new JsonObject
            {
                ["user_area"] = new JsonObject { ["id"] = 100 + areaId, ["user_id"] = s.Account.UserId, ["area_id"] = areaId, ["area"] = QuestProgress.WireArea(area) },
                ["user_quests"] = new JsonArray(new JsonObject
                {
                    ["id"] = 10000 + next.Int("id"), ["user_id"] = s.Account.UserId, ["quest_id"] = next.Int("id"), ["cleared"] = false,
                    ["is_next"] = true, ["quest"] = QuestProgress.WireQuest(next),
                    ["user_quest_difficulties"] = QuestProgress.Difficulties(next, cleared: false),
                }),
            },
        ];
    }

    /// <summary>Each deck position's job experience, kept in the results document, grown by the quest's job experience.</summary>
    private static JsonArray PartnerGrowths(PlayerState s, JsonObject master, JsonObject doc, int party, int exp)
    {
        var steps = (master["job_exps"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToArray();
        var kept = doc["partner_exp"] as JsonArray ?? [];
        doc["partner_exp"] = kept;
        var growths = new JsonArray();
        for (var i = 0; i < party; i++)
        {
            while (kept.Count <= i) kept.Add(0);
            var before = kept[i]?.GetValue<int>() ?? 0;
            kept[i] = before + exp;
            int LevelOf(int total) => Math.Max(1, steps.Count(step => total >= step));
            var level = LevelOf(before);
            growths.Add(new JsonObject
            {
                ["before_level"] = level, ["before_exp"] = before, ["exp_difference"] = exp, ["after_level"] = LevelOf(before + exp),
                ["level_up_exps"] = LevelEnds([.. steps.Select(n => (long)n)], level),
            });
        }
        return growths;
    }

    /// <summary>
    /// The record's progress to the next rank (home's header shows it): the share of the rank's span the experience has
    /// passed, 1 at the last rank. Kept beside the experience whenever it changes.
    /// </summary>
    public static void SetExpRate(JsonObject player, int[] steps)
    {
        var rank = player.Int("rank", 1);
        long exp = player.Int("exp");
        double rate = 1;
        if (rank >= 1 && rank < steps.Length)
        {
            long start = steps[rank - 1], next = steps[rank];
            rate = next > start ? Math.Clamp((double)(exp - start) / (next - start), 0, 1) : 1;
        }
        player["exp_rate"] = Math.Round(rate, 4);
    }

    /// <summary>
    /// A growth's thresholds from <paramref name="starts"/> (the first experience of level 1, 2, …): each level's last
    /// experience (the next one's start less 1) from the held level's start less 1 up to <paramref name="upTo"/>. The
    /// client's gauge passes a threshold the total exceeds and counts a level's span from the threshold before it, so a
    /// raw start would count the held level as passed and put its per cent a point off.
    /// </summary>
    public static JsonArray LevelEnds(IReadOnlyList<long> starts, int level, int upTo = int.MaxValue)
    {
        var ends = new JsonArray();
        for (var i = Math.Max(0, level - 1); i < starts.Count && i <= upTo; i++) ends.Add(starts[i] - 1);
        return ends;
    }

    /// <summary>Adds experience to the player record and gives the growth with the level starts from the old level to the one after the new.</summary>
    private static JsonObject Grow(PlayerState s, JsonObject master, int exp)
    {
        var steps = (master["rank_exps"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToArray();
        var beforeExp = s.Player.Int("exp");
        var beforeLevel = s.Player.Int("rank", 1);
        var afterExp = beforeExp + exp;
        var afterLevel = beforeLevel;
        while (afterLevel < steps.Length && afterExp >= steps[afterLevel]) afterLevel++;
        s.Player["exp"] = afterExp;
        s.Player["rank"] = afterLevel;
        SetExpRate(s.Player, steps);
        var levels = LevelEnds([.. steps.Select(n => (long)n)], beforeLevel, afterLevel);
        return new JsonObject
        {
            ["before_exp"] = beforeExp, ["after_exp"] = afterExp, ["exp_difference"] = exp,
            ["before_level"] = beforeLevel, ["after_level"] = afterLevel, ["level_difference"] = afterLevel - beforeLevel,
            ["level_up_exps"] = levels, ["max_level"] = steps.Length,
        };
    }

    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;

    private static IEnumerable<JsonObject> Table(JsonObject master, string name) => (master[name] as JsonArray ?? []).OfType<JsonObject>();
}
