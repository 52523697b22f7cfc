using Platform.Animation;
using Platform.Audio;
using Platform.Models;
using Platform.Rendering;
using Platform.Video;

namespace Platform.Bundles;

/// <summary>
/// An opened bundle file: named assets of several kinds, loaded on demand and kept once loaded, so two
/// loads of one name give the same object. <see cref="Unload"/> closes it, with or without its objects.
/// Loads may run on a worker (the asynchronous requests), so the cache is guarded by a lock.
/// </summary>
public sealed class AssetBundle
{
    private readonly List<BundleEntry> _entries;
    private readonly Dictionary<BundleEntry, object> _loaded = [];

    // Entries that could not be read: refused again at once instead of decoded again (sprites share a texture).
    private readonly HashSet<BundleEntry> _failed = [];

    // Object templates parsed on a worker; the objects themselves are built on the main thread.
    private readonly Dictionary<BundleEntry, SceneDocument> _parsed = [];
    private readonly object _gate = new();

    private AssetBundle(string name, List<BundleEntry> entries)
    {
        Name = name;
        _entries = entries;
    }

    /// <summary>Makes the atlas object of an atlas entry; a game sets it to make its own atlas type.</summary>
    public static Func<string, Sprite[], SpriteAtlas> AtlasFactory { get; set; } = static (n, s) => new SpriteAtlas(n, s);

    public string Name { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Opens bundle bytes; a damaged container throws <see cref="BundleFormatException"/>.</summary>
    public static AssetBundle LoadFromMemory(byte[] data, string name = "") => new(name, BundleArchive.Read(data));

    /// <summary>Opens a bundle file; null (logged) when it is missing or damaged.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            return LoadFromMemory(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BundleFormatException)
        {
            Log.Error($"Bundle '{path}' cannot be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens a bundle file on a worker; the request is done in a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(BackgroundJob<AssetBundle?>.Run(() => LoadFromFile(path)));

    /// <summary>The names of every asset, in stored order, each once.</summary>
    public string[] GetAllAssetNames()
    {
        if (IsUnloaded) return [];
        return _entries.Select(e => e.Name).Distinct(StringComparer.Ordinal).ToArray();
    }

    public bool Contains(string name) => !IsUnloaded && _entries.Exists(e => e.Name == name);

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name whose object is of the type; null when there is none or it cannot be read.</summary>
    public object? LoadAsset(string name, Type type)
    {
        if (IsUnloaded) return null;
        foreach (var e in _entries)
            if (e.Name == name && Fits(type, e.Kind) && Load(e) is { } o && type.IsInstanceOfType(o))
                return o;
        return null;
    }

    /// <summary>Every asset of the type, in stored order.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        if (IsUnloaded) return [];
        var list = new List<T>();
        foreach (var e in _entries)
            if (Fits(typeof(T), e.Kind) && Load(e) is T t)
                list.Add(t);
        return list.ToArray();
    }

    /// <summary>The asset of that name and what was cut from it (the sprites of a texture or of an atlas), of the type.</summary>
    public T[] LoadAssetWithSubAssets<T>(string name) where T : class
    {
        if (IsUnloaded) return [];
        var list = new List<T>();
        foreach (var e in _entries)
        {
            if (e.Name == name)
            {
                var obj = Fits(typeof(T), e.Kind) || e.Kind == BundleAssetKind.Atlas ? Load(e) : null;
                if (obj is T t) list.Add(t);
                if (obj is SpriteAtlas atlas)
                    foreach (var s in atlas.Sprites)
                        if (s is T st && !list.Contains(st)) list.Add(st);
            }
            else if (e.Kind == BundleAssetKind.Sprite && typeof(T).IsAssignableFrom(typeof(Sprite)) && SpriteTextureOf(e) == name &&
                     Load(e) is T sub)
            {
                list.Add(sub);
            }
        }
        return list.ToArray();
    }

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type) =>
        Request(type, name, () => LoadAsset(name, type) is { } o ? [o] : []);

    public AssetBundleRequest LoadAllAssetsAsync<T>() where T : class => Request(typeof(T), null, () => LoadAllAssets<T>());

    public AssetBundleRequest LoadAssetWithSubAssetsAsync<T>(string name) where T : class =>
        Request(typeof(T), name, () => LoadAssetWithSubAssets<T>(name));

    /// <summary>
    /// The load on a worker; one that may give object templates only parses their documents there and is finished on
    /// the main thread, where objects are built.
    /// </summary>
    private AssetBundleRequest Request(Type type, string? name, Func<object[]> work)
    {
        var templates = _entries.Where(e => e.Kind == BundleAssetKind.Object && (name is null || e.Name == name) && Fits(type, e.Kind)).ToArray();
        if (templates.Length == 0) return new(BackgroundJob<object[]>.Run(work));
        return new(BackgroundJob<object[]>.Run(() =>
        {
            foreach (var e in templates) Parse(e);
            return [];
        }), work);
    }

    private SceneDocument? Parse(BundleEntry e)
    {
        lock (_gate)
        {
            if (_parsed.TryGetValue(e, out var have)) return have;
            if (IsUnloaded || _failed.Contains(e)) return null;
        }
        SceneDocument doc;
        try
        {
            doc = SceneDocument.Parse(System.Text.Encoding.UTF8.GetString(e.Payload.Span), $"bundle '{Name}' object '{e.Name}'");
        }
        catch (ContentException ex)
        {
            Log.Error($"Bundle '{Name}': asset '{e.Name}' cannot be read: {ex.Message}");
            lock (_gate) _failed.Add(e);
            return null;
        }
        lock (_gate) _parsed[e] = doc;
        return doc;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> every object loaded from it is destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        object[] objects;
        lock (_gate)
        {
            if (IsUnloaded) return;
            IsUnloaded = true;
            objects = _loaded.Values.ToArray();
            _loaded.Clear();
            _failed.Clear();
            _parsed.Clear();
        }
        if (!unloadAllLoadedObjects) return;
        foreach (var o in objects) LoadedObjects.Destroy(o);
    }

    internal void Forget(object obj)
    {
        lock (_gate)
        {
            foreach (var (k, v) in _loaded)
                if (ReferenceEquals(v, obj))
                {
                    _loaded.Remove(k);
                    return;
                }
        }
    }

    /// <summary>Whether an entry of the kind can give a T: its object type is a T, or T is a game's own subtype of it.</summary>
    private static bool Fits(Type type, BundleAssetKind kind) => type.IsAssignableFrom(TypeOf(kind)) || TypeOf(kind).IsAssignableFrom(type);

    public static Type TypeOf(BundleAssetKind kind) => kind switch
    {
        BundleAssetKind.Texture => typeof(Texture2D),
        BundleAssetKind.Sprite => typeof(Sprite),
        BundleAssetKind.Atlas => typeof(SpriteAtlas),
        BundleAssetKind.Text or BundleAssetKind.Bytes => typeof(TextAsset),
        BundleAssetKind.Audio => typeof(AudioClip),
        BundleAssetKind.Animator => typeof(AnimatorController),
        BundleAssetKind.Model => typeof(ModelBuilder.ModelDocument),
        BundleAssetKind.Movie => typeof(MovieClip),
        BundleAssetKind.Figure => typeof(Bones.BoneFigure.BoneFigureDocument),
        BundleAssetKind.BoneAtlas => typeof(Bones.BoneAtlas),
        BundleAssetKind.Object => typeof(GameObject),
        _ => typeof(void),
    };

    private string? SpriteTextureOf(BundleEntry e)
    {
        try
        {
            return BundleArchive.ReadSprite(e.Payload.Span).Texture;
        }
        catch (BundleFormatException)
        {
            return null;
        }
    }

    private object? Load(BundleEntry e)
    {
        lock (_gate)
        {
            if (IsUnloaded) return null;
            if (_loaded.TryGetValue(e, out var have)) return have;
            if (_failed.Contains(e)) return null;
            object? made;
            try
            {
                made = Decode(e);
            }
            catch (Exception ex) when (ex is BundleFormatException or ContentException or System.Text.Json.JsonException or
                                           InvalidDataException or ArgumentException or InvalidOperationException or FormatException)
            {
                made = null;
                Log.Error($"Bundle '{Name}': asset '{e.Name}' cannot be read: {ex.Message}");
            }
            if (made is null)
            {
                _failed.Add(e);
                return null;
            }
            if (made.GetType() == TypeOf(e.Kind) || TypeOf(e.Kind).IsInstanceOfType(made))
            {
                _loaded[e] = made;
                LoadedObjects.MarkFrom(made, this);
            }
            return made;
        }
    }

    /// <summary>Separates a bundle's name from a picture name in <see cref="QualifiedPicture"/> names.</summary>
    public const char PictureSeparator = '|';

    /// <summary>A picture name that finds this bundle's own texture first, so two open bundles with equal picture names each draw their own.</summary>
    public string QualifiedPicture(string picture) => Name + PictureSeparator + picture;

    private string OwnPicture(string picture) =>
        _entries.Exists(x => x.Kind == BundleAssetKind.Texture && x.Name == picture) ? QualifiedPicture(picture) : picture;

    private object? Decode(BundleEntry e)
    {
        // Pictures and parsed texts read the bundle's bytes in place; only what keeps its bytes gets a copy.
        var bytes = e.Payload.Span;
        switch (e.Kind)
        {
            case BundleAssetKind.Texture:
                var tex = Texture2D.FromImageBytes(bytes, e.Name);
                if (tex is null) Log.Error($"Bundle '{Name}': texture '{e.Name}' is not a readable picture");
                return tex;
            case BundleAssetKind.Sprite:
            {
                var info = BundleArchive.ReadSprite(bytes);
                if (LoadAsset<Texture2D>(info.Texture) is not { } t)
                {
                    Log.Error($"Bundle '{Name}': sprite '{e.Name}' has no texture '{info.Texture}'");
                    return null;
                }
                return new Sprite(t, new Rect(info.X, info.Y, info.Width, info.Height), new System.Numerics.Vector2(info.PivotX, info.PivotY),
                    info.PixelsPerUnit) { Name = e.Name };
            }
            case BundleAssetKind.Atlas:
            {
                var sprites = new List<Sprite>();
                foreach (var n in BundleArchive.ReadAtlas(bytes))
                    if (LoadAsset<Sprite>(n) is { } s) sprites.Add(s);
                return AtlasFactory(e.Name, sprites.ToArray());
            }
            case BundleAssetKind.Text:
            case BundleAssetKind.Bytes:
                return new TextAsset(e.Name, e.Payload.ToArray());
            case BundleAssetKind.Audio:
                return AudioClip.TryDecode(e.Name, e.Payload.ToArray(), out var clip, out var error) ? clip : throw new InvalidDataException(error);
            case BundleAssetKind.Animator:
                return AnimatorController.Parse(System.Text.Encoding.UTF8.GetString(bytes), e.Name,
                    Engine.HasCurrent ? Engine.Current.Content : ContentLoader.FromRepository());
            case BundleAssetKind.Model:
            {
                var doc = ModelBuilder.Parse(System.Text.Encoding.UTF8.GetString(bytes), e.Name);
                if (doc.Textures is { } names)
                    for (var i = 0; i < names.Length; i++) names[i] = OwnPicture(names[i]);
                return doc;
            }
            case BundleAssetKind.Movie:
                return MovieClip.FromBytes(e.Name, e.Payload.ToArray());
            case BundleAssetKind.Figure:
            {
                var figure = Bones.BoneFigure.ParseFigure(System.Text.Encoding.UTF8.GetString(bytes), e.Name);
                foreach (var atlas in figure.Atlases)
                    if (atlas.Texture is { } t) atlas.Texture = OwnPicture(t);
                return figure;
            }
            case BundleAssetKind.BoneAtlas:
            {
                // The sheet travels in the same bundle; bound here so the atlas draws once the bundle is gone.
                var atlas = Bones.BoneFigure.ParseAtlas(System.Text.Encoding.UTF8.GetString(bytes), e.Name);
                if (atlas.Material.Texture.Length > 0) atlas.Material.MainTexture = LoadAsset<Texture2D>(atlas.Material.Texture);
                return atlas;
            }
            case BundleAssetKind.Object:
            {
                // An asynchronous request parsed it already, on its worker.
                SceneDocument doc;
                if (_parsed.TryGetValue(e, out var parsed)) doc = parsed;
                else doc = SceneDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes), $"bundle '{Name}' object '{e.Name}'");
                if (!Engine.HasCurrent) throw new InvalidOperationException("an object template needs a running engine");
                return Engine.Current.Content.BuildTemplate(doc);
            }
            default:
                return null;
        }
    }
}

/// <summary>The opening of a bundle file on a worker; poll <see cref="isDone"/> once per frame.</summary>
public sealed class AssetBundleCreateRequest
{
    private readonly BackgroundJob<AssetBundle?> _job;

    internal AssetBundleCreateRequest(BackgroundJob<AssetBundle?> job) => _job = job;

    public bool isDone => _job.IsDone;
    public float progress => isDone ? 1f : 0f;

    /// <summary>The bundle once done; null while running or when it could not be opened.</summary>
    public AssetBundle? assetBundle => isDone && _job.Succeeded ? _job.Result : null;
}

/// <summary>A load of assets on a worker; poll <see cref="isDone"/> once per frame.</summary>
public sealed class AssetBundleRequest
{
    private readonly BackgroundJob<object[]> _job;
    private Func<object[]>? _finish;
    private object[]? _finished;

    internal AssetBundleRequest(BackgroundJob<object[]> job, Func<object[]>? finish = null)
    {
        _job = job;
        _finish = finish;
    }

    /// <summary>A finished request that found nothing.</summary>
    public static AssetBundleRequest Empty { get; } = new(BackgroundJob<object[]>.Run(static () => []));

    public bool isDone => _job.IsDone;
    public float progress => isDone ? 1f : 0f;
    public object? asset => allAssets.Length > 0 ? allAssets[0] : null;
    /// <summary>What was found; a request with objects to build builds them on the first read (the main thread's).</summary>
    public object[] allAssets
    {
        get
        {
            if (!isDone || !_job.Succeeded) return [];
            if (_finish is null) return _finished ?? _job.Result;
            var finish = _finish;
            _finish = null;
            _finished = finish();
            return _finished;
        }
    }
}
