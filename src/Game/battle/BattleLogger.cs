/*
 * Collects what happens in a battle, as battle-wide totals and as one WaveLog per wave, and writes
 * it out as MessagePack or as a JSON text. CreateNextWaveLog must run before the first report that
 * touches a wave, because those go to LastWave, the newest entry. Weapon figures sit inside the
 * wave under the weapon id and are created on first use, while battle-wide weapon figures are
 * summed from the waves when asked for. Combo counts live in a separate list addressed by
 * ComboIndex, which the damage formulas also read. HitLog stands apart: it describes a single
 * attack and carries a forced damage value to the formulas.
 */
using MessagePack;
using System.Globalization;
using System.Text;

namespace BattleEngine;

/// <summary>The record of one attack against one target, one entry per hit.</summary>
[MessagePackObject(true)]
public sealed class HitLog
{
    [MessagePackObject(true)]
    public sealed class HitData
    {
        public bool IsMiss { get; set; }
        public bool IsBreak { get; set; }
        public bool IsGuard { get; set; }
        public bool IsJust { get; set; }
        public bool Iskill { get; set; }
        public bool IsOver { get; set; }
        public long Damage { get; set; }
        public int Broken { get; set; }
        public int Sapphire { get; set; }
        public int SelfHeal { get; set; }
        public int AllHeal { get; set; }
    }

    public List<HitData> List { get; set; } = [];
    public int WeaponId { get; set; }
    public long EnemyId { get; set; }
    public bool IsPyrel { get; set; }
    /// <summary>
    /// -1 means that nothing is forced. Any value from 0 up replaces the computed damage in
    /// BattleMath.PlayerAttackDamage, so 0 is a real result and not "unset".
    /// </summary>
    public int ForceDamage { get; set; } = -1;
    public int ComboIndex { get; set; }

    public void Add(HitData hit) => List.Add(hit);

    [IgnoreMember] public int Count => List.Count;
    public HitData Item(int i) => List[i];
    [IgnoreMember] public int MissCount => List.Count(h => h.IsMiss);
    [IgnoreMember] public int GuardCount => List.Count(h => h.IsGuard);
    /// <summary>
    /// Counts each entry that was not guarded, and so includes misses unless they carry the guard
    /// flag.
    /// </summary>
    [IgnoreMember] public int DirectCount => List.Count(h => !h.IsGuard);
    /// <summary>
    /// The first killing hit, or null when the target survived; BattleMath.RubyDownBonus pays out
    /// only when it is present.
    /// </summary>
    [IgnoreMember] public HitData? KillHit => List.Find(h => h.Iskill);
    [IgnoreMember] public bool IsBreakDamage => List.Exists(h => h.IsBreak);
}

[MessagePackObject(true)]
public sealed class WeaponLog
{
    public int BattleCount { get; set; }
    public int TryGuardCount { get; set; }
    public float GuardTimeTotal { get; set; }
    /// <summary>
    /// Damage keyed by turn number; several attacks in the same turn share one entry.
    /// </summary>
    public Dictionary<int, long> TurnAttacks { get; set; } = [];

    [IgnoreMember] public long DamageSum => TurnAttacks.Values.Sum();
    /// <summary>
    /// Max throws on an empty sequence, hence the test; Sum above needs none, as it gives 0.
    /// </summary>
    [IgnoreMember] public long DamageMax => TurnAttacks.Count == 0 ? 0 : TurnAttacks.Values.Max();
}

[MessagePackObject(true)]
public sealed class WaveLog
{
    public List<HitLog> LastHit { get; set; } = [];
    public Dictionary<int, WeaponLog> Weapons { get; set; } = [];
    public float BattleTime { get; set; }
    public int RubyCount { get; set; }
    public int SapphireCount { get; set; }
    public int CheerCount { get; set; }
    public int PyrelDriveCount { get; set; }
    public int EnemyBreakCount { get; set; }
    public int GuardHitCount { get; set; }
    public int DirectHitCount { get; set; }
    public int MissHitCount { get; set; }

    /// <summary>
    /// Creates and stores the entry on first use, so a weapon appears in a wave's log as soon as
    /// anything is reported for it, even with zero damage.
    /// </summary>
    public WeaponLog GetWeapon(int id)
    {
        if (!Weapons.TryGetValue(id, out var log)) Weapons[id] = log = new WeaponLog();
        return log;
    }
}

/// <summary>The battle's statistics: reported by each rule as it happens, sent as the battle log at the end.</summary>
[MessagePackObject(true)]
public sealed class BattleLogger
{
    public List<WaveLog> WaveLogs { get; set; } = [];
    public int RubyTotal { get; set; }
    public int SapphireTotal { get; set; }
    public int GuardHitTotal { get; set; }
    public int DirectHitTotal { get; set; }
    public int MissHitTotal { get; set; }
    public int DownPlayerTotal { get; set; }
    /// <summary>Falls to 0 HP that no revival skill caught: a girl who burns up on never runs the down task.</summary>
    public int FallTotal { get; set; }
    public int PyrelLevelMax { get; set; }
    public int ComboIndex { get; set; }
    public List<int> UsePyrelDriveWeapons { get; set; } = [];
    public List<int> Combo { get; set; } = [];

    /// <summary>
    /// Throws while WaveLogs is empty, so nothing per wave can be reported before
    /// CreateNextWaveLog.
    /// </summary>
    [IgnoreMember] public WaveLog LastWave => WaveLogs[^1];
    [IgnoreMember] public int TotalHit => GuardHitTotal + DirectHitTotal;

    public void CreateNextWaveLog() => WaveLogs.Add(new WaveLog());

    /// <summary>
    /// Zero and negative amounts are dropped, so the total can only grow. Total and wave count are
    /// raised together and must stay in step.
    /// </summary>
    public void AddRuby(int value)
    {
        if (value < 1) return;
        RubyTotal += value;
        LastWave.RubyCount += value;
    }

    public void AddSapphire(int value)
    {
        if (value < 1) return;
        SapphireTotal += value;
        LastWave.SapphireCount += value;
    }

    /// <summary>
    /// Unlike the ruby and sapphire methods this takes the value as it comes, zero included.
    /// </summary>
    public void AddGuardHit(int value)
    {
        GuardHitTotal += value;
        LastWave.GuardHitCount += value;
    }

    public void AddDirectHit(int value)
    {
        DirectHitTotal += value;
        LastWave.DirectHitCount += value;
    }

    public void AddMissHit(int value)
    {
        MissHitTotal += value;
        LastWave.MissHitCount += value;
    }

    public void PyrelDriveCountUp() => LastWave.PyrelDriveCount++;
    public void EnemyBreakCountUp() => LastWave.EnemyBreakCount++;
    public void CheerCountUp() => LastWave.CheerCount++;
    public void DownCountUp() => DownPlayerTotal++;
    public void FallCountUp() => FallTotal++;

    /// <summary>Nobody fell: neither the down task ran nor did a girl burn up at 0 HP.</summary>
    [IgnoreMember] public bool NoKnockDown => DownPlayerTotal == 0 && FallTotal == 0;

    /// <summary>A set kept in the order of first insertion.</summary>
    public void AddPyrelDriveWeapon(int id)
    {
        if (!UsePyrelDriveWeapons.Contains(id)) UsePyrelDriveWeapons.Add(id);
    }

    /// <summary>
    /// Adds to what the turn already holds: 100 and then 50 in turn 3 leave 150 under key 3.
    /// </summary>
    public void AddWeaponTurnAttack(int id, int trun, long damage)
    {
        var turns = LastWave.GetWeapon(id).TurnAttacks;
        turns[trun] = turns.TryGetValue(trun, out var sum) ? sum + damage : damage;
    }

    public void WeaponBattleCountUp(int id) => LastWave.GetWeapon(id).BattleCount++;
    public void WeaponTryGuardCountUp(int id) => LastWave.GetWeapon(id).TryGuardCount++;
    public void AddWeaponGuardTime(int id, float time) => LastWave.GetWeapon(id).GuardTimeTotal += time;
    /// <summary>
    /// Keeps the peak; a lower level reported later leaves it alone.
    /// </summary>
    public void UpdatePyrelLevelMax(int level) => PyrelLevelMax = Math.Max(PyrelLevelMax, level);

    /// <summary>
    /// Pads the list with zeros up to the index, then counts: index 2 on an empty list leaves 0, 0,
    /// 1 and returns 1. A negative index skips the padding and throws.
    /// </summary>
    public int IncrementComboCount(int index)
    {
        while (Combo.Count <= index) Combo.Add(0);
        return ++Combo[index];
    }

    /// <summary>
    /// Reads without padding, so an index that has not been counted yet, or is negative, gives 0.
    /// </summary>
    public int GetComboCount(int index) => index >= 0 && index < Combo.Count ? Combo[index] : 0;

    /// <summary>
    /// Points one past the last combo; the entry itself appears with the first IncrementComboCount.
    /// Calling this twice with no count between gives the same index.
    /// </summary>
    public int NextStepComboIndex() => ComboIndex = Combo.Count;

    /// <summary>
    /// Waves in which the weapon reported nothing have no entry and are passed over.
    /// </summary>
    public long TotalWeaponDamage(int id)
    {
        long sum = 0;
        foreach (var wave in WaveLogs)
            if (wave.Weapons.TryGetValue(id, out var log)) sum += log.DamageSum;
        return sum;
    }

    /// <summary>
    /// The incoming damage is the mark to beat, so start it at 0 to find the overall best. On a tie
    /// the turn found first stays, and if nothing is higher both arguments keep their values.
    /// </summary>
    public void MaxTurnDamage(ref int weaponId, ref long damage)
    {
        foreach (var wave in WaveLogs)
            foreach (var (id, log) in wave.Weapons)
                foreach (var value in log.TurnAttacks.Values)
                {
                    if (value <= damage) continue;
                    damage = value;
                    weaponId = id;
                }
    }

    public byte[] ToMsgPac() => BattlePack.Pack(this);

    /// <summary>The battle log the finish requests send: fixed key order, every key present, ", " between members.</summary>
    public string ToJsonLog() => ToJsonLog(BattleManager.Data.Players.List);

    /// <summary>
    /// Only the party's current weapon figures come from outside; the rest is read from this
    /// logger. The text is built by hand, so a new member needs its own separator, and the last one
    /// in each object must go without.
    /// </summary>
    public string ToJsonLog(IReadOnlyList<Player> party)
    {
        var sb = new StringBuilder(512);
        sb.Append('{');
        Int(sb, "ruby_total", RubyTotal).Append(", ");
        Int(sb, "sapphire_total", SapphireTotal).Append(", ");
        Int(sb, "guard_hit_total", GuardHitTotal).Append(", ");
        Int(sb, "direct_hit_total", DirectHitTotal).Append(", ");
        Int(sb, "miss_hit_total", MissHitTotal).Append(", ");
        Int(sb, "down_player_count", DownPlayerTotal).Append(", ");
        Int(sb, "pyrel_level_maximum", PyrelLevelMax).Append(", ");
        // Max would throw on an empty list, which is the case until a first combo is counted.
        Int(sb, "max_combo_count", Combo.Count == 0 ? 0 : Combo.Max()).Append(", ");
        Key(sb, "use_pyreldrive_weapons").Append('[');
        for (var i = 0; i < UsePyrelDriveWeapons.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(UsePyrelDriveWeapons[i].ToString(CultureInfo.InvariantCulture));
        }
        sb.Append("], ");
        Key(sb, "weapons").Append('[');
        for (var i = 0; i < party.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            var w = party[i].Data.Weapon.Data;
            sb.Append('{');
            Int(sb, "weapon_id", w.WeaponId).Append(", ");
            Int(sb, "attack", w.Attack).Append(", ");
            Int(sb, "defense", w.Defense).Append('}');
        }
        sb.Append("], ");
        Key(sb, "waves").Append('[');
        for (var i = 0; i < WaveLogs.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            var wave = WaveLogs[i];
            sb.Append('{');
            // Waves are numbered from 1 in the text, though the list starts at 0.
            Int(sb, "number", i + 1).Append(", ");
            Float(sb, "battle_time", wave.BattleTime).Append(", ");
            Int(sb, "ruby_count", wave.RubyCount).Append(", ");
            Int(sb, "sapphire_count", wave.SapphireCount).Append(", ");
            Int(sb, "cheer_count", wave.CheerCount).Append(", ");
            Int(sb, "pyrel_drive_count", wave.PyrelDriveCount).Append(", ");
            Int(sb, "enemy_break_count", wave.EnemyBreakCount).Append(", ");
            Int(sb, "guard_hit_count", wave.GuardHitCount).Append(", ");
            Int(sb, "direct_hit_count", wave.DirectHitCount).Append(", ");
            Int(sb, "miss_hit_count", wave.MissHitCount).Append(", ");
            // In a wave the weapons form an object keyed by id, whereas the party's weapons above
            // form an array.
            Key(sb, "weapons").Append('{');
            // A dictionary has no index to test, so a flag decides whether a comma is due.
            var first = true;
            foreach (var (id, log) in wave.Weapons)
            {
                if (!first) sb.Append(", ");
                first = false;
                Key(sb, id.ToString(CultureInfo.InvariantCulture)).Append('{');
                Int(sb, "battle_count", log.BattleCount).Append(", ");
                Int(sb, "try_guard_count", log.TryGuardCount).Append(", ");
                Float(sb, "guard_total_time", log.GuardTimeTotal).Append(", ");
                Int(sb, "attack_damage", log.DamageSum).Append(", ");
                Key(sb, "turn_damages").Append('[');
                var firstTurn = true;
                // Only the damage of each turn is written; the turn numbers used as keys are not.
                foreach (var d in log.TurnAttacks.Values)
                {
                    if (!firstTurn) sb.Append(", ");
                    firstTurn = false;
                    sb.Append(d.ToString(CultureInfo.InvariantCulture));
                }
                sb.Append("]}");
            }
            // Closes the weapons object and then the wave.
            sb.Append("}}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// Writes the key without escaping, which suffices for the literals and decimal ids passed
    /// here. A key with a quote or backslash would break the text.
    /// </summary>
    private static StringBuilder Key(StringBuilder sb, string key) => sb.Append('"').Append(key).Append("\":");

    /// <summary>
    /// Takes long so that counts and damage sums share one path. The invariant culture keeps the
    /// digits and sign independent of the machine's settings.
    /// </summary>
    private static StringBuilder Int(StringBuilder sb, string key, long value) =>
        Key(sb, key).Append(value.ToString(CultureInfo.InvariantCulture));

    // General format, at most seven significant digits: 12.5, 30, 0.6666667.
    private static StringBuilder Float(StringBuilder sb, string key, float value) =>
        Key(sb, key).Append(value.ToString("G7", CultureInfo.InvariantCulture));
}
