using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// What a guild owns besides its members: emblems (four equipped, one per coloured slot, raised by investing Platinum
/// or the guild's reinforce item), its title, its wallpaper and its shared storage. A guild other players can be in (a
/// house: founded, or a scripted guild joined) keeps its state in a shared document ("guild_ID") all its members
/// change; the starter guild (nobody else can be in it) keeps its own per guild id in the document "guild_emblem".
/// Either starts from the fixture's set, and a dissolved guild's stays behind.
/// Every refusal is an "Error" reply: it stores nothing.
/// </summary>
public sealed class GuildEmblemRoutes : IRouteModule
{
    public const string Document = "guild_emblem";
    public const int Platinum = 2004;

    public string Name => "guild_emblem";

    // The fixture's set, the same file for every server of a process; the level table is the master data's.
    private static JsonObject _catalog = [];
    private static Dictionary<int, (int Title, int Background)> _scripted = [];

    public void Map(RouteTable routes)
    {
        _catalog = routes.Fixtures.Load("emblems.json");
        // A scripted guild wears its own title and wallpaper (fixtures/guild/others.json), kept once a player joins it.
        _scripted = (routes.FixturesOf("guild").Load("others.json")["guilds"] as JsonArray ?? []).OfType<JsonObject>()
            .ToDictionary(g => g.Int("id"), g => (Title: g.Int("title_id"), Background: g.Int("background_id")));

        routes.Get("/guilds/{id}/guild_emblems", r => r.Player(s => Officer(r, s, officerOnly: false) is { } why ? Refused(why) : EmblemList(r.Server.MasterData(), s)));
        routes.Post("/guilds/{id}/guild_emblems/replace", Replace)
            .Count("remove_guild_emblem_id", 1, FieldBounds.Id).Count("select_guild_emblem_id", 1, FieldBounds.Id);
        routes.Post("/guilds/{id}/guild_emblems/invest", Invest)
            .Count("emblem_id", 1, FieldBounds.Id).Count("item_id", 1, FieldBounds.Id).Count("amount", 1, MaxInvest);
        routes.Get("/guild_emblems/{id}/parameter_changes", ParameterChanges);
        routes.Get("/guild_titles", r => r.Player(s => Own(s) is null ? Refused(NotMember) : new JsonObject { ["guild_titles"] = Catalog("titles") }));
        routes.Post("/guild_titles/select", SelectTitle).Count("guild_title_id", 1, FieldBounds.Id);
        routes.Get("/guild_backgrounds", r => r.Player(s => Own(s) is null ? Refused(NotMember) : new JsonObject { ["guild_backgrounds"] = Catalog("backgrounds") }));
        routes.Post("/guild_backgrounds/{id}/select", SelectBackground);
        routes.Get("/guild_shared_items", r => r.Player(s => Own(s) is { } state ? SharedItems(r.Server.MasterData(), s, state) : Refused(NotMember)));
        routes.Post("/guild_shared_items/give", Give).Count("item_id", 1, FieldBounds.Id).Count("quantity", 1, FieldBounds.Quantity);
    }

    /// <summary>The most one investment may carry: above every emblem's whole level table.</summary>
    public const int MaxInvest = 10_000_000;

    private const string NotMember = "ギルドに所属していません";

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    // ---- what the guild's own replies carry ----

    /// <summary>Fills the guild detail of the player's own guild: equipped emblems, wallpaper and title.</summary>
    public static void Decorate(RouteRequest r, PlayerState s, JsonObject detail)
    {
        if (Own(s) is not { } state) return;
        detail["guild_emblems"] = Equipped(r.Server.MasterData(), state);
        detail["guild_background_texture_id"] = ById(Catalog("backgrounds"), state.Int("background_id"))?.Int("texture_id") ?? 0;
        if (detail["guild"] is JsonObject guild) guild["guild_title"] = ById(Catalog("titles"), state.Int("title_id"))?.DeepClone();
    }

    /// <summary>
    /// Fills another guild's detail with its title and wallpaper: a house's as its members chose them, a scripted guild
    /// nobody is in as the fixture dresses it (nothing is stored for it).
    /// </summary>
    public static void DecorateOther(PlayerState s, int guildId, bool housed, JsonObject detail)
    {
        var state = housed ? s.Shared(SharedName(guildId), () => NewState(guildId)) : NewState(guildId);
        detail["guild_background_texture_id"] = ById(Catalog("backgrounds"), state.Int("background_id"))?.Int("texture_id") ?? 0;
        if (detail["guild"] is JsonObject guild) guild["guild_title"] = ById(Catalog("titles"), state.Int("title_id"))?.DeepClone();
    }

    /// <summary>A house's title as its members chose it (the fixture's dressing until they do), for the guild lists' rows.</summary>
    public static JsonNode? HouseTitle(PlayerState s, int guildId)
    {
        var state = s.Shared(SharedName(guildId), () => NewState(guildId));
        return ById(Catalog("titles"), state.Int("title_id"))?.DeepClone();
    }

    /// <summary>A scripted guild's title as the fixture dresses it, for the guild lists' rows.</summary>
    public static JsonNode? ScriptedTitle(int guildId) => ById(Catalog("titles"), NewState(guildId).Int("title_id"))?.DeepClone();

    /// <summary>
    /// The equipped emblems' effects in force in the guild's battle, slot by slot: the emblem's name, level, slot, picture
    /// and its level's effect (as the reinforcement form words it); none outside a guild.
    /// </summary>
    public static JsonArray BattleEffects(JsonObject master, PlayerState s)
    {
        var list = new JsonArray();
        if (Own(s) is not { } state) return list;
        foreach (var record in Equipped(master, state).OfType<JsonObject>())
        {
            var emblem = record["emblem"] as JsonObject;
            var level = record.Int("level", 1);
            var percentage = Levels(master, record.Int("emblem_id")).FirstOrDefault(l => l.Int("level") == level)?.Int("effect_percentage") ?? 0;
            list.Add(new JsonObject
            {
                ["name"] = (string?)emblem?["name"] ?? "",
                ["emblem_level"] = level,
                ["emblem_position"] = emblem?.Int("position") ?? 0,
                ["description"] = $"{(string?)emblem?["description"] ?? ""} (+{percentage}%)",
                ["texture_id"] = emblem?.Int("texture_id") ?? 0,
            });
        }
        return list;
    }

    /// <summary>Fills "/my/guild": the reinforce item and the player's membership record (its role decides what an officer may do).</summary>
    public static void DecorateMyGuild(PlayerState s, JsonObject reply)
    {
        if (Own(s) is null) return;
        reply["guild_reinforce_item_id"] = _catalog.Int("reinforce_item_id");
        reply["guild_user"] ??= new JsonObject { ["user_id"] = s.Account.UserId, ["guild_role"] = RoleOf(s, s.Account.UserId)?.DeepClone() };
    }

    // ---- the stored state ----

    private static JsonObject? GuildDoc(PlayerState s) => s.Json(GuildRoutes.Document);

    private static JsonObject? Member(JsonObject doc, int userId) =>
        (doc["members"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(m => m.Int("user_id") == userId);

    private static JsonObject? RoleOf(PlayerState s, int userId)
    {
        var doc = GuildDoc(s)!;
        var id = Member(doc, userId)?.Int("role_id") ?? 0;
        return (doc["roles"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(r => id > 0 && r.Int("id") == id);
    }

    private static int GuildId(PlayerState s) =>
        GuildDoc(s) is { } doc && doc["guild"] is JsonObject g && Member(doc, s.Account.UserId) is not null ? g.Int("id") : 0;

    /// <summary>The name of the document a shared guild's state is kept in.</summary>
    public static string SharedName(int guildId) => "guild_" + guildId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's guild's state, seeded from the fixture on first use; none outside a guild.</summary>
    private static JsonObject? Own(PlayerState s)
    {
        var id = GuildId(s);
        if (id == 0) return null;
        if (GuildRoutes.IsShared(s)) return s.Shared(SharedName(id), () => NewState(id));
        var doc = s.Json(Document);
        if (doc["guilds"] is not JsonObject guilds) doc["guilds"] = guilds = [];
        var key = id.ToString(CultureInfo.InvariantCulture);
        if (guilds[key] is JsonObject state) return state;
        guilds[key] = state = NewState(id);
        return state;
    }

    /// <summary>A guild kept in its master's records that takes another id keeps what it owns, under the new id.</summary>
    public static void Rekey(PlayerState s, int oldId, int newId)
    {
        if (s.Json(Document)["guilds"] is not JsonObject guilds || guilds[oldId.ToString(CultureInfo.InvariantCulture)] is not JsonObject state) return;
        guilds.Remove(oldId.ToString(CultureInfo.InvariantCulture));
        guilds[newId.ToString(CultureInfo.InvariantCulture)] = state;
    }

    /// <summary>
    /// A guild kept in its founder's records before becoming a house brings what it owns along, under its house id; a
    /// house that already has a state keeps it.
    /// </summary>
    public static void MoveToShared(PlayerState s, int oldId, int newId)
    {
        if (s.Json(Document)["guilds"] is not JsonObject guilds || guilds[oldId.ToString(CultureInfo.InvariantCulture)] is not JsonObject state) return;
        guilds.Remove(oldId.ToString(CultureInfo.InvariantCulture));
        s.Shared(SharedName(newId), () => (JsonObject)state.DeepClone());
    }

    private static JsonObject NewState(int id)
    {
        var emblems = new JsonArray();
        var next = 1;
        foreach (var e in (_catalog["emblems"] as JsonArray ?? []).OfType<JsonObject>())
            emblems.Add(new JsonObject { ["id"] = id * 100 + next++, ["emblem_id"] = e.Int("id"), ["exp"] = 0, ["created_time"] = 1_700_000_000 + next });
        var equipped = new JsonArray();
        foreach (var masterId in (_catalog["equipped"] as JsonArray ?? []).Select(n => n!.GetValue<int>()))
            equipped.Add(emblems.OfType<JsonObject>().First(e => e.Int("emblem_id") == masterId).Int("id"));
        var storage = new JsonObject();
        foreach (var item in (_catalog["shared_items"] as JsonArray ?? []).OfType<JsonObject>())
            storage[item.Int("item_id").ToString(CultureInfo.InvariantCulture)] = item.Int("quantity");
        return new JsonObject
        {
            ["emblems"] = emblems,
            ["equipped"] = equipped,
            ["storage"] = storage,
            ["title_id"] = _scripted.TryGetValue(id, out var dress) && dress.Title > 0 ? dress.Title : (Catalog("titles").FirstOrDefault() as JsonObject)?.Int("id") ?? 0,
            ["background_id"] = _scripted.TryGetValue(id, out var ground) && ground.Background > 0 ? ground.Background : (Catalog("backgrounds").FirstOrDefault() as JsonObject)?.Int("id") ?? 0,
        };
    }

    private static JsonArray Catalog(string name) => (JsonArray)(_catalog[name] ?? new JsonArray()).DeepClone();

    private static JsonObject? ById(JsonArray list, int id) => list.OfType<JsonObject>().FirstOrDefault(o => o.Int("id") == id);

    /// <summary>Why the player may not act on the guild of the path (not theirs; an officer's action by a plain member); else none.</summary>
    private static string? Officer(RouteRequest r, PlayerState s, bool officerOnly)
    {
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == 0 || GuildId(s) != id)
            return "ギルドが見つかりません";
        return !officerOnly || IsOfficer(s) ? null : "この操作は役職者のみ行えます";
    }

    private static bool IsOfficer(PlayerState s) => (string?)RoleOf(s, s.Account.UserId)?["key"] is "master" or "sub_master";

    // ---- emblems ----

    private static IEnumerable<JsonObject> Levels(JsonObject master, int emblemId) =>
        (master["emblem_levels"] as JsonArray ?? []).OfType<JsonObject>().Where(l => l.Int("emblem_id") == emblemId).OrderBy(l => l.Int("level"));

    /// <summary>An owned emblem as the client reads it: its level follows from its experience through the level table.</summary>
    private static JsonObject Record(JsonObject master, JsonObject owned, JsonArray equippedIds)
    {
        var masterId = owned.Int("emblem_id");
        var levels = Levels(master, masterId).ToList();
        var exp = owned.Int("exp");
        var current = levels.LastOrDefault(l => l.Int("min_exp") <= exp);
        var next = current is null ? null : levels.FirstOrDefault(l => l.Int("level") > current.Int("level"));
        var id = owned.Int("id");
        return new JsonObject
        {
            ["id"] = id,
            ["emblem_id"] = masterId,
            ["level"] = current?.Int("level") ?? 1,
            ["exp"] = exp,
            ["exp_to_next_level"] = next is null ? 0 : next.Int("min_exp") - exp,
            ["selected"] = equippedIds.Any(n => n!.GetValue<int>() == id),
            ["max_level"] = levels.Count == 0 ? 1 : levels[^1].Int("level"),
            ["created_time"] = owned.Int("created_time"),
            ["emblem"] = ById(Catalog("emblems"), masterId)?.DeepClone(),
        };
    }

    private static int MaxExp(IEnumerable<JsonObject> levels) => levels.LastOrDefault()?.Int("min_exp") ?? 0;

    private static IEnumerable<JsonObject> Owned(JsonObject state) => (state["emblems"] as JsonArray ?? []).OfType<JsonObject>();

    private static JsonArray Equipped(JsonObject master, JsonObject state)
    {
        var ids = (JsonArray)state["equipped"]!;
        var list = new JsonArray();
        foreach (var id in ids.Select(n => n!.GetValue<int>()))
            if (Owned(state).FirstOrDefault(e => e.Int("id") == id) is { } owned) list.Add(Record(master, owned, ids));
        return list;
    }

    private static JsonObject EmblemList(JsonObject master, PlayerState s)
    {
        var state = Own(s)!;
        var ids = (JsonArray)state["equipped"]!;
        var list = new JsonArray();
        foreach (var e in Owned(state)) list.Add(Record(master, e, ids));
        return new JsonObject { ["guild_emblems"] = list };
    }

    private JsonObject ParameterChanges(RouteRequest r) => r.Player(s =>
    {
        if (Own(s) is not { } state) return Refused(NotMember);
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || Owned(state).FirstOrDefault(e => e.Int("id") == id) is not { } owned)
            return Refused("紋章が見つかりません");
        var master = r.Server.MasterData();
        var record = Record(master, owned, (JsonArray)state["equipped"]!);
        var name = (string?)record["emblem"]?["description"] ?? "";
        var rows = new JsonArray();
        foreach (var l in Levels(master, owned.Int("emblem_id")))
            rows.Add(new JsonObject
            {
                ["level"] = l.Int("level"),
                ["min_exp"] = l.Int("min_exp"),
                ["max_exp"] = l.Int("max_exp"),
                ["effect_texts"] = new JsonArray($"{name} (+{l.Int("effect_percentage")}%)"),
            });
        return new JsonObject { ["guild_emblem"] = record, ["guild_emblem_parameter_changes"] = rows };
    });

    /// <summary>An officer swaps a slot's emblem for an owned one of the same colour; the slot's own emblem changes nothing.</summary>
    private JsonObject Replace(RouteRequest r) => r.Player(s =>
    {
        if (Officer(r, s, officerOnly: true) is { } why) return Refused(why);
        var state = Own(s)!;
        var equipped = (JsonArray)state["equipped"]!;
        int removeId = r.Int("remove_guild_emblem_id") ?? 0, selectId = r.Int("select_guild_emblem_id") ?? 0;
        var slot = equipped.Select(n => n!.GetValue<int>()).ToList().IndexOf(removeId);
        var chosen = Owned(state).FirstOrDefault(e => e.Int("id") == selectId);
        var removed = Owned(state).FirstOrDefault(e => e.Int("id") == removeId);
        if (slot < 0 || removed is null) return Refused("その紋章は装備されていません");
        if (chosen is null) return Refused("紋章が見つかりません");
        int Position(JsonObject e) => ById(Catalog("emblems"), e.Int("emblem_id"))?.Int("position") ?? 0;
        if (Position(chosen) != Position(removed)) return Refused("その紋章はこの枠に装備できません");
        equipped[slot] = selectId;
        return [];
    });

    /// <summary>
    /// Investing raises an emblem's experience by the amount, up to its last level's start; only what it takes is
    /// spent. Platinum is the player's own; the guild's reinforce item comes from the storage, and only an officer
    /// may spend it.
    /// </summary>
    private JsonObject Invest(RouteRequest r) => r.Player(s =>
    {
        if (Officer(r, s, officerOnly: false) is { } why) return Refused(why);
        var state = Own(s)!;
        var master = r.Server.MasterData();
        var itemId = r.Int("item_id") ?? 0;
        var amount = (long)(r.Int("amount") ?? 0);
        var masterId = r.Int("emblem_id") ?? 0;
        var owned = Owned(state).FirstOrDefault(e => e.Int("emblem_id") == masterId);
        if (owned is null) return Refused("紋章が見つかりません");
        var reinforceId = _catalog.Int("reinforce_item_id");
        if (itemId != Platinum && itemId != reinforceId) return Refused("このアイテムは使えません");
        if (itemId == reinforceId && !IsOfficer(s)) return Refused("ギルドの共有アイテムは役職者のみ使えます");
        var storage = (JsonObject)state["storage"]!;
        var key = itemId.ToString(CultureInfo.InvariantCulture);
        long held = itemId == Platinum ? s.Player.Int("platinum_amount") : storage.Int(key);
        if (amount > held) return Refused(itemId == Platinum ? "プラチナが足りません" : "共有アイテムが足りません");
        var room = MaxExp(Levels(master, masterId)) - (long)owned.Int("exp");
        if (room <= 0) return Refused("この紋章はこれ以上強化できません");
        var spent = Math.Min(amount, room);
        var before = Record(master, owned, (JsonArray)state["equipped"]!);
        owned["exp"] = (int)(owned.Int("exp") + spent);
        var remaining = (int)(held - spent);
        if (itemId == Platinum) s.Player["platinum_amount"] = remaining;
        else storage[key] = remaining;
        var after = Record(master, owned, (JsonArray)state["equipped"]!);
        var item = (master["items"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == itemId);
        return new JsonObject
        {
            ["platinum_amount"] = s.Player.Int("platinum_amount"),
            ["remaining_amount"] = remaining,
            ["guild_emblems"] = new JsonArray(after),
            ["exp_growth"] = new JsonObject
            {
                ["before_level"] = before.Int("level"),
                ["after_level"] = after.Int("level"),
                ["before_exp"] = before.Int("exp"),
                ["after_exp"] = after.Int("exp"),
                ["exp"] = (int)spent,
            },
            ["item"] = new JsonObject { ["id"] = itemId, ["name"] = item?["name"]?.DeepClone() },
        };
    });

    // ---- title and wallpaper ----

    private JsonObject SelectTitle(RouteRequest r) => r.Player(s =>
    {
        if (Own(s) is not { } state) return Refused(NotMember);
        if (!IsOfficer(s)) return Refused("この操作は役職者のみ行えます");
        var id = r.Int("guild_title_id") ?? 0;
        if (ById(Catalog("titles"), id) is null) return Refused("称号が見つかりません");
        state["title_id"] = id;
        return [];
    });

    private JsonObject SelectBackground(RouteRequest r) => r.Player(s =>
    {
        if (Own(s) is not { } state) return Refused(NotMember);
        if (!IsOfficer(s)) return Refused("この操作は役職者のみ行えます");
        if (!int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || ById(Catalog("backgrounds"), id) is null)
            return Refused("壁紙が見つかりません");
        state["background_id"] = id;
        return [];
    });

    // ---- shared storage ----

    private static JsonObject SharedItems(JsonObject master, PlayerState s, JsonObject state)
    {
        var storage = (JsonObject)state["storage"]!;
        var items = new JsonArray();
        var gives = new List<int>();
        foreach (var def in Catalog("shared_items").OfType<JsonObject>().Select(d => (JsonObject)d.DeepClone()))
        {
            def["link_to"] = LinkOf(master, def);
            def["quantity"] = storage.Int(def.Int("item_id").ToString(CultureInfo.InvariantCulture));
            items.Add(def);
            if (def.Int("give_item_id") is var give and > 0 && !gives.Contains(give)) gives.Add(give);
        }
        return new JsonObject { ["guild_shared_items"] = items, ["item_quantities"] = Held(master, s, gives) };
    }

    /// <summary>
    /// A stock's link: the one its item has in the master data (an item got elsewhere is used there, not given), else
    /// the stock's own ("" given, "disable" neither).
    /// </summary>
    private static string LinkOf(JsonObject master, JsonObject def)
    {
        var row = (master["items"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == def.Int("item_id"));
        return (string?)row?["link_to"] is { Length: > 0 } link ? link : (string?)def["link_to"] ?? "";
    }

    /// <summary>What the player holds of each item, named from the master data.</summary>
    private static JsonArray Held(JsonObject master, PlayerState s, IEnumerable<int> itemIds)
    {
        var held = new JsonArray();
        foreach (var id in itemIds)
        {
            var row = (master["items"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == id);
            held.Add(new JsonObject
            {
                ["item_id"] = id,
                ["item_name"] = row?["name"]?.DeepClone(),
                ["description"] = row?["description"]?.DeepClone(),
                ["quantity"] = Inventory.Count(s, id),
            });
        }
        return held;
    }

    /// <summary>
    /// The guild record's item counts (the guild menu's header): what the player holds of the emblems' reinforcement
    /// item and of each item the shared storage takes; none outside a guild.
    /// </summary>
    public static JsonArray HeaderItems(JsonObject master, PlayerState s)
    {
        ArgumentNullException.ThrowIfNull(master);
        if (Own(s) is null) return [];
        var ids = new List<int>();
        if (_catalog.Int("reinforce_item_id") is var reinforce and > 0) ids.Add(reinforce);
        foreach (var give in Catalog("shared_items").OfType<JsonObject>().Select(d => d.Int("give_item_id")))
            if (give > 0 && !ids.Contains(give)) ids.Add(give);
        return Held(master, s, ids);
    }

    /// <summary>
    /// Whether the item is one of the guild's shared stocks (bought in its shop for the guild, never kept by the player).
    /// </summary>
    public static bool IsSharedStock(int itemId) => SharedStock(itemId) is not null;

    // Read in place: the purchase path asks per item, and nothing here changes the catalogue.
    private static JsonObject? SharedStock(int itemId) =>
        (_catalog["shared_items"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(i => i.Int("item_id") == itemId);

    /// <summary>
    /// How many more of a shared stock the player's guild has room for; 0 outside a guild.
    /// </summary>
    public static long StockRoom(PlayerState s, int itemId)
    {
        if (Own(s) is not { } state || SharedStock(itemId) is not { } def) return 0;
        return Math.Max(0, def.Int("max_quantity") - (long)((JsonObject)state["storage"]!).Int(itemId.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Puts a bought shared stock into the player's guild's storage, within its room (checked before the purchase).</summary>
    public static void Store(PlayerState s, int itemId, int count)
    {
        if (Own(s) is not { } state) return;
        var storage = (JsonObject)state["storage"]!;
        var key = itemId.ToString(CultureInfo.InvariantCulture);
        storage[key] = (int)Math.Min(int.MaxValue, storage.Int(key) + Math.Min(count, StockRoom(s, itemId)));
    }

    /// <summary>A gift: the count fits the stock's room and is paid in full by the give item the member holds.</summary>
    private JsonObject Give(RouteRequest r) => r.Player(s =>
    {
        if (Own(s) is not { } state) return Refused(NotMember);
        var itemId = r.Int("item_id") ?? 0;
        long count = r.Int("quantity") ?? 0;
        if (Catalog("shared_items").OfType<JsonObject>().FirstOrDefault(i => i.Int("item_id") == itemId) is not { } def
            || LinkOf(r.Server.MasterData(), def).Length > 0)
            return Refused("このアイテムは提供できません");
        var storage = (JsonObject)state["storage"]!;
        var key = itemId.ToString(CultureInfo.InvariantCulture);
        var stock = (long)storage.Int(key);
        if (stock + count > def.Int("max_quantity")) return Refused("共有倉庫がいっぱいです");
        var price = count * Math.Max(0, def.Int("cost"));
        if (price > int.MaxValue || !Inventory.Spend(s, def.Int("give_item_id"), (int)price)) return Refused("提供するアイテムが足りません");
        storage[key] = (int)(stock + count);
        return [];
    });
}
