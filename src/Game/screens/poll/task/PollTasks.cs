using System.Collections;
using Global;
using Vorel;

namespace Poll.Task;

/// <summary>Base of the poll's tasks: each binds its own back action while it runs.</summary>
public abstract class PollActionTask : ScreenTask<PollManager>
{
    protected PollData Data => Manager.Parts.Data;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Poll, OnBack);

    public virtual void OnBack() { }
}

/// <summary>Fetches the poll afresh at every entry; the screen is ready once it is in.</summary>
public sealed class ActionLoad : PollActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        RunNow(ScreenLoad.FirstReply<Model.Voting>(this, Manager.Root, ApiCall.GetVoting, Prepare));
    }

    private IEnumerator Prepare(Model.Voting reply)
    {
        Data.SetVoting(reply);
        Manager.Parts.State.Clear();
        yield break;
    }
}

/// <summary>The ballot: the poll's schedule, the player's tickets and the ways on; back goes home.</summary>
public sealed class ActionBallot : PollActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        Global.Manager.SetBackButton(BackButtonKey.Poll, ButtonPosition.Top, false);
        var ui = Manager.Parts.UI;
        ui.SetActive(true);
        ui.Ballot.Setup(Data);
    }

    public override void OnBack() => ShellEvents.TrySendEvent(SceneSendKey.Home);
}
