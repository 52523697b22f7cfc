using System.Collections;
using Platform.Tweening;

namespace Vorel;

/// <summary>A screen graph driven by one enumeration of states: a change is sent to the graph as a typed event.</summary>
public abstract class TypedStateGraph<T>(T first) : ScreenGraphState where T : struct, Enum
{
    public T CurrentState { get; private set; } = first;

    public void ChangeState(T s)
    {
        if (EqualityComparer<T>.Default.Equals(s, CurrentState)) return;
        CurrentState = s;
        Owner?.SendEvent(string.Empty, s);
    }
}

public static class TweenWaits
{
    /// <summary>Waits until the tween has completed or was killed.</summary>
    public static IEnumerator Until(Tween tween)
    {
        while (tween.IsActive && !tween.IsComplete) yield return null;
    }
}
