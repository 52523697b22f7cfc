using System.Globalization;
using System.Text;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>The top: the banner of the schedule in front, its page with the draw buttons, the ticket view and the spell input.</summary>
public sealed class UICanvas : Behaviour
{
    public const float LogoFade = 0.2f;

    [SerializeField, Required] private BannerScroll _bannerScroll = null!;
    [SerializeField, Required] private Text _bannerTitle = null!;
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private RawImage _logo = null!;
    [SerializeField, Required] private RadaduzoItem _item = null!;
    [SerializeField, Required] private Image _singleOff = null!;
    [SerializeField, Required] private Image _multiOff = null!;
    [SerializeField, Required] private InjectorManager _injector = null!;
    [SerializeField, Required] private SpriteInjector _historyIcon = null!;
    [SerializeField, Required] private RectTransform _top = null!;
    [SerializeField, Required] private Text _header = null!;
    [SerializeField, Required] private GameObject _headerImage = null!;
    [SerializeField, Required] private Button _leafletButton = null!;
    [SerializeField, Required] private GameObject _limitFlame = null!;
    [SerializeField, Required] private Text _restCount = null!;
    [SerializeField, Required] private GameObject _singleDailySale = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _diamonds = null!;
    [SerializeField, Required] private Button _single = null!;
    [SerializeField, Required] private Text _singleLot = null!;
    [SerializeField, Required] private Text _singlePrice = null!;
    [SerializeField, Required] private Button _multi = null!;
    [SerializeField, Required] private Text _multiLot = null!;
    [SerializeField, Required] private Text _multiPrice = null!;
    [SerializeField, Required] private Image _singleItemIcon = null!;
    [SerializeField, Required] private Image _multiItemIcon = null!;
    [SerializeField, Required] private GameObject _buttonSpace = null!;
    [SerializeField, Required] private Button _ticket = null!;
    [SerializeField, Required] private Button _spell = null!;
    [SerializeField, Required] private Button _info = null!;
    [SerializeField, Required] private Button _historyButton = null!;
    [SerializeField, Required] private Text _historyLabel = null!;
    [SerializeField, Required] private RectTransform _middleLine = null!;
    [SerializeField, Required] private Button _modelLayoutHistoryButton = null!;
    [SerializeField, Required] private Text _modelLayoutHistoryLabel = null!;
    [SerializeField, Required] private SpriteInjector _modelLayoutHistoryIcon = null!;
    [SerializeField, Required] private Button _modelViewer = null!;
    [SerializeField, Required] private GameObject _modelViewerAttention = null!;
    [SerializeField, Required] private TicketShow _ticketShow = null!;
    [SerializeField, Required] private SpellInput _spellInput = null!;
    [SerializeField, Required] private SpellList _spellList = null!;
    [SerializeField, Required] private Slideshow _slideshow = null!;
    [SerializeField, Required] private Button _topic = null!;
    [SerializeField, Required] private External.TutorialRadaduzo _tutorial = null!;
    [SerializeField, Required] private Button _panelCurrent = null!;
    [SerializeField, Required] private Button _panelList = null!;
    [SerializeField, Required] private GameObject _panelNotice = null!;
    [SerializeField, Required] private Text _panelCount = null!;

    private Model.GachaTopElement? _element;
    private DrawButtonLook _singleLook = null!, _multiLook = null!;
    private IVorelImage? _logoTexture;
    private Tween? _logoFade;
    private GachaRules.Taboo _singleTaboo, _multiTaboo;
    private int _singleId, _multiId;
    private readonly Leaflet.Data _leaflet = new();

    private static RadaduzoFSM? Fsm => RadaduzoManager.State;

    public Model.GachaTopElement? Element => _element;

    protected override void Awake()
    {
        _singleLook = new DrawButtonLook(_single.GetComponent<Image>()!, _singleOff, _singleLot, _singlePrice, _singleItemIcon);
        _multiLook = new DrawButtonLook(_multi.GetComponent<Image>()!, _multiOff, _multiLot, _multiPrice, _multiItemIcon);
        _bannerScroll.Selected += e => _bannerTitle.Value = e.frame_header ?? "";
        _single.OnClick.AddListener(() => Draw(_singleId));
        _multi.OnClick.AddListener(() => Draw(_multiId));
        _single.OnTaboo.AddListener(() => SceneFront.TryShowWarn(Message.FloatingError(GachaRules.TabooWarning(_singleTaboo))));
        _multi.OnTaboo.AddListener(() => SceneFront.TryShowWarn(Message.FloatingError(GachaRules.TabooWarning(_multiTaboo))));
        _ticket.OnClick.AddListener(() => { if (Fsm is { } f) f.TicketItemId = -1; });
        _ticket.OnTaboo.AddListener(() => SceneFront.TryShowWarn(Message.FloatingError("ticket_short")));
        _spell.OnClick.AddListener(() =>
        {
            MenuVoice.Play(MenuVoice.MENU_SPELL);
            if (Fsm is { } f) f.SerialPage = 1;
        });
        _info.OnClick.AddListener(() => { if (Fsm is { } f && _element is not null) f.GachaDetail = _element.gacha_schedule_id; });
        _leafletButton.OnClick.AddListener(BtnLeaflet);
        _historyButton.OnClick.AddListener(OnHistory);
        _modelLayoutHistoryButton.OnClick.AddListener(OnHistory);
        _modelViewer.OnClick.AddListener(OnClickModelViewer);
        _topic.OnClick.AddListener(OnTopic);
        _panelCurrent.OnClick.AddListener(() => { if (Fsm is { } f && _element is not null) f.GachaPanelCurrent = _element.gacha_schedule_id; });
        _panelList.OnClick.AddListener(() => { if (Fsm is { } f && _element is not null) f.GachaPanelList = _element.gacha_schedule_id; });
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public Slideshow Slideshow => _slideshow;
    public BannerScroll Banners => _bannerScroll;
    public Background Background => _background;
    public RadaduzoItem Item => _item;
    public RawImage Logo => _logo;
    public InjectorManager Injector => _injector;
    public bool SingleOverridden => _singleLook.Overridden;
    public bool MultiOverridden => _multiLook.Overridden;
    public string PanelCountShown => _panelNotice.ActiveSelf ? _panelCount.Value : "";
    public External.TutorialRadaduzo Tutorial => _tutorial;

    public void HidePages()
    {
        _slideshow.Stop();
        ReleaseLogo();
        _tutorial.SetActive(false);
        _topic.GameObject.SetActive(false);
        _top.GameObject.SetActive(false);
        _ticketShow.SetActive(false);
        _spellInput.SetActive(false);
        _spellList.SetActive(false);
    }

    public SpellInput SpellInput => _spellInput;
    public SpellList SpellList => _spellList;

    /// <summary>Puts the schedule of <paramref name="scheduleId"/> in front (the first when none); it reports itself once in place.</summary>
    public void SetupBanners(int scheduleId)
    {
        var elements = RadaduzoManager.Data?.GachaTop?.elements ?? [];
        _bannerScroll.Setup(Array.FindIndex(elements, e => e?.gacha_schedule_id == scheduleId));
    }

    protected override void Update() => StepLogo();

    /// <summary>The logo fades in once its picture is in.</summary>
    private void StepLogo()
    {
        if (_logo.GameObject.ActiveSelf || _logoTexture is not { complete: true }) return;
        _logo.Texture = _logoTexture.texture;
        if (_logo.Texture is null) return;
        _logo.SetNativeSize();
        _logo.Color = _logo.Color with { A = 0 };
        _logo.GameObject.SetActive(true);
        _logoFade = _logo.DOFade(1, LogoFade);
    }

    private void LoadLogo(string? url)
    {
        ReleaseLogo();
        if (string.IsNullOrEmpty(url)) return;
        _logoTexture = AssetLoad.Downloader.TextureLoad(url.ToAssetHttpsURL(), 3, null);
        StepLogo();
    }

    private void ReleaseLogo()
    {
        _logoFade?.Kill();
        _logoFade = null;
        _logoTexture?.Release();
        _logoTexture = null;
        _logo.Texture = null;
        _logo.GameObject.SetActive(false);
    }

    /// <summary>Fills the schedule's page: texts, the draw buttons with their blocks, the ticket or spell button.</summary>
    public void Setup(Model.GachaTopElement element)
    {
        _element = element;
        var type = GachaRules.ParseType(element.gacha_schedule_type);
        var diamonds = RadaduzoManager.Data?.GachaTop?.diamond_amount ?? 0;
        _top.GameObject.SetActive(true);
        _description.Value = element.description ?? "";
        (_leaflet.assetId, _leaflet.title, _leaflet.index) = (element.detail_leaflet_id, element.detail_leaflet_title, element.detail_leaflet_page);
        _leafletButton.GameObject.SetActive(element.detail_leaflet_id > 0);
        _headerImage.SetActive(!string.IsNullOrEmpty(element.frame_header));
        _header.Value = element.frame_header ?? "";
        _limitFlame.SetActive(element.has_draw_limit);
        if (element.has_draw_limit) _restCount.Value = element.rest_count.ToString(CultureInfo.InvariantCulture);
        _diamonds.Value = "所持ダイヤ " + diamonds.ToString("#,0", CultureInfo.InvariantCulture);
        var materialHistory = type is ScheduleType.PaymentMaterial or ScheduleType.Material;
        var historyText = Message.LabelText(materialHistory ? "gacha_history_btn_material" : "gacha_history_btn_weapon");
        _historyLabel.Value = _modelLayoutHistoryLabel.Value = historyText;
        _historyIcon.Setup(materialHistory ? 1 : 0);
        _modelLayoutHistoryIcon.Setup(materialHistory ? 1 : 0);
        if (element.star_jewel_item_quantity is { item_id: > 0 } jewels)
        {
            _item.SetActive(true);
            _item.Setup(jewels, element);
        }
        else _item.SetActive(false);
        LoadLogo(element.title_image_url);
        // A logo carries the schedule's name; the caption stays for a schedule without one.
        _bannerTitle.Value = string.IsNullOrEmpty(element.title_image_url) ? element.frame_header ?? "" : "";
        _background.Setup(element.background_image_url);
        _info.GameObject.SetActive(element.show_detail_popup_button);
        var row = GachaRules.TopButtons(element);
        _modelViewer.GameObject.SetActive(row.ModelViewer);
        _historyButton.GameObject.SetActive(row.History);
        _modelLayoutHistoryButton.GameObject.SetActive(row.ModelLayoutHistory);
        RefreshModelAttention();
        if (_info.GetComponentInChildren<Text>() is { } infoLabel) infoLabel.Value = Message.LabelText(row.InfoKey);
        // The row places its buttons now, so the first frame already shows them where they stay.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_middleLine);
        _panelCurrent.GameObject.SetActive(element.is_panel);
        _panelList.GameObject.SetActive(element.is_panel);
        _panelNotice.SetActive(element.is_panel && element.panel_gacha_sheet_count > 0);
        if (element.is_panel && element.panel_gacha_sheet_count > 0) _panelCount.Value = GachaRules.PanelCountText(element.panel_gacha_sheet_count);
        _topic.GameObject.SetActive(!string.IsNullOrEmpty(element.topic_code));
        if (_topic.GetComponentInChildren<Text>() is { } caption) caption.Value = type == ScheduleType.PaymentMaterial ? "結晶情報" : "魔剣情報";
        _slideshow.Begin(element.gacha_images, (float)element.image_switch_interval);
        PopupDetailLeaflet(element);
        _singleId = _multiId = 0;
        _buttonSpace.SetActive(false);
        foreach (var b in new[] { _single, _multi, _ticket, _spell }) b.GameObject.SetActive(false);
        _singleDailySale.SetActive(false);
        switch (type)
        {
            case ScheduleType.PaymentWeapon or ScheduleType.PaymentMaterial or ScheduleType.Free:
                if (element.single_gacha is { } s)
                {
                    _singleTaboo = SetButton(_single, _singleLot, _singlePrice, element, s, diamonds, out _singleId);
                    _singleDailySale.SetActive(s.daily_sale);
                }
                SetLooks(element);
                if (element.sequential_gacha is { } m) _multiTaboo = SetButton(_multi, _multiLot, _multiPrice, element, m, diamonds, out _multiId);
                _singleLook.SetOff(_single.Taboo);
                _multiLook.SetOff(_multi.Taboo);
                // The pair's backing only under a pair: a lone button stands without it.
                _buttonSpace.SetActive(_single.GameObject.ActiveSelf && _multi.GameObject.ActiveSelf);
                break;
            case ScheduleType.Ticket or ScheduleType.TicketV2:
                _ticket.GameObject.SetActive(true);
                _ticket.Taboo = !element.has_ticket;
                break;
            case ScheduleType.Serial:
                _spell.GameObject.SetActive(true);
                _spell.Taboo = false;
                break;
        }
    }

    /// <summary>
    /// The draw buttons' looks: the single's override set first, then the sequential's, whose normal branch sets both back,
    /// so a single override is undone when the sequential gacha has none.
    /// </summary>
    private void SetLooks(Model.GachaTopElement element)
    {
        var asset = RadaduzoManager.Asset;
        foreach (var (gacha, ten) in new[] { (element.single_gacha, false), (element.sequential_gacha, true) })
        {
            if (gacha is null) continue;
            if (gacha.override_asset_id < 1 || asset is null)
            {
                _singleLook.SetupNormalButton();
                _multiLook.SetupNormalButton();
                continue;
            }
            var set = asset.GetOverrideMenu(gacha.override_asset_id);
            var (look, picture, mask) = ten ? (_multiLook, set.BtnDraw10, set.BtnDraw10Mask) : (_singleLook, set.BtnDraw1, set.BtnDraw1Mask);
            if (picture is null) continue;
            Log.Info((ten ? "override radaduzo btn 10. AssetID:" : "override radaduzo btn 1. AssetID:") + set.AssetID.ToString(CultureInfo.InvariantCulture));
            look.SetupOverrideButton(picture, mask);
        }
    }

    private static GachaRules.Taboo SetButton(Button button, Text lot, Text price, Model.GachaTopElement element, Model.Gacha gacha, int diamonds, out int id)
    {
        id = gacha.id;
        var taboo = GachaRules.DrawTaboo(element, gacha, diamonds);
        button.GameObject.SetActive(true);
        button.Taboo = taboo != GachaRules.Taboo.None;
        lot.Value = GachaRules.LotText(gacha.draw_count);
        // The cost icon beside it says what is paid.
        price.Value = gacha.price.ToString(CultureInfo.InvariantCulture);
        return taboo;
    }

    private static void Draw(int gachaId)
    {
        if (Fsm is not { } f) return;
        f.GachaId = gachaId;
        f.DrawConfirm = true;
    }

    public bool LeafletShown => _leafletButton.GameObject.ActiveSelf;
    public bool HeaderFrameShown => _headerImage.ActiveSelf;
    public string RestCountShown => _limitFlame.ActiveSelf ? _restCount.Value : "";
    public bool DailySaleShown => _singleDailySale.ActiveSelf;
    public bool ButtonSpaceShown => _buttonSpace.ActiveSelf;
    public (bool Single, bool Multi) CostIconsShown => (_singleItemIcon.GameObject.ActiveSelf, _multiItemIcon.GameObject.ActiveSelf);
    public string InfoLabelShown => _info.GetComponentInChildren<Text>()?.Value ?? "";

    /// <summary>The schedule's detail leaflet; the slideshow waits while it is open.</summary>
    public void BtnLeaflet()
    {
        if (SceneFront.Instance is not { } front) return;
        _slideshow.Playing = false;
        _leaflet.closeAction = () =>
        {
            _leaflet.closeAction = null;
            _slideshow.Playing = true;
        };
        front.Leaflet.Show(_leaflet);
    }

    // A schedule that asks for it opens its detail leaflet by itself, once per device.
    private void PopupDetailLeaflet(Model.GachaTopElement element)
    {
        if (element.detail_leaflet is not { id: > 0 } leaflet || !element.auto_popup_detail_leaflet) return;
        if (LeafletData.Subscribed(leaflet.associated_object_id) || SceneFront.Instance is not { } front) return;
        _slideshow.Playing = false;
        front.Leaflet.Show(leaflet.id, leaflet.title ?? "", 0, false, () =>
        {
            LeafletData.Subscribe(leaflet.associated_object_id, true);
            _slideshow.Playing = true;
        });
    }

    public bool ModelViewerShown => _modelViewer.GameObject.ActiveSelf;

    /// <summary>The history button the page shows: the wide one, or the one beside the model button.</summary>
    public Button? HistoryShown => _historyButton.GameObject.ActiveSelf ? _historyButton : _modelLayoutHistoryButton.GameObject.ActiveSelf ? _modelLayoutHistoryButton : null;
    public bool ModelAttentionShown => _modelViewerAttention.ActiveSelf;

    /// <summary>The mark on the model button stays until this device has opened the schedule's models once.</summary>
    public void RefreshModelAttention()
    {
        if (_element is null) return;
        _modelViewerAttention.SetActive(!GachaModelData.Subscribed(_element.gacha_schedule_id));
    }

    private static void OnClickModelViewer()
    {
        if (Fsm is { } f) f.ShowModelViewer = true;
    }

    private void OnHistory()
    {
        if (_element is null) return;
        SceneFront.TryShowLoading(true, true);
        static void Failed() => SceneFront.TryShowLoading(false, true);
        // Only the paid crystal kind opens the crystal history.
        if (GachaRules.ParseType(_element.gacha_schedule_type) == ScheduleType.PaymentMaterial)
            ApiCall.GetMaterialGachaHistory(Replies.Handle<Model.MaterialGachaHistoryResult>(h => { SceneFront.TryShowLoading(false, true); RadaduzoManager.Front?.ShowHistory(h); }, Failed));
        else
            ApiCall.GetWeaponGachaHistory(Replies.Handle<Model.WeaponGachaHistoryResult>(h => { SceneFront.TryShowLoading(false, true); RadaduzoManager.Front?.ShowHistory(h); }, Failed));
    }

    /// <summary>The schedule's topic page: the server names the address, which opens only if it is http or https.</summary>
    private void OnTopic()
    {
        if (string.IsNullOrEmpty(_element?.topic_code)) return;
        ApiCall.GenerateTopicUrl(_element.topic_code, Replies.Handle<Model.Url>(reply =>
        {
            if (GachaRules.IsOpenableUrl(reply.url)) VorelUtil.OpenURL(reply.url);
            else Log.Warning("Topic address not opened: it is not http or https");
        }, static () => { }));
    }

    public TicketShow TicketShow => _ticketShow;

    /// <summary>The view of one ticket; a stack the reply lacks shows as none held.</summary>
    public void ShowTicket(Model.UserItem? stack, int itemId)
    {
        HidePages();
        _ticketShow.SetActive(true);
        _ticketShow.Setup(stack ?? new Model.UserItem { item_id = itemId });
    }

    public void ShowSpellInput()
    {
        HidePages();
        _spellInput.SetActive(true);
    }

    public void ClearSpell() => _spellInput.ClearText();

    public void ShowSpellList()
    {
        HidePages();
        _spellList.SetActive(true);
        _spellList.Setup();
    }
}

/// <summary>The cost confirmation: its answer is delivered once, when its hide animation has finished.</summary>
public sealed class DrawConfirm : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Text _itemQuantity = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;

    private Action<bool>? _onClose;
    private bool _isYes;

    public string Message => _message.Value;
    public string Quantity => _itemQuantity.Value;
    public bool IsActive => GameObject.ActiveSelf;

    protected override void Awake()
    {
        _yes.OnClick.AddListener(BtnSubmit);
        _no.OnClick.AddListener(BtnCancel);
    }

    public void Show(int itemId, int before, int after, Action<bool> onClose)
    {
        _itemQuantity.Value = GachaRules.QuantityText(before, after);
        _message.Value = GachaRules.CostText(Vorel.MasterData.GetItem(itemId)?.name, before, after);
        _onClose = onClose;
        _isYes = false;
        GameObject.SetActive(true);
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
        RadaduzoManager.Front?.SetKey("draw_confirm", true);
    }

    public void BtnSubmit() => Answer(true);

    public void BtnCancel() => Answer(false);

    private void Answer(bool yes)
    {
        if (_animator.GetBool("IsHide")) return;
        _isYes = yes;
        _animator.SetBool("IsHide", true);
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName("Hide") || info.NormalizedTime < 1) return;
        var close = _onClose;
        _onClose = null;
        GameObject.SetActive(false);
        RadaduzoManager.Front?.SetKey("draw_confirm", false);
        close?.Invoke(_isYes);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The front canvas: the touch blocker with its keys, the confirmation and the text windows (bonuses, rates, histories, tickets, spells).</summary>
public sealed class UIFront : Behaviour
{
    [SerializeField, Required] private RectTransform _receiver = null!;
    [SerializeField, Required] private DrawConfirm _confirm = null!;
    [SerializeField, Required] private DrawMessage _drawMessage = null!;
    [SerializeField, Required] private RectTransform _window = null!;
    [SerializeField, Required] private Text _windowTitle = null!;
    [SerializeField, Required] private Text _windowText = null!;
    [SerializeField, Required] private Button _windowClose = null!;
    [SerializeField, Required] private TicketList _list = null!;
    [SerializeField, Required] private GachaSheet _sheet = null!;
    [SerializeField, Required] private External.TutorialGirlInfo _tutorialGirlInfo = null!;
    [SerializeField, Required] private History _history = null!;
    [SerializeField, Required] private HistoryDetail _historyDetail = null!;
    [SerializeField, Required] private GachaInfo _info = null!;
    [SerializeField, Required] private ResultBonus _bonus = null!;
    [SerializeField, Required] private MaterialResult _materialResult = null!;
    [SerializeField, Required] private SpellSuccess _spellSuccess = null!;
    [SerializeField, Required] private SpellFailure _spellFailure = null!;

    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private string _windowKey = "";
    private Action? _windowClosed;

    public DrawConfirm Confirm => _confirm;
    public DrawMessage DrawMessage => _drawMessage;
    public GachaSheet Sheet => _sheet;
    public SpellSuccess SpellSuccess => _spellSuccess;
    public SpellFailure SpellFailure => _spellFailure;
    public External.TutorialGirlInfo TutorialGirlInfo => _tutorialGirlInfo;
    public History History => _history;
    public HistoryDetail HistoryDetail => _historyDetail;
    public bool WindowOpen => _window.GameObject.ActiveSelf;
    public string WindowText => _windowText.Value;
    public IReadOnlyCollection<string> Keys => _keys;
    public TicketList TicketList => _list;
    public GachaInfo Info => _info;
    public ResultBonus Bonus => _bonus;
    public MaterialResult MaterialResult => _materialResult;

    /// <summary>What back and Escape close first: the window in front (a draw's detail over its history, then the rest).</summary>
    public bool CloseTop()
    {
        if (_materialResult.IsOpen) _materialResult.BtnBack();
        else if (_historyDetail.IsOpen) _historyDetail.Close();
        else if (_history.IsOpen) _history.Close();
        else if (_info.IsActive) _info.BtnClose();
        else if (_spellSuccess.IsActive) _spellSuccess.BtnClose();
        else if (_spellFailure.IsActive) _spellFailure.BtnClose();
        else if (WindowOpen) CloseWindow();
        else if (_drawMessage.IsActive) _drawMessage.OnClose();
        else return false;
        return true;
    }

    protected override void Awake() => _windowClose.OnClick.AddListener(CloseWindow);

    public void SetKey(string key, bool value)
    {
        if (value) _keys.Add(key);
        else _keys.Remove(key);
        _receiver.GameObject.SetActive(_keys.Count > 0);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) SetKey("", false);
        else _keys.Clear();
    }

    public void HideAll()
    {
        _confirm.SetActive(false);
        _drawMessage.SetActive(false);
        _sheet.Hide();
        _sheet.InitSheet();
        _tutorialGirlInfo.KillAnim();
        _tutorialGirlInfo.GameObject.SetActive(false);
        _sheet.GameObject.SetActive(false);
        _history.SetActive(false);
        _historyDetail.SetActive(false);
        _info.SetActive(false);
        _bonus.SetActive(false);
        _materialResult.Hide();
        _window.GameObject.SetActive(false);
        _list.SetActive(false);
        _windowClosed = null;
        _keys.Clear();
        _receiver.GameObject.SetActive(false);
    }

    private void OpenWindow(string key, string title, string text, Action? closed = null)
    {
        _windowKey = key;
        _windowTitle.Value = title;
        _windowText.Value = text;
        _windowClosed = closed;
        _list.SetActive(false);
        _window.GameObject.SetActive(true);
        SetKey(key, true);
    }

    public void CloseWindow()
    {
        if (!WindowOpen) return;
        _window.GameObject.SetActive(false);
        SetKey(_windowKey, false);
        var closed = _windowClosed;
        _windowClosed = null;
        closed?.Invoke();
    }

    public void ShowBonus(IReadOnlyList<GachaRules.Bonus> rows, Action? closed = null)
    {
        _bonus.SetActive(true);
        _bonus.Setup(rows.Select(BonusContent.Of), closed);
    }

    public void ShowMessage(string text, Action? closed = null)
    {
        _drawMessage.Show(text, closed);
        _drawMessage.SetActive(true);
    }

    /// <summary>One drawn crystal's detail panel over the result; closing it hands the result back.</summary>
    public void ShowMateria(Model.UserMaterial materia, Action closed) =>
        _materialResult.Setup(materia, RadaduzoManager.Asset?.ResultMateria.TryGetSprite(false), closed);

    /// <summary>The rate window, on its own: <paramref name="closed"/> runs once it has hidden itself.</summary>
    public void ShowInfo(Model.GachaDetail detail, Action closed) => _info.Setup(detail, closed);

    public void ShowHistory(Model.WeaponGachaHistoryResult history) => _history.Open(history);

    public void ShowHistory(Model.MaterialGachaHistoryResult history) => _history.Open(history);

    /// <summary>The ticket list: one row per stack the player holds.</summary>
    public void ShowTicketList(RadaduzoData data)
    {
        OpenWindow(TicketList.ReceiverKey, "チケット選択", data.ListTicketItemIds.Length == 0 ? "チケットを持っていません" : "", null);
        _list.SetActive(data.ListTicketItemIds.Length > 0);
        if (data.ListTicketItemIds.Length > 0) _list.Setup();
    }

    public void HideTicketList()
    {
        if (_windowKey == "ticket_list") CloseWindow();
    }

}
