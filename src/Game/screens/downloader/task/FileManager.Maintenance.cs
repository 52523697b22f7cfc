/*
 * Runs the bundle search and the cleanup as enumerators that must be stepped to their end, giving
 * a frame back every ten entries. Both first pass through SafeAsset, so they compare or delete
 * only after running loads have ended and the version update has unlocked. The search leaves the
 * download list alone and hands its result to the callback. The cleanup deletes as it goes, then
 * waits for the player's confirmation.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Vorel;

namespace DownloaderEngine;

/// <summary>The options screen's two maintenance routines: the bulk-download search and the data cleanup.</summary>
public static partial class FileManager
{
    public const string SearchTitle = "一括ダウンロード";
    public const string SearchText = "ダウンロードデータの検索中";
    public const string CleanTitle = "データ整理・不要データの削除";
    public const string CleanText = "削除可能なデータの検索中";
    public const string CleanDone = "データ整理と不要データ削除が\n完了しました。\n\nタイトル画面に戻ります。";
    public const string OldSaveFile = "migration.dat";

    // Old all-in-one figures are bundles the bulk download never fetches.
    private static readonly Regex AllInOne = new(@"^(weapon|npc|enemy-npc)-([0-9]+)\z", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>Finds every listed bundle the device lacks or holds in another version; reports count, bytes and names.</summary>
    public static IEnumerator AllAssetSearch(Action<int, long, List<string>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        EnableProgress(true, SearchTitle, SearchText);
        SetProgress(0);
        Setting.HighFPSMode();
        yield return SafeAsset();
        // The loop spans several frames, so it walks a copy: the list may change meanwhile, and
        // the progress divisor stays fixed.
        var entries = AssetController.AssetInfo.ToList();
        var files = new List<string>();
        var count = 0;
        long size = 0;
        var index = 1;
        foreach (var entry in entries)
        {
            if (!entry.removable && !NotBundles.Contains(entry.name) && !AllInOne.IsMatch(entry.name)
                && AssetController.VersionModified(entry.name, VersionData.Get(entry.name)))
            {
                files.Add(entry.name);
                count++;
                // A negative size counts as zero, so it cannot lower the total.
                size += Math.Max(0, entry.size);
            }
            // The index starts at 1, so 25 entries report 0.4 and 0.8; the bar is hidden after the
            // loop without reaching 1.
            if (index % 10 == 0)
            {
                SetProgress((float)index / entries.Count);
                yield return null;
            }
            index++;
        }
        EnableProgress(false, "", "");
        Setting.LowFPSMode();
        onComplete(count, size, files);
    }

    /// <summary>Deletes stored bundles the version list no longer wants, the downloaded pictures and the old save file, then says so.</summary>
    public static IEnumerator AssetClean()
    {
        EnableProgress(true, CleanTitle, CleanText);
        SetProgress(0);
        yield return SafeAsset();
        Setting.HighFPSMode();
        yield return Removable(SetProgress);
        AssetLoad.Downloader.DeleteImages();
        DeleteOldSaveData();
        EnableProgress(false, "", "");
        Setting.LowFPSMode();
        // Without a dialog nothing could set the flag, so it starts true and the wait below ends
        // at once.
        var confirmed = SceneFront.Instance?.AssetConfirm is null;
        SceneFront.TryAction(front => front.AssetConfirm?.Show(CleanDone, "", () => confirmed = true));
        while (!confirmed) yield return null;
    }

    /// <summary>Deletes the stored bundles the version list no longer has or marks removable.</summary>
    public static IEnumerator Removable(Action<float> onProgress)
    {
        // The names are copied first because entries may change while the loop deletes and yields.
        var names = VersionData.All().Keys.Where(n => !NotBundles.Contains(n)).ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            // The pattern also matches null, so a name missing from the version list is deleted
            // like one marked removable; only a listed, non-removable bundle stays.
            if (AssetController.LZ4AssetInfo(names[i]) is not { removable: false }) AssetManager.Instance.DeleteAsset(names[i]);
            if (i % 10 == 0)
            {
                onProgress((float)(i + 1) / names.Length);
                yield return null;
            }
        }
    }

    /// <summary>
    /// The order matters: the update starts only once no load is running, and callers continue only
    /// after its lock opens.
    /// </summary>
    private static IEnumerator SafeAsset()
    {
        while (AssetManager.Instance.LoadCount > 0) yield return null;
        AssetController.VersionUpdate();
        while (AssetController.UpdateLock()) yield return null;
    }

    private static void DeleteOldSaveData()
    {
        var path = Path.Combine(VorelUtil.persistentDataPath, OldSaveFile);
        // A file that is locked or denied is only logged, so the cleanup still reaches its closing
        // dialog; other exceptions pass through.
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning($"The old save file could not be deleted: {e.Message}");
        }
    }

    private static void EnableProgress(bool value, string title, string text) =>
        SceneFront.TryAction(front => front.AssetProgress?.SetActive(value, title, text));

    private static void SetProgress(float rate) => SceneFront.TryAction(front => front.AssetProgress?.SetProgress(rate));
}
