/*
 * Holds the widgets of the account transfer overlay: a canvas that exposes and hides them, and the
 * panels that ask the player something and hand back a yes or no. Attention, UserInput, Confirm
 * and Result share the life cycle in Panel: an Open method fills the texts and stores a callback,
 * a button calls OnButton, Update watches the closing animation, and Closed hides the panel before
 * it reports the answer. RegisterConfirm and RegisterResult build on the player status widgets
 * instead and do not follow that cycle. What happens after an answer is decided by the caller's
 * callback, not by the panels.
 */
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

    /// <summary>
    /// Only sends the event and hides nothing itself; without a current state the tap does nothing.
    /// </summary>
    public void OnBackButton() => TakeoverManager.State?.SendEvent(Task.EventKey.Standby);

    /// <summary>
    /// Hides the panels directly instead of through OnButton, so no closing animation plays and no
    /// pending callback is told an answer.
    /// </summary>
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

/// <summary>
/// A panel that closes with an answer, reported once: the answer goes to whoever opened it after the panel's closing
/// ("IsClose" → "Hide") has played; taps while it closes change nothing.
/// </summary>
public abstract class Panel : Behaviour
{
    [SerializeField] private Platform.Animation.Animator? _animator = null;

    /// <summary>
    /// Held from opening until the answer is reported. A panel hidden by SetActive(false) keeps it
    /// uncalled until the next opening replaces it.
    /// </summary>
    private Action<bool>? _onClose;
    private bool _submit;

    public bool IsActive => GameObject.ActiveSelf;

    /// <summary>From the answering tap until the panel is gone.</summary>
    public bool IsClosing { get; private set; }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        // Both directions end a closing in progress: a panel hidden or shown again midway must not
        // have Update report the old answer.
        IsClosing = false;
        if (!value || _animator is null) return;
        // The parameter is still true from the last closing; left so, it would keep asking the
        // animator to close the reopened panel.
        _animator.SetBool(AnimatedBox.CloseParameter, false);
        // Starts the state on layer 0 from its beginning, so each opening plays the whole
        // animation.
        if (_animator.HasController) _animator.Play("Show", 0, 0);
    }

    protected void OpenWith(Action<bool>? onClose)
    {
        _onClose = onClose;
        SetActive(true);
    }

    /// <summary>Starts the closing; <paramref name="submit"/> is reported once it has played.</summary>
    public void OnButton(bool submit)
    {
        // The first tap wins: a yes followed by a quick no still reports yes, because _submit is
        // written only past this check.
        if (!IsActive || IsClosing) return;
        IsClosing = true;
        _submit = submit;
        _animator?.SetBool(AnimatedBox.CloseParameter, true);
        // With no animation to wait for, Update would never finish the closing, so the callback
        // runs inside this call.
        if (_animator is not { HasController: true }) Closed();
    }

    protected override void Update()
    {
        if (!IsClosing || _animator is not { HasController: true } animator) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // Both tests are needed: just after the tap the animator may still be in "Show", whose
        // time can already be 1 or more. In "Hide", 0.4 keeps waiting and 1.0 closes.
        if (info.IsName("Hide") && info.NormalizedTime >= 1) Closed();
    }

    private void Closed()
    {
        GameObject.SetActive(false);
        IsClosing = false;
        // The callback is taken out and the field emptied before the call, because the callback
        // may open this same panel again; clearing afterwards would wipe the handler that opening
        // had just stored.
        var close = _onClose;
        _onClose = null;
        close?.Invoke(_submit);
    }

    /// <summary>"{0}さん" lines show the account's name, except for a player who never named one.</summary>
    protected static void SetAccount(GameObject line, Text text, string format, string? userName)
    {
        // Before the player record is loaded (at the title) there is no name to show.
        line.SetActive(!UserManager.UnusedUser && !string.IsNullOrEmpty(userName));
        // A format of "{0}さん" with the name "abc" gives "abcさん". A null name is written as an
        // empty one, on a line that is hidden anyway.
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

    /// <summary>
    /// The typed ID without line breaks, updated on each change of the field; callers read this,
    /// not the field, after a yes.
    /// </summary>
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

    /// <summary>
    /// Does not empty the fields: text left from an earlier yes is still there, and the final Check
    /// sets the OK button to match it.
    /// </summary>
    public void Open(string? userName, Action<bool> onClose)
    {
        SetAccount(_userAccount, _accountText, Attention.AccountFormat, userName);
        OpenWith(onClose);
        Check();
    }

    /// <summary>Empties both fields: what was typed is not kept once the player turned back.</summary>
    public void Reset()
    {
        // Setting the text without notifying skips KeyChange and PassChange, so the two properties
        // and the OK button are brought in line by hand below.
        _keyInput.SetTextWithoutNotify("");
        _passInput.SetTextWithoutNotify("");
        KeyText = "";
        PassText = "";
        Check();
    }

    public void KeyChange()
    {
        // A pasted "ab12\r\n" becomes "ab12", and a field holding only line breaks counts as
        // empty. The field's own text is left as typed.
        KeyText = _keyInput.Text.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        Check();
    }

    public void PassChange()
    {
        PassText = _passInput.Text.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        Check();
    }

    /// <summary>
    /// Empties the fields before the closing starts, so the callback already finds KeyText and
    /// PassText empty when it hears the no.
    /// </summary>
    private void Cancel()
    {
        Reset();
        OnButton(false);
    }

    /// <summary>
    /// One empty text is enough to forbid OK: "ab12" with no password stays forbidden. Spaces count
    /// as text.
    /// </summary>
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
        // Wraps the caller's callback so that the shown password is wiped on yes and no alike,
        // before the caller hears the answer. The ID stays in its text.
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

    /// <summary>
    /// There is only one button, so the answer carries nothing and is dropped.
    /// </summary>
    public void Open(Action onClose) => OpenWith(_ => onClose());
}

/// <summary>The overlay's issue question: a no shows the panel again, a yes goes on to the issue.</summary>
public sealed class RegisterConfirm : PlayerStatus.UI.RegisterConfirm
{
    public new const string IssueQuestion = PlayerStatus.UI.RegisterConfirm.IssueQuestion;

    /// <summary>
    /// Kept after a no, so the question shown again still leads to the same action on a later yes.
    /// </summary>
    private Action? _onIssue;

    public void Open(Action onIssue)
    {
        _onIssue = onIssue;
        SetActive(true);
    }

    public void OnIssue() => OnButton();

    public override void OnSelect(bool value)
    {
        if (value) _onIssue?.Invoke();
        else SetActive(true);
    }
}

/// <summary>The overlay's issued credentials, as the profile shows them.</summary>
public sealed class RegisterResult : PlayerStatus.UI.RegisterResult
{
    public new const string CopiedMessage = PlayerStatus.UI.RegisterResult.CopiedMessage;
}
