using Platform;
using Takeover;
using Vorel;
using Vorel.TestServer;
using UI = Takeover.UI;

namespace EndToEnd.Tests;

/// <summary>
/// What a run logs, at every level and with its exceptions, holds none of its secrets: the device's login key, the
/// session ids and keys the server handed out, the transfer password, the build's keys and file passwords.
/// </summary>
public sealed class LogSecretsTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private readonly List<LogEntry> _logged = [];

    [Fact]
    public void A_login_a_transfer_password_and_failed_requests_log_no_secret_of_the_session()
    {
        using var every = Platform.Log.AddSink(e => { lock (_logged) _logged.Add(e); }, everyLevel: true);
        var device = Guid.NewGuid().ToString("N");
        EnterHome(device);

        // The transfer password, issued and shown on the overlay, copied as the player copies it.
        SceneParameter.data.takeover.sceneType = TakeoverSceneType.Register;
        TakeoverManager.Show();
        RunUntil(() => TakeoverManager.UI is { RegisterConfirm.IsActive: true }, "the issue panel");
        TakeoverManager.UI!.RegisterConfirm.OnIssue();
        WaitForDialog();
        Dialogs.PressOk();
        RunUntil(() => TakeoverManager.UI!.RegisterResult.IsActive, "the issued password");
        TakeoverManager.UI!.RegisterResult.CopyButton();
        var copied = Platform.Device.Device.Current.Clipboard.Text ?? "";
        var password = copied.Split(';')[1]["PASSWORD:".Length..];
        Assert.Matches("^[0-9a-f]{8}$", password);
        WaitForDialog();
        Dialogs.PressOk();
        TakeoverManager.Close();

        // Failed requests, each way the request layer tells of one, while the session is open.
        Fail(new Fault { ErrorType = Api.RequestManager.ErrorType, ErrorMessage = "掃引エラー" }, times: 1);
        Fail(new Fault { Status = 500 }, times: Api.RequestManager.AttemptsWithoutFront);
        Fail(new Fault { Truncate = true }, times: 1);

        // A second start logs in again: a second session and key.
        LogIn(device);
        Ask<Model.MyData>(ApiCall.GetMyData, "the player record of the second session");

        var secrets = Secrets(device, password);
        Assert.True(secrets.Count >= 8, $"too few secrets gathered: {secrets.Count}");
        List<LogEntry> logged;
        lock (_logged) logged = [.. _logged];
        Assert.True(logged.Count > 50, "the run logged next to nothing: the capture sees nothing");
        var leaks = (from e in logged
                     let text = e.Message + "\n" + e.Exception
                     from s in secrets
                     where text.Contains(s.Value, StringComparison.OrdinalIgnoreCase)
                     select $"{s.Name} in [{e.Level}] {e.Message}").Distinct().ToList();
        Assert.True(leaks.Count == 0, string.Join("\n", leaks));
    }

    /// <summary>Sends a request the server fails <paramref name="times"/> times with <paramref name="fault"/>, answering each dialog.</summary>
    private void Fail(Fault fault, int times)
    {
        Server.Inject("/tips", fault, times);
        var wait = Replies.Wait<Model.TipList>(ApiCall.GetTips);
        for (var dialogs = 0; !wait.IsDone; dialogs++)
        {
            Assert.True(dialogs <= times + 1, "the dialogs do not stop");
            RunUntil(() => wait.IsDone || Dialogs.Current is not null, "the failure's dialog");
            if (Dialogs.Current is not null) Dialogs.PressOk();
        }
    }

    private List<(string Name, string Value)> Secrets(string device, string password)
    {
        var settings = BuildSettings.Current;
        var list = new List<(string, string)>
        {
            ("the device's login key", device),
            ("the transfer password", password),
            ("the build's login key", settings.LoginKey),
        };
        list.AddRange(settings.FilePasswords.Select(p => ($"the password of {p.Key}", p.Value)));
        if (settings.ScenarioKey.Length > 0) list.Add(("the scenario key", settings.ScenarioKey));
        if (settings.ScenarioIv.Length > 0) list.Add(("the scenario iv", settings.ScenarioIv));
        var sessions = Server.Requests.Select(r => r.Header("X-Session")).OfType<string>().Where(s => s.Length > 0).Distinct().ToList();
        Assert.True(sessions.Count >= 2, $"{sessions.Count} sessions seen; the flows log in twice");
        foreach (var session in sessions)
        {
            list.Add(("a session id", session));
            if (Server.Store.FindSession(session) is { Key: var key })
            {
                list.Add(("a session key", Convert.ToBase64String(key)));
                list.Add(("a session key", Convert.ToHexString(key)));
            }
        }
        return list;
    }
}
