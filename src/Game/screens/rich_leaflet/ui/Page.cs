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

    [SerializeField] private float move = 50f;

    private CanvasGroup? group;
    private GameObject? title;
    private Text? titleLabel;
    private Image? img;
    private Text? labelMessage;
    private GameObject? btnBack;
    private Text? labelBack;
    private GameObject? iconBack;
    private GameObject? btnNext;
    private Text? labelNext;
    private GameObject? iconNext;
    private Text? pageLabel;
    private HorizontalLayoutGroup? layoutBack;
    private HorizontalLayoutGroup? layoutNext;
    private RectOffset defaultPaddingBack = new();
    private RectOffset defaultPaddingNext = new();
    private Tween? anim;

    public bool isShow { get; private set; }
    public float Move { get => move; set => move = value; }

    public System.Action? OnBackEvent { get; set; }
    public System.Action? OnNextEvent { get; set; }

    public string TitleText => titleLabel?.Value ?? "";
    public bool TitleShown => title?.ActiveSelf ?? false;
    public string MessageText => labelMessage?.Value ?? "";
    public string PageText => pageLabel?.Value ?? "";
    public bool BackShown => btnBack?.ActiveSelf ?? false;
    public bool NextShown => btnNext?.ActiveSelf ?? false;
    /// <summary>The picture named by the page (pictures come with the leaflet bundles, not built yet).</summary>
    public string Picture { get; private set; } = "";

    protected override void Awake() => Bind();

    // Pooled clones start inactive, so they may be set up before their first Awake.
    private void Bind()
    {
        if (group is not null) return;
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        title = SceneLookup.Child(Transform, "Title");
        titleLabel = SceneLookup.Find<Text>(Transform, "Title/Label");
        img = SceneLookup.Find<Image>(Transform, "Image");
        labelMessage = SceneLookup.Find<Text>(Transform, "Message/Label");
        btnBack = SceneLookup.Child(Transform, "Bottom/Back");
        labelBack = SceneLookup.Find<Text>(Transform, "Bottom/Back/Label");
        iconBack = SceneLookup.Child(Transform, "Bottom/Back/Icon");
        btnNext = SceneLookup.Child(Transform, "Bottom/Next");
        labelNext = SceneLookup.Find<Text>(Transform, "Bottom/Next/Label");
        iconNext = SceneLookup.Child(Transform, "Bottom/Next/Icon");
        pageLabel = SceneLookup.Find<Text>(Transform, "PageNum/Label");
        layoutBack = btnBack?.GetComponent<HorizontalLayoutGroup>();
        layoutNext = btnNext?.GetComponent<HorizontalLayoutGroup>();
        defaultPaddingBack = Copy(layoutBack?.Padding);
        defaultPaddingNext = Copy(layoutNext?.Padding);
        FrontButton.Bind(Transform, "Bottom/Back", OnBack);
        FrontButton.Bind(Transform, "Bottom/Next", OnNext);
    }

    public void Setup(RichLeafletData.Page data, int nowPage, int maxPage)
    {
        Bind();
        if (titleLabel is not null) titleLabel.Value = data.title;
        title?.SetActive(!string.IsNullOrEmpty(data.title));
        Picture = data.img;
        img?.GameObject.SetActive(img.Sprite is not null);
        if (labelMessage is not null) labelMessage.Value = data.message;
        BtnSetting(btnBack, labelBack, iconBack, layoutBack, data.back, data.backIconActive, defaultPaddingBack);
        BtnSetting(btnNext, labelNext, iconNext, layoutNext, data.next, data.nextIconActive, defaultPaddingNext);
        if (pageLabel is not null) pageLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{nowPage}/{maxPage}");
    }

    public RectOffset? BackPadding => layoutBack?.Padding;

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

    public void ShowNext() => Show(move);

    public void ShowBack() => Show(-move);

    public void HideNext() => Hide(-move);

    public void HideBack() => Hide(move);

    private void Show(float from)
    {
        Bind();
        KillAnim();
        isShow = true;
        if (group is not null) group.Alpha = 0;
        Transform.LocalPosition = new Vector3(from, 0, 0);
        SetActive(true);
        anim = Play(1, Vector3.Zero, null);
    }

    private void Hide(float to)
    {
        anim?.Kill();
        anim = Play(0, new Vector3(to, 0, 0), () =>
        {
            isShow = false;
            SetActive(false);
        });
    }

    private Sequence Play(float alpha, Vector3 position, System.Action? complete)
    {
        var seq = Tweens.Sequence().SetTarget(this);
        if (group is not null) seq.Append(group.DOFade(alpha, Duration));
        // Relative to the page root: its resting place is the root itself, wherever the canvas puts it.
        seq.Join(Transform.DOLocalMove(position, Duration));
        if (complete is not null) seq.OnComplete(complete);
        return seq;
    }

    public void KillAnim()
    {
        anim?.Kill();
        anim = null;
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
