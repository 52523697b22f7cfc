namespace Vorel.Debug;

/// <summary>The scenes only a development run opens, and the scene such a run starts with.</summary>
public static class DebugScenes
{
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        DevelopServer.DevelopServerManager.SceneName,
    };

    /// <summary>
    /// The first scene of a run asked to start at <paramref name="requested"/>: a development run's boot goes through the
    /// server chooser first; null (with <paramref name="refusal"/>) when a debug scene is asked for outside one.
    /// </summary>
    public static string? FirstScene(string requested, bool develop, out string? refusal)
    {
        refusal = null;
        if (develop) return requested == Initialize.BootScene ? DevelopServer.DevelopServerManager.SceneName : requested;
        if (!Names.Contains(requested)) return requested;
        refusal = $"--scene {requested}: a debug scene, opened only by a development run ({BuildSettings.DevelopOption})";
        return null;
    }
}
