using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The comment rooms: one room per weapon girl line (its id is her base id), the other players' comments and reports from
/// fixtures/weapon_room (a room named under "rooms" has its own comments, any other the common ones), and the player's own
/// comment, likes and reports in the document "weapon_room". A room's counts are always its comments' (their number and
/// their likes), wherever they are shown: the room's header, the book, her status. An owner of a girl of the line may
/// write one comment and like each other comment once; anyone may report a comment, once. A refused request stores nothing.
/// </summary>
public sealed class WeaponRoomRoutes : IRouteModule
{
    public const string Document = "weapon_room";

    /// <summary>The place of a player's own comment among a room's comment ids (others' come from the fixture's 1…98).</summary>
    public const int OwnSlot = 99;

    /// <summary>The longest comment kept, in characters.</summary>
    public const int MaxLength = 200;

    private Func<JsonObject> _master = () => [];
    private JsonObject _rooms = [];

    public string Name => "weapon_room";

    public void Map(RouteTable routes)
    {
        _master = routes.MasterData;
        _rooms = routes.Fixtures.Load("rooms.json");
        routes.Seed(Document, _ => new JsonObject { ["comments"] = new JsonArray(), ["likes"] = new JsonArray(), ["reports"] = new JsonArray() });
        routes.Get("/weapon_rooms/{id}", r => r.Player(s => BaseExists(Id(r)) ? Room(s, Id(r)) : Refused("魔剣の部屋が見つかりません")));
        routes.Post("/user_weapon_room_comments", Post).Count("weapon_room_id", 1, FieldBounds.Id);
        routes.Post("/user_weapon_room_comments/like", r => React(r, "likes", mustOwn: true)).Count("id", 1, FieldBounds.Id);
        routes.Post("/user_weapon_room_comments/report", r => React(r, "reports", mustOwn: false)).Count("id", 1, FieldBounds.Id);
    }

    private JsonObject Post(RouteRequest r)
    {
        var roomId = r.Int("weapon_room_id") ?? 0;
        var text = (r.Text("comment") ?? "").Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        if (!BaseExists(roomId)) return Refused("魔剣の部屋が見つかりません");
        if (text.Length == 0 || (string.IsNullOrWhiteSpace(text) && !text.Contains('\u3000', StringComparison.Ordinal))) return Refused("コメントを入力してください");
        if (text.Length > MaxLength) return Refused("コメントが長すぎます");
        return r.Player(s =>
        {
            if (!Owns(s, roomId)) return Refused("この魔剣を所持していません");
            var own = Doc(s, "comments");
            if (own.OfType<JsonObject>().FirstOrDefault(c => c.Int("room_id") == roomId) is { } held)
            {
                // A retry after a lost reply is answered with the comment it stored.
                return held["comment"]?.GetValue<string>() == text
                    ? new JsonObject { ["user_weapon_room_comment"] = OwnComment(s, held) }
                    : Refused("この部屋には既にコメントしています");
            }
            var record = new JsonObject { ["id"] = roomId * 100 + OwnSlot, ["room_id"] = roomId, ["comment"] = text };
            own.Add(record);
            return new JsonObject { ["user_weapon_room_comment"] = OwnComment(s, record) };
        });
    }

    /// <summary>A like or a report of one comment; a second one by the player is answered as the first, counting once.</summary>
    private JsonObject React(RouteRequest r, string list, bool mustOwn)
    {
        var id = r.Int("id") ?? 0;
        var roomId = id / 100;
        if (id < 1 || !BaseExists(roomId)) return Refused("コメントが見つかりません");
        return r.Player(s =>
        {
            var ownId = roomId * 100 + OwnSlot;
            var mine = Doc(s, "comments").OfType<JsonObject>().Any(c => c.Int("id") == id);
            if (!mine && !Templates(_rooms, roomId).Any(c => c.Int("n") == id % 100)) return Refused("コメントが見つかりません");
            if (mustOwn && !Owns(s, roomId)) return Refused("この魔剣を所持していません");
            if (id == ownId) return Refused(mustOwn ? "自分のコメントにはいいぞできません" : "自分のコメントは通報できません");
            var done = Doc(s, list);
            if (!done.Any(n => n is JsonValue v && v.GetValue<int>() == id)) done.Add(id);
            return new JsonObject();
        });
    }

    /// <summary>Every comment of room <paramref name="baseId"/> as the player sees it, her likes counted.</summary>
    private static List<JsonObject> Comments(JsonObject rooms, PlayerState s, int baseId)
    {
        var likes = Ids(s, "likes");
        var hot = rooms.Int("hot_like_count", 10);
        var comments = new List<JsonObject>();
        foreach (var c in Templates(rooms, baseId))
        {
            var id = baseId * 100 + c.Int("n");
            var count = c.Int("like_count") + (likes.Contains(id) ? 1 : 0);
            comments.Add(new JsonObject
            {
                ["id"] = id, ["user_id"] = c.Int("user_id"), ["user_name"] = c["user_name"]?.DeepClone(), ["title_name"] = c["title_name"]?.DeepClone(),
                ["comment"] = c["comment"]?.DeepClone(), ["like_count"] = count, ["my_comment"] = false, ["hot_comment"] = count >= hot,
            });
        }
        if (Doc(s, "comments").OfType<JsonObject>().FirstOrDefault(c => c.Int("room_id") == baseId) is { } own) comments.Add(OwnComment(s, own));
        return comments;
    }

    /// <summary>
    /// The other players' comments of room <paramref name="baseId"/>: the room's own under "rooms" (each a common comment
    /// by its "n" with the room's like count), else the common ones.
    /// </summary>
    private static IEnumerable<JsonObject> Templates(JsonObject rooms, int baseId)
    {
        var common = (rooms["comments"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        if ((rooms["rooms"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(r => r.Int("id") == baseId) is not { } own) return common;
        return (own["comments"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(o => common.FirstOrDefault(c => c.Int("n") == o.Int("n")) is { } c ? Liked(c, o.Int("like_count")) : null)
            .OfType<JsonObject>().ToList();
    }

    private static JsonObject Liked(JsonObject comment, int likes)
    {
        var copy = (JsonObject)comment.DeepClone();
        copy["like_count"] = likes;
        return copy;
    }

    /// <summary>
    /// The counts of room <paramref name="baseId"/>, as every screen shows them: its comments and their likes as the
    /// player sees them; <paramref name="rooms"/> is this module's rooms.json (another module reads it through
    /// <c>FixturesOf(Name)</c>).
    /// </summary>
    public static JsonObject Summary(JsonObject rooms, PlayerState s, int baseId)
    {
        var comments = Comments(rooms, s, baseId);
        return new JsonObject { ["id"] = baseId, ["comment_count"] = comments.Count, ["like_count"] = comments.Sum(c => c.Int("like_count")) };
    }

    /// <summary>The likes of room <paramref name="baseId"/> (<see cref="Summary"/>).</summary>
    public static int LikeCount(JsonObject rooms, PlayerState s, int baseId) => Summary(rooms, s, baseId).Int("like_count");

    /// <summary>Every line's room summary as the weapon list sends it.</summary>
    public static JsonArray Summaries(JsonObject rooms, JsonObject master, PlayerState s) =>
        [.. (master["weapons"] as JsonArray ?? []).OfType<JsonObject>().Select(w => w.Int("base_id", w.Int("id"))).Where(id => id > 0).Distinct()
            .Select(id => (JsonNode)Summary(rooms, s, id))];

    private JsonObject Room(PlayerState s, int baseId)
    {
        var likes = Ids(s, "likes");
        var reports = Ids(s, "reports");
        var comments = Comments(_rooms, s, baseId);
        // Highlighted comments first, most liked first; then the newest.
        var ordered = comments.OrderByDescending(c => c.Bool("hot_comment")).ThenByDescending(c => c.Bool("hot_comment") ? c.Int("like_count") : 0)
            .ThenByDescending(c => c.Int("id")).ToList();
        var reportRecords = new JsonArray();
        foreach (var rep in (_rooms["reports"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var id = baseId * 100 + rep.Int("n");
            reportRecords.Add(new JsonObject { ["id"] = id * 10, ["user_id"] = rep.Int("user_id"), ["user_weapon_room_comment_id"] = id });
        }
        foreach (var id in reports.Where(id => id / 100 == baseId))
            reportRecords.Add(new JsonObject { ["id"] = id * 10 + 1, ["user_id"] = s.Account.UserId, ["user_weapon_room_comment_id"] = id });
        var favorite = Armory.Weapons(s).OfType<JsonObject>().Any(g => BaseOf(g) == baseId && g.Bool("favorite"));
        return new JsonObject
        {
            ["background_weapon_id"] = baseId,
            ["background_weapon_costume_texture_id"] = 0,
            ["damaged"] = false,
            ["favorite_count"] = _rooms.Int("base_favorite_count") + (favorite ? 1 : 0),
            ["weapon_room"] = new JsonObject { ["id"] = baseId, ["comment_count"] = ordered.Count, ["like_count"] = ordered.Sum(c => c.Int("like_count")) },
            ["comments"] = new JsonArray([.. ordered]),
            ["user_weapon_room_comment_likes"] = new JsonArray([.. likes.Where(id => id / 100 == baseId).Select(id => (JsonNode?)new JsonObject
            {
                ["id"] = id * 10 + 1, ["user_id"] = s.Account.UserId, ["user_weapon_room_comment_id"] = id,
            })]),
            ["user_weapon_room_comment_reports"] = reportRecords,
        };
    }

    private static JsonObject OwnComment(PlayerState s, JsonObject record) => new()
    {
        ["id"] = record.Int("id"), ["user_id"] = s.Account.UserId, ["user_name"] = s.Player["name"]?.DeepClone() ?? "",
        ["title_name"] = s.Player["title_name"]?.DeepClone() ?? "見習い剣士", ["comment"] = record["comment"]?.DeepClone(),
        ["like_count"] = 0, ["my_comment"] = true, ["hot_comment"] = false,
    };

    private static JsonArray Doc(PlayerState s, string list)
    {
        var doc = s.Json(Document);
        if (doc[list] is not JsonArray a) doc[list] = a = [];
        return a;
    }

    private static HashSet<int> Ids(PlayerState s, string list) =>
        [.. Doc(s, list).OfType<JsonValue>().Select(v => v.TryGetValue<int>(out var n) ? n : 0).Where(n => n > 0)];

    private static int BaseOf(JsonObject girl) => girl.Int("weapon_base_id", girl.Int("weapon_id"));

    private static bool Owns(PlayerState s, int baseId) => Armory.Weapons(s).OfType<JsonObject>().Any(g => BaseOf(g) == baseId);

    private bool BaseExists(int baseId) =>
        baseId > 0 && (_master()["weapons"] as JsonArray ?? []).OfType<JsonObject>().Any(w => w.Int("base_id", w.Int("id")) == baseId);

    private static int Id(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);
}
