using MessagePack;
using System.Runtime.Serialization;
using Platform;

namespace BattleEngine;

[MessagePackObject(true)]
public sealed class FriendPartner
{
    public FriendPartner() { }

    public FriendPartner(int jobId, int weaponId, int weaponTextureId, int weaponVoiceId, int effectId)
    {
        JobId = jobId;
        WeaponId = weaponId;
        WeaponTextureId = weaponTextureId;
        WeaponVoiceId = weaponVoiceId;
        EffectId = effectId;
    }

    public int JobId { get; set; }
    public int WeaponId { get; set; }
    public int WeaponTextureId { get; set; }
    public int WeaponVoiceId { get; set; }
    public int EffectId { get; set; }
}

/// <summary>
/// A co-op room member as this device knows her: per enemy, her total as last reported, the part of it already
/// shown here, and the rest waiting to be shown. Totals only grow: a report that does not exceed what was shown
/// queues nothing.
/// </summary>
[MessagePackObject(true)]
public sealed class FriendData
{
    public FriendData() { }

    public FriendData(int userId, string playerName, string titleName, int karma, FriendPartner[] partners)
    {
        UserId = userId;
        PlayerName = playerName;
        TitleName = titleName;
        Karma = karma;
        Partners = partners;
        UpdateTime = Now();
    }

    public int UpdateCounter { get; set; }
    public int UserId { get; set; }
    public string PlayerName { get; set; } = "";
    public string TitleName { get; set; } = "";
    public int Karma { get; set; }
    public FriendPartner[] Partners { get; set; } = [];
    public float UpdateTime { get; set; }
    public bool IsPause { get; set; }
    public bool IsRetreat { get; set; }
    public Dictionary<long, long> OldDamages { get; set; } = [];
    public Dictionary<long, long> NewDamages { get; set; } = [];
    public Dictionary<long, long> PendingDamages { get; set; } = [];

    [IgnoreDataMember] public FriendPartner? MainPartner => Partners.Length > 0 ? Partners[0] : null;
    [IgnoreDataMember] public bool IsEnemyDamage => PendingDamages.Count > 0;
    [IgnoreDataMember] public IReadOnlyDictionary<long, long> EnemyDamages => PendingDamages;

    public void SetEnemyDamage(long id, long damage)
    {
        NewDamages[id] = damage;
        var applied = OldDamages.GetValueOrDefault(id);
        if (damage - applied > 0) PendingDamages[id] = damage - applied;
    }

    public void UpdateDamages()
    {
        foreach (var (id, damage) in NewDamages)
            if (OldDamages.GetValueOrDefault(id) < damage) OldDamages[id] = damage;
        UpdateCounter++;
        UpdateTime = Now();
        NewDamages.Clear();
        PendingDamages.Clear();
    }

    private static float Now() => Engine.HasCurrent ? (float)Engine.Current.Time.RealtimeSinceStartup : 0;

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

public sealed class FriendPlayer
{
    public FriendPlayer() { }

    public FriendPlayer(FriendData data) => Data = data;

    public FriendData Data { get; set; } = new();

    /// <summary>Her assist line and drop on the result (from the finish reply); not saved.</summary>
    [IgnoreDataMember] public FriendAssist? Assist { get; set; }
    [IgnoreDataMember] public FriendDrop? Drop { get; set; }

    [IgnoreDataMember] public bool IsMyData => BattleManager.HasBattle && Data.UserId == BattleManager.Data.Basic.UserId;

    public void SetPause(bool value)
    {
        if (Data.IsRetreat) return;
        Data.IsPause = value;
        BattleManager.Cue(new BattleCue(BattleCueKind.FriendPause, Data.UserId, value ? 1 : 0));
    }

    public void SetRetreat()
    {
        if (Data.IsRetreat) return;
        BattleManager.Cue(new BattleCue(BattleCueKind.FriendRetreat, Data.UserId));
        Data.IsRetreat = true;
        Data.IsPause = false;
    }
}

/// <summary>The co-op members keyed by user id, in turn order (the player among them).</summary>
public sealed class FriendList
{
    private readonly Dictionary<int, FriendPlayer> _members = [];
    private readonly List<int> _order = [];

    public IReadOnlyList<int> OrderUserIds => _order;

    public int Count => _order.Count;

    public bool IsFriend => _members.Count > 0;

    public bool IsEnemyDamage => _members.Values.Any(m => m.Data.IsEnemyDamage);

    /// <summary>A second member with the same user id is a malformed record.</summary>
    public void Add(FriendPlayer friend)
    {
        if (!_members.TryAdd(friend.Data.UserId, friend))
            throw new BattleRecordException($"battle record: room_members holds user id {friend.Data.UserId} twice");
        _order.Add(friend.Data.UserId);
    }

    public FriendPlayer? GetFriend(int userId) => _members.GetValueOrDefault(userId);

    public FriendPlayer? GetOwner() => _order.Count > 0 ? GetFriend(_order[0]) : null;

    /// <summary>The member to show next: of those with damage waiting, the one whose last update is oldest.</summary>
    public FriendPlayer? GetAttacker() =>
        _order.Select(GetFriend).OfType<FriendPlayer>().Where(m => m.Data.IsEnemyDamage).OrderBy(m => m.Data.UpdateTime).FirstOrDefault();

    public void Setup()
    {
        if (!IsFriend) return;
        // The layer shows for any room, even one where the player stands alone (no member's panel then).
        BattleManager.Cue(new BattleCue(BattleCueKind.FriendPanel, 0));
        foreach (var id in _order)
            if (GetFriend(id) is { IsMyData: false } m) BattleManager.Cue(new BattleCue(BattleCueKind.FriendPanel, m.Data.UserId));
    }
}

/// <summary>
/// The friend attack cut-in as the co-op cycle drives it: set up for the attacker, played to its end, its effect
/// dealt, then cleared once it has folded back.
/// </summary>
public interface IFriendEntry
{
    void Setup(FriendPlayer attacker);
    System.Collections.IEnumerator ShowEntry();
    bool IsWait { get; }
    int EffectId { get; }
    void Clear();
}

public static class FriendEntryRules
{
    /// <summary>Successive attacks of one friend cycle through her partners.</summary>
    public static FriendPartner? Partner(FriendData data) =>
        data.Partners.Length == 0 ? null : data.Partners[(int)((uint)data.UpdateCounter % (uint)data.Partners.Length)];

    public static string Message(FriendData data) => data.PlayerName + "の攻撃!!";
}

/// <summary>Without a screen: the partner is chosen as on screen, the cut-in plays in no time.</summary>
public sealed class HeadlessFriendEntry : IFriendEntry
{
    public int WeaponId { get; private set; }
    public int EffectId { get; private set; }
    public int VoiceId { get; private set; }
    public bool IsWait => true;

    public void Setup(FriendPlayer attacker)
    {
        var partner = FriendEntryRules.Partner(attacker.Data);
        (WeaponId, EffectId, VoiceId) = (partner?.WeaponId ?? 0, partner?.EffectId ?? 0, partner?.WeaponVoiceId ?? 0);
    }

    public System.Collections.IEnumerator ShowEntry()
    {
        yield break;
    }

    public void Clear() { }
}
