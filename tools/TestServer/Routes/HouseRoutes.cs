/*
 * Serves the weapon house: the list of girls, one girl's page, gifts and crystals that raise her
 * affection, and her memory slots. Map has to run first, since it loads the fixture, the marriage
 * rules and the master data source that the handlers read from fields. A handler finds the girl by
 * the id in the path, makes its checks, spends items and then builds the reply from the changed
 * state. Affection is kept on the girl's weapon record, while slot progress and the next crystal
 * time are kept in the player's house document, which Own and SlotState fill in on first use. That
 * first use can be a plain read, so the GET routes may write to the document too.
 */
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The weapon house: each girl's house top (placements, ranks, today-only gifts, the refresh time at the next midnight),
/// gifts that raise her <c>affection</c> by each item's fixed value, one crystal a week per girl, and her memory slots
/// (opened with the open item once her memory reaches a slot, earlier with the force item; a skill change below the
/// threshold costs the force item again). A refused request is an "Error" reply and stores nothing.
/// </summary>
public sealed class HouseRoutes : IRouteModule
{
    public const string Document = "house";

    /// <summary>
    /// Empty until Map fills it; gifts, slots, skills and the two slot items come from here, and
    /// none of the shown handlers change it.
    /// </summary>
    private JsonObject _config = [];
    private JsonObject _marriage = [];
    /// <summary>
    /// Held as a function and called for each house page, so the page uses what it returns at that
    /// moment.
    /// </summary>
    private Func<JsonObject> _master = () => [];

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        _config = routes.Fixtures.Load("house.json");
        _marriage = MarriageRoutes.LoadRules(routes);
        _master = routes.MasterData;
        routes.Get("/house/user_weapons", r => r.Player(s => new JsonObject
        {
            ["house_user_weapons"] = new JsonArray([.. Armory.Weapons(s).OfType<JsonObject>().Select(g => (JsonNode?)ListEntry(r, s, g))]),
        }));
        routes.Get("/house/user_weapons/{id}/top", r => r.Player(s => Girl(r, s) is { } g ? Top(r, s, g) : Refused("魔剣が見つかりません")));
        routes.Get("/house/user_weapons/{id}/user_items", r => r.Player(s => Girl(r, s) is null ? Refused("魔剣が見つかりません") : new JsonObject
        {
            ["house_user_items"] = new JsonArray([.. Gifts().Select(gift => (JsonNode?)GiftEntry(r, s, gift))]),
        }));
        routes.Get("/house/user_weapons/{id}/user_materials", r => r.Player(s => Girl(r, s) is null ? Refused("魔剣が見つかりません") : new JsonObject
        {
            ["house_user_materials"] = new JsonArray([.. MateriaRoutes.All(s).OfType<JsonObject>().Select(m => (JsonNode?)new JsonObject
            {
                ["fixed_affection"] = MaterialAffection(m), ["user_material"] = m.DeepClone(),
            })]),
        }));
        routes.Post("/house/user_weapons/{id}/user_items/presents", PresentItems)
            .Count("item_ids[]", 1, FieldBounds.Id).Count("quantities[]", 1, FieldBounds.Quantity);
        routes.Post("/house/user_weapons/{id}/user_materials/presents", PresentMaterial).Count("user_material_id", 1, FieldBounds.Id);
        routes.Post("/house/user_weapons/{id}/user_weapon_memory_slots/bulk_create", Unlock).Count("memory_slot_id", 1, FieldBounds.Id);
        // The {slot} here is the combined id that UserSlot sends, whereas the bulk_create route
        // above takes the plain slot id from the fixture. A skill id of -1 asks SetSkill to remove
        // the skill.
        routes.Put("/house/user_weapons/{id}/user_weapon_memory_slots/{slot}", SetSkill).Count("weapon_skill_id", -1, FieldBounds.Id);
    }

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    /// <summary>
    /// A segment that is missing, not a number or too large for int gives 0.
    /// </summary>
    private static int Id(RouteRequest r, string name = "id") =>
        int.TryParse(r.Segments.GetValueOrDefault(name), out var id) ? id : 0;

    private static JsonObject? Girl(RouteRequest r, PlayerState s) => Armory.Weapon(s, Id(r));

    private static long Now(RouteRequest r) => r.Server.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Days are cut at 00:00 UTC by integer division: 100000 falls in day 1, so the result is
    /// 172800. Exactly at midnight it gives the following midnight, not the current moment.
    /// </summary>
    private static long NextMidnight(RouteRequest r) => (Now(r) / 86400 + 1) * 86400;

    // The week turns on Monday 00:00 UTC (the Unix epoch fell on a Thursday).
    private static long NextWeek(RouteRequest r) => ((Now(r) / 86400 + 3) / 7 + 1) * 7 * 86400 - 3 * 86400;

    /// <summary>
    /// Yields the fixture's own objects and not copies, which lets PresentItems spot a repeated
    /// gift by reference.
    /// </summary>
    private IEnumerable<JsonObject> Gifts() => (_config["gifts"] as JsonArray ?? []).OfType<JsonObject>();

    private IEnumerable<JsonObject> MasterSlots() => (_config["slots"] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>
    /// Null for an id the fixture doesn't list; callers pass that null on into the reply.
    /// </summary>
    private JsonObject? Skill(int id) => (_config["skills"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(k => k.Int("id") == id);

    private int MaterialAffection(JsonObject m)
    {
        var table = _config["material_affection"] as JsonArray ?? [];
        // Ids beyond the table use its nearest end: with four entries, id 9 reads entry 3. The
        // inner Max matters for an empty table, where an upper limit of -1 would make Clamp throw.
        var rank = Math.Clamp(m.Int("material_id"), 0, Math.Max(0, table.Count - 1));
        return table.Count == 0 ? 0 : table[rank]?.GetValue<int>() ?? 0;
    }

    /// <summary>The girl's own house state: her slots' progress and her next crystal time.</summary>
    private static JsonObject Own(PlayerState s, JsonObject girl)
    {
        var doc = s.Json(Document);
        // Creates what is missing and returns the stored object itself, so a change made by the
        // caller is a change to the document.
        if (doc["girls"] is not JsonObject girls) doc["girls"] = girls = [];
        var key = girl.Int("id").ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A material_next of 0 lies in the past, so a girl without any history can take a crystal
        // at once.
        if (girls[key] is not JsonObject own) girls[key] = own = new JsonObject { ["slots"] = new JsonObject(), ["material_next"] = 0 };
        return own;
    }

    /// <summary>
    /// Adds a closed, empty entry when the slot has none, so look up ids from outside among the
    /// master slots first, or unknown ids would leave entries behind.
    /// </summary>
    private static JsonObject SlotState(JsonObject own, int masterId)
    {
        var slots = (JsonObject)own["slots"]!;
        var key = masterId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (slots[key] is not JsonObject st) slots[key] = st = new JsonObject { ["unlocked"] = false, ["forced"] = false, ["skill"] = 0 };
        return st;
    }

    /// <summary>
    /// The parameter is a key of the fixture, "force_item" or "unforce_item"; the fixture must hold
    /// both with an id and a name, as a missing one throws here.
    /// </summary>
    private JsonObject ItemQ(string which, int quantity) => new()
    {
        ["item_id"] = _config[which]!["item_id"]!.GetValue<int>(), ["item_name"] = _config[which]!["item_name"]!.GetValue<string>(), ["quantity"] = quantity,
    };

    private int ItemId(string which) => _config[which]!["item_id"]!.GetValue<int>();

    /// <summary>
    /// Counts at the moment of the call, so a handler has to spend before it builds this part of
    /// the reply.
    /// </summary>
    private JsonArray Stock(PlayerState s, string which) => [ItemQ(which, Inventory.Count(s, ItemId(which)))];

    /// <summary>
    /// Both prices go out for every slot, the normal one from "open" and the early one from
    /// "force"; the client gets them whether or not the slot is already open.
    /// </summary>
    private JsonObject MasterSlotWire(JsonObject m) => new()
    {
        ["id"] = m.Int("id"),
        ["affection_threshold"] = m.Int("affection_threshold"),
        ["skill_group_category"] = m["skill_group_category"]?.DeepClone(),
        ["memory_slot_items"] = new JsonArray(
            new JsonObject { ["is_force"] = false, ["item_quantity"] = ItemQ("unforce_item", m.Int("open")) },
            new JsonObject { ["is_force"] = true, ["item_quantity"] = ItemQ("force_item", m.Int("force")) }),
        ["weapon_skills"] = new JsonArray([.. (m["skills"] as JsonArray ?? []).Select(k => Skill(k!.GetValue<int>())?.DeepClone())]),
    };

    private JsonObject UserSlot(JsonObject girl, JsonObject own, JsonObject m, int affection)
    {
        // The stored flags stay as they are; the forced state shown is worked out anew from her
        // affection. With a threshold of 50, a forced slot is sent as force-unlocked at 40 and as
        // normally unlocked at 50.
        var st = SlotState(own, m.Int("id"));
        var skill = st.Int("skill");
        // A forced unlock becomes a normal one once her memory reaches the slot.
        var forced = st.Bool("forced") && affection < m.Int("affection_threshold");
        // The id joins girl and slot, so slot 3 of girl 12 becomes 1203; SetSkill undoes this, and
        // the two must change together.
        return new JsonObject
        {
            ["id"] = girl.Int("id") * 100 + m.Int("id"),
            ["is_unlocked"] = st.Bool("unlocked") || (st.Bool("forced") && !forced),
            ["is_force_unlocked"] = forced,
            ["is_set_weapon_skill"] = skill > 0,
            ["memory_slot"] = MasterSlotWire(m),
            ["weapon_skill"] = skill > 0 ? Skill(skill)?.DeepClone() : null,
        };
    }

    private JsonArray UserSlots(JsonObject girl, JsonObject own) =>
        [.. MasterSlots().Select(m => (JsonNode?)UserSlot(girl, own, m, girl.Int("affection")))];

    /// <summary>
    /// A forced slot counts as open at any affection, so it can hold a skill even below its
    /// threshold.
    /// </summary>
    private static bool IsOpen(JsonObject st) => st.Bool("unlocked") || st.Bool("forced");

    /// <summary>
    /// Slots are revealed in groups, and the next group appears once the open ones fill the current
    /// group. With groups of 3 and 8 slots, 2 open show 3, 3 open show 6, and 6 open show all 8
    /// because the result is capped at the total.
    /// </summary>
    private int VisibleCount(JsonObject own)
    {
        var all = MasterSlots().ToList();
        var open = all.Count(m => IsOpen(SlotState(own, m.Int("id"))));
        // A setting of zero or below becomes 1, which prevents a division by zero.
        var step = Math.Max(1, _config.Int("displayable_memory_slots_quantity"));
        return Math.Min((open / step + 1) * step, all.Count);
    }

    private JsonObject ListEntry(RouteRequest r, PlayerState s, JsonObject girl)
    {
        var own = Own(s, girl);
        var visible = MasterSlots().Take(VisibleCount(own)).ToList();
        var affection = girl.Int("affection");
        // Closed slots she could open now at the normal price; those that would need the force
        // item are left out.
        var unlocking = visible.Count(m => !IsOpen(SlotState(own, m.Int("id"))) && m.Int("affection_threshold") <= affection);
        var unset = visible.Count(m => IsOpen(SlotState(own, m.Int("id"))) && SlotState(own, m.Int("id")).Int("skill") == 0);
        // Unlocked slots are counted over the whole fixture, while the unlocking and unset counts
        // cover the visible slots.
        return new JsonObject
        {
            ["exists_unlocking_memory_slot"] = unlocking > 0,
            ["has_unset_user_weapon_memory_slot"] = unset > 0,
            ["can_present_material"] = Now(r) >= own.Int("material_next"),
            ["unlocking_memory_slot_quantity"] = unlocking,
            ["unlocked_memory_slot_quantity"] = MasterSlots().Count(m => IsOpen(SlotState(own, m.Int("id")))),
            ["unset_user_weapon_memory_slot_quantity"] = unset,
            ["user_weapon"] = girl.DeepClone(),
        };
    }

    /// <summary>
    /// Gives 0 to 10 for negative seeds as well: C# keeps the sign in a remainder, so -4 stays -4,
    /// and adding 11 before the second remainder makes it 7.
    /// </summary>
    private static int Rank(int seed) => ((seed % 11) + 11) % 11;

    private JsonObject Top(RouteRequest r, PlayerState s, JsonObject girl)
    {
        var own = Own(s, girl);
        // Gifts the player holds none of are listed too, with quantity 0, so the delete time below
        // depends on the fixture and not on the player's stock.
        var todayOnly = Gifts().Where(g => g.Bool("today_only")).Select(g => (JsonNode?)new JsonObject
        {
            ["item_id"] = g.Int("item_id"), ["item_name"] = g["item_name"]?.DeepClone(), ["quantity"] = Inventory.Count(s, g.Int("item_id")),
        }).ToList();
        // The two scale ranks come from the weapon id alone and so stay the same between calls;
        // weapon 4 gets 4 and 9, the latter from 4 * 7 + 3 = 31.
        var top = new JsonObject
        {
            ["affection_increase_scale_rank"] = Rank(girl.Int("weapon_id")),
            ["affection_drop_scale_rank"] = Rank(girl.Int("weapon_id") * 7 + 3),
            // The contract's own conditions but the ring, which has its own flag.
            ["can_marry"] = !girl.Bool("married") && MarriageRoutes.Judge(_master(), _marriage, s, girl).Proposable,
            ["has_ring"] = Inventory.Count(s, WeaponStatusRoutes.RingItem) > 0,
            ["affection_item_quantities_only_today"] = new JsonArray([.. todayOnly]),
            ["affection_item_next_delete_time"] = todayOnly.Count > 0 ? NextMidnight(r) : 0,
            ["present_material_change_time"] = own.Int("material_next"),
            ["displayable_memory_slots_quantity"] = _config.Int("displayable_memory_slots_quantity"),
            ["long_tap_message"] = _config["long_tap_message"]?.DeepClone(),
            ["next_refresh_time"] = NextMidnight(r),
            ["user_weapon"] = girl.DeepClone(),
            ["leaflet"] = _config["leaflet"]?.DeepClone(),
            ["user_weapon_memory_slots"] = UserSlots(girl, own),
            ["user_owned_force_item_quantities"] = Stock(s, "force_item"),
            ["user_owned_unforce_item_quantities"] = Stock(s, "unforce_item"),
        };
        // Copied last, so a placement with the same name as a field above would replace it. The
        // clones are needed because the originals already have the fixture as parent.
        foreach (var (name, value) in (_config["placements"] as JsonObject ?? [])) top[name] = value?.DeepClone();
        return top;
    }

    /// <summary>
    /// The delete time is 0 for a gift that doesn't expire, and the next midnight for one that is
    /// for today only.
    /// </summary>
    private JsonObject GiftEntry(RouteRequest r, PlayerState s, JsonObject gift) => new()
    {
        ["is_time_limited"] = gift.Bool("today_only"),
        ["next_delete_time"] = gift.Bool("today_only") ? NextMidnight(r) : 0,
        ["fixed_affection"] = gift.Int("fixed_affection"),
        ["user_owned_affection_item_quantity"] = new JsonObject
        {
            ["item_id"] = gift.Int("item_id"), ["item_name"] = gift["item_name"]?.DeepClone(), ["quantity"] = Inventory.Count(s, gift.Int("item_id")),
        },
    };

    /// <summary>
    /// Reads as long first and then checks the range, so a number too big for int gives null
    /// instead of wrapping. Text and fractions such as 1.5 give null as well.
    /// </summary>
    private static int? Whole(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<long>(out var n) && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;

    /// <summary>
    /// Needs the affection noted before the change. The difference is measured on the girl and not
    /// added up from the gifts, so it shows what RaiseAffection really did.
    /// </summary>
    private static JsonObject Growth(JsonObject girl, int before) => new()
    {
        ["max_affection"] = girl.Int("max_affection"),
        ["affection_difference"] = girl.Int("affection") - before,
        ["before_affection"] = before,
        ["after_affection"] = girl.Int("affection"),
        ["affection_up"] = girl.Int("affection") > before,
    };

    /// <summary>Gifts in the order sent: every id a gift, every count at least 1 and held, or nothing is given.</summary>
    private JsonObject? PresentItems(RouteRequest r)
    {
        var body = r.Body as JsonObject;
        // The two arrays are matched by position, so they must be equally long. A body that isn't
        // an object fails the first test, which is why the later ones can use it without a null
        // check.
        if (body?["item_ids"] is not JsonArray ids || body["quantities"] is not JsonArray counts || ids.Count == 0 || ids.Count != counts.Count)
            return Refused("贈りものが選ばれていません");
        var wanted = new List<(JsonObject Gift, int Count)>();
        for (var i = 0; i < ids.Count; i++)
        {
            if (Whole(ids[i]) is not { } id || Whole(counts[i]) is not { } count || count < 1)
                return Refused("贈りものが正しくありません");
            // The same gift twice is refused because the stock check below looks at entries one by
            // one: two entries of 3 would both pass with 4 held.
            if (Gifts().FirstOrDefault(g => g.Int("item_id") == id) is not { } gift || wanted.Any(w => w.Gift == gift)) return Refused("贈りものが正しくありません");
            wanted.Add((gift, count));
        }
        return r.Player(s =>
        {
            if (Girl(r, s) is not { } girl) return Refused("魔剣が見つかりません");
            if (GirlStates.InDepot(girl)) return Refused("倉庫中の魔剣にプレゼントはできません");
            // All the gifts are checked before the first is spent, so a shortage in the last one
            // can't leave the earlier ones given.
            if (wanted.Any(w => Inventory.Count(s, w.Gift.Int("item_id")) < w.Count)) return Refused("贈りものが足りません");
            var before = girl.Int("affection");
            foreach (var (gift, count) in wanted)
            {
                Inventory.Spend(s, gift.Int("item_id"), count);
                // Widened before multiplying, since 1000 affection times 3000000 gifts is more
                // than an int can hold.
                GirlStates.RaiseAffection(girl, (long)gift.Int("fixed_affection") * count);
            }
            return new JsonObject
            {
                ["affection_growth"] = Growth(girl, before),
                ["user_owned_affection_item_quantities"] = new JsonArray([.. wanted.Select(w => (JsonNode?)new JsonObject
                {
                    ["item_id"] = w.Gift.Int("item_id"), ["item_name"] = w.Gift["item_name"]?.DeepClone(), ["quantity"] = Inventory.Count(s, w.Gift.Int("item_id")),
                })]),
                ["user_weapon"] = girl.DeepClone(),
            };
        });
    }

    /// <summary>One free, unprotected crystal a week per girl; it is used up.</summary>
    private JsonObject? PresentMaterial(RouteRequest r)
    {
        var materialId = r.Int("user_material_id") ?? 0;
        return r.Player(s =>
        {
            if (Girl(r, s) is not { } girl) return Refused("魔剣が見つかりません");
            if (GirlStates.InDepot(girl)) return Refused("倉庫中の魔剣にプレゼントはできません");
            var own = Own(s, girl);
            // The crystal is allowed again from the exact second stored, the same test that
            // ListEntry uses for can_present_material.
            if (Now(r) < own.Int("material_next")) return Refused("今週は既に記憶結晶をプレゼント済みです");
            // The crystal is sought in this list and not in the MateriaRoutes.All list that
            // user_materials shows, so one that is listed there but absent here is refused.
            var free = Armory.Materials(s);
            if (free.OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == materialId) is not { } crystal) return Refused("この記憶結晶はプレゼントできません");
            if (crystal.Bool("protect")) return Refused("保護中の記憶結晶はプレゼントできません");
            var before = girl.Int("affection");
            GirlStates.RaiseAffection(girl, MaterialAffection(crystal));
            free.Remove(crystal);
            // Runs to the coming Monday and not for seven full days, so a crystal given on Sunday
            // blocks just until midnight. On day 0, a Thursday, (0 + 3) / 7 + 1 = 1 week, less 3
            // days, gives day 4.
            own["material_next"] = NextWeek(r);
            return new JsonObject
            {
                ["present_material_next_change_time"] = own.Int("material_next"),
                ["affection_growth"] = Growth(girl, before),
                ["user_weapon"] = girl.DeepClone(),
            };
        });
    }

    /// <summary>Opens every closed visible slot up to the one named, paying for each by her memory at that slot.</summary>
    private JsonObject? Unlock(RouteRequest r)
    {
        var target = r.Int("memory_slot_id") ?? 0;
        return r.Player(s =>
        {
            if (Girl(r, s) is not { } girl) return Refused("魔剣が見つかりません");
            var own = Own(s, girl);
            var visible = MasterSlots().Take(VisibleCount(own)).ToList();
            var at = visible.FindIndex(m => m.Int("id") == target);
            // The order matters: SlotState runs only for a visible slot, so an unknown id adds
            // nothing to her state.
            if (at < 0 || IsOpen(SlotState(own, target))) return Refused("この枠は解放できません");
            // Closed slots before the named one are opened and paid for along with it. With
            // thresholds 10, 50 and 90, affection 60 and nothing open, naming the third costs the
            // normal price for two slots and the force price for one.
            var opening = visible.Take(at + 1).Where(m => !IsOpen(SlotState(own, m.Int("id")))).ToList();
            var affection = girl.Int("affection");
            var open = opening.Where(m => m.Int("affection_threshold") <= affection).Sum(m => m.Int("open"));
            var force = opening.Where(m => m.Int("affection_threshold") > affection).Sum(m => m.Int("force"));
            // Both stocks are checked before either is spent, so a lack of one item can't use up
            // the other.
            if (Inventory.Count(s, ItemId("unforce_item")) < open || Inventory.Count(s, ItemId("force_item")) < force)
                return Refused("アイテムが不足しています");
            Inventory.Spend(s, ItemId("unforce_item"), open);
            Inventory.Spend(s, ItemId("force_item"), force);
            foreach (var m in opening)
            {
                var st = SlotState(own, m.Int("id"));
                // The flag records how the slot was paid for; UserSlot needs the difference, while
                // IsOpen accepts either.
                if (m.Int("affection_threshold") <= affection) st["unlocked"] = true;
                else st["forced"] = true;
            }
            // Returns just the slots opened by this request, not her full set.
            return new JsonObject
            {
                ["user_weapon_memory_slots"] = new JsonArray([.. opening.Select(m => (JsonNode?)UserSlot(girl, own, m, affection))]),
                ["user_owned_force_item_quantities"] = Stock(s, "force_item"),
                ["user_owned_unforce_item_quantities"] = Stock(s, "unforce_item"),
            };
        });
    }

    /// <summary>Sets (or with -1 removes) an open slot's skill; below the threshold a change of a set skill costs the force item.</summary>
    private JsonObject? SetSkill(RouteRequest r)
    {
        // A missing field becomes 0, which is not the removal value -1 and so has to pass the
        // slot's skill list like any other id.
        var skillId = r.Int("weapon_skill_id") ?? 0;
        return r.Player(s =>
        {
            if (Girl(r, s) is not { } girl) return Refused("魔剣が見つかりません");
            // Takes the girl's part off the combined id: 1203 for girl 12 leaves slot 3. An id
            // built for girl 13, such as 1303, leaves 103 and is refused unless the fixture has a
            // slot with that number.
            var masterId = Id(r, "slot") - girl.Int("id") * 100;
            if (MasterSlots().FirstOrDefault(m => m.Int("id") == masterId) is not { } m) return Refused("枠が見つかりません");
            var own = Own(s, girl);
            var st = SlotState(own, masterId);
            if (!IsOpen(st)) return Refused("この枠は解放されていません");
            var allowed = (m["skills"] as JsonArray ?? []).Select(k => k!.GetValue<int>()).ToHashSet();
            if (skillId != -1 && !allowed.Contains(skillId)) return Refused("この潜在能力は選べません");
            if (skillId == -1 && st.Int("skill") == 0) return Refused("潜在能力が設定されていません");
            // The first skill in an empty slot is free, while replacing or removing one below the
            // threshold costs the force price, even if the same skill is chosen again. Spend sits
            // last in the condition so that it runs only when a charge is due, and after the other
            // checks because it takes the items.
            if (st.Int("skill") > 0 && girl.Int("affection") < m.Int("affection_threshold") && !Inventory.Spend(s, ItemId("force_item"), m.Int("force")))
                return Refused("アイテムが不足しています");
            // Removal is stored as 0, the value that UserSlot and ListEntry read as no skill set.
            st["skill"] = skillId == -1 ? 0 : skillId;
            return new JsonObject
            {
                ["user_weapon_memory_slot"] = UserSlot(girl, own, m, girl.Int("affection")),
                ["user_owned_force_item_quantities"] = Stock(s, "force_item"),
                ["user_owned_unforce_item_quantities"] = Stock(s, "unforce_item"),
            };
        });
    }
}
