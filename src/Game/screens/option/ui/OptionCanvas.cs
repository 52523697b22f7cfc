/*
 * Draws the options screen and ties its buttons to the saved settings. SetOptionMenu shows one
 * page and runs its Setup, which scrolls the list to the top and has Refresh paint the pictures
 * from OptionManager.Device. A press on a setting mostly goes through Flip or Choose, which save
 * to that same device and then repaint. A page lists its settings in Switches and Choices, and its
 * press handlers must name the same setting and picture pairs. The cleanup and download buttons
 * save no setting: they send events to OptionManager.State, whose graph does the work.
 */
using Platform;
using Platform.UI;
using Vorel;

namespace OptionEngine.UI;

/// <summary>The options screen's canvas, drawn by its own camera: three tabs and their pages.</summary>
public sealed class OptionCanvas : Behaviour
{
    /// <summary>
    /// Switched together with the canvas object in SetActive, so the camera does not go on drawing
    /// while the screen rests.
    /// </summary>
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private Image _configImage = null!;
    [SerializeField, Required] private Image _noticeImage = null!;
    [SerializeField, Required] private Image _supplyImage = null!;
    [SerializeField, Required] private GameObject _debugButton = null!;
    [SerializeField, Required] private ConfigOption _configOption = null!;
    [SerializeField, Required] private NoticeOption _noticeOption = null!;
    [SerializeField, Required] private SupplyOption _supplyOption = null!;
    [SerializeField, Required] private DebugOption _debugOption = null!;
    /// <summary>
    /// The menu last asked for, which can differ from the page on view: asking for Debug outside a
    /// development run stores Debug here while the config page shows.
    /// </summary>
    [SerializeField] private OptionMenu _optionMenu;

    /// <summary>Each tab's pictures: [0] not selected, [1] selected.</summary>
    public Platform.Rendering.Sprite?[] leftTab = [null, null];
    /// <summary>
    /// Paired with the notice tab, as leftTab is with config and rightTab with supply; TabSelected
    /// relies on the same pairing.
    /// </summary>
    public Platform.Rendering.Sprite?[] centerTab = [null, null];
    public Platform.Rendering.Sprite?[] rightTab = [null, null];

    public OptionMenu Menu => _optionMenu;
    /// <summary>
    /// ActionShow reads this to tell a fresh opening from a return after a declined download; when
    /// it is already true, the page and tab are left alone.
    /// </summary>
    public bool IsActive => GameObject.ActiveSelf;
    public ConfigOption ConfigOption => _configOption;
    public NoticeOption NoticeOption => _noticeOption;
    public SupplyOption SupplyOption => _supplyOption;
    public DebugOption DebugOption => _debugOption;
    public bool DebugShown => _debugButton.ActiveSelf;

    public void BtnConfig() => SetOptionMenu(OptionMenu.Config);
    public void BtnNotice() => SetOptionMenu(OptionMenu.Notice);
    public void BtnSupply() => SetOptionMenu(OptionMenu.Supply);
    public void OnDebugBtn() => SetOptionMenu(OptionMenu.Debug);

    /// <summary>
    /// Shows or hides the whole screen without choosing a page. ActionShow follows it with
    /// SetOptionMenu, which is what loads the settings into the pictures; ActionWait passes false.
    /// </summary>
    public void SetActive(bool value)
    {
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }

    /// <summary>
    /// Repaints the three tabs and leaves one page active. Asking for the menu already shown runs
    /// its Setup again, so the list jumps back to the top. For Notice, config and supply are
    /// switched off, notice is switched on and set up, and the method returns before the debug
    /// part.
    /// </summary>
    public void SetOptionMenu(OptionMenu menu)
    {
        _optionMenu = menu;
        Page(_configImage, leftTab, _configOption, menu == OptionMenu.Config);
        Page(_noticeImage, centerTab, _noticeOption, menu == OptionMenu.Notice);
        Page(_supplyImage, rightTab, _supplyOption, menu == OptionMenu.Supply);
        // The debug page is a development run's alone: elsewhere its tab shows the config page and its button stays hidden.
        var develop = BuildSettings.Current.Develop;
        _debugButton.SetActive(develop);
        // Switched off for every menu first, so that leaving the debug page hides it; only the end
        // of the method switches it on again.
        _debugOption.SetActive(false);
        if (menu != OptionMenu.Debug) return;
        if (!develop)
        {
            // The first pass marked config as not chosen because the menu was Debug. This second
            // call reverses that, so the screen is not left without a page.
            Page(_configImage, leftTab, _configOption, true);
            return;
        }
        // The debug page has no tab picture, so it is shown and set up here directly instead of
        // through Page.
        _debugOption.SetActive(true);
        _debugOption.Setup();
    }

    /// <summary>Whether a tab shows selected.</summary>
    public bool TabSelected(OptionMenu menu) => menu switch
    {
        OptionMenu.Notice => _noticeImage.Sprite == centerTab[1],
        OptionMenu.Supply => _supplyImage.Sprite == rightTab[1],
        _ => _configImage.Sprite == leftTab[1],
    };

    /// <summary>
    /// Paints one tab and shows or hides its page. The page is made active before its Setup runs,
    /// and a page that is not chosen is not refreshed: it reads the settings again when it is next
    /// opened.
    /// </summary>
    private static void Page(Image tab, Platform.Rendering.Sprite?[] pictures, OptionPage page, bool chosen)
    {
        // Index 1 is the selected picture and 0 the other. ElementAtOrDefault gives null for an
        // array that is too short as well as for an empty slot, and both cases fall back to the
        // colour.
        if (pictures.ElementAtOrDefault(chosen ? 1 : 0) is { } picture) tab.Sprite = picture;
        else tab.Color = chosen ? OptionPage.On : OptionPage.Off;
        page.SetActive(chosen);
        if (chosen) page.Setup();
    }
}

/// <summary>The strip behind the tabs; the global header stands above it.</summary>
public sealed class Header : Behaviour
{
    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>A page of settings: every switch and choice on it is set from the saved settings when it opens and after each press.</summary>
public abstract class OptionPage : Behaviour
{
    /// <summary>
    /// On and Off stand in for missing pictures on tabs, switches and choices. ShowsOn and
    /// ShowsChosen compare a picture's colour with On to read the state back, so painting and
    /// checking must share this value.
    /// </summary>
    public static readonly Color On = new(0.85f, 0.6f, 0.1f, 1f);
    public static readonly Color Off = new(0.35f, 0.35f, 0.38f, 1f);

    /// <summary>
    /// Optional: a page without a scrolling list leaves it null, and Setup then skips the scroll
    /// reset.
    /// </summary>
    [SerializeField] private ScrollRect? _scrollRect = null;

    // The list clips from the page's first frame, however the scene left the mask.
    [SerializeField] private RectMask2D? _mask2D = null;

    /// <summary>A toggle's pictures: [0] off, [1] on.</summary>
    public Platform.Rendering.Sprite?[] toggleSprites = [null, null];

    /// <summary>A choice button's pictures: [0] not chosen, [1] chosen.</summary>
    public Platform.Rendering.Sprite?[] buttonSprites = [null, null];

    /// <summary>The page's switches, each with the picture that shows it.</summary>
    public abstract IReadOnlyList<(OptionSetting Setting, Image Picture)> Switches { get; }

    /// <summary>The page's choice buttons: the setting, the value the button saves and its picture.</summary>
    public virtual IReadOnlyList<(OptionChoiceGroup Group, int Value, Image Picture)> Choices => [];

    /// <summary>
    /// Differs from SwitchButton only in the picture pair it uses: toggleSprites for on/off
    /// switches, buttonSprites for one button out of a group.
    /// </summary>
    public void ToggleButton(bool value, Image picture) => SetPicture(toggleSprites, value, picture);

    public void SwitchButton(bool value, Image picture) => SetPicture(buttonSprites, value, picture);

    // Without the page's plate a switch still says its state by colour.
    private static void SetPicture(Platform.Rendering.Sprite?[] sprites, bool value, Image picture)
    {
        // With sprites [null, null] and value true, the index is 1, the slot is empty and the
        // picture takes the On colour. The length check does the same for an array with fewer than
        // two entries.
        var index = value ? 1 : 0;
        if (index < sprites.Length && sprites[index] is { } sprite)
        {
            picture.Sprite = sprite;
            // Clears a tint left by an earlier fallback. If only the off picture exists, switching
            // on tints the image with On; switching off again must restore white, or the off
            // picture would be drawn in that tint.
            picture.Color = Color.White;
        }
        else picture.Color = value ? On : Off;
    }

    /// <summary>Whether a choice button shows chosen.</summary>
    public bool ShowsChosen(Image picture) => buttonSprites.Length > 1 && buttonSprites[1] is { } chosen ? picture.Sprite == chosen : picture.Color == On;

    /// <summary>Whether a switch shows on.</summary>
    public bool ShowsOn(Image picture) => toggleSprites.Length > 1 && toggleSprites[1] is { } on ? picture.Sprite == on : picture.Color == On;

    protected override void Awake()
    {
        if (_mask2D is not null) _mask2D.Enabled = true;
    }

    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Runs each time the page is chosen, not once per scene. Pages with more to show override
    /// Refresh, or do their own part first and then call this, as ConfigOption does.
    /// </summary>
    public virtual void Setup()
    {
        if (_scrollRect is not null)
        {
            // Stops leftover scrolling before the position is set, since remaining speed would
            // carry the list away from the top. A normalized position of 1 is the top, 0 the
            // bottom.
            _scrollRect.StopMovement();
            _scrollRect.VerticalNormalizedPosition = 1;
        }
        Refresh();
    }

    /// <summary>Sets every picture from the saved settings.</summary>
    protected virtual void Refresh()
    {
        var device = OptionManager.Device;
        // A switch missing from Switches would still flip when pressed, but its picture would not
        // follow the saved value when the page opens.
        foreach (var (setting, picture) in Switches) ToggleButton(OptionSettings.Get(device, setting), picture);
        // Each button compares its own value with the saved one. With a saved blur level of 2, the
        // buttons for 0, 1 and 3 show not chosen and the one for 2 shows chosen; a saved value
        // without a button leaves the whole group unchosen.
        foreach (var (group, value, picture) in Choices) SwitchButton(OptionSettings.Get(device, group) == value, picture);
    }

    /// <summary>Flips and saves a switch, then shows its new state; gives the new value.</summary>
    protected bool Flip(OptionSetting setting, Image picture)
    {
        var device = OptionManager.Device;
        // The new value comes from the saved setting, not from the picture, so a press inverts
        // what is stored even if the picture was out of date.
        var value = !OptionSettings.Get(device, setting);
        OptionSettings.Set(device, setting, value);
        ToggleButton(value, picture);
        // BtnAll uses the result to dim its group and BtnAutoSelect to pick its text; the plain
        // switches ignore it.
        return value;
    }

    /// <summary>Saves a chosen value (an unchanged one is not written again) and shows which of the group's buttons is chosen.</summary>
    protected void Choose(OptionChoiceGroup group, int value)
    {
        var device = OptionManager.Device;
        // Only the write is skipped for an unchanged value; the buttons below are repainted either
        // way.
        if (OptionSettings.Get(device, group) != value) OptionSettings.Set(device, group, value);
        // Choices holds all groups of the page, so the group is compared first. Without that,
        // choosing blur level 1 would also mark the InfoEachTime button whose value is 1.
        foreach (var (g, v, picture) in Choices)
            if (g == group) SwitchButton(v == value, picture);
    }
}

/// <summary>
/// The general settings page. Its sound controls belong to a separate SoundOption, and the premium
/// switch sits in a block that can be hidden.
/// </summary>
public sealed class ConfigOption : OptionPage
{
    public const string CleanText = "この動作をすることにより\n端末上のアプリデータサイズを\n減らすことが出来ます。\n\nデータ整理と不要データ削除を\n行いますか？";
    public const string CleanNote = "※実行後初めてログインする際は、\n\u3000データのロードにより\n\u3000時間がかかる場合があります";

    /// <summary>
    /// Not part of Switches or Choices, so Refresh does not reach it; Setup has to set it up
    /// explicitly.
    /// </summary>
    [SerializeField, Required] private SoundOption _soundOption = null!;
    [SerializeField, Required] private Image _chartButton = null!;
    [SerializeField, Required] private Image _gyroButton = null!;
    [SerializeField, Required] private Image _questDeckButton = null!;
    [SerializeField, Required] private Image _formationDeckButton = null!;
    [SerializeField, Required] private Image _highFpsButton = null!;
    [SerializeField, Required] private Image _autoBattleButton = null!;
    [SerializeField, Required] private Image _breakEffectButton = null!;
    [SerializeField, Required] private Image _battleEffectButton = null!;
    [SerializeField, Required] private Image _tapBdButton = null!;
    [SerializeField, Required] private Image _footprintButton = null!;
    [SerializeField, Required] private Image _roomAttentionButton = null!;
    [SerializeField, Required] private Image _webConfirmButton = null!;
#pragma warning disable IDE1006 // the scene's own name for the premium switch
    [SerializeField, Required] private Image _PremiumFrameButton = null!;
#pragma warning restore IDE1006
    [SerializeField, Required] private Image _restartRoomsButton = null!;
    [SerializeField, Required] private Image _homeMissionButton = null!;
    [SerializeField, Required] private Image _logWorld1Button = null!;
    [SerializeField, Required] private Image _logWorld2Button = null!;
    [SerializeField, Required] private Image _logWorld3Button = null!;
    [SerializeField, Required] private Image _logAreaButton = null!;
    [SerializeField, Required] private Image _logGuildButton = null!;
    [SerializeField, Required] private Image _logStampButton = null!;
    [SerializeField, Required] private Image _logInfoButton = null!;
    [SerializeField, Required] private Image _infoOnceButton = null!;
    [SerializeField, Required] private Image _infoTitleButton = null!;
    [SerializeField, Required] private Image _blurLevel0Button = null!;
    [SerializeField, Required] private Image _blurLevel1Button = null!;
    [SerializeField, Required] private Image _blurLevel2Button = null!;
    [SerializeField, Required] private Image _blurLevel3Button = null!;
    /// <summary>
    /// Holds the premium setting's row. Hiding it changes only what is seen: Refresh still paints
    /// the switch inside from its saved value.
    /// </summary>
    [SerializeField, Required] private GameObject _premiumRect = null!;

    public SoundOption SoundOption => _soundOption;
    public bool PremiumShown => _premiumRect.ActiveSelf;

    /// <summary>
    /// Pairs each setting with the picture its Btn method passes to Flip. Field and setting names
    /// differ in places, such as _questDeckButton for DetailRecord and _breakEffectButton for
    /// BombedEffect, so go by these pairs. The list is built anew on each read, and its order has
    /// no effect on the result.
    /// </summary>
    public override IReadOnlyList<(OptionSetting Setting, Image Picture)> Switches =>
    [
        (OptionSetting.CarteConfirm, _chartButton), (OptionSetting.InputGyro, _gyroButton), (OptionSetting.DetailRecord, _questDeckButton),
        (OptionSetting.FormationRecord, _formationDeckButton), (OptionSetting.HighFPS, _highFpsButton), (OptionSetting.AutoBattleStart, _autoBattleButton),
        (OptionSetting.BombedEffect, _breakEffectButton), (OptionSetting.SimpleBattleEffect, _battleEffectButton), (OptionSetting.PyrelDriveTap, _tapBdButton),
        (OptionSetting.FootprintLog, _footprintButton), (OptionSetting.RoomAttention, _roomAttentionButton), (OptionSetting.OpenUrlConfirm, _webConfirmButton),
        (OptionSetting.UsePremiumFrame, _PremiumFrameButton), (OptionSetting.RestartRooms, _restartRoomsButton), (OptionSetting.HomeMissionResult, _homeMissionButton),
        (OptionSetting.ChatLogWorld1, _logWorld1Button), (OptionSetting.ChatLogWorld2, _logWorld2Button), (OptionSetting.ChatLogWorld3, _logWorld3Button),
        (OptionSetting.ChatLogArea, _logAreaButton), (OptionSetting.ChatLogGuild, _logGuildButton), (OptionSetting.ChatLogStamp, _logStampButton),
        (OptionSetting.ChatLogInfo, _logInfoButton),
    ];

    /// <summary>
    /// Several rows share a group, and the number is the value saved. InfoEachTime is stored as 1
    /// or 0 but shown as two buttons, so it is a choice here and not a switch.
    /// </summary>
    public override IReadOnlyList<(OptionChoiceGroup Group, int Value, Image Picture)> Choices =>
    [
        (OptionChoiceGroup.InfoEachTime, 1, _infoTitleButton), (OptionChoiceGroup.InfoEachTime, 0, _infoOnceButton),
        (OptionChoiceGroup.BlurLevel, 0, _blurLevel0Button), (OptionChoiceGroup.BlurLevel, 1, _blurLevel1Button),
        (OptionChoiceGroup.BlurLevel, 2, _blurLevel2Button), (OptionChoiceGroup.BlurLevel, 3, _blurLevel3Button),
    ];

    /// <summary>
    /// Prepares the parts outside the two tables, then leaves the scroll reset and the repainting
    /// to the base.
    /// </summary>
    public override void Setup()
    {
        _soundOption.Setup();
        // Without an active premium pack its setting stays hidden and as it was saved.
        _premiumRect.SetActive(UserManager.isPremium);
        base.Setup();
    }

    public void BtnCarte() => Flip(OptionSetting.CarteConfirm, _chartButton);
    public void BtnGyro() => Flip(OptionSetting.InputGyro, _gyroButton);
    public void BtnQuestDeck() => Flip(OptionSetting.DetailRecord, _questDeckButton);
    public void BtnFormationDeck() => Flip(OptionSetting.FormationRecord, _formationDeckButton);

    public void BtnHighFPS()
    {
        Flip(OptionSetting.HighFPS, _highFpsButton);
        // Called after Flip, so it runs with the new choice already saved. ActionShow makes the
        // same call when the screen opens.
        Setting.LowFPSMode();
    }

    public void BtnAutoBattle() => Flip(OptionSetting.AutoBattleStart, _autoBattleButton);
    public void BtnBombedEffect() => Flip(OptionSetting.BombedEffect, _breakEffectButton);
    public void BtnBattleEffect() => Flip(OptionSetting.SimpleBattleEffect, _battleEffectButton);
    public void BtnTapBD() => Flip(OptionSetting.PyrelDriveTap, _tapBdButton);
    public void BtnFootprint() => Flip(OptionSetting.FootprintLog, _footprintButton);
    public void BtnRoomAttention() => Flip(OptionSetting.RoomAttention, _roomAttentionButton);
    public void BtnWebConfirm() => Flip(OptionSetting.OpenUrlConfirm, _webConfirmButton);
    public void BtnPremiumFrame() => Flip(OptionSetting.UsePremiumFrame, _PremiumFrameButton);
    public void BtnRestartRooms() => Flip(OptionSetting.RestartRooms, _restartRoomsButton);
    public void BtnHomeMission() => Flip(OptionSetting.HomeMissionResult, _homeMissionButton);
    public void BtnLogWorld1() => Flip(OptionSetting.ChatLogWorld1, _logWorld1Button);
    public void BtnLogWorld2() => Flip(OptionSetting.ChatLogWorld2, _logWorld2Button);
    public void BtnLogWorld3() => Flip(OptionSetting.ChatLogWorld3, _logWorld3Button);
    public void BtnLogArea() => Flip(OptionSetting.ChatLogArea, _logAreaButton);
    public void BtnLogGuild() => Flip(OptionSetting.ChatLogGuild, _logGuildButton);
    public void BtnLogStmap() => Flip(OptionSetting.ChatLogStamp, _logStampButton);
    public void BtnLogInfo() => Flip(OptionSetting.ChatLogInfo, _logInfoButton);
    /// <summary>
    /// Turns the button's flag into the stored number: true saves 1 and marks _infoTitleButton,
    /// false saves 0 and marks _infoOnceButton.
    /// </summary>
    public void BtnInfoEachTime(bool eachTime) => Choose(OptionChoiceGroup.InfoEachTime, eachTime ? 1 : 0);
    /// <summary>
    /// Expects 0 to 3, the values that have a button in Choices. Another number would be saved as
    /// given and leave all four blur buttons unchosen.
    /// </summary>
    public void BtnBlurLevel(int level) => Choose(OptionChoiceGroup.BlurLevel, level);

    /// <summary>
    /// Asks before anything is deleted. Only a yes sends the Clean event; a no changes nothing. The
    /// deletion itself and the move to the title are done by ActionAsset.
    /// </summary>
    public void AssetClean() => SceneFront.TryAction(front => front.AssetConfirm?.Show(CleanText, CleanNote, (bool yes) =>
    {
        if (yes) OptionManager.State?.SendEvent(EventKey.Clean);
    }));

    /// <summary>
    /// Asks nothing at this point, because the number and size of the files are known only after
    /// the search. The loading display goes up before the event is sent; ActionAsset then searches,
    /// takes it down and puts the question.
    /// </summary>
    public void AssetDownLoad()
    {
        SceneFront.TryShowLoading(true, true);
        OptionManager.State?.SendEvent(EventKey.Download);
    }
}

/// <summary>
/// The push notification page: a master switch, the single kinds of notice, and the notification
/// sound. Presses are saved on the device at once, while Notification.OptionCopyPrefs is called
/// only when ActionSave runs.
/// </summary>
public sealed class NoticeOption : OptionPage
{
    /// <summary>
    /// Its alpha reflects the PushAll switch: 1 when on, 0.5 when off.
    /// </summary>
    [SerializeField, Required] private CanvasGroup _uiGroup = null!;
    [SerializeField, Required] private Image _allButton = null!;
    [SerializeField, Required] private Image _pvpButton = null!;
    [SerializeField, Required] private Image _guildButton = null!;
    [SerializeField, Required] private Image _inviteButton = null!;
    [SerializeField, Required] private Image _guildBattleButton = null!;
    [SerializeField, Required] private Image _newsButton = null!;
    [SerializeField, Required] private Image _repairButton = null!;
    [SerializeField, Required] private Image _missionButton = null!;
    [SerializeField, Required] private Image _recoveryButton = null!;

    // The marks beside the notification sound row: which of them show says what the chosen sound plays.
    public List<GameObject> soundAll = [];
    public List<GameObject> soundDavu = [];
    public List<GameObject> soundSystem = [];
    public List<GameObject> soundNone = [];

    public float GroupAlpha => _uiGroup.Alpha;

    public override IReadOnlyList<(OptionSetting Setting, Image Picture)> Switches =>
    [
        (OptionSetting.PushAll, _allButton), (OptionSetting.PushPvP, _pvpButton), (OptionSetting.PushGuildChat, _guildButton),
        (OptionSetting.PushGuildInvite, _inviteButton), (OptionSetting.PushGuildBattle, _guildBattleButton), (OptionSetting.PushNews, _newsButton),
        (OptionSetting.PushRepair, _repairButton), (OptionSetting.PushMission, _missionButton), (OptionSetting.PushRecovery, _recoveryButton),
    ];

    // Without the master switch the others stay switchable, only dimmed.
    public void BtnAll() => SetGroupAlpha(Flip(OptionSetting.PushAll, _allButton));
    public void BtnPvP() => Flip(OptionSetting.PushPvP, _pvpButton);
    public void BtnGuild() => Flip(OptionSetting.PushGuildChat, _guildButton);
    public void BtnInvite() => Flip(OptionSetting.PushGuildInvite, _inviteButton);
    public void BtnGuildBattle() => Flip(OptionSetting.PushGuildBattle, _guildBattleButton);
    public void BtnNews() => Flip(OptionSetting.PushNews, _newsButton);
    public void BtnRepair() => Flip(OptionSetting.PushRepair, _repairButton);
    public void BtnMission() => Flip(OptionSetting.PushMission, _missionButton);
    public void BtnRecovery() => Flip(OptionSetting.PushRecovery, _recoveryButton);

    /// <summary>
    /// Serves both a press and Refresh. Refresh passes the value already saved, so the comparison
    /// below keeps opening the page from writing the setting again.
    /// </summary>
    public void SoundSelect(int value)
    {
        var device = OptionManager.Device;
        if (device.Notification != value) device.Notification = value;
        // All marks go off before any goes on, because one mark may stand in several lists. If a
        // mark is in both soundAll and soundSystem, value 2 hides it here and the last loop shows
        // it again; hiding list by list afterwards could switch it off wrongly.
        foreach (var list in new[] { soundAll, soundDavu, soundSystem, soundNone })
            foreach (var mark in list)
                mark?.SetActive(false);
        // The saved number picks exactly one list: 1 soundNone, 2 soundSystem, 3 soundDavu, 4
        // soundAll. Any other value, 0 included, gives null, and the marks all stay hidden.
        var shown = value switch { 1 => soundNone, 2 => soundSystem, 3 => soundDavu, 4 => soundAll, _ => null };
        foreach (var mark in shown ?? []) mark?.SetActive(true);
    }

    private void SetGroupAlpha(bool pushAll) => _uiGroup.Alpha = pushAll ? 1f : 0.5f;

    /// <summary>
    /// Adds what the Switches table cannot express: the dimming that follows PushAll and the marks
    /// of the chosen sound.
    /// </summary>
    protected override void Refresh()
    {
        SetGroupAlpha(OptionManager.Device.PushAll);
        base.Refresh();
        SoundSelect(OptionManager.Device.Notification);
    }

    /// <summary>The marks shown now, for checks.</summary>
    public IEnumerable<GameObject> ShownSoundMarks =>
        soundAll.Concat(soundDavu).Concat(soundSystem).Concat(soundNone).Where(m => m is { ActiveSelf: true }).Distinct();
}

/// <summary>
/// The supply page: two switches and a three-way notice level. Two texts describe the current
/// choice and must change together with the buttons.
/// </summary>
public sealed class SupplyOption : OptionPage
{
    public const string EnableAutoSelectMessage = "デフォルトで3魔剣全てにチェックを入れます。";
    public const string DisableAutoSelectMessage = "補給する魔剣を自分で選びます。";
    public const string SupplyNoticeLightMessage = "自動補給をした際に通知を行いません。";
    public const string SupplyNoticeNormalMessage = "酒場で自動補給をお知らせします。";
    public const string SupplyNoticeHeavyMessage = "酒場とお知らせログにてお知らせします。";

    [SerializeField, Required] private Text _autoSelectText = null!;
    [SerializeField, Required] private Text _supplyNoticeText = null!;
    [SerializeField, Required] private Image _autoSelectSupply = null!;
    [SerializeField, Required] private Image _autoQuestSupply = null!;
    [SerializeField, Required] private Image _supplyNoticeLight = null!;
    [SerializeField, Required] private Image _supplyNoticeNormal = null!;
    [SerializeField, Required] private Image _supplyNoticeHeavy = null!;

    public string AutoSelectShown => _autoSelectText.Value;
    public string SupplyNoticeShown => _supplyNoticeText.Value;

    public override IReadOnlyList<(OptionSetting Setting, Image Picture)> Switches =>
        [(OptionSetting.AutoSelectSupply, _autoSelectSupply), (OptionSetting.AutoQuestSupply, _autoQuestSupply)];

    /// <summary>
    /// The values 0, 1 and 2 must agree with the cases of SupplyNoticeText, or the marked button
    /// and the text would describe different levels.
    /// </summary>
    public override IReadOnlyList<(OptionChoiceGroup Group, int Value, Image Picture)> Choices =>
    [
        (OptionChoiceGroup.AutoSupplyNotice, 0, _supplyNoticeLight), (OptionChoiceGroup.AutoSupplyNotice, 1, _supplyNoticeNormal),
        (OptionChoiceGroup.AutoSupplyNotice, 2, _supplyNoticeHeavy),
    ];

    public static string AutoSelectText(bool value) => value ? EnableAutoSelectMessage : DisableAutoSelectMessage;

    /// <summary>
    /// Level 1, for example, gives SupplyNoticeNormalMessage; a level outside 0 to 2 gives an empty
    /// text.
    /// </summary>
    public static string SupplyNoticeText(int level) => level switch
    {
        0 => SupplyNoticeLightMessage,
        1 => SupplyNoticeNormalMessage,
        2 => SupplyNoticeHeavyMessage,
        _ => "",
    };

    /// <summary>
    /// Flip saves first and returns the new value, so the text describes the state after the press:
    /// from off to on it shows EnableAutoSelectMessage.
    /// </summary>
    public void BtnAutoSelect() => _autoSelectText.Value = AutoSelectText(Flip(OptionSetting.AutoSelectSupply, _autoSelectSupply));
    public void BtnAutoSupply() => Flip(OptionSetting.AutoQuestSupply, _autoQuestSupply);

    public void BtnAutoNotice(int value)
    {
        Choose(OptionChoiceGroup.AutoSupplyNotice, value);
        // Choose repaints only the buttons, so the text is set here from the same value.
        _supplyNoticeText.Value = SupplyNoticeText(value);
    }

    protected override void Refresh()
    {
        // The base paints the switches and the notice buttons; the two texts are in neither table
        // and are filled in afterwards from the same saved settings.
        base.Refresh();
        _autoSelectText.Value = AutoSelectText(OptionManager.Device.AutoSelectSupply);
        _supplyNoticeText.Value = SupplyNoticeText(OptionManager.Device.AutoSupplyNotice);
    }
}
