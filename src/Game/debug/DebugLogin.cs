using System.Collections;
using Platform;

namespace Vorel;

/// <summary>
/// A quick login for a screen a developer opens on its own: the device logs in, the player's and the master data are
/// loaded, then the screen's subclass opens it. The device must have registered once (same data folder).
/// </summary>
public class DebugLogin : Behaviour
{
    public enum ServerType { Localhost = 0, Develop = 1, Staging = 2 }

    public const string ReadyLine = "Debug login: player and master data loaded";

    [SerializeField] private ServerType _serverType = ServerType.Develop;

    /// <summary>Set in a test scene: the login and the subclass's opening run once the scene starts.</summary>
    [SerializeField] private bool _runOnStart = false;

    public ServerType Server => _serverType;

    public bool IsReady { get; private set; }

    public static string GetServerUrl(ServerType serverType) => serverType switch
    {
        ServerType.Localhost => VorelConfig.Api.LocalURL,
        ServerType.Staging => VorelConfig.Api.StagingURL,
        _ => VorelConfig.Api.DevelopURL,
    };

    protected override void Start()
    {
        if (_runOnStart) StartCoroutine(LoginThenOpen());
    }

    private IEnumerator LoginThenOpen()
    {
        // No title comes to fade the boot's splash away: the test scene does.
        _ = SplashImage.Instance?.PlayHide(() => { });
        yield return Session(null);
        IsReady = true;
        yield return OnStart();
    }

    /// <summary>What the screen opens once logged in; nothing here.</summary>
    public virtual IEnumerator OnStart()
    {
        yield break;
    }

    /// <summary>
    /// The login routine: login, the player's data, the master data (unless the caller loads it itself), then
    /// <paramref name="finish"/>. A request that ends without a reply (its dialog shown) ends the routine there, logged,
    /// instead of waiting for ever.
    /// </summary>
    public static IEnumerator Session(Action? finish, bool masterData = true)
    {
        Coroutine.Entry(AssetManager.Instance.FetchVersion(0));
        var device = Platform.Device.Device.Current;
        var login = Replies.Wait<Model.LoginResult>(cb => ApiCall.Login(PersonalData.UUID ?? "", device.DeviceModel, device.OperatingSystem, AppVersion.VersionName, cb));
        yield return login;
        if (!login.Arrived)
        {
            Log.Warning("Debug login: the login ended without a reply");
            yield break;
        }
        var r = login.Value!;
        if (string.IsNullOrEmpty(PersonalData.UserCode)) PersonalData.UserCode = r.user_code;
        GameData.ScenarioVersion = r.scenario_version;
        UserManager.SetLoginData(r);
        Global.UI.Location.SetBlurLoginParameter(r);
        AppToken.TokenSend = true;

        var mine = Replies.Wait<Model.MyData>(ApiCall.GetMyData);
        yield return mine;
        if (!mine.Arrived)
        {
            Log.Warning("Debug login: the player's data ended without a reply");
            yield break;
        }
        UserManager.SetMyData(mine.Value!);
        if (!masterData)
        {
            finish?.Invoke();
            yield break;
        }

        var master = Replies.Wait<Model.MasterDataSet>(ApiCall.GetMasterData);
        yield return master;
        if (!master.Arrived)
        {
            Log.Warning("Debug login: the master data ended without a reply");
            yield break;
        }
        LocalMasterData.Set(master.Value!);
        MasterData.Set(master.Value!);
        Log.Debug(ReadyLine);
        finish?.Invoke();
    }
}

/// <summary>A test scene's login that opens the weapon house.</summary>
public sealed class DebugLoginToWeaponHouse : DebugLogin
{
    public override IEnumerator OnStart()
    {
        yield return WeaponHouse.WeaponHouseManager.AddScene();
    }
}

/// <summary>
/// A test scene's login that opens the sample shelf as the root's change does: the indicator up, the scene loaded, asked
/// to prepare and, once ready, shown. The screen takes the indicator down itself.
/// </summary>
public sealed class DebugLoginToShelf : DebugLogin
{
    public override IEnumerator OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        var op = Platform.SceneManager.LoadSceneAsync(Shelf.ShelfManager.SceneName, LoadSceneMode.Additive);
        while (!op.IsDone) yield return null;
        if (Shelf.ShelfManager.Scene is not { } root)
        {
            Log.Error($"Scene '{Shelf.ShelfManager.SceneName}' has no screen root");
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        root.LoadStart();
        // A load without a reply gives the screen up (no longer loading); it stays in standby.
        while (!root.IsReady && root.Loading) yield return null;
        if (root.IsReady) root.SetEnable(true);
        else SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>A test scene's login that opens the weapon status of the player's first weapon spirit.</summary>
public sealed class DebugLoginToWeaponStatus : DebugLogin
{
    public const string NoWeaponLine = "Debug login: the player holds no weapon spirit; no status to open";

    public override IEnumerator OnStart()
    {
        var list = Replies.Wait<Model.UserWeaponList>(ApiCall.GetUserWeapons);
        yield return list;
        if (!list.Arrived) yield break;
        UserData.UpdateUserWeapons(list.Value!.user_weapons);
        if (list.Value.user_weapons?.FirstOrDefault(w => w is not null) is not { } first)
        {
            Log.Warning(NoWeaponLine);
            yield break;
        }
        // The overlay asks for her detail itself as it opens.
        WeaponStatus.StatusManager.ShowUserWeapon(first.id, null);
    }
}
