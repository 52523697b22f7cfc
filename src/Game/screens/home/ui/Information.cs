using System.Globalization;
using Api;
using Platform;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI;

/// <summary>A server picture with a link and a days-left badge; a tap routes the link, closing the information panel first for a screen link.</summary>
public sealed class ZovoBanner : Behaviour
{
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private GameObject _loadIcon = null!;
    [SerializeField, Required] private Text _dateText = null!;
    [SerializeField, Required] private Button _button = null!;

    private string? _imageUrl;

    public string? LinkTo { get; private set; }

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
        _dateText.Value = restDay > 0 ? string.Create(CultureInfo.InvariantCulture, $"あと{restDay}日") : "";
        _dateText.GameObject.SetActive(false);
    }

    public void OnClick()
    {
        if (string.IsNullOrEmpty(LinkTo)) return;
        if (LinkTo.StartsWith("Scene,", StringComparison.Ordinal)) HomeManager.Front?.Information.BtnClose();
        Vorel.LinkTo.LinkManager.Action(LinkTo);
        HomeSound.PlaySe(HomeSound.TapNextSe);
    }

    protected override void Update()
    {
        if (_image.Texture is not null || string.IsNullOrEmpty(_imageUrl)) return;
        if (HomeManager.Asset?.GetBannerImage(_imageUrl).TryGetTexture() is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
        _loadIcon.SetActive(false);
        _dateText.GameObject.SetActive(_dateText.Value.Length > 0);
    }
}

/// <summary>The notice board: a banner, three tabs of entries and the topic index button; closing runs its close action once.</summary>
public sealed class Information : Behaviour
{
    public enum Tab { Topics, Events, Failures }

    [SerializeField, Required] private ZovoBanner _banner = null!;
    [SerializeField, Required] private Button _topicButton = null!;
    [SerializeField, Required] private Button _eventButton = null!;
    [SerializeField, Required] private Button _failureButton = null!;
    [SerializeField, Required] private GameObject _topicAttention = null!;
    [SerializeField, Required] private GameObject _eventAttention = null!;
    [SerializeField, Required] private GameObject _failureAttention = null!;
    [SerializeField, Required] private Button _infoButton = null!;
    [SerializeField, Required] private Button _closeButton = null!;
    [SerializeField, Required] private InfoRow _rowTemplate = null!;

    private readonly List<InfoRow> _rows = [];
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
    public IReadOnlyList<InfoRow> Rows => _rows;
    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake()
    {
        _topicButton.OnClick.AddListener(() => SetTab(Tab.Topics));
        _eventButton.OnClick.AddListener(() => SetTab(Tab.Events));
        _failureButton.OnClick.AddListener(() => SetTab(Tab.Failures));
        _infoButton.OnClick.AddListener(BtnInfo);
        _closeButton.OnClick.AddListener(BtnClose);
        _rowTemplate.GameObject.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Action? close)
    {
        Displayable = false;
        _onClose = close;
        var banners = HomeManager.Data?.InformationData?.information_banners;
        _banner.SetActive(banners is { Length: > 0 });
        if (banners is { Length: > 0 }) _banner.Setup(banners[0]);
        SetTab(Tab.Topics);
    }

    public void SetTab(Tab tab)
    {
        Selected = tab;
        _infoButton.GameObject.SetActive(tab == Tab.Topics);
        var data = HomeManager.Data?.InformationData;
        SetSelected(_topicButton, tab == Tab.Topics);
        SetSelected(_eventButton, tab == Tab.Events);
        SetSelected(_failureButton, tab == Tab.Failures);
        var record = tab switch { Tab.Topics => data?.topics_information_tab, Tab.Events => data?.event_information_tab, _ => data?.trouble_information_tab };
        // A reply without this tab's record leaves the list as it was.
        if (record is null) Log.Warning($"Information tab {tab} missing from the reply");
        else ShowEntries(record.information ?? []);
        _topicAttention.SetActive(data?.topics_information_tab?.show_attention == true);
        _eventAttention.SetActive(data?.event_information_tab?.show_attention == true);
        _failureAttention.SetActive(data?.trouble_information_tab?.show_attention == true);
    }

    private static void SetSelected(Button button, bool selected)
    {
        if (button.GetComponent<Image>() is { } image) image.Color = selected ? new Color(0.93f, 0.72f, 0.3f, 1) : new Color(0.3f, 0.3f, 0.36f, 1);
    }

    private void ShowEntries(Model.Information[] entries)
    {
        var count = Math.Max(1, entries.Length);
        while (_rows.Count < count)
        {
            var row = Instantiate(_rowTemplate, _rowTemplate.Transform.Parent);
            row.GameObject.Name = "Row" + _rows.Count.ToString(CultureInfo.InvariantCulture);
            _rows.Add(row);
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            _rows[i].GameObject.SetActive(i < count);
            if (i < count) _rows[i].Setup(entries.Length == 0 ? null : entries[i]);
        }
    }

    public static void BtnInfo() => ApiCall.GenerateTopicUrl("", Replies.Handle<Model.Url>(url => VorelUtil.OpenURL(url.url), static () => { }));

    /// <summary>Closes the panel and reports it once; does nothing while the panel is not shown.</summary>
    public void BtnClose()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}

/// <summary>One information entry (or the placeholder of an empty tab): marks, text, date and its link.</summary>
public sealed class InfoRow : Behaviour
{
    public const string EmptyText = "現在お知らせはありません";

    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Text _time = null!;
    [SerializeField, Required] private GameObject _newIcon = null!;
    [SerializeField, Required] private Button _button = null!;

    public Model.Information? Info { get; private set; }
    public string Message => _message.Value;

    protected override void Awake() => _button.OnClick.AddListener(LinkTo);

    public void Setup(Model.Information? info)
    {
        Info = info;
        _message.Value = info is null ? EmptyText : info.text ?? "";
        _time.Value = info?.time ?? "";
        _newIcon.SetActive(info is { is_new: true } or { updated: true });
    }

    /// <summary>A picture-only entry closes the panel before a screen link; a text entry leaves it open.</summary>
    public void LinkTo()
    {
        if (string.IsNullOrEmpty(Info?.link_to)) return;
        if (string.IsNullOrEmpty(Info.text) && Info.link_to.StartsWith("Scene,", StringComparison.Ordinal)) HomeManager.Front?.Information.BtnClose();
        Vorel.LinkTo.LinkManager.Action(Info.link_to);
    }
}
