using System.Collections;
using Vorel;

namespace TutorialReader.Task;

/// <summary>Base of the tutorial reader's action tasks.</summary>
public abstract class CustomActionTask : ScreenTask<ScenarioManager>;

/// <summary>Idle: views off, the reading forgotten; the overlay parks, which tells the caller once a reading is over.</summary>
public sealed class ActionStandby : OverlayStandby<ScenarioManager>
{
    // Set once a reading was taken up, so the caller hears of its end when the reader is back here.
    private bool _isOpened;

    protected override void Hide()
    {
        Manager.SetActive(false);
        Manager.UICanvas.Scenario.SetActive(false);
        Manager.Parts.Data.Clear();
        Manager.Parts.Asset.Clear();
        if (!_isOpened) return;
        _isOpened = false;
        Manager.MoveToNextTutee();
    }

    protected override void Shown() => _isOpened = true;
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
        view.Setup(Manager.Parts.Data, Manager.Parts.Asset);
        StorySound.PlayBGM(Manager.Parts.Data.ScenarioKey == "battle" ? StorySound.BgmMission : StorySound.BgmMyPage);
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

/// <summary>True once the reader was closed while it is neither idle nor closing.</summary>
public sealed class ConditionActive : OverlayClosed<ScenarioManager>
{
    protected override string DefaultLabel => "Active？";
}
