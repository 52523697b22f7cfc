using System.Collections;
using Platform.Graphs;
using Vorel;

namespace TutorialReader.Task;

/// <summary>Base of the tutorial reader's action tasks.</summary>
public abstract class CustomActionTask : ScreenTask<ScenarioManager>;

/// <summary>Idle: views off, the scene marked to go at the next screen change; the caller is told once a reading is over.</summary>
public sealed class ActionStandby : CustomActionTask
{
    private bool _isOpened;

    protected override string DefaultLabel => "Standby";

    protected override void OnExecute()
    {
        Manager.SetActive(false);
        Manager.UICanvas.Scenario.SetActive(false);
        ScenarioManager.Data!.Clear();
        ScenarioManager.Asset!.Clear();
        Vorel.SceneManager.SetUnloadScene(ScenarioManager.SceneName);
        if (_isOpened)
        {
            Manager.MoveToNextTutee();
            _isOpened = false;
        }
        Run(UntilActive());
    }

    private IEnumerator UntilActive()
    {
        while (!ScenarioManager.IsActive) yield return null;
        Vorel.SceneManager.CancelUnloadScene(ScenarioManager.SceneName);
        _isOpened = true;
    }
}

public sealed class ActionSetup : CustomActionTask
{
    protected override string DefaultLabel => "LoadSetup";

    protected override void OnExecute()
    {
        Manager.SetActive(true);
        // A second opening while the scene is still loaded shows the canvas again.
        Manager.UICanvas.SetActive(true);
        Run(Setup());
    }

    private IEnumerator Setup()
    {
        yield return Manager.LoadSetup();
        // The task ends in the frame after the loads.
        yield return null;
    }
}

/// <summary>The pages: the view set up on page 0 with the key's music; the graph waits here for the close.</summary>
public sealed class ActionScenario : CustomActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        var view = Manager.UICanvas.Scenario;
        view.SetActive(true);
        view.Setup(ScenarioManager.Data!, ScenarioManager.Asset!);
        StorySound.PlayBGM(ScenarioManager.Data!.ScenarioKey == "battle" ? StorySound.BgmMission : StorySound.BgmMyPage);
    }
}

public sealed class ActionClose : CustomActionTask
{
    protected override string DefaultLabel => "Close";

    protected override void OnExecute()
    {
        Manager.UICanvas.SetActive(false);
        Manager.UICanvas.Scenario.SetActive(false);
    }
}

/// <summary>True once the reader was closed while it is not idle.</summary>
public sealed class ConditionActive : ConditionTask
{
    protected override string DefaultLabel => "Active？";

    protected override bool OnCheck() => Owner.CurrentRootStateName is not ("Standby" or "") && !ScenarioManager.IsActive;
}
