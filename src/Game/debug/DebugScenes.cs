namespace Vorel.Debug;

/// <summary>The scenes only a development run opens, and the scene such a run starts with.</summary>
public static class DebugScenes
{
    /// <summary>Test scenes that open a screen by the debug login once the boot has set the run up.</summary>
    public const string House = "DebugHouse";
    public const string Status = "DebugStatus";
    public const string Shelf = "DebugShelf";

    /// <summary>The viewer scene (fighter, enemy and model viewers); it logs in by itself as it loads.</summary>
    public const string Viewer = DebugScene.DebugManager.SceneName;

    public static readonly IReadOnlySet<string> AfterBoot = new HashSet<string>(StringComparer.Ordinal) { House, Status, Shelf, Viewer };

    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        DevelopServer.DevelopServerManager.SceneName, House, Status, Shelf, Viewer, global::Shelf.ShelfManager.SceneName,
    };

    /// <summary>
    /// The first scene of a run asked to start at <paramref name="requested"/>: a development run's boot goes through the
    /// server chooser first; null (with <paramref name="refusal"/>) when a debug scene is asked for outside one.
    /// </summary>
    public static string? FirstScene(string requested, bool develop, out string? refusal)
    {
        refusal = null;
        if (develop)
        {
            if (requested == Initialize.BootScene) return DevelopServer.DevelopServerManager.SceneName;
            // The boot sets the run up (front layer, services), then opens the test scene in place of the title
            // (the host sets Initialize.AfterBoot once its engine is up).
            return AfterBoot.Contains(requested) ? Initialize.BootScene : requested;
        }
        if (!Names.Contains(requested)) return requested;
        refusal = $"--scene {requested}: a debug scene, opened only by a development run ({BuildSettings.DevelopOption})";
        return null;
    }
}
