/*
 * Checks static helper functions that turn party, profile and job data into texts, indices, flags
 * and picture names. No scene or host is needed: each test passes in plain values or small model
 * objects and compares the returned value. The cases concentrate on the edges, such as null,
 * empty, out-of-range and just-reached values. List helpers use zero-based rows and positions,
 * with −1 standing for the remove entry, while deck sequences and skill positions count from one.
 */
using Model;

namespace Game.Tests.Screens;

/// <summary>The fixed rules of the party screens, the profile and the job detail.</summary>
public sealed class PartyRulesTests
{
    /// <summary>
    /// 3725 seconds is 1 hour, 2 minutes and 5 seconds. A unit appears once the wait reaches it,
    /// and all smaller units then stay even at zero, as 3600 shows. Hours do not roll over into
    /// days: 90000 gives 25 hours.
    /// </summary>
    [Theory]
    [InlineData(3725, "01時間02分05秒")]
    [InlineData(65, "01分05秒")]
    [InlineData(30, "30秒")]
    [InlineData(3600, "01時間00分00秒")]
    [InlineData(90000, "25時間00分00秒")]
    [InlineData(59, "59秒")]
    [InlineData(60, "01分00秒")]
    public void The_stamp_wait_shows_hours_and_minutes_only_once_reached(long seconds, string text) =>
        Assert.Equal(text, PlayerStatus.ProfileText.StampWait(seconds));

    /// <summary>
    /// The last group may be shorter than three, and no comma trails a full one: nine characters
    /// give two commas, seven also give two with a single character left over.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", "abc,def,gh")]
    [InlineData("123456789", "123,456,789")]
    [InlineData("1234567", "123,456,7")]
    [InlineData("", "")]
    public void The_user_code_reads_in_groups_of_three(string code, string shown) =>
        Assert.Equal(shown, PlayerStatus.ProfileText.GroupedCode(code));

    [Fact]
    public void Typed_text_loses_its_line_breaks_and_stops_at_the_limit()
    {
        // Both a lone line feed and a carriage return with line feed are dropped without leaving a
        // space.
        Assert.Equal("ミナト", PlayerStatus.ProfileText.Clean("ミ\nナ\r\nト", 12));
        Assert.Equal(12, PlayerStatus.ProfileText.Clean(new string('あ', 13), 12).Length);
        // Characters beyond the basic plane count once and are never cut in half.
        Assert.Equal("𠮷𠮷", PlayerStatus.ProfileText.Clean("𠮷𠮷𠮷", 2));
        // A null value is replaced by the text for a girl not sortied.
        Assert.Equal("(未出撃)", PlayerStatus.ProfileText.OrNotSortied(null));
    }

    /// <summary>
    /// Ranks −7 and −4 share the lowest value, and 5 and 9 the highest. The lowest is 0.01 rather
    /// than 0, which keeps a very weak element distinct from one with no ability at all.
    /// </summary>
    [Theory]
    [InlineData(-7, 0.01f)]
    [InlineData(-4, 0.01f)]
    [InlineData(5, 0.5f)]
    [InlineData(9, 0.5f)]
    public void An_element_rank_is_clamped_before_it_is_drawn(int rank, float value) =>
        Assert.Equal(value, JobStatus.JobChart.ElementValue(rank), 4);

    [Fact]
    public void Chart_values_are_fresh_for_each_job_and_slots_follow_fire_dark_light_physics_wind_water()
    {
        // Each job has a single element ability. Id 1 lands in slot 0 and id 2 in slot 5, so ids
        // are not slot numbers.
        var fire = new Job { job_abilities = [new JobAbility { data_type = "Element", data_id = 1, ability_rank = new AbilityRank { rank = 5 } }] };
        var water = new Job { job_abilities = [new JobAbility { data_type = "Element", data_id = 2, ability_rank = new AbilityRank { rank = -4 } }] };
        Assert.Equal([0.5f, 0, 0, 0, 0, 0], JobStatus.JobChart.Values(fire));
        // Computing this second job after the first shows that no value is carried over: slot 0 is
        // back to 0. Rounding absorbs float error in the small value.
        Assert.Equal([0, 0, 0, 0, 0, 0.01f], JobStatus.JobChart.Values(water).Select(v => MathF.Round(v, 4)));
        // With no owned job the level starts at 1 and the maximum comes from the master job.
        Assert.Equal(("1", "20", null), JobStatus.JobChart.Levels(null, new Job { max_level = 20 }));
        Assert.Equal("icon_fit_weapontype_veryweak", JobStatus.JobChart.GoodWeakIcon(-3));
        Assert.Equal("icon_fit_weapontype_good", JobStatus.JobChart.GoodWeakIcon(2));
        // A neutral rank has no picture, so callers must accept null.
        Assert.Null(JobStatus.JobChart.GoodWeakIcon(0));
    }

    /// <summary>
    /// The larger count is divided by three and rounded up: 4 decks with a maximum of 6 give 2
    /// pages, and a maximum of 10 gives 4 with two places left over on the last.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 2)]
    [InlineData(2, 3, 1)]
    [InlineData(2, 10, 4)]
    public void Deck_pages_hold_three_slots_of_the_larger_count(int decks, int max, int pages) =>
        Assert.Equal(pages, Party.UI.DeckScroll.PageCount(decks, max));

    [Fact]
    public void Slots_beyond_the_decks_held_are_unopened_placeholders()
    {
        UserDeck?[] decks = [new UserDeck { id = 1, sequence = 1 }, new UserDeck { id = 2, sequence = 2 }];
        // The slot argument is zero-based, so slot 1 is the second deck.
        Assert.Equal(2, Party.UI.DeckScroll.SlotDeck(decks, 6, 1)!.id);
        // Slot 4 lies past the two decks but within the maximum of 6, so it yields a placeholder
        // with id 0 and sequence 5, the slot plus one.
        Assert.Equal((0, 5), (Party.UI.DeckScroll.SlotDeck(decks, 6, 4)!.id, Party.UI.DeckScroll.SlotDeck(decks, 6, 4)!.sequence));
        // Null marks a slot outside 0 to 5, on either side, as opposed to the placeholder for an
        // unopened one.
        Assert.Null(Party.UI.DeckScroll.SlotDeck(decks, 6, 6));
        Assert.Null(Party.UI.DeckScroll.SlotDeck(decks, 6, -1));
    }

    /// <summary>
    /// Frame 2 is the look of the deck shown, 1 that of another held deck on offer per the rows
    /// below with id 7, where only the shown deck differs; the number picture gains its "_on"
    /// ending in the same case.
    /// </summary>
    public static TheoryData<int?, int, bool, int, int, string?> DeckButtonLooks => new()
    {
        // id (null: no deck), sequence, refused as deck 1, deck shown → frame, number picture
        { null, 0, false, 1, 2, null },
        { 0, 5, false, 1, 2, "soubi_5" },
        { 7, 2, false, 2, 1, "soubi_2_on" },
        { 7, 2, false, 1, 0, "soubi_2" },
        { 3, 1, true, 1, 2, "soubi_1" },
    };

    [Theory, MemberData(nameof(DeckButtonLooks))]
    public void A_deck_button_frames_the_deck_shown_apart_and_greys_a_slot_it_refuses(int? id, int sequence, bool refused, int shown, int frame, string? number)
    {
        // A null id stands for no deck at all, which differs from a placeholder whose id is 0:
        // only the placeholder has a number picture.
        var deck = id is { } i ? new UserDeck { id = i, sequence = sequence } : null;
        Assert.Equal((frame, number), Party.UI.DeckScrollItem.Look(deck, refused, shown));
    }

    /// <summary>
    /// Values count from one and pictures from zero, so 3 becomes index 2. Results are held to 0
    /// and count − 1, which turns 9 of 5 into 4.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(1, 5, 0)]
    [InlineData(3, 5, 2)]
    [InlineData(9, 5, 4)]
    public void A_rarity_or_element_beyond_the_pictures_uses_the_last_and_below_one_the_first(int value, int count, int index) =>
        Assert.Equal(index, Party.UI.CardLook.Index(value, count));

    // hp, lp (of 100 and 10), dock, hunt → repair, hunt, lost, down, black, gray
    [Theory]
    [InlineData(0, 10, false, false, false, false, false, true, false, true)]
    [InlineData(0, 0, true, false, true, false, false, false, true, false)]
    [InlineData(0, 0, false, false, false, false, true, false, false, true)]
    [InlineData(100, 10, false, true, false, true, false, false, true, false)]
    [InlineData(100, 10, false, false, false, false, false, false, false, false)]
    public void A_girl_down_lost_docked_or_hunting_wears_her_marks(int hp, int lp, bool dock, bool hunt,
        bool repair, bool hunting, bool lost, bool down, bool black, bool gray)
    {
        // Down needs hp 0 with lp left, while lost needs both at 0. Being in dock takes precedence
        // over both: the second row has hp and lp at 0 yet shows only repair. Repair and hunting
        // darken with black, down and lost with gray, so the two shades do not occur together
        // here.
        var marks = Party.UI.HealthMarks.Of(new UserWeapon { hp = hp, max_hp = 100, lp = lp, max_lp = 10, in_dock = dock, hunting = hunt });
        Assert.Equal((repair, hunting, lost, down, black, gray), (marks.Repair, marks.Hunt, marks.Lost, marks.Down, marks.Black, marks.Gray));
    }

    [Fact]
    public void The_percent_label_rides_the_gauge_but_never_left_of_its_own_width()
    {
        // At an empty gauge the result is 2 above the first argument, 40, and at a full one 2
        // below the second, 160.
        Assert.Equal(42, Party.UI.CardLook.PercentX(40, 160, 0));
        Assert.Equal(158, Party.UI.CardLook.PercentX(40, 160, 1));
    }

    [Fact]
    public void Only_the_first_empty_position_takes_a_new_girl()
    {
        var girl = new UserWeapon { id = 1 };
        // The deck view's row stacking, bottom to top (0 weapon, 1 job, 2 picture): the job or picture row on top for 1 or 2.
        Assert.Equal([0, 2, 1], Party.UI.DeckSubling.Order(1));
        Assert.Equal([0, 1, 2], Party.UI.DeckSubling.Order(2));
        // Any type other than 1 or 2 tried here gives the plain reversed order, including values
        // outside the expected range.
        Assert.All(new[] { 0, 3, -1 }, t => Assert.Equal([2, 1, 0], Party.UI.DeckSubling.Order(t)));
        // Filled positions stay true and so does the first empty one; later empty ones are false.
        // With one girl that opens position 2, with two girls position 3.
        Assert.Equal([true, true, false], Party.UI.DeckWeapon.WeaponEquip([girl, null, null]));
        Assert.Equal([true, true, true], Party.UI.DeckWeapon.WeaponEquip([girl, girl, null]));
    }

    /// <summary>
    /// The remove entry counts as one more item before dividing by three and rounding up. Three ids
    /// fill one row, but three plus the entry need two, and 200 ids need 67 because 66 rows hold
    /// just 198.
    /// </summary>
    [Theory]
    // ids, remove entry, rows; the remove entry takes the first place of the first row.
    [InlineData(4, true, 2)]
    [InlineData(4, false, 2)]
    [InlineData(3, false, 1)]
    [InlineData(3, true, 2)]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(200, false, 67)]
    public void Jobs_and_pictures_go_three_to_a_row_with_the_remove_entry_counted(int ids, bool remove, int rows) =>
        Assert.Equal(rows, Party.UI.CandidateList.RowCount(ids, remove));

    [Fact]
    public void A_row_of_three_covers_its_list_positions_the_remove_entry_first()
    {
        // With the remove entry and four jobs: row 0 is the remove entry (−1) and jobs 1 and 2, row 1 jobs 3 and 4 and
        // a place past the list, whose button hides.
        Assert.Equal([-1, 0, 1], Party.UI.CandidateList.RowPositions(0, true));
        // The remove entry shifts each position back by one: row 1 starts at 3 − 1 = 2. Without it
        // the row starts at 3.
        Assert.Equal([2, 3, 4], Party.UI.CandidateList.RowPositions(1, true));
        Assert.Equal([3, 4, 5], Party.UI.CandidateList.RowPositions(1, false));
    }

    [Fact]
    public void The_weapon_list_has_the_remove_entry_first_when_offered()
    {
        int[] ids = [15, 14, 13, 12, 11];
        // Five girls and the remove entry: six rows, row 0 the remove entry.
        Assert.Equal([-1, 15, 14, 13, 12, 11], Enumerable.Range(0, ids.Length + 1).Select(i => Party.UI.WeaponList.BaseIdAt(ids, true, i)));
        Assert.Equal([15, 14, 13, 12, 11], Enumerable.Range(0, ids.Length).Select(i => Party.UI.WeaponList.BaseIdAt(ids, false, i)));
        // An index past the last id also gives −1, the same value as the remove entry, so callers
        // need to know which case they are in.
        Assert.Equal(-1, Party.UI.WeaponList.BaseIdAt(ids, false, 5));
    }

    [Fact]
    public void Skills_get_a_header_each_time_their_category_starts_and_masks_cover_positions_not_taking_part()
    {
        UserDeckSkill S(string c) => new() { category = c, positions = [1, 3] };
        // A header takes a row of its own, followed by rows whose header is null. Four skills with
        // three category starts make seven rows, and A gets a second header because only
        // neighbouring skills are grouped.
        var rows = Party.UI.PopupCanvas.Group([S("A"), S("A"), S("B"), S("A")]);
        Assert.Equal(["A", null, null, "B", null, "A", null], rows.Select(r => r.Header));
        // True means masked. Positions count from one, so 1 and 3 leave just the middle place
        // covered.
        Assert.Equal([false, true, false], Party.UI.PopupCanvas.Masks(S("A"), 3));
        // A skill without positions masks the whole deck.
        Assert.Equal([true, true, true], Party.UI.PopupCanvas.Masks(new UserDeckSkill(), 3));
    }

    [Fact]
    public void A_girl_that_cannot_be_supplied_carries_her_reason()
    {
        Assert.Equal("supply_empty_slot", Party.UI.SupplyWeaponButton.Warning(null));
        // Her mp is 1 of 20, so being out hunting is what refuses her here, not a full charge.
        Assert.Equal("supply_hunting", Party.UI.SupplyWeaponButton.Warning(new UserWeapon { hunting = true, mp = 1, max_mp = 20 }));
        Assert.Equal("supply_full_charge", Party.UI.SupplyWeaponButton.Warning(new UserWeapon { mp = 20, max_mp = 20 }));
        // An empty string, not null, means she can be supplied.
        Assert.Equal("", Party.UI.SupplyWeaponButton.Warning(new UserWeapon { mp = 8, max_mp = 20 }));
    }
}
