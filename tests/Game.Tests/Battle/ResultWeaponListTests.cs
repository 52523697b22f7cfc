/*
 * Tests the data steps behind the battle result and the weapon list that displays it. The data
 * tests build a ResultBattle through Players and Result and hand it straight to MarkMvp or
 * Collect. The widget tests instantiate prefabs under the Canvas and drive the list in the order
 * ResetActive, Setup, UpdateHP, ShowMVP, ShowPyrelUP. The health and drive animations are routines
 * that the test advances by hand, one MoveNext to one Host.Step, so their length can be asserted
 * in frames.
 */
using BattleEngine;
using BattleEngine.Task.Result;
using BattleEngine.UI;
using Game.Tests.CoreUi;

namespace Game.Tests.Battle;

/// <summary>What the result shows before and beside its pages: the cut-in's ranking, the preloaded ids and the weapon list.</summary>
public sealed class ResultWeaponListTests : WidgetTest
{
    /// <summary>
    /// Pairs orders with party members by index. Members past the end of the list get 9, which
    /// ranks them behind the small orders used here: with three members, 1 and 2 give 1, 2, 9.
    /// </summary>
    private static List<ResultPlayer> Players(BattleData data, params int[] orders) =>
        [.. data.Players.List.Select((p, i) => new ResultPlayer { Battle = p, Order = i < orders.Length ? orders[i] : 9 })];

    /// <summary>
    /// Null drops become an empty ResultDrops, so a test names just the part of the result it
    /// checks.
    /// </summary>
    private static ResultBattle Result(List<ResultPlayer> players, ResultDrops? drops = null) =>
        new(true, [], new ResultRank(), new ResultRuby(), new ResultFame(), players, drops ?? new ResultDrops(), new ResultValtor(false, 0, 0), null);

    [Fact]
    public void The_cut_in_ranks_by_order_keeping_the_party_order_of_ties_and_marks_only_the_best_the_mvp()
    {
        var data = BattleFixture.Build();
        var players = Players(data, 2, 1, 1);
        // The player who will rank last starts with the mark, so the final assertion also proves
        // that MarkMvp takes an old mark away.
        players[0].IsMvp = true;
        var ranked = ActionCutin.MarkMvp(Result(players));
        // Orders 2, 1, 1 put players 1 and 2 level in front. They keep their party order, and the
        // first of them becomes the MVP although both have order 1.
        Assert.Equal([players[1], players[2], players[0]], ranked);
        Assert.Equal([false, true, false], players.Select(p => p.IsMvp));
    }

    // The card's marks stand beside her face, never on it.
    [Fact]
    public void A_result_cards_mvp_and_rarity_marks_leave_her_face_clear()
    {
        var card = Platform.EngineObject.Instantiate(Platform.Engine.Current.Content.LoadPrefab("ResultWeaponStatus")!, Canvas).RectTransform!;
        (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Box(string name)
        {
            // The smallest and largest X and Y of the corners give an upright box, whatever order
            // the corners come in.
            var c = ((Platform.RectTransform)card.Find(name)!).GetWorldCorners();
            return (new(c.Min(p => p.X), c.Min(p => p.Y)), new(c.Max(p => p.X), c.Max(p => p.Y)));
        }
        var face = Box("Face");
        foreach (var mark in new[] { "Mvp", "Rarity" })
        {
            var b = Box(mark);
            // The overlap of the two height ranges, negative when they are apart. A face from 0 to
            // 100 and a mark from 98 to 130 share 100 - 98 = 2, which still passes. X plays no
            // part in it.
            var shared = MathF.Min(face.Max.Y, b.Max.Y) - MathF.Max(face.Min.Y, b.Min.Y);
            Assert.True(shared <= 2, $"{mark} covers {shared} of her face's height");
        }
    }

    [Fact]
    public void The_preload_names_each_id_once_and_a_new_girl_dropped_twice_gets_one_card_and_one_voice()
    {
        var drops = new ResultDrops();
        // Item 3001 comes twice with different counts and must still be named once; 3002 comes in
        // through a reward, which also brings materia 7.
        drops.AddItem(new ResultDropItem { ItemId = 3001, Count = 1 });
        drops.AddItem(new ResultDropItem { ItemId = 3001, Count = 2 });
        drops.AddReward(new ResultReward { ItemId = 3002, MateriaId = 7 });
        drops.AddWeapon(new ResultDropWeapon { WeaponId = 501, Status = DropStatus.New });
        drops.AddWeapon(new ResultDropWeapon { WeaponId = 502, Status = DropStatus.Reinforce });
        var friends = new FriendList();
        var wanted = ActionSetup.Collect(Result([], drops), friends);
        // The filter ignores ids of zero or less, so the sets may hold such entries without
        // failing the test. Sorting makes the comparison independent of the collection's own
        // order.
        Assert.Equal([3001, 3002], wanted.Items.Where(id => id > 0).Order());
        Assert.Equal([501, 502], wanted.Weapons.Where(id => id > 0).Order());
        // Weapon 502 is a reinforcement, so it needs a card but no voice; the voices are compared
        // unfiltered.
        Assert.Equal([501], wanted.Voices);
        Assert.Equal([7], wanted.Materias.Where(id => id > 0));
    }

    [Fact]
    public void The_list_fills_its_entries_the_bar_counts_to_her_health_and_the_drive_mark_raises_past_the_maximum()
    {
        var data = BattleFixture.Build();
        var players = Players(data, 1, 2);
        var first = data.Players.List[0].Data.Weapon.Data;
        first.Hp = first.HpMax / 2;
        players[0].IsMvp = true;
        players[0].SkillUp = true;
        // Already at the maximum and flagged SkillUp, so the later rise has to go one past it.
        first.PDLevel = first.PDLevelMax;
        var second = data.Players.List[1].Data.Weapon.Data;
        second.Hp = 0;
        (first.WeaponTypeId, first.ElementId, second.WeaponTypeId) = (8, 2, 99);
        // The list as the result's control area authors it, its entries from their prefab.
        var list = Platform.EngineObject.Instantiate(Host.Engine.Content.LoadPrefab(ControlResult.PrefabName)!, Canvas).GetComponent<ControlResult>()!.Weapons;
        Assert.Equal(WeaponList.Entries, list.Count);
        list.SetActive(true);
        list.ResetActive();
        // Two of the three entries: the third stays hidden.
        list[0].Setup(players[0]);
        list[1].Setup(players[1]);
        // Her type and element as atlas icons; a type the atlas lacks shows no icon.
        Assert.Equal(("icon_weapon_84_8", "icon_element_list_2"), (list[0].TypeIconName, list[0].ElementIconName));
        Assert.Null(list[1].TypeIconName);
        Assert.Equal([true, true, false], Enumerable.Range(0, WeaponList.Entries).Select(i => list[i].IsActive));
        // Setup leaves the bar at zero; the health appears through the routine from UpdateHP.
        Assert.Equal(0, list[0].HpFill);
        var fill = list[0].UpdateHP();
        var empty = list[1].UpdateHP();
        // The loop below joins the two MoveNext calls with a single |, which evaluates both sides,
        // so both bars advance in the same frame. With || the second would stand still until the
        // first had ended. The count is therefore that of the longer routine.
        var frames = 0;
        while ((fill.MoveNext() | empty.MoveNext()) && frames++ < 120) Host.Step(1);
        Assert.InRange(frames, 25, 40);
        Assert.Equal(0.5f, list[0].HpFill, 2);
        Assert.Equal(0f, list[1].HpFill);
        list[0].ShowMVP();
        list[1].ShowMVP();
        Assert.Equal((true, false), (list[0].MvpShown, list[1].MvpShown));
        // The frame counter runs on from the bars, so the limit of 240 covers both animations
        // together.
        var up = list[0].ShowPyrelUP();
        while (up.MoveNext() && frames++ < 240) Host.Step(1);
        Assert.True(list[0].PyrelUpShown);
        // With a maximum of 5 this reads "PD 6/5".
        Assert.Equal($"PD {first.PDLevelMax + 1}/{first.PDLevelMax}", list[0].PdText);
        // Without a rise the step ends at once, with no mark.
        Assert.False(list[1].ShowPyrelUP().MoveNext());
        Assert.False(list[1].PyrelUpShown);
    }

    /// <summary>
    /// The second number is the expected change in world Y, which grows upwards: an offset of 20
    /// lowers the frame by 20, and BattleTop raises it by 45.
    /// </summary>
    [Theory]
    [InlineData(ControlResult.BattleTop, 45f)]
    [InlineData(0f, 0f)]
    [InlineData(20f, -20f)]
    public void The_weapon_frame_top_moves_down_by_the_offset_given_and_the_list_moves_with_it(float top, float above)
    {
        var control = Platform.EngineObject.Instantiate(Host.Engine.Content.LoadPrefab(ControlResult.PrefabName)!, Canvas).GetComponent<ControlResult>()!;
        Host.Step(1);
        // The list waits hidden with its entries made.
        Assert.False(control.Weapons.GameObject.ActiveSelf);
        Assert.All(Enumerable.Range(0, WeaponList.Entries), i => Assert.NotNull(control.Weapons[i]));
        // Both tops are taken before the offset is set, so the test compares movement and does not
        // depend on where the prefab places the frame.
        var frameTop = control.WeaponTmp.GetWorldCorners()[1].Y;
        var listTop = control.Weapons.GameObject.RectTransform!.GetWorldCorners()[1].Y;
        control.SetWeaponTmp(top);
        Host.Step(1);
        Assert.Equal(frameTop + above, control.WeaponTmp.GetWorldCorners()[1].Y, 2);
        Assert.Equal(listTop + above, control.Weapons.GameObject.RectTransform!.GetWorldCorners()[1].Y, 2);
    }
}
