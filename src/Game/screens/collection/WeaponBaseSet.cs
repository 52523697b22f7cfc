using Model;
using Vorel;

namespace CollectionEngine;

/// <summary>One character base with its forms; a grouped list shows one cell per base.</summary>
public sealed class WeaponBaseSet
{
    private readonly Dictionary<int, Weapon> _evolveWeapons = [];

    // The player's form, fixed when the set is made; the set keeps no reference to her record.
    private readonly Weapon? _weapon;

    public WeaponBaseSet(int baseId)
    {
        BaseId = baseId;
        _weapon = GetUserWeapon().TryGetWeapon();
    }

    public int BaseId { get; }

    /// <summary>The form stored under that evolve count, or none.</summary>
    public Weapon? this[int evolveCount] => _evolveWeapons.GetValueOrDefault(evolveCount);

    public int EvolveCount => _weapon?.evolve_count ?? 0;

    /// <summary>The form the player holds; the first form when she owns none of this base.</summary>
    public Weapon? Now => this[EvolveCount];

    public IEnumerable<Weapon> Values => _evolveWeapons.Values;

    /// <summary>Stores a form of this base under its evolve count; a weapon of another base is ignored.</summary>
    public void Add(Weapon weapon)
    {
        if (weapon.base_id == BaseId) _evolveWeapons[weapon.evolve_count] = weapon;
    }

    // The store merges the player's weapons by base, so the first match is the only one.
    public UserWeapon? GetUserWeapon() => Array.Find(UserData.UserWeapons, w => w is not null && w.weapon_base_id == BaseId);
}
