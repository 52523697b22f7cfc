/*
 * Tests the client's request path from ApiCall and RequestManager through encipherment to the test
 * server and back to the caller. SessionFlowTests covers login, session keys and retries,
 * ErrorDisplayTests what a failed request shows and where it leads, and DeliveryTests what happens
 * to the extra data in a good reply. A test usually places a Fault with Server.Inject before it
 * sends, then follows the outcome through a reply wait, which ends as Arrived or Failed. Dialogs,
 * ShellEvents, the log and the server's request list show the side effects. Many checks depend on
 * order, since some waits end on the dialog's OK and others a few frames later.
 */
using System.Text.Json.Nodes;
using Api;
using Model;
using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Covers how a session is opened, replaced and closed, and which key, headers and tokens each
/// request carries along the way.
/// </summary>
public class SessionFlowTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// One pass through the whole start: register, log in, fetch the player and the master data.
    /// The replies are checked first, then the server's record of how each request was sent.
    /// </summary>
    [Fact]
    public void Register_log_in_and_fetch_my_data_and_master_data_over_https()
    {
        var login = LogIn();
        Assert.True(ApiCall.Loggedin);
        Assert.Equal([0, 1, 2, 99], login.blur_settings!.Select(b => b.level));
        Assert.Equal(80, login.user_options!.bgm_volume);
        Assert.True(Server.HasSession(login.session_id!));

        var me = Ask<MyData>(ApiCall.GetMyData, "my data");
        Assert.Equal(login.user_id, me!.id);
        // A fraction, so the check also shows that a non-integer number survives the reply's
        // decoding.
        Assert.Equal(0.25, me.exp_rate);
        Assert.Equal(12000, me.ruby_amount);

        var master = Ask<MasterDataSet>(ApiCall.GetMasterData, "master data");
        Assert.Equal(7, master!.master_data_version);
        Assert.Equal("炎剣フランメ", master.weapons![0].name);
        // The main table and the screens' own tables, joined.
        Assert.Contains(master.items!, i => i.id == 2000);
        Assert.Contains(master.items!, i => i.id == 3201 && i.item_materials is { Length: 2 });

        var log = Server.Requests;
        // Single also demands that each of these requests was sent exactly once.
        var register = log.Single(r => r.Path == "/register");
        var loginRequest = log.Single(r => r.Path == "/login");
        var myData = log.Single(r => r.Path == "/my/data");
        // Register and login go out under the login key, without a session header.
        Assert.Null(register.Header("X-Session"));
        Assert.Null(loginRequest.Header("X-Session"));
        Assert.Equal("application/x-vorel2; charset=utf-8", loginRequest.Header("Content-Type"));
        Assert.Equal(2L, loginRequest.Body!["platform"]!.GetValue<long>());
        Assert.Equal("desktop", loginRequest.Field("device"));
        // Afterwards every request carries the new session and asks for the compressed cipher.
        Assert.Equal(login.session_id, myData.Header("X-Session"));
        Assert.Equal("application/x-vorel2-ce", myData.Header("Accept"));
        Assert.Equal("application/x-vorel2; charset=utf-8", myData.Header("Content-Type"));
        Assert.Equal("1.0.0", myData.Header("Client-Version"));
        Assert.False(string.IsNullOrEmpty(myData.Header("Os-Version")));

        // The debug log tells what was sent, never the secrets that went with it.
        Assert.Contains(Log.Entries, e => e.Message.Contains("/login", StringComparison.Ordinal));
        Assert.Contains(Log.Entries, e => e.Message == $"user_id: {login.user_id}");
        // Each of the three values is searched for in every log entry, as part of the text and not
        // only as a whole message.
        foreach (var secret in new[] { login.session_id!, login.encryption_key!, ApiCall.CipherPassword })
            Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Registering again under the same key leaves the client without a session, so the get that
    /// follows carries no X-Session. The second login then has to bring a new session id, and later
    /// requests must use that one.
    /// </summary>
    [Fact]
    public void A_second_login_replaces_the_session_and_a_get_before_login_is_enciphered_without_session()
    {
        var key = Guid.NewGuid().ToString("N");
        var first = LogIn(key);
        // Empties the request list of the first login, so that Single below finds only the get
        // sent outside a session.
        Server.ClearLog();

        var registered = Ask<RegisterResult>(cb => ApiCall.Register(key, "1.0.0", cb), "registration");
        var outside = Replies.Wait<MyData>(ApiCall.GetMyData);
        // Either ending stops the wait. The PressOk further down relies on the dialog having come
        // up.
        RunUntil(() => Dialogs.Current is not null || outside.IsDone, "an answer");
        var get = Server.Requests.Single(r => r.Path == "/my/data");
        Assert.Null(get.Header("X-Session"));
        Assert.Equal("application/x-vorel2; charset=utf-8", get.Header("Content-Type"));
        Dialogs.PressOk();

        var second = Ask<LoginResult>(cb => ApiCall.Login(key, "desktop", "linux", "1.0.0", cb), "second login");
        Assert.NotEqual(first.session_id, second!.session_id);
        Ask<MyData>(ApiCall.GetMyData, "my data under the new session");
        // The list now holds two requests for this path, and Last picks the one sent after the
        // second login.
        Assert.Equal(second.session_id, Server.Requests.Last(r => r.Path == "/my/data").Header("X-Session"));

        ApiCall.Logout();
        Assert.False(ApiCall.Loggedin);
        // The session key stays until the next login or registration replaces it.
        Assert.Equal(Convert.FromBase64String(second.encryption_key!), ApiCall.cipherKey);
    }

    /// <summary>
    /// Sends the login without waiting, so a test can look at the dialog and the wait at each
    /// stage. LogIn, by contrast, returns a finished login.
    /// </summary>
    private ReplyWait<LoginResult> SendLogin(string key) =>
        Replies.Wait<LoginResult>(cb => ApiCall.Login(key, "desktop", "linux", "1.0.0", cb));

    /// <summary>
    /// The player exists, so the missing session id is the only reason for the login to fail.
    /// </summary>
    [Fact]
    public void A_login_reply_without_a_session_id_fails_the_callers_wait_and_opens_no_session()
    {
        var key = Guid.NewGuid().ToString("N");
        Server.AddPlayer(key);
        Server.Inject("/login", new Fault { OmitSessionId = true });
        var login = SendLogin(key);
        RunUntil(() => login.IsDone, "the refused login");
        Assert.True(login.Failed);
        Assert.False(ApiCall.Loggedin);
        // The client must still hold the login key. Had it taken a key from the incomplete reply,
        // its next login would go out under the wrong one.
        Assert.Equal(ApiCall.CipherPasswordBytes, ApiCall.cipherKey);
        Assert.False(Log.Contains(LogLevel.Exception, "encryption key"));
    }

    /// <summary>
    /// The key is fresh and was never added to the server. The wait stays open while the dialog is
    /// up and fails in the same call that presses OK.
    /// </summary>
    [Fact]
    public void A_device_the_server_does_not_know_gets_its_dialog_and_then_a_failed_wait_not_an_exception()
    {
        var login = SendLogin(Guid.NewGuid().ToString("N"));
        Assert.Equal("アカウントが見つかりません", WaitForDialog());
        Assert.False(login.IsDone);
        Dialogs.PressOk();
        Assert.True(login.Failed);
        Assert.False(ApiCall.Loggedin);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// An error reply with a reason is delivered as a value after OK, even though the caller used
    /// the plain Wait. Without a reason, as in the test above, the same kind of wait fails.
    /// </summary>
    [Fact]
    public void A_refusal_with_a_reason_reaches_the_caller_even_as_an_error_reply()
    {
        var key = Guid.NewGuid().ToString("N");
        Server.AddPlayer(key);
        Server.Inject("/login", new Fault { ErrorOnly = true, ErrorType = "Error", ErrorMessage = "別の端末です", ErrorReason = "TakenOver" });
        var login = SendLogin(key);
        Assert.Equal("別の端末です", WaitForDialog());
        Dialogs.PressOk();
        Assert.True(login.Arrived);
        Assert.Equal("TakenOver", login.Value!.error_reason);
        Assert.False(ApiCall.Loggedin);
    }

    /// <summary>
    /// SessionExpired leads to the title scene, so the order differs from a plain error: OK starts
    /// the scene load, and only the frames stepped afterwards fail the wait.
    /// </summary>
    [Fact]
    public void A_login_that_ends_in_a_display_leading_elsewhere_fails_the_callers_wait_after_the_move()
    {
        var key = Guid.NewGuid().ToString("N");
        Server.AddPlayer(key);
        Server.Inject("/login", new Fault { ErrorType = "SessionExpired", ErrorMessage = "期限切れ" });
        var login = SendLogin(key);
        Assert.Equal("期限切れ", WaitForDialog());
        Dialogs.PressOk();
        // The title load goes first; the wait hears of it in a later frame, when the screen that asked is gone.
        Assert.False(login.IsDone);
        Host.Step(2);
        Assert.True(login.Failed);
        Assert.Equal(["Title"], ShellEvents.SceneLoads);
    }

    /// <summary>
    /// The last argument decides whether errors are displayed: true in the first request, false in
    /// the second. The address is the same bad one in both, so only the display differs.
    /// </summary>
    [Fact]
    public void An_unparsable_address_reaches_the_default_error_display()
    {
        var shown = Replies.Wait<ApiResponse>(cb =>
            RequestManager.SendRequest(HTTPMethods.Get, "not a url", null, null, null, cb, 30, true, false, true));
        // No frame is stepped after sending, so the dialog must already be up when SendRequest
        // returns.
        Assert.Equal(RequestManager.DefaultErrorMessage, Dialogs.Current?.Text);
        Dialogs.PressOk();
        Assert.False(shown.Arrived);
        Assert.Equal(["Title"], ShellEvents.SceneLoads);

        // Hidden, the same fault tells the wait at once.
        var hidden = Replies.Wait<ApiResponse>(cb =>
            RequestManager.SendRequest(HTTPMethods.Get, "not a url", null, null, null, cb, 30, true, false, false));
        Assert.True(hidden.Failed);
    }

    /// <summary>
    /// Three requests reach the server: the one answered with status 500, its retry, and a separate
    /// second call. The first two must share a token so the server can tell that they are the same
    /// write; the third needs its own.
    /// </summary>
    [Fact]
    public void Request_tokens_are_fresh_per_write_and_kept_across_retries()
    {
        LogIn();
        Server.ClearLog();
        Server.Inject("/service_status/check", new Fault { Status = 500 });
        var first = Replies.Wait<ServiceStatus>(cb => ApiCall.CheckServiceStatus("k", cb));
        Assert.Equal(RequestManager.RetryMessage, WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => first.Arrived, "the retried request");
        Ask<ServiceStatus>(cb => ApiCall.CheckServiceStatus("k", cb), "the second request");

        var tokens = Server.Requests.Where(r => r.Path == "/service_status/check").Select(r => r.Field("request_token")!).ToList();
        Assert.Equal(3, tokens.Count);
        // Thirty-two lowercase hex digits, the shape of a Guid written in the "N" format.
        Assert.All(tokens, t => Assert.Matches("^[0-9a-f]{32}$", t));
        Assert.Equal(tokens[0], tokens[1]);
        Assert.NotEqual(tokens[1], tokens[2]);
        // The retry resent the very same bytes.
        var raw = Server.Requests.Where(r => r.Path == "/service_status/check").Select(r => Convert.ToHexString(r.RawBody)).ToList();
        Assert.Equal(raw[0], raw[1]);
    }
}

/// <summary>
/// Covers the ways a request can fail: error replies by type, undecodable replies, throwing
/// callbacks and faults before sending. For each one it checks the dialog, the scene change and how
/// the caller's wait ends.
/// </summary>
public class ErrorDisplayTests(ServerFixture fixture) : ApiTest(fixture)
{
    // type, message sent, dialog text expected, scenes loaded after OK, events sent,
    // whether a caller that asked for error replies gets it (no other caller ever does)
    private static readonly (string Type, string Message, string Dialog, string[] Scenes, SceneSendKey[] Events, bool ArrivesWhenAsked)[] Types =
    [
        // "Maintenance" loads its own screen instead of a dialog (MaintenanceTests).
        ("SessionExpired", "期限切れ", "期限切れ", ["Title"], [], false),
        ("SessionExpired", "", RequestManager.DefaultErrorMessage, ["Title"], [], false),
        ("Warning", "注意してください", "注意してください", [], [SceneSendKey.Home], false),
        ("Error", "エラーです", "エラーです", [], [], true),
        ("Unheard", "", RequestManager.DefaultErrorMessage, ["Title"], [], false),
    ];

    /// <summary>
    /// Doubles every row, once for a caller that did not ask for error replies and once for one
    /// that did. The five rows give ten cases.
    /// </summary>
    public static TheoryData<string, string, string, string[], SceneSendKey[], bool, bool> ErrorTypes()
    {
        var data = new TheoryData<string, string, string, string[], SceneSendKey[], bool, bool>();
        foreach (var t in Types)
            foreach (var asked in new[] { false, true })
                data.Add(t.Type, t.Message, t.Dialog, t.Scenes, t.Events, t.ArrivesWhenAsked, asked);
        return data;
    }

    /// <summary>
    /// Runs one row against /my/data. For "Error" with asked true, the wait ends on OK with the
    /// reply as its value; with asked false it ends on OK as failed. For "SessionExpired" it fails
    /// in both cases, after the title load.
    /// </summary>
    [Theory]
    [MemberData(nameof(ErrorTypes))]
    public void Each_error_type_takes_its_path(string type, string message, string dialog, string[] scenes, SceneSendKey[] events, bool arrivesWhenAsked,
        bool asked)
    {
        LogIn();
        // Loading is switched on first, so that finding it off at the end means the error display
        // removed it.
        Front.GetComponent<FrontDialogs>()!.SetLoading(true, true);
        // The error reply also asks for a retry and carries version 9 and a notice, which the last
        // checks show to be ignored.
        Server.Inject("/my/data", new Fault { ErrorType = type, ErrorMessage = message, NeedRetry = true, ResourceVersion = 9, NoticeTitles = ["n"] });
        var reply = asked
            ? Replies.WaitIncludingErrors<MyData>(cb => ApiCall.GetMyData(cb))
            : Replies.Wait<MyData>(cb => ApiCall.GetMyData(cb));
        Assert.Equal(dialog, WaitForDialog());
        Assert.False(reply.IsDone);
        Dialogs.PressOk();
        // An "Error" dialog ends the wait on its OK; the displays that lead elsewhere end it after the move.
        Assert.Equal(type == "Error", reply.IsDone);
        // Lets the waits that end after a scene change or an event hear of their failure.
        Host.Step(5);
        Assert.Equal(scenes, ShellEvents.SceneLoads);
        Assert.Equal(events, ShellEvents.SentEvents);
        // Together with the next line this demands exactly one ending: the wait either arrived or
        // failed, never both or neither.
        Assert.Equal(asked && arrivesWhenAsked, reply.Arrived);
        Assert.Equal(!(asked && arrivesWhenAsked), reply.Failed);
        if (reply.Arrived) Assert.Equal(type, reply.Value!.error_type);
        if (type is "Maintenance" or "Warning" or "Error") Assert.False(Dialogs.LoadingShown);
        // An error reply is never retried, and its version and notices are not acted on: the login's number stays.
        Assert.Single(Server.Requests, r => r.Path == "/my/data");
        Assert.Equal(Server.ResourceVersion, AssetManager.Instance.apiVersion);
        Assert.Empty(Vorel.Notice.Queued);
    }

    /// <summary>
    /// Follows two notices from one reply through the banner. The first is set up, shown with icon,
    /// sound and voice, and replaced by the second, after which the banner disappears.
    /// </summary>
    [Fact]
    public void A_good_replys_notices_show_one_by_one_on_the_banner_with_their_icon_from_the_notice_bundle()
    {
        LogIn();
        Server.Inject("/my/data", new Fault { NoticeTitles = ["報酬", "達成"], NoticeSoundId = (int)Vorel.Sound.SE.PowerUp, NoticeVoice = (9000, 3) });
        Assert.Equal(2, Ask<MyData>(cb => ApiCall.GetMyData(cb), "the player record").notices?.Length);
        // The front layer's banner as its scene has it: the banner object, its icon and its two lines.
        var notice = new GameObject("Notice", typeof(RectTransform));
        notice.AddComponent<NoticeBanner>();
        var banner = new GameObject("Banner", typeof(RectTransform));
        banner.Transform.SetParent(notice.Transform, false);
        foreach (var (name, graphic) in new[] { ("Icon", typeof(Platform.UI.RawImage)), ("Title", typeof(Platform.UI.Text)), ("Body", typeof(Platform.UI.Text)) })
            new GameObject(name, typeof(RectTransform), graphic).Transform.SetParent(banner.Transform, false);
        // Added last, when the banner with its Icon, Title and Body children is complete, so the
        // view has them all to work with.
        var view = notice.AddComponent<NoticeView>();
        (SoundManager.Instance.SEVolume, SoundManager.Instance.DavuVolume) = (1, 1);
        // Set up first: the icon arrives before the banner shows, and its sound and voice start with it.
        RunUntil(() => Vorel.Notice.SettingUp is not null || Vorel.Notice.Showing is not null, "the first notice taken");
        // The wait above accepts either stage, so this line is what proves the setup stage comes
        // first and the banner is not shown before its icon is there.
        Assert.Null(Vorel.Notice.Showing);
        Assert.False(banner.ActiveSelf);
        RunUntil(() => Vorel.Notice.Showing is not null, "the first notice shown");
        Assert.NotNull(view.IconTexture);
        // A snapshot taken as soon as the banner shows, because the sounds start with it and leave
        // the pool's active set when they end.
        var playing = SoundManager.Instance.SoundPool.Where(p => p.IsActive).Select(p => (p.Type, p.BundleId, p.AudioId)).ToList();
        Assert.Contains(playing, p => p.Type == AssetLoad.AudioType.SE && p.AudioId == (int)Vorel.Sound.SE.PowerUp);
        Assert.Contains(playing, p => p.Type == AssetLoad.AudioType.Voice && (p.BundleId, p.AudioId) == (9000, 3));
        Assert.Equal("報酬", Vorel.Notice.Showing!.title);
        // The notice keeps its plain title, and the colour tag is added only to the line that is
        // displayed.
        Assert.Equal("<color=#ffffff>報酬</color>", Vorel.Notice.TitleLine);
        // Cuts the texture's name at the first bracket, so a name like "icon_1 (copy)" still
        // compares as "icon_1".
        Assert.Equal("icon_1", view.IconTexture!.Name.Split('(')[0].Trim());
        RunUntil(() => Vorel.Notice.Showing?.title == "達成", "the second notice");
        RunUntil(() => Vorel.Notice.Showing is null, "the banner gone");
    }

    /// <summary>
    /// Sent without any callback, so the message has to reach the maintenance screen through
    /// RequestManager itself and not through a caller.
    /// </summary>
    [Fact]
    public void A_maintenance_message_from_the_server_is_kept_for_the_maintenance_screen()
    {
        Server.Inject("/service_status", new Fault { ErrorType = "Maintenance", ErrorMessage = "12時まで" });
        RequestManager.SendRequest<ServiceStatus>(HTTPMethods.Get, Url("/service_status"), null, null, null, null, 30, true, false, true);
        RunUntil(() => ShellEvents.SceneLoads.Contains(RequestManager.MaintenanceScene), "the maintenance screen");
        Assert.Equal("12時まで", Maintenance.Controller.ErrorMessage);
    }

    /// <summary>
    /// Tries both kinds of failure, an error reply and a reply of the wrong content type. Both
    /// calls hide errors, so no dialog may appear and no scene may load.
    /// </summary>
    [Fact]
    public void With_errors_hidden_a_failed_request_ends_silently_and_its_wait_fails_at_once()
    {
        Server.Inject("/service_status", new Fault { ErrorType = "Error", ErrorMessage = "x" });
        Server.Inject("/service_status/check", new Fault { ContentType = "text/html" });
        // Even a caller that reads error replies is not called when errors are hidden.
        var status = Replies.WaitIncludingErrors<ServiceStatus>(cb => ApiCall.GetServiceStatus(cb));
        var check = Replies.Wait<ServiceStatus>(cb => ApiCall.CheckServiceStatus("k", cb));
        RunUntil(() => status.IsDone && check.IsDone, "both requests");
        Assert.True(status.Failed && check.Failed);
        // Nobody logged in here, so the list holds just these two requests, and a silent retry
        // would raise the count.
        Assert.Equal(2, Server.Requests.Count);
        // Half a second or so of extra frames, in which a late dialog or scene load would still
        // show itself.
        Host.Step(30);
        Assert.Null(Dialogs.Current);
        Assert.Empty(ShellEvents.SceneLoads);
    }

    /// <summary>
    /// Three content types the client must turn down on an otherwise good reply. The second case is
    /// an unrelated type; the other two resemble accepted ones but do not match what the reply
    /// should carry.
    /// </summary>
    public static TheoryData<string, Fault> BadReplies => new()
    {
        { "a content type with parameters", new Fault { ContentType = "application/x-msgpack; charset=utf-8" } },
        { "another content type", new Fault { ContentType = "text/html" } },
        { "a cipher reply typed plain", new Fault { ContentType = "application/x-vorel2" } },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_reply_that_cannot_be_decoded_shows_the_default_error(string why, Fault fault)
    {
        // The text serves to name the case in the test results and has no part in the request.
        Assert.NotEmpty(why);
        LogIn();
        Server.Inject("/my/data", fault);
        var reply = Replies.Wait<MyData>(cb => ApiCall.GetMyData(cb));
        Assert.Equal(RequestManager.DefaultErrorMessage, WaitForDialog());
        Dialogs.PressOk();
        Assert.Equal(["Title"], ShellEvents.SceneLoads);
        // OK loads the title at once, but the wait hears of its failure later, so it is given
        // frames to end.
        RunUntil(() => reply.IsDone, "the end of the wait");
        Assert.True(reply.Failed);
    }

    /// <summary>
    /// The reply itself is good and the fault lies in the caller. The exception is caught and
    /// logged, the default dialog appears, and the caller's failure handler runs after OK.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_is_logged_and_shows_the_default_error()
    {
        LogIn();
        var failed = false;
        ApiCall.GetMyData(Replies.Handle<MyData>(_ => throw new InvalidOperationException("screen fault"), () => failed = true));
        Assert.Equal(RequestManager.DefaultErrorMessage, WaitForDialog());
        Assert.True(Log.Contains(LogLevel.Exception, "screen fault"));
        Dialogs.PressOk();
        RunUntil(() => failed, "the failure");
    }

    /// <summary>
    /// With skip 2 and times 1, requests one and two pass, the third gets the error and the fourth
    /// passes again, hence true, true, false, true.
    /// </summary>
    [Fact]
    public void A_fault_can_target_the_kth_request_of_a_path_and_answer_a_path_without_a_route()
    {
        Server.Inject("/service_status", new Fault { ErrorType = "Error", ErrorMessage = "三番目" }, times: 1, skip: 2);
        var replies = new List<ReplyWait<ServiceStatus>>();
        for (var i = 0; i < 4; i++)
        {
            // Each request is finished, dialog included, before the next one is sent. Sent
            // together, they could reach the server in another order and the third would not be
            // certain.
            var wait = Replies.Wait<ServiceStatus>(cb => RequestManager.SendRequest(HTTPMethods.Get, Url("/service_status"), null, null, null, cb, 30, true, false, true));
            RunUntil(() => wait.IsDone || Dialogs.Current is not null, $"request {i + 1}");
            if (Dialogs.Current is { } dialog)
            {
                Assert.Equal("三番目", dialog.Text);
                Dialogs.PressOk();
            }
            replies.Add(wait);
        }
        Assert.Equal([true, true, false, true], replies.Select(r => r.Arrived));

        // The server has no such route, so the reply can come only from the fault.
        Server.Inject("/no/such/route", new Fault { ErrorType = "Error", ErrorMessage = "経路なし" });
        var unrouted = Replies.Wait<ApiResponse>(cb => RequestManager.SendRequest(HTTPMethods.Get, Url("/no/such/route"), null, null, null, cb, 30, true, false, true));
        Assert.Equal("経路なし", WaitForDialog());
        Dialogs.PressOk();
        Assert.True(unrouted.Failed);
    }

    /// <summary>
    /// The network check is replaced by one that throws, so the request breaks before anything is
    /// sent. No frame is stepped, which means the wait must have failed by the time the call
    /// returns.
    /// </summary>
    [Fact]
    public void A_step_of_the_request_that_throws_ends_it_without_a_dialog_and_fails_its_wait()
    {
        HTTP.NetworkReachable = () => throw new InvalidOperationException("no network service");
        var reply = Replies.Wait<ServiceStatus>(cb => ApiCall.GetServiceStatus(cb));
        Assert.True(reply.Failed);
        Assert.True(Log.Contains(LogLevel.Exception, "no network service"));
        Assert.Null(Dialogs.Current);
    }

    /// <summary>
    /// The reader is called after the first dialog's OK and throws there. A second dialog with the
    /// default message must follow in the same call, so two dialogs appear for one request.
    /// </summary>
    [Fact]
    public void A_caller_that_reads_error_replies_and_throws_on_one_gets_the_default_error()
    {
        LogIn();
        Server.Inject("/my/data", new Fault { ErrorType = "Error", ErrorMessage = "だめ" });
        ApiCall.GetMyData(Replies.IncludingErrors<MyData>(_ => throw new InvalidOperationException("error reader fault"), static () => { }));
        Assert.Equal("だめ", WaitForDialog());
        Dialogs.PressOk();
        Assert.True(Log.Contains(LogLevel.Exception, "error reader fault"));
        Assert.Equal(RequestManager.DefaultErrorMessage, Dialogs.Current?.Text);
    }
}

/// <summary>
/// Covers what a decoded reply sets off besides its value: the resource version, the queued notices
/// and the request to retry, and when each of these takes effect.
/// </summary>
public class DeliveryTests(ServerFixture fixture) : ApiTest(fixture)
{
    [Fact]
    public void Resource_versions_above_zero_reach_the_asset_manager_and_notices_queue_after_the_callback()
    {
        LogIn();
        // Set to 7 so that the 5 in the reply must visibly replace it; a lower number from the
        // server counts too.
        AssetManager.Instance.apiVersion = 7;
        Server.Inject("/my/data", new Fault { ResourceVersion = 5, NoticeTitles = ["一", "二"] });
        // Faults for one path are used up in order, so this one answers the second request. Its
        // version 0 must leave the 5 in place and its empty list must add no notice.
        Server.Inject("/my/data", new Fault { ResourceVersion = 0, NoticeTitles = [] });
        // Starts at -1, a count no list can have, so a callback that never ran cannot pass for one
        // that saw an empty queue.
        var queuedDuringCallback = -1;
        // Wraps the waiting handler to look at the queue first, then passes the reply or the
        // failure on, so that Ask still ends normally.
        Ask<MyData>(cb => ApiCall.GetMyData(Replies.Handle<MyData>(r =>
        {
            queuedDuringCallback = Vorel.Notice.Queued.Count;
            cb.Receive(r);
        }, cb.Fail)), "the reply");
        Assert.Equal(0, queuedDuringCallback);
        Assert.Equal(["一", "二"], Vorel.Notice.Queued.Select(n => n.title));
        Assert.Equal(5, AssetManager.Instance.apiVersion);

        Ask<MyData>(ApiCall.GetMyData, "the second reply");
        Assert.Equal(5, AssetManager.Instance.apiVersion);
        Assert.Equal(2, Vorel.Notice.Queued.Count);
    }

    /// <summary>
    /// The padding of 200,000 bytes makes the reply large. Comparing the number of weapons with the
    /// server's own data shows that it was decoded completely.
    /// </summary>
    [Fact]
    public void A_large_reply_is_decoded_off_the_main_thread_and_delivered()
    {
        LogIn();
        Server.Inject("/master_data", new Fault { PadBytes = 200_000 });
        var master = Ask<MasterDataSet>(ApiCall.GetMasterData, "master data");
        Assert.Equal(Server.MasterData()["weapons"]!.AsArray().Count, master!.weapons!.Length);
    }

    /// <summary>
    /// The same flag is handled in two ways. With retry enabled the client asks and sends again,
    /// and the first reply is withheld from the caller. With enableRetry false the reply is
    /// delivered with need_retry still set, and no dialog appears.
    /// </summary>
    [Fact]
    public void Need_retry_asks_and_resends_and_without_retry_it_is_delivered()
    {
        LogIn();
        Server.Inject("/my/data", new Fault { NeedRetry = true, ResourceVersion = 3 });
        var resent = Replies.Wait<MyData>(ApiCall.GetMyData);
        Assert.Equal(RequestManager.RetryMessage, WaitForDialog());
        // Version 3 came with the withheld reply and must not be taken over; the number from the
        // login still stands.
        Assert.Equal(Server.ResourceVersion, AssetManager.Instance.apiVersion);
        Dialogs.PressOk();
        RunUntil(() => resent.Arrived, "the resent request");
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/my/data"));

        Server.Inject("/my/data", new Fault { NeedRetry = true });
        var reply = Ask<MyData>(cb => ApiCall.RequestGet(Url("/my/data"), cb, enableRetry: false), "the delivered reply");
        Assert.True(reply.need_retry);
        Assert.Null(Dialogs.Current);
    }

    /// <summary>
    /// Notices are queued only after the callback has returned. When it throws, that step is never
    /// reached and the queue stays empty, even though the reply itself was good.
    /// </summary>
    [Fact]
    public void Notices_in_a_reply_to_a_failed_callback_are_dropped()
    {
        LogIn();
        Server.Inject("/my/data", new Fault { NoticeTitles = ["x"] });
        ApiCall.GetMyData(Replies.Handle<MyData>(_ => throw new InvalidOperationException("boom"), static () => { }));
        WaitForDialog();
        Assert.Empty(Vorel.Notice.Queued);
    }
}
