/*
 * Connects the awakening screen's routes to handlers, most of them in pairs: a confirm handler
 * works out the result without spending anything, and its partner carries it out. Both find their
 * rows by id and then ask the same refusal helpers, where null means allowed and a string is the
 * message to show. The list handlers put those helpers' messages beside the rows. Changes are
 * written straight into the player's rows, by Apply for level gains and inline for a
 * materialization, and replies carry deep copies. Map must run first, because it sets the
 * configuration and master data the handlers read.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The awakening screen: each candidate list with a lock message per girl or soul that cannot take part, previews
/// and the four operations, all from the stored girls (<c>extra_mature</c>, <c>max_level</c>, <c>rest_awakening_count</c>),
/// jobs and blank crystals. An awakening spends a fixed amount of excess maturity for a fixed number of levels; a
/// tradition between girls of one element adds a bonus; a materialization turns the amount of its crystal and one
/// blank crystal into a new memory crystal in the armory. A refusal is an "Error" reply and stores nothing.
/// </summary>
public sealed class PotentialRoutes : IRouteModule
{
    public const string Document = "potential";

    /// <summary>
    /// Starts empty, so until Map loads the fixture the accessors below give their built-in
    /// defaults.
    /// </summary>
    private JsonObject _config = [];
    /// <summary>
    /// Held as a function and called at each lookup, so the master data is asked for anew instead
    /// of being kept from the time of mapping.
    /// </summary>
    private Func<JsonObject> _master = () => [];

    public string Name => Document;

    /// <summary>
    /// The price of an awakening, a soul awakening and a tradition alike. Materializations take
    /// theirs from the crystal's own row in Yields.
    /// </summary>
    private int Cost => _config.Int("awaken_cost", 500);
    private int Levels => _config.Int("levels_per_awakening", 5);
    private int BlankItem => _config.Int("blank_item_id", 3701);
    /// <summary>
    /// Falls back to the key itself, so a text missing from the configuration still gives a
    /// non-null string. That matters because callers read null as "allowed": a null here would let
    /// the operation through.
    /// </summary>
    private string Message(string key) => _config["messages"]?[key]?.GetValue<string>() ?? key;

    public void Map(RouteTable routes)
    {
        _config = routes.Fixtures.Load("potential.json");
        _master = routes.MasterData;
        // Cloned for each request, since a JSON node can have only one parent and the
        // configuration must stay unchanged by what happens to a reply.
        routes.Get("/awakening/top", _ => (JsonObject)(_config["top"]?.DeepClone() ?? new JsonObject()));

        routes.Get("/user_weapons/awakenable", r => r.Player(s => WeaponList(s, g => AwakenRefusal(s, g))));
        routes.Post("/user_weapons/{id}/awakenings/confirm", r => r.Player(s => Girl(s, Id(r)) is { } g ? AwakenPreview(s, g) : Refused("魔剣が見つかりません")));
        routes.Post("/user_weapons/{id}/awakenings", r => r.Player(s => Awaken(s, Id(r))));

        routes.Get("/user_weapons/job_awakenable", r => r.Player(s => WeaponList(s, g => SourceRefusal(s, g))));
        routes.Get("/user_jobs/awakenable", r => r.Player(JobList));
        routes.Post("/user_jobs/awakenings/confirm", r => r.Player(s => JobPreview(s, r.Int("user_weapon_id") ?? 0, r.Int("user_job_id") ?? 0)))
            .Count("user_weapon_id", 1, FieldBounds.Id).Count("user_job_id", 1, FieldBounds.Id);
        routes.Post("/user_jobs/{id}/awakenings", r => r.Player(s => AwakenJob(s, r.Int("user_weapon_id") ?? 0, Id(r)))).Count("user_weapon_id", 1, FieldBounds.Id);

        routes.Get("/user_weapons/transmittable", r => r.Player(s => Transmittable(s, r.Int("to_user_weapon_id"), r.Int("from_user_weapon_id"))));
        routes.Post("/user_weapons/transmits/confirm", r => r.Player(s => TransmitPreview(s, r.Int("from_user_weapon_id") ?? 0, r.Int("to_user_weapon_id") ?? 0)))
            .Count("from_user_weapon_id", 1, FieldBounds.Id).Count("to_user_weapon_id", 1, FieldBounds.Id);
        routes.Post("/user_weapons/transmits", r => r.Player(s => Transmit(s, r.Int("from_user_weapon_id") ?? 0, r.Int("to_user_weapon_id") ?? 0)))
            .Count("from_user_weapon_id", 1, FieldBounds.Id).Count("to_user_weapon_id", 1, FieldBounds.Id);

        routes.Get("/user_weapons/materializable", r => r.Player(s => WeaponList(s, g => SourceRefusal(s, g))));
        routes.Post("/user_weapons/{id}/materializations/confirm", r => r.Player(s => MaterializePreview(s, Id(r))));
        routes.Post("/user_weapons/{id}/materializations", r => r.Player(s => Materialize(s, Id(r), r.Int("material_id") ?? 0))).Count("material_id", 1, FieldBounds.Id);
    }

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    /// <summary>
    /// Accepts plain digits only: "12" gives 12, while "-3", " 12" and a number too large for an
    /// int give 0. Girl finds nobody for 0, so a malformed id ends as a normal refusal; only
    /// MaterializePreview gives 0 a meaning of its own.
    /// </summary>
    private static int Id(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>
    /// Ids below 1 are answered with null without a lookup. The operations write into the row
    /// returned here, so it has to be the stored row and not a copy.
    /// </summary>
    private static JsonObject? Girl(PlayerState s, int id) => id > 0 ? Armory.Weapon(s, id) : null;

    /// <summary>
    /// Joins the girl's weapon_id to the master table's id. Null when the table is absent or has no
    /// such row, which SameElement then treats as no match.
    /// </summary>
    private JsonObject? MasterWeapon(JsonObject girl) =>
        (_master()["weapons"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(w => w.Int("id") == girl.Int("weapon_id"));

    private JsonObject? MasterMaterial(int id) =>
        (_master()["materials"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == id);

    private JsonObject? MasterItem(int id) =>
        (_master()["items"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == id);

    /// <summary>Why her state keeps her off the bench (away on a hunt, in the depot or a repair bed); null when it does not.</summary>
    private string? StateRefusal(PlayerState s, JsonObject girl) =>
        GirlStates.Hunting(s, girl) ? Message("hunting") : GirlStates.Refusal(s, girl, GirlUse.Work);

    /// <summary>Why a girl cannot give maturity: her state or not enough of it; null when she can.</summary>
    private string? SourceRefusal(PlayerState s, JsonObject girl) =>
        StateRefusal(s, girl) ?? (girl.Int("extra_mature") < Cost ? Message("short") : null);

    /// <summary>
    /// Asks only what a receiver needs, her state and an awakening left. Her own maturity plays no
    /// part, as the giver pays.
    /// </summary>
    private string? TargetRefusal(PlayerState s, JsonObject girl) =>
        StateRefusal(s, girl) ?? (girl.Int("rest_awakening_count") <= 0 ? Message("no_rest") : null);

    /// <summary>
    /// A girl who awakens herself is receiver and giver at once. The order decides which message
    /// shows: with no awakenings left and too little maturity she gets "no_rest", not "short".
    /// </summary>
    private string? AwakenRefusal(PlayerState s, JsonObject girl) => TargetRefusal(s, girl) ?? SourceRefusal(s, girl);

    /// <summary>
    /// Refused girls stay in the list and get a message entry; a girl without an entry can be
    /// chosen. The default except of 0 leaves nobody out, because usable ids start at 1.
    /// </summary>
    private static JsonObject WeaponList(PlayerState s, Func<JsonObject, string?> refusal, int except = 0)
    {
        var girls = Armory.Weapons(s).OfType<JsonObject>().Where(g => g.Int("id") != except).ToList();
        var messages = new JsonArray();
        foreach (var g in girls)
            if (refusal(g) is { } m) messages.Add(new JsonObject { ["user_weapon_id"] = g.Int("id"), ["floating_error_message"] = m });
        // The rows are copied because a node that already has a parent cannot be added to another
        // array.
        return new JsonObject { ["user_weapons"] = new JsonArray([.. girls.Select(g => g.DeepClone())]), ["user_weapon_error_messages"] = messages };
    }

    /// <summary>
    /// Souls are judged by their remaining awakenings alone; the state checks apply to girls.
    /// </summary>
    private JsonObject JobList(PlayerState s)
    {
        var jobs = Armory.Jobs(s).OfType<JsonObject>().ToList();
        var messages = new JsonArray();
        foreach (var j in jobs)
            if (j.Int("rest_awakening_count") <= 0)
                messages.Add(new JsonObject { ["user_job_id"] = j.Int("id"), ["floating_error_message"] = Message("no_rest") });
        return new JsonObject { ["user_jobs"] = new JsonArray([.. jobs.Select(j => j.DeepClone())]), ["user_job_error_messages"] = messages };
    }

    private static JsonArray Lines(params (string Label, string Value)[] lines) =>
        [.. lines.Select(l => (JsonNode)new JsonObject { ["label"] = l.Label, ["value"] = l.Value })];

    /// <summary>
    /// Groups thousands the same way under every system culture: 500 stays "500", 1500 becomes
    /// "1,500".
    /// </summary>
    private static string N(int v) => v.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Before and after values of one awakening: <paramref name="giver"/>'s maturity, <paramref name="taker"/>'s cap and awakenings.</summary>
    private JsonObject Preview(JsonObject giver, JsonObject taker, int levels, string? refusal)
    {
        // Read before anything is spent, so 1 means that this awakening is the last one, which is
        // what is_max reports.
        var rest = taker.Int("rest_awakening_count");
        // The figures are filled in even when there is a refusal, which is why maturity stops at
        // 0. With a cost of 500, a giver with 1200 shows 700 afterwards, and one with 300 shows 0
        // beside the "short" message.
        return new JsonObject
        {
            ["before_extra_mature"] = giver.Int("extra_mature"),
            ["after_extra_mature"] = Math.Max(0, giver.Int("extra_mature") - Cost),
            ["before_max_level"] = taker.Int("max_level"),
            ["after_max_level"] = taker.Int("max_level") + levels,
            ["is_max"] = rest == 1,
            ["rest_awakening_count"] = rest,
            ["floating_error_message"] = refusal ?? "",
        };
    }

    private JsonObject AwakenPreview(PlayerState s, JsonObject girl)
    {
        var p = Preview(girl, girl, Levels, AwakenRefusal(s, girl));
        p["result_parameters"] = Lines(("最大Lv", "+" + N(Levels)), ("消費超過熟度", N(Cost)));
        return p;
    }

    /// <summary>
    /// Checks nothing itself: without a refusal check beforehand, maturity or remaining awakenings
    /// could fall below zero. Giver and taker may be the same row, since the three writes touch
    /// different fields. With the default cost and levels, 1200 maturity, cap 50 and 3 awakenings
    /// become 700, 55 and 2.
    /// </summary>
    private void Apply(JsonObject giver, JsonObject taker, int levels)
    {
        giver["extra_mature"] = giver.Int("extra_mature") - Cost;
        taker["max_level"] = taker.Int("max_level") + levels;
        taker["rest_awakening_count"] = taker.Int("rest_awakening_count") - 1;
    }

    private JsonObject Awaken(PlayerState s, int id)
    {
        if (Girl(s, id) is not { } girl) return Refused("魔剣が見つかりません");
        if (AwakenRefusal(s, girl) is { } refusal) return Refused(refusal);
        Apply(girl, girl, Levels);
        // Copied after Apply, so the reply shows the new values.
        return new JsonObject { ["user_weapon"] = girl.DeepClone() };
    }

    private JsonObject JobPreview(PlayerState s, int weaponId, int jobId)
    {
        if (Girl(s, weaponId) is not { } girl || Armory.Job(s, jobId) is not { } job) return Refused("魔剣またはソウルが見つかりません");
        // The girl's own obstacles come before the soul's. AwakenJob repeats this expression, so a
        // change to one must be made in the other or the preview will disagree with the result.
        var refusal = SourceRefusal(s, girl) ?? (job.Int("rest_awakening_count") <= 0 ? Message("no_rest") : null);
        var p = Preview(girl, job, Levels, refusal);
        p["max_level_effect_label"] = "";
        p["before_max_level_effect_value"] = "";
        p["after_max_level_effect_value"] = "";
        return p;
    }

    private JsonObject AwakenJob(PlayerState s, int weaponId, int jobId)
    {
        if (Girl(s, weaponId) is not { } girl || Armory.Job(s, jobId) is not { } job) return Refused("魔剣またはソウルが見つかりません");
        if ((SourceRefusal(s, girl) ?? (job.Int("rest_awakening_count") <= 0 ? Message("no_rest") : null)) is { } refusal) return Refused(refusal);
        Apply(girl, job, Levels);
        return new JsonObject { ["user_weapon"] = girl.DeepClone(), ["user_job"] = job.DeepClone() };
    }

    /// <summary>The source list (asked with the chosen target) or the target list (asked with the chosen source).</summary>
    private JsonObject Transmittable(PlayerState s, int? to, int? from) =>
        from is { } giver ? WeaponList(s, g => TargetRefusal(s, g), giver) : WeaponList(s, g => SourceRefusal(s, g), to ?? 0);

    /// <summary>
    /// An element of 0 or a missing master row never matches, so two girls without an element get
    /// no bonus.
    /// </summary>
    private bool SameElement(JsonObject a, JsonObject b) =>
        MasterWeapon(a)?.Int("element_id") is { } e && e != 0 && e == MasterWeapon(b)?.Int("element_id");

    /// <summary>
    /// The same-girl test must come first, because one girl can pass both the giver's and the
    /// receiver's checks. After it the giver's obstacle is reported before the receiver's.
    /// </summary>
    private string? TransmitRefusal(PlayerState s, JsonObject from, JsonObject to) =>
        from.Int("id") == to.Int("id") ? Message("same") : SourceRefusal(s, from) ?? TargetRefusal(s, to);

    private JsonObject TransmitPreview(PlayerState s, int fromId, int toId)
    {
        if (Girl(s, fromId) is not { } from || Girl(s, toId) is not { } to) return Refused("魔剣が見つかりません");
        var bonus = SameElement(from, to);
        // With the defaults a matching pair gains 5 + 2 = 7 levels and any other pair 5. Transmit
        // works out the same sum and has to stay in step.
        var levels = Levels + (bonus ? _config.Int("bonus_levels", 2) : 0);
        var p = Preview(from, to, levels, TransmitRefusal(s, from, to));
        p["bonus_name"] = bonus ? _config["bonus_name"]?.GetValue<string>() ?? "" : "";
        p["result_parameters"] = Lines(("最大Lv", "+" + N(levels)), ("消費超過熟度", N(Cost)));
        return p;
    }

    private JsonObject Transmit(PlayerState s, int fromId, int toId)
    {
        if (Girl(s, fromId) is not { } from || Girl(s, toId) is not { } to) return Refused("魔剣が見つかりません");
        if (TransmitRefusal(s, from, to) is { } refusal) return Refused(refusal);
        Apply(from, to, Levels + (SameElement(from, to) ? _config.Int("bonus_levels", 2) : 0));
        return new JsonObject { ["from_user_weapon"] = from.DeepClone(), ["to_user_weapon"] = to.DeepClone() };
    }

    /// <summary>
    /// Pairs each configured crystal with its price in maturity, in configuration order. Without a
    /// "materials" list it is empty, so there are no estimates and every materialization is
    /// refused.
    /// </summary>
    private IEnumerable<(int MaterialId, int Cost)> Yields() =>
        (_config["materials"] as JsonArray ?? []).OfType<JsonObject>().Select(m => (m.Int("material_id"), m.Int("cost")));

    /// <summary>
    /// Only the first obstacle is reported: state, then maturity against this crystal's cost, then
    /// the stock of blank crystals.
    /// </summary>
    private string? MaterializeRefusal(PlayerState s, JsonObject girl, int cost) =>
        StateRefusal(s, girl) is { } state ? state
        : girl.Int("extra_mature") < cost ? Message("short")
        : Inventory.Count(s, BlankItem) < 1 ? Message("no_blank")
        : null;

    /// <summary>Also answered for id 0 (no girl chosen): the blank item and its stock, no estimates.</summary>
    private JsonObject MaterializePreview(PlayerState s, int id)
    {
        var girl = Girl(s, id);
        // Id 0 passes on purpose and leaves girl null; any other id must belong to a girl.
        if (id != 0 && girl is null) return Refused("魔剣が見つかりません");
        var blank = Inventory.Count(s, BlankItem);
        // Each estimate stands alone, as if only that crystal were made: 900 maturity, 3 blanks
        // and a cost of 400 give 500 and 2. Configured crystals without a master row are left out.
        var estimates = new JsonArray();
        if (girl is not null)
            foreach (var (materialId, cost) in Yields())
                if (MasterMaterial(materialId) is { } material)
                    estimates.Add(new JsonObject
                    {
                        ["after_extra_mature"] = Math.Max(0, girl.Int("extra_mature") - cost),
                        ["after_blank_material_quantity"] = Math.Max(0, blank - 1),
                        ["error_message"] = MaterializeRefusal(s, girl, cost) ?? "",
                        ["material"] = material.DeepClone(),
                    });
        return new JsonObject
        {
            ["before_extra_mature"] = girl?.Int("extra_mature") ?? 0,
            ["before_blank_material_quantity"] = blank,
            ["blank_material_item"] = MasterItem(BlankItem)?.DeepClone(),
            ["user_weapon_materialize_estimates"] = estimates,
        };
    }

    private JsonObject Materialize(PlayerState s, int id, int materialId)
    {
        if (Girl(s, id) is not { } girl) return Refused("魔剣が見つかりません");
        // The crystal must be both configured and in the master table. A missing material_id
        // arrives as 0 and is tested the same way.
        if (!Yields().Any(y => y.MaterialId == materialId) || MasterMaterial(materialId) is null) return Refused("この記憶結晶は精製できません");
        // First cannot fail here, as the line above has found a match. If a crystal is configured
        // twice, the earlier row sets the price.
        var cost = Yields().First(y => y.MaterialId == materialId).Cost;
        // The last check before the writes, so a refusal leaves maturity, blanks and armory as
        // they were.
        if (MaterializeRefusal(s, girl, cost) is { } refusal) return Refused(refusal);
        girl["extra_mature"] = girl.Int("extra_mature") - cost;
        Inventory.Spend(s, BlankItem, 1);
        // The new crystal starts with these fixed values whichever girl gave the maturity; only
        // its id and material vary.
        Armory.Materials(s).Add(new JsonObject
        {
            ["id"] = MateriaRoutes.NextId(s), ["material_id"] = materialId, ["weight"] = 1.0, ["purity"] = 50.0, ["level"] = 1,
            ["value"] = 5.0, ["value_rank"] = "c", ["protect"] = false,
        });
        return new JsonObject { ["user_weapon"] = girl.DeepClone() };
    }
}
