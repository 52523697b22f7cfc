using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace Story;

/// <summary>Typed events of the reader's flow.</summary>
public enum EventKey
{
    Next = 0,
    Prev = 1,
    Cover = 2,
}

/// <summary>The story's loaded pictures (shared web images) and backgrounds (one texture per background id).</summary>
public sealed class StoryAsset
{
    private readonly Dictionary<string, IVorelImage> _images = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Texture2D> _backgrounds = [];

    public int ImageCount => _images.Count;

    public IEnumerator LoadImage(string url)
    {
        if (_images.ContainsKey(url)) yield break;
        var finished = false;
        var image = AssetLoad.Downloader.TextureLoad(url, 3, () => finished = true);
        _images[url] = image;
        while (!finished && image.texture is null) yield return null;
    }

    public IEnumerator LoadBackground(int id)
    {
        if (id < 1 || _backgrounds.ContainsKey(id)) yield break;
        var loader = new AssetLoad.StoryBG(id);
        try
        {
            var open = loader.LoadBundle();
            while (open.MoveNext()) yield return null;
            var result = new AssetLoad.LoadResult();
            var load = AssetLoad.LoadSteps.Drain(loader.LoadBackgroundAsync(), result);
            while (load.MoveNext()) yield return null;
            if (AssetLoad.LumaChromaPictures.Join(result.Value as Material) is { } texture) _backgrounds[id] = texture;
            else Log.Warning($"Story background {id} is missing");
        }
        finally
        {
            loader.Detach(null);
        }
    }

    public Texture2D? GetImage(string url) => _images.TryGetValue(url, out var image) ? image.texture : null;

    public Texture2D? Background(int id) => _backgrounds.GetValueOrDefault(id);

    public void RemoveBackground(int id) => _backgrounds.Remove(id);

    public void Clear()
    {
        foreach (var image in _images.Values) image.Release();
        _images.Clear();
        _backgrounds.Clear();
    }
}

/// <summary>
/// The paged story reader in the scene "Story", loaded over the screen that opens it and kept loaded. One static
/// call opens a story; the reader reports back through onClose (after the read report and rewards, before the views
/// fade) and onFinish (once it is idle again).
/// </summary>
public sealed partial class StoryManager : Behaviour
{
    public const string SceneName = "Story";

    [SerializeField, Required] private UI.StoryUI _storyUI = null!;

    private bool _isActive;
    private Action? _onClose;
    private Action? _onFinish;
    private GraphOwner? _graph;

    private readonly StoryAsset _asset = new();
    private readonly StoryData _data = new();

    public static StoryManager? Instance => EngineObject.FindObjectOfType<StoryManager>(includeInactive: true);
    public static bool IsActive => Instance?._isActive ?? false;
    public static StoryAsset? Asset => Instance?._asset;
    public static StoryData? Data => Instance?._data;
    public static UI.StoryUI? UI => Instance?._storyUI;

    /// <summary>
    /// The graph's state: "Standby", "Setup", "SetupStory", "SetupCover", "Page", "Cover", "PageNext", "PagePrev" or
    /// "Close" (for tests and diagnostics).
    /// </summary>
    public string Phase => _graph?.CurrentRootStateName is { Length: > 0 } name ? name : "Standby";

    internal StoryData ReaderData => _data;
    internal UI.StoryUI Views => _storyUI;

    /// <summary>True while no story is open or closing.</summary>
    public bool IsIdle => Phase == "Standby" && !_isActive;

    public static void Show(int storyId, Action? onClose, Action? onFinish) => Coroutine.Start(LoadScene(storyId, onClose, onFinish));

    private static IEnumerator LoadScene(int storyId, Action? onClose, Action? onFinish)
    {
        if (Instance is null)
        {
            SceneFront.TryShowLoading(true, true);
            var op = Platform.SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
        }
        var reader = Instance;
        if (reader is null)
        {
            Log.Error("The story reader's scene did not load");
            SceneFront.TryShowLoading(false, true);
            onClose?.Invoke();
            onFinish?.Invoke();
            yield break;
        }
        // A story still open or closing keeps its callbacks: the next one waits until the reader is idle.
        while (EngineObject.IsAlive(reader) && !reader.IsIdle) yield return null;
        if (!EngineObject.IsAlive(reader)) yield break;
        reader._data.StoryId = storyId;
        reader._onClose = onClose;
        reader._onFinish = onFinish;
        reader._isActive = true;
    }

    public void Close() => _isActive = false;

    /// <summary>Read later: no read report, the page is kept.</summary>
    public void Skip()
    {
        _data.IsSkip = true;
        _isActive = false;
    }

    public void CallOnClose()
    {
        var call = _onClose;
        _onClose = null;
        call?.Invoke();
    }

    public void CallOnFinish()
    {
        var call = _onFinish;
        _onFinish = null;
        call?.Invoke();
    }

    /// <summary>A tap's event to the graph: only the page and cover states listen, so taps during a transition are dropped.</summary>
    public void SendEvent(EventKey key)
    {
        if (_isActive) SendGraphEvent(key);
    }

    internal void SendGraphEvent(EventKey key) => _graph?.SendEvent(key.ToString(), key);

    protected override void Awake()
    {
        base.Awake();
        _graph = GetComponent<GraphOwner>();
    }
}
