using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The player's weapon girls, jobs and decks in one document ("armory"), shared by every route that reads or
/// changes them (party, gacha, quests, battles, results), so what one screen gains the next one shows.
/// A stored deck keeps ids only (<c>user_weapon_ids</c>, <c>user_job_ids</c>, 0 for an empty position);
/// <see cref="WireDeck"/> expands it into the record the client reads.
/// </summary>
public static class Armory
{
    public const string Document = "armory";
    public const int Positions = 3;

    public static JsonObject Of(PlayerState s) => s.Json(Document);

    public static JsonArray Weapons(PlayerState s) => Array(Of(s), "user_weapons");

    public static JsonArray Jobs(PlayerState s) => Array(Of(s), "user_jobs");

    public static JsonArray Decks(PlayerState s) => Array(Of(s), "user_decks");

    /// <summary>The blade graphs (card pictures) the player owns, one copy of each.</summary>
    public static JsonArray Pictures(PlayerState s) => Array(Of(s), "user_pictures");

    /// <summary>The memory crystals the player holds free (the ones a girl wears stay on her; `MateriaRoutes.All` lists both).</summary>
    public static JsonArray Materials(PlayerState s) => Array(Of(s), "user_materials");

    public const int MaxMaterials = 500;

    public static int MaxDeckCount(PlayerState s) => Of(s).Int("max_deck_count", 10);

    public static JsonObject? Weapon(PlayerState s, int id) => ById(Weapons(s), "id", id);

    public static JsonObject? Job(PlayerState s, int id) => ById(Jobs(s), "id", id);

    public static JsonObject? Picture(PlayerState s, int id) => ById(Pictures(s), "id", id);

    public static JsonObject? Deck(PlayerState s, int sequence) => ById(Decks(s), "sequence", sequence);

    /// <summary>The marriage's level, which <see cref="MakeReadyToMarry"/> gives her.</summary>
    public const int MarriageLevel = 50;

    /// <summary>A new armory's first girl of the first party at the marriage's level with her memories full (the ring is the player's to buy).</summary>
    public static void MakeReadyToMarry(JsonObject armory)
    {
        var first = (armory["user_decks"] as JsonArray ?? []).OfType<JsonObject>().OrderBy(d => d.Int("sequence")).FirstOrDefault();
        var id = (first?["user_weapon_ids"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).FirstOrDefault(i => i > 0);
        if (ById(Array(armory, "user_weapons"), "id", id) is not { } girl) return;
        girl["level"] = Math.Max(girl.Int("level"), MarriageLevel);
        girl["affection"] = girl.Int("max_affection", 100);
    }

    /// <summary>A new copy of the master weapon, with the next free id; the caller's transaction saves it.</summary>
    public static JsonObject AddWeapon(PlayerState s, JsonObject master)
    {
        var doc = Of(s);
        var id = doc.Int("next_weapon_id", 1000);
        doc["next_weapon_id"] = id + 1;
        var weapon = NewGirl(master, id);
        Weapons(s).Add(weapon);
        return weapon;
    }

    /// <summary>A fresh girl of the master weapon as an owned record with the id <paramref name="id"/>, kept by nobody yet.</summary>
    public static JsonObject NewGirl(JsonObject master, int id)
    {
        ArgumentNullException.ThrowIfNull(master);
        var rarity = master.Int("rarity", 1);
        var hp = 400 + 150 * rarity;
        return new JsonObject
        {
            ["id"] = id,
            ["weapon_id"] = master.Int("id"),
            ["weapon_base_id"] = master.Int("base_id", master.Int("id")),
            ["weapon_texture_id"] = master.Int("id"),
            ["weapon_voice_id"] = master.Int("id"),
            ["level"] = 1,
            ["max_level"] = 40 + 10 * rarity,
            ["hp"] = hp,
            ["max_hp"] = hp,
            ["lp"] = 3,
            ["max_lp"] = 3,
            ["mp"] = 20,
            ["max_mp"] = 20,
            ["attack"] = 80 + 30 * rarity,
            ["raw_attack"] = 80 + 30 * rarity,
            ["defense"] = 60 + 20 * rarity,
            ["raw_defense"] = 60 + 20 * rarity,
            ["break_value"] = 50 + 10 * rarity,
            ["speed"] = 100,
            ["pyrel_attack"] = 200 + 50 * rarity,
            ["slot"] = 1,
            ["max_affection"] = 100,
            ["weapon_arts_level"] = 1,
            ["max_weapon_arts_level"] = 10,
            ["max_mature"] = 5,
            ["new_arrival"] = true,
            ["current_weapon_costume_id"] = 0,
        };
    }

    /// <summary>
    /// The player's girl of the master's line (its base), evolved or not: a player holds one girl per line, which
    /// the client's merges rely on, so a second of the line is her limit break, never another girl.
    /// </summary>
    public static JsonObject? Held(PlayerState s, JsonObject master) =>
        Weapons(s).OfType<JsonObject>().FirstOrDefault(w => w.Int("weapon_base_id") == master.Int("base_id", master.Int("id")));

    /// <summary>
    /// A girl dropped in a battle, as the finish reports her: one the player does not have yet joins marked new; one she
    /// has grows a limit break (marked, and marked at the maximum once reached); one already at the maximum gains nothing.
    /// </summary>
    public static JsonObject DropWeapon(PlayerState s, JsonObject master)
    {
        var held = Held(s, master);
        if (held is null)
        {
            var girl = (JsonObject)AddWeapon(s, master).DeepClone();
            girl["new_arrival"] = true;
            return girl;
        }
        var max = held.Int("max_mature", 5);
        var before = held.Int("mature");
        if (before < max) held["mature"] = before + 1;
        var wire = (JsonObject)held.DeepClone();
        wire["new_arrival"] = false;
        wire["auto_limit_break"] = before < max;
        wire["mature_diff"] = before < max ? 1 : 0;
        wire["limit_break_max"] = before + 1 >= max;
        return wire;
    }

    /// <summary>The deck as the client reads it: its weapons, jobs and pictures looked up by id (null where empty).</summary>
    public static JsonObject WireDeck(PlayerState s, JsonObject deck)
    {
        var weapons = new JsonArray();
        var jobs = new JsonArray();
        var pictures = new JsonArray();
        var weaponIds = deck["user_weapon_ids"] as JsonArray;
        var jobIds = deck["user_job_ids"] as JsonArray;
        var pictureIds = deck["user_picture_ids"] as JsonArray;
        var usingMp = 0;
        var power = 0L;
        var mature = 0;
        for (var i = 0; i < Positions; i++)
        {
            var weapon = IdAt(weaponIds, i) is var w and > 0 ? Weapon(s, w) : null;
            var job = IdAt(jobIds, i) is var j and > 0 ? Job(s, j) : null;
            weapons.Add(weapon?.DeepClone());
            jobs.Add(job?.DeepClone());
            var picture = IdAt(pictureIds, i) is var p and > 0 ? Picture(s, p) : null;
            pictures.Add(picture?.DeepClone());
            if (weapon is null) continue;
            usingMp += 3;
            power += BattlePower(weapon);
            mature += weapon.Int("mature");
        }
        var wire = (JsonObject)deck.DeepClone();
        wire.Remove("user_weapon_ids");
        wire.Remove("user_job_ids");
        wire.Remove("user_picture_ids");
        wire["user_id"] = s.Account.UserId;
        wire["user_weapons"] = weapons;
        wire["user_jobs"] = jobs;
        wire["user_pictures"] = pictures;
        wire["using_mp"] = usingMp;
        // The deck's figures are its girls' own, counted as the profile counts all of them.
        wire["deck_power"] = power;
        wire["mature"] = mature;
        wire["can_quest"] = weapons[0] is not null;
        wire["can_hunt"] = weapons[0] is not null && deck.Int("sequence") > 1;
        return wire;
    }

    /// <summary>A girl's battle power as the profile and the deck list show it.</summary>
    /// <summary>
    /// A girl's 戦力 as her card shows it: the hits of her combo times her attack and break; a deck's and a profile's
    /// figures are the sums of these, so they agree with the cards (and grow when she is reinforced).
    /// </summary>
    public static int BattlePower(JsonObject weapon) => TotalHits(weapon.Int("weapon_id")) * (weapon.Int("attack") + weapon.Int("break_value"));

    // The combo's hits of each master weapon, from the weapon tables the master data serves; none for a weapon they lack.
    private static readonly Lazy<Dictionary<int, int>> Hits = new(() =>
        ((AssetHost.FindContent() is { } content ? AssetPacker.WeaponMaster.LoadOrEmpty(content) : [])["weapons"] as JsonArray ?? [])
            .OfType<JsonObject>()
            .GroupBy(w => w.Int("id"))
            .ToDictionary(g => g.Key, g => (g.First()["hit_counts"] as JsonArray ?? []).Sum(h => h is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0)));

    public static int TotalHits(int weaponId) => Hits.Value.GetValueOrDefault(weaponId);

    public static JsonArray WireDecks(PlayerState s)
    {
        var all = new JsonArray();
        foreach (var deck in Decks(s).OfType<JsonObject>()) all.Add(WireDeck(s, deck));
        return all;
    }

    private static int IdAt(JsonArray? ids, int i) =>
        ids is not null && i < ids.Count && ids[i] is JsonValue v && v.TryGetValue<int>(out var id) ? id : 0;

    private static JsonArray Array(JsonObject doc, string name)
    {
        if (doc[name] is JsonArray list) return list;
        list = [];
        doc[name] = list;
        return list;
    }

    private static JsonObject? ById(JsonArray list, string field, int id) =>
        list.OfType<JsonObject>().FirstOrDefault(o => o.Int(field) == id);
}

/// <summary>Seeds the armory and answers the reads every deck screen shares; changes belong to their screens' routes.</summary>
public sealed class ArmoryRoutes : IRouteModule
{
    public string Name => "armory";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Seed(Armory.Document, _ =>
        {
            var armory = fixtures.Load("armory.json");
            if (routes.MarriageReady) Armory.MakeReadyToMarry(armory);
            return armory;
        });
        // Her rank letters follow her stats on every read and save, by the rule her detail uses.
        var ranks = new GirlRanks(routes.MasterData);
        void Mark(PlayerState _, JsonObject doc) => ranks.MarkAll(doc["user_weapons"] as JsonArray ?? []);
        routes.View(Armory.Document, Mark, Mark);
        routes.Get("/user_weapons", r => r.Player(s => new JsonObject { ["user_weapons"] = Armory.Weapons(s).DeepClone() }));
        routes.Get("/user_jobs", r => r.Player(s => new JsonObject { ["user_jobs"] = Armory.Jobs(s).DeepClone() }));
        routes.Get("/user_materials", r => r.Player(s => new JsonObject { ["max_quantity"] = Armory.MaxMaterials, ["user_materials"] = MateriaRoutes.All(s) }));
        routes.Get("/user_decks", r => r.Player(s => new JsonObject { ["user_decks"] = Armory.WireDecks(s) }));
        routes.Get("/user_decks/data", r => r.Player(s => new JsonObject
        {
            ["max_deck_count"] = Armory.MaxDeckCount(s),
            ["user_decks"] = HuntRoutes.MarkBusy(s, Armory.WireDecks(s)),
            ["user_jobs"] = Armory.Jobs(s).DeepClone(),
            ["user_weapons"] = Armory.Weapons(s).DeepClone(),
            ["user_pictures"] = Armory.Pictures(s).DeepClone(),
        }));
        routes.Get("/user_pictures", r => r.Player(s => new JsonObject { ["user_pictures"] = Armory.Pictures(s).DeepClone() }));
    }
}
