using Platform.Graphs;
using System.Collections;
using Vorel;

namespace Takeover;

/// <summary>
/// The account transfer overlay: issuing a transfer ID and password on the old device, or taking an account over
/// on the new one. Loaded additively over the title, the game menu or the profile; it rests hidden in its standby state.
/// A Show while it is open is ignored: the player is inside one road already, and starting the other would drop it.
/// </summary>
public sealed class TakeoverManager : OverlayManager<TakeoverManager, TakeoverFSM, TakeoverData, ScreenAsset, UI.UICanvas>
{
    public const string SceneName = "Takeover";

    /// <summary>Shows the overlay on the road <c>SceneParameter.data.takeover</c> names, loading its scene first when it is not there.</summary>
    public static void Show() => Show(null);

    /// <summary>As <see cref="Show()"/>; <paramref name="onClose"/> runs once the overlay is back at rest.</summary>
    public static void Show(Action? onClose) => Open(SceneName, _ => { }, onClose);

    /// <summary>The routine of <see cref="Show()"/>, for a caller that steps it itself.</summary>
    public static IEnumerator LoadScene() => Opening(SceneName, _ => { }, null);
}

/// <summary>The credentials the server issued; dropped as soon as their panel closes.</summary>
public sealed class TakeoverData : ScreenData
{
    public Model.UserAccount? Account { get; private set; }

    public void SetAccount(Model.UserAccount? account) => Account = account;

    public void Clear() => Account = null;
}

/// <summary>The transfer graph's variables and its events.</summary>
public sealed class TakeoverFSM : ScreenGraphState
{
    private static readonly GraphVar<string> UserKeyVar = new("user_key");
    private static readonly GraphVar<string> UserPassVar = new("user_pass");
    private static readonly GraphVar<int> SceneTypeVar = new("scene_type");
    public const string EventName = "EventKey";

    public string UserKey
    {
        get => Get(UserKeyVar) ?? "";
        set => Set(UserKeyVar, value);
    }

    public string UserPass
    {
        get => Get(UserPassVar) ?? "";
        set => Set(UserPassVar, value);
    }

    public TakeoverSceneType SceneType
    {
        get => (TakeoverSceneType)Get(SceneTypeVar);
        set => Set(SceneTypeVar, (int)value);
    }

    public void Clear()
    {
        UserKey = "";
        UserPass = "";
        SceneType = TakeoverSceneType.Takeover;
    }

    public void SendEvent(Task.EventKey key) => Owner?.SendEvent(EventName, key);

    public string CurrentState => Owner?.CurrentRootStateName ?? "";
}
