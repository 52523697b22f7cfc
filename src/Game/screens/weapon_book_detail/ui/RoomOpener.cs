using System.Reflection;
using Model;

namespace WeaponBookDetail.UI;

/// <summary>
/// Opens a character's comment room through the room screen's own entry, found by name: the room screen is built
/// beside this one, and until it is there the button only logs.
/// </summary>
public static class RoomOpener
{
    public const string ManagerType = "WeaponRoom.WeaponRoomManager";
    public const string EntryName = "ShowRoom";

    private static readonly Lazy<MethodInfo?> Entry = new(() =>
        typeof(RoomOpener).Assembly.GetType(ManagerType)?.GetMethod(EntryName, BindingFlags.Public | BindingFlags.Static, [typeof(int), typeof(UserWeapon), typeof(Action)]));

    public static bool Available => Entry.Value is not null;

    public static bool TryOpen(int weaponId, UserWeapon? userWeapon, Action? onClose)
    {
        if (Entry.Value is not { } entry) return false;
        entry.Invoke(null, [weaponId, userWeapon, onClose]);
        return true;
    }
}
