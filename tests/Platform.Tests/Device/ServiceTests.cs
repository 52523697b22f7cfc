/*
 * Tests local notifications, the push client, analytics and the crash reporter. The first two run
 * on the engine host, whose stepped frames and clock decide when something is delivered; the
 * others act at the call itself. Credentials and tokens are checked from both sides: they must be
 * missing from the recorded data and from the captured log. Crash reports are read back from files
 * in a scratch folder.
 */
using System.Text.Json;
using Platform.Device;

namespace Platform.Tests.Device;

public sealed class NotificationAndPushTests : EngineTest
{
    [Fact]
    public void Notifications_show_in_the_log_at_their_time_and_the_latest_per_id_wins()
    {
        // The center reads the host's clock, so StepSeconds moves its time and the test never
        // really waits.
        var center = new LocalNotificationCenter(() => Host.Clock.UtcNow);
        center.Attach(Host.Engine);
        center.CreateChannel("channel1", "通知", null, 4);
        // The last argument is the delay in seconds. The third Send reuses id 1, so its 1 second
        // replaces the 60 set here.
        center.Send(1, "first", null, "Repair", null, null, null, null, "channel1", 60);
        center.Send(2, "hunt done", "icon", "Hunt", "ticker", "sound", "vibrate", "summary", "channel1", 3);
        center.Send(1, "replaced", null, "Repair", null, null, null, null, "channel1", 1);
        center.Send(3, "cancelled", null, "Gone", null, null, null, null, "channel1", 2);
        Assert.True(center.Cancel(3));
        Assert.Equal(2, center.Pending.Count);

        using var log = new LogCapture();
        // Total times are 0.9, 1.1 and 3.1 seconds: before the first delay, just past it, and past
        // the 3 seconds of id 2.
        Host.StepSeconds(0.9);
        Assert.Empty(center.Shown);
        Host.StepSeconds(0.2);
        Assert.Equal(["replaced"], center.Shown.Select(n => n.Message));
        Assert.True(log.Contains(LogLevel.Info, "[Notification] 1 \"Repair\": replaced"));
        Host.StepSeconds(2);
        Assert.Equal([1, 2], center.Shown.Select(n => n.Id));
        Assert.Equal("summary", center.Shown[1].Summary);
        Assert.Empty(center.Pending);
    }

    [Fact]
    public void An_unknown_channel_is_warned_about()
    {
        // No channel is created and no frame is stepped, so the warning has to come from Send
        // itself.
        var center = new LocalNotificationCenter(() => Host.Clock.UtcNow);
        using var log = new LogCapture();
        center.Send(1, "m", null, "t", null, null, null, null, "nope", 5);
        Assert.True(log.Contains(LogLevel.Warning, "'nope'"));
    }

    [Fact]
    public void The_push_token_arrives_on_the_next_frame_and_messages_when_raised()
    {
        var push = new PushClient();
        var seen = new List<string>();
        push.TokenReceived += (_, e) => seen.Add("token:" + e.Token);
        push.MessageReceived += (_, e) => seen.Add($"message:{e.From}:{e.Data["kind"]}");
        using var log = new LogCapture();

        push.Start();
        // A second Start must not announce the token again; the list below expects exactly one
        // token entry.
        push.Start();
        push.Register(t => seen.Add("registered:" + t));
        // Nothing is delivered inside Start or Register. On the next frame the event comes first
        // and the registered callback after it.
        Assert.Empty(seen);
        Host.Step();
        Assert.Equal([$"token:{push.Token}", $"registered:{push.Token}"], seen);

        push.RaiseMessage("server", new Dictionary<string, string> { ["kind"] = "repair" });
        Host.Step();
        Assert.Equal("message:server:repair", seen[^1]);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(push.Token, StringComparison.Ordinal));
    }
}

public sealed class AnalyticsTests
{
    /// <summary>
    /// Names match whatever their case and separators, as "Session-Key" and "authToken" show, while
    /// "user_code" is an ordinary parameter.
    /// </summary>
    [Theory]
    [InlineData("password", true)]
    [InlineData("user_password", true)]
    [InlineData("Session-Key", true)]
    [InlineData("login_key", true)]
    [InlineData("authToken", true)]
    [InlineData("client_secret", true)]
    [InlineData("user_code", false)]
    [InlineData("uuid", false)]
    [InlineData("score", false)]
    public void Credential_names_are_recognised(string key, bool denied) =>
        Assert.Equal(denied, AnalyticsRecorder.IsCredentialName(key));

    [Fact]
    public void Events_are_recorded_with_their_parameters_minus_credentials()
    {
        var analytics = new AnalyticsRecorder();
        using var log = new LogCapture();
        // An event tracked before Start is discarded with a warning; it is not queued for later.
        analytics.TrackEvent(new AnalyticsEvent("early"));
        Assert.Empty(analytics.Events);
        Assert.True(log.Contains(LogLevel.Warning, "before the client started"));

        var config = new AnalyticsConfig("apptoken", AnalyticsEnvironment.Production);
        config.SetAppSecret(1, 111111111, 222222222, 333333333, 444444444);
        analytics.Start(config);
        Assert.DoesNotContain("222222222", config.ToString(), StringComparison.Ordinal);

        var e = new AnalyticsEvent("abc123");
        e.AddCallbackParameter("user_code", "U1");
        e.AddCallbackParameter("password", "hunter2");
        e.AddPartnerParameter("session_key", "s3cr3t");
        e.AddPartnerParameter("screen", "room");
        e.AddPartnerParameter("UUID", "device-id");
        // Added after the event got its "UUID" parameter, yet it still applies, because names are
        // filtered when the event is tracked. The match ignores case.
        analytics.AlsoDeny("uuid");
        analytics.TrackEvent(e);

        var recorded = Assert.Single(analytics.Events);
        Assert.Equal("abc123", recorded.Token);
        Assert.Equal([KeyValuePair.Create("user_code", "U1")], recorded.CallbackParameters);
        Assert.Equal([KeyValuePair.Create("screen", "room")], recorded.PartnerParameters);
        // The warning names the dropped key so that a caller can find it, but must not repeat its
        // value.
        Assert.True(log.Contains(LogLevel.Warning, "'password'"));
        Assert.DoesNotContain(log.Entries, x => x.Message.Contains("hunter2", StringComparison.Ordinal) ||
            x.Message.Contains("s3cr3t", StringComparison.Ordinal));
    }
}

public sealed class CrashReporterTests : ScratchFolder
{
    [Fact]
    public void Reports_carry_the_last_breadcrumbs_and_hook_metadata_in_a_local_file()
    {
        // The fixed clock makes the time in the file name predictable: 12:00:00 on 1 May 2026
        // becomes 20260501-120000.
        var reporter = new CrashReporter(Dir, maxBreadcrumbs: 3, utcNow: () => new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        // A hook may add to the report before it is written, and returns true to let it through.
        reporter.AddBeforeSend(r =>
        {
            r.Metadata["DiskSpace"] = "1234";
            return true;
        });
        // Five breadcrumbs go into room for three, so 0 and 1 are pushed out and 2, 3 and 4
        // remain, oldest first.
        for (var i = 0; i < 5; i++) reporter.LeaveBreadcrumb($"LoadGuildTitle({i})");

        var path = reporter.Notify(new InvalidOperationException("broken"), "Battle load")!;
        Assert.StartsWith(Path.Combine(Dir, "crash-20260501-120000-"), path, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        Assert.Equal("Battle load: broken", root.GetProperty("Message").GetString());
        Assert.Equal("System.InvalidOperationException", root.GetProperty("ExceptionType").GetString());
        Assert.Equal("1234", root.GetProperty("Metadata").GetProperty("DiskSpace").GetString());
        Assert.Equal(["LoadGuildTitle(2)", "LoadGuildTitle(3)", "LoadGuildTitle(4)"],
            root.GetProperty("Breadcrumbs").EnumerateArray().Select(b => b.GetProperty("Message").GetString()));
    }

    [Fact]
    public void Hooks_can_drop_a_report_and_a_failing_hook_does_not_stop_one()
    {
        var reporter = new CrashReporter(Dir);
        var drop = true;
        // Runs first and throws on both reports. The failure is logged and counts as no objection,
        // so the next hook still decides.
        reporter.AddBeforeSend(_ => throw new InvalidOperationException("hook broke"));
        reporter.AddBeforeSend(_ => !drop);
        // A dropped report gives null instead of a path. The hook reads the variable when it runs,
        // so changing it below lets the second report through.
        Assert.Null(reporter.NotifyMessage("dropped"));
        drop = false;
        using var log = new LogCapture();
        Assert.NotNull(reporter.NotifyMessage("kept"));
        Assert.True(log.Contains(LogLevel.Warning, "hook broke"));
        // One file after two calls shows that the dropped report left nothing on disk.
        Assert.Single(Directory.GetFiles(Dir, "crash-*.json"));
    }

    [Fact]
    public void Logged_exceptions_are_reported_once_captured()
    {
        var reporter = new CrashReporter(Dir);
        // Reporting lasts as long as the returned object: a plain error is ignored, the exception
        // inside is written, and the one logged after disposal is not.
        using (reporter.CaptureLog())
        {
            Log.Error("an error is not a crash");
            Log.Exception(new FormatException("bad reply"), "Decode");
        }
        Log.Exception(new FormatException("after"), "Decode");
        var file = Assert.Single(Directory.GetFiles(Dir, "crash-*.json"));
        Assert.Contains("Decode: bad reply", File.ReadAllText(file), StringComparison.Ordinal);
    }
}
