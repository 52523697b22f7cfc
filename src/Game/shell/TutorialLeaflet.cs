/*
 * Turns a login reply into a lookup by pop-up type: SetFlag copies one boolean of the reply into
 * each entry of a static dictionary, and GetFlag reads it back. The table is not tied to an engine
 * instance, and a later reply overwrites its entries in place.
 */
namespace Vorel;

/// <summary>Which tutorial pop-ups the server asks for (stand-in: the flags of the last login reply, by pop-up type).</summary>
public static class TutorialLeaflet
{
    public enum Type
    {
        /// <summary>
        /// The values are not contiguous (3013 is followed by 3017, and WeaponHouse is 50000), so a
        /// loop over a number range would hit undefined types.
        /// </summary>
        Supply = 3001,
        Reinforce = 3002,
        Repair = 3003,
        Gacha = 3004,
        LoginBonus = 3005,
        Deck = 3006,
        Chat = 3007,
        Link = 3008,
        Item = 3009,
        Multi = 3010,
        Serial = 3011,
        Pvp = 3012,
        Guild = 3013,
        Materia = 3017,
        Awake = 3018,
        Factory = 3019,
        WeaponHouse = 50000,
    }

    private static readonly Dictionary<Type, bool> Flags = [];

    /// <summary>
    /// A type without an entry reads as false, which covers the time before the first reply.
    /// </summary>
    public static bool GetFlag(Type type) => Flags.GetValueOrDefault(type);

    public static void SetFlag(Model.LoginResult? login)
    {
        // A null reply leaves the earlier flags standing instead of resetting them.
        if (login is null) return;
        Flags[Type.Supply] = login.tutorial_popup_supply;
        Flags[Type.Reinforce] = login.tutorial_popup_reinforce;
        Flags[Type.Repair] = login.tutorial_popup_repair;
        Flags[Type.Gacha] = login.tutorial_popup_gacha;
        Flags[Type.LoginBonus] = login.tutorial_popup_login_bonus;
        Flags[Type.Deck] = login.tutorial_popup_deck;
        Flags[Type.Chat] = login.tutorial_popup_chat;
        Flags[Type.Link] = login.tutorial_popup_link;
        Flags[Type.Item] = login.tutorial_popup_item;
        Flags[Type.Multi] = login.tutorial_popup_multi;
        Flags[Type.Serial] = login.tutorial_popup_serial;
        Flags[Type.Pvp] = login.tutorial_popup_pvp;
        Flags[Type.Guild] = login.tutorial_popup_guild;
        Flags[Type.Materia] = login.tutorial_popup_material;
        Flags[Type.Awake] = login.tutorial_popup_awakening;
        Flags[Type.Factory] = login.tutorial_popup_factory;
        Flags[Type.WeaponHouse] = login.tutorial_popup_house;
    }
}
