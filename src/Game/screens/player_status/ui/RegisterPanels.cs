using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace PlayerStatus.UI;

/// <summary>A transfer panel over a touch blocker that plays "IsClose" before it hides; without an animator it hides at once.</summary>
public abstract class RegisterPanel : Behaviour
{
    public const string IsClose = "IsClose";
    public const string HideState = "Hide";

    [SerializeField] private GameObject? _receiver = null;
    [SerializeField] private Animator? _animator = null;

    public bool IsActive => GameObject.ActiveSelf;

    /// <summary>The animator's state last read while closing.</summary>
    public AnimatorStateInfo Info { get; private set; }

    public void SetActive(bool value)
    {
        _receiver?.SetActive(value);
        GameObject.SetActive(value);
        if (!value || _animator is null) return;
        _animator.SetBool(IsClose, false);
        _animator.Play("Show", 0, 0);
    }

    protected void PlayClose()
    {
        if (_animator is { IsActiveAndEnabled: true }) _animator.SetBool(IsClose, true);
        else Hidden();
    }

    protected override void Update()
    {
        if (_animator is not { IsActiveAndEnabled: true } || !_animator.GetBool(IsClose)) return;
        Info = _animator.GetCurrentAnimatorStateInfo(0);
        if (Info.IsName(HideState) && Info.NormalizedTime >= 1f) Hidden();
    }

    protected virtual void Hidden() => SetActive(false);
}

/// <summary>
/// The question before a transfer password is issued: the panel's button asks "issue?" (yes at once without a front
/// layer) and closes meanwhile. The profile's answer: yes sends Entry, no shows the panel again.
/// </summary>
public class RegisterConfirm : RegisterPanel
{
    public const string IssueQuestion = "パスワードを発行しますか？";

    [SerializeField] private Button? _issue = null;

    protected override void Awake() => _issue?.OnClick.AddListener(OnButton);

    public void OnButton()
    {
        if (SceneFront.Instance is null) OnSelect(true);
        else SceneFront.TryShowSelect(IssueQuestion, string.Empty, OnSelect);
        Close();
    }

    public virtual void OnSelect(bool value)
    {
        if (value) PlayerStatus.Manager.Status?.SendEvent(Task.EventKey.Entry);
        else SetActive(true);
    }

    public void Close() => PlayClose();
}

/// <summary>The issued ID and password, shown once; closing the panel forgets both.</summary>
public class RegisterResult : RegisterPanel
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
        SetActive(true);
    }

    public string ClipboardText => "ID:" + _userId + ";PASSWORD:" + _password;

    public string MailUrl => "mailto:?subject=" + Uri.EscapeDataString(MailSubject) + "&body=" + Uri.EscapeDataString("ID:" + _userId + ";Password:" + _password);

    public void CopyButton()
    {
        // Nothing is offered once the panel has closed and forgotten the password.
        if (_password.Length == 0) return;
        ClipBoard.Copy(ClipboardText);
        if (SceneFront.Instance is null) return;
        SetActive(false);
        SceneFront.TryShowConfirm(CopiedMessage, () =>
        {
            if (_password.Length > 0) SetActive(true);
        });
    }

    public void MailButton()
    {
        if (_password.Length == 0) return;
        MailOpener(MailUrl);
    }

    /// <summary>Plays the closing, then hides the panel and forgets the credentials.</summary>
    public void Close() => PlayClose();

    protected override void Hidden()
    {
        _userId = "";
        _password = "";
        _codeText.Value = "";
        _passText.Value = "";
        SetActive(false);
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
