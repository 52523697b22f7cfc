/*
 * Checks the small types behind the collection: the set of forms of one base, the five-cell row
 * and the filter settings. A WeaponBaseSet takes its forms through Add and picks the one to show
 * from the player's girl in UserData, which has to be filled before the set is made. A UnitData
 * row decides how it is drawn from its cell count and its label. The settings tests pin the
 * defaults and make sure a copy can be edited without touching its source.
 */
using CollectionEngine;
using Game.Tests.Rules;
using Model;
using Vorel;

namespace Game.Tests.Screens.Collection;

public class CollectionTypesTests : RulesFixture
{
    /// <summary>
    /// Adds the forms in the order given, which matters when two share an evolve count, since the
    /// later one stays.
    /// </summary>
    private static WeaponBaseSet Forms(int baseId, params Weapon[] forms)
    {
        var set = new WeaponBaseSet(baseId);
        foreach (var w in forms) set.Add(w);
        return set;
    }

    [Fact]
    public void A_base_not_owned_shows_its_first_form()
    {
        var set = Forms(7, Master(70, 1, baseId: 7), Master(71, 1, baseId: 7, evolve: 1));
        // With no girl of base 7 the evolve count falls back to 0, so the form shown is 70 and not
        // 71.
        Assert.Null(set.GetUserWeapon());
        Assert.Equal(0, set.EvolveCount);
        Assert.Equal(70, set.Now!.id);
        // The indexer takes an evolve count. Forms exist for 0 and 1, so 2 gives null instead of
        // throwing.
        Assert.Null(set[2]);
    }

    [Fact]
    public void An_owned_base_shows_her_form_fixed_when_the_set_was_made()
    {
        Weapon[] forms = [Master(70, 1, baseId: 7), Master(71, 1, baseId: 7, evolve: 1), Master(72, 1, baseId: 7, evolve: 2)];
        Install(new MasterDataSet { weapons = forms });
        // Girl 6 has another form, 90, and is there to show that the lookup doesn't just take
        // whatever the store holds.
        UserData.UpdateUserWeapons([Spirit(5, forms[1]), Spirit(6, Master(90, 1))]);
        var set = Forms(7, forms);
        Assert.Equal(5, set.GetUserWeapon()!.id);
        Assert.Equal(1, set.EvolveCount);
        Assert.Equal(71, set.Now!.id);

        // A later evolution in the store does not move a set already made.
        UserData.UpdateUserWeapons([Spirit(5, forms[2])]);
        Assert.Equal(71, set.Now!.id);
        // A set made after the update reads count 2 and shows 72, so a screen must rebuild its
        // sets to follow an evolution.
        Assert.Equal(72, Forms(7, forms).Now!.id);
    }

    [Fact]
    public void Add_replaces_a_form_of_the_same_count_and_ignores_other_bases()
    {
        // Forms 70 and 75 are both added without an evolve count, so they compete for slot 0 and
        // 75 wins by coming later. Form 80 belongs to base 8 and is dropped without an error.
        var set = Forms(7, Master(70, 1, baseId: 7), Master(75, 1, baseId: 7), Master(80, 1, baseId: 8));
        Assert.Equal(75, set[0]!.id);
        Assert.Equal([75], set.Values.Select(w => w.id));
    }

    /// <summary>
    /// Cells decide first: a row with any cell is drawn as cells. An empty row is a separator if
    /// its type has a label and a rank bar if it has none.
    /// </summary>
    [Theory]
    [InlineData(UnitData.RowType.None, 0, null, UnitData.Kind.RankBar)]
    [InlineData(UnitData.RowType.None, 1, null, UnitData.Kind.Cells)]
    [InlineData(UnitData.RowType.A, 0, "あ行", UnitData.Kind.Separator)]
    [InlineData(UnitData.RowType.WA, 0, "わ行", UnitData.Kind.Separator)]
    [InlineData(UnitData.RowType.Others, 0, "その他", UnitData.Kind.Separator)]
    [InlineData(UnitData.RowType.None, 5, null, UnitData.Kind.Cells)]
    public void A_row_kind_follows_its_cells_and_its_label(UnitData.RowType type, int cells, string? name, UnitData.Kind kind)
    {
        var row = new UnitData(3, type);
        for (var i = 0; i < cells; i++) Assert.True(row.Add(new WeaponBaseSet(i + 1)));
        Assert.Equal(name, row.Name);
        Assert.Equal(kind, row.ViewKind);
        Assert.Equal(3, row.Rarity);
        Assert.Equal(cells == 0, row.Empty);
        // A row is limited at exactly five cells, and each Add up to that point returns true.
        Assert.Equal(cells == 5, row.Limited);
    }

    [Fact]
    public void A_sixth_cell_is_refused_and_the_row_keeps_five()
    {
        var row = new UnitData(1, UnitData.RowType.None);
        for (var i = 1; i <= 5; i++) row.Add(new WeaponBaseSet(i));
        // The refusal is reported through the return value, so a caller that ignores it loses the
        // sixth base. It has to start a new row instead.
        Assert.False(row.Add(new WeaponBaseSet(6)));
        Assert.Equal(5, row.Index);
        Assert.Equal([1, 2, 3, 4, 5], row.Weapons.Select(s => s!.BaseId));

        var short_ = new UnitData(1, UnitData.RowType.None);
        short_.Add(new WeaponBaseSet(9));
        // Weapons has five entries however few cells are filled, with null in the rest. Code that
        // walks it must expect nulls, or stop at Index.
        Assert.Equal(5, short_.Weapons.Count);
        Assert.All(short_.Weapons.Skip(1), Assert.Null);
    }

    [Fact]
    public void New_settings_have_the_list_defaults()
    {
        var s = new WeaponSearch();
        // Rank with reverse on puts the highest rarity first, the order the book's row tests use.
        Assert.Equal((WeaponSearch.Order.Rank, WeaponSearch.Select.Off, true), (s.order, s.possess, s.reverse));
        Assert.Equal([WeaponSearch.Select.None, WeaponSearch.Select.None, WeaponSearch.Select.None, WeaponSearch.Select.None],
            [s.storage, s.favorite, s.equipment, s.memory]);
        var j = new JobFilter();
        Assert.Equal((JobFilter.Sort.Number, JobFilter.Select.Off, false), (j.sort, j.possess, j.reverse));
    }

    [Fact]
    public void A_copy_has_sets_of_its_own_and_every_other_field()
    {
        // Each plain field is given a value other than its default, so one that Copy forgot would
        // show up as the default and fail the comparison.
        var s = new WeaponSearch
        {
            elements = [1], types = [2], order = WeaponSearch.Order.Bust, storage = WeaponSearch.Select.On, favorite = WeaponSearch.Select.Off,
            equipment = WeaponSearch.Select.On, memory = WeaponSearch.Select.Off, possess = WeaponSearch.Select.On, reverse = false,
        };
        var c = s.Copy();
        // The copy's sets are changed and the source's checked afterwards; a shared set would show
        // 3 in elements and nothing in types.
        c.elements.Add(3);
        c.types.Clear();
        Assert.Equal([1], s.elements);
        Assert.Equal([2], s.types);
        Assert.Equal((s.order, s.storage, s.favorite, s.equipment, s.memory, s.possess, s.reverse),
            (c.order, c.storage, c.favorite, c.equipment, c.memory, c.possess, c.reverse));

        var j = new JobFilter { elements = [4], sort = JobFilter.Sort.Name, possess = JobFilter.Select.On, reverse = true };
        var jc = j.Copy();
        jc.elements.Add(5);
        Assert.Equal([4], j.elements);
        Assert.Equal((j.sort, j.possess, j.reverse), (jc.sort, jc.possess, jc.reverse));
    }

    [Fact]
    public void The_picture_filter_is_a_picture_sort()
    {
        var f = new PictureFilter { order = Vorel.Sort.PictureSort.Order.Rarity };
        // IsType wants the exact type, so a Copy that returned a plain picture sort would fail
        // here.
        Assert.IsType<PictureFilter>(f.Copy());
        Assert.Equal(Vorel.Sort.PictureSort.Order.Rarity, f.Copy().order);
    }
}
