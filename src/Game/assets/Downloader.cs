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
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState S => Run.Value;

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
        if (!S.Images.TryGetValue(url, out var image))
        {
            image = new VorelImage();
            S.Images[url] = image;
        }
        image.Retain();
        if (image.empty) Coroutine.Entry(LoadTexture(image, url, retry, onFinish));
        else onFinish?.Invoke();
        return image;
    }

    private static IEnumerator LoadTexture(VorelImage image, string url, int retry, Action? onFinish)
    {
        while (image.loading) yield return null;
        if (!image.empty || image.counter == 0)
        {
            onFinish?.Invoke();
            yield break;
        }
        var filePath = LocalFilePath(url);
        if (filePath is null)
        {
            onFinish?.Invoke();
            yield break;
        }
        var fileName = Path.GetFileNameWithoutExtension(filePath);
        image.texture = ReadTexture(filePath, fileName);
        if (image.texture is not null)
        {
            image.SafeUnload();
            onFinish?.Invoke();
            yield break;
        }
        if (!CheckDirectory(filePath))
        {
            onFinish?.Invoke();
            yield break;
        }
        image.LoadStart();
        var started = Time.RealtimeSinceStartup;
        IResponse? response = null;
        HTTP.Get(url).SetRetry(retry).Send(r => response = r, null);
        while (response is null) yield return null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "#### {0} : URL={1}", (long)((Time.RealtimeSinceStartup - started) * 1000), url));
        Texture2D? texture = null;
        if (!response.isError && response.code == 200 && response.response?.ResponseBody is { } body)
            texture = WriteTexture(body, filePath, fileName);
        image.texture = texture;
        image.LoadFinish();
        image.SafeUnload();
        onFinish?.Invoke();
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
        while (S.Downloads.Contains(path)) yield return null;
        S.Downloads.Add(path);
        if (!CheckDirectory(path))
        {
            S.Downloads.Remove(path);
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
        S.Downloads.Remove(path);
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

    public static Texture2D? ReadTexture(string filePath, string fileName)
    {
        try
        {
            if (!File.Exists(filePath)) return null;
            var texture = CreateTexture(File.ReadAllBytes(filePath), fileName);
            if (texture is null) Log.Warning($"Cached picture '{filePath}' cannot be read; fetched again");
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
            return null;
        }
    }

    public static Texture2D? WriteTexture(byte[] bytes, string filePath, string fileName)
    {
        var texture = CreateTexture(bytes, fileName);
        try
        {
            File.WriteAllBytes(filePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
        }
        return texture;
    }

    /// <summary>A texture decoded from PNG or JPEG bytes, marked "(bytes)" so that unloading destroys it.</summary>
    public static Texture2D? CreateTexture(byte[] bytes, string fileName)
    {
        var name = fileName + Unloader.BytesMark;
        var texture = IsJpeg(bytes) ? DecodeJpeg(bytes, name) : Texture2D.FromImageBytes(bytes, name);
        if (texture is not null)
        {
            texture.FilterMode = FilterMode.Bilinear;
            texture.WrapMode = TextureWrapMode.Clamp;
        }
        return texture;
    }

    private static bool IsJpeg(byte[] bytes) => bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    private static Texture2D? DecodeJpeg(byte[] bytes, string name)
    {
        StbImageSharp.ImageResult decoded;
        try
        {
            decoded = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            Log.Warning($"Picture '{name}' cannot be decoded: {e.Message}");
            return null;
        }
        var texture = new Texture2D(decoded.Width, decoded.Height) { Name = name };
        var row = decoded.Width * 4;
        // Decoded rows run from the top; the texture's from the bottom.
        for (var y = 0; y < decoded.Height; y++) Array.Copy(decoded.Data, (decoded.Height - 1 - y) * row, texture.Pixels, y * row, row);
        texture.Apply();
        return texture;
    }
}
