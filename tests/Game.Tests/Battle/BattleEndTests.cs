/*
 * Tests what happens when a battle is over: which scene ActionEnd.Leave picks, what becomes of the
 * epilogue and tutorial step, and what a finished battle leaves behind. Some tests only set the
 * static GameData and UserManager fields and call ActionEnd directly. Others load a recorded
 * session, start a BattleRunner and loop over BeforeFrame and Host.Step until a condition or a
 * frame limit is met. Those tests call BattleManager.End last, because the running battle is held
 * statically.
 */
using BattleEngine;
using BattleEngine.Task.Scene;
using Game.Tests.Shell;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>The way out of a battle: the scene after it, the pending epilogue, and the saved speed-up.</summary>
public sealed class BattleEndTests : ShellTest
{
    public static TheoryData<bool, bool, string?, string, ScenarioType> Exits() => new()
    {
        // tutee, won, epilogue → scene, scenario type after
        { false, true, "ep_0101", VorelManager.SceneName, ScenarioType.Epilogue },
        { false, true, null, ActionEnd.RootScene, ScenarioType.Epilogue },
        { false, false, "ep_0101", ActionEnd.RootScene, ScenarioType.None },
        { true, false, null, ActionEnd.TutorialScene, ScenarioType.None },
        { true, true, null, ActionEnd.TutorialScene, ScenarioType.Epilogue },
        { true, true, "ep_0001", VorelManager.SceneName, ScenarioType.Epilogue },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void The_scene_after_a_battle_follows_the_outcome_the_tutorial_and_the_epilogue(bool tutee, bool won, string? epilogue, string scene, ScenarioType type)
    {
        GameData.IsTutee = tutee;
        // Prologue is the result of no row, so a call that left the type alone would fail in all
        // of them.
        UserManager.ScenarioType = ScenarioType.Prologue;
        UserManager.EpilogueName = epilogue;
        Assert.Equal(scene, ActionEnd.Leave(won));
        Assert.Equal(type, UserManager.ScenarioType);
        // A lost battle drops the pending epilogue: "ep_0101" is null afterwards, so it can't play
        // after a later battle.
        if (!won) Assert.Null(UserManager.EpilogueName);
    }

    [Fact]
    public void The_epilogues_end_opens_the_quest_chooser_once_and_declines_without_a_front_layer()
    {
        UserManager.EpilogueName = "ep_0101";
        // Leaving as a winner with an epilogue pending is what prepares the handler that
        // EpilogueEnd uses.
        ActionEnd.Leave(true);
        // No front layer: the scenario player takes its own way out, and the handler is gone.
        Assert.False(ActionEnd.EpilogueEnd());

        var front = new Platform.GameObject("Forefront").AddComponent<SceneFront>();
        // With an empty area list there is nothing to choose from, so the call declines; one area
        // is enough to open the chooser.
        front.QuestSelectPop.SetCacheData([]);
        Assert.False(ActionEnd.EpilogueEnd());
        front.QuestSelectPop.SetCacheData([new global::Model.UserAreaTree()]);
        Assert.True(ActionEnd.EpilogueEnd());
        Assert.True(front.QuestSelectPop.IsEnabled);
    }

    [Fact]
    public void The_defeat_fixture_is_lost_by_a_party_that_never_guards()
    {
        var (_, session) = BattleFixtures.Load(Host.Engine.Content, "quest_defeat");
        // An empty script with auto off gives the party no input at all, so the enemies alone
        // decide the outcome.
        var runner = new BattleRunner(new BattleScript([], auto: false));
        runner.Start(session, 1);
        // The limit is 7200 steps, two minutes of play at 60 steps a second. If it is reached, the
        // IsEnded check below fails instead of the loop running on.
        for (var frame = 0; !runner.IsEnded && frame < 60 * 120; frame++)
        {
            runner.BeforeFrame();
            Host.Step();
        }
        Assert.True(runner.IsEnded);
        Assert.Equal(BattleState.Lose, BattleManager.Data.Scene.BattleState);
        Assert.True(BattleManager.Data.Players.IsAllDown);
        BattleManager.End();
    }

    [Fact]
    public void A_finished_battle_saves_its_speed_up_takes_its_objects_down_and_loads_the_next_scene()
    {
        var (_, session) = BattleFixtures.Load(Host.Engine.Content, "quest101");
        // The script's only input is a retire, which ends the fight without having to win or lose
        // it.
        var runner = new BattleRunner(new BattleScript([new ScriptedInput(3, ScriptedInputKind.Retire)]));
        runner.Start(session, 1);
        for (var frame = 0; !runner.IsEnded && frame < 60 * 60; frame++)
        {
            // The player's speed-up during the fight.
            if (BattleManager.Data.Scene.IsFight) runner.SceneState!.IsSpeedUp = true;
            runner.BeforeFrame();
            Host.Step();
        }
        Assert.True(runner.IsEnded);
        Assert.Equal(BattleState.Retire, BattleManager.Data.Scene.BattleState);
        Assert.True(GameData.KeepSpeedUp);
        // The takedown and the scene load are not checked in the frame the runner ends; a few more
        // steps are given for them to happen.
        Host.Step(5);
        Assert.Null(Platform.GameObject.Find(ActionEnd.BattleSceneObject));
        Assert.Equal(ActionEnd.RootScene, ShellEvents.SceneLoads[^1]);
        BattleManager.End();
    }

    [Fact]
    public void A_result_closed_by_a_tutee_goes_to_the_tutorial_or_home_while_its_scene_is_not_built()
    {
        GameData.IsTutee = true;
        Assert.Equal(ActionEnd.TutorialScene, ActionEnd.Leave(false));
        BattleEngine.UI.ResultHandOver.Close(BattleEngine.UI.ResultChoice.Home, null);
        // The expected scene depends on the content: if the tutorial scene's file exists it must
        // be loaded, otherwise the root scene takes its place.
        var built = Host.Engine.Content.Exists($"scenes/{ActionEnd.TutorialScene}.json");
        Assert.Equal(built ? ActionEnd.TutorialScene : ActionEnd.RootScene, ShellEvents.SceneLoads[^1]);
    }

    [Theory]
    // The guided quest's battle is the tutorial's battle: its result passes the battle step to the home leaflet, as
    // the result of a battle fought at that step (a device saved there) does.
    [InlineData(Tutorial.Tutee.QuestSelect, Tutorial.Tutee.HomeSlide)]
    [InlineData(Tutorial.Tutee.BattleTutee, Tutorial.Tutee.HomeSlide)]
    public void A_tutee_s_battle_result_moves_the_tutorial_to_the_home_leaflet_and_leaves_for_it(Tutorial.Tutee before, Tutorial.Tutee after)
    {
        var (_, session) = BattleFixtures.Load(Host.Engine.Content, "quest101");
        // The battle is started but not stepped. The win is handed in directly below, so only the
        // handling of the result is under test.
        new BattleRunner(new BattleScript([])).Start(session, 1);
        GameData.IsTutee = true;
        // The step is set after the start and just before the result, so the change seen
        // afterwards comes from SetResponseData.
        GameData.TuteeStep = before;
        BattleEngine.Task.Result.ResultActionTask.SetResponseData(BattleEngine.Task.Result.ActionApi.ResultType.Win, new global::Model.BattleResult());
        Assert.Equal(after, GameData.TuteeStep);
        Assert.Equal(ActionEnd.TutorialScene, ActionEnd.Leave(true));
        BattleManager.End();
    }

    [Fact]
    public void A_battle_takes_down_the_loading_indicator_it_was_brought_in_under()
    {
        var front = new Platform.GameObject("Forefront").AddComponent<SceneFront>();
        SceneFront.TryShowLoading(true, true);
        // Checked before the battle starts, so that the inactive indicator at the end shows it was
        // taken down and not that it was missing all along.
        Assert.True(front.Loading.IsActive);
        var (_, session) = BattleFixtures.Load(Host.Engine.Content, "quest101");
        var runner = new BattleRunner(new BattleScript([]));
        runner.Start(session, 1);
        // The loop stops as soon as the fight is on; by then the indicator must be gone.
        for (var frame = 0; !BattleManager.Data.Scene.IsFight && frame < 60 * 60; frame++)
        {
            runner.BeforeFrame();
            Host.Step();
        }
        Assert.True(BattleManager.Data.Scene.IsFight);
        Assert.False(front.Loading.IsActive);
        BattleManager.End();
    }
}
