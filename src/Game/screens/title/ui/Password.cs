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

/// <summary>The profile's issue question on the title: a yes issues the password, a no shows the question again.</summary>
public sealed class PasswordConfirm : PlayerStatus.UI.RegisterConfirm
{
    [SerializeField, Required] private Button _backButton = null!;

    protected override void Awake()
    {
        base.Awake();
        _backButton.OnClick.AddListener(OnBack);
    }

    public override void OnSelect(bool value)
    {
        if (!value)
        {
            SetActive(true);
            return;
        }
        if (TitleManager.UI?.Password is { } panel) panel.State.Register = true;
        SceneFront.TryShowLoading(true, true);
    }

    public void OnBack()
    {
        if (TitleManager.UI?.Password is { } panel) panel.State.Enable = false;
        Close();
    }
}

/// <summary>The issued code and password as the profile shows them (copy, mail); closing forgets both.</summary>
public sealed class PasswordResult : PlayerStatus.UI.RegisterResult
{
    [SerializeField, Required] private Button _backButton = null!;

    protected override void Awake()
    {
        base.Awake();
        _backButton.OnClick.AddListener(OnBack);
    }

    public void OnBack()
    {
        if (TitleManager.UI?.Password is { } panel) panel.State.Enable = false;
        Close();
    }
}
