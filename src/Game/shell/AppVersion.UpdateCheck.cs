using System.Globalization;
using Platform;

namespace Vorel;

public static partial class AppVersion
{
    /// <summary>True when <paramref name="version"/> is newer than this app, compared part by part as numbers.</summary>
    public static bool UpdateCheck(string version) => IsNewer(version, VersionName);

    /// <summary>A missing or non-numeric part counts as 0.</summary>
    public static bool IsNewer(string? version, string? current)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "UpdateCheck {0} {1}", current, version));
        var given = (version ?? "").Split('.');
        var own = (current ?? "").Split('.');
        for (var i = 0; i < Math.Max(given.Length, own.Length); i++)
        {
            var g = Part(given, i);
            var o = Part(own, i);
            if (g > o) return true;
            if (g < o) return false;
        }
        return false;
    }

    private static int Part(string[] parts, int i) =>
        i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
