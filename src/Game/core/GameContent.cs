using Platform.Graphs;

namespace Vorel;

/// <summary>Makes the game's component, task and behaviour types known to scene and graph content.</summary>
public static class GameContent
{
    // Registering authored types registers the assembly's component types too.
    public static void Register() => AuthoredTypes.Register(typeof(GameContent).Assembly);
}
