using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace ComicReader;

/// <summary>
/// The comic reader over whatever screen is open: the pages of one comic bundle, in name order, laid out from right to
/// left. Its read state moves Unread → Reading → Finished on the device; the music playing at open comes back at close.
/// The scene stays loaded, hidden in standby, after the first use.
/// </summary>
public sealed class ComicManager : OverlayManager<ComicManager, ComicFSM, ScreenData, ComicAsset, UI.UICanvas>
{
    public const string SceneName = "ComicReader";

    private Action? _onClose;

    protected override bool StaysLoaded => true;

    // Setup puts the indicator up again at once and takes it down when the pages are in.
    protected override bool KeepsLoadingIndicator => true;

    /// <summary>
    /// Opens comic <paramref name="comicId"/>. <paramref name="onClose"/> runs as the reader begins to close, after the
    /// read state is saved; <paramref name="onFinish"/> once it is back at rest, hidden, with the music on again.
    /// </summary>
    public static void Show(int comicId, Action? onClose, Action? onFinish) => Coroutine.Start(LoadScene(comicId, onClose, onFinish));

    public static IEnumerator LoadScene(int comicId, Action? onClose, Action? onFinish) => Opening(SceneName, m =>
    {
        m.Parts.State.IsActive = true;
        m.Parts.State.ComicId = comicId;
        m._onClose = onClose;
    }, onFinish);

    protected override void OnCloseRequested() => Parts.State.IsActive = false;

    public void CallOnClose()
    {
        var action = _onClose;
        _onClose = null;
        action?.Invoke();
    }

    /// <summary>The close action of an opening that ends without its graph's close (the scene going) still runs.</summary>
    protected override void OnDestroy()
    {
        CallOnClose();
        base.OnDestroy();
    }
}

/// <summary>The reader graph's variables.</summary>
public sealed class ComicFSM : ScreenGraphState
{
    private static readonly GraphVar<bool> ActiveVar = new("active");
    private static readonly GraphVar<int> ComicIdVar = new("comic_id");
    private static readonly GraphVar<int> ReturnBgmIdVar = new("return_bgm_id");
    private static readonly GraphVar<int> PageNumberVar = new("page_number");
    private static readonly GraphVar<bool> PageEndedVar = new("page_ended");

    public bool IsActive { get => Get(ActiveVar); set => Set(ActiveVar, value); }
    public int ComicId { get => Get(ComicIdVar); set => Set(ComicIdVar, value); }
    public int ReturnBgmId { get => Get(ReturnBgmIdVar); set => Set(ReturnBgmIdVar, value); }

    /// <summary>The scroller's item: page count − 1 on the first page, 0 on the last.</summary>
    public int PageNumber { get => Get(PageNumberVar); set => Set(PageNumberVar, value); }

    public bool PageEnded { get => Get(PageEndedVar); set => Set(PageEndedVar, value); }

    public string StateName => Owner?.CurrentRootStateName ?? "";
}

/// <summary>The open comic's pages: their names from its bundle, loaded one at a time in request order, each counted.</summary>
public sealed class ComicAsset : ScreenAsset
{
    public sealed class Page
    {
        public int counter;
        public Texture2D? texture;
    }

    private readonly Dictionary<int, Page> _pages = [];
    private readonly Queue<int> _loadIds = new();
    private IEnumerator? _loadPage;
    private bool _unload;

    public int comicAssetId { get; private set; }
    public IReadOnlyList<string> pageNames { get; private set; } = [];
    public IReadOnlyDictionary<int, Page> pages => _pages;

    /// <summary>How many page loads have begun; a test reads the order through <see cref="LoadedOrder"/>.</summary>
    public List<int> LoadedOrder { get; } = [];

    public bool Loading => _unload || _loadPage is not null || _loadIds.Count > 0;
    public int PageCount => pageNames.Count;

    public IEnumerator LoadComic(int id)
    {
        comicAssetId = id;
        var parts = new AssetLoad.ComicParts(id);
        try
        {
            yield return parts.LoadBundle();
            var names = parts.AllAssetNames() ?? [];
            pageNames = [.. names.Order(StringComparer.Ordinal)];
        }
        finally
        {
            parts.Dispose();
        }
    }

    public void LoadPageQueue(int index)
    {
        if (!_pages.TryGetValue(index, out var page)) _pages[index] = page = new Page();
        page.counter++;
        _loadIds.Enqueue(index);
    }

    public void UnloadPage(int index)
    {
        if (!_pages.TryGetValue(index, out var page)) return;
        page.counter = Math.Max(0, page.counter - 1);
        _unload = true;
    }

    public Texture2D? GetPage(int index) => _pages.TryGetValue(index, out var page) ? page.texture : null;

    public void UpdateLoadPage()
    {
        if (_loadPage is not null)
        {
            if (_loadPage.MoveNext()) return;
            _loadPage = null;
        }
        if (_unload)
        {
            foreach (var page in _pages.Values)
            {
                if (page.counter != 0 || page.texture is null) continue;
                AssetLoad.Unloader.Texture(page.texture);
                page.texture = null;
            }
            _unload = false;
        }
        if (_loadIds.Count > 0) _loadPage = RoutineSteps.Flat(LoadPage(_loadIds.Dequeue()));
    }

    private IEnumerator LoadPage(int index)
    {
        if (!_pages.TryGetValue(index, out var page) || page.counter == 0 || page.texture is not null) yield break;
        var name = index >= 0 && index < pageNames.Count ? pageNames[index] : null;
        if (string.IsNullOrEmpty(name)) yield break;
        LoadedOrder.Add(index);
        var parts = new AssetLoad.ComicParts(comicAssetId);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadTextureAsync(name));
            yield return found;
            page.texture = found.Value as Texture2D;
            // A page nobody wants any more by now goes at the next pass.
            if (page.counter == 0) _unload = true;
        }
        finally
        {
            parts.Dispose();
        }
    }

    public override void Clear()
    {
        foreach (var page in _pages.Values) page.counter = 0;
        _unload = true;
        _loadIds.Clear();
        comicAssetId = 0;
        pageNames = [];
    }
}
