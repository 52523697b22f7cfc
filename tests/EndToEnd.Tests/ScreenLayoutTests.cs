using Platform.Hosting;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// Each screen a player reaches from home, settled against the server, read from the frame it drew: no label prints
/// over another and no panel cuts across a label (the chrome's header, title bar, chat ticker and back button
/// included). Where an overlap is the design it is named here.
/// </summary>
public sealed class ScreenLayoutTests : ApiTest
{
    public ScreenLayoutTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    public static TheoryData<SceneSendKey, string> Screens => new()
    {
        { SceneSendKey.Home, "Home" },
        { SceneSendKey.QuestMenu, "QuestMenu" },
        { SceneSendKey.Quest, "Quest" },
        { SceneSendKey.Mission, "Mission" },
        { SceneSendKey.Party, "Party" },
        { SceneSendKey.Memory, "Memory" },
        { SceneSendKey.GameMenu, "GameMenu" },
        { SceneSendKey.Radaduzo, "Radaduzo" },
        { SceneSendKey.Item, "Item" },
        { SceneSendKey.Option, "Option" },
        { SceneSendKey.Creation, "Creation" },
        { SceneSendKey.Note, "Note" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_settled_screen_prints_no_label_over_another(SceneSendKey key, string scene)
    {
        LogIn();
        OpenRoot();
        if (key != SceneSendKey.Home)
        {
            RunUntil(() => Loaded("Home"), "home");
            ShellEvents.TrySendEvent(key);
        }
        RunUntil(() => Loaded(scene), scene);
        // Slide-ins and fades finish within a second of game time once the screen is up.
        Host.Step(90);
        var faults = TextOverlaps.Describe(Host.Engine.Renderer.LastFrame);
        Assert.True(faults.Count == 0, scene + ":\n" + string.Join("\n", faults));
    }

    private static bool Loaded(string scene) =>
        Platform.SceneManager.GetSceneByName(scene) is not null && SceneFront.Instance is { Loading.IsActive: false } &&
        (Vorel.SceneManager.Instance?.LastScene as Platform.Behaviour)?.GameObject.Scene?.Name == scene;
}
