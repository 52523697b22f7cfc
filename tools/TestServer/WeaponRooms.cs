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
}
