using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform;
using Platform.Rendering;
using Vorel;

namespace AssetLoad;

/// <summary>
/// Pictures and files named by a web address, kept in the cache folder under the address's path. An address
/// whose path would leave the cache folder is refused; odd but harmless segments are named by their hash.
/// </summary>
public static class Downloader
{
    // The run's pictures and downloads; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public readonly Dictionary<string, VorelImage> Images = new(StringComparer.Ordinal);
        public readonly HashSet<string> Downloads = new(StringComparer.Ordinal);

        // Addresses whose bytes arrived but were refused as pictures: not fetched or decoded again this run.
        public readonly HashSet<string> Failed = new(StringComparer.Ordinal);
        public float DecodeTimeLimit = 10f;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    /// <summary>What a file save shows in the download indicator.</summary>
    public sealed class LoadData : ILoadData
    {
        public string name { get; set; } = "";
        public int version { get; set; }
        public float progress { get; set; }
    }

    public static IVorelImage TextureLoad(string url) => TextureLoad(url, -1, null);

    public static IVorelImage TextureLoad(string url, int retry, Action? onFinish)
    {
        if (!ThisRun.Images.TryGetValue(url, out var image))
        {
            image = new VorelImage();
            ThisRun.Images[url] = image;
        }
        image.Retain();
        if (image.empty) Coroutine.Entry(LoadTexture(image, url, retry, onFinish));
        else onFinish?.Invoke();
        return image;
    }

    /// <summary>How long a picture may take to decode before it is refused (real seconds).</summary>
    internal static float DecodeTimeLimit
    {
        get => ThisRun.DecodeTimeLimit;
        set => ThisRun.DecodeTimeLimit = value;
    }

    private static readonly EngineSlot<Func<byte[], string, CancellationToken, Texture2D?>> DecodeSlot = new(CreateTexture);

    /// <summary>What decodes a picture's bytes on the worker; tests replace it.</summary>
    internal static Func<byte[], string, CancellationToken, Texture2D?> Decode { get => DecodeSlot.Value; set => DecodeSlot.Value = value; }

    /// <summary>Calls back exactly once, however the load ends.</summary>
    private static IEnumerator LoadTexture(VorelImage image, string url, int retry, Action? onFinish)
    {
        try
        {
            while (image.loading) yield return null;
            if (!image.empty || image.counter == 0) yield break;
            if (ThisRun.Failed.Contains(url))
            {
                Log.Debug($"Picture {url} failed before; not tried again");
                yield break;
            }
            var filePath = LocalFilePath(url);
            if (filePath is null) yield break;
            image.LoadStart();
            try
            {
                yield return Load(image, url, filePath, retry);
            }
            finally
            {
                image.LoadFinish();
            }
            image.SafeUnload();
        }
        finally
        {
            onFinish?.Invoke();
        }
    }

    private static IEnumerator Load(VorelImage image, string url, string filePath, int retry)
    {
        var fileName = Path.GetFileNameWithoutExtension(filePath);
        var cached = new Decoding();
        if (File.Exists(filePath))
        {
            var read = ReadTexture(filePath, fileName, cached);
            yield return read;
            if (cached.Texture is not null)
            {
                image.texture = cached.Texture;
                yield break;
            }
            Log.Warning($"Cached picture '{filePath}' cannot be read; fetched again");
        }
        if (!CheckDirectory(filePath)) yield break;
        var started = Time.RealtimeSinceStartup;
        IResponse? response = null;
        HTTP.Get(url).SetRetry(retry).Send(r => response = r, null);
        while (response is null) yield return null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "#### {0} : URL={1}", (long)((Time.RealtimeSinceStartup - started) * 1000), url));
        // A failed download may succeed later; only bytes that arrived and could not be read are remembered.
        if (response.isError || response.code != 200 || response.response?.ResponseBody is not { } body) yield break;
        var fresh = new Decoding();
        yield return WriteTexture(body, filePath, fileName, fresh);
        if (fresh.Texture is null)
        {
            ThisRun.Failed.Add(url);
            AssetManager.TryDelete(filePath);
            yield break;
        }
        image.texture = fresh.Texture;
    }

    /// <summary>The texture of a cache file into <paramref name="result"/>; none when it is missing or unreadable.</summary>
    private static IEnumerator ReadTexture(string filePath, string fileName, Decoding result) =>
        DecodeOffMainThread(() => ReadCached(filePath), fileName, result);

    /// <summary>The texture of downloaded bytes into <paramref name="result"/>; the bytes are cached only when they decode.</summary>
    private static IEnumerator WriteTexture(byte[] bytes, string filePath, string fileName, Decoding result)
    {
        var decode = DecodeOffMainThread(() => bytes, fileName, result);
        yield return decode;
        if (result.Texture is not null) WriteCache(bytes, filePath);
    }

    private sealed class Decoding
    {
        public Texture2D? Texture;
    }

    /// <summary>Decodes on a worker; past the time limit the decode is stopped and its picture refused.</summary>
    private static IEnumerator DecodeOffMainThread(Func<byte[]?> bytes, string fileName, Decoding result)
    {
        var cancel = new CancellationTokenSource();
        var decode = Decode;
        var job = BackgroundJob<Texture2D?>.Run(() => bytes() is { } b ? decode(b, fileName, cancel.Token) : null);
        var started = Time.IoSeconds;
        while (!job.IsDone)
        {
            if (Time.IoSeconds - started > DecodeTimeLimit)
            {
                cancel.Cancel();
                Log.Warning($"Picture '{fileName}' refused: decoding took longer than {DecodeTimeLimit} s");
                yield break;
            }
            yield return null;
        }
        if (job.Succeeded) result.Texture = job.Result;
        else Log.Warning($"Picture '{fileName}' refused: {job.Error?.Message}");
    }

    /// <summary>Returns the address's cache path at once; downloads when no file is there or <paramref name="overwrite"/>.</summary>
    public static string? FileSave(string url, int retry, bool overwrite, Action? onFinish)
    {
        var path = LocalFilePath(url);
        if (path is null || (!overwrite && File.Exists(path)))
        {
            onFinish?.Invoke();
            return path;
        }
        Coroutine.Entry(SaveFile(url, path, retry, onFinish));
        return path;
    }

    private static IEnumerator SaveFile(string url, string path, int retry, Action? onFinish)
    {
        while (ThisRun.Downloads.Contains(path)) yield return null;
        ThisRun.Downloads.Add(path);
        if (!CheckDirectory(path))
        {
            ThisRun.Downloads.Remove(path);
            onFinish?.Invoke();
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DL : {0}", url));
        var record = new LoadData { name = Path.GetFileName(path), version = 1, progress = 0 };
        FileDownloading.loadList.Add(record);
        IResponse? response = null;
        HTTP.Download(url, path).SetRetry(retry).Send(r => response = r, p => record.progress = p);
        while (response is null) yield return null;
        FileDownloading.loadList.Remove(record);
        if (response.isError) AssetManager.TryDelete(path);
        ThisRun.Downloads.Remove(path);
        onFinish?.Invoke();
    }

    public static void DeleteImages()
    {
        var folder = Path.Combine(VorelUtil.temporaryCachePath, "images");
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
        }
    }

    /// <summary>
    /// The cache path of an address: its unescaped path, lower-cased, under the cache folder. Null (logged)
    /// when the address is not absolute or a segment is ".", "..", empty, or holds a separator or a drive.
    /// </summary>
    public static string? LocalFilePath(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            Log.Error($"Not a web address: {url}");
            return null;
        }
        var cache = VorelUtil.temporaryCachePath;
        if (cache.Length == 0) return null;
        var raw = uri.AbsolutePath.TrimStart('/').Split('/');
        var parts = new List<string>(raw.Length);
        foreach (var escaped in raw)
        {
            var segment = Uri.UnescapeDataString(escaped).ToLowerInvariant();
            if (segment.Length == 0 || segment is "." or ".." || segment.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || Path.IsPathRooted(segment))
            {
                Log.Error($"Refused an address whose path leaves the cache folder: {url}");
                return null;
            }
            parts.Add(SafePath.IsSafeSegment(segment) ? segment : Hashed(segment));
        }
        var path = SafePath.Inside(cache, parts[0]) is null ? null : Path.GetFullPath(Path.Combine([cache, .. parts]));
        var root = Path.GetFullPath(cache).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (path is null || !path.StartsWith(root, StringComparison.Ordinal))
        {
            Log.Error($"Refused an address whose path leaves the cache folder: {url}");
            return null;
        }
        return path;
    }

    private static string Hashed(string segment)
    {
        var ext = Path.GetExtension(segment);
        if (!SafePath.IsSafeSegment("x" + ext)) ext = "";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(segment)))[..32] + ext;
    }

    public static bool CheckDirectory(string filePath)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            VorelUtil.LogException(e);
            return false;
        }
    }

    private static byte[]? ReadCached(string filePath)
    {
        try
        {
            return File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
            return null;
        }
    }

    private static void WriteCache(byte[] bytes, string filePath)
    {
        try
        {
            File.WriteAllBytes(filePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
        }
    }

    /// <summary>A texture decoded from PNG or JPEG bytes, marked "(bytes)" so that unloading destroys it; null (logged) when refused.</summary>
    public static Texture2D? CreateTexture(byte[] bytes, string fileName) => CreateTexture(bytes, fileName, CancellationToken.None);

    public static Texture2D? CreateTexture(byte[] bytes, string fileName, CancellationToken cancel)
    {
        var texture = Texture2D.FromImageBytes(bytes, fileName + Unloader.BytesMark, cancel);
        if (texture is not null)
        {
            texture.FilterMode = FilterMode.Bilinear;
            texture.WrapMode = TextureWrapMode.Clamp;
        }
        return texture;
    }
}
