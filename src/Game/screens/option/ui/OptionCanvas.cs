using Platform;
using Platform.UI;
using Vorel;

namespace OptionEngine.UI;

/// <summary>The options screen's canvas: three tabs and their pages.</summary>
public sealed class OptionCanvas : Behaviour
{
    public static readonly Color TabOn = new(0.47f, 0.24f, 0f, 1f);
    public static readonly Color TabOff = new(0.25f, 0.25f, 0.3f, 1f);

    [SerializeField, Required] private Image _configImage = null!;
    [SerializeField, Required] private Image _noticeImage = null!;
    [SerializeField, Required] private Image _supplyImage = null!;
    [SerializeField, Required] private ConfigOption _configOption = null!;
    [SerializeField, Required] private NoticeOption _noticeOption = null!;
    [SerializeField, Required] private SupplyOption _supplyOption = null!;

    public OptionMenu Menu { get; private set; }
    public bool IsActive => GameObject.ActiveSelf;
    public ConfigOption ConfigOption => _configOption;
    public NoticeOption NoticeOption => _noticeOption;
    public SupplyOption SupplyOption => _supplyOption;

    protected override void Awake()
    {
        Bind(_configImage, BtnConfig);
        Bind(_noticeImage, BtnNotice);
        Bind(_supplyImage, BtnSupply);
    }

    private static void Bind(Image tab, Action press) => tab.GetComponent<Button>()?.OnClick.AddListener(press);

    public void BtnConfig() => SetOptionMenu(OptionMenu.Config);
    public void BtnNotice() => SetOptionMenu(OptionMenu.Notice);
    public void BtnSupply() => SetOptionMenu(OptionMenu.Supply);
    public void OnDebugBtn() => SetOptionMenu(OptionMenu.Debug);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetOptionMenu(OptionMenu menu)
    {
        Menu = menu;
        // The debug page is not part of this build: its tab shows the config page.
        var shown = menu == OptionMenu.Debug ? OptionMenu.Config : menu;
        Page(_configImage, _configOption, shown == OptionMenu.Config);
        Page(_noticeImage, _noticeOption, shown == OptionMenu.Notice);
        Page(_supplyImage, _supplyOption, shown == OptionMenu.Supply);
    }

    private static void Page(Image tab, OptionPage page, bool chosen)
    {
        tab.Color = chosen ? TabOn : TabOff;
        page.SetActive(chosen);
        if (chosen) page.Setup();
    }
}

/// <summary>A page of settings: every toggle and choice under it is set from the saved settings when it opens.</summary>
public abstract class OptionPage : Behaviour
{
    [SerializeField] private ScrollRect? _scrollRect = null;

    // The list clips from the page's first frame, however the scene left the mask.
    [SerializeField] private RectMask2D? _mask2D = null;

    /// <summary>A toggle's pictures: [0] off, [1] on.</summary>
    public Platform.Rendering.Sprite?[] toggleSprites = [null, null];

    /// <summary>A choice button's pictures: [0] not chosen, [1] chosen.</summary>
    public Platform.Rendering.Sprite?[] buttonSprites = [null, null];

    /// <summary>Shows a toggle's picture for its value; false (the caller draws it plainly) while the page has none.</summary>
    public bool ToggleButton(bool value, Image picture) => SetPicture(toggleSprites, value, picture);

    /// <summary>Shows a choice button's picture, chosen or not; false while the page has none.</summary>
    public bool SwitchButton(bool value, Image picture) => SetPicture(buttonSprites, value, picture);

    private static bool SetPicture(Platform.Rendering.Sprite?[] sprites, bool value, Image picture)
    {
        var index = value ? 1 : 0;
        if (index >= sprites.Length || sprites[index] is not { } sprite) return false;
        picture.Sprite = sprite;
        picture.Color = Color.White;
        return true;
    }

    protected override void Awake()
    {
        if (_mask2D is not null) _mask2D.Enabled = true;
    }

    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public virtual void Setup()
    {
        if (_scrollRect is not null)
        {
            _scrollRect.StopMovement();
            _scrollRect.VerticalNormalizedPosition = 1;
        }
        Refresh();
    }

    /// <summary>Sets every picture from the saved settings.</summary>
    public virtual void Refresh()
    {
        foreach (var toggle in GetComponentsInChildren<OptionToggle>(includeInactive: true)) toggle.Refresh();
        foreach (var choice in GetComponentsInChildren<OptionChoice>(includeInactive: true)) choice.Refresh();
    }

    /// <summary>A setting changed under this page.</summary>
    public virtual void Changed(OptionSetting setting) => Refresh();

    /// <summary>Flips and saves a switch, then redraws the page.</summary>
    public void Toggle(OptionSetting setting)
    {
        var device = OptionManager.Device;
        OptionSettings.Set(device, setting, !OptionSettings.Get(device, setting));
        Changed(setting);
    }

    /// <summary>Saves a chosen value (unchanged values are not written again), then redraws the page.</summary>
    public virtual void Choose(OptionChoiceGroup group, int value)
    {
        var device = OptionManager.Device;
        if (OptionSettings.Get(device, group) != value) OptionSettings.Set(device, group, value);
        Refresh();
    }
}

public sealed class ConfigOption : OptionPage
{
    public const string CleanText = "この動作をすることにより\n端末上のアプリデータサイズを\n減らすことが出来ます。\n\nデータ整理と不要データ削除を\n行いますか？";
    public const string CleanNote = "※実行後初めてログインする際は、\n\u3000データのロードにより\n\u3000時間がかかる場合があります";

    [SerializeField, Required] private SoundOption _soundOption = null!;
    [SerializeField, Required] private GameObject _premiumRect = null!;
    [SerializeField, Required] private Button _cleanButton = null!;
    [SerializeField, Required] private Button _downloadButton = null!;

    public SoundOption SoundOption => _soundOption;
    public bool PremiumShown => _premiumRect.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        _cleanButton.OnClick.AddListener(AssetClean);
        _downloadButton.OnClick.AddListener(AssetDownLoad);
    }

    public override void Setup()
    {
        _soundOption.Setup();
        _premiumRect.SetActive(UserManager.isPremium);
        base.Setup();
    }

    public override void Changed(OptionSetting setting)
    {
        // The frame rate follows the option at once.
        if (setting == OptionSetting.HighFPS) Setting.LowFPSMode();
        base.Changed(setting);
    }

    public void BtnCarte() => Toggle(OptionSetting.CarteConfirm);
    public void BtnGyro() => Toggle(OptionSetting.InputGyro);
    public void BtnQuestDeck() => Toggle(OptionSetting.DetailRecord);
    public void BtnFormationDeck() => Toggle(OptionSetting.FormationRecord);
    public void BtnHighFPS() => Toggle(OptionSetting.HighFPS);
    public void BtnAutoBattle() => Toggle(OptionSetting.AutoBattleStart);
    public void BtnBombedEffect() => Toggle(OptionSetting.BombedEffect);
    public void BtnBattleEffect() => Toggle(OptionSetting.SimpleBattleEffect);
    public void BtnTapBD() => Toggle(OptionSetting.PyrelDriveTap);
    public void BtnFootprint() => Toggle(OptionSetting.FootprintLog);
    public void BtnRoomAttention() => Toggle(OptionSetting.RoomAttention);
    public void BtnWebConfirm() => Toggle(OptionSetting.OpenUrlConfirm);
    public void BtnPremiumFrame() => Toggle(OptionSetting.UsePremiumFrame);
    public void BtnRestartRooms() => Toggle(OptionSetting.RestartRooms);
    public void BtnHomeMission() => Toggle(OptionSetting.HomeMissionResult);
    public void BtnLogWorld1() => Toggle(OptionSetting.ChatLogWorld1);
    public void BtnLogWorld2() => Toggle(OptionSetting.ChatLogWorld2);
    public void BtnLogWorld3() => Toggle(OptionSetting.ChatLogWorld3);
    public void BtnLogArea() => Toggle(OptionSetting.ChatLogArea);
    public void BtnLogGuild() => Toggle(OptionSetting.ChatLogGuild);
    public void BtnLogStmap() => Toggle(OptionSetting.ChatLogStamp);
    public void BtnLogInfo() => Toggle(OptionSetting.ChatLogInfo);
    public void BtnInfoEachTime(bool eachTime) => Choose(OptionChoiceGroup.InfoEachTime, eachTime ? 1 : 0);
    public void BtnBlurLevel(int level) => Choose(OptionChoiceGroup.BlurLevel, level);

    public static void AssetClean() => SceneFront.TryAction(front => front.AssetConfirm?.Show(CleanText, CleanNote, (bool yes) =>
    {
        if (yes) OptionManager.State?.SendEvent(EventKey.Clean);
    }));

    public static void AssetDownLoad()
    {
        SceneFront.TryShowLoading(true, true);
        OptionManager.State?.SendEvent(EventKey.Download);
    }
}

public sealed class NoticeOption : OptionPage
{
    [SerializeField, Required] private CanvasGroup _uiGroup = null!;

    // The marks beside the notification sound row: which of them show says what the chosen sound plays.
    public List<GameObject> soundAll = [];
    public List<GameObject> soundDavu = [];
    public List<GameObject> soundSystem = [];
    public List<GameObject> soundNone = [];

    public float GroupAlpha => _uiGroup.Alpha;

    public void BtnAll() => Toggle(OptionSetting.PushAll);
    public void BtnPvP() => Toggle(OptionSetting.PushPvP);
    public void BtnGuild() => Toggle(OptionSetting.PushGuildChat);
    public void BtnInvite() => Toggle(OptionSetting.PushGuildInvite);
    public void BtnGuildBattle() => Toggle(OptionSetting.PushGuildBattle);
    public void BtnNews() => Toggle(OptionSetting.PushNews);
    public void BtnRepair() => Toggle(OptionSetting.PushRepair);
    public void BtnMission() => Toggle(OptionSetting.PushMission);
    public void BtnRecovery() => Toggle(OptionSetting.PushRecovery);

    public void SoundSelect(int value) => Choose(OptionChoiceGroup.Notification, value);

    public override void Refresh()
    {
        // Without the master switch the others stay switchable, only dimmed.
        _uiGroup.Alpha = OptionManager.Device.PushAll ? 1f : 0.5f;
        ShowSoundMarks(OptionManager.Device.Notification);
        base.Refresh();
    }

    private void ShowSoundMarks(int value)
    {
        foreach (var list in new[] { soundAll, soundDavu, soundSystem, soundNone })
            foreach (var mark in list)
                mark?.SetActive(false);
        var shown = value switch { 1 => soundNone, 2 => soundSystem, 3 => soundDavu, 4 => soundAll, _ => null };
        foreach (var mark in shown ?? []) mark?.SetActive(true);
    }

    /// <summary>The marks shown now, for checks.</summary>
    public IEnumerable<GameObject> ShownSoundMarks =>
        soundAll.Concat(soundDavu).Concat(soundSystem).Concat(soundNone).Where(m => m is { ActiveSelf: true }).Distinct();
}

public sealed class SupplyOption : OptionPage
{
    public const string EnableAutoSelectMessage = "デフォルトで3魔剣全てにチェックを入れます。";
    public const string DisableAutoSelectMessage = "補給する魔剣を自分で選びます。";
    public const string SupplyNoticeLightMessage = "自動補給をした際に通知を行いません。";
    public const string SupplyNoticeNormalMessage = "酒場で自動補給をお知らせします。";
    public const string SupplyNoticeHeavyMessage = "酒場とお知らせログにてお知らせします。";

    [SerializeField, Required] private Text _autoSelectText = null!;
    [SerializeField, Required] private Text _supplyNoticeText = null!;

    public string AutoSelectShown => _autoSelectText.Value;
    public string SupplyNoticeShown => _supplyNoticeText.Value;

    public static string AutoSelectText(bool value) => value ? EnableAutoSelectMessage : DisableAutoSelectMessage;

    public static string SupplyNoticeText(int level) => level switch
    {
        0 => SupplyNoticeLightMessage,
        1 => SupplyNoticeNormalMessage,
        2 => SupplyNoticeHeavyMessage,
        _ => "",
    };

    public void BtnAutoSelect() => Toggle(OptionSetting.AutoSelectSupply);
    public void BtnAutoSupply() => Toggle(OptionSetting.AutoQuestSupply);
    public void BtnAutoNotice(int value) => Choose(OptionChoiceGroup.AutoSupplyNotice, value);

    public override void Refresh()
    {
        _autoSelectText.Value = AutoSelectText(OptionManager.Device.AutoSelectSupply);
        _supplyNoticeText.Value = SupplyNoticeText(OptionManager.Device.AutoSupplyNotice);
        base.Refresh();
    }
}
