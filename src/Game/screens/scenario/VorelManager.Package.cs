using System.Collections;
using System.Globalization;
using Platform;
using Platform.Bundles;
using Platform.Scenario;

namespace Vorel;

public sealed partial class VorelManager
{
    public const string PackageFile = "scenario.mu3";
    public const string PackageAsset = "scenario";

    /// <summary>Files of the older package format, deleted before every download.</summary>
    public static readonly string[] OldPackageFiles = ["scenario.aes", "setting.aes", "scenario.dat"];

    public static string PackagePath => Path.Combine(VorelConfig.Asset.Directory, PackageFile);

    public static string PackageUrl(int version) =>
        VorelConfig.Asset.URL + VorelConfig.Asset.ScenarioLZ4Path + string.Format(CultureInfo.InvariantCulture, "scenario-{0}.mu3", version);

    /// <summary>
    /// Ends with the starter holding the scenario data, or with none when the package could not be had. A package that
    /// does not match the asset list's entry for it (size, then digest) or does not open is fetched again, once: a
    /// damaged file is never kept, and one still bad after the new download is the usual download failure.
    /// </summary>
    public IEnumerator OpenScenarioPackage()
    {
        var path = PackagePath;
        var server = GameData.ScenarioVersion;
        var fetch = !File.Exists(path) || VersionData.Scenario != server;
        for (var pass = 0; ; pass++)
        {
            if (fetch)
            {
                foreach (var old in OldPackageFiles) DeletePackageFile(Path.Combine(VorelConfig.Asset.Directory, old));
                IResponse? result = null;
                var download = ScenarioDownload(server, path, r => result = r);
                yield return download;
                // The local version names the file on disk: it changes only when the new file has arrived.
                if (result is not { isError: false, code: 200 })
                {
                    Log.Error($"[Scenario] package {server} was not downloaded (status {result?.code ?? -1})");
                    yield break;
                }
                VersionData.Scenario = server;
            }
            var intact = false;
            yield return CheckPackage(path, server, ok => intact = ok);
            if (intact)
            {
                yield return LoadScenario(path);
                if (_starter.ScenarioData is not null) yield break;
            }
            DeletePackageFile(path);
            if (pass > 0)
            {
                Log.Error($"[Scenario] package {server} is still damaged after a new download");
                yield break;
            }
            Log.Warning($"[Scenario] package {server} on disk is damaged; it is downloaded again");
            fetch = true;
        }
    }

    /// <summary>
    /// Whether the file matches the asset list's entry for the package of <paramref name="version"/>; a list without one
    /// (or with another version's) leaves the decision to opening the package.
    /// </summary>
    private static IEnumerator CheckPackage(string path, int version, Action<bool> done)
    {
        if (AssetController.LZ4AssetInfo(VersionData.ScenarioEntry) is not { } entry || entry.version != version)
        {
            done(true);
            yield break;
        }
        long size;
        try
        {
            size = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
            done(false);
            yield break;
        }
        if (entry.size > 0 && size != entry.size)
        {
            Log.Warning($"[Scenario] package {version} is {size} bytes, not the listed {entry.size}");
            done(false);
            yield break;
        }
        yield return AssetManager.CheckAssetFile(path, entry.md5, done);
    }

    private static void DeletePackageFile(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
        }
    }

    /// <summary>Downloads the package into <paramref name="outPath"/> (through ".tmp"), retried every 3 s until a 200, a 403 or a 404.</summary>
    public static IEnumerator ScenarioDownload(int version, string outPath, Action<IResponse>? onDone = null)
    {
        var url = PackageUrl(version);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Scenario] {0}", url));
        if (!AssetManager.CheckAssetDirectory(Path.GetDirectoryName(outPath)!))
        {
            yield break;
        }
        var done = false;
        HTTP.Download(url, outPath).SetRetry(-1).Send(r =>
        {
            onDone?.Invoke(r);
            done = true;
        }, null);
        while (!done) yield return null;
    }

    /// <summary>Reads and deciphers the package on a worker, makes the bundle from the bytes in memory and hands its book to the starter.</summary>
    public IEnumerator LoadScenario(string path)
    {
        var cipher = AesCryptography.FromSettings();
        var job = BackgroundJob<byte[]>.Run(() => cipher.Decrypt(File.ReadAllBytes(path)));
        while (!job.IsDone) yield return null;
        if (!job.Succeeded)
        {
            Log.Error($"[Scenario] the package could not be read: {job.Error?.Message}");
            yield break;
        }
        if (ReadPackage(job.Result, out var bundle, out var problem) is not { } book)
        {
            Log.Error($"[Scenario] {problem}");
            yield break;
        }
        _starter.ScenarioData = book;
        projectAsset = bundle;
    }

    /// <summary>
    /// The scenarios of a deciphered package and the bundle that holds them; null, with why, when the bytes are not a
    /// package (nothing is left open then).
    /// </summary>
    public static ScenarioBook? ReadPackage(byte[] plain, out AssetBundle? bundle, out string problem)
    {
        bundle = null;
        AssetBundle opened;
        // The deciphered bytes end in the cipher's zero padding; the bundle is the part before it.
        try { opened = AssetBundle.LoadFromMemory(plain[..(BundleArchive.Measure(plain) ?? plain.Length)], PackageFile); }
        catch (BundleFormatException e)
        {
            problem = $"the package is not a bundle: {e.Message}";
            return null;
        }
        if (opened.LoadAsset<TextAsset>(PackageAsset) is not { } text)
        {
            problem = "the package holds no scenarios";
            opened.Unload(true);
            return null;
        }
        try
        {
            var book = ScenarioBook.Parse(text.Bytes, PackageFile);
            (bundle, problem) = (opened, "");
            return book;
        }
        catch (ContentException e)
        {
            problem = $"the package's scenarios are malformed: {e.Message}";
            opened.Unload(true);
            return null;
        }
    }
}
