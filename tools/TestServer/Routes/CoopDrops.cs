using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The extra rewards the other members of a co-op room bring (the room result's "mature_drop1" to "mature_drop4", one
/// per place in the room, none for the player's own place): the first other member brings a weapon girl the player
/// does not have yet (crystals when she has them all), each further member two crystals. They are granted when the
/// room's result is first fetched and answered alike afterwards.
/// </summary>
public static class CoopDrops
{
    public const int CrystalItem = 3001;

    public static void Add(PlayerState s, JsonObject master, JsonObject reply, string roomKey, (int UserId, string Name)[] members, int me)
    {
        if (s.Json(ResultRoutes.Document)["rooms"]?[roomKey] is not JsonObject finished || finished["result"]?.GetValue<string>() is not "win") return;
        if (finished["mature_drops"] is not JsonArray drops)
        {
            drops = [];
            var others = 0;
            for (var i = 0; i < members.Length && i < Rooms.MaxMembers; i++)
            {
                if (members[i].UserId == me)
                {
                    drops.Add(null);
                    continue;
                }
                drops.Add(others++ == 0 && NewGirl(s, master) is { } girl
                    ? new JsonObject { ["quantity"] = 1, ["user_weapon"] = girl }
                    : Crystals(s, others == 1 ? 3 : 2));
            }
            finished["mature_drops"] = drops;
        }
        for (var i = 0; i < drops.Count; i++)
            reply[$"mature_drop{(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}"] = drops[i]?.DeepClone();
    }

    private static JsonObject Crystals(PlayerState s, int count)
    {
        Inventory.Add(s, CrystalItem, count);
        return new JsonObject { ["item_id"] = CrystalItem, ["quantity"] = count };
    }

    /// <summary>A master weapon girl the player does not own yet, added to her girls and marked new.</summary>
    private static JsonObject? NewGirl(PlayerState s, JsonObject master)
    {
        var owned = Armory.Weapons(s).OfType<JsonObject>().Select(w => w.Int("weapon_base_id")).ToHashSet();
        if ((master["weapons"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(w => !owned.Contains(w.Int("base_id", w.Int("id")))) is not { } weapon)
            return null;
        var girl = (JsonObject)Armory.AddWeapon(s, weapon).DeepClone();
        girl["new_arrival"] = true;
        return girl;
    }
}
