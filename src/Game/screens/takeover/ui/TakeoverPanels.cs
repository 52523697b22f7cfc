using Platform;
using Platform.UI;
using Vorel;

namespace Takeover.UI;

/// <summary>The transfer overlay's widgets, wired in its scene.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private Attention _attention = null!;
    [SerializeField, Required] private UserInput _userInput = null!;
    [SerializeField, Required] private Confirm _confirm = null!;
    [SerializeField, Required] private Result _result = null!;
    [SerializeField, Required] private RegisterConfirm _registerConfirm = null!;
    [SerializeField, Required] private RegisterResult _registerResult = null!;
    [SerializeField, Required] private Button _backButton = null!;

    public Attention Attention => _attention;
    public UserInput UserInput => _userInput;
    public Confirm Confirm => _confirm;
    public Result Result => _result;
    public RegisterConfirm RegisterConfirm => _registerConfirm;
    public RegisterResult RegisterResult => _registerResult;
    public bool IsActive => GameObject.ActiveSelf;
    public bool IsBackButtonShown => _backButton.GameObject.ActiveSelf;

    protected override void Awake() => _backButton.OnClick.AddListener(OnBackButton);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetActiveBackButton(bool value) => _backButton.GameObject.SetActive(value);

    public void OnBackButton() => TakeoverManager.State?.SendEvent(Task.EventKey.Standby);

    public void HideAll()
    {
        _attention.SetActive(false);
        _userInput.SetActive(false);
        _confirm.SetActive(false);
        _result.SetActive(false);
        _registerConfirm.SetActive(false);
        _registerResult.Close();
        SetActiveBackButton(false);
        SetActive(false);
    }
}

/// <summary>A panel that closes with an answer, reported once.</summary>
public abstract class Panel : Behaviour
{
    private Action<bool>? _onClose;

    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected void OpenWith(Action<bool>? onClose)
    {
        _onClose = onClose;
        SetActive(true);
    }

    /// <summary>Closes the panel and reports <paramref name="submit"/> to whoever opened it.</summary>
    public void OnButton(bool submit)
    {
        if (!IsActive) return;
        SetActive(false);
        var close = _onClose;
        _onClose = null;
        close?.Invoke(submit);
    }

    /// <summary>"{0}さん" lines show the account's name, except for a player who never named one.</summary>
    protected static void SetAccount(GameObject line, Text text, string format, string? userName)
    {
        // Before the player record is loaded (at the title) there is no name to show.
        line.SetActive(!UserManager.UnusedUser && !string.IsNullOrEmpty(userName));
        text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, userName ?? "");
    }
}

public sealed class Attention : Panel
{
    public const string AccountFormat = "現在のアカウント：{0}さん";

    [SerializeField, Required] private Text _accountText = null!;
    [SerializeField, Required] private GameObject _userAccount = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;

    protected override void Awake()
    {
        _yes.OnClick.AddListener(() => OnButton(true));
        _no.OnClick.AddListener(() => OnButton(false));
    }

    public void Open(string? userName, Action<bool> onClose)
    {
        SetAccount(_userAccount, _accountText, AccountFormat, userName);
        OpenWith(onClose);
    }
}

/// <summary>The ID and password fields; OK stays forbidden until both hold text.</summary>
public sealed class UserInput : Panel
{
    public const string KeyHint = "IDを入力してください";
    public const string PassHint = "パスワードを入力してください";

    [SerializeField, Required] private InputField _keyInput = null!;
    [SerializeField, Required] private InputField _passInput = null!;
    [SerializeField, Required] private Text _accountText = null!;
    [SerializeField, Required] private GameObject _userAccount = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _okButton = null!;
    [SerializeField, Required] private Button _cancel = null!;

    public string KeyText { get; private set; } = "";
    public string PassText { get; private set; } = "";
    public bool OkForbidden => _okButton.Taboo;
    public InputField KeyInput => _keyInput;
    public InputField PassInput => _passInput;

    protected override void Awake()
    {
        _keyInput.OnValueChanged.AddListener(_ => KeyChange());
        _passInput.OnValueChanged.AddListener(_ => PassChange());
        _okButton.OnClick.AddListener(() => OnButton(true));
        _cancel.OnClick.AddListener(Cancel);
    }

    public void Open(string? userName, Action<bool> onClose)
    {
        SetAccount(_userAccount, _accountText, Attention.AccountFormat, userName);
        OpenWith(onClose);
        Check();
    }

    /// <summary>Empties both fields: what was typed is not kept once the player turned back.</summary>
    public void Reset()
    {
        _keyInput.SetTextWithoutNotify("");
        _passInput.SetTextWithoutNotify("");
        KeyText = "";
        PassText = "";
        Check();
    }

    public void KeyChange()
    {
        KeyText = _keyInput.Text.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        Check();
    }

    public void PassChange()
    {
        PassText = _passInput.Text.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        Check();
    }

    private void Cancel()
    {
        Reset();
        OnButton(false);
    }

    private void Check() => _okButton.SetTaboo(KeyText.Length == 0 || PassText.Length == 0);
}

public sealed class Confirm : Panel
{
    [SerializeField, Required] private Text _keyText = null!;
    [SerializeField, Required] private Text _passText = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;

    public string KeyShown => _keyText.Value;

    protected override void Awake()
    {
        _yes.OnClick.AddListener(() => OnButton(true));
        _no.OnClick.AddListener(() => OnButton(false));
    }

    public void Open(string key, string pass, Action<bool> onClose)
    {
        _keyText.Value = key;
        _passText.Value = pass;
        OpenWith(submit =>
        {
            _passText.Value = "";
            onClose(submit);
        });
    }
}

public sealed class Result : Panel
{
    [SerializeField, Required] private Button _ok = null!;

    protected override void Awake() => _ok.OnClick.AddListener(() => OnButton(true));

    public void Open(Action onClose) => OpenWith(_ => onClose());
}

/// <summary>The question before issuing: issuing voids any password issued before.</summary>
public sealed class RegisterConfirm : Panel
{
    public const string IssueQuestion = "パスワードを発行しますか？";

    [SerializeField, Required] private Button _issue = null!;

    private Action? _onIssue;

    protected override void Awake() => _issue.OnClick.AddListener(OnIssue);

    public void Open(Action onIssue)
    {
        _onIssue = onIssue;
        SetActive(true);
    }

    public void OnIssue()
    {
        SetActive(false);
        if (SceneFront.Instance is null) OnSelect(true);
        else SceneFront.TryShowSelect(IssueQuestion, string.Empty, OnSelect);
    }

    public void OnSelect(bool value)
    {
        if (value) _onIssue?.Invoke();
        else SetActive(true);
    }
}

/// <summary>The issued ID and password, shown once; closing the panel forgets both.</summary>
public sealed class RegisterResult : Behaviour
{
    public const string MessageFormat = "このユーザIDとパスワードで、\n「{0}」さんのデータ引き継ぎができます。";
    public const string CopiedMessage = "ID・パスワードをコピーしました。";
    public const string MailSubject = "【ユーザーID・パスワード】";
    private static readonly System.Text.CompositeFormat Message = System.Text.CompositeFormat.Parse(MessageFormat);

    [SerializeField, Required] private Text _codeText = null!;
    [SerializeField, Required] private Text _passText = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Button _copyButton = null!;
    [SerializeField, Required] private Button _mailButton = null!;

    private string _userId = "";
    private string _password = "";

    private static readonly EngineSlot<Action<string>> MailOpenerSlot = new(MailLink.Open);

    /// <summary>Opens mail links; the desktop host hands them to the system.</summary>
    public static Action<string> MailOpener { get => MailOpenerSlot.Value; set => MailOpenerSlot.Value = value; }

    public bool IsActive => GameObject.ActiveSelf;
    public string UserId => _userId;
    public bool HoldsPassword => _password.Length > 0 || _passText.Value.Length > 0;
    public string CodeShown => _codeText.Value;
    public string PassShown => _passText.Value;

    protected override void Awake()
    {
        _copyButton.OnClick.AddListener(CopyButton);
        _mailButton.OnClick.AddListener(MailButton);
    }

    public void Setup(Model.UserAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        _userId = string.Join(",", (account.user_code ?? "").SubstringAtCount(3));
        _password = account.password ?? "";
        _message.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, Message, account.user_name ?? "");
        _codeText.Value = _userId;
        _passText.Value = _password;
        GameObject.SetActive(true);
    }

    public string ClipboardText => "ID:" + _userId + ";PASSWORD:" + _password;

    public string MailUrl => "mailto:?subject=" + Uri.EscapeDataString(MailSubject) + "&body=" + Uri.EscapeDataString("ID:" + _userId + ";Password:" + _password);

    public void CopyButton()
    {
        // Nothing is offered once the panel has closed and forgotten the password.
        if (_password.Length == 0) return;
        ClipBoard.Copy(ClipboardText);
        if (SceneFront.Instance is null) return;
        GameObject.SetActive(false);
        SceneFront.TryShowConfirm(CopiedMessage, () =>
        {
            if (_password.Length > 0) GameObject.SetActive(true);
        });
    }

    public void MailButton()
    {
        if (_password.Length == 0) return;
        MailOpener(MailUrl);
    }

    /// <summary>Hides the panel and forgets the credentials.</summary>
    public void Close()
    {
        _userId = "";
        _password = "";
        _codeText.Value = "";
        _passText.Value = "";
        GameObject.SetActive(false);
    }
}

/// <summary>Hands a mail link, built here from escaped parts, to the system's mail handler.</summary>
public static class MailLink
{
    public static void Open(string url)
    {
        if (!url.StartsWith("mailto:", StringComparison.Ordinal)) return;
        try
        {
            using var _ = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The mail program could not be opened: {e.Message}");
        }
    }
}
