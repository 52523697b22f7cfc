using Platform;
using Platform.UI;
using Vorel;

namespace TitleEngine.UI;

/// <summary>The title's widgets, found by name under the title's root.</summary>
public sealed class UICanvas : Behaviour
{
    private GameObject? receiver;
    private GameObject? loading;
    private Text? userCode;
    private Text? appVersion;

    public UserPolicy? UserPolicy { get; private set; }
    public UserChanged? UserChanged { get; private set; }
    public Password? Password { get; private set; }
    public CompanyLogo? CompanyLogo { get; private set; }
    public TitleMenu? TitleMenu { get; private set; }

    protected override void Awake()
    {
        receiver = SceneLookup.Child(Transform, "Receiver");
        loading = SceneLookup.Child(Transform, "Loading");
        userCode = SceneLookup.Find<Text>(Transform, "UserCode");
        appVersion = SceneLookup.Find<Text>(Transform, "AppVersion");
        UserPolicy = SceneLookup.Find<UserPolicy>(Transform, "UserPolicy");
        UserChanged = SceneLookup.Find<UserChanged>(Transform, "UserChanged");
        Password = SceneLookup.Find<Password>(Transform, "Password");
        CompanyLogo = SceneLookup.Find<CompanyLogo>(Transform, "CompanyLogo");
        TitleMenu = SceneLookup.Find<TitleMenu>(Transform, "TitleMenu");
    }

    public void ActiveReceiver(bool value) => receiver?.SetActive(value);

    public void SetLoading(bool value) => loading?.SetActive(value);

    public bool IsLoadingShown => loading is { ActiveSelf: true };

    public string UserCodeText => userCode?.Value ?? "";

    public string AppVersionText => appVersion?.Value ?? "";

    public void SetUserCode(string? code)
    {
        if (userCode is null) return;
        userCode.Value = FormatUserCode("id: ", code);
    }

    public void SetAppVersion(string? version)
    {
        if (appVersion is null || version is null) return;
        appVersion.Value = "ver." + version;
    }

    /// <summary>A prefix and the code in groups of three joined by ","; an empty code gives an empty line.</summary>
    public static string FormatUserCode(string prefix, string? code) =>
        string.IsNullOrEmpty(code) ? "" : prefix + string.Join(",", code.SubstringAtCount(3));
}

/// <summary>The terms-of-use consent: a refusal shows a warning and leaves the consent open.</summary>
public sealed class UserPolicy : Behaviour
{
    public const string TermsPage = "/help_categories/h_cate_130";

    private GameObject? newMessage;
    private GameObject? updateMessage;
    private GameObject? warning;
    private GameObject? blackMask;

    public bool IsActive => GameObject.ActiveSelf;
    public bool IsUpdate => updateMessage is { ActiveSelf: true };
    public bool IsWarning => warning is { ActiveSelf: true };

    protected override void Awake()
    {
        newMessage = SceneLookup.Child(Transform, "Confirm/NewMessage");
        updateMessage = SceneLookup.Child(Transform, "Confirm/UpdateMessage");
        warning = SceneLookup.Child(Transform, "Warning");
        blackMask = SceneLookup.Child(Transform, "BlackMask");
        FrontButton.Bind(Transform, "Confirm/Ok", ConfirmOkButton);
        FrontButton.Bind(Transform, "Confirm/No", ConfirmNoButton);
        FrontButton.Bind(Transform, "Confirm/Terms", UserPolicyButton);
        FrontButton.Bind(Transform, "Warning/Ok", WarningButton);
    }

    public void SetActive(bool value, bool update)
    {
        GameObject.SetActive(value);
        newMessage?.SetActive(!update);
        updateMessage?.SetActive(update);
        blackMask?.SetActive(false);
        warning?.SetActive(false);
    }

    public static void UserPolicyButton() => VorelUtil.OpenURL(VorelConfig.Api.URL + TermsPage);

    // The panels close at once: there are no closing animations yet.
    public void ConfirmOkButton() => SetActive(false, false);

    public void ConfirmNoButton()
    {
        blackMask?.SetActive(true);
        warning?.SetActive(true);
    }

    public void WarningButton()
    {
        warning?.SetActive(false);
        blackMask?.SetActive(false);
    }
}

/// <summary>The account of this device moved to another one: start over here, or read the help page.</summary>
public sealed class UserChanged : Behaviour
{
    public const string TitleScene = "Title";
    public const string HelpAnchor = "#help702";

    private Text? userId;

    public string UserIdText => userId?.Value ?? "";

    protected override void Awake()
    {
        userId = SceneLookup.Find<Text>(Transform, "Window/UserId");
        FrontButton.Bind(Transform, "Window/Start", OnStart);
        FrontButton.Bind(Transform, "Window/Support", OnSupport);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(string? id)
    {
        if (userId is not null) userId.Value = "ID:" + string.Join(",", (id ?? "").SubstringAtCount(3));
    }

    public static void OnStart()
    {
        if (string.IsNullOrEmpty(PersonalData.UUID)) return;
        PersonalData.UUID = "";
        TitleReset.DeleteAccountFiles();
        ShellEvents.LoadScene(TitleScene);
    }

    public static void OnSupport() => VorelUtil.OpenURL(VorelConfig.WebView.Help + HelpAnchor);
}

/// <summary>The company logo: shown once after the login; a touch cuts it short.</summary>
public sealed class CompanyLogo : Behaviour
{
    public const float ShowSeconds = 1.5f;

    private float shown;

    public bool Touched { get; set; }
    public bool IsShow => GameObject.ActiveSelf && shown < ShowSeconds && !Touched;
    public bool IsFinished => !GameObject.ActiveSelf || shown >= ShowSeconds || Touched;
    public Model.LoginResult_Voice[] Voices { get; private set; } = [];

    protected override void Awake() => FrontButton.Bind(Transform, "Touch", OnTouch);

    protected override void Update() => shown += Time.DeltaTime;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetVoice(Model.LoginResult_Voice[] voices) => Voices = voices;

    public void PlayShow()
    {
        shown = 0;
        Touched = false;
    }

    public void OnTouch() => Touched = true;
}
