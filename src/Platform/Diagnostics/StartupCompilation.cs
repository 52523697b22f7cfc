using System.Runtime;

namespace Platform;

/// <summary>
/// The methods a start compiles, listed in the device's cache and compiled again on a spare core from the next start
/// on, ahead of their first call (most of them the runtime's generic code over our own types, which cannot be compiled
/// ahead beside our assemblies). The list ends where the start does (<see cref="EndRecording"/>), so a start compiles
/// its own road only, not what the last run went on to do.
/// </summary>
public static class StartupCompilation
{
    public const string FileName = "start-methods.profile";

    /// <summary>Compiles the last start's list on a spare core and records this one's; false (logged) without a writable cache.</summary>
    public static bool Begin(string cacheFolder)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
            ProfileOptimization.SetProfileRoot(cacheFolder);
            // A damaged list is the runtime's to ignore: the start then compiles as it goes and writes a new one.
            ProfileOptimization.StartProfile(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"No list of the start's methods this run: {e.Message}");
            return false;
        }
    }

    /// <summary>The start is over (the title answers): the list is written, and nothing later joins it.</summary>
    public static void EndRecording() => ProfileOptimization.StartProfile(null);
}
