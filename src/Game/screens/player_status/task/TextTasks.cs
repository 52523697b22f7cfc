using System.Collections;
using Model;
using Vorel;

namespace PlayerStatus.Task;

/// <summary>
/// An own text edit in two steps: Confirm opens the input on the current text and, when it closes, keeps the text on
/// the blackboard and sends Submit; Submit sends it. A refused text changes nothing, is told, and sends Error.
/// </summary>
public abstract class TextEditTask : StatusActionTask
{
    public enum Type { Confirm = 0, Submit = 1 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => EditName + Kind;

    protected abstract string EditName { get; }
    protected abstract string? Current(User user);
    protected abstract string Prompt { get; }
    protected abstract int Limit { get; }
    protected abstract bool Empty { get; }
    protected abstract string? Typed { get; set; }
    protected abstract void Send(string text, ReplyHandler<UpdateUserResult> handler);

    protected override void OnExecute()
    {
        if (Kind == Type.Submit)
        {
            Run(Submit());
            return;
        }
        var input = Panel.Input;
        input.SetActive(true);
        input.Setup(Data.UserDetail?.user is { } user ? Current(user) : "", Prompt, null, Limit, Empty, text =>
        {
            Typed = text;
            State.SendEvent(EventKey.Submit);
        });
    }

    protected override void OnStop(bool interrupted)
    {
        if (Kind == Type.Confirm) Panel.Input.SetActive(false);
        base.OnStop(interrupted);
    }

    private IEnumerator Submit()
    {
        SceneFront.TryShowLoading(true, true);
        var text = ProfileText.Clean(Typed, Limit);
        Typed = null;
        var wait = Replies.Wait<UpdateUserResult>(cb => Send(text, cb));
        yield return wait;
        if (!wait.Arrived || wait.Value is null)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        if (string.IsNullOrEmpty(wait.Value.error_reason))
        {
            Data.UpdateUser(wait.Value.user);
            Changed(wait.Value.user);
            Panel.Refresh();
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        // The server's reason is not shown: the player sees the one refusal text.
        var confirmed = SceneFront.Instance is null;
        if (!confirmed) SceneFront.TryShowConfirm(ProfileText.RefusedText, () => confirmed = true);
        while (!confirmed) yield return null;
        SceneFront.TryShowLoading(false, true);
        State.SendEvent(EventKey.Error);
        while (true) yield return null;
    }

    protected virtual void Changed(User? user)
    {
    }
}

/// <summary>The own name: 12 characters, never empty; the player record takes the new name too.</summary>
public sealed class ActionUserName : TextEditTask
{
    protected override string EditName => "UserName";
    protected override string? Current(User user) => user.name;
    protected override string Prompt => "あなたの名前を入力してください";
    protected override int Limit => ProfileText.NameLimit;
    protected override bool Empty => false;
    protected override string? Typed { get => State.InputUserName; set => State.InputUserName = value; }
    protected override void Send(string text, ReplyHandler<UpdateUserResult> handler) => ApiCall.Rename(text, handler);

    protected override void Changed(User? user)
    {
        if (user?.name is { } name && UserManager.Data is { } my) my.name = name;
    }
}

/// <summary>The own comment: 42 characters, an empty one allowed.</summary>
public sealed class ActionComment : TextEditTask
{
    protected override string EditName => "Comment";
    protected override string? Current(User user) => user.comment;
    protected override string Prompt => "コメントを入力してください";
    protected override int Limit => ProfileText.CommentLimit;
    protected override bool Empty => true;
    protected override string? Typed { get => State.InputUserComment; set => State.InputUserComment = value; }
    protected override void Send(string text, ReplyHandler<UpdateUserResult> handler) => ApiCall.UpdateComment(text, handler);
}
