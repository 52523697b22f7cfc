using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;

namespace TitleEngine.UI;

/// <summary>The transfer-password panel: its own small graph (standby, confirm, register, result) and two pop-ups.</summary>
public sealed class Password : Behaviour
{
    public PasswordFSM State { get; private set; } = null!;
    public PasswordConfirm? Confirm { get; private set; }
    public PasswordResult? Result { get; private set; }

    protected override void Awake()
    {
        State = new PasswordFSM(GetComponent<GraphOwner>());
        Confirm = SceneLookup.Find<PasswordConfirm>(Transform, "Confirm");
        Result = SceneLookup.Find<PasswordResult>(Transform, "Result");
    }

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

    protected override void Awake()
    {
        FrontButton.Bind(Transform, "Window/Issue", OnIssue);
        FrontButton.Bind(Transform, "Window/Back", OnBack);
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
    private Text? userCode;
    private Text? password;
    private Text? message;

    public string UserCodeText => userCode?.Value ?? "";
    public string PasswordText => password?.Value ?? "";

    protected override void Awake()
    {
        userCode = SceneLookup.Find<Text>(Transform, "Window/UserCode");
        password = SceneLookup.Find<Text>(Transform, "Window/PasswordText");
        message = SceneLookup.Find<Text>(Transform, "Window/Message");
        FrontButton.Bind(Transform, "Window/Back", OnBack);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        if (userCode is not null) userCode.Value = string.Join(",", (account.user_code ?? "").SubstringAtCount(3));
        if (password is not null) password.Value = account.password ?? "";
        if (message is not null) message.Value = $"{account.user_name}さんの引き継ぎ情報です";
    }

    public void OnBack()
    {
        if (TitleScene.UI?.Password is { } panel) panel.State.Enable = false;
        // The password is not kept once the pop-up closes.
        if (password is not null) password.Value = "";
        SetActive(false);
    }
}
