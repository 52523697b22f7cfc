using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The player's MP on the server's clock: the record keeps its MP, the seconds to its next point and, while it
/// recovers, when those two were exact ("mp_at", never answered). Every player transaction settles them first, so
/// "/my/data", a spend and a recovery all start from the MP the time gave, as the client counts it between replies.
/// </summary>
public static class Stamina
{
    public const string At = "mp_at";

    public static void Settle(JsonObject player, long now)
    {
        var mp = player.Int("mp");
        var max = player.Int("max_mp");
        var unit = player.Int("mp_recovery_unit_time");
        if (mp >= max)
        {
            // Full: nothing runs; the first point after a spend comes one whole unit later.
            player.Remove(At);
            if (unit > 0 && player.Int("next_mp_recovery_time") != unit) player["next_mp_recovery_time"] = unit;
            return;
        }
        if (player[At] is not JsonValue v || !v.TryGetValue<long>(out var at))
        {
            player[At] = now;
            return;
        }
        var elapsed = now - at;
        if (elapsed <= 0) return;
        var next = (long)player.Int("next_mp_recovery_time");
        if (elapsed < next)
        {
            player["next_mp_recovery_time"] = (int)(next - elapsed);
        }
        else
        {
            var past = elapsed - next;
            var gained = 1 + (unit > 0 ? past / unit : 0);
            mp = (int)Math.Min(max, mp + gained);
            player["mp"] = mp;
            player["next_mp_recovery_time"] = unit > 0 ? (int)(unit - past % unit) : 0;
            if (mp >= max)
            {
                player.Remove(At);
                if (unit > 0) player["next_mp_recovery_time"] = unit;
                return;
            }
        }
        player[At] = now;
    }

    /// <summary>The record as a reply: without the server's own bookkeeping.</summary>
    public static JsonObject Answered(JsonObject player)
    {
        var copy = (JsonObject)player.DeepClone();
        copy.Remove(At);
        return copy;
    }
}
