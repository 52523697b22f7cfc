using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.External;

namespace RichLeaflet.UI;

/// <summary>The leaflet canvas: fades in and out, shows the skip button and pages through pooled pages.</summary>
public sealed class UICanvas : Behaviour
{
    public const float FadeDuration = 0.2f;

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Button _skip = null!;
    [SerializeField, Required] private Transform _pageRoot = null!;
    [SerializeField, Required] private Page _source = null!;

    private CanvasGroup? group;
    private readonly List<Page> pool = [];
    private int index;
    private RichLeafletData? data;
    private Tween? anim;

    public Page? Showing { get; private set; }
    public int Index => index;
    public bool SkipShown => _skip.GameObject.ActiveSelf;
    public IReadOnlyList<Page> Pool => pool;

    public event System.Action? CloseCallback;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _skip.OnClick.AddListener(OnSkip);
    }

    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _receiver.SetActive(false);
        _source.SetActive(false);
        foreach (var page in pool) page.SetActive(false);
    }

    public void Setup(RichLeafletData leaflet, int viewIndex)
    {
        index = viewIndex;
        data = leaflet;
        _skip.GameObject.SetActive(leaflet.ActiveSkipButton);
        foreach (var page in pool) Bind(page);
    }

    public void ShowUI(System.Action? complete)
    {
        if (group is not null) group.Alpha = 0;
        SetActive(true);
        Fade(1, complete);
    }

    public void HideUI(System.Action? complete) => Fade(0, complete);

    private void Fade(float alpha, System.Action? complete)
    {
        anim?.Kill();
        _receiver.SetActive(false);
        if (group is null)
        {
            complete?.Invoke();
            return;
        }
        anim = group.DOFade(alpha, FadeDuration).SetTarget(this).OnComplete(() => complete?.Invoke());
    }

    public void ShowPage()
    {
        if (data is null || index < 0 || index >= data.pages.Length) return;
        Showing = Choice();
        Showing?.Setup(data.pages[index], index + 1, data.pages.Length);
        Showing?.ShowNext();
    }

    public void HidePage() => Showing?.HideNext();

    public void OnNext()
    {
        if (data is null) return;
        if (index + 1 >= data.pages.Length)
        {
            Close();
            return;
        }
        Showing?.HideNext();
        Showing = Choice();
        index++;
        Showing?.Setup(data.pages[index], index + 1, data.pages.Length);
        Showing?.ShowNext();
    }

    public void OnBack()
    {
        if (data is null || index <= 0) return;
        Showing?.HideBack();
        Showing = Choice();
        index--;
        Showing?.Setup(data.pages[index], index + 1, data.pages.Length);
        Showing?.ShowBack();
    }

    public void OnSkip() => Close();

    // The callback is taken before it runs, so a second close request does nothing.
    private void Close()
    {
        var callback = CloseCallback;
        CloseCallback = null;
        callback?.Invoke();
    }

    public void SetPage(int page)
    {
        if (data is null || data.pages.Length == 0 || page < 0 || page >= data.pages.Length)
        {
            Log.Error("Error SetPage : " + page);
            return;
        }
        index = page;
    }

    public void Clean()
    {
        foreach (var page in pool) page.ClearCallbacks();
        CloseCallback = null;
    }

    /// <summary>The first page not on show, else a fresh clone of the source page.</summary>
    public Page Choice()
    {
        foreach (var page in pool)
            if (!page.isShow) return page;
        var clone = EngineObject.Instantiate(_source, _pageRoot);
        InitializeTarget(clone);
        pool.Add(clone);
        return clone;
    }

    public void InitializeTarget(Page page) => Bind(page);

    private void Bind(Page page)
    {
        page.OnBackEvent = OnBack;
        page.OnNextEvent = OnNext;
    }
}
