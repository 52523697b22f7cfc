using System.Globalization;
using Api;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI;

/// <summary>A server picture with a link and a days-left badge; a tap routes the link, closing the information panel first for a screen link.</summary>
public sealed partial class ZovoBanner : Behaviour
{
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private GameObject _loadIcon = null!;
    [SerializeField, Required] private Image _dateImage = null!;
    [SerializeField, Required] private Button _button = null!;

    private string? _imageUrl;

    public string? LinkTo { get; private set; }
    public bool HasPicture => _image.Enabled && _image.Texture is not null;

    protected override void Awake() => _button.OnClick.AddListener(OnClick);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.Banner banner) => Setup(banner.image_url, banner.link_to, banner.rest_day);

    public void Setup(Model.InformationBanner banner) => Setup(banner.image_url, banner.link_to, banner.rest_day);

    private void Setup(string? url, string? link, int restDay)
    {
        _imageUrl = url;
        LinkTo = link;
        _image.Texture = null;
        _image.Enabled = false;
        _loadIcon.SetActive(!string.IsNullOrEmpty(url));
        SetDate(restDay);
        // The badge waits for the picture.
        _dateImage.Enabled = false;
    }

    public void SetDate(int date) => PickDate(_dateImage, date);

    public Image DateImage => _dateImage;

    /// <summary>The days-left badge: the first badge sprite whose name ends in "_" and the count; none shows no badge.</summary>
    public static void PickDate(Image dateImage, int date)
    {
        var suffix = "_" + date.ToString(CultureInfo.InvariantCulture);
        var sprite = (HomeManager.Asset?.DateSprites ?? []).FirstOrDefault(s => s is not null && s.Name.EndsWith(suffix, StringComparison.Ordinal));
        dateImage.Sprite = sprite;
        dateImage.GameObject.SetActive(sprite is not null);
    }

    public void OnClick()
    {
        if (string.IsNullOrEmpty(LinkTo)) return;
        if (LinkTo.StartsWith("Scene,", StringComparison.Ordinal)) HomeManager.Front?.Information.BtnClose();
        LinkEvent(LinkTo, null);
        HomeSound.PlaySe(HomeSound.TapNextSe);
    }

    protected override void Update()
    {
        if (_image.Texture is not null || string.IsNullOrEmpty(_imageUrl)) return;
        if (HomeManager.Asset?.GetBannerImage(_imageUrl).TryGetTexture() is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
        _loadIcon.SetActive(false);
        _image.SetNativeSize();
        if (_dateImage.Sprite is not null)
        {
            _dateImage.Enabled = true;
            _dateImage.SetSpriteSize();
        }
    }
}

/// <summary>
/// The information panel's banner carousel: every information banner on a looping strip, page dots from two banners
/// on, and a move to the next banner every five seconds of real time unless the player has just dragged it.
/// </summary>
public sealed class InfoScroll : Behaviour
{
    [SerializeField, Required] private FixedScrollRect _scrollRect = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollPoint _scrollPosition = null!;

    private Model.InformationBanner[] _banners = [];
    private double _scrollTime;

    public IReadOnlyList<Model.InformationBanner> Banners => _banners;
    public FixedScrollPoint Points => _scrollPosition;
    public int Current => _scrollRect.FixedScrollPosition;

    protected override void Awake() => _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateImage(u.Index, u.Item));

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.InformationBanner[]? banners)
    {
        _banners = [.. (banners ?? []).Where(b => b is not null)];
        var n = _banners.Length;
        _infiniteScroll.Setup(n);
        _scrollPosition.SetActive(n > 1);
        if (n > 1) _scrollPosition.Setup(n);
        _scrollRect.FixedScrollPosition = 0;
        // The first banner lights its dot even when the carousel was already there.
        _scrollRect.ResetScrollNumber();
        _scrollTime = Time.RealtimeSinceStartup + HomeMenu.ScrollWaitTime;
    }

    public void OnUpdateImage(int num, GameObject obj)
    {
        if (_banners.Length > 0 && obj.GetComponent<ZovoBanner>() is { } banner) banner.Setup(_banners[InfiniteScroll.Wrap(num, _banners.Length)]);
    }

    protected override void Update()
    {
        if (!_scrollPosition.GameObject.ActiveSelf) return;
        var now = Time.RealtimeSinceStartup;
        if (_scrollRect.IsDrag) _scrollTime = now + HomeMenu.ScrollWaitTime;
        if (_scrollTime >= now) return;
        _scrollTime = now + HomeMenu.ScrollWaitTime;
        _scrollRect.MoveNext();
    }
}

/// <summary>The notice board: a banner, three tabs of entries and the topic index button; closing runs its close action once.</summary>
public sealed class Information : HomeWidget
{
    public enum Tab { Topics, Events, Failures }

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private InfoScroll _infoScroll = null!;
    [SerializeField, Required] private Button _topicButton = null!;
    [SerializeField, Required] private Button _eventButton = null!;
    [SerializeField, Required] private Button _failureButton = null!;
    [SerializeField, Required] private GameObject _topicAttention = null!;
    [SerializeField, Required] private GameObject _eventAttention = null!;
    [SerializeField, Required] private GameObject _failureAttention = null!;
    [SerializeField, Required] private Button _infoButton = null!;
    [SerializeField, Required] private Button _closeButton = null!;
    [SerializeField, Required] private InfoList _infoList = null!;

    private Action? _onClose;

    private sealed class RunState { public bool Displayable; }
    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>Open by itself at the next home start even without news; the title's start sets it from the every-start option.</summary>
    public static bool Displayable
    {
        get => Run.Value.Displayable;
        set => Run.Value.Displayable = value;
    }

    public Tab Selected { get; private set; }
    public InfoList List => _infoList;
    public InfoScroll Scroll => _infoScroll;
    public bool IsOpen => GameObject.ActiveSelf;
    public bool IsClosing => _animator.IsActiveAndEnabled && _animator.GetBool(IsCloseParameter);

    protected override void Awake()
    {
        _topicButton.OnClick.AddListener(() => SetTab(Tab.Topics));
        _eventButton.OnClick.AddListener(() => SetTab(Tab.Events));
        _failureButton.OnClick.AddListener(() => SetTab(Tab.Failures));
        _infoButton.OnClick.AddListener(BtnInfo);
        _closeButton.OnClick.AddListener(BtnClose);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Action? close)
    {
        Displayable = false;
        _onClose = close;
        var banners = Data?.InformationData?.information_banners;
        _infoScroll.SetActive(banners is { Length: > 0 });
        if (banners is { Length: > 0 }) _infoScroll.Setup(banners);
        SetTab(Tab.Topics);
    }

    public void SetTab(Tab tab)
    {
        Selected = tab;
        _infoButton.GameObject.SetActive(tab == Tab.Topics);
        var data = Data?.InformationData;
        SetSelected(_topicButton, HomeAsset.InfoTabNames[0], tab == Tab.Topics);
        SetSelected(_eventButton, HomeAsset.InfoTabNames[1], tab == Tab.Events);
        SetSelected(_failureButton, HomeAsset.InfoTabNames[2], tab == Tab.Failures);
        var record = tab switch { Tab.Topics => data?.topics_information_tab, Tab.Events => data?.event_information_tab, _ => data?.trouble_information_tab };
        // A reply without this tab's record leaves the list as it was.
        if (record is null) Log.Warning($"Information tab {tab} missing from the reply");
        else _infoList.Setup([.. (record.information ?? []).Where(i => i is not null)]);
        _topicAttention.SetActive(data?.topics_information_tab?.show_attention == true);
        _eventAttention.SetActive(data?.event_information_tab?.show_attention == true);
        _failureAttention.SetActive(data?.trouble_information_tab?.show_attention == true);
    }

    // A tab is its button picture and its label picture, each in the look of its state; the label at its own size.
    private void SetSelected(Button button, string tab, bool selected)
    {
        var state = selected ? "_1" : "_0";
        if (Asset is not { } asset) return;
        if (button.GetComponent<Image>() is { } image && asset.InfoTabSprite("tab_" + tab + state) is { } picture)
        {
            image.Sprite = picture;
            image.Color = Color.White;
        }
        if (button.Transform.Find(TabLabel)?.GameObject.GetComponent<Image>() is { } label && asset.InfoTabSprite("label_" + tab + state) is { } text)
        {
            label.Sprite = text;
            label.SetNativeSize();
        }
    }

    public const string TabLabel = "LabelPicture";

    public static void BtnInfo() => ApiCall.GenerateTopicUrl("", Replies.Handle<Model.Url>(url => VorelUtil.OpenURL(url.url), static () => { }));

    /// <summary>Starts the closing animation; does nothing while the panel is not shown.</summary>
    public void BtnClose()
    {
        if (_animator.IsActiveAndEnabled && _animator.GameObject.ActiveInHierarchy) _animator.SetBool(IsCloseParameter, true);
    }

    public const string IsCloseParameter = "IsClose";

    /// <summary>Once "Hide" has played out the panel hides itself and reports its close once.</summary>
    protected override void Update()
    {
        if (!BonusAnim.IsState(_animator, "Hide", true)) return;
        GameObject.SetActive(false);
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}

/// <summary>What every information entry widget does with its entry.</summary>
#pragma warning disable CA1715 // the game's own name for it
public interface InfoInterface
#pragma warning restore CA1715
{
    void Setup(Model.Information info);
}

/// <summary>
/// The information entries as a recycling list: a text row, a picture-only row or a picture with text, by the entry's
/// fields, and one placeholder row for an empty tab. A picture that arrives at another height rebuilds the list.
/// </summary>
public sealed class InfoList : Behaviour, IContentFiller
{
    public const int Placeholder = 0, Message = 1, Banner = 2, Thumbnail = 3;

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject[] _items = null!;

    private Model.Information[] _informations = [];
    private bool _refresh;

    public IReadOnlyList<Model.Information> Informations => _informations;

    /// <summary>The rows alive in the list, top to bottom, as their widgets.</summary>
    public IEnumerable<GameObject> Rows => _scrollRect.Content is { } content
        ? content.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject)
        : [];

    protected override void Awake()
    {
        foreach (var item in _items) item.SetActive(false);
    }

    public void Setup(Model.Information[] entries)
    {
        _informations = entries;
        _scrollRect.StopMovement();
        _scrollRect.RefreshContent();
        if (_scrollRect.Content is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void RefreshList() => _refresh = true;

    protected override void Update()
    {
        if (!_refresh) return;
        _refresh = false;
        _scrollRect.RefreshContent();
    }

    public int GetItemCount() => Math.Max(1, _informations.Length);

    public int GetItemType(int index) => _informations.Length == 0 ? Placeholder : ItemType(_informations[index]);

    public static int ItemType(Model.Information info) =>
        string.IsNullOrEmpty(info.image_url) ? Message : string.IsNullOrEmpty(info.text) ? Banner : Thumbnail;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _scrollRect.InstantiateContent(_items[itemType]);
        // Named apart from the hidden templates beside them, and by the entry it shows among those of its kind (the first
        // without a number), whichever recycled row shows it.
        var nth = 0;
        for (var i = 0; i < index && i < _informations.Length; i++)
            if (ItemType(_informations[i]) == itemType) nth++;
        obj.Name = _items[itemType].Name + "Row" + (nth > 0 ? nth.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        if (itemType > Placeholder && index < _informations.Length) obj.GetComponent<InfoInterface>()?.Setup(_informations[index]);
        return obj;
    }
}

/// <summary>The marks an entry shows in its corner: updated, new (its badge) and its category's badge.</summary>
internal static class InfoMarks
{
    public static void Set(Model.Information info, GameObject iconLayout, GameObject updateIcon, Image newIcon, Image categoryIcon)
    {
        var category = !string.IsNullOrEmpty(info.category);
        iconLayout.SetActive(info.updated || info.is_new || category);
        updateIcon.SetActive(info.updated);
        newIcon.GameObject.SetActive(info.is_new);
        if (info.is_new) newIcon.Sprite = HomeManager.Asset?.GetTopicCategory(HomeAsset.NewCategory);
        categoryIcon.GameObject.SetActive(category);
        if (category) categoryIcon.Sprite = HomeManager.Asset?.GetTopicCategory(info.category);
    }

    public static void Time(Model.Information info, Text time, GameObject border, GameObject timeLayout)
    {
        var has = !string.IsNullOrEmpty(info.time);
        border.SetActive(has);
        timeLayout.SetActive(has);
        if (has) time.Value = info.time!;
    }

    /// <summary>A picture entry's picture once the home screen holds it; null while it is still on its way.</summary>
    public static Texture2D? Arrived(RawImage image, string? url) =>
        image.Texture is not null || string.IsNullOrEmpty(url) ? null : HomeManager.Asset?.GetBannerImage(url).TryGetTexture();

    public static void Link(Model.Information? info, bool closeFirst)
    {
        if (string.IsNullOrEmpty(info?.link_to)) return;
        if (closeFirst && info.link_to.StartsWith("Scene,", StringComparison.Ordinal)) HomeManager.Front?.Information.BtnClose();
        ZovoBanner.LinkEvent(info.link_to, null);
    }

    public static void Height(GameObject row, float height)
    {
        var rt = (RectTransform)row.Transform;
        rt.SizeDelta = rt.SizeDelta with { Y = height };
    }
}

/// <summary>What the three entry rows share: the entry, its corner marks and the row's button.</summary>
public abstract class InfoEntry : Behaviour, InfoInterface
{
    [SerializeField, Required] private GameObject _iconLayout = null!;
    [SerializeField, Required] private GameObject _updateIcon = null!;
    [SerializeField, Required] private Image _newIcon = null!;
    [SerializeField, Required] private Image _categoryIcon = null!;
    [SerializeField, Required] private Button _button = null!;

    public Model.Information? Info { get; private set; }

    protected override void Awake() => _button.OnClick.AddListener(LinkTo);

    protected void SetMarks(Model.Information info)
    {
        Info = info;
        InfoMarks.Set(info, _iconLayout, _updateIcon, _newIcon, _categoryIcon);
    }

    public abstract void Setup(Model.Information info);

    public abstract void LinkTo();
}

/// <summary>A text entry: its message, its date and its marks.</summary>
public sealed class InfoMessage : InfoEntry
{
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Text _time = null!;
    [SerializeField, Required] private GameObject _border = null!;
    [SerializeField, Required] private GameObject _timeLayout = null!;

    public string Message => _message.Value;


    public override void Setup(Model.Information info)
    {
        SetMarks(info);
        _message.Value = info.text ?? "";
        InfoMarks.Time(info, _time, _border, _timeLayout);
    }

    /// <summary>A text entry's screen link leaves the panel open.</summary>
    public override void LinkTo() => InfoMarks.Link(Info, closeFirst: false);
}

/// <summary>A picture-only entry: the picture at its own size, its days-left badge and its marks.</summary>
public sealed class InfoBanner : InfoEntry
{
    public const float DefaultWidth = 440, DefaultHeight = 88, Margin = 12;

    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private GameObject _loadIcon = null!;
    [SerializeField, Required] private Image _dateImage = null!;

    public string Message => Info?.image_url ?? "";
    public bool HasPicture => _image.Enabled && _image.Texture is not null;


    public override void Setup(Model.Information info)
    {
        SetMarks(info);
        _image.Enabled = false;
        _image.Texture = null;
        ZovoBanner.PickDate(_dateImage, info.rest_day);
        _dateImage.Enabled = false;
        var size = HomeManager.Asset?.GetBannerSize(info.image_url) ?? default;
        _image.RectTransform.SizeDelta = new System.Numerics.Vector2(size.X > 0 ? size.X : DefaultWidth, size.Y > 0 ? size.Y : DefaultHeight);
        InfoMarks.Height(GameObject, _image.RectTransform.SizeDelta.Y + Margin);
        _loadIcon.SetActive(true);
        Update();
    }

    protected override void Update()
    {
        if (InfoMarks.Arrived(_image, Info?.image_url) is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
        _loadIcon.SetActive(false);
        if (_dateImage.Sprite is not null)
        {
            _dateImage.Enabled = true;
            _dateImage.SetNativeSize();
        }
        var height = texture.Height + Margin;
        _image.SetNativeSize();
        if (Math.Abs(((RectTransform)Transform).SizeDelta.Y - height) > 0.5f)
        {
            InfoMarks.Height(GameObject, height);
            HomeManager.Front?.Information.List.RefreshList();
        }
    }

    /// <summary>A screen link closes the panel before the screen changes.</summary>
    public override void LinkTo() => InfoMarks.Link(Info, closeFirst: true);
}

/// <summary>A picture with text: the picture at its own size beside the message, its date and its marks.</summary>
public sealed class InfoThumbnail : InfoEntry
{
    public const float DefaultSize = 100, Margin = 16;

    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private Text _time = null!;
    [SerializeField, Required] private GameObject _border = null!;
    [SerializeField, Required] private GameObject _loadIcon = null!;
    [SerializeField, Required] private GameObject _timeLayout = null!;

    public string Message => _message.Value;
    public bool HasPicture => _image.Enabled && _image.Texture is not null;


    public override void Setup(Model.Information info)
    {
        SetMarks(info);
        _message.Value = info.text ?? "";
        InfoMarks.Time(info, _time, _border, _timeLayout);
        _image.Enabled = false;
        _image.Texture = null;
        var size = HomeManager.Asset?.GetBannerSize(info.image_url) ?? default;
        Fit(size.X > 0 ? size.X : DefaultSize, size.Y > 0 ? size.Y : DefaultSize);
        _loadIcon.SetActive(true);
        Update();
    }

    /// <summary>The picture keeps the row's left part, at most its width; the row grows with its height.</summary>
    private void Fit(float width, float height)
    {
        var scale = Math.Min(1, 200 / width);
        _image.RectTransform.SizeDelta = new System.Numerics.Vector2(width * scale, height * scale);
        InfoMarks.Height(GameObject, Math.Max(90, height * scale + Margin));
    }

    protected override void Update()
    {
        if (InfoMarks.Arrived(_image, Info?.image_url) is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
        _loadIcon.SetActive(false);
        var before = ((RectTransform)Transform).SizeDelta.Y;
        Fit(texture.Width, texture.Height);
        if (Math.Abs(((RectTransform)Transform).SizeDelta.Y - before) > 0.5f) HomeManager.Front?.Information.List.RefreshList();
    }

    public override void LinkTo() => InfoMarks.Link(Info, closeFirst: false);
}
