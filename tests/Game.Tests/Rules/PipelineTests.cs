/*
 * Runs small hand-built lists of crystals, pictures and jobs through the filter and sort extension
 * methods and compares the resulting id order. Records start from default, are given their neutral
 * values by Clear, and then have single fields changed, so a later assertion inherits what earlier
 * lines set. Crystal tests install master materials first, while picture and job tests carry their
 * master data inside the objects. The last test covers the conversion between a saved job sort and
 * the panel's record.
 */
using Model;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Game.Tests.Rules;

public class PipelineTests : RulesFixture
{
    private static UserMaterial Crystal(int id, int kind, string rank = "b", double value = 1) => new() { id = id, material_id = kind, value_rank = rank, value = value };

    [Fact]
    public void A_cleared_crystal_record_orders_by_rank_then_value_then_kind()
    {
        Install(new MasterDataSet { materials = [new() { id = 1 }, new() { id = 2 }] });
        var data = default(SortFilterDataMateria);
        data.Clear();
        UserMaterial[] crystals = [Crystal(1, 2, "b", 5), Crystal(2, 1, "a", 1), Crystal(3, 1, "b", 5), Crystal(4, 2, "b", 9)];
        // Rank a puts crystal 2 first. Among the b ranks, value 9 puts 4 next, and 3 and 1 tie on
        // value 5, so kind 1 goes before kind 2.
        Assert.Equal([2, 4, 3, 1], crystals.ApplySortAndFilterToSourceUserMaterials(data).Select(c => c.id));
        Assert.Equal("effectType:1\neffectConditional:0\nelements:1\nweapon:1\nsort:0", data.ToStringContents());
    }

    [Fact]
    public void Crystal_quantities_are_counted_before_the_filters()
    {
        Install(new MasterDataSet { materials = [new() { id = 1, parameter_type = "HP" }, new() { id = 2, parameter_type = "Attack" }] });
        UserMaterial[] crystals = [Crystal(1, 2), Crystal(2, 1), Crystal(3, 1), Crystal(4, 1)];
        crystals[1].material_id = 1;
        var data = default(SortFilterDataMateria);
        data.Clear();
        data.sort = 6;
        // Sort 6 orders by how many crystals of the same kind are held: kind 1 has three (2, 3, 4)
        // and kind 2 has one, so crystal 1 comes last.
        Assert.Equal([2, 3, 4, 1], crystals.ApplySortAndFilterToSourceUserMaterials(data).Select(c => c.id));
        // Kind 1 is held three times even when the effect filter keeps only one of them.
        crystals[2].material_id = crystals[3].material_id = 1;
        data.effectType = 2;
        // Effect type 2 leaves crystal 1, whose kind 2 has the Attack parameter in the master
        // data.
        Assert.Equal([1], crystals.ApplySortAndFilterToSourceUserMaterials(data).Select(c => c.id));
        data.effectType = 1;
        data.sort = 5;
        Assert.Equal([4, 3, 2, 1], crystals.ApplySortAndFilterToSourceUserMaterials(data).Select(c => c.id));
        // A sort number with no matching order leaves the list in its input order.
        data.sort = -1;
        Assert.Equal([1, 2, 3, 4], crystals.ApplySortAndFilterToSourceUserMaterials(data).Select(c => c.id));
    }

    [Fact]
    public void Pictures_in_force_now_ignore_the_chosen_bands()
    {
        Picture[] pictures =
        [
            new() { id = 1, rarity = 1, picture_skills = [new() { start_time = "09:00", end_time = "10:00", value = 3 }] },
            new() { id = 2, rarity = 3, picture_skills = [new() { start_time = "22:00", end_time = "02:00", value = 1 }] },
        ];
        var data = default(SortFilterDataPicture);
        data.Clear();
        data.inActiveEffect = 1;
        data.effectTime = 2;
        // At 01:00 only picture 2 is in force, because its window from 22:00 to 02:00 runs past
        // midnight. Effect time 2 is still set and must not change that result.
        Assert.Equal([2], pictures.ApplySortAndFilterToSourcePictures([], data, TimeSpan.FromHours(1)).Select(p => p.id));
        data.inActiveEffect = 0;
        data.effectTime = 1;
        data.sort = 1;
        // With the in-force switch off the clock no longer matters: picture 1 stays listed at
        // midnight although its window is 09:00 to 10:00.
        Assert.Equal([1, 2], pictures.ApplySortAndFilterToSourcePictures([], data, TimeSpan.Zero).Select(p => p.id));
        data.sort = 2;
        data.order = Order.Ascending;
        UserPicture[] owned = [new() { picture_id = 1, created_time = 50 }, new() { picture_id = 2, created_time = 10 }];
        // Sort 2 takes its key from the player's own records, not the master pictures: created
        // time 10 precedes 50 when ascending, so picture 2 leads.
        Assert.Equal([2, 1], pictures.ApplySortAndFilterToSourcePictures(owned, data, TimeSpan.Zero).Select(p => p.id));
    }

    [Theory]
    [InlineData(9, 30, new[] { 1 })]
    [InlineData(23, 0, new[] { 2 })]
    [InlineData(12, 0, new int[0])]
    public void In_force_now_is_the_server_clocks_time_of_day_in_the_devices_zone(int hour, int minute, int[] expected)
    {
        Picture[] pictures =
        [
            new() { id = 1, picture_skills = [new() { start_time = "09:00", end_time = "10:00" }] },
            new() { id = 2, picture_skills = [new() { start_time = "22:00", end_time = "02:00" }] },
        ];
        // The server's clock at that hour on the device's zone, the device's own clock hours off it.
        var local = new DateTime(2026, 3, 1, hour, minute, 0, DateTimeKind.Unspecified);
        // The unspecified kind lets the conversion read the time as local to the given zone, so
        // the cases hold in whatever zone the tests run.
        Vorel.ServerClock.Hold(TimeZoneInfo.ConvertTimeToUtc(local, TimeZoneInfo.Local));
        var data = default(SortFilterDataPicture);
        data.Clear();
        data.inActiveEffect = 1;
        // This overload takes no time argument and so reads the held clock; the next assertion
        // checks that the effect-time filter alone agrees with it.
        Assert.Equal(expected, pictures.ApplySortAndFilterToSourcePictures([], data).Select(p => p.id));
        Assert.Equal(expected, pictures.ApplyEffectTimes(0, filterInAction: true).Select(p => p.id));
    }

    [Fact]
    public void Job_good_order_without_a_girl_follows_the_master_sort_order()
    {
        UserJob[] jobs = [new() { id = 1, job = new Job { sort_order = 2 } }, new() { id = 2, job = new Job { sort_order = 3 } }, new() { id = 3, job = new Job { sort_order = 1 } }];
        var data = default(SortFilterDataJob);
        data.Clear();
        data.sort = 5;
        // An empty girl list and, below, a list of nulls both count as no girl. Sort 5 then uses
        // the job's sort order: 3, 2, 1 descending gives ids 2, 1, 3, and ascending reverses them.
        Assert.Equal([2, 1, 3], jobs.ApplySortAndFilterToSourceJobs(data, [], 1).Select(j => j.id));
        data.order = Order.Ascending;
        Assert.Equal([3, 1, 2], jobs.ApplySortAndFilterToSourceJobs(data, [null, null, null], 2).Select(j => j.id));
        data.sort = 4;
        Assert.Equal([1, 2, 3], jobs.ApplySortAndFilterToSourceJobs(data, [], 1).Select(j => j.id));
    }

    [Fact]
    public void Only_the_sort_key_travels_between_a_saved_job_sort_and_the_panel_record()
    {
        var data = default(SortFilterDataJob);
        data.Clear();
        data.sort = (int)JobSort.Order.Kana;
        data.element = 8;
        var saved = new JobSort { reverse = false }.InjectData(data);
        // The element 8 in the record is not carried over, and reverse keeps the false it was
        // built with.
        Assert.Equal((JobSort.Order.Kana, false, Vorel.Sort.Element.None), (saved.order, saved.reverse, saved.element));
        var other = default(SortFilterDataJob);
        saved.order = JobSort.Order.Skill;
        saved.ExtractData(ref other);
        // The target record was not cleared, so its zero element and weapon show that extraction
        // wrote the sort number alone.
        Assert.Equal((2, 0, 0), (other.sort, other.element, other.weapon));
    }
}
