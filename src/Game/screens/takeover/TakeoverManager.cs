using System.Collections;
using Platform;
using Vorel;

namespace Takeover;

/// <summary>
/// The account transfer overlay: issuing a transfer ID and password on the old device, or taking an account over
/// on the new one. Loaded additively over the title or the game menu; it rests hidden in its standby state.
/// </summary>
public sealed class TakeoverManager : ScreenManager<TakeoverManager, TakeoverFSM, TakeoverData, ScreenAsset, UI.UICanvas>
{
    public const string SceneName = "Takeover";

    /// <summary>Set to show the screen; its standby takes it.</summary>
    public bool IsStart { get; set; }

    /// <summary>Shows the screen, loading its scene first when it is not there.</summary>
    public static void Show() => Coroutine.Start(LoadScene());

    public static IEnumerator LoadScene()
    {
        if (Instance is { } live)
        {
            live.IsStart = true;
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        var op = Platform.SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
        while (!op.IsDone) yield return null;
        SceneFront.TryShowLoading(false, true);
        if (Instance is { } loaded) loaded.IsStart = true;
        else Log.Error($"Scene '{SceneName}' has no {nameof(TakeoverManager)}");
    }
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
    public const string UserKeyName = "user_key";
    public const string UserPassName = "user_pass";
    public const string SceneTypeName = "scene_type";
    public const string EventName = "EventKey";

    public string UserKey
    {
        get => Get<string>(UserKeyName) ?? "";
        set => Set(UserKeyName, value);
    }

    public string UserPass
    {
        get => Get<string>(UserPassName) ?? "";
        set => Set(UserPassName, value);
    }

    public TakeoverSceneType SceneType
    {
        get => (TakeoverSceneType)Get<int>(SceneTypeName);
        set => Set(SceneTypeName, (int)value);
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
