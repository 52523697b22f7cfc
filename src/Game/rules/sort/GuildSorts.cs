/*
 * Orders and narrows the guild screens' lists of emblems, members, roles, guilds, waiting users
 * and monsters. Each Sort overload turns the model's chosen criterion into one key per entry and
 * hands it to SortOrder with the model's direction. A criterion with no arm gives every entry the
 * key 0, and since LINQ ordering is stable the list then keeps its incoming order. Filter and the
 * role overload also drop entries, Filter by testing bit masks. The results are lazy, so keys are
 * computed when the caller enumerates them.
 */
using Model;
using Vorel.Sort.Extension;

namespace Vorel.Sort;

/// <summary>What each guild model's choice orders by, in the model's order.</summary>
public static class GuildSorts
{
    public static IEnumerable<GuildEmblem> Sort(this IEnumerable<GuildEmblem> list, GuildEmblemSortFilter model) =>
        list.SortOrder(model.order, e => model.sort switch
        {
            EmblemSort.level => e.level,
            EmblemSort.getDate => e.created_time,
            _ => 0,
        });

    /// <summary>The emblem filter: a category narrows only while its "all" bit is clear.</summary>
    public static IEnumerable<GuildEmblem> Filter(this IEnumerable<GuildEmblem> list, GuildEmblemSortFilter model) =>
        list.Where(e =>
        {
            var emblem = e?.emblem;
            // An entry with no emblem has nothing to test, so it stays only while no category
            // narrows.
            if (emblem is null) return !(model.IsFilteredColor || model.IsFilteredElement || model.IsFilteredWeapon || model.IsFilteredEffect || model.IsFilteredRange);
            // A missing effect list becomes an empty one, so Any fails and each effect-based
            // category that narrows rejects the emblem. The element, weapon and effect tests may
            // be met by different effects: one with the chosen element and another with the chosen
            // weapon type pass together.
            var effects = (emblem.emblem_effects ?? []).Where(x => x is not null).ToList();
            return (!model.IsFilteredColor || model.emblemColor.EqualFlag(Bit(emblem.position)))
                   && (!model.IsFilteredElement || effects.Any(x => model.element.EqualFlag(Bit(x.element_id))))
                   && (!model.IsFilteredWeapon || effects.Any(x => model.weaponCategory.EqualFlag(Bit(x.weapon_type_id))))
                   && (!model.IsFilteredEffect || effects.Any(x => model.effectType.EqualFlag(SortExtensions.ToEmblemEffect(x.parameter_type))))
                   && (!model.IsFilteredRange || model.range.EqualFlag(SortExtensions.ToGuildEffectRange(emblem.battle_type)));
        });

    public static IEnumerable<GuildUser> Sort(this IEnumerable<GuildUser> list, GuildMemberSort model) =>
        list.SortOrder(model.order, m => model.category switch
        {
            GuildMemberSort.Category.Contribute => m.contribution,
            GuildMemberSort.Category.Days => m.belonging_day_count,
            GuildMemberSort.Category.Rank => m.user?.rank ?? 0,
            GuildMemberSort.Category.Login => m.user?.accessed_time ?? 0,
            GuildMemberSort.Category.Power => m.user_weapon_total_battle_power,
            _ => 0,
        });

    /// <summary>The roles of the chosen tab (held by a member or by none), in the model's order.</summary>
    public static IEnumerable<GuildRole> Sort(this IEnumerable<GuildRole> list, GuildRoleSort model, IEnumerable<GuildUser> members)
    {
        // Gathered once at the call, so the test for each role is a set lookup instead of a scan
        // of the members.
        var held = members.Where(m => m?.guild_role is not null).Select(m => m.guild_role!.id).ToHashSet();
        return list.Where(r => r is not null && held.Contains(r.id) == model.appointed)
            .SortOrder(model.order, r => model.sort switch
            {
                GuildRoleSort.Sort.getDate => r.created_time,
                GuildRoleSort.Sort.id => r.number,
                _ => 0,
            });
    }

    public static IEnumerable<Model.Guild> Sort(this IEnumerable<Model.Guild> list, SearchGuildSort model) =>
        list.SortOrder(model.order, g => model.sort switch
        {
            SearchGuildSort.Sort.rank => g.rank_code.SortRankNumber(),
            SearchGuildSort.Sort.member => g.member_count,
            SearchGuildSort.Sort.level => g.level,
            SearchGuildSort.Sort.date => g.created_time,
            _ => 0,
        });

    /// <summary>
    /// An entry without user data gets rank 0 instead of failing the sort.
    /// </summary>
    public static IEnumerable<GuildInviteWaitingUser> Sort(this IEnumerable<GuildInviteWaitingUser> list, SearchMemberSort model) =>
        list.SortOrder(model.order, u => model.sort switch
        {
            SearchMemberSort.Sort.postDate => u.updated_time,
            SearchMemberSort.Sort.rank => u.user?.rank ?? 0,
            SearchMemberSort.Sort.power => u.user_weapon_total_battle_power,
            SearchMemberSort.Sort.mature => u.user_weapon_total_mature,
            _ => 0,
        });

    public static IEnumerable<GuildMonster> Sort(this IEnumerable<GuildMonster> list, GuildMonsterSortFilter model) =>
        list.SortOrder(model.order, m => model.sort switch
        {
            GuildMonsterSortFilter.Sort.hp => m.monster?.max_hp ?? 0,
            GuildMonsterSortFilter.Sort.attack => m.monster?.attack ?? 0,
            GuildMonsterSortFilter.Sort.gurd => m.monster?.guard ?? 0,
            GuildMonsterSortFilter.Sort.rare => m.monster?.rarity ?? 0,
            GuildMonsterSortFilter.Sort.getDate => m.created_time,
            _ => 0L,
        });

    /// <summary>
    /// Maps an id to its mask bit: 3 gives 8. Ids outside 0 to 31 give 0, which matches no mask;
    /// without the range test C# would use only the low five bits of the shift count, and 33 would
    /// pass as bit 1.
    /// </summary>
    private static int Bit(int value) => value is >= 0 and < 32 ? 1 << value : 0;
}
