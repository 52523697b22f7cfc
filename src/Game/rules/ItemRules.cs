/*
 * Turns held item stacks into lists of item ids and works out how many of an item can be made.
 * Both SortItemIds methods resolve each stack to its master item, drop what is not displayable,
 * apply the sort's filters and return ids in input order. The creation list can also demand that
 * an item be makeable now; it then builds one table of stacks by id and asks CreateMaximum about
 * each candidate. Event stacks have a filter of their own that shares the category texts.
 */
using Model;
using Vorel;
using Vorel.Sort;

/// <summary>Rules over held item stacks: the item and creation lists, and how many can be made.</summary>
public static class UserItemExtensions
{
    /// <summary>
    /// An item already attached to the stack wins; the master data is asked only when there is
    /// none.
    /// </summary>
    public static Model.Item? TryGetItem(this UserItem stack) => stack.item ?? MasterData.GetItem(stack.item_id);

    public static string ItemName(this UserItem stack) => stack.TryGetItem()?.name ?? "";

    /// <summary>
    /// Null stands for no category restriction, so a filter without an arm here lets every category
    /// through.
    /// </summary>
    internal static string? Category(ItemSort.Filter filter) => filter switch
    {
        ItemSort.Filter.Stone => "evolve",
        ItemSort.Filter.Key => "key",
        ItemSort.Filter.Slate => "plate",
        ItemSort.Filter.Drag => "drug",
        ItemSort.Filter.Matter => "matter",
        ItemSort.Filter.Ticket => "ticket",
        ItemSort.Filter.Etc => "etc",
        _ => null,
    };

    private static string? Category(CreationSort.Filter filter) => filter switch
    {
        CreationSort.Filter.Job => "job",
        CreationSort.Filter.Weapon => "weapon",
        CreationSort.Filter.Stone => "evolve",
        CreationSort.Filter.Matter => "matter",
        CreationSort.Filter.Drag => "drug",
        CreationSort.Filter.Etc => "etc",
        _ => null,
    };

    private static bool HasIngredients(Model.Item item) => item.item_materials is { Length: > 0 };

    /// <summary>
    /// With generate set, the list holds only items that have ingredients, and the category and
    /// empty settings are not looked at. Otherwise a stack must match the category and, unless
    /// empty is set, hold at least one.
    /// </summary>
    public static int[] SortItemIds(this IEnumerable<UserItem> list, ItemSort sort)
    {
        var category = Category(sort.filter);
        var ids = new List<int>();
        foreach (var stack in list)
        {
            if (stack?.TryGetItem() is not { displayable: true } item) continue;
            if (sort.generate)
            {
                if (!HasIngredients(item)) continue;
            }
            else
            {
                if (category is not null && item.category != category) continue;
                if (!sort.empty && stack.quantity <= 0) continue;
            }
            ids.Add(stack.item_id);
        }
        return [.. ids];
    }

    public static int[] SortItemIds(this IEnumerable<UserItem> list, CreationSort sort)
    {
        var all = list.Where(s => s is not null).ToList();
        var category = Category(sort.filter);
        var ids = new List<int>();
        // What can be made counts over every stack given, not only the listed ones: one look-up table for all of them.
        var held = sort.create ? HeldById(all) : null;
        foreach (var stack in all)
        {
            // An item without ingredients cannot be made, so it is left out whatever the other
            // settings say.
            if (stack.TryGetItem() is not { displayable: true } item || !HasIngredients(item)) continue;
            if (category is not null && item.category != category) continue;
            if (sort.limited && !item.time_limited) continue;
            if (held is not null && item.CreateMaximum(held) <= 0) continue;
            ids.Add(stack.item_id);
        }
        return [.. ids];
    }

    /// <summary>How many of the item can be made now from the held stacks, within the room below its maximum.</summary>
    public static int CreateMaximum(this Model.Item item, IEnumerable<UserItem> stacks) => item.CreateMaximum(HeldById(stacks));

    private static int CreateMaximum(this Model.Item item, Dictionary<int, UserItem> held)
    {
        // An item with no stack of its own gives 0 even when its ingredients are held, as does a
        // stack already at its maximum.
        if (!held.TryGetValue(item.id, out var own) || own.quantity >= item.max_quantity) return 0;
        var m = Math.Max(0, item.max_quantity - own.quantity);
        foreach (var ingredient in item.item_materials ?? [])
        {
            if (ingredient is null) continue;
            if (!held.TryGetValue(ingredient.material_item_id, out var stack)) return 0;
            // Only whole batches count: with room for 4, a need of 3 and 10 held, m falls from 4
            // to 3. An ingredient quantity of 0 sets no limit and must not reach the division,
            // though its stack still has to exist.
            if (ingredient.quantity > 0) m = Math.Min(m, stack.quantity / ingredient.quantity);
            if (m == 0) break;
        }
        return m;
    }

    /// <summary>The stacks by item id; where one id has several stacks the first counts, as a search from the front finds it.</summary>
    public static Dictionary<int, UserItem> HeldById(IEnumerable<UserItem> stacks)
    {
        var held = new Dictionary<int, UserItem>();
        foreach (var s in stacks)
            if (s is not null) held.TryAdd(s.item_id, s);
        return held;
    }
}

public static class ItemExtensions
{
    public static bool IsEvolve(this Model.Item item) => item.type == "Item::Evolve";
    public static bool IsLimitBreak(this Model.Item item) => item.type == "Item::LimitBreak";
    public static bool IsArtsLevelUp(this Model.Item item) => item.type == "Item::ArtsLevelUp";
    public static bool IsLevelUp(this Model.Item item) => item.type == "Item::LevelUp";
    public static bool IsPlate(this Model.Item item) => item.type == "Item::Plate";
    public static bool IsBlueprint(this Model.Item item) => item.type == "Item::Blueprint";

    // These three name no type of their own; they test the empty type text.
    public static bool IsDrag(this Model.Item item) => item.type == "";
    public static bool IsStuff(this Model.Item item) => item.type == "";
    public static bool IsTicket(this Model.Item item) => item.type == "";
}

/// <summary>The item stacks of the present event.</summary>
public static class RiderUserItemExtensions
{
    public static string ChangeSortItemName(this ItemSort sort) => UserItemExtensions.Category(sort.filter) ?? "";

    /// <summary>
    /// Unlike the other lists, this one does not test displayable; a stack whose id has no master
    /// item is dropped.
    /// </summary>
    public static List<RiderUserItem> SortRiderUserItem(this IEnumerable<RiderUserItem> list, ItemSort sort)
    {
        var category = sort.ChangeSortItemName();
        return [.. list.Where(s => s is not null
                                   && MasterData.GetItem(s.item_id) is { } item
                                   && (category.Length == 0 || item.category == category)
                                   && (sort.empty || s.quantity > 0))];
    }
}
