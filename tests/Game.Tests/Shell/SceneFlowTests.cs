using Game.Tests.Support;
using Platform;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace Game.Tests.Shell;

public class SceneSendKeyTests
{
    // Every key with its stored value: saved parameters hold these numbers.
    public static TheoryData<SceneSendKey, int> Keys => new()
    {
        { SceneSendKey.None, 0 }, { SceneSendKey.Home, 1 }, { SceneSendKey.Departure, 2 }, { SceneSendKey.Mission, 3 },
        { SceneSendKey.Quest, 4 }, { SceneSendKey.Help, 5 }, { SceneSendKey.Chat, 6 }, { SceneSendKey.Gacha, 7 },
        { SceneSendKey.Formation, 8 }, { SceneSendKey.Supply, 9 }, { SceneSendKey.Reinforce, 10 }, { SceneSendKey.Remodel, 11 },
        { SceneSendKey.Repair, 12 }, { SceneSendKey.Gift, 13 }, { SceneSendKey.Information, 14 }, { SceneSendKey.ReturnFormation, 15 },
        { SceneSendKey.Follow, 16 }, { SceneSendKey.GamePlan, 17 }, { SceneSendKey.Armory, 18 }, { SceneSendKey.Collection, 19 },
        { SceneSendKey.JobList, 21 }, { SceneSendKey.SupporterList, 22 }, { SceneSendKey.ItemList, 23 }, { SceneSendKey.ViralCampaign, 24 },
        { SceneSendKey.Option, 25 }, { SceneSendKey.Tutorial, 26 }, { SceneSendKey.EventQuest, 27 }, { SceneSendKey.MultiQuest, 28 },
        { SceneSendKey.MiniMission, 29 }, { SceneSendKey.Shop, 30 }, { SceneSendKey.Guild, 31 }, { SceneSendKey.AreaBattle, 32 },
        { SceneSendKey.FormationMenu, 33 }, { SceneSendKey.Item, 34 }, { SceneSendKey.Party, 35 }, { SceneSendKey.Redirect, 36 },
        { SceneSendKey.InviteSerial, 37 }, { SceneSendKey.Memory, 38 }, { SceneSendKey.LoginBonus, 39 }, { SceneSendKey.Note, 40 },
        { SceneSendKey.Materia, 41 }, { SceneSendKey.EventVenue, 42 }, { SceneSendKey.Vote, 43 }, { SceneSendKey.Blacksmith, 44 },
        { SceneSendKey.Present, 45 }, { SceneSendKey.Tribute, 46 }, { SceneSendKey.Reward, 47 }, { SceneSendKey.Factory, 48 },
        { SceneSendKey.GameMenu, 49 }, { SceneSendKey.Radaduzo, 50 }, { SceneSendKey.Creation, 51 }, { SceneSendKey.Secretary, 52 },
        { SceneSendKey.Tower, 53 }, { SceneSendKey.Potential, 54 }, { SceneSendKey.Smithy, 55 }, { SceneSendKey.QuestMenu, 56 },
        { SceneSendKey.WeaponBook, 57 }, { SceneSendKey.WeaponHouse, 58 }, { SceneSendKey.MarriageRegistration, 59 }, { SceneSendKey.Marriage, 60 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_keeps_its_stored_value(SceneSendKey key, int value) => Assert.Equal(value, (int)key);

    // A new screen's key comes after every stored one, so it needs no row here; the stored numbers never move.
    [Fact]
    public void Every_key_past_the_table_comes_after_the_stored_ones_and_20_is_unused()
    {
        var stored = Keys.Select(row => (SceneSendKey)row[0]).ToHashSet();
        var highest = Keys.Max(row => (int)row[1]);
        Assert.All(Enum.GetValues<SceneSendKey>().Where(k => !stored.Contains(k)),
            k => Assert.True((int)k > highest, $"{k} = {(int)k} is not a stored key and not past them ({highest})"));
        Assert.False(Enum.IsDefined((SceneSendKey)20));
    }

    [Fact]
    public void A_screen_added_to_the_map_with_its_scene_file_gets_its_state_and_transition_and_nothing_else_does()
    {
        var text = ContentLoader.FromRepository().ReadText("graphs/Root.json");
        // A trial screen: only its scene file is new; Mission's line is already in the map.
        var root = RootGraph.Compose(text, path => path is "scenes/Home.json" or "scenes/Mission.json");
        var states = root["states"]!.AsArray().Select(s => s!["name"]!.GetValue<string>()).ToList();
        Assert.Equal(["Start", "Home", "Mission"], states);
        var mission = root["anyState"]!.AsArray().Single(t => t!["to"]!.GetValue<string>() == "Mission")!;
        Assert.Equal("Mission", mission["condition"]!["sendKey"]!.GetValue<string>());
        // A screen without hooks of its own runs the common screen task on its scene.
        var task = root["states"]![2]!["actions"]![0]!;
        Assert.Equal((nameof(ScreenSceneAction), "Mission"), (task["type"]!.GetValue<string>(), task["scene"]!.GetValue<string>()));
        Assert.Equal(2, root["anyState"]!.AsArray().Count);
    }

    [Fact]
    public void Each_screen_task_of_the_code_is_in_the_table_under_the_key_whose_scene_it_shows()
    {
        var listed = new HashSet<Type>();
        foreach (var (key, scene) in SceneSendKeys.All)
        {
            if (ScreenActions.TypeFor(key) is not { } type) continue;
            Assert.True(listed.Add(type), $"{type} is listed under two keys");
            Assert.Equal(scene, ((ScreenSceneAction)Activator.CreateInstance(type)!).Scene);
        }
        // A screen task of its own left out of the table would never run: its key's state would run the common one.
        var tasks = typeof(GameBoot).Assembly.GetTypes().Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(ScreenSceneAction)));
        Assert.Equal(tasks.Select(t => t.FullName).Order(), listed.Select(t => t.FullName).Order());
    }
}

/// <summary>Only home and the smithy take the loading indicator down once their switch has started.</summary>
public class ScreenActionLoadingTests : ShellTest
{
    [Fact]
    public void Only_the_home_and_smithy_tasks_hide_the_indicator_after_the_switch()
    {
        var front = new GameObject("Forefront").AddComponent<SceneFront>();
        var hook = typeof(ScreenSceneAction).GetMethod("OnSwitchStarted", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var hiding = new List<SceneSendKey>();
        foreach (var (key, _) in SceneSendKeys.All)
        {
            var task = (ScreenSceneAction)Activator.CreateInstance(ScreenActions.TypeFor(key) ?? typeof(ScreenSceneAction))!;
            front.Loading.Show(true, true);
            hook.Invoke(task, null);
            if (!front.Loading.IsActive) hiding.Add(key);
        }
        Assert.Equal([SceneSendKey.Home, SceneSendKey.Smithy], hiding.Order());
    }
}

/// <summary>
/// Every key whose screen exists reaches it through the real root graph, the screens that load from the server
/// included: the built-in server's routes answer in process for a logged-in player of the test's own.
/// </summary>
public class SceneSendKeyBehaviourTests : ShellTest
{
    public static TheoryData<SceneSendKey> ScreensWithScenes()
    {
        var data = new TheoryData<SceneSendKey>();
        var content = ContentLoader.FromRepository();
        foreach (var (key, scene) in SceneSendKeys.All)
            if (content.Exists($"scenes/{scene}.json")) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensWithScenes))]
    public void Sending_the_key_of_a_screen_whose_scene_exists_loads_and_shows_that_scene(SceneSendKey key)
    {
        using var server = new FakeServer(Host);
        server.EnterAsPlayer();
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => ScreenSceneAction.FindRoot("Home") is { IsReady: true }, "the home screen");
        Host.Step(2);
        // The present event opens only with the event its link names, as home's banner gives it.
        if (key == SceneSendKey.Tribute) SceneParameter.data.tribute.eventId = 1;
        // The reward screen likewise opens the lists of the event its link names.
        if (key == SceneSendKey.Reward) SceneParameter.data.reward.eventId = 1;
        // And the event venue shows the venue of the event its link names.
        if (key == SceneSendKey.EventVenue) SceneParameter.data.eventVenue.eventId = 7;
        Assert.True(SceneManager.TrySendEvent(key));
        var scene = key.SceneName()!;
        // A stopover screen shows for a moment after the root has moved on: its state is seen first, then the screen.
        var entered = false;
        RunUntil(() => (entered |= SceneManager.Instance!.Owner!.CurrentRootStateName == scene)
            && SceneManager.Instance.LastScene?.GetName() == key && Platform.SceneManager.GetSceneByName(scene) is { IsLoaded: true },
            $"the {scene} screen");
        // Nothing on the way failed: a fault of the screen's own or of its replies would have been logged.
        Assert.Empty(Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Level + " " + e.Message));
    }

    [Fact]
    public void A_key_whose_screen_is_not_built_yet_leaves_the_screen_shown()
    {
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => ScreenSceneAction.FindRoot("Home") is { IsReady: true }, "the home screen");
        Host.Step(2);
        // Whichever keys still lack their scene file (none once every screen is built) change nothing.
        var unbuilt = SceneSendKeys.All.Select(kv => kv.Key).Where(k => !k.IsBuilt()).ToList();
        foreach (var key in unbuilt) SceneManager.TrySendEvent(key);
        // A key the map has no line for changes nothing either; each says why, so a wait for its screen fails with it.
        var undefined = (SceneSendKey)999;
        Assert.Null(undefined.SceneName());
        SceneManager.TrySendEvent(undefined);
        Host.Step(5);
        Assert.Equal(SceneSendKey.Home, SceneManager.Instance!.LastScene!.GetName());
        Assert.Equal("Home", SceneManager.Instance.Owner!.CurrentRootStateName);
        foreach (var key in unbuilt)
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message == ShellEvents.Unanswered(key));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("add [SceneSendKey.999]", StringComparison.Ordinal));
    }
}

public class SceneManagerTests : ShellTest
{
    private SceneManager LoadRoot()
    {
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => ScreenSceneAction.FindRoot("Home") is { IsReady: true }, "the home screen");
        Host.Step(2);
        return SceneManager.Instance!;
    }

    [Fact]
    public void The_root_graph_starts_at_home_and_a_key_changes_the_screen_and_unloads_the_old_one()
    {
        var manager = LoadRoot();
        var home = ScreenSceneAction.FindRoot("Home")!;
        Assert.Same(home, manager.LastScene);
        var keys = new List<SceneSendKey>();
        var once = new List<SceneSendKey>();
        manager.AddChangeSceneEvent(keys.Add);
        manager.AddChangeSceneOnceEvent(once.Add);

        Assert.True(SceneManager.TrySendEvent(SceneSendKey.Option));
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Option, "the option screen");
        Assert.Same(home, manager.PreviousScene);
        Assert.Contains("Home", SceneManager.UnloadScenes);

        SceneManager.TrySendEvent(SceneSendKey.Home);
        RunUntil(() => manager.LastScene?.GetName() == SceneSendKey.Home, "home again");
        Host.Step(3);
        // The home scene was loaded afresh; the option scene, left now, is marked for the next change.
        Assert.NotNull(Platform.SceneManager.GetSceneByName("Home"));
        Assert.Equal([SceneSendKey.Option, SceneSendKey.Home], keys);
        Assert.Equal([SceneSendKey.Option], once);
    }

    [Fact]
    public void A_change_to_the_screen_shown_keeps_its_scene_and_switches_nothing()
    {
        var manager = LoadRoot();
        var home = ScreenSceneAction.FindRoot("Home")!;
        var scene = Platform.SceneManager.GetSceneByName("Home");
        SceneManager.TrySendEvent(SceneSendKey.Home);
        Host.Step(5);
        Assert.Same(home, manager.LastScene);
        Assert.Same(scene, Platform.SceneManager.GetSceneByName("Home"));
        Assert.Null(manager.PreviousScene);
    }

    [Fact]
    public void None_closes_overlays_and_changes_no_screen()
    {
        var manager = LoadRoot();
        var keys = new List<SceneSendKey>();
        manager.AddChangeSceneEvent(keys.Add);
        manager.SendEvent(SceneSendKey.None);
        Host.Step(3);
        Assert.Empty(keys);
        Assert.Equal(SceneSendKey.Home, manager.LastScene!.GetName());
    }

    [Fact]
    public void Without_a_root_scene_nothing_is_sent_and_listeners_are_not_called()
    {
        Assert.False(SceneManager.TrySendEvent(SceneSendKey.Home));
        SceneManager.ExecuteChangeSceneEvent(SceneSendKey.Home);
        Assert.True(Log.Contains(LogLevel.Error, "scene manager instance not found."));
    }

    [Fact]
    public void The_unload_set_keeps_one_entry_per_name_and_empties_when_taken()
    {
        SceneManager.SetUnloadScene("A");
        SceneManager.SetUnloadScene("B");
        SceneManager.SetUnloadScene("A");
        SceneManager.CancelUnloadScene("Missing");
        Assert.Equal(["A", "B"], SceneManager.TakeOutList());
        Assert.Empty(SceneManager.TakeOutList());
    }

    [Fact]
    public void The_wake_up_key_is_sent_once_and_reset()
    {
        SceneParameter.data.wakeup.SetWakeAreaBattleScene();
        var sent = new List<SceneSendKey>();
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => SceneManager.Instance is not null, "the root");
        SceneManager.Instance!.AddChangeSceneEvent(sent.Add);
        // The graph's first state starts once the root's own loads are in, some frames on (more on a loaded machine).
        SceneStartAction? Start() => SceneManager.Instance?.Owner?.Instance?.States[0].Actions.OfType<SceneStartAction>().SingleOrDefault();
        RunUntil(() => Start() is { Sent: not SceneSendKey.None }, "the start action's key");
        Assert.Equal(SceneSendKey.AreaBattle, Start()!.Sent);
        Assert.Equal(SceneSendKey.None, SceneParameter.data.wakeup.Scene);
    }

    [Fact]
    public void With_no_screen_to_return_to_the_start_task_sends_nothing_and_ends_and_home_follows()
    {
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => SceneManager.Instance is not null, "the root");
        var owner = SceneManager.Instance!.Owner!;
        var start = owner.Instance!.States[0].Actions.OfType<SceneStartAction>().Single();
        RunUntil(() => owner.CurrentRootStateName == "Home", "home after the start state");
        Assert.Equal((SceneSendKey.None, true), (start.Sent, start.TaskEnd));
    }

    [Fact]
    public void A_tutorial_player_at_the_quest_choice_is_sent_to_the_quest_screen()
    {
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.QuestSelect;
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => SceneManager.Instance is not null, "the root");
        // The start action runs once the root's own loads are in, some frames on (more on a loaded machine).
        SceneStartAction? Start() => SceneManager.Instance?.Owner?.Instance?.States[0].Actions.OfType<SceneStartAction>().SingleOrDefault();
        RunUntil(() => Start() is { Sent: not SceneSendKey.None }, "the start action's key");
        Assert.Equal(SceneSendKey.Quest, Start()!.Sent);
        Assert.True(GameData.NewArea);
    }
}
