using System.Collections;
using Platform;
using Vorel;

namespace OptionEngine;

/// <summary>
/// Sends the device's options to the server and keeps trying until it accepts them. The request itself shows no
/// error and is not retried by the pipeline, so a failure is noted on the device: this run tries again after a
/// growing wait, and the next login sends the device's options instead of taking the server's older copy.
/// </summary>
public static class OptionSave
{
    public const string PendingKey = "option_save_pending";
    public static readonly float[] RetrySeconds = [5f, 15f, 30f, 60f];

    private sealed class RunState
    {
        public int Generation;
        public bool Sending;
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>True while the server has not accepted the device's latest options.</summary>
    public static bool Pending => Preferences.GetInt(PendingKey, 0) != 0;

    public static bool Sending => Run.Value.Sending;

    /// <summary>Sends the options now (a newer send replaces a retry that waits).</summary>
    public static void Send(IDeviceOptions? device = null)
    {
        Preferences.SetInt(PendingKey, 1);
        var run = Run.Value;
        var generation = ++run.Generation;
        Attempt(device ?? OptionManager.Device, generation, 0);
    }

    private static void Attempt(IDeviceOptions device, int generation, int failures)
    {
        var run = Run.Value;
        if (generation != run.Generation) return;
        run.Sending = true;
        ApiCall.UpdateOptions(Model.UserOptions.CreateRequestData(device), Replies.Handle<Model.EmptyResponse>(_ =>
        {
            if (generation != run.Generation) return;
            run.Sending = false;
            Preferences.SetInt(PendingKey, 0);
        }, () =>
        {
            if (generation != run.Generation) return;
            run.Sending = false;
            var wait = RetrySeconds[Math.Min(failures, RetrySeconds.Length - 1)];
            Log.Warning($"The options were not saved on the server; trying again in {wait} s");
            Coroutine.Start(Retry(device, generation, failures + 1, wait));
        }));
    }

    private static IEnumerator Retry(IDeviceOptions device, int generation, int failures, float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        // Without a session the next login sends them.
        if (ApiCall.Loggedin) Attempt(device, generation, failures);
    }
}
