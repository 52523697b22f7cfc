using System.Collections;
using Platform;
using Platform.Bundles;

namespace Vorel;

/// <summary>Opening, loading from and closing bundles: one task per name at a time, at most 15 running.</summary>
public sealed partial class AssetManager
{
    public const int AssetbundleAsyncLoadMaxNum = 15;
    public const double ClosePauseSeconds = 0.1;

    public int LoadCount => loadingTasks.Count;
    public int WaitLoadTaskCount => waitLoadTasks.Count;

    private int _closePauses;

    /// <summary>
    /// Whether the bundles' only business is a pause before a close: none opens, waits to open or is read from, so a
    /// load that waits on them spends this time only waiting.
    /// </summary>
    public bool OnlyClosePauses
    {
        get
        {
            if (_closePauses == 0 || loadingTasks.Count > _closePauses || waitLoadTasks.Count > 0) return false;
            foreach (var d in assetMap.Values)
                if (d.counter > 0) return false;
            return true;
        }
    }

    public ILoadData AssetOpen(string assetName, Action? onFinish)
    {
        var data = new AssetData { name = assetName, progress = -1 };
        Coroutine.Entry(Open(data, onFinish, 0));
        return data;
    }

    public IEnumerator Open(AssetData data, Action? onFinish, int nested)
    {
        while (true)
        {
            while (loadingTasks.Contains(UpdateKey)) yield return null;
            if (lz4Version >= apiVersion) break;
            // The list first; this opening then goes on as a fresh one would, in this very step when the list was at hand.
            nested = 0;
            var before = lz4Version;
            Coroutine.Entry(FetchVersion(apiVersion));
            if (lz4Version == before && !loadingTasks.Contains(UpdateKey)) yield return null;
        }
        while (waitLoadTasks.Contains(data.name) || loadingTasks.Contains(data.name)) yield return null;
        if (assetMap.TryGetValue(data.name, out var open))
        {
            data.progress = open.progress;
            data.version = open.version;
            onFinish?.Invoke();
            yield break;
        }
        if (BundlePath(data.name) is null)
        {
            Log.Error($"Bundle name '{data.name}' is not a plain file name; not opened");
            data.progress = 1;
            onFinish?.Invoke();
            yield break;
        }
        var queued = false;
        var holds = false;
        IEnumerator? inFlight = null;
        // An opening given up half-way (its routine stopped) leaves the manager as if it had not begun: the transfer
        // or read under way ends on the scheduler, its bundle is unloaded, and only then may the name open again.
        try
        {
            if (loadingTasks.Count > AssetbundleAsyncLoadMaxNum)
            {
                queued = waitLoadTasks.Add(data.name);
                while (loadingTasks.Count > AssetbundleAsyncLoadMaxNum) yield return null;
                waitLoadTasks.Remove(data.name);
                queued = false;
            }
            holds = loadingTasks.Add(data.name);
            data.progress = 0;
            if (!VersionModified(data.name, data))
            {
                var request = CreateAssetBundle(data.name);
                if (request is not null)
                {
                    // Stepped here, not nested: a stop must leave it running for Abandon to finish.
                    inFlight = RoutineSteps.Flat(Read(data, request));
                    while (inFlight.MoveNext()) yield return RoutineSteps.PassedOn(inFlight.Current);
                }
            }
            if (data.bundle is null)
            {
                if (data.version == 0)
                {
                    loadingTasks.Remove(data.name);
                    holds = false;
                    if (nested > 3)
                    {
                        Log.Error("file version always 0. (name:" + data.name + ")\nskip download file.");
                        data.progress = 1;
                        onFinish?.Invoke();
                        yield break;
                    }
                    Coroutine.Entry(FetchVersion(0));
                    Coroutine.Entry(Open(data, onFinish, nested + 1));
                    yield break;
                }
                inFlight = RoutineSteps.Flat(DownloadProcedure(data));
                while (inFlight.MoveNext()) yield return RoutineSteps.PassedOn(inFlight.Current);
            }
            inFlight = null;
            data.progress = 1;
            loadingTasks.Remove(data.name);
            holds = false;
            if (data.bundle is not null) assetMap[data.name] = data;
            else Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Create Bundle Error {0}", data.name));
            onFinish?.Invoke();
        }
        finally
        {
            if (queued) waitLoadTasks.Remove(data.name);
            if (holds) Coroutine.Entry(Abandon(data, inFlight));
        }
    }

    private static IEnumerator Read(AssetData data, AssetBundleCreateRequest request)
    {
        while (!request.isDone) yield return null;
        data.bundle = request.assetBundle;
    }

    // The rest of an opening nobody waits for: run to its end, its bundle unloaded, its name let go.
    private IEnumerator Abandon(AssetData data, IEnumerator? inFlight)
    {
        if (inFlight is not null)
            yield return inFlight;
        data.bundle?.Unload(true);
        data.bundle = null;
        loadingTasks.Remove(data.name);
    }

    public ILoadData? GetLoadData(string assetName) => assetMap.GetValueOrDefault(assetName);

    public bool IsOpen(string assetName) => assetMap.ContainsKey(assetName);

    private AssetBundle? OpenBundle(string assetName) => assetMap.TryGetValue(assetName, out var d) ? d.bundle : null;

    public string[]? GetAllAssetNames(string assetName) => OpenBundle(assetName)?.GetAllAssetNames();

    public T? AssetLoad<T>(string assetName, string fileName) where T : class => OpenBundle(assetName)?.LoadAsset<T>(fileName);

    public T[]? SubAssetLoad<T>(string assetName, string fileName) where T : class =>
        OpenBundle(assetName)?.LoadAssetWithSubAssets<T>(fileName);

    public T[]? AssetLoadAll<T>(string assetName) where T : class => OpenBundle(assetName)?.LoadAllAssets<T>();

    public void AssetLoadAsync<T>(string assetName, string fileName, Action<T?> onLoad) where T : class =>
        Coroutine.Entry(AssetLoadAsyncRoutine(assetName, fileName, onLoad));

    public void SubAssetLoadAsync<T>(string assetName, string fileName, Action<T[]?> onLoad) where T : class =>
        Coroutine.Entry(SubAssetLoadAsyncRoutine(assetName, fileName, onLoad));

    public void AssetLoadAllAsync<T>(string assetName, Action<T[]?> onLoad) where T : class =>
        Coroutine.Entry(AssetLoadAllAsyncRoutine(assetName, onLoad));

    // The loads as routines a caller may step inside its own (so it sees their end in the step it comes); a bundle
    // that is not open answers null at once.
    public IEnumerator AssetLoadAsyncRoutine<T>(string assetName, string fileName, Action<T?> onLoad) where T : class =>
        WhenOpen(assetName, d => LoadAsync(d, b => b.LoadAssetAsync<T>(fileName), r => onLoad(r.asset as T)), () => onLoad(null));

    public IEnumerator SubAssetLoadAsyncRoutine<T>(string assetName, string fileName, Action<T[]?> onLoad) where T : class =>
        WhenOpen(assetName, d => LoadAsync(d, b => b.LoadAssetWithSubAssetsAsync<T>(fileName), r => onLoad(r.allAssets.OfType<T>().ToArray())),
            () => onLoad(null));

    public IEnumerator AssetLoadAllAsyncRoutine<T>(string assetName, Action<T[]?> onLoad) where T : class =>
        WhenOpen(assetName, d => LoadAsync(d, b => b.LoadAllAssetsAsync<T>(), r => onLoad(r.allAssets.OfType<T>().ToArray())), () => onLoad(null));

    private IEnumerator WhenOpen(string assetName, Func<AssetData, IEnumerator> load, Action notOpen)
    {
        if (assetMap.TryGetValue(assetName, out var d)) return load(d);
        notOpen();
        return Enumerable.Empty<object>().GetEnumerator();
    }

    /// <summary>An asynchronous load of one object of a run-time type; null when the bundle is not open.</summary>
    public AssetBundleRequest? LoadAssetAsync(string assetName, string fileName, Type type) =>
        OpenBundle(assetName)?.LoadAssetAsync(fileName, type);

    /// <summary>One asynchronous load; the record's count holds a close back until it has delivered.</summary>
    private IEnumerator LoadAsync(AssetData data, Func<AssetBundle, AssetBundleRequest> start, Action<AssetBundleRequest> deliver)
    {
        data.Retain();
        var released = false;
        // A load given up half-way still lets its count go, or the bundle could never close.
        try
        {
            while (loadingTasks.Contains(data.name)) yield return null;
            if (!ReferenceEquals(GetLoadData(data.name), data) || data.bundle is null)
            {
                data.Release();
                released = true;
                deliver(EmptyRequest);
                yield break;
            }
            var request = start(data.bundle);
            while (!request.isDone) yield return null;
            data.Release();
            released = true;
            deliver(request);
        }
        finally
        {
            if (!released) data.Release();
        }
    }

    private static AssetBundleRequest EmptyRequest => AssetBundleRequest.Empty;

    public void AssetClose(string assetName, bool isAll, Action? onFinish) => Coroutine.Entry(Close(assetName, isAll, false, onFinish));

    public void AssetAllCLose(Action? onFinish) => Coroutine.Entry(AllClose(onFinish));

    public IEnumerator Close(string assetName, bool isAll, bool immediately, Action? onFinish)
    {
        while (waitLoadTasks.Contains(assetName) || loadingTasks.Contains(assetName)) yield return null;
        if (!assetMap.TryGetValue(assetName, out var data))
        {
            onFinish?.Invoke();
            yield break;
        }
        while (data.counter > 0) yield return null;
        if (data.bundle is not null)
        {
            if (!immediately)
            {
                loadingTasks.Add(assetName);
                if (Moments.Tracing) Moments.Trace($"bundle {assetName} closing after its pause");
                var until = Time.RealtimeSinceStartup + ClosePauseSeconds;
                _closePauses++;
                try
                {
                    while (Time.RealtimeSinceStartup <= until) yield return null;
                }
                finally
                {
                    _closePauses--;
                    loadingTasks.Remove(assetName);
                }
            }
            data.bundle.Unload(isAll);
        }
        assetMap.Remove(assetName);
        onFinish?.Invoke();
    }

    public IEnumerator AllClose(Action? onFinish)
    {
        foreach (var name in assetMap.Keys.ToArray())
        {
            yield return Close(name, true, true, null);
        }
        onFinish?.Invoke();
    }

    /// <summary>Forgets every list, bundle and task; for tests, which start each case from a fresh device.</summary>
    internal void ResetForTests()
    {
        foreach (var d in assetMap.Values) d.bundle?.Unload(true);
        assetMap.Clear();
        loadingTasks.Clear();
        waitLoadTasks.Clear();
        _lz4AssetInfo = [];
        lz4Version = -1;
        _onAheadForgotten = null;
        apiVersion = 0;
        FileDownloading.loadList.Clear();
        VersionData.ClearCache();
    }
}
