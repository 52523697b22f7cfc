using Platform;
using Vorel;

namespace Global;

/// <summary>The global menu overlay (stand-in: keeps the tint of its home-base picture).</summary>
public sealed class Manager : SingletonBehaviour<Manager>
{
    public Color HomebaseColor { get; private set; } = Color.White;

    /// <summary>Tints the home-base background; nothing when the global menu is not loaded.</summary>
    public static void SetHomebaseColor(Color color) => TryAction(m => m.HomebaseColor = color);
}
