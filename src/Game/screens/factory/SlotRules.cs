using System.Globalization;

namespace Factory;

/// <summary>The pot's decisions, kept apart from the widgets that show them.</summary>
public static class SlotRules
{
    public const int MaxRuns = 20;
    public const string ShortageWarning = "素材が不足しています";
    public const string CountWarning = "実行回数を設定してください";

    /// <summary>
    /// How many runs the player can pay for, at most <see cref="MaxRuns"/>. A pot that costs nothing has no bound of
    /// its own; it gets none rather than a division by zero or runs for free.
    /// </summary>
    public static int Maximum(int owned, int cost) => cost < 1 ? 0 : Math.Clamp(owned / cost, 0, MaxRuns);

    public static int Clamp(int count, int maximum) => Math.Clamp(count, 0, Math.Max(0, maximum));

    /// <summary>Why a greyed-out count button does nothing: short of material, or nothing to say at the cap.</summary>
    public static string? CountTaboo(int owned, int cost, int count) =>
        owned < (long)cost * (count + 1) ? ShortageWarning : null;

    /// <summary>Why the greyed-out run button does nothing.</summary>
    public static string DrawTaboo(int owned, int count) => count == 0 && owned != 0 ? CountWarning : ShortageWarning;

    public static string Owned(int quantity) => string.Format(CultureInfo.InvariantCulture, "×{0:#,0}", quantity);

    public static string Total(int count, int cost) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}", (long)count * cost);

    /// <summary>A link's searched pots: one opens that pot, several narrow the list, none opens the top.</summary>
    public static (int SlotId, List<int>? Search) Entry(IReadOnlyList<int>? ids) => ids switch
    {
        null or { Count: 0 } => (0, null),
        { Count: 1 } => (ids[0], null),
        _ => (0, [.. ids]),
    };

    /// <summary>The pots to list: with a search, those whose id it names, in the reply's order, each once.</summary>
    public static Model.SlotMachine[] Search(Model.SlotMachine?[]? pots, IReadOnlyCollection<int>? search)
    {
        var all = (pots ?? []).OfType<Model.SlotMachine>();
        return search is { Count: > 0 } ? [.. all.Where(p => search.Contains(p.id))] : [.. all];
    }

    /// <summary>The list's stacks with the draw's: a stack the list holds is replaced; others are not added.</summary>
    public static void MergeStacks(Model.SlotMachineList list, Model.UserItem?[]? changed)
    {
        if (list.user_items is not { } held) return;
        foreach (var stack in changed ?? [])
        {
            if (stack is null) continue;
            var at = Array.FindIndex(held, h => h is not null && h.item_id == stack.item_id);
            if (at >= 0) held[at] = stack;
        }
    }

    /// <summary>A drop's sound by its rarity; none for a rarity outside 1–3.</summary>
    public static Vorel.Sound.SE DropSound(int rarity) => rarity switch
    {
        3 => Vorel.Sound.SE.VorelAcquisition,
        2 => Vorel.Sound.SE.FallinLove,
        1 => Vorel.Sound.SE.PopupIn,
        _ => Vorel.Sound.SE.None,
    };

    public static string RankState(int rarity) => "Rank" + rarity.ToString(CultureInfo.InvariantCulture);
}
