/*
 * Checks the small save files kept on the device: the master data copy and its version list, the
 * per-feature files for stories, decks and leaflets, and the preferences shared with the plug-ins.
 * The tests write through static data classes and then look past them, by clearing a cache,
 * reading raw bytes or listing tags, because a plain read-back could be answered from memory. They
 * count on starting with an empty data folder and fresh static state, which the base class
 * DataTest has to supply. LocalMasterData and VersionData are tested as a pair, since a version
 * without its copy leads to failed reads.
 */
using Model;
using Platform;
using Platform.Saves;
using Vorel;
using Xunit;

namespace Game.Tests.Data;

// The item screen's namespace Item would hide the type imported above.
using Item = global::Model.Item;

public sealed class LocalMasterDataTests : DataTest
{
    /// <summary>
    /// The version is the only part that varies, so its number tells which write a read came from.
    /// The Japanese names show that non-ASCII text survives the round trip.
    /// </summary>
    private static MasterDataSet Set(int version) => new()
    {
        master_data_version = version,
        weapons = [new Weapon { id = 1, base_id = 1, name = "剣の乙女" }],
        items = [new Item { id = 2000, name = "ルビー" }],
    };

    [Fact]
    public void AFreshDeviceHasVersionZeroAndTheCopyRoundTrips()
    {
        Assert.Equal(0, LocalMasterData.Version);
        LocalMasterData.Set(Set(12));
        Assert.True(File.Exists(DataFile(LocalMasterData.FileName)));
        Assert.True(File.Exists(DataFile(VersionData.FileName)));
        VersionData.ClearCache();
        Assert.Equal(12, LocalMasterData.Version);
        var copy = LocalMasterData.Data!;
        Assert.Equal(12, copy.master_data_version);
        Assert.Equal("剣の乙女", copy.weapons![0].name);
        Assert.True(Log.Contains(LogLevel.Info, "Update LocalMasterData version:12"));
    }

    /// <summary>
    /// Free space from 1 to 14 turns the copy off, and 15 is the first value that allows it. Zero
    /// and negative readings do not count as low, so with -1 both files are still written.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(1, true)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void LowStorageTurnsTheCopyOff(int freeMb, bool unable)
    {
        Device.FreeMb = freeMb;
        Assert.Equal(unable, LocalMasterData.Unable);
        LocalMasterData.Set(Set(3));
        Assert.Equal(!unable, File.Exists(DataFile(LocalMasterData.FileName)));
        Assert.Equal(!unable, File.Exists(DataFile(VersionData.FileName)));
    }

    /// <summary>
    /// With version 12 recorded and no copy behind it, a read of Data returns null, adds one to
    /// Retry and loads the Title scene. Unable is still false before the fourth such read and true
    /// after it, and from then on Set writes nothing, so version 13 leaves no file.
    /// </summary>
    [Fact]
    public void AMissingCopyIsCountedAndAfterFourFailuresRefused()
    {
        VersionData.LocalMasterData = 12;
        for (var i = 1; i <= 4; i++)
        {
            Assert.False(LocalMasterData.Unable);
            Assert.Null(LocalMasterData.Data);
            Assert.Equal(i, LocalMasterData.Retry);
        }
        Assert.True(LocalMasterData.Unable);
        Assert.Equal(4, ShellEvents.SceneLoads.Count(s => s == "Title"));
        Assert.True(Log.Contains(LogLevel.Warning, "cannot be read"));
        LocalMasterData.Set(Set(13));
        Assert.False(File.Exists(DataFile(LocalMasterData.FileName)));
    }

    [Fact]
    public void ADamagedCopyIsRemoved()
    {
        LocalMasterData.Set(Set(5));
        var bytes = File.ReadAllBytes(DataFile(LocalMasterData.FileName));
        // XOR with a non-zero value changes each byte it touches, so the second half is certain to
        // differ while the length stays the same.
        for (var i = bytes.Length / 2; i < bytes.Length; i++) bytes[i] ^= 0x5A;
        File.WriteAllBytes(DataFile(LocalMasterData.FileName), bytes);
        Assert.Null(LocalMasterData.Data);
        Assert.Equal(1, LocalMasterData.Retry);
        Assert.False(LocalMasterData.Instance.FileExists(LocalMasterData.dataKey));
    }

    /// <summary>
    /// Data may use what Prefetch decoded only while that is still current. The second prefetch
    /// starts on version 7 and is overtaken by Set(8), so both reads after it must give 8. Retry
    /// stays 0 because no read failed.
    /// </summary>
    [Fact]
    public void APrefetchedCopyServesOnceAndGivesWayToANewerOne()
    {
        LocalMasterData.Prefetch(); // nothing stored yet: no decode begins
        Assert.False(LocalMasterData.Prefetching);
        LocalMasterData.Set(Set(7));
        LocalMasterData.Prefetch();
        Assert.Equal(7, LocalMasterData.Data!.master_data_version);
        // A copy written after the decode began replaces what the decode saw.
        LocalMasterData.Prefetch();
        LocalMasterData.Set(Set(8));
        Assert.Equal(8, LocalMasterData.Data!.master_data_version);
        Assert.Equal(8, LocalMasterData.Data!.master_data_version);
        Assert.Equal(0, LocalMasterData.Retry);
    }

    /// <summary>
    /// The prefetch may meet the damage, but removing the entry, counting the retry and loading
    /// Title wait until Data is read. That is why Retry is 0 before that read and 1 after it.
    /// </summary>
    [Fact]
    public void ADamagedCopyFoundByThePrefetchIsRemovedOnTheMainThread()
    {
        LocalMasterData.Set(Set(5));
        var bytes = File.ReadAllBytes(DataFile(LocalMasterData.FileName));
        for (var i = bytes.Length / 2; i < bytes.Length; i++) bytes[i] ^= 0x5A;
        File.WriteAllBytes(DataFile(LocalMasterData.FileName), bytes);
        LocalMasterData.Prefetch();
        while (LocalMasterData.Prefetching) Thread.Sleep(1);
        // The worker only reads: the copy is still there until the title takes the result.
        Assert.True(File.Exists(DataFile(LocalMasterData.FileName)));
        Assert.Equal(0, LocalMasterData.Retry);
        Assert.Null(LocalMasterData.Data);
        Assert.Equal(1, LocalMasterData.Retry);
        Assert.False(LocalMasterData.Instance.FileExists(LocalMasterData.dataKey));
        Assert.Contains("Title", ShellEvents.SceneLoads);
    }

    [Fact]
    public void AFailedWriteOfTheCopyLeavesNoVersionBehind()
    {
        // A folder where the file should be: the copy cannot be written.
        Directory.CreateDirectory(DataFile(LocalMasterData.FileName));
        Assert.ThrowsAny<IOException>(() => LocalMasterData.Set(Set(20)));
        // Without this the check would see only the value in memory and miss a version 20 that had
        // reached the disk without its copy.
        VersionData.ClearCache();
        Assert.Equal(0, LocalMasterData.Version);
    }

    [Fact]
    public void VersionsAreCachedAndListed()
    {
        Assert.Empty(VersionData.All());
        Assert.Equal(0, VersionData.Get("bundle_a"));
        VersionData.Set("bundle_a", 4);
        Assert.Equal(4, VersionData.Get("bundle_a"));
        VersionData.Scenario = 9;
        VersionData.ClearCache();
        Assert.Equal(new Dictionary<string, int> { ["bundle_a"] = 4, ["scenario-data"] = 9 }, VersionData.All());
        VersionData.Del("bundle_a");
        VersionData.ClearCache();
        Assert.Equal(0, VersionData.Get("bundle_a"));
    }
}

public sealed class SmallFileTests : DataTest
{
    [Fact]
    public void ReadsOnAFreshDeviceGiveDefaultsAndCreateNoFile()
    {
        Assert.Null(PersonalData.UUID);
        Assert.False(LeafletData.Subscribed(5));
        Assert.Equal(StoryData.State.Unread, StoryData.GetStoryState(12));
        Assert.Equal(0, StoryData.GetStoryPage(12));
        Assert.False(GachaModelData.Subscribed(3));
        Assert.Equal(0, WeaponHouseData.GetLastSelectedUserWeaponId());
        Assert.Equal((false, true, true), (DeckSelectData.DetailRecord, DeckSelectData.SupplyRecord, DeckSelectData.FormationRecord));
        Assert.Equal((1, 1, 1, 1), (DeckSelectData.QuestLastSequence, DeckSelectData.MissionLastSequence, DeckSelectData.TowerLastSequence, DeckSelectData.GuildLastSequence));
        Assert.Equal((1, 4), (DifficultyData.Get(101), DifficultyData.Get(101, 4)));
        // A getter that stored its default would leave a file here. The whole-file calls below
        // must cope with the missing file as well: GetTags and LoadAll return null, and DeleteFile
        // does not throw.
        Assert.Empty(Directory.GetFiles(DataDir));
        Assert.Null(GameData.Instance.GetTags());
        Assert.Null(GameData.Instance.LoadAll());
        GameData.Instance.DeleteFile();
    }

    /// <summary>
    /// The tag is the leaflet id, followed by a dot and the object number if there is one: id 305
    /// with object 2 becomes subscribed305.2, so asking for 305 alone finds nothing. Id 0 and a
    /// null leaflet count as subscribed with nothing stored, yet Subscribe(0, true) still writes a
    /// tag.
    /// </summary>
    [Fact]
    public void LeafletTagsCarryTheObjectNumber()
    {
        Assert.True(LeafletData.Subscribed(0));
        Assert.True(LeafletData.Subscribed((global::Model.Leaflet?)null));
        LeafletData.Subscribe(new global::Model.Leaflet { id = 305, associated_object_id = 2 }, true);
        Assert.True(LeafletData.Subscribed(305, 2));
        Assert.False(LeafletData.Subscribed(305));
        LeafletData.Subscribe(0, true);
        Assert.Equal(["subscribed305.2", "subscribed0"], LeafletData.Instance.GetTags()!);
    }

    [Fact]
    public void StoriesComicsAndTheWeaponHouseAreRemembered()
    {
        StoryData.SaveStoryState(12, StoryData.State.Reading);
        StoryData.SaveStoryPage(12, 7);
        StoryData.SaveComicState(3, StoryData.State.Finished);
        Assert.Equal((StoryData.State.Reading, 7, StoryData.State.Finished), (StoryData.GetStoryState(12), StoryData.GetStoryPage(12), StoryData.GetComicState(3)));
        Assert.Contains("state_12", StoryData.Instance.GetTags()!);
        WeaponHouseData.SetLastSelectedUserWeaponId(44);
        // Clearing keeps the tag, so FileExists stays true while the read gives the same 0 as on a
        // fresh device.
        WeaponHouseData.ClearLastSelectedUserWeaponId();
        Assert.True(WeaponHouseData.Instance.FileExists("selected_weapon_id"));
        Assert.Equal(0, WeaponHouseData.GetLastSelectedUserWeaponId());
        GachaModelData.Subscribe(8, true);
        Assert.True(GachaModelData.Subscribed(8));
    }

    [Fact]
    public void ThePersonalFileIsEncrypted()
    {
        PersonalData.UUID = "0123456789abcdef0123456789abcdef";
        PersonalData.UserCode = "USER42";
        Assert.Equal("0123456789abcdef0123456789abcdef", PersonalData.UUID);
        var text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(DataFile(PersonalData.FileName)));
        Assert.DoesNotContain("0123456789abcdef", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_deck_memory_switch_the_file_holds_is_not_written_again_and_a_changed_one_is()
    {
        var file = Path.Combine(DataDir, DeckSelectData.FileName);
        // A default read but never stored is written when set, even to the same value.
        DeckSelectData.SupplyRecord = true;
        Assert.True(DeckSelectData.Instance.FileExists("supply"));
        var before = File.ReadAllBytes(file);
        // Moves the write time far into the past, so that even a rewrite with identical content
        // would show.
        File.SetLastWriteTimeUtc(file, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        DeckSelectData.SupplyRecord = true;
        Assert.Equal(new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(file));
        Assert.Equal(before, File.ReadAllBytes(file));
        DeckSelectData.SupplyRecord = false;
        Assert.False(DeckSelectData.SupplyRecord);
    }

    /// <summary>
    /// Setting a deck stores it for that fight and also as the last one used. With DetailRecord
    /// off, Show returns the last one, 2 for quests 101 and 102 alike. With it on, Show returns the
    /// fight's own, 3 and 2, and falls back to 1 for quest 103, which has none.
    /// </summary>
    [Fact]
    public void DeckChoicesAreKeptPerFightAndShownByTheDetailOption()
    {
        DeckSelectData.SetQuestDeckSequence(101, 3);
        DeckSelectData.SetQuestDeckSequence(102, 2);
        Assert.Equal((2, 2), (DeckSelectData.ShowQuestDeckSequence(101), DeckSelectData.ShowQuestDeckSequence(102)));
        DeckSelectData.DetailRecord = true;
        Assert.Equal((3, 2, 1), (DeckSelectData.ShowQuestDeckSequence(101), DeckSelectData.ShowQuestDeckSequence(102), DeckSelectData.ShowQuestDeckSequence(103)));
        DeckSelectData.SetQuestDeckSequence(0, 4);
        Assert.Equal((4, 3), (DeckSelectData.GetQuestDeckSequence(0), DeckSelectData.GetQuestDeckSequence(101)));
        DeckSelectData.SetMissionDeckSequence(5, 6);
        DeckSelectData.SetTowerDeckSequence(-1, 2);
        Assert.Equal((6, 6, 1, 2), (DeckSelectData.ShowMissionDeckSequence(5), DeckSelectData.MissionLastSequence, DeckSelectData.ShowTowerDeckSequence(9), DeckSelectData.TowerLastSequence));
        DifficultyData.Set(-3, 2);
        Assert.True(DifficultyData.Instance.FileExists("-3"));
        // Deleting the file must not leave a cached value behind, or the true set above would
        // still be read.
        DeckSelectData.Instance.DeleteFile();
        Assert.False(DeckSelectData.DetailRecord);
    }

    /// <summary>
    /// Negative counts print as 0. At the top, 255 prints as it is and 256 is the first to get the
    /// plus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "0")]
    [InlineData(255, "255")]
    [InlineData(256, "255+")]
    public void LikeCountsAreCapped(int like, string text) => Assert.Equal(text, DisplayLimitData.ConvertLikeCountText(like));

    /// <summary>
    /// OptionCopyPrefs copies the options to the keys the plug-ins read and turns the switch into a
    /// number, so PushAll false becomes gcm_enabled 0. The fallback of -1 tells a missing key from
    /// a stored 0.
    /// </summary>
    [Fact]
    public void PreferencesAreSharedWithThePlugins()
    {
        GameData.PushAll = false;
        GameData.Notification = 2;
        Vorel.Notification.OptionCopyPrefs();
        Assert.Equal((0, 2), (Preferences.GetInt("gcm_enabled", -1), Preferences.GetInt("notification_sound", -1)));
        Assert.Null(Preferences.GetString("url_scheme", null));
        AndroidPlugins.Reset();
        Assert.Equal(2, Preferences.GetInt("notification_sound", -1)); // on disk
    }
}

public sealed class DeviceSecretFileTests : DataTest
{
    // The login credential and user code, and the device's account marks: nobody but the owner reads them.
    [Fact]
    public void The_files_holding_the_credential_and_the_account_are_their_owners_alone()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws
        // PlatformNotSupportedException.
        if (OperatingSystem.IsWindows()) return;
        PersonalData.UUID = "device-key";
        PersonalData.UserCode = "U00001000";
        GameData.Takeover = true;
        // The name stands on both sides of the comparison so that a failure says which file has
        // the wrong mode.
        foreach (var name in new[] { PersonalData.FileName, GameData.FileName })
            Assert.Equal((name, UnixFileMode.UserRead | UnixFileMode.UserWrite), (name, File.GetUnixFileMode(DataFile(name))));
    }
}
