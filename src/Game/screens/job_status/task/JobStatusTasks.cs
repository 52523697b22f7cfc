using Vorel;

namespace JobStatus.Task;

/// <summary>Base of the job detail's action tasks.</summary>
public abstract class CustomActionTask : ScreenTask<StatusManager>;

/// <summary>Everything hidden, the job and the pictures let go, the scene marked to go; ends when the popup is opened.</summary>
public sealed class ActionStandby : OverlayStandby<StatusManager>
{
    protected override void Hide() => Manager.Standby();
}

/// <summary>Loads and fills the popup and plays its opening; ends when the opening is done.</summary>
public sealed class ActionSetup : CustomActionTask
{
    protected override string DefaultLabel => "LoadSetup";

    protected override void OnExecute()
    {
        if (Manager.Job is not { } job)
        {
            // Closed and opened again while it stood by: nothing to show, so it closes again.
            StatusManager.Close();
            EndAction(false);
            return;
        }
        Run(Manager.Canvas.OpenRoutine(Manager.UserJob, job));
    }
}

/// <summary>The popup is open; waits for its close.</summary>
public sealed class ActionShow : CustomActionTask
{
    protected override string DefaultLabel => "Show";
}

/// <summary>Plays the closing; ends when it is done.</summary>
public sealed class ActionClose : CustomActionTask
{
    protected override string DefaultLabel => "Close";

    protected override void OnExecute() => Run(Manager.Canvas.CloseRoutine());
}

public sealed class ConditionActive : OverlayClosed<StatusManager>;
