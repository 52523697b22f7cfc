using Model;
using Platform;
using Vorel;

namespace AreaBattle;

/// <summary>
/// The war's open countdown as last told (the player record, the quest menu or the standing): whether the period is
/// open, and the seconds left on the server's one clock until it ends (or, closed, until it opens).
/// </summary>
public readonly record struct Timer(bool opened, int timeLeft)
{
    /// <summary>What is left now, never below 0.</summary>
    public int CurrentTimeLeft => Engine.HasCurrent ? ServerTimers.SecondsLeft(TimerName.AreaBattleEnd) : Math.Max(0, timeLeft);
}

/// <summary>The area war's replies and choices for one visit; the standby and the top view clear it.</summary>
public sealed class AreaBattleData : ScreenData
{
    private sealed class RunState
    {
        public Timer Timer;
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>A copy of the war's countdown.</summary>
    public static Timer Timer => Run.Value.Timer;

    /// <summary>What is left now, on the server's clock.</summary>
    public static int SecondsLeft => Timer.CurrentTimeLeft;

    public static void UpdateTimer(bool open, int timeLeft)
    {
        Run.Value.Timer = new Timer(open, timeLeft);
        if (Engine.HasCurrent) ServerTimers.Set(TimerName.AreaBattleEnd, timeLeft);
    }

    public Area? BattleArea { get; private set; }
    public Area? RankingArea { get; private set; }
    public MyRanking? MyRanking { get; private set; }
    public PvpTargetUser? TargetUser { get; private set; }
    public RankingUser[]? TotalRanks { get; private set; }
    public RankingUser[]? AreaRanks { get; private set; }
    public Champion[]? FirstRanks { get; private set; }
    public DefensePlan[]? DefensePlans { get; private set; }
    public PvpRankingReward[]? RankingRewards { get; private set; }
    public UserItem[]? UserItems { get; private set; }
    public UserDeck? UserDeck { get; private set; }
    public HashSet<int> SelectItemIds { get; } = [];
    public Area[] Areas { get; set; } = [];
    public int SelectAreaId { get; set; }
    public int SelectUserId { get; set; }

    /// <summary>Whether the opponent proposed now was picked by the server (not chosen from a ranking).</summary>
    public bool RandomMatch { get; set; }
    public int DeckPartnerIndex { get; set; }
    public int[]? DeckPlans { get; set; }
    public string? TotalRankDate { get; set; }
    public string? AreaRankDate { get; set; }

    public void SetMyRanking(MyRanking data)
    {
        MyRanking = data;
        BattleArea = data.area;
        UpdateTimer(data.pvp_open, data.pvp_time_left);
    }

    public void ClearMyRanking()
    {
        BattleArea = null;
        MyRanking = null;
    }

    public void SetTargetUser(PvpTargetUser? data) => TargetUser = data;

    public void SetTotalRanks(Ranking data)
    {
        TotalRanks = data.ranking_users ?? [];
        TotalRankDate = data.date;
    }

    public void SetAreaRanks(Ranking data)
    {
        RankingArea = data.area;
        AreaRanks = data.ranking_users ?? [];
        AreaRankDate = data.date;
    }

    public void ClearAreaRank()
    {
        AreaRanks = null;
        RankingArea = null;
        AreaRankDate = null;
    }

    /// <summary>The area of the last list with that id; none when the list has no such area.</summary>
    public void SetRankingArea(int areaId) => RankingArea = Array.Find(Areas, a => a?.id == areaId);

    public void SetFirstRanks(ChampionList data) => FirstRanks = data.champions ?? [];

    public void SetDefensePlans(DefensePlanList data)
    {
        DefensePlans = data.defense_plans ?? [];
        UserDeck = data.user_deck;
        DeckPlans = data.current_defense_plan_ids ?? [];
        SentPlans = (int[])DeckPlans.Clone();
    }

    /// <summary>The assignment the server holds: a change it did not take goes back to this.</summary>
    public int[]? SentPlans { get; set; }

    public DefensePlan? DefensePlan(int planId) => DefensePlans?.FirstOrDefault(p => p?.id == planId);

    public void SetRankingRewards(PvpRankingReward[]? rewards) => RankingRewards = rewards ?? [];

    public void SetUserItems(UserItem[]? items) => UserItems = items ?? [];

    public void ClearUserItems() => UserItems = null;

    /// <summary>The plan of deck position <paramref name="index"/>; none when either list is missing.</summary>
    public DefensePlan? PartnerIndexPlan(int index)
    {
        if (DefensePlans is not { Length: > 0 } || DeckPlans is not { Length: > 0 } || index < 0 || index >= DeckPlans.Length) return null;
        return DefensePlan(DeckPlans[index]);
    }

    /// <summary>The position holding <paramref name="planId"/>, or -1.</summary>
    public int PlanPartnerIndex(int planId) => DeckPlans is { Length: > 0 } plans ? Array.IndexOf(plans, planId) : -1;

    /// <summary>
    /// Gives position <paramref name="index"/> (-1: the one being edited) the plan; a plan held by another position
    /// swaps, so no plan is held twice.
    /// </summary>
    public void SetDeckPlan(int planId, int index)
    {
        if (index < 0) index = DeckPartnerIndex;
        if (DeckPlans is not { } plans || index < 0 || index >= plans.Length) return;
        var holder = PlanPartnerIndex(planId);
        if (holder >= 0) plans[holder] = plans[index];
        plans[index] = planId;
    }

    /// <summary>Everything fetched goes; the choices of the area, the opponent and the position stay.</summary>
    public void Clear()
    {
        BattleArea = null;
        RankingArea = null;
        MyRanking = null;
        TargetUser = null;
        TotalRanks = null;
        AreaRanks = null;
        FirstRanks = null;
        DefensePlans = null;
        RankingRewards = null;
        UserItems = null;
        DeckPlans = null;
        SelectItemIds.Clear();
    }
}

/// <summary>A ranked player's job and weapon; nothing on the screen reads it yet.</summary>
public readonly struct RankData(int npcId, int weaponId)
{
    public readonly int npcId = npcId;
    public readonly int weaponId = weaponId;
}
