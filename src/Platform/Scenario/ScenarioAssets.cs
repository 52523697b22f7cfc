using System.Collections;

namespace Platform.Scenario;

public enum ScenarioFileType
{
    Text,
    Texture,
    Sound,
    Object,
}

public enum ScenarioLoadPriority
{
    /// <summary>Needed now: the scenario waits for it.</summary>
    Load,
    /// <summary>Fetch it to the device only; nothing is kept.</summary>
    DownloadOnly,
}

/// <summary>
/// A file a scenario needs (a picture, a sound, a text). The game's find-asset hook supplies its own kind;
/// the engine calls <see cref="CheckCacheOrLocal"/>, steps <see cref="LoadAsync"/> and later calls <see cref="Unload"/>.
/// </summary>
public abstract class ScenarioAssetFile(string fileName, ScenarioFileType fileType)
{
    public string FileName { get; } = fileName;
    public ScenarioFileType FileType { get; } = fileType;
    public ScenarioLoadPriority Priority { get; set; } = ScenarioLoadPriority.Load;
    public bool IsLoadEnd { get; set; }
    public bool IsLoadError { get; set; }
    public string ErrorMessage { get; set; } = string.Empty;
    public string? Text { get; set; }
    public object? Texture { get; set; }
    public object? Sound { get; set; }
    public object? Object { get; set; }

    /// <summary>True when the file must be downloaded before it can load.</summary>
    public abstract bool CheckCacheOrLocal();

    public abstract IEnumerator LoadAsync(Action onComplete, Action onFailed);

    public abstract void Unload();
}

/// <summary>
/// Hands out scenario files. The game adds a handler to <see cref="FindAsset"/>; a file no handler answers
/// for is read from the content folder under scenario/files/ (pictures by name through <see cref="Pictures"/>).
/// </summary>
public sealed class ScenarioAssetManager
{
    private readonly Dictionary<string, ScenarioAssetFile> _files = new(StringComparer.Ordinal);

    public event Func<ScenarioAssetManager, string, ScenarioFileType, ScenarioAssetFile?>? FindAsset;

    public IReadOnlyCollection<ScenarioAssetFile> Files => _files.Values;

    public ScenarioAssetFile GetFile(string fileName, ScenarioFileType type)
    {
        if (_files.TryGetValue(fileName, out var existing)) return existing;
        ScenarioAssetFile? file = null;
        if (FindAsset is { } hook)
            foreach (Func<ScenarioAssetManager, string, ScenarioFileType, ScenarioAssetFile?> h in hook.GetInvocationList())
            {
                try { file = h(this, fileName, type); }
                catch (Exception e) { Log.Exception(e, $"Scenario find-asset hook failed for '{fileName}'"); }
                if (file is not null) break;
            }
        file ??= new ContentScenarioAssetFile(fileName, type);
        _files[fileName] = file;
        return file;
    }

    public void UnloadAll()
    {
        foreach (var f in _files.Values)
        {
            try { f.Unload(); }
            catch (Exception e) { Log.Exception(e, $"Scenario file '{f.FileName}' failed to unload"); }
        }
        _files.Clear();
    }
}

/// <summary>A scenario file from the content folder; a picture is only a name for the picture resolver.</summary>
internal sealed class ContentScenarioAssetFile(string fileName, ScenarioFileType type) : ScenarioAssetFile(fileName, type)
{
    public override bool CheckCacheOrLocal() => false;

    public override IEnumerator LoadAsync(Action onComplete, Action onFailed)
    {
        switch (FileType)
        {
            case ScenarioFileType.Texture:
                Texture = Pictures.Find(FileName) ?? FileName;
                break;
            case ScenarioFileType.Sound:
                Sound = FileName;
                break;
            default:
                var content = Engine.Current.Content;
                Text = content.Exists("scenario/files/" + FileName) ? content.ReadText("scenario/files/" + FileName) : null;
                if (Text is null)
                {
                    IsLoadError = true;
                    ErrorMessage = $"'{FileName}' is not in the content folder";
                    onFailed();
                    yield break;
                }
                Object = Text;
                break;
        }
        IsLoadEnd = true;
        onComplete();
        yield break;
    }

    public override void Unload()
    {
        Text = null;
        Texture = null;
        Sound = null;
        Object = null;
        IsLoadEnd = false;
    }
}
