/*
 * Names the screens and chrome parts that share the back button, navigation, hiding, depth and
 * footer, as plain constants without logic. Each enum numbers its screens independently: Quest is
 * 3 as a BackButtonKey, 4 as a NavigationKey and 13 as a HideKey. Convert between them by name,
 * since a numeric cast would silently pick another screen.
 */
namespace Global;

/// <summary>
/// BackButton finds its entries by this key, so two screens using the same key would overwrite each
/// other's position and action. The number 18 is skipped.
/// </summary>
public enum BackButtonKey
{
    Home = 0, WarRoom = 1, GameMenu = 2, Quest = 3, Radaduzo = 4, FormationMenu = 5, Supply = 6, Creation = 7, Item = 8,
    Factory = 9, Secretary = 10, Shop = 11, Tower = 12, Blacksmith = 13, Party = 14, Collection = 15, Hospital = 16,
    AreaBattle = 17, EventVenue = 19, Gift = 20, Guild = 21, InviteSerial = 22, Materia = 23, Memory = 24, MiniMission = 25,
    Poll = 26, Present = 27, Tribute = 28, EventQuest = 29, Mission = 30, Potential = 31, QuestMenu = 32, Smithy = 33,
    WeaponBook = 34, Option = 35, Note = 36, WeaponRoom = 37, WeaponBookDetail = 38, WeaponHouse = 39, GuildDetail = 40,
    Reward = 41, BeastDetail = 42, Status = 43, RichLeaflet = 44, Marriage = 45, MarriageRegistration = 46,
}

public enum ButtonPosition
{
    Top = 0,
    Bottom = 1,
    /// <summary>
    /// An entry with this position can still be the current one: the shared button's object is
    /// switched off, yet ExecuteAction would run that entry's action.
    /// </summary>
    Hide = 2,
}

public enum NavigationKey
{
    Home = 0, WarRoom = 1, GameMenu = 2, Formation = 3, Quest = 4, Materia = 5, EventQuest = 6, Supply = 7, Item = 8,
    AreaBattle = 9, Blacksmith = 10, Status = 11, Shop = 12, Present = 13, Gift = 15, Guild = 16, Hospital = 17,
    InviteSerial = 18, Poll = 19, Memory = 20, MiniMission = 21, Mission = 22, Option = 23, Note = 24, Factory = 25, Slot = 26,
    Creation = 27, Secretary = 28, FormationMenu = 29, Party = 30, Potential = 31, QuestMenu = 32, Smithy = 33,
    WeaponBook = 34, WeaponBookDetail = 35, WeaponRoom = 36, WeaponHouse = 37, GuildDetail = 38, BeastDetail = 39,
    MarriageRegistration = 40, Marriage = 41,
}

public enum HideKey
{
    HomeLayoff = 0, Collection = 1, MateriaFusion = 2, Chat = 3, WarRoom = 4, Poll = 5, Status = 6, Option = 7,
    GuildBattle = 8, TributeHeader = 9, TributeFooter = 10, Reward = 11, Party = 12, Quest = 13, EventQuest = 14, Tower = 15,
    Potential = 16, WeaponBook = 17, WeaponBookDetail = 18, Guild = 19, WeaponRoom = 20, WeaponHouse = 21, BeastDetail = 22,
    GuildDetail = 23, RichLeaflet = 24, MarriageRegistration = 25, Marriage = 26,
}

/// <summary>The parts of the chrome a hide request names.</summary>
[Flags]
public enum HideType
{
    Header = 1,
    Footer = 2,
    Chat = 4,
    ChatLower = 8,
    Menu = Header | Footer,
    Low = Footer | Chat,
    /// <summary>
    /// Equals 7 and does not contain ChatLower (8), despite its name.
    /// </summary>
    All = Header | Footer | Chat,
    /// <summary>
    /// Equals 11: ChatLower takes the place of Chat, so testing this value for the Chat flag fails.
    /// </summary>
    Wide = Header | Footer | ChatLower,
}

public enum LiftDepthKey
{
    Formation = 0, Status = 1, Poll = 2, Note = 3, RadaduzoTicket = 4, Slot = 5, Potential = 6, WeaponBookDetail = 7,
    WeaponRoom = 8, GuildDetail = 9, BeastDetail = 10, Party = 11, MarriageRegistration = 12, Marriage = 13, Shop = 14,
}

/// <summary>
/// Numbered apart from LiftDepthKey: GuildDetail is 1 here and 9 there.
/// </summary>
public enum MenuDepthKey
{
    Status = 0,
    GuildDetail = 1,
    WeaponRoom = 2,
    WeaponBookDetail = 3,
}

public enum FooterMenu
{
    None = 0,
    Party = 1,
    Supply = 2,
    Factory = 3,
    Repair = 4,
    Lot = 5,
    Log = 6,
    MyPage = 7,
}

public static class Enums
{
    /// <summary>
    /// Starts at 1, so a default value of 0 matches no named rank.
    /// </summary>
    public enum PvpRank
    {
        Gold = 1,
        Silver = 2,
        Blonze = 3,
        Within100 = 4,
        Within200 = 5,
        Within300 = 6,
    }
}
