using Model;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.Extension;
using RoleChangeTabooType = PlayerStatus.UI.GuildRoleFilter.RoleChangeTabooType;

namespace PlayerStatus;

/// <summary>The guild actions a profile offers.</summary>
[Flags]
public enum GuildButton
{
    None = 0,
    Invite = 1,
    Permission = 2,
    Role = 4,
    Expulsion = 8,
}

/// <summary>Which tab of the role list shows: the roles members hold, or the ones nobody holds.</summary>
public enum DisplayType
{
    Appointed = 0,
    NoAppoint = 1,
}

/// <summary>What an officer (the master or a sub-master of the player's guild) may do from a profile.</summary>
public static class GuildActionRules
{
    public const string LockedRoleKey = "guild_disable_change_role";
    public const string NotAdminText = "役職を変更できません";

    public static bool IsOfficer(int savedGuildId, string? roleKey) => savedGuildId >= 1 && roleKey is "master" or "sub_master";

    /// <summary>
    /// A player without a guild can be invited, or admitted when asking to join; a member of the player's guild other
    /// than its master can be given a role and, unless it is the player, expelled. Nothing for anyone else.
    /// </summary>
    public static GuildButton Buttons(UserDetail detail, int playerId, int savedGuildId, string? roleKey)
    {
        var user = detail.user;
        if (user is null || !IsOfficer(savedGuildId, roleKey)) return GuildButton.None;
        // An officer belongs to a guild: oneself is never invited or admitted.
        if (user.id == playerId && user.guild is not { id: > 0 }) return GuildButton.None;
        if (user.guild is not { id: > 0 } guild) return detail.guild_join_requesting ? GuildButton.Permission : GuildButton.Invite;
        if (guild.id != savedGuildId || guild.master_user_id == user.id) return GuildButton.None;
        return user.id == playerId ? GuildButton.Role : GuildButton.Role | GuildButton.Expulsion;
    }

    /// <summary>While the role lock is in force a member who holds a role keeps it.</summary>
    public static bool RoleButtonLocked(UserDetail detail, bool lockedRole) => lockedRole && !detail.guild_role.IsNone();

    /// <summary>Held: members with a role, in reply order. Free: the roles whose key no member holds, in reply order.</summary>
    public static (GuildUser[] Held, GuildRole[] Free) Split(GuildRole[]? roles, GuildUser[]? users)
    {
        var held = (users ?? []).Where(u => u?.guild_role is not null).ToArray();
        var keys = held.Select(u => u.guild_role!.key).ToHashSet(StringComparer.Ordinal);
        var free = (roles ?? []).Where(r => r is not null && !keys.Contains(r.key)).ToArray();
        return (held, free);
    }

    /// <summary>A held master role has no button unless the player masters the viewed user's guild; free roles always have one.</summary>
    public static bool RowHasButton(DisplayType tab, GuildRole? role, int playerId, int masterUserId) =>
        tab == DisplayType.NoAppoint || !role.IsMaster() || playerId == masterUserId;

    /// <summary>Under the role lock, roles members hold cannot move; free roles still can.</summary>
    public static bool RowEnabled(DisplayType tab, bool lockedRole) => tab == DisplayType.NoAppoint || !lockedRole;

    public static RoleChangeTabooType RowTaboo(DisplayType tab, bool hasButton) =>
        tab == DisplayType.Appointed && !hasButton ? RoleChangeTabooType.NotAdmin : RoleChangeTabooType.GuildEventTerm;

    public static string TabooText(RoleChangeTabooType type) =>
        type == RoleChangeTabooType.NotAdmin ? NotAdminText : Vorel.Message.FloatingError(LockedRoleKey);

    /// <summary>Both tabs in the chosen order: by when the role was made, or by its number.</summary>
    public static (GuildUser[] Held, GuildRole[] Free) Sort(GuildUser[] held, GuildRole[] free, GuildRoleSort sort)
    {
        int Key(GuildRole? r) => r is null ? 0 : sort.sort == GuildRoleSort.Sort.id ? r.number : r.created_time;
        return (held.SortOrder(sort.order, u => Key(u.guild_role)).ToArray(), free.SortOrder(sort.order, Key).ToArray());
    }
}

/// <summary>The role list's data while it is open, and the tab and sort, which last until the profile closes.</summary>
public sealed class GuildRoleData
{
    public GuildUser[]? AppointeadRoles { get; set; }
    public GuildRole[]? NoAppointeadRoles { get; set; }
    public GuildRole? ChangeTargetRole { get; set; }
    public GuildRoleSort GuildRoleSort { get; set; } = new();
    public DisplayType CurrentType { get; private set; } = DisplayType.Appointed;

    public void SetCurrentType(DisplayType type) => CurrentType = type;

    public int Count => CurrentType == DisplayType.NoAppoint ? NoAppointeadRoles?.Length ?? 0 : AppointeadRoles?.Length ?? 0;

    public void SortGuileRole()
    {
        if (AppointeadRoles is null || NoAppointeadRoles is null) return;
        (AppointeadRoles, NoAppointeadRoles) = GuildActionRules.Sort(AppointeadRoles, NoAppointeadRoles, GuildRoleSort);
    }

    public void Forget()
    {
        AppointeadRoles = null;
        NoAppointeadRoles = null;
        ChangeTargetRole = null;
    }

    public void Clear()
    {
        Forget();
        GuildRoleSort = new GuildRoleSort();
        CurrentType = DisplayType.Appointed;
    }
}
