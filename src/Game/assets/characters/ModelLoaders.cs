/*
 * Loads models, animator controllers and bone motions from bundles, one VorelAsset handle per
 * bundle name. KeyedAssets does the work: LoadRetainAsset counts the user and starts LoadObject,
 * which waits for a running load, opens the shared dependency if there is one, opens the bundle,
 * then reads the key's object into the handle. The static loaders after it supply the functions
 * that name bundle and file for their keys, and BattleMotionLoader also names a dependency.
 */
using System.Collections;
using AssetLoad;
using Platform;
using Platform.Animation;
using Platform.Models;
using Vorel;
using static Platform.Bones.BoneFigure;

namespace Asset;

/// <summary>
/// One counted object handle per bundle: the bundle opens on the first load and stays open while the handle
/// is used; the last release closes it with what was read from it. Members with a shared dependency open
/// that bundle first and give it back when they unload.
/// </summary>
public sealed class KeyedAssets<TKey, TObject> where TKey : notnull where TObject : class
{
    private readonly Func<TKey, string> _bundle;
    private readonly Func<TKey, string> _file;
    private readonly Func<TKey, bool> _isDepend;
    private readonly TKey? _dependKey;
    private readonly bool _hasDepend;

    /// <summary>
    /// Passing isDepend is what turns the dependency on, and dependKey must then be given as well.
    /// Without it no key counts as the dependency and dependKey isn't used.
    /// </summary>
    public KeyedAssets(Func<TKey, string> bundle, Func<TKey, string> file, Func<TKey, bool>? isDepend = null, TKey? dependKey = default)
    {
        _bundle = bundle;
        _file = file;
        _isDepend = isDepend ?? (_ => false);
        _dependKey = dependKey;
        _hasDepend = isDepend is not null;
    }

    /// <summary>
    /// Keyed by bundle name rather than by key, so two keys that name one bundle share a handle and
    /// its count.
    /// </summary>
    public Dictionary<string, VorelAsset> assets { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Creates the handle on first request. A member gets DependRelease as its callback; the
    /// dependency itself gets none, as it would otherwise give back its own count.
    /// </summary>
    public VorelAsset GetLoader(TKey key)
    {
        var name = _bundle(key);
        if (!assets.TryGetValue(name, out var asset))
            assets[name] = asset = _hasDepend && !_isDepend(key) ? new VorelAsset(DependRelease) : new VorelAsset();
        return asset;
    }

    /// <summary>
    /// Retain has to come before the coroutine, because LoadObject gives up on a handle whose
    /// counter is below 1.
    /// </summary>
    public VorelAsset LoadRetainAsset(TKey key, bool async)
    {
        var asset = GetLoader(key);
        asset.Retain();
        Coroutine.Entry(LoadObject(asset, key, async));
        return asset;
    }

    /// <summary>
    /// The counterpart of depend.Retain() in LoadObject, which runs once per opening of a member's
    /// bundle.
    /// </summary>
    private void DependRelease() => GetLoader(_dependKey!).Release();

    /// <summary>
    /// Can be entered several times for one handle: the loading state lets one pass work at a time
    /// while the others wait a frame and look again.
    /// </summary>
    public IEnumerator LoadObject(VorelAsset asset, TKey key, bool async)
    {
        var file = _file(key);
        while (asset.loading) yield return null;
        // Tested after the wait, since the other load may have read this object or the last user
        // may have let go meanwhile. An empty file name can't end the routine by the object test.
        if ((file.Length > 0 && asset.HasObject(file)) || asset.counter < 1) yield break;
        asset.LoadStart();
        var ok = false;
        try
        {
            // A null loader means the bundle isn't open yet, so the dependency is retained for the
            // opening and not for each further object.
            if (asset.loader is null && _hasDepend && !_isDepend(key))
            {
                var depend = GetLoader(_dependKey!);
                depend.Retain();
                // Waited for in full, so the shared bundle's routine ends before the member's own
                // bundle is opened.
                yield return LoadObject(depend, _dependKey!, false);
            }
            // A loader left by an earlier load is reused, and a second object is then read from
            // the open bundle.
            if (asset.loader is not BundleLoader loader)
            {
                loader = new BundleLoader(_bundle(key));
                asset.loader = loader;
                var open = loader.LoadBundle();
                yield return open;
            }
            // The dependency is just opened and held; no object is read from it.
            if (!_isDepend(key) && file.Length > 0)
            {
                yield return LoadContent(asset, file, async);
            }
            ok = true;
        }
        finally
        {
            // Runs on failure too, otherwise later callers would wait in the loop above for good.
            // SafeUnload follows a completed load only, and after the loading state has ended.
            asset.LoadFinish();
            if (ok) asset.SafeUnload();
        }
    }

    /// <summary>Reads one object of the open bundle into the handle; a missing one stores nothing.</summary>
    private static IEnumerator LoadContent(VorelAsset asset, string name, bool async)
    {
        if (asset.loader is not BundleLoader loader) yield break;
        object? read;
        if (async)
        {
            var result = Platform.Load.Of<object>(loader.LoadAssetAsync<TObject>(name));
            yield return result;
            read = result.Value;
        }
        else read = loader.LoadAsset<TObject>(name);
        // With nothing stored, HasObject stays false, so the next request tries the read again.
        if (read is not null) asset.AddObject(name, read);
    }
}

/// <summary>A weapon spirit's deformable model, normal or damaged, by costume id.</summary>
public static class GirlsModelLoader
{
    public enum Type { Stand = 0, Damaged = 1 }

    public readonly record struct Key(Type type, int id)
    {
        /// <summary>
        /// (Stand, 1) and (Damaged, 0) both hash to 1; equality separates them.
        /// </summary>
        public override int GetHashCode() => (int)type ^ id;
        public string bundle => type switch
        {
            Type.Stand => "v222-weapon-stand-model-" + Id.Plain(id),
            Type.Damaged => "v222-weapon-damage-model-" + Id.Plain(id),
            _ => string.Empty,
        };
        /// <summary>
        /// The same for all keys, because the bundle name already carries kind and id.
        /// </summary>
        public string file => "ImportModel";
    }

    /// <summary>
    /// No dependency is passed, so a load opens just the model's own bundle.
    /// </summary>
    private static readonly EngineLocal<KeyedAssets<Key, ModelBuilder.ModelDocument>> Run = new(static () => new(k => k.bundle, k => k.file));

    public static KeyedAssets<Key, ModelBuilder.ModelDocument> Assets => Run.Value;
    public static VorelAsset LoadRetainAsset(Key key, bool async) => Run.Value.LoadRetainAsset(key, async);
}

/// <summary>The animator controller that drives a weapon spirit's model.</summary>
public static class GirlsMotionLoader
{
    public enum Type { Stand = 0, Damaged = 1 }

    public readonly record struct Key(Type type, int id)
    {
        public override int GetHashCode() => (int)type ^ id;
        public string bundle => type switch
        {
            Type.Stand => "v222-weapon-stand-motion-" + Id.Plain(id),
            Type.Damaged => "v222-weapon-damage-motion-" + Id.Plain(id),
            _ => string.Empty,
        };
        public string file => "Animator";
    }

    /// <summary>
    /// A table apart from the models': retaining a motion doesn't hold the model of the same id, so
    /// a user of both retains both.
    /// </summary>
    private static readonly EngineLocal<KeyedAssets<Key, AnimatorController>> Run = new(static () => new(k => k.bundle, k => k.file));

    public static KeyedAssets<Key, AnimatorController> Assets => Run.Value;
    public static VorelAsset LoadRetainAsset(Key key, bool async) => Run.Value.LoadRetainAsset(key, async);
}

/// <summary>A fighter's bone-animation motion; every motion bundle depends on "npc-motion-0".</summary>
public static class BattleMotionLoader
{
    public enum Type { Depend = 0, Player = 1, Enemy = 2 }

    public readonly record struct Key(Type type, int id)
    {
        public override int GetHashCode() => (int)type ^ id;
        /// <summary>
        /// Depend ignores the id and takes the parent bundle's name from RootMotion.
        /// </summary>
        public string bundle => type switch
        {
            Type.Depend => RootMotion.ParentBundleName,
            Type.Player => "npc-motion-" + Id.Plain(id),
            Type.Enemy => "enemy-npc-motion-" + Id.Plain(id),
            _ => string.Empty,
        };
        /// <summary>
        /// The empty name for Depend makes LoadObject stop after opening the bundle.
        /// </summary>
        public string file => type switch
        {
            Type.Player => "npc_motion_" + Id.Plain(id),
            Type.Enemy => "enemy_npc_motion_" + Id.Plain(id),
            _ => string.Empty,
        };
    }

    public static readonly Key dependKey = new(Type.Depend, 0);

    /// <summary>
    /// The third function marks the shared bundle's key, so it opens without asking for itself.
    /// </summary>
    private static readonly EngineLocal<KeyedAssets<Key, BoneFigureDocument>> Run = new(static () => new(
        k => k.bundle, k => k.file, k => k.type == Type.Depend, dependKey));

    public static KeyedAssets<Key, BoneFigureDocument> Assets => Run.Value;
    public static VorelAsset LoadRetainAsset(Key key, bool async) => Run.Value.LoadRetainAsset(key, async);
}
