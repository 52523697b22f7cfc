using System.Globalization;
using System.Text.RegularExpressions;
using Global.UI;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace EventVenue.UI;

/// <summary>The venue's canvas: background, logo, board, banners, small menus, item ticker and home-item switch.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private Image _eventLogo = null!;
    [SerializeField, Required] private EventItem _eventItem = null!;
    [SerializeField, Required] private ItemSetting _itemSetting = null!;
    [SerializeField, Required] private EventBoard _eventBoard = null!;
    [SerializeField, Required] private MainMenu _mainMenu = null!;
    [SerializeField, Required] private SubMenu _subMenu = null!;

    public EventBoard Board => _eventBoard;
    public MainMenu Main => _mainMenu;
    public SubMenu Sub => _subMenu;
    public EventItem Items => _eventItem;
    public ItemSetting Setting => _itemSetting;
    public bool BackgroundShown => _background.Enabled && _background.Material is not null;
    public bool LogoShown => _eventLogo.Enabled;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(EventTop data)
    {
        var material = EventVenueManager.Asset?.Background;
        _background.Material = material;
        _background.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        _background.Enabled = material is not null;
        if (material is not null) _background.SetNativeSize();
        Pictures.Set(_eventLogo, data.title_image_name);
        _eventBoard.Setup(data);
        _mainMenu.Setup(data);
        _subMenu.Setup(data);
        _eventItem.SetActive(true);
        _eventItem.Restart();
        _itemSetting.SetActive(data.show_setting);
        if (data.show_setting) _itemSetting.SetEnable(data.show_home_item_quantity);
    }
}

/// <summary>Pictures of the venue by name: the event's own, else the venue atlas's; a name neither holds leaves the image empty.</summary>
public static class Pictures
{
    public static Sprite? Find(string? name) => EventVenueManager.Asset?.FindSprite(name);

    public static void Set(Image image, string? name, bool nativeSize = true)
    {
        var sprite = Find(name);
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null && nativeSize) image.SetNativeSize();
    }

    /// <summary>Each entry shown by its row, the first row copied under the same parent when the rows run short; the rest hidden.</summary>
    public static void Fill<TRow, TEntry>(List<TRow> rows, IReadOnlyList<TEntry> entries, Action<TRow, TEntry> setup) where TRow : Behaviour
    {
        foreach (var row in rows) row.GameObject.SetActive(false);
        for (var i = 0; i < entries.Count; i++)
        {
            if (i >= rows.Count)
            {
                var template = rows[0];
                var made = GameObject.Instantiate(template.GameObject, template.Transform.Parent);
                made.Name = template.GameObject.Name + i.ToString(CultureInfo.InvariantCulture);
                made.Transform.LocalScale = System.Numerics.Vector3.One;
                rows.Add(made.GetComponent<TRow>()!);
            }
            rows[i].GameObject.SetActive(true);
            setup(rows[i], entries[i]);
        }
    }
}

/// <summary>The links the venue's buttons follow: its score reward popup, or another screen that comes back here.</summary>
public static partial class VenueLinks
{
    [GeneratedRegex(@"Scene,EventReward,\d+")]
    private static partial Regex RewardLink();

    /// <summary>The event of a score reward link (0 when its third field is no number); null for any other link.</summary>
    public static int? RewardEvent(string link)
    {
        if (!RewardLink().IsMatch(link)) return null;
        var fields = link.Split(',');
        return fields.Length > 2 && int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    /// <summary>A reward button's or small button's link: the popup opens over the venue, anything else goes to the router.</summary>
    public static void Follow(string link)
    {
        if (RewardEvent(link) is { } id)
        {
            EventRewardList.EventRewardManager.Show(id);
            return;
        }
        HomeEngine.UI.ZovoBanner.LinkEvent(link, SetPreviousKey);
    }

    /// <summary>The screens a venue link opens return to the venue; no key is refused.</summary>
    public static bool SetPreviousKey(SceneSendKey key)
    {
        var p = SceneParameter.data;
        switch (key)
        {
            case SceneSendKey.Quest: p.quest.previous = SceneSendKey.EventVenue; break;
            case SceneSendKey.MiniMission: p.miniMission.Previous = SceneSendKey.EventVenue; break;
            case SceneSendKey.Shop: p.shop.previous = SceneSendKey.EventVenue; break;
            case SceneSendKey.Item: p.item.previous = SceneSendKey.EventVenue; break;
            case SceneSendKey.Memory: p.memory.previous = SceneSendKey.EventVenue; break;
            case SceneSendKey.Radaduzo: p.gacha.previous = SceneSendKey.EventVenue; break;
            case SceneSendKey.Creation: p.creation.previous = SceneSendKey.EventVenue; break;
        }
        return true;
    }
}

/// <summary>The board: its background and, for the record's frame type, that frame with its title.</summary>
public sealed class EventBoard : Behaviour
{
    [SerializeField, Required] private Image _boardImage = null!;
    [SerializeField, Required] private Image _boardTitle = null!;
    [SerializeField, Required] private EventRule _eventRule = null!;
    [SerializeField, Required] private EventResult _eventResult = null!;
    [SerializeField, Required] private EventReward _eventReward = null!;
    [SerializeField, Required] private EventComplete _eventComplete = null!;

    public EventRule Rule => _eventRule;
    public EventResult Result => _eventResult;
    public EventReward Reward => _eventReward;
    public EventComplete Complete => _eventComplete;
    public string? TitleShown => _boardTitle.Enabled ? _boardTitle.Sprite?.Name : null;

    public static string? TitleOf(EventTop data) =>
        data.IsRuleFlame() ? "eventtop_eventresult_eventrule"
        : data.IsScoreFlame() ? "eventtop_eventresult_result"
        : data.IsRewardFlame() ? "eventtop_eventresult_nextreward"
        : data.IsRewardComplatedFlame() ? "next_items_nothing_text"
        : null;

    public void Setup(EventTop data)
    {
        Pictures.Set(_boardImage, "bg_eventtop_eventresult");
        _eventRule.GameObject.SetActive(data.IsRuleFlame());
        _eventResult.GameObject.SetActive(data.IsScoreFlame());
        _eventReward.GameObject.SetActive(data.IsRewardFlame());
        _eventComplete.GameObject.SetActive(data.IsRewardComplatedFlame());
        if (data.IsRuleFlame()) _eventRule.Setup(data);
        else if (data.IsScoreFlame()) _eventResult.Setup(data);
        else if (data.IsRewardFlame()) _eventReward.Setup(data);
        else if (data.IsRewardComplatedFlame()) _eventComplete.Setup(data);
        // An unknown frame type shows the board alone.
        Pictures.Set(_boardTitle, TitleOf(data));
    }
}

/// <summary>The rule frame: the leaflet's picture, which opens the event's information leaflet.</summary>
public sealed class EventRule : Behaviour
{
    [SerializeField, Required] private Image _leaflet = null!;

    public int AssetId { get; private set; }
    public string Title { get; private set; } = "";

    public void Setup(EventTop data)
    {
        AssetId = data.leaflet_id;
        Title = data.leaflet_title ?? "";
        Pictures.Set(_leaflet, data.leaflet_image_name);
    }

    public void OpenLeaflet() => SceneFront.TryAction(front => front.Leaflet.Show(AssetId, Title, 0, false, null));
}

/// <summary>The score frame: one line per score of the record.</summary>
public sealed class EventResult : Behaviour
{
    [SerializeField, Required] private EventRecord[] _records = [];

    private List<EventRecord>? _rows;

    public IReadOnlyList<EventRecord> Records => _rows ??= [.. _records];

    public void Setup(EventTop data)
    {
        _rows ??= [.. _records];
        Pictures.Fill(_rows, (data.event_scores ?? []).OfType<EventScore>().ToArray(), (row, score) => row.Setup(score));
    }
}

public sealed class EventRecord : Behaviour
{
    [SerializeField, Required] private Image _backImage = null!;
    [SerializeField, Required] private Image _lineImage = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _valueText = null!;

    public string NameShown => _nameText.Value;
    public string ValueShown => _valueText.Value;

    public void Setup(EventScore score)
    {
        Pictures.Set(_backImage, "eventtop_eventresult_back");
        Pictures.Set(_lineImage, "eventtop_eventresult_line");
        _nameText.Value = score.name ?? "";
        _valueText.Value = score.value ?? "";
    }
}

/// <summary>The next-reward frame: the reward's picture and name, the event item still needed, and the reward list button.</summary>
public sealed class EventReward : Behaviour
{
    public const float IconFadeSeconds = 0.3f;

    [SerializeField, Required] private Image _itemFlame = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Image _nextBack = null!;
    [SerializeField, Required] private Image _nextLabel = null!;
    [SerializeField, Required] private Image _nextIcon = null!;
    [SerializeField, Required] private Image _nextSymbol = null!;
    [SerializeField, Required] private Image _nextLine = null!;
    [SerializeField, Required] private Text _nextPoint = null!;
    [SerializeField, Required] private GameObject _rewardListButton = null!;

    private Tween? _fade;

    public string LinkTo { get; private set; } = "";
    public string NameShown => _itemName.Value;
    public string PointShown => _nextPoint.Value;
    public bool ListButtonShown => _rewardListButton.ActiveSelf;
    public bool NextIconShown => _nextIcon.Enabled;

    /// <summary>The reward's name, with its quantity only when more than one is given.</summary>
    public static string NameOf(Model.EventReward? reward) =>
        reward is null ? "" : (reward.content_name ?? "") + (reward.quantity > 1 ? "×" + reward.quantity.ToString(CultureInfo.InvariantCulture) : "");

    public void Setup(EventTop data)
    {
        Pictures.Set(_itemFlame, "bg_eventtop_reward");
        var reward = EventVenueManager.Asset?.Reward;
        _itemIcon.Sprite = reward;
        _itemIcon.Enabled = reward is not null;
        _itemName.Value = NameOf(data.next_reward);
        Pictures.Set(_nextBack, "eventtop_eventresult_back");
        Pictures.Set(_nextLabel, "eventtop_eventresult_next");
        Pictures.Set(_nextSymbol, "eventtop_eventresult_x");
        Pictures.Set(_nextLine, "eventtop_eventresult_line");
        var needed = data.next_item_quantity;
        _nextPoint.Value = (needed?.quantity ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        _fade?.Kill();
        _nextIcon.Enabled = false;
        if (needed is { item_id: > 0 } && EventVenueManager.Asset is { } asset)
            asset.ItemIcon.SetIcon(ShowNextIcon, needed.item_id, false, false);
        LinkTo = data.reward_list_link_to ?? "";
        _rewardListButton.SetActive(LinkTo.Length > 0);
    }

    private void ShowNextIcon(RVorelTexture texture)
    {
        if (IsDestroyed || texture.TryGetSprite(false) is not { } sprite) return;
        _nextIcon.Sprite = sprite;
        _nextIcon.Enabled = true;
        _nextIcon.Color = _nextIcon.Color with { A = 0 };
        _fade = _nextIcon.DOFade(1, IconFadeSeconds);
    }

    public void CkickReward()
    {
        if (LinkTo.Length > 0) VenueLinks.Follow(LinkTo);
    }

    protected override void OnDisable()
    {
        _fade?.Kill();
        _fade = null;
    }
}

/// <summary>The frame once every score reward is received: the notice and the reward list button.</summary>
public sealed class EventComplete : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField, Required] private GameObject _rewaradButton = null!;

    public string LinkTo { get; private set; } = "";
    public bool ListButtonShown => _rewaradButton.ActiveSelf;

    public void Setup(EventTop data)
    {
        Pictures.Set(_image, "next_items_congratulations");
        LinkTo = data.reward_list_link_to ?? "";
        _rewaradButton.SetActive(LinkTo.Length > 0);
    }

    public void OnCkickReward()
    {
        if (LinkTo.Length > 0) VenueLinks.Follow(LinkTo);
    }
}

/// <summary>The column of large banners.</summary>
public sealed class MainMenu : Behaviour
{
    [SerializeField, Required] private MainButton[] _buttons = [];

    private List<MainButton>? _rows;

    public IReadOnlyList<MainButton> Buttons => _rows ??= [.. _buttons];

    public void Setup(EventTop data)
    {
        _rows ??= [.. _buttons];
        Pictures.Fill(_rows, (data.event_banners ?? []).OfType<EventBanner>().ToArray(), (row, banner) => row.Setup(banner));
    }
}

/// <summary>A large banner: its picture, darkened and refusing taps while closed.</summary>
public sealed class MainButton : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField, Required] private Image _shadow = null!;
    [SerializeField, Required] private ButtonEvent _button = null!;

    public string LinkTo { get; private set; } = "";
    public bool Taboo => _button.Taboo;
    public bool ShadowShown => _shadow.GameObject.ActiveSelf;

    public void Setup(EventBanner banner)
    {
        LinkTo = banner.link_to ?? "";
        Pictures.Set(_image, banner.image_name);
        _button.SetTaboo(!banner.enabled);
        _shadow.GameObject.SetActive(!banner.enabled);
        if (!banner.enabled) Pictures.Set(_shadow, "btn_eventtop_shadow", nativeSize: false);
    }

    /// <summary>True when the link names <paramref name="key"/>, in any letter case.</summary>
    public static bool CheckKeepBGM(string linkTo, string key) => linkTo.Contains(key, StringComparison.OrdinalIgnoreCase);

    public void ClickEvent()
    {
        // The event's quests keep the venue's music playing.
        if (CheckKeepBGM(LinkTo, "MultiQuest") || CheckKeepBGM(LinkTo, "EventQuest")) SceneParameter.data.quest.keepBgm = true;
        HomeEngine.UI.ZovoBanner.LinkEvent(LinkTo, VenueLinks.SetPreviousKey);
    }
}

/// <summary>The row of small buttons.</summary>
public sealed class SubMenu : Behaviour
{
    [SerializeField, Required] private SubButton[] _buttons = [];

    private List<SubButton>? _rows;

    public IReadOnlyList<SubButton> Buttons => _rows ??= [.. _buttons];

    public void Setup(EventTop data)
    {
        _rows ??= [.. _buttons];
        Pictures.Fill(_rows, (data.event_menus ?? []).OfType<EventMenu>().ToArray(), (row, menu) => row.Setup(menu));
    }
}

public sealed class SubButton : Behaviour
{
    [SerializeField, Required] private Image _image = null!;

    public string LinkTo { get; private set; } = "";

    public void Setup(EventMenu menu)
    {
        LinkTo = menu.link_to ?? "";
        Pictures.Set(_image, menu.image_name);
    }

    public void ClickEvent()
    {
        if (LinkTo.Length > 0) VenueLinks.Follow(LinkTo);
    }
}

/// <summary>The ticker of the player's event items, one at a time on the shared item panel.</summary>
public sealed class EventItem : Behaviour
{
    [SerializeField, Required] private HomeEngine.UI.ItemQuantity _itemQuantity = null!;

    public HomeEngine.UI.ItemQuantity Panel => _itemQuantity;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Restart() => _itemQuantity.SetActive(false);

    public void ItemTimerReset() => _itemQuantity.ItemTimerReset();

    protected override void Update() => _itemQuantity.UpdateItemQuantity(EventVenueManager.Data?.EventData?.event_item_quantities);
}

/// <summary>
/// The switch that also shows the event's items on the home screen. A tap shows the new state at once and saves it; a
/// save that fails puts the switch back, so it never shows a state the server does not hold.
/// </summary>
public sealed class ItemSetting : Behaviour
{
    public const string OffSprite = "btn_item_setting_off";
    public const string OnSprite = "btn_item_setting_on";

    [SerializeField, Required] private Image _switchButton = null!;

    public bool IsApi { get; private set; }
    public bool Shown => EventVenueManager.Data?.EventData?.show_home_item_quantity == true;
    public string? SpriteShown => _switchButton.Enabled ? _switchButton.Sprite?.Name : null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetEnable(bool value)
    {
        if (EventVenueManager.Data?.EventData is { } data) data.show_home_item_quantity = value;
        Pictures.Set(_switchButton, value ? OnSprite : OffSprite);
        IsApi = false;
    }

    public void OnSwitch()
    {
        if (IsApi || EventVenueManager.Data?.EventData is not { } data) return;
        var before = data.show_home_item_quantity;
        SetEnable(!before);
        IsApi = true;
        ApiCall.UpdateUserEventSetting(data.event_schedule_id, !before, Replies.Handle<EmptyResponse>(
            _ => IsApi = false,
            () =>
            {
                if (!IsDestroyed) SetEnable(before);
            }));
    }
}

/// <summary>A fixed venue picture on a scene image (a button's face), set by name each time it shows.</summary>
public sealed class VenuePicture : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField] private string _sprite = "";

    protected override void OnEnable() => Pictures.Set(_image, _sprite);
}
