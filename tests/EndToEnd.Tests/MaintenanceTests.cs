/*
 * Drives the maintenance screen against the test server, from the moment it loads until a reload
 * leads out of it. Tests set the server's switches, bring the screen up through Open, a failed
 * request or the boot, then press reload and step the engine until the check ends. Server.Service
 * answers the status check and Server.Road governs login. The screen's text, the log of scene
 * loads and the server's request log are shared state, so the expected counts are totals and not
 * differences.
 */
using Api;
using Platform;
using Vorel;
using Vorel.TestServer;
using Controller = Maintenance.Controller;

namespace EndToEnd.Tests;

/// <summary>The maintenance screen against the server's maintenance switch.</summary>
public sealed class MaintenanceTests : ApiTest
{
    public MaintenanceTests(ServerFixture fixture) : base(fixture)
    {
        GameContent.Register();
        // As the boot's front layer does, the test's stays over the screen changes.
        EngineObject.DontDestroyOnLoad(Front);
        // The server belongs to the fixture, which outlives a single test, so its switches are
        // reset here and again on dispose. A switch left on would put the next test into
        // maintenance.
        Server.Service.Reset();
        Server.Road.Reset();
    }

    protected override void OnDispose()
    {
        Server.Service.Reset();
        Server.Road.Reset();
    }

    /// <summary>
    /// Looked up afresh on every read, so it turns null once the scene that held the screen is
    /// gone.
    /// </summary>
    private static Controller? Screen => EngineObject.FindObjectOfType<Controller>();

    private int Checks => Server.Requests.Count(r => r.Path == "/service_status/check");

    private Controller Open(string message)
    {
        // The text goes into the static field before the load, so that the new screen finds it
        // there. An empty text leaves the authored one showing.
        Controller.ErrorMessage = message;
        ShellEvents.LoadScene(RequestManager.MaintenanceScene);
        RunUntil(() => Screen is not null, "the maintenance screen");
        Host.Step(2);
        return Screen!;
    }

    /// <summary>
    /// Runs until the check ends, a frame at a time with a pause: the check's limit is engine time, which the
    /// headless clock would otherwise race past before a real reply could arrive.
    /// </summary>
    private void RunCheck(Controller screen, int pauseMs = 5)
    {
        // This deadline is wall-clock time, separate from the engine time that limits the check
        // itself.
        var until = DateTime.UtcNow + Patience;
        while (screen.Checking)
        {
            Assert.True(DateTime.UtcNow < until, "the status check did not end");
            Host.Step();
            Thread.Sleep(pauseMs);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_maintenance_reply_loads_the_screen_with_its_text_and_no_dialog_and_never_reaches_the_caller(bool askedForErrors)
    {
        LogIn();
        SceneFront.TryShowLoading(true, true);
        Server.Inject("/my/data", new Fault { ErrorType = "Maintenance", ErrorMessage = "12時まで" });
        // Both kinds of caller are run, because one that asks for errors is the likelier to be
        // handed this one.
        var reply = askedForErrors
            ? Replies.WaitIncludingErrors<Model.MyData>(cb => ApiCall.GetMyData(cb))
            : Replies.Wait<Model.MyData>(cb => ApiCall.GetMyData(cb));
        RunUntil(() => Screen is not null, "the maintenance screen");
        Host.Step(3);
        Assert.Equal("12時まで", Screen!.ShownText);
        Assert.Null(SceneFront.Instance?.Dialogs.Current);
        Assert.True(reply.Failed);
        Assert.False(Dialogs.LoadingShown);
        // Comparing the whole list also catches a second load of the same scene.
        Assert.Equal([RequestManager.MaintenanceScene], ShellEvents.SceneLoads);
    }

    [Fact]
    public void Reload_while_in_maintenance_takes_the_new_text_once_and_quick_presses_send_one_check()
    {
        Server.Service.Maintenance = true;
        Server.Service.Message = "15時まで延長します";
        var screen = Open("");
        // Without a text from the caller the authored one stays.
        Assert.StartsWith("ただいまメンテナンス中です", screen.ShownText, StringComparison.Ordinal);
        // Two presses in the same frame and a third one frame later all fall within the first
        // check, so one request is expected.
        screen.OnReload();
        screen.OnReload();
        Host.Step(1);
        screen.OnReload();
        RunCheck(screen);
        Assert.Equal(1, Checks);
        Assert.Equal("15時まで延長します", screen.ShownText);
        // Both sides turn null into an empty text, so an absent field matches a player without a
        // UUID.
        Assert.Equal(PersonalData.UUID ?? "", Server.Requests.Single(r => r.Path == "/service_status/check").Field("unique_key") ?? "");
        Assert.Equal([RequestManager.MaintenanceScene], ShellEvents.SceneLoads);

        // Back in service before the boot has run: the boot scene starts the game again.
        Server.Service.Maintenance = false;
        screen.OnReload();
        RunUntil(() => ShellEvents.SceneLoads.Contains(Initialize.BootScene), "the boot scene");
        Assert.Equal(2, Checks);
    }

    [Fact]
    public void A_check_without_a_reply_ends_at_the_requests_time_out_leaving_the_text_and_reload_works_again()
    {
        Server.Service.Maintenance = true;
        Server.Service.Message = "変わらない";
        var screen = Open("元の文");
        // Only the first check is held, so the second reload further down gets its real answer.
        Server.Inject("/service_status/check", new Fault { Delay = TimeSpan.FromMinutes(10) }, times: 1);
        screen.OnReload();
        var started = Host.Engine.Time.RealtimeSinceStartup;
        // Held by the server from here on (the clock must not run past the send itself).
        RunUntil(() => Checks == 1, "the check at the server");
        // Stops half a second short of the limit, less what the wait above already used: if that
        // took 0.2 seconds, this steps the time-out minus 0.7. The check must still be running
        // there.
        Host.StepSeconds(WWWWrapper.timeout - 0.5 - (Host.Engine.Time.RealtimeSinceStartup - started));
        Assert.True(screen.Checking);
        RunCheck(screen, pauseMs: 1);
        Assert.InRange(Host.Engine.Time.RealtimeSinceStartup - started, WWWWrapper.timeout - 0.1, WWWWrapper.timeout + 1);
        Assert.Equal("元の文", screen.ShownText);
        Assert.Null(SceneFront.Instance?.Dialogs.Current);

        screen.OnReload();
        RunCheck(screen);
        Assert.Equal(2, Checks);
        Assert.Equal("変わらない", screen.ShownText);
    }

    [Fact]
    public void Maintenance_at_login_shows_the_screen_and_once_the_service_is_back_reload_returns_to_the_title()
    {
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 99;
        Server.Road.MaintenanceAtLogin = true;
        Host.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);
        RunUntil(() => Screen is not null, "the maintenance screen");
        Host.Step(3);
        Assert.Equal(Server.Road.MaintenanceMessage, Screen!.ShownText);
        // The boot counts as completed here, unlike in the reload test above, so the reload leads
        // to the title and not to the boot scene.
        Assert.True(Initialize.completed);

        Server.Road.MaintenanceAtLogin = false;
        Screen.OnReload();
        RunUntil(() => Platform.SceneManager.GetSceneByName("Title") is not null, "the title");
        Assert.Null(Screen);
    }

    [Fact]
    public void Each_failure_of_the_status_check_is_silent_keeps_the_text_and_reload_stays_usable()
    {
        Controller? screen = null;
        var pressed = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // The server's text differs from the one the screen opens with, so a failed check
                // that still took it over would show.
                Server.Service.Reset();
                Server.Service.Maintenance = true;
                Server.Service.Message = "新しい文";
                pressed = false;
            },
            Start = () => screen = Open("元の文"),
            Drive = () =>
            {
                // The flag keeps it to one press per run, however often the sweep calls Drive.
                if (pressed) return;
                pressed = true;
                screen!.OnReload();
            },
            Finished = () => pressed && !screen!.Checking,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            Silent = _ => true,
            NothingStored = c =>
            {
                Assert.Equal("元の文", Controller.ErrorMessage);
                Assert.Equal("元の文", screen!.ShownText);
            },
        };
        var cases = sweep.Run();
        // Shows that the sweep did meet the status check and failed no other request.
        Assert.Equal(["/service_status/check"], cases.Select(c => c.Path).Distinct());
    }
}
