using System.Globalization;
using Vorel;

namespace MissionEngine;

/// <summary>One hunt mission of the player with its running hunt, if any.</summary>
public sealed class Mission
{
    public Mission(Model.UserHuntQuest quest, Model.HuntSession? session)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var q = quest.hunt_quest ?? new Model.HuntQuest();
        ID = quest.hunt_quest_id;
        Number = q.number;
        Name = q.name ?? "";
        ShortDescription = q.short_description ?? "";
        SuccessConditionsDescription = q.success_conditions_description ?? "";
        Description = ShortDescription + "\n\n" + SuccessConditionsDescription;
        Cost = q.cost;
        Duration = q.duration;
        Difficulty = q.difficulty;
        RewardItems = q.reward_item_ids ?? [];
        DropItems = q.drop_item_ids ?? [];
        ClearCount = quest.clear_count;
        Finished = session?.finished ?? false;
        SessionID = session?.id ?? 0;
        Status = session?.status;
        Countdown = Vorel.Timer.FromSeconds(session?.time_left ?? 0);
        UserDeckID = session?.user_deck_id ?? 0;
        LeaderLevel = q.leader_level;
        TotalLevel = q.total_level;
        WeaponTypes = q.weapon_types_array ?? [];
    }

    public int ID { get; set; }
    public int Number { get; set; }
    public string Name { get; set; }
    public string Description { get; set; }
    public string ShortDescription { get; set; }
    public string SuccessConditionsDescription { get; set; }
    public int Cost { get; set; }
    public int Duration { get; set; }
    public int Difficulty { get; set; }
    public int[] RewardItems { get; set; }
    public int[] DropItems { get; set; }
    public int ClearCount { get; set; }
    public bool Finished { get; set; }
    public int SessionID { get; set; }
    public string? Status { get; set; }
    /// <summary>Its hunt's end, counted on the server's clock from when the reply came.</summary>
    public Vorel.Timer Countdown { get; set; }

    /// <summary>Whole seconds left of its hunt now, never below 0 (0 when none runs).</summary>
    public int TimeLeft => Math.Max(0, Countdown.TimeLeftSeconds);
    public int UserDeckID { get; set; }
    public int LeaderLevel { get; set; }
    public int TotalLevel { get; set; }
    public int[] WeaponTypes { get; set; }
    public bool Confirmed { get; set; }

    public bool Running => SessionID > 0;
    public bool IsConfirm => Running && Finished && !Confirmed;
}

public static class MissionExtension
{
    public static Model.UserDeck? UserDeck(this Mission? mission) => mission is null ? null : UserData.FindUserDeckById(mission.UserDeckID);
}

/// <summary>Times of the hunt screen: whole seconds as total hours, minutes and seconds.</summary>
public static class MissionTime
{
    public static string ToStringView(int seconds)
    {
        var s = Math.Max(0L, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 % 60, s % 60);
    }
}

/// <summary>The checks and warnings of the deck choice.</summary>
public static class DeckRules
{
    public const string SuccessWarning = "編成魔剣が成功条件を\n満たしていませんが、\n本当に出発しますか？";
    public const string MpWarning = "魔力が全回復していない場合\n失敗する可能性があります。\n出発してもよろしいでしょうか？";
    public const string BreakWarning = "破損している場合\n失敗する可能性があります。\n出発してもよろしいでしょうか？";

    private static IEnumerable<Model.UserWeapon> Girls(Model.UserDeck? deck) => (deck?.user_weapons ?? []).OfType<Model.UserWeapon>();

    public static int GetLeaderLevel(Model.UserDeck? deck) => deck?.user_weapons is { Length: > 0 } w && w[0] is { } first ? first.level : 0;

    public static int GetTotalLevel(Model.UserDeck? deck) => Girls(deck).Sum(w => w.level);

    public static bool CheckSuccessConditions(Model.UserDeck? deck, Mission mission)
    {
        if (GetLeaderLevel(deck) < mission.LeaderLevel || GetTotalLevel(deck) < mission.TotalLevel) return false;
        var needed = new List<int>(mission.WeaponTypes);
        foreach (var girl in Girls(deck))
        {
            girl.weapon ??= MasterData.GetWeapon(girl.weapon_id);
            if (girl.weapon is { } w) needed.Remove(w.weapon_type_id);
        }
        return needed.Count == 0;
    }

    public static bool CheckMpFull(Model.UserDeck? deck) => !Girls(deck).Any(w => UserWeaponExtensions.MpRate(w) < 1f);

    public static bool CheckBreak(Model.UserDeck? deck) => !Girls(deck).Any(w => WeaponHealth.HpWarning(UserWeaponExtensions.HpRate(w)));

    /// <summary>The one warning before a start, the first that applies; null when the deck may go at once.</summary>
    public static string? Warning(Model.UserDeck? deck, Mission mission) =>
        !CheckSuccessConditions(deck, mission) ? SuccessWarning
        : !CheckMpFull(deck) ? MpWarning
        : !CheckBreak(deck) ? BreakWarning
        : null;
}

/// <summary>The result of one confirmed hunt as the result pages read it.</summary>
public sealed class ResultMission(int missionId, string name, string result, ResultRank rank, ResultRuby ruby, int userDeckSequence,
    List<ResultPlayer> jobs, List<ResultItem> items, List<Model.AffectionGrowth>? affectionGrowths)
{
    public const string ResultSuccess = "success";
    public const string ResultBigSuccess = "big_success";
    public const string ResultFailure = "failure";
    public const string ResultCancel = "cancel";

    public int MissionId { get; set; } = missionId;
    public string Name { get; set; } = name;
    public string Result { get; set; } = result;
    public ResultRank Rank { get; set; } = rank;
    public ResultRuby Ruby { get; set; } = ruby;
    public int UserDeckSequence { get; set; } = userDeckSequence;
    public List<ResultPlayer> Jobs { get; set; } = jobs;
    public List<ResultItem> Items { get; set; } = items;
    public List<Model.AffectionGrowth>? AffectionGrowths { get; set; } = affectionGrowths;

    public bool IsSuccess => string.Equals(Result, ResultSuccess, StringComparison.Ordinal) || string.Equals(Result, ResultBigSuccess, StringComparison.Ordinal);

    /// <summary>The growth of the girl at a deck position, or null (the reply may list fewer).</summary>
    public Model.AffectionGrowth? AffectionAt(int i) => AffectionGrowths is { } g && i >= 0 && i < g.Count ? g[i] : null;

    /// <summary>The record built from the hunt and the confirm reply; partners and growths are paired by position with bounds checks.</summary>
    public static ResultMission From(Mission mission, Model.HuntHistory history, Model.UserDeck? deck)
    {
        var growth = history.user_growth ?? new Model.ExpGrowth();
        var rank = new ResultRank { Level = growth.before_level, Current = growth.before_exp, Addition = growth.exp_difference, NextExp = growth.level_up_exps ?? [] };
        var ruby = new ResultRuby { Current = history.before_ruby, Addition = history.ruby };
        var jobs = new List<ResultPlayer>();
        var partners = deck?.user_jobs ?? [];
        var growths = history.partner_growths ?? [];
        for (var i = 0; i < growths.Length && i < Model.UserDeck.PairMaximum; i++)
        {
            var g = growths[i] ?? new Model.ExpGrowth();
            var partner = i < partners.Length ? partners[i] : null;
            jobs.Add(new ResultPlayer
            {
                JobImageId = partner?.job_id ?? 0, JobLevel = g.before_level, JobMaxLevel = partner?.max_level ?? g.max_level,
                JobExpCurrent = g.before_exp, JobExpAddition = g.exp_difference, NextExp = g.level_up_exps ?? [],
            });
        }
        var items = new List<ResultItem>();
        if (history.emerald > 0) items.Add(new ResultItem { ItemId = Model.Item.Emerald, Count = history.emerald });
        foreach (var d in history.drop_items ?? [])
            if (d is not null) items.Add(new ResultItem { ItemId = d.item_id, Count = d.quantity });
        return new ResultMission(mission.ID, mission.Name, history.result ?? "", rank, ruby, history.user_deck_sequence, jobs, items,
            history.affection_growths is { } a ? [.. a] : []);
    }
}

public sealed class ResultRank
{
    public int Level { get; set; }
    public int Current { get; set; }
    public int Addition { get; set; }
    public int[] NextExp { get; set; } = [];
}

public sealed class ResultRuby
{
    public int Current { get; set; }
    public int Addition { get; set; }
}

public sealed class ResultPlayer
{
    public int JobImageId { get; set; }
    public int JobLevel { get; set; }
    public int JobMaxLevel { get; set; }
    public int JobExpCurrent { get; set; }
    public int JobExpAddition { get; set; }
    public int[] NextExp { get; set; } = [];
}

public sealed class ResultItem
{
    public int ItemId { get; set; }
    public int Count { get; set; }
}

/// <summary>
/// One count-up of the result pages over the experience arithmetic: what its texts show for the experience counted so
/// far, and how many banners it has started (one for each call that finds a new level).
/// </summary>
public sealed class ExpCounter(int level, int maxLevel, int current, int[] next)
{
    private readonly ExpManager _exp = new(level, maxLevel, current, next);
    private int _level = -1;

    public int Banners { get; private set; }
    public int Level => _exp.Level;
    public int MaxLevel => _exp.MaxLevel;
    public int Addition => _exp.Addition;
    public int NextExp => _exp.NextExp;
    public int ExpPercent => _exp.ExpPercent;
    public float Gauge => _exp.AddRate - MathF.Floor(_exp.AddRate);

    /// <summary>Shows <paramref name="value"/> counted; true when the level changed since the last call (not on the first).</summary>
    public bool Add(int value)
    {
        _exp.Addition = value;
        if (_level == _exp.Level) return false;
        var levelled = _level != -1;
        if (levelled) Banners++;
        _level = _exp.Level;
        return levelled;
    }
}
