/*
 * Drives the sort and filter panels through their handlers and simulated taps, then checks what
 * they show and report. The sliding panel is built from toggle blocks whose choices are bit masks;
 * it couples some blocks and reports through a callback while its closing animation is still to
 * run. The list menus work differently: Setup copies the screen's sort model, button handlers edit
 * the copy, and closing hands that copy over while cancel hands over null. State buttons are
 * tested alone and as parts of a block. Animations advance by stepping the host, so their end
 * states are read after RunUntil.
 */
using System.Numerics;
using Game.Tests.CoreUi;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Data.LabelSetting;
using Vorel.Sort;
using Vorel.Sort.UI;
using Vorel.UI;
using static Game.Tests.Rules.SortPanelFixture;
using Type = Vorel.Sort.UI.SortFilterMenu.ContentType;

namespace Game.Tests.Rules;

public class PanelTests : WidgetTest
{
    /// <summary>
    /// The common panel has both blocks needed for the element and weapon coupling, plus a
    /// single-choice sort block with three toggles.
    /// </summary>
    private SortFilterMenu Menu() => SortPanelFixture.Menu(Canvas,
        new B(Type.Elements), new B(Type.Weapons, Parts: [typeof(OnOffStateButton)]), new B(Type.Sort, Multi: false, Toggles: 3));

    private static SortFilterContent Block(SortFilterMenu menu, Type type) => menu.GetTargetContent(type)!;

    /// <summary>
    /// Steps the host until the condition holds, for at most 200 steps. The final assertion turns
    /// an animation that does not end into a failed test and not an endless loop.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        for (var i = 0; i < 200 && !done(); i++) Host.Step(1);
        Assert.True(done());
    }

    /// <summary>
    /// The panel counts as showing from Show until its closing animation ends, so a Show made
    /// inside the close callback is refused too. A refused call must not replace the first
    /// callback: the refused one records false for cancel, so the true in the second entry proves
    /// that the first is still in place.
    /// </summary>
    [Fact]
    public void A_second_show_is_refused_until_the_close_animation_has_ended()
    {
        var menu = Menu();
        var calls = new List<(bool Cancel, Order Order)>();
        var refusedInside = false;
        menu.Show((cancel, order, m) =>
        {
            calls.Add((cancel, order));
            m.Show(null);
            refusedInside = m.isShowing;
        });
        menu.Show((_, _, _) => calls.Add((false, Order.Ascending)));
        // Counted before any close, because the callback makes a refused Show of its own.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("already opened SortFilterMenu.", StringComparison.Ordinal));
        menu.OnAscending();
        // Cancelling reports the order of the last close, here Ascending, since no new direction
        // was chosen.
        menu.OnCancel();
        Assert.Equal([(false, Order.Ascending), (true, Order.Ascending)], calls);
        Assert.True(refusedInside && menu.Canceled);
        RunUntil(() => !menu.isShowing);
        Assert.False(menu.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With no earlier close to take a direction from, the order handed over on cancel is
    /// Descending. The lambda stores null for a close that is not a cancel, so the assertion also
    /// proves the cancel flag.
    /// </summary>
    [Fact]
    public void Cancel_before_any_close_reports_descending()
    {
        var menu = Menu();
        Order? seen = null;
        menu.Show((cancel, order, _) => seen = cancel ? order : null);
        menu.OnCancel();
        Assert.Equal(Order.Descending, seen);
    }

    /// <summary>
    /// The two animations use different bases. Opening starts at the rest position plus MoveRange,
    /// so x begins at 20 + MoveRange with y at -10. Closing ends at the absolute point (MoveRange,
    /// 0), whatever the rest position was. Alpha runs from 0 to 1 and back along with the slide.
    /// </summary>
    [Fact]
    public void Opening_slides_in_from_the_right_and_closing_slides_out_to_the_absolute_range_with_the_catcher()
    {
        var menu = Menu();
        var receiver = new GameObject("Receiver", typeof(RectTransform));
        // Starts inactive so that its activation can only come from Show.
        receiver.SetActive(false);
        menu.receiver = receiver;
        var rest = menu.defaultAnchoredPosition;
        Assert.Equal(new Vector2(20, -10), rest);
        menu.Show(null);
        Assert.Equal((rest + new Vector2(SortFilterMenu.MoveRange, 0), 0f), (menu.rectTransform!.AnchoredPosition, menu.group!.Alpha));
        Assert.True(receiver.ActiveSelf && menu.GameObject.ActiveSelf && menu.Sliding);
        RunUntil(() => !menu.Sliding);
        Assert.Equal((rest, 1f), (menu.rectTransform.AnchoredPosition, menu.group.Alpha));

        var called = false;
        menu.Show(null);
        menu.Hide(false);
        // Hide only starts the slide. The panel and its receiver stay active until the animation
        // ends, and both are switched off then.
        Assert.True(menu.isShowing && receiver.ActiveSelf);
        RunUntil(() => !menu.isShowing);
        Assert.Equal((new Vector2(SortFilterMenu.MoveRange, 0), 0f), (menu.rectTransform.AnchoredPosition, menu.group.Alpha));
        Assert.False(receiver.ActiveSelf || menu.GameObject.ActiveSelf || called);
    }

    /// <summary>
    /// A panel without a scroll view reports no content scroll and must still work. With one, Show
    /// discards the old offset of 300, so a reopened panel starts from its first block.
    /// </summary>
    [Fact]
    public void Opening_puts_the_scroll_view_back_at_its_start()
    {
        var menu = Menu();
        Assert.False(menu.IsContentScroll);
        var view = new GameObject("View", typeof(RectTransform));
        view.Transform.SetParent(menu.Transform, false);
        var content = new GameObject("Content", typeof(RectTransform));
        content.Transform.SetParent(view.Transform, false);
        var scroll = view.AddComponent<UIScrollRect>();
        scroll.Content = (RectTransform)content.Transform;
        menu.scrollRect = scroll;
        scroll.Content.AnchoredPosition = new Vector2(0, 300);
        menu.Show(null);
        Assert.True(menu.IsContentScroll);
        Assert.Equal(Vector2.Zero, scroll.Content.AnchoredPosition);
    }

    [Fact]
    public void The_element_and_weapon_blocks_follow_each_other()
    {
        var menu = Menu();
        menu.Show(null);
        // SelectedToggle is a mask with bit n for toggle n. Toggle 0 is the none toggle, so a mask
        // of 1 means "none chosen", while 0 means that no toggle is lit, not even that one.
        var elements = Block(menu, Type.Elements);
        var weapons = Block(menu, Type.Weapons);
        Assert.True(menu.NeedElementWeaponSpecialCheck);

        // A weapon type chosen while elements show their none toggle empties the elements.
        Tap(weapons, 3);
        Assert.Equal((0, 1 << 3), (elements.SelectedToggle, weapons.SelectedToggle));
        // A specific element is never changed by a weapons change.
        Tap(elements, 2);
        Tap(weapons, 4);
        Assert.Equal(1 << 2, elements.SelectedToggle);
        // The none toggle of elements resets the weapons block.
        Tap(elements, 0);
        Assert.Equal((1, 1), (elements.SelectedToggle, weapons.SelectedToggle));
        // The none toggle of weapons while elements are empty puts elements back to none.
        Tap(weapons, 5);
        // Elements were back on their none toggle, so this weapon choice empties them again and
        // sets up the last case.
        Assert.Equal(0, elements.SelectedToggle);
        Tap(weapons, 0);
        Assert.Equal((1, 1), (elements.SelectedToggle, weapons.SelectedToggle));
    }

    /// <summary>
    /// Calls aimed at a block the panel lacks return a neutral answer: -1 for the selection, 0 for
    /// the filter flag and false for a set. Reading a part's state also gives -1, and a missing
    /// block is logged as an error. The last assertion covers a block that exists but holds no such
    /// part.
    /// </summary>
    [Fact]
    public void A_panel_without_both_blocks_ignores_the_coupling_and_reports_missing_blocks()
    {
        var menu = SortPanelFixture.Menu(Canvas, new B(Type.Weapons));
        menu.Show(null);
        Tap(menu.GetTargetContent(Type.Weapons)!, 2);
        Assert.False(menu.NeedElementWeaponSpecialCheck);
        Assert.Equal((-1, 0, false), (menu.GetTargetContentSelected(Type.Elements),
            menu.GetContentFilterFlag(Type.Elements), menu.SetContentSelected(Type.Sort, 1, false)));
        Assert.Equal(-1, menu.GetContentUniquePartsState<OnOffStateButton>(Type.EffectTimes));
        Assert.True(Log.Contains(LogLevel.Error, "target content not found. (EffectTimes)"));
        Assert.Equal(-1, menu.GetContentUniquePartsState<OnOffStateButton>(Type.Weapons));
    }

    public static TheoryData<B[], bool, string[]> Authored => new()
    {
        // The coupling needs both blocks; shown headers are numbered in order, a hidden one keeps its number.
        { [new B(Type.Elements), new B(Type.Weapons), new B(Type.Sort, Multi: false)], true, ["①", "②", "③"] },
        { [new B(Type.Weapons), new B(Type.Elements, Header: false), new B(Type.Sort, Multi: false)], true, ["①", "①", "②"] },
        { [new B(Type.Elements), new B(Type.Sort, Multi: false)], false, ["①", "②"] },
        { [new B(Type.Weapons), new B(Type.EffectTimes)], false, ["①", "②"] },
    };

    /// <summary>
    /// Numbering skips hidden headers without using up a number. In the second row the hidden
    /// Elements block still reads ① from before, and Sort after it gets ②, not ③.
    /// </summary>
    [Theory]
    [MemberData(nameof(Authored))]
    public void Authored_blocks_give_the_coupling_flag_and_the_header_numbers(B[] blocks, bool coupling, string[] numbers)
    {
        var menu = SortPanelFixture.Menu(Canvas, blocks);
        Assert.Equal(coupling, menu.NeedElementWeaponSpecialCheck);
        Assert.Equal(numbers, menu.Contents.Select(c => c.headerNumberLabel!.Value));
        Assert.Equal(blocks.Select(b => b.Header), menu.Contents.Select(c => c.IsHeaderActive));
    }

    /// <summary>
    /// A message key replaces the header title, and the result is kept in headerLabelText; a block
    /// without a key keeps its authored title. Numbers index numberChar directly: entry 0 is a
    /// blank and entry 20 is ⑳, so 21 is the first number out of range. It is logged, and the old
    /// number stays.
    /// </summary>
    [Fact]
    public void A_header_title_comes_from_its_key_and_is_kept_and_a_number_past_twenty_is_refused()
    {
        var menu = SortPanelFixture.Menu(Canvas, new B(Type.Sort, Multi: false, Key: "sort_title_order"), new B(Type.Elements));
        var keyed = menu.Contents[0];
        Assert.Equal(("並び順", "並び順"), (keyed.headerLabel!.Value, keyed.headerLabelText));
        Assert.Equal("title", menu.Contents[1].headerLabel!.Value);
        keyed.SetHeaderNumber(21);
        Assert.Equal("①", keyed.HeaderNumberText);
        Assert.True(Log.Contains(LogLevel.Error, "over header number char array length. (21)"));
        Assert.Equal(("\u3000", "⑳", 21), (keyed.numberChar[0], keyed.numberChar[20], keyed.numberChar.Length));
    }

    /// <summary>
    /// Gathering starts with the block's own component and goes on to its children, leaving out
    /// inactive ones. It has to be run again after parts are added. Lookups return the first part
    /// of the asked type that meets the predicate, so excluding the block's own button yields the
    /// child's.
    /// </summary>
    [Fact]
    public void Unique_parts_are_gathered_from_the_block_and_its_active_children_in_order()
    {
        var block = SortPanelFixture.Block(Canvas, new B(Type.EffectCategorys, Parts: [typeof(ThreeStepStateButton), typeof(OnOffStateButton)]));
        var hidden = new GameObject("Hidden", typeof(RectTransform));
        hidden.Transform.SetParent(block.Transform, false);
        hidden.AddComponent<OnOffStateButton>();
        hidden.SetActive(false);
        var own = block.GameObject.AddComponent<OnOffStateButton>();
        block.ParseChiledUniqueParts();
        Assert.Equal([typeof(OnOffStateButton), typeof(ThreeStepStateButton), typeof(OnOffStateButton)], block.uniqueParts.Select(p => p!.GetType()));
        Assert.Same(own, block.GetUniqueParts<OnOffStateButton>());
        Assert.NotSame(own, block.GetUniqueParts<OnOffStateButton>(p => p != own));
        // -1 stands for "no such part", the same number an undefined button reports as its state.
        Assert.Equal(-1, SortPanelFixture.Block(Canvas, new B(Type.Sort)).GetUniquePartsState<ThreeStepStateButton>());
        block.SetUniquePartsState<ThreeStepStateButton>(2);
        Assert.Equal(2, block.GetUniquePartsState<ThreeStepStateButton>());
    }

    /// <summary>
    /// A click flips between 0 and 1, but an undefined button stays at -1 and still reports each
    /// click. SetStatus can bring it out of that state. In the last row status 5 turns the lit
    /// button off, which is why the next click reports 1.
    /// </summary>
    public static TheoryData<int, int, int[], int[]> OnOffSteps => new()
    {
        // start, status set first (none: -9), clicks' reported steps, final.
        { (int)OnOffStateButton.Step.OFF, -9, [1, 0, 1], [1] },
        { (int)OnOffStateButton.Step.Undefined, -9, [-1, -1], [-1] },
        { (int)OnOffStateButton.Step.Undefined, 1, [0], [0] },
        { (int)OnOffStateButton.Step.ON, 5, [1], [1] },
    };

    [Theory]
    [MemberData(nameof(OnOffSteps))]
    public void On_off_button_steps(int start, int status, int[] reported, int[] final)
    {
        var button = Make<OnOffStateButton>("Button");
        button.nowStep = (OnOffStateButton.Step)start;
        if (status != -9) button.SetStatus(status);
        var seen = new List<int>();
        // Subscribed after SetStatus, so the list holds only what the clicks report.
        button.OnChange += s => seen.Add((int)s);
        for (var i = 0; i < reported.Length; i++) button.OnSelectThis();
        Assert.Equal(reported, seen);
        Assert.Equal(final[0], button.GetStatus());
    }

    /// <summary>
    /// Clicks run 0, 1, 2 and back to 0, while -1 does not move. In the last two rows the button
    /// starts at 1 and is given -1 or 7; both put it on 0, so the next click reports 1. Had the
    /// status been ignored, the click would report 2.
    /// </summary>
    public static TheoryData<int, int, int[]> ThreeSteps => new()
    {
        // start, status set first (none: -9), each click's step.
        { 0, -9, [1, 2, 0, 1] },
        { -1, -9, [-1, -1] },
        { 0, 2, [0, 1] },
        { 1, -1, [1] },
        { 1, 7, [1] },
    };

    [Theory]
    [MemberData(nameof(ThreeSteps))]
    public void Three_step_button_steps(int start, int status, int[] steps)
    {
        var button = Make<ThreeStepStateButton>("Button");
        button.nowStep = (ThreeStepStateButton.Step)start;
        if (status != -9) button.SetStatus(status);
        var seen = new List<int>();
        button.OnChange += s => seen.Add((int)s);
        foreach (var _ in steps) button.OnNextStep();
        Assert.Equal(steps, seen);
        Assert.Equal(steps[^1], (int)button.CurrentStep);
    }

    [Fact]
    public void State_buttons_draw_each_state_with_its_sprite_text_and_look()
    {
        // Each call makes a separate sprite over the same texture, so the assertions tell states
        // apart by object and not by looks.
        Sprite Sprite() => new(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero);
        var three = Make<ThreeStepStateButton>("Button");
        three.image = three.GameObject.AddComponent<Image>();
        three.label = Make<Text>("Label");
        (three.stepUndefinedSprite, three.stepOffSprite, three.stepOnSprite, three.stepNonSprite) = (Sprite(), Sprite(), Sprite(), Sprite());
        (three.stepOffLabelText, three.stepOnLabelText, three.stepNonLabelText) = ("off", "on", "");
        three.stepOnMessageKey = "battle_restart_supply_header";
        three.stepOnLabelSetting = new SdfLabelSettingData { Text = Color.FromBytes(0xFF, 0, 0) };
        // Resolves the message key into the on text, replacing the authored "on" before that state
        // is first drawn.
        three.ApplyMessages();
        Assert.Equal(("off", three.stepOffSprite), (three.label.Value, three.image.Sprite));
        three.OnNextStep();
        Assert.Equal(("補給して再挑戦", three.stepOnSprite, "補給して再挑戦"), (three.label.Value, three.image.Sprite, three.stepOnLabelText));
        Assert.Equal(Color.FromBytes(0xFF, 0, 0), three.label.Color);
        // An empty text leaves the previous words.
        three.OnNextStep();
        Assert.Equal(("補給して再挑戦", three.stepNonSprite), (three.label.Value, three.image.Sprite));
        // The field is set directly here, so Redraw has to be called to bring the image up to
        // date.
        three.nowStep = ThreeStepStateButton.Step.Undefined;
        three.Redraw();
        Assert.Same(three.stepUndefinedSprite, three.image.Sprite);

        var onOff = Make<OnOffStateButton>("Button");
        onOff.image = onOff.GameObject.AddComponent<Image>();
        onOff.label = Make<Text>("Label");
        (onOff.stepOffSprite, onOff.stepOnSprite) = (Sprite(), Sprite());
        (onOff.stepOffLabelText, onOff.stepOnLabelText) = ("off", "on");
        (onOff.stepOffAlignment, onOff.stepOnAlignment) = (TextAnchor.MiddleLeft, TextAnchor.MiddleRight);
        onOff.nowStep = OnOffStateButton.Step.Undefined;
        onOff.Redraw();
        // This button has no undefined look of its own: it draws the off text, sprite and
        // alignment.
        Assert.Equal(("off", onOff.stepOffSprite, TextAnchor.MiddleLeft), (onOff.label.Value, onOff.image.Sprite, onOff.label.Alignment));
        onOff.SetStatus(1);
        Assert.Equal(("on", onOff.stepOnSprite, TextAnchor.MiddleRight), (onOff.label.Value, onOff.image.Sprite, onOff.label.Alignment));
    }

    /// <summary>
    /// While the on/off part is on, the time block refuses taps: tapping toggle 2 leaves the mask
    /// at 1, its none toggle. Switching the part off enables the group again, and the record read
    /// back from the panel then carries 0 for inActiveEffect.
    /// </summary>
    [Fact]
    public void The_picture_panel_disables_its_time_toggles_while_in_force_now_is_on()
    {
        var menu = SortPanelFixture.Menu(Canvas, new B(Type.EffectTimes, Parts: [typeof(OnOffStateButton)]));
        var button = menu.Contents[0].GetUniqueParts<OnOffStateButton>()!;
        var data = default(SortFilterDataPicture);
        data.Clear();
        data.inActiveEffect = 1;
        menu.ShowTypePicture(data, null);
        var times = menu.GetTargetContent(Type.EffectTimes)!;
        Assert.False(times.ToggleGroupEnabled);
        Tap(times, 2);
        Assert.Equal(1, times.SelectedToggle);
        button.OnSelectThis();
        Assert.True(times.ToggleGroupEnabled);
        var back = default(SortFilterDataPicture);
        menu.GenerateSortFilterDataPicture(ref back);
        Assert.Equal(0, back.inActiveEffect);
    }

    /// <summary>
    /// The record goes into the blocks and is read back from them, so a field survives only if its
    /// block exists. This panel has no weapons block, and weapon therefore returns as -1 and not 8.
    /// effectType comes back as 8 + 16 = 24, and the order is Descending without any close.
    /// </summary>
    [Fact]
    public void The_panel_round_trips_a_crystal_record()
    {
        var menu = SortPanelFixture.Menu(Canvas,
            new B(Type.EffectCategorys, Parts: [typeof(ThreeStepStateButton)]),
            new B(Type.Elements),
            new B(Type.Sort, Multi: false));
        var data = new SortFilterDataMateria { effectType = 8 | 16, effectConditional = 2, element = 4, weapon = 8, sort = 3 };
        menu.SetSelectedContents(data);
        var back = default(SortFilterDataMateria);
        menu.GenerateSortFilterDataMateria(ref back);
        Assert.Equal((24, 2, 4, -1, 3, Order.Descending), (back.effectType, back.effectConditional, back.element, back.weapon, back.sort, back.order));
    }

    // A menu's button block as the scene holds it, its value set.
    private T Block<T>(Action<T> value) where T : SortBlock
    {
        var block = Make<T>(typeof(T).Name);
        value(block);
        return block;
    }

    [Fact]
    public void A_menu_edits_a_copy_and_hands_nothing_over_on_cancel()
    {
        SelectElement[] all = [Block<SelectElement>(b => b.element = Element.None)];
        SelectRank[] ranks = [Block<SelectRank>(b => b.rank = Rank.A), Block<SelectRank>(b => b.rank = Rank.S)];
        SelectElement[] elements = [Block<SelectElement>(b => b.element = Element.Fire), Block<SelectElement>(b => b.element = Element.Water)];
        SelectWeapon[] orders = [Block<SelectWeapon>(b => b.order = WeaponSort.Order.Level), Block<SelectWeapon>(b => b.order = WeaponSort.Order.Get)];
        var categories = SortPanelFixture.Block(Canvas, new B(Type.EffectCategorys));
        var menu = Make<WeaponMenu>("WeaponMenu");
        (menu.selectAll, menu.selectRanks, menu.selectElements, menu.selectWeapons, menu.skillCategoryContent) = (all, ranks, elements, orders, categories);
        var view = Make<UIScrollRect>("Scroll");
        // Content of 2000 in a view of 200 leaves room to scroll; otherwise the reset to the top
        // could not be observed.
        view.Content = Make<RectTransform>("Content", ((RectTransform)view.Transform), new Vector2(100, 2000));
        view.Viewport = ((RectTransform)view.Transform);
        ((RectTransform)view.Transform).SizeDelta = new Vector2(100, 200);
        menu.sortScroll = view;
        var screen = new WeaponSort { order = WeaponSort.Order.Get };
        screen.skillCategories.UnionWith([SkillCategory.Attack, SkillCategory.HP]);
        // Starts as a real object, so the null that cancel hands over can be told from a callback
        // that was not called.
        WeaponSort? handed = new();
        menu.onClose = s => handed = s;

        view.VerticalNormalizedPosition = 0;
        menu.Setup(screen, disableRank: true, disableOrders: [WeaponSort.Order.Get]);
        // Toggle 0 is the all toggle, so category flags sit one bit higher in the block: Attack
        // and HP are 0b101 as a flag and 0b1010 as a mask.
        Assert.Equal(0b1010, categories.SelectedToggle);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        // The hidden key stays the copy's key, pressed behind its hidden button.
        Assert.Equal((true, false), (orders[0].GameObject.ActiveSelf, orders[1].GameObject.ActiveSelf));
        Assert.True(orders[1].PressShown && all[0].PressShown);
        menu.OnRank(ranks[1]);
        menu.OnElement(elements[0]);
        menu.OnSKill();
        Assert.Equal((false, true, true), (all[0].PressShown, ranks[1].PressShown, elements[0].PressShown));
        menu.SelectAll();
        // The rank row is disabled, so choosing all clears the element but leaves the chosen rank
        // in the copy.
        Assert.Single(menu.Model.ranks);
        Assert.True(all[0].PressShown);
        menu.OnCancel();
        Assert.Null(handed);
        // The edits went to the copy, so the screen's model still has no ranks and its skill
        // switch is unchanged.
        Assert.Empty(screen.ranks);
        Assert.Equal(Switch.None, screen.skill);

        menu.Setup(screen);
        // Without a list of disabled orders, Setup must show again the button that the earlier
        // call hid.
        Assert.True(orders[1].GameObject.ActiveSelf);
        Tap(categories, 2);
        menu.OnWeapon(orders[0]);
        Assert.Equal((true, false), (orders[0].PressShown, orders[1].PressShown));
        menu.OnClose(false);
        Assert.NotSame(screen, handed);
        Assert.Equal((WeaponSort.Order.Level, false), (handed!.order, handed.reverse));
        // Toggle 2 joined the two categories from Setup, so what is handed over includes the
        // choice made in the block itself.
        Assert.Equal([SkillCategory.Attack, SkillCategory.Defense, SkillCategory.HP], handed.skillCategories.Order());
        Assert.Equal(WeaponSort.Order.Get, screen.order);
        // What was handed over is the copy itself; the next Setup makes a new one, so later edits leave it alone.
        menu.Setup(screen);
        menu.OnWeapon(orders[1]);
        Assert.Equal(WeaponSort.Order.Level, handed.order);

        // A menu with nothing wired must get through Setup without throwing.
        var empty = Make<WeaponMenu>("Empty");
        empty.Setup(new WeaponSort());
        Assert.Equal(1, SortPanelFixture.Block(Canvas, new B(Type.EffectCategorys)).SelectedToggle);
    }

    /// <summary>
    /// Each pair is a category flag and the expected toggle mask: the flag shifted up by one bit,
    /// as in 0b1 to 0b10. A flag of 0 selects the all toggle, mask 1, because an empty mask would
    /// leave no toggle lit.
    /// </summary>
    public static TheoryData<int, int> SkillCategoryFlags => new() { { 0, 1 }, { 0b101, 0b1010 }, { 0b1, 0b10 } };

    [Theory, MemberData(nameof(SkillCategoryFlags))]
    public void Weapon_menu_setup_selects_the_category_block_one_bit_up_or_its_all_toggle(int flag, int selected)
    {
        var categories = SortPanelFixture.Block(Canvas, new B(Type.EffectCategorys));
        // An earlier choice in the block must not stay.
        Tap(categories, 3);
        var menu = Make<WeaponMenu>("WeaponMenu");
        menu.skillCategoryContent = categories;
        var sort = new WeaponSort();
        sort.SetSkillCategoriesFlag(flag);
        menu.Setup(sort);
        Assert.Equal(selected, categories.SelectedToggle);
    }

    /// <summary>
    /// Exactly one of the two rank objects is active, depending on disableRank. Switches step from
    /// None to On and from Off back to None, as the favorite and skill calls show.
    /// </summary>
    [Fact]
    public void Weapon_menu_draws_its_switches_and_rank_row_objects()
    {
        var skill = Make<SelectSwitch>("Skill");
        var (rankOn, rankOff) = (Make<RectTransform>("RankOn").GameObject, Make<RectTransform>("RankOff").GameObject);
        var menu = Make<WeaponMenu>("WeaponMenu");
        (menu.skillSwitch, menu.rankOn, menu.rankOff) = (skill, rankOn, rankOff);
        SelectElement[] all = [Block<SelectElement>(b => b.element = Element.None)];
        var rank = Block<SelectRank>(b => b.rank = Rank.SS);
        (menu.selectAll, menu.selectRanks) = (all, [rank]);
        var screen = new WeaponSort { skill = Switch.Off };
        screen.ranks.Add(Rank.SS);
        menu.Setup(screen, disableRank: true);
        Assert.Equal((Switch.Off, false, true), (skill.TypeShown, rankOn.ActiveSelf, rankOff.ActiveSelf));
        // With the rank row disabled the all button ignores the rank set, and choosing all keeps it.
        Assert.True(all[0].PressShown && rank.PressShown);
        menu.SelectAll();
        Assert.Equal([Rank.SS], menu.Model.ranks);
        menu.OnSKill();
        Assert.Equal(Switch.None, skill.TypeShown);
        menu.OnFavorite();
        Assert.Equal(Switch.On, menu.Model.favorite);
        menu.Setup(screen);
        // With the rank row enabled again, the SS still held by the screen's model counts as a
        // choice, so the all button is no longer pressed. SelectAll now clears the ranks too.
        Assert.Equal((true, false, false), (rankOn.ActiveSelf, rankOff.ActiveSelf, all[0].PressShown));
        menu.SelectAll();
        Assert.Empty(menu.Model.ranks);
    }

    /// <summary>
    /// Only 1 and 2 have pictures of their own. Values outside the three states, here 5 and -1,
    /// must fall back to the none picture and not index past the sprites.
    /// </summary>
    public static TheoryData<int, string> SwitchPictures => new() { { 0, "none" }, { 1, "on" }, { 2, "off" }, { 5, "none" }, { -1, "none" } };

    [Theory, MemberData(nameof(SwitchPictures))]
    public void A_three_way_switch_shows_its_none_picture_for_any_value_but_on_and_off(int value, string shown)
    {
        Sprite Named(string name) => new(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero) { Name = name };
        var block = Make<SelectSwitch>("Switch");
        var image = Make<Image>("SwitchImage");
        block.Bind(image, Named("none"), Named("on"), Named("off"));
        block.SetType((Switch)value);
        Assert.Equal(shown, image.Sprite?.Name);
    }

    /// <summary>
    /// Sprite pairs are indexed by state: 0 for false and 1 for true. The two sizes differ, so the
    /// 70 × 30 check proves that the image is resized when its sprite changes and does not keep the
    /// 50 × 20 of the other state.
    /// </summary>
    [Fact]
    public void Item_and_creation_switches_show_their_state_sprite_at_its_own_size()
    {
        Sprite Sized(int w, int h) => new(new Texture2D(w, h), new Rect(0, 0, w, h), Vector2.Zero);
        Sprite[] sprites = [Sized(50, 20), Sized(70, 30)];
        var items = Make<ItemMenu>("Items");
        (items.emptyButton, items.emptySprites) = (Make<Image>("Empty"), sprites);
        items.Setup(new ItemSort { empty = false });
        Assert.Same(sprites[0], items.emptyButton.Sprite);
        items.OnEmpty();
        Assert.Equal((sprites[1], new Vector2(70, 30)), (items.emptyButton.Sprite, ((RectTransform)items.emptyButton.Transform).SizeDelta));

        var creation = Make<CreationMenu>("Creations");
        (creation.createButton, creation.limitedButton, creation.toggleSprites) = (Make<Image>("Create"), Make<Image>("Limited"), sprites);
        creation.Setup(new CreationSort { create = true });
        Assert.Equal((sprites[1], sprites[0]), (creation.createButton.Sprite, creation.limitedButton.Sprite));
        creation.OnLimited();
        creation.OnCollected();
        // Create was on after Setup. Once limited has been chosen, limited shows the on sprite and
        // create shows the off one. The collected handler runs without an image of its own.
        Assert.Equal((sprites[0], sprites[1]), (creation.createButton.Sprite, creation.limitedButton.Sprite));
        // A menu without its images changes only its copy.
        var bare = Make<ItemMenu>("Bare");
        bare.Setup(new ItemSort());
        bare.OnEmpty();
        Assert.True(bare.Model.empty);
    }

    [Fact]
    public void Job_and_crystal_menus()
    {
        SelectElement[] elements = [Block<SelectElement>(b => b.element = Element.Fire), Block<SelectElement>(b => b.element = Element.Water)];
        var all = Block<SelectElement>(b => b.element = Element.None);
        var good = Block<SelectJob>(b => b.order = JobSort.Order.Good);
        var jobs = Make<JobMenu>("Jobs");
        (jobs.selectAll, jobs.selectElements, jobs.selectJobs) = (all, elements, [good]);
        var limitOn = new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero);
        // This pair has the on sprite first, unlike the item and creation menus, where index 0 is
        // the off state.
        var limitOff = new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero);
        (jobs.limit, jobs.limitSprites) = (Make<Image>("Limit"), [limitOn, limitOff]);
        jobs.Setup(new JobSort { limit = false, order = JobSort.Order.Good }, [JobSort.Order.Good]);
        Assert.Same(limitOff, jobs.limit.Sprite);
        // The hidden key stays the copy's.
        Assert.False(good.GameObject.ActiveSelf);
        Assert.Equal(JobSort.Order.Good, jobs.Model.order);
        jobs.OnElement(elements[0]);
        jobs.OnElement(elements[1]);
        // Elements are a single choice in the job menu: Water replaces Fire, and Fire's button is
        // released.
        Assert.Equal(Element.Water, jobs.Model.element);
        Assert.False(elements[0].PressShown || all.PressShown);
        Assert.True(elements[1].PressShown);
        jobs.OnLimit();
        Assert.Same(limitOn, jobs.limit.Sprite);
        jobs.SelectAll();
        Assert.True(all.PressShown && !elements[1].PressShown);
        jobs.Setup(new JobSort());
        // The second Setup names no disabled orders, so the button hidden earlier must come back.
        Assert.True(good.GameObject.ActiveSelf);

        SelectMateria[] types = [Block<SelectMateria>(b => b.type = MateriaType.HP)];
        var typeAll = Block<SelectMateria>(b => b.type = MateriaType.None);
        var elementAll = Block<SelectElement>(b => b.element = Element.None);
        var condition = Make<SwitchCondition>("Condition");
        var crystals = Make<MateriaMenu>("Crystals");
        (crystals.materiaAll, crystals.elementAll, crystals.selectMaterias, crystals.selectElements, crystals.sortCondition) = (typeAll, elementAll, types, elements, condition);
        var source = new MateriaSort();
        source.weaponTypes.Add(Vorel.Sort.WeaponType.Axe);
        crystals.Setup(source);
        // Crystal types toggle: the first press adds HP and releases the all button, and the
        // second removes it, which leaves the set empty and lights the all button again. Pressing
        // the all button empties the set directly.
        crystals.OnType(types[0]);
        Assert.True(types[0].PressShown && !typeAll.PressShown);
        crystals.OnType(types[0]);
        Assert.True(typeAll.PressShown);
        crystals.OnType(types[0]);
        crystals.OnType(typeAll);
        Assert.Empty(crystals.Model.types);
        crystals.OnElement(elements[0]);
        Assert.False(elementAll.PressShown);
        crystals.OnElement(elementAll);
        Assert.True(elementAll.PressShown && !elements[0].PressShown);
        crystals.OnCondition();
        Assert.Equal(MateriaCondition.Yes, condition.ConditionShown);
        // Axe has no button in this menu, so it must pass through the copy and survive both all
        // buttons.
        Assert.Single(crystals.Model.weaponTypes);
    }

    /// <summary>
    /// Without onClose, closing still writes the direction into the copy, so reverse goes from true
    /// to false. Cancel after that must neither throw nor undo the chosen order.
    /// </summary>
    [Fact]
    public void A_menu_without_its_close_callback_only_sets_reverse()
    {
        var title = Block<SelectTitle>(b => b.order = TitleSort.Order.Get);
        var menu = Make<TitleMenu>("Titles");
        menu.selectTitles = [title];
        menu.Setup(new TitleSort { reverse = true });
        menu.OnTitle(title);
        menu.OnClose(false);
        menu.OnCancel();
        Assert.Equal((TitleSort.Order.Get, false, true), (menu.Model.order, menu.Model.reverse, title.PressShown));
    }

    // Each menu's close buttons without onClose set: only reverse changes, nothing is handed anywhere, nothing throws;
    // with it set, cancel hands over none and the screen's own model is untouched.
    public static TheoryData<string> Menus => new() { "weapon", "job", "materia", "recipe", "item", "title", "creation", "quest" };

    /// <summary>
    /// Each kind goes through the same steps: close and cancel without a callback, one edit, a
    /// close that must hand over the edited copy, and a cancel that must hand over null. The edit
    /// is made just once, since a second press of a toggle would undo it.
    /// </summary>
    [Theory, MemberData(nameof(Menus))]
    public void Every_menu_closes_with_its_copy_or_none_and_ignores_its_buttons_without_a_callback(string kind)
    {
        // Case hides the menu and sort types behind plain delegates so that one body serves all
        // kinds. Menus whose OnClose takes no direction return null for reverse. The quest menu is
        // the default arm and compares the number of bonuses, because comparing the set itself
        // would not compare its contents.
        var (close, cancel, reverse, edit, handedOver) = kind switch
        {
            "weapon" => Case(Make<WeaponMenu>(kind), new WeaponSort(), (m, s) => m.Setup(s), m => m.OnClose(false), m => m.Model.reverse, m => m.OnSKill(), s => s.skill),
            "job" => Case(Make<JobMenu>(kind), new JobSort(), (m, s) => m.Setup(s), m => m.OnClose(false), m => m.Model.reverse, m => m.OnLimit(), s => s.limit),
            "materia" => Case(Make<MateriaMenu>(kind), new MateriaSort(), (m, s) => m.Setup(s), m => m.OnClose(false), m => m.Model.reverse, m => m.OnCondition(), s => s.condition),
            "recipe" => Case(Make<RecipeMenu>(kind), new RecipeSort(), (m, s) => m.Setup(s), m => m.OnClose(false), m => m.Model.reverse, m => m.OnCondition(), s => s.condition),
            "item" => Case(Make<ItemMenu>(kind), new ItemSort(), (m, s) => m.Setup(s), m => m.OnClose(), _ => (bool?)null, m => m.OnEmpty(), s => s.empty),
            "title" => Case(Make<TitleMenu>(kind), new TitleSort(), (m, s) => m.Setup(s), m => m.OnClose(false), m => m.Model.reverse,
                m => m.OnTitle(Block<SelectTitle>(b => b.order = TitleSort.Order.Get)), s => s.order),
            "creation" => Case(Make<CreationMenu>(kind), new CreationSort(), (m, s) => m.Setup(s), m => m.OnClose(), _ => (bool?)null, m => m.OnLimited(), s => s.limited),
            _ => Case(Make<EventQuestMenu>(kind), new EventQuestSort(), (m, s) => m.SetUp(s), m => m.OnClose(), _ => (bool?)null,
                m => m.OnBonus(Block<SelectBonus>(b => b.bonus = Bonus.Job)), s => s.bonuses.Count),
        };
        close(null);
        cancel(null);
        // A null means the menu has no direction to check; for the others the earlier close must
        // have stored false.
        if (reverse() is { } r) Assert.False(r);
        edit();
        var seen = new List<object?>();
        close(seen.Add);
        Assert.True(seen is [{ }]);
        Assert.True(handedOver(seen[0]!));
        cancel(seen.Add);
        Assert.Null(seen[1]);
        Assert.False(handedOver(null));
    }

    // One menu's close and cancel (with the callback given, or none) over a screen model whose edited field is read
    // from what was handed over (or, for none, from the screen's own model).
    private static (Action<Action<object?>?> Close, Action<Action<object?>?> Cancel, Func<bool?> Reverse, Action Edit, Func<object?, bool> Changed)
        Case<TMenu, TSort, TValue>(TMenu menu, TSort screen, Action<TMenu, TSort> setup, Action<TMenu> close, Func<TMenu, bool?> reverse, Action<TMenu> edit,
            Func<TSort, TValue> field) where TMenu : ListMenu<TSort> where TSort : class
    {
        // Read before Setup and before any edit, so it is the baseline for both the handed copy
        // and the screen's own model.
        var before = field(screen);
        setup(menu, screen);
        // A null callback leaves onClose itself null and is not wrapped in an empty lambda;
        // otherwise the path without a callback would not be tested. The last delegate reads the
        // screen's model when it is given null, which is how an edit leaking out of the copy would
        // be noticed.
        return (
            callback => { menu.onClose = callback is null ? null : s => callback(s); close(menu); },
            callback => { menu.onClose = callback is null ? null : s => callback(s); menu.OnCancel(); },
            () => reverse(menu),
            () => edit(menu),
            handed => !EqualityComparer<TValue>.Default.Equals(field(handed is TSort s ? s : screen), before));
    }
}
