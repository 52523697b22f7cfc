using Vorel;
using Vorel.Sort;

namespace Poll;

/// <summary>The poll's server data: the "/voting" reply, patched after each vote, and the candidates by rarity.</summary>
public sealed class PollData : Vorel.ScreenData
{
    private readonly Dictionary<int, List<int>> _sortGirlHash = [];

    public Model.Voting? Voting { get; private set; }

    /// <summary>The candidate list's filter and order, the player's saved poll sort until the list's menu changes it.</summary>
    public WeaponSort GirlSort { get; set; } = new();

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

    public static Model.Weapon? GetWeapon(int id) => MasterData.GetWeapon(id);

    /// <summary>
    /// Groups the candidates by rarity in the sort's order. Candidates come from the picture list when the server sent
    /// one, else from the id list; an id the master data does not know is left out.
    /// </summary>
    public void CreateSortGirls()
    {
        _sortGirlHash.Clear();
        var ids = Voting?.vote_candidate_weapons is { } pairs
            ? pairs.Where(p => p is not null).Select(p => p!.weapon_id)
            : Voting?.candidate_weapon_ids ?? [];
        var weapons = ids.Select(GetWeapon).OfType<Model.Weapon>();
        foreach (var id in weapons.SortIds(GirlSort))
        {
            if (GetWeapon(id) is not { } weapon) continue;
            if (!_sortGirlHash.TryGetValue(weapon.rarity, out var group)) _sortGirlHash[weapon.rarity] = group = [];
            group.Add(id);
        }
    }

    /// <summary>The rarity's candidates in display order, or none when it has no group.</summary>
    public IReadOnlyList<int>? GetSortGirlIds(int rarity) => _sortGirlHash.GetValueOrDefault(rarity);

    public void Clear()
    {
        Voting = null;
        _sortGirlHash.Clear();
        GirlSort = SortMenuData.PollWeaponSort;
    }
}

/// <summary>The tickets a vote spends: each kind held to 0 .. what is owned, worth its kind's rate.</summary>
public readonly record struct VoteAmounts(int Ticket1, int Ticket2)
{
    public VoteAmounts Clamp(int owned1, int owned2) => new(Math.Clamp(Ticket1, 0, Math.Max(0, owned1)), Math.Clamp(Ticket2, 0, Math.Max(0, owned2)));

    /// <summary>The votes the amounts are worth, in longs so no stock times rate overflows.</summary>
    public long Votes(int rate1, int rate2) => (long)Ticket1 * rate1 + (long)Ticket2 * rate2;

    public bool IsEmpty => Ticket1 + (long)Ticket2 == 0;
}
