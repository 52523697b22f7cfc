using System.Numerics;
using Platform.Hosting;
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

/// <summary>
/// A tap at a logical screen point (origin lower left): pressed on <see cref="Frame"/>, released on the next frame.
/// With <see cref="Path"/> the point is the centre of that widget as drawn when the tap is pressed.
/// </summary>
public readonly record struct ScriptedClick(int Frame, Vector2 Position, string? Path = null);

/// <summary>
/// The window host: a resizable portrait window showing the logical screen scaled to fit, mouse as touch,
/// Escape as the back key, real time. The engine is stepped once per displayed frame.
/// </summary>
public sealed class RaylibHost : IDisposable, IWalkWindow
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
        _walk = new ScriptedWalk(Engine, window.Steps, this, window.CheckScreen, window.SendScreenKey, _renderer)
        {
            // Frame statistics may start at a tap too (the first frames of the screen it opens).
            TapReleased = path =>
            {
                if (window.StatsAfterLog is { } mark && $"tap released on {path}".Contains(mark, StringComparison.Ordinal)) _statsArmed = true;
            },
        };
        if (window.StatsAfterLog is { } mark)
            _statsSink = Log.AddSink(e =>
            {
                if (e.Message.Contains(mark, StringComparison.Ordinal)) _statsArmed = true;
            }, everyLevel: true);
    }

    private readonly ScriptedWalk _walk;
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
    public string? ScriptError => _clickError ?? _walk.Error;
    private string? _clickError;

    /// <summary>The screen check's findings over the run, each once, in the order found.</summary>
    public IReadOnlyCollection<string> ScreenFindings => _walk.ScreenFindings;

    /// <summary>How many frames the screen check looked at, and how many a step ended on it left because they moved.</summary>
    public int ScreenLooks => _walk.ScreenLooks;
    public int MovingLooks => _walk.MovingLooks;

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
            Engine.Renderer.NoteSources = _window.CheckScreen && _walk.LookDue();
            Engine.Frame(delta);
            var engineDone = _real.RealtimeSeconds;
            var submitted = _renderer.SubmitSeconds - submitBefore;
            if (direct) EndDrawing();
            else Present();
            var waited = _pacer.Wait();
            frames++;
            if (Moments.Tracing) Moments.Trace($"frame {frames} drawn");
            if (!_walk.AfterDraw()) break;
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
        _walk.End(frames);
        if (_statFrames > 0) _statCpuEnd = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        RunFrames = frames;
        RunSeconds = _real.RealtimeSeconds - startedAt;
        Engine.SendQuit();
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
        return _walk.ShotNext;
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
        if (!_walk.Feed(_frame, ref pointer, ref held, ref wheel, typed)) return false;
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
            _clickError = $"--click {click.Frame}:{path}: {error}";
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

    /// <summary>Where a logical screen point is on the display, for a press the walk's caller sends through the display server.</summary>
    public (float X, float Y) OnDisplay(Vector2 point)
    {
        var (scale, offset) = Fit();
        var window = Raylib.GetWindowPosition();
        return (window.X + offset.X + point.X * scale, window.Y + offset.Y + (Engine.Screen.Height - point.Y) * scale);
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
        _walk.Dispose();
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
