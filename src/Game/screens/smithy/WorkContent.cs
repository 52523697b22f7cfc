using Vorel;

namespace Smithy;

/// <summary>One thing the workbench can do to a girl: an item id, the resulting weapon of a recipe or a costume id.</summary>
public readonly record struct WorkContent(WorkType type, int id)
{
    /// <summary>
    /// Rubies, the level-up, arts and limit-break items of her form's rarity, the recipes that end in <paramref name="baseId"/>,
    /// then her form's smithy costumes.
    /// </summary>
    public static List<WorkContent> For(int baseId, Model.Weapon form, IEnumerable<Model.EvolutionRecipe>? recipes, IEnumerable<Model.WeaponCostume>? costumes)
    {
        var list = new List<WorkContent> { new(WorkType.Item, Model.Item.Ruby) };
        if (form.rarity is >= 1 and <= 4)
        {
            var offset = form.rarity - 1;
            list.Add(new(WorkType.Item, Model.Item.LevelUpA + offset));
            list.Add(new(WorkType.Item, Model.Item.ArtsLevelUpA + offset));
            list.Add(new(WorkType.Item, Model.Item.LimitBreakA + offset));
        }
        // OrderBy is stable: recipes of one starting form keep their table order.
        list.AddRange((recipes ?? []).Where(r => r is not null && r.AfterWeapon() is { } after && after.base_id == baseId)
            .OrderBy(r => r.BeforeWeapon()?.evolve_count ?? 0).Select(r => new WorkContent(WorkType.Recipe, r.after_weapon_id)));
        list.AddRange((costumes ?? []).Where(c => c is not null && c.weapon_base_id == form.base_id && c.show_on_smithy)
            .OrderBy(c => c.sort_order).Select(c => new WorkContent(WorkType.Costume, c.id)));
        return list;
    }

    /// <summary>
    /// Where the carousel opens: the first content of the target type (and id, unless 0); without a target type the
    /// index held before; the first banner when nothing matches.
    /// </summary>
    public static int StartIndex(IReadOnlyList<WorkContent> contents, WorkType type, int id, int held)
    {
        if (contents.Count == 0) return -1;
        if (type == WorkType.None) return held >= 0 && held < contents.Count ? held : 0;
        for (var i = 0; i < contents.Count; i++)
            if (contents[i].type == type && (id == 0 || contents[i].id == id)) return i;
        return 0;
    }
}
