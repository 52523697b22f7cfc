/*
 * Checks how a job's abilities and skills change weapon stats, and how jobs are picked and listed.
 * Small factories build skills, abilities and a three-slot deck. The tests go from the arithmetic
 * of one skill, through deck totals that combine abilities, skills and hit counts, to choosing the
 * best job and sorting a job list. Deck tests install master data before computing, because a user
 * weapon refers to its master by id.
 */
using Model;
using Platform;
using Vorel.Sort;

namespace Game.Tests.Rules;

public class JobRuleTests : RulesFixture
{
    /// <summary>
    /// Defaults give a single-target multiplier. A max of 0 means the value is used as it stands,
    /// and null values leave hit counts alone.
    /// </summary>
    private static JobSkill Skill(string parameter, double value, string math = "Multiply", string range = "Single", double max = 0, int[]? values = null) =>
        new() { parameter = parameter, value = value, max_value = max, math_type = math, range = range, values = values };

    private static JobAbility Ability(string type, int id, int rank, double positive = 1, double negative = 1) =>
        new() { data_type = type, data_id = id, ability_rank = new AbilityRank { rank = rank, positive_value = positive, negative_value = negative } };

    /// <summary>
    /// The rows fix how h scales each family. RemHP grows as h falls: 1.5 at h 0.5 gives 100 × (1 +
    /// 0.5 × 0.5) = 125. Vitality runs the other way, with 0.8 in full at h 1. Break is all or
    /// nothing: it needs limit and an h no higher than 0.5. Letter case is ignored for Attack.
    /// </summary>
    [Theory]
    [InlineData("RemHP_Attack", 1.5, 1.0f, true, 100f)]
    [InlineData("RemHP_Attack", 1.5, 0.0f, true, 150f)]
    [InlineData("RemHP_Attack", 1.5, 0.5f, true, 125f)]
    [InlineData("Vitality_Attack", 0.8, 1.0f, true, 80f)]
    [InlineData("Vitality_Attack", 0.8, 0.0f, true, 100f)]
    [InlineData("Break_Attack", 2.0, 0.5f, true, 200f)]
    [InlineData("Break_Attack", 2.0, 0.51f, true, 100f)]
    [InlineData("Break_Attack", 2.0, 0.1f, false, 100f)]
    [InlineData("Attack", 2.0, 1f, false, 200f)]
    [InlineData("attack", 2.0, 1f, false, 200f)]
    [InlineData("Enemy_Attack", 2.0, 1f, false, 100f)]
    [InlineData("Defense", 2.0, 1f, true, 100f)]
    public void Attack_skills_by_family_and_condition(string parameter, double value, float h, bool limit, float expected) =>
        Assert.Equal(expected, Skill(parameter, value).Attack(100f, h, limit), 3);

    [Fact]
    public void An_unknown_skill_parameter_leaves_the_stat_unchanged_and_is_logged()
    {
        using var log = new LogCapture();
        var skill = Skill("NoSuchParameter", 3);
        Assert.Equal(120f, skill.Attack(120f, 1f, true));
        Assert.Equal(80f, skill.Defense(80f, 1f, true));
        Assert.Equal(17f, skill.Speed(17f, 1f, true));
        Assert.Equal(300f, skill.BreakValue(300f, true));
        Assert.Equal([2, 3], skill.HitCount([2, 3]));
        Assert.True(log.Contains(LogLevel.Error, "not found skill parameter value. (NoSuchParameter)"));
    }

    /// <summary>
    /// Repel_Percent takes its share from what is left up to 100: 50 and 50 give 50 + 50 × 0.5 =
    /// 75. The result stops at 100 even when the first operand is 150.
    /// </summary>
    [Theory]
    [InlineData(JobSkill.MathType.Repel_Percent, 50f, 50f, 75f)]
    [InlineData(JobSkill.MathType.Repel_Percent, 150f, 20f, 100f)]
    [InlineData(JobSkill.MathType.Multiply, 3f, 4f, 12f)]
    [InlineData(JobSkill.MathType.Addition, 3f, 4f, 7f)]
    [InlineData(JobSkill.MathType.None, 3f, 4f, 3f)]
    public void Skill_arithmetic(JobSkill.MathType m, float a, float b, float expected) => Assert.Equal(expected, JobSkillExtensions.Compute(m, a, b), 3);

    [Fact]
    public void Skill_value_is_the_mean_with_a_max_value()
    {
        Assert.Equal(15f, Skill("Attack", 10, max: 20).SkillValue());
        Assert.Equal(10f, Skill("Attack", 10, max: 0).SkillValue());
        Assert.Equal(1f, JobSkillExtensions.VariableSkillRate(0.3f, 1f));
        Assert.Equal(0f, JobSkillExtensions.ComputeDefaultValue((JobSkill.MathType)9, 5f));
    }

    /// <summary>
    /// Values pair with stages by index: [2] doubles only the first of [3, 4, 5], and surplus
    /// entries are ignored when there is a single stage.
    /// </summary>
    [Fact]
    public void Hit_count_skills_never_leave_a_stage_below_one_hit()
    {
        Assert.Equal([1, 1], Skill("AttackCount", 0, values: [1, 1]).HitCount([3, 4]));
        Assert.Equal([6, 4, 5], Skill("HitCount", 0, values: [2]).HitCount([3, 4, 5]));
        Assert.Equal([6], Skill("HitCount", 0, values: [2, 2, 2]).HitCount([3]));
        Assert.Equal([3, 4], Skill("HitCount", 0).HitCount([3, 4]));
    }

    /// <summary>
    /// Both weapons share one master with element 2, type 3 and 2 + 3 = 5 hits. The null keeps the
    /// second weapon at position 3, so a position differs from an index into the filled slots.
    /// </summary>
    private (UserWeapon?[] Deck, Weapon Master) Deck()
    {
        var master = new Weapon { id = 1, base_id = 1, element_id = 2, weapon_type_id = 3, hit_counts = [2, 3] };
        Install(new MasterDataSet { weapons = [master] });
        UserWeapon?[] deck =
        [
            new UserWeapon { id = 1, weapon_id = 1, weapon_base_id = 1, attack = 100, defense = 50, break_value = 10, speed = 7, hp = 100, max_hp = 100 },
            null,
            new UserWeapon { id = 3, weapon_id = 1, weapon_base_id = 1, attack = 200, defense = 60, break_value = 20, speed = 9, hp = 0, max_hp = 0 },
        ];
        return (deck, master);
    }

    [Fact]
    public void Deck_stats_apply_abilities_then_skills_grouped_by_math_type()
    {
        var (deck, _) = Deck();
        // The Addition skill stands first in the list, yet multiplication must run before it:
        // adding first would give (300 + 10) × 2 = 620. The ability for element 4 matches neither
        // weapon, so its factor of 9 must not show.
        var job = new Job
        {
            job_abilities = [Ability("Element", 2, 3, positive: 1.5), Ability("WeaponType", 3, 1, positive: 2), Ability("Element", 4, 5, positive: 9)],
            job_skills = [Skill("Attack", 10, math: "Addition"), Skill("Attack", 2, range: "All"), Skill("HitCount", 0, math: "Addition", values: [1])],
        };
        var userJob = new UserJob { job = job };
        // (100 × 1.5 × 2) × 2 + 10 = 610 at the position; × 2 elsewhere; an empty slot stays 0.
        Assert.Equal([610f, 0f, 400f], userJob.DeckAttack(deck, 1, false));
        Assert.Equal([5 + 1 + 0, 0, 5], userJob.DeckHitCount(deck, 1));
        Assert.Equal(610f * 6 + 400f * 5, userJob.DeckFullHitAttack(deck, 1, false));
        Assert.Equal(50f, userJob.DeckDefense(deck, 1, false)[0]);
        // Break value is added to attack before multiplying by hits.
        Assert.Equal((610f + 10f) * 6 + (400f + 20f) * 5, userJob.DeckPower(deck, 1, false));
        // A position outside the list changes nothing.
        Assert.Equal([100f, 0f, 200f], userJob.DeckAttack(deck, 5, false));
    }

    [Fact]
    public void Unreadable_math_types_ranges_and_ability_kinds_are_passed_over()
    {
        var (deck, _) = Deck();
        var job = new Job
        {
            job_abilities = [Ability("Elemental", 2, 3, positive: 5)],
            job_skills = [Skill("Attack", 3, math: "Cubed"), Skill("Attack", 3, range: "Everyone")],
        };
        Assert.Equal([100f, 0f, 200f], new UserJob { job = job }.DeckAttack(deck, 1, false));
    }

    /// <summary>
    /// Affinity is the sum of matching ranks: 2 + 1, 1 + 2 and 3 all tie at 3. Rarity then rules
    /// out job 1, and list order puts 2 before 3. The last argument holds job ids to leave out; an
    /// entry without a job is not picked even when nothing else remains.
    /// </summary>
    [Fact]
    public void Best_job_for_a_spirit_prefers_affinity_then_rarity_then_the_earlier()
    {
        var weapon = new Weapon { element_id = 2, weapon_type_id = 3 };
        UserJob[] jobs =
        [
            new() { id = 1, job_id = 1, job = new Job { rarity = 1, job_abilities = [Ability("Element", 2, 2), Ability("WeaponType", 3, 1)] } },
            new() { id = 2, job_id = 2, job = new Job { rarity = 3, job_abilities = [Ability("Element", 2, 1), Ability("WeaponType", 3, 2)] } },
            new() { id = 3, job_id = 3, job = new Job { rarity = 3, job_abilities = [Ability("Element", 2, 3)] } },
            new() { id = 4, job_id = 4 },
        ];
        Assert.Equal(2, jobs.FindBestUserJob(weapon, null)!.id);
        Assert.Equal(3, jobs.FindBestUserJob(weapon, [2])!.id);
        Assert.Null(jobs.FindBestUserJob(weapon, [1, 2, 3]));
    }

    /// <summary>
    /// Position 3 must map to the second entry once the null is gone. There job 2 raises 200 to
    /// 600, against 220 for job 1, and wins despite the lowest sort order. An empty position gives
    /// null.
    /// </summary>
    [Fact]
    public void Best_job_for_a_position_looks_at_the_girl_standing_there_after_empty_slots_are_dropped()
    {
        var (deck, _) = Deck();
        // Only the girl at position 3 (attack 200) gains from the single-target skill of job 2.
        UserJob[] jobs =
        [
            new() { id = 1, job_id = 1, job = new Job { sort_order = 5, job_skills = [Skill("Attack", 1.1)] } },
            new() { id = 2, job_id = 2, job = new Job { sort_order = 1, job_skills = [Skill("Attack", 3)] } },
            new() { id = 3, job_id = 3, job = new Job { sort_order = 9 } },
        ];
        Assert.Equal(2, jobs.FindBestUserJob(deck, 3, null)!.id);
        // Equal deck attack: the highest sort order wins.
        Assert.Equal(3, jobs.FindBestUserJob(deck, 3, [1, 2])!.id);
        Assert.Null(jobs.FindBestUserJob(deck, 2, null));
    }

    /// <summary>
    /// Reversing flips the tie-break too: at level 5, sort orders 10 and 30 give 2, 1 ascending and
    /// 1, 2 descending. The Water filter drops job 1, whose ability for that element has rank 0.
    /// </summary>
    [Fact]
    public void Job_list_filters_good_abilities_and_orders_with_sort_order_ties()
    {
        UserJob[] jobs =
        [
            new() { id = 1, level = 5, job = new Job { sort_order = 30, rarity = 2, job_abilities = [Ability("Element", 2, 0)] } },
            new() { id = 2, level = 5, job = new Job { sort_order = 10, rarity = 1, job_abilities = [Ability("Element", 2, 1)] } },
            new() { id = 3, level = 7, job = new Job { sort_order = 20, rarity = 1, job_abilities = [Ability("Element", 3, 2)] } },
            new() { id = 4, job_id = 999 },
        ];
        Assert.Equal([2, 1, 3], jobs.SortIds(new JobSort { order = JobSort.Order.Level, reverse = false }));
        Assert.Equal([3, 1, 2], jobs.SortIds(new JobSort { order = JobSort.Order.Level, reverse = true }));
        Assert.Equal([3, 2, 1], jobs.SortIds(new JobSort { order = JobSort.Order.Get, reverse = true }));
        Assert.Equal([2], jobs.SortIds(new JobSort { element = Vorel.Sort.Element.Water }));
        Assert.Equal([2, 3, 1], jobs.SortIds(new JobSort { order = JobSort.Order.Power, reverse = false }));
        Assert.Equal([3, 1, 2], jobs.SortIds(new JobSort { order = JobSort.Order.Good, weaponElementId = 3, reverse = true }));
        Assert.Equal("", jobs[0].job!.GetElementAbilityRank(6));
        Assert.Equal(1, jobs[1].job!.GoodElementAbilityCount());
    }
}
