/*
 * Checks the small rules behind the game's list screens: deck and role tests, battle gauges,
 * message and room flags, and the filters and sort orders for areas, titles, pictures, missions
 * and guild data. Most tests build records in memory, call one extension or model method and
 * compare ids, so the expected arrays show both what was filtered out and how ties fell. Two rules
 * lean on shared state that must be set first: pictures need installed master data, and room
 * ownership needs the recorded player.
 */
using Model;
using Vorel;
using Vorel.Sort;
using Message = Model.Message;

namespace Game.Tests.Rules;

public class ListRuleTests : RulesFixture
{
    [Fact]
    public void Deck_tests()
    {
        // Positions count from 1, and -1 means the weapon is not in the deck. A position past the
        // end of the slots counts as empty, as position 3 does in the two-slot deck.
        var a = new UserWeapon { id = 1 };
        var deck = new UserDeck { user_weapons = [a, null, new UserWeapon { id = 3, in_depot = true }] };
        Assert.Equal(1, deck.GetPosition(a));
        Assert.Equal(-1, deck.GetPosition(new UserWeapon { id = 9 }));
        Assert.False(deck.IsEmpty(3));
        Assert.True(new UserDeck { user_weapons = [a, null] }.IsEmpty(3));
        Assert.False(deck.IsEdit());
        Assert.True(new UserDeck().IsEdit());
        // The two patterns differ only in the weapon's slot: a job at index 0 with the weapon at
        // index 1 is not equipped, while both at index 0 are.
        Assert.False(new UserDeckPattern { user_weapons = [null, a], user_jobs = [new UserJob()] }.IsEquip());
        Assert.True(new UserDeckPattern { user_weapons = [a, null], user_jobs = [new UserJob()] }.IsEquip());
        Assert.True(new UserDeckPattern { user_weapons = [null, null] }.IsWeaponEmpty());
        Assert.True(new UserDeckPattern().IsWeaponEmpty());
    }

    /// <summary>
    /// Chosen rewards are joined by "or", so an area needs only one of them. The Limited and Lasted
    /// orders act as filters on the schedule type, and the areas that pass keep their list order.
    /// </summary>
    [Fact]
    public void Areas_are_filtered_by_period_and_any_chosen_reward()
    {
        UserArea[] areas =
        [
            new() { id = 1, area = new Area { schedule_type = "LimitedTime", has_item_reward = true } },
            new() { id = 2, area = new Area { schedule_type = "Permanent", has_weapon_reward = true } },
            new() { id = 3, area = new Area { schedule_type = "LimitedTime", has_job_reward = true } },
        ];
        var sort = new EventQuestSort();
        sort.bonuses.UnionWith([Bonus.Job, Bonus.Item]);
        Assert.Equal([1, 3], areas.SortAreas(sort).Select(a => a.id));
        Assert.Equal([1, 3], areas.SortAreas(new EventQuestSort { order = EventQuestSort.Order.Limited }).Select(a => a.id));
        Assert.Equal([2], areas.SortAreas(new EventQuestSort { order = EventQuestSort.Order.Lasted }).Select(a => a.id));
    }

    [Fact]
    public void Titles_pictures_and_mini_missions()
    {
        // Titles 1 and 2 tie on number 5 and fall back to title id. The default sort is descending
        // and turns that tie round as well.
        UserTitle[] titles = [new() { title_id = 1, title = new Title { number = 5 } }, new() { title_id = 2, title = new Title { number = 5 } }, new() { title_id = 3, title = new Title { number = 1 } }];
        Assert.Equal([3, 1, 2], titles.SortIds(new TitleSort { reverse = false }));
        Assert.Equal([2, 1, 3], titles.SortIds(new TitleSort()));

        // A user picture carries only an id here, so its master must be installed first. Picture 9
        // has no master and drops out of both results.
        Install(new MasterDataSet { pictures = [new() { id = 1, sort_order = 2, rarity = 3 }, new() { id = 2, sort_order = 1, rarity = 3 }] });
        UserPicture[] pictures = [new() { picture_id = 1, created_time = 5 }, new() { picture_id = 9 }, new() { picture_id = 2, created_time = 7 }];
        Assert.Equal([2, 1], pictures.SortIds(new PictureSort { order = PictureSort.Order.Rarity }, p => p.picture_id));
        Assert.Equal([2, 1], pictures.SortIds(new PictureSort { order = PictureSort.Order.Get, reverse = true }, p => p.picture_id));

        UserMiniMission[] missions =
        [
            new() { id = 1, mini_mission = new global::Model.MiniMission { sort_order = 1, period = "Daily" } },
            new() { id = 2, cleared = true, mini_mission = new global::Model.MiniMission { sort_order = 50, period = "Weekly", is_event = true } },
        ];
        Assert.Equal([2, 1], missions.SortIds());
        Assert.Equal([1], missions.SortIds(new MiniMissionSort { filter = MiniMissionSort.Filter.Daily }));
        Assert.Equal([2], missions.SortIds(new MiniMissionSort { filter = MiniMissionSort.Filter.Event }));
        Assert.Equal([2], missions.CleardIds());
    }

    /// <summary>
    /// The role tests are callable on a null role, which answers false to each but IsNone. Keys are
    /// compared with case, so "Master" does not match, and an id of -1 marks the member-removal
    /// entry.
    /// </summary>
    [Fact]
    public void Role_tests_are_exact()
    {
        GuildRole? none = null;
        Assert.False(none.IsMaster() || none.IsSubMaster() || none.IsAdmin() || none.IsMemberRemove());
        Assert.True(none.IsNone());
        Assert.False(new GuildRole { key = "Master" }.IsMaster());
        Assert.True(new GuildUser { guild_role = new GuildRole { key = "sub_master" } }.IsAdmin());
        Assert.True(new GuildRole { id = -1 }.IsMemberRemove());
    }

    /// <summary>
    /// The gauge is rate × count × 0.998: half HP gives 0.5 × 3 × 0.998 = 1.497. The factor keeps a
    /// full enemy at 2.994, so the whole part, its remaining lives, is 2 and not 3.
    /// </summary>
    [Theory]
    [InlineData(500, 1.497f, 1)]
    [InlineData(1000, 2.994f, 2)]
    [InlineData(0, 0f, 0)]
    public void Guild_battle_gauges(long hp, float gauge, int life)
    {
        var enemy = new GuildBattleEnemy { hp = hp, max_hp = 1000, gauge_count = 3 };
        Assert.Equal(gauge, enemy.HpGauge(), 3);
        Assert.Equal(life, enemy.Life());
    }

    /// <summary>
    /// A zero maximum must give 0 and not a division result. The 5 of 10 case guards against
    /// integer division, which would give 0 where 0.5 is due.
    /// </summary>
    [Fact]
    public void Guild_battle_rates_with_a_zero_maximum_are_zero()
    {
        var enemy = new GuildBattleEnemy { hp = 5, max_hp = 0, gauge_count = 0 };
        Assert.Equal((0f, 0f, 0), (enemy.HpRate(), enemy.HpGauge(), enemy.Life()));
        Assert.Equal(0.5f, new GuildBattleEnemy { hp = 5, max_hp = 10 }.HpRate());
    }

    [Fact]
    public void Messages_rooms_and_serial_codes()
    {
        Assert.Equal(12, new Message { weapon_id = 12 }.WeaponId());
        Assert.True(new Message { message_type = "Footprint" }.IsSafe());
        Assert.False(new Message { class_name = "GuildMessage" }.IsSafe());
        // IsOwner compares the room's owner with this recorded player, so the record must be set
        // before the call. A room without an owner user answers false.
        UserManager.SetRecord(new MyData { id = 7 });
        Assert.True(new Room { owner_user = new User { id = 7 } }.IsOwner());
        Assert.False(new Room().IsOwner());
        Assert.StartsWith("呪文ブキダスは", new UseSerialCodeResult { error_reason = "Expired", error_message = "server" }.ErrorMessage());
        Assert.Equal("server", new UseSerialCodeResult { error_reason = "", error_message = "server" }.ErrorMessage());
        Assert.True(new EventTop { frame_type = "RewardCompleted" }.IsRewardComplatedFlame());
        Assert.True(new global::Model.Guild { join_type = 2 }.IsManualJoin());
    }

    [Fact]
    public void Guild_lists_order_by_the_chosen_key()
    {
        GuildUser[] members =
        [
            new() { user_id = 1, contribution = 5, user = new User { accessed_time = 100 }, guild_role = new GuildRole { id = 3 } },
            new() { user_id = 2, contribution = 5, user = new User { accessed_time = 300 } },
            new() { user_id = 3, contribution = 9, user = new User { accessed_time = 200 } },
        ];
        // Contribution sorts high to low, so 9 leads, and the tie at 5 leaves member 1 before
        // member 2. Login likewise puts the latest access time first.
        Assert.Equal([3, 1, 2], members.SortIds(new GuildMemberSort()));
        Assert.Equal([2, 3, 1], members.Sort(new GuildMemberSort { category = GuildMemberSort.Category.Login }).Select(m => m.user_id));
        Assert.Equal([1, 2, 3], members.SortIds(new GuildMemberSort { category = GuildMemberSort.Category.Power }));

        GuildRole[] roles = [new() { id = 3, number = 1, created_time = 5 }, new() { id = 4, number = 2, created_time = 9 }, new() { id = 5, number = 3, created_time = 1 }];
        // The member list decides which roles are appointed: only role 3 is held by someone.
        // Without the flag the result is the roles nobody holds, 4 and 5.
        Assert.Equal([3], roles.Sort(new GuildRoleSort { appointed = true }, members).Select(r => r.id));
        Assert.Equal([4, 5], roles.Sort(new GuildRoleSort { order = Order.Ascending, sort = GuildRoleSort.Sort.id }, members).Select(r => r.id));

        global::Model.Guild[] guilds = [new() { id = 1, rank_code = "a" }, new() { id = 2, rank_code = "ss" }, new() { id = 3, rank_code = "zz" }];
        // Rank codes follow a ranking and not the alphabet: "ss" beats "a", and "zz" goes last.
        Assert.Equal([2, 1, 3], guilds.Sort(new SearchGuildSort { sort = SearchGuildSort.Sort.rank }).Select(g => g.id));

        GuildEmblem[] emblems =
        [
            new() { id = 1, level = 2, emblem = new Emblem { position = 1, battle_type = "all", emblem_effects = [new() { parameter_type = "HP", element_id = 1 }] } },
            new() { id = 2, level = 5, emblem = new Emblem { position = 2, battle_type = "guild_battle", emblem_effects = [new() { parameter_type = "Attack", element_id = 2 }] } },
        ];
        var filter = new GuildEmblemSortFilter { range = 4 };
        Assert.Equal([2], emblems.Filter(filter).Select(e => e.id));
        // The filter object is reused, so the range of 4 must be cleared first; left in place it
        // would still shut out emblem 1.
        filter.Reset();
        filter.effectType = 8;
        Assert.Equal([1], emblems.Filter(filter).Select(e => e.id));
        filter.Reset();
        Assert.Equal([2, 1], emblems.Filter(filter).Sort(filter).Select(e => e.id));
    }
}
