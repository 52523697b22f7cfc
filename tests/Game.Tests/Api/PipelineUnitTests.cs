/*
 * Tests the receiving side of the request path and the front dialogs on a headless engine, with no
 * network involved. The pipeline tests hand a finished HttpAttempt to a WWWWrapper through
 * Callback, then either read the state it derived or let RequestManager.FinishEnumerator decode
 * the body as a coroutine that the host has to drive. The dialog tests call the static SceneFront
 * methods, first with no front layer and then with one attached to a GameObject, and follow the
 * queue through FrontDialogs.
 */
using Api;
using Model;
using Platform;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Api;

public sealed class PipelineUnitTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { Content = ContentLoader.FromRepository() });

    /// <summary>
    /// A reply whose packed size can be tuned through the length of one string.
    /// </summary>
    public class Padded : ApiResponse
    {
        public string? filler;
    }

    /// <summary>
    /// The two sizes sit on either side of the threshold: 4095 bytes must leave the worker counter
    /// alone, 4096 must raise it by one.
    /// </summary>
    [Theory]
    [InlineData(4095, false)]
    [InlineData(4096, true)]
    public void Replies_of_4096_bytes_or_more_are_decoded_on_a_worker(int size, bool onWorker)
    {
        var body = PlainBodyOf(size);
        Assert.Equal(size, body.Length);
        var wwww = new WWWWrapper(HTTPMethods.Get, "https://127.0.0.1/x", null, 30, true, false, true);
        wwww.Callback(HttpAttempt.Completed(wwww.uri, 200, WWWWrapper.MsgpackContentType, body));
        // The counter is static and may already have counted other decodes, so the test compares
        // the difference.
        var before = RequestManager.BackgroundDecodes;
        var reply = Replies.Wait<Padded>(cb => Coroutine.Entry(RequestManager.FinishEnumerator(wwww, cb)));
        Assert.True(_host.RunUntilReal(() => reply.IsDone, TimeSpan.FromSeconds(10)));
        Assert.True(reply.Arrived);
        Assert.Equal(onWorker ? 1 : 0, RequestManager.BackgroundDecodes - before);
    }

    [Fact]
    public void Only_the_exact_content_types_are_accepted()
    {
        var wwww = new WWWWrapper(HTTPMethods.Get, "https://127.0.0.1/x", null, 30, true, false, true);
        foreach (var (type, valid, encrypted, compressed) in new (string?, bool, bool, bool)[]
        {
            ("application/x-msgpack", true, false, false),
            ("application/x-vorel2", true, true, false),
            ("application/x-vorel2-ce", true, true, true),
            ("application/x-msgpack; charset=utf-8", false, false, false),
            ("Application/X-Vorel2", false, false, false),
            (null, false, false, false),
        })
        {
            // One wrapper serves all the cases, so the previous case's state has to be cleared
            // before the next attempt. The match is exact: a charset suffix or different letter
            // case makes the type invalid.
            wwww.Reset();
            wwww.Callback(HttpAttempt.Completed(wwww.uri, 200, type, []));
            Assert.Equal((valid, encrypted, compressed), (wwww.isValid, wwww.isEncrypted, wwww.isCompressed));
        }
        wwww.Reset();
        wwww.Callback(HttpAttempt.Completed(wwww.uri, 503, "text/plain", "busy"u8.ToArray()));
        Assert.Equal(503, wwww.responseStatus);
        Assert.True(wwww.NeedRetry());
        Assert.Contains("Status Code: 503", wwww.error!.Message);
        // The wait before a retry is checked as a range, not as one fixed value.
        Assert.InRange(wwww.interval, 1.5f, 3f);
    }

    /// <summary>
    /// Packs with growing filler until the body has exactly the wanted size. The search starts 120
    /// characters short to leave room for the field names and other fields; if that overhead were
    /// larger, or a step jumped past the size, it throws instead of looping on.
    /// </summary>
    private static byte[] PlainBodyOf(int size)
    {
        for (var n = size - 120; ; n++)
        {
            var bytes = RequestManager.Pack(new Padded { filler = new string('x', n) }, null);
            if (bytes.Length == size) return bytes;
            if (bytes.Length > size) throw new InvalidOperationException("no padding fits");
        }
    }

    public void Dispose() => _host.Dispose();
}

public sealed class FrontDialogTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { Content = ContentLoader.FromRepository() });

    [Fact]
    public void Without_a_front_layer_the_action_runs_at_once()
    {
        var ran = 0;
        SceneFront.TryShowConfirm("x", () => ran++);
        SceneFront.TryShowLoading(true, true);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Dialogs_open_one_at_a_time_and_each_action_runs_exactly_once()
    {
        // Once this component exists, the static calls below queue dialogs instead of running
        // their actions at once.
        var dialogs = FrontDialogs.Of(new GameObject("Forefront").AddComponent<SceneFront>())!;
        var ran = new List<string>();
        SceneFront.TryShowConfirm("first", () => ran.Add("first"));
        SceneFront.TryShowConfirm("second", () => ran.Add("second"));
        Assert.Equal("first", dialogs.Current!.Text);
        Assert.Single(dialogs.Waiting);
        // Kept because Current moves on to the second dialog when the first is confirmed.
        var first = dialogs.Current;
        Assert.True(dialogs.PressOk());
        Assert.Equal("second", dialogs.Current!.Text);
        Assert.True(dialogs.PressOk());
        // With nothing left open the press reports false, and the list below shows that it ran no
        // action again.
        Assert.False(dialogs.PressOk());
        Assert.Equal(["first", "second"], ran);
        Assert.True(first.Done);
        SceneFront.TryShowLoading(true, false);
        Assert.True(dialogs.LoadingShown);
        Assert.False(dialogs.LoadingShadow);
    }

    public void Dispose() => _host.Dispose();
}
