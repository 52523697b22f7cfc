/*
 * Checks GameData, the encrypted save file behind the game's options and last choices, one tag per
 * value. A getter reads the file once and then answers from a cache, while a setter writes at once
 * unless the file already holds the value. The tests therefore work on two levels: they go through
 * the static properties, and they open the same file with SaveStore to see what was really stored.
 * ClearCache stands in for a new run of the game, and deleting the file under a live cache shows
 * where a value came from. GuildScenarioList is the exception that skips the cache.
 */
using System.Reflection;
using Model;
using Platform;
using Platform.Saves;
using Vorel;
using Xunit;

namespace Game.Tests.Data;

public sealed class GameDataTests : DataTest
{
    /// <summary>Every entry with a property: its tag and the value read on a fresh device.</summary>
    public static TheoryData<string, string, object?> Entries => new()
    {
        { "SelectDeck", "H0K6TfRNLLuq", 0 },
        { "SelectQuest", "ssN5Yh3e7K0g", 0 },
        { "QuestRoom", "6DN43yPP01Ps", 0 },
        { "SelectTowerStage", "aow9WW28fhsg", 0 },
        { "SelectTowerCost", "hjg7REG6f43g", 0 },
        { "TowerEntryToken", "fga9gdf8gsdf", null },
        { "SelectGuildCost", "gs99gh8dfg6h", 0 },
        { "GuildEntryToken", "234j4350452n", null },
        { "TipsWeaponTextureId", "ItxesamBLhTw", 0 },
        { "GuildTrainingShield", "x5wvk6e7et58", false },
        { "KeepSpeedUp", "iE203mOB42Ov", false },
        { "NewArea", "JnFtD7LdhMvw", false },
        { "SelectArea", "nnXdsUQAZwDb", 0 },
        { "SimpleBattleEffect", "QmF0dGxlRWZm", false },
        { "PyrelDriveTap", "G8aRg4Ht349s", false },
        { "AutoBattleStart", "erWx4wCzjZ45", false },
        { "FootprintLog", "jg8a6skanw02", true },
        { "ChatLogWorld1", "uLBrxCWCmYCP", true },
        { "ChatLogWorld2", "XnMdZBm6UQ8c", true },
        { "ChatLogWorld3", "JPCx6RU5j4HB", true },
        { "ChatLogArea", "dTE6CUHQbtnD", true },
        { "ChatLogGuild", "bn2yjfcUfjGx", true },
        { "ChatLogStamp", "YTQ0ZG5PxsZH", true },
        { "ChatLogInfo", "AMSyDFbz8Mkx", true },
        { "RoomAttention", "g9GfsH234b5G", true },
        { "PushAll", "Fha9AjU6gasd", true },
        { "PushPvP", "J5anE3U479CN", true },
        { "PushGuildChat", "NFiZKe35Nct6", true },
        { "PushGuildInvite", "Agf8gSf6Serk", true },
        { "PushGuildBattle", "EMpv7BPzfLaM", true },
        { "PushNews", "c6uEYGZPYDen", true },
        { "PushRepair", "jga8d734qksf", true },
        { "PushMission", "9gaje2iga8F2", true },
        { "PushRecovery", "fs8Fn3R0jlad", true },
        { "BombedEffect", "HWSsYaXk93LW", true },
        { "InfoEachTime", "gf8gLa8b30Fg", true },
        { "HomeMissionResult", "h93DD7rk3G26", true },
        { "OpenUrlConfirm", "fg4ge2wh4uis", true },
        { "HighFPS", "gf0sdf7gfds4", false },
        { "BlurLevel", "g9gg8fd6gs7e", 1 },
        { "AutoSelectSupply", "ns5b1asr82b3", true },
        { "AutoQuestSupply", "w47rn5cq347r", true },
        { "AutoSupplyNotice", "0s8h26cgx25g", 1 },
        { "RestartRooms", "mdop1u4copez", true },
        { "UsePremiumFrame", "geWYeV4AXj", true },
        { "InputGyro", "fCNMiC4T4YVH", true },
        { "Notification", "7sTWxpS7CVuJ", 4 },
        { "CarteConfirm", "kYBTC6XBdneu", true },
        { "VolumeBGM", "M9tLkOeYcK0D", 0f },
        { "VolumeVoice", "ZKGy2ux4e65a", 0f },
        { "VolumeSE", "d8ynnodGcE8O", 0f },
        { "VolumeDavu", "fA8fgS7fgJ34", 0f },
        { "BattleDebugMode", "jx02Hicleuc8", true },
        { "AssistantUserWeaponId", "EASJnKW7Nwcg", 0 },
        { "AssistantTextureId", "gfxwbjadEOK5", 0 },
        { "AssistantBreak", "h9gh73h4ktw5", false },
        { "AssistantLost", "jhg8jhg65247", false },
        { "AssistantVoiceId", "GafD8adfG5sd", 0 },
        { "TitleCallVoiceId", "TFkACwYJgw2R", 2001 },
        { "IsTutee", "bFkDDcx2RO1b", false },
        { "TuteeStep", "slHVRaLE6N6K", Tutorial.Tutee.Start },
        { "IsPopupTuteeChatLink", "apepfESE85Yg", true },
        { "IsPopupTuteeChat", "hCsM2zRJ3Ugf", true },
        { "IsPopupTuteeSupply", "dkd7fJ4g2tR8", true },
        { "IsPopupTuteeReinforce", "zLCNrwpXRmS3", true },
        { "IsPopupTuteeRepair", "T46pCXgm8NfU", true },
        { "IsPopupTuteeLoginBonus", "sFY9JjnMjZdH", true },
        { "IsPopupTuteeItem", "SptP3umTuz57", true },
        { "IsPopupTuteeMulti", "6UbtkmbtDbwG", true },
        { "IsPopupTuteeSerial", "cTpmguLdpDdb", true },
        { "IsPopupTuteeDeck", "fDYztWjmfERH", true },
        { "IsPopupTuteeGacha", "VT9MKZ2KEFy9", true },
        { "IsPopupTuteeGuild", "x4IAR84beoXt", true },
        { "IsPopupTuteePvP", "8s6zpGY8DSOG", true },
        { "IsPopupTuteeMateria", "CQlo1ogp0UU2H6VF", true },
        { "IsPopupTuteeFactory", "Lwsbd99bUcOLxrLt", true },
        { "IsPopupTuteeAwake", "up6FPaRCEJlA9hoO", true },
        { "IsPopupTuteeWeaponHouse", "rt6iuaRCEJrr9h5O", true },
        { "MultiSelectType", "FJIj43I3fYe4", "Normal" },
        { "MultiGuildMemberSort", "4W0GinDrpD6n", false },
        { "FormationDeckIndex", "KEiwa3H907fE", 1 },
        { "MiniMissionSort", "D9d7WhwEn543", Vorel.Sort.MiniMissionSort.Filter.All },
        { "ItemSortEmpty", "s9gk3H67ej27", false },
        { "ItemPartySortOrder", "aYcXRL1sYzFA", false },
        { "ItemSortIsReverse", "AEdirenAcMhj", false },
        { "ItemOrder", "ttN77dnGjifO", Vorel.Sort.WeaponSort.Order.Get },
        { "CreationSortCreate", "9daDg8fHgh2d", false },
        { "RepairOrder", "5F0xwDDxAefy", "" },
        { "RepairEquip", "Gfs8GsdFg34h", false },
        { "ItemGridView", "GfaH8fgNk4tj", false },
        { "MateriaDefaultGrid", "FhG8W45mV4rH", false },
        { "MateriaMasterGrid", "G9g32Nr548Gh", false },
        { "MateriaGrindGrid", "Jge9gFg7g8Gf", false },
        { "MateriaDefaultView", "laK24suX842m", Materia.GridViewLabel.Karat },
        { "MateriaMasterView", "QLHcNJE7J3if", Materia.GridViewLabel.Karat },
        { "MateriaSlaveView", "QNnVsMWGLx7m", Materia.GridViewLabel.Karat },
        { "MateriaGrindView", "AsMJML4Scz4P", Materia.GridViewLabel.Karat },
        { "MateriaDefaultOrder", "IwXopBWiRKr3", 5 },
        { "MateriaGrindOrder", "023SrbaSfak3", Vorel.Sort.MateriaSort.Order.Get },
        { "MateriaRecipeOrder", "ffF834hFEsDu", Vorel.Sort.RecipeSort.Order.Rarity },
        { "MateriaWeaponEquip", "j34JG0s29NK3", false },
        { "MateriaWeaponSort", "GfS8fgS6dfH5", Vorel.Sort.WeaponSort.Order.Level },
        { "ScenarioVersion", "nuAe8SrIsPiu", 0 },
        { "UserPolicyVersion", "i2GAhmyLraVW", -1 },
        { "ChatArea", "bNUsbNJPfVPr", 0 },
        { "BattleArea", "KNQxaWmJf3ui", 0 },
        { "GuildID", "WCXEmwvmwU9Y", 0 },
        { "BGColor", "5fSJN9QiZHLE", Color.White },
        { "SelectChatType", "2kVGpsrjdisd", 0 },
        { "Takeover", "EP3rEIMEpk9q", false },
        { "SelectDungeon", "gFTyQ7VxarVs", 0 },
        { "PushEtc", "Mx8KaCzKtxfC", true },
        { "PartySortOrder", "eFsoylvEOGtN", false },
        { "ReinforcePartySortOrder", "bFyTlaBjMKPT", false },
        { "RemodelPartySortOrder", "YX7rDnyMMs4K", false },
        { "SupplyDeckIndex", "FgaF7F7aFgRh", 0 },
        { "FormationSortIsReverse", "9ox4ihtt4sIg", false },
        { "ReinforceSortIsReverse", "keidMt80ScjJ", false },
        { "ReinforceOrder", "JpM4AbzGMuvN", "Get" },
        { "FormationOrder", "x28r4Vy1cKhT", "Get" },
        { "ArmoryOrder", "A6bELrFuBT1E", null },
        { "ItemListOrder", "qNK1uURP1fek", null },
        { "GuildWeaponOrder", "j2MLAGdv453Q", null },
        { "PartySoulOrder", "MW5CCWQsm3v4", null },
        { "ZedevizaduvScore", "1Abp1bRb5Ec9", -1 },
    };

    /// <summary>
    /// Looks the property up by name, so a renamed or removed one fails with its name in the
    /// exception instead of a null reference further on.
    /// </summary>
    private static PropertyInfo Property(string name) =>
        typeof(GameData).GetProperty(name, BindingFlags.Public | BindingFlags.Static) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Opens the file the way GameData does, but without its cache. Path, password and encryption
    /// must match those GameData uses, or the stored tags cannot be read and the checks on them
    /// mean nothing. A new object is made per call, so a test may change its copy.
    /// </summary>
    private static SaveFileSettings Settings() => new(Path.Combine(VorelUtil.persistentDataPath, GameData.FileName))
    {
        Encrypt = true,
        Password = BuildSettings.Current.FilePasswords[GameData.FileName],
        Optimization = SaveOptimization.LowMemory,
    };

    /// <summary>
    /// The tags are spelled out in the table and not taken from Datakey, so changing a constant
    /// fails here; on a real device it would cut players off from the value they had saved. Each
    /// property is read on a fresh file, set to a different value, looked up under its tag and read
    /// again without the cache. Read-only properties stop after the default.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void EveryEntryReadsItsDefaultAndIsWrittenUnderItsTag(string property, string tag, object? expected)
    {
        var p = Property(property);
        Assert.Equal(expected, p.GetValue(null));
        Assert.False(File.Exists(DataFile(GameData.FileName))); // reading creates no file
        if (!p.CanWrite) return;
        var other = OtherValue(expected);
        p.SetValue(null, other);
        Assert.True(SaveStore.Exists(tag, Settings()));
        GameData.Instance.ClearCache();
        Assert.Equal(other, p.GetValue(null));
    }

    /// <summary>
    /// The result has to differ from the default, or the round trip would pass without a write: 4
    /// becomes 11, Normal becomes Normalx. Null stands for a text entry without a default, hence
    /// the string. An enumeration gives its first other member, and itself only if it has no other.
    /// A type not listed here throws, so that a new kind of entry gets a case of its own.
    /// </summary>
    private static object? OtherValue(object? value) => value switch
    {
        bool b => !b,
        int i => i + 7,
        float f => f + 0.5f,
        string s => s + "x",
        null => "set",
        Color => Color.Red,
        Enum e => Enum.GetValues(e.GetType()).Cast<object>().FirstOrDefault(v => !v.Equals(e)) ?? e,
        _ => throw new InvalidOperationException(value.GetType().Name),
    };

    /// <summary>
    /// Two entries with the same tag would overwrite each other, so the tags must be distinct. A
    /// new constant in Datakey changes the count of 135 and has to be entered here, and a tag that
    /// the reset should delete changes the 37 as well.
    /// </summary>
    [Fact]
    public void TheFileHoldsTheAgreedNumberOfTags()
    {
        var tags = typeof(Datakey).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(135, tags.Count);
        Assert.Equal(tags.Count, tags.Distinct().Count());
        Assert.Equal(37, GameData.Instance.DeleteKeys.Count);
    }

    /// <summary>
    /// Deleting the file behind the cache separates the two sources: true can come only from
    /// memory, and false only from the default of a missing file.
    /// </summary>
    [Fact]
    public void AReadIsCachedAndAWriteGoesThroughAtOnce()
    {
        GameData.HighFPS = true;
        File.Delete(DataFile(GameData.FileName));
        Assert.True(GameData.HighFPS); // served from the cache
        GameData.Instance.ClearCache();
        Assert.False(GameData.HighFPS); // a new run reads the file
    }

    /// <summary>
    /// A default that was merely read must not be mistaken for a stored value. If it were, setting
    /// PushAll to true would be skipped as unchanged and the file would never hold the choice.
    /// </summary>
    [Fact]
    public void OnlyAChangedValueOrOneTheFileLacksIsWritten()
    {
        // A default that was read but never stored is written when set, even to the same value.
        Assert.True(GameData.PushAll);
        GameData.PushAll = true;
        Assert.True(SaveStore.Exists(Datakey.PushAll, Settings()));
        // The file already holds it: the same value again writes nothing (the file, removed here, stays away).
        File.Delete(DataFile(GameData.FileName));
        GameData.PushAll = true;
        Assert.False(File.Exists(DataFile(GameData.FileName)));
        // A changed value goes through and survives a new run.
        GameData.PushAll = false;
        GameData.Instance.ClearCache();
        Assert.False(GameData.PushAll);
    }

    /// <summary>
    /// With an empty cache the setters have to compare against the file, not only against memory.
    /// The bytes of the whole file are compared because SetAssistantUserWeapon stores several tags,
    /// and a rewrite of any of them would count. Version 5 then differs from the stored 4 and must
    /// be written.
    /// </summary>
    [Fact]
    public void A_new_run_setting_what_the_file_holds_writes_nothing_and_a_changed_value_still_goes_through()
    {
        GameData.SetAssistantUserWeapon(new UserWeapon { id = 7 }, 3, 12, 0.5f, -1f);
        GameData.ScenarioVersion = 4;
        var before = File.ReadAllBytes(DataFile(GameData.FileName));
        // A returning device is handed back the same partner and version before it has read them.
        GameData.Instance.ClearCache();
        GameData.SetAssistantUserWeapon(new UserWeapon { id = 7 }, 3, 12, 0.5f, -1f);
        GameData.ScenarioVersion = 4;
        Assert.Equal(before, File.ReadAllBytes(DataFile(GameData.FileName)));
        GameData.Instance.ClearCache();
        GameData.ScenarioVersion = 5;
        GameData.Instance.ClearCache();
        Assert.Equal(5, GameData.ScenarioVersion);
        // Writing one tag must leave the others in the file as they were.
        Assert.Equal(7, GameData.AssistantUserWeaponId);
    }

    /// <summary>
    /// The reset follows a fixed list of tags and leaves the rest of the file in place, so options
    /// such as PushAll survive it. It also has to empty the cache, or deleted values would live on
    /// until the next run.
    /// </summary>
    [Fact]
    public void DataResetDeletesTheAccountBoundTagsInOrderAndKeepsTheRest()
    {
        var settings = Settings();
        // Stores something under each listed tag first, since a tag that was never there would
        // pass the check below without being deleted.
        foreach (var tag in GameData.Instance.DeleteKeys) SaveStore.Save(tag, 1, settings);
        GameData.SetAssistantUserWeapon(new UserWeapon { id = 3, hp = 0, lp = 0 }, 4, 5, 0.5f, 0.25f);
        GameData.PushAll = false;
        GameData.SimpleBattleEffect = true;
        Assert.True(GameData.AssistantLost);

        GameData.Instance.DataReset();
        foreach (var tag in GameData.Instance.DeleteKeys) Assert.False(SaveStore.Exists(tag, settings), tag);
        // The assistant is only partly forgotten: her weapon, texture and voice tags are on the
        // list, while the lost mark and the pivot are not and keep their values.
        Assert.True(GameData.AssistantLost);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), GameData.AssistantPivot);
        Assert.False(GameData.PushAll);
        Assert.False(GameData.SimpleBattleEffect); // re-read from the file, not from the cache
        // The comparison is sensitive to order, so moving a tag within the list fails as well as
        // adding or removing one.
        Assert.Equal(
            ["JnFtD7LdhMvw", "nnXdsUQAZwDb", "gFTyQ7VxarVs", "ssN5Yh3e7K0g", "H0K6TfRNLLuq", "ItxesamBLhTw", "6DN43yPP01Ps", "iJMaiBJnCtgS",
             "VLBAXDjUdJXu", "JjobWeAfk7Cs", "QmF0dGxlRWZm", "G8aRg4Ht349s", "iE203mOB42Ov", "gfxwbjadEOK5", "h9gh73h4ktw5", "GafD8adfG5sd",
             "EASJnKW7Nwcg", "TFkACwYJgw2R", "MQAKGyFWE0PW", "Tyh7JWpNkNCg", "x28r4Vy1cKhT", "JpM4AbzGMuvN", "5F0xwDDxAefy", "A6bELrFuBT1E",
             "qNK1uURP1fek", "ttN77dnGjifO", "j2MLAGdv453Q", "MW5CCWQsm3v4", "BNz9bfWtL25G", "Kfmx4u3GAsAh", "FJIj43I3fYe4", "geWYeV4AXj",
             "bNUsbNJPfVPr", "KNQxaWmJf3ui", "WCXEmwvmwU9Y", "5fSJN9QiZHLE", "2kVGpsrjdisd"],
            GameData.Instance.DeleteKeys);
    }

    /// <summary>
    /// Null is not stored as a value: the tag itself goes, which the look into the file confirms,
    /// and a later read gives null as on a fresh device.
    /// </summary>
    [Fact]
    public void BattleBytesAreDeletedByWritingNull()
    {
        Assert.Null(GameData.BattleDataBytes);
        GameData.BattleDataBytes = [1, 2, 3];
        Assert.Equal([1, 2, 3], GameData.BattleDataBytes!);
        GameData.BattleDataBytes = null;
        Assert.False(SaveStore.Exists(Datakey.BattleData, Settings()));
        Assert.Null(GameData.BattleDataBytes);
    }

    // Written in place at every wave: a file that cannot take the battle is reported there, not lost on a worker.
    [Fact]
    public void BattleBytesThatCannotReachTheFileAreReported()
    {
        // A folder under the file's name makes the write fail on any system, without depending on
        // file permissions.
        Directory.CreateDirectory(DataFile(GameData.FileName));
        Assert.Throws<SaveWriteException>(() => GameData.BattleDataBytes = [1, 2, 3]);
    }

    /// <summary>
    /// A null weapon changes nothing and creates no file. With 10 of 100 hp and lp 5 she counts as
    /// broken but not lost, and her voice 5 becomes the title voice too. The second weapon has hp
    /// and lp at 0, which means lost, so the title voice returns to its default of 2001 although
    /// voice 5 was passed again.
    /// </summary>
    [Fact]
    public void TheAssistantIsRecordedWithATitleVoiceOnlyWhileSheIsNotLost()
    {
        GameData.SetAssistantUserWeapon(null, 1, 2, 0, 0);
        Assert.False(File.Exists(DataFile(GameData.FileName)));
        GameData.SetAssistantUserWeapon(new UserWeapon { id = 3, hp = 10, max_hp = 100, lp = 5 }, 4, 5, 0, 0);
        Assert.Equal((3, 4, true, false, 5, 5), (GameData.AssistantUserWeaponId, GameData.AssistantTextureId, GameData.AssistantBreak,
            GameData.AssistantLost, GameData.AssistantVoiceId, GameData.TitleCallVoiceId));
        GameData.SetAssistantUserWeapon(new UserWeapon { id = 3 }, 4, 5, 0, 0);
        Assert.Equal(2001, GameData.TitleCallVoiceId);
    }

    /// <summary>
    /// Names are matched without regard to case, and one that matches no member falls back to the
    /// property's default, Level, instead of throwing. A file with an unknown order therefore still
    /// loads.
    /// </summary>
    [Theory]
    [InlineData("level", Vorel.Sort.WeaponSort.Order.Level)]
    [InlineData("NoSuchOrder", Vorel.Sort.WeaponSort.Order.Level)]
    [InlineData("GET", Vorel.Sort.WeaponSort.Order.Get)]
    public void EnumerationsAreStoredByName(string stored, Vorel.Sort.WeaponSort.Order expected)
    {
        SaveStore.Save(Datakey.MateriaWeaponSort, stored, Settings());
        Assert.Equal(expected, GameData.MateriaWeaponSort);
        // In the GET case this sets the value the getter has just returned, yet the file must end
        // up with Get. The setter therefore has to compare the stored text and not the parsed
        // member, or the old spelling would stay.
        GameData.MateriaWeaponSort = Vorel.Sort.WeaponSort.Order.Get;
        Assert.Equal("Get", SaveStore.Load<string>(Datakey.MateriaWeaponSort, Settings()));
    }

    /// <summary>
    /// One call sets the choices of all modes together, so entering a quest also passes values for
    /// room, tower and guild. Deck 2 and quest 101 are the ones in use here.
    /// </summary>
    [Fact]
    public void EntryBattleForASingleQuestLeavesTheOtherModesEmpty()
    {
        GameData.EntryBattle(2, 101, 0, 0, 0, "", 0, "");
        Assert.Equal((2, 101, 0, 0, 0, "", 0, ""), (GameData.SelectDeck, GameData.SelectQuest, GameData.QuestRoom, GameData.SelectTowerStage,
            GameData.SelectTowerCost, GameData.TowerEntryToken, GameData.SelectGuildCost, GameData.GuildEntryToken));
    }

    /// <summary>
    /// The list is read from the file each time, so it is empty as soon as the file is gone, where
    /// a cached entry would still give its value. A missing tag yields an empty list and not null,
    /// so callers can index or loop at once.
    /// </summary>
    [Fact]
    public void GuildScenariosBypassTheCache()
    {
        Assert.Empty(GameData.GuildScenarioList);
        GameData.GuildScenarioList = new() { ["g1"] = true };
        Assert.True(GameData.GuildScenarioList["g1"]);
        File.Delete(DataFile(GameData.FileName));
        Assert.Empty(GameData.GuildScenarioList);
    }

    /// <summary>
    /// A wrong password does not throw here: the load returns the fallback it was given, null, as
    /// if the tag were missing. The search of the raw bytes then shows that the value is not stored
    /// as readable text.
    /// </summary>
    [Fact]
    public void TheFileIsEncryptedWithTheConfiguredPassword()
    {
        GameData.MultiSelectType = "Higher";
        var wrong = Settings();
        wrong.Password = "another password of some length!";
        Assert.Null(SaveStore.Load<string?>(Datakey.MultiSelectType, null, wrong));
        Assert.DoesNotContain("Higher", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(DataFile(GameData.FileName))), StringComparison.Ordinal);
    }
}
