/*
 * Draws the guild battle's lobby from the cached guild and passes button presses on. Lobby.Setup
 * decides what stands in the centre and sets up the title plate, guardian, member, menu and event
 * buttons in turn. After that the parts run by themselves: Lobby feeds the shield display,
 * LobbyMenu counts down, and LobbyGuardian waits for its picture. Most menu buttons write a
 * condition to GuildManager.State, while the shop fills shared scene parameters and sends an
 * event. When the countdown reaches 0 the menu asks for a reload, once for each set-up.
 */
using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

/// <summary>
/// The guild battle's lobby: the title plate, the guardian (while a battle or a training is open) or else the members
/// one after another, the countdown, the guild's place and score, the event's logo and leaflet, and the roads to the
/// battle, the guardian's detail, the shop and the guild's other screens. It reads only the cached "/my/guild" and
/// sends nothing.
/// </summary>
public sealed class Lobby : GuildWidget, IBaseUI
{
    [SerializeField, Required] private LobbyMenu _menu = null!;
    [SerializeField, Required] private LobbyGuardian _guardian = null!;
    [SerializeField, Required] private GameObject _trainingLogo = null!;
    [SerializeField, Required] private GameObject _shieldImage = null!;
    [SerializeField, Required] private ShieldDisplayController _shieldDisplay = null!;
    [SerializeField, Required] private ArtTitle _artTitle = null!;
    [SerializeField, Required] private LobbyMember _lobbyMember = null!;
    [SerializeField, Required] private EventLogoButton _eventLogoButton = null!;
    [SerializeField, Required] private InfoButton _eventInfoButton = null!;

    public LobbyMenu Menu => _menu;
    public ArtTitle ArtTitle => _artTitle;
    public LobbyMember Showcase => _lobbyMember;
    public EventLogoButton EventLogo => _eventLogoButton;
    public InfoButton EventInfo => _eventInfoButton;
    public bool EventInfoShown => _eventInfoButton.GameObject.ActiveSelf;
    public LobbyGuardian Guardian => _guardian;
    public bool TrainingLogoShown => _trainingLogo.ActiveSelf;
    public bool ShieldShown => _shieldImage.ActiveSelf;
    public Sprite? ShieldSprite => _shieldImage.GetComponent<Image>()?.Sprite;
    public ShieldDisplayController Shield => _shieldDisplay;

    // The scene's own veil, standing in when the set lacks one.
    private Sprite? _sceneVeil;

    /// <summary>
    /// Taken before SetShield can put another sprite on the image; read later, it might be the
    /// set's veil and no longer the scene's.
    /// </summary>
    protected override void Awake() => _sceneVeil = _shieldImage.GetComponent<Image>()?.Sprite;

    /// <summary>
    /// Without a cached guild this returns at once and leaves the screen as it was.
    /// </summary>
    public void Setup()
    {
        var guild = Data?.MyGuild;
        if (guild is null) return;
        // The veil needs both an open battle and a barrier; a barrier flag outside an open battle
        // does not raise it.
        SetShield(guild.guild_battle_open && guild.barrier_enabled);
        _shieldDisplay.Setup(guild);
        var detail = guild.guild_detail;
        _artTitle.Setup(detail?.guild, detail, detail?.guild_emblems);
        // The centre: the guardian while a battle or a training is open and it has one; else, outside the battle, the members.
        var open = guild.guild_battle_open || guild.guild_battle_training_open;
        // Holds whether a guardian is really on screen, which is narrower than being open: a
        // training without a guardian gives false.
        var shown = open ? SetupAndDispGuardian(guild) : HideGuardian();
        // An open battle takes precedence, so the training logo stays off when both flags are set.
        _trainingLogo.SetActive(!guild.guild_battle_open && guild.guild_battle_training_open && shown);
        _eventLogoButton.SetActive(guild.guild_battle_open);
        // Filled just while a battle is open, as the logo is hidden otherwise.
        if (guild.guild_battle_open) _eventLogoButton.Setup(guild.event_leaflet, guild.texture_name);
        // Three outcomes: a guardian shown hides the member; an open battle without a guardian
        // hides it too, leaving the centre empty; a training without a guardian, or nothing open,
        // shows the member.
        if (shown || guild.guild_battle_open) _lobbyMember.SetActive(false);
        else
        {
            // A guild without a title gives 0, and the member is then set up with no picture.
            var titleId = detail?.guild?.guild_title?.texture_id ?? 0;
            _lobbyMember.SetActive(true);
            _lobbyMember.Setup(titleId > 0 ? Asset?.Titles.GetJobBase(titleId)?.texture : null, true);
        }
        _menu.Setup();
        // The button is hidden when there is no leaflet, but it is still set up with the null, so
        // it keeps no earlier leaflet.
        _eventInfoButton.SetActive(guild.event_leaflet is not null);
        _eventInfoButton.Setup(guild.event_leaflet);
        _eventInfoButton.SetSprite(Asset?.GuildBattleEventInfo);
    }

    /// <summary>
    /// Returns false so that it can stand beside SetupAndDispGuardian in one expression, both
    /// answering whether the guardian is shown.
    /// </summary>
    private bool HideGuardian()
    {
        _guardian.SetActive(false);
        return false;
    }

    /// <summary>The title plate's tap: the emblems.</summary>
    public void BtnArtTitleInfo()
    {
        if (GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.GuildEmblem;
    }

    protected override void Update()
    {
        // Hands over the seconds left on each frame; with no data or no guild the display is left
        // alone.
        if (Data is { MyGuild: { } guild } data) _shieldDisplay.UpdateInfo(guild, data.ShieldBattleTimer.TimeLeftSeconds);
    }

    /// <summary>
    /// Keeps three things in step: the veil, the guardian's particles and the menu's base.
    /// </summary>
    public void SetShield(bool value)
    {
        // The sprite is replaced only when the veil is about to be seen and the asset set is
        // there. Otherwise the image keeps what it had, and the steps below still run.
        if (value && _shieldImage.GetComponent<Image>() is { } veil && Asset?.BaseAsset is { } set)
            veil.Sprite = set.OrFallback(set.LobbyShield, _sceneVeil, "barrier_bg");
        _shieldImage.SetActive(value);
        _guardian.SetShieldParticle(value);
        _menu.SetMenuBase(value);
    }

    /// <summary>Shows the guardian when the guild has one; whether it is shown.</summary>
    public bool SetupAndDispGuardian(MyGuild guild)
    {
        // Hides a guardian left from an earlier set-up before reporting that there is none.
        if (guild.monster is null)
        {
            _guardian.SetActive(false);
            return false;
        }
        // Filled before it is switched on, so the previous guardian's name and gauge do not show
        // for a moment.
        _guardian.Setup(guild);
        _guardian.SetActive(true);
        return true;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The lobby's panel: countdown, place, score, border, and its buttons.</summary>
public sealed class LobbyMenu : GuildWidget
{
    [SerializeField, Required] private Button _battleButton = null!;
    [SerializeField, Required] private Text _battleLabel = null!;
    [SerializeField, Required] private Button _conferenceButton = null!;
    [SerializeField, Required] private Text _battleTimeLabel = null!;
    [SerializeField, Required] private Text _battleTimeText = null!;
    [SerializeField, Required] private GameObject _tallyingLabel = null!;
    [SerializeField, Required] private Text _rankingText = null!;
    [SerializeField, Required] private Text _scoreText = null!;
    [SerializeField, Required] private Text _rankUpLabelRed = null!;
    [SerializeField, Required] private Text _rankUpLabelGreen = null!;
    [SerializeField, Required] private GameObject _menuAttention = null!;
    [SerializeField, Required] private GameObject _nextBattleParent = null!;
    [SerializeField, Required] private Text _nextBattleDate = null!;
    [SerializeField, Required] private Image _menuBase = null!;
    [SerializeField, Required] private Image _rankIcon = null!;
    [SerializeField, Required] private Image _rankUpImage = null!;
    // Closed, battle open, training open.
    [SerializeField] private Sprite[] _battleSprites = [];
    // Named "guildtop_rankingrank_" and the rank's code.
    [SerializeField] private Sprite[] _rankSprites = [];
    // The border's plate: a place to keep, a place to reach.
    [SerializeField] private Sprite[] _rankUpSprites = [];
    // The menu's base: plain, under a barrier.
    [SerializeField] private Sprite[] _menuBaseSprites = [];

    /// <summary>
    /// The last second written. Real values start at 0, so -1 differs from each of them and forces
    /// the next write.
    /// </summary>
    private int _battleTimeLeft = -1;
    /// <summary>
    /// Keeps the reload to one request while the timer stands at 0; Setup clears it.
    /// </summary>
    private bool _reloaded;

    public string BattleTimeLabel => _battleTimeLabel.Value;
    public string BattleTimeText => _battleTimeText.Value;
    /// <summary>
    /// Setup writes the number even when the label is hidden, so visibility is tested here: place
    /// 12 during tallying reads as empty.
    /// </summary>
    public string RankingText => _rankingText.GameObject.ActiveSelf ? _rankingText.Value : "";
    public bool Tallying => _tallyingLabel.ActiveSelf;
    public string ScoreText => _scoreText.Value;
    public bool BattleTaboo => _battleButton.Taboo;
    public bool ConferenceTaboo => _conferenceButton.Taboo;
    public bool RedBorderShown => _rankUpLabelRed.GameObject.ActiveSelf;
    public bool GreenBorderShown => _rankUpLabelGreen.GameObject.ActiveSelf;
    public bool Reloaded => _reloaded;
    public Sprite? BattleSprite => _battleButton.GetComponent<Image>()?.Sprite;
    public Sprite? RankIcon => _rankIcon.GameObject.ActiveSelf ? _rankIcon.Sprite : null;
    public Sprite? RankUpSprite => _rankUpImage.GameObject.ActiveSelf ? _rankUpImage.Sprite : null;
    public Sprite? MenuBase => _menuBase.Sprite;
    public IReadOnlyList<Sprite> BattleSprites => _battleSprites;
    public IReadOnlyList<Sprite> RankUpSprites => _rankUpSprites;
    public IReadOnlyList<Sprite> MenuBaseSprites => _menuBaseSprites;

    private MyGuild? Guild => Data?.MyGuild;

    protected override void Awake()
    {
        // Connects the presses on a button marked taboo, which answer with a warning where the
        // normal press would act.
        _battleButton.OnTaboo.AddListener(TabooBattle);
        _conferenceButton.OnTaboo.AddListener(TabooConference);
    }

    public void Setup()
    {
        // Cleared even when no guild is cached, ahead of the early return.
        _reloaded = false;
        var guild = Guild;
        if (guild is null) return;
        // A closed lobby keeps the battle's label; the training label needs a training open and no
        // battle open.
        _battleLabel.Value = guild.guild_battle_open ? "ギルドバトル" : guild.guild_battle_training_open ? "トレーニング" : "ギルドバトル";
        // Serves as the index into the battle sprites, and a battle wins over a training when both
        // are open.
        var battleKind = guild.guild_battle_open ? 1 : guild.guild_battle_training_open ? 2 : 0;
        // If the array is too short for the index, or the button has no image, the present sprite
        // stays.
        if (battleKind < _battleSprites.Length && _battleButton.GetComponent<Image>() is { } battleImage) battleImage.Sprite = _battleSprites[battleKind];
        // Blocked while neither a battle nor a training is open.
        GuildColors.SetTaboo(_battleButton, !guild.guild_battle_open && !guild.guild_battle_training_open);
        // Asks for more than the battle button does: something must be open and the guild must
        // also have a guardian to show.
        GuildColors.SetTaboo(_conferenceButton, guild.monster is null || !(guild.guild_battle_open || guild.guild_battle_training_open));
        _nextBattleParent.SetActive(!string.IsNullOrEmpty(guild.guild_battle_close_message));
        _nextBattleDate.Value = guild.guild_battle_close_message ?? "";
        // The first two cases write just the label, since UpdateBattleTimer supplies their time.
        // In the remaining case that method writes nothing, so the zero time has to be set here.
        switch (GuildBattleRules.CountdownOf(guild.battle_time_left, guild.time_until_next_battle))
        {
            case GuildBattleRules.Countdown.UntilEnd: _battleTimeLabel.Value = GuildBattleRules.UntilEndLabel; break;
            case GuildBattleRules.Countdown.UntilStart: _battleTimeLabel.Value = GuildBattleRules.UntilStartLabel; break;
            default:
                _battleTimeLabel.Value = "";
                _battleTimeText.Value = GuildBattleRules.ZeroTime;
                break;
        }
        // Makes the call below write the time even if the second equals the last one written, as
        // the zero time may have replaced the text since. A timer already at 0 asks for its reload
        // within that call.
        _battleTimeLeft = -1;
        UpdateBattleTimer();
        var detail = guild.guild_detail;
        _tallyingLabel.SetActive(detail?.tallying == true);
        var ranking = detail?.guild?.ranking ?? 0;
        // The place gives way to the tallying label, and a ranking below 1 counts as no place.
        _rankingText.GameObject.SetActive(detail?.tallying != true && ranking >= 1);
        _rankingText.Value = ranking.ToString(CultureInfo.InvariantCulture);
        _scoreText.Value = GuildBattleRules.Points(guild.score);
        // Without a rank code, or with no sprite of that name, the result is null and the icon is
        // hidden.
        var rank = RankSprite(_rankSprites, detail?.guild?.rank_code);
        _rankIcon.Sprite = rank;
        _rankIcon.GameObject.SetActive(rank is not null);
        var border = guild.border_text ?? "";
        var red = GuildBattleRules.BorderIsRed(border);
        // An empty border text hides the plate and both labels; any other text shows the plate
        // with exactly one label.
        _rankUpImage.GameObject.SetActive(border.Length > 0);
        // Index 1 is the red plate and 0 the other. With fewer than two sprites the plate keeps
        // its present one.
        if (_rankUpSprites.Length >= 2) _rankUpImage.Sprite = _rankUpSprites[red ? 1 : 0];
        // Both labels receive the text, and the two lines below choose by colour which one is
        // seen.
        _rankUpLabelRed.Value = _rankUpLabelGreen.Value = border;
        _rankUpLabelRed.GameObject.SetActive(border.Length > 0 && red);
        _rankUpLabelGreen.GameObject.SetActive(border.Length > 0 && !red);
        _menuAttention.SetActive(guild.has_guild_join_requests);
    }

    protected override void Update() => UpdateBattleTimer();

    /// <summary>The first of <paramref name="sprites"/> named for the rank code; none without a code or a match.</summary>
    public static Sprite? RankSprite(IEnumerable<Sprite> sprites, string? rankCode) =>
        string.IsNullOrEmpty(rankCode) ? null : sprites.FirstOrDefault(s => s.Name.Contains("guildtop_rankingrank_" + rankCode, StringComparison.Ordinal));

    /// <summary>The menu's base under a barrier or without one.</summary>
    public void SetMenuBase(bool shield)
    {
        // An index beyond the array gives null here and does not throw.
        var scene = _menuBaseSprites.ElementAtOrDefault(shield ? 1 : 0);
        var set = Asset?.BaseAsset;
        var held = shield ? set?.LobbyMenuShield : set?.LobbyMenuNormal;
        // Without an asset set the scene's sprite is used directly; with one, the scene's sprite
        // is passed along as the fallback.
        var sprite = set is null ? scene : set.OrFallback(held, scene, shield ? "guildtop_base_barrier2" : "guildtop_base_nomal2");
        // When neither source has a sprite, the base keeps its present one and does not go blank.
        if (sprite is not null) _menuBase.Sprite = sprite;
        _menuBase.Enabled = true;
    }

    /// <summary>Writes the countdown when its whole second changes; at 0 the guild screen reloads, once per set-up.</summary>
    public void UpdateBattleTimer()
    {
        var guild = Guild;
        var data = Data;
        if (guild is null || data is null) return;
        // Chooses the timer by the same rule that chose the label in Setup, so text and label
        // describe the same moment. With no countdown the result is null.
        var shown = GuildBattleRules.CountdownOf(guild.battle_time_left, guild.time_until_next_battle) switch
        {
            GuildBattleRules.Countdown.UntilEnd => data.CloseBattleTimer.TimeLeftSeconds,
            GuildBattleRules.Countdown.UntilStart => data.NextBattleTimer.TimeLeftSeconds,
            _ => (int?)null,
        };
        // Null or a negative time ends the method before the text is touched or a reload is asked
        // for.
        if (shown is not { } left || left < 0) return;
        // This runs each frame, so the text is formatted just when the second has changed: many
        // frames at 59 cost one write.
        if (left != _battleTimeLeft)
        {
            _battleTimeLeft = left;
            _battleTimeText.Value = GuildBattleRules.Clock(left);
        }
        // When the time goes from 1 to 0, the text is written and the reload requested in the same
        // call. On later frames the time is still 0, but the mark stops a second request.
        if (left == 0 && !_reloaded)
        {
            _reloaded = true;
            Set(GuildFSM.ConditionKey.Reload);
        }
    }

    public void BtnBattle() => Set(GuildFSM.ConditionKey.Battle);
    /// <summary>
    /// Shows the guild's own error message as the warning, or an empty one when there is none.
    /// </summary>
    public void TabooBattle() => SceneFront.TryShowWarn(Guild?.guild_battle_error_message ?? "");

    public void BtnConference()
    {
        // The detail opens over the lobby directly, without a change of condition, and needs a
        // guardian to show.
        if (Guild is { monster: { } monster } guild) BeastDetail.Manager.Show(monster.id, guild.condition_text);
    }

    public void TabooConference() => SceneFront.TryShowWarn(Guild?.guild_battle_error_message ?? "");
    public void BtnRanking() => Set(GuildFSM.ConditionKey.Ranking);
    public void BtnStorage() => Set(GuildFSM.ConditionKey.StorageList);
    public void BtnMember() => Set(GuildFSM.ConditionKey.MemberList);
    public void BtnMenu() => Set(GuildFSM.ConditionKey.GuildMenu);

    /// <summary>The guild's shop; leaving it comes back to the guild.</summary>
    public void BtnShop()
    {
        // The parameters are shared with the shop scene. Reset comes first, as it would otherwise
        // wipe the values set below.
        var shop = SceneParameter.data.shop;
        shop.Reset();
        shop.shopId = Guild?.guild_shop_id ?? 0;
        // Records the guild scene as the place to return to.
        shop.previous = SceneSendKey.Guild;
        // Sent last, so that the parameters are complete before the change of scene begins.
        ShellEvents.TrySendEvent(SceneSendKey.Shop);
    }

    /// <summary>
    /// The shared way out for the menu's buttons and the reload; with no guild state the request is
    /// dropped.
    /// </summary>
    private static void Set(GuildFSM.ConditionKey key)
    {
        if (GuildManager.State is { } state) state.Condition = key;
    }
}

/// <summary>The guardian in the lobby: name, element, level, hit-point gauge and the barrier's particles.</summary>
public sealed class LobbyGuardian : GuildWidget
{
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private RectTransform _hpGauge = null!;
    [SerializeField, Required] private GameObject _shieldParticle = null!;
    [SerializeField, Required] private Image _guardianImage = null!;

    /// <summary>
    /// Null when the guardian has no texture id or no assets are at hand; UpdatePicture then leaves
    /// the image hidden.
    /// </summary>
    private RVorelTexture? _picture;

    public string GuardianName => _nameText.Value;
    public bool PictureShown => _guardianImage.Enabled && _guardianImage.Sprite is not null;
    public float HpScale => _hpGauge.LocalScale.X;
    public Sprite? Element => _elementIcon.Enabled ? _elementIcon.Sprite : null;

    public void Setup(MyGuild guild)
    {
        _nameText.Value = guild.monster?.name ?? "";
        BattleGuardian.SetElement(_elementIcon, guild.monster?.element_id ?? 0);
        _levelText.Value = "Lv " + guild.monster_level.ToString(CultureInfo.InvariantCulture);
        // The rate goes to the horizontal scale alone, so a rate of 0.5 draws the gauge at half
        // its width and full height.
        _hpGauge.LocalScale = new Vector3(GuildBattleRules.HpRate(guild.monster_hp, guild.monster_max_hp), 1, 1);
        _shieldParticle.SetActive(guild.barrier_enabled);
        // The picture stays hidden until it has loaded; a guardian without one keeps the plate.
        _guardianImage.Enabled = false;
        var textureId = guild.monster?.texture_id ?? 0;
        _picture = textureId > 0 ? Asset?.Guardians.LoadLL(textureId, true, false) : null;
        // Tried at once, so a picture already loaded is there from the first frame; otherwise
        // Update goes on trying.
        UpdatePicture();
    }

    protected override void Update() => UpdatePicture();

    private void UpdatePicture()
    {
        // An enabled image means the work is done. A handle still loading, or one that yields no
        // sprite, leaves the image hidden for the next frame's attempt; a sprite is created just
        // when the handle has none.
        if (_guardianImage.Enabled || _picture is not { complete: true } handle || (handle.sprite ?? handle.CreateSprite(false)) is not { } sprite) return;
        _guardianImage.Sprite = sprite;
        // Keeps the picture's proportions when its shape differs from that of the image's
        // rectangle.
        _guardianImage.PreserveAspect = true;
        _guardianImage.Enabled = true;
    }

    /// <summary>
    /// Lets Lobby.SetShield switch the particles without setting up the whole guardian again.
    /// </summary>
    public void SetShieldParticle(bool value) => _shieldParticle.SetActive(value);

    public void SetActive(bool value) => GameObject.SetActive(value);
}
