/*
 * Pins down the arithmetic and lifetimes of battle skills: how math types combine two values, how
 * timed buffs start, tick, cancel and aggregate, and when a passive skill counts. Two factories,
 * Timer and Passive, build skills with just the interesting arguments set. Some tests drive a buff
 * store, a skill list or a single skill directly; the others take a party from BattleFixture, hang
 * skills on a member's weapon or job, and ask a member for the resulting value. The running battle
 * is static state reached through BattleManager, so it is ended after each case.
 */
using BattleEngine;

namespace Game.Tests.Battle;

public sealed class SkillRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case and disposes it afterwards, so a battle begun in
    /// one case does not leak into the next. End also runs after cases that began no battle, such
    /// as the Compute rows, and has to accept that.
    /// </summary>
    public void Dispose() => BattleManager.End();

    /// <summary>
    /// Repel_Percent joins two chances as independent ones: 100 - (100-50)*(100-50)/100 = 75.
    /// Inputs are held to 0..100 first: unclamped, 150 with 30 would give 135 and -10 with 40 would
    /// give 34, not the expected 100 and 40. None ignores the second operand.
    /// </summary>
    [Theory]
    [InlineData(Skill.MathType.Repel_Percent, 50f, 50f, 75f)]
    [InlineData(Skill.MathType.Repel_Percent, 0f, 30f, 30f)]
    [InlineData(Skill.MathType.Repel_Percent, 150f, 30f, 100f)]
    [InlineData(Skill.MathType.Repel_Percent, -10f, 40f, 40f)]
    [InlineData(Skill.MathType.Addition, 2f, 3f, 5f)]
    [InlineData(Skill.MathType.Multiply, 2f, 3f, 6f)]
    [InlineData(Skill.MathType.None, 3f, 5f, 3f)]
    public void Compute_combines_by_math_type(Skill.MathType type, float a, float b, float expected) =>
        Assert.Equal(expected, type.Compute(a, b), 4);

    [Fact]
    public void Neutral_values_and_name_parsing()
    {
        // The neutral value must leave a combination unchanged: 1 for a product, 0 for a repel
        // chance.
        Assert.Equal(1f, Skill.MathType.Multiply.DefaultValue());
        Assert.Equal(0f, Skill.MathType.Repel_Percent.DefaultValue());
        // Parse ignores case but throws on unknown names and on numeric text, which the plain .NET
        // enum parser would accept. Lenient, below, falls back to None instead.
        Assert.Equal(Skill.MathType.Multiply, BattleNames.Parse<Skill.MathType>("multiply", "x"));
        Assert.Throws<BattleRecordException>(() => BattleNames.Parse<Skill.MathType>("Multiplier", "x"));
        Assert.Throws<BattleRecordException>(() => BattleNames.Parse<Skill.MathType>("2", "x"));
        Assert.Equal(EnemyAI.ConditionType.None, BattleNames.Lenient<EnemyAI.ConditionType>("Unknown"));
        Assert.True(Skill.Parameter.Random_Attack.IsRandom());
        Assert.False(Skill.Parameter.Random_Begin.IsRandom());
        Assert.True(Skill.Parameter.Condition_Count_JG_Defense.IsConditionCount());
    }

    private static BuffSkillData Timer(Skill.Parameter p, Skill.MathType m, float value, float length, Skill.Range range = Skill.Range.All) =>
        new(Skill.Target.Player, range, m, p, value, Skill.Duration.Timer, length, 0, false, 0);

    [Fact]
    public void A_restarted_buff_resets_its_counter_instead_of_stacking_and_ends_on_its_length()
    {
        BattleManager.Begin(1);
        var store = BattleManager.Data.BuffSkill;
        var buff = Timer(Skill.Parameter.Attack, Skill.MathType.Multiply, 1.2f, 10);
        store.Add(buff);
        store.StatusSpawn(buff);
        // Leaves 6 of the 10 seconds. Spawning the same object again must bring it back to 10,
        // neither staying at 6 nor adding up to 16.
        store.TimeCount(4);
        store.StatusSpawn(buff);
        Assert.Equal(10, buff.TimeLeft);
        var two = Timer(Skill.Parameter.Defense, Skill.MathType.Multiply, 1.2f, 2);
        store.Add(two);
        store.StatusSpawn(two);
        store.TimeCount(1.2f);
        // 2 - 1.2 leaves 0.8 seconds, yet TimeLeft reads 1, so it is a rounded figure and not the
        // exact remainder.
        Assert.Equal(1, two.TimeLeft);
        // Brings the total to exactly 2 seconds; a buff is already over when its length is
        // reached, not one tick later.
        store.TimeCount(0.8f);
        Assert.False(two.IsEffect);
        var instant = new BuffSkillData(Skill.Target.Player, Skill.Range.All, Skill.MathType.Multiply, Skill.Parameter.Attack, 2,
            Skill.Duration.Instant, 0, 0, false, 0);
        store.Add(instant);
        store.StatusSpawn(instant);
        // An instant buff is not left running: it is out of effect as soon as the spawn returns.
        Assert.False(instant.IsEffect);
    }

    [Fact]
    public void Buff_aggregation_cancel_and_range_matching()
    {
        BattleManager.Begin(1);
        var store = BattleManager.Data.BuffSkill;
        // Adds before spawning, the order used throughout, and hands the buff back so that its
        // flags can be checked later.
        BuffSkillData Start(BuffSkillData b)
        {
            store.Add(b);
            store.StatusSpawn(b);
            return b;
        }
        // With no buff running, the result is the neutral 1 and the out flag is false, which lets
        // a caller tell "no buff" from buffs whose product happens to be 1.
        Assert.Equal(1f, store.AggregateValue(Skill.Target.Player, Skill.Range.All, Skill.Parameter.Attack, Skill.MathType.Multiply, out var none));
        Assert.False(none);
        var up = Start(Timer(Skill.Parameter.Attack, Skill.MathType.Multiply, 1.2f, 30));
        Start(Timer(Skill.Parameter.Attack, Skill.MathType.Multiply, 1.5f, 30));
        // Multipliers stack by product: 1.2 * 1.5 = 1.8.
        Assert.Equal(1.8f, store.AggregateValue(Skill.Target.Player, Skill.Range.All, Skill.Parameter.Attack, Skill.MathType.Multiply, out var some), 4);
        Assert.True(some);
        var down = Start(Timer(Skill.Parameter.Attack, Skill.MathType.Multiply, 0.8f, 30));
        var minus = Start(Timer(Skill.Parameter.Attack, Skill.MathType.Addition, -5, 30));
        // What counts as a debuff depends on the math type: a multiplier below 1 (0.8) or an
        // addition below 0 (-5). The 1.2 on the same parameter has to survive.
        store.CancelDebuffSkill(Skill.Target.Player, Skill.Parameter.Attack);
        Assert.True(up.IsEffect);
        Assert.False(down.IsEffect);
        Assert.True(down.IsCancelDebuff && !minus.IsEffect);
        Start(Timer(Skill.Parameter.Speed, Skill.MathType.Multiply, 1.1f, 30, Skill.Range.Single));
        // None for range and math type matches anything here, so the Single buff is found.
        // AggregateValue on the next line asks for All, does not pick up the Single buff, and
        // returns the neutral 1.
        Assert.True(store.IsEffect(Skill.Target.Player, Skill.Parameter.Speed, Skill.Range.None, Skill.MathType.None));
        Assert.Equal(1f, store.AggregateValue(Skill.Target.Player, Skill.Range.All, Skill.Parameter.Speed, Skill.MathType.Multiply, out _));
        var grown = Timer(Skill.Parameter.Attack, Skill.MathType.Multiply, 1.1f, 30);
        grown.AdditionalValue = 0.05f;
        grown.SetBeforePyrelCount(3);
        // The additional value grows with the count: 1.1 + 3 * 0.05 = 1.25.
        Assert.Equal(1.25f, grown.ParameterAdditionalValue, 4);
    }

    /// <summary>
    /// Defaults describe a plain passive: Single range, rate 1, and zero for time, limit, condition
    /// and element. Tests name just the argument they are about.
    /// </summary>
    private static PassiveSkill Passive(Skill.Parameter p, Skill.MathType m, float value, float max = 0, float rate = 1, float time = 0,
        int limit = 0, int condition = 0, int element = 0, Skill.Range range = Skill.Range.Single) =>
        new(1, "s", range, p, m, element, 0, condition, value, max, rate, time, limit, false);

    [Fact]
    public void Passive_activity_by_limit_condition_count_time_and_element()
    {
        var heal = Passive(Skill.Parameter.Wave_Heal, Skill.MathType.Multiply, 0.3f);
        // A Wave_Heal multiplier given as 0.3 reads back as 1.3, a bonus on top of 1, whereas the
        // 1.2 and 1.5 multipliers used further down come back unchanged.
        Assert.Equal(1.3f, heal.Value, 4);
        var limited = Passive(Skill.Parameter.Raise, Skill.MathType.Addition, 1, limit: 1);
        Assert.True(limited.IsActive(Skill.Range.Single, Skill.Parameter.Raise, Skill.MathType.Addition, 0, 0));
        limited.CountUp();
        Assert.False(limited.IsActive(Skill.Range.Single, Skill.Parameter.Raise, Skill.MathType.Addition, 0, 0));
        var jg = Passive(Skill.Parameter.Condition_Count_JG_Attack, Skill.MathType.Multiply, 1.5f, time: 10, condition: 3);
        // With a condition of 3, just the call that reaches it returns true. The fourth returns
        // false because the skill is already running, so a caller can treat true as the moment of
        // activation.
        Assert.Equal([false, false, true, false], new[] { jg.ConditionCountUp(), jg.ConditionCountUp(), jg.ConditionCountUp(), jg.ConditionCountUp() });
        Assert.Equal(10, jg.TimeLeft);
        Assert.True(jg.IsActive(Skill.Range.Single, Skill.Parameter.Condition_Count_JG_Attack, Skill.MathType.Multiply, 0, 0));
        // Running out the 10 seconds also clears the count, which puts the skill back to inactive.
        jg.CountTime(10);
        Assert.Equal(0, jg.ConditionCount);
        Assert.False(jg.IsActive(Skill.Range.Single, Skill.Parameter.Condition_Count_JG_Attack, Skill.MathType.Multiply, 0, 0));
        var fire = Passive(Skill.Parameter.Attack, Skill.MathType.Multiply, 1.2f, element: 3);
        Assert.True(fire.IsActive(Skill.Range.Single, Skill.Parameter.Attack, Skill.MathType.Multiply, 3, 0));
        Assert.False(fire.IsActive(Skill.Range.Single, Skill.Parameter.Attack, Skill.MathType.Multiply, 2, 0));
    }

    [Fact]
    public void Random_passives_fluctuate_and_count_about_their_rate()
    {
        BattleManager.Begin(3);
        var list = new PassiveSkillList();
        list.Add(Passive(Skill.Parameter.Random_Attack, Skill.MathType.Multiply, 2, rate: 0.25f));
        var counted = 0;
        for (var i = 0; i < 2000; i++)
        {
            // The flags go in by ref, so they are reset on each pass; otherwise an earlier lookup
            // could satisfy the assertion below.
            bool effect = false, fluctuate = false, changing = false;
            // Each lookup rolls anew: a result above 1 means the multiplier of 2 applied, and a
            // failed roll gives the neutral 1. The fluctuate flag must be raised in both cases.
            if (list.AggregateValue(Skill.Range.Single, Skill.Parameter.Random_Attack, Skill.MathType.Multiply, 0, 0, ref effect, ref fluctuate,
                    ref changing, null) > 1) counted++;
            Assert.True(fluctuate);
        }
        // 2000 rolls at 0.25 average 500 with a standard deviation of about 19, so a margin of 100
        // is over five deviations wide.
        Assert.InRange(counted, 400, 600);
    }

    [Fact]
    public void The_passive_cache_does_not_freeze_counted_timed_or_limited_skills()
    {
        var data = BattleFixture.Build();
        var member = data.Players.List[0];
        var skills = member.Data.Weapon.Skills;
        skills.Add(Passive(Skill.Parameter.Condition_Count_JG_Attack, Skill.MathType.Multiply, 1.5f, condition: 1));
        skills.Add(Passive(Skill.Parameter.Raise, Skill.MathType.Addition, 100, limit: 1));
        // Asked once while inactive, so that a cached 1 would be caught by the same question after
        // the count goes up.
        Assert.Equal(1f, member.PassiveSkillValue(Skill.Parameter.Condition_Count_JG_Attack, Skill.MathType.Multiply));
        member.PassiveSkillConditionCountUp(Skill.Parameter.Condition_Count_JG_Attack);
        Assert.Equal(1.5f, member.PassiveSkillValue(Skill.Parameter.Condition_Count_JG_Attack, Skill.MathType.Multiply));
        Assert.Equal(100f, member.PassiveSkillValue(Skill.Parameter.Raise, Skill.MathType.Addition));
        member.FindPassiveSkill(Skill.Parameter.Raise, Skill.MathType.Addition)!.CountUp();
        Assert.Equal(0f, member.PassiveSkillValue(Skill.Parameter.Raise, Skill.MathType.Addition));
        Assert.Equal(1f, member.PassiveSkillValue(Skill.Parameter.Attack, Skill.MathType.Multiply));
        // The one entry fits the Attack lookup, whose answer hangs on no count, timer or limit.
        // The four lookups before it must leave nothing in the cache.
        Assert.Equal(1, member.CachedLookups);
    }

    [Fact]
    public void Rise_and_plain_lookups_do_not_share_a_cache_entry()
    {
        var data = BattleFixture.Build();
        var member = data.Players.List[0];
        // Written out in full because the Passive factory fixes the last argument to false and
        // this skill needs true.
        member.Data.Weapon.Skills.Add(new PassiveSkill(1, "own", Skill.Range.Single, Skill.Parameter.Attack, Skill.MathType.Multiply, 0, 0, 0,
            1.2f, 0, 1, 0, 0, true));
        member.Data.Job.Skills.Add(Passive(Skill.Parameter.Rise_AttackRate, Skill.MathType.Multiply, 2));
        Assert.Equal(1.2f, member.PassiveSkillValue(Skill.Parameter.Attack, Skill.MathType.Multiply), 4);
        // The rise multiplier doubles the weapon's value: 1.2 * 2 = 2.4. The plain question is
        // asked before and after, so a shared cache key would show up as 2.4 in one place or 1.2
        // in the other.
        Assert.Equal(2.4f, member.CalculateRiseWeaponPassiveValue(Skill.Parameter.Attack, Skill.MathType.Multiply, Skill.Parameter.Rise_AttackRate), 4);
        Assert.Equal(1.2f, member.PassiveSkillValue(Skill.Parameter.Attack, Skill.MathType.Multiply), 4);
    }

    [Fact]
    public void Party_wide_passives_apply_only_when_their_filters_match_the_asking_member()
    {
        var data = BattleFixture.Build();
        var bench = data.Players.List[2];
        bench.Data.Job.Skills.Add(Passive(Skill.Parameter.Defense, Skill.MathType.Addition, 50, element: 1, range: Skill.Range.All));
        bench.Data.Job.Skills.Add(Passive(Skill.Parameter.Defense, Skill.MathType.Addition, 70, element: 4, range: Skill.Range.All));
        // The skills sit on another member, and range All carries them across. Element 1 matches
        // the asker and element 4 does not, so the sum is 50 and not 120.
        Assert.Equal(50f, data.Players.List[0].PassiveSkillValue(Skill.Parameter.Defense, Skill.MathType.Addition));
    }

    [Fact]
    public void Repel_needs_a_skill_and_a_chance_at_least_the_roll()
    {
        var data = BattleFixture.Build();
        Assert.False(data.Players.List[0].RepelSkill(Skill.Parameter.InstantDeath));
        var member = data.Players.List[1];
        // A chance of 100 keeps the assertion independent of the roll.
        member.Data.Weapon.Skills.Add(Passive(Skill.Parameter.InstantDeath, Skill.MathType.Repel_Percent, 100));
        Assert.True(member.RepelSkill(Skill.Parameter.InstantDeath));
    }
}
