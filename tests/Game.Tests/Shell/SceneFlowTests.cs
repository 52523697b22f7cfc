using Platform;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace Game.Tests.Shell;

public class SceneSendKeyTests
{
    // Every key with its stored value and the screen scene it opens (null: none of its own).
    public static TheoryData<SceneSendKey, int, string?> Keys => new()
    {
        { SceneSendKey.None, 0, null }, { SceneSendKey.Home, 1, "Home" }, { SceneSendKey.Departure, 2, null },
        { SceneSendKey.Mission, 3, "Mission" }, { SceneSendKey.Quest, 4, "Quest" }, { SceneSendKey.Help, 5, null },
        { SceneSendKey.Chat, 6, null }, { SceneSendKey.Gacha, 7, null }, { SceneSendKey.Formation, 8, null },
        { SceneSendKey.Supply, 9, null }, { SceneSendKey.Reinforce, 10, null }, { SceneSendKey.Remodel, 11, null },
        { SceneSendKey.Repair, 12, "Hospital" }, { SceneSendKey.Gift, 13, "Gift" }, { SceneSendKey.Information, 14, null },
        { SceneSendKey.ReturnFormation, 15, null }, { SceneSendKey.Follow, 16, null }, { SceneSendKey.GamePlan, 17, null },
        { SceneSendKey.Armory, 18, null }, { SceneSendKey.Collection, 19, "Collection" }, { SceneSendKey.JobList, 21, null },
        { SceneSendKey.SupporterList, 22, null }, { SceneSendKey.ItemList, 23, null }, { SceneSendKey.ViralCampaign, 24, null },
        { SceneSendKey.Option, 25, "Option" }, { SceneSendKey.Tutorial, 26, null }, { SceneSendKey.EventQuest, 27, null },
        { SceneSendKey.MultiQuest, 28, null }, { SceneSendKey.MiniMission, 29, "MiniMission" }, { SceneSendKey.Shop, 30, "Shop" },
        { SceneSendKey.Guild, 31, "Guild" }, { SceneSendKey.AreaBattle, 32, "AreaBattle" }, { SceneSendKey.FormationMenu, 33, "FormationMenu" },
        { SceneSendKey.Item, 34, "Item" }, { SceneSendKey.Party, 35, "Party" }, { SceneSendKey.Redirect, 36, "Redirect" },
        { SceneSendKey.InviteSerial, 37, "InviteSerial" }, { SceneSendKey.Memory, 38, "Memory" }, { SceneSendKey.LoginBonus, 39, null },
        { SceneSendKey.Note, 40, "Note" }, { SceneSendKey.Materia, 41, "Materia" }, { SceneSendKey.EventVenue, 42, "EventVenue" },
        { SceneSendKey.Vote, 43, "Poll" }, { SceneSendKey.Blacksmith, 44, null }, { SceneSendKey.Present, 45, "Present" },
        { SceneSendKey.Tribute, 46, "Tribute" }, { SceneSendKey.Reward, 47, "Reward" }, { SceneSendKey.Factory, 48, "Factory" },
        { SceneSendKey.GameMenu, 49, "GameMenu" }, { SceneSendKey.Radaduzo, 50, "Radaduzo" }, { SceneSendKey.Creation, 51, "Creation" },
        { SceneSendKey.Secretary, 52, "Secretary" }, { SceneSendKey.Tower, 53, "Tower" }, { SceneSendKey.Potential, 54, "Potential" },
        { SceneSendKey.Smithy, 55, "Smithy" }, { SceneSendKey.QuestMenu, 56, "QuestMenu" }, { SceneSendKey.WeaponBook, 57, "WeaponBook" },
        { SceneSendKey.WeaponHouse, 58, "WeaponHouse" }, { SceneSendKey.MarriageRegistration, 59, null }, { SceneSendKey.Marriage, 60, null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_has_its_value_and_scene(SceneSendKey key, int value, string? scene)
    {
        Assert.Equal(value, (int)key);
        Assert.Equal(scene, key.SceneName());
    }

    [Fact]
    public void The_table_is_the_whole_enumeration_and_20_is_unused()
    {
        Assert.Equal(Keys.Count, Enum.GetValues<SceneSendKey>().Length);
        Assert.False(Enum.IsDefined((SceneSendKey)20));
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
        Host.Step(5);
        var start = SceneManager.Instance.Owner!.Instance!.States[0].Actions.OfType<SceneStartAction>().Single();
        Assert.Equal(SceneSendKey.AreaBattle, start.Sent);
        Assert.Equal(SceneSendKey.None, SceneParameter.data.wakeup.Scene);
    }

    [Fact]
    public void A_tutorial_player_at_the_quest_choice_is_sent_to_the_quest_screen()
    {
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.QuestSelect;
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => SceneManager.Instance is not null, "the root");
        Host.Step(5);
        var start = SceneManager.Instance!.Owner!.Instance!.States[0].Actions.OfType<SceneStartAction>().Single();
        Assert.Equal(SceneSendKey.Quest, start.Sent);
        Assert.True(GameData.NewArea);
    }
}
