/*
 * Folds reply arrays into the player's held lists and makes nested slots share the held objects.
 * Merge matches elements by key, replaces or prepends them and has the position index rebuilt; its
 * wrappers then re-link if asked to. Re-linking matters because decks, patterns and girls can
 * arrive with their own copies of nested objects: RelinkDecks and RelinkMaterials point those
 * slots at the held ones, so an update is seen from wherever the object is reached. MergeDecks
 * gathers the nested objects, merges them without re-linking, and re-links once at the end.
 */
using Model;

namespace Vorel;

// Merging replies into the held lists, position indexes and re-linking.
public sealed partial class UserData
{
    /// <summary>Key → position of each non-null element; a later element with the same key wins.</summary>
    private static void Rebuild<T>(Dictionary<int, int> index, T?[]? list, Func<T, int> key) where T : class
    {
        index.Clear();
        if (list is null) return;
        for (var i = 0; i < list.Length; i++)
            if (list[i] is { } item) index[key(item)] = i;
    }

    private void RebuildDecks()
    {
        Rebuild(_userDeckSequenceIndexes, _user_decks, d => d.sequence);
        Rebuild(_userDeckIdIndexes, _user_decks, d => d.id);
    }

    private void RebuildWeapons()
    {
        Rebuild(_userWeaponIdIndexes, _user_weapons, w => w.id);
        Rebuild(_userWeaponBaseIdIndexes, _user_weapons, w => w.weapon_base_id);
    }

    /// <summary>Held identities are replaced in place; new ones come first, in incoming order. True when anything changed.</summary>
    private static bool Merge<T>(ref T?[]? held, T?[]? incoming, Dictionary<int, int> index, Func<T, int> key, Action rebuild) where T : class
    {
        // A null or empty array means no change rather than an empty list; held elements absent
        // from the reply stay.
        if (incoming is not { Length: > 0 }) return false;
        var changed = false;
        var fresh = new List<T?>();
        foreach (var item in incoming)
        {
            if (item is null) continue;
            if (held is not null && index.TryGetValue(key(item), out var p) && (uint)p < (uint)held.Length)
            {
                // The same object coming back is no change, which spares a rebuild and a re-link.
                if (!ReferenceEquals(held[p], item))
                {
                    held[p] = item;
                    changed = true;
                }
            }
            else
            {
                fresh.Add(item);
            }
        }
        if (fresh.Count == 0 && !changed) return false;
        // A replaced element may carry another secondary key (a girl's user-weapon id), so the indexes are rebuilt either way.
        if (fresh.Count > 0) held = [.. fresh, .. held ?? []];
        // Prepending shifts positions: held keys 1, 2 with incoming 3, 2 become 3, 1, 2, so key 1
        // moves from position 0 to 1 and its old entry would point at key 3.
        rebuild();
        return true;
    }

    private void MergeWeapons(UserWeapon?[]? incoming, bool relink)
    {
        if (!Merge(ref _user_weapons, incoming, _userWeaponBaseIdIndexes, w => w.weapon_base_id, RebuildWeapons) || !relink) return;
        RelinkDecks();
        // Girls bring material records with them, so those have to enter the material list too;
        // MergeMaterials then re-links the girls' slots if that list changed.
        MergeMaterials(CarriedMaterials(_user_weapons), relink: true);
    }

    private void MergeJobs(UserJob?[]? incoming, bool relink)
    {
        // Merge assigns the field through ref before it calls the rebuild lambda, so the lambda
        // reads the new array.
        if (Merge(ref _user_jobs, incoming, _userJobJobIdIndexes, j => j.job_id, () => Rebuild(_userJobJobIdIndexes, _user_jobs, j => j.job_id)) && relink)
            RelinkDecks();
    }

    private void MergePictures(UserPicture?[]? incoming, bool relink)
    {
        if (Merge(ref _user_pictures, incoming, _userPicturePictureIdIndexes, p => p.picture_id,
                () => Rebuild(_userPicturePictureIdIndexes, _user_pictures, p => p.picture_id)) && relink)
            RelinkDecks();
    }

    private void MergeMaterials(UserMaterial?[]? incoming, bool relink)
    {
        if (Merge(ref _user_materials, incoming, _userMaterialIdIndexs, m => m.id, () => Rebuild(_userMaterialIdIndexs, _user_materials, m => m.id)) && relink)
            RelinkMaterials();
    }

    /// <summary>Every material the girls carry, girl by girl and slot by slot.</summary>
    private static UserMaterial?[] CarriedMaterials(UserWeapon?[]? girls) =>
        [.. (girls ?? []).SelectMany(g => g?.user_materials ?? []).Where(m => m is not null)];

    private void MergeDecks(UserDeck?[]? incoming)
    {
        if (incoming is not { Length: > 0 }) return;
        var changed = false;
        var fresh = new List<UserDeck>();
        foreach (var deck in incoming)
        {
            if (deck is null) continue;
            if (_user_decks is { } held && _userDeckSequenceIndexes.TryGetValue(deck.sequence, out var p) && (uint)p < (uint)held.Length)
            {
                changed |= !ReferenceEquals(held[p], deck);
                held[p] = deck;
            }
            else
            {
                fresh.Add(deck);
            }
        }
        if (fresh.Count > 0)
        {
            // Unlike Merge, this keeps the list in sequence order: held 1, 3 with incoming 2 gives
            // 1, 2, 3, and null entries sort last. Positions move, so both indexes are rebuilt.
            _user_decks = [.. fresh.Concat(_user_decks ?? []).OrderBy(d => d?.sequence ?? int.MaxValue)];
            RebuildDecks();
        }
        else if (!changed)
        {
            return;
        }

        // One entry per key, the last one met winning. Merge adds each unknown element as it
        // comes, so a new girl or job found in two decks would otherwise enter the held list
        // twice.
        var girls = new Dictionary<int, UserWeapon>();
        var jobs = new Dictionary<int, UserJob>();
        var pictures = new Dictionary<int, UserPicture>();
        foreach (var deck in _user_decks ?? [])
        {
            foreach (var g in deck?.user_weapons ?? []) if (g is not null) girls[g.weapon_base_id] = g;
            foreach (var j in deck?.user_jobs ?? []) if (j is not null) jobs[j.job_id] = j;
            foreach (var pic in deck?.user_pictures ?? []) if (pic is not null) pictures[pic.picture_id] = pic;
        }
        var materials = new Dictionary<int, UserMaterial>();
        foreach (var m in CarriedMaterials([.. girls.Values])) materials[m!.id] = m;
        // Re-linking waits until all four lists are merged: RelinkDecks empties a slot whose
        // object is not held, so running it after the girls alone would wipe newly arrived jobs
        // and pictures from the decks.
        MergeWeapons([.. girls.Values], relink: false);
        MergeJobs([.. jobs.Values], relink: false);
        MergePictures([.. pictures.Values], relink: false);
        MergeMaterials([.. materials.Values], relink: false);
        RelinkDecks();
        RelinkMaterials();
    }

    private static void Append(Dictionary<int, List<int>> map, int key, int sequence)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        list.Add(sequence);
    }

    /// <summary>Points every deck and pattern slot at the held object of its identity (empty when not held) and rebuilds the in-use lists.</summary>
    private void RelinkDecks()
    {
        // The in-use lists are rebuilt from nothing, since a girl, job or picture may have left a
        // deck since the last run.
        _weaponEquipDeckSequences.Clear();
        _weaponEquipDeckPatternSequences.Clear();
        _jobEquipDeckSequences.Clear();
        _jobEquipDeckPatternSequences.Clear();
        _pictureEquipDeckSequences.Clear();
        foreach (var deck in _user_decks ?? [])
        {
            if (deck is null) continue;
            var girls = deck.user_weapons ?? [];
            for (var k = 0; k < girls.Length; k++)
            {
                if (girls[k] is not { } g) continue;
                // g keeps the object from before the write, so its id can still be read when the
                // lookup returns null.
                girls[k] = FindUserWeaponByBaseId(g.weapon_base_id);
                // One deck per girl, the last in deck order, whereas jobs and pictures collect a
                // list of decks.
                _weaponEquipDeckSequences[g.weapon_base_id] = deck.sequence;
            }
            var jobs = deck.user_jobs ?? [];
            for (var k = 0; k < jobs.Length; k++)
            {
                if (jobs[k] is not { } j) continue;
                jobs[k] = FindUserJobByJobId(j.job_id);
                Append(_jobEquipDeckSequences, j.job_id, deck.sequence);
            }
            var pictures = deck.user_pictures ?? [];
            for (var k = 0; k < pictures.Length; k++)
            {
                if (pictures[k] is not { } p) continue;
                pictures[k] = FindUserPictureByPictureId(p.picture_id);
                Append(_pictureEquipDeckSequences, p.picture_id, deck.sequence);
            }
        }
        foreach (var pattern in _user_deck_patterns ?? [])
        {
            if (pattern is null) continue;
            var girls = pattern.user_weapons ?? [];
            for (var k = 0; k < girls.Length; k++)
            {
                if (girls[k] is not { } g) continue;
                girls[k] = FindUserWeaponByBaseId(g.weapon_base_id);
                // A girl may stand in several patterns, so here she gets a list, unlike in decks.
                Append(_weaponEquipDeckPatternSequences, g.weapon_base_id, pattern.sequence);
            }
            var jobs = pattern.user_jobs ?? [];
            for (var k = 0; k < jobs.Length; k++)
            {
                if (jobs[k] is not { } j) continue;
                jobs[k] = FindUserJobByJobId(j.job_id);
                Append(_jobEquipDeckPatternSequences, j.job_id, pattern.sequence);
            }
        }
    }

    /// <summary>A carried material that is held is replaced by the held object; one that is not keeps its own record.</summary>
    private void RelinkMaterials()
    {
        _materialEquipWeaponBaseIds.Clear();
        foreach (var girl in _user_weapons ?? [])
        {
            var slots = girl?.user_materials;
            if (girl is null || slots is null) continue;
            for (var k = 0; k < slots.Length; k++)
            {
                // A material that is not held is skipped before the map is written, so only held
                // ones are recorded as equipped; on a repeat the last girl counts.
                if (slots[k] is not { } m || FindUserMaterialById(m.id) is not { } held) continue;
                _materialEquipWeaponBaseIds[m.id] = girl.weapon_base_id;
                slots[k] = held;
            }
        }
    }
}
