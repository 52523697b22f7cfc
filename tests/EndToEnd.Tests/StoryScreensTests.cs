/*
 * Drives the story screens of the client against a test server: the replay lists, the paged
 * reader, the scenario player, the tutorial reader and the stories around a quest battle. Each
 * test logs in, moves the client by sending screen keys, tapping rows or calling a reader
 * directly, and steps the host until a named state is reached before it checks anything. The
 * client's managers are static, so the helpers look up the current instance at each use, and the
 * order log in, change the server's record, open the root has to be kept. The failure tests hand
 * the same walks to an ErrorSweep, which repeats them with one request failing at a time.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The story replay screen and the paged story reader against the server: lists, a paged story read and closed, a replay and its way back.</summary>
public sealed class StoryScreensTests : ApiTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the content is registered before every test
    /// body. The sweeps start further runs within one test and therefore call Register again
    /// themselves.
    /// </summary>
    public StoryScreensTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    /// <summary>
    /// Looked up at each use instead of being kept, because loading a scene can put another state
    /// machine in its place. It must not be read before the memory screen exists, which is why the
    /// waits test the manager first.
    /// </summary>
    private static Memory.MemoryFSM M => Memory.MemoryManager.State!;

    /// <summary>
    /// Raises the row's click event directly, so no pointer position or hit test is involved. The
    /// rows passed in are those made at the moment; First throws when the name is not among them,
    /// so wait for the level or scroll the row into view beforehand.
    /// </summary>
    private static void Tap(IReadOnlyList<GameObject> rows, string name) => rows.First(r => r.Name == name).GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Waits with RunUntilReal and Patience rather than the plain RunUntil, and only for the phase
    /// "Page". A story that opens on a cover, such as 201, would stay in "Cover" and run out the
    /// wait.
    /// </summary>
    private void UntilPage()
    {
        var shown = Host.RunUntilReal(() => Story.StoryManager.Instance is { Phase: "Page" }, Patience);
        // Built once the wait has ended, so it shows the phase reached, the requests made and the
        // last ten log entries of Info or above, leaving out the ShowMessage ones. The phase is
        // read with a null check because the reader may not exist at all.
        Assert.True(shown, $"no first page: phase '{Story.StoryManager.Instance?.Phase}' " + string.Join(",", Server.Requests.Select(r => r.Path))
            + "\n" + string.Join("\n", Log.Entries.Where(e => e.Level >= LogLevel.Info && !e.Message.Contains("ShowMessage")).Select(e => e.ToString()).TakeLast(10)));
    }

    /// <summary>
    /// Reads what the footer's animation has actually produced, not the flags it starts from. Call
    /// it only after enough steps for the slide to finish, or the alpha lies somewhere between 0
    /// and 1.
    /// </summary>
    private (float Alpha, bool TakesTaps) FooterButton(string name)
    {
        var group = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Story/UI/Footer/" + name)!.GetComponent<CanvasGroup>()!;
        return (group.Alpha, group.BlocksRaycasts);
    }

    /// <summary>
    /// Needs a logged-in client with its root open. The manager is tested before M, since M would
    /// be null until the screen has come up.
    /// </summary>
    private void ToPartList()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Memory);
        RunUntil(() => Memory.MemoryManager.Instance is not null && M.IsPart, "the part list");
    }

    /// <summary>
    /// Goes to part 1, chapter 1 and waits at each level before the next tap, because the rows of a
    /// level are there to be tapped only once its list is up.
    /// </summary>
    private void ToScenarioList()
    {
        ToPartList();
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
        // Counts the levels gone down from the part list: part to chapter is 1, chapter to
        // scenario is 2. Opened at the top it is 0, as the game menu test shows.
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

        // The footer's animator slides in only the buttons that lead somewhere; a hidden one takes no taps.
        Host.Step(15);
        Assert.Equal((true, false), (Story.StoryManager.UI!.Footer.IsNext, Story.StoryManager.UI.Footer.IsPrev));
        // On page 0 of 2 there is a next page and no previous one, so Next is fully shown and
        // takes taps while Prev is neither. On page 1 the same check below is mirrored.
        Assert.Equal(((1f, true), (0f, false)), (FooterButton("Next"), FooterButton("Prev")));

        // Kept by reference before paging, so that the later check can tell the same texture
        // object from an equal one loaded again.
        var background = Story.StoryManager.UI!.Background.Front.Texture;
        Assert.NotNull(background);
        reader.SendEvent(Story.EventKey.Next);
        // Both parts are needed: the index alone does not say that the page change has finished,
        // and the phase alone can still read "Page" from before the event.
        RunUntil(() => data.Current == 1 && reader.Phase == "Page", "the second page");
        Host.Step(15);
        Assert.Equal(((0f, false), (1f, true)), (FooterButton("Next"), FooterButton("Prev")));
        // A page without a background of its own keeps the one shown.
        Assert.Same(background, Story.StoryManager.UI!.Background.Front.Texture);
        // The page's own Close item.
        var close = EngineObject.FindObjectsOfType<Story.UI.ItemButton>().Single(b => b.IsActiveAndEnabled && b.itemTag == Story.ItemTag.Close);
        close.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => ContentGet.Current is not null, "the reward banner");
        Assert.Equal("「ダイヤ×10」を\n手に入れました", ContentGet.Current!.Lower);
        // The front layer's got-content box carries it: its OK closes it on the box's animation, the level-up sound
        // having played for it.
        Host.Step(2);
        var box = SceneFront.Instance!.ContentBox!;
        Assert.Equal(1, box.PagesShown);
        // Under the header picture the reply names.
        Assert.Equal("story_reward", ContentGet.Current!.Header);
        Assert.True(box.headerImage!.GameObject.ActiveSelf && box.headerImage.Texture is not null);
        Assert.Equal(ContentGet.Current!.Lower, box.textBottom!.Value);
        var ok = box.Transform.Find("Ok")?.GameObject.GetComponent<Button>();
        Assert.NotNull(ok);
        ok.OnClick.Invoke();
        Host.Step();
        // Closing has two steps. Right after the tap the box is already closing while the content
        // is still current; the content goes only when the animation ends, which the next wait
        // covers.
        Assert.True(box.IsClosing && ContentGet.Current is not null);
        RunUntil(() => ContentGet.Current is null, "the banner closed");
        RunUntil(() => reader.IsIdle, "the reader at rest");
        Assert.Contains(Server.Requests, r => r.Path == "/user_scenarios/read" && r.Body?["scenario_id"]?.GetValue<long>() == 102);
        Assert.Equal(Vorel.StoryData.State.Finished, Vorel.StoryData.GetStoryState(102));
        // A finished story has its page set back to 0. Contrast the read-later test, where the
        // state stays Reading and page 1 is kept.
        Assert.Equal(0, Vorel.StoryData.GetStoryPage(102));
        RunUntil(() => M.IsScenario, "the scenario list again");
    }

    [Fact]
    public void A_cover_fades_away_onto_the_first_page_a_new_background_cross_fades_in_and_paging_back_shows_the_cover_again()
    {
        LogIn();
        // Opens the reader directly, without the root or the replay screen, and with no callbacks.
        // Story 201 has a cover, whereas 102 starts on its first page.
        Story.StoryManager.Show(201, null, null);
        RunUntil(() => Story.StoryManager.Instance is { Phase: "Cover" }, "the cover");
        var reader = Story.StoryManager.Instance!;
        var ui = Story.StoryManager.UI!;
        var asset = Story.StoryManager.Asset!;
        Assert.True(ui.Cover.IsActive);
        // The first page waits laid out under the cover, on its background.
        Assert.Equal((1f, 0), (ui.Story.Alpha, Story.StoryManager.Data!.Current));
        var first = asset.Background(1);
        Assert.NotNull(first);
        Assert.Same(first, ui.Background.Front.Texture);

        reader.SendEvent(Story.EventKey.Next);
        RunUntil(() => reader.Phase == "Page", "the first page");
        Assert.False(ui.Cover.IsActive);
        // The cover is not counted as a page: Current was already 0 under it, and the first Next
        // only removes it. The next one moves Current from 0 to 1.
        Assert.Equal(0, Story.StoryManager.Data!.Current);

        reader.SendEvent(Story.EventKey.Next);
        Host.Step();
        // While the page fades out, taps are kept off the pages and further events are not listened to.
        Assert.Equal("PageNext", reader.Phase);
        // Sent in the middle of the change on purpose. Current must come to rest at 1, which shows
        // that this event was dropped and not kept for later.
        reader.SendEvent(Story.EventKey.Next);
        RunUntil(() => reader.Phase == "Page", "the second page");
        Assert.Equal(1, Story.StoryManager.Data!.Current);
        var second = asset.Background(2);
        Assert.NotNull(second);
        Assert.Same(second, ui.Background.Front.Texture);
        // Compared to three decimals, since the alpha is the end value of a fade.
        Assert.Equal(1f, ui.Background.Front.Color.A, 3);
        // The old picture went once the new one covered it, and its texture was given up.
        Assert.Single(EngineObject.FindObjectsOfType<RawImage>(), i => i.IsActiveAndEnabled && i.Transform.Parent == ui.Background.Transform);
        // The background is checked twice: the story's asset no longer hands it out, and the
        // loaded object itself is gone. The first alone would not show that the texture was
        // released.
        Assert.Null(asset.Background(1));
        Assert.False(Platform.Bundles.LoadedObjects.IsAlive(first));

        reader.SendEvent(Story.EventKey.Prev);
        // The index is part of the condition because the phase may still read "Page" from the page
        // being left.
        RunUntil(() => reader.Phase == "Page" && Story.StoryManager.Data!.Current == 0, "the first page again");
        Assert.NotNull(ui.Background.Front.Texture);
        // Not compared with the first texture, which was released earlier; the page has to load
        // its background anew. It is enough that a picture is there and that it is not the second
        // page's.
        Assert.NotSame(second, ui.Background.Front.Texture);
        reader.SendEvent(Story.EventKey.Prev);
        RunUntil(() => reader.Phase == "Cover", "the cover again");
        Assert.True(ui.Cover.IsActive);
        // The cover's music still plays (a music already playing is not restarted).
        Assert.Equal("bgm 1004", StorySound.Requests.Last(r => r.StartsWith("bgm", StringComparison.Ordinal) || r == "stop-bgm"));
        // Fetched before the skip, so there is a reference left to test after the reader has let
        // go of its assets.
        var cover = asset.Background(Story.StoryManager.Data!.CoverId);
        Assert.NotNull(cover);
        reader.Skip();
        RunUntil(() => reader.IsIdle, "the reader at rest");
        Assert.False(ui.Cover.IsActive);
        // At rest the reader keeps none of its joined backgrounds.
        Assert.False(Platform.Bundles.LoadedObjects.IsAlive(cover));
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
        // Leaves the story from its second page without reaching the Close item, so it counts as
        // begun and not as read. The absence of the read request is what separates the two ways
        // out.
        reader.Skip();
        RunUntil(() => reader.IsIdle && M.IsScenario, "the list again");
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_scenarios/read");
        Assert.Equal((Vorel.StoryData.State.Reading, 1), (Vorel.StoryData.GetStoryState(102), Vorel.StoryData.GetStoryPage(102)));

        Tap(Memory.MemoryManager.UI!.Scenario.Items, "Scenario102");
        // The same reader object serves the second opening, so the reference taken before the skip
        // is still good here. It must open at index 1, the second page, not at the start.
        RunUntil(() => reader.Phase == "Page", "the story again");
        Assert.Equal(1, Story.StoryManager.Data!.Current);
    }

    [Fact]
    public void A_sheet_replayed_from_the_list_comes_back_to_the_same_chapter_and_backing_out_climbs_the_same_levels()
    {
        LogIn();
        OpenRoot();
        // Comes before the tap that leads to a scene load, here and in the other tests that leave
        // the root scene. The front layer is still needed on the far side of that load.
        SceneFront.Instance!.EnableKeepAcrossScenes();
        ToScenarioList();
        Tap(Memory.MemoryManager.UI!.Scenario.Items, "Scenario101");
        RunUntil(() => ShellEvents.SceneLoads.Contains(VorelManager.SceneName), "the scenario scene");
        // A replayed sheet is handed to the scenario player as an epilogue by name, the same way
        // as a sheet that the home record names.
        Assert.Equal((ScenarioType.Epilogue, "quest_0101_prologue"), (UserManager.ScenarioType, UserManager.EpilogueName));
        // Part, chapter and depth are put into SceneParameter because the memory screen does not
        // outlive the scene change. After the root has loaded again, the same three values (1, 1,
        // 2) are expected in the new state machine.
        Assert.Equal((1, 1, 2), (SceneParameter.data.memory.PartId, SceneParameter.data.memory.ChapterId, SceneParameter.data.memory.previousCount));

        // Back through the root: the start task sends the screen again, which opens on the same chapter.
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => Memory.MemoryManager.Instance is not null && M.IsScenario, "the scenario list after the replay");
        Assert.Equal((1, 1, 2), (M.PartId, M.ChapterId, M.PreviousCount));
        // Three presses undo the depth of 2: scenario to chapter, chapter to part, then out to
        // home. Each press waits for its level, so that none is given during a change.
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => M.IsChapter, "the chapter list");
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => M.IsPart, "the part list");
        Global.UI.BackButton.ExecuteAction();
        // The count is tested first because indexing from the end of an empty list throws.
        RunUntil(() => ShellEvents.SentEvents.Count > 0 && ShellEvents.SentEvents[^1] == SceneSendKey.Home, "home");
    }

    /// <summary>
    /// Changes a player's record on the server in one transaction. The key must belong to an
    /// account that exists, so log in with it first; the 0 is returned only because Transact
    /// expects a result.
    /// </summary>
    private void Set(string key, Action<PlayerState> change) => Server.Store.Transact(Server.Store.FindAccount(key)!, s =>
    {
        change(s);
        return 0;
    });

    /// <summary>Reads the open story to its Close item, answering the reward banners.</summary>
    private void ReadToClose(Story.StoryManager reader)
    {
        // The condition acts as well as tests: at each check it makes at most one move and then
        // asks whether the reader is idle. During a page change neither branch applies, so it
        // simply waits.
        RunUntil(() =>
        {
            // A banner is answered before anything is done to the page, because the reader comes
            // to rest only after its rewards have been dismissed.
            if (ContentGet.Current is not null) ContentGet.Next();
            else if (reader.Phase is "Page" or "Cover")
            {
                var close = EngineObject.FindObjectsOfType<Story.UI.ItemButton>().FirstOrDefault(b => b.IsActiveAndEnabled && b.itemTag == Story.ItemTag.Close);
                if (close is not null) close.GetComponent<Button>()!.OnClick.Invoke();
                else reader.SendEvent(Story.EventKey.Next);
            }
            return reader.IsIdle;
        }, "the story read to its end");
    }

    [Fact]
    public void The_game_menus_story_button_opens_the_replay_and_backing_out_of_its_top_returns_to_the_game_menu()
    {
        LogIn();
        OpenRoot();
        ShellEvents.TrySendEvent(SceneSendKey.GameMenu);
        RunUntil(() => GameMenu.GameMenuManager.State?.CurrentState == "Show" && GameMenu.GameMenuManager.UI!.IsActive, "the game menu");
        var story = GameMenu.GameMenuManager.UI!.Button.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Story");
        story.OnClick.Invoke();
        RunUntil(() => Memory.MemoryManager.State is { IsPart: true }, "the part list");
        // The screen remembers the key it was opened from and leaves to it from the top. The
        // replay test, which enters by the Memory key, ends at home instead.
        Assert.Equal((SceneSendKey.GameMenu, 0), (M.MemoryKey, M.PreviousCount));
        // Down one level and back up stays inside; one more back leaves for the menu the screen came from.
        Tap(Memory.MemoryManager.UI!.Part.Items, "Part1");
        RunUntil(() => M.IsChapter, "the chapter list");
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => M.IsPart, "the part list again");
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => ShellEvents.SentEvents.Count > 0 && ShellEvents.SentEvents[^1] == SceneSendKey.GameMenu, "the game menu again");
        // Sending the key and showing the screen are separate steps, so the scene manager is
        // awaited after the event has been seen.
        RunUntil(() => Vorel.SceneManager.Instance?.LastScene?.GetName() == SceneSendKey.GameMenu, "the game menu shown");
    }

    [Fact]
    public void The_part_list_holds_every_part_the_server_gives_and_scrolls_to_the_last_which_a_tap_chooses()
    {
        LogIn();
        OpenRoot();
        ToPartList();
        var list = Memory.MemoryManager.UI!.Part;
        // Five parts, more than the list's box shows: the last is not made until it scrolls into view.
        Assert.Equal(5, list.GetItemCount());
        Assert.Equal("Part1", list.Items[0].Name);
        Assert.DoesNotContain(list.Items, r => r.Name == "Part5");
        // Counts from zero, so 4 is Part5, whereas the banner and PartId below use the part's own
        // number, 5.
        list.Scroll.GoToListItem(4);
        RunUntil(() => list.Items.Any(r => r.Name == "Part5"), "the last part in view");
        // A reused row answers for the part it shows now, with that part's banner.
        var last = list.Items.Single(r => r.Name == "Part5");
        var parts = last.GetComponent<Memory.UI.PartParts>()!;
        var banner = Memory.MemoryManager.Asset!.GetBanner(5)!;
        Assert.Same(banner, parts.banner.Texture);
        // The banner carries the part's name, at its own size; the plain name band stands in only for a missing one.
        Assert.Equal(new Vector2(banner.Width, banner.Height), parts.banner.RectTransform.SizeDelta);
        Assert.False(last.Transform.Find("Band")!.GameObject.ActiveSelf);
        Tap(list.Items, "Part5");
        RunUntil(() => M.IsChapter, "the chapter list");
        Assert.Equal(5, M.PartId);
    }

    [Fact]
    public void A_tutorial_scenarios_row_opens_its_leaflet_over_the_hidden_list_which_comes_back_when_it_closes()
    {
        LogIn();
        OpenRoot();
        ToPartList();
        Tap(Memory.MemoryManager.UI!.Part.Items, "Part1");
        RunUntil(() => M.IsChapter, "the chapter list");
        Assert.Equal(["Chapter1", "Chapter2"], Memory.MemoryManager.UI!.Chapter.Items.Select(r => r.Name));
        Tap(Memory.MemoryManager.UI!.Chapter.Items, "Chapter2");
        RunUntil(() => M.IsScenario, "the scenario list");
        var list = Memory.MemoryManager.UI!.Scenario;
        Tap(list.Items, "Scenario103");
        // Checked without a step in between: the list has to be hidden within the tap itself,
        // before the leaflet has loaded.
        Assert.False(list.GameObject.ActiveSelf);
        RunUntil(() => RichLeaflet.Manager.UI?.Showing is not null && RichLeaflet.Manager.UI.GameObject.ActiveSelf, "the leaflet");
        Assert.Equal("rich_leaflet_quest_tutorial", RichLeaflet.Manager.LoadTarget);
        // The leaflet's bundle gives its page picture, its background and its music; the back button makes way.
        var leaflet = RichLeaflet.Manager.UI!;
        Assert.Equal("quest_01", leaflet.Showing!.PictureShown?.Name);
        Assert.Equal("background", leaflet.Background?.Name);
        Assert.Equal(1101, Vorel.SoundController.PlayBgmId);
        Assert.Equal(Global.BackButtonKey.RichLeaflet, Global.UI.BackButton.Current?.key);
        // The story's title bar makes way too, and stays away while the leaflet is up.
        var bar = Global.Manager.Lift!.Navigation;
        // Gives the bar time to move out, and to come back if something wrongly recalled it, so
        // the check is not passed by a bar that is only on its way.
        Host.Step(30);
        Assert.False(bar.Shown);
        // No scenario is opened for the row: the list stays where it was.
        Assert.Equal(0, M.ScenarioId);
        RichLeaflet.Manager.UI!.OnSkip();
        RunUntil(() => list.GameObject.ActiveSelf, "the list again");
        Assert.True(M.IsScenario);
        Assert.NotEqual(Global.BackButtonKey.RichLeaflet, Global.UI.BackButton.Current?.key);
        RunUntil(() => bar.Shown && bar.Title == "ストーリー", "the title bar back");
    }

    [Fact]
    public void A_sheet_the_home_record_names_plays_in_the_scenario_player_and_is_owed_no_more_once_read()
    {
        // A new key means a new player, whose account can be found only after LogIn. The sheet is
        // set between that and OpenRoot, since opening the root is what sends the client to the
        // scenario player.
        var key = Guid.NewGuid().ToString("N");
        GameData.ScenarioVersion = LogIn(key).veskar3_scenario_version;
        Set(key, s => s.Player["scenario_sheet_name"] = "quest_0101_prologue");
        SceneFront.Instance!.EnableKeepAcrossScenes();
        OpenRoot();
        RunUntil(() => ShellEvents.SceneLoads.Contains(VorelManager.SceneName), "the scenario player");
        Assert.Equal((ScenarioType.Epilogue, "quest_0101_prologue"), (UserManager.ScenarioType, UserManager.EpilogueName));
        var bridge = EngineObject.FindObjectOfType<VorelManager>();
        // The scene load is listed before the scene's objects need exist, so the bridge is looked
        // up again at each check until found and then kept.
        RunUntil(() => (bridge ??= EngineObject.FindObjectOfType<VorelManager>()) is { Phase: "playing" }, "the sheet playing");
        // Plays the sheet through by one move per check: dismiss a banner, else take the first
        // choice, else tap on. It ends only when the root has been loaded again and the read
        // report has been sent, as either may come first.
        RunUntil(() =>
        {
            if (ContentGet.Current is not null) ContentGet.Next();
            else if (bridge!.Engine.IsSelecting) bridge.Engine.Select(0);
            else if (!bridge.Engine.IsEndScenario) bridge.Engine.Tap();
            return ShellEvents.SceneLoads.Contains("Root") && Server.Requests.Any(r => r.Path == "/user_scenarios/read");
        }, "back to the root");
        // The transaction serves as a plain read here; the function returns the stored value and
        // changes nothing.
        Assert.Equal("", Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player["scenario_sheet_name"]?.GetValue<string>()));
    }

    /// <summary>A player who cleared the first quest, on the deck list of the second, whose prologue and epilogue are stories.</summary>
    private void ToQuestDeck()
    {
        // New for each call, so that the repeated runs of a sweep start from a player without
        // traces of the run before.
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        Set(key, s => QuestProgress.RecordClear(s, 101));
        SceneFront.Instance!.EnableKeepAcrossScenes();
        OpenRoot();
        ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
        // Asks for an enabled root as well as the state's name, as the button called next belongs
        // to a menu that must already be up.
        RunUntil(() => QuestMenu.QuestMenuManager.Instance is { Root.IsEnable: true } m && m.Parts.State.Owner?.CurrentRootStateName == "QuestMenu", "the quest-type menu");
        QuestMenu.QuestMenuManager.UI!.QuestMenu.BtnQuest();
        RunUntil(() => Quest.QuestManager.State?.Owner?.CurrentRootStateName == "AreaSelect", "the area list");
        var quest = Quest.QuestManager.State!;
        Quest.QuestManager.UI!.AreaList.Rows.Rows.First(r => r.Name == "Area1").GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => quest.Owner?.CurrentRootStateName == "QuestSelect", "the quest list");
        Quest.QuestManager.UI!.QuestList.Rows.Rows.First(r => r.Name == "Quest102").GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => quest.Owner?.CurrentRootStateName == "QuestDifficulty", "the difficulty page");
        Quest.QuestManager.UI!.QuestDifficulty.BtnSingle();
        RunUntil(() => quest.Owner?.CurrentRootStateName == "DeckSelect", "the deck list");
    }

    [Fact]
    public void Each_request_of_a_quests_story_prologue_failed_in_turn_shows_its_dialog_and_the_battle_still_follows()
    {
        string[] road = ["/scenarios/201/scenario_pages", "/user_scenarios/read"];
        // The host is passed as a function so that the sweep reads the current one each time, also
        // after NewRun has started afresh. NewRun brings the client to the point of departure,
        // Start sets off the requests, and Drive keeps the story moving until Finished holds.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
                ToQuestDeck();
            },
            Start = () => Quest.QuestManager.UI!.DeckList.BtnSolo(),
            Include = r => road.Contains(r.Path),
            Drive = () =>
            {
                if (ContentGet.Current is not null) ContentGet.Next();
                else if (Story.StoryManager.Instance is { Phase: "Page" or "Cover" } reader)
                {
                    // The cover is handled before IsLast is asked, because the index already
                    // points at the first page while the cover is still up. On the last page Close
                    // is called directly instead of tapping the page's Close item.
                    if (reader.Phase == "Cover") reader.SendEvent(Story.EventKey.Next);
                    else if (Story.StoryManager.Data!.IsLast) Story.StoryManager.Close();
                    else reader.SendEvent(Story.EventKey.Next);
                }
            },
            // A story that could not be had or reported still leads to the battle.
            Finished = () => Quest.Task.ActionEntry.Next is not null,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The reward comes with the reply to the read report, so only a failure of that
                // request has to leave no banner. With the pages request failed, the check says
                // nothing.
                if (c.Path == "/user_scenarios/read") Assert.Null(ContentGet.Current);
            },
        };
        var cases = sweep.Run();
        // Each request is failed in four ways, so the two paths give 8 cases. A smaller number
        // would mean that a request was not reached in some run.
        Assert.Equal(road.Length * 4, cases.Count);
    }

    [Fact]
    public void A_quests_story_prologue_is_read_before_the_battle_and_its_story_epilogue_after_the_win_through_the_root()
    {
        ToQuestDeck();
        Quest.QuestManager.UI!.DeckList.BtnSolo();

        // The prologue opens on its cover with the cover's music; the battle waits for the reader.
        RunUntil(() => Story.StoryManager.Instance is { Phase: "Cover" }, "the prologue's cover");
        var reader = Story.StoryManager.Instance!;
        Assert.Equal(201, Story.StoryManager.Data!.StoryId);
        Assert.Contains("bgm 1004", StorySound.Requests);
        // The battle's entry is still unset while the reader is open, which shows that the
        // hand-over waits for the story and does not merely run beside it.
        Assert.Null(Quest.Task.ActionEntry.Next);
        ReadToClose(reader);
        RunUntil(() => Quest.Task.ActionEntry.Next is not null, $"the hand-over ({reader.Phase}, tips {SceneFront.Instance!.TipsLoading.IsActive}/{SceneFront.Instance.TipsLoading.IsCompleted}, {Quest.QuestManager.State?.Owner?.CurrentRootStateName})");
        Assert.Equal("Battle", Quest.Task.ActionEntry.Next);
        Assert.Contains(Server.Requests, r => r.Path == "/user_scenarios/read" && r.Body?["scenario_id"]?.GetValue<long>() == 201);
        Assert.Equal((ScenarioType.Prologue, 201), (UserManager.ScenarioType, UserManager.PrologueId));

        // A won battle leaves through the root, whose start task shows the epilogue before the first screen.
        RunUntil(() => Platform.SceneManager.GetSceneByName("Battle") is { IsLoaded: true }, "the battle scene");
        // Ends the battle as won without playing it. Leave only names the scene to go to and sets
        // the epilogue's number, so the test loads the root itself afterwards.
        Assert.Equal("Root", BattleEngine.Task.Scene.ActionEnd.Leave(true));
        Assert.Equal(202, UserManager.EpilogueId);
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => Story.StoryManager.Instance is { Phase: "Page" } && Story.StoryManager.Data!.StoryId == 202,
            $"the epilogue ({Story.StoryManager.Instance?.Phase} {Story.StoryManager.Data?.StoryId}) " + string.Join(",", Server.Requests.TakeLast(8).Select(r => r.Path))
            + "\n" + string.Join("\n", Log.Entries.Where(e => e.Level >= LogLevel.Info).Select(e => e.ToString()).TakeLast(10)));
        Assert.NotEqual(SceneSendKey.Home, Vorel.SceneManager.Instance?.LastScene?.GetName());
        ReadToClose(Story.StoryManager.Instance!);
        RunUntil(() => Vorel.SceneManager.Instance?.LastScene?.GetName() == SceneSendKey.Home, "home after the epilogue");
        // Set back to 0 once read, so that the next pass through the root does not open the same
        // epilogue again.
        Assert.Equal(0, UserManager.EpilogueId);
        Assert.Contains(Server.Requests, r => r.Path == "/user_scenarios/read" && r.Body?["scenario_id"]?.GetValue<long>() == 202);
    }

    [Fact]
    public void Each_failure_of_the_tutorial_readers_pages_shows_its_dialog_and_the_reader_closes_without_a_page()
    {
        // Counts the calls of the closing callback. It is reset in NewRun because the sweep reuses
        // the variable, and Finished asks for exactly 1, so a callback made twice would keep the
        // run from ending.
        var closed = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
                LogIn();
                closed = 0;
            },
            Start = () => TutorialReader.ScenarioManager.Show("battle", () => closed++),
            Include = r => r.Path == "/tutorial_scenarios/battle",
            // A page read to its end by taps closes the reader; a reader without its pages closes by itself.
            Drive = () =>
            {
                if (TutorialReader.ScenarioManager.Instance is { Phase: "Show" } && TutorialReader.ScenarioManager.IsActive)
                    TutorialReader.ScenarioManager.UI!.Scenario.OnTap();
            },
            Finished = () => closed == 1 && TutorialReader.ScenarioManager.Instance is { Phase: "Standby" } && Dialogs.Current is null,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                // The data may be missing altogether or be there without pages; both count as
                // empty here.
                Assert.Empty(TutorialReader.ScenarioManager.Data?.Pages ?? []);
                Assert.NotEqual("Show", TutorialReader.ScenarioManager.Instance?.Phase);
            },
        };
        var cases = sweep.Run();
        // Distinct paths are compared, so this checks that at least one failure was tried and that
        // no other request was included, without fixing the number of cases.
        Assert.Equal(["/tutorial_scenarios/battle"], cases.Select(c => c.Path).Distinct());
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
        // The whole list is compared, so the sound effect has to come before the music and nothing
        // else may have been asked for by the first page.
        Assert.Equal(["se 91", "bgm 1003"], StorySound.Requests);
        Assert.True(page.IsTyping);

        page.OnTap();
        Assert.False(page.IsTyping);
        Assert.Equal(0, page.index);
        page.OnTap();
        Assert.Equal(1, page.index);
        // Starting at index 1, two presses end at 0 and not at -1: the first page is the lower
        // limit.
        page.OnTapBuckButton();
        page.OnTapBuckButton();
        Assert.Equal(0, page.index);
        // The limit of 6 only stops the loop from running on if the reader will not close; the
        // assertion after it is what decides. A page can need two taps, one to complete its text
        // and one to move on.
        for (var taps = 0; taps < 6 && TutorialReader.ScenarioManager.IsActive; taps++)
        {
            page.OnTap();
            Host.Step();
        }
        Assert.False(TutorialReader.ScenarioManager.IsActive);
        Assert.Equal("stop-bgm", StorySound.Requests[^1]);
        // The reader turns inactive first; the callback and the Standby phase follow over later
        // steps and are therefore awaited.
        RunUntil(() => closed == 1 && TutorialReader.ScenarioManager.Instance!.Phase == "Standby", "the reader at rest");
        Assert.Contains(Server.Requests, r => r.Path == "/tutorial_scenarios/battle");
        Assert.False(TutorialReader.ScenarioManager.UI!.GameObject.ActiveSelf);

        // Opened again while its scene is still loaded, the canvas shows again.
        TutorialReader.ScenarioManager.Show("battle", () => closed++);
        RunUntil(() => TutorialReader.ScenarioManager.Instance is { Phase: "Show" }, "the reader again");
        Assert.True(TutorialReader.ScenarioManager.UI!.GameObject.ActiveInHierarchy);
        Assert.Equal(0, page.index);
        // Back at rest, the second caller is told once; the first is not told again.
        for (var taps = 0; taps < 8 && TutorialReader.ScenarioManager.IsActive; taps++)
        {
            page.OnTap();
            Host.Step();
        }
        RunUntil(() => TutorialReader.ScenarioManager.Instance!.Phase == "Standby", "the reader at rest again");
        // A few steps more, so that a surplus callback would have time to arrive. One call for
        // each opening gives 2; a repeated first caller would make it 3.
        Host.Step(3);
        Assert.Equal(2, closed);
    }

    /// <summary>
    /// Callbacks belong to the request they came with, not to the reader. Three openings of the
    /// same story are lined up, and a shared list records who was told and in which order.
    /// </summary>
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
            // Waits until the page has been left; otherwise the next round could take the story
            // still open for the following one and skip it twice.
            RunUntil(() => reader.Phase != "Page", $"story {story + 1} closing");
        }
        RunUntil(() => reader.IsIdle && calls.Contains("finish 2"), "the reader at rest");
        // Three stories leave only four entries, because the link's opening has no callbacks. For
        // each caller, close comes before finish, and the first caller is done before the second
        // begins.
        Assert.Equal(["close 1", "finish 1", "close 2", "finish 2"], calls);
    }

    [Fact]
    public void Each_request_of_the_story_road_failed_in_turn_shows_its_dialog_and_the_screen_never_hangs()
    {
        string[] road = ["/user_scenarios/data", "/scenarios/102/scenario_pages", "/user_scenarios/read"];
        // Remembers how far the walk has come: 1 part tapped, 2 chapter tapped, 3 scenario tapped,
        // 4 story closed. Drive runs again and again while a list is up, and without the counter
        // it would tap the same row repeatedly.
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
                // Drive may run before the memory screen exists or after it has gone, so both the
                // state machine and its UI are tested before use.
                if (Memory.MemoryManager.State is not { } m || ui is null) return;
                if (m.IsPart && step == 0) { step = 1; Tap(ui.Part.Items, "Part1"); }
                else if (m.IsChapter && step == 1) { step = 2; Tap(ui.Chapter.Items, "Chapter1"); }
                else if (m.IsScenario && step == 2) { step = 3; Tap(ui.Scenario.Items, "Scenario102"); }
                else if (step == 3 && Story.StoryManager.Instance is { Phase: "Page" }) { step = 4; Story.StoryManager.Close(); }
            },
            // The road ends back on the list after the reader, on the list when the story could not be had, or home.
            Finished = () => (step >= 3 && Story.StoryManager.Instance is { IsIdle: true } && Memory.MemoryManager.State is { IsScenario: true })
                || ShellEvents.SentEvents.Contains(SceneSendKey.Home),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // An error reply must not be kept as the screen's data. The null checks also let
                // the case pass in which no data was stored at all.
                Assert.Null(Memory.MemoryManager.Data?.scenarioData?.error_type);
                if (c.Path == "/user_scenarios/read") Assert.Null(ContentGet.Current);
            },
        };
        var cases = sweep.Run();
        // Three requests failed in four ways each give 12 cases, so a walk that ended early and
        // missed the read report would show up here.
        Assert.Equal(road.Length * 4, cases.Count);
    }
}
