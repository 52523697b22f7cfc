using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Platform;
using Platform.Bundles;

namespace Vorel;

/// <summary>The bundle folder, the download of one bundle, its digest check, and deleting saved bundles.</summary>
public sealed partial class AssetManager
{
    public const int DownloadAttempts = 3;

    /// <summary>The bundle folder: "assets" in the device's files folder.</summary>
    public static string Directory => Path.Combine(VorelUtil.persistentDataPath, "assets");

    /// <summary>The saved file of a bundle name; null when the name is not one safe file name.</summary>
    public static string? BundlePath(string name) => SafePath.Inside(Directory, name, VorelConfig.Asset.BundleExtension);

    public static string BundleUrl(string name, int version) =>
        VorelConfig.Asset.URL + VorelConfig.Asset.RootLZ4Path +
        string.Format(CultureInfo.InvariantCulture, "{0}.v{1}{2}", Uri.EscapeDataString(name), version, VorelConfig.Asset.BundleExtension);

    /// <summary>
    /// Rounds of three attempts; the version is saved only after a transfer that succeeded, verified and opened. A round
    /// that ends on a broken file (its digest wrong, or whole yet no bundle) is the host's fault: the player is told as
    /// for a failed download, and her OK asks the host for its current list and tries another round, until the host
    /// serves it whole (the dialog has no way to give up, so a screen never waits on the bundle without a word). With
    /// no one to ask (no front layer) one more round is tried, then the opening reports the failure.
    /// </summary>
    internal IEnumerator DownloadProcedure(AssetData data)
    {
        var broken = false;
        for (var attempt = 0; attempt < DownloadAttempts && data.bundle is null; attempt++)
            yield return DownloadLZ4Asset(data, () => broken = true);
        for (var round = 1; data.bundle is null && broken; round++)
        {
            Log.Warning($"Bundle '{data.name}' arrived broken in each of {DownloadAttempts} downloads (round {round.ToString(CultureInfo.InvariantCulture)})");
            var asked = SceneFront.Instance is not null;
            yield return ConnectionError(afterUnusableReply: false);
            // A mended host may list the bundle anew; a list of the same number changes nothing.
            yield return FetchVersion(0);
            VersionModified(data.name, data);
            broken = false;
            for (var attempt = 0; attempt < DownloadAttempts && data.bundle is null; attempt++)
                yield return DownloadLZ4Asset(data, () => broken = true);
            if (!asked) break;
        }
        if (data.bundle is null) yield break;
        try
        {
            VersionData.Set(data.name, data.version);
        }
        catch (SaveWriteException e)
        {
            // The bundle is here for this run; without its version on file the next run downloads it again.
            Log.Error(e.Message);
        }
    }

    public IEnumerator DownloadLZ4Asset(AssetData data) => DownloadLZ4Asset(data, null);

    private IEnumerator DownloadLZ4Asset(AssetData data, Action? broken)
    {
        var url = BundleUrl(data.name, data.version);
        var file = BundlePath(data.name);
        if (file is null || !CheckAssetDirectory(Directory)) yield break;
        // The bundle folder is the program's own: a folder in a bundle's place holds nothing to keep.
        if (System.IO.Directory.Exists(file) && !TryDeleteFolder(file)) yield break;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DL: {0}", url));
        FileDownloading.loadList.Add(data);
        IResponse? response = null;
        HTTP.Download(url, file).SetRetry(-1).Send(r => response = r, p => data.progress = p);
        while (response is null) yield return null;
        FileDownloading.loadList.Remove(data);
        if (response.isError)
        {
            // A failed transfer leaves the earlier file, which is not the version asked for: it is never
            // opened as if it were, and no half-written transfer file is left behind.
            TryDelete(file + ".tmp");
            yield break;
        }
        var verified = false;
        yield return CheckAssetFile(file, data.md5, ok => verified = ok);
        if (!verified)
        {
            broken?.Invoke();
            yield break;
        }
        var request = CreateAssetBundle(data.name);
        if (request is null) yield break;
        while (!request.isDone) yield return null;
        data.bundle = request.assetBundle;
        if (data.bundle is null) broken?.Invoke();
    }

    public static bool CheckAssetDirectory(string assetsDir) => EnsureFolder(assetsDir);

    private static bool TryDeleteFolder(string path)
    {
        try
        {
            System.IO.Directory.Delete(path, recursive: true);
            Log.Warning($"A folder stood in place of the bundle file '{Path.GetFileName(path)}'; it is removed");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"A folder stands in place of the bundle file '{Path.GetFileName(path)}' and cannot be removed: {e.Message}");
            return false;
        }
    }

    /// <summary>Compares the file's MD5 with <paramref name="md5"/> (hex, any case) on a worker; a mismatch deletes the file.</summary>
    public static IEnumerator CheckAssetFile(string file, string? md5, Action<bool> callback)
    {
        if (string.IsNullOrEmpty(md5))
        {
            callback(true);
            yield break;
        }
        var job = BackgroundJob<bool>.Run(() =>
        {
            if (!File.Exists(file)) return true;
            string digest;
            // The asset host publishes MD5 digests; they guard against damaged transfers, not against forgery.
#pragma warning disable CA5351
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16))
                digest = Convert.ToHexString(MD5.HashData(stream));
#pragma warning restore CA5351
            if (string.Equals(digest, md5, StringComparison.OrdinalIgnoreCase)) return true;
            Log.Warning($"Digest of '{Path.GetFileName(file)}' is {digest}, not {md5}; deleted");
            File.Delete(file);
            return false;
        });
        while (!job.IsDone) yield return null;
        if (!job.Succeeded) VorelUtil.LogException(job.Error);
        callback(job.Succeeded && job.Result);
    }

    /// <summary>Starts opening the saved bundle file; null when there is none.</summary>
    public static AssetBundleCreateRequest? CreateAssetBundle(string name)
    {
        try
        {
            var path = BundlePath(name);
            return path is not null && File.Exists(path) ? AssetBundle.LoadFromFileAsync(path) : null;
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
            return null;
        }
    }

    /// <summary>Deletes a saved bundle and its saved version; false while it is open or on an I/O error.</summary>
    public bool DeleteAsset(string name)
    {
        if (assetMap.ContainsKey(name)) return false;
        var path = BundlePath(name);
        try
        {
            if (path is not null && File.Exists(path)) File.Delete(path);
            VersionData.Del(name);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Delete [{0}]", path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
            return false;
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
        }
    }
}
