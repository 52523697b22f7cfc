/*
 * Looks up the master records behind crystal and evolution recipes, and turns a set of crystal
 * recipes into an ordered id list. SortIds pairs a recipe with its crystal, applies the filter
 * shared with the crystal lists, then orders, reverses and projects to recipe ids. The evolution
 * helpers classify a recipe by the spirit it yields.
 */
using Model;
using Vorel;
using Vorel.Sort;

/// <summary>Rules over crystal recipes.</summary>
public static class MaterialRecipeExtensions
{
    public static Material? Material(this MaterialRecipe recipe) => MasterData.GetMaterial(recipe.material_id);

    public static int[] SortIds(this IEnumerable<MaterialRecipe> list, RecipeSort sort)
    {
        var rows = new List<(MaterialRecipe Recipe, Material Crystal)>();
        foreach (var recipe in list)
        {
            // Null recipes and recipes whose crystal has no master record drop out, so the result
            // can be shorter than the input.
            if (recipe?.Material() is not { } crystal) continue;
            if (!UserMaterialExtensions.PassesCommon(crystal, sort.types, sort.elements, sort.condition, elementlessPasses: true)) continue;
            rows.Add((recipe, crystal));
        }
        IEnumerable<(MaterialRecipe Recipe, Material Crystal)> ordered = sort.order switch
        {
            RecipeSort.Order.Effect => rows.OrderBy(r => r.Crystal.initial_value_rank.SortRankNumber()).ThenBy(r => r.Crystal.initial_value).ThenBy(r => r.Recipe.id),
            RecipeSort.Order.Rarity => rows.OrderBy(r => r.Crystal.rarity).ThenBy(r => r.Recipe.id),
            RecipeSort.Order.Quantity => rows.OrderBy(r => r.Recipe.user_owned_quantity).ThenBy(r => r.Recipe.id),
            _ => rows,
        };
        var ids = ordered.Select(r => r.Recipe.id).ToArray();
        // Reversing the finished array flips ties as well: equal rarities with ids 3, 7 come out
        // as 7, 3.
        if (sort.reverse) Array.Reverse(ids);
        return ids;
    }
}

/// <summary>Rules over evolution recipes: a remodel reaches evolve count 0 or 1, an evolution 2 or more.</summary>
public static class EvolutionRecipeExtensions
{
    public static Weapon? BeforeWeapon(this EvolutionRecipe? recipe) => recipe is null ? null : MasterData.GetWeapon(recipe.before_weapon_id);

    public static Weapon? AfterWeapon(this EvolutionRecipe? recipe) => recipe is null ? null : MasterData.GetWeapon(recipe.after_weapon_id);

    /// <summary>
    /// A null recipe or an unknown resulting spirit fails the pattern, so both IsModify and
    /// IsEvolve are then false.
    /// </summary>
    public static bool IsModify(this EvolutionRecipe? recipe) => recipe.AfterWeapon() is { evolve_count: < 2 };

    public static bool IsEvolve(this EvolutionRecipe? recipe) => recipe.AfterWeapon() is { evolve_count: > 1 };
}
