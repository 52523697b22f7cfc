using System.Collections;

namespace Platform;

/// <summary>Makes the wait of a load whose result its caller reads (see <see cref="Load{T}"/>).</summary>
public static class Load
{
    /// <summary>The load's wait; its value is the load's last item, as a <typeparamref name="T"/> (null when it is not one).</summary>
    public static Load<T> Of<T>(IEnumerator load) where T : class => new(load);
}

/// <summary>
/// A load's routine with its result kept: the caller nests it (<c>yield return load;</c>) under any runner, or steps it
/// by hand, and then reads <see cref="Value"/>, or <see cref="Error"/> when the load threw (logged, the load ended).
/// It yields only nulls: the load's own nested routines run in place, its waits are polled here, and the load's last
/// plain item (the old loads' result) is kept, never passed on. Disposed before its end, it disposes what it was running.
/// </summary>
public sealed class Load<T> : IEnumerator, IDisposable where T : class
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;

    public Load(IEnumerator load)
    {
        ArgumentNullException.ThrowIfNull(load);
        _stack.Push(load);
    }

    /// <summary>The load's last item when it is a <typeparamref name="T"/>; null while it runs, or when it had none.</summary>
    public T? Value => Result as T;

    /// <summary>The load's last plain item, whatever its type.</summary>
    public object? Result { get; private set; }

    /// <summary>What the load threw; it ended there, with no value.</summary>
    public Exception? Error { get; private set; }

    public bool IsDone { get; private set; }

    public object? Current => null;

    public bool MoveNext()
    {
        if (IsDone) return false;
        if (!Ready()) return true;
        _waitingOn = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "load");
                Error = e;
                Result = null;
                Dispose();
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction or AsyncOperation or Task or Routine:
                    _waitingOn = top.Current;
                    if (!Ready()) return true;
                    _waitingOn = null;
                    continue;
                default:
                    // Only the load's own items are its result; a nested routine's are its own business.
                    if (_stack.Count == 1) Result = top.Current;
                    continue;
            }
        }
        IsDone = true;
        return false;
    }

    private bool Ready() => _waitingOn switch
    {
        null => true,
        YieldInstruction y => !y.KeepWaiting,
        AsyncOperation op => op.IsDone,
        Task t => t.IsCompleted,
        Routine r => !r.IsRunning,
        _ => true,
    };

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        IsDone = true;
        while (_stack.Count > 0) RoutineSteps.Dispose(_stack.Pop());
    }
}
