using System.Collections;
using Global;
using Vorel;

namespace MissionEngine.Task.Start;

/// <summary>Base of the start sequence's tasks.</summary>
public abstract class StartActionTask : ScreenTask<MissionManager>
{
    protected MissionFSM state => Manager.Parts.State;
    protected MissionData Data => Manager.Parts.Data;
    protected Model.UserDeck? Deck => MissionData.GetUserDeck(state.DeckSeq);
}

/// <summary>Posts the hunt; the back key does nothing until a later task sets it.</summary>
public sealed class ActionApi : StartActionTask
{
    protected override void OnExecute()
    {
        Setting.LowFPSMode();
        SceneFront.TryShowLoading(true, true);
        Global.Manager.SetBackAction(BackButtonKey.Mission, () => { });
        Run(Post());
    }

    private IEnumerator Post()
    {
        var (seq, id) = (state.DeckSeq, state.MissionId);
        var wait = Replies.Wait<Model.HuntSession>(done => ApiCall.StartHunt(seq, id, done));
        yield return wait;
        if (!wait.Arrived)
        {
            // Nothing started: back to the deck choice of the same hunt.
            SceneFront.TryShowLoading(false, true);
            EndAction(false);
            yield break;
        }
        Vorel.Notification.Add(wait.Value!.notification);
    }
}

public sealed class ActionLoad : StartActionTask
{
    protected override void OnExecute() => Run(Manager.Parts.Asset.LoadStartAction(Deck));
}

public sealed class ActionSetup : StartActionTask
{
    protected override void OnExecute()
    {
        var effect = Manager.Effect;
        effect.StartMission.SetActive(true);
        effect.StartMission.Setup(Deck);
        effect.Receiver.SetActive(true, true);
        effect.Receiver.TweenAlpha(0, 0, null);
        SceneFront.TryShowLoading(false, true);
        EndAction(true);
    }
}

public sealed class ActionEffect : StartActionTask
{
    protected override void OnExecute()
    {
        SoundController.PlaySE(Vorel.Sound.SE.Ensei);
        Run(Play());
    }

    private IEnumerator Play()
    {
        yield return Manager.Effect.StartMission.ShowEffect();
        Manager.Effect.Receiver.SetActive(true, false);
    }
}

/// <summary>Covers the screen, clears it and lets the graph reload the hunts (the new one now runs).</summary>
public sealed class ActionFinish : StartActionTask
{
    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        Manager.Effect.Receiver.TweenAlpha(1, 0, null);
        Manager.Effect.StartMission.SetActive(false);
        Data.Clear();
        Manager.Parts.UI.Deck.SetActive(false);
        Run(Manager.Parts.Asset.Unload());
    }
}
