/*
 * Runs one scenario per spending or granting route against a new player and compares the reply
 * with what later reads return. The scenarios sit in `Cases`, a table from name to async function;
 * `Routes` hands its keys to the single theory, which looks the function up and runs it. A typical
 * case reads the record or items first, sends the request, then reads again and checks the
 * difference. Routes with a confirm step mostly go through `ExecuteTwice`, so a price found once
 * in the record also proves that the repeat was free.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Every route that spends or grants, asked as a device would: what it answered is read back from the stored state
/// (the player record, the lists) and must be what it said; an execute repeated with its spent transaction gets the
/// same reply and is not charged again.
/// </summary>
public sealed class StoredReplyTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// Throws on a missing or non-integer node, so two absent fields can never pass as equal
    /// amounts.
    /// </summary>
    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : throw new Xunit.Sdk.XunitException($"not a number: {node?.ToJsonString()}");

    /// <summary>
    /// An absent list reads as empty, and entries that are not objects are skipped. A loop over the
    /// result then checks nothing, so where rows must exist the count has to be asserted.
    /// </summary>
    private static IEnumerable<JsonObject> List(JsonObject reply, string name) => (reply[name] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>
    /// Adds up every row with that item id and gives zero when there is none. It works on any reply
    /// that carries a user_items list, the slot machine list included.
    /// </summary>
    private static long Held(JsonObject items, long itemId) => List(items, "user_items").Where(i => N(i["item_id"]) == itemId).Sum(i => N(i["quantity"]));

    /// <summary>
    /// Asks the server afresh on each call, so a record fetched before a request stays usable as
    /// the baseline.
    /// </summary>
    private static Task<JsonObject> My(ServerClient c) => c.Get("/my/data");

    /// <summary>The reply's amounts are the stored record's.</summary>
    private static void SameAmounts(JsonObject reply, JsonObject my, params string[] fields)
    {
        // The message names the field and both values, since one call may compare as many as five.
        foreach (var f in fields) Assert.True(N(reply[f]) == N(my[f]), $"{f}: answered {reply[f]}, stored {my[f]}");
    }

    /// <summary>
    /// Each girl the reply hands over is in the stored list as the reply shows her last (a draw that brings one girl
    /// twice shows her as she was after each).
    /// </summary>
    private static async Task GirlsStored(ServerClient c, IEnumerable<JsonObject> girls, params string[] fields)
    {
        // Building the dictionary also fails when two stored girls share an id.
        var stored = List(await c.Get("/user_weapons"), "user_weapons").ToDictionary(w => N(w["id"]));
        // Grouping keeps the reply's order inside each group, so `Last` is her latest state. A
        // girl shown with mature 0 and then 1 is compared as 1.
        foreach (var girl in girls.GroupBy(g => N(g["id"])).Select(g => g.Last()))
        {
            Assert.True(stored.TryGetValue(N(girl["id"]), out var kept), $"girl {girl["id"]} answered but not stored");
            foreach (var f in fields) Assert.Equal(N(girl[f]), N(kept![f]));
        }
    }

    /// <summary>An execute sent twice with one transaction: the same reply both times (a lost reply's retry).</summary>
    private static async Task<JsonObject> ExecuteTwice(ServerClient c, string confirm, string execute)
    {
        // The confirm step issues the transaction id, and both executes below carry that same id.
        var id = N((await c.Post(confirm))["transaction_id"]);
        var first = await c.Post(execute, new JsonObject { ["transaction_id"] = id });
        Assert.Null(first["error_type"]);
        var again = await c.Post(execute, new JsonObject { ["transaction_id"] = id });
        // Compares the whole reply, so amounts, drawn girls and item ids must all be repeated; a
        // second draw with other results would fail here.
        Assert.True(JsonNode.DeepEquals(first, again), $"the retry answered {again.ToJsonString()}, not {first.ToJsonString()}");
        // Callers get one reply and check one price, though two executes have run by now.
        return first;
    }

    /// <summary>
    /// The key is both the test's label and the lookup name, so keys must be unique. To cover
    /// another route, add an entry here; `Routes` picks it up by itself.
    /// </summary>
    private static readonly Dictionary<string, Func<ServerClient, Task>> Cases = new()
    {
        ["mp recovery"] = async c =>
        {
            // Emptied first so that the refill to the maximum is visible, and before the baseline
            // is read.
            c.Stored(s => s.Player["mp"] = 0);
            var before = await My(c);
            var reply = await ExecuteTwice(c, "/mp_recovery/confirm", "/mp_recovery/execute");
            var my = await My(c);
            SameAmounts(reply, my, "mp", "diamond_amount");
            // The pool is full and the diamonds fell by one `Price`, although the execute was sent
            // twice.
            Assert.Equal((N(my["max_mp"]), N(before["diamond_amount"]) - RecoveryRoutes.Price), (N(my["mp"]), N(my["diamond_amount"])));
            // The next battle is fought with the stored MP.
            var battle = await c.Post("/battle_sessions", new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 });
            Assert.Null(battle["error_message"]);
        },
        ["tower point recovery"] = async c =>
        {
            var before = await My(c);
            // Read straight from the stored document, before the purchase, because the points are
            // added to it and do not replace it.
            var held = c.Stored(s => s.Json(RecoveryRoutes.TowerDocument).Int("tower_battle_point"));
            var reply = await ExecuteTwice(c, "/tower_battle_point_recovery/confirm", "/tower_battle_point_recovery/execute");
            // The clone is a separate tree, so the checks below work on the values as they were
            // inside the callback.
            var tower = c.Stored(s => (JsonObject)s.Json(RecoveryRoutes.TowerDocument).DeepClone());
            SameAmounts(reply, tower, "tower_battle_point");
            // The maximum on top of what was held, once however often the execute is repeated.
            Assert.Equal(held + N(tower["max_tower_battle_point"]), N(tower["tower_battle_point"]));
            Assert.Equal(N(before["diamond_amount"]) - RecoveryRoutes.Price, N((await My(c))["diamond_amount"]));
        },
        ["weapon gacha draw"] = async c =>
        {
            var before = await My(c);
            var reply = await ExecuteTwice(c, "/gachas/12/confirm", "/gachas/12/draw");
            // One draw costs 50 diamonds; a charge for the repeat would make the difference 100.
            Assert.Equal(N(before["diamond_amount"]) - 50, N((await My(c))["diamond_amount"]));
            await GirlsStored(c, List(reply, "user_weapons"), "weapon_id", "mature");
        },
        ["ticket draw"] = async c =>
        {
            // Taken before the draw as the baseline for both the tickets spent and the bonus items
            // gained.
            var items = await c.Get("/user_items");
            var reply = await c.Post("/gachas/draw_by_ticket", new JsonObject { ["item_id"] = 4101, ["draw_count"] = 10 });
            await GirlsStored(c, List(reply, "user_weapons"), "weapon_id", "mature");
            var after = await c.Get("/user_items");
            Assert.Equal(Held(items, 4101) - 10, Held(after, 4101));
            // The ticket list and the general item list must agree on the count, and `Single`
            // requires one row for the ticket.
            Assert.Equal(N(List(await c.Get("/user_items/ticket"), "user_items").Single(i => N(i["item_id"]) == 4101)["quantity"]), Held(after, 4101));
            // Each bonus row is compared with the full change in its item, so this holds as long
            // as an item appears in only one row.
            foreach (var bonus in List(reply, "gacha_bonuses"))
                Assert.Equal(Held(items, N(bonus["item_id"])) + N(bonus["quantity"]), Held(after, N(bonus["item_id"])));
        },
        ["crystal gacha"] = async c =>
        {
            var before = List(await c.Get("/user_materials"), "user_materials").Count();
            var reply = await ExecuteTwice(c, "/material_gachas/51/confirm", "/material_gachas/51/execute");
            SameAmounts(reply, await My(c), "diamond_amount");
            var held = List(await c.Get("/user_materials"), "user_materials").ToDictionary(m => N(m["id"]));
            // The draw yields exactly one crystal, which is then looked up by its own id and
            // compared by kind.
            var drawn = Assert.Single(List(reply, "user_materials"));
            Assert.Equal(N(drawn["material_id"]), N(held[N(drawn["id"])]["material_id"]));
            // One more than before, so the repeated execute did not store a second crystal.
            Assert.Equal(before + 1, held.Count);
        },
        ["spell"] = async c =>
        {
            var (before, items) = (await My(c), await c.Get("/user_items"));
            var reply = await c.Post("/serial_codes/use", new JsonObject { ["code"] = "DOUBLE" });
            // The code grants two rewards, and the two checks below account for both: ten diamonds
            // and one of item 4101.
            Assert.Equal(2, List(reply, "received_serial_rewards").Count());
            Assert.Equal(N(before["diamond_amount"]) + 10, N((await My(c))["diamond_amount"]));
            Assert.Equal(Held(items, 4101) + 1, Held(await c.Get("/user_items"), 4101));
        },
        ["supply"] = async c =>
        {
            // Two girls are supplied in one request; the MP left in the reply must match the
            // record, and each girl's own MP the stored list.
            var reply = await c.Put("/user_weapons/supply", new JsonObject { ["id"] = new JsonArray(12, 14) });
            SameAmounts(reply, await My(c), "mp");
            await GirlsStored(c, List(reply, "user_weapons"), "mp");
        },
        ["deck pattern unlock"] = async c =>
        {
            var pages = List(await c.Get("/user_deck_patterns"), "user_deck_patterns").Count();
            var reply = await ExecuteTwice(c, "/user_deck_pattern_unlock/confirm", "/user_deck_pattern_unlock/execute");
            SameAmounts(reply, await My(c), "diamond_amount");
            // One page is added, not two, after the repeated execute.
            Assert.Equal(pages + 1, List(await c.Get("/user_deck_patterns"), "user_deck_patterns").Count());
        },
        ["area opening"] = async c =>
        {
            var reply = await c.Post("/areas/4/open");
            SameAmounts(reply, await My(c), "medal_amount");
        },
        ["item creation"] = async c =>
        {
            var items = await c.Get("/user_items");
            var reply = await c.Post("/user_items/compose", new JsonObject { ["item_id"] = 3201, ["quantity"] = 1 });
            // Checked first, so a refused creation is reported as such and not as a mismatch in
            // the amounts.
            Assert.Null(reply["error_reason"]);
            SameAmounts(reply, await My(c), "ruby_amount", "emerald_amount", "medal_amount", "diamond_amount");
            Assert.Equal(Held(items, 3201) + 1, Held(await c.Get("/user_items"), 3201));
        },
        ["pot draw"] = async c =>
        {
            // This list carries the item rows too, so the stock of item 3101 that pays for the
            // draws can be read from it.
            var list = await c.Get("/slot_machines");
            var reply = await c.Post("/slot_machines/1/draw", new JsonObject { ["count"] = 5 });
            Assert.Equal(5, List(reply, "result_items").Count());
            SameAmounts(reply, await My(c), "ruby_amount", "emerald_amount", "medal_amount", "diamond_amount");
            var after = await c.Get("/user_items");
            // The quantity here is the stack's total after the draw, unlike the bonus rows of the
            // ticket draw, which state only the gain.
            foreach (var stack in List(reply, "user_items")) Assert.Equal(N(stack["quantity"]), Held(after, N(stack["item_id"])));
            Assert.Equal(Held(list, 3101) - 5, Held(await c.Get("/slot_machines"), 3101));
        },
        ["mission reward"] = async c =>
        {
            // Records a gacha draw directly in the store, so that mission 2 has its progress
            // before the reward is claimed.
            c.Stored(s =>
            {
                Missions.Record(s, Missions.GachaDraw);
                return 0;
            });
            var reply = await c.Post($"/user_mini_missions/{Missions.UserId(2)}/receive_reward");
            Assert.Single(List(reply, "received_rewards"));
            SameAmounts(reply, await My(c), "ruby_amount", "emerald_amount", "medal_amount", "diamond_amount", "platinum_amount");
        },
        ["monthly diamonds"] = async c =>
        {
            // Puts the player in the monthly branch before the baseline is read, so that setting
            // it up cannot distort the differences.
            c.Stored(s =>
            {
                HomeRoutes.SetUp(s, HomeRoutes.Branches.Monthly);
                return 0;
            });
            var before = await My(c);
            var items = await c.Get("/user_items");
            var gifts = List(await c.Post("/monthly_diamond/receive"), "gifts");
            // The day's diamonds on the record, every bonus item in the player's stacks.
            var diamond = Assert.Single(gifts, g => g!["type"]!.GetValue<string>() == "diamond");
            Assert.Equal(N(before["diamond_amount"]) + N(diamond["quantity"]), N((await My(c))["diamond_amount"]));
            var after = await c.Get("/user_items");
            // For item gifts the texture_id is the item id used in the stacks.
            foreach (var item in gifts.Where(g => g!["type"]!.GetValue<string>() == "item"))
                Assert.Equal(Held(items, N(item!["texture_id"])) + N(item["quantity"]), Held(after, N(item["texture_id"])));
        },
        ["login bonuses"] = async c =>
        {
            c.Stored(s =>
            {
                HomeRoutes.SetUp(s, HomeRoutes.Branches.Daily);
                return 0;
            });
            var my = await My(c);
            var items = await c.Get("/user_items");
            // The ids are cloned because a JSON node can have only one parent, and these still
            // belong to the record's reply.
            var reply = await c.Post("/login_bonuses/bulk_receive", new JsonObject { ["ids"] = my["unreceived_login_bonus_ids"]!.DeepClone() });
            // One bonus is expected in the results, and within its reward sets exactly one is
            // marked as received now.
            var today = List(Assert.Single(List(reply, "receive_login_bonus_results")), "all_login_bonus_reward_sets").Single(r => r["current_receive"]!.GetValue<bool>());
            // The day's reward waits in the gift box.
            Assert.Equal(Held(items, N(today["item_texture_id"])), Held(await c.Get("/user_items"), N(today["item_texture_id"])));
            Assert.Contains((await c.Get("/user_gifts"))["user_gifts"]!.AsArray(),
                g => N(g!["item_id"]) == N(today["item_texture_id"]) && g["message"]!.GetValue<string>() == HomeRoutes.LoginGiftMessages.Daily);
            my = await My(c);
            Assert.Equal(reply["has_gift"]!.GetValue<bool>(), my["has_gift"]!.GetValue<bool>());
            // The bonus no longer counts as unreceived, so the next visit does not offer it again.
            Assert.Empty(my["unreceived_login_bonus_ids"]!.AsArray());
        },
        ["lottery tickets"] = async c =>
        {
            // The first read of the ticket list turns these two items into two tickets. The item
            // count then drops to zero, and a second read still shows two, so reading again
            // neither converts nor loses anything.
            c.Stored(s => Inventory.Add(s, HomeRoutes.LotteryTicketItem, 2));
            var reply = await c.Get("/user_lottery_tickets");
            Assert.Equal(2, List(reply, "user_lottery_tickets").Count());
            Assert.Equal(0, Held(await c.Get("/user_items"), HomeRoutes.LotteryTicketItem));
            Assert.Equal(2, List(await c.Get("/user_lottery_tickets"), "user_lottery_tickets").Count());
        },
        ["battle start"] = async c =>
        {
            var (before, items) = (await My(c), await c.Get("/user_items"));
            // The deck's using_mp is the expected price of the second battle.
            var deck = List(await c.Get("/user_decks"), "user_decks").Single(d => N(d["sequence"]) == 1);
            var session = await c.Post("/battle_sessions", new JsonObject { ["quest_id"] = 103, ["user_deck_sequence"] = 1 });
            Assert.Null(session["error_message"]);
            // Quest 103's entry costs one crystal instead of MP.
            Assert.Equal(N(before["mp"]), N((await My(c))["mp"]));
            Assert.Equal(Held(items, 3001) - 1, Held(await c.Get("/user_items"), 3001));
            var quest = await c.Post("/battle_sessions", new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 });
            Assert.Null(quest["error_message"]);
            // The first battle left MP alone, so the amount read at the start is still the right
            // baseline here.
            Assert.Equal(N(before["mp"]) - N(deck["using_mp"]), N((await My(c))["mp"]));
        },
        ["battle finish"] = async c =>
        {
            // Read before the session opens, so that the drops are measured against untouched
            // stacks.
            var items = await c.Get("/user_items");
            var session = await c.Post("/battle_sessions", new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 });
            var reply = await c.Post($"/battle_sessions/{N(session["id"])}/finish", new JsonObject
            {
                ["result"] = "win", ["got_ruby"] = 40, ["weapon_hps"] = new JsonArray(100, 100, 100), ["weapon_lps"] = new JsonArray(3, 3, 3),
            });
            var my = await My(c);
            // The reply splits the total into the amount before and the gain, and their sum must
            // be what the record holds.
            Assert.Equal(N(reply["before_ruby"]) + N(reply["ruby"]), N(my["ruby_amount"]));
            Assert.Equal(N(reply["before_emerald"]) + N(reply["emerald"]), N(my["emerald_amount"]));
            var growth = (JsonObject)reply["user_growth"]!;
            // The reply's level is stored under the name rank in the record.
            Assert.Equal((N(growth["after_exp"]), N(growth["after_level"])), (N(my["exp"]), N(my["rank"])));
            SameAmounts((JsonObject)reply["rematch_status"]!, my, "mp", "diamond_amount");
            var after = await c.Get("/user_items");
            // One item may come both as a drop and as a first-time reward, so the rows are grouped
            // and summed. A drop of 1 and a reward of 2 must raise the stack by 3.
            var granted = List(reply, "drop_items").Concat(List(reply, "first_time_rewards")).GroupBy(i => N(i["item_id"]));
            foreach (var item in granted) Assert.Equal(Held(items, item.Key) + item.Sum(i => N(i["quantity"])), Held(after, item.Key));
            await GirlsStored(c, List(reply, "user_weapons"), "lp", "hp");
            // Girls won in the battle are checked by identity and mature, while the fighters above
            // are checked by the lp and hp they came back with.
            await GirlsStored(c, List(reply, "drop_user_weapons"), "weapon_id", "mature");
        },
        ["hunt result"] = async c =>
        {
            var items = await c.Get("/user_items");
            var hunt = await c.Post("/hunt_sessions", new JsonObject { ["hunt_quest_id"] = 1, ["user_deck_sequence"] = 2 });
            // Moves the hunt's clock on by 3600 seconds so that its result can be confirmed
            // without waiting.
            c.Stored(s =>
            {
                HuntRoutes.AdvanceClock(s, 3600);
                return 0;
            });
            var reply = await c.Post($"/hunt_sessions/{N(hunt["id"])}/confirm_result");
            Assert.Equal("success", reply["result"]?.GetValue<string>());
            var my = await My(c);
            Assert.Equal((N(reply["before_ruby"]) + N(reply["ruby"]), N(reply["before_emerald"]) + N(reply["emerald"])), (N(my["ruby_amount"]), N(my["emerald_amount"])));
            Assert.Equal(N(((JsonObject)reply["user_growth"]!)["after_exp"]), N(my["exp"]));
            foreach (var drop in List(reply, "drop_items")) Assert.Equal(Held(items, N(drop["item_id"])) + N(drop["quantity"]), Held(await c.Get("/user_items"), N(drop["item_id"])));
            // The deck's girls, in order, grew as the result shows.
            var girls = List(await c.Get("/user_weapons"), "user_weapons").ToDictionary(w => N(w["id"]));
            var growths = List(reply, "affection_growths").ToList();
            Assert.Equal([5, 5], growths.Select(g => N(g["after_affection"])));
            // Ids 14 and 15 are the girls of deck 2 in deck order, matching the order of the
            // growth rows; another starting deck would need other ids here.
            Assert.Equal(growths.Select(g => N(g["after_affection"])), new[] { 14L, 15L }.Select(id => N(girls[id]["affection"])));
            var jobs = List(await c.Get("/user_jobs"), "user_jobs").ToDictionary(j => N(j["id"]));
            // Partners are compared the same way, by position, with jobs 21 and 22.
            Assert.Equal(List(reply, "partner_growths").Select(g => N(g["after_exp"])), new[] { 21L, 22L }.Select(id => N(jobs[id]["exp"])));
        },
        ["guild battle finish"] = async c =>
        {
            var before = await c.Get("/guild_battle/status");
            var entry = await c.Post("/guild_battle/battle_sessions/prepare", new JsonObject { ["user_deck_sequence"] = 1 });
            // The token from the prepare step admits this session. It is cloned because the node
            // already has a parent in the entry reply.
            var session = await c.Post("/guild_battle/battle_sessions", new JsonObject { ["user_deck_sequence"] = 1, ["option_number"] = 1, ["token"] = entry["token"]!.DeepClone() });
            var reply = await c.Put($"/guild_battle/battle_sessions/{N(session["id"])}", new JsonObject
            {
                ["result"] = "win", ["given_damages"] = new JsonArray(1000), ["weapon_hps"] = new JsonArray(100, 100, 100),
            });
            var status = await c.Get("/guild_battle/status");
            // The battle's score is added both to the guild's total and to the player's own.
            Assert.Equal((N(before["score"]) + N(reply["score"]), N(before["personal_score"]) + N(reply["score"])), (N(status["score"]), N(status["personal_score"])));
            Assert.Equal((N(reply["enemy_after_level"]), N(reply["enemy_after_hp"])), (N(status["monster_level"]), N(status["monster_hp"])));
            // The deck's girls, in order, grew as the result shows (the leader only).
            var girls = List(await c.Get("/user_weapons"), "user_weapons").ToDictionary(w => N(w["id"]));
            var growths = List(reply, "affection_growths").Select(g => N(g["after_affection"])).ToList();
            Assert.Equal([GuildBattleRoutes.LeaderAffectionGain, 0, 0], growths);
            // A girl with no affection stored counts as zero; without that test `N` would throw on
            // the missing field.
            Assert.Equal(growths, new[] { 11L, 12L, 13L }.Select(id => girls[id]["affection"] is null ? 0 : N(girls[id]["affection"])));
        },
        ["tutorial draw"] = async c =>
        {
            var draw = await c.Post("/tutorial/gacha/draw");
            // The confirm names the draw by its version, and the girls it hands over are the ones
            // looked up in the stored list.
            var reply = await c.Post("/tutorial/gacha/confirm", new JsonObject { ["draw_version"] = N(draw["draw_version"]) });
            Assert.Equal(List(draw, "user_weapons").Count(), List(reply, "user_weapons").Count());
            await GirlsStored(c, List(reply, "user_weapons"), "weapon_id");
        },
        ["co-op result"] = async c =>
        {
            // The room is built directly through `Rooms` with the player as its first member; a
            // second member and the battle status are then set by hand, so no other client is
            // needed.
            var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 1, new Rooms.Member { UserId = c.Account.UserId, Name = "あなた", DeckSequence = 1 });
            Rooms.With(room.Id, r =>
            {
                r!.Members.Add(new Rooms.Member { UserId = 1, Name = "ともだち", DeckSequence = 1 });
                r.Status = RoomRoutes.BattleStart;
                return 0;
            });
            // The room is held outside the player's own state, so it is left in the finally block
            // even when a check fails.
            try
            {
                var items = await c.Get("/user_items");
                Assert.Null((await c.Post($"/rooms/{room.Id}/start_battle", new JsonObject { ["user_deck_sequence"] = 1 }))["error_message"]);
                Assert.Null((await c.Post($"/rooms/{room.Id}/finish_battle", new JsonObject { ["result"] = "win" }))["error_message"]);
                var reply = await c.Post($"/rooms/{room.Id}/battle_result");
                var my = await My(c);
                Assert.Equal(N(reply["before_ruby"]) + N(reply["ruby"]), N(my["ruby_amount"]));
                var brought = (JsonObject)reply["mature_drop2"]!;
                await GirlsStored(c, [(JsonObject)brought["user_weapon"]!], "weapon_id");
                var after = await c.Get("/user_items");
                // Drops and first-time rewards are summed per item, since the stack shows only
                // their combined gain.
                foreach (var item in List(reply, "drop_items").Concat(List(reply, "first_time_rewards")).GroupBy(i => N(i["item_id"])))
                    Assert.Equal(Held(items, item.Key) + item.Sum(i => N(i["quantity"])), Held(after, item.Key));
            }
            finally
            {
                Rooms.Quit(room.Id, c.Account.UserId);
            }
        },
        ["hospital high-speed repair"] = async c =>
        {
            // Lowers her lp so that the repair has something to restore.
            c.Stored(s => Armory.Weapon(s, 12)!["lp"] = 1);
            var reply = await c.Put("/user_weapons/12/repair", new JsonObject { ["dock_sequence"] = 1, ["use_emerald"] = true });
            Assert.Null(reply["error_type"]);
            // The emerald balance in the reply is the one left after the fee, so it must equal the
            // record's.
            SameAmounts(reply, await My(c), "emerald_amount");
            await GirlsStored(c, [(JsonObject)reply["user_weapon"]!], "hp", "lp");
        },
        ["hospital bed unlock"] = async c =>
        {
            var before = await My(c);
            // The confirm needs a body with the bed's sequence, which `ExecuteTwice` does not
            // send, so the repeat is written out here.
            var id = N((await c.Post("/dock_open/confirm", new JsonObject { ["sequence"] = 3 }))["transaction_id"]);
            var first = await c.Post("/dock_open/execute", new JsonObject { ["transaction_id"] = id });
            var again = await c.Post("/dock_open/execute", new JsonObject { ["transaction_id"] = id });
            Assert.True(JsonNode.DeepEquals(first, again), $"the retry answered {again.ToJsonString()}, not {first.ToJsonString()}");
            SameAmounts(first, await My(c), "diamond_amount");
            // The bed costs 50 diamonds, charged once for the two executes.
            Assert.Equal(N(before["diamond_amount"]) - 50, N(first["diamond_amount"]));
            Assert.False(List(await c.Get("/docks/data"), "docks").Single(d => N(d["sequence"]) == 3)["locked"]!.GetValue<bool>());
        },
    };

    /// <summary>
    /// Only names are passed to the theory, and the function is looked up when the test runs.
    /// </summary>
    public static TheoryData<string> Routes => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task What_a_spending_or_granting_route_answers_is_what_it_stored(string route)
    {
        // Each case gets its own player, so the cases do not depend on the order in which they run
        // or on one another's spending.
        using var client = ServerClient.NewPlayer(Server);
        await Cases[route](client);
    }
}
