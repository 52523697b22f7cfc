using System.Collections;
using Vorel;

namespace BattleEngine.Task;

/// <summary>
/// The base of every battle graph's tasks: the screen tasks' stepper, so a battle routine waits on what it yields
/// (a reply wait, any yield instruction, a routine, a nested enumerator) as a screen's does, and a wait that fails
/// ends like one that succeeds instead of holding the routine.
/// </summary>
public abstract class BattleTask : ScreenTask
{
    /// <summary>Runs the routine; without one the task ends on its next update.</summary>
    protected void RunOrEnd(IEnumerator? routine) => Run(routine ?? Nothing());

    /// <summary>As <see cref="RunOrEnd"/>, with the first step taken now, in the frame the task starts.</summary>
    protected void RunFromNow(IEnumerator? routine)
    {
        RunOrEnd(routine);
        base.OnUpdate();
    }

    /// <summary>The routine, then a wait until the graph leaves the state: for a task that never ends by itself.</summary>
    protected static IEnumerator ThenStay(IEnumerator routine)
    {
        yield return routine;
        while (true) yield return null;
    }

    /// <summary>Shows the text in the front layer's box and waits for its OK (at once without a front layer).</summary>
    protected static IEnumerator Tell(string text)
    {
        var closed = false;
        SceneFront.TryShowConfirm(text, () => closed = true);
        while (!closed) yield return null;
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
