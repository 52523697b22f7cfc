using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The marriage: her contract worked out from her stored record and the player's items (the conditions the sheet
/// ticks), the flowers with what the player holds of each (0 too), and the registration, which spends the ring and
/// the chosen flower and marks her married. The date and flower of a marriage are kept in the player's document
/// "marriages" beside her record; the weapon lists read her <c>married</c> flag from the record itself.
/// A refusal stores nothing.
/// </summary>
public sealed class MarriageRoutes : IRouteModule
{
    public const string Document = "marriages";

    public const string NotFound = "魔剣が見つかりません";
    public const string AlreadyMarried = "すでに誓約を結んでいます";
    public const string ConditionsUnmet = "誓約の条件を満たしていません";
    public const string NoRing = "誓いの指輪を持っていません";
    public const string NotAFlower = "この花は添えられません";
    public const string NoFlower = "花を持っていません";

    private Func<JsonObject> _master = () => [];
    private JsonObject _rules = [];

    public string Name => "marriage";

    private int RingItem => RingOf(_rules);

    private IEnumerable<int> Flowers => FlowersOf(_rules);

    private static int RingOf(JsonObject rules) => rules.Int("ring_item_id", WeaponStatusRoutes.RingItem);

    private static IEnumerable<int> FlowersOf(JsonObject rules) => (rules["flower_item_ids"] as JsonArray ?? [])
        .Select(n => JsonFields.Whole(n, out var id) && id is > 0 and <= int.MaxValue ? (int)id : 0).Where(id => id > 0);

    public void Map(RouteTable routes)
    {
        _master = routes.MasterData;
        _rules = LoadRules(routes);
        routes.Get("/user_weapons/{id}/marriage_contract", r => r.Player(s => Girl(r, s) is { } girl ? Contract(s, girl) : Refused(NotFound)))
            .PathNumber("id", 1, FieldBounds.Id);
        routes.Get("/user_items/marriage_flower", r => r.Player(FlowerList));
        routes.Post("/user_weapons/{id}/marriage", Marry).PathNumber("id", 1, FieldBounds.Id).Count("item_id", 0, FieldBounds.Id);
    }

    /// <summary>The contract's conditions for her, from her record, her master line and the player's items.</summary>
    public readonly record struct Conditions(bool Level, bool MaxLevel, bool Evolve, bool SecretVoice, bool Memory, bool Ring, bool Flower)
    {
        /// <summary>Everything a marriage needs; the level cap and a flower are shown, never required.</summary>
        public bool Met => Proposable && Ring;

        /// <summary>Everything but the ring, which the status and house show apart.</summary>
        public bool Proposable => Level && Evolve && SecretVoice && Memory;
    }

    public Conditions Judge(PlayerState s, JsonObject girl) => Judge(_master(), _rules, s, girl);

    /// <summary>The conditions for her under the marriage rules <paramref name="rules"/> (the module's fixture), for any route that shows them.</summary>
    public static Conditions Judge(JsonObject master, JsonObject rules, PlayerState s, JsonObject girl)
    {
        ArgumentNullException.ThrowIfNull(master);
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(girl);
        var weapons = (master["weapons"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var level = girl.Int("level");
        var own = weapons.FirstOrDefault(w => w.Int("id") == girl.Int("weapon_id"));
        // Her remodel is done once she stands in the last form of her line.
        var baseId = girl.Int("weapon_base_id", girl.Int("weapon_id"));
        var lastForm = weapons.Where(w => w.Int("base_id", w.Int("id")) == baseId).Select(w => w.Int("evolve_count")).DefaultIfEmpty(0).Max();
        var affection = girl.Int("affection");
        // The secret line is the last of her lines to open; it opens with her affection.
        var secret = (master["weapon_voices"] as JsonArray ?? []).OfType<JsonObject>().Select(v => v.Int("unlock_affection")).DefaultIfEmpty(0).Max();
        return new Conditions(
            Level: level >= rules.Int("required_level"),
            MaxLevel: level >= girl.Int("max_level"),
            Evolve: (own?.Int("evolve_count") ?? 0) >= lastForm,
            SecretVoice: affection >= secret,
            Memory: affection >= girl.Int("max_affection", 100),
            Ring: Inventory.Count(s, RingOf(rules)) > 0,
            Flower: FlowersOf(rules).Any(f => Inventory.Count(s, f) > 0));
    }

    /// <summary>The marriage rules as the module's fixture holds them, for the routes that show her marriage flags.</summary>
    public static JsonObject LoadRules(RouteTable routes) => routes.FixturesOf("marriage").Load("marriage.json");

    private JsonObject Contract(PlayerState s, JsonObject girl)
    {
        var met = Judge(s, girl);
        var married = girl.Bool("married");
        var kept = s.Json(Document)[Key(girl)] as JsonObject;
        var flower = kept?.Int("used_item_id") is > 0 and var f ? MasterItem(f) : null;
        return new JsonObject
        {
            ["level_cleared"] = met.Level,
            ["max_level_cleared"] = met.MaxLevel,
            ["evolve_cleared"] = met.Evolve,
            ["secret_voice_cleared"] = met.SecretVoice,
            // A married girl's ring is on her finger.
            ["has_marriage_ring"] = met.Ring || married,
            ["has_marriage_flower"] = met.Flower,
            ["marriage_effect_description"] = _rules["marriage_effect_description"]?.DeepClone() ?? "",
            ["marriage_flower_effect_description"] = _rules["marriage_flower_effect_description"]?.DeepClone() ?? "",
            ["married_date"] = married ? kept?["married_date"]?.DeepClone() ?? "" : "",
            ["shop_link_to"] = _rules["shop_link_to"]?.DeepClone() ?? "",
            ["required_level"] = _rules.Int("required_level"),
            ["user_weapon"] = girl.DeepClone(),
            ["used_item"] = flower?.DeepClone(),
        };
    }

    /// <summary>Every flower of the catalogue, with the player's stack (quantity 0 where she holds none).</summary>
    private JsonObject FlowerList(PlayerState s)
    {
        var held = Inventory.Items(s).OfType<JsonObject>().ToList();
        var rows = new JsonArray();
        foreach (var id in Flowers)
        {
            var stack = held.FirstOrDefault(i => i.Int("item_id") == id);
            rows.Add(stack?.DeepClone() ?? new JsonObject { ["id"] = 0, ["user_id"] = s.Account.UserId, ["item_id"] = id, ["quantity"] = 0 });
        }
        return new JsonObject { ["user_items"] = rows };
    }

    /// <summary>
    /// Registers the marriage: every condition met and the ring held, and, with an <c>item_id</c> above 0, a flower of
    /// the catalogue the player holds. Spends the ring and the flower, marks her married and keeps the date and flower.
    /// </summary>
    private JsonObject Marry(RouteRequest r)
    {
        var flowerId = r.Int("item_id") ?? 0;
        return r.Player(s =>
        {
            if (Girl(r, s) is not { } girl) return Refused(NotFound);
            if (GirlStates.Refusal(s, girl, GirlUse.Marriage) is { } why) return Refused(why);
            if (girl.Bool("married")) return Refused(AlreadyMarried);
            var met = Judge(s, girl);
            if (!met.Ring) return Refused(NoRing);
            if (!met.Met) return Refused(ConditionsUnmet);
            if (flowerId > 0)
            {
                if (!Flowers.Contains(flowerId)) return Refused(NotAFlower);
                if (Inventory.Count(s, flowerId) < 1) return Refused(NoFlower);
            }
            // Checked above, so neither spend can fail half way.
            Inventory.Spend(s, RingItem, 1);
            if (flowerId > 0) Inventory.Spend(s, flowerId, 1);
            girl["married"] = true;
            s.Json(Document)[Key(girl)] = new JsonObject
            {
                // The server day, as every daily rule counts it.
                ["married_date"] = HomeRoutes.ServerDate(s).ToString("yyyy/MM/dd", CultureInfo.InvariantCulture),
                ["used_item_id"] = flowerId,
            };
            return new JsonObject();
        });
    }

    private static string Key(JsonObject girl) => girl.Int("id").ToString(CultureInfo.InvariantCulture);

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    private static JsonObject? Girl(RouteRequest r, PlayerState s) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? Armory.Weapon(s, id) : null;

    private JsonObject? MasterItem(int id) => (_master()["items"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == id);
}
