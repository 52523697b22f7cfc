using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using ButtonEvent = Global.UI.ButtonEvent;

namespace Tribute.UI;

/// <summary>Every page of the present event below its dialogs: the menu bar, background, top, characters and lists.</summary>
public sealed class UICanvas : TributeWidget
{
    [SerializeField, Required] private UIMenu _uiMenu = null!;
    [SerializeField, Required] private TributeBG _tributeBG = null!;
    [SerializeField, Required] private TributeTop _tributeTop = null!;
    [SerializeField, Required] private Character _character1 = null!;
    [SerializeField, Required] private Character _character2 = null!;
    [SerializeField, Required] private ItemList _itemList = null!;
    [SerializeField, Required] private MateriaList _materiaList = null!;
    [SerializeField, Required] private HistoryList _historyList = null!;
    [SerializeField] private ModelDebug? _debug = null;

    public UIMenu Menu => _uiMenu;
    public TributeBG BG => _tributeBG;
    public TributeTop Top => _tributeTop;
    public Character Character1 => _character1;
    public Character Character2 => _character2;
    public ItemList ItemList => _itemList;
    public MateriaList MateriaList => _materiaList;
    public HistoryList HistoryList => _historyList;
    public ModelDebug? Debug => _debug;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Hide()
    {
        DisableView();
        CleanCharacters();
        SetActive(false);
    }

    /// <summary>Both characters' models go (standby, another event), also the one a reaction holds.</summary>
    public void CleanCharacters()
    {
        _character1.Clean();
        _character2.Clean();
    }

    /// <summary>Every page hidden and the back button with them (the reaction's cut-in covers the screen).</summary>
    public void DisableView()
    {
        _debug?.SetActive(false);
        _uiMenu.SetActive(false);
        _tributeBG.SetActive(false);
        _tributeTop.SetActive(false);
        _character1.SetActive(false);
        _character2.SetActive(false);
        _itemList.SetActive(false);
        _materiaList.SetActive(false);
        _historyList.SetActive(false);
        Global.Manager.SetBackButton(Global.BackButtonKey.Tribute, false);
    }

    /// <summary>The top page from the event top held: header, background, title, ranking, banners, menus and characters.</summary>
    public void ShowTopMenu()
    {
        var top = Data?.EventTop;
        SetActive(true);
        _uiMenu.SetActive(true);
        _uiMenu.Sub.SetActive(false);
        _uiMenu.Header.SetActive(true);
        _uiMenu.Header.Setup(top);
        _tributeBG.SetActive(true);
        _tributeBG.Setup();
        _tributeTop.SetActive(true);
        _tributeTop.Setup(top);
        Global.Manager.SetBackButton(Global.BackButtonKey.Tribute, true);
        _character1.Make(top?.character1, 1);
        _character2.Make(top?.character2, 2);
        _itemList.SetActive(false);
        _materiaList.SetActive(false);
        _historyList.SetActive(false);
        // A developer's panel left open on another page would cover the top; its numbers go with it.
        _debug?.SetActivePanel(false);
        _debug?.SetActive(false);
        // The panels stand shown and the characters at their places, whatever a viewer mode left.
        ViewerModeTween(false).Complete();
        TributeManager.Front?.TransitionImage.FadeOut();
    }

    public const float ViewerSeconds = 0.6f;

    /// <summary>The viewer mode's change: the panels' tween with both characters' moves beside it.</summary>
    public Sequence ViewerModeTween(bool flag)
    {
        var sequence = Tweens.Sequence();
        sequence.Append(_tributeTop.ViewerModeTween(flag));
        if (Data?.EventTop is { } top)
        {
            if (top.character1 is { } one) sequence.Join(CharacterTween(flag, _character1, one, ViewerSeconds));
            if (top.character2 is { } two) sequence.Join(CharacterTween(flag, _character2, two, ViewerSeconds));
        }
        return sequence;
    }

    /// <summary>A character to her viewer place and scale, or back to the top's.</summary>
    public static Sequence CharacterTween(bool flag, Character character, RiderEventTopCharacter data, float duration)
    {
        var to = flag ? new Vector2(data.viewer_position_x, data.viewer_position_y) : new Vector2(data.position_x, data.position_y);
        var s = (float)((flag ? data.viewer_scale : data.scale) is > 0 and var v ? v : 1);
        var ease = flag ? Ease.InOutSine : Ease.OutCubic;
        var sequence = Tweens.Sequence();
        sequence.Append(character.RectTransform.DOAnchorPos(to, duration).SetEase(ease));
        sequence.Join(character.Transform.DOScale(new Vector3(s, s, 1), duration).SetEase(ease));
        return sequence;
    }

    /// <summary>A menu page: the top and the characters away, the tab bar on with the page's tab chosen.</summary>
    public void ShowMenuPage(MenuType type)
    {
        SetActive(true);
        _uiMenu.SetActive(true);
        _uiMenu.Header.SetActive(true);
        _uiMenu.Header.Setup(Data?.EventTop);
        _uiMenu.Sub.SetActive(true);
        _uiMenu.Sub.TabChange(type);
        _tributeBG.SetActive(true);
        _tributeTop.SetActive(false);
        _character1.SetActive(false);
        _character2.SetActive(false);
        _itemList.SetActive(type is MenuType.Item or MenuType.Event);
        _materiaList.SetActive(type == MenuType.Materia);
        _historyList.SetActive(type == MenuType.History);
        Global.Manager.SetBackButton(Global.BackButtonKey.Tribute, true);
    }
}

/// <summary>The dialogs above the pages: the item quantity, the crystal confirm, and the event change's picture.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private ItemConfirm _itemConfirm = null!;
    [SerializeField, Required] private MateriaConfirm _materiaConfirm = null!;
    [SerializeField, Required] private TransitionImage _transitionImage = null!;
    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _materiaSort = null!;
    [SerializeField, Required] private ItemSort _itemSort = null!;

    public ItemConfirm ItemConfirm => _itemConfirm;
    public ItemSort ItemSort => _itemSort;
    public Vorel.Sort.UI.SortFilterPanel MateriaSort => _materiaSort;
    public MateriaConfirm MateriaConfirm => _materiaConfirm;
    public TransitionImage TransitionImage => _transitionImage;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Hide()
    {
        _itemConfirm.SetActive(false);
        _materiaConfirm.SetActive(false);
        _transitionImage.SetActive(false);
        _materiaSort.GameObject.SetActive(false);
        _itemSort.SetActive(false);
        SetActive(false);
    }
}

/// <summary>
/// The item pages' side of the shared item sort sheet: the shown page's sort handed in (the event items keep theirs
/// apart); a confirmed one saves the show-empty switch, becomes the page's sort and rebuilds the list.
/// </summary>
public sealed class ItemSort : TributeWidget
{
    [SerializeField, Required] private Vorel.Sort.UI.ItemSortSheet _sheet = null!;

    public Vorel.Sort.UI.ItemSortSheet Sheet => _sheet;
    public bool IsOpen => _sheet.IsActive;

    private MenuType Page => State?.MenuType == MenuType.Event ? MenuType.Event : MenuType.Item;

    /// <summary>The sort of the page on screen.</summary>
    public Vorel.Sort.ItemSort? UserItemSort
    {
        get => Data?.SortOf(Page);
        set
        {
            if (value is not null) Data?.SetSort(Page, value);
        }
    }

    /// <summary>The sheet's pictures, loaded with the item page.</summary>
    public System.Collections.IEnumerator LoadPictures() => _sheet.LoadPictures();

    public void SetActive(bool value)
    {
        if (!value) _sheet.Hide();
        else if (UserItemSort is { } sort) _sheet.Open(sort, MenuClose);
    }

    public void MenuClose(Vorel.Sort.ItemSort? sort)
    {
        if (!_sheet.Answerable) return;
        if (sort is not null && Data is { } data)
        {
            GameData.ItemSortEmpty = sort.empty;
            UserItemSort = sort;
            TributeManager.UI?.ItemList.Setup(data.UserItemList, sort);
        }
        _sheet.Close();
    }
}

/// <summary>Texts of the present event, written once.</summary>
public static class TributeText
{
    public const string TimeFormat = "MM/dd HH:mm";

    public static string N(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>A history time: seconds since the epoch in the device's local time, month first.</summary>
    public static string HistoryTime(long unix, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddSeconds(unix), zone).ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static string Held(int quantity) => "所持数 " + N(quantity);
}

/// <summary>The menu bar: the affection header and the page tabs.</summary>
public sealed class UIMenu : Behaviour
{
    [SerializeField, Required] private MenuHeader _header = null!;
    [SerializeField, Required] private SubMenu _subMenu = null!;

    public MenuHeader Header => _header;
    public SubMenu Sub => _subMenu;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The event character's affection: points, level, the gauge to the next level and the cap's mark.</summary>
public sealed class MenuHeader : Behaviour
{
    [SerializeField, Required] private Text _affectionValue = null!;
    [SerializeField, Required] private Text _affectionLevel = null!;
    [SerializeField, Required] private Image _affectionGauge = null!;
    [SerializeField, Required] private GameObject _affectionMax = null!;

    public string ValueText => _affectionValue.Value;
    public string LevelText => _affectionLevel.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(RiderEventTop? top)
    {
        _affectionMax.SetActive(top?.affection_level_max == true);
        _affectionValue.Value = TopTexts.AffectionValue(top?.affection_value ?? 0);
        _affectionLevel.Value = (top?.affection_level ?? 0).ToString(CultureInfo.InvariantCulture);
        _affectionGauge.FillAmount = (float)Math.Clamp(top?.affection_gauge ?? 0, 0, 1);
    }
}

/// <summary>The page tabs; a tab asks the graph for its page.</summary>
public sealed class SubMenu : TributeWidget
{
    [SerializeField, Required] private MenuTab[] _tabs = [];

    public IReadOnlyList<MenuTab> Tabs => _tabs;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void TabSelect(MenuTab tab)
    {
        TabChange(tab.Type);
        State?.SwitchMenu(tab.Type);
    }

    public void TabChange(MenuType type)
    {
        foreach (var tab in _tabs) tab.Select(tab.Type == type);
    }
}

/// <summary>One tab: its plate and label take the chosen colours when it is the page shown.</summary>
public sealed class MenuTab : Behaviour
{
    public static readonly Color On = new(0.92f, 0.36f, 0.63f, 1f);
    public static readonly Color Off = new(0.22f, 0.16f, 0.26f, 1f);

    [SerializeField] private MenuType _menuType = MenuType.None;
    [SerializeField, Required] private Image _tabImage = null!;

    public MenuType Type => _menuType;
    public bool Selected { get; private set; }

    public void Select(bool selected)
    {
        Selected = selected;
        _tabImage.Color = selected ? On : Off;
    }
}

/// <summary>The event's background: its split picture drawn through its material.</summary>
public sealed class TributeBG : TributeWidget
{
    [SerializeField, Required] private RawImage _bgImage = null!;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        var material = Asset?.Background;
        _bgImage.Material = material;
        _bgImage.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        _bgImage.Enabled = material is not null;
        if (material is not null) _bgImage.SetNativeSize();
    }
}

/// <summary>The top page: the title, the character's line, the ranking, the banners and the menu buttons.</summary>
public sealed class TributeTop : TributeWidget
{
    [SerializeField, Required] private Image _titleImage = null!;
    [SerializeField, Required] private TributeMessage _tributeMessage = null!;
    [SerializeField, Required] private RankingMenu _rankingMenu = null!;
    [SerializeField, Required] private Transform _bannerLayout = null!;
    [SerializeField, Required] private BannerButton _bannerTemplate = null!;
    [SerializeField, Required] private Transform _menuLayout = null!;
    [SerializeField, Required] private MenuButton _menuTemplate = null!;
    [SerializeField, Required] private RectTransform _filterTransform = null!;
    [SerializeField, Required] private RectTransform _leftTransform = null!;
    [SerializeField, Required] private RectTransform _rightTransform = null!;
    [SerializeField, Required] private AnimationCurve _outBackCurve = null!;

    private readonly List<BannerButton> _banners = [];
    private readonly List<MenuButton> _menus = [];

    public bool IsActive => GameObject.ActiveSelf;
    public TributeMessage Message => _tributeMessage;
    public RankingMenu Ranking => _rankingMenu;
    public IReadOnlyList<BannerButton> Banners => _banners;
    public IReadOnlyList<MenuButton> Menus => _menus;

    protected override void Awake()
    {
        _bannerTemplate.GameObject.SetActive(false);
        _menuTemplate.GameObject.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(RiderEventTop? top)
    {
        var title = Asset?.GetEventSprite(top?.title_image_name);
        _titleImage.Sprite = title;
        _titleImage.Enabled = title is not null;
        if (title is not null) _titleImage.SetNativeSize();
        _rankingMenu.Setup(top);
        _tributeMessage.Show(top?.rider_messages?.FirstOrDefault(m => !string.IsNullOrEmpty(m?.text))?.text ?? "");
        // Rows are reused across visits and event changes; more entries than rows grow the list by copies.
        var banners = (top?.event_banners ?? []).OfType<EventBanner>().ToArray();
        for (var i = 0; i < banners.Length; i++)
        {
            if (i >= _banners.Count) _banners.Add(Copy(_bannerTemplate, _bannerLayout, "Banner", i));
            _banners[i].GameObject.SetActive(true);
            _banners[i].Setup(banners[i], top);
        }
        for (var i = banners.Length; i < _banners.Count; i++) _banners[i].GameObject.SetActive(false);
        var menus = (top?.event_menus ?? []).OfType<EventMenu>().ToArray();
        for (var i = 0; i < menus.Length; i++)
        {
            if (i >= _menus.Count) _menus.Add(Copy(_menuTemplate, _menuLayout, "Menu", i));
            _menus[i].GameObject.SetActive(true);
            _menus[i].Setup(menus[i]);
        }
        for (var i = menus.Length; i < _menus.Count; i++) _menus[i].GameObject.SetActive(false);
    }

    private T Copy<T>(T template, Transform parent, string name, int index) where T : Behaviour
    {
        var made = GameObject.Instantiate(template.GameObject, parent);
        made.Name = name + index.ToString(CultureInfo.InvariantCulture);
        BindRow(made);
        return made.GetComponent<T>()!;
    }

    /// <summary>How far right the right panel and the filter slide in the viewer mode.</summary>
    public const float ViewerSlideX = 500f;
    public const float PanelOutSeconds = 0.4f;
    public const float RightBackSeconds = 0.6f;

    public RectTransform Left => _leftTransform;
    public RectTransform Right => _rightTransform;
    public RectTransform Filter => _filterTransform;
    public float LeftAlpha => _leftTransform.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

    /// <summary>
    /// The panels' part of the viewer mode: entering, the left panel fades out while the right one and the filter slide
    /// right, then all three hide; leaving, they show, the left fading in and the filter sliding back, the right panel
    /// coming back a little later past its place and settling.
    /// </summary>
    public Sequence ViewerModeTween(bool flag)
    {
        var group = _leftTransform.GameObject.GetComponent<CanvasGroup>()!;
        var sequence = Tweens.Sequence();
        if (flag)
        {
            sequence.Append(group.DOFade(0, PanelOutSeconds).SetEase(Ease.InSine));
            sequence.Join(_rightTransform.DOAnchorPosX(ViewerSlideX, PanelOutSeconds).SetEase(Ease.InSine));
            sequence.Join(_filterTransform.DOAnchorPosX(ViewerSlideX, PanelOutSeconds).SetEase(Ease.InSine));
            sequence.AppendCallback(() => SetPanels(false));
            return sequence;
        }
        SetPanels(true);
        sequence.Append(group.DOFade(1, PanelOutSeconds).SetEase(Ease.OutSine));
        sequence.Join(_filterTransform.DOAnchorPosX(0, PanelOutSeconds).SetEase(Ease.OutSine));
        sequence.Join(_rightTransform.DOAnchorPosX(0, RightBackSeconds).SetEase(_outBackCurve));
        return sequence;
    }

    private void SetPanels(bool shown)
    {
        _leftTransform.GameObject.SetActive(shown);
        _rightTransform.GameObject.SetActive(shown);
        _filterTransform.GameObject.SetActive(shown);
    }

    /// <summary>The present button: the item page.</summary>
    public void OnPresent() => State?.SwitchMenu(MenuType.Item);

    public void OnViewerMode()
    {
        if (State is { } state) state.ViewerMode = true;
    }
}

/// <summary>
/// The character's line: a new line fades the last one out and comes up empty, its letters then typed out as she says
/// it (<see cref="PlayMessage"/>); an empty line leaves the plate away.
/// </summary>
public sealed class TributeMessage : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private GameObject _plate = null!;

    private Tween? _reset;
    private Tween? _type;

    public string Text => _messageText.Value;
    /// <summary>The letters shown, -1 for all.</summary>
    public int VisibleCharacters => _messageText.VisibleCharacters;
    public bool Playing => _reset is { IsActive: true };

    /// <summary>A line shown whole at once (the top as it comes up).</summary>
    public void Show(string message)
    {
        Kill();
        _messageText.Value = message;
        _messageText.VisibleCharacters = -1;
        _messageText.Color = _messageText.Color with { A = 1 };
        _plate.SetActive(message.Length > 0);
    }

    public Tween ResetMessage(string message)
    {
        Kill();
        var sequence = Tweens.Sequence();
        sequence.Append(_messageText.DOFade(0, FadeSeconds).SetEase(Ease.InCubic));
        sequence.AppendCallback(() =>
        {
            _messageText.Value = message;
            _messageText.VisibleCharacters = 0;
            _plate.SetActive(message.Length > 0);
        });
        if (message.Length > 0) sequence.Append(_messageText.DOFade(1, FadeSeconds).SetEase(Ease.OutCubic));
        _reset = sequence;
        return sequence;
    }

    /// <summary>The line's letters typed out over <paramref name="duration"/> seconds.</summary>
    public Tween PlayMessage(float duration)
    {
        _type?.Kill();
        _messageText.VisibleCharacters = 0;
        _type = Tweens.To(() => Math.Max(0, _messageText.VisibleCharacters), v => _messageText.VisibleCharacters = v, _messageText.Value.Length, duration).SetEase(Ease.Linear);
        return _type;
    }

    private void Kill()
    {
        _reset?.Kill();
        _type?.Kill();
        _reset = _type = null;
    }

    protected override void OnDisable() => Kill();
}

/// <summary>The player's place in the ranking, with its tallying or final mark.</summary>
public sealed class RankingMenu : Behaviour
{
    [SerializeField, Required] private Text _rankingText = null!;
    [SerializeField, Required] private MenuButton _rankingButton = null!;
    [SerializeField, Required] private GameObject _rankTallying = null!;
    [SerializeField, Required] private GameObject _rankFixed = null!;

    public string Text => _rankingText.Value;
    public bool TallyingShown => _rankTallying.ActiveSelf;
    public bool FixedShown => _rankFixed.ActiveSelf;

    public void Setup(RiderEventTop? top)
    {
        _rankingText.Value = TopTexts.Ranking(top?.rank ?? 0);
        _rankFixed.SetActive(top?.rank_fixed == true);
        _rankTallying.SetActive(top is { rank_fixed: false, tallying: true });
        if (top?.ranking_menu is { } menu) _rankingButton.Setup(menu);
        GameObject.SetActive(top?.show_ranking == true);
    }
}

/// <summary>The key filters of the top's links: the screens they open come back here.</summary>
public static class TributeKeyFilters
{
    public static bool Banner(SceneSendKey key)
    {
        var p = SceneParameter.data;
        switch (key)
        {
            case SceneSendKey.Quest: p.quest.previous = SceneSendKey.Tribute; break;
            case SceneSendKey.Shop: p.shop.previous = SceneSendKey.Tribute; break;
            case SceneSendKey.Reward: p.reward.previous = SceneSendKey.Tribute; break;
        }
        return true;
    }

    public static bool Menu(SceneSendKey key)
    {
        var p = SceneParameter.data;
        switch (key)
        {
            case SceneSendKey.Shop: p.shop.previous = SceneSendKey.Tribute; break;
            case SceneSendKey.Memory: p.memory.previous = SceneSendKey.Tribute; break;
            case SceneSendKey.Reward: p.reward.previous = SceneSendKey.Tribute; break;
        }
        return true;
    }
}

/// <summary>A menu button of the top: its event picture and its link.</summary>
public sealed class MenuButton : TributeWidget
{
    [SerializeField, Required] private Image _image = null!;

    public string LinkTo { get; private set; } = "";

    public void Setup(EventMenu menu)
    {
        LinkTo = menu.link_to ?? "";
        var sprite = Asset?.GetEventSprite(menu.image_name);
        _image.Sprite = sprite;
        _image.Enabled = sprite is not null;
        if (sprite is not null) _image.SetNativeSize();
    }

    public void OnLink()
    {
        if (LinkTo.Length == 0 || SelfLink.IsSelf(LinkTo)) return;
        HomeEngine.UI.ZovoBanner.LinkEvent(LinkTo, TributeKeyFilters.Menu);
    }
}

/// <summary>A banner of the top: another screen, a page of this one or another event; a closed one is refused.</summary>
public sealed class BannerButton : TributeWidget
{
    public static readonly Color Grey = new(0.45f, 0.45f, 0.45f, 1f);

    [SerializeField, Required] private ButtonEvent _button = null!;
    [SerializeField, Required] private Image _image = null!;
    [SerializeField, Required] private Text _quantity = null!;

    public string LinkTo { get; private set; } = "";
    public bool Grey_ { get; private set; }
    public bool Taboo => _button.Taboo;
    public string QuantityText => _quantity.GameObject.ActiveSelf ? _quantity.Value : "";

    public void Setup(EventBanner banner, RiderEventTop? top)
    {
        LinkTo = banner.link_to ?? "";
        var asset = Asset;
        var name = banner.image_name ?? "";
        var sprite = banner.enabled ? asset?.GetEventSprite(name) : asset?.GetEventSprite(name + "_off");
        // A closed banner without its own picture is its open picture drawn grey.
        Grey_ = !banner.enabled && sprite is null;
        sprite ??= asset?.GetEventSprite(name);
        _image.Sprite = sprite;
        _image.Enabled = sprite is not null;
        if (sprite is not null) _image.SetNativeSize();
        _image.Color = Grey_ ? Grey : Color.White;
        _button.Taboo = !banner.enabled;
        var counted = name.Contains("reward_content_quantity", StringComparison.Ordinal);
        _quantity.GameObject.SetActive(counted);
        if (counted) _quantity.Value = (top?.rider_reward_content_quantity ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void OnLink()
    {
        Log.Info($"OnLink: {LinkTo}");
        if (!SelfLink.IsSelf(LinkTo))
        {
            HomeEngine.UI.ZovoBanner.LinkEvent(LinkTo, TributeKeyFilters.Banner);
            return;
        }
        if (State is not { } state) return;
        var self = SelfLink.Parse(LinkTo);
        if (self.Menu is { } menu) state.SwitchMenu(menu);
        if (self.LoadingScreenId is { } picture)
        {
            state.LoadingScreenId = picture;
            if (self.EventId is { } id) state.EventId = id;
        }
    }
}

/// <summary>How the event's characters say their voices (on the top and in the reaction); a test listens in.</summary>
public static class CharacterVoice
{
    private static readonly EngineSlot<Func<int, int, bool, ISoundPlayer>> PlaySlot = new(static (asset, clip, raise) => SoundController.PlayVoice(asset, clip, raise));

    public static Func<int, int, bool, ISoundPlayer> Play { get => PlaySlot.Value; set => PlaySlot.Value = value; }
}

/// <summary>
/// One of the event's two characters as a moving model: a line or a tap reaction sets her motion ("state_number",
/// "state_trigger"), and the motion itself starts the armed voice ("tribute,play_voice"); a tap on her body runs the
/// command in the tapped part's user data ("tribute,tap_motion,N" draws a reaction the event lists for place N).
/// Without a model (its bundle missing) her picture stands in and a line's voice plays at once.
/// </summary>
public sealed class Character : TributeWidget, IModelUserDataEvent
{
    public const float TypeSeconds = 1f;
    public const string StateNumber = "state_number", StateTrigger = "state_trigger", DefaultState = "default";

    [SerializeField, Required] private Image _image = null!;
    // None: the page is an overlay canvas, whose world is the screen.
    [SerializeField] private Camera? _touchCamera = null;
    // Added to the event's sort order: the models stand between the background and the panels.
    [SerializeField] private int _baseSortingOrder = -5;

    private readonly Platform.Models.ModelRaycastHit[] _raycastHits = new Platform.Models.ModelRaycastHit[1];
    private GirlModelController? _modelController;
    private System.Collections.IEnumerator? _motion;
    private ISoundPlayer? _voice;
    private int _voiceAssetId, _voiceClipId;
    private bool _voiceMessage;

    public RectTransform RectTransform => (RectTransform)Transform;
    public GirlModelController? ModelController => _modelController;
    public Platform.Animation.Animator? ModelAnimator => _modelController?.Animator;
    public bool HasModel => _modelController is not null;
    public (int asset, int clip) ArmedVoice => (_voiceAssetId, _voiceClipId);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public bool IsMotionPlaying =>
        _motion is not null || _voice is { IsPlaying: true } || (TributeManager.UI?.Top.Message.Playing ?? false)
        || (ModelAnimator is { } animator && !animator.IsAnimatorStateName(DefaultState));

    /// <summary>
    /// A line or a reaction: the top's line changes (a motion without text leaves it), her voice is preloaded and
    /// armed, then her motion starts; the motion says the voice.
    /// </summary>
    public void PlayMotion(int motionId, int assetId, int clipId, string? text)
    {
        if (!GameObject.ActiveSelf) return;
        if (_modelController is null)
        {
            if (text is null) return;
            StopVoice(0.5f);
            if (TributeManager.UI?.Top.Message is { } line)
            {
                line.ResetMessage(text);
                line.PlayMessage(TypeSeconds);
            }
            if (assetId > 0 && clipId > 0) _voice = CharacterVoice.Play(assetId, clipId, true);
            return;
        }
        _motion = RoutineSteps.Flat(MotionRoutine(motionId, assetId, clipId, text));
        if (!_motion.MoveNext()) _motion = null;
    }

    private System.Collections.IEnumerator MotionRoutine(int motionId, int assetId, int clipId, string? text)
    {
        Log.Info($"obj:{GameObject.Name} motion:{motionId} asset:{assetId} clip:{clipId} text:{text}");
        var loading = false;
        if (assetId > 0 && clipId > 0)
        {
            loading = true;
            SoundController.LoadVoice(() => loading = false, assetId, clipId);
        }
        StopVoice(0.5f);
        _voiceMessage = !string.IsNullOrEmpty(text);
        var message = TributeManager.UI?.Top.Message;
        if (text is not null && message is not null)
        {
            message.ResetMessage(text);
            while (message.Playing) yield return null;
        }
        while (loading) yield return null;
        (_voiceAssetId, _voiceClipId) = (assetId, clipId);
        SetMotionParameter(motionId);
        yield return null;
    }

    /// <summary>A tap reaction drawn at random among the event's for that place; none listed, nothing happens.</summary>
    public void TapMotion(int positionId)
    {
        var candidates = (Data?.EventTop?.rider_tap_messages ?? []).OfType<RiderTapMessage>()
            .Where(m => m.tap_position_id == positionId).ToArray();
        if (candidates.Length == 0) return;
        var pick = candidates[RandomSource.Shared.Range(0, candidates.Length)];
        PlayMotion(pick.motion_number, pick.voice_asset_id, pick.voice_id, pick.text ?? "");
    }

    public void SetMotionParameter(int id)
    {
        if (ModelAnimator is not { } animator) return;
        if (animator.IsParameter(StateNumber)) animator.SetInteger(StateNumber, id);
        if (!animator.IsParameter(StateTrigger)) return;
        if (id != 0) animator.SetTrigger(StateTrigger);
        else animator.ResetTrigger(StateTrigger);
    }

    /// <summary>The armed voice, once, raised over the music; the line the motion put up is typed out as she says it.</summary>
    public void PlayVoice()
    {
        var (asset, clip) = (_voiceAssetId, _voiceClipId);
        StopVoice(0);
        if (asset > 0 && clip > 0) _voice = CharacterVoice.Play(asset, clip, true);
        if (!_voiceMessage) return;
        _voiceMessage = false;
        TributeManager.UI?.Top.Message.PlayMessage(TypeSeconds);
    }

    public void StopVoice(float fade)
    {
        if (_voice is { IsPlaying: true }) _voice.Stop(fade);
        _voice = null;
        _voiceAssetId = _voiceClipId = 0;
    }

    public void AnimationEvent(string tag)
    {
        Log.Debug($"AnmValue:{tag}");
        this.ExecuteEvent(tag);
    }

    public void CustomUserDataEvent(string[] fields)
    {
        if (fields.Length < 2 || fields[0] != "tribute") return;
        switch (fields[1])
        {
            case "play_voice":
                PlayVoice();
                break;
            case "play_motion" when fields.Length >= 3 && int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n):
                PlayMotion(n, 0, 0, null);
                break;
            case "tap_motion" when fields.Length >= 3 && int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p):
                TapMotion(p);
                break;
        }
    }

    protected override void Update()
    {
        if (_motion is not null && !_motion.MoveNext()) _motion = null;
        WaitTapEvent();
    }

    private void WaitTapEvent()
    {
        if (_modelController?.Raycaster is not { } raycaster || _modelController.RectTransform.Parent != Transform || !Input.GetMouseButtonDown(0)) return;
        // A press on a button or a panel belongs to it, not to her.
        if (Platform.EventSystems.EventSystem.Current is { HoveredObject: { } over } && !over.Transform.IsChildOf(Transform)) return;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(RectTransform, Input.MousePosition, _touchCamera, out var world)) return;
        if (raycaster.Raycast(new Vector2(world.X, world.Y), _raycastHits) < 1) return;
        if (_raycastHits[0].Drawable.GetComponent<Platform.Models.ModelUserDataTag>() is { Value: { Length: > 0 } tag })
        {
            Log.Debug($"TapValue:{tag}");
            this.ExecuteEvent(tag);
        }
    }

    /// <summary>
    /// Shown at the top's place and scale when the event has her: her model (built once, taken back from the reaction
    /// that borrowed it), else her picture; hidden when the event has neither.
    /// </summary>
    public void Make(RiderEventTopCharacter? data, int number)
    {
        var asset = data is null ? null : Asset?.CharacterOf(number);
        if (_modelController is null && asset?.model is { } doc)
        {
            _modelController = GirlModelController.Build(doc);
            _modelController.SetAnimatorController(asset.controller);
            _modelController.SetModelRaycaster(Platform.Models.ModelRaycastPrecision.Triangles);
        }
        var sprite = data is null || _modelController is not null ? null
            : Asset?.GetEventSprite(TributeAsset.CharacterPrefix + number.ToString(CultureInfo.InvariantCulture));
        SetActive(data is not null && (_modelController is not null || sprite is not null));
        if (data is null) return;
        RectTransform.AnchoredPosition = new Vector2(data.position_x, data.position_y);
        var scale = (float)(data.scale > 0 ? data.scale : 1);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        RectTransform.SetSiblingIndex(Math.Max(0, data.sort_order));
        _image.Enabled = _modelController is null && sprite is not null;
        if (_modelController is { } wrapper)
        {
            TakeModel(wrapper, _baseSortingOrder + data.sort_order);
            return;
        }
        if (sprite is null) return;
        _image.Sprite = sprite;
        _image.SetNativeSize();
    }

    private void TakeModel(GirlModelController wrapper, int order)
    {
        wrapper.RemoveAllUserDataListeners();
        wrapper.AddUserDataListener(AnimationEvent);
        var rect = wrapper.RectTransform;
        RectTransform.SizeDelta = rect.SizeDelta;
        rect.SetParent(RectTransform, worldPositionStays: false);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        wrapper.GameObject.SetLayerRecursively(GameObject.Layer);
        if (GetComponentInParent<Canvas>() is { } canvas) wrapper.SetSortingLayerId(canvas.SortingLayerID);
        wrapper.SetSortingOrder(order);
        SetMotionParameter(0);
    }

    /// <summary>Her model goes (standby, another event); the next top builds it again.</summary>
    public void Clean()
    {
        _motion = null;
        StopVoice(0);
        if (_modelController is null) return;
        _modelController.GameObject.SetActive(false);
        Destroy(_modelController.GameObject);
        _modelController = null;
    }

    protected override void OnDestroy() => Clean();
}

/// <summary>The full-screen picture of an event change: fades in over the old event and out over the new one.</summary>
public sealed class TransitionImage : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private RawImage _image = null!;

    private Tween? _fade;

    public bool Shown => GameObject.ActiveSelf;
    public bool Fading => _fade is { IsActive: true };
    public float Alpha => _image.Color.A;
    public Platform.Rendering.Material? Picture => _image.Material;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Fades in over the screen with the picture given; one fade at a time, the last asked for wins.</summary>
    public Tween FadeIn(Platform.Rendering.Material? material)
    {
        _fade?.Kill();
        _image.Material = material;
        _image.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        _image.Enabled = true;
        // A picture that did not load leaves a dark veil, never a white plate.
        _image.Color = (material is null ? new Color(0.06f, 0.04f, 0.08f, 1f) : Color.White) with { A = 0 };
        SetActive(true);
        _fade = _image.DOFade(1, FadeSeconds);
        return _fade;
    }

    /// <summary>The picture alone shown or not, the object kept (the change shows it before its picture has loaded).</summary>
    public void SetImageEnable(bool value) => _image.Enabled = value;

    /// <summary>Fades out and hides at the end; the last fade asked for wins. None when it is not shown.</summary>
    public Tween? FadeOut(float seconds = FadeSeconds)
    {
        if (!Shown) return null;
        _fade?.Kill();
        _fade = _image.DOFade(0, seconds).OnComplete(() => SetActive(false));
        return _fade;
    }
}
