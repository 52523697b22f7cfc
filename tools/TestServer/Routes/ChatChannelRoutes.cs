using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The chat's channels (world rooms, area, guild, questions, recruiting, spells, notices, the guild-battle log and the
/// stamps others sent), the player's invite serial and the redeeming of codes. Scripted players' posts come from the
/// fixture, each due at a time after the player's first chat request; what the players post is stored in the shared
/// document "chat_posts", so every player of the server reads every other's posts, and a scripted player answers each
/// a few seconds later. The footer's ticker reads the newest of those shared posts in the world rooms, the player's area
/// and her guild; the shared chat starts with a few posts of scripted players (fixture "recent_seed"), stamped once when
/// the store first opens it. The player's own state (the scripted lines' start, blocks, the pin, reports, the serial) is
/// her document "chat_channels"; everything is there after a restart.
/// </summary>
public sealed class ChatChannelRoutes : IRouteModule
{
    public const string Document = "chat_channels";

    /// <summary>The posts of every player of the server, per channel.</summary>
    public const string SharedDocument = "chat_posts";

    /// <summary>The newest posts a channel keeps; older ones are dropped as new ones come.</summary>
    public const int KeptPosts = 500;

    /// <summary>The refusal of a post a word of the list is in; the client shows its own text for an empty message.</summary>
    public const string NgWordReason = "NgWord";

    /// <summary>The longest post, in characters: the chat's input field holds as many.</summary>
    public const int MaxLength = 200;

    /// <summary>The most posts one ticker reply carries: the newest of them.</summary>
    public const int RecentLimit = 20;

    /// <summary>The channels the ticker reads beside the area's and the guild's, with the tab each is shown under and the option that shows it.</summary>
    private static readonly (string Channel, string Tab, string Option)[] RecentWorlds =
        [("world1", "ワールド", "show_world1_messages"), ("world2", "ワールド2", "show_world2_messages"), ("world3", "ワールド3", "show_world3_messages")];

    /// <summary>The ticker's tabs of the player's own lines: her notices, the footprints left on her profile, the stamps sent to her.</summary>
    public const string NoticeTab = "お知らせ", FootprintTab = "足跡", StampTab = "スタンプ";

    /// <summary>A ticker line of a stamp, which carries no words of its own.</summary>
    public const string StampLine = "スタンプが届きました";

    /// <summary>The refusal of a longer post, naming the limit.</summary>
    public const string TooLong = "メッセージは200文字以内で入力してください";

    /// <summary>Null for a post body that may be stored (cleaned, 1 to <see cref="MaxLength"/> characters); else the refusal's text.</summary>
    public static string? BodyRefusal(string? body) =>
        body is not { Length: > 0 } ? "メッセージがありません" : PlayerText.Characters(body) > MaxLength ? TooLong : null;

    public string Name => Document;

    private JsonObject _script = [];
    private JsonObject _serials = [];
    private List<JsonObject> _players = [];
    private Dictionary<string, JsonObject> _campaigns = [];
    private JsonObject _recentSeed = [];

    public void Map(RouteTable routes)
    {
        _script = routes.Fixtures.Load("script.json");
        _serials = routes.Fixtures.Load("serials.json");
        _recentSeed = routes.Fixtures.Load("recent_seed.json");
        // The scripted players are the profile's, so a sender's name opens the same player.
        _players = (routes.FixturesOf("party").Load("users.json")["users"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        // The campaign codes the gacha screen's spell box takes are codes like any other.
        _campaigns = (routes.FixturesOf("gacha").Load("schedules.json")["serials"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(c => c["code"] is not null).ToDictionary(c => c["code"]!.GetValue<string>().ToUpperInvariant(), c => c);

        routes.Get("/world_messages", r => r.Player(s => World(r, s) is { } room ? List(r, s, $"world{room}") : NoRoom()));
        routes.Post("/world_messages", r => r.Player(s => World(r, s) is { } room ? Post(r, s, $"world{room}", null) : NoRoom()))
            .Count("number", 1, 3);
        routes.Get("/areas/{id}/messages", r => r.Player(s => AreaList(r, s)));
        routes.Post("/areas/{id}/messages", r => r.Player(s => Post(r, s, "area:" + PathId(r), null)));
        routes.Get("/question_messages", r => r.Player(s => List(r, s, "question")));
        routes.Post("/question_messages", r => r.Player(s => Post(r, s, "question", null)));
        routes.Get("/guild_invitation_messages", r => r.Player(s => List(r, s, "invitation")));
        routes.Post("/guild_invitation_messages", r => r.Player(s => Post(r, s, "invitation", null)));
        routes.Get("/serial_messages", r => r.Player(s => List(r, s, "spell")));
        routes.Post("/serial_messages", r => r.Player(s => PostSpell(r, s))).Count("user_invite_serial_id", 1, FieldBounds.Id);
        routes.Get("/messages/private", r => r.Player(s => List(r, s, "notice")));
        routes.Get("/guild_battle_messages", r => r.Player(s => List(r, s, "battle_log")));
        routes.Get("/user_chat_stamp_histories", r => r.Player(s => List(r, s, "one_word")));
        routes.Get("/messages/recent", r => r.Player(s => Recent(r, s)));

        // The guild's own posts are the guild module's; this lists them with the scripted members' and keeps the pin.
        routes.Get("/guilds/{id}/guild_messages", r => r.Player(s => GuildList(r, s)));
        routes.Post("/guild_messages/{id}/pin", r => r.Player(s => Pin(r, s)));
        routes.Post("/guilds/{id}/guild_messages/unpin", r => r.Player(s => Unpin(r, s)));

        routes.Post("/messages/reports", r => r.Player(s => Report(r, s)));
        routes.Post("/user_blockings", r => r.Player(s => Block(r, s))).Count("target_user_id", 1, FieldBounds.Id);

        routes.Get("/user_invite_serials/data", r => r.Player(s => SerialData(r, s)));
        routes.Post("/serial_codes/use", r => r.Player(s => UseCode(r, s)));
        routes.Get("/used_user_invite_serials", r => r.Player(s => UsedSerials(r, s)));
    }

    // ---- the player's document ----

    private static long Now(RouteRequest r) => r.Server.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The player's chat document; the scripted posts are timed from its first use.</summary>
    private static JsonObject Doc(RouteRequest r, PlayerState s)
    {
        var doc = s.Json(Document);
        if (doc["started"] is null) doc["started"] = Now(r);
        return doc;
    }

    /// <summary>Whom the player blocked: the profile's list, which its unblock also changes.</summary>
    private static JsonArray BlockList(PlayerState s)
    {
        var party = s.Json(PartyRoutes.Document);
        if (party["blocked_user_ids"] is JsonArray list) return list;
        list = [];
        party["blocked_user_ids"] = list;
        return list;
    }

    private static HashSet<int> Blocked(PlayerState s) =>
        BlockList(s).Select(n => n is JsonValue v && v.TryGetValue<long>(out var i) ? (int)i : 0).ToHashSet();

    /// <summary>The shared posts of one channel, oldest first.</summary>
    private JsonArray SharedPosts(PlayerState s, string channel)
    {
        var doc = SharedChat(s);
        var all = (JsonObject)doc["channels"]!;
        if (all[channel] is JsonArray list) return list;
        list = [];
        all[channel] = list;
        return list;
    }

    /// <summary>The shared chat, its scripted first posts laid in once, each as old as the seed says from that moment.</summary>
    private JsonObject SharedChat(PlayerState s)
    {
        var doc = s.Shared(SharedDocument, () => new JsonObject());
        if (doc["channels"] is not JsonObject channels) doc["channels"] = channels = [];
        if (doc["seeded"] is not null) return doc;
        var now = s.Now.ToUnixTimeSeconds();
        doc["seeded"] = now;
        foreach (var seed in (_recentSeed["posts"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var channel = seed["channel"]?.GetValue<string>() ?? "world1";
            if (channels[channel] is not JsonArray list) channels[channel] = list = [];
            var id = NextId(s);
            var m = Sender(seed.Int("user_id"));
            m["id"] = id;
            m["class_name"] = "Message";
            m["body"] = seed["body"]?.DeepClone();
            m["created_time"] = now - seed.Int("age_seconds");
            m["message_gid"] = $"{channel}-post-{id}";
            m["message_type"] = "Other";
            list.Add(m);
        }
        return doc;
    }

    /// <summary>A new shared post's id, above every id a player's own document gave before the posts were shared.</summary>
    private static int NextId(PlayerState s)
    {
        var doc = s.Shared(SharedDocument, () => new JsonObject());
        var id = doc.Int("next_id", 3_000_000);
        doc["next_id"] = id + 1;
        return id;
    }

    // ---- channels ----

    private static int? World(RouteRequest r, PlayerState s) => r.Int("number") is { } n and >= 1 and <= 3 ? n : null;

    private static JsonObject NoRoom() => RouteRequest.Error("Error", "チャットルームが見つかりません");

    private static int PathId(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id
        : throw new BadRequestException("the id is not a positive number");

    private static int GuildId(PlayerState s) =>
        s.Json(GuildRoutes.Document)["guild"] is JsonObject g && GuildRoutes.GuildFor(s, s.Account.UserId) is not null ? g.Int("id") : 0;

    /// <summary>The channel's messages posted at or after "from" (all without it), oldest first, due ones only.</summary>
    private JsonObject List(RouteRequest r, PlayerState s, string channel)
    {
        var doc = Doc(r, s);
        var now = Now(r);
        var from = r.Long("from") ?? 0;
        var script = _script["channels"]?[ScriptKey(channel)] as JsonArray ?? [];
        var started = doc.Int("started");
        var blocked = Blocked(s);
        var all = new List<JsonObject>();
        for (var i = 0; i < script.Count; i++)
        {
            var line = (JsonObject)script[i]!;
            all.Add(Scripted(line, channel, i, started + line.Int("after"), blocked));
        }
        // A post kept in the player's own document by an older store, then everyone's.
        var own = doc["posts"] is JsonObject kept && kept[channel] is JsonArray ownPosts ? ownPosts : [];
        // The footprints others left on her profile are among her notices.
        var shared = channel switch
        {
            "notice" => SharedPosts(s, channel).Concat(SharedPosts(s, Footprints(s.Account.UserId))),
            "one_word" => SharedPosts(s, channel).Concat(SharedPosts(s, StampsTo(s.Account.UserId))),
            _ => SharedPosts(s, channel),
        };
        foreach (var post in own.Concat(shared)) all.Add(Wire((JsonObject)post!, s, blocked));
        var messages = new JsonArray();
        foreach (var m in all.Where(m => m.Int("created_time") <= now && m.Int("created_time") >= from).OrderBy(m => m.Int("created_time")))
            messages.Add(m);
        return new JsonObject { ["reload_interval"] = _script.Int("reload_interval", 5), ["messages"] = messages };
    }

    private static string ScriptKey(string channel) => channel.StartsWith("area:", StringComparison.Ordinal) ? "area" : channel;

    private JsonObject AreaList(RouteRequest r, PlayerState s)
    {
        var area = PathId(r);
        var reply = List(r, s, "area:" + area.ToString(CultureInfo.InvariantCulture));
        reply["area"] = new JsonObject { ["id"] = area, ["name"] = AreaName(r, area) };
        return reply;
    }

    private static string AreaName(RouteRequest r, int area) =>
        r.Server.MasterData()["areas"] is JsonArray areas && areas.OfType<JsonObject>().FirstOrDefault(a => a.Int("id") == area)?["name"]?.GetValue<string>() is { } name
            ? name : "エリア" + area.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The ticker's poll: the shared posts of the world rooms, the area the player stands in and her guild, and, once her
    /// chat has begun, her notices, footprints and the stamps sent to her, posted at or after "from" (half an hour back
    /// without it) and due now, the newest <see cref="RecentLimit"/> of them oldest first, each named by its tab; blocked
    /// senders left out, and each kind only while her options' chat-log switch of it is on.
    /// </summary>
    private JsonObject Recent(RouteRequest r, PlayerState s)
    {
        var now = Now(r);
        var from = r.Long("from") ?? now - 1800;
        var blocked = Blocked(s);
        var found = new List<JsonObject>();
        // Read before the guild's list, which begins her chat.
        var begun = s.Json(Document)["started"] is JsonValue start ? start.GetValue<long>() : (long?)null;
        void Add(IEnumerable<JsonObject> posts, string tab)
        {
            foreach (var post in posts)
            {
                var t = post.Int("created_time");
                if (t < from || t > now || blocked.Contains(post.Int("user_id"))) continue;
                var m = Wire(post, s, blocked);
                m["tab_name"] = tab;
                found.Add(m);
            }
        }
        bool On(string option) => OptionRoutes.IsOn(s, option);
        foreach (var (channel, tab, option) in RecentWorlds)
            if (On(option)) Add(SharedPosts(s, channel).OfType<JsonObject>(), tab);
        var stands = QuestProgress.Of(s).Int("current_area_id");
        var area = stands > 0 ? stands : s.Player.Int("normal_area_id");
        if (area > 0 && On("show_area_messages")) Add(SharedPosts(s, "area:" + area.ToString(CultureInfo.InvariantCulture)).OfType<JsonObject>(), "エリア");
        // The guild's members' posts, not the scripted line each member meets on her own first visit.
        if (GuildId(s) is var guild and > 0 && On("show_guild_messages")) Add(GuildMessages(r, s, guild).Messages.Where(m => m.Int("id") >= GuildMessageBase), "ギルド");
        // Her own lines are timed from her chat's start, which the ticker does not begin; what came before is the
        // channels' history, not news.
        if (begun is { } started)
        {
            IEnumerable<JsonObject> Since(string channel) => Lines(List(r, s, channel)).Where(m => m.Int("created_time") >= started);
            var notices = Since("notice").ToList();
            if (On("show_private_messages")) Add(notices.Where(m => m["message_type"]?.GetValue<string>() != "Footprint"), NoticeTab);
            if (On("show_footprint_messages")) Add(notices.Where(m => m["message_type"]?.GetValue<string>() == "Footprint"), FootprintTab);
            if (On("show_chat_stamp_messages"))
                Add(Since("one_word").Select(m => { if (m["body"]?.GetValue<string>() is not { Length: > 0 }) m["body"] = StampLine; return m; }), StampTab);
        }
        var messages = new JsonArray();
        foreach (var m in found.OrderBy(m => m.Int("created_time")).ThenBy(m => m.Int("id")).TakeLast(RecentLimit)) messages.Add(m);
        return new JsonObject { ["reload_interval"] = _recentSeed.Int("reload_interval", 20), ["messages"] = messages };
    }

    private static IEnumerable<JsonObject> Lines(JsonObject list) => (list["messages"] as JsonArray ?? []).OfType<JsonObject>();

    private static string Footprints(int userId) => "footprints:" + userId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The visitor's footprint among the notices of the player whose profile she opened (at most one an hour from one
    /// visitor), kept in the shared chat as the other's posts are.
    /// </summary>
    public static void LeaveFootprint(PlayerState visitor, int visitedId)
    {
        var doc = visitor.Shared(SharedDocument, () => new JsonObject());
        if (doc["channels"] is not JsonObject channels) doc["channels"] = channels = [];
        var key = Footprints(visitedId);
        if (channels[key] is not JsonArray list) channels[key] = list = [];
        var now = visitor.Now.ToUnixTimeSeconds();
        var me = visitor.Account.UserId;
        if (list.OfType<JsonObject>().Any(m => m.Int("user_id") == me && m.Int("created_time") > now - 3600)) return;
        var name = visitor.Player["name"]?.GetValue<string>() ?? "";
        var m = Own(visitor, NextId(visitor), name + "さんがあなたのプロフィールを見に来ました", now, key);
        m["message_type"] = "Footprint";
        list.Add(m);
        while (list.Count > KeptPosts) list.RemoveAt(0);
    }

    private static string StampsTo(int userId) => "stamps:" + userId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A stamp sent from a profile, among the stamps of the player it was sent to (her stamp channel), kept in the shared
    /// chat as the other's posts are; the sender's waits are the profile's to keep.
    /// </summary>
    public static void DeliverStamp(PlayerState sender, int targetId, int stampId)
    {
        var doc = sender.Shared(SharedDocument, () => new JsonObject());
        if (doc["channels"] is not JsonObject channels) doc["channels"] = channels = [];
        var key = StampsTo(targetId);
        if (channels[key] is not JsonArray list) channels[key] = list = [];
        var m = Own(sender, NextId(sender), "", sender.Now.ToUnixTimeSeconds(), key);
        m["message_type"] = "Stamp";
        m["chat_stamp_texture_id"] = stampId;
        list.Add(m);
        while (list.Count > KeptPosts) list.RemoveAt(0);
    }

    /// <summary>A scripted player's line as the wire carries it: the sender's profile joined in, shown as written.</summary>
    private JsonObject Scripted(JsonObject line, string channel, int index, long created, HashSet<int> blocked)
    {
        var user = line.Int("user_id");
        var m = Sender(user);
        m["id"] = 1000 + index;
        m["class_name"] = channel switch { "spell" => "SerialMessage", "notice" => "PrivateMessage", _ => "Message" };
        m["body"] = line["body"]?.DeepClone();
        m["created_time"] = created;
        m["message_gid"] = $"{ScriptKey(channel)}-{index}";
        m["message_type"] = line["message_type"]?.DeepClone() ?? "Other";
        if (line["text_align"] is { } align) m["text_align"] = align.DeepClone();
        if (line["chat_stamp_texture_id"] is { } stamp) m["chat_stamp_texture_id"] = stamp.DeepClone();
        if (line["code"] is { } code)
        {
            m["is_serial"] = true;
            m["body_for_copy"] = code.DeepClone();
        }
        m["blocking"] = blocked.Contains(user);
        return m;
    }

    private JsonObject Sender(int userId)
    {
        var m = new JsonObject { ["user_id"] = userId };
        if (_script["users"]?[userId.ToString(CultureInfo.InvariantCulture)] is JsonObject u)
            foreach (var (k, v) in u) m[k] = v?.DeepClone();
        else if (_players.FirstOrDefault(p => p.Int("id") == userId) is { } p)
        {
            m["name"] = p["name"]?.DeepClone();
            m["title_name"] = (p["title"] as JsonObject)?["name"]?.DeepClone();
            m["weapon_id"] = p["leader_weapon_id"]?.DeepClone();
            m["weapon_texture_id"] = p["weapon_texture_id"]?.DeepClone();
            m["pvp_class_id"] = (p["detail"] as JsonObject)?.Int("pvp_class_id") ?? 0;
            m["guild_id"] = (p["guild"] as JsonObject)?.Int("id") ?? 0;
            m["married"] = p["leader_married"]?.GetValue<bool>() == true;
        }
        return m;
    }

    /// <summary>A stored post as the wire carries it: the player's own are "Mine", another player's "Other".</summary>
    private static JsonObject Wire(JsonObject post, PlayerState s, HashSet<int> blocked)
    {
        var m = (JsonObject)post.DeepClone();
        var mine = m.Int("user_id") == s.Account.UserId;
        if (mine) m["message_type"] = "Mine";
        else if (m["message_type"]?.GetValue<string>() == "Mine") m["message_type"] = "Other";
        m["blocking"] = !mine && blocked.Contains(m.Int("user_id"));
        return m;
    }

    // ---- posting ----

    /// <summary>
    /// Stores the player's post (answered by a scripted player a few seconds on); a word of the list is refused with a
    /// reason and no text, an empty or too long body with an "Error".
    /// </summary>
    private JsonObject Post(RouteRequest r, PlayerState s, string channel, Action<JsonObject>? decorate)
    {
        var body = r.Text("body") ?? "";
        if (BodyRefusal(body) is { } refused) return RouteRequest.Error("Error", refused);
        if (_script["ng_words"] is JsonArray words && words.Any(w => w?.GetValue<string>() is { Length: > 0 } word && body.Contains(word, StringComparison.Ordinal)))
            return new JsonObject { ["error_reason"] = NgWordReason, ["error_message"] = "" };
        Doc(r, s);
        var now = Now(r);
        var posts = SharedPosts(s, channel);
        var id = NextId(s);
        var m = Own(s, id, body, now, channel);
        decorate?.Invoke(m);
        posts.Add(m);
        if (_script["replies"] is JsonArray { Count: > 0 } replies)
        {
            var line = (JsonObject)replies[posts.Count % replies.Count]!;
            var reply = Sender(line.Int("user_id"));
            var replyId = NextId(s);
            reply["id"] = replyId;
            reply["class_name"] = "Message";
            reply["body"] = line["body"]?.DeepClone();
            reply["created_time"] = now + _script.Int("reply_after", 3);
            reply["message_gid"] = $"{channel}-post-{replyId}";
            reply["message_type"] = "Other";
            posts.Add(reply);
        }
        while (posts.Count > KeptPosts) posts.RemoveAt(0);
        return new JsonObject { ["message"] = m.DeepClone() };
    }

    private static JsonObject Own(PlayerState s, int id, string body, long now, string channel) => new()
    {
        ["id"] = id,
        ["class_name"] = "Message",
        ["user_id"] = s.Account.UserId,
        ["name"] = s.Player["name"]?.DeepClone(),
        // The title the player wears, as the member list and the profile show it.
        ["title_name"] = (PartyRoutes.WornTitle(s) as JsonObject)?["name"]?.DeepClone() ?? "",
        // Her class's badge beside her name, as the scripted players' rows carry theirs.
        ["pvp_class_id"] = s.Player.Int("pvp_class_id", 1),
        ["weapon_texture_id"] = s.Player["weapon_texture_id"]?.DeepClone(),
        ["body"] = body,
        ["created_time"] = now,
        ["message_gid"] = $"{channel}-post-{id}",
        ["message_type"] = "Mine",
        ["guild_id"] = GuildId(s),
    };

    /// <summary>A spell: the player's own invite serial only; the message carries its code to copy, and a scripted player uses it.</summary>
    private JsonObject PostSpell(RouteRequest r, PlayerState s)
    {
        var doc = Doc(r, s);
        var serial = Serial(doc, s);
        if (r.Int("user_invite_serial_id") != serial.Int("id")) return RouteRequest.Error("Error", "招待コードが見つかりません");
        var reply = Post(r, s, "spell", m =>
        {
            m["class_name"] = "SerialMessage";
            m["is_serial"] = true;
            m["body_for_copy"] = serial["code"]?.DeepClone();
        });
        if (reply["message"] is not null && _players.Count > 0)
        {
            var uses = doc["serial_uses"] as JsonArray ?? [];
            doc["serial_uses"] = uses;
            if (uses.Count < _serials.Int("max_uses", 5))
            {
                var at = Now(r) + _serials.Int("use_after", 3);
                IssuerReward(s, s.Account.UserId, AllUses(s, doc).Count, at);
                var shared = SharedCode(s, serial);
                shared["scripted_uses"] = shared.Int("scripted_uses") + 1;
                uses.Add(new JsonObject { ["user_id"] = _players[uses.Count % _players.Count].Int("id"), ["created_time"] = at });
            }
        }
        return reply;
    }

    // ---- guild ----

    private JsonObject GuildList(RouteRequest r, PlayerState s)
    {
        var guildId = GuildId(s);
        if (guildId == 0 || PathId(r) != guildId) return RouteRequest.Error("Error", "ギルドに所属していません");
        var (messages, pinned) = GuildMessages(r, s, guildId);
        var wire = new JsonArray();
        foreach (var m in messages) wire.Add(m);
        return new JsonObject { ["reload_interval"] = _script.Int("reload_interval", 5), ["messages"] = wire, ["pinned_message"] = pinned };
    }

    /// <summary>The guild's due messages, oldest first, and the pinned one.</summary>
    private (List<JsonObject> Messages, JsonObject? Pinned) GuildMessages(RouteRequest r, PlayerState s, int guildId)
    {
        var doc = Doc(r, s);
        var now = Now(r);
        var messages = new List<JsonObject>();
        var master = s.Json(GuildRoutes.Document)["guild"]?.AsObject().Int("master_user_id") == s.Account.UserId;
        var script = _script["channels"]?["guild"] as JsonArray ?? [];
        var blocked = Blocked(s);
        for (var i = 0; i < script.Count; i++)
        {
            var line = (JsonObject)script[i]!;
            // A guild's chat is its members': a scripted line only where its sender is one.
            if (GuildRoutes.GuildFor(s, line.Int("user_id")) is null) continue;
            var m = Scripted(line, "guild", i, doc.Int("started") + line.Int("after"), blocked);
            m["guild_id"] = guildId;
            m["room_number"] = "";
            messages.Add(m);
        }
        // The guild module keeps each post with its time; one kept before it did gets its time when it is first listed.
        var times = doc["guild_times"] as JsonArray ?? [];
        doc["guild_times"] = times;
        var posted = s.Json(GuildRoutes.Document)["messages"] as JsonArray ?? [];
        for (var i = 0; i < posted.Count; i++)
        {
            if (i >= times.Count) times.Add(now);
            var post = (JsonObject)posted[i]!;
            var at = post["created_time"] is JsonValue stamped ? stamped.GetValue<long>() : times[i]!.GetValue<long>();
            var m = Own(s, GuildMessageId(i), post["body"]?.GetValue<string>() ?? "", at, "guild");
            m["message_gid"] = $"guild-{guildId}-{i}";
            m["room_number"] = post["room_number"]?.DeepClone() ?? "";
            if (post.Int("user_id") != s.Account.UserId) Another(s, m, post.Int("user_id"));
            messages.Add(m);
        }
        foreach (var m in messages) m["pinnable"] = master;
        var due = messages.Where(m => m.Int("created_time") <= now).OrderBy(m => m.Int("created_time")).ToList();
        var pin = doc.Int("pin");
        return (due, due.FirstOrDefault(m => pin != 0 && m.Int("id") == pin)?.DeepClone().AsObject());
    }

    /// <summary>Makes a guild post another member's: her name, title and leader from the scripted users or her kept profile.</summary>
    private void Another(PlayerState s, JsonObject m, int userId)
    {
        m["message_type"] = "Other";
        var sender = Sender(userId);
        if (sender["name"] is null)
        {
            // Not the viewer's own looks, which the post was dressed in.
            var known = GuildRoutes.KnownPlayer(s, userId);
            sender["name"] = known?["name"]?.DeepClone() ?? "";
            sender["title_name"] = (known?["title"] as JsonObject)?["name"]?.DeepClone() ?? "";
            sender["weapon_id"] = known?.Int("leader_weapon_id") ?? 0;
            sender["weapon_texture_id"] = known?.Int("weapon_texture_id") ?? 0;
        }
        foreach (var (k, v) in sender) m[k] = v?.DeepClone();
    }

    private const int GuildMessageBase = 2_000_000;

    private static int GuildMessageId(int index) => GuildMessageBase + index;

    private JsonObject Pin(RouteRequest r, PlayerState s)
    {
        var id = PathId(r);
        var guildId = GuildId(s);
        if (guildId == 0) return RouteRequest.Error("Error", "ギルドに所属していません");
        if (GuildMessages(r, s, guildId).Messages.FirstOrDefault(m => m.Int("id") == id) is not { } message)
            return RouteRequest.Error("Error", "メッセージが見つかりません");
        if (!message.Bool("pinnable")) return RouteRequest.Error("Error", "ピン留めできるのはギルドマスターだけです");
        Doc(r, s)["pin"] = id;
        return new JsonObject { ["message"] = message.DeepClone() };
    }

    private static JsonObject Unpin(RouteRequest r, PlayerState s)
    {
        var guildId = GuildId(s);
        if (guildId == 0 || PathId(r) != guildId) return RouteRequest.Error("Error", "ギルドに所属していません");
        Doc(r, s)["pin"] = 0;
        return [];
    }

    // ---- moderation ----

    private static JsonObject Report(RouteRequest r, PlayerState s)
    {
        if (r.Text("message_gid") is not { Length: > 0 and <= 100 } gid) return RouteRequest.Error("Error", "メッセージが見つかりません");
        var doc = Doc(r, s);
        var reports = doc["reports"] as JsonArray ?? [];
        doc["reports"] = reports;
        if (!reports.Any(g => g?.GetValue<string>() == gid)) reports.Add(gid);
        // The newest reports are the ones still to look at; the list never grows past them.
        while (reports.Count > ReportsKept) reports.RemoveAt(0);
        return [];
    }

    private const int BlockLimit = 300;
    private const int ReportsKept = 500;

    /// <summary>Blocks a sender (the profile's unblock lifts it); one that may not be blocked says why.</summary>
    private JsonObject Block(RouteRequest r, PlayerState s)
    {
        var target = r.Int("target_user_id") ?? 0;
        if (target == s.Account.UserId) return new JsonObject { ["error_message"] = "自分をブロックすることはできません" };
        var sender = Sender(target);
        if (sender["block_error_message"]?.GetValue<string>() is { Length: > 0 } refusal) return new JsonObject { ["error_message"] = refusal };
        if ((sender["name"] ?? (People.Real(s, target) is { } peer ? peer.Player["name"] : null))?.GetValue<string>() is not { } name)
            return RouteRequest.Error("Error", "ユーザーが見つかりません");
        if (!Blocked(s).Contains(target))
        {
            if (BlockList(s).Count >= BlockLimit) return RouteRequest.Error("Error", "これ以上ブロックできません");
            BlockList(s).Add(target);
        }
        return new JsonObject { ["result_message"] = $"{name}さんをブロックしました" };
    }

    // ---- invite serials and codes ----

    /// <summary>The player's invite serial, made with a fresh code on first use.</summary>
    private static JsonObject Serial(JsonObject doc, PlayerState s)
    {
        if (doc["serial"] is JsonObject serial) return serial;
        const string Letters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        var code = new string(RandomNumberGenerator.GetItems<char>(Letters, 12));
        serial = new JsonObject { ["id"] = 10_000 + s.Account.UserId % 1_000_000, ["code"] = code };
        doc["serial"] = serial;
        return serial;
    }

    /// <summary>The codes of the server's players, by code: whose each is and who used it, so another player may chant it.</summary>
    public const string CodesDocument = "invite_codes";

    /// <summary>The player's own entry of the shared codes, made when first asked for.</summary>
    private static JsonObject SharedCode(PlayerState s, JsonObject serial)
    {
        var codes = s.Shared(CodesDocument, () => new JsonObject());
        var code = serial["code"]!.GetValue<string>();
        if (codes[code] is JsonObject entry) return entry;
        entry = new JsonObject { ["user_id"] = s.Account.UserId, ["uses"] = new JsonArray() };
        codes[code] = entry;
        return entry;
    }

    /// <summary>Every use of the player's code, the scripted players' and the server's other players', in time order.</summary>
    private static List<JsonObject> AllUses(PlayerState s, JsonObject doc) =>
        [.. (doc["serial_uses"] as JsonArray ?? []).OfType<JsonObject>()
            .Concat((SharedCode(s, Serial(doc, s))["uses"] as JsonArray ?? []).OfType<JsonObject>())
            .OrderBy(u => u.Int("created_time"))];

    /// <summary>The issuer's reward for the use at <paramref name="index"/> (none past the last), posted to her box for when it is due.</summary>
    private void IssuerReward(PlayerState s, int issuer, int index, long due)
    {
        if ((_serials["invite_serial"]?["issuer_invite_serial_rewards"] as JsonArray ?? [])
            .OfType<JsonObject>().ElementAtOrDefault(index) is not { } reward) return;
        var name = reward["item_name"]?.GetValue<string>() ?? "";
        GiftRoutes.SendTo(s, issuer, reward["type"]?.GetValue<string>()?.ToLowerInvariant() ?? "item", reward.Int("item_id"), name,
            reward.Int("quantity", 1), InviteGiftMessage, due);
    }

    /// <summary>What a player's code gives the one who chants it: the invite rewards, one code of the kind a player.</summary>
    private static JsonObject InviteCode => new() { ["group"] = "invite" };

    /// <summary>The message of the issuer's reward in her gift box.</summary>
    public const string InviteGiftMessage = "招待コードが使われました";

    private JsonObject SerialData(RouteRequest r, PlayerState s)
    {
        var doc = Doc(r, s);
        var now = Now(r);
        var serial = Serial(doc, s);
        var used = AllUses(s, doc).Where(u => u.Int("created_time") <= now).ToList();
        var early = new JsonArray();
        foreach (var use in used)
        {
            var user = Sender(use.Int("user_id"));
            // A player of the server is named as she was when she chanted it.
            if (user["name"] is null) user["name"] = use["name"]?.DeepClone() ?? "";
            early.Add(user);
        }
        return new JsonObject
        {
            ["message_templates"] = _serials["message_templates"]?.DeepClone() ?? new JsonArray(),
            ["user_invite_serials"] = new JsonArray(new JsonObject
            {
                ["id"] = serial.Int("id"),
                ["code"] = serial["code"]?.DeepClone(),
                ["used_count"] = used.Count,
                ["user"] = new JsonObject { ["id"] = s.Account.UserId, ["name"] = s.Player["name"]?.DeepClone() },
                ["invite_serial"] = _serials["invite_serial"]?.DeepClone(),
                ["early_used_users"] = early,
            }),
        };
    }

    /// <summary>
    /// Redeems a code: unknown ones are "InvalidSerial", a past one "Expired", the player's own "Unknown", a second code of
    /// a group the player used "UsedGroup", the same code again "AlreadyUsed"; else its rewards are added to the record. Another
    /// player's code is an invite like the scripted ones, and its issuer is posted her reward of that use.
    /// </summary>
    private JsonObject UseCode(RouteRequest r, PlayerState s)
    {
        var code = (r.Text("code") ?? "").Trim().ToUpperInvariant();
        var doc = Doc(r, s);
        var now = Now(r);
        if (code == Serial(doc, s)["code"]?.GetValue<string>()) return Refused("Unknown", "自分の招待コードは使えません");
        var player = code.Length is 0 or > 32 ? null : s.Shared(CodesDocument, () => new JsonObject())[code] as JsonObject;
        var known = code.Length is 0 or > 32 ? null
            : _serials["codes"]?[code] as JsonObject ?? _campaigns.GetValueOrDefault(code) ?? (player is null ? null : InviteCode);
        if (known is null) return Refused("InvalidSerial", "");
        if (known.Int("expires_at") is > 0 and var ends && ends < now) return Refused("Expired", "");
        var redeemed = doc["redeemed"] as JsonArray ?? [];
        doc["redeemed"] = redeemed;
        var done = redeemed.OfType<JsonObject>().ToList();
        // Codes chanted before this module kept them were listed by the gacha module.
        var earlier = (s.Json(GachaRoutes.Document)["used_serials"] as JsonArray ?? []).Select(n => n?.GetValue<string>()?.ToUpperInvariant());
        if (done.Any(d => d["code"]?.GetValue<string>() == code) || earlier.Contains(code)) return Refused("AlreadyUsed", "");
        var group = known["group"]?.GetValue<string>() ?? code;
        if (done.Any(d => d["group"]?.GetValue<string>() == group)) return Refused("UsedGroup", "");
        var rewards = known["rewards"] as JsonArray ?? _serials["invite_rewards"] as JsonArray ?? [];
        var received = new JsonArray();
        foreach (var reward in rewards.OfType<JsonObject>())
        {
            Grant(s, reward.Int("item_id"), reward.Int("quantity"));
            received.Add(new JsonObject { ["name"] = reward["name"]?.DeepClone(), ["type"] = reward["type"]?.DeepClone(), ["texture_id"] = reward.Int("texture_id") });
        }
        redeemed.Add(new JsonObject { ["code"] = code, ["group"] = group, ["created_time"] = now });
        if (player?["uses"] is JsonArray uses)
        {
            // The issuer's reward is the one of this use: the scripted players' uses and others' before it count.
            var issuer = player.Int("user_id");
            IssuerReward(s, player.Int("user_id"), uses.Count + player.Int("scripted_uses"), now);
            uses.Add(new JsonObject { ["user_id"] = s.Account.UserId, ["name"] = s.Player["name"]?.DeepClone(), ["created_time"] = now });
        }
        return new JsonObject { ["received_serial_rewards"] = received, ["error_reason"] = "", ["error_message"] = "" };
    }

    /// <summary>
    /// The invite spell kinds, each with whose spell the player has chanted and when (the issuer named as she is now), or
    /// with none when she has chanted none of that kind yet: from the codes she redeemed.
    /// </summary>
    private JsonObject UsedSerials(RouteRequest r, PlayerState s)
    {
        var list = new JsonArray();
        if (_serials["invite_serial"] is JsonObject kind)
        {
            var row = new JsonObject { ["created_time"] = 0, ["invite_serial"] = kind.DeepClone() };
            var chanted = (Doc(r, s)["redeemed"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(d => d["group"]?.GetValue<string>() == "invite");
            if (chanted?["code"]?.GetValue<string>() is { } code)
            {
                row["created_time"] = chanted.Int("created_time");
                row["user_invite_serial"] = IssuedSerial(s, code, kind);
            }
            list.Add(row);
        }
        return new JsonObject { ["used_user_invite_serials"] = list };
    }

    /// <summary>A chanted invite code as its issuer holds it: a real player's read from her own state, a scripted one's from the script.</summary>
    private JsonObject IssuedSerial(PlayerState s, string code, JsonObject kind)
    {
        var serial = new JsonObject { ["id"] = 0, ["code"] = code, ["used_count"] = 0, ["invite_serial"] = kind.DeepClone() };
        if (s.Shared(CodesDocument, () => new JsonObject())[code] is JsonObject shared)
        {
            var issuer = shared.Int("user_id");
            var peer = People.Real(s, issuer);
            serial["id"] = (peer?.Json(Document)["serial"] as JsonObject)?.Int("id") ?? 0;
            serial["used_count"] = (shared["uses"] as JsonArray ?? []).Count + shared.Int("scripted_uses");
            serial["user"] = new JsonObject { ["id"] = issuer, ["name"] = peer?.Player["name"]?.DeepClone() ?? "" };
        }
        else if (_serials["codes"]?[code] is JsonObject scripted)
        {
            var issuer = scripted.Int("issuer");
            serial["user"] = new JsonObject { ["id"] = issuer, ["name"] = Sender(issuer)["name"]?.DeepClone() ?? "" };
        }
        return serial;
    }

    /// <summary>The currencies are amounts on the record, anything else a stack of items.</summary>
    private static void Grant(PlayerState s, int itemId, int quantity)
    {
        var field = itemId switch { GachaRoutes.DiamondItemId => "diamond_amount", 2000 => "ruby_amount", 2001 => "emerald_amount", _ => null };
        if (field is null) Inventory.Add(s, itemId, quantity);
        else s.Player[field] = Math.Min(int.MaxValue, (long)s.Player.Int(field) + quantity);
    }

    private static JsonObject Refused(string reason, string message) => new() { ["error_reason"] = reason, ["error_message"] = message };
}
