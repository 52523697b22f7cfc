using Model;
using Platform;
using Vorel;
using Vorel.Sort;
using Timer = Vorel.Timer;

namespace Guild;

/// <summary>
/// The guild scene's store: the last reply of each guild request a later screen needs, the guild countdowns, the list
/// sort settings and the id lists in display order. It sends nothing; tasks hand it their replies.
/// </summary>
public sealed partial class GuildData : ScreenData
{
    public MyGuild? MyGuild { get; set; }
    /// <summary>The player confirmed leaving her guild on its detail; the graph's leave step takes it up.</summary>
    public bool LeaveAsked { get; set; }
    public GuildBattleTop? GuildBattleTop { get; set; }
    public GuildBattleStatus? GuildBattleStatus { get; set; }
    public GuildUserList? GuildUserList { get; set; }
    public GuildInviteList? GuildInviteList { get; set; }
    public GuildInviteWaitingUserList? GuildInviteWaitingUserList { get; set; }
    public GuildJoinRequestList? GuildJoinRequestList { get; set; }
    public GuildSearchResult? GuildSearchResult { get; set; }
    public GuildTitleList? GuildTitleList { get; set; }
    public GuildEmblemList? GuildEmblemList { get; set; }
    public GuildBackgroundList? GuildBackgroundList { get; set; }
    public GuildSharedItemList? GuildSharedItemList { get; set; }
    public GuildBattleHistoryList? GuildBattleHistoryList { get; set; }
    public GuildBattlePrayResult? GuildBattlePrayResult { get; set; }
    public GuildBattleHistoryDetail? GuildBattleHistoryDetail { get; set; }
    public GuildRoleSort GuildRoleSort { get; set; } = new();
    public GuildEmblemSortFilter GuildEmblemSortFilter { get; set; } = new();
    public GuildMonsterSortFilter GuildMonsterSortFilter { get; set; } = new();
    public SearchGuildSort SearchGuildSort { get; set; } = new();
    public SearchMemberSort SearchMemberSort { get; set; } = new();
    public GuildMemberSort GuildMemberSort { get; set; } = new();
    public Monster? Monster { get; set; }
    public int[]? SortedRoleIds { get; set; }
    public int[]? SortedSearchGuildIds { get; set; }
    public int[]? SortedEmblemIds { get; set; }
    public int[]? SortedGuildUserIds { get; set; }
    public int[]? SortedBackgroundIds { get; set; }
    public int[]? SortedGuildMonsterIds { get; set; }
    public int[]? SortedInviteWaitingUserIds { get; set; }
    public int[]? DeckSequences { get; set; }
    /// <summary>Until the battle starts: the named timer home and the guild both read, set from each guild reply.</summary>
    public NamedTimer StartBattleTimer => new(TimerName.GuildBattleStart);
    public Timer NextBattleTimer { get; set; }
    /// <summary>Until the running battle closes: the named timer home reads too, set from each guild reply and status.</summary>
    public NamedTimer CloseBattleTimer => new(TimerName.GuildBattleEnd);
    public Timer ShieldBattleTimer { get; set; }
    public Timer NextShieldTimer { get; set; }
    public Timer LockedRoleStartTimer { get; set; }
    public Timer LockedRoleEndTimer { get; set; }

    /// <summary>The screen was restarted to open the emblems from the storage; the emblem top reads and clears it.</summary>
    public bool IsMoveToEmblemTop { get; set; }

    // ---- my guild, timers, battle state ----

    /// <summary>Keeps the "/my/guild" reply and restarts all seven countdowns from it (the start, the close and the role lock's end by name).</summary>
    public void SetMyGuild(MyGuild data)
    {
        MyGuild = data;
        NextBattleTimer = Timer.FromSeconds(data.time_until_next_battle);
        ShieldBattleTimer = Timer.FromSeconds(data.barrier_time_left);
        NextShieldTimer = Timer.FromSeconds(data.next_barrier_schedule_duration);
        LockedRoleStartTimer = Timer.FromSeconds(data.locked_role_start_time_left);
        LockedRoleEndTimer = Timer.FromSeconds(data.locked_role_end_time_left);
        // Widgets outside the guild scene (home's countdown, the profile's role list) read the same ends by name.
        ServerTimers.Set(TimerName.GuildBattleEnd, data.battle_time_left);
        ServerTimers.Set(TimerName.GuildBattleStart, data.battle_start_time);
        ServerTimers.Set(TimerName.LockedRoleEnd, data.locked_role_end_time_left);
        UserManager.SetMyGuild(data);
        Monster = data.monster;
    }

    /// <summary>Roles are locked once the reply said the lock began (start countdown stopped) and until its end countdown runs out.</summary>
    public bool IsLockedRole() => LockedRoleStartTimer.TimeLeftSeconds < 0 && LockedRoleEndTimer.TimeLeftSeconds > 0;

    public bool IsOpenGuildBattle() => CloseBattleTimer.TimeLeftSeconds > 0;

    public bool IsEnableRecoveryGP() => MyGuild is { guild_battle_point_recovery_count_limit: > 0 };

    /// <summary>One of the guild's lobby characters, drawn evenly with the engine's random source; none when there is none.</summary>
    public GuildCharacter? GetRandomLobbyCharacter()
    {
        var lobby = (MyGuild?.characters ?? []).Where(c => c is { category: "Lobby" }).ToArray();
        return lobby.Length == 0 ? null : lobby[Engine.Current.Random.Range(0, lobby.Length)];
    }

    public void SetGuildBattleTop(GuildBattleTop top)
    {
        GuildBattleTop = top;
        if (top.guild_battle_status is { } status) SetGuildBattleStatus(status);
    }

    /// <summary>News lines of the statuses kept, waiting for the battle stage's log to take them (each once).</summary>
    public Queue<GuildBattleNotification> PendingNotifications { get; } = new();

    public void SetGuildBattleStatus(GuildBattleStatus status)
    {
        GuildBattleStatus = status;
        foreach (var n in status.guild_battle_notifications ?? []) if (n is not null) PendingNotifications.Enqueue(n);
        ShieldBattleTimer = Timer.FromSeconds(status.barrier_time_left);
        ServerTimers.Set(TimerName.GuildBattleEnd, status.time_left);
    }

    public void SetGuildWaitForInviteResult(GuildWaitForInviteResult result)
    {
        if (MyGuild is not null) MyGuild.guild_invite_waiting_user = result.guild_invite_waiting_user;
    }

    public void SetGuildBattlePrayResult(GuildBattlePrayResult result)
    {
        GuildBattlePrayResult = result;
        if (MyGuild is not null) MyGuild.guild_battle_point = result.current_guild_battle_point;
    }

    public void SetGuildUpdateResult(GuildUpdateResult result)
    {
        if (MyGuild?.guild_detail is { } detail) detail.guild = result.guild;
    }

    public void SetGuildBattleHistoryList(GuildBattleHistoryList list) => GuildBattleHistoryList = list;

    public void SetGuildBattleHistoryDetail(GuildBattleHistoryDetail detail) => GuildBattleHistoryDetail = detail;

    public void SetMonster(Monster? monster) => Monster = monster;

    public void SetMonster(MonsterDetail detail) => Monster = detail.monster;

    public void SetUserDecks(UserDeckData data)
    {
        UserData.SetUserDeckData(data);
        DeckSequences = (data.user_decks ?? []).Where(d => d is not null).Select(d => d.sequence).ToArray();
    }

    public UserDeck? GetUserDeck(int seq) => UserData.FindUserDeckBySequence(seq);

    /// <summary>Drops every reply but the last prayer result, resets the sorts and stops the battle countdowns.</summary>
    public void Clear()
    {
        Monster = null;
        SortedRoleIds = SortedSearchGuildIds = SortedEmblemIds = SortedGuildUserIds = SortedBackgroundIds = SortedGuildMonsterIds = SortedInviteWaitingUserIds = null;
        MyGuild = null;
        LeaveAsked = false;
        GuildBattleTop = null;
        GuildBattleStatus = null;
        PendingNotifications.Clear();
        GuildUserList = null;
        GuildInviteList = null;
        GuildInviteWaitingUserList = null;
        GuildJoinRequestList = null;
        GuildSearchResult = null;
        GuildTitleList = null;
        GuildEmblemList = null;
        GuildBackgroundList = null;
        GuildSharedItemList = null;
        DeckSequences = null;
        GuildBattleHistoryList = null;
        GuildBattleHistoryDetail = null;
        GuildEmblemSortFilter = new();
        GuildMonsterSortFilter = new();
        SearchGuildSort = new();
        SearchMemberSort = new();
        GuildMemberSort = new();
        GuildRoleSort = new();
        ShieldBattleTimer = NextBattleTimer = Timer.FromSeconds(0);
        // Home sets it again from its own reply when it opens.
        ServerTimers.Stop(TimerName.GuildBattleEnd);
        IsMoveToEmblemTop = false;
    }
}
