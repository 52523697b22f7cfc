/*
 * Checks the guild rules behind the profile as pure functions over hand-built records: which
 * officer buttons a viewed player calls for, when the role lock applies, how roles split into held
 * and free, and how the two tabs are sorted and their rows enabled. Every case is judged from the
 * viewer's side, given as a user id, a saved guild id and a role key. A second class covers the
 * one-page profile's icon index, counters and copied text.
 */
using Model;
using PlayerStatus;
using Vorel.Sort;
using RoleChangeTabooType = PlayerStatus.UI.GuildRoleFilter.RoleChangeTabooType;

namespace Game.Tests.Screens;

public sealed class ProfileGuildRulesTests
{
    /// <summary>
    /// The viewer's own user id. The cases use 20 for another player and 30 for a guild master who
    /// is neither of them.
    /// </summary>
    private const int Me = 10;
    private const int MyGuild = 500;

    /// <summary>
    /// A guildId of 0 gives a user whose guild is null, and masterId is then dropped; this is how
    /// the guildless players are built.
    /// </summary>
    private static UserDetail Viewed(int id, int guildId = 0, int masterId = 0, bool asking = false, GuildRole? role = null) => new()
    {
        user = new User { id = id, name = "x", guild = guildId == 0 ? null : new global::Model.Guild { id = guildId, master_user_id = masterId } },
        guild_join_requesting = asking,
        guild_role = role,
    };

    /// <summary>
    /// Each row gives a case name, the viewed player, the viewer's saved guild id (0 for none), the
    /// viewer's role key and the expected buttons. Being guildless decides between Permission, when
    /// the player has asked to join, and Invite. Inside the viewer's guild the master gets no
    /// buttons, oneself gets Role without Expulsion, and another member gets both as combined
    /// flags. The viewer's own id is tested before guildlessness matters, so a record of oneself
    /// lacking the guild yields None, not Invite.
    /// </summary>
    public static TheoryData<string, UserDetail, int, string?, GuildButton> ButtonCases => new()
    {
        { "no guild of one's own", Viewed(20), 0, "master", GuildButton.None },
        { "a member without office", Viewed(20), MyGuild, "strategist", GuildButton.None },
        { "guildless and asking", Viewed(20, asking: true), MyGuild, "master", GuildButton.Permission },
        { "guildless, not asking", Viewed(20), MyGuild, "sub_master", GuildButton.Invite },
        { "in another guild", Viewed(20, 77, 20), MyGuild, "master", GuildButton.None },
        { "the own guild's master", Viewed(20, MyGuild, 20), MyGuild, "sub_master", GuildButton.None },
        { "oneself as sub-master", Viewed(Me, MyGuild, 30), MyGuild, "sub_master", GuildButton.Role },
        { "oneself as master", Viewed(Me, MyGuild, Me), MyGuild, "master", GuildButton.None },
        { "oneself on a record without the guild", Viewed(Me), MyGuild, "master", GuildButton.None },
        { "another member", Viewed(20, MyGuild, Me), MyGuild, "master", GuildButton.Role | GuildButton.Expulsion },
    };

    /// <summary>
    /// The case name is passed as the assertion's message, so a failure says which situation broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void An_officer_gets_the_buttons_the_viewed_player_calls_for(string what, UserDetail detail, int savedGuild, string? roleKey, GuildButton expected) =>
        Assert.True(expected == GuildActionRules.Buttons(detail, Me, savedGuild, roleKey), what);

    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 3, false)]
    public void The_role_lock_holds_only_a_member_who_has_a_role(bool locked, int roleId, bool expected)
    {
        // A roleId of 0 stands for a member without a role, who stays unlocked even while the lock
        // is on.
        var detail = Viewed(20, MyGuild, Me, role: roleId == 0 ? null : new GuildRole { id = roleId });
        Assert.Equal(expected, GuildActionRules.RoleButtonLocked(detail, locked));
    }

    /// <summary>
    /// The creation times run 2, 3, 1 while ids and numbers run 1, 2, 3, so a sort by date cannot
    /// pass by accident as a sort by id.
    /// </summary>
    private static readonly GuildRole[] Roles =
    [
        new() { id = 1, number = 1, key = "master", name = "M", created_time = 300 },
        new() { id = 2, number = 2, key = "sub_master", name = "S", created_time = 100 },
        new() { id = 3, number = 3, key = "strategist", name = "T", created_time = 200 },
    ];

    [Fact]
    public void Nobody_holding_a_role_leaves_the_held_tab_empty_and_lists_every_role_as_free()
    {
        // With no guild_role on either user, the held list is empty and the free list keeps the
        // order of Roles.
        var (held, free) = GuildActionRules.Split(Roles, [new GuildUser { user_id = 20 }, new GuildUser { user_id = 21 }]);
        Assert.Empty(held);
        Assert.Equal([1, 2, 3], free.Select(r => r.id));

        (held, free) = GuildActionRules.Split(Roles, [new GuildUser { user_id = 21, guild_role = Roles[2] }, new GuildUser { user_id = 20, guild_role = Roles[0] }]);
        // The held list keeps the order in which the users were given, 21 before 20, although 21
        // has the later role; sorting is a separate step. Role 2 alone has no holder and stays
        // free.
        Assert.Equal([21, 20], held.Select(u => u.user_id));
        Assert.Equal([2], free.Select(r => r.id));
    }

    /// <summary>
    /// Only the held master role depends on who the master is: with master id 30 the viewer, 10,
    /// gets no button on it. Another held role or any role on the free tab keeps its button.
    /// </summary>
    [Theory]
    [InlineData(DisplayType.Appointed, "master", Me, true)]
    [InlineData(DisplayType.Appointed, "master", 30, false)]
    [InlineData(DisplayType.Appointed, "sub_master", 30, true)]
    [InlineData(DisplayType.NoAppoint, "master", 30, true)]
    public void Only_the_master_gets_a_button_on_the_held_master_role(DisplayType tab, string key, int masterId, bool expected) =>
        Assert.Equal(expected, GuildActionRules.RowHasButton(tab, new GuildRole { id = 1, key = key }, Me, masterId));

    /// <summary>
    /// RowEnabled depends on the lock only for the Appointed tab. The taboo is chosen apart from
    /// the lock: a held row without a button gives NotAdmin, and rows with one give GuildEventTerm,
    /// even when unlocked as far as that call knows.
    /// </summary>
    [Theory]
    [InlineData(DisplayType.Appointed, true, false, true, RoleChangeTabooType.GuildEventTerm)]
    [InlineData(DisplayType.Appointed, false, true, false, RoleChangeTabooType.NotAdmin)]
    [InlineData(DisplayType.NoAppoint, true, true, true, RoleChangeTabooType.GuildEventTerm)]
    public void Under_the_lock_held_roles_cannot_move_while_free_roles_still_can(DisplayType tab, bool locked, bool enabled, bool hasButton, RoleChangeTabooType taboo)
    {
        Assert.Equal(enabled, GuildActionRules.RowEnabled(tab, locked));
        Assert.Equal(taboo, GuildActionRules.RowTaboo(tab, hasButton));
    }

    [Theory]
    [InlineData(GuildRoleSort.Sort.id, Order.Descending, new[] { 3, 2, 1 })]
    [InlineData(GuildRoleSort.Sort.id, Order.Ascending, new[] { 1, 2, 3 })]
    [InlineData(GuildRoleSort.Sort.getDate, Order.Ascending, new[] { 2, 3, 1 })]
    public void Both_tabs_follow_the_chosen_sort(GuildRoleSort.Sort sort, Order order, int[] ids)
    {
        var model = new GuildRoleSort { sort = sort, order = order };
        // Each holder's user id equals the id of the role held, so one expected array serves both
        // tabs and shows that holders are sorted by their role.
        var held = Roles.Select(r => new GuildUser { user_id = r.id, guild_role = r }).ToArray();
        var (sortedHeld, sortedFree) = GuildActionRules.Sort(held, Roles, model);
        Assert.Equal(ids, sortedFree.Select(r => r.id));
        Assert.Equal(ids, sortedHeld.Select(u => u.user_id));
    }
}

public sealed class OnePageTextTests
{
    /// <summary>
    /// The index is the rarity less one, kept between 0 and 5: rarity 0 would give -1 and becomes
    /// 0, rarity 9 would give 8 and becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(6, 5)]
    [InlineData(9, 5)]
    public void The_class_icon_is_the_rarity_less_one_within_the_six(int rarity, int index) =>
        Assert.Equal(index, PlayerStatus.UI.OnePageText.ClassIconIndex(rarity));

    [Fact]
    public void Counters_follow_the_replys_entries_not_their_class()
    {
        // The records come with class 5 before class 1. Their counts fill the first slots in that
        // same order, and the two slots beyond the records are null; the class id is not used as
        // an index.
        var d = new UserDetail { pvp_records = [new() { pvp_class_id = 5, count = 7 }, new() { pvp_class_id = 1, count = 1200 }], received_thank_you_count = 12345 };
        Assert.Equal(new string?[] { "7回", "1200回", null, null }, PlayerStatus.UI.OnePageText.RankCounts(d, 4));
        Assert.Equal("12,345", PlayerStatus.UI.OnePageText.Thanks(d));
        Assert.Equal("abc,def,gh をコピーしました", PlayerStatus.UI.OnePageText.CopiedText("abc,def,gh"));
    }
}
