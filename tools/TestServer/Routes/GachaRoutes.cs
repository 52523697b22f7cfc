/*
 * Serves the gacha from its top page through the draws to the histories and rate pages. A paid
 * draw takes two calls: a confirm puts one transaction into the player's document, and the draw
 * must send its id back, which spends it, charges diamonds and keeps the reply for a retry. Paid
 * and ticket draws of girls meet in DrawWeapons, which rolls, changes the armory and writes the
 * history; the tutorial draw stores only ids until its own confirm. Map must run first, since it
 * sets the configuration, master data and random source that requests share.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The weapon gacha: the top with the configured schedules (fixtures/gacha/schedules.json), confirm-then-draw with a
/// transaction, ticket draws, material draws, spells, histories, rate pages and the tutorial draw. Outcomes come from
/// the configured rates through each draw's own source (<see cref="Draws"/>: the player's own, or under the test option
/// one sequence from the fixture's seed, so a run with the same seed and requests draws the same girls). Drawn girls go into the armory (party and smithy lists show them); tickets are inventory items.
/// </summary>
public sealed class GachaRoutes : IRouteModule
{
    /// <summary>
    /// Names the player's document and also the source asked of Draws.For for weapon and tutorial
    /// rolls, so a change touches both.
    /// </summary>
    public const string Document = "gacha";
    public const int DiamondItemId = 2003;
    /// <summary>
    /// Applies to each history list by itself, and is printed in both history messages.
    /// </summary>
    public const int HistoryLimit = 50;

    /// <summary>
    /// Held around each use of a random source. Requests of different players can end up on the
    /// shared _random, and a Random instance does not allow concurrent use.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// The values of this field and the next two hold only until Map replaces them.
    /// </summary>
    private Random _random = new(33);
    private JsonObject _config = [];
    private Func<JsonObject> _master = () => [];

    public string Name => "gacha";

    public void Map(RouteTable routes)
    {
        _config = routes.Fixtures.Load("schedules.json");
        // The environment variable wins over the fixture's "seed", which wins over 33.
        _random = new Random(SeedFrom(Environment.GetEnvironmentVariable("VOREL_GACHA_SEED"), _config.Int("seed", 33)));
        // Keeps the function and not its result, so master data is asked for again at each use.
        _master = routes.MasterData;
        // Only the two histories exist from the start; the transaction, daily counts, kept reply
        // and tutorial entries are added to the document when first needed.
        routes.Seed(Document, _ => new JsonObject { ["weapon_history"] = new JsonArray(), ["material_history"] = new JsonArray() });
        routes.Get("/gachas/top", r => r.Player(Top));
        routes.Post("/gachas/{id}/confirm", Confirm);
        // The lower bound of 1 fits NewTransaction, which never hands out 0.
        routes.Post("/gachas/{id}/draw", Draw).Count("transaction_id", 1, FieldBounds.Id);
        // The bounds let 2 to 9 through; DrawByTicket itself narrows the count to 1 or 10.
        routes.Post("/gachas/draw_by_ticket", DrawByTicket).Count("item_id", 1, FieldBounds.Id).Count("draw_count", 1, 10);
        routes.Get("/user_items/ticket", r => r.Player(Tickets));
        routes.Get("/gachas/history", r => r.Player(s => new JsonObject
        {
            ["about_message"] = "直近" + HistoryLimit.ToString(CultureInfo.InvariantCulture) + "件の製造履歴です。",
            ["weapon_gacha_histories"] = Doc(s)["weapon_history"]?.DeepClone() ?? new JsonArray(),
        }));
        routes.Get("/material_gachas/history", r => r.Player(s => new JsonObject
        {
            ["about_message"] = "直近" + HistoryLimit.ToString(CultureInfo.InvariantCulture) + "件の結晶製造履歴です。",
            ["material_gacha_histories"] = Doc(s)["material_history"]?.DeepClone() ?? new JsonArray(),
        }));
        routes.Get("/gacha_schedules/{id}/detail", Detail);
        // This route and the next share PanelSchedule and differ only in where the schedule id
        // comes from and which GachaPanels method answers.
        routes.Get("/gacha_schedules/{id}/gacha_panel_sheets", r => PanelSchedule(r, Int(r.Segments["id"]), GachaPanels.SheetList));
        routes.Get("/user_open_gacha_panel_sheet", r => PanelSchedule(r, r.Int("gacha_schedule_id") ?? 0, GachaPanels.OpenSheets));
        routes.Post("/material_gachas/{id}/confirm", r => r.Player(s => NewTransaction(s, "material", Int(r.Segments["id"]))));
        routes.Post("/material_gachas/{id}/execute", ExecuteMaterial).Count("transaction_id", 1, FieldBounds.Id);
        // Escaping keeps the id a single path segment: "a/b" becomes "a%2Fb". A missing id leaves
        // the segment empty.
        routes.Post("/urls/topic", r => new JsonObject { ["url"] = "https://example.invalid/topic/" + Uri.EscapeDataString(r.Str("id") ?? "") });
        routes.Post("/tutorial/gacha/draw", TutorialDraw);
        routes.Post("/tutorial/gacha/confirm", TutorialConfirm).Count("draw_version", 0, FieldBounds.Id);
    }

    /// <summary>
    /// Null, blank, non-numeric or overflowing text gives the fallback. FactoryRoutes calls this
    /// too, so one variable steers both sequences.
    /// </summary>
    public static int SeedFrom(string? text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : fallback;

    /// <summary>
    /// Text that is no int becomes 0, which then goes through the lookups like any other id.
    /// </summary>
    private static int Int(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static JsonObject Doc(PlayerState s) => s.Json(Document);

    /// <summary>
    /// Yields the configuration's own nodes, which all players share: clone a value before
    /// attaching it to a reply, and never write to one.
    /// </summary>
    private IEnumerable<JsonObject> Schedules => (_config["schedules"] as JsonArray ?? []).OfType<JsonObject>();

    // The daily draw limits turn with the server day.
    private static string Today(PlayerState s) => HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The schedule and its gacha (single or sequential) of a gacha id; nulls when none.</summary>
    private (JsonObject? Schedule, JsonObject? Gacha) FindGacha(int gachaId)
    {
        // Schedules are searched in fixture order, "single" before "sequential", so a gacha id
        // used twice finds its first owner.
        foreach (var schedule in Schedules)
            foreach (var key in new[] { "single", "sequential" })
                if (schedule[key] is JsonObject g && g.Int("id") == gachaId) return (schedule, g);
        return (null, null);
    }

    /// <summary>
    /// Returns 0 both for a schedule without a limit and for one used up, so callers must look at
    /// draw_limit first to tell them apart.
    /// </summary>
    private int RestCount(PlayerState s, JsonObject schedule)
    {
        var limit = schedule.Int("draw_limit");
        if (limit < 1) return 0;
        // Counts stored under another date are ignored: with a limit of 3, one draw today leaves
        // 2, and one draw yesterday leaves 3. The "s" plus id key must match the one CountDaily
        // writes.
        var used = Doc(s)["daily"] is JsonObject d && d["date"]?.GetValue<string>() == Today(s) ? d.Int("s" + schedule.Int("id").ToString(CultureInfo.InvariantCulture)) : 0;
        return Math.Max(0, limit - used);
    }

    private bool HasTicket(PlayerState s) => TicketIds.Any(id => Inventory.Count(s, id) > 0);

    private int[] TicketIds => (_config["ticket_item_ids"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToArray();

    private JsonObject Top(PlayerState s)
    {
        var elements = new JsonArray();
        foreach (var schedule in Schedules)
        {
            var element = new JsonObject
            {
                ["gacha_schedule_id"] = schedule.Int("id"),
                ["gacha_schedule_type"] = schedule["type"]?.DeepClone(),
                ["banner_image_url"] = schedule["banner"]?.DeepClone(),
                ["title_image_url"] = schedule["title"]?.DeepClone() ?? "",
                ["background_image_url"] = schedule["background"]?.DeepClone() ?? "",
                ["frame_header"] = schedule["frame_header"]?.DeepClone(),
                ["description"] = schedule["description"]?.DeepClone(),
                ["show_detail_popup_button"] = schedule.Bool("show_detail_popup_button"),
                ["has_draw_limit"] = schedule.Int("draw_limit") > 0,
                ["rest_count"] = RestCount(s, schedule),
                ["topic_code"] = schedule["topic_code"]?.DeepClone() ?? "",
                ["image_switch_interval"] = 3.0,
                ["gacha_images"] = new JsonArray([.. (schedule["images"] as JsonArray ?? []).Select(url => (JsonNode)new JsonObject { ["url"] = url?.DeepClone(), ["pivot_x"] = 0.5, ["pivot_y"] = 0.5 })]),
                ["has_ticket"] = HasTicket(s),
                ["is_panel"] = GachaPanels.IsPanel(schedule),
                ["panel_gacha_sheet_count"] = GachaPanels.SheetNumber(Doc(s), schedule),
                ["kinemo_gacha_motions"] = schedule["models"]?.DeepClone() ?? new JsonArray(),
            };
            // The star jewel and leaflet fields are left out altogether, not sent empty, when the
            // schedule does not configure them.
            if (schedule["star_jewel"] is JsonObject jewel)
            {
                var item = jewel.Int("item_id");
                element["star_jewel_item_quantity"] = new JsonObject { ["item_id"] = item, ["item_name"] = jewel["item_name"]?.DeepClone(), ["quantity"] = Inventory.Count(s, item) };
                element["star_jewel_shop_id"] = jewel.Int("shop_id");
                element["star_jewel_shop_category_id"] = jewel.Int("shop_category_id");
            }
            if (schedule["detail_leaflet"] is JsonObject detail)
            {
                element["detail_leaflet_id"] = detail.Int("id");
                element["detail_leaflet_title"] = detail["title"]?.DeepClone() ?? "";
                element["detail_leaflet_page"] = detail.Int("page");
                element["auto_popup_detail_leaflet"] = detail.Bool("auto_popup");
                element["detail_leaflet"] = new JsonObject { ["id"] = detail.Int("id"), ["title"] = detail["title"]?.DeepClone() ?? "", ["associated_object_id"] = schedule.Int("id") };
            }
            // Uses the same two keys as FindGacha, so each gacha id sent here can be confirmed and
            // drawn. "single" goes out as "single_gacha".
            foreach (var key in new[] { "single", "sequential" })
                if (schedule[key] is JsonObject g)
                    element[key + "_gacha"] = new JsonObject
                    {
                        ["id"] = g.Int("id"),
                        ["name"] = schedule["name"]?.DeepClone(),
                        ["price"] = g.Int("price"),
                        ["draw_count"] = g.Int("draw_count", 1),
                        ["daily_sale"] = g.Bool("daily_sale"),
                        ["override_asset_id"] = g.Int("override_asset_id"),
                    };
            elements.Add(element);
        }
        return new JsonObject { ["bgm_id"] = 0, ["diamond_amount"] = s.Player.Int("diamond_amount"), ["elements"] = elements };
    }

    /// <summary>
    /// A player holds one transaction at a time: a new confirm, weapon or material, replaces the
    /// one before, whose id then no longer draws.
    /// </summary>
    private static JsonObject NewTransaction(PlayerState s, string kind, int gachaId)
    {
        // The upper bound is exclusive, so ids run from 1 to int.MaxValue - 1 and never hit the 0
        // that TakeTransaction refuses.
        var id = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);
        Doc(s)["transaction"] = new JsonObject { ["id"] = id, ["kind"] = kind, ["gacha_id"] = gachaId };
        return new JsonObject { ["transaction_id"] = id };
    }

    /// <summary>Takes the held transaction when it is the one sent for this kind and gacha; a transaction is spent once.</summary>
    private static bool TakeTransaction(PlayerState s, string kind, int gachaId, long? sent)
    {
        var doc = Doc(s);
        var held = doc["transaction"] as JsonObject;
        // Everything is compared before anything is removed, so a mismatch leaves the transaction
        // usable: one confirmed for gacha 11 is refused for gacha 12 and still draws gacha 11.
        if (held is null || sent is null || sent == 0 || held.Int("id") != sent || held["kind"]?.GetValue<string>() != kind || held.Int("gacha_id") != gachaId) return false;
        doc.Remove("transaction");
        return true;
    }

    /// <summary>
    /// The reply of the last draw made with this transaction: a retry after a lost reply gets the same girls again
    /// instead of a refusal, and is not charged twice.
    /// </summary>
    private static JsonObject? Replayed(PlayerState s, string kind, int gachaId, long? sent) =>
        KeptReplies.Find(Doc(s), "last_draw", sent, DrawKey(kind, gachaId));

    /// <summary>
    /// Must write the same slot and key that Replayed reads. Weapon and material draws share
    /// "last_draw", which is why the kind and gacha id are part of the key.
    /// </summary>
    private static JsonObject KeepDraw(PlayerState s, string kind, int gachaId, long? sent, JsonObject reply) =>
        KeptReplies.Keep(Doc(s), "last_draw", sent, DrawKey(kind, gachaId), reply);

    private static JsonObject DrawKey(string kind, int gachaId) => new() { ["kind"] = kind, ["gacha_id"] = gachaId };

    /// <summary>
    /// Checks only that the gacha exists and charges nothing; the daily limit and the price are
    /// looked at when the draw comes in.
    /// </summary>
    private JsonObject Confirm(RouteRequest r) => r.Player(s =>
    {
        var gachaId = Int(r.Segments["id"]);
        return FindGacha(gachaId).Gacha is null ? RouteRequest.Error("Error", "このガチャは終了しました") : NewTransaction(s, "weapon", gachaId);
    });

    private JsonObject Draw(RouteRequest r) => r.Player(s =>
    {
        var gachaId = Int(r.Segments["id"]);
        var (schedule, gacha) = FindGacha(gachaId);
        if (schedule is null || gacha is null) return RouteRequest.Error("Error", "このガチャは終了しました");
        // Must come before TakeTransaction: the transaction of a retried draw is already spent, so
        // the retry would be refused there.
        if (Replayed(s, "weapon", gachaId, r.Long("transaction_id")) is { } again) return again;
        // The transaction is gone from here on, so a refusal below for the limit or for diamonds
        // needs a new confirm.
        if (!TakeTransaction(s, "weapon", gachaId, r.Long("transaction_id"))) return RouteRequest.Error("Error", "取引が見つかりません");
        // The draw_limit test comes first because RestCount also gives 0 for an unlimited
        // schedule.
        if (schedule.Int("draw_limit") > 0 && RestCount(s, schedule) < 1) return RouteRequest.Error("Error", "本日の製造回数の上限に達しました");
        // The price covers the whole call and is not multiplied by draw_count: a price of 500 with
        // a draw_count of 10 takes 500. A balance equal to the price is enough.
        var price = gacha.Int("price");
        var diamonds = s.Player.Int("diamond_amount");
        if (diamonds < price) return RouteRequest.Error("Error", "ダイヤが不足しています");
        s.Player["diamond_amount"] = diamonds - price;
        // Counts calls and not girls, so a draw of ten uses up one of the day's draws.
        if (schedule.Int("draw_limit") > 0) CountDaily(s, schedule);
        var reply = DrawWeapons(s, schedule, gacha.Int("draw_count", 1), schedule["name"]?.GetValue<string>() ?? "");
        // An error_type marks a refusal, which opens no panels. Open adds its fields to this same
        // reply, so it has to run before KeepDraw for a retry to see them.
        if (GachaPanels.IsPanel(schedule) && reply["error_type"] is null) GachaPanels.Open(s, Doc(s), schedule, gacha.Int("draw_count", 1), reply);
        if (reply["error_type"] is null) Missions.Record(s, Missions.GachaDraw);
        return KeepDraw(s, "weapon", gachaId, r.Long("transaction_id"), reply);
    });

    /// <summary>
    /// Runs the answer on the player's document. An unknown schedule and one without panel sheets
    /// get the same refusal.
    /// </summary>
    private JsonObject PanelSchedule(RouteRequest r, int scheduleId, Func<JsonObject, JsonObject, JsonObject> answer) => r.Player(s =>
        Schedules.FirstOrDefault(x => x.Int("id") == scheduleId) is { } schedule && GachaPanels.IsPanel(schedule)
            ? answer(Doc(s), schedule)
            : RouteRequest.Error("Error", "パネルがありません"));

    private static void CountDaily(PlayerState s, JsonObject schedule)
    {
        var doc = Doc(s);
        if (doc["daily"] is not JsonObject d || d["date"]?.GetValue<string>() != Today(s))
        {
            // A new day replaces the whole object and so clears the counts of all schedules at
            // once; the first draw of the day then stores 1.
            d = new JsonObject { ["date"] = Today(s) };
            doc["daily"] = d;
        }
        var key = "s" + schedule.Int("id").ToString(CultureInfo.InvariantCulture);
        d[key] = d.Int(key) + 1;
    }

    /// <summary>
    /// A ticket draw has no confirm step and no transaction; the tickets are spent directly, one
    /// for each girl.
    /// </summary>
    private JsonObject DrawByTicket(RouteRequest r) => r.Player(s =>
    {
        var itemId = r.Int("item_id") ?? 0;
        var count = r.Int("draw_count") ?? 0;
        // A count that does not fit an int is refused like any other, never cut to one that does.
        if (!TicketIds.Contains(itemId) || count is not (1 or 10)) return RouteRequest.Error("Error", "このチケットは使えません");
        // The first ticket schedule in the fixture supplies the rates whichever accepted ticket is
        // used. It is looked up before Spend, so without one no ticket is taken.
        var schedule = Schedules.FirstOrDefault(x => x["type"]?.GetValue<string>() is "Ticket" or "TicketV2");
        if (schedule is null) return RouteRequest.Error("Error", "このガチャは終了しました");
        if (!Inventory.Spend(s, itemId, count)) return RouteRequest.Error("Error", "チケットが不足しています");
        return DrawWeapons(s, schedule, count, schedule["name"]?.GetValue<string>() ?? "");
    });

    /// <summary>
    /// Can be empty. Callers must check that before Roll, which indexes into the pool and would
    /// throw on an empty one.
    /// </summary>
    private JsonObject[] MasterWeapons() => (_master()["weapons"] as JsonArray ?? []).OfType<JsonObject>().ToArray();

    /// <summary>Rolls a rarity by the weights, then a girl of that rarity (any girl when the rarity has none).</summary>
    private JsonObject Roll(Random random, JsonArray? rates, JsonObject[] pool)
    {
        // Dropping weights of 0 or less keeps the total equal to what the walk below subtracts, so
        // a pick under the total lands in a row.
        var table = (rates ?? []).OfType<JsonObject>().Where(x => x.Int("weight") > 0).ToArray();
        var total = table.Sum(x => x.Int("weight"));
        int pick;
        // Without usable rates nothing is rolled here and the rarity stays 1. Adding, dropping or
        // reordering Next calls changes what a given seed draws.
        lock (_gate) pick = total > 0 ? random.Next(total) : 0;
        var rarity = 1;
        // With weights 70, 25 and 5, a pick of 80 passes the first row, goes on as 10 and stops in
        // the second.
        foreach (var row in table)
        {
            if (pick < row.Int("weight")) { rarity = row.Int("rarity", 1); break; }
            pick -= row.Int("weight");
        }
        var candidates = pool.Where(w => w.Int("rarity", 1) == rarity).ToArray();
        if (candidates.Length == 0) candidates = pool;
        int index;
        lock (_gate) index = random.Next(candidates.Length);
        return candidates[index];
    }

    /// <summary>Draws girls into the armory: a girl already held gains a limit break (up to her maximum), else a new one joins.</summary>
    private JsonObject DrawWeapons(PlayerState s, JsonObject schedule, int count, string gachaName)
    {
        // Checked before any roll or change, so an empty pool leaves the armory and the history as
        // they were.
        var pool = MasterWeapons();
        if (pool.Length == 0) return RouteRequest.Error("Error", "製造できる魔剣がありません");
        var random = Draws.For(s, Document, _random);
        var drawn = new JsonArray();
        var history = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            var master = Roll(random, schedule["rates"] as JsonArray, pool);
            var held = Armory.Held(s, master);
            JsonObject wire;
            int from, to;
            if (held is not null)
            {
                // Her line held already: a limit break while she has room for one, else she stays as she is.
                from = held.Int("mature");
                // At 4 of 5 she goes to 5 with a mature_diff of 1; at 5 she stays, with a
                // mature_diff of 0 and auto_limit_break false.
                var breaks = from < held.Int("max_mature", 5);
                to = breaks ? from + 1 : from;
                held["mature"] = to;
                // Cloned after the new mature is set, so the reply shows it; the reply-only flags
                // go on the clone and stay out of the armory.
                wire = (JsonObject)held.DeepClone();
                wire["new_arrival"] = false;
                wire["auto_limit_break"] = breaks;
                wire["mature_diff"] = to - from;
            }
            else
            {
                // She joins the armory within the loop and not after it, so a second copy in the
                // same draw is found held and becomes a limit break.
                var added = Armory.AddWeapon(s, master);
                added["mature"] = 0;
                from = to = 0;
                wire = (JsonObject)added.DeepClone();
                wire["new_arrival"] = true;
            }
            drawn.Add(wire);
            // The wire already belongs to "drawn", and a node cannot have two parents, so the
            // history takes a clone.
            history.Add(new JsonObject { ["from_mature"] = from, ["to_mature"] = to, ["user_weapon"] = wire.DeepClone() });
        }
        // The draw time is UTC plus nine hours: 16:30 UTC on the 1st is written as 01:30 on the
        // 2nd.
        Remember(s, "weapon_history", new JsonObject
        {
            ["draw_time"] = s.Now.UtcDateTime.AddHours(9).ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture),
            ["draw_count"] = count,
            ["gacha_name"] = gachaName,
            ["weapon_gacha_histories"] = history,
        });
        var bonuses = new JsonArray();
        // The bonus belongs to the call, not to each girl: a draw of ten earns one item and a
        // single draw earns none.
        if (count >= 10)
            bonuses.Add(new JsonObject { ["content_id"] = 3001, ["content_type"] = "Item", ["quantity"] = 1, ["item_id"] = 3001, ["item_name"] = "経験値の結晶", ["only_first"] = false });
        // What is added to the inventory is read from the list sent in the reply, so the two
        // cannot differ.
        foreach (var bonus in bonuses.OfType<JsonObject>()) Inventory.Add(s, bonus.Int("item_id"), bonus.Int("quantity"));
        return new JsonObject
        {
            ["bgm_id"] = 0,
            ["loading_image_asset_id"] = 1,
            ["before_image_id"] = 0,
            ["after_image_id"] = 0,
            ["bukidasu_color_id"] = 1,
            ["user_weapons"] = drawn,
            ["gacha_animation"] = new JsonObject { ["animation1"] = 1, ["animation2"] = 1, ["background_id"] = 1 },
            ["gacha_bonuses"] = bonuses,
        };
    }

    /// <summary>
    /// Newest first: the entry goes in front and the oldest fall off the end, so a 51st draw drops
    /// the first. The entry becomes part of the document, so its nodes must not already hang in a
    /// reply.
    /// </summary>
    private static void Remember(PlayerState s, string list, JsonObject entry)
    {
        var doc = Doc(s);
        if (doc[list] is not JsonArray all)
        {
            all = [];
            doc[list] = all;
        }
        all.Insert(0, entry);
        while (all.Count > HistoryLimit) all.RemoveAt(all.Count - 1);
    }

    private JsonObject Tickets(PlayerState s)
    {
        var items = (_master()["items"] as JsonArray ?? []).OfType<JsonObject>().ToArray();
        var stacks = new JsonArray();
        // Only stacks whose item id is among the configured tickets are listed.
        foreach (var stack in Inventory.Items(s).OfType<JsonObject>().Where(x => TicketIds.Contains(x.Int("item_id"))))
        {
            var wire = (JsonObject)stack.DeepClone();
            // Put on the clone, so the stored stack stays without master data; null when the
            // master has no such item.
            wire["item"] = items.FirstOrDefault(i => i.Int("id") == stack.Int("item_id"))?.DeepClone();
            stacks.Add(wire);
        }
        return new JsonObject { ["user_items"] = stacks };
    }

    /// <summary>The rate pages: the rarity table, the pick-ups and the notes, written from the configured weights.</summary>
    private JsonObject? Detail(RouteRequest r)
    {
        var schedule = Schedules.FirstOrDefault(x => x.Int("id") == Int(r.Segments["id"]));
        if (schedule is null) return RouteRequest.Error("Error", "このガチャは終了しました");
        // Material schedules have no "rates", so their "materials" rows fill the table through the
        // same weight and rarity fields.
        var rates = (schedule["rates"] as JsonArray ?? schedule["materials"] as JsonArray ?? []).OfType<JsonObject>().ToArray();
        // At least 1, so that a table without weights does not divide by zero. Weights 3 and 1
        // give 75.00% and 25.00%.
        var total = Math.Max(1, rates.Sum(x => x.Int("weight")));
        var pickups = (schedule["pickup"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToHashSet();
        var rows = new JsonArray();
        foreach (var rate in rates)
            rows.Add(new JsonObject
            {
                ["name"] = "★" + rate.Int("rarity").ToString(CultureInfo.InvariantCulture),
                ["pickup"] = "",
                ["percentage"] = (100.0 * rate.Int("weight") / total).ToString("0.00", CultureInfo.InvariantCulture) + "%",
            });
        var weaponRows = new JsonArray();
        // Highest rarity first. In this table the percentage column carries the girl's stars and
        // not a rate of her own.
        foreach (var w in MasterWeapons().OrderByDescending(w => w.Int("rarity")))
            weaponRows.Add(new JsonObject
            {
                ["name"] = w["name"]?.DeepClone(),
                ["pickup"] = pickups.Contains(w.Int("id")) ? "ピックアップ" : "",
                ["percentage"] = "★" + w.Int("rarity").ToString(CultureInfo.InvariantCulture),
            });
        return new JsonObject
        {
            ["pages"] = new JsonArray
            {
                new JsonObject
                {
                    ["button_name"] = "rate",
                    ["components"] = new JsonArray
                    {
                        new JsonObject { ["type"] = "header", ["body"] = "提供割合" },
                        new JsonObject { ["type"] = "table", ["table_rows"] = rows },
                        new JsonObject { ["type"] = "sub_header", ["body"] = "排出される魔剣" },
                        new JsonObject { ["type"] = "table", ["table_rows"] = weaponRows },
                        new JsonObject { ["type"] = "text", ["body"] = "表示の割合は小数点第三位を四捨五入しています。" },
                    },
                },
                new JsonObject
                {
                    ["button_name"] = "explanation",
                    ["components"] = new JsonArray
                    {
                        new JsonObject { ["type"] = "header", ["body"] = schedule["name"]?.DeepClone() },
                        new JsonObject { ["type"] = "text", ["body"] = schedule["description"]?.DeepClone() },
                    },
                },
                new JsonObject
                {
                    ["button_name"] = "banner",
                    ["components"] = new JsonArray
                    {
                        new JsonObject { ["type"] = "sub_header", ["body"] = "このガチャのバナー" },
                        new JsonObject { ["type"] = "image", ["body"] = schedule["banner"]?.DeepClone() },
                    },
                },
            },
        };
    }

    /// <summary>
    /// Keeps the order of Draw: replay, then transaction, then charge. The type check refuses
    /// weapon gachas here even when the id exists.
    /// </summary>
    private JsonObject ExecuteMaterial(RouteRequest r) => r.Player(s =>
    {
        var gachaId = Int(r.Segments["id"]);
        var (schedule, gacha) = FindGacha(gachaId);
        if (schedule is null || gacha is null || schedule["type"]?.GetValue<string>() != "PaymentMaterial") return RouteRequest.Error("Error", "このガチャは終了しました");
        if (Replayed(s, "material", gachaId, r.Long("transaction_id")) is { } again) return again;
        // The kind must be "material", so a transaction from the weapon confirm does not pass.
        if (!TakeTransaction(s, "material", gachaId, r.Long("transaction_id"))) return RouteRequest.Error("Error", "取引が見つかりません");
        var diamonds = s.Player.Int("diamond_amount");
        if (diamonds < gacha.Int("price")) return RouteRequest.Error("Error", "ダイヤが不足しています");
        // The variable is lowered together with the record because the reply sends it as the new
        // balance.
        s.Player["diamond_amount"] = diamonds -= gacha.Int("price");
        var table = (schedule["materials"] as JsonArray ?? []).OfType<JsonObject>().ToArray();
        // At least 1, so an empty table still rolls, with a pick of 0, and the row lookup falls
        // back.
        var total = Math.Max(1, table.Sum(x => x.Int("weight")));
        var doc = Doc(s);
        var materials = new JsonArray();
        var random = Draws.For(s, "material_gacha", _random);
        for (var i = 0; i < gacha.Int("draw_count", 1); i++)
        {
            int pick;
            double weight, purity;
            // One lock around all three rolls keeps a crystal's numbers next to each other in a
            // shared sequence.
            lock (_gate)
            {
                pick = random.Next(total);
                // Weight runs from 1 to 10 with one decimal and purity from 50 to 100 with two; a
                // roll of 0.5 gives 5.5 and 75.
                weight = Math.Round(1 + random.NextDouble() * 9, 1);
                purity = Math.Round(50 + random.NextDouble() * 50, 2);
            }
            // The test itself lowers pick: with weights 60 and 40, a pick of 75 becomes 15, then
            // -25, and takes the second row. If no row is hit, the first one is used, and material
            // 1 when the table is empty.
            var row = table.FirstOrDefault(x => (pick -= x.Int("weight")) < 0) ?? table.FirstOrDefault() ?? new JsonObject { ["material_id"] = 1 };
            // Crystal ids count up per player from 5000, and the next one is stored at each pass,
            // so later draws carry on from there.
            var id = doc.Int("next_material_id", 5000);
            doc["next_material_id"] = id + 1;
            // New when none of its kind is held; a weight record when heavier than every one held; its rank is the master's at level 1.
            var kind = row.Int("material_id");
            // Read again at each pass, before the new crystal is added, so the second of a kind in
            // one draw is compared with the first.
            var held = Armory.Materials(s).OfType<JsonObject>().Where(m => m.Int("material_id") == kind).ToArray();
            var rank = (_master()["materials"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == kind)?["initial_value_rank"]?.DeepClone();
            // The first of its kind is new but no weight record, and a weight equal to the
            // heaviest held is no record either.
            var crystal = new JsonObject
            {
                ["id"] = id, ["material_id"] = kind, ["weight"] = weight, ["purity"] = purity, ["level"] = 1, ["value_rank"] = rank,
                ["is_new"] = held.Length == 0,
                ["new_weight_record"] = held.Length > 0 && held.All(m => (m["weight"]?.GetValue<double>() ?? 0) < weight),
            };
            Armory.Materials(s).Add(crystal.DeepClone());
            materials.Add(crystal);
        }
        Remember(s, "material_history", new JsonObject
        {
            ["draw_time"] = s.Now.UtcDateTime.AddHours(9).ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture),
            ["draw_count"] = materials.Count,
            ["gacha_name"] = schedule["name"]?.DeepClone(),
            ["user_materials"] = materials.DeepClone(),
        });
        return KeepDraw(s, "material", gachaId, r.Long("transaction_id"), new JsonObject
        {
            ["diamond_amount"] = diamonds, ["popup_message"] = gacha["popup_message"]?.DeepClone() ?? "", ["bgm_id"] = schedule.Int("draw_bgm_id"), ["loading_image_asset_id"] = 1, ["bukidasu_color_id"] = 1,
            ["user_materials"] = materials, ["gacha_bonuses"] = new JsonArray(),
        });
    });

    /// <summary>A spell is chanted once per player; a rejected one comes back as a normal reply with its reason.</summary>
    /// <summary>A tutorial draw is only a proposal (kept under its version) until the confirm takes it into the armory.</summary>
    private JsonObject TutorialDraw(RouteRequest r) => r.Player(s =>
    {
        // Without a "tutorial" entry the defaults apply: ten girls, rolled without rates.
        var tutorial = _config["tutorial"] as JsonObject ?? [];
        var pool = MasterWeapons();
        if (pool.Length == 0) return RouteRequest.Error("Error", "製造できる魔剣がありません");
        var doc = Doc(s);
        // Each draw raises the version and replaces the proposal, so only the latest can be
        // confirmed: after a second draw, version 1 is refused and 2 is accepted.
        var version = doc.Int("tutorial_version") + 1;
        doc["tutorial_version"] = version;
        var ids = new JsonArray();
        var wire = new JsonArray();
        // Marked as the confirm will store them: a girl the player holds, or one drawn earlier in this draw, is a limit break.
        var held = new HashSet<int>(Armory.Weapons(s).OfType<JsonObject>().Select(w => w.Int("weapon_base_id")));
        var random = Draws.For(s, Document, _random);
        for (var i = 0; i < tutorial.Int("draw_count", 10); i++)
        {
            var master = Roll(random, tutorial["rates"] as JsonArray, pool);
            // Add returns false when the id is already in the set, so of two girls with one base
            // id the first is new and the second a limit break.
            var isNew = held.Add(master.Int("base_id", master.Int("id")));
            ids.Add(master.Int("id"));
            // The id is 0 because she has no armory entry before the confirm.
            wire.Add(new JsonObject
            {
                ["id"] = 0, ["weapon_id"] = master.Int("id"), ["weapon_base_id"] = master.Int("base_id"), ["weapon_texture_id"] = master.Int("id"),
                ["weapon_voice_id"] = master.Int("id"), ["new_arrival"] = isNew, ["auto_limit_break"] = !isNew, ["mature_diff"] = isNew ? 0 : 1, ["level"] = 1,
            });
        }
        // Only the master ids are kept; the confirm looks the girls up again by them.
        doc["tutorial_draw"] = ids;
        // Needed because the kept reply is matched against the current version only: left in
        // place, it would answer the confirm of this new draw with the old girls.
        doc.Remove("tutorial_confirmed");
        return new JsonObject { ["can_draw_next"] = true, ["draw_version"] = version, ["bgm_id"] = 0, ["loading_image_asset_id"] = 1, ["bukidasu_color_id"] = 1, ["user_weapons"] = wire };
    });

    private JsonObject TutorialConfirm(RouteRequest r) => r.Player(s =>
    {
        var doc = Doc(s);
        // A confirm whose reply was lost is answered again, so the tutorial can go on.
        if (doc["tutorial_confirmed"] is JsonObject done && r.Long("draw_version") == doc.Int("tutorial_version")) return (JsonObject)done.DeepClone();
        // A missing draw_version counts as a mismatch and is refused as well.
        if (doc["tutorial_draw"] is not JsonArray ids || r.Long("draw_version") != doc.Int("tutorial_version")) return RouteRequest.Error("Error", "製造結果が見つかりません");
        var pool = MasterWeapons();
        var drawn = new JsonArray();
        // Girls are stored in the order they were drawn; an id the master does not know is passed
        // over.
        foreach (var id in ids.Select(n => n?.GetValue<int>() ?? 0))
            if (pool.FirstOrDefault(w => w.Int("id") == id) is { } master) drawn.Add(Armory.DropWeapon(s, master));
        // With the proposal gone and the reply kept below, a repeated confirm gets the same answer
        // and adds no girls.
        doc.Remove("tutorial_draw");
        var reply = new JsonObject { ["user_weapons"] = drawn };
        // A clone, so the document has its own copy, apart from the reply that is sent.
        doc["tutorial_confirmed"] = reply.DeepClone();
        return reply;
    });
}
