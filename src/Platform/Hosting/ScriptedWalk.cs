using System.Numerics;

namespace Platform.Hosting;

/// <summary>What a walk needs of the window it runs in: where a screen point is on the display, and a screenshot of the frame drawn.</summary>
public interface IWalkWindow
{
    /// <summary>The display's pixel (origin upper left) of a logical screen point (origin lower left).</summary>
    (float X, float Y) OnDisplay(Vector2 point);

    /// <summary>Writes the logical screen as last drawn to the path.</summary>
    void Screenshot(string path);
}

/// <summary>
/// A scripted walk: ordered steps, each going on once the one before is done, whatever frame that is. The window's host
/// calls <see cref="Feed"/> with each frame's input and <see cref="AfterDraw"/> once it is drawn; a test steps an engine
/// without a window the same way. Taps wait for their widget to be drawn on one spot (<see cref="SettleFrames"/>) with
/// nothing in front of it; screenshots and the end wait for the screen to come to rest.
/// </summary>
public sealed class ScriptedWalk : IDisposable
{
    private readonly Engine _engine;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly IWalkWindow _window;
    private readonly bool _checkScreen;
    private readonly Func<string, bool>? _sendScreenKey;
    private readonly Diagnostics.IDrawFacts? _facts;
    private int _frame;

    public ScriptedWalk(Engine engine, IReadOnlyList<ScriptStep> steps, IWalkWindow window, bool checkScreen = false,
        Func<string, bool>? sendScreenKey = null, Diagnostics.IDrawFacts? facts = null)
    {
        (_engine, _steps, _window, _checkScreen, _sendScreenKey, _facts) = (engine, steps, window, checkScreen, sendScreenKey, facts);
        if (steps.Any(s => s.Kind == ScriptStepKind.WaitLog))
            // Every level: the game keeps its console to asserts and up once it has booted.
            _logSink = Log.AddSink(e =>
            {
                lock (_logLines) _logLines.Add(e.Message);
            }, everyLevel: true);
    }

    /// <summary>Why the walk ended the run early (a step that cannot be done, a screen that never rests), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Called with a tapped widget's path as its tap is released (frame statistics may start there).</summary>
    public Action<string>? TapReleased { get; init; }

    /// <summary>Whether every step is done.</summary>
    public bool Done => _step >= _steps.Count;

    /// <summary>A screenshot step comes next: the frame about to be drawn is one to keep.</summary>
    public bool ShotNext => _stepRelease is null && _step < _steps.Count && _steps[_step].Kind == ScriptStepKind.Screenshot;

    /// <summary>At the run's end: a step still waiting is the run's error, with what it waited for.</summary>
    public void End(int frames)
    {
        if (Error is null && _step < _steps.Count)
        {
            // The screen the wait was left on, looked at once: what held it (a shade left up) is a finding of its own.
            LookAtScreen(_steps[_step]);
            Error = $"{StepName(_steps[_step])}: still waiting when the run ended after {frames} frames ({_stepWhy})";
        }
    }

    public void Dispose() => _logSink?.Dispose();

    // The ordered steps: how far they are, the tap pressed last frame (released this frame), and what a waited
    // widget looked like over the frames it has been drawn.
    private int _step;
    private Vector2? _stepRelease;
    // A --click-when released last frame, checked before the next step runs, and how often its step has tapped again.
    private int? _tapToCheck;
    private string? _tappedPath;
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
        var print = Diagnostics.Motion.Fingerprint(_engine.Renderer.LastFrame);
        _alikeFrames = print == _lastPrint ? _alikeFrames + 1 : 0;
        _lastPrint = print;
    }

    // Whether the frame just drawn is at rest for the step to look at it: nothing the engine drives still moves, or the
    // settle frames were drawn alike (what moves is not drawn). Past the limit the run ends naming what moved.
    private bool AtRest(ScriptStep step)
    {
        if (step.WhileMoving) return true;
        var moving = _alikeFrames >= SettleFrames ? [] : Diagnostics.Motion.Moving(_engine);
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
            Error = $"{StepName(step)}: the screen did not come to rest in {RestLimit} frames: {string.Join("; ", moving)}";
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
    /// <summary>
    /// Before frame <paramref name="frame"/>'s input goes to the engine: the steps that can go on do, and a step's tap,
    /// wheel or text is laid over what the window read. False when the walk ends the run (<see cref="Error"/> says why).
    /// </summary>
    public bool Feed(int frame, ref Vector2 pointer, ref bool held, ref float wheel, System.Text.StringBuilder typed)
    {
        _frame = frame;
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
            if (_steps[_step].Kind == ScriptStepKind.ClickWhen) _tapToCheck = _step;
            // The moment a screen's wait is measured from (tools: the screens bench).
            if (Moments.Tracing) Moments.Trace($"tap released on {_steps[_step].Value}");
            TapReleased?.Invoke(_steps[_step].Value);
            BeginNextStep(_pressLogMark);
            return true;
        }
        if (_tapToCheck is { } tapped)
        {
            _tapToCheck = null;
            if (TapNotTaken(_tappedPath ?? _steps[tapped].Value) is { } why && _tapAgain < TapAgainLimit)
            {
                // Something came over the button between its press and its release (a shade for a frame): a player
                // taps again, and so does the walk, from the tap's own step.
                _tapAgain++;
                Log.Warning($"{StepName(_steps[tapped])}: the tap was not taken ({why}); tapping again");
                _step = tapped;
                _stepBegun = -1;
            }
            else _tapAgain = 0;
        }
        while (_step < _steps.Count)
        {
            var step = _steps[_step];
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
                if (_sendScreenKey?.Invoke(step.Value) != true)
                {
                    Error = $"{StepName(step)}: no screen took it";
                    return false;
                }
                _step++;
                continue;
            }
            if (step.Kind == ScriptStepKind.WaitText)
            {
                var cut = step.Value.IndexOf('\n', StringComparison.Ordinal);
                var found = Platform.Hosting.WidgetLocator.Find(_engine, step.Value[..cut]);
                var shown = Platform.Hosting.WidgetLocator.TextOf(found);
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
            if (step.Kind is ScriptStepKind.ClickWhen or ScriptStepKind.PointWhen && CoveredBy(Platform.Hosting.WidgetLocator.Resolve(_engine, step.Value) ?? step.Value, point) is { } cover)
            {
                // Something in front (a shade, a pop-up) would take the tap: wait until it goes.
                _stepWhy = $"covered by {cover}";
                return true;
            }
            // A press sent through the display server for a pointed widget meets the same button, so it waits alike.
            if (step.Kind is ScriptStepKind.ClickWhen or ScriptStepKind.PointWhen && Platform.Hosting.WidgetLocator.Find(_engine, step.Value)?.GetComponent<Platform.UI.Selectable>() is { } button
                && !button.IsInteractable())
            {
                // A locked button would swallow the tap.
                _stepWhy = "not interactable";
                return true;
            }
            if (step.Kind is ScriptStepKind.ClickWhen or ScriptStepKind.PointWhen && Platform.Hosting.WidgetLocator.Find(_engine, step.Value)?.GetComponent<Platform.UI.Selectable>() is { TakesTapNow: false })
            {
                // A button that ignores taps for now (its last tap's bounce still plays) would drop this one.
                _stepWhy = "it ignores taps for now (its last tap's effect still plays)";
                return true;
            }
            if (step.Kind == ScriptStepKind.PointWhen)
            {
                var (x, y) = _window.OnDisplay(point);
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
            // The row a path by content named when pressed: the release is checked against that one.
            _tappedPath = Platform.Hosting.WidgetLocator.Resolve(_engine, step.Value);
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

    private static string PathOf(Transform t) => Platform.Hosting.WidgetLocator.PathOf(t);

    private bool Settled(string path, out Vector2 point)
    {
        if (!Platform.Hosting.WidgetLocator.TryScreenCentre(_engine, path, out point, out var error))
        {
            _stepWhy = error;
            _settledFrames = 0;
            return false;
        }
        // A fading widget is not up yet (one fading out still sits on its spot), nor is one faded out entirely.
        var alpha = Platform.Hosting.WidgetLocator.Find(_engine, path) is { } shown ? Platform.UI.CanvasGroup.AlphaOf(shown, out _, out _) : 1f;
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
        var drawn = Platform.Hosting.WidgetLocator.TryScreenCentre(_engine, path, out _, out _)
            && (Platform.Hosting.WidgetLocator.Find(_engine, path) is not { } shown || Platform.UI.CanvasGroup.AlphaOf(shown, out _, out _) > 0f);
        _goneFrames = drawn ? 0 : _goneFrames + 1;
        _stepWhy = drawn ? "still drawn" : $"gone for {_goneFrames} frames";
        if (_goneFrames < SettleFrames) return false;
        _goneFrames = 0;
        return true;
    }

    // Drawn side of the steps: screenshots of the frame just drawn, and the end of the run.
    /// <summary>After the frame is drawn: its screenshots and the end of the run; false when the run ends here.</summary>
    public bool AfterDraw()
    {
        if (_awaitingRest) NoteDrawn();
        return RunDrawnSteps();
    }

    private bool RunDrawnSteps()
    {
        while (_stepRelease is null && _step < _steps.Count)
        {
            var step = _steps[_step];
            if (step.Kind == ScriptStepKind.Screenshot)
            {
                if (!AtRest(step)) return Error is null;
                LookAtScreen(step);
                _window.Screenshot(step.Value);
            }
            else if (step.Kind == ScriptStepKind.WaitStill)
            {
                // At rest for the settle frames: what a release sets off (a strip's snap) may start a frame after it.
                _stillFrames = AtRest(step) ? _stillFrames + 1 : 0;
                if (Error is not null) return false;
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
    public bool LookDue()
    {
        if (_stepRelease is not null || _step >= _steps.Count) return false;
        return _steps[_step].Kind switch
        {
            ScriptStepKind.Screenshot or ScriptStepKind.Quit => true,
            ScriptStepKind.ClickWhen or ScriptStepKind.WaitFor or ScriptStepKind.ScrollWhen or ScriptStepKind.HoldWhen or ScriptStepKind.DragWhen =>
                _settledFrames >= SettleFrames - 1,
            _ => false,
        };
    }

    private void LookAtScreen(ScriptStep step)
    {
        if (!_checkScreen || _engine.Renderer.LastFrame.Sources is null) return;
        // A tap or a wait ends whenever its widget is up, often while the screen around it still moves: what a frame
        // half-way through a motion shows is passing, so such a frame is left to the next look at rest (a screenshot or
        // the end, which wait for one). A step marked to catch a motion half-way is looked at as it is.
        if (!step.WhileMoving && step.Kind != ScriptStepKind.Screenshot && Diagnostics.Motion.Moving(_engine, 1).Count > 0)
        {
            _movingLooks++;
            return;
        }
        _looks++;
        try
        {
            foreach (var finding in Diagnostics.ScreenCheck.Run(_engine, _engine.Renderer.LastFrame, _facts))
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

    /// <summary>Sends a screen key (the walk's screen key sender) on the next frame; a key no screen takes ends the run.</summary>
    KeyThen,

    /// <summary>Waits until the widget at the path is drawn and settled, then turns the wheel over its centre: "PATH NOTCHES", positive notches showing what is below.</summary>
    ScrollWhen,

    /// <summary>Waits until the widget at the path is drawn and settled, then presses its centre for <see cref="ScriptedWalk.HoldFrames"/> frames: a long press.</summary>
    HoldWhen,

    /// <summary>Waits until the widget at the path is drawn and settled, then drags from its centre: "PATH DX DY" in screen units, over <see cref="ScriptedWalk.HoldFrames"/> frames.</summary>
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
/// One step of <see cref="ScriptedWalk"/>: a kind and its object path or file. A screenshot first waits until
/// nothing on the screen moves (<see cref="Diagnostics.Motion"/>), and the frame a tap, a wait or the end falls on is
/// screen-checked only when nothing moves on it; a step marked <see cref="WhileMoving"/> means to catch a motion half-way: it takes its
/// frame as it is and the check looks at it so.
/// </summary>
public readonly record struct ScriptStep(ScriptStepKind Kind, string Value = "", bool WhileMoving = false);

