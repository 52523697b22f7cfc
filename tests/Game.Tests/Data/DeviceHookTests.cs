/*
 * Checks the parts of the client that talk to the device: analytics events, the push token, the
 * launch address, local notifications, frame rate and a few plain lookups. The components are
 * attached to game objects and driven by Host, which steps time and sends pause, resume and quit,
 * while AndroidPlugins records what reached the plug-in side. Where a component would call the
 * server, the test class puts its own delegate in a static hook and keeps the completion callback,
 * so the test decides when a request is answered. Those hooks and flags are static, so the tests
 * rely on DataTest for a fresh start.
 */
using Platform;
using Platform.Device;
using Vorel;
using Xunit;
using ModelNotification = Model.Notification;

namespace Game.Tests.Data;

public sealed class AnalyticsTests : DataTest
{
    private static Analytics Live(long[]? secret = null)
    {
        var a = new GameObject("Analytics").AddComponent<Analytics>();
        a.Token = "app-token";
        a.AndroidSplitSecret = secret;
        return a;
    }

    /// <summary>
    /// A name with a row in the copied table is sent under that row's token; one without a row goes
    /// out under its own name. The user code comes first and reads empty while none is stored. A
    /// parameter with a null key is dropped with an error, and a null value is sent as the text
    /// null.
    /// </summary>
    [Fact]
    public void EventsGoOutWithTheirTokenAndUserCodeButNeverTheDeviceId()
    {
        CopyRepositoryContent("texts/Message/AnalyticsEvent.tsv");
        PersonalData.UUID = "0123456789abcdef0123456789abcdef";
        Live([1, 2, 3, 4, 5, 6]);
        Analytics.Init();
        Analytics.TrackEvent("vorel_room_in");
        Analytics.TrackEvent("no_row_event", [new(null!, "x"), new("a", null!), new("b", "c")]);
        var events = AndroidPlugins.Analytics.Events;
        Assert.Equal(["b8w2n6", "no_row_event"], events.Select(e => e.Token));
        Assert.Equal([new("user_code", "empty")], events[0].CallbackParameters);
        Assert.Equal(["user_code", "a", "b"], events[1].CallbackParameters.Select(p => p.Key));
        Assert.Equal("null", events[1].CallbackParameters[1].Value);
        Assert.DoesNotContain(events.SelectMany(e => e.CallbackParameters), p => p.Value.Contains("0123456789abcdef", StringComparison.Ordinal));
        Assert.True(Log.Contains(LogLevel.Error, "no key"));
        Assert.True(AndroidPlugins.Analytics.Config!.HasAppSecret);
    }

    /// <summary>
    /// Six numbers make a usable secret in the test above, while four do not. The error costs only
    /// the secret: the client starts without it.
    /// </summary>
    [Fact]
    public void AShortSecretIsLoggedAndTheClientStillStarts()
    {
        Live([1, 2, 3, 4]);
        Analytics.Init();
        Assert.True(AndroidPlugins.Analytics.IsStarted);
        Assert.False(AndroidPlugins.Analytics.Config!.HasAppSecret);
        Assert.True(Log.Contains(LogLevel.Error, "app secret"));
    }

    /// <summary>
    /// Init and TrackEvent must be harmless without the component, but the push token does not
    /// depend on it and still reaches the plug-in.
    /// </summary>
    [Fact]
    public void WithoutTheAnalyticsObjectNothingStartsOrIsSent()
    {
        Assert.True(Analytics.NotingInstanse);
        Analytics.Init();
        Analytics.TrackEvent("default");
        Assert.False(AndroidPlugins.Analytics.IsStarted);
        Analytics.UpdatePushToken("tok");
        Assert.Equal("tok", AndroidPlugins.Analytics.PushToken);
    }
}

public sealed class PushTokenTests : DataTest
{
    private readonly List<string> _sent = [];
    private Action? _reply;

    /// <summary>
    /// Holds back the reply instead of calling it, which lets a test look at the object while its
    /// request is still open. xUnit builds a new instance for each test, so the list starts empty.
    /// </summary>
    public PushTokenTests() => AppToken.SendToken = (token, done) =>
    {
        _sent.Add(token);
        _reply = done;
    };

    private static AppToken Start() => new GameObject("AppToken").AddComponent<AppToken>();

    /// <summary>
    /// TokenSend is the gate: ten steps without it send nothing. The object outlives the request
    /// and is destroyed only after the reply arrives, which also ends any further sending.
    /// </summary>
    [Fact]
    public void TheTokenIsRegisteredOnceAfterLoginAndTheObjectGoes()
    {
        AndroidPlugins.Push = new PushClient("plugin-token");
        var app = Start();
        Host.Step(10);
        Assert.Empty(_sent); // waiting for the login
        AppToken.TokenSend = true;
        Host.Step(2);
        Assert.Equal(["plugin-token"], _sent);
        Assert.False(app.IsDestroyed);
        _reply!();
        Host.Step(2);
        Assert.True(app.IsDestroyed);
        Assert.Single(_sent);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("plugin-token", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMessagingClientsTokenIsPreferred()
    {
        AndroidPlugins.Push = new PushClient("client-token");
        PushMessaging.Init();
        // A repeated Init must not create a second notification channel, as the last assertion
        // checks.
        PushMessaging.Init();
        AppToken.TokenSend = true;
        Start();
        Host.Step(3);
        Assert.Equal(["client-token"], _sent);
        Assert.Single(AndroidPlugins.Notifications.Channels);
    }

    [Fact]
    public void WithoutATokenTheWaitEndsAfterFiveMinutesWithoutARequest()
    {
        var app = Start();
        AppToken.TokenSend = true;
        Host.Step(1);
        app.Name = "Renamed"; // the plug-in's answer names an object that is no longer there
        // The limit is 300 seconds: the object is still there after 299 and gone two seconds
        // later, at 301.
        Host.StepSeconds(299);
        Assert.False(app.IsDestroyed);
        Host.StepSeconds(2);
        Assert.True(app.IsDestroyed);
        Assert.Empty(_sent);
    }
}

public sealed class LaunchUrlTests : DataTest
{
    private const string Url = "vorel://open?campaign=secret-token-123";
    private readonly List<string> _sent = [];
    private readonly Queue<Action> _replies = new();

    /// <summary>
    /// Keeps the replies in order, because a second request may start only once the first has been
    /// answered.
    /// </summary>
    public LaunchUrlTests() => CustomUrlScheme.SendLaunchParams = (url, done) =>
    {
        _sent.Add(url);
        _replies.Enqueue(done);
    };

    [Fact]
    public void TheStoredAddressIsForwardedAfterLoginAndAfterEachResumeButNeverLogged()
    {
        LaunchUrl.Current = Url;
        try
        {
            var scheme = new GameObject("Scheme").AddComponent<CustomUrlScheme>();
            Host.Engine.SendPause(false);
            scheme.CheckStart();
            Host.Step(3);
            Assert.Empty(_sent); // off until the login

            scheme.CheckEnable(true);
            scheme.CheckStart();
            Host.Step(1);
            Assert.Equal([Url], _sent);

            // The resume asks for a second send while the first is unanswered, so it has to wait.
            // It goes out only after the reply is given and some more time has passed.
            Host.Engine.SendPause(true);
            Host.Engine.SendPause(false);
            Host.StepSeconds(3);
            Assert.Single(_sent); // queued behind the unanswered request
            _replies.Dequeue()();
            Host.StepSeconds(2.5);
            Assert.Equal([Url, Url], _sent);
            Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("secret-token", StringComparison.Ordinal));
        }
        finally
        {
            // The address is static and would otherwise carry over into the next test.
            LaunchUrl.Current = null;
        }
    }

    [Fact]
    public void NoStoredAddressSendsNothing()
    {
        var scheme = new GameObject("Scheme").AddComponent<CustomUrlScheme>();
        Host.Step(1);
        scheme.CheckEnable(true);
        scheme.CheckStart();
        Host.Engine.SendPause(false);
        Host.StepSeconds(3);
        Assert.Empty(_sent);
        Assert.Equal(0, scheme.PendingJobs);
    }
}

public sealed class LocalNotificationTests : DataTest
{
    private int Now => Time.UtcNow.UnixTime();

    private ModelNotification Record(int id, int inSeconds, bool canceled = false) =>
        new() { gcm_id = id, timestamp = Now + inSeconds, canceled = canceled, title = "修理完了", body = "body" + id };

    /// <summary>
    /// Records are kept by id, so the later entry for id 1 replaces the one at 60 seconds and fires
    /// at 120. Id 2 is due now, not in the future, and is skipped. The canceled record for id 3
    /// removes the notification already pending under that id, and the canceled one in the past and
    /// the null leave no trace.
    /// </summary>
    [Fact]
    public void RecordsAreHandedOverOnPauseAndPastOnesAreSkipped()
    {
        new GameObject("Notification").AddComponent<Vorel.Notification>();
        Host.Step(1);
        MessagingActivity.createChannel(Vorel.Notification.Channel, "通知", null, 4);
        AndroidPlugins.Notifications.Send(3, "old", null, "t", null, null, null, null, Vorel.Notification.Channel, 500);
        Vorel.Notification.Add(Record(1, 60));
        Vorel.Notification.Add(Record(2, 0));
        Vorel.Notification.Add(Record(1, 120));
        Vorel.Notification.Add(Record(3, 30, canceled: true));
        Vorel.Notification.Add(Record(4, -5, canceled: true));
        Vorel.Notification.Add(null);

        Host.Engine.SendPause(true);
        var pending = AndroidPlugins.Notifications.Pending.OrderBy(n => n.Id).ToList();
        Assert.Equal([1], pending.Select(n => n.Id));
        Assert.Equal("body1", pending[0].Message);
        Assert.Equal(Time.UtcNow.AddSeconds(120), pending[0].FireAtUtc);

        AndroidPlugins.Notifications.Cancel(1);
        Host.Engine.SendPause(false);
        Host.Engine.SendPause(true);
        Assert.Single(AndroidPlugins.Notifications.Pending); // every pause hands all future records over again
    }

    /// <summary>
    /// The delay is the timestamp minus the server's time, here 120 seconds. Measured against the
    /// device clock, which is 3600 seconds ahead, it would come to -3480 and the record would be
    /// dropped as past.
    /// </summary>
    [Fact]
    public void A_records_time_counts_from_the_servers_clock_however_far_off_the_device_is()
    {
        new GameObject("Notification").AddComponent<Vorel.Notification>();
        Host.Step(1);
        ServerClock.Hold(Time.UtcNow.AddHours(-1)); // the device an hour fast
        Vorel.Notification.Add(new ModelNotification { gcm_id = 1, timestamp = (int)ServerClock.UnixNow + 120, title = "修理完了", body = "body1" });
        Host.Engine.SendPause(true);
        Assert.Equal(Time.UtcNow.AddSeconds(120), Assert.Single(AndroidPlugins.Notifications.Pending).FireAtUtc);
    }

    /// <summary>
    /// Quit does nothing when no record was added since the last hand-over, so the canceled id 1
    /// stays away. Adding id 2 makes the next quit hand over again, and that takes in the older
    /// record too.
    /// </summary>
    [Fact]
    public void QuitHandsOverOnlyWhatWasAddedSinceTheLastHandOver()
    {
        new GameObject("Notification").AddComponent<Vorel.Notification>();
        Host.Step(1);
        Vorel.Notification.Add(Record(1, 60));
        Host.Step(1); // real time moves on between the record and the pause
        Host.Engine.SendPause(true);
        AndroidPlugins.Notifications.Cancel(1);
        Host.Step(1);
        Host.Engine.SendQuit();
        Assert.Empty(AndroidPlugins.Notifications.Pending);
        Host.Step(1);
        Vorel.Notification.Add(Record(2, 60));
        Host.Engine.SendQuit();
        Assert.Equal([1, 2], AndroidPlugins.Notifications.Pending.Select(n => n.Id).Order()); // all future records, the old one again
    }
}

public sealed class DeviceServiceTests : DataTest
{
    /// <summary>
    /// A rate of 0 leaves the pace to vertical sync, with a target of -1. Other rates switch it off
    /// and are held between 30 and 60, so 120 becomes 60 and 10 becomes 30.
    /// </summary>
    [Theory]
    [InlineData(0, 1, -1)]
    [InlineData(120, 0, 60)]
    [InlineData(10, 0, 30)]
    [InlineData(45, 0, 45)]
    public void FrameRates(int rate, int vsync, int target)
    {
        Setting.SetFrameRate(rate);
        Assert.Equal((vsync, target), (Setting.VSyncCount, Time.TargetFrameRate));
    }

    /// <summary>
    /// The low mode is not a fixed rate: it gives 30 by default and 60 once HighFPS is on.
    /// </summary>
    [Fact]
    public void TheLowModeFollowsTheHighFrameRateOption()
    {
        Setting.LowFPSMode();
        Assert.Equal(30, Time.TargetFrameRate);
        GameData.HighFPS = true;
        Setting.LowFPSMode();
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(Log.Contains(LogLevel.Info, "[ High FPS Mode ]"));
    }

    [Fact]
    public void BatteryClipboardAndWebPages()
    {
        Device.BatteryLevel = 0.5f;
        Assert.Equal(0.5f, Battery.Level);
        Assert.Equal((int)BatteryStatus.Discharging, Battery.State);
        ClipBoard.Copy("ABC123");
        Assert.Equal("ABC123", Device.Clipboard.Text);
        Assert.Equal(VorelConfig.WebView.URL + "/help_categories", VorelConfig.WebView.Help);
        Assert.Equal(11, VorelConfig.Android.PushSenderId.Length);
        Assert.Equal(BuildSettings.Current.ApiUrl, VorelConfig.Api.ReleaseURL);
    }
}
