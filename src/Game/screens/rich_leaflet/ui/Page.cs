using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.External;

namespace RichLeaflet.UI;

/// <summary>One leaflet page; pooled, it slides and fades in from the side it is turned to.</summary>
public sealed class Page : Behaviour
{
    public const float Duration = 0.5f;

    [SerializeField] private float _move = 50f;
    [SerializeField, Required] private GameObject _title = null!;
    [SerializeField, Required] private Text _titleLabel = null!;
    [SerializeField, Required] private Image _img = null!;
    [SerializeField, Required] private Text _labelMessage = null!;
    [SerializeField, Required] private Button _btnBack = null!;
    [SerializeField, Required] private Text _labelBack = null!;
    [SerializeField, Required] private GameObject _iconBack = null!;
    [SerializeField, Required] private Button _btnNext = null!;
    [SerializeField, Required] private Text _labelNext = null!;
    [SerializeField, Required] private GameObject _iconNext = null!;
    [SerializeField, Required] private Text _pageLabel = null!;

    private CanvasGroup? _group;
    private HorizontalLayoutGroup? _layoutBack;
    private HorizontalLayoutGroup? _layoutNext;
    private RectOffset _defaultPaddingBack = new();
    private RectOffset _defaultPaddingNext = new();
    private Tween? _anim;

    public bool isShow { get; private set; }
    public float Move { get => _move; set => _move = value; }

    public System.Action? OnBackEvent { get; set; }
    public System.Action? OnNextEvent { get; set; }

    public string TitleText => _titleLabel.Value;
    public bool TitleShown => _title.ActiveSelf;
    public string MessageText => _labelMessage.Value;
    public string PageText => _pageLabel.Value;
    public bool BackShown => _btnBack.GameObject.ActiveSelf;
    public bool NextShown => _btnNext.GameObject.ActiveSelf;
    /// <summary>The picture named by the page, from the leaflet's bundle.</summary>
    public string Picture { get; private set; } = "";
    public Platform.Rendering.Sprite? PictureShown => _img.GameObject.ActiveSelf ? _img.Sprite : null;

    protected override void Awake() => Bind();

    // Pooled clones start inactive, so they may be set up before their first Awake.
    private void Bind()
    {
        if (_group is not null) return;
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        // A button's layout is optional: without one its label keeps its authored place.
        _layoutBack = _btnBack.GetComponent<HorizontalLayoutGroup>();
        _layoutNext = _btnNext.GetComponent<HorizontalLayoutGroup>();
        _defaultPaddingBack = Copy(_layoutBack?.Padding);
        _defaultPaddingNext = Copy(_layoutNext?.Padding);
        _btnBack.OnClick.AddListener(OnBack);
        _btnNext.OnClick.AddListener(OnNext);
    }

    public void Setup(RichLeafletData.Page data, int nowPage, int maxPage)
    {
        Bind();
        _titleLabel.Value = data.title;
        _title.SetActive(!string.IsNullOrEmpty(data.title));
        Picture = data.img;
        _img.Sprite = data.Image;
        if (data.Image is not null) _img.SetNativeSize();
        _img.GameObject.SetActive(data.Image is not null);
        _labelMessage.Value = data.message;
        BtnSetting(_btnBack.GameObject, _labelBack, _iconBack, _layoutBack, data.back, data.backIconActive, _defaultPaddingBack);
        BtnSetting(_btnNext.GameObject, _labelNext, _iconNext, _layoutNext, data.next, data.nextIconActive, _defaultPaddingNext);
        _pageLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{nowPage}/{maxPage}");
    }

    public RectOffset? BackPadding => _layoutBack?.Padding;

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

    public void ShowNext() => Show(_move);

    public void ShowBack() => Show(-_move);

    public void HideNext() => Hide(-_move);

    public void HideBack() => Hide(_move);

    private void Show(float from)
    {
        Bind();
        KillAnim();
        isShow = true;
        if (_group is not null) _group.Alpha = 0;
        Transform.LocalPosition = new Vector3(from, 0, 0);
        SetActive(true);
        _anim = Play(1, Vector3.Zero, null);
    }

    private void Hide(float to)
    {
        _anim?.Kill();
        _anim = Play(0, new Vector3(to, 0, 0), () =>
        {
            isShow = false;
            SetActive(false);
        });
    }

    private Sequence Play(float alpha, Vector3 position, System.Action? complete)
    {
        var seq = Tweens.Sequence().SetTarget(this);
        if (_group is not null) seq.Append(_group.DOFade(alpha, Duration));
        // Relative to the page root: its resting place is the root itself, wherever the canvas puts it.
        seq.Join(Transform.DOLocalMove(position, Duration));
        if (complete is not null) seq.OnComplete(complete);
        return seq;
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
