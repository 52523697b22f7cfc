using System.Collections;
using AssetLoad;
using Platform.Bones;
using Platform.Rendering;
using Vorel;

namespace Asset;

/// <summary>What a keyed loader reads from its bundle into the handle.</summary>
public enum PictureKind
{
    Texture,
    Sprite,
    Material,
    Atlas,
}

/// <summary>A loader's routine maker: a load or an asset routine for one handle, key, asset name and read mode.</summary>
public delegate IEnumerator PictureRoutine<in TKey>(VorelTexture tex, TKey key, string name, bool async);

/// <summary>
/// The machinery every keyed picture loader shares: one counted handle per key for the whole run, a request
/// that retains it and starts a load when it is empty, a load routine that lets only one load per handle run
/// (later ones wait, find it filled and end), and an asset routine that opens the key's bundle, reads one
/// picture and detaches the bundle again. Variants: a per-id lock (all kinds of one id share a bundle), one
/// shared bundle read one picture at a time, and a memo of built bundle names.
/// </summary>
public sealed class KeyedPictures<TKey> where TKey : notnull
{
    private readonly Func<TKey, string?> _bundleName;
    private readonly Func<TKey, string?> _assetName;
    private readonly Func<TKey, PictureKind> _kind;
    private readonly Func<TKey, string, PartsLoader> _reader;
    private readonly Func<TKey, int>? _lockId;
    private readonly bool _memo;
    private readonly bool _sharedBundle;
    private PartsLoader? _sharedLoader;

    public KeyedPictures(Func<TKey, string?> bundleName, Func<TKey, string?> assetName, Func<TKey, PictureKind> kind,
        Func<TKey, string, PartsLoader>? reader = null, Func<TKey, int>? lockId = null, bool memo = false, bool sharedBundle = false)
    {
        _bundleName = bundleName;
        _assetName = assetName;
        _kind = kind;
        _reader = reader ?? ((_, name) => new AssetLoad.ImageLoader(name));
        _lockId = lockId;
        _memo = memo;
        _sharedBundle = sharedBundle;
    }

    public Dictionary<TKey, VorelTexture> textures { get; } = new();
    public Dictionary<TKey, string> nameCash { get; } = new();
    public HashSet<int> lockedAssets { get; } = [];

    /// <summary>Ids whose old all-in-one bundle is being read now, over every kind of this loader.</summary>
    public HashSet<int> loadOldAsset { get; } = [];

    /// <summary>Bundles opened by this loader's asset routines, for tests and the benchmark's bookkeeping.</summary>
    public int BundleOpens { get; private set; }

    public VorelTexture Get(TKey key)
    {
        if (!textures.TryGetValue(key, out var tex)) textures[key] = tex = new VorelTexture();
        return tex;
    }

    /// <summary>The key's bundle name, built once per key when the loader keeps a memo.</summary>
    public string? AssetName(TKey key)
    {
        if (!_memo) return _bundleName(key);
        if (nameCash.TryGetValue(key, out var name)) return name;
        name = _bundleName(key);
        if (name is not null) nameCash[key] = name;
        return name;
    }

    /// <summary>Retains the key's handle and, while it is empty, starts the routine the loader's own maker gives.</summary>
    public VorelTexture Request(TKey key, bool async, PictureRoutine<TKey> loadRoutine, string? assetName = null)
    {
        var tex = Get(key);
        tex.Retain();
        if (!tex.empty) return tex;
        var name = assetName ?? _assetName(key);
        if (name is null) return tex;
        Coroutine.Entry(loadRoutine(tex, key, name, async));
        return tex;
    }

    /// <summary>The key's handle retained, finished and empty: for a key that can name no picture (an id below 1).</summary>
    public VorelTexture RetainNone(TKey key)
    {
        var tex = Get(key);
        tex.Retain();
        if (!tex.none) Platform.Log.Warning($"No picture for {key}: the handle stays empty");
        tex.MarkNone();
        return tex;
    }

    /// <summary>Puts the key's bundle on the device without keeping a picture: retained, loaded with no asset name, released.</summary>
    public IEnumerator Download(TKey key, Action? onComplete, PictureRoutine<TKey> loadRoutine)
    {
        var tex = Get(key);
        tex.Retain();
        var load = loadRoutine(tex, key, string.Empty, false);
        yield return load;
        tex.Release();
        onComplete?.Invoke();
    }

    /// <summary>The load routine: waits its turn, then steps the asset routine the loader's maker gives.</summary>
    public IEnumerator LoadRoutine(VorelTexture tex, TKey key, string name, bool async, PictureRoutine<TKey> assetRoutine)
    {
        var locked = false;
        try
        {
            if (_lockId is not null)
            {
                var id = _lockId(key);
                while (lockedAssets.Contains(id)) yield return null;
                lockedAssets.Add(id);
                locked = true;
            }
            while (tex.loading) yield return null;
            if (!tex.empty || tex.counter < 1) yield break;
            tex.LoadStart();
            var failed = true;
            IEnumerator? asset = null;
            try
            {
                asset = assetRoutine(tex, key, name, async);
                yield return asset;
                failed = false;
            }
            finally
            {
                // A load stopped from outside still gives back its reader and any id it holds.
                (asset as IDisposable)?.Dispose();
                tex.LoadFinish();
                if (!failed) tex.SafeUnload();
            }
        }
        finally
        {
            if (locked) lockedAssets.Remove(_lockId!(key));
        }
    }

    /// <summary>The asset routine: opens the key's bundle, reads one picture into the handle and detaches the bundle.</summary>
    public IEnumerator AssetRoutine(VorelTexture tex, TKey key, string name, bool async, Action<Material>? named = null)
    {
        if (_sharedBundle)
            while (_sharedLoader is not null) yield return null;
        var bundle = AssetName(key);
        if (bundle is null) yield break;
        var loader = _reader(key, bundle);
        if (_sharedBundle) _sharedLoader = loader;
        try
        {
            BundleOpens++;
            yield return loader.LoadBundle();
            if (string.IsNullOrEmpty(name) && !_sharedBundle) yield break;
            var read = ReadInto(tex, loader, _kind(key), name, async, named);
            yield return read;
        }
        finally
        {
            loader.Dispose();
            if (_sharedBundle) _sharedLoader = null;
        }
    }

    /// <summary>
    /// The old all-in-one bundle's routine: every kind of one id lives in that one bundle, and a read's detach
    /// unloads it for every reader, so reads of one id wait for each other; other ids go side by side.
    /// </summary>
    public IEnumerator OldAssetRoutine(VorelTexture tex, TKey key, string name, bool async, int id, Func<PartsLoader> oldReader)
    {
        if (string.IsNullOrEmpty(name)) yield break;
        while (loadOldAsset.Contains(id)) yield return null;
        loadOldAsset.Add(id);
        PartsLoader? loader = null;
        try
        {
            loader = oldReader();
            BundleOpens++;
            yield return loader.LoadBundle();
            var read = ReadInto(tex, loader, _kind(key), name, async, null);
            yield return read;
        }
        finally
        {
            loader?.Dispose();
            loadOldAsset.Remove(id);
        }
    }

    private static IEnumerator ReadInto(VorelTexture tex, PartsLoader loader, PictureKind kind, string name, bool async, Action<Material>? named)
    {
        object? read;
        if (async)
        {
            var result = new LoadResult();
            var load = LoadSteps.Drain(kind switch
            {
                PictureKind.Sprite => loader.FindSubAssetAsync<Sprite>(name),
                PictureKind.Material => loader.LoadYCgACoAsync(name),
                PictureKind.Atlas => loader.LoadAtlasAsync(name),
                _ => loader.LoadTextureAsync(name),
            }, result);
            yield return load;
            read = result.Value;
        }
        else
        {
            read = kind switch
            {
                PictureKind.Sprite => loader.FindSubAsset<Sprite>(name),
                PictureKind.Material => loader.LoadYCgACo(name),
                PictureKind.Atlas => loader.LoadAtlas(name),
                _ => loader.LoadTexture(name),
            };
        }
        switch (kind)
        {
            case PictureKind.Sprite:
                tex.sprite = read as Sprite;
                break;
            case PictureKind.Material:
                tex.material = read as Material;
                if (tex.material is { } m) named?.Invoke(m);
                break;
            case PictureKind.Atlas:
                tex.textureAtlas = read as BoneAtlas;
                break;
            default:
                tex.texture = read as Texture2D;
                break;
        }
    }
}
