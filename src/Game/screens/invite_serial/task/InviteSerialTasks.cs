using System.Collections;
using Global;
using Vorel;

namespace InviteSerial.Task;

/// <summary>Base of the screen's tasks: each binds its own back action while it runs.</summary>
public abstract class InviteSerialActionTask : ScreenTask<InviteSerialManager>
{
    protected InviteSerialFSM State => Manager.Parts.State;
    protected InviteSerialData Data => Manager.Parts.Data;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.InviteSerial, OnBack);

    public virtual void OnBack() { }
}

/// <summary>Fetches the serials and each reward's picture, one after another; the screen is ready once they are in.</summary>
public sealed class ActionLoad : InviteSerialActionTask
{
    private bool _loaded;

    protected override void OnExecute()
    {
        base.OnExecute();
        _loaded = false;
        SceneFront.TryShowLoading(true, true);
        RunNow(ScreenLoad.FirstReply<Model.UserInviteSerialData>(this, Manager.Root, ApiCall.GetUserInviteSerialData, Prepare));
    }

    private IEnumerator Prepare(Model.UserInviteSerialData reply)
    {
        Data.SetSerialData(reply);
        yield return Manager.Parts.Asset.LoadParts();
        foreach (var serial in Data.UserSerials ?? [])
            foreach (var reward in serial.invite_serial?.issuer_invite_serial_rewards ?? [])
                if (reward is not null) yield return Manager.Parts.Asset.LoadReward(reward);
        State.InviteSerialId = 0;
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
        _loaded = true;
    }

    // A load given up (no reply) goes home without the first-visit leaflet.
    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (!interrupted && _loaded) TutorialLeaflet.Show(TutorialLeaflet.Type.Serial);
    }
}

/// <summary>The list; back leads where the screen was entered from, or home.</summary>
public sealed class ActionShow : InviteSerialActionTask
{
    public const string Title = "所有呪文";
    public const string Subtitle = "所有呪文の確認ができます。";

    protected override void OnExecute()
    {
        base.OnExecute();
        Global.Manager.SetNavigation(NavigationKey.InviteSerial, Title, Subtitle);
        Global.Manager.SetBackButton(BackButtonKey.InviteSerial, ButtonPosition.Top, false);
        var ui = Manager.Parts.UI;
        ui.SetActive(true);
        if (!ui.Serials.IsShown) ui.Serials.Setup(Data, Manager.Parts.Asset, State);
    }

    public override void OnBack() => ShellEvents.TrySendEvent(State.PreviousKey != SceneSendKey.None ? State.PreviousKey : SceneSendKey.Home);
}

/// <summary>One serial's detail over the list; back closes it.</summary>
public sealed class ActionConfirm : InviteSerialActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        if (Data.FindSerial(State.InviteSerialId) is { } serial) Manager.Parts.UI.Confirm.Show(serial, Data, Manager.Parts.Asset);
        else State.InviteSerialId = 0;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        Manager.Parts.UI.Confirm.Close();
    }

    public override void OnBack() => State.InviteSerialId = 0;
}

public sealed class ConditionConfirm : ScreenCondition<InviteSerialManager>
{
    public bool Open { get; set; } = true;

    protected override bool OnCheck() => (Manager.Parts.State.InviteSerialId != 0) == Open;
}
