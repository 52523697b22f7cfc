using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Platform;

namespace Vorel;

/// <summary>How an HTTP attempt ended.</summary>
public enum HttpState
{
    Pending,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

/// <summary>
/// One HTTP attempt on the game's shared client. The transfer runs on a worker; the main thread starts it,
/// polls it once per frame and sees the end there. Time-outs are judged on the engine's real-time clock,
/// so they follow the fixed clock of the headless host as well.
/// </summary>
public sealed partial class HttpAttempt
{
    public const string StatusCodeErrorMessage = "Request finished Successfully, but the server sent an error. Uri: {0} Status Code: {1}-{2} Message: {3}";
    public const string RequestErrorMessage = "Request Finished with Error! Uri: {0} Message: {1}";

    private static readonly HttpRequestOptionsKey<double> ConnectTimeoutKey = new("vorel.connect-timeout");
    private static readonly System.Text.CompositeFormat StatusFormat = System.Text.CompositeFormat.Parse(StatusCodeErrorMessage);
    private static readonly System.Text.CompositeFormat RequestFormat = System.Text.CompositeFormat.Parse(RequestErrorMessage);

    private readonly CancellationTokenSource _cancel = new();
    private Task<Outcome>? _task;
    private double _startedAt;
    private long _received;
    private long _expected = -1;

    public HttpAttempt(HttpMethod method, Uri uri)
    {
        Method = method;
        Uri = uri;
    }

    public HttpMethod Method { get; }
    public Uri Uri { get; }

    /// <summary>Request headers, sent in this order.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = [];

    public byte[]? Body { get; set; }
    public double ConnectTimeoutSeconds { get; set; } = 20;

    /// <summary>The time the whole attempt may take; 0 for none (a streamed download is watched for stalls instead).</summary>
    public double RequestTimeoutSeconds { get; set; } = 60;

    /// <summary>When set, the body is appended to this file as it arrives instead of kept in memory.</summary>
    public string? StreamToFile { get; set; }

    /// <summary>The largest body kept in memory.</summary>
    public long MaxBodyBytes { get; set; } = 64L * 1024 * 1024;

    public HttpState State { get; private set; }
    public bool IsDone => State != HttpState.Pending;

    /// <summary>True once the worker has stopped touching the body or file (it may outlive an abort by a moment).</summary>
    public bool WorkerFinished => _task?.IsCompleted ?? true;
    public bool HasResponse { get; private set; }

    /// <summary>Whether the last finished request got any answer from a server; none before the first.</summary>
    public static bool? LastReachedServer { get; private set; }
    public int StatusCode { get; private set; }
    public string StatusMessage { get; private set; } = "";
    public string? ContentType { get; private set; }
    public byte[]? ResponseBody { get; private set; }
    public Exception? Exception { get; private set; }

    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>Fraction of the expected length received, 0 when the length is unknown.</summary>
    public float Progress
    {
        get
        {
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? (float)Math.Min(1.0, BytesReceived / (double)expected) : IsDone && State == HttpState.Finished ? 1f : 0f;
        }
    }

    /// <summary>The failure of a finished attempt whose status is not 200, with the start of the body as text.</summary>
    public Exception StatusError()
    {
        var text = ResponseBody is { } b ? System.Text.Encoding.UTF8.GetString(b, 0, Math.Min(b.Length, 512)) : "";
        return new HttpRequestException(string.Format(System.Globalization.CultureInfo.InvariantCulture, StatusFormat, Uri, StatusCode, StatusMessage, text));
    }

    /// <summary>The failure of an attempt that ended in a transport error.</summary>
    public Exception RequestError() => new HttpRequestException(
        string.Format(System.Globalization.CultureInfo.InvariantCulture, RequestFormat, Uri, Exception?.Message ?? "No Exception"), Exception);

    /// <summary>An attempt that already ended with this response (for replaying a reply without a server).</summary>
    internal static HttpAttempt Completed(Uri uri, int status, string? contentType, byte[]? body)
    {
        var a = new HttpAttempt(HttpMethod.Get, uri);
        a.Take(new Outcome(HttpState.Finished, null, status, "", contentType, body));
        return a;
    }

    /// <summary>Starts the transfer (main thread).</summary>
    public void Send()
    {
        if (_task is not null) throw new InvalidOperationException("an attempt is sent once");
        if (Exchange is { } exchange)
        {
            SendTo(exchange);
            Track();
            return;
        }
        HttpShared.Init();
        SSLCustomVerifier.LoadCertificate();
        var clock = Engine.Current.Clock;
        SSLCustomVerifier.Clock = () => clock.UtcNow;
        _startedAt = Time.IoSeconds;
        _task = Task.Run(() => RunAsync(_cancel.Token));
        Track();
    }

    // Workers still running, of every engine in the process: an engine closed under a transfer leaves it running.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<HttpAttempt, Task> Running = new();

    private void Track()
    {
        if (_task is not { } task) return;
        Running[this] = task;
        task.ContinueWith(_ => Running.TryRemove(KeyValuePair.Create(this, (Task)task)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for every transfer still running to end; true when none is left. A test
    /// that closes its engine waits here, so a request of its own cannot reach the shared server in the next test.
    /// </summary>
    internal static bool WaitForRunning(TimeSpan timeout)
    {
        try
        {
            return Task.WaitAll([.. Running.Values], timeout);
        }
        catch (AggregateException)
        {
            return Running.IsEmpty; // a worker that failed has ended too
        }
    }

    /// <summary>Takes the result once the worker is done, or ends the attempt when its time is up (main thread).</summary>
    public bool Poll()
    {
        if (IsDone || _task is null) return IsDone;
        if (_task.IsCompleted)
        {
            Take(_task.IsCompletedSuccessfully ? _task.GetAwaiter().GetResult() : new Outcome(HttpState.Error, _task.Exception?.InnerException));
            return true;
        }
        if (RequestTimeoutSeconds > 0 && Time.IoSeconds - _startedAt >= RequestTimeoutSeconds)
        {
            _cancel.Cancel();
            State = HttpState.TimedOut;
        }
        return IsDone;
    }

    public void Abort()
    {
        if (IsDone) return;
        _cancel.Cancel();
        State = HttpState.Aborted;
    }

    private void Take(Outcome o)
    {
        State = o.State;
        Exception = o.Error;
        // The player is told only that the exchange failed; the log says it was the size (the path only: a query may hold a secret).
        if (o.Error is ReplyTooLargeException) Log.Warning($"{Method} {Uri.GetLeftPart(UriPartial.Path)}: {o.Error.Message}; refused");
        HasResponse = o.Status != 0;
        if (o.State != HttpState.Aborted) LastReachedServer = HasResponse;
        StatusCode = o.Status;
        StatusMessage = o.Reason ?? "";
        ContentType = o.ContentType;
        ResponseBody = o.Body;
    }

    private async Task<Outcome> RunAsync(CancellationToken ct)
    {
        using var request = new HttpRequestMessage(Method, Uri);
        request.Options.Set(ConnectTimeoutKey, ConnectTimeoutSeconds);
        string? contentType = null;
        foreach (var (name, value) in Headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
            else request.Headers.TryAddWithoutValidation(name, value);
        }
        if (Body is not null || contentType is not null)
        {
            request.Content = new ByteArrayContent(Body ?? []);
            if (contentType is not null) request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        int status = 0;
        string? reason = null, type = null;
        try
        {
            using var response = await HttpShared.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            status = (int)response.StatusCode;
            reason = response.ReasonPhrase;
            type = response.Content.Headers.NonValidated.TryGetValues("Content-Type", out var v) ? v.FirstOrDefault() : null;
            if (response.Content.Headers.ContentLength is { } len) Interlocked.Exchange(ref _expected, len);
            var body = await ReadBodyAsync(response, status == 200 ? StreamToFile : null, ct).ConfigureAwait(false);
            return new Outcome(HttpState.Finished, null, status, reason, type, body);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return new Outcome(HttpState.Aborted, null, 0, null, null, null);
        }
        catch (Exception e) when (IsConnectTimeout(e))
        {
            return new Outcome(HttpState.ConnectionTimedOut, e, 0, null, null, null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or OperationCanceledException
            or System.Security.Authentication.AuthenticationException or UnauthorizedAccessException)
        {
            // A body cut short keeps no response: the attempt failed as a whole.
            return new Outcome(HttpState.Error, e, 0, null, null, null);
        }
    }

    private async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, string? file, CancellationToken ct)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        if (file is not null)
        {
            var buffer = new byte[81920];
            // The file is made with the first bytes: an empty body writes no file at all.
            FileStream? output = null;
            try
            {
                int n;
                while ((n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
                {
                    output ??= new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
                    await output.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
                    Interlocked.Add(ref _received, n);
                }
            }
            finally
            {
                if (output is not null) await output.DisposeAsync().ConfigureAwait(false);
            }
            return null;
        }
        if (response.Content.Headers.ContentLength is { } length and > 0 && length <= MaxBodyBytes)
        {
            // A told length is read straight into the reply's own array: no growing copies, no final one.
            var whole = new byte[length];
            var at = 0;
            int got;
            while (at < whole.Length && (got = await stream.ReadAsync(whole.AsMemory(at), ct).ConfigureAwait(false)) > 0)
            {
                at += got;
                Interlocked.Add(ref _received, got);
            }
            if (at < whole.Length) throw new IOException($"reply ended after {at} of {whole.Length} bytes");
            return whole;
        }
        using var ms = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            ms.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
            if (ms.Length > MaxBodyBytes) throw new ReplyTooLargeException(MaxBodyBytes);
        }
        return ms.ToArray();
    }

    private static bool IsConnectTimeout(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
            if (x is ConnectTimeoutException) return true;
        return false;
    }

    /// <summary>A reply longer than an attempt keeps in memory.</summary>
    public sealed class ReplyTooLargeException(long limit) : IOException($"reply is larger than {limit} bytes");

    private sealed record Outcome(HttpState State, Exception? Error, int Status = 0, string? Reason = null, string? ContentType = null, byte[]? Body = null);

    private sealed class ConnectTimeoutException(string message) : IOException(message);

    /// <summary>The process-wide client: 8 connections per server, idle ones closed after 3 s, no cookies, our verifier.</summary>
    internal static class HttpShared
    {
        private static HttpClient? _client;

        public static HttpClient Client => _client ?? Init();

        public static HttpClient Init()
        {
            if (_client is not null) return _client;
            var handler = new SocketsHttpHandler
            {
                MaxConnectionsPerServer = 8,
                PooledConnectionIdleTimeout = TimeSpan.FromSeconds(3),
                UseCookies = false,
                AllowAutoRedirect = false,
                AutomaticDecompression = System.Net.DecompressionMethods.None,
                UseProxy = false,
                ConnectCallback = ConnectAsync,
                SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = Verify },
            };
            var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            return Interlocked.CompareExchange(ref _client, client, null) ?? client;
        }

        /// <summary>
        /// Opens a first connection to <paramref name="baseUrl"/> on a worker, so the first request finds its TLS
        /// handshake and the code behind it done; true once answered. Any failure is left to that request.
        /// </summary>
        public static Task<bool> WarmUp(string baseUrl)
        {
            if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)) return Task.FromResult(false);
            var client = Client;
            return Task.Run(async () =>
            {
                try
                {
                    // The roots the handshake is judged by: without them the connection is refused and thrown away.
                    SSLCustomVerifier.LoadCertificate();
                    using var request = new HttpRequestMessage(HttpMethod.Head, uri);
                    using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
                    if (Moments.Tracing) Moments.Trace($"warm-up answered {(int)response.StatusCode}");
                    return true;
                }
                catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException)
                {
                    Log.Debug($"Warm-up of {uri.Host} failed: {e.Message}");
                    if (Moments.Tracing) Moments.Trace($"warm-up failed: {e.GetBaseException().Message}");
                    return false;
                }
            });
        }

        private static int _connections;

        /// <summary>Connections opened since the process started (each a TCP connect and a TLS handshake).</summary>
        public static int Connections => Volatile.Read(ref _connections);

        public static void Close()
        {
            var c = Interlocked.Exchange(ref _client, null);
            c?.Dispose();
        }

        private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken ct)
        {
            Interlocked.Increment(ref _connections);
            if (Moments.Tracing) Moments.Trace($"connection opened for {context.InitialRequestMessage.Method} {context.InitialRequestMessage.RequestUri?.AbsolutePath}");
            var seconds = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out var s) ? s : 20;
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(seconds));
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(context.DnsEndPoint, timeout.Token).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                socket.Dispose();
                throw new ConnectTimeoutException($"connecting to {context.DnsEndPoint} timed out");
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }

        private static bool Verify(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
        {
            if (certificate is null) return false;
            var host = (sender as SslStream)?.TargetHostName ?? "";
            // The chain as sent: the server's certificate, then what it sent beside it.
            var sent = new List<byte[]> { certificate.GetRawCertData() };
            if (chain is not null)
                foreach (var c in chain.ChainPolicy.ExtraStore)
                    if (!c.RawData.AsSpan().SequenceEqual(sent[0])) sent.Add(c.RawData);
            return SSLCustomVerifier.IsValid(host, sent, SSLCustomVerifier.Clock());
        }
    }
}
