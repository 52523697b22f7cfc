using System.Text;

namespace Vorel;

/// <summary>
/// Null-tolerant list, dictionary and sequence helpers: server replies often leave lists out, so a null
/// list behaves like an empty one and an index outside it gives a default instead of an error.
/// </summary>
public static class GenericExtensions
{
    public static bool IsNullOrEmpty<T>(this IReadOnlyList<T>? list) => list is null || list.Count == 0;

    public static int TryCount<T>(this IReadOnlyCollection<T>? list) => list?.Count ?? 0;

    public static T? TryFindIndex<T>(this IReadOnlyList<T>? list, int index) => list.TryFindIndex(index, default!);

    public static T TryFindIndex<T>(this IReadOnlyList<T>? list, int index, T defaultValue) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : defaultValue;

    /// <summary><paramref name="value"/> wrapped into 0 … max−1, negatives counted from the end; 0 for an empty range.</summary>
    public static int WrapIndex(int value, int max) => max < 1 ? 0 : ((value % max) + max) % max;

    /// <summary>Cyclic indexing: the element at index modulo count.</summary>
    public static T? TryFindRepeatIndex<T>(this IReadOnlyList<T>? list, int index) =>
        list is null || list.Count == 0 || index < 0 ? default : list[index % list.Count];

    public static T? TryFindRepeatIndex<T>(this IEnumerable<T>? sequence, int index)
    {
        if (sequence is null || index < 0) return default;
        if (sequence is IReadOnlyList<T> list) return list.TryFindRepeatIndex(index);
        var items = sequence.ToList();
        return items.Count == 0 ? default : items[index % items.Count];
    }

    /// <summary>
    /// A new set of the list's elements; empty for a null list. Only the list form exists: a sequence form
    /// would be ambiguous with the class library's own wherever both are in scope.
    /// </summary>
    public static HashSet<T> ToHashSet<T>(this IReadOnlyList<T>? list) => list is null ? [] : [.. list];

    public static int CountData<T>(this IReadOnlyList<T>? list, Func<T, bool>? predicate)
    {
        if (list is null) return 0;
        if (predicate is null) return list.Count;
        var n = 0;
        for (var i = 0; i < list.Count; i++) if (predicate(list[i])) n++;
        return n;
    }

    public static int SumData<T>(this IReadOnlyList<T>? list, Func<T, int> selector)
    {
        if (list is null) return 0;
        var sum = 0;
        for (var i = 0; i < list.Count; i++) sum += selector(list[i]);
        return sum;
    }

    public static T? FindData<T>(this IReadOnlyList<T>? list, Func<T, bool> predicate)
    {
        var i = list.FindDataIndex(predicate);
        return i < 0 ? default : list![i];
    }

    public static int FindDataIndex<T>(this IReadOnlyList<T>? list, Func<T, bool> predicate)
    {
        if (list is null) return -1;
        for (var i = 0; i < list.Count; i++) if (predicate(list[i])) return i;
        return -1;
    }

    public static bool AnyData<T>(this IReadOnlyList<T>? list, Func<T, bool> predicate)
    {
        if (list is null) return false;
        for (var i = 0; i < list.Count; i++) if (predicate(list[i])) return true;
        return false;
    }

    /// <summary>True when every element passes; every element is tested, also after a failure.</summary>
    public static bool AllData<T>(this IReadOnlyList<T>? list, Func<T, bool> predicate)
    {
        if (list is null) return true;
        var all = true;
        for (var i = 0; i < list.Count; i++) all &= predicate(list[i]);
        return all;
    }

    public static void EachData<T>(this IReadOnlyList<T>? list, Action<T> action)
    {
        if (list is null) return;
        for (var i = 0; i < list.Count; i++) action(list[i]);
    }

    public static TValue? TryGetValue<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue>? dictionary, TKey key) =>
        dictionary is not null && dictionary.TryGetValue(key, out var v) ? v : default;

    /// <summary>The first element with the smallest key. An empty sequence throws; callers test for elements first.</summary>
    public static T FindMin<T, TKey>(this IEnumerable<T> sequence, Func<T, TKey> selector)
    {
        var items = sequence as IReadOnlyList<T> ?? sequence.ToList();
        var min = items.Select(selector).Min();
        return items.First(x => EqualityComparer<TKey>.Default.Equals(selector(x), min));
    }

    /// <summary>The first element with the largest key. An empty sequence throws; callers test for elements first.</summary>
    public static T FindMax<T, TKey>(this IEnumerable<T> sequence, Func<T, TKey> selector)
    {
        var items = sequence as IReadOnlyList<T> ?? sequence.ToList();
        var max = items.Select(selector).Max();
        return items.First(x => EqualityComparer<TKey>.Default.Equals(selector(x), max));
    }

    public static bool Try(this Action? action)
    {
        if (action is null) return false;
        action();
        return true;
    }

    public static bool Try<T>(this Action<T>? action, T value)
    {
        if (action is null) return false;
        action(value);
        return true;
    }

    /// <summary>As <see cref="Try(Action?)"/>, but a failure is logged and reported as false.</summary>
    public static bool TrySafe(this Action? action)
    {
        if (action is null) return false;
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
            return false;
        }
    }

    public static bool TrySafe<T>(this Action<T>? action, T value)
    {
        if (action is null) return false;
        try
        {
            action(value);
            return true;
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
            return false;
        }
    }

    /// <summary>One line per element.</summary>
    public static string ToStringContents<T>(this IEnumerable<T>? sequence, Func<T, string>? toString = null)
    {
        var sb = new StringBuilder();
        if (sequence is null) return string.Empty;
        foreach (var e in sequence) sb.Append(toString is null ? e?.ToString() : toString(e)).Append('\n');
        return sb.ToString();
    }
}
