using Platform;
using Vorel;

namespace Api;

/// <summary>The HTTP verbs of the API, numbered as the HTTP client numbers them.</summary>
public enum HTTPMethods
{
    Get = 0,
    Post = 2,
    Put = 3,
}

/// <summary>
/// One server request from its first attempt to its last: the packed body, the key and the headers stay
/// for every retry, so a retry sends the same bytes; each attempt's time-out grows with the attempt count.
/// </summary>
public sealed class WWWWrapper
{
    public const string MsgpackContentType = "application/x-msgpack";
    public const string EncryptedContentType = "application/x-vorel2";
    public const string CompressedContentType = "application/x-vorel2-ce";
    public const string MsgpackContentTypeHeader = "application/x-msgpack; charset=utf-8";
    public const string EncryptedContentTypeHeader = "application/x-vorel2; charset=utf-8";
    public const string StatusCodeErrorMessage = HttpAttempt.StatusCodeErrorMessage;
    public const string RequestErrorMessage = HttpAttempt.RequestErrorMessage;
    public const double timeout = 30.0;

    private readonly List<KeyValuePair<string, string>> _headers = [];

    public WWWWrapper(HTTPMethods method, string url, string? sessionId, double timeout, bool enableRetry, bool autoRetry, bool showError)
    {
        // An address that does not parse throws here; the pipeline reports it.
        uri = new Uri(url, UriKind.Absolute);
        this.method = method;
        timeSec = timeout;
        this.enableRetry = enableRetry;
        this.autoRetry = autoRetry;
        this.showError = showError;
        SetHeader("Content-Type", MsgpackContentTypeHeader);
        SetHeader("Accept", MsgpackContentType);
        SetHeader("Client-Version", AppVersion.VersionName);
        SetHeader("Os-Version", AppVersion.OperatingSystem);
        if (!string.IsNullOrEmpty(sessionId)) SetHeader("X-Session", sessionId);
    }

    public HttpAttempt? request { get; private set; }

    /// <summary>The attempt, once it ended with a response; null until then or when it got none.</summary>
    public HttpAttempt? response { get; private set; }

    /// <summary>The request headers in the order they are sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> headers => _headers;

    public Uri uri { get; }
    public HTTPMethods method { get; }
    public byte[]? data { get; private set; }
    public byte[]? cipherKey { get; private set; }
    public double timeSec { get; }
    public bool enableRetry { get; }
    public bool autoRetry { get; }
    public bool showError { get; }
    public int count { get; private set; }
    public float interval { get; private set; }
    public bool isDone { get; private set; }
    public bool isSuccess { get; private set; }
    public bool isAborted { get; private set; }
    public bool isTimedOut { get; private set; }
    public Exception? error { get; private set; }
    public string? responseType { get; private set; }

    public int responseStatus => response?.StatusCode ?? 0;
    public byte[]? responseData => response?.ResponseBody;
    public bool isValid => responseType is MsgpackContentType or EncryptedContentType or CompressedContentType;
    public bool isEncrypted => responseType is EncryptedContentType or CompressedContentType;
    public bool isCompressed => responseType is CompressedContentType;

    public void SetCipherKey(byte[]? key)
    {
        if (key is null) return;
        SetHeader("Content-Type", EncryptedContentTypeHeader);
        SetHeader("Accept", CompressedContentType);
        cipherKey = key;
    }

    public void SetData(byte[] body, byte[]? key)
    {
        data = body;
        SetCipherKey(key);
    }

    /// <summary>Starts one attempt.</summary>
    public void SendRequest()
    {
        count++;
        var seconds = timeSec * count;
        var attempt = new HttpAttempt(ToHttp(method), uri)
        {
            ConnectTimeoutSeconds = seconds,
            RequestTimeoutSeconds = seconds,
            Body = data,
            MaxBodyBytes = BuildSettings.Current.MaxReplyBytes,
        };
        _ = new SSLCustomVerifier();
        attempt.Headers.AddRange(_headers);
        request = attempt;
        attempt.Send();
    }

    /// <summary>Polls the attempt (main thread, once per frame); true once it has ended.</summary>
    public bool Poll()
    {
        if (isDone) return true;
        if (request is not null && request.Poll()) Callback(request);
        return isDone;
    }

    public void Abort() => request?.Abort();

    /// <summary>Where the client reports the end of an attempt.</summary>
    public void Callback(HttpAttempt attempt)
    {
        response = attempt.HasResponse ? attempt : null;
        isDone = true;
        interval = RandomSource.Shared.Range(1.5f, 3f);
        if (response is not null) responseType = attempt.ContentType;
        switch (attempt.State)
        {
            case HttpState.Finished: CallbackFinished(attempt); break;
            case HttpState.Error: CallbackError(attempt); break;
            case HttpState.Aborted: CallbackAborted(); break;
            default: CallbackTimeOut(); break;
        }
    }

    private void CallbackFinished(HttpAttempt attempt)
    {
        if (attempt.StatusCode == 200)
        {
            isSuccess = true;
            return;
        }
        error = attempt.StatusError();
    }

    private void CallbackError(HttpAttempt attempt)
    {
        error = attempt.RequestError();
        Log.Error(error.Message);
    }

    private void CallbackAborted() => isAborted = true;

    private void CallbackTimeOut()
    {
        interval = 0;
        isTimedOut = true;
    }

    public bool NeedRetry()
    {
        if (!enableRetry && !autoRetry) return false;
        if (isAborted) return true;
        return response is null || response.StatusCode != 200;
    }

    /// <summary>Readies the next attempt; the count, body, key, headers and flags stay.</summary>
    public void Reset()
    {
        request = null;
        response = null;
        error = null;
        responseType = null;
        interval = 0;
        isDone = false;
        isSuccess = false;
        isAborted = false;
        isTimedOut = false;
    }

    private void SetHeader(string name, string value)
    {
        var i = _headers.FindIndex(h => h.Key == name);
        if (i >= 0) _headers[i] = new(name, value);
        else _headers.Add(new(name, value));
    }

    private static HttpMethod ToHttp(HTTPMethods m) => m switch
    {
        HTTPMethods.Post => HttpMethod.Post,
        HTTPMethods.Put => HttpMethod.Put,
        _ => HttpMethod.Get,
    };
}
