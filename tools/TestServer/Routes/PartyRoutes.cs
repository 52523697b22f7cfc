/*
 * Registers the HTTP calls behind a player's decks, MP supply, deck memo pages and profile, and
 * answers them from JSON documents held per player. Map loads the static fixtures into three
 * private fields that the handlers share, so it must run before any handler does. A handler works
 * inside r.Player on one player's state: it checks the request, answers a failed check with
 * Refused, and otherwise edits the stored nodes in place and builds a reply. Stored nodes and
 * master rows already have a parent in their own tree, so they are cloned before they go into a
 * reply. Zero marks an empty position in decks and pages alike.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The party screens: deck saves, MP supply, deck patterns (the equipment memo), and the player profile with its
/// edits, titles, chat stamps and block release. Girls, jobs and decks are read and changed only through
/// <see cref="Armory"/>; the patterns and the profile's own fields live in the document "party".
/// </summary>
public sealed class PartyRoutes : IRouteModule
{
    public const string Document = "party";
    /// <summary>
    /// Counted in string length after UpdateMy has removed newlines and trimmed the text, so spaces
    /// around a name don't use up the limit.
    /// </summary>
    public const int NameLimit = 12;
    public const int CommentLimit = 42;
    /// <summary>
    /// The wait runs per target: SendStamp keeps one time for each player stamped, so a stamp to
    /// one doesn't delay a stamp to another.
    /// </summary>
    public const int StampWaitSeconds = 3600;

    /// <summary>The stamps a profile offers (its list's pictures 1 to this).</summary>
    public const int StampKinds = 16;

    // Words the profile refuses; the reply carries error_reason, which the client answers with its own text.
    private static readonly string[] RefusedWords = ["ばか", "fuck", "死ね"];

    public string Name => "party";

    /// <summary>
    /// Holds the function and not its result, so each lookup asks for the master data again. Until
    /// Map replaces it, it yields an empty object and lookups find nothing.
    /// </summary>
    private Func<JsonObject> _master = () => [];
    /// <summary>
    /// Rows are shared by all players' requests, so a handler must clone one before changing it.
    /// Users come before rivals, and Scripted takes the first match, so a users row wins when both
    /// lists hold the same id.
    /// </summary>
    private List<JsonObject> _scripted = [];
    private JsonObject _tower = [];

    /// <summary>
    /// The fixtures for scripted players and the tower are read here once, so a change to those
    /// files shows only after Map runs again. The bounds chained to a route are declared beside it,
    /// and the handlers still check ownership and combinations themselves.
    /// </summary>
    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        _master = routes.MasterData;
        // The scripted players: the users list, and the area war's rivals, whose rows a player taps as any other.
        _scripted = [.. (fixtures.Load("users.json")["users"] as JsonArray ?? []).OfType<JsonObject>(),
            .. (routes.FixturesOf("area_battle").Load("rivals.json")["rivals"] as JsonArray ?? []).OfType<JsonObject>().Select(RivalUser)];
        _tower = routes.FixturesOf("tower").Load("tower.json");
        routes.Seed(Document, _ => fixtures.Load("party.json"));

        // The ids start at 0 because an empty position is sent as 0, while a deck's sequence
        // starts at 1.
        routes.Put("/user_decks/bulk_update", SaveDecks)
            .Count("user_decks[].sequence", 1, FieldBounds.Id).Count("user_decks[].user_weapon_id1", 0, FieldBounds.Id)
            .Count("user_decks[].user_weapon_id2", 0, FieldBounds.Id).Count("user_decks[].user_weapon_id3", 0, FieldBounds.Id)
            .Count("user_decks[].user_job_id1", 0, FieldBounds.Id).Count("user_decks[].user_job_id2", 0, FieldBounds.Id)
            .Count("user_decks[].user_job_id3", 0, FieldBounds.Id).Count("user_decks[].user_picture_id1", 0, FieldBounds.Id)
            .Count("user_decks[].user_picture_id2", 0, FieldBounds.Id).Count("user_decks[].user_picture_id3", 0, FieldBounds.Id);
        routes.Get("/user_decks/skills", DeckSkills);
        routes.Put("/user_weapons/supply", Supply).Count("id[]", 1, FieldBounds.Id);

        routes.Get("/user_deck_patterns", r => r.Player(s => PatternList(s)));
        routes.Put("/user_deck_patterns/{sequence}", SavePattern)
            .Count("user_weapon1_id", 0, FieldBounds.Id).Count("user_job1_id", 0, FieldBounds.Id).Count("user_weapon2_id", 0, FieldBounds.Id)
            .Count("user_job2_id", 0, FieldBounds.Id).Count("user_weapon3_id", 0, FieldBounds.Id).Count("user_job3_id", 0, FieldBounds.Id);
        routes.Put("/user_deck_patterns/{sequence}/name", RenamePattern);
        // Confirm only issues an id and charges nothing; the charge comes with execute. A second
        // confirm overwrites the held id, so an execute with the first one is then refused.
        routes.Post("/user_deck_pattern_unlock/confirm", r => r.Player(s =>
        {
            // The range starts at 1 because 0 in the document means that no transaction is open.
            var id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            Of(s)["transaction_id"] = id;
            return new JsonObject { ["transaction_id"] = id };
        }));
        routes.Post("/user_deck_pattern_unlock/execute", UnlockPattern).Count("transaction_id", 1, FieldBounds.Id);

        routes.Get("/users/{id}", UserDetail);
        routes.Put("/my", UpdateMy).Text("name", FieldBounds.TextLength).Text("comment", FieldBounds.TextLength);
        routes.Get("/user_titles", r => r.Player(s => new JsonObject { ["user_titles"] = Of(s)["user_titles"]?.DeepClone() ?? new JsonArray() }));
        routes.Put("/my/title", UpdateTitle).Count("title_id", 1, FieldBounds.Id);
        routes.Post("/user_chat_stamp_histories", SendStamp).Count("target_user_id", 1, FieldBounds.Id).Count("chat_stamp_id", 1, StampKinds);
        routes.Post("/user_blockings/cancel", CancelBlock).Count("target_user_id", 1, FieldBounds.Id);
    }

    /// <summary>
    /// Handlers write straight into the object returned here, and those writes are how the party
    /// document changes.
    /// </summary>
    private static JsonObject Of(PlayerState s) => s.Json(Document);

    /// <summary>The player's own area-war class, as her profile and the war's panels name it (the war's first class).</summary>
    public const string OwnClass = "兵士";

    /// <summary>The player's own profile comment.</summary>
    public static string OwnComment(PlayerState s) => (string?)Of(s)["comment"] ?? "";

    /// <summary>
    /// Gives a list that can be added to or removed from in place. When the field is missing or
    /// isn't an array, a new empty one is attached to the document first, so even a caller that
    /// only reads may change the document.
    /// </summary>
    private static JsonArray ArrayOf(JsonObject doc, string name)
    {
        if (doc[name] is JsonArray list) return list;
        list = [];
        doc[name] = list;
        return list;
    }

    /// <summary>
    /// A missing array, a position past its end or an entry that isn't an int all read as 0, the
    /// same as an empty position, so callers only need to test for more than 0.
    /// </summary>
    private static int IdAt(JsonArray? ids, int i) =>
        ids is not null && i < ids.Count && ids[i] is JsonValue v && v.TryGetValue<int>(out var id) ? id : 0;

    // Request bodies carry 64-bit numbers; stored documents read either way.
    private static int Num(JsonObject o, string name) =>
        o[name] is JsonValue v && (v.TryGetValue<long>(out var l) ? l : v.TryGetValue<int>(out var i) ? i : 0) is var n && n is >= int.MinValue and <= int.MaxValue ? (int)n : 0;

    /// <summary>
    /// Unlike the overload above, this one gives -1 for a missing or non-numeric node. The
    /// long.MinValue fallback lies outside the int range, so it fails the range test just as a
    /// number too large for int does, and Supply's test for a positive id turns all of them away.
    /// </summary>
    private static int Num(JsonNode? node) =>
        node is JsonValue v && (v.TryGetValue<long>(out var l) ? l : v.TryGetValue<int>(out var i) ? i : long.MinValue) is var n && n is >= int.MinValue and <= int.MaxValue ? (int)n : -1;

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    // ---- decks ----

    /// <summary>
    /// Checks every deck of the request before anything is stored: each deck exists, every id is the player's, a
    /// position holds a girl and her job together, positions fill from the front, a girl stands in one deck only,
    /// and deck 1 keeps its leader. A refused save changes nothing.
    /// </summary>
    private JsonObject SaveDecks(RouteRequest r) => r.Player(s =>
    {
        if (r.Body is not JsonObject body || body["user_decks"] is not JsonArray decks) return Refused("編成内容が正しくありません");
        // Parsed decks wait here until the whole request has passed, which is what lets a refusal
        // halfway through leave the earlier decks untouched.
        var changes = new List<(JsonObject Deck, int[] Weapons, int[] Jobs, int[] Pictures)>();
        // Declared outside the loop so that it spans all decks of the request: a girl sent in
        // decks 1 and 2 is caught when deck 2 is read.
        var girls = new HashSet<int>();
        foreach (var node in decks)
        {
            if (node is not JsonObject d || Armory.Deck(s, Num(d, "sequence")) is not { } stored) return Refused("編成内容が正しくありません");
            var weapons = new int[Armory.Positions];
            var jobs = new int[Armory.Positions];
            var pictures = new int[Armory.Positions];
            var gap = false;
            for (var i = 0; i < Armory.Positions; i++)
            {
                weapons[i] = Num(d, $"user_weapon_id{i + 1}");
                jobs[i] = Num(d, $"user_job_id{i + 1}");
                pictures[i] = Num(d, $"user_picture_id{i + 1}");
                if (pictures[i] != 0 && Armory.Picture(s, pictures[i]) is null) return Refused("所持していないブレイドグラフです");
                // IndexOf gives the first position holding the picture. With 7, 0, 7 the third
                // position finds index 0, which is below 2, and is refused; the first finds itself
                // and passes. Pictures are checked before the empty-position skip, so they are
                // verified even where no girl stands.
                if (pictures[i] != 0 && System.Array.IndexOf(pictures, pictures[i]) < i) return Refused("同じブレイドグラフは一つの装備に一枚までです");
                // The two tests differ only when exactly one of the pair is 0, so both empty and
                // both filled pass.
                if ((weapons[i] == 0) != (jobs[i] == 0)) return Refused("魔剣とソウルは組で編成してください");
                if (weapons[i] == 0) { gap = true; continue; }
                // Girls 5, 0, 9 set the gap at the second position and are refused at the third;
                // 5, 9, 0 passes because nothing follows the gap.
                if (gap) return Refused("編成内容が正しくありません");
                if (Armory.Weapon(s, weapons[i]) is null || Armory.Job(s, jobs[i]) is null) return Refused("所持していない魔剣かソウルです");
                if (!girls.Add(weapons[i])) return Refused("同じ魔剣は一つの装備にしか編成できません");
                // A girl already standing in this deck stays (a deck away on a hunt is sent back unchanged).
                var standing = (stored["user_weapon_ids"] as JsonArray ?? []).Any(w => JsonFields.Whole(w, out var n) && n == weapons[i]);
                // The stored deck is still unchanged at this point, so standing compares against
                // the line-up before this save. The weapon can't be null here, since ownership was
                // checked above.
                if (!standing && GirlStates.Refusal(s, Armory.Weapon(s, weapons[i])!, GirlUse.Deck) is { } why) return Refused(why);
            }
            // Testing the first position is enough: a girl further back would already have been
            // refused for the gap, so an empty first position means an empty deck.
            if (Num(d, "sequence") == 1 && weapons[0] == 0) return Refused("装備1のリーダーは外せません");
            changes.Add((stored, weapons, jobs, pictures));
        }
        // Decks left out of the request keep their girls, so a girl sent elsewhere must not stand in one of them.
        var sent = changes.Select(c => c.Deck).ToHashSet();
        // The set compares nodes by reference, so this relies on Armory.Deck returning the same
        // objects that Armory.Decks lists. Moving a girl from deck 2 to deck 3 therefore needs
        // both decks in the request; sending deck 3 alone is refused while deck 2 still holds her.
        foreach (var other in Armory.Decks(s).OfType<JsonObject>().Where(d => !sent.Contains(d)))
            if (Enumerable.Range(0, Armory.Positions).Any(i => IdAt(other["user_weapon_ids"] as JsonArray, i) is var id && id > 0 && girls.Contains(id)))
                return Refused("同じ魔剣は一つの装備にしか編成できません");
        // Nothing below can refuse any more. Zeros are written too, so each stored array keeps one
        // entry per position and the three arrays stay aligned by index.
        foreach (var (deck, weapons, jobs, pictures) in changes)
        {
            deck["user_weapon_ids"] = new JsonArray([.. weapons.Select(w => (JsonNode)w)]);
            deck["user_job_ids"] = new JsonArray([.. jobs.Select(j => (JsonNode)j)]);
            deck["user_picture_ids"] = new JsonArray([.. pictures.Select(p => (JsonNode)p)]);
        }
        // Must come after the writes, because the texture is worked out from deck 1 as stored. The
        // copy kept on the player record is what Face shows later.
        var textureId = LeaderJobTexture(s);
        s.Player["job_texture_id"] = textureId;
        return new JsonObject { ["job_texture_id"] = textureId, ["user_decks"] = Armory.WireDecks(s) };
    });

    /// <summary>
    /// Goes from deck 1's first job id to the player's job, then to its master job id, then to that
    /// row's texture. Without a master row or a texture_id the master job id itself is used, and
    /// without a job the result is 0.
    /// </summary>
    private int LeaderJobTexture(PlayerState s)
    {
        var first = Armory.Deck(s, 1);
        var jobId = first?["user_job_ids"] is JsonArray ids ? IdAt(ids, 0) : 0;
        var masterJobId = jobId > 0 ? Armory.Job(s, jobId)?.Int("job_id") ?? 0 : 0;
        return MasterJob(masterJobId)?.Int("texture_id", masterJobId) ?? masterJobId;
    }

    /// <summary>
    /// Scans the table and returns the master row itself, or null for an unknown id or a missing
    /// table. Clone the row before putting it in a reply, since a JSON node can have only one
    /// parent.
    /// </summary>
    private JsonObject? MasterJob(int id) => (_master()["jobs"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(j => j.Int("id") == id);

    private JsonObject? MasterWeapon(int id) => (_master()["weapons"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(w => w.Int("id") == id);

    /// <summary>The party skills of a deck: the leader's skill over the whole deck, each job's skills on its own position.</summary>
    private JsonObject DeckSkills(RouteRequest r) => r.Player(s =>
    {
        var deck = Armory.Deck(s, r.Int("user_deck_sequence") ?? 0);
        if (deck is null) return Refused("装備が見つかりません");
        var skills = new JsonArray();
        var weaponIds = deck["user_weapon_ids"] as JsonArray;
        var jobIds = deck["user_job_ids"] as JsonArray;
        // An empty first position or an id the player no longer holds just leaves this entry out;
        // the job skills below are still listed.
        if (IdAt(weaponIds, 0) is var leaderId and > 0 && Armory.Weapon(s, leaderId) is { } leader)
        {
            var name = MasterWeapon(leader.Int("weapon_id"))?["name"]?.GetValue<string>() ?? "";
            skills.Add(new JsonObject
            {
                ["label_name"] = "魔剣", ["label_color"] = "#C04040", ["owner_type"] = "weapon", ["owner_name"] = name,
                ["category"] = "攻撃", ["name"] = "リーダーの誇り", ["description"] = "部隊全員の攻撃力が少し上がる。",
                ["positions"] = new JsonArray(1, 2, 3),
            });
        }
        for (var i = 0; i < Armory.Positions; i++)
        {
            // A position is skipped when it has no job, when the job isn't the player's or when
            // master data lacks its row. Positions in the reply count from 1, so index 0 is sent
            // as 1.
            if (IdAt(jobIds, i) is not (var jobId and > 0) || Armory.Job(s, jobId) is not { } job || MasterJob(job.Int("job_id")) is not { } master) continue;
            foreach (var skill in (master["job_skills"] as JsonArray ?? []).OfType<JsonObject>())
                skills.Add(new JsonObject
                {
                    ["label_name"] = "ソウル", ["label_color"] = "#4060C0", ["owner_type"] = "job", ["owner_name"] = master["name"]?.DeepClone(),
                    ["category"] = "ソウル", ["name"] = skill["name"]?.DeepClone(), ["description"] = skill["description"]?.DeepClone(),
                    ["positions"] = new JsonArray(i + 1),
                });
        }
        return new JsonObject { ["user_deck_skills"] = skills };
    });

    /// <summary>Refills the girls' MP from the player's pool; refused whole when the pool is short or a girl is not the player's.</summary>
    private JsonObject Supply(RouteRequest r) => r.Player(s =>
    {
        if (r.Body is not JsonObject body || body["id"] is not JsonArray ids || ids.Count == 0) return Refused("補給する魔剣を選択してください");
        var girls = new List<JsonObject>();
        foreach (var node in ids)
        {
            // Contains compares by reference, so the same id sent twice is refused as long as
            // Armory.Weapon returns the same object for it. Without this a girl's missing MP would
            // be charged twice.
            if (Num(node) is not (var id and > 0) || Armory.Weapon(s, id) is not { } girl || girls.Contains(girl))
                return Refused("補給できない魔剣が含まれています");
            girls.Add(girl);
        }
        // Each girl costs what she lacks, and never less than 0, so one above her maximum can't
        // lower the price for the others. Girls at 40 of 100 and 120 of 100 cost 60 + 0 = 60, and
        // a pool of 50 refuses both.
        var cost = girls.Sum(g => Math.Max(0, g.Int("max_mp") - g.Int("mp")));
        var mp = s.Player.Int("mp");
        if (mp < cost) return Refused("MPが不足しています");
        mp -= cost;
        s.Player["mp"] = mp;
        // One row per girl, in the order of the request like user_weapons below. Supply leaves
        // affection as it is, so before and after are equal and the difference is 0.
        var growths = new JsonArray();
        foreach (var g in girls)
        {
            g["mp"] = g.Int("max_mp");
            var affection = g.Int("affection");
            growths.Add(new JsonObject
            {
                ["max_affection"] = g.Int("max_affection", 100), ["affection_difference"] = 0, ["before_affection"] = affection,
                ["after_affection"] = affection, ["before_affection_rank"] = 0, ["after_affection_rank"] = 0, ["affection_up"] = false,
            });
        }
        return new JsonObject
        {
            ["mp"] = mp,
            ["mp_recovery_unit_time"] = s.Player.Int("mp_recovery_unit_time", 180),
            ["next_mp_recovery_time"] = s.Player.Int("next_mp_recovery_time"),
            ["mp_recovery_boosted"] = false,
            ["user_weapons"] = new JsonArray([.. girls.Select(g => g.DeepClone())]),
            ["affection_growths"] = growths,
        };
    });

    // ---- deck patterns ----

    private static JsonArray Patterns(PlayerState s) => ArrayOf(Of(s), "user_deck_patterns");

    /// <summary>
    /// Replaces the player's pages by <paramref name="count"/> pages (ids 601…, named "メモN"), of at most
    /// <paramref name="maximum"/>; <paramref name="fill"/> gives a page's girls and jobs by number, empty when null.
    /// </summary>
    public static void SetPatterns(PlayerState s, int count, int maximum, Func<int, (int[] Weapons, int[] Jobs)?>? fill = null)
    {
        var doc = Of(s);
        doc["max_user_deck_pattern_count"] = maximum;
        // The next free id after the pages made here: a count of 3 makes 601 to 603 and leaves 604
        // for the first page UnlockPattern adds.
        doc["next_pattern_id"] = 601 + count;
        var pages = new JsonArray();
        for (var n = 1; n <= count; n++)
        {
            // A missing fill and a fill that returns null for this page end the same way, in
            // arrays of zeros.
            var (weapons, jobs) = fill?.Invoke(n) ?? (new int[Armory.Positions], new int[Armory.Positions]);
            pages.Add(new JsonObject
            {
                ["id"] = 600 + n, ["sequence"] = n, ["name"] = $"メモ{n}",
                ["user_weapon_ids"] = new JsonArray([.. weapons.Select(w => (JsonNode)w)]),
                ["user_job_ids"] = new JsonArray([.. jobs.Select(j => (JsonNode)j)]),
            });
        }
        doc["user_deck_patterns"] = pages;
    }

    /// <summary>
    /// Returns the stored page itself, so SavePattern and RenamePattern change the document by
    /// writing to it. Null means no page has that sequence.
    /// </summary>
    private static JsonObject? Pattern(PlayerState s, int sequence) =>
        Patterns(s).OfType<JsonObject>().FirstOrDefault(p => p.Int("sequence") == sequence);

    private static JsonObject PatternList(PlayerState s)
    {
        var doc = Of(s);
        var list = new JsonArray();
        foreach (var p in Patterns(s).OfType<JsonObject>())
        {
            var weapons = new JsonArray();
            var jobs = new JsonArray();
            for (var i = 0; i < Armory.Positions; i++)
            {
                // Pages store only ids, and the girl is looked up at each read, so the reply shows
                // her present state. An empty position, or a girl no longer held, becomes null and
                // keeps its place, so index still equals position.
                weapons.Add(IdAt(p["user_weapon_ids"] as JsonArray, i) is var w and > 0 ? Armory.Weapon(s, w)?.DeepClone() : null);
                jobs.Add(IdAt(p["user_job_ids"] as JsonArray, i) is var j and > 0 ? Armory.Job(s, j)?.DeepClone() : null);
            }
            list.Add(new JsonObject
            {
                ["id"] = p.Int("id"), ["sequence"] = p.Int("sequence"), ["name"] = p["name"]?.DeepClone(),
                ["user_weapons"] = weapons, ["user_jobs"] = jobs,
            });
        }
        // The fallbacks 10 and 50 are the same ones UnlockPattern uses, so the limit and price
        // shown match those enforced. Change them in both places together.
        return new JsonObject
        {
            ["max_user_deck_pattern_count"] = doc.Int("max_user_deck_pattern_count", 10),
            ["user_deck_pattern_unlock_diamond_cost"] = doc.Int("user_deck_pattern_unlock_diamond_cost", 50),
            ["user_deck_patterns"] = list,
        };
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+2", " 2" and "-1" fail, as does a number too large
    /// for int. All give 0, which matches no page, since pages are numbered from 1.
    /// </summary>
    private static int Sequence(RouteRequest r) =>
        int.TryParse(r.Segments["sequence"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>A page keeps girls and jobs by the player's own ids; a girl needs her job and the page fills from the front.</summary>
    private static JsonObject SavePattern(RouteRequest r) => r.Player(s =>
    {
        if (Pattern(s, Sequence(r)) is not { } page || r.Body is not JsonObject body) return Refused("装備メモが見つかりません");
        var weapons = new int[Armory.Positions];
        var jobs = new int[Armory.Positions];
        var gap = false;
        for (var i = 0; i < Armory.Positions; i++)
        {
            // The number stands in the middle of these names, as in user_weapon1_id, while the
            // deck save has it at the end, as in user_weapon_id1.
            weapons[i] = Num(body, $"user_weapon{i + 1}_id");
            jobs[i] = Num(body, $"user_job{i + 1}_id");
            if ((weapons[i] == 0) != (jobs[i] == 0)) return Refused("魔剣とソウルは組で登録してください");
            if (weapons[i] == 0) { gap = true; continue; }
            if (gap || Armory.Weapon(s, weapons[i]) is not { } girl || Armory.Job(s, jobs[i]) is null) return Refused("装備メモの内容が正しくありません");
            // No exception is made here for a girl already on the page: if her state rules out
            // deck use, saving the page is refused even when she isn't moved.
            if (GirlStates.Refusal(s, girl, GirlUse.Deck) is { } why) return Refused(why);
        }
        // Zeros are left out so that empty positions don't count as duplicates. For 5, 8, 5 there
        // are two distinct ids but three entries, so the page is refused.
        if (weapons.Where(w => w > 0).Distinct().Count() != weapons.Count(w => w > 0)) return Refused("同じ魔剣は一度しか登録できません");
        // Only the memo page changes; the player's decks are not touched by saving one.
        page["user_weapon_ids"] = new JsonArray([.. weapons.Select(w => (JsonNode)w)]);
        page["user_job_ids"] = new JsonArray([.. jobs.Select(j => (JsonNode)j)]);
        return [];
    });

    private static JsonObject RenamePattern(RouteRequest r) => r.Player(s =>
    {
        if (Pattern(s, Sequence(r)) is not { } page) return Refused("装備メモが見つかりません");
        // Newlines go first and the trim second, so a name of only blanks and newlines ends up
        // empty and gets the same name UnlockPattern gives a new page. The length is checked on
        // what remains.
        var name = (r.Text("name") ?? "").Replace("\n", "", StringComparison.Ordinal).Trim();
        if (name.Length == 0) name = "未登録";
        if (name.Length > 20) return Refused("名前が長すぎます");
        page["name"] = name;
        return [];
    });

    private static JsonObject UnlockPattern(RouteRequest r) => r.Player(s =>
    {
        var doc = Of(s);
        var held = doc.Int("transaction_id");
        var sent = r.Long("transaction_id");
        // A retry after a lost reply gets the page it paid for again.
        if (KeptReplies.Find(doc, "last_unlock", sent, UnlockKey) is { } again) return again;
        // The test for 0 matters because a used transaction leaves 0 in the document; without it a
        // request with id 0 would equal the held value and pass.
        if (sent is not { } id || id != held || id == 0) return Refused("取引が見つかりません");
        // Cleared before the checks on page count and diamonds, so a refusal by either also uses
        // up the transaction and the player has to confirm again.
        doc["transaction_id"] = 0;
        var pages = Patterns(s);
        if (pages.Count >= doc.Int("max_user_deck_pattern_count", 10)) return Refused("これ以上装備メモを追加できません");
        var cost = doc.Int("user_deck_pattern_unlock_diamond_cost", 50);
        var diamonds = s.Player.Int("diamond_amount");
        if (diamonds < cost) return Refused("ダイヤが不足しています");
        diamonds -= cost;
        s.Player["diamond_amount"] = diamonds;
        var next = doc.Int("next_pattern_id", 1000);
        doc["next_pattern_id"] = next + 1;
        // One above the highest sequence, not the count plus one: pages 1, 2 and 4 give 5. With no
        // pages, DefaultIfEmpty supplies 0 and the first page gets 1.
        var sequence = pages.OfType<JsonObject>().Select(p => p.Int("sequence")).DefaultIfEmpty(0).Max() + 1;
        pages.Add(new JsonObject
        {
            ["id"] = next, ["sequence"] = sequence, ["name"] = "未登録",
            ["user_weapon_ids"] = new JsonArray(0, 0, 0), ["user_job_ids"] = new JsonArray(0, 0, 0),
        });
        // Kept only after the page is added and paid for, so refusals aren't replayed. A repeat
        // with the same transaction id is answered by the Find call above, before anything is
        // charged.
        return KeptReplies.Keep(doc, "last_unlock", sent, UnlockKey, new JsonObject { ["diamond_amount"] = diamonds });
    });

    /// <summary>
    /// Builds a new object on each read, so every caller has one without a parent. Find and Keep
    /// must be given the same content for a retry to be recognised.
    /// </summary>
    private static JsonObject UnlockKey => new() { ["kind"] = "deck_pattern" };

    // ---- profile ----

    private JsonObject UserDetail(RouteRequest r) => r.Player(s =>
    {
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return Refused("ユーザーが見つかりません");
        // The player's own profile returns early, so it carries no blocking or stamp fields and
        // leaves no footprint.
        if (id == s.Account.UserId)
        {
            var own = OwnDetail(s);
            GuildRoutes.Describe(s, id, (JsonObject)own["user"]!, own);
            return own;
        }
        var scripted = Scripted(id);
        JsonObject detail;
        JsonObject user;
        if (scripted is not null)
        {
            // Both parts are cloned because the row is shared. The nested detail becomes the top
            // level of the reply and is removed from the user, which is then placed inside it, the
            // same shape OwnDetail gives.
            detail = (JsonObject)(scripted["detail"]?.DeepClone() ?? new JsonObject());
            user = (JsonObject)scripted.DeepClone();
            user.Remove("detail");
            user["leader_weapon"] = MasterWeapon(user.Int("leader_weapon_id"))?.DeepClone();
            user["current_job"] = MasterJob(user.Int("current_job_id"))?.DeepClone();
            user["job_texture_id"] = user.Int("current_job_id");
            detail["user"] = user;
        }
        else if (People.Real(s, id) is { } peer)
        {
            // Another real player: her profile as she reads it herself, but what is hers alone (her guild's removal rights).
            detail = OwnDetail(peer);
            // The user inside the detail was built from the peer's state, so the lines below edit
            // this reply and only then add what depends on the visitor.
            user = (JsonObject)detail["user"]!;
            user["last_login"] = People.LastLogin(s.Now, peer.LastLogin);
            if (user["guild"] is JsonObject theirs)
            {
                theirs["can_remove_member"] = false;
                theirs["remove_member_error_message"] = "このメンバーは除名できません";
            }
        }
        else return Refused("ユーザーが見つかりません");
        GuildRoutes.Describe(s, id, user, detail);
        // A real player's profile keeps the visitor's footprint; the scripted ones keep none.
        if (scripted is null) ChatChannelRoutes.LeaveFootprint(s, id);
        var doc = Of(s);
        // The list is the visitor's own, so this tells whether she blocked the profile's owner,
        // not the other way round.
        detail["blocking"] = ArrayOf(doc, "blocked_user_ids").Any(n => n is JsonValue v && v.TryGetValue<int>(out var b) && b == id);
        var next = (doc["stamp_times"] as JsonObject)?.Int(id.ToString(CultureInfo.InvariantCulture)) ?? 0;
        // A time that has passed is sent as 0, and SendStamp compares the same way, so 0 here
        // means its wait check would pass.
        detail["next_chat_stamp_sendable_time"] = next > s.Now.ToUnixTimeSeconds() ? next : 0;
        return detail;
    });

    private JsonObject? Scripted(int id) => _scripted.FirstOrDefault(u => u.Int("id") == id);

    /// <summary>An area-war rival as the users list keeps a scripted player: her card and the record her row shows.</summary>
    private static JsonObject RivalUser(JsonObject rival) => new()
    {
        ["id"] = rival.Int("user_id"),
        ["name"] = rival["name"]?.DeepClone(),
        ["rank"] = 10 + 5 * rival.Int("star_count"),
        ["comment"] = rival["comment"]?.DeepClone() ?? "",
        ["pvp_class"] = rival["pvp_class"]?.DeepClone() ?? "",
        ["title"] = new JsonObject { ["name"] = rival["title_name"]?.DeepClone() ?? "" },
        ["leader_weapon_id"] = rival.Int("weapon_id"),
        ["weapon_texture_id"] = rival.Int("weapon_texture_id"),
        ["current_job_id"] = rival.Int("job_id"),
        ["detail"] = new JsonObject
        {
            ["daily_attack_win_count"] = rival.Int("daily_attack_win_count"),
            ["daily_attack_lose_count"] = rival.Int("daily_attack_lose_count"),
            ["daily_defense_win_count"] = rival.Int("daily_defense_win_count"),
            ["pvp_records"] = new JsonArray(),
        },
    };

    /// <summary>The title the player wears, or null.</summary>
    public static JsonNode? WornTitle(PlayerState s)
    {
        // The worn title must also be among the owned ones; a title_id with no matching entry
        // gives null. The stored node itself is returned, so Face clones it before use.
        var doc = Of(s);
        var titleId = doc.Int("title_id");
        return (doc["user_titles"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(t => t.Int("title_id") == titleId)?["title"];
    }

    /// <summary>What every card of the player shows, her own and the ones others read: name, rank, title, class, comment, leader, job.</summary>
    public static JsonObject Face(PlayerState s)
    {
        var doc = Of(s);
        var titleId = doc.Int("title_id");
        var first = Armory.Deck(s, 1);
        // The leader is the girl home stands as the secretary, so choosing another changes the profile too.
        var leader = HomeRoutes.Leader(s);
        // The job is read from deck 1's first position, independently of the leader above, and is
        // null when that position is empty.
        var job = IdAt(first?["user_job_ids"] as JsonArray, 0) is var j and > 0 ? Armory.Job(s, j) : null;
        var leaderWeaponId = leader?.Int("weapon_id") ?? 0;
        return new JsonObject
        {
            ["id"] = s.Account.UserId,
            ["name"] = s.Player["name"]?.DeepClone(),
            ["rank"] = s.Player.Int("rank"),
            ["comment"] = doc["comment"]?.DeepClone() ?? "",
            ["title_id"] = titleId,
            ["title"] = WornTitle(s)?.DeepClone(),
            ["pvp_class"] = OwnClass,
            ["leader_weapon_id"] = leaderWeaponId,
            ["weapon_texture_id"] = leader?.Int("weapon_texture_id") ?? leaderWeaponId,
            ["leader_user_weapon"] = leader?.DeepClone(),
            ["current_job_id"] = job?.Int("job_id") ?? 0,
            ["job_texture_id"] = s.Player.Int("job_texture_id"),
        };
    }

    /// <summary>
    /// Adds to Face what needs master data or the guild. OwnDetail also calls it with another
    /// player's state, so it must read everything from s.
    /// </summary>
    private JsonObject OwnUser(PlayerState s)
    {
        var user = Face(s);
        user["leader_weapon"] = MasterWeapon(user.Int("leader_weapon_id"))?.DeepClone();
        user["current_job"] = MasterJob(user.Int("current_job_id"))?.DeepClone();
        user["guild"] = GuildRoutes.GuildFor(s, s.Account.UserId);
        return user;
    }

    /// <summary>
    /// Also serves other real players' profiles, with s as the peer, so nothing here may depend on
    /// who is asking. Totals over an empty list come out as 0.
    /// </summary>
    private JsonObject OwnDetail(PlayerState s)
    {
        var weapons = Armory.Weapons(s).OfType<JsonObject>().ToList();
        var jobs = Armory.Jobs(s).OfType<JsonObject>().ToList();
        var tally = ResultRoutes.Tallies(s);
        return new JsonObject
        {
            ["title_count"] = (Of(s)["user_titles"] as JsonArray)?.Count ?? 0,
            ["user_weapon_count"] = weapons.Count,
            ["user_weapon_total_level"] = weapons.Sum(w => w.Int("level")),
            ["user_weapon_total_mature"] = weapons.Sum(w => w.Int("mature")),
            ["user_weapon_total_battle_power"] = weapons.Sum(Armory.BattlePower),
            ["current_quest_name"] = QuestProgress.CurrentQuestName(s, _master()),
            ["tower"] = TowerRoutes.Reached(s, _tower),
            ["user_job_count"] = jobs.Count,
            ["user_job_total_level"] = jobs.Sum(j => j.Int("level")),
            ["user_picture_count"] = Armory.Pictures(s).Count,
            ["pvp_records"] = new JsonArray(),
            ["attack_win_count"] = tally.Win,
            ["attack_lose_count"] = tally.Lose,
            ["daily_attack_win_count"] = tally.DailyWin,
            ["daily_attack_lose_count"] = tally.DailyLose,
            ["user"] = OwnUser(s),
        };
    }

    /// <summary>Name or comment: a refused text answers error_reason (no error type), so the profile keeps the old one.</summary>
    private JsonObject UpdateMy(RouteRequest r) => r.Player(s =>
    {
        // One call changes one field: when both are sent the name is taken and the comment isn't
        // looked at.
        var name = r.Text("name");
        var comment = r.Text("comment");
        if (name is null && comment is null) return Refused("変更する内容がありません");
        var text = (name ?? comment)!.Replace("\n", "", StringComparison.Ordinal);
        // Runs on the text without newlines, so a word split over two lines is still found. It
        // matches anywhere in the text and ignores case.
        if (RefusedWords.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase)))
            return new JsonObject { ["error_reason"] = "ng_word" };
        if (name is not null)
        {
            text = text.Trim();
            // The tutorial's naming reads a bad length the same way as a refused word.
            if (text.Length == 0 || text.Length > NameLimit) return new JsonObject { ["error_reason"] = "name_length" };
            s.Player["name"] = text;
        }
        else
        {
            // Comments aren't trimmed, so outer spaces count towards the limit. An empty comment
            // is accepted and clears the old one.
            if (text.Length > CommentLimit) return Refused("コメントは42文字以内で入力してください");
            Of(s)["comment"] = text;
        }
        return new JsonObject { ["user"] = OwnUser(s) };
    });

    private static JsonObject UpdateTitle(RouteRequest r) => r.Player(s =>
    {
        var id = r.Int("title_id") ?? 0;
        var doc = Of(s);
        // Only a title in the player's own list can be worn, which keeps title_id pointing at an
        // entry WornTitle can find.
        var owned = (doc["user_titles"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(t => t.Int("title_id") == id);
        if (owned is null) return Refused("称号が見つかりません");
        doc["title_id"] = id;
        return new JsonObject { ["title"] = owned["title"]?.DeepClone() };
    });

    private JsonObject SendStamp(RouteRequest r) => r.Player(s =>
    {
        var target = r.Int("target_user_id") ?? 0;
        if (target == s.Account.UserId) return Refused("自分にはスタンプを送れません");
        if (Scripted(target) is null && People.Real(s, target) is null)
            return Refused("ユーザーが見つかりません");
        var doc = Of(s);
        if (ArrayOf(doc, "blocked_user_ids").Any(n => n is JsonValue v && v.TryGetValue<int>(out var b) && b == target)) return Refused("ブロック中のユーザーです");
        // The map is made on the first stamp and keyed by the target's id as text, the same key
        // UserDetail reads.
        if (doc["stamp_times"] is not JsonObject times) doc["stamp_times"] = times = [];
        var key = target.ToString(CultureInfo.InvariantCulture);
        var now = s.Now.ToUnixTimeSeconds();
        // The comparison is strict: a stamp sent at second 1000 stores 4600, so 4599 is refused
        // and 4600 goes through.
        if (times.Int(key) > now) return Refused("まだスタンプを送れません");
        // A wait that is over says nothing any more, so the list holds only the players still waited on.
        foreach (var over in times.Where(t => times.Int(t.Key) <= now).Select(t => t.Key).ToList()) times.Remove(over);
        var next = (int)(now + StampWaitSeconds);
        times[key] = next;
        // A real player finds it among her stamps; a scripted one reads none.
        if (Scripted(target) is null) ChatChannelRoutes.DeliverStamp(s, target, r.Int("chat_stamp_id") ?? 1);
        return new JsonObject { ["next_chat_stamp_sendable_time"] = next };
    });

    private static JsonObject CancelBlock(RouteRequest r) => r.Player(s =>
    {
        var target = r.Int("target_user_id") ?? 0;
        var blocked = ArrayOf(Of(s), "blocked_user_ids");
        // Finds the stored node and not just its value, so the removal below takes out exactly
        // that entry. Entries that don't read as an int are passed over.
        var entry = blocked.FirstOrDefault(n => n is JsonValue v && v.TryGetValue<int>(out var b) && b == target);
        if (entry is null) return Refused("ブロックしていないユーザーです");
        blocked.Remove(entry);
        return new JsonObject { ["result_message"] = "ブロックを解除しました" };
    });
}
