using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace Takeover.Task;

/// <summary>Events the transfer graph reacts to.</summary>
public enum EventKey
{
    Start = 0,
    Standby = 1,
    Input = 2,
    Confirm = 3,
    Submit = 4,
    Success = 5,
    Error = 6,
    Takeove = 7,
    Register = 8,
    RegisterEntry = 9,
}

/// <summary>True once when the graph receives the event <see cref="SendKey"/>.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    protected override EventKey Key => SendKey;
}

public abstract class TakeoverActionTask : ScreenTask<TakeoverManager>
{
    protected TakeoverFSM State => Manager.Parts.State;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
}

/// <summary>Hidden until asked to show: the credentials are forgotten and the overlay parks.</summary>
public sealed class ActionStandby : OverlayStandby<TakeoverManager>
{
    protected override void Hide()
    {
        Manager.Parts.UI.HideAll();
        Manager.Parts.State.Clear();
        Manager.Parts.Data.Clear();
    }

    protected override void Shown() => Manager.Parts.UI.SetActive(true);
}

/// <summary>Holds once the overlay was closed (<see cref="TakeoverManager"/>'s Close) while it is out of standby.</summary>
public sealed class ConditionClosed : OverlayClosed<TakeoverManager>;

/// <summary>Picks the road from the screen parameter, which goes back to issuing for the next caller.</summary>
public sealed class ActionTakeover : TakeoverActionTask
{
    protected override string DefaultLabel => "Takeover";

    protected override void OnExecute()
    {
        var parameter = SceneParameter.data.takeover;
        State.SceneType = parameter.sceneType;
        parameter.Reset();
        State.SendEvent(State.SceneType == TakeoverSceneType.Register ? EventKey.Register : EventKey.Takeove);
    }
}

public sealed class ActionAttention : TakeoverActionTask
{
    protected override string DefaultLabel => "Attention";

    protected override void OnExecute()
    {
        Canvas.SetActiveBackButton(true);
        Canvas.Attention.Open(UserManager.PlayerName, submit =>
        {
            if (!IsRunning) return;
            if (!submit)
            {
                EndAction(true);
                return;
            }
            Canvas.UserInput.Reset();
            State.SendEvent(EventKey.Input);
        });
    }
}

public sealed class ActionInput : TakeoverActionTask
{
    protected override string DefaultLabel => "Input";

    protected override void OnExecute()
    {
        Canvas.UserInput.Open(UserManager.PlayerName, submit =>
        {
            if (!IsRunning) return;
            if (!submit)
            {
                EndAction(true);
                return;
            }
            State.UserKey = Canvas.UserInput.KeyText;
            State.UserPass = Canvas.UserInput.PassText;
            State.SendEvent(EventKey.Confirm);
        });
    }
}

public sealed class ActionConfirm : TakeoverActionTask
{
    protected override string DefaultLabel => "Confirm";

    protected override void OnExecute()
    {
        Canvas.Confirm.Open(State.UserKey, State.UserPass, submit =>
        {
            if (!IsRunning) return;
            if (submit) State.SendEvent(EventKey.Submit);
            else EndAction(true);
        });
    }
}

/// <summary>Sends the credentials; wrong ones are told and lead back to the input.</summary>
public sealed class ActionApi : TakeoverActionTask
{
    public const string WrongMessage = "IDまたはパスワードが間違ってます";

    protected override string DefaultLabel => "API";

    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Send());
    }

    private IEnumerator Send()
    {
        var reply = Replies.Wait<Model.TakeoverResult>(cb => ApiCall.Takeover(State.UserKey, State.UserPass, cb));
        yield return reply;
        SceneFront.TryShowLoading(false, true);
        // A failed request has shown its dialog; the player may try again from the input.
        if (!reply.Arrived) State.SendEvent(EventKey.Error);
        else if (reply.Value!.result) State.SendEvent(EventKey.Success);
        else SceneFront.TryShowConfirm(WrongMessage, () => State.SendEvent(EventKey.Error));
        // The graph leaves this state on the event; the task itself never ends.
        while (true) yield return null;
    }
}

/// <summary>Accepted: the device marks itself as taken over and restarts at the title, which clears the account's data.</summary>
public sealed class ActionResult : TakeoverActionTask
{
    public const string DoneMessage = "引き継ぎが完了しました。\n再起動します。";

    protected override string DefaultLabel => "Result";

    protected override void OnExecute()
    {
        GameData.Takeover = true;
        Canvas.SetActiveBackButton(false);
        Canvas.Result.Open(() => SceneFront.TryShowConfirm(DoneMessage, Restart));
    }

    public static void Restart()
    {
        ApiCall.Logout();
        Platform.SceneManager.LoadSceneAsync("Title", LoadSceneMode.Single);
    }
}

/// <summary>The issuing road: status and re-issue question, the issue request, the issued credentials.</summary>
public sealed class ActionRegister : TakeoverActionTask
{
    public enum Type
    {
        Register = 0,
        Entry = 1,
        Result = 2,
    }

    public const string ReregisterTitle = PlayerStatus.Task.ActionRegister.ReregisterTitle;
    public const string ReregisterMessage = PlayerStatus.Task.ActionRegister.ReregisterMessage;

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind;

    public Type Kind { get => _kind; set => _kind = value; }

    protected override string DefaultLabel => _kind.ToString();

    protected override void OnExecute()
    {
        Canvas.SetActiveBackButton(true);
        switch (_kind)
        {
            case Type.Register:
                SceneFront.TryShowLoading(true, true);
                Run(Register());
                break;
            case Type.Entry:
                SceneFront.TryShowLoading(true, true);
                Run(Entry());
                break;
            default:
                if (Manager.Parts.Data.Account is { } account) Canvas.RegisterResult.Setup(account);
                else State.SendEvent(EventKey.Standby);
                break;
        }
    }

    private IEnumerator Register() => PlayerStatus.Task.ActionRegister.AskStatus(ShowConfirm, () => State.SendEvent(EventKey.Standby));

    public void ShowConfirm(bool value)
    {
        if (!IsRunning) return;
        if (value) Canvas.RegisterConfirm.Open(() => State.SendEvent(EventKey.RegisterEntry));
        else State.SendEvent(EventKey.Standby);
    }

    private IEnumerator Entry()
    {
        var reply = Replies.Wait<Model.UserAccount>(ApiCall.UpdateUserAccount);
        yield return reply;
        if (!reply.Arrived)
        {
            EndAction(false);
            yield break;
        }
        Manager.Parts.Data.SetAccount(reply.Value);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        switch (_kind)
        {
            case Type.Register:
                Canvas.RegisterConfirm.SetActive(false);
                break;
            case Type.Entry:
                SceneFront.TryShowLoading(false, true);
                break;
            case Type.Result:
                // The password leaves memory with its panel.
                Canvas.RegisterResult.Close();
                Manager.Parts.Data.Clear();
                break;
        }
    }
}
