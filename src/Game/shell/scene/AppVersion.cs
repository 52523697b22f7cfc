using System.Globalization;
using Platform;

namespace Vorel;

/// <summary>The app's version, sent as "Client-Version" and at login, and the check against a version the server names.</summary>
public static class AppVersion
{
    public static string VersionName => Application.Version;

    /// <summary>The build number; this build has none of its own, so it is the version name.</summary>
    public static string VersionCode => Application.Version;

    /// <summary>The device's operating system as the engine describes it.</summary>
    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>True when this app is older than the version: compared part by part at "."; a missing or non-numeric part counts as 0.</summary>
    public static bool UpdateCheck(string version) => UpdateCheck(VersionName, version);

    public static bool UpdateCheck(string appVersion, string? version)
    {
        Log.Debug($"UpdateCheck {appVersion} {version}");
        var app = appVersion.Split('.');
        var other = (version ?? "").Split('.');
        for (var i = 0; i < Math.Max(app.Length, other.Length); i++)
        {
            var a = Part(app, i);
            var b = Part(other, i);
            if (a != b) return a < b;
        }
        return false;
    }

    private static int Part(string[] parts, int i) =>
        i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
