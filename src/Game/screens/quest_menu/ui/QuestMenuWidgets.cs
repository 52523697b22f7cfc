/*
 * Draws the two pages of the quest-type menu from one server reply. The menu task activates a page
 * and calls its Setup, which dresses the buttons through BannerLook and writes the countdown;
 * Update then keeps the time current and, on the area-war page, brings in a job picture that
 * arrives late. A non-empty error message in the reply makes its button taboo, and the matching
 * Taboo method shows that message. Pictures come from the asset object of
 * QuestMenuManager.Instance, which keeps ownership of them.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace QuestMenu.UI;

public sealed class BaseCanvas : Behaviour
{
    [SerializeField, Required] private QuestMenu _questMenu = null!;
    [SerializeField, Required] private AreaBattleMenu _areaBattleMenu = null!;

    public QuestMenu QuestMenu => _questMenu;
    public AreaBattleMenu AreaBattleMenu => _areaBattleMenu;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The area-war countdown of both pages: formatted only when the whole second changes.</summary>
public static class Countdown
{
    public static int SecondsLeft() => AreaBattle.AreaBattleData.SecondsLeft;

    /// <summary>
    /// The caller's field remembers the second last written, so each page keeps its own. With shown
    /// at 61, a call at 61 seconds left returns at once; at 60 it stores 60 and rewrites the text.
    /// </summary>
    public static void Write(Text text, ref int shown)
    {
        var left = SecondsLeft();
        if (left == shown) return;
        shown = left;
        text.Value = Quest.UI.AreaTime.Clock(left);
    }
}

/// <summary>A menu button's picture: the banner over the button, its caption hidden once the picture is there; grey when forbidden.</summary>
public static class BannerLook
{
    /// <summary>
    /// Writes each state both ways, so it can run again on the same button: a null banner turns the
    /// picture off and the caption back on, and taboo false removes the grey material. The children
    /// are found by the names "Banner" and "Label", and a button lacking one skips that step.
    /// </summary>
    public static void Apply(Button button, Texture2D? banner, bool taboo, Material? grayscale, bool fitWidth = false)
    {
        var picture = button.Transform.Find("Banner")?.GameObject.GetComponent<RawImage>();
        if (picture is not null)
        {
            picture.Texture = banner;
            picture.Enabled = banner is not null;
            if (banner is not null) picture.SetNativeSize();
            // Has to follow SetNativeSize, which would overwrite it. It copies the button's height
            // as well as its width.
            if (banner is not null && fitWidth) picture.RectTransform.SizeDelta = button.GameObject.RectTransform!.SizeDelta;
            picture.Material = taboo ? grayscale : null;
        }
        button.Transform.Find("Label")?.GameObject.SetActive(banner is null);
        button.Taboo = taboo;
        if (button.TargetGraphic is { } face) face.Material = taboo ? grayscale : null;
    }
}

/// <summary>The five picture buttons; a forbidden one shows the server's reason.</summary>
public sealed class QuestMenu : MoveBehaviour
{
    public override void SetActive(bool value) => GameObject.SetActive(value);

    [SerializeField, Required] private Button _questButton = null!;
    [SerializeField, Required] private Button _multiButton = null!;
    [SerializeField, Required] private Button _missionButton = null!;
    [SerializeField, Required] private Button _areaBattleButton = null!;
    [SerializeField, Required] private Button _towerButton = null!;
    [SerializeField, Required] private Text _timerLabel = null!;
    [SerializeField, Required] private Text _timerText = null!;
    [SerializeField, Required] private GameObject _missionAttention = null!;
    [SerializeField] private Material? _grayscale = null;
    [SerializeField] private GameObject[] _premiumIcons = [];

    private Model.QuestSelectMenu? _menu;
    private QuestMenuFSM? _state;
    /// <summary>
    /// -1 stands for no second written yet.
    /// </summary>
    private int _timeLeft = -1;

    /// <summary>
    /// Without a manager instance the asset is null, so each GetBanner result is null and the
    /// buttons show their captions.
    /// </summary>
    public void Setup(Model.QuestSelectMenu? menu, QuestMenuFSM state)
    {
        _menu = menu;
        _state = state;
        var asset = QuestMenuManager.Instance?.Parts.Asset;
        BannerLook.Apply(_questButton, asset?.GetBanner(menu?.quest_image_name), false, _grayscale);
        // The reason text is itself the prohibition: null or empty leaves the button open, and
        // anything else turns it grey and taboo.
        BannerLook.Apply(_multiButton, asset?.GetBanner(menu?.multi_join_image_name), !string.IsNullOrEmpty(menu?.multi_join_error_message), _grayscale);
        BannerLook.Apply(_missionButton, asset?.GetBanner(menu?.hunt_image_name), !string.IsNullOrEmpty(menu?.hunt_error_message), _grayscale);
        // The area-war button always opens its page; the entry there carries the prohibition.
        BannerLook.Apply(_areaBattleButton, asset?.GetBanner(menu?.pvp_image_name), false, _grayscale);
        BannerLook.Apply(_towerButton, asset?.GetBanner(menu?.tower_image_name), !string.IsNullOrEmpty(menu?.tower_error_message), _grayscale);
        _missionAttention.SetActive(menu?.hunting_finished == true);
        // One countdown serves both cases, so this label says whether it runs to the end of an
        // open war or to the start of the next. A null menu counts as closed.
        _timerLabel.Value = menu?.pvp_open == true ? "終了まで" : "開始まで";
        // Forces the next line to write, even when the second is the same as at the last Setup.
        _timeLeft = -1;
        Countdown.Write(_timerText, ref _timeLeft);
        foreach (var icon in _premiumIcons) icon.SetActive(UserManager.isPremium);
    }

    protected override void Update() => Countdown.Write(_timerText, ref _timeLeft);

    public void BtnQuest() => ShellEvents.TrySendEvent(SceneSendKey.Quest);

    public void BtnMulti()
    {
        // Both this button and BtnQuest send the Quest key, so the guest flag is what sets co-op
        // joining apart. It is set before the event so that it is in place when the screen change
        // starts.
        SceneParameter.data.quest.guest = true;
        ShellEvents.TrySendEvent(SceneSendKey.Quest);
    }

    public void TabooMulti() => SceneFront.TryShowWarn(_menu?.multi_join_error_message ?? "");
    public void BtnMission() => ShellEvents.TrySendEvent(SceneSendKey.Mission);
    public void TabooMission() => SceneFront.TryShowWarn(_menu?.hunt_error_message ?? "");
    public void BtnTower() => ShellEvents.TrySendEvent(SceneSendKey.Tower);
    public void TabooTower() => SceneFront.TryShowWarn(_menu?.tower_error_message ?? "");

    public void BtnAreaBattle()
    {
        // Only asks for the page; the hiding, showing and sliding are done by ActionMenu. Before
        // the first Setup there is no state, and the tap does nothing.
        if (_state is not null) _state.MenuType = Task.MenuType.AreaBattle;
    }
}

/// <summary>The area-war page: the champion with her job's picture, the event label or logo, the countdown and the entry.</summary>
public sealed class AreaBattleMenu : MoveBehaviour
{
    public override void SetActive(bool value) => GameObject.SetActive(value);

    public const string EntryOpen = "btn_questmenu_pvp_entry";
    public const string EntryClosed = "btn_questmenu_pvp_entry_off";
    public const float JobFadeSeconds = 0.2f;

    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private Button _kingButton = null!;
    [SerializeField, Required] private GameObject _jobHidden = null!;
    [SerializeField, Required] private GameObject _eventLabel = null!;
    [SerializeField, Required] private RawImage _logoImage = null!;
    [SerializeField, Required] private Text _timerLabel = null!;
    [SerializeField, Required] private Text _timerText = null!;
    [SerializeField, Required] private Button _battleButton = null!;
    [SerializeField] private Material? _grayscale = null;

    private Model.QuestSelectMenu? _menu;
    /// <summary>
    /// Borrowed from the asset object and possibly still loading; SetupJobImage checks it each
    /// frame until the picture is on.
    /// </summary>
    private RVorelTexture? _jobTexture;
    /// <summary>
    /// Kept so that a newer picture or the widget's destruction can stop a running fade.
    /// </summary>
    private Platform.Tweening.Tween? _jobFade;
    /// <summary>
    /// 0 means there is no champion, and BtnKing then opens nothing.
    /// </summary>
    private int _userId;
    private int _timeLeft = -1;

    public string TimerText => _timerText.Value;
    public int UserId => _userId;
    public bool JobShown => _jobImage.Enabled;
    public float JobAlpha => _jobImage.Color.A;

    public void Setup(Model.QuestSelectMenu? menu)
    {
        _menu = menu;
        var asset = QuestMenuManager.Instance?.Parts.Asset;
        if (menu?.current_champion is { } champion)
        {
            var job = MasterData.GetJob(champion.job_id);
            // With no such job or no asset the handle is null: the champion's name and button
            // still appear, but the picture stays off.
            _jobTexture = job is null || asset is null ? null : asset.LoadJobStand(job.texture_id);
            _jobHidden.SetActive(false);
            _kingButton.GameObject.SetActive(true);
            // Must come before SetupJobImage, which returns early while the image is enabled;
            // otherwise a second Setup would keep the former champion's picture.
            _jobImage.Enabled = false;
            // A picture that is already complete appears at once; if it is not, the calls from
            // Update fade it in later.
            SetupJobImage(fade: false);
            _nameText.Value = Quest.UI.RoomList.Escape(champion.name);
            _userId = champion.user_id;
        }
        else
        {
            // Dropping the handle keeps Update from turning the former champion's picture on
            // again.
            _jobTexture = null;
            _jobImage.Enabled = false;
            _jobHidden.SetActive(true);
            _kingButton.GameObject.SetActive(false);
            _nameText.Value = "＊＊＊＊＊＊";
            _userId = 0;
        }
        var logo = asset?.AreaBattleLogo;
        var inEvent = menu?.in_pvp_event == true;
        // Label and logo exclude each other. In an event, a texture id of 0 or none gives the
        // label and an id of 5 gives the logo; outside an event both are hidden.
        var withLogo = inEvent && (menu?.pvp_label_texture_id ?? 0) >= 1;
        _eventLabel.SetActive(inEvent && !withLogo);
        _logoImage.GameObject.SetActive(withLogo);
        if (withLogo)
        {
            _logoImage.Texture = logo;
            // The layout takes the texture's own width and height, so the logo keeps its
            // proportions; this needs the loaded texture.
            if (logo is not null && _logoImage.GameObject.GetComponent<LayoutElement>() is { } layout)
            {
                layout.PreferredWidth = logo.Width;
                layout.PreferredHeight = logo.Height;
            }
        }
        var open = menu?.pvp_open == true;
        _timerLabel.Value = open ? "終了まであと" : "開始まであと";
        // Two separate answers from the server: pvp_open picks the entry picture, while the error
        // message alone decides whether the button is forbidden.
        BannerLook.Apply(_battleButton, asset?.GetBanner(open ? EntryOpen : EntryClosed), !string.IsNullOrEmpty(menu?.pvp_error_message), _grayscale, fitWidth: true);
        _timeLeft = -1;
        Countdown.Write(_timerText, ref _timeLeft);
    }

    // Shows the champion's job once its picture has come; fading in when it came after the page opened.
    private void SetupJobImage(bool fade)
    {
        // Stops when the picture is already on, when there is no handle and when it is still
        // loading. That makes the call cheap in every frame and keeps a fade from restarting.
        if (_jobImage.Enabled || _jobTexture is not { complete: true } handle) return;
        _jobImage.Texture = handle.texture;
        // A load that completed without a texture leaves the image disabled.
        if (handle.texture is null) return;
        _jobImage.Enabled = true;
        _jobImage.SetNativeSize();
        // An earlier fade would go on changing the alpha of the new picture.
        _jobFade?.Kill();
        if (fade)
        {
            // Starts fully transparent, so the tween runs the alpha from 0 to 1 over 0.2 seconds.
            _jobImage.Color = Color.White.WithAlpha(0);
            _jobFade = Platform.Tweening.TweenShortcuts.DOFade(_jobImage, 1, JobFadeSeconds);
        }
        else _jobImage.Color = Color.White;
    }

    protected override void Update()
    {
        Countdown.Write(_timerText, ref _timeLeft);
        SetupJobImage(fade: true);
    }

    /// <summary>
    /// The fade writes to the image, so it must not outlive this widget.
    /// </summary>
    protected override void OnDestroy() => _jobFade?.Kill();

    public void BtnKing()
    {
        if (_userId > 0) PlayerStatus.Manager.Show(_userId, null);
    }

    public void BtnRanking()
    {
        // The ranking and the battle entry lead to the same screen, and the open state tells them
        // apart, so it is set before the event is sent.
        AreaBattle.AreaBattleManager.SetOpenState(AreaBattle.OpenState.TotalRanking);
        ShellEvents.TrySendEvent(SceneSendKey.AreaBattle);
    }

    public void BtnBattle()
    {
        AreaBattle.AreaBattleManager.SetOpenState(AreaBattle.OpenState.AreaBattle);
        ShellEvents.TrySendEvent(SceneSendKey.AreaBattle);
    }
    /// <summary>
    /// Shows the same message that made Setup mark the entry taboo, or an empty text when there is
    /// none.
    /// </summary>
    public void TabooBattle() => SceneFront.TryShowWarn(_menu?.pvp_error_message ?? "");
}
