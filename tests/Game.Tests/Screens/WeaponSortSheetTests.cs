/*
 * Checks SortFilterPanel as the weapon lists use it: the tables behind its buttons, the block on
 * each button, the filters and the answer handed back. A test opens the panel with a sort and a
 * callback, taps buttons by object name and then reads either the blocks' looks or the sort the
 * callback collected. Ascending and Descending set the direction and close the sheet in one tap,
 * while Cancel answers null. The sheet slides out over several frames, so a test that reopens the
 * same panel must first call Closed.
 */
using Game.Tests.Shell;
using Party.UI;
using Platform;
using Platform.UI;
using Vorel.Sort;
using WeaponSort = Vorel.Sort.WeaponSort;
using JobSort = Vorel.Sort.JobSort;
using Vorel.Sort.UI;

namespace Game.Tests.Screens;

/// <summary>The weapon lists on the shared sort and filter sheet: every order, the rank, type and skill-category buttons,
/// the skill and favourite three-step buttons, edited on a copy handed back by a closing button only.</summary>
public sealed class WeaponSortSheetTests : ShellTest
{
    /// <summary>
    /// The frame stepped here gives the panel an update before a test reads its buttons. Tests that
    /// reopen the panel call ShowWeapon themselves, so they must step a frame of their own before
    /// reading looks.
    /// </summary>
    private SortFilterPanel Open(WeaponSort current, Action<WeaponSort?> onClose, bool disableRank = false)
    {
        var panel = ChoicePopupFixture.Prefab<SortFilterPanel>(Host, "SortWeaponMenu");
        panel.ShowWeapon(current, onClose, disableRank);
        Host.Step(1);
        return panel;
    }

    // Lets the slide-out finish, so the sheet can open again.
    private void Closed(SortFilterPanel panel)
    {
        // Forty frames have to outlast the slide. If the slide grows longer than that, the assert
        // below fails here instead of letting the next opening go wrong in a less obvious way.
        Host.Step(40);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void Every_order_rank_type_and_skill_category_has_one_button_in_a_scroll_view_with_the_sheets_pictures()
    {
        // Sorting both sides lets the order table be arranged freely, while the rank, type and
        // category tables must follow the enum's own sequence with None left out.
        Assert.Equal(Enum.GetValues<WeaponSort.Order>().Order(), SortFilterPanel.WeaponOrders.Select(o => o.Order).Order());
        Assert.Equal(Enum.GetValues<Rank>().Where(r => r != Rank.None), SortFilterPanel.WeaponRanks.Select(r => r.Rank));
        Assert.Equal(Enum.GetValues<WeaponType>().Where(t => t != WeaponType.None), SortFilterPanel.WeaponTypes.Select(t => t.Type));
        Assert.Equal(Enum.GetValues<SkillCategory>().Where(c => c != SkillCategory.None), SortFilterPanel.WeaponSkillCategories.Select(c => c.Category));

        var panel = Open(new WeaponSort(), _ => { });
        var names = ChoicePopupFixture.Buttons(panel).Select(b => b.GameObject.Name).ToList();
        // The name must end in a digit as well as start with the prefix, so only numbered buttons
        // count. The seven SkillCategory buttons are the all toggle at 0 and the categories from 1
        // on.
        foreach (var (prefix, count) in new[] { ("Order", 32), ("Rank", 4), ("Type", 12), ("Element", 7), ("SkillCategory", 7) })
            Assert.Equal(count, names.Count(n => n.StartsWith(prefix, StringComparison.Ordinal) && char.IsDigit(n[^1])));
        Assert.Contains("SkillSwitch", names);
        Assert.Contains("FavoriteSwitch", names);
        // The rows are taller than the view, so they scroll; every button and the frame draw a picture of the sheet's atlas.
        var scroll = Assert.IsType<Vorel.UI.UIScrollRect>(panel.Scroll);
        Assert.True(scroll.Content!.SizeDelta.Y > ((RectTransform)scroll.Transform).SizeDelta.Y);
        Assert.NotNull(scroll.VerticalScrollbar);
        foreach (var b in ChoicePopupFixture.Buttons(panel))
            Assert.True(b.GameObject.GetComponent<Image>()!.Sprite?.Texture is not null, b.GameObject.Name + " has no picture");
        Assert.NotNull(panel.Transform.Find("Frame")!.GameObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Each_button_is_the_block_of_its_kind_holding_its_value_and_shows_pressed_as_the_copy_changes()
    {
        var panel = Open(new WeaponSort { order = WeaponSort.Order.Get }, _ => { });
        // Single demands exactly one button of that name. A button without the block T gives null
        // and the member read after it throws, so the type argument is itself part of the check.
        T Block<T>(string name) where T : Behaviour => ChoicePopupFixture.Buttons(panel).Single(b => b.GameObject.Name == name).GameObject.GetComponent<T>()!;
        var get = Array.FindIndex(SortFilterPanel.WeaponOrders, o => o.Order == WeaponSort.Order.Get);
        Assert.Equal((WeaponSort.Order.Get, true), (Block<SelectWeapon>("Order" + get).order, Block<SelectWeapon>("Order" + get).PressShown));
        Assert.Equal((SortFilterPanel.WeaponRanks[2].Rank, false), (Block<SelectRank>("Rank2").rank, Block<SelectRank>("Rank2").PressShown));
        Assert.Equal(SortFilterPanel.WeaponTypes[1].Type, Block<SelectType>("Type1").type);
        // With no filter set, the all button counts as chosen and shows pressed; it carries
        // Element.None as its value.
        Assert.Equal((Element.None, true), (Block<SelectElement>("Element0").element, Block<SelectElement>("Element0").PressShown));
        // Category buttons are shifted by one against their table, because SkillCategory0 is the
        // all toggle: button 1 holds entry 0. Ranks and types have no such shift, so Rank2 holds
        // entry 2.
        Assert.Equal(SortFilterPanel.WeaponSkillCategories[0].Category, Block<SelectSkillCategory>("SkillCategory1").skillCategory);
        Assert.Equal(Switch.None, Block<SelectSwitch>("SkillSwitch").TypeShown);

        // A rank chosen lights its block and puts out the all button; the skill switch steps to on.
        ChoicePopupFixture.Tap(panel, "Rank2");
        ChoicePopupFixture.Tap(panel, "SkillSwitch");
        // The taps change the edited copy; this frame gives the blocks an update before their
        // looks are read.
        Host.Step(1);
        Assert.True(Block<SelectRank>("Rank2").PressShown);
        Assert.False(Block<SelectElement>("Element0").PressShown);
        Assert.Equal(Switch.On, Block<SelectSwitch>("SkillSwitch").TypeShown);
        Assert.Equal(SortFilterPanel.Art("sort_step_on"), Block<SelectSwitch>("SkillSwitch").GameObject.GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(0, Switch.None)]
    [InlineData(1, Switch.On)]
    [InlineData(2, Switch.Off)]
    [InlineData(5, Switch.None)]
    public void A_switch_block_shows_none_for_any_value_but_on_and_off(int value, Switch shown)
    {
        var go = new GameObject("Switch", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var block = go.AddComponent<SelectSwitch>();
        var (none, on, off) = (SortFilterPanel.Art("sort_step_non"), SortFilterPanel.Art("sort_step_on"), SortFilterPanel.Art("sort_step_off"));
        block.Bind(image, none, on, off);
        // The cast from int is not checked, so 5 reaches the block as a Switch value that is
        // neither on nor off. It must then show None and the first sprite, just as 0 does.
        block.SetType((Switch)value);
        Assert.Equal(shown, block.TypeShown);
        // Same compares references, so the image must hold the very sprite handed to Bind and not
        // merely one like it.
        Assert.Same(shown switch { Switch.On => on, Switch.Off => off, _ => none }, image.Sprite);
    }

    [Fact]
    public void Ranks_types_a_late_order_and_the_direction_come_back_the_all_button_clears_them_and_cancel_hands_back_nothing()
    {
        var closes = new List<WeaponSort?>();
        var start = new WeaponSort { order = WeaponSort.Order.Get };
        var panel = Open(start, closes.Add);
        var late = Array.FindIndex(SortFilterPanel.WeaponOrders, o => o.Order == WeaponSort.Order.MemorySlot);
        // Rank1 is tapped twice and so cancels itself out, leaving SS from Rank3. Ascending comes
        // last because it closes the sheet: any choice tapped after it would come too late for the
        // answer.
        foreach (var tap in new[] { "Order" + late, "Rank3", "Rank1", "Type1", "Rank1", "Ascending" }) ChoicePopupFixture.Tap(panel, tap);
        var chosen = Assert.Single(closes)!;
        Assert.Equal(WeaponSort.Order.MemorySlot, chosen.order);
        // Ascending is stored as reverse false and Descending as reverse true.
        Assert.False(chosen.reverse);
        Assert.Equal([Rank.SS], chosen.ranks);
        Assert.Equal([WeaponType.LongSword], chosen.types);
        Assert.Empty(start.ranks);
        Assert.Equal("並び:メモリー枠 昇順  属性:すべて  レア度:UR  武器種:大剣  状態", SortText.Weapon(chosen));
        // A second closing tap while the sheet slides out is not a second answer.
        ChoicePopupFixture.Tap(panel, "Descending");
        Assert.Single(closes);
        Closed(panel);

        closes.Clear();
        // The sheet reopens on the sort it returned, so the SS rank and the long sword are set
        // again and the all button has something to clear.
        panel.ShowWeapon(chosen, closes.Add);
        ChoicePopupFixture.Tap(panel, "Element0");
        ChoicePopupFixture.Tap(panel, "Descending");
        var cleared = Assert.Single(closes)!;
        Assert.True(cleared.reverse);
        Assert.Empty(cleared.ranks);
        Assert.Empty(cleared.types);
        Closed(panel);

        closes.Clear();
        panel.ShowWeapon(chosen, closes.Add);
        ChoicePopupFixture.Tap(panel, "Rank0");
        ChoicePopupFixture.Tap(panel, "Cancel");
        // Rank0 was tapped before Cancel, yet the answer is a single null: the edit is dropped and
        // the callback still runs once.
        Assert.Equal([null], closes);
    }

    [Fact]
    public void Skill_categories_and_the_three_step_buttons_filter_and_an_earlier_opening_leaves_no_category_behind()
    {
        var closes = new List<WeaponSort?>();
        var panel = Open(new WeaponSort(), closes.Add);
        // Categories 2 and 4 (defence, speed); the skill button steps to "with", the favourite one twice to "without".
        foreach (var tap in new[] { "SkillCategory2", "SkillCategory4", "SkillSwitch", "FavoriteSwitch", "FavoriteSwitch", "Descending" })
            ChoicePopupFixture.Tap(panel, tap);
        var chosen = Assert.Single(closes)!;
        // The result is sorted before the comparison, so the test does not depend on the order in
        // which the copy keeps its categories.
        Assert.Equal([SkillCategory.Defense, SkillCategory.Speed], chosen.skillCategories.Order());
        Assert.Equal(Switch.On, chosen.skill);
        // The steps run none, on, off and back to none. Two taps from none therefore give off
        // here, and in the second half one tap from off gives none.
        Assert.Equal(Switch.Off, chosen.favorite);
        Assert.EndsWith("スキル種別:防御,速度  スキルあり  お気に入りなし  状態", SortText.Weapon(chosen));
        Closed(panel);

        // Opened on a sort with one category, the block shows that one only; the all toggle clears it; the switches
        // show the sort's steps and a third step brings the skill button back to no filter.
        closes.Clear();
        panel.ShowWeapon(new WeaponSort { skillCategories = [SkillCategory.HP], skill = Switch.Off }, closes.Add);
        Host.Step(1);
        Assert.Equal("スキルなし", Label(panel, "SkillSwitch"));
        // HP sits on button 3. Buttons 2 and 4 were chosen in the first opening, so seeing them
        // off proves that nothing was carried over, and the all toggle at 0 is off because a
        // category is set.
        Assert.Equal(["sort_toggle_off", "sort_toggle_off", "sort_toggle_off", "sort_toggle_on", "sort_toggle_off"],
            Enumerable.Range(0, 5).Select(i => Look(panel, "SkillCategory" + i)));
        ChoicePopupFixture.Tap(panel, "SkillCategory0");
        ChoicePopupFixture.Tap(panel, "SkillSwitch");
        Host.Step(1);
        Assert.Equal("スキル:指定なし", Label(panel, "SkillSwitch"));
        ChoicePopupFixture.Tap(panel, "Ascending");
        var cleared = Assert.Single(closes)!;
        Assert.Empty(cleared.skillCategories);
        Assert.Equal(Switch.None, cleared.skill);
    }

    [Fact]
    public void A_disabled_rank_row_draws_disabled_and_ignores_taps()
    {
        var closes = new List<WeaponSort?>();
        // The sort arrives with rank S already set. Disabling the row only stops the user from
        // changing the ranks; the value has to come through to the answer at the end.
        var panel = Open(new WeaponSort { ranks = [Rank.S] }, closes.Add, disableRank: true);
        // The rank buttons are hidden with their row, so no tap reaches them; the all button leaves the ranks alone.
        Assert.False(panel.Transform.Find("Scroll/Content/RankOn/Rank0")!.GameObject.ActiveInHierarchy);
        ChoicePopupFixture.Tap(panel, "Element0");
        Host.Step(1);
        // The usable row gives way to its greyed copy, laid over the same place; that copy takes the taps.
        var rankOn = (RectTransform)panel.Transform.Find("Scroll/Content/RankOn")!;
        var cover = (RectTransform)panel.Transform.Find("Scroll/Content/RankOff")!;
        Assert.Equal((false, true), (rankOn.GameObject.ActiveSelf, cover.GameObject.ActiveSelf));
        Assert.Equal((rankOn.AnchoredPosition, rankOn.SizeDelta), (cover.AnchoredPosition, cover.SizeDelta));
        Assert.True(cover.GameObject.GetComponent<Image>()!.RaycastTarget);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("sort_toggle_disabled", cover.Find("RankOff" + i)!.GameObject.GetComponent<Image>()!.Sprite!.Name));
        ChoicePopupFixture.Tap(panel, "Descending");
        Assert.Equal([Rank.S], Assert.Single(closes)!.ranks);
        Closed(panel);
        panel.ShowWeapon(new WeaponSort(), closes.Add);
        // The rows are read without stepping a frame, so ShowWeapon itself must swap them back. A
        // panel once opened with ranks disabled would otherwise stay greyed for the next list.
        Assert.Equal((true, false), (rankOn.GameObject.ActiveSelf, cover.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Returns the name of the sprite the button draws now, which is how the tests tell an on
    /// toggle from an off one. A missing button or sprite throws instead of giving an empty name.
    /// </summary>
    private static string Look(SortFilterPanel panel, string button) =>
        ChoicePopupFixture.Buttons(panel).First(b => b.GameObject.Name == button).GameObject.GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// Reads the first Text found on the button or below it, so a second text placed ahead of the
    /// label would change what this returns.
    /// </summary>
    private static string Label(SortFilterPanel panel, string button) =>
        ChoicePopupFixture.Buttons(panel).First(b => b.GameObject.Name == button).GameObject.GetComponentInChildren<Text>()!.Value;
}
