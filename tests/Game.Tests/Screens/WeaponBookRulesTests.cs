/*
 * Checks the picture book and its detail screen through their rule methods, with weapons made in
 * memory instead of a scene. Form makes a master for the row tests, and Line builds on it to put
 * several forms under one base id. WeaponBookData.Rebuild fills a list that Describe shortens to a
 * string, so a whole layout compares in one assertion. Only the gauge test installs master data,
 * because Gauges.Ceiling takes no argument and reads what is installed.
 */
using CollectionEngine;
using Game.Tests.Rules;
using Model;
using Vorel;
using WeaponBook;
using WeaponBookDetail;
using BookMenu = WeaponBook.UI.WeaponMenu;
using BookCell = WeaponBook.UI.WeaponUnitItem;
using DetailCanvas = WeaponBookDetail.UI.UICanvas;
using Gauges = WeaponBookDetail.UI.WeaponStatus;

namespace Game.Tests.Screens;

/// <summary>The picture book's rows, its menu's selects, the like labels and the detail's gauges and form list.</summary>
public sealed class WeaponBookRulesTests : RulesFixture
{
    // Seven UR characters (a row of five, then two), one SR, one hidden and one without a first form.
    private static Weapon[] Masters() =>
    [
        Form(1, 4, "アイ", 7), Form(2, 4, "カエデ", 6), Form(3, 4, "サクラ", 5), Form(4, 4, "ひかり", 4), Form(5, 4, "タマ", 3),
        Form(6, 4, "ナナ", 2), Form(7, 4, "ワカ", 1), Form(8, 3, "アオ", 8), Form(9, 3, "ハナ", 9, displayable: false),
        Form(10, 3, "ラン", 10, evolve: 1),
    ];

    /// <summary>
    /// An evolve of 0 makes a first form; 1 or more makes a later one, which the book's rows leave
    /// out.
    /// </summary>
    private static Weapon Form(int id, int rarity, string kana, int sortOrder, bool displayable = true, int evolve = 0)
    {
        var w = Master(id, sortOrder, rarity: rarity, kana: kana, evolve: evolve);
        w.displayable = displayable;
        w.rarity_code = rarity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return w;
    }

    // A row in short: "R4" a rank header, "[あ行]" a separator, a number the cells of a row.
    private static string Describe(IEnumerable<UnitData> rows) => string.Join(" ", rows.Select(r => r.ViewKind switch
    {
        UnitData.Kind.RankBar => "R" + r.Rarity,
        UnitData.Kind.Separator => "[" + r.Name + "]",
        _ => r.Index.ToString(System.Globalization.CultureInfo.InvariantCulture),
    }));

    /// <summary>
    /// Eight of the ten masters survive the base filter, so the cell counts of an unfiltered layout
    /// add up to 8. ひかり, the one name in hiragana, is what lands under その他, and あ行 holds アイ and アオ.
    /// Order by ID has no headers: 8 cells split into 5 and 3.
    /// </summary>
    public static TheoryData<WeaponNarrow.Order, bool, int, string> RowCases => new()
    {
        { WeaponNarrow.Order.Rank, true, 0, "R4 5 2 R3 1" },
        { WeaponNarrow.Order.Rank, false, 0, "R3 1 R4 5 2" },
        // Descending by name: the others first, then the kana rows from わ back to あ; rarities never break a row.
        { WeaponNarrow.Order.Name, true, 0, "[その他] 1 [わ行] 1 [な行] 1 [た行] 1 [さ行] 1 [か行] 1 [あ行] 2" },
        { WeaponNarrow.Order.Name, false, 0, "[あ行] 2 [か行] 1 [さ行] 1 [た行] 1 [な行] 1 [わ行] 1 [その他] 1" },
        { WeaponNarrow.Order.ID, true, 0, "5 3" },
        // Nothing left after the filter: no rows at all.
        { WeaponNarrow.Order.Rank, true, 99, "" },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Rows_follow_the_order_with_their_headers_and_at_most_five_cells(WeaponNarrow.Order order, bool reverse, int element, string rows)
    {
        var narrow = new WeaponNarrow { order = order, reverse = reverse };
        // An element of 0 in the table stands for no element filter and is not added to the set.
        if (element != 0) narrow.elements.Add(element);
        var list = new List<UnitData>();
        WeaponBookData.Rebuild(list, Masters(), narrow, []);
        Assert.Equal(rows, Describe(list));
        // The hidden 9 and the later form 10 must be missing under each order; the ?. lets an
        // empty cell pass.
        Assert.DoesNotContain(list.SelectMany(r => r.Weapons), e => e?.BaseId is 9 or 10);
    }

    [Fact]
    public void Rank_order_runs_each_rarity_by_descending_sort_order()
    {
        var list = new List<UnitData>();
        WeaponBookData.Rebuild(list, Masters(), new WeaponNarrow(), []);
        // Row 0 is the rank header, so row 1 holds the first five cells: sort orders 7 down to 3
        // are ids 1 to 5.
        Assert.Equal([1, 2, 3, 4, 5], list[1].Weapons.Select(e => e!.BaseId));
    }

    public static TheoryData<WeaponNarrow.Select, WeaponNarrow.Select, WeaponNarrow.Select> SelectCases => new()
    {
        // value, next of equipment and possession, next of the second form
        { WeaponNarrow.Select.None, WeaponNarrow.Select.On, WeaponNarrow.Select.On },
        { WeaponNarrow.Select.On, WeaponNarrow.Select.Off, WeaponNarrow.Select.Off },
        { WeaponNarrow.Select.Off, WeaponNarrow.Select.None, WeaponNarrow.Select.On },
    };

    [Theory]
    [MemberData(nameof(SelectCases))]
    public void Selects_cycle_and_the_second_form_never_returns_to_none(WeaponNarrow.Select value, WeaponNarrow.Select next, WeaponNarrow.Select second)
    {
        // NextSelect goes round None, On, Off and back to None, while NextModifySecond goes from
        // Off straight to On. None is still accepted as its input and leads to On.
        Assert.Equal(next, BookMenu.NextSelect(value));
        Assert.Equal(second, BookMenu.NextModifySecond(value));
    }

    [Fact]
    public void The_menu_edits_a_copy_and_a_new_setting_starts_at_rank_descending()
    {
        var book = new WeaponNarrow();
        Assert.Equal((WeaponNarrow.Order.Rank, true, WeaponNarrow.Select.Off, WeaponNarrow.Select.None), (book.order, book.reverse, book.modifySecond, book.possess));
        // Changing the copy's sets must leave the book's own empty, so Copy has to make new sets
        // and not share the references.
        var copy = book.Copy();
        copy.elements.Add(1);
        copy.types.Add(2);
        copy.order = WeaponNarrow.Order.Name;
        Assert.Empty(book.elements);
        Assert.Empty(book.types);
        Assert.Equal(WeaponNarrow.Order.Rank, book.order);
    }

    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(255, "255", "255")]
    [InlineData(256, "255", "255+")]
    [InlineData(300, "255", "255+")]
    public void Likes_are_capped_at_255_with_the_mark_above(int likes, string cell, string detail)
    {
        // 255 and 256 pin the edge: exactly 255 is shown plain in both places, and from 256 only
        // the detail label adds the plus.
        Assert.Equal(cell, BookCell.LikeLabel(likes));
        Assert.Equal(detail, DetailCanvas.LikeLabel(likes));
    }

    [Theory]
    [InlineData(2500, 115f)]
    [InlineData(0, 20f)]
    [InlineData(5000, 210f)]
    [InlineData(9000, 210f)]
    public void Gauges_share_one_ceiling_the_largest_master_maximum(int value, float width)
    {
        // The ceiling is one maximum over the different stats and weapons together: 5000 comes
        // from the first weapon's HP and beats the second's 3000 attack.
        Weapon[] weapons = [new() { id = 1, max_hp = 5000, max_attack = 10 }, new() { id = 2, max_attack = 3000, max_defense = 2000, max_break = 1000 }];
        Install(new MasterDataSet { weapons = weapons });
        Assert.Equal(5000f, Gauges.Ceiling());
        // The widths fit 20 + 190 × ratio with the ratio held at 1: 2500 / 5000 gives 20 + 95 =
        // 115, and 9000 / 5000 = 1.8 still gives 210.
        Assert.Equal(width, Gauges.Width(value / Gauges.Ceiling()));
    }

    [Fact]
    public void The_form_list_holds_her_displayable_forms_by_evolve_count()
    {
        var data = new WeaponBookDetailData();
        var shown = Form(21, 3, "ア", 1, evolve: 2);
        shown.base_id = 20;
        // Base id 20 joins 21 to 24; 24 is hidden and 30 is given no such base id, so neither is
        // listed. The shown form comes first in the table but last in the result, as its evolve
        // count of 2 is the highest.
        Weapon[] table = [shown, Line(22, 0), Line(23, 1), Line(24, 1, displayable: false), Form(30, 3, "イ", 2)];
        data.SetWeapon(21, shown, new WeaponDetail());
        Assert.Equal([22, 23, 21], data.CreateShowList(table));
        // Clear empties the list but leaves a WeaponDetail object in place, so it can be read
        // afterwards without a null check.
        data.Clear();
        Assert.Empty(data.ShowList);
        Assert.NotNull(data.WeaponDetail);
    }

    /// <summary>
    /// Makes a form of the same line as the shown weapon, with the id doubling as its sort order.
    /// </summary>
    private static Weapon Line(int id, int evolve, bool displayable = true)
    {
        var w = Form(id, 3, "ア", id, displayable, evolve);
        w.base_id = 20;
        return w;
    }
}
