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
[MessagePackObject(true, AllowPrivate = true)]
public sealed partial class FriendData
{
    // Per wave enemy id: the highest total of hers already shown here, her total as last reported, and the part of
    // it still waiting to be shown. The recovery file keeps them under the names earlier versions wrote.
    [Key("OldDamages")] private Dictionary<long, long> _oldDamages = [];
    [Key("NewDamages")] private Dictionary<long, long> _newDamages = [];
    [Key("PendingDamages")] private Dictionary<long, long> _enemyDamages = [];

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

    [IgnoreDataMember] public FriendPartner? MainPartner => Partners.Length > 0 ? Partners[0] : null;
    [IgnoreDataMember] public bool IsEnemyDamage => _enemyDamages.Count > 0;
    [IgnoreDataMember] public IReadOnlyDictionary<long, long> EnemyDamages => _enemyDamages;
    /// <summary>Per wave enemy id, the highest total of hers already shown here.</summary>
    [IgnoreDataMember] public IReadOnlyDictionary<long, long> OldDamages => _oldDamages;

    public void SetEnemyDamage(long id, long damage)
    {
        _newDamages[id] = damage;
        var applied = _oldDamages.GetValueOrDefault(id);
        if (damage - applied > 0) _enemyDamages[id] = damage - applied;
    }

    public void UpdateDamages()
    {
        foreach (var (id, damage) in _newDamages)
            if (_oldDamages.GetValueOrDefault(id) < damage) _oldDamages[id] = damage;
        UpdateCounter++;
        UpdateTime = Now();
        _newDamages.Clear();
        _enemyDamages.Clear();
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

    /// <summary>Her panel on the co-op layer; none for the player, headless, or before a restored battle's panels exist.</summary>
    [IgnoreDataMember] public UI.BattleFriend? UIBattle { get; set; }

    [IgnoreDataMember] public bool IsMyData => BattleManager.HasBattle && Data.UserId == BattleManager.Data.Basic.UserId;

    public void SetPause(bool value)
    {
        if (Data.IsRetreat) return;
        UIBattle?.Pause(value);
        Data.IsPause = value;
    }

    public void SetRetreat()
    {
        if (Data.IsRetreat) return;
        UIBattle?.Retreat();
        Data.IsRetreat = true;
        Data.IsPause = false;
    }
}

/// <summary>The co-op members keyed by user id, in turn order (the player among them).</summary>
public sealed class FriendList
{
    private readonly Dictionary<int, FriendPlayer> _friends = [];
    private readonly List<int> _orderUserIds = [];

    public IReadOnlyList<int> OrderUserIds => _orderUserIds;

    public int Count => _orderUserIds.Count;

    public bool IsFriend => _friends.Count > 0;

    public bool IsEnemyDamage => _friends.Values.Any(m => m.Data.IsEnemyDamage);

    /// <summary>A second member with the same user id is a malformed record.</summary>
    public void Add(FriendPlayer friend)
    {
        if (!_friends.TryAdd(friend.Data.UserId, friend))
            throw new BattleRecordException($"battle record: room_members holds user id {friend.Data.UserId} twice");
        _orderUserIds.Add(friend.Data.UserId);
    }

    public FriendPlayer? GetFriend(int userId) => _friends.GetValueOrDefault(userId);

    public FriendPlayer? GetOwner() => _orderUserIds.Count > 0 ? GetFriend(_orderUserIds[0]) : null;

    /// <summary>The member to show next: of those with damage waiting, the one whose last update is oldest.</summary>
    public FriendPlayer? GetAttacker() =>
        _orderUserIds.Select(GetFriend).OfType<FriendPlayer>().Where(m => m.Data.IsEnemyDamage).OrderBy(m => m.Data.UpdateTime).FirstOrDefault();

    /// <summary>Shows the co-op layer (none headless) with a panel for every member but the player.</summary>
    public void Setup(UI.MultiBattle? layer)
    {
        if (!IsFriend || layer is null) return;
        // The layer shows for any room, even one where the player stands alone (no member's panel then).
        layer.SetActive(true);
        foreach (var id in _orderUserIds)
            if (GetFriend(id) is { IsMyData: false } m) m.UIBattle = layer.CreateFriend(m);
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
