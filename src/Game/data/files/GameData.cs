/*
 * Exposes saved settings as static properties that go through the shared Instance. A getter calls
 * LoadCache, or LoadEnum for entries kept as text, and a setter calls SaveCache, or SaveEnum,
 * which drops a write the file already holds. Two collections work as a pair: _cacheData has the
 * values seen so far, and _onFile marks those known to equal the file, so a tag is marked only
 * while it also has a cached value. BattleDataBytes adds array and delete handling, and
 * GuildScenarioList bypasses the pair. DataReset and ClearCache replace both collections together.
 */
using System.Numerics;
using Model;
using Platform;

namespace Vorel;

/// <summary>
/// "application.dat": every option, flag and remembered choice kept on the device between runs. Each entry
/// is read from the file at most once per run (a default that was read is cached too); every write goes to
/// the file at once and then to the cache.
/// </summary>
public sealed partial class GameData : SaveData<GameData>
{
    /// <summary>
    /// Both the path and the argument of FilePassword come from this name, so renaming it changes
    /// where the file is looked for and what its password is made from. Files already on devices
    /// would no longer be found.
    /// </summary>
    public const string FileName = "application.dat";

    /// <summary>
    /// An entry tied to the account has to be listed here, or it survives DataReset. Some tags
    /// differ from the property they serve: SelectDeckLeader backs TipsWeaponTextureId,
    /// BattleEffect backs SimpleBattleEffect and PremiumMultiFrame backs UsePremiumFrame. Options
    /// such as the volumes, the push switches and the tutorial popup flags are absent and so keep
    /// their values.
    /// </summary>
    private readonly string[] _deleteKeys =
    [
        Datakey.NewArea, Datakey.SelectArea, Datakey.SelectDungeon, Datakey.SelectQuest, Datakey.SelectDeck,
        Datakey.SelectDeckLeader, Datakey.QuestRoom, Datakey.DungeonName, Datakey.QuestName, Datakey.BattleData,
        Datakey.BattleEffect, Datakey.PyrelDriveTap, Datakey.KeepSpeedUp, Datakey.AssistantTextureId, Datakey.AssistantBreak,
        Datakey.AssistantVoiceId, Datakey.AssistantUserWeaponId, Datakey.TitleCallVoiceId, Datakey.QuestDeckSelect,
        Datakey.MissionDeckSelect, Datakey.FormationOrder, Datakey.ReinforceOrder, Datakey.RepairOrder, Datakey.ArmoryOrder,
        Datakey.ItemListOrder, Datakey.ItemOrder, Datakey.GuildWeaponOrder, Datakey.PartySoulOrder, Datakey.ShowSerialCode,
        Datakey.ShowResetMarathon, Datakey.MultiSelectType, Datakey.PremiumMultiFrame, Datakey.ChatArea, Datakey.BattleArea,
        Datakey.GuildID, Datakey.BGColor, Datakey.SelectChatType,
    ];

    /// <summary>
    /// Values are boxed under their tag, and null is a legal cached value: a text entry missing
    /// from the file is held as null. Lookups therefore test for the tag with TryGetValue and not
    /// for a null value. Ordinal comparison makes tags case-sensitive.
    /// </summary>
    private Dictionary<string, object?> _cacheData = new(StringComparer.Ordinal);

    // Keys whose cached value the file holds: writing the same value again is skipped (the login hands back every
    // option at once, and each write rewrites the whole file).
    private HashSet<string> _onFile = new(StringComparer.Ordinal);

    public override string FilePath => InDataFolder(FileName);
    public override string? PassKey => FilePassword(FileName);
    public override int Mode => 1;

    /// <summary>The tags <see cref="DataReset"/> removes, in order.</summary>
    public IReadOnlyList<string> DeleteKeys => _deleteKeys;

    // ---- cache ----

    private TValue LoadCache<TValue>(string key, TValue def)
    {
        // The cast needs the type the value was cached with, so a tag must be read and written
        // with one type throughout; an int cached under a tag and then read as bool throws. The
        // default passed in is ignored here, so the first reader's default stands for the rest of
        // the run.
        if (_cacheData.TryGetValue(key, out var cached)) return (TValue)cached!;
        var status = TryLoad<TValue>(key, out var stored);
        if (status == Platform.Saves.SaveReadStatus.Ok)
        {
            // Only a value that really came from the file is marked in _onFile. That mark is what
            // later allows SaveCache to skip an equal write.
            _cacheData[key] = stored;
            _onFile.Add(key);
            return stored;
        }
        // A stored value of another type throws as a plain load does; anything else missing or damaged reads as the default.
        var value = status == Platform.Saves.SaveReadStatus.TypeMismatch ? Load(key, def) : def;
        // The default is cached without a mark in _onFile, because the file does not hold it.
        // Setting the same value later is thus still written: HighFPS read as false from an empty
        // file and then set to false creates the entry.
        _cacheData[key] = value;
        return value;
    }

    // A null array is not cached: the next read looks at the file again.
    private TItem[]? LoadCacheArray<TItem>(string key, TItem[]? def)
    {
        // An array found in the file is cached but not marked in _onFile, so the first SaveCache
        // after such a read goes to the file even when the array is the same.
        if (_cacheData.TryGetValue(key, out var cached)) return (TItem[]?)cached;
        var value = LoadArray(key, def);
        if (value is not null) _cacheData[key] = value;
        return value;
    }

    private void SaveCache<TValue>(string key, TValue value)
    {
        // Two cases skip the write. A tag already cached needs both the mark and an equal value; a
        // tag not yet cached is compared with the file by HeldOnFile. With 3 cached and marked,
        // setting 3 returns here and setting 4 goes on. Arrays are equal only when they are the
        // same instance, so changed contents must come in a new array.
        if (_cacheData.TryGetValue(key, out var cached) ? _onFile.Contains(key) && Equals(cached, value) : HeldOnFile(key, value)) return;
        // The mark goes before the write and returns only after it. If Save throws, the cache
        // keeps the old value unmarked, so the next set of either the old or the new value is
        // written and not skipped on a wrong assumption about the file.
        _onFile.Remove(key);
        Save(key, value);
        _cacheData[key] = value;
        _onFile.Add(key);
    }

    // A key not read this run is looked up first: a returning device is handed back what its file already holds (its
    // record, its partner), and each write rewrites and syncs the whole file on the main thread.
    private bool HeldOnFile<TValue>(string key, TValue value)
    {
        // A missing, damaged or differently typed entry counts as not held, so SaveCache goes on
        // to write. This differs from LoadCache, where a type mismatch throws.
        if (TryLoad<TValue>(key, out var stored) != Platform.Saves.SaveReadStatus.Ok || !Equals(stored, value)) return false;
        // The matching value is cached and marked just as after a read, so later reads and equal
        // writes of this tag need no file access.
        _cacheData[key] = stored;
        _onFile.Add(key);
        return true;
    }

    /// <summary>
    /// The file entry goes first, then the cached value and its mark. Without the last two steps a
    /// getter would keep returning the deleted value, and setting that same value again would be
    /// skipped as already stored.
    /// </summary>
    private void DeleteCache(string key)
    {
        Delete(key);
        _cacheData.Remove(key);
        _onFile.Remove(key);
    }

    // Enumerations by name: the cache holds the text; a text that names no member reads as the default.
    private TEnum LoadEnum<TEnum>(string key, TEnum def) where TEnum : struct, Enum =>
        EnumCommon<TEnum>.TryParse(LoadCache<string?>(key, null), out var member) ? member : def;

    /// <summary>
    /// Since the member's name is stored, reordering the members leaves saved choices intact, while
    /// renaming one makes its saved choice read as the default. Reads of such a tag must go through
    /// LoadEnum: the cache holds text, which LoadCache could not cast to the enumeration.
    /// </summary>
    private void SaveEnum<TEnum>(string key, TEnum value) where TEnum : struct, Enum => SaveCache<string?>(key, value.ToString());

    /// <summary>Forgets the account-bound entries; the cache starts over, so every entry is read from the file again.</summary>
    public void DataReset()
    {
        // Both collections are replaced before the first Delete, so a failure part way through the
        // list leaves no cached value of an entry that is already gone. Dropping just one of them
        // would break the pairing SaveCache relies on.
        _cacheData = new Dictionary<string, object?>(StringComparer.Ordinal);
        _onFile = new HashSet<string>(StringComparer.Ordinal);
        // Delete is called directly and not DeleteCache, as the cache is already empty at this
        // point.
        foreach (var key in _deleteKeys) Delete(key);
    }

    /// <summary>Forgets the cache only (the next run of the program reads every entry again).</summary>
    public void ClearCache()
    {
        // Nothing is lost by this, because SaveCache puts a value in the cache only after Save has
        // returned. Cached defaults vanish as well and are worked out again at the next read.
        _cacheData = new Dictionary<string, object?>(StringComparer.Ordinal);
        _onFile = new HashSet<string>(StringComparer.Ordinal);
    }

    // ---- entries with their own rules ----

    /// <summary>The packed unfinished battle; writing null deletes the entry. Written in place at every wave, so a recovery after a crash finds the last one.</summary>
    public static byte[]? BattleDataBytes
    {
        // With no battle stored, each read goes to the file again, since LoadCacheArray does not
        // cache null. Once an array is found or written, later reads return that cached instance.
        get => Instance.LoadCacheArray<byte>(Datakey.BattleData, null);
        set
        {
            // Null is turned into a deletion, so that "no battle" means an absent entry and not an
            // entry holding null.
            if (value is null) Instance.DeleteCache(Datakey.BattleData);
            else Instance.SaveCache(Datakey.BattleData, value);
        }
    }

    /// <summary>
    /// The assistant entries from here to AssistantPivot have no setters; SetAssistantUserWeapon
    /// writes them as one set. Before the first assistant is recorded, the numbers read as 0 and
    /// the flags as false.
    /// </summary>
    public static int AssistantUserWeaponId => Instance.LoadCache(Datakey.AssistantUserWeaponId, 0);
    public static int AssistantTextureId => Instance.LoadCache(Datakey.AssistantTextureId, 0);
    public static bool AssistantBreak => Instance.LoadCache(Datakey.AssistantBreak, false);
    public static bool AssistantLost => Instance.LoadCache(Datakey.AssistantLost, false);
    public static int AssistantVoiceId => Instance.LoadCache(Datakey.AssistantVoiceId, 0);

    /// <summary>
    /// The pivot is kept as two separate float entries and put together at each read. With neither
    /// stored it is (0, 0).
    /// </summary>
    public static Vector2 AssistantPivot =>
        new(Instance.LoadCache(Datakey.AssistantPivotX, 0f), Instance.LoadCache(Datakey.AssistantPivotY, 0f));

    /// <summary>The title call's voice; a stored value below 1 (none, or a lost assistant) is the default voice 2001.</summary>
    public static int TitleCallVoiceId
    {
        get
        {
            // The raw number is cached and replaced only on the way out, so the file may hold 0
            // while callers see 2001. For example, 0 gives 2001, 1 stays 1 and 2005 stays 2005.
            var id = Instance.LoadCache(Datakey.TitleCallVoiceId, 0);
            return id < 1 ? 2001 : id;
        }
    }

    /// <summary>Order of the item screen's weapon list; nothing writes it, and an unreadable name is Get.</summary>
    public static Vorel.Sort.WeaponSort.Order ItemOrder => Instance.LoadEnum(Datakey.ItemOrder, Vorel.Sort.WeaponSort.Order.Get);

    /// <summary>Read from and written to the file directly, without the cache.</summary>
    public static Dictionary<string, bool> GuildScenarioList
    {
        // A missing list gives a new empty dictionary at each read, so an addition to it is
        // forgotten unless the dictionary is assigned back through the setter. The setter has no
        // equality check and writes each time.
        get => Instance.LoadDictionary<string, bool>(Datakey.GuildScenarioList) ?? [];
        set => Instance.Save(Datakey.GuildScenarioList, value);
    }

    /// <summary>Records the battle about to be entered; modes leave the parameters they do not use at 0 or "".</summary>
    public static void EntryBattle(int deckSequence, int questId, int roomId, int towerStageId, int towerCost, string towerToken,
        int guildCost, string guildToken)
    {
        // All eight entries are set, the unused ones included, so that nothing from an earlier
        // battle remains. Entering a plain quest after a tower battle, for instance, replaces the
        // old tower stage with 0 and its token with "". Setters whose value is unchanged cost no
        // write.
        SelectDeck = deckSequence;
        SelectQuest = questId;
        QuestRoom = roomId;
        SelectTowerStage = towerStageId;
        SelectTowerCost = towerCost;
        TowerEntryToken = towerToken;
        SelectGuildCost = guildCost;
        GuildEntryToken = guildToken;
    }

    /// <summary>Records the home screen's assistant girl; nothing for none.</summary>
    public static void SetAssistantUserWeapon(UserWeapon? userWeapon, int textureId, int voiceId, float pivot_x, float pivot_y)
    {
        // Leaving here keeps the entries of the assistant recorded before; passing null does not
        // clear them.
        if (userWeapon is null) return;
        var lost = userWeapon.IsLost();
        // Each value goes through SaveCache on its own, so recording the same assistant again with
        // unchanged values writes nothing, and a change of voice alone does not touch the texture
        // entry.
        Instance.SaveCache(Datakey.AssistantUserWeaponId, userWeapon.id);
        Instance.SaveCache(Datakey.AssistantTextureId, textureId);
        Instance.SaveCache(Datakey.AssistantBreak, userWeapon.IsBreak());
        Instance.SaveCache(Datakey.AssistantLost, lost);
        Instance.SaveCache(Datakey.AssistantVoiceId, voiceId);
        Instance.SaveCache(Datakey.AssistantPivotX, pivot_x);
        Instance.SaveCache(Datakey.AssistantPivotY, pivot_y);
        // A lost assistant stores 0 here, which TitleCallVoiceId reads as 2001, while
        // AssistantVoiceId above keeps the real number. A lost assistant with voice 3005 thus
        // leaves 3005 in one entry and 0 in the other.
        Instance.SaveCache(Datakey.TitleCallVoiceId, lost ? 0 : voiceId);
    }

    // ---- plain entries ----

    public static int SelectDeck
    {
        // The pattern of the plain entries: the getter names the default for a missing entry, and
        // the setter passes the value on without any range check. A default of 0 cannot be told
        // apart from a stored 0.
        get => Instance.LoadCache(Datakey.SelectDeck, 0);
        set => Instance.SaveCache(Datakey.SelectDeck, value);
    }

    public static int SelectQuest
    {
        get => Instance.LoadCache(Datakey.SelectQuest, 0);
        set => Instance.SaveCache(Datakey.SelectQuest, value);
    }

    public static int QuestRoom
    {
        get => Instance.LoadCache(Datakey.QuestRoom, 0);
        set => Instance.SaveCache(Datakey.QuestRoom, value);
    }

    public static int SelectTowerStage
    {
        get => Instance.LoadCache(Datakey.SelectTowerStage, 0);
        set => Instance.SaveCache(Datakey.SelectTowerStage, value);
    }

    public static int SelectTowerCost
    {
        get => Instance.LoadCache(Datakey.SelectTowerCost, 0);
        set => Instance.SaveCache(Datakey.SelectTowerCost, value);
    }

    /// <summary>
    /// There are two empty forms: null when nothing was ever stored, and "" after EntryBattle
    /// recorded a battle of another mode. Callers have to accept both; the same holds for
    /// GuildEntryToken.
    /// </summary>
    public static string? TowerEntryToken
    {
        get => Instance.LoadCache<string?>(Datakey.TowerEntryToken, null);
        set => Instance.SaveCache(Datakey.TowerEntryToken, value);
    }

    public static int SelectGuildCost
    {
        get => Instance.LoadCache(Datakey.SelectGuildCost, 0);
        set => Instance.SaveCache(Datakey.SelectGuildCost, value);
    }

    public static string? GuildEntryToken
    {
        get => Instance.LoadCache<string?>(Datakey.GuildEntryToken, null);
        set => Instance.SaveCache(Datakey.GuildEntryToken, value);
    }

    /// <summary>
    /// Stored under the SelectDeckLeader tag, which is in the delete list, so DataReset puts it
    /// back to 0. A new entry must not reuse that tag.
    /// </summary>
    public static int TipsWeaponTextureId
    {
        get => Instance.LoadCache(Datakey.SelectDeckLeader, 0);
        set => Instance.SaveCache(Datakey.SelectDeckLeader, value);
    }

    public static bool GuildTrainingShield
    {
        get => Instance.LoadCache(Datakey.GuildTrainingShield, false);
        set => Instance.SaveCache(Datakey.GuildTrainingShield, value);
    }

    public static bool KeepSpeedUp
    {
        get => Instance.LoadCache(Datakey.KeepSpeedUp, false);
        set => Instance.SaveCache(Datakey.KeepSpeedUp, value);
    }

    public static bool NewArea
    {
        get => Instance.LoadCache(Datakey.NewArea, false);
        set => Instance.SaveCache(Datakey.NewArea, value);
    }

    public static int SelectArea
    {
        get => Instance.LoadCache(Datakey.SelectArea, 0);
        set => Instance.SaveCache(Datakey.SelectArea, value);
    }

    /// <summary>
    /// The flag is stored as it is under the BattleEffect tag, with no inversion: true in the file
    /// means true here.
    /// </summary>
    public static bool SimpleBattleEffect
    {
        get => Instance.LoadCache(Datakey.BattleEffect, false);
        set => Instance.SaveCache(Datakey.BattleEffect, value);
    }

    public static bool PyrelDriveTap
    {
        get => Instance.LoadCache(Datakey.PyrelDriveTap, false);
        set => Instance.SaveCache(Datakey.PyrelDriveTap, value);
    }

    public static bool AutoBattleStart
    {
        get => Instance.LoadCache(Datakey.AutoBattleStart, false);
        set => Instance.SaveCache(Datakey.AutoBattleStart, value);
    }

    /// <summary>
    /// From here on many switches default to true, so a device without the entry has them on.
    /// Changing such a default reaches devices that never wrote the entry, while those that did
    /// keep their stored choice.
    /// </summary>
    public static bool FootprintLog
    {
        get => Instance.LoadCache(Datakey.FootprintLog, true);
        set => Instance.SaveCache(Datakey.FootprintLog, value);
    }

    public static bool ChatLogWorld1
    {
        get => Instance.LoadCache(Datakey.ChatLogWorld1, true);
        set => Instance.SaveCache(Datakey.ChatLogWorld1, value);
    }

    public static bool ChatLogWorld2
    {
        get => Instance.LoadCache(Datakey.ChatLogWorld2, true);
        set => Instance.SaveCache(Datakey.ChatLogWorld2, value);
    }

    public static bool ChatLogWorld3
    {
        get => Instance.LoadCache(Datakey.ChatLogWorld3, true);
        set => Instance.SaveCache(Datakey.ChatLogWorld3, value);
    }

    public static bool ChatLogArea
    {
        get => Instance.LoadCache(Datakey.ChatLogArea, true);
        set => Instance.SaveCache(Datakey.ChatLogArea, value);
    }

    public static bool ChatLogGuild
    {
        get => Instance.LoadCache(Datakey.ChatLogGuild, true);
        set => Instance.SaveCache(Datakey.ChatLogGuild, value);
    }

    public static bool ChatLogStamp
    {
        get => Instance.LoadCache(Datakey.ChatLogStamp, true);
        set => Instance.SaveCache(Datakey.ChatLogStamp, value);
    }

    public static bool ChatLogInfo
    {
        get => Instance.LoadCache(Datakey.ChatLogInfo, true);
        set => Instance.SaveCache(Datakey.ChatLogInfo, value);
    }

    public static bool RoomAttention
    {
        get => Instance.LoadCache(Datakey.RoomAttention, true);
        set => Instance.SaveCache(Datakey.RoomAttention, value);
    }

    /// <summary>
    /// The push switches are independent entries. Setting this one does not change the others, so
    /// code that treats it as a master switch has to combine the values itself.
    /// </summary>
    public static bool PushAll
    {
        get => Instance.LoadCache(Datakey.PushAll, true);
        set => Instance.SaveCache(Datakey.PushAll, value);
    }

    public static bool PushPvP
    {
        get => Instance.LoadCache(Datakey.PushPvP, true);
        set => Instance.SaveCache(Datakey.PushPvP, value);
    }

    public static bool PushGuildChat
    {
        get => Instance.LoadCache(Datakey.PushGuildChat, true);
        set => Instance.SaveCache(Datakey.PushGuildChat, value);
    }

    public static bool PushGuildInvite
    {
        get => Instance.LoadCache(Datakey.PushGuildInvite, true);
        set => Instance.SaveCache(Datakey.PushGuildInvite, value);
    }

    public static bool PushGuildBattle
    {
        get => Instance.LoadCache(Datakey.PushGuildBattle, true);
        set => Instance.SaveCache(Datakey.PushGuildBattle, value);
    }

    public static bool PushNews
    {
        get => Instance.LoadCache(Datakey.PushNews, true);
        set => Instance.SaveCache(Datakey.PushNews, value);
    }

    public static bool PushRepair
    {
        get => Instance.LoadCache(Datakey.PushRepair, true);
        set => Instance.SaveCache(Datakey.PushRepair, value);
    }

    public static bool PushMission
    {
        get => Instance.LoadCache(Datakey.PushMission, true);
        set => Instance.SaveCache(Datakey.PushMission, value);
    }

    public static bool PushRecovery
    {
        get => Instance.LoadCache(Datakey.PushRecovery, true);
        set => Instance.SaveCache(Datakey.PushRecovery, value);
    }

    public static bool BombedEffect
    {
        get => Instance.LoadCache(Datakey.BombedEffect, true);
        set => Instance.SaveCache(Datakey.BombedEffect, value);
    }

    public static bool InfoEachTime
    {
        get => Instance.LoadCache(Datakey.InfoEachTime, true);
        set => Instance.SaveCache(Datakey.InfoEachTime, value);
    }

    public static bool HomeMissionResult
    {
        get => Instance.LoadCache(Datakey.HomeMissionResult, true);
        set => Instance.SaveCache(Datakey.HomeMissionResult, value);
    }

    public static bool OpenUrlConfirm
    {
        get => Instance.LoadCache(Datakey.OpenUrlConfirm, true);
        set => Instance.SaveCache(Datakey.OpenUrlConfirm, value);
    }

    public static bool HighFPS
    {
        get => Instance.LoadCache(Datakey.HighFPS, false);
        set => Instance.SaveCache(Datakey.HighFPS, value);
    }

    /// <summary>
    /// Any number is stored as given; the 1 applies only when the entry is missing, and a stored 0
    /// stays 0.
    /// </summary>
    public static int BlurLevel
    {
        get => Instance.LoadCache(Datakey.BlurLevel, 1);
        set => Instance.SaveCache(Datakey.BlurLevel, value);
    }

    public static bool AutoSelectSupply
    {
        get => Instance.LoadCache(Datakey.AutoSelectSupply, true);
        set => Instance.SaveCache(Datakey.AutoSelectSupply, value);
    }

    public static bool AutoQuestSupply
    {
        get => Instance.LoadCache(Datakey.AutoQuestSupply, true);
        set => Instance.SaveCache(Datakey.AutoQuestSupply, value);
    }

    /// <summary>
    /// A number and not a switch, unlike the two supply entries before it. Reading it as bool would
    /// fail on the cast in LoadCache.
    /// </summary>
    public static int AutoSupplyNotice
    {
        get => Instance.LoadCache(Datakey.AutoSupplyNotice, 1);
        set => Instance.SaveCache(Datakey.AutoSupplyNotice, value);
    }

    public static bool RestartRooms
    {
        get => Instance.LoadCache(Datakey.RestartRooms, true);
        set => Instance.SaveCache(Datakey.RestartRooms, value);
    }

    /// <summary>
    /// Stored under PremiumMultiFrame, which DataReset deletes, so after a reset this is true again
    /// even if it had been turned off.
    /// </summary>
    public static bool UsePremiumFrame
    {
        get => Instance.LoadCache(Datakey.PremiumMultiFrame, true);
        set => Instance.SaveCache(Datakey.PremiumMultiFrame, value);
    }

    public static bool InputGyro
    {
        get => Instance.LoadCache(Datakey.InputGyro, true);
        set => Instance.SaveCache(Datakey.InputGyro, value);
    }

    public static int Notification
    {
        get => Instance.LoadCache(Datakey.Notification, 4);
        set => Instance.SaveCache(Datakey.Notification, value);
    }

    public static bool CarteConfirm
    {
        get => Instance.LoadCache(Datakey.CarteConfirm, true);
        set => Instance.SaveCache(Datakey.CarteConfirm, value);
    }

    /// <summary>
    /// Floats are compared exactly, so the slightest change counts as a new value and rewrites the
    /// file. Setting a volume continuously would mean one write for each distinct step.
    /// </summary>
    public static float VolumeBGM
    {
        get => Instance.LoadCache(Datakey.VolumeBGM, 0f);
        set => Instance.SaveCache(Datakey.VolumeBGM, value);
    }

    public static float VolumeVoice
    {
        get => Instance.LoadCache(Datakey.VolumeVoice, 0f);
        set => Instance.SaveCache(Datakey.VolumeVoice, value);
    }

    public static float VolumeSE
    {
        get => Instance.LoadCache(Datakey.VolumeSE, 0f);
        set => Instance.SaveCache(Datakey.VolumeSE, value);
    }

    public static float VolumeDavu
    {
        get => Instance.LoadCache(Datakey.VolumeDavu, 0f);
        set => Instance.SaveCache(Datakey.VolumeDavu, value);
    }

    public static bool BattleDebugMode
    {
        get => Instance.LoadCache(Datakey.BattleDebugMode, true);
        set => Instance.SaveCache(Datakey.BattleDebugMode, value);
    }

    public static bool IsTutee
    {
        get => Instance.LoadCache(Datakey.TuteeFlag, false);
        set => Instance.SaveCache(Datakey.TuteeFlag, value);
    }

    /// <summary>
    /// Kept as the enumeration value itself through LoadCache, not as a name through LoadEnum. A
    /// stored value of another type therefore throws and does not read as Start, and moving this
    /// entry to LoadEnum would not understand values already saved.
    /// </summary>
    public static Tutorial.Tutee TuteeStep
    {
        get => Instance.LoadCache(Datakey.TuteeStep, Tutorial.Tutee.Start);
        set => Instance.SaveCache(Datakey.TuteeStep, value);
    }

    /// <summary>
    /// The popup flags from here to IsPopupTuteeWeaponHouse are true until false is written. They
    /// are not in the delete list, so a flag already turned off stays off after DataReset.
    /// </summary>
    public static bool IsPopupTuteeChatLink
    {
        get => Instance.LoadCache(Datakey.PopupTuteeChatLink, true);
        set => Instance.SaveCache(Datakey.PopupTuteeChatLink, value);
    }

    public static bool IsPopupTuteeChat
    {
        get => Instance.LoadCache(Datakey.PopupTuteeChat, true);
        set => Instance.SaveCache(Datakey.PopupTuteeChat, value);
    }

    public static bool IsPopupTuteeSupply
    {
        get => Instance.LoadCache(Datakey.PopupTuteeSupply, true);
        set => Instance.SaveCache(Datakey.PopupTuteeSupply, value);
    }

    public static bool IsPopupTuteeReinforce
    {
        get => Instance.LoadCache(Datakey.PopupTuteeReinforce, true);
        set => Instance.SaveCache(Datakey.PopupTuteeReinforce, value);
    }

    public static bool IsPopupTuteeRepair
    {
        get => Instance.LoadCache(Datakey.PopupTuteeRepair, true);
        set => Instance.SaveCache(Datakey.PopupTuteeRepair, value);
    }

    public static bool IsPopupTuteeLoginBonus
    {
        get => Instance.LoadCache(Datakey.PopupTuteeLoginBonus, true);
        set => Instance.SaveCache(Datakey.PopupTuteeLoginBonus, value);
    }

    public static bool IsPopupTuteeItem
    {
        get => Instance.LoadCache(Datakey.PopupTuteeItem, true);
        set => Instance.SaveCache(Datakey.PopupTuteeItem, value);
    }

    public static bool IsPopupTuteeMulti
    {
        get => Instance.LoadCache(Datakey.PopupTuteeMulti, true);
        set => Instance.SaveCache(Datakey.PopupTuteeMulti, value);
    }

    public static bool IsPopupTuteeSerial
    {
        get => Instance.LoadCache(Datakey.PopupTuteeSerial, true);
        set => Instance.SaveCache(Datakey.PopupTuteeSerial, value);
    }

    public static bool IsPopupTuteeDeck
    {
        get => Instance.LoadCache(Datakey.PopupTuteeDeck, true);
        set => Instance.SaveCache(Datakey.PopupTuteeDeck, value);
    }

    public static bool IsPopupTuteeGacha
    {
        get => Instance.LoadCache(Datakey.PopupTuteeGacha, true);
        set => Instance.SaveCache(Datakey.PopupTuteeGacha, value);
    }

    public static bool IsPopupTuteeGuild
    {
        get => Instance.LoadCache(Datakey.PopupTuteeGuild, true);
        set => Instance.SaveCache(Datakey.PopupTuteeGuild, value);
    }

    public static bool IsPopupTuteePvP
    {
        get => Instance.LoadCache(Datakey.PopupTuteePvP, true);
        set => Instance.SaveCache(Datakey.PopupTuteePvP, value);
    }

    public static bool IsPopupTuteeMateria
    {
        get => Instance.LoadCache(Datakey.PopupTuteeMateria, true);
        set => Instance.SaveCache(Datakey.PopupTuteeMateria, value);
    }

    public static bool IsPopupTuteeFactory
    {
        get => Instance.LoadCache(Datakey.PopupTuteeFactory, true);
        set => Instance.SaveCache(Datakey.PopupTuteeFactory, value);
    }

    public static bool IsPopupTuteeAwake
    {
        get => Instance.LoadCache(Datakey.PopupTuteeAwake, true);
        set => Instance.SaveCache(Datakey.PopupTuteeAwake, value);
    }

    public static bool IsPopupTuteeWeaponHouse
    {
        get => Instance.LoadCache(Datakey.PopupTuteeWeaponHouse, true);
        set => Instance.SaveCache(Datakey.PopupTuteeWeaponHouse, value);
    }

    /// <summary>
    /// Free text, not checked against any set of names. "Normal" replaces only a missing entry: if
    /// null is assigned, later reads in the same run return null from the cache.
    /// </summary>
    public static string? MultiSelectType
    {
        get => Instance.LoadCache(Datakey.MultiSelectType, "Normal");
        set => Instance.SaveCache(Datakey.MultiSelectType, value);
    }

    public static bool MultiGuildMemberSort
    {
        get => Instance.LoadCache(Datakey.MultiGuildMemberSort, false);
        set => Instance.SaveCache(Datakey.MultiGuildMemberSort, value);
    }

    /// <summary>
    /// Starts at 1, whereas SupplyDeckIndex starts at 0, so the two defaults are not
    /// interchangeable.
    /// </summary>
    public static int FormationDeckIndex
    {
        get => Instance.LoadCache(Datakey.FormationDeckIndex, 1);
        set => Instance.SaveCache(Datakey.FormationDeckIndex, value);
    }

    /// <summary>
    /// The property has the same name as the type it uses, so the type is written with its full
    /// namespace; the bare name would mean the property inside this class.
    /// </summary>
    public static Vorel.Sort.MiniMissionSort.Filter MiniMissionSort
    {
        get => Instance.LoadEnum(Datakey.MiniMissionSort, Vorel.Sort.MiniMissionSort.Filter.All);
        set => Instance.SaveEnum(Datakey.MiniMissionSort, value);
    }

    public static bool ItemSortEmpty
    {
        get => Instance.LoadCache(Datakey.ItemSortEmpty, false);
        set => Instance.SaveCache(Datakey.ItemSortEmpty, value);
    }

    public static bool ItemPartySortOrder
    {
        get => Instance.LoadCache(Datakey.ItemPartySortOrder, false);
        set => Instance.SaveCache(Datakey.ItemPartySortOrder, value);
    }

    /// <summary>
    /// The tag is ItemPartySortIsReverse, not the property's name. Using a tag derived from the
    /// property name would lose the stored choice.
    /// </summary>
    public static bool ItemSortIsReverse
    {
        get => Instance.LoadCache(Datakey.ItemPartySortIsReverse, false);
        set => Instance.SaveCache(Datakey.ItemPartySortIsReverse, value);
    }

    public static bool CreationSortCreate
    {
        get => Instance.LoadCache(Datakey.CreationSortCreate, false);
        set => Instance.SaveCache(Datakey.CreationSortCreate, value);
    }

    /// <summary>
    /// The text sort entries do not share one default: this one gives "", ReinforceOrder and
    /// FormationOrder give "Get", and ArmoryOrder, ItemListOrder, GuildWeaponOrder and
    /// PartySoulOrder give null. Callers may depend on the difference, so check them before making
    /// these alike.
    /// </summary>
    public static string? RepairOrder
    {
        get => Instance.LoadCache(Datakey.RepairOrder, "");
        set => Instance.SaveCache(Datakey.RepairOrder, value);
    }

    public static bool RepairEquip
    {
        get => Instance.LoadCache(Datakey.RepairEquip, false);
        set => Instance.SaveCache(Datakey.RepairEquip, value);
    }

    public static bool ItemGridView
    {
        get => Instance.LoadCache(Datakey.ItemGridView, false);
        set => Instance.SaveCache(Datakey.ItemGridView, value);
    }

    public static bool MateriaDefaultGrid
    {
        get => Instance.LoadCache(Datakey.MateriaDefaultGrid, false);
        set => Instance.SaveCache(Datakey.MateriaDefaultGrid, value);
    }

    public static bool MateriaMasterGrid
    {
        get => Instance.LoadCache(Datakey.MateriaMasterGrid, false);
        set => Instance.SaveCache(Datakey.MateriaMasterGrid, value);
    }

    public static bool MateriaGrindGrid
    {
        get => Instance.LoadCache(Datakey.MateriaGrindGrid, false);
        set => Instance.SaveCache(Datakey.MateriaGrindGrid, value);
    }

    /// <summary>
    /// The four view entries each have their own tag, so a choice made for one grid does not affect
    /// the others. Text that matches no member falls back to Karat at each read, and the stored
    /// text stays until the next write.
    /// </summary>
    public static Materia.GridViewLabel MateriaDefaultView
    {
        get => Instance.LoadEnum(Datakey.MateriaDefaultView, Materia.GridViewLabel.Karat);
        set => Instance.SaveEnum(Datakey.MateriaDefaultView, value);
    }

    public static Materia.GridViewLabel MateriaMasterView
    {
        get => Instance.LoadEnum(Datakey.MateriaMasterView, Materia.GridViewLabel.Karat);
        set => Instance.SaveEnum(Datakey.MateriaMasterView, value);
    }

    public static Materia.GridViewLabel MateriaSlaveView
    {
        get => Instance.LoadEnum(Datakey.MateriaSlaveView, Materia.GridViewLabel.Karat);
        set => Instance.SaveEnum(Datakey.MateriaSlaveView, value);
    }

    public static Materia.GridViewLabel MateriaGrindView
    {
        get => Instance.LoadEnum(Datakey.MateriaGrindView, Materia.GridViewLabel.Karat);
        set => Instance.SaveEnum(Datakey.MateriaGrindView, value);
    }

    /// <summary>
    /// Held as a plain number, unlike MateriaGrindOrder and MateriaRecipeOrder, which are stored by
    /// member name. It is not checked against an enumeration, so the caller must handle a number it
    /// does not know.
    /// </summary>
    public static int MateriaDefaultOrder
    {
        get => Instance.LoadCache(Datakey.MateriaDefaultOrder222, 5);
        set => Instance.SaveCache(Datakey.MateriaDefaultOrder222, value);
    }

    public static Vorel.Sort.MateriaSort.Order MateriaGrindOrder
    {
        get => Instance.LoadEnum(Datakey.MateriaGrindOrder, Vorel.Sort.MateriaSort.Order.Get);
        set => Instance.SaveEnum(Datakey.MateriaGrindOrder, value);
    }

    public static Vorel.Sort.RecipeSort.Order MateriaRecipeOrder
    {
        get => Instance.LoadEnum(Datakey.MateriaRecipeOrder, Vorel.Sort.RecipeSort.Order.Rarity);
        set => Instance.SaveEnum(Datakey.MateriaRecipeOrder, value);
    }

    public static bool MateriaWeaponEquip
    {
        get => Instance.LoadCache(Datakey.MateriaWeaponEquip, false);
        set => Instance.SaveCache(Datakey.MateriaWeaponEquip, value);
    }

    public static Vorel.Sort.WeaponSort.Order MateriaWeaponSort
    {
        get => Instance.LoadEnum(Datakey.MateriaWeaponSort, Vorel.Sort.WeaponSort.Order.Level);
        set => Instance.SaveEnum(Datakey.MateriaWeaponSort, value);
    }

    public static int ScenarioVersion
    {
        get => Instance.LoadCache(Datakey.ScenarioVersion, 0);
        set => Instance.SaveCache(Datakey.ScenarioVersion, value);
    }

    /// <summary>
    /// The default of -1 keeps "never written" distinct from a stored version 0. A test for a
    /// missing entry must look for -1, not 0.
    /// </summary>
    public static int UserPolicyVersion
    {
        get => Instance.LoadCache(Datakey.UserPolicy, -1);
        set => Instance.SaveCache(Datakey.UserPolicy, value);
    }

    public static int ChatArea
    {
        get => Instance.LoadCache(Datakey.ChatArea, 0);
        set => Instance.SaveCache(Datakey.ChatArea, value);
    }

    public static int BattleArea
    {
        get => Instance.LoadCache(Datakey.BattleArea, 0);
        set => Instance.SaveCache(Datakey.BattleArea, value);
    }

    public static int GuildID
    {
        get => Instance.LoadCache(Datakey.GuildID, 0);
        set => Instance.SaveCache(Datakey.GuildID, value);
    }

    /// <summary>
    /// Color.White is returned until a colour is stored, and again after DataReset, since the tag
    /// is in the delete list.
    /// </summary>
    public static Color BGColor
    {
        get => Instance.LoadCache(Datakey.BGColor, Color.White);
        set => Instance.SaveCache(Datakey.BGColor, value);
    }

    public static int SelectChatType
    {
        get => Instance.LoadCache(Datakey.SelectChatType, 0);
        set => Instance.SaveCache(Datakey.SelectChatType, value);
    }

    public static bool Takeover
    {
        get => Instance.LoadCache(Datakey.Takeover, false);
        set => Instance.SaveCache(Datakey.Takeover, value);
    }

    public static int SelectDungeon
    {
        get => Instance.LoadCache(Datakey.SelectDungeon, 0);
        set => Instance.SaveCache(Datakey.SelectDungeon, value);
    }

    public static bool PushEtc
    {
        get => Instance.LoadCache(Datakey.PushEtc, true);
        set => Instance.SaveCache(Datakey.PushEtc, value);
    }

    public static bool PartySortOrder
    {
        get => Instance.LoadCache(Datakey.PartySortOrder, false);
        set => Instance.SaveCache(Datakey.PartySortOrder, value);
    }

    public static bool ReinforcePartySortOrder
    {
        get => Instance.LoadCache(Datakey.ReinforcePartySortOrder, false);
        set => Instance.SaveCache(Datakey.ReinforcePartySortOrder, value);
    }

    public static bool RemodelPartySortOrder
    {
        get => Instance.LoadCache(Datakey.RemodelPartySortOrder, false);
        set => Instance.SaveCache(Datakey.RemodelPartySortOrder, value);
    }

    public static int SupplyDeckIndex
    {
        get => Instance.LoadCache(Datakey.SupplyDeckIndex, 0);
        set => Instance.SaveCache(Datakey.SupplyDeckIndex, value);
    }

    /// <summary>
    /// Stored under PartySortIsReverse. The neighbouring PartySortOrder is a separate flag with its
    /// own tag, and setting one leaves the other alone.
    /// </summary>
    public static bool FormationSortIsReverse
    {
        get => Instance.LoadCache(Datakey.PartySortIsReverse, false);
        set => Instance.SaveCache(Datakey.PartySortIsReverse, value);
    }

    public static bool ReinforceSortIsReverse
    {
        get => Instance.LoadCache(Datakey.ReinforceSortIsReverse, false);
        set => Instance.SaveCache(Datakey.ReinforceSortIsReverse, value);
    }

    /// <summary>
    /// "Get" is handed out as text without parsing, so a name that matches no sort order reaches
    /// the caller unchanged, unlike in the LoadEnum entries.
    /// </summary>
    public static string? ReinforceOrder
    {
        get => Instance.LoadCache(Datakey.ReinforceOrder, "Get");
        set => Instance.SaveCache(Datakey.ReinforceOrder, value);
    }

    public static string? FormationOrder
    {
        get => Instance.LoadCache(Datakey.FormationOrder, "Get");
        set => Instance.SaveCache(Datakey.FormationOrder, value);
    }

    /// <summary>
    /// The type argument is spelled out because a bare null default gives the compiler nothing to
    /// infer the type from. Null tells the caller that no order was ever chosen.
    /// </summary>
    public static string? ArmoryOrder
    {
        get => Instance.LoadCache<string?>(Datakey.ArmoryOrder, null);
        set => Instance.SaveCache(Datakey.ArmoryOrder, value);
    }

    public static string? ItemListOrder
    {
        get => Instance.LoadCache<string?>(Datakey.ItemListOrder, null);
        set => Instance.SaveCache(Datakey.ItemListOrder, value);
    }

    public static string? GuildWeaponOrder
    {
        get => Instance.LoadCache<string?>(Datakey.GuildWeaponOrder, null);
        set => Instance.SaveCache(Datakey.GuildWeaponOrder, value);
    }

    public static string? PartySoulOrder
    {
        get => Instance.LoadCache<string?>(Datakey.PartySoulOrder, null);
        set => Instance.SaveCache(Datakey.PartySoulOrder, value);
    }

    /// <summary>
    /// The default of -1 separates "no score yet" from a real score of 0. The setter keeps the last
    /// value written, not the highest, so a caller that wants a best score must compare before
    /// assigning.
    /// </summary>
    public static int ZedevizaduvScore
    {
        get => Instance.LoadCache(Datakey.ZedevizaduvData, -1);
        set => Instance.SaveCache(Datakey.ZedevizaduvData, value);
    }
}
