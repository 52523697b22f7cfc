/*
 * Builds small sets of forms, girls and souls in memory and checks what CollectionData makes of
 * them. Settings on WeaponSearch or JobFilter are written first, then a Create call cuts the rows,
 * which the tests read from SliceWeapons or SliceJobs. Depot marks and paging work from the list
 * given to SetUserWeapon, so that call comes before them. Form, Girl and Soul make the input, and
 * Armory and Shape reduce a whole row layout to one string that can be compared.
 */
using CollectionEngine;
using CollectionEngine.Task;
using CollectionEngine.UI;
using Model;
using Vorel;

namespace Game.Tests.Screens.Collection;

/// <summary>The book's rows, depot marks and paging as its data builds them from master tables and the player's girls.</summary>
public sealed class CollectionDataTests
{
    /// <summary>
    /// The id is ten times the base id, so base 3 gets form 30 and the two numbers can't be
    /// mistaken for each other in a result.
    /// </summary>
    private static Weapon Form(int baseId, int rarity, int sortOrder, string kana = "アイ", bool displayable = true) =>
        new() { id = baseId * 10, base_id = baseId, evolve_count = 0, rarity = rarity, sort_order = sortOrder, kana = kana, displayable = displayable };

    /// <summary>
    /// Links the girl to her form three ways, by form id, by base id and by the object itself, so
    /// that the data needs no master table to find it.
    /// </summary>
    private static UserWeapon Girl(Weapon w, int id, bool inDepot = false) => new() { id = id, weapon_id = w.id, weapon_base_id = w.base_id, weapon = w, in_depot = inDepot };

    /// <summary>
    /// Gives a girl to each displayable form, with ids counted from 100 after the filter, so a
    /// hidden form stays unowned. Order and direction are set before the build call, because the
    /// rows are cut during that call.
    /// </summary>
    private static CollectionData Armory(IReadOnlyList<Weapon> forms, WeaponSearch.Order order, bool reverse = true)
    {
        var data = new CollectionData();
        data.SetUserWeapon([.. forms.Where(f => f.displayable).Select((f, i) => Girl(f, 100 + i))]);
        data.WeaponSearch.order = order;
        data.WeaponSearch.reverse = reverse;
        data.CreateSortWeaponBaseSet(forms, false);
        return data;
    }

    /// <summary>
    /// Turns each row into one token: a rank bar becomes its rarity in brackets, a separator its
    /// label and a row of cells its cell count. Six cells of rarity 3 therefore read "[3] 5 1".
    /// </summary>
    private static string Shape(CollectionData data) => string.Join(" ", data.SliceWeapons.Select(r => r.ViewKind switch
    {
        UnitData.Kind.RankBar => $"[{r.Rarity}]",
        UnitData.Kind.Separator => r.Name!,
        _ => r.Index.ToString(System.Globalization.CultureInfo.InvariantCulture),
    }));

    /// <summary>
    /// The first string names the case in the test list and is discarded by the test. In the rank
    /// case the six bases of rarity 3 split into 5 and 1, then a new bar starts a new row even
    /// though the last one had room.
    /// </summary>
    public static TheoryData<string, WeaponSearch.Order, bool, string> Rows => new()
    {
        // Three rarities, highest first: a bar before each run, rows of five.
        { "rank", WeaponSearch.Order.Rank, true, "[3] 5 1 [2] 2 [1] 3" },
        // Eleven bases in table order: no bar.
        { "id", WeaponSearch.Order.ID, false, "5 5 1" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_armory_cuts_its_owned_bases_into_rows_under_the_order_s_headers(string _, WeaponSearch.Order order, bool reverse, string shape)
    {
        // Makes bases 1 to 11 plus base 99, which is of the top rarity but not displayable. Were
        // it let in, the rank shape would begin "[3] 5 2" and the id shape would end in 2.
        var rarities = new[] { 3, 3, 3, 3, 3, 3, 2, 2, 1, 1, 1 };
        var forms = rarities.Select((r, i) => Form(i + 1, r, i)).Append(Form(99, 3, 99, displayable: false)).ToList();
        var data = Armory(forms, order, reverse);
        Assert.Equal(shape, Shape(data));
        Assert.Equal(11, data.UserWeaponBaseIds.Count);
        Assert.DoesNotContain(99, data.UserWeaponBaseIds);
    }

    [Fact]
    public void Name_order_labels_each_kana_row_once_and_others_come_last()
    {
        // The two kana that share a row, カ and キ, fall under one label with a count of 2. アオ is
        // last in the input yet comes first, and "abc" starts with no kana, so it goes to その他.
        var forms = new[] { Form(1, 1, 1, "カイ"), Form(2, 1, 2, "キイ"), Form(3, 1, 3, "abc"), Form(4, 1, 4, "アオ") };
        Assert.Equal("あ行 1 か行 2 その他 1", Shape(Armory(forms, WeaponSearch.Order.Name, reverse: false)));
    }

    [Fact]
    public void Depot_marks_send_only_what_differs_from_where_each_girl_is()
    {
        var data = new CollectionData();
        var (a, b, c) = (Form(1, 1, 1), Form(2, 1, 2), Form(3, 1, 3));
        // Girl ids are base id plus 10, and girl 12 alone starts in the depot, so both directions
        // of a move can be told apart.
        data.SetUserWeapon([Girl(a, 11), Girl(b, 12, inDepot: true), Girl(c, 13)]);
        Assert.False(data.ClearStorage());

        // Twice on one base comes back to where she is: left out.
        Assert.True(data.SwitchStorage(3));
        // The return value is the state after the switch: base 3 goes to true, then back to false.
        Assert.False(data.SwitchStorage(3));
        data.GetApiData(out var ins, out var outs);
        Assert.Empty(ins);
        Assert.Empty(outs);

        Assert.True(data.SwitchStorage(1));
        // Base 2 starts in the depot, so its first switch gives false, where base 1 gave true.
        Assert.False(data.SwitchStorage(2));
        Assert.True(data.InStorage(1));
        Assert.False(data.InStorage(2));
        // No girl has base 77, and the answer is false rather than an exception.
        Assert.False(data.InStorage(77));
        data.GetApiData(out ins, out outs);
        // Marks are set by base id but sent as girl ids: base 1 goes in as 11 and base 2 comes out
        // as 12.
        Assert.Equal([11], ins);
        Assert.Equal([12], outs);

        // A new list drops the marks.
        data.SetUserWeapon([Girl(a, 11)]);
        Assert.False(data.ClearStorage());
    }

    [Fact]
    public void Paging_wraps_forward_from_the_last_girl_and_finds_none_backward_from_the_first()
    {
        var data = new CollectionData();
        var forms = new[] { Form(1, 1, 1), Form(2, 1, 2), Form(3, 1, 3) };
        data.SetUserWeapon([.. forms.Select((f, i) => Girl(f, 11 + i))]);
        // Holds base ids in display order, the list that Next walks by the given step.
        int[] order = [1, 2, 3];
        // Base 3 is at index 2, so one step forward passes the end and lands on index 0, girl 11.
        Assert.Equal(11, WeaponUnitItem.Next(data, order, 1, data.GetUserWeapon(3)!)?.id);
        Assert.Equal(13, WeaponUnitItem.Next(data, order, 1, data.GetUserWeapon(2)!)?.id);
        Assert.Null(WeaponUnitItem.Next(data, order, -1, data.GetUserWeapon(1)!));
        // An empty order gives null even though the current girl exists.
        Assert.Null(WeaponUnitItem.Next(data, [], 1, data.GetUserWeapon(1)!));
    }

    /// <summary>
    /// Makes one ability per element given, with the data_type "Element" that the element filter is
    /// tested against.
    /// </summary>
    private static Job Soul(int id, int sortOrder, params int[] goodElements) => new()
    {
        id = id, sort_order = sortOrder, displayable = true, rarity = id % 3,
        job_abilities = [.. goodElements.Select(e => new JobAbility { data_type = "Element", data_id = e, ability_rank = new AbilityRank { rank = 1 } })],
    };

    [Fact]
    public void The_soul_book_filters_by_good_elements_and_cuts_rows_of_five()
    {
        // The sort order is 8 minus the id, so soul 7 has 1 and leads the list, opposite to the
        // input order. Even ids get element 2 and odd ids element 1.
        var souls = Enumerable.Range(1, 7).Select(i => Soul(i, 8 - i, i % 2 == 0 ? [2] : [1])).ToList();
        var data = new CollectionData();
        data.CreateSortFilterJobs(souls);
        Assert.Equal([5, 2], data.SliceJobs.Select(r => r.Length));
        Assert.Equal(7, data.SliceJobs[0][0].id);

        data.JobFilter.elements.Add(2);
        data.CreateSortFilterJobs(souls);
        Assert.Equal([6, 4, 2], data.SliceJobs.SelectMany(r => r).Select(j => j.id));

        // An id below 1 matches nothing.
        data.JobFilter.elements.Clear();
        data.JobFilter.elements.Add(0);
        data.CreateSortFilterJobs(souls);
        Assert.Empty(data.SliceJobs);

        // Owned only.
        data.JobFilter.elements.Clear();
        data.JobFilter.possess = JobFilter.Select.On;
        // The user's row id 1 differs from its job_id 3, so a match on the wrong field would
        // return soul 1.
        data.SetUserJobs([new UserJob { id = 1, job_id = 3 }]);
        data.CreateSortFilterJobs(souls);
        Assert.Equal([3], data.SliceJobs.SelectMany(r => r).Select(j => j.id));
    }

    /// <summary>
    /// None turns to On just as Off does, so a first press from either state asks for owned souls.
    /// </summary>
    [Theory]
    [InlineData(JobFilter.Select.Off, JobFilter.Select.On)]
    [InlineData(JobFilter.Select.On, JobFilter.Select.Off)]
    [InlineData(JobFilter.Select.None, JobFilter.Select.On)]
    public void The_possess_switch_turns_between_on_and_off(JobFilter.Select from, JobFilter.Select to) =>
        Assert.Equal(to, JobMenu.NextPossess(from));

    /// <summary>
    /// None means there is no screen to go back to and falls back to Home, while the two menu keys
    /// pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(SceneSendKey.None, SceneSendKey.Home)]
    [InlineData(SceneSendKey.GameMenu, SceneSendKey.GameMenu)]
    [InlineData(SceneSendKey.FormationMenu, SceneSendKey.FormationMenu)]
    public void Back_leaves_for_where_the_book_was_opened_from_else_home(SceneSendKey previous, SceneSendKey back) =>
        Assert.Equal(back, CollectionActionTask.BackKey(previous));
}
