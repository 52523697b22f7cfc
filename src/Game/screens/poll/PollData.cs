namespace Poll;

/// <summary>The poll's server data: the "/voting" reply, patched after each vote.</summary>
public sealed class PollData : Vorel.ScreenData
{
    public Model.Voting? Voting { get; private set; }

    public void SetVoting(Model.Voting? data) => Voting = data;

    /// <summary>
    /// Applies a vote's reply: the candidate's count is replaced, or added when the candidate had none (a reply without
    /// counts gets a list), and the two ticket stocks become the ones after the vote.
    /// </summary>
    public void SetResult(Model.VoteResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (Voting is null) return;
        if (result.vote_count is { } count)
        {
            var counts = Voting.vote_counts ?? [];
            var at = Array.FindIndex(counts, c => c?.weapon_id == count.weapon_id);
            if (at >= 0) counts[at] = count;
            else counts = [.. counts, count];
            Voting.vote_counts = counts;
        }
        Voting.ticket1_quantity = result.ticket1_quantity ?? Voting.ticket1_quantity;
        Voting.ticket2_quantity = result.ticket2_quantity ?? Voting.ticket2_quantity;
    }

    /// <summary>The candidate's shown count; 0 without an entry.</summary>
    public int GetVoteCount(int weaponId) => Voting?.vote_counts?.FirstOrDefault(c => c?.weapon_id == weaponId)?.count ?? 0;

    /// <summary>The picture id of a candidate's icons: the server's pick, else the weapon's own id.</summary>
    public int GetWeaponImageID(int id) => Voting?.vote_candidate_weapons?.FirstOrDefault(c => c?.weapon_id == id)?.weapon_texture_id ?? id;

    public void Clear() => Voting = null;
}

/// <summary>The tickets a vote spends: each kind held to 0 .. what is owned, worth its kind's rate.</summary>
public readonly record struct VoteAmounts(int Ticket1, int Ticket2)
{
    public VoteAmounts Clamp(int owned1, int owned2) => new(Math.Clamp(Ticket1, 0, Math.Max(0, owned1)), Math.Clamp(Ticket2, 0, Math.Max(0, owned2)));

    /// <summary>The votes the amounts are worth, in longs so no stock times rate overflows.</summary>
    public long Votes(int rate1, int rate2) => (long)Ticket1 * rate1 + (long)Ticket2 * rate2;

    public bool IsEmpty => Ticket1 + (long)Ticket2 == 0;
}
