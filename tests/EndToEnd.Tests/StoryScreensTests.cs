using Platform;
using Platform.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The story replay screen and the paged story reader against the server: lists, a paged story read and closed, a replay and its way back.</summary>
public sealed class StoryScreensTests : ApiTest
{
    public StoryScreensTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private static Memory.MemoryFSM M => Memory.MemoryManager.State!;

    private static void Tap(IReadOnlyList<GameObject> rows, string name) => rows.First(r => r.Name == name).GetComponent<Button>()!.OnClick.Invoke();

    private void UntilPage()
    {
        var shown = Host.RunUntilReal(() => Story.StoryManager.Instance is { Phase: "Page" }, Patience);
        Assert.True(shown, $"no first page: phase '{Story.StoryManager.Instance?.Phase}' " + string.Join(",", Server.Requests.Select(r => r.Path))
            + "\n" + string.Join("\n", Log.Entries.Where(e => e.Level >= LogLevel.Info && !e.Message.Contains("ShowMessage")).Select(e => e.ToString()).TakeLast(10)));
    }

    private void ToScenarioList()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Memory);
        RunUntil(() => Memory.MemoryManager.Instance is not null && M.IsPart, "the part list");
        Tap(Memory.MemoryManager.UI!.Part.Items, "Part1");
        RunUntil(() => M.IsChapter, "the chapter list");
        Tap(Memory.MemoryManager.UI!.Chapter.Items, "Chapter1");
        RunUntil(() => M.IsScenario, "the scenario list");
    }

    [Fact]
    public void A_paged_story_opened_from_the_list_pages_on_closes_with_its_reward_and_read_mark_and_returns_to_the_list()
    {
        LogIn();
        OpenRoot();
        ToScenarioList();
        Assert.Equal(["Scenario101", "Scenario102"], Memory.MemoryManager.UI!.Scenario.Items.Select(r => r.Name));
        Assert.Equal(2, M.PreviousCount);

        Tap(Memory.MemoryManager.UI!.Scenario.Items, "Scenario102");
        UntilPage();
        var reader = Story.StoryManager.Instance!;
        var data = Story.StoryManager.Data!;
        Assert.Equal(2, data.PageCount);
        // Tags of any case name their kinds; each page ends with its closing space.
        Assert.Equal([Story.ItemTag.Text, Story.ItemTag.Space, Story.ItemTag.Text, Story.ItemTag.SE, Story.ItemTag.Next, Story.ItemTag.EndSpace],
            data.pages[0].items.Select(i => i.tag));
        Assert.Equal(Story.UI.PageLayout.EndSpaceHeight, Story.UI.PageLayout.SpaceHeightOf(data.pages[0].items[^1]));

        reader.SendEvent(Story.EventKey.Next);
        RunUntil(() => data.Current == 1 && reader.Phase == "Page", "the second page");
        // The page's own Close item.
        var close = EngineObject.FindObjectsOfType<Story.UI.ItemButton>().Single(b => b.IsActiveAndEnabled && b.itemTag == Story.ItemTag.Close);
        close.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => ContentGet.Current is not null, "the reward banner");
        Assert.Equal("「魔晶石×10」を\n手に入れました", ContentGet.Current!.Lower);
        while (ContentGet.Current is not null)
        {
            ContentGet.Next();
            Host.Step();
        }
        RunUntil(() => reader.IsIdle, "the reader at rest");
        Assert.Contains(Server.Requests, r => r.Path == "/user_scenarios/read" && r.Body?["scenario_id"]?.GetValue<long>() == 102);
        Assert.Equal(Vorel.StoryData.State.Finished, Vorel.StoryData.GetStoryState(102));
        Assert.Equal(0, Vorel.StoryData.GetStoryPage(102));
        RunUntil(() => M.IsScenario, "the scenario list again");
    }

    [Fact]
    public void Read_later_keeps_the_page_sends_no_report_and_the_story_reopens_there()
    {
        LogIn();
        OpenRoot();
        ToScenarioList();
        Tap(Memory.MemoryManager.UI!.Scenario.Items, "Scenario102");
        UntilPage();
        var reader = Story.StoryManager.Instance!;
        reader.SendEvent(Story.EventKey.Next);
        RunUntil(() => Story.StoryManager.Data!.Current == 1, "the second page");
        reader.Skip();
        RunUntil(() => reader.IsIdle && M.IsScenario, "the list again");
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_scenarios/read");
        Assert.Equal((Vorel.StoryData.State.Reading, 1), (Vorel.StoryData.GetStoryState(102), Vorel.StoryData.GetStoryPage(102)));

        Tap(Memory.MemoryManager.UI!.Scenario.Items, "Scenario102");
        RunUntil(() => reader.Phase == "Page", "the story again");
        Assert.Equal(1, Story.StoryManager.Data!.Current);
    }

    [Fact]
    public void A_sheet_replayed_from_the_list_comes_back_to_the_same_chapter_and_backing_out_climbs_the_same_levels()
    {
        LogIn();
        OpenRoot();
        SceneFront.Instance!.EnableKeepAcrossScenes();
        ToScenarioList();
        Tap(Memory.MemoryManager.UI!.Scenario.Items, "Scenario101");
        RunUntil(() => ShellEvents.SceneLoads.Contains(VorelManager.SceneName), "the scenario scene");
        Assert.Equal((ScenarioType.Epilogue, "quest_0101_prologue"), (UserManager.ScenarioType, UserManager.EpilogueName));
        Assert.Equal((1, 1, 2), (SceneParameter.data.memory.PartId, SceneParameter.data.memory.ChapterId, SceneParameter.data.memory.previousCount));

        // Back through the root: the start task sends the screen again, which opens on the same chapter.
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => Memory.MemoryManager.Instance is not null && M.IsScenario, "the scenario list after the replay");
        Assert.Equal((1, 1, 2), (M.PartId, M.ChapterId, M.PreviousCount));
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => M.IsChapter, "the chapter list");
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => M.IsPart, "the part list");
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => ShellEvents.SentEvents.Count > 0 && ShellEvents.SentEvents[^1] == SceneSendKey.Home, "home");
    }

    [Fact]
    public void The_tutorial_reader_types_each_page_a_tap_completes_the_text_the_next_moves_on_and_the_last_closes_it()
    {
        LogIn();
        var closed = 0;
        TutorialReader.ScenarioManager.Show("battle", () => closed++);
        RunUntil(() => TutorialReader.ScenarioManager.Instance is { Phase: "Show" }, "the first page");
        var data = TutorialReader.ScenarioManager.Data!;
        var page = TutorialReader.ScenarioManager.UI!.Scenario;
        Assert.Equal(TutorialReader.ScenarioData.BattleBundle, data.scenarioId);
        // "tutorial" is named by every page and loaded once; "davu" and "bg" follow.
        Assert.Equal(3, TutorialReader.ScenarioManager.Asset!.Count);
        Assert.Equal(["se 91", "bgm 1003"], StorySound.Requests);
        Assert.True(page.IsTyping);

        page.OnTap();
        Assert.False(page.IsTyping);
        Assert.Equal(0, page.index);
        page.OnTap();
        Assert.Equal(1, page.index);
        page.OnTapBuckButton();
        page.OnTapBuckButton();
        Assert.Equal(0, page.index);
        for (var taps = 0; taps < 6 && TutorialReader.ScenarioManager.IsActive; taps++)
        {
            page.OnTap();
            Host.Step();
        }
        Assert.False(TutorialReader.ScenarioManager.IsActive);
        Assert.Equal("stop-bgm", StorySound.Requests[^1]);
        RunUntil(() => closed == 1 && TutorialReader.ScenarioManager.Instance!.Phase == "Standby", "the reader at rest");
        Assert.Contains(Server.Requests, r => r.Path == "/tutorial_scenarios/battle");
    }

    [Fact]
    public void A_second_show_while_a_story_is_open_waits_and_each_caller_gets_its_own_callbacks_once()
    {
        LogIn();
        var calls = new List<string>();
        Story.StoryManager.Show(102, () => calls.Add("close 1"), () => calls.Add("finish 1"));
        UntilPage();
        var reader = Story.StoryManager.Instance!;
        // A link opens another story over it.
        Vorel.LinkTo.LinkManager.Action("Scene,Story,102", null);
        Story.StoryManager.Show(102, () => calls.Add("close 2"), () => calls.Add("finish 2"));
        Host.Step(5);
        // Each story in turn: the first caller's, the link's (no callbacks), the second caller's.
        for (var story = 0; story < 3; story++)
        {
            RunUntil(() => reader.Phase == "Page", $"story {story + 1}");
            reader.Skip();
            RunUntil(() => reader.Phase != "Page", $"story {story + 1} closing");
        }
        RunUntil(() => reader.IsIdle && calls.Contains("finish 2"), "the reader at rest");
        Assert.Equal(["close 1", "finish 1", "close 2", "finish 2"], calls);
    }

    [Fact]
    public void Each_request_of_the_story_road_failed_in_turn_shows_its_dialog_and_the_screen_never_hangs()
    {
        string[] road = ["/user_scenarios/data", "/scenarios/102/scenario_pages", "/user_scenarios/read"];
        var step = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
                LogIn();
                OpenRoot();
                step = 0;
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.Memory),
            Include = r => road.Contains(r.Path),
            Drive = () =>
            {
                if (ContentGet.Current is not null) ContentGet.Next();
                var ui = Memory.MemoryManager.UI;
                if (Memory.MemoryManager.State is not { } m || ui is null) return;
                if (m.IsPart && step == 0) { step = 1; Tap(ui.Part.Items, "Part1"); }
                else if (m.IsChapter && step == 1) { step = 2; Tap(ui.Chapter.Items, "Chapter1"); }
                else if (m.IsScenario && step == 2) { step = 3; Tap(ui.Scenario.Items, "Scenario102"); }
                else if (step == 3 && Story.StoryManager.Instance is { Phase: "Page" } reader) { step = 4; reader.Close(); }
            },
            // The road ends back on the list after the reader, on the list when the story could not be had, or home.
            Finished = () => (step >= 3 && Story.StoryManager.Instance is { IsIdle: true } && Memory.MemoryManager.State is { IsScenario: true })
                || ShellEvents.SentEvents.Contains(SceneSendKey.Home),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Null(Memory.MemoryManager.Data?.scenarioData?.error_type);
                if (c.Path == "/user_scenarios/read") Assert.Null(ContentGet.Current);
            },
        };
        var cases = sweep.Run();
        Assert.Equal(road.Length * 4, cases.Count);
    }
}
