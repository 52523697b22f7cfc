/*
 * Checks how ResultActionTask turns a finish reply into the result held by BattleManager.
 * StartParty must come first, because the records are built on the running battle's players and
 * friends. SetResponseData then stores the result, updates the friends and user, and may set a
 * flag on the scene state passed to it. BattleManager and UserManager are static, so the tests end
 * the battle and clear the epilogue they set.
 */
using BattleEngine;
using BattleEngine.Task.Result;
using Game.Tests.Shell;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>
/// A finish reply turned into the result records: what a win fills and a loss leaves at its defaults, the crystal
/// slots, the drop order and status, the co-op members' assists and drops, and the automatic next-quest choice.
/// </summary>
public sealed class ResultStorageTests : ShellTest
{
    /// <summary>
    /// slot is the number of crystal places the weapon has, not an index; the ids fill those places
    /// from the first on.
    /// </summary>
    private static global::Model.UserWeapon Girl(int slot, params int[] crystals) => new()
    {
        weapon_id = 1001, slot = slot, burning_heart = true,
        user_materials = [.. crystals.Select(id => new global::Model.UserMaterial { material_id = id })],
    };

    /// <summary>
    /// Starts quest101 with an empty script and returns the party size, from which the replies size
    /// their per-member arrays.
    /// </summary>
    private int StartParty()
    {
        var (_, session) = BattleFixtures.Load(Host.Engine.Content, "quest101");
        new BattleRunner(new BattleScript([])).Start(session, 1);
        return BattleManager.Data.Players.List.Count;
    }

    /// <summary>A reply carrying everything a win reads; the first member has three slots and one crystal.</summary>
    private static global::Model.BattleResult FullReply(int party) => new()
    {
        no_knock_down = true, all_guard = true, pyrel_drive_finish = true,
        before_ruby = 10, ruby = 5, emerald = 3,
        user_growth = new global::Model.ExpGrowth { before_level = 4, before_exp = 40, exp_difference = 7, level_up_exps = [50, 90] },
        show_boost_gauge = true, before_boost_gauge = 20, boost_gauge = 35,
        lost_flags = [.. Enumerable.Range(0, party).Select(i => i == 0)],
        ranks = [.. Enumerable.Range(0, party).Select(i => party - i)],
        arts_level_up = [.. Enumerable.Range(0, party).Select(_ => true)],
        partner_growths = [.. Enumerable.Range(0, party).Select(_ => new global::Model.ExpGrowth { before_level = 2, before_exp = 9, exp_difference = 4 })],
        material_growths = [new global::Model.MaterialGrowth { exp = 12, growths = [new global::Model.ExpGrowth { before_level = 3, before_exp = 30, level_up_exps = [40] }] }],
        affection_growths = [new global::Model.AffectionGrowth()],
        user_weapons = [Girl(3, 501)],
        first_time_rewards = [new global::Model.QuestReward { item_id = 7, content_name = "初回報酬", quantity = 1 }],
        drop_items = [new global::Model.DropItem { material_id = 501, quantity = 2 }, null!],
        drop_user_weapons = [new global::Model.UserWeapon { weapon_id = 1001, new_arrival = true, limit_break_max = true }],
    };

    [Fact]
    public void A_win_fills_every_record_in_the_reply_s_order()
    {
        var party = StartParty();
        ResultActionTask.SetResponseData(ActionApi.ResultType.Win, FullReply(party));
        var result = BattleManager.Data.Result!;

        Assert.True(result.IsWin);
        // The three achievement flags set in the reply become the codes 1, 2 and 6; codes whose
        // condition was not met are left out.
        Assert.Equal([1, 2, 6], result.Bonuses);
        Assert.Equal((4, 40, 7), (result.Rank.Level, result.Rank.Current, result.Rank.Addition));
        Assert.Equal((10, 5), (result.Ruby.Current, result.Ruby.Addition));
        Assert.Equal((true, 20, 35), (result.Valtor.IsShow, result.Valtor.Before, result.Valtor.After));
        // Emerald first, then the drop list (its hole skipped); the reward has its own list.
        Assert.Equal([(ResultDropItem.Emerald, 0, 3), (0, 501, 2)], result.Drops.Items.Select(i => (i.ItemId, i.MateriaId, i.Count)));
        // The reward is found in Rewards and does not appear among the drop items above.
        Assert.Equal("初回報酬", Assert.Single(result.Drops.Rewards).Name);
        var weapon = Assert.Single(result.Drops.Weapons);
        // The weapon is both newly arrived and at its limit break maximum; the maximum wins as
        // status. The reply's weapon record gives no quantity, so the count stays 0.
        Assert.Equal((1001, DropStatus.Maximum, 0), (weapon.WeaponId, weapon.Status, weapon.Count));

        var first = result.Players[0];
        // Order comes from ranks, which count down from the party size, so the first member gets
        // party itself. The 4 is her partner growth's exp_difference and the 12 her material
        // growth's exp.
        Assert.Equal((true, true, party, true, 2, 4, 12), (first.IsLost, first.BurningHeart, first.Order, first.SkillUp, first.JobLevel, first.JobExpAddition, first.MateriaExpAddition));
        Assert.NotNull(first.Affection);
        // The record refers to the battle's own player object, not to a copy.
        Assert.Same(BattleManager.Data.Players.List[0], first.Battle);
        // Three slots, one crystal: the first is filled from its growth, the two empty ones stay at their defaults.
        Assert.Equal([(501, 3, 30), (0, 0, 0), (0, 0, 0)], first.Materias!.Select(m => (m.MateriaId, m.Level, m.Exp)));
        // The growth list covers the first crystal alone, so an empty place has no level
        // thresholds either.
        Assert.Null(first.Materias![1].NextExp);
        if (party > 1)
        {
            // No weapon record for her: an empty crystal list, no affection, no burning heart.
            var second = result.Players[1];
            Assert.Equal((0, false, false), (second.Materias!.Length, second.Affection is not null, second.BurningHeart));
        }
        BattleManager.End();
    }

    /// <summary>
    /// Losing, retiring and resuming are treated alike: the full reply carries drops and growth in
    /// each case, and they must be left out.
    /// </summary>
    [Theory]
    [InlineData(ActionApi.ResultType.Lose)]
    [InlineData(ActionApi.ResultType.Retire)]
    [InlineData(ActionApi.ResultType.Resume)]
    public void A_battle_not_won_keeps_rank_ruby_valtor_and_losses_but_no_drops_or_growth(ActionApi.ResultType type)
    {
        var party = StartParty();
        ResultActionTask.SetResponseData(type, FullReply(party));
        var result = BattleManager.Data.Result!;

        Assert.False(result.IsWin);
        Assert.Equal((4, 10, 35), (result.Rank.Level, result.Ruby.Current, result.Valtor.After));
        Assert.Empty(result.Drops.Items);
        Assert.Empty(result.Drops.Weapons);
        Assert.Empty(result.Drops.Rewards);
        var first = result.Players[0];
        // These come through without a win, unlike the order, skill and experience checked next.
        Assert.Equal((true, true, true), (first.IsLost, first.BurningHeart, first.Affection is not null));
        Assert.Equal((0, false, 0, 0), (first.Order, first.SkillUp, first.JobLevel, first.MateriaExpAddition));
        // No crystal array is made here, whereas a win gives an empty one when a member has no
        // weapon record. Readers have to tell null from empty.
        Assert.Null(first.Materias);
        BattleManager.End();
    }

    /// <summary>
    /// Even a bare reply yields one record per party member, and lists that are empty rather than
    /// null.
    /// </summary>
    [Fact]
    public void A_reply_without_its_arrays_or_rematch_still_gives_whole_records()
    {
        var party = StartParty();
        ResultActionTask.SetResponseData(ActionApi.ResultType.Win, new global::Model.BattleResult());
        var result = BattleManager.Data.Result!;

        Assert.Equal(party, result.Players.Count);
        Assert.All(result.Players, p => Assert.Empty(p.Materias!));
        Assert.Empty(result.Bonuses);
        Assert.Empty(result.Drops.Items);
        // A missing rematch is replaced by a record that offers nothing, so Rematch can be read
        // without a null check.
        Assert.Equal((false, ""), (result.Rematch.enable, result.Rematch.mode));
        BattleManager.End();
    }

    public static TheoryData<bool, int, bool, bool> NextQuests() => new()
    {
        // first clear, next quests, epilogue pending → shown
        { true, 1, false, true },
        { true, 1, true, false },
        { true, 0, false, false },
        { false, 2, false, false },
    };

    [Theory]
    [MemberData(nameof(NextQuests))]
    public void The_next_quest_choice_opens_by_itself_only_after_a_first_clear_with_quests_and_no_epilogue(bool firstClear, int next, bool epilogue, bool shown)
    {
        StartParty();
        // A user record is put in place first, so the mp carried by the reply can be read back
        // from UserManager.
        UserManager.SetRecord(new global::Model.MyData { id = 7 });
        UserManager.EpilogueName = epilogue ? "ep_0101" : null;
        var state = new SceneState();
        var reply = new global::Model.BattleResult
        {
            rematch_status = new global::Model.RematchStatus
            {
                enable = true, mode = "Normal", is_first_clear = firstClear, mp = 42,
                next_quests = [.. Enumerable.Range(0, next).Select(_ => new global::Model.UserAreaTree())],
            },
        };
        // The scene state is handed over here because the flag that opens the choice is set on it;
        // the other tests leave this argument out.
        ResultActionTask.SetResponseData(ActionApi.ResultType.Win, reply, state);
        Assert.Equal(shown, state.AutoShowNextQuest);
        // The reply's rematch object is kept as it is, not copied.
        Assert.Same(reply.rematch_status, BattleManager.Data.Result!.Rematch);
        Assert.Equal(42, UserManager.Mp);
        // The epilogue name is static and would otherwise still be pending for whatever runs next.
        UserManager.EpilogueName = null;
        BattleManager.End();
    }

    private static FriendPlayer Member(int id) => new(new FriendData(id, $"m{id}", "", 0, [new FriendPartner(1, 1001, 1001, 1001, 0)]));

    [Fact]
    public void Co_op_members_get_their_assist_and_drop_by_place_and_a_member_who_left_is_marked_retreated()
    {
        StartParty();
        var friends = BattleManager.Data.Friend;
        // One shared drop set beforehand on 12 and 15; finding the same object afterwards proves
        // that their drops were not written.
        var kept = new FriendDrop { Item = new ResultDropItem { ItemId = 99 } };
        // The order of adding gives the places: 11 takes message1 and mature_drop1, 12 the second
        // pair, and so on.
        for (var id = 11; id <= 15; id++) friends.Add(Member(id));
        friends.GetFriend(12)!.Drop = kept;
        friends.GetFriend(15)!.Drop = kept;
        var reply = new global::Model.BattleResult
        {
            // 12 left before the end; 15 is a fifth member the reply has no place for.
            room_members = [new global::Model.User { id = 11 }, new global::Model.User { id = 13 }, new global::Model.User { id = 14 }, new global::Model.User { id = 15 }],
            message1 = new global::Model.BattleResult_Message { body = "ありがとう", show_heart = true },
            message2 = new global::Model.BattleResult_Message { body = "またね" },
            mature_drop1 = new global::Model.DropItem { item_id = 5, quantity = 2 },
            mature_drop2 = new global::Model.DropItem { item_id = 6, quantity = 1 },
            mature_drop3 = new global::Model.DropItem(),
        };
        ResultActionTask.SetResponseData(ActionApi.ResultType.Win, reply);

        var (m11, m12, m13, m14, m15) = (friends.GetFriend(11)!, friends.GetFriend(12)!, friends.GetFriend(13)!, friends.GetFriend(14)!, friends.GetFriend(15)!);
        Assert.Equal((true, "ありがとう"), (m11.Assist!.IsHeart, m11.Assist.Message));
        Assert.Equal((5, 2), (m11.Drop!.Item!.ItemId, m11.Drop.Item.Count));
        // 12 is absent from room_members, which marks the retreat, yet the second message still
        // reaches that place.
        Assert.Equal((false, "またね", true), (m12.Assist!.IsHeart, m12.Assist.Message, m12.Data.IsRetreat));
        // mature_drop2 names item 6 for this place, but a member who left keeps the earlier drop.
        Assert.Same(kept, m12.Drop);
        Assert.Null(m13.Drop); // a drop naming nothing is no drop
        // 14 is in the fourth place, for which the reply carries no drop.
        Assert.Null(m14.Drop);
        Assert.False(m13.Data.IsRetreat);
        // Without a place 15 still gets an assist record, with no heart and an empty message, so
        // the page has something to read.
        Assert.Equal((false, ""), (m15.Assist!.IsHeart, m15.Assist.Message));
        Assert.Same(kept, m15.Drop);
        BattleManager.End();
    }

    [Fact]
    public void A_co_op_battle_not_won_leaves_the_members_assists_and_drops_alone()
    {
        StartParty();
        var friends = BattleManager.Data.Friend;
        friends.Add(Member(21));
        ResultActionTask.SetResponseData(ActionApi.ResultType.Lose, new global::Model.BattleResult
        {
            message1 = new global::Model.BattleResult_Message { body = "x" }, mature_drop1 = new global::Model.DropItem { item_id = 5 },
        });
        var member = friends.GetFriend(21)!;
        // The casts give the tuple an object type that the bare nulls can be compared with.
        Assert.Equal((null, null, false), ((object?)member.Assist, (object?)member.Drop, member.Data.IsRetreat));
        BattleManager.End();
    }

    [Fact]
    public void A_co_op_weapon_drop_carries_its_count_and_the_later_status_flag()
    {
        StartParty();
        // The drop names both an item and a weapon, and two status flags are set. The weapon wins
        // over the item, and auto_limit_break wins over new_arrival, giving Reinforce.
        var drop = ResultActionTask.CreateFriendDrop(new global::Model.DropItem
        {
            quantity = 2, item_id = 5, user_weapon = new global::Model.UserWeapon { weapon_id = 1001, new_arrival = true, auto_limit_break = true },
        })!;
        Assert.Null(drop.Item);
        Assert.Equal((1001, 2, DropStatus.Reinforce), (drop.Weapon!.WeaponId, drop.Weapon.Count, drop.Weapon.Status));
        Assert.Null(ResultActionTask.CreateFriendDrop(null));
        // A weapon record without a weapon id does not count as a weapon, so the drop falls back
        // to an item built from the picture id.
        Assert.Equal(7, ResultActionTask.CreateFriendDrop(new global::Model.DropItem { picture_id = 7, user_weapon = new global::Model.UserWeapon() })!.Item!.PictureId);
        BattleManager.End();
    }
}
