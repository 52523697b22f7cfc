using System.Collections;
using System.Globalization;
using AssetLoad;
using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>
/// The single bundle manager: the version list in memory, the open bundles, and the running bundle tasks.
/// Everything runs on the main thread inside enumerators stepped by <see cref="Coroutine"/>.
/// </summary>
public sealed partial class AssetManager
{
    public const string UpdateKey = "asset-version";
    public const string VersionCacheFile = "asset-version.gz";

    /// <summary>Pause before the error dialog when the host answered but with something unusable.</summary>
    public const double BadReplyPauseSeconds = 3;

    static AssetManager()
    {
        Platform.Bundles.AssetBundle.AtlasFactory = static (n, s) => new AtlasData(n, s);
        // Models and figures find their pictures in the open bundles unless a host bound another resolver.
        Pictures.Resolver ??= new BundlePictures();
    }

    private AssetManager()
    {
    }

    // One manager per run: a new engine starts with no version list and no open bundles.
    private static readonly EngineLocal<AssetManager> Run = new(static () => new AssetManager());

    public static AssetManager Instance => Run.Value;

    private int _apiVersion;

    /// <summary>The asset version list number the server announced last. The first one confirms a list taken ahead
    /// (<see cref="TakeListAhead"/>) when it is that list's number, and forgets it otherwise.</summary>
    public int apiVersion
    {
        get => _apiVersion;
        set
        {
            _apiVersion = value;
            if (_onAheadForgotten is not { } forgotten || value <= 0) return;
            _onAheadForgotten = null;
            if (value == lz4Version) return;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Asset version {0} taken ahead is not the announced {1}; forgotten", lz4Version, value));
            _lz4AssetInfo = [];
            lz4Version = -1;
            forgotten();
        }
    }

    // Set while the list in memory was taken from the device before any version was announced.
    private Action? _onAheadForgotten;

    /// <summary>
    /// Takes the device's cached list before the server has announced a version, so bundles the device holds open
    /// without a request (the title's logo voices load while the splash fades). The first announced number confirms
    /// it, or forgets it and calls <paramref name="onForgotten"/>: what was loaded from it may be stale. Refused (false,
    /// nothing changed) once a list is in memory, a list fetch runs or a version has been announced.
    /// </summary>
    public bool TakeListAhead(AssetVersion list, Action onForgotten)
    {
        if (lz4Version >= 0 || _apiVersion > 0 || UpdateLock) return false;
        Apply(list);
        _onAheadForgotten = onForgotten;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Asset version {0} taken ahead from the device", list.version));
        return true;
    }

    private static string CachedListFile => Path.Combine(VorelUtil.temporaryCachePath, VersionCacheFile);

    /// <summary>The device's cached list file, or null when there is none or it cannot be read.</summary>
    public static AssetVersion? CachedList() => OpenAssetVersion(CachedListFile);

    /// <summary>Whether the bundle opens from the device's own copy under the list in memory, without a download.</summary>
    public bool OnDevice(string name) =>
        lz4Version >= 0 && BundlePath(name) is { } path && File.Exists(path) && !VersionModified(name, VersionData.Get(name), null);

    public int lz4Version { get; private set; } = -1;

    internal Dictionary<string, AssetInfo> _lz4AssetInfo = [];
    internal readonly Dictionary<string, AssetData> assetMap = [];
    internal readonly HashSet<string> loadingTasks = [];
    internal readonly HashSet<string> waitLoadTasks = [];

    public bool UpdateLock => loadingTasks.Contains(UpdateKey);

    public Dictionary<string, AssetInfo> AssetInfo => _lz4AssetInfo;

    public AssetInfo? LZ4AssetInfo(string name) => _lz4AssetInfo.GetValueOrDefault(name);

    public void VersionUpdate(int version) => Coroutine.Entry(FetchVersion(version));

    public IEnumerator FetchVersion(int version)
    {
        while (loadingTasks.Contains(UpdateKey)) yield return null;
        loadingTasks.Add(UpdateKey);
        var path = VorelConfig.Asset.URL + VorelConfig.Asset.VersionLZ4Path;
        while (version == 0)
        {
            IResponse? response = null;
            HTTP.Get(path + "current").SetRetry(3).Send(r => response = r, null);
            while (response is null) yield return null;
            var unusable = false;
            if (!response.isError)
            {
                var text = System.Text.Encoding.UTF8.GetString(response.response?.ResponseBody ?? []).Trim();
                // A reply that is not a positive number would be asked again every frame; it waits like a failure.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                {
                    version = n;
                    break;
                }
                Log.Error($"Asset version reply is not a number: '{Shorten(text)}'");
                unusable = true;
            }
            yield return ConnectionError(unusable);
        }
        if (version != lz4Version)
        {
            yield return LoadVersion(path, version, Apply);
        }
        loadingTasks.Remove(UpdateKey);
    }

    private void Apply(AssetVersion list)
    {
        // A list fetched for an announced number is the one in force.
        _onAheadForgotten = null;
        _lz4AssetInfo = list.files.ToDictionary(f => f.name, StringComparer.Ordinal);
        lz4Version = list.version;
    }

    public IEnumerator LoadVersion(string path, int version, Action<AssetVersion> onLoad)
    {
        var file = CachedListFile;
        var list = OpenAssetVersion(file);
        if (list is not null && list.version != version) list = null;
        while (true)
        {
            if (list is not null)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Load Asset Version ({0})", list.version));
                onLoad(list);
                yield break;
            }
            EnsureFolder(VorelUtil.temporaryCachePath);
            IResponse? response = null;
            HTTP.Download(path + "version-" + version.ToString(CultureInfo.InvariantCulture) + ".gz", file).SetRetry(3)
                .Send(r => response = r, null);
            while (response is null) yield return null;
            if (!response.isError)
            {
                list = OpenAssetVersion(file);
                if (list is not null) continue;
            }
            // A list that does not decode would be fetched again at once, forever; it waits like a failure.
            yield return ConnectionError(!response.isError);
        }
    }

    /// <summary>The list in a list file, or null (logged) when it is missing or cannot be read.</summary>
    public static AssetVersion? OpenAssetVersion(string filePath)
    {
        if (!File.Exists(filePath)) return null;
        try
        {
            return AssetVersionFile.Decode(File.ReadAllBytes(filePath));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // A damaged or unreadable list is expected (the caller fetches it again): one line, not a trace.
            Log.Warning($"Asset version list '{Path.GetFileName(filePath)}' cannot be read ({e.Message.ReplaceLineEndings(" ")}); it is fetched again");
            return null;
        }
    }

    public bool VersionModified(string name, AssetData? data) => VersionModified(name, VersionData.Get(name), data);

    public bool VersionModified(string name, int version, AssetData? data)
    {
        var info = LZ4AssetInfo(name);
        if (data is not null)
        {
            data.version = info?.version ?? 1;
            data.md5 = info?.md5;
        }
        return version < 1 || (info is not null && version != info.version);
    }

    /// <summary>The connection dialog; after a reply that was there but unusable, a pause first.</summary>
    private static IEnumerator ConnectionError(bool afterUnusableReply)
    {
        if (afterUnusableReply)
        {
            var until = Time.RealtimeSinceStartup + BadReplyPauseSeconds;
            while (Time.RealtimeSinceStartup < until) yield return null;
        }
        var pressed = false;
        SceneFront.TryShowConfirm(HTTP.NoNetworkMessage, () => pressed = true, TextAnchor.MiddleCenter);
        while (!pressed) yield return null;
    }

    private static bool EnsureFolder(string folder)
    {
        try
        {
            System.IO.Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            VorelUtil.LogException(e);
            return false;
        }
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
