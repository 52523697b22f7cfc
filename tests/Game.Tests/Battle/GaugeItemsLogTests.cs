/*
 * Checks the battle's bookkeeping: the pyrel gauge with its lock, item effects over time, and the
 * statistics log with its JSON text. Gauge tests start a bare battle through the Gauge helper,
 * then add lock buffs to the battle's buff store, which puts them on the gauge when they spawn and
 * lifts them as TimeCount runs them out. Item and log tests mostly build a full battle from
 * BattleFixture, whose log already holds its first wave. Battles are kept in BattleManager's
 * static state, so Dispose ends whatever a test began.
 */
using BattleEngine;

namespace Game.Tests.Battle;

// The item screen's namespace Item would hide the type imported above.
using Item = BattleEngine.Item;

public sealed class GaugeItemsLogTests : IDisposable
{
    public void Dispose() => BattleManager.End();

    /// <summary>
    /// The battle is begun and given a wave log first, because gains on the gauge are counted in
    /// the logger. Nine levels of 100 points make 900 the fullest total.
    /// </summary>
    private static PyrelPoint Gauge(int total)
    {
        BattleManager.Begin(1).Logger.CreateNextWaveLog();
        var g = BattleManager.Data.Pyrel;
        g.Setup([100, 100, 100, 100, 100, 100, 100, 100, 100]);
        g.SetPoint(total);
        return g;
    }

    /// <summary>
    /// Count is the zero-based level in progress, and a level just filled still counts as in
    /// progress: 200 gives 1, while 250 gives 2. Rate is the total in levels, so 250 reads 2.5.
    /// Totals are held between 0 and 900, which is why 5000 reads as count 8 and rate 9, and -5 as
    /// an empty gauge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(100, 0, 1f)]
    [InlineData(200, 1, 2f)]
    [InlineData(250, 2, 2.5f)]
    [InlineData(900, 8, 9f)]
    [InlineData(5000, 8, 9f)]
    [InlineData(-5, 0, 0f)]
    public void A_total_on_a_level_boundary_belongs_to_the_lower_level(int total, int count, float rate)
    {
        var g = Gauge(total);
        Assert.Equal(count, g.Count);
        Assert.Equal(rate, g.Rate, 4);
    }

    /// <summary>
    /// Each level spent takes 100 points here, so 250 less two levels leaves 50. Asking for a level
    /// that is not full empties the gauge and does not go below zero, as 50 less one level shows.
    /// </summary>
    [Theory]
    [InlineData(250, 2, 50)]
    [InlineData(200, 1, 100)]
    [InlineData(100, 1, 0)]
    [InlineData(50, 1, 0)]
    public void Spending_levels_keeps_the_fill_of_the_level_in_progress(int total, int levels, int left)
    {
        var g = Gauge(total);
        g.UseCount(levels);
        Assert.Equal(left, g.Total);
    }

    [Fact]
    public void Old_style_cost_of_150_at_230_leaves_80()
    {
        var g = Gauge(230);
        // The old style cost is in points, not levels, so it may end in the middle of a level: 230
        // - 150 = 80.
        g.UseCountForOldStyle(150);
        Assert.Equal(80, g.Total);
    }

    [Fact]
    public void A_use_all_drive_spends_whole_levels_and_records_them()
    {
        var g = Gauge(370);
        // 370 points hold three whole levels; those 300 are spent and the 70 of the unfinished
        // level stay.
        g.UseCount(new PlayerPyrel("d", Skill.Range.Single, 1, 1, 1, 0, true, 0, new PyrelSkill()));
        Assert.Equal(3, g.BeforeUsedCount);
        Assert.Equal(70, g.Total);
    }

    /// <summary>
    /// Lengths are compared within one kind: a timer of 8 beats the held 5 and one of 3 does not,
    /// while a wave lock of 9 loses although its number is larger.
    /// </summary>
    [Theory]
    // The held lock (Timer 5 s), then the offered one: which of them locks the gauge afterwards.
    [InlineData(Skill.Duration.Timer, 8f, true)]
    [InlineData(Skill.Duration.Timer, 3f, false)]
    [InlineData(Skill.Duration.Wave, 9f, false)]
    [InlineData(Skill.Duration.Instant, 9f, false)]
    public void A_second_lock_replaces_the_first_only_with_more_time_of_the_same_kind_or_as_a_timer(Skill.Duration duration, float length,
        bool replaces)
    {
        var g = Gauge(100);
        var store = BattleManager.Data.BuffSkill;
        // Adds the buff without starting it, so that the caller can spawn it through the store or
        // hand it straight to the gauge.
        BuffSkillData Lock(Skill.Duration d, float l)
        {
            var b = new BuffSkillData(Skill.Target.Player, Skill.Range.All, Skill.MathType.None, Skill.Parameter.PyrelLock, 0, d, l, 0, false, 0);
            store.Add(b);
            return b;
        }
        var first = Lock(Skill.Duration.Timer, 5);
        store.StatusSpawn(first);
        var second = Lock(duration, length);
        // An instant buff is never in effect; offered by hand it still does not take the lock.
        if (second.IsCountType) store.StatusSpawn(second);
        else g.SetBuff(second);
        Assert.Equal(replaces ? second.Number : first.Number, g.LockSkillNumber);
        Assert.True(g.IsLock);
    }

    /// <summary>
    /// The gauge is shared by the party, so a lock with range Single that is spawned on one member
    /// must leave it open. Time is counted once to show that the store's tick does not pass the
    /// lock on either, and AddPoint returning true shows that the gain was accepted.
    /// </summary>
    [Fact]
    public void A_lock_started_on_one_member_does_not_lock_the_gauge()
    {
        var g = Gauge(100);
        var data = BattleManager.Data;
        var member = new Player(new PlayerData { Weapon = new Weapon(new WeaponData { Id = 4 }, new PassiveSkillList()) });
        var single = new BuffSkillData(Skill.Target.Player, Skill.Range.Single, Skill.MathType.None, Skill.Parameter.PyrelLock, 0,
            Skill.Duration.Timer, 5, 0, false, 0);
        data.BuffSkill.Add(single);
        data.BuffSkill.StatusSpawn(single, member);
        data.BuffSkill.TimeCount(0.1f);
        Assert.False(g.IsLock);
        Assert.True(g.AddPoint(5, false));
    }

    [Fact]
    public void A_lock_refuses_gains_but_not_losses_and_only_gains_count_as_sapphires()
    {
        var g = Gauge(100);
        var logger = BattleManager.Data.Logger;
        var store = BattleManager.Data.BuffSkill;
        var lockBuff = new BuffSkillData(Skill.Target.Player, Skill.Range.All, Skill.MathType.None, Skill.Parameter.PyrelLock, 0,
            Skill.Duration.Timer, 5, 0, false, 0);
        store.Add(lockBuff);
        store.StatusSpawn(lockBuff);
        Assert.True(g.IsLock);
        Assert.False(g.AddPoint(5, true));
        Assert.Equal(100, g.Total);
        // A loss passes through the lock, 100 - 20 = 80, but is not counted as sapphires; the
        // refused gain of 5 was not counted either.
        Assert.True(g.AddPoint(-20, true));
        Assert.Equal(80, g.Total);
        Assert.Equal(0, logger.SapphireTotal);
        // Counting exactly the lock's 5 seconds is enough to lift it.
        store.TimeCount(5);
        Assert.False(g.IsLock);
        // The gain takes the gauge from 80 to 110, past the first boundary, so the highest level
        // recorded becomes 1.
        g.AddPoint(30, true);
        Assert.Equal(30, logger.SapphireTotal);
        Assert.Equal(1, logger.PyrelLevelMax);
    }

    [Fact]
    public void Items_apply_in_time_then_their_timeout_effects_with_conditions_and_elements()
    {
        var data = BattleFixture.Build();
        var member = data.Players.List[0];
        var item = new ItemData([new ItemEffect(Item.MathType.Multiply, Item.Parameter.Attack, 1.2f, 0)],
            [new ItemEffect(Item.MathType.Multiply, Item.Parameter.Attack, 0.9f, 0)], Item.Condition.None, 0, Item.Duration.Timer, 30);
        // With no item in effect the result is the neutral value, 1 for a multiplier and 0 for an
        // addition.
        Assert.Equal(1f, data.Item.AggregateValue(Item.Parameter.Attack, Item.MathType.Multiply, 1, member, null));
        data.Item.AddItem(item);
        // Stops just short of the 30 seconds. The waves counted next must not shorten an item that
        // runs on a timer.
        data.Item.TimeCount(29.9f);
        data.Item.WaveCount(5);
        Assert.Equal(1.2f, data.Item.AggregateValue(Item.Parameter.Attack, Item.MathType.Multiply, 1, member, null), 4);
        // Reaching 30 seconds ends the main effect and starts the timeout effect in its place:
        // 0.9, not 1.2 × 0.9.
        data.Item.TimeCount(0.1f);
        Assert.Equal(0.9f, data.Item.AggregateValue(Item.Parameter.Attack, Item.MathType.Multiply, 1, member, null), 4);
        // The effect belongs to element 2 and holds while HP is at or below half: 500 meets the
        // condition and 510 does not. Asking for element 3, or without a member whose HP could be
        // judged, gives 0.
        var low = new ItemData([new ItemEffect(Item.MathType.Addition, Item.Parameter.Defense, 10, 2)], [], Item.Condition.HpRate, 0.5f,
            Item.Duration.None, 0);
        data.Item.AddItem(low);
        member.Data.Weapon.Data.Hp = 500;
        Assert.Equal(10f, data.Item.AggregateValue(Item.Parameter.Defense, Item.MathType.Addition, 2, member, null));
        Assert.Equal(0f, data.Item.AggregateValue(Item.Parameter.Defense, Item.MathType.Addition, 3, member, null));
        Assert.Equal(0f, data.Item.AggregateValue(Item.Parameter.Defense, Item.MathType.Addition, 2, null, null));
        member.Data.Weapon.Data.Hp = 510;
        Assert.Equal(0f, data.Item.AggregateValue(Item.Parameter.Defense, Item.MathType.Addition, 2, member, null));
    }

    [Fact]
    public void Statistics_count_what_they_are_told_and_combos_grow_on_first_hit()
    {
        var log = new BattleLogger();
        log.CreateNextWaveLog();
        // Zero and negative amounts leave the totals as they were.
        log.AddRuby(0);
        log.AddRuby(-5);
        log.AddSapphire(0);
        log.AddGuardHit(0);
        Assert.Equal(0, log.RubyTotal + log.SapphireTotal + log.LastWave.RubyCount);
        log.AddWeaponTurnAttack(1, 0, 100);
        log.AddWeaponTurnAttack(1, 0, 50);
        Assert.Equal(150, log.LastWave.Weapons[1].TurnAttacks[0]);
        // The first hit at step 5 stretches the list to six entries and returns that step's new
        // count, 1. The steps skipped on the way stay 0, steps outside the list read as 0, and the
        // next step is 6.
        Assert.Equal(1, log.IncrementComboCount(5));
        Assert.Equal(6, log.Combo.Count);
        Assert.Equal(0, log.GetComboCount(2) + log.GetComboCount(-1) + log.GetComboCount(6));
        Assert.Equal(6, log.NextStepComboIndex());
        log.CreateNextWaveLog();
        log.AddWeaponTurnAttack(1, 0, 7);
        // The total runs over both waves, 150 + 7, and a weapon that never struck has 0.
        Assert.Equal(157, log.TotalWeaponDamage(1));
        Assert.Equal(0, log.TotalWeaponDamage(99));
        int id = 0;
        long best = 0;
        // The best turn is sought within a single wave: turn 0 gave 150 in the first and 7 in the
        // second, and the two are not joined to 157.
        log.MaxTurnDamage(ref id, ref best);
        Assert.Equal((1, 150L), (id, best));
        log.DownCountUp();
        Assert.Equal(1, log.DownPlayerTotal);
        var miss = new HitLog();
        // A miss that was not guarded counts as a direct hit as well.
        miss.Add(new HitLog.HitData { IsMiss = true });
        Assert.Equal((1, 0, 1), (miss.MissCount, miss.GuardCount, miss.DirectCount));
    }

    [Fact]
    public void The_battle_log_of_a_fresh_one_wave_battle_has_every_key_in_order()
    {
        var data = BattleFixture.Build(BattleFixture.Session(members: 1));
        Assert.Equal(
            "{\"ruby_total\":0, \"sapphire_total\":0, \"guard_hit_total\":0, \"direct_hit_total\":0, \"miss_hit_total\":0, " +
            "\"down_player_count\":0, \"pyrel_level_maximum\":0, \"max_combo_count\":0, \"use_pyreldrive_weapons\":[], " +
            "\"weapons\":[{\"weapon_id\":501, \"attack\":1000, \"defense\":300}], " +
            "\"waves\":[{\"number\":1, \"battle_time\":0, \"ruby_count\":0, \"sapphire_count\":0, \"cheer_count\":0, " +
            "\"pyrel_drive_count\":0, \"enemy_break_count\":0, \"guard_hit_count\":0, \"direct_hit_count\":0, \"miss_hit_count\":0, " +
            "\"weapons\":{}}]}",
            data.Logger.ToJsonLog());
    }

    [Fact]
    public void The_battle_log_writes_waves_weapons_floats_and_big_damages_in_the_invariant_form()
    {
        // German writes a decimal comma, so any number formatted by the current culture would come
        // out as 12,5 and break the JSON. The old culture is restored in the finally block, so
        // that it does not leak into other tests.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var data = BattleFixture.Build(BattleFixture.Session(members: 2));
            var log = data.Logger;
            log.LastWave.BattleTime = 12.5f;
            log.WeaponBattleCountUp(2);
            // Larger than an int can hold. Turn 3 is recorded before turn 1, and turn_damages
            // keeps that order of arrival, so the list reads 3000000000, 5. Weapons follow the
            // same rule, with 2 written ahead of 1.
            log.AddWeaponTurnAttack(1, 3, 3_000_000_000);
            log.AddWeaponTurnAttack(1, 1, 5);
            log.AddWeaponGuardTime(1, 2f / 3f);
            log.AddPyrelDriveWeapon(2);
            log.AddPyrelDriveWeapon(1);
            // Weapon 2 drives twice but is listed once, at the place of its first use.
            log.AddPyrelDriveWeapon(2);
            log.IncrementComboCount(0);
            log.IncrementComboCount(1);
            log.IncrementComboCount(1);
            log.CreateNextWaveLog();
            log.LastWave.BattleTime = 30;
            var json = log.ToJsonLog();
            Assert.Contains("\"max_combo_count\":2, \"use_pyreldrive_weapons\":[2, 1], ", json, StringComparison.Ordinal);
            Assert.Contains("\"battle_time\":12.5, ", json, StringComparison.Ordinal);
            Assert.Contains("\"weapons\":{\"2\":{\"battle_count\":1, \"try_guard_count\":0, \"guard_total_time\":0, \"attack_damage\":0, " +
                "\"turn_damages\":[]}, \"1\":{\"battle_count\":0, \"try_guard_count\":0, \"guard_total_time\":0.6666667, " +
                "\"attack_damage\":3000000005, \"turn_damages\":[3000000000, 5]}}}", json, StringComparison.Ordinal);
            Assert.Contains("{\"number\":2, \"battle_time\":30, ", json, StringComparison.Ordinal);
            Assert.EndsWith("\"weapons\":{}}]}", json, StringComparison.Ordinal);
            // Writing the log must not change it, so a second call gives the same text.
            Assert.Equal(json, log.ToJsonLog());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
