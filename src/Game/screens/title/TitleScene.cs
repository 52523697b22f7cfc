using Platform;
using Platform.Graphs;
using Vorel;

namespace TitleEngine;

/// <summary>The title screen's manager: one per loaded title scene, with its state, widgets, data and assets.</summary>
public sealed class TitleScene : SingletonBehaviour<TitleScene>
{
    private TitleState? state;
    private UI.UICanvas? uiCanvas;
    private readonly TitleData data = new();
    private readonly TitleAsset asset = new();

    public static TitleState? State => Instance?.state;
    public static UI.UICanvas? UI => Instance?.uiCanvas;
    public static TitleData? Data => Instance?.data;
    public static TitleAsset? Asset => Instance?.asset;

    protected override void Awake()
    {
        base.Awake();
        state = GetComponent<TitleState>();
        uiCanvas = GetComponent<UI.UICanvas>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        asset.Clear();
    }
}

/// <summary>What this title start learnt: the reply of its successful login.</summary>
public sealed class TitleData
{
    public Model.LoginResult? Login { get; private set; }

    public void SetLoginResult(Model.LoginResult login)
    {
        ArgumentNullException.ThrowIfNull(login);
        Login = login;
        if (PersonalData.UserCode != login.user_code) PersonalData.UserCode = login.user_code;
        GameData.ScenarioVersion = login.veskar3_scenario_version;
        login.user_options?.LocalSave(DeviceOptions.Instance);
        UserManager.SetLoginData(login);
    }
}

/// <summary>The title graph's variables, read and written by name on its blackboard.</summary>
public sealed class TitleState : Behaviour
{
    public const string LoginErrorName = "login_error";
    public const string VersionUpdateName = "version_update";
    public const string AgreementVersionName = "agreement_version";
    public const string UserRegisterName = "user_register";

    private Blackboard Board => GetComponent<GraphOwner>()?.Blackboard ?? throw new InvalidOperationException("the title has no graph owner");

    public string LoginError
    {
        get => Board.GetValue<string>(LoginErrorName) ?? "";
        set => Board.SetValue(LoginErrorName, value);
    }

    public bool VersionUpdate
    {
        get => Board.GetValue<bool>(VersionUpdateName);
        set => Board.SetValue(VersionUpdateName, value);
    }

    public int AgreementVersion
    {
        get => Board.GetValue<int>(AgreementVersionName);
        set => Board.SetValue(AgreementVersionName, value);
    }

    public bool UserRegister
    {
        get => Board.GetValue<bool>(UserRegisterName);
        set => Board.SetValue(UserRegisterName, value);
    }
}

/// <summary>
/// What the title loaded. The menu picture and web pictures come with the picture loaders; until then the
/// title shows its own authored picture and keeps no handles.
/// </summary>
public sealed class TitleAsset
{
    private readonly Dictionary<string, string> images = new(StringComparer.Ordinal);

    public int MenuPictureId { get; private set; }

    public int ReleasedImages { get; private set; }

    public System.Collections.IEnumerator LoadMenuPicture(int id)
    {
        MenuPictureId = id;
        yield break;
    }

    public bool HasImage(string? url) => !string.IsNullOrEmpty(url) && images.ContainsKey(url);

    public void Clear()
    {
        ReleasedImages += images.Count;
        images.Clear();
        MenuPictureId = 0;
    }
}
