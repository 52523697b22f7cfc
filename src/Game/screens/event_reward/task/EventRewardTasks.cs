using System.Collections;
using Vorel;

namespace EventRewardList.Task;

/// <summary>Idle: hidden, the last list and its pictures dropped; the popup parks.</summary>
public sealed class ActionStandby : OverlayStandby<EventRewardManager>
{
    protected override void Hide()
    {
        Manager.Parts.UI.SetShown(false);
        Manager.Parts.UI.AnimatorEnable(false);
        Manager.Parts.Data.Clear();
        Manager.Parts.Asset.Clear();
    }
}

/// <summary>The event's score rewards and the score item's icon; without the list the popup closes.</summary>
public sealed class ActionLoad : ScreenTask<EventRewardManager>
{
    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        RunNow(LoadReward());
    }

    private IEnumerator LoadReward()
    {
        var data = Manager.Parts.Data;
        var wait = Replies.Wait<Model.EventScoreRewardList>(cb => ApiCall.GetEventScoreRewards(data.EventId, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            EventRewardManager.Close();
            while (true) yield return null;
        }
        var list = wait.Value!;
        if (list.score_item is { id: > 0 } item)
        {
            var icon = Manager.Parts.Asset.Items.LoadIcon(item.id, false, false);
            while (!icon.complete) yield return null;
        }
        data.SetEventScoreRewardList(list);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>The list, opened at the row before the next reward to reach, popping in; stays until the popup is closed.</summary>
public sealed class ActionShow : ScreenTask<EventRewardManager>
{
    protected override void OnExecute()
    {
        var ui = Manager.Parts.UI;
        ui.SetShown(true);
        ui.AnimatorEnable(true);
        ui.RewardList.Setup(Manager.Parts.Data.ScoreRewardList);
        Run(Opened(ui));
    }

    private static IEnumerator Opened(UI.UICanvas ui)
    {
        yield return ui.WaitFor(UI.UICanvas.ShowState);
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>Plays the popup out; it hides once "Hide" has played to its end.</summary>
public sealed class ActionClose : ScreenTask<EventRewardManager>
{
    protected override void OnExecute()
    {
        var ui = Manager.Parts.UI;
        ui.CloseUI(true);
        Run(Closing(ui));
    }

    private static IEnumerator Closing(UI.UICanvas ui)
    {
        yield return ui.WaitFor(UI.UICanvas.HideState);
        ui.SetShown(false);
    }
}

public sealed class ConditionClosed : OverlayClosed<EventRewardManager>;
