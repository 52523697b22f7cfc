using Platform;

namespace Vorel;

/// <summary>One attempt as the wire carries it: the verb, the address, the headers in the order sent and the body.</summary>
public sealed record WireRequest(string Method, Uri Uri, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body);

/// <summary>What came back for an attempt: the status, the content type and the body.</summary>
public sealed record WireResponse(int Status, string? ContentType, byte[] Body);

public sealed partial class HttpAttempt
{
    private sealed class ExchangeState
    {
        public Func<WireRequest, CancellationToken, Task<WireResponse?>>? Answer;
    }

    private static readonly EngineLocal<ExchangeState> Exchanges = new();

    /// <summary>
    /// When set, this run's attempts (the API's requests and the asset host's files alike) are answered by it instead of
    /// over the network: it gets the bytes the attempt would send, on a worker as a transfer runs, and what it returns is
    /// the response (null, or a throw: the connection failed; the token ends with the attempt's time-out or abort).
    /// Everything above stays as it is: the request layer's retries, codec and error display, the downloads' files.
    /// Tests only; one per engine, gone with it.
    /// </summary>
    internal static Func<WireRequest, CancellationToken, Task<WireResponse?>>? Exchange
    {
        get => Exchanges.Value.Answer;
        set => Exchanges.Value.Answer = value;
    }

    private void SendTo(Func<WireRequest, CancellationToken, Task<WireResponse?>> exchange)
    {
        var sent = new WireRequest(Method.Method, Uri, [.. Headers], Body ?? []);
        var file = StreamToFile;
        var ct = _cancel.Token;
        _startedAt = Time.IoSeconds;
        _task = Task.Run(async () =>
        {
            try
            {
                if (await exchange(sent, ct).ConfigureAwait(false) is not { } reply)
                    return new Outcome(HttpState.Error, new HttpRequestException("the connection closed without a response"));
                Interlocked.Exchange(ref _expected, reply.Body.Length);
                if (file is not null && reply.Status == 200)
                {
                    // As a streamed transfer: appended, and an empty body makes no file.
                    if (reply.Body.Length > 0)
                    {
                        await using var output = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
                        await output.WriteAsync(reply.Body, ct).ConfigureAwait(false);
                    }
                    Interlocked.Exchange(ref _received, reply.Body.Length);
                    return new Outcome(HttpState.Finished, null, reply.Status, "", reply.ContentType, null);
                }
                if (reply.Body.Length > MaxBodyBytes)
                    return new Outcome(HttpState.Error, new ReplyTooLargeException(MaxBodyBytes));
                Interlocked.Exchange(ref _received, reply.Body.Length);
                return new Outcome(HttpState.Finished, null, reply.Status, "", reply.ContentType, reply.Body);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return new Outcome(HttpState.Aborted, null);
            }
            catch (Exception e)
            {
                return new Outcome(HttpState.Error, e);
            }
        }, CancellationToken.None);
    }
}
