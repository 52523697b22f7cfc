using Platform;

namespace Vorel;

/// <summary>Makes the game's component types known to scene content.</summary>
public static class GameContent
{
    public static void Register() => ComponentTypes.Register(typeof(GameContent).Assembly);
}
