using System.Globalization;

namespace BattleEngine;

/// <summary>
/// A co-op fixture's friend attacks: at a moment of battle time (seconds of the scene clock), the room's damages as its
/// exchange reports them, each member's running total per enemy.
/// </summary>
public sealed class FriendAttack
{
    public float at { get; set; }
    public Model.Room_Damage[]? room_damages { get; set; }
}

/// <summary>
/// Plays a co-op fixture's recorded friend attacks as the room's damage exchange would deliver them: a recorded report
/// goes in as it falls due, and the running totals go in again every exchange interval, so a report that came while her
/// cut-in was showing (which the exchange ignores) still lands, as the next real exchange would carry it. Reports wait
/// for the fight, as the scripted player's taps do.
/// </summary>
public sealed class FriendAttackFeed
{
    private readonly FriendAttack[] _attacks;
    private readonly Dictionary<(int User, long Enemy), long> _totals = [];
    private int _next;
    private float _sent = float.NegativeInfinity;

    public FriendAttackFeed(IEnumerable<FriendAttack> attacks) => _attacks = [.. attacks.OrderBy(a => a.at)];

    /// <summary>The feed of the record's friend attacks, or null for a record without any.</summary>
    public static FriendAttackFeed? For(Model.BattleSession session) =>
        BattleFixtures.FriendAttacks(session) is { Length: > 0 } attacks ? new FriendAttackFeed(attacks) : null;

    public void Step()
    {
        if (!BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        if (data.Scene is not { IsFight: true }) return;
        var now = BattleManager.SceneTime;
        var arrived = false;
        while (_next < _attacks.Length && _attacks[_next].at <= now)
        {
            foreach (var d in _attacks[_next].room_damages!) _totals[(d.user_id, d.quest_wave_enemy_id)] = d.value;
            _next++;
            arrived = true;
        }
        if (_totals.Count == 0 || (!arrived && now - _sent < Math.Max(1, data.Basic.RetrySec.Friend))) return;
        _sent = now;
        var reply = new Model.Room_DamageList
        {
            room_status = "Battle",
            room_damages = [.. _totals.Select(t => new Model.Room_Damage { user_id = t.Key.User, quest_wave_enemy_id = t.Key.Enemy, value = t.Value })],
        };
        Task.Friend.ActionApi.Apply(BattleManager.FriendState, reply);
    }

    /// <summary>Refuses attacks that no room could report: unknown members or enemies, no damage, totals that fall.</summary>
    public static void Check(Model.BattleSession session, FriendAttack?[] attacks)
    {
        var me = session.user_deck?.user_id ?? 0;
        var friends = (session.room_members ?? []).Where(m => m is not null && m.id != me).Select(m => m!.id).ToHashSet();
        var quest = session.quest!;
        var enemies = (quest.quest_waves ?? []).Concat(quest.secret_quest_waves ?? [])
            .SelectMany(w => w?.enemies ?? []).Where(e => e is not null).Select(e => e!.quest_wave_enemy_id).ToHashSet();
        var totals = new Dictionary<(int, long), (long Value, float At)>();
        var order = Enumerable.Range(0, attacks.Length).Select(i => (Index: i, Attack: attacks[i] ?? throw Refuse($"friend_attacks[{i}] is missing")))
            .OrderBy(a => a.Attack.at);
        foreach (var (i, attack) in order)
        {
            var where = $"friend_attacks[{i}]";
            if (!float.IsFinite(attack.at) || attack.at < 0)
                throw Refuse($"{where}.at {attack.at.ToString(CultureInfo.InvariantCulture)} is no moment of the battle");
            if (attack.room_damages is not { Length: > 0 } damages) throw Refuse($"{where}.room_damages is empty");
            for (var j = 0; j < damages.Length; j++)
            {
                var at = $"{where}.room_damages[{j}]";
                var d = damages[j] ?? throw Refuse($"{at} is missing");
                if (!friends.Contains(d.user_id)) throw Refuse($"{at}.user_id {d.user_id} is no friend in room_members");
                if (!enemies.Contains(d.quest_wave_enemy_id))
                    throw Refuse($"{at}.quest_wave_enemy_id {d.quest_wave_enemy_id} is no enemy of the quest");
                if (d.value < 1) throw Refuse($"{at}.value {d.value} is no damage");
                // The room reports running totals: one that falls would be shown as nothing.
                if (totals.TryGetValue((d.user_id, d.quest_wave_enemy_id), out var before) && d.value < before.Value)
                    throw Refuse($"{at}.value {d.value} falls below her total {before.Value} at {before.At.ToString(CultureInfo.InvariantCulture)} s");
                totals[(d.user_id, d.quest_wave_enemy_id)] = (d.value, attack.at);
            }
        }
    }

    private static BattleRecordException Refuse(string reason) => new($"battle record: {reason}");
}
