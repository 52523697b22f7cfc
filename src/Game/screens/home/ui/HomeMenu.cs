/*
 * Fills and runs the home screen's button layer from one MyData record: HomeMenu.Setup passes it
 * to the quest buttons, the icon column, the right column and the bottom row, then prepares the
 * banner carousel. Taps leave as screen keys through SceneManager.TrySendEvent, as a page change
 * through HomeMenu.SetPage, or as an icon's link string that LeftMenu.BtnLinkTo takes apart. After
 * Setup, the Update methods poll ServerTimers, UserManager and the asset store, so countdowns,
 * attention marks and icon pictures follow without a new record. The countdown texts come from
 * static formatters on HomeMenu that the two columns with timers share.
 */
using System.Globalization;
using System.Text;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Global;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace HomeEngine.UI;

/// <summary>
/// The buttons over the girl: area, quest and retry, the icon column, the right column, the bottom row, the mini
/// menu and the banner carousel. Buttons send screen keys or ask the home graph for a page.
/// </summary>
public sealed class HomeMenu : Behaviour
{
    /// <summary>
    /// Seconds a banner rests before the carousel moves on; Setup, a drag and each automatic step
    /// start the wait anew.
    /// </summary>
    public const float ScrollWaitTime = 5.0f;

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private GameObject _areaMap = null!;
    [SerializeField, Required] private Text _areaText = null!;
    [SerializeField, Required] private HomeQuest _homeQuest = null!;
    [SerializeField, Required] private LeftMenu _leftMenu = null!;
    [SerializeField, Required] private RightMenu _rightMenu = null!;
    [SerializeField, Required] private BottomMenu _bottomMenu = null!;
    [SerializeField, Required] private Button _layoffButton = null!;
    [SerializeField, Required] private Button _secretaryButton = null!;
    [SerializeField, Required] private FixedScrollRect _scrollRect = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollPoint _scrollPosition = null!;

    /// <summary>
    /// Holds no null entries, so its length is the number of banners the carousel and its points
    /// are set up with.
    /// </summary>
    private Model.Banner[] _scrollBanners = [];
    /// <summary>
    /// The moment of the next automatic step on the real-time clock, not a remaining span.
    /// </summary>
    private double _scrollTime;
    /// <summary>
    /// A fade is running exactly while _fadeLeft is above zero; _fadeTime is its full length and
    /// the divisor in Update, so the two are set together.
    /// </summary>
    private float _fadeFrom, _fadeTo, _fadeTime, _fadeLeft;

    public IReadOnlyList<Model.Banner> ScrollBanners => _scrollBanners;
    public FixedScrollRect Carousel => _scrollRect;
    public FixedScrollPoint Points => _scrollPosition;
    /// <summary>
    /// True during a fade in either direction, and false again once the menu rests hidden or shown.
    /// </summary>
    public bool IsLayoff => _fadeLeft > 0;
    public float Alpha => _canvasGroup.Alpha;

    protected override void Awake()
    {
        // Listeners are added here and not in Setup, because a second Setup would add them again
        // and one tap would act twice.
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateBanner(u.Index, u.Item));
        _layoffButton.OnClick.AddListener(() => SetPage(PageType.Layoff));
        _secretaryButton.OnClick.AddListener(() => SceneManager.TrySendEvent(SceneSendKey.Secretary));
    }

    /// <summary>
    /// The request is dropped without a word unless the home state exists and stands at its top, so
    /// a late tap can't replace a page that is already open.
    /// </summary>
    public static void SetPage(PageType page)
    {
        if (HomeManager.State is { } state && state.IsHomeTop) state.PageType = page;
    }

    public void Setup(Model.MyData data)
    {
        _canvasGroup.Alpha = 1;
        // Without a current area the whole map object is hidden, so its old text may stay.
        _areaMap.SetActive(data.current_area is not null);
        if (data.current_area is { } area) _areaText.Value = area.pub_name ?? "";
        _homeQuest.Setup(data);
        _leftMenu.Setup(data);
        _rightMenu.Setup(data);
        _bottomMenu.Setup(data);
        // Nulls go before counting; otherwise the scroll would reserve places for banners that
        // can't be shown.
        _scrollBanners = [.. (data.scroll_banners ?? []).Where(b => b is not null)];
        var n = _scrollBanners.Length;
        // No banner hides the carousel, one shows it without points, and two or more show both.
        // Hiding the points also stops the automatic steps, since Update checks that object.
        _scrollRect.GameObject.SetActive(n > 0);
        if (n > 0) _infiniteScroll.Setup(n);
        _scrollPosition.SetActive(n > 1);
        if (n > 1) _scrollPosition.Setup(n);
        // Unlike the information carousel, the position is kept: a return home shows the banner it left.
        _scrollTime = Time.RealtimeSinceStartup + ScrollWaitTime;
    }

    /// <summary>
    /// The scroll's running number can lie outside the array, so Wrap brings it back into range;
    /// the length check comes first because there is nothing to wrap into when the list is empty.
    /// </summary>
    public void OnUpdateBanner(int num, GameObject obj)
    {
        if (_scrollBanners.Length > 0 && obj.GetComponent<ZovoBanner>() is { } banner) banner.Setup(_scrollBanners[InfiniteScroll.Wrap(num, _scrollBanners.Length)]);
    }

    /// <summary>Fades the menu out (true) or in (false) over <paramref name="duration"/> seconds.</summary>
    public void LayoffTween(bool value, float duration)
    {
        // Starting from the present alpha keeps a reversed fade from jumping: a fade-out turned
        // round at 0.4 rises from 0.4 to 1.
        _fadeFrom = _canvasGroup.Alpha;
        _fadeTo = value ? 0 : 1;
        // Input switches at the start of the fade, not its end: a menu fading out stops taking
        // taps at once, and one fading in takes them while still faint.
        _canvasGroup.BlocksRaycasts = !value;
        _fadeTime = _fadeLeft = duration;
        // Update skips a fade with no time left, so a zero duration must set the final alpha here;
        // this also keeps the division by _fadeTime away from zero.
        if (duration <= 0) _canvasGroup.Alpha = _fadeTo;
    }

    /// <summary>
    /// Ends a running fade: with complete the alpha jumps to its target, without it the alpha stays
    /// where the fade had come to.
    /// </summary>
    public void KillLayoff(bool complete)
    {
        if (complete && _fadeLeft > 0) _canvasGroup.Alpha = _fadeTo;
        _fadeLeft = 0;
    }

    protected override void Update()
    {
        if (_fadeLeft > 0)
        {
            _fadeLeft -= Time.DeltaTime;
            // Linear blend by the share of time left: from 1 to 0 over 0.5 seconds, 0.2 seconds
            // left gives 0.4. The last frame takes the target itself, because _fadeLeft may have
            // gone below zero and would overshoot.
            _canvasGroup.Alpha = _fadeLeft <= 0 ? _fadeTo : _fadeTo + (_fadeFrom - _fadeTo) * (_fadeLeft / _fadeTime);
        }
        // Setup shows the points only for two or more banners, so a single banner never moves by
        // itself.
        if (!_scrollPosition.GameObject.ActiveSelf) return;
        var now = Time.RealtimeSinceStartup;
        // Pushed forward in each frame of a drag, so the full wait begins when the finger lets go.
        if (_scrollRect.IsDrag) _scrollTime = now + ScrollWaitTime;
        if (_scrollTime >= now) return;
        // Counted from now and not from the missed moment, so a long stall leads to one step
        // instead of a burst.
        _scrollTime = now + ScrollWaitTime;
        _scrollRect.MoveNext();
    }

    /// <summary>"次のお給料は…後です" for the seconds to the next random login bonus.</summary>
    public static string NextSalaryText(int seconds)
    {
        // Hours and minutes appear only once reached, the rest padded to two digits: 3725 gives
        // 01時間02分05秒, 65 gives 01分05秒. At zero or below the yellow part stays empty.
        var s = Math.Max(0, seconds);
        var b = new StringBuilder("次のお給料は<color=yellow>");
        if (s / 3600 >= 1) b.Append(CultureInfo.InvariantCulture, $"{s / 3600:D2}時間");
        if (s >= 60) b.Append(CultureInfo.InvariantCulture, $"{s / 60 % 60:D2}分");
        if (s >= 1) b.Append(CultureInfo.InvariantCulture, $"{s % 60:D2}秒");
        return b.Append("</color>後です").ToString();
    }

    /// <summary>The sale balloon's time: days and hours from 100 hours, hours and minutes from 100 minutes, else minutes and seconds.</summary>
    public static string SaleView(int seconds)
    {
        // The limits keep the leading number to two digits until days take over: 5999 gives
        // 99分59秒, 6000 gives 1時間40分, and 360000 gives 4日4時間. A negative time counts as zero.
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (seconds >= 100 * 3600)
            return string.Create(CultureInfo.InvariantCulture, $"<size=80%>あと </size>{t.Days:D1}<size=90%>日</size>{t.Hours:D1}<size=90%>時間</size>");
        // TotalHours and not Hours, which starts over after each day: 100000 seconds must read
        // 27時間46分, not 3時間46分.
        if (seconds >= 100 * 60)
            return string.Create(CultureInfo.InvariantCulture, $"<size=80%>あと </size>{(int)t.TotalHours:D1}<size=90%>時間</size>{t.Minutes:D2}<size=90%>分</size>");
        return string.Create(CultureInfo.InvariantCulture, $"<size=80%>あと </size>{(int)t.TotalMinutes:D1}<size=90%>分</size>{t.Seconds:D2}<size=90%>秒</size>");
    }

    /// <summary>The guild countdown: minutes and seconds under an hour, else hours, minutes and seconds.</summary>
    public static string GuildTimeText(int seconds)
    {
        // 3599 gives 59:59 and 3600 gives 01:00:00. TotalHours lets the hours run past a day, so
        // 90000 gives 25:00:00.
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return seconds < 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes:D2}:{t.Seconds:D2}")
            : string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours:D2}:{t.Minutes:D2}:{t.Seconds:D2}");
    }
}

/// <summary>The quest button, or the half-width quest button and the retry of the last battle.</summary>
public sealed class HomeQuest : HomeWidget
{
    public const string MultiGuestAreaPrefix = "表示中のクエスト：";

    [SerializeField, Required] private Button _questFullButton = null!;
    [SerializeField, Required] private Button _questHalfButton = null!;
    [SerializeField, Required] private Button _questRetryButton = null!;

    protected override void Awake()
    {
        _questFullButton.OnClick.AddListener(BtnQuest);
        _questHalfButton.OnClick.AddListener(BtnQuest);
        _questRetryButton.OnClick.AddListener(BtnRetry);
    }

    public void Setup(Model.MyData data)
    {
        // A missing type and the text "None" both mean there is nothing to repeat. The full button
        // then shows alone; otherwise the half button and the retry take its place.
        var none = string.IsNullOrEmpty(data.last_battle_type) || data.last_battle_type == "None";
        _questFullButton.GameObject.SetActive(none);
        _questHalfButton.GameObject.SetActive(!none);
        _questRetryButton.GameObject.SetActive(!none);
    }

    public static void BtnQuest() => SceneManager.TrySendEvent(SceneSendKey.QuestMenu);

    public void BtnRetry()
    {
        // The record is read at the tap, not kept from Setup. Retry fills the shared quest
        // parameters before the key goes out, so they are in place when the next screen opens.
        if (Data?.MyData is { } data && Retry(data, SceneParameter.data.quest) is { } key) SceneManager.TrySendEvent(key);
    }

    /// <summary>Writes the quest parameters that repeat the last battle's entry; the key to send, or null for none.</summary>
    public static SceneSendKey? Retry(Model.MyData data, QuestParameter quest)
    {
        // Each case writes only the parameters its kind of entry needs, and the caller sends the
        // returned key.
        switch (data.last_battle_type)
        {
            case "Normal" or "Event":
                (quest.areaId, quest.questId, quest.entryType) = (data.last_battle_area_id, data.last_battle_quest_id, Quest.EntryType.Single);
                return SceneSendKey.Quest;
            case "MultiHost" or "MultiHostFriend":
                // The parameter object is shared and a guest retry leaves this true, so hosting
                // has to clear it.
                quest.guest = false;
                (quest.areaId, quest.questId) = (data.last_battle_area_id, data.last_battle_quest_id);
                // Both host types repeat the same area and quest; they differ only in who may
                // join, Random for MultiHost and Friend for MultiHostFriend.
                quest.entryType = data.last_battle_type == "MultiHost" ? Quest.EntryType.Random : Quest.EntryType.Friend;
                return SceneSendKey.Quest;
            case "MultiGuest":
                quest.guest = true;
                // A guest looks for someone else's battle, so the last area goes in as a one-entry
                // search list and no quest id is written.
                quest.searchAreaIds = [data.last_battle_area_id];
                if (!string.IsNullOrEmpty(data.last_battle_area_name)) quest.searchAreaName = MultiGuestAreaPrefix + data.last_battle_area_name;
                return SceneSendKey.Quest;
            case "Pvp":
                // This path leaves the quest parameters alone; the page to open on is set in
                // AreaBattleManager before the caller sends the key.
                AreaBattle.AreaBattleManager.SetOpenState(AreaBattle.OpenState.BattleMatch);
                return SceneSendKey.AreaBattle;
            default:
                // An unknown type writes nothing, and BtnRetry then sends no key.
                return null;
        }
    }
}

/// <summary>The right column: presents, information, guild (with the last hour's countdown), weapon house and premium.</summary>
public sealed class RightMenu : HomeWidget
{
    [SerializeField, Required] private Button _presentButton = null!;
    [SerializeField, Required] private GameObject _presentAttention = null!;
    [SerializeField, Required] private Button _infoButton = null!;
    [SerializeField, Required] private GameObject _infoAttention = null!;
    [SerializeField, Required] private Image _guildButtonImage = null!;
    [SerializeField, Required] private Button _guildButton = null!;
    [SerializeField, Required] private SpriteInjector _guildInjector = null!;
    [SerializeField, Required] private GameObject _guildTimeObject = null!;
    [SerializeField, Required] private Text _guildTimeText = null!;
    [SerializeField, Required] private GameObject _guildAttention = null!;
    [SerializeField, Required] private Button _weaponHouseButton = null!;
    [SerializeField, Required] private GameObject _weaponHouseAttention = null!;
    [SerializeField, Required] private Button _premiumButton = null!;

    /// <summary>
    /// The second last drawn, so the text is rewritten only when it changes; -1 forces the first
    /// drawing after the countdown opens.
    /// </summary>
    private int _guildTimeLeft = -1;
    /// <summary>
    /// Taken from the record and cleared when the countdown reaches zero, which keeps the countdown
    /// shut until the next Setup.
    /// </summary>
    private bool _guildOpen;
    private bool _guildShield;

    /// <summary>
    /// The label keeps its last text while hidden, so visibility decides whether there is a time to
    /// report.
    /// </summary>
    public string GuildTime => _guildTimeObject.ActiveSelf ? _guildTimeText.Value : "";

    protected override void Awake()
    {
        _presentButton.OnClick.AddListener(() => SceneManager.TrySendEvent(SceneSendKey.Present));
        // Serves the Taboo state that Setup gives the button when no bonus is waiting; the seconds
        // are read at the press, so the text is current.
        _presentButton.OnTaboo.AddListener(() => SceneFront.TryShowWarn(HomeMenu.NextSalaryText(UserManager.NextRandomBonusTimeLeft)));
        _infoButton.OnClick.AddListener(() => HomeMenu.SetPage(PageType.Information));
        _guildButton.OnClick.AddListener(() => SceneManager.TrySendEvent(SceneSendKey.Guild));
        _weaponHouseButton.OnClick.AddListener(() => SceneManager.TrySendEvent(SceneSendKey.WeaponHouse));
        _premiumButton.OnClick.AddListener(OnPremium);
    }

    public void Setup(Model.MyData data)
    {
        _presentAttention.SetActive(data.has_unreceived_random_login_bonus);
        _presentButton.Taboo = !data.has_unreceived_random_login_bonus;
        _premiumButton.GameObject.SetActive(UserManager.isPremium);
        SetGuildIcon(data);
        _guildAttention.SetActive(data.show_guild_attention);
        // Hiding the countdown first sends UpdateGuildTimer through its opening branch, which
        // forces a redraw. Left visible, it would keep the old barrier colour until the second
        // changed.
        _guildTimeObject.SetActive(false);
        // Both flags must be set before UpdateGuildTimer runs below, since it reads one for the
        // colour and the other for whether to open.
        _guildShield = data.guild_battle_barrier_enabled;
        _guildOpen = data.guild_battle_open;
        _weaponHouseAttention.SetActive(data.has_affection_item_only_today);
        UpdateGuildTimer();
        UpdateView();
    }

    /// <summary>The guild button's look: barrier, battle open or normal; an event's picture when it has one.</summary>
    private void SetGuildIcon(Model.MyData data)
    {
        // The barrier wins over an open battle, and without a guild the look is always normal.
        // Each case gives both the event picture's name and the built-in sprite's index.
        var (eventName, index) = data.guild is not null && data.guild_battle_barrier_enabled ? (AssetLoad.EventDecorationPartsGuildIcon.IconBarrierName, 2)
            : data.guild is not null && data.guild_battle_open ? (AssetLoad.EventDecorationPartsGuildIcon.IconOpenName, 1)
            : (AssetLoad.EventDecorationPartsGuildIcon.IconName, 0);
        // The event picture needs a name in the record and a sprite that can be had now; if either
        // is missing, the built-in sprite is used.
        if (!string.IsNullOrEmpty(data.guild_icon_replace_texture_name) && Asset?.GetEventDecorationSprite(eventName) is { } sprite)
        {
            _guildButtonImage.Sprite = sprite;
            _guildButtonImage.SetNativeSize();
            return;
        }
        _guildInjector.Setup(index);
    }

    public Sprite? GuildIcon => _guildButtonImage.Sprite;

    private void OnPremium()
    {
        // Only the first pack counts. Any missing link in the chain ends as 0, and the tap then
        // does nothing.
        var id = Data?.MyData?.active_user_monthly_diamond_packs?.FirstOrDefault()?.monthly_diamond_pack?.leaflet_id ?? 0;
        if (id > 0) PremiumInfo.Show(id);
    }

    /// <summary>
    /// Runs each frame in one of two states: a visible countdown is redrawn or closed, a hidden one
    /// is opened when the battle enters its last hour.
    /// </summary>
    private void UpdateGuildTimer()
    {
        var t = ServerTimers.SecondsLeft(TimerName.GuildBattleEnd);
        if (_guildTimeObject.ActiveSelf)
        {
            if (t != _guildTimeLeft)
            {
                _guildTimeLeft = t;
                _guildTimeText.Value = HomeMenu.GuildTimeText(t);
                // The barrier's cyan comes before the time limit; otherwise 301 seconds is still
                // white and 300 already red.
                _guildTimeText.Color = _guildShield ? new Color(0, 1, 252 / 255f, 1) : t > 300 ? Color.White : new Color(218 / 255f, 17 / 255f, 2 / 255f, 1);
            }
            // Closing also returns the button to its normal sprite, because the record that chose
            // the open look is not read again here.
            if (t == 0)
            {
                _guildOpen = false;
                _guildTimeObject.SetActive(false);
                _guildInjector.Setup(0);
            }
        }
        else if (t is >= 1 and <= 3599 && _guildOpen)
        {
            // Must be active before the method calls itself: the second pass then takes the
            // visible branch, draws the first text in the same frame and goes no deeper.
            _guildTimeObject.SetActive(true);
            _guildTimeLeft = -1;
            UpdateGuildTimer();
        }
    }

    private void UpdateView()
    {
        // This runs every frame, so the object is touched only when the mark really changes.
        if (_infoAttention.ActiveSelf != UserManager.NewInformation) _infoAttention.SetActive(UserManager.NewInformation);
    }

    protected override void Update()
    {
        UpdateGuildTimer();
        UpdateView();
    }
}

/// <summary>The bottom row: shop (with the sale countdown), mini missions, gifts and the game menu.</summary>
public sealed class BottomMenu : HomeWidget
{
    public const string NoGiftWarning = "受け取っていないアイテムはありません";

    [SerializeField, Required] private Image _shopButtonImage = null!;
    [SerializeField, Required] private Button _shopButton = null!;
    [SerializeField, Required] private Button _missionButton = null!;
    [SerializeField, Required] private Button _giftButton = null!;
    [SerializeField, Required] private Button _menuButton = null!;
    [SerializeField, Required] private GameObject _missionAttention = null!;
    [SerializeField, Required] private GameObject _giftAttention = null!;
    [SerializeField, Required] private GameObject _menuAttention = null!;
    [SerializeField, Required] private GameObject _saleBalloon = null!;
    [SerializeField, Required] private Text _saleTimer = null!;

    /// <summary>
    /// The sale seconds last shown; a repeat of the same value ends UpdateView early.
    /// </summary>
    private int _saleTimeLeft = -1;

    public Sprite? ShopIcon => _shopButtonImage.Sprite;

    protected override void Awake()
    {
        _shopButton.OnClick.AddListener(() => SceneManager.TrySendEvent(SceneSendKey.Shop));
        _missionButton.OnClick.AddListener(() => SceneManager.TrySendEvent(SceneSendKey.MiniMission));
        _giftButton.OnClick.AddListener(() => SceneManager.TrySendEvent(SceneSendKey.Gift));
        _giftButton.OnTaboo.AddListener(() => SceneFront.TryShowWarn(NoGiftWarning));
        _menuButton.OnClick.AddListener(() => SceneManager.TrySendEvent(SceneSendKey.GameMenu));
    }

    public void Setup(Model.MyData data)
    {
        _missionAttention.SetActive(data.has_cleared_mini_mission);
        if (!string.IsNullOrEmpty(data.shop_icon_replace_texture_name))
        {
            // The present sprite is kept as the fallback, so a missing event picture doesn't blank
            // the button.
            var own = _shopButtonImage.Sprite;
            _shopButtonImage.Sprite = Asset?.GetEventDecorationShopIcon() ?? own;
            if (_shopButtonImage.Sprite is not null) _shopButtonImage.SetNativeSize();
        }
        // Forces the balloon to be set again even if the sale time equals the one last shown.
        _saleTimeLeft = -1;
        UpdateView();
    }

    private void UpdateView()
    {
        if (_menuAttention.ActiveSelf != UserManager.UnreadTopics) _menuAttention.SetActive(UserManager.UnreadTopics);
        if (_giftAttention.ActiveSelf != UserManager.HasGift) _giftAttention.SetActive(UserManager.HasGift);
        // Taboo must be the opposite of HasGift, so equal values mean they are out of step: a gift
        // that arrives while Taboo is true sets it to false.
        if (_giftButton.Taboo == UserManager.HasGift) _giftButton.Taboo = !UserManager.HasGift;
        var d = UserManager.SaleTimeLeft;
        if (d == _saleTimeLeft) return;
        _saleTimeLeft = d;
        // The balloon hides at zero or below, and the timer text is then left as it was.
        _saleBalloon.SetActive(d >= 1);
        if (d >= 1) _saleTimer.Value = HomeMenu.SaleView(d);
    }

    protected override void Update() => UpdateView();
}

/// <summary>The icon column: one button per home icon of the record, made from the first as needed.</summary>
public sealed class LeftMenu : Behaviour
{
    [SerializeField, Required] private LinkButton _template = null!;

    /// <summary>
    /// Grows to the largest icon count seen and is never cut back; surplus buttons are hidden and
    /// used again later.
    /// </summary>
    private readonly List<LinkButton> _buttons = [];

    public IReadOnlyList<LinkButton> Buttons => _buttons;

    public void Setup(Model.MyData data)
    {
        // The template is itself the first button, so one icon needs no copy; the count check
        // keeps it from being added again on a later Setup.
        if (_buttons.Count == 0) _buttons.Add(_template);
        var icons = data.home_icons ?? [];
        for (var i = 0; i < icons.Length; i++)
        {
            if (_buttons.Count <= i)
            {
                var copy = Instantiate(_template, Transform);
                copy.GameObject.Name = "Icon" + i.ToString(CultureInfo.InvariantCulture);
                _buttons.Add(copy);
            }
            _buttons[i].SetActive(true);
            // A copy starts out with the template's state, so its own icon has to be written over
            // it.
            _buttons[i].Setup(icons[i]);
        }
        // Going from five icons to three hides buttons 3 and 4. With no icons even the template is
        // hidden.
        for (var i = icons.Length; i < _buttons.Count; i++) _buttons[i].SetActive(false);
    }

    /// <summary>An icon's tap: a comic, story or movie, the lottery page, the streaming panel, or any other link through the router.</summary>
    public static void BtnLinkTo(string? link)
    {
        // The prefixes are matched by exact case and only the first match acts; an empty link does
        // nothing.
        if (string.IsNullOrEmpty(link)) return;
        if (link.StartsWith("AprylFool,", StringComparison.Ordinal)) AprylFool(link.Split(','));
        else if (link.StartsWith("Lottery", StringComparison.Ordinal)) HomeMenu.SetPage(PageType.Lottery);
        else if (link.StartsWith("Mirrativ", StringComparison.Ordinal))
        {
            HomeMenu.SetPage(PageType.Mirrativ);
            HomeManager.Front?.Mirrativ.SetLink(link);
        }
        else ZovoBanner.LinkEvent(link, null);
    }

    /// <summary>
    /// The fields are prefix, kind, id or file name, and an optional sheet.
    /// "AprylFool,Comic,12,abc" shows comic 12 and then starts sheet abc; an unknown kind does
    /// nothing.
    /// </summary>
    private static void AprylFool(string[] fields)
    {
        if (fields.Length < 2) return;
        switch (fields[1])
        {
            case "Comic": LinkComic(fields); break;
            case "Scenario": LinkScenario(fields); break;
            case "Movie": LinkMovie(fields); break;
        }
    }

    /// <summary>
    /// Null means that nothing follows, whether the field is absent or empty.
    /// </summary>
    private static string? Sheet(string[] fields) => fields.Length >= 4 && fields[3].Length > 0 ? fields[3] : null;

    /// <summary>
    /// A missing or unreadable number becomes 0, which the callers take as no target.
    /// </summary>
    private static int Id(string[] fields) =>
        fields.Length >= 3 && int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;

    public static void LinkComic(string[] fields)
    {
        var id = Id(fields);
        if (id == 0) return;
        var sheet = Sheet(fields);
        // Muted only after the id check, so a bad link can't leave the girl silent.
        HomeManager.GirlVoiceEnable(false);
        // A local function and not a stored value, so each callback sees the state as it is after
        // reading, not as it was at the tap.
        bool Finished() => StoryData.GetComicState(id) == StoryData.State.Finished;
        ComicReader.ComicManager.Show(id, () =>
        {
            if (Finished() && sheet is not null) SceneFront.TryShowLoading(true, true);
        }, () =>
        {
            // Leaving early, or having no sheet, gives the voice back. Otherwise it stays off,
            // because StartSheet loads another scene.
            if (!Finished() || sheet is null) HomeManager.GirlVoiceEnable(true);
            else StartSheet(sheet);
        });
    }

    /// <summary>
    /// Runs the same course as LinkComic, but asks the story state and opens the story reader.
    /// </summary>
    public static void LinkScenario(string[] fields)
    {
        var id = Id(fields);
        if (id == 0) return;
        var sheet = Sheet(fields);
        HomeManager.GirlVoiceEnable(false);
        bool Finished() => StoryData.GetStoryState(id) == StoryData.State.Finished;
        Story.StoryManager.Show(id, () =>
        {
            if (Finished() && sheet is not null) SceneFront.TryShowLoading(true, true);
        }, () =>
        {
            if (!Finished() || sheet is null) HomeManager.GirlVoiceEnable(true);
            else StartSheet(sheet);
        });
    }

    /// <summary>
    /// The third field is a file name here, not a number. The work goes to a coroutine because the
    /// movie is waited for over many frames.
    /// </summary>
    public static void LinkMovie(string[] fields)
    {
        var file = fields.Length >= 3 ? fields[2] : "";
        if (file.Length == 0) return;
        Coroutine.Start(PlayMovie(file, Sheet(fields)));
    }

    public static System.Collections.IEnumerator PlayMovie(string file, string? sheet)
    {
        HomeManager.GirlVoiceEnable(false);
        SceneFront.TryShowLoading(true, true);
        // What follows runs once the wait for the movie ends; unlike comics and stories, no
        // finished state is asked before the sheet starts.
        yield return Vorel.LinkTo.Actions.Movie.PlayMovieMain(file);
        if (sheet is null) HomeManager.GirlVoiceEnable(true);
        else StartSheet(sheet);
    }

    private static void StartSheet(string sheet)
    {
        // These static values are written before the load so that they are ready for the scene;
        // the prologue name is cleared so that an earlier one doesn't stay beside the epilogue.
        UserManager.ScenarioType = ScenarioType.Epilogue;
        UserManager.PrologueName = null;
        UserManager.EpilogueName = sheet;
        ShellEvents.LoadScene(VorelManager.SceneName);
    }
}

/// <summary>One home icon: its picture, attention mark and link.</summary>
public sealed class LinkButton : Behaviour
{
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private GameObject _attention = null!;
    [SerializeField, Required] private Text _label = null!;
    [SerializeField, Required] private Button _button = null!;

    private string? _url;

    public string? LinkTo { get; private set; }

    /// <summary>
    /// LinkTo is read at the tap, so this one listener follows every later Setup.
    /// </summary>
    protected override void Awake() => _button.OnClick.AddListener(() => LeftMenu.BtnLinkTo(LinkTo));

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.HomeIcon icon)
    {
        LinkTo = icon.link_to;
        _url = icon.image_url;
        _label.Value = icon.link_to?.StartsWith("Lottery", StringComparison.Ordinal) == true ? "抽選券"
            : icon.link_to?.StartsWith("Mirrativ", StringComparison.Ordinal) == true ? "配信" : "イベント";
        _attention.SetActive(icon.show_attention);
        // Clearing the texture makes Update fetch again and keeps a reused button from showing the
        // former icon's picture with the new link.
        _image.Texture = null;
        _image.Enabled = false;
    }

    protected override void Update()
    {
        // The texture itself marks the work as done. Until it is there, each frame asks again, and
        // a missing asset store or an unready picture just means another try.
        if (_image.Texture is not null) return;
        if (HomeManager.Asset?.GetBannerImage(_url).TryGetTexture() is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
        _label.Value = "";
    }
}
