/*
 * Checks the weapon house's decisions on plain model objects, with the time held at a fixed
 * moment. MainData keeps the last replies, and the tests feed it new ones and read back what
 * changed; TopRules, PresentRules, MemorySlotController and PopupConfirmSkill are asked directly
 * for labels, totals and refusals. Touches are replayed frame by frame through one
 * GirlTouchTracker, since a tap or swipe depends on the frames before it. A second class turns a
 * sort sheet into the house's crystal sort and back. The clock is static, so Holding sets it
 * before a test steps it.
 */
using System.Numerics;
using Model;
using WeaponHouse;
using WeaponHouse.Controller;
using WeaponHouse.UI;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>The weapon house's rules apart from its scene: the refresh rule, replies applied, ranks, touches, gifts, slots.</summary>
public sealed class WeaponHouseRulesTests
{
    /// <summary>
    /// Has to fit an int with the offsets added below, because the reply fields take it through an
    /// int cast.
    /// </summary>
    private const long Now = 1_800_000_000;

    /// <summary>
    /// The defaults describe a girl nothing is refused to: full lp and not in the depot. Her own id
    /// 11 differs from her weapon id 1001, so a mix-up of the two would show.
    /// </summary>
    private static UserWeapon Girl(int id = 11, int affection = 0, int lp = 3, bool depot = false) =>
        new() { id = id, weapon_id = 1001, weapon_base_id = 1001, affection = affection, lp = lp, max_lp = 3, in_depot = depot };

    private static MainData Holding(int refresh, UserWeapon? girl = null)
    {
        // The clock is shared static state; holding it here undoes what an earlier case stepped.
        ServerClock.Hold(Now);
        var data = new MainData();
        data.SetHouseTop(new HouseTop { next_refresh_time = refresh, user_weapon = girl ?? Girl() });
        return data;
    }

    /// <summary>
    /// The columns are the reason, the refresh time, the seconds stepped and whether the top is
    /// stale. Zero and below switch the rule off. Otherwise the top is stale once less than one
    /// second is left: with Now + 60, a step of 59 leaves 1 and is fresh, a step of 60 leaves 0 and
    /// is stale.
    /// </summary>
    public static TheoryData<string, int, long, bool> Refresh() => new()
    {
        { "no refresh time never goes stale", 0, 100_000, false },
        { "a negative one neither", -5, 100_000, false },
        { "a time already past is due at once", (int)Now - 10, 0, true },
        { "under a second at the start is due at once", (int)Now, 0, true },
        { "fresh while time is left", (int)Now + 60, 30, false },
        { "one second left is still fresh", (int)Now + 60, 59, false },
        { "due once under a second is left", (int)Now + 60, 60, true },
    };

    [Theory]
    [MemberData(nameof(Refresh))]
    public void The_held_house_top_goes_stale_by_its_refresh_time(string why, int refresh, long elapsed, bool stale)
    {
        var data = Holding(refresh);
        ServerClock.Step(elapsed);
        // The reason is passed as the message, so a failing case names itself.
        Assert.True(stale == data.IsNeedToRefreshTime, why);
        // The same girl reuses a fresh top; another girl always reloads.
        Assert.Equal(stale, data.IsNeedToUpdateHouseTop(11));
        // Girl 12 is not the one held, so even a fresh top cannot serve her.
        Assert.True(data.IsNeedToUpdateHouseTop(12));
        // No gift list has been set in this test, so one is needed whatever the state of the top.
        Assert.True(data.IsNeedToUpdateHouseUserItem());
    }

    [Fact]
    public void Replies_apply_only_to_what_is_held_and_a_short_reply_empties_nothing()
    {
        var data = Holding((int)Now + 600, Girl(affection: 40));
        // Item 11 is held in two places, here and in the gift list set below, and a reply has to
        // bring both up to date.
        data.HouseTop!.affection_item_quantities_only_today = [new ItemQuantity { item_id = 11, quantity = 2 }];
        // Without a gift list the present reply is not applied.
        data.UpdateByHousePresentResult(new HousePresentItemResult { user_weapon = Girl(affection: 90) });
        // The reply carried 90, so a 40 here shows that it was dropped whole.
        Assert.Equal(40, data.HouseTop.user_weapon!.affection);

        data.SetHouseUserItemList(new HouseUserItemList { house_user_items = [new HouseUserItem { user_owned_affection_item_quantity = new ItemQuantity { item_id = 11, quantity = 2 } }] });
        data.UpdateByHousePresentResult(new HousePresentItemResult { user_owned_affection_item_quantities = [new ItemQuantity { item_id = 11, quantity = 1 }] });
        // No girl in the reply: the held one stays (no empty girl on the page).
        Assert.Equal(40, data.HouseTop.user_weapon!.affection);
        // One reply with quantity 1 for item 11 lowers both copies from 2 to 1, matched by item
        // id.
        Assert.Equal(1, data.HouseUserItemList!.house_user_items![0].user_owned_affection_item_quantity!.quantity);
        Assert.Equal(1, data.HouseTop.affection_item_quantities_only_today[0].quantity);

        // The user material ids 9104 and 9101 differ from the material ids 3 and 1, so the
        // selection and removal below can only succeed by the user material's id.
        data.SetHouseUserMaterialList(new HouseUserMaterialList { house_user_materials = [
            new HouseUserMaterial { fixed_affection = 150, user_material = new UserMaterial { id = 9104, material_id = 3 } },
            new HouseUserMaterial { fixed_affection = 60, user_material = new UserMaterial { id = 9101, material_id = 1 } }] });
        data.SelectedUserMaterialId = 9101;
        Assert.Equal(60, data.GetSelectMaterial()!.fixed_affection);
        // The second argument names the crystal that was given: it leaves the list, while the girl
        // and the next change time are taken from the reply.
        data.UpdateByHousePresentMaterialResult(new HousePresentMaterialResult { present_material_next_change_time = 5, user_weapon = Girl(affection: 190) }, 9104);
        Assert.Equal(190, data.HouseTop.user_weapon!.affection);
        Assert.Equal(5, data.HouseTop.present_material_change_time);
        Assert.Equal(new[] { 9101 }, data.HouseUserMaterialList!.house_user_materials!.Select(m => m.user_material!.id));
        // An unknown crystal leaves the list; the girl still changes.
        data.UpdateByHousePresentMaterialResult(new HousePresentMaterialResult { user_weapon = Girl(affection: 200) }, 1);
        Assert.Single(data.HouseUserMaterialList.house_user_materials!);
        Assert.Equal(200, data.HouseTop.user_weapon!.affection);

        // With nothing held, a late reply must neither throw nor create a house top.
        data.Clear();
        data.UpdateByUnlockMemorySlotResponse(new BulkUnlockMemorySlotResult());
        Assert.Null(data.HouseTop);
    }

    /// <summary>
    /// The labels run from 0 to 10; 11 reads as 10 and -1 reads as 0.
    /// </summary>
    public static TheoryData<int, string> Ranks() => new() { { 0, "D" }, { 1, "D+" }, { 9, "S+" }, { 10, "SS" }, { 11, "SS" }, { -1, "D" } };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void Ranks_read_D_to_SS_and_a_number_outside_is_clamped(int rank, string shown) => Assert.Equal(shown, TopRules.Rank(rank));

    [Fact]
    public void Refusals_name_the_depot_before_a_broken_core_and_the_countdown_shows_only_with_gifts_and_time_left()
    {
        // This girl is both in the depot and broken, so the answer shows which check comes first.
        // The next two differ only in present, which picks the wording for the same broken core.
        Assert.Equal(TopRules.DepotPresent, TopRules.Refusal(Girl(lp: 0, depot: true), present: true));
        Assert.Equal(TopRules.BrokenPresent, TopRules.Refusal(Girl(lp: 0), present: true));
        Assert.Equal(TopRules.BrokenMemorySlot, TopRules.Refusal(Girl(lp: 0), present: false));
        Assert.Null(TopRules.Refusal(Girl(), present: true));

        // 3 × 3600 + 62 seconds is 3 hours, 1 minute and 2 seconds.
        var top = new HouseTop { affection_item_next_delete_time = (int)Now + 3 * 3600 + 62, affection_item_quantities_only_today = [new ItemQuantity { quantity = 1 }] };
        Assert.Equal("03:01:02", TopRules.Countdown(top, Now));
        // Four hours on, the delete time has passed, so there is no countdown although a gift is
        // still held.
        Assert.Null(TopRules.Countdown(top, Now + 4 * 3600));
        // An entry with quantity 0 counts as no gift, even with time left and the list not empty.
        top.affection_item_quantities_only_today[0].quantity = 0;
        Assert.Null(TopRules.Countdown(top, Now));
    }

    /// <summary>
    /// Plays the frames through one tracker and keeps the last result that is not None. A tap
    /// reported on release after a swipe would therefore replace the swipe and fail the case. Y
    /// stays at 10, so movement is along X only.
    /// </summary>
    private static GirlTouch Walk(params (bool Down, bool Hit, float X, float Dt)[] frames)
    {
        var tracker = new GirlTouchTracker();
        var result = GirlTouch.None;
        foreach (var f in frames)
        {
            var r = tracker.Step(f.Down, f.Hit, new Vector2(f.X, 10), f.Dt);
            if (r != GirlTouch.None) result = r;
        }
        return result;
    }

    /// <summary>
    /// Each frame is button down, pointer on an opaque pixel, X and seconds passed; the last frame
    /// is the release. The hold case adds up to more than a second with 0.6 + 0.6, and the swipe
    /// edge lies between a move of 4 and one of 5 within a single frame.
    /// </summary>
    public static TheoryData<string, (bool, bool, float, float)[], GirlTouch> Touches() => new()
    {
        { "a quick press on her is a tap", [(true, true, 20, 0.016f), (true, true, 20, 0.016f), (false, true, 20, 0.016f)], GirlTouch.Tap },
        { "a press begun on a transparent pixel is ignored", [(true, false, 20, 0.016f), (true, true, 20, 0.016f), (false, true, 20, 0.016f)], GirlTouch.None },
        { "held still over a second is no tap", [(true, true, 20, 0.016f), (true, true, 20, 0.6f), (true, true, 20, 0.6f), (false, true, 20, 0.016f)], GirlTouch.None },
        { "5 pixels between two frames is a swipe", [(true, true, 20, 0.016f), (true, true, 20, 0.016f), (true, true, 25, 0.016f), (false, true, 25, 0.016f)], GirlTouch.Swipe },
        { "4 pixels is still a tap", [(true, true, 20, 0.016f), (true, true, 20, 0.016f), (true, true, 24, 0.016f), (false, true, 24, 0.016f)], GirlTouch.Tap },
        { "leaving her is a swipe", [(true, true, 20, 0.016f), (true, true, 20, 0.016f), (true, false, 20, 0.016f), (false, false, 20, 0.016f)], GirlTouch.Swipe },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_press_on_the_girl_is_a_tap_a_swipe_or_nothing(string why, (bool, bool, float, float)[] frames, GirlTouch expected) =>
        Assert.True(expected == Walk(frames), why);

    [Fact]
    public void Only_opaque_pixels_count_and_the_local_point_maps_onto_the_picture()
    {
        // Just the corner pixel (3, 3) is painted, so the other pixels must read as not opaque.
        var texture = new Platform.Rendering.Texture2D(4, 4);
        texture.SetPixel(3, 3, Platform.Color.White);
        // On each axis 1.5 is shifted by half of the size 4 to 3.5. The size and the texture are
        // both 4, so no scaling enters the result.
        var pixel = PageWeapon.PixelAt(new Vector2(1.5f, 1.5f), new Vector2(0.5f, 0.5f), new Vector2(4, 4), 4, 4);
        Assert.Equal(new Vector2(3.5f, 3.5f), pixel);
        // 3.5 falls within pixel 3, the painted one.
        Assert.True(PageWeapon.OpaqueAt(texture, pixel));
        Assert.False(PageWeapon.OpaqueAt(texture, new Vector2(0, 0)));
        // A point outside the picture answers false instead of throwing or wrapping round to the
        // other edge.
        Assert.False(PageWeapon.OpaqueAt(texture, new Vector2(-1, 3)));
    }

    [Fact]
    public void Gift_counts_stay_within_what_is_held_and_three_of_20_with_one_of_50_adds_110_in_row_order()
    {
        // Item 8 is out of stock and gets no row. Item 11 is time limited and moves to the front,
        // while 7 and 9 keep their order from the list.
        var list = new HouseUserItemList { house_user_items = [
            new HouseUserItem { fixed_affection = 20, user_owned_affection_item_quantity = new ItemQuantity { item_id = 7, quantity = 5 } },
            new HouseUserItem { fixed_affection = 0, user_owned_affection_item_quantity = new ItemQuantity { item_id = 8, quantity = 0 } },
            new HouseUserItem { fixed_affection = 50, user_owned_affection_item_quantity = new ItemQuantity { item_id = 9, quantity = 2 } },
            new HouseUserItem { fixed_affection = 30, is_time_limited = true, user_owned_affection_item_quantity = new ItemQuantity { item_id = 11, quantity = 1 } }] };
        var rows = PresentRules.Rows(list);
        Assert.Equal(new[] { 11, 7, 9 }, rows.Select(r => r.ItemId));
        // Row 1 is item 7 with 5 held and row 2 is item 9 with 2 held, so -4 is raised to 0 and 9
        // is lowered to 2.
        rows[1].SetSelectNum(3);
        rows[2].SetSelectNum(-4);
        Assert.Equal(0, rows[2].SelectNum);
        rows[2].SetSelectNum(9);
        Assert.Equal(2, rows[2].SelectNum);
        rows[2].SetSelectNum(1);
        // 3 × 20 + 1 × 50 = 110; row 0 has nothing selected and adds nothing.
        Assert.Equal(110, PresentRules.Total(rows));
        var (ids, counts) = PresentRules.Request(rows);
        // Ids and counts run in parallel, and the unselected item 11 is left out of both.
        Assert.Equal(new[] { 7, 9 }, ids);
        Assert.Equal(new[] { 3, 1 }, counts);

        // A delete time of 0 means that nothing expires, though it lies before Now.
        Assert.False(PresentRules.IsExpired(new HouseTop { affection_item_next_delete_time = 0 }, Now));
        Assert.True(PresentRules.IsExpired(new HouseTop { affection_item_next_delete_time = (int)Now - 1 }, Now));
        // The crystals open at the change time itself: one second before it they are closed, at
        // equality they are open.
        Assert.False(PresentRules.IsMaterialOpen(new HouseTop { present_material_change_time = (int)Now + 1 }, Now));
        Assert.True(PresentRules.IsMaterialOpen(new HouseTop { present_material_change_time = (int)Now }, Now));
    }

    /// <summary>
    /// Unlocks the first slots up to open and gives slot n a threshold of n × 1000, so the
    /// threshold in a message tells which slot it came from.
    /// </summary>
    private static HouseTop Slots(int open, int step, int count = 10) => new()
    {
        displayable_memory_slots_quantity = step,
        user_weapon = Girl(),
        user_weapon_memory_slots = [.. Enumerable.Range(0, count).Select(i => new UserWeaponMemorySlot
        {
            id = i + 1, is_unlocked = i < open, memory_slot = new MemorySlot { id = i + 1, affection_threshold = (i + 1) * 1000 },
        })],
    };

    /// <summary>
    /// The columns are open slots, step, visible slots and the next row. The visible count is (open
    /// / step + 1) × step in whole numbers: 2 open by 3 gives 3, and 3 open gives 6. A step of 0
    /// works like 1, so 4 open shows 5. With 9 open the result of 12 is cut to the 10 slots there
    /// are, and with none left to reveal the next row is null.
    /// </summary>
    public static TheoryData<int, int, int, string?> Visible() => new()
    {
        { 2, 3, 3, "3,000解放で以降の潜在解放詳細が確認できます" },
        { 3, 3, 6, "6,000解放で以降の潜在解放詳細が確認できます" },
        { 0, 0, 1, "1,000解放で以降の潜在解放詳細が確認できます" },
        { 4, 0, 5, "5,000解放で以降の潜在解放詳細が確認できます" },
        { 9, 3, 10, null },
    };

    [Theory]
    [MemberData(nameof(Visible))]
    public void Visible_slots_are_the_next_multiple_of_the_step_with_a_next_row_naming_the_last_threshold(int open, int step, int visible, string? next)
    {
        var top = Slots(open, step);
        Assert.Equal(visible, top.GetVisibleSlotCount());
        Assert.Equal(next, MemorySlotController.NextRow(top));
    }

    [Fact]
    public void The_open_refusal_names_the_open_item_only_when_memory_is_there_and_the_stock_is_short()
    {
        var top = Slots(0, 3);
        // Each slot costs 2 keys and only 1 is held, so the stock is short in both checks and only
        // the affection differs.
        foreach (var s in top.user_weapon_memory_slots!)
            s.memory_slot!.memory_slot_items = [new MemorySlotItem { item_quantity = new ItemQuantity { item_name = "鍵", quantity = 2 } }];
        top.user_owned_unforce_item_quantities = [new ItemQuantity { item_name = "鍵", quantity = 1 }];
        // 5000 is above the first slot's threshold of 1000, which leaves the missing key as the
        // sole reason.
        top.user_weapon!.affection = 5000;
        Assert.Equal("解放に必要な鍵が不足しています", PopupConfirmSkill.OpenRefusal(top, top.user_weapon_memory_slots[0]));
        // With 0 affection the threshold is missed as well, so the wording that covers both causes
        // is used.
        top.user_weapon.affection = 0;
        Assert.Equal("思い出またはアイテムが不足しています", PopupConfirmSkill.OpenRefusal(top, top.user_weapon_memory_slots[0]));
    }
}

/// <summary>The crystal sort sheet's choices and the house's crystal sort, both ways.</summary>
public sealed class HouseMaterialSortTests
{
    /// <summary>
    /// Sheet fields are bit masks whose bit 0, the value 1, means everything.
    /// </summary>
    private static int Bit(int i) => 1 << i;

    /// <summary>
    /// The expected sort in a form that can be compared: the sets are matched by content, whatever
    /// their order, and the weapon types must be empty, since the sheets below choose all weapons.
    /// </summary>
    public sealed record Shape(Vorel.Sort.MateriaType[] Types, Vorel.Sort.Element[] Elements, Vorel.Sort.MateriaCondition Condition, Vorel.Sort.MateriaSort.Order Order, bool Reverse)
    {
        public bool Matches(Vorel.Sort.MateriaSort s) =>
            s.types.SetEquals(Types) && s.elements.SetEquals(Elements) && s.weaponTypes.Count == 0 && s.condition == Condition && s.order == Order && s.reverse == Reverse;
    }

    /// <summary>
    /// Bits 1 and 3 of the effect give Attack and HP, and bit 5 of the element gives Dark. The
    /// conditional field reads 0 as All, 1 as Yes and 2 as No, and a descending order becomes
    /// reverse.
    /// </summary>
    public static TheoryData<string, Vorel.Sort.SortFilterDataMateria, Shape> Sheets() => new()
    {
        { "everything chosen: no narrowing, effect order, largest first",
            new() { effectType = 1, element = 1, weapon = 1, sort = 0, order = Vorel.Sort.Order.Descending },
            new([], [], Vorel.Sort.MateriaCondition.All, Vorel.Sort.MateriaSort.Order.Effect, true) },
        { "two effects and an element, by purity, smallest first, conditional only",
            new() { effectType = Bit(1) | Bit(3), element = Bit(5), weapon = 1, sort = 1, effectConditional = 1, order = Vorel.Sort.Order.Ascending },
            new([Vorel.Sort.MateriaType.Attack, Vorel.Sort.MateriaType.HP], [Vorel.Sort.Element.Dark], Vorel.Sort.MateriaCondition.Yes, Vorel.Sort.MateriaSort.Order.Karat, false) },
        // "all" wins over the others it is chosen with; an order outside the list falls back to the effect.
        { "all beside others, an unknown order",
            new() { effectType = 1 | Bit(2), element = 1 | Bit(1), weapon = 1, sort = 42, effectConditional = 2, order = Vorel.Sort.Order.Descending },
            new([], [], Vorel.Sort.MateriaCondition.No, Vorel.Sort.MateriaSort.Order.Effect, true) },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_sheet_reads_as_the_house_sort_and_writes_back_the_same(string why, Vorel.Sort.SortFilterDataMateria sheet, Shape expected)
    {
        var sort = MaterialSortRules.FromMenu(sheet);
        Assert.True(expected.Matches(sort), why);
        // The round trip compares sorts and not sheets, because the third sheet's extra bits and
        // its order of 42 are already gone once it has been read.
        Assert.True(expected.Matches(MaterialSortRules.FromMenu(MaterialSortRules.ToMenu(sort))), why + " (round trip)");
    }
}
