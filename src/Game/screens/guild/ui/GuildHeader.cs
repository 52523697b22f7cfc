using System.Globalization;
using Model;
using Platform;
using Platform.UI;
using Vorel;

namespace Guild.UI;

public sealed partial class BaseCanvas
{
    [SerializeField, Required] private GuildHeader _guildHeader = null!;

    /// <summary>The header over the screens: GP, item counts, sort, ranking and information, each as the screen asks.</summary>
    public GuildHeader GuildHeader => _guildHeader;

    /// <summary>The header's item counts; the screens that show them hand it their list.</summary>
    public ImteQuantity ItemQuantity => _guildHeader.ItemQuantity;
}

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private GuildPointRecovery _guildPointRecovery = null!;

    public GuildPointRecovery GuildPointRecovery => _guildPointRecovery;
}

/// <summary>
/// The strip over the guild's screens. A screen names the parts it wants; none hides the strip and leaves its parts as
/// they were.
/// </summary>
public sealed class GuildHeader : Behaviour
{
    [Flags]
    public enum Parts
    {
        None = 0,
        GP = 1,
        Item = 2,
        Sort = 4,
        Ranking = 8,
        Info = 16,
    }

    [SerializeField, Required] private GuildPoint _guildPoint = null!;
    [SerializeField, Required] private ImteQuantity _imteQuantity = null!;
    [SerializeField, Required] private SortButton _sortButton = null!;
    [SerializeField, Required] private CurrentRanking _ranking = null!;
    [SerializeField, Required] private InfoButton _infoButton = null!;

    public GuildPoint GuildPoint => _guildPoint;
    public ImteQuantity ItemQuantity => _imteQuantity;
    public SortButton SortButton => _sortButton;
    public CurrentRanking Ranking => _ranking;
    public InfoButton InfoButton => _infoButton;
    public bool Shown => GameObject.ActiveSelf;

    /// <summary>The parts shown now; none while the strip is hidden.</summary>
    public Parts ShownParts => !Shown ? Parts.None :
        (_guildPoint.GameObject.ActiveSelf ? Parts.GP : 0) | (_imteQuantity.GameObject.ActiveSelf ? Parts.Item : 0)
        | (_sortButton.GameObject.ActiveSelf ? Parts.Sort : 0) | (_ranking.GameObject.ActiveSelf ? Parts.Ranking : 0)
        | (_infoButton.GameObject.ActiveSelf ? Parts.Info : 0);

    public void SetParts(Parts parts)
    {
        if (parts == Parts.None)
        {
            SetActive(false);
            return;
        }
        SetActive(true);
        _guildPoint.SetActive(parts.HasFlag(Parts.GP));
        _imteQuantity.SetActive(parts.HasFlag(Parts.Item));
        _sortButton.SetActive(parts.HasFlag(Parts.Sort));
        _ranking.SetActive(parts.HasFlag(Parts.Ranking));
        _infoButton.SetActive(parts.HasFlag(Parts.Info));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The player's guild points against their daily maximum, and the refill button. The numbers follow the held guild
/// record every frame, so a refill shows at once. Refilling is forbidden while the battle is closed or GP is full.
/// </summary>
public sealed class GuildPoint : GuildWidget
{
    [SerializeField, Required] private Text _pointText = null!;
    [SerializeField, Required] private Button _recoveryButton = null!;

    private int _current = -1;
    private int _maximum = -1;
    private bool _battleClosed;

    public string PointShown => _pointText.Value;
    public bool RecoveryShown => _recoveryButton.GameObject.ActiveSelf;
    public bool RecoveryTaboo => _recoveryButton.Taboo;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetEnableRecoveryGP(bool value) => _recoveryButton.GameObject.SetActive(value);

    protected override void OnEnable()
    {
        _current = _maximum = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Data?.MyGuild is not { } guild) return;
        var closed = !guild.guild_battle_open;
        // A reloaded record may close the battle without moving the numbers.
        if (guild.guild_battle_point == _current && guild.max_guild_battle_point == _maximum && closed == _battleClosed) return;
        _current = guild.guild_battle_point;
        _maximum = guild.max_guild_battle_point;
        _battleClosed = closed;
        _pointText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _current, _maximum);
        GuildColors.SetTaboo(_recoveryButton, _battleClosed || _current >= _maximum);
    }

    public void BtnRecovery()
    {
        if (Data?.MyGuild is not { } guild || GuildManager.UIFront is not { } front) return;
        front.GuildPointRecovery.Setup(Vorel.Message.Confirm("guild_point_recovery_header"),
            Vorel.Message.Confirm("guild_point_recovery_message", guild.guild_battle_point_recovery_diamond, guild.max_guild_battle_point),
            0, RecoverySubmitAction, null);
    }

    public static void RecoverySubmitAction()
    {
        if (GuildManager.State is { } state) state.GuildPointRecovery = true;
    }

    public void TabooRecovery() =>
        SceneFront.TryShowWarn(Vorel.Message.FloatingError(_battleClosed ? "guild_point_recovery_out_time" : "guild_point_maximum"));
}

/// <summary>The guild's place in today's battle ranking, or "集計中" while the ranking is being counted.</summary>
public sealed class CurrentRanking : GuildWidget
{
    [SerializeField, Required] private Text _rankingText = null!;

    public string Shown => _rankingText.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup() => _rankingText.Value = Text(Data?.MyGuild?.guild_detail);

    public static string Text(Model.GuildDetail? detail)
    {
        if (detail is null) return "";
        if (detail.tallying) return "集計中";
        var guild = detail.guild;
        if (guild is null || guild.ranking < 1) return "";
        return string.Format(CultureInfo.InvariantCulture, "{0}位 ({1})", guild.ranking, guild.rank);
    }
}

/// <summary>The portal's notice ribbon: the leaflet's label, and a tap opens it.</summary>
public sealed class InfoRibbon : Behaviour
{
    [SerializeField, Required] private Text _titleText = null!;

    private Vorel.Leaflet.Data? _data;

    public string Title => _titleText.Value;
    public bool Shown => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.Leaflet leaflet)
    {
        _titleText.Value = leaflet.label ?? "";
        _data = leaflet.ToData();
    }

    public void BtnLeaflet()
    {
        if (_data is { } data) SceneFront.TryAction(front => front.Leaflet.Show(data));
    }
}

/// <summary>The header's information button: opens the leaflet the screen gave it, nothing without one.</summary>
public sealed class InfoButton : Behaviour
{
    private Vorel.Leaflet.Data? _data;

    public bool HasLeaflet => _data is not null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.Leaflet? leaflet) => _data = leaflet?.ToData();

    /// <summary>The button's picture from the guild's assets; none keeps the scene's.</summary>
    public void SetSprite(Platform.Rendering.Sprite? sprite)
    {
        if (sprite is not null && GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    public string? SpriteName => GetComponent<Image>()?.Sprite?.Name;

    public void BtnLeaflet()
    {
        if (_data is { } data) SceneFront.TryAction(front => front.Leaflet.Show(data));
    }
}

/// <summary>
/// The lobby's event logo: the event's decoration (the default logo when the guild names none or it did not load), and
/// a tap opens the event's leaflet; forbidden without one.
/// </summary>
public sealed class EventLogoButton : Behaviour
{
    [SerializeField, Required] private Image _logo = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private Platform.Rendering.Sprite? _defaultLogo = null;

    private Vorel.Leaflet.Data? _data;

    public bool HasLeaflet => _data is not null;
    public bool Taboo => _button.Taboo;
    public bool Shown => GameObject.ActiveSelf;
    public Platform.Rendering.Sprite? Logo => _logo.Sprite;
    public Platform.Rendering.Sprite? DefaultLogo => _defaultLogo;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.Leaflet? leaflet, string? textureName)
    {
        _button.Taboo = leaflet is null;
        _data = leaflet?.ToData();
        var deco = string.IsNullOrEmpty(textureName) ? null : GuildManager.Instance?.Parts.Asset.GetEventDeco(textureName);
        if (!string.IsNullOrEmpty(textureName) && deco is null) Log.Warning($"Guild: no event decoration \"{textureName}\"; the default logo stands in");
        _logo.Sprite = deco ?? _defaultLogo;
    }

    public void BtnLeaflet()
    {
        if (_data is { } data) SceneFront.TryAction(front => front.Leaflet.Show(data));
    }
}

/// <summary>
/// The GP refill's question: what it costs in diamonds, the GP and refills before and after. Submit is forbidden, and
/// says why when tapped, with no refill left or too few diamonds. Each answer is taken once.
/// </summary>
public sealed class GuildPointRecovery : AnimatedBox, IShows<GuildData>
{
    private GuildData? _data;

    public void Bind(GuildData value) => _data = value;

    [SerializeField, Required] private Image _diamondIcon = null!;
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _cautionMessage = null!;
    [SerializeField, Required] private Text _gpBefore = null!;
    [SerializeField, Required] private Text _gpAfter = null!;
    [SerializeField, Required] private Text _countBefore = null!;
    [SerializeField, Required] private Text _countAfter = null!;
    [SerializeField, Required] private Text _itemBefore = null!;
    [SerializeField, Required] private Text _itemAfter = null!;
    [SerializeField, Required] private Button _submitButton = null!;

    private RVorelTexture? _diamondTexture;
    private Action? _onSubmit;
    private Action? _onCancel;
    private bool _recoverCountError;
    private bool _diamondNothing;

    public bool IsOpen => GameObject.ActiveSelf;
    public string Header => _headerText.Value;
    public string Message => _messageText.Value;
    public string Caution => _cautionMessage.GameObject.ActiveSelf ? _cautionMessage.Value : "";
    public (string Before, string After) Diamonds => (_itemBefore.Value, _itemAfter.Value);
    public (string Before, string After) Points => (_gpBefore.Value, _gpAfter.Value);
    public (string Before, string After) Refills => (_countBefore.Value, _countAfter.Value);
    public bool SubmitTaboo => _submitButton.Taboo;
    public bool IconShown => _diamondIcon.Enabled;

    /// <summary>
    /// Opens on the held guild record: <paramref name="use"/> is the GP the refill is for (taken off the after-value).
    /// </summary>
    public void Setup(string header, string message, int use, Action? onSubmit, Action? onCancel)
    {
        var guild = _data?.MyGuild ?? new MyGuild();
        _onSubmit = onSubmit;
        _onCancel = onCancel;
        _headerText.Value = header;
        _messageText.Value = message;
        var rest = guild.rest_gp_consume_reward_count;
        _cautionMessage.Value = Vorel.Message.Confirm(rest >= 1 ? "guild_rest_gp_consume_reward" : "guild_rest_go_consume_reward_over", rest);
        _cautionMessage.GameObject.SetActive(guild.gp_consume_reward_limit > 0);
        _diamondTexture = GuildManager.Instance?.Parts.Asset.LoadItemIcon(UserManager.DiamondItemId);
        _diamondIcon.Enabled = false;
        UpdateIcon();
        var diamonds = UserManager.Diamond;
        var price = guild.guild_battle_point_recovery_diamond;
        var left = guild.guild_battle_point_recovery_count_limit - guild.guild_battle_point_recovery_count;
        _itemBefore.Value = diamonds.ToString("#,0", CultureInfo.InvariantCulture);
        _itemAfter.Value = Math.Max(0, diamonds - price).ToString("#,0", CultureInfo.InvariantCulture);
        _gpBefore.Value = guild.guild_battle_point.ToString(CultureInfo.InvariantCulture);
        _gpAfter.Value = (guild.max_guild_battle_point + guild.guild_battle_point - use).ToString(CultureInfo.InvariantCulture);
        _countBefore.Value = Math.Max(0, left).ToString(CultureInfo.InvariantCulture);
        _countAfter.Value = Math.Max(left - 1, 0).ToString(CultureInfo.InvariantCulture);
        _recoverCountError = left - 1 < 0;
        _diamondNothing = diamonds < price;
        GuildColors.SetTaboo(_submitButton, _recoverCountError || _diamondNothing);
        Open(null);
    }

    protected override void Update()
    {
        UpdateIcon();
        base.Update();
    }

    private void UpdateIcon()
    {
        if (_diamondIcon.Enabled || _diamondTexture is not { complete: true } handle || (handle.sprite ?? handle.CreateSprite(false)) is not { } sprite) return;
        _diamondIcon.Sprite = sprite;
        _diamondIcon.PreserveAspect = true;
        _diamondIcon.Enabled = true;
    }

    public void BtnSubmit() => Answer(_onSubmit);

    public void BtnCancel() => Answer(_onCancel);

    private void Answer(Action? action)
    {
        if (IsClosing || !IsOpen) return;
        Close();
        _onSubmit = _onCancel = null;
        action?.Invoke();
    }

    public void TabooSubmit()
    {
        if (_recoverCountError) SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_point_over_recover"));
        else if (_diamondNothing) SceneFront.TryShowWarn(Vorel.Message.FloatingError("diamond_short"));
        else Platform.Log.Error("guild point recovery: a forbidden submit without a reason");
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}
