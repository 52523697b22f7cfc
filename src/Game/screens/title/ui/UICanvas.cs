using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace TitleEngine.UI;

/// <summary>The title's widgets, wired in the title scene.</summary>
public sealed class UICanvas : Behaviour
{
    public const float FadeBlackSeconds = 0.3f;

    [SerializeField, Required] private Platform.Rendering.Camera _uiCamera = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required, DistanceField] private Text _userCode = null!;
    [SerializeField, Required, DistanceField] private Text _appVersion = null!;
    [SerializeField, Required] private UserPolicy _userPolicy = null!;
    [SerializeField, Required] private UserChanged _userChanged = null!;
    [SerializeField, Required] private Password _password = null!;
    [SerializeField, Required] private CompanyLogo _companyLogo = null!;
    [SerializeField, Required] private TitleMenu _titleMenu = null!;
    [SerializeField, Required] private SettingFPS _settingFPS = null!;

    public UserPolicy UserPolicy => _userPolicy;
    public UserChanged UserChanged => _userChanged;
    public Password Password => _password;
    public CompanyLogo CompanyLogo => _companyLogo;
    public TitleMenu TitleMenu => _titleMenu;
    public SettingFPS SettingFPS => _settingFPS;

    public Platform.Rendering.Camera UICamera => _uiCamera;

    public void ActiveReceiver(bool value) => _receiver.SetActive(value);

    /// <summary>The camera's clear colour goes to black; scene data calls it where the title's own pictures are gone.</summary>
    public Tweener<Color> FadeCameraBlack() =>
        Tweens.To(() => _uiCamera.BackgroundColor, c => _uiCamera.BackgroundColor = c, Color.Black, FadeBlackSeconds).SetTarget(_uiCamera);

    public void SetLoading(bool value) => _loading.SetActive(value);

    public bool IsLoadingShown => _loading.ActiveSelf;

    public string UserCodeText => _userCode.Value;

    public string AppVersionText => _appVersion.Value;

    public void SetUserCode(string? code) => _userCode.Value = FormatUserCode("id: ", code);

    public void SetAppVersion(string? version)
    {
        if (version is not null) _appVersion.Value = "ver." + version;
    }

    /// <summary>A prefix and the code in groups of three joined by ","; an empty code gives an empty line.</summary>
    public static string FormatUserCode(string prefix, string? code) =>
        string.IsNullOrEmpty(code) ? "" : prefix + string.Join(",", code.SubstringAtCount(3));
}

/// <summary>
/// The terms-of-use consent: a refusal shows a warning and leaves the consent open. Each window closes on its animator
/// ("IsClose" → "Hide"); the panel counts as closed only once the consent's "Hide" has played.
/// </summary>
public sealed class UserPolicy : Behaviour
{
    public const string TermsPage = "/help_categories/h_cate_130";
    public const string CloseParameter = "IsClose";
    public const string HideState = "Hide";

    [SerializeField, Required] private GameObject _newMessage = null!;
    [SerializeField, Required] private GameObject _updateMessage = null!;
    [SerializeField, Required] private GameObject _blackMask = null!;
    [SerializeField, Required] private Animator _confirmAnim = null!;
    [SerializeField, Required] private Animator _warningAnim = null!;
    [SerializeField, Required] private Button _okButton = null!;
    [SerializeField, Required] private Button _noButton = null!;
    [SerializeField, Required] private Button _termsButton = null!;
    [SerializeField, Required] private Button _warningOkButton = null!;

    private AnimatorStateInfo _info;

    public bool IsActive => GameObject.ActiveSelf;
    public bool IsUpdate => _updateMessage.ActiveSelf;
    public bool IsWarning => _warningAnim.GameObject.ActiveSelf;

    /// <summary>From the acceptance until the panel is gone.</summary>
    public bool IsClosing => _confirmAnim.GetBool(CloseParameter);

    protected override void Awake()
    {
        _okButton.OnClick.AddListener(ConfirmOkButton);
        _noButton.OnClick.AddListener(ConfirmNoButton);
        _termsButton.OnClick.AddListener(UserPolicyButton);
        _warningOkButton.OnClick.AddListener(WarningButton);
    }

    public void SetActive(bool value, bool update)
    {
        GameObject.SetActive(value);
        Open(_confirmAnim, value);
        _newMessage.SetActive(!update);
        _updateMessage.SetActive(update);
        _blackMask.SetActive(false);
        Open(_warningAnim, false);
    }

    public static void UserPolicyButton() => VorelUtil.OpenURL(VorelConfig.Api.URL + TermsPage);

    public void ConfirmOkButton() => Close(_confirmAnim);

    // A refusal once the acceptance is playing out would reopen what the player already agreed to.
    public void ConfirmNoButton()
    {
        if (IsClosing || IsWarning) return;
        _blackMask.SetActive(true);
        Open(_warningAnim, true);
    }

    public void WarningButton() => Close(_warningAnim);

    protected override void Update()
    {
        if (IsWarning)
        {
            if (!Played(_warningAnim)) return;
            Open(_warningAnim, false);
            _blackMask.SetActive(false);
        }
        else if (_confirmAnim.GameObject.ActiveSelf && Played(_confirmAnim)) SetActive(false, false);
    }

    private static void Open(Animator window, bool value)
    {
        window.GameObject.SetActive(value);
        if (!value) return;
        window.SetBool(CloseParameter, false);
        if (window.HasController) window.Play("Show", 0, 0);
    }

    private static void Close(Animator window)
    {
        if (window.GameObject.ActiveInHierarchy) window.SetBool(CloseParameter, true);
    }

    private bool Played(Animator window)
    {
        if (!window.GetBool(CloseParameter)) return false;
        // Without its controller a window would never reach "Hide": it closes at once instead.
        if (!window.HasController) return true;
        _info = window.GetCurrentAnimatorStateInfo(0);
        return _info.IsName(HideState) && _info.NormalizedTime >= 1;
    }
}

/// <summary>The account of this device moved to another one: start over here, or read the help page.</summary>
public sealed class UserChanged : Behaviour
{
    public const string TitleManager = "Title";
    public const string HelpAnchor = "#help702";

    [SerializeField, Required] private Text _userId = null!;
    [SerializeField, Required] private Button _startButton = null!;
    [SerializeField, Required] private Button _supportButton = null!;

    public string UserIdText => _userId.Value;

    protected override void Awake()
    {
        _startButton.OnClick.AddListener(OnStart);
        _supportButton.OnClick.AddListener(OnSupport);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(string? id) => _userId.Value = "ID:" + string.Join(",", (id ?? "").SubstringAtCount(3));

    public static void OnStart()
    {
        if (string.IsNullOrEmpty(PersonalData.UUID)) return;
        PersonalData.UUID = "";
        TitleReset.DeleteAccountFiles();
        ShellEvents.LoadScene(TitleManager);
    }

    public static void OnSupport() => VorelUtil.OpenURL(VorelConfig.WebView.Help + HelpAnchor);
}

/// <summary>The frame-rate question: the answer is handed over once, after the panel's closing animation.</summary>
public sealed class SettingFPS : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Button _yesButton = null!;
    [SerializeField, Required] private Button _noButton = null!;

    private bool _yes;
    private Action<bool>? _onSelect;
    private AnimatorStateInfo _info;

    public bool IsActive => GameObject.ActiveSelf;

    protected override void Awake()
    {
        _yesButton.OnClick.AddListener(YesBtn);
        _noButton.OnClick.AddListener(NoBtn);
    }

    public void Show(Action<bool> onSelect)
    {
        _onSelect = onSelect;
        SetActive(true);
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void YesBtn() => Answer(true);

    public void NoBtn() => Answer(false);

    private void Answer(bool yes)
    {
        _yes = yes;
        _animator.SetBool("IsClose", true);
    }

    protected override void Update()
    {
        _info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!_info.IsName("Hide") || _info.NormalizedTime < 1) return;
        SetActive(false);
        var select = _onSelect;
        _onSelect = null;
        select?.Invoke(_yes);
    }
}

/// <summary>
/// The company logo: its animator's "Show" calls the title voice and goes on to "Hide" by itself; a touch during
/// "Show" plays "Hide" at once. Finished once "Hide" has played through.
/// </summary>
public sealed class CompanyLogo : Behaviour
{
    public const string ShowState = "Show";
    public const string HideState = "Hide";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Button _touch = null!;

    public bool Touched { get; set; }
    public bool IsShow => GameObject.ActiveSelf && _animator.GetCurrentAnimatorStateInfo(0).IsName(ShowState);
    public bool IsFinished => !GameObject.ActiveSelf
        || (_animator.GetCurrentAnimatorStateInfo(0) is var s && s.IsName(HideState) && s.NormalizedTime >= 1);
    public Model.LoginResult_Voice[] Voices { get; private set; } = [];

    /// <summary>How often the logo called its voices (its "Show" does it once).</summary>
    public int VoiceCalls { get; private set; }

    protected override void Awake() => _touch.OnClick.AddListener(OnTouch);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetVoice(Model.LoginResult_Voice[] voices) => Voices = voices;

    public void PlayShow()
    {
        _animator.Play(ShowState, 0, 0);
        Touched = false;
    }

    public void PlayHide() => _animator.Play(HideState, 0, 0);

    public void OnTouch() => Touched = true;

    /// <summary>Called by the "Show" animation: every voice in order on the voice channel.</summary>
    public void PlayVoice()
    {
        VoiceCalls++;
        foreach (var voice in Voices) SoundController.PlayVoice(voice.voice_asset_id, voice.voice_id, false);
    }
}
