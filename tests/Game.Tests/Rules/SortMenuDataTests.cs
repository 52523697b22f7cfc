/*
 * Checks how the sort menus' choices survive in the save file: defaults, which fields are stored,
 * the key names and what happens when the file is damaged or cannot be written. Tests go through
 * the static properties of SortMenuData and then look at the same file directly through SaveStore.
 * Sort settings are read back as new objects, whereas the stamp log is cached in memory until
 * ResetCache drops it.
 */
using Platform.Saves;
using Vorel;
using Vorel.Sort;
using Element = Vorel.Sort.Element;

namespace Game.Tests.Rules;

public sealed class SortMenuDataTests : Game.Tests.Data.DataTest
{
    /// <summary>
    /// Points at the file SortMenuData itself uses, so raw keys can be checked or planted. The
    /// property hides the framework's File class here, which is why that one is written with its
    /// full namespace.
    /// </summary>
    private SaveFileSettings File => new(DataFile(SortMenuData.FileName));

    [Fact]
    public void Without_a_file_every_saved_sort_has_its_defaults()
    {
        var house = SortMenuData.WeaponHouseSort;
        Assert.Equal((WeaponSort.Order.Memory, WeaponSort.View.Condition, false, true), (house.order, house.view, house.equip, house.reverse));
        var reinforce = SortMenuData.ReinforceSort;
        Assert.Equal((WeaponSort.Order.Get, true), (reinforce.order, reinforce.equip));
        var poll = SortMenuData.PollWeaponSort;
        Assert.Equal((WeaponSort.Order.Number, false), (poll.order, poll.reverse));
        var potentialJob = SortMenuData.PotentialJobSort;
        Assert.Equal((JobSort.Order.Get, JobView.Name, true, false), (potentialJob.order, potentialJob.view, potentialJob.reverse, potentialJob.limit));
        var picture = SortMenuData.FormationPictureSort;
        Assert.Equal((PictureSort.Order.Get, false), (picture.order, picture.reverse));
        Assert.Equal(WeaponSort.Order.Get, SortMenuData.FormationWeaponSort.order);
        Assert.Equal(GuildMemberSort.Category.Contribute, SortMenuData.GuildMemberSortCategory);
        // Reading defaults must not create the file; only a write does.
        Assert.False(System.IO.File.Exists(DataFile(SortMenuData.FileName)));
    }

    [Fact]
    public void Only_the_tagged_fields_are_saved_and_filter_sets_come_back_empty()
    {
        var sort = new WeaponSort { order = WeaponSort.Order.Kana, view = WeaponSort.View.Parameter, equip = true, reverse = false, skill = Switch.On };
        sort.elements.Add(Element.Fire);
        SortMenuData.FormationWeaponSort = sort;
        // The getter builds a new object from the stored values, so changing a sort that was read
        // has no effect until it is assigned back.
        var back = SortMenuData.FormationWeaponSort;
        Assert.NotSame(sort, back);
        Assert.Equal((WeaponSort.Order.Kana, WeaponSort.View.Parameter, true, false), (back.order, back.view, back.equip, back.reverse));
        Assert.Empty(back.elements);
        Assert.Equal(Switch.None, back.skill);
        // The fallback given here is Number, so a missing or misnamed key would fail instead of
        // passing as Kana.
        Assert.Equal(WeaponSort.Order.Kana, SaveStore.Load("formation_weapon_order", WeaponSort.Order.Number, File));
        // The note screen has its own key and still shows its default after the formation sort was
        // saved.
        Assert.Equal(WeaponSort.Order.Get, SortMenuData.NoteWeaponSort.order);

        SortMenuData.NoteJobSort = new JobSort { order = JobSort.Order.Kana, element = Element.Dark, limit = true };
        var job = SortMenuData.NoteJobSort;
        Assert.Equal((JobSort.Order.Kana, true, Element.None), (job.order, job.limit, job.element));
    }

    [Fact]
    public void Area_filters_are_kept_per_filter_id()
    {
        var sort = new AreaSort { exceptFilter = true };
        sort.filterIds.UnionWith([3, 5]);
        SortMenuData.SetAreaSort(12, sort);
        // The filter id is part of the key, so area 12 and area 13 do not share a choice. Renaming
        // these keys would lose what players have stored.
        Assert.True(SaveStore.Exists("area_filter_12_ids", File));
        Assert.True(SaveStore.Exists("area_filter_12_except", File));
        var back = SortMenuData.GetAreaSort(12);
        Assert.Equal([3, 5], back.filterIds.Order());
        Assert.True(back.exceptFilter);
        var other = SortMenuData.GetAreaSort(13);
        Assert.Empty(other.filterIds);
        Assert.False(other.exceptFilter);
        Assert.Empty(SortMenuData.RoomAreaSort.filterIds);
    }

    [Fact]
    public void The_stamp_log_is_read_once_per_run_and_saved_under_words_before_the_prefix()
    {
        var log = SortMenuData.RoomStampLog;
        Assert.Same(log, SortMenuData.RoomStampLog);
        log.CountUp(7, 1000);
        log.CountUp(8, 1005);
        Assert.Equal((1, 1000L), (log.GetCount(7), log.GetLastUpdatedTime(7)));
        // Latest lists the newest first: stamp 8 was used at 1005 and stamp 7 at 1000. Asking for
        // six when two exist returns just the two.
        Assert.Equal([8, 7], log.Latest(6));
        SortMenuData.SaveStampLog();
        Assert.True(SaveStore.Exists("count_room_stamp_log", File));
        Assert.True(SaveStore.Exists("time_room_stamp_log", File));

        // Without dropping the cache the next read would return the same object and prove nothing
        // about the file.
        SortMenuData.ResetCache();
        var read = SortMenuData.RoomStampLog;
        Assert.NotSame(log, read);
        Assert.Equal(1, read.GetCount(8));
        Assert.Equal(0, read.GetCount(9));
        Assert.Equal(0L, read.GetLastUpdatedTime(9));
        read.SetCount(9, int.MaxValue, 1);
        // The count stops at the largest int instead of wrapping to a negative number.
        read.CountUp(9, 2);
        Assert.Equal(int.MaxValue, read.GetCount(9));
        var copy = read.Copy();
        // Counting on the copy must leave the source at 1, so the two logs cannot share their
        // storage.
        copy.CountUp(8, 3);
        Assert.Equal(1, read.GetCount(8));
    }

    [Fact]
    public void A_tag_of_another_type_falls_back_to_the_default()
    {
        // Text is planted under a key that holds an order, so the stored type does not match the
        // one asked for.
        SaveStore.Save("poll_weapon_order", "not an order", File);
        using var log = new Platform.LogCapture();
        Assert.Equal(WeaponSort.Order.Number, SortMenuData.PollWeaponSort.order);
    }

    // The file sits beside the other device files and is written in place: a write that does not reach the disk is
    // logged (the screen goes on), and a damaged file reads as the defaults.
    [Fact]
    public void A_write_that_cannot_reach_the_file_is_reported_and_a_damaged_file_reads_as_the_defaults()
    {
        SortMenuData.NoteWeaponSort = new WeaponSort { order = WeaponSort.Order.Kana };
        Assert.True(System.IO.File.Exists(DataFile(SortMenuData.FileName)));

        System.IO.File.WriteAllBytes(DataFile(SortMenuData.FileName), [0x13, 0x37, 0xFF, 0x00, 0x42]);
        // Kana was saved a moment ago, so getting the default Get shows that the read goes to the
        // damaged file and not to a remembered value.
        Assert.Equal(WeaponSort.Order.Get, SortMenuData.NoteWeaponSort.order);
        Assert.Empty(SortMenuData.GetAreaSort(4).filterIds);

        System.IO.File.Delete(DataFile(SortMenuData.FileName));
        // A directory with the file's name makes the write fail. The setter must swallow that
        // failure and log a warning.
        Directory.CreateDirectory(DataFile(SortMenuData.FileName));
        using var log = new Platform.LogCapture();
        Assert.Null(Record.Exception(() => SortMenuData.NoteWeaponSort = new WeaponSort()));
        Assert.True(log.Contains(Platform.LogLevel.Warning, "the choice holds for this run only"));
    }
}
