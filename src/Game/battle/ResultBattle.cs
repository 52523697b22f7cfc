/*
 * Carries the data of a finished battle to its result pages, as plain property holders gathered
 * under one root object. The root's constructor stores its arguments and, when a rematch status is
 * given, also passes it on to UserManager and SceneFront, so creating the object changes state
 * outside it. Drops and rewards are collected one by one into lists that exist from the start, and
 * a weapon drop's three conditions are reduced to a single DropStatus. Amounts and ids are kept as
 * given: no type here checks them or adds them up.
 */
using Vorel;

namespace BattleEngine;

/// <summary>The outcome of one finished battle, made once from the finish reply; the result pages read only this.</summary>
public sealed class ResultBattle
{
    /// <summary>
    /// The lists and sub-results are kept by reference, so a change the caller makes to a passed
    /// list afterwards shows up here too.
    /// </summary>
    public ResultBattle(bool isWin, List<int> bonuses, ResultRank rank, ResultRuby ruby, ResultFame fame, List<ResultPlayer> players,
        ResultDrops drops, ResultValtor valtor, Model.RematchStatus? rematch)
    {
        IsWin = isWin;
        Bonuses = bonuses;
        Rank = rank;
        Ruby = ruby;
        Fame = fame;
        Players = players;
        Drops = drops;
        Valtor = valtor;
        if (rematch is not null)
        {
            // Both calls run before Rematch is assigned; if either throws, no ResultBattle comes
            // into being, though UserManager may already have been updated.
            UserManager.UpdateFromBattleRematchStatus(rematch);
            SceneFront.SetQuestSelectDataCache(rematch.next_quests);
            Rematch = rematch;
        }
        else Rematch = new Model.RematchStatus { enable = false, mode = "" };
    }

    public bool IsWin { get; set; }
    public List<int> Bonuses { get; set; }
    public ResultRuby Ruby { get; set; }
    public ResultRank Rank { get; set; }
    public ResultFame Fame { get; set; }
    public List<ResultPlayer> Players { get; set; }
    public ResultDrops Drops { get; set; }
    public ResultValtor Valtor { get; set; }
    /// <summary>
    /// Non-null after construction even when the battle brought no rematch: a null argument is
    /// replaced by a status with enable false and an empty mode, so readers can test enable without
    /// a null check.
    /// </summary>
    public Model.RematchStatus Rematch { get; set; }
}

/// <summary>One party member on the result; a lost battle fills only the first four.</summary>
public sealed class ResultPlayer
{
    public Player? Battle { get; set; }
    public bool IsLost { get; set; }
    public Model.AffectionGrowth? Affection { get; set; }
    public bool BurningHeart { get; set; }
    public int Order { get; set; }
    public bool IsMvp { get; set; }
    public bool SkillUp { get; set; }
    public int JobLevel { get; set; }
    public int JobMaxLevel { get; set; }
    public int JobExpCurrent { get; set; }
    public int JobExpAddition { get; set; }
    /// <summary>
    /// Null until assigned, like Materias below, while the lists in ResultDrops start empty; test
    /// it before indexing.
    /// </summary>
    public int[]? NextExp { get; set; }
    public int MateriaExpAddition { get; set; }
    public ResultMateria[]? Materias { get; set; }
}

public sealed class ResultMateria
{
    public int MateriaId { get; set; }
    public int Level { get; set; }
    public int MaxLevel { get; set; }
    public int Exp { get; set; }
    public int[]? NextExp { get; set; }
}

public sealed class ResultRank
{
    public int Level { get; set; }
    public int Current { get; set; }
    public int Addition { get; set; }
    public int[]? NextExp { get; set; }
}

public sealed class ResultRuby
{
    public int Current { get; set; }
    public int Addition { get; set; }
}

/// <summary>Fame points of the battle: the event's, the weapons' condition, the audience's, the total and the six record bonuses.</summary>
public sealed class ResultFame
{
    public long Event { get; set; }
    public long Vorel { get; set; }
    public long Audience { get; set; }
    /// <summary>
    /// Stored, not summed from the three values above, so code that changes one of them has to set
    /// this as well.
    /// </summary>
    public long Addition { get; set; }
    /// <summary>
    /// Starts with length 0 rather than six zeros, so reading a fixed slot before assignment
    /// throws.
    /// </summary>
    public long[] Records { get; set; } = [];
}

public sealed class ResultValtor(bool isShow, int before, int after)
{
    public bool IsShow { get; set; } = isShow;
    public int Before { get; set; } = before;
    public int After { get; set; } = after;
}

public sealed class ResultDrops
{
    /// <summary>
    /// The list cannot be replaced, only filled, and keeps the order in which drops were added.
    /// </summary>
    public List<ResultDropItem> Items { get; } = [];
    public List<ResultDropWeapon> Weapons { get; } = [];
    public List<ResultReward> Rewards { get; } = [];

    public void AddItem(ResultDropItem item) => Items.Add(item);
    public void AddWeapon(ResultDropWeapon weapon) => Weapons.Add(weapon);
    public void AddReward(ResultReward reward) => Rewards.Add(reward);
}

/// <summary>One dropped thing; the positive one of its four ids says what it is. Item 2001 is the Emerald.</summary>
public sealed class ResultDropItem
{
    public const int Emerald = 2001;

    public int ItemId { get; set; }
    public int JobId { get; set; }
    public int MateriaId { get; set; }
    public int PictureId { get; set; }
    public string? Name { get; set; }
    public int Count { get; set; }
}

/// <summary>
/// One state, not a set of flags: New | Reinforce would give 3, which is Maximum. Derive it from
/// separate conditions with ResultDropWeapon.StatusOf.
/// </summary>
public enum DropStatus
{
    None = 0, New = 1, Reinforce = 2, Maximum = 3,
}

public sealed class ResultDropWeapon
{
    public int WeaponId { get; set; }
    public int ElementId { get; set; }
    public int TypeId { get; set; }
    public string? RarityCode { get; set; }
    public string? Name { get; set; }
    public string? Intro { get; set; }
    public int Count { get; set; }
    /// <summary>
    /// Stays None until assigned; StatusOf only returns a value. For example, StatusOf(true, true,
    /// false) gives Reinforce.
    /// </summary>
    public DropStatus Status { get; set; }

    /// <summary>The later flag wins when several are set.</summary>
    public static DropStatus StatusOf(bool isNew, bool reinforce, bool maximum) =>
        maximum ? DropStatus.Maximum : reinforce ? DropStatus.Reinforce : isNew ? DropStatus.New : DropStatus.None;
}

/// <summary>
/// One class covers every kind of reward, so it has a WeaponId beside the four ids of
/// ResultDropItem; ids left unset stay 0.
/// </summary>
public sealed class ResultReward
{
    public int ItemId { get; set; }
    public int JobId { get; set; }
    public int WeaponId { get; set; }
    public int MateriaId { get; set; }
    public int PictureId { get; set; }
    public string? Name { get; set; }
    public int Count { get; set; }
}

/// <summary>A co-op member's assist line on the result.</summary>
public sealed class FriendAssist
{
    public bool IsHeart { get; set; }
    public string Message { get; set; } = "";
}

/// <summary>What a co-op member received: an item or a weapon spirit.</summary>
public sealed class FriendDrop
{
    public ResultDropItem? Item { get; set; }
    public ResultDropWeapon? Weapon { get; set; }
}
