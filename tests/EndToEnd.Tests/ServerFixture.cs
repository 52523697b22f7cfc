using Api;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using Vorel.Testing;

namespace EndToEnd.Tests;

/// <summary>One test server for the whole run; its root is the client's trusted root.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public GameServer Server { get; private set; } = null!;
    public BuildSettings Settings { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await GameServer.StartAsync();
        // Each test's players are the server's first: their starter guilds keep the fixture's id.
        Server.Store.StarterIdsShared = true;
        var shipped = BuildSettings.Load(ContentLoader.FromRepository(), [], new System.Collections.Hashtable());
        Settings = shipped.With(apiUrl: Server.BaseUrl, assetUrl: Server.BaseUrl, extraRootFiles: [Server.RootCertificatePath]);
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

[CollectionDefinition("server")]
public sealed class ServerCollection : ICollectionFixture<ServerFixture>;

/// <summary>
/// A headless engine with the front layer loaded, talking to the test server with the real codec.
/// Frames run on the fixed clock; waits for the network use a real-time cap.
/// </summary>
[Collection("server")]
public abstract class ApiTest : IDisposable
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    protected ApiTest(ServerFixture fixture)
    {
        TestEngines.SetUp(this);
        Fixture = fixture;
        BuildSettings.Current = fixture.Settings;
        // Each test is a fresh device: its own files and cache folders.
        Scratch = Path.Combine(Path.GetTempPath(), "vorel-e2e", Guid.NewGuid().ToString("N"));
        StartEngine();
        Server.ClearFaults();
        Server.ClearLog();
        Server.Assets.Reset();
        // Each test's players found and join guilds in a world of their own.
        Server.Store.ForgetSharedDocuments();
        Server.Store.ForgetEarlierPlayers();
        Server.StarterGuild = StarterGuild;
        // A test fights the guild battle at any hour of the machine's day; one about the day's hours sets its own.
        Server.GuildBattleHours = Vorel.TestServer.GuildBattleDay.AllDay;
        Server.GuildTrainingHours = Vorel.TestServer.GuildBattleDay.AllDay;
        Log = new LogCapture();
    }

    protected ServerFixture Fixture { get; }

    /// <summary>
    /// Whether this test's new players each master a guild of their own (the server's development option): the guild's
    /// inside is walked there, with its scripted member and applicant, where a guild of real players would take other
    /// devices' play. A test of a new player's road to a guild says false: she meets the portal.
    /// </summary>
    protected virtual bool StarterGuild => true;

    /// <summary>This test's own folder; the device's files and cache folders live in it.</summary>
    protected string Scratch { get; }
    protected GameServer Server => Fixture.Server;
    protected HeadlessHost Host { get; private set; }
    protected SceneFront Front { get; private set; }
    protected FrontDialogs Dialogs { get; private set; }
    protected LogCapture Log { get; }

    protected string Url(string path) => Server.BaseUrl + path;

    // Everything a run keeps in memory lives with its engine; the device's folders are the test's.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Host), nameof(Front), nameof(Dialogs))]
    private void StartEngine()
    {
        Host = CreateHost(new EngineOptions
        {
            Content = ContentLoader.FromRepository(),
            PersistentDataPath = Path.Combine(Scratch, "data"),
            TemporaryCachePath = Path.Combine(Scratch, "cache"),
        });
        Front = new GameObject("Forefront").AddComponent<SceneFront>();
        Dialogs = FrontDialogs.Of(Front)!;
        HTTP.NetworkReachable = () => true;
    }

    /// <summary>The test's engine host; a test may build it from the program's own boot composition.</summary>
    protected virtual HeadlessHost CreateHost(EngineOptions options) => new(options);

    /// <summary>Quits the program and starts it again on the same device: a new engine, the device's files kept.</summary>
    protected void StartNewRun()
    {
        Host.Dispose();
        StartEngine();
    }

    protected void RunUntil(Func<bool> condition, string what) => RunUntil(condition, what, Patience);

    /// <summary>A wait that plays a stretch of a battle gets longer patience: game time lags the wall on a loaded machine.</summary>
    protected void RunUntil(Func<bool> condition, string what, TimeSpan patience)
    {
        Assert.True(Host.RunUntilReal(condition, patience), $"timed out waiting for {what}{LastWarnings(Log)}");
    }

    /// <summary>The last warnings and errors logged, for a wait's failure message (a screen key nothing answers says so there).</summary>
    internal static string LastWarnings(LogCapture? log)
    {
        var last = (log?.Entries ?? []).Where(e => e.Level >= LogLevel.Warning).TakeLast(3).Select(e => e.Message).ToList();
        return last.Count == 0 ? "" : "; last logged: " + string.Join(" | ", last);
    }

    protected static readonly TimeSpan BattlePatience = TimeSpan.FromSeconds(90);

    /// <summary>Sends a request and runs frames until it ends; a request that ends without its reply fails the test there.</summary>
    protected T Ask<T>(Action<ReplyHandler<T>> send, string what) where T : Model.ApiResponse
    {
        var wait = Replies.Wait(send);
        RunUntil(() => wait.IsDone, what);
        Assert.True(wait.Arrived, $"no reply for {what}");
        return wait.Value!;
    }

    /// <summary>Like <see cref="Ask{T}"/>, but an "Error" reply arrives as the reply instead of opening its dialog.</summary>
    protected T AskIncludingErrors<T>(Action<ReplyHandler<T>> send, string what) where T : Model.ApiResponse
    {
        var wait = Replies.WaitIncludingErrors(send);
        RunUntil(() => wait.IsDone, what);
        Assert.True(wait.Arrived, what);
        return wait.Value!;
    }

    /// <summary>An "Error" reply: the request layer's dialog shows the server's text; its OK closes it and nothing arrives.</summary>
    protected void AskRefused<T>(Action<ReplyHandler<T>> send, string text) where T : Model.ApiResponse
    {
        var wait = Replies.Wait(send);
        RunUntil(() => Dialogs.Current is not null, $"the refusal '{text}'");
        Assert.Contains(text, Dialogs.Current!.Text, StringComparison.Ordinal);
        Dialogs.PressOk();
        RunUntil(() => Dialogs.Current is null, "the dialog closed");
        Assert.False(wait.Arrived);
    }

    /// <summary>
    /// A bundle the host serves broken is told with the failed-download dialog, whose OK downloads again: the host then
    /// no longer has it, so the load ends as for a bundle the host lacks.
    /// </summary>
    protected void AnswerBrokenBundle(string path)
    {
        RunUntil(() => Dialogs.Current is not null, "the failed-download dialog");
        Server.Assets.Remove(path);
        Dialogs.PressOk();
    }

    /// <summary>Reads the master tables from the server into the run, as the title does.</summary>
    protected void LoadMasterData()
    {
        Vorel.MasterData.Set(Ask<Model.MasterDataSet>(ApiCall.GetMasterData, "the master data"));
    }

    /// <summary>Reads the player's record and opens the root screen as the title would, with the program's own front layer.</summary>
    protected void OpenRoot()
    {
        UserManager.SetMyData(Ask<Model.MyData>(ApiCall.GetMyData, "the player record"));
        Platform.SceneManager.LoadSceneAsync("Root", LoadSceneMode.Single);
        RunUntil(() => Vorel.SceneManager.Instance?.LastScene is not null, "the first screen");
        // The single load took the test's front layer down; the program's own comes in beside the root.
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.Instance is not null, "the front layer");
    }

    /// <summary>Puts the program's own front layer (every box of its scene) in place of the test's bare one.</summary>
    protected void UseProgramFront()
    {
        EngineObject.Destroy(Front.GameObject);
        Host.Step();
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.Instance is not null, "the program's front layer");
        Front = SceneFront.Instance!;
        Dialogs = FrontDialogs.Of(Front)!;
    }

    /// <summary>Runs frames until a dialog opens and returns its text.</summary>
    protected string WaitForDialog()
    {
        RunUntil(() => Dialogs.Current is not null, "a dialog");
        return Dialogs.Current!.Text;
    }

    /// <summary>Registers and logs in a new device; returns the login reply.</summary>
    protected Model.LoginResult LogIn(string? uniqueKey = null)
    {
        uniqueKey ??= Guid.NewGuid().ToString("N");
        Ask<Model.RegisterResult>(cb => ApiCall.Register(uniqueKey, "1.0.0", cb), "the registration");
        return Ask<Model.LoginResult>(cb => ApiCall.Login(uniqueKey, "desktop", "linux", "1.0.0", cb), "the login");
    }

    /// <summary>
    /// When each of the first <paramref name="count"/> requests to the path reached the server, on the engine's clock.
    /// Meanwhile the frames keep to the wall: a request's way to the server takes wall time, which frames stepped as
    /// fast as they go count many times over (on a loaded machine a 1 s retry wait read 15 s).
    /// </summary>
    protected List<double> ArrivalTimes(string path, int count)
    {
        var times = new List<double>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var start = Host.Engine.Time.RealtimeSinceStartup;
        // The waits under test now take their length on the wall too.
        var patience = Patience + TimeSpan.FromSeconds(3 * count);
        while (true)
        {
            var n = Server.Requests.Count(r => r.Path == path);
            while (times.Count < n) times.Add(Host.Engine.Time.RealtimeSinceStartup);
            if (times.Count >= count) return times;
            Assert.True(wall.Elapsed < patience, $"timed out waiting for {count} requests of {path}{LastWarnings(Log)}");
            Host.Step();
            var ahead = Host.Engine.Time.RealtimeSinceStartup - start - wall.Elapsed.TotalSeconds;
            Thread.Sleep(ahead > 0 ? TimeSpan.FromSeconds(ahead) : TimeSpan.FromMilliseconds(1));
        }
    }

    protected virtual void OnDispose()
    {
    }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        OnDispose();
        // A request still on its way would reach the server in the next test of the class (its log, its faults).
        HttpAttempt.WaitForRunning(TimeSpan.FromSeconds(3));
        Log.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(Scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open by a finished transfer; the temp folder is cleaned by the system.
        }
        GC.SuppressFinalize(this);
    }
}
