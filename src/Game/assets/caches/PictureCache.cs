using System.Collections;
using Asset;

namespace Vorel;

/// <summary>
/// A screen's record of the keyed pictures it took: the handle of every key it holds and how many uses it
/// owes; <see cref="AllRelease"/> gives back every use when the screen closes. It never reads files or unloads
/// anything itself: the handle frees its picture when the last use anywhere is given back.
/// </summary>
public abstract class PictureCache<TKey> where TKey : notnull
{
    public Dictionary<TKey, IVorelTexture> textures { get; } = new();
    public Dictionary<TKey, int> counters { get; } = new();

    public int Counter(TKey key) => counters.GetValueOrDefault(key);

    protected RVorelTexture Load(TKey key, Func<TKey, IVorelTexture> load, bool overlap)
    {
        if (!overlap && textures.TryGetValue(key, out var held)) return held;
        var tex = load(key);
        textures[key] = tex;
        CounterIncrement(key);
        return tex;
    }

    protected RVorelTexture? Get(TKey key) => textures.GetValueOrDefault(key);

    protected void Release(TKey key)
    {
        if (!textures.TryGetValue(key, out var tex)) return;
        tex.Release();
        if (CounterDecrement(key) == 0) textures.Remove(key);
    }

    private int CounterIncrement(TKey key) => counters[key] = Counter(key) + 1;

    private int CounterDecrement(TKey key)
    {
        if (!counters.TryGetValue(key, out var n)) return 0;
        counters[key] = n = Math.Max(0, n - 1);
        return n;
    }

    public void AllRelease()
    {
        foreach (var (key, tex) in textures)
            while (Counter(key) >= 1)
            {
                tex.Release();
                CounterDecrement(key);
            }
        counters.Clear();
        textures.Clear();
    }

    /// <summary>Gives back every use of the held keys that match, and forgets them.</summary>
    protected void TypeRelease(Func<TKey, bool> match)
    {
        foreach (var key in textures.Keys.Where(match).ToArray())
        {
            while (Counter(key) >= 1)
            {
                textures[key].Release();
                CounterDecrement(key);
            }
            textures.Remove(key);
            counters.Remove(key);
        }
    }

    /// <summary>Calls <paramref name="action"/> once the picture is complete, or as it is once this cache gave the key back.</summary>
    protected void Set(Action<RVorelTexture>? action, Func<RVorelTexture> load, Func<TKey> currentKey) =>
        Coroutine.Entry(SetRoutine(action, load, currentKey));

    private IEnumerator SetRoutine(Action<RVorelTexture>? action, Func<RVorelTexture> load, Func<TKey> currentKey)
    {
        var tex = load();
        var key = currentKey();
        while (Counter(key) >= 1 && !tex.complete) yield return null;
        action?.Invoke(tex);
    }
}

/// <summary>A screen's record of the models, motions or effects it took, handing out typed views.</summary>
public abstract class AssetCache<TKey> where TKey : notnull
{
    public Dictionary<TKey, IVorelAsset> assets { get; } = new();
    public Dictionary<TKey, int> counters { get; } = new();

    /// <summary>The key of the latest keyed operation; each kind's set-key member writes it first.</summary>
    public TKey _key { get; protected set; } = default!;

    public int Counter(TKey key) => counters.GetValueOrDefault(key);

    protected RAssetContent<T> Load<T>(TKey key, string file, Func<TKey, IVorelAsset> load, bool overlap) where T : class
    {
        if (overlap || !assets.TryGetValue(key, out var asset))
        {
            asset = load(key);
            assets[key] = asset;
            CounterIncrement(key);
        }
        return new AssetContent<T>(asset, file);
    }

    protected RAssetContent<T>? Get<T>(TKey key, string file) where T : class =>
        assets.TryGetValue(key, out var a) ? new AssetContent<T>(a, file) : null;

    protected void Release(TKey key)
    {
        if (!assets.TryGetValue(key, out var a)) return;
        a.Release();
        var n = Math.Max(0, Counter(key) - 1);
        counters[key] = n;
        if (n == 0) assets.Remove(key);
    }

    private int CounterIncrement(TKey key) => counters[key] = Counter(key) + 1;

    public void AllRelease()
    {
        foreach (var (key, a) in assets)
            for (var n = Counter(key); n >= 1; n--) a.Release();
        counters.Clear();
        assets.Clear();
    }
}
