using System.Collections;
using Vorel;

namespace Trial.Popup.Task;

/// <summary>Idle: hidden, the last opening forgotten; the overlay parks, which runs the caller's close action.</summary>
public sealed class ActionStandby : OverlayStandby<PopupManager>
{
    protected override void Hide()
    {
        Manager.Parts.UI.SetShown(false);
        Manager.Parts.Data.Tips = null;
    }
}

/// <summary>Asks for the tips; without a reply the overlay closes.</summary>
public sealed class ActionLoad : ScreenTask<PopupManager>
{
    protected override void OnExecute() => Run(Load());

    private IEnumerator Load()
    {
        var wait = Replies.Wait<Model.TipList>(ApiCall.GetTips);
        yield return wait;
        if (!wait.Arrived)
        {
            // Closed, so the caller is told; the graph leaves this state for Close, nothing is shown meanwhile.
            PopupManager.Close();
            while (true) yield return null;
        }
        Manager.Parts.Data.Tips = wait.Value;
    }
}

/// <summary>Shows the tip; the graph stays here until the overlay is closed.</summary>
public sealed class ActionShow : ScreenTask<PopupManager>
{
    protected override void OnExecute()
    {
        var ui = Manager.Parts.UI;
        ui.SetText(Manager.Parts.Data.Tip);
        ui.SetShown(true);
    }
}

public sealed class ActionClose : ScreenTask<PopupManager>
{
    protected override void OnExecute()
    {
        Manager.Parts.UI.SetShown(false);
        EndAction(true);
    }
}

/// <summary>Holds once the overlay was closed while it is neither idle nor closing.</summary>
public sealed class ConditionClosed : OverlayClosed<PopupManager>;
