/*
 * Serves the smithy's work on one girl at a time, with handlers that run inside the player's state
 * and edit her stored JSON record in place. Each handler finds the girl, checks her state, limits
 * and price, and only then takes payment and changes her values. Costs, ceilings, recipes and
 * costumes are read from the master data through a delegate that Map sets, so Map must run before
 * a request is handled. Reinforcement, level-up items and the table of level changes share one
 * growth formula, while evolution and its preview share another, which keeps the previews in step
 * with the real changes.
 */
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The smithy's endpoints: reinforcement paid in rubies by the master cost table, the level-up, limit-break and arts
/// items used on a girl, evolution by the master recipes, costumes opened for their items, and the table of what each
/// level, maturity and form would make of her. A refused request stores nothing.
/// </summary>
public sealed class SmithyRoutes : IRouteModule
{
    public const string NotEnoughRubies = "ルビーが不足しています";
    public const string NotEnoughItems = "アイテムが不足しています";

    /// <summary>
    /// A price entry with this item id is checked against and taken from the player's ruby_amount
    /// instead of the inventory.
    /// </summary>
    private const int RubyItem = 2000;

    /// <summary>Each limit break raises her level cap by this much, up to the master ceiling.</summary>
    public const int LevelsPerBreak = 5;

    /// <summary>
    /// Called anew for each lookup rather than cached here; until Map replaces it, it gives an
    /// empty object and lookups find nothing.
    /// </summary>
    private Func<JsonObject> _master = () => [];
    /// <summary>
    /// Built over the same master data in Map, and told of a girl through Mark once her level or
    /// form has changed.
    /// </summary>
    private GirlRanks _ranks = new(() => []);

    public string Name => "smithy";

    public void Map(RouteTable routes)
    {
        _master = routes.MasterData;
        _ranks = new GirlRanks(routes.MasterData);
        routes.Put("/user_weapons/{id}/reinforce", Reinforce).Count("up_level", 1, FieldBounds.Level);
        routes.Post("/user_items/use", UseItem)
            .Count("item_id", 1, FieldBounds.Id).Count("user_weapon_id", 1, FieldBounds.Id).Count("quantity", 1, FieldBounds.Quantity);
        routes.Put("/user_weapons/{id}/evolve", Evolve).Count("after_weapon_id", 1, FieldBounds.Id);
        routes.Post("/user_weapons/{id}/open_costume", OpenCostume).Count("weapon_costume_id", 1, FieldBounds.Id);
        routes.Get("/user_weapons/{id}/parameter_changes", r => r.Player(s =>
            Armory.Weapon(s, Id(r)) is { } girl ? ParameterChanges(girl) : Refused("魔剣が見つかりません")));
    }

    /// <summary>Above every girl's limit-break cap.</summary>
    public const int MaxMature = 99;

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    /// <summary>
    /// Only plain digits parse: a sign, a space or a number too large for an int gives 0, which the
    /// handlers then look up like any other id.
    /// </summary>
    private static int Id(RouteRequest r) =>
        int.TryParse(r.Segments["id"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;

    private JsonObject? MasterWeapon(int id) => (_master()["weapons"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(w => w.Int("id") == id);

    private JsonObject? MasterItem(int id) => (_master()["items"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == id);

    /// <summary>
    /// A girl whose weapon_id is not in the master data has rarity 0, so an item with a nonzero
    /// target_rarity is refused for her.
    /// </summary>
    private int Rarity(JsonObject girl) => MasterWeapon(girl.Int("weapon_id"))?.Int("rarity") ?? 0;

    /// <summary>
    /// Both values must be 0: a girl at 0 hp with lp left is not lost and can still be worked on.
    /// </summary>
    private static bool IsLost(JsonObject girl) => girl.Int("hp") == 0 && girl.Int("lp") == 0;

    /// <summary>Rubies from her level to <paramref name="target"/>: the rows with her level ≤ level &lt; target, her rarity's column.</summary>
    public int RubyCost(JsonObject girl, int target)
    {
        // The rarity picks the column by name, so rarity 3 sums value3. From level 5 to target 8
        // the rows for levels 5, 6 and 7 are added, and the row of the target itself is not.
        var rarity = Rarity(girl);
        // Only the columns value1 to value4 are read; any other rarity, including the 0 of an
        // unknown girl, costs nothing.
        if (rarity is < 1 or > 4) return 0;
        var from = girl.Int("level");
        return (_master()["reinforce_costs"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(row => row.Int("level") >= from && row.Int("level") < target)
            .Sum(row => row.Int("value" + rarity));
    }

    private JsonObject Reinforce(RouteRequest r)
    {
        var up = r.Int("up_level") ?? 0;
        if (up < 1) return Refused("強化するレベルが正しくありません");
        return r.Player(s =>
        {
            if (Armory.Weapon(s, Id(r)) is not { } girl) return Refused("魔剣が見つかりません");
            if (GirlStates.Refusal(s, girl, GirlUse.Work) is { } why) return Refused(why);
            if (IsLost(girl)) return Refused("ロストした魔剣は強化できません");
            // In longs: a stored level and the levels asked never wrap past her cap.
            if ((long)girl.Int("level") + up > girl.Int("max_level")) return Refused("これ以上強化できません");
            // The check above proved that the sum is at most max_level, so the int addition cannot
            // overflow.
            var target = girl.Int("level") + up;
            // The cost is read while her record still holds the old level, because RubyCost starts
            // from the stored one.
            var cost = RubyCost(girl, target);
            var rubies = s.Player.Int("ruby_amount");
            if (rubies < cost) return Refused(NotEnoughRubies);
            s.Player["ruby_amount"] = rubies - cost;
            var growth = Affection(girl, up);
            // Runs before the clone below, so the record sent back already shows the new level and
            // values.
            SetLevel(girl, target);
            return new JsonObject { ["ruby_amount"] = rubies - cost, ["user_weapon"] = girl.DeepClone(), ["affection_growth"] = growth };
        });
    }

    /// <summary>
    /// The girl comes from the request's fields here, not from the path. The item's type picks the
    /// effect, and the quantity is applied whole or not at all.
    /// </summary>
    private JsonObject UseItem(RouteRequest r)
    {
        var itemId = r.Int("item_id") ?? 0;
        var girlId = r.Int("user_weapon_id") ?? 0;
        var quantity = r.Int("quantity") ?? 0;
        if (quantity < 1) return Refused("使用数が正しくありません");
        if (MasterItem(itemId) is not { } item) return Refused("アイテムが見つかりません");
        return r.Player(s =>
        {
            if (Armory.Weapon(s, girlId) is not { } girl) return Refused("魔剣が見つかりません");
            if (GirlStates.Refusal(s, girl, GirlUse.Work) is { } why) return Refused(why);
            var rarity = item.Int("target_rarity");
            // A target_rarity of 0 fits any girl; another value must equal hers.
            if (rarity != 0 && rarity != Rarity(girl)) return Refused("この魔剣には使えません");
            if (Inventory.Count(s, itemId) < quantity) return Refused(NotEnoughItems);
            // Each effect checks its limit before it changes anything and returns null on success
            // or the refusal's message. That is why the items can be spent afterwards without
            // having to undo an effect.
            var refusal = item["type"]?.GetValue<string>() switch
            {
                "Item::LevelUp" => LevelUp(girl, quantity),
                "Item::LimitBreak" => LimitBreak(girl, quantity),
                "Item::ArtsLevelUp" => ArtsLevelUp(girl, quantity),
                _ => "このアイテムは使えません",
            };
            if (refusal is not null) return Refused(refusal);
            Inventory.Spend(s, itemId, quantity);
            return new JsonObject { ["user_weapon"] = girl.DeepClone(), ["affection_growth"] = Affection(girl, quantity) };
        });
    }

    private string? LevelUp(JsonObject girl, int levels)
    {
        if (IsLost(girl)) return "ロストした魔剣は強化できません";
        // Summed in long, so a large quantity cannot wrap to a negative number and slip under the
        // cap.
        if ((long)girl.Int("level") + levels > girl.Int("max_level")) return "これ以上強化できません";
        SetLevel(girl, girl.Int("level") + levels);
        return null;
    }

    private string? LimitBreak(JsonObject girl, int count)
    {
        var master = MasterWeapon(girl.Int("weapon_id"));
        // The whole count must fit: at mature 3 of 5, two items pass and three are refused.
        if ((long)girl.Int("mature") + count > girl.Int("max_mature")) return "これ以上限界突破できません";
        var mature = girl.Int("mature") + count;
        girl["mature"] = mature;
        // With max_level 50 and two breaks the cap becomes 60, or 55 if the master ceiling is 55.
        // Without a master record there is no ceiling.
        girl["max_level"] = Math.Min(master?.Int("max_max_level") ?? int.MaxValue, girl.Int("max_level") + LevelsPerBreak * count);
        return null;
    }

    private static string? ArtsLevelUp(JsonObject girl, int count)
    {
        if ((long)girl.Int("weapon_arts_level") + count > girl.Int("max_weapon_arts_level")) return "これ以上秘技レベルを上げられません";
        var level = girl.Int("weapon_arts_level") + count;
        girl["weapon_arts_level"] = level;
        return null;
    }

    /// <summary>Her values at <paramref name="level"/>, from her stored ones: 1% of her form's ceilings a level, capped there.</summary>
    private (int Attack, int Defense, int Hp) At(JsonObject girl, int level)
    {
        var master = MasterWeapon(girl.Int("weapon_id"));
        // Steps count from her stored level, so the values must be worked out before that level is
        // overwritten.
        var steps = level - girl.Int("level");
        int Grow(int now, string ceiling)
        {
            var max = master?.Int(ceiling) ?? now;
            // With a ceiling of 2500 a level adds 25, so 1000 becomes 1075 after three levels. A
            // ceiling under 200 still adds 1 a level. The outer Max keeps a value already above
            // its ceiling from dropping, and without a master record nothing grows.
            return Math.Max(now, Math.Min(max, now + steps * Math.Max(1, max / 100)));
        }
        return (Grow(girl.Int("raw_attack"), "max_attack"), Grow(girl.Int("raw_defense"), "max_defense"), Grow(girl.Int("max_hp"), "max_hp"));
    }

    /// <summary>
    /// The order matters: the bonus is the stored total minus the old raw value, so attack and
    /// defense are rewritten before raw_attack and raw_defense. Raw 100 with a total of 120 going
    /// to raw 110 gives a total of 130.
    /// </summary>
    private void SetLevel(JsonObject girl, int level)
    {
        var (attack, defense, hp) = At(girl, level);
        // Attack and defense carry their crystals' bonus on top of the raw values.
        girl["attack"] = girl.Int("attack") - girl.Int("raw_attack") + attack;
        girl["defense"] = girl.Int("defense") - girl.Int("raw_defense") + defense;
        girl["raw_attack"] = attack;
        girl["raw_defense"] = defense;
        // The damage she has taken stays the same: 40 of 100 hp becomes 50 of 110. It needs the
        // old max_hp, so that is replaced only afterwards.
        girl["hp"] = Math.Min(hp, girl.Int("hp") + hp - girl.Int("max_hp"));
        girl["max_hp"] = hp;
        girl["level"] = level;
        _ranks.Mark(girl);
    }

    /// <summary>One affection point a level or item, up to her maximum.</summary>
    internal static JsonObject Affection(JsonObject girl, int points)
    {
        var max = girl.Int("max_affection", 100);
        // Gives her affection on both sides of the raise, from which the reply derives the real
        // gain; at her maximum that is 0 and affection_up is false.
        var (before, after) = GirlStates.RaiseAffection(girl, points);
        return new JsonObject
        {
            ["max_affection"] = max, ["affection_difference"] = after - before, ["before_affection"] = before, ["after_affection"] = after,
            ["before_affection_rank"] = 0, ["after_affection_rank"] = 0, ["affection_up"] = after > before,
        };
    }

    /// <summary>
    /// Only calculates and changes nothing in her record. The level and maturity lists begin with
    /// her present state, so their first row normally repeats what she has now.
    /// </summary>
    private JsonObject ParameterChanges(JsonObject girl)
    {
        var reinforce = new JsonArray();
        // Bounded by the master's cap, whatever her stored record says: a damaged level cannot make this loop long.
        var master = MasterWeapon(girl.Int("weapon_id"));
        // A girl without a master record, or a ceiling above the field's bound, falls back to
        // FieldBounds.Level.
        var cap = Math.Min(FieldBounds.Level, master?.Int("max_max_level", FieldBounds.Level) ?? FieldBounds.Level);
        for (var level = Math.Max(1, girl.Int("level")); level <= Math.Min(cap, girl.Int("max_level")); level++)
        {
            var (attack, defense, hp) = At(girl, level);
            reinforce.Add(new JsonObject
            {
                ["level"] = level, ["attack"] = attack, ["defense"] = defense, ["max_hp"] = hp,
                ["max_lp"] = girl.Int("max_lp"), ["mature"] = girl.Int("mature"),
            });
        }
        var breaks = new JsonArray();
        // MaxMature bounds this loop in the same way, whatever max_mature is stored. At mature 2
        // with max_level 50, the row for mature 4 shows 60, matching what LimitBreak would give
        // before the ceiling.
        for (var mature = Math.Max(0, girl.Int("mature")); mature <= Math.Min(MaxMature, girl.Int("max_mature")); mature++)
        {
            breaks.Add(new JsonObject
            {
                ["mature"] = mature,
                ["max_level"] = Math.Min(master?.Int("max_max_level") ?? int.MaxValue, girl.Int("max_level") + LevelsPerBreak * (mature - girl.Int("mature"))),
                ["max_weapon_arts_level"] = girl.Int("max_weapon_arts_level"),
            });
        }
        var evolves = new JsonArray();
        // Lists the recipes of her whole line, each worked out from her present values, not as a
        // chain of one evolution after another.
        foreach (var recipe in Recipes(girl))
        {
            if (MasterWeapon(recipe.Int("after_weapon_id")) is not { } after) continue;
            var (attack, defense, hp, maxLevel) = Evolved(girl, after);
            evolves.Add(new JsonObject
            {
                ["evolve_count"] = after.Int("evolve_count"), ["max_level"] = maxLevel, ["attack"] = attack, ["defense"] = defense,
                ["max_hp"] = hp, ["max_lp"] = girl.Int("max_lp"), ["mature"] = girl.Int("mature"),
            });
        }
        return new JsonObject { ["reinforce_changes"] = reinforce, ["limit_break_changes"] = breaks, ["evolve_changes"] = evolves };
    }

    /// <summary>
    /// A girl missing from the master data falls back to the weapon_base_id in her own record.
    /// </summary>
    private int BaseId(JsonObject girl) => MasterWeapon(girl.Int("weapon_id"))?.Int("base_id") ?? girl.Int("weapon_base_id");

    /// <summary>The recipes of her line, whatever form she has now.</summary>
    private IEnumerable<JsonObject> Recipes(JsonObject girl) =>
        (_master()["evolution_recipes"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(r => MasterWeapon(r.Int("after_weapon_id"))?.Int("base_id") == BaseId(girl));

    /// <summary>Her values in the new form: a tenth of the form's ceilings on top, and ten more levels of cap.</summary>
    private static (int Attack, int Defense, int Hp, int MaxLevel) Evolved(JsonObject girl, JsonObject after) => (
        girl.Int("raw_attack") + after.Int("max_attack") / 10,
        girl.Int("raw_defense") + after.Int("max_defense") / 10,
        girl.Int("max_hp") + after.Int("max_hp") / 10,
        Math.Min(after.Int("max_max_level", int.MaxValue), girl.Int("max_level") + 10));

    private static IEnumerable<(int Id, int Quantity)> Price(JsonObject row, string name) =>
        (row[name] as JsonArray ?? []).OfType<JsonObject>().Select(q => (q.Int("item_id"), q.Int("quantity")));

    /// <summary>
    /// Only checks, so it must come before Pay, which subtracts without looking at what is held. An
    /// empty price can always be paid.
    /// </summary>
    private static bool CanPay(PlayerState s, IEnumerable<(int Id, int Quantity)> price) =>
        price.All(p => (p.Id == RubyItem ? s.Player.Int("ruby_amount") : Inventory.Count(s, p.Id)) >= p.Quantity);

    private static void Pay(PlayerState s, IEnumerable<(int Id, int Quantity)> price)
    {
        foreach (var (id, quantity) in price)
        {
            if (id == RubyItem) s.Player["ruby_amount"] = s.Player.Int("ruby_amount") - quantity;
            else Inventory.Spend(s, id, quantity);
        }
    }

    /// <summary>Her next form by the recipe that starts from her current one; she keeps her level and maturity.</summary>
    private JsonObject Evolve(RouteRequest r) => r.Player(s =>
    {
        if (Armory.Weapon(s, Id(r)) is not { } girl) return Refused("魔剣が見つかりません");
        if (GirlStates.Refusal(s, girl, GirlUse.Work) is { } why) return Refused(why);
        if (IsLost(girl)) return Refused("ロストした魔剣は改造できません");
        // Recipes covers every form of her line, so the one starting at her current weapon_id has
        // to be picked out here.
        var recipe = Recipes(girl).FirstOrDefault(x => x.Int("before_weapon_id") == girl.Int("weapon_id"));
        if (recipe is null || MasterWeapon(recipe.Int("after_weapon_id")) is not { } after) return Refused("改造できる魔剣ではありません");
        if (girl.Int("level") < recipe.Int("required_level")) return Refused("レベルが足りません");
        if (girl.Int("mature") < recipe.Int("required_mature")) return Refused("限界突破が足りません");
        // Made a list because the price is walked twice, once to check and once to pay.
        var price = Price(recipe, "item_quantities").ToList();
        if (!CanPay(s, price)) return Refused(NotEnoughItems);
        Pay(s, price);
        // Worked out from her values before any is overwritten. A form with a max_attack of 3000
        // adds 300 to her raw attack, and a max_level of 50 becomes 60 unless the new form's
        // ceiling is lower.
        var (attack, defense, hp, maxLevel) = Evolved(girl, after);
        // As in SetLevel, the bonus over the raw value is carried across, so the totals must be
        // written before the raw values.
        girl["attack"] = girl.Int("attack") - girl.Int("raw_attack") + attack;
        girl["defense"] = girl.Int("defense") - girl.Int("raw_defense") + defense;
        girl["raw_attack"] = attack;
        girl["raw_defense"] = defense;
        // Current hp rises by as much as the maximum, so evolving does not heal earlier damage.
        girl["hp"] = girl.Int("hp") + hp - girl.Int("max_hp");
        girl["max_hp"] = hp;
        girl["max_level"] = maxLevel;
        girl["weapon_id"] = after.Int("id");
        girl["weapon_texture_id"] = after.Int("id");
        // Comes last, once the new form and values are all in her record.
        _ranks.Mark(girl);
        return new JsonObject { ["user_weapon"] = girl.DeepClone(), ["affection_growth"] = Affection(girl, 5), ["ruby_amount"] = s.Player.Int("ruby_amount") };
    });

    /// <summary>A costume of her line offered in the smithy, paid in its items; opening does not put it on.</summary>
    private JsonObject OpenCostume(RouteRequest r)
    {
        var costumeId = r.Int("weapon_costume_id") ?? 0;
        return r.Player(s =>
        {
            if (Armory.Weapon(s, Id(r)) is not { } girl) return Refused("魔剣が見つかりません");
            if (IsLost(girl)) return Refused("ロストした魔剣には使えません");
            // Three conditions must hold together: the id asked for, her own line, and
            // show_on_smithy being true. A costume that misses one is reported as not found.
            var costume = (_master()["weapon_costumes"] as JsonArray ?? []).OfType<JsonObject>()
                .FirstOrDefault(c => c.Int("id") == costumeId && c.Int("weapon_base_id") == BaseId(girl) && c["show_on_smithy"]?.GetValue<bool>() == true);
            if (costume is null) return Refused("衣装が見つかりません");
            if (girl["weapon_costume_ids"] is not JsonArray owned) girl["weapon_costume_ids"] = owned = [];
            // Checked before payment, so a costume she already has is not charged again; entries
            // that are not ints are passed over.
            if (owned.Any(c => c is JsonValue v && v.TryGetValue<int>(out var id) && id == costumeId)) return Refused("この衣装は開放済みです");
            var price = Price(costume, "weapon_costume_items").ToList();
            if (!CanPay(s, price)) return Refused(NotEnoughItems);
            Pay(s, price);
            owned.Add(costumeId);
            return new JsonObject { ["user_weapon"] = girl.DeepClone(), ["affection_growth"] = Affection(girl, 3) };
        });
    }
}
