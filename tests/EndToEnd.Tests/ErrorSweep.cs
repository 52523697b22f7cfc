using System.Runtime.CompilerServices;
using Api;
using EndToEnd.Tests.Sweeps;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Walks a flow once against the test server to record the requests it sends, then walks it again once per
/// recorded request and fault kind, failing just that request (an "Error" reply that still carries the route's
/// data, a status 500, a time-out, a connection cut mid-reply). Each walk asserts that the error display's
/// dialog appears (its text by default: the injected message for an error reply, the retry question for the
/// others), that the flow ends or retries as it should within a frame budget (no hang), and, through the
/// caller's check, that no store holds data from the failed reply.
/// <para>
/// How a screen applies it to its flow: build the sweep with the current host (a function, since a clean run may start a new engine) and the server and give it
/// <see cref="NewRun"/> (a clean run: fresh device files, stores empty, server road reset), <see cref="Start"/>
/// (what begins the flow, e.g. loading the boot scene or the screen's scene), <see cref="Drive"/> (the player's
/// part, called every frame: taps on the widgets the flow waits for, answers to the flow's own dialogs),
/// <see cref="Finished"/> (the flow's end, e.g. the next scene loaded; false once a frame has run after the start) and <see cref="NothingStored"/>
/// (asserts, for the failed path, that the stores the request would fill are still empty; it runs when the
/// error's dialog shows and again once the flow has acted on its OK; the server holds every request meanwhile, so
/// neither side has moved on from the failure when it looks). The swept requests
/// are the request pipeline's (<see cref="Include"/> narrows them; the asset host's have their own rules); give
/// <see cref="ExpectedDialog"/> where a request has its own rules (no retry: the default error text). Then call
/// <see cref="Run"/>: it returns the cases walked, so the test can assert the flow's requests were all swept.
/// </para>
/// </summary>
public sealed class ErrorSweep(Func<HeadlessHost> host, GameServer server)
{
    public enum Kind
    {
        ErrorReply,
        ServerError,
        TimeOut,
        CutConnection,
    }

    /// <summary>
    /// One walk: the <paramref name="Occurrence"/>-th request (from 0) of <paramref name="Path"/> fails with <paramref name="Kind"/>;
    /// the fault itself is aimed at the <paramref name="MethodOccurrence"/>-th request of that <paramref name="Method"/>, so a
    /// read and a post of one path that go out together fault the same one whichever the server hears first.
    /// </summary>
    public sealed record Case(string Path, int Occurrence, Kind Kind, string Method = "", int MethodOccurrence = -1)
    {
        public override string ToString() => $"{Kind} on {Path} #{Occurrence + 1}";
    }

    /// <summary>The dialog text an error reply of the sweep carries.</summary>
    public static string ErrorMessageFor(string path) => "掃引エラー " + path;

    public required Action NewRun { get; init; }
    public required Action Start { get; init; }
    public Action? Drive { get; init; }

    /// <summary>What the flow stands at, for the message of a walk that does not end.</summary>
    public Func<string>? Describe { get; init; }
    /// <summary>Whether the walk has ended; asked every frame, and again after a dialog's answer, so it may be true more than once.</summary>
    public required Func<bool> Finished { get; init; }

    /// <summary>The front layer's dialogs (the flow's scenes may bring their own front layer).</summary>
    public required Func<FrontDialogs?> Dialogs { get; init; }

    public Action<Case>? NothingStored { get; init; }
    /// <summary>The requests to sweep; by default those of the request pipeline, which asks for its MessagePack replies.</summary>
    public Func<RecordedRequest, bool> Include { get; init; } = IsApiRequest;

    public static bool IsApiRequest(RecordedRequest r) =>
        r.Header("Accept") is { } accept && (accept.StartsWith(WWWWrapper.MsgpackContentType, StringComparison.Ordinal)
            || accept.StartsWith(WWWWrapper.CompressedContentType, StringComparison.Ordinal));
    public Func<Case, string>? ExpectedDialog { get; init; }

    /// <summary>
    /// The cases the flow takes without telling the player (requests sent with errors hidden): no dialog may show,
    /// the flow must still end, and <see cref="NothingStored"/> runs once it has.
    /// </summary>
    public Func<Case, bool> Silent { get; init; } = static _ => false;
    public IReadOnlyList<Kind> Kinds { get; init; } = Enum.GetValues<Kind>();

    /// <summary>Frames one walk may take (fixed 1/60 s frames; a time-out needs its 30 seconds).</summary>
    public int FrameBudget { get; init; } = 60 * 60 * 3;

    /// <summary>Real time one walk may take (the server and the network are real).</summary>
    public TimeSpan Patience { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>More dialogs than this in one walk count as a loop.</summary>
    public int MaxDialogs { get; init; } = 6;

    public static Fault FaultFor(Kind kind, string path) => kind switch
    {
        Kind.ErrorReply => new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = ErrorMessageFor(path) },
        Kind.ServerError => new Fault { Status = 500 },
        // The client gives up after its time-out and cancels; the server then drops the request.
        Kind.TimeOut => new Fault { Delay = TimeSpan.FromMinutes(10) },
        _ => new Fault { Truncate = true },
    };

    /// <summary>Walks the flow without faults; returns its requests in order, each with its number among its path's.</summary>
    private List<(RecordedRequest Request, int Occurrence, int MethodOccurrence)> RecordRequests()
    {
        Prepare();
        Walk(null);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var byMethod = new Dictionary<string, int>(StringComparer.Ordinal);
        var list = new List<(RecordedRequest, int, int)>();
        foreach (var r in server.Requests)
        {
            var n = seen.GetValueOrDefault(r.Path);
            seen[r.Path] = n + 1;
            var m = byMethod.GetValueOrDefault(r.Method + " " + r.Path);
            byMethod[r.Method + " " + r.Path] = m + 1;
            if (Include(r)) list.Add((r, n, m));
        }
        return list;
    }

    /// <summary>
    /// Records the flow, then walks each case; returns the cases walked. The operations swept must be listed under the
    /// calling member in Sweeps/swept (<see cref="SweptOperations"/>); recording those lists, the faults are not walked.
    /// </summary>
    public IReadOnlyList<Case> Run([CallerFilePath] string sourceFile = "", [CallerMemberName] string member = "")
    {
        var recorded = RecordRequests();
        Assert.NotEmpty(recorded);
        SweptOperations.Check(sourceFile, member, recorded.Select(r => r.Request));
        var cases = recorded.SelectMany(r => Kinds.Select(k => new Case(r.Request.Path, r.Occurrence, k, r.Request.Method, r.MethodOccurrence))).ToList();
        if (SweptOperations.Recording) return cases;
        foreach (var c in cases)
        {
            Prepare();
            server.Inject(c.Path, FaultFor(c.Kind, c.Path), times: 1, skip: c.MethodOccurrence, method: c.Method);
            Walk(c);
        }
        return cases;
    }

    private void Prepare()
    {
        NewRun();
        server.ClearFaults();
        server.ClearLog();
    }

    private string Expected(Case c) => ExpectedDialog?.Invoke(c) ?? (c.Kind == Kind.ErrorReply ? ErrorMessageFor(c.Path) : RequestManager.RetryMessage);

    private void Walk(Case? c)
    {
        Start();
        // The end of the previous walk may still be on screen until the start takes effect.
        host().Step();
        var until = DateTime.UtcNow + Patience;
        var dialogs = new List<string>();
        for (var frame = 0; !Finished(); frame++)
        {
            if (frame >= FrameBudget || DateTime.UtcNow >= until)
                Assert.Fail($"{(object?)c ?? "the recording walk"}: the flow did not end (dialogs: {string.Join(" | ", dialogs)}){(Describe is null ? "" : "; at: " + Describe())}");
            var shownBefore = Dialogs()?.Current is not null;
            Drive?.Invoke();
            // A tap can bring its reply's dialog at once (a local reply may land before the first look at it): the
            // player's part sees that dialog before the sweep answers it, as it sees any other.
            if (Drive is not null && !shownBefore && Dialogs()?.Current is not null) Drive();
            if (Dialogs()?.Current is { } dialog)
            {
                Assert.True(c is not null && Faulted(c), $"{(object?)c ?? "the recording walk"}: a dialog before any fault: {dialog.Text}");
                Assert.False(Silent(c!), $"{c}: a dialog where the failure is silent: {dialog.Text}");
                dialogs.Add(dialog.Text);
                Assert.True(dialogs.Count <= MaxDialogs, $"{c}: the dialogs do not stop: {string.Join(" | ", dialogs)}");
                if (dialogs.Count == 1) AnswerFirst(c!, dialog.Text);
                else Dialogs()!.PressOk();
            }
            host().Step();
            Thread.Sleep(1);
        }
        LoadingGoesDown(c);
        if (c is null) return;
        if (!Silent(c))
        {
            Assert.True(dialogs.Count > 0, $"{c}: no dialog told the player");
            return;
        }
        // A request sent in the background beside the next screen's may still be on its way when the flow's end is seen.
        for (var frame = 0; !Faulted(c) && frame < FrameBudget && DateTime.UtcNow < until; frame++)
        {
            host().Step();
            Thread.Sleep(1);
        }
        Assert.True(Faulted(c), $"{c}: the flow ended before the failed request");
        Check(c, "after the flow ended");
    }

    /// <summary>
    /// Looks at the stores when the failure's dialog shows, answers it, lets the flow act on the answer (a retry
    /// goes out after its wait) and looks again. The server holds what the flow sends meanwhile, so however slowly
    /// the frames run, no reply after the failure can have filled a store and no retry has run on the server.
    /// </summary>
    private void AnswerFirst(Case c, string text)
    {
        using var held = server.HoldRequests();
        Assert.Equal(Expected(c), text);
        Check(c, "when its dialog showed");
        var sent = server.Requests.Count;
        Dialogs()!.PressOk();
        for (var i = 0; i < AnswerFrames && server.Requests.Count == sent && !Finished(); i++) host().Step();
        Check(c, "after its dialog was answered");
    }

    /// <summary>Frames the flow gets to act on the first dialog's answer: a retry waits up to 3 s before it is sent.</summary>
    private const int AnswerFrames = 60 * 4;

    private void Check(Case c, string when)
    {
        try
        {
            NothingStored?.Invoke(c);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"{c}, {when}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Frames "Now Loading..." gets to go down once the flow has ended, however it ended: the next screen's start-up
    /// (home's chain) may hold it for a while.
    /// </summary>
    private const int LoadingDownFrames = 3600;

    /// <summary>The flow ends as the next scene's load begins, so the indicator is the load's own, not left over.</summary>
    public bool EndsWhileLoading { get; init; }

    // A failure's dialog and its answer never leave the indicator over the screen the flow ended on.
    private void LoadingGoesDown(Case? c)
    {
        if (EndsWhileLoading) return;
        // The next screen's replies come from the server: bounded by real time as the walk is, not only by frames.
        var until = DateTime.UtcNow + Patience;
        for (var i = 0; i < LoadingDownFrames && DateTime.UtcNow < until && SceneFront.Instance is { Loading.IsActive: true }; i++)
        {
            host().Step();
            Thread.Sleep(1);
        }
        Assert.False(SceneFront.Instance is { Loading.IsActive: true }, $"{(object?)c ?? "the recording walk"}: \"Now Loading...\" stays after the flow ended");
    }

    private bool Faulted(Case c) => server.Requests.Count(r => r.Path == c.Path && r.Method == c.Method) > c.MethodOccurrence;
}
