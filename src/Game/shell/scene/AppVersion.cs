using Platform;

namespace Vorel;

/// <summary>The app's version, sent as "Client-Version" and at login, and the check against a version the server names.</summary>
public static partial class AppVersion
{
    public static string VersionName => Application.Version;

    /// <summary>The build number; this build has none of its own, so it is the version name.</summary>
    public static string VersionCode => Application.Version;

    /// <summary>The device's operating system as the engine describes it.</summary>
    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}
