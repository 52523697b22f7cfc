using System.Collections;
using System.Text;
using Platform;
using Vorel;

namespace DownloaderEngine;

/// <summary>
/// The bundle names the downloader fetches, and the ways to fill them: the stored bundles whose version changed,
/// and a named list from the asset host.
/// </summary>
public static partial class FileManager
{
    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public List<string> Files = [];
        public bool IsAllFile;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    public static IReadOnlyList<string> Files => ThisRun.Files;

    /// <summary>True when the list came from the options screen's bulk download (the player already agreed).</summary>
    public static bool IsAllFile
    {
        get => ThisRun.IsAllFile;
        set => ThisRun.IsAllFile = value;
    }

    public static void ClearFiles()
    {
        ThisRun.Files = [];
        IsAllFile = false;
    }

    public static void SetFiles(IEnumerable<string> list, bool all)
    {
        ArgumentNullException.ThrowIfNull(list);
        ThisRun.Files = [.. list];
        IsAllFile = all;
    }

    // The version file also records the master-data copy and the scenario data; they are not bundles.
    private static readonly HashSet<string> NotBundles = new(StringComparer.Ordinal) { "local-master-data", VersionData.ScenarioEntry };

    /// <summary>Appends every stored bundle whose version changed; each name once.</summary>
    public static void SetUpdateFile()
    {
        foreach (var name in VersionData.All().Keys.ToList())
            if (!NotBundles.Contains(name) && AssetController.VersionModified(name)) ThisRun.Files.Add(name);
        ThisRun.Files = Distinct(ThisRun.Files);
    }

    /// <summary>Fetches a named list, appends <paramref name="additionalFiles"/>, and makes it the file list.</summary>
    public static void SetDownloadList(string listName, Action? onComplete, IEnumerable<string>? additionalFiles = null) =>
        LoadDownloadList(listName, list =>
        {
            if (additionalFiles is not null) list = Distinct([.. list, .. additionalFiles]);
            SetFiles(list, false);
            onComplete?.Invoke();
        });

    /// <summary>
    /// Fetches the list, retrying every 3 seconds; a list the host refuses or does not have (403, 404) is an empty
    /// list and logged, not a list of the error page's lines.
    /// </summary>
    public static void LoadDownloadList(string listName, Action<List<string>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!SafePath.IsSafeSegment(listName))
        {
            Log.Error($"Download list name refused: {listName}");
            onComplete([]);
            return;
        }
        var url = VorelConfig.Asset.URL + VorelConfig.Asset.DownloadListPath + listName;
        HTTP.Get(url).SetRetry(-1).Send(response =>
        {
            if (response.isError || response.response?.ResponseBody is not { } body)
            {
                Log.Error($"Download list {listName} failed ({response.code})");
                onComplete([]);
                return;
            }
            onComplete(ReadText(Encoding.UTF8.GetString(body)));
        }, null);
    }

    /// <summary>
    /// One name a line (LF, CR LF or CR); empty lines skipped, lines kept as they are, the first of repeated names
    /// kept. A name that is not one plain file name is dropped: it would reach a path outside the assets folder.
    /// </summary>
    public static List<string> ReadText(string? text)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(text)) return list;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            if (!IsBundleName(line))
            {
                Log.Warning($"Download list line refused: {line}");
                continue;
            }
            list.Add(line);
        }
        return Distinct(list);
    }

    /// <summary>A name that stays inside the assets folder once the extension is added.</summary>
    public static bool IsBundleName(string name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0 &&
        !name.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(name) && name.All(c => !char.IsControl(c));

    private static List<string> Distinct(IEnumerable<string> names)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return names.Where(seen.Add).ToList();
    }

    /// <summary>The sum of the version list's sizes of the listed names; a name the list does not have adds nothing.</summary>
    public static long TotalSize(IEnumerable<string> names)
    {
        long total = 0;
        foreach (var name in names)
            if (AssetController.LZ4AssetInfo(name) is { } info) total += info.size;
        return total;
    }
}
