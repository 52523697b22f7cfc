/*
 * Exercises the awakening screen's rules as plain calls: each test installs small master data,
 * stores the player's girls or jobs in the shared UserData, and reads back an order, a lock
 * message or a text. The order of calls matters for the lists: the user list with its error
 * messages goes in first, then CreateUserWeaponSort or CreateUserJobSort builds the id list that
 * the assertions read. Locks come from the messages sent along with that list. The top menu is
 * driven by hand through Step, so its delay is measured in the seconds passed in.
 */
using Game.Tests.Rules;
using Model;
using Platform;
using Potential;
using Potential.UI;
using Vorel;
using Vorel.Sort;

namespace Game.Tests.Screens.Potential;

/// <summary>The awakening screen's rules without its scene: list orders, locks, counts and the top menu's delay.</summary>
public sealed class PotentialRulesTests : RulesFixture
{
    // Four girls whose user ids differ from their base ids, levels 40, 10, 30, 20.
    private static PotentialData Girls(bool reverse, params int[] lockedUserIds)
    {
        // Each weapon here has a base id equal to its master id, 1 to 4, so the expected orders
        // can be written as small numbers while locks use the user ids 101 to 104.
        Install(new MasterDataSet { weapons = [Master(1, 1), Master(2, 2), Master(3, 3), Master(4, 4)] });
        var levels = new[] { 40, 10, 30, 20 };
        var girls = Enumerable.Range(1, 4).Select(i => Spirit(100 + i, Master(i, i), level: levels[i - 1])).ToArray();
        var data = new PotentialData { WeaponSort = new Vorel.Sort.WeaponSort { order = Vorel.Sort.WeaponSort.Order.Level, reverse = reverse } };
        UserData.SetUserDeckData(new UserDeckData { user_weapons = girls });
        // The messages are keyed by user weapon id and carry the same text, so a test can tell a
        // locked girl by reading "locked" back.
        data.SetUserWeaponList(new UserWeaponList
        {
            user_weapons = girls,
            user_weapon_error_messages = [.. lockedUserIds.Select(id => new UserWeaponErrorMessage { user_weapon_id = id, floating_error_message = "locked" })],
        });
        // The sort reads both the list and WeaponSort, so it runs after both are set;
        // SortWeaponBaseIds is only asserted on after this call.
        data.CreateUserWeaponSort();
        return data;
    }

    public static TheoryData<bool, int[], int[]> WeaponOrders => new()
    {
        // Level ascending: 2 (10), 4 (20), 3 (30), 1 (40); the locked ones keep that order among themselves, after the rest.
        { false, [], [2, 4, 3, 1] },
        { false, [102, 103], [4, 1, 2, 3] },
        { true, [102, 103], [1, 4, 3, 2] },
        // A message for an id that is a base id, not a user id, locks nobody.
        { false, [2, 3], [2, 4, 3, 1] },
    };

    [Theory]
    [MemberData(nameof(WeaponOrders))]
    public void Locked_candidates_come_last_whatever_the_sort(bool reverse, int[] locked, int[] expected)
    {
        var data = Girls(reverse, locked);
        Assert.Equal(expected, data.SortWeaponBaseIds);
        // Ids of 100 or less are base ids that match no girl, so only the real user ids are
        // expected to carry the message.
        Assert.All(locked.Where(id => id > 100), id => Assert.Equal("locked", data.GetUserWeaponErrorMessage(id)));
    }

    [Fact]
    public void A_list_without_messages_locks_nobody_and_a_new_list_replaces_the_old_locks()
    {
        var data = Girls(false, 101);
        // The second list holds only girl 101, who was locked by the first one, and brings no
        // messages at all; her lock must vanish rather than carry over.
        data.SetUserWeaponList(new UserWeaponList { user_weapons = [UserData.FindUserWeaponByBaseId(1)!] });
        data.CreateUserWeaponSort();
        Assert.Null(data.GetUserWeaponErrorMessage(101));
        Assert.Equal([1], data.SortWeaponBaseIds);
    }

    [Fact]
    public void Locked_jobs_come_last_and_the_order_leans_on_no_girl()
    {
        Install(new MasterDataSet { jobs = [new Job { id = 1, name = "a" }, new Job { id = 2, name = "b" }, new Job { id = 3, name = "c" }] });
        var jobs = new[] { new UserJob { id = 21, job_id = 1, level = 5 }, new UserJob { id = 22, job_id = 2, level = 9 }, new UserJob { id = 23, job_id = 3, level = 1 } };
        // Level with reverse gives jobs 2 (9), 1 (5), 3 (1). Job 2 is locked through its user job
        // id 22, so it drops to the end and leaves 1, 3, 2.
        var data = new PotentialData { JobSort = new Vorel.Sort.JobSort { order = Vorel.Sort.JobSort.Order.Level, reverse = true, weaponElementId = 3, weaponTypeId = 2 } };
        UserData.SetUserDeckData(new UserDeckData { user_jobs = jobs });
        data.SetUserJobList(new UserJobList { user_jobs = jobs, user_job_error_messages = [new UserJobErrorMessage { user_job_id = 22, floating_error_message = "x" }] });
        data.CreateUserJobSort();
        Assert.Equal([1, 3, 2], data.SortJobIds);
        // The element and weapon type were set to 3 and 2 above; building the job sort clears both
        // to zero, so no girl's traits influence the order.
        Assert.Equal((0, 0), (data.JobSort.weaponElementId, data.JobSort.weaponTypeId));
    }

    [Fact]
    public void The_tradition_result_replaces_both_girls()
    {
        // Called only for what it stores: girls 101 and 102 must already be in UserData for the
        // result to replace them.
        Girls(false);
        PotentialData.SetUserWeaponTransmitResult(new UserWeaponTransmitResult
        {
            from_user_weapon = new UserWeapon { id = 101, weapon_id = 1, weapon_base_id = 1, extra_mature = 7 },
            to_user_weapon = new UserWeapon { id = 102, weapon_id = 2, weapon_base_id = 2, max_level = 99 },
        });
        Assert.Equal((7, 99), (UserData.FindUserWeaponByBaseId(1)!.extra_mature, UserData.FindUserWeaponByBaseId(2)!.max_level));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void The_count_after_an_awakening_is_never_below_zero(int rest, int after) => Assert.Equal(after, PanelFormat.AfterCount(rest));

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Panel_numbers_carry_thousands_separators(int value, string shown) => Assert.Equal(shown, PanelFormat.N(value));

    /// <summary>
    /// Rows are rounded up: 7 jobs fill two rows of three and leave one job on a third.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    [InlineData(7, 3)]
    public void Jobs_stand_three_to_a_row_the_last_row_partial(int jobs, int rows) => Assert.Equal(rows, JobList.RowCount(jobs));

    [Fact]
    public void Two_taps_inside_the_delay_open_only_the_second_operation()
    {
        // The second tap restarts the wait. At the second Step 0.2 s have passed since the first
        // tap but only 0.1 s since the second, so nothing opens; 0.15 s more makes 0.25 s and
        // opens Tradition. The last Step shows that the choice is handed out once and the first
        // tap is gone.
        var menu = new GameObject("TopMenu").AddComponent<TopMenu>();
        menu.BtnAwakeWeapon();
        Assert.Null(menu.Step(0.1f));
        menu.BtnTradition();
        Assert.Null(menu.Step(0.1f));
        Assert.Equal(SceneType.Tradition, menu.Step(0.15f));
        Assert.Null(menu.Step(0.5f));
    }

    [Fact]
    public void A_server_message_with_stray_braces_is_shown_as_sent()
    {
        // The text holds an unclosed brace and a {0}, which string.Format would reject with an
        // exception, so the message must pass through without being used as a format.
        Assert.Equal("残り{回数 が {0} です}", Vorel.Message.FloatingError("残り{回数 が {0} です}"));
    }
}
