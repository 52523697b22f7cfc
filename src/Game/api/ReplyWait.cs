using Platform;

namespace Vorel;

/// <summary>
/// What an operation is handed to hear of its request: a reply, or that none will come. Only
/// <see cref="Replies"/> makes one, always with a way to hear of the failure, so a caller cannot wait for a
/// reply that will not come. Pass <c>null</c> for a request nobody waits for.
/// </summary>
public sealed class ReplyHandler<T> where T : Model.ApiResponse
{
    private readonly Action<T> _onReply;
    private readonly Action _onFailed;

    internal ReplyHandler(Action<T> onReply, Action onFailed, bool readsErrors)
    {
        _onReply = onReply;
        _onFailed = onFailed;
        ReadsErrors = readsErrors;
    }

    /// <summary>Whether the handler also takes a reply whose error type is "Error" (after its dialog).</summary>
    internal bool ReadsErrors { get; }

    internal void Receive(T reply) => _onReply(reply);

    /// <summary>The pipeline has finished with the request without a reply for <see cref="Receive"/>.</summary>
    internal void Fail() => _onFailed();

    /// <summary>This handler for an operation whose reply is a kind of <typeparamref name="T"/>.</summary>
    public ReplyHandler<TReply> For<TReply>() where TReply : T => new(reply => _onReply(reply), _onFailed, ReadsErrors);
}

/// <summary>
/// A routine's wait for one reply. Pass <see cref="Handler"/> as the operation's callback and yield the
/// wait: it ends when a good reply arrives (<see cref="Arrived"/>, <see cref="Value"/>) or when the pipeline
/// has finished with the request without one (<see cref="Failed"/>: an error reply after its dialog, or a
/// failure), so a routine never waits for a reply that will not come.
/// </summary>
public sealed class ReplyWait<T> : YieldInstruction where T : Model.ApiResponse
{
    internal ReplyWait(bool readsErrors) => Handler = new ReplyHandler<T>(Receive, Fail, readsErrors);

    /// <summary>The handler to hand to the operation.</summary>
    public ReplyHandler<T> Handler { get; }

    /// <summary>The reply; with <see cref="Replies.WaitIncludingErrors"/> it may carry the error type "Error".</summary>
    public T? Value { get; private set; }
    public bool Arrived { get; private set; }
    public bool Failed { get; private set; }
    public bool IsDone => Arrived || Failed;

    /// <summary>Whether this wait also takes an "Error" reply (it was made by <see cref="Replies.WaitIncludingErrors"/>).</summary>
    public bool ReadsErrors => Handler.ReadsErrors;

    public override bool KeepWaiting => !IsDone;

    private void Receive(T reply)
    {
        if (IsDone) return;
        Value = reply;
        Arrived = true;
    }

    private void Fail()
    {
        if (!IsDone) Failed = true;
    }
}

/// <summary>
/// How a caller hears of a request. By default a handler takes only a reply whose error type is empty;
/// when the request ends otherwise (an "Error" reply after its dialog, any other error display, a silent
/// failure) the pipeline tells its failure side instead. A caller that must read an "Error" reply's fields
/// says so with <see cref="IncludingErrors"/> or <see cref="WaitIncludingErrors"/>.
/// </summary>
public static class Replies
{
    /// <summary>Sends a request through <paramref name="send"/> and returns the wait for its reply.</summary>
    public static ReplyWait<T> Wait<T>(Action<ReplyHandler<T>> send) where T : Model.ApiResponse
    {
        var wait = new ReplyWait<T>(readsErrors: false);
        send(wait.Handler);
        return wait;
    }

    /// <summary>
    /// As <see cref="Wait"/>, but a reply with the error type "Error" also arrives (after its dialog), for the
    /// callers that read its fields; every other end without a reply still fails the wait.
    /// </summary>
    public static ReplyWait<T> WaitIncludingErrors<T>(Action<ReplyHandler<T>> send) where T : Model.ApiResponse
    {
        var wait = new ReplyWait<T>(readsErrors: true);
        send(wait.Handler);
        return wait;
    }

    /// <summary>
    /// A handler that runs <paramref name="onReply"/> with a good reply and <paramref name="onFailed"/> when the
    /// pipeline has finished with the request without one (or when <paramref name="onReply"/> threw).
    /// </summary>
    public static ReplyHandler<T> Handle<T>(Action<T> onReply, Action onFailed) where T : Model.ApiResponse =>
        new(onReply, onFailed, readsErrors: false);

    /// <summary>As <see cref="Handle"/>, but a reply whose error type is "Error" also reaches <paramref name="onReply"/>, after its dialog.</summary>
    public static ReplyHandler<T> IncludingErrors<T>(Action<T> onReply, Action onFailed) where T : Model.ApiResponse =>
        new(onReply, onFailed, readsErrors: true);

    /// <summary>
    /// Wraps <paramref name="inner"/> for an operation that acts on the reply before handing it on: a failure of
    /// the wrapper reaches <paramref name="inner"/>.
    /// </summary>
    internal static ReplyHandler<T> Relay<T>(ReplyHandler<T>? inner, Action<T> wrapper, bool readsErrors) where T : Model.ApiResponse =>
        new(wrapper, () => inner?.Fail(), readsErrors);
}
