namespace Vorel;

/// <summary>The app's version name, sent as "Client-Version" and at login (stand-in over the platform's version).</summary>
public static partial class AppVersion
{
    public static string VersionName => Platform.Application.Version;

    /// <summary>The device's operating system as the engine describes it.</summary>
    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}
