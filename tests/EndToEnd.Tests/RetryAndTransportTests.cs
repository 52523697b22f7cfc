/*
 * Runs the client's request stack against the test server and checks retries, dialogs, certificate
 * judgement and file downloads from both ends. A test queues faults with Server.Inject, starts a
 * request, then waits with RunUntil, WaitForDialog or ArrivalTimes. The server's log shows how
 * often and how far apart attempts came, while replies, dialogs and files show what the client
 * made of them. Faults are queued before the request that should meet them, and each request uses
 * one up, so the number injected decides which attempt first gets a normal answer.
 */
using Api;
using Model;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The retry rule depends on the verb and the mode: a plain GET gets one silent resend before the
/// dialog, a POST none. With autoRetry the resends are spaced by a second without asking, and
/// review mode gives a GET ten of them.
/// </summary>
public class RetryTests(ServerFixture fixture) : ApiTest(fixture)
{
    [Fact]
    public void A_get_answering_400_first_is_resent_at_once_then_asks()
    {
        LogIn();
        // One fault for the first try and one for the silent resend; the third attempt, sent after
        // OK, is answered normally.
        Server.Inject("/my/data", new Fault { Status = 400 }, times: 2);
        var reply = Replies.Wait<MyData>(ApiCall.GetMyData);
        var times = ArrivalTimes("/my/data", 2);
        // Staying under 0.9 s tells this immediate resend apart from the one-second interval of
        // the automatic retry.
        Assert.True(times[1] - times[0] < 0.9, $"resent after {times[1] - times[0]} s");
        Assert.Equal(RequestManager.RetryMessage, WaitForDialog());
        // Counted before OK is pressed, which proves that the dialog holds the third attempt back.
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/my/data"));
        Dialogs.PressOk();
        RunUntil(() => reply.Arrived, "the confirmed retry");
    }

    [Fact]
    public void A_post_answering_400_asks_at_once()
    {
        Server.Inject("/service_status/check", new Fault { Status = 400 });
        var reply = Replies.Wait<ServiceStatus>(cb => ApiCall.RequestPost(Url("/service_status/check"), new ApiCall.CheckServiceStatusRequest(), cb));
        Assert.Equal(RequestManager.RetryMessage, WaitForDialog());
        Assert.Single(Server.Requests);
        // Read before OK is pressed, so the gap below runs from the confirmation and not from the
        // failed attempt.
        var asked = Host.Engine.Time.RealtimeSinceStartup;
        Dialogs.PressOk();
        var times = ArrivalTimes("/service_status/check", 2);
        // The confirmed retry waits the exchange's random 1.5 to 3 seconds.
        Assert.InRange(times[1] - asked, 1.5, 4.0);
        RunUntil(() => reply.Arrived, "the reply");
    }

    [Fact]
    public void Auto_retry_resends_after_one_second_on_the_fixed_clock()
    {
        // Two faults make three arrivals, failure, failure, success, and so two gaps to measure.
        Server.Inject("/service_status", new Fault { Status = 500 }, times: 2);
        var reply = Replies.Wait<ServiceStatus>(cb => ApiCall.RequestGet(Url("/service_status"), cb, autoRetry: true));
        var times = ArrivalTimes("/service_status", 3);
        RunUntil(() => reply.Arrived, "the reply");
        Assert.InRange(times[1] - times[0], 1.0, 2.0);
        Assert.InRange(times[2] - times[1], 1.0, 2.0);
        Assert.Null(Dialogs.Current);
    }

    [Fact]
    public void On_the_review_server_a_get_is_retried_ten_times_then_asks_and_a_post_asks_at_once()
    {
        // Review mode follows from the settings: with the server's own address as reviewUrl,
        // isReview turns true. It is asserted at once because the counts below hold only in that
        // mode.
        BuildSettings.Current = Fixture.Settings.With(reviewUrl: Server.BaseUrl);
        Assert.True(VorelConfig.Api.isReview);
        // Eleven faults are the first try plus ten retries, giving ten gaps of one to two seconds;
        // one fault fewer and the last retry would succeed without a dialog.
        Server.Inject("/service_status", new Fault { Status = 500 }, times: 11);
        ApiCall.RequestGet<ServiceStatus>(Url("/service_status"), null);
        var times = ArrivalTimes("/service_status", 11);
        Assert.All(times.Zip(times.Skip(1)), p => Assert.InRange(p.Second - p.First, 1.0, 2.0));
        Assert.Equal(RequestManager.RetryMessage, WaitForDialog());
        Assert.Equal(11, Server.Requests.Count);
        Dialogs.PressOk();

        // The GET confirmed just above may still reach the server after the log is cleared, so the
        // POST's checks filter on its path instead of counting all requests.
        Server.ClearLog();
        Server.Inject("/service_status/check", new Fault { Status = 500 });
        ApiCall.RequestPost<ServiceStatus>(Url("/service_status/check"), new ApiCall.CheckServiceStatusRequest(), null);
        RunUntil(() => Dialogs.Current is not null && Server.Requests.Any(r => r.Path == "/service_status/check"), "the dialog");
        Assert.Single(Server.Requests, r => r.Path == "/service_status/check");
    }

    [Fact]
    public void Without_retries_a_failed_exchange_goes_to_the_default_error()
    {
        Server.Inject("/service_status", new Fault { Status = 500 });
        // With enableRetry off there is no retry question; the dialog carries the default error,
        // and pressing OK leads to the title scene.
        var reply = Replies.Wait<ServiceStatus>(cb => ApiCall.RequestGet(Url("/service_status"), cb, enableRetry: false));
        Assert.Equal(RequestManager.DefaultErrorMessage, WaitForDialog());
        Dialogs.PressOk();
        // The wait hears of it once the move to the title is under way.
        RunUntil(() => reply.IsDone, "the end of the request");
        Assert.True(reply.Failed);
        Assert.Equal(["Title"], ShellEvents.SceneLoads);
    }

    [Fact]
    public void A_timed_out_attempt_is_retried_at_once_after_ok_with_a_longer_time_out()
    {
        Server.Inject("/service_status", new Fault { Delay = TimeSpan.FromSeconds(8) });
        // The wrapper is used without RequestManager, so the test itself has to send, poll until
        // the attempt ends, and reset before sending again. The 8 s delay outlasts the 2 s limit,
        // so the first attempt must time out.
        var wwww = new WWWWrapper(HTTPMethods.Get, Url("/service_status"), null, 2.0, true, false, true);
        wwww.SetCipherKey(ApiCall.CipherPasswordBytes);
        wwww.SendRequest();
        Assert.Equal(2.0, wwww.request!.RequestTimeoutSeconds);
        RunUntil(wwww.Poll, "the time-out");
        Assert.True(wwww.isTimedOut);
        // A zero interval means the next attempt need not wait.
        Assert.Equal(0f, wwww.interval);
        Assert.True(wwww.NeedRetry());
        Assert.Null(wwww.response);

        wwww.Reset();
        // Sending raises the count, not Reset: it reads 1 after one send and 3 after three.
        Assert.Equal(1, wwww.count);
        wwww.SendRequest();
        // The limit is the base time multiplied by the attempt's number: 2 s, then 2 × 2 = 4 s,
        // then 2 × 3 = 6 s.
        Assert.Equal(4.0, wwww.request!.ConnectTimeoutSeconds);
        RunUntil(wwww.Poll, "the second attempt");
        Assert.True(wwww.isSuccess);
        Assert.True(wwww.isEncrypted && wwww.isCompressed);
        // The limit keeps growing after a success too, since it follows the number of sends and
        // not of failures.
        wwww.Reset();
        wwww.SendRequest();
        Assert.Equal(6.0, wwww.request!.RequestTimeoutSeconds);
        Assert.Equal(3, wwww.count);
        RunUntil(wwww.Poll, "the third attempt");
    }

    [Fact]
    public void Headers_go_in_order_and_a_key_switches_the_content_types_for_a_get_too()
    {
        var plain = new WWWWrapper(HTTPMethods.Get, Url("/x"), null, 30, true, false, true);
        // Comparing the whole list fixes the order and also shows that no X-Session header is
        // added for a null session.
        Assert.Equal(["Content-Type", "Accept", "Client-Version", "Os-Version"], plain.headers.Select(h => h.Key));
        Assert.Equal("application/x-msgpack; charset=utf-8", plain.headers[0].Value);

        var keyed = new WWWWrapper(HTTPMethods.Get, Url("/x"), "sess", 30, true, false, true);
        // Setting the key after construction changes the values of the first two headers in place;
        // their positions stay the same.
        keyed.SetCipherKey(new byte[32]);
        Assert.Equal(["Content-Type", "Accept", "Client-Version", "Os-Version", "X-Session"], keyed.headers.Select(h => h.Key));
        Assert.Equal("application/x-vorel2; charset=utf-8", keyed.headers[0].Value);
        Assert.Equal("application/x-vorel2-ce", keyed.headers[1].Value);
        // The content type changes even though a GET has no body.
        Assert.Null(keyed.data);

        var noRetry = new WWWWrapper(HTTPMethods.Get, Url("/x"), "", 30, false, false, true);
        Assert.DoesNotContain(noRetry.headers, h => h.Key == "X-Session");
        Assert.False(noRetry.NeedRetry());
    }

    [Fact]
    public void A_truncated_reply_is_a_transport_failure_that_asks_to_retry()
    {
        LogIn();
        // Only one reply is cut. A silent resend, as after a 400, would have succeeded and shown
        // no dialog, so the dialog proves that a transport failure asks straight away.
        Server.Inject("/master_data", new Fault { Truncate = true, PadBytes = 50_000 });
        var master = Replies.Wait<MasterDataSet>(ApiCall.GetMasterData);
        Assert.Equal(RequestManager.RetryMessage, WaitForDialog());
        Assert.True(Log.Contains(Platform.LogLevel.Error, "Request Finished with Error!"));
        Dialogs.PressOk();
        RunUntil(() => master.Arrived, "the retried reply");
    }

    [Fact]
    public void Without_network_one_dialog_holds_every_request_until_ok()
    {
        var online = false;
        // The lambda reads the variable at each call, so setting it to true further down brings
        // the network back.
        HTTP.NetworkReachable = () => online;
        var a = Replies.Wait<ServiceStatus>(cb => ApiCall.RequestGet(Url("/service_status"), cb));
        var b = Replies.Wait<ServiceStatus>(cb => ApiCall.RequestGet(Url("/service_status"), cb));
        Host.Step(10);
        Assert.Equal(HTTP.NoNetworkMessage, Dialogs.Current?.Text);
        // The second request neither opens a dialog of its own nor queues one behind the first.
        Assert.Empty(Dialogs.Waiting);
        Assert.Empty(Server.Requests);
        // The network has to be back before OK is pressed, so that both held requests find it when
        // they are released.
        online = true;
        Dialogs.PressOk();
        RunUntil(() => a.Arrived && b.Arrived, "both replies");
    }
}

/// <summary>
/// Chains are judged both through real connections and by calling SSLCustomVerifier directly. Its
/// static methods work with the roots that creating a verifier loads, which is why tests create one
/// and discard it before calling them.
/// </summary>
public class CertificateTests(ServerFixture fixture) : ApiTest(fixture)
{
    [Theory]
    [InlineData("untrusted-root", "not signed by the trusted")]
    [InlineData("expired", "outside its dates")]
    [InlineData("leaf-signed", "not a CA")]
    [InlineData("wrong-host", "does not name")]
    public void A_chain_the_client_must_not_trust_is_refused(string kind, string reason)
    {
        var reply = Replies.Wait<ServiceStatus>(cb => RequestManager.SendRequest(HTTPMethods.Get, Server.BadCertificateUrls[kind] + "/service_status",
            null, null, null, cb, 30, enableRetry: false, autoRetry: false, showError: true));
        Assert.Equal(RequestManager.DefaultErrorMessage, WaitForDialog());
        Assert.False(reply.Arrived);
        // The refusal falls during the handshake, before any HTTP request could be logged.
        Assert.Empty(Server.Requests);
        // The logged reason shows which check refused the chain; the dialog is the same for all
        // four kinds.
        Assert.True(Log.Contains(Platform.LogLevel.Warning, reason), string.Join("\n", Log.Entries.Select(e => e.Message)));
    }

    // The warm-up's handshake is judged by the run's roots like any request's: a trusted server's connection is left
    // in the pool for the first request, an untrusted one is refused.
    [Fact]
    public async Task The_warm_up_leaves_a_trusted_connection_for_the_first_request()
    {
        HTTP.Close();
        // Roots read for other settings, without the server's: the warm-up reads this run's.
        BuildSettings.Current = Fixture.Settings.With(extraRootFiles: []);
        _ = new SSLCustomVerifier();
        BuildSettings.Current = Fixture.Settings.With();
        var refused = HTTP.WarmUp(Server.BadCertificateUrls["untrusted-root"]);
        var warmed = HTTP.WarmUp(Server.BaseUrl);
        RunUntil(() => refused.IsCompleted && warmed.IsCompleted, "the warm-ups");
        Assert.False(await refused);
        Assert.True(await warmed);
        // Taken once the warm-ups are over. If the count is unchanged after the request, that
        // request used the pooled connection and opened none.
        var opened = HttpAttempt.HttpShared.Connections;
        var reply = Replies.Wait<ServiceStatus>(cb => ApiCall.RequestGet(Url("/service_status"), cb));
        RunUntil(() => reply.Arrived, "the reply");
        Assert.Equal(opened, HttpAttempt.HttpShared.Connections);
    }

    [Fact]
    public void The_roots_are_read_once_for_the_settings_of_a_run()
    {
        // Fresh settings make the first verifier read the root files; the second finds them
        // already read, so the certificate is logged once.
        BuildSettings.Current = Fixture.Settings.With();
        _ = new SSLCustomVerifier();
        _ = new SSLCustomVerifier();
        Assert.Single(Log.Entries, e => e.Message == "Certificate [vorel-test-root.cer]");
        Assert.NotNull(SSLCustomVerifier.FindRootCertificate("CN=Vorel Test Root"));
        Assert.Null(SSLCustomVerifier.FindRootCertificate("CN=Nobody"));
    }

    [Fact]
    public void The_verifier_judges_chains_by_roots_signatures_authority_dates_and_host()
    {
        _ = new SSLCustomVerifier();
        var c = Server.Certificates;
        // A fixed time keeps the result independent of the machine's clock. The served
        // certificates must be valid on this date, and ten years later they must not be.
        var now = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        // The leaf goes first, followed by its intermediates, as a server sends them.
        byte[][] Chain(ServedChain s) => [s.Leaf.RawData, .. s.Intermediates.Select(x => x.RawData)];
        Assert.True(SSLCustomVerifier.IsValid("127.0.0.1", Chain(c.Good), now));
        // The chain is judged as sent: without its intermediate there is no path to the root.
        Assert.False(SSLCustomVerifier.IsValid("127.0.0.1", [c.Good.Leaf.RawData], now));
        Assert.False(SSLCustomVerifier.IsValid("127.0.0.2", Chain(c.Good), now));
        Assert.False(SSLCustomVerifier.IsValid("127.0.0.1", Chain(c.Good), now.AddYears(10)));
        Assert.False(SSLCustomVerifier.IsValid("127.0.0.1", Chain(c.UntrustedRoot), now));
        Assert.False(SSLCustomVerifier.IsValid("127.0.0.1", Chain(c.LeafSigned), now));
        // An empty chain and bytes that are no certificate are both answered with false, not with
        // an exception.
        Assert.False(SSLCustomVerifier.IsValid("127.0.0.1", [], now));
        Assert.False(SSLCustomVerifier.IsValid("127.0.0.1", [[1, 2, 3]], now));
        // The asterisk stands for exactly one label, so a.b.example.jp fails, and at least two
        // labels must follow it, so *.jp matches nothing here.
        Assert.True(SSLCustomVerifier.HostMatches("*.example.jp", "api.example.jp"));
        Assert.False(SSLCustomVerifier.HostMatches("*.example.jp", "a.b.example.jp"));
        Assert.False(SSLCustomVerifier.HostMatches("*.jp", "example.jp"));
    }

    [Theory]
    [InlineData(nameof(Certificates.PathLengthBroken), "allows fewer CAs below it")]
    [InlineData(nameof(Certificates.ClientAuthOnly), "is not for server authentication")]
    [InlineData(nameof(Certificates.UnknownCritical), "unknown critical extension 1.3.6.1.4.1.99999.19")]
    public void The_verifier_refuses_what_path_validation_refuses(string chain, string reason)
    {
        _ = new SSLCustomVerifier();
        var c = Server.Certificates;
        // Attribute arguments must be constants, so the theory passes a property's name and the
        // chain is fetched by reflection.
        var served = (ServedChain)typeof(Certificates).GetProperty(chain)!.GetValue(c)!;
        var now = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.False(SSLCustomVerifier.IsValid("127.0.0.1", [served.Leaf.RawData, .. served.Intermediates.Select(x => x.RawData)], now));
        // False alone could come from any of the checks; the logged reason ties it to the intended
        // one.
        Assert.True(Log.Contains(Platform.LogLevel.Warning, reason), string.Join("\n", Log.Entries.Select(e => e.Message)));
        // A leaf directly under the path-length-0 intermediate is within its limit.
        Assert.True(SSLCustomVerifier.IsValid("127.0.0.1", [c.UnderPathLength.Leaf.RawData, .. c.UnderPathLength.Intermediates.Select(x => x.RawData)], now));
    }
}

/// <summary>
/// Covers the HTTP.Get and HTTP.Download layer, whose retries are set by SetRetry: 0 means a single
/// attempt, n means n + 1 attempts, and -1 sets no limit, though some failures still end the
/// request at once.
/// </summary>
public class FileClientTests : ApiTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and no file left by
    /// another can affect it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorel-downloads", Guid.NewGuid().ToString("N"));

    // The download layer sends no session; the server's test allowance lets it fetch files.
    public FileClientTests(ServerFixture fixture) : base(fixture) => Server.FilesWithoutSession = true;

    [Fact]
    public void A_download_lands_through_a_tmp_file_and_replaces_the_target()
    {
        Directory.CreateDirectory(_dir);
        var target = Path.Combine(_dir, "bundle.dat");
        File.WriteAllText(target, "old");
        IResponse? done = null;
        var progress = new List<float>();
        HTTP.Download(Url("/files/blob-300000.bin"), target).SetRetry(0).Send(r => done = r, progress.Add);
        RunUntil(() => done is not null, "the download");
        Assert.False(done!.isError);
        Assert.Equal(200, done.code);
        // The old file held three characters, so the full length shows that it was replaced and
        // not kept.
        Assert.Equal(300000, new FileInfo(target).Length);
        Assert.False(File.Exists(target + ".tmp"));
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void A_cut_download_keeps_the_old_file_and_a_404_is_final()
    {
        Directory.CreateDirectory(_dir);
        var target = Path.Combine(_dir, "bundle.dat");
        File.WriteAllText(target, "old");
        // The cut falls while the body is still going to the temporary file, so the target keeps
        // its old content.
        Server.Inject("/files/blob-100000.bin", new Fault { Truncate = true });
        IResponse? done = null;
        HTTP.Download(Url("/files/blob-100000.bin"), target).SetRetry(0).Send(r => done = r, null);
        RunUntil(() => done is not null, "the cut download");
        Assert.True(done!.isError);
        Assert.Equal("old", File.ReadAllText(target));

        // With unlimited retries and five faults waiting, a single logged request proves that the
        // 404 itself ended the attempts.
        Server.Inject("/files/missing-1.bin", new Fault { Status = 404 }, times: 5);
        done = null;
        HTTP.Get(Url("/files/missing-1.bin")).SetRetry(-1).Send(r => done = r, null);
        RunUntil(() => done is not null, "the 404");
        Assert.Equal(404, done!.code);
        Assert.Single(Server.Requests, r => r.Path == "/files/missing-1.bin");
    }

    /// <summary>A place the device will not take the file into ends the download in an error, never in endless transfers.</summary>
    [Fact]
    public void A_download_whose_target_a_folder_holds_ends_in_an_error_after_one_transfer()
    {
        var target = Path.Combine(_dir, "taken.dat");
        // A folder is created under the target's own name, so the transfer succeeds but the
        // finished file cannot be moved there. Even with -1, that must not start another transfer.
        Directory.CreateDirectory(target);
        IResponse? done = null;
        HTTP.Download(Url("/files/blob-1000.bin"), target).SetRetry(-1).Send(r => done = r, null);
        RunUntil(() => done is not null, "the end of the download");
        Assert.True(done!.isError);
        Assert.Single(Server.Requests, r => r.Path == "/files/blob-1000.bin");
        Assert.True(Directory.Exists(target));
        Assert.True(Log.Contains(Platform.LogLevel.Error, "'taken.dat' cannot be put in place"));
    }

    [Fact]
    public void An_empty_download_removes_the_target_and_succeeds()
    {
        Directory.CreateDirectory(_dir);
        var target = Path.Combine(_dir, "empty.dat");
        File.WriteAllText(target, "old");
        IResponse? done = null;
        // Zero bytes count as success, yet the result is no file at all: the old target is
        // deleted, not replaced by an empty one.
        HTTP.Download(Url("/files/blob-0.bin"), target).Send(r => done = r, null);
        RunUntil(() => done is not null, "the download");
        Assert.False(done!.isError);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(target + ".tmp"));
    }

    [Fact]
    public void A_download_that_stalls_for_a_minute_is_aborted()
    {
        Directory.CreateDirectory(_dir);
        var target = Path.Combine(_dir, "stalled.dat");
        Server.Inject("/files/blob-200000.bin", new Fault { Stall = TimeSpan.FromSeconds(60) });
        IResponse? done = null;
        // The cast gives access to warning, which is read from the request itself and not from the
        // response.
        var request = (HTTP)HTTP.Download(Url("/files/blob-200000.bin"), target);
        request.Send(r => done = r, null);
        RunUntil(() => done is not null, "the stall to be noticed");
        Assert.True(done!.isError);
        Assert.StartsWith("Request Aborted! Uri: ", request.warning);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_failing_get_is_tried_retry_plus_one_times_three_seconds_apart()
    {
        Server.Inject("/files/x-10.bin", new Fault { Status = 500 }, times: 4);
        IResponse? done = null;
        // SetRetry(3) allows 1 + 3 = 4 attempts. All four meet a fault, so the last status, 500,
        // is what the callback receives.
        HTTP.Get("http://" + Url("/files/x-10.bin")["https://".Length..]).SetRetry(3).Send(r => done = r, null);
        var times = ArrivalTimes("/files/x-10.bin", 4);
        RunUntil(() => done is not null, "the last attempt");
        Assert.True(done!.isError);
        Assert.Equal(500, done.code);
        Assert.All(times.Zip(times.Skip(1)), p => Assert.InRange(p.Second - p.First, 3.0, 4.0));
    }

    [Fact]
    public void A_plain_address_is_raised_to_https_in_its_scheme_only()
    {
        IResponse? done = null;
        var secure = Url("/files/x-11.bin");
        HTTP.Get("http://" + secure["https://".Length..] + "?back=http://a.test/http://").Send(r => done = r, null);
        RunUntil(() => done is not null, "the reply");
        var sent = Server.Requests.Single(r => r.Path == "/files/x-11.bin");
        // Unescaped first, because the query may travel percent-encoded.
        Assert.Contains("back=http://a.test/http://", Uri.UnescapeDataString(sent.Query), StringComparison.Ordinal);
    }

    protected override void OnDispose()
    {
        // The server is shared through the fixture, so the allowance is withdrawn before other
        // tests use it.
        Server.FilesWithoutSession = false;
        // Some tests never create the folder; the resulting DirectoryNotFoundException is an
        // IOException and is swallowed here.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
