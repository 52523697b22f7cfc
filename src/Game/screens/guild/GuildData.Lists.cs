/*
 * Keeps the guild scene's list replies and turns them into the id arrays its list screens show. A
 * setter stores a reply; a sort method reads it through Rows, which treats a missing list as
 * empty, puts it in order under the current settings, then both keeps and returns the ids; the
 * Find methods turn an id back into its row. Setters and removals leave the kept id arrays as they
 * were, so a sort has to run after either. An emblem can sit both in the owned list and among the
 * guild's equipped ones, so changes to the owned list are followed by SyncGuildEmblems.
 */
using Model;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.Extension;

namespace Guild;

// Lists, lookups, sorts and filters: list screens ask for ids in display order and look each row up by id.
// Every order is stable: equal keys keep the reply's order.
public sealed partial class GuildData
{
    public void SetGuildUserList(GuildUserList list) => GuildUserList = list;
    public void SetGuildInviteList(GuildInviteList list) => GuildInviteList = list;
    public void SetGuildInviteWaitingUserList(GuildInviteWaitingUserList list) => GuildInviteWaitingUserList = list;
    public void SetGuildJoinRequestList(GuildJoinRequestList list) => GuildJoinRequestList = list;
    public void SetGuildSearchResult(GuildSearchResult result) => GuildSearchResult = result;
    public void SetGuildTitleList(GuildTitleList list) => GuildTitleList = list;
    public void SetGuildBackgroundList(GuildBackgroundList list) => GuildBackgroundList = list;
    public void SetGuildSharedItemList(GuildSharedItemList list) => GuildSharedItemList = list;

    /// <summary>
    /// The roles go to MyGuild because FindGuildRoleById and GetGuildRoles read them there, not
    /// from the member list. With no guild loaded the members are still kept and the roles are
    /// dropped.
    /// </summary>
    public void SetGuildUserListWithRoles(GuildUserListWithRoles list)
    {
        GuildUserList = list;
        if (MyGuild is not null) MyGuild.guild_roles = list.guild_roles;
    }

    public void SetGuildEmblemList(GuildEmblemList list)
    {
        // Stored before the sync, which looks each equipped emblem up in this very list.
        GuildEmblemList = list;
        SyncGuildEmblems();
    }

    // ---- lookups: the first match in reply order, none for a list never loaded ----

    private static T? First<T>(T[]? list, Func<T, bool> match) where T : class =>
        list?.FirstOrDefault(x => x is not null && match(x));

    public GuildUser? FindGuildUserByUserId(int id) => First(GuildUserList?.guild_users, u => u.user_id == id);
    /// <summary>
    /// A member without a role gives null here, and null equals no int, so she is not matched even
    /// for id 0.
    /// </summary>
    public GuildUser? FindGuildUserByGuildRoleId(int id) => First(GuildUserList?.guild_users, u => u.guild_role?.id == id);
    public GuildUser? FindGuildUserByMaster() => First(GuildUserList?.guild_users, u => u.IsMaster());
    public GuildRole? FindGuildRoleById(int id) => First(MyGuild?.guild_roles, r => r.id == id);
    public GuildTitle? FindGuildTitleById(int id) => First(GuildTitleList?.guild_titles, t => t.id == id);
    public GuildEmblem? FindGuildEmblemById(int id) => First(GuildEmblemList?.guild_emblems, e => e.id == id);
    public Model.Guild? FindSearchGuildByGuildId(int id) => First(GuildSearchResult?.guilds, g => g.id == id);
    /// <summary>
    /// The id is the nested user's; a row without a user is passed over.
    /// </summary>
    public GuildInviteWaitingUser? FindGuildInviteWaitingUserByUserId(int id) => First(GuildInviteWaitingUserList?.guild_invite_waiting_users, u => u.user?.id == id);
    public GuildBackground? FindGuildBackgroundById(int id) => First(GuildBackgroundList?.guild_backgrounds, b => b.id == id);
    public GuildSharedItem? FindGuildSharedItemByItemId(int id) => First(GuildSharedItemList?.guild_shared_items, i => i.item_id == id);
    /// <summary>
    /// Searches the reply's second array, item_quantities, not the storage rows that
    /// FindGuildSharedItemByItemId searches.
    /// </summary>
    public ItemQuantity? FindGuildSharedGiveItemQuantity(int id) => First(GuildSharedItemList?.item_quantities, q => q.item_id == id);

    // ---- sort keys and the emblem filter, under the current settings ----

    public int SortGuildMember(GuildUser member) => Key(GuildMemberSort.category switch
    {
        GuildMemberSort.Category.Contribute => member.contribution,
        GuildMemberSort.Category.Days => member.belonging_day_count,
        GuildMemberSort.Category.Rank => member.user?.rank ?? 0,
        GuildMemberSort.Category.Login => member.user?.accessed_time ?? 0,
        GuildMemberSort.Category.Power => member.user_weapon_total_battle_power,
        _ => 0,
    });

    /// <summary>
    /// The "id" setting orders by the role's number, not by its id. A setting not listed gives
    /// every role the key 0, which leaves them in reply order.
    /// </summary>
    public int SortGuildRole(GuildRole role) => GuildRoleSort.sort switch
    {
        GuildRoleSort.Sort.getDate => role.created_time,
        GuildRoleSort.Sort.id => role.number,
        _ => 0,
    };

    public int SortGuildEmblem(GuildEmblem emblem) => GuildEmblemSortFilter.sort switch
    {
        EmblemSort.level => emblem.level,
        EmblemSort.getDate => emblem.created_time,
        _ => 0,
    };

    /// <summary>
    /// Rank is compared through the number SortRankNumber makes of the code, as the key has to be
    /// an int.
    /// </summary>
    public int getSerachGuildSortLevel(Model.Guild guild) => SearchGuildSort.sort switch
    {
        SearchGuildSort.Sort.rank => guild.rank_code.SortRankNumber(),
        SearchGuildSort.Sort.member => guild.member_count,
        SearchGuildSort.Sort.level => guild.level,
        SearchGuildSort.Sort.date => guild.created_time,
        _ => 0,
    };

    public int SortInviteUser(GuildInviteWaitingUser user) => SearchMemberSort.sort switch
    {
        SearchMemberSort.Sort.postDate => user.updated_time,
        SearchMemberSort.Sort.rank => user.user?.rank ?? 0,
        SearchMemberSort.Sort.power => user.user_weapon_total_battle_power,
        SearchMemberSort.Sort.mature => user.user_weapon_total_mature,
        _ => 0,
    };

    /// <summary>Colour (1 &lt;&lt; position), element, weapon, effect and range in turn; a category narrows only while its bit 0 is clear.</summary>
    public bool FilterGuildEmblem(GuildEmblem emblem) => new[] { emblem }.Filter(GuildEmblemSortFilter).Any();

    /// <summary>
    /// Brings a long into int range by clamping, because a plain cast would wrap and upset the
    /// order: 3,000,000,000 becomes 2,147,483,647 here, where an unchecked cast gives
    /// -1,294,967,296. Values beyond the limit share one key and so keep their reply order.
    /// </summary>
    private static int Key(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // ---- ordered id lists ----

    private static int[] Ordered<T>(IEnumerable<T> rows, Order order, Func<T, int> key, Func<T, int> id) =>
        rows.SortOrder(order, key).Select(id).ToArray();

    public int[] SortGuildUserIds() =>
        SortedGuildUserIds = Ordered(Rows(GuildUserList?.guild_users), GuildMemberSort.order, SortGuildMember, u => u.user_id);

    /// <summary>The roles that pass the appointed tab (held by a member, or by none), in reply order.</summary>
    public List<GuildRole> GetGuildRoles()
    {
        // The ids of roles at least one member holds; a set, since several members may share a
        // role. It is empty while no member list is loaded, and then each role counts as held by
        // none.
        var held = Rows(GuildUserList?.guild_users).Where(u => u.guild_role is not null).Select(u => u.guild_role!.id).ToHashSet();
        // One comparison serves both tabs. With roles 1, 2, 3 and only 2 held, appointed true
        // gives 2, and appointed false gives 1 and 3.
        return Rows(MyGuild?.guild_roles).Where(r => held.Contains(r.id) == GuildRoleSort.appointed).ToList();
    }

    /// <summary>
    /// Unlike GetSortGuileRoleIds, this neither sorts nor touches SortedRoleIds.
    /// </summary>
    public int[] GetGuildRoleIds() => GetGuildRoles().Select(r => r.id).ToArray();

    public int[] GetSortGuileRoleIds() => SortedRoleIds = Ordered(GetGuildRoles(), GuildRoleSort.order, SortGuildRole, r => r.id);

    /// <summary>Filtered and sorted, the emblems the guild has equipped first (each part keeps the sorted order).</summary>
    public int[] SortGuildEmblemIds()
    {
        var sorted = Rows(GuildEmblemList?.guild_emblems).Where(FilterGuildEmblem).SortOrder(GuildEmblemSortFilter.order, SortGuildEmblem).ToList();
        if (MyGuild?.guild_detail is { } detail)
        {
            // Rows skips empty slots, so reading e.id cannot meet a null entry.
            var equipped = Rows(detail.guild_emblems).Select(e => e.id).ToHashSet();
            // OrderBy is stable, so this second pass only splits the list in two. Sorted ids 7, 4,
            // 9, 2 with 9 and 4 equipped become 4, 9, 7, 2: the equipped ones follow the sort, not
            // their slots.
            sorted = sorted.OrderBy(e => equipped.Contains(e.id) ? 0 : 1).ToList();
        }
        return SortedEmblemIds = sorted.Select(e => e.id).ToArray();
    }

    public int[] SortSearchGuildIds() =>
        SortedSearchGuildIds = Ordered(Rows(GuildSearchResult?.guilds), SearchGuildSort.order, getSerachGuildSortLevel, g => g.id);

    /// <summary>
    /// Rows without a user are dropped before sorting, because the id taken at the end is the
    /// user's own.
    /// </summary>
    public int[] SortGuildInviteWaitingUserIds() =>
        SortedInviteWaitingUserIds = Ordered(Rows(GuildInviteWaitingUserList?.guild_invite_waiting_users).Where(u => u.user is not null),
            SearchMemberSort.order, SortInviteUser, u => u.user!.id);

    /// <summary>The wallpaper in use first, the others in reply order.</summary>
    public int[] SortBackgroundIds()
    {
        var rows = Rows(GuildBackgroundList?.guild_backgrounds);
        // The guild detail names its wallpaper by texture, so the match is on texture_id and not
        // on the background's id. Without a detail the reply order stands.
        if (MyGuild?.guild_detail is { } detail) rows = rows.OrderBy(b => b.texture_id == detail.guild_background_texture_id ? 0 : 1);
        return SortedBackgroundIds = rows.Select(b => b.id).ToArray();
    }

    /// <summary>
    /// Lets callers skip null checks on both the array and its entries. The result is lazy: it
    /// filters when enumerated, and again on each further enumeration.
    /// </summary>
    private static IEnumerable<T> Rows<T>(T[]? list) where T : class => (list ?? []).Where(x => x is not null);

    // ---- removals after an action ----

    public void RemoveJoinRequestUser(int userId)
    {
        if (GuildJoinRequestList is not { } list) return;
        // Builds a new array instead of editing the old one, so code already walking the old array
        // is not disturbed. A request with no user is kept, as null differs from any userId.
        list.guild_join_requests = Rows(list.guild_join_requests).Where(r => r.user?.id != userId).ToArray();
        // The flag is only ever lowered here, once no request is left, so that it agrees with the
        // emptied list.
        if (list.guild_join_requests.Length == 0 && MyGuild is not null) MyGuild.has_guild_join_requests = false;
    }

    /// <summary>
    /// Works like RemoveJoinRequestUser but has no flag on the guild to lower.
    /// SortedInviteWaitingUserIds still holds the removed id until SortGuildInviteWaitingUserIds
    /// runs again.
    /// </summary>
    public void RemoveInviteWaitingUser(int userId)
    {
        if (GuildInviteWaitingUserList is not { } list) return;
        list.guild_invite_waiting_users = Rows(list.guild_invite_waiting_users).Where(u => u.user?.id != userId).ToArray();
    }

    // ---- emblem bookkeeping: the owned list is the reference, the equipped entries point into it ----

    public void SyncGuildEmblems()
    {
        if (MyGuild?.guild_detail?.guild_emblems is not { } equipped) return;
        // Writes into the same array at the same index, so an emblem keeps its position and empty
        // positions stay empty. Afterwards both lists share one object per emblem, and a level
        // changed on it shows in both.
        for (var i = 0; i < equipped.Length; i++)
            if (equipped[i] is { } e) equipped[i] = FindGuildEmblemById(e.id)!;
    }

    public void UpdateGuildEmblem(GuildEmblem emblem)
    {
        // Must come before the sync: the other way round, the equipped entry would be pointed at
        // the object about to be replaced.
        Replace(emblem);
        SyncGuildEmblems();
    }

    /// <summary>What an investment left: Platinum on the player, another item in the storage; then the emblems it changed.</summary>
    public void SetGuildInvestResult(GuildInvestResult result)
    {
        // remaining_amount is the new total, not the amount spent, so it is assigned and not
        // subtracted. A result without an item skips both branches, and an item the storage does
        // not list changes nothing.
        if (result.item?.id == Model.Item.Platinum) UserManager.UpdatePlatinumAmount(result.remaining_amount);
        else if (result.item is { } item && FindGuildSharedItemByItemId(item.id) is { } shared) shared.quantity = result.remaining_amount;
        // All replacements are made first, so a single sync afterwards covers them.
        foreach (var e in Rows(result.guild_emblems)) Replace(e);
        SyncGuildEmblems();
    }

    private void Replace(GuildEmblem emblem)
    {
        if (GuildEmblemList?.guild_emblems is not { } owned) return;
        // The ?. lets the search pass null entries, since this reads the raw array and not Rows.
        var i = Array.FindIndex(owned, e => e?.id == emblem.id);
        // Replacing in place keeps the emblem's reply position, which decides ties when sorting.
        // An emblem that is not in the owned list is not added.
        if (i >= 0) owned[i] = emblem;
    }

    /// <summary>
    /// Sets the total and does not add to it. False means the storage is not loaded or does not
    /// list the item; a quantity of 0 leaves the row in place.
    /// </summary>
    public bool UpdateGuildSharedItemQuantity(int id, int quantity)
    {
        if (FindGuildSharedItemByItemId(id) is not { } item) return false;
        item.quantity = quantity;
        return true;
    }

    /// <summary>
    /// Gives two entries in a fixed order, with 0 in second place when no guild is loaded.
    /// </summary>
    public List<int> GetEmblemReinforceItemIds() => [Model.Item.Platinum, MyGuild?.guild_reinforce_item_id ?? 0];

    /// <summary>Platinum always (the player's amount), then the guild's reinforce item when the storage holds it.</summary>
    public List<ItemQuantity> GetEmblemReinforceItems()
    {
        var items = new List<ItemQuantity>();
        foreach (var id in GetEmblemReinforceItemIds())
        {
            // Platinum is the player's own and not part of the guild storage, so its name and text
            // come from the master data and its amount from UserManager.
            if (id == Model.Item.Platinum)
            {
                var master = MasterData.GetItem(Model.Item.Platinum);
                // A new object is built for each item, so the list is a snapshot: later changes to
                // the storage or the player's Platinum do not reach it.
                items.Add(new ItemQuantity { item_id = Model.Item.Platinum, item_name = master?.name, description = master?.description, quantity = UserManager.Platinum });
            }
            else if (FindGuildSharedItemByItemId(id) is { } shared)
                items.Add(new ItemQuantity { item_id = shared.item_id, item_name = shared.name, description = shared.description, quantity = shared.quantity });
        }
        return items;
    }
}
