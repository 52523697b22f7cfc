/*
 * Applies the player's edits to the decks and deck patterns held in memory. A typical edit finds
 * its deck by sequence or its pattern by id, picks the target slot and a job, and only then writes
 * the pair. It ends with RelinkDecks, which rebuilds the lists of what is in use where;
 * DeckEquipWeapon reads those lists to find a free girl, so they must be current when an edit
 * starts. Deck edits take a girl out of her other deck, while pattern edits look only within the
 * pattern.
 */
using Model;

namespace Vorel;

// Editing decks and deck patterns on the client: each girl in at most one deck, pairs packed toward slot 1,
// never a girl without a job or a job without a girl, and a job chosen when a girl arrives in a slot without one.
// Positions are 1-based; anything unknown or out of range changes nothing.
public sealed partial class UserData
{
    private static bool IsPosition(int position) => position is >= 1 and <= UserDeck.PairMaximum;

    /// <summary>
    /// Keeps slots packed: the first gap at or before index wins, otherwise index itself. With only
    /// slot 0 filled, index 2 gives 1; with three filled slots, index 1 stays 1.
    /// </summary>
    private static int FirstEmptyUpTo<T>(T?[] slots, int index) where T : class
    {
        var first = Array.FindIndex(slots, s => s is null);
        return first >= 0 && first <= index ? first : index;
    }

    private static int[] JobIds(UserJob?[]? jobs) => [.. (jobs ?? []).Where(j => j is not null).Select(j => j!.job_id)];

    /// <summary>
    /// Places the girl in a copy of the slots, so the search sees her there while the real array is
    /// untouched if no job turns up. FindBestUserJob is given a 1-based position, hence index + 1.
    /// </summary>
    private static UserJob? ChooseJob(UserWeapon?[] girls, int index, UserWeapon? girlAt, UserJob?[]? jobs)
    {
        var copy = (UserWeapon?[])girls.Clone();
        copy[index] = girlAt;
        return UserJobExtensions.FindBestUserJob(UserJobs.OfType<UserJob>(), copy, index + 1, JobIds(jobs));
    }

    /// <summary>
    /// The girl in the first slot decides the value; a missing array, an empty one or an empty
    /// first slot gives 0.
    /// </summary>
    private static void Mature(UserDeck deck) => deck.mature = deck.user_weapons is [{ } leader, ..] ? leader.mature : 0;

    public static void DeckEquipWeapon(int sequence, int position, int baseId)
    {
        var deck = FindUserDeckBySequence(sequence);
        if (deck is null) return;
        deck.EnlargePairArray();
        var girl = FindUserWeaponByBaseId(baseId);
        if (girl is null || !IsPosition(position)) return;
        var index = position - 1;
        var target = FirstEmptyUpTo(deck.user_weapons!, index);
        // A job already in the target slot stays there; only a slot without one needs a search.
        // Finding none ends the edit before any deck has lost a girl.
        var job = deck.user_jobs![target] ?? ChooseJob(deck.user_weapons!, index, girl, deck.user_jobs);
        if (job is null) return;

        UserDeck? oldDeck = null;
        var oldSlot = -1;
        foreach (var d in UserDecks)
        {
            var slots = d?.user_weapons ?? [];
            for (var k = 0; k < slots.Length; k++)
                if (slots[k]?.weapon_base_id == baseId) (oldDeck, oldSlot) = (d, k);
        }
        if (oldDeck is not null)
        {
            if (ReferenceEquals(oldDeck, deck) && oldSlot == target) return;
            oldDeck.EnlargePairArray();
            // The vacated slot gets the girl displaced from the target, or else a girl who stands
            // in no deck. The in-use index still shows the state before this edit, so the girl
            // being moved counts as taken and is not picked.
            var refill = deck.user_weapons![target] ?? FreeGirlWithHighestId(g => WeaponEquipDeckSequence(g.weapon_base_id) == 0);
            // Without a refill the old pair goes. Moving A from slot 0 to position 3 in a deck of
            // A and B: the target is 2, emptying slot 0 leaves B in slot 0, and the target becomes
            // 1, giving B, A.
            if (refill is null)
            {
                oldDeck.EmptyPair(oldSlot);
                // Emptying a slot before the target in the same deck moves the target forward with the later pairs.
                if (ReferenceEquals(oldDeck, deck) && oldSlot < target) target = FirstEmptyUpTo(deck.user_weapons!, target - 1);
            }
            else
            {
                // Jobs stay with their slots while girls trade places: A with job 1 and B with job
                // 2 become B with job 1 and A with job 2 when A moves to position 2.
                var oldJob = oldDeck.user_jobs![oldSlot] ?? ChooseJob(oldDeck.user_weapons!, oldSlot, refill, oldDeck.user_jobs);
                if (oldJob is not null) oldDeck.SetPair(oldSlot, refill, oldJob);
                else oldDeck.EmptyPair(oldSlot);
            }
            Mature(oldDeck);
        }
        deck.SetPair(target, girl, job);
        Mature(deck);
        Instance.RelinkDecks();
    }

    /// <summary>
    /// The strict comparison keeps the earlier of two equal ids; null means no owned girl passes
    /// the test.
    /// </summary>
    private static UserWeapon? FreeGirlWithHighestId(Func<UserWeapon, bool> free)
    {
        UserWeapon? best = null;
        foreach (var g in UserWeapons)
            if (g is not null && free(g) && (best is null || g.id > best.id)) best = g;
        return best;
    }

    public static void DeckEquipJob(int sequence, int position, int jobId)
    {
        var deck = FindUserDeckBySequence(sequence);
        if (deck is null) return;
        deck.EnlargePairArray();
        if (!IsPosition(position)) return;
        if (EquipJob(deck.user_weapons!, deck.user_jobs!, position - 1, jobId)) Instance.RelinkDecks();
    }

    public static void DeckPatternEquipJob(int id, int position, int jobId)
    {
        var pattern = FindUserDeckPatternById(id);
        if (pattern is null) return;
        pattern.EnlargePairArray();
        if (!IsPosition(position)) return;
        if (EquipJob(pattern.user_weapons!, pattern.user_jobs!, position - 1, jobId)) Instance.RelinkDecks();
    }

    // The job rule, shared by decks and patterns; a job may stand in several decks, so only this one is searched.
    private static bool EquipJob(UserWeapon?[] girls, UserJob?[] jobs, int index, int jobId)
    {
        var target = FirstEmptyUpTo(jobs, index);
        var job = FindUserJobByJobId(jobId);
        // A job needs a girl in the target slot. The refusals here and below all come before the
        // first write, so false means both arrays are unchanged.
        if (girls[target] is null || job is null) return false;
        var other = Array.FindLastIndex(jobs, j => j?.job_id == jobId);
        if (other == target) return false;
        if (other >= 0)
        {
            // When the job already stands in another slot, that slot takes the target's job, or a
            // best match if the target has none, so its girl is not left without one. Jobs 1, 2
            // with job 2 put at position 1 become 2, 1.
            var swapped = jobs[target] ?? UserJobExtensions.FindBestUserJob(UserJobs.OfType<UserJob>(), girls, other + 1, JobIds(jobs));
            if (girls[other] is null || swapped is null) return false;
            jobs[other] = swapped;
        }
        jobs[target] = job;
        return true;
    }

    public static void DeckEmptyPair(int sequence, int position)
    {
        var deck = FindUserDeckBySequence(sequence);
        if (deck is null || !IsPosition(position)) return;
        deck.EmptyPair(position - 1);
        Instance.RelinkDecks();
    }

    public static void DeckEquipPicture(int sequence, int position, int pictureId)
    {
        var deck = FindUserDeckBySequence(sequence);
        if (deck is null) return;
        deck.EnlargePairArray();
        if (!IsPosition(position)) return;
        var index = position - 1;
        var picture = FindUserPictureByPictureId(pictureId);
        // Pictures are not packed toward slot 1: the exact slot is used and must hold a girl.
        if (deck.user_weapons![index] is null || picture is null) return;
        var other = Array.FindLastIndex(deck.user_pictures!, p => p?.picture_id == pictureId);
        if (other == index) return;
        if (other >= 0) deck.SetPicture(other, deck.user_pictures![index]);
        deck.SetPicture(index, picture);
        Instance.RelinkDecks();
    }

    public static void DeckRemovePicture(int sequence, int position)
    {
        var deck = FindUserDeckBySequence(sequence);
        if (deck is null || !IsPosition(position)) return;
        deck.SetPicture(position - 1, null);
        Instance.RelinkDecks();
    }

    public static void DeckPatternEquipWeapon(int id, int position, int baseId)
    {
        var pattern = FindUserDeckPatternById(id);
        if (pattern is null) return;
        pattern.EnlargePairArray();
        var girl = FindUserWeaponByBaseId(baseId);
        if (girl is null || !IsPosition(position)) return;
        var girls = pattern.user_weapons!;
        var index = position - 1;
        var target = FirstEmptyUpTo(girls, index);
        var job = pattern.user_jobs![target] ?? ChooseJob(girls, index, girl, pattern.user_jobs);
        if (job is null) return;
        var oldSlot = Array.FindLastIndex(girls, g => g?.weapon_base_id == baseId);
        if (oldSlot >= 0)
        {
            if (oldSlot == target) return;
            // Taken before any write, so it still contains the girl being moved and she cannot be
            // chosen as her own refill.
            var inPattern = girls.Where(g => g is not null).Select(g => g!.weapon_base_id).ToHashSet();
            var refill = girls[target] ?? FreeGirlWithHighestId(g => !inPattern.Contains(g.weapon_base_id));
            if (refill is null)
            {
                pattern.EmptyPair(oldSlot);
                if (oldSlot < target) target = FirstEmptyUpTo(pattern.user_weapons!, target - 1);
            }
            else
            {
                var oldJob = pattern.user_jobs![oldSlot] ?? ChooseJob(girls, oldSlot, refill, pattern.user_jobs);
                if (oldJob is not null) pattern.SetPair(oldSlot, refill, oldJob);
                else pattern.EmptyPair(oldSlot);
            }
        }
        pattern.SetPair(target, girl, job);
        Instance.RelinkDecks();
    }

    public static void DeckPatternEmptyPair(int id, int position)
    {
        var pattern = FindUserDeckPatternById(id);
        if (pattern is null || !IsPosition(position)) return;
        pattern.EmptyPair(position - 1);
        Instance.RelinkDecks();
    }

    /// <summary>Three empty entries each; the in-use lists keep the pattern until the next re-linking.</summary>
    public static void DeckPatternClearPair(int id)
    {
        if (FindUserDeckPatternById(id) is not { } pattern) return;
        pattern.user_weapons = new UserWeapon?[UserDeck.PairMaximum];
        pattern.user_jobs = new UserJob?[UserDeck.PairMaximum];
    }

    /// <summary>The pattern becomes a copy of the deck's girls and jobs (pictures are not copied).</summary>
    public static void WriteDeckPattern(int patternId, int deckSequence)
    {
        var pattern = FindUserDeckPatternById(patternId);
        var deck = FindUserDeckBySequence(deckSequence);
        if (pattern is null || deck is null) return;
        // Cloning gives the pattern its own slots; sharing the array would let an edit of one show
        // up in the other. The girl and job objects are still shared.
        pattern.user_jobs = deck.user_jobs is { } jobs ? (UserJob?[])jobs.Clone() : null;
        pattern.user_weapons = deck.user_weapons is { } girls ? (UserWeapon?[])girls.Clone() : null;
        Instance.RelinkDecks();
    }

    /// <summary>Applies a pattern to a deck through the girl and job rules, so girls it takes leave their other decks.</summary>
    public static void EquipDeckPattern(int patternId, int deckSequence)
    {
        var pattern = FindUserDeckPatternById(patternId);
        var deck = FindUserDeckBySequence(deckSequence);
        if (pattern is null || deck is null) return;
        // Girls go first, since EquipJob refuses a slot without a girl. The length is passed as a
        // function because the edits may change the deck's arrays between steps.
        ApplySlots(pattern.user_weapons, () => deck.user_weapons?.Length ?? 0, deckSequence, (p, g) => DeckEquipWeapon(deckSequence, p, g.weapon_base_id));
        ApplySlots(pattern.user_jobs, () => deck.user_jobs?.Length ?? 0, deckSequence, (p, j) => DeckEquipJob(deckSequence, p, j.job_id));
        Instance.RelinkDecks();
    }

    // Filled pattern entries are placed at the next position; an empty one empties the deck's pair there,
    // which moves the later pairs forward, so the position stays.
    private static void ApplySlots<T>(T?[]? slots, Func<int> deckLength, int deckSequence, Action<int, T> equip) where T : class
    {
        slots ??= [];
        // Running to the longer length empties deck slots past the end of the pattern. Pattern A,
        // gap, C over deck X, Y, Z, with A and C in no deck: A replaces X, position 2 is emptied
        // and Z moves there, then C replaces Z, leaving A, C.
        var n = Math.Max(slots.Length, deckLength());
        for (int i = 0, p = 1; i < n; i++)
        {
            if (i < slots.Length && slots[i] is { } item)
            {
                equip(p, item);
                p++;
            }
            else if (deckLength() >= p)
            {
                DeckEmptyPair(deckSequence, p);
            }
        }
    }
}
