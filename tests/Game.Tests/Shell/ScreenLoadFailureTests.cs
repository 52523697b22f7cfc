using Api;
using Game.Tests.Support;
using Platform;
using Vorel;
using Vorel.TestServer;
using SceneManager = Vorel.SceneManager;

namespace Game.Tests.Shell;

/// <summary>
/// A screen whose load request fails in the fake: an "Error" reply (carrying the route's data too), a connection cut
/// half-way through the reply, a server that never answers. The error display's dialog shows, the screen keeps nothing
/// from the failed reply, and its OK ends the flow or retries as the request layer's rules say.
/// </summary>
public class ScreenLoadFailureTests : ShellTest
{
    public enum Failure
    {
        ErrorReply,
        CutConnection,
        NoAnswer,
    }

    private const string InjectedMessage = "読み込みに失敗しました";

    // The screen, its load request, whether the screen holds a reply of it, and where an "Error" reply's OK leaves the
    // player: the item list shows empty, the others go back home.
    private static readonly Dictionary<SceneSendKey, (string Path, Func<bool> Stored, SceneSendKey AfterError)> Screens = new()
    {
        [SceneSendKey.Item] = ("/user_items", () => ItemEngine.ItemManager.Data?.UserItems.Length > 0, SceneSendKey.Item),
        [SceneSendKey.MiniMission] = ("/user_mini_missions", () => MiniMission.MiniMissionManager.Data?.missions.Count > 0, SceneSendKey.Home),
        [SceneSendKey.QuestMenu] = ("/quests/menu", () => QuestMenu.QuestMenuManager.Data?.Menu is not null, SceneSendKey.Home),
        [SceneSendKey.Radaduzo] = ("/gachas/top", () => Radaduzo.RadaduzoManager.Data?.GachaTop is not null, SceneSendKey.Home),
    };

    public static TheoryData<SceneSendKey, Failure> Cases()
    {
        var data = new TheoryData<SceneSendKey, Failure>();
        foreach (var key in Screens.Keys)
            foreach (var failure in Enum.GetValues<Failure>())
                data.Add(key, failure);
        return data;
    }

    private static Fault FaultFor(Failure failure) => failure switch
    {
        Failure.ErrorReply => new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = InjectedMessage },
        Failure.CutConnection => new Fault { Truncate = true },
        // Longer than any time-out: the client gives up and the fake's wait ends with the attempt.
        _ => new Fault { Delay = TimeSpan.FromMinutes(10) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failed_load_shows_its_dialog_keeps_nothing_and_its_ok_ends_or_retries_the_load(SceneSendKey key, Failure failure)
    {
        var (path, stored, afterError) = Screens[key];
        using var server = new FakeServer(Host);
        server.EnterAsPlayer();
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => ScreenSceneAction.FindRoot("Home") is { IsReady: true }, "the home screen");
        var dialogs = LoadFront().Dialogs;
        server.Server.Inject(path, FaultFor(failure));

        Assert.True(SceneManager.TrySendEvent(key));
        RunUntil(() => dialogs.Current is not null, "the error dialog");
        Assert.Equal(failure == Failure.ErrorReply ? InjectedMessage : RequestManager.RetryMessage, dialogs.Current!.Text);
        Assert.False(stored(), "the screen kept data from the failed reply");
        dialogs.PressOk();

        if (failure == Failure.ErrorReply)
        {
            // An "Error" reply is the server's last word on that request: no retry, and still nothing kept from it.
            var scene = afterError.SceneName()!;
            RunUntil(() => dialogs.Current is null && SceneManager.Instance!.LastScene?.GetName() == afterError
                && SceneManager.Instance.Owner!.CurrentRootStateName == scene
                && (afterError == key || Platform.SceneManager.GetSceneByName(key.SceneName()!) is not { IsLoaded: true }), $"the {scene} screen after the OK");
            Assert.Equal(1, server.Server.Requests.Count(r => r.Path == path));
            Assert.False(stored(), "the screen kept data from the failed reply");
        }
        else
        {
            // The retry's request is answered: the screen shows with what it got.
            RunUntil(() => SceneManager.Instance!.LastScene?.GetName() == key && stored(), $"the {key} screen after the retry");
            Assert.Equal(2, server.Server.Requests.Count(r => r.Path == path));
        }
        Assert.Null(dialogs.Current);
    }
}
