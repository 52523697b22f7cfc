using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The comment rooms as the picture book reads them: one record per character, its id the character's base id, with
/// its like and comment counts, in the player's document "weapon_rooms".
/// </summary>
public static class WeaponRooms
{
    public const string Document = "weapon_rooms";

    public static JsonArray All(PlayerState s)
    {
        var doc = s.Json(Document);
        if (doc["weapon_rooms"] is JsonArray rooms) return rooms;
        doc["weapon_rooms"] = rooms = [];
        return rooms;
    }

    public static JsonObject? Find(PlayerState s, int baseId) => All(s).OfType<JsonObject>().FirstOrDefault(r => r.Int("id") == baseId);

    public static int LikeCount(PlayerState s, int baseId) => Find(s, baseId)?.Int("like_count") ?? 0;

    /// <summary>
    /// Counts one more like or comment in a room; a room not stored yet starts from the counts its comments give, so the
    /// book, the room's header and her status agree from then on.
    /// </summary>
    public static void Add(PlayerState s, int baseId, (int Comments, int Likes) before, int comments, int likes)
    {
        if (Find(s, baseId) is not { } room)
        {
            room = new JsonObject { ["id"] = baseId, ["comment_count"] = before.Comments, ["like_count"] = before.Likes };
            All(s).Add(room);
        }
        room["comment_count"] = room.Int("comment_count") + comments;
        room["like_count"] = room.Int("like_count") + likes;
    }
}
