/*
 * Checks that a WaitForSeconds buried two enumerators deep still takes its full time when
 * LoadSteps drives the outer one. Each case wraps the same nested wait in a different LoadSteps
 * method, runs it as a coroutine and measures unscaled time from start to end.
 */
using System.Collections;
using AssetLoad;
using Game.Tests.Shell;
using Platform;
using Vorel;

namespace Game.Tests.Assets;

/// <summary>A load's own wait holds the loop that steps it: a second inside a loaded part lasts a second, not a frame.</summary>
public sealed class LoadStepsWaitTests : ShellTest
{
    private static IEnumerator Inner(float seconds)
    {
        yield return null;
        yield return Nested(seconds);
    }

    private static IEnumerator Nested(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    public static TheoryData<string> Steppers() => ["Wait", "Serial", "Stepped"];

    /// <summary>
    /// Serial gets two halves of 0.75 seconds, so its total is again 1.5 and one range fits all
    /// three cases.
    /// </summary>
    private static IEnumerator Stepper(string name, float seconds) => name switch
    {
        "Wait" => LoadSteps.Wait(Inner(seconds)),
        "Serial" => LoadSteps.Serial([Inner(seconds / 2), Inner(seconds / 2)]),
        "Stepped" => LoadSteps.Stepped<object>(done => Finish(Inner(seconds), done)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    private static IEnumerator Finish(IEnumerator body, Action<object?> done)
    {
        yield return body;
        done("loaded");
    }

    [Theory]
    [MemberData(nameof(Steppers))]
    public void A_wait_inside_the_stepped_load_lasts_its_seconds(string name)
    {
        const float seconds = 1.5f;
        var begun = Time.UnscaledTime;
        var routine = Coroutine.Start(Stepper(name, seconds));
        RunUntil(() => !routine.IsRunning, "the load's end");
        var took = Time.UnscaledTime - begun;
        // The lower bound catches a wait cut down to a frame; the 0.2 seconds above leave room for
        // the extra frames the nesting yields.
        Assert.InRange(took, seconds, seconds + 0.2);
    }
}
