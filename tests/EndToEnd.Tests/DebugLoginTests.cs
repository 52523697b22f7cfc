/*
 * Runs DebugLogin.Session as a coroutine on a device that already holds a registered key, and
 * checks what it installs and what a failed request leaves behind. RegisteredDevice comes before
 * StartSession: it makes the account, starts a new run on it and clears both flags. The login's
 * own callback sets _finished, while _ended marks the end of the coroutine around it, so a failed
 * login shows as ended but not finished.
 */
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The debug login against the local server: a registered device logs in and loads what a test scene needs.</summary>
public sealed class DebugLoginTests(ServerFixture fixture) : ApiTest(fixture)
{
    private bool _finished;
    private bool _ended;

    // A device registered once, then a new run on it, as a test scene starts.
    private void RegisteredDevice()
    {
        var key = Guid.NewGuid().ToString("N");
        Ask<Model.RegisterResult>(cb => ApiCall.Register(key, "1.0.0", cb), "the registration");
        // The key is stored before the new run starts, so that run begins as a device with an
        // account.
        PersonalData.UUID = key;
        StartNewRun();
        (_finished, _ended) = (false, false);
    }

    private void StartSession()
    {
        Coroutine.EnsureRunner();
        Coroutine.Start(Session());
    }

    private System.Collections.IEnumerator Session()
    {
        yield return DebugLogin.Session(() => _finished = true);
        _ended = true;
    }

    [Fact]
    public void A_registered_device_logs_in_and_installs_the_player_and_master_data_then_finishes()
    {
        RegisteredDevice();
        Assert.Null(PersonalData.UserCode);
        StartSession();
        RunUntil(() => _ended, "the debug login");
        Assert.True(_finished);
        Assert.True(ApiCall.Loggedin);
        Assert.NotNull(UserManager.Data);
        Assert.NotEmpty(MasterData.Weapons ?? []);
        Assert.NotNull(LocalMasterData.Data);
        var code = PersonalData.UserCode;
        Assert.False(string.IsNullOrEmpty(code));

        // A saved code stays as it is.
        PersonalData.UserCode = "KEPT";
        StartNewRun();
        (_finished, _ended) = (false, false);
        StartSession();
        RunUntil(() => _ended, "the second debug login");
        Assert.Equal("KEPT", PersonalData.UserCode);
    }

    [Fact]
    public void Each_request_failed_shows_its_dialog_and_ends_the_login_with_nothing_installed()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = RegisteredDevice,
            Start = StartSession,
            Finished = () => _ended,
            Dialogs = () => Dialogs,
            NothingStored = c =>
            {
                // Each store is checked only for the failure of the request that fills it; the
                // finished flag must stay false after every failure.
                Assert.False(_finished);
                if (c.Path == "/master_data") Assert.Null(MasterData.Weapons);
                if (c.Path == "/my/data") Assert.Null(UserManager.Data);
            },
        };
        // Repeated paths collapse to one, and the comparison also fixes the order in which the
        // login sends its requests.
        Assert.Equal(["/login", "/my/data", "/master_data"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
