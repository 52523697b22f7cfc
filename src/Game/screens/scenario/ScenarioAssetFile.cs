/*
 * Turns a scenario path into a bundle and asset name, then loads that asset into the Text,
 * Texture, Sound or Object slot the engine reads. The constructor maps the path once; LoadAsync
 * waits for its turn on the bundle, and LoadFromBundle opens it, requests the asset and sorts the
 * result by FileType. Either way the outcome reaches the engine through the load flags and one of
 * the two callbacks. Unload gives the loaded objects back and closes the bundle if this file kept
 * it open.
 */
using System.Collections;
using System.Globalization;
using Platform;
using Platform.Bundles;
using Platform.Audio;
using Platform.Rendering;
using Platform.Scenario;
using AssetLoad;

namespace Vorel;

/// <summary>
/// A file a scenario names ("Texture/Character/mira_01/face.png", "Sound/SE/se_015.ogg" …), found in one of the
/// game's ordinary bundles. Files of one bundle load one after another; different bundles load side by side.
/// </summary>
public sealed class ScenarioAssetFile : Platform.Scenario.ScenarioAssetFile
{
    /// <summary>Name suffix of a texture this file made from stored picture bytes.</summary>
    public const string BinarySuffix = "(bytes)";

    // The bundles a file is loading now; shared by every file of the run.
    private sealed class RunState
    {
        /// <summary>
        /// Holds bundle names, not file names: two files of one bundle compete for the same entry.
        /// </summary>
        public readonly HashSet<string> LockKeys = new(StringComparer.Ordinal);
    }

    private static readonly EngineLocal<RunState> Run = new();

    public static IReadOnlyCollection<string> LockKeys => Run.Value.LockKeys;

    public string assetFileType { get; }
    public string? assetBundleName { get; }
    public string assetFileName { get; }
    /// <summary>
    /// True while this file still owes its bundle a Close, which Unload then makes; otherwise the
    /// load itself has already closed or detached the bundle.
    /// </summary>
    public bool unloadCloseAsset { get; private set; }

    /// <summary>Set when the engine's file manager unloads bundles with their objects: object files keep their bundle open.</summary>
    public bool KeepBundleForObjects { get; init; }

    public ScenarioAssetFile(string fileName, ScenarioFileType type) : base(fileName, type)
    {
        (assetFileType, assetBundleName, assetFileName) = Map(fileName);
        // Only a warning here: the file still exists, and LoadAsync reports the failure when the
        // engine asks for it.
        if (assetBundleName is null) Log.Warning("NotParseFileName : " + fileName);
    }

    /// <summary>The file type, the bundle and the asset name of an engine path; a null bundle when the path maps to none.</summary>
    public static (string FileType, string? Bundle, string Asset) Map(string path)
    {
        var parts = (path ?? "").Split('/');
        // The shortest usable path has a type, a category and a file name, as in
        // "Sound/SE/se_015.ogg"; a null path counts as empty and stops here too.
        if (parts.Length < 3) return ("", null, "");
        var fileType = parts[0];
        string? bundle = null;
        var asset = "";
        switch (parts[1])
        {
            case "Character" when parts.Length >= 4:
                var who = parts[2];
                // The character's bundle covers every variant: "mira_01" is cut at the first
                // underscore, so "Texture/Character/mira_01/face.png" gives "character-mira" and
                // the asset "face". A name without an underscore is used whole.
                bundle = "character-" + (who.IndexOf('_') is var u and >= 0 ? who[..u] : who);
                asset = Path.GetFileNameWithoutExtension(parts[3]);
                break;
            case "BG" when parts.Length >= 4:
                bundle = "background-" + parts[2];
                asset = Path.GetFileNameWithoutExtension(parts[3]);
                break;
            case "Event" when parts.Length >= 4:
                bundle = "event-" + parts[2];
                asset = Path.GetFileNameWithoutExtension(parts[3]);
                break;
            case "SE":
                asset = Path.GetFileNameWithoutExtension(parts[2]);
                // Sound effects are packed twenty to a bundle, counting from 1: se_015 gives 14 /
                // 20 + 1 = 1, number 20 still falls in "se-pac-1", and 21 starts "se-pac-2". A
                // name without a number gets no bundle.
                if (FirstNumber(asset) is { } n) bundle = "se-pac-" + ((n - 1) / 20 + 1).ToString(CultureInfo.InvariantCulture);
                break;
            case "BGM":
                asset = Path.GetFileNameWithoutExtension(parts[2]);
                var pieces = asset.Split('-');
                // The second dash-separated piece names the bundle, so "bgm-07" gives "bgm-07"; a
                // name with no dash maps to none.
                if (pieces.Length >= 2) bundle = "bgm-" + pieces[1];
                break;
            case "Voice":
                asset = Path.GetFileNameWithoutExtension(parts[2]);
                // Everything before the first dash is the bundle's name, or the whole name if
                // there is no dash: "mira-001" gives "voice-mira".
                bundle = "voice-" + asset.Split('-')[0];
                break;
        }
        // A bundle name comes from data: it must stay one plain segment before it reaches a path or an address.
        if (bundle is not null && !SafePath.IsSafeSegment(bundle)) bundle = null;
        // The type and asset may be filled in even when the bundle is null, so callers have to
        // test the bundle.
        return (fileType, bundle, asset);
    }

    /// <summary>
    /// Reads the first run of digits only: "se_015_2" gives 15. No digits, or a value above
    /// int.MaxValue, gives null.
    /// </summary>
    private static long? FirstNumber(string name)
    {
        var start = -1;
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsAsciiDigit(name[i]))
            {
                if (start < 0) start = i;
            }
            else if (start >= 0) return Parse(name[start..i]);
        }
        return start >= 0 ? Parse(name[start..]) : null;
        static long? Parse(string digits) => long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v <= int.MaxValue ? v : null;
    }

    public override bool CheckCacheOrLocal() => assetBundleName is not null && AssetController.VersionModified(assetBundleName);

    public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
    {
        // An asset name can be empty though the bundle is known, for example when the path ends in
        // a slash; such a file fails at once without taking the lock.
        if (string.IsNullOrEmpty(assetBundleName) || assetFileType.Length == 0 || assetFileName.Length == 0)
        {
            IsLoadError = true;
            onFailed();
            yield break;
        }
        IsLoadEnd = false;
        IsLoadError = false;
        var locks = Run.Value.LockKeys;
        while (locks.Contains(assetBundleName)) yield return null;
        // No yield lies between the last check and this line, so two coroutines waiting for the
        // same bundle cannot both pass.
        locks.Add(assetBundleName);
        try
        {
            // Both callbacks run while the lock is still held, so a file of the same bundle
            // started from one of them waits until this routine has finished.
            yield return LoadFromBundle(assetBundleName, () =>
            {
                IsLoadEnd = true;
                onComplete();
            }, () =>
            {
                IsLoadError = true;
                onFailed();
            });
        }
        finally
        {
            // Released however the load ends, so an abandoned or failed load never blocks the bundle's other files.
            locks.Remove(assetBundleName);
        }
    }

    /// <summary>
    /// The requested type has to agree with the cases in LoadFromBundle, which reject an asset of
    /// another class.
    /// </summary>
    private static Type ResourceType(ScenarioFileType type) => type switch
    {
        ScenarioFileType.Text => typeof(TextAsset),
        ScenarioFileType.Texture => typeof(Texture2D),
        ScenarioFileType.Sound => typeof(AudioClip),
        _ => typeof(object),
    };

    private IEnumerator LoadFromBundle(string bundle, Action success, Action failure)
    {
        unloadCloseAsset = false;
        var opened = false;
        AssetController.Open(bundle, () => opened = true);
        while (!opened) yield return null;
        // Opening the bundle was the whole job: it is closed again and counts as a success with
        // every slot left empty.
        if (Priority == ScenarioLoadPriority.DownloadOnly)
        {
            AssetController.Close(bundle, null);
            success();
            yield break;
        }
        var request = AssetManager.Instance.LoadAssetAsync(bundle, assetFileName, ResourceType(FileType));
        if (request is null)
        {
            failure();
            yield break;
        }
        while (!request.isDone) yield return null;
        var loaded = request.asset;
        if (loaded is null)
        {
            Fail("AssetBundleType Error", bundle, failure, close: true);
            yield break;
        }
        string? error = null;
        switch (FileType)
        {
            case ScenarioFileType.Text when loaded is TextAsset text:
                // A text asset under a "Texture" path carries picture bytes, so it is decoded into
                // a texture and the text asset is dropped. The suffix added to its name tells
                // Unload that this file made the texture itself.
                if (assetFileType == "Texture")
                {
                    var picture = text.CreateTexture(text.Name + BinarySuffix, noLongerReadable: true);
                    LoadedObjects.UnloadAsset(text);
                    if (picture is null) error = "LoadResource Error";
                    else Texture = picture;
                }
                else Text = text.Text;
                break;
            case ScenarioFileType.Texture when loaded is Texture2D texture:
                Texture = texture;
                break;
            case ScenarioFileType.Sound when loaded is AudioClip clip:
                Sound = clip;
                break;
            case ScenarioFileType.Object:
                Object = loaded;
                break;
            // Also reached when the asset's class does not match FileType, since the guarded cases
            // above then fall through.
            default:
                error = "LoadResource Error";
                break;
        }
        if (error is not null)
        {
            Fail(error, bundle, failure, close: false);
            yield break;
        }
        // Only objects under KeepBundleForObjects hold the bundle open until Unload; every other
        // result is detached from it now.
        if (FileType == ScenarioFileType.Object && KeepBundleForObjects) unloadCloseAsset = true;
        else AssetController.Detach(bundle, null);
        IsLoadEnd = true;
        success();
    }

    private void Fail(string error, string bundle, Action failure, bool close)
    {
        // Set before the callback runs, so the failure handler can already read the message.
        ErrorMessage = error + " : load from " + FileName;
        if (close) AssetController.Close(bundle, null);
        else AssetController.Detach(bundle, null);
        failure();
    }

    public override void Unload()
    {
        Text = null;
        if (Texture is Texture2D t)
        {
            // A texture made from bytes belongs to no bundle and is released directly; one that
            // came from a bundle is unloaded as an asset.
            if (t.Name.EndsWith(BinarySuffix, StringComparison.Ordinal)) t.Release();
            else LoadedObjects.UnloadAsset(t);
        }
        Texture = null;
        if (Sound is not null) LoadedObjects.UnloadAsset(Sound);
        Sound = null;
        if (unloadCloseAsset && assetBundleName is not null) AssetController.Close(assetBundleName, null);
        Object = null;
        IsLoadEnd = false;
        // Until the priority is raised again, another LoadAsync would only open and close the
        // bundle.
        Priority = ScenarioLoadPriority.DownloadOnly;
    }
}
