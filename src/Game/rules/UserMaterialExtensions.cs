/*
 * Filters and orders owned memory crystals for the crystal list and the weapon house, and steps
 * the grids through their labels. Both SortIds overloads hand plain crystals to
 * MateriaListSort.Sort, which joins them to master records, filters, orders and returns the ids of
 * the owned records. The house flag carries the two differences between the lists: how elementless
 * crystals are treated and whether weapon types narrow. PassesCommon is also used by the recipe
 * list, so a change there reaches all three lists.
 */
using Model;
using Vorel;
using Vorel.Sort;
using Element = Vorel.Sort.Element;
using WeaponType = Vorel.Sort.WeaponType;

/// <summary>Rules over owned memory crystals and their master records.</summary>
public static class UserMaterialExtensions
{
    public static Material? Material(this UserMaterial uMaterial) => MasterData.GetMaterial(uMaterial.material_id);

    public static bool TypeParameter(this Material material) => material.parameter_type == "ParameterUp";

    public static bool TypeSpecial(this Material material) => material.parameter_type == "Special";

    /// <summary>
    /// Compares the master's text exactly, case included; a type without an arm here matches
    /// nothing, so a filter holding only that type empties the list.
    /// </summary>
    public static bool ParameterTypeMatch(this Material material, MateriaType type) => type switch
    {
        MateriaType.Attack => material.parameter_type == "Attack",
        MateriaType.Defense => material.parameter_type == "Defense",
        MateriaType.HP => material.parameter_type == "HP",
        MateriaType.Speed => material.parameter_type == "Speed",
        MateriaType.Bonus => material.parameter_type == "Bonus",
        MateriaType.Special => material.parameter_type == "Special",
        _ => false,
    };

    /// <summary>The crystal list: crystals without element always pass the element filter.</summary>
    public static int[] SortIds(this IEnumerable<UserMaterial> list, MateriaSort sort) =>
        MateriaListSort.Sort(list, m => m, sort, house: false);

    /// <summary>Whether the master crystal passes the type, element and condition filters shared by the crystal and recipe lists.</summary>
    internal static bool PassesCommon(Material master, IReadOnlySet<MateriaType> types, IReadOnlySet<Element> elements,
        MateriaCondition condition, bool elementlessPasses)
    {
        // An empty set means no filter, and several chosen types are alternatives: one match is
        // enough.
        if (types.Count > 0 && !types.Any(master.ParameterTypeMatch)) return false;
        // With only element 2 chosen, a crystal of element 0 passes when elementlessPasses is
        // true; otherwise the set itself must contain 0.
        if (elements.Count > 0 && !((elementlessPasses && master.element_id == 0) || elements.Contains((Element)master.element_id))) return false;
        return condition switch
        {
            MateriaCondition.Yes => master.conditional_parameter,
            MateriaCondition.No => !master.conditional_parameter,
            _ => true,
        };
    }
}

/// <summary>The crystals offered as presents in the weapon house.</summary>
public static class HouseUserMaterialExtension
{
    public static Material? Material(this HouseUserMaterial houseMaterial) =>
        houseMaterial.user_material is { } m ? MasterData.GetMaterial(m.material_id) : null;

    /// <summary>As the crystal list, but an elementless crystal must be chosen as element 0, and weapon types narrow too.</summary>
    public static int[] SortIds(this IEnumerable<HouseUserMaterial> list, MateriaSort sort) =>
        MateriaListSort.Sort(list.Where(h => h?.user_material is not null).Select(h => h.user_material!), m => m, sort, house: true);
}

/// <summary>
/// The common pipeline of the crystal lists; crystalOf unwraps an entry, and the ids returned are
/// those of the owned crystals, not of their master records.
/// </summary>
internal static class MateriaListSort
{
    public static int[] Sort<T>(IEnumerable<T> list, Func<T, UserMaterial> crystalOf, MateriaSort sort, bool house)
    {
        var rows = new List<(UserMaterial Crystal, Material Master)>();
        foreach (var entry in list)
        {
            var crystal = crystalOf(entry);
            // Crystals without a master record are left out, since the filters and the rarity
            // order read it.
            if (crystal?.Material() is not { } master) continue;
            if (!UserMaterialExtensions.PassesCommon(master, sort.types, sort.elements, sort.condition, elementlessPasses: !house)) continue;
            if (house && sort.weaponTypes.Count > 0 && !sort.weaponTypes.Contains((WeaponType)master.weapon_type_id)) continue;
            rows.Add((crystal, master));
        }
        // Sorting is ascending and stable. Effect compares the rank's number before the raw value,
        // so a higher rank outweighs any value; an order without an arm keeps the input order.
        IEnumerable<(UserMaterial Crystal, Material Master)> ordered = sort.order switch
        {
            MateriaSort.Order.Effect => rows.OrderBy(r => r.Crystal.value_rank.SortRankNumber()).ThenBy(r => r.Crystal.value).ThenBy(r => r.Crystal.material_id),
            MateriaSort.Order.Karat => rows.OrderBy(r => r.Crystal.purity).ThenBy(r => r.Crystal.material_id),
            MateriaSort.Order.Level => rows.OrderBy(r => r.Crystal.level).ThenBy(r => r.Crystal.material_id),
            MateriaSort.Order.Rarity => rows.OrderBy(r => r.Master.rarity).ThenBy(r => r.Crystal.material_id),
            MateriaSort.Order.Weight => rows.OrderBy(r => r.Crystal.weight).ThenBy(r => r.Crystal.material_id),
            MateriaSort.Order.Get => rows.OrderBy(r => r.Crystal.id),
            MateriaSort.Order.Quantity => QuantityOrder(rows),
            _ => rows,
        };
        var ids = ordered.Select(r => r.Crystal.id).ToArray();
        // This also turns the tie-breaks round, so equal keys then run from the highest material
        // id down.
        if (sort.reverse) Array.Reverse(ids);
        return ids;
    }

    // The count is over the filtered list.
    private static IOrderedEnumerable<(UserMaterial Crystal, Material Master)> QuantityOrder(List<(UserMaterial Crystal, Material Master)> rows)
    {
        // Counting once up front spares a recount per comparison. For materials 5, 5, 8 the counts
        // are 2 and 1, so the 8 comes first and the two 5s follow.
        var counts = rows.GroupBy(r => r.Crystal.material_id).ToDictionary(g => g.Key, g => g.Count());
        // The second key keeps copies of one material together when several materials have the
        // same count.
        return rows.OrderBy(r => counts[r.Crystal.material_id]).ThenBy(r => r.Crystal.material_id);
    }
}

namespace Materia
{
    public enum GridViewLabel
    {
        None = 0,
        Level = 1,
        Rarity = 2,
        Effect = 3,
        Karat = 4,
        Weight = 5,
    }
}

/// <summary>The label cycle of the crystal grids.</summary>
public static class MateriaGridViewLabelExtension
{
    /// <summary>
    /// None and any undefined value show the level image, which agrees with Next treating them as a
    /// way into the cycle.
    /// </summary>
    public static string ImageName(this Materia.GridViewLabel label) => label switch
    {
        Materia.GridViewLabel.Rarity => "btnlabel_display_rarity",
        Materia.GridViewLabel.Effect => "btnlabel_display_influence",
        Materia.GridViewLabel.Karat => "btnlabel_display_karat",
        Materia.GridViewLabel.Weight => "btnlabel_display_weight",
        _ => "btnlabel_display_level",
    };

    /// <summary>
    /// The cycle runs Level, Rarity, Effect, Karat, Weight and back to Level. None also leads to
    /// Level and is never returned, so cycling cannot land on it. A new label needs an arm here and
    /// in ImageName.
    /// </summary>
    public static Materia.GridViewLabel Next(this Materia.GridViewLabel label) => label switch
    {
        Materia.GridViewLabel.Level => Materia.GridViewLabel.Rarity,
        Materia.GridViewLabel.Rarity => Materia.GridViewLabel.Effect,
        Materia.GridViewLabel.Effect => Materia.GridViewLabel.Karat,
        Materia.GridViewLabel.Karat => Materia.GridViewLabel.Weight,
        _ => Materia.GridViewLabel.Level,
    };
}
