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
    public const string FileName = "application.dat";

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

    private Dictionary<string, object?> _cacheData = new(StringComparer.Ordinal);

    // Keys whose cached value the file holds: writing the same value again is skipped (the login hands back every
    // option at once, and each write rewrites the whole file).
    private HashSet<string> _onFile = new(StringComparer.Ordinal);

    public override string FilePath => InDataFolder(FileName);
    public override string? PassKey => FilePassword(FileName);
    public override int Mode => 1;

    private static GameData I => Instance;

    /// <summary>The tags <see cref="DataReset"/> removes, in order.</summary>
    public IReadOnlyList<string> DeleteKeys => _deleteKeys;

    // ---- cache ----

    private TValue LoadCache<TValue>(string key, TValue def)
    {
        if (_cacheData.TryGetValue(key, out var cached)) return (TValue)cached!;
        var status = TryLoad<TValue>(key, out var stored);
        if (status == Platform.Saves.SaveReadStatus.Ok)
        {
            _cacheData[key] = stored;
            _onFile.Add(key);
            return stored;
        }
        // A stored value of another type throws as a plain load does; anything else missing or damaged reads as the default.
        var value = status == Platform.Saves.SaveReadStatus.TypeMismatch ? Load(key, def) : def;
        _cacheData[key] = value;
        return value;
    }

    // A null array is not cached: the next read looks at the file again.
    private TItem[]? LoadCacheArray<TItem>(string key, TItem[]? def)
    {
        if (_cacheData.TryGetValue(key, out var cached)) return (TItem[]?)cached;
        var value = LoadArray(key, def);
        if (value is not null) _cacheData[key] = value;
        return value;
    }

    private void SaveCache<TValue>(string key, TValue value)
    {
        if (_cacheData.TryGetValue(key, out var cached) ? _onFile.Contains(key) && Equals(cached, value) : HeldOnFile(key, value)) return;
        _onFile.Remove(key);
        Save(key, value);
        _cacheData[key] = value;
        _onFile.Add(key);
    }

    // A key not read this run is looked up first: a returning device is handed back what its file already holds (its
    // record, its partner), and each write rewrites and syncs the whole file on the main thread.
    private bool HeldOnFile<TValue>(string key, TValue value)
    {
        if (TryLoad<TValue>(key, out var stored) != Platform.Saves.SaveReadStatus.Ok || !Equals(stored, value)) return false;
        _cacheData[key] = stored;
        _onFile.Add(key);
        return true;
    }

    // For entries written during play: the cache answers at once, the file is written off the frame.
    private void SaveCacheInBackground<TValue>(string key, TValue value)
    {
        _onFile.Remove(key);
        SaveInBackground(key, value);
        _cacheData[key] = value;
    }

    private void DeleteCache(string key)
    {
        Delete(key);
        _cacheData.Remove(key);
        _onFile.Remove(key);
    }

    // Enumerations by name: the cache holds the text; a text that names no member reads as the default.
    private TEnum LoadEnum<TEnum>(string key, TEnum def) where TEnum : struct, Enum =>
        EnumCommon<TEnum>.TryParse(LoadCache<string?>(key, null), out var member) ? member : def;

    private void SaveEnum<TEnum>(string key, TEnum value) where TEnum : struct, Enum => SaveCache<string?>(key, value.ToString());

    /// <summary>Forgets the account-bound entries; the cache starts over, so every entry is read from the file again.</summary>
    public void DataReset()
    {
        _cacheData = new Dictionary<string, object?>(StringComparer.Ordinal);
        _onFile = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in _deleteKeys) Delete(key);
    }

    /// <summary>Forgets the cache only (the next run of the program reads every entry again).</summary>
    public void ClearCache()
    {
        _cacheData = new Dictionary<string, object?>(StringComparer.Ordinal);
        _onFile = new HashSet<string>(StringComparer.Ordinal);
    }

    // ---- entries with their own rules ----

    /// <summary>The packed unfinished battle; writing null deletes the entry. A battle writes it at every wave, so the write is off the frame.</summary>
    public static byte[]? BattleDataBytes
    {
        get => I.LoadCacheArray<byte>(Datakey.BattleData, null);
        set
        {
            if (value is null) I.DeleteCache(Datakey.BattleData);
            else I.SaveCacheInBackground(Datakey.BattleData, value);
        }
    }

    public static int AssistantUserWeaponId => I.LoadCache(Datakey.AssistantUserWeaponId, 0);
    public static int AssistantTextureId => I.LoadCache(Datakey.AssistantTextureId, 0);
    public static bool AssistantBreak => I.LoadCache(Datakey.AssistantBreak, false);
    public static bool AssistantLost => I.LoadCache(Datakey.AssistantLost, false);
    public static int AssistantVoiceId => I.LoadCache(Datakey.AssistantVoiceId, 0);

    public static Vector2 AssistantPivot =>
        new(I.LoadCache(Datakey.AssistantPivotX, 0f), I.LoadCache(Datakey.AssistantPivotY, 0f));

    /// <summary>The title call's voice; a stored value below 1 (none, or a lost assistant) is the default voice 2001.</summary>
    public static int TitleCallVoiceId
    {
        get
        {
            var id = I.LoadCache(Datakey.TitleCallVoiceId, 0);
            return id < 1 ? 2001 : id;
        }
    }

    /// <summary>Order of the item screen's weapon list; nothing writes it, and an unreadable name is Get.</summary>
    public static Vorel.Sort.WeaponSort.Order ItemOrder => I.LoadEnum(Datakey.ItemOrder, Vorel.Sort.WeaponSort.Order.Get);

    /// <summary>Read from and written to the file directly, without the cache.</summary>
    public static Dictionary<string, bool> GuildScenarioList
    {
        get => I.LoadDictionary<string, bool>(Datakey.GuildScenarioList) ?? [];
        set => I.Save(Datakey.GuildScenarioList, value);
    }

    /// <summary>Records the battle about to be entered; modes leave the parameters they do not use at 0 or "".</summary>
    public static void EntryBattle(int deckSequence, int questId, int roomId, int towerStageId, int towerCost, string towerToken,
        int guildCost, string guildToken)
    {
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
        if (userWeapon is null) return;
        var lost = userWeapon.IsLost();
        I.SaveCache(Datakey.AssistantUserWeaponId, userWeapon.id);
        I.SaveCache(Datakey.AssistantTextureId, textureId);
        I.SaveCache(Datakey.AssistantBreak, userWeapon.IsBreak());
        I.SaveCache(Datakey.AssistantLost, lost);
        I.SaveCache(Datakey.AssistantVoiceId, voiceId);
        I.SaveCache(Datakey.AssistantPivotX, pivot_x);
        I.SaveCache(Datakey.AssistantPivotY, pivot_y);
        I.SaveCache(Datakey.TitleCallVoiceId, lost ? 0 : voiceId);
    }

    // ---- plain entries ----

    public static int SelectDeck
    {
        get => I.LoadCache(Datakey.SelectDeck, 0);
        set => I.SaveCache(Datakey.SelectDeck, value);
    }

    public static int SelectQuest
    {
        get => I.LoadCache(Datakey.SelectQuest, 0);
        set => I.SaveCache(Datakey.SelectQuest, value);
    }

    public static int QuestRoom
    {
        get => I.LoadCache(Datakey.QuestRoom, 0);
        set => I.SaveCache(Datakey.QuestRoom, value);
    }

    public static int SelectTowerStage
    {
        get => I.LoadCache(Datakey.SelectTowerStage, 0);
        set => I.SaveCache(Datakey.SelectTowerStage, value);
    }

    public static int SelectTowerCost
    {
        get => I.LoadCache(Datakey.SelectTowerCost, 0);
        set => I.SaveCache(Datakey.SelectTowerCost, value);
    }

    public static string? TowerEntryToken
    {
        get => I.LoadCache<string?>(Datakey.TowerEntryToken, null);
        set => I.SaveCache(Datakey.TowerEntryToken, value);
    }

    public static int SelectGuildCost
    {
        get => I.LoadCache(Datakey.SelectGuildCost, 0);
        set => I.SaveCache(Datakey.SelectGuildCost, value);
    }

    public static string? GuildEntryToken
    {
        get => I.LoadCache<string?>(Datakey.GuildEntryToken, null);
        set => I.SaveCache(Datakey.GuildEntryToken, value);
    }

    public static int TipsWeaponTextureId
    {
        get => I.LoadCache(Datakey.SelectDeckLeader, 0);
        set => I.SaveCache(Datakey.SelectDeckLeader, value);
    }

    public static bool GuildTrainingShield
    {
        get => I.LoadCache(Datakey.GuildTrainingShield, false);
        set => I.SaveCache(Datakey.GuildTrainingShield, value);
    }

    public static bool KeepSpeedUp
    {
        get => I.LoadCache(Datakey.KeepSpeedUp, false);
        set => I.SaveCache(Datakey.KeepSpeedUp, value);
    }

    public static bool NewArea
    {
        get => I.LoadCache(Datakey.NewArea, false);
        set => I.SaveCache(Datakey.NewArea, value);
    }

    public static int SelectArea
    {
        get => I.LoadCache(Datakey.SelectArea, 0);
        set => I.SaveCache(Datakey.SelectArea, value);
    }

    public static bool SimpleBattleEffect
    {
        get => I.LoadCache(Datakey.BattleEffect, false);
        set => I.SaveCache(Datakey.BattleEffect, value);
    }

    public static bool PyrelDriveTap
    {
        get => I.LoadCache(Datakey.PyrelDriveTap, false);
        set => I.SaveCache(Datakey.PyrelDriveTap, value);
    }

    public static bool AutoBattleStart
    {
        get => I.LoadCache(Datakey.AutoBattleStart, false);
        set => I.SaveCache(Datakey.AutoBattleStart, value);
    }

    public static bool FootprintLog
    {
        get => I.LoadCache(Datakey.FootprintLog, true);
        set => I.SaveCache(Datakey.FootprintLog, value);
    }

    public static bool ChatLogWorld1
    {
        get => I.LoadCache(Datakey.ChatLogWorld1, true);
        set => I.SaveCache(Datakey.ChatLogWorld1, value);
    }

    public static bool ChatLogWorld2
    {
        get => I.LoadCache(Datakey.ChatLogWorld2, true);
        set => I.SaveCache(Datakey.ChatLogWorld2, value);
    }

    public static bool ChatLogWorld3
    {
        get => I.LoadCache(Datakey.ChatLogWorld3, true);
        set => I.SaveCache(Datakey.ChatLogWorld3, value);
    }

    public static bool ChatLogArea
    {
        get => I.LoadCache(Datakey.ChatLogArea, true);
        set => I.SaveCache(Datakey.ChatLogArea, value);
    }

    public static bool ChatLogGuild
    {
        get => I.LoadCache(Datakey.ChatLogGuild, true);
        set => I.SaveCache(Datakey.ChatLogGuild, value);
    }

    public static bool ChatLogStamp
    {
        get => I.LoadCache(Datakey.ChatLogStamp, true);
        set => I.SaveCache(Datakey.ChatLogStamp, value);
    }

    public static bool ChatLogInfo
    {
        get => I.LoadCache(Datakey.ChatLogInfo, true);
        set => I.SaveCache(Datakey.ChatLogInfo, value);
    }

    public static bool RoomAttention
    {
        get => I.LoadCache(Datakey.RoomAttention, true);
        set => I.SaveCache(Datakey.RoomAttention, value);
    }

    public static bool PushAll
    {
        get => I.LoadCache(Datakey.PushAll, true);
        set => I.SaveCache(Datakey.PushAll, value);
    }

    public static bool PushPvP
    {
        get => I.LoadCache(Datakey.PushPvP, true);
        set => I.SaveCache(Datakey.PushPvP, value);
    }

    public static bool PushGuildChat
    {
        get => I.LoadCache(Datakey.PushGuildChat, true);
        set => I.SaveCache(Datakey.PushGuildChat, value);
    }

    public static bool PushGuildInvite
    {
        get => I.LoadCache(Datakey.PushGuildInvite, true);
        set => I.SaveCache(Datakey.PushGuildInvite, value);
    }

    public static bool PushGuildBattle
    {
        get => I.LoadCache(Datakey.PushGuildBattle, true);
        set => I.SaveCache(Datakey.PushGuildBattle, value);
    }

    public static bool PushNews
    {
        get => I.LoadCache(Datakey.PushNews, true);
        set => I.SaveCache(Datakey.PushNews, value);
    }

    public static bool PushRepair
    {
        get => I.LoadCache(Datakey.PushRepair, true);
        set => I.SaveCache(Datakey.PushRepair, value);
    }

    public static bool PushMission
    {
        get => I.LoadCache(Datakey.PushMission, true);
        set => I.SaveCache(Datakey.PushMission, value);
    }

    public static bool PushRecovery
    {
        get => I.LoadCache(Datakey.PushRecovery, true);
        set => I.SaveCache(Datakey.PushRecovery, value);
    }

    public static bool BombedEffect
    {
        get => I.LoadCache(Datakey.BombedEffect, true);
        set => I.SaveCache(Datakey.BombedEffect, value);
    }

    public static bool InfoEachTime
    {
        get => I.LoadCache(Datakey.InfoEachTime, true);
        set => I.SaveCache(Datakey.InfoEachTime, value);
    }

    public static bool HomeMissionResult
    {
        get => I.LoadCache(Datakey.HomeMissionResult, true);
        set => I.SaveCache(Datakey.HomeMissionResult, value);
    }

    public static bool OpenUrlConfirm
    {
        get => I.LoadCache(Datakey.OpenUrlConfirm, true);
        set => I.SaveCache(Datakey.OpenUrlConfirm, value);
    }

    public static bool HighFPS
    {
        get => I.LoadCache(Datakey.HighFPS, false);
        set => I.SaveCache(Datakey.HighFPS, value);
    }

    public static int BlurLevel
    {
        get => I.LoadCache(Datakey.BlurLevel, 1);
        set => I.SaveCache(Datakey.BlurLevel, value);
    }

    public static bool AutoSelectSupply
    {
        get => I.LoadCache(Datakey.AutoSelectSupply, true);
        set => I.SaveCache(Datakey.AutoSelectSupply, value);
    }

    public static bool AutoQuestSupply
    {
        get => I.LoadCache(Datakey.AutoQuestSupply, true);
        set => I.SaveCache(Datakey.AutoQuestSupply, value);
    }

    public static int AutoSupplyNotice
    {
        get => I.LoadCache(Datakey.AutoSupplyNotice, 1);
        set => I.SaveCache(Datakey.AutoSupplyNotice, value);
    }

    public static bool RestartRooms
    {
        get => I.LoadCache(Datakey.RestartRooms, true);
        set => I.SaveCache(Datakey.RestartRooms, value);
    }

    public static bool UsePremiumFrame
    {
        get => I.LoadCache(Datakey.PremiumMultiFrame, true);
        set => I.SaveCache(Datakey.PremiumMultiFrame, value);
    }

    public static bool InputGyro
    {
        get => I.LoadCache(Datakey.InputGyro, true);
        set => I.SaveCache(Datakey.InputGyro, value);
    }

    public static int Notification
    {
        get => I.LoadCache(Datakey.Notification, 4);
        set => I.SaveCache(Datakey.Notification, value);
    }

    public static bool CarteConfirm
    {
        get => I.LoadCache(Datakey.CarteConfirm, true);
        set => I.SaveCache(Datakey.CarteConfirm, value);
    }

    public static float VolumeBGM
    {
        get => I.LoadCache(Datakey.VolumeBGM, 0f);
        set => I.SaveCache(Datakey.VolumeBGM, value);
    }

    public static float VolumeVoice
    {
        get => I.LoadCache(Datakey.VolumeVoice, 0f);
        set => I.SaveCache(Datakey.VolumeVoice, value);
    }

    public static float VolumeSE
    {
        get => I.LoadCache(Datakey.VolumeSE, 0f);
        set => I.SaveCache(Datakey.VolumeSE, value);
    }

    public static float VolumeDavu
    {
        get => I.LoadCache(Datakey.VolumeDavu, 0f);
        set => I.SaveCache(Datakey.VolumeDavu, value);
    }

    public static bool BattleDebugMode
    {
        get => I.LoadCache(Datakey.BattleDebugMode, true);
        set => I.SaveCache(Datakey.BattleDebugMode, value);
    }

    public static bool IsTutee
    {
        get => I.LoadCache(Datakey.TuteeFlag, false);
        set => I.SaveCache(Datakey.TuteeFlag, value);
    }

    public static Tutorial.Tutee TuteeStep
    {
        get => I.LoadCache(Datakey.TuteeStep, Tutorial.Tutee.Start);
        set => I.SaveCache(Datakey.TuteeStep, value);
    }

    public static bool IsPopupTuteeChatLink
    {
        get => I.LoadCache(Datakey.PopupTuteeChatLink, true);
        set => I.SaveCache(Datakey.PopupTuteeChatLink, value);
    }

    public static bool IsPopupTuteeChat
    {
        get => I.LoadCache(Datakey.PopupTuteeChat, true);
        set => I.SaveCache(Datakey.PopupTuteeChat, value);
    }

    public static bool IsPopupTuteeSupply
    {
        get => I.LoadCache(Datakey.PopupTuteeSupply, true);
        set => I.SaveCache(Datakey.PopupTuteeSupply, value);
    }

    public static bool IsPopupTuteeReinforce
    {
        get => I.LoadCache(Datakey.PopupTuteeReinforce, true);
        set => I.SaveCache(Datakey.PopupTuteeReinforce, value);
    }

    public static bool IsPopupTuteeRepair
    {
        get => I.LoadCache(Datakey.PopupTuteeRepair, true);
        set => I.SaveCache(Datakey.PopupTuteeRepair, value);
    }

    public static bool IsPopupTuteeLoginBonus
    {
        get => I.LoadCache(Datakey.PopupTuteeLoginBonus, true);
        set => I.SaveCache(Datakey.PopupTuteeLoginBonus, value);
    }

    public static bool IsPopupTuteeItem
    {
        get => I.LoadCache(Datakey.PopupTuteeItem, true);
        set => I.SaveCache(Datakey.PopupTuteeItem, value);
    }

    public static bool IsPopupTuteeMulti
    {
        get => I.LoadCache(Datakey.PopupTuteeMulti, true);
        set => I.SaveCache(Datakey.PopupTuteeMulti, value);
    }

    public static bool IsPopupTuteeSerial
    {
        get => I.LoadCache(Datakey.PopupTuteeSerial, true);
        set => I.SaveCache(Datakey.PopupTuteeSerial, value);
    }

    public static bool IsPopupTuteeDeck
    {
        get => I.LoadCache(Datakey.PopupTuteeDeck, true);
        set => I.SaveCache(Datakey.PopupTuteeDeck, value);
    }

    public static bool IsPopupTuteeGacha
    {
        get => I.LoadCache(Datakey.PopupTuteeGacha, true);
        set => I.SaveCache(Datakey.PopupTuteeGacha, value);
    }

    public static bool IsPopupTuteeGuild
    {
        get => I.LoadCache(Datakey.PopupTuteeGuild, true);
        set => I.SaveCache(Datakey.PopupTuteeGuild, value);
    }

    public static bool IsPopupTuteePvP
    {
        get => I.LoadCache(Datakey.PopupTuteePvP, true);
        set => I.SaveCache(Datakey.PopupTuteePvP, value);
    }

    public static bool IsPopupTuteeMateria
    {
        get => I.LoadCache(Datakey.PopupTuteeMateria, true);
        set => I.SaveCache(Datakey.PopupTuteeMateria, value);
    }

    public static bool IsPopupTuteeFactory
    {
        get => I.LoadCache(Datakey.PopupTuteeFactory, true);
        set => I.SaveCache(Datakey.PopupTuteeFactory, value);
    }

    public static bool IsPopupTuteeAwake
    {
        get => I.LoadCache(Datakey.PopupTuteeAwake, true);
        set => I.SaveCache(Datakey.PopupTuteeAwake, value);
    }

    public static bool IsPopupTuteeWeaponHouse
    {
        get => I.LoadCache(Datakey.PopupTuteeWeaponHouse, true);
        set => I.SaveCache(Datakey.PopupTuteeWeaponHouse, value);
    }

    public static string? MultiSelectType
    {
        get => I.LoadCache(Datakey.MultiSelectType, "Normal");
        set => I.SaveCache(Datakey.MultiSelectType, value);
    }

    public static bool MultiGuildMemberSort
    {
        get => I.LoadCache(Datakey.MultiGuildMemberSort, false);
        set => I.SaveCache(Datakey.MultiGuildMemberSort, value);
    }

    public static int FormationDeckIndex
    {
        get => I.LoadCache(Datakey.FormationDeckIndex, 1);
        set => I.SaveCache(Datakey.FormationDeckIndex, value);
    }

    public static Vorel.Sort.MiniMissionSort.Filter MiniMissionSort
    {
        get => I.LoadEnum(Datakey.MiniMissionSort, Vorel.Sort.MiniMissionSort.Filter.All);
        set => I.SaveEnum(Datakey.MiniMissionSort, value);
    }

    public static bool ItemSortEmpty
    {
        get => I.LoadCache(Datakey.ItemSortEmpty, false);
        set => I.SaveCache(Datakey.ItemSortEmpty, value);
    }

    public static bool ItemPartySortOrder
    {
        get => I.LoadCache(Datakey.ItemPartySortOrder, false);
        set => I.SaveCache(Datakey.ItemPartySortOrder, value);
    }

    public static bool ItemSortIsReverse
    {
        get => I.LoadCache(Datakey.ItemPartySortIsReverse, false);
        set => I.SaveCache(Datakey.ItemPartySortIsReverse, value);
    }

    public static bool CreationSortCreate
    {
        get => I.LoadCache(Datakey.CreationSortCreate, false);
        set => I.SaveCache(Datakey.CreationSortCreate, value);
    }

    public static string? RepairOrder
    {
        get => I.LoadCache(Datakey.RepairOrder, "");
        set => I.SaveCache(Datakey.RepairOrder, value);
    }

    public static bool RepairEquip
    {
        get => I.LoadCache(Datakey.RepairEquip, false);
        set => I.SaveCache(Datakey.RepairEquip, value);
    }

    public static bool ItemGridView
    {
        get => I.LoadCache(Datakey.ItemGridView, false);
        set => I.SaveCache(Datakey.ItemGridView, value);
    }

    public static bool MateriaDefaultGrid
    {
        get => I.LoadCache(Datakey.MateriaDefaultGrid, false);
        set => I.SaveCache(Datakey.MateriaDefaultGrid, value);
    }

    public static bool MateriaMasterGrid
    {
        get => I.LoadCache(Datakey.MateriaMasterGrid, false);
        set => I.SaveCache(Datakey.MateriaMasterGrid, value);
    }

    public static bool MateriaGrindGrid
    {
        get => I.LoadCache(Datakey.MateriaGrindGrid, false);
        set => I.SaveCache(Datakey.MateriaGrindGrid, value);
    }

    public static Materia.GridViewLabel MateriaDefaultView
    {
        get => I.LoadEnum(Datakey.MateriaDefaultView, Materia.GridViewLabel.Karat);
        set => I.SaveEnum(Datakey.MateriaDefaultView, value);
    }

    public static Materia.GridViewLabel MateriaMasterView
    {
        get => I.LoadEnum(Datakey.MateriaMasterView, Materia.GridViewLabel.Karat);
        set => I.SaveEnum(Datakey.MateriaMasterView, value);
    }

    public static Materia.GridViewLabel MateriaSlaveView
    {
        get => I.LoadEnum(Datakey.MateriaSlaveView, Materia.GridViewLabel.Karat);
        set => I.SaveEnum(Datakey.MateriaSlaveView, value);
    }

    public static Materia.GridViewLabel MateriaGrindView
    {
        get => I.LoadEnum(Datakey.MateriaGrindView, Materia.GridViewLabel.Karat);
        set => I.SaveEnum(Datakey.MateriaGrindView, value);
    }

    public static int MateriaDefaultOrder
    {
        get => I.LoadCache(Datakey.MateriaDefaultOrder222, 5);
        set => I.SaveCache(Datakey.MateriaDefaultOrder222, value);
    }

    public static Vorel.Sort.MateriaSort.Order MateriaGrindOrder
    {
        get => I.LoadEnum(Datakey.MateriaGrindOrder, Vorel.Sort.MateriaSort.Order.Get);
        set => I.SaveEnum(Datakey.MateriaGrindOrder, value);
    }

    public static Vorel.Sort.RecipeSort.Order MateriaRecipeOrder
    {
        get => I.LoadEnum(Datakey.MateriaRecipeOrder, Vorel.Sort.RecipeSort.Order.Rarity);
        set => I.SaveEnum(Datakey.MateriaRecipeOrder, value);
    }

    public static bool MateriaWeaponEquip
    {
        get => I.LoadCache(Datakey.MateriaWeaponEquip, false);
        set => I.SaveCache(Datakey.MateriaWeaponEquip, value);
    }

    public static Vorel.Sort.WeaponSort.Order MateriaWeaponSort
    {
        get => I.LoadEnum(Datakey.MateriaWeaponSort, Vorel.Sort.WeaponSort.Order.Level);
        set => I.SaveEnum(Datakey.MateriaWeaponSort, value);
    }

    public static int ScenarioVersion
    {
        get => I.LoadCache(Datakey.ScenarioVersion, 0);
        set => I.SaveCache(Datakey.ScenarioVersion, value);
    }

    public static int UserPolicyVersion
    {
        get => I.LoadCache(Datakey.UserPolicy, -1);
        set => I.SaveCache(Datakey.UserPolicy, value);
    }

    public static int ChatArea
    {
        get => I.LoadCache(Datakey.ChatArea, 0);
        set => I.SaveCache(Datakey.ChatArea, value);
    }

    public static int BattleArea
    {
        get => I.LoadCache(Datakey.BattleArea, 0);
        set => I.SaveCache(Datakey.BattleArea, value);
    }

    public static int GuildID
    {
        get => I.LoadCache(Datakey.GuildID, 0);
        set => I.SaveCache(Datakey.GuildID, value);
    }

    public static Color BGColor
    {
        get => I.LoadCache(Datakey.BGColor, Color.White);
        set => I.SaveCache(Datakey.BGColor, value);
    }

    public static int SelectChatType
    {
        get => I.LoadCache(Datakey.SelectChatType, 0);
        set => I.SaveCache(Datakey.SelectChatType, value);
    }

    public static bool Takeover
    {
        get => I.LoadCache(Datakey.Takeover, false);
        set => I.SaveCache(Datakey.Takeover, value);
    }

    public static int SelectDungeon
    {
        get => I.LoadCache(Datakey.SelectDungeon, 0);
        set => I.SaveCache(Datakey.SelectDungeon, value);
    }

    public static bool PushEtc
    {
        get => I.LoadCache(Datakey.PushEtc, true);
        set => I.SaveCache(Datakey.PushEtc, value);
    }

    public static bool PartySortOrder
    {
        get => I.LoadCache(Datakey.PartySortOrder, false);
        set => I.SaveCache(Datakey.PartySortOrder, value);
    }

    public static bool ReinforcePartySortOrder
    {
        get => I.LoadCache(Datakey.ReinforcePartySortOrder, false);
        set => I.SaveCache(Datakey.ReinforcePartySortOrder, value);
    }

    public static bool RemodelPartySortOrder
    {
        get => I.LoadCache(Datakey.RemodelPartySortOrder, false);
        set => I.SaveCache(Datakey.RemodelPartySortOrder, value);
    }

    public static int SupplyDeckIndex
    {
        get => I.LoadCache(Datakey.SupplyDeckIndex, 0);
        set => I.SaveCache(Datakey.SupplyDeckIndex, value);
    }

    public static bool FormationSortIsReverse
    {
        get => I.LoadCache(Datakey.PartySortIsReverse, false);
        set => I.SaveCache(Datakey.PartySortIsReverse, value);
    }

    public static bool ReinforceSortIsReverse
    {
        get => I.LoadCache(Datakey.ReinforceSortIsReverse, false);
        set => I.SaveCache(Datakey.ReinforceSortIsReverse, value);
    }

    public static string? ReinforceOrder
    {
        get => I.LoadCache(Datakey.ReinforceOrder, "Get");
        set => I.SaveCache(Datakey.ReinforceOrder, value);
    }

    public static string? FormationOrder
    {
        get => I.LoadCache(Datakey.FormationOrder, "Get");
        set => I.SaveCache(Datakey.FormationOrder, value);
    }

    public static string? ArmoryOrder
    {
        get => I.LoadCache<string?>(Datakey.ArmoryOrder, null);
        set => I.SaveCache(Datakey.ArmoryOrder, value);
    }

    public static string? ItemListOrder
    {
        get => I.LoadCache<string?>(Datakey.ItemListOrder, null);
        set => I.SaveCache(Datakey.ItemListOrder, value);
    }

    public static string? GuildWeaponOrder
    {
        get => I.LoadCache<string?>(Datakey.GuildWeaponOrder, null);
        set => I.SaveCache(Datakey.GuildWeaponOrder, value);
    }

    public static string? PartySoulOrder
    {
        get => I.LoadCache<string?>(Datakey.PartySoulOrder, null);
        set => I.SaveCache(Datakey.PartySoulOrder, value);
    }

    public static int ZedevizaduvScore
    {
        get => I.LoadCache(Datakey.ZedevizaduvData, -1);
        set => I.SaveCache(Datakey.ZedevizaduvData, value);
    }
}
