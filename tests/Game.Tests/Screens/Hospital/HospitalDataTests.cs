/*
 * Fills a HospitalData from a DockData reply and checks what it derives: repair time left, bed
 * order, the next bed to unlock, the full flag and the sorted weapon ids. Store holds the server
 * clock still, loads the reply and returns a function that advances the clock, so elapsed time is
 * exact. Other tests call static helpers such as ParseOrder, NextOrder and Neighbour without a
 * store.
 */
using Hospital;
using Hospital.UI;
using Model;
using Vorel;
using Vorel.Sort;

namespace Game.Tests.Screens.Hospital;

/// <summary>The hospital's store: the beds' countdown on the server clock, the bed order and locks, the list's order and paging.</summary>
public sealed class HospitalDataTests : Game.Tests.Data.DataTest
{
    /// <summary>
    /// The defaults describe a girl who needs no repair, with hp and lp full, out of bed and not
    /// hunting, so a test names just what differs.
    /// </summary>
    private static UserWeapon Girl(int id, int hp = 100, int lp = 3, bool inDock = false, bool hunting = false) =>
        new() { id = id, weapon_id = 1001, hp = hp, max_hp = 100, lp = lp, max_lp = 3, in_dock = inDock, hunting = hunting };

    /// <summary>
    /// A finish of 0 stands for a bed with no repair running. Only a locked bed gets an unlock
    /// cost.
    /// </summary>
    private static Dock Bed(int sequence, int finish = 0, int left = 0, bool locked = false, int weapon = 0) =>
        new() { sequence = sequence, finish_time = finish, time_left = left, locked = locked, user_weapon_id = weapon, unlock_cost = locked ? new Point { quantity = 50 } : null };

    private static (HospitalData Data, Action<float> Advance) Store(DockData reply)
    {
        // The clock is held before the reply is stored, because the countdown starts when the
        // record arrives; real time passing in between would blur the expected seconds.
        ServerClock.Hold(ServerClock.UtcNow);
        var data = new HospitalData();
        data.Clear();
        data.SetDockData(reply);
        return (data, s => ServerClock.Step(s));
    }

    /// <summary>
    /// A finish_time of 0 gives 0 whatever time_left says. Otherwise the elapsed time is taken from
    /// time_left and the fraction dropped: 100 - 30.5 = 69.5 gives 69. Past the end the result
    /// stays 0 and does not go negative.
    /// </summary>
    public static TheoryData<string, int, int, float, int> Countdowns => new()
    {
        // why, finish_time, time_left, seconds since the reply, whole seconds left
        { "no repair running", 0, 500, 0, 0 },
        { "thirty and a half seconds on", 1, 100, 30.5f, 69 },
        { "just arrived", 1, 100, 0, 100 },
        { "run out", 1, 100, 100, 0 },
        { "long past", 1, 100, 250, 0 },
        { "a day and more", 1, 90061, 0, 90061 },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void A_bed_counts_down_from_the_moment_its_record_arrived(string why, int finish, int left, float elapsed, int expected)
    {
        var (data, advance) = Store(new DockData { docks = [Bed(1, finish, left)] });
        advance(elapsed);
        Assert.True(expected == data.GetAdvancedTime(data.Docks[0]), why);
    }

    [Fact]
    public void A_countdown_of_a_day_and_more_shows_total_hours()
    {
        // 90061 seconds are 25 hours, 1 minute and 1 second; an hours field that wraps at a day
        // would show 01.
        Assert.Equal("25:01:01", TimeSpan.FromSeconds(90061).ToStringView());
    }

    [Fact]
    public void Beds_are_in_sequence_order_and_the_next_to_unlock_is_the_lowest_locked_whatever_the_reply_order()
    {
        // Beds 3 and 4 are locked, and 4 comes first in the reply, so taking the first locked bed
        // without sorting would give 4.
        var (data, _) = Store(new DockData { docks = [Bed(4, locked: true), Bed(2), Bed(3, locked: true), Bed(1, 1, 10, weapon: 5)] });
        Assert.Equal([1, 2, 3, 4], data.Docks.Select(d => d.sequence));
        Assert.Equal(3, data.AdditionSequence);
        // With no locked bed the answer is -1.
        Assert.Equal(-1, Store(new DockData { docks = [Bed(1), Bed(2)] }).Data.AdditionSequence);
    }

    /// <summary>
    /// A locked bed counts as room, so the third case is not full. The empty list is not full
    /// either, though a bare check that all beds are busy would be true for it.
    /// </summary>
    public static TheoryData<string, Dock[], bool> Fullness => new()
    {
        { "every bed busy", [Bed(1, 1, 10, weapon: 1), Bed(2, 1, 10, weapon: 2)], true },
        { "one free", [Bed(1, 1, 10, weapon: 1), Bed(2)], false },
        { "the open ones busy, one locked", [Bed(1, 1, 10, weapon: 1), Bed(2, locked: true)], false },
        { "no beds at all", [], false },
    };

    [Theory]
    [MemberData(nameof(Fullness))]
    public void The_welcome_says_full_only_when_no_bed_is_free_and_none_is_locked(string why, Dock[] docks, bool full)
    {
        var data = Store(new DockData { docks = docks }).Data;
        Assert.True(full == data.DockFull, why);
        Assert.Equal(full ? "full_repair" : "menu_repair", WelcomeEffect.VoiceType(data.DockFull));
    }

    /// <summary>
    /// The "25" case matters because Enum.TryParse also accepts numeric text, so a successful parse
    /// alone does not prove a member name.
    /// </summary>
    [Theory]
    [InlineData("LPRate", WeaponSort.Order.LPRate)]
    [InlineData("HpRate", WeaponSort.Order.HpRate)]
    [InlineData("Number", WeaponSort.Order.Number)]
    [InlineData("", WeaponSort.Order.HpRate)]
    [InlineData(null, WeaponSort.Order.HpRate)]
    [InlineData("25", WeaponSort.Order.HpRate)]
    [InlineData("NoSuchOrder", WeaponSort.Order.HpRate)]
    public void The_saved_order_is_a_member_name_else_the_HP_rate(string? saved, WeaponSort.Order expected) =>
        Assert.Equal(expected, HospitalData.ParseOrder(saved));

    [Fact]
    public void The_order_button_goes_from_any_order_to_HP_rate_and_from_HP_rate_to_LP_rate()
    {
        Assert.Equal(WeaponSort.Order.HpRate, WeaponList.NextOrder(WeaponSort.Order.Number));
        Assert.Equal(WeaponSort.Order.LPRate, WeaponList.NextOrder(WeaponList.NextOrder(WeaponSort.Order.Number)));
        Assert.Equal(WeaponSort.Order.HpRate, WeaponList.NextOrder(WeaponSort.Order.LPRate));
    }

    [Fact]
    public void Girls_who_cannot_be_repaired_now_come_last_in_the_sorts_order_among_themselves()
    {
        // The girls carry weapon_id 1001, so the master data needs that weapon before the store is
        // filled and sorted.
        Vorel.MasterData.Set(new MasterDataSet { weapons = [new() { id = 1001 }] });
        var (data, _) = Store(new DockData
        {
            user_weapons = [Girl(1), Girl(2, hp: 20), Girl(3, hp: 50, inDock: true), Girl(4, hp: 80), Girl(5, hp: 10, hunting: true), Girl(6, hp: 60)],
        });
        // HP rate, lowest first: 2 (0.2), 6 (0.6), 4 (0.8); then the locked: 5 (hunting, 0.1), 3 (in a bed, 0.5), 1 (whole).
        Assert.Equal([2, 6, 4, 5, 3, 1], data.SortUserWeaponIds);
        // Skips the repairable 2, 6 and 4. Girl 1 must count as locked too, although she is
        // neither hunting nor in a bed, because she is whole.
        Assert.All(data.SortUserWeaponIds.Skip(3), id => Assert.True(data.GetUserWeapon(id)!.IsLocked()));
    }

    [Fact]
    public void A_repair_reply_without_her_or_her_bed_stores_nothing()
    {
        var (data, _) = Store(new DockData { docks = [Bed(1)], user_weapons = [Girl(2, hp: 20)] });
        // The first result lacks the girl and the second lacks the bed. Neither half may be
        // stored: bed 1 stays empty and girl 2 keeps hp 20, not the 100 in the second result.
        Assert.Null(data.SetRepairResult(new RepairResult { dock = Bed(1, 1, 100, weapon: 2) }));
        Assert.Null(data.SetRepairResult(new RepairResult { user_weapon = Girl(2) }));
        Assert.Equal(0, data.Docks[0].user_weapon_id);
        Assert.Equal(20, data.GetUserWeapon(2)!.hp);
    }

    /// <summary>
    /// Forward from 9 wraps to 7, while back from 7 gives 0, which means none. An id outside the
    /// list, 42, steps forward to the first entry.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 8)]
    [InlineData(9, 1, 7)]
    [InlineData(8, -1, 7)]
    [InlineData(7, -1, 0)]
    [InlineData(42, 1, 7)]
    public void Paging_the_status_wraps_forward_past_the_last_and_gives_none_back_from_the_first(int current, int step, int expected) =>
        Assert.Equal(expected, WeaponItem.Neighbour([7, 8, 9], current, step));
}
