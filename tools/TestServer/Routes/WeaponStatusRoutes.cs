using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The weapon status overlay's endpoints: each girl's detail worked out from her stored record (her crystals' bonuses,
/// the master ceilings and skills, the marriage flags), her favourite mark and automatic supply, and the home leader
/// (the form or costume she stands in), her costume statuses and the costume change. A refused change stores nothing.
/// </summary>
public sealed class WeaponStatusRoutes : IRouteModule
{
    /// <summary>The item that lets a girl be married.</summary>
    public const int RingItem = 9101;

    /// <summary>The player's document of lines heard: form id → line id → times played.</summary>
    /// <summary>The most plays of one line a report may hold.</summary>
    public const int MaxPlays = 10_000;

    public const string VoiceDocument = "weapon_voice_plays";

    private Func<JsonObject> _master = () => [];
    private JsonObject _rooms = [];
    private JsonObject _marriage = [];
    private GirlRanks _ranks = new(() => []);

    public string Name => "weapon_status";

    public void Map(RouteTable routes)
    {
        _master = routes.MasterData;
        _ranks = new GirlRanks(routes.MasterData);
        _rooms = routes.FixturesOf("weapon_room").Load("rooms.json");
        _marriage = MarriageRoutes.LoadRules(routes);
        routes.Get("/user_weapons/{id}/detail", r => r.Player(s => Girl(r, s) is { } girl ? UserDetail(s, girl) : Refused("魔剣が見つかりません")));
        routes.Get("/weapons/{id}/detail", r => MasterWeapon(Id(r)) is { } w ? r.Player(s => BookDetail(s, w)) : Refused("魔剣が見つかりません"));
        routes.Put("/user_weapons/{id}/favorite", r => Flag(r, "value", "favorite"));
        routes.Put("/user_weapons/{id}/supply_option", r => Flag(r, "enable_auto_supply", "enable_auto_supply"));
        routes.Put("/my/leader_user_weapon", Leader)
            .Count("user_weapon_id", 1, FieldBounds.Id).Count("weapon_id", 0, FieldBounds.Id).Count("weapon_costume_id", 0, FieldBounds.Id);
        routes.Get("/user_weapons/{id}/user_weapon_voice", r => r.Player(s => Girl(r, s) is { } girl ? Voices(girl) : Refused("魔剣が見つかりません")));
        routes.Post("/user_weapons/play_voice", PlayVoice).Count("weapon_id", 1, FieldBounds.Id)
            .Count("voice_play_counts[].weapon_voice_id", 1, FieldBounds.Id).Count("voice_play_counts[].count", 1, MaxPlays);
        routes.Get("/user_weapons/{id}/costume_statuses", r => r.Player(s => Girl(r, s) is { } girl ? CostumeStatuses(girl) : Refused("魔剣が見つかりません")));
        routes.Post("/user_weapons/{id}/change_costume", ChangeCostume).Count("weapon_id", 0, FieldBounds.Id).Count("weapon_costume_id", 0, FieldBounds.Id);
    }

    private IEnumerable<JsonObject> MasterVoices() => (_master()["weapon_voices"] as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>Her lines for every form of her line: a line is locked until her affection reaches its mark or the secret shop unlocked them.</summary>
    private JsonObject Voices(JsonObject girl)
    {
        var affection = girl.Int("affection");
        // Lines bought in the secret shop are open whatever her affection.
        var bought = girl.Bool("voices_unlocked");
        var voices = MasterVoices().Select(v => new JsonObject { ["weapon_voice_id"] = v.Int("id"), ["locked"] = !bought && affection < v.Int("unlock_affection") }).ToList();
        var forms = Line(girl.Int("weapon_base_id", girl.Int("weapon_id"))).Select(w => w.Int("id")).ToList();
        if (forms.Count == 0) forms.Add(girl.Int("weapon_id"));
        return new JsonObject
        {
            ["voice_lists"] = new JsonArray([.. forms.Select(id => (JsonNode?)new JsonObject
            {
                ["weapon_id"] = id,
                ["voices"] = new JsonArray([.. voices.Select(v => (JsonNode?)v.DeepClone())]),
            })]),
        };
    }

    /// <summary>
    /// The report of the lines heard in one visit of the voice list, added up per form in the player's record: a form she
    /// does not own, an unknown line or a count below 1 refuses the whole report.
    /// </summary>
    private JsonObject PlayVoice(RouteRequest r)
    {
        var weaponId = r.Int("weapon_id") ?? 0;
        if ((r.Body as JsonObject)?["voice_play_counts"] is not JsonArray rows || rows.Count == 0) return Refused("再生記録がありません");
        var known = MasterVoices().Select(v => v.Int("id")).ToHashSet();
        var counts = new List<(int Voice, int Count)>();
        foreach (var row in rows)
        {
            if (row is not JsonObject o || !known.Contains(o.Int("weapon_voice_id")) || o.Int("count") < 1) return Refused("再生記録が正しくありません");
            counts.Add((o.Int("weapon_voice_id"), o.Int("count")));
        }
        var baseId = MasterWeapon(weaponId)?.Int("base_id", weaponId);
        return r.Player(s =>
        {
            if (baseId is null || !Armory.Weapons(s).OfType<JsonObject>().Any(g => g.Int("weapon_base_id", g.Int("weapon_id")) == baseId))
                return Refused("魔剣が見つかりません");
            var doc = s.Json(VoiceDocument);
            // A retry after a lost reply (the same token) is answered by the request layer without counting twice.
            var key = weaponId.ToString(CultureInfo.InvariantCulture);
            if (doc[key] is not JsonObject played) doc[key] = played = [];
            foreach (var (voice, count) in counts)
            {
                var k = voice.ToString(CultureInfo.InvariantCulture);
                // Added up in longs and held at an int's top: a count never wraps below zero.
                played[k] = (int)Math.Min(int.MaxValue, (long)played.Int(k) + count);
            }
            return new JsonObject();
        });
    }

    /// <summary>Where an unowned costume with an item price can be opened.</summary>
    public const string CostumeLink = "Scene,Item";
    public const string CostumeItemMeans = "衣装チケットで開放できます";
    public const string CostumeEventMeans = "イベント報酬で入手できます";
    public const string FormMeans = "進化で解放されます";

    private IEnumerable<JsonObject> Costumes(int baseId) =>
        (_master()["weapon_costumes"] as JsonArray ?? []).OfType<JsonObject>().Where(c => c.Int("weapon_base_id") == baseId);

    private static bool Owns(JsonObject girl, int costumeId) =>
        (girl["weapon_costume_ids"] as JsonArray ?? []).Any(c => c is JsonValue v && v.TryGetValue<int>(out var id) && id == costumeId);

    /// <summary>
    /// One record per form and costume of her line: whether she can wear it and, when not, how it is obtained (a
    /// costume with an item price links to the items; an event costume cannot be obtained here).
    /// </summary>
    private JsonObject CostumeStatuses(JsonObject girl)
    {
        var evolve = MasterWeapon(girl.Int("weapon_id"))?.Int("evolve_count") ?? 0;
        var list = new JsonArray();
        foreach (var form in Line(girl.Int("weapon_base_id")))
        {
            var usable = form.Int("evolve_count") <= evolve;
            list.Add(new JsonObject
            {
                ["weapon_id"] = form.Int("id"), ["weapon_costume_id"] = 0, ["usable"] = usable, ["obtainable"] = false,
                ["obtaining_means"] = usable ? new JsonArray() : new JsonArray(FormMeans),
            });
        }
        foreach (var costume in Costumes(girl.Int("weapon_base_id")))
        {
            var owned = Owns(girl, costume.Int("id"));
            var priced = (costume["weapon_costume_items"] as JsonArray)?.Count > 0;
            var status = new JsonObject
            {
                ["weapon_id"] = 0, ["weapon_costume_id"] = costume.Int("id"), ["usable"] = owned, ["obtainable"] = !owned && priced,
                ["obtaining_means"] = owned ? new JsonArray() : new JsonArray(priced ? CostumeItemMeans : CostumeEventMeans),
            };
            if (!owned && priced) status["link_to"] = CostumeLink;
            list.Add(status);
        }
        return new JsonObject { ["costume_statuses"] = list };
    }

    /// <summary>She puts on a form of her line she has reached or a costume she owns; anything else is refused, nothing stored.</summary>
    private JsonObject ChangeCostume(RouteRequest r)
    {
        int weaponId = r.Int("weapon_id") ?? 0, costumeId = r.Int("weapon_costume_id") ?? 0;
        return r.Player(s =>
        {
            if (Girl(r, s) is not { } girl) return Refused("魔剣が見つかりません");
            var evolve = MasterWeapon(girl.Int("weapon_id"))?.Int("evolve_count") ?? 0;
            if (costumeId > 0)
            {
                if (!Costumes(girl.Int("weapon_base_id")).Any(c => c.Int("id") == costumeId) || !Owns(girl, costumeId)) return Refused("この衣装は持っていません");
                girl["current_weapon_costume_id"] = costumeId;
            }
            else if (weaponId > 0)
            {
                var form = Line(girl.Int("weapon_base_id")).FirstOrDefault(w => w.Int("id") == weaponId);
                if (form is null || form.Int("evolve_count") > evolve) return Refused("この姿は選べません");
                girl["weapon_texture_id"] = weaponId;
                girl["current_weapon_costume_id"] = 0;
            }
            else return Refused("衣装が選ばれていません");
            _ranks.Mark(girl);
            return new JsonObject { ["user_weapon"] = girl.DeepClone() };
        });
    }

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    private static int Id(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    private static JsonObject? Girl(RouteRequest r, PlayerState s) => Armory.Weapon(s, Id(r));

    private JsonObject? MasterWeapon(int id) => (_master()["weapons"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(w => w.Int("id") == id);

    private IEnumerable<JsonObject> Line(int baseId) =>
        (_master()["weapons"] as JsonArray ?? []).OfType<JsonObject>().Where(w => w.Int("base_id", w.Int("id")) == baseId);

    private static JsonObject Flag(RouteRequest r, string field, string stored)
    {
        if (r.Body is not JsonObject body || body[field] is not JsonValue v || !v.TryGetValue<bool>(out var value)) return Refused("値がありません");
        return r.Player(s =>
        {
            if (Girl(r, s) is not { } girl) return Refused("魔剣が見つかりません");
            girl[stored] = value;
            return new JsonObject();
        });
    }

    private JsonObject UserDetail(PlayerState s, JsonObject girl)
    {
        var master = MasterWeapon(girl.Int("weapon_id"));
        var (hp, attack, defense, brk) = _ranks.Buffed(girl);
        var hits = (master?["hit_counts"] as JsonArray ?? []).Select(h => (JsonNode?)(h?.GetValue<int>() ?? 0)).ToArray();
        var ring = Inventory.Count(s, RingItem) > 0;
        var wire = (JsonObject)girl.DeepClone();
        // Her photo flags, one pair per form: the forms up to hers have their stand, the damaged ones come later.
        if (wire["statuses"] is not JsonArray)
        {
            var forms = Math.Max(1, girl.Int("weapon_texture_id") % 100);
            wire["statuses"] = new JsonArray([.. Enumerable.Range(0, forms * 2).Select(i => (JsonNode?)(i % 2 == 0))]);
        }
        return new JsonObject
        {
            ["buffed_hp"] = hp, ["buffed_attack"] = attack, ["buffed_defense"] = defense, ["buffed_break"] = brk,
            ["buffed_attack_rank"] = _ranks.Letter("attack", attack), ["buffed_defense_rank"] = _ranks.Letter("defense", defense), ["buffed_break_rank"] = _ranks.Letter("break", brk),
            ["buffed_hit_counts"] = new JsonArray(hits),
            ["hp_ceiling"] = Ceiling(master, "max_hp", hp), ["attack_ceiling"] = Ceiling(master, "max_attack", attack),
            ["defense_ceiling"] = Ceiling(master, "max_defense", defense), ["break_ceiling"] = Ceiling(master, "max_break", brk),
            // Her room is her line's: the same count its room reply gives.
            ["weapon_room_like_count"] = WeaponRoomRoutes.LikeCount(_rooms, s, master?.Int("base_id", girl.Int("weapon_id")) ?? girl.Int("weapon_id")),
            // The contract's own conditions but the ring, which has its own flag.
            ["can_marry"] = !girl.Bool("married") && MarriageRoutes.Judge(_master(), _marriage, s, girl).Proposable,
            ["has_ring"] = ring,
            ["user_weapon"] = wire,
            ["user_weapon_skills"] = new JsonArray([.. (master?["weapon_skills"] as JsonArray ?? []).OfType<JsonObject>()
                .Select(k => (JsonNode?)UserSkill(k, girl))]),
        };
    }

    // Her row's icon: the source the master record names (a crystal, an item, another girl), else her own face.
    private static JsonObject UserSkill(JsonObject skill, JsonObject girl)
    {
        var row = new JsonObject { ["name"] = skill["name"]?.DeepClone(), ["description"] = skill["description"]?.DeepClone() };
        int material = skill.Int("material_id"), item = skill.Int("item_id");
        row["weapon_texture_id"] = skill.Int("weapon_texture_id") is > 0 and var texture ? texture
            : material > 0 || item > 0 ? 0 : girl.Int("weapon_texture_id", girl.Int("weapon_id"));
        row["material_id"] = material;
        row["item_id"] = item;
        if (skill["item_preffix"] is JsonNode prefix) row["item_preffix"] = prefix.DeepClone();
        return row;
    }

    // The master's value at the cap (twice hers where the master names none), never below what she already has.
    private static int Ceiling(JsonObject? master, string field, int current) =>
        Math.Max(current, master?.Int(field) is > 0 and var cap ? cap : Math.Max(1, current * 2));

    /// <summary>A master form's detail with her room's likes and the player's girl of her line, when she has one.</summary>
    private JsonObject BookDetail(PlayerState s, JsonObject w)
    {
        var baseId = w.Int("base_id", w.Int("id"));
        var detail = MasterDetail(w);
        detail["like_count"] = WeaponRoomRoutes.LikeCount(_rooms, s, baseId);
        detail["user_weapon_id"] = Armory.Weapons(s).OfType<JsonObject>().FirstOrDefault(g => g.Int("weapon_base_id", g.Int("weapon_id")) == baseId)?.Int("id") ?? 0;
        return detail;
    }

    private JsonObject MasterDetail(JsonObject w)
    {
        int hp = w.Int("max_hp"), attack = w.Int("max_attack"), defense = w.Int("max_defense"), brk = w.Int("max_break");
        return new JsonObject
        {
            ["buffed_hp"] = hp, ["buffed_attack"] = attack, ["buffed_defense"] = defense, ["buffed_break"] = brk,
            ["buffed_attack_rank"] = _ranks.Letter("attack", attack), ["buffed_defense_rank"] = _ranks.Letter("defense", defense), ["buffed_break_rank"] = _ranks.Letter("break", brk),
            ["hp_ceiling"] = Math.Max(1, hp), ["attack_ceiling"] = Math.Max(1, attack), ["defense_ceiling"] = Math.Max(1, defense), ["break_ceiling"] = Math.Max(1, brk),
            ["weapon_skills"] = w["weapon_skills"]?.DeepClone() ?? new JsonArray(),
        };
    }

    /// <summary>
    /// Her chosen look becomes the home leader: a form of her own line she has reached, or a costume she owns. Home
    /// reads it back from the player record.
    /// </summary>
    private JsonObject Leader(RouteRequest r)
    {
        int id = r.Int("user_weapon_id") ?? 0, weaponId = r.Int("weapon_id") ?? 0, costumeId = r.Int("weapon_costume_id") ?? 0;
        return r.Player(s =>
        {
            if (Armory.Weapon(s, id) is not { } girl) return Refused("魔剣が見つかりません");
            if (GirlStates.Refusal(s, girl, GirlUse.Leader) is { } why) return Refused(why);
            var own = MasterWeapon(girl.Int("weapon_id"));
            int textureId;
            if (weaponId > 0)
            {
                var form = Line(girl.Int("weapon_base_id")).FirstOrDefault(w => w.Int("id") == weaponId);
                if (form is null || form.Int("evolve_count") > (own?.Int("evolve_count") ?? 0)) return Refused("この姿は選べません");
                textureId = weaponId;
            }
            else if (costumeId > 0 && Owns(girl, costumeId) && Costumes(girl.Int("weapon_base_id")).FirstOrDefault(c => c.Int("id") == costumeId) is { } costume
                     // An animated costume waits until she has evolved far enough for it, as the chooser shows.
                     && !(costume.Bool("kinemo") && costume.Int("need_evolve_count") > (own?.Int("evolve_count") ?? 0)))
                // Home stands her in the costume's own picture.
                textureId = costume.Int("weapon_texture_id", girl.Int("weapon_texture_id"));
            else return Refused("この衣装は選べません");
            var home = s.Json(HomeRoutes.Document);
            home["leader"] = new JsonObject { ["user_weapon_id"] = id, ["weapon_id"] = textureId, ["weapon_costume_id"] = costumeId };
            // The starter's placeholder model belongs to her; a chosen girl stands as her picture.
            s.Player["is_kinemo"] = false;
            s.Player.Remove("kinemo_costume_motion");
            return new JsonObject { ["is_kinemo"] = false };
        });
    }
}
