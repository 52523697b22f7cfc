using System.Text;
using Platform.Rendering;

namespace ExternalCommons.Assets;

/// <summary>A named sprite set shipped as a data asset.</summary>
public sealed class SpriteSet
{
    [Serializable]
    public sealed class DataPair
    {
        public string Key { get; set; } = string.Empty;
        public Sprite? Valiue { get; set; }
    }

    public Sprite? UnmatchedSprite { get; set; }

    /// <summary>Reads the set <paramref name="assetName"/> from the bundle <paramref name="bundleName"/>; the set (or null) is the last item.</summary>
    public static System.Collections.IEnumerator Load(string bundleName, string assetName) => SpriteSetLoader.Load(bundleName, assetName);
    public DataPair[]? Datas { get; set; }

    /// <summary>The sprite of the first pair whose key is exactly <paramref name="key"/>, else the unmatched sprite.</summary>
    public Sprite? GetSprite(string key)
    {
        foreach (var pair in Datas ?? [])
            if (string.Equals(pair.Key, key, StringComparison.Ordinal)) return pair.Valiue;
        return UnmatchedSprite;
    }

    /// <summary>Lets go of every pair's sprite; the unmatched sprite stays.</summary>
    public void Release()
    {
        foreach (var pair in Datas ?? []) pair.Valiue = null;
        Datas = null;
    }

    public string DumpData()
    {
        if (Datas is null) return "datas not founds.";
        var sb = new StringBuilder();
        foreach (var pair in Datas) sb.Append(pair.Key).Append(" : ").Append(pair.Valiue?.Name ?? "null").Append('\n');
        return sb.ToString();
    }
}
