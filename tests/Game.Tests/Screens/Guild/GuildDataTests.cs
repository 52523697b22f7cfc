/*
 * Feeds replies into a GuildData through its Set methods and checks the state, sorted id lists and
 * countdowns derived from them. Each test works on its own _data, while the player's record is
 * reached through UserManager, where some replies also write the Platinum amount. Timers are
 * tested by letting time pass with Wait and reading the seconds left. Sort and filter settings are
 * changed on _data before the matching sort method is called.
 */
using Game.Tests.Data;
using Guild;
using Model;
using Vorel;
using Vorel.Sort;
using Xunit;
using Timer = Vorel.Timer;

namespace Game.Tests.Screens.Guild;

public sealed class GuildDataTests : DataTest
{
    private readonly GuildData _data = new();

    /// <summary>
    /// xUnit creates the class anew for each test case, so this puts the player back before each
    /// one. The 40 Platinum is the starting amount that later checks rely on.
    /// </summary>
    public GuildDataTests() => UserManager.SetMyData(new MyData
    {
        id = 7,
        platinum_amount = 40,
        current_area = new Area { color_code = "#336699" },
        leader_user_weapon = new UserWeapon { id = 55, hp = 100, max_hp = 100, lp = 10 },
    });

    /// <summary>
    /// Minus one means stopped and 0 means run out. With 10 seconds and 3.9 waited, 3 whole seconds
    /// have passed and 7 are left; with 1 second and 1.0 waited the result is 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, -1)] // stopped
    [InlineData(-5, 0.0, -1)]
    [InlineData(1, 0.0, 1)]
    [InlineData(1, 0.9, 1)] // elapsed seconds are rounded down
    [InlineData(1, 1.0, 0)]
    [InlineData(10, 3.9, 7)]
    [InlineData(10, 100.0, 0)] // never below 0 once made from a second or more
    public void A_timer_made_from_under_a_second_is_stopped_else_it_counts_whole_elapsed_seconds_down_to_zero(int seconds, double waited, int left)
    {
        var timer = Timer.FromSeconds(seconds);
        Wait(waited);
        Assert.Equal(left, timer.TimeLeftSeconds);
        Assert.Equal(-1, default(Timer).TimeLeftSeconds); // never made
    }

    /// <summary>
    /// The lock needs the start timer at -1 and the end timer above 0. With start 30, end 600 and
    /// 31 seconds waited, the start timer reads 0 and the end timer 569, so the roles stay
    /// unlocked.
    /// </summary>
    [Theory]
    [InlineData(0, 600, 0.0, true)]
    [InlineData(-3, 600, 599.5, true)]
    [InlineData(0, 600, 600.0, false)] // the end countdown running out ends the lock at once
    [InlineData(30, 600, 0.0, false)]
    [InlineData(30, 600, 31.0, false)] // a start countdown that runs out gives 0, not -1: no lock before the next reply
    [InlineData(0, 0, 0.0, false)]
    public void Roles_are_locked_only_while_the_start_countdown_is_stopped_and_the_end_one_has_time_left(int start, int end, double waited, bool locked)
    {
        _data.SetMyGuild(new MyGuild { locked_role_start_time_left = start, locked_role_end_time_left = end });
        Wait(waited);
        Assert.Equal(locked, _data.IsLockedRole());
    }

    [Fact]
    public void The_battle_countdowns_follow_each_reply_and_a_clear_stops_them_but_keeps_the_last_prayer()
    {
        // The reply's platinum_amount replaces the player's 40, which is checked below.
        _data.SetMyGuild(new MyGuild { battle_time_left = 0, time_until_next_battle = 3600, platinum_amount = 12 });
        Assert.False(_data.IsOpenGuildBattle());
        Wait(100);
        Assert.Equal(3500, _data.NextBattleTimer.TimeLeftSeconds);
        Assert.Equal(12, UserManager.Platinum);

        _data.SetMyGuild(new MyGuild { battle_time_left = 900 });
        Assert.True(_data.IsOpenGuildBattle());
        Assert.Equal(900, ServerTimers.SecondsLeft(TimerName.GuildBattleEnd)); // the same end, by name, for other screens
        // A status reply moves the same end countdown as the guild reply: 0 stops the 900 seconds
        // set above, on _data and under the shared name.
        _data.SetGuildBattleStatus(new GuildBattleStatus { time_left = 0 });
        Assert.False(_data.IsOpenGuildBattle());
        Assert.False(ServerTimers.IsRunning(TimerName.GuildBattleEnd));

        var pray = new GuildBattlePrayResult { current_guild_battle_point = 3 };
        _data.SetGuildBattlePrayResult(pray);
        // The prayer's points are also written into the guild already held.
        Assert.Equal(3, _data.MyGuild!.guild_battle_point);
        // Opens the battle again and moves the colour filter off its starting value, so that Clear
        // has a running countdown and a changed setting to undo.
        _data.SetGuildBattleStatus(new GuildBattleStatus { time_left = 60 });
        _data.GuildEmblemSortFilter.emblemColor = 8;
        _data.Clear();
        Assert.False(_data.IsOpenGuildBattle());
        Assert.Null(_data.MyGuild);
        Assert.Same(pray, _data.GuildBattlePrayResult);
        Assert.Equal(1, _data.GuildEmblemSortFilter.emblemColor);
        Assert.Null(_data.GetRandomLobbyCharacter());
    }

    [Fact]
    public void A_lobby_character_is_drawn_only_from_the_lobby_category()
    {
        _data.SetMyGuild(new MyGuild { characters = [new GuildCharacter { id = 1, category = "Shop" }, new GuildCharacter { id = 2, category = "Lobby" }] });
        // Repeated because one lucky draw would prove little: an even draw over both characters
        // would pick 2 five times running only once in 32.
        for (var i = 0; i < 5; i++) Assert.Equal(2, _data.GetRandomLobbyCharacter()!.id);
    }

    private static GuildUser Member(int id, int contribution, GuildRole? role = null) => new() { user_id = id, contribution = contribution, guild_role = role };

    /// <summary>
    /// Members 1 and 2 tie at 50 and stay in that order both ways. Ascending is therefore not the
    /// descending list reversed, which would give 4, 2, 1, 3.
    /// </summary>
    [Theory]
    [InlineData(Order.Descending, new[] { 3, 1, 2, 4 })]
    [InlineData(Order.Ascending, new[] { 4, 1, 2, 3 })]
    public void Members_with_equal_contributions_keep_the_replys_order_either_way(Order order, int[] expected)
    {
        _data.SetGuildUserList(new GuildUserList { guild_users = [Member(1, 50), Member(2, 50), Member(3, 90), Member(4, 10)] });
        _data.GuildMemberSort.order = order;
        Assert.Equal(expected, _data.SortGuildUserIds());
        Assert.Equal(expected, _data.SortedGuildUserIds);
    }

    /// <summary>
    /// With appointed set, only roles held by a listed member remain; without it, only those held
    /// by nobody. Before a member list arrives no role counts as held, so the first tab is empty
    /// and the other has all three.
    /// </summary>
    [Theory]
    [InlineData(true, false, new int[0])]
    [InlineData(false, false, new[] { 10, 11, 12 })]
    [InlineData(true, true, new[] { 11 })]
    [InlineData(false, true, new[] { 10, 12 })]
    public void The_role_tabs_keep_roles_held_by_a_member_or_by_none(bool appointed, bool withMembers, int[] expected)
    {
        GuildRole Role(int id) => new() { id = id, number = id };
        _data.SetMyGuild(new MyGuild { guild_roles = [Role(10), Role(11), Role(12)] });
        // Member 2 has no role at all, which the lookup has to tolerate.
        if (withMembers) _data.SetGuildUserList(new GuildUserList { guild_users = [Member(1, 0, Role(11)), Member(2, 0)] });
        _data.GuildRoleSort.appointed = appointed;
        Assert.Equal(expected, _data.GetGuildRoleIds());
    }

    private static GuildEmblem Emblem(int id, int position, int level) => new() { id = id, level = level, emblem = new Emblem { position = position } };

    /// <summary>
    /// Position p answers to the bit 1 shifted left by p: position 2 is 4, position 3 is 8 and
    /// position 4 is 16. So 4 | 16 keeps positions 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4 })] // "all": no narrowing
    [InlineData(4, new[] { 2 })] // blue: position 2
    [InlineData(8, new[] { 3 })] // green: position 3
    [InlineData(4 | 16, new[] { 2, 4 })]
    [InlineData(1 | 8, new[] { 1, 2, 3, 4 })] // bit 0 set wins
    public void The_colour_filter_keeps_emblems_whose_position_bit_it_shares(int colours, int[] positions)
    {
        _data.SetGuildEmblemList(new GuildEmblemList { guild_emblems = [Emblem(1, 1, 1), Emblem(2, 2, 1), Emblem(3, 3, 1), Emblem(4, 4, 1)] });
        _data.GuildEmblemSortFilter.emblemColor = colours;
        Assert.Equal(positions, _data.SortGuildEmblemIds().Select(id => _data.FindGuildEmblemById(id)!.emblem!.position));
    }

    [Fact]
    public void Equipped_emblems_come_first_even_when_they_would_sort_last_and_point_at_the_owned_records()
    {
        // The equipped entry arrives with only its id, and a null stands for an empty place. The
        // emblem list that follows must swap the first for the owned record and leave the null
        // alone.
        _data.SetMyGuild(new MyGuild { guild_detail = new global::Model.GuildDetail { guild_emblems = [new GuildEmblem { id = 3 }, null!] } });
        _data.SetGuildEmblemList(new GuildEmblemList { guild_emblems = [Emblem(1, 1, 5), Emblem(2, 2, 9), Emblem(3, 3, 1)] });
        // By level, highest first, the order would be 2, 1, 3 (9, 5, 1); being equipped lifts 3 to
        // the front.
        Assert.Equal([3, 2, 1], _data.SortGuildEmblemIds());
        Assert.Same(_data.FindGuildEmblemById(3), _data.MyGuild!.guild_detail!.guild_emblems![0]);
        Assert.Null(_data.MyGuild.guild_detail.guild_emblems[1]);

        // The new level must also be visible through the equipped entry, so the two must not drift
        // apart after an investment.
        _data.SetGuildInvestResult(new GuildInvestResult { item = new global::Model.Item { id = global::Model.Item.Platinum }, remaining_amount = 4, guild_emblems = [Emblem(3, 3, 2), Emblem(99, 1, 1)] });
        Assert.Equal(2, _data.MyGuild.guild_detail.guild_emblems[0].level);
        Assert.Null(_data.FindGuildEmblemById(99)); // not owned: ignored
        Assert.Equal(4, UserManager.Platinum);
    }

    /// <summary>
    /// The item paid with decides where the remainder goes. Platinum turns the player's 40 into 4
    /// and leaves the stock at 5; item 3001 turns the stock into 2 and leaves the 40.
    /// </summary>
    [Theory]
    [InlineData(global::Model.Item.Platinum, 4, 5)] // paid with Platinum: the player's amount, not the storage
    [InlineData(3001, 40, 2)]
    public void An_investment_leaves_its_remaining_amount_on_the_player_or_in_the_storage(int item, int platinum, int stored)
    {
        _data.SetGuildSharedItemList(new GuildSharedItemList { guild_shared_items = [new GuildSharedItem { item_id = 3001, quantity = 5 }] });
        _data.SetGuildEmblemList(new GuildEmblemList { guild_emblems = [] });
        var remaining = item == global::Model.Item.Platinum ? 4 : 2;
        _data.SetGuildInvestResult(new GuildInvestResult { item = new global::Model.Item { id = item }, remaining_amount = remaining });
        Assert.Equal(platinum, UserManager.Platinum);
        Assert.Equal(stored, _data.FindGuildSharedItemByItemId(3001)!.quantity);
    }

    [Fact]
    public void The_reinforce_items_are_platinum_always_and_the_guild_item_only_when_the_storage_holds_it()
    {
        _data.SetMyGuild(new MyGuild { guild_reinforce_item_id = 3001, platinum_amount = 40 });
        // The guild names item 3001, but no storage list has arrived yet, so only Platinum is
        // offered.
        Assert.Equal([global::Model.Item.Platinum], _data.GetEmblemReinforceItems().Select(i => i.item_id));
        _data.SetGuildSharedItemList(new GuildSharedItemList { guild_shared_items = [new GuildSharedItem { item_id = 3001, quantity = 6, name = "x" }] });
        Assert.Equal([(global::Model.Item.Platinum, 40), (3001, 6)], _data.GetEmblemReinforceItems().Select(i => (i.item_id, i.quantity)));
        // False reports that the storage holds no such item.
        Assert.False(_data.UpdateGuildSharedItemQuantity(5, 1));
        Assert.True(_data.UpdateGuildSharedItemQuantity(3001, 1));
    }

    /// <summary>
    /// The guild's setting is matched against texture_id, not id: 22 belongs to wallpaper 2. The
    /// others follow in the reply's order.
    /// </summary>
    [Theory]
    [InlineData(22, new[] { 2, 1, 3 })]
    [InlineData(99, new[] { 1, 2, 3 })] // none in use: the reply's order
    public void The_wallpaper_in_use_comes_first(int inUse, int[] expected)
    {
        _data.SetMyGuild(new MyGuild { guild_detail = new global::Model.GuildDetail { guild_background_texture_id = inUse } });
        _data.SetGuildBackgroundList(new GuildBackgroundList
        {
            guild_backgrounds = [new GuildBackground { id = 1, texture_id = 21 }, new GuildBackground { id = 2, texture_id = 22 }, new GuildBackground { id = 3, texture_id = 23 }],
        });
        Assert.Equal(expected, _data.SortBackgroundIds());
    }

    /// <summary>
    /// The flag falls only when the list runs empty: removing 5 leaves 6 waiting and the flag set.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, true)]
    [InlineData(new[] { 5, 6 }, false)]
    public void Removing_the_last_join_request_clears_the_flag(int[] removed, bool stillHas)
    {
        _data.SetMyGuild(new MyGuild { has_guild_join_requests = true });
        _data.SetGuildJoinRequestList(new GuildJoinRequestList { guild_join_requests = [new GuildJoinRequest { user = new User { id = 5 } }, new GuildJoinRequest { user = new User { id = 6 } }] });
        foreach (var id in removed) _data.RemoveJoinRequestUser(id);
        Assert.Equal(stillHas, _data.MyGuild!.has_guild_join_requests);
        Assert.Equal(2 - removed.Length, _data.GuildJoinRequestList!.guild_join_requests!.Length);
    }

    /// <summary>
    /// The code "zz" is unknown and counts as zero, below "d", so guild 1 comes last when
    /// descending and first when ascending.
    /// </summary>
    [Theory]
    [InlineData(Order.Descending, new[] { 2, 3, 1 })]
    [InlineData(Order.Ascending, new[] { 1, 3, 2 })]
    public void Found_guilds_by_rank_letter_put_unknown_letters_at_zero(Order order, int[] expected)
    {
        _data.SetGuildSearchResult(new GuildSearchResult
        {
            guilds = [new global::Model.Guild { id = 1, rank_code = "zz" }, new global::Model.Guild { id = 2, rank_code = "ss" }, new global::Model.Guild { id = 3, rank_code = "d" }],
        });
        _data.SearchGuildSort.sort = SearchGuildSort.Sort.rank;
        _data.SearchGuildSort.order = order;
        Assert.Equal(expected, _data.SortSearchGuildIds());
    }
}
