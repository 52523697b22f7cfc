using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Vorel;

namespace Api;

/// <summary>
/// Carries one server request from the endpoint call to its callback: waits for the network, sends,
/// retries by fixed rules, decodes the reply (on a worker when it is large), acts on its error fields and
/// delivers it. Server errors and failures that are not retried end in the error display. A callback runs
/// only with a reply whose error type is empty, unless it asked for "Error" replies too
/// (<see cref="Replies.IncludingErrors{T}"/>); whenever a request ends without a reply for it, its failure side
/// is told once the display is over.
/// </summary>
public static partial class RequestManager
{
    public const string RetryMessage = "通信に失敗しました。電波の状態が良い所でやり直してください。";
    public const string DefaultErrorMessage = "魔界で何か不思議なことが\n起きた様子…。\n\n安心してください、安全な場所まで\nご案内します！";
    public const string DefaultMaintenanceMessage = "ただいまメンテナンス中です";
    public const string ErrorType = "Error";
    public const string MaintenanceScene = "Maintenance";

    /// <summary>Replies of this size or more are decoded on a worker.</summary>
    public const int BackgroundDecodeBytes = 4096;

    /// <summary>How many replies were decoded on a worker (read by tests).</summary>
    internal static int BackgroundDecodes;

    public static void SendRequest<T>(HTTPMethods method, string url, string? sessionId, object? body, byte[]? cipherKey,
        ReplyHandler<T>? callback, double timeout, bool enableRetry, bool autoRetry, bool showError) where T : Model.ApiResponse
    {
        // The session id and the key are secrets: neither is logged.
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[API] {0} {1} key:{2} timeout:{3} retry:{4} auto:{5} showError:{6}",
            method, url, cipherKey is not null, timeout, enableRetry, autoRetry, showError));
        if (Recorder is { } record)
        {
            record(new SentRequest(method, url, body, cipherKey is not null, typeof(T), timeout, enableRetry, autoRetry, showError));
            return;
        }
        WWWWrapper wwww;
        try
        {
            wwww = new WWWWrapper(method, url, sessionId, timeout, enableRetry, autoRetry, showError);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            // A bad address is a fault of ours; the player still learns that the request went nowhere.
            VorelUtil.LogException(e);
            ShowError(showError, null, null, null, Failed(callback));
            return;
        }
        try
        {
            if (body is not null) wwww.SetData(cipherKey is not null ? EncryptPack(body, cipherKey) : Pack(body, null), cipherKey);
            else wwww.SetCipherKey(cipherKey);
            Coroutine.Entry(Guarded(RequestEnumerator(wwww, callback, 0f), callback));
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
            Fail(wwww, callback);
        }
    }

    public static IEnumerator RequestEnumerator<T>(WWWWrapper wwww, ReplyHandler<T>? callback, float wait) where T : Model.ApiResponse
    {
        // Polled here: requests run as scheduler entries, which step once a frame and pass over wait values.
        var delay = new WaitForSecondsRealtime(wait);
        while (delay.KeepWaiting) yield return null;

        yield return HTTP.Reachability();

        wwww.SendRequest();
        if (Moments.Tracing) Moments.Trace($"request {wwww.method} {wwww.uri.AbsolutePath} sent");
        while (!wwww.Poll()) yield return null;
        if (Moments.Tracing) Moments.Trace($"request {wwww.method} {wwww.uri.AbsolutePath} answered {wwww.responseStatus}, {wwww.responseData?.Length ?? 0} bytes");

        if (wwww.NeedRetry())
        {
            if (wwww.responseStatus == 400 && wwww.count == 1 && wwww.method == HTTPMethods.Get)
                SetRetry(wwww, callback, 0f);
            else if (wwww.autoRetry || (VorelConfig.Api.isReview && wwww.method == HTTPMethods.Get && wwww.count <= 10))
                SetRetry(wwww, callback, 1f);
            else
                AskRetry(wwww, callback);
            yield break;
        }

        yield return FinishEnumerator(wwww, callback);
    }

    /// <summary>How many attempts a request makes when no front layer can ask the player for another.</summary>
    public const int AttemptsWithoutFront = 3;

    /// <summary>
    /// The retry dialog; its OK sends again. Without the front layer nobody can answer it, so the request is sent
    /// again a few times and then ends in the error path instead of retrying for ever.
    /// </summary>
    private static void AskRetry<T>(WWWWrapper wwww, ReplyHandler<T>? callback) where T : Model.ApiResponse
    {
        if (SceneFront.Instance is not null)
        {
            SceneFront.TryShowConfirm(RetryMessage, () => SetRetry(wwww, callback, wwww.interval), TextAnchor.MiddleCenter);
            return;
        }
        if (wwww.count < AttemptsWithoutFront)
        {
            SetRetry(wwww, callback, wwww.interval);
            return;
        }
        Log.Warning($"[API] {wwww.method} {wwww.uri.AbsolutePath} given up after {wwww.count} attempts: no front layer to ask for a retry");
        Fail(wwww, callback);
    }

    public static void SetRetry<T>(WWWWrapper wwww, ReplyHandler<T>? callback, float wait) where T : Model.ApiResponse
    {
        wwww.Reset();
        Coroutine.Entry(Guarded(RequestEnumerator(wwww, callback, wait), callback));
    }

    private static int _inFlight;

    /// <summary>How many requests are on their way or awaiting a reply now, in every engine of the process.</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>A step that throws ends the request without a dialog, as the scheduler would; its wait is told.</summary>
    private static IEnumerator Guarded<T>(IEnumerator request, ReplyHandler<T>? callback) where T : Model.ApiResponse
    {
        Interlocked.Increment(ref _inFlight);
        try
        {
            // Stepped flat, so a nested step that throws is caught here too and its wait is told.
            var steps = RoutineSteps.Flat(request);
            while (true)
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception e)
                {
                    VorelUtil.LogException(e);
                    callback?.Fail();
                    yield break;
                }
                if (!more) yield break;
                yield return steps.Current;
            }
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    public static IEnumerator FinishEnumerator<T>(WWWWrapper wwww, ReplyHandler<T>? callback) where T : Model.ApiResponse
    {
        if (!wwww.isValid || wwww.responseStatus != 200 || wwww.responseData is null)
        {
            Fail(wwww, callback);
            yield break;
        }
        var data = wwww.responseData;
        var key = wwww.isEncrypted ? wwww.cipherKey : null;
        var compressed = wwww.isCompressed;
        T? reply;
        if (data.Length < BackgroundDecodeBytes) reply = TryUnpack<T>(data, key, compressed);
        else
        {
            Interlocked.Increment(ref BackgroundDecodes);
            var job = BackgroundJob<T>.Run(() => Unpack<T>(data, key, compressed));
            while (!job.IsDone) yield return null;
            // A failed worker gets one more try here, where its failure is logged.
            reply = job.Succeeded ? job.Result : TryUnpack<T>(data, key, compressed);
            if (Moments.Tracing) Moments.Trace($"reply of {wwww.uri.AbsolutePath} decoded on a worker");
        }

        if (reply is null)
        {
            Fail(wwww, callback);
            yield break;
        }
        if (!string.IsNullOrEmpty(reply.error_type))
        {
            // Only a caller that asked for it sees an "Error" reply; every other caller learns that none will come.
            if (reply.error_type == ErrorType && callback is { ReadsErrors: true } && wwww.showError)
                ShowError(true, reply.error_type, reply.error_message, () => DeliverErrorReply(wwww, callback, reply), null);
            else
                ShowError(wwww.showError, reply.error_type, reply.error_message, null, Failed(callback));
            yield break;
        }
        if (reply.need_retry && wwww.enableRetry)
        {
            if (wwww.autoRetry) SetRetry(wwww, callback, 1f);
            else AskRetry(wwww, callback);
            yield break;
        }
        try
        {
            if (reply.resource_version > 0) AssetManager.Instance.apiVersion = reply.resource_version;
            callback?.Receive(reply);
            if (reply.notices is { Length: > 0 } notices)
                foreach (var n in notices) Vorel.Notice.Enqueue(n);
            // After the callback ran: a scripted walk waits for this line to know the reply was handled.
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "[API] {0} {1} replied {2}", wwww.method, wwww.uri, wwww.responseStatus));
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
            Fail(wwww, callback);
        }
    }

    /// <summary>An "Error" reply handed, after its dialog, to a callback that reads error replies.</summary>
    private static void DeliverErrorReply<T>(WWWWrapper wwww, ReplyHandler<T> callback, T reply) where T : Model.ApiResponse
    {
        try
        {
            callback.Receive(reply);
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
            Fail(wwww, callback);
        }
    }

    private static T? TryUnpack<T>(byte[] data, byte[]? key, bool compressed) where T : class
    {
        try
        {
            return Unpack<T>(data, key, compressed);
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
            return null;
        }
    }

    /// <summary>The error display: by the server's error type, or the default error for a failure of our own.</summary>
    public static void ShowError(WWWWrapper wwww, string? type, string? message, Action? callback) =>
        ShowError(wwww.showError, type, message, callback, null);

    /// <summary>The default error for a request whose callback will not run; its wait is told when the display is over.</summary>
    private static void Fail<T>(WWWWrapper wwww, ReplyHandler<T>? callback) where T : Model.ApiResponse =>
        ShowError(wwww.showError, null, null, null, Failed(callback));

    private static Action? Failed<T>(ReplyHandler<T>? callback) where T : Model.ApiResponse => callback is null ? null : callback.Fail;

    /// <summary>
    /// The error display. <paramref name="onConfirm"/> runs on the OK of an "Error" dialog; <paramref name="ended"/>
    /// runs once the display is over: at once when nothing is shown, after the OK of an "Error" dialog, and for
    /// the displays that lead elsewhere (maintenance, title, home) a frame after that move, when the screen that
    /// sent the request has gone.
    /// </summary>
    private static void ShowError(bool show, string? type, string? message, Action? onConfirm, Action? ended)
    {
        if (!show)
        {
            ended?.Invoke();
            return;
        }
        switch (type)
        {
            case "Maintenance":
                SceneFront.TryShowLoading(false, true);
                ShowMaintenance(string.IsNullOrEmpty(message) ? DefaultMaintenanceMessage : message, ended);
                break;
            case "SessionExpired":
                SceneFront.TryShowConfirm(string.IsNullOrEmpty(message) ? DefaultErrorMessage : message, () =>
                {
                    ShellEvents.LoadScene("Title");
                    AfterMove(ended);
                }, TextAnchor.MiddleCenter);
                break;
            case "Warning":
                SceneFront.TryShowLoading(false, true);
                SceneFront.TryShowConfirm(message ?? "", () =>
                {
                    ShellEvents.TrySendEvent(SceneSendKey.Home);
                    AfterMove(ended);
                }, TextAnchor.MiddleCenter);
                break;
            case ErrorType:
                SceneFront.TryShowLoading(false, true);
                SceneFront.TryShowConfirm(message ?? "", onConfirm is null && ended is null ? null : () =>
                {
                    onConfirm?.Invoke();
                    ended?.Invoke();
                }, TextAnchor.MiddleCenter);
                break;
            default:
                SceneFront.TryShowConfirm(string.IsNullOrEmpty(message) ? DefaultErrorMessage : message, () =>
                {
                    ShellEvents.LoadScene("Title");
                    AfterMove(ended);
                }, TextAnchor.MiddleCenter);
                break;
        }
    }

    /// <summary>
    /// The maintenance screen with its text. While the content has no such screen, the text is shown in a dialog
    /// whose OK returns to the title, rather than leaving the player on a screen that waits for ever.
    /// </summary>
    public static void ShowMaintenance(string message, Action? ended = null)
    {
        Maintenance.Controller.ErrorMessage = message;
        if (Engine.Current.Content.Exists($"scenes/{MaintenanceScene}.json"))
        {
            ShellEvents.LoadScene(MaintenanceScene);
            AfterMove(ended);
            return;
        }
        Log.Warning($"No '{MaintenanceScene}' scene: the maintenance text is shown in a dialog");
        SceneFront.TryShowConfirm(message, () =>
        {
            ShellEvents.LoadScene("Title");
            AfterMove(ended);
        }, TextAnchor.MiddleCenter);
    }

    /// <summary>Runs <paramref name="ended"/> in a later frame than this one, after the scene loads asked for now.</summary>
    private static void AfterMove(Action? ended)
    {
        if (ended is not null) Coroutine.Entry(NextFrame(ended));
    }

    private static IEnumerator NextFrame(Action action)
    {
        var frame = Engine.Current.Time.FrameCount;
        while (Engine.Current.Time.FrameCount == frame) yield return null;
        action();
    }
}
