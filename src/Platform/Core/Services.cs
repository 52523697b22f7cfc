using System.Collections.Concurrent;
using System.Numerics;

namespace Platform;

/// <summary>Runs actions posted from background tasks on the main thread, at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain()
    {
        // Only what was queued before the drain began runs now; posts made while draining wait a frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Main-thread action failed"); }
        }
    }
}

/// <summary>Work on a background thread whose result the main thread polls once per frame.</summary>
public sealed class BackgroundJob<T>
{
    private readonly Task<T> _task;

    private BackgroundJob(Task<T> task) => _task = task;

    public static BackgroundJob<T> Run(Func<T> work) => new(Task.Run(work));

    public bool IsDone => _task.IsCompleted;

    /// <summary>The result; throws if the work failed or is not done.</summary>
    public T Result => IsDone && _task.IsCompletedSuccessfully ? _task.GetAwaiter().GetResult() :
        throw new InvalidOperationException(IsDone ? "the job failed" : "the job is not done");

    public Exception? Error => _task.Exception?.InnerException ?? _task.Exception;

    public bool Succeeded => _task.IsCompletedSuccessfully;
}

public enum KeyCode
{
    None,
    Escape,
    Return,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    F1,
    F2,
    F3,
    /// <summary>Either control key.</summary>
    Control,
    /// <summary>Either shift key.</summary>
    Shift,
    A,
}

/// <summary>
/// Pointer and keys as the host saw them this frame. Positions are logical screen pixels with the
/// origin at the lower left; the mouse stands in for a single touch.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _down = [];
    private readonly HashSet<KeyCode> _up = [];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, any Unicode the window gave.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);

    /// <summary>A frame with no new input: what is held stays held, and no press, release, text or scroll repeats.</summary>
    public void Repeat()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = 0;
        TypedText = string.Empty;
        _down.Clear();
        _up.Clear();
    }

    /// <summary>Hosts and tests feed one frame of input before the frame runs.</summary>
    public void Feed(Vector2 pointer, bool held, IEnumerable<KeyCode>? keysHeld = null, string typed = "", float scroll = 0f)
    {
        PointerPressedThisFrame = held && !PointerHeld;
        PointerReleasedThisFrame = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = pointer;
        ScrollDelta = scroll;
        TypedText = typed;
        var now = keysHeld is null ? [] : new HashSet<KeyCode>(keysHeld);
        _down.Clear();
        _up.Clear();
        foreach (var k in now) if (!_held.Contains(k)) _down.Add(k);
        foreach (var k in _held) if (!now.Contains(k)) _up.Add(k);
        _held.Clear();
        _held.UnionWith(now);
    }
}

public static class Input
{
    private static InputState RunningInput => Engine.Current.Input;

    public static Vector2 MousePosition => RunningInput.PointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && RunningInput.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && RunningInput.PointerPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && RunningInput.PointerReleasedThisFrame;
    public static bool GetKey(KeyCode k) => RunningInput.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => RunningInput.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => RunningInput.GetKeyUp(k);
    public static string InputString => RunningInput.TypedText;
    public static float MouseScrollDelta => RunningInput.ScrollDelta;
    public static int TouchCount => RunningInput.PointerHeld || RunningInput.PointerReleasedThisFrame ? 1 : 0;
}

/// <summary>The logical screen the game draws to.</summary>
public sealed class ScreenState(int width, int height)
{
    public int Width { get; internal set; } = width;
    public int Height { get; internal set; } = height;
    public float Dpi { get; set; } = 326f;

    /// <summary>The part of the screen not covered by notches or bars; the whole screen on desktop.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, width, height);

    /// <summary>Seconds without input before the screen may sleep; -1 never, -2 the system's setting.</summary>
    public int SleepTimeout { get; set; } = -2;

    public void Resize(int w, int h)
    {
        Width = w;
        Height = h;
        SafeArea = new Rect(0, 0, w, h);
    }
}

public static class Screen
{
    private static ScreenState RunningScreen => Engine.Current.Screen;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    public static int Width => RunningScreen.Width;
    public static int Height => RunningScreen.Height;
    public static float Dpi => RunningScreen.Dpi;
    public static Rect SafeArea => RunningScreen.SafeArea;

    public static int SleepTimeout
    {
        get => RunningScreen.SleepTimeout;
        set => RunningScreen.SleepTimeout = value;
    }
}

/// <summary>Application-wide state and events: data folders, pause, focus and quit.</summary>
public sealed class ApplicationState
{
    internal ApplicationState(string? persistent, string? cache)
    {
        PersistentDataPath = persistent ?? Path.Combine(Path.GetTempPath(), "vorel", "data");
        TemporaryCachePath = cache ?? Path.Combine(Path.GetTempPath(), "vorel", "cache");
    }

    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public string Version { get; set; } = "1.0.0";
    public bool IsPaused { get; internal set; }
    public bool IsFocused { get; internal set; } = true;
    public bool QuitRequested { get; private set; }

    public event Action<bool>? Paused;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;

    public void Quit() => QuitRequested = true;

    internal void RaisePause(bool p) => Paused?.Invoke(p);
    internal void RaiseFocus(bool f) => FocusChanged?.Invoke(f);
    internal void RaiseQuitting() => Quitting?.Invoke();
}

public static class Application
{
    private static ApplicationState RunningApp => Engine.Current.App;

    public static string PersistentDataPath => RunningApp.PersistentDataPath;
    public static string TemporaryCachePath => RunningApp.TemporaryCachePath;
    public static string Version => RunningApp.Version;
    public static bool IsPlaying => Engine.HasCurrent;
    public static bool IsFocused => RunningApp.IsFocused;

    public static int TargetFrameRate
    {
        get => Engine.Current.Time.TargetFrameRate;
        set => Engine.Current.Time.TargetFrameRate = value;
    }

    public static void Quit() => RunningApp.Quit();
}

/// <summary>Layer numbers by name; 0 "Default" and 5 "UI" as engines usually have them.</summary>
public static class LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>Names a free layer (content can declare the layers it uses).</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
