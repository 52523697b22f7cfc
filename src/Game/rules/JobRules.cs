/*
 * Computes what a player's job does to a deck of weapon spirits, and uses the results to pick or
 * order jobs. DeckStat is the core: it takes one base stat per deck position, multiplies the stat
 * at the chosen position by the job's ability rates, then runs the active skills grouped by math
 * type. The attack, defense, break and speed methods feed it their own stat and step, while hit
 * counts follow a similar walk over integer lists. DeckPower and DeckFullHitAttack join those
 * lists by index, so each list keeps one entry per position. Deck positions count from 1, list
 * indexes from 0.
 */
using Model;
using Platform;
using Vorel;
using Vorel.Sort;
using Element = Vorel.Sort.Element;
using WeaponType = Vorel.Sort.WeaponType;

/// <summary>The kinds of a job ability.</summary>
public static class JobAbilityType
{
    /// <summary>
    /// GetAbirityType parses an ability's data_type text into these members, and JobExtensions
    /// compares the same texts as literals, so the names have to stay in step with the data and
    /// with those literals.
    /// </summary>
    public enum AbirityDataType
    {
        WeaponType = 0,
        Element = 1,
    }
}

/// <summary>Rules over master jobs: their good abilities and skills.</summary>
public static class JobExtensions
{
    /// <summary>
    /// The data type must match exactly. Null entries are skipped and a job without abilities gives
    /// an empty sequence, so the callers need no checks of their own.
    /// </summary>
    private static IEnumerable<JobAbility> Abilities(Job job, string dataType) =>
        (job.job_abilities ?? []).Where(a => a is not null && a.data_type == dataType);

    /// <summary>
    /// A missing ability or rank counts as 0, which the "good" methods treat as not good.
    /// </summary>
    private static int RankOf(JobAbility? a) => a?.ability_rank?.rank ?? 0;

    public static IEnumerable<JobAbility> GoodElementAbilities(this Job job) => Abilities(job, "Element").Where(a => RankOf(a) > 0);

    public static IEnumerable<JobAbility> GoodWeaponTypeAbilities(this Job job) => Abilities(job, "WeaponType").Where(a => RankOf(a) > 0);

    /// <summary>
    /// An elementId of 0 or less counts all good element abilities; a positive one counts only
    /// those for that element.
    /// </summary>
    public static int GoodElementAbilityCount(this Job job, int elementId = 0) =>
        job.GoodElementAbilities().Count(a => elementId <= 0 || a.data_id == elementId);

    public static int GoodWeaponTypeAbilityCount(this Job job, int typeId = 0) =>
        job.GoodWeaponTypeAbilities().Count(a => typeId <= 0 || a.data_id == typeId);

    /// <summary>
    /// Takes the first ability for the element in the job's own order, even when a later one ranks
    /// higher; without a match or a rank the text is empty.
    /// </summary>
    public static string GetElementAbilityRank(this Job job, int elementId) =>
        Abilities(job, "Element").FirstOrDefault(a => a.data_id == elementId)?.ability_rank?.rank_string ?? "";

    public static string GetWeaponTypeAbilityRank(this Job job, int typeId) =>
        Abilities(job, "WeaponType").FirstOrDefault(a => a.data_id == typeId)?.ability_rank?.rank_string ?? "";

    /// <summary>
    /// The rank must lie above the border, not on it: rank 3 passes a border of 2 and fails a
    /// border of 3.
    /// </summary>
    public static bool IsGoodElement(this Job job, int elementId, int border) =>
        Abilities(job, "Element").Any(a => a.data_id == elementId && RankOf(a) > border);

    public static bool IsGoodWeaponType(this Job job, int typeId, int border) =>
        Abilities(job, "WeaponType").Any(a => a.data_id == typeId && RankOf(a) > border);

    /// <summary>Affinity with a girl: the first matching element rank plus the first matching weapon-type rank.</summary>
    public static int GoodValue(this Job job, int elementId, int weaponTypeId) =>
        RankOf(Abilities(job, "Element").FirstOrDefault(a => a.data_id == elementId))
        + RankOf(Abilities(job, "WeaponType").FirstOrDefault(a => a.data_id == weaponTypeId));

    public static int SkillCount(this Job job) => (job.job_skills ?? []).Count(s => s is not null && s.displayable);
}

public static class JobAbilityExtensions
{
    /// <summary>The ability's kind; null for a text that names none (such an ability is passed over).</summary>
    public static JobAbilityType.AbirityDataType? GetAbirityType(this JobAbility ability) =>
        EnumCommon<JobAbilityType.AbirityDataType>.TryParse(ability.data_type, out var t) ? t : null;

    /// <summary>
    /// The rates are multiplied into a stat, so 1 is the neutral answer for another weapon type and
    /// for an ability without a rank.
    /// </summary>
    public static float WeaponAttackRate(this JobAbility ability, int weaponTypeId) =>
        ability.data_id == weaponTypeId ? (float)(ability.ability_rank?.positive_value ?? 1) : 1f;

    /// <summary>
    /// Makes the same test as the attack rate but reads the rank's negative_value.
    /// </summary>
    public static float WeaponDefenseRate(this JobAbility ability, int weaponTypeId) =>
        ability.data_id == weaponTypeId ? (float)(ability.ability_rank?.negative_value ?? 1) : 1f;

    public static float ElementAttackRate(this JobAbility ability, int elementTypeId) =>
        ability.data_id == elementTypeId ? (float)(ability.ability_rank?.positive_value ?? 1) : 1f;

    public static float ElementDefenseRate(this JobAbility ability, int elementTypeId) =>
        ability.data_id == elementTypeId ? (float)(ability.ability_rank?.negative_value ?? 1) : 1f;
}

/// <summary>The arithmetic of job skills on a weapon spirit's stats.</summary>
public static class JobSkillExtensions
{
    /// <summary>
    /// All three conditions must hold together; one left at 0 accepts any weapon. When the master
    /// weapon cannot be found, no skill is active.
    /// </summary>
    public static bool IsActiveSkill(this JobSkill skill, UserWeapon? userWeapon)
    {
        if (userWeapon.TryGetWeapon() is not { } weapon) return false;
        return (skill.weapon_base_id == 0 || skill.weapon_base_id == userWeapon!.weapon_base_id)
               && (skill.element_condition < 1 || skill.element_condition == weapon.element_id)
               && (skill.weapon_type_condition < 1 || skill.weapon_type_condition == weapon.weapon_type_id);
    }

    /// <summary>
    /// Repel_Percent multiplies the shares that still get through: 20 and 30 leave 0.8 * 0.7 =
    /// 0.56, which gives 44 and not 50. The clamps keep its result within 0 to 100. A math type
    /// without an arm returns a unchanged.
    /// </summary>
    public static float Compute(JobSkill.MathType m, float a, float b) => m switch
    {
        JobSkill.MathType.Multiply => a * b,
        JobSkill.MathType.Addition => a + b,
        // Two independent reductions combined.
        JobSkill.MathType.Repel_Percent => 100f * (1f - (100f - Math.Clamp(a, 0f, 100f)) / 100f * ((100f - Math.Clamp(b, 0f, 100f)) / 100f)),
        _ => a,
    };

    /// <summary>
    /// The second operand that leaves the first as it is: times 1, plus 0, or a further reduction
    /// of 0 percent.
    /// </summary>
    public static float DefaultValue(JobSkill.MathType m) => m == JobSkill.MathType.Multiply ? 1f : 0f;

    /// <summary>
    /// Gives v back for Multiply and Addition, v held to 0 to 100 for Repel_Percent, and 0 for a
    /// math type outside the range, which VariableSkillRate then turns into 1. The range test
    /// relies on the order of the enum's values.
    /// </summary>
    public static float ComputeDefaultValue(JobSkill.MathType m, float v) =>
        m is >= JobSkill.MathType.Multiply and <= JobSkill.MathType.Repel_Percent ? Compute(m, v, DefaultValue(m)) : 0f;

    /// <summary>Moves an effect linearly from none (1) at rate 0 to the full <paramref name="s"/> at rate 1.</summary>
    public static float VariableSkillRate(float rate, float s)
    {
        var r = Math.Clamp(rate, 0f, 1f);
        // An increase grows with the rate: s of 1.5 at r 0.5 gives 0.5 * 0.5 + 1 = 1.25.
        if (s > 1f) return (s - 1f) * r + 1f;
        // A reduction starts at 1 and sinks towards s: 0.8 at r 0.25 gives 0.2 * 0.75 + 0.8 =
        // 0.95. An s of exactly 1, or of 0 and less, falls through to 1.
        if (s > 0f && s < 1f) return (1f - s) * (1f - r) + s;
        return 1f;
    }

    /// <summary>
    /// The average result of an effect that works only part of the time, a miss counting as 1:
    /// value 2 at rate 0.3 gives 0.6 + 0.7 = 1.3.
    /// </summary>
    public static float RandomSkillValue(float value, float effectiveRate) => value * effectiveRate + (1f - effectiveRate);

    /// <summary>The skill value: the mean of value and max value when a max value is set.</summary>
    public static float SkillValue(this JobSkill skill) => (float)(skill.max_value > 0 ? (skill.value + skill.max_value) / 2.0 : skill.value);

    /// <summary>
    /// A text that cannot be parsed becomes None, which MathOrder does not list, so the deck walks
    /// pass such a skill over.
    /// </summary>
    public static JobSkill.MathType GetMathType(this JobSkill skill) =>
        EnumCommon<JobSkill.MathType>.TryParse(skill.math_type, out var m) ? m : JobSkill.MathType.None;

    /// <summary>
    /// A parameter that cannot be parsed is logged and reported as false; the callers then hand
    /// back their input unchanged.
    /// </summary>
    private static bool TryParameter(JobSkill skill, out JobSkill.Parameter parameter)
    {
        if (EnumCommon<JobSkill.Parameter>.TryParse(skill.parameter, out parameter)) return true;
        Log.Error("not found skill parameter value. (" + skill.parameter + ")");
        return false;
    }

    // One family of conditional skills on a stat: which parameters it has and which condition each needs.
    private static float Apply(JobSkill skill, float x, float h, bool limit, JobSkill.Parameter plain,
        JobSkill.Parameter remHp, JobSkill.Parameter vitality, JobSkill.Parameter breakParam, JobSkill.Parameter fellDown, JobSkill.Parameter? enemy)
    {
        // An unknown parameter leaves the stat as it is.
        if (!TryParameter(skill, out var p)) return x;
        var m = skill.GetMathType();
        var v = skill.SkillValue();
        // The plain parameter applies whatever the hp rate and limit are.
        if (p == plain) return Compute(m, x, v);
        // With limit off, skills tied to a condition have no effect.
        if (!limit) return x;
        // The effect grows as hp falls: h 0.25 with a multiplier of 1.4 gives a rate of 0.75 and
        // an operand of 1.3.
        if (p == remHp) return Compute(m, x, VariableSkillRate(1f - h, ComputeDefaultValue(m, v)));
        // The mirror case grows with hp; the same numbers give a rate of 0.25 and an operand of
        // 1.1.
        if (p == vitality) return Compute(m, x, VariableSkillRate(h, ComputeDefaultValue(m, v)));
        // This one is a switch and not a slope: the whole value applies at half hp or below,
        // nothing above it.
        if (p == breakParam) return h <= 0.5f ? Compute(m, x, v) : x;
        // The whole value applies; limit is the only condition tested for these two.
        if (p == fellDown || p == enemy) return Compute(m, x, v);
        return x;
    }

    public static float Attack(this JobSkill skill, float attack, float hpRate, bool limit) =>
        Apply(skill, attack, hpRate, limit, JobSkill.Parameter.Attack, JobSkill.Parameter.RemHP_Attack, JobSkill.Parameter.Vitality_Attack,
            JobSkill.Parameter.Break_Attack, JobSkill.Parameter.FellDown_Attack, JobSkill.Parameter.Enemy_Attack);

    public static float Defense(this JobSkill skill, float defense, float hpRate, bool limit) =>
        Apply(skill, defense, hpRate, limit, JobSkill.Parameter.Defense, JobSkill.Parameter.RemHP_Defense, JobSkill.Parameter.Vitality_Defense,
            JobSkill.Parameter.Break_Defense, JobSkill.Parameter.FellDown_Defense, JobSkill.Parameter.Enemy_Defense);

    /// <summary>
    /// Passes null as the enemy parameter, which no parsed parameter equals, so that branch never
    /// matches for speed.
    /// </summary>
    public static float Speed(this JobSkill skill, float speed, float hpRate, bool limit) =>
        Apply(skill, speed, hpRate, limit, JobSkill.Parameter.Speed, JobSkill.Parameter.RemHP_Speed, JobSkill.Parameter.Vitality_Speed,
            JobSkill.Parameter.Break_Speed, JobSkill.Parameter.FellDown_Speed, null);

    /// <summary>
    /// Only GuardBreak and, with limit on, Enemy_GuardBreak change the value; the hp rate plays no
    /// part, so none is taken.
    /// </summary>
    public static float BreakValue(this JobSkill skill, float breakValue, bool limit)
    {
        if (!TryParameter(skill, out var p)) return breakValue;
        if (p == JobSkill.Parameter.GuardBreak || (limit && p == JobSkill.Parameter.Enemy_GuardBreak))
            return Compute(skill.GetMathType(), breakValue, skill.SkillValue());
        return breakValue;
    }

    /// <summary>Changes the hit list in place; no stage ever drops below one hit.</summary>
    public static List<int> HitCount(this JobSkill skill, List<int> list)
    {
        // The length of values also decides how many stages are touched, so without values even an
        // AttackCount skill changes nothing.
        if (!TryParameter(skill, out var p) || skill.values is not { Length: > 0 } values) return list;
        var m = skill.GetMathType();
        // A values list longer than the hit list stops at the list's end.
        for (var i = 0; i < values.Length && i < list.Count; i++)
        {
            // AttackCount uses the one raw value for each stage, not the mean from SkillValue,
            // while HitCount has an entry per stage. The cast cuts fractions off: 3 hits times 1.5
            // become 4.
            if (p == JobSkill.Parameter.AttackCount) list[i] = (int)Compute(m, list[i], (float)skill.value);
            else if (p == JobSkill.Parameter.HitCount) list[i] = (int)Compute(m, list[i], values[i]);
            // Needed after the cast: 1 hit times 0.5 is cut to 0 and raised to 1 again here.
            if (list[i] < 1) list[i] = 1;
        }
        return list;
    }
}

/// <summary>Rules over the player's jobs: lookups, deck stats, the best free job and the job list order.</summary>
public static class UserJobExtensions
{
    /// <summary>
    /// The order changes results: 100 with a times 1.2 skill and a plus 30 skill gives 150 this way
    /// round and 156 the other. The deck walks do not apply a math type that is missing here.
    /// </summary>
    private static readonly JobSkill.MathType[] MathOrder = [JobSkill.MathType.Multiply, JobSkill.MathType.Addition, JobSkill.MathType.Repel_Percent];

    public static Job? TryGetJob(this UserJob userJob) => userJob.job ?? MasterData.GetJob(userJob.job_id);

    public static Job? TryGetJob(this Partner partner) => partner.job ?? MasterData.GetJob(partner.job_id);

    /// <summary>
    /// Looks at all matches for the id and keeps the highest rank, unlike GoodValue, which takes
    /// the first match. On equal ranks the earlier ability stays.
    /// </summary>
    private static JobAbility? BestAbility(UserJob userJob, string dataType, int id)
    {
        JobAbility? best = null;
        foreach (var a in userJob.TryGetJob()?.job_abilities ?? [])
        {
            if (a is null || a.data_type != dataType || a.data_id != id) continue;
            if (best is null || (a.ability_rank?.rank ?? 0) > (best.ability_rank?.rank ?? 0)) best = a;
        }
        return best;
    }

    public static JobAbility? GetBestElementAbility(this UserJob userJob, int elementId) => BestAbility(userJob, "Element", elementId);

    public static JobAbility? GetBestWeaponTypeAbility(this UserJob userJob, int typeId) => BestAbility(userJob, "WeaponType", typeId);

    public static List<int> UserDeckSequences(this UserJob userJob) => [.. UserData.JobEquipDeckSequence(userJob.job_id)];

    /// <summary>
    /// Pairs each job with its master job so that callers need no second lookup. Null entries and
    /// jobs without master data are dropped; a null or empty exceptJobIds excludes nothing.
    /// </summary>
    private static IEnumerable<(UserJob UserJob, Job Job)> Resolved(IEnumerable<UserJob> userJobs, IReadOnlyCollection<int>? exceptJobIds)
    {
        foreach (var uj in userJobs)
        {
            if (uj?.TryGetJob() is not { } job) continue;
            if (exceptJobIds is { Count: > 0 } && exceptJobIds.Contains(uj.job_id)) continue;
            yield return (uj, job);
        }
    }

    /// <summary>The best free job for a weapon spirit: highest affinity, then highest rarity, then the earliest.</summary>
    public static UserJob? FindBestUserJob(this IEnumerable<UserJob> userJobs, Weapon weapon, IReadOnlyCollection<int>? exceptJobIds) =>
        Resolved(userJobs, exceptJobIds)
            .OrderByDescending(r => (r.UserJob.GetBestElementAbility(weapon.element_id)?.ability_rank?.rank ?? 0)
                                    + (r.UserJob.GetBestWeaponTypeAbility(weapon.weapon_type_id)?.ability_rank?.rank ?? 0))
            .ThenByDescending(r => r.Job.rarity)
            .Select(r => r.UserJob)
            .FirstOrDefault();

    /// <summary>The best free job for one deck position: the highest deck attack, ties to the highest sort order, then the latest.</summary>
    public static UserJob? FindBestUserJob(this IEnumerable<UserJob> userJobs, IReadOnlyList<UserWeapon?> weapons, int position,
        IReadOnlyCollection<int>? exceptJobIds)
    {
        // The empty positions are dropped, so the girl at the position is found again in the shortened list.
        var girl = position >= 1 && position <= weapons.Count ? weapons[position - 1] : null;
        // An empty position, or one outside the deck, has no best job.
        if (girl is null) return null;
        var shortened = weapons.Where(w => w is not null).ToList();
        // For a deck of A, empty, B and position 3, the shortened list is A, B and p becomes 2.
        var p = shortened.IndexOf(girl) + 1;
        // The sort is ascending and stable, so the last row has the highest total and, among full
        // ties, came latest in the input. Passing true for limit lets the conditional skills
        // count.
        return Resolved(userJobs, exceptJobIds)
            .OrderBy(r => Sum(r.UserJob.DeckAttack(shortened, p, true)))
            .ThenBy(r => r.Job.sort_order)
            .Select(r => r.UserJob)
            .LastOrDefault();
    }

    /// <summary>A float list's total, added up in double precision.</summary>
    public static float Sum(IReadOnlyList<float> values)
    {
        var sum = 0.0;
        foreach (var v in values) sum += v;
        return (float)sum;
    }

    /// <summary>
    /// Position 1 is index 0; a position outside the deck gives null instead of throwing.
    /// </summary>
    private static UserWeapon? At(IReadOnlyList<UserWeapon?> weapons, int position) =>
        position >= 1 && position <= weapons.Count ? weapons[position - 1] : null;

    /// <summary>
    /// Takes the stat so far as x and the hp rate of the girl at the position as h, and returns the
    /// new stat.
    /// </summary>
    private delegate float SkillStep(JobSkill skill, float x, float h);

    // The shared walk of the stat rules: start values, the abilities of the girl at the position, then the skills by math type.
    private static List<float> DeckStat(UserJob userJob, IReadOnlyList<UserWeapon?> weapons, int position, Func<UserWeapon, int> stat,
        Func<JobAbility, Weapon, float>? abilityRate, SkillStep step)
    {
        // An empty position starts at 0 but keeps its place, so an index in the result is also an
        // index in the deck.
        var result = weapons.Select(w => w is null ? 0f : stat(w)).ToList();
        var job = userJob.TryGetJob();
        var girl = At(weapons, position);
        var index = position - 1;
        // Without a master job there is nothing to apply, and the base stats are the answer.
        if (job is null) return result;
        if (abilityRate is not null && girl.TryGetWeapon() is { } weapon)
        {
            foreach (var ability in job.job_abilities ?? [])
            {
                // Abilities touch only the girl's own entry, and their rates multiply together:
                // 100 at 1.2 and 1.5 becomes 180.
                if (ability is not null) result[index] *= abilityRate(ability, weapon);
            }
        }
        // Held as a list because it is walked once for each math type.
        var skills = (job.job_skills ?? []).Where(s => s is not null).ToList();
        foreach (var mt in MathOrder)
        {
            foreach (var skill in skills)
            {
                // Each pass takes only its own math type, so a skill runs at most once. Its
                // conditions are tested on the girl at the position, even when the skill reaches
                // the whole deck.
                if (skill.GetMathType() != mt || !skill.IsActiveSkill(girl)) continue;
                // This rate is also used for the other spirits when the range is All; their own hp
                // is not read.
                var h = UserWeaponExtensions.Rate(girl!.hp, girl.max_hp);
                if (EnumCommon<JobSkill.Range>.TryParse(skill.range, out var range) && range == JobSkill.Range.Single)
                {
                    result[index] = step(skill, result[index], h);
                }
                else if (range == JobSkill.Range.All)
                {
                    for (var k = 0; k < result.Count; k++) result[k] = step(skill, result[k], h);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// The ability's kind decides whether its data_id is compared with the weapon's element or its
    /// weapon type; an unknown kind gives the neutral 1.
    /// </summary>
    private static float ElementThenType(JobAbility a, Weapon w, bool attack) => a.GetAbirityType() switch
    {
        JobAbilityType.AbirityDataType.Element => attack ? a.ElementAttackRate(w.element_id) : a.ElementDefenseRate(w.element_id),
        JobAbilityType.AbirityDataType.WeaponType => attack ? a.WeaponAttackRate(w.weapon_type_id) : a.WeaponDefenseRate(w.weapon_type_id),
        _ => 1f,
    };

    public static List<float> DeckAttack(this UserJob userJob, IReadOnlyList<UserWeapon?> weapons, int position, bool limit) =>
        DeckStat(userJob, weapons, position, w => w.attack, (a, w) => ElementThenType(a, w, true), (s, x, h) => s.Attack(x, h, limit));

    public static List<float> DeckDefense(this UserJob userJob, IReadOnlyList<UserWeapon?> weapons, int position, bool limit) =>
        DeckStat(userJob, weapons, position, w => w.defense, (a, w) => ElementThenType(a, w, false), (s, x, h) => s.Defense(x, h, limit));

    /// <summary>
    /// No ability rate is passed, so abilities leave break values alone and only skills change
    /// them.
    /// </summary>
    public static List<float> DeckBreak(this UserJob userJob, IReadOnlyList<UserWeapon?> weapons, int position, bool limit) =>
        DeckStat(userJob, weapons, position, w => w.break_value, null, (s, x, _) => s.BreakValue(x, limit));

    /// <summary>
    /// Abilities have no part in speed either; the conditional speed skills still depend on the hp
    /// rate and limit.
    /// </summary>
    public static List<float> DeckSpeed(this UserJob userJob, IReadOnlyList<UserWeapon?> weapons, int position, bool limit) =>
        DeckStat(userJob, weapons, position, w => w.speed, null, (s, x, h) => s.Speed(x, h, limit));

    public static List<int> DeckHitCount(this UserJob userJob, IReadOnlyList<UserWeapon?> weapons, int position)
    {
        // The hits are copied because HitCount writes into the list it is given; without the copy
        // each call would change the master weapon's data. A spirit without hit counts starts with
        // a single 0.
        var lists = weapons.Select(w => w.TryGetWeapon()?.hit_counts is { } hits ? new List<int>(hits) : [0]).ToList();
        var girl = At(weapons, position);
        var job = userJob.TryGetJob();
        var skills = (job?.job_skills ?? []).Where(s => s is not null).ToList();
        foreach (var mt in MathOrder)
        {
            foreach (var skill in skills)
            {
                if (skill.GetMathType() != mt || !skill.IsActiveSkill(girl)) continue;
                // Single changes the stages of the girl at the position, All those of each spirit.
                // Stages are added up only after the last skill, because the skills and the floor
                // of one hit work per stage.
                if (EnumCommon<JobSkill.Range>.TryParse(skill.range, out var range) && range == JobSkill.Range.Single) skill.HitCount(lists[position - 1]);
                else if (range == JobSkill.Range.All) lists.ForEach(l => skill.HitCount(l));
            }
        }
        return lists.ConvertAll(l => l.Sum());
    }

    public static float DeckFullHitAttack(this UserJob userJob, IReadOnlyList<UserWeapon?> weapons, int position, bool limit)
    {
        var attack = userJob.DeckAttack(weapons, position, limit);
        var hits = userJob.DeckHitCount(weapons, position);
        var sum = 0f;
        // Both lists share the deck's indexes: attacks of 100 and 50 with 3 and 2 hits give 300 +
        // 100 = 400.
        for (var i = 0; i < attack.Count; i++) sum += attack[i] * hits[i];
        return sum;
    }

    public static float DeckPower(this UserJob userJob, IReadOnlyList<UserWeapon?> weapons, int position, bool limit)
    {
        var attack = userJob.DeckAttack(weapons, position, limit);
        var breaks = userJob.DeckBreak(weapons, position, limit);
        var hits = userJob.DeckHitCount(weapons, position);
        var sum = 0f;
        // The break value is added before the hits multiply: attack 100, break 20 and 3 hits give
        // 360.
        for (var i = 0; i < attack.Count; i++) sum += (attack[i] + breaks[i]) * hits[i];
        return sum;
    }

    public static int[] SortIds(this IEnumerable<UserJob> userJobs, JobSort sort) => userJobs.SortIds(sort, j => j.id);

    /// <summary>
    /// Passes no deck, so the orders that would need one fall back to the job's sort order.
    /// </summary>
    public static TResult[] SortIds<TResult>(this IEnumerable<UserJob> userJobs, JobSort sort, Func<UserJob, TResult> onSelect) =>
        SortJobs(userJobs, sort, onSelect, null, 0);

    public static TResult[] SortIds<TResult>(this IEnumerable<UserJob> userJobs, JobSort sort, Func<UserJob, TResult> onSelect,
        IReadOnlyList<UserWeapon?> weapons, int position) =>
        SortJobs(userJobs, sort, onSelect, weapons, position);

    private static TResult[] SortJobs<TResult>(IEnumerable<UserJob> userJobs, JobSort sort, Func<UserJob, TResult> onSelect,
        IReadOnlyList<UserWeapon?>? weapons, int position)
    {
        var rows = Resolved(userJobs, null);
        // Abilities of rank 0 do not count, so a job passes only with a positive rank for the
        // element; the weapon type filter works the same way.
        if (sort.element > Element.None) rows = rows.Where(r => r.Job.GoodElementAbilityCount((int)sort.element) > 0);
        if (sort.type > WeaponType.None) rows = rows.Where(r => r.Job.GoodWeaponTypeAbilityCount((int)sort.type) > 0);
        var list = rows.ToList();
        // Sorts ascending by the key and settles ties by the master job's sort order.
        IOrderedEnumerable<(UserJob UserJob, Job Job)> By<TKey>(Func<(UserJob UserJob, Job Job), TKey> key) =>
            list.OrderBy(key).ThenBy(r => r.Job.sort_order);
        // Relies on the enum listing the deck-based orders from Power onwards. Without a deck
        // these become -1, which lands in the default arm.
        var order = weapons is null && sort.order >= JobSort.Order.Power ? (JobSort.Order)(-1) : sort.order;
        var w = weapons ?? [];
        IOrderedEnumerable<(UserJob UserJob, Job Job)> sorted = order switch
        {
            JobSort.Order.Level => By(r => r.UserJob.level),
            JobSort.Order.Class => By(r => r.Job.rarity),
            JobSort.Order.Skill => By(r => r.Job.SkillCount()),
            JobSort.Order.Kana => By(r => r.Job.kana),
            JobSort.Order.Get => list.OrderBy(r => r.UserJob.id),
            JobSort.Order.Good => By(r => r.Job.GoodValue(sort.weaponElementId, sort.weaponTypeId)),
            JobSort.Order.Power => By(r => r.UserJob.DeckPower(w, position, sort.limit)),
            JobSort.Order.FullHit => By(r => r.UserJob.DeckFullHitAttack(w, position, sort.limit)),
            JobSort.Order.Speed => By(r => Sum(r.UserJob.DeckSpeed(w, position, sort.limit))),
            JobSort.Order.Break => By(r => Sum(r.UserJob.DeckBreak(w, position, sort.limit))),
            JobSort.Order.Defense => By(r => Sum(r.UserJob.DeckDefense(w, position, sort.limit))),
            JobSort.Order.HitCount => By(r => r.UserJob.DeckHitCount(w, position).Sum()),
            _ => list.OrderBy(r => r.Job.sort_order),
        };
        var result = sorted.Select(r => onSelect(r.UserJob)).ToArray();
        // Turning the finished array round reverses ties as well; a descending sort on the key
        // alone would leave them in ascending sort order.
        if (sort.reverse) Array.Reverse(result);
        return result;
    }
}
