/*
 * Checks the wording and filter arithmetic behind the sort popup, by feeding SortText element
 * flags and weapon or job sort settings and comparing the number or line of text it returns.
 */
using Party.UI;
using Vorel.Sort;
using WeaponSort = Vorel.Sort.WeaponSort;
using JobSort = Vorel.Sort.JobSort;

namespace Game.Tests.Screens;

public sealed class SortPopupRulesTests
{
    /// <summary>
    /// Bit 1 means no filter. Choosing Fire from 1 drops it and gives 2, and clearing Fire from 2
    /// returns to 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(1, Element.Fire, 2)]
    [InlineData(2, Element.Fire, 1)]
    [InlineData(2, Element.Water, 6)]
    [InlineData(6, Element.Fire, 4)]
    [InlineData(0, Element.Dark, 32)]
    public void An_element_toggles_its_own_bit_and_none_left_lets_every_job_through(int flag, Element element, int expected) =>
        Assert.Equal(expected, SortText.ToggleElement(flag, element));

    [Fact]
    public void The_sort_line_names_the_order_direction_filters_and_switches()
    {
        var sort = new WeaponSort { order = WeaponSort.Order.Level, reverse = false, equip = true, view = WeaponSort.View.Parameter };
        // Water goes in before Fire, yet the line reads 火,水, so insertion order must not show.
        sort.elements.Add(Element.Water);
        sort.elements.Add(Element.Fire);
        Assert.Equal("並び:レベル 昇順  属性:火,水  編成中優先  能力", SortText.Weapon(sort));
        Assert.Equal("並び:入手順 降順  属性:すべて  状態", SortText.Weapon(new WeaponSort { order = WeaponSort.Order.Get }));

        var job = new SortFilterDataJob { element = SortText.ToggleElement(1, Element.Light), sort = 3, order = Order.Ascending };
        Assert.Equal("並び:名前 昇順  属性:光", SortText.Job(job));
        Assert.Equal("並び:レベル 降順  属性:すべて", SortText.Job(new SortFilterDataJob { element = 1, order = Order.Descending }));
    }
}
