using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Global.UI;

/// <summary>The footer: the destination menu and the one-line chat ticker.</summary>
public sealed class UIFooter : Behaviour
{
    [SerializeField, Required] private FooterButton _footerButton = null!;
    [SerializeField, Required] private BalloonMessage _oneLineLog = null!;
    [SerializeField, Required] private CanvasGroup _chatGroup = null!;

    public FooterButton Menu => _footerButton;
    public BalloonMessage Log => _oneLineLog;

    public void Init() => _oneLineLog.Init();

    public Tween HideMenu(bool hide) =>
        UICanvas.Slide(_footerButton.GameObject, _footerButton.Widget, hide, UICanvas.FooterShownY, UICanvas.FooterHiddenY);

    public Tween HideChat(bool hide)
    {
        // The whole row stops taking taps at once, its log button too, though it fades out over a moment.
        _oneLineLog.Widget.BlocksRaycasts = !hide;
        _chatGroup.BlocksRaycasts = !hide;
        return Tweens.To(() => _chatGroup.Alpha, a => _chatGroup.Alpha = a, hide ? 0f : 1f, UICanvas.FadeSeconds);
    }

    public Tween ChatLower(bool lower) =>
        ((RectTransform)_chatGroup.Transform).DOAnchorPosY(lower ? UICanvas.ChatLoweredY : 0f, UICanvas.MoveSeconds);
}

/// <summary>
/// The six destination buttons. Every tap is told to the listeners first; a tap within a second of the last
/// accepted one, or on the current destination while it is locked, goes no further.
/// </summary>
public sealed class FooterButton : Behaviour
{
    public delegate void FooterSelectCallback(bool isLock, FooterMenu inputMenu, FooterMenu current);

    public const float LockSeconds = 1f;
    public const float RaisedY = 22f;

    [SerializeField, Required] private CanvasGroup _widget = null!;
    [SerializeField, Required] private Button _mypageButton = null!;
    [SerializeField, Required] private Button _partyButton = null!;
    [SerializeField, Required] private Button _supplyButton = null!;
    [SerializeField, Required] private Button _repairButton = null!;
    [SerializeField, Required] private Button _factoryButton = null!;
    [SerializeField, Required] private Button _lotButton = null!;
    [SerializeField] private Button? _logButton = null;
    [SerializeField] private Animator? _animator = null;

    public const string IntroState = "FooterAnimation";

    // The intro plays once a run, however often the chrome's scene is loaded again.
    private sealed class RunState { public bool IsPlayed; }
    private static readonly EngineLocal<RunState> Run = new();

    public static bool IsPlayed { get => Run.Value.IsPlayed; set => Run.Value.IsPlayed = value; }

    private FooterMenu _currentMenu = FooterMenu.None;
    private bool _currentLock;
    private double _lockedTime;
    private Sequence? _activeTween;
    private bool _introShowing;
    private int _introSwitches;

    public event FooterSelectCallback? Callback;

    public CanvasGroup Widget => _widget;
    public FooterMenu Current => _currentMenu;
    public bool CurrentLock => _currentLock;

    /// <summary>How far the button of <paramref name="menu"/> stands raised (0 for a menu without one).</summary>
    public float ButtonY(FooterMenu menu) =>
        Buttons().Where(b => b.Item1 == menu).Select(b => ((RectTransform)b.Item2.Transform).AnchoredPosition.Y).FirstOrDefault();

    protected override void Awake()
    {
        _mypageButton.OnClick.AddListener(OnMyPageClick);
        _partyButton.OnClick.AddListener(OnPartyClick);
        _supplyButton.OnClick.AddListener(OnSupplyClick);
        _repairButton.OnClick.AddListener(OnRepairClick);
        _factoryButton.OnClick.AddListener(OnFactoryClick);
        _lotButton.OnClick.AddListener(OnLotClick);
        _logButton?.OnClick.AddListener(OnLogClick);
        if (_animator is not null) _animator.Enabled = !GameData.IsTutee && !IsPlayed;
    }

    /// <summary>The intro is over (or was never to play); home's start-up waits for it.</summary>
    public bool IsFinished =>
        _animator is not { IsActiveAndEnabled: true } a || a.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f;

    public void SetActive(bool value) => GameObject.SetActive(value);

    // The intro's indicator goes when the intro ends: a screen whose first highlight is not home's start-up (the
    // party's supply page) would otherwise leave it up. Only while it is still the intro's: a player who leaves home
    // during the intro may meet a screen whose own request holds the indicator, and taking that down lets her tap on
    // while the request is out (its time-out dialog then finds her gone on).
    protected override void Update()
    {
        if (!_introShowing || !IsFinished) return;
        _introShowing = false;
        if (SceneFront.Instance is { Loading: { IsActive: true } loading } && loading.Switches == _introSwitches)
            loading.Show(false, true);
    }

    public void ClearCallback() => Callback = null;

    public void ActiveMenu(FooterMenu menu, bool isLock)
    {
        _currentLock = isLock;
        if (menu == _currentMenu) return;
        _currentMenu = menu;
        if (!IsPlayed)
        {
            // An indicator already up is another's: the intro leaves its taking down to its owner.
            if (SceneFront.Instance is { Loading: { } loading })
            {
                _introShowing = !loading.IsActive;
                loading.Show(true, false);
                _introSwitches = loading.Switches;
            }
            _animator?.Play(IntroState);
            IsPlayed = true;
            return;
        }
        if (_animator is not null) _animator.Enabled = false;
        _activeTween?.Kill();
        var s = Tweens.Sequence();
        foreach (var (m, button) in Buttons())
            s.Join(((RectTransform)button.Transform).DOAnchorPosY(m == menu ? RaisedY : 0f, 0.2f));
        _activeTween = s.OnComplete(() => _activeTween = null);
    }

    private IEnumerable<(FooterMenu, Button)> Buttons() =>
    [
        (FooterMenu.MyPage, _mypageButton), (FooterMenu.Party, _partyButton), (FooterMenu.Supply, _supplyButton),
        (FooterMenu.Factory, _factoryButton), (FooterMenu.Repair, _repairButton), (FooterMenu.Lot, _lotButton),
    ];

    private bool Locked(FooterMenu menu) =>
        Engine.Current.Time.Time < _lockedTime || (menu == _currentMenu && _currentLock);

    public void OnMyPageClick() => Select(FooterMenu.MyPage);
    public void OnPartyClick() => Select(FooterMenu.Party);
    public void OnSupplyClick() => Select(FooterMenu.Supply);
    public void OnFactoryClick() => Select(FooterMenu.Factory);
    public void OnRepairClick() => Select(FooterMenu.Repair);
    public void OnLotClick() => Select(FooterMenu.Lot);

    /// <summary>The chat button: the same lock, no listeners; opens the chat on the channel shown last.</summary>
    public void OnLogClick()
    {
        if (Locked(FooterMenu.Log)) return;
        _lockedTime = Engine.Current.Time.Time + LockSeconds;
        // Over a floating scene (the shop over a sheet) the chat opens above it: what lies under it stays, or the
        // sheet's road back would find its status gone.
        if (!FloatingSceneManager.AactiveFloat) CloseOverlays();
        LogChatEngine.ChatManager.OpenChat();
    }

    private void Select(FooterMenu menu)
    {
        var locked = Locked(menu);
        Callback?.Invoke(locked, menu, _currentMenu);
        if (locked) return;
        _lockedTime = Engine.Current.Time.Time + LockSeconds;
        Platform.Log.Info("Footer : " + menu);
        LogChatEngine.ChatManager.SetType(LogChatEngine.ChatType.Standby);
        Route(menu);
        CloseOverlays();
    }

    /// <summary>
    /// The overlays that may be open over any screen: leaving for a menu or the chat closes them, so none is left
    /// over the next screen.
    /// </summary>
    public static void CloseOverlays()
    {
        PlayerStatus.Manager.Close();
        WeaponStatus.StatusManager.Close();
        WeaponBookDetail.WeaponBookDetailManager.Close();
        WeaponRoomEngine.WeaponRoomManager.Close();
    }

    /// <summary>Where a destination leads.</summary>
    public static void Route(FooterMenu menu)
    {
        switch (menu)
        {
            case FooterMenu.MyPage:
                if (ScreenSceneAction.FindRoot("Home") is SceneRoot { IsShown: true }) return;
                ShellEvents.TrySendEvent(SceneSendKey.Home);
                break;
            case FooterMenu.Party:
                ShellEvents.TrySendEvent(SceneSendKey.FormationMenu);
                break;
            case FooterMenu.Supply:
                // The party screen is not open here: it opens on its supply page and returns home.
                var party = SceneParameter.data.party;
                party.state = Party.PartyState.Supply;
                party.previous = SceneSendKey.Home;
                ShellEvents.TrySendEvent(SceneSendKey.Party);
                break;
            case FooterMenu.Factory:
                ShellEvents.TrySendEvent(SceneSendKey.Factory);
                break;
            case FooterMenu.Repair:
                ShellEvents.TrySendEvent(SceneSendKey.Repair);
                break;
            case FooterMenu.Lot:
                ShellEvents.TrySendEvent(SceneSendKey.Radaduzo);
                break;
        }
    }

    protected override void OnDestroy() => _activeTween?.Kill();
}
