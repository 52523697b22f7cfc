/*
 * Loads and parses a JSON file under a per-loader lock, and remembers the result by name for later
 * calls.
 */
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>Authored files of one kind parsed once per content folder and kept by name; failures are logged once.</summary>
internal static class NamedContent<T> where T : class
{
    /// <summary>
    /// Weak keys let a discarded loader's entries be collected with it; the folder is not part of
    /// the key.
    /// </summary>
    private static readonly ConditionalWeakTable<ContentLoader, Dictionary<string, T?>> Cache = [];

    public static T? Load(ContentLoader content, string folder, string name, string what, Func<string, string, T> parse)
    {
        var cache = Cache.GetOrCreateValue(content);
        lock (cache)
        {
            if (cache.TryGetValue(name, out var known)) return known;
            var path = $"{folder}/{name}.json";
            T? value = null;
            try
            {
                if (content.Exists(path)) value = parse(content.ReadText(path), path);
                else Log.Error($"{what} '{name}' is missing ({path})");
            }
            catch (ContentException e) { Log.Error($"{what} '{name}' failed to load: {e.Message}"); }
            // Stores null too, so a failed file is neither read nor logged again.
            cache[name] = value;
            return value;
        }
    }
}
