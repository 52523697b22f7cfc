/*
 * Answers small questions about decks, guild roles, messages, rooms and other records, and filters
 * or orders lists of pictures, areas, titles, missions and guild members. The methods are
 * extensions that keep no state. The list methods follow one path: null entries are dropped, the
 * sort's filter or order is applied, and a new array is returned. Where a sort has a reverse
 * setting, the finished array is turned round, ties included. A few methods build on others: guild
 * member checks on role checks, the filtered mission list on the plain one, and Life on HpGauge.
 */
using Model;
using Vorel;
using Vorel.Sort;
using Message = Model.Message;

public static class UserDeckExtensions
{
    /// <summary>The 1-based position of the spirit in the deck, -1 when she is not in it.</summary>
    public static int GetPosition(this UserDeck userDeck, UserWeapon userWeapon)
    {
        var weapons = userDeck.user_weapons ?? [];
        for (var i = 0; i < weapons.Length; i++)
        {
            // Matches by id, so a different object for the same spirit is found too. Empty slots
            // are passed over but still count towards the position.
            if (weapons[i] is { } w && w.id == userWeapon.id) return i + 1;
        }
        return -1;
    }

    /// <summary>
    /// Goes by the array's length alone: with three entries, position 4 is empty and position 3 is
    /// not, whatever that entry holds.
    /// </summary>
    public static bool IsEmpty(this UserDeck userDeck, int position) => (userDeck.user_weapons?.Length ?? 0) < position;

    /// <summary>No spirit of the deck is away hunting or in the depot.</summary>
    public static bool IsEdit(this UserDeck userDeck) => !(userDeck.user_weapons ?? []).Any(w => w is not null && (w.hunting || w.in_depot));
}

public static class UserDeckPatternExtensions
{
    /// <summary>
    /// The first weapon and the first job must be set, and a null or zero-length array fails the
    /// pattern. Later slots may be empty, but no spirit may be hunting or in the depot.
    /// </summary>
    public static bool IsEquip(this UserDeckPattern pattern) =>
        pattern.user_weapons is [not null, ..] && pattern.user_jobs is [not null, ..]
        && !pattern.user_weapons.Any(w => w is not null && (w.hunting || w.in_depot));

    /// <summary>
    /// A missing or zero-length array counts as empty too, since All holds when there is nothing to
    /// test.
    /// </summary>
    public static bool IsWeaponEmpty(this UserDeckPattern pattern) => (pattern.user_weapons ?? []).All(w => w is null);
}

public static class UserExtensions
{
    /// <summary>
    /// Uses the weapon attached to the user and asks the master data by id only when there is none.
    /// </summary>
    public static Weapon? TryGetLeaderWeapon(this User user) => user.leader_weapon ?? MasterData.GetWeapon(user.leader_weapon_id);
}

public static class QuestExtensions
{
    public static bool IsSpecial(this Model.Quest quest) => quest.type == "special";
}

public static class UserPictureExtensions
{
    public static Picture? TryGetPicture(this UserPicture? uPicture) => uPicture is null ? null : MasterData.GetPicture(uPicture.picture_id);

    public static T[] SortIds<T>(this IEnumerable<UserPicture> list, PictureSort sort, Func<UserPicture, T> onSelect)
    {
        // Pictures without a master are dropped here, which is what allows the sort keys below to
        // read Master without a null check.
        var rows = list.Where(p => p is not null).Select(p => (Owned: p, Master: p.TryPicture)).Where(r => r.Master is not null).ToList();
        var ordered = sort.order switch
        {
            PictureSort.Order.Number => rows.OrderBy(r => r.Master!.id).ThenBy(r => r.Master!.sort_order),
            PictureSort.Order.Get => rows.OrderBy(r => r.Owned.created_time).ThenBy(r => r.Master!.sort_order),
            PictureSort.Order.Rarity => rows.OrderBy(r => r.Master!.rarity).ThenBy(r => r.Master!.sort_order),
            _ => rows.OrderBy(r => r.Master!.sort_order),
        };
        var result = ordered.Select(r => onSelect(r.Owned)).ToArray();
        if (sort.reverse) Array.Reverse(result);
        return result;
    }
}

public static class UserAreaExtensions
{
    /// <summary>Filters by period and reward kinds; the areas keep their input order.</summary>
    public static UserArea[] SortAreas(this UserArea[] list, EventQuestSort sort)
    {
        IEnumerable<UserArea> result = list.Where(a => a is not null);
        // An entry without an area fails both period tests; it passes the default arm, but only
        // stays in the result while no bonus is chosen.
        result = sort.order switch
        {
            EventQuestSort.Order.Limited => result.Where(a => a.area?.schedule_type == "LimitedTime"),
            EventQuestSort.Order.Lasted => result.Where(a => a.area?.schedule_type == "Permanent"),
            _ => result,
        };
        // An empty bonus list means no reward filter. Otherwise one matching kind is enough: with
        // Job and Item chosen, an area that gives only items stays.
        if (sort.bonuses.Count == 0) return [.. result];
        return [.. result.Where(a => a.area is { } area && sort.bonuses.Any(b => b switch
        {
            Bonus.Vorel => area.has_weapon_reward,
            Bonus.Job => area.has_job_reward,
            Bonus.Item => area.has_item_reward,
            Bonus.Etc => area.has_etc_reward,
            _ => false,
        }))];
    }
}

public static class UserTitleExtensions
{
    public static int[] SortIds(this IEnumerable<UserTitle> list, TitleSort sort)
    {
        var rows = list.Where(t => t is not null);
        // An entry without a title sorts as number 0, or as a null name, which comes before other
        // names. Names compare by the current culture's rules, so their order can differ between
        // cultures.
        var ordered = sort.order switch
        {
            TitleSort.Order.Number => rows.OrderBy(t => t.title?.number ?? 0),
            TitleSort.Order.Kane => rows.OrderBy(t => t.title?.name),
            TitleSort.Order.Get => rows.OrderBy(t => t.created_time),
            _ => rows.OrderBy(t => t.title_id),
        };
        var ids = ordered.Select(t => t.title_id).ToArray();
        if (sort.reverse) Array.Reverse(ids);
        return ids;
    }
}

public static class UserMiniMissionExtensions
{
    public static int[] SortIds(this IEnumerable<UserMiniMission> list, MiniMissionSort sort)
    {
        var rows = list.Where(m => m is not null);
        // Null means the filter names no period. Event is then tested by the mission's is_event
        // flag, and the remaining filters keep all missions.
        var period = sort.filter switch
        {
            MiniMissionSort.Filter.Once => "Once",
            MiniMissionSort.Filter.Daily => "Daily",
            MiniMissionSort.Filter.Weekly => "Weekly",
            MiniMissionSort.Filter.Monthly => "Monthly",
            MiniMissionSort.Filter.Limited => "Limited",
            _ => null,
        };
        if (period is not null) rows = rows.Where(m => m.mini_mission?.period == period);
        else if (sort.filter == MiniMissionSort.Filter.Event) rows = rows.Where(m => m.mini_mission?.is_event == true);
        // Calls the overload without a sort, so the filter only narrows the list and the order
        // stays the same for each filter.
        return rows.SortIds();
    }

    /// <summary>Cleared missions first, then by the mission's sort order.</summary>
    public static int[] SortIds(this IEnumerable<UserMiniMission> list) =>
        [.. list.Where(m => m is not null).OrderBy(m => m.cleared ? 0 : 1).ThenBy(m => m.mini_mission?.sort_order ?? 0).Select(m => m.id)];

    /// <summary>
    /// Keeps the input order, unlike SortIds.
    /// </summary>
    public static int[] CleardIds(this IEnumerable<UserMiniMission> list) => [.. list.Where(m => m is not null && m.cleared).Select(m => m.id)];
}

public static class GuildRoleExtensions
{
    /// <summary>
    /// The role checks accept a null role, so a guild user without a role can be asked as well and
    /// is neither master nor sub master.
    /// </summary>
    public static bool IsMaster(this GuildRole? role) => role?.key == "master";
    public static bool IsSubMaster(this GuildRole? role) => role?.key == "sub_master";
    public static bool IsAdmin(this GuildRole? role) => role.IsMaster() || role.IsSubMaster();
    /// <summary>
    /// Tests for an id of -1 alone. IsNone covers a missing role and id 0, so a role never
    /// satisfies both.
    /// </summary>
    public static bool IsMemberRemove(this GuildRole? role) => role is { id: -1 };
    public static bool IsNone(this GuildRole? role) => role is null || role.id == 0;
}

public static class GuildUserExtention
{
    public static bool IsMaster(this GuildUser guildUser) => guildUser.guild_role.IsMaster();
    public static bool IsSubMaster(this GuildUser guildUser) => guildUser.guild_role.IsSubMaster();
    public static bool IsAdmin(this GuildUser guildUser) => guildUser.guild_role.IsAdmin();

    /// <summary>Largest key first, whatever the model's order; Power keeps the input order.</summary>
    public static int[] SortIds(this IEnumerable<GuildUser> list, GuildMemberSort sort) =>
        [.. list.Where(m => m is not null).OrderByDescending(m => sort.category switch
        {
            GuildMemberSort.Category.Contribute => m.contribution,
            GuildMemberSort.Category.Days => m.belonging_day_count,
            GuildMemberSort.Category.Rank => m.user?.rank ?? 0,
            GuildMemberSort.Category.Login => m.user?.accessed_time ?? 0,
            _ => 0,
        }).Select(m => m.user_id)];
}

public static class GuildBattleEnemyExtensions
{
    // A maximum or gauge count of 0 from the server gives 0 rather than a non-finite number.
    public static float HpRate(this GuildBattleEnemy enemy) => enemy.max_hp == 0 ? 0f : (float)((double)enemy.hp / enemy.max_hp);

    public static float HpGauge(this GuildBattleEnemy enemy)
    {
        // A gauge count or maximum of 0 would leave nothing to divide by, so the reading is 0.
        if (enemy.gauge_count <= 0 || enemy.max_hp <= 0) return 0f;
        // The size of one gauge is rounded up: 1000 hp in 3 gauges makes 334 each, so full hp
        // reads 1000 / 334, about 2.99, and does not exceed the gauge count.
        return (float)(enemy.hp / Math.Ceiling((double)enemy.max_hp / enemy.gauge_count));
    }

    /// <summary>
    /// Counts the gauges left behind the current one: a reading of 2.99 rounds up to 3 and gives 2,
    /// while 334 hp of the same enemy reads 1 and gives 0. Max keeps an enemy at 0 hp from giving
    /// -1.
    /// </summary>
    public static int Life(this GuildBattleEnemy enemy) => Math.Max(0, (int)Math.Ceiling(enemy.HpGauge()) - 1);
}

public static class GuildExtensions
{
    public static bool IsAutoJoin(this Model.Guild guild) => guild.join_type == 1;
    public static bool IsManualJoin(this Model.Guild guild) => guild.join_type == 2;
}

public static class MessageExtensions
{
    /// <summary>
    /// A texture id of 1 or more takes the place of the weapon id; 0 or less counts as not set.
    /// </summary>
    public static int WeaponId(this Message message) => message.weapon_texture_id >= 1 ? message.weapon_texture_id : message.weapon_id;

    /// <summary>
    /// Either the class name or the message type is enough; both need not match.
    /// </summary>
    public static bool IsSafe(this Message message) =>
        message.class_name is "SerialMessage" or "PrivateMessage" || message.message_type is "Info" or "Footprint";
}

public static class EventTopExtensions
{
    public static bool IsRuleFlame(this EventTop data) => data.frame_type == "Rule";
    public static bool IsRewardFlame(this EventTop data) => data.frame_type == "Reward";
    public static bool IsRewardComplatedFlame(this EventTop data) => data.frame_type == "RewardCompleted";
    public static bool IsScoreFlame(this EventTop data) => data.frame_type == "Score";
}

public static class RoomExtensions
{
    /// <summary>
    /// A room without an owner gives false for the current user.
    /// </summary>
    public static bool IsOwner(this Room room) => room.owner_user is { } owner && owner.id == UserManager.UserId;
}

public static class UseSerialCodeResultExtensions
{
    /// <summary>
    /// The reasons listed get fixed texts, in which the line breaks and colour tags belong to the
    /// message. Another reason, or none, gives the result's own error_message, which may be null.
    /// </summary>
    public static string? ErrorMessage(this UseSerialCodeResult result) => result.error_reason switch
    {
        "InvalidSerial" => "呪文ブキダスはぴくりともしない…\nおや、何かのメモが出てきたぞ。\n\n<color=#FF0000>【こんな呪文は知らないシリ】</color>\n\nなんということだろうか。\n呪文を間違えてしまったらしい。\nだが間違いは誰にでもある。\n繰り返さないことが重要なのだ。\n",
        "Expired" => "呪文ブキダスはぴくりともしない…\nおや、何かのメモが出てきたぞ。\n\n<color=#FF0000>【この呪文は有効期限切れシリ】</color>\n\nなんということだろうか。\nこの呪文は使えないらしい。\n今度から呪文の有効期限は\nしっかりと確認することにしよう。",
        "Unknown" => "呪文ブキダスはぴくりともしない…\nどうやら呪文が違うようだ。\n\n仲間から呪文を教えてもらって\nもう一度呪文を唱えてみよう！\n",
        "UsedGroup" => "呪文ブキダスはぴくりともしない…\nおや、何かのメモが出てきたぞ。\n\n<color=#FF0000>【よくばりさんはダメだシリ】</color>\n\nなんということだろうか。\n同系呪文は一度しか詠唱できないらしい。\n「使用できる呪文」を参考に\n詠唱できる呪文を探すとしよう。",
        "AlreadyUsed" => "呪文ブキダスはぴくりともしない…\nおや、何かのメモが出てきたぞ。\n\n<color=#FF0000>【この呪文は既に使ったシリ】</color>\n\nなんということだろうか。\nこの呪文は使用済みだった。\n詠唱成功した呪文は一度しか\n効果を発揮しないのだ。",
        _ => result.error_message,
    };
}
