using Model;
using Vorel;

// Stand-ins for the rules on owned weapon spirits and jobs: only what the player stores call.

public static class UserWeaponExtensions
{
    public static Weapon? TryGetWeapon(this UserWeapon? uWeapon) => uWeapon is null ? null : uWeapon.weapon ?? MasterData.GetWeapon(uWeapon.weapon_id);

    /// <summary>Hurt enough to be graded other than Normal.</summary>
    public static bool IsBreak(this UserWeapon? uWeapon) =>
        uWeapon is not null && WeaponHealth.HpCheck(uWeapon.hp, uWeapon.max_hp) != WeaponHealth.Status.Normal;

    public static bool IsLost(this UserWeapon? uWeapon) => uWeapon is not null && uWeapon.hp == 0 && uWeapon.lp == 0;
}

public static class UserJobExtensions
{
    public static Job? TryGetJob(this UserJob? uJob) => uJob is null ? null : uJob.job ?? MasterData.GetJob(uJob.job_id);

    /// <summary>
    /// The job that gives the deck the most attack with it at the 1-based <paramref name="position"/>; ties go to
    /// the higher sort order, then to the later job. Null when no job qualifies.
    /// </summary>
    public static UserJob? FindBestUserJob(IEnumerable<UserJob?>? jobs, IEnumerable<UserWeapon?>? weapons, int position, int[]? exceptJobIds)
    {
        var deck = (weapons ?? []).Where(w => w is not null).Cast<UserWeapon>().ToList();
        UserJob? best = null;
        double bestScore = 0;
        var bestOrder = 0;
        foreach (var job in jobs ?? [])
        {
            var master = job.TryGetJob();
            if (job is null || master is null) continue;
            if (exceptJobIds is { Length: > 0 } && Array.IndexOf(exceptJobIds, job.job_id) >= 0) continue;
            var score = DeckAttack(job, deck, position).Sum(v => (double)v);
            if (best is null || score > bestScore || (score == bestScore && master.sort_order >= bestOrder))
            {
                best = job;
                bestScore = score;
                bestOrder = master.sort_order;
            }
        }
        return best;
    }

    /// <summary>
    /// The attack of each deck member with the job at <paramref name="position"/>. Stand-in: the members' own attack;
    /// the job's abilities and skills are the battle rules' to add.
    /// </summary>
    public static float[] DeckAttack(UserJob job, IReadOnlyList<UserWeapon?> weapons, int position) =>
        [.. weapons.Select(w => (float)(w?.attack ?? 0))];
}
