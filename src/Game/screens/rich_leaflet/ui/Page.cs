using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Global.UI;
using Vorel;
using Vorel.External;

namespace RichLeaflet.UI;

/// <summary>
/// One leaflet page; pooled, it slides and fades in from the side it is turned to. Its title, picture, message, button
/// row and page number stand in one column (the content frame), so a missing title or a tall picture moves the rest.
/// </summary>
public sealed class Page : Behaviour
{
    public const float Duration = 0.5f;
    /// <summary>Logged once a page has slid in, with its page label (window walks wait on it).</summary>
    public const string ShownLine = "Leaflet page shown: ";

    [SerializeField] private float _move = 50f;
    [SerializeField, Required] private RectTransform _rect = null!;
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private RectTransform _contentFrame = null!;
    [SerializeField, Required] private RectTransform _title = null!;
    [SerializeField, Required] private Text _titleLabel = null!;
    [SerializeField, Required] private LayoutElement _imgRoot = null!;
    [SerializeField, Required] private Image _img = null!;
    [SerializeField, Required] private RectTransform _messageBox = null!;
    [SerializeField, Required] private Text _labelMessage = null!;
    [SerializeField, Required] private RectTransform _bottom = null!;
    [SerializeField, Required] private ButtonEvent _btnBack = null!;
    [SerializeField, Required] private Text _labelBack = null!;
    [SerializeField, Required] private GameObject _iconBack = null!;
    [SerializeField, Required] private HorizontalLayoutGroup _layoutBack = null!;
    [SerializeField, Required] private ButtonEvent _btnNext = null!;
    [SerializeField, Required] private Text _labelNext = null!;
    [SerializeField, Required] private GameObject _iconNext = null!;
    [SerializeField, Required] private HorizontalLayoutGroup _layoutNext = null!;
    [SerializeField, Required] private RectTransform _pageNum = null!;
    [SerializeField, Required] private Text _pageLabel = null!;

    private bool _bound;
    private RectOffset _defaultPaddingBack = new();
    private RectOffset _defaultPaddingNext = new();
    private Tween? _anim;

    public bool isShow { get; private set; }
    public float Move { get => _move; set => _move = value; }

    public System.Action? OnBackEvent { get; set; }
    public System.Action? OnNextEvent { get; set; }

    public string TitleText => _titleLabel.Value;
    public bool TitleShown => _title.GameObject.ActiveSelf;
    public string MessageText => _labelMessage.Value;
    public string PageText => _pageLabel.Value;
    public bool BackShown => _btnBack.GameObject.ActiveSelf;
    public bool NextShown => _btnNext.GameObject.ActiveSelf;
    /// <summary>The picture named by the page, from the leaflet's bundle.</summary>
    public string Picture { get; private set; } = "";
    public Platform.Rendering.Sprite? PictureShown => _img.GameObject.ActiveSelf ? _img.Sprite : null;
    public float PictureMinimumHeight => _imgRoot.MinHeight;
    public RectTransform PictureRect => _img.RectTransform;
    public RectTransform ContentFrame => _contentFrame;
    public float Alpha => _group.Alpha;

    protected override void Awake() => Bind();

    // Pooled clones start inactive, so they may be set up before their first Awake.
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _defaultPaddingBack = Copy(_layoutBack.Padding);
        _defaultPaddingNext = Copy(_layoutNext.Padding);
        _btnBack.OnClick.AddListener(OnBack);
        _btnNext.OnClick.AddListener(OnNext);
    }

    public void Setup(RichLeafletData.Page data, int nowPage, int maxPage)
    {
        Bind();
        _titleLabel.Value = data.title;
        _title.GameObject.SetActive(!string.IsNullOrEmpty(data.title));
        LayoutRebuilder.ForceRebuildLayoutImmediate(_title);
        Picture = data.img;
        _img.Sprite = data.Image;
        _img.SetNativeSize();
        // A picture the bundle lacks leaves its place empty rather than a blank box.
        _img.GameObject.SetActive(data.Image is not null);
        _imgRoot.MinHeight = data.Image?.Rect.Height ?? 0;
        _labelMessage.Value = data.message;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_messageBox);
        BtnSetting(_btnBack.GameObject, _labelBack, _iconBack, _layoutBack, data.back, data.backIconActive, _defaultPaddingBack);
        BtnSetting(_btnNext.GameObject, _labelNext, _iconNext, _layoutNext, data.next, data.nextIconActive, _defaultPaddingNext);
        _pageLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{nowPage}/{maxPage}");
        foreach (var rect in (ReadOnlySpan<RectTransform>)[_pageLabel.RectTransform, _pageNum, _bottom]) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    public RectOffset BackPadding => _layoutBack.Padding;

    /// <summary>Without its icon a button's label is centred: equal side paddings, the smaller of the two.</summary>
    public static void BtnSetting(GameObject? btn, Text? label, GameObject? icon, HorizontalLayoutGroup? layout,
        string labelText, bool iconActive, RectOffset defaultOffset)
    {
        if (label is not null) label.Value = labelText;
        btn?.SetActive(!string.IsNullOrEmpty(labelText));
        icon?.SetActive(iconActive);
        if (layout is null) return;
        var p = layout.Padding;
        var side = Math.Min(p.Left, p.Right);
        layout.Padding = iconActive ? Copy(defaultOffset) : new RectOffset(side, side, p.Top, p.Bottom);
    }

    private static RectOffset Copy(RectOffset? p) => p is null ? new() : new RectOffset(p.Left, p.Right, p.Top, p.Bottom);

    public void ShowNext()
    {
        Show(_move);
        // Inner rows first, so the column sees their final sizes; the buttons' touch areas then follow their new sizes.
        foreach (var rect in (ReadOnlySpan<RectTransform>)[_btnBack.GameObject.RectTransform!, _btnNext.GameObject.RectTransform!, _bottom, _messageBox, _contentFrame, _rect])
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        _btnBack.RefreshWidgetAndColliderSize();
        _btnNext.RefreshWidgetAndColliderSize();
        Play(1, Vector3.Zero, () => Log.Debug(ShownLine + PageText));
    }

    public void ShowBack()
    {
        Show(-_move);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_rect);
        Play(1, Vector3.Zero, () => Log.Debug(ShownLine + PageText));
    }

    public void HideNext() => Hide(-_move);

    public void HideBack() => Hide(_move);

    private void Show(float from)
    {
        Bind();
        KillAnim();
        isShow = true;
        _group.Alpha = 0;
        Transform.LocalPosition = new Vector3(from, 0, 0);
        SetActive(true);
    }

    private void Hide(float to)
    {
        _anim?.Kill();
        Play(0, new Vector3(to, 0, 0), () =>
        {
            isShow = false;
            SetActive(false);
        });
    }

    private void Play(float alpha, Vector3 position, System.Action? complete)
    {
        var seq = Tweens.Sequence().SetTarget(this);
        seq.Append(_group.DOFade(alpha, Duration));
        // Relative to the page root, which the canvas keeps at the screen's centre: her resting place is the root itself.
        seq.Join(Transform.DOLocalMove(position, Duration));
        seq.OnComplete(() =>
        {
            _anim = null;
            complete?.Invoke();
        });
        _anim = seq;
    }

    public void KillAnim()
    {
        _anim?.Kill();
        _anim = null;
        isShow = false;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void ClearCallbacks()
    {
        OnBackEvent = null;
        OnNextEvent = null;
    }

    public void OnBack() => OnBackEvent?.Invoke();

    public void OnNext() => OnNextEvent?.Invoke();
}
