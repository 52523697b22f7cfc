/*
 * Turns the textures of one bundle into a by-name sprite table: the Load coroutine must finish
 * before Get and All have anything to return, and Release unloads the textures and empties the
 * table so that Load can run again.
 */
using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>Every picture of one bundle as a sprite by its name, loaded once; a missing bundle leaves the set empty (logged).</summary>
public class BundleSprites(string bundleName)
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private Texture2D[] _textures = [];

    public string BundleName => bundleName;
    public bool Loaded => _textures.Length > 0;

    public System.Collections.IEnumerator Load()
    {
        if (_textures.Length > 0) yield break;
        using var loader = new AssetLoad.ImageLoader(bundleName);
        yield return AssetLoad.LoadSteps.Wait(loader.LoadBundle());
        var all = Platform.Load.Of<object>(loader.LoadAllAssetAsync<Texture2D>());
        yield return all;
        _textures = all.Value as Texture2D[] ?? [];
        // Names are matched case-sensitively, and when two textures share a name the later one
        // replaces the earlier in the table.
        foreach (var t in _textures)
            _sprites[t.Name] = Sprite.Whole(t, t.Name);
        if (_textures.Length == 0) Log.Warning($"Bundle pictures missing: {bundleName}");
    }

    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);

    public IEnumerable<Sprite> All => _sprites.Values;

    public void Release()
    {
        foreach (var t in _textures) AssetLoad.Unloader.Texture(t);
        _textures = [];
        _sprites.Clear();
    }
}
