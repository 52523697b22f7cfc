/*
 * Pins down the sort and filter models without engine or save file: conversion between toggle bits
 * and sets, starting values against cleared ones, and how copies behave. Panels pass choices as
 * integers while the models hold sets, so the flag tests check both directions. Several models
 * start with values that differ from those Clear gives, and some copies change a field, so these
 * are separate rules to keep when editing the models.
 */
using Vorel.Sort;

namespace Game.Tests.Rules;

public class SortModelTests
{
    /// <summary>
    /// Six categories use bits 1 to 32, so 63 selects all of them and 5 (1 + 4) gives Attack and
    /// HP. The value 64 lies outside those bits, leaves the set empty and reads back as 0.
    /// </summary>
    [Theory]
    [InlineData(64, new SkillCategory[0])]
    [InlineData(5, new[] { SkillCategory.Attack, SkillCategory.HP })]
    [InlineData(0, new SkillCategory[0])]
    [InlineData(63, new[] { SkillCategory.Attack, SkillCategory.Defense, SkillCategory.HP, SkillCategory.Speed, SkillCategory.Bonus, SkillCategory.Special })]
    public void Skill_category_toggles_read_back_into_the_set(int toggles, SkillCategory[] expected)
    {
        var sort = new WeaponSort();
        // Speed is put in first to show that setting the flags replaces the old choice and does
        // not add to it.
        sort.skillCategories.Add(SkillCategory.Speed);
        sort.SetSkillCategoriesFlag(toggles);
        Assert.Equal(expected.OrderBy(c => c), sort.skillCategories.OrderBy(c => c));
        Assert.Equal(toggles == 64 ? 0 : toggles, sort.GetSkillCategoriesFlag());
    }

    /// <summary>
    /// Bit 0 stands for no element and is dropped: 7 (1 + 2 + 4) gives Fire and Water and reads
    /// back as 6. An empty set reads back as 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(1, new Element[0], 0)]
    [InlineData(6, new[] { Element.Fire, Element.Water }, 6)]
    [InlineData(7, new[] { Element.Fire, Element.Water }, 6)]
    [InlineData(0, new Element[0], 0)]
    [InlineData(64, new[] { Element.Physics }, 64)]
    public void Crystal_element_flags_convert_both_ways_and_never_choose_none(int flag, Element[] expected, int back)
    {
        var sort = new MateriaSort();
        sort.elements.Add(Element.Dark);
        sort.SetElement(flag);
        Assert.Equal(expected.OrderBy(e => e), sort.elements.OrderBy(e => e));
        Assert.Equal(back, sort.GetElement());
    }

    [Fact]
    public void Crystal_weapon_and_type_flags_use_the_same_bits()
    {
        var sort = new MateriaSort();
        // The trailing 1 sets bit 0, which must be missing from the value read back: 4105 goes in
        // and 4104 comes out.
        sort.SetWeaponType((1 << (int)WeaponType.Katana) | (1 << (int)WeaponType.Scythe) | 1);
        sort.SetMateriaType(1 << (int)MateriaType.Special);
        Assert.Equal([WeaponType.Katana, WeaponType.Scythe], sort.weaponTypes.OrderBy(t => t));
        Assert.Equal((1 << 3) | (1 << 12), sort.GetWeaponType());
        // This GetType is the model's own method and returns the type bits, here 64, in place of
        // the runtime type.
        Assert.Equal(1 << 6, sort.GetType());
    }

    [Fact]
    public void Picture_sort_starts_ascending_clears_descending_and_cycles_through_four_states()
    {
        var sort = new PictureSort();
        Assert.Equal((PictureSort.Order.Get, false, "入手昇順"), (sort.order, sort.reverse, sort.SortText));
        sort.Clear();
        Assert.Equal((PictureSort.Order.Get, true, "入手降順"), (sort.order, sort.reverse, sort.SortText));
        var seen = new List<string>();
        // Each step flips ascending to descending, and after descending moves to the other order.
        // Starting from acquired descending, four steps return to the same state.
        for (var i = 0; i < 4; i++)
        {
            sort.NextSort();
            seen.Add(sort.SortText);
        }
        Assert.Equal(["レア度昇順", "レア度降順", "入手昇順", "入手降順"], seen);
        // An order without a label leaves just the direction text; reverse is still true from the
        // last step.
        sort.order = (PictureSort.Order)9;
        Assert.Equal("降順", sort.SortText);
    }

    [Fact]
    public void Copies_share_no_set_and_crystal_copies_come_back_reversed()
    {
        var weapon = new WeaponSort { order = WeaponSort.Order.Kana, reverse = false, equip = true };
        weapon.elements.Add(Element.Fire);
        var weaponCopy = weapon.Copy();
        // Adding to the copy's set must not reach the source, which keeps its single element.
        weaponCopy.elements.Add(Element.Dark);
        Assert.Single(weapon.elements);
        Assert.Equal((WeaponSort.Order.Kana, false, true), (weaponCopy.order, weaponCopy.reverse, weaponCopy.equip));

        var materia = new MateriaSort { reverse = false, order = MateriaSort.Order.Weight, condition = MateriaCondition.No };
        materia.types.Add(MateriaType.HP);
        var materiaCopy = materia.Copy();
        // The source has reverse false but its copy comes back true, while order and condition are
        // kept. Recipe sorts do the same; weapon sorts keep the false.
        Assert.Equal((true, MateriaSort.Order.Weight, MateriaCondition.No), (materiaCopy.reverse, materiaCopy.order, materiaCopy.condition));
        materiaCopy.types.Clear();
        Assert.Single(materia.types);
        Assert.True(new RecipeSort { reverse = false }.Copy().reverse);
    }

    [Fact]
    public void Job_sort_takes_the_girl_or_zeroes()
    {
        var sort = new JobSort();
        sort.SetWeapon(new global::Model.Weapon { element_id = 3, weapon_type_id = 8 });
        Assert.Equal((3, 8), (sort.weaponElementId, sort.weaponTypeId));
        // Null is accepted and overwrites the earlier ids with 0, so no stale weapon influences
        // the sort.
        sort.SetWeapon(null);
        Assert.Equal((0, 0), (sort.weaponElementId, sort.weaponTypeId));
    }

    [Fact]
    public void Clear_puts_back_the_reset_values()
    {
        var item = new ItemSort();
        // A new item sort and a cleared one differ: empty starts false and Clear turns it on.
        Assert.False(item.empty);
        item.Clear();
        Assert.True(item.empty);
        var weapon = new WeaponSort { order = WeaponSort.Order.Hp, reverse = false, skill = Switch.On };
        weapon.ranks.Add(Rank.SS);
        weapon.Clear();
        Assert.Equal((WeaponSort.Order.Number, true, Switch.None, 0), (weapon.order, weapon.reverse, weapon.skill, weapon.ranks.Count));
    }

    [Fact]
    public void Emblem_filter_flags_and_hidden_categories()
    {
        var filter = new GuildEmblemSortFilter();
        Assert.False(filter.IsFilteredColor || filter.IsFilteredElement || filter.IsFilteredWeapon || filter.IsFilteredEffect || filter.IsFilteredRange);
        Assert.False(filter.IsHideCategoryColor || filter.IsHideCategoryElementAndWeapon || filter.IsHideCategoryEffect || filter.IsHideCategoryRange);
        filter.element = 6;
        Assert.True(filter.IsFilteredElement);
        // 7 is 6 with bit 0 added, and that bit means no restriction, so the filter counts as off
        // even though other bits are set.
        filter.element = 7;
        Assert.False(filter.IsFilteredElement);
        // Element and weapon share one hidden flag, so listing element alone hides the combined
        // category.
        filter.hideCategorys = [GuildEmblemSortFilter.Category.element];
        Assert.Equal((false, true, false, false),
            (filter.IsHideCategoryColor, filter.IsHideCategoryElementAndWeapon, filter.IsHideCategoryEffect, filter.IsHideCategoryRange));
        filter.sort = EmblemSort.getDate;
        Assert.Equal(1, filter.GetCategoryDataToInt(GuildEmblemSortFilter.Category.sort));
        // A category number outside the known ones gives 0 and does not throw.
        Assert.Equal(0, filter.GetCategoryDataToInt((GuildEmblemSortFilter.Category)7));
    }

    [Fact]
    public void Guild_model_copies_carry_every_field_with_their_own_arrays()
    {
        var filter = new GuildEmblemSortFilter { order = Order.Ascending, effectType = 8 };
        filter.hideCategorys = [GuildEmblemSortFilter.Category.emblemColor, GuildEmblemSortFilter.Category.range];
        var copy = filter.Copy();
        Assert.Equal(filter.hideCategorys, copy.hideCategorys);
        Assert.Equal((Order.Ascending, 8), (copy.order, copy.effectType));
        // Writing into the copy's array must leave the source's first entry alone, so the array
        // has to be duplicated along with the fields.
        copy.hideCategorys[0] = GuildEmblemSortFilter.Category.sort;
        Assert.Equal(GuildEmblemSortFilter.Category.emblemColor, filter.hideCategorys[0]);

        var role = new GuildRoleSort { appointed = true, sort = GuildRoleSort.Sort.id };
        var panelModel = new GuildRoleSort();
        // Here Copy works the other way round from the emblem filter: it pulls the argument's
        // values into the object it is called on.
        panelModel.Copy(role);
        Assert.True(panelModel.appointed);
        Assert.Equal(GuildRoleSort.Sort.id, panelModel.sort);
    }

    [Fact]
    public void Search_member_reset_keeps_the_order()
    {
        var sort = new SearchMemberSort { order = Order.Ascending, sort = SearchMemberSort.Sort.mature };
        // Reset restores the sort key to postDate but leaves the chosen direction, so it cannot
        // stand in for building a new object.
        sort.Reset();
        Assert.Equal((Order.Ascending, SearchMemberSort.Sort.postDate), (sort.order, sort.sort));
        var monster = new GuildMonsterSortFilter();
        Assert.Equal((1, 1, GuildMonsterSortFilter.SkillCondition.all, GuildMonsterSortFilter.Sort.getDate), (monster.element, monster.growth, monster.skillCondition, monster.sort));
        Assert.Equal(SearchGuildSort.Sort.date, new SearchGuildSort().sort);
    }
}
