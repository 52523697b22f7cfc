using Api;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;

namespace Game.Tests.Support;

/// <summary>
/// The built-in server's route modules and asset host answering one engine's requests in process. Each HTTP attempt
/// (API request or asset download) hands its encoded bytes to <see cref="GameServer.AnswerAsync(string, Uri, IReadOnlyList{KeyValuePair{string, string}}, byte[], CancellationToken)"/>
/// and decodes what comes back, so a screen sends what the server would get and meets its real replies, faults and
/// holds, with no HTTP server. Each fake has its own players in memory: tests never share them.
/// </summary>
public sealed class FakeServer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly HeadlessHost _host;
    private readonly Uri _origin;

    // Ends answers still waiting (a held request, a delay fault) when the test is over.
    private readonly CancellationTokenSource _closed = new();

    /// <summary>Answers <paramref name="host"/>'s requests from now on (the seam is the engine's: it goes with it).</summary>
    public FakeServer(HeadlessHost host, GameServerOptions? options = null)
    {
        _host = host;
        Server = GameServer.InProcess(options);
        _origin = new Uri(Server.BaseUrl);
        VorelConfig.Api.URL = Server.BaseUrl;
        VorelConfig.Asset.URL = Server.BaseUrl;
        HTTP.NetworkReachable = () => true;
        HttpAttempt.Exchange = AnswerAsync;
    }

    public GameServer Server { get; }

    private async Task<WireResponse?> AnswerAsync(WireRequest request, CancellationToken cancel)
    {
        // Any other address is out of reach, as from a machine with no network.
        if (Uri.Compare(request.Uri, _origin, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0) return null;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel, _closed.Token);
        var reply = await Server.AnswerAsync(request.Method, request.Uri, request.Headers, request.Body, either.Token).ConfigureAwait(false);
        // A reply a fault cuts short reaches the client as a dropped connection: no response at all.
        return reply.CutShort ? null : new WireResponse(reply.Status, reply.ContentType, reply.Body);
    }

    /// <summary>Sends a request and runs frames until it ends; one that ends without its reply fails the test.</summary>
    public T Ask<T>(Action<ReplyHandler<T>> send, string what) where T : global::Model.ApiResponse
    {
        var wait = Replies.Wait(send);
        Assert.True(_host.RunUntilReal(() => wait.IsDone, Patience), $"no end to {what}");
        Assert.True(wait.Arrived, $"no reply for {what}");
        return wait.Value!;
    }

    /// <summary>Registers a new device and logs it in: the run has a session, nothing more.</summary>
    public global::Model.LoginResult LogIn(string uniqueKey)
    {
        Ask<global::Model.RegisterResult>(cb => ApiCall.Register(uniqueKey, "1.0.0", cb), "the registration");
        return Ask<global::Model.LoginResult>(cb => ApiCall.Login(uniqueKey, "desktop", "linux", "1.0.0", cb), "the login");
    }

    /// <summary>
    /// What the title leaves behind for the root: a registered device logged in, its login's data, the player record and
    /// the master data.
    /// </summary>
    public global::Model.LoginResult EnterAsPlayer()
    {
        var uniqueKey = Guid.NewGuid().ToString("N");
        var login = LogIn(uniqueKey);
        PersonalData.UUID = uniqueKey;
        new TitleEngine.TitleData().SetLoginResult(login);
        var loads = Coroutine.Start(Loads());
        Assert.True(_host.RunUntilReal(() => !loads.IsRunning && UserManager.Ready, Patience), "never loaded the player record and the master data");
        return login;
    }

    private static System.Collections.IEnumerator Loads()
    {
        yield return TitleEngine.ActionDataLoad.MyDataLoad();
        yield return TitleEngine.ActionDataLoad.MasterLoad();
    }

    public void Dispose()
    {
        _closed.Cancel();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
