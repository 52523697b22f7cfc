using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace ComicReader.UI;

/// <summary>The reader's canvas: backdrop, page scroller, the two menus and a blocker for the fades.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private PageScroll _pageScroll = null!;
    [SerializeField, Required] private PageMenu _pageMenu = null!;
    [SerializeField, Required] private EndMenu _endMenu = null!;

    public Background Background => _background;
    public PageScroll PageScroll => _pageScroll;
    public PageMenu PageMenu => _pageMenu;
    public EndMenu EndMenu => _endMenu;
    public bool ReceiverOn => _receiver.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void EnableReceiver(bool value) => _receiver.SetActive(value);

    /// <summary>The reader's own close button (and the back key).</summary>
    public void OnClose() => ComicManager.Close();
}

/// <summary>The backdrop behind the pages.</summary>
public sealed class Background : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private Image _image = null!;

    public float Alpha => _image.Color.A;

    public void SetAlpha(float value) => _image.Color = _image.Color with { A = value };

    public Tween ShowTween() => _image.DOFade(1, FadeSeconds);

    public Tween HideTween() => _image.DOFade(0, FadeSeconds);

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The page scroller: item 0 at the left end holds the last page, so the first page opens at the right end.</summary>
public sealed class PageScroll : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private FixedScrollRect _scroll = null!;
    [SerializeField, Required] private InfiniteScroll _infinite = null!;
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;

    private int _count;

    public float turnPos { get; private set; }
    public FixedScrollRect Scroll => _scroll;
    public InfiniteScroll Infinite => _infinite;
    public bool IsLastPage => ComicManager.State is { PageNumber: 0 };

    protected override void Awake()
    {
        _infinite.OnUpdateItem.AddListener(e => OnUpdateItem(e.Index, e.Item));
        _scroll.OnFixedScroll.AddListener(e => OnPageNumber(e.ItemIndex, e.ListIndex));
    }

    public void Setup(int count)
    {
        _count = count;
        if (ComicManager.State is { } s) s.PageEnded = false;
        turnPos = 0;
        _infinite.Setup(count);
        _scroll.ResetScrollNumber();
        // The first page lies at the right end.
        _scroll.FixedScrollPosition = -Math.Max(0, count - 1);
        _canvasGroup.Alpha = 1;
    }

    public void OnUpdateItem(int num, GameObject obj)
    {
        if (obj.GetComponent<Page>() is { } page) page.Setup(_count - 1 - num);
    }

    public void OnPageNumber(int itemNum, int listNum)
    {
        _ = listNum;
        if (ComicManager.State is not { } s) return;
        s.PageNumber = itemNum;
        if (itemNum == 0) s.PageEnded = true;
    }

    public Tween HideTween() => _canvasGroup.DOFade(0, FadeSeconds);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The menu button: the end menu on the last page, or on any page of a comic read to its end.</summary>
    public void OnMenu()
    {
        if (ComicManager.State is not { } s) return;
        if (s.PageNumber == 0 || StoryData.GetComicState(s.ComicId) == StoryData.State.Finished) ComicManager.UI?.EndMenu.SetActive(true);
    }

    protected override void Update()
    {
        if (_count == 0) return;
        // Pulled beyond the last page and let go: the spring back opens the end menu.
        var p = _scroll.NormalizePosition;
        if (p < 0 && p < turnPos) turnPos = p;
        else if (turnPos < 0 && p > turnPos)
        {
            turnPos = 0;
            ComicManager.UI?.EndMenu.SetActive(true);
        }
    }

    /// <summary>Where a drag past the last page has reached; a test stands in for the finger with it.</summary>
    public void PullTo(float normalized) => _scroll.NormalizePosition = normalized;
}

/// <summary>One recycled page item.</summary>
public sealed class Page : Behaviour
{
    public const float FadeSeconds = 0.2f;

    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private GameObject _loading = null!;

    private Tween? _fade;

    public int index { get; private set; } = -1;
    public bool Loading => _loading.ActiveSelf;
    public RawImage Image => _image;

    private static ComicAsset? Asset => ComicManager.Asset;

    public void Setup(int num)
    {
        _fade?.Kill();
        _loading.SetActive(true);
        _image.Enabled = false;
        _image.Color = new Color(1, 1, 1, 0);
        if (num != index)
        {
            if (index >= 0) Asset?.UnloadPage(index);
            Asset?.LoadPageQueue(num);
            index = num;
        }
        SetImage(false);
    }

    private void SetImage(bool tween)
    {
        if (index < 0 || _image.Enabled) return;
        if (Asset?.GetPage(index) is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
        _image.SetNativeSize();
        _loading.SetActive(false);
        if (tween) _fade = _image.DOFade(1, FadeSeconds);
        else _image.Color = Color.White;
    }

    protected override void Update() => SetImage(true);

    protected override void OnDisable()
    {
        _image.Enabled = false;
        _image.Texture = null;
        if (index >= 0) Asset?.UnloadPage(index);
        index = -1;
        _fade?.Kill();
    }
}

/// <summary>A menu over the pages that closes through its animator's "Hide".</summary>
public abstract class ComicMenu : Behaviour
{
    public const string Close = "close";

    [SerializeField, Required] private Animator _animator = null!;

    private readonly int _closeHash = Animator.StringToHash(Close);

    public AnimatorStateInfo info { get; private set; }
    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value && _animator.IsActiveAndEnabled) _animator.SetBool(_closeHash, false);
    }

    public void CloseMenu()
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool(_closeHash, true);
    }

    protected override void Update()
    {
        if (!_animator.GetBool(_closeHash)) return;
        info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime > 1) GameObject.SetActive(false);
    }
}

/// <summary>The first reading's guide over the pages; a press lets it go.</summary>
public sealed class PageMenu : ComicMenu
{
    public void OnPress(bool down)
    {
        if (!down) CloseMenu();
    }

    /// <summary>Bound to the panel's tap: a tap is a press let go.</summary>
    public void OnRelease() => OnPress(false);
}

/// <summary>The menu at the end of the comic, whose button ends the reader.</summary>
public sealed class EndMenu : ComicMenu
{
    public void CloseComic() => ComicManager.Close();
}
