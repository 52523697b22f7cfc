using System.Collections;
using System.Numerics;
using Model;
using Platform;
using Platform.UI;
using Vorel;

namespace PlayerStatus.Task;

/// <summary>The stamp list opens where the profile's stamp button stands; the task ends once it has opened.</summary>
public sealed class ActionOpenStamps : StatusActionTask
{
    protected override string DefaultLabel => "OpenStamps";

    protected override void OnExecute()
    {
        var front = Panel.Front;
        var list = front.StampCommentSelect;
        front.SetActive(true);
        front.EnableReceiver(true);
        var screen = RectTransformUtility.WorldToScreenPoint(Panel.Canvas.Camera, Panel.StampButton.Transform.Position);
        if (list.Transform.Parent is RectTransform parent
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, front.Camera, out var local))
            list.Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
        list.Show(() => EndAction(true));
    }
}

/// <summary>The chosen stamp's picture loads, the confirmation opens and the list folds away behind it.</summary>
public sealed class ActionOpenStampConfirm : StatusActionTask
{
    protected override string DefaultLabel => "OpenStampConfirm";

    protected override void OnExecute() => Run(Open());

    private IEnumerator Open()
    {
        var id = State.SelectStampID;
        var handle = Manager.ChatStamp.Load(id, true, false);
        while (handle is HandleBase { loading: true }) yield return null;
        var front = Panel.Front;
        front.StampComfirm.SetStampImage(handle.TryGetTexture(), id);
        front.StampComfirm.Show();
        front.StampCommentSelect.Close(null);
        while (!front.StampComfirm.IsShown || front.StampCommentSelect.GameObject.ActiveSelf) yield return null;
        front.StampCommentSelect.SetActive(false);
    }
}

/// <summary>
/// The chosen stamp goes to the viewed player. A sending the server takes starts the wait before the next one and
/// shows the sent panel; one refused or lost changes nothing and leads back to the profile.
/// </summary>
public sealed class ActionSendStampComment : StatusActionTask
{
    public const string AnalyticsEvent = "send_stamp_message";

    protected override string DefaultLabel => "SendStampComment";

    public static bool Sending { get; private set; }

    protected override void OnExecute() => Run(Send());

    private IEnumerator Send()
    {
        var front = Panel.Front;
        front.StampComfirm.Hide();
        var stampId = State.SelectStampID;
        State.SelectStampID = 0;
        var detail = Data.UserDetail;
        if (detail?.user is null || stampId == 0)
        {
            State.SendEvent(EventKey.Status);
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        Sending = true;
        var wait = Replies.Wait<SendChatStampResult>(cb => ApiCall.SendChatStamp(detail.user.id, stampId, cb));
        yield return wait;
        Sending = false;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived || wait.Value is null || !string.IsNullOrEmpty(wait.Value.error_message))
        {
            State.SendEvent(EventKey.Status);
            yield break;
        }
        Analytics.TrackEvent(AnalyticsEvent);
        detail.next_chat_stamp_sendable_time = wait.Value.next_chat_stamp_sendable_time;
        front.FinishStampSend.Show();
        State.SendEvent(EventKey.StampSendEnd);
        Panel.RefreshStamp();
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (interrupted && Sending)
        {
            Sending = false;
            SceneFront.TryShowLoading(false, true);
        }
    }
}

/// <summary>Back from the list: it folds away and the profile's stamp button shows again.</summary>
public sealed class ActionCloseStamps : StatusActionTask
{
    protected override string DefaultLabel => "CloseStamps";

    protected override void OnExecute()
    {
        var front = Panel.Front;
        front.EnableReceiver(false);
        front.StampCommentSelect.Close(() =>
        {
            front.EnableReceiver(false);
            EndAction(true);
        });
    }
}

/// <summary>Back from the confirmation: it folds away by itself.</summary>
public sealed class ActionCloseStampConfirm : StatusActionTask
{
    protected override string DefaultLabel => "CloseStampConfirm";

    protected override void OnExecute()
    {
        Panel.Front.StampComfirm.Hide();
        Panel.Front.EnableReceiver(false);
        EndAction(true);
    }
}

/// <summary>The sent panel's OK: it plays its closing, then the profile waits again.</summary>
public sealed class ActionCloseStampSendSuccess : StatusActionTask
{
    protected override string DefaultLabel => "CloseStampSendSuccess";

    protected override void OnExecute() => Panel.Front.FinishStampSend.Hide(() => EndAction(true));
}

/// <summary>Releases the block on the user on top of the stack; the server's text is told either way, then the profile waits again.</summary>
public sealed class ActionReleaseBlock : StatusActionTask
{
    protected override string DefaultLabel => "ReleaseBlock";

    protected override void OnExecute() => Run(Release(Data.Top));

    private IEnumerator Release(int userId)
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<CancelBlockUserResult>(cb => ApiCall.CancelBlockUser(userId, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived || wait.Value is null) yield break;
        if (!string.IsNullOrEmpty(wait.Value.error_message))
        {
            SceneFront.TryShowConfirm(wait.Value.error_message, null);
            yield break;
        }
        if (Data.UserDetail is { } d) d.blocking = false;
        Panel.RefreshStamp();
        UI.DetailControl.ReleaseInChat(userId);
        SceneFront.TryShowConfirm(wait.Value.result_message ?? "", null);
    }
}
