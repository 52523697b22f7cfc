using Platform;

namespace Vorel;

/// <summary>Told by the request pipeline that a request has ended without a reply for its callback.</summary>
internal interface IReplyOutcome
{
    /// <summary>Whether the callback also takes a reply whose error type is "Error" (after its dialog).</summary>
    bool ReadsErrors { get; }

    void Fail();
}

/// <summary>
/// A routine's wait for one reply. Pass <see cref="Callback"/> as the operation's callback and yield the
/// wait: it ends when a good reply arrives (<see cref="Arrived"/>, <see cref="Value"/>) or when the pipeline
/// has finished with the request without one (<see cref="Failed"/>: an error reply after its dialog, or a
/// failure), so a routine never waits for a reply that will not come.
/// </summary>
public sealed class ReplyWait<T> : YieldInstruction, IReplyOutcome where T : Model.ApiResponse
{
    internal ReplyWait() : this(false) { }

    internal ReplyWait(bool readsErrors)
    {
        ReadsErrors = readsErrors;
        Callback = Receive;
    }

    /// <summary>The callback to hand to the operation.</summary>
    public Action<T> Callback { get; }

    /// <summary>The reply; with <see cref="Replies.WaitIncludingErrors"/> it may carry the error type "Error".</summary>
    public T? Value { get; private set; }
    public bool Arrived { get; private set; }
    public bool Failed { get; private set; }
    public bool IsDone => Arrived || Failed;

    /// <summary>Whether this wait also takes an "Error" reply (it was made by <see cref="Replies.WaitIncludingErrors"/>).</summary>
    public bool ReadsErrors { get; }

    public override bool KeepWaiting => !IsDone;

    private void Receive(T reply)
    {
        if (IsDone) return;
        Value = reply;
        Arrived = true;
    }

    void IReplyOutcome.Fail()
    {
        if (!IsDone) Failed = true;
    }
}

/// <summary>A callback with a second action for the end without a reply (and optionally reading "Error" replies).</summary>
internal sealed class ReplyHandler<T>(Action<T> onReply, Action? onFailed, bool readsErrors) : IReplyOutcome
{
    public bool ReadsErrors => readsErrors;

    public void Receive(T reply) => onReply(reply);

    public void Fail() => onFailed?.Invoke();
}

/// <summary>
/// How a caller hears of a request. By default a callback runs only with a reply whose error type is empty;
/// when the request ends otherwise (an "Error" reply after its dialog, any other error display, a silent
/// failure) the pipeline tells the wait or handler behind the callback instead. A caller that must read an
/// "Error" reply's fields says so with <see cref="IncludingErrors"/> or <see cref="WaitIncludingErrors"/>.
/// </summary>
public static class Replies
{
    /// <summary>Sends a request through <paramref name="send"/> and returns the wait for its reply.</summary>
    public static ReplyWait<T> Wait<T>(Action<Action<T>> send) where T : Model.ApiResponse
    {
        var wait = new ReplyWait<T>();
        send(wait.Callback);
        return wait;
    }

    /// <summary>
    /// As <see cref="Wait"/>, but a reply with the error type "Error" also arrives (after its dialog), for the
    /// callers that read its fields; every other end without a reply still fails the wait.
    /// </summary>
    public static ReplyWait<T> WaitIncludingErrors<T>(Action<Action<T>> send) where T : Model.ApiResponse
    {
        var wait = new ReplyWait<T>(readsErrors: true);
        send(wait.Callback);
        return wait;
    }

    /// <summary>A callback that also runs with a reply whose error type is "Error", after its dialog.</summary>
    public static Action<T> IncludingErrors<T>(Action<T> callback) where T : Model.ApiResponse =>
        new ReplyHandler<T>(callback, null, readsErrors: true).Receive;

    /// <summary>
    /// A callback that runs <paramref name="onReply"/> with a good reply and <paramref name="onFailed"/> when the
    /// pipeline has finished with the request without one (or when <paramref name="onReply"/> threw).
    /// </summary>
    public static Action<T> Handle<T>(Action<T> onReply, Action onFailed) where T : Model.ApiResponse =>
        new ReplyHandler<T>(onReply, onFailed, readsErrors: false).Receive;

    /// <summary>
    /// Wraps <paramref name="inner"/> for an operation that acts on the reply before handing it on: a failure of
    /// the wrapper reaches the wait behind <paramref name="inner"/>.
    /// </summary>
    internal static Action<T> Relay<T>(Delegate? inner, Action<T> wrapper, bool readsErrors) =>
        new ReplyHandler<T>(wrapper, () => NotifyFailed(inner), readsErrors).Receive;

    /// <summary>Tells the wait behind <paramref name="callback"/>, if any, that no reply will come.</summary>
    internal static void NotifyFailed(Delegate? callback)
    {
        if (callback?.Target is IReplyOutcome outcome) outcome.Fail();
    }

    /// <summary>Whether <paramref name="callback"/> asked for "Error" replies too.</summary>
    internal static bool ReadsErrors(Delegate? callback) => callback?.Target is IReplyOutcome { ReadsErrors: true };
}
