using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;

namespace TitleEngine.UI;

/// <summary>The transfer-password panel: its own small graph (standby, confirm, register, result) and two pop-ups.</summary>
public sealed class Password : Behaviour
{
    [SerializeField, Required] private PasswordConfirm _confirm = null!;
    [SerializeField, Required] private PasswordResult _result = null!;

    public PasswordFSM State { get; private set; } = null!;
    public PasswordConfirm Confirm => _confirm;
    public PasswordResult Result => _result;

    protected override void Awake() => State = new PasswordFSM(GetComponent<GraphOwner>());

    /// <summary>The title menu's password button.</summary>
    public void OnEnter() => State.Enable = true;
}

/// <summary>The panel graph's variables by name.</summary>
public sealed class PasswordFSM(GraphOwner? owner)
{
    public const string EnableName = "enable";
    public const string RegisterName = "register";

    public GraphOwner? Owner { get; } = owner;

    public bool Enable
    {
        get => Owner?.Blackboard.GetValue<bool>(EnableName) ?? false;
        set => Owner?.Blackboard.SetValue(EnableName, value);
    }

    public bool Register
    {
        get => Owner?.Blackboard.GetValue<bool>(RegisterName) ?? false;
        set => Owner?.Blackboard.SetValue(RegisterName, value);
    }
}

/// <summary>The question before a password is issued: issuing voids the old one.</summary>
public sealed class PasswordConfirm : Behaviour
{
    public const string IssueQuestion = "パスワードを発行しますか？";

    [SerializeField, Required] private Button _issueButton = null!;
    [SerializeField, Required] private Button _backButton = null!;

    protected override void Awake()
    {
        _issueButton.OnClick.AddListener(OnIssue);
        _backButton.OnClick.AddListener(OnBack);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void OnIssue()
    {
        SetActive(false);
        SceneFront.TryShowSelect(IssueQuestion, string.Empty, OnSelect);
    }

    public void OnSelect(bool value)
    {
        if (!value)
        {
            SetActive(true);
            return;
        }
        if (TitleScene.UI?.Password is { } panel) panel.State.Register = true;
        SceneFront.TryShowLoading(true, true);
    }

    public void OnBack()
    {
        if (TitleScene.UI?.Password is { } panel) panel.State.Enable = false;
        SetActive(false);
    }
}

/// <summary>The issued code and password; kept only while the pop-up is open.</summary>
public sealed class PasswordResult : Behaviour
{
    [SerializeField, Required] private Text _userCode = null!;
    [SerializeField, Required] private Text _password = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Button _backButton = null!;

    public string UserCodeText => _userCode.Value;
    public string PasswordText => _password.Value;

    protected override void Awake() => _backButton.OnClick.AddListener(OnBack);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        _userCode.Value = string.Join(",", (account.user_code ?? "").SubstringAtCount(3));
        _password.Value = account.password ?? "";
        _message.Value = $"{account.user_name}さんの引き継ぎ情報です";
    }

    public void OnBack()
    {
        if (TitleScene.UI?.Password is { } panel) panel.State.Enable = false;
        // The password is not kept once the pop-up closes.
        _password.Value = "";
        SetActive(false);
    }
}
