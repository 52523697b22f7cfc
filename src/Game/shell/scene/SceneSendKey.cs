namespace Vorel;

/// <summary>The keys that change the screen; stored as 32-bit integers, so the values never change.</summary>
public enum SceneSendKey
{
    None = 0,
    Home = 1,
    Departure = 2,
    Mission = 3,
    Quest = 4,
    Help = 5,
    Chat = 6,
    Gacha = 7,
    Formation = 8,
    Supply = 9,
    Reinforce = 10,
    Remodel = 11,
    Repair = 12,
    Gift = 13,
    Information = 14,
    ReturnFormation = 15,
    Follow = 16,
    GamePlan = 17,
    Armory = 18,
    Collection = 19,
    JobList = 21,
    SupporterList = 22,
    ItemList = 23,
    ViralCampaign = 24,
    Option = 25,
    Tutorial = 26,
    EventQuest = 27,
    MultiQuest = 28,
    MiniMission = 29,
    Shop = 30,
    Guild = 31,
    AreaBattle = 32,
    FormationMenu = 33,
    Item = 34,
    Party = 35,
    Redirect = 36,
    InviteSerial = 37,
    Memory = 38,
    LoginBonus = 39,
    Note = 40,
    Materia = 41,
    EventVenue = 42,
    Vote = 43,
    Blacksmith = 44,
    Present = 45,
    Tribute = 46,
    Reward = 47,
    Factory = 48,
    GameMenu = 49,
    Radaduzo = 50,
    Creation = 51,
    Secretary = 52,
    Tower = 53,
    Potential = 54,
    Smithy = 55,
    QuestMenu = 56,
    WeaponBook = 57,
    WeaponHouse = 58,
    MarriageRegistration = 59,
    Marriage = 60,
}

/// <summary>
/// The screen scene each key opens: the one map a new screen adds its line to. The root graph gets a state
/// and a from-any-state transition for every key here whose scene file exists (see <see cref="RootGraph"/>).
/// </summary>
public static class SceneSendKeys
{
    private static readonly Dictionary<SceneSendKey, string> Scenes = new()
    {
        [SceneSendKey.Home] = "Home", [SceneSendKey.Mission] = "Mission", [SceneSendKey.Quest] = "Quest",
        [SceneSendKey.Repair] = "Hospital", [SceneSendKey.Gift] = "Gift", [SceneSendKey.Collection] = "Collection",
        [SceneSendKey.Option] = "Option", [SceneSendKey.MiniMission] = "MiniMission", [SceneSendKey.Shop] = "Shop",
        [SceneSendKey.Guild] = "Guild", [SceneSendKey.AreaBattle] = "AreaBattle", [SceneSendKey.FormationMenu] = "FormationMenu",
        [SceneSendKey.Item] = "Item", [SceneSendKey.Party] = "Party", [SceneSendKey.Redirect] = "Redirect",
        [SceneSendKey.InviteSerial] = "InviteSerial", [SceneSendKey.Memory] = "Memory", [SceneSendKey.Note] = "Note",
        [SceneSendKey.Materia] = "Materia", [SceneSendKey.EventVenue] = "EventVenue", [SceneSendKey.Vote] = "Poll",
        [SceneSendKey.Present] = "Present", [SceneSendKey.Tribute] = "Tribute", [SceneSendKey.Reward] = "Reward",
        [SceneSendKey.Factory] = "Factory", [SceneSendKey.GameMenu] = "GameMenu", [SceneSendKey.Radaduzo] = "Radaduzo",
        [SceneSendKey.Creation] = "Creation", [SceneSendKey.Secretary] = "Secretary", [SceneSendKey.Tower] = "Tower",
        [SceneSendKey.Potential] = "Potential", [SceneSendKey.Smithy] = "Smithy", [SceneSendKey.QuestMenu] = "QuestMenu",
        [SceneSendKey.WeaponBook] = "WeaponBook", [SceneSendKey.WeaponHouse] = "WeaponHouse",
    };

    /// <summary>The key's screen scene, or null for a key that opens no screen of its own.</summary>
    public static string? SceneName(this SceneSendKey key) => Scenes.GetValueOrDefault(key);

    /// <summary>Whether the key leads to a screen of this build (its scene file is there); a key without one changes nothing.</summary>
    public static bool IsBuilt(this SceneSendKey key) =>
        key.SceneName() is { } name && Platform.Engine.Current.Content.Exists($"scenes/{name}.json");

    /// <summary>Every key that opens a screen, with its scene, in key order.</summary>
    public static IEnumerable<KeyValuePair<SceneSendKey, string>> All => Scenes.OrderBy(kv => kv.Key);
}
