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
        { SceneSendKey.Factory, "Factory" },
        { SceneSendKey.WeaponHouse, "WeaponHouse" },
        { SceneSendKey.WeaponBook, "WeaponBook" },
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
            // A first visit's leaflet is a page laid over the screen, not the screen: this device has read it.
            TutorialLeaflet.ClearDeviceFlag(TutorialLeaflet.Type.Factory);
            TutorialLeaflet.ClearDeviceFlag(TutorialLeaflet.Type.WeaponHouse);
            TutorialLeaflet.ClearDeviceFlag(TutorialLeaflet.Type.Gacha);
            ShellEvents.TrySendEvent(key);
        }
        RunUntil(() => Loaded(scene), scene);
        AssertSettledAndClean(scene);
    }

    // The profile opens over home: its own panels, the title bar and the footer above it, home hidden behind it whole.
    public static TheoryData<string> Overlays => new() { "OwnProfile", "OwnRecord", "OwnOnePage", "OtherProfile", "OtherOnePage" };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void An_overlay_opened_over_home_prints_no_label_over_another(string overlay)
    {
        OpenHome();
        Host.Step(90);
        if (overlay.StartsWith("Own", StringComparison.Ordinal))
        {
            PlayerStatus.Manager.Show();
            RunUntil(() => PlayerStatus.Manager.Data?.Myself == true, "the own profile");
        }
        else
        {
            PlayerStatus.Manager.Show(900001, null);
            RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == 900001, "another player's profile");
        }
        Host.Step(60);
        var panel = PlayerStatus.Manager.Instance!.Panel;
        if (overlay.EndsWith("Record", StringComparison.Ordinal)) panel.OnRecord();
        if (overlay.EndsWith("OnePage", StringComparison.Ordinal)) panel.OnOnePage();
        AssertSettledAndClean(overlay);
    }

    // Screens a player reaches by a few steps inside another: a draw's result, the room list, a story's page.
    public static TheoryData<string> Flows => new() { "GachaOneResult", "GachaTenResult", "RoomList", "StoryPage", "BookDetail", "BookDetailInfo", "HouseSlots" };

    [Theory]
    [MemberData(nameof(Flows))]
    public void A_screen_reached_inside_another_prints_no_label_over_another(string flow)
    {
        OpenHome();
        switch (flow)
        {
            case "GachaOneResult" or "GachaTenResult":
                TutorialLeaflet.ClearDeviceFlag(TutorialLeaflet.Type.Gacha);
                ShellEvents.TrySendEvent(SceneSendKey.Radaduzo);
                RunUntil(() => Loaded("Radaduzo") && Radaduzo.RadaduzoManager.UI?.RadaduzoTop.Element is not null, "the gacha");
                var fsm = Radaduzo.RadaduzoManager.State!;
                var front = Radaduzo.RadaduzoManager.Front!;
                fsm.GachaId = flow == "GachaOneResult" ? Radaduzo.RadaduzoManager.UI!.RadaduzoTop.Element!.single_gacha!.id : 12;
                fsm.DrawConfirm = true;
                RunUntil(() => front.Confirm.IsActive, "the cost dialog");
                front.Confirm.BtnSubmit();
                var result = Radaduzo.RadaduzoManager.Result!;
                Assert.True(Host.RunUntilReal(() =>
                {
                    Radaduzo.RadaduzoManager.Effect!.IsReceived = true;
                    return result.SubmitShown;
                }, Patience), "no result");
                if (flow == "GachaTenResult") AssertBonusBoxClearOfTheResultButtons();
                break;
            case "RoomList":
                Vorel.TestServer.Rooms.Clear();
                for (var i = 0; i < 3; i++)
                    Vorel.TestServer.Rooms.Create(201, 1, true, 1, new Vorel.TestServer.Rooms.Member { UserId = 990001 + i, Name = "遠くの魔剣使い" + i, DeckSequence = 1 });
                ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
                RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } m && m.Parts.State.Owner?.CurrentRootStateName == "QuestMenu", "the quest-type menu");
                QuestMenu.QuestMenuManager.UI!.QuestMenu.BtnMulti();
                RunUntil(() => Quest.QuestManager.Scene is { IsEnable: true } && QuestState == "DeckSelect", "the deck list");
                Quest.QuestManager.UI!.DeckList.BtnGuestRandom();
                RunUntil(() => QuestState == "RoomSelect", "the room list");
                break;
            case "StoryPage":
                ShellEvents.TrySendEvent(SceneSendKey.Memory);
                RunUntil(() => Memory.MemoryManager.Instance is not null && Memory.MemoryManager.State!.IsPart, "the part list");
                Tap(Memory.MemoryManager.UI!.Part.Items, "Part1");
                RunUntil(() => Memory.MemoryManager.State!.IsChapter, "the chapter list");
                Tap(Memory.MemoryManager.UI!.Chapter.Items, "Chapter1");
                RunUntil(() => Memory.MemoryManager.State!.IsScenario, "the scenario list");
                Tap(Memory.MemoryManager.UI!.Scenario.Items, "Scenario102");
                Assert.True(Host.RunUntilReal(() => Story.StoryManager.Instance is { Phase: "Page" }, Patience), "no story page");
                break;
            case "BookDetail" or "BookDetailInfo":
                ShellEvents.TrySendEvent(SceneSendKey.WeaponBook);
                RunUntil(() => WeaponBook.WeaponBookManager.Scene is { IsEnable: true }, "the picture book");
                WeaponBookDetail.WeaponBookDetailManager.ShowWeapon(1001, null);
                RunUntil(() => WeaponBookDetail.WeaponBookDetailManager.State?.name == "Show", "the book detail");
                if (flow == "BookDetailInfo") WeaponBookDetail.WeaponBookDetailManager.UI!.Description.OnInfoButton();
                break;
            case "HouseSlots":
                TutorialLeaflet.ClearDeviceFlag(TutorialLeaflet.Type.WeaponHouse);
                ShellEvents.TrySendEvent(SceneSendKey.WeaponHouse);
                RunUntil(() => WeaponHouse.WeaponHouseManager.CanvasMain?.Top.IsReady == true, "the house");
                WeaponHouse.WeaponHouseManager.State!.StateReq = WeaponHouse.StateRequest.MemorySlot;
                RunUntil(() => WeaponHouse.WeaponHouseManager.CanvasMain!.MemorySlot.IsReady, "the memory slots");
                AssertSlotCellsOnScreen();
                break;
        }
        AssertSettledAndClean(flow);
    }

    // The ten draws' bonus box opens over the result: it stands above the result's back and retry buttons, not on them.
    private void AssertBonusBoxClearOfTheResultButtons()
    {
        RunUntil(() => Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Radaduzo/Front/ResultBonus/Frame/Close") is not null, "the bonus box");
        Host.Step(90);
        var box = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Radaduzo/Front/ResultBonus/Frame")!.RectTransform!.GetWorldCorners();
        foreach (var name in new[] { "Submit", "Retry" })
        {
            var button = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Radaduzo/Result/Buttons/" + name)!.RectTransform!.GetWorldCorners();
            static (float Low, float High) Along(System.Numerics.Vector3[] c, Func<System.Numerics.Vector3, float> axis) => (c.Min(axis), c.Max(axis));
            var (bx, by) = (Along(box, v => v.X), Along(box, v => v.Y));
            var (ux, uy) = (Along(button, v => v.X), Along(button, v => v.Y));
            var apart = ux.High <= bx.Low || ux.Low >= bx.High || uy.High <= by.Low || uy.Low >= by.High;
            Assert.True(apart, $"the result's {name} ({button[0]}–{button[2]}) lies under the bonus box ({box[0]}–{box[2]})");
        }
    }

    // Each slot cell stands whole inside the screen's width, its right border clear of the edge.
    private void AssertSlotCellsOnScreen()
    {
        Host.Step(90);
        var cells = WeaponHouse.WeaponHouseManager.CanvasMain!.MemorySlot.Cells.Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
        {
            var corners = cell.GameObject.GetComponent<Platform.RectTransform>()!.GetWorldCorners();
            var (left, right) = (corners.Min(v => v.X), corners.Max(v => v.X));
            Assert.True(left >= 0 && right <= Platform.Screen.Width - 8, $"{cell.GameObject.Name} spans {left}–{right} of {Platform.Screen.Width}");
        }
    }

    private void OpenHome()
    {
        LogIn();
        OpenRoot();
        RunUntil(() => Loaded("Home"), "home");
    }

    // Slide-ins and fades finish within a second and a half of game time once the screen's pictures are in: a picture
    // arriving late changes a cell's layout, and on a loaded machine a download can outlast any fixed number of frames.
    private void AssertSettledAndClean(string what)
    {
        var quiet = 0;
        Assert.True(Host.RunUntilReal(() =>
        {
            quiet = AssetManager.Instance.LoadCount == 0 && AssetManager.Instance.WaitLoadTaskCount == 0 ? quiet + 1 : 0;
            return quiet >= 30;
        }, Patience), what + ": its pictures never finished loading");
        Host.Step(90);
        // A label a moving shape crosses for a moment (a header count or a banner still easing in on a loaded machine)
        // is no fault: the screen counts as clean once no overlap has shown for a third of a second; one that stays fails.
        var faults = TextOverlaps.Describe(Host.Engine.Renderer.LastFrame);
        var clean = 0;
        Host.RunUntilReal(() =>
        {
            faults = TextOverlaps.Describe(Host.Engine.Renderer.LastFrame);
            clean = faults.Count == 0 ? clean + 1 : 0;
            return clean >= 20;
        }, TimeSpan.FromSeconds(10));
        Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults));
        Assert.False(SceneFront.Instance!.Loading.IsActive, "\"Now Loading...\" stays over " + what);
    }

    private static string QuestState => Quest.QuestManager.State?.Owner?.CurrentRootStateName ?? "";

    private static void Tap(IReadOnlyList<Platform.GameObject> rows, string name) =>
        rows.First(r => r.Name == name).GetComponent<Platform.UI.Button>()!.OnClick.Invoke();

    private static bool Loaded(string scene) =>
        Platform.SceneManager.GetSceneByName(scene) is not null && SceneFront.Instance is { Loading.IsActive: false } &&
        (Vorel.SceneManager.Instance?.LastScene as Platform.Behaviour)?.GameObject.Scene?.Name == scene;
}
