using System.Numerics;
using Raylib_cs;

namespace Platform.RaylibBackend;

public sealed record WindowOptions
{
    public string Title { get; init; } = "Vorel";

    /// <summary>Window size as a fraction of the logical screen; the picture is scaled to fit whatever the size.</summary>
    public float WindowScale { get; init; } = 0.75f;

    /// <summary>After this many frames the host writes a screenshot here.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 30;

    /// <summary>Further screenshots, each at its own frame (a walk through several screens in one run).</summary>
    public IReadOnlyList<(int Frame, string Path)> Screenshots { get; init; } = [];

    /// <summary>Quit by itself after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Taps fed into the host's input as if the mouse did them, for scripted window checks.</summary>
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];

    /// <summary>Text fed into the host's input as typed characters on a frame, for scripted window checks.</summary>
    public IReadOnlyList<(int Frame, string Text)> Typed { get; init; } = [];

    /// <summary>
    /// Steps run one after another, each when the one before is done, whatever frame that is: a walk that waits for
    /// what it taps instead of guessing when it is up. A step still waiting when the run ends is a script error.
    /// </summary>
    public IReadOnlyList<ScriptStep> Steps { get; init; } = [];

    /// <summary>Frame times are kept from this frame on (0: not kept); <see cref="RaylibHost.Stats"/> sums them up.</summary>
    public int StatsFromFrame { get; init; }

    /// <summary>
    /// Frame times are kept from the frame after the program logs a line containing this text (debug lines included):
    /// a stretch that starts at a moment of the game, however long the loading before it took.
    /// </summary>
    public string? StatsAfterLog { get; init; }

    /// <summary>
    /// The game's time moves by exactly one frame's length per frame (<see cref="SteppedClock"/>) and frames are not paced:
    /// a scripted walk takes as long as its work, not as long as its animations, and lands the same taps on a busy machine.
    /// </summary>
    public bool SteppedClock { get; init; }

    /// <summary>
    /// At each step of the walk (a tap, a wait for a widget, a screenshot, the end) the frame just drawn is looked at by
    /// <see cref="Diagnostics.ScreenCheck"/> and each new finding printed as a line "Screen check at STEP: RULE PATH: WHAT".
    /// </summary>
    public bool CheckScreen { get; init; }

    /// <summary>Sends a screen key by name for <see cref="ScriptStepKind.KeyThen"/>; false when no screen took it.</summary>
    public Func<string, bool>? SendScreenKey { get; init; }
}

/// <summary>Where the window's frames went: the rate reached and the mean cost of each phase, in milliseconds.</summary>
/// <remarks>
/// <see cref="CpuMs"/> is the process's processor time per frame over all its threads (the software renderer's too): on a
/// busy machine the rate follows the load, the work per frame much less.
/// </remarks>
public sealed record FrameStats(int Frames, double Fps, double SlowestMs, double EngineMs, double SubmitMs, double PresentMs, double CpuMs)
{
    /// <summary>The slowest measured frames, slowest first, each with what it did.</summary>
    public IReadOnlyList<SlowFrame> Slowest { get; init; } = [];

    /// <summary>
    /// The frame whose own work (the engine's frame without presenting and without the renderer's share of drawing) was
    /// longest: under a busy software renderer the slowest frames are its own, which hide a frame the game stalled.
    /// </summary>
    public SlowFrame? SlowestWork { get; init; }

    /// <summary>The longest frame less its pacing wait (made and shown), and the mean wait: a paced frame is a period long by design.</summary>
    public double SlowestBusyMs { get; init; }
    public double WaitMs { get; init; }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frames {Frames}, {Fps:0.0} fps, slowest {SlowestMs:0.0} ms, slowest busy {SlowestBusyMs:0.0} ms; mean engine {EngineMs:0.00} ms (of it drawing {SubmitMs:0.00} ms), present {PresentMs:0.00} ms (paced wait {WaitMs:0.00} ms), processor {CpuMs:0.00} ms");
}

/// <summary>
/// One measured frame: its number, the game time it started at, its length, the engine's phases, the presenting, and the
/// collections the runtime made during it (per generation) with their pause, all times in milliseconds.
/// </summary>
public sealed record SlowFrame(int Frame, double GameSeconds, double Ms, double[] PhaseMs, double PresentMs, int Gen0, int Gen1, int Gen2, double GcPauseMs)
{
    /// <summary>The behaviour whose update took longest (type and object path) and its milliseconds.</summary>
    public string? SlowestUpdate { get; init; }
    public double SlowestUpdateMs { get; init; }

    /// <summary>The renderer's share of the draw phase (handing the frame's commands to the GL).</summary>
    public double SubmitMs { get; init; }

    /// <summary>The part of presenting spent waiting for the frame's turn at the asked rate.</summary>
    public double WaitMs { get; init; }

    /// <summary>The frame's length less the pacing wait: what it took to make and show it.</summary>
    public double BusyMs => Ms - WaitMs;

    /// <summary>The game's own work in the frame: its length less presenting and the renderer's share of drawing.</summary>
    public double WorkMs => Ms - PresentMs - SubmitMs;

    /// <summary>What the frame asked of the GL: quads and fans drawn, pixels their boxes cover in screens of the window, pictures uploaded and their kilobytes, font atlases rebuilt.</summary>
    public int Draws { get; init; }
    public double FilledScreens { get; init; }
    public int Uploads { get; init; }
    public long UploadKb { get; init; }
    public int AtlasBuilds { get; init; }

    /// <summary>Methods the runtime compiled on the main thread during the frame, and the milliseconds it took.</summary>
    public int JitMethods { get; init; }
    public double JitMs { get; init; }

    /// <summary>
    /// The frame's span in UTC on the wall clock (the one the runtime stamps its compile events by), and the names of the
    /// methods compiled on the main thread in it (when asked for).
    /// </summary>
    public (DateTime From, DateTime To) Span { get; init; }
    public IReadOnlyList<string> Compiled { get; init; } = [];

    public override string ToString()
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.Append(ci, $"frame {Frame} at {GameSeconds:0.00} s: {Ms:0.0} ms =");
        for (var i = 0; i < PhaseMs.Length; i++)
            if (PhaseMs[i] >= 0.05) sb.Append(ci, $" {((FramePhase)i).ToString().ToLowerInvariant()} {PhaseMs[i]:0.0}");
        sb.Append(ci, $" present {PresentMs:0.0} (paced wait {WaitMs:0.0}, busy {BusyMs:0.0}); own work {WorkMs:0.0} (drawing submitted {SubmitMs:0.0}); collections {Gen0}/{Gen1}/{Gen2} (pause {GcPauseMs:0.0}); compiled {JitMethods} methods in {JitMs:0.0}");
        sb.Append(ci, $"; draws {Draws}, filled {FilledScreens:0.0} screens, uploads {Uploads} ({UploadKb} KB), font atlases rebuilt {AtlasBuilds}");
        if (SlowestUpdate is not null && SlowestUpdateMs >= 1) sb.Append(ci, $"; slowest update {SlowestUpdate} {SlowestUpdateMs:0.0}");
        foreach (var name in Compiled) sb.Append(ci, $"\n    compiled {name}");
        return sb.ToString();
    }
}

public enum ScriptStepKind
{
    /// <summary>Waits until the widget at the path is drawn and settled, then taps its centre.</summary>
    ClickWhen,

    /// <summary>Waits until the widget at the path is drawn and settled.</summary>
    WaitFor,

    /// <summary>Writes a screenshot to the path after the frame is drawn.</summary>
    Screenshot,

    /// <summary>Waits until the program logs a line containing the text, after the step before is done (a reply handled, a save written).</summary>
    WaitLog,

    /// <summary>Waits until the widget at the path is not drawn (gone, inactive or faded out) for the settle frames: a reply handled.</summary>
    WaitGone,

    /// <summary>Lets the number of frames pass: on a stepped clock, a set stretch of game time (a moment inside an animation).</summary>
    WaitFrames,

    /// <summary>Types the text into the focused field on the next frame.</summary>
    TypeThen,

    /// <summary>Sends a screen key (<see cref="WindowOptions.SendScreenKey"/>) on the next frame; a key no screen takes ends the run.</summary>
    KeyThen,

    /// <summary>Waits until the widget at the path is drawn and settled, then turns the wheel over its centre: "PATH NOTCHES", positive notches showing what is below.</summary>
    ScrollWhen,

    /// <summary>Waits until the widget at the path is drawn and settled, then presses its centre for <see cref="RaylibHost.HoldFrames"/> frames: a long press.</summary>
    HoldWhen,

    /// <summary>Waits until the widget at the path is drawn and settled, then drags from its centre: "PATH DX DY" in screen units, over <see cref="RaylibHost.HoldFrames"/> frames.</summary>
    DragWhen,

    /// <summary>
    /// Waits as <see cref="ClickWhen"/> does, then logs where the widget's centre is on the X screen
    /// ("Widget PATH at screen X Y") and taps nothing: the walk's caller presses there through the display server.
    /// </summary>
    PointWhen,

    /// <summary>Waits until the text entry or label at the path shows the text: "PATH\nTEXT" (what typing left in a field).</summary>
    WaitText,

    /// <summary>Waits until nothing on the screen moves, as a screenshot does (a glide, a slide or a pose played out).</summary>
    WaitStill,

    /// <summary>Ends the run.</summary>
    Quit,
}

/// <summary>
/// One step of <see cref="WindowOptions.Steps"/>: a kind and its object path or file. A screenshot first waits until
/// nothing on the screen moves (<see cref="Diagnostics.Motion"/>), and the frame a tap, a wait or the end falls on is
/// screen-checked only when nothing moves on it; a step marked <see cref="WhileMoving"/> means to catch a motion half-way: it takes its
/// frame as it is and the check looks at it so.
/// </summary>
public readonly record struct ScriptStep(ScriptStepKind Kind, string Value = "", bool WhileMoving = false);

/// <summary>
/// A tap at a logical screen point (origin lower left): pressed on <see cref="Frame"/>, released on the next frame.
/// With <see cref="Path"/> the point is the centre of that widget as drawn when the tap is pressed.
/// </summary>
public readonly record struct ScriptedClick(int Frame, Vector2 Position, string? Path = null);

/// <summary>
/// The window host: a resizable portrait window showing the logical screen scaled to fit, mouse as touch,
/// Escape as the back key, real time. The engine is stepped once per displayed frame.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly WindowOptions _window;
    private readonly FontAtlases _fonts;
    private readonly RaylibRenderer _renderer;
    private int _frame;
    private readonly RaylibServices _services;
    private RenderTexture2D _target;
    private readonly int _targetWidth, _targetHeight;

    // The logical screen's own texture is made when a frame first needs it: frames drawn straight
    // into the window never do, and under a software renderer its pixels are the process's own memory.
    private RenderTexture2D Target
    {
        get
        {
            if (_target.Id != 0) return _target;
            _target = ColourTargets.Load(_targetWidth, _targetHeight);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            return _target;
        }
    }
    private bool _open;
    private volatile bool _closeRequested;
    // Frame statistics always read the real clock; the engine reads the stepped one when there is one.
    private readonly SystemClock _real = new();
    private readonly SteppedClock? _stepped;

    public RaylibHost(EngineOptions engineOptions, WindowOptions window, ReadOnlyMemory<byte> fontData)
    {
        _window = window;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(window.SteppedClock ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var w = (int)(engineOptions.ScreenWidth * window.WindowScale);
        var h = (int)(engineOptions.ScreenHeight * window.WindowScale);
        Moments.Trace("window opening");
        Raylib.InitWindow(w, h, window.Title);
        Moments.Trace("window open");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
        _open = true;
        _buttonEvents = X11ButtonEvents.Open();
        _everyCharacter = TypedCharacters.Install();
        (_targetWidth, _targetHeight) = (engineOptions.ScreenWidth, engineOptions.ScreenHeight);
        _stepped = window.SteppedClock ? new SteppedClock() : null;
        Engine = new Engine(engineOptions with { Clock = _stepped is null ? _real : _stepped, IoClock = _real });
        _fonts = new FontAtlases(fontData);
        _renderer = new RaylibRenderer(_fonts, () => Target);
        _renderer.ServePixelReads();
        Engine.Renderer.Backend = _renderer;
        _services = RaylibServices.Install(Engine);
        Moments.Trace("host ready");
        if (window.Steps.Any(s => s.Kind == ScriptStepKind.WaitLog))
            // Every level: the game keeps its console to asserts and up once it has booted.
            _logSink = Log.AddSink(e =>
            {
                lock (_logLines) _logLines.Add(e.Message);
            }, everyLevel: true);
        if (window.StatsAfterLog is { } mark)
            _statsSink = Log.AddSink(e =>
            {
                if (e.Message.Contains(mark, StringComparison.Ordinal)) _statsArmed = true;
            }, everyLevel: true);
    }

    private readonly IDisposable? _statsSink;
    private volatile bool _statsArmed;
    private int _statsArmedFrame = -1;

    public Engine Engine { get; }

    /// <summary>Ends <see cref="Run"/> after the frame in progress, as closing the window does; safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// On Linux and the BSDs a window needs an X or Wayland display; without one the window library fails hard.
    /// Returns the one-line reason when there is none, else null.
    /// </summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "Vorel needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, or under xvfb-run).";
    }

    /// <summary>The frames <see cref="Run"/> ran and the real time they took (on a stepped clock the game's time is frames × length).</summary>
    public int RunFrames { get; private set; }
    public double RunSeconds { get; private set; }

    /// <summary>Why the run stopped early: a scripted tap whose widget could not be found or is not drawn.</summary>
    public string? ScriptError { get; private set; }

    /// <summary>The measured frames (from <see cref="WindowOptions.StatsFromFrame"/>), or null when none were kept.</summary>
    public FrameStats? Stats
    {
        get
        {
            if (_statFrames == 0) return null;
            var n = (double)_statFrames;
            return new FrameStats(_statFrames, n / _statSeconds, _statSlowest * 1000, _statEngine / n * 1000,
                _renderer.SubmitSeconds / n * 1000, _statPresent / n * 1000, (_statCpuEnd - _statCpuStart).TotalMilliseconds / n)
            {
                Slowest = [.. _slowFrames.OrderByDescending(f => f.Ms).Select(Named)],
                SlowestWork = _slowestWork is { } work ? Named(work) : null,
                SlowestBusyMs = _statSlowestBusy * 1000,
                WaitMs = _statWait / n * 1000,
            };
        }
    }

    private SlowFrame Named(SlowFrame f) => _compiled is null || f.JitMethods == 0 ? f : f with { Compiled = _compiled.Between(f.Span.From, f.Span.To) };

    // Names what the slow frames compiled; it costs an event per compiled method, so only when asked for.
    private readonly CompiledMethods? _compiled = Environment.GetEnvironmentVariable("VOREL_FRAME_METHODS") == "1" ? new CompiledMethods() : null;

    private readonly List<(int Frame, double Ms, DateTime From, DateTime To)> _compiledFrames = [];

    /// <summary>
    /// Each measured frame that compiled methods on the main thread, with the compiler's milliseconds and the methods'
    /// names; empty unless VOREL_FRAME_METHODS=1 asked for names.
    /// </summary>
    public IEnumerable<(int Frame, double Ms, IReadOnlyList<string> Names)> CompiledFrames =>
        _compiled is null ? [] : _compiledFrames.Select(f => (f.Frame, f.Ms, _compiled.Between(f.From, f.To)));

    /// <summary>How many of the slowest frames <see cref="Stats"/> keeps.</summary>
    public const int SlowFramesKept = 8;

    private readonly List<SlowFrame> _slowFrames = [];
    private readonly FramePhaseTimes _phases = new();
    private readonly double[] _phaseMs = new double[FramePhaseTimes.Count];

    private SlowFrame? _slowestWork;
    private double _slowestWorkSeconds;

    // Kept only when it is among the slowest so far, so a steady frame allocates nothing.
    private void KeepIfSlow(double seconds, double presentSeconds, double waitSeconds, double submitSeconds, double gameSeconds, (int, int, int) gcBefore,
        TimeSpan pauseBefore, (long Methods, TimeSpan Time) jitBefore)
    {
        // The game's own work: the engine's frame less the renderer's share of its drawing.
        var work = seconds - presentSeconds - submitSeconds;
        if (work > _slowestWorkSeconds)
        {
            _slowestWorkSeconds = work;
            _slowestWork = Slow(seconds, presentSeconds, waitSeconds, submitSeconds, gameSeconds, gcBefore, pauseBefore, jitBefore);
        }
        var ms = seconds * 1000;
        if (_slowFrames.Count >= SlowFramesKept)
        {
            var least = 0;
            for (var i = 1; i < _slowFrames.Count; i++) if (_slowFrames[i].Ms < _slowFrames[least].Ms) least = i;
            if (_slowFrames[least].Ms >= ms) return;
            _slowFrames.RemoveAt(least);
        }
        _slowFrames.Add(Slow(seconds, presentSeconds, waitSeconds, submitSeconds, gameSeconds, gcBefore, pauseBefore, jitBefore));
    }

    private SlowFrame Slow(double seconds, double presentSeconds, double waitSeconds, double submitSeconds, double gameSeconds, (int, int, int) gcBefore,
        TimeSpan pauseBefore, (long Methods, TimeSpan Time) jitBefore)
    {
        _phases.CopyTo(_phaseMs);
        var phases = new double[_phaseMs.Length];
        for (var i = 0; i < phases.Length; i++) phases[i] = _phaseMs[i] * 1000;
        return new SlowFrame(_frame, gameSeconds, seconds * 1000, phases, presentSeconds * 1000,
            GC.CollectionCount(0) - gcBefore.Item1, GC.CollectionCount(1) - gcBefore.Item2, GC.CollectionCount(2) - gcBefore.Item3,
            (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds)
        {
            SlowestUpdate = _phases.SlowestUpdate is { } b ? $"{b.GetType().Name} {b.Transform.Path}" : null,
            SlowestUpdateMs = _phases.SlowestUpdateSeconds * 1000,
            SubmitMs = submitSeconds * 1000,
            WaitMs = waitSeconds * 1000,
            Draws = _renderer.Counts.Draws,
            FilledScreens = _renderer.Counts.Pixels / Math.Max(1.0, (double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight()),
            Uploads = _renderer.Counts.Uploads,
            UploadKb = _renderer.Counts.UploadBytes >> 10,
            AtlasBuilds = _renderer.Counts.AtlasBuilds,
            JitMethods = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitBefore.Methods),
            JitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore.Time).TotalMilliseconds,
            Span = (DateTime.UtcNow.AddSeconds(-seconds), DateTime.UtcNow),
        };
    }

    private int _statFrames;
    private double _statSeconds, _statSlowest, _statEngine, _statPresent, _statWait, _statSlowestBusy;
    private TimeSpan _statCpuStart, _statCpuEnd;

    /// <summary>Runs frames until the window closes, the game quits, or the frame limit is reached.</summary>
    public void Run()
    {
        var last = _real.RealtimeSeconds;
        var startedAt = last;
        var frames = 0;
        var focused = true;
        var lastShown = last;
        while (!Raylib.WindowShouldClose() && !Engine.App.QuitRequested && !_closeRequested)
        {
            ApplyFrameRate(Engine.Time.TargetFrameRate, Engine.Time.RunsUnpaced);
            var now = _real.RealtimeSeconds;
            var delta = (float)(now - last);
            last = now;
            // Unpaced, work that steps once a frame (a battle's loads behind its shut curtain, a screen's under the
            // shaded loading indicator) runs frames as fast as they are made; the screen is still drawn only at its own
            // rate, and the frames between are ticks: no drawing, no presenting, no new input. The stepped clock's
            // frames are all drawn.
            if (_stepped is null && Engine.Time.RunsUnpaced && now - lastShown < 1.0 / Math.Max(1, Engine.Time.TargetFrameRate) && !ShotDue(frames + 1))
            {
                Engine.Input.Repeat();
                Engine.Frame(delta, draw: false);
                // A screen's load often waits on a reply, which no tick brings nearer: ticks a millisecond apart keep
                // the core free. The battle's loads behind its curtain are steps of work and run flat out.
                if (!Engine.Time.Unpaced) Thread.Sleep(1);
                continue;
            }
            lastShown = now;
            if (_stepped is not null)
            {
                delta = StepLength(Engine.Time.TargetFrameRate);
                _stepped.Advance(delta);
            }

            var isFocused = Raylib.IsWindowFocused();
            if (isFocused != focused)
            {
                focused = isFocused;
                Engine.SendFocus(focused);
            }

            _frame = frames + 1;
            if (!FeedInput()) break;
            // A line logged during frame N arms the measurement from frame N + 1.
            if (_statsArmed && _statsArmedFrame < 0) _statsArmedFrame = _frame - 1;
            var measured = (_window.StatsFromFrame > 0 && _frame > _window.StatsFromFrame) || (_statsArmedFrame >= 0 && _frame > _statsArmedFrame);
            _renderer.SubmitSeconds = measured ? _renderer.SubmitSeconds : 0;
            _renderer.Counts = default;
            Engine.Phases = measured ? _phases : null;
            var gcBefore = measured ? (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)) : default;
            var pauseBefore = measured ? GC.GetTotalPauseDuration() : default;
            var jitBefore = measured ? (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true)) : default;
            var gameSeconds = Engine.Time.UnscaledTime;
            var before = now;
            // A frame that keeps a screenshot is drawn at the logical size; the others straight into the window.
            var direct = !ShotDue(frames + 1);
            _renderer.WindowFit = direct ? Fit() : null;
            if (direct) Raylib.BeginDrawing();
            var submitBefore = _renderer.SubmitSeconds;
            Engine.Renderer.NoteSources = _window.CheckScreen && LookDue();
            Engine.Frame(delta);
            var engineDone = _real.RealtimeSeconds;
            var submitted = _renderer.SubmitSeconds - submitBefore;
            if (direct) EndDrawing();
            else Present();
            var waited = _pacer.Wait();
            frames++;
            if (Moments.Tracing) Moments.Trace($"frame {frames} drawn");
            if (_awaitingRest) NoteDrawn();
            if (!RunDrawnSteps()) break;
            if (measured)
            {
                if (_statFrames == 0) _statCpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                // A frame's length runs from its start to the end of its presenting, the pacing wait included.
                var length = _real.RealtimeSeconds - now;
                _statFrames++;
                _statSeconds += length;
                _statSlowest = Math.Max(_statSlowest, length);
                _statEngine += engineDone - before;
                _statPresent += _real.RealtimeSeconds - engineDone;
                _statWait += waited;
                _statSlowestBusy = Math.Max(_statSlowestBusy, length - waited);
                KeepIfSlow(length, _real.RealtimeSeconds - engineDone, waited, submitted, gameSeconds, gcBefore, pauseBefore, jitBefore);
                if (_compiled is not null && System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) > jitBefore.Item1)
                    _compiledFrames.Add((_frame, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore.Item2).TotalMilliseconds,
                        DateTime.UtcNow.AddSeconds(-length), DateTime.UtcNow));
            }

            if (_window.ScreenshotPath is not null && frames == _window.ScreenshotFrame) Screenshot(_window.ScreenshotPath);
            foreach (var (frame, path) in _window.Screenshots) if (frame == frames) Screenshot(path);
            if (_window.MaxFrames > 0 && frames >= _window.MaxFrames) break;
        }
        if (ScriptError is null && _step < _window.Steps.Count)
        {
            var step = _window.Steps[_step];
            ScriptError = $"{StepName(step)}: still waiting when the run ended after {frames} frames ({_stepWhy})";
        }
        if (_statFrames > 0) _statCpuEnd = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        RunFrames = frames;
        RunSeconds = _real.RealtimeSeconds - startedAt;
        Engine.SendQuit();
    }

    // The ordered steps: how far they are, the tap pressed last frame (released this frame), and what a waited
    // widget looked like over the frames it has been drawn.
    private int _step;
    private Vector2? _stepRelease;
    // A --click-when released last frame, checked before the next step runs, and how often its step has tapped again.
    private int? _tapToCheck;
    private int _tapAgain;
    private const int TapAgainLimit = 3;
    private int _holdLeft;
    private Vector2 _holdAt;
    private Vector2 _dragPerFrame;

    /// <summary>Frames a --hold-when or --drag-when keeps the pointer down (a second of game time on the stepped clock).</summary>
    public const int HoldFrames = 60;
    private Vector2 _settledAt;
    private int _settledFrames;
    private int _goneFrames;
    private float _settledAlpha;
    private string _stepWhy = "not looked for yet";
    private int _stepBegun = -1;
    private int _stepSince;

    // What the program logged, kept only when a step waits for a line; a step reads the lines logged since it began.
    private readonly List<string> _logLines = [];
    private int _logMark;
    private int _pressLogMark;
    private IDisposable? _logSink;

    // The index of the first line since the step began that holds the text, or -1.
    private int LoggedSinceMark(string text)
    {
        lock (_logLines)
        {
            for (var i = _logMark; i < _logLines.Count; i++)
                if (_logLines[i].Contains(text, StringComparison.Ordinal)) return i;
            return -1;
        }
    }

    /// <summary>Frames a waited widget must stay drawn on one spot and alpha before it counts as up (slides and fades settle).</summary>
    public const int SettleFrames = 8;

    /// <summary>Frames a step waits at most for the screen to come to rest before the run ends naming what still moved.</summary>
    public const int RestLimit = 900;

    // The wait for a still frame: how long the step has waited, and how many frames in a row were drawn alike.
    private bool _awaitingRest;
    private int _stillFrames;
    private int _restWaited;
    private int _alikeFrames;
    private long? _lastPrint;

    private void NoteDrawn()
    {
        var print = Diagnostics.Motion.Fingerprint(Engine.Renderer.LastFrame);
        _alikeFrames = print == _lastPrint ? _alikeFrames + 1 : 0;
        _lastPrint = print;
    }

    // Whether the frame just drawn is at rest for the step to look at it: nothing the engine drives still moves, or the
    // settle frames were drawn alike (what moves is not drawn). Past the limit the run ends naming what moved.
    private bool AtRest(ScriptStep step)
    {
        if (step.WhileMoving) return true;
        var moving = _alikeFrames >= SettleFrames ? [] : Diagnostics.Motion.Moving(Engine);
        if (moving.Count == 0)
        {
            _awaitingRest = false;
            (_restWaited, _alikeFrames, _lastPrint) = (0, 0, null);
            return true;
        }
        _awaitingRest = true;
        _restWaited++;
        _stepWhy = $"the screen still moves: {string.Join("; ", moving)}";
        if (_restWaited >= RestLimit)
            ScriptError = $"{StepName(step)}: the screen did not come to rest in {RestLimit} frames: {string.Join("; ", moving)}";
        return false;
    }

    private static string StepName(ScriptStep step) => step.Kind switch
    {
        ScriptStepKind.ClickWhen => $"--click-when {step.Value}",
        ScriptStepKind.WaitFor => $"--wait-for {step.Value}",
        ScriptStepKind.Screenshot => $"--screenshot-then {step.Value}",
        ScriptStepKind.WaitLog => $"--wait-log {step.Value}",
        ScriptStepKind.WaitFrames => $"--wait-frames {step.Value}",
        ScriptStepKind.TypeThen => $"--type-then {step.Value}",
        ScriptStepKind.KeyThen => $"--key-then {step.Value}",
        ScriptStepKind.WaitGone => $"--wait-gone {step.Value}",
        ScriptStepKind.ScrollWhen => $"--scroll-when {step.Value}",
        ScriptStepKind.HoldWhen => $"--hold-when {step.Value}",
        ScriptStepKind.DragWhen => $"--drag-when {step.Value}",
        ScriptStepKind.PointWhen => $"--point-when {step.Value}",
        ScriptStepKind.WaitText => $"--wait-text {step.Value.Replace('\n', ' ')}",
        ScriptStepKind.WaitStill => "--wait-still",
        _ => "--then-quit",
    };

    // Input side of the steps: a waited tap is pressed on the frame its widget counts as up and released on the next.
    private bool FeedSteps(ref Vector2 pointer, ref bool held, ref float wheel, System.Text.StringBuilder typed)
    {
        if (_stepRelease is not null && _holdLeft > 0)
        {
            // A long press or a drag: the pointer stays down, moving by the drag's share each frame.
            _holdLeft--;
            _holdAt += _dragPerFrame;
            pointer = _holdAt;
            held = true;
            return true;
        }
        if (_stepRelease is { } release)
        {
            release = _holdAt == default ? release : _holdAt;
            _holdAt = default;
            pointer = release;
            held = false;
            _stepRelease = null;
            if (_window.Steps[_step].Kind == ScriptStepKind.ClickWhen) _tapToCheck = _step;
            // The moment a screen's wait is measured from (tools: the screens bench).
            if (Moments.Tracing) Moments.Trace($"tap released on {_window.Steps[_step].Value}");
            // Frame statistics may start at a tap too (the first frames of the screen it opens).
            if (_window.StatsAfterLog is { } mark && $"tap released on {_window.Steps[_step].Value}".Contains(mark, StringComparison.Ordinal)) _statsArmed = true;
            BeginNextStep(_pressLogMark);
            return true;
        }
        if (_tapToCheck is { } tapped)
        {
            _tapToCheck = null;
            if (TapNotTaken(_window.Steps[tapped].Value) is { } why && _tapAgain < TapAgainLimit)
            {
                // Something came over the button between its press and its release (a shade for a frame): a player
                // taps again, and so does the walk, from the tap's own step.
                _tapAgain++;
                Log.Warning($"{StepName(_window.Steps[tapped])}: the tap was not taken ({why}); tapping again");
                _step = tapped;
                _stepBegun = -1;
            }
            else _tapAgain = 0;
        }
        while (_step < _window.Steps.Count)
        {
            var step = _window.Steps[_step];
            if (_stepBegun != _step)
            {
                _stepBegun = _step;
                _stepSince = _frame;
                lock (_logLines) _logMark = _logLines.Count;
            }
            if (step.Kind == ScriptStepKind.WaitFrames)
            {
                var left = int.Parse(step.Value, System.Globalization.CultureInfo.InvariantCulture) - (_frame - _stepSince);
                if (left > 0)
                {
                    _stepWhy = $"{left} frames to go";
                    return true;
                }
                _step++;
                continue;
            }
            if (step.Kind == ScriptStepKind.TypeThen)
            {
                // This frame carries the text; the next step begins on the next frame, once the field has taken it.
                typed.Append(step.Value);
                _step++;
                return true;
            }
            if (step.Kind == ScriptStepKind.WaitLog)
            {
                var at = LoggedSinceMark(step.Value);
                if (at < 0)
                {
                    _stepWhy = "not logged yet";
                    return true;
                }
                // The lines after it count for the next step: a reply that sets off the next request can log both
                // between two frames' looks.
                _step++;
                _stepBegun = _step;
                _stepSince = _frame;
                lock (_logLines) _logMark = at + 1;
                continue;
            }
            if (step.Kind == ScriptStepKind.KeyThen)
            {
                if (_window.SendScreenKey?.Invoke(step.Value) != true)
                {
                    ScriptError = $"{StepName(step)}: no screen took it";
                    return false;
                }
                _step++;
                continue;
            }
            if (step.Kind == ScriptStepKind.WaitText)
            {
                var cut = step.Value.IndexOf('\n', StringComparison.Ordinal);
                var found = Platform.Hosting.WidgetLocator.Find(Engine, step.Value[..cut]);
                var shown = found?.GetComponent<Platform.UI.InputField>()?.Text ?? found?.GetComponent<Platform.UI.Text>()?.Value;
                if (shown != step.Value[(cut + 1)..])
                {
                    _stepWhy = found is null ? "not found" : $"it shows \"{shown}\"";
                    return true;
                }
                _step++;
                continue;
            }
            if (step.Kind == ScriptStepKind.WaitGone)
            {
                if (!Gone(step.Value)) return true;
                if (Moments.Tracing) Moments.Trace($"step done: {StepName(step)}");
                _step++;
                continue;
            }
            if (step.Kind == ScriptStepKind.ScrollWhen)
            {
                var space = step.Value.LastIndexOf(' ');
                if (!Settled(step.Value[..space], out var over)) return true;
                LookAtScreen(step);
                // The wheel turns with the pointer resting over the list, not pressed.
                pointer = over;
                wheel = -float.Parse(step.Value[(space + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                _step++;
                _settledFrames = 0;
                return true;
            }
            if (step.Kind is ScriptStepKind.HoldWhen or ScriptStepKind.DragWhen)
            {
                var parts = step.Value.Split(' ');
                var path = step.Kind == ScriptStepKind.HoldWhen ? step.Value : string.Join(' ', parts[..^2]);
                if (!Settled(path, out var at)) return true;
                LookAtScreen(step);
                var drag = step.Kind == ScriptStepKind.DragWhen
                    ? new Vector2(float.Parse(parts[^2], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture))
                    : Vector2.Zero;
                pointer = at;
                held = true;
                _holdAt = at;
                _holdLeft = HoldFrames;
                _dragPerFrame = drag / HoldFrames;
                _stepRelease = at;
                _settledFrames = 0;
                MarkPress();
                return true;
            }
            if (step.Kind is not (ScriptStepKind.ClickWhen or ScriptStepKind.WaitFor or ScriptStepKind.PointWhen)) return true;
            if (!Settled(step.Value, out var point)) return true;
            if (step.Kind is ScriptStepKind.ClickWhen or ScriptStepKind.PointWhen && CoveredBy(step.Value, point) is { } cover)
            {
                // Something in front (a shade, a pop-up) would take the tap: wait until it goes.
                _stepWhy = $"covered by {cover}";
                return true;
            }
            if (step.Kind == ScriptStepKind.ClickWhen && Platform.Hosting.WidgetLocator.Find(Engine, step.Value)?.GetComponent<Platform.UI.Selectable>() is { } button
                && !button.IsInteractable())
            {
                // A locked button would swallow the tap.
                _stepWhy = "not interactable";
                return true;
            }
            if (step.Kind == ScriptStepKind.ClickWhen && Platform.Hosting.WidgetLocator.Find(Engine, step.Value)?.GetComponent<Platform.UI.Selectable>() is { TakesTapNow: false })
            {
                // A button that ignores taps for now (its last tap's bounce still plays) would drop this one.
                _stepWhy = "it ignores taps for now (its last tap's effect still plays)";
                return true;
            }
            if (step.Kind == ScriptStepKind.PointWhen)
            {
                var (scale, offset) = Fit();
                var window = Raylib.GetWindowPosition();
                var x = window.X + offset.X + point.X * scale;
                var y = window.Y + offset.Y + (Engine.Screen.Height - point.Y) * scale;
                // Printed whatever the log's filter: the walk's caller acts on it.
                Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Widget {step.Value} at screen {(int)MathF.Round(x)} {(int)MathF.Round(y)}"));
                Console.Out.Flush();
            }
            LookAtScreen(step);
            if (step.Kind is ScriptStepKind.WaitFor or ScriptStepKind.PointWhen)
            {
                if (Moments.Tracing) Moments.Trace($"step done: {StepName(step)}");
                _step++;
                _settledFrames = 0;
                continue;
            }
            pointer = point;
            held = true;
            _stepRelease = point;
            _settledFrames = 0;
            MarkPress();
            return true;
        }
        return true;
    }

    // Why the button a --click-when pressed was not clicked by the release; null when it was, or when the press went
    // to no button of that path (a widget that answers the press itself, or one of the other widget kit's).
    private static string? TapNotTaken(string path)
    {
        if (Platform.EventSystems.EventSystem.Current is not { LastRelease: ({ } pressed, false) }) return null;
        if (pressed.IsDestroyed || pressed.GetComponent<Platform.UI.Selectable>() is null) return null;
        var at = PathOf(pressed.Transform);
        var related = at == path || path.StartsWith(at + "/", StringComparison.Ordinal) || at.StartsWith(path + "/", StringComparison.Ordinal);
        return related ? $"{at} pressed, released elsewhere" : null;
    }

    // The front-most object that takes a tap at the point when it is not the widget at the path or inside it.
    private static string? CoveredBy(string path, Vector2 point)
    {
        if (Platform.EventSystems.EventSystem.Current is not { } events) return null;
        var hits = new List<Platform.EventSystems.RaycastResult>();
        events.RaycastAll(new Platform.EventSystems.PointerEventData(events) { Position = point }, hits);
        if (hits.Count == 0 || hits[0].GameObject is not { } front) return null;
        for (var t = front.Transform; t is not null; t = t.Parent)
            if (PathOf(t) == path) return null;
        return PathOf(front.Transform);
    }

    private static string PathOf(Transform t) => t.Parent is { } parent ? PathOf(parent) + "/" + t.GameObject.Name : "/" + t.GameObject.Name;

    private bool Settled(string path, out Vector2 point)
    {
        if (!Platform.Hosting.WidgetLocator.TryScreenCentre(Engine, path, out point, out var error))
        {
            _stepWhy = error;
            _settledFrames = 0;
            return false;
        }
        // A fading widget is not up yet (one fading out still sits on its spot), nor is one faded out entirely.
        var alpha = Platform.Hosting.WidgetLocator.Find(Engine, path) is { } shown ? Platform.UI.CanvasGroup.AlphaOf(shown, out _, out _) : 1f;
        if (alpha <= 0f)
        {
            _stepWhy = "not drawn: its alpha is 0";
            _settledFrames = 0;
            return false;
        }
        var still = _settledFrames > 0 && Vector2.DistanceSquared(point, _settledAt) < 0.25f && Math.Abs(alpha - _settledAlpha) < 0.001f;
        _settledFrames = still ? _settledFrames + 1 : 1;
        _settledAt = point;
        _settledAlpha = alpha;
        _stepWhy = $"drawn for {_settledFrames} frames";
        // Kept counting while the step waits for the screen to rest: the widget moving again starts it over.
        return _settledFrames >= SettleFrames;
    }

    // A widget off for a frame (a list rebuilt, a page swapped) is not gone: it must stay off for the settle frames.
    private bool Gone(string path)
    {
        var drawn = Platform.Hosting.WidgetLocator.TryScreenCentre(Engine, path, out _, out _)
            && (Platform.Hosting.WidgetLocator.Find(Engine, path) is not { } shown || Platform.UI.CanvasGroup.AlphaOf(shown, out _, out _) > 0f);
        _goneFrames = drawn ? 0 : _goneFrames + 1;
        _stepWhy = drawn ? "still drawn" : $"gone for {_goneFrames} frames";
        if (_goneFrames < SettleFrames) return false;
        _goneFrames = 0;
        return true;
    }

    // Drawn side of the steps: screenshots of the frame just drawn, and the end of the run.
    private bool RunDrawnSteps()
    {
        while (_stepRelease is null && _step < _window.Steps.Count)
        {
            var step = _window.Steps[_step];
            if (step.Kind == ScriptStepKind.Screenshot)
            {
                if (!AtRest(step)) return ScriptError is null;
                LookAtScreen(step);
                Screenshot(step.Value);
            }
            else if (step.Kind == ScriptStepKind.WaitStill)
            {
                // At rest for the settle frames: what a release sets off (a strip's snap) may start a frame after it.
                _stillFrames = AtRest(step) ? _stillFrames + 1 : 0;
                if (ScriptError is not null) return false;
                if (_stillFrames < SettleFrames)
                {
                    _stepWhy = $"still for {_stillFrames} frames";
                    return true;
                }
                _stillFrames = 0;
                // The next step looks at a frame drawn for it (a shot's is drawn noting its sources), not at this one.
                BeginNextStep(_logMark);
                return true;
            }
            else if (step.Kind == ScriptStepKind.Quit)
            {
                LookAtScreen(step);
                _step++;
                return false;
            }
            else return true;
            // A line logged while the shot waited for the screen to rest counts for the step after it.
            BeginNextStep(_logMark);
        }
        return true;
    }

    // The screen check's findings so far, each printed once, and how many frames it looked at.
    private readonly HashSet<string> _findings = [];
    private int _looks;

    /// <summary>The screen check's findings over the run, each once, in the order found.</summary>
    public IReadOnlyCollection<string> ScreenFindings => _findings;

    // Whether the frame about to be drawn may be the one a step ends on: only those are drawn noting their sources,
    // which costs each canvas its kept commands for the frame.
    private bool LookDue()
    {
        if (_stepRelease is not null || _step >= _window.Steps.Count) return false;
        return _window.Steps[_step].Kind switch
        {
            ScriptStepKind.Screenshot or ScriptStepKind.Quit => true,
            ScriptStepKind.ClickWhen or ScriptStepKind.WaitFor or ScriptStepKind.ScrollWhen or ScriptStepKind.HoldWhen or ScriptStepKind.DragWhen =>
                _settledFrames >= SettleFrames - 1,
            _ => false,
        };
    }

    private void LookAtScreen(ScriptStep step)
    {
        if (!_window.CheckScreen || Engine.Renderer.LastFrame.Sources is null) return;
        // A tap or a wait ends whenever its widget is up, often while the screen around it still moves: what a frame
        // half-way through a motion shows is passing, so such a frame is left to the next look at rest (a screenshot or
        // the end, which wait for one). A step marked to catch a motion half-way is looked at as it is.
        if (!step.WhileMoving && step.Kind != ScriptStepKind.Screenshot && Diagnostics.Motion.Moving(Engine, 1).Count > 0)
        {
            _movingLooks++;
            return;
        }
        _looks++;
        try
        {
            foreach (var finding in Diagnostics.ScreenCheck.Run(Engine, Engine.Renderer.LastFrame, _renderer))
                if (_findings.Add(finding.ToString())) Console.WriteLine($"Screen check at {StepName(step)}: {finding}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.WriteLine($"Screen check at {StepName(step)}: the check failed: {e}");
        }
    }

    /// <summary>How many frames the screen check looked at, and how many a step ended on it left because they moved.</summary>
    public int ScreenLooks => _looks;
    public int MovingLooks => _movingLooks;
    private int _movingLooks;

    // The next step begins as this one ends, not at the next frame's input: a line logged by what a tap set off in its
    // release frame (a request sent from the button's handler) counts for a following --wait-log. Frames count from
    // the next frame, as for a step begun there.
    private void BeginNextStep(int? logMark = null)
    {
        _step++;
        _stepBegun = _step;
        _stepSince = _frame + 1;
        lock (_logLines) _logMark = logMark ?? _logLines.Count;
    }

    // What a press sets off (a girl answers the press, not the release) may log before the release frame ends.
    private void MarkPress()
    {
        lock (_logLines) _pressLogMark = _logLines.Count;
    }

    /// <summary>
    /// How the window paces frames for a target rate: a rate of 1 or more runs at that rate with vertical sync off, so
    /// the display's refresh does not round it; 0 or less waits for vertical sync and sets no rate of its own.
    /// </summary>
    public static (bool VSync, int Fps) FramePacing(int targetFrameRate) => targetFrameRate >= 1 ? (false, targetFrameRate) : (true, 0);

    /// <summary>One frame's length on a stepped clock: the asked rate's, or a 60 Hz display's when the rate follows vertical sync.</summary>
    public static float StepLength(int targetFrameRate) => 1f / (targetFrameRate >= 1 ? targetFrameRate : 60);

    private (bool VSync, int Fps)? _pacing;
    private FramePacer? _pacerMade;
    private FramePacer _pacer => _pacerMade ??= new FramePacer(() => _real.RealtimeSeconds);

    private void ApplyFrameRate(int targetFrameRate, bool unpaced)
    {
        // A stepped run is never paced: each frame starts as soon as the last is shown; nor is an unpaced stretch.
        var pacing = _stepped is null && !unpaced ? FramePacing(targetFrameRate) : (VSync: false, Fps: 0);
        if (_pacing == pacing) return;
        _pacing = pacing;
        if (pacing.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // The window's own wait is left out: ours keeps deadlines and is measured apart from presenting.
        Raylib.SetTargetFPS(0);
        _pacer.SetRate(pacing.Fps);
    }

    private bool ShotDue(int frame)
    {
        if (_window.ScreenshotPath is not null && frame == _window.ScreenshotFrame) return true;
        foreach (var (f, _) in _window.Screenshots) if (f == frame) return true;
        // An ordered screenshot step comes next: the frame is drawn where it can be kept.
        return _stepRelease is null && _step < _window.Steps.Count && _window.Steps[_step].Kind == ScriptStepKind.Screenshot;
    }

    private (float Scale, Vector2 Offset) Fit()
    {
        var sw = (float)Raylib.GetScreenWidth();
        var sh = (float)Raylib.GetScreenHeight();
        var scale = MathF.Min(sw / Engine.Screen.Width, sh / Engine.Screen.Height);
        var offset = new Vector2((sw - Engine.Screen.Width * scale) / 2, (sh - Engine.Screen.Height * scale) / 2);
        return (scale, offset);
    }

    private readonly Dictionary<(int Frame, string Path), Vector2> _resolved = [];
    private readonly PointerEdges _mouse = new();
    private readonly X11ButtonEvents? _buttonEvents;
    private readonly bool _everyCharacter;
    private readonly List<int> _characters = [];
    // Each key's own edges: the window's key queue keeps a press the key's state, read once a frame, may have missed.
    private readonly Dictionary<KeyCode, PointerEdges> _keyEdges = [];
    private readonly Dictionary<KeyCode, int> _pressedKeys = [];

    private bool FeedInput()
    {
        var (scale, offset) = Fit();
        var m = (Raylib.GetMousePosition() - offset) / scale;
        var pointer = new Vector2(m.X, Engine.Screen.Height - m.Y);
        _pressedKeys.Clear();
        var order = new List<KeyCode>();
        for (var rk = Raylib.GetKeyPressed(); rk != 0; rk = Raylib.GetKeyPressed())
            foreach (var (mapped, k) in KeyMap)
                if ((int)mapped == rk)
                {
                    _pressedKeys[k] = _pressedKeys.GetValueOrDefault(k) + 1;
                    order.Add(k);
                }
        var modifierLate = KeyPresses.LateModifiers(order, Engine.Input.GetKey);
        var heldThrough = KeyPresses.HeldThrough(order, Engine.Input.GetKey, IsDown);
        var keys = new List<KeyCode>();
        foreach (var (k, _) in KeysByCode)
        {
            var down = IsDown(k) || heldThrough.Contains(k);
            var presses = _pressedKeys.GetValueOrDefault(k);
            if (!_keyEdges.TryGetValue(k, out var edges)) _keyEdges[k] = edges = new PointerEdges();
            var fed = edges.Next(down, presses);
            if (fed && !modifierLate.Contains(k)) keys.Add(k);
        }
        var typed = new System.Text.StringBuilder();
        _characters.Clear();
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) _characters.Add(ch);
        if (_everyCharacter)
        {
            // The library's queue, cut at 16, only empties; ours holds all of them.
            _characters.Clear();
            TypedCharacters.Drain(_characters);
        }
        foreach (var ch in _characters)
            if (System.Text.Rune.IsValid(ch)) typed.Append(char.ConvertFromUtf32(ch));
        foreach (var (frame, text) in _window.Typed)
            if (_frame == frame) typed.Append(text);
        var (buttonDown, buttonPresses) = _buttonEvents?.Read(Raylib.IsCursorOnScreen())
            ?? (Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0);
        bool held = _mouse.Next(buttonDown, buttonPresses);
        foreach (var click in _window.Clicks)
        {
            if (_frame != click.Frame && _frame != click.Frame + 1) continue;
            if (!TryTapPoint(click, out pointer)) return false;
            held = _frame == click.Frame;
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (!FeedSteps(ref pointer, ref held, ref wheel, typed)) return false;
        Engine.Input.Feed(pointer, held, keys, typed.ToString(), wheel);
        return true;
    }

    // A tap by path is placed where the widget is drawn on its press frame; the release stays on that point.
    private bool TryTapPoint(ScriptedClick click, out Vector2 point)
    {
        point = click.Position;
        if (click.Path is not { } path) return true;
        if (_resolved.TryGetValue((click.Frame, path), out point)) return true;
        if (!Platform.Hosting.WidgetLocator.TryScreenCentre(Engine, path, out point, out var error))
        {
            ScriptError = $"--click {click.Frame}:{path}: {error}";
            return false;
        }
        _resolved[(click.Frame, path)] = point;
        return true;
    }

    private static readonly (KeyboardKey, KeyCode)[] KeyMap =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Left, KeyCode.Left),
        (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3),
        (KeyboardKey.LeftControl, KeyCode.Control), (KeyboardKey.RightControl, KeyCode.Control),
        (KeyboardKey.LeftShift, KeyCode.Shift), (KeyboardKey.RightShift, KeyCode.Shift), (KeyboardKey.A, KeyCode.A),
    ];

    private static readonly (KeyCode Key, KeyboardKey[] RaylibKeys)[] KeysByCode =
        [.. KeyMap.GroupBy(m => m.Item2).Select(g => (g.Key, g.Select(m => m.Item1).ToArray()))];

    private static readonly Dictionary<KeyCode, KeyboardKey[]> RaylibKeysOf = KeysByCode.ToDictionary(k => k.Key, k => k.RaylibKeys);

    // Either of a pair (the left and right control) holds the one key.
    private static bool IsDown(KeyCode k)
    {
        if (!RaylibKeysOf.TryGetValue(k, out var raylibKeys)) return false;
        foreach (var rk in raylibKeys) if (Raylib.IsKeyDown(rk)) return true;
        return false;
    }

    // Ending the drawing polls the window library's events: the raw presses are taken just before it.
    private void EndDrawing()
    {
        _buttonEvents?.Drain();
        Raylib.EndDrawing();
    }

    private void Present()
    {
        var (scale, offset) = Fit();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var tex = Target.Texture;
        // Render textures are stored upside down; a negative source height flips them back.
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dst = new Rectangle(offset.X, offset.Y, tex.Width * scale, tex.Height * scale);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        EndDrawing();
    }

    /// <summary>Writes the logical screen (not the scaled window) as an opaque PNG, as the window shows it.</summary>
    public void Screenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(Target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // The window shows the picture over black: so does the file, without an alpha channel.
        Raylib.ImageAlphaPremultiply(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot to '{path}' failed");
        else Log.Info($"Screenshot written to {path}");
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        _logSink?.Dispose();
        _statsSink?.Dispose();
        _compiled?.Dispose();
        _buttonEvents?.Dispose();
        Engine.Dispose();
        _renderer.Dispose();
        _services.Dispose();
        _fonts.Dispose();
        if (_open)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            Raylib.CloseWindow();
            _open = false;
        }
    }
}
