using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// What every player of one store shares about the world itself, in the shared document "world": the day it opened
/// (the machine's Japan date when it was first asked for, so a clock run ahead with
/// <see cref="GameServerOptions.ClockOffset"/> counts as days gone by) and the secret the draws are seeded with. The
/// events' calendar counts its days from that opening (<see cref="EventCalendar"/>).
/// </summary>
public static class World
{
    public const string Document = "world";

    private static JsonObject Doc(PlayerState s) => s.Shared(Document, () => new JsonObject());

    /// <summary>The day the world opened, stamped on first use.</summary>
    public static DateTime Opened(PlayerState s)
    {
        var doc = Doc(s);
        if (doc["opened"] is JsonValue v && DateTime.TryParseExact(v.GetValue<string>(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var opened))
            return opened;
        opened = ((s.Now - s.ClockOffset).UtcDateTime + HomeRoutes.DayStartsAfterUtc).Date;
        doc["opened"] = opened.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return opened;
    }

    /// <summary>Which day of the world the player's server day is: 0 on the day it opened.</summary>
    public static int Day(PlayerState s) => (int)(HomeRoutes.ServerDate(s) - Opened(s)).TotalDays;

    /// <summary>The secret a store's draws are seeded with, made once per world and never sent.</summary>
    public static long Salt(PlayerState s)
    {
        var doc = Doc(s);
        if (doc["salt"] is JsonValue v && v.TryGetValue<long>(out var salt)) return salt;
        salt = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8));
        doc["salt"] = salt;
        return salt;
    }
}
