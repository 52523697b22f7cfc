using Platform;

namespace Vorel;

/// <summary>Told by the request pipeline that a request has ended without a reply for its callback.</summary>
internal interface IReplyOutcome
{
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
    internal ReplyWait() => Callback = Receive;

    /// <summary>The callback to hand to the operation.</summary>
    public Action<T> Callback { get; }

    public T? Value { get; private set; }
    public bool Arrived { get; private set; }
    public bool Failed { get; private set; }
    public bool IsDone => Arrived || Failed;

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

public static class Replies
{
    /// <summary>Sends a request through <paramref name="send"/> and returns the wait for its reply.</summary>
    public static ReplyWait<T> Wait<T>(Action<Action<T>> send) where T : Model.ApiResponse
    {
        var wait = new ReplyWait<T>();
        send(wait.Callback);
        return wait;
    }

    /// <summary>Tells the wait behind <paramref name="callback"/>, if any, that no reply will come.</summary>
    internal static void NotifyFailed(Delegate? callback)
    {
        if (callback?.Target is IReplyOutcome outcome) outcome.Fail();
    }
}
