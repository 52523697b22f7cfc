using Model;

namespace Vorel;

// Stand-ins for the player's data stores: only the members the game rules read. The data-stores
// work replaces this file with the full stores.

/// <summary>The player's decks and skill categories, as the list rules read them.</summary>
public sealed class UserData
{
    private Dictionary<int, int> weaponDeck = [];
    private Dictionary<int, List<int>> jobDecks = [];

    public static UserData Instance { get; private set; } = new();

    /// <summary>Skill categories by user-weapon id; replaced whole when they arrive, never null.</summary>
    public Dictionary<int, UserSkillCategory> UserSkillCategories { get; set; } = [];

    /// <summary>A fresh, empty store (a new session).</summary>
    public static void Reset() => Instance = new UserData();

    /// <summary>Rebuilds the deck indexes; when several decks hold a base, the last of them counts.</summary>
    public void SetDecks(IEnumerable<UserDeck?> decks)
    {
        weaponDeck = [];
        jobDecks = [];
        foreach (var deck in decks)
        {
            if (deck is null) continue;
            foreach (var w in deck.user_weapons ?? [])
            {
                if (w is not null) weaponDeck[w.weapon_base_id] = deck.sequence;
            }
            foreach (var j in deck.user_jobs ?? [])
            {
                if (j is null) continue;
                if (!jobDecks.TryGetValue(j.job_id, out var list)) jobDecks[j.job_id] = list = [];
                if (!list.Contains(deck.sequence)) list.Add(deck.sequence);
            }
        }
    }

    /// <summary>The sequence of the deck the spirit of this base stands in, 0 for none.</summary>
    public int WeaponEquipDeckSequence(int weaponBaseId) => weaponDeck.GetValueOrDefault(weaponBaseId);

    /// <summary>The sequences of the decks that wear the job; empty when none.</summary>
    public List<int> JobEquipDeckSequence(int jobId) => jobDecks.TryGetValue(jobId, out var list) ? [.. list] : [];
}

/// <summary>The signed-in player, as the rules read it.</summary>
public static class UserManager
{
    public static int UserId { get; set; }
}

/// <summary>Grades of a weapon spirit's hit points.</summary>
public static class WeaponHealth
{
    public enum Status
    {
        Normal = 0,
        Warning = 1,
        Danger = 2,
        Broken = 3,
    }

    public static Status HpCheck(int hp, int maxHp)
    {
        if (hp == 0) return Status.Broken;
        // A cap of 0 from the server has no rate to grade; such a spirit reads as healthy.
        if (maxHp <= 0) return Status.Normal;
        var rate = (float)hp / maxHp;
        if (rate <= 0.25f) return Status.Danger;
        return rate <= 0.5f ? Status.Warning : Status.Normal;
    }
}
