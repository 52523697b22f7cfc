using System.Security.Cryptography.X509Certificates;
using System.Text.Json.Nodes;
using Api;
using Microsoft.Data.Sqlite;
using Platform;
using Platform.Graphs;
using TitleEngine;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// A local server of its own on a database in the test's folder, stopped and started again as the desktop program
/// does between runs; and the route modules a later screen adds.
/// </summary>
public sealed class ServerMemoryTests : ApiTest
{
    public ServerMemoryTests(ServerFixture fixture) : base(fixture)
    {
        GameContent.Register();
    }

    protected override void OnDispose()
    {
        BuildSettings.Current = Fixture.Settings;
        SqliteConnection.ClearAllPools();
    }

    private string Database => Path.Combine(Scratch, "server");

    /// <summary>Starts a server on the test's database and points the client at it, as a new run of the program would.</summary>
    private async Task<GameServer> StartAsync(params IRouteModule[] modules)
    {
        var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Database, Modules = modules });
        BuildSettings.Current = Fixture.Settings.With(apiUrl: server.BaseUrl, assetUrl: server.BaseUrl, extraRootFiles: [server.RootCertificatePath]);
        VorelConfig.Api.Reset();
        VorelConfig.Asset.Reset();
        ApiCall.ResetSession();
        return server;
    }

    private static string? TitleState => Platform.SceneManager.GetSceneByName("Title") is null
        ? null
        : TitleManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName;

    private static bool SceneLoaded(string name) => Platform.SceneManager.GetSceneByName(name) is not null;

    private void BootToTitleMenu()
    {
        Host.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);
        RunUntil(() => TitleState is "PolicyConfirm" or "GameStart" && (TitleState == "PolicyConfirm" || TitleManager.UI?.TitleMenu is { TouchEnabled: true }),
            "the terms or the title menu");
    }

    private void TouchToHome()
    {
        RunUntil(() => TitleState == "GameStart" && TitleManager.UI?.TitleMenu is { TouchEnabled: true }, "the title menu");
        TitleManager.UI!.TitleMenu!.OnTouch();
        RunUntil(() => SceneLoaded("Home") && !SceneLoaded("Title"), "the home screen");
    }

    [Fact]
    public async Task A_device_that_played_before_logs_in_as_the_same_player_with_its_progress_after_the_server_restarts()
    {
        int userId;
        await using (var first = await StartAsync())
        {
            // First run: a new device registers, accepts the terms, reaches home, then changes its state on the server.
            BootToTitleMenu();
            Assert.Equal("PolicyConfirm", TitleState);
            TitleManager.UI!.UserPolicy!.ConfirmOkButton();
            RunUntil(() => TitleState == "SettingFPS" && TitleManager.UI!.SettingFPS.IsActive, "the frame-rate question");
            TitleManager.UI!.SettingFPS.NoBtn();
            TouchToHome();
            userId = UserManager.UserId;
            Assert.Single(first.Requests, r => r.Path == "/register");
            Ask<Model.EmptyResponse>(cb => ApiCall.PutTutorialProgress(3, cb), "the tutorial progress");
            var confirm = Ask<ApiCall.MpRecoveryConfirmResponse>(ApiCall.ConfirmMpRecovery, "the recovery confirm");
            var spent = Ask<Model.MpRecoveryResult>(cb => ApiCall.ExecuteMpRecovery(confirm.transaction_id, cb), "the recovery");
            Assert.Equal(149, spent.diamond_amount);
        }
        Assert.True(File.Exists(Path.Combine(Database, PlayerStore.FileName)));

        // Second run: a new server on the same database, the same device folder, a fresh start of the program.
        StartNewRun();
        await using var second = await StartAsync();
        BootToTitleMenu();
        TouchToHome();
        Assert.DoesNotContain(second.Requests, r => r.Path == "/register");
        Assert.Single(second.Requests, r => r.Path == "/login");
        Assert.Empty(Dialogs.Current?.Text ?? "");
        Assert.Equal(userId, UserManager.UserId);
        Assert.Equal((149, 3), (UserManager.Data!.diamond_amount, UserManager.Data.tutorial_progress_stage));
        Assert.Equal(1, second.Store.AccountCount);
    }

    [Fact]
    public async Task A_request_while_another_program_locks_the_database_is_a_prompt_server_error_and_the_next_one_after_it_is_answered()
    {
        await using var server = await StartAsync();
        var login = LogIn();
        using var other = new SqliteConnection($"Data Source={Path.Combine(Database, PlayerStore.FileName)};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            hold.CommandText = "BEGIN EXCLUSIVE; UPDATE accounts SET user_code = user_code;";
            hold.ExecuteNonQuery();
        }

        // Asked as the client asks, but timed by the wall clock (the engine's clock runs ahead in tests).
        using var root = X509CertificateLoader.LoadCertificateFromFile(server.RootCertificatePath);
        using var http = ServerClient.TrustingRoot(root);
        using var ask = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/my/data");
        ask.Headers.Add("X-Session", login.session_id);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var answer = await http.SendAsync(ask);
        Assert.Equal(System.Net.HttpStatusCode.InternalServerError, answer.StatusCode);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"answered after {clock.Elapsed}");
        Assert.Contains(server.Requests, r => r.Path == "/my/data");

        using (var release = other.CreateCommand())
        {
            release.CommandText = "ROLLBACK";
            release.ExecuteNonQuery();
        }
        Assert.Equal(login.user_id, Ask<Model.MyData>(ApiCall.GetMyData, "my data").id);
    }

    /// <summary>A screen's endpoints as a later screen adds them: its own module, its own player document.</summary>
    private sealed class TrialRoutes : IRouteModule
    {
        public string Name => "trial";

        public void Map(RouteTable routes)
        {
            routes.Seed(Name, _ => new JsonObject { ["taps"] = 10 });
            // Taps COUNT times, each for one diamond of the shared player record.
            routes.Post("/trial/{count}/tap", r => r.Player(s =>
            {
                var count = int.Parse(r.Segments["count"], System.Globalization.CultureInfo.InvariantCulture);
                var mine = s.Json(Name);
                mine["taps"] = mine.Int("taps") + count;
                s.Player["diamond_amount"] = s.Player.Int("diamond_amount") - count;
                return new JsonObject { ["mp"] = mine.Int("taps"), ["diamond_amount"] = s.Player.Int("diamond_amount") };
            }));
        }
    }

    private sealed class TwiceRoutes : IRouteModule
    {
        public string Name => "twice";

        public void Map(RouteTable routes) => routes.Get("/my/data", _ => []);
    }

    [Fact]
    public async Task A_trial_screens_module_answers_its_own_path_keeps_its_state_in_the_store_and_takes_injected_faults()
    {
        await using var server = await StartAsync(new TrialRoutes());
        LogIn();
        (int Taps, int Diamonds) Tap(int count)
        {
            var reply = Ask<Model.MpRecoveryResult>(cb => ApiCall.RequestPost(server.BaseUrl + $"/trial/{count}/tap", new ApiCall.MpRecoveryConfirmRequest(), cb), "a tap");
            return (reply.mp, reply.diamond_amount);
        }
        Assert.Equal((11, 149), Tap(1));
        Assert.Equal((13, 147), Tap(2));
        // The player record the other screens read saw the spend.
        Assert.Equal(147, Ask<Model.MyData>(ApiCall.GetMyData, "my data").diamond_amount);

        server.Inject("/trial/2/tap", new Fault { ErrorType = "Error", ErrorMessage = "だめです" });
        ApiCall.RequestPost<Model.MpRecoveryResult>(server.BaseUrl + "/trial/2/tap", new ApiCall.MpRecoveryConfirmRequest(), null);
        Assert.Equal("だめです", WaitForDialog());
        Dialogs.PressOk();
        // A route answered with an injected error keeps none of its changes.
        Assert.Equal((15, 145), Tap(2));

        // A path two modules claim stops the server at start, naming both.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServer.StartAsync(new GameServerOptions { Modules = [new TwiceRoutes()] }));
        Assert.Contains("GET /my/data is mapped by both", e.Message, StringComparison.Ordinal);
        Assert.Contains("twice", e.Message, StringComparison.Ordinal);
    }
}
