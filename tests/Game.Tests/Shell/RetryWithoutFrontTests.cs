using Api;
using Game.Tests.Support;
using Model;
using Platform;
using Vorel;
using Vorel.TestServer;

namespace Game.Tests.Shell;

/// <summary>
/// A request that would ask "retry?" in a run without the front layer: nobody can answer, so it is sent a few times
/// and then ends in the error path, logged, instead of being sent again for ever.
/// </summary>
public class RetryWithoutFrontTests : ShellTest
{
    [Theory]
    [InlineData(500, false)] // a failed exchange
    [InlineData(200, true)] // a reply asking for a retry
    public void A_retry_nobody_can_confirm_ends_in_the_error_path(int status, bool needRetry)
    {
        using var server = new FakeServer(Host);
        Assert.False(SceneFront.HasInstance);
        server.Server.Inject("/service_status", needRetry ? new Fault { NeedRetry = true } : new Fault { Status = status }, times: 1000);
        var reply = Replies.Wait<ServiceStatus>(cb => ApiCall.RequestGet(VorelConfig.Api.URL + "/service_status", cb));
        RunUntil(() => reply.IsDone, "the end of the request");
        Assert.True(reply.Failed);
        Assert.Equal(RequestManager.AttemptsWithoutFront, server.Server.Requests.Count(r => r.Path == "/service_status"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("given up after 3 attempts", StringComparison.Ordinal));
        // Nothing is sent after the give-up.
        Host.StepSeconds(10);
        Assert.Equal(RequestManager.AttemptsWithoutFront, server.Server.Requests.Count(r => r.Path == "/service_status"));
    }
}
