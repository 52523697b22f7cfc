/*
 * Drives the account transfer in two ways: through the overlay's panels, as a player would, and
 * through plain requests where only the server's bookkeeping matters. In the overlay tests Issue
 * yields a code and password on one device, StartNewRun and a new key stand for a second device,
 * and TypeCredentials or TypeInput enter them there. These helpers wait for a panel before they
 * touch it, so they follow the order in which the panels open. Results are checked in the server's
 * store as well as on screen. Tests that swap the server's clock or fault hook rely on OnDispose
 * to restore them.
 */
using Platform;
using Takeover;
using UI = Takeover.UI;
using Task = Takeover.Task;
using Vorel;
using TakeoverRoutes = Vorel.TestServer.TakeoverRoutes;

namespace EndToEnd.Tests;

/// <summary>The account transfer overlay against the local server: issuing on one device, taking over on another.</summary>
public sealed class TakeoverTests : ApiTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the content is registered before each
    /// test body starts.
    /// </summary>
    public TakeoverTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    /// <summary>
    /// Read anew on each access. The null-forgiving mark checks nothing at run time, so waits that
    /// may begin before the overlay exists use a property pattern, which is simply false on null.
    /// </summary>
    private static UI.UICanvas Canvas => TakeoverManager.UI!;
    /// <summary>
    /// Without a manager state this is an empty string, so a wait on a state name goes on waiting
    /// instead of throwing.
    /// </summary>
    private static string StateName => TakeoverManager.State?.CurrentState ?? "";

    private void Open(TakeoverSceneType type)
    {
        // The road travels in the shared scene parameter and not as an argument, so it has to be
        // set before Show.
        SceneParameter.data.takeover.sceneType = type;
        TakeoverManager.Show();
    }

    /// <summary>Issues credentials on this device through the overlay; returns the clipboard text it offered.</summary>
    private (string Code, string Password) Issue()
    {
        Open(TakeoverSceneType.Register);
        // A first issue goes straight to the register panel, while an account that already has a
        // password is asked about the reissue first. The wait ends on either.
        RunUntil(() => Canvas is { RegisterConfirm.IsActive: true } || Dialogs.Current is not null, "the issue question");
        // Only the reissue question is accepted here. Another dialog stays open, and the wait for
        // the register panel then shows the failure.
        if (Dialogs.Current?.Text == Task.ActionRegister.ReregisterMessage) Dialogs.PressOk();
        RunUntil(() => Canvas.RegisterConfirm.IsActive, "the register panel");
        Canvas.RegisterConfirm.OnIssue();
        Assert.Equal(UI.RegisterConfirm.IssueQuestion, WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => Canvas.RegisterResult.IsActive, "the issued credentials");
        Canvas.RegisterResult.CopyButton();
        // The clipboard is read before the dialog is waited for, so CopyButton has to fill it
        // within the call itself.
        var copied = Platform.Device.Device.Current.Clipboard.Text ?? "";
        Assert.Equal(UI.RegisterResult.CopiedMessage, WaitForDialog());
        Dialogs.PressOk();
        Assert.True(Canvas.RegisterResult.IsActive);
        // The text has the form "ID:123,456,789;PASSWORD:abc", which gives the pair "123456789"
        // and "abc": the labels are cut off by their length, and the grouping commas are taken out
        // of the code only.
        var parts = copied.Split(';');
        return (parts[0]["ID:".Length..].Replace(",", "", StringComparison.Ordinal), parts[1]["PASSWORD:".Length..]);
    }

    /// <summary>
    /// For the first entry after opening, when the attention panel stands before the input. After a
    /// refused attempt the overlay returns to the input directly, so a retry calls TypeInput
    /// instead.
    /// </summary>
    private void TypeCredentials(string code, string password)
    {
        RunUntil(() => Canvas is { Attention.IsActive: true }, "the attention panel");
        Canvas.Attention.OnButton(true);
        TypeInput(code, password);
    }

    /// <summary>Types the credentials into the input panel (open, or opening; emptied first) and confirms them.</summary>
    private void TypeInput(string code, string password)
    {
        RunUntil(() => Canvas.UserInput.IsActive, "the input panel");
        // Text from a refused attempt may still be there, and the first check below needs both
        // fields empty.
        Canvas.UserInput.KeyInput.Text = "";
        Canvas.UserInput.PassInput.Text = "";
        Assert.True(Canvas.UserInput.OkForbidden);
        // The added line break must not survive: the confirm panel is checked further down to show
        // the bare code.
        Canvas.UserInput.KeyInput.Text = code + "\n";
        // A code alone does not free the OK button; both fields must be filled.
        Assert.True(Canvas.UserInput.OkForbidden);
        Canvas.UserInput.PassInput.Text = password;
        Assert.False(Canvas.UserInput.OkForbidden);
        Canvas.UserInput.OnButton(true);
        // The panel plays its closing before its answer goes on; a tap meanwhile does not change the answer.
        Assert.True(Canvas.UserInput.IsActive && Canvas.UserInput.IsClosing);
        Canvas.UserInput.OnButton(false);
        // If the second tap had replaced the first answer, the confirm panel would not open and
        // this wait would fail.
        RunUntil(() => Canvas.Confirm.IsActive, "the confirm panel");
        Assert.False(Canvas.UserInput.IsActive);
        Assert.Equal(code, Canvas.Confirm.KeyShown);
        Canvas.Confirm.OnButton(true);
    }

    /// <summary>
    /// The account starts under oldKey and must end under newKey, with oldKey leading to no account
    /// at all. The test also follows the password, which may not stay in the panel, the data or the
    /// log.
    /// </summary>
    [Fact]
    public void Credentials_issued_on_one_device_move_the_account_onto_another_which_restarts_at_the_title()
    {
        var oldKey = Guid.NewGuid().ToString("N");
        var login = LogIn(oldKey);
        var (code, password) = Issue();
        Assert.Equal(login.user_code, code);
        var shown = Canvas.RegisterResult;
        // Issue took the commas out of the copied code, so the shown form is built again from the
        // pieces of SubstringAtCount(3).
        Assert.Equal(string.Join(",", code.SubstringAtCount(3)), shown.CodeShown);
        // The mail link is percent-encoded: %E3%80%90 is the opening bracket 【 in UTF-8, and %3B
        // and %3A are the semicolon and colon around the password's label.
        Assert.Contains("?subject=%E3%80%90", shown.MailUrl, StringComparison.Ordinal);
        Assert.EndsWith("%3BPassword%3A" + password, shown.MailUrl, StringComparison.Ordinal);

        // Back closes the panel: the password leaves the panel and the data, and copying offers nothing more.
        Canvas.OnBackButton();
        Host.Step(2);
        Assert.Equal("Standby", StateName);
        Assert.False(shown.HoldsPassword);
        Assert.Null(TakeoverManager.Data!.Account);
        // Issue left the credentials on the clipboard. It is emptied first, so that anything found
        // after the next copy could only come from that copy.
        Platform.Device.Device.Current.Clipboard.Text = "";
        shown.CopyButton();
        Assert.Equal("", Platform.Device.Device.Current.Clipboard.Text);
        // Covers the issuing device; the same check at the end covers the receiving one.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(password, StringComparison.Ordinal));

        // Another device, its own registration.
        StartNewRun();
        GameContent.Register();
        var newKey = Guid.NewGuid().ToString("N");
        // The second device gets an account of its own first, so the transfer has something to
        // replace under newKey.
        LogIn(newKey);
        Open(TakeoverSceneType.Takeover);
        TypeCredentials(code, password);
        RunUntil(() => Canvas.Result.IsActive, "the result panel");
        // The mark is already set when the result panel opens, before the player confirms it and
        // the game goes back to the title.
        Assert.True(GameData.Takeover);
        Canvas.Result.OnButton(true);
        Assert.Equal(Task.ActionResult.DoneMessage, WaitForDialog());
        Dialogs.PressOk();
        RunUntil(() => Platform.SceneManager.GetSceneByName("Title") is not null, "the title");
        Assert.Equal(login.user_id, Server.Store.FindAccount(newKey)!.UserId);
        Assert.Null(Server.Store.FindAccount(oldKey));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(password, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first password was valid until the second issue, so its refusal shows that a reissue
    /// replaces the password and does not add another.
    /// </summary>
    [Fact]
    public void Wrong_credentials_are_told_and_lead_back_to_the_input_and_a_reissue_voids_the_old_password()
    {
        var login = LogIn();
        var (code, first) = Issue();
        // The result panel is closed before the overlay is opened again. The second Issue then
        // passes through the reissue question, as the account already has a password.
        Canvas.OnBackButton();
        Host.Step(2);
        var (_, second) = Issue();
        Assert.NotEqual(first, second);
        Canvas.OnBackButton();
        Host.Step(2);

        StartNewRun();
        var device = Guid.NewGuid().ToString("N");
        var own = LogIn(device);
        Open(TakeoverSceneType.Takeover);
        TypeCredentials(code, first);
        Assert.Equal(Task.ActionApi.WrongMessage, WaitForDialog());
        Dialogs.PressOk();
        // State and panel are both awaited, since the panel plays its own opening and closing and
        // need not change together with the state.
        RunUntil(() => StateName == "Input" && Canvas.UserInput.IsActive, "the input again");
        Assert.False(GameData.Takeover);
        Assert.Equal(own.user_id, Server.Store.FindAccount(device)!.UserId);
        // Without this, the check of the device's account above would also pass if both logins had
        // given the same user.
        Assert.NotEqual(login.user_id, own.user_id);
    }

    /// <summary>A clock the test moves; the server's transfer lock counts by it.</summary>
    private sealed class TestClock : TimeProvider
    {
        /// <summary>
        /// Stands still until a test moves it, so a slow run cannot let a lock expire by itself.
        /// </summary>
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    protected override void OnDispose()
    {
        // A clock left standing or a hook that still throws would otherwise reach later tests on
        // the same server.
        Server.Clock = TimeProvider.System;
        Server.Store.FaultHook = null;
    }

    /// <summary>A player on the server with a transfer password issued; its user code and password.</summary>
    private static async System.Threading.Tasks.Task<(ServerClient Issuer, string Code, string Password)> Issued(Vorel.TestServer.GameServer server)
    {
        // The client is handed back open, so each caller takes it over with a using of its own.
        var issuer = ServerClient.NewPlayer(server);
        var reply = await issuer.Put("/user_account");
        return (issuer, reply["user_code"]!.GetValue<string>(), reply["password"]!.GetValue<string>());
    }

    private static System.Text.Json.Nodes.JsonObject Guess(string code, string password) => new() { ["user_code"] = code, ["password"] = password };

    /// <summary>
    /// The move must be all or nothing. The hook throws at the point AccountMoving, the request
    /// fails with a 500, and the same password must still work once the hook is gone.
    /// </summary>
    [Fact]
    public async System.Threading.Tasks.Task A_transfer_stopped_before_the_move_keeps_the_password_and_the_retry_moves_the_account()
    {
        var (issuer, code, password) = await Issued(Server);
        using var _ = issuer;
        using var device = ServerClient.NewPlayer(Server);
        Server.Store.FaultHook = point =>
        {
            if (point == Vorel.TestServer.PlayerStore.AccountMoving) throw new Vorel.TestServer.PlayerStoreException("stopped before the move");
        };
        var (status, _) = await device.Send(HttpMethod.Post, "/takeovers", Guess(code, password));
        Assert.Equal(System.Net.HttpStatusCode.InternalServerError, status);
        // Nothing of it was kept: the password is not spent and the account is where it was.
        Assert.Equal(0, Vorel.TestServer.JsonFields.Int(Server.Store.Read(issuer.Account, TakeoverRoutes.Document), "moved_to"));
        Assert.Equal((issuer.Account, device.Account), (Server.Store.FindAccount(issuer.UniqueKey), Server.Store.FindAccount(device.UniqueKey)));

        Server.Store.FaultHook = null;
        // The first pass moves the account. The second sends the same request again, as a client
        // does that lost the reply, and must get the same answer with the account staying where it
        // is.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            Assert.True((await device.Post("/takeovers", Guess(code, password)))["result"]!.GetValue<bool>());
            Assert.Equal(issuer.Account, Server.Store.FindAccount(device.UniqueKey));
            Assert.Null(Server.Store.FindAccount(issuer.UniqueKey));
        }
    }

    [Fact]
    public async System.Threading.Tasks.Task Wrong_passwords_lock_the_account_for_a_while_and_the_device_is_told_as_for_any_wrong_password()
    {
        var clock = new TestClock();
        // Replaced before the first guess, so that the lock begins and ends on the test's clock.
        Server.Clock = clock;
        // The guesses that follow stop one short of the limit: with a limit of 5 the loop makes 4,
        // and the wrong password typed in the overlay is the fifth.
        var (issuer, code, password) = await Issued(Server);
        using var _ = issuer;
        // Another device's guesses count against the same account.
        using (var guesser = ServerClient.NewPlayer(Server))
            for (var i = 1; i < TakeoverRoutes.MaxWrongGuesses; i++)
                Assert.False((await guesser.Post("/takeovers", Guess(code, "00000000")))["result"]!.GetValue<bool>());

        var device = Guid.NewGuid().ToString("N");
        var own = LogIn(device);
        Open(TakeoverSceneType.Takeover);
        RunUntil(() => Canvas is { Attention.IsActive: true }, "the attention panel");
        Canvas.Attention.OnButton(true);
        // The last wrong guess locks it; the right password is then refused like a wrong one, and moves nothing.
        foreach (var tried in new[] { "00000000", password })
        {
            TypeInput(code, tried);
            Assert.Equal(Task.ActionApi.WrongMessage, WaitForDialog());
            Dialogs.PressOk();
            RunUntil(() => StateName == "Input" && Canvas.UserInput.IsActive, "the input again");
        }
        Assert.Equal(own.user_id, Server.Store.FindAccount(device)!.UserId);
        Assert.Equal(issuer.Account, Server.Store.FindAccount(issuer.UniqueKey));

        // Moves by exactly LockTime with no margin, so the lock has to be over at that very moment
        // and not just after it.
        clock.Now += TakeoverRoutes.LockTime;
        TypeInput(code, password);
        RunUntil(() => Canvas.Result.IsActive, "the result panel");
        Assert.Equal(issuer.Account.UserId, Server.Store.FindAccount(device)!.UserId);
    }

    /// <summary>
    /// Two servers run one after the other on the same data folder, so what the second knows of the
    /// guesses can only come from what the first stored.
    /// </summary>
    [Fact]
    public async System.Threading.Tasks.Task The_count_of_wrong_passwords_is_kept_across_a_server_restart()
    {
        var folder = Path.Combine(Scratch, "server");
        var clock = new TestClock();
        string code, password;
        Vorel.TestServer.Account issuerAccount;
        await using (var first = await Vorel.TestServer.GameServer.StartAsync(new Vorel.TestServer.GameServerOptions { DataFolder = folder }))
        {
            // Both servers get the same standing clock, so no lock time passes during the restart.
            first.Clock = clock;
            (var issuer, code, password) = await Issued(first);
            using var _ = issuer;
            issuerAccount = issuer.Account;
            using var guesser = ServerClient.NewPlayer(first);
            for (var i = 1; i < TakeoverRoutes.MaxWrongGuesses; i++) Assert.False((await guesser.Post("/takeovers", Guess(code, "00000000")))["result"]!.GetValue<bool>());
        }
        // Pooled SQLite connections keep the database files open after the server is disposed;
        // clearing the pools lets go of them before the second server opens the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        await using var second = await Vorel.TestServer.GameServer.StartAsync(new Vorel.TestServer.GameServerOptions { DataFolder = folder });
        second.Clock = clock;
        using var device = ServerClient.NewPlayer(second);
        // This guess is false with or without a lock. The proof is the refusal of the right
        // password after it, which happens only if the earlier guesses were still counted.
        Assert.False((await device.Post("/takeovers", Guess(code, "00000000")))["result"]!.GetValue<bool>());
        Assert.False((await device.Post("/takeovers", Guess(code, password)))["result"]!.GetValue<bool>());
        Assert.Equal(device.Account, second.Store.FindAccount(device.UniqueKey));
        clock.Now += TakeoverRoutes.LockTime;
        Assert.True((await device.Post("/takeovers", Guess(code, password)))["result"]!.GetValue<bool>());
        Assert.Equal(issuerAccount, second.Store.FindAccount(device.UniqueKey));
    }

    [Fact]
    public void Declining_the_reissue_sends_no_issue_request()
    {
        LogIn();
        // The credentials are not needed; the issue only gives the account a password, so that
        // opening again raises the reissue question.
        Issue();
        Canvas.OnBackButton();
        Host.Step(2);
        // Issue itself sent a request to /user_account, which must not count in the check below.
        Server.ClearLog();
        Open(TakeoverSceneType.Register);
        Assert.Equal(Task.ActionRegister.ReregisterMessage, WaitForDialog());
        Dialogs.PressNo();
        RunUntil(() => StateName == "Standby", "the standby");
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_account");
        // Opened without a type after a use, the overlay takes the issuing road.
        Assert.Equal(TakeoverSceneType.Register, SceneParameter.data.takeover.sceneType);
    }

    /// <summary>
    /// Each road is handed to ErrorSweep as callbacks: how to start afresh, open the overlay, press
    /// on, tell that it ended, and check that nothing was kept.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_both_roads_shows_its_dialog_and_leaves_the_account_where_it_was()
    {
        string code = "", password = "", device = "";
        Model.LoginResult issuer = null!;
        // Host is passed as a function and so is read at the moment of use, after StartNewRun has
        // been called. This road ends either at the standby once the status was asked for, or with
        // the credentials on show.
        var issue = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
                LogIn();
            },
            Start = () => Open(TakeoverSceneType.Register),
            Drive = () =>
            {
                // Each call does only what the present panel or dialog allows, and nothing while
                // there is no canvas, so it can be called over and over.
                if (Canvas is not { } c) return;
                if (c.RegisterConfirm.IsActive) c.RegisterConfirm.OnIssue();
                if (Dialogs.Current?.Text is UI.RegisterConfirm.IssueQuestion) Dialogs.PressOk();
            },
            Finished = () => StateName == "Standby" && Server.Requests.Any(r => r.Path == "/user_account_status") || Canvas?.RegisterResult.IsActive == true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(TakeoverManager.Data?.Account),
        };
        // Several failures of one request collapse into one path. The list fixes which requests
        // the road sends and in which order, so a new request on it fails here.
        Assert.Equal(["/user_account_status", "/user_account"], issue.Run().Select(c => c.Path).Distinct());

        var takeover = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // A successful walk uses the password up, so each walk issues its own.
                StartNewRun();
                GameContent.Register();
                // These variables are captured by the callbacks below, so Drive and NothingStored
                // work with the accounts of the walk in progress.
                issuer = LogIn();
                (code, password) = Issue();
                StartNewRun();
                GameContent.Register();
                // A new key for each walk, so that an account moved by an earlier walk is not
                // found under it.
                device = Guid.NewGuid().ToString("N");
                LogIn(device);
                // The device folder is kept between runs; the title's login clears the mark of the walk before.
                GameData.Takeover = false;
            },
            Start = () => Open(TakeoverSceneType.Takeover),
            Drive = () =>
            {
                // Acts only in the three states that wait for the player, and leaves the request
                // and its result alone.
                if (Canvas is not { } c || StateName is not ("Attention" or "Input" or "Confirm")) return;
                if (c.Attention.IsActive) c.Attention.OnButton(true);
                else if (c.UserInput.IsActive && Server.Requests.All(r => r.Path != "/takeovers"))
                {
                    // Typed only while no takeover request is in the log. After a failed one the
                    // overlay is back at the input, and typing again would start another round
                    // instead of letting Finished see the end.
                    c.UserInput.KeyInput.Text = code;
                    c.UserInput.PassInput.Text = password;
                    c.UserInput.OnButton(true);
                }
                else if (c.Confirm.IsActive) c.Confirm.OnButton(true);
            },
            Finished = () => StateName == "Input" && Server.Requests.Any(r => r.Path == "/takeovers") || Canvas?.Result.IsActive == true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.False(GameData.Takeover);
                // A server that answered "Error" did not move the account; a lost reply may have (the retry finds it done).
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.NotEqual(issuer.user_id, Server.Store.FindAccount(device)!.UserId);
            },
        };
        Assert.Equal(["/takeovers"], takeover.Run().Select(c => c.Path).Distinct());
    }
}
