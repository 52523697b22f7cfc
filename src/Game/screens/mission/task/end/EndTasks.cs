/*
 * Carries a finished hunt from the server's confirmation to the return effect. ActionApi turns the
 * reply into Data.ResultMission, which the result pages need later, while the other tasks take the
 * deck from Data.Confirm, load its assets, set up ReturnHome and play it. The graph runs the
 * tasks, and each reports back through EndAction or by letting its coroutine finish. Loading must
 * come before setup, and setup before the effect.
 */
using System.Collections;
using Global;
using Vorel;

namespace MissionEngine.Task.End;

/// <summary>Base of the return sequence's tasks.</summary>
public abstract class EndActionTask : ScreenTask<MissionManager>
{
    protected MissionFSM state => Manager.Parts.State;
    protected MissionData Data => Manager.Parts.Data;
}

/// <summary>Confirms the finished hunt's result and builds the record the result pages read.</summary>
public sealed class ActionApi : EndActionTask
{
    protected override void OnExecute()
    {
        Setting.LowFPSMode();
        // An empty handler replaces the earlier one, so the back key does nothing while the result
        // is being confirmed.
        Global.Manager.SetBackAction(BackButtonKey.Mission, () => { });
        Run(Post());
    }

    private IEnumerator Post()
    {
        if (Data.Confirm is not { } mission)
        {
            EndAction(false);
            yield break;
        }
        var wait = Replies.Wait<Model.HuntHistory>(done => ApiCall.ConfirmHuntResult(mission.SessionID, done));
        yield return wait;
        if (!wait.Arrived)
        {
            // Not confirmed: the screen reloads and offers the hunt again.
            EndAction(false);
            yield break;
        }
        // Set only once a reply has arrived. The result sequence's setup fails when this is still
        // null.
        Data.ResultMission = SetResultData(mission, wait.Value!);
    }

    public static ResultMission SetResultData(Mission mission, Model.HuntHistory history) =>
        ResultMission.From(mission, history, mission.UserDeck());
}

public sealed class ActionLoad : EndActionTask
{
    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        SoundController.StopBGM(1f);
        Run(Manager.Parts.Asset.LoadResultAsset(Data.Confirm.UserDeck()));
    }
}

public sealed class ActionSetup : EndActionTask
{
    protected override void OnExecute()
    {
        Global.Manager.SetNavigation(NavigationKey.Mission, null, null);
        Global.Manager.SetBackButton(BackButtonKey.Mission, false);
        var effect = Manager.Effect;
        effect.ReturnHome.SetActive(true);
        effect.ReturnHome.Setup(Data.Confirm.UserDeck());
        effect.Receiver.SetActive(true, true);
        // Alpha 0 over 0 seconds makes the mask transparent at once, so the return effect shows
        // through it.
        effect.Receiver.TweenAlpha(0, 0, null);
        SceneFront.TryShowLoading(false, true);
        EndAction(true);
    }
}

public sealed class ActionEffect : EndActionTask
{
    protected override void OnExecute()
    {
        SoundController.PlaySE(Vorel.Sound.SE.VorelAcquisition);
        MenuVoice.Play(MenuVoice.MISSION_RETURN);
        Run(Play());
    }

    private IEnumerator Play()
    {
        yield return Manager.Effect.ReturnHome.ShowEffect();
        Manager.Effect.Receiver.SetActive(true, false);
    }
}
