using System.IO.Compression;
using Api;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The headless screen tests' fake answers a request in process through <see cref="GameServer.AnswerAsync(string, Uri,
/// IReadOnlyList{KeyValuePair{string, string}}, byte[], CancellationToken)"/>. Here the client's own request is answered
/// that way, then its very bytes are sent to the same server over HTTPS: both replies must be the same once deciphered
/// and inflated, and the client must take the in-process one as it takes a server's.
/// </summary>
public sealed class InProcessAnswerTests(ServerFixture fixture) : ApiTest(fixture)
{
    public static TheoryData<string> Requests => ["service status check", "player record", "home record", "master data"];

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_answered_in_process_gets_the_reply_the_server_sends_over_https(string request)
    {
        // The two answers come a moment apart; a held clock keeps their times (the next stamina point's) alike.
        Server.Clock = new HeldClock(DateTimeOffset.UtcNow);
        var login = LogIn();
        WireRequest? sent = null;
        ServerReply? inProcess = null;
        HttpAttempt.Exchange = async (r, ct) =>
        {
            sent = r;
            inProcess = await Server.AnswerAsync(r.Method, r.Uri, r.Headers, r.Body, ct).ConfigureAwait(false);
            return new WireResponse(inProcess.Status, inProcess.ContentType, inProcess.Body);
        };
        var key = Convert.FromBase64String(login.encryption_key!);
        switch (request)
        {
            case "service status check":
                Assert.Equal(200, Ask<Model.ServiceStatus>(cb => ApiCall.CheckServiceStatus(Guid.NewGuid().ToString("N"), cb), request).status_code);
                key = System.Text.Encoding.UTF8.GetBytes(BuildSettings.Current.LoginKey);
                break;
            case "player record":
                Assert.Equal(login.user_id, Ask<Model.MyData>(ApiCall.GetMyData, request).id);
                break;
            case "home record":
                Assert.Equal(login.user_id, Ask<Model.MyData>(ApiCall.GetHomeMyData, request).id);
                break;
            default:
                Assert.NotEmpty(Ask<Model.MasterDataSet>(ApiCall.GetMasterData, request).weapons!);
                break;
        }
        HttpAttempt.Exchange = null;

        // The same bytes, headers and all, through the client's own HTTPS transport.
        var attempt = new HttpAttempt(new HttpMethod(sent!.Method), sent.Uri) { Body = sent.Body };
        attempt.Headers.AddRange(sent.Headers);
        attempt.Send();
        RunUntil(attempt.Poll, $"the {request} over HTTPS");
        Assert.Equal(HttpState.Finished, attempt.State);
        Assert.Equal(inProcess!.Status, attempt.StatusCode);
        Assert.Equal(inProcess.ContentType, attempt.ContentType);
        Assert.False(inProcess.CutShort);
        Assert.Equal(Plain(inProcess.Body, inProcess.ContentType, key), Plain(attempt.ResponseBody!, attempt.ContentType, key));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_over_the_size_cap_is_refused_and_the_log_says_why(bool inProcess)
    {
        LogIn();
        WireRequest? sent = null;
        HttpAttempt.Exchange = async (r, ct) =>
        {
            sent = r;
            var reply = await Server.AnswerAsync(r.Method, r.Uri, r.Headers, r.Body, ct).ConfigureAwait(false);
            return new WireResponse(reply.Status, reply.ContentType, reply.Body);
        };
        Ask<Model.MasterDataSet>(ApiCall.GetMasterData, "the master data");
        if (!inProcess) HttpAttempt.Exchange = null;
        var attempt = new HttpAttempt(new HttpMethod(sent!.Method), sent.Uri) { Body = sent.Body, MaxBodyBytes = 256 };
        attempt.Headers.AddRange(sent.Headers);
        attempt.Send();
        RunUntil(attempt.Poll, "the refused reply");
        Assert.Equal(HttpState.Error, attempt.State);
        Assert.Contains("larger than 256 bytes", attempt.Exception!.Message, StringComparison.Ordinal);
        Assert.Contains(Log.Entries, e => e.Level >= Platform.LogLevel.Warning && e.Message.Contains("/master_data", StringComparison.Ordinal)
            && e.Message.Contains("larger than 256 bytes", StringComparison.Ordinal));
        HttpAttempt.Exchange = null;
    }

    protected override void OnDispose() => Server.Clock = TimeProvider.System;

    /// <summary>A reply's MessagePack bytes: deciphered (behind a fresh IV each time) and inflated when its type says so.</summary>
    private static byte[] Plain(byte[] body, string? type, byte[] key)
    {
        if (type == WWWWrapper.MsgpackContentType) return body;
        var plain = WireFormat.Decrypt(body, key);
        if (type != WWWWrapper.CompressedContentType) return plain;
        using var gz = new GZipStream(new MemoryStream(plain), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        gz.CopyTo(inflated);
        return inflated.ToArray();
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public async Task A_server_keeps_its_request_log_only_when_asked_and_answers_alike_either_way(bool keeps, int logged)
    {
        await using var server = GameServer.InProcess(new GameServerOptions { KeepsRequestLog = keeps });
        var status = new Uri(GameServer.InProcessUrl + "/service_status");
        foreach (var _ in new[] { 1, 2 })
            Assert.Equal(200, (await server.AnswerAsync("GET", status, [], [])).Status);
        Assert.Equal(logged, server.Requests.Count);
    }

}
