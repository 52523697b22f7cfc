/*
 * Moves memory crystals between the armory's free list and the girls, and changes, destroys or
 * creates them. Most handlers read the body first, then work inside one player call: Find returns
 * the live crystal with the array that holds it, and the handler checks everything before it moves
 * anything. A crystal has to leave its old array before it enters another, since a JSON node has a
 * single parent. Fuse, Crush and Compose also read the rules loaded by Map, so Map must run before
 * any handler.
 */
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Memory crystals: the screen's top, protection, equipping on a girl (by her user id; the record moves onto her, so
/// every list that reads her finds it, whatever form she has evolved to), fusion, grinding into items and crafting
/// from recipes. A crystal lives in exactly one place: the armory's free list or one girl's <c>user_materials</c>.
/// Every change is one transaction; a refusal is an "Error" reply and leaves the store as it was.
/// </summary>
public sealed class MateriaRoutes : IRouteModule
{
    public const string Document = "materia";
    public const double MaxPurity = 100.0;
    public const int MaxPicks = 100;

    /// <summary>
    /// Guards the draws in Compose, because Random is not safe for use by several threads at once.
    /// </summary>
    private readonly object _gate = new();
    private Random _random = new(41);
    /// <summary>
    /// Holds the screen's top, the purity ranks, the crush table and the recipes, shared by all
    /// players. Anything taken from it for a reply is cloned first.
    /// </summary>
    private JsonObject _config = [];
    /// <summary>
    /// A delegate, not a table: it is called anew at each use.
    /// </summary>
    private Func<JsonObject> _master = () => [];
    private JsonObject _rooms = [];

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        _config = routes.Fixtures.Load("materia.json");
        // The fallback seed comes from the configuration, or is 41 when that names none, which
        // keeps the draws repeatable in tests.
        _random = new Random(GachaRoutes.SeedFrom(Environment.GetEnvironmentVariable("VOREL_MATERIA_SEED"), _config.Int("seed", 41)));
        _master = routes.MasterData;
        _rooms = routes.FixturesOf("weapon_room").Load("rooms.json");
        routes.Get("/materials/top", _ => (JsonObject)(_config["top"]?.DeepClone() ?? new JsonObject()));
        routes.Get("/user_weapons/with_depot_stored", r => r.Player(s => new JsonObject
        {
            ["user_weapons"] = new JsonArray([.. Armory.Weapons(s).OfType<JsonObject>().Select(g => (JsonNode?)ShopTradeRoutes.WithPhotos(g))]), ["weapon_rooms"] = WeaponRoomRoutes.Summaries(_rooms, _master(), s),
        }));
        routes.Put("/user_materials/{id}/protected", Protect);
        routes.Post("/user_weapons/{id}/user_weapon_materials", r => Equip(r, bulk: false)).Count("user_material_id", 1, FieldBounds.Id);
        routes.Post("/user_weapons/{id}/user_weapon_materials/bulk_update", r => Equip(r, bulk: true)).Count("user_material_ids[]", 1, FieldBounds.Id);
        routes.Post("/user_weapons/{id}/user_weapon_materials/remove", Remove).Count("user_material_id", 1, FieldBounds.Id);
        routes.Post("/user_weapons/{id}/user_weapon_materials/remove_all_among", RemoveAmong);
        routes.Post("/user_weapon_materials/remove_all", r => r.Player(s =>
        {
            // Girls out on a hunt are passed over and keep their crystals, where the routes for a
            // single girl refuse.
            foreach (var girl in Armory.Weapons(s).OfType<JsonObject>().Where(g => !Hunting(s, g))) TakeAllOff(s, girl);
            return new JsonObject();
        }));
        routes.Get("/user_materials/{id}/material_purity_ranks", r => r.Player(s =>
            Find(s, Id(r)) is null ? Refused("記憶結晶が見つかりません") : new JsonObject { ["material_purity_ranks"] = _config["purity_ranks"]?.DeepClone() ?? new JsonArray() }));
        routes.Post("/user_materials/{id}/fusions", Fuse).Count("material_user_material_ids[]", 1, FieldBounds.Id);
        routes.Post("/user_materials/crushes/confirm", r => r.Player(s => CrushConfirm(s, Ids(r, "user_material_ids")))).Count("user_material_ids[]", 1, FieldBounds.Id);
        routes.Post("/user_materials/crushes", Crush).Count("user_material_ids[]", 1, FieldBounds.Id);
        routes.Get("/material_recipes", r => r.Player(Recipes));
        routes.Post("/user_items/material_compositions", Compose).Count("material_recipe_id", 1, FieldBounds.Id);
    }

    /// <summary>Every crystal the player holds: the free ones, then those the girls wear.</summary>
    public static JsonArray All(PlayerState s)
    {
        // The result holds clones, so it serves for counting and showing; a change made to it does
        // not reach the store.
        var all = new JsonArray();
        foreach (var m in Armory.Materials(s).OfType<JsonObject>()) all.Add(m.DeepClone());
        foreach (var girl in Armory.Weapons(s).OfType<JsonObject>())
            foreach (var m in Worn(girl).OfType<JsonObject>()) all.Add(m.DeepClone());
        return all;
    }

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    /// <summary>
    /// An unreadable id becomes 0 and then goes through the normal lookup, so it ends as a refusal
    /// and not as an exception.
    /// </summary>
    private static int Id(RouteRequest r) =>
        int.TryParse(r.Segments["id"], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>The ids of a body field, in the order sent; a field that is not a list of ints is unreadable input.</summary>
    private static List<int> Ids(RouteRequest r, string field)
    {
        // A missing list throws, but an empty one is returned as it is and left to the caller: for
        // a bulk equip it means taking everything off, for fusion and crushing it is refused.
        if (r.Body is not JsonObject body || body[field] is not JsonArray list) throw new BadRequestException($"{field} is missing");
        var ids = new List<int>();
        foreach (var node in list)
        {
            // The decoder gives longs; an id out of int range is not one of ours.
            if (node is not JsonValue v || !v.TryGetValue<long>(out var id) || id is < int.MinValue or > int.MaxValue)
                throw new BadRequestException($"{field} holds a value that is not an id");
            ids.Add((int)id);
        }
        return ids;
    }

    /// <summary>
    /// Returns the girl's own array, attaching an empty one when she has none, so that crystals
    /// added to it are stored with her.
    /// </summary>
    private static JsonArray Worn(JsonObject girl)
    {
        if (girl["user_materials"] is JsonArray list) return list;
        list = [];
        girl["user_materials"] = list;
        return list;
    }

    private static bool Hunting(PlayerState s, JsonObject girl) => GirlStates.Hunting(s, girl);

    /// <summary>The crystal of that id and the list it sits in (the free list or a girl's), or null.</summary>
    private static (JsonObject Crystal, JsonArray Place, JsonObject? Wearer)? Find(PlayerState s, int id)
    {
        // Crystal and Place are the stored nodes, not copies: editing the crystal changes the
        // store, and Place is the array to remove it from. A null Wearer means that the crystal is
        // free.
        var free = Armory.Materials(s);
        if (free.OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == id) is { } loose) return (loose, free, null);
        foreach (var girl in Armory.Weapons(s).OfType<JsonObject>())
        {
            var worn = Worn(girl);
            if (worn.OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == id) is { } c) return (c, worn, girl);
        }
        return null;
    }

    /// <summary>
    /// Gives null for a material the master table doesn't know; callers then fall back to no effect
    /// or to rarity 1.
    /// </summary>
    private JsonObject? Master(int materialId) =>
        (_master()["materials"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == materialId);

    private JsonObject Protect(RouteRequest r)
    {
        // The flag must be a real JSON boolean. A string or a number is rejected before the
        // player's data is touched.
        if (r.Body is not JsonObject body || body["protect"] is not JsonValue v || !v.TryGetValue<bool>(out var protect))
            throw new BadRequestException("protect is missing");
        return r.Player(s =>
        {
            if (Find(s, Id(r)) is not var (crystal, _, _)) return Refused("記憶結晶が見つかりません");
            // Worn crystals can be protected as well, since Find searches the girls too.
            crystal["protect"] = protect;
            return new JsonObject();
        });
    }

    /// <summary>
    /// Runs in two passes: the first checks every crystal without moving any, the second moves
    /// them. Moving inside the first loop would leave her half equipped when a later id is refused.
    /// </summary>
    private JsonObject Equip(RouteRequest r, bool bulk)
    {
        var ids = bulk ? Ids(r, "user_material_ids") : [r.Int("user_material_id") ?? throw new BadRequestException("user_material_id is missing")];
        return r.Player(s =>
        {
            if (Armory.Weapon(s, Id(r)) is not { } girl) return Refused("魔剣が見つかりません");
            if (Hunting(s, girl)) return Refused("ミッションに出発中の魔剣は記憶結晶を変更できません");
            if (GirlStates.Refusal(s, girl, GirlUse.Work) is { } why) return Refused(why);
            // A girl whose record names no slot count has one slot.
            var slots = girl.Int("slot", 1);
            if (ids.Distinct().Count() != ids.Count) return Refused("同じ記憶結晶は一度しか装備できません");
            var found = new List<JsonObject>();
            foreach (var id in ids)
            {
                if (Find(s, id) is not var (crystal, _, wearer)) return Refused("記憶結晶が見つかりません");
                // A crystal may be taken straight from another girl, without being removed from
                // her first, unless she is out on a hunt.
                if (wearer is not null && wearer != girl && Hunting(s, wearer)) return Refused("ミッションに出発中の魔剣の記憶結晶です");
                found.Add(crystal);
            }
            // Bulk: her slots become the list in order. One: appended to her first empty slot.
            var kept = bulk ? [] : Worn(girl).OfType<JsonObject>().Where(m => !ids.Contains(m.Int("id"))).ToList();
            // A crystal she already wears is left out of the kept ones and so isn't counted twice.
            // With 2 slots and A and B worn, asking for B gives 1 + 1 and passes, and B moves to
            // the end; asking for C gives 2 + 1 and is refused.
            if (kept.Count + found.Count > slots) return Refused("装備スロットに空きがありません");
            // Her old crystals go to the free list first, including those that are about to be put
            // back on.
            if (bulk) TakeAllOff(s, girl);
            var worn = Worn(girl);
            foreach (var crystal in found)
            {
                // The place is looked up again because taking everything off may have moved the
                // crystal since the first pass. Adding it while it still sits in another array
                // would throw.
                if (Find(s, crystal.Int("id")) is var (_, place, _)) place.Remove(crystal);
                Effect(crystal);
                worn.Add(crystal);
            }
            return new JsonObject();
        });
    }

    /// <summary>What the girl's detail adds up for a worn crystal: its master's parameter and its value.</summary>
    private void Effect(JsonObject crystal)
    {
        // Both effect fields are copies kept on the crystal, so a change to its value must be
        // followed by another call here, as Fuse does.
        crystal["effect_key"] = Master(crystal.Int("material_id"))?["parameter"]?.DeepClone();
        // Math.Round takes halves to the even number, so 12.5 becomes 12 and 13.5 becomes 14.
        crystal["effect_value"] = (int)Math.Round(Value(crystal));
    }

    /// <summary>
    /// The stats a master crystal's parameter key raises: one of them, or every one for "all" (the rainbow crystal);
    /// the key is matched without regard to case, and an unknown key (speed, a special) raises none of these.
    /// </summary>
    public static (bool Hp, bool Attack, bool Defense, bool Break) StatsRaised(string? key) => key?.ToLowerInvariant() switch
    {
        "all" => (true, true, true, true),
        "hp" => (true, false, false, false),
        "attack" => (false, true, false, false),
        "defense" => (false, false, true, false),
        "break" => (false, false, false, true),
        _ => (false, false, false, false),
    };

    /// <summary>
    /// A missing value, or one that is not a number, reads as 0 here and in the two readers below.
    /// </summary>
    private static double Value(JsonObject crystal) => Number(crystal["value"]);

    private static double Purity(JsonObject crystal) => Number(crystal["purity"]);

    private static double Weight(JsonObject crystal) => Number(crystal["weight"]);

    // A whole number may arrive as a long (a decoded body) or a double (a stored document).
    private static double Number(JsonNode? node) =>
        node is not JsonValue v ? 0 : v.TryGetValue<double>(out var d) ? d : v.TryGetValue<long>(out var n) ? n : 0;

    private static void TakeAllOff(PlayerState s, JsonObject girl)
    {
        var worn = Worn(girl);
        // The loop runs over a copied list because the worn array shrinks as it goes. Each crystal
        // is removed before it is added to the free list, as it can have only one parent.
        foreach (var crystal in worn.OfType<JsonObject>().ToList())
        {
            worn.Remove(crystal);
            Armory.Materials(s).Add(crystal);
        }
    }

    private JsonObject Remove(RouteRequest r)
    {
        var id = r.Int("user_material_id") ?? throw new BadRequestException("user_material_id is missing");
        return r.Player(s =>
        {
            if (Armory.Weapon(s, Id(r)) is not { } girl) return Refused("魔剣が見つかりません");
            if (Hunting(s, girl)) return Refused("ミッションに出発中の魔剣は記憶結晶を変更できません");
            var worn = Worn(girl);
            // Only this girl's own crystals are searched, so one that is free or worn by another
            // girl is refused even though it exists.
            if (worn.OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == id) is not { } crystal) return Refused("その記憶結晶は装備されていません");
            worn.Remove(crystal);
            Armory.Materials(s).Add(crystal);
            return new JsonObject();
        });
    }

    // This one answers a refusal in error_message of a plain reply, which the overlay shows itself.
    private JsonObject RemoveAmong(RouteRequest r) => r.Player(s =>
    {
        // An unknown girl still gets the usual "Error" reply; only the hunting refusal is put in
        // error_message, where an empty text stands for success.
        if (Armory.Weapon(s, Id(r)) is not { } girl) return Refused("魔剣が見つかりません");
        if (Hunting(s, girl)) return new JsonObject { ["error_message"] = "ミッションに出発中の魔剣は記憶結晶を変更できません" };
        TakeAllOff(s, girl);
        return new JsonObject { ["error_message"] = "" };
    });

    /// <summary>
    /// Each band includes its lower end and excludes its upper one, except the last in the list,
    /// which includes both. With bands 0 to 50 and 50 to 100, a purity of 50 falls in the second,
    /// and 100 still has a rank. A purity outside all bands gives null.
    /// </summary>
    private string? RankOf(double purity)
    {
        var ranks = (_config["purity_ranks"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        foreach (var rank in ranks)
        {
            var min = Number(rank["min_purity"]);
            var max = Number(rank["max_purity"]);
            if (min <= purity && (purity < max || (rank == ranks[^1] && purity <= max))) return rank["rank"]?.GetValue<string>();
        }
        return null;
    }

    private JsonObject Fuse(RouteRequest r)
    {
        var ids = Ids(r, "material_user_material_ids");
        return r.Player(s =>
        {
            // The base crystal may be worn or protected, because it is improved in place; those
            // limits apply to the crystals used up.
            if (Find(s, Id(r)) is not var (baseCrystal, _, _)) return Refused("記憶結晶が見つかりません");
            // The base can't be its own material, and a repeated id would count the same crystal's
            // purity twice.
            if (ids.Count == 0 || ids.Count > MaxPicks || ids.Distinct().Count() != ids.Count || ids.Contains(baseCrystal.Int("id")))
                return Refused("融合する記憶結晶を選択してください");
            if (Purity(baseCrystal) >= MaxPurity) return Refused("純度は最大です");
            // The crystals are collected with their places and removed only after all have passed,
            // so a refusal at the last one loses nothing.
            var used = new List<(JsonObject Crystal, JsonArray Place)>();
            foreach (var id in ids)
            {
                if (Find(s, id) is not var (c, place, wearer)) return Refused("記憶結晶が見つかりません");
                if (c.Int("material_id") != baseCrystal.Int("material_id")) return Refused("同じ種類の記憶結晶のみ融合できます");
                if (c.Bool("protect") || wearer is not null) return Refused("保護中または装備中の記憶結晶は融合できません");
                used.Add((c, place));
            }
            // Purities add up to at most 100: 60 + 30.5 gives 90.5, while 80 + 35 stops at 100 and
            // the excess is lost.
            var purity = Math.Min(MaxPurity, Math.Round(Purity(baseCrystal) + used.Sum(u => Purity(u.Crystal)), 2));
            // The used crystals give half their weight: a base of 5 with crystals of 3 and 2
            // becomes 5 + 5 / 2 = 7.5.
            var weight = Math.Round(Weight(baseCrystal) + used.Sum(u => Weight(u.Crystal)) / 2, 1);
            foreach (var (c, place) in used) place.Remove(c);
            baseCrystal["purity"] = purity;
            baseCrystal["weight"] = weight;
            // The value follows from the two new numbers: 7.5 × 90.5 / 10 is 67.875, stored as
            // 67.9.
            baseCrystal["value"] = Math.Round(weight * purity / 10, 1);
            // When no band fits the new purity, the crystal keeps the rank it had.
            if (RankOf(purity) is { } rank) baseCrystal["value_rank"] = rank;
            // Only a crystal that has been equipped before carries the effect fields, and it keeps
            // them when taken off, so they are brought up to date here.
            if (baseCrystal.ContainsKey("effect_key")) Effect(baseCrystal);
            return new JsonObject { ["user_material"] = baseCrystal.DeepClone() };
        });
    }

    /// <summary>The items the crystals would give, by item, in the order first met; and whether all of them may go.</summary>
    private (bool CanCrush, List<(JsonObject Crystal, JsonArray Place)> Crystals, JsonArray Items)? Yield(PlayerState s, List<int> ids)
    {
        // An empty, too long or repeating list gives null just as an unknown id does, so both
        // callers answer these with the same refusal.
        if (ids.Count == 0 || ids.Count > MaxPicks || ids.Distinct().Count() != ids.Count) return null;
        var table = (_config["crush_items"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var crystals = new List<(JsonObject, JsonArray)>();
        var counts = new List<(int Item, int Quantity)>();
        var can = true;
        foreach (var id in ids)
        {
            if (Find(s, id) is not var (c, place, wearer)) return null;
            // A protected or worn crystal only lowers the flag and the count goes on, so the
            // confirmation can still show what the whole choice would give.
            if (c.Bool("protect") || wearer is not null) can = false;
            crystals.Add((c, place));
            var rarity = Master(c.Int("material_id"))?.Int("rarity", 1) ?? 1;
            // A rarity without a row in the table yields no item, but its crystal is already in
            // the list and is crushed along with the others.
            if (table.FirstOrDefault(t => t.Int("rarity") == rarity) is not { } row) continue;
            // Equal items are merged: two crystals giving 2 and 3 of the same item become one
            // entry of 5.
            var at = counts.FindIndex(x => x.Item == row.Int("item_id"));
            if (at < 0) counts.Add((row.Int("item_id"), row.Int("quantity")));
            else counts[at] = (counts[at].Item, counts[at].Quantity + row.Int("quantity"));
        }
        var items = new JsonArray();
        var masterItems = (_master()["items"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        foreach (var (item, quantity) in counts)
            items.Add(new JsonObject
            {
                ["item_id"] = item, ["quantity"] = quantity,
                ["item_name"] = masterItems.FirstOrDefault(i => i.Int("id") == item)?["name"]?.DeepClone(),
            });
        return (can, crystals, items);
    }

    /// <summary>
    /// A preview only: it removes no crystal and adds no item.
    /// </summary>
    private JsonObject CrushConfirm(PlayerState s, List<int> ids) =>
        Yield(s, ids) is var (can, _, items) ? new JsonObject { ["can_crush"] = can, ["item_quantities"] = items } : Refused("記憶結晶が見つかりません");

    private JsonObject Crush(RouteRequest r)
    {
        var ids = Ids(r, "user_material_ids");
        return r.Player(s =>
        {
            // The yield is worked out afresh and not taken from an earlier confirmation, since
            // crystals may have been equipped, protected or used in between.
            if (Yield(s, ids) is not var (can, crystals, items)) return Refused("記憶結晶が見つかりません");
            if (!can) return Refused("保護中または装備中の記憶結晶は粉砕できません");
            foreach (var (c, place) in crystals) place.Remove(c);
            foreach (var item in items.OfType<JsonObject>()) Inventory.Add(s, item.Int("item_id"), item.Int("quantity"));
            var reply = new JsonObject { ["item_quantities"] = items.DeepClone() };
            foreach (var name in new[] { "ruby_amount", "emerald_amount", "medal_amount", "diamond_amount" }) reply[name] = s.Player.Int(name);
            return reply;
        });
    }

    private IEnumerable<JsonObject> RecipeTable() => (_config["recipes"] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>
    /// Sends each recipe with the number of its crystals already owned, worn ones included, and one
    /// row for each ingredient across all recipes.
    /// </summary>
    private JsonObject Recipes(PlayerState s)
    {
        var all = All(s).OfType<JsonObject>().ToList();
        var recipes = new JsonArray();
        var itemIds = new List<int>();
        foreach (var recipe in RecipeTable())
        {
            var wire = (JsonObject)recipe.DeepClone();
            var owned = all.Count(m => m.Int("material_id") == recipe.Int("material_id"));
            wire["user_owned_quantity"] = owned;
            wire["is_new"] = false;
            recipes.Add(wire);
            foreach (var c in (recipe["material_recipe_contents"] as JsonArray ?? []).OfType<JsonObject>())
                if (!itemIds.Contains(c.Int("item_id"))) itemIds.Add(c.Int("item_id"));
        }
        var items = new JsonArray();
        // Ingredients the player lacks get a row too, with the quantity the inventory counts for
        // them.
        foreach (var id in itemIds) items.Add(new JsonObject { ["item_id"] = id, ["quantity"] = Inventory.Count(s, id) });
        return new JsonObject { ["material_recipes"] = recipes, ["user_items"] = items };
    }

    private JsonObject Compose(RouteRequest r)
    {
        var recipeId = r.Int("material_recipe_id") ?? throw new BadRequestException("material_recipe_id is missing");
        return r.Player(s =>
        {
            if (RecipeTable().FirstOrDefault(x => x.Int("id") == recipeId) is not { } recipe) return Refused("レシピが見つかりません");
            var contents = (recipe["material_recipe_contents"] as JsonArray ?? []).OfType<JsonObject>().ToList();
            // The ingredients and the room for one more crystal are both checked before anything
            // is spent, so a refusal costs nothing.
            if (contents.Any(c => Inventory.Count(s, c.Int("item_id")) < c.Int("item_quantity"))) return Refused("素材が不足しています");
            // Worn crystals count towards the limit, so equipping some does not make room.
            if (All(s).Count >= Armory.MaxMaterials) return Refused("記憶結晶の所持数が上限に達しています");
            foreach (var c in contents) Inventory.Spend(s, c.Int("item_id"), c.Int("item_quantity"));
            double weight, purity;
            var random = Draws.For(s, "material_compose", _random);
            lock (_gate)
            {
                // A draw of 0.5 gives a weight of 1 + 4.5 = 5.5 and below a purity of 10 + 30 =
                // 40, which makes a value of 5.5 × 40 / 10 = 22. Weight lies between 1 and 10 and
                // purity between 10 and 70. The order of the two draws matters for repeatable
                // results under a fixed seed.
                weight = Math.Round(1 + random.NextDouble() * 9, 1);
                purity = Math.Round(10 + random.NextDouble() * 60, 2);
            }
            var kind = recipe.Int("material_id");
            // This is read before the new crystal is stored; afterwards it would find itself, and
            // neither is_new nor a weight record could be true.
            var held = All(s).OfType<JsonObject>().Where(m => m.Int("material_id") == kind).ToList();
            // The first crystal of a kind is new but sets no weight record. Later ones must be
            // heavier than all of that kind held now, and an equal weight is not enough.
            var crystal = new JsonObject
            {
                ["id"] = NextId(s), ["material_id"] = kind, ["weight"] = weight, ["purity"] = purity, ["level"] = 1,
                ["value"] = Math.Round(weight * purity / 10, 1), ["value_rank"] = RankOf(purity), ["protect"] = false,
                ["is_new"] = held.Count == 0,
                ["new_weight_record"] = held.Count > 0 && held.All(m => Weight(m) < weight),
            };
            // The store gets a clone and the reply keeps the first object, because one node can't
            // sit in both.
            Armory.Materials(s).Add(crystal.DeepClone());
            var reply = new JsonObject { ["user_material"] = crystal };
            foreach (var name in new[] { "ruby_amount", "emerald_amount", "medal_amount", "diamond_amount" }) reply[name] = s.Player.Int(name);
            return reply;
        });
    }

    // Crafted crystals count on from the same number as drawn ones, so an id is never given twice.
    internal static int NextId(PlayerState s)
    {
        // The counter lives in the gacha document and starts at 5000 when absent. It is moved on
        // at once, so call this only when a crystal is really created.
        var doc = s.Json(GachaRoutes.Document);
        var id = doc.Int("next_material_id", 5000);
        doc["next_material_id"] = id + 1;
        return id;
    }
}
