using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace Story;

// The scene's field isDebug and the answer IsDebug are two names of the reader's.
#pragma warning disable CA1708

/// <summary>Typed events of the reader's flow.</summary>
public enum EventKey
{
    Next = 0,
    Prev = 1,
    Cover = 2,
}

/// <summary>The story's loaded pictures (shared web images) and backgrounds (one texture per background id).</summary>
public sealed class StoryAsset : ScreenAsset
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
            yield return loader.LoadBundle();
            var result = Platform.Load.Of<object>(loader.LoadBackgroundAsync());
            yield return result;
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

    // Each background is a picture joined for this reader alone: dropping it destroys it, or every page turn would keep one.
    public void RemoveBackground(int id)
    {
        if (_backgrounds.Remove(id, out var texture)) AssetLoad.Unloader.Texture(texture);
    }

    public override void Clear()
    {
        foreach (var image in _images.Values) image.Release();
        _images.Clear();
        foreach (var texture in _backgrounds.Values) AssetLoad.Unloader.Texture(texture);
        _backgrounds.Clear();
    }
}

/// <summary>
/// The paged story reader in the scene "Story", loaded over the screen that opens it and kept loaded. One static
/// call opens a story; the reader reports back through onClose (after the read report and rewards, before the views
/// fade) and onFinish (its close action: once it is idle again). A second Show while a story is open or closing waits
/// until the reader is idle, so every caller's callbacks run once.
/// </summary>
public sealed partial class StoryManager : OverlayManager<StoryManager, ScreenGraphState, StoryData, StoryAsset, UI.StoryUI>
{
    public const string SceneName = "Story";

    // A development switch and record a scene may carry; the reader never reads them.
    public bool isDebug;
    public TestData? testData;

    public static bool IsDebug => false;

    private Action? _onClose;

    /// <summary>
    /// The graph's state: "Standby", "Setup", "SetupStory", "SetupCover", "Page", "Cover", "PageNext", "PagePrev" or
    /// "Close" (for tests and diagnostics).
    /// </summary>
    public string Phase => Parts.State.Owner?.CurrentRootStateName is { Length: > 0 } name ? name : "Standby";

    internal StoryData ReaderData => Parts.Data;
    internal UI.StoryUI Views => Parts.UI;
    internal StoryAsset ReaderAsset => Parts.Asset;

    /// <summary>True while no story is open or closing.</summary>
    public bool IsIdle => IsParked && !IsOpen;

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Queue;

    // The pages request shows the indicator again at once and the first background takes it down.
    protected override bool KeepsLoadingIndicator => true;

    public static void Show(int storyId, Action? onClose, Action? onFinish) => Open(SceneName, reader =>
    {
        reader.ReaderData.StoryId = storyId;
        reader._onClose = onClose;
    }, onFinish);

    /// <summary>Read later: no read report, the page is kept.</summary>
    public void Skip()
    {
        ReaderData.IsSkip = true;
        CloseOverlay();
    }

    public void CallOnClose()
    {
        var call = _onClose;
        _onClose = null;
        call?.Invoke();
    }

    /// <summary>Runs the close action now when one is waiting, and forgets it.</summary>
    public void CallOnFinish() => RunCloseActionsNow();

    /// <summary>A tap's event to the graph: only the page and cover states listen, so taps during a transition are dropped.</summary>
    public void SendEvent(EventKey key)
    {
        if (IsOpen) SendGraphEvent(key);
    }

    internal void SendGraphEvent(EventKey key) => Parts.State.Owner?.SendEvent(key.ToString(), key);
}

/// <summary>A development record in the shape of the server's page list: cover, music, skip switch and pages.</summary>
public sealed class TestData
{
    public int coverId;
    public int coverBgmId;
    public bool skip;
    public PageData[] pages = [];
}

public sealed class PageData
{
    public int backgroundId;
    public TagData[] tags = [];
}

public sealed class TagData
{
    public string tag = "";
    public string text = "";
    public string options = "";
}
