using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Another real player as the others meet her: read from her own stored documents (<see cref="PlayerState.Peer"/>)
/// when a list or a profile shows her, so her name, rank, class, power and last login are what she has now, not a copy
/// kept when she last passed somewhere.
/// </summary>
public static class People
{
    /// <summary>The real player <paramref name="userId"/> as <paramref name="viewer"/> may read her, or null.</summary>
    public static PlayerState? Real(PlayerState viewer, int userId) => viewer.Peer(userId);

    /// <summary>Her armory's whole battle power (戦力), as her own profile counts it.</summary>
    public static int Power(PlayerState p) => Armory.Weapons(p).OfType<JsonObject>().Sum(Armory.BattlePower);

    /// <summary>Her armory's summed maturity, as her own profile counts it.</summary>
    public static int Mature(PlayerState p) => Armory.Weapons(p).OfType<JsonObject>().Sum(w => w.Int("mature"));

    /// <summary>
    /// Lays what lists show of her over a user card: name, rank, title, class, comment, leader, job picture and last login.
    /// </summary>
    public static JsonObject Dress(JsonObject user, PlayerState viewer, PlayerState p)
    {
        foreach (var (k, v) in PartyRoutes.Face(p)) user[k] = v?.DeepClone();
        user["last_login"] = LastLogin(viewer.Now, p.LastLogin);
        return user;
    }

    /// <summary>How long ago a login was, as the lists word it ("10分前", "1時間前", "3日前"); blank when never.</summary>
    public static string LastLogin(DateTimeOffset now, DateTimeOffset? at)
    {
        if (at is not { } when) return "";
        var ago = now - when;
        if (ago < TimeSpan.FromHours(1)) return Ago(Math.Max(1, (int)ago.TotalMinutes), "分前");
        if (ago < TimeSpan.FromDays(1)) return Ago((int)ago.TotalHours, "時間前");
        return Ago((int)Math.Min(ago.TotalDays, 999), "日前");
    }

    private static string Ago(int n, string unit) => n.ToString(CultureInfo.InvariantCulture) + unit;
}
