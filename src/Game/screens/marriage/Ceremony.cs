using Platform;
using Vorel;

namespace MarriageRegistration;

/// <summary>
/// The sheet's way into the marriage ceremony: her record, the flower she is given (0 for none), the second-marriage
/// flag and the end callback. The ceremony scene plays it; a test that stands apart from the ceremony puts its own in.
/// </summary>
public static class Ceremony
{
    public delegate void Player(Model.UserWeapon girl, int useFlowerID, bool bigamy, Action<bool> endSceneEvent);

    private static readonly EngineSlot<Player> ShowSlot = new(Marriage.Manager.Show);

    public static Player Show { get => ShowSlot.Value; set => ShowSlot.Value = value; }

    /// <summary>The day written on the contract: the server's clock, the day the server keeps with the marriage.</summary>
    public static DateTime LocalNow() => ServerClock.LocalNow;
}
