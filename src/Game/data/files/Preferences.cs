namespace Vorel;

/// <summary>The app's private preferences shared with its phone plug-ins ("gcm_enabled", "notification_sound", "url_scheme").</summary>
public static class Preferences
{
    public static int GetInt(string key, int value) => AndroidPlugins.Preferences.GetInt(key, value);

    public static void SetInt(string key, int value) => AndroidPlugins.Preferences.SetInt(key, value);

    public static string? GetString(string key, string? value) => AndroidPlugins.Preferences.GetString(key, value);

    public static void SetString(string key, string value) => AndroidPlugins.Preferences.SetString(key, value);
}
