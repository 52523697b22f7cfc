using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Bones;
using Platform.Bundles;
using Platform.Models;
using Platform.Rendering;
using Vorel;
using static Platform.Bones.BoneFigure;

namespace AssetLoad;

/// <summary>Holds the last item of a load enumerator that was stepped to its end.</summary>
public sealed class LoadResult
{
    public object? Value { get; set; }
}

/// <summary>
/// The load enumerators' shared shape: null items while a request is pending, then the result (possibly null)
/// as the last item.
/// </summary>
public static class LoadSteps
{
    /// <summary>Starts a request whose callback delivers the result, and yields the way every load does.</summary>
    public static IEnumerator Request<T>(Action<Action<T?>> start) where T : class
    {
        var done = false;
        T? result = null;
        start(r =>
        {
            result = r;
            done = true;
        });
        while (!done) yield return null;
        yield return result;
    }

    /// <summary>As <see cref="Request{T}"/> with the load's own routine stepped here, so its end is seen in the step it comes.</summary>
    public static IEnumerator Stepped<T>(Func<Action<T?>, IEnumerator> start) where T : class
    {
        var done = false;
        T? result = null;
        var load = start(r =>
        {
            result = r;
            done = true;
        });
        var steps = RoutineSteps.Flat(load);
        try
        {
            while (steps.MoveNext()) yield return RoutineSteps.PassedOn(steps.Current);
        }
        finally
        {
            RoutineSteps.Dispose(steps);
        }
        while (!done) yield return null;
        yield return result;
    }

    /// <summary>Opens a bundle with the manager's opening stepped here; ends when its finish has come.</summary>
    public static IEnumerator Open(string assetName, Action? onFinish = null)
    {
        var done = false;
        var open = AssetController.OpenRoutine(assetName, () =>
        {
            done = true;
            onFinish?.Invoke();
        });
        // Stopped half-way, the opening is told so, and the manager is left as if it had not begun.
        var steps = RoutineSteps.Flat(open);
        try
        {
            while (steps.MoveNext()) yield return RoutineSteps.PassedOn(steps.Current);
        }
        finally
        {
            RoutineSteps.Dispose(steps);
        }
        // An opening that had to refresh a version-0 list goes on as another entry.
        while (!done) yield return null;
    }

    /// <summary>Steps a load to its end, passing on one null per pending step; its last non-null item lands in <paramref name="into"/>.</summary>
    public static IEnumerator Drain(IEnumerator load, LoadResult into)
    {
        into.Value = null;
        var wait = Load.Of<object>(load);
        try
        {
            while (wait.MoveNext()) yield return null;
        }
        finally
        {
            wait.Dispose();
        }
        into.Value = wait.Result;
    }

    /// <summary>Steps a routine that yields nothing of interest, one frame per unfinished step.</summary>
    public static IEnumerator Wait(IEnumerator routine)
    {
        var steps = RoutineSteps.Flat(routine);
        try
        {
            while (steps.MoveNext()) yield return RoutineSteps.PassedOn(steps.Current);
        }
        finally
        {
            RoutineSteps.Dispose(steps);
        }
    }

    /// <summary>Steps loads side by side, each as its own waits let it, until all have ended.</summary>
    public static IEnumerator Together(params IEnumerator[] routines) => RoutineSteps.Together(routines);

    /// <summary>The loads of one kind one after another: a load that ends on its first step costs no frame.</summary>
    public static IEnumerator Serial(List<IEnumerator> loads)
    {
        var next = 0;
        IEnumerator? steps = null;
        try
        {
            for (; next < loads.Count; next++)
            {
                steps = RoutineSteps.Flat(loads[next]);
                while (steps.MoveNext()) yield return RoutineSteps.PassedOn(steps.Current);
                steps = null;
            }
        }
        finally
        {
            // The running load goes with what it nested; those not begun are disposed as they are.
            if (steps is not null)
            {
                RoutineSteps.Dispose(steps);
                next++;
            }
            for (; next < loads.Count; next++) RoutineSteps.Dispose(loads[next]);
        }
    }

    /// <summary>One item, then the end: how a load hands over a result it made itself.</summary>
    public static IEnumerator Once(object? value)
    {
        yield return value;
    }
}

/// <summary>
/// The base of every loader of a bundle-held screen part: it knows only the bundle's name and reaches the
/// bundle through <see cref="AssetController"/> each time. The bundle is given back once, by the first
/// <see cref="Detach"/>, <see cref="Close"/> or <see cref="Dispose"/>; the manager does not count loaders, so
/// that unloads it for every loader of the name.
/// </summary>
public abstract class PartsLoader : IDisposable
{
    public const string LuminanceSuffix = "_luminance";
    public const string ChrominanceSuffix = "_chrominance";

    public bool disposed { get; private set; }

    public abstract string FileName { get; }

    public void Dispose()
    {
        Detach(null);
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the bundle; ends on its first step when the bundle is open already. A failed open ends it too (the manager logs it).</summary>
    public virtual IEnumerator LoadBundle() => LoadSteps.Open(FileName);

    public void Detach(Action? onFinish) => GiveBack(onFinish, close: false);

    public void Close(Action? onFinish) => GiveBack(onFinish, close: true);

    private void GiveBack(Action? onFinish, bool close)
    {
        if (disposed)
        {
            onFinish?.Invoke();
            return;
        }
        disposed = true;
        if (close) AssetController.Close(FileName, onFinish);
        else AssetController.Detach(FileName, onFinish);
    }

    public string[]? AllAssetNames() => AssetController.FileNames(FileName);

    public T? LoadAsset<T>(string name) where T : class => AssetController.Load<T>(FileName, name);
    public T[]? LoadSubAsset<T>(string name) where T : class => AssetController.LoadSubAsset<T>(FileName, name);
    public T? FindSubAsset<T>(string name) where T : class => FirstNamed(LoadSubAsset<T>(name), name);
    public T[]? LoadAllAsset<T>() where T : class => AssetController.Load<T>(FileName);

    public IEnumerator LoadAssetAsync<T>(string name) where T : class =>
        LoadSteps.Stepped<T>(cb => AssetController.LoadAsyncRoutine(FileName, name, cb));

    public IEnumerator LoadSubAssetAsync<T>(string name) where T : class =>
        LoadSteps.Stepped<T[]>(cb => AssetController.LoadAsyncSubAssetRoutine(FileName, name, cb));

    public IEnumerator LoadAllAssetAsync<T>() where T : class =>
        LoadSteps.Stepped<T[]>(cb => AssetController.LoadAsyncRoutine<T>(FileName, cb));

    public IEnumerator FindSubAssetAsync<T>(string name) where T : class
    {
        var found = Platform.Load.Of<object>(LoadSubAssetAsync<T>(name));
        yield return found;
        yield return FirstNamed(found.Value as T[], name);
    }

    /// <summary>
    /// A bundle's game-object template: a deformable model, a bone-animated figure or an object template (a
    /// <see cref="GameObject"/> to clone; it stays after a detach, a close destroys it).
    /// </summary>
    public virtual object? LoadObject(string name) =>
        (object?)LoadAsset<ModelBuilder.ModelDocument>(name) ?? (object?)LoadAsset<BoneFigureDocument>(name) ?? LoadAsset<GameObject>(name);

    public virtual IEnumerator LoadObjectAsync(string name)
    {
        var found = new LoadResult();
        var load = LoadSteps.Drain(LoadAssetAsync<ModelBuilder.ModelDocument>(name), found);
        yield return load;
        if (found.Value is null)
        {
            load = LoadSteps.Drain(LoadAssetAsync<BoneFigureDocument>(name), found);
            yield return load;
        }
        if (found.Value is null)
        {
            load = LoadSteps.Drain(LoadAssetAsync<GameObject>(name), found);
            yield return load;
        }
        yield return found.Value;
    }

    public virtual BoneAtlas? LoadAtlas(string name) => LoadAsset<BoneAtlas>(name);
    public virtual IEnumerator LoadAtlasAsync(string name) => LoadAssetAsync<BoneAtlas>(name);
    public virtual Texture2D? LoadTexture(string name) => LoadAsset<Texture2D>(name);
    public virtual IEnumerator LoadTextureAsync(string name) => LoadAssetAsync<Texture2D>(name);

    /// <summary>
    /// Opens the bundle, hands each named texture to its store (null for one the bundle lacks, logged under
    /// <paramref name="owner"/>), then lets the bundle go; the textures stay loaded. One step a frame.
    /// </summary>
    public IEnumerator LoadTexturesAndLetGo(string owner, params (string Name, Action<Texture2D?> Store)[] textures)
    {
        try
        {
            yield return LoadBundle();
            yield return LoadTextures(owner, textures);
        }
        finally
        {
            Dispose();
        }
    }

    /// <summary>
    /// From the open bundle, reads the named textures side by side and hands each to its store in the order given
    /// (null for one the bundle lacks, logged under <paramref name="owner"/>).
    /// </summary>
    public IEnumerator LoadTextures(string owner, params (string Name, Action<Texture2D?> Store)[] textures)
    {
        var reads = textures.Select(t => Platform.Load.Of<object>(LoadTextureAsync(t.Name))).ToArray();
        yield return LoadSteps.Together(reads);
        for (var i = 0; i < textures.Length; i++)
        {
            textures[i].Store(reads[i].Value as Texture2D);
            if (reads[i].Value is null) Log.Warning($"{owner}: no picture '{textures[i].Name}' in bundle '{FileName}'");
        }
    }
    public virtual Texture2D[]? LoadTextures() => LoadAllAsset<Texture2D>();
    public virtual IEnumerator LoadTexturesAsync() => LoadAllAssetAsync<Texture2D>();
    public virtual TextAsset? LoadText(string name) => LoadAsset<TextAsset>(name);
    public virtual IEnumerator LoadTextAsync(string name) => LoadAssetAsync<TextAsset>(name);
    public virtual AtlasData? LoadAtlasData(string name) => LoadAsset<AtlasData>(name);
    public virtual IEnumerator LoadAtlasDataAsync(string name) => LoadAssetAsync<AtlasData>(name);
    public AnimatorController? LoadAnimator(string name) => LoadAsset<AnimatorController>(name);

    /// <summary>A picture stored as a luma plane and a chroma-and-alpha plane, bound to the split material.</summary>
    public virtual Material? LoadYCgACo(string name)
    {
        if (LoadTexture(name + LuminanceSuffix) is not { } luminance) return null;
        if (LoadTexture(name + ChrominanceSuffix) is not { } chrominance) return null;
        return LumaChromaMaterial(name, luminance, chrominance);
    }

    public virtual IEnumerator LoadYCgACoAsync(string name)
    {
        var luminance = new LoadResult();
        var load = LoadSteps.Drain(LoadAssetAsync<Texture2D>(name + LuminanceSuffix), luminance);
        yield return load;
        if (luminance.Value is not Texture2D y)
        {
            yield return null;
            yield break;
        }
        var chrominance = new LoadResult();
        load = LoadSteps.Drain(LoadAssetAsync<Texture2D>(name + ChrominanceSuffix), chrominance);
        yield return load;
        yield return chrominance.Value is Texture2D c ? LumaChromaMaterial(name, y, c) : null;
    }

    private static Material LumaChromaMaterial(string name, Texture2D luminance, Texture2D chrominance)
    {
        var material = new Material(Shader.Find(Shader.LumaChroma)!) { Name = name };
        material.SetTexture(MaterialExtensions.LuminanceProperty, luminance);
        material.SetTexture(MaterialExtensions.ChrominanceProperty, chrominance);
        return material;
    }

    private static T? FirstNamed<T>(T[]? items, string name) where T : class
    {
        if (items is null) return null;
        foreach (var item in items)
            if (item is not null && string.Equals(NameOf(item), name, StringComparison.Ordinal)) return item;
        return null;
    }

    private static string? NameOf(object o) => o switch
    {
        Sprite s => s.Name,
        Texture t => t.Name,
        TextAsset a => a.Name,
        _ => null,
    };
}
