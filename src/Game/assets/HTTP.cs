using System.Collections;
using Platform;
using Platform.Rendering;

namespace Vorel;

public interface IRequest
{
    IRequest SetRetry(int count);
    void Send(Action<IResponse>? onComplete, Action<float>? onProgress);
}

public interface IResponse
{
    int code { get; }
    bool isError { get; }
    HttpAttempt? response { get; }
}

/// <summary>
/// Plain file transfers from the asset host and other web servers: small GETs kept in memory and
/// downloads streamed to a ".tmp" file that replaces the target only after a whole, successful transfer.
/// Failed attempts are retried every 3 seconds up to the request's count; every transfer (and every API
/// attempt) first waits for the network behind one shared dialog.
/// </summary>
public sealed class HTTP : IRequest, IResponse
{
    public const double ConnectTimeoutSec = 20;
    public const double RequestTimeoutSec = 60;
    public const string NoNetworkMessage = "魔界と通信できないモチ！\nもう一度がんばってみるモチ！";

    private const string PlainPrefix = "http://";

    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public bool ShowConnectionError;
        public bool Initialized;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    public static bool ShowConnectionError
    {
        get => ThisRun.ShowConnectionError;
        private set => ThisRun.ShowConnectionError = value;
    }

    public static bool initialize
    {
        get => ThisRun.Initialized;
        private set => ThisRun.Initialized = value;
    }

    private static readonly EngineSlot<Func<bool>> NetworkReachableSlot = new(DefaultReachable);

    /// <summary>Whether the device has a network; loopback hosts count as reachable.</summary>
    public static Func<bool> NetworkReachable { get => NetworkReachableSlot.Value; set => NetworkReachableSlot.Value = value; }

    private HTTP(string url, bool streaming, string file)
    {
        this.url = url;
        this.streaming = streaming;
        this.file = file;
        fileTmp = file.Length > 0 ? file + ".tmp" : "";
    }

    public string url { get; private set; }
    public HttpMethod method => HttpMethod.Get;
    public bool streaming { get; }
    public string file { get; }
    public string fileTmp { get; }
    public int retry { get; private set; }
    public bool isError { get; private set; }
    public float progress { get; private set; }
    public Exception? error { get; private set; }
    public string? warning { get; private set; }
    public HttpAttempt? www { get; private set; }

    public int code => www is { HasResponse: true } w ? w.StatusCode : -1;
    public HttpAttempt? response => www is { HasResponse: true } w ? w : null;
    public bool isDone => www?.IsDone ?? false;

    public static void Init()
    {
        if (initialize) return;
        HttpAttempt.HttpShared.Init();
        initialize = true;
    }

    /// <summary>Opens the first connection to the game's server ahead of its first request (the TLS handshake off the road).</summary>
    public static Task<bool> WarmUp(string baseUrl) => HttpAttempt.HttpShared.WarmUp(baseUrl);

    public static IRequest Get(string url) => new HTTP(url, streaming: false, file: "");

    public static IRequest Download(string url, string file) => new HTTP(url, streaming: true, file: file);

    public static void Close()
    {
        HttpAttempt.HttpShared.Close();
        initialize = false;
    }

    public IRequest SetRetry(int count)
    {
        retry = count;
        return this;
    }

    public void Send(Action<IResponse>? onComplete, Action<float>? onProgress)
    {
        Init();
        Coroutine.Entry(Transfer(onComplete, onProgress));
    }

    private IEnumerator Transfer(Action<IResponse>? onComplete, Action<float>? onProgress)
    {
        // Only the scheme is raised: an address in the query or the path stays as it was sent.
        if (url.StartsWith(PlainPrefix, StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(url, UriKind.Absolute, out var plain))
            url = new UriBuilder(plain) { Scheme = Uri.UriSchemeHttps, Port = plain.IsDefaultPort ? -1 : plain.Port }.Uri.AbsoluteUri;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            // An address that cannot be fetched over https fails at once rather than never.
            isError = true;
            error = new UriFormatException($"not an https address: {url}");
            Log.Error(error.Message);
            onComplete?.Invoke(this);
            yield break;
        }
        for (var attemptNo = 0; ; attemptNo++)
        {
            progress = 0;
            error = null;
            warning = null;
            www = null;
            isError = false;
            if (streaming && !TryDelete(fileTmp))
            {
                isError = true;
                onComplete?.Invoke(this);
                yield break;
            }
            yield return Reachability();

            var attempt = new HttpAttempt(HttpMethod.Get, uri)
            {
                ConnectTimeoutSeconds = ConnectTimeoutSec,
                // A download may take as long as data keeps coming; it is watched for stalls instead.
                RequestTimeoutSeconds = streaming ? 0 : RequestTimeoutSec,
                StreamToFile = streaming ? fileTmp : null,
                MaxBodyBytes = BuildSettings.Current.MaxReplyBytes,
            };
            _ = new SSLCustomVerifier();
            www = attempt;
            attempt.Send();
            var remembered = -1f;
            var changedAt = Time.IoSeconds;
            while (!attempt.Poll())
            {
                progress = attempt.Progress;
                if (progress != remembered)
                {
                    remembered = progress;
                    changedAt = Time.IoSeconds;
                    onProgress?.Invoke(progress);
                }
                else if (streaming && Time.IoSeconds - changedAt > RequestTimeoutSec)
                {
                    attempt.Abort();
                }
                yield return null;
            }
            // An aborted worker may still be writing the temporary file; let it stop before judging or retrying.
            while (!attempt.WorkerFinished) yield return null;
            progress = attempt.Progress;
            onProgress?.Invoke(progress);
            var retryWanted = Judge(attempt);
            if (retry >= 0 && attemptNo >= retry) retryWanted = false;
            if (!retryWanted) break;
            var until = Engine.Current.Time.RealtimeSinceStartup + 3;
            while (Engine.Current.Time.RealtimeSinceStartup < until) yield return null;
        }
        onComplete?.Invoke(this);
    }

    /// <summary>Records how the attempt ended; true when another attempt may help.</summary>
    private bool Judge(HttpAttempt attempt)
    {
        switch (attempt.State)
        {
            case HttpState.Error:
                error = attempt.RequestError();
                break;
            case HttpState.Aborted:
                warning = "Request Aborted! Uri: " + attempt.Uri;
                break;
            case HttpState.ConnectionTimedOut:
                warning = "Connection Timed Out! Uri: " + attempt.Uri;
                break;
            case HttpState.TimedOut:
                warning = "Processing the request Timed Out! Uri: " + attempt.Uri;
                break;
        }
        if (!attempt.HasResponse)
        {
            isError = true;
            return true;
        }
        if (attempt.StatusCode != 200)
        {
            error = attempt.StatusError();
            isError = true;
            return attempt.StatusCode is not (404 or 403);
        }
        if (!streaming) return false;
        try
        {
            if (File.Exists(file)) File.Delete(file);
            if (File.Exists(fileTmp)) File.Move(fileTmp, file);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The device will not take the file (a folder in its place, a read-only medium): another transfer would
            // fail alike, for ever, so this one ends in the error.
            Log.Error($"Download: '{Path.GetFileName(file)}' cannot be put in place: {e.Message}");
            isError = true;
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VorelUtil.LogException(e);
            return false;
        }
    }

    /// <summary>Waits for the network; at most one no-network dialog is open, other waiters queue behind it.</summary>
    public static IEnumerator Reachability()
    {
        while (true)
        {
            while (ShowConnectionError) yield return null;
            if (NetworkReachable())
            {
                ShowConnectionError = false;
                yield break;
            }
            ShowConnectionError = true;
            var pressed = false;
            SceneFront.TryShowConfirm(NoNetworkMessage, () => pressed = true, TextAnchor.MiddleCenter);
            while (!pressed) yield return null;
            ShowConnectionError = false;
        }
    }

    private static bool DefaultReachable()
    {
        if (System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()) return true;
        return Uri.TryCreate(VorelConfig.Api.URL, UriKind.Absolute, out var api) && api.IsLoopback;
    }
}
