/*
 * Drives the gacha screen's canvas: the view switches between its pages, the schedule page fills
 * itself from one schedule element, and the menu inside it sets up the draw, ticket or spell
 * buttons that the schedule type calls for. Data flows down through the Setup methods, from the
 * element to the page and then to the menu. Presses flow the other way: many handlers only write a
 * request into the shared RadaduzoFSM, while others call the server or open a leaflet directly.
 * The menu's Awake must have run before its Setup, because it builds the button looks that Setup
 * uses.
 */
using System.Collections;
using System.Globalization;
using Global.UI;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>The gacha's UI canvas: the banner carousel, the schedule page, the ticket view and the spell pages.</summary>
public sealed class RadaduzoView : RadaduzoWidget
{
    [SerializeField, Required] private BannerScroll _bannerScroll = null!;
    [SerializeField, Required] private SpellList _spellList = null!;
    [SerializeField, Required] private SpellInput _spellInput = null!;
    [SerializeField, Required] private TicketShow _ticketShow = null!;
    [SerializeField, Required] private RadaduzoTop _radaduzoTop = null!;
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private InjectorManager _injector = null!;

    public RadaduzoTop RadaduzoTop => _radaduzoTop;
    public SpellList SpellList => _spellList;
    public SpellInput SpellInput => _spellInput;
    public TicketShow TicketShow => _ticketShow;
    public BannerScroll Banners => _bannerScroll;
    public Background Background => _background;
    public InjectorManager Injector => _injector;
    /// <summary>The tutorial's panel, copied from its bundle by the tutorial's load; none outside the tutorial.</summary>
    public External.TutorialRadaduzo? Tutorial { get; set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Brings the schedule the player came back for to the front (the first when none) and forgets it.</summary>
    public void Setup()
    {
        // The id is read before it is zeroed, so it steers one call only. With 42 stored, this
        // call looks for schedule 42 and the next one passes 0.
        var id = State?.InitializeScheduleId ?? 0;
        if (State is { } fsm) fsm.InitializeScheduleId = 0;
        SetupBanners(id);
    }

    /// <summary>Puts the schedule of <paramref name="scheduleId"/> in front (the first when none); it reports itself once in place.</summary>
    public void SetupBanners(int scheduleId)
    {
        // The search turns the id into a position: with schedules 7, 42 and 50, id 42 gives 1. An
        // unknown id, an empty list or missing data gives -1, which goes to the scroll unchanged.
        // Null entries are stepped over by the null-conditional access.
        var elements = Data?.GachaTop?.elements ?? [];
        _bannerScroll.Setup(Array.FindIndex(elements, e => e?.gacha_schedule_id == scheduleId));
    }

    /// <summary>
    /// Every Show method here calls this first, which keeps two pages from overlapping. Hiding the
    /// schedule page also drops its slideshow, logo and topic button, so coming back to it takes a
    /// fresh RadaduzoTop.Setup and not just SetActive(true). The banner scroll and the background
    /// are left alone.
    /// </summary>
    public void HidePages()
    {
        _radaduzoTop.SetActive(false);
        Tutorial?.SetActive(false);
        _ticketShow.SetActive(false);
        _spellInput.SetActive(false);
        _spellList.SetActive(false);
    }

    /// <summary>The view of one ticket; a stack the reply lacks shows as none held.</summary>
    public void ShowTicket(Model.UserItem? stack, int itemId)
    {
        HidePages();
        _ticketShow.SetActive(true);
        _ticketShow.Setup(stack ?? new Model.UserItem { item_id = itemId });
    }

    /// <summary>
    /// Does not clear the typed text itself; ClearSpell is the separate call for that.
    /// </summary>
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
        // The list is filled after its object is switched on, the same order ShowTicket follows.
        _spellList.Setup();
    }
}

/// <summary>The selected schedule's page: its logo, catch pictures, item panel, the middle and lower button rows and the draw area.</summary>
public sealed class RadaduzoTop : Behaviour
{
    /// <summary>
    /// Duration handed to DOFade when StepLogo reveals the logo.
    /// </summary>
    public const float LogoFade = 0.2f;

    [SerializeField, Required] private RadaduzoMenu _menu = null!;
    [SerializeField, Required] private RectTransform _middleLine = null!;
    [SerializeField, Required] private RectTransform _lowerLine = null!;
    [SerializeField, Required] private Button _topicButton = null!;
    [SerializeField, Required] private Text _topicText = null!;
    [SerializeField, Required] private Button _infoButton = null!;
    [SerializeField, Required] private Text _infoLabel = null!;
    [SerializeField, Required] private ButtonEvent _historyButton = null!;
    [SerializeField, Required] private Text _historyBtnText = null!;
    [SerializeField, Required] private SpriteInjector _historyIcon = null!;
    [SerializeField, Required] private ButtonEvent _modelLayoutHistoryButton = null!;
    [SerializeField, Required] private Text _modelLayoutHistoryText = null!;
    [SerializeField, Required] private SpriteInjector _modelLayoutHistoryIcon = null!;
    [SerializeField, Required] private Button _modelViewerButton = null!;
    [SerializeField, Required] private GameObject _modelViewerAttention = null!;
    [SerializeField, Required] private RadaduzoItem _radaduzoItem = null!;
    [SerializeField, Required] private RawImage _logoImage = null!;
    [SerializeField, Required] private Slideshow _slideshow = null!;
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private Text _bannerTitle = null!;
    [SerializeField, Required] private BannerScroll _bannerScroll = null!;

    // Which picture of the history icons' injector: the weapon one, or the crystal one.
    private const int FighterIcon = 0, MaterialIcon = 1;

    /// <summary>
    /// Null until the first Setup; the handlers that need a schedule test it and do nothing before
    /// then.
    /// </summary>
    private Model.GachaTopElement? _element;
    /// <summary>
    /// The page holds this handle from LoadLogo until ReleaseLogo, which must release it before the
    /// field is reused. Non-null does not mean loaded: StepLogo checks complete.
    /// </summary>
    private IVorelImage? _logoTexture;
    private Tween? _logoFade;
    /// <summary>
    /// Copy of the current element's schedule id, meaningful only once _element is set.
    /// </summary>
    private int _scheduleId;
    private string? _topicCode;
    /// <summary>
    /// The pending one-frame fit of the history buttons, or null when none is waiting.
    /// </summary>
    private Routine? _fitHistory;

    /// <summary>
    /// Looked up afresh on each use, so a press made while there is no state is ignored instead of
    /// failing.
    /// </summary>
    private static RadaduzoFSM? Fsm => RadaduzoManager.State;

    public RadaduzoMenu Menu => _menu;
    public Model.GachaTopElement? Element => _element;
    public Slideshow Slideshow => _slideshow;
    public RadaduzoItem Item => _radaduzoItem;
    public RawImage Logo => _logoImage;
    public bool ModelViewerShown => _modelViewerButton.GameObject.ActiveSelf;
    public bool ModelAttentionShown => _modelViewerAttention.ActiveSelf;
    public string InfoLabelShown => _infoLabel.Value;

    /// <summary>The history button the page shows: the wide one, or the one beside the model button.</summary>
    public ButtonEvent? HistoryShown => _historyButton.GameObject.ActiveSelf ? _historyButton : _modelLayoutHistoryButton.GameObject.ActiveSelf ? _modelLayoutHistoryButton : null;

    /// <summary>
    /// Listeners are attached here and not in Setup, which runs again for each schedule shown;
    /// adding them there would make one press fire several times. The Selected handler writes the
    /// banner's header as the caption, and Setup writes the same caption but blanks it when the
    /// schedule has a logo address.
    /// </summary>
    protected override void Awake()
    {
        _bannerScroll.Selected += e => _bannerTitle.Value = e.frame_header ?? "";
        _infoButton.OnClick.AddListener(BtnInfo);
        _historyButton.OnClick.AddListener(OnHistory);
        _modelLayoutHistoryButton.OnClick.AddListener(OnHistory);
        _modelViewerButton.OnClick.AddListener(OnClickModelViewer);
        _topicButton.OnClick.AddListener(BtnTopic);
    }

    /// <summary>Off, the page lets its pictures go: the slideshow's and the logo's.</summary>
    public void SetActive(bool value)
    {
        if (!value)
        {
            // Only switching off does extra work. Switching on shows the object and nothing more:
            // the slideshow, logo and topic button come back through Setup.
            _slideshow.Stop();
            ReleaseLogo();
            _topicButton.GameObject.SetActive(false);
        }
        GameObject.SetActive(value);
    }

    public void SetIsPlayingSlideShow(bool isPlaying) => _slideshow.Playing = isPlaying;

    /// <summary>Fills the page of <paramref name="element"/>.</summary>
    public void Setup(Model.GachaTopElement element)
    {
        // Stored first because later steps and handlers read these fields: RefreshModelAttention,
        // called further down, needs both the element and its schedule id.
        _element = element;
        _scheduleId = element.gacha_schedule_id;
        var type = GachaRules.ParseType(element.gacha_schedule_type);
        // The page is switched on before the menu is filled, the rows are laid out and the
        // coroutine is started, since those steps work on a live object.
        GameObject.SetActive(true);
        _menu.Setup(element);
        // The pattern fails both for a missing quantity and for an item_id of 0 or less, so either
        // case hides the panel.
        if (element.star_jewel_item_quantity is { item_id: > 0 } jewels)
        {
            _radaduzoItem.SetActive(true);
            _radaduzoItem.Setup(jewels, element);
        }
        else _radaduzoItem.SetActive(false);
        LoadLogo(element.title_image_url);
        // A logo carries the schedule's name; the caption stays for a schedule without one.
        _bannerTitle.Value = string.IsNullOrEmpty(element.title_image_url) ? element.frame_header ?? "" : "";
        _background.Setup(element.background_image_url);
        _topicCode = element.topic_code;
        _topicButton.GameObject.SetActive(!string.IsNullOrEmpty(_topicCode));
        var materialHistory = type is ScheduleType.PaymentMaterial or ScheduleType.Material;
        // Both history buttons get the same label and icon, because which of them is visible is
        // decided further down by the TopButtons row.
        _historyBtnText.Value = _modelLayoutHistoryText.Value =
            Message.LabelText(materialHistory ? "gacha_history_btn_material" : "gacha_history_btn_weapon");
        _historyIcon.Setup(materialHistory ? MaterialIcon : FighterIcon);
        _modelLayoutHistoryIcon.Setup(materialHistory ? MaterialIcon : FighterIcon);
        _infoButton.GameObject.SetActive(element.show_detail_popup_button);
        _slideshow.Begin(element.gacha_images, (float)element.image_switch_interval);
        // Comes after Begin, so that if the leaflet opens by itself, its pause falls on the
        // slideshow just started for this schedule.
        PopupDetailLeaflet(element);
        _topicText.Value = type == ScheduleType.PaymentMaterial ? "結晶情報" : "魔剣情報";
        // One row value decides the model button, both history buttons and the info label
        // together; change the rule in GachaRules.TopButtons and not here, or the four can
        // disagree.
        var row = GachaRules.TopButtons(element);
        _modelViewerButton.GameObject.SetActive(row.ModelViewer);
        _historyButton.GameObject.SetActive(row.History);
        _modelLayoutHistoryButton.GameObject.SetActive(row.ModelLayoutHistory);
        RefreshModelAttention();
        _infoLabel.Value = Message.LabelText(row.InfoKey);
        // The rows place their buttons now, so the first frame already shows them where they stay.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_middleLine);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_lowerLine);
        // A quick change of schedule can arrive before the last fit has run. Stopping the old
        // routine keeps a single fit pending, and keeps the old one from nulling the field that
        // now holds the new one.
        if (_fitHistory is not null) StopCoroutine(_fitHistory);
        _fitHistory = StartCoroutine(FitHistoryButtons());
    }

    // The row has sized the buttons by the next frame; their touch areas follow.
    private IEnumerator FitHistoryButtons()
    {
        // Waits one frame; measuring at once could read sizes from before the row was laid out.
        yield return null;
        _historyButton.RefreshWidgetAndColliderSize();
        _modelLayoutHistoryButton.RefreshWidgetAndColliderSize();
        _fitHistory = null;
    }

    protected override void Update() => StepLogo();

    /// <summary>The logo fades in once its picture is in.</summary>
    private void StepLogo()
    {
        // Runs every frame but acts once per logo. An active logo object means the picture is
        // already up, and a null or unfinished handle means there is nothing to show yet.
        // ReleaseLogo switches the object off, which arms this check again for the next logo.
        if (_logoImage.GameObject.ActiveSelf || _logoTexture is not { complete: true }) return;
        _logoImage.Texture = _logoTexture.texture;
        // A finished load can still have no texture. The object then stays off, so no blank
        // rectangle appears, and the check repeats on the next frame.
        if (_logoImage.Texture is null) return;
        _logoImage.SetNativeSize();
        // Alpha goes to 0 before the object is switched on. The previous logo's fade may have left
        // it at 1, and the new picture would flash at full strength before fading.
        _logoImage.Color = _logoImage.Color with { A = 0 };
        _logoImage.GameObject.SetActive(true);
        _logoFade = _logoImage.DOFade(1, LogoFade);
    }

    private void LoadLogo(string? url)
    {
        // The previous logo goes first, even when the new address is empty; otherwise a schedule
        // without a logo would keep showing the last one.
        ReleaseLogo();
        if (string.IsNullOrEmpty(url)) return;
        _logoTexture = AssetLoad.Downloader.TextureLoad(url.ToAssetHttpsURL(), 3, null);
        // Tried at once, so a picture that is already complete starts its fade in this call
        // instead of waiting for the next Update.
        StepLogo();
    }

    private void ReleaseLogo()
    {
        // The fade is killed before its picture is taken away, so it cannot go on changing the
        // alpha of the next logo. Each step tolerates null, which lets LoadLogo and
        // SetActive(false) both call this whether or not a logo is present.
        _logoFade?.Kill();
        _logoFade = null;
        _logoTexture?.Release();
        _logoTexture = null;
        _logoImage.Texture = null;
        _logoImage.GameObject.SetActive(false);
    }

    // A schedule that asks for it opens its detail leaflet by itself, once per device.
    private void PopupDetailLeaflet(Model.GachaTopElement element)
    {
        if (element.detail_leaflet is not { id: > 0 } leaflet || !element.auto_popup_detail_leaflet) return;
        // Both tests come before the slideshow is paused. Returning after the pause would leave it
        // stopped, as only the leaflet's close callback starts it again.
        if (LeafletData.Subscribed(leaflet.associated_object_id) || SceneFront.Instance is not { } front) return;
        SetIsPlayingSlideShow(false);
        front.Leaflet.Show(leaflet.id, leaflet.title ?? "", 0, false, () =>
        {
            // The leaflet is marked as seen when it closes, not when it opens, so one that never
            // reaches its close callback will open again at a later Setup.
            LeafletData.Subscribe(leaflet.associated_object_id, true);
            SetIsPlayingSlideShow(true);
        });
    }

    /// <summary>The mark on the model button stays until this device has opened the schedule's models once.</summary>
    public void RefreshModelAttention()
    {
        // Callable at any time, but before the first Setup there is no schedule whose mark could
        // be looked up.
        if (_element is null) return;
        _modelViewerAttention.SetActive(!GachaModelData.Subscribed(_scheduleId));
    }

    /// <summary>The schedule's topic page: the server names the address, which opens only if it is http or https.</summary>
    public void BtnTopic()
    {
        // Setup hides the button when the code is empty; this check covers a direct call as well.
        if (string.IsNullOrEmpty(_topicCode)) return;
        ApiCall.GenerateTopicUrl(_topicCode, Replies.Handle<Model.Url>(reply =>
        {
            if (GachaRules.IsOpenableUrl(reply.url)) VorelUtil.OpenURL(reply.url);
            else Log.Warning("Topic address not opened: it is not http or https");
        }, static () => { }));
    }

    public void OnHistory()
    {
        if (_element is null) return;
        // The loading cover goes up before the request, and each of the three ways out, two
        // replies and Failed, must take it down. A new branch has to do the same or the cover
        // stays.
        SceneFront.TryShowLoading(true, true);
        static void Failed() => SceneFront.TryShowLoading(false, true);
        // Only the paid crystal kind opens the crystal history.
        if (GachaRules.ParseType(_element.gacha_schedule_type) == ScheduleType.PaymentMaterial)
            ApiCall.GetMaterialGachaHistory(Replies.Handle<Model.MaterialGachaHistoryResult>(h => { SceneFront.TryShowLoading(false, true); RadaduzoManager.Front?.ShowHistory(h); }, Failed));
        else
            ApiCall.GetWeaponGachaHistory(Replies.Handle<Model.WeaponGachaHistoryResult>(h => { SceneFront.TryShowLoading(false, true); RadaduzoManager.Front?.ShowHistory(h); }, Failed));
    }

    public void BtnInfo()
    {
        // Opens nothing itself: it leaves the schedule id on the state machine as a request.
        if (Fsm is { } f && _element is not null) f.GachaDetail = _scheduleId;
    }

    public static void OnClickModelViewer()
    {
        if (Fsm is { } f) f.ShowModelViewer = true;
    }
}

/// <summary>The page's draw area: header, description, limit, the draw, ticket and spell buttons and the panel-sheet buttons.</summary>
public sealed class RadaduzoMenu : RadaduzoWidget
{
    /// <summary>Why a draw button is blocked.</summary>
    public enum TabooType { Count = 0, Diamond = 1 }

    [SerializeField, Required] private RadaduzoTop _top = null!;
    [SerializeField, Required] private Button _leafletButton = null!;
    [SerializeField, Required] private GameObject _headerImage = null!;
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _restCount = null!;
    [SerializeField, Required] private GameObject _limitFlame = null!;
    [SerializeField, Required] private Text _diamonds = null!;
    [SerializeField, Required] private GameObject _buttonSpace = null!;
    [SerializeField, Required] private Button _panelButton = null!;
    [SerializeField, Required] private Button _panelListButton = null!;
    [SerializeField, Required] private GameObject _panelNotice = null!;
    [SerializeField, Required] private Text _panelCount = null!;
    [SerializeField, Required] private Sprite _buttonDefaultSprite = null!;
    [SerializeField, Required] private Sprite _buttonDefaultOffSprite = null!;
    [SerializeField, Required] private ButtonEvent _singleButton = null!;
    [SerializeField, Required] private Image _singleButtonImage = null!;
    [SerializeField, Required] private Text _singleLotText = null!;
    [SerializeField, Required] private Text _singlePriceText = null!;
    [SerializeField, Required] private Image _singleButtonOff = null!;
    [SerializeField, Required] private GameObject _singleDailySale = null!;
    [SerializeField, Required] private Image _singleItemIcon = null!;
    [SerializeField, Required] private ButtonEvent _multiButton = null!;
    [SerializeField, Required] private Image _multiButtonImage = null!;
    [SerializeField, Required] private Text _multiLotText = null!;
    [SerializeField, Required] private Text _multiPriceText = null!;
    [SerializeField, Required] private Image _multiButtonOff = null!;
    [SerializeField, Required] private Image _multiItemIcon = null!;
    [SerializeField, Required] private Button _ticketButton = null!;
    [SerializeField, Required] private GameObject _ticketButtonOff = null!;
    [SerializeField, Required] private Button _spellButtonEvent = null!;
    [SerializeField, Required] private GameObject _spellButtonOff = null!;

    /// <summary>
    /// Null until Awake builds them. The override and off-state properties and SetGacha read them
    /// without a check.
    /// </summary>
    private DrawButtonLook _singleLook = null!, _multiLook = null!;
    /// <summary>
    /// The two gacha ids are what Draw sends on. SetGacha zeroes them first, so a schedule lacking
    /// one kind does not keep the id of the schedule before it.
    /// </summary>
    private int _scheduleId, _singleGachaId, _multiGachaId;
    /// <summary>
    /// Why each draw button is blocked, kept from SetButton for the warning shown on a blocked
    /// press. The value has meaning only while the button's Taboo flag is set.
    /// </summary>
    private TabooType _singleTaboo, _multiTaboo;
    private Routine? _fitButtons;
    /// <summary>
    /// One object reused for every schedule: Setup overwrites its contents and BtnLeaflet lends it
    /// to the leaflet popup.
    /// </summary>
    private readonly Leaflet.Data _leaflet = new();

    private RadaduzoFSM? Fsm => State;

    public DrawButtonLook SingleLook => _singleLook;
    public DrawButtonLook MultiLook => _multiLook;
    public bool SingleOverridden => _singleLook.Overridden;
    public bool MultiOverridden => _multiLook.Overridden;
    /// <summary>
    /// Visibility is tested first because Setup does not clear the text when it hides the notice,
    /// so the label may still hold an earlier schedule's count. RestCountShown follows the same
    /// rule.
    /// </summary>
    public string PanelCountShown => _panelNotice.ActiveSelf ? _panelCount.Value : "";
    public bool LeafletShown => _leafletButton.GameObject.ActiveSelf;
    public bool HeaderFrameShown => _headerImage.ActiveSelf;
    public string RestCountShown => _limitFlame.ActiveSelf ? _restCount.Value : "";
    public bool DailySaleShown => _singleDailySale.ActiveSelf;
    public bool ButtonSpaceShown => _buttonSpace.ActiveSelf;
    public bool TicketOffShown => _ticketButtonOff.ActiveSelf;
    public (bool Single, bool Multi) CostIconsShown => (_singleItemIcon.GameObject.ActiveSelf, _multiItemIcon.GameObject.ActiveSelf);

    /// <summary>
    /// Each look takes its own button's images and texts, while the two default sprites are shared.
    /// Clicks and blocked presses have separate listeners, which is how a blocked draw leads to a
    /// warning and not to Draw.
    /// </summary>
    protected override void Awake()
    {
        _singleLook = new DrawButtonLook(_singleButtonImage, _singleButtonOff, _singleLotText, _singlePriceText, _singleItemIcon, _buttonDefaultSprite, _buttonDefaultOffSprite);
        _multiLook = new DrawButtonLook(_multiButtonImage, _multiButtonOff, _multiLotText, _multiPriceText, _multiItemIcon, _buttonDefaultSprite, _buttonDefaultOffSprite);
        _singleButton.OnClick.AddListener(BtnSingle);
        _multiButton.OnClick.AddListener(BtnMulti);
        _singleButton.OnTaboo.AddListener(TabooBtnSingle);
        _multiButton.OnTaboo.AddListener(TabooBtnMulti);
        _ticketButton.OnClick.AddListener(BtnTicket);
        _ticketButton.OnTaboo.AddListener(TabooBtnTicket);
        _spellButtonEvent.OnClick.AddListener(BtnSpell);
        _leafletButton.OnClick.AddListener(BtnLeaflet);
        _panelButton.OnClick.AddListener(BtnPanelCurrent);
        _panelListButton.OnClick.AddListener(BtnPanelList);
    }

    public void Setup(Model.GachaTopElement element)
    {
        _scheduleId = element.gacha_schedule_id;
        _description.Value = element.description ?? "";
        (_leaflet.assetId, _leaflet.title, _leaflet.index) = (element.detail_leaflet_id, element.detail_leaflet_title, element.detail_leaflet_page);
        _leafletButton.GameObject.SetActive(element.detail_leaflet_id > 0);
        _headerImage.SetActive(!string.IsNullOrEmpty(element.frame_header));
        _headerText.Value = element.frame_header ?? "";
        _limitFlame.SetActive(element.has_draw_limit);
        if (element.has_draw_limit) _restCount.Value = element.rest_count.ToString(CultureInfo.InvariantCulture);
        // The balance comes from the shared top data, not from the element, and counts as 0 when
        // that data is missing. The format groups thousands, so 12345 reads 12,345, and still
        // prints 0 for zero.
        _diamonds.Value = "所持ダイヤ " + Diamonds.ToString("#,0", CultureInfo.InvariantCulture);
        _panelButton.GameObject.SetActive(element.is_panel);
        _panelListButton.GameObject.SetActive(element.is_panel);
        _panelNotice.SetActive(element.is_panel && element.panel_gacha_sheet_count > 0);
        if (element.is_panel && element.panel_gacha_sheet_count > 0) _panelCount.Value = GachaRules.PanelCountText(element.panel_gacha_sheet_count);
        _buttonSpace.SetActive(false);
        // Every button is hidden before the switch shows the ones that belong to the type, so
        // nothing remains from the previous schedule. A type with no case, such as
        // ScheduleType.Material, leaves all four hidden.
        foreach (var b in new[] { _singleButton, _multiButton, _ticketButton, _spellButtonEvent }) b.GameObject.SetActive(false);
        _singleDailySale.SetActive(false);
        switch (GachaRules.ParseType(element.gacha_schedule_type))
        {
            case ScheduleType.PaymentWeapon or ScheduleType.PaymentMaterial or ScheduleType.Free: SetGacha(element); break;
            case ScheduleType.Ticket or ScheduleType.TicketV2: SetTicket(element); break;
            case ScheduleType.Serial: SetSerial(element); break;
        }
    }

    private int Diamonds => Data?.GachaTop?.diamond_amount ?? 0;

    /// <summary>
    /// The draw buttons. The single's override set comes first, then the sequential's, whose normal branch sets both
    /// back, so a single override is undone when the sequential gacha has none.
    /// </summary>
    public void SetGacha(Model.GachaTopElement element)
    {
        _singleGachaId = _multiGachaId = 0;
        if (element.single_gacha is { } single)
        {
            // SetButton also reveals the button and writes its Taboo flag. A schedule with no
            // single gacha skips this block, and the button stays hidden as Setup left it.
            _singleTaboo = SetButton(_singleButton, _singleLotText, _singlePriceText, element, single, out _singleGachaId);
            _singleDailySale.SetActive(single.daily_sale);
            SetLook(single, false);
        }
        if (element.sequential_gacha is { } multi)
        {
            _multiTaboo = SetButton(_multiButton, _multiLotText, _multiPriceText, element, multi, out _multiGachaId);
            SetLook(multi, true);
        }
        // Must follow both SetButton calls, which write the Taboo flags read here. A button
        // without a gacha may carry an older flag, but it is hidden.
        _singleLook.SetOff(_singleButton.Taboo);
        _multiLook.SetOff(_multiButton.Taboo);
        // Setting up again within the same frame replaces the waiting fit instead of adding a
        // second one.
        if (_fitButtons is not null) StopCoroutine(_fitButtons);
        _fitButtons = StartCoroutine(FitDrawButtons());
        // The pair's backing only under a pair: a lone button stands without it.
        _buttonSpace.SetActive(_singleButton.GameObject.ActiveSelf && _multiButton.GameObject.ActiveSelf);
    }

    // An override picture changes a button's size; its touch area follows once the layout has settled.
    private IEnumerator FitDrawButtons()
    {
        yield return null;
        _singleButton.RefreshWidgetAndColliderSize();
        _multiButton.RefreshWidgetAndColliderSize();
        _fitButtons = null;
    }

    private void SetLook(Model.Gacha gacha, bool ten)
    {
        // An id below 1 means no override, and a missing asset source is treated alike. Both looks
        // are reset here, not just the one asked for. With single 0 and sequential 5, the first
        // call resets both and the second dresses only the sequential button; with 5 and 7, each
        // button keeps its own picture.
        if (gacha.override_asset_id < 1 || Asset is not { } asset)
        {
            SetupNormalButton(_singleLook);
            SetupNormalButton(_multiLook);
            return;
        }
        var set = asset.GetOverrideMenu(gacha.override_asset_id);
        var (look, picture, mask) = ten ? (_multiLook, set.BtnDraw10, set.BtnDraw10Mask) : (_singleLook, set.BtnDraw1, set.BtnDraw1Mask);
        if (picture is null) return;
        Log.Info((ten ? "override radaduzo btn 10. AssetID:" : "override radaduzo btn 1. AssetID:") + set.AssetID.ToString(CultureInfo.InvariantCulture));
        SetupOverrideButton(look, picture, mask);
    }

    public static void SetupOverrideButton(DrawButtonLook look, Sprite change, Sprite? changeMask) => look.SetupOverrideButton(change, changeMask);

    public static void SetupNormalButton(DrawButtonLook look) => look.SetupNormalButton();

    private TabooType SetButton(Button button, Text lot, Text price, Model.GachaTopElement element, Model.Gacha gacha, out int id)
    {
        id = gacha.id;
        // Null means the draw is allowed. A blocked button is still shown with its lot and price,
        // so the player sees the offer and gets the reason on pressing.
        var taboo = GachaRules.DrawTaboo(element, gacha, Diamonds);
        button.GameObject.SetActive(true);
        button.Taboo = taboo is not null;
        lot.Value = GachaRules.LotText(gacha.draw_count);
        // The cost icon beside it says what is paid.
        price.Value = gacha.price.ToString(CultureInfo.InvariantCulture);
        // An allowed draw also returns Count, the same value as a real Count block. Callers must
        // therefore judge by the button's Taboo flag, never by this result.
        return taboo ?? TabooType.Count;
    }

    public void SetTicket(Model.GachaTopElement element)
    {
        _ticketButton.GameObject.SetActive(true);
        // Without a ticket the button stays visible but blocked, with its off picture over it, and
        // a press gives the ticket_short warning.
        _ticketButton.Taboo = !element.has_ticket;
        _ticketButtonOff.SetActive(_ticketButton.Taboo);
    }

    public void SetSerial(Model.GachaTopElement element)
    {
        _spellButtonEvent.GameObject.SetActive(true);
        // Spell entry has no blocking condition, so the flag and the off picture are both cleared
        // explicitly.
        _spellButtonEvent.Taboo = false;
        _spellButtonOff.SetActive(false);
    }

    public void BtnSingle() => Draw(_singleGachaId);

    public void BtnMulti() => Draw(_multiGachaId);

    private void Draw(int gachaId)
    {
        if (Fsm is not { } f) return;
        // The id is written before DrawConfirm is raised, so whatever reacts to the flag finds the
        // gacha of the button just pressed.
        f.GachaId = gachaId;
        f.DrawConfirm = true;
    }

    public void TabooBtnSingle() => SceneFront.TryShowWarn(GachaRules.TabooWarning(_singleTaboo));

    public void TabooBtnMulti() => SceneFront.TryShowWarn(GachaRules.TabooWarning(_multiTaboo));

    public void BtnTicket()
    {
        if (Fsm is { } f) f.TicketItemId = -1;
    }

    public void TabooBtnTicket() => SceneFront.TryShowWarn("ticket_short");

    public void BtnSpell()
    {
        // The voice plays even when there is no state machine to take the page request.
        MenuVoice.Play(MenuVoice.MENU_SPELL);
        if (Fsm is { } f) f.SerialPage = 1;
    }

    /// <summary>The schedule's detail leaflet; the slideshow waits while it is open.</summary>
    public void BtnLeaflet()
    {
        // Checked before the pause, since without a front no close action would ever restart the
        // slideshow.
        if (SceneFront.Instance is not { } front) return;
        _top.SetIsPlayingSlideShow(false);
        // Set before Show so that it is in place however soon the leaflet closes. It clears itself
        // first because _leaflet outlives the popup, and a leftover action could run again on a
        // later close.
        _leaflet.closeAction = () =>
        {
            _leaflet.closeAction = null;
            _top.SetIsPlayingSlideShow(true);
        };
        front.Leaflet.Show(_leaflet);
    }

    public void BtnPanelCurrent()
    {
        // The same schedule id goes to a different property than in BtnPanelList; the property
        // written is what tells the two requests apart.
        if (Fsm is { } f) f.GachaPanelCurrent = _scheduleId;
    }

    public void BtnPanelList()
    {
        if (Fsm is { } f) f.GachaPanelList = _scheduleId;
    }
}
