/*
 * Checks the small derived properties of item, material, quest, rematch, reward and guild records.
 * Some are computed from the record's own fields, such as stars or entry types. Others look up the
 * master tables, which are static and shared, so those tests install a MasterDataScope first and
 * its disposal at the end of the test clears them again.
 */
using Model;

namespace Game.Tests.Model;

// The item screen's namespace Item would hide the type imported above.
using Item = global::Model.Item;

public class ItemQuestAndRewardTests
{
    /// <summary>
    /// Zero and negative icon ids both count as missing; only a positive one overrides the item's
    /// own id.
    /// </summary>
    [Theory]
    [InlineData(0, 2000, 2000)]
    [InlineData(-1, 2000, 2000)]
    [InlineData(3005, 2000, 3005)]
    public void An_item_without_icon_id_uses_its_own_id(int textureId, int id, int expected) =>
        Assert.Equal(expected, new Item { id = id, texture_id = textureId }.LoadTextureID);

    /// <summary>
    /// The lower-case row shows that case matters. ArtsLevelUp ends in the same letters as LevelUp,
    /// so a suffix or substring test would set two flags at once.
    /// </summary>
    [Theory]
    [InlineData("Item::Ruby", true, false, false, false)]
    [InlineData("item::ruby", false, false, false, false)]
    [InlineData("Item::LimitBreak", false, true, false, false)]
    [InlineData("Item::ArtsLevelUp", false, false, true, false)]
    [InlineData("Item::LevelUp", false, false, false, true)]
    [InlineData(null, false, false, false, false)]
    public void Item_kinds_compare_exactly(string? type, bool ruby, bool limitBreak, bool arts, bool levelUp)
    {
        var item = new Item { type = type, id = 7 };
        Assert.Equal((ruby, limitBreak, arts, levelUp), (item.IsRuby, item.IsLimitBreak, item.IsArtsLevelUp, item.IsLevelUp));
        // The item record alone has no owned quantity set, and its Amount reads 0.
        Assert.Equal((7, 0), (item.ID, item.Amount));
    }

    [Fact]
    public void A_crystal_reports_its_master_to_the_filters_and_zeros_without_one()
    {
        var crystal = new UserMaterial { material_id = 3 };
        // This must run before the scope below exists: with no master to find, the getters fall
        // back to zeros and false rather than throwing.
        Assert.Equal((0, 0, 0, false), (crystal.GetCheckEffectType(), crystal.GetCheckElementID(), crystal.GetCheckWeaponType(), crystal.GetCheckEffectConditional()));

        var master = new Material { id = 3, parameter_type = "Special", element_id = 2, weapon_type_id = 5, conditional_parameter = true };
        // The crystal is not rebuilt, so the new values show that its master is looked up by
        // material_id at the time of the call and that an earlier miss is not remembered.
        using var scope = new MasterDataScope(new MasterDataSet { materials = [master] });
        Assert.Equal((64, 2, 5, true), (crystal.GetCheckEffectType(), crystal.GetCheckElementID(), crystal.GetCheckWeaponType(), crystal.GetCheckEffectConditional()));
    }

    /// <summary>
    /// Three stars need every result to be perfect_win, two need every one to be some kind of win,
    /// and one needs at least one win. An empty or null list has no result that breaks the rule, so
    /// it gives 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "perfect_win", "perfect_win" }, 3)]
    [InlineData(new[] { "perfect_win", "win" }, 2)]
    [InlineData(new[] { "win", "lose" }, 1)]
    [InlineData(new[] { "lose", "draw" }, 0)]
    [InlineData(new string[0], 3)]
    [InlineData(null, 3)]
    public void Stars_of_a_quest_from_its_difficulty_results(string[]? results, int stars)
    {
        var quest = new UserQuest { user_quest_difficulties = results?.Select(r => new UserQuestDifficulty { result = r }).ToArray() };
        Assert.Equal(stars, quest.StarCount);
    }

    /// <summary>
    /// Names are matched with their case, so multiFriend gives None. Among the Multi modes only
    /// MultiFriend leads to Friend; the guest and plain forms lead to Random.
    /// </summary>
    [Theory]
    [InlineData("MultiFriend", global::Quest.EntryType.Friend)]
    [InlineData("MultiGuest", global::Quest.EntryType.Random)]
    [InlineData("Multi", global::Quest.EntryType.Random)]
    [InlineData("multiFriend", global::Quest.EntryType.None)]
    [InlineData("Event", global::Quest.EntryType.Single)]
    [InlineData("Normal", global::Quest.EntryType.Single)]
    [InlineData("Pvp", global::Quest.EntryType.None)]
    [InlineData(null, global::Quest.EntryType.None)]
    public void A_rematch_mode_gives_the_quest_entry_type(string? mode, global::Quest.EntryType expected)
    {
        var status = new RematchStatus { mode = mode };
        Assert.Equal(expected, status.GetQuestEntryType());
        Assert.Equal(mode == "Pvp", status.IsModePvP);
        // No row sets a deck, so this must be false whatever the mode.
        Assert.False(status.HasDeck);
    }

    [Fact]
    public void A_weapon_reward_resolves_by_content_id_or_else_by_picture_id()
    {
        using var scope = new MasterDataScope(new Weapon { id = 10 }, new Weapon { id = 20 });
        // Both ids exist in the master here, so the result 10 proves that content_id wins. In the
        // next two checks it is zero or not given, and the picture id 20 is used.
        Assert.Equal(10, new RiderRewardContent { type = "Weapon", content_id = 10, texture_id = 20 }.ContentWeaponData!.id);
        Assert.Equal(20, new EventScoreReward { type = "Weapon", content_id = 0, texture_id = 20 }.ContentWeaponData!.id);
        Assert.Equal(20, new PvpRankingRewardContent { content_type = "Weapon", content_texture_id = 20 }.ContentWeaponData!.id);
        // Weapon 10 exists, but the type is not Weapon, so no lookup result may appear. The next
        // check has the right type and an unknown id, which gives null instead of an exception.
        Assert.Null(new EventRankingRewardContent { type = "Item", content_id = 10 }.ContentWeaponData);
        Assert.Null(new EventRankingRewardContent { type = "Weapon", content_id = 99 }.ContentWeaponData);
    }

    [Fact]
    public void Guild_names_come_from_the_master_tables()
    {
        var set = new MasterDataSet
        {
            guild_plan_types = [new GuildPlanType { id = 1, name = "まったり" }],
            guild_join_types = [new GuildJoinType { id = 2, name = "承認制" }],
            guild_active_times = [new GuildActiveTime { id = 1, name = "朝" }, new GuildActiveTime { id = 2, name = "昼" }, new GuildActiveTime { id = 3, name = "夜" }],
        };
        using var scope = new MasterDataScope(set);
        // The time ids are given as 3, 1 but the joined names come out as 1, 3: the order follows
        // the master table, not the record.
        var guild = new global::Model.Guild { plan_type = 1, join_type = 2, active_time_ids = [3, 1] };
        Assert.Equal("まったり", guild.PlanTypeName);
        Assert.Equal("承認制", guild.JoinTypeName);
        Assert.Equal("朝･夜", guild.ActiveTimeNames);
        Assert.Null(global::Model.Guild.GetPlanTypeName(9));
        Assert.Null(global::Model.Guild.GetJoinTypeName(9));
        Assert.Equal("指定なし", global::Model.Guild.GetActiveTimeNames(null));
        Assert.Equal("指定なし", global::Model.Guild.GetActiveTimeNames([]));
        // Ids that are all unknown end in the same text as null or an empty list, not in an empty
        // string.
        Assert.Equal("指定なし", global::Model.Guild.GetActiveTimeNames([7, 8]));
    }
}
