/*
 * Checks the battle's arithmetic: damage in both directions, guard breaking, hit rates, drops and
 * the passives that change them. A typical test builds a battle with BattleFixture, sets a few
 * values on a weapon or enemy, wraps attacker and target in AttackData and passes that to
 * BattleMath. Damage carries a random factor, so IsRandomFactorOf compares a total with the value
 * expected before that factor. Some BattleMath methods take no battle and use the one held by the
 * static BattleManager, so a battle has to be begun or built first, and Dispose ends it after each
 * test.
 */
using BattleEngine;

namespace Game.Tests.Battle;

public sealed class BattleMathTests : IDisposable
{
    /// <summary>
    /// The six factors a damage roll can take, so a value of 1000 before the roll ends between 950
    /// and 1000.
    /// </summary>
    private static readonly float[] Factors = [1.0f, 0.99f, 0.98f, 0.97f, 0.96f, 0.95f];

    public void Dispose() => BattleManager.End();

    /// <summary>
    /// The tolerance absorbs float error and is far smaller than the gap between two factors, which
    /// is 1 even for a value of 100. With 0 expected, every factor gives 0 and the total has to be
    /// 0 as well.
    /// </summary>
    private static bool IsRandomFactorOf(double total, double before) => Factors.Any(f => Math.Abs(total - before * f) < 1e-3);

    [Fact]
    public void Damage_to_a_member_takes_defence_with_the_minimum_share_then_the_random_factor()
    {
        var data = BattleFixture.Build();
        var attack = BattleFixture.EnemyAttack(data);
        var d = BattleMath.PlayerAttackDamage(attack, new HitLog.HitData());
        Assert.True(IsRandomFactorOf(d.Total, 700), $"total {d.Total}");
        // Damage is the whole-number result of Total: 700 × 0.95 = 665 is the lowest roll and 700
        // the highest.
        Assert.InRange(d.Damage, 665, 700);
        Assert.Equal(1f, d.EnemyElementRate);
    }

    /// <summary>
    /// The unguarded hit is worth 700, so a guard leaves 350. A just guard leaves a fifth of the
    /// full 700, which is 140, and not a fifth of the halved hit.
    /// </summary>
    [Theory]
    [InlineData(false, false, 700)]
    [InlineData(true, false, 350)]
    [InlineData(true, true, 140)]
    public void A_guard_halves_and_a_just_guard_takes_a_fifth(bool guard, bool just, double before)
    {
        var data = BattleFixture.Build();
        var d = BattleMath.PlayerAttackDamage(BattleFixture.EnemyAttack(data), new HitLog.HitData { IsGuard = guard, IsJust = just });
        Assert.True(IsRandomFactorOf(d.Total, before), $"total {d.Total}");
        Assert.Equal(guard, d.IsGuard);
    }

    [Fact]
    public void Defence_above_the_attack_lets_only_the_minimum_share_and_armor_pierce_skips_it()
    {
        var data = BattleFixture.Build();
        var w = data.Players.List[0].Data.Weapon.Data;
        w.Defense = 1_000_000;
        // The attack is worth 1000 before defence, as the armor pierce case below shows. The
        // defence would wipe it out, and the minimum share of a tenth keeps 100.
        Assert.True(IsRandomFactorOf(BattleMath.PlayerAttackDamage(BattleFixture.EnemyAttack(data), new()).Total, 100));
        w.MinDamageRate = 0;
        // With the minimum share at 0 the formula leaves nothing, but a landed hit still does 1
        // damage.
        Assert.Equal(1, BattleMath.PlayerAttackDamage(BattleFixture.EnemyAttack(data), new()).Damage);
        // The defence of 1,000,000 is still set here, so a total near 1000 shows that the piercing
        // skill ignores it completely.
        var pierce = BattleMath.PlayerAttackDamage(BattleFixture.EnemyAttack(data, skill: EnemyAI.SkillType.ArmorPierce), new());
        Assert.True(IsRandomFactorOf(pierce.Total, 1000));
    }

    [Fact]
    public void Forced_damage_replaces_the_formula_even_at_zero_and_instant_death_splits_the_hp()
    {
        var data = BattleFixture.Build();
        var attack = BattleFixture.EnemyAttack(data, hits: 4, skill: EnemyAI.SkillType.InstantDeath, value: 100);
        data.Players.List[0].Data.Weapon.Data.HpMax = 2000;
        data.Players.List[0].Data.Weapon.Data.Hp = 1001;
        Assert.True(BattleMath.PlayerInstantDeath(attack));
        // The current HP of 1001 is split over 4 hits and rounded up: 1001 / 4 = 250.25 becomes
        // 251. Four hits then do 1004, enough to kill, where 250 each would leave 1 HP. HpMax of
        // 2000 plays no part.
        Assert.Equal(251, attack.HitLog.ForceDamage);
        var fixedZero = BattleFixture.EnemyAttack(data, skill: EnemyAI.SkillType.FixedDamage, value: 0);
        Assert.True(BattleMath.PlayerFixedDamage(fixedZero));
        // A forced 0 has to stay distinct from "nothing forced". Otherwise the normal formula
        // would run and the hit would do damage.
        Assert.Equal(0, BattleMath.PlayerAttackDamage(fixedZero, new()).Damage);
    }

    [Fact]
    public void Damage_to_an_enemy_with_nothing_in_play_is_the_attack_times_the_random_factor()
    {
        var data = BattleFixture.Build();
        var player = data.Players.List[0];
        var atk = new AttackData(player, BattleFixture.FirstEnemy(data), 0, 0, false);
        var d = BattleMath.EnemyAttackDamage(atk, false);
        Assert.True(IsRandomFactorOf(d.Total, 1000), $"total {d.Total}");
        // The second argument says whether the hit found the guard already broken. Such a hit is
        // worth three times as much and is flagged as a break.
        var broken = BattleMath.EnemyAttackDamage(atk, true);
        Assert.True(IsRandomFactorOf(broken.Total, 3000) && broken.IsBreak);
    }

    /// <summary>
    /// Both kinds of hit gain as LP falls, but by different scales: at 1 of 10 a normal hit gets
    /// 1.5 and a drive hit 2.0. Full LP gives no bonus.
    /// </summary>
    [Theory]
    [InlineData(10, 10, false, 1.0)]
    [InlineData(5, 10, false, 1.1)]
    [InlineData(1, 10, false, 1.5)]
    [InlineData(1, 10, true, 2.0)]
    [InlineData(4, 10, true, 1.3)]
    public void Life_points_grade_normal_hits_by_hp_thresholds_and_drive_hits_by_lp(int lp, int lpMax, bool pyrel, double factor)
    {
        var data = BattleFixture.Build();
        var player = data.Players.List[0];
        player.Data.Weapon.Data.LpMax = lpMax;
        player.Data.Weapon.Data.Lp = lp;
        var atk = new AttackData(player, BattleFixture.FirstEnemy(data), 0, 0, pyrel);
        var d = BattleMath.EnemyAttackDamage(atk, false);
        // Drive hits also add the weapon's pyrel attack (0 here) and its boost (1).
        Assert.True(IsRandomFactorOf(d.Total, 1000 * factor), $"total {d.Total}");
    }

    /// <summary>
    /// The rows follow (1000 + pyrelAttack) × boost, times spent × 0.5 for a use-all drive. The
    /// fourth row is 1200 × 2 × 1.5 = 3600. The second row spends 4 levels without use-all, and the
    /// count is ignored: 1500 × 2 = 3000.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1f, 0, 1000.0)]
    [InlineData(false, 4, 2f, 500, 3000.0)]
    [InlineData(true, 3, 1f, 0, 1500.0)]
    [InlineData(true, 3, 2f, 200, 3600.0)]
    // A use-all drive that spent nothing multiplies by 0: only addends would be left.
    [InlineData(true, 0, 1f, 0, 0.0)]
    public void A_drive_hit_adds_the_pyrel_attack_and_grows_with_the_levels_a_use_all_drive_spent(bool useAll, int spent, float boost,
        int pyrelAttack, double before)
    {
        var data = BattleFixture.Build();
        var player = data.Players.List[0];
        var drive = player.Data.Pyrel;
        drive.UseAllCost = useAll;
        drive.Boost = boost;
        // The gain per spent level. It is set in every row but matters only for a use-all drive.
        drive.Additon = 0.5f;
        player.Data.Weapon.Data.PyrelAttack = pyrelAttack;
        data.Pyrel.SetBeforeUsedCount(spent);
        var d = BattleMath.EnemyAttackDamage(new AttackData(player, BattleFixture.FirstEnemy(data), 0, 0, true), false);
        Assert.True(d.IsPyrel);
        Assert.True(IsRandomFactorOf(d.Total, before), $"total {d.Total}");
    }

    /// <summary>
    /// Both limits are strict. Over 5 cancels from the sixth hit on, Under 5 cancels hits one to
    /// four, and the fifth hit lands in both cases.
    /// </summary>
    [Theory]
    [InlineData(EnemyAI.PassiveSKill.ComboDamageCancel_Over, 5, new[] { false, false, false, false, false, true, true })]
    [InlineData(EnemyAI.PassiveSKill.ComboDamageCancel_Under, 5, new[] { true, true, true, true, false, false, false })]
    public void Combo_cancels_count_the_hit_itself_against_their_value(EnemyAI.PassiveSKill type, float value, bool[] cancelled)
    {
        var data = BattleFixture.Build();
        var enemy = BattleFixture.FirstEnemy(data);
        enemy.Data.Skills.Add(new EnemySkill(1, type, value, 0, true, default, 0, default, 0));
        var atk = new AttackData(data.Players.List[0], enemy, 0, 0, false);
        var seen = new List<bool>();
        foreach (var _ in cancelled)
        {
            var d = BattleMath.EnemyAttackDamage(atk, false);
            seen.Add(d.ComboDamageCancel);
            if (d.ComboDamageCancel) Assert.Equal(0, d.Damage);
            // Working out damage does not advance the combo, so the test does it after each hit.
            // The first hit sees a stored count of 0 and is judged as 1.
            data.Logger.IncrementComboCount(0);
        }
        Assert.Equal(cancelled, seen);
    }

    [Fact]
    public void A_music_change_skill_plays_once_and_a_broken_guard_applies_the_break_attack_passives()
    {
        var sink = new RecordingSink();
        // Setup is called directly because it takes the sink that records the cues. The strike
        // troop is then made by hand before its first enemy is used.
        var data = BattleDataSetup.Setup(BattleFixture.Session(), 1, sink);
        data.Wave.StrikeTroop?.Make();
        var enemy = BattleFixture.FirstEnemy(data);
        enemy.Data.Skills.Add(new EnemySkill(1, EnemyAI.PassiveSKill.DefenseChangeBGM, 12, 0, true, default, 0, default, 0));
        var player = data.Players.List[0];
        player.Data.Weapon.Skills.Add(new PassiveSkill(1, "", Skill.Range.Single, Skill.Parameter.Enemy_BreakAttack, Skill.MathType.Multiply,
            0, 0, 0, 2, 0, 1, 0, 0, false));
        var atk = new AttackData(player, enemy, 0, 0, false);
        // The guard is still whole, so the doubling passive does not count yet and the hit stays
        // at 1000. This is also the first hit on an enemy with the music skill.
        Assert.True(IsRandomFactorOf(BattleMath.EnemyAttackDamage(atk, false).Total, 1000));
        enemy.Data.Guard.ForceBreak();
        Assert.True(enemy.Data.Guard.IsBreak);
        // Broken now: the passive doubles, and a hit that found the guard broken triples on top.
        Assert.True(IsRandomFactorOf(BattleMath.EnemyAttackDamage(atk, true).Total, 6000));
        // Two hits were worked out against the enemy, yet there is one music cue, with the skill's
        // value 12 as its id.
        Assert.Equal([12], sink.Cues.Where(c => c.Kind == BattleCueKind.Music).Select(c => c.Id));
    }

    [Fact]
    public void In_the_tutorial_a_weapons_hp_never_falls_below_one()
    {
        var data = BattleFixture.Build();
        data.Basic.IsTutee = true;
        var weapon = data.Players.List[0].Data.Weapon;
        // The damage is far above any HP left, so the result shows the floor alone: 1 in the
        // tutorial, 0 outside it, and never a negative number.
        weapon.Damage(1_000_000);
        Assert.Equal(1, weapon.Data.Hp);
        data.Basic.IsTutee = false;
        weapon.Damage(1_000_000);
        Assert.Equal(0, weapon.Data.Hp);
    }

    [Fact]
    public void Swapped_attack_and_defence_attack_with_the_defence()
    {
        var data = BattleFixture.Build();
        data.Basic.SwapAttackDefense = true;
        var w = data.Players.List[0].Data.Weapon.Data;
        // Attack is 0 so that the stats cannot be confused: a total near 500 can come only from
        // the defence.
        w.Attack = 0;
        w.Defense = 500;
        var d = BattleMath.EnemyAttackDamage(new AttackData(data.Players.List[0], BattleFixture.FirstEnemy(data), 0, 0, false), false);
        Assert.True(IsRandomFactorOf(d.Total, 500));
    }

    /// <summary>
    /// The sign of the expected value picks the check. Zero or more is an exact total; a negative
    /// one is a rate on the 5000 attack, still subject to the random factor, so -0.5 means about
    /// 2500. The second row shows that the normal damage cap does not touch drive hits.
    /// </summary>
    [Theory]
    [InlineData(EnemyAI.PassiveSKill.NormalDamageOver, 1000, false, 1000.0)]
    [InlineData(EnemyAI.PassiveSKill.NormalDamageOver, 1000, true, -1.0)]
    [InlineData(EnemyAI.PassiveSKill.ComboDamageCancel_Under, 5, false, 0.0)]
    [InlineData(EnemyAI.PassiveSKill.DefenseDamage, 0.5, false, -0.5)]
    public void Enemy_passives_cap_cancel_or_scale_a_hit(EnemyAI.PassiveSKill type, float value, bool pyrel, double expected)
    {
        var data = BattleFixture.Build();
        var enemy = BattleFixture.FirstEnemy(data);
        enemy.Data.Skills.Add(new EnemySkill(1, type, value, 0, true, EnemyAI.ConditionType.None, 0, EnemyAI.ConditionType.None, 0));
        var player = data.Players.List[0];
        player.Data.Weapon.Data.Attack = 5000;
        var d = BattleMath.EnemyAttackDamage(new AttackData(player, enemy, 0, 0, pyrel), false);
        // The capped total is compared exactly, so the cap has to apply after the random factor.
        // Applied before it, 1000 could drop to 950.
        if (expected >= 0) Assert.Equal(expected, d.Total, 3);
        else Assert.True(IsRandomFactorOf(d.Total, 5000 * -expected), $"total {d.Total}");
    }

    [Fact]
    public void Combo_cancel_counts_the_hit_itself()
    {
        var data = BattleFixture.Build();
        var enemy = BattleFixture.FirstEnemy(data);
        enemy.Data.Skills.Add(new EnemySkill(1, EnemyAI.PassiveSKill.ComboDamageCancel_Under, 5, 0, true, default, 0, default, 0));
        var atk = new AttackData(data.Players.List[0], enemy, 0, 0, false);
        for (var i = 1; i <= 6; i++)
        {
            var d = BattleMath.EnemyAttackDamage(atk, false);
            // Before hit i the logger holds i - 1, and the hit adds itself. Hit 4 is judged as 4
            // and cancelled, hit 5 is judged as 5 and lands.
            Assert.Equal(i < 5, d.ComboDamageCancel);
            data.Logger.IncrementComboCount(0);
        }
    }

    [Fact]
    public void A_damage_limit_break_passive_raises_the_cap()
    {
        var data = BattleFixture.Build();
        var player = data.Players.List[0];
        player.Data.Weapon.Data.Attack = int.MaxValue;
        data.Basic.HitRates.Clear();
        var atk = new AttackData(player, BattleFixture.FirstEnemy(data), 0, 0, false);
        // The rate of 2 makes the hit pass the cap on any roll: even 2 × 0.95 is 1.9 times
        // int.MaxValue. The exact comparison below therefore does not depend on luck.
        BattleFixture.FirstEnemy(data).Data.Abilities.AddElementAbility(new ElementAbility(1, 1, 2));
        Assert.Equal(int.MaxValue, BattleMath.EnemyAttackDamage(atk, false).Damage);
        var second = data.Players.List[1];
        second.Data.Weapon.Data.Attack = int.MaxValue;
        // The passive goes to the second member, so the first member's result above stays a plain,
        // capped one.
        second.Data.Weapon.Skills.Add(new PassiveSkill(1, "cap", Skill.Range.Single, Skill.Parameter.DamageLimitBreak, Skill.MathType.Multiply,
            0, 0, 0, 2, 0, 1, 0, 0, false));
        var raised = BattleMath.EnemyAttackDamage(new AttackData(second, BattleFixture.FirstEnemy(data), 0, 0, false), false);
        // Damage can hold values above int.MaxValue, so code that narrows it to int would lose
        // what this passive adds.
        Assert.True(raised.Damage > int.MaxValue && raised.IsDamageLimitBreak());
    }

    /// <summary>
    /// A rank of 9 is looked up as 6 and -9 as -6. A rank with no entry in the table, such as 2,
    /// gives 1. Evade -100 makes a hit miss for certain, unless hit is 100, which wins.
    /// </summary>
    [Theory]
    [InlineData(100, -100, 1.0f)]
    [InlineData(9, 0, 0.5f)]
    [InlineData(-9, 0, 0.25f)]
    [InlineData(2, 0, 1.0f)]
    [InlineData(0, -100, 0f)]
    public void Hit_rate_clamps_the_rank_difference_and_knows_the_sure_hit(int hit, int evade, float expected)
    {
        BattleManager.Begin(1);
        BattleManager.Data.Basic.HitRates = new() { [6] = 0.5f, [-6] = 0.25f };
        Assert.Equal(expected, BattleMath.DamageHitRate(hit, evade, 1));
    }

    [Fact]
    public void Landed_hits_round_up_and_shuffle_with_the_battles_own_source()
    {
        BattleManager.Begin(42);
        // ToList matters: the query is lazy, and without it the calls would run again at each use,
        // after the second Begin, and draw from the wrong point of the random sequence.
        var first = Enumerable.Range(0, 20).Select(_ => BattleMath.LandedHits(0.5f, 3)).ToList();
        // 0.5 × 3 = 1.5 is rounded up to 2 landed hits. Chance decides which of the three they
        // are, not how many.
        Assert.All(first, h => Assert.Equal(2, h.Count(x => x)));
        BattleManager.Begin(42);
        var again = Enumerable.Range(0, 20).Select(_ => BattleMath.LandedHits(0.5f, 3)).ToList();
        Assert.Equal(first.SelectMany(x => x), again.SelectMany(x => x));
        // A rate above 1 lands all the hits and does not add more than the four asked for.
        Assert.All(BattleMath.LandedHits(2f, 4), Assert.True);
    }

    /// <summary>
    /// The parts always add up to the value: 10 over 4 is 2 each with 2 left over, so the last two
    /// get 3. With fewer points than parts the first ones get 0, and zero parts give an empty array
    /// instead of a division error.
    /// </summary>
    [Theory]
    [InlineData(10, 4, new[] { 2, 2, 3, 3 })]
    [InlineData(3, 5, new[] { 0, 0, 1, 1, 1 })]
    [InlineData(7, 0, new int[0])]
    public void Split_gives_the_remainder_to_the_last_parts(int value, int num, int[] expected) =>
        Assert.Equal(expected, BattleMath.Split(value, num));

    /// <summary>
    /// For a positive skill value the result is 1 + (skill - 1) × rate, with the rate held to 1 at
    /// most: 0.5 and 2 give 1.5, while 2 and 2 give 2, not 3. A skill of 0 or less means no change
    /// and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 1.5f)]
    [InlineData(0.5f, 0.5f, 0.75f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(0.3f, -1f, 1f)]
    [InlineData(0.7f, 1f, 1f)]
    public void VariableSkillRate_runs_from_one_to_the_skill_value(float rate, float skill, float expected) =>
        Assert.Equal(expected, BattleMath.VariableSkillRate(rate, skill), 5);

    /// <summary>
    /// The fall is steep: half of the limit, 0.25, leaves about a third of the damage. Empty MP
    /// still leaves about 1/21, so the rate does not reach zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.32656f)]
    [InlineData(0f, 0.047619f)]
    public void MagicDamageRate_falls_below_half_mp(float mp, float expected) => Assert.Equal(expected, BattleMath.MagicDamageRate(mp), 4);

    /// <summary>
    /// Just whole missing tenths count: 0.95 lacks half a tenth and costs nothing, 0.85 lacks one
    /// and a half and costs 1. The loss is returned as a positive number.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0)]
    [InlineData(0.85f, 1)]
    [InlineData(0f, 10)]
    public void MagicHitRank_loses_a_rank_per_tenth(float mp, int expected) => Assert.Equal(expected, BattleMath.MagicHitRank(mp));

    /// <summary>
    /// Over and Under exclude the value itself, so a count of 5 does not pass ComboOver 5. A
    /// condition that is not about the combo passes whatever the count.
    /// </summary>
    [Theory]
    [InlineData(EnemyAI.ConditionType.ComboOver, 5, 5, false)]
    [InlineData(EnemyAI.ConditionType.ComboOver, 5, 6, true)]
    [InlineData(EnemyAI.ConditionType.ComboUnder, 5, 4, true)]
    [InlineData(EnemyAI.ConditionType.Basic, 5, 0, true)]
    public void ComboConditionCheck_tests_only_the_combo_conditions(EnemyAI.ConditionType c, int value, int count, bool expected) =>
        Assert.Equal(expected, BattleMath.ComboConditionCheck(c, value, count));

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(150, 1f)]
    [InlineData(250, 1.25f)]
    [InlineData(450, 1.5f)]
    public void PyrelRankRate_grows_every_two_levels(int total, float expected)
    {
        var data = BattleFixture.Build();
        // PyrelRankRate takes no argument, so it reads these points from the current battle, which
        // Build has to have set up. In the rows, 150 points give no step, 250 one step of 0.25 and
        // 450 two.
        data.Pyrel.SetPoint(total);
        Assert.Equal(expected, BattleMath.PyrelRankRate());
    }

    [Fact]
    public void Break_damage_is_a_tenth_plain_and_more_on_weakness_and_guards()
    {
        var data = BattleFixture.Build();
        var player = data.Players.List[0];
        var enemy = BattleFixture.FirstEnemy(data);
        var atk = new AttackData(player, enemy, 0, 0, false);
        // The range is one single number because the roll cannot show at this size: even 10 × 0.95
        // = 9.5 is rounded to 10.
        Assert.InRange(BattleMath.EnemyBrokenDamage(atk, false), 10, 10);
        enemy.Data.Abilities.AddElementAbility(new ElementAbility(1, 1, 1.5f));
        // The element ability makes the enemy weak to this attack. The range is the roll on 150:
        // the lowest, 142.5, counts as 143.
        Assert.InRange(BattleMath.EnemyBrokenDamage(atk, false), 143, 150);
        var onMember = BattleFixture.EnemyAttack(data);
        var plain = BattleMath.PlayerBrokenDamage(onMember, new());
        var guarded = BattleMath.PlayerBrokenDamage(onMember, new() { IsGuard = true, IsJust = true });
        Assert.InRange(plain, 143, 150);
        // A just guard doubles the break damage dealt to a member, although it cuts the HP damage:
        // 300 × 0.95 = 285 is the lowest roll.
        Assert.InRange(guarded, 285, 300);
    }

    [Fact]
    public void Drops_follow_their_ranges()
    {
        var data = BattleFixture.Build();
        // The drops are random, so the ranges are tried fifty times in the hope of meeting their
        // ends; a single draw would show little.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(0, BattleMath.RubyDrop(1));
            Assert.InRange(BattleMath.SapphireDrop(BattleFixture.EnemyAttack(data), 3), 1, 6);
            Assert.InRange(BattleMath.SapphireRandomConvert(), 2, 4);
        }
        var atk = new AttackData(data.Players.List[0], BattleFixture.FirstEnemy(data), 0, 0, true);
        atk.HitLog.Add(new HitLog.HitData { Iskill = true, IsBreak = true });
        Assert.InRange(BattleMath.RubyDownBonus(atk), 10, 12);
        Assert.Equal(0.75f, BattleMath.SapphireBonus(new HitLog.HitData { IsOver = true, IsBreak = true }));
        var cut = new AttackData(data.Players.List[0], BattleFixture.FirstEnemy(data), 0, 0, false);
        // Fractions are carried over between calls: 0.4, then 0.8, then 1.2, which pays out 1 and
        // keeps 0.2. The order of the calls matters, and so does using the same AttackData.
        Assert.Equal([0, 0, 1], new[] { cut.CutSapphireRemainder(0.4f), cut.CutSapphireRemainder(0.4f), cut.CutSapphireRemainder(0.4f) });
        Assert.Equal(0.2f, cut.SapphireRemainder, 4);
    }

    [Fact]
    public void The_same_record_and_seed_give_the_same_battle()
    {
        // Builds a new battle for each call, so two runs share nothing but the seed. The result
        // joins the log with both sides' HP, so a difference in any of them shows.
        static string Run(int seed)
        {
            var data = BattleFixture.Build(seed: seed);
            BattleFixture.BindStates(data);
            data.Scene.IsFight = true;
            var main = data.Players.List[0];
            for (var i = 0; i < 30; i++)
            {
                // Alternates between 0 and 1, so the attacks do not all come from the same step of
                // the chain.
                main.Data.Chain.ChainHit = i % 2;
                main.AttackImpact();
                main.DamageImpact(BattleFixture.FirstEnemy(data), BattleFixture.FirstEnemy(data).Data.Behavior.FindAction(1));
                // Ten steps of 1/30 second let a third of a second of battle time pass between two
                // exchanges, so time-driven changes are part of the comparison.
                for (var f = 0; f < 10; f++) BattleFrame.Step(1 / 30f);
            }
            return data.Logger.ToJsonLog() + BattleFixture.FirstEnemy(data).Data.Hp + "/" + main.Data.Weapon.Data.Hp;
        }
        Assert.Equal(Run(5), Run(5));
        // Without this check the first one would also pass if the seed were ignored and the battle
        // had no randomness at all.
        Assert.NotEqual(Run(5), Run(6));
    }

    /// <summary>
    /// Break and the element marks are independent flags and can be combined, as in the second row.
    /// A rate above 1 gives Strong, one between 0 and 1 gives Weak, and exactly 1 gives neither.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, false, DamageMarks.Strong)]
    [InlineData(true, 0.5f, false, DamageMarks.Break | DamageMarks.Weak)]
    [InlineData(false, 1f, true, DamageMarks.Critical)]
    [InlineData(true, 1f, false, DamageMarks.Break)]
    // A hit whose element rate was never worked out is not shown as weak.
    [InlineData(false, 0f, false, DamageMarks.None)]
    public void A_hit_number_is_marked_by_the_guard_the_element_and_a_critical(bool broken, float elementRate, bool critical, DamageMarks marks) =>
        Assert.Equal(marks, new BattleDamage { IsBreak = broken, EnemyElementRate = elementRate, Critical = critical }.Marks);
}
