using Platform;
using Vorel;

namespace MarriageRegistration;

/// <summary>
/// The sheet's way into the marriage ceremony: her record, the flower she is given (0 for none), the second-marriage
/// flag and the end callback. The ceremony scene is not part of the game yet, so the default ends at once, logged;
/// a test or the ceremony puts its own in.
/// </summary>
public static class Ceremony
{
    public const string NotBuiltLine = "MarriageRegistration: the ceremony is not built yet; it ends at once";

    public delegate void Player(Model.UserWeapon girl, int useFlowerID, bool bigamy, Action<bool> endSceneEvent);

    private static readonly EngineSlot<Player> ShowSlot = new((_, _, _, end) =>
    {
        Log.Info(NotBuiltLine);
        end(true);
    });

    public static Player Show { get => ShowSlot.Value; set => ShowSlot.Value = value; }

    /// <summary>The day written on the contract: the server's clock, the day the server keeps with the marriage.</summary>
    public static DateTime LocalNow() => ServerClock.LocalNow;
}
