/*
 * Runs the leaflet viewer: it fades the whole canvas, holds the leaflet with its current page
 * index, and turns pages by sliding one page out while another slides in. Setup has to hand over
 * the leaflet before ShowPage, OnNext or OnBack do anything; from then on the pages' own buttons
 * drive the turning through the callbacks Bind puts on them. Skipping, or going on from the last
 * page, ends in Close, which only runs CloseCallback and leaves hiding the canvas to the
 * subscriber.
 */
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.External;

namespace RichLeaflet.UI;

/// <summary>The leaflet canvas: fades in and out, shows the skip button and pages through pooled pages.</summary>
public sealed class UICanvas : Behaviour, IBuildCheck
{
    public const float FadeDuration = 0.2f;

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Image _bg = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _skip = null!;
    [SerializeField, Required] private Transform _pageRoot = null!;
    [SerializeField] private PagePooler _pages = new();

    private CanvasGroup? _group;
    /// <summary>
    /// Zero-based, while the page label gets _index + 1: index 0 of 5 pages reads "1/5".
    /// </summary>
    private int _index;
    private RichLeafletData? _data;
    private Tween? _anim;

    public Page? Showing { get; private set; }
    public int Index => _index;
    public bool SkipShown => _skip.GameObject.ActiveSelf;
    public Platform.Rendering.Sprite? Background => _bg.GameObject.ActiveSelf ? _bg.Sprite : null;
    public IReadOnlyList<Page> Pool => _pages.Instances;

    public IEnumerable<string> BuildFaults(ContentLoader content)
    {
        if (_pages.Source is null) yield return "the page pool has no source page";
    }

    public event System.Action? CloseCallback;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _skip.OnClick.AddListener(OnSkip);
    }

    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _receiver.SetActive(false);
        _bg.GameObject.SetActive(_bg.Sprite is not null);
        // Whichever way the canvas is switched, the source page and the pooled pages start hidden;
        // ShowPage then activates the one it sets up.
        _pages.Source?.SetActive(false);
        foreach (var page in Pool) page.SetActive(false);
    }

    /// <summary>The leaflet's background at its own size; none hides it.</summary>
    public void SetBG(Platform.Rendering.Sprite? sprite)
    {
        _bg.Sprite = sprite;
        if (sprite is not null) _bg.SetNativeSize();
        _bg.GameObject.SetActive(sprite is not null);
    }

    public void Setup(RichLeafletData leaflet, int viewIndex)
    {
        // Taken unchecked: with an index outside the leaflet, ShowPage returns without showing a
        // page.
        _index = viewIndex;
        _data = leaflet;
        _skip.GameObject.SetActive(leaflet.ActiveSkipButton);
        // Clean strips these callbacks, so pages kept from an earlier leaflet need them again.
        foreach (var page in Pool) Bind(page);
    }

    public void ShowUI(System.Action? complete)
    {
        if (_group is not null) _group.Alpha = 0;
        SetActive(true);
        Fade(1, complete);
    }

    public void HideUI(System.Action? complete) => Fade(0, complete);

    private void Fade(float alpha, System.Action? complete)
    {
        _anim?.Kill();
        _receiver.SetActive(false);
        // With no group there is nothing to fade, so completion runs at once and a caller waiting
        // for it still goes on.
        if (_group is null)
        {
            complete?.Invoke();
            return;
        }
        _anim = _group.DOFade(alpha, FadeDuration).SetTarget(this).OnComplete(() => complete?.Invoke());
    }

    public void ShowPage()
    {
        if (_data is null || _index < 0 || _index >= _data.pages.Length) return;
        Showing = Choice();
        Showing?.Setup(_data.pages[_index], _index + 1, _data.pages.Length);
        Showing?.ShowNext();
    }

    public void HidePage() => Showing?.HideNext();

    public void OnNext()
    {
        if (_data is null) return;
        // With 5 pages, index 4 gives 4 + 1 >= 5, so "next" on the last page closes the leaflet.
        if (_index + 1 >= _data.pages.Length)
        {
            Close();
            return;
        }
        Showing?.HideNext();
        // The page sliding out keeps isShow until its 0.5 s tween ends, so Choice cannot hand that
        // same page back. Another turn within that time may need a third page.
        Showing = Choice();
        _index++;
        Showing?.Setup(_data.pages[_index], _index + 1, _data.pages.Length);
        Showing?.ShowNext();
    }

    public void OnBack()
    {
        if (_data is null || _index <= 0) return;
        Showing?.HideBack();
        Showing = Choice();
        _index--;
        Showing?.Setup(_data.pages[_index], _index + 1, _data.pages.Length);
        // Mirrors OnNext: with a positive move the earlier page enters from the left while
        // HideBack sends the other out to the right.
        Showing?.ShowBack();
    }

    public void OnSkip() => Close();

    // The callback is taken before it runs, so a second close request does nothing.
    private void Close()
    {
        var callback = CloseCallback;
        // Clearing first also lets the callback subscribe a new handler without losing it here.
        CloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Moves the index only; the page on screen stays as it is until ShowPage runs.
    /// </summary>
    public void SetPage(int page)
    {
        if (_data is null || _data.pages.Length == 0 || page < 0 || page >= _data.pages.Length)
        {
            Log.Error("Error SetPage : " + page);
            return;
        }
        _index = page;
    }

    public void Clean()
    {
        foreach (var page in Pool) page.ClearCallbacks();
        CloseCallback = null;
    }

    /// <summary>The first page not on show, else a fresh clone of the source page.</summary>
    public Page Choice() => _pages.Get(page => !page.isShow, InitializeTarget);

    public void InitializeTarget(Page page)
    {
        page.Transform.SetParent(_pageRoot, worldPositionStays: false);
        // A clone made after Setup was not in the pool when Setup bound its pages, so it gets its
        // callbacks here.
        Bind(page);
    }

    private void Bind(Page page)
    {
        // Assigned rather than added, so binding a page again does not make one tap turn two
        // pages.
        page.OnBackEvent = OnBack;
        page.OnNextEvent = OnNext;
    }
}

/// <summary>The leaflet's pages, cloned from the source page the scene names.</summary>
[Serializable]
public sealed class PagePooler : Vorel.Pooler.BehaviourPooler<Page>;
